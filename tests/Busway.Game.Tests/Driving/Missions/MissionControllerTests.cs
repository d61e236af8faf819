/*
 * Exercises the mission controller by calling its methods or clicking its buttons, then steps game
 * time and checks the scene, the statics and the store. The mission number, the level number and
 * the current controller are static, so a test that expects a scene change holds the old
 * controller and waits until Gameplay.instance is another one. Sharing a collection keeps these
 * tests from running in parallel with others that use the same statics. Much of what the methods
 * start takes seconds of game time, so the checks follow a timed step or a wait.
 */
using Busway.Game.Driving.Missions;
using Busway.Game.LevelSelect;
using Busway.Game.Progress;
using Busway.Game.Tests.Flow;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>The mission controller's own rules in the real driving scene: unlocking, the mission number, the pause menu, the steering switch, the guards.</summary>
[Collection(GameStatics.Name)]
public sealed class MissionControllerTests
{
    /// <summary>
    /// The stored number moves only when it equals the level won: 3 stored and level 3 won gives 4,
    /// while 5 stored and level 2 won stays 5. With nothing stored, winning level 0 gives 1, so a
    /// missing value counts as 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(3, 3, 4)]
    [InlineData(5, 2, 5)]
    public void Completing_a_level_unlocks_the_next_only_when_it_was_the_highest_unlocked(int? stored, int level, int expected)
    {
        using var m = new MissionGame(level);
        if (stored is { } s)
        {
            m.Engine.Store.SetInt(ProgressKeys.Unlockedlevels, s);
        }

        var game = m.Controller;
        game.complete();
        Assert.True(m.Shown(game.victory));
        Assert.False(m.Shown(game.Bus));
        Assert.Equal(expected, m.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));

