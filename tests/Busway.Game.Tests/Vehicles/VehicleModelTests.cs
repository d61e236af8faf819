/*
 * Checks the moving parts of built buses and cars by stepping a bare engine at 60 frames a second.
 * The door test works the doors through the model and compares the first door's local pose with
 * the open and closed poses it stores. The wheel test moves the car by hand and compares the roll
 * with the distance. Both run one frame first, so the model has settled before anything is
 * measured.
 */
using System.Numerics;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Vehicles;

public class VehicleModelTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Doors_open_smoothly_over_their_time_and_close_again(bool bus)
    {
        var engine = new Engine(new EngineOptions());
        var vehicle = bus ? VehicleBuilder.CreateBus(engine, "Bus", new Color(1, 0.5f, 0)) : VehicleBuilder.CreateCar(engine, "Car", new Color(0, 0, 1));
        var model = vehicle.GetComponent<VehicleModel>()!;
        Assert.Equal(2, model.Doors.Count);
        Assert.Equal(4, model.WheelCount);
        var door = model.Doors[0];
        engine.Frame(1 / 60.0);

        model.OpenDoors();
        Step(engine, model.DoorSeconds / 2f);
        // Halfway through the time the amount should be near 0.5; the wide band allows for
        // whole-frame steps and does not pin the curve.
        Assert.InRange(model.DoorOpenAmount, 0.3f, 0.7f);
        Step(engine, model.DoorSeconds);
        Assert.Equal(1f, model.DoorOpenAmount);
        Assert.Equal(door.OpenPosition, door.Part.LocalPosition);
        Assert.True(Quaternion.Dot(door.OpenRotation, door.Part.LocalRotation) > 0.9999f);

        // The door leaves its closed place: slid aside (bus) or swung out (car).
        var moved = Vector3.Distance(door.ClosedPosition, door.Part.LocalPosition) > 0.5f || Quaternion.Dot(door.ClosedRotation, door.Part.LocalRotation) < 0.95f;
        // The dot of two unit rotations is the cosine of half the angle between them, so below
        // 0.95 means a swing of more than about 36 degrees.
        Assert.True(moved);

        model.CloseDoors();
        Step(engine, model.DoorSeconds * 1.5f);
        Assert.Equal(0f, model.DoorOpenAmount);
        Assert.Equal(door.ClosedPosition, door.Part.LocalPosition);
    }

    [Fact]
    public void Wheels_roll_by_the_distance_driven_over_their_radius()
    {
        var engine = new Engine(new EngineOptions());
        var car = VehicleBuilder.CreateCar(engine, "Car", new Color(0, 0, 1));
        car.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        var model = car.GetComponent<VehicleModel>()!;
        engine.Frame(1 / 60.0);
        var wheel = car.FindDescendant("Wheel")!.Transform;
        var top = wheel.TransformPoint(new Vector3(0.5f, 0, 0)) - wheel.Position;

        // The car faces 90 degrees away from its starting heading, so the roll must follow its own
        // forward direction and not a fixed world axis.
        car.Transform.Position += car.Transform.Forward * 0.5f;
        engine.Frame(1 / 60.0);

        // 0.5 over the 0.34 radius is about 1.47 radians.
        Assert.Equal(0.5f / 0.34f, model.WheelAngle, 1e-3f);
        var turned = wheel.TransformPoint(new Vector3(0.5f, 0, 0)) - wheel.Position;
        Assert.True(Vector3.Distance(top, turned) > 0.1f, "the wheel should have turned");
    }

    private static void Step(Engine engine, float seconds)
    {
        // Runs whole frames until the time is reached, so it can overshoot by up to one frame.
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            engine.Frame(1 / 60.0);
        }
    }
}
