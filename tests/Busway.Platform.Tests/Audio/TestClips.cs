using Busway.Platform.Audio;

namespace Busway.Platform.Tests.Audio;

/// <summary>Small clips of the sound tests' own: plain tones of set lengths, made only if someone asks for the samples.</summary>
internal static class TestClips
{
    public const string Chime = "chime";
    public const string Tick = "tick";
    public const string Knock = "knock";
    public const string Honk = "honk";
    public const string Hum = "hum";
    public const string Drizzle = "drizzle";
    public const string Tune = "tune";

    private static readonly (string Name, double Seconds, bool Loop)[] Table =
    [
        (Chime, 0.7, false),
        (Tick, 0.08, false),
        (Knock, 1.1, false),
        (Honk, 0.9, false),
        (Hum, 2.0, true),
        (Drizzle, 4.0, true),
        (Tune, 10.0, true),
    ];

    public static IReadOnlyList<string> Names { get; } = Table.Select(t => t.Name).ToArray();

    public static void RegisterAll(SoundSystem sound)
    {
        foreach (var (name, seconds, loop) in Table)
        {
            var rate = SoundClip.DefaultSampleRate;
            sound.RegisterClip(new SoundClip(name, rate, (int)Math.Round(seconds * rate), loop, Tone));
        }
    }

    // 441 Hz fits a whole number of times into every loop's length above, so the loops join cleanly.
    private static float[] Tone(int rate, int count) =>
        Enumerable.Range(0, count).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * 441f * i / rate)).ToArray();
}
