using System.Numerics;
using Busway.Game.Common;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// The usual arrangement of a level around its board: the board centred on X with rows running
/// toward the camera, the waiting slots in front of the top row, the bus road beyond them, and
/// a camera that frames the lot. Used for new levels; a level file may move anything.
/// </summary>
public static class PuzzleLevelLayout
{
    public const float DefaultCellDistance = 1.1f;
    public const float DefaultSlotSpacing = 1.0f;

    /// <summary>Distance from the top row to the waiting slots, and from the slots to the middle of the road.</summary>
    public const float SlotsAhead = 1.55f;
    public const float RoadAhead = 1.75f;

    /// <summary>Height of a bus object's centre (its body box) above the ground.</summary>
    public const float BusHeight = 0.225f;

    public static IReadOnlyList<(ColorType Type, Color Color)> Palette { get; } =
    [
        (ColorType.Red, Color.FromHex("#E53935")),
        (ColorType.Blue, Color.FromHex("#1E88E5")),
        (ColorType.Yellow, Color.FromHex("#FDD835")),
        (ColorType.Green, Color.FromHex("#43A047")),
        (ColorType.Purple, Color.FromHex("#8E24AA")),
        (ColorType.Orange, Color.FromHex("#FB8C00")),
    ];

    public static List<ColorEntryData> DefaultColors() =>
        [.. Palette.Select(p => new ColorEntryData { ColorType = p.Type, Color = p.Color, OutlineColor = Color.White, OutlineWidth = 0.04f })];

    /// <summary>Sets the anchors, slots, bus points and camera of <paramref name="data"/> for a board of that size.</summary>
    public static void Arrange(PuzzleLevelData data, int rows, int columns, float distance, int slotCount, float slotSpacing = DefaultSlotSpacing)
    {
        var g = data.GridCreator;
        g.RowCount = rows;
        g.ColumnCount = columns;
        g.DistanceBetweenGridParts = distance;
        g.StartTransform = new Vector3(-(columns - 1) * distance / 2f, 0f, 0f);
        g.TargetTransform = g.StartTransform;
        g.NumberOfBusLineSlots = slotCount;
        g.Spacing = slotSpacing;
        g.BusLineSlotsPoint = new Vector3(-(slotCount - 1) * slotSpacing / 2f, 0f, SlotsAhead);
        data.Slots = [.. Enumerable.Range(0, slotCount).Select(i => new Vector3(slotSpacing * i, 0f, 0f))];

        var roadZ = SlotsAhead + RoadAhead;
        var b = data.BusManager;
        b.Position = new Vector3(-17f, BusHeight, roadZ);
        b.DestinationPoint = new Vector3(0f, BusHeight, roadZ);
        b.BusExitPoint = new Vector3(19f, BusHeight, roadZ);
        b.MoveDuration = 2.4f;
        data.Camera = FrameCamera(rows, columns, distance, slotCount * slotSpacing, roadZ);
    }

    /// <summary>
    /// A camera behind the bottom row looking down over the board toward the road: the bottom
    /// row's near edge sits just above the bottom of the screen and the far kerb just below the
    /// top, inside a margin kept free for the screen's bars, and the board's width fits.
    /// </summary>
    public static CameraData FrameCamera(int rows, int columns, float distance, float slotsWidth, float roadZ = SlotsAhead + RoadAhead, float centreX = 0f)
    {
        const float pitchDegrees = 52f;
        const float fov = 40f;
        const float aspect = 16f / 9f;
        // Shares of the half-height the framed ground may use: below the middle nearly all of
        // it, above it less, leaving the top band to the countdown and the bus queue.
        const float nearMargin = 0.95f;
        const float farMargin = 0.72f;
        var pitch = pitchDegrees * MathF.PI / 180f;
        var fovHalf = fov * MathF.PI / 360f;
        var half = fovHalf * nearMargin;
        var nearZ = -((rows - 1) * distance) - (distance * 0.5f) - 0.35f;
        var farZ = roadZ + 1.6f;

        // Both framed edges lie on the ground: solve for the camera's height and place.
        var cotNear = 1f / MathF.Tan(pitch + half);
        var cotFar = 1f / MathF.Tan(pitch - (fovHalf * farMargin));
        var height = (farZ - nearZ) / (cotFar - cotNear);
        var z = nearZ - (height * cotNear);

        // Widen the view if the board (or the row of slots) would not fit at the near edge.
        var needHalfWidth = (MathF.Max(columns * distance, slotsWidth) / 2f) + 0.7f;
        var nearDepth = height / MathF.Sin(pitch + half) * MathF.Cos(half);
        var haveHalfWidth = nearDepth * MathF.Tan(fov * MathF.PI / 360f) * aspect * 0.92f;
        if (haveHalfWidth < needHalfWidth)
        {
            var aim = z + (height / MathF.Tan(pitch));
            height *= needHalfWidth / haveHalfWidth;
            z = aim - (height / MathF.Tan(pitch));
        }

        return new CameraData { Position = Round(new Vector3(centreX, height, z)), Euler = new Vector3(pitchDegrees, 0f, 0f), FieldOfView = fov };
    }

    /// <summary>Frames <paramref name="data"/>'s board, slots and stop with <see cref="FrameCamera"/>.</summary>
    public static void Reframe(PuzzleLevelData data)
    {
        var g = data.GridCreator;
        // Slots not built yet will be laid out from the creator's count and spacing.
        var slotsWidth = data.Slots.Count == 0
            ? g.NumberOfBusLineSlots * g.Spacing
            : (data.Slots.Max(s => s.X) - data.Slots.Min(s => s.X)) + 1f;
        var centre = g.StartTransform.X + ((g.ColumnCount - 1) * g.DistanceBetweenGridParts / 2f);
        data.Camera = FrameCamera(Math.Max(1, g.RowCount), Math.Max(1, g.ColumnCount), g.DistanceBetweenGridParts, slotsWidth, data.BusManager.DestinationPoint.Z, centre);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
