using Busway.Game.Driving;
using Busway.Game.Driving.Missions;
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

    public Gameplay Controller => Gameplay.instance ?? throw new InvalidOperationException("no Gameplay in the scene");

    public IVehicleController Vehicles => Engine.Services.Get<IVehicleController>();

    public void Load(int level, int bus = 0, int traffic = 0)
    {
        var setup = Engine.Services.Get<DrivingSetup>();
        setup.LevelIndex = level;
        setup.BusIndex = bus;
        Engine.Services.Get<ITrafficService>().DesiredCount = traffic;
        Assert.NotNull(Engine.Scenes.LoadSceneNow(DrivingScene.Name));
        Game.Step(2);
    }

    public bool Shown(Platform.Core.SceneObject? o) => o is { ActiveInHierarchy: true };

    public void Until(Func<bool> condition, double seconds, string what) =>
        Assert.True(Game.Host.StepUntil(condition, seconds), $"{what}: not within {seconds} s (scene {Game.Scene}, phase {Gameplay.instance?.Phase}, bus at {Gameplay.instance?.Vehicle?.Position}, triggers {string.Join(",", Gameplay.instance?.TriggersFired ?? [])})");

    /// <summary>Plays the shown mission by the solver's taps until its complete panel shows.</summary>
    public void SolveShownMission()
    {
        var group = Controller.messions[Controller.MissionIndex]!;
        var level = PuzzleGroup.LevelOf(group);
        var data = PuzzleLevelLoader.Load(PuzzleLevelLoader.ShippedLevelFiles()[Controller.MissionIndex]).Value;
        var solution = new PuzzleSolver().Solve(data.ToBoardState());
        Assert.Equal(SolveVerdict.Winnable, solution.Verdict);
        foreach (var move in solution.Moves)
        {
            Game.Host.StepUntil(() => Settled(level), 20);
            if (move.Kind == PuzzleMoveKind.PressFeeders)
            {
                Game.Host.HoldKey(Key.Space, 0.05);
            }
            else
            {
                Assert.True(Game.Host.TapObject($"GridPart {move.Row},{move.Column}"), $"no GridPart {move.Row},{move.Column} on screen");
            }
        }

        Until(() => level.CompletePanel.ActiveInHierarchy, 30, "the mission's complete panel");
    }

    private bool Settled(PuzzleLevel level) =>
        !Engine.FindObjectsOfType<Busway.Game.Puzzle.Controllers.CharacterAi>().Any(a => a.IsWalking)
        && (level.Buses.iscurrentBusReachedDestination || level.Buses.isLevelCompleted)
        && level.Buses.CurrentBusScript is not { Reserved: > 0 };

    public void Dispose() => Game.Dispose();
}
