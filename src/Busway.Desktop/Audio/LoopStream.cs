using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// A looping voice. raylib's sounds cannot loop, so a loop is an audio stream that we keep
/// fed from the clip's samples, wrapping at the end: the join is sample-exact, and volume
/// and pitch still change at once because the device applies them while mixing.
/// </summary>
internal sealed unsafe class LoopStream
{
    private readonly AudioStream _stream;
    private readonly short[] _chunk;
    private short[] _pcm = [];
    private int _cursor;

    private LoopStream(AudioStream stream, int sampleRate, int chunkFrames)
    {
        _stream = stream;
        SampleRate = sampleRate;
        _chunk = new short[chunkFrames];
    }

    public int SampleRate { get; }

    /// <summary>
    /// Opens a mono 16-bit stream whose two buffers hold an eighth of a second each, so a slow
    /// frame does not starve it. Null when the device refuses.
    /// </summary>
    public static LoopStream? Open(int sampleRate)
    {
        var chunkFrames = Math.Max(1024, sampleRate / 8);
        Raylib.SetAudioStreamBufferSizeDefault(chunkFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        return Raylib.IsAudioStreamValid(stream) ? new LoopStream(stream, sampleRate, chunkFrames) : null;
    }

    public void Start(short[] pcm, float volume, float pitch)
    {
        _pcm = pcm;
        _cursor = 0;
        Feed();
        Raylib.SetAudioStreamVolume(_stream, volume);
        Raylib.SetAudioStreamPitch(_stream, pitch);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Refills whichever buffers the device has finished with (at most both).</summary>
    public void Feed()
    {
        for (var n = 0; n < 2 && _pcm.Length > 0 && Raylib.IsAudioStreamProcessed(_stream); n++)
        {
            for (var i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = _pcm[_cursor];
                if (++_cursor == _pcm.Length)
                {
                    _cursor = 0;
                }
            }

            fixed (short* p = _chunk)
            {
                // The stream's buffer is exactly one chunk: a shorter write would be padded with silence.
                Raylib.UpdateAudioStream(_stream, p, _chunk.Length);
            }
        }
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(_stream, volume);

    public void SetPitch(float pitch) => Raylib.SetAudioStreamPitch(_stream, pitch);

    public void Pause() => Raylib.PauseAudioStream(_stream);

    public void Resume() => Raylib.ResumeAudioStream(_stream);

    public void Stop()
    {
        Raylib.StopAudioStream(_stream);
        _pcm = [];
    }

    public bool IsPlaying => Raylib.IsAudioStreamPlaying(_stream);

    public void Unload() => Raylib.UnloadAudioStream(_stream);
}
