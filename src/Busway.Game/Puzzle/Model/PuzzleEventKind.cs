namespace Busway.Game.Puzzle.Model;

public enum PuzzleEventKind
{
    /// <summary>A passenger's cell was released (it set off).</summary>
    LeftCell,

    /// <summary>A route walk to a top-row cell ran.</summary>
    WalkedRoute,

    /// <summary>A passenger was sent to a waiting slot and arrived there.</summary>
    TookSlot,

    /// <summary>A route walk ended with no free slot; the passenger is registered in its top-row cell.</summary>
    StoppedOnTopRow,

    /// <summary>A passenger took a seat (from the board, or from a slot that is freed with it).</summary>
    Seated,

    /// <summary>A full bus drove off.</summary>
    BusDeparted,

    /// <summary>The next bus reached the stop.</summary>
    BusArrived,

    /// <summary>The last bus was filled: the complete panel shows.</summary>
    Won,

    /// <summary>The fail check fired: the fail panel shows.</summary>
    Failed,

    /// <summary>A feeder created a passenger.</summary>
    PassengerCreated,
}
