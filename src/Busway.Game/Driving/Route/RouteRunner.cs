using Busway.Game.City;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;
using Busway.Platform.Timing;

namespace Busway.Game.Driving.Route;

/// <summary>
/// Follows the level's route: which stage is being driven (the last shown), and, in free driving,
/// moves on when the bus reaches a stage's trigger: at the pick-up the doors open, the waiting
/// passengers board and the next stage is shown; at the drop-off the route is complete. The
/// missions turn <see cref="AdvanceOnTrigger"/> off and run those steps themselves.
/// </summary>
public sealed class RouteRunner : Behaviour
{
    public const float BoardingSeconds = 3f;

    public required IReadOnlyList<RouteStage> Stages { get; init; }

    public BusController? Bus { get; set; }

    public bool AdvanceOnTrigger { get; set; } = true;

    public bool Completed { get; private set; }

    /// <summary>Raised when the bus enters a stage's trigger, with the stage index and the trigger object.</summary>
    public event Action<int, SceneObject>? TriggerReached;

    /// <summary>The stage being driven: the last one shown, or null while none is.</summary>
    public RouteStage? Current
    {
        get
        {
            for (var i = Stages.Count - 1; i >= 0; i--)
            {
                if (Stages[i].SceneObject.ActiveInHierarchy)
                {
                    return Stages[i];
                }
            }

            return null;
        }
    }

    /// <summary>The runner of the scene loaded now, while it is active; a scene part, so it is found in the scene, not the engine's registry.</summary>
    public static RouteRunner? Active(Engine engine) => engine.FindObjectOfType<RouteRunner>();

    public void Reached(int stage, SceneObject trigger)
    {
        TriggerReached?.Invoke(stage, trigger);
        if (!AdvanceOnTrigger || Current?.Index != stage)
        {
            return;
        }

        if (trigger.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }

        if (trigger.Transform.ChildCount > 0)
        {
            trigger.Transform.GetChild(0).SceneObject.SetActive(false);
        }

        if (stage == Stages.Count - 1)
        {
            Completed = true;
            Engine.Log.Info($"driving: route complete at {trigger.Tag}");
            return;
        }

        Engine.Log.Info($"driving: reached {trigger.Tag}, stage {stage + 1} next");
        StartSequence(Board(stage, trigger));
    }

    private IEnumerator<Wait> Board(int stage, SceneObject trigger)
    {
        var parts = Bus?.Parts;
        parts?.Door.SetBool(BusDoorAnimation.DoorClose, false);
        parts?.Door.SetBool(BusDoorAnimation.DoorOpen, true);
        yield return Wait.Seconds(BoardingSeconds);
        if (trigger.Transform.ChildCount > 1)
        {
            trigger.Transform.GetChild(1).SceneObject.SetActive(false);
        }

        parts?.SitPassengers.SetActive(true);
        parts?.Door.SetBool(BusDoorAnimation.DoorOpen, false);
        parts?.Door.SetBool(BusDoorAnimation.DoorClose, true);
        Stages[stage].SceneObject.SetActive(false);
        Stages[stage + 1].SceneObject.SetActive(true);
    }
}
