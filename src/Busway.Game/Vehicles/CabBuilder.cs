using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>
/// Builds the driver's cab round the bus's cab eye: dashboard, two gauge faces (speed with its
/// digits; fuel with the gear), the steering wheel on its column, the A-pillars and the top rail
/// of the windscreen, and two mirrors on arms, each with the camera that fills its glass. The
/// eye sits just ahead of the body's front, so the cab stands round it rather than inside the
/// body; it is shown only in the cab view, where nothing of it can be seen from outside.
/// <para>
/// Everything is placed where the driver sees it past the driving screen's controls: the gauges
/// either side of the speed panel, the wheel's rim below it, the left mirror between the fuel bar
/// and the pillar and the right one below the minimap.
/// </para>
/// </summary>
public static class CabBuilder
{
    /// <summary>The speed at the end of the dial, km/h.</summary>
    public const float DialKmh = 120f;

    /// <summary>The speed needle's turn from the dial's top at 0 km/h (negative) and at <see cref="DialKmh"/> (positive), degrees.</summary>
    public const float DialSweep = 120f;

    /// <summary>The fuel needle's turn from the top for an empty (negative) and a full (positive) tank, degrees.</summary>
    public const float FuelSweep = 50f;

    /// <summary>
    /// How far a mirror sees, metres: past a few blocks a thing behind is a pixel or two in it,
    /// and each metre more is more of the city to draw into the picture.
    /// </summary>
    public const float MirrorReach = 90f;

    /// <summary>Pixels of a mirror's picture along its height.</summary>
    public const int MirrorPictureHeight = 208;

    private static readonly Vector3 SpeedGauge = new(-0.24f, -0.29f, 0.65f);
    private static readonly Vector3 FuelGauge = new(0.24f, -0.29f, 0.65f);
    private static readonly Vector3 WheelCentre = new(0f, -0.48f, 0.55f);

