using System.Text;
using System.Text.Json;
using Busway.Platform.Diagnostics;
using Busway.Platform.Storage;

namespace Busway.Game.Puzzle.Levels;

/// <summary>
/// Reads puzzle level files and checks them. A bad file gives one error naming the file, the
/// entry and the field; the level is left out and everything else goes on.
/// </summary>
public static class PuzzleLevelLoader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Where the shipped levels are copied next to the program.</summary>
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Content", "Puzzle");

    /// <summary>The shipped level files, in name order.</summary>
    public static IReadOnlyList<string> ShippedLevelFiles() => LevelFiles(ShippedDirectory);

    public static IReadOnlyList<string> LevelFiles(string directory) =>
        Directory.Exists(directory)
            ? [.. Directory.GetFiles(directory, "*.json").OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal)]
            : [];

    public static PuzzleLevelResult Load(string path, PuzzleLevelCheck check = PuzzleLevelCheck.Playable)
    {
        var name = Path.GetFileName(path);
        string json;
        try
        {
            if (FileKind.NotARegularFile(path) is { } what)
            {
                return PuzzleLevelResult.Failed(new PuzzleLevelError(name, string.Empty, string.Empty, $"is {what}, not a level file"));
            }

            var bytes = File.ReadAllBytes(path);
            if (JsonText.FindBadUtf8(bytes) is { } bad)
            {
                return PuzzleLevelResult.Failed(new PuzzleLevelError(name, string.Empty, string.Empty, bad));
            }

            // An editor's byte-order mark is not part of the level.
            json = StrictUtf8.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PuzzleLevelResult.Failed(new PuzzleLevelError(name, string.Empty, string.Empty, $"cannot be read ({e.Message})"));
        }

        return Parse(json, name, check);
    }

    public static PuzzleLevelResult Parse(string json, string fileName, PuzzleLevelCheck check = PuzzleLevelCheck.Playable)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (UnreadableText(json) is { } bad)
        {
            return PuzzleLevelResult.Failed(new PuzzleLevelError(fileName, string.Empty, string.Empty, bad));
        }

        PuzzleLevelData data;
        try
        {
            data = PuzzleLevelReader.Read(json, fileName);
        }
        catch (PuzzleLevelException e)
        {
            return PuzzleLevelResult.Failed(e.Error);
        }

        var error = PuzzleLevelValidator.Validate(data, fileName, check);
        return error is null ? PuzzleLevelResult.Ok(data) : PuzzleLevelResult.Failed(error);
    }

    /// <summary>
    /// A text such as "\ud800" (half a character) reads as JSON but fails when the level asks
    /// for it; such a file is bad input like any other, named here before the level is read.
    /// </summary>
    private static string? UnreadableText(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return JsonText.FindUnreadableText(doc.RootElement);
        }
        catch (JsonException)
        {
            // Not JSON at all: the reader says where.
            return null;
        }
    }

    /// <summary>The first fault of a level held in memory (after the editor changed it), or null.</summary>
    public static PuzzleLevelError? Validate(PuzzleLevelData data, string fileName, PuzzleLevelCheck check = PuzzleLevelCheck.Playable) =>
        PuzzleLevelValidator.Validate(data, fileName, check);

    /// <summary>The level as it is written to a file: every field, fixed order, small entries on one line.</summary>
    public static string ToJson(PuzzleLevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return PuzzleLevelWriter.Write(data);
    }

    /// <summary>Writes the level beside the old file first and then replaces it, so a failed write never leaves half a level.</summary>
    public static void Save(PuzzleLevelData data, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(ToJson(data));
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    /// <summary>Loads every level of a folder; a bad one is logged (one error line) and left out.</summary>
    public static IReadOnlyList<(string Path, PuzzleLevelData Data)> LoadDirectory(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var levels = new List<(string, PuzzleLevelData)>();
        var files = LevelFiles(directory);

        // The files are read and checked side by side (each on its own), which takes most of
        // the wait out of the game's start; what they say is reported in file order.
        var results = new PuzzleLevelResult[files.Count];
        Parallel.For(0, files.Count, i => results[i] = Load(files[i]));
        for (var i = 0; i < files.Count; i++)
        {
            var path = files[i];
            var result = results[i];
            if (result.IsValid)
            {
                levels.Add((path, result.Data!));
            }
            else
            {
                log.Error($"Puzzle level left out: {result.Error}");
            }
        }

        return levels;
    }
}
