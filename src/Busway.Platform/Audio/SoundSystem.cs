using Busway.Platform.Core;

namespace Busway.Platform.Audio;

/// <summary>Global sound state (listener volume) and the backend that makes the noise.</summary>
public sealed class SoundSystem
{
    private readonly Engine _engine;

    internal SoundSystem(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;

    /// <summary>Global listener volume, 0..1.</summary>
    public float ListenerVolume { get; set; } = 1f;
}
