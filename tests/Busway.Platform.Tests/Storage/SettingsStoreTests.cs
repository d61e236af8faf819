/*
 * Covers the settings store when its folder is sound or when a save cannot be written: typed
 * values, change tracking, backups, timed flushes and quitting. Setters change memory and mark the
 * store dirty, a flush hands the values to a worker, and the returned task or WaitForSaves tells
 * when the write is over. Tests therefore wait before they look at the folder, and open a second
 * store on it to see what reached the disk. Time is passed to Update as a number, so the automatic
 * flush is tested without real waiting.
 */
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Storage;

namespace Busway.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Values that a careless text format would change: negative zero, the smallest subnormal and
    /// normal numbers, both extremes, NaN and the infinities. 16777217 has no exact float form and
    /// is already 16777216 here.
    /// </summary>
    private static readonly float[] EdgeFloats =
    [
        0f, -0f, 0.1f, 1f / 3f, -123.456f, float.Epsilon, -float.Epsilon, 1.17549435E-38f,
        float.MaxValue, float.MinValue, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    [Fact]
    public void Values_of_all_three_types_survive_flush_and_reopen_bit_for_bit()
    {
        var floats = EdgeFloats;
        // The last text looks like a stored entry and must still come back as plain text; the
        // others try escapes, non-ASCII characters, length and emptiness.
        string[] texts = ["", "Ana", "José 🚌 — ünïcödé", "quote \" backslash \\ newline \n tab \t", new string('z', 5000), "{\"int\":1}"];
        int[] ints = [0, 1, -1, int.MaxValue, int.MinValue, 100];

        var store = SettingsStore.Open(_dir.Path, _log);
        for (var i = 0; i < ints.Length; i++)
        {
            store.SetInt($"int{i}", ints[i]);
        }

        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat($"float{i}", floats[i]);
        }

        for (var i = 0; i < texts.Length; i++)
        {
            store.SetString($"text{i}", texts[i]);
        }

        // A key holds one type: setting another type replaces the value.
        store.SetInt("changes type", 5);
        // The text replaces the number instead of standing beside it, so asking for an int later
        // must give the default and not 5.
        store.SetString("changes type", "five");
        Assert.True(store.FlushAndWait());

        var reopened = SettingsStore.Open(_dir.Path, _log);
        Assert.Empty(_log.Lines);
        for (var i = 0; i < ints.Length; i++)
        {
            Assert.Equal(ints[i], reopened.GetInt($"int{i}"));
        }

        for (var i = 0; i < floats.Length; i++)
        {
            // The bits are compared because 0 and -0 count as equal otherwise. The default of 42
            // is not in the list, so a lost key cannot pass for a stored 0.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"float{i}", 42f)));
        }

        for (var i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[i], reopened.GetString($"text{i}"));
        }

        Assert.Equal("five", reopened.GetString("changes type"));
        Assert.Equal(-7, reopened.GetInt("changes type", -7));
        // This catches what the single reads cannot: extra keys, lost keys or a changed order
        // after reopening.
        Assert.Equal(store.Snapshot(), reopened.Snapshot(), SnapshotComparer.Instance);
    }

    [Fact]
    public void Absent_or_wrong_typed_keys_give_the_default()
    {
        var store = SettingsStore.InMemory(_log);
        store.SetFloat("volume", 0.5f);
        store.SetInt("coins", 3);

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(9, store.GetInt("missing", 9));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal("none", store.GetString("missing", "none"));

        // A float is not converted for GetInt. As 0.5 cut to a whole number would be 0 too, the
        // next line repeats the check with 11 as the default.
        Assert.Equal(0, store.GetInt("volume"));
        Assert.Equal(11, store.GetInt("volume", 11));
        Assert.Equal(1.5f, store.GetFloat("coins", 1.5f));
        Assert.Equal("x", store.GetString("coins", "x"));
        // HasKey looks only at presence, so it is true even where GetInt would give the default.
        Assert.True(store.HasKey("volume"));
        Assert.False(store.HasKey("missing"));

        store.DeleteKey("coins");
        Assert.False(store.HasKey("coins"));
        store.DeleteAll();
        Assert.Empty(store.Snapshot());
    }

    [Fact]
    public void Flush_keeps_the_previous_file_as_backup_and_writes_nothing_when_nothing_changed()
    {
        var store = SettingsStore.Open(_dir.Path, _log);
        store.SetInt("coins", 1);
        store.FlushAndWait();
        store.SetInt("coins", 2);
        store.FlushAndWait();

        // The first flush had no earlier file to keep; the second made the file with 1 the backup
        // and wrote 2.
        Assert.Equal(["settings.json", "settings.json.bak"], _dir.Names());
        Assert.Equal(2, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));
        File.Delete(_dir.File("settings.json"));
        // Without the main file the store falls back to the backup, which is one save behind.
        Assert.Equal(1, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));

        // Writing the same value again, or flushing with no change, touches no file.
        File.Delete(_dir.File("settings.json.bak"));
        // The store compares with the value in memory, not with the disk. It stays clean although
        // both files are gone, and the flush writes nothing.
        store.SetInt("coins", 2);
        Assert.False(store.IsDirty);
        store.FlushAndWait();
        Assert.Empty(_dir.Names());
    }

    [Fact]
    public void Update_flushes_by_itself_once_three_seconds_of_real_time_have_passed()
    {
        var store = SettingsStore.Open(_dir.Path, _log);
        var file = _dir.File("settings.json");
        // The first Update sets the start of the interval: 12.9 is 2.9 s later and too early, 13.0
        // is exactly 3 s later and flushes.
        store.Update(10.0);
        store.SetInt("coins", 1);
        store.Update(12.9);
        Assert.False(File.Exists(file));
        store.Update(13.0);
        Assert.False(store.IsDirty);
        // The dirty mark is cleared when the values are handed to the worker, so the file may not
        // exist until this wait is over.
        store.WaitForSaves();
        Assert.True(File.Exists(file));

        // The next automatic flush counts from the last one, whatever caused it.
        store.Update(14.0);
        store.SetInt("coins", 2);
        store.Flush();
        store.SetInt("coins", 3);
        // Flush takes no time of its own, so the interval runs from the last Update, at 14.0. It
        // ends at 17.0 and not at 16.0, as it would if counted from the automatic flush at 13.0.
        store.Update(16.9);
        Assert.True(store.IsDirty);
        store.Update(17.0);
        Assert.False(store.IsDirty);
        store.WaitForSaves();
        Assert.Equal(3, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));
    }

    [Fact]
    public async Task A_failing_save_is_logged_once_never_throws_and_is_retried()
    {
        var store = SettingsStore.Open(_dir.Path, _log);
        // A folder where the temporary file must go makes every write fail.
        Directory.CreateDirectory(_dir.File("settings.json.tmp"));
        store.SetInt("coins", 7);
        // A failed write ends the task with false, so a caller that does not look at the result
        // gets no exception.
        Assert.False(await store.Flush());
        store.Update(0);
        // The failure makes the store dirty again, which is what lets later updates retry.
        Assert.True(store.IsDirty);
        store.Update(3);
        store.WaitForSaves();
        // The updates at 3 and 6 are both due for a retry and both fail, yet the log must still
        // hold just the first error.
        store.Update(6);
        store.WaitForSaves();

        var error = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(_dir.File("settings.json"), error.Text);
        Assert.True(store.IsDirty);

        Directory.Delete(_dir.File("settings.json.tmp"));
        // With the folder gone the next due update succeeds without a new change, because the
        // unsaved value was kept.
        store.Update(9);
        Assert.False(store.IsDirty);
        Assert.True(store.WaitForSaves());
        // The recovery is logged as well, so the last line of the log tells that the earlier error
        // is over.
        Assert.Contains("saved", _log.Lines[^1].Text);
        Assert.Equal(7, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));
    }

    [Fact]
    public void A_save_that_fails_at_quit_says_which_changes_are_lost_and_leaves_no_temporary_file()
    {
        File.WriteAllText(_dir.File("settings.json"), """{"version":1,"values":{"coins":{"int":40},"name":{"string":"Ana"}}}""");
        var store = SettingsStore.Open(_dir.Path, _log);

        // A full disk: the temporary file opens, and writing it fails (ENOSPC).
        File.CreateSymbolicLink(_dir.File("settings.json.tmp"), "/dev/full");
        store.SetInt("coins", 41);
        store.SetString("level", "two");
        // A deletion counts as an unsaved change too, so the key is named in the line although it
        // no longer has a value.
        store.DeleteKey("name");

        Assert.False(store.SaveForQuit());

        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"settings: quitting without saving: \"coins\", \"level\", \"name\" changed since the last save and are not in {_dir.File("settings.json")} (", line.Text, StringComparison.Ordinal);
        // The temporary link is gone and there is no backup, so the failed write did not get as
        // far as replacing files.
        Assert.Equal(["settings.json"], _dir.Names());
        Assert.Equal(40, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));
    }

    [Fact]
    public void What_a_working_save_carried_is_no_longer_unsaved()
    {
        var store = SettingsStore.Open(_dir.Path, _log);
        store.SetInt("coins", 1);
        // Keys are listed from the moment they change until a save that carried them succeeds.
        Assert.Equal(["coins"], store.UnsavedKeys);
        Assert.True(store.FlushAndWait());
        Assert.Empty(store.UnsavedKeys);
        store.SetInt("coins", 2);
        Assert.True(store.SaveForQuit());
        Assert.Empty(store.UnsavedKeys);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task A_flush_returns_before_the_disk_is_written_and_its_task_says_when_the_values_are_durable()
    {
        var store = SettingsStore.Open(_dir.Path, _log);
        using var hold = new ManualResetEventSlim();
        // The hook runs before the worker writes, so the test can hold the disk work for as long
        // as it likes.
        store.BeforeWrite = () => hold.Wait();

        store.SetInt("coins", 1);
        var first = store.Flush();
        store.SetInt("coins", 2);
        var second = store.Flush();
        store.SetInt("coins", 3);
        var third = store.Flush();

        // The frame goes on while the worker is held: nothing is on disk and nothing says so.
        Assert.False(first.IsCompleted || second.IsCompleted || third.IsCompleted);
        // Clean here means handed over, not written; only the tasks tell when the values are on
        // disk.
        Assert.False(store.IsDirty);
        Assert.Empty(_dir.Names());

        // Quitting waits for the last write: the engine's quit does not return while it is held.
        using var engine = new Engine(new EngineOptions { Log = _log, Store = store });
        // Quit blocks while the worker is held, so it runs on another thread; called directly it
        // would keep this test from reaching hold.Set.
        var quit = Task.Run(engine.Quit, TestContext.Current.CancellationToken);
        // The delay must be the task that finishes first. If Quit returned within 200 ms, it did
        // not wait for the write.
        Assert.NotSame(quit, await Task.WhenAny(quit, Task.Delay(200, TestContext.Current.CancellationToken)));

        // The worker has to be released before quit is awaited, or the two would wait for each
        // other.
        hold.Set();
        await quit;
        Assert.True(await first && await second && await third);
        // The flushes were queued with 1, 2 and 3, so the newest value must be the one left in the
        // file.
        Assert.Equal(3, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));
        Assert.Empty(_log.Lines);
    }

    private sealed class SnapshotComparer : IEqualityComparer<(string Key, object Value)>
    {
        public static readonly SnapshotComparer Instance = new();

        /// <summary>
        /// Floats are equal only if their bits are, which tells -0 from 0; other values, and pairs
        /// of different types, go through the ordinary Equals.
        /// </summary>
        public bool Equals((string Key, object Value) x, (string Key, object Value) y) =>
            x.Key == y.Key && (x.Value is float a && y.Value is float b
                ? BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b)
                : Equals(x.Value, y.Value));

        /// <summary>
        /// Hashing the key alone is enough: equal entries have equal keys, so their hashes agree
        /// even though floats are compared in a special way.
        /// </summary>
        public int GetHashCode((string Key, object Value) obj) => obj.Key.GetHashCode(StringComparison.Ordinal);
    }
}
