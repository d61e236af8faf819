using Busway.Game.Puzzle.Model;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>A tap on the running level as the tap decision reads it: the touched cell, its passenger, the bus at the stop.</summary>
internal readonly struct LiveTap(ManagerGrid grid, GridPart? cell) : ITapFacts
{
    public bool SelectionPrevented => grid.PreventSelection;

    public bool HitsCell => cell is not null;

    public bool HasPassenger => cell!.InsideCharacterAi is not null;

    public bool PassengerIsWalking => cell!.InsideCharacterAi!.IsWalking;

    public bool InTopRow => grid.IsTopRow(cell!);

    public bool CurrentBusTakesPassenger => grid.CurrentBusTakes(cell!.InsideCharacterAi!) is not null;

    public bool CurrentBusAtStop => grid.busManager is { iscurrentBusReachedDestination: true };

    public bool HasWayOut => grid.FindNearestTopRowGridPart(cell!) is not null;
}
