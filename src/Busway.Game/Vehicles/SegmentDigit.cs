using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>
/// One digit of a dashboard's segment display: seven bars, each with a material of its own that
/// glows when the bar is lit and is a faint shadow of it when not (as on a real display, and
/// switching a colour costs nothing where showing and hiding the bars made the engine file them
/// anew). Bars are numbered a to g the usual way (a top, b upper right, c lower right, d bottom,
/// e lower left, f upper left, g middle) as bits 0 to 6 of a pattern.
/// </summary>
public sealed class SegmentDigit(Material[] bars, Color lit)
{
    /// <summary>The pattern shown for a blank place.</summary>
    public const int Blank = 0;

    // 0 to 9, then the two letters a gear needs.
    private static readonly int[] Digits = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];
    private const int LetterR = 0x50;
    private const int LetterN = 0x54;

    private readonly Material[] _bars = bars.Length == 7 ? bars : throw new ArgumentException("a segment digit has seven bars", nameof(bars));
    private readonly Color _unlit = Color.Lerp(new Color(0.04f, 0.045f, 0.05f), lit, 0.12f);

    /// <summary>The pattern lit now.</summary>
    public int Pattern { get; private set; } = -1;

    /// <summary>What the lit bars read as: a digit, 'r', 'n', ' ' for none, '?' for anything else.</summary>
    public char Reads => Read(Pattern);

    public static int PatternOf(char c) => c switch
    {
        >= '0' and <= '9' => Digits[c - '0'],
        'r' or 'R' => LetterR,
        'n' or 'N' => LetterN,
        _ => Blank,
    };

    public static char Read(int pattern)
    {
        if (pattern <= 0)
        {
            return ' ';
        }

        var d = Array.IndexOf(Digits, pattern);
        return d >= 0 ? (char)('0' + d) : pattern == LetterR ? 'r' : pattern == LetterN ? 'n' : '?';
    }

    /// <summary>Lights the bars of <paramref name="c"/>.</summary>
    public void Show(char c)
    {
        var pattern = PatternOf(c);
        if (pattern == Pattern)
        {
            return;
        }

        for (var i = 0; i < 7; i++)
        {
            var on = (pattern & (1 << i)) != 0;
            _bars[i].MainColor = on ? lit : _unlit;
            _bars[i].Emission = on ? 1f : 0f;
        }

        Pattern = pattern;
    }
}
