/*
 * Builds UI objects whose parts are already wired together, keeping no state between calls. Each
 * builder except Canvas starts with NewRect, which makes the placed child object, and then adds
 * its components there. Composite controls call the simpler builders for their parts, with the
 * control or one of its parts as parent. They assign those parts before setting the starting
 * value, so the visuals follow it, and add the caller's listener last, so construction does not
 * call it.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.UI;

/// <summary>
/// Short builders for scene code: each creates the object (with its rect transform) under a
/// parent UI component and returns the main component. Children are named the way scene code
/// looks them up ("Text", "Fill", "Handle", "Checkmark", "Placeholder").
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// Colour before tinting: Image.DrawColor multiplies it by the control's state tint, so the
    /// default hover tint of 0.92 takes the blue from 0.93 to about 0.86.
    /// </summary>
    public static readonly Color ButtonColor = new(0.18f, 0.52f, 0.93f);
    public static readonly Color FieldColor = new(1f, 1f, 1f);
    public static readonly Color TrackColor = new(0.25f, 0.27f, 0.32f);
    /// <summary>
    /// Shared by the slider's fill and the toggle's check mark, so a change shows in both.
    /// </summary>
    public static readonly Color AccentColor = new(0.98f, 0.76f, 0.18f);
    public static readonly Color DarkText = new(0.12f, 0.12f, 0.14f);
    public static readonly Color PlaceholderText = new(0.55f, 0.55f, 0.58f);

    /// <summary>A root object with a canvas covering the screen.</summary>
    public static Canvas Canvas(Engine engine, string name, int sortOrder = 0)
    {
        // Created from the engine directly, because a root has no parent component to supply one.
        var obj = engine.Create(name);
        obj.AddComponent(new RectTransform());
        return obj.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>An empty rect to group and position children.</summary>
    public static RectTransform Container(Component parent, string name, Placement place) => NewRect(parent, name, place);

    public static Panel Panel(Component parent, string name, Placement place, Color color, float cornerRadius = 0f, bool modal = false)
    {
        var rt = NewRect(parent, name, place);
        // A radius of zero or less leaves the sprite null, which draws a plain rectangle.
        return rt.SceneObject.AddComponent(new Panel
        {
            Color = color,
            CornerRadius = cornerRadius,
            Modal = modal,
            Sprite = cornerRadius > 0 ? "rounded" : null,
        });
    }

    public static Image Image(Component parent, string name, Placement place, Color color, string? sprite = null, bool raycastTarget = true)
    {
        var rt = NewRect(parent, name, place);
        return rt.SceneObject.AddComponent(new Image { Color = color, Sprite = sprite, RaycastTarget = raycastTarget });
    }

    public static Text Text(Component parent, string name, string value, Placement place, float size = 24f, Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var rt = NewRect(parent, name, place);
        // A null color becomes white, so text on a light background must pass its own, as
        // TextEntry does with DarkText.
        return rt.SceneObject.AddComponent(new Text
        {
            Value = value,
            FontSize = size,
            Color = color ?? Color.White,
            Alignment = alignment,
        });
    }

    /// <summary>A rounded button with a centred label child named "Text" (none when <paramref name="label"/> is null).</summary>
    public static Button Button(Component parent, string name, string? label, Placement place, Action? onClick = null, Color? color = null, float fontSize = 26f)
    {
        var rt = NewRect(parent, name, place);
        var obj = rt.SceneObject;
        var image = obj.AddComponent(new Image { Color = color ?? ButtonColor, Sprite = "rounded" });
        var button = obj.AddComponent(new Button());
        // Makes the background on this same object follow the button's hover, pressed and disabled
        // tints.
        button.TargetGraphic = image;
        if (label is not null)
        {
            Text(button, "Text", label, Placement.Stretch(6), fontSize);
        }

        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A horizontal slider: a track, a "Fill" from the left to the value and a round "Handle".</summary>
    public static Slider Slider(Component parent, string name, Placement place, float min = 0f, float max = 1f, float value = 0f, Action<float>? onValueChanged = null, bool wholeNumbers = false)
    {
        var rt = NewRect(parent, name, place);
        var obj = rt.SceneObject;
        obj.AddComponent(new Image { Color = TrackColor, Sprite = "rounded" });
        var slider = obj.AddComponent(new Slider());
        var fill = Image(slider, "Fill", Placement.Fill, AccentColor, "rounded", raycastTarget: false);
        // Replaces the full-size placement with a zero-width strip on the left edge. SyncVisuals
        // then moves only the right anchor, so the zero size keeps the fill's edge exactly at the
        // value.
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // A stretched placement has a zero or negative Y size, which is no real height, so the
        // handle is then sized from 30.
        var height = place.Size.Y > 0 ? place.Size.Y : 30f;
        var handle = Image(slider, "Handle", Placement.Fill, Color.White, "circle", raycastTarget: false);
        // Both anchors sit on one point, so the size is absolute: a height of 30 gives a 36 by 36
        // handle, centred on the value by its pivot.
        handle.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(height * 1.2f, height * 1.2f));
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The range setters re-constrain the current value, so the wanted value must come after
        // them. For min 5, max 10 and value 7, Min moves the initial 0 to 1 (the range is briefly
        // 1 to 5), Max moves it to 5, and the last call sets 7, putting the fill and handle at
        // 0.4.
        slider.WholeNumbers = wholeNumbers;
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(value);
        if (onValueChanged is not null)
        {
            slider.OnValueChanged.AddListener(onValueChanged);
        }

        return slider;
    }

    /// <summary>A square box on the left with a "Checkmark" inside, and the label to its right.</summary>
    public static Toggle Toggle(Component parent, string name, string? label, Placement place, bool isOn = false, Action<bool>? onValueChanged = null, float fontSize = 24f)
    {
        var rt = NewRect(parent, name, place);
        var toggle = rt.SceneObject.AddComponent(new Toggle());
        var boxSize = place.Size.Y > 0 ? place.Size.Y : 40f;
        // The box takes its side from the row height, or 40 when the placement gives no positive
        // height.
        var box = Image(toggle, "Background", Placement.At(UiAnchor.Left, 0, 0, boxSize, boxSize), FieldColor, "rounded");
        // The margin is a fifth of the box on each side, so a box of 40 holds a check mark of 24.
        var check = Image(box, "Checkmark", Placement.Stretch(boxSize * 0.2f), AccentColor, "rounded", raycastTarget: false);
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (label is not null)
        {
            // The label starts 10 units past the box, at 50 for a box of 40.
            Text(toggle, "Label", label, Placement.Stretch(boxSize + 10, 0, 0, 0), fontSize, alignment: TextAlignment.Left);
        }

        if (onValueChanged is not null)
        {
            toggle.OnValueChanged.AddListener(onValueChanged);
        }

        return toggle;
    }

    /// <summary>A white field with a "Text" child for the value and a grey "Placeholder" child.</summary>
    public static TextEntry TextEntry(Component parent, string name, Placement place, string placeholder = "", string value = "", int characterLimit = 0, Action<string>? onEndEdit = null, float fontSize = 24f)
    {
        var rt = NewRect(parent, name, place);
        var obj = rt.SceneObject;
        var background = obj.AddComponent(new Image { Color = FieldColor, Sprite = "rounded" });
        // The limit is set before any value, so a longer starting value is cut to it below.
        var entry = obj.AddComponent(new TextEntry { CharacterLimit = characterLimit });
        entry.TargetGraphic = background;
        entry.PlaceholderComponent = Text(entry, "Placeholder", placeholder, Placement.Stretch(12, 4, 12, 4), fontSize, PlaceholderText, TextAlignment.Left);
        // Created empty because the entry copies its value in whenever it syncs its visuals.
        entry.TextComponent = Text(entry, "Text", string.Empty, Placement.Stretch(12, 4, 12, 4), fontSize, DarkText, TextAlignment.Left);
        // Stores the string in the entry too, which Placeholder falls back to when no placeholder
        // component is assigned.
        entry.Placeholder = placeholder;
        entry.SetValueWithoutNotify(value);
        if (onEndEdit is not null)
        {
            entry.OnEndEdit.AddListener(onEndEdit);
        }

        return entry;
    }

    private static RectTransform NewRect(Component parent, string name, Placement place)
    {
        // The parent supplies both the engine and the transform to attach to, so it must not be
        // null.
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.Engine.Create(name, parent.Transform);
        // Added before any UI element, so that element's RectTransform getter finds this one
        // instead of adding a default.
        var rt = obj.AddComponent(new RectTransform());
        // Applied after attaching, because a RectTransform marks the layout dirty only once it has
        // a scene object.
        place.ApplyTo(rt);
        return rt;
    }
}
