using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Game.Tests.Puzzle.Levels;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using Busway.Platform.Storage;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Puzzle.Scenes;

/// <summary>A puzzle level kept as a hidden group inside a small host scene with its own camera and canvas.</summary>
public sealed class HiddenGroupTests
{
    private sealed class Host
    {
        public Host(PuzzleLevelData data)
        {
            var log = new Log();
            Captured = new CaptureLogSink();
            log.AddSink(Captured);
            var catalogue = new SceneCatalogue("host test").Add("City", (e, _) =>
            {
                HostCamera = e.Create("Host Camera");
                HostCamera.Tag = "MainCamera";
                HostCamera.AddComponent(new Camera());
                HostCanvas = UiFactory.Canvas(e, "Host Canvas").SceneObject;
                UiFactory.Text(HostCanvas.GetComponent<Canvas>()!, "Speed", "42 km/h", Placement.At(UiAnchor.TopLeft, 20f, 20f, 200f, 40f));
                Group = PuzzleGroup.AddHidden(e, data, hooks: new PuzzleHooks { Next = () => e.Log.Info("host: mission complete") });
            });
            Game = new HeadlessHost(new EngineOptions { Log = log, Store = SettingsStore.InMemory(log), Catalogue = catalogue });
            GameCatalogue.Install(Game.Engine);
            Engine.Screen.Width = 1280;
            Engine.Screen.Height = 720;
            Engine.Scenes.LoadSceneNow(0);
            Game.Step();
            Level = PuzzleGroup.LevelOf(Group);
        }

        public HeadlessHost Game { get; }

        public Engine Engine => Game.Engine;

        public CaptureLogSink Captured { get; }

        public SceneObject HostCamera { get; private set; } = null!;

        public SceneObject HostCanvas { get; private set; } = null!;

        public SceneObject Group { get; private set; } = null!;

        public PuzzleLevel Level { get; }

        public float TimeLeft => Level.Timer.timeRemaining;

        public bool HasPassenger(int row, int column) => Level.Creator.GridParts[row, column]!.InsideCharacterAi is not null;

        /// <summary>The mission starts: the host's own camera and screen go, the puzzle comes.</summary>
        public void Show()
        {
            HostCamera.SetActive(false);
            HostCanvas.SetActive(false);
            Group.SetActive(true);
        }

        public void Hide()
        {
            Group.SetActive(false);
            HostCamera.SetActive(true);
            HostCanvas.SetActive(true);
        }

        public void Settle() => Assert.True(Game.StepUntil(
            () => !Engine.FindObjectsOfType<Busway.Game.Puzzle.Controllers.CharacterAi>().Any(a => a.IsWalking) && Level.Buses.iscurrentBusReachedDestination,
            20), "the puzzle did not come to rest");
    }

    private static PuzzleLevelData Level() => TestLevels.FromRows(["RB", "BR", "RB"], "R3 B3", slots: 3, time: 60f);

