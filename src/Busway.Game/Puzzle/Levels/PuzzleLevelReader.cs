/*
 * Turns the text of a level file into a PuzzleLevelData. Read parses the JSON, wraps the root in a
 * JsonFieldReader and walks the sections from top to bottom, handing larger nested objects to a
 * small method of their own. Sections such as the grid and the camera are read into objects the
 * new PuzzleLevelData already holds, whose present values serve as fallbacks for fields left out.
 * Ranges and links between entries are left to PuzzleLevelValidator. No state is kept between
 * calls.
 */
using System.Text.Json;
using Busway.Game.Common;
using Busway.Platform.Mathematics;

namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// Reads level files by hand (no reflection): every field is named here once, in the order
/// files are written, and a field this code does not know is an error rather than silently
/// ignored, so a typo in a hand-edited file is caught.
/// </summary>
internal static class PuzzleLevelReader
{
    /// <summary>
    /// Comments are dropped while parsing and have no place in PuzzleLevelData, so a file that is
    /// read and written again loses them.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads a level; format errors throw <see cref="PuzzleLevelException"/> naming file, entry and field.</summary>
    public static PuzzleLevelData Read(string json, string fileName)
    {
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

        // Elements of a JsonDocument cannot be read once it is disposed, so the whole level is
        // built inside this block.
        using (doc)
        {
            var root = new JsonFieldReader(fileName, doc.RootElement, string.Empty);
            var data = new PuzzleLevelData
            {
                Name = root.String("name", required: true)!,
            };

            // Filled in place: ReadGridCreator passes each current value as the fallback, so a
            // partial section changes just the fields it names.
            root.Object("gridCreator", g => ReadGridCreator(g, data.GridCreator));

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

            root.Object("busManager", b => ReadBusManager(b, data.BusManager));

            data.Buses = root.List("buses", b => ReadBus(b, withColour: true));

            root.Object("timer", t => data.Timer.TimeRemaining = t.Float("timeRemaining", data.Timer.TimeRemaining));

            root.Object("camera", c => ReadCamera(c, data.Camera));

            data.Colors = root.List("colors", ReadColourEntry);

            data.PreventSelection = root.Bool("preventSelection", false);

            root.Object("panels", p => ReadPanels(p, data.Panels));

            // Comes last because a field counts as known only once it has been asked for; read a
            // new field above this call.
            root.Done();
            return data;
        }
    }

    private static void ReadGridCreator(JsonFieldReader g, GridCreatorData d)
    {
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
    }

    private static void ReadBusManager(JsonFieldReader b, BusManagerData d)
    {
        d.Position = b.Vector("position", d.Position);
        d.DestinationPoint = b.Vector("destinationPoint", d.DestinationPoint);
        d.BusExitPoint = b.Vector("busExitPoint", d.BusExitPoint);
        d.MoveDuration = b.Float("moveDuration", d.MoveDuration);
        d.ColorType = b.Colour("colorType", d.ColorType);
        // The prefab is replaced, not filled in: fields left out take the values of a new BusData,
        // not those of the earlier prefab.
        b.Object("busPrefab", p => d.BusPrefab = ReadBus(p, withColour: false));
    }

    private static void ReadCamera(JsonFieldReader c, CameraData d)
    {
        d.Position = c.Vector("position", d.Position);
        d.Euler = c.Vector("euler", d.Euler);
        d.FieldOfView = c.Float("fieldOfView", d.FieldOfView);
    }

    private static ColorEntryData ReadColourEntry(JsonFieldReader c) => new()
    {
        ColorType = c.Colour("colorType", ColorType.Red, required: true),
        Color = c.Hex("color", Color.White),
        OutlineColor = c.Hex("outlineColor", Color.White),
        OutlineWidth = c.Float("outlineWidth", 0.022f),
    };

    private static void ReadPanels(JsonFieldReader p, PanelsData d)
    {
        p.Object("complete", t => d.Complete = ReadPanel(t, d.Complete));
        p.Object("fail", t => d.Fail = ReadPanel(t, d.Fail));
        p.Object("timeOut", t => d.TimeOut = ReadPanel(t, d.TimeOut));
        p.Object("timerIntro", t => d.TimerIntro = ReadPanel(t, d.TimerIntro));
    }

    /// <summary>
    /// Shared by queued buses and the prefab. With withColour false the color field is never asked
    /// for, so the bus keeps BusData's own colour.
    /// </summary>
    private static BusData ReadBus(JsonFieldReader r, bool withColour)
    {
        var bus = new BusData();
        if (withColour)
        {
            bus.Color = r.Colour("color", ColorType.Red, required: true);
        }

        // Read before seats, which falls back on it: capacity 6 with no seats gives 6 seats.
        bus.Capacity = r.Int("capacity", bus.Capacity);

        // A bus with no seat count given has one seat per passenger.
        bus.Seats = r.Int("seats", bus.Capacity);
        bus.MoveYAmount = r.Float("moveYAmount", bus.MoveYAmount);
        bus.Duration = r.Float("duration", bus.Duration);
        return bus;
    }

    private static PanelText ReadPanel(JsonFieldReader r, PanelText defaults) => new()
    {
        Title = r.String("title") ?? defaults.Title,
        Message = r.String("message") ?? defaults.Message,
    };

    /// <summary>
    /// Cuts the position details JsonException adds, since the error names the line itself: "Bad
    /// value. LineNumber: 0 | BytePositionInLine: 4." becomes "Bad value".
    /// </summary>
    private static string FirstSentence(string message)
    {
        var s = message;
        foreach (var marker in new[] { " Path:", " LineNumber:" })
        {
            var cut = s.IndexOf(marker, StringComparison.Ordinal);
            // Above 0, not 0 or more, so that a message starting with a marker is not cut to
            // nothing.
            if (cut > 0)
            {
                s = s[..cut];
            }
        }

        return s.TrimEnd('.', ' ');
    }
}
