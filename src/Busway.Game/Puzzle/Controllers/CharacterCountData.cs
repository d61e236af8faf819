using Busway.Game.Common;
namespace Busway.Game.Puzzle.Controllers;

/// <summary>How many passenger objects of one colour were found when the puzzle started.</summary>
public sealed class CharacterCountData
{
    public ColorType ColorType;

    public int CharacterCount;
}
