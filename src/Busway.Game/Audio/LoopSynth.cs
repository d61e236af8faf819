using System.Runtime.CompilerServices;
using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Audio;

/// <summary>
/// The ambient loops. Both are built to be periodic over exactly their own length (every
/// tone a whole number of cycles, noise filtered as a ring, every event wrapped), so the
/// join is never heard however long they play.
/// </summary>
internal static class LoopSynth
{
    /// <summary>Firing rate of the idle diesel, Hz; the sound's pitch is the rev control.</summary>
    private const double IdleHz = 30.0;

    /// <summary>A diesel at idle: a pulsing harmonic drone, a slow chug and filtered mechanical noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EngineLoop(int sr, int count)
    {
        var buf = new float[count];
        var seconds = count / (double)sr;

        // Only frequencies that fit a whole number of times into the loop: the firing rate and
        // its harmonics, and two slow modulations rounded to whole cycles per loop.
        var fundamental = Math.Round(IdleHz * seconds) / seconds;
        var chugHz = Math.Max(1, Math.Round(7.5 * seconds)) / seconds;
        var swayHz = Math.Max(1, Math.Round(0.5 * seconds)) / seconds;

        const int harmonics = 26;
        var rng = new NoiseSource(101);
        var amps = new float[harmonics + 1];
        var offsets = new double[harmonics + 1];
        for (var k = 1; k <= harmonics; k++)
        {
            amps[k] = MathF.Pow(k, -0.85f) * MathF.Exp(-k / 9f) * (0.7f + (0.6f * rng.NextUnit()));
            offsets[k] = rng.NextUnit();
        }

        var noise = new float[count];
        var noiseRng = new NoiseSource(103);
        for (var i = 0; i < count; i++)
        {
            noise[i] = noiseRng.Next();
        }

        var noiseLow = Biquad.LowPass(sr, 420f, 0.8f);
        Dsp.FilterCircular(noise, noiseLow.Process);

        for (var i = 0; i < count; i++)
        {
            var t = i / (double)sr;
            var cycle = (fundamental * t) % 1.0;
            var sum = 0.0;
            for (var k = 1; k <= harmonics; k++)
            {
                var ph = ((k * cycle) + offsets[k]) % 1.0;
                sum += amps[k] * Math.Sin(2 * Math.PI * ph);
            }

            // Each firing stroke lifts the mechanical noise for a moment.
            var stroke = Math.Pow(0.5 + (0.5 * Math.Cos(2 * Math.PI * cycle)), 4);
            var chug = 1.0 + (0.14 * Math.Sin(2 * Math.PI * chugHz * t)) + (0.06 * Math.Sin(2 * Math.PI * swayHz * t));
            buf[i] = (float)(((sum * 0.8) + (noise[i] * (0.6 + (2.2 * stroke)))) * chug);
        }

        var muffle = Biquad.LowPass(sr, 1700f, 0.8f);
        Dsp.FilterCircular(buf, muffle.Process);
        var rumble = Biquad.HighPass(sr, 25f);
        Dsp.FilterCircular(buf, rumble.Process);
        Dsp.Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>Steady rain: a soft broadband hiss that breathes slowly, low patter, and scattered drops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RainLoop(int sr, int count)
    {
        var seconds = count / (double)sr;
        var hiss = new float[count];
        var patter = new float[count];
        var rng = new NoiseSource(211);
        for (var i = 0; i < count; i++)
        {
            hiss[i] = rng.Next();
            patter[i] = rng.Next();
        }

        var hissHigh = Biquad.HighPass(sr, 350f);
        var hissLow = Biquad.LowPass(sr, 5200f, 0.6f);
        Dsp.FilterCircular(hiss, hissHigh.Process);
        Dsp.FilterCircular(hiss, hissLow.Process);
        var patterBand = Biquad.BandPass(sr, 260f, 0.7f);
        Dsp.FilterCircular(patter, patterBand.Process);

        var breathHz = Math.Max(1, Math.Round(0.25 * seconds)) / seconds;
        var flutterHz = Math.Max(1, Math.Round(1.5 * seconds)) / seconds;
        var buf = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (double)sr;
            var breath = 0.85 + (0.1 * Math.Sin(2 * Math.PI * breathHz * t)) + (0.05 * Math.Sin(2 * Math.PI * flutterHz * t));
            buf[i] = (float)(((hiss[i] * 0.55) + (patter[i] * 0.9)) * breath);
        }

        // Individual drops: tiny falling blips at random places, wrapped so none is cut at the seam.
        var drops = (int)(55 * seconds);
        var dropLength = (int)(0.05 * sr);
        for (var d = 0; d < drops; d++)
        {
            var start = (int)(rng.NextUnit() * count);
            var f = 1800f + (3400f * rng.NextUnit());
            var gain = 0.04f + (0.16f * rng.NextUnit() * rng.NextUnit());
            var decay = 0.004f + (0.008f * rng.NextUnit());
            var phase = 0f;
            for (var i = 0; i < dropLength; i++)
            {
                var t = i / (float)sr;
                phase = Dsp.Advance(phase, f * (1f + (0.6f * MathF.Exp(-t / 0.005f))) / sr);
                buf[(start + i) % count] += Dsp.Sine(phase) * Dsp.AttackDecay(t, 0.0006f, decay) * gain;
            }
        }

        Dsp.Normalize(buf, 0.6f);
        return buf;
    }
}
