namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// A second-order filter (the well-known cookbook shapes). A class, not a struct, so a filter
/// handed to a loop pass keeps its state between the settling pass and the kept one.
/// </summary>
public sealed class Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    private Biquad()
    {
    }

    public static Biquad LowPass(float sampleRate, float cutoff, float q = 0.7071f) => new Biquad().SetLowPass(sampleRate, cutoff, q);

    public static Biquad HighPass(float sampleRate, float cutoff, float q = 0.7071f)
    {
        var f = new Biquad();
        var (cos, alpha) = Prepare(sampleRate, cutoff, q);
        f.Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
        return f;
    }

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public static Biquad BandPass(float sampleRate, float centre, float q)
    {
        var f = new Biquad();
        var (cos, alpha) = Prepare(sampleRate, centre, q);
        f.Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
        return f;
    }

    /// <summary>Moves a low-pass cutoff without losing state (filter sweeps).</summary>
    public Biquad SetLowPass(float sampleRate, float cutoff, float q = 0.7071f)
    {
        var (cos, alpha) = Prepare(sampleRate, cutoff, q);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
        return this;
    }

    public float Process(float x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (float Cos, float Alpha) Prepare(float sampleRate, float freq, float q)
    {
        var f = Math.Clamp(freq, 10f, (sampleRate * 0.49f) - 1f);
        var w = Dsp.TwoPi * f / sampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * q));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
