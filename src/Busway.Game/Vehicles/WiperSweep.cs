using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Game.Vehicles;

/// <summary>Swings a wiper arm to and fro across the windscreen while it is shown.</summary>
public sealed class WiperSweep : Behaviour
{
    /// <summary>Sweeps per second (there and back).</summary>
    public float Rate { get; set; } = 0.9f;

    public float SweepDegrees { get; set; } = 95f;

    private float _phase;

    /// <summary>How far the arm has swung from where it parks, 0 to 1 of <see cref="SweepDegrees"/>.</summary>
    public float Sweep { get; private set; }

    protected override void OnUpdate()
    {
        _phase += Engine.Clock.DeltaTime * Rate * MathF.PI * 2f;
        Sweep = 0.5f - (0.5f * MathF.Cos(_phase));
        var angle = Sweep * SweepDegrees * (MathF.PI / 180f);

        // The arm lies along X on the windscreen; it turns about the bus's forward axis.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
