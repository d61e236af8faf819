using System.Numerics;
using Busway.Game.City;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Traffic;

/// <summary>
/// Drives the city's cars along the lanes. Each physics step every car keeps its distance to the
/// car ahead on its lane and to whatever its forward ray meets, waits at the stop line until it
/// has the junction to itself and room on the lane it turns into, and then crosses. So two cars
/// are never in one junction, and a lane never takes a car it has no room for. The player's bus
/// goes first everywhere: a car brakes for it wherever its outline, moved along the car's path,
/// would meet the bus or the road the bus covers in the next moments (swinging wide, turning
/// across, backing up), gives up a junction the bus is coming to, waits back from the line while
/// the bus turns there, and backs away when the bus comes onto the spot where it stands. Cars are
/// light dynamic bodies steered by their velocity, so a touch that still happens moves the car,
/// never the bus. Cars far from the bus and out of view are moved to free lane places nearer it.
/// Everything random comes from one generator seeded from the game's seed.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public const float Gap = 2.5f;
    public const float RecycleDistance = 170f;
    public const float CarMass = 1200f;

    /// <summary>Seconds ahead a driver reads the bus's movement (where it will be), and the room kept round it, metres.</summary>
    public const float BusLookSeconds = 1.5f;
    public const float BusMarginAlong = 1f;
    public const float BusMarginSide = 0.5f;

    /// <summary>Most a car's body may change its speed in one step, m/s: on the road, and with the bus beside it.</summary>
    public const float MaxSpeedChange = 0.6f;
    public const float MaxSpeedChangeNearBus = 0.08f;

    private const float Accel = 2.6f;
    private const float Decel = 6f;

    private static readonly Color[] Paints =
    [
        new(0.2f, 0.45f, 0.85f), new(0.85f, 0.2f, 0.25f), new(0.3f, 0.7f, 0.5f), new(0.92f, 0.92f, 0.94f),
        new(0.15f, 0.15f, 0.17f), new(0.6f, 0.62f, 0.66f), new(0.95f, 0.55f, 0.2f), new(0.45f, 0.3f, 0.6f),
    ];

    private readonly List<TrafficCar> _cars = [];
    private bool _busThere;
    private Footprint _busBody;
    private Footprint _busAhead;
    private Vector2 _busTravel;
    private TrafficCar?[] _junctionHolder = [];
    private Random _random = null!;

    public required LaneNetwork Network { get; init; }

    public required int Count { get; init; }

    public required ulong Seed { get; init; }

    /// <summary>The bus the cars give way to (null: none).</summary>
    public ITrafficBus? Bus { get; set; }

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
        // A dynamic body of a car's weight, steered by its velocity (see Steer): against the bus,
        // ten times heavier, a touch moves the car, not the bus. Kept level and at its height (over
        // hills, its lane's height, which its velocity follows).
        var body = o.AddComponent(new Rigidbody
        {
            UseGravity = false,
            Mass = CarMass,
            Friction = 0.2f,
            Constraints = Network.Hilly ? RigidbodyConstraints.Upright : RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.Upright,
            Interpolation = RigidbodyInterpolation.Interpolate,
        });
        // The box clears the road by more than a car's half-length rises on the steepest grade, so a
        // car kept level on a hill never rests its corners on the road.
        o.AddComponent(new BoxCollider { Center = new Vector3(0f, (size.Y / 2f) + 0.175f, 0f), Size = new Vector3(size.X, size.Y - 0.35f, size.Z) });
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
            Place(car);
            return true;
        }

        return false;
    }

    /// <summary>Puts the car's body on its lane place at once, at rest.</summary>
    private static void Place(TrafficCar car)
    {
        var (pos, rot) = Pose(car);
        car.Transform.SetPositionAndRotation(pos, rot);
        car.Body.Velocity = Vector3.Zero;
        car.Body.AngularVelocity = Vector3.Zero;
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
        SenseBus();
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
        var leader = CarAhead(car, ref room, ref heldBy);
        JunctionAhead(car, half, ref room, ref heldBy);

        // Knocked off its line (the bus touched it): the driver stops and steers back first.
        var (pos, rot) = Pose(car);
        var body = car.Body.Position;
        var off = Flat(body - pos).Length();
        var knocked = off > KnockedDistance || YawBetween(car.Body.Rotation, rot) > KnockedYaw;
        if (knocked)
        {
            room = 0f;
            heldBy = "bus";
        }

        // The forward ray, for cars (outside a junction; inside, the junction is ours alone) and the bus.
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

        // The bus anywhere on the road the car is about to cover, where it is or where it is going
        // (swinging wide through a turn, turning across, backing up): brake for it.
        var busRoom = BusRoom(car, reach + half);
        if (busRoom < room)
        {
            room = busRoom;
            heldBy = "bus";
        }

        Advance(car, room, heldBy, knocked, leader, dt);
        NextPath(car);
        Steer(car, dt);
    }

    /// <summary>The car ahead on the same path, which it keeps its gap to.</summary>
    private TrafficCar? CarAhead(TrafficCar car, ref float room, ref string heldBy)
    {
        TrafficCar? leader = null;
        foreach (var other in _cars)
        {
            if (other != car && other.Path == car.Path && other.S > car.S)
            {
                var gap = other.S - car.S - ((other.Length + car.Length) / 2f) - Gap;
                if (gap < room)
                {
                    room = gap;
                    heldBy = "car";
                    leader = other;
                }
            }
        }

        return leader;
    }

    /// <summary>The junction at the end of the lane: given back when the bus now comes first, else claimed on the way up, else the stop line holds the car.</summary>
    private void JunctionAhead(TrafficCar car, float half, ref float room, ref string heldBy)
    {
        // A junction claimed on the way up to it is given back when the bus now comes first, as
        // long as the car can still stop at the line.
        if (!car.Path.IsTurn && car.HoldsJunction >= 0 && car.HoldsJunction == car.Path.Junction)
        {
            var toLine = car.Path.Length - (car.S + half);
            if (toLine > car.Speed * car.Speed / (2f * Decel * 1.5f) && BusTakes(car, car.HoldsJunction))
            {
                Release(car);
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

            // A bus turning here needs the mouth of every road: wait well back from the line.
            var line = toLine;
            if (car.HoldsJunction < 0 && toLine > HoldBack && BusTakes(car, car.Path.Junction))
            {
                line = toLine - HoldBack;
            }

            if (car.HoldsJunction < 0 && line < room)
            {
                room = line;
                heldBy = "junction";
            }
        }
    }

    /// <summary>Speed up toward cruise or down to what stops in the room left, never over the room this step; or back away from the bus. Moves the car along its path.</summary>
    private void Advance(TrafficCar car, float room, string heldBy, bool knocked, TrafficCar? leader, float dt)
    {
        var wanted = MathF.Min(car.Path.IsTurn ? MathF.Min(car.Cruise, 6f) : car.Cruise, MathF.Sqrt(2f * Decel * MathF.Max(0f, room - 0.3f)));
        car.Speed = wanted > car.Speed ? MathF.Min(wanted, car.Speed + (Accel * dt)) : MathF.Max(wanted, car.Speed - (Decel * 1.5f * dt));
        var step = MathF.Min(car.Speed * dt, MathF.Max(0f, room));

        // Standing where the bus is about to be (it swings wide into the road, or backs up toward
        // the car): back away slowly, as far as the car behind allows; that car backs up too.
        var backing = step <= 0f && !knocked && !car.Path.IsTurn && car.HoldsJunction < 0
            && (BusComing(car) || (leader is { Backing: > 0f } && room < 0.5f));
        car.Backing = backing ? MathF.Min(BackingSpeed, car.Backing + (Accel * dt)) : 0f;
        if (backing)
        {
            step = -MathF.Min(car.Backing * dt, MathF.Max(0f, RoomBehind(car)));
            car.Backing = -step / dt;
        }

        car.Speed = MathF.Max(0f, step) / dt;
        car.HeldBy = car.Speed < 0.2f ? heldBy : string.Empty;
        car.Waiting = car.Speed < 0.2f ? car.Waiting + dt : 0f;
        car.S += step;
    }

    /// <summary>On to the next path past the end of this one; clear of the junction once the car's tail is on the new lane.</summary>
    private void NextPath(TrafficCar car)
    {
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

        if (car.HoldsJunction >= 0 && !car.Path.IsTurn && car.Path.Junction != car.HoldsJunction && car.S > car.Length)
        {
            Release(car);
        }
    }

    /// <summary>A car this far (metres, radians) off its place on the lane has been knocked and holds still until it is back.</summary>
    private const float KnockedDistance = 0.25f;
    private const float KnockedYaw = 0.08f;

    /// <summary>
    /// Moves the car's body toward its place on the lane by its velocity: exactly there on an open
    /// road; gently back to its line after a knock, and not at all toward the bus while the bus is
    /// beside it. The change of velocity in one step is capped, so what a car can push with is a
    /// car's worth, never more.
    /// </summary>
    private void Steer(TrafficCar car, float dt)
    {
        var (p, r) = Pose(car);
        var body = car.Body;
        var at = body.Position;
        var error = Flat(p - at);
        var yawError = SignedYaw(body.Rotation, r);
        var near = _busThere && Footprint.Of(at, Vector3.Transform(Vector3.UnitZ, body.Rotation), car.Length, car.Width).Overlaps(_busBody.Grown(1f, 1f));

        // Far off its place (set there by the game, or pushed a long way) and clear of the bus: put it there.
        if (error.Length() > 4f && !(_busThere && Footprint.Of(p, Vector3.Transform(Vector3.UnitZ, r), car.Length, car.Width).Overlaps(_busBody.Grown(2f, 2f))))
        {
            Place(car);
            return;
        }

        Vector3 velocity;
        float spin;
        if (error.Length() <= KnockedDistance && MathF.Abs(yawError) <= KnockedYaw)
        {
            velocity = error / dt;
            spin = yawError / dt;
        }
        else if (near)
        {
            velocity = Vector3.Zero;
            spin = 0f;
        }
        else
        {
            var back = error * 1.5f;
            velocity = back.Length() > 1.5f ? Vector3.Normalize(back) * 1.5f : back;
            spin = Math.Clamp(yawError * 1.5f, -0.8f, 0.8f);
        }

        var now = Flat(body.Velocity);
        var change = velocity - now;
        if (change.Length() > MaxSpeedChange)
        {
            change = Vector3.Normalize(change) * MaxSpeedChange;
        }

        // Beside the bus only a little more speed toward it (so a car leans on the bus with a few
        // kilonewtons at most); away from it as much as on the open road.
        var spinCap = MaxSpeedChange * 2f;
        if (near)
        {
            var toBus = Flat(Bus!.Position - at);
            toBus = toBus.LengthSquared() > 1e-6f ? Vector3.Normalize(toBus) : Vector3.Zero;
            var towards = Vector3.Dot(change, toBus);
            if (towards > MaxSpeedChangeNearBus)
            {
                change -= toBus * (towards - MaxSpeedChangeNearBus);
            }

            spinCap = MaxSpeedChangeNearBus * 2f;
        }

        velocity = now + change;

        // Over hills the car rises and falls with its lane (and back to it after a knock); a car
        // standing at its height asks for nothing, so it may sleep.
        if (Network.Hilly && MathF.Abs(p.Y - at.Y) > 0.001f)
        {
            velocity.Y = (p.Y - at.Y) / dt;
        }

        var spinNow = body.AngularVelocity.Y;
        spin = spinNow + Math.Clamp(spin - spinNow, -spinCap, spinCap);
        if (body.IsSleeping && (velocity != Vector3.Zero || spin != 0f))
        {
            body.WakeUp();
        }

        body.Velocity = velocity;
        body.AngularVelocity = new Vector3(0f, spin, 0f);
    }

    /// <summary>Where the bus is and the road it covers in the next moments, for this step.</summary>
    private void SenseBus()
    {
        _busThere = Bus is { IsActiveAndEnabled: true };
        if (Bus is not { IsActiveAndEnabled: true } bus)
        {
            return;
        }

        var design = bus.Design;
        var forward = Flat(bus.Transform.Forward);
        _busBody = Footprint.Of(bus.Position, forward, design.Length + 0.2f, design.Width).Grown(BusMarginAlong, BusMarginSide);
        var speed = bus.SpeedMs;
        _busTravel = _busBody.Forward * (speed < -0.3f ? -1f : 1f);
        var reach = MathF.Abs(speed) * BusLookSeconds;
        if (reach < 0.5f)
        {
            _busAhead = _busBody;
            return;
        }

        // Forward the bus goes where its front wheels point; backing up, straight back.
        var dir = speed > 0f
            ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, bus.SteeringDegrees * 0.5f * MathF.PI / 180f))
            : -forward;
        var end = bus.Position + (MathF.Sign(speed) * forward * (design.Length / 2f));
        _busAhead = Footprint.Of(end + (dir * (reach / 2f)), dir, reach, design.Width).Grown(BusMarginAlong, BusMarginSide);
    }

    /// <summary>Metres the car may go on before its outline, moved along its path, meets the bus or the road the bus is about to take.</summary>
    private float BusRoom(TrafficCar car, float reach)
    {
        if (!_busThere)
        {
            return float.PositiveInfinity;
        }

        var here = car.Path.PointAt(car.S);
        var within = reach + car.Length + (_busAhead.HalfLength * 2f) + _busBody.HalfLength + 4f;
        if (Vector2.DistanceSquared(new Vector2(here.X, here.Z), _busBody.Centre) > within * within)
        {
            return float.PositiveInfinity;
        }

        // A car ahead of the bus going its way (or turning into its way) is only being followed:
        // the bus keeps its distance, and stopping there would only put the car in its path.
        var way = car.Path.IsTurn ? car.Path.Next[0] : car.Path;
        var heading = Vector2.Normalize(new Vector2(way.End.X - way.Start.X, way.End.Z - way.Start.Z));
        if (Vector2.Dot(heading, _busTravel) > 0.7f && Vector2.Dot(new Vector2(here.X, here.Z) - _busBody.Centre, _busTravel) > 0f)
        {
            return float.PositiveInfinity;
        }

        for (var d = 0f; d <= reach; d += 1f)
        {
            var (p, f) = Ahead(car, d);
            var outline = Footprint.Of(p, f, car.Length, car.Width);
            // Inside a junction a car clears the bus's way rather than stop in it: it stops only for
            // the bus itself.
            if (outline.Overlaps(_busBody) || (!car.Path.IsTurn && outline.Overlaps(_busAhead)))
            {
                return MathF.Max(0f, d - 1f);
            }
        }

        return float.PositiveInfinity;
    }

    /// <summary>The car's centre and heading <paramref name="d"/> metres on along its path and the turn or lane after it.</summary>
    private static (Vector3 Position, Vector3 Forward) Ahead(TrafficCar car, float d)
    {
        var path = car.Path;
        var s = car.S + d;
        if (s > path.Length)
        {
            var next = path.IsTurn ? path.Next[0] : car.NextTurn;
            if (next is not null)
            {
                s -= path.Length;
                path = next;
            }
        }

        var p = path.PointAt(s);
        return (p, path.PointAt(s + 1f) - path.PointAt(s - 1f));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>The turn about the vertical from <paramref name="from"/> to <paramref name="to"/>, radians, the short way round.</summary>
    private static float SignedYaw(Quaternion from, Quaternion to)
    {
        var d = Yaw(to) - Yaw(from);
        return MathF.IEEERemainder(d, 2f * MathF.PI);
    }

    private static float YawBetween(Quaternion a, Quaternion b) => MathF.Abs(SignedYaw(a, b));

    /// <summary>Seconds a car takes to cross a junction from its stop line, near enough.</summary>
    private const float CrossingSeconds = 6f;

    /// <summary>Metres back from the stop line a car waits while the bus turns through the junction.</summary>
    private const float HoldBack = 5f;

    private const float BackingSpeed = 1.5f;

    /// <summary>
    /// True when the bus is in or near junction <paramref name="j"/>, or will be before this car is
    /// across (unless it is only following this car up to the line): the bus goes first.
    /// </summary>
    private bool BusTakes(TrafficCar car, int j)
    {
        if (!_busThere || Bus is not { } bus)
        {
            return false;
        }

        var reach = CityMetrics.HalfRoad + (bus.Design.Length / 2f) + 3f;
        var following = Vector3.Dot(car.Transform.Forward, bus.Position - car.Transform.Position) < 0f
            && Vector3.Dot(car.Transform.Forward, bus.Transform.Forward) > 0.7f;
        var heading = Flat(bus.Transform.Forward) * bus.SpeedMs;
        for (var t = 0f; t <= (following ? 0f : CrossingSeconds); t += 0.5f)
        {
            var d = bus.Position + (heading * t) - Network.Centres[j];
            if (MathF.Abs(d.X) < reach && MathF.Abs(d.Z) < reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the bus, moving, is about to cover the ground the car stands on.</summary>
    private bool BusComing(TrafficCar car)
    {
        if (!_busThere || Bus is not { } bus || MathF.Abs(bus.SpeedMs) < 0.3f)
        {
            return false;
        }

        var (p, f) = Ahead(car, 0f);
        var outline = Footprint.Of(p, f, car.Length, car.Width).Grown(0.5f, 0.3f);
        return outline.Overlaps(_busAhead) || outline.Overlaps(_busBody);
    }

    /// <summary>Metres the car may back up before it comes near the car behind it or the start of its lane.</summary>
    private float RoomBehind(TrafficCar car)
    {
        var room = car.S - (car.Length / 2f) - 1f;
        foreach (var other in _cars)
        {
            if (other != car && other.Path == car.Path && other.S < car.S)
            {
                room = MathF.Min(room, car.S - other.S - ((other.Length + car.Length) / 2f) - 1.5f);
            }
        }

        return room;
    }

    private void TryEnter(TrafficCar car)
    {
        var j = car.Path.Junction;
        if (car.NextTurn is not { } turn || _junctionHolder[j] is not null)
        {
            return;
        }

        if (BusTakes(car, j))
        {
            return;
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
