using System.Numerics;
using Busway.Game.Pedestrians;
using Busway.Platform.Mathematics;
using CsCheck;

namespace Busway.Game.Tests.Pedestrians;

/// <summary>
/// The spawn pass looks only at the waypoints its index finds near the bus. It must spawn exactly
/// what the plain scan over every waypoint spawns, in the same order: the same random draws, the
/// same walkers in the same places, the same timers, frame after frame, while the bus drives
/// about and waypoints move, paths grow and whole paths are carried elsewhere.
/// </summary>
public class WaypointIndexTests
{
    // Points on a half-unit grid (ties and distances of exactly 2 or 10 units are common), now and
    // then one far off, at pavement or road height.
    private static readonly Gen<Vector3> Point =
        Gen.Frequency(
            (12, from x in Gen.Int[-60, 60] from z in Gen.Int[-60, 60] from y in Gen.Int[0, 1] select new Vector3(x * 0.5f, y * 0.15f, z * 0.5f)),
            (1, from x in Gen.Float[-5000f, 5000f] from z in Gen.Float[-5000f, 5000f] select new Vector3(x, 0f, z)));

    private static readonly Gen<Vector3[][]> Paths = Point.Array[0, 14].Array[1, 6];

    /// <summary>What happens to the city in one frame, besides the bus moving.</summary>
    private enum Change
    {
        None,
        MoveWaypoint,
        AddWaypoint,
        CarryPath,
    }

    private static readonly Gen<(Vector3 Bus, float Yaw, Change Change, int Which, Vector3 To)> Frame =
        from bus in Point
        from yaw in Gen.Int[0, 15]
        from change in Gen.Frequency((10, Gen.Const(Change.None)), (1, Gen.Const(Change.MoveWaypoint)), (1, Gen.Const(Change.AddWaypoint)), (1, Gen.Const(Change.CarryPath)))
        from which in Gen.Int[0, 1000]
        from to in Point
        select (bus, yaw * 22.5f, change, which, to);

    private static readonly Gen<(float Radius, float Min, int Cap, float Front, float Near, float Interval)> Settings =
        from radius in Gen.OneOf(10f, 2f, 25f, 0f)
        from min in Gen.OneOf(2f, 0f, 5f)
        from cap in Gen.Int[1, 12]
        from front in Gen.OneOf(45f, 120f, 360f)
        from near in Gen.OneOf(3f, 0f, 1f)
        from interval in Gen.OneOf(5f, 0f, 0.05f)
        select (radius, min, cap, front, near, interval);

    [Fact]
    public void The_indexed_spawn_pass_spawns_what_the_full_scan_spawns_in_the_same_order()
    {
        var gen = from paths in Paths from settings in Settings from frames in Frame.Array[1, 40] select (paths, settings, frames);
        gen.Sample(
            c =>
            {
                using var indexed = new Run(c.paths, c.settings, useIndex: true);
                using var plain = new Run(c.paths, c.settings, useIndex: false);
                foreach (var frame in c.frames)
                {
                    indexed.Frame(frame.Bus, frame.Yaw, frame.Change, frame.Which, frame.To);
                    plain.Frame(frame.Bus, frame.Yaw, frame.Change, frame.Which, frame.To);
                    if (!indexed.Same(plain))
                    {
                        return false;
                    }
                }

                return true;
            },
            iter: 300);
    }

