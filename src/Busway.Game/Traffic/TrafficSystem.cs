using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Traffic;

/// <summary>
/// Drives the city's cars along the lanes. Each physics step every car keeps its distance to the
/// car ahead on its lane and to whatever its forward ray meets (a car, or the player's bus, for
/// which it stops), waits at the stop line until it has the junction to itself and room on the
/// lane it turns into, and then crosses. So two cars are never in one junction, and a lane never
/// takes a car it has no room for. Cars far from the bus and out of view are moved to free lane
/// places nearer it. Everything random comes from one generator seeded from the game's seed.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public const float Gap = 2.5f;
    public const float RecycleDistance = 170f;
    private const float Accel = 2.6f;
    private const float Decel = 6f;

    private static readonly Color[] Paints =
    [
        new(0.2f, 0.45f, 0.85f), new(0.85f, 0.2f, 0.25f), new(0.3f, 0.7f, 0.5f), new(0.92f, 0.92f, 0.94f),
        new(0.15f, 0.15f, 0.17f), new(0.6f, 0.62f, 0.66f), new(0.95f, 0.55f, 0.2f), new(0.45f, 0.3f, 0.6f),
    ];

    private readonly List<TrafficCar> _cars = [];
    private TrafficCar?[] _junctionHolder = [];
    private Random _random = null!;

    public required LaneNetwork Network { get; init; }

    public required int Count { get; init; }

    public required ulong Seed { get; init; }

    /// <summary>The bus the cars give way to (null: none).</summary>
    public BusController? Bus { get; set; }

    public IReadOnlyList<TrafficCar> Cars => _cars;

    protected override void OnCreate()
    {
        _random = new Random(unchecked((int)(Seed ^ (Seed >> 32) ^ 0x5EED7A)));
        _junctionHolder = new TrafficCar?[Network.Centres.Count];
        DrivingLayers.Name(Engine.PhysicsWorld());
        for (var i = 0; i < Count && Network.Lanes.Count > 0; i++)
        {
            var style = (CarStyle)(i % 4);
            var car = Spawn(i, style, Paints[_random.Next(Paints.Length)]);
            if (!PlaceFree(car, nearBus: false))
            {
                Engine.Destroy(car.SceneObject);
                _cars.Remove(car);
            }
        }

        if (Engine.Services.Find<TrafficService>() is { } service)
        {
            service.System = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Engine.Services.Find<TrafficService>() is { } service && service.System == this)
        {
            service.System = null;
        }
    }

    public float NearestDistance(Vector3 point)
    {
        var best = float.PositiveInfinity;
        foreach (var car in _cars)
        {
            best = MathF.Min(best, Vector3.Distance(car.Transform.Position, point));
        }

        return best;
    }

    /// <summary>Moves the cars within <paramref name="radius"/> of a point elsewhere (for a bus the autopilot cannot get past).</summary>
    public int MakeWay(Vector3 point, float radius)
    {
        var moved = 0;
        foreach (var car in _cars)
        {
            if (Vector3.Distance(car.Transform.Position, point) < radius && PlaceFree(car, nearBus: true))
            {
                moved++;
            }
        }

        return moved;
    }

    private TrafficCar Spawn(int index, CarStyle style, Color paint)
    {
        var size = VehicleBuilder.CarSize(style);
        var o = VehicleBuilder.CreateCar(Engine, $"Traffic Car {index + 1}", paint, style, Transform);
        o.Tag = ITrafficService.CarTag;
        o.Layer = DrivingLayers.Traffic;
        var body = o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 1200f, Interpolation = RigidbodyInterpolation.Interpolate });
        o.AddComponent(new BoxCollider { Center = new Vector3(0f, size.Y / 2f + 0.1f, 0f), Size = new Vector3(size.X, size.Y - 0.2f, size.Z) });
        var car = o.AddComponent(new TrafficCar { Style = style, Length = size.Z, Width = size.X });
        car.Body = body;
        car.Cruise = 8.5f + ((float)_random.NextDouble() * 3.5f);
        _cars.Add(car);
        return car;
    }

    /// <summary>Puts a car on a free lane place (nearer the bus and out of its view when asked). False when none was found.</summary>
    private bool PlaceFree(TrafficCar car, bool nearBus)
    {
        Release(car);
        var bus = Bus?.Position;
        var camera = Engine.Cameras.Main?.Transform;
        for (var attempt = 0; attempt < 60; attempt++)
        {
            var lane = Network.Lanes[_random.Next(Network.Lanes.Count)];
            if (lane.Length < car.Length + 10f)
            {
                continue;
            }

            var s = (car.Length / 2f) + 4f + ((float)_random.NextDouble() * (lane.Length - car.Length - 8f));
            var at = lane.PointAt(s);
            if (bus is { } b)
            {
                var d = Vector3.Distance(at, b);
                if (d < 30f || (nearBus && d > RecycleDistance - 30f))
                {
                    continue;
                }

                if (nearBus && camera is not null && Vector3.Dot(camera.Forward, at - camera.Position) > 0f && Vector3.Distance(at, camera.Position) < 140f)
                {
                    continue; // never pop up in front of the player
                }
            }

            if (!Free(lane, s, car))
            {
                continue;
            }

            car.Path = lane;
            car.S = s;
            car.Speed = 0f;
            car.Waiting = 0f;
            car.NextTurn = Pick(lane);
            var (pos, rot) = Pose(car);
            car.Transform.SetPositionAndRotation(pos, rot);
            return true;
        }

        return false;
    }

    private bool Free(TrafficPath lane, float s, TrafficCar self)
    {
        foreach (var other in _cars)
        {
            if (other != self && other.Path == lane && MathF.Abs(other.S - s) < ((other.Length + self.Length) / 2f) + Gap + 4f)
            {
                return false;
            }
        }

        return true;
    }

    private TrafficPath? Pick(TrafficPath lane) => lane.Next.Count == 0 ? null : lane.Next[_random.Next(lane.Next.Count)];

    protected override void OnPhysicsStep()
    {
        var dt = Engine.Clock.FixedDeltaTime;
        var world = Engine.PhysicsWorld();
        for (var i = 0; i < _cars.Count; i++)
        {
            Drive(_cars[i], world, dt);
        }

        if (Engine.Clock.FrameCount % 30 == 0)
        {
            Recycle();
        }
    }

    private void Drive(TrafficCar car, PhysicsWorld world, float dt)
    {
        var room = float.PositiveInfinity; // metres the car's front may still move
        var heldBy = string.Empty;
        var half = car.Length / 2f;

        // The car ahead on the same path.
        foreach (var other in _cars)
        {
            if (other != car && other.Path == car.Path && other.S > car.S)
            {
                var gap = other.S - car.S - ((other.Length + car.Length) / 2f) - Gap;
                if (gap < room)
                {
                    room = gap;
                    heldBy = "car";
                }
            }
        }

        // The stop line, until the junction is ours.
        if (!car.Path.IsTurn && car.HoldsJunction < 0)
        {
            var toLine = car.Path.Length - (car.S + half);
            if (toLine < 12f + (car.Speed * car.Speed / (2f * Decel)))
            {
                TryEnter(car);
            }

            if (car.HoldsJunction < 0 && toLine < room)
            {
                room = toLine;
                heldBy = "junction";
            }
        }

        // The forward ray: the bus always stops a car; other cars only outside a junction (inside, the junction is ours alone).
        var (pos, rot) = Pose(car);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var reach = 4f + (car.Speed * car.Speed / (2f * Decel)) + Gap;
        if (world.Raycast(pos + (forward * (half + 0.2f)) + new Vector3(0f, 0.7f, 0f), forward, out var hit, reach, DrivingLayers.SensorMask, hitTriggers: false))
        {
            var isBus = hit.Layer == DrivingLayers.Player;
            var isCar = hit.Tag == ITrafficService.CarTag;
            if ((isBus || (isCar && car.HoldsJunction < 0)) && hit.Distance - Gap < room)
            {
                room = hit.Distance - Gap;
                heldBy = isBus ? "bus" : "car";
            }
        }

        // Two more rays at the front corners, for the bus only: a bus swinging wide through a turn
        // can cross a car's path beside its centre line, and a kinematic car pressing on into it
        // would shove it with unbounded force.
        var right = Vector3.Transform(Vector3.UnitX, rot);
        for (var side = -1; side <= 1; side += 2)
        {
            var corner = pos + (forward * (half + 0.2f)) + (right * (side * ((car.Width / 2f) - 0.1f))) + new Vector3(0f, 0.7f, 0f);
            if (world.Raycast(corner, forward, out var edge, reach, DrivingLayers.SensorMask, hitTriggers: false)
                && edge.Layer == DrivingLayers.Player && edge.Distance - Gap < room)
            {
                room = edge.Distance - Gap;
                heldBy = "bus";
            }
        }

        // Speed: up toward cruise, down to what stops in the room left; never over the room this step.
        var wanted = MathF.Min(car.Path.IsTurn ? MathF.Min(car.Cruise, 6f) : car.Cruise, MathF.Sqrt(2f * Decel * MathF.Max(0f, room - 0.3f)));
        car.Speed = wanted > car.Speed ? MathF.Min(wanted, car.Speed + (Accel * dt)) : MathF.Max(wanted, car.Speed - (Decel * 1.5f * dt));
        var step = MathF.Min(car.Speed * dt, MathF.Max(0f, room));
        car.Speed = step / dt;
        car.HeldBy = car.Speed < 0.2f ? heldBy : string.Empty;
        car.Waiting = car.Speed < 0.2f ? car.Waiting + dt : 0f;
        car.S += step;

        // On to the next path.
        if (car.S > car.Path.Length)
        {
            if (car.Path.IsTurn)
            {
                car.S -= car.Path.Length;
                car.Path = car.Path.Next[0];
                car.NextTurn = Pick(car.Path);
            }
            else if (car.NextTurn is { } turn && car.HoldsJunction >= 0)
            {
                car.S -= car.Path.Length;
                car.Path = turn;
            }
        }

        // Clear of the junction once the car's tail is on the new lane.
        if (car.HoldsJunction >= 0 && !car.Path.IsTurn && car.Path.Junction != car.HoldsJunction && car.S > car.Length)
        {
            Release(car);
        }

        var (p, r) = Pose(car);
        car.Body.MovePosition(p);
        car.Body.MoveRotation(r);
    }

    private void TryEnter(TrafficCar car)
    {
        var j = car.Path.Junction;
        if (car.NextTurn is not { } turn || _junctionHolder[j] is not null)
        {
            return;
        }

        // The bus in or near the junction goes first.
        if (Bus is { } bus)
        {
            var d = bus.Position - Network.Centres[j];
            var reach = CityMetrics.HalfRoad + (bus.Design.Length / 2f) + 3f;
            if (MathF.Abs(d.X) < reach && MathF.Abs(d.Z) < reach)
            {
                return;
            }
        }

        // Room on the lane the turn leads into, the bus included.
        var exit = turn.Next[0];
        if (Bus is { } b && Vector3.Distance(b.Position, exit.Start) < (b.Design.Length / 2f) + car.Length + Gap + 6f)
        {
            return;
        }

        foreach (var other in _cars)
        {
            if (other.Path == exit && other.S - (other.Length / 2f) < car.Length + Gap + 3f)
            {
                return;
            }
        }

        _junctionHolder[j] = car;
        car.HoldsJunction = j;
    }

    private void Release(TrafficCar car)
    {
        if (car.HoldsJunction >= 0 && _junctionHolder[car.HoldsJunction] == car)
        {
            _junctionHolder[car.HoldsJunction] = null;
        }

        car.HoldsJunction = -1;
    }

    private void Recycle()
    {
        if (Bus is null)
        {
            return;
        }

        var bus = Bus.Position;
        var camera = Engine.Cameras.Main?.Transform;
        foreach (var car in _cars)
        {
            var at = car.Transform.Position;
            var far = Vector3.Distance(at, bus) > RecycleDistance;
            var unseen = camera is null || Vector3.Dot(camera.Forward, at - camera.Position) < 0f || Vector3.Distance(at, camera.Position) > 140f;

            // A car that has stood for long out of sight (a knot of waiting cars) is taken away too.
            if ((far && unseen) || car.Waiting > 30f)
            {
                PlaceFree(car, nearBus: true);
            }
        }
    }

    private static (Vector3 Position, Quaternion Rotation) Pose(TrafficCar car)
    {
        var p = car.Path.PointAt(car.S);
        var ahead = car.Path.PointAt(car.S + 1f) - car.Path.PointAt(car.S - 1f);
        var yaw = MathF.Atan2(ahead.X, ahead.Z);
        return (p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}
