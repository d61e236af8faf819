/*
 * Checks which scene index is stored, when it is written, and which scenes are loaded after a
 * request to ManagerSave or SceneLoader. Most tests load a scene at once with LoadSceneNow, step
 * the host, send one request and step again until the load has completed. Results are read as a
 * "loaded scenes active scene" string, as log lines and as the value on disk. The stub scenes are
 * named so that L3 has index 3, which lets the tests work out the expected index from the name.
 */
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Scenes;

namespace Busway.Game.Tests.Puzzle.Scenes;

/// <summary>ManagerSave and SceneLoader over a stub build list: Start, L1..L4.</summary>
public sealed class SceneFlowTests
{
    private const string Started = ManagerSave.HasGameStartedBeforeKey;
    private const string Last = ManagerSave.LastSceneIndexKey;

    [Fact]
    public void The_first_choice_ever_loads_scene_1_over_the_start_screen_and_stores_both_keys_on_disk()
    {
        using var game = new FlowHost();
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();

        // Called straight on the manager, without the Play button. With no flag stored, this takes
        // the path for the first choice.
        game.ManagerSave.LoadAppropriateScene();

        // The first-choice flag is on disk at once; the index only once the load has completed.
        Assert.Equal(1, game.OnDisk(Started));
        Assert.Null(game.Stored(Last));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("✅", StringComparison.Ordinal));