    [Fact]
    public void The_index_is_built_once_for_a_city_that_stands_still_and_again_after_a_waypoint_moves()
    {
        using var s = new PedestrianScene();
        var near = s.Path(false, s.Around(8f, 0f), s.Around(30f, 0f));
        var far = s.Path(true, [.. Enumerable.Range(0, 40).Select(i => new Vector3(500f + (i * 3f), 0f, 500f))]);
        var manager = s.Manager(PedestrianScene.Standing, near, far);
        s.Step(15);

        // Paths of another game growing meanwhile are none of this index's business.
        using (var other = new PedestrianScene())
        {
            other.Path(false, other.Around(8f, 0f)).AddWaypoint(other.Around(9f, 0f));
        }

        s.Step(15);
        Assert.Equal(1, manager.WaypointIndexBuilds);
        Assert.Single(manager.people);

        // The far path brought next to the bus: found there on the next frame.
        s.Engine.Destroy(manager.people[0]);
        manager.people.Clear();
        far.waypoints[5].Position = s.Around(6f, 0f);
        near.waypoints[0].Position = s.Around(300f, 0f);
        s.Step();
        Assert.Equal(2, manager.WaypointIndexBuilds);
        Assert.Single(manager.people);
        Assert.True(Vector3.Distance(manager.people[0].Transform.Position, far.waypoints[5].Position) <= 2f);

        // A waypoint put into a path's list by hand counts once the path says its list changed.
        s.Engine.Destroy(manager.people[0]);
        manager.people.Clear();
        far.waypoints[5].Position = new Vector3(515f, 0f, 500f);
        s.Step();
        var added = s.Engine.Create("Waypoint", far.Transform).Transform;
        added.Position = s.Around(7f, 0f);
        far.waypoints.Add(added);
        far.WaypointsChanged();
        s.Step();
        Assert.Equal(4, manager.WaypointIndexBuilds);
        Assert.Single(manager.people);
        Assert.True(Vector3.Distance(manager.people[0].Transform.Position, added.Position) <= 2f);
    }

    /// <summary>One manager over its own copy of the paths (same seed, so the same random draws when the same walkers spawn).</summary>
    private sealed class Run : IDisposable
    {
        private readonly PedestrianScene _scene = new();
        private readonly PopulationManager _manager;
        private readonly List<PathPeople> _paths = [];

        public Run(Vector3[][] paths, (float Radius, float Min, int Cap, float Front, float Near, float Interval) settings, bool useIndex)
        {
            for (var i = 0; i < paths.Length; i++)
            {
                _paths.Add(_scene.Path(i % 2 == 0, paths[i]));
            }

            // Walkers that walk (and leave the world at open ends), half of them backwards.
            _manager = _scene.Manager(PedestrianScene.Walker(), [.. _paths]);
            _manager.walkerTemplates.Add(PedestrianScene.Walker(reverse: true, speed: 3f));
            _manager.UseWaypointIndex = useIndex;
            _manager.spawnRadius = settings.Radius;
            _manager.minSpawnDistance = settings.Min;
            _manager.maxPeople = settings.Cap;
            _manager.frontAngle = settings.Front;
            _manager.proximityRadius = settings.Near;
            _manager.spawnInterval = settings.Interval;
        }

        public void Frame(Vector3 bus, float yaw, Change change, int which, Vector3 to)
        {
            _scene.Player.Position = bus;
            _scene.Player.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
            var path = _paths[which % _paths.Count];
            switch (change)
            {
                case Change.MoveWaypoint when path.waypoints.Count > 0:
                    path.waypoints[which % path.waypoints.Count].Position = to;
                    break;
                case Change.AddWaypoint:
                    path.AddWaypoint(to);
                    break;
                case Change.CarryPath:
                    path.Transform.Position += to * 0.1f;
                    break;
                default:
                    break;
            }

            // Several frames, so walkers walk, leave and free their waypoints. Both runs share the
            // thread's manager slot, which walkers leaving the world report to.
            PopulationManager.instance = _manager;
            _scene.Step(3);
        }

        public bool Same(Run other) =>
            _manager.people.Count == other._manager.people.Count
            && _manager.people.Select(p => p.Transform.Position).SequenceEqual(other._manager.people.Select(p => p.Transform.Position))
            && _manager.people.Select(Heading).SequenceEqual(other._manager.people.Select(Heading))
            && Timers().SequenceEqual(other.Timers());

        private static (bool, int) Heading(Platform.Core.SceneObject person) =>
            person.GetComponent<PersonAI>() is { } ai ? (ai.reverse, ai.currentWaypointIndex) : (false, -2);

        private IEnumerable<float> Timers() =>
            _paths.SelectMany(p => p.waypoints).Select(w => _manager.waypointTimers.TryGetValue(w, out var due) ? due : float.NaN);

        public void Dispose() => _scene.Dispose();
    }
}
