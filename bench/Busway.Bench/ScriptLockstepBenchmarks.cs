using BenchmarkDotNet.Attributes;
using Busway.Game;
using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Scripting;
using Busway.Platform.Storage;

namespace Busway.Bench;

/// <summary>
/// What a script costs a frame while it waits out a `wait` on the main menu: read from a file,
/// piped in, and piped in lockstep (where the host also asks whether to hold the frame).
/// <see cref="Runner"/> is the script runner's own turn before a frame; <see cref="Frame"/> is
/// that turn plus the engine frame, as the headless host runs them.
/// </summary>
[MemoryDiagnoser]
public class ScriptLockstepBenchmarks
{
    private Engine _engine = null!;
    private ScriptRunner _runner = null!;

    public enum Mode
    {
        File,
        Pipe,
        PipeLockstep,
    }

    [Params(Mode.File, Mode.Pipe, Mode.PipeLockstep)]
    public Mode Source { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log();
        var store = SettingsStore.InMemory(log);
        store.SetInt(ProgressKeys.permission, 1);
        _engine = new Engine(new EngineOptions { Log = log, Store = store, Catalogue = GameCatalogue.Create() });
        _engine.Screen.Width = 1280;
        _engine.Screen.Height = 720;
        GameCatalogue.Install(_engine);
        _engine.Scenes.LoadSceneNow(SceneNames.MainMenu);

        // Hour-long waits, a thousand of them (216,000 frames each): every frame of the run finds
        // the script in one, and nothing ends or holds it.
        var lines = Enumerable.Repeat("wait 3600", 1000).ToArray();
        var source = Source == Mode.File ? ScriptSource.FromLines(lines) : ScriptSource.FromStream(new OpenPipe(lines));
        _runner = new ScriptRunner(_engine, source, new ScriptRunnerOptions
        {
            Output = TextWriter.Null,
            Errors = TextWriter.Null,
            Lockstep = Source == Mode.PipeLockstep,
        });
        for (var i = 0; i < 120 || _engine.Clock.FrameCount < 2; i++)
        {
            if (!Turn())
            {
                // The line has not come through the pipe yet.
                _runner.WaitForInput(TimeSpan.FromSeconds(1));
            }
        }
    }

    [Benchmark]
    public bool Runner() => _runner.BeforeFrame() is null && !_runner.HoldsFrame;

    [Benchmark]
    public bool Frame() => Turn();

    /// <summary>One turn of the headless host's loop; false when the frame was held.</summary>
    private bool Turn()
    {
        if (_runner.BeforeFrame() is not null)
        {
            throw new InvalidOperationException("the script ended");
        }

        if (_runner.HoldsFrame)
        {
            return false;
        }

        _engine.Frame(1 / 60.0);
        return true;
    }

    /// <summary>Standard input from a program that sent its lines and then keeps the pipe open.</summary>
    private sealed class OpenPipe(string[] lines) : TextReader
    {
        private int _next;

        public override string? ReadLine()
        {
            if (_next < lines.Length)
            {
                return lines[_next++];
            }

            Thread.Sleep(Timeout.Infinite);
            return null;
        }
    }
}
