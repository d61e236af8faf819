/*
 * Turns the bus catalogue's JSON into a list of BusDesign records, or throws at the first check
 * that fails, so a partly valid list never comes out. Load and Parse differ only in where the text
 * comes from: both hand Read to ContentReader as the callback. Read builds each entry through Bus,
 * which calls Along for positions on the body and Handling for the driving figures. No state is
 * kept here; the reader r and the path string at travel down the calls, so that an error can name
 * the exact place.
 */
using System.Text.Json;
using Busway.Game.Common;

namespace Busway.Game.Vehicles;

/// <summary>
/// Reads the bus catalogue (Content/Vehicles/buses.json) and checks every bus: a name, a price of
/// 0 or more, positive sizes, axles front first along the body, doors on it, a gearbox that has
/// gears and an engine whose top speed is above its idle. A field left out takes the value of
/// <see cref="BusDesign"/> (the first bus's).
/// </summary>
public static class BusCatalogueReader
{
    /// <summary>
    /// Built from the program's own folder, not the working directory, so the catalogue is found
    /// wherever the game is started from.
    /// </summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Content", "Vehicles", "buses.json");

    public static IReadOnlyList<BusDesign> Load(string path) => ContentReader.Load(path, Read);

    public static IReadOnlyList<BusDesign> Parse(string json, string file = "buses.json") => ContentReader.Parse(json, file, Read);

    private static List<BusDesign> Read(ContentReader r, JsonElement root)
    {
        r.Fields(root, string.Empty, "buses");
        var buses = r.List(root, string.Empty, "buses", (e, at) => Bus(r, e, at));
        // BusCatalogue.At falls back to Buses[0], which needs at least one bus to exist.
        if (buses.Count == 0)
        {
            throw r.At(string.Empty, "buses", "must name at least one bus");
        }

        // FindIndex gives the first bus with this name, so a result below i means a repeat. With
        // names A, B, A, i = 1 finds 1 and passes, while i = 2 finds 0 and throws. The comparison
        // is case-sensitive.
        for (var i = 1; i < buses.Count; i++)
        {
            if (buses.FindIndex(b => b.Name == buses[i].Name) < i)
            {
                throw r.At($"buses[{i}]", "name", $"\"{buses[i].Name}\" is the name of an earlier bus");
            }
        }

        return buses;
    }

    private static BusDesign Bus(ContentReader r, JsonElement e, string at)
    {
        r.Fields(e, at, "name", "price", "body", "stripe", "length", "width", "height", "doubleDeck", "axles", "wheelDiameter", "doors", "handling", "camera");
        // Holds the defaults for fields left out. Name is a required member and has to be set
        // here, but it is not used as a fallback below.
        var d = new BusDesign { Name = string.Empty };
        // Read ahead of the other sizes because the axle and door positions are checked against
        // it.
        var length = r.Number(e, at, "length", d.Length, 0f, above: true);
        var axles = Along(r, e, at, "axles", d.Axles, 2, length);
        // Positions count forward from the centre, so each must be smaller than the last: 3.2,
        // -3.2 passes, while two equal positions throw.
        for (var i = 1; i < axles.Count; i++)
        {
            if (axles[i] >= axles[i - 1])
            {
                throw r.At(at, "axles", "must run front first (each further back than the one before)");
            }
        }

        // A default JsonElement has the kind Undefined, which here marks a bus without a camera
        // block. The two camera fields below test for it again, since reading a property from such
        // an element would throw.
        var camera = r.Has(e, "camera") ? e.GetProperty("camera") : default;
        if (camera.ValueKind != JsonValueKind.Undefined)
        {
            r.Fields(camera, at + ".camera", "distance", "height");
        }

        return new BusDesign
        {
            Name = r.Text(e, at, "name"),
            Price = r.Whole(e, at, "price", min: 0),
            Body = r.Colour(e, at, "body", d.Body),
            Stripe = r.Colour(e, at, "stripe", d.Stripe),
            Length = length,
            Width = r.Number(e, at, "width", d.Width, 0f, above: true),
            Height = r.Number(e, at, "height", d.Height, 0f, above: true),
            DoubleDeck = r.Flag(e, at, "doubleDeck"),
            Axles = axles,
            WheelDiameter = r.Number(e, at, "wheelDiameter", d.WheelDiameter, 0f, above: true),
            Doors = Along(r, e, at, "doors", d.Doors, 1, length),
            Handling = r.Has(e, "handling") ? Handling(r, e.GetProperty("handling"), at + ".handling") : d.Handling,
            CameraDistance = camera.ValueKind == JsonValueKind.Undefined ? d.CameraDistance : r.Number(camera, at + ".camera", "distance", d.CameraDistance, 0f, above: true),
            CameraHeight = camera.ValueKind == JsonValueKind.Undefined ? d.CameraHeight : r.Number(camera, at + ".camera", "height", d.CameraHeight, 0f, above: true),
        };
    }

