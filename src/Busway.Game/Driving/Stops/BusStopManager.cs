using Busway.Platform.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Timing;

namespace Busway.Game.Driving.Stops;

/// <summary>
/// A group of passengers at a stop: a boarding group (<see cref="Drop"/> off) sets them walking
/// <see cref="groupSize"/> at a time and starts the mission controller's end of the pick-up when
/// the last is in; a leaving group (<see cref="Drop"/> on) releases one more every 3 s.
/// </summary>
public sealed class BusStopManager : Behaviour
{
    public const string DropLogLine = "dhd";
    public const float DropSeconds = 3f;

    public SceneObject?[] passengers = [];

    private int currentIndex;

    public int groupSize = 2;

    public bool Drop;

    /// <summary>What a boarding group starts when its last passenger is in (the mission controller's end of the pick-up), as the mission scene passes it in.</summary>
    public Action? pickedUp;

    /// <summary>Boarding: arrivals so far; leaving: the next passenger to release.</summary>
    public int CurrentIndex => currentIndex;

    /// <summary>True once a boarding group has started the end of the pick-up.</summary>
    public bool Reported { get; private set; }

    protected override void OnStart()
    {
        foreach (var p in passengers)
        {
            if (p is null)
            {
                continue;
            }

            if (p.GetComponent<passengerpathD>() is { } walker)
            {
                walker.Enabled = false;
            }

            Walk(p, false);
        }

        if (Drop)
        {
            StartSequence(DROPoff());
        }
        else
        {
            ActivatePassenger(currentIndex);
        }
    }

    public void ActivatePassenger(int index)
    {
        for (var j = index; j < index + Math.Max(1, groupSize) && j < passengers.Length; j++)
        {
            if (j < 0 || passengers[j] is not { } p)
            {
                continue;
            }

            if (p.GetComponent<passengerpathD>() is { } walker)
            {
                walker.Enabled = true;
            }

            Walk(p, true);
        }
    }

    public void NotifyPassengerReached()
    {
        currentIndex++;
        var size = Math.Max(1, groupSize);
        if (currentIndex % size != 0 && currentIndex != passengers.Length)
        {
            return;
        }

        if (currentIndex < passengers.Length)
        {
            ActivatePassenger(currentIndex);
        }

        if (currentIndex >= passengers.Length && !Reported)
        {
            Reported = true;
            pickedUp?.Invoke();
        }
    }

    public void DROPING()
    {
        currentIndex++;
        if (currentIndex < passengers.Length)
        {
            ActivatePassenger(currentIndex);
        }
    }

    private IEnumerator<Wait> DROPoff()
    {
        while (currentIndex < passengers.Length)
        {
            ActivatePassenger(currentIndex);
            currentIndex++;
            yield return Wait.Seconds(DropSeconds);
            Engine.Log.Info(DropLogLine);
        }
    }

    internal static void Walk(SceneObject passenger, bool walking)
    {
        if (passenger.GetComponent<Animator>() is { } animator)
        {
            animator.SetBool(passengerpathD.WalkParameter, walking);
            animator.Play(walking ? AnimatorStates.Walk : AnimatorStates.Idle);
        }
    }
}
