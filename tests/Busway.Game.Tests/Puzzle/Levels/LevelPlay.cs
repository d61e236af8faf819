using System.Text;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Scenes;
using Busway.Platform.Storage;

namespace Busway.Game.Tests.Puzzle.Levels;

/// <summary>
/// A level file running in the real headless game, played move by move: each tap goes through
/// the camera, the ray cast and the controller, and after each one the game is stepped until it
/// has come to rest in the state the puzzle model predicts. A disagreement is reported with the
/// moves that led to it, the model's state and the game's.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    private LevelPlay(HeadlessHost host, PuzzleLevel level, CaptureLogSink log)
    {
        Host = host;
        Level = level;
        Log = log;
    }

    public CaptureLogSink Log { get; }

    public HeadlessHost Host { get; }

    public PuzzleLevel Level { get; }

    public static LevelPlay Start(PuzzleLevelData data, Action<SettingsStore>? prepareStore = null)
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        SceneObject? root = null;
        var catalogue = new SceneCatalogue("levels").Add("Puzzle", (e, _) => root = PuzzleLevelBuilder.Build(e, data));
        var store = SettingsStore.InMemory(log);
        prepareStore?.Invoke(store);
        var host = new HeadlessHost(new EngineOptions { Log = log, Catalogue = catalogue, Store = store });
        GameCatalogue.Install(host.Engine);
        host.Engine.Scenes.LoadSceneNow("Puzzle");
        host.Step();
        return new LevelPlay(host, PuzzleLevel.Of(root!)!, capture);
    }

    public double Elapsed => Host.Engine.Clock.TimeAsDouble;

    /// <summary>
    /// Nobody walking, no seat promised, the current bus at its stop (or the level won), and no
    /// waiting passenger the bus is about to call over.
    /// </summary>
    public bool IsSettled
    {
        get
        {
            var buses = Level.Buses;
            if (Host.Engine.FindObjectsOfType<CharacterAi>().Any(a => a.IsWalking))
            {
                return false;
            }

            if (!buses.iscurrentBusReachedDestination && !buses.isLevelCompleted)
            {
                return false;
            }

            var bus = buses.CurrentBusScript;
            if (bus is not null && bus.Reserved > 0)
            {
                return false;
            }

            return bus is null || !bus.HasFreeSeat
                || !Level.Line.waitingCharacters.Any(w => ColorMatch.Matches(w.GetComponent<CharacterAi>(), buses.currentBus));
        }
    }

    /// <summary>The game's state in the model's terms (see <see cref="Describe(BoardState)"/>).</summary>
    public string Describe()
    {
        var creator = Level.Creator;
        var sb = new StringBuilder();
        for (var r = 0; r < creator.RowCount; r++)
        {
            for (var c = 0; c < creator.ColumnCount; c++)
            {
                var p = creator.GridParts[r, c]?.InsideCharacterAi;
                sb.Append(BoardText.Letter(p is null ? null : (ColorType)p.ColorType));
            }

            sb.Append('\n');
        }

        sb.Append("slots ");
        foreach (var slot in Level.Grid.busLineSlots)
        {
            var p = slot.isOccupied ? slot.insideCharacterAi : null;
            sb.Append(BoardText.Letter(p is null ? null : (ColorType)p.ColorType));
        }

        var buses = Level.Buses;
        var seated = buses.CurrentBusScript?.Passengers ?? 0;
        sb.Append(" | bus ").Append(buses.currentBusIndex - 1).Append(' ').Append(seated);
        if (buses.isLevelCompleted)
        {
            sb.Append(" | won");
        }

        if (Level.IsFailed)
        {
            sb.Append(" | failed");
        }

        return sb.ToString();
    }

    /// <summary>The model's state written as <see cref="Describe()"/> writes the game's.</summary>
    public static string Describe(BoardState state)
    {
        var sb = new StringBuilder();
        for (var r = 0; r < state.Rows; r++)
        {
            for (var c = 0; c < state.Columns; c++)
            {
                sb.Append(BoardText.Letter(state.GetCell(r, c)));
            }

            sb.Append('\n');
        }

        sb.Append("slots ");
        for (var i = 0; i < state.SlotCount; i++)
        {
            sb.Append(BoardText.Letter(state.GetSlot(i)));
        }

        sb.Append(" | bus ").Append(state.CurrentBusIndex).Append(' ').Append(state.Seated);
        if (state.HasWon)
        {
            sb.Append(" | won");
        }

        if (state.HasFailed)
        {
            sb.Append(" | failed");
        }

        return sb.ToString();
    }

    /// <summary>Makes the move as a player would: a tap on the cell, or a press of Space.</summary>
    public void Play(PuzzleMove move)
    {
        if (move.Kind == PuzzleMoveKind.PressFeeders)
        {
            Host.HoldKey(Key.Space, Host.FrameDelta);
            return;
        }

        // As a script's tap-object does: through the main camera at the cell object.
        var name = GridCreator.CellName(move.Row, move.Column);
        if (!Host.TapObject(name))
        {
            throw new InvalidOperationException($"{name} is not on screen");
        }
    }

    /// <summary>Steps until the game rests in <paramref name="expected"/>; false when it has not after <paramref name="timeoutSeconds"/>.</summary>
    public bool SettleInto(string expected, double timeoutSeconds) =>
        Host.StepUntil(() => IsSettled && Describe() == expected, timeoutSeconds);

    public void Dispose() => Host.Dispose();
}
