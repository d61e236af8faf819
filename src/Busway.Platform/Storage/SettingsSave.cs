using System.Buffers;

namespace Busway.Platform.Storage;

/// <summary>One snapshot of the store on its way to disk, and how its write ended.</summary>
internal sealed class SettingsSave
{
    private readonly TaskCompletionSource<bool> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private KeyValuePair<string, SettingValue>[] _entries;
    private int _count;

    public SettingsSave(KeyValuePair<string, SettingValue>[] entries, int count)
    {
        _entries = entries;
        _count = count;
    }

    /// <summary>True once the values are on disk; false when the write failed (see <see cref="Error"/>).</summary>
    public Task<bool> Completion => _done.Task;

    public bool IsFinished => _done.Task.IsCompleted;

    /// <summary>Why the write failed; null when it worked. Set before <see cref="Completion"/> finishes.</summary>
    public string? Error { get; private set; }

    public ReadOnlySpan<KeyValuePair<string, SettingValue>> Entries => _entries.AsSpan(0, _count);

    /// <summary>A newer snapshot taken before this one was written: it is written instead.</summary>
    public void Replace(KeyValuePair<string, SettingValue>[] entries, int count)
    {
        ArrayPool<KeyValuePair<string, SettingValue>>.Shared.Return(_entries, clearArray: true);
        _entries = entries;
        _count = count;
    }

    public void ReleaseEntries()
    {
        ArrayPool<KeyValuePair<string, SettingValue>>.Shared.Return(_entries, clearArray: true);
        _entries = [];
        _count = 0;
    }

    public void Finish(string? error)
    {
        Error = error;
        _done.SetResult(error is null);
    }
}
