using System.Runtime.CompilerServices;
using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Audio;

/// <summary>
/// The short effects: taps, clicks, coin, door, horn and the two result stings. Each one is a
/// few oscillators or a noise burst shaped by envelopes and a filter, tuned by ear; they are
/// built at start-up, so nothing here needs to be fast, only repeatable.
/// </summary>
internal static class EffectSynth
{
    /// <summary>A soft rising "bloop" for tapping a passenger or a tile.</summary>
    public static float[] TapPop(int sr, int count)
    {
        var buf = new float[count];
        var noise = new NoiseSource(11);
        var clickFilter = Biquad.BandPass(sr, 3200f, 1.2f);
        var tone = Biquad.LowPass(sr, 6000f);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sr;

            // The pitch rises quickly then settles, which reads as a bubble rather than a beep.
            var f = 330f + (620f * (1f - MathF.Exp(-t / 0.028f)));
            phase = Dsp.Advance(phase, f / sr);
            var body = Dsp.Sine(phase) * Dsp.AttackDecay(t, 0.002f, 0.032f);
            var overtone = Dsp.Sine(phase * 2f) * Dsp.AttackDecay(t, 0.002f, 0.012f) * 0.25f;
            var click = clickFilter.Process(noise.Next()) * Dsp.AttackDecay(t, 0.0005f, 0.004f) * 0.6f;
            buf[i] = tone.Process(body + overtone + click);
        }

