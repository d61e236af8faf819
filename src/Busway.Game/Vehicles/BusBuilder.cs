/*
 * Assembles a complete bus object from box and sphere parts, with nearly every measurement taken
 * from the BusDesign it is given. Create makes the root and one BusPaint, then passes both through
 * private steps that hang body, glass, lamps, wheels, doors, wipers, driver and seats under the
 * root. Steps whose pieces change later return them, and Create stores these in a BusParts
 * component on the root, which is where other code finds them. The door step also registers its
 * leaves with the VehicleModel, so the model has to exist before the wheels and doors are made.
 */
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
    // The seated passengers wear the first five of the street's shirts.
    private static readonly Color[] Shirts = [.. Common.PersonPalette.Street.Shirts.Take(5)];

    /// <summary>
    /// The finished bus comes back with its sweeping wipers, grime and seated passengers switched
    /// off; whoever holds its BusParts turns them on.
    /// </summary>
    public static SceneObject Create(Engine engine, BusDesign design, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(design);
        var name = design.Name;
        var root = engine.Create(name, parent);
        var model = root.AddComponent(new VehicleModel());
        var paint = new BusPaint(name, design);
        AddBody(engine, root, design, paint);
        AddWindows(engine, root, design, paint);
        AddLights(engine, root, design, paint);
        var wheels = AddWheels(engine, root, model, design, paint);
        var animator = AddDoors(engine, root, model, design, paint);
        var (wipers, wiper, waste) = AddWipers(engine, root, design);
        AddDriver(engine, root, design);
        var seated = AddSeatedPassengers(engine, root, design, paint);

        // Just ahead of the glass at the driver's eye height, so the view is never of the body from inside.
        var eye = new Vector3(-0.6f, 2.2f, (design.Length / 2f) + 0.25f);
        // The cab is built round the same eye point that BusParts keeps as CabEye, so moving the
        // eye moves both together. At 0.25 m past the front face it clears the windscreen, whose
        // outer side is only 0.03 m out.
        var cab = CabBuilder.Create(engine, root, design, eye);
        // This comes last because it needs what the earlier steps returned. The lamp entries are
        // the paint's own Brake, Reverse and Indicator members, the ones AddLights puts on the
        // lamps. Wheels is filled through AddRange on the component that AddComponent returns.
        root.AddComponent(new BusParts
        {
            Design = design,
            BrakeLights = paint.Brake,
            ReverseLights = paint.Reverse,
            IndicatorLeft = paint.IndicatorLeft,
            IndicatorRight = paint.IndicatorRight,
            Door = animator,
            Wiper = wiper,
            Wipers = wipers,
            WiperWaste = waste,
            SitPassengers = seated,
            CabEye = eye,
            Cab = cab,
        }).Wheels.AddRange(wheels);
        return root;
    }

    /// <summary>Lower and upper body, roof, roof unit and the stripe.</summary>
    private static void AddBody(Engine engine, SceneObject root, BusDesign design, BusPaint paint)
    {
        var l = design.Length;
        var w = design.Width;
        var h = design.Height;
        // Height where the lower box ends: its centre of 1.05 plus half of 1.4 gives 1.75. The
        // upper box starts here, so the two numbers must change together.
        var lowerTop = 1.75f;
        VehicleBuilder.Part(engine, root, "Body", PrimitiveMesh.Box, paint.Body, new Vector3(0, 1.05f, 0), new Vector3(w, 1.4f, l), castShadow: true);
        // Fills the space from 1.75 up to 0.1 below the full height. With a height of 3 m it is
        // 1.15 m tall and centred at 2.325; a height of 1.85 m or less would leave it no size.
        VehicleBuilder.Part(engine, root, "Upper", PrimitiveMesh.Box, paint.Body, new Vector3(0, (lowerTop + h - 0.1f) / 2f, 0), new Vector3(w, h - 0.1f - lowerTop, l));
        VehicleBuilder.Part(engine, root, "Roof", PrimitiveMesh.Box, paint.Roof, new Vector3(0, h - 0.1f, 0), new Vector3(w - 0.1f, 0.2f, l - 0.2f));
        // Sits toward the rear and sinks 0.04 m into the roof, so no gap shows. Its top is 0.18 m
        // above the design's height, which matters for anything that checks clearance.
        VehicleBuilder.Part(engine, root, "Roof Unit", PrimitiveMesh.Box, paint.Roof, new Vector3(0, h + 0.07f, -l * 0.18f), new Vector3(1.4f, 0.22f, 2.6f));
        // Stands 0.01 m proud of the body on each side and end, so its faces don't coincide with
        // the body's and flicker.
        VehicleBuilder.Part(engine, root, "Stripe", PrimitiveMesh.Box, paint.Stripe, new Vector3(0, 1.62f, 0), new Vector3(w + 0.02f, 0.14f, l + 0.02f));
    }

    /// <summary>Side windows per deck as separate panes (leaving room for the doors on the right), windscreens, rear window and the destination sign.</summary>
    private static void AddWindows(Engine engine, SceneObject root, BusDesign design, BusPaint paint)
    {
        var l = design.Length;
        var w = design.Width;
        var h = design.Height;
        var glass = paint.Glass;
        var decks = design.DoubleDeck ? new[] { 2.28f, 3.55f } : new[] { 2.28f };
        // One pane per 1.55 m once 1.6 m is taken off the length, rounded down and never under
        // three. A 12 m bus gets 10.4 / 1.55 = 6.7, so 6 panes.
        var panes = Math.Max(3, (int)((l - 1.6f) / 1.55f));
        for (var d = 0; d < decks.Length; d++)
        {
            for (var i = 0; i < panes; i++)
            {
                // Centres the row on the bus, then shifts it 0.2 m to the rear. Six panes run from
                // z = -4.075 to 3.675, and as each is 1.35 m long, 0.2 m of body shows between
                // neighbours.
                var z = (-(panes - 1) * 1.55f / 2f) + (i * 1.55f) - 0.2f;
                VehicleBuilder.Part(engine, root, "Window L", PrimitiveMesh.Box, glass, new Vector3(-w / 2f - 0.01f, decks[d], z), new Vector3(0.04f, 0.85f, 1.35f));
                // The limit of 1.2 m is half a doorway (0.525) plus half a pane (0.675), so a pane
                // is dropped as soon as it would overlap a door. Doors reach only the lower deck,
                // so the upper one keeps its full row.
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

        // Measured down from the roof, so on a double-decker this window is on the upper deck.
        VehicleBuilder.Part(engine, root, "Rear Window", PrimitiveMesh.Box, glass, new Vector3(0, h - 0.75f, -l / 2f - 0.01f), new Vector3(w - 0.5f, 0.75f, 0.04f));
        // Set 0.01 m further out than the windscreens, so the sign stays in front where its height
        // overlaps the glass.
        VehicleBuilder.Part(engine, root, "Sign", PrimitiveMesh.Box, paint.Sign, new Vector3(0, h - 0.27f, l / 2f + 0.02f), new Vector3(1.7f, 0.26f, 0.04f));
    }

    /// <summary>Bumpers, then per side the head, brake, reverse and indicator lights and the mirror.</summary>
    private static void AddLights(Engine engine, SceneObject root, BusDesign design, BusPaint paint)
    {
        var l = design.Length;
        var w = design.Width;
        VehicleBuilder.Part(engine, root, "Bumper F", PrimitiveMesh.Box, paint.Trim, new Vector3(0, 0.42f, l / 2f + 0.06f), new Vector3(w + 0.06f, 0.3f, 0.16f));
        VehicleBuilder.Part(engine, root, "Bumper R", PrimitiveMesh.Box, paint.Trim, new Vector3(0, 0.42f, -l / 2f - 0.06f), new Vector3(w + 0.06f, 0.3f, 0.16f));
        // Negative x is the left side, as the doors are on +X. The lamps and mirror are placed as
        // multiples of x, not from the width: the mirror's centre is at 1.377 m, outside a 2.5 m
        // wide body but swallowed by a much wider one.
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            VehicleBuilder.Part(engine, root, "Headlight", PrimitiveMesh.Sphere, paint.Headlight, new Vector3(x, 0.85f, l / 2f + 0.02f), new Vector3(0.3f, 0.22f, 0.1f));
            VehicleBuilder.Part(engine, root, "Brake Light", PrimitiveMesh.Box, paint.Brake, new Vector3(x, 0.95f, -l / 2f - 0.02f), new Vector3(0.28f, 0.3f, 0.05f));
            VehicleBuilder.Part(engine, root, "Reverse Light", PrimitiveMesh.Box, paint.Reverse, new Vector3(x * 0.7f, 0.72f, -l / 2f - 0.02f), new Vector3(0.16f, 0.12f, 0.05f));
            // Front and rear indicators on one side take the same paint member, so each side can
            // be switched as one.
            var ind = x < 0 ? paint.IndicatorLeft : paint.IndicatorRight;
            VehicleBuilder.Part(engine, root, "Indicator", PrimitiveMesh.Box, ind, new Vector3(x * 1.3f, 0.85f, l / 2f + 0.02f), new Vector3(0.18f, 0.12f, 0.05f));
            VehicleBuilder.Part(engine, root, "Indicator", PrimitiveMesh.Box, ind, new Vector3(x * 1.3f, 1.3f, -l / 2f - 0.02f), new Vector3(0.18f, 0.16f, 0.05f));
            VehicleBuilder.Part(engine, root, "Mirror", PrimitiveMesh.Box, paint.Trim, new Vector3(x * 1.62f, 2.2f, l / 2f - 0.15f), new Vector3(0.1f, 0.35f, 0.08f));
        }
    }

    /// <summary>Wheels: a pivot per wheel steers and rides the suspension; the wheel under it rolls.</summary>
    private static List<BusParts.WheelPivot> AddWheels(Engine engine, SceneObject root, VehicleModel model, BusDesign design, BusPaint paint)
    {
        var parts = new List<BusParts.WheelPivot>();
        var radius = design.WheelDiameter / 2f;
        var w = design.Width;
        for (var a = 0; a < design.Axles.Count; a++)
        {
            // Left comes before right on each axle, so the list runs axle by axle in left-right
            // pairs.
            foreach (var left in new[] { true, false })
            {
                // A height of one radius rests the tyre on y = 0, and 0.14 m brings the wheel's
                // centre inside the body's side.
                var mount = new Vector3((left ? -1f : 1f) * ((w / 2f) - 0.14f), radius, design.Axles[a]);
                var pivot = engine.Create("Wheel Pivot", root.Transform);
                pivot.Transform.LocalPosition = mount;
                // The wheel sits at the pivot's origin, so steering turns it about its own centre
                // instead of swinging it sideways.
                VehicleBuilder.Wheel(engine, pivot, model, paint.Rubber, paint.Hub, Vector3.Zero, design.WheelDiameter, 0.38f);
                parts.Add(new BusParts.WheelPivot(pivot.Transform, mount, radius, a, left));
            }
        }

        return parts;
    }

    /// <summary>Doors: a dark doorway and a glazed leaf that pushes out and slides back, run by the returned animator.</summary>
    private static Animator AddDoors(Engine engine, SceneObject root, VehicleModel model, BusDesign design, BusPaint paint)
    {
        var w = design.Width;
        foreach (var dz in design.Doors)
        {
            // Fixed to the root, not to the leaf, so the dark opening stays behind when the leaf
            // moves away.
            VehicleBuilder.Part(engine, root, "Door Way", PrimitiveMesh.Box, paint.Interior, new Vector3(w / 2f + 0.005f, 1.45f, dz), new Vector3(0.02f, 2.1f, 1.05f));
            var door = engine.Create("Door", root.Transform);
            var closed = new Vector3(w / 2f + 0.03f, 1.45f, dz);
            door.Transform.LocalPosition = closed;
            VehicleBuilder.Part(engine, door, "Frame", PrimitiveMesh.Box, paint.Body, Vector3.Zero, new Vector3(0.05f, 2.1f, 1.0f));
            VehicleBuilder.Part(engine, door, "Pane", PrimitiveMesh.Box, paint.Glass, new Vector3(0.02f, 0.2f, 0f), new Vector3(0.03f, 1.4f, 0.78f));
            // The open place is 0.14 m out and 0.95 m to the rear, with no rotation. On a 2.5 m
            // wide bus the leaf's centre goes from x = 1.28 to 1.42, which lets it pass outside
            // the side windows.
            model.AddDoor(new VehicleDoor(door.Transform, closed, Quaternion.Identity, closed + new Vector3(0.14f, 0f, -0.95f), Quaternion.Identity));
        }

        // One animator serves the whole bus, however many doors it has; the leaves are reached
        // through the model they were added to above.
        var busDoor = engine.Create("busDoor", root.Transform);
        var animator = busDoor.AddComponent(new Animator());
        busDoor.AddComponent(new BusDoorAnimation { Model = model, Animator = animator });
        return animator;
    }

    /// <summary>Wipers: parked blades, sweeping blades (hidden), and the rain and grime they clear (hidden).</summary>
    private static (SceneObject Wipers, SceneObject Wiper, SceneObject Waste) AddWipers(Engine engine, SceneObject root, BusDesign design)
    {
        var name = design.Name;
        var blade = new Material(name + " Wiper", new Color(0.08f, 0.08f, 0.09f));
        var front = (design.Length / 2f) + 0.05f;
        var wipers = engine.Create("wipers", root.Transform);
        var wiper = engine.Create("wiper", root.Transform);
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            VehicleBuilder.Part(engine, wipers, "Blade", PrimitiveMesh.Box, blade, new Vector3(x, 1.36f, front), new Vector3(0.9f, 0.04f, 0.03f));
            var arm = engine.Create("Wiper Arm", wiper.Transform);
            // The arm's origin is the point the blade turns about. The blade is 0.9 m long and
            // offset by 0.45, so one end lies on that origin; changing the length means changing
            // the offset to half of it.
            arm.Transform.LocalPosition = new Vector3(x - 0.4f, 1.32f, front);
            VehicleBuilder.Part(engine, arm, "Blade", PrimitiveMesh.Box, blade, new Vector3(0.45f, 0f, 0f), new Vector3(0.9f, 0.04f, 0.03f));
            arm.AddComponent(new WiperSweep());
        }

        wiper.SetActive(false);
        var waste = engine.Create("wiperwaste", root.Transform);
        var grime = new Material(name + " Grime", new Color(0.55f, 0.6f, 0.65f, 0.45f));
        // Lies just outside the windscreen, and its colour's alpha of 0.45 lets the glass show
        // through.
        VehicleBuilder.Part(engine, waste, "Grime", PrimitiveMesh.Box, grime, new Vector3(0, 1.95f, front + 0.01f), new Vector3(design.Width - 0.4f, 1.2f, 0.01f));
        waste.SetActive(false);
        return (wipers, wiper, waste);
    }

    /// <summary>
    /// Seats the driver on the left, in line with the cab eye at x = -0.6 and 1.35 m behind it.
    /// </summary>
    private static void AddDriver(Engine engine, SceneObject root, BusDesign design)
    {
        var driver = engine.Create("Driver", root.Transform);
        driver.Transform.LocalPosition = new Vector3(-0.6f, 0.55f, (design.Length / 2f) - 1.1f);
        var look = driver.AddComponent(new CharacterRenderer { SkinColor = Common.PersonPalette.Driver.Skins[0], CastShadow = false });
        look.SharedMaterial = new Material(design.Name + " Driver Shirt", Common.PersonPalette.Driver.Shirts[0]);
        driver.AddComponent(new Animator()).Play(AnimatorStates.Drive);
    }

    /// <summary>Rows of seats with passengers on most of them, hidden until boarding.</summary>
    private static SceneObject AddSeatedPassengers(Engine engine, SceneObject root, BusDesign design, BusPaint paint)
    {
        var l = design.Length;
        var seated = engine.Create("sitpasnger", root.Transform);
        // Leaves 4 m of the length free of rows and never makes fewer than two. A 12 m bus gets 5
        // rows, from z = 3 back to z = -3.4.
        var rows = Math.Max(2, (int)((l - 4f) / 1.6f));
        for (var r = 0; r < rows; r++)
        {
            foreach (var x in new[] { -0.65f, 0.65f })
            {
                var z = (l / 2f) - 3f - (r * 1.6f);
                VehicleBuilder.Part(engine, seated, "Seat", PrimitiveMesh.Box, paint.Seat, new Vector3(x, 0.75f, z - 0.25f), new Vector3(0.5f, 0.9f, 0.1f));
                // The seat is already built, so skipping here leaves it empty. With five rows the
                // free ones are row 1 right, row 2 left and row 4 right (counting from 0), which
                // leaves 7 passengers on 10 seats.
                if ((r + (x > 0 ? 1 : 0)) % 3 == 2)
                {
                    continue; // a few seats stay free
                }

                var p = engine.Create("Seated Passenger", seated.Transform);
                p.Transform.LocalPosition = new Vector3(x, 0.55f, z);
                var pr = p.AddComponent(new CharacterRenderer { CastShadow = false });
                // Numbers the seats across and back, then wraps round the shirts, so neighbours
                // differ and the same design always looks the same.
                pr.SharedMaterial = new Material(design.Name + " Passenger", Shirts[(r * 2 + (x > 0 ? 1 : 0)) % Shirts.Length]);
                var anim = p.AddComponent(new Animator());
                anim.Play(AnimatorStates.Sit);
                anim.SetBool(AnimatorStates.Sit, true);
            }
        }

        // Seats and passengers share this parent, so the seats too stay hidden until it is
        // switched on.
        seated.SetActive(false);
        return seated;
    }
}
