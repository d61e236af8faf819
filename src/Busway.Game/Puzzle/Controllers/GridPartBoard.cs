using Busway.Game.Puzzle.Model;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The level's cells as the route search reads them: the board index as it stands at each read
/// (the controller builds it anew when it starts) and each cell's registered passenger.
/// </summary>
internal sealed class GridPartBoard(Func<GridPart?[,]> cells) : IRouteBoard<GridPart>
{
    public int RowCount => cells().GetLength(0);

    public int ColumnCount => cells().GetLength(1);

    public GridPart? CellAt(int row, int column) => cells()[row, column];

    public bool HoldsPassenger(GridPart cell) => cell.InsideCharacterAi is not null;
}
