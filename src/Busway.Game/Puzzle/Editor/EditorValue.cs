/*
 * Turns typed text into whole numbers, floats, booleans, colours and positions, and writes floats
 * and positions back as text. The parsers keep no state and can be called in any order; a caller
 * must check for a null return before using the out value, because a refused number can still be
 * left in it. Numbers are read and written with the invariant culture, so the decimal sign is a
 * dot on every machine and the comma stays free to separate coordinates.
 */
using System.Globalization;
using System.Numerics;
using Busway.Game.Common;

namespace Busway.Game.Puzzle.Editor;

/// <summary>
/// Reads the VALUE of <c>busway level set</c>. Every parser returns null on success and a short
/// reason otherwise, so the command can say what it expected without throwing.
/// </summary>
internal static class EditorValue
{
    /// <summary>
    /// Both limits are allowed values. A number too big for an int fails the parse, so it is
    /// reported as not whole rather than out of range.
    /// </summary>
    public static string? Int(string text, int min, int max, out int value)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return $"\"{text}\" is not a whole number";
        }

        return value < min || value > max ? $"{value} is out of range; use {min} to {max}" : null;
    }

    public static string? Float(string text, float min, float max, out float value)
    {
        // NaN compares false with both limits and would pass the range check below, so non-finite
        // results are refused here.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
        {
            return $"\"{text}\" is not a number";
        }

        return value < min || value > max
            ? $"{value.ToString(CultureInfo.InvariantCulture)} is out of range; use {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}"
            : null;
    }

    public static string? Bool(string text, out bool value)
    {
        switch (text.ToLowerInvariant())
        {
            case "true" or "yes" or "on" or "1":
                value = true;
                return null;
            case "false" or "no" or "off" or "0":
                value = false;
                return null;
            default:
                value = false;
                return $"\"{text}\" is not true or false";
        }
    }

    /// <summary>A colour by name (any case) or by its number 0 to 5.</summary>
    public static string? Colour(string text, out ColorType value)
    {
        // Digits are tried before names because Enum.TryParse accepts digits too; this way an
        // undefined number such as 9 gets the message about numbers.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            value = (ColorType)n;
            return Enum.IsDefined(value) ? null : $"{n} is not a colour number; use 0 to 5";
        }

        if (Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value))
        {
            return null;
        }

        return $"\"{text}\" is not a colour; use one of {string.Join(", ", Enum.GetNames<ColorType>())}";
    }

    /// <summary>A position written "x,y,z" (spaces allowed after the commas).</summary>
    public static string? Vector(string text, out Vector3 value)
    {
        value = default;
        var parts = text.Split(',');
        if (parts.Length != 3)
        {
            return $"\"{text}\" is not a position; write x,y,z such as 0,0,1.5";
        }

        Span<float> v = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
            {
                return $"\"{text}\" is not a position; \"{parts[i].Trim()}\" is not a number";
            }
        }

        // Assigned only once all three parts have parsed, so a failure such as "1,2,x" leaves the
        // zero vector, never a partial position.
        value = new Vector3(v[0], v[1], v[2]);
        return null;
    }

    /// <summary>
    /// Keeps at most three decimals and drops trailing zeros: 1.5 gives "1.5", 2 gives "2" and
    /// 0.0004 gives "0".
    /// </summary>
    public static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Vector can read this text back, to the three decimals kept.
    /// </summary>
    public static string Format(Vector3 v) => $"{Format(v.X)},{Format(v.Y)},{Format(v.Z)}";
}
