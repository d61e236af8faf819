/*
 * Runs drives and the settings scene headless with a MixCapture attached, then checks the recorded
 * samples against what the engine reports as playing. Each test notes capture.Now at the moments
 * that matter, calls Finish, and only then measures the file between those marks, since they are
 * sample positions in it. Levels are compared with a baseline from the same run or a twin run, so
 * most limits are ratios and not fixed loudness values. The class belongs to a named xUnit
 * collection, so it does not run in parallel with other classes in it.
 */
using Busway.Game.Audio;
using Busway.Game.Common;
using Busway.Game.Settings;
using Busway.Game.Tests.Driving.Missions;
using Busway.Game.Tests.Flow;
using Busway.Platform.Audio;
using Busway.Platform.Input;

namespace Busway.Game.Tests.Audio;

/// <summary>
/// What the player hears, checked in the mix itself: the game runs headless with its mixer
/// writing a capture, and the tests measure the capture's level (RMS) and pitch between moments
/// of play, alongside what the dump's audio section says is playing.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SoundCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so captures of different cases never share a
    /// folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("busway-capture-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Asks the engine's voice list and not the capture, so a voice at volume 0 still counts as
    /// playing.
    /// </summary>
    private static bool Playing(Platform.Hosting.Engine engine, string clip) => engine.Sound.PlayingVoices().Any(v => v.Clip == clip);

    [Fact]
    public void The_horn_sounds_while_H_is_held_and_not_after()
    {
        using var m = new MissionGame(0);
        var capture = new MixCapture(m.Engine, File("horn.wav"));
        m.Game.StepSeconds(1);
        var before = capture.Now;
        m.Game.StepSeconds(1);

        var pressed = capture.Now;
        m.Engine.Input.PushKeyDown(Key.H);
        m.Game.StepSeconds(1.6);
        Assert.True(Playing(m.Engine, SoundClips.Horn));
        // Single also fails on two horn voices, so holding the key must not stack a second one on
        // the first.
        var horn = Assert.Single(AudioDump.Build(m.Engine.Sound)["playing"]!.AsArray(), v => (string?)v!["clip"] == SoundClips.Horn)!;
        Assert.Equal(SoundSystem.EffectsGroup, (string?)horn["group"]);
        Assert.Equal(0.8, (double)horn["volume"]!, 3);
        var released = capture.Now;
        m.Engine.Input.PushKeyUp(Key.H);
        // A tenth of a second for the horn to stop, kept out of the range measured as the time
        // after it.
        m.Game.StepSeconds(0.1);
        Assert.False(Playing(m.Engine, SoundClips.Horn));
        var after = capture.Now;
        m.Game.StepSeconds(1);
        var end = capture.Now;

        var wav = capture.Finish();
        // The second before the key press is the baseline: everything in the mix except the horn.
        var quiet = MixCapture.Rms(wav, before, pressed);
        Assert.True(quiet > 0.005, $"the idling bus is silent ({quiet:0.0000})");

        // Every quarter second of the hold, past the clip's own end (it sounds again), is loud.
        var quarter = wav.SampleRate / 4;
        // Starts a fifth of a quarter, 0.05 s, into the hold to skip the onset. With a 1.6 s hold
        // the windows run 0.05–0.30, 0.30–0.55 and so on up to 1.30–1.55; a window that would
        // reach past the release is not measured.
        for (var t = pressed + (quarter / 5); t + quarter <= released; t += quarter)
        {
            var level = MixCapture.Rms(wav, t, t + quarter);
            Assert.True(level > 2 * quiet, $"the horn is not heard {(t - pressed) / (double)wav.SampleRate:0.00} s into the hold ({level:0.0000} against {quiet:0.0000})");
        }

        var afterwards = MixCapture.Rms(wav, after, end);
        Assert.InRange(afterwards, quiet * 0.8, quiet * 1.25);
    }

    [Fact]
    public void The_door_sounds_as_the_bus_opens_up_at_the_stop_and_as_it_closes_after_boarding()
    {
        using var m = new MissionGame(0);
        // With the music off, its changing level cannot hide the door or upset the comparison.
        m.Engine.Sound.SetGroupVolume(SoundSystem.MusicGroup, 0f);
        var capture = new MixCapture(m.Engine, File("door.wav"));
        m.Vehicles.Autopilot = true;
        var game = m.Controller;
        m.Until(() => game.Phase == "arriving at the stop", 300, "the stop");
        m.Game.Step(2);
        Assert.True(Playing(m.Engine, SoundClips.Door), "no door sound as the bus arrives");

        m.Until(() => game.Phase == "boarding", 10, "the boarding");
        var boarding = capture.Now;
        long? closed = null;
        // Polls until a door voice plays and keeps the capture position of that first sighting;
        // ??= stops later polls from moving it.
        m.Until(() => (closed ??= Playing(m.Engine, SoundClips.Door) ? capture.Now : null) is not null, 60, "the door closing after the last passenger");
        var door = m.Engine.Sound.PlayingVoices().Single(v => v.Clip == SoundClips.Door);
        Assert.Equal(SoundSystem.EffectsGroup, door.Group);
        m.Game.StepSeconds(1.2);
        var end = capture.Now;

        var wav = capture.Finish();
        var rate = wav.SampleRate;
        // The baseline is the last second before the door closes, but never reaches back before
        // boarding began. It ends a 60th of a second early, one frame, because the position was
        // read after the frame in which the door was first seen playing.
        var waiting = MixCapture.Rms(wav, Math.Max(boarding, closed!.Value - rate), closed.Value - (rate / 60));
        var hiss = MixCapture.Rms(wav, closed.Value, closed.Value + (rate / 2));
        Assert.True(hiss > waiting + 0.02, $"the closing door is not heard ({hiss:0.0000} against {waiting:0.0000} before it)");
        // The last quarter second, about 0.95 to 1.2 s after the door began to close, must be back
        // near the baseline: the sound has ended and does not repeat.
        Assert.InRange(MixCapture.Rms(wav, end - (rate / 4), end), 0, waiting * 1.5);
    }

    [Fact]
    public void The_engine_s_pitch_rises_with_the_revs_and_the_mix_follows_it()
    {
        using var m = new MissionGame(0);
        m.Engine.Sound.SetGroupVolume(SoundSystem.MusicGroup, 0f);
        var capture = new MixCapture(m.Engine, File("engine.wav"));
        m.Game.StepSeconds(1);
        var idle = (From: capture.Now, Pitch: EnginePitch(m));
        m.Game.StepSeconds(0.5);
        // The idle pitch is the mean of readings at both ends of the half second whose crossings
        // are counted below.
        idle = idle with { Pitch = (idle.Pitch + EnginePitch(m)) / 2 };
        var idleEnd = capture.Now;

        // Full throttle: sample the pitch every frame and keep the half second where it is highest.
        m.Engine.Input.PushKeyDown(Key.W);
        var frames = new List<(long At, float Pitch)>();
        for (var i = 0; i < 300; i++)
        {
            m.Game.Step();
            // The position is read after the step, so it marks the end of the frame that has this
            // pitch.
            frames.Add((capture.Now, EnginePitch(m)));
        }

        m.Engine.Input.PushKeyUp(Key.W);
        var wav = capture.Finish();
        var window = 30;
        // Slides a 30-frame window over the 300 frames and takes the start with the highest mean
        // pitch, so the test need not know when the revs peak.
        var best = Enumerable.Range(0, frames.Count - window).MaxBy(i => frames.Skip(i).Take(window).Average(f => f.Pitch));
        var revving = frames.Skip(best).Take(window).ToList();
        var pitch = revving.Average(f => f.Pitch);
        Assert.True(pitch > idle.Pitch * 1.4, $"the engine's pitch went from {idle.Pitch:0.00} only to {pitch:0.00}");

        var idleRate = MixCapture.Crossings(wav, idle.From, idleEnd);
        var revRate = MixCapture.Crossings(wav, revving[0].At, revving[^1].At);
        // Crossings depend on the clip's waveform, so only their ratio is compared with the pitch
        // ratio. If the pitch rises 1.6 times, the crossing rate must rise between 1.36 and 1.84
        // times.
        Assert.InRange(revRate / idleRate, pitch / idle.Pitch * 0.85, pitch / idle.Pitch * 1.15);
    }

    /// <summary>
    /// Single throws unless exactly one engine loop is playing, so a missing or doubled engine
    /// voice fails the test as well.
    /// </summary>
    private static float EnginePitch(MissionGame m) => m.Engine.Sound.PlayingVoices().Single(v => v.Clip == SoundClips.EngineLoop).Pitch;

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void The_music_volume_set_in_Settings_scales_the_music_in_the_mix(float volume)
    {
        // Both runs take the same steps and differ only in the volume, which is what lets their
        // samples be compared one to one.
        var full = SettingsRun(1f, "full.wav");
        var set = SettingsRun(volume, $"set-{volume}.wav");

        Assert.Equal(full.Samples.Length, set.Samples.Length);
        var fullLevel = full.Rms(1.0, 3.0);
        // Guards the division below: without music in the full run the ratio would mean nothing.
        Assert.True(fullLevel > 0.02, $"the menu music is not in the mix ({fullLevel:0.0000})");
        Assert.Equal(volume, set.Rms(1.0, 3.0) / fullLevel, 2);

        // Sample for sample the same music, only quieter (to within the file's 16-bit steps).
        var a = full.Between(1.0, 3.0);
        var b = set.Between(1.0, 3.0);
        // Checks every 97th sample. The tolerance of 5e-5 is a little over one and a half 16-bit
        // steps of 1/32767, enough for the rounding in both files; a sample of 0.5 at volume 0.3
        // must come out as 0.15 within that margin.
        for (var i = 0; i < a.Length; i += 97)
        {
            Assert.InRange(b[i], (a[i] * volume) - 5e-5f, (a[i] * volume) + 5e-5f);
        }
    }

    private WavFile SettingsRun(float volume, string name)
    {
        using var game = new TestGame(SceneNames.Settings);
        var capture = new MixCapture(game.Engine, File(name));
        var audio = game.Find<AudioSystem>();
        game.Click(SettingsScene.MusicLabel);
        audio.Music!.Value = volume;
        game.StepSeconds(3.5);
        // Holds at volume 0 too: the music is turned down, not stopped.
        Assert.True(Playing(game.Engine, SoundClips.MusicCalm));
        return capture.Finish();
    }

    [Fact]
    public void A_paused_drive_is_silent_and_sound_comes_back_on_resume()
    {
        using var m = new MissionGame(0);
        var capture = new MixCapture(m.Engine, File("pause.wav"));
        m.Game.StepSeconds(1);
        var game = m.Controller;
        game.pause();
        // One frame for the pause to take effect before the silent range begins.
        m.Game.Step();
        var paused = capture.Now;
        m.Game.StepSeconds(2);
        var resumed = capture.Now;

        // The voices keep playing under the mute: the dump still lists them, at volume 0.
        Assert.Contains(m.Engine.Sound.PlayingVoices(), v => v.Clip == SoundClips.EngineLoop && v.Volume == 0f);
        game.resume();
        m.Game.StepSeconds(1);
        var end = capture.Now;

        var wav = capture.Finish();
        // Exact zeros, not just a low level, so no voice may leak through the mute. The music
        // group is not turned down in this test, so it is covered too.
        Assert.All(wav.Samples[(int)paused..(int)resumed], s => Assert.Equal(0f, s));
        // Skips the first tenth of a second after resuming, so the sound has time to return.
        Assert.True(MixCapture.Rms(wav, resumed + (wav.SampleRate / 10), end) > 0.005, "no sound after resume");
    }
}
