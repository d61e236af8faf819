using System.Numerics;
using System.Runtime.CompilerServices;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Pedestrians;

/// <summary>
/// One pavement path of the city: waypoints in walking order (their world positions count) and
/// whether it closes into a loop. Walkers follow it; the population manager spawns at its waypoints.
/// </summary>
public sealed class PathPeople : Behaviour
{
    // Per game, a count that goes up with every change to one of its paths' lists of waypoints, so
    // the spawn pass's index checks this one number a frame instead of every path of the city.
    // Kept per engine: games run side by side (tests), and one's paths must not stir another's index.
    private static readonly ConditionalWeakTable<Engine, StrongBox<int>> EditCounts = new();

    /// <summary>The waypoints in walking order.</summary>
    public List<Transform> waypoints = [];

    /// <summary>A closed loop: after the last waypoint comes the first (and backwards the other way).</summary>
    public bool looped;

    /// <summary>
    /// Carried with the level data but read by nothing: which way a walker goes is its template's
    /// <see cref="PersonAI.reverse"/>, and half of the walker templates walk backwards, so every
    /// path carries people both ways whatever this says.
    /// </summary>
    public bool reversePath;

    // Data only: a city holds a thousand paths, and the frame passes need not visit one.
    protected override bool TakesFrameCalls => false;

    /// <summary>Adds an empty "Waypoint" child at <paramref name="position"/> (world) to the end of the path.</summary>
    public Transform AddWaypoint(Vector3 position)
    {
        var point = Engine.Create("Waypoint", Transform);
        point.Transform.Position = position;
        waypoints.Add(point.Transform);
        WaypointsChanged();
        return point.Transform;
    }

    /// <summary>
    /// Tells the population managers that <see cref="waypoints"/> changed (a waypoint added,
    /// removed or swapped, or the list replaced): call it after changing the list by hand;
    /// <see cref="AddWaypoint"/> does. Moving a waypoint needs no call.
    /// </summary>
    public void WaypointsChanged() => EditsOf(Engine).Value++;

    /// <summary>The count of changes to the waypoint lists of <paramref name="engine"/>'s paths so far.</summary>
    internal static StrongBox<int> EditsOf(Engine engine) => EditCounts.GetValue(engine, static _ => new StrongBox<int>());

    /// <summary>
    /// The waypoint nearest <paramref name="position"/> in a straight line, or null for an empty
    /// path; of equally near waypoints the earliest in the list wins.
    /// </summary>
    public Transform? GetClosestWaypoint(Vector3 position)
    {
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < waypoints.Count; i++)
        {
            var d = Vector3.Distance(waypoints[i].Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = waypoints[i];
            }
        }

        return best;
    }
}
