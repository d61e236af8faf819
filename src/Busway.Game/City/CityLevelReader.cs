/*
 * Turns a city file's JSON text into a CityLevel, or throws a CityLevelException that names the
 * entry and field at fault. Read parses the text, then builds the level in one object initializer
 * whose values come from the nested Reader, which checks JSON shape and types and passes labels
 * such as "roads[3]" down to its helpers for the error. The finished level then goes to
 * CityLevelValidator and CityMissionValidator, which judge what the values mean together. Nothing
 * is returned until both have passed, and CityLevelLoader turns the exception into an error value.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Busway.Platform.Mathematics;
using Busway.Platform.Storage;

namespace Busway.Game.City;

/// <summary>
/// Reads a city file and checks it: every fault names the file, the entry and the field, and the
/// first one found stops the read (a half-read city is never built).
/// </summary>
public static class CityLevelReader
{
    /// <summary>Reads and checks a city; <paramref name="events"/> are the road events the game plays (without them any event tag is taken).</summary>
    public static CityLevel Read(string json, string file, CityEventRules? events = null)
    {
        // Declared outside the try so that the catch covers parsing alone; faults found while
        // building the level pass through as they are.
        JsonDocument doc;
        try
        {
            // Comments and a comma after the last item are accepted, so a file may carry notes
            // even though strict JSON forbids them.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // With entry and field both empty, CityLevelError prints just the file name and the
            // message, so the text has to read on from the name.
            throw Fail(file, string.Empty, string.Empty, $"is {JsonText.Describe(e)}");
        }

        // Elements are views into the document and die with it. The level may therefore hold only
        // strings, numbers and filled lists by the end of this block, never a JsonElement or a
        // lazy query over one.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, and the
            // lookups below call it on the root directly, so this test has to come first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(file, string.Empty, string.Empty, "must hold one JSON object");
            }

            var r = new Reader(file);
            // Initializers run in the order written here, so with two faults in a file the one
            // reported is the first in this order, not the first in the file. Lists marked
            // required: false come out empty when absent; junctions, roads, stops and route must
            // be present. Property names not asked for are ignored.
            var level = new CityLevel
            {
                Name = r.Text(root, string.Empty, "name"),
                Start = r.Pose(r.Required(root, string.Empty, "start"), "start"),
                Ground = root.TryGetProperty("ground", out var g) ? r.Colour(g, string.Empty, "ground") : DefaultGround,
                Junctions = r.List(root, "junctions", (e, at) => new CityJunction(r.Text(e, at, "id"), r.Point(r.Required(e, at, "at"), at, "at"), r.Number(e, at, "height", 0f))),
                Roads = r.List(root, "roads", (e, at) => new CityRoad(r.Text(e, at, "from"), r.Text(e, at, "to")) { Via = e.TryGetProperty("via", out var via) ? r.Points(via, at, "via") : [] }),
                Buildings = r.List(root, "buildings", (e, at) => new CityBuilding(
                    r.Point(r.Required(e, at, "at"), at, "at"),
                    r.Point(r.Required(e, at, "size"), at, "size"),
                    r.Number(e, at, "height"),
                    r.Colour(r.Required(e, at, "color"), at, "color"))
                { Style = r.OptionalText(e, at, "style") ?? CityStyles.Block }, required: false),
                Parks = r.List(root, "parks", (e, at) => new CityPark(r.Point(r.Required(e, at, "at"), at, "at"), r.Point(r.Required(e, at, "size"), at, "size")) { Paved = r.Flag(e, at, "paved") }, required: false),
                Style = r.OptionalText(root, string.Empty, "style") ?? CityStyles.Town,
                Water = r.List(root, "water", (e, at) => new CityArea(r.Point(r.Required(e, at, "at"), at, "at"), r.Point(r.Required(e, at, "size"), at, "size")), required: false),
                Bridges = r.List(root, "bridges", (e, at) => new CityBridge(r.Point(r.Required(e, at, "at"), at, "at"), r.Point(r.Required(e, at, "size"), at, "size"), r.Number(e, at, "heading", 0f)), required: false),
                Landmarks = r.List(root, "landmarks", (e, at) => new CityLandmark(r.Text(e, at, "kind"), r.Point(r.Required(e, at, "at"), at, "at"), r.Number(e, at, "heading", 0f), r.Number(e, at, "scale", 1f)), required: false),
                Fields = r.List(root, "fields", (e, at) => new CityField(
                    r.Point(r.Required(e, at, "at"), at, "at"),
                    r.Point(r.Required(e, at, "size"), at, "size"),
                    r.Number(e, at, "heading", 0f),
                    r.Colours(r.Required(e, at, "crops"), at, "crops"),
                    r.OptionalText(e, at, "edge") ?? CityLandmarks.Fence), required: false),
                Props = r.List(root, "props", (e, at) => new CityProp(r.Text(e, at, "kind"), r.Point(r.Required(e, at, "at"), at, "at"), r.Number(e, at, "heading", 0f)), required: false),
                Stops = r.List(root, "stops", (e, at) => new CityStop(r.Text(e, at, "id"), r.Text(e, at, "name"), r.Point(r.Required(e, at, "at"), at, "at"), r.Number(e, at, "heading", 0f))),
                Route = r.List(root, "route", (e, at) => new CityRouteStage(
                    r.Text(e, at, "name"),
                    r.Points(r.Required(e, at, "waypoints"), at, "waypoints"),
                    e.TryGetProperty("trigger", out var t) ? r.Trigger(t, at + ".trigger") : null)),
                PedestrianPaths = r.List(root, "pedestrianPaths", (e, at) => r.Points(e, at, string.Empty), required: false),
                Events = r.List(root, "events", (e, at) => r.Trigger(e, at) with { View = r.EventView(e, at) }, required: false),
                Mission = root.TryGetProperty("mission", out var mission) ? r.Mission(mission) : null,
                Lights = r.List(root, "lights", (e, at) => r.Pose(e, at), required: false),
                Sky = CitySkyReader.Read(root, file),
            };
            // Runs before the mission check. Its street check comes first and proves that both
            // junction ids of a road exist, which CityLevel.Centreline relies on without testing.
            CityLevelValidator.Check(level, file);
            CityMissionValidator.Check(level, file, events);
            return level;
        }
    }

    /// <summary>
    /// Repeats the default of CityLevel.Ground, because the initializer in Read assigns Ground even
    /// when the file has none and so overrides the record's own value. Change both together.
    /// </summary>
    private static readonly Color DefaultGround = new(0.46f, 0.66f, 0.38f);

    /// <summary>
    /// Builds the exception and leaves the throw to the caller, which lets it stand in ?? and ?:
    /// expressions. CityLevelValidator reports through it too, so shape faults and rule faults look
    /// alike.
    /// </summary>
    internal static CityLevelException Fail(string file, string entry, string field, string message) => new(new CityLevelError(file, entry, field, message));

    /// <summary>
    /// Holds the file name so that helpers pass only an entry and a field. CityLevelError joins
    /// those two with a dot: "buildings[12]" and "height" give "buildings[12].height".
    /// </summary>
    private sealed class Reader(string file)
    {
        public CityLevelException At(string entry, string field, string message) => Fail(file, entry, field, message);

        /// <summary>
        /// A property given as null counts as missing. The object test also catches list items that
        /// are arrays: List lets them through, and they are refused here.
        /// </summary>
        public JsonElement Required(JsonElement e, string entry, string field) =>
            e.ValueKind != JsonValueKind.Object ? throw At(entry, string.Empty, "must be an object")
            : e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null ? v : throw At(entry, field, "is missing");

        public string Text(JsonElement e, string entry, string field)
        {
            var v = Required(e, entry, field);
            // Blank text is refused, but good text is returned untrimmed, so an id with a stray
            // space will not match the same id without it.
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            {
                throw At(entry, field, "must be a non-empty text");
            }

            return v.GetString()!;
        }

        /// <summary>A text that may be left out (null then), but not given empty or as something else.</summary>
        public string? OptionalText(JsonElement e, string entry, string field) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(field, out _) ? Text(e, entry, field) : null;

        /// <summary>
        /// Absent means false, while null or "true" in quotes is a fault. The element must already
        /// be known to be an object; for parks, Required has checked that while reading "at".
        /// </summary>
        public bool Flag(JsonElement e, string entry, string field) =>
            !e.TryGetProperty(field, out var v) ? false
            : v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean()
            : throw At(entry, field, $"must be true or false, not {Show(v)}");

        /// <summary>A non-empty list of colours.</summary>
        public IReadOnlyList<Color> Colours(JsonElement v, string entry, string field)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0)
            {
                throw At(entry, field, $"must be a list of one colour or more, not {Show(v)}");
            }

            var list = new List<Color>();
            var i = 0;
            foreach (var c in v.EnumerateArray())
            {
                // The index goes into the field, so a bad third crop colour reads
                // "fields[0].crops[2]".
                list.Add(Colour(c, entry, $"{field}[{i++}]"));
            }

            return list;
        }

        /// <summary>
        /// Without a fallback the number is required. The fallback stands in only for an absent
        /// property: "height": null reaches the private overload and is refused.
        /// </summary>
        public float Number(JsonElement e, string entry, string field, float? fallback = null)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw At(entry, string.Empty, "must be an object");
            }

            if (!e.TryGetProperty(field, out var v))
            {
                return fallback ?? throw At(entry, field, "is missing");
            }

            return Number(v, entry, field);
        }

        /// <summary>
        /// A number beyond float range, such as 1e39, can come back as infinity, hence the finite
        /// test. Numbers in quotes are refused.
        /// </summary>
        private float Number(JsonElement v, string entry, string field) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw At(entry, field, $"must be a number, not {Show(v)}");

        /// <summary>
        /// The second number is ground z but is stored in Vector2.Y, so Y on a ground position
        /// means z wherever these points are used.
        /// </summary>
        public Vector2 Point(JsonElement v, string entry, string field)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            {
                throw At(entry, field, $"must be [x, z], not {Show(v)}");
            }

            return new Vector2(Number(v[0], entry, field), Number(v[1], entry, field));
        }

        /// <summary>
        /// An empty list passes here. For "via" that means a straight road; waypoints and
        /// pedestrian paths get their minimum of two points from CityLevelValidator.
        /// </summary>
        public IReadOnlyList<Vector2> Points(JsonElement v, string entry, string field)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                throw At(entry, field, $"must be a list of [x, z] points, not {Show(v)}");
            }

            var list = new List<Vector2>();
            var i = 0;
            foreach (var p in v.EnumerateArray())
            {
                // The field is empty when the entry itself is the list, as with pedestrianPaths,
                // and the index then stands alone as the field.
                list.Add(Point(p, entry, field.Length == 0 ? $"[{i++}]" : $"{field}[{i++}]"));
            }

            return list;
        }

        public Color Colour(JsonElement v, string entry, string field)
        {
            var text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            // The length is tested before text[0] and the slice are touched, so short text cannot
            // run out of range; "#fff" fails on length. The parsed number is discarded, as
            // Color.FromHex does the conversion.
            if (text is null || text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            {
                throw At(entry, field, $"must be a colour like \"#a0b0c0\", not {Show(v)}");
            }

            return Color.FromHex(text);
        }

        /// <summary>
        /// A missing heading is 0, which faces +Z.
        /// </summary>
        public GroundPose Pose(JsonElement e, string entry) => new(Point(Required(e, entry, "at"), entry, "at"), Number(e, entry, "heading", 0f));

        /// <summary>
        /// Serves both route stages and road events. Reading "size" through Required first also
        /// proves the element is an object, which the direct "stop" lookup needs.
        /// </summary>
        public CityTrigger Trigger(JsonElement e, string entry)
        {
            var size = Required(e, entry, "size");
            if (size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 3)
            {
                throw At(entry, "size", $"must be [width, height, depth], not {Show(size)}");
            }

            var s = new Vector3(Number(size[0], entry, "size"), Number(size[1], entry, "size"), Number(size[2], entry, "size"));
            // A trigger may have no stop, but one that is given must be non-empty text. Whether a
            // route trigger's stop exists is checked later, in CityLevelValidator, once the stops
            // are read.
            var stop = e.TryGetProperty("stop", out var st) ? Text(e, entry, "stop") : null;
            _ = st;
            return new CityTrigger(Text(e, entry, "tag"), Point(Required(e, entry, "at"), entry, "at"), Number(e, entry, "heading", 0f), s, stop);
        }

        /// <summary>The level's <c>mission</c> object: <c>boarding</c>, <c>pickupOrbit</c> and <c>dropoffOrbit</c> [x, y], all whole numbers.</summary>
        public CityMission Mission(JsonElement v)
        {
            const string at = "mission";
            if (v.ValueKind != JsonValueKind.Object)
            {
                // The name goes in as the field with an empty entry, so the fault reads "mission:
                // must be an object"; faults inside it read "mission.boarding".
                throw At(string.Empty, at, $"must be an object, not {Show(v)}");
            }

            return new CityMission(Whole(Required(v, at, "boarding"), at, "boarding"), Orbit(v, at, "pickupOrbit"), Orbit(v, at, "dropoffOrbit"));
        }

        private CityOrbit Orbit(JsonElement e, string entry, string field)
        {
            var v = Required(e, entry, field);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            {
                throw At(entry, field, $"must be [x, y] in whole degrees, not {Show(v)}");
            }

            return new CityOrbit(Whole(v[0], entry, field), Whole(v[1], entry, field));
        }

        /// <summary>
        /// Fractions and values outside 32 bits are refused rather than rounded, and so is 2.0,
        /// since the text must be a plain integer.
        /// </summary>
        private int Whole(JsonElement v, string entry, string field) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw At(entry, field, $"must be a whole number, not {Show(v)}");

        /// <summary>An event's optional <c>view</c>: <c>eye</c> and <c>focus</c> [x, y, z] in the frame of its spot.</summary>
        public CityEventView? EventView(JsonElement e, string entry)
        {
            // Calls TryGetProperty directly, so it relies on Trigger having read the same element
            // first. Only an absent view gives null; "view": null is refused below.
            if (!e.TryGetProperty("view", out var v))
            {
                return null;
            }

            var at = entry + ".view";
            if (v.ValueKind != JsonValueKind.Object)
            {
                throw At(entry, "view", $"must be an object with eye and focus, not {Show(v)}");
            }

            return new CityEventView(Point3(Required(v, at, "eye"), at, "eye"), Point3(Required(v, at, "focus"), at, "focus"));
        }

        private Vector3 Point3(JsonElement v, string entry, string field) =>
            v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3
                ? new Vector3(Number(v[0], entry, field), Number(v[1], entry, field), Number(v[2], entry, field))
                : throw At(entry, field, $"must be [x, y, z], not {Show(v)}");

        /// <summary>
        /// Reads a list held directly by the root and hands each element to the callback with its
        /// label, such as "roads[3]". Items are converted at once, so the first bad one stops the
        /// read and no part of the list escapes.
        /// </summary>
        public IReadOnlyList<T> List<T>(JsonElement root, string field, Func<JsonElement, string, T> item, bool required = true)
        {
            if (!root.TryGetProperty(field, out var v))
            {
                return required ? throw At(string.Empty, field, "is missing") : [];
            }

            if (v.ValueKind != JsonValueKind.Array)
            {
                throw At(string.Empty, field, "must be a list");
            }

            var list = new List<T>();
            var i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var at = $"{field}[{i++}]";
                // Arrays are let through because a pedestrian path is itself a list of points.
                // Callbacks that expect an object refuse an array through their own Required, Text
                // or Number call.
                if (e.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
                {
                    throw At(at, string.Empty, $"must be an object, not {Show(e)}");
                }

                list.Add(item(e, at));
            }

            return list;
        }

        private static string Show(JsonElement v)
        {
            // Quotes the value as the file writes it, cut to 40 characters and an ellipsis, so
            // that a large misplaced object does not flood the error message.
            var raw = v.GetRawText();
            return raw.Length > 40 ? raw[..40] + "…" : raw;
        }
    }
}
