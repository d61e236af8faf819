namespace Busway.Game.Puzzle.Model;

/// <summary>
/// What a tap decision reads about the tapped place, asked in the order the decision needs
/// them (a later fact is only asked when the earlier ones let the tap go on). The settled
/// model and the live level each answer from their own state.
/// </summary>
public interface ITapFacts
{
    bool SelectionPrevented { get; }

    /// <summary>The tap landed on a cell of the board.</summary>
    bool HitsCell { get; }

    /// <summary>That cell holds a passenger.</summary>
    bool HasPassenger { get; }

    /// <summary>The passenger is on a walk already.</summary>
    bool PassengerIsWalking { get; }

    bool InTopRow { get; }

    /// <summary>The current bus has the passenger's colour and a seat left for it.</summary>
    bool CurrentBusTakesPassenger { get; }

    /// <summary>The current bus has reached its stop.</summary>
    bool CurrentBusAtStop { get; }

    /// <summary>A free top-row cell can be reached from the passenger's cell.</summary>
    bool HasWayOut { get; }
}
