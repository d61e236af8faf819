/*
 * Checks the generated sound clips as plain sample arrays: level, clean ends, seamless loops,
 * repeatability and the length of the music. A class fixture synthesises the whole set once and
 * the tests share it, so they must only read it. Loops are judged by comparing how sharply the
 * wave bends at the join with how sharply it bends elsewhere, and one test feeds that measure a
 * deliberately bad loop to prove it can fail.
 */
using Busway.Game.Audio;
using Busway.Platform.Audio;

namespace Busway.Game.Tests.Audio;

/// <summary>Every clip of the game made once for the whole class; synthesis of the music takes about a second.</summary>
public sealed class SynthesisedClips
{
    public SynthesisedClips()
    {
        Clips = SoundClips.CreateAll().ToDictionary(c => c.Name);
        foreach (var clip in Clips.Values)
        {
            // Samples are made when first read, so this read does the synthesis up front and not
            // inside whichever test comes first.
            _ = clip.Samples;
        }
    }

    public Dictionary<string, SoundClip> Clips { get; }
}

public class ClipSynthesisTests(SynthesisedClips made) : IClassFixture<SynthesisedClips>
{
    public static TheoryData<string> AllClips => [.. SoundClips.Names];

    public static TheoryData<string> Loops => [SoundClips.EngineLoop, SoundClips.RainLoop, SoundClips.MusicCalm];

    /// <summary>
    /// Whatever is not one of the three loops counts as a one-shot, so a newly named clip is held
    /// to the silent-ends rule until it is listed as a loop, here and in Loops.
    /// </summary>
    public static TheoryData<string> OneShots =>
        [.. SoundClips.Names.Except([SoundClips.EngineLoop, SoundClips.RainLoop, SoundClips.MusicCalm])];

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_audible_finite_and_inside_full_scale(string name)
    {
        var clip = made.Clips[name];
        var samples = clip.Samples;

        Assert.Equal(clip.SampleCount, samples.Length);
        Assert.True(clip.Length > 0.05, $"{name} lasts {clip.Length} s");
        var peak = 0f;
        var sumSquares = 0.0;
        foreach (var s in samples)
        {
            Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(s));
            sumSquares += s * s;
        }

        // The peak must reach 0.3 and stay within 1; the RMS check below also rejects a clip that
        // is one lone spike in silence.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(sumSquares / samples.Length) > 0.005, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_without_a_click(string name)
    {
        var s = made.Clips[name].Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{name} starts at {s[0]}");
        // 220 samples are 5 ms at 44,100 samples a second.
        var tail = s[^220..];
        foreach (var v in tail)
        {
            Assert.True(MathF.Abs(v) < 0.02f, $"{name} still sounds at {v} in its last 5 ms");
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_end_to_start_without_a_seam(string name)
    {
        var clip = made.Clips[name];
        Assert.True(clip.IsLoop);
        var s = clip.Samples;
        // The join is compared with the clip's own 99th percentile, not a fixed limit, because a
        // bright or noisy sound bends sharply all the time.
        Assert.True(SeamCurvature(s) <= InnerCurvatureP99(s), $"{name}: the join bends more than 99% of the clip does");

        // And it does not fade at either end: the join sits inside the sound, not in silence.
        var window = clip.SampleRate / 20;
        // The window is a twentieth of a second, 2,205 samples at 44,100 a second.
        var head = Rms(s[..window]);
        var tail = Rms(s[^window..]);
        Assert.True(head > 0.02 && tail > 0.02, $"{name}: head {head}, tail {tail}");
    }

    [Fact]
    public void The_seam_check_catches_a_loop_cut_mid_wave()
    {
        // 441.3 Hz does not fit a whole number of times into one second: the join jumps.
        var sr = 44100;
        var cut = new float[sr];
        for (var i = 0; i < cut.Length; i++)
        {
            cut[i] = 0.5f * MathF.Sin(2 * MathF.PI * 441.3f * i / sr);
        }

        // The wave stops 0.3 of a cycle past a whole count: the next sample would be about 0.48,
        // but the loop restarts at 0. Inside the wave the second difference stays near 0.002, so
        // the factor of 10 is easily passed.
        Assert.True(SeamCurvature(cut) > InnerCurvatureP99(cut) * 10);
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        foreach (var again in SoundClips.CreateAll())
        {
            // Proves that this set is fresh and unsynthesised, so the comparison isn't made
            // against samples computed earlier.
            Assert.False(again.HasSamples);
            Assert.True(again.Samples.SequenceEqual(made.Clips[again.Name].Samples), $"{again.Name} came out different the second time");
        }
    }

    [Fact]
    public void The_music_loop_is_eight_bars_at_ninety_beats_a_minute()
    {
        var music = made.Clips[SoundClips.MusicCalm];
        // Eight bars of four beats at 60/90 s each make 21.333 s, compared to three decimals.
        Assert.Equal(8 * 4 * 60.0 / 90.0, music.Length, 3);
    }

    // Second difference across the join (last-but-one, last, first and last, first, second).
    private static double SeamCurvature(ReadOnlySpan<float> s) =>
        Math.Max(Math.Abs(s[0] - (2.0 * s[^1]) + s[^2]), Math.Abs(s[1] - (2.0 * s[0]) + s[^1]));

    /// <summary>
    /// Takes the second difference at each inner sample, sorts them and picks the value 99% of the
    /// way up. For 44,100 samples that is index 43,657 of 44,098. The clip needs at least three
    /// samples.
    /// </summary>
    private static double InnerCurvatureP99(ReadOnlySpan<float> s)
    {
        var d = new double[s.Length - 2];
        for (var i = 1; i < s.Length - 1; i++)
        {
            d[i - 1] = Math.Abs(s[i + 1] - (2.0 * s[i]) + s[i - 1]);
        }

        Array.Sort(d);
        return d[(int)(d.Length * 0.99)];
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var v in s)
        {
            sum += v * v;
        }

        return Math.Sqrt(sum / s.Length);
    }
}
