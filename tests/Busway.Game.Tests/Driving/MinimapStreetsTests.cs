using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving;

namespace Busway.Game.Tests.Driving;

public class MinimapStreetsTests
{
    public static TheoryData<int> Cities => [.. Enumerable.Range(0, CityLevelLoader.LoadDirectory(CityLevelLoader.ShippedDirectory, new Platform.Diagnostics.Log()).Count)];

    /// <summary>
    /// The minimap draws a street's roads as one rectangle: it must cover exactly what the roads'
    /// own rectangles covered (every road inside one street, every street the box of its roads
    /// with no gap between them), with fewer images than roads where roads follow on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cities))]
    public void The_minimap_streets_cover_exactly_the_roads(int level)
    {
        var city = CityLevelLoader.LoadDirectory(CityLevelLoader.ShippedDirectory, new Platform.Diagnostics.Log())[level];
        // A straight road is one rectangle; a bending one, one per step of its centre line.
        var roads = city.Roads.SelectMany(r => Steps(city.Centreline(r))).ToList();
        var streets = DrivingHud.MapStreets(city);

        Assert.InRange(streets.Count, 1, roads.Count - 1);
        foreach (var road in city.Roads.Where(r => !r.Bends).SelectMany(r => Steps(city.Centreline(r))))
        {
            Assert.Single(streets, s => Inside(road, s));
        }

        // A bend's steps may also lie inside the street its straight ends follow on from.
        foreach (var step in city.Roads.Where(r => r.Bends).SelectMany(r => Steps(city.Centreline(r))))
        {
            Assert.Contains(streets, s => Inside(step, s));
        }

        foreach (var street in streets)
        {
            var mine = roads.Where(r => Inside(r, street)).OrderBy(r => r.Lo.X + r.Lo.Y).ToList();
            Assert.Equal(street.Lo, mine.Aggregate(mine[0].Lo, (m, r) => Vector2.Min(m, r.Lo)));
            Assert.Equal(street.Hi, mine.Aggregate(mine[0].Hi, (m, r) => Vector2.Max(m, r.Hi)));
            for (var i = 1; i < mine.Count; i++)
            {
                Assert.True(mine[i].Lo.X <= mine[i - 1].Hi.X && mine[i].Lo.Y <= mine[i - 1].Hi.Y, $"a gap between {mine[i - 1]} and {mine[i]}");
            }
        }
    }

    private static IEnumerable<(Vector2 Lo, Vector2 Hi)> Steps(List<Vector2> line)
    {
        for (var i = 1; i < line.Count; i++)
        {
            yield return (Vector2.Min(line[i - 1], line[i]) - new Vector2(CityMetrics.HalfRoad), Vector2.Max(line[i - 1], line[i]) + new Vector2(CityMetrics.HalfRoad));
        }
    }

    private static bool Inside((Vector2 Lo, Vector2 Hi) a, (Vector2 Lo, Vector2 Hi) b) =>
        a.Lo.X >= b.Lo.X && a.Lo.Y >= b.Lo.Y && a.Hi.X <= b.Hi.X && a.Hi.Y <= b.Hi.Y;
}
