/*
 * Runs whole cities headless and checks what comes out: the autopilot finishes its routes, cars
 * keep apart and stop for the bus, the camera stays clear of walls, and faulty city files are
 * reported. The simulation tests step a DrivingHost and measure positions themselves instead of
 * asking the game whether things touch. The file tests work on temporary directories, deleted in a
 * finally block, or hand JSON straight to the reader. Overlap, Axis and Project form a flat
 * rectangle test for the traffic run.
 */
using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving.Camera;
using Busway.Game.Traffic;
using Busway.Platform.Physics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Driving;

/// <summary>The driving scene as a whole: the autopilot, the traffic, the camera and the city files.</summary>
public sealed class DrivingWorldTests
{
    [Theory]
    [MemberData(nameof(DrivingHost.Levels), MemberType = typeof(DrivingHost))]
    public void Autopilot_drives_every_level_from_start_to_drop_off(int level, int bus)
    {
        using var d = new DrivingHost(level, bus);
        d.Controller.Autopilot = true;
        // The limit is 400 simulated seconds; on a timeout the message tells the stage and place
        // where the bus got stuck.
        Assert.True(d.Host.StepUntil(() => d.Scene.Route.Completed, 400), $"still on stage {d.Scene.Route.Current?.Index} at {d.Scene.Bus.Position}");
        Assert.Contains(d.Engine.Log.Lines, l => l.Text.Contains("route complete at Droppassenger", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 7UL)]
    [InlineData(1, 8UL)]
    [InlineData(0, 9UL)]
    [InlineData(1, 10UL)]
    public void Cars_never_overlap_over_five_minutes_and_all_carry_the_tag(int level, ulong seed)
    {
        using var d = new DrivingHost(level, seed: seed);
        var cars = d.Scene.Traffic.Cars;
        Assert.Equal(ITrafficService.DefaultCount, cars.Count);
        Assert.All(cars, c => Assert.Equal(ITrafficService.CarTag, c.GetComponent<BoxCollider>()!.SceneObject.Tag));
        var moving = 0;
        for (var frame = 0; frame < 5 * 60 * 60; frame++)
        {
            d.Host.Step();
            // Keeps the highest number of cars moving in one frame, so ten cars that each moved at
            // a different time would not pass the final check.
            moving = Math.Max(moving, cars.Count(c => c.Speed > 3f));
            // Comparing every pair is costly over 18,000 frames, so it is done on each sixth one,
            // ten times a simulated second.
            if (frame % 6 != 0)
            {
                continue;
            }

            for (var i = 0; i < cars.Count; i++)
            {
                for (var j = i + 1; j < cars.Count; j++)
                {
                    Assert.False(Overlap(cars[i], cars[j]), $"{cars[i].Name} and {cars[j].Name} overlap at frame {frame} on {cars[i].Path.Name} / {cars[j].Path.Name}");
                }
            }
        }

        Assert.True(moving >= 10, $"at most {moving} cars were moving at once");
    }

    [Fact]
    public void Cars_stop_behind_a_stopped_bus()
    {
        using var d = new DrivingHost(0, traffic: 1);
        var traffic = d.Scene.Traffic;
        // The lane must be long enough for both vehicles: with the bus 12 m before its end and the
        // car 5 m from its start, a 60 m lane leaves 43 m between their positions to brake in.
        var lane = traffic.Network.Lanes.First(l => l.Length > 60f);
        var bus = d.Scene.Bus;
        var ahead = Vector3.Normalize(lane.End - lane.Start);
        bus.Body.MovePosition(lane.PointAt(lane.Length - 12f));
        // Yaw is measured from +Z towards +X, hence Atan2(X, Z): a lane along +X turns the bus by
        // 90°.
        bus.Body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z)));
        bus.Input = new Game.Driving.Vehicle.DriverInput(0f, 0f, 0f, true);
        d.Host.StepSeconds(1);
        var car = traffic.Cars[0];
        // The car is put on the bus's lane by writing its state directly, already rolling at 8
        // m/s, so that it has to brake for the bus and doesn't merely fail to start.
        car.Path = lane;
        car.S = 5f;
        car.Speed = 8f;
        car.HoldsJunction = -1;
        d.Host.StepSeconds(12);
        // Distance between the two centres less half of each length gives bumper to bumper, which
        // holds because both stand in line on one lane.
        var gap = Vector3.Distance(car.Transform.Position, bus.Position) - (bus.Design.Length / 2f) - (car.Length / 2f);
        Assert.True(car.Speed < 0.2f, $"still moving at {car.Speed:0.0} m/s");
        Assert.InRange(gap, 0.5f, 12f);
        Assert.Equal("bus", car.HeldBy);
    }

    /// <summary>
    /// The camera is swung round while the bus drives, so walls come between them; it must stay
    /// far enough from every building that its near plane never cuts into one (a camera that
    /// close shows the inside of the wall, and the bus as if it stood in it).
    /// </summary>
    [Theory]
    [InlineData(0, 37)]
    [InlineData(0, 53)]
    [InlineData(2, 41)]
    public void Follow_camera_keeps_out_of_the_buildings(int level, int swing)
    {
        using var d = new DrivingHost(level, traffic: 0);
        var cam = d.Scene.Camera;
        var boxes = d.Scene.City.Level.Buildings;
        d.Controller.Autopilot = true;
        var pulled = 0;
        var nearest = float.MaxValue;
        var where = string.Empty;
        for (var i = 0; i < 40 * 60; i++)
        {
            if (i % 60 == 0)
            {
                // The angle jumps once every 60 frames. With a swing of 37 it goes 0, 37, 74 and
                // so on, and the eleventh value is 370 % 360 = 10, so later rounds see new angles.
                cam.OrbitX = (i / 60 * swing) % 360; // swing round so walls come between bus and camera
            }

            d.Host.Step();
            var p = cam.Transform.Position;
            pulled += cam.Obstructed ? 1 : 0;
            foreach (var b in boxes)
            {
                // Distance from a point to a box: the offset from the centre less the half size on
                // each axis, with negatives cut to 0. For a wall 5 m from the centre and a camera
                // 8 m out, 3 m remain. The building's At.Y and Size.Y lie along world Z.
                var outside = Vector3.Max(Vector3.Abs(p - new Vector3(b.At.X, b.Height / 2f, b.At.Y)) - new Vector3(b.Size.X / 2f, b.Height / 2f, b.Size.Y / 2f), Vector3.Zero);
                // Inside a building all three parts are 0, which would read as touching it, so -1
                // is used and surely fails the clearance check.
                var gap = MathF.Max(MathF.Max(outside.X, outside.Y), outside.Z) > 0f ? outside.Length() : -1f;
                if (gap < nearest)
                {
                    nearest = gap;
                    where = $"{gap:0.00} m from the building at {b.At} at frame {i}, camera at {p}";
                }
            }
        }

        Assert.True(nearest >= FollowCamera.ClearanceRadius - 0.02f, $"the camera came {where}");
        // Without this the test could pass on a run where no wall ever came between the camera and
        // the bus.
        Assert.True(pulled > 0, "some orbit put a wall in the way and the camera came in front of it");
    }

    [Fact]
    public void A_damaged_city_file_gives_one_clear_error_and_the_others_load()
    {
        var dir = Directory.CreateTempSubdirectory("busway-cities").FullName;
        try
        {
            foreach (var f in CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory))
            {
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            }

            // A broken file before Riverside in name order: Riverside moves to level 1, as the files say.
            var broken = Path.Combine(dir, "level-00-broken.json");
            // The text replacement hits every height that starts with 2, so 2 becomes -2 and 24
            // becomes -24. The file stays valid JSON and fails on the value alone.
            File.WriteAllText(broken, File.ReadAllText(Path.Combine(dir, "level-01-riverside.json")).Replace("\"height\": 2", "\"height\": -2", StringComparison.Ordinal));
            using var d = new DrivingHost(1, levelDirectory: dir);
            var errors = d.Engine.Log.Lines.Where(l => l.Text.StartsWith("error: Driving level left out", StringComparison.Ordinal) || l.Level == Platform.Diagnostics.LogLevel.Error).ToList();
            var error = Assert.Single(errors);
            Assert.Matches(@"level-00-broken\.json: buildings\[\d+\]\.height: must be above 0", error.Text);
            Assert.Equal("Riverside", d.Scene.City.Level.Name);
            d.Host.StepSeconds(1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("{\"name\": \"X\"}", "start: is missing")]
    [InlineData("not json", "is not valid JSON at line 1, position ")]
    [InlineData("{\n  \"name\": \"X\",\n  \"start\": ]\n}", "is not valid JSON at line 3, position 12: ")]
    [InlineData("{\"name\":\"X\",\"start\":{\"at\":[0,0]},\"junctions\":[{\"id\":\"A\",\"at\":[0,0]},{\"id\":\"B\",\"at\":[50,10]}],\"roads\":[{\"from\":\"A\",\"to\":\"B\"}],\"stops\":[],\"route\":[]}", "roads[0]: must run along X or Z")]
    [InlineData("{\"name\":\"X\",\"start\":{\"at\":[0,0]},\"junctions\":[],\"roads\":[{\"from\":\"A\",\"to\":\"B\"}],\"stops\":[],\"route\":[]}", "roads[0].from: no junction \"A\"")]
    [InlineData("{\"name\":\"X\",\"start\":{\"at\":[0,0]},\"junctions\":[],\"roads\":[],\"stops\":[],\"route\":[],\"parks\":[{\"at\":[0,0],\"size\":[1,30]}]}", "parks[0].size: must be above 1.2 both ways")]
    public void City_file_faults_name_the_entry_and_field(string json, string expected)
    {
        var e = Assert.Throws<CityLevelException>(() => CityLevelReader.Read(json, "town.json"));
        Assert.Equal("town.json", e.Error.File);
        Assert.Contains(expected, e.Error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_named_pipe_among_the_cities_is_left_out_without_blocking()
    {
        var dir = Directory.CreateTempSubdirectory("busway-cities").FullName;
        try
        {
            var pipe = Path.Combine(dir, "level-01-pipe.json");
            // Needs the mkfifo command, so this test runs only on systems that have it.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)!)
            {
                await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
            }

            // Opening a pipe that nobody writes to waits for a writer. The load runs on another
            // thread against a 30 second delay, so a blocked read fails the assert instead of
            // hanging the test.
            var load = Task.Run(() => CityLevelLoader.Load(pipe));
            Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken)) == load, "reading the pipe blocked");
            var (level, error) = await load;
            Assert.Null(level);
            Assert.Equal("level-01-pipe.json: is a named pipe, not a city file", error!.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool Overlap(TrafficCar a, TrafficCar b)
    {
        // Separating axes of the two footprints on the ground.
        Span<Vector2> axes = [Axis(a, 0), Axis(a, 1), Axis(b, 0), Axis(b, 1)];
        foreach (var axis in axes)
        {
            var (amin, amax) = Project(a, axis);
            var (bmin, bmax) = Project(b, axis);
            // The comparison is strict, so footprints that just touch count as overlapping.
            if (amax < bmin || bmax < amin)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Drops the height and normalises again, because on a slope the flattened direction is shorter
    /// than 1 and would shrink the footprint.
    /// </summary>
    private static Vector2 Axis(TrafficCar c, int which)
    {
        var v = which == 0 ? c.Transform.Forward : c.Transform.Right;
        return Vector2.Normalize(new Vector2(v.X, v.Z));
    }

    /// <summary>
    /// Gives the car's shadow on the axis as its centre plus and minus its reach. A car 4 m long
    /// and 2 m wide reaches 2 m along its own heading, and 1.41 + 0.71 = 2.12 m on an axis at 45°
    /// to it.
    /// </summary>
    private static (float, float) Project(TrafficCar c, Vector2 axis)
    {
        var p = new Vector2(c.Transform.Position.X, c.Transform.Position.Z);
        var f = Axis(c, 0) * (c.Length / 2f);
        var r = Axis(c, 1) * (c.Width / 2f);
        var centre = Vector2.Dot(p, axis);
        var extent = MathF.Abs(Vector2.Dot(f, axis)) + MathF.Abs(Vector2.Dot(r, axis));
        return (centre - extent, centre + extent);
    }
}
