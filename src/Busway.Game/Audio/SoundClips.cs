using Busway.Platform.Audio;

namespace Busway.Game.Audio;

/// <summary>
/// The game's own sounds. Every one is synthesised in code; there are no sound files. The
/// lengths are fixed here so the headless model knows when a one-shot ends without ever
/// making its samples. <see cref="AudioFeature"/> registers them with each engine's sound system.
/// </summary>
public static class SoundClips
{
    public const string TapPop = "tap_pop";
    public const string ButtonClick = "button_click";
    public const string Coin = "coin";
    public const string Door = "door";
    public const string Horn = "horn";
    public const string EngineLoop = "engine_loop";
    public const string RainLoop = "rain_loop";
    public const string WinJingle = "win_jingle";
    public const string FailSting = "fail_sting";
    public const string MusicCalm = "music_calm";

    private static readonly (string Name, double Seconds, bool Loop, Func<int, int, float[]> Make)[] Table =
    [
        (TapPop, 0.14, false, EffectSynth.TapPop),
        (ButtonClick, 0.08, false, EffectSynth.ButtonClick),
        (Coin, 0.7, false, EffectSynth.Coin),
        (Door, 1.1, false, EffectSynth.Door),
        (Horn, 0.9, false, EffectSynth.Horn),
        (EngineLoop, 2.0, true, LoopSynth.EngineLoop),
        (RainLoop, 4.0, true, LoopSynth.RainLoop),
        (WinJingle, 2.4, false, EffectSynth.WinJingle),
        (FailSting, 1.6, false, EffectSynth.FailSting),
        (MusicCalm, MusicSynth.LengthSeconds, true, MusicSynth.CalmLoop),
    ];

    public static IReadOnlyList<string> Names { get; } = Table.Select(t => t.Name).ToArray();

    /// <summary>Fresh clip objects for one engine; their samples are made on first use.</summary>
    public static IEnumerable<SoundClip> CreateAll(int sampleRate = SoundClip.DefaultSampleRate)
    {
        foreach (var (name, seconds, loop, make) in Table)
        {
            yield return new SoundClip(name, sampleRate, (int)Math.Round(seconds * sampleRate), loop, make);
        }
    }
}
