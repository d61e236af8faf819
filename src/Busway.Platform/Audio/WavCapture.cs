using System.Buffers.Binary;

namespace Busway.Platform.Audio;

/// <summary>
/// Writes what the mixer plays to a WAV file: mono, 16-bit PCM, at the mixer's rate. Blocks
/// may arrive on the device's thread; they are kept in memory and written by
/// <see cref="Flush"/> on the main thread, which also brings the header's sizes up to date, so
/// a run that is killed still leaves a file every player can open (up to the last flush).
/// </summary>
public sealed class WavCapture : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly object _gate = new();
    private readonly FileStream _file;
    private short[] _pending = new short[8192];
    private int _pendingCount;
    private short[] _writing = new short[8192];
    private byte[] _bytes = [];
    private long _dataBytes;
    private bool _closed;

    private WavCapture(string path, FileStream file, int sampleRate)
    {
        Path = path;
        SampleRate = sampleRate;
        _file = file;
        WriteHeader();
    }

    public string Path { get; }

    public int SampleRate { get; }

    /// <summary>Samples written to the file so far.</summary>
    public long WrittenSamples => _dataBytes / 2;

    /// <summary>Creates (or replaces) the file, making its folder if needed. Throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static WavCapture Create(string path, int sampleRate = SoundClip.DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new WavCapture(full, file, sampleRate);
    }

    /// <summary>Keeps a block of samples for the next flush; values are clipped to [-1, 1].</summary>
    public void Append(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            if (_pendingCount + samples.Length > _pending.Length)
            {
                Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _pendingCount + samples.Length));
            }

            for (var i = 0; i < samples.Length; i++)
            {
                var s = Math.Clamp(samples[i], -1f, 1f);
                _pending[_pendingCount + i] = (short)MathF.Round(s * short.MaxValue);
            }

            _pendingCount += samples.Length;
        }
    }

    /// <summary>Writes what has arrived since the last flush and updates the header.</summary>
    public void Flush()
    {
        int count;
        lock (_gate)
        {
            if (_closed || _pendingCount == 0)
            {
                return;
            }

            // Swap the buffers so the device thread can go on appending while this one writes.
            (_pending, _writing) = (_writing, _pending);
            count = _pendingCount;
            _pendingCount = 0;
            if (_pending.Length < _writing.Length)
            {
                _pending = new short[_writing.Length];
            }
        }

        if (_bytes.Length < count * 2)
        {
            _bytes = new byte[count * 2];
        }

        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), _writing[i]);
        }

        _file.Write(_bytes, 0, count * 2);
        _dataBytes += count * 2;
        WriteSizes();
    }

    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
        }

        _file.Dispose();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        _file.Write(h);
        WriteSizes();
    }

    // The RIFF size fields are 32-bit: a capture past 2 GB (over six hours) keeps the largest size it can name.
    private void WriteSizes()
    {
        var data = (int)Math.Min(_dataBytes, int.MaxValue - HeaderBytes);
        Span<byte> b = stackalloc byte[4];
        var end = _file.Position;
        BinaryPrimitives.WriteInt32LittleEndian(b, data + HeaderBytes - 8);
        _file.Position = 4;
        _file.Write(b);
        BinaryPrimitives.WriteInt32LittleEndian(b, data);
        _file.Position = 40;
        _file.Write(b);
        _file.Position = end;
        _file.Flush();
    }
}
