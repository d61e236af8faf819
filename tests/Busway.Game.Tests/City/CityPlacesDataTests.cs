/*
 * Checks how the city reader treats the optional parts of a city file that describe its place.
 * Both tests start from the shipped Riverside text, edit it as a JSON tree and pass the result to
 * CityLevelReader, so every case is a complete city that differs from a real one in a few fields.
 * The theory expects a CityLevelException whose text names the entry and field at fault. The fact
 * covers the accepting side: absent fields get defaults, and a mountain is let off the street rule
 * that stops a tower.
 */
using System.Text.Json.Nodes;
using Busway.Game.City;

namespace Busway.Game.Tests.City;

/// <summary>What a city file says about its place (style, water, bridges, landmarks, fields): checked with errors that name the entry and the field.</summary>
public sealed class CityPlacesDataTests
{
    /// <summary>
    /// Read once for the class and kept as text, not as a tree, so each case parses its own copy
    /// and no edit can leak into another case.
    /// </summary>
    private static readonly string Riverside = File.ReadAllText(Path.Combine(CityLevelLoader.ShippedDirectory, "level-01-riverside.json"));

    /// <summary>
    /// Riverside with one top-level field replaced. Its roads run along Z at x = ±40 and ±120 and
    /// along X at z = ±40 and ±120; its river runs along X over z = −10..10; [0, −80] is inside a block.
    /// </summary>
    private static string With(string patch)
    {
        // Parsed afresh on every call, because the loop below changes the tree in place.
        var city = JsonNode.Parse(Riverside)!.AsObject();
        foreach (var (key, value) in JsonNode.Parse(patch)!.AsObject())
        {
            // A JsonNode can have only one parent, and this value still belongs to the patch, so
            // assigning it without the clone would throw. The whole field is replaced, not merged:
            // a patch of "bridges": [] removes all of Riverside's bridges while its river stays.
            city[key] = value?.DeepClone();
        }

        return city.ToJsonString();
    }

