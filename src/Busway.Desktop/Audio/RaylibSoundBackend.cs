using Busway.Platform.Audio;
using Busway.Platform.Diagnostics;
using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. One-shots are raylib sounds, with aliases when a
/// clip overlaps itself; loops are streams we feed. Without a device the game falls back to
/// the silent backend and says so once.
/// </summary>
public sealed class RaylibSoundBackend : ISoundBackend
{
    public const string NoDeviceLine = "Audio: no sound device; the game is silent";

    /// <summary>Most copies of one clip sounding at once; the oldest is cut for a new one.</summary>
    private const int MaxInstancesPerClip = 8;

    private readonly Log _log;
    private readonly Dictionary<string, ClipSlot> _slots = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Playback> _voices = [];
    private readonly List<LoopStream> _idleStreams = [];
    private readonly List<Playback> _scratch = [];
    private bool _paused;
    private bool _closed;

    private RaylibSoundBackend(Log log)
    {
        _log = log;
    }

    public bool IsSilent => false;

    /// <summary>Voices the device is playing or about to play (tests and diagnostics).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>What each voice is doing on the device, for tests.</summary>
    internal IEnumerable<(string Clip, bool Started, bool Streamed)> DescribeVoices() =>
        _voices.Values.Select(p => (p.Slot.Clip.Name, p.Started, p.Stream is not null));

    /// <summary>How many sound instances (the sound and its aliases) a clip has, for tests.</summary>
    internal int InstanceCount(string clip) => _slots.TryGetValue(clip, out var s) ? s.Instances.Count : 0;

    /// <summary>
    /// Opens the default sound device. Returns this backend when it is ready, otherwise a
    /// silent one after one info line. Call it once, before the first frame, and give the
    /// result to the engine's sound system.
    /// </summary>
    public static ISoundBackend Create(Log log) => Create(log, OpenDevice());

    /// <summary>
    /// Opens the default sound device and says whether it is ready. It touches neither the log
    /// nor the window, so the window may run it on a worker while it opens.
    /// </summary>
    public static bool OpenDevice()
    {
        // The device's own chatter (raylib's and ALSA's) would repeat our one line many times over.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrorSilencer.Quiet())
        {
            Raylib.InitAudioDevice();
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>The backend for a device <see cref="OpenDevice"/> opened (or a silent one after one info line).</summary>
    public static ISoundBackend Create(Log log, bool deviceReady)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!deviceReady)
        {
            log.Info(NoDeviceLine);
            return new SilentSoundBackend();
        }

        return new RaylibSoundBackend(log);
    }

    public void Load(SoundClip clip)
    {
        if (_closed || _slots.ContainsKey(clip.Name))
        {
            return;
        }

        var slot = new ClipSlot(clip, _log);
        _slots.Add(clip.Name, slot);

        // Loops are streamed from the samples; only one-shots need a sound made up front.
        if (!clip.IsLoop)
        {
            slot.EnsureSound();
        }
    }

