/*
 * Walks an object back and forth between two points, turning it towards its travel and switching
 * its walk animation, with a countdown at each end that suspends movement.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Demo;

/// <summary>A pedestrian of the demo street: walks between two points, pauses, turns and walks back.</summary>
public sealed class DemoWalker : Behaviour
{
    private Animator? _animator;
    private bool _toB = true;
    private float _pause;

    public Vector3 PointA { get; set; }

    public Vector3 PointB { get; set; }

    public float Speed { get; set; } = 1.4f;

    /// <summary>Seconds spent standing at each end.</summary>
    public float PauseSeconds { get; set; } = 1.5f;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        // Playback scales with pace: 1.4 gives 1, 2.8 gives 2. It is set once here, so later
        // changes to Speed move the walker faster without updating this value.
        _animator?.SetFloat("speed", Speed / 1.4f);
    }

    protected override void OnUpdate()
    {
        var dt = Engine.Clock.DeltaTime;
        if (_pause > 0f)
        {
            _pause -= dt;
            _animator?.SetBool(AnimatorStates.Walk, false);
            return;
        }

        var target = _toB ? PointB : PointA;
        var pos = Transform.Position;
        var to = target - pos;
        to.Y = 0f;
        var dist = to.Length();
        // Arrival is tested before the division by dist below, so a zero-length direction never
        // reaches it, even when both points coincide.
        if (dist < 0.05f)
        {
            _toB = !_toB;
            _pause = PauseSeconds;
            return;
        }

        var dir = to / dist;
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(dir, Vector3.UnitY), 360f * dt);
        // The step is capped at the remaining distance to prevent overshoot: at speed 1.4 and dt
        // 0.1 the step is 0.14, but with 0.06 left it moves 0.06. Height stays as it was, because
        // the direction is flat.
        Transform.Position = pos + (dir * MathF.Min(dist, Speed * dt));
        _animator?.SetBool(AnimatorStates.Walk, true);
    }
}
