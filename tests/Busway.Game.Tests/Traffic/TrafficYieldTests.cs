using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Tests.Driving;
using Busway.Game.Traffic;

namespace Busway.Game.Tests.Traffic;

/// <summary>
/// Traffic gives way to the bus as drivers would: over whole routes no car touches it, a car in
/// the way of a bus backing up backs away, and a touch the car cannot avoid never shoves the bus.
/// </summary>
public sealed class TrafficYieldTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(DrivingHost.Levels), MemberType = typeof(DrivingHost))]
    public void On_autopilot_through_twenty_cars_no_car_touches_the_bus(int level, int bus)
    {
        using var d = new DrivingHost(level, bus, traffic: 20, seed: 9);
        var contacts = d.Scene.Bus.SceneObject.AddComponent(new BusContacts());
        var run = AutopilotRun.Drive(d, 400);
        output.WriteLine($"level {level} bus {bus}: {run}; car contacts: {string.Join("; ", contacts.CarContacts)}; largest kick {contacts.LargestKick:0.00} m/s");
        Assert.True(run.Completed, run.ToString());
        Assert.Empty(contacts.CarContacts);
        Assert.Equal(0, run.KerbMounts);
        Assert.True(contacts.LargestKick < 0.5f, $"the bus was kicked by {contacts.LargestKick:0.00} m/s in one step");
    }

    [Fact]
    public void A_car_behind_a_bus_that_backs_up_backs_away_and_is_never_touched()
    {
        using var d = new DrivingHost(0, traffic: 1);
        var (lane, bus, car) = BusAndCarOnALane(d, busAt: 40f, carGap: 4f);
        var contacts = bus.SceneObject.AddComponent(new BusContacts());
        var start = bus.Position;

        // Brake held at a standstill: the bus backs up, gently, for three seconds.
        bus.Input = new DriverInput(0f, 0.5f, 0f, false);
        d.Host.StepSeconds(3);
        bus.Input = new DriverInput(0f, 0f, 0f, true);
        d.Host.StepSeconds(2);

        var backed = Vector3.Distance(start, bus.Position);
        output.WriteLine($"bus backed {backed:0.0} m; car at S {car.S:0.0}, held by {car.HeldBy}");
        Assert.True(backed > 3f, $"the bus only backed {backed:0.0} m");
        Assert.Empty(contacts.CarContacts);
        Assert.True(car.S < 40f - (bus.Design.Length / 2f) - 4f - (car.Length / 2f) - 1f, $"the car did not back away (S {car.S:0.0})");
        Assert.Equal(lane, car.Path);
    }

    [Fact]
    public void A_bus_driven_into_a_standing_car_keeps_its_speed_and_the_car_gives_way()
    {
        using var d = new DrivingHost(0, traffic: 1);
        var (_, bus, car) = BusAndCarOnALane(d, busAt: 40f, carGap: 1f);

        // The bus turned round and moved off a little, then driven at full throttle into the car.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * bus.Rotation;
        bus.Body.MoveRotation(turned);
        bus.Body.MovePosition(bus.Position + (Vector3.Transform(Vector3.UnitZ, turned) * -14f));
        d.Host.Step(2);
        var contacts = bus.SceneObject.AddComponent(new BusContacts());
        bus.Input = new DriverInput(1f, 0f, 0f, false);
        Assert.True(d.Host.StepUntil(() => contacts.CarContacts.Count > 0, 10), $"the bus never reached the car (bus at {bus.Position}, car at {car.Transform.Position})");
        var speed = bus.SpeedMs;
        d.Host.StepSeconds(0.5);

        output.WriteLine($"met at {speed:0.0} m/s: {contacts.CarContacts[0]}; half a second on {bus.SpeedMs:0.0} m/s; largest kick {contacts.LargestKick:0.00} m/s");
        Assert.True(speed > 3f, $"the bus met the car at only {speed:0.0} m/s");
        Assert.True(contacts.LargestKick < 1f, $"the bus was kicked by {contacts.LargestKick:0.00} m/s in one step");
        Assert.True(bus.SpeedMs > speed * 0.6f, $"the bus went from {speed:0.0} to {bus.SpeedMs:0.0} m/s");
    }

    /// <summary>The bus standing on a long lane at <paramref name="busAt"/> m, and the one car standing <paramref name="carGap"/> m behind it.</summary>
    private static (TrafficPath Lane, BusController Bus, TrafficCar Car) BusAndCarOnALane(DrivingHost d, float busAt, float carGap)
    {
        var traffic = d.Scene.Traffic;
        var lane = traffic.Network.Lanes.First(l => l.Length > 60f);
        var bus = d.Scene.Bus;
        d.Scene.Controls.Enabled = false; // the pedals are the test's
        var ahead = Vector3.Normalize(lane.End - lane.Start);
        bus.Body.MovePosition(lane.PointAt(busAt));
        bus.Body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z)));
        bus.Input = new DriverInput(0f, 0f, 0f, true);
        d.Host.StepSeconds(1);
        var car = traffic.Cars[0];
        car.Path = lane;
        car.S = busAt - (bus.Design.Length / 2f) - carGap - (car.Length / 2f);
        car.Speed = 0f;
        car.HoldsJunction = -1;
        d.Host.Step(3);
        return (lane, bus, car);
    }
}
