/*
 * Drives a headless bus with simulated key presses and checks that the cab model follows it. The
 * tests start a DrivingHost without traffic, switch the follow camera to first person, step the
 * engine, then compare the CabView readings with the bus, with the rotation of the modelled parts
 * and with the state dump. A frame has to be stepped after a change of camera mode or door before
 * the cab is read, since the asserts look at what that frame produced. CabOf, Cab and Watch hold
 * the shared set-up, dump lookup and lamp sampling.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Game.Driving.Camera;
using Busway.Game.Vehicles;
using Busway.Platform.Input;
using Busway.Platform.Mathematics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Driving;

/// <summary>The cab round the driver's seat: shown only from the seat, and its wheel, dials, digits and lamps follow the bus.</summary>
public sealed class CabViewTests
{
    [Fact]
    public void The_cab_and_its_mirror_cameras_live_only_in_the_cab_view_and_never_take_the_window()
    {
        using var d = new DrivingHost(0, traffic: 0);
        var cab = d.Scene.Bus.Parts.Cab!;
        var followCamera = d.Scene.Camera.GetComponent<Platform.Rendering.Camera>();
        Assert.False(cab.Root.ActiveInHierarchy);
        Assert.DoesNotContain(d.Engine.Cameras.Live, c => c.Target is not null);

        d.Scene.Camera.Mode = FollowCameraMode.FirstPerson;
        d.Host.Step();
        Assert.True(cab.Root.ActiveInHierarchy);
        // A live camera with a target draws into a picture instead of the window, so the two
        // counted here are the mirrors. The next assert guards the window: the follow camera must
        // stay the main one while they run.
        Assert.Equal(2, d.Engine.Cameras.Live.Count(c => c.Target is not null));
        Assert.Same(followCamera, d.Engine.Cameras.Main);
        Assert.All(cab.Mirrors, m => Assert.Single(m.Picture.Surfaces));

        // Each mirror looks back from beside the cab, along the bus.
        var back = -d.Scene.Bus.SceneObject.Transform.Forward;
        // A dot product of unit vectors above 0.98 allows about 11 degrees between the mirror's
        // view and straight back, which leaves room for a slight outward or downward tilt.
        Assert.All(cab.Mirrors, m => Assert.True(Vector3.Dot(m.Camera.Transform.Forward, back) > 0.98f, $"mirror {m.Side} looks {m.Camera.Transform.Forward}"));

        d.Scene.Camera.Mode = FollowCameraMode.ThirdPerson;
        d.Host.Step();
        Assert.False(cab.Root.ActiveInHierarchy);
        Assert.DoesNotContain(d.Engine.Cameras.Live, c => c.Target is not null);
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.A, -1)]
    public void The_steering_wheel_turns_with_the_steering_and_comes_back(Key key, int sign)
    {
        using var d = new DrivingHost(0, traffic: 0);
        var view = CabOf(d);
        d.Engine.Input.PushKeyDown(key);
        d.Host.StepSeconds(0.6);
        var steering = d.Scene.Bus.SteeringDegrees;
        Assert.Equal(sign, Math.Sign(steering));
        Assert.True(MathF.Abs(view.WheelDegrees) > 90f, $"wheel at {view.WheelDegrees:0}° for {steering:0.0}° of steering");
        Assert.Equal(sign, Math.Sign(view.WheelDegrees));

        // The rim itself is turned that far about the column, and the dump says so.
        var spin = d.Scene.Bus.Parts.Cab!.WheelSpin.LocalRotation;
        var top = Vector3.Transform(Vector3.UnitZ, spin);
        // The rim's angle from Atan2 lies within ±180°, while the wheel can turn further, so the
        // difference is wrapped into -180 to 180 before it is compared. With the wheel at 200° the
        // rim reads -160°: 200 + 160 + 540 = 900, 900 % 360 = 180, less 180 gives 0.
        var apart = ((view.WheelDegrees - (MathF.Atan2(top.X, top.Z) * MathUtil.Rad2Deg) + 540f) % 360f) - 180f;
        Assert.True(MathF.Abs(apart) < 0.5f, $"the rim is {apart:0.0}° from the wheel's {view.WheelDegrees:0}°");
        Assert.Equal(Math.Round(view.WheelDegrees, 2), (double)Cab(d)["wheelDegrees"]!, 2);

        d.Engine.Input.PushKeyUp(key);
        d.Host.StepSeconds(1.5);
        Assert.True(MathF.Abs(view.WheelDegrees) < 5f, $"wheel still at {view.WheelDegrees:0}°");
    }

    [Fact]
    public void The_digits_show_the_buss_speed_and_gear_forward_and_in_reverse()
    {
        using var d = new DrivingHost(0, traffic: 0);
        var view = CabOf(d);
        var bus = d.Scene.Bus;
        Assert.Equal("0", view.SpeedReading);
        Assert.Equal('1', view.GearReading);

        d.Engine.Input.PushKeyDown(Key.W);
        d.Host.StepSeconds(6);
        Assert.True(bus.Gear >= 2, $"gear {bus.Gear} at {bus.SpeedKmh:0} km/h");
        // The reading is the unsigned speed rounded to a whole number, so 41.7 km/h shows as 42.
        // The invariant culture keeps the expected text the same on every machine.
        Assert.Equal(((int)MathF.Round(MathF.Abs(bus.SpeedKmh))).ToString(System.Globalization.CultureInfo.InvariantCulture), view.SpeedReading);
        // Adding the gear to '0' gives its digit, so gear 2 becomes '2'; this works for one-digit
        // gears.
        Assert.Equal((char)('0' + bus.Gear), view.GearReading);
        Assert.Equal(view.SpeedReading, (string)Cab(d)["speed"]!);

        // The needle stands where the dial puts that speed.
        var needle = Vector3.Transform(Vector3.UnitZ, bus.Parts.Cab!.SpeedNeedle.LocalRotation);
        // The dial runs from -DialSweep at rest to +DialSweep at DialKmh, so half of DialKmh puts
        // the needle at 0°. The comparison below allows one degree.
        var expected = -CabBuilder.DialSweep + (2f * CabBuilder.DialSweep * MathF.Abs(bus.SpeedKmh) / CabBuilder.DialKmh);
        Assert.Equal(expected, MathF.Atan2(needle.X, needle.Z) * MathUtil.Rad2Deg, 1f);

        d.Engine.Input.PushKeyUp(Key.W);
        d.Engine.Input.PushKeyDown(Key.S);
        // The bus is still rolling forward when S goes down, so the wait covers braking as well as
        // pulling away backwards, and asks for both a negative gear and a negative speed.
        Assert.True(d.Host.StepUntil(() => bus.Gear < 0 && bus.SpeedKmh < -2f, 30), $"no reverse: gear {bus.Gear} at {bus.SpeedKmh:0.0} km/h");
        d.Host.Step();
        Assert.Equal('r', view.GearReading);
        Assert.Equal(((int)MathF.Round(MathF.Abs(bus.SpeedKmh))).ToString(System.Globalization.CultureInfo.InvariantCulture), view.SpeedReading);
    }

    [Fact]
    public void The_arrow_lamps_blink_with_the_indicators_when_turning_and_both_at_the_stop()
    {
        using var d = new DrivingHost(0, traffic: 0);
        var view = CabOf(d);
        var parts = d.Scene.Bus.Parts;
        Assert.False(view.LeftLampLit || view.RightLampLit);

        d.Engine.Input.PushKeyDown(Key.A);
        var (left, right, outside) = Watch(d, view, 1.6);
        Assert.InRange(left, 0.3, 0.7);
        Assert.Equal(0, right);
        Assert.True(outside, "the dash lamp and the outside indicator went apart");
        d.Engine.Input.PushKeyUp(Key.A);
        d.Host.StepSeconds(1);

        // Standing with the door open, both sides blink together.
        parts.Door.SetBool("DoorOpen", true);
        (left, right, outside) = Watch(d, view, 1.6);
        Assert.InRange(left, 0.3, 0.7);
        // Both shares are whole frame counts over the same number of frames, so exact equality
        // holds just when the two lamps were lit for equally many frames.
        Assert.Equal(left, right);
        Assert.True(outside);
        parts.Door.SetBool("DoorOpen", false);
        d.Host.Step(2);
        Assert.False(view.LeftLampLit || view.RightLampLit);
    }

    /// <summary>Share of frames each lamp was lit over <paramref name="seconds"/>, and whether the lamps always matched the outside indicators.</summary>
    private static (double Left, double Right, bool Outside) Watch(DrivingHost d, CabView view, double seconds)
    {
        var parts = d.Scene.Bus.Parts;
        int frames = d.Host.FramesFor(seconds), left = 0, right = 0;
        var matched = true;
        for (var i = 0; i < frames; i++)
        {
            d.Host.Step();
            left += view.LeftLampLit ? 1 : 0;
            right += view.RightLampLit ? 1 : 0;
            // The comparison with 0.5 binds before ==, so each side asks whether the dash lamp
            // agrees with its indicator glowing. One frame of disagreement leaves matched false
            // for the rest of the run.
            matched &= view.LeftLampLit == parts.IndicatorLeft.Emission > 0.5f && view.RightLampLit == parts.IndicatorRight.Emission > 0.5f;
        }

        return (left / (double)frames, right / (double)frames, matched);
    }

    private static CabView CabOf(DrivingHost d)
    {
        // The cab is inactive in the third-person view, so the mode is set and a frame stepped
        // before its view is handed to a test.
        d.Scene.Camera.Mode = FollowCameraMode.FirstPerson;
        d.Host.Step();
        return d.Scene.Bus.SceneObject.GetComponent<CabView>()!;
    }

    /// <summary>
    /// The dump is built anew on each call, so a value read through it belongs to the current frame
    /// and must not be kept across steps.
    /// </summary>
    private static JsonObject Cab(DrivingHost d) =>
        (JsonObject)Busway.Game.Driving.DrivingDump.Build(d.Engine)!["cab"]!;
}
