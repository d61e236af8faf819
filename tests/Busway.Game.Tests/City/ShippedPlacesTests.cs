/*
 * Loads the shipped city files and checks their content against what each place should hold. The
 * theory compares name, style and the kinds of things present, one row per city. The two facts
 * look at layout: the landmarks inside Old Town's square, and Riverside's route over its river.
 * All of them go through Load, and the layout checks work on flat map coordinates, where a
 * Vector2's Y is the world's Z.
 */
using System.Numerics;
using Busway.Game.City;

namespace Busway.Game.Tests.City;

/// <summary>Each shipped city is the place its name says: its own style, buildings and landmarks.</summary>
public sealed class ShippedPlacesTests
{
    private static CityLevel Load(string file) => CityLevelLoader.Load(Path.Combine(CityLevelLoader.ShippedDirectory, file)).Level!;

    /// <summary>
    /// The lists of buildings, landmarks and props are space-separated, and each names kinds that
    /// must occur at least once; other kinds may occur as well.
    /// </summary>
    [Theory]
    [InlineData("level-01-riverside.json", "Riverside", "river", "block townhouse", "", "tree", true, false)]
    [InlineData("level-02-hillcrest.json", "Hillcrest", "suburb", "house", "", "tree", false, false)]
    [InlineData("level-03-old-town.json", "Old Town", "oldtown", "townhouse", "fountain stall tower monument", "tree", false, false)]
    [InlineData("level-04-harbour.json", "Harbour", "harbour", "warehouse", "crane containers", "bollard", true, false)]
    [InlineData("level-05-greenfield.json", "Greenfield", "country", "barn house", "silo", "tree", false, true)]
    [InlineData("level-06-summit.json", "Summit", "alpine", "chalet", "mountain", "pine rock", false, false)]
    public void Each_city_is_built_as_the_place_its_card_names(string file, string name, string style, string buildings, string landmarks, string props, bool water, bool fields)
    {
        var city = Load(file);
        Assert.Equal(name, city.Name);
        Assert.Equal(name, CityLevelLoader.DisplayName(file));
        Assert.Equal(style, city.Style);
        foreach (var b in buildings.Split(' '))
        {
            Assert.Contains(city.Buildings, x => x.Style == b);
        }

        // Splitting "" gives one empty entry, which would then be looked for as a kind; removing
        // empty entries makes "" mean that no landmark is asked for.
        foreach (var l in landmarks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.Contains(city.Landmarks, x => x.Kind == l);
        }

        foreach (var p in props.Split(' '))
        {
            Assert.Contains(city.Props, x => x.Kind == p);
        }

        Assert.Equal(water, city.Water.Count > 0);
        Assert.Equal(fields, city.Fields.Count > 0);
    }

    [Fact]
    public void Old_towns_square_is_paved_and_holds_its_fountain_and_church()
    {
        var city = Load("level-03-old-town.json");
        // Single also fails if a second park is paved, so the square is found without relying on
        // its place in the list.
        var square = Assert.Single(city.Parks, p => p.Paved);
        foreach (var kind in new[] { CityLandmarks.Fountain, CityLandmarks.Tower })
        {
            var l = Assert.Single(city.Landmarks, x => x.Kind == kind);
            // Compares the landmark's centre with half the square's size on each axis; its
            // footprint is not considered.
            Assert.True(Vector2.Abs(l.At - square.At).X < square.Size.X / 2f && Vector2.Abs(l.At - square.At).Y < square.Size.Y / 2f, $"the {kind} stands outside the square");
        }
    }

    [Fact]
    public void Riversides_route_to_the_drop_off_crosses_the_river_on_a_bridge()
    {
        var city = Load("level-01-riverside.json");
        var river = Assert.Single(city.Water);
        var crossings = 0;
        var stage = city.Route[1].Waypoints;
        for (var i = 0; i + 1 < stage.Count; i++)
        {
            // Walk the leg in half-metre steps: every point over the river must be on a bridge.
            var steps = (int)(Vector2.Distance(stage[i], stage[i + 1]) / 0.5f);
            // The step count is rounded down, so steps can be a little over half a metre: a 1.2 m
            // leg gives 2 steps of 0.6 m. Both ends are included.
            for (var s = 0; s <= steps; s++)
            {
                // A leg shorter than half a metre has 0 steps, and 0 / 0 would give NaN, so only
                // its start is tested.
                var p = Vector2.Lerp(stage[i], stage[i + 1], steps == 0 ? 0f : s / (float)steps);
                if (Within(p, river.At, river.Size))
                {
                    // Counts sampled points over the river, not separate crossings.
                    crossings++;
                    Assert.Contains(city.Bridges, b => Within(p, b.At, b.Size));
                }
            }
        }

        // Without this, a route that stays on one bank would pass, as the bridge check would never
        // run.
        Assert.True(crossings > 0, "the route to the drop-off never crosses the river");
    }

    /// <summary>
    /// Edges count as inside, and the rectangle is taken as lying along the axes, so a heading is
    /// not considered.
    /// </summary>
    private static bool Within(Vector2 p, Vector2 at, Vector2 size) => MathF.Abs(p.X - at.X) <= size.X / 2f && MathF.Abs(p.Y - at.Y) <= size.Y / 2f;
}
