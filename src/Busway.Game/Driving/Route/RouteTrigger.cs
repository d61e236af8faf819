using Busway.Game.City;
using Busway.Game.Driving.Vehicle;
using Busway.Platform.Core;
using Busway.Platform.Physics;

namespace Busway.Game.Driving.Route;

/// <summary>Tells the route runner when the bus drives into the trigger a stage ends at.</summary>
public sealed class RouteTrigger : Behaviour
{
    public required int StageIndex { get; init; }

    /// <summary>Puts a route trigger on the trigger object of every stage that has one: the city builds the objects, the route reports on them.</summary>
    public static void AddTo(IEnumerable<RouteStage> stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        foreach (var stage in stages)
        {
            stage.Trigger?.AddComponent(new RouteTrigger { StageIndex = stage.Index });
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(BusFactory.PlayerTag) || other.AttachedRigidbody?.SceneObject.CompareTag(BusFactory.PlayerTag) == true)
        {
            RouteRunner.Active(Engine)?.Reached(StageIndex, SceneObject);
        }
    }
}
