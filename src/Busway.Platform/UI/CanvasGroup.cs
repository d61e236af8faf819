using Busway.Platform.Core;

namespace Busway.Platform.UI;

/// <summary>Fades and locks a whole UI subtree at once (a dialog fading in is not clickable yet).</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below; at 0 the subtree is not drawn and takes no presses.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and other controls below show as disabled and ignore input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below takes presses; they fall through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void OnEnable() => Engine.Ui.MarkDirty();

    protected internal override void OnDisable() => Engine.Ui.MarkDirty();
}
