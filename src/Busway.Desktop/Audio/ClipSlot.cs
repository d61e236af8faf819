using Busway.Platform.Audio;
using Busway.Platform.Diagnostics;
using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// One clip on the device: its 16-bit samples (made on a worker for the long loops), and for
/// one-shots a raylib sound plus aliases of it, so the same clip can overlap itself.
/// </summary>
internal sealed unsafe class ClipSlot
{
    /// <summary>Clips longer than this are made on a worker so the window opens without waiting.</summary>
    private const double MakeInBackgroundSeconds = 3.0;

    private readonly Log _log;
    private Task<short[]>? _making;
    private short[]? _pcm;

    public ClipSlot(SoundClip clip, Log log)
    {
        Clip = clip;
        _log = log;
        if (clip.HasSamples || clip.Length <= MakeInBackgroundSeconds)
        {
            _making = Task.FromResult(clip.ToPcm16());
        }
        else
        {
            _making = Task.Run(clip.ToPcm16);
        }
    }

    public SoundClip Clip { get; }

    /// <summary>Sound instances: the loaded sound first, then its aliases. Only valid ones are kept.</summary>
    public List<Sound> Instances { get; } = [];

    /// <summary>The voice using each instance (0 = free).</summary>
    public List<int> Owners { get; } = [];

    /// <summary>The clip could not be made or the device would not take it; it stays silent.</summary>
    public bool Failed { get; private set; }

    /// <summary>The samples, or null while the worker is still making them (or when that failed).</summary>
    public short[]? Pcm
    {
        get
        {
            if (_pcm is null && _making is { IsCompleted: true })
            {
                Collect();
            }

            return _pcm;
        }
    }

    /// <summary>Waits for the samples (a one-shot of a long clip, which is rare).</summary>
    public short[]? WaitForPcm()
    {
        if (_pcm is null && _making is not null)
        {
            Collect();
        }

        return _pcm;
    }

    /// <summary>Makes the base sound from the samples. False (once) if the device will not take it.</summary>
    public bool EnsureSound()
    {
        if (Instances.Count > 0)
        {
            return true;
        }

        var pcm = WaitForPcm();
        if (Failed || pcm is null)
        {
            return false;
        }

        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)Clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };

            // The device copies (and converts) the samples, so the pinned array can go afterwards.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            Fail("the sound device did not accept it");
            return false;
        }

        Instances.Add(sound);
        Owners.Add(0);
        return true;
    }

    /// <summary>
    /// Adds an alias of the base sound for an overlapping play. Only ever made from a valid
    /// base sound: an alias of an invalid one takes the whole process down.
    /// </summary>
    public bool TryAddAlias()
    {
        if (Instances.Count == 0 || !Raylib.IsSoundValid(Instances[0]))
        {
            return false;
        }

        var alias = Raylib.LoadSoundAlias(Instances[0]);
        if (!Raylib.IsSoundValid(alias))
        {
            return false;
        }

        Instances.Add(alias);
        Owners.Add(0);
        return true;
    }

    // A synthesis fault surfaces here, on the main thread, where it is logged once.
    private void Collect()
    {
        try
        {
            _pcm = _making!.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Fail($"making it failed: {e.Message}");
        }

        _making = null;
    }

    private void Fail(string why)
    {
        if (!Failed)
        {
            Failed = true;
            _log.Error($"Audio: sound clip '{Clip.Name}' cannot play ({why}); it stays silent");
        }
    }

    public void Unload()
    {
        // Aliases share the base sound's samples, so they go first.
        for (var i = Instances.Count - 1; i >= 1; i--)
        {
            Raylib.StopSound(Instances[i]);
            Raylib.UnloadSoundAlias(Instances[i]);
        }

        if (Instances.Count > 0)
        {
            Raylib.StopSound(Instances[0]);
            Raylib.UnloadSound(Instances[0]);
        }

        Instances.Clear();
        Owners.Clear();
    }
}
