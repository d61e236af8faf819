using Busway.Game.Driving.Missions;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;
using Busway.Game.Puzzle.Scenes;
using Busway.Game.Tests.Services;
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Busway.Platform.Storage;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.WholeGame;

/// <summary>
/// The game as the desktop starts it, headless, on a data folder of its own (settings, consent,
/// analytics all on disk), with a player who only presses what can be pressed and taps what can
/// be seen. <see cref="Restart"/> quits as the game does and starts it again on the same folder.
/// </summary>
internal sealed class WholeGameRun : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-whole-game-").FullName;
    private BackgroundWork _work = new();

    public WholeGameRun()
    {
        Host = Start();
    }

    public HeadlessHost Host { get; private set; }

    public Engine Engine => Host.Engine;

    public CaptureLogSink Captured { get; private set; } = new();

    public string Scene => Engine.Scenes.ActiveScene.Name;

    public LocalAdNetwork Ads => Engine.Services.Get<LocalAdNetwork>();

    /// <summary>What the player could press now, for failure messages.</summary>
    public string Pressable => string.Join(", ", Engine.Ui.VisibleButtons().Where(b => Engine.Ui.FindButton(b.Label) == b).Select(b => b.Label));

    public void Step(int frames = 1) => ServiceFrames.Step(Host, _work, frames);

    public void Run(double seconds) => Step(Host.FramesFor(seconds));

    /// <summary>Steps until the condition holds; false when <paramref name="seconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double seconds) => ServiceFrames.RunUntil(Host, _work, condition, seconds);

    /// <summary>What the player did, in order, for failure messages.</summary>
    public List<string> Trace { get; } = [];

    public bool CanPress(string label) => Engine.Ui.FindButton(label) is not null;

    /// <summary>Presses the button if a press at its centre reaches it now.</summary>
    public bool Press(string label)
    {
        if (!CanPress(label))
        {
            return false;
        }

        Trace.Add($"{Engine.Clock.TimeAsDouble:0.0} press {label}");
        Assert.True(Host.Click(label));
        Step();
        return true;
    }

    /// <summary>Waits until the button can be pressed, closing the ads that come up meanwhile, and presses it.</summary>
    public void PressWhenShown(string label, double seconds) =>
        Assert.True(RunUntil(() => CloseAd() ? false : Press(label), seconds), $"'{label}' never came up on {Scene}; pressable: {Pressable}");

    /// <summary>Closes a full-screen ad once its close button is there, as a player does; true when it did.</summary>
    public bool CloseAd() => Ads.Showing is not null && Press(LocalAdNetwork.CloseLabel);

    public void Restart()
    {
        Engine.Quit();
        _work.WaitIdle(TimeSpan.FromSeconds(20));
        Host.Dispose();
        _work = new BackgroundWork();
        Host = Start();
    }

    /// <summary>
    /// Plays the shown mission by the solver's taps: each move waits until the board has settled
    /// (no one walking, the bus at the stop) and nothing covers it, then taps the passenger's cell
    /// (or presses Space for the feeders), until the complete panel shows.
    /// </summary>
    public void SolveShownMission(Gameplay game)
    {
        var index = game.MissionIndex;
        var level = PuzzleGroup.LevelOf(game.messions[index]!);
        var data = PuzzleLevelLoader.Load(PuzzleLevelLoader.ShippedLevelFiles()[index]).Value;
        var solution = new PuzzleSolver().Solve(data.ToBoardState());
        Assert.Equal(SolveVerdict.Winnable, solution.Verdict);
        foreach (var move in solution.Moves)
        {
            Assert.True(RunUntil(() => !CloseAd() && Ads.Showing is null && Settled(level), 30), $"mission {index} ({level.LevelName}) never settled for a tap");
            Trace.Add($"{Engine.Clock.TimeAsDouble:0.0} tap {move.Row},{move.Column}");
            if (move.Kind == PuzzleMoveKind.PressFeeders)
            {
                Host.HoldKey(Key.Space, 0.05);
            }
            else
            {
                Assert.True(Host.TapObject($"GridPart {move.Row},{move.Column}"), $"no GridPart {move.Row},{move.Column} on screen");
            }
        }

        Assert.True(RunUntil(() => level.CompletePanel.ActiveInHierarchy, 30), $"mission {index} ({level.LevelName}) was not won by the solver's taps: failed {level.IsFailed}, timed out {level.IsTimedOut}, {Platform.Scripting.StateDump.Build(Engine)["puzzle"]?.ToJsonString()} phase {game.Phase} shown {game.messions[index]!.ActiveInHierarchy} index now {game.MissionIndex} on {Scene}; pressable {Pressable}; {string.Join(" | ", Trace.TakeLast(20))}");
    }

    /// <summary>The shown mission's complete panel is up: what is left is its way back to the bus.</summary>
    public static bool MissionWon(Gameplay game) => PuzzleGroup.LevelOf(game.messions[game.MissionIndex]!).CompletePanel.ActiveInHierarchy;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private bool Settled(PuzzleLevel level) =>
        !Engine.FindObjectsOfType<CharacterAi>().Any(a => a.IsWalking)
        && (level.Buses.iscurrentBusReachedDestination || level.Buses.isLevelCompleted)
        && level.Buses.CurrentBusScript is not { Reserved: > 0 };

    private HeadlessHost Start()
    {
        var log = new Log();
        Captured = new CaptureLogSink();
        log.AddSink(Captured);
        var host = new HeadlessHost(new EngineOptions
        {
            Log = log,
            Store = SettingsStore.Open(_dir, log),
            Device = new HeadlessDeviceServices(log, "0.1.0", "com.busway.citybus"),
            Catalogue = GameCatalogue.Create(),
            Seed = 20,
        });
        host.Engine.Screen.Width = 1280;
        host.Engine.Screen.Height = 720;
        host.Engine.Services.Set(_work);

        // Every ad request is filled, so every covering screen a player can meet comes up.
        host.Engine.Services.Set(new ServicesOptions { DataDirectory = _dir, AdFillRate = 1 });
        GameCatalogue.Install(host.Engine);
        Assert.NotNull(host.Engine.Scenes.LoadSceneNow(GameCatalogue.StartScene));
        return host;
    }
}
