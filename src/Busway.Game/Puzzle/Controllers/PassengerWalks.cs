using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Tweening;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The walks the controller starts: along a route to the top row, from a cell to a waiting
/// slot, and from the board to the bus. Each keeps the cells' registrations, the slot
/// reservations and the bus's promised seats in step with where the passenger really is.
/// </summary>
internal sealed class PassengerWalks(ManagerGrid grid)
{
    // Walkers left with no cell at all (every cell taken when their route walk ended); each
    // takes the first cell that frees up, so none is ever out of a player's reach.
    private readonly List<(CharacterAi Walker, GridPart Near)> _waitingForCell = [];

    /// <summary>The route walk: along the searched route to the top-row cell, at 2 units a second.</summary>
    public void MoveCharacterToTarget(CharacterAi characterAi, GridPart startGridPart, GridPart targetGridPart)
    {
        ArgumentNullException.ThrowIfNull(characterAi);
        var path = grid.GetTheClosestPath(startGridPart, targetGridPart);
        if (path is null || path.Count == 0 || grid.allSlotsAreFull)
        {
            return;
        }

        var points = new List<Vector3>(path.Count);
        foreach (var gridPart in path)
        {
            points.Add(gridPart.Transform.Position);
        }

        characterAi.SetRunning(true);
        grid.UpdateCharacterMaterial(characterAi, false);
        characterAi.IsWalking = true;
        characterAi.Transform.DoPath(points, ManagerGrid.SPEED_MOVE_DOPATH, PathMode.Full3D).SetPausedWhileHidden()
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLookAhead(0.001f)
            .OnComplete(() => EndRouteWalk(characterAi, startGridPart, targetGridPart));
        Release(startGridPart, characterAi);
    }

    /// <summary>The slot walk: to the first free waiting slot, which is reserved at once. False when none is free.</summary>
    public bool MoveCharacterToAvailableBusLineSlot(CharacterAi characterAi, GridPart? startGridPart)
    {
        ArgumentNullException.ThrowIfNull(characterAi);
        var slot = grid.FindAvailableBusLineSlot();
        if (slot is null)
        {
            grid.Engine.Log.Info("No available bus line slots.");
            characterAi.SetRunning(false);
            return false;
        }

        Release(startGridPart, characterAi);
        grid.UpdateCharacterMaterial(characterAi, false);
        var slotPosition = slot.transform?.Position ?? characterAi.Transform.Position;
        characterAi.Transform.DoLookAtY(slotPosition, 0.5f).SetPausedWhileHidden();
        characterAi.SetRunning(true);
        grid.UpdateCharacterMaterial(characterAi, false);
        slot.isOccupied = true;
        slot.insideCharacterAi = characterAi;
        characterAi.IsWalking = true;
        characterAi.Transform.DoMove(slotPosition, 1f).SetPausedWhileHidden().SetEase(Ease.InOutQuad)
            .OnComplete(() => ArriveAtSlot(characterAi, startGridPart, slot, slotPosition));
        return true;
    }

    /// <summary>The walk to the bus after a tap in the top row; the cell keeps the passenger until it arrives.</summary>
    public void MoveCharacterToBus(CharacterAi characterAi, GridPart gridPart, Bus bus)
    {
        characterAi.SetRunning(true);
        grid.UpdateCharacterMaterial(characterAi, false);
        WalkToBus(characterAi, bus, () =>
        {
            grid.popSoundAudio?.Play();
            grid.Engine.Log.Info("Bus reached the destination.");
            Release(gridPart, characterAi);
        });
    }

    /// <summary>The walk to the bus at the end of a route walk (the passenger stands on a top-row cell, registered nowhere).</summary>
    public void MoveCharacterToBusAfterPath(CharacterAi characterAi, Bus bus) =>
        WalkToBus(characterAi, bus, () => grid.Engine.Log.Info("Bus reached the destination."));

    /// <summary>Gives a cell to each walker still waiting for one, as soon as one is free.</summary>
    public void PlaceWalkersWaitingForACell()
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

