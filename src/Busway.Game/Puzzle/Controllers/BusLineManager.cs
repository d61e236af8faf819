using System.Numerics;
using Busway.Game.Puzzle.Model;
using Busway.Platform.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Timing;
using Busway.Platform.Tweening;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>Boards passengers from the waiting slots: every frame at the stop, the last to arrive first.</summary>
public sealed class BusLineManager : Behaviour
{
    public BusManager? busManager;

    /// <summary>Passengers standing at their slots, in order of arrival.</summary>
    public List<SceneObject> waitingCharacters = [];

    protected override void OnUpdate() => CheckForBoarding();

    /// <summary>
    /// At the stop, the waiting passengers of the bus's colour set off for it, the last to
    /// arrive first, as many as it has seats free (<see cref="PuzzleDecisions.PickBoarders"/>).
    /// </summary>
    public void CheckForBoarding()
    {
        var manager = busManager;
        if (manager?.currentBus is not { } bus || !manager.iscurrentBusReachedDestination)
        {
            return;
        }

        if (bus.GetComponent<Bus>() is not { } b)
        {
            return;
        }

        waitingCharacters.RemoveAll(passenger => !passenger.Exists());
        var freeSeats = b.capacity - b.Passengers - b.Reserved;
        if (freeSeats <= 0 || waitingCharacters.Count == 0)
        {
            return;
        }

        Span<int> picked = stackalloc int[Math.Min(freeSeats, waitingCharacters.Count)];
        var count = PuzzleDecisions.PickBoarders(new LiveLine(waitingCharacters, bus), freeSeats, picked);

        // Highest index first, so each removal leaves the ones still to come where they were.
        for (var i = 0; i < count; i++)
        {
            var passenger = waitingCharacters[picked[i]];
            var characterAi = passenger.GetComponent<CharacterAi>()!;
            waitingCharacters.RemoveAt(picked[i]);
            b.ReserveSeat(characterAi);
            characterAi.IsWalking = true;
            characterAi.SetRunning(true);
            var busPosition = bus.Transform.Position;
            var to = new Vector3(busPosition.X, passenger.Transform.Position.Y, busPosition.Z);
            WalkToSeat(manager, b, characterAi, to);
        }
    }

    // Apart from the check, so the closure is made only when someone boards, not every frame.
    private static void WalkToSeat(BusManager manager, Bus bus, CharacterAi characterAi, Vector3 to) =>
        PassengerMoves.WalkTo(characterAi, to, () => manager.SeatCharacter(characterAi, bus, withSmoke: false));
}
