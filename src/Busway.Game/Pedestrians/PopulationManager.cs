using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Platform.Core;
using Busway.Platform.Physics;

namespace Busway.Game.Pedestrians;

/// <summary>
/// Keeps a small crowd around the player's bus. Every frame it first spawns walkers at waypoints
/// ahead of the bus (within a ring of distances, inside a forward cone, at most
/// <see cref="maxPeople"/> at a time, a waypoint not again for <see cref="spawnInterval"/> seconds
/// nor while a walker is still near it), then removes walkers that are both far away and not ahead,
/// and keeps the walkers out of the bus's body.
/// </summary>
public sealed class PopulationManager : Behaviour
{
    /// <summary>
    /// The manager of the running driving scene; walkers leaving the world report to it. One per
    /// thread: a game lives on its main thread, and hosts side by side on other threads (tests)
    /// each keep their own.
    /// </summary>
    [ThreadStatic]
    public static PopulationManager? instance;

    /// <summary>Templates to clone; one is picked at random for each new walker.</summary>
    public List<Template> walkerTemplates = [];

    /// <summary>Whose position and forward define the zones: the bus being driven.</summary>
    public Transform? player;

    public List<PathPeople> paths = [];

    public float spawnRadius = 10f;

    public float spawnRadiusToRemove = 15f;

    public float minSpawnDistance = 2f;

    public int maxPeople = 10;

    public float spawnInterval = 5f;

    public float proximityRadius = 3f;

    /// <summary>Full opening angle in degrees of the cone in which waypoints spawn.</summary>
    public float frontAngle = 45f;

    /// <summary>Full opening angle in degrees of the cone that keeps walkers from being removed.</summary>
    public float removeAngle = 60f;

    /// <summary>How far a walker's middle keeps from the side of the bus's body (about half a person's width, metres).</summary>
    public const float BodyClearance = 0.35f;

    /// <summary>A new walker stands within this many units of its waypoint, across the ground.</summary>
    private const float SpawnSpread = 2f;

    private Transform? _bodyOf;
    private BoxCollider? _body;

    /// <summary>The live walkers this manager made, in creation order.</summary>
    public List<SceneObject> people = [];

    /// <summary>For each waypoint, the earliest game time at which it may spawn again.</summary>
    public Dictionary<Transform, float> waypointTimers = [];

    /// <summary>
    /// Where walkers come from and go back to: removed ones are parked there for the next spawn
    /// instead of destroyed, so the crowd's turnover builds nothing once the pool has grown to
    /// the most walkers of each template that were out at once. It grows as it goes rather than
    /// being filled up front: every parked walker keeps a body and a trigger in the physics world,
    /// so it holds no more than the drive has needed.
    /// </summary>
    public WalkerPool walkerPool = new();

    /// <summary>Where the waypoints stand, so the spawn pass looks only at those in reach of the bus.</summary>
    private readonly WaypointIndex _index = new();

    /// <summary>Off: the spawn pass visits every waypoint of every path, as the index must match (for tests).</summary>
    internal bool UseWaypointIndex { get; set; } = true;

    /// <summary>How many times the waypoint index was built (for tests).</summary>
    internal int WaypointIndexBuilds => _index.Builds;

    /// <summary>Forgets <paramref name="person"/> (its first entry) without destroying it.</summary>
    public void RemovePerson(SceneObject person) => people.Remove(person);

    /// <summary>
    /// Takes <paramref name="person"/> out of the world: back to <see cref="walkerPool"/> when it
    /// came from there, destroyed otherwise. It must already be forgotten (<see cref="RemovePerson"/>).
    /// </summary>
    public void Retire(SceneObject person)
    {
        if (!walkerPool.Release(person))
        {
            Engine.Destroy(person);
        }
    }

