using System.Numerics;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>One live particle of a burst, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Quaternion Rotation;
    public Vector3 Spin;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>0 at birth, 1 when it dies.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