    public void Play(int voice, SoundClip clip, float volume, float pitch, bool loop)
    {
        if (_closed)
        {
            return;
        }

        Stop(voice);
        if (!_slots.TryGetValue(clip.Name, out var slot))
        {
            Load(clip);
            slot = _slots[clip.Name];
        }

        var playback = new Playback(voice, slot, volume, pitch, loop);
        _voices.Add(voice, playback);
        if (!_paused)
        {
            TryStart(playback);
        }
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var playback))
        {
            Halt(playback);
        }
    }

    public void Release(int voice)
    {
        if (_voices.TryGetValue(voice, out var playback))
        {
            if (playback.Stream is not null || !playback.Started)
            {
                Stop(voice);
            }
            else
            {
                // Let the sound ring out its last few milliseconds; Update hands the instance back.
                playback.Released = true;
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var p))
        {
            p.Volume = volume;
            if (p.Stream is not null)
            {
                p.Stream.SetVolume(volume);
            }
            else if (p.Instance >= 0)
            {
                Raylib.SetSoundVolume(p.Slot.Instances[p.Instance], volume);
            }
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var p))
        {
            p.Pitch = pitch;
            if (p.Stream is not null)
            {
                p.Stream.SetPitch(pitch);
            }
            else if (p.Instance >= 0)
            {
                Raylib.SetSoundPitch(p.Slot.Instances[p.Instance], pitch);
            }
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var p) || p.Released)
        {
            return false;
        }

        // Waiting for its samples or for the game to resume counts as playing: it will.
        if (!p.Started || _paused)
        {
            return !p.Slot.Failed;
        }

        return p.Stream?.IsPlaying ?? (p.Instance >= 0 && Raylib.IsSoundPlaying(p.Slot.Instances[p.Instance]));
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused || _closed)
        {
            return;
        }

        _paused = paused;
        foreach (var p in _voices.Values)
        {
            if (!p.Started)
            {
                continue;
            }

            if (p.Stream is not null)
            {
                if (paused)
                {
                    p.Stream.Pause();
                }
                else
                {
                    p.Stream.Resume();
                }
            }
            else if (p.Instance >= 0)
            {
                var sound = p.Slot.Instances[p.Instance];
                if (paused)
                {
                    Raylib.PauseSound(sound);
                }
                else
                {
                    Raylib.ResumeSound(sound);
                }
            }
        }
    }

    public void Update()
    {
        if (_closed || _paused)
        {
            return;
        }

        // Starting a voice may cut another (all copies busy), so walk a copy of the list.
        _scratch.Clear();
        _scratch.AddRange(_voices.Values);
        foreach (var p in _scratch)
        {
            if (!_voices.ContainsKey(p.Voice))
            {
                continue;
            }

            if (!p.Started)
            {
                TryStart(p);
            }
            else if (p.Stream is not null)
            {
                p.Stream.Feed();
            }
            else if (p.Released && (p.Instance < 0 || !Raylib.IsSoundPlaying(p.Slot.Instances[p.Instance])))
            {
                Stop(p.Voice);
            }
        }

        _scratch.Clear();
    }

    /// <summary>Stops everything, frees every sound and stream and closes the device.</summary>
    public void Shutdown()
    {
        if (_closed)
        {
            return;
        }

        foreach (var voice in _voices.Keys.ToArray())
        {
            Stop(voice);
        }

        foreach (var stream in _idleStreams)
        {
            stream.Unload();
        }

        _idleStreams.Clear();
        foreach (var slot in _slots.Values)
        {
            slot.Unload();
        }

        _slots.Clear();
        _closed = true;
        Raylib.CloseAudioDevice();
    }

    private void TryStart(Playback p)
    {
        if (p.Slot.Failed)
        {
            return;
        }

        if (p.Loop)
        {
            // A loop whose samples are still being made starts as soon as they are there.
            var pcm = p.Slot.Pcm;
            if (pcm is null)
            {
                return;
            }

            var stream = TakeStream(p.Slot.Clip.SampleRate);
            if (stream is null)
            {
                return;
            }

            p.Stream = stream;
            p.Started = true;
            stream.Start(pcm, p.Volume, p.Pitch);
            return;
        }

        if (!p.Slot.EnsureSound())
        {
            return;
        }

        var index = FreeInstance(p.Slot);
        if (index < 0)
        {
            return;
        }

        p.Instance = index;
        p.Started = true;
        p.Slot.Owners[index] = p.Voice;
        var sound = p.Slot.Instances[index];
        Raylib.SetSoundVolume(sound, p.Volume);
        Raylib.SetSoundPitch(sound, p.Pitch);
        Raylib.PlaySound(sound);
    }

    private int FreeInstance(ClipSlot slot)
    {
        for (var i = 0; i < slot.Instances.Count; i++)
        {
            if (slot.Owners[i] == 0 && !Raylib.IsSoundPlaying(slot.Instances[i]))
            {
                return i;
            }
        }

        if (slot.Instances.Count < MaxInstancesPerClip && slot.TryAddAlias())
        {
            return slot.Instances.Count - 1;
        }

        // Every copy is busy: cut the one that started first (the quietest by now).
        var oldest = -1;
        var oldestVoice = int.MaxValue;
        for (var i = 0; i < slot.Owners.Count; i++)
        {
            if (slot.Owners[i] != 0 && slot.Owners[i] < oldestVoice)
            {
                oldestVoice = slot.Owners[i];
                oldest = i;
            }
        }

        if (oldest < 0)
        {
            return -1;
        }

        Stop(oldestVoice);
        return oldest;
    }

    private LoopStream? TakeStream(int sampleRate)
    {
        var i = _idleStreams.FindIndex(s => s.SampleRate == sampleRate);
        if (i >= 0)
        {
            var s = _idleStreams[i];
            _idleStreams.RemoveAt(i);
            return s;
        }

        var opened = LoopStream.Open(sampleRate);
        if (opened is null)
        {
            _log.Error($"Audio: the sound device refused a stream at {sampleRate} Hz; loops stay silent");
        }

        return opened;
    }

    private void Halt(Playback p)
    {
        if (p.Stream is not null)
        {
            p.Stream.Stop();
            _idleStreams.Add(p.Stream);
            p.Stream = null;
        }
        else if (p.Instance >= 0)
        {
            Raylib.StopSound(p.Slot.Instances[p.Instance]);
            p.Slot.Owners[p.Instance] = 0;
            p.Instance = -1;
        }
    }

    private sealed class Playback(int voice, ClipSlot slot, float volume, float pitch, bool loop)
    {
        public int Voice { get; } = voice;

        public ClipSlot Slot { get; } = slot;

        public float Volume { get; set; } = volume;

        public float Pitch { get; set; } = pitch;

        public bool Loop { get; } = loop;

        public bool Started { get; set; }

        public bool Released { get; set; }

        /// <summary>Index into the slot's sound instances, or -1.</summary>
        public int Instance { get; set; } = -1;

        public LoopStream? Stream { get; set; }
    }
}
