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

    public double Number0 => double.Parse(Args[0], CultureInfo.InvariantCulture);

    /// <summary>The longest wait, time-out or key hold a script may ask for: an hour.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>How much of a line or a text a message shows.</summary>
    public const int ShownChars = 120;

    public string Where => $"script line {Number}: {Shown(Source.Trim())}";

    private static readonly Dictionary<string, Key> KeyNames = BuildKeyNames();

    private static readonly Dictionary<string, (ScriptVerb Verb, string Usage, Func<IReadOnlyList<string>, string?> Check)> Grammar = new()
    {
        ["wait"] = (ScriptVerb.Wait, "wait SECONDS", a => Count(a, 1) ?? Seconds(a[0])),
        ["wait-for"] = (ScriptVerb.WaitFor, "wait-for \"TEXT\" TIMEOUT", a => Count(a, 2) ?? Seconds(a[1])),
        ["wait-for-log"] = (ScriptVerb.WaitForLog, "wait-for-log \"TEXT\" TIMEOUT", a => Count(a, 2) ?? Seconds(a[1])),
        ["click"] = (ScriptVerb.Click, "click \"LABEL\" [TIMEOUT]", a => Count(a, 1, 2) ?? (a.Count == 2 ? Seconds(a[1]) : null)),
        ["tap"] = (ScriptVerb.Tap, "tap X Y", a => Count(a, 2) ?? Float(a[0]) ?? Float(a[1])),
        ["tap-object"] = (ScriptVerb.TapObject, "tap-object NAME", a => Count(a, 1)),
        ["key"] = (ScriptVerb.Key, "key KEY SECONDS", a => Count(a, 2) ?? KeyName(a[0]) ?? Seconds(a[1])),
        ["type"] = (ScriptVerb.Type, "type \"TEXT\"", a => Count(a, 1)),
        ["expect-text"] = (ScriptVerb.ExpectText, "expect-text \"TEXT\"", a => Count(a, 1)),
        ["expect-no-text"] = (ScriptVerb.ExpectNoText, "expect-no-text \"TEXT\"", a => Count(a, 1)),
        ["expect-store"] = (ScriptVerb.ExpectStore, "expect-store KEY VALUE", a => Count(a, 2)),
        ["expect-log"] = (ScriptVerb.ExpectLog, "expect-log \"TEXT\"", a => Count(a, 1)),
        ["screenshot"] = (ScriptVerb.Screenshot, "screenshot PATH", a => Count(a, 1) ?? FilePath(a[0])),
        ["dump"] = (ScriptVerb.Dump, "dump PATH|-", a => Count(a, 1) ?? (a[0] == "-" ? null : FilePath(a[0]))),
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
        var shown = Shown(source.Trim());
        if (tokenError is not null)
        {
            error = $"script line {number}: {shown}: {tokenError}";
            return null;
        }

        if (tokens.Count == 0)
        {
            return null;
        }

        if (!Grammar.TryGetValue(tokens[0], out var g))
        {
            if (extensions is not null && extensions.TryGet(tokens[0], out var extra))
            {
                g = (ScriptVerb.Extension, extra.Usage, extra.Check);
            }
        }

        if (g.Check is null)
        {
            error = $"script line {number}: {shown}: unknown command \"{Shown(tokens[0], 40)}\"";
            return null;
        }

        var args = tokens.GetRange(1, tokens.Count - 1);
        var problem = g.Check(args);
        if (problem is not null)
        {
            error = $"script line {number}: {shown}: {problem} (usage: {g.Usage})";
            return null;
        }

        return new ScriptLine(number, source, g.Verb, args) { Command = tokens[0] };
    }

    /// <summary>A key by its name (any case) or a digit; call after the line was checked.</summary>
    public static Key ParseKey(string name) => KeyNames[name];

    /// <summary>
    /// A text as a message may show it: control characters, lone surrogates and invisible
    /// format characters escaped (a script line can hold anything, even terminal escape
    /// sequences), and cut to <paramref name="max"/> characters.
    /// </summary>
    public static string Shown(string text, int max = ShownChars)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        var i = 0;
        for (; i < text.Length && sb.Length < max; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
            {
                sb.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
            }
            else
            {
                sb.Append(c);
            }
        }

        return i < text.Length ? $"{sb}… ({text.Length} characters)" : sb.ToString();
    }

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                names[key.ToString()] = key;
            }
        }

        for (var d = 0; d <= 9; d++)
        {
            names[d.ToString(CultureInfo.InvariantCulture)] = Enum.Parse<Key>($"D{d}");
        }

        return names;
    }

    private static string? Count(IReadOnlyList<string> a, int n) =>
        a.Count == n ? null : $"expected {n} argument{(n == 1 ? string.Empty : "s")}, found {a.Count}";

    private static string? Count(IReadOnlyList<string> a, int least, int most) =>
        a.Count >= least && a.Count <= most ? null : $"expected {least} or {most} arguments, found {a.Count}";

    private static string? Seconds(string s)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v))
        {
            return $"\"{Shown(s, 40)}\" is not a number of seconds";
        }

        if (v < 0)
        {
            return $"\"{Shown(s, 40)}\" is negative; give a number of seconds from 0 to {MaxSeconds}";
        }

        return v > MaxSeconds ? $"\"{Shown(s, 40)}\" is more than {MaxSeconds} seconds, the longest a script may wait" : null;
    }

    private static string? Float(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v))
        {
            return $"\"{Shown(s, 40)}\" is not a number";
        }

        return float.IsFinite(v) ? null : $"\"{Shown(s, 40)}\" is too large a number";
    }

    private static string? KeyName(string s) =>
        KeyNames.ContainsKey(s) ? null : $"\"{Shown(s, 40)}\" is not a key name (keys: A to Z, 0 to 9, F1 to F12, Space, Enter, Escape, the arrows …)";

    private static string? FilePath(string s)
    {
        if (s.Length == 0)
        {
            return "the path is empty";
        }

        if (s.Contains('\0'))
        {
            return $"the path \"{Shown(s, 40)}\" holds a NUL character";
        }

        try
        {
            _ = Path.GetFullPath(s);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return $"the path \"{Shown(s, 40)}\" is not usable: {e.Message}";
        }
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

            if (c == '#')
            {
                break;
            }

            var sb = new StringBuilder();
            if (c == '"')
            {
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var d = line[i];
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

            tokens.Add(sb.ToString());
        }

        return tokens;
    }
}
