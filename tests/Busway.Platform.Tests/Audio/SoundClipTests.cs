/*
 * Checks how a sound clip takes ready-made samples, makes synthesised ones on demand, converts
 * them to 16-bit values and refuses bad input.
 */
using Busway.Platform.Audio;

namespace Busway.Platform.Tests.Audio;

public class SoundClipTests
{
    [Fact]
    public void Pcm16_rounds_and_clips_into_the_sixteen_bit_range()
    {
        var clip = new SoundClip("custom", [0f, 0.5f, -0.5f, 1f, -1f, 3f, -3f]);
        // The range is symmetric: 1 and above give 32767, -1 and below give -32767, so -32768 does
        // not come out.
        Assert.Equal([0, 16384, -16384, 32767, -32767, 32767, -32767], clip.ToPcm16().Select(v => (int)v));
    }

    [Fact]
    public void A_custom_clip_with_a_broken_sample_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => new SoundClip("bell", [0f, float.NaN]));
        Assert.Contains("'bell'", e.Message);
        Assert.Contains("index 1", e.Message);
        Assert.Throws<ArgumentException>(() => new SoundClip("empty", ReadOnlySpan<float>.Empty));
    }

    [Fact]
    public void A_synthesised_clip_is_made_once_on_first_use_and_must_come_out_at_its_stated_length()
    {
        var made = 0;
        var clip = new SoundClip("ping", 8000, 800, isLoop: false, (_, n) =>
        {
            made++;
            return new float[n];
        });
        Assert.False(clip.HasSamples);
        // 800 samples at 8000 a second last 0.1 s, which is known before any sample exists.
        Assert.Equal(0.1, clip.Length, 9);

        Assert.Equal(800, clip.Samples.Length);
        // The conversion needs the samples as well, yet the count stays at 1 because the first
        // result is kept.
        _ = clip.ToPcm16();
        Assert.Equal(1, made);

        // A wrong length can only show once the maker runs, so construction passes and the first
        // read throws. A stated length of 0 is refused by the constructor itself.
        var wrong = new SoundClip("short", 8000, 800, isLoop: false, (_, _) => new float[10]);
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Samples.Length);
        Assert.Contains("'short'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("none", 8000, 0, isLoop: false, (_, n) => new float[n]));
    }
}
