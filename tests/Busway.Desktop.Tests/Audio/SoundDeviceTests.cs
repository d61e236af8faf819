using System.Diagnostics;
using System.Runtime.InteropServices;
using Busway.Desktop.Audio;
using Busway.Game;
using Busway.Game.Audio;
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
    public void Without_a_sound_device_the_game_is_silent_and_says_so_in_one_line()
    {
        UseAlsaConfig("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var log = new Log();

        var backend = RaylibSoundBackend.Create(log);

        Assert.IsType<SilentSoundBackend>(backend);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Equal("Audio: no sound device; the game is silent", line.Text);
    }

    [Fact]
    public void On_a_device_every_clip_plays_one_shots_overlap_and_loops_stream_until_shutdown()
    {
        UseAlsaConfig("pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var log = new Log();
        var engine = new Engine(new EngineOptions { Log = log });
        GameCatalogue.Install(engine);
        Assert.Equal(SoundClips.Names.Order(), engine.Sound.Clips.Select(c => c.Name).Order());

        var created = RaylibSoundBackend.Create(log);
        var device = Assert.IsType<RaylibSoundBackend>(created);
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

        // Three clicks at once need the sound and two aliases of it.
        engine.Sound.PlayOneShot(SoundClips.ButtonClick);
        engine.Sound.PlayOneShot(SoundClips.ButtonClick);
        Assert.Equal(3, device.InstanceCount(SoundClips.ButtonClick));

        // The music is made on a worker; frames go on meanwhile and its stream starts when it is ready.
        var clock = Stopwatch.StartNew();
        while (device.DescribeVoices().Any(v => !v.Started) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            engine.Frame(1 / 60.0);
            Thread.Sleep(5);
        }

        var voices = device.DescribeVoices().ToList();
        Assert.All(voices, v => Assert.True(v.Started, $"{v.Clip} never started"));
        Assert.Equal(loops.Select(l => l.Clip).Order(), voices.Where(v => v.Streamed).Select(v => v.Clip).Order());

        // Volume, pitch, listener and pause all reach the device without upsetting it.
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
        Assert.Equal(loops.Count, device.DescribeVoices().Count(v => v.Streamed));

        loops[0].Stop();
        Assert.Equal(loops.Count - 1, device.DescribeVoices().Count(v => v.Streamed));

        engine.Sound.Shutdown();
        Assert.IsType<SilentSoundBackend>(engine.Sound.Backend);
        Assert.Equal(0, device.VoiceCount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        // Asking a closed device for anything is harmless.
        device.Play(999, engine.Sound.GetClip(SoundClips.Coin)!, 1f, 1f, loop: false);
        device.Update();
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