    public static CabParts Create(Engine engine, SceneObject bus, BusDesign design, Vector3 eye)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ArgumentNullException.ThrowIfNull(design);
        var name = design.Name;
        var look = new Look(name);
        var cab = engine.Create("Cab", bus.Transform);
        cab.Transform.LocalPosition = eye;
        AddFrame(engine, cab, look);
        var (speedNeedle, speedDigits) = AddSpeedGauge(engine, cab, look);
        var (fuelNeedle, gearDigit) = AddFuelGauge(engine, cab, look);
        var spin = AddWheel(engine, cab, look);
        var lampLeft = new Material(name + " Lamp Left", Look.LampOff);
        var lampRight = new Material(name + " Lamp Right", Look.LampOff);
        AddLamp(engine, cab, lampLeft, SpeedGauge + new Vector3(-0.1f, 0.1f, 0.02f), left: true);
        AddLamp(engine, cab, lampRight, FuelGauge + new Vector3(0.1f, 0.1f, 0.02f), left: false);
        var mirrors = new[]
        {
            AddMirror(engine, cab, look, eye, "L", new Vector3(-0.98f, 0.06f, 1.2f), new Vector2(0.2f, 0.32f), new Vector3(-0.62f, 0.2f, 0.9f), outward: -3.5f, phase: 0),
            AddMirror(engine, cab, look, eye, "R", new Vector3(1.95f, -0.1f, 2.75f), new Vector2(0.28f, 0.46f), new Vector3(1.85f, 0.5f, 0.92f), outward: 4f, phase: 1),
        };
        cab.SetActive(false);
        return new CabParts
        {
            Root = cab,
            WheelSpin = spin,
            SpeedNeedle = speedNeedle,
            FuelNeedle = fuelNeedle,
            SpeedDigits = speedDigits,
            GearDigit = gearDigit,
            LampLeft = lampLeft,
            LampRight = lampRight,
            Mirrors = mirrors,
        };
    }

    /// <summary>Dashboard, the windscreen's seal, pillars, top rail and the left sill.</summary>
    private static void AddFrame(Engine engine, SceneObject cab, Look look)
    {
        Part(engine, cab, "Dashboard", look.Dash, new Vector3(0.6f, -0.46f, 0.8f), new Vector3(2.6f, 0.16f, 0.8f));
        Part(engine, cab, "Dash Seal", look.Rubber, new Vector3(0.6f, -0.37f, 1.2f), new Vector3(2.6f, 0.03f, 0.05f));
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathUtil.Deg2Rad);
        Part(engine, cab, "A-Pillar L", look.Frame, new Vector3(-0.62f, 0f, 0.92f), new Vector3(0.07f, 0.95f, 0.08f), tilt);
        Part(engine, cab, "A-Pillar R", look.Frame, new Vector3(1.82f, 0f, 0.92f), new Vector3(0.1f, 0.95f, 0.12f), tilt);
        Part(engine, cab, "Top Rail", look.Frame, new Vector3(0.6f, 0.52f, 0.9f), new Vector3(2.7f, 0.12f, 0.18f));
        Part(engine, cab, "Sill L", look.Frame, new Vector3(-0.66f, -0.4f, 0.2f), new Vector3(0.08f, 0.08f, 1.6f));
        Part(engine, cab, "Side L", look.Dash, new Vector3(-0.68f, -0.85f, 0.2f), new Vector3(0.05f, 0.9f, 1.6f));
    }

    /// <summary>The speed dial: bezel, face, a tick every 20 km/h, the needle and three digits.</summary>
    private static (Transform Needle, SegmentDigit[] Digits) AddSpeedGauge(Engine engine, SceneObject cab, Look look)
    {
        var face = Face(engine, cab, "Speed Gauge", SpeedGauge, 0.09f, look);
        for (var kmh = 0; kmh <= (int)DialKmh; kmh += 20)
        {
            var a = (-DialSweep + (2f * DialSweep * kmh / DialKmh)) * MathUtil.Deg2Rad;
            var at = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.074f;
            Part(engine, face, "Tick", look.Marks, at with { Y = 0.012f }, new Vector3(0.005f, 0.004f, 0.018f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        }

        var needle = Needle(engine, face, 0.07f, look);
        var digits = new SegmentDigit[3];
        for (var i = 0; i < 3; i++)
        {
            digits[i] = Digit(engine, face, "Speed Digit", new Vector3((i - 1) * 0.024f, 0.012f, -0.045f), 0.016f, 0.028f, look.Lit);
        }

        return (needle, digits);
    }

    /// <summary>The fuel dial (empty to full over the top) with the gear's digit under it.</summary>
    private static (Transform Needle, SegmentDigit Gear) AddFuelGauge(Engine engine, SceneObject cab, Look look)
    {
        var face = Face(engine, cab, "Fuel Gauge", FuelGauge, 0.09f, look);
        foreach (var share in new[] { 0f, 0.5f, 1f })
        {
            var a = (-FuelSweep + (2f * FuelSweep * share)) * MathUtil.Deg2Rad;
            var at = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.074f;
            var mark = share == 0f ? look.Warn : look.Marks;
            Part(engine, face, "Tick", mark, at with { Y = 0.012f }, new Vector3(0.006f, 0.004f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        }

        var needle = Needle(engine, face, 0.065f, look);
        var gear = Digit(engine, face, "Gear Digit", new Vector3(0f, 0.012f, -0.042f), 0.022f, 0.036f, look.Gear);
        return (needle, gear);
    }

    /// <summary>The wheel on its column: a rim of short bars with a bright band at the top (so a turn shows), three spokes and the hub.</summary>
    private static Transform AddWheel(Engine engine, SceneObject cab, Look look)
    {
        var normal = Vector3.Normalize(new Vector3(0f, 0.75f, -0.66f));
        var mount = engine.Create("Steering Wheel", cab.Transform);
        mount.Transform.LocalPosition = WheelCentre;
        mount.Transform.LocalRotation = FaceRotation(normal);
        Part(engine, mount, "Column", look.Dash, new Vector3(0f, -0.2f, 0f), new Vector3(0.07f, 0.4f, 0.07f));
        var spin = engine.Create("Wheel Spin", mount.Transform);
        const int bars = 18;
        const float radius = 0.25f;
        for (var i = 0; i < bars; i++)
        {
            var a = i * MathF.Tau / bars;
            var at = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            var mat = i == 0 ? look.Band : look.Wheel;
            Part(engine, spin, "Rim", mat, at, new Vector3(2f * MathF.PI * radius / bars * 1.12f, 0.035f, 0.035f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        }

        foreach (var deg in new[] { 90f, 180f, 270f })
        {
            var a = deg * MathUtil.Deg2Rad;
            Part(engine, spin, "Spoke", look.Wheel, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (radius / 2f), new Vector3(0.04f, 0.02f, radius), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
        }

        Part(engine, spin, "Hub", look.Wheel, Vector3.Zero, new Vector3(0.09f, 0.04f, 0.09f), mesh: PrimitiveMesh.Cylinder);
        return spin.Transform;
    }

    /// <summary>A green arrow lamp pointing to its side.</summary>
    private static void AddLamp(Engine engine, SceneObject cab, Material lamp, Vector3 at, bool left)
    {
        var point = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (left ? 90f : -90f) * MathUtil.Deg2Rad);
        Part(engine, cab, left ? "Lamp L" : "Lamp R", lamp, at, new Vector3(0.035f, 0.03f, 0.035f), point, PrimitiveMesh.Cone);
    }

    /// <summary>
    /// A mirror on an arm from <paramref name="root"/>: its housing, the glass that shows its
    /// picture (turned to the driver, left and right swapped as a mirror shows them) and the
    /// camera behind the glass looking back along the bus's side, turned <paramref name="outward"/>
    /// degrees away from it. The two mirrors take turns, each drawing every other frame.
    /// </summary>
    private static CabMirror AddMirror(Engine engine, SceneObject cab, Look look, Vector3 eye, string side, Vector3 at, Vector2 size, Vector3 root, float outward, int phase)
    {
        Rod(engine, cab, "Mirror Arm " + side, look.Frame, root, at + new Vector3(0f, size.Y * 0.4f, 0f), 0.035f);
        var mirror = engine.Create("Mirror " + side, cab.Transform);
        mirror.Transform.LocalPosition = at;
        mirror.Transform.LocalRotation = MathUtil.LookRotation(at with { Y = 0f }, Vector3.UnitY);
        Part(engine, mirror, "Housing", look.Rubber, new Vector3(0f, 0f, 0.035f), new Vector3(size.X + 0.05f, size.Y + 0.05f, 0.06f));
        var width = (int)MathF.Round(MirrorPictureHeight * size.X / size.Y);
        var picture = new RenderTarget(look.Name + " Mirror " + side, width, MirrorPictureHeight);
        var glass = engine.Create("Mirror Glass", mirror.Transform);
        glass.AddComponent(new PictureSurface { Picture = picture, Size = size, Mirrored = true, Tint = new Color(0.86f, 0.9f, 0.95f) });

        var seat = eye + at;
        var back = new Vector3(MathF.Sin(outward * MathUtil.Deg2Rad), -MathF.Sin(3f * MathUtil.Deg2Rad), -MathF.Cos(outward * MathUtil.Deg2Rad));
        var lookBack = MathUtil.LookRotation(back, Vector3.UnitY);
        var camObject = engine.Create("Mirror Camera " + side, cab.Transform);
        camObject.Transform.LocalPosition = at;
        camObject.Transform.LocalRotation = lookBack;
        var camera = camObject.AddComponent(new Camera
        {
            FieldOfView = 28f,
            NearClip = 0.3f,
            FarClip = MirrorReach,
            Target = picture,
            DrawInterval = 2,
            DrawPhase = phase,
        });
        return new CabMirror(side, camera, picture, seat, lookBack);
    }

    /// <summary>A gauge's bezel and face, turned to the eye; children of the returned object lie on the face (local X right, Z up, Y toward the eye).</summary>
    private static SceneObject Face(Engine engine, SceneObject cab, string name, Vector3 at, float radius, Look look)
    {
        var face = engine.Create(name, cab.Transform);
        face.Transform.LocalPosition = at;
        face.Transform.LocalRotation = FaceRotation(Vector3.Normalize(-at));
        Part(engine, face, "Bezel", look.Dash, new Vector3(0f, -0.02f, 0f), new Vector3((radius + 0.02f) * 2f, 0.05f, (radius + 0.02f) * 2f), mesh: PrimitiveMesh.Cylinder);
        Part(engine, face, "Face", look.Dial, new Vector3(0f, 0.006f, 0f), new Vector3(radius * 2f, 0.006f, radius * 2f), mesh: PrimitiveMesh.Cylinder);
        return face;
    }

    /// <summary>The rotation whose local Y is <paramref name="normal"/> and whose local Z is as near the cab's up as it can be.</summary>
    private static Quaternion FaceRotation(Vector3 normal)
    {
        var right = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));
        var up = Vector3.Cross(right, normal);
        return MathUtil.LookRotation(up, normal);
    }

    private static Transform Needle(Engine engine, SceneObject face, float length, Look look)
    {
        var pivot = engine.Create("Needle", face.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 0.014f, 0f);
        Part(engine, pivot, "Pointer", look.Needle, new Vector3(0f, 0f, length * 0.4f), new Vector3(0.007f, 0.004f, length));
        Part(engine, face, "Cap", look.Dash, new Vector3(0f, 0.018f, 0f), new Vector3(0.02f, 0.006f, 0.02f), mesh: PrimitiveMesh.Cylinder);
        return pivot.Transform;
    }

    /// <summary>Seven bars of a digit <paramref name="w"/> wide and <paramref name="h"/> tall, centred on <paramref name="at"/> in the face's plane, lit in the colour of <paramref name="lit"/>.</summary>
    private static SegmentDigit Digit(Engine engine, SceneObject face, string name, Vector3 at, float w, float h, Material lit)
    {
        var t = w * 0.2f;
        var across = new Vector3(w, 0.003f, t);
        var down = new Vector3(t, 0.003f, h / 2f);
        var places = new (Vector3 At, Vector3 Size)[]
        {
            (new Vector3(0f, 0f, h / 2f), across),
            (new Vector3(w / 2f, 0f, h / 4f), down),
            (new Vector3(w / 2f, 0f, -h / 4f), down),
            (new Vector3(0f, 0f, -h / 2f), across),
            (new Vector3(-w / 2f, 0f, -h / 4f), down),
            (new Vector3(-w / 2f, 0f, h / 4f), down),
            (Vector3.Zero, across),
        };
        var bars = new Material[7];
        for (var i = 0; i < 7; i++)
        {
            bars[i] = new Material(lit.Name + " Bar", lit.MainColor) { Emission = lit.Emission };
            Part(engine, face, name, bars[i], at + places[i].At, places[i].Size);
        }

        var digit = new SegmentDigit(bars, lit.MainColor);
        digit.Show(' ');
        return digit;
    }

    /// <summary>A bar from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Rod(Engine engine, SceneObject parent, string name, Material m, Vector3 from, Vector3 to, float thickness)
    {
        var along = to - from;
        Part(engine, parent, name, m, (from + to) / 2f, new Vector3(thickness, thickness, along.Length()), MathUtil.LookRotation(along, Vector3.UnitY));
    }

    private static MeshRenderer Part(Engine engine, SceneObject parent, string name, Material m, Vector3 at, Vector3 size, Quaternion? rotation = null, PrimitiveMesh mesh = PrimitiveMesh.Box)
    {
        var r = VehicleBuilder.Part(engine, parent, name, mesh, m, at, size);
        if (rotation is { } q)
        {
            r.Transform.LocalRotation = q;
        }

        return r;
    }

    /// <summary>The cab's materials, one set per bus.</summary>
    private sealed class Look(string name)
    {
        public static readonly Color LampOff = new(0.08f, 0.2f, 0.1f);

        public string Name { get; } = name;

        public Material Dash { get; } = new(name + " Dashboard", new Color(0.17f, 0.18f, 0.2f));

        public Material Frame { get; } = new(name + " Cab Frame", new Color(0.12f, 0.12f, 0.13f));

        public Material Rubber { get; } = new(name + " Cab Rubber", new Color(0.05f, 0.05f, 0.06f));

        public Material Dial { get; } = new(name + " Dial", new Color(0.04f, 0.045f, 0.05f));

        public Material Marks { get; } = new(name + " Dial Marks", new Color(0.92f, 0.93f, 0.95f)) { Emission = 0.8f };

        public Material Warn { get; } = new(name + " Dial Warning", new Color(0.95f, 0.25f, 0.15f)) { Emission = 0.8f };

        public Material Needle { get; } = new(name + " Needle", new Color(1f, 0.38f, 0.1f)) { Emission = 1f };

        public Material Lit { get; } = new(name + " Read-out", new Color(0.55f, 0.9f, 1f)) { Emission = 1f };

        public Material Gear { get; } = new(name + " Gear Read-out", new Color(1f, 0.8f, 0.25f)) { Emission = 1f };

        public Material Wheel { get; } = new(name + " Steering Wheel", new Color(0.24f, 0.22f, 0.21f));

        public Material Band { get; } = new(name + " Wheel Band", new Color(0.95f, 0.75f, 0.2f)) { Emission = 0.4f };
    }
}
