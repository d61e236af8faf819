using System.Globalization;
using System.Text.Json;

namespace Busway.Platform.Services.RemoteConfig;

/// <summary>
/// One value as the service hands it out: read as a boolean or a double. Text that reads as
/// neither gives false or 0.0, like the static value.
/// </summary>
public readonly record struct ConfigValue(object? Raw, ValueSource Source)
{
    public bool BooleanValue => Raw switch
    {
        bool b => b,
        double d => d != 0,
        string s => s.Trim().ToLowerInvariant() is "true" or "1" or "yes" or "on",
        _ => false,
    };

    public double DoubleValue => Raw switch
    {
        double d => d,
        bool b => b ? 1 : 0,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        _ => 0.0,
    };

    public string StringValue => Raw switch
    {
        null => string.Empty,
        bool b => b ? "true" : "false",
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(Raw, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    /// <summary>A JSON value of the document as the value kept: a boolean, a number or text.</summary>
    internal static object? FromJson(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => e.GetRawText(),
    };

    /// <summary>A default as registered by the game (a boxed bool, a number or text).</summary>
    internal static object? FromDefault(object? value) => value switch
    {
        null or bool or string => value,
        double d => d,
        float f => (double)f,
        int i => (double)i,
        long l => (double)l,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };
}
