using Busway.Game.Puzzle.Model;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>A tap on the running level as the tap decision reads it: the touched cell, its passenger, the bus at the stop.</summary>
internal readonly struct LiveTap(bool selectionPrevented, GridPart? cell, BusManager? buses, PassengerOutline outline, GridPart?[,] cells) : ITapFacts
{
    public bool SelectionPrevented => selectionPrevented;

    public bool HitsCell => cell is not null;

    public bool HasPassenger => cell!.InsideCharacterAi is not null;

    public bool PassengerIsWalking => cell!.InsideCharacterAi!.IsWalking;

    public bool InTopRow => cell!.NoRow == 0;

    public bool CurrentBusTakesPassenger => buses?.CurrentBusTakes(cell!.InsideCharacterAi!) is not null;

    public bool CurrentBusAtStop => buses is { iscurrentBusReachedDestination: true };

    public bool HasWayOut => outline.NearestTopRowColumn(cells, cell!.NoRow, cell.NoColumn) >= 0;
}
