using System.Numerics;
using Busway.Game.Driving.Vehicle;

namespace Busway.Game.Tests.Driving;

/// <summary>What the bus cannot drive through: the buildings and the hedges round the parks, at any speed it reaches.</summary>
public sealed class SolidCityTests
{
    /// <summary>
    /// Riverside: the row of buildings south of block (1, 0) faces the road at z = −120 with its
    /// fronts at z = −112; the park in the middle block has its hedge at z = −33, behind the
    /// pavement of the road at z = −40.
    /// </summary>
    [Theory]
    [InlineData("building", -120.5f, 0f, 20f)]
    [InlineData("building", -120.5f, 0f, 40f)]
    [InlineData("building", -120.5f, 0f, 74f)]
    [InlineData("building", -120.5f, 0f, 110f)]
    [InlineData("building", -121f, 35f, 74f)]
    [InlineData("hedge", -40.5f, 0f, 20f)]
    [InlineData("hedge", -40.5f, 0f, 40f)]
    [InlineData("hedge", -40.5f, 0f, 74f)]
    [InlineData("hedge", -41f, -30f, 60f)]
    public void A_bus_driven_at_a_wall_stops_against_it_and_never_passes(string what, float z, float headingDegrees, float kmh)
    {
        using var d = new DrivingHost(0, traffic: 0);
        var bus = d.Scene.Bus;
        var wall = what == "building" ? -112f : -33f;
        var (deepest, _, _) = DriveAtWall(d, what, z, headingDegrees, kmh);

        // The solver lets a body sink a few centimetres into what it rests against, no more.
        Assert.True(deepest < 0.25f, $"the bus reached {deepest:0.00} m past the {what}'s face");
        Assert.True(deepest > -0.5f, $"the bus stopped {-deepest:0.00} m short of the {what}: something else was in the way");
        Assert.True(MathF.Abs(bus.SpeedKmh) < 3f, $"still moving at {bus.SpeedKmh:0.0} km/h");

        // On its way the bus climbed the pavement's kerb once, then hit the wall once: pressed
        // against it under full throttle it does not knock again.
        Assert.Equal(1, bus.KerbStrikes);
        Assert.Equal(1, bus.Knocks);
    }

    [Fact]
    public void A_harder_knock_jolts_the_body_and_shakes_the_view_harder()
    {
        (float Pitch, float Shake) Knock(float kmh)
        {
            using var d = new DrivingHost(0, traffic: 0);
            var (_, pitch, shake) = DriveAtWall(d, "building", -120.5f, 0f, kmh, throttle: 0f);
            Assert.Equal(1, d.Scene.Bus.Knocks);
            return (pitch, shake);
        }

        var soft = Knock(12f);
        var hard = Knock(35f);
        Assert.True(soft.Pitch > 0.2f && soft.Shake > 0.05f, $"a 12 km/h knock: {soft}");
        Assert.True(hard.Pitch > soft.Pitch * 1.5f, $"nose-down jolt: {hard.Pitch:0.00}° at 35 km/h, {soft.Pitch:0.00}° at 12 km/h");
        Assert.True(hard.Shake > soft.Shake * 1.5f, $"camera shake: {hard.Shake:0.00} at 35 km/h, {soft.Shake:0.00} at 12 km/h");
    }

    /// <summary>
    /// Puts the bus on the road facing the wall and lets it run in at <paramref name="kmh"/> under
    /// <paramref name="throttle"/> for 4 s; returns how far past the wall's face it got, and the
    /// largest nose-down jolt and camera shake from the knock on.
    /// </summary>
    private static (float Deepest, float Pitch, float Shake) DriveAtWall(DrivingHost d, string what, float z, float headingDegrees, float kmh, float throttle = 1f)
    {
        var bus = d.Scene.Bus;
        d.Scene.Controls.Enabled = false;
        var wall = what == "building" ? -112f : -33f;
        var x = ClearOfProps(d, z, wall, headingDegrees);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        bus.Body.MovePosition(new Vector3(x, 0.05f, z));
        bus.Body.MoveRotation(heading);
        d.Host.StepSeconds(0.5);

        bus.Body.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * (kmh / 3.6f);
        bus.Input = new DriverInput(throttle, 0f, 0f, false);
        var deepest = float.MinValue;
        var pitch = 0f;
        var shake = 0f;
        for (var i = 0; i < 4 * 60; i++)
        {
            d.Host.Step();
            deepest = MathF.Max(deepest, FurthestNorth(bus) - wall);
            if (bus.Knocks > 0)
            {
                pitch = MathF.Max(pitch, bus.JoltDegrees.Y);
                shake = MathF.Max(shake, d.Scene.Camera.ShakeStrength);
            }
        }

        return (deepest, pitch, shake);
    }

    /// <summary>Where across the block the bus's way to the wall crosses no lamp, tree or bench on the pavement.</summary>
    private static float ClearOfProps(DrivingHost d, float from, float wall, float headingDegrees)
    {
        var slope = MathF.Tan(headingDegrees * MathF.PI / 180f);
        for (var x = -20f; x <= 20f; x += 0.5f)
        {
            if (!d.Scene.City.Level.Props.Any(p => p.At.Y > from - 6f && p.At.Y < wall && MathF.Abs(p.At.X - (x + ((p.At.Y - from) * slope))) < 3f))
            {
                return x;
            }
        }

        throw new InvalidOperationException("no clear way to the wall");
    }

    private static float FurthestNorth(BusController bus)
    {
        var t = bus.Transform;
        var far = float.MinValue;
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var p = t.Position + (t.Right * (sx * bus.Design.Width / 2f)) + (t.Forward * (sz * bus.Design.Length / 2f));
            far = MathF.Max(far, p.Z);
        }

        return far;
    }
}
