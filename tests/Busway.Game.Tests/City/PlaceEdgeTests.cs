using System.Numerics;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Tests.Driving;

namespace Busway.Game.Tests.City;

/// <summary>The bus never leaves the road into the water or a field: quay walls, river banks, bridge parapets, hedgerows and fences are solid.</summary>
public sealed class PlaceEdgeTests
{
    /// <summary>
    /// Harbour (level 3): the sea comes up to z = −113, south of the road at z = −100, and its
    /// quay wall (0.6 thick, on the dry side) faces north at z = −112.4; the first dock basin's
    /// edge is at z = −43, its wall's face at −42.4, between bollards at x = −102 and −94. Riverside (level 0): the bridge at x = 40 has its east parapet's inner face at
    /// x = 46.5; a bus driven at it aslant scrapes along it, so only its never passing is asked.
    /// Greenfield (level 4): north of the road at z = 40 a field with a hedgerow (1 thick, face at
    /// z = 47) and, east of it, one with a fence (0.3 thick, face at z = 47.35).
    /// </summary>
    [Theory]
    [InlineData("sea quay", 3, 14f, -100.5f, 180f, -112.4f, 40f, true)]
    [InlineData("sea quay", 3, 14f, -100.5f, 180f, -112.4f, 70f, true)]
    [InlineData("dock basin", 3, -98f, -33f, 180f, -42.4f, 40f, true)]
    [InlineData("bridge parapet", 0, 37.5f, -5f, 60f, 46.5f, 40f, false)]
    [InlineData("hedgerow", 4, -126f, 38f, 0f, 47f, 40f, true)]
    [InlineData("fence", 4, -94f, 38f, 0f, 47.35f, 40f, true)]
    public void A_bus_driven_at_the_edge_of_the_water_or_a_field_stops_there(string what, int level, float x, float z, float headingDegrees, float face, float kmh, bool headOn)
    {
        using var d = new DrivingHost(level, traffic: 0);
        var bus = d.Scene.Bus;
        d.Scene.Controls.Enabled = false;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        bus.Body.MovePosition(new Vector3(x, 0.05f, z));
        bus.Body.MoveRotation(heading);
        d.Host.StepSeconds(0.5);

        // Which way the wall faces the bus: along the axis the bus mostly drives on.
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var toward = MathF.Abs(forward.X) > MathF.Abs(forward.Z) ? new Vector3(MathF.Sign(forward.X), 0, 0) : new Vector3(0, 0, MathF.Sign(forward.Z));
        var wall = face * (toward.X + toward.Z);
        bus.Body.Velocity = forward * (kmh / 3.6f);
        bus.Input = new DriverInput(1f, 0f, 0f, false);
        var deepest = float.MinValue;
        for (var i = 0; i < 4 * 60; i++)
        {
            d.Host.Step();
            deepest = MathF.Max(deepest, Furthest(bus, toward) - wall);
        }

        Assert.True(deepest < 0.25f, $"the bus reached {deepest:0.00} m past the {what}'s face");
        Assert.True(deepest > -0.5f, $"the bus stopped {-deepest:0.00} m short of the {what}: something else was in the way");
        if (headOn)
        {
            Assert.True(MathF.Abs(bus.SpeedKmh) < 3f, $"still moving at {bus.SpeedKmh:0.0} km/h");
        }
    }

    private static float Furthest(BusController bus, Vector3 toward)
    {
        var t = bus.Transform;
        var far = float.MinValue;
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            var p = t.Position + (t.Right * (sx * bus.Design.Width / 2f)) + (t.Forward * (sz * bus.Design.Length / 2f));
            far = MathF.Max(far, Vector3.Dot(p, toward));
        }

        return far;
    }
}
