using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// Finds a cell for a passenger whose route walk ended with no free slot: the top-row cell it
/// stands on, or the nearest free one when another passenger stopped there first. Passengers
/// left with no cell at all (every cell taken) each take the first that frees up, so none is
/// ever out of a player's reach.
/// </summary>
internal sealed class StrandedPassengers(Func<GridPart?[,]> cells)
{
    private readonly List<(CharacterAi Walker, GridPart Near)> _waitingForCell = [];

    /// <summary>Registers the passenger in a cell at or near <paramref name="standingOn"/>; false when it has to wait for one.</summary>
    public bool Place(CharacterAi characterAi, GridPart standingOn)
    {
        if (StandIn(characterAi, standingOn))
        {
            return true;
        }

        _waitingForCell.Add((characterAi, standingOn));
        return false;
    }

    /// <summary>Gives a cell to each passenger still waiting for one, as soon as one is free.</summary>
    public void PlaceWaiting()
    {
        for (var i = _waitingForCell.Count - 1; i >= 0; i--)
        {
            var (walker, near) = _waitingForCell[i];
            if (!walker.Exists() || StandIn(walker, near))
            {
                _waitingForCell.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Nothing holds a top-row cell during a walk, so another passenger may have stopped there
    /// first; then this one steps over to the nearest free cell instead of overwriting the
    /// other's place (which would leave that one stranded).
    /// </summary>
    private bool StandIn(CharacterAi characterAi, GridPart standingOn)
    {
        var cell = standingOn.InsideCharacterAi is { } other && other != characterAi
            ? NearestFreeCell(standingOn)
            : standingOn;
        if (cell is null)
        {
            return false;
        }

        cell.SetInsideCharacterAi(characterAi);
        if (cell != standingOn)
        {
            PassengerMoves.StepTo(characterAi, cell.Transform.Position);
        }

        return true;
    }

    // The free cell nearest to the given one: the top row first (the lower column on a tie),
    // then the rest of the board by steps, the upper row and then the lower column on a tie.
    private GridPart? NearestFreeCell(GridPart from)
    {
        GridPart? best = null;
        var bestKey = (Band: int.MaxValue, Steps: int.MaxValue, Row: int.MaxValue, Column: int.MaxValue);
        foreach (var cell in cells())
        {
            if (cell is null || cell.InsideCharacterAi is not null)
            {
                continue;
            }

            var steps = Math.Abs(cell.NoRow - from.NoRow) + Math.Abs(cell.NoColumn - from.NoColumn);
            var key = (Band: cell.NoRow == 0 ? 0 : 1, Steps: steps, Row: cell.NoRow, Column: cell.NoColumn);
            if (key.CompareTo(bestKey) < 0)
            {
                best = cell;
                bestKey = key;
            }
        }

        return best;
    }
}
