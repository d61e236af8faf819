/*
 * Checks that scene loads and unloads asked for during play finish on a later frame, and that a
 * bad scene name or index leaves the running scene alone. The tests step the engine frame by frame
 * by hand, so they can look at the state between the request and its completion.
 */
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Platform.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Runs an action once, from inside the engine's update. The flag is set before the call, so an
    /// action that throws is not tried again on the next frame.
    /// </summary>
    private sealed class OnFirstUpdate(Action action) : Behaviour
    {
        private bool _done;

        protected internal override void OnUpdate()
        {
            if (!_done)
            {
                _done = true;
                action();
            }
        }
    }

    /// <summary>
    /// The order of the Add calls gives the build indexes: Start is 0 and Level1 is 1.
    /// </summary>
    private static Engine WithScenes() => new(new EngineOptions
    {
        Catalogue = new SceneCatalogue("test")
            .Add("Start", (e, _) => e.Create("StartThing"))
            .Add("Level1", (e, _) => e.Create("LevelThing")),
    });

    [Fact]
    public void An_additive_load_completes_on_a_later_frame_with_one_notification()
    {
        var engine = WithScenes();
        engine.Scenes.LoadSceneNow(0);
        var completions = 0;
        SceneOperation? op = null;
        // The load is requested in the middle of a frame, as game code would do it. That frame
        // must end with the operation still pending and no object from Level1 created.
        engine.Create("Loader").AddComponent(new OnFirstUpdate(() =>
        {
            op = engine.Scenes.LoadSceneAsync("Level1", LoadMode.Additive)!;
            op.Completed += _ => completions++;
        }));

        engine.Frame(1 / 60.0);
        Assert.False(op!.IsDone);
        Assert.Null(engine.Find("LevelThing"));

        engine.Frame(1 / 60.0);
        Assert.True(op.IsDone);
        Assert.Equal(1, completions);
        Assert.Equal(2, engine.Scenes.SceneCount);
        Assert.Equal("Start", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("StartThing"));
        Assert.Equal("Level1", engine.Find("LevelThing")!.Scene!.Name);

        // Start is the active scene here, so unloading it must also hand the active role to
        // Level1, the one scene left.
        var unload = engine.Scenes.UnloadSceneAsync("Start")!;
        engine.Frame(1 / 60.0);
        engine.Frame(1 / 60.0);
        Assert.True(unload.IsDone);
        Assert.Null(engine.Find("StartThing"));
        Assert.Equal("Level1", engine.Scenes.ActiveScene.Name);
        // Further frames would expose a completion that is raised again after the load has
        // finished.
        for (var i = 0; i < 3; i++)
        {
            engine.Frame(1 / 60.0);
        }

        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData("Nowhere", "Scene 'Nowhere' is not in the test build list; nothing was loaded.")]
    [InlineData("7", "Scene index 7 is not in the test build list (it holds 0 to 1); nothing was loaded.")]
    [InlineData("-1", "Scene index -1 is not in the test build list (it holds 0 to 1); nothing was loaded.")]
    public void An_unknown_scene_logs_one_clear_line_and_changes_nothing(string target, string expected)
    {
        var engine = WithScenes();
        engine.Scenes.LoadSceneNow("Start");
        // Targets that parse as a number use the index overloads and the others use the name
        // overloads, so both kinds of lookup are covered.
        var ok = int.TryParse(target, out var index) ? engine.Scenes.LoadScene(index) : engine.Scenes.LoadScene(target);
        var op = int.TryParse(target, out index) ? engine.Scenes.LoadSceneAsync(index) : engine.Scenes.LoadSceneAsync(target);
        engine.Frame(1 / 60.0);
        engine.Frame(1 / 60.0);

        Assert.False(ok);
        Assert.Null(op);
        // Two lines are expected because the direct load and the async load each log the message
        // once.
        Assert.Equal(2, engine.Log.Lines.Count(l => l.Text == expected));
        Assert.Equal("Start", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("StartThing"));
    }
}