    /// <summary>
    /// Each patch aims at one fault, and the rest of Riverside must stay valid around it. A fault
    /// may surface on another entry than the patched one: with no bridges left, it is water[0] that
    /// is reported, as the river then covers a street. Positions carry meaning too: [0, -80] is
    /// clear of the roads, while [-40, -80] lies on the road at x = -40. Expected texts ending in
    /// "roads[" stop before the index, so they do not depend on the order of the roads.
    /// </summary>
    [Theory]
    [InlineData("{\"style\": \"seaside\"}", "style: \"seaside\" is not one of town, river, suburb")]
    [InlineData("{\"style\": \"\"}", "style: must be a non-empty text")]
    [InlineData("{\"buildings\": [{\"at\": [0, -80], \"size\": [10, 10], \"height\": 9, \"color\": \"#a0a0a0\", \"style\": \"igloo\"}]}", "buildings[0].style: \"igloo\" is not one of block, house")]
    [InlineData("{\"parks\": [{\"at\": [0, -80], \"size\": [20, 20], \"paved\": \"yes\"}]}", "parks[0].paved: must be true or false, not \"yes\"")]
    [InlineData("{\"water\": [{\"at\": [0, -80]}]}", "water[0].size: is missing")]
    [InlineData("{\"water\": [{\"at\": [0, -80], \"size\": [0, 20]}]}", "water[0].size: must be above 0 both ways")]
    [InlineData("{\"bridges\": []}", "water[0].at: covers the street of roads[")]
    [InlineData("{\"bridges\": [{\"at\": [-40, 0], \"size\": [14, 21.2], \"heading\": 45}]}", "bridges[0].heading: must be a multiple of 90 (a bridge runs along X or Z), not 45")]
    [InlineData("{\"bridges\": [{\"at\": [0, 0], \"size\": [14, 21.2]}]}", "bridges[0].at: is not on a road running along Z")]
    [InlineData("{\"bridges\": [{\"at\": [-40, 0], \"size\": [14, 21.2], \"heading\": 90}]}", "bridges[0].at: is not on a road running along X")]
    [InlineData("{\"bridges\": [{\"at\": [-40, -80], \"size\": [14, 21.2]}]}", "bridges[0].at: crosses no water")]
    [InlineData("{\"landmarks\": [{\"kind\": \"pyramid\", \"at\": [0, -80]}]}", "landmarks[0].kind: \"pyramid\" is not one of fountain, monument")]
    [InlineData("{\"landmarks\": [{\"kind\": \"fountain\", \"at\": [0, -80], \"scale\": 0}]}", "landmarks[0].scale: must be above 0")]
    [InlineData("{\"landmarks\": [{\"kind\": \"tower\", \"at\": [-40, -80]}]}", "landmarks[0].at: stands on the street of roads[")]
    [InlineData("{\"fields\": [{\"at\": [0, -80], \"size\": [20, 20]}]}", "fields[0].crops: is missing")]
    [InlineData("{\"fields\": [{\"at\": [0, -80], \"size\": [20, 20], \"crops\": []}]}", "fields[0].crops: must be a list of one colour or more, not []")]
    [InlineData("{\"fields\": [{\"at\": [0, -80], \"size\": [20, 20], \"crops\": [\"#c0b040\", \"wheat\"]}]}", "fields[0].crops[1]: must be a colour like \"#a0b0c0\", not \"wheat\"")]
    [InlineData("{\"fields\": [{\"at\": [0, -80], \"size\": [20, -1], \"crops\": [\"#c0b040\"]}]}", "fields[0].size: must be above 0 both ways")]
    [InlineData("{\"fields\": [{\"at\": [0, -80], \"size\": [20, 20], \"heading\": 45, \"crops\": [\"#c0b040\"]}]}", "fields[0].heading: must be 0 (strips along Z) or 90 (along X), not 45")]
    [InlineData("{\"fields\": [{\"at\": [0, -80], \"size\": [20, 20], \"crops\": [\"#c0b040\"], \"edge\": \"wall\"}]}", "fields[0].edge: \"wall\" is not one of fence, hedge, none")]
    [InlineData("{\"fields\": [{\"at\": [-40, -80], \"size\": [20, 20], \"crops\": [\"#c0b040\"]}]}", "fields[0].at: lies on the street of roads[")]
    public void Place_faults_name_the_file_entry_and_field(string patch, string expected)
    {
        // The second argument is only the name to report; the city itself comes from the patched
        // text.
        var e = Assert.Throws<CityLevelException>(() => CityLevelReader.Read(With(patch), "riverside.json"));
        Assert.Equal("riverside.json", e.Error.File);
        // Contains, not Equal, because the expected text is a fragment of the full message.
        Assert.Contains(expected, e.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_from_before_places_loads_as_a_plain_town_and_a_far_mountain_may_stand_anywhere()
    {
        var city = JsonNode.Parse(Riverside)!.AsObject();
        // Removing a key differs from setting it to null through With: here the reader meets no
        // such field at all. Bridges go together with the water, since a bridge that crosses no
        // water is itself a fault.
        foreach (var key in new[] { "style", "water", "bridges", "landmarks", "fields" })
        {
            city.Remove(key);
        }

        // Buildings carry a style of their own, separate from the city's, so it has to be taken
        // off each entry for the Block default to show.
        foreach (var b in city["buildings"]!.AsArray())
        {
            b!.AsObject().Remove("style");
        }

        var plain = CityLevelReader.Read(city.ToJsonString(), "old.json");
        Assert.Equal(CityStyles.Town, plain.Style);
        Assert.Empty(plain.Water);
        Assert.All(plain.Buildings, b => Assert.Equal(CityStyles.Block, b.Style));

        // A mountain is scenery far off: it may even stand where a street runs.
        var peak = CityLevelReader.Read(With("{\"landmarks\": [{\"kind\": \"mountain\", \"at\": [-40, -80], \"scale\": 2}]}"), "peak.json");
        // The patch replaces the whole landmark list, so exactly one is left. It stands at [-40,
        // -80], the same spot where the theory above has a tower refused.
        Assert.Equal(2f, Assert.Single(peak.Landmarks).Scale);
    }
}
