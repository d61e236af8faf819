namespace Busway.Game.Puzzle.Model;

/// <summary>What a tap on the board sets going, as <see cref="PuzzleDecisions.DecideTap"/> decides it.</summary>
public enum TapStep
{
    /// <summary>"Selection prevented." — nothing happens.</summary>
    SelectionPrevented,

    /// <summary>"No GridPart touched." — the tap missed the board.</summary>
    NoCell,

    /// <summary>"No CharacterAi in touched GridPart."</summary>
    NoPassenger,

    /// <summary>The passenger is already on its way (to the bus, from the top row); the tap is ignored.</summary>
    AlreadyWalking,

    /// <summary>"No reachable top row GridPart found." — the passenger's particle effect plays, no sound.</summary>
    NoRoute,

    /// <summary>A top-row passenger of the current bus's colour, while that bus is still driving in: nothing happens.</summary>
    WaitForBus,

    /// <summary>A top-row passenger walks to the bus at the stop.</summary>
    WalkToBus,

    /// <summary>A top-row passenger walks to the first free waiting slot (or stays, when none is free).</summary>
    WalkToSlot,

    /// <summary>A passenger below the top row walks its route to the nearest free top-row cell.</summary>
    WalkRoute,
}
