/*
 * Prints handling figures for five buses and asserts nothing, so the numbers are for a person to
 * read. Each run goes on from the last state: settle, accelerate, reach top speed, slow down,
 * stop.
 */
using Busway.Game.Driving.Vehicle;
using Xunit.Abstractions;

namespace Busway.Game.Tests.Driving;

public sealed class HandlingProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Probe(int bus)
    {
        using var rig = new BusRig(bus);
        output.WriteLine($"settled y={rig.Bus.Position.Y:0.000} grounded={rig.Bus.GroundedWheels} tilt={rig.TiltDegrees:0.0}");
        // Null if 50 km/h is not reached in 30 s, which prints as a blank.
        var t50 = rig.DriveUntil(new DriverInput(1f, 0f, 0f, false), () => rig.Bus.SpeedKmh >= 50f, 30);
        output.WriteLine($"0-50 {t50:0.00}s gear {rig.Bus.Gear}");
        // The condition cannot hold, so full throttle lasts the whole 40 s.
        rig.DriveUntil(new DriverInput(1f, 0f, 0f, false), () => false, 40);
        output.WriteLine($"top {rig.Bus.SpeedKmh:0.0} km/h gear {rig.Bus.Gear}");
        rig.DriveUntil(new DriverInput(0f, 0.3f, 0f, false), () => rig.Bus.SpeedKmh <= 50f, 40);
        var from = rig.Bus.Position;
        rig.DriveUntil(new DriverInput(0f, 1f, 0f, false), () => rig.Bus.SpeedKmh < 0.5f, 30);
        output.WriteLine($"stop from {50:0} in {System.Numerics.Vector3.Distance(from, rig.Bus.Position):0.0} m");
    }
}
