using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Input;

namespace Busway.Platform.UI;

/// <summary>
/// Lays out every canvas and routes pointer and key input to UI elements. Draw order is canvases
/// by sort order, then each canvas's tree in pre-order; later means on top, and the topmost
/// raycast target under the pointer takes a press. The layout is rebuilt at the end of every
/// frame and again on demand when something changed since (an element shown or hidden, a rect
/// moved), so presses and queries always see what would be drawn.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiElement> _drawList = [];
    private long _canvasSequence;
    private long _stamp;
    private bool _dirty = true;
    private int _laidOutWidth = -1;
    private int _laidOutHeight = -1;
    private float _topScale = 1f;
    private bool _pressTaken;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;

    /// <summary>The control under the pointer (its press target), if any.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The control holding the current press, if it took one.</summary>
    public Selectable? Pressed { get; private set; }

    /// <summary>The text entry being edited, if any.</summary>
    public TextEntry? Focused { get; private set; }

    /// <summary>Visible elements in draw order (first drawn first; last is on top).</summary>
    public IReadOnlyList<UiElement> DrawList
    {
        get
        {
            EnsureLayout();
            return _drawList;
        }
    }

    /// <summary>Pixels per canvas unit of the topmost canvas (the reference scale when there is no canvas).</summary>
    public float Scale
    {
        get
        {
            EnsureLayout();
            return _topScale;
        }
    }

    /// <summary>Pixels per canvas unit for a screen, blending width and height fit in log space.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, float referenceWidth = ReferenceWidth, float referenceHeight = ReferenceHeight, float matchWidthOrHeight = 0.5f)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        var logW = MathF.Log(screenWidth / referenceWidth);
        var logH = MathF.Log(screenHeight / referenceHeight);
        return MathF.Exp(logW + ((logH - logW) * Math.Clamp(matchWidthOrHeight, 0f, 1f)));
    }

    /// <summary>Reference (canvas) coordinates from the top left → screen pixels, using the topmost canvas's scale.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * Scale;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    /// <summary>The topmost visible raycast target under the point, or a shown modal panel that blocks it.</summary>
    public UiElement? HitTest(Vector2 screen)
    {
        EnsureLayout();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (e.IsDestroyed || !e.IsActiveAndEnabled || !e.GroupBlocksRaycasts)
            {
                continue;
            }

            if (e.RaycastTarget && e.RectTransform.ScreenRect.Contains(screen))
            {
                return e;
            }

            // A modal covers the whole screen for everything drawn beneath it.
            if (e is Panel { Modal: true })
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>The control a press at this point would go to (null over empty space or a plain panel).</summary>
    public Selectable? ControlAt(Vector2 screen)
    {
        var hit = HitTest(screen);
        return hit is null ? null : HandlerOf(hit);
    }

    /// <summary>
    /// Whether a drawn element can be seen: some of it lies on the screen, it has an area, and a
    /// text is not fully transparent. A panel parked off screen, or shrunk to nothing, is drawn
    /// but not seen, and what scripts read or press must be what the player sees.
    /// </summary>
    public bool IsOnScreen(UiElement e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var r = e.RectTransform.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return false;
        }

        var w = _engine.Screen.Width;
        var h = _engine.Screen.Height;
        if (w > 0 && h > 0 && (r.Right <= 0f || r.Bottom <= 0f || r.X >= w || r.Y >= h))
        {
            return false;
        }

        return e is not Text t || t.DrawColor.A > 0.003f;
    }

    /// <summary>Visible texts in draw order (drawn, and on screen).</summary>
    public IEnumerable<Text> VisibleTexts()
    {
        EnsureLayout();
        for (var i = 0; i < _drawList.Count; i++)
        {
            if (_drawList[i] is Text { IsDestroyed: false } t && IsOnScreen(t))
            {
                yield return t;
            }
        }
    }

    /// <summary>Visible buttons in draw order (interactable or not; drawn, and on screen).</summary>
    public IEnumerable<Button> VisibleButtons()
    {
        EnsureLayout();
        for (var i = 0; i < _drawList.Count; i++)
        {
            if (_drawList[i] is Button { IsDestroyed: false } b && IsOnScreen(b))
            {
                yield return b;
            }
        }
    }

    /// <summary>
    /// The topmost button with exactly this label that is <see cref="IsPressable">pressable</see>,
    /// so a script never "clicks" a button hidden under a dialog. Null when there is none.
    /// </summary>
    public Button? FindButton(string label)
    {
        EnsureLayout();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i] is Button b && b.Label == label && IsPressable(b))
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether a press at the centre of the button would click it now: it is drawn and on screen,
    /// interactable (its own flag and every canvas group above it), and nothing drawn over it
    /// takes that press (an ad, a modal panel, a card laid on top). What a script's click and the
    /// dump's "pressable" both go by.
    /// </summary>
    public bool IsPressable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return !button.IsDestroyed &&
            button.IsInteractable &&
            IsVisible(button) &&
            IsOnScreen(button) &&
            ControlAt(button.RectTransform.ScreenRect.Center) == button;
    }

    /// <summary>The topmost shown modal panel, which takes every press and key beneath it; null when none is up.</summary>
    public Panel? TopModal
    {
        get
        {
            EnsureLayout();
            for (var i = _drawList.Count - 1; i >= 0; i--)
            {
                if (_drawList[i] is Panel { Modal: true, IsDestroyed: false, IsActiveAndEnabled: true } p && p.GroupBlocksRaycasts)
                {
                    return p;
                }
            }

            return null;
        }
    }

    /// <summary>Starts editing <paramref name="entry"/>, ending any other edit first.</summary>
    public void SetFocus(TextEntry? entry)
    {
        if (Focused == entry)
        {
            return;
        }

        EndEdit();
        if (entry is { IsDestroyed: false, IsActiveAndEnabled: true, IsInteractable: true })
        {
            Focused = entry;
            entry.BeginEdit();
        }
    }

    /// <summary>Ends the current edit (its end-edit listeners run).</summary>
    public void EndEdit()
    {
        var f = Focused;
        if (f is null)
        {
            return;
        }

        Focused = null;
        f.EndEdit();
    }

    internal bool IsVisible(UiElement e)
    {
        EnsureLayout();
        return e.LayoutStamp == _stamp && !e.IsDestroyed;
    }

    internal void MarkDirty() => _dirty = true;

    internal void Register(Canvas canvas)
    {
        if (canvas.Sequence == 0)
        {
            canvas.Sequence = ++_canvasSequence;
        }

        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }

        _dirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _dirty = true;
    }

    /// <summary>An element was hidden, disabled or destroyed: forget it as a press, hover or edit target.</summary>
    internal void ElementHidden(UiElement e)
    {
        _dirty = true;
        if (Hovered == e)
        {
            Hovered = null;
        }

        if (Pressed == e)
        {
            Pressed = null;
        }

        if (Focused == e)
        {
            // Whatever was typed is handed over rather than lost with the field.
            EndEdit();
        }
    }

    internal void ControlDisabled(Selectable s)
    {
        if (Pressed == s)
        {
            Pressed = null;
        }

        if (Focused == s)
        {
            EndEdit();
        }
    }

    // ---- input (called by InputState at the start of a frame) -----------------------------

    /// <summary>Returns true when a UI element took the press.</summary>
    internal bool PointerDown(Vector2 screen)
    {
        var hit = HitTest(screen);
        var handler = hit is null ? null : HandlerOf(hit);
        if (Focused is not null && Focused != handler)
        {
            // End-edit listeners may change the screen (close the dialog); press what is there after.
            EndEdit();
            hit = HitTest(screen);
            handler = hit is null ? null : HandlerOf(hit);
        }

        Hovered = handler;

        if (hit is null)
        {
            return false;
        }

        _pressTaken = true;
        if (handler is { IsInteractable: true })
        {
            Pressed = handler;
            handler.PointerDown(screen);
        }

        return true;
    }

    /// <summary>Returns true when the press being released was taken by the UI.</summary>
    internal bool PointerUp(Vector2 screen)
    {
        var handler = ControlAt(screen);
        Hovered = handler;
        if (!_pressTaken)
        {
            return false;
        }

        _pressTaken = false;
        var pressed = Pressed;
        Pressed = null;
        if (pressed is not null && !pressed.IsDestroyed)
        {
            pressed.PointerReleased();
            if (handler == pressed && pressed.IsInteractable)
            {
                pressed.Clicked();
            }
        }

        return true;
    }

    internal void PointerMove(Vector2 screen, bool held)
    {
        Hovered = ControlAt(screen);
        if (held && Pressed is { IsDestroyed: false } p)
        {
            p.PointerDrag(screen);
        }
    }

    internal void KeyDown(Key key)
    {
        if (Focused is { } f && f.Key(key))
        {
            EndEdit();
        }
    }

    internal void TextTyped(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            Focused?.Type(text);
        }
    }

    // ---- layout ----------------------------------------------------------------------------

    private void EnsureLayout()
    {
        if (_dirty || _laidOutWidth != _engine.Screen.Width || _laidOutHeight != _engine.Screen.Height)
        {
            Layout();
        }
    }

    /// <summary>Recomputes every rect and the draw list; allocation-free once the lists have grown.</summary>
    internal void Layout()
    {
        _dirty = false;
        _stamp++;
        _drawList.Clear();
        var width = _engine.Screen.Width;
        var height = _engine.Screen.Height;
        _laidOutWidth = width;
        _laidOutHeight = height;
        _topScale = ScaleFor(width, height);

        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }

            var scale = canvas.ComputeScale(width, height);
            _topScale = scale;
            var root = new UiRect(0, 0, width / scale, height / scale);
            Visit(canvas.SceneObject, root, Vector2.One, scale, canvas, 1f, true, true, isRoot: true);
        }

        // Building the list may have added missing rect transforms; that is not a change to redo.
        _dirty = false;
    }

    private void Visit(SceneObject obj, in UiRect parentRect, Vector2 parentScale, float canvasScale, Canvas canvas, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        var components = obj.Components;
        RectTransform? rt = null;
        var hasElement = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectTransform r when !r.IsDestroyed:
                    rt ??= r;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case UiElement { IsActiveAndEnabled: true }:
                    hasElement = true;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        if (rt is null && hasElement)
        {
            rt = obj.AddComponent(new RectTransform());
        }

        var rect = parentRect;
        var scale = parentScale;
        if (rt is not null)
        {
            if (isRoot)
            {
                rt.SetLayout(parentRect, parentScale, canvasScale);
            }
            else
            {
                rect = rt.Compute(parentRect, parentScale, canvasScale);
                var local = obj.Transform.LocalScale;
                scale = parentScale * new Vector2(local.X, local.Y);
            }
        }

        if (hasElement)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiElement { IsActiveAndEnabled: true } e)
                {
                    e.SetLayout(canvas, alpha, interactable, blocks, _drawList.Count, _stamp);
                    _drawList.Add(e);
                }
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy && !child.IsDestroyed)
            {
                Visit(child, rect, scale, canvasScale, canvas, alpha, interactable, blocks, isRoot: false);
            }
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Insertion sort: a handful of canvases, nearly always already in order, and no allocation.</summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);

    /// <summary>The control a press on <paramref name="hit"/> goes to: the nearest one on its object or above it.</summary>
    private static Selectable? HandlerOf(UiElement hit)
    {
        if (hit is Selectable s)
        {
            return s;
        }

        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { IsDestroyed: false, IsActiveAndEnabled: true } sel)
                {
                    return sel;
                }
            }

            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }
}
