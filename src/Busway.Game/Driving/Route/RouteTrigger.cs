using Busway.Game.Driving.Vehicle;
using Busway.Platform.Core;
using Busway.Platform.Physics;

namespace Busway.Game.Driving.Route;

/// <summary>Tells the route runner when the bus drives into the trigger a stage ends at.</summary>
public sealed class RouteTrigger : Behaviour
{
    public required int StageIndex { get; init; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(BusFactory.PlayerTag) || other.AttachedRigidbody?.SceneObject.CompareTag(BusFactory.PlayerTag) == true)
        {
            RouteRunner.Active(Engine)?.Reached(StageIndex, SceneObject);
        }
    }
}
