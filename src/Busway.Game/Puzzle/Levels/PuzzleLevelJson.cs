/*
 * Converts between level JSON and PuzzleLevelData. Read parses the text and wraps each JSON object
 * in a Reader, whose typed methods fetch fields, fall back to defaults and throw errors that carry
 * the path of the entry; Done then rejects fields that nobody asked for, so it must run after the
 * last read. Write builds a JsonNode tree and Format lays it out, using Inline to decide what fits
 * on one line. A field added to one side needs adding to the other: only written, it is rejected
 * on reading; only read, it is lost on saving.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Busway.Game.Common;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// Reads and writes level files by hand (no reflection): every field is named here once, in
/// the order files are written, and a field this code does not know is an error rather than
/// silently ignored, so a typo in a hand-edited file is caught.
/// </summary>
internal static class PuzzleLevelJson
{
    /// <summary>
    /// Comments and trailing commas are allowed for files edited by hand. Comments are skipped, not
    /// stored, so they don't survive a read followed by a write.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonSerializerOptions ValueOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// Widest one-line value in characters, counting its indentation but not the key in front of it
    /// or the comma after it.
    /// </summary>
    private const int InlineWidth = 100;

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>Reads a level; format errors throw <see cref="PuzzleLevelException"/> naming file, entry and field.</summary>
    public static PuzzleLevelData Read(string json, string fileName)
    {
        // Declared outside the try so that the catch covers only the parsing; the errors thrown
        // further down pass through unchanged.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? $"line {l + 1}" : string.Empty;
            throw new PuzzleLevelException(new PuzzleLevelError(fileName, line, string.Empty, $"not valid JSON ({FirstSentence(e.Message)})"));
        }

        using (doc)
        {
            var ctx = new Context(fileName);
            var root = new Reader(ctx, doc.RootElement, string.Empty);
            // The new object already holds the defaults. The blocks below pass the current value
            // as the fallback, so an absent field, or an absent object, leaves its default in
            // place.
            var data = new PuzzleLevelData
            {
                Name = root.String("name", required: true)!,
            };

            root.Object("gridCreator", g =>
            {
                var d = data.GridCreator;
                d.StartTransform = g.Vector("startTransform", d.StartTransform);
                d.TargetTransform = g.Vector("targetTransform", d.TargetTransform);
                d.RowCount = g.Int("rowCount", d.RowCount);
                d.ColumnCount = g.Int("columnCount", d.ColumnCount);
                d.DistanceBetweenGridParts = g.Float("distanceBetweenGridParts", d.DistanceBetweenGridParts);
                d.NumberOfBusLineSlots = g.Int("numberOfBusLineSlots", d.NumberOfBusLineSlots);
                d.Spacing = g.Float("spacing", d.Spacing);
                d.BusLineSlotsPoint = g.Vector("busLineSlotsPoint", d.BusLineSlotsPoint);
                d.RandomCharacterCount = g.Int("randomCharacterCount", d.RandomCharacterCount);
                d.RandomCharacterColorType = g.Colour("randomCharacterColorType", d.RandomCharacterColorType);
            });

            // An absent list gives an empty one. Row and column are required because a cell
            // without them would silently land on 0,0.
            data.Cells = root.List("cells", c => new CellData
            {
                Row = c.Int("row", 0, required: true),
                Column = c.Int("column", 0, required: true),
                Color = c.Colour("color", ColorType.Red),
                Passenger = c.Bool("passenger", false),
            });

            data.Feeders = root.List("feeders", f => new FeederData
            {
                Row = f.Int("row", 0, required: true),
                Column = f.Int("column", 0, required: true),
            });

            data.Slots = root.VectorList("slots");

            root.Object("busManager", b =>
            {
                var d = data.BusManager;
                d.Position = b.Vector("position", d.Position);
                d.DestinationPoint = b.Vector("destinationPoint", d.DestinationPoint);
                d.BusExitPoint = b.Vector("busExitPoint", d.BusExitPoint);
                d.MoveDuration = b.Float("moveDuration", d.MoveDuration);
                d.ColorType = b.Colour("colorType", d.ColorType);
                // The prefab has no colour of its own: a "color" field here is not read and is
                // therefore reported as unknown.
                b.Object("busPrefab", p => d.BusPrefab = ReadBus(p, withColour: false));
            });

            data.Buses = root.List("buses", b => ReadBus(b, withColour: true));

            root.Object("timer", t => data.Timer.TimeRemaining = t.Float("timeRemaining", data.Timer.TimeRemaining));

            root.Object("camera", c =>
            {
                var d = data.Camera;
                d.Position = c.Vector("position", d.Position);
                d.Euler = c.Vector("euler", d.Euler);
                d.FieldOfView = c.Float("fieldOfView", d.FieldOfView);
            });

            // Only the colour's name is required. No default colours are filled in when the list
            // is absent.
            data.Colors = root.List("colors", c => new ColorEntryData
            {
                ColorType = c.Colour("colorType", ColorType.Red, required: true),
                Color = c.Hex("color", Color.White),
                OutlineColor = c.Hex("outlineColor", Color.White),
                OutlineWidth = c.Float("outlineWidth", 0.022f),
            });

            data.PreventSelection = root.Bool("preventSelection", false);

            root.Object("panels", p =>
            {
                var d = data.Panels;
                p.Object("complete", t => d.Complete = ReadPanel(t, d.Complete));
                p.Object("fail", t => d.Fail = ReadPanel(t, d.Fail));
                p.Object("timeOut", t => d.TimeOut = ReadPanel(t, d.TimeOut));
                p.Object("timerIntro", t => d.TimerIntro = ReadPanel(t, d.TimerIntro));
            });

            // Object and List call Done for the readers they make; the root reader is made by hand
            // and needs its own call, after the last field has been read.
            root.Done();
            return data;
        }
    }

    /// <summary>
    /// Shared by the queue, where the colour is required, and the prefab, where it is not allowed.
    /// </summary>
    private static BusData ReadBus(Reader r, bool withColour)
    {
        var bus = new BusData();
        if (withColour)
        {
            bus.Color = r.Colour("color", ColorType.Red, required: true);
        }

        // Capacity has to be read before the seats, because it is their default: an entry with
        // only "capacity": 4 gets 4 seats.
        bus.Capacity = r.Int("capacity", bus.Capacity);

        // A bus with no seat count given has one seat per passenger.
        bus.Seats = r.Int("seats", bus.Capacity);
        bus.MoveYAmount = r.Float("moveYAmount", bus.MoveYAmount);
        bus.Duration = r.Float("duration", bus.Duration);
        return bus;
    }

    /// <summary>
    /// Only an absent or null text falls back to the default; an empty string is kept, so a file
    /// can blank a title.
    /// </summary>
    private static PanelText ReadPanel(Reader r, PanelText defaults) => new()
    {
        Title = r.String("title") ?? defaults.Title,
        Message = r.String("message") ?? defaults.Message,
    };

    /// <summary>
    /// The parser's message ends with its own position details, which the error already gives as a
    /// line. "'x' is an invalid start of a value. LineNumber: 6 | BytePositionInLine: 4." is cut to
    /// "'x' is an invalid start of a value".
    /// </summary>
    private static string FirstSentence(string message)
    {
        var s = message;
        foreach (var marker in new[] { " Path:", " LineNumber:" })
        {
            var cut = s.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0)
            {
                s = s[..cut];
            }
        }

        return s.TrimEnd('.', ' ');
    }

    private sealed class Context(string fileName)
    {
        public string FileName { get; } = fileName;

        /// <summary>
        /// Builds the exception without throwing it, so callers write throw themselves and the
        /// compiler knows the path ends there.
        /// </summary>
        public PuzzleLevelException Error(string entry, string field, string message) =>
            new(new PuzzleLevelError(FileName, entry, field, message));
    }

    /// <summary>Reads the fields of one JSON object, remembering which were read so the rest can be reported.</summary>
    private sealed class Reader
    {
        private readonly Context _ctx;
        private readonly JsonElement _element;
        /// <summary>
        /// Names asked for so far, whether or not the file has them. Case matters, as it does in
        /// the JSON lookup.
        /// </summary>
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);

        public Reader(Context ctx, JsonElement element, string entry)
        {
            _ctx = ctx;
            Entry = entry;
            if (element.ValueKind != JsonValueKind.Object)
            {
                // The path of this object is split so the error names the parent as entry:
                // "busManager.busPrefab" gives entry "busManager" and field "busPrefab". A list
                // item such as "buses[2]" has no dot and goes into the field alone, and for the
                // root both are empty.
                var (e, f) = Split(entry);
                throw ctx.Error(e, f, $"expected an object {{ ... }}, found {Describe(element)}");
            }

            _element = element;
        }

        public string Entry { get; }

        private static (string Entry, string Field) Split(string path)
        {
            // Cuts at the last dot, so the field is the innermost name and the entry is the rest
            // of the path.
            var dot = path.LastIndexOf('.');
            return dot < 0 ? (string.Empty, path) : (path[..dot], path[(dot + 1)..]);
        }

        private bool TryGet(string field, out JsonElement value)
        {
            // Recorded before the lookup, so that absent fields also appear among the known fields
            // Done suggests.
            _read.Add(field);
            // An explicit null counts as absent: it yields the default, or the "missing" error if
            // the field is required. When a name occurs twice in an object, the last one is used.
            return _element.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;
        }

        private PuzzleLevelException Error(string field, string message) => _ctx.Error(Entry, field, message);

        private PuzzleLevelException Missing(string field) => Error(field, "missing; this field is required");

        public int Int(string field, int defaultValue, bool required = false)
        {
            if (!TryGet(field, out var v))
            {
                return required ? throw Missing(field) : defaultValue;
            }

            // TryGetInt32 fails for fractions such as 2.5 and for numbers outside the int range
            // such as 3000000000, so these end in the error below and are not rounded or cut.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
            {
                return i;
            }

            throw Error(field, $"expected a whole number, found {Describe(v)}");
        }

        public float Float(string field, float defaultValue)
        {
            if (!TryGet(field, out var v))
            {
                return defaultValue;
            }

            // A number too large for a float, such as 1e50, can be parsed as infinity, so the
            // finite check is needed as well.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
            {
                return f;
            }

            throw Error(field, $"expected a number, found {Describe(v)}");
        }

        public bool Bool(string field, bool defaultValue)
        {
            if (!TryGet(field, out var v))
            {
                return defaultValue;
            }

            // Only the JSON literals count; the text "true" in quotes is an error.
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(field, $"expected true or false, found {Describe(v)}"),
            };
        }

        /// <summary>
        /// Returns null only for an absent field that is not required, which is why the caller that
        /// requires the name can treat the result as not null.
        /// </summary>
        public string? String(string field, bool required = false)
        {
            if (!TryGet(field, out var v))
            {
                return required ? throw Missing(field) : null;
            }

            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(field, $"expected text in quotes, found {Describe(v)}");
        }

        public ColorType Colour(string field, ColorType defaultValue, bool required = false)
        {
            var text = String(field, required);
            if (text is null)
            {
                return defaultValue;
            }

            // The text must match a name exactly, so "red" is refused for Red. Enum.Parse on the
            // raw text would also accept numbers such as "1" and lists separated by commas.
            foreach (var name in Enum.GetNames<ColorType>())
            {
                if (name == text)
                {
                    return Enum.Parse<ColorType>(name);
                }
            }

            throw Error(field, $"\"{text}\" is not a colour; use one of {string.Join(", ", Enum.GetNames<ColorType>())}");
        }

        public Color Hex(string field, Color defaultValue)
        {
            var text = String(field);
            if (text is null)
            {
                return defaultValue;
            }

            // Turns the format error from FromHex into one that names the file, entry and field.
            try
            {
                return Color.FromHex(text);
            }
            catch (FormatException)
            {
                throw Error(field, $"\"{text}\" is not a colour code; write #RRGGBB or #RRGGBBAA");
            }
        }

        public Vector3 Vector(string field, Vector3 defaultValue)
        {
            if (!TryGet(field, out var v))
            {
                return defaultValue;
            }

            return ToVector(v, Entry, field);
        }

        /// <summary>
        /// Shared by single positions and position lists, so entry and field are passed in: a list
        /// item gives "slots[1]" as the entry and an empty field.
        /// </summary>
        private Vector3 ToVector(JsonElement v, string entry, string field)
        {
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
            {
                // The length was checked above, so i stays within 0 to 2. It counts from zero in
                // the message too: in [1, "a", 3] the text is found at place 1.
                Span<float> xyz = stackalloc float[3];
                var i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f))
                    {
                        throw _ctx.Error(entry, field, $"expected [x, y, z] of numbers, found {Describe(item)} at place {i}");
                    }

                    xyz[i++] = f;
                }

                return new Vector3(xyz[0], xyz[1], xyz[2]);
            }

            throw _ctx.Error(entry, field, $"expected a position [x, y, z], found {Describe(v)}");
        }

        public void Object(string field, Action<Reader> read)
        {
            // When the object is absent the callback does not run, so whatever it would have set
            // keeps its default.
            if (!TryGet(field, out var v))
            {
                return;
            }

            // The inner reader carries the full path for its errors and its own set of read names.
            // Done comes after the callback, since before it every field would look unknown.
            var inner = new Reader(_ctx, v, Join(Entry, field));
            read(inner);
            inner.Done();
        }

        public List<T> List<T>(string field, Func<Reader, T> read)
        {
            var list = new List<T>();
            if (!TryGet(field, out var v))
            {
                return list;
            }

            if (v.ValueKind != JsonValueKind.Array)
            {
                // A single object where a list belongs is an error; it is not taken as a list of
                // one.
                throw Error(field, $"expected a list [ ... ], found {Describe(v)}");
            }

            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // Items are numbered from zero, so the third bus is "buses[2]". Each item is
                // checked for unknown fields before the next is read, and the first error ends the
                // whole read.
                var inner = new Reader(_ctx, item, $"{Join(Entry, field)}[{i}]");
                list.Add(read(inner));
                inner.Done();
                i++;
            }

            return list;
        }

        /// <summary>
        /// Separate from List because the items are arrays, which the Reader constructor would
        /// refuse.
        /// </summary>
        public List<Vector3> VectorList(string field)
        {
            var list = new List<Vector3>();
            if (!TryGet(field, out var v))
            {
                return list;
            }

            if (v.ValueKind != JsonValueKind.Array)
            {
                throw Error(field, $"expected a list of positions, found {Describe(v)}");
            }

            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                list.Add(ToVector(item, $"{Join(Entry, field)}[{i}]", string.Empty));
                i++;
            }

            return list;
        }

        /// <summary>Reports the first field of this object that nothing read.</summary>
        public void Done()
        {
            // Goes through the fields in file order and throws at the first one not asked for.
            foreach (var property in _element.EnumerateObject())
            {
                if (_read.Contains(property.Name))
                {
                    continue;
                }

                // Looks for a name that differs only in case: "RowCount" gets the hint "rowCount",
                // while other misspellings get the list of known fields.
                var near = _read.FirstOrDefault(k => string.Equals(k, property.Name, StringComparison.OrdinalIgnoreCase));
                var hint = near is null ? $"known fields here: {string.Join(", ", _read)}" : $"did you mean \"{near}\"?";
                throw Error(property.Name, $"unknown field ({hint})");
            }
        }

        private static string Join(string entry, string field) => entry.Length == 0 ? field : $"{entry}.{field}";
    }

    /// <summary>
    /// Shows the offending value in error messages. Numbers appear exactly as typed in the file,
    /// containers only by kind, and null as "nothing".
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    // ---- writing ---------------------------------------------------------------------------

    /// <summary>The level as text: always every field, in a fixed order, small objects on one line.</summary>
    public static string Write(PuzzleLevelData data)
    {
        var g = data.GridCreator;
        var b = data.BusManager;
        // JsonObject keeps the order in which fields are added, so the order here is the order in
        // the file. The names must match those in Read letter for letter.
        var root = new JsonObject
        {
            ["name"] = data.Name,
            ["gridCreator"] = new JsonObject
            {
                ["startTransform"] = Vec(g.StartTransform),
                ["targetTransform"] = Vec(g.TargetTransform),
                ["rowCount"] = g.RowCount,
                ["columnCount"] = g.ColumnCount,
                ["distanceBetweenGridParts"] = g.DistanceBetweenGridParts,
                ["numberOfBusLineSlots"] = g.NumberOfBusLineSlots,
                ["spacing"] = g.Spacing,
                ["busLineSlotsPoint"] = Vec(g.BusLineSlotsPoint),
                ["randomCharacterCount"] = g.RandomCharacterCount,
                ["randomCharacterColorType"] = g.RandomCharacterColorType.ToString(),
            },
            ["cells"] = Array(data.Cells, c => new JsonObject
            {
                ["row"] = c.Row,
                ["column"] = c.Column,
                ["color"] = c.Color.ToString(),
                ["passenger"] = c.Passenger,
            }),
            ["feeders"] = Array(data.Feeders, f => new JsonObject { ["row"] = f.Row, ["column"] = f.Column }),
            ["slots"] = Array(data.Slots, Vec),
            ["busManager"] = new JsonObject
            {
                ["position"] = Vec(b.Position),
                ["destinationPoint"] = Vec(b.DestinationPoint),
                ["busExitPoint"] = Vec(b.BusExitPoint),
                ["moveDuration"] = b.MoveDuration,
                ["colorType"] = b.ColorType.ToString(),
                ["busPrefab"] = Bus(b.BusPrefab, withColour: false),
            },
            ["buses"] = Array(data.Buses, bus => Bus(bus, withColour: true)),
            ["timer"] = new JsonObject { ["timeRemaining"] = data.Timer.TimeRemaining },
            ["camera"] = new JsonObject
            {
                ["position"] = Vec(data.Camera.Position),
                ["euler"] = Vec(data.Camera.Euler),
                ["fieldOfView"] = data.Camera.FieldOfView,
            },
            ["colors"] = Array(data.Colors, c => new JsonObject
            {
                ["colorType"] = c.ColorType.ToString(),
                ["color"] = HexOf(c.Color),
                ["outlineColor"] = HexOf(c.OutlineColor),
                ["outlineWidth"] = c.OutlineWidth,
            }),
            ["preventSelection"] = data.PreventSelection,
            ["panels"] = new JsonObject
            {
                ["complete"] = Panel(data.Panels.Complete),
                ["fail"] = Panel(data.Panels.Fail),
                ["timeOut"] = Panel(data.Panels.TimeOut),
                ["timerIntro"] = Panel(data.Panels.TimerIntro),
            },
        };

        // Lines end in \n on every platform, so the same level gives the same text anywhere.
        var sb = new StringBuilder();
        Format(root, sb, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when the colour is not opaque.</summary>
    public static string HexOf(Color c)
    {
        // Relies on ToHex writing upper-case digits with alpha last: "#3366CCFF" is shortened to
        // "#3366CC", while "#3366CC80" stays whole.
        var hex = c.ToHex();
        return hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex;
    }

    /// <summary>
    /// Counterpart of ReadBus; withColour must be false for the prefab, because reading it back
    /// would reject a colour.
    /// </summary>
    private static JsonObject Bus(BusData bus, bool withColour)
    {
        var o = new JsonObject();
        if (withColour)
        {
            o["color"] = bus.Color.ToString();
        }

        o["capacity"] = bus.Capacity;
        o["seats"] = bus.Seats;
        o["moveYAmount"] = bus.MoveYAmount;
        o["duration"] = bus.Duration;
        return o;
    }

    private static JsonObject Panel(PanelText text) => new() { ["title"] = text.Title, ["message"] = text.Message };

    /// <summary>
    /// Produces the three-number list that ToVector expects.
    /// </summary>
    private static JsonArray Vec(Vector3 v) => [v.X, v.Y, v.Z];

    private static JsonArray Array<T>(IEnumerable<T> items, Func<T, JsonNode> make)
    {
        var array = new JsonArray();
        foreach (var item in items)
        {
            // The function has to make a new node for each item, because a JsonNode can have only
            // one parent.
            array.Add(make(item));
        }

        return array;
    }

    /// <summary>
    /// Writes a value from the current position, without leading indentation or a final line break;
    /// the caller has already written the padding or the key. It calls itself for nested values
    /// with the indent raised by one.
    /// </summary>
    private static void Format(JsonNode? node, StringBuilder sb, int indent)
    {
        var inline = Inline(node);
        // Indentation is two characters per level, so at indent 2 a value of up to 96 characters
        // stays on one line. Values that are too long, or that Inline refuses, are spread over
        // several lines.
        if (inline is not null && indent * 2 + inline.Length <= InlineWidth)
        {
            sb.Append(inline);
            return;
        }

        // Padding for the members, one level deeper than the closing bracket.
        var pad = new string(' ', (indent + 1) * 2);
        switch (node)
        {
            case JsonObject o:
                sb.Append("{\n");
                var i = 0;
                foreach (var (key, value) in o)
                {
                    // The key passes through JsonValue to get its quotes and escapes.
                    sb.Append(pad).Append(JsonValue.Create(key).ToJsonString(ValueOptions)).Append(": ");
                    Format(value, sb, indent + 1);
                    // The counter is raised before the comparison, so the last member gets no
                    // comma, and neither does that of an array below.
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }

                sb.Append(' ', indent * 2).Append('}');
                break;
            case JsonArray a:
                sb.Append("[\n");
                for (var k = 0; k < a.Count; k++)
                {
                    sb.Append(pad);
                    Format(a[k], sb, indent + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }

                sb.Append(' ', indent * 2).Append(']');
                break;
            default:
                // Reached by plain values too long for the width, such as a long message; they
                // can't be broken and are written whole.
                sb.Append(node?.ToJsonString(ValueOptions) ?? "null");
                break;
        }
    }

    // One line for containers of plain values (and objects holding only those and short lists).
    private static string? Inline(JsonNode? node)
    {
        // Returns null when the node should be spread out, whatever its length. The width is
        // checked by Format, not here.
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0)
                {
                    return "{}";
                }

                var parts = new List<string>();
                foreach (var (key, value) in o)
                {
                    // Refuses nested objects and lists of containers but allows flat lists, so the
                    // camera with its two positions can share one line while "panels" can't. With
                    // these ruled out, the inner Inline call below does not return null.
                    if (value is JsonObject || (value is JsonArray arr && arr.Any(x => x is JsonObject or JsonArray)))
                    {
                        return null;
                    }

                    parts.Add($"{JsonValue.Create(key).ToJsonString(ValueOptions)}: {Inline(value)}");
                }

                return "{ " + string.Join(", ", parts) + " }";
            case JsonArray a:
                if (a.Count == 0)
                {
                    return "[]";
                }

                // A list of objects or of positions is refused, which puts each cell, bus or slot
                // on a line of its own.
                if (a.Any(x => x is JsonObject or JsonArray))
                {
                    return null;
                }

                return "[" + string.Join(", ", a.Select(x => x?.ToJsonString(ValueOptions) ?? "null")) + "]";
            default:
                return node?.ToJsonString(ValueOptions) ?? "null";
        }
    }

    /// <summary>
    /// "R" gives text that parses back to the same float, and the invariant culture keeps the
    /// decimal point a dot whatever the system's language: 0.5 gives "0.5", not "0,5".
    /// </summary>
    internal static string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
