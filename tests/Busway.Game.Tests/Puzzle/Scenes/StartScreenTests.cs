/*
 * Checks how the start screen gives way to a level loaded over it and how it returns. Catalogue
 * puts stub levels behind the real start screen, and AtStart loads scene 0 and steps it until its
 * interface is up. Play then loads a level additively: the start scene stays loaded, but its
 * buttons, texts, cameras and drawn objects must drop out of the engine's live lists. FromStart is
 * the filter that tells the two scenes' components apart.
 */
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Puzzle.Scenes;

/// <summary>The real start screen over stub levels that carry a camera and a "Next" button.</summary>
public sealed class StartScreenTests
{
    /// <summary>
    /// Names the levels L1, L2 and so on, so the number is also the build index. Zero gives an
    /// empty sequence and thus a game without levels. The cast gives the tuple the delegate type.
    /// </summary>
    private static SceneCatalogue Catalogue(int levels) =>
        PuzzleCatalogue.Create(Enumerable.Range(1, levels).Select(i => ("L" + i, (SceneBuilder)StubLevel)));

    /// <summary>
    /// The smallest level the tests need: the MainCamera tag lets it take over as the main camera,
    /// and the button calls the loader made in the same scene, so Next works without a board.
    /// </summary>
    private static void StubLevel(Engine e, Scene scene)
    {
        var cam = e.Create("Level Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent(new Camera());
        var loader = e.Create("SceneLoader").AddComponent(new SceneLoader());
        var canvas = UiFactory.Canvas(e, "Level Canvas");
        UiFactory.Button(canvas, "Next Button", "Next", Placement.At(UiAnchor.TopRight, -20f, 20f, 160f, 60f), loader.LoadNextScene);
    }

    private static FlowHost AtStart(int levels = 3, params (string, int)[] stored)
    {
        var game = new FlowHost(Catalogue(levels), stored);
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// A component whose object has no scene gives null here and counts as not belonging to the
    /// start screen.
    /// </summary>
    private static bool FromStart(Component c) => c.SceneObject.Scene?.Name == "Start";

    [Fact]
    public void After_Play_nothing_of_the_start_screen_is_drawn_or_clickable_and_the_level_is_in_charge()
    {
        using var game = AtStart();
        var engine = game.Engine;
        // Taken before the click, because the button can no longer be found once the level is up.
        // The press further down aims at this spot.
        var playAt = engine.Ui.FindButton("Play")!.RectTransform.ScreenRect.Center;
        Assert.Contains(engine.Ui.VisibleTexts(), t => t.Value == "Busway");

        Assert.True(game.Host.Click("Play"));
        game.Host.Step(2);

        // Start is still in the loaded list, so the checks that follow prove hiding, not
        // unloading.
        Assert.Equal("Start,L1 active L1", game.Where);
        Assert.Null(engine.Ui.FindButton("Play"));
        Assert.DoesNotContain(engine.Ui.VisibleTexts(), t => FromStart(t));
        Assert.DoesNotContain(engine.Cameras.Live, FromStart);
        Assert.Equal("Level Camera", engine.Cameras.Main!.Name);
        Assert.DoesNotContain(engine.Render.Renderers, FromStart);
        Assert.DoesNotContain(engine.Render.Characters, FromStart);
        Assert.DoesNotContain(engine.Render.Lights, FromStart);

        // A press where Play was reaches nothing of the start screen.
        game.Captured.Clear();
        game.Host.TapScreen(playAt);
        game.Host.Step(2);
        Assert.Empty(game.Lines);
        Assert.Equal("Start,L1 active L1", game.Where);
    }

    [Fact]
    public void Next_on_a_level_played_over_the_start_screen_goes_on_to_the_next_level_and_quit_remembers_it()
    {
        using var game = AtStart();
        // The result of this click isn't checked here; if Play did nothing, the click on Next
        // below would fail.
        game.Host.Click("Play");
        game.Host.Step(2);

        Assert.True(game.Host.Click("Next"));
        game.Host.Step();
        Assert.Equal("L2 active L2", game.Where);

        game.Engine.Quit();
        Assert.Equal(2, game.OnDisk(ManagerSave.LastSceneIndexKey));
    }

    [Fact]
    public void When_the_level_over_it_is_unloaded_the_start_screen_comes_back_and_offers_to_continue()
    {
        // Seeds a returning player at index 2 of three levels, so that Play opens L2 and not the
        // first level.
        using var game = AtStart(3, (ManagerSave.HasGameStartedBeforeKey, 1), (ManagerSave.LastSceneIndexKey, 2));
        Assert.Contains(game.Engine.Ui.VisibleTexts(), t => t.Value == "Continue with level 2 of 3");
        game.Host.Click("Play");
        game.Host.Step(2);
        Assert.Equal("Start,L2 active L2", game.Where);

        // Takes away just the level. The start scene was loaded underneath all along, so it can
        // come back without a new load, with its camera and its status text.
        game.ManagerSave.UnloadAdditiveSceneByIndex(2);
        game.Host.Step(2);

        Assert.Equal("Start active Start", game.Where);
        Assert.NotNull(game.Engine.Ui.FindButton("Play"));
        Assert.Contains(game.Engine.Cameras.Live, FromStart);
        Assert.Contains(game.Engine.Ui.VisibleTexts(), t => t.Value == "Continue with level 2 of 3");
    }

    [Fact]
    public void Without_any_level_Play_is_greyed_out_and_the_screen_says_why()
    {
        using var game = AtStart(0);

        Assert.Null(game.Engine.Ui.FindButton("Play"));
        Assert.Contains(game.Engine.Ui.VisibleTexts(), t => t.Value == "No puzzle levels could be loaded.");
    }
}
