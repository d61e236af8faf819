using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Busway.Platform.Audio;
using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// The sound device's one stream: raylib's audio thread asks it for samples whenever the device
/// needs more (a few milliseconds at a time), and it hands over the next block of the game's
/// mixer. Everything the game plays goes through here, so volumes, pitch and the listener are
/// applied once, by our mixer, exactly as a capture records them.
/// </summary>
internal sealed unsafe class MixerStream : IDisposable
{
    // raylib calls back with no user pointer; there is one sound device per process.
    private static volatile SoundMixer? s_mixer;

    private AudioStream _stream;
    private bool _open;

    private MixerStream(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>
    /// Opens a mono float stream at the mixer's rate on the open device and starts it pulling.
    /// Null when the device refuses the stream (the device is closed again then).
    /// </summary>
    public static MixerStream? Open(SoundMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        s_mixer = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new MixerStream(stream);
    }

    /// <summary>Stops the stream (raylib waits for a callback in progress), then closes the device.</summary>
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_mixer = null;
        _stream = default;
        Raylib.CloseAudioDevice();
    }

    // Runs on the device's thread. An exception may not cross back into native code: a fault
    // in the mixer becomes silence rather than a dead process.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (s_mixer is { } mixer)
            {
                mixer.Render(output);
            }
            else
            {
                output.Clear();
            }
        }
        catch (Exception)
        {
            output.Clear();
        }
    }
}