        // The 5 s sequence still moves on to the next level by itself, and unlocks nothing more.
        m.Game.StepSeconds(4.9);
        // Just short of 5 s the same controller must still be current; the wait that follows then
        // catches its replacement.
        Assert.Equal(game, Gameplay.instance);
        Assert.True(m.Game.Host.StepUntil(() => Gameplay.instance is { } next && next != game, 5));
        Assert.Equal(expected, m.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));
        Assert.Equal(level + 1, LevelSelection.levelNO);
    }

    /// <summary>What the player does on the level-complete screen the moment it shows.</summary>
    public enum RightAfterTheWin
    {
        Next,
        Home,
        Quit,
        Kill,
    }

    [Theory]
    [InlineData(RightAfterTheWin.Next)]
    [InlineData(RightAfterTheWin.Home)]
    [InlineData(RightAfterTheWin.Quit)]
    [InlineData(RightAfterTheWin.Kill)]
    public void The_unlock_is_kept_whatever_the_player_does_as_soon_as_the_level_is_won(RightAfterTheWin then)
    {
        using var m = new MissionGame(0);
        var game = m.Controller;
        game.complete();
        m.Game.StepSeconds(0.5);
        // Quit has no case here: it goes straight on to the restart below, half a second after the
        // win.
        switch (then)
        {
            case RightAfterTheWin.Next:
                m.Game.Click(MissionScene.NextLabel);
                // The press comes 0.5 s after the win and has 2 s to work, so the change falls by
                // about 2.5 s. The automatic sequence needs about 5 s, so only the button can have
                // caused it.
                Assert.True(m.Game.Host.StepUntil(() => Gameplay.instance is { } next && next != game, 2));
                Assert.Equal(1, LevelSelection.levelNO);
                break;
            case RightAfterTheWin.Home:
                m.Game.Click(MissionScene.HomeLabel);
                Assert.True(m.Game.Host.StepUntil(() => m.Game.Scene != "Gameplay", 2));
                break;
            case RightAfterTheWin.Kill:
                // A killed process flushes nothing more: only what is already on disk counts.
                m.Engine.Store.WaitForSaves();
                // The copy freezes the file as it is now, so a later save while the game is still
                // alive cannot change what is checked.
                File.Copy(Path.Combine(m.Game.DataDir, Platform.Storage.SettingsStore.FileName), Path.Combine(m.Game.DataDir, "killed.json"));
                break;
        }

        if (then == RightAfterTheWin.Kill)
        {
            // The settings file keeps each value under "values", by key, with the number in a
            // field named for its type. This case returns without a restart because the file
            // itself is the evidence.
            var onDisk = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(m.Game.DataDir, "killed.json")))!;
            Assert.Equal(1, (int)onDisk["values"]![ProgressKeys.Unlockedlevels]!["int"]!);
            return;
        }

        // The number is read from the store after the restart, so it must have come back from what
        // was saved and not from the old game's memory.
        m.Game.Restart();
        Assert.Equal(1, m.Game.Store.GetInt(ProgressKeys.Unlockedlevels));
    }

    [Fact]
    public void Retry_after_a_lost_mission_plays_its_puzzle_again_from_the_start_and_it_can_then_be_won()
    {
        using var m = new MissionGame(0);
        var game = m.Controller;
        game.tyrepunchher();
        m.Until(() => m.Shown(game.messionpanel), 10, "the puncture's offer");
        m.Game.Click(MissionScene.PlayLabel);
        m.Until(() => game.Phase == "mission", 5, "the mission");
        var lost = game.messions[game.MissionIndex]!;
        var level = Busway.Game.Puzzle.Scenes.PuzzleGroup.LevelOf(lost);
        m.Game.StepSeconds(0.5);
        // Read half a second into the mission, so it lies a little below the full time. That gap
        // lets the later check ask for a strictly greater value, since the fresh countdown has
        // then run for hardly a step.
        var full = level.Timer.timeRemaining;

        // A first tap moves a passenger off the board; then the time runs out.
        var first = level.Creator.GridParts.Cast<Busway.Game.Puzzle.Controllers.GridPart?>().First(p => p?.InsideCharacterAi is not null && p.NoRow == 0)!;
        // The part taken is in row 0 and holds a character. Its row and column are used again
        // below to look at the same place on the new board.
        Assert.True(m.Game.Host.TapObject(first.SceneObject.Name));
        // Cutting the countdown to 0.2 s brings the time-out by the timer's own running, without
        // waiting for the full time.
        level.Timer.timeRemaining = 0.2f;
        m.Until(() => level.TimeOutPanel.ActiveSelf, 3, "the time-out panel");
        m.Game.StepSeconds(1.2);
        m.Game.Click("Retry");
        m.Game.Step();

        var again = game.messions[game.MissionIndex]!;
        // Retry puts a new object in the same slot of the missions array, so the level and its
        // timer must be looked up again; the old references belong to the lost try.
        Assert.NotSame(lost, again);
        Assert.True(lost.IsDestroyed || !lost.ActiveInHierarchy);
        Assert.True(m.Shown(again));
        var fresh = Busway.Game.Puzzle.Scenes.PuzzleGroup.LevelOf(again);
        Assert.False(fresh.TimeOutPanel.ActiveSelf);
        Assert.True(fresh.Timer.timeRemaining > full, $"the countdown shows {fresh.Timer.timeRemaining:0.0} s, not the full time again");
        Assert.NotNull(fresh.Creator.GridParts[first.NoRow, first.NoColumn]!.InsideCharacterAi);
        Assert.Equal("mission", game.Phase);

        // Replayed, it is won as a first try would be, and the way back to the bus works.
        m.SolveShownMission();
        m.Until(() => m.Engine.Ui.VisibleButtons().Any(b => b.Label == MissionScene.BackToBusLabel), 10, "the mission's way back");
        m.Game.StepSeconds(1.5);
        m.Game.Click(MissionScene.BackToBusLabel);
        m.Until(() => game.Phase == "driving on" && m.Shown(game.Bus), 5, "the return");
        // The lost try adds nothing to the mission number: one loss and one win give 1.
        Assert.Equal(1, Gameplay.messionNum);
        Assert.False(m.Shown(again));
    }

    [Fact]
    public void The_last_level_leads_to_loading_and_keeps_its_number()
    {
        using var m = new MissionGame(5);
        var last = m.Controller.levels.Length - 1;
        Assert.Equal(5, last);
        // The highest index, 5, is stored as the highest unlocked, so winning it meets the unlock
        // rule and stores 6, a number that no level has.
        m.Engine.Store.SetInt(ProgressKeys.Unlockedlevels, last);
        m.Controller.complete();
        // Half a second beyond the 5 s sequence, so the move to Loading has had time to happen.
        m.Game.StepSeconds(5.5);
        Assert.Equal("Loading", m.Game.Scene);
        Assert.Equal(last, LevelSelection.levelNO);
        Assert.Equal(last + 1, m.Engine.Store.GetInt(ProgressKeys.Unlockedlevels));
        Assert.DoesNotContain(Gameplay.KokoLogLine, m.Game.Lines);
    }

    [Fact]
    public void The_mission_number_survives_restart_and_home_and_a_double_press_runs_one_mission()
    {
        using var m = new MissionGame(3);
        var game = m.Controller;
        game.messionpanel!.SetActive(true);
        game.messionaccept();
        // No game time passes between the two calls, so the second arrives while the first is
        // still under way.
        game.messionaccept();
        m.Game.StepSeconds(1.2);
        Assert.Single(game.messions, s => m.Shown(s));
        Assert.True(m.Shown(game.messions[0]));

        // Two ends of the same mission (its button, then a late reward) return once.
        game.Messioncomplete();
        game.mmm();
        m.Game.StepSeconds(1.2);
        // Both calls end a mission, so counting each of them would give 2 here.
        Assert.Equal(1, Gameplay.messionNum);
        Assert.True(m.Shown(game.Bus));
        Assert.True(m.Shown(game.ui));

        game.restart();
        Assert.True(m.Game.Host.StepUntil(() => Gameplay.instance is { } again && again != game, 5));
        var restarted = m.Controller;
        Assert.Equal(3, LevelSelection.levelNO);
        // The new controller starts from the number kept in the static: 1 picks the second
        // mission, where a lost number would show the first again.
        restarted.messionaccept();
        m.Game.StepSeconds(1.2);
        Assert.True(m.Shown(restarted.messions[1]));
        Assert.False(m.Shown(restarted.messions[0]));

        restarted.homee();
        m.Game.Step(3);
        Assert.Equal("Loading", m.Game.Scene);
        Assert.Equal(1, Gameplay.messionNum);
    }

    [Fact]
    public void Past_the_last_mission_the_list_starts_again()
    {
        using var m = new MissionGame(3);
        var game = m.Controller;
        // Starting at the last index makes the next completion step past the end, where the number
        // must go back to 0 and not to the array's length.
        Gameplay.messionNum = game.messions.Length - 1;
        game.messionaccept();
        m.Game.StepSeconds(1.2);
        Assert.True(m.Shown(game.messions[^1]));
        game.Messioncomplete();
        m.Game.StepSeconds(1.2);
        Assert.Equal(0, Gameplay.messionNum);
    }

    [Fact]
    public void Pause_mutes_the_sound_but_game_time_and_sequences_run_on()
    {
        using var m = new MissionGame(3);
        var game = m.Controller;
        game.accident();
        game.pause();
        Assert.True(m.Shown(game.panels[0]));
        Assert.Equal(0f, m.Engine.Sound.ListenerVolume);
        var before = m.Engine.Clock.Time;
        // The accident began before the pause. Its panel must come up within these 9.2 s while the
        // pause panel is still open.
        m.Game.StepSeconds(9.2);
        Assert.True(m.Engine.Clock.Time - before > 9f);
        Assert.True(m.Shown(game.messionpanel2));
        game.resume();
        Assert.False(m.Shown(game.panels[0]));
        Assert.Equal(1f, m.Engine.Sound.ListenerVolume);
    }

    [Theory]
    [InlineData(MobileControlMode.TouchButtons, MobileControlMode.SteeringWheel, 1)]
    [InlineData(MobileControlMode.SteeringWheel, MobileControlMode.TouchButtons, 0)]
    [InlineData(MobileControlMode.Tilt, MobileControlMode.TouchButtons, 0)]
    public void ControlChange_goes_to_the_wheel_from_buttons_and_to_buttons_from_anything_else(int from, int to, int stored)
    {
        using var m = new MissionGame(3);
        m.Vehicles.MobileControlMode = from;
        m.Controller.ControlChange();
        Assert.Equal(to, m.Vehicles.MobileControlMode);
        // The wheel is stored as 1 and the buttons as 0. The default of -1 tells a stored 0 from
        // nothing stored at all.
        Assert.Equal(stored, m.Engine.Store.GetInt(ProgressKeys.Controls, -1));
    }

    [Fact]
    public void Up_and_Down_set_the_bus_s_drag()
    {
        using var m = new MissionGame(3);
        m.Controller.Up();
        // Up gives the strong drag that holds the bus and Down the small one that lets it roll;
        // three decimals are enough to tell 0.01 from 0.
        Assert.Equal(1f, m.Controller.Vehicle!.Drag, 3);
        m.Controller.Down();
        Assert.Equal(0.01f, m.Controller.Vehicle!.Drag, 3);
    }
}
