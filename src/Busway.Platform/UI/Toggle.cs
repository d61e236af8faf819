namespace Busway.Platform.UI;

/// <summary>An on/off switch; a click flips it. Its <see cref="Graphic"/> (the check mark) shows only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Image? _graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value, LogOrNull, $"toggle '{Name}'");
        }
    }

    public Image? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            SyncGraphic();
        }
    }

    /// <summary>Sets the state without calling listeners (loading a stored setting into the screen).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        SyncGraphic();
    }

    internal override void Clicked() => IsOn = !IsOn;

    private void SyncGraphic()
    {
        if (_graphic is not null && !_graphic.IsDestroyed)
        {
            _graphic.Enabled = _isOn;
        }
    }
}
