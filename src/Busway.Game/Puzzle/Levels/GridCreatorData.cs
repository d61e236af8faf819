using System.Numerics;
using Busway.Game.Common;

namespace Busway.Game.Puzzle.Levels;

/// <summary>The board builder's values (<c>GridCreator</c>).</summary>
public sealed class GridCreatorData
{
    /// <summary>The anchor of cell (0, 0) and parent of every cell.</summary>
    public Vector3 StartTransform { get; set; }

    /// <summary>The second container that "Remove Grid" also empties.</summary>
    public Vector3 TargetTransform { get; set; }

    public int RowCount { get; set; } = 4;

    public int ColumnCount { get; set; } = 4;

    public float DistanceBetweenGridParts { get; set; } = PuzzleLevelLayout.DefaultCellDistance;

    public int NumberOfBusLineSlots { get; set; } = 5;

    public float Spacing { get; set; } = 2f;

    public Vector3 BusLineSlotsPoint { get; set; }

    public int RandomCharacterCount { get; set; }

    public ColorType RandomCharacterColorType { get; set; }
}
