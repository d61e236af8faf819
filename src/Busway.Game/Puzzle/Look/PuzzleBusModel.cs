using System.Numerics;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// A small open-top bus of primitives: a chassis in the bus's colour (the renderer on the bus
/// object itself, which boarding compares colours with), low walls, a bonnet and windscreen,
/// rows of seats that passengers sit down in, wheels that roll and a badge with the colour's
/// symbol. It faces +X, the way the queue drives. Its length follows its capacity, so a bus
/// that takes two reads at a glance as shorter than one that takes five.
/// </summary>
public static class PuzzleBusModel
{
    /// <summary>Length of a four-seat bus; each seat more or less adds or takes <see cref="LengthPerSeat"/>.</summary>
    public const float Length = 1.8f;

    public const float LengthPerSeat = 0.15f;
    public const float Width = 0.9f;
    public const float ChassisHeight = 0.25f;

    /// <summary>A seated passenger's seat has this scale, so the passenger's local scale of 15 gives people their usual size.</summary>
    public const float SeatScale = PuzzleTemplates.SeatedPassengerScale / 15f;

    private const float Floor = ChassisHeight / 2f;

    public static Template Template(BusData settings) => new("Bus", (engine, parent) => Create(engine, parent, settings));

    /// <summary>The bus's length for its capacity: 1.5 for two seats up to 1.95 for five, short of the queue's 2-unit spacing.</summary>
    public static float LengthFor(int capacity) => Math.Clamp(Length + ((capacity - 4) * LengthPerSeat), 1.35f, 1.95f);

    public static SceneObject Create(Engine engine, Transform? parent, BusData settings)
    {
        var length = LengthFor(settings.Capacity);
        var half = length / 2f;
        var root = engine.Create("Bus", parent);
        root.Tag = "Bus";
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        root.Transform.LocalScale = new Vector3(Width, ChassisHeight, length);
        var body = root.AddComponent(new MeshRenderer(PrimitiveMesh.Box, new Material("Bus Body", Color.White) { OutlineWidth = 0.02f }) { CastShadow = true });
        root.AddComponent(new CharacterAi());
        root.AddComponent(new ControllerCharacterVisual { busMeshRenderer = body });
        var model = root.AddComponent(new VehicleModel());
        var paint = root.AddComponent(new BusPaint { Body = body });

        // Everything else hangs under a frame that undoes the chassis's scale, so it is built in metres.
        var rig = engine.Create("Frame", root.Transform);
        rig.Transform.LocalScale = new Vector3(1f / Width, 1f / ChassisHeight, 1f / length);

        var trim = new Material("Bus Trim", new Color(0.96f, 0.96f, 0.94f)) { OutlineWidth = 0.01f };
        var dark = new Material("Bus Dark", new Color(0.16f, 0.17f, 0.19f));
        var glass = new Material("Bus Glass", new Color(0.55f, 0.78f, 0.92f, 0.55f)) { Emission = 0.1f };
        var seat = new Material("Bus Seat", new Color(0.98f, 0.93f, 0.8f)) { OutlineWidth = 0.008f, OutlineColor = new Color(0.45f, 0.38f, 0.3f) };
        var lamp = new Material("Bus Lamp", new Color(1f, 0.96f, 0.75f)) { Emission = 0.9f };
        var rubber = new Material("Bus Tyre", new Color(0.09f, 0.09f, 0.1f));
        var hub = new Material("Bus Hub", new Color(0.8f, 0.8f, 0.82f));

        Painted("Wall L", new Vector3(-0.42f, Floor + 0.1f, 0f), new Vector3(0.06f, 0.2f, length));
        Painted("Wall R", new Vector3(0.42f, Floor + 0.1f, 0f), new Vector3(0.06f, 0.2f, length));
        Painted("Bonnet", new Vector3(0f, Floor + 0.15f, half - 0.11f), new Vector3(Width, 0.3f, 0.22f));
        Painted("Back", new Vector3(0f, Floor + 0.1f, -half + 0.03f), new Vector3(Width, 0.2f, 0.06f));
        Part(rig, "Rail L", PrimitiveMesh.Box, trim, new Vector3(-0.42f, Floor + 0.21f, 0f), new Vector3(0.075f, 0.03f, length + 0.01f));
        Part(rig, "Rail R", PrimitiveMesh.Box, trim, new Vector3(0.42f, Floor + 0.21f, 0f), new Vector3(0.075f, 0.03f, length + 0.01f));
        Part(rig, "Floor", PrimitiveMesh.Box, dark, new Vector3(0f, Floor + 0.005f, -0.08f), new Vector3(0.78f, 0.01f, length - 0.3f));
        Part(rig, "Windscreen", PrimitiveMesh.Box, glass, new Vector3(0f, Floor + 0.42f, half - 0.2f), new Vector3(0.8f, 0.24f, 0.025f));
        Part(rig, "Screen Frame", PrimitiveMesh.Box, trim, new Vector3(0f, Floor + 0.55f, half - 0.2f), new Vector3(0.84f, 0.03f, 0.04f));
        Part(rig, "Bumper F", PrimitiveMesh.Box, dark, new Vector3(0f, -0.07f, half + 0.02f), new Vector3(0.94f, 0.08f, 0.06f));
        Part(rig, "Bumper R", PrimitiveMesh.Box, dark, new Vector3(0f, -0.07f, -half - 0.02f), new Vector3(0.94f, 0.08f, 0.06f));
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            Part(rig, "Headlight", PrimitiveMesh.Sphere, lamp, new Vector3(x, Floor + 0.12f, half + 0.005f), new Vector3(0.14f, 0.09f, 0.04f));
        }

