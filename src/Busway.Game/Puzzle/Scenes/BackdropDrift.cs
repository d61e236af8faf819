using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>A slow sway of the start screen's camera around what it looks at, so the title scene feels alive.</summary>
public sealed class BackdropDrift : Behaviour
{
    public Vector3 Focus { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 6f, -14f);

    /// <summary>Half the swing, in degrees about the vertical axis.</summary>
    public float SwingDegrees { get; set; } = 7f;

    public float PeriodSeconds { get; set; } = 24f;

    protected override void OnStart() => Place();

    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        var phase = Engine.Clock.Time / PeriodSeconds * MathF.Tau;
        var yaw = MathF.Sin(phase) * SwingDegrees * MathUtil.Deg2Rad;
        var offset = Vector3.Transform(Offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        offset.Y += MathF.Sin(phase * 2f) * 0.15f;
        Transform.Position = Focus + offset;
        Transform.LookAt(Focus);
    }
}
