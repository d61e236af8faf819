/*
 * Renders sounds into float arrays and WAV files and judges them by level (RMS), by zero crossings
 * per second for pitch, and by stretches of exact silence, so no sound device is needed. Two tests
 * drive a mixer by hand: each render moves its voices on, so the order and length of the renders
 * decide what the next one hears. The third puts the mixer behind an engine whose frame times
 * clock the capture. The temporary folder belongs to one test case, since xUnit builds a new
 * instance for each, and goes with it.
 */
using Busway.Game.Tests.Audio;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Platform.Tests.Audio;

/// <summary>The game's mixer and its capture file: what the player would hear, sample by sample.</summary>
public sealed class SoundMixerTests : IDisposable
{
    private const int Rate = SoundClip.DefaultSampleRate;

    private readonly string _folder = Directory.CreateTempSubdirectory("busway-mix-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // 441 Hz: a whole number of cycles in 0.1 s, so the loop joins without a seam.
    private static SoundClip Tone(string name, double seconds, bool loop, float amplitude = 0.5f) =>
        new(name, Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * MathF.Sin(2f * MathF.PI * 441f * i / Rate)).ToArray(), Rate, loop);

    private static float[] Render(SoundMixer mixer, double seconds)
    {
        var block = new float[(int)(seconds * Rate)];
        mixer.Render(block);
        return block;
    }

    /// <summary>
    /// Allows 1% either side; a negative expected value would swap the bounds, so it suits levels
    /// only.
    /// </summary>
    private static void Near(double expected, double actual) => Assert.InRange(actual, expected * 0.99, expected * 1.01);

    /// <summary>
    /// Counts sign changes between neighbouring samples, zero counting as positive. A sine crosses
    /// twice a cycle, so 441 Hz gives about 882 a second, and 1764 at pitch 2.
    /// </summary>
    private static double Crossings(float[] s) => Enumerable.Range(1, s.Length - 1).Count(i => (s[i - 1] < 0f) != (s[i] < 0f)) / (s.Length / (double)Rate);

    [Fact]
    public void Voices_add_up_at_their_volume_and_pitch_and_a_loop_goes_on_past_its_end()
    {
        var mixer = new SoundMixer();
        mixer.Play(1, Tone("hum", 0.1, loop: true), volume: 0.5f, pitch: 1f, loop: true);
        var alone = Render(mixer, 0.5);

        // RMS of a sine of amplitude a is a/√2: 0.5 × 0.5 / √2, all through five lengths of the loop.
        Near(0.25 / Math.Sqrt(2), WavFile.Rms(alone));
        Assert.InRange(Crossings(alone), 875, 885);

        mixer.SetPitch(1, 2f);
        mixer.SetVolume(1, 1f);
        // This block is thrown away: it holds the ramp to the new volume, which would pull down
        // the RMS measured next.
        Render(mixer, SoundMixer.RampSeconds);
        var faster = Render(mixer, 0.5);
        Assert.InRange(Crossings(faster), 1755, 1770);
        Near(0.5 / Math.Sqrt(2), WavFile.Rms(faster));

        // A second voice adds in; the sum is clipped where a device would clip it.
        mixer.Play(2, Tone("loud", 1, loop: false, amplitude: 1f), volume: 1f, pitch: 2f, loop: false);
        var both = Render(mixer, 0.2);
        Assert.Equal(1f, both.Max());
        Assert.Equal(-1f, both.Min());
    }

    [Fact]
    public void A_one_shot_ends_with_its_samples_a_stop_fades_out_in_milliseconds_and_a_pause_holds_everything()
    {
        var mixer = new SoundMixer();
        mixer.Play(1, Tone("chime", 0.2, loop: false), 1f, 1f, loop: false);
        // Releasing the id must not cut the chime: its first 0.1 s still measures about 0.35, and
        // the voice goes once its samples run out.
        mixer.Release(1);
        var block = Render(mixer, 0.3);
        Assert.True(WavFile.Rms(block.AsSpan(0, Rate / 10)) > 0.3);
        Assert.All(block[(int)(0.2 * Rate)..], s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.VoiceCount);

        mixer.Play(2, Tone("hum", 0.1, loop: true), 1f, 1f, loop: true);
        Render(mixer, 0.05);
        mixer.SetPaused(true);
        Assert.All(Render(mixer, 0.1), s => Assert.Equal(0f, s));
        mixer.SetPaused(false);

        // Held where it was: the hum picks up at 0.05 s into its cycle, not 0.15 s.
        var resumed = Render(mixer, 0.01);
        // 441 × 0.05 is 22.05 cycles, so the sample is 0.5 × sin 18° ≈ 0.155; had the pause let
        // time run on, it would be about 0.405.
        Assert.Equal(0.5f * MathF.Sin(2f * MathF.PI * 441f * 0.05f), resumed[0], 3);

        mixer.Stop(2);
        // The voice counts as stopped at once, though its fade is still to be rendered.
        Assert.False(mixer.IsPlaying(2));
        var fading = Render(mixer, 0.02);
        var ramp = (int)(SoundMixer.RampSeconds * Rate);
        Assert.All(fading[(ramp + 1)..], s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Theory]
    [InlineData(1 / 60.0, 600)]
    [InlineData(1 / 7.0, 70)]
    [InlineData(0.0001, 5000)]
    public void Frame_clocked_the_capture_holds_exactly_the_frames_real_time_and_the_real_volumes(double frame, int frames)
    {
        using var host = new HeadlessHost(frameDelta: frame);
        var engine = host.Engine;
        engine.Sound.RegisterClip(Tone("hum", 0.1, loop: true));
        // The "nested" folder does not exist yet, so creating the capture has to make it.
        var path = Path.Combine(_folder, "nested", "mix.wav");
        engine.Sound.Backend = MixerSoundBackend.FrameClocked(new SoundMixer(), () => engine.Clock.RealDeltaTime, WavCapture.Create(path));
        var source = engine.Create("Speaker").AddComponent(new AudioSource { Clip = "hum", Loop = true, Volume = 0.8f });
        source.Play();
        engine.Sound.ListenerVolume = 0.5f;

        host.Step(frames);

        // Readable while the game runs: every frame's flush brings the header up to date.
        var running = WavFile.Read(path);
        // The float cast repeats the rounding of a frame time held as a float, which adds up over
        // thousands of frames; 1e-6 keeps a product just under a whole number from losing a
        // sample.
        var expected = (long)Math.Floor((frames * (double)(float)frame * Rate) + 1e-6);
        Assert.InRange(running.Samples.Length, expected - 1, expected);
        Assert.Equal(Rate, running.SampleRate);
        // Tone amplitude 0.5 × source 0.8 × listener 0.5, over √2, is about 0.141; the first 0.01
        // s is left out.
        Near(0.5 * 0.8 * 0.5 / Math.Sqrt(2), running.Rms(0.01, running.Seconds));

        engine.Sound.Shutdown();
        Assert.Equal(running.Samples.Length, WavFile.Read(path).Samples.Length);
    }
}
