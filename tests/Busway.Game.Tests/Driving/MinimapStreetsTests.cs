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
        var roads = city.Roads.Select(r => (Lo: Vector2.Min(city.Junction(r.From)!.At, city.Junction(r.To)!.At) - new Vector2(CityMetrics.HalfRoad), Hi: Vector2.Max(city.Junction(r.From)!.At, city.Junction(r.To)!.At) + new Vector2(CityMetrics.HalfRoad))).ToList();
        var streets = DrivingHud.MapStreets(city);

        Assert.InRange(streets.Count, 1, roads.Count - 1);
        foreach (var road in roads)
        {
            Assert.Single(streets, s => Inside(road, s));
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

    private static bool Inside((Vector2 Lo, Vector2 Hi) a, (Vector2 Lo, Vector2 Hi) b) =>
        a.Lo.X >= b.Lo.X && a.Lo.Y >= b.Lo.Y && a.Hi.X <= b.Hi.X && a.Hi.Y <= b.Hi.Y;
}
