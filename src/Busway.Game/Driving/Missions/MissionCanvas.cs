using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The canvas the mission's screens are built on, with the few kinds of screen they are made of:
/// full-view overlays, message banners, cards, and screens that stop the drive. Every screen
/// starts hidden; the order they are made in is the order they draw in.
/// </summary>
public sealed class MissionCanvas(Engine engine, Canvas canvas)
{
    public static readonly Color Dark = new(0.08f, 0.1f, 0.16f, 0.92f);
    public static readonly Color Play = new(0.2f, 0.7f, 0.35f);
    public static readonly Color Skip = new(0.85f, 0.55f, 0.1f);

    public Engine Engine { get; } = engine;

    public Canvas Canvas { get; } = canvas;

    /// <summary>A full-view panel of one colour (fades, the loading screen) that takes every press.</summary>
    public SceneObject Overlay(string name, Color color)
    {
        var panel = UiFactory.Panel(Canvas, name, Placement.Fill, color, modal: true);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>A one-line message across the top.</summary>
    public SceneObject Banner(string name, string text, float top = 110f)
    {
        var panel = UiFactory.Panel(Canvas, name, Placement.At(UiAnchor.Top, 0f, top, 640f, 64f), Dark, cornerRadius: 18f);
        UiFactory.Text(panel, "Text", text, Placement.Stretch(12f), 28f, Color.White).Bold = true;
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>A card with a title and a body, for buttons to be put on.</summary>
    public static Panel Screen(Component parent, string name, string title, string body)
    {
        var panel = UiFactory.Panel(parent, name, Placement.Center(760f, 400f, 0f, 50f), Dark, cornerRadius: 24f, modal: true);
        UiFactory.Text(panel, "Title", title, Placement.At(UiAnchor.Top, 0f, 30f, 720f, 60f), 36f, new Color(1f, 0.8f, 0.25f)).Bold = true;
        UiFactory.Text(panel, "Body", body, Placement.At(UiAnchor.Top, 0f, 120f, 640f, 120f), 26f, Color.White);
        panel.SceneObject.SetActive(false);
        return panel;
    }

    public Panel Screen(string name, string title, string body) => Screen(Canvas, name, title, body);

    /// <summary>
    /// A screen that stops the drive (pause, out of fuel, level complete): its card over a shade
    /// that dims the whole view, buttons and all. Shown and hidden by its root, named after it.
    /// </summary>
    public (Panel Card, SceneObject Root) FullScreen(string name, string title, string body)
    {
        var shade = UiFactory.Panel(Canvas, name, Placement.Fill, new Color(0.02f, 0.03f, 0.06f, 0.55f), modal: true);
        var card = Screen(shade, name + " Card", title, body);

        // A full-screen card is opaque: an offer or an event's screen left up under it must not
        // show its words through this one's.
        card.Color = card.Color with { A = 1f };
        card.SceneObject.SetActive(true);
        shade.SceneObject.SetActive(false);
        return (card, shade.SceneObject);
    }
}
