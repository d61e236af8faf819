using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Platform.Audio;

/// <summary>
/// Global sound state: the clip registry (empty until the game registers its clips), the listener volume, which sources play what, and the
/// backend that makes the noise. The timing lives here, not in the backend, so a one-shot
/// ends after its length of real time in a headless run exactly as it does with a device.
/// </summary>
public sealed class SoundSystem
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = [];
    private readonly List<AudioSource> _pendingAutoPlay = [];
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private ISoundBackend _backend = new SilentSoundBackend();
    private readonly Dictionary<string, string> _clipGroups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _groupVolumes = new(StringComparer.Ordinal);
    private float _listenerVolume = 1f;
    private int _nextVoice = 1;

    internal SoundSystem(Engine engine)
    {
        _engine = engine;
        engine.RegisterDumpSection(AudioDump.Section, () => AudioDump.Build(this));
    }

    internal Engine Engine => _engine;

    /// <summary>Global listener volume, 0..1; playing voices follow a change at once.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _listenerVolume)
            {
                return;
            }

            _listenerVolume = v;
            foreach (var voice in _voices)
            {
                _backend.SetVolume(voice.Id, EffectiveVolume(voice));
            }
        }
    }

    /// <summary>The group of every clip not put in another one (sound effects).</summary>
    public const string EffectsGroup = "effects";

    /// <summary>The group music clips are put in.</summary>
    public const string MusicGroup = "music";

    /// <summary>Puts a clip in a volume group (clips start in <see cref="EffectsGroup"/>).</summary>
    public void SetClipGroup(string clip, string group)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(group);
        _clipGroups[clip] = group;
        RefreshAll();
    }

    /// <summary>The volume group of a clip.</summary>
    public string GroupOf(string clip) => _clipGroups.GetValueOrDefault(clip, EffectsGroup);

    /// <summary>A group's volume, 0..1 (1 until set); it multiplies every voice of the group's clips.</summary>
    public float GetGroupVolume(string group) => _groupVolumes.GetValueOrDefault(group, 1f);

    /// <summary>Sets a group's volume; playing voices follow at once.</summary>
    public void SetGroupVolume(string group, float volume)
    {
        ArgumentNullException.ThrowIfNull(group);
        var v = ClampVolume(volume);
        if (_groupVolumes.TryGetValue(group, out var old) && old == v)
        {
            return;
        }

        _groupVolumes[group] = v;
        RefreshAll();
    }

    private void RefreshAll()
    {
        foreach (var voice in _voices)
        {
            _backend.SetVolume(voice.Id, EffectiveVolume(voice));
        }
    }

    /// <summary>
    /// The backend in use; a silent one until the host plugs in a device. Swapping it carries
    /// the looping voices over (one-shots in flight are dropped) and loads every clip into it.
    /// </summary>
    public ISoundBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend))
            {
                return;
            }

            foreach (var voice in _voices)
            {
                _backend.Stop(voice.Id);
            }

            _backend = value;
            foreach (var clip in _clips.Values)
            {
                value.Load(clip);
            }

            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var voice = _voices[i];
                if (voice.Loop)
                {
                    value.Play(voice.Id, voice.Clip, EffectiveVolume(voice), voice.Pitch, loop: true);
                }
                else
                {
                    RemoveAt(i);
                }
            }

            if (IsPaused)
            {
                value.SetPaused(true);
            }
        }
    }

    /// <summary>True while the host holds every voice (focus lost).</summary>
    public bool IsPaused { get; private set; }

    public IReadOnlyCollection<SoundClip> Clips => _clips.Values;

    /// <summary>Sources with at least one voice sounding, in the order they started.</summary>
    public IReadOnlyList<AudioSource> PlayingSources
    {
        get
        {
            var list = new List<AudioSource>();
            foreach (var voice in _voices)
            {
                if (voice.Source is not null && !list.Contains(voice.Source))
                {
                    list.Add(voice.Source);
                }
            }

            return list;
        }
    }

    /// <summary>Voices sounding now (sources' and source-less one-shots).</summary>
    public int ActiveVoiceCount => _voices.Count;

    /// <summary>What is sounding now, in the order it started, with the volume the backend is given.</summary>
    public IReadOnlyList<PlayingVoice> PlayingVoices()
    {
        var list = new List<PlayingVoice>(_voices.Count);
        foreach (var voice in _voices)
        {
            list.Add(new PlayingVoice(
                voice.Clip.Name,
                GroupOf(voice.Clip.Name),
                EffectiveVolume(voice),
                voice.Pitch,
                voice.Loop,
                voice.Source?.SceneObject?.Name));
        }

        return list;
    }

    public SoundClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Adds a clip to the registry, where sources and one-shots find it by name; names are unique.</summary>
    public void RegisterClip(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryAdd(clip.Name, clip))
        {
            throw new ArgumentException($"A sound clip named '{clip.Name}' is already registered.", nameof(clip));
        }

        _backend.Load(clip);
    }

    /// <summary>
    /// Plays a clip once with no source (UI clicks, jingles). Overlapping calls overlap.
    /// Returns false (with one error line per unknown name) when there is no such clip.
    /// </summary>
    public bool PlayOneShot(string clip, float volume = 1f, float pitch = 1f)
    {
        var c = Resolve(clip, "a one-shot");
        if (c is null)
        {
            return false;
        }

        Start(null, c, ClampVolume(volume), ClampPitch(pitch), loop: false, main: false);
        return true;
    }

    /// <summary>Holds or resumes every voice; the host calls it with the game's pause.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        _backend.SetPaused(paused);
    }

    /// <summary>
    /// Once a frame, after tweens: advances every voice by the frame's real time, ends the
    /// one-shots whose clip has run out, starts sources that asked to play when enabled.
    /// </summary>
    public void Update()
    {
        if (_pendingAutoPlay.Count > 0)
        {
            var pending = _pendingAutoPlay.ToArray();
            _pendingAutoPlay.Clear();
            foreach (var source in pending)
            {
                if (source.IsActiveAndEnabled && source.PlayOnEnable && !source.IsPlaying && source.Clip is not null)
                {
                    source.Play();
                }
            }
        }

        if (!IsPaused)
        {
            var dt = (double)_engine.Clock.RealDeltaTime;
            var frame = _engine.Clock.FrameCount;
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var voice = _voices[i];

                // A voice started during this frame has not played any of the frame yet.
                if (voice.StartedFrame == frame)
                {
                    continue;
                }

                voice.Position += dt * voice.Pitch;
                var length = voice.Clip.Length;
                if (voice.Loop)
                {
                    voice.Position %= length;
                }
                else if (voice.Position >= length - 1e-9)
                {
                    _backend.Release(voice.Id);
                    RemoveAt(i);
                }
            }
        }

        _backend.Update();
    }

    /// <summary>Stops every voice and closes the backend (the window calls it at exit).</summary>
    public void Shutdown()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            _backend.Stop(_voices[i].Id);
            RemoveAt(i);
        }

        _backend.Shutdown();
        _backend = new SilentSoundBackend();
    }

    // ---- used by AudioSource ---------------------------------------------------------------

    /// <summary>The clip a source names; the source's description is made only for the error of a missing clip.</summary>
    internal SoundClip? Resolve(string? name, AudioSource source) =>
        name is not null && _clips.TryGetValue(name, out var clip) ? clip : Resolve(name, $"AudioSource on '{source.Name}'");

    internal SoundClip? Resolve(string? name, string who)
    {
        if (name is not null && _clips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        var key = name ?? string.Empty;
        if (_reportedMissing.Add(key))
        {
            _engine.Log.Error(name is null
                ? $"Audio: {who} has no clip set; nothing plays"
                : $"Audio: no sound clip named '{name}' for {who}; nothing plays");
        }

        return null;
    }

    internal int Start(AudioSource? source, SoundClip clip, float scale, float pitch, bool loop, bool main)
    {
        var voice = new Voice(_nextVoice++, clip, source, scale, pitch, loop, main, _engine.Clock.FrameCount);
        _voices.Add(voice);

        // A backend that is paused holds a voice started now until it resumes.
        _backend.Play(voice.Id, clip, EffectiveVolume(voice), pitch, loop);
        return voice.Id;
    }

    internal void StopSource(AudioSource source, bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Source == source && (!mainOnly || voice.Main))
            {
                _backend.Stop(voice.Id);
                RemoveAt(i);
            }
        }
    }

    internal void Refresh(AudioSource source)
    {
        foreach (var voice in _voices)
        {
            if (voice.Source == source)
            {
                voice.Pitch = source.Pitch;
                _backend.SetVolume(voice.Id, EffectiveVolume(voice));
                _backend.SetPitch(voice.Id, voice.Pitch);
            }
        }
    }

    internal bool IsMainVoicePlaying(AudioSource source) => FindMain(source) is not null;

    internal double MainVoicePosition(AudioSource source) => FindMain(source)?.Position ?? 0.0;

    internal void QueueAutoPlay(AudioSource source)
    {
        if (!_pendingAutoPlay.Contains(source))
        {
            _pendingAutoPlay.Add(source);
        }
    }

    internal static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    internal static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 4f) : 1f;

    private Voice? FindMain(AudioSource source)
    {
        foreach (var voice in _voices)
        {
            if (voice.Main && voice.Source == source)
            {
                return voice;
            }
        }

        return null;
    }

    private float EffectiveVolume(Voice voice)
    {
        var sourceVolume = voice.Source is null ? 1f : voice.Source.Mute ? 0f : voice.Source.Volume;
        var group = _groupVolumes.Count == 0 ? 1f : GetGroupVolume(GroupOf(voice.Clip.Name));
        return sourceVolume * voice.Scale * group * _listenerVolume;
    }

    private void RemoveAt(int index) => _voices.RemoveAt(index);

    private sealed class Voice(int id, SoundClip clip, AudioSource? source, float scale, float pitch, bool loop, bool main, long startedFrame)
    {
        public int Id { get; } = id;

        public SoundClip Clip { get; } = clip;

        public AudioSource? Source { get; } = source;

        /// <summary>A one-shot's own volume factor on top of its source's volume.</summary>
        public float Scale { get; } = scale;

        public float Pitch { get; set; } = pitch;

        public bool Loop { get; } = loop;

        /// <summary>The source's own clip (what IsPlaying reports), as opposed to its one-shots.</summary>
        public bool Main { get; } = main;

        public long StartedFrame { get; } = startedFrame;

        /// <summary>Seconds into the clip.</summary>
        public double Position { get; set; }
    }
}
