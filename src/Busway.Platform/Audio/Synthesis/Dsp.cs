using System.Runtime.CompilerServices;

namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// The small set of signal tools the clips are built from. Everything is plain maths on float
/// buffers so a clip comes out the same on every machine and can be checked in tests.
/// </summary>
public static class Dsp
{
    public const float TwoPi = MathF.PI * 2f;

    private const int SineTableSize = 4096;

    // The music asks for tens of millions of sines; a table with linear interpolation is far
    // cheaper and its error (under 1e-6) is far below what 16-bit output can show.
    private static readonly float[] SineTable = BuildSineTable();

    /// <summary>sin(2π·<paramref name="cycles"/>) from the table; any value of cycles is fine.</summary>
    public static float Sine(float cycles)
    {
        var x = (cycles - MathF.Floor(cycles)) * SineTableSize;
        var i = (int)x;
        var a = SineTable[i];
        return a + ((SineTable[i + 1] - a) * (x - i));
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A sawtooth with the step smoothed by a two-sample polynomial (PolyBLEP), so high notes
    /// do not fold back into harsh aliasing the way a raw ramp does.
    /// </summary>
    public static float Saw(float phase, float phaseStep)
    {
        var v = (2f * phase) - 1f;
        return v - PolyBlep(phase, phaseStep);
    }

    /// <summary>A square wave with both edges smoothed (PolyBLEP).</summary>
    public static float Square(float phase, float phaseStep)
    {
        var v = phase < 0.5f ? 1f : -1f;
        v += PolyBlep(phase, phaseStep);
        var shifted = phase + 0.5f;
        if (shifted >= 1f)
        {
            shifted -= 1f;
        }

        return v - PolyBlep(shifted, phaseStep);
    }

    public static float Triangle(float phase) => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase);

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>Advances a 0..1 phase by <paramref name="step"/> and wraps it.</summary>
    public static float Advance(float phase, float step)
    {
        phase += step;
        return phase - MathF.Floor(phase);
    }

    /// <summary>
    /// Attack–decay envelope: a raised-cosine rise (no click) then an exponential fall with the
    /// given time constant.
    /// </summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < attack)
        {
            return 0.5f - (0.5f * MathF.Cos(MathF.PI * t / attack));
        }

        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// A note envelope with attack, hold at <paramref name="sustain"/> until <paramref name="length"/>,
    /// then an exponential release; zero before the note starts.
    /// </summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0f)
        {
            return 0f;
        }

        float level;
        if (t < attack)
        {
            level = 0.5f - (0.5f * MathF.Cos(MathF.PI * t / attack));
        }
        else
        {
            level = sustain + ((1f - sustain) * MathF.Exp(-(t - attack) / decay));
        }

        if (t <= length)
        {
            return level;
        }

        // Release from the level the note had when it was let go.
        var atRelease = length < attack
            ? 0.5f - (0.5f * MathF.Cos(MathF.PI * length / attack))
            : sustain + ((1f - sustain) * MathF.Exp(-(length - attack) / decay));
        return atRelease * MathF.Exp(-(t - length) / release);
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 1e-9f)
        {
            return;
        }

        var gain = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    /// <summary>Short raised-cosine fades at both ends so a one-shot never starts or stops on a click.</summary>
    public static void FadeEnds(float[] buffer, int sampleRate, float fadeInSeconds, float fadeOutSeconds)
    {
        var fadeIn = Math.Min(buffer.Length, (int)(fadeInSeconds * sampleRate));
        for (var i = 0; i < fadeIn; i++)
        {
            buffer[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeIn));
        }

        var fadeOut = Math.Min(buffer.Length, (int)(fadeOutSeconds * sampleRate));
        for (var i = 0; i < fadeOut; i++)
        {
            buffer[buffer.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / fadeOut));
        }
    }

    private static float[] BuildSineTable()
    {
        var table = new float[SineTableSize + 2];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / SineTableSize);
        }

        return table;
    }

    /// <summary>
    /// Runs a filter over a loop as if it had been playing forever: one pass to settle the
    /// filter's state on the loop's own end, then the pass that is kept. The result joins its
    /// end to its start without a step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FilterCircular(float[] buffer, Func<float, float> filter)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            filter(buffer[i]);
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = filter(buffer[i]);
        }
    }
}
