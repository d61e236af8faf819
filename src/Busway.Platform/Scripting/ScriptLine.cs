/*
 * Turns one raw script line into a checked ScriptLine, or into a message that says what is wrong
 * with it. Parse splits the text with Tokenize, looks the first word up in Grammar and then among
 * the feature commands, and runs the check it finds on the remaining words. Arguments stay strings
 * in the record. The runner converts them again when it executes the line and relies on the check
 * having passed, so a check and the conversion that follows it must agree.
 */
using System.Globalization;
using System.Text;
using Busway.Platform.Input;

namespace Busway.Platform.Scripting;

public enum ScriptVerb
{
    Wait,
    WaitFor,
    WaitForLog,
    Click,
    Tap,
    TapObject,
    Key,
    Type,
    ExpectText,
    ExpectNoText,
    ExpectStore,
    ExpectLog,
    Screenshot,
    Dump,
    App,
    Quit,

    /// <summary>A command a feature added (<see cref="ScriptCommands"/>); its name is the line's first word.</summary>
    Extension,
}

/// <summary>One parsed command of a script, with where it came from for messages.</summary>
public sealed record ScriptLine(int Number, string Source, ScriptVerb Verb, IReadOnlyList<string> Args)
{
    /// <summary>The command word as written (what names an <see cref="ScriptVerb.Extension"/>).</summary>
    public string Command { get; init; } = string.Empty;

    public string Text(int i) => Args[i];

    /// <summary>
    /// Throws when the first argument is not a number, so use it just for verbs whose check has
    /// tested that argument, as wait does.
    /// </summary>
    public double Number0 => double.Parse(Args[0], CultureInfo.InvariantCulture);

    public string Where => $"script line {Number}: {Source.Trim()}";

    /// <summary>
    /// Each check returns null for good arguments or a message. Count comes first and ?? stops at
    /// its message, so a[0] and a[1] are not indexed on a list that is too short. Command words are
    /// matched case-sensitively.
    /// </summary>
    private static readonly Dictionary<string, (ScriptVerb Verb, string Usage, Func<IReadOnlyList<string>, string?> Check)> Grammar = new()
    {
        ["wait"] = (ScriptVerb.Wait, "wait SECONDS", a => Count(a, 1) ?? Seconds(a[0])),
        ["wait-for"] = (ScriptVerb.WaitFor, "wait-for \"TEXT\" TIMEOUT", a => Count(a, 2) ?? Seconds(a[1])),
        ["wait-for-log"] = (ScriptVerb.WaitForLog, "wait-for-log \"TEXT\" TIMEOUT", a => Count(a, 2) ?? Seconds(a[1])),
        ["click"] = (ScriptVerb.Click, "click \"LABEL\"", a => Count(a, 1)),
        ["tap"] = (ScriptVerb.Tap, "tap X Y", a => Count(a, 2) ?? Float(a[0]) ?? Float(a[1])),
        ["tap-object"] = (ScriptVerb.TapObject, "tap-object NAME", a => Count(a, 1)),
        ["key"] = (ScriptVerb.Key, "key KEY SECONDS", a => Count(a, 2) ?? KeyName(a[0]) ?? Seconds(a[1])),
        ["type"] = (ScriptVerb.Type, "type \"TEXT\"", a => Count(a, 1)),
        ["expect-text"] = (ScriptVerb.ExpectText, "expect-text \"TEXT\"", a => Count(a, 1)),
        ["expect-no-text"] = (ScriptVerb.ExpectNoText, "expect-no-text \"TEXT\"", a => Count(a, 1)),
        ["expect-store"] = (ScriptVerb.ExpectStore, "expect-store KEY VALUE", a => Count(a, 2)),
        ["expect-log"] = (ScriptVerb.ExpectLog, "expect-log \"TEXT\"", a => Count(a, 1)),
        ["screenshot"] = (ScriptVerb.Screenshot, "screenshot PATH", a => Count(a, 1)),
        ["dump"] = (ScriptVerb.Dump, "dump PATH|-", a => Count(a, 1)),
        ["app"] = (ScriptVerb.App, "app pause|resume", a => Count(a, 1) ?? (a[0] is "pause" or "resume" ? null : $"\"{a[0]}\" is not pause or resume")),
        ["quit"] = (ScriptVerb.Quit, "quit", a => Count(a, 0)),
    };

