namespace Busway.Platform.Audio;

/// <summary>
/// The backend of headless runs and of machines without a sound device: nothing is heard, but
/// every request is kept so tests can check what would have played and how loud.
/// </summary>
public sealed class SilentSoundBackend : ISoundBackend
{
    /// <summary>How many recent events are kept; a long headless session must not grow without end.</summary>
    public const int KeptEvents = 4096;

    // Sized once to its cap so a long run never pays for the queue growing (frames stay at 0 B).
    private readonly Queue<SoundEvent> _events = new(KeptEvents);
    private readonly Dictionary<int, SoundEvent> _voices = [];
    private readonly List<string> _loaded = [];

    public bool IsSilent => true;

    public bool IsPaused { get; private set; }

    /// <summary>The most recent requests, oldest first.</summary>
    public IReadOnlyCollection<SoundEvent> Events => _events;

    /// <summary>Clip names of every play request still in <see cref="Events"/>, in order.</summary>
    public IReadOnlyList<string> Played => _events.Where(e => e.Kind == SoundEventKind.Play).Select(e => e.Clip!).ToList();

    /// <summary>Voices playing now, with their latest volume and pitch.</summary>
    public IReadOnlyCollection<SoundEvent> Voices => _voices.Values;

    public IReadOnlyList<string> Loaded => _loaded;

    public SoundEvent? Voice(int voice) => _voices.TryGetValue(voice, out var v) ? v : null;

    public void Clear() => _events.Clear();

    public void Load(SoundClip clip) => _loaded.Add(clip.Name);

    public void Play(int voice, SoundClip clip, float volume, float pitch, bool loop)
    {
        var e = new SoundEvent(SoundEventKind.Play, voice, clip.Name, volume, pitch, loop);
        _voices[voice] = e;
        Record(e);
    }

    public void Stop(int voice) => End(voice, SoundEventKind.Stop);

    public void Release(int voice) => End(voice, SoundEventKind.End);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Volume = volume };
            Record(new SoundEvent(SoundEventKind.Volume, voice, v.Clip, volume, v.Pitch, v.Loop));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = v with { Pitch = pitch };
            Record(new SoundEvent(SoundEventKind.Pitch, voice, v.Clip, v.Volume, pitch, v.Loop));
        }
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetPaused(bool paused)
    {
        if (IsPaused != paused)
        {
            IsPaused = paused;
            Record(new SoundEvent(paused ? SoundEventKind.Pause : SoundEventKind.Resume, 0, null, 0f, 0f, false));
        }
    }

    public void Update()
    {
    }

    public void Shutdown() => _voices.Clear();

    private void End(int voice, SoundEventKind kind)
    {
        if (_voices.Remove(voice, out var v))
        {
            Record(v with { Kind = kind });
        }
    }

    private void Record(SoundEvent e)
    {
        if (_events.Count == KeptEvents)
        {
            _events.Dequeue();
        }

        _events.Enqueue(e);
    }
}
