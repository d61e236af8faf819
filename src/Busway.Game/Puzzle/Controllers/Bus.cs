using Busway.Platform.Core;
using Busway.Platform.Tweening;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// One bus of the queue: its seats and how many are taken. Seats fill in array order.
/// </summary>
/// <remarks>
/// A seat is promised to a passenger when it sets off toward the bus (<see cref="HasFreeSeat"/>
/// counts those promises), so no more passengers walk to a bus than it can seat. The bus still
/// leaves only when its seats are really taken (<see cref="IsFull"/>).
/// </remarks>
public sealed class Bus : Behaviour
{
    private int passengers;
    private int _reserved;

    public int capacity = 3;

    /// <summary>Seat places in fill order; a level gives at least <see cref="capacity"/> of them.</summary>
    public Transform[] seats = [];

    /// <summary>Height and seconds of the idle bob.</summary>
    public float moveYAmount = 2f;

    public float duration = 1f;

    /// <summary>Seats taken.</summary>
    public int Passengers => passengers;

    /// <summary>Seats promised to passengers still walking here.</summary>
    public int Reserved => _reserved;

    public bool IsFull => passengers >= capacity;

    /// <summary>A passenger setting off now would find a seat (taken and promised seats both count).</summary>
    public bool HasFreeSeat => passengers + _reserved < capacity;

    /// <summary>The next seat, counted as taken; null when the bus is full.</summary>
    public Transform? GetNextAvailableSeat()
    {
        if (passengers >= capacity)
        {
            return null;
        }

        var index = passengers;
        passengers++;

        // The loader refuses levels with fewer seats than capacity; a bus built by hand without
        // enough seats carries the passenger at its own centre rather than losing them.
        return index < seats.Length && seats[index] is { SceneObject.IsDestroyed: false } seat ? seat : Transform;
    }

    /// <summary>Promises a seat to <paramref name="passenger"/>; false when none is left to promise.</summary>
    internal bool ReserveSeat(CharacterAi passenger)
    {
        if (passenger.ReservedOn == this)
        {
            return true;
        }

        if (!HasFreeSeat)
        {
            return false;
        }

        _reserved++;
        passenger.ReservedOn = this;
        return true;
    }

    /// <summary>Gives back the seat promised to <paramref name="passenger"/> (it is sitting down or went elsewhere).</summary>
    internal void ReleaseSeat(CharacterAi passenger)
    {
        if (passenger.ReservedOn == this)
        {
            _reserved--;
            passenger.ReservedOn = null;
        }
    }

    protected override void OnStart()
    {
        var y = Transform.Position.Y;
        Transform.DoMoveY(y + moveYAmount, duration).SetPausedWhileHidden().SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }
}
