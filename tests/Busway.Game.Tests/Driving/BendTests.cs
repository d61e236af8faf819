using System.Numerics;
using Busway.Game.City;

namespace Busway.Game.Tests.Driving;

/// <summary>
/// Roads that bend through <c>via</c> points: the centre line leaves each junction straight and
/// rounds its corners by arcs no tighter than a long bus turns, the shipped bends are where the
/// files say (Old Town's winding streets, Summit's hairpin), and faults name the entry and field.
/// </summary>
public sealed class BendTests
{
    [Fact]
    public void A_hairpin_leaves_straight_turns_on_one_circle_and_comes_back_straight()
    {
        var from = new Vector2(0f, 0f);
        var to = new Vector2(0f, 80f);
        var line = CityRoadShape.Centreline(from, to, [new(30f, 0f), new(30f, 80f)]);

        // Straight out of each junction past its level square, along the axis it left by.
        Assert.Equal(0f, line[1].Y, 3);
        Assert.True(line[1].X >= CityTerrain.Level);
        Assert.Equal(0f, line[^2].Y - 80f, 3);

        // Each corner is a quarter circle of the radius the straights allow (23 m: 30 − 7 of room).
        var corners = CityRoadShape.Corners(from, to, [new(30f, 0f), new(30f, 80f)]);
        Assert.All(corners, c => Assert.Equal(23f, c.Radius, 3));
        var centre = new Vector2(7f, 23f);
        foreach (var p in line.Where(p => p.Y is > 0.01f and < 23f))
        {
            Assert.Equal(23f, Vector2.Distance(p, centre), 2);
        }

        // The steps are short enough to follow (a road piece, a lane point each).
        for (var i = 1; i < line.Count; i++)
        {
            Assert.True(Vector2.Distance(line[i - 1], line[i]) > 0.01f);
        }
    }

    [Fact]
    public void Old_Town_winds_and_Summit_has_its_hairpin()
    {
        var files = CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory);
        var levels = files.Select(f => CityLevelReader.Read(File.ReadAllText(f), Path.GetFileName(f))).ToDictionary(l => l.Name);
        Assert.True(levels["Old Town"].Roads.Count(r => r.Bends) >= 3);
        var hairpin = Assert.Single(levels["Summit"].Roads, r => r.Bends);
        var summit = levels["Summit"];
        // Both ends leave their junctions the same way: the road turns right round.
        var outOf = Vector2.Normalize(hairpin.Via[0] - summit.Junction(hairpin.From)!.At);
        var backInto = Vector2.Normalize(summit.Junction(hairpin.To)!.At - hairpin.Via[^1]);
        Assert.Equal(-1f, Vector2.Dot(outOf, backInto), 3);
        Assert.All(CityRoadShape.Corners(summit.Junction(hairpin.From)!.At, summit.Junction(hairpin.To)!.At, hairpin.Via), c => Assert.True(c.Radius >= CityRoadShape.MinRadius));

        // The route takes the bends: its drop-off stage runs round the hairpin and along Old Town's winding street.
        Assert.Contains(summit.Route[1].Waypoints, p => p.X > 185f);
        Assert.Contains(levels["Old Town"].Route[1].Waypoints, p => p.X is > 32.5f and < 38f);
    }

    /// <summary>A square of four junctions 100 m apart (A, B along X; C, D beyond) joined in a ring; the road A–C bends through <paramref name="via"/>.</summary>
    private static string Town(string via, string heights = "") =>
        "{\"name\":\"X\",\"start\":{\"at\":[0,0]},\"stops\":[],\"route\":[]," +
        $"\"junctions\":[{{\"id\":\"A\",\"at\":[0,0]{heights}}},{{\"id\":\"B\",\"at\":[100,0]{heights}}},{{\"id\":\"C\",\"at\":[0,100]}},{{\"id\":\"D\",\"at\":[100,100]}}]," +
        "\"roads\":[{\"from\":\"A\",\"to\":\"B\"},{\"from\":\"A\",\"to\":\"C\",\"via\":" + via + "},{\"from\":\"B\",\"to\":\"D\"},{\"from\":\"C\",\"to\":\"D\"}]}";

    public static TheoryData<string, string> BendFaults => new()
    {
        { Town("[[0,30],7]"), "roads[1].via[1]: must be [x, z], not 7" },
        { Town("\"round\""), "roads[1].via: must be a list of [x, z] points, not \"round\"" },
        { Town("[[10,30],[0,70]]"), "roads[1].via[0]: must be straight along X or Z from A at [0, 0], not at [10, 30]" },
        { Town("[[0,30],[10,70]]"), "roads[1].via[1]: must be straight along X or Z from C at [0, 100], not at [10, 70]" },
        { Town("[[0,12],[20,12],[20,88],[0,88]]"), "roads[1].via[0]: bends too tightly: room for a radius of 5 m (at least 14 m)" },
        { Town("[[0,30],[20,50],[0,70]]", ",\"height\":2"), "roads[1].via: a bending road must be level: A is at 2 m, C at 0 m" },
    };

    [Theory]
    [MemberData(nameof(BendFaults))]
    public void Bend_faults_name_the_entry_and_field(string json, string expected)
    {
        var e = Assert.Throws<CityLevelException>(() => CityLevelReader.Read(json, "bends.json"));
        Assert.Equal("bends.json", e.Error.File);
        Assert.Contains(expected, e.Error.ToString(), StringComparison.Ordinal);
    }
}
