namespace Busway.Platform.Audio;

/// <summary>
/// What actually makes the noise. The sound system owns the timing and the bookkeeping (which
/// source plays what, when a one-shot is over); a backend only turns numbered voices on and
/// off. Volumes arrive already multiplied by the listener volume.
/// </summary>
public interface ISoundBackend
{
    /// <summary>True when nothing is heard (headless, or no sound device).</summary>
    bool IsSilent { get; }

    /// <summary>Prepares a clip so a later <see cref="Play"/> starts at once.</summary>
    void Load(SoundClip clip);

    void Play(int voice, SoundClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops the voice now.</summary>
    void Stop(int voice);

    /// <summary>The voice's clip has run its length; the backend may let the last samples ring out.</summary>
    void Release(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    bool IsPlaying(int voice);

    /// <summary>Holds or resumes every voice (the game lost or regained focus).</summary>
    void SetPaused(bool paused);

    /// <summary>Once a frame: keeps streams fed and reclaims finished voices.</summary>
    void Update();

    /// <summary>Stops everything and lets go of the device; the backend is not used again.</summary>
    void Shutdown();
}
