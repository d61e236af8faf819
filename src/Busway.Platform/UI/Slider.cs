using System.Numerics;

namespace Busway.Platform.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> picked by pressing or dragging along
/// the slider's rect from left (Min) to right (Max). It moves its fill rect's right edge and its
/// handle to the value so drawing needs no slider logic.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
            SyncVisuals();
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
            SyncVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var v = Constrain(value);
            if (v == _value)
            {
                return;
            }

            _value = v;
            SyncVisuals();
            OnValueChanged.Invoke(v, LogOrNull, $"slider '{Name}'");
        }
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Stretched from the slider's left to the value (its right anchor follows the value).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (both horizontal anchors follow the value).</summary>
    public RectTransform? HandleRect { get; set; }

    public void SetValueWithoutNotify(float value)
    {
        _value = Constrain(value);
        SyncVisuals();
    }

    internal override void PointerDown(Vector2 screen) => PointerDrag(screen);

    internal override void PointerDrag(Vector2 screen)
    {
        var r = RectTransform.ScreenRect;
        if (r.Width > 0)
        {
            NormalizedValue = (screen.X - r.X) / r.Width;
        }
    }

    internal void SyncVisuals()
    {
        var t = NormalizedValue;
        if (FillRect is { IsDestroyed: false } fill)
        {
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }

        if (HandleRect is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }

    private float Constrain(float value)
    {
        if (float.IsNaN(value))
        {
            value = _min;
        }

        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        return _wholeNumbers ? Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi)) : v;
    }
}