    /// <summary>Positions along the body from its centre (axles, doors): at least <paramref name="least"/>, each on the body.</summary>
    private static IReadOnlyList<float> Along(ContentReader r, JsonElement e, string at, string field, IReadOnlyList<float> fallback, int least, float length)
    {
        if (!r.Has(e, field))
        {
            return fallback;
        }

        var list = r.Numbers(e.GetProperty(field), at, field, least);
        // The ends of the body count as on it: with a length of 10, both 5 and -5 pass and 5.1
        // throws.
        for (var i = 0; i < list.Length; i++)
        {
            if (MathF.Abs(list[i]) > length / 2f)
            {
                throw r.At(at, $"{field}[{i}]", $"must lie on the bus, within {length / 2f} m of its centre");
            }
        }

        return list;
    }

    private static BusHandling Handling(ContentReader r, JsonElement e, string at)
    {
        r.Fields(e, at, "mass", "enginePower", "maxDriveForce", "topSpeedKmh", "reverseSpeedKmh", "brakeForce", "maxSteerDegrees", "highSpeedSteerDegrees", "grip", "springRate", "dampingRatio", "antiRoll", "gearRatios", "finalDrive", "idleRpm", "maxRpm");
        var d = new BusHandling();
        float Positive(string field, float fallback) => r.Number(e, at, field, fallback, 0f, above: true);
        // At least one gear is required because BusFigures.FlatOut starts in gear 1 and reads
        // ratios[0] straight away.
        var gears = r.Has(e, "gearRatios") ? r.Numbers(e.GetProperty("gearRatios"), at, "gearRatios", 1) : d.GearRatios;
        // With a ratio of 0, FlatOut would work out an engine speed of 0 in that gear and never
        // shift up from it.
        for (var i = 0; i < gears.Count; i++)
        {
            if (gears[i] <= 0f)
            {
                throw r.At(at, $"gearRatios[{i}]", "must be above 0");
            }
        }

        // Both speeds are compared after defaults are filled in, so giving only one can still
        // fail: an idleRpm of 2400 alone meets the default maxRpm of 2300 and throws.
        var idle = Positive("idleRpm", d.IdleRpm);
        var max = Positive("maxRpm", d.MaxRpm);
        if (max <= idle)
        {
            throw r.At(at, "maxRpm", $"must be above the idle speed ({idle} rpm)");
        }

        // AntiRoll bypasses Positive and is read without above: true, since a stiffness of 0
        // simply means no anti-roll force.
        return new BusHandling
        {
            Mass = Positive("mass", d.Mass),
            EnginePower = Positive("enginePower", d.EnginePower),
            MaxDriveForce = Positive("maxDriveForce", d.MaxDriveForce),
            TopSpeedKmh = Positive("topSpeedKmh", d.TopSpeedKmh),
            ReverseSpeedKmh = Positive("reverseSpeedKmh", d.ReverseSpeedKmh),
            BrakeForce = Positive("brakeForce", d.BrakeForce),
            MaxSteerDegrees = Positive("maxSteerDegrees", d.MaxSteerDegrees),
            HighSpeedSteerDegrees = Positive("highSpeedSteerDegrees", d.HighSpeedSteerDegrees),
            Grip = Positive("grip", d.Grip),
            SpringRate = Positive("springRate", d.SpringRate),
            DampingRatio = Positive("dampingRatio", d.DampingRatio),
            AntiRoll = r.Number(e, at, "antiRoll", d.AntiRoll, 0f),
            GearRatios = gears,
            FinalDrive = Positive("finalDrive", d.FinalDrive),
            IdleRpm = idle,
            MaxRpm = max,
        };
    }
}
