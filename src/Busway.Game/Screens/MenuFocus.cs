using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Input;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Screens;

/// <summary>
/// Keyboard and gamepad focus for a menu screen. Arrows, the D-pad and the left stick move a
/// visible ring to the nearest control in that direction, Tab (Shift+Tab) walks them in order,
/// Enter or A activates, Esc or B goes back. Left and Right change a focused slider. A shown modal
/// panel keeps the focus on the controls above it, and keys, like presses, go to the top-most
/// layer only: under a modal panel (an ad, the loading panel, a notice) Esc and B do nothing,
/// unless it is one of the screen's own <see cref="Dialogs"/>, which Esc answers. While a text
/// entry is being edited the keys belong to the entry. A press with the pointer moves the focus to
/// the control pressed.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    private const float RingThickness = 4f;

    private readonly List<Selectable> _candidates = [];
    private readonly Image[] _ring = new Image[4];
    private Selectable? _focused;
    private readonly bool[] _padBefore = new bool[(int)Nav.Count];
    private readonly bool[] _padNow = new bool[(int)Nav.Count];
    private InputActions? _actions;
    private Canvas? _ringCanvas;

    /// <summary>What Esc and B do; the screen decides (usually <see cref="ScreenFlow.Back"/>).</summary>
    public Action? OnBack { get; set; }

    /// <summary>While this returns true the screen's keys belong to something else (a key being remapped).</summary>
    public Func<bool>? Suspended { get; set; }

    /// <summary>
    /// The screen's own modal panels that <see cref="OnBack"/> answers (the main menu's quit
    /// question, which Esc closes). Any other modal panel on top keeps Esc and B from the screen.
    /// </summary>
    public List<Panel> Dialogs { get; } = [];

    /// <summary>The control focused when the screen opens (else the first one).</summary>
    public Selectable? First { get; set; }

    public Selectable? Focused => _focused;

    public static readonly Color RingColor = new(1f, 0.84f, 0.2f);

    /// <summary>Adds focus to a screen: a ring canvas above everything, with <paramref name="onBack"/> on Esc and B.</summary>
    public static MenuFocus AddTo(SceneObject host, Action? onBack)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.AddComponent(new MenuFocus { OnBack = onBack });
    }

    protected override void OnStart()
    {
        _actions = Engine.InputActions;
        _ringCanvas = UiFactory.Canvas(Engine, "Focus Ring", sortOrder: 1000);
        _ringCanvas.SceneObject.Transform.SetParent(Transform, worldPositionStays: false);
        for (var i = 0; i < _ring.Length; i++)
        {
            _ring[i] = UiFactory.Image(_ringCanvas, "Ring " + i, Placement.At(UiAnchor.TopLeft, 0f, 0f, 0f, 0f), RingColor, raycastTarget: false);
        }

        HideRing();
    }

    public void Focus(Selectable? control)
    {
        _focused = control;
        ScreenFlow.Of(Engine).FocusedControl = control is null ? string.Empty : Describe(control);
    }

    protected override void OnUpdate()
    {
        if (_actions is null)
        {
            return;
        }

        ReadPad(_actions);
        Collect();
        if (_focused is not null && !_candidates.Contains(_focused))
        {
            Focus(null);
        }

        if (Engine.Input.PointerPressed && Engine.Ui.Hovered is { } hovered && _candidates.Contains(hovered))
        {
            Focus(hovered);
        }

        // Typing into an entry: its own keys (Enter, Esc, arrows) edit it.
        if (Engine.Ui.Focused is not null || Suspended?.Invoke() == true)
        {
            return;
        }

        if (_focused is null && _candidates.Count > 0)
        {
            Focus(First is not null && _candidates.Contains(First) ? First : _candidates[0]);
        }

        var input = Engine.Input;
        if (Pressed(Nav.Back))
        {
            if (Engine.Ui.TopModal is not { } top || Dialogs.Contains(top))
            {
                OnBack?.Invoke();
            }

            return;
        }

        if (_focused is null)
        {
            return;
        }

        if (Pressed(Nav.Confirm))
        {
            Activate(_focused);
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var i = _candidates.IndexOf(_focused);
            Focus(_candidates[(i + (shift ? _candidates.Count - 1 : 1)) % _candidates.Count]);
            return;
        }

        var left = Pressed(Nav.Left);
        var right = Pressed(Nav.Right);
        if (_focused is Slider slider && (left || right))
        {
            var step = slider.WholeNumbers ? 1f : (slider.Max - slider.Min) / 20f;
            slider.Value += right ? step : -step;
            return;
        }

        var direction = left ? new Vector2(-1f, 0f)
            : right ? new Vector2(1f, 0f)
            : Pressed(Nav.Up) ? new Vector2(0f, -1f)
            : Pressed(Nav.Down) ? new Vector2(0f, 1f)
            : Vector2.Zero;
        if (direction != Vector2.Zero && Nearest(_focused, direction) is { } next)
        {
            Focus(next);
        }
    }

    protected override void OnLateUpdate()
    {
        if (_focused is null || _focused.IsDestroyed || !_focused.IsVisible)
        {
            HideRing();
            return;
        }

        var scale = Engine.Ui.Scale;
        var r = _focused.RectTransform.ScreenRect;
        var x = (r.X / scale) - 6f;
        var y = (r.Y / scale) - 6f;
        var w = (r.Width / scale) + 12f;
        var h = (r.Height / scale) + 12f;
        Place(_ring[0], x, y, w, RingThickness);
        Place(_ring[1], x, y + h - RingThickness, w, RingThickness);
        Place(_ring[2], x, y, RingThickness, h);
        Place(_ring[3], x + w - RingThickness, y, RingThickness, h);
    }

    /// <summary>Does what Enter on the control means: click a button, flip a toggle, edit an entry.</summary>
    public static void Activate(Selectable control)
    {
        switch (control)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
            case TextEntry e:
                e.Focus();
                break;
        }
    }

    /// <summary>
    /// The gamepad's menu controls this frame, kept beside last frame's for edges. Read straight
    /// from the pad (and the keys below from the keyboard) so a shown menu costs no allocation.
    /// </summary>
    private void ReadPad(InputActions pad)
    {
        Array.Copy(_padNow, _padBefore, _padNow.Length);
        var x = pad.GamepadAxis(InputActions.PadAxis.LeftX);
        var y = pad.GamepadAxis(InputActions.PadAxis.LeftY);
        _padNow[(int)Nav.Up] = pad.GamepadButtonHeld(InputActions.PadButton.DpadUp) || y <= -InputActions.PressThreshold;
        _padNow[(int)Nav.Down] = pad.GamepadButtonHeld(InputActions.PadButton.DpadDown) || y >= InputActions.PressThreshold;
        _padNow[(int)Nav.Left] = pad.GamepadButtonHeld(InputActions.PadButton.DpadLeft) || x <= -InputActions.PressThreshold;
        _padNow[(int)Nav.Right] = pad.GamepadButtonHeld(InputActions.PadButton.DpadRight) || x >= InputActions.PressThreshold;
        _padNow[(int)Nav.Confirm] = pad.GamepadButtonHeld(InputActions.PadButton.South);
        _padNow[(int)Nav.Back] = pad.GamepadButtonHeld(InputActions.PadButton.East);
    }

    private bool Pressed(Nav nav)
    {
        var key = nav switch
        {
            Nav.Up => Key.Up,
            Nav.Down => Key.Down,
            Nav.Left => Key.Left,
            Nav.Right => Key.Right,
            Nav.Confirm => Key.Enter,
            _ => Key.Escape,
        };
        return Engine.Input.GetKeyDown(key) || (_padNow[(int)nav] && !_padBefore[(int)nav]);
    }

    private enum Nav
    {
        Up,
        Down,
        Left,
        Right,
        Confirm,
        Back,
        Count,
    }

    private static void Place(Image image, float x, float y, float w, float h)
    {
        image.Enabled = true;
        var rt = image.RectTransform;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }

    private void HideRing()
    {
        foreach (var image in _ring)
        {
            if (image is not null)
            {
                image.Enabled = false;
            }
        }
    }

    /// <summary>The controls the focus may visit: shown and interactable, above the topmost shown modal panel.</summary>
    private void Collect()
    {
        _candidates.Clear();
        var list = Engine.Ui.DrawList;
        var from = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is Panel { Modal: true, IsDestroyed: false })
            {
                from = i + 1;
                break;
            }
        }

        for (var i = from; i < list.Count; i++)
        {
            if (list[i] is Selectable { IsDestroyed: false, IsInteractable: true, IsActiveAndEnabled: true, Navigable: true } s)
            {
                _candidates.Add(s);
            }
        }
    }

    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from)
            {
                continue;
            }

            var d = c.RectTransform.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    private static string Describe(Selectable control) => control is Button b && b.Label.Length > 0
        ? b.Label
        : control.SceneObject.Name;
}
