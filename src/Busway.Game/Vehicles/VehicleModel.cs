using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>
/// The moving parts of a vehicle built from primitives: doors that open and close smoothly,
/// and wheels that roll with the distance the vehicle travels along its forward axis.
/// </summary>
public sealed class VehicleModel : Behaviour
{
    private readonly List<VehicleDoor> _doors = [];
    private readonly List<Wheel> _wheels = [];
    private Vector3 _lastPosition;
    private bool _hasLast;

    public IReadOnlyList<VehicleDoor> Doors => _doors;

    public int WheelCount => _wheels.Count;

    /// <summary>0 shut … 1 fully open.</summary>
    public float DoorOpenAmount { get; private set; }

    public bool DoorsOpen { get; private set; }

    /// <summary>Seconds a door takes to open or close fully.</summary>
    public float DoorSeconds { get; set; } = 0.7f;

    /// <summary>Roll of the first wheel in radians (grows as the vehicle drives forward).</summary>
    public float WheelAngle => _wheels.Count > 0 ? _wheels[0].Angle : 0f;

    public void AddDoor(VehicleDoor door)
    {
        _doors.Add(door);
        Apply(door, DoorOpenAmount);
    }

    /// <summary>Registers a wheel whose axle is along the vehicle's X; its current rotation is its mounting.</summary>
    public void AddWheel(Transform wheel, float radius) => _wheels.Add(new Wheel(wheel, radius, wheel.LocalRotation));

    public void OpenDoors() => DoorsOpen = true;

    public void CloseDoors() => DoorsOpen = false;

    /// <summary>Jumps the doors to open or shut with no animation.</summary>
    public void SetDoorsImmediate(bool open)
    {
        DoorsOpen = open;
        DoorOpenAmount = open ? 1f : 0f;
        foreach (var d in _doors)
        {
            Apply(d, DoorOpenAmount);
        }
    }

    protected override void OnUpdate()
    {
        var dt = Engine.Clock.DeltaTime;
        var target = DoorsOpen ? 1f : 0f;
        if (DoorOpenAmount != target)
        {
            DoorOpenAmount = MathUtil.MoveTowards(DoorOpenAmount, target, DoorSeconds <= 0f ? 1f : dt / DoorSeconds);
            foreach (var d in _doors)
            {
                Apply(d, DoorOpenAmount);
            }
        }

        var pos = Transform.Position;
        if (_hasLast)
        {
            var travelled = Vector3.Dot(pos - _lastPosition, Transform.Forward);
            if (travelled != 0f)
            {
                Roll(travelled);
            }
        }

        _lastPosition = pos;
        _hasLast = true;
    }

    /// <summary>Turns the wheels as if the vehicle had rolled <paramref name="distance"/> units forward.</summary>
    public void Roll(float distance)
    {
        foreach (var w in _wheels)
        {
            if (w.Part.SceneObject.IsDestroyed || w.Radius <= 0f)
            {
                continue;
            }

            // Rolling forward carries the top of the wheel toward +Z: a positive turn about +X.
            w.Angle = (w.Angle + (distance / w.Radius)) % (MathF.PI * 2f);
            w.Part.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.Angle) * w.Mount;
        }
    }

    private sealed class Wheel(Transform part, float radius, Quaternion mount)
    {
        public Transform Part { get; } = part;

        public float Radius { get; } = radius;

        public Quaternion Mount { get; } = mount;

        public float Angle { get; set; }
    }

    private static void Apply(VehicleDoor d, float amount)
    {
        if (d.Part.SceneObject.IsDestroyed)
        {
            return;
        }

        // Ease so the door starts and stops softly.
        var t = amount * amount * (3f - (2f * amount));
        d.Part.LocalPosition = Vector3.Lerp(d.ClosedPosition, d.OpenPosition, t);
        d.Part.LocalRotation = Quaternion.Slerp(d.ClosedRotation, d.OpenRotation, t);
    }
}
