using System.Text.Json;

namespace Busway.Game.City;

/// <summary>
/// Reads a city file's optional <c>sky</c>: <c>{"time": "dusk", "rain": true}</c>, both fields
/// optional (noon, no rain). A fault names the file, the entry <c>sky</c> and the field.
/// </summary>
internal static class CitySkyReader
{
    private const string Entry = "sky";

    // The times as the file spells them.
    private static readonly string[] Names = [.. Enum.GetNames<TimeOfDay>().Select(n => n.ToLowerInvariant())];

    public static CitySky Read(JsonElement root, string file)
    {
        if (!root.TryGetProperty(Entry, out var sky) || sky.ValueKind == JsonValueKind.Null)
        {
            return CitySky.Clear;
        }

        if (sky.ValueKind != JsonValueKind.Object)
        {
            throw CityLevelReader.Fail(file, string.Empty, Entry, $"must be an object like {{\"time\": \"dusk\", \"rain\": false}}, not {Show(sky)}");
        }

        foreach (var p in sky.EnumerateObject())
        {
            if (p.Name is not ("time" or "rain"))
            {
                throw CityLevelReader.Fail(file, Entry, p.Name, "is not a field of the sky (time, rain)");
            }
        }

        var time = TimeOfDay.Noon;
        if (sky.TryGetProperty("time", out var t))
        {
            var text = t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            var at = text is null ? -1 : Array.IndexOf(Names, text);
            if (at < 0)
            {
                throw CityLevelReader.Fail(file, Entry, "time", $"must be one of {string.Join(", ", Names)}, not {Show(t)}");
            }

            time = (TimeOfDay)at;
        }

        var rain = false;
        if (sky.TryGetProperty("rain", out var r))
        {
            rain = r.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw CityLevelReader.Fail(file, Entry, "rain", $"must be true or false, not {Show(r)}"),
            };
        }

        return new CitySky(time, rain);
    }

    /// <summary>How a time is written in a city file.</summary>
    public static string Name(TimeOfDay time) => Names[(int)time];

    private static string Show(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
