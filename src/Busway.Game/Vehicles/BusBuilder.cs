using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>
/// Builds a drivable bus of the catalogue from primitives: body of the bus's length and height
/// (one or two decks), windows, lights that the controller switches, wheels on pivots that steer
/// and ride the suspension, doors run by an animator, wipers and seated passengers. The bus faces
/// +Z with its doors on the right (+X), wheels on y = 0.
/// </summary>
public static class BusBuilder
{
    private static readonly Color Glass = new(0.16f, 0.24f, 0.33f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Trim = new(0.22f, 0.22f, 0.24f);
    // The seated passengers wear the first five of the street's shirts.
    private static readonly Color[] Shirts = [.. Common.PersonPalette.Street.Shirts.Take(5)];

    public static SceneObject Create(Engine engine, BusDesign design, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(design);
        var name = design.Name;
        var root = engine.Create(name, parent);
        var model = root.AddComponent(new VehicleModel());
        var bodyMat = new Material(name + " Body", design.Body) { OutlineWidth = 0.04f };
        var roofMat = new Material(name + " Roof", new Color(0.94f, 0.94f, 0.92f)) { OutlineWidth = 0.03f };
        var stripeMat = new Material(name + " Stripe", design.Stripe);
        var glass = new Material(name + " Glass", Glass) { Emission = 0.05f };
        var trim = new Material(name + " Trim", Trim);
        var rubber = new Material(name + " Tyre", Rubber);
        var hub = new Material(name + " Hub", new Color(0.78f, 0.78f, 0.8f));
        var headlight = new Material(name + " Headlight", new Color(1f, 0.96f, 0.78f)) { Emission = 0.9f };
        var brake = new Material(name + " Brake Light", new Color(0.55f, 0.08f, 0.07f)) { Emission = 0.2f };
        var reverse = new Material(name + " Reverse Light", new Color(0.7f, 0.7f, 0.68f)) { Emission = 0f };
        var indicatorL = new Material(name + " Indicator L", new Color(0.6f, 0.35f, 0.05f));
        var indicatorR = new Material(name + " Indicator R", new Color(0.6f, 0.35f, 0.05f));
        var sign = new Material(name + " Sign", new Color(1f, 0.62f, 0.12f)) { Emission = 0.85f };
        var interior = new Material(name + " Interior", new Color(0.12f, 0.12f, 0.14f));
        var seat = new Material(name + " Seat", new Color(0.2f, 0.3f, 0.55f));

        var l = design.Length;
        var w = design.Width;
        var h = design.Height;
        var lowerTop = 1.75f;
        VehicleBuilder.Part(engine, root, "Body", PrimitiveMesh.Box, bodyMat, new Vector3(0, 1.05f, 0), new Vector3(w, 1.4f, l), castShadow: true);
        VehicleBuilder.Part(engine, root, "Upper", PrimitiveMesh.Box, bodyMat, new Vector3(0, (lowerTop + h - 0.1f) / 2f, 0), new Vector3(w, h - 0.1f - lowerTop, l));
        VehicleBuilder.Part(engine, root, "Roof", PrimitiveMesh.Box, roofMat, new Vector3(0, h - 0.1f, 0), new Vector3(w - 0.1f, 0.2f, l - 0.2f));
        VehicleBuilder.Part(engine, root, "Roof Unit", PrimitiveMesh.Box, roofMat, new Vector3(0, h + 0.07f, -l * 0.18f), new Vector3(1.4f, 0.22f, 2.6f));
        VehicleBuilder.Part(engine, root, "Stripe", PrimitiveMesh.Box, stripeMat, new Vector3(0, 1.62f, 0), new Vector3(w + 0.02f, 0.14f, l + 0.02f));

        // Side windows per deck as separate panes, leaving room for the doors on the right.
        var decks = design.DoubleDeck ? new[] { 2.28f, 3.55f } : new[] { 2.28f };
        var panes = Math.Max(3, (int)((l - 1.6f) / 1.55f));
        for (var d = 0; d < decks.Length; d++)
        {
            for (var i = 0; i < panes; i++)
            {
                var z = (-(panes - 1) * 1.55f / 2f) + (i * 1.55f) - 0.2f;
                VehicleBuilder.Part(engine, root, "Window L", PrimitiveMesh.Box, glass, new Vector3(-w / 2f - 0.01f, decks[d], z), new Vector3(0.04f, 0.85f, 1.35f));
                if (d > 0 || !design.Doors.Any(dz => MathF.Abs(dz - z) < 1.2f))
                {
                    VehicleBuilder.Part(engine, root, "Window R", PrimitiveMesh.Box, glass, new Vector3(w / 2f + 0.01f, decks[d], z), new Vector3(0.04f, 0.85f, 1.35f));
                }
            }
        }

        VehicleBuilder.Part(engine, root, "Windscreen", PrimitiveMesh.Box, glass, new Vector3(0, 1.95f, l / 2f + 0.01f), new Vector3(w - 0.3f, 1.35f, 0.04f));
        if (design.DoubleDeck)
        {
            VehicleBuilder.Part(engine, root, "Upper Windscreen", PrimitiveMesh.Box, glass, new Vector3(0, 3.5f, l / 2f + 0.01f), new Vector3(w - 0.3f, 0.85f, 0.04f));
        }

        VehicleBuilder.Part(engine, root, "Rear Window", PrimitiveMesh.Box, glass, new Vector3(0, h - 0.75f, -l / 2f - 0.01f), new Vector3(w - 0.5f, 0.75f, 0.04f));
        VehicleBuilder.Part(engine, root, "Sign", PrimitiveMesh.Box, sign, new Vector3(0, h - 0.27f, l / 2f + 0.02f), new Vector3(1.7f, 0.26f, 0.04f));
        VehicleBuilder.Part(engine, root, "Bumper F", PrimitiveMesh.Box, trim, new Vector3(0, 0.42f, l / 2f + 0.06f), new Vector3(w + 0.06f, 0.3f, 0.16f));
        VehicleBuilder.Part(engine, root, "Bumper R", PrimitiveMesh.Box, trim, new Vector3(0, 0.42f, -l / 2f - 0.06f), new Vector3(w + 0.06f, 0.3f, 0.16f));
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            VehicleBuilder.Part(engine, root, "Headlight", PrimitiveMesh.Sphere, headlight, new Vector3(x, 0.85f, l / 2f + 0.02f), new Vector3(0.3f, 0.22f, 0.1f));
            VehicleBuilder.Part(engine, root, "Brake Light", PrimitiveMesh.Box, brake, new Vector3(x, 0.95f, -l / 2f - 0.02f), new Vector3(0.28f, 0.3f, 0.05f));
            VehicleBuilder.Part(engine, root, "Reverse Light", PrimitiveMesh.Box, reverse, new Vector3(x * 0.7f, 0.72f, -l / 2f - 0.02f), new Vector3(0.16f, 0.12f, 0.05f));
            var ind = x < 0 ? indicatorL : indicatorR;
            VehicleBuilder.Part(engine, root, "Indicator", PrimitiveMesh.Box, ind, new Vector3(x * 1.3f, 0.85f, l / 2f + 0.02f), new Vector3(0.18f, 0.12f, 0.05f));
            VehicleBuilder.Part(engine, root, "Indicator", PrimitiveMesh.Box, ind, new Vector3(x * 1.3f, 1.3f, -l / 2f - 0.02f), new Vector3(0.18f, 0.16f, 0.05f));
            VehicleBuilder.Part(engine, root, "Mirror", PrimitiveMesh.Box, trim, new Vector3(x * 1.62f, 2.2f, l / 2f - 0.15f), new Vector3(0.1f, 0.35f, 0.08f));
        }

        // Wheels: a pivot per wheel steers and rides the suspension; the wheel under it rolls.
        var parts = new List<BusParts.WheelPivot>();
        var radius = design.WheelDiameter / 2f;
        for (var a = 0; a < design.Axles.Count; a++)
        {
            foreach (var left in new[] { true, false })
            {
                var mount = new Vector3((left ? -1f : 1f) * ((w / 2f) - 0.14f), radius, design.Axles[a]);
                var pivot = engine.Create("Wheel Pivot", root.Transform);
                pivot.Transform.LocalPosition = mount;
                VehicleBuilder.Wheel(engine, pivot, model, rubber, hub, Vector3.Zero, design.WheelDiameter, 0.38f);
                parts.Add(new BusParts.WheelPivot(pivot.Transform, mount, radius, a, left));
            }
        }

        // Doors: a dark doorway and a glazed leaf that pushes out and slides back, run by an animator.
        foreach (var dz in design.Doors)
        {
            VehicleBuilder.Part(engine, root, "Door Way", PrimitiveMesh.Box, interior, new Vector3(w / 2f + 0.005f, 1.45f, dz), new Vector3(0.02f, 2.1f, 1.05f));
            var door = engine.Create("Door", root.Transform);
            var closed = new Vector3(w / 2f + 0.03f, 1.45f, dz);
            door.Transform.LocalPosition = closed;
            VehicleBuilder.Part(engine, door, "Frame", PrimitiveMesh.Box, bodyMat, Vector3.Zero, new Vector3(0.05f, 2.1f, 1.0f));
            VehicleBuilder.Part(engine, door, "Pane", PrimitiveMesh.Box, glass, new Vector3(0.02f, 0.2f, 0f), new Vector3(0.03f, 1.4f, 0.78f));
            model.AddDoor(new VehicleDoor(door.Transform, closed, Quaternion.Identity, closed + new Vector3(0.14f, 0f, -0.95f), Quaternion.Identity));
        }

        var busDoor = engine.Create("busDoor", root.Transform);
        var animator = busDoor.AddComponent(new Animator());
        busDoor.AddComponent(new BusDoorAnimation { Model = model, Animator = animator });

        // Wipers: parked blades, sweeping blades, and the rain and grime they clear.
        var blade = new Material(name + " Wiper", new Color(0.08f, 0.08f, 0.09f));
        var front = (l / 2f) + 0.05f;
        var wipers = engine.Create("wipers", root.Transform);
        var wiper = engine.Create("wiper", root.Transform);
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            VehicleBuilder.Part(engine, wipers, "Blade", PrimitiveMesh.Box, blade, new Vector3(x, 1.36f, front), new Vector3(0.9f, 0.04f, 0.03f));
            var arm = engine.Create("Wiper Arm", wiper.Transform);
            arm.Transform.LocalPosition = new Vector3(x - 0.4f, 1.32f, front);
            VehicleBuilder.Part(engine, arm, "Blade", PrimitiveMesh.Box, blade, new Vector3(0.45f, 0f, 0f), new Vector3(0.9f, 0.04f, 0.03f));
            arm.AddComponent(new WiperSweep());
        }