    [Fact]
    public void The_hidden_level_waits_starts_when_shown_and_freezes_when_hidden_until_shown_again()
    {
        var host = new Host(Level());

        // Hidden: nothing of the puzzle runs, draws or is in the dump; the host's camera rules.
        host.Game.StepSeconds(3);
        Assert.Equal(60f, host.TimeLeft);
        Assert.Equal("Host Camera", host.Engine.Cameras.Main!.Name);
        Assert.False(host.Engine.DumpSections.ContainsKey(PuzzleLevel.DumpSection));
        Assert.DoesNotContain(host.Engine.Render.Characters, c => c.SceneObject.ActiveInHierarchy);

        // Shown: its own camera, its countdown, and taps reach the board.
        host.Show();
        host.Settle();
        Assert.Same(host.Level.Camera, host.Engine.Cameras.Main);
        Assert.True(host.TimeLeft < 60f);
        Assert.True(host.Engine.DumpSections.ContainsKey(PuzzleLevel.DumpSection));
        Assert.True(host.Game.TapObject("GridPart 0,0"));
        host.Settle();
        Assert.False(host.HasPassenger(0, 0));
        Assert.Equal(1, host.Level.Buses.CurrentBusScript!.Passengers);

        // Hidden again: the countdown stops where it was and a tap where a passenger stood does nothing.
        var blueAt = HeadlessHost.ScreenPointOf(host.Engine, "GridPart 0,1")!.Value;
        host.Hide();
        host.Game.Step();
        var frozen = host.TimeLeft;
        host.Game.TapScreen(blueAt);
        host.Game.StepSeconds(5);
        Assert.Equal(frozen, host.TimeLeft);
        Assert.Equal("Host Camera", host.Engine.Cameras.Main!.Name);
        Assert.True(host.HasPassenger(0, 1));
        Assert.False(host.Engine.DumpSections.ContainsKey(PuzzleLevel.DumpSection));

        // Shown again: it carries on from the same state.
        host.Show();
        host.Game.Step(2);
        Assert.True(host.HasPassenger(0, 1));
        Assert.False(host.HasPassenger(0, 0));
        Assert.InRange(host.TimeLeft, frozen - 0.1f, frozen);
        host.Settle();
        Assert.True(host.Game.TapObject("GridPart 0,1"));
        host.Settle();
        Assert.False(host.HasPassenger(0, 1));
        Assert.True(host.TimeLeft < frozen - 0.5f);
        Assert.Empty(host.Captured.Errors);
    }

    // Walks and bus drives are tweens that hold still while the level is hidden, so a passenger
    // already walking neither arrives nor boards until the level is shown again.
    [Fact]
    public void A_passenger_walking_when_the_level_is_hidden_does_not_board_until_it_is_shown_again()
    {
        var host = new Host(Level());
        host.Show();
        host.Settle();

        Assert.True(host.Game.TapObject("GridPart 0,0"));
        host.Hide();
        host.Game.StepSeconds(6);
        Assert.Equal(0, host.Level.Buses.CurrentBusScript!.Passengers);

        host.Show();
        host.Settle();
        Assert.Equal(1, host.Level.Buses.CurrentBusScript!.Passengers);
    }

    [Fact]
    public void A_level_hidden_just_after_its_win_shows_the_complete_panel_once_it_is_shown_again()
    {
        var host = new Host(TestLevels.FromRows(["R"], "R1", time: 60f));
        host.Show();
        host.Settle();
        Assert.True(host.Game.TapObject("GridPart 0,0"));
        Assert.True(host.Game.StepUntil(() => host.Level.Buses.isLevelCompleted, 5));

        host.Game.Step(6); // a tenth of the half second before the panel
        host.Hide();
        host.Game.StepSeconds(3);
        Assert.False(host.Level.CompletePanel.ActiveSelf);

        // Shown again: the win waits out the rest of its half second, then the panel pops up.
        host.Show();
        host.Game.Step(6);
        Assert.False(host.Level.CompletePanel.ActiveSelf);
        host.Game.StepSeconds(0.4);
        Assert.True(host.Level.CompletePanel.ActiveSelf);
        Assert.Empty(host.Captured.Errors);
    }

    [Fact]
    public void A_level_hidden_during_the_countdown_warning_keeps_beating_once_shown_again()
    {
        var host = new Host(TestLevels.FromRows(["RB", "BR"], "R2 B2", time: 11f));
        host.Show();
        Assert.True(host.Game.StepUntil(() => host.Level.Timer.IsTimerBlinking, 5));
        host.Hide();
        host.Game.StepSeconds(2);

        host.Show();
        var phases = new HashSet<bool>();
        for (var i = 0; i < 90; i++)
        {
            host.Game.Step();
            phases.Add(host.Level.Timer.IsWarningPhaseOn);
        }

        Assert.Equal(2, phases.Count);
    }
}
