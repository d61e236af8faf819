namespace Busway.Platform.Audio;

/// <summary>
/// The game's own mixer: sums every playing voice, each resampled by its pitch and scaled by
/// its volume, into one mono stream of float samples at <see cref="SampleRate"/>. The same
/// samples go to the sound device and to a capture file, so what a test hears in a capture is
/// what a player hears.
/// <para>
/// The main thread changes voices; whoever pulls the samples (the device's own thread, or the
/// frame loop where there is no device) calls <see cref="Render"/>. Both sides meet under one
/// short lock, never held while anything else is called. Render allocates nothing.
/// </para>
/// </summary>
public sealed class SoundMixer
{
    /// <summary>Volume changes glide over this long, so a mute or a slider does not click.</summary>
    public const double RampSeconds = 0.005;

    private readonly object _gate = new();
    private readonly List<MixVoice> _voices = [];
    private readonly int _rampSamples;
    private bool _paused;
    private long _renderedSamples;

    public SoundMixer(int sampleRate = SoundClip.DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"The mixer's sample rate {sampleRate} is outside 8000..192000 Hz.");
        }

        SampleRate = sampleRate;
        _rampSamples = Math.Max(1, (int)Math.Round(RampSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Where every rendered block is copied as well (the capture file), or null.</summary>
    public WavCapture? Capture { get; set; }

    /// <summary>Samples rendered so far, silence included.</summary>
    public long RenderedSamples
    {
        get
        {
            lock (_gate)
            {
                return _renderedSamples;
            }
        }
    }

    /// <summary>Voices still sounding (a stopped voice counts until its short fade is over).</summary>
    public int VoiceCount
    {
        get
        {
            lock (_gate)
            {
                return _voices.Count;
            }
        }
    }

    /// <summary>Starts a voice from the clip's beginning (replacing one with the same id).</summary>
    public void Play(int voice, SoundClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            RemoveVoice(voice);
            _voices.Add(new MixVoice(voice, clip, SoundSystem.ClampVolume(volume), SoundSystem.ClampPitch(pitch), loop));
        }
    }

    /// <summary>Fades the voice out over a few milliseconds, then drops it.</summary>
    public void Stop(int voice)
    {
        lock (_gate)
        {
            if (Find(voice) is { } v)
            {
                v.Stopping = true;
                v.Target = 0f;
            }
        }
    }

    /// <summary>A one-shot the sound system thinks is over: it stops where its samples end (never early).</summary>
    public void Release(int voice)
    {
        lock (_gate)
        {
            if (Find(voice) is { } v)
            {
                v.Loop = false;
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate)
        {
            if (Find(voice) is { Stopping: false } v)
            {
                v.Target = SoundSystem.ClampVolume(volume);
            }
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        lock (_gate)
        {
            if (Find(voice) is { } v)
            {
                v.Pitch = SoundSystem.ClampPitch(pitch);
            }
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate)
        {
            return Find(voice) is { Stopping: false };
        }
    }

    /// <summary>Holds every voice where it is; a paused mixer renders silence.</summary>
    public void SetPaused(bool paused)
    {
        lock (_gate)
        {
            _paused = paused;
        }
    }

    /// <summary>Drops every voice at once.</summary>
    public void StopAll()
    {
        lock (_gate)
        {
            _voices.Clear();
        }
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next samples of the mix (clipped to [-1, 1]) and
    /// copies them to <see cref="Capture"/>. A voice whose clip has no samples yet (a long loop
    /// still being made on a worker) waits silently at its start.
    /// </summary>
    public void Render(Span<float> output)
    {
        lock (_gate)
        {
            output.Clear();
            if (!_paused)
            {
                for (var i = _voices.Count - 1; i >= 0; i--)
                {
                    if (!Mix(_voices[i], output))
                    {
                        _voices.RemoveAt(i);
                    }
                }

                for (var i = 0; i < output.Length; i++)
                {
                    output[i] = Math.Clamp(output[i], -1f, 1f);
                }
            }

            _renderedSamples += output.Length;
            Capture?.Append(output);
        }
    }

    /// <summary>Adds one voice into the block; false once it has ended.</summary>
    private bool Mix(MixVoice v, Span<float> output)
    {
        var clip = v.Clip;
        if (!clip.HasSamples)
        {
            return true;
        }

        var samples = clip.Samples;
        var count = samples.Length;
        var step = v.Pitch * clip.SampleRate / (double)SampleRate;
        var rampStep = 1f / _rampSamples;
        var position = v.Position;
        var gain = v.Gain;
        var target = v.Target;
        for (var i = 0; i < output.Length; i++)
        {
            if (position >= count)
            {
                if (!v.Loop)
                {
                    v.Position = position;
                    return false;
                }

                position %= count;
            }

            if (gain != target)
            {
                gain = gain < target ? MathF.Min(target, gain + rampStep) : MathF.Max(target, gain - rampStep);
            }
            else if (v.Stopping && gain == 0f)
            {
                return false;
            }

            // Linear interpolation between neighbours; a loop's last sample leads into its first.
            var index = (int)position;
            var frac = (float)(position - index);
            var a = samples[index];
            var next = index + 1;
            var b = next < count ? samples[next] : v.Loop ? samples[0] : 0f;
            output[i] += (a + ((b - a) * frac)) * gain;
            position += step;
        }

        v.Position = position;
        v.Gain = gain;
        return !(v.Stopping && gain == 0f);
    }

    private MixVoice? Find(int voice)
    {
        foreach (var v in _voices)
        {
            if (v.Id == voice)
            {
                return v;
            }
        }

        return null;
    }

    private void RemoveVoice(int voice)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Id == voice)
            {
                _voices.RemoveAt(i);
            }
        }
    }

    private sealed class MixVoice(int id, SoundClip clip, float volume, float pitch, bool loop)
    {
        public int Id { get; } = id;

        public SoundClip Clip { get; } = clip;

        /// <summary>The volume it is gliding toward.</summary>
        public float Target { get; set; } = volume;

        /// <summary>The volume applied to the last sample (a voice starts at its volume: clips fade in themselves).</summary>
        public float Gain { get; set; } = volume;

        public float Pitch { get; set; } = pitch;

        public bool Loop { get; set; } = loop;

        public bool Stopping { get; set; }

        /// <summary>Position in the clip's own samples.</summary>
        public double Position { get; set; }
    }
}
