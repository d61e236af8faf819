using Busway.Platform.Core;
using Busway.Platform.Input;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// A feeder pipe: each press of Space, or a tap on its empty cell, drops a new passenger into
/// its cell when the cell is free.
/// </summary>
public sealed class PipeScript : Behaviour
{
    public GridPart? pipeGridPart;

    /// <summary>The board whose taps on an empty cell this feeder answers (set in the level; none: Space only).</summary>
    public ManagerGrid? grid;

    protected override void OnEnable()
    {
        if (grid is not null)
        {
            grid.EmptyCellTapped += OnEmptyCellTapped;
        }
    }

    protected override void OnDisable()
    {
        if (grid is not null)
        {
            grid.EmptyCellTapped -= OnEmptyCellTapped;
        }
    }

    private void OnEmptyCellTapped(GridPart cell)
    {
        if (cell == pipeGridPart && cell.InsideCharacterAi is null)
        {
            cell.CreateACharacter();
        }
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.Space) && pipeGridPart is not null && pipeGridPart.InsideCharacterAi is null)
        {
            pipeGridPart.CreateACharacter();
        }
    }
}
