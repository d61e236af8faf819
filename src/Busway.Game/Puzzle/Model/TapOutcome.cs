namespace Busway.Game.Puzzle.Model;

/// <summary>What a tap on the board came to, once every walk it started has finished.</summary>
public enum TapOutcome
{
    /// <summary>"Selection prevented." — nothing happens.</summary>
    SelectionPrevented,

    /// <summary>"No GridPart touched." — the tap missed the board.</summary>
    NoCell,

    /// <summary>"No CharacterAi in touched GridPart."</summary>
    NoPassenger,

    /// <summary>"No reachable top row GridPart found." — the passenger's particle effect plays, no sound.</summary>
    NoRoute,

    /// <summary>
    /// The route walk refused to start because the last slot search found no free slot; the
    /// passenger stays, the pop sound still plays.
    /// </summary>
    RouteRefused,

    /// <summary>Took a seat on the current bus, straight from the top row or at the end of a route walk.</summary>
    BoardedBus,

    /// <summary>Took a waiting slot, straight from the top row or at the end of a route walk.</summary>
    WalkedToSlot,

    /// <summary>
    /// "No available bus line slots." — the passenger stays in its top-row cell, or, after a
    /// route walk, is left registered in the top-row cell it walked to.
    /// </summary>
    NoFreeSlot,
}
