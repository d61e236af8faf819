using Busway.Game.Common;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Levels;

/// <summary>One cell: its indices, its colour (given to passengers created in it) and whether a passenger stands there.</summary>
public sealed class CellData
{
    public int Row { get; set; }

    public int Column { get; set; }

    public ColorType Color { get; set; }

    public bool Passenger { get; set; }
}
