using System.Numerics;
using Busway.Game.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Content;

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
        [.. Palette.Select(p => new ColorEntryData { ColorType = p.Type, Color = p.Color, OutlineColor = Color.White, OutlineWidth = 0.022f })];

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
        data.Camera = FrameCamera(rows, columns, distance, slotCount * slotSpacing);
    }

    /// <summary>A camera behind the bottom row, looking down over the board toward the road.</summary>
    public static CameraData FrameCamera(int rows, int columns, float distance, float slotsWidth)
    {
        const float pitch = 54f;
        const float fov = 42f;
        var nearZ = -((rows - 1) * distance) - 0.8f;
        var farZ = SlotsAhead + RoadAhead + 0.9f;
        var depth = farZ - nearZ;
        var width = MathF.Max(MathF.Max(columns * distance, slotsWidth) + 1.5f, 7.5f);
        var tan = MathF.Tan(fov * MathF.PI / 360f);

        // Fit the depth (foreshortened by the pitch) and the width (at a 16:9 screen).
        var fitDepth = depth * MathF.Sin(pitch * MathF.PI / 180f) / (2f * tan) * 1.15f;
        var fitWidth = width / (2f * tan * (16f / 9f)) * 1.1f;
        var dist = MathF.Max(fitDepth, fitWidth);
        var target = new Vector3(0f, 0f, ((nearZ + farZ) / 2f) - 0.25f);
        var p = pitch * MathF.PI / 180f;
        var position = target - (new Vector3(0f, -MathF.Sin(p), MathF.Cos(p)) * dist);
        return new CameraData { Position = Round(position), Euler = new Vector3(pitch, 0f, 0f), FieldOfView = fov };
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
