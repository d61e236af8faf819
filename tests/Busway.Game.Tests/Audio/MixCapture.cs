using Busway.Platform.Audio;
using Busway.Platform.Hosting;

namespace Busway.Game.Tests.Audio;

/// <summary>
/// Plugs the game's mixer into a headless engine, clocked by its frames as `--audio-capture`
/// does, and reads the capture back. <see cref="Now"/> is the capture's position in samples,
/// so a test can mark moments of play and measure the sound between them.
/// </summary>
internal sealed class MixCapture
{
    private readonly Engine _engine;
    private readonly MixerSoundBackend _backend;

    public MixCapture(Engine engine, string path)
    {
        _engine = engine;
        Path = path;
        _backend = MixerSoundBackend.FrameClocked(new SoundMixer(), () => engine.Clock.RealDeltaTime, WavCapture.Create(path));
        engine.Sound.Backend = _backend;
    }

    public string Path { get; }

    public long Now => _backend.Mixer.RenderedSamples;

    /// <summary>Closes the file (the engine goes back to the silent backend) and reads it.</summary>
    public WavFile Finish()
    {
        _engine.Sound.Shutdown();
        return WavFile.Read(Path);
    }

    public static double Rms(WavFile wav, long from, long to) => wav.RmsOfSamples((int)from, (int)(to - from));

    public static double Crossings(WavFile wav, long from, long to) =>
        wav.CrossingsPerSecond(from / (double)wav.SampleRate, to / (double)wav.SampleRate);
}
