/*
 * Turns a PuzzleLevelData into the text of a level file. Write builds one JsonObject tree, with
 * small helpers for vectors, buses, panels and lists, then has CompactJsonFormatter lay it out.
 * The level is not validated here. PuzzleLevelValidator also uses HexOf to show a colour in its
 * messages, so both spell colours alike.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Platform.Mathematics;

namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// Writes level files by hand (no reflection): always every field, in the order the reader
/// names them, laid out by <see cref="CompactJsonFormatter"/>.
/// </summary>
internal static class PuzzleLevelWriter
{
    /// <summary>The level as text: always every field, in a fixed order, small objects on one line.</summary>
    public static string Write(PuzzleLevelData data)
    {
        var g = data.GridCreator;
        var b = data.BusManager;
        // JsonObject keeps the order in which fields are added, so this initializer sets the order
        // in the file. Each name must match the one PuzzleLevelReader asks for, as an unknown
        // field is an error there. Colour types go out by member name, so renaming a ColorType
        // member changes the file format.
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

        return CompactJsonFormatter.Format(root) + "\n";
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when the colour is not opaque.</summary>
    public static string HexOf(Color c)
    {
        // "#FF8800FF" loses its last two digits and becomes "#FF8800"; "#FF880080" stays whole.
        // The test is case-sensitive, so it needs capital digits from ToHex.
        var hex = c.ToHex();
        return hex.EndsWith("FF", StringComparison.Ordinal) ? hex[..7] : hex;
    }

    /// <summary>
    /// Mirrors ReadBus in the reader: the prefab gets no color, since the reader does not ask for
    /// one there.
    /// </summary>
    private static JsonObject Bus(BusData bus, bool withColour)
    {
        var o = new JsonObject();
        if (withColour)
        {
            o["color"] = bus.Color.ToString();
        }

        o["capacity"] = bus.Capacity;
        // Written even when equal to capacity, so the reader's fallback does not apply to written
        // files: raising capacity from 4 to 6 by hand and leaving seats at 4 fails validation.
        o["seats"] = bus.Seats;
        o["moveYAmount"] = bus.MoveYAmount;
        o["duration"] = bus.Duration;
        return o;
    }

    private static JsonObject Panel(PanelText text) => new() { ["title"] = text.Title, ["message"] = text.Message };

    private static JsonArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// A JsonNode can have only one parent, so make must return a new node for each item. An empty
    /// list gives an empty array, not a missing field.
    /// </summary>
    private static JsonArray Array<T>(IEnumerable<T> items, Func<T, JsonNode> make)
    {
        var array = new JsonArray();
        foreach (var item in items)
        {
            array.Add(make(item));
        }

        return array;
    }
}
