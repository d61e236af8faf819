using System.Runtime.CompilerServices;
using Busway.Platform.Audio.Synthesis;

namespace Busway.Game.Audio;

/// <summary>
/// The calm menu/driving loop: eight bars at 90 beats a minute over
/// Cmaj9 – Am7 – Fmaj7 – G6 – Cmaj7 – Em7 – Fmaj7 – G7sus4/G7, with a warm pad, a soft
/// electric-piano arpeggio, a round bass, a simple melody, a brushed shaker and a quiet kick.
/// Everything is written into the loop as a ring (a note that rings past the end comes in
/// at the start) and the room is run over the ring twice, so the loop has no seam.
/// </summary>
internal static class MusicSynth
{
    public const double Bpm = 90.0;
    public const int Bars = 8;
    public const int BeatsPerBar = 4;

    /// <summary>Loop length in seconds: eight bars of four beats.</summary>
    public static double LengthSeconds => Bars * BeatsPerBar * 60.0 / Bpm;

    private static readonly int[] BassRoots = [48, 45, 41, 43, 48, 40, 41, 43];

    // Pad voicings, kept close together so the changes move by small steps.
    private static readonly int[][] Chords =
    [
        [52, 55, 59, 62],
        [52, 55, 57, 60],
        [53, 57, 60, 64],
        [55, 59, 62, 64],
        [55, 59, 60, 64],
        [55, 59, 62, 64],
        [53, 57, 60, 64],
        [55, 60, 62, 65],
    ];

    // The last bar turns from sus4 to a plain G7 halfway through, which pulls back to C.
    private static readonly int[] LastBarResolution = [55, 59, 62, 65];

    // Melody: (bar, beat, beats long, note).
    private static readonly (int Bar, float Beat, float Beats, int Midi)[] Melody =
    [
        (0, 0f, 1.5f, 76), (0, 1.5f, 0.5f, 74), (0, 2f, 1f, 76), (0, 3f, 1f, 79),
        (1, 0f, 2f, 81), (1, 2f, 1f, 79), (1, 3f, 1f, 76),
        (2, 0f, 1f, 72), (2, 1f, 1f, 74), (2, 2f, 2f, 76),
        (3, 0f, 3f, 74),
        (4, 0f, 1.5f, 76), (4, 1.5f, 0.5f, 79), (4, 2f, 1f, 81), (4, 3f, 1f, 79),
        (5, 0f, 2f, 83), (5, 2f, 1f, 79), (5, 3f, 1f, 76),
        (6, 0f, 1f, 77), (6, 1f, 1f, 76), (6, 2f, 1f, 74), (6, 3f, 1f, 72),
        (7, 0f, 2f, 74), (7, 2f, 2f, 71),
    ];

    // Arpeggio order through the four chord tones, one per eighth note.
    private static readonly int[] ArpPattern = [0, 1, 2, 3, 2, 1, 3, 2];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CalmLoop(int sr, int count)
    {
        var buf = new float[count];
        var beat = (float)(60.0 / Bpm);
        var bar = beat * BeatsPerBar;

        for (var b = 0; b < Bars; b++)
        {
            var barStart = b * bar;
            if (b == Bars - 1)
            {
                AddPadChord(buf, sr, barStart, bar * 0.5f, Chords[b]);
                AddPadChord(buf, sr, barStart + (bar * 0.5f), bar * 0.5f, LastBarResolution);
            }
            else
            {
                AddPadChord(buf, sr, barStart, bar, Chords[b]);
            }

            for (var e = 0; e < 8; e++)
            {
                var chord = b == Bars - 1 && e >= 4 ? LastBarResolution : Chords[b];
                var accent = e % 2 == 0 ? 1f : 0.7f;
                EffectSynth.AddElectricPiano(buf, sr, barStart + (e * beat * 0.5f), Dsp.NoteHz(chord[ArpPattern[e]] + 12), 0.45f, 0.07f * accent, wrap: true);
            }

            var root = BassRoots[b];
            AddBass(buf, sr, barStart, beat * 1.5f, root);
            AddBass(buf, sr, barStart + (beat * 2f), beat * 1.5f, b % 2 == 0 ? root : root + 7);

            AddKick(buf, sr, barStart);
            AddKick(buf, sr, barStart + (beat * 2f));
        }

        foreach (var m in Melody)
        {
            AddLead(buf, sr, (m.Bar * bar) + (m.Beat * beat), m.Beats * beat, m.Midi);
        }

        AddShaker(buf, sr, beat);

        var tone = Biquad.LowPass(sr, 9000f);
        Dsp.FilterCircular(buf, tone.Process);

        var dry = (float[])buf.Clone();
        var room = new Reverb(sr, 1.8f, 0.4f);
        var wet = (float[])buf.Clone();
        Dsp.FilterCircular(wet, room.Process);
        for (var i = 0; i < count; i++)
        {
            buf[i] = dry[i] + (wet[i] * 0.3f);
        }

        Dsp.Normalize(buf, 0.6f);
        return buf;
    }

