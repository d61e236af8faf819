using System.Text;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Platform.Tests.Storage;

public sealed class DamagedSettingsTests : IDisposable
{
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
        { "wrong value type", """{"version":1,"values":{"coins":{"int":"many"}}}""", "\"coins\"" },
        { "unknown type", """{"version":1,"values":{"coins":{"bool":true}}}""", "\"bool\"" },
        { "empty file", "", "empty" },
        { "error on line 3", "{\n  \"version\": 1,\n  \"values\": { \"a\": {\"int\": 1}, }\n}", "line 3, position" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string kind, string content, string problem)
    {
        _ = kind;
        File.WriteAllText(_dir.File("settings.json"), content);
        File.WriteAllText(_dir.File("settings.json.bak"), SoundBackup);

        var store = SettingsStore.Open(_dir.Path, _log);

        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal("Ana", store.GetString("name"));
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(_dir.File("settings.json"), line.Text);
        Assert.Contains(problem, line.Text);
        Assert.Contains("using the backup settings.json.bak", line.Text);
        AssertSetAside("settings.json.damaged-", content, line.Text);

        // The next flush puts a sound settings.json back; the following start is clean.
        store.Flush();
        var again = new Log();
        Assert.Equal(40, SettingsStore.Open(_dir.Path, again).GetInt("coins"));
        Assert.Empty(again.Lines);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void When_the_backup_is_damaged_too_defaults_are_used_and_both_are_set_aside(string kind, string content, string problem)
    {
        _ = kind;
        const string badBackup = "{\"version\":1,\"values\":";
        File.WriteAllText(_dir.File("settings.json"), content);
        File.WriteAllText(_dir.File("settings.json.bak"), badBackup);

        var store = SettingsStore.Open(_dir.Path, _log);

        Assert.Empty(store.Snapshot());
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(problem, line.Text);
        Assert.Contains("damaged too", line.Text);
        Assert.EndsWith("using defaults", line.Text);
        AssertSetAside("settings.json.damaged-", content, line.Text);
        AssertSetAside("settings.json.bak.damaged-", badBackup, line.Text);
        Assert.DoesNotContain("settings.json", _dir.Names());
        Assert.DoesNotContain("settings.json.bak", _dir.Names());
    }

    [Fact]
    public void A_damaged_file_without_backup_gives_defaults_and_repeated_damage_never_overwrites_an_earlier_copy()
    {
        File.WriteAllText(_dir.File("settings.json"), "first");
        SettingsStore.Open(_dir.Path, _log);
        File.WriteAllText(_dir.File("settings.json"), "second");
        SettingsStore.Open(_dir.Path, _log);

        Assert.Equal(2, _log.Lines.Count);
        Assert.All(_log.Lines, l => Assert.EndsWith("no backup, using defaults", l.Text));
        var copies = _dir.Names().Where(n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, copies.Length);
        Assert.Equal(["first", "second"], copies.Select(c => File.ReadAllText(_dir.File(c))).Order(StringComparer.Ordinal));
    }

    private void AssertSetAside(string prefix, string originalContent, string logText)
    {
        var name = Assert.Single(_dir.Names(), n => n.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Matches(@"damaged-\d{8}-\d{6}(-\d+)?$", name);
        Assert.Equal(Encoding.UTF8.GetBytes(originalContent), File.ReadAllBytes(_dir.File(name)));
        Assert.Contains(name, logText);
    }
}