        game.Host.Step(2);
        // Here the start scene stays the active one after the additive load. The stored 1
        // therefore comes from the scene that was loaded, not from the active scene.
        Assert.Equal("Start,L1 active Start", game.Where);
        Assert.Equal(1, game.OnDisk(Last));
        Assert.Single(game.Lines, "✅ Additive scene loaded: L1");
    }

    /// <summary>
    /// Five scenes give the valid range 1 to 4. Index 0 is the start screen, and 5 equals the scene
    /// count, so these boundaries and the far values -2 and 40 fall back to L1.
    /// </summary>
    [Theory]
    [InlineData(0, "L1")]
    [InlineData(-2, "L1")]
    [InlineData(5, "L1")] // the scene count: one past the last level
    [InlineData(40, "L1")]
    [InlineData(1, "L1")]
    [InlineData(3, "L3")]
    [InlineData(4, "L4")]
    public void A_later_choice_continues_at_the_stored_index_or_at_scene_1_when_it_is_out_of_range(int stored, string loaded)
    {
        using var game = new FlowHost(null, (Started, 1), (Last, stored));
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();

        game.ManagerSave.LoadAppropriateScene();
        game.Host.Step(2);

        Assert.Equal($"Start,{loaded}", string.Join(",", game.Engine.Scenes.LoadedScenes.Select(s => s.Name)));
        // The digits after the L are the build index, so "L3" gives 3. For a value out of range
        // this also shows the repair: a stored 40 is 1 on disk after the load.
        Assert.Equal(int.Parse(loaded[1..], System.Globalization.CultureInfo.InvariantCulture), game.OnDisk(Last));
        Assert.Single(game.Lines, "✅ Additive scene loaded: " + loaded);
    }

    /// <summary>
    /// The last column tells whether the wrap is logged. From index 4, the next would be 5, which
    /// is the scene count, so the loader goes to index 1.
    /// </summary>
    [Theory]
    [InlineData(1, "L2", false)]
    [InlineData(3, "L4", false)]
    [InlineData(4, "L1", true)] // after the last level: the first level, not the start screen
    public void Next_scene_replaces_everything_with_the_following_one_and_wraps_to_the_first_level(int from, string to, bool wraps)
    {
        using var game = new FlowHost();
        game.Engine.Scenes.LoadSceneNow(from);
        game.Host.Step();

        game.SceneLoader.LoadNextScene();
        game.Host.Step();

        Assert.Equal($"{to} active {to}", game.Where);
        Assert.Equal(wraps ? 1 : 0, game.Lines.Count(l => l == "All scenes are completed"));

        // Moving on is remembered at once, so Home and then Play continue at the new level.
        Assert.Equal(int.Parse(to[1..], System.Globalization.CultureInfo.InvariantCulture), game.OnDisk(Last));
    }

    [Fact]
    public void Home_loads_the_start_screen_and_retry_rebuilds_the_active_level()
    {
        using var game = new FlowHost();
        game.Engine.Scenes.LoadSceneNow(2);
        game.Host.Step();
        // Held across the reload: a different SceneLoader afterwards proves that the scene was
        // built again and not left as it was.
        var before = game.SceneLoader;

        before.ReloadScene();
        game.Host.Step();
        Assert.Equal("L2 active L2", game.Where);
        Assert.NotSame(before, game.SceneLoader);

        game.SceneLoader.ReturnToStartScreen();
        game.Host.Step();
        Assert.Equal("Start active Start", game.Where);
    }

    /// <summary>
    /// Columns are the scene active at quit, the index stored before (null for none) and the index
    /// expected after. Quitting on the start screen leaves the old value alone, 3 or none; a level
    /// overwrites it, as 2 does with 4.
    /// </summary>
    [Theory]
    [InlineData(0, null, null)] // the start screen is never stored
    [InlineData(0, 3, 3)]
    [InlineData(4, null, 4)]
    [InlineData(2, 4, 2)]
    public void Quitting_stores_the_active_scene_unless_it_is_the_start_screen(int active, int? storedBefore, int? storedAfter)
    {
        // A null case must start with no key at all, since a seeded 0 would be a stored value.
        using var game = storedBefore is { } s ? new FlowHost(null, (Last, s)) : new FlowHost();
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();
        if (active != 0)
        {
            // The start screen's ManagerSave outlives the load.
            game.Engine.Scenes.LoadScene(active);
            game.Host.Step();
        }

        game.Engine.Quit();

        Assert.Equal(storedAfter, game.OnDisk(Last));
    }

    [Fact]
    public void Every_start_screen_load_adds_a_ManagerSave_that_survives_and_each_stores_at_quit()
    {
        using var game = new FlowHost();
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();
        // A full load, which replaces the start scene. Its ManagerSave remains because it lives in
        // the keep-alive scene, and the second visit to the start screen then adds another.
        game.Engine.Scenes.LoadScene(3);
        game.Host.Step();
        game.SceneLoader.ReturnToStartScreen();
        game.Host.Step();
        game.Engine.Scenes.LoadScene(4);
        game.Host.Step();

        var managers = game.Engine.FindObjectsOfType<ManagerSave>();
        Assert.Equal(2, managers.Count);
        Assert.All(managers, m => Assert.Same(game.Engine.Scenes.KeepAliveScene, m.SceneObject.Scene));

        // Puts a wrong value in the store first, so that the 4 read afterwards can only have been
        // written by the older manager's own save.
        game.Engine.Store.SetInt(Last, 1);
        managers[0].SaveSceneIndexOnQuit();
        Assert.Equal(4, game.OnDisk(Last));
    }

    /// <summary>
    /// A row holds a label for the failure text, the request, the one log line expected and the
    /// scenes loaded afterwards. The test begins with Start and L1 loaded and index 1 stored, and
    /// the rows are written for that state.
    /// </summary>
    public static TheoryData<string, Action<ManagerSave>, string, string> Requests => new()
    {
        // Refused requests: a warning and nothing changes.
        { "index already loaded", m => m.LoadAppropriateScene(), "⚠️ Scene index 1 is already loaded!", "Start,L1" },
        { "unload index not loaded", m => m.UnloadAdditiveSceneByIndex(3), "⚠️ Scene index 3 not loaded!", "Start,L1" },
        { "load name already loaded", m => m.LoadCustomAdditiveScene("Start"), "⚠️ Scene 'Start' is already loaded!", "Start,L1" },
        { "unload name not loaded", m => m.UnloadCustomAdditiveScene("L2"), "⚠️ Scene 'L2' is not loaded!", "Start,L1" },

        // Granted ones, with their lines.
        { "load name", m => m.LoadCustomAdditiveScene("L3"), "✅ Additive scene loaded: L3", "Start,L1,L3" },
        { "unload name", m => m.UnloadCustomAdditiveScene("L1"), "❌ Unloaded scene: L1", "Start" },
        { "unload index", m => m.UnloadAdditiveSceneByIndex(1), "❌ Scene unloaded: L1", "Start" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Additive_requests_log_their_line_and_only_a_load_by_index_moves_the_stored_index(string what, Action<ManagerSave> request, string line, string loadedAfter)
    {
        using var game = new FlowHost(null, (Started, 1), (Last, 1));
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();
        game.ManagerSave.LoadAppropriateScene();
        game.Host.Step(2);
        // Drops the line logged by the set-up load; the check below wants the request's line and
        // no other.
        game.Captured.Clear();

        request(game.ManagerSave);
        game.Host.Step(2);

        Assert.True(game.Lines.SequenceEqual([line]), $"{what}: {string.Join(" | ", game.Lines)}");
        Assert.Equal(loadedAfter, string.Join(",", game.Engine.Scenes.LoadedScenes.Select(s => s.Name)));
        // Still 1 in each row, even after L3 was loaded by name or L1 was unloaded.
        Assert.Equal(1, game.Stored(Last));
    }

    [Fact]
    public void An_index_outside_the_build_list_is_reported_by_the_scene_manager_and_stores_nothing()
    {
        // Scene 0 is the last scene here, so the first choice (active + 1) names no scene.
        var onlyStart = new SceneCatalogue("flow test");
        onlyStart.Add("Start", (e, _) => e.Create("ManagerSave").AddComponent(new ManagerSave()));
        using var game = new FlowHost(onlyStart);
        game.Engine.Scenes.LoadSceneNow(0);
        game.Host.Step();

        game.ManagerSave.LoadAppropriateScene();
        game.Host.Step(2);

        Assert.Single(game.Captured.Errors, e => e.Text.Contains("Scene index 1 is not in the flow test build list", StringComparison.Ordinal));
        // The index is written when a load completes. This load never began, so nothing may be
        // stored.
        Assert.Null(game.Stored(Last));
        Assert.Equal("Start active Start", game.Where);
    }
}
