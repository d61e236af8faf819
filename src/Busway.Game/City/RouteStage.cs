using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Game.City;

/// <summary>
/// One stage of a level's route (a child of the level's route object): the waypoints to drive
/// along, and the trigger volume it ends at. The stage shown last is the one being driven.
/// </summary>
public sealed class RouteStage : Component
{
    public required int Index { get; init; }

    public required string StageName { get; init; }

    /// <summary>Waypoints on the road, in driving order; the last one is at the stage's trigger.</summary>
    public required IReadOnlyList<Vector3> Waypoints { get; init; }

    /// <summary>The trigger the stage ends at, if it has one.</summary>
    public SceneObject? Trigger { get; init; }

    /// <summary>Where guidance points the driver: the trigger, or the last waypoint.</summary>
    public Vector3 Target => Trigger?.Transform.Position ?? Waypoints[^1];
}
