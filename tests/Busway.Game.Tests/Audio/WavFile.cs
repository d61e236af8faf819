using System.Buffers.Binary;

namespace Busway.Game.Tests.Audio;

/// <summary>
/// A small reader for the game's capture files (RIFF WAVE, 16-bit PCM, mono), written from the
/// file format and not from the game's writer, with the level measures the sound tests use.
/// </summary>
internal sealed class WavFile
{
    private WavFile(int sampleRate, float[] samples)
    {
        SampleRate = sampleRate;
        Samples = samples;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public double Seconds => Samples.Length / (double)SampleRate;

    public static WavFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{path} is not a WAVE file");
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        int? rate = null;
        float[]? samples = null;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = bytes.AsSpan(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body[2..]));
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = new float[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32767f;
                }
            }

            at += 8 + size + (size & 1);
        }

        Assert.True(rate is not null && samples is not null, $"{path} has no fmt or no data chunk");
        return new WavFile(rate.Value, samples);
    }

    public ReadOnlySpan<float> Between(double from, double to)
    {
        var start = Math.Clamp((int)(from * SampleRate), 0, Samples.Length);
        var end = Math.Clamp((int)(to * SampleRate), start, Samples.Length);
        return Samples.AsSpan(start, end - start);
    }

    /// <summary>Root mean square level of the samples between two times, in seconds from the start.</summary>
    public double Rms(double from, double to) => Rms(Between(from, to));

    /// <summary>Root mean square level of <paramref name="count"/> samples from sample <paramref name="start"/>.</summary>
    public double RmsOfSamples(int start, int count) => Rms(Samples.AsSpan(start, count));

    public static double Rms(ReadOnlySpan<float> s)
    {
        if (s.IsEmpty)
        {
            return 0;
        }

        var sum = 0.0;
        foreach (var v in s)
        {
            sum += v * (double)v;
        }

        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>Sign changes per second: it scales with the pitch a sound is played at.</summary>
    public double CrossingsPerSecond(double from, double to)
    {
        var s = Between(from, to);
        var crossings = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                crossings++;
            }
        }

        return crossings / (s.Length / (double)SampleRate);
    }
}
