/*
 * Runs the game's command line with `--audio-capture` and checks the WAV file it leaves, or the
 * error it gives. The first test starts a separate process under a short script, then compares the
 * state dumped to standard output with the recorded samples. The second calls the command line
 * in-process and reads its exit code and error text. Both work in a temporary folder made for each
 * test case, while the virtual display is shared by the class.
 */
using System.Text.Json.Nodes;
using Busway.Desktop.Cli;
using Busway.Desktop.Tests.Window;
using Busway.Game.Tests.Audio;

namespace Busway.Desktop.Tests.Audio;

/// <summary>`--audio-capture` on the real executable: headless and in a window with no sound card, the file holds the mix.</summary>
public sealed class AudioCaptureCommandLineTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-capture-cli-").FullName;

    public AudioCaptureCommandLineTests(VirtualDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_capture_holds_the_menu_music_for_as_long_as_the_game_ran(bool headless)
    {
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(script, ["wait 2.5", "dump -", "quit"]);
        // The subfolder does not exist yet, so the run has to create it before it can write the
        // file.
        var wav = Path.Combine(_dir, headless ? "headless" : "window", "mix.wav");
        var alsa = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        List<string> args = ["--data-dir", Path.Combine(_dir, "data"), "--fixed-step", "--scene", "MainMenu", "--audio-capture", wav, "--script", script];
        if (headless)
        {
            args.Insert(0, "--headless");
        }

        // No sound card, whatever the machine has: the window's mix is clocked by its frames.
        var run = BuswayRun.Start(args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display.Display,
            ["ALSA_CONFIG_PATH"] = alsa,
            ["PULSE_SERVER"] = "unix:/nonexistent",
        }, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.Errors);

        // The script dumps just before it quits, so the JSON is taken from the last non-empty
        // line, whatever was printed earlier.
        var dump = JsonNode.Parse(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1])!;
        var audio = dump["audio"]!;
        Assert.Equal("capture", (string?)audio["output"]);
        Assert.Equal(44100, (int)audio["sampleRate"]!);
        Assert.Equal(wav, (string?)audio["capture"]);
        var music = Assert.Single(audio["playing"]!.AsArray(), v => (string?)v!["clip"] == "music_calm")!;
        Assert.Equal("music", (string?)music["group"]);
        Assert.Equal(0.6, (double)music["volume"]!, 3);

        var mix = WavFile.Read(wav);
        Assert.Equal(44100, mix.SampleRate);
        // The length is held against the run's own clock rather than the scripted wait: a dump at
        // 2.5 s accepts 2.45 to 2.6 s of sound.
        Assert.InRange(mix.Seconds, (double)dump["realTime"]! - 0.05, (double)dump["realTime"]! + 0.1);
        Assert.True(mix.Rms(1.0, 2.5) > 0.02, $"the menu music is not in the {(headless ? "headless" : "window's")} capture");
    }

    [Fact]
    public void A_capture_that_cannot_be_written_is_a_clear_error_before_the_game_starts()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, BuswayCommandLine.Run(["--headless", "--data-dir", _dir, "--audio-capture", _dir], TextWriter.Null, stderr));
        Assert.Equal($"busway: the audio capture {_dir} is a folder, not a file", stderr.ToString().Trim());

        // A plain file stands where a parent folder is needed, so the path cannot be created. Only
        // the message's start is compared, leaving the reason after the colon open.
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        stderr = new StringWriter();
        Assert.Equal(2, BuswayCommandLine.Run(["--headless", "--data-dir", _dir, "--audio-capture", Path.Combine(blocked, "mix.wav")], TextWriter.Null, stderr));
        Assert.StartsWith($"busway: cannot write the audio capture {Path.Combine(blocked, "mix.wav")}: ", stderr.ToString());
        // Both runs above had this folder as their data folder, so a log here would mean the game
        // had got too far.
        Assert.False(File.Exists(Path.Combine(_dir, "busway.log")));

        stderr = new StringWriter();
        Assert.Equal(2, BuswayCommandLine.Run(["--headless", "--audio-capture", " "], TextWriter.Null, stderr));
        Assert.Contains("--audio-capture needs a file to write", stderr.ToString());
    }
}