    /// <summary>
    /// Degrees between the player's forward and the way to <paramref name="target"/>: 0 straight
    /// ahead, 180 straight behind, in three dimensions.
    /// </summary>
    public static float AngleToFront(Vector3 target, Vector3 playerPosition, Vector3 forward)
    {
        var v = target - playerPosition;
        var length = v.Length();
        v = length > 0.00001f ? v / length : Vector3.Zero;
        var root = MathF.Sqrt(v.LengthSquared() * forward.LengthSquared());
        if (root < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(v, forward) / root, -1f, 1f)) * 57.29578f;
    }

    /// <summary>The name of this manager's section in a script's state dump.</summary>
    public const string DumpSection = "pedestrians";

    protected override void OnStart()
    {
        people = [];
        waypointTimers = [];
        instance = this;
        Engine.RegisterDumpSection(DumpSection, Dump);
        var now = Engine.Clock.Time;
        foreach (var path in paths)
        {
            foreach (var waypoint in path.waypoints)
            {
                waypointTimers[waypoint] = now;
            }
        }
    }

    protected override void OnDestroy()
    {
        _index.Release();
        walkerPool.DestroyParked(Engine);
        Engine.UnregisterDumpSection(DumpSection);
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (player is null || !player.SceneObject.Exists())
        {
            return;
        }

        var at = player.Position;
        var forward = player.Forward;
        Populate(at, forward);
        CleanUp(at, forward);
        KeepOutOfTheBus();
    }

    /// <summary>
    /// No walker stands inside the bus: one the bus has driven onto (over a crossing, up on the
    /// pavement) steps out to the nearest side of the body's footprint. Their own walking is left
    /// as it is; only the overlap is undone.
    /// </summary>
    private void KeepOutOfTheBus()
    {
        if (people.Count == 0 || !BusFrame(out var frame))
        {
            return;
        }

        for (var i = 0; i < people.Count; i++)
        {
            var person = people[i].Transform;
            var local = frame.ToLocal(person.Position);
            var inX = frame.Half.X - MathF.Abs(local.X);
            var inZ = frame.Half.Z - MathF.Abs(local.Z);
            if (inX <= 0f || inZ <= 0f)
            {
                continue;
            }

            if (inX <= inZ)
            {
                local.X = local.X < 0f ? -frame.Half.X : frame.Half.X;
            }
            else
            {
                local.Z = local.Z < 0f ? -frame.Half.Z : frame.Half.Z;
            }

            person.Position = frame.ToWorld(local, person.Position.Y);
        }
    }

    /// <summary>
    /// A spawn spot that falls inside the bus's body moves beside it, on the waypoint's side and
    /// still within 2 units of the waypoint (the body is narrower than that either side of it).
    /// </summary>
    private Vector3 BesideTheBus(Vector3 spot, Vector3 waypoint)
    {
        if (!BusFrame(out var frame))
        {
            return spot;
        }

        var local = frame.ToLocal(spot);
        if (MathF.Abs(local.X) >= frame.Half.X || MathF.Abs(local.Z) >= frame.Half.Z)
        {
            return spot;
        }

        var w = frame.ToLocal(waypoint);
        var side = (w.X != 0f ? MathF.Sign(w.X) : local.X < 0f ? -1f : 1f) * frame.Half.X;
        var across = MathF.Abs(side - w.X);
        var along = local.Z - w.Z;
        var room = MathF.Sqrt(MathF.Max(0f, (SpawnSpread * SpawnSpread) - (across * across)));
        var z = w.Z + Math.Clamp(along, -room, room);
        return frame.ToWorld(new Vector3(side, 0f, z), spot.Y);
    }

    /// <summary>The bus's body footprint (its solid box widened by <see cref="BodyClearance"/>) and its frame; false without one.</summary>
    private bool BusFrame(out BodyFrame frame)
    {
        frame = default;
        if (player is null)
        {
            return false;
        }

        if (_bodyOf != player)
        {
            _bodyOf = player;
            _body = null;
            foreach (var box in player.SceneObject.GetComponents<BoxCollider>())
            {
                if (!box.IsTrigger)
                {
                    _body = box;
                    break;
                }
            }
        }

        if (_body is not { IsDestroyed: false, Enabled: true })
        {
            return false;
        }

        var scale = player.LossyScale;
        frame = new BodyFrame(
            player.Position,
            player.Rotation,
            _body.Center * scale,
            (_body.Size * scale / 2f) + new Vector3(BodyClearance, 0f, BodyClearance));
        return true;
    }

    /// <summary>The bus's footprint in its own frame: x across, z along, about the body's centre.</summary>
    private readonly record struct BodyFrame(Vector3 Position, Quaternion Rotation, Vector3 Centre, Vector3 Half)
    {
        public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Inverse(Rotation)) - Centre;

        public Vector3 ToWorld(Vector3 local, float height)
        {
            var world = Position + Vector3.Transform(local + Centre, Rotation);
            return new Vector3(world.X, height, world.Z);
        }
    }

    // The crowd as a script sees it: walkers out, the pool behind them, and whether the overlay shows.
    private JsonNode Dump() => new JsonObject
    {
        ["walkers"] = people.Count,
        ["pooled"] = walkerPool.Built,
        ["parked"] = walkerPool.Parked,
        ["debugDraw"] = GetComponent<PedestrianDebugDraw>()?.Visible ?? false,
    };

    private void Populate(Vector3 at, Vector3 forward)
    {
        // Without templates nothing can be cloned; the rest of the frame still runs.
        if (walkerTemplates.Count == 0)
        {
            return;
        }

        var now = Engine.Clock.Time;
        var halfFront = frontAngle * 0.5f;

        // Every waypoint of every path, path by path and waypoint by waypoint; the index leaves out
        // only waypoints beyond the spawn radius, which the first test skips, so the same ones
        // spawn in the same order. Nothing here takes walkers away, so once the cap is reached no
        // later waypoint can spawn.
        var everything = true;
        var near = UseWaypointIndex ? _index.Near(Engine, paths, at, spawnRadius, out everything) : [];
        if (everything)
        {
            for (var p = 0; p < paths.Count && people.Count < maxPeople; p++)
            {
                var path = paths[p];
                var points = path.waypoints;
                for (var w = 0; w < points.Count && people.Count < maxPeople; w++)
                {
                    TrySpawnAt(path, points[w], at, forward, now, halfFront);
                }
            }

            return;
        }

        for (var i = 0; i < near.Length && people.Count < maxPeople; i++)
        {
            var k = near[i];
            var path = paths[_index.PathOf(k)];
            TrySpawnAt(path, path.waypoints[_index.PointOf(k)], at, forward, now, halfFront);
        }
    }

    /// <summary>One waypoint of the spawn pass: its tests in order, and a walker when all hold.</summary>
    private void TrySpawnAt(PathPeople path, Transform waypoint, Vector3 at, Vector3 forward, float now, float halfFront)
    {
        var position = waypoint.Position;
        var d = Vector3.Distance(at, position);
        if (d > spawnRadius || d < minSpawnDistance || people.Count >= maxPeople)
        {
            return;
        }

        // A waypoint added after the start has no timer yet: it is due.
        if (waypointTimers.TryGetValue(waypoint, out var due) && now < due)
        {
            return;
        }

        if (AnyoneNear(position) || AngleToFront(position, at, forward) > halfFront)
        {
            return;
        }

        Spawn(path, position);
        waypointTimers[waypoint] = now + spawnInterval;
    }

    private bool AnyoneNear(Vector3 position)
    {
        for (var i = 0; i < people.Count; i++)
        {
            var person = people[i];
            if (!person.IsDestroyed && Vector3.Distance(person.Transform.Position, position) < proximityRadius)
            {
                return true;
            }
        }

        return false;
    }

    private void Spawn(PathPeople path, Vector3 waypoint)
    {
        var random = Engine.Random;
        Vector3 r;
        do
        {
            r = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
        }
        while (r.LengthSquared() > 1f);

        var at = BesideTheBus(new Vector3(waypoint.X + (SpawnSpread * r.X), waypoint.Y, waypoint.Z + (SpawnSpread * r.Z)), waypoint);
        var template = walkerTemplates[random.Range(0, walkerTemplates.Count)];
        var person = walkerPool.Take(Engine, template, at, Quaternion.Identity);
        person.GetComponent<PersonAI>()?.SetPath(path);
        people.Add(person);
    }

    private void CleanUp(Vector3 at, Vector3 forward)
    {
        var halfRemove = removeAngle * 0.5f;
        for (var i = people.Count - 1; i >= 0; i--)
        {
            var person = people[i];
            if (person.IsDestroyed)
            {
                // Gone some other way (with its scene, by another script): nothing left to count.
                people.RemoveAt(i);
                walkerPool.Forget(person);
                continue;
            }

            var position = person.Transform.Position;
            if (Vector3.Distance(at, position) > spawnRadiusToRemove && AngleToFront(position, at, forward) > halfRemove)
            {
                RemovePerson(person);
                Retire(person);
            }
        }
    }
}