    private void EndRouteWalk(CharacterAi characterAi, GridPart startGridPart, GridPart targetGridPart)
    {
        if (grid.CurrentBusTakes(characterAi) is { } bus && grid.busManager!.iscurrentBusReachedDestination)
        {
            MoveCharacterToBusAfterPath(characterAi, bus);
        }
        else if (!MoveCharacterToAvailableBusLineSlot(characterAi, startGridPart))
        {
            // No slot: it stays on the top-row cell it walked to and can be tapped from there.
            if (!StandIn(characterAi, targetGridPart))
            {
                grid.Engine.Log.Error($"No free GridPart for a passenger that found no slot at {targetGridPart.Name}; it takes the first one that frees up.");
                _waitingForCell.Add((characterAi, targetGridPart));
            }

            characterAi.IsWalking = false;
        }

        grid.PreventSelection = false;
    }

    /// <summary>
    /// Registers a passenger that found no slot in the cell it stands on. Nothing holds that
    /// cell during a walk, so another passenger may have stopped there first; then it steps
    /// over to the nearest free cell instead of overwriting the other's place (which would
    /// leave that one stranded). False when the board has no free cell at all.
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
            characterAi.Transform.DoMove(cell.Transform.Position, 0.5f).SetPausedWhileHidden().SetEase(Ease.InOutQuad);
        }

        return true;
    }

    // The free cell nearest to the given one: the top row first (the lower column on a tie),
    // then the rest of the board by steps, the upper row and then the lower column on a tie.
    private GridPart? NearestFreeCell(GridPart from)
    {
        GridPart? best = null;
        var bestKey = (Band: int.MaxValue, Steps: int.MaxValue, Row: int.MaxValue, Column: int.MaxValue);
        foreach (var cell in grid.Grid)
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

    private void ArriveAtSlot(CharacterAi characterAi, GridPart? startGridPart, BusLineSlot slot, Vector3 slotPosition)
    {
        grid.UpdateCharacterMaterial(characterAi, false);
        characterAi.Transform.DoLookAtY(slotPosition, 0.5f).SetPausedWhileHidden();
        characterAi.SetRunning(false);

        // Only now can a bus take it: a passenger still walking to its slot is not boarded.
        var lineManager = grid.Engine.Find("BusManager")?.GetComponent<BusLineManager>();
        if (lineManager is null)
        {
            grid.Engine.Log.Error("There is no active object named \"BusManager\" with a BusLineManager; the waiting passenger cannot board.");
        }
        else
        {
            lineManager.waitingCharacters.Add(characterAi.SceneObject);
        }

        Release(startGridPart, characterAi);
        characterAi.currentSlot = slot;
        characterAi.IsWalking = false;
    }

    // Turn toward the bus, walk there in a second, then sit down with the smoke.
    private void WalkToBus(CharacterAi characterAi, Bus bus, Action arrived)
    {
        var manager = grid.busManager!;
        bus.ReserveSeat(characterAi);
        characterAi.IsWalking = true;
        var busPosition = bus.Transform.Position;
        characterAi.Transform.DoLookAtY(busPosition, 0.5f).SetPausedWhileHidden();
        var to = new Vector3(busPosition.X, characterAi.Transform.Position.Y, busPosition.Z);
        characterAi.Transform.DoMove(to, 1f).SetPausedWhileHidden().SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            arrived();
            characterAi.SetRunning(true);
            manager.SeatCharacter(characterAi, bus, withSmoke: true);
        });
    }

    /// <summary>
    /// Clears the cell's registration when it still holds this passenger. While a passenger is
    /// on its way its old cell is free, and a feeder may have put a new passenger there.
    /// </summary>
    private static void Release(GridPart? gridPart, CharacterAi characterAi)
    {
        if (gridPart is not null && gridPart.RawInsideCharacterAi == characterAi)
        {
            gridPart.SetInsideCharacterAi(null);
        }
    }
}
