/*
 * Runs the editing and checking operations on level files. Set and Run share one path: TryLoad
 * reads the file under the Draft check, the change is made in memory, and CheckAndSave validates
 * the result and hands it to Save, so a return before that point leaves the file untouched. New
 * goes straight to Save with default data. Check and the public Solve write no level; both go
 * through the private Solve, which turns a level into a board state for the solver, and then time
 * the winning moves. Results go to the output writer and refusals to the error writer; nothing but
 * those two writers is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;

namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// The level editor behind <c>busway level</c>: make a level file, change its fields, run the
/// level-building commands on its objects, prove levels winnable and print their solutions.
/// Every change loads the file, makes the change, checks the result and writes it back in one
/// step (a temporary file renamed over the old one); a refused change leaves the file as it was.
/// </summary>
/// <remarks>Exit codes: 0 done, 1 a level failed its check, 2 bad input (a file, a field, a value, a command).</remarks>
public sealed class LevelEditor(TextWriter output, TextWriter errors)
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadInput = 2;

    /// <summary>A level whose winning taps, played one at a time, need more than this share of its countdown fails the check.</summary>
    public const double CountdownShareLimit = 1.0;

    /// <summary>Writes a fresh level: the board builder's and bus queue's default values, the six colours, a framing camera, and nothing built yet.</summary>
    public int New(string path)
    {
        var name = Path.GetFileName(path);
        // Save replaces whatever is at the path, so this test is what keeps New from overwriting
        // an existing level.
        if (File.Exists(path))
        {
            return Bad($"{name}: the file already exists; pick another name or delete it first (nothing was changed)");
        }

        // The level takes its name from the file name without its extension; a blank one, as for a
        // file called ".json", becomes "Untitled" in Fresh.
        var data = LevelDefaults.Fresh(Path.GetFileNameWithoutExtension(path));
        return Save(data, path, $"{name}: a new level, {data.GridCreator.RowCount} × {data.GridCreator.ColumnCount} board not built yet; next: level run {Quote(name)} \"Create Grid\", \"Create Bus Line Slots\", CreateBus");
    }

    public int Set(string path, string field, string value) => Set(path, [(field, value)]);

    /// <summary>Changes several values in one go, in order; if any is refused, none is made.</summary>
    public int Set(string path, IReadOnlyList<(string Field, string Value)> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        // Without this an empty list would load the file, write it back and print an empty report.
        if (changes.Count == 0)
        {
            return Bad("level set needs a FIELD and a VALUE");
        }

        if (!TryLoad(path, out var data, out var name))
        {
            return ExitBadInput;
        }

        // Changes go to a clone and build on each other in the order given: ColumnCount 6 followed
        // by "layout centre" centres the board for six columns, while the reverse order centres it
        // for the old count.
        var changed = data.Clone();
        var reports = new List<string>();
        foreach (var (field, value) in changes)
        {
            // The first refusal abandons the clone together with the reports gathered so far, so
            // earlier changes of the same call are dropped too.
            if (SetOne(changed, name, field, value, out var report) is { } refusal)
            {
                return Bad(refusal);
            }

            reports.Add(report);
        }

        // Soundness is judged once, after the last change, so a level may pass through an unsound
        // state between two changes as long as the end result holds together.
        return CheckAndSave(changed, path, name, string.Join(Environment.NewLine, reports.Select(r => $"{name}: {r}")));
    }

    /// <summary>One change on the working copy; returns why it was refused, or null.</summary>
    private static string? SetOne(PuzzleLevelData changed, string name, string field, string value, out string report)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(value);
        string? problem;
        report = string.Empty;
        // The two arranging words are tried first, then the bus and cell patterns, and the field
        // table last, because an unknown name can only be reported once all the other forms have
        // failed to match.
        if (field == "layout")
        {
            problem = value is "centre" or "center" ? null : $"\"{value}\" is not a layout; the only one is: centre";
            if (problem is null)
            {
                LevelDefaults.Centre(changed);
            }

            report = "board and slots centred, camera framed";
        }
        else if (field == "camera" && value == "frame")
        {
            // "camera" with any value but "frame" does not get here; it falls through to the
            // table, which has no field of that bare name, and ends as an unknown field.
            LevelDefaults.FrameCamera(changed);
            problem = null;
            report = $"camera framed at {EditorValue.Format(changed.Camera.Position)}";
        }
        else if (LevelFields.TryParseBusField(field, out var busIndex, out var busFieldName))
        {
            // Building the field before the range check below does no harm: it looks the bus up
            // only when its Get or Set runs, which is in Apply, after the check.
            var busField = LevelFields.BusField(busIndex, busFieldName);
            if (busField is null)
            {
                return $"{name}: {field}: a bus has no field \"{busFieldName}\"; use capacity, seats, ColorType, moveYAmount or duration (nothing was changed)";
            }

            // Indexes start at 0, so a queue of 2 buses takes buses[0] and buses[1] and refuses
            // buses[2]. The pattern admits digits only, so a negative index cannot arrive here.
            if (busIndex >= changed.Buses.Count)
            {
                return $"{name}: {field}: the queue has {changed.Buses.Count} bus{(changed.Buses.Count == 1 ? string.Empty : "es")} (nothing was changed)";
            }

            (problem, report) = Apply(busField, changed, value, field);
        }
        else if (LevelFields.TryParseCellField(field, out var row, out var column, out var cellField))
        {
            (problem, report) = SetCell(changed, row, column, cellField, value);
        }
        else if (LevelFields.Find(field) is { } levelField)
        {
            (problem, report) = Apply(levelField, changed, value, $"{levelField.Owner}.{levelField.Name}");
            // Looked up by the table's own spelling and not the typed one, so "rowcount" still
            // gets the RowCount note. On a refusal the report is discarded by the caller, note
            // included.
            report += Consequence(levelField.Name);
        }
        else
        {
            return $"{name}: there is no field \"{field}\". Fields:{Environment.NewLine}{LevelFields.Help()}";
        }

        return problem is null ? null : $"{name}: {field}: {problem} (nothing was changed)";
    }

    /// <summary>Runs one level-building command on the level's objects and saves what it made.</summary>
    /// <param name="seed">Seed of the random numbers ("Random Place"); a fresh one is taken and printed when null.</param>
    public int Run(string path, string command, ulong? seed = null)
    {
        ArgumentNullException.ThrowIfNull(command);
        // The command is looked up before the file is read, so a mistyped command is reported even
        // when the file is missing or broken.
        var op = LevelBuildingCommand.Find(command);
        if (op is null)
        {
            return Bad($"\"{command}\" is not a level-building command. Commands:{Environment.NewLine}{LevelBuildingCommand.Help()}");
        }

        if (!TryLoad(path, out var data, out var name))
        {
            return ExitBadInput;
        }

        // Without a given seed the system's millisecond tick count serves as one; it is kept in a
        // variable so that the report can print the number that was really used.
        var usedSeed = seed ?? (ulong)Environment.TickCount64;
        PuzzleLevelData changed;
        try
        {
            changed = LevelObjects.Change(data, usedSeed, op.Run);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // These two exception types become a refusal, and returning here skips the save. Any
            // other type passes on to the caller.
            return Bad($"{name}: \"{op.Label}\" failed: {e.Message} (nothing was changed)");
        }

        // Tested by Operation because the command may have been typed by label or by operation
        // name. For the other commands the seed is left out of the report.
        var note = op.Operation == "SetCharacterRandomized" ? $" (seed {usedSeed.ToString(CultureInfo.InvariantCulture)})" : string.Empty;
        return CheckAndSave(changed, path, name, $"{name}: \"{op.Label}\"{note}: {Summary(changed)}");
    }

    /// <summary>
    /// Validates each level and proves it winnable with the solver; one line per level. A level
    /// fails when its file is unsound, no tap order wins, the solver gives up, or the winning
    /// taps played one at a time need more than its countdown.
    /// </summary>
    /// <param name="careless">Also say whether a careless tap order loses.</param>
    public int Check(IReadOnlyList<string> paths, bool careless = false)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var files = new List<string>();
        foreach (var p in paths)
        {
            // Folders and files may be mixed. Duplicates are kept, so a file named both directly
            // and through its folder is checked and counted twice.
            if (Directory.Exists(p))
            {
                var inFolder = PuzzleLevelLoader.LevelFiles(p);
                if (inFolder.Count == 0)
                {
                    // An empty folder stops the whole call before any verdict is printed, even if
                    // the other paths are fine.
                    return Bad($"{p}: the folder holds no level files (*.json)");
                }

                files.AddRange(inFolder);
            }
            else
            {
                files.Add(p);
            }
        }

        // Reached only with an empty list of paths, since an empty folder has already returned
        // above.
        if (files.Count == 0)
        {
            return Bad($"no level files to check (the shipped levels would be in {PuzzleLevelLoader.ShippedDirectory})");
        }

        var failed = 0;
        foreach (var file in files)
        {
            // A file that does not load counts as a failed level here: its error is printed as the
            // verdict and the loop goes on to the next file, whereas Set and Run answer the same
            // problem with ExitBadInput.
            var verdict = CheckOne(file, careless, out var ok);
            output.WriteLine(verdict);
            if (!ok)
            {
                failed++;
            }
        }

        if (files.Count > 1)
        {
            output.WriteLine(failed == 0 ? $"all {files.Count} levels are winnable" : $"{failed} of {files.Count} levels failed");
        }

        return failed == 0 ? ExitOk : ExitFailed;
    }

    /// <summary>Prints a winning tap sequence, one "row, column" per line, and writes it as a script for <c>--script</c>.</summary>
    /// <param name="scriptPath">Where to write the script; "-" prints it after the taps; null writes none.</param>
    public int Solve(string path, string? scriptPath = null)
    {
        // Loaded without the Draft option that TryLoad passes; Draft is what lets the editing
        // commands open a level with nothing built yet.
        var result = PuzzleLevelLoader.Load(path);
        var name = Path.GetFileName(path);
        if (!result.IsValid)
        {
            return Bad(result.Error!.ToString());
        }

        var data = result.Data!;
        var solved = Solve(data, name, out var state, out var why);
        if (solved is null)
        {
            errors.WriteLine(why);
            return ExitFailed;
        }

        foreach (var line in SolutionScript.TapLines(solved.Moves))
        {
            output.WriteLine(line);
        }

        // The state is non-null whenever a solution came back, because the helper leaves it null
        // only when the conversion to a board fails, and then it returns no solution.
        var timed = LevelPlayTime.Time(state!, solved.Moves, data.GridCreator.DistanceBetweenGridParts, data.BusManager.MoveDuration);
        var script = SolutionScript.Write(name, data, timed);
        if (scriptPath == "-")
        {
            output.WriteLine();
            output.Write(script);
        }
        else if (scriptPath is not null)
        {
            try
            {
                TextFile.WriteAtomically(scriptPath, script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The taps have already been printed by now, so a failed script write still leaves
                // the solution on the output, with ExitBadInput as the result.
                return Bad($"{scriptPath}: cannot write the script: {e.Message}");
            }

            // Sent to the error writer so that the output holds nothing but the tap lines and can
            // be piped or redirected.
            errors.WriteLine($"{name}: script written to {scriptPath}");
        }

        return ExitOk;
    }

    /// <summary>The verdict line of one level.</summary>
    private string CheckOne(string file, bool careless, out bool ok)
    {
        // Starts as a failure so that the early returns below need not set it; it turns true only
        // once the level is both solved and within its countdown.
        ok = false;
        var name = Path.GetFileName(file);
        var result = PuzzleLevelLoader.Load(file);
        if (!result.IsValid)
        {
            return result.Error!.ToString();
        }

        var data = result.Data!;
        var solved = Solve(data, name, out var state, out var why);
        if (solved is null)
        {
            return why;
        }

        var timed = LevelPlayTime.Time(state!, solved.Moves, data.GridCreator.DistanceBetweenGridParts, data.BusManager.MoveDuration);
        var seconds = LevelPlayTime.Total(timed, data.BusManager.MoveDuration);
        var countdown = data.Timer.TimeRemaining;
        var taps = solved.Moves.Count(m => m.Kind == PuzzleMoveKind.Tap);
        // Every move that is not a tap is reported as a press of Space: 14 moves with 12 taps give
        // 2 presses.
        var presses = solved.Moves.Count - taps;
        // The comparison is strict, so with a share of 1.0 a solution needing exactly the
        // countdown still passes.
        if (seconds > countdown * CountdownShareLimit)
        {
            return $"{name}: not winnable in time: its {taps} winning taps take about {Whole(seconds)} s played one at a time, the countdown gives {Whole(countdown)} s";
        }

        ok = true;
        var line = $"{name}: winnable in {taps} taps";
        if (presses > 0)
        {
            line += $" and {presses} press{(presses == 1 ? string.Empty : "es")} of Space";
        }

        line += $" (about {Whole(seconds)} s of its {Whole(countdown)} s countdown)";
        if (careless)
        {
            // This only adds words to the line; ok is already true, so a level that a careless
            // order loses still passes.
            line += PuzzleSolver.CarelessOrderLoses(state!, out var loss)
                ? $"; a careless order loses ({loss!.Strategy}, {loss.Moves.Count} moves)"
                : "; no careless order found that loses";
        }

        return line;
    }

    /// <summary>
    /// Returns the winning result, or null with the reason in why. The state is handed back as well
    /// because the callers need it for timing and for the careless-order test.
    /// </summary>
    private static SolveResult? Solve(PuzzleLevelData data, string name, out BoardState? state, out string why)
    {
        try
        {
            state = data.ToBoardState();
        }
        catch (ArgumentException e)
        {
            state = null;
            why = $"{name}: not a puzzle the solver can take: {e.Message}";
            return null;
        }

        var result = new PuzzleSolver().Solve(state);
        switch (result.Verdict)
        {
            case SolveVerdict.Winnable:
                why = string.Empty;
                return result;
            case SolveVerdict.NotWinnable:
                why = $"{name}: not winnable: {result.Reason}";
                return null;
            // Any verdict other than the two above counts as undecided and yields null, so callers
            // treat it as a failure but with different wording.
            default:
                why = $"{name}: undecided: {result.Reason}";
                return null;
        }
    }

    /// <summary>
    /// Changes one cell of the data in place, so it must be given the working copy. An empty field
    /// name means the passenger itself, as in "GridPart 1,3" Red; otherwise the field is the part
    /// after the dot.
    /// </summary>
    private static (string? Problem, string Report) SetCell(PuzzleLevelData data, int row, int column, string field, string value)
    {
        var cell = data.CellAt(row, column);
        var where = GridCreator.CellName(row, column);
        if (cell is null)
        {
            return ($"there is no cell {where} on this board (run \"Create Grid\" first)", string.Empty);
        }

        switch (field)
        {
            case "":
            case "ColorType":
                // "empty" and "none" count only when no field is named; "GridPart 1,3.ColorType"
                // empty goes to the colour parser instead. When this is true the parser is
                // skipped, and the default colour is never written to the cell.
                var empty = field.Length == 0 && value is "empty" or "none";
                ColorType colour = default;
                if (!empty && EditorValue.Colour(value, out colour) is { } notColour)
                {
                    return (field.Length == 0 ? $"{notColour}, or \"empty\"" : notColour, string.Empty);
                }

                var before = Describe(cell);
                // Naming the cell alone decides whether it has a passenger, while ".ColorType"
                // recolours it and keeps it as occupied or as empty as it was.
                var passengerWanted = field.Length == 0 ? !empty : cell.Passenger;
                var changed = LevelObjects.Change(data, 1, level =>
                {
                    var part = LevelObjects.Cell(level, row, column)!;
                    // A passenger goes if it is unwanted or has another colour. Turning a Red
                    // passenger Blue therefore removes it, sets the cell to Blue and then creates
                    // a new one, so the colour has to be set before the creation.
                    if (part.InsideCharacterAi is { } p && (!passengerWanted || p.ColorType != colour))
                    {
                        part.RemoveTheCharacter();
                    }

                    if (!empty)
                    {
                        part.ColorType = colour;
                    }

                    if (passengerWanted)
                    {
                        part.CreateACharacter();
                    }
                });
                CopyInto(changed, data);
                // The cell is looked up again because CopyInto has replaced the list, and the
                // variable above still refers to the old entry.
                return (null, $"{where}: {before} → {Describe(data.CellAt(row, column)!)}");
            case "pipe":
                if (EditorValue.Bool(value, out var pipe) is { } notBool)
                {
                    return (notBool, string.Empty);
                }

                // Existing feeders of the cell are removed first, so "true" given twice still
                // leaves one. The value is parsed before this, so a bad one removes nothing.
                var had = data.Feeders.RemoveAll(f => f.Row == row && f.Column == column) > 0;
                if (pipe)
                {
                    data.Feeders.Add(new FeederData { Row = row, Column = column });
                }

                return (null, $"{where}: {(pipe ? had ? "keeps its feeder" : $"gets a feeder of {cell.Color} passengers" : had ? "loses its feeder" : "has no feeder")}");
            default:
                return ($"a cell has no field \"{field}\"; use \"{where}\" COLOUR|empty, \"{where}.ColorType\" COLOUR or \"{where}.pipe\" true|false", string.Empty);
        }
    }

    /// <summary>
    /// Hands over the lists themselves, not copies, which is fine as long as the source is dropped
    /// afterwards, as SetCell does. Everything else in the target stays as it was.
    /// </summary>
    private static void CopyInto(PuzzleLevelData from, PuzzleLevelData to)
    {
        to.Cells = from.Cells;
        to.Feeders = from.Feeders;
    }

    private static string Describe(CellData cell) => cell.Passenger ? $"{cell.Color} passenger" : $"empty ({cell.Color})";

    /// <summary>
    /// Reads the value back after setting it, so the report shows what was stored and not what was
    /// typed. On a refusal nothing was written and both sides read the same.
    /// </summary>
    private static (string? Problem, string Report) Apply(LevelField field, PuzzleLevelData data, string value, string label)
    {
        var before = field.Get(data);
        var problem = field.Set(data, value);
        return (problem, $"{label}: {before} → {field.Get(data)}");
    }

    /// <summary>
    /// Matches the table's names without their owner. Fields of a queued bus share names such as
    /// "capacity" but never come here, as SetOne handles them in an earlier branch.
    /// </summary>
    private static string Consequence(string field) => field switch
    {
        "RowCount" or "ColumnCount" or "DistanceBetweenGridParts" or "StartTransform" =>
            " (the board follows at the next \"Create Grid\"; \"Remove Grid\" first if it is built)",
        "numberOfBusLineSlots" or "spacing" => " (the slots follow at the next \"Create Bus Line Slots\"; \"Remove All Bus Line Slots\" first to replace them)",
        "RandomCharacterCount" or "RandomCharacterColorType" => " (used by the next \"Random Place\")",
        "ColorType" or "capacity" or "seats" or "moveYAmount" or "duration" => " (given to the next CreateBus; a bus already in the queue is buses[N].…)",
        _ => string.Empty,
    };

    private int CheckAndSave(PuzzleLevelData data, string path, string name, string report)
    {
        var unsound = PuzzleLevelLoader.Validate(data, name, PuzzleLevelCheck.Draft);
        if (unsound is not null)
        {
            // Built cells can contradict a new size, for example RowCount lowered to 3 with a 4 ×
            // 4 board in place, so trouble in the cells gets advice on how to resize.
            var hint = unsound.Entry.StartsWith("cells", StringComparison.Ordinal) ? " (\"Remove Grid\" first to change the board's size)" : string.Empty;
            return Bad($"{name}: refused, the level would not be sound: {unsound.Where}: {unsound.Message}{hint} (nothing was changed)");
        }

        return Save(data, path, report);
    }

    private int Save(PuzzleLevelData data, string path, string report)
    {
        try
        {
            PuzzleLevelLoader.Save(data, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Bad($"{Path.GetFileName(path)}: cannot write the level ({e.Message}); the file is as it was");
        }

        // Printed only after the write succeeded, so a report on the output means the file holds
        // the change.
        output.WriteLine(report);
        return ExitOk;
    }

    /// <summary>
    /// On false the error has already been written and data is null, so callers just return their
    /// exit code. The name is set in both cases.
    /// </summary>
    private bool TryLoad(string path, out PuzzleLevelData data, out string name)
    {
        name = Path.GetFileName(path);
        var result = PuzzleLevelLoader.Load(path, PuzzleLevelCheck.Draft);
        if (!result.IsValid)
        {
            errors.WriteLine(result.Error!.ToString());
            data = null!;
            return false;
        }

        data = result.Data!;
        return true;
    }

    private int Bad(string message)
    {
        errors.WriteLine(message);
        return ExitBadInput;
    }

    /// <summary>"4 × 4 board, 12 passengers (6 Red, 6 Blue), 5 slots, 4 buses (R3 B3 R3 B3), 1 feeder".</summary>
    internal static string Summary(PuzzleLevelData d)
    {
        var passengers = d.Cells.Where(c => c.Passenger).ToList();
        // Ordered by the colour's enum value, so the same level gives the same text whatever order
        // its cells are in.
        var byColour = passengers.GroupBy(c => c.Color).OrderBy(g => g.Key).Select(g => $"{g.Count()} {g.Key}");
        var queue = string.Join(' ', d.Buses.Select(b => $"{BoardText.Letter((ColorType)b.Color)}{b.Capacity}"));
        // The cell count is given beside the size because the two can differ: a fresh level reads
        // "4 × 4 board with 0 cells".
        var text = $"{d.GridCreator.RowCount} × {d.GridCreator.ColumnCount} board with {d.Cells.Count} cells, {passengers.Count} passenger{(passengers.Count == 1 ? string.Empty : "s")}";
        if (passengers.Count > 0)
        {
            text += $" ({string.Join(", ", byColour)})";
        }

        text += $", {d.Slots.Count} slot{(d.Slots.Count == 1 ? string.Empty : "s")}, {d.Buses.Count} bus{(d.Buses.Count == 1 ? string.Empty : "es")}";
        if (d.Buses.Count > 0)
        {
            text += $" ({queue})";
        }

        if (d.Feeders.Count > 0)
        {
            text += $", {d.Feeders.Count} feeder{(d.Feeders.Count == 1 ? string.Empty : "s")}";
        }

        return text;
    }

    /// <summary>
    /// Rounds up, so 100.2 s against a countdown of 100 s prints as 101 and 100 and not as two
    /// equal numbers.
    /// </summary>
    private static string Whole(double seconds) => Math.Ceiling(seconds).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lets the suggested command be pasted as it stands when the file name contains a space.
    /// </summary>
    private static string Quote(string s) => s.Contains(' ', StringComparison.Ordinal) ? $"\"{s}\"" : s;

    internal static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    internal static Log QuietLog() => new();
}
