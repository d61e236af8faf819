/*
 * Runs the level selection scene inside a TestGame and checks its cards, its markers and what a
 * press does. A test first puts progress into the store, then restarts into the scene, because the
 * cards are set up from that stored progress, and then reads buttons, visible texts and log lines.
 * Levels count from 0 in the code and from 1 in the captions, so "Level 3" is index 2. A press
 * leaves that index in the static LevelSelection.levelNO, which the tests read again after the
 * scene has changed.
 */
using Busway.Game.City;
using Busway.Game.Common;
using Busway.Game.LevelSelect;
using Busway.Game.Progress;
using Busway.Game.Tests.Flow;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Tests.LevelSelect;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. These read and change static state such as
/// LevelSelection.levelNO, so running them beside another test of the collection could mix up their
/// results.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class LevelSelectionTests
{
    /// <summary>
    /// Starts in the splash scene so that the count is already stored when level selection is
    /// built. The stored count has to survive the restart for this to work.
    /// </summary>
    private static TestGame WithUnlocked(int u)
    {
        var game = new TestGame(SceneNames.Splash);
        game.Store.SetInt(ProgressKeys.Unlockedlevels, u);
        game.Restart(SceneNames.LevelSelection);
        return game;
    }

    /// <summary>
    /// Reads a button's state from its first three children, of which exactly one must be active:
    /// child 0 gives 'L', child 1 'P' and child 2 'C'. A button with no active marker, or with two,
    /// fails here instead of giving a misleading letter.
    /// </summary>
    private static char Marker(SceneObject button)
    {
        var shown = Enumerable.Range(0, 3).Where(i => button.Transform.GetChild(i).SceneObject.ActiveSelf).ToArray();
        Assert.Single(shown);
        return "LPC"[shown[0]];
    }

    [Fact]
    public void Each_card_names_its_city_as_the_city_file_does()
    {
        var files = CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory);
        // Both sequences come from the same file list, so names are compared position by position.
        // A city that fails to load would make this throw, since its Level is used without a null
        // check.
        Assert.Equal(files.Select(f => CityLevelLoader.Load(f).Level!.Name), files.Select(CityLevelLoader.DisplayName));
        Assert.Equal("Old Town", CityLevelLoader.DisplayName("level-03-old-town.json"));

        var game = WithUnlocked(0);
        Assert.True(game.Shows("Riverside"));
        Assert.True(game.Shows("Summit"));
    }

    /// <summary>
    /// With 3 unlocked, indices 0 to 2 show C, index 3 shows P and the last two show L. From 6
    /// upwards no card is left to be P, and a count far beyond the number of levels, such as 25,
    /// must behave like 6.
    /// </summary>
    [Theory]
    [InlineData(0, "PLLLLL")]
    [InlineData(3, "CCCPLL")]
    [InlineData(6, "CCCCCC")]
    [InlineData(25, "CCCCCC")]
    public void Markers_and_interactable_buttons_follow_the_unlocked_count(int u, string expected)
    {
        using var game = WithUnlocked(u);
        var select = game.Find<LevelSelection>();
        Assert.Equal(6, select.levelbutton.Count); // one per shipped driving level
        Assert.Equal(expected, new string(select.levelbutton.Select(Marker).ToArray()));
        for (var i = 0; i < select.levelbutton.Count; i++)
        {
            // The bound includes the count itself: with 3 unlocked, the four buttons 0 to 3 can be
            // pressed.
            Assert.Equal(i <= u, select.levelbutton[i].GetComponent<Button>()!.Interactable);
        }

        // The scene also logs the bare count as a line of its own. The invariant culture keeps the
        // expected digits independent of the machine's settings.
        Assert.Contains(game.Lines, l => l == u.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Pressing_level_3_records_index_2_covers_the_buttons_and_loads_Gameplay_after_5_s()
    {
        using var game = WithUnlocked(3);
        // Half speed is set before the restart so that the next check proves that entering the
        // scene puts the time scale back to 1.
        game.Engine.Clock.TimeScale = 0.5f;
        game.Restart(SceneNames.LevelSelection);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);

        game.Click("Level 3");
        Assert.Equal(2, LevelSelection.levelNO);
        Assert.True(game.Shows(LevelSelectionScene.LoadingCaption));
        // Level 1 is unlocked, so the refused click comes from the loading panel lying over the
        // buttons and not from a lock.
        Assert.False(game.Host.Click("Level 1"));

        // The two steps bracket the five seconds: at 4.8 the scene must still be the same, and at
        // 5.1 it must have changed.
        game.StepSeconds(4.8);
        Assert.Equal(SceneNames.LevelSelection, game.Scene);
        game.StepSeconds(0.3);
        Assert.Equal(SceneNames.Gameplay, game.Scene);
        Assert.Equal(2, LevelSelection.levelNO);
    }

    [Fact]
    public void Each_card_shows_its_level_s_best_stars_and_a_level_without_any_shows_none()
    {
        using var game = new TestGame(SceneNames.Splash);
        game.Store.SetInt(ProgressKeys.Unlockedlevels, 3);
        game.Store.SetInt(LevelStars.Key(0), 3);
        game.Store.SetInt(LevelStars.Key(1), 1);
        game.Restart(SceneNames.LevelSelection);
        var select = game.Find<LevelSelection>();
        // Goes from the button up to its card and looks for the star row by name. Each star image
        // becomes '*' when gold and '.' otherwise, so one star reads "*..". A missing row gives
        // "none", which keeps it apart from a row of unlit stars.
        string Stars(int level)
        {
            var card = select.levelbutton[level].Transform.Parent!;
            var row = Enumerable.Range(0, card.ChildCount).Select(card.GetChild).FirstOrDefault(c => c.SceneObject.Name == "Best Stars");
            return row is null ? "none" : new string(row.SceneObject.GetComponentsInChildren<Image>().Where(i => i.SceneObject.Name.StartsWith("Star ", StringComparison.Ordinal)).Select(i => i.Color == Screens.MenuLook.Gold ? '*' : '.').ToArray());
        }

        Assert.Equal(["***", "*..", "none", "none"], Enumerable.Range(0, 4).Select(Stars));
        // The dump has an entry for each of the six levels and writes 0 where nothing is stored,
        // although the card of such a level has no star row at all.
        Assert.Equal("[3,1,0,0,0,0]", game.Engine.Services.Get<ProgressDump>().Read("levelStars")!.ToJsonString());
    }

    [Fact]
    public void A_locked_level_cannot_be_pressed()
    {
        using var game = WithUnlocked(0);
        Assert.False(game.Host.Click("Level 2"));
        // This second click shows that presses do arrive in the scene, so the refusal above
        // belongs to the locked level.
        Assert.True(game.Host.Click("Level 1"));
    }

    [Fact]
    public void A_button_without_its_markers_ends_the_set_up_there_with_a_log_line()
    {
        using var game = WithUnlocked(1);
        var select = game.Find<LevelSelection>();
        // The bare button has no children, so looking up its markers fails. It goes in at index 1,
        // behind one good button, and the set-up is run again by hand over the changed list. It
        // must end with a log line and not with an exception that reaches the test.
        var bare = game.Engine.Create("Bare Button");
        bare.AddComponent(new RectTransform());
        bare.AddComponent(new Button { Interactable = false });
        select.levelbutton.Insert(1, bare);
        select.levelmode1();
        Assert.Contains(game.Lines, l => l.StartsWith("Level selection: the level buttons are set up only in part", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_city_costs_only_its_own_card_and_every_other_level_keeps_its_city()
    {
        var dir = Directory.CreateTempSubdirectory("busway-cities-").FullName;
        try
        {
            foreach (var f in CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }

            // Overwrites the copy with JSON that breaks off in the middle. The file keeps its name
            // and so its place in the list, which lets the test see whether the later levels move
            // up.
            File.WriteAllText(Path.Combine(dir, "level-02-hillcrest.json"), "{ \"name\": \"Hillcrest\", ");
            using var game = WithUnlocked(6);
            game.Engine.Services.Get<Busway.Game.Driving.DrivingSetup>().LevelDirectory = dir;
            // The first set-up used the shipped cities, so the scene is loaded again after the
            // directory has been changed.
            game.Engine.Scenes.LoadScene(SceneNames.LevelSelection);
            game.Step(2);

            var cards = game.Engine.Ui.VisibleButtons().Select(b => b.Label).Where(l => l?.StartsWith("Level ", StringComparison.Ordinal) == true).ToList();
            // The numbers are not closed up: Level 2 is missing and Level 3 keeps its caption.
            Assert.Equal(["Level 1", "Level 3", "Level 4", "Level 5", "Level 6"], cards);
            Assert.False(game.Shows("Hillcrest"));
            Assert.True(game.Shows("Old Town"));
            Assert.Single(game.Lines, l => l.StartsWith("Driving level left out: level-02-hillcrest.json: is not valid JSON at line 1, position ", StringComparison.Ordinal));

            // Level 3 is still Old Town: the index means the same city whatever else failed.
            game.Click("Level 3");
            game.StepSeconds(5.2);
            Assert.Equal(SceneNames.Gameplay, game.Scene);
            Assert.Equal(2, LevelSelection.levelNO);
            Assert.Equal("Old Town", Busway.Game.Driving.DrivingSceneParts.Of(game.Engine)!.City.Level.Name);

            // Moving on from Riverside passes over the level whose city did not load.
            var setup = game.Engine.Services.Get<Busway.Game.Driving.DrivingSetup>();
            // Index 1 is the damaged city, so next() from index 0 has to end at 2.
            setup.LevelIndex = 0;
            game.Engine.Scenes.LoadScene(SceneNames.Gameplay);
            game.Step(2);
            game.Find<Busway.Game.Driving.Missions.Gameplay>().next();
            game.Step(2);
            Assert.Equal(2, LevelSelection.levelNO);
            Assert.Equal("Old Town", Busway.Game.Driving.DrivingSceneParts.Of(game.Engine)!.City.Level.Name);
            // Scenes have been loaded several times by now, and the damaged file must still have
            // been reported just once.
            Assert.Single(game.Lines, l => l.StartsWith("Driving level left out", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails. The game is declared inside the try block, so it
            // is disposed before its city files are deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
