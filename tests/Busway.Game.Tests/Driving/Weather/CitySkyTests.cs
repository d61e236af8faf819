/*
 * Feeds city files with different sky entries to CityLevelReader and checks the sky it returns or
 * the exact error it raises. WithSky makes each input from the first shipped city by replacing
 * only its sky, so the rest of the file stays valid and the outcome depends on that entry. The
 * last test reads the shipped files unchanged and checks what they cover between them.
 */
using System.Text.Json.Nodes;
using Busway.Game.City;
using Busway.Game.Driving.Missions;

namespace Busway.Game.Tests.Driving.Weather;

/// <summary>A city file's time of day and rain: read, checked with the file, entry and field named, and left out by old files.</summary>
public sealed class CitySkyTests
{
    private static string Riverside => File.ReadAllText(CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory)[0]);

    private static string WithSky(JsonNode? sky)
    {
        // The shipped entry is removed first, so null gives a file with no sky field at all,
        // unlike "{}", which gives an empty one.
        var city = JsonNode.Parse(Riverside)!.AsObject();
        city.Remove("sky");
        if (sky is not null)
        {
            city["sky"] = sky;
        }

        return city.ToJsonString();
    }

    /// <summary>
    /// Each message has the file, the path to the field, the rule and the value as written in JSON,
    /// so text is quoted and 3 is not. "Night" is refused because the names are matched by case.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "\"night\"", "town.json: sky: must be an object like {\"time\": \"dusk\", \"rain\": false}, not \"night\"" },
        { "{\"time\": \"evening\"}", "town.json: sky.time: must be one of morning, noon, dusk, night, not \"evening\"" },
        { "{\"time\": \"Night\"}", "town.json: sky.time: must be one of morning, noon, dusk, night, not \"Night\"" },
        { "{\"time\": 3}", "town.json: sky.time: must be one of morning, noon, dusk, night, not 3" },
        { "{\"rain\": \"yes\"}", "town.json: sky.rain: must be true or false, not \"yes\"" },
        { "{\"time\": \"dusk\", \"snow\": true}", "town.json: sky.snow: is not a field of the sky (time, rain)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_sky_that_is_not_one_the_game_knows_is_refused_naming_the_file_entry_and_field(string sky, string expected)
    {
        // Each sky must itself be valid JSON, or the parser would throw here before the reader saw
        // it.
        var e = Assert.Throws<CityLevelException>(() => CityLevelReader.Read(WithSky(JsonNode.Parse(sky)), "town.json", RoadEvents.Rules));
        Assert.Equal(expected, e.Error.ToString());
    }

    /// <summary>
    /// Time and rain default separately: {"rain": true} gives noon with rain, and a missing or
    /// empty sky gives noon without.
    /// </summary>
    [Theory]
    [InlineData(null, TimeOfDay.Noon, false)]
    [InlineData("{}", TimeOfDay.Noon, false)]
    [InlineData("{\"time\": \"morning\"}", TimeOfDay.Morning, false)]
    [InlineData("{\"time\": \"dusk\", \"rain\": true}", TimeOfDay.Dusk, true)]
    [InlineData("{\"rain\": true}", TimeOfDay.Noon, true)]
    [InlineData("{\"time\": \"night\", \"rain\": false}", TimeOfDay.Night, false)]
    public void A_sky_is_read_and_a_file_without_one_is_a_clear_noon_as_before(string? sky, TimeOfDay time, bool rain)
    {
        var level = CityLevelReader.Read(WithSky(sky is null ? null : JsonNode.Parse(sky)), "town.json", RoadEvents.Rules);
        Assert.Equal(new CitySky(time, rain), level.Sky);
        // The lights follow the hour alone, so rain at noon leaves them off.
        Assert.Equal(time is TimeOfDay.Dusk or TimeOfDay.Night, level.Sky.LightsOn);
    }

    [Fact]
    public void The_six_cities_are_driven_at_every_hour_and_one_of_them_in_the_rain()
    {
        var skies = CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory)
            .Select(f => CityLevelReader.Read(File.ReadAllText(f), Path.GetFileName(f), RoadEvents.Rules).Sky)
            .ToList();
        // Sets ignore order and repeats, so several cities may share an hour as long as none is
        // missing.
        Assert.Equal(Enum.GetValues<TimeOfDay>().ToHashSet(), skies.Select(s => s.Time).ToHashSet());
        Assert.Contains(skies, s => s.Rain);

        // The rain of level 1 comes after its mission: its file does not bring it from the start.
        Assert.False(skies[1].Rain);
    }
}
