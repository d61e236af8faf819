using Busway.Platform.Core;

namespace Busway.Platform.Audio;

/// <summary>
/// Plays a clip from a scene object: play, stop, loop, volume, pitch, mute. A source only
/// sounds while it is enabled on an active object; hiding, disabling or destroying it stops
/// everything it plays. A non-looping clip is over once its length has passed in real time
/// (game time scale does not slow sound down).
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    /// <summary>Name of the clip, one registered with the engine's sound system (<see cref="SoundSystem.RegisterClip"/>).</summary>
    public string? Clip { get; set; }

    /// <summary>0..1, multiplied by the listener volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = SoundSystem.ClampVolume(value);
            if (v != _volume)
            {
                _volume = v;
                Refresh();
            }
        }
    }

    /// <summary>Playback rate, 0.05..4 (the engine loop uses it as revs). Also changes how long a one-shot lasts.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            var p = SoundSystem.ClampPitch(value);
            if (p != _pitch)
            {
                _pitch = p;
                Refresh();
            }
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value != _mute)
            {
                _mute = value;
                Refresh();
            }
        }
    }

    /// <summary>Repeats the clip until stopped; read when <see cref="Play"/> starts it.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the clip every time the source becomes enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The source's own clip is sounding (one-shots from <see cref="PlayOneShot"/> do not count).</summary>
    public bool IsPlaying => SceneObject is not null && Engine.Sound.IsMainVoicePlaying(this);

    /// <summary>Seconds into the current clip (wrapping for a loop), 0 when not playing.</summary>
    public double Time => SceneObject is null ? 0.0 : Engine.Sound.MainVoicePosition(this);

    /// <summary>Starts the clip from the beginning (restarting it if it is already playing).</summary>
    public void Play()
    {
        if (!CanSound())
        {
            return;
        }

        var sound = Engine.Sound;
        var clip = sound.Resolve(Clip, this);
        sound.StopSource(this, mainOnly: true);
        if (clip is not null)
        {
            sound.Start(this, clip, 1f, _pitch, Loop, main: true);
        }
    }

    /// <summary>Plays another clip once on top of whatever this source plays; overlapping calls overlap.</summary>
    public void PlayOneShot(string clip, float volumeScale = 1f)
    {
        if (!CanSound())
        {
            return;
        }

        var sound = Engine.Sound;
        var c = sound.Resolve(clip, this);
        if (c is not null)
        {
            sound.Start(this, c, SoundSystem.ClampVolume(volumeScale), _pitch, loop: false, main: false);
        }
    }

    /// <summary>Stops the clip and any one-shots of this source.</summary>
    public void Stop()
    {
        if (SceneObject is not null)
        {
            Engine.Sound.StopSource(this, mainOnly: false);
        }
    }

    protected internal override void OnEnable()
    {
        if (!PlayOnEnable || Clip is null)
        {
            // Set up after it was added (AddComponent, then the fields): checked once more at
            // the end of the frame so "play when enabled" is not lost to the order of lines.
            Engine.Sound.QueueAutoPlay(this);
            return;
        }

        Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    // Playing from a hidden or disabled source is a quiet no-op, as it would be inaudible anyway.
    private bool CanSound() => SceneObject is not null && !IsDestroyed && IsActiveAndEnabled;

    private void Refresh()
    {
        if (SceneObject is not null)
        {
            Engine.Sound.Refresh(this);
        }
    }
}
