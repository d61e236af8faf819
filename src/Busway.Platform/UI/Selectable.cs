using System.Numerics;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>
/// A control that reacts to the pointer (button, toggle, slider, text entry). Presses on its own
/// rect, or on any raycast target inside it (an icon, its background image), come to it.
/// Its <see cref="TargetGraphic"/> is tinted by the state so the window needs no control logic.
/// </summary>
public abstract class Selectable : UiElement
{
    private Image? _targetGraphic;
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value && SceneObject is not null)
            {
                Engine.Ui.ControlDisabled(this);
            }
        }
    }

    /// <summary>
    /// False: keyboard and gamepad focus pass this control by and only the pointer reaches it
    /// (an ad's own button, which a key press meant for the game must never open).
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable => _interactable && GroupInteractable;

    /// <summary>The image whose colour follows this control's state.</summary>
    public Image? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintedBy == this)
            {
                _targetGraphic.TintedBy = null;
            }

            _targetGraphic = value;
            if (value is not null)
            {
                value.TintedBy = this;
            }
        }
    }

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public SelectableState State
    {
        get
        {
            if (!IsInteractable)
            {
                return SelectableState.Disabled;
            }

            var ui = Engine.Ui;
            if (ui.Hovered == this)
            {
                return ui.Pressed == this ? SelectableState.Pressed : SelectableState.Hover;
            }

            return SelectableState.Normal;
        }
    }

    public Color CurrentTint => State switch
    {
        SelectableState.Hover => HoverTint,
        SelectableState.Pressed => PressedTint,
        SelectableState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    /// <summary>The pointer went down on this control (only called when it is interactable).</summary>
    internal virtual void PointerDown(Vector2 screen)
    {
    }

    /// <summary>The held pointer moved (only for the control that took the press).</summary>
    internal virtual void PointerDrag(Vector2 screen)
    {
    }

    /// <summary>Released over this same control after pressing it.</summary>
    internal virtual void Clicked()
    {
    }

    /// <summary>The press that this control took ended, wherever the pointer was.</summary>
    internal virtual void PointerReleased()
    {
    }
}