    /// <summary>Each chord tone as two slightly detuned saws under a low-pass, with a slow swell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddPadChord(float[] buf, int sr, float at, float length, int[] notes)
    {
        const float release = 0.9f;
        var samples = (int)((length + (release * 3f)) * sr);
        var start = (int)(at * sr);

        // One envelope for the whole chord: every tone swells and fades together.
        var env = new float[samples];
        for (var i = 0; i < samples; i++)
        {
            env[i] = Dsp.Adsr(i / (float)sr, length, 0.45f, 0.8f, 0.8f, release) * 0.045f;
        }

        foreach (var midi in notes)
        {
            var f = Dsp.NoteHz(midi);
            var filter = Biquad.LowPass(sr, 1100f, 0.6f);
            float p1 = 0f, p2 = 0.37f;
            var s1 = f * 1.0035f / sr;
            var s2 = f * 0.9965f / sr;
            for (var i = 0; i < samples; i++)
            {
                p1 = Dsp.Advance(p1, s1);
                p2 = Dsp.Advance(p2, s2);
                buf[(start + i) % buf.Length] += filter.Process(Dsp.Saw(p1, s1) + Dsp.Saw(p2, s2)) * env[i];
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBass(float[] buf, int sr, float at, float length, int midi)
    {
        var f = Dsp.NoteHz(midi);
        var samples = (int)((length + 0.6f) * sr);
        var start = (int)(at * sr);
        var phase = 0f;
        for (var i = 0; i < samples; i++)
        {
            var t = i / (float)sr;
            phase = Dsp.Advance(phase, f / sr);
            var s = Dsp.Sine(phase);
            var v = (s + (0.25f * Dsp.Sine(phase * 2f)) + (0.08f * s * s * s)) * Dsp.Adsr(t, length, 0.012f, 0.3f, 0.6f, 0.1f) * 0.2f;
            buf[(start + i) % buf.Length] += v;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddLead(float[] buf, int sr, float at, float length, int midi)
    {
        var f = Dsp.NoteHz(midi);
        var samples = (int)((length + 1.2f) * sr);
        var start = (int)(at * sr);
        var filter = Biquad.LowPass(sr, 2800f);
        var phase = 0f;
        for (var i = 0; i < samples; i++)
        {
            var t = i / (float)sr;

            // Vibrato comes in only once a note is held, as a player would do it.
            var depth = 0.004f * MathF.Min(1f, MathF.Max(0f, (t - 0.25f) / 0.3f));
            var step = f * (1f + (depth * Dsp.Sine(5f * t))) / sr;
            phase = Dsp.Advance(phase, step);
            var raw = (Dsp.Sine(phase) * 0.7f) + (Dsp.Triangle(phase) * 0.3f);
            var v = filter.Process(raw) * Dsp.Adsr(t, length * 0.92f, 0.03f, 0.35f, 0.7f, 0.22f) * 0.1f;
            buf[(start + i) % buf.Length] += v;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddKick(float[] buf, int sr, float at)
    {
        var samples = (int)(0.35f * sr);
        var start = (int)(at * sr);
        var phase = 0f;
        for (var i = 0; i < samples; i++)
        {
            var t = i / (float)sr;
            var f = 48f + (70f * MathF.Exp(-t / 0.03f));
            phase = Dsp.Advance(phase, f / sr);
            buf[(start + i) % buf.Length] += Dsp.Sine(phase) * Dsp.AttackDecay(t, 0.002f, 0.11f) * 0.16f;
        }
    }

    /// <summary>A soft brushed shaker on every eighth, the off-beats a little louder.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddShaker(float[] buf, int sr, float beat)
    {
        var rng = new NoiseSource(307);
        var eighths = Bars * BeatsPerBar * 2;
        var samples = (int)(0.08f * sr);
        for (var e = 0; e < eighths; e++)
        {
            var start = (int)(e * beat * 0.5f * sr);
            var gain = e % 2 == 1 ? 0.03f : 0.018f;
            var filter = Biquad.HighPass(sr, 6000f);
            for (var i = 0; i < samples; i++)
            {
                var t = i / (float)sr;
                buf[(start + i) % buf.Length] += filter.Process(rng.Next()) * Dsp.AttackDecay(t, 0.006f, 0.018f) * gain;
            }
        }
    }
}
