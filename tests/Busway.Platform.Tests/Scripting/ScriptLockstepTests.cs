using System.Text.Json.Nodes;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Scripting;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.Scripting;

/// <summary>
/// A script piped in by another program, in lockstep: no frame passes while the program decides
/// on its next line, only the commands that take time move the game on, and the host sleeps
/// meanwhile. The host here runs the loop the game's own hosts run, on a thread of its own, while
/// the test plays the program at the other end of the pipe.
/// </summary>
public sealed class ScriptLockstepTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly BlockingReader _pipe = new();
    private readonly StringWriter _written = new();
    private readonly TextWriter _output;
    private readonly ScriptRunner _runner;
    private readonly PendingShots _shots = new();
    private readonly Thread _loop;
    private int? _exit;
    private int _holds;

    public ScriptLockstepTests()
    {
        var catalogue = new SceneCatalogue("test").Add("Menu", (e, _) =>
        {
            var canvas = UiFactory.Canvas(e, "Canvas");
            var label = UiFactory.Text(canvas, "Label", "Count 0", Placement.Center(300, 60, 0, -120));
            var count = 0;
            UiFactory.Button(canvas, "Add", "Add one", Placement.Center(240, 80), () => label.Value = $"Count {++count}");
        });
        _host = new HeadlessHost(new EngineOptions { Catalogue = catalogue });
        _host.Engine.Scenes.LoadSceneNow("Menu");
        _output = TextWriter.Synchronized(_written);
        _runner = new ScriptRunner(_host.Engine, ScriptSource.FromStream(_pipe), new ScriptRunnerOptions
        {
            Output = _output,
            Errors = TextWriter.Null,
            Screenshots = _shots,
            Lockstep = true,
        });
        _loop = new Thread(() => _exit = HostLoop()) { IsBackground = true, Name = "host" };
        _loop.Start();
    }

    public void Dispose()
    {
        _pipe.Close();
        _loop.Join(TimeSpan.FromSeconds(10));
        _host.Dispose();
    }

    /// <summary>What the headless game and the window do each turn, less the drawing.</summary>
    private int HostLoop()
    {
        while (true)
        {
            if (_runner.BeforeFrame() is { } code)
            {
                return code;
            }

            if (_runner.HoldsFrame)
            {
                Interlocked.Increment(ref _holds);

                // The window draws the frame it has for a screenshot without running a new one.
                _shots.DrawPending();
                _runner.WaitForInput(TimeSpan.FromMilliseconds(50));
                continue;
            }

            _host.Step();
        }
    }

    /// <summary>Sends one line and, for a dump, returns what it wrote once it has.</summary>
    private JsonObject Dump()
    {
        var before = Lines().Length;
        _pipe.Send("dump -");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Lines().Length == before)
        {
            Assert.True(DateTime.UtcNow < deadline, "no dump came back");
            Assert.True(_loop.IsAlive, "the script ended");
            Thread.Sleep(5);
        }

        return JsonNode.Parse(Lines()[before])!.AsObject();
    }

    private string[] Lines()
    {
        // The synchronised writer locks itself while the host thread writes; reading the text
        // under the same lock keeps a half-grown buffer from being read.
        string text;
        lock (_output)
        {
            text = _written.ToString();
        }

        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static long Frame(JsonObject dump) => (long)dump["frame"]!;

    [Fact]
    public void No_frame_passes_while_the_program_decides_and_each_command_takes_only_its_own_frames()
    {
        var first = Dump();
        Thread.Sleep(300);
        Assert.Equal(Frame(first), Frame(Dump()));

        _pipe.Send("wait 0.5");
        Assert.Equal(Frame(first) + 30, Frame(Dump()));

        // A click is a press and a release, one frame each; the dump right after already shows it.
        _pipe.Send("click \"Add one\"");
        var clicked = Dump();
        Assert.Equal(Frame(first) + 32, Frame(clicked));
        Assert.Contains("Count 1", clicked["texts"]!.AsArray().Select(t => (string?)t));

        // A screenshot is of the frame there is: it takes no game time either.
        _pipe.Send("screenshot shot.png");
        Assert.Equal(Frame(first) + 32, Frame(Dump()));
        Assert.Equal(["shot.png"], _shots.Taken);

        _pipe.Close();
        Assert.True(_loop.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, _exit);
    }

    [Fact]
    public void The_host_sleeps_while_it_waits_for_the_next_line()
    {
        Dump();
        var holdsBefore = Volatile.Read(ref _holds);
        Thread.Sleep(400);

        // A host that spun would have gone round hundreds of thousands of times; a sleeping one
        // wakes only to look for a quit signal (every 50 ms here).
        Assert.InRange(Volatile.Read(ref _holds) - holdsBefore, 0, 40);

        // Asleep, not running frames: the next dump is of the frame it left off at.
        Assert.Equal(_host.Engine.Clock.FrameCount, Frame(Dump()));
    }

    /// <summary>Screenshots as the window takes them: at the next frame it draws.</summary>
    private sealed class PendingShots : IScreenshotTaker
    {
        private readonly List<(string Path, Action<bool> Done)> _pending = [];

        public List<string> Taken { get; } = [];

        public void TakeScreenshot(string path, Action<bool> done) => _pending.Add((path, done));

        public void DrawPending()
        {
            foreach (var (path, done) in _pending)
            {
                Taken.Add(Path.GetFileName(path));
                done(true);
            }

            _pending.Clear();
        }
    }
}
