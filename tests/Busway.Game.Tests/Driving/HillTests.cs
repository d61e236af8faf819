using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Vehicles;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Driving;

/// <summary>
/// Cities on hills: the road is solid where the ground's height says it is under everything that
/// follows it (the route, the cars' lanes), a bus on a grade climbs, rolls back and holds as a
/// real one does, and the heights a file gives are checked with faults that name the entry.
/// </summary>
public sealed class HillTests
{
    /// <summary>Every shipped level: the flat ones keep their road at 0, the hilly ones on the ground.</summary>
    public static TheoryData<int> ShippedLevels
    {
        get
        {
            var data = new TheoryData<int>();
            for (var level = 0; level < CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory).Count; level++)
            {
                data.Add(level);
            }

            return data;
        }
    }

    [Fact]
    public void Hillcrest_and_Summit_rise_and_fall_and_the_other_cities_are_flat()
    {
        var dir = CityLevelLoader.ShippedDirectory;
        var files = CityLevelLoader.LevelFiles(dir);
        foreach (var file in files)
        {
            var level = CityLevelReader.Read(File.ReadAllText(file), Path.GetFileName(file));
            var terrain = CityTerrain.Of(level);
            var hilly = level.Name is "Hillcrest" or "Summit";
            Assert.Equal(!hilly, terrain.IsFlat);
            if (hilly)
            {
                var heights = level.Junctions.Select(j => j.Height).ToList();
                Assert.True(heights.Max() - heights.Min() >= 10f, $"{level.Name} climbs only {heights.Max() - heights.Min()} m");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_road_is_solid_at_the_ground_s_height_under_the_route_and_every_lane(int level)
    {
        using var d = new DrivingHost(level, bus: 0, traffic: 0);
        var terrain = CityTerrain.Of(d.Scene.City.Level);
        var world = d.Engine.PhysicsWorld();
        // The route's waypoints are straight between its turns, so a little off the ground where a
        // grade meets a crossing's level (the guidance sets its chevrons on the ground itself); a
        // car's lane has a point every metre or so, each on the ground.
        var lines = d.Scene.City.Stages.Select(s => (s.StageName, s.Waypoints, Off: 0.2f))
            .Concat(d.Scene.Traffic.Network.Lanes.Concat(d.Scene.Traffic.Network.Turns).Select(l => (l.Name, Points: (IReadOnlyList<Vector3>)Sample(l), Off: 0.08f)));
        foreach (var (name, points, off) in lines)
        {
            for (var i = 0; i + 1 < points.Count; i++)
            {
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(points[i], points[i + 1])));
                for (var k = 0; k <= steps; k++)
                {
                    var p = Vector3.Lerp(points[i], points[i + 1], k / (float)steps);
                    var ground = terrain.HeightAt(p.X, p.Z);

                    // The line itself is on the ground...
                    Assert.True(MathF.Abs(p.Y - ground) < off, $"{name} at ({p.X:0.0}, {p.Z:0.0}) is at {p.Y:0.00}, the ground at {ground:0.00}");

                    // ...and the wheels' ray finds the road there.
                    Assert.True(world.Raycast(new Vector3(p.X, ground + 2f, p.Z), -Vector3.UnitY, out var hit, 4f, DrivingLayers.WheelMask, hitTriggers: false), $"{name}: no road under ({p.X:0.0}, {p.Z:0.0})");
                    Assert.True(MathF.Abs(hit.Point.Y - ground) < 0.05f, $"{name}: the road under ({p.X:0.0}, {p.Z:0.0}) is at {hit.Point.Y:0.00}, the ground at {ground:0.00}");
                }
            }
        }
    }

    private static List<Vector3> Sample(Busway.Game.Traffic.TrafficPath path)
    {
        var points = new List<Vector3>();
        for (var s = 0f; s < path.Length; s += 1f)
        {
            points.Add(path.PointAt(s));
        }

        points.Add(path.End);
        return points;
    }

    public enum Pedals
    {
        Handbrake,
        Nothing,
        Throttle,
    }

    /// <summary>
    /// On Hillcrest's climb from B1 to B2 (6 m over 76 m, 8 %), facing up it: the handbrake holds the
    /// bus still, with nothing pressed it rolls back down, and the throttle takes it up.
    /// </summary>
    [Theory]
    [InlineData(0, Pedals.Handbrake)]
    [InlineData(4, Pedals.Handbrake)]
    [InlineData(0, Pedals.Nothing)]
    [InlineData(4, Pedals.Nothing)]
    [InlineData(0, Pedals.Throttle)]
    [InlineData(4, Pedals.Throttle)]
    public void A_bus_on_a_grade_holds_on_the_brake_rolls_back_without_it_and_climbs_on_the_throttle(int bus, Pedals pedals)
    {
        using var d = new DrivingHost(level: 1, bus, traffic: 0);
        var b = d.Scene.Bus;
        d.Scene.Controls.Enabled = false; // the pedals are this test's, not the player's
        var terrain = CityTerrain.Of(d.Scene.City.Level);
        var spot = new Vector2(-60f + CityMetrics.LaneOffset, -55f);
        Assert.True(terrain.Slope(spot).Y > 0.07f, "the spot is not on the climb");
        // A little across the grade (a bus stopped at an angle), so its weight pulls it sideways too.
        b.Transform.SetPositionAndRotation(terrain.On(spot, 0.05f), terrain.Facing(spot, 10f));
        b.Body.Velocity = Vector3.Zero;
        b.Body.AngularVelocity = Vector3.Zero;
        b.Input = new DriverInput { Handbrake = true };
        d.Host.StepSeconds(4); // settled on its springs
        var start = b.Position;

        b.Input = pedals switch
        {
            Pedals.Handbrake => new DriverInput { Handbrake = true },
            Pedals.Throttle => new DriverInput { Throttle = 0.8f },
            _ => default,
        };
        d.Host.StepSeconds(8);
        var moved = b.Position.Z - start.Z;
        var across = MathF.Abs(b.Position.X - start.X);
        var wheels = b.GroundedWheels;
        switch (pedals)
        {
            case Pedals.Handbrake:
                Assert.True(MathF.Abs(moved) < 0.01f && across < 0.01f, $"crept {moved:0.000} m down and {across:0.000} m across on the handbrake");
                break;
            case Pedals.Nothing:
                Assert.True(moved < -2f, $"rolled only {moved:0.00} m back");
                break;
            default:
                Assert.True(moved > 20f, $"climbed only {moved:0.00} m");
                break;
        }

        Assert.Equal(b.Wheels.Count, wheels);
    }

    /// <summary>A 2 × 2 grid of junctions 100 m apart (A, B along X; C, D beyond), joined in a ring; <paramref name="junctions"/> replaces them when given.</summary>
    private static string Town(string? a = null, string? junctions = null, string? roads = null) =>
        "{\"name\":\"X\",\"start\":{\"at\":[0,0]},\"stops\":[],\"route\":[]," +
        "\"junctions\":" + (junctions ?? $"[{{\"id\":\"A\",\"at\":[0,0]{a}}},{{\"id\":\"B\",\"at\":[100,0]}},{{\"id\":\"C\",\"at\":[0,100]}},{{\"id\":\"D\",\"at\":[100,100]}}]") + "," +
        "\"roads\":" + (roads ?? "[{\"from\":\"A\",\"to\":\"B\"},{\"from\":\"A\",\"to\":\"C\"},{\"from\":\"B\",\"to\":\"D\"},{\"from\":\"C\",\"to\":\"D\"}]") + "}";

    public static TheoryData<string, string> HeightFaults => new()
    {
        { Town(",\"height\":\"high\""), "junctions[0].height: must be a number, not \"high\"" },
        { Town(",\"height\":12"), "roads[0]: is too steep: 14% from A to B (at most 12%)" },
        {
            Town(
                junctions: "[{\"id\":\"A\",\"at\":[0,0],\"height\":2},{\"id\":\"B\",\"at\":[100,0]},{\"id\":\"C\",\"at\":[200,0]},{\"id\":\"D\",\"at\":[0,100]},{\"id\":\"E\",\"at\":[200,100]}]",
                roads: "[{\"from\":\"A\",\"to\":\"B\"},{\"from\":\"B\",\"to\":\"C\"},{\"from\":\"C\",\"to\":\"E\"},{\"from\":\"A\",\"to\":\"D\"},{\"from\":\"D\",\"to\":\"E\"}]"),
            "junctions[0].height: heights need a junction at every crossing of the street lines; there is none at [100, 100]"
        },
        {
            Town(
                junctions: "[{\"id\":\"A\",\"at\":[0,0],\"height\":2},{\"id\":\"B\",\"at\":[100,0]},{\"id\":\"C\",\"at\":[200,0]},{\"id\":\"D\",\"at\":[0,100]},{\"id\":\"E\",\"at\":[100,100]},{\"id\":\"F\",\"at\":[200,100]}]",
                roads: "[{\"from\":\"A\",\"to\":\"B\"},{\"from\":\"B\",\"to\":\"C\"},{\"from\":\"A\",\"to\":\"C\"},{\"from\":\"A\",\"to\":\"D\"},{\"from\":\"C\",\"to\":\"F\"},{\"from\":\"D\",\"to\":\"E\"},{\"from\":\"E\",\"to\":\"F\"},{\"from\":\"B\",\"to\":\"E\"}]"),
            "roads[2].to: passes a crossing on its way from A to C; with heights a road ends at the next junction along its line"
        },
    };

    [Theory]
    [MemberData(nameof(HeightFaults))]
    public void Height_faults_name_the_entry_and_field(string json, string expected)
    {
        var e = Assert.Throws<CityLevelException>(() => CityLevelReader.Read(json, "hills.json"));
        Assert.Equal("hills.json", e.Error.File);
        Assert.Contains(expected, e.Error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // on a crossing: its own height
    [InlineData(5f, 6f, 0f)] // its corner, out to the back of the pavements: level
    [InlineData(50f, 0f, 4f)] // half-way along the road: half-way up
    [InlineData(50f, -6.5f, 4f)] // across the road and its pavements: level
    [InlineData(93f, 3f, 8f)] // the far crossing's level ground
    [InlineData(150f, -40f, 8f)] // past the last street lines: the nearest one's height
    [InlineData(50f, 50f, 4f)] // inside a block: between its corners
    public void The_ground_is_level_round_a_crossing_and_on_an_even_grade_between(float x, float z, float expected)
    {
        var level = new CityLevel
        {
            Name = "X",
            Start = new GroundPose(Vector2.Zero, 0f),
            Junctions = [new("A", new(0f, 0f)), new("B", new(100f, 0f), 8f), new("C", new(0f, 100f)), new("D", new(100f, 100f), 8f)],
        };

        Assert.Equal(expected, CityTerrain.Of(level).HeightAt(x, z), 3);
        Assert.True(CityTerrain.Of(level with { Junctions = [.. level.Junctions.Select(j => j with { Height = 0f })] }).IsFlat);
    }
}
