/*
 * Blends a colour between two values through delegates, so it needs no knowledge of what holds the
 * colour. CaptureStart calls the getter once and settles the end; Apply then hands each blended
 * colour to the setter. Later changes made elsewhere to the colour are therefore overwritten, not
 * blended in.
 */
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tweening;

/// <summary>A colour (fades, flashes) read and written through the caller's getter and setter.</summary>
internal sealed class ColorTween : Tween
{
    private readonly Func<Color> _getter;
    private readonly Action<Color> _setter;
    private readonly Color _endGiven;
    private Color _start;
    private Color _end;

    public ColorTween(Func<Color> getter, Action<Color> setter, Color end, float duration, SceneObject? owner)
        : base(owner, owner, duration)
    {
        _getter = getter;
        _setter = setter;
        _endGiven = end;
    }

    /// <summary>
    /// Straight-line distance over all four channels: a pure alpha fade from 1 to 0 measures 1,
    /// black to white at equal alpha about 1.73.
    /// </summary>
    private protected override float Distance
    {
        get
        {
            float dr = _end.R - _start.R, dg = _end.G - _start.G, db = _end.B - _start.B, da = _end.A - _start.A;
            return MathF.Sqrt((dr * dr) + (dg * dg) + (db * db) + (da * da));
        }
    }

    private protected override void CaptureStart()
    {
        _start = _getter();
        _end = IsRelative ? Add(_start, _endGiven) : _endGiven;
    }

    private protected override void Apply(float eased) =>
        _setter(eased == 1f ? _end : eased == 0f ? _start : Color.Lerp(_start, _end, eased));

    private protected override void Increment()
    {
        var delta = new Color(_end.R - _start.R, _end.G - _start.G, _end.B - _start.B, _end.A - _start.A);
        _start = _end;
        _end = Add(_end, delta);
    }

    /// <summary>
    /// Alpha is summed too, and nothing is clamped here: red stepping 0.6 to 1.0 goes on to 1.4.
    /// </summary>
    private static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