        foreach (var z in new[] { half - 0.35f, -half + 0.35f })
        {
            foreach (var x in new[] { -0.44f, 0.44f })
            {
                var wheel = engine.Create("Wheel", rig.Transform);
                wheel.Transform.LocalPosition = new Vector3(x, -0.105f, z);
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                Part(wheel, "Tyre", PrimitiveMesh.Cylinder, rubber, Vector3.Zero, new Vector3(0.24f, 0.1f, 0.24f));
                Part(wheel, "Hub", PrimitiveMesh.Cylinder, hub, Vector3.Zero, new Vector3(0.13f, 0.11f, 0.13f));
                Part(wheel, "Spoke", PrimitiveMesh.Box, rubber, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.025f));
                model.AddWheel(wheel.Transform, 0.12f);
            }
        }

        var bus = root.AddComponent(new Bus
        {
            capacity = settings.Capacity,
            moveYAmount = settings.MoveYAmount,
            duration = settings.Duration,
        });
        bus.seats = BuildSeats(engine, rig, seat, settings.Seats, length);

        var badge = engine.Create("Symbol", rig.Transform);
        badge.Transform.LocalPosition = new Vector3(0f, Floor + 0.72f, -half + 0.24f);
        badge.AddComponent(new ColorSymbol { Source = root.GetComponent<CharacterAi>(), Size = 0.62f });
        return root;

        void Painted(string name, Vector3 position, Vector3 size) =>
            paint.AddPanel(Part(rig, name, PrimitiveMesh.Box, new Material("Bus Panel", Color.White) { OutlineWidth = 0.012f }, position, size));
    }

    /// <summary>Seat places in fill order: front row first, left to right; two abreast, three for big buses.</summary>
    private static Transform[] BuildSeats(Engine engine, SceneObject rig, Material cushion, int count, float length)
    {
        var seats = new Transform[Math.Max(0, count)];
        if (count <= 0)
        {
            return seats;
        }

        var across = count > 8 ? 3 : 2;
        var rows = (count + across - 1) / across;
        var pitch = rows > 1 ? MathF.Min(0.42f, (length - 0.58f) / (rows - 1)) : 0f;
        var spread = across == 3 ? 0.26f : 0.19f;
        for (var i = 0; i < count; i++)
        {
            var row = i / across;
            var col = i % across;
            var x = across == 3 ? (col - 1) * spread : (col == 0 ? -spread : spread);
            var z = (length / 2f) - 0.48f - (row * pitch);
            Part(rig, "Cushion", PrimitiveMesh.Box, cushion, new Vector3(x, Floor + 0.1f, z + 0.03f), new Vector3(across == 3 ? 0.22f : 0.26f, 0.2f, 0.2f));
            Part(rig, "Backrest", PrimitiveMesh.Box, cushion, new Vector3(x, Floor + 0.27f, z - 0.08f), new Vector3(across == 3 ? 0.22f : 0.26f, 0.2f, 0.05f));
            var place = engine.Create($"Seat {i}", rig.Transform);
            place.Transform.LocalPosition = new Vector3(x, Floor, z);
            place.Transform.LocalScale = new Vector3(SeatScale);
            seats[i] = place.Transform;
        }

        return seats;
    }

    private static MeshRenderer Part(SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 size) =>
        PuzzleTemplates.Prim(parent.Engine, parent, name, mesh, material, position, size);
}
