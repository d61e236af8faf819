namespace Busway.Platform.Audio;

/// <summary>
/// The backend that plays through the game's own <see cref="SoundMixer"/>. Either a sound device
/// pulls the samples on its own thread (<see cref="ForDevice"/>), or, where there is no device
/// (headless, or a window without a sound card) and the samples are wanted all the same for a
/// capture, every frame renders exactly its own length of real time (<see cref="FrameClocked"/>).
/// A capture is the same samples either way.
/// </summary>
public sealed class MixerSoundBackend : ISoundBackend
{
    /// <summary>Clips longer than this are made on a worker when the device pulls, so start-up does not wait for them.</summary>
    private const double MakeInBackgroundSeconds = 3.0;

    private readonly Func<double>? _frameSeconds;
    private readonly IDisposable? _device;
    private readonly List<Task> _making = [];
    private float[] _block = [];
    private double _owed;
    private bool _closed;

    private MixerSoundBackend(SoundMixer mixer, Func<double>? frameSeconds, IDisposable? device, WavCapture? capture)
    {
        Mixer = mixer;
        _frameSeconds = frameSeconds;
        _device = device;
        mixer.Capture = capture;
    }

    public SoundMixer Mixer { get; }

    /// <summary>The file being written, or null.</summary>
    public WavCapture? Capture => Mixer.Capture;

    /// <summary>True when a device pulls the samples; false when the frames do.</summary>
    public bool DeviceClocked => _frameSeconds is null;

    /// <summary>Nothing reaches a speaker when the frames clock the mixer.</summary>
    public bool IsSilent => !DeviceClocked;

    /// <summary>
    /// A mixer clocked by the frames: each <see cref="Update"/> renders <paramref name="frameSeconds"/>()
    /// of samples (the frame's real time), carrying fractions of a sample over to the next frame.
    /// </summary>
    public static MixerSoundBackend FrameClocked(SoundMixer mixer, Func<double> frameSeconds, WavCapture? capture)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(frameSeconds);
        return new MixerSoundBackend(mixer, frameSeconds, null, capture);
    }

    /// <summary>A mixer a device pulls from; <paramref name="device"/> is closed at shutdown.</summary>
    public static MixerSoundBackend ForDevice(SoundMixer mixer, IDisposable device, WavCapture? capture)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(device);
        return new MixerSoundBackend(mixer, null, device, capture);
    }

    public void Load(SoundClip clip)
    {
        if (_closed || clip.HasSamples)
        {
            return;
        }

        // The frame-clocked mixer makes samples when a voice first needs them, on the main
        // thread, so a capture never misses the start of a clip. A device must not wait: long
        // clips are made on a worker and their voices start once the samples are there.
        if (DeviceClocked)
        {
            if (clip.Length > MakeInBackgroundSeconds)
            {
                _making.Add(Task.Run(() => _ = clip.Samples.Length));
            }
            else
            {
                _ = clip.Samples.Length;
            }
        }
    }

    public void Play(int voice, SoundClip clip, float volume, float pitch, bool loop)
    {
        if (_closed)
        {
            return;
        }

        if (!DeviceClocked)
        {
            _ = clip.Samples.Length;
        }

        Mixer.Play(voice, clip, volume, pitch, loop);
    }

    public void Stop(int voice) => Mixer.Stop(voice);

    public void Release(int voice) => Mixer.Release(voice);

    public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => Mixer.SetPitch(voice, pitch);

    public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);

    public void SetPaused(bool paused) => Mixer.SetPaused(paused);

    /// <summary>Renders the frame's samples when the frames clock the mixer, then writes the capture.</summary>
    public void Update()
    {
        if (_closed)
        {
            return;
        }

        if (_frameSeconds is not null)
        {
            _owed += Math.Max(0.0, _frameSeconds()) * Mixer.SampleRate;
            var count = (int)Math.Floor(_owed + 1e-6);
            if (count > 0)
            {
                _owed -= count;
                if (_block.Length < count)
                {
                    _block = new float[count];
                }

                Mixer.Render(_block.AsSpan(0, count));
            }
        }

        Capture?.Flush();
        _making.RemoveAll(t => t.IsCompleted);
    }

    /// <summary>Closes the device first (it stops pulling), then the capture file.</summary>
    public void Shutdown()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _device?.Dispose();
        Mixer.StopAll();
        var capture = Mixer.Capture;
        Mixer.Capture = null;
        capture?.Dispose();
    }
}
