using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Screens;

/// <summary>
/// The look every menu screen shares: a night-blue city skyline over a road, a header bar with
/// the screen's title and a back button, and the colours of the buttons.
/// </summary>
public static class MenuLook
{
    public static readonly Color Night = new(0.07f, 0.1f, 0.2f);
    public static readonly Color Card = new(0.11f, 0.15f, 0.28f, 0.94f);
    public static readonly Color CardLight = new(0.17f, 0.22f, 0.38f);
    public static readonly Color Play = new(0.2f, 0.68f, 0.34f);
    public static readonly Color Action = new(0.18f, 0.52f, 0.93f);
    public static readonly Color Quiet = new(0.3f, 0.35f, 0.5f);
    public static readonly Color Danger = new(0.86f, 0.3f, 0.28f);
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);
    public static readonly Color Muted = new(0.72f, 0.77f, 0.9f);

    /// <summary>A screen's canvas with the skyline behind it and a camera that clears to night blue.</summary>
    public static Canvas Screen(Engine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var cam = engine.Create(name + " Camera");
        cam.AddComponent(new Camera { Background = Night });
        engine.Render.FogDensity = 0f;

        var canvas = UiFactory.Canvas(engine, name + " Canvas");
        var back = UiFactory.Image(canvas, "Backdrop", Placement.Fill, Night, raycastTarget: false);
        UiFactory.Image(back, "Glow", Placement.Stretch(0f, 380f, 0f, 0f), new Color(0.12f, 0.16f, 0.32f), raycastTarget: false);
        Skyline(back);

        // The menu music plays on from screen to screen.
        MenuMusic.Of(engine);
        return canvas;
    }

    /// <summary>Buildings with lit windows and a road with dashes along the bottom of the screen.</summary>
    private static void Skyline(Component parent)
    {
        var rnd = new Random(77);
        var x = -10f;
        var i = 0;
        while (x < 1290f)
        {
            var w = 60f + (float)(rnd.NextDouble() * 70.0);
            var h = 90f + (float)(rnd.NextDouble() * 170.0);
            var shade = 0.14f + (float)(rnd.NextDouble() * 0.06f);
            var b = UiFactory.Image(parent, "Building " + i, Placement.At(UiAnchor.BottomLeft, x, -70f, w, h), new Color(shade * 0.8f, shade, shade * 1.7f), raycastTarget: false);
            for (var wy = 16f; wy < h - 20f; wy += 28f)
            {
                for (var wx = 10f; wx < w - 16f; wx += 22f)
                {
                    if (rnd.NextDouble() < 0.35)
                    {
                        UiFactory.Image(b, "Window", Placement.At(UiAnchor.TopLeft, wx, wy, 10f, 12f), new Color(1f, 0.85f, 0.45f, 0.55f), raycastTarget: false);
                    }
                }
            }

            x += w + 6f;
            i++;
        }

        var road = UiFactory.Image(parent, "Road", Placement.Band(UiAnchor.Bottom, 70f), new Color(0.16f, 0.17f, 0.2f), raycastTarget: false);
        for (var d = 0; d < 14; d++)
        {
            UiFactory.Image(road, "Dash " + d, Placement.At(UiAnchor.Left, 20f + (d * 95f), 0f, 50f, 6f), new Color(0.95f, 0.82f, 0.3f), raycastTarget: false);
        }
    }

    /// <summary>A title bar with a Back button on the left; the button goes back through the screen flow.</summary>
    public static Button Header(Canvas canvas, string title, Action onBack)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var bar = UiFactory.Panel(canvas, "Header", Placement.Band(UiAnchor.Top, 84f), new Color(0.05f, 0.07f, 0.15f, 0.85f));
        var text = UiFactory.Text(bar, "Title", title, Placement.Stretch(220f, 0f, 220f, 0f), 40f, Color.White);
        text.Bold = true;
        var back = UiFactory.Button(bar, "Back Button", "Back", Placement.At(UiAnchor.Left, 24f, 0f, 150f, 56f), onBack, Quiet, 26f);
        back.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.RectTransform.Stretch(40f, 0f, 8f, 0f);
        UiFactory.Image(back, "Back Icon", Placement.At(UiAnchor.Left, 14f, 0f, 28f, 28f), Color.White, "icon:arrow-left", raycastTarget: false);
        return back;
    }

    /// <summary>A coin pill: the coin icon and the balance text.</summary>
    public static Text CoinPill(Component parent, string name, Placement place)
    {
        var pill = UiFactory.Image(parent, name, place, new Color(0.05f, 0.07f, 0.15f, 0.85f), "rounded", raycastTarget: false);
        UiFactory.Image(pill, "Coin Icon", Placement.At(UiAnchor.Left, 12f, 0f, 34f, 34f), Gold, "icon:coin", raycastTarget: false);
        var text = UiFactory.Text(pill, "Balance", "0", Placement.Stretch(54f, 0f, 14f, 0f), 30f, Gold, TextAlignment.Left);
        text.Bold = true;
        return text;
    }

    /// <summary>A button with an icon left of its label.</summary>
    public static Button IconButton(Component parent, string name, string label, string icon, Placement place, Action? onClick, Color color, float fontSize = 28f)
    {
        var b = UiFactory.Button(parent, name, label, place, onClick, color, fontSize);
        b.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.RectTransform.Stretch(place.Size.Y * 0.8f, 0f, 10f, 0f);
        var size = place.Size.Y * 0.5f;
        UiFactory.Image(b, name + " Icon", Placement.At(UiAnchor.Left, place.Size.Y * 0.3f, 0f, size, size), Color.White, icon, raycastTarget: false);
        return b;
    }

    /// <summary>Focus on the screen, with Esc and B going back through the flow.</summary>
    public static MenuFocus Focus(Engine engine, string screen, Action? onBack = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var host = engine.Create(screen + " Focus");
        return MenuFocus.AddTo(host, onBack ?? (() => ScreenFlow.Of(engine).Back()));
    }
}
