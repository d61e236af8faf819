namespace Busway.Platform.Audio;

/// <summary>
/// A mono sound as float samples in [-1, 1], either handed in ready-made or synthesised on first
/// use (a headless run that never asks for the samples never pays for them).
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    private readonly Func<int, int, float[]>? _synthesize;
    private readonly object _gate = new();
    private volatile float[]? _samples;

    /// <summary>A custom clip from ready samples (copied). Values outside [-1, 1] are clipped.</summary>
    public SoundClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate, bool isLoop = false)
    {
        ValidateName(name);
        if (samples.IsEmpty)
        {
            throw new ArgumentException($"Sound clip '{name}' has no samples.", nameof(samples));
        }

        ValidateRate(name, sampleRate);
        var copy = samples.ToArray();
        for (var i = 0; i < copy.Length; i++)
        {
            if (!float.IsFinite(copy[i]))
            {
                throw new ArgumentException($"Sound clip '{name}' has a sample that is not a number at index {i}.", nameof(samples));
            }

            copy[i] = Math.Clamp(copy[i], -1f, 1f);
        }

        Name = name;
        SampleRate = sampleRate;
        SampleCount = copy.Length;
        IsLoop = isLoop;
        _samples = copy;
    }

    /// <summary>A clip whose samples are made by <paramref name="synthesize"/>(sampleRate, sampleCount) when first needed.</summary>
    public SoundClip(string name, int sampleRate, int sampleCount, bool isLoop, Func<int, int, float[]> synthesize)
    {
        ValidateName(name);
        ValidateRate(name, sampleRate);
        ArgumentNullException.ThrowIfNull(synthesize);
        if (sampleCount <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleCount), $"Sound clip '{name}' needs at least one sample, not {sampleCount}.");
        }

        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        IsLoop = isLoop;
        _synthesize = synthesize;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public double Length => SampleCount / (double)SampleRate;

    /// <summary>Made to repeat without a seam (engine, rain, music).</summary>
    public bool IsLoop { get; }

    /// <summary>True once the samples exist (ready-made clips always; synthesised ones after first use).</summary>
    public bool HasSamples => _samples is not null;

    public ReadOnlySpan<float> Samples => EnsureSamples();

    /// <summary>The samples as signed 16-bit PCM, rounded and clipped, for a sound device.</summary>
    public short[] ToPcm16()
    {
        var samples = EnsureSamples();
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(IsLoop ? ", loop" : string.Empty)})";

    private float[] EnsureSamples()
    {
        var samples = _samples;
        if (samples is not null)
        {
            return samples;
        }

        // The desktop backend makes the long loops on a worker so start-up is not held up;
        // whoever comes second waits for the first instead of making them twice.
        lock (_gate)
        {
            if (_samples is null)
            {
                var made = _synthesize!(SampleRate, SampleCount);
                if (made.Length != SampleCount)
                {
                    throw new InvalidOperationException($"Sound clip '{Name}' was synthesised with {made.Length} samples, not {SampleCount}.");
                }

                _samples = made;
            }

            return _samples;
        }
    }

    private static void ValidateName(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A sound clip needs a name.", nameof(name));
        }
    }

    private static void ValidateRate(string name, int sampleRate)
    {
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sound clip '{name}': sample rate {sampleRate} is outside 8000..192000 Hz.");
        }
    }
}
