/*
 * Exercises the sinks a Log forwards its lines to: a size-limited file that rolls over, and a
 * writer for standard error. Files are read back while the sink is still open, so lines have to
 * reach the disk without waiting for Dispose. The failure test shows that a broken sink must not
 * disturb the log itself.
 */
using Busway.Platform.Diagnostics;
using Busway.Platform.Tests.Storage;

namespace Busway.Platform.Tests.Diagnostics;

public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder,
    /// removed by Dispose afterwards.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void File_log_rolls_over_at_its_size_limit_keeping_one_old_file()
    {
        var log = new Log();
        // Forty lines of about 45 bytes come to some 1800 bytes, several times this limit. The log
        // therefore rolls more than once, and older content has to be dropped to leave two files.
        using var sink = FileLogSink.InDataDirectory(_dir.Path, maxBytes: 300);
        log.AddSink(sink);
        for (var i = 0; i < 40; i++)
        {
            log.Write(i % 2 == 0 ? LogLevel.Info : LogLevel.Error, $"line {i:D2} ünï");
        }

        Assert.Equal(["busway.log", "busway.log.1"], _dir.Names());
        var current = File.ReadAllLines(_dir.File("busway.log"));
        var previous = File.ReadAllLines(_dir.File("busway.log.1"));
        // The limit counts bytes, not characters: ü and ï take two bytes each in UTF-8, so
        // counting characters would overshoot.
        Assert.All(new[] { "busway.log", "busway.log.1" }, f => Assert.InRange(new FileInfo(_dir.File(f)).Length, 1, 300));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} error: line 39 ünï$", current[^1]);
        Assert.EndsWith(" info: line 38 ünï", current[^2]);
        // No line is lost at the roll-over: the old file ends where the new one starts.
        var all = previous.Concat(current).Select(l => int.Parse(l.Split("line ")[1][..2], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The surviving numbers must run without a gap up to 39. If 12 lines survive, they must be
        // 28 to 39.
        Assert.Equal(Enumerable.Range(40 - all.Length, all.Length), all);
    }

    [Fact]
    public void One_enormous_line_is_cut_so_the_file_keeps_its_size_limit()
    {
        var log = new Log();
        using var sink = FileLogSink.InDataDirectory(_dir.Path);
        log.AddSink(sink);

        log.Error("script line 1: " + new string('x', 5_000_000));
        log.Info("after");

        Assert.InRange(new FileInfo(_dir.File("busway.log")).Length, 1, FileLogSink.DefaultMaxBytes);
        var lines = File.ReadAllLines(_dir.File("busway.log"));
        // The count is of the message before cutting: 15 characters of prefix plus 5000000.
        Assert.EndsWith("(cut: the line had 5000015 characters)", lines[0]);
        Assert.EndsWith(" info: after", lines[1]);
    }

    [Fact]
    public void A_file_log_that_cannot_be_written_goes_quiet_instead_of_throwing()
    {
        // A plain file standing where the folder should be makes the path unusable whatever rights
        // the user has.
        File.WriteAllText(_dir.File("not-a-folder"), "");
        var log = new Log();
        using var sink = new FileLogSink(Path.Combine(_dir.File("not-a-folder"), "busway.log"));
        log.AddSink(sink);

        log.Info("first");
        log.Error("second");
        log.Flush();

        Assert.True(sink.Failed);
        // The log still keeps both lines in memory after the sink has failed.
        Assert.Equal(["first", "second"], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Stderr_lines_carry_the_level_and_the_text_exactly()
    {
        // A fixed line ending keeps the expected text the same on every platform.
        var writer = new StringWriter { NewLine = "\n" };
        var log = new Log();
        log.AddSink(new StderrLogSink(writer));

        log.Info("Level Loaded: 3");
        // The text's own spaces must survive, so with the separator there are three spaces after
        // "error:" in the expected output.
        log.Error("  spaced  ");

        Assert.Equal("info: Level Loaded: 3\nerror:   spaced  \n", writer.ToString());
    }
}