        wiper.SetActive(false);
        var waste = engine.Create("wiperwaste", root.Transform);
        var grime = new Material(name + " Grime", new Color(0.55f, 0.6f, 0.65f, 0.45f));
        VehicleBuilder.Part(engine, waste, "Grime", PrimitiveMesh.Box, grime, new Vector3(0, 1.95f, front + 0.01f), new Vector3(w - 0.4f, 1.2f, 0.01f));
        waste.SetActive(false);

        // Driver and seated passengers (shown after boarding).
        var driver = engine.Create("Driver", root.Transform);
        driver.Transform.LocalPosition = new Vector3(-0.6f, 0.55f, (l / 2f) - 1.1f);
        var look = driver.AddComponent(new CharacterRenderer { SkinColor = Common.PersonPalette.Driver.Skins[0], CastShadow = false });
        look.SharedMaterial = new Material(name + " Driver Shirt", Common.PersonPalette.Driver.Shirts[0]);
        driver.AddComponent(new Animator()).Play(AnimatorStates.Drive);

        var seated = engine.Create("sitpasnger", root.Transform);
        var rows = Math.Max(2, (int)((l - 4f) / 1.6f));
        for (var r = 0; r < rows; r++)
        {
            foreach (var x in new[] { -0.65f, 0.65f })
            {
                var z = (l / 2f) - 3f - (r * 1.6f);
                VehicleBuilder.Part(engine, seated, "Seat", PrimitiveMesh.Box, seat, new Vector3(x, 0.75f, z - 0.25f), new Vector3(0.5f, 0.9f, 0.1f));
                if ((r + (x > 0 ? 1 : 0)) % 3 == 2)
                {
                    continue; // a few seats stay free
                }

                var p = engine.Create("Seated Passenger", seated.Transform);
                p.Transform.LocalPosition = new Vector3(x, 0.55f, z);
                var pr = p.AddComponent(new CharacterRenderer { CastShadow = false });
                pr.SharedMaterial = new Material(name + " Passenger", Shirts[(r * 2 + (x > 0 ? 1 : 0)) % Shirts.Length]);
                var anim = p.AddComponent(new Animator());
                anim.Play(AnimatorStates.Sit);
                anim.SetBool(AnimatorStates.Sit, true);
            }
        }

        seated.SetActive(false);

        root.AddComponent(new BusParts
        {
            Design = design,
            BrakeLights = brake,
            ReverseLights = reverse,
            IndicatorLeft = indicatorL,
            IndicatorRight = indicatorR,
            Door = animator,
            Wiper = wiper,
            Wipers = wipers,
            WiperWaste = waste,
            SitPassengers = seated,
            // Just ahead of the glass at the driver's eye height, so the view is never of the body from inside.
            CabEye = new Vector3(-0.6f, 2.2f, (l / 2f) + 0.25f),
        }).Wheels.AddRange(parts);
        return root;
    }
}