    /// <summary>
    /// Parses one line. Blank lines and <c>#</c> comments give null with no error; a bad line gives
    /// null with <paramref name="error"/> set.
    /// </summary>
    public static ScriptLine? Parse(int number, string source, out string? error, ScriptCommands? extensions = null)
    {
        error = null;
        var tokens = Tokenize(source, out var tokenError);
        if (tokenError is not null)
        {
            error = $"script line {number}: {source.Trim()}: {tokenError}";
            return null;
        }

        if (tokens.Count == 0)
        {
            return null;
        }

        // Built-in words win: a feature command with the same name is not reached, because the
        // extensions are asked on a miss here.
        if (!Grammar.TryGetValue(tokens[0], out var g))
        {
            if (extensions is not null && extensions.TryGet(tokens[0], out var extra))
            {
                g = (ScriptVerb.Extension, extra.Usage, extra.Check);
            }
        }

        // A miss leaves g as the default tuple, whose Check is null; that marks a word found in
        // neither place.
        if (g.Check is null)
        {
            error = $"script line {number}: {source.Trim()}: unknown command \"{tokens[0]}\"";
            return null;
        }

        var args = tokens.GetRange(1, tokens.Count - 1);
        var problem = g.Check(args);
        if (problem is not null)
        {
            error = $"script line {number}: {source.Trim()}: {problem} (usage: {g.Usage})";
            return null;
        }

        return new ScriptLine(number, source, g.Verb, args) { Command = tokens[0] };
    }

    /// <summary>
    /// Expects a name that KeyName has accepted; Enum.Parse throws on an unknown one.
    /// </summary>
    public static Key ParseKey(string name) => Enum.Parse<Key>(NormaliseKey(name), ignoreCase: true);

    /// <summary>
    /// Maps "5" to "D5". Without the prefix the enum parser would read a digit as the numeric value
    /// of a member, not as its name.
    /// </summary>
    private static string NormaliseKey(string name) =>
        name.Length == 1 && char.IsDigit(name[0]) ? "D" + name : name;

    private static string? Count(IReadOnlyList<string> a, int n) =>
        a.Count == n ? null : $"expected {n} argument{(n == 1 ? string.Empty : "s")}, found {a.Count}";

    /// <summary>
    /// Zero passes; negative numbers, NaN and infinity do not. The invariant culture keeps "0.5"
    /// valid whatever the machine's locale.
    /// </summary>
    private static string? Seconds(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)
            ? null
            : $"\"{s}\" is not a number of seconds";

    /// <summary>
    /// Negative values pass, unlike in Seconds.
    /// </summary>
    private static string? Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? null
            : $"\"{s}\" is not a number";

    private static string? KeyName(string s)
    {
        // "12" is refused because Enum.TryParse would take it as a numeric value; a single digit
        // is let through since NormaliseKey turns it into a name. IsDefined drops parsed values
        // that match no member.
        var ok = (s.Length == 1 || !s.All(char.IsAsciiDigit)) &&
            Enum.TryParse<Key>(NormaliseKey(s), ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k);
        return ok ? null : $"\"{s}\" is not a key name";
    }

    /// <summary>Splits on spaces; double quotes group words, with \" and \\ as escapes inside them; # starts a comment outside quotes.</summary>
    internal static List<string> Tokenize(string line, out string? error)
    {
        error = null;
        var tokens = new List<string>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            // Tested just where a word starts, so a#b stays one word while "a #b" gives a and then
            // a comment.
            if (c == '#')
            {
                break;
            }

            var sb = new StringBuilder();
            // A quote opens a group just at the start of a word: ab"c d" splits into ab"c and d".
            if (c == '"')
            {
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var d = line[i];
                    // A backslash before any other character is kept as it stands, so "a\b" needs
                    // no doubling.
                    if (d == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\'))
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }

                    if (d == '"')
                    {
                        closed = true;
                        i++;
                        break;
                    }

                    sb.Append(d);
                    i++;
                }

                // The words read so far are returned too, so callers must look at the error first.
                if (!closed)
                {
                    error = "a quoted text is not closed";
                    return tokens;
                }
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]))
                {
                    sb.Append(line[i]);
                    i++;
                }
            }

            // A quoted empty text is added as well and counts as an argument.
            tokens.Add(sb.ToString());
        }

        return tokens;
    }
}
