using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// Put on the bus: notes every traffic car that starts touching it (where, and how fast they
/// met) and the largest change of the bus's ground speed over one physics step, which is what a
/// shove shows up as (its own brakes and tyres change it by little more than 0.1 m/s a step).
/// </summary>
internal sealed class BusContacts : Behaviour
{
    private Vector3 _last;
    private bool _started;
    private int _steps;

    public List<string> CarContacts { get; } = [];

    public float LargestKick { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == ITrafficService.CarTag)
        {
            var p = Transform.Position;
            CarContacts.Add($"{collision.SceneObject.Name} at ({p.X:0.0}, {p.Z:0.0}), {collision.RelativeSpeed:0.0} m/s, {_steps / 50f:0.0} s");
        }
    }

    protected override void OnPhysicsStep()
    {
        _steps++;
        var v = GetComponent<Rigidbody>()!.Velocity;
        if (_started)
        {
            LargestKick = MathF.Max(LargestKick, new Vector2(v.X - _last.X, v.Z - _last.Z).Length());
        }

        _last = v;
        _started = true;
    }
}
