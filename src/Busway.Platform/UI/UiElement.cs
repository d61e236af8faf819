using Busway.Platform.Core;

namespace Busway.Platform.UI;

/// <summary>
/// Base of everything the UI draws or hit-tests. Layout fills in the canvas, the effective alpha
/// and interactability inherited from canvas groups, and the place in the draw order.
/// </summary>
public abstract class UiElement : Component
{
    private RectTransform? _rect;

    /// <summary>This object's rect transform (added on first use if the object has none).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent(new RectTransform());
            }

            return _rect;
        }
    }

    /// <summary>Whether a press on this element's rect is taken by the UI (and blocks what lies beneath).</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    /// <summary>The root canvas of the last layout.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Alpha inherited from canvas groups above (1 when there are none).</summary>
    public float GroupAlpha { get; private set; } = 1f;

    internal bool GroupInteractable { get; private set; } = true;

    internal bool GroupBlocksRaycasts { get; private set; } = true;

    /// <summary>Index in <see cref="UiSystem.DrawList"/> of the last layout.</summary>
    public int DrawIndex { get; private set; } = -1;

    internal long LayoutStamp { get; private set; }

    /// <summary>Laid out and drawn in the last layout (active, enabled, under a live canvas, not faded out).</summary>
    public bool IsVisible => Engine.Ui.IsVisible(this);

    /// <summary>The engine's log once attached; values set in an object initialiser fire their events before that.</summary>
    internal Diagnostics.Log? LogOrNull => SceneObject?.Engine.Log;

    internal void SetLayout(Canvas canvas, float alpha, bool interactable, bool blocks, int drawIndex, long stamp)
    {
        Canvas = canvas;
        GroupAlpha = alpha;
        GroupInteractable = interactable;
        GroupBlocksRaycasts = blocks;
        DrawIndex = drawIndex;
        LayoutStamp = stamp;
    }

    protected internal override void OnEnable() => Engine.Ui.MarkDirty();

    protected internal override void OnDisable() => Engine.Ui.ElementHidden(this);
}
