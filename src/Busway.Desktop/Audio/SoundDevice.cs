using Busway.Platform.Audio;
using Busway.Platform.Diagnostics;
using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// Sound for the window: the device (when there is one) pulls the game's own mixer through one
/// raylib stream. Without a device the game says so once and is silent; if a capture was asked
/// for, the mixer still runs, clocked by the frames, so the file holds what would have played.
/// </summary>
public static class SoundDevice
{
    public const string NoDeviceLine = "Audio: no sound device; the game is silent";

    /// <summary>
    /// Opens the default sound device and says whether it is ready. It touches neither the log
    /// nor the window, so the window may run it on a worker while it opens.
    /// </summary>
    public static bool Open()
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

    /// <summary>
    /// The backend for a device <see cref="Open"/> opened (or not): the mixer on the device, else
    /// the frame-clocked mixer when <paramref name="capture"/> is given, else the silent backend.
    /// <paramref name="frameSeconds"/> is the engine's real frame time.
    /// </summary>
    public static ISoundBackend CreateBackend(Log log, bool deviceReady, WavCapture? capture, Func<double> frameSeconds)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(frameSeconds);
        var mixer = new SoundMixer(capture?.SampleRate ?? SoundClip.DefaultSampleRate);
        if (deviceReady)
        {
            if (MixerStream.Open(mixer) is { } stream)
            {
                return MixerSoundBackend.ForDevice(mixer, stream, capture);
            }

            log.Error($"Audio: the sound device refused a stream at {mixer.SampleRate} Hz; the game is silent");
        }
        else
        {
            log.Info(NoDeviceLine);
        }

        return capture is null ? new SilentSoundBackend() : MixerSoundBackend.FrameClocked(mixer, frameSeconds, capture);
    }
}
