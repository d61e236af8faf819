using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>Base of the puzzle's people and buses; a plain scene behaviour.</summary>
public class Actor : Behaviour
{
}
