namespace Busway.Platform.UI;

/// <summary>
/// A clickable control. A click is a press and a release over the same button while it is
/// interactable and shown; its label is the first shown text in its tree.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Value of the first active text on this object or below, or "" when there is none.</summary>
    public string Label => SceneObject.GetComponentInChildren<Text>()?.Value ?? string.Empty;

    /// <summary>Fires the click as if the pointer had done it (ignored when not interactable or not shown).</summary>
    public bool Click()
    {
        if (!IsInteractable || !IsVisible)
        {
            return false;
        }

        Clicked();
        return true;
    }

    internal override void Clicked() => OnClick.Invoke(LogOrNull, $"button '{Name}'");

    public override string ToString() => $"Button '{Label}' on '{SceneObject?.Name}'";
}
