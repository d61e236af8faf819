using Busway.Platform.Core;
using Busway.Platform.Input;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>A feeder pipe: each press of Space drops a new passenger into its cell when the cell is free.</summary>
public sealed class PipeScript : Behaviour
{
    public GridPart? pipeGridPart;

    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.Space) && pipeGridPart is not null && pipeGridPart.InsideCharacterAi is null)
        {
            pipeGridPart.CreateACharacter();
        }
    }
}
