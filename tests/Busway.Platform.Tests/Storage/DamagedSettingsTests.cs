/*
 * Puts damaged or unreadable things where the settings store expects its file or its backup, and
 * checks how the store recovers. Most tests write into a temporary folder, open the store on it,
 * then compare the values, the log lines and the names left in the folder. A file that cannot be
 * read as a whole is moved aside and the backup or the defaults take over, while a single bad
 * value costs only its own key and leaves a copy of the file. Flushing and opening again with a
 * fresh log shows whether the repair lasts. AssertSetAside holds the shared checks on a kept copy.
 */
using System.Text;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Platform.Tests.Storage;

public sealed class DamagedSettingsTests : IDisposable
{
    /// <summary>
    /// None of the damaged samples holds 40 coins, so reading 40 proves that the value came from
    /// this text.
    /// </summary>
    private const string SoundBackup = """{"version":1,"values":{"coins":{"int":40},"name":{"string":"Ana"}}}""";

    private readonly TempFolder _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Kinds of damage, with a fragment the error line must carry to say what was wrong.</summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "truncated JSON", """{"version":1,"values":{"coins":{"int":1""", "line 1, position" },
        { "not JSON", "coins=100\nvolume=0.5\n", "line 1, position 1" },
        { "wrong shape", """[{"coins":100}]""", "wrong shape" },
        { "empty file", "", "empty" },
        { "error on line 3", "{\n  \"version\": 1,\n  \"values\": { \"a\": {\"int\": 1}, }\n}", "line 3, position" },
        { "values twice", """{"version":1,"values":{"coins":{"int":1}},"values":{}}""", "\"values\" appears twice at the top level" },
        { "a key twice", """{"version":1,"values":{"coins":{"int":1},"coins":{"int":2}}}""", "\"coins\" appears twice in \"values\"" },
        { "half a character in a text", """{"version":1,"values":{"name":{"string":"\ud800"}}}""", "\"\\ud800\" in \"values.name.string\" is not valid text" },
        { "half a character in a key", """{"version":1,"values":{"\udc00x":{"int":1}}}""", "\"\\udc00x\"" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string kind, string content, string problem)
    {
        // The kind only labels the case in the test results; the discard marks it as unused on
        // purpose.
        _ = kind;
        File.WriteAllText(_dir.File("settings.json"), content);
        File.WriteAllText(_dir.File("settings.json.bak"), SoundBackup);

        // The whole recovery happens during Open: reading, setting aside, falling back to the
        // backup and logging.
        var store = SettingsStore.Open(_dir.Path, _log);

        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal("Ana", store.GetString("name"));
        // One line has to carry the path, the problem, the fallback and the name of the kept copy,
        // so a second line would fail this test.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(_dir.File("settings.json"), line.Text);
        Assert.Contains(problem, line.Text);
        Assert.Contains("using the backup settings.json.bak", line.Text);
        AssertSetAside("settings.json.damaged-", content, line.Text);

        // The next flush puts a sound settings.json back; the following start is clean.
        Assert.True(store.FlushAndWait());
        // A fresh log keeps the error of the first opening out of the check for a clean start.
        var again = new Log();
        Assert.Equal(40, SettingsStore.Open(_dir.Path, again).GetInt("coins"));
        Assert.Empty(again.Lines);
    }

    /// <summary>What stands at settings.json instead of settings text, with a fragment the error line must carry.</summary>
    public static TheoryData<string, string> NotSettingsText => new()
    {
        { "raw 0xFF in a text", "byte 0xFF at line 1, position 43 is not UTF-8" },
        { "raw 0xFF in a key", "byte 0xFF at line 2, position 2 is not UTF-8" },
        { "a named pipe", "it is a named pipe, not a settings file" },
        { "a link to /dev/zero", "it is a character device, not a settings file" },
        { "a folder", "it is a folder, not a settings file" },
        { "a huge file", "larger than 16 MiB" },
    };

    [Theory]
    [MemberData(nameof(NotSettingsText))]
    public async Task What_is_not_settings_text_is_set_aside_without_hanging_and_the_backup_is_used(string kind, string problem)
    {
        // The switch below creates something else at this path for each kind, and the rest of the
        // test is the same for them.
        var path = _dir.File("settings.json");
        switch (kind)
        {
            case "raw 0xFF in a text":
                // Positions count bytes from 1. The text before the bad byte is 42 bytes long,
                // ending in the A, so the error must say position 43.
                File.WriteAllBytes(path, [.. "{\"version\":1,\"values\":{\"name\":{\"string\":\"A"u8, 0xFF, .. "\"}}}"u8]);
                break;
            case "raw 0xFF in a key":
                File.WriteAllBytes(path, [.. "{\"version\":1,\"values\":{\n\""u8, 0xFF, .. "\":{\"int\":1}}}"u8]);
                break;
            case "a named pipe":
                // A pipe without a writer normally blocks whoever opens it for reading, so the
                // store has to check what it is before opening it.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "a link to /dev/zero":
                // The expected text speaks of a character device and not of a link, so the store
                // must judge what the link leads to. The device itself never runs out of bytes.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                // With a file inside, the folder cannot be got rid of by a plain, non-recursive
                // delete.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            default:
                using (var huge = File.Create(path))
                {
                    // Setting the length makes the file one byte too large without writing its
                    // content, so the case stays quick.
                    huge.SetLength(SettingsFile.MaxBytes + 1);
                }

                break;
        }

        File.WriteAllText(_dir.File("settings.json.bak"), SoundBackup);

        // A generous guard so a reader that blocks fails the test instead of hanging it.
        var opening = Task.Run(() => SettingsStore.Open(_dir.Path, _log), TestContext.Current.CancellationToken);
        // WhenAny returns whichever task ended first; if that is the delay, the store is still
        // blocked. The await after it rethrows whatever Open threw.
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken)) == opening, "opening the store hung");
        var store = await opening;

        Assert.Equal(40, store.GetInt("coins"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(path, line.Text);
        Assert.Contains(problem, line.Text);
        Assert.Contains("using the backup settings.json.bak", line.Text);
        // Only the name is checked here. AssertSetAside reads the copy to its end, which would
        // block on the pipe and never finish on the device.
        var setAside = Assert.Single(_dir.Names(), n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal));
        Assert.Contains(setAside, line.Text);
        // The values came from the backup, so this flush has to put a regular settings.json back
        // at the path that was just cleared.
        Assert.True(store.FlushAndWait());
        Assert.Equal(40, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));
    }

    /// <summary>One key's value that cannot be taken as written, what the line says, and what the key reads after.</summary>
    public static TheoryData<string, string, object?> OneBadKey => new()
    {
        { """{"int":2.5}""", "not a whole 32-bit number", 3 },
        { """{"int":1e308}""", "not a whole 32-bit number", int.MaxValue },
        { """{"int":9223372036854775808}""", "not a whole 32-bit number", int.MaxValue },
        { """{"int":-1e400}""", "not a whole 32-bit number", int.MinValue },
        { """{"float":1e39}""", "not a finite 32-bit number", float.MaxValue },
        { """{"bool":true}""", "unknown type \"bool\"", null },
        { """{"int":"many"}""", "not a whole 32-bit number", null },
        { """{"float":"lots"}""", "not a finite 32-bit number", null },
        { """{"string":7}""", "not a JSON string", null },
        { """{"int":1,"float":2}""", "found 2 entries", null },
        { "5", "found a number", null },
    };

    /// <summary>
    /// Numbers that do not fit are brought to the nearest one that does: 2.5 reads 3, 1e308 reads
    /// int.MaxValue, -1e400 reads int.MinValue and 1e39 reads float.MaxValue. A value with no
    /// usable number or text, an unknown type or two entries gives null, meaning the key is
    /// dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneBadKey))]
    public void One_bad_value_costs_only_its_key_and_the_file_as_it_was_is_kept(string value, string why, object? after)
    {
        // With two dollar signs only the doubled braces insert a value, so the single ones stay as
        // JSON.
        var content = $$"""
            {
              "version": 1,
              "values": {
                "bad": {{value}},
                "coins": { "int": 40 },
                "name": { "string": "Ana" }
              }
            }
            """;
        File.WriteAllText(_dir.File("settings.json"), content);

        var store = SettingsStore.Open(_dir.Path, _log);

        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal("Ana", store.GetString("name"));
        // GetStored shows what the store holds whatever its type, and null when the key was left
        // out, which a typed getter would hide behind its default.
        Assert.Equal(after, store.GetStored("bad"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"key \"bad\" in {_dir.File("settings.json")} holds {value.Replace(" ", "", StringComparison.Ordinal)}: ", line.Text);
        Assert.Contains(why, line.Text);
        // The line must tell the two outcomes apart: a value that was adjusted says what it reads
        // now, and one that was dropped says so.
        Assert.Contains(after is null ? "is left out and reads as its default now" : "reads ", line.Text);
        // Here the original is copied, not moved: the copy has the old bytes while settings.json
        // is still in the folder, as the next check shows.
        AssertSetAside("settings.json.damaged-", content, line.Text);
        Assert.Contains("settings.json", _dir.Names());

        // The next save writes the repaired file; the start after it is clean.
        Assert.True(store.IsDirty);
        Assert.True(store.FlushAndWait());
        var again = new Log();
        // The repaired value must come back unchanged. An adjusted 2.5 is now stored as 3, and a
        // dropped key is still absent.
        var reopened = SettingsStore.Open(_dir.Path, again);
        Assert.Empty(again.Lines);
        Assert.Equal(after, reopened.GetStored("bad"));
        Assert.Equal(40, reopened.GetInt("coins"));
    }

    [Fact]
    public void Values_the_game_finds_damaged_are_replaced_with_one_line_each_and_one_kept_copy()
    {
        // This text is well-formed, so Open finds nothing wrong with it. Only the caller knows
        // that coins cannot be negative or that level must be a number.
        const string content = """{"version":1,"values":{"coins":{"int":-5},"level":{"string":"two"},"name":{"string":"Ana"}}}""";
        File.WriteAllText(_dir.File("settings.json"), content);
        var store = SettingsStore.Open(_dir.Path, _log);

        // The call passes the key, the value to use from now on and the reason, which goes into
        // the log line as written.
        store.ReplaceDamaged("coins", 0, "coins cannot be below 0");
        store.ReplaceDamaged("level", 2, "a text where a whole number belongs");

        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal("Ana", store.GetString("name"));
        // Collection demands exactly two lines in this order, so it also shows that Open logged
        // nothing. StartsWith stops before the digits in the copy's name, which differ from run to
        // run.
        Assert.Collection(
            _log.Lines,
            l => Assert.StartsWith($"settings: key \"coins\" in {_dir.File("settings.json")} holds {{\"int\":-5}}: coins cannot be below 0; it reads 0 now (the file as it was is kept as settings.json.damaged-", l.Text),
            l => Assert.StartsWith($"settings: key \"level\" in {_dir.File("settings.json")} holds {{\"string\":\"two\"}}: a text where a whole number belongs; it reads 2 now (the file as it was is kept as settings.json.damaged-", l.Text));
        Assert.All(_log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        // Two values were replaced, yet AssertSetAside accepts only one copy. Its bytes must equal
        // the original text, so it has to hold both old values.
        AssertSetAside("settings.json.damaged-", content, _log.Lines[0].Text);
    }

    [Fact]
    public void A_byte_order_mark_before_the_settings_is_not_damage()
    {
        // The three bytes in front are the UTF-8 byte order mark, which a strict JSON reader would
        // reject at position 1.
        File.WriteAllBytes(_dir.File("settings.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(SoundBackup)]);

        var store = SettingsStore.Open(_dir.Path, _log);

        Assert.Equal(40, store.GetInt("coins"));
        Assert.Empty(_log.Lines);
        // Opening a sound file leaves the folder alone: no copy, no backup and no rewrite.
        Assert.Equal(["settings.json"], _dir.Names());
    }

    [Fact]
    public void A_folder_where_the_backup_goes_is_set_aside_once_and_saving_works()
    {
        File.WriteAllText(_dir.File("settings.json"), SoundBackup);
        // The first flush wants to keep the previous file under this name and finds a folder in
        // the way.
        Directory.CreateDirectory(_dir.File("settings.json.bak"));
        var store = SettingsStore.Open(_dir.Path, _log);

        store.SetInt("coins", 41);
        Assert.True(store.FlushAndWait());
        // A second change and flush show that the backup name is free again. After the first flush
        // the backup holds 40, and after this one it holds 41.
        store.SetInt("coins", 42);
        Assert.True(store.FlushAndWait());

        // The folder is in the way only for the first flush, so two saves must give one line.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        var setAside = Assert.Single(_dir.Names(), n => n.StartsWith("settings.json.bak.damaged-", StringComparison.Ordinal));
        Assert.Contains(setAside, line.Text);
        // The folder is kept as a folder under its new name, not deleted or replaced by a file.
        Assert.True(Directory.Exists(_dir.File(setAside)));
        Assert.Equal(42, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));
        // With the main file gone the store has to read the backup, which holds 41, the value
        // before the last save.
        File.Delete(_dir.File("settings.json"));
        Assert.Equal(41, SettingsStore.Open(_dir.Path, new Log()).GetInt("coins"));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void When_the_backup_is_damaged_too_defaults_are_used_and_both_are_set_aside(string kind, string content, string problem)
    {
        _ = kind;
        // The text stops right after the colon, so it fails as cut-off JSON whichever damage the
        // main file has.
        const string badBackup = "{\"version\":1,\"values\":";
        File.WriteAllText(_dir.File("settings.json"), content);
        File.WriteAllText(_dir.File("settings.json.bak"), badBackup);

        var store = SettingsStore.Open(_dir.Path, _log);

        // The snapshot is empty because nothing is salvaged from either file; the getters then
        // give their defaults.
        Assert.Empty(store.Snapshot());
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(problem, line.Text);
        Assert.Contains("damaged too", line.Text);
        Assert.EndsWith("using defaults", line.Text);
        AssertSetAside("settings.json.damaged-", content, line.Text);
        // The two prefixes do not overlap, since "settings.json.bak.damaged-" does not start with
        // "settings.json.damaged-", so each copy is found by itself.
        AssertSetAside("settings.json.bak.damaged-", badBackup, line.Text);
        // Both files were moved, and opening alone writes no new ones, so the two names stay free
        // until a save.
        Assert.DoesNotContain("settings.json", _dir.Names());
        Assert.DoesNotContain("settings.json.bak", _dir.Names());
    }

    [Fact]
    public void A_damaged_file_without_backup_gives_defaults_and_repeated_damage_never_overwrites_an_earlier_copy()
    {
        File.WriteAllText(_dir.File("settings.json"), "first");
        SettingsStore.Open(_dir.Path, _log);
        // The second opening usually falls within the same second as the first, so a name built
        // from the time alone could repeat.
        File.WriteAllText(_dir.File("settings.json"), "second");
        SettingsStore.Open(_dir.Path, _log);

        Assert.Equal(2, _log.Lines.Count);
        Assert.All(_log.Lines, l => Assert.EndsWith("no backup, using defaults", l.Text));
        var copies = _dir.Names().Where(n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, copies.Length);
        // The contents are sorted before the comparison, so the test does not depend on the order
        // in which the names are listed.
        Assert.Equal(["first", "second"], copies.Select(c => File.ReadAllText(_dir.File(c))).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Expects exactly one entry with the prefix and checks its name, its bytes and its mention in
    /// the log. It reads the copy as a file, so it does not suit folders, pipes or devices.
    /// </summary>
    private void AssertSetAside(string prefix, string originalContent, string logText)
    {
        var name = Assert.Single(_dir.Names(), n => n.StartsWith(prefix, StringComparison.Ordinal));
        // The name ends in eight digits, six digits and possibly one more number, which leaves
        // room for copies made at the same moment.
        Assert.Matches(@"damaged-\d{8}-\d{6}(-\d+)?$", name);
        // Bytes are compared instead of text, because decoding could hide a changed encoding or an
        // added byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes(originalContent), File.ReadAllBytes(_dir.File(name)));
        Assert.Contains(name, logText);
    }
}
