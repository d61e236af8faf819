/*
 * Registers a builder that lays out the splash canvas in its starting state and puts two
 * behaviours on one controller object. SplashAnimation moves, fades and fills the elements handed
 * to it, while saplah waits and then loads the main menu. Both read saplah.Seconds, so the bar
 * fills up as the wait ends.
 */
using Busway.Game.Common;
using Busway.Game.Screens;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Menus;

/// <summary>The splash screen: the game's title over the city at night while a bus drives in; then the start screen.</summary>
public static class SplashScene
{
    public const string Title = "Busway";
    public const string Subtitle = "City Bus Driver";

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneNames.Splash, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var canvas = MenuLook.Screen(engine, "Splash");
        // Starts transparent because SplashAnimation raises only the alpha, from 0.6 s for the
        // title and 1.4 s for the subtitle.
        var title = UiFactory.Text(canvas, "Title", Title, Placement.Center(900f, 150f, 0f, -110f), 130f, Color.White.WithAlpha(0f));
        title.Bold = true;
        var subtitle = UiFactory.Text(canvas, "Subtitle", Subtitle, Placement.Center(900f, 50f, 0f, -20f), 40f, MenuLook.Gold.WithAlpha(0f));
        // SplashAnimation rewrites x on each update, from -760 to 0, so this x must match its
        // start; the y set here is kept.
        var bus = UiFactory.Image(canvas, "Splash Bus", Placement.At(UiAnchor.Bottom, -760f, -58f, 190f, 120f), MenuLook.Gold, "icon:bus", raycastTarget: false);
        var track = UiFactory.Image(canvas, "Bar Track", Placement.Center(420f, 12f, 0f, 70f), new Color(1f, 1f, 1f, 0.15f), "rounded", raycastTarget: false);
        var bar = UiFactory.Image(track, "Bar", Placement.Fill, MenuLook.Gold, "rounded", raycastTarget: false);
        // The animation drives FillAmount from 0 to 1: 2.5 s into the 5 s wait gives 0.5, half the
        // track.
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        var controller = engine.Create("saplah");
        controller.AddComponent(new saplah { scenename = SceneNames.MainMenu });
        controller.AddComponent(new SplashAnimation { Bus = bus.RectTransform, Title = title, Subtitle = subtitle, Bar = bar });
    }
}
