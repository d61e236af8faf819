using System.Diagnostics;
using System.Runtime.InteropServices;
using Busway.Desktop.Audio;
using Busway.Game;
using Busway.Game.Audio;
using Busway.Game.Tests.Audio;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;

namespace Busway.Desktop.Tests.Audio;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    public const string Name = "sound device";
}

/// <summary>
/// The real raylib audio path, in this process. ALSA reads its configuration from
/// ALSA_CONFIG_PATH each time a device opens, so one file whose default device is the null
/// sink gives a working device on a machine with no sound card, and one naming a card that
/// does not exist gives no device. The variables are set in the native environment (setenv):
/// .NET's own copy is not what the ALSA library reads.
/// </summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class SoundDeviceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("busway-alsa-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Without_a_sound_device_the_game_is_silent_and_says_so_in_one_line_unless_a_capture_wants_the_mix()
    {
        UseAlsaConfig("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var log = new Log();

        Assert.False(SoundDevice.Open());
        var backend = SoundDevice.CreateBackend(log, deviceReady: false, capture: null, () => 1 / 60.0);

        Assert.IsType<SilentSoundBackend>(backend);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal("Audio: no sound device; the game is silent", line.Text);

        using var capture = WavCapture.Create(Path.Combine(_folder, "mix.wav"));
        var mixing = Assert.IsType<MixerSoundBackend>(SoundDevice.CreateBackend(log, deviceReady: false, capture, () => 1 / 60.0));
        Assert.False(mixing.DeviceClocked);
    }

    [Fact]
    public void On_a_device_the_stream_pulls_the_game_s_mixer_and_the_capture_records_what_it_pulled()
    {
        UseAlsaConfig("pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var log = new Log();
        var engine = new Engine(new EngineOptions { Log = log });
        GameCatalogue.Install(engine);
        var path = Path.Combine(_folder, "device.wav");
        var capture = WavCapture.Create(path);

        Assert.True(SoundDevice.Open());
        var device = Assert.IsType<MixerSoundBackend>(SoundDevice.CreateBackend(log, deviceReady: true, capture, () => 1 / 60.0));
        Assert.True(device.DeviceClocked);
        engine.Sound.Backend = device;

        var loops = new List<AudioSource>();
        foreach (var clip in engine.Sound.Clips)
        {
            if (clip.IsLoop)
            {
                var source = engine.Create(clip.Name).AddComponent(new AudioSource { Clip = clip.Name, Loop = true, Volume = 0.5f });
                source.Play();
                loops.Add(source);
            }
            else
            {
                Assert.True(engine.Sound.PlayOneShot(clip.Name));
            }
        }

        // The null sink pulls faster than real time; the music is made on a worker meanwhile and
        // joins the mix once it is there. The device thread never waits for the frames.
        var clock = Stopwatch.StartNew();
        while ((!engine.Sound.GetClip(SoundClips.MusicCalm)!.HasSamples || device.Mixer.RenderedSamples < 44100) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            engine.Frame(1 / 60.0);
            Thread.Sleep(5);
        }

        Assert.True(device.Mixer.RenderedSamples >= 44100, $"the device pulled {device.Mixer.RenderedSamples} samples");

        // Pitch, listener and pause all reach the mixer the device pulls from.
        loops[0].Pitch = 1.5f;
        engine.Sound.ListenerVolume = 0.3f;
        engine.Sound.SetPaused(true);
        engine.Frame(1 / 60.0);
        engine.Sound.SetPaused(false);
        for (var i = 0; i < 30; i++)
        {
            engine.Frame(1 / 60.0);
        }

        Assert.All(loops, l => Assert.True(l.IsPlaying));
        Assert.Equal(loops.Count, device.Mixer.VoiceCount);

        engine.Sound.Shutdown();
        Assert.IsType<SilentSoundBackend>(engine.Sound.Backend);
        Assert.Equal(0, device.Mixer.VoiceCount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        // Asking a closed device for anything is harmless, and the capture holds what was pulled.
        device.Play(999, engine.Sound.GetClip(SoundClips.Coin)!, 1f, 1f, loop: false);
        device.Update();
        var wav = WavFile.Read(path);
        Assert.Equal(44100, wav.SampleRate);
        Assert.True(wav.Samples.Length >= 44100);
        Assert.True(wav.RmsOfSamples(0, wav.Samples.Length) > 0.01, "the capture of a device run is silent");
    }

    private void UseAlsaConfig(string text)
    {
        var path = Path.Combine(_folder, "asound.conf");
        File.WriteAllText(path, text);
        Assert.Equal(0, setenv("ALSA_CONFIG_PATH", path, 1));

        // A desktop with a sound server would be used before ALSA; keep these tests on ALSA.
        Assert.Equal(0, setenv("PULSE_SERVER", "unix:/nonexistent", 1));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
