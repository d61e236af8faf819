namespace Busway.Platform.UI;

/// <summary>How a control is drawn right now.</summary>
public enum SelectableState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
