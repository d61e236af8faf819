/*
 * Builds the "level" command with its subcommands new, set, run, check and solve, and returns it
 * for a caller to attach. Each subcommand declares its own argument and option objects, and its
 * action reads the parsed values back through those same objects before handing them to a fresh
 * editor. Argument checks that the parser can't express, in set and check, run first: they write
 * to stderr and return the bad-input code without calling the editor.
 */
using System.CommandLine;
using Busway.Game.Puzzle.Editor;
using Busway.Game.Puzzle.Levels;

namespace Busway.Desktop.Cli;

/// <summary>
/// <c>busway level …</c>: the puzzle's level editor on the command line. The work is done by
/// <see cref="LevelEditor"/> (headless, in the game library); this only wires its arguments.
/// </summary>
public static class LevelCommand
{
    public static Command Create(TextWriter stdout, TextWriter stderr)
    {
        var level = new Command("level", "Make, change and check puzzle level files");
        // A local function, so an editor is made only when an action runs, and it writes to the
        // writers given to Create.
        LevelEditor Editor() => new(stdout, stderr);

        var newFile = FileArgument("The level file to create");
        var @new = new Command("new", "Write a fresh level: the controllers' default values, the six colours and a framing camera; nothing built yet") { newFile };
        // The ! holds because FILE takes exactly one value: leaving it out is a parse error, and
        // the action doesn't run.
        @new.SetAction(r => Editor().New(r.GetValue(newFile)!));

        var setFile = FileArgument("The level file to change");
        // The arity counts single words, so 2 to 1000 allows up to 500 pairs. It can't demand an
        // even count; the action checks that. A field with a space in it, such as "GridPart 2,3",
        // must be quoted to arrive as one word.
        var pairs = new Argument<string[]>("FIELD VALUE")
        {
            Description = "One or more pairs. FIELD: a GridCreator, BusManager, Bus or ManagerTimer field by its name (RowCount, spacing, moveDuration, capacity, timeRemaining …), buses[N].capacity, \"GridPart R,C\", layout, camera. VALUE: a number, a colour, x,y,z, true/false; for \"GridPart R,C\" a colour or empty",
            Arity = new ArgumentArity(2, 1000),
        };
        var set = new Command("set", "Change values of a level, all or none") { setFile, pairs };
        set.SetAction(r =>
        {
            var given = r.GetValue(pairs) ?? [];
            // "RowCount 5 spacing" passes the arity with three words; the odd one out is the last,
            // so the message names spacing.
            if (given.Length % 2 != 0)
            {
                stderr.WriteLine($"busway level set: \"{given[^1]}\" has no VALUE; give FIELD VALUE pairs (nothing was changed)");
                return LevelEditor.ExitBadInput;
            }

            // Words 2i and 2i+1 form pair i: "RowCount 5 spacing 2" gives (RowCount, 5), then
            // (spacing, 2). Order and repeated fields are kept as typed.
            var changes = Enumerable.Range(0, given.Length / 2).Select(i => (given[2 * i], given[(2 * i) + 1])).ToList();
            return Editor().Set(r.GetValue(setFile)!, changes);
        });

        var runFile = FileArgument("The level file to build on");
        var operation = new Argument<string>("COMMAND") { Description = "\"Create Grid\", \"Create Bus Line Slots\", \"Remove All Bus Line Slots\", \"Remove Grid\", \"Random Place\", CreateBus or RemoveBus" };
        // Nullable, so that a missing seed (null) stays distinct from an explicit 0.
        var seed = new Option<ulong?>("--seed") { Description = "Seed of \"Random Place\" (default: a fresh one, printed)", HelpName = "N" };
        var run = new Command("run", "Run a level-building command on the level's objects and save the result") { runFile, operation, seed };
        run.SetAction(r => Editor().Run(r.GetValue(runFile)!, r.GetValue(operation)!, r.GetValue(seed)));

        var files = new Argument<string[]>("FILES")
        {
            Description = $"Level files or folders (default: the shipped levels in {PuzzleLevelLoader.ShippedDirectory})",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var careless = new Option<bool>("--careless") { Description = "Also say whether a careless tap order loses" };
        var check = new Command("check", "Validate levels and prove each winnable before its countdown; exit 1 if any is not") { files, careless };
        check.SetAction(r =>
        {
            var given = r.GetValue(files) ?? [];
            // Shipped levels are looked up only when no files were named, so explicit paths work
            // without any shipped ones.
            if (given.Length == 0 && PuzzleLevelLoader.ShippedLevelFiles().Count == 0)
            {
                stderr.WriteLine($"busway level check: no shipped levels in {PuzzleLevelLoader.ShippedDirectory}; name the level files to check");
                return LevelEditor.ExitBadInput;
            }

            // The default is passed as one folder, not as a list of its files.
            return Editor().Check(given.Length > 0 ? given : [PuzzleLevelLoader.ShippedDirectory], r.GetValue(careless));
        });

        var solveFile = FileArgument("The level file to solve");
        var script = new Option<string?>("--script") { Description = "Also write the taps as a script for busway --script (- prints it)", HelpName = "FILE|-" };
        var solve = new Command("solve", "Print a winning sequence of taps, one \"row, column\" per line") { solveFile, script };
        solve.SetAction(r => Editor().Solve(r.GetValue(solveFile)!, r.GetValue(script)));

        level.Subcommands.Add(@new);
        level.Subcommands.Add(set);
        level.Subcommands.Add(run);
        level.Subcommands.Add(check);
        level.Subcommands.Add(solve);
        return level;
    }

    private static Argument<string> FileArgument(string description) => new("FILE") { Description = description };
}
