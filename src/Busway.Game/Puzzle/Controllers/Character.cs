namespace Busway.Game.Puzzle.Controllers;

/// <summary>Something on the board that has a colour and moves: passengers, and buses as colour holders.</summary>
public class Character : Actor
{
}
