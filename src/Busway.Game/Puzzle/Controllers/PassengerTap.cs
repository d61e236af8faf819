namespace Busway.Game.Puzzle.Controllers;

/// <summary>What a tap on a passenger came to, for the look to answer it; the rules do not read it.</summary>
public enum PassengerTap
{
    /// <summary>The passenger sets off (or would, if a slot were free): the pop.</summary>
    Moving,

    /// <summary>No way out of the board from its cell.</summary>
    Blocked,

    /// <summary>Its bus is still driving in; the tap does nothing until it stops.</summary>
    WaitForBus,
}
