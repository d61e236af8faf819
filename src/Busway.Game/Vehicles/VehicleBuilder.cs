/*
 * CreateBus and CreateCar each create a root with a VehicleModel, place boxes, spheres and
 * cylinders under it through Part, and register what moves: wheels through Wheel, door leaves
 * through AddDoor. The template methods wrap those calls so that a vehicle can be built later from
 * a name and a colour. Part and Wheel are internal because BusBuilder assembles the catalogue's
 * buses with them, so a change to either shows up in those buses too. The only static state is
 * constants and colours.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>
/// Builds buses and cars from primitives: body, window glass, lights, bumpers, wheels and doors
/// that open (a <see cref="VehicleModel"/> on the root runs them). Vehicles face +Z, stand on
/// y = 0 and are centred on their root. Each vehicle gets its own materials, so recolouring one
/// leaves the others alone.
/// </summary>
public static partial class VehicleBuilder
{
    /// <summary>
    /// CreateBus uses the length and width, but its heights are literals that add up to 3.05, so
    /// changing BusHeight alone does not reshape the bus. CarLength and CarWidth also feed CarSize,
    /// and with it the taxi.
    /// </summary>
    public const float BusLength = 10f;
    public const float BusWidth = 2.5f;
    public const float BusHeight = 3.05f;
    public const float CarLength = 4.2f;
    public const float CarWidth = 1.8f;

    private static readonly Color Glass = new(0.16f, 0.24f, 0.33f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Trim = new(0.22f, 0.22f, 0.24f);

    /// <summary>
    /// The lambda runs when the template is instantiated, so each instance gets a new object tree
    /// and new materials. No CarStyle is passed below, so CarTemplate yields the sedan.
    /// </summary>
    public static Template BusTemplate(string name, Color body) => new(name, (e, parent) => CreateBus(e, name, body, parent));

    public static Template CarTemplate(string name, Color body) => new(name, (e, parent) => CreateCar(e, name, body, parent));

    /// <summary>A city bus with two doors on its right (+X) side that slide open.</summary>
    public static SceneObject CreateBus(Engine engine, string name, Color body, Transform? parent = null)
    {
        var root = engine.Create(name, parent);
        var model = root.AddComponent(new VehicleModel());
        var bodyMat = new Material(name + " Body", body) { OutlineWidth = 0.04f };
        var roofMat = new Material(name + " Roof", new Color(0.94f, 0.94f, 0.92f)) { OutlineWidth = 0.03f };
        // The stripe is the body colour taken three quarters of the way to white, so it follows
        // the chosen paint; a red channel of 0.2 becomes 0.8.
        var stripeMat = new Material(name + " Stripe", Color.Lerp(body, Color.White, 0.75f));
        var glass = new Material(name + " Glass", Glass) { Emission = 0.05f };
        var trim = new Material(name + " Trim", Trim);
        var rubber = new Material(name + " Tyre", Rubber);
        var hub = new Material(name + " Hub", new Color(0.78f, 0.78f, 0.8f));
        var headlight = new Material(name + " Headlight", new Color(1f, 0.96f, 0.78f)) { Emission = 0.9f };
        var taillight = new Material(name + " Taillight", new Color(0.95f, 0.15f, 0.12f)) { Emission = 0.7f };
        var sign = new Material(name + " Sign", new Color(1f, 0.62f, 0.12f)) { Emission = 0.85f };
        var interior = new Material(name + " Interior", new Color(0.12f, 0.12f, 0.14f));

        const float L = BusLength;
        const float W = BusWidth;
        // The boxes stack without gaps: the body spans 0.35 to 1.75, the upper part 1.75 to 2.85
        // and the roof 2.85 to 3.05. Moving one means moving its neighbours.
        Part(engine, root, "Body", PrimitiveMesh.Box, bodyMat, new Vector3(0, 1.05f, 0), new Vector3(W, 1.4f, L), castShadow: true);
        Part(engine, root, "Upper", PrimitiveMesh.Box, bodyMat, new Vector3(0, 2.3f, 0), new Vector3(W, 1.1f, L));
        Part(engine, root, "Roof", PrimitiveMesh.Box, roofMat, new Vector3(0, 2.95f, 0), new Vector3(W - 0.1f, 0.2f, L - 0.2f));
        Part(engine, root, "Roof Unit", PrimitiveMesh.Box, roofMat, new Vector3(0, 3.12f, -1.8f), new Vector3(1.4f, 0.22f, 2.6f));
        Part(engine, root, "Stripe", PrimitiveMesh.Box, stripeMat, new Vector3(0, 1.62f, 0), new Vector3(W + 0.02f, 0.14f, L + 0.02f));

        // Side windows as separate panes so the pillars between them read at a distance.
        for (var i = 0; i < 5; i++)
        {
            // Panes are centred at -3.9, -2.35, -0.8, 0.75 and 2.3. Each is 1.35 long at a pitch
            // of 1.55, which leaves pillars of 0.2, and the last ends at 2.975, short of the front
            // doorway that begins at 3.425.
            var z = -3.9f + (i * 1.55f);
            Part(engine, root, "Window L" + i, PrimitiveMesh.Box, glass, new Vector3(-W / 2f - 0.01f, 2.28f, z), new Vector3(0.04f, 0.85f, 1.35f));
            if (i != 2)
            {
                // The right side leaves room for the middle door.
                Part(engine, root, "Window R" + i, PrimitiveMesh.Box, glass, new Vector3(W / 2f + 0.01f, 2.28f, z), new Vector3(0.04f, 0.85f, 1.35f));
            }
        }

        Part(engine, root, "Windscreen", PrimitiveMesh.Box, glass, new Vector3(0, 1.95f, L / 2f + 0.01f), new Vector3(W - 0.3f, 1.35f, 0.04f));
        Part(engine, root, "Rear Window", PrimitiveMesh.Box, glass, new Vector3(0, 2.3f, -L / 2f - 0.01f), new Vector3(W - 0.5f, 0.75f, 0.04f));
        Part(engine, root, "Sign", PrimitiveMesh.Box, sign, new Vector3(0, 2.78f, L / 2f + 0.02f), new Vector3(1.7f, 0.26f, 0.04f));
        Part(engine, root, "Bumper F", PrimitiveMesh.Box, trim, new Vector3(0, 0.42f, L / 2f + 0.06f), new Vector3(W + 0.06f, 0.3f, 0.16f));
        Part(engine, root, "Bumper R", PrimitiveMesh.Box, trim, new Vector3(0, 0.42f, -L / 2f - 0.06f), new Vector3(W + 0.06f, 0.3f, 0.16f));
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            Part(engine, root, "Headlight", PrimitiveMesh.Sphere, headlight, new Vector3(x, 0.85f, L / 2f + 0.02f), new Vector3(0.3f, 0.22f, 0.1f));
            Part(engine, root, "Taillight", PrimitiveMesh.Box, taillight, new Vector3(x, 0.9f, -L / 2f - 0.02f), new Vector3(0.25f, 0.35f, 0.05f));
            Part(engine, root, "Mirror", PrimitiveMesh.Box, trim, new Vector3(x * 1.62f, 2.2f, L / 2f - 0.15f), new Vector3(0.1f, 0.35f, 0.08f));
        }

        foreach (var z in new[] { 3.2f, -3.2f })
        {
            foreach (var x in new[] { -W / 2f + 0.12f, W / 2f - 0.12f })
            {
                // The wheel hangs straight from the root with no steering pivot between, unlike in
                // BusBuilder. Its centre height of 0.5 is half the diameter, which puts the tyre
                // on y = 0.
                Wheel(engine, root, model, rubber, hub, new Vector3(x, 0.5f, z), 1f, 0.38f);
            }
        }

        // Doors: a dark doorway inset into the side, and a glazed leaf that pushes out and slides back.
        foreach (var (dz, label) in new[] { (3.95f, "Front Door"), (0f, "Middle Door") })
        {
            Part(engine, root, label + " Way", PrimitiveMesh.Box, interior, new Vector3(W / 2f + 0.005f, 1.45f, dz), new Vector3(0.02f, 2.1f, 1.05f));
            // The leaf is an empty object at unit scale that carries the frame and the pane, so
            // moving this one transform moves both, and their sizes are not distorted by a scaled
            // parent.
            var door = engine.Create(label, root.Transform);
            var closed = new Vector3(W / 2f + 0.03f, 1.45f, dz);
            door.Transform.LocalPosition = closed;
            Part(engine, door, "Frame", PrimitiveMesh.Box, bodyMat, Vector3.Zero, new Vector3(0.05f, 2.1f, 1.0f));
            Part(engine, door, "Pane", PrimitiveMesh.Box, glass, new Vector3(0.02f, 0.2f, 0f), new Vector3(0.03f, 1.4f, 0.78f));
            // The open position is 0.14 further out and 0.95 to the rear, with the rotation
            // unchanged. The front leaf travels from x = 1.28, z = 3.95 to x = 1.42, z = 3.0, far
            // enough out to pass in front of the window glass, whose outer face is at 1.28.
            model.AddDoor(new VehicleDoor(door.Transform, closed, Quaternion.Identity, closed + new Vector3(0.14f, 0f, -0.95f), Quaternion.Identity));
        }

        return root;
    }

    /// <summary>A small car whose front doors swing open on hinges at their front edges.</summary>
    public static SceneObject CreateCar(Engine engine, string name, Color body, Transform? parent = null)
    {
        var root = engine.Create(name, parent);
        var model = root.AddComponent(new VehicleModel());
        var bodyMat = new Material(name + " Body", body) { OutlineWidth = 0.03f };
        var glass = new Material(name + " Glass", Glass) { Emission = 0.05f };
        var trim = new Material(name + " Trim", Trim);
        var rubber = new Material(name + " Tyre", Rubber);
        var hub = new Material(name + " Hub", new Color(0.8f, 0.8f, 0.82f));
        var headlight = new Material(name + " Headlight", new Color(1f, 0.96f, 0.8f)) { Emission = 0.9f };
        var taillight = new Material(name + " Taillight", new Color(0.95f, 0.15f, 0.12f)) { Emission = 0.7f };

        const float L = CarLength;
        const float W = CarWidth;
        Part(engine, root, "Body", PrimitiveMesh.Box, bodyMat, new Vector3(0, 0.62f, 0), new Vector3(W, 0.62f, L), castShadow: true);
        // The cabin runs from z = -1.3 to 0.8, and the two screens are centred 0.01 beyond those
        // ends so that the glass shows outside the bodywork. Moving or resizing the cabin means
        // changing their literal positions as well.
        Part(engine, root, "Cabin", PrimitiveMesh.Box, bodyMat, new Vector3(0, 1.17f, -0.25f), new Vector3(W - 0.2f, 0.5f, 2.1f));
        Part(engine, root, "Windscreen", PrimitiveMesh.Box, glass, new Vector3(0, 1.17f, 0.81f), new Vector3(W - 0.34f, 0.4f, 0.03f));
        Part(engine, root, "Rear Window", PrimitiveMesh.Box, glass, new Vector3(0, 1.17f, -1.31f), new Vector3(W - 0.34f, 0.38f, 0.03f));
        Part(engine, root, "Window L", PrimitiveMesh.Box, glass, new Vector3(-(W - 0.2f) / 2f - 0.01f, 1.18f, -0.25f), new Vector3(0.03f, 0.36f, 1.85f));
        Part(engine, root, "Window R", PrimitiveMesh.Box, glass, new Vector3((W - 0.2f) / 2f + 0.01f, 1.18f, -0.25f), new Vector3(0.03f, 0.36f, 1.85f));
        Part(engine, root, "Bumper F", PrimitiveMesh.Box, trim, new Vector3(0, 0.4f, L / 2f + 0.04f), new Vector3(W + 0.04f, 0.18f, 0.12f));
        Part(engine, root, "Bumper R", PrimitiveMesh.Box, trim, new Vector3(0, 0.4f, -L / 2f - 0.04f), new Vector3(W + 0.04f, 0.18f, 0.12f));
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            Part(engine, root, "Headlight", PrimitiveMesh.Sphere, headlight, new Vector3(x, 0.7f, L / 2f + 0.01f), new Vector3(0.26f, 0.16f, 0.08f));
            Part(engine, root, "Taillight", PrimitiveMesh.Box, taillight, new Vector3(x, 0.72f, -L / 2f - 0.01f), new Vector3(0.3f, 0.12f, 0.04f));
        }

        foreach (var z in new[] { 1.35f, -1.35f })
        {
            foreach (var x in new[] { -W / 2f + 0.08f, W / 2f - 0.08f })
            {
                Wheel(engine, root, model, rubber, hub, new Vector3(x, 0.34f, z), 0.68f, 0.24f);
            }
        }

        // Front doors hinge at their front edge and swing outward by 65 degrees.
        foreach (var side in new[] { -1f, 1f })
        {
            var hinge = engine.Create(side < 0 ? "Door L" : "Door R", root.Transform);
            // This point is the hinge line, not the door's centre. The panel hangs 0.55 behind it
            // and is 1.05 long, so it covers z = -0.525 to 0.525 with its front edge next to the
            // hinge.
            var at = new Vector3(side * (W / 2f + 0.015f), 0.85f, 0.55f);
            hinge.Transform.LocalPosition = at;
            Part(engine, hinge, "Panel", PrimitiveMesh.Box, bodyMat, new Vector3(0, 0f, -0.55f), new Vector3(0.03f, 0.62f, 1.05f));
            var open = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 65f * MathUtil.Deg2Rad);
            // Closed and open use the same position and differ only in rotation, the reverse of
            // the bus doors, which move without turning.
            model.AddDoor(new VehicleDoor(hinge.Transform, at, Quaternion.Identity, at, open));
        }

        return root;
    }

    /// <summary>A wheel (tyre, hub and a spoke that shows it turning) at <paramref name="at"/> under <paramref name="root"/>, registered with the model.</summary>
    internal static void Wheel(Engine engine, SceneObject root, VehicleModel model, Material rubber, Material hub, Vector3 at, float diameter, float width)
    {
        var wheel = engine.Create("Wheel", root.Transform);
        wheel.Transform.LocalPosition = at;

        // The cylinder stands along Y; turning it about Z lays its axle along the vehicle's X.
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The size is given in the cylinder's own axes, before the quarter turn: Y is the tyre's
        // width, and X and Z are its diameter.
        var tyre = Part(engine, wheel, "Tyre", PrimitiveMesh.Cylinder, rubber, Vector3.Zero, new Vector3(diameter, width, diameter));
        // None of the callers sets an outline width on the tyre material, so the outline is
        // switched off here for all of them.
        tyre.SharedMaterial.OutlineWidth = 0f;
        // The hub is 0.02 wider than the tyre and the spoke 0.04 wider, so each shows 0.01 beyond
        // the one beneath it on both faces. Without that step they would be hidden inside the
        // tyre.
        Part(engine, wheel, "Hub", PrimitiveMesh.Cylinder, hub, Vector3.Zero, new Vector3(diameter * 0.55f, width + 0.02f, diameter * 0.55f));

        // A bar across the hub shows the wheel turning.
        Part(engine, wheel, "Spoke", PrimitiveMesh.Box, rubber, Vector3.Zero, new Vector3(diameter * 0.5f, width + 0.04f, diameter * 0.1f));
        // The model receives the radius, 0.5 for a bus wheel of 1 m and 0.34 for a car's 0.68. A
        // wheel that is not registered here is unknown to the model.
        model.AddWheel(wheel.Transform, diameter / 2f);
    }

    /// <summary>
    /// Creates one primitive as a child of the parent, with position and size in the parent's
    /// frame. The size becomes the local scale, so anything hung under a part would be stretched
    /// with it; doors and wheels therefore use plain unscaled objects as parents. Shadows are off
    /// unless asked for, and the builders ask only for the Body box, which keeps small trim out of
    /// the shadow pass.
    /// </summary>
    internal static MeshRenderer Part(Engine engine, SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 size, bool castShadow = false)
    {
        var o = engine.Create(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        return o.AddComponent(new MeshRenderer(mesh, material) { CastShadow = castShadow });
    }
}