        Dsp.FadeEnds(buf, sr, 0f, 0.01f);
        Dsp.Normalize(buf, 0.8f);
        return buf;
    }

    /// <summary>A short, dry tick with a little tonal body, for UI buttons.</summary>
    public static float[] ButtonClick(int sr, int count)
    {
        var buf = new float[count];
        var noise = new NoiseSource(23);
        var tick = Biquad.BandPass(sr, 4200f, 1.8f);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sr;
            var n = tick.Process(noise.Next()) * Dsp.AttackDecay(t, 0.0003f, 0.003f);
            var ping = Dsp.Sine(1650f * t) * Dsp.AttackDecay(t, 0.001f, 0.012f) * 0.55f;
            var ring = Dsp.Sine(2475f * t) * Dsp.AttackDecay(t, 0.001f, 0.006f) * 0.2f;
            var knock = Dsp.Sine(520f * t) * Dsp.AttackDecay(t, 0.001f, 0.02f) * 0.35f;
            buf[i] = n + ping + ring + knock;
        }

        Dsp.FadeEnds(buf, sr, 0f, 0.01f);
        Dsp.Normalize(buf, 0.55f);
        return buf;
    }

    /// <summary>The two-note pickup chime (B5 then E6) with a small room.</summary>
    public static float[] Coin(int sr, int count)
    {
        var buf = new float[count];
        var tone = Biquad.LowPass(sr, 5200f);
        var room = new Reverb(sr, 0.6f);
        var f1 = Dsp.NoteHz(83);
        var f2 = Dsp.NoteHz(88);
        const float split = 0.075f;
        float p1 = 0f, p2 = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sr;
            p1 = Dsp.Advance(p1, f1 / sr);
            p2 = Dsp.Advance(p2, f2 / sr);
            var e1 = Dsp.Adsr(t, split, 0.002f, 0.05f, 0.6f, 0.008f);
            var e2 = Dsp.AttackDecay(t - split, 0.002f, 0.2f);
            var v1 = (Dsp.Sine(p1) + (0.35f * Dsp.Square(p1, f1 / sr))) * e1;
            var v2 = (Dsp.Sine(p2) + (0.35f * Dsp.Square(p2, f2 / sr))) * e2;
            var dry = tone.Process((v1 * 0.8f) + v2);
            buf[i] = dry + (room.Process(dry) * 0.18f);
        }

        Dsp.FadeEnds(buf, sr, 0f, 0.04f);
        Dsp.Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>A bus door: a pneumatic hiss that closes down, then the thud of the leaves meeting.</summary>
    public static float[] Door(int sr, int count)
    {
        var buf = new float[count];
        var noise = new NoiseSource(37);
        var hissBand = Biquad.BandPass(sr, 1900f, 0.7f);
        var hissLow = Biquad.LowPass(sr, 6000f);
        var thudNoise = Biquad.LowPass(sr, 700f);
        const float thudAt = 0.62f;
        var thudPhase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sr;
            if ((i & 31) == 0)
            {
                // The hiss darkens as the pressure drops.
                hissLow.SetLowPass(sr, 1400f + (4600f * MathF.Exp(-t / 0.25f)));
            }

            var n = noise.Next();
            var hissEnv = Dsp.Adsr(t, 0.32f, 0.03f, 0.12f, 0.55f, 0.16f);
            var hiss = hissLow.Process(hissBand.Process(n)) * hissEnv;

            var tt = t - thudAt;
            var thud = 0f;
            if (tt >= 0f)
            {
                var f = 58f + (40f * MathF.Exp(-tt / 0.04f));
                thudPhase = Dsp.Advance(thudPhase, f / sr);
                thud = (Dsp.Sine(thudPhase) * Dsp.AttackDecay(tt, 0.002f, 0.07f))
                    + (thudNoise.Process(n) * Dsp.AttackDecay(tt, 0.001f, 0.015f) * 1.5f)
                    + (Dsp.Sine(212f * tt) * Dsp.AttackDecay(tt, 0.002f, 0.04f) * 0.25f);
            }
            else
            {
                thudNoise.Process(n);
            }

            buf[i] = (hiss * 0.9f) + (thud * 0.8f);
        }

        Dsp.FadeEnds(buf, sr, 0.002f, 0.05f);
        Dsp.Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>A two-tone horn a major third apart (A3 and C#4), brassy but filtered, with a touch of grit.</summary>
    public static float[] Horn(int sr, int count)
    {
        var buf = new float[count];
        var tone = Biquad.LowPass(sr, 2300f, 0.9f);
        var body = Biquad.BandPass(sr, 950f, 1.5f);
        float[] freqs = [220f, 277.18f, 220f * 1.004f, 277.18f * 0.996f];
        var phases = new float[freqs.Length];
        var length = (count / (float)sr) - 0.12f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sr;
            var vibrato = 1f + (0.003f * Dsp.Sine(5.2f * t));
            var sum = 0f;
            for (var k = 0; k < freqs.Length; k++)
            {
                var step = freqs[k] * vibrato / sr;
                phases[k] = Dsp.Advance(phases[k], step);
                sum += Dsp.Saw(phases[k], step);
            }

            var env = Dsp.Adsr(t, length, 0.018f, 0.1f, 0.85f, 0.045f);
            var filtered = tone.Process(sum * 0.25f);
            var shaped = MathF.Tanh((filtered + (body.Process(filtered) * 0.8f)) * 1.6f);
            buf[i] = shaped * env;
        }

        Dsp.FadeEnds(buf, sr, 0.002f, 0.02f);
        Dsp.Normalize(buf, 0.75f);
        return buf;
    }

    /// <summary>A bright rising arpeggio into a ringing major chord, for a passed level.</summary>
    public static float[] WinJingle(int sr, int count)
    {
        var buf = new float[count];
        (float At, int Midi, float Decay, float Gain)[] notes =
        [
            (0.00f, 72, 0.35f, 0.8f),
            (0.11f, 76, 0.35f, 0.8f),
            (0.22f, 79, 0.35f, 0.85f),
            (0.33f, 84, 0.9f, 1f),
            (0.55f, 60, 1.1f, 0.55f),
            (0.55f, 64, 1.1f, 0.5f),
            (0.55f, 67, 1.1f, 0.5f),
            (0.55f, 72, 1.1f, 0.55f),
            (0.55f, 48, 1.0f, 0.6f),
            (0.70f, 91, 0.5f, 0.25f),
            (0.82f, 96, 0.5f, 0.2f),
        ];
        foreach (var n in notes)
        {
            AddElectricPiano(buf, sr, n.At, Dsp.NoteHz(n.Midi), n.Decay, n.Gain);
        }

        var room = new Reverb(sr, 1.2f);
        var tone = Biquad.LowPass(sr, 8000f);
        for (var i = 0; i < count; i++)
        {
            var dry = tone.Process(buf[i]);
            buf[i] = dry + (room.Process(dry) * 0.28f);
        }

        Dsp.FadeEnds(buf, sr, 0f, 0.25f);
        Dsp.Normalize(buf, 0.8f);
        return buf;
    }

    /// <summary>Four falling "wah" notes ending on a wobbling low one, for a failed level.</summary>
    public static float[] FailSting(int sr, int count)
    {
        var buf = new float[count];
        (float At, float Length, int Midi)[] notes =
        [
            (0.00f, 0.26f, 67),
            (0.30f, 0.26f, 66),
            (0.60f, 0.26f, 65),
            (0.90f, 0.50f, 64),
        ];
        var filter = Biquad.LowPass(sr, 800f, 2.2f);
        var room = new Reverb(sr, 0.8f);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sr;
            var index = notes.Length - 1;
            while (index > 0 && t < notes[index].At)
            {
                index--;
            }

            var note = notes[index];
            var nt = t - note.At;
            var last = index == notes.Length - 1;
            var vibrato = last ? 1f + (0.012f * Dsp.Sine(5.5f * nt) * MathF.Min(1f, nt / 0.2f)) : 1f;
            var f = Dsp.NoteHz(note.Midi - 12) * vibrato;
            var step = f / sr;
            phase = Dsp.Advance(phase, step);
            var raw = (Dsp.Square(phase, step) * 0.5f) + (Dsp.Saw(phase, step) * 0.5f);

            // A muted-trumpet "wah": the filter opens then closes inside every note.
            var wah = Dsp.AttackDecay(nt, 0.06f, last ? 0.35f : 0.12f);
            if ((i & 15) == 0)
            {
                filter.SetLowPass(sr, 450f + (2200f * wah), 2.2f);
            }

            var env = Dsp.Adsr(nt, note.Length, 0.02f, 0.15f, 0.7f, 0.04f);
            var dry = filter.Process(raw) * env;
            buf[i] = dry + (room.Process(dry) * 0.15f);
        }

        Dsp.FadeEnds(buf, sr, 0.002f, 0.15f);
        Dsp.Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>
    /// A two-operator FM note with a decaying modulation index: bright at the strike, mellow
    /// as it rings, which is the usual trick for a soft electric piano or mallet. With
    /// <paramref name="wrap"/> the tail past the end of the buffer comes in at its start (loops).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void AddElectricPiano(float[] buf, int sr, float at, float freq, float decay, float gain, bool wrap = false)
    {
        var start = (int)(at * sr);
        var length = Math.Min((int)(decay * 4.5f * sr), wrap ? buf.Length : buf.Length - start);
        var attack = (int)(0.003f * sr);
        var step = freq / sr;

        // Exponentials by repeated multiplication: the same curves as Exp(-t/τ), far cheaper.
        var indexFall = MathF.Exp(-1f / (0.12f * sr));
        var shimmerFall = MathF.Exp(-1f / (0.2f * sr));
        var envFall = MathF.Exp(-1f / (decay * sr));
        float index = 1.4f, shimmer = 0.15f, env = 1f, phase = 0f;
        for (var i = 0; i < length; i++)
        {
            phase = Dsp.Advance(phase, step);
            var mod = Dsp.Sine(phase) * (index + 0.15f);
            var carrier = Dsp.Sine(phase + (mod / Dsp.TwoPi));
            var v = carrier + (Dsp.Sine(phase * 2f) * shimmer);
            float level;
            if (i < attack)
            {
                level = 0.5f - (0.5f * MathF.Cos(MathF.PI * i / attack));
            }
            else
            {
                level = env;
                env *= envFall;
            }

            index *= indexFall;
            shimmer *= shimmerFall;
            var pos = start + i;
            if (wrap)
            {
                pos %= buf.Length;
            }

            buf[pos] += v * level * gain;
        }
    }
}
