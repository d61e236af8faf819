using System.Numerics;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// Falling rain round the camera: thin streaks in a box about the eye, each falling through it
/// and wrapping round, so the drops stay put in the world as the camera moves through them (the
/// near ones sweep past, the far ones drift). Each drop's place and speed come from its index
/// and the clock, so nothing is kept between frames; all of them go in one instanced draw.
/// </summary>
internal sealed class RainStreaks
{
    /// <summary>Drops in a downpour.</summary>
    public const int MostDrops = 700;

    private const float Across = 36f;
    private const float Below = 6f;
    private const float Tall = 22f;
    private const float NearestSquared = 3.5f * 3.5f;

    private static readonly Color Water = new(0.72f, 0.78f, 0.86f, 0.32f);

    // A streak leans a little with the wind.
    private static readonly Matrix4x4 Shape = Matrix4x4.CreateScale(0.025f, 0.6f, 0.025f) * Matrix4x4.CreateRotationX(0.12f);

    private readonly Matrix4x4[] _drops = new Matrix4x4[MostDrops];

    /// <summary>Fills the drops for this frame and returns how many (none without rain).</summary>
    public ReadOnlySpan<Matrix4x4> Gather(float rain, float time, Vector3 eye)
    {
        var count = (int)(Math.Clamp(rain, 0f, 1f) * MostDrops);
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var h = (uint)i * 2654435761u;
            var x = (h % 10007u) / 10007f * Across;
            var z = ((h >> 7) % 9973u) / 9973f * Across;
            var y = ((h >> 13) % 997u) / 997f * Tall;
            var speed = 8f + ((h >> 20) % 64u / 16f);
            var at = new Vector3(
                eye.X - (Across / 2f) + Wrap(x - eye.X, Across),
                eye.Y - Below + Wrap(y - (time * speed) - eye.Y, Tall),
                eye.Z - (Across / 2f) + Wrap(z - eye.Z, Across));

            // A drop right in front of the eye would be a broad grey bar across the picture.
            var dx = at.X - eye.X;
            var dz = at.Z - eye.Z;
            if ((dx * dx) + (dz * dz) < NearestSquared)
            {
                continue;
            }

            _drops[n++] = SceneDrawList.Pack(Shape * Matrix4x4.CreateTranslation(at), Water, 1f);
        }

        return _drops.AsSpan(0, n);
    }

    private static float Wrap(float v, float size) => v - (size * MathF.Floor(v / size));
}
