using System.Numerics;

namespace Busway.Game.Traffic;

/// <summary>A rectangle on the ground (x, z): a vehicle's outline, or the road it is about to cover.</summary>
public readonly record struct Footprint(Vector2 Centre, Vector2 Forward, float HalfLength, float HalfWidth)
{
    /// <summary>The outline of something at <paramref name="position"/> facing <paramref name="forward"/> (only x and z count).</summary>
    public static Footprint Of(Vector3 position, Vector3 forward, float length, float width)
    {
        var f = new Vector2(forward.X, forward.Z);
        f = f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
        return new Footprint(new Vector2(position.X, position.Z), f, length / 2f, width / 2f);
    }

    public Vector2 Right => new(Forward.Y, -Forward.X);

    /// <summary>The same rectangle grown by <paramref name="along"/> at each end and <paramref name="side"/> at each side.</summary>
    public Footprint Grown(float along, float side) => this with { HalfLength = HalfLength + along, HalfWidth = HalfWidth + side };

    /// <summary>True when the two rectangles share ground (separating axes).</summary>
    public bool Overlaps(in Footprint other)
    {
        return !Apart(this, other, Forward) && !Apart(this, other, Right)
            && !Apart(this, other, other.Forward) && !Apart(this, other, other.Right);
    }

    private static bool Apart(in Footprint a, in Footprint b, Vector2 axis)
    {
        var gap = MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis));
        return gap > a.Extent(axis) + b.Extent(axis);
    }

    private float Extent(Vector2 axis) =>
        (MathF.Abs(Vector2.Dot(Forward, axis)) * HalfLength) + (MathF.Abs(Vector2.Dot(Right, axis)) * HalfWidth);
}
