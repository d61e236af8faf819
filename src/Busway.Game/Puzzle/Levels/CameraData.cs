using System.Numerics;

namespace Busway.Game.Puzzle.Levels;

public sealed class CameraData
{
    public Vector3 Position { get; set; } = new(0f, 9f, -8f);

    /// <summary>Euler degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 Euler { get; set; } = new(50f, 0f, 0f);

    public float FieldOfView { get; set; } = 50f;
}
