using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Storage;

namespace Busway.Game.Tests.Puzzle.Controllers;

/// <summary>A puzzle level running in a fresh headless game, with its log captured and taps by cell.</summary>
internal sealed class PuzzleGame
{
    private PuzzleGame(HeadlessHost host, PuzzleLevel level, CaptureLogSink log)
    {
        Host = host;
        Level = level;
        Log = log;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public PuzzleLevel Level { get; }

    public CaptureLogSink Log { get; }

    public ManagerGrid Grid => Level.Grid;

    public BusManager Buses => Level.Buses;

    public ManagerTimer Timer => Level.Timer;

    /// <summary>
    /// Builds the level as a scene of its own and runs its first frame. Without a store of its
    /// own the game is one where the timer's introduction was already seen, so it covers nothing.
    /// </summary>
    public static PuzzleGame Start(PuzzleLevelData data, SettingsStore? store = null, PuzzleHooks? hooks = null)
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        if (store is null)
        {
            store = SettingsStore.InMemory(log);
            store.SetInt(ManagerTimer.TimerShownKey, 1);
        }

        SceneObject? root = null;
        var catalogue = new SceneCatalogue("test").Add("Puzzle", (e, _) => root = PuzzleLevelBuilder.Build(e, data, hooks: hooks));
        var host = new HeadlessHost(new EngineOptions { Log = log, Catalogue = catalogue, Store = store });
        GameCatalogue.Install(host.Engine);
        host.Engine.Scenes.LoadSceneNow("Puzzle");
        host.Step();
        return new PuzzleGame(host, PuzzleLevel.Of(root!)!, capture);
    }

    public GridPart Cell(int row, int column) => Level.Creator.GridParts[row, column]!;

    public CharacterAi? PassengerAt(int row, int column) => Cell(row, column).InsideCharacterAi;

    /// <summary>Taps the cell through the camera, the ray cast and the controller, as a player would.</summary>
    public void Tap(int row, int column) => Assert.True(Host.TapObject(GridCreator.CellName(row, column)), $"cell ({row}, {column}) is not on screen");

    /// <summary>Nobody walking and the current bus at its stop (or the level over).</summary>
    public bool IsSettled =>
        !Engine.FindObjectsOfType<CharacterAi>().Any(a => a.IsWalking)
        && (Buses.iscurrentBusReachedDestination || Buses.isLevelCompleted)
        && Level.Line.waitingCharacters.All(w => !(Buses.CurrentBusScript?.HasFreeSeat ?? false) || !ColorMatch.Matches(w, Buses.currentBus));

    /// <summary>Steps until no passenger walks, whether or not the bus has arrived.</summary>
    public void StepUntilNoOneWalks(double timeoutSeconds = 10) => Assert.True(
        Host.StepUntil(() => !Engine.FindObjectsOfType<CharacterAi>().Any(a => a.IsWalking), timeoutSeconds), "a passenger is still walking");

    public void Settle(double timeoutSeconds = 30) => Assert.True(Host.StepUntil(() => IsSettled, timeoutSeconds), "the puzzle did not come to rest");

    public int Count(string line) => Log.Lines.Count(l => l.Text == line);
}
