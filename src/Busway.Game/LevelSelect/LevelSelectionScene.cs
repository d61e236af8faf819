using System.Globalization;
using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.LevelSelect;

/// <summary>
/// The level selection screen: a card per driving level with its picture and number, and the
/// lock / play / completed markers; the loading panel covers the cards while the level loads.
/// </summary>
public static class LevelSelectionScene
{
    public const string Title = "Choose a level";
    public const string LoadingCaption = "Loading level";

    // A picture per level: what the level's road looks like.
    private static readonly (Color Sky, Color Ground, string Icon)[] Pictures =
    [
        (new(0.5f, 0.75f, 0.95f), new(0.4f, 0.68f, 0.35f), "icon:bus"),
        (new(0.45f, 0.5f, 0.6f), new(0.3f, 0.45f, 0.35f), "icon:sound"),
        (new(0.95f, 0.7f, 0.45f), new(0.55f, 0.5f, 0.42f), "icon:clock"),
        (new(0.55f, 0.8f, 0.95f), new(0.45f, 0.6f, 0.3f), "icon:person"),
        (new(0.2f, 0.25f, 0.45f), new(0.25f, 0.3f, 0.3f), "icon:star"),
    ];

    private const float CardWidth = 212f;
    private const float CardHeight = 214f;

    /// <summary>
    /// Only the delegate is passed here; LevelCount and LevelNames are read when Build runs, so
    /// changing them does not alter a screen already built.
    /// </summary>
    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneNames.LevelSelection, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var canvas = MenuLook.Screen(engine, "Level Selection");
        var flow = ScreenFlow.Of(engine);
        var controller = engine.Create("LevelSelection");
        var select = controller.AddComponent(new LevelSelection());
        select.butonaclick = controller.AddComponent(new AudioSource { Clip = MenuSounds.Click });

        var grid = UiFactory.Container(canvas, "Levels", Placement.Center(1160f, 470f, 0f, 10f));
        var levels = LevelList.Of(engine);
        var names = levels.Names(engine);

        // Only levels whose city loaded get a card, each still under its own number; the buttons
        // stay one per level so that entry i is level i for the set-up and the stored progress.
        var shown = Enumerable.Range(0, levels.Count).Count(i => i >= names.Count || names[i] is not null);

        // Two even rows where the levels fit in them (six levels: three and three), else rows of five.
        var columns = Math.Clamp((shown + 1) / 2, 1, 5);
        var left = (1160f - (columns * CardWidth) - ((columns - 1) * 25f)) / 2f;
        var slot = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            var missing = i < names.Count && names[i] is null;
            var col = slot % columns;
            var row = slot / columns;
            if (!missing)
            {
                slot++;
            }

