/*
 * Plays the driving scene in a headless TestGame so that tests can reach a road event, win its
 * puzzle and finish a level. The constructor starts the game and calls Load, which stores the
 * level, bus and traffic choices before it loads the scene. PlayLevel then moves from one phase to
 * the next through Until, which steps the host until a condition holds and fails the test if time
 * runs out. For the puzzle it calls SolveShownMission, which turns the solver's moves into taps
 * and key presses on the live board.
 */
using Busway.Game.Driving;
using Busway.Game.Driving.Missions;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;
using Busway.Game.Puzzle.Scenes;
using Busway.Game.Tests.Flow;
using Busway.Platform.Input;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>The whole game headless in the driving scene on a real data folder, with helpers to play a level's steps.</summary>
internal sealed class MissionGame : IDisposable
{
    public MissionGame(int level = 0, int bus = 0, int traffic = 0, string? dataDir = null)
    {
        Game = new TestGame("Splash", dataDir: dataDir);
        Load(level, bus, traffic);
    }

    public TestGame Game { get; }

    public Platform.Hosting.Engine Engine => Game.Engine;

    /// <summary>
    /// Read from the static instance at each use, so a reference kept from before another Load must
    /// be fetched again.
    /// </summary>
    public Gameplay Controller => Gameplay.instance ?? throw new InvalidOperationException("no Gameplay in the scene");

    public IVehicleController Vehicles => Engine.Services.Get<IVehicleController>();

    public void Load(int level, int bus = 0, int traffic = 0)
    {
        // The choices go into the services before LoadSceneNow, because the scene is built from
        // them.
        var setup = Engine.Services.Get<DrivingSetup>();
        setup.LevelIndex = level;
        setup.BusIndex = bus;
        Engine.Services.Get<ITrafficService>().DesiredCount = traffic;
        Assert.NotNull(Engine.Scenes.LoadSceneNow(DrivingScene.Name));
        Game.Step(2);
    }

    /// <summary>
    /// Null counts as not shown, and so does an active object under an inactive parent.
    /// </summary>
    public bool Shown(Platform.Core.SceneObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>
    /// The message is built even when the wait succeeds, hence the null-conditional reads: there
    /// may be no Gameplay in the scene.
    /// </summary>
    public void Until(Func<bool> condition, double seconds, string what) =>
        Assert.True(Game.Host.StepUntil(condition, seconds), $"{what}: not within {seconds} s (scene {Game.Scene}, phase {Gameplay.instance?.Phase}, bus at {Gameplay.instance?.Vehicle?.Position}, triggers {string.Join(",", Gameplay.instance?.TriggersFired ?? [])})");

    /// <summary>Plays the shown mission by the solver's taps until its complete panel shows.</summary>
    public void SolveShownMission() => SolveShownMission(Game.Host, Controller);

    /// <summary>The same on any headless game whose driving scene shows a mission (a run from start-up, say).</summary>
    internal static void SolveShownMission(Platform.Hosting.HeadlessHost host, Gameplay controller)
    {
        // One index picks both the scene's group and the shipped level file, so the two lists must
        // stay in the same order.
        var group = controller.messions[controller.MissionIndex]!;
        var level = PuzzleGroup.LevelOf(group);
        var data = PuzzleLevelLoader.Load(PuzzleLevelLoader.ShippedLevelFiles()[controller.MissionIndex]).Value;
        // Solved from the level file, not from the live board, so the moves fit only a mission
        // that nobody has tapped yet.
        var solution = new PuzzleSolver().Solve(data.ToBoardState());
        Assert.Equal(SolveVerdict.Winnable, solution.Verdict);
        foreach (var move in solution.Moves)
        {
            // The solver's moves assume that the one before has played out, so each waits up to 20
            // s for walkers and buses to finish.
            host.StepUntil(() => Settled(host.Engine, level), 20);
            if (move.Kind == PuzzleMoveKind.PressFeeders)
            {
                host.HoldKey(Key.Space, 0.05);
            }
            else
            {
                // Cells are found by object name: a move at row 2, column 3 taps "GridPart 2,3".
                Assert.True(host.TapObject($"GridPart {move.Row},{move.Column}"), $"no GridPart {move.Row},{move.Column} on screen");
            }
        }

        Assert.True(host.StepUntil(() => level.CompletePanel.ActiveInHierarchy, 30), "the mission's complete panel did not show within 30 s");
    }

    /// <summary>
    /// Plays the loaded level as a player would: the autopilot drives, the event's screens are
    /// answered, the mission is won by taps (or skipped by the reward when <paramref name="skip"/>),
    /// the bus is freed with Down, and the run ends when the level-complete screen shows.
    /// </summary>
    public void PlayLevel(bool skip = false)
    {
        var game = Controller;
        Vehicles.Autopilot = true;
        // The phase alone is not enough, as "driving on" is also the phase after the mission;
        // stage 1 marks the stop as passed.
        Until(() => game.Phase == "driving on" && Shown(game.RouteStage(1)), 300, "the stop and boarding");
        Until(() => Shown(game.messionpanel) || Shown(game.messionpanel2) || Shown(game.licenseimage) || Shown(game.trafficjampanel), 400, "the road event");
        Game.StepSeconds(0.5);
        // Only the licence check and the jam put a card before the offer; other events go straight
        // to it, so a missing button is no failure.
        foreach (var lead in new[] { MissionScene.LicenceLabel, MissionScene.JamLabel })
        {
            if (Engine.Ui.VisibleButtons().Any(b => b.Label == lead))
            {
                Game.Click(lead);
            }
        }

        Assert.True(Shown(game.messionpanel) || Shown(game.messionpanel2), "no mission offer after the event");
        if (skip)
        {
            Game.Click(MissionScene.SkipLabel);
            // Target returns a second delegate, and calling that grants the reward directly.
            Game.Engine.Services.Get<Busway.Game.Services.Ads.GameplayyRewardRoute>().Target!()!();
        }
        else
        {
            Game.Click(MissionScene.PlayLabel);
            Until(() => game.Phase == "mission", 5, "the mission");
            SolveShownMission();
            Until(() => Engine.Ui.VisibleButtons().Any(b => b.Label == MissionScene.BackToBusLabel), 10, "the mission's way back");
            Game.StepSeconds(1.5);
            Game.Click(MissionScene.BackToBusLabel);
        }

        Until(() => game.Phase == "driving on" && Shown(game.Bus), 5, "the return");
        Game.StepSeconds(2.5);
        Game.Click(MissionScene.DownLabel);
        Until(() => game.Phase == "drop-off", 400, "the drop-off");
        Until(() => Shown(game.victory), 15, "the level-complete screen");
    }

    /// <summary>
    /// The board is ready when nobody walks, the current bus has arrived or the level is won, and
    /// no seat is still reserved. Reserved at 2 means wait; 0, or no current bus, passes.
    /// </summary>
    private static bool Settled(Platform.Hosting.Engine engine, PuzzleLevel level) =>
        !engine.FindObjectsOfType<Busway.Game.Puzzle.Controllers.CharacterAi>().Any(a => a.IsWalking)
        && (level.Buses.iscurrentBusReachedDestination || level.Buses.isLevelCompleted)
        && level.Buses.CurrentBusScript is not { Reserved: > 0 };

    public void Dispose() => Game.Dispose();
}
