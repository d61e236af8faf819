using System.Numerics;
using Busway.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Busway.Desktop.Window.Drawing;

/// <summary>
/// The glass in the cab view: rain drops land on it at the rain's rate and stay where they land,
/// the wipers' two arms swing up from the bottom of the picture as the bus's wipers do, and an
/// arm clears every drop it passes over. A dry or parked view draws the parked arms only. The
/// drops live in a fixed pool, so a frame allocates nothing.
/// </summary>
internal sealed class WindscreenPainter
{
    private const int MostDrops = 220;

    /// <summary>Drops landing a second in a downpour.</summary>
    private const float DropsPerSecond = 45f;

    private readonly Vector2[] _at = new Vector2[MostDrops];
    private readonly float[] _size = new float[MostDrops];
    private readonly bool[] _on = new bool[MostDrops];
    private float _owed;
    private float _lastSweep;
    private uint _seed = 12345u;

    /// <summary>Drops on the glass now.</summary>
    public int DropCount { get; private set; }

    public void Draw(Windscreen glass, float dt, int width, int height)
    {
        if (!glass.Shown)
        {
            _lastSweep = glass.WiperSweep;
            return;
        }

        Land(glass.Rain, dt, width, height);
        var from = _lastSweep * glass.WiperSweepDegrees;
        var to = glass.WiperSweep * glass.WiperSweepDegrees;
        _lastSweep = glass.WiperSweep;
        var arm = height * 0.86f;
        Span<Vector2> pivots = [new(width * 0.22f, height + 12f), new(width * 0.6f, height + 12f)];
        foreach (var pivot in pivots)
        {
            Wipe(pivot, arm, MathF.Min(from, to), MathF.Max(from, to));
        }

        DrawDrops();
        foreach (var pivot in pivots)
        {
            var a = to * (MathF.PI / 180f);
            var tip = pivot + (new Vector2(MathF.Cos(a), -MathF.Sin(a)) * arm);
            // The arm, and the rubber blade along its outer part.
            Raylib.DrawLineEx(pivot, tip, 9f, new Color(28, 28, 32, 255));
            Raylib.DrawLineEx(pivot + ((tip - pivot) * 0.35f), tip, 15f, new Color(12, 12, 14, 255));
            Raylib.DrawLineEx(pivot + ((tip - pivot) * 0.35f), tip, 3f, new Color(70, 72, 80, 255));
        }
    }

    /// <summary>New drops at the rain's rate, each in a free place of the pool.</summary>
    private void Land(float rain, float dt, int width, int height)
    {
        _owed += Math.Clamp(rain, 0f, 1f) * DropsPerSecond * MathF.Min(dt, 0.1f);
        var count = 0;
        for (var i = 0; i < MostDrops; i++)
        {
            if (!_on[i] && _owed >= 1f)
            {
                _on[i] = true;
                _at[i] = new Vector2(Next() * width, (0.05f + (Next() * 0.9f)) * height);
                _size[i] = 2.5f + (Next() * 5f);
                _owed -= 1f;
            }

            if (_on[i])
            {
                count++;
            }
        }

        _owed = MathF.Min(_owed, 1f);
        DropCount = count;
    }

    /// <summary>Clears the drops that lie in the arc an arm swept this frame (angles in degrees up from lying flat to the right).</summary>
    private void Wipe(Vector2 pivot, float arm, float fromDegrees, float toDegrees)
    {
        if (toDegrees - fromDegrees < 1e-3f)
        {
            return;
        }

        for (var i = 0; i < MostDrops; i++)
        {
            if (!_on[i])
            {
                continue;
            }

            var d = _at[i] - pivot;
            var angle = MathF.Atan2(-d.Y, d.X) * (180f / MathF.PI);
            if (d.Length() <= arm && angle >= fromDegrees - 2f && angle <= toDegrees + 2f)
            {
                _on[i] = false;
            }
        }
    }

    private void DrawDrops()
    {
        var body = new Color(200, 215, 230, 70);
        var shine = new Color(245, 250, 255, 150);
        for (var i = 0; i < MostDrops; i++)
        {
            if (_on[i])
            {
                var r = _size[i];
                Raylib.DrawCircleV(_at[i], r, body);
                Raylib.DrawCircleV(_at[i] - new Vector2(r * 0.3f, r * 0.35f), r * 0.35f, shine);
            }
        }
    }

    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed % 100000u) / 100000f;
    }
}
