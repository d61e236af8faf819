/*
 * Checks the analytics service that appends events to a file as JSON lines. Each test works in its
 * own temporary folder, logs events through the service and then reads the files back, looking at
 * line integrity, recovery after an interrupted write and rolling by size.
 */
using System.Text.Json;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services.Analytics;

namespace Busway.Platform.Tests.Services;

/// <summary>Analytics as JSON lines: whole lines only, rolled by size.</summary>
public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share files, and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-analytics-").FullName;
    private readonly Log _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string EventsFile => Path.Combine(_dir, JsonLinesAnalyticsService.FolderName, JsonLinesAnalyticsService.FileName);

    [Fact]
    public void Each_event_is_one_json_line_with_its_text_parameters()
    {
        // The service is disposed before the file is read, so its writes are finished and the file
        // is released.
        using (var service = new JsonLinesAnalyticsService(_dir, _log))
        {
            service.LogEvent("level_start");
            // The quote parameter holds a line break, which must be escaped. Written raw, it would
            // split the event and give three lines instead of two.
            service.LogEvent("reward_claimed", [new("tag", "MAINMENU"), new("coins", "500"), new("quote", "a \"b\"\nc")]);
            Assert.Equal(2, service.EventsSent);
        }

        var lines = File.ReadAllLines(EventsFile);
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("reward_claimed", second.RootElement.GetProperty("name").GetString());
        Assert.Equal("500", second.RootElement.GetProperty("params").GetProperty("coins").GetString());
        Assert.Equal("a \"b\"\nc", second.RootElement.GetProperty("params").GetProperty("quote").GetString());
        Assert.True(DateTimeOffset.TryParse(second.RootElement.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void An_unfinished_line_left_by_a_killed_run_is_cut_before_appending()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EventsFile)!);
        // The second event stops in the middle and has no line break after it, as if the process
        // had died while writing.
        File.WriteAllText(EventsFile, "{\"name\":\"a\",\"params\":{},\"time\":\"t\"}\n{\"name\":\"b\",\"par");
        using (var service = new JsonLinesAnalyticsService(_dir, _log))
        {
            service.LogEvent("c");
        }

        var lines = File.ReadAllLines(EventsFile);
        Assert.Equal(2, lines.Length);
        // The count alone would not prove the cut: appending straight after the fragment also
        // gives two lines, but the second would not parse.
        foreach (var line in lines)
        {
            JsonDocument.Parse(line).Dispose();
        }

        Assert.True(_log.Contains("unfinished event"));
    }

    [Fact]
    public void A_full_file_rolls_over_and_old_files_are_kept_to_a_limit()
    {
        using var service = new JsonLinesAnalyticsService(_dir, _log) { RollBytes = 200 };
        for (var i = 0; i < 60; i++)
        {
            service.LogEvent("puzzle_win", [new("level", i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        }

        var files = Directory.GetFiles(Path.GetDirectoryName(EventsFile)!, "*.jsonl");
        // The extra one is the file still being written, on top of the rolled files that are kept.
        Assert.Equal(JsonLinesAnalyticsService.KeptFiles + 1, files.Length);
        // The limit of 400 leaves room for a file to pass the 200-byte roll size by its last
        // event.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length < 400));
    }
}