            var place = Placement.At(UiAnchor.TopLeft, left + (col * (CardWidth + 25f)), row * (CardHeight + 28f), CardWidth, CardHeight);
            BuildLevelCard(grid, select, names, i, place, missing);
        }

        // The header comes before the loading panel, so the panel covers its Back button as well
        // as the cards: a level once picked cannot be left halfway through its loading.
        MenuLook.Header(canvas, Title, () => flow.Back());
        select.LOAD = BuildLoadingPanel(canvas);
        MenuLook.Focus(engine, "Level Selection");
    }

    private static void BuildLevelCard(RectTransform grid, LevelSelection select, IReadOnlyList<string?> names, int i, Placement place, bool missing)
    {
        var card = UiFactory.Container(grid, "Level Card " + (i + 1).ToString(CultureInfo.InvariantCulture), place);
        UiFactory.Image(card, "Card", Placement.Fill, MenuLook.CardLight, "rounded", raycastTarget: false);
        var picture = Pictures[i % Pictures.Length];
        var frame = UiFactory.Image(card, "Picture", Placement.At(UiAnchor.Top, 0f, 12f, CardWidth - 24f, 128f), picture.Sky, "rounded", raycastTarget: false);
        UiFactory.Image(frame, "Ground", Placement.Band(UiAnchor.Bottom, 40f), picture.Ground, raycastTarget: false);
        UiFactory.Image(frame, "Road", Placement.Band(UiAnchor.Bottom, 14f, -12f), new Color(0.2f, 0.2f, 0.24f), raycastTarget: false);
        UiFactory.Image(frame, "Sign", Placement.At(UiAnchor.Center, 0f, -12f, 60f, 60f), Color.White, picture.Icon, raycastTarget: false);

        // The button lies over the picture: its children 0, 1, 2 are the lock, playable and
        // completed markers (hidden until set up), then the number, which stays readable on a lock.
        var button = UiFactory.Button(card, "Level " + (i + 1).ToString(CultureInfo.InvariantCulture), null, Placement.Fill, () => select.SelectLevel(i), new Color(1f, 1f, 1f, 0f));
        button.Interactable = false;
        var locked = UiFactory.Image(button, "Lock Marker", Placement.Fill, new Color(0.03f, 0.04f, 0.1f, 0.74f), "rounded", raycastTarget: false);
        UiFactory.Image(locked, "Lock Icon", Placement.Center(60f, 60f, 0f, -30f), MenuLook.Muted, "icon:lock", raycastTarget: false);
        var playable = UiFactory.Image(button, "Play Marker", Placement.At(UiAnchor.BottomRight, -12f, -12f, 52f, 52f), MenuLook.Play, "circle", raycastTarget: false);
        UiFactory.Image(playable, "Play Icon", Placement.Stretch(13f), Color.White, "icon:play", raycastTarget: false);
        var done = UiFactory.Image(button, "Completed Marker", Placement.At(UiAnchor.BottomRight, -12f, -12f, 52f, 52f), MenuLook.Gold, "circle", raycastTarget: false);
        UiFactory.Image(done, "Completed Icon", Placement.Stretch(11f), new Color(0.3f, 0.2f, 0.05f), "icon:check", raycastTarget: false);
        var named = i < names.Count;
        var number = UiFactory.Text(button, "Number", "Level " + (i + 1).ToString(CultureInfo.InvariantCulture), Placement.At(UiAnchor.BottomLeft, 14f, named ? -36f : -18f, 140f, 40f), named ? 28f : 30f, Color.White, TextAlignment.Left);
        number.Bold = true;
        if (named)
        {
            UiFactory.Text(button, "City", names[i] ?? string.Empty, Placement.At(UiAnchor.BottomLeft, 15f, -10f, 130f, 28f), 19f, new Color(0.78f, 0.82f, 0.92f), TextAlignment.Left);
        }

        // The level's best stars, on a dark tab in the picture's top corner (none earned: no tab).
        var best = LevelStars.Best(select.Engine.Store, i);
        if (best > 0)
        {
            var row = UiFactory.Image(card, "Best Stars", Placement.At(UiAnchor.TopLeft, 18f, 18f, 84f, 30f), new Color(0.03f, 0.04f, 0.1f, 0.7f), "rounded", raycastTarget: false);
            for (var s = 0; s < LevelStars.Most; s++)
            {
                UiFactory.Image(row, $"Star {s + 1}", Placement.At(UiAnchor.Left, 4f + (s * 26f), 0f, 24f, 24f), s < best ? MenuLook.Gold : new Color(0.45f, 0.48f, 0.58f), "icon:star", raycastTarget: false);
            }
        }

        foreach (var marker in new[] { locked, playable, done })
        {
            marker.SceneObject.SetActive(false);
        }

        select.levelbutton.Add(button.SceneObject);
        card.SceneObject.SetActive(!missing);
    }

    // Shown once a level is picked, over everything, with a bar filling for the load's seconds.
    private static SceneObject BuildLoadingPanel(Canvas canvas)
    {
        var load = UiFactory.Panel(canvas, "LOAD", Placement.Fill, new Color(0.03f, 0.04f, 0.1f, 0.92f), modal: true);
        var caption = UiFactory.Text(load, "Loading Caption", LoadingCaption, Placement.Center(700f, 70f, 0f, -30f), 52f, Color.White);
        caption.Bold = true;
        var track = UiFactory.Image(load, "Bar Track", Placement.Center(420f, 14f, 0f, 40f), new Color(1f, 1f, 1f, 0.15f), "rounded", raycastTarget: false);
        var bar = UiFactory.Image(track, "Bar", Placement.Fill, MenuLook.Gold, "rounded", raycastTarget: false);
        bar.FillMethod = FillMethod.Horizontal;
        load.SceneObject.AddComponent(new LoadingBar { Bar = bar, Seconds = LevelSelection.LoadSeconds });
        load.SceneObject.SetActive(false);
        return load.SceneObject;
    }
}
