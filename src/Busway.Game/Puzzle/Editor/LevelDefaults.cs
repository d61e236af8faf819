using System.Numerics;
using Busway.Game.Puzzle.Levels;

namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// What <c>busway level new</c> starts from, and the arranging helpers of <c>level set</c>:
/// the board centred in front of the camera, the waiting slots centred between the board and
/// the road, the camera framing both.
/// </summary>
internal static class LevelDefaults
{
    public const int Rows = 4;
    public const int Columns = 4;

    /// <summary>
    /// A level with the controllers' own defaults (five slots 2 apart, buses of capacity 3,
    /// 5 s drives, a 100 s countdown), the six colours and a camera that frames a 4 × 4 board
    /// and its slots. Nothing is built yet: no cells, no slots, no buses.
    /// </summary>
    public static PuzzleLevelData Fresh(string name)
    {
        var data = PuzzleLevelData.NewLevel(string.IsNullOrWhiteSpace(name) ? "Untitled" : name, Rows, Columns);
        data.Cells.Clear();
        data.Slots.Clear();
        data.Buses.Clear();
        data.GridCreator.NumberOfBusLineSlots = 5;
        data.GridCreator.Spacing = 2f;
        data.BusManager.MoveDuration = 5f;
        data.BusManager.BusPrefab = new BusData { Capacity = 3, Seats = 3 };
        data.Timer.TimeRemaining = 100f;
        data.Colors = PuzzleLevelLayout.DefaultColors();
        Centre(data);
        return data;
    }

    /// <summary>Centres the board and the slot row on X for their current sizes and frames the camera.</summary>
    public static void Centre(PuzzleLevelData data)
    {
        var g = data.GridCreator;
        var start = g.StartTransform;
        g.StartTransform = new Vector3(-(Math.Max(1, g.ColumnCount) - 1) * g.DistanceBetweenGridParts / 2f, start.Y, start.Z);
        g.TargetTransform = g.StartTransform;
        var slots = SlotCount(data);
        var point = g.BusLineSlotsPoint;
        var z = point.Z == 0f ? PuzzleLevelLayout.SlotsAhead : point.Z;
        g.BusLineSlotsPoint = new Vector3(-(Math.Max(1, slots) - 1) * g.Spacing / 2f, point.Y, z);
        FrameCamera(data);
    }

    public static void FrameCamera(PuzzleLevelData data) => PuzzleLevelLayout.Reframe(data);

    // The slots as built, or as the next "Create Bus Line Slots" will build them.
    private static int SlotCount(PuzzleLevelData data) => data.Slots.Count > 0 ? data.Slots.Count : data.GridCreator.NumberOfBusLineSlots;
}
