/*
 * Checks how progress is written, repaired and read back by later runs. Some tests open a
 * SettingsStore on a temporary folder to see what is really on disk; the others drive a TestGame,
 * whose Restart starts a new run over the same stored values. The damaged-key tests write
 * settings.json before the game starts, because stored values are checked during start-up. A store
 * opened by hand writes on a worker, so WaitForSaves has to come before the folder is read again
 * or deleted.
 */
using Busway.Game.Common;
using Busway.Game.Garage;
using Busway.Game.Progress;
using Busway.Game.Tests.Flow;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Game.Tests.Progress;

/// <summary>
/// Runs touch process-wide statics such as garage.vehicleNo, LevelSelection.levelNO and
/// Gameplay.instance, so these tests share a collection, which keeps xUnit from running them in
/// parallel with each other.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class StoredProgressTests
{
    [Fact]
    public void Keys_are_the_games_own_texts_and_the_three_flushed_keys_reach_the_disk_at_once()
    {
        Assert.Equal("3_vehicleLock", ProgressKeys.VehicleLock(3));
        Assert.Equal("oneTIme", ProgressKeys.oneTIme);
        Assert.Equal("cCompanyname", ProgressKeys.cCompanyname);

        var dir = Directory.CreateTempSubdirectory("busway-keys-").FullName;
        try
        {
            var store = SettingsStore.Open(dir, new Log());
            ProgressKeys.WriteInt(store, ProgressKeys.Controls, 1);
            // Written after the Controls flush, so that flush cannot carry this value to disk with
            // it.
            ProgressKeys.WriteInt(store, ProgressKeys.coins, 40);

            // A fresh open reads only what was flushed: "Controls" was, "coins" waits for the store's own flush.
            // Flushes are written by the store's worker, so wait for the write the flush handed over.
            store.WaitForSaves();
            var onDisk = SettingsStore.Open(dir, new Log());
            Assert.Equal(1, onDisk.GetInt(ProgressKeys.Controls));
            Assert.False(onDisk.HasKey(ProgressKeys.coins));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Whichever screen runs first grants 100 coins and sets oneTIme to 1; that flag, not the
    /// balance, stops a second grant on the other screen.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.Garage)]
    public void The_first_run_grant_is_made_once_by_whichever_screen_starts_first(string first)
    {
        using var game = new TestGame(first);
        game.Store.SetInt(ProgressKeys.permission, 1);
        game.Restart(first);
        Assert.Equal(100, game.Store.GetInt(ProgressKeys.coins));
        Assert.Equal(1, game.Store.GetInt(ProgressKeys.oneTIme));
        Assert.True(game.Shows("100"));

        // 30 differs from the granted 100, so a repeated grant on the next screen would show in
        // the balance.
        game.Store.SetInt(ProgressKeys.coins, 30);
        game.Restart(first == SceneNames.Garage ? SceneNames.MainMenu : SceneNames.Garage);
        Assert.Equal(30, game.Store.GetInt(ProgressKeys.coins));
        Assert.True(game.Shows("30"));
    }

    /// <summary>
    /// The splash screen leaves the grant unmade, so 999 is in the store when the garage starts.
    /// The grant assigns the balance instead of adding to it: the result is 100, not 1099.
    /// </summary>
    [Fact]
    public void A_grant_not_yet_made_replaces_whatever_balance_is_stored()
    {
        using var game = new TestGame(SceneNames.Splash);
        game.Store.SetInt(ProgressKeys.coins, 999);
        game.Restart(SceneNames.Garage);
        Assert.Equal(100, game.Store.GetInt(ProgressKeys.coins));
    }

    [Fact]
    public void Progress_survives_a_restart_coins_once_bought_bus_selected_bus_and_volumes()
    {
        using var game = new TestGame(SceneNames.Garage);
        game.Store.SetInt(ProgressKeys.coins, 500);
        game.Click("Next");
        game.Click("Buy");
        game.Click("Select");
        Assert.Equal(1, game.Store.GetInt(ProgressKeys.currentVehicle));

        game.Restart(SceneNames.Settings);
        game.Click("Music");
        // 0.25 is set on the slider itself, and the step lets the game run a frame with it before
        // the restart.
        game.Find<Busway.Game.Settings.AudioSystem>().Music!.Value = 0.25f;
        game.Step();

        game.Restart(SceneNames.Garage);
        Assert.Equal(1, garage.vehicleNo);
        Assert.True(game.Shows("purchased"));
        // 500 less the 300 paid for bus 1 leaves 200; a second grant would have put 100 here.
        Assert.Equal(200, game.Store.GetInt(ProgressKeys.coins));
        Assert.Equal(1, game.Store.GetInt(ProgressKeys.oneTIme));
        // The volume is already applied to the music group while the garage is showing, so it does
        // not depend on opening the settings screen. The last argument compares to three decimals.
        Assert.Equal(0.25f, game.Engine.Sound.GetGroupVolume(Platform.Audio.SoundSystem.MusicGroup), 3);

        game.Restart(SceneNames.Settings);
        Assert.Equal(0.25f, game.Find<Busway.Game.Settings.AudioSystem>().Music!.Value, 3);
    }

    /// <summary>
    /// The garage is visited only in the first run. After the restart the choice can reach the
    /// driving scene only through the stored currentVehicle, which has to set garage.vehicleNo
    /// before the level picks its bus.
    /// </summary>
    [Fact]
    public void The_bus_selected_in_the_garage_is_the_one_the_next_run_drives_without_opening_the_garage()
    {
        using var game = new TestGame(SceneNames.Garage);
        game.Store.SetInt(ProgressKeys.coins, 500);
        game.Click("Next");
        game.Click("Buy");
        game.Click("Select");

        game.Restart(SceneNames.LevelSelection);
        Assert.Equal(0, Busway.Game.LevelSelect.LevelSelection.levelNO);
        game.Click("Level 1");
        // The click only starts the move to the driving scene, so the game is stepped until
        // Gameplay has published its instance, with a limit so that a stuck load fails and names
        // the scene.
        Assert.True(game.Host.StepUntil(() => Busway.Game.Driving.Missions.Gameplay.instance is not null, 8), $"still on {game.Scene}");
        var level = Busway.Game.Driving.Missions.Gameplay.instance!;
        Assert.Equal(1, garage.vehicleNo);
        // The index is checked from both ends: the level drives its own players[1], and the
        // scene's bus was built from the design at index 1 of the catalogue.
        Assert.Same(level.players[1], level.Bus);
        Assert.True(level.Bus!.ActiveSelf);
        Assert.Equal(Busway.Game.Vehicles.BusCatalogue.Buses[1].Name, Busway.Game.Driving.DrivingSceneParts.Of(game.Engine)!.Bus.Design.Name);
    }

    [Fact]
    public void A_stored_bus_that_is_not_one_of_the_buses_drives_bus_0_with_an_error_and_statics_start_clean()
    {
        using var game = new TestGame(SceneNames.Garage);
        game.Store.SetInt(ProgressKeys.currentVehicle, 99);
        game.Restart(SceneNames.MainMenu);
        Assert.Equal(0, garage.vehicleNo);
        Assert.Equal(0, Busway.Game.LevelSelect.LevelSelection.levelNO);
        // The error has to name both the key and the rejected value, so a log reader can tell
        // which entry was replaced.
        Assert.Contains(game.Captured.Errors, e => e.Text.Contains("\"currentVehicle\"", StringComparison.Ordinal) && e.Text.Contains("99", StringComparison.Ordinal));
    }

    [Fact]
    public void The_dump_has_a_progress_section()
    {
        using var game = new TestGame(SceneNames.Garage);
        var dump = Platform.Scripting.StateDump.Build(game.Engine);
        var progress = dump["progress"]!.AsObject();
        Assert.Equal(100, (int)progress["coins"]!);
        Assert.Equal(SceneNames.Garage, (string)progress["screen"]!);
        // Bus 0 counts as owned although nothing was bought.
        Assert.Equal("[0]", progress["ownedBuses"]!.ToJsonString());
        // These fields are checked for presence only, so their values may change without failing
        // this test.
        foreach (var field in new[] { "unlockedLevels", "currentVehicle", "profile", "volumes", "levelNO", "vehicleNo", "messionNum", "focused" })
        {
            Assert.True(progress.ContainsKey(field), field);
        }
    }

    /// <summary>A stored key the game cannot use as it is, and what it reads once the run has started.</summary>
    public static TheoryData<string, string, object> DamagedKeys => new()
    {
        { "coins", """{"int":-5}""", 0 },
        { "coins", """{"string":"100"}""", 0 },
        { "coins", """{"float":1E+38}""", int.MaxValue },
        { "Unlockedlevels", """{"int":-5}""", 0 },
        { "Unlockedlevels", """{"float":2.5}""", 3 },
        { "currentVehicle", """{"int":99}""", 0 },
        { "currentVehicle", """{"float":1}""", 1 },
        { "DRIVERIMAGE", """{"int":-1}""", 0 },
        { "COMPANYLOGO", """{"int":1000}""", 0 },
        { "Music", """{"float":"NaN"}""", StoredProgressCheck.VolumeDefault },
        { "Sound", """{"float":"Infinity"}""", 1f },
        { "Sound", """{"int":1}""", 1f },
        { "Music00", """{"float":"-Infinity"}""", 0f },
        { "Playername", """{"int":5}""", "5" },
        { "3_vehicleLock", """{"string":"yes"}""", 0 },
        { "lastSceneIndex", """{"string":"two"}""", 1 },
        { "2_levelStars", """{"int":7}""", 0 },
        { "0_levelStars", """{"int":-1}""", 0 },
        { "5_levelStars", """{"float":3}""", 0 },
        { "1_levelStars", """{"string":"***"}""", 0 },
    };

    /// <summary>
    /// Repair depends on the key as well as the value. For coins, -5 becomes 0 and 1E+38 is capped
    /// at int.MaxValue; for Unlockedlevels, 2.5 becomes 3; a number under Playername becomes the
    /// text "5". Star counts are stricter: a float 3 is dropped to 0, although a float 1 under
    /// currentVehicle is accepted as 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public void A_damaged_key_takes_its_default_or_nearest_value_with_one_line_and_every_other_key_is_kept(string key, string stored, object after)
    {
        var dir = Directory.CreateTempSubdirectory("busway-damaged-key-").FullName;
        try
        {
            // Sound neighbours for the damaged key. oneTIme is 1 so that the first-run grant
            // cannot replace the coins under test.
            var others = new Dictionary<string, string>
            {
                ["coins"] = """{"int":70}""",
                ["oneTIme"] = """{"int":1}""",
                ["permission"] = """{"int":1}""",
                ["Unlockedlevels"] = """{"int":2}""",
                ["Playername"] = """{"string":"Ana"}""",
            };
            // Replaces the sound entry when the key is already listed, as with coins, and
            // otherwise adds a sixth, as with Music.
            others[key] = stored;
            var entries = string.Join(",", others.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"\"{o.Key}\":{o.Value}"));
            // The JSON is put together by hand so that the damaged value stays exactly as given;
            // the log line must quote it and the kept copy must match the whole text.
            var content = "{\"version\":1,\"values\":{" + entries + "}}";
            File.WriteAllText(Path.Combine(dir, "settings.json"), content);

            // Declared inside the try, so the game is disposed before the finally block deletes
            // its folder.
            using var game = new TestGame(SceneNames.Splash, dataDir: dir);

            Assert.Equal(after, game.Store.GetStored(key));
            var line = Assert.Single(game.Captured.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains($"key \"{key}\" in {Path.Combine(dir, "settings.json")} holds {stored}: ", line.Text);
            foreach (var (other, value) in others.Where(o => o.Key != key))
            {
                Assert.Equal(value, Stored(game.Store, other));
            }

            // Before repair the file is set aside unchanged under a new name, and the same log
            // line tells the player where it went.
            var kept = Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
            Assert.Contains(Path.GetFileName(kept), line.Text);
            Assert.Equal(content, File.ReadAllText(kept));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_level_s_best_stars_only_improve_and_are_on_disk_at_once_under_their_own_keys()
    {
        var dir = Directory.CreateTempSubdirectory("busway-stars-").FullName;
        try
        {
            var store = SettingsStore.Open(dir, new Log());
            store.SetInt(ProgressKeys.coins, 70);
            Assert.Equal(0, LevelStars.Best(store, 2));
            Assert.Equal(2, LevelStars.Keep(store, 2, 2));
            // Keep returns the best after the call, so a worse result of 1 still gives 2.
            Assert.Equal(2, LevelStars.Keep(store, 2, 1));
            Assert.Equal(3, LevelStars.Keep(store, 4, 3));
            store.WaitForSaves();

            // What a killed run leaves on disk: the stars were flushed with the win, not left for later.
            var next = SettingsStore.Open(dir, new Log());
            Assert.Equal(2, next.GetInt("2_levelStars"));
            Assert.Equal(3, next.GetInt("4_levelStars"));
            Assert.Equal(0, LevelStars.Best(next, 0));
            Assert.Equal(3, LevelStars.Keep(next, 2, 3));
            // The coins were set without a flush of their own, yet they are on disk: flushing the
            // stars also writes values set earlier.
            Assert.Equal(70, next.GetInt(ProgressKeys.coins));
            // Keep has just handed over another write; it must finish before the folder is
            // deleted.
            next.WaitForSaves();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The stored -5 is read as 0 unlocked levels, and with 0 the first level's button must still
    /// be clickable.
    /// </summary>
    [Fact]
    public void Negative_unlocked_levels_leave_the_first_level_playable()
    {
        var dir = Directory.CreateTempSubdirectory("busway-damaged-key-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{"version":1,"values":{"Unlockedlevels":{"int":-5},"permission":{"int":1}}}""");
            using var game = new TestGame(SceneNames.LevelSelection, dataDir: dir);
            Assert.Contains(game.Engine.Ui.VisibleButtons(), b => b.Label == "Level 1" && b.Interactable);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Turns a stored value back into the JSON form used in the test's file, so 70 gives
    /// {"int":70}. Only int and string are covered, which is all the neighbouring keys hold; text
    /// is not escaped, so a neighbour containing quotes would not match.
    /// </summary>
    private static string Stored(SettingsStore store, string key) => store.GetStored(key) switch
    {
        int i => $$"""{"int":{{i}}}""",
        string t => $$"""{"string":"{{t}}"}""",
        var other => $"{other}",
    };
}
