using System.Numerics;
using Busway.Game.Common;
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

        for (var i = waitingCharacters.Count - 1; i >= 0; i--)
        {
            var passenger = waitingCharacters[i];
            if (!passenger.Exists())
            {
                waitingCharacters.RemoveAt(i);
                continue;
            }

            if (ColorMatch.Matches(passenger, bus) && b.HasFreeSeat && passenger.GetComponent<CharacterAi>() is { } characterAi)
            {
                waitingCharacters.RemoveAt(i);
                b.ReserveSeat(characterAi);
                characterAi.IsWalking = true;
                characterAi.SetRunning(true);
                var busPosition = bus.Transform.Position;
                var to = new Vector3(busPosition.X, passenger.Transform.Position.Y, busPosition.Z);
                WalkToSeat(manager, b, characterAi, to);
            }
        }
    }

    // Apart from the check, so the closure is made only when someone boards, not every frame.
    private static void WalkToSeat(BusManager manager, Bus bus, CharacterAi characterAi, Vector3 to) =>
        characterAi.Transform.DoMove(to, 1f).SetPausedWhileHidden().SetEase(Ease.InOutQuad).OnComplete(() => manager.SeatCharacter(characterAi, bus, withSmoke: false));
}
