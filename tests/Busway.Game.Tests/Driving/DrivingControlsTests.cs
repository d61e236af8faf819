/*
 * Checks that player input, stored settings, scripts and seeds have the right effect on the
 * driving scene. Nearly all tests start a DrivingHost, push raw key or pointer events into its
 * engine, step frames so that they are consumed, and then read the bus, HUD, camera or controller.
 * The order push, step, read matters, because a pushed event shows no result until a frame has
 * run. The settings test needs no engine: it works on an in-memory store alone.
 */
using System.Numerics;
using Busway.Game.Driving;
using Busway.Game.Driving.Vehicle;
using Busway.Platform.Diagnostics;
using Busway.Platform.Input;
using Busway.Platform.Scripting;
using Busway.Platform.Storage;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Driving;

/// <summary>Keyboard, on-screen controls, the control mode setting, scripts, the dump and the seed.</summary>
public sealed class DrivingControlsTests
{
    [Fact]
    public void Control_mode_is_the_controllers_own_stored_setting()
    {
        var store = SettingsStore.InMemory(new Log());
        var first = new VehicleControllerService(store);
        Assert.Equal(MobileControlMode.TouchButtons, first.MobileControlMode);
        // Starts at a value that no mode in this test has, so a handler that was not called cannot
        // look like one that received 2.
        var seen = -1;
        first.ControlModeChanged += m => seen = m;
        first.MobileControlMode = MobileControlMode.SteeringWheel;
        Assert.Equal(2, seen);
        Assert.Equal(2, store.GetInt(IVehicleController.ControlModeKey));
        // A second service on the same store acts as the next start of the game, so the mode has
        // to come from the stored number and not from the first object.
        Assert.Equal(MobileControlMode.SteeringWheel, new VehicleControllerService(store).MobileControlMode);

        // Writing 7 straight to the store goes round the setter. An unknown stored number falls
        // back to TouchButtons on loading, whereas the setter refuses an unknown mode by throwing.
        store.SetInt(IVehicleController.ControlModeKey, 7);
        Assert.Equal(MobileControlMode.TouchButtons, new VehicleControllerService(store).MobileControlMode);
        Assert.Throws<ArgumentOutOfRangeException>(() => first.MobileControlMode = 3);
    }

    [Fact]
    public void Screen_shows_the_controls_of_the_mode()
    {
        using var d = new DrivingHost(0, traffic: 0);
        Assert.NotNull(d.Engine.Ui.FindButton(DrivingHud.LeftLabel));
        d.Controller.MobileControlMode = MobileControlMode.SteeringWheel;
        // The HUD swaps its controls during a frame, so the left button is looked up again after
        // this step.
        d.Host.Step();
        Assert.Null(d.Engine.Ui.FindButton(DrivingHud.LeftLabel));
        Assert.NotNull(d.Engine.Ui.FindButton(DrivingHud.GasLabel));
        Assert.True(d.Host.Click(DrivingHud.ControlsLabel));
        Assert.Equal(MobileControlMode.TouchButtons, d.Controller.MobileControlMode);
    }

    [Fact]
    public void Holding_the_on_screen_gas_drives_the_bus()
    {
        using var d = new DrivingHost(0, traffic: 0);
        // The point comes from the laid-out button, so the test holds wherever the HUD places it.
        // The pointer moves there before it goes down, so that the press lands on the button.
        var gas = d.Engine.Ui.FindButton(DrivingHud.GasLabel)!.RectTransform.ScreenRect.Center;
        d.Engine.Input.PushPointerMove(gas);
        d.Engine.Input.PushPointerDown(gas);
        d.Host.StepSeconds(3);
        Assert.True(d.Scene.Bus.SpeedKmh > 10f, $"{d.Scene.Bus.SpeedKmh:0.0} km/h");
        d.Engine.Input.PushPointerUp(gas);
        d.Host.Step();
    }

    [Fact]
    public void Keys_drive_steer_and_switch_the_camera()
    {
        using var d = new DrivingHost(0, traffic: 0);
        d.Engine.Input.PushKeyDown(Key.W);
        d.Host.StepSeconds(3);
        Assert.True(d.Scene.Bus.SpeedKmh > 10f);
        d.Engine.Input.PushKeyDown(Key.D);
        // W is still held here, so the bus is steered while it moves under power.
        d.Host.StepSeconds(0.5);
        Assert.True(d.Scene.Bus.SteeringDegrees > 5f);
        d.Engine.Input.PushKeyUp(Key.D);
        d.Engine.Input.PushKeyUp(Key.W);

        d.Engine.Input.PushKeyDown(Key.C);
        // C is down for one step and up before the next, which makes it a single press and so a
        // single change of camera.
        d.Host.Step();
        d.Engine.Input.PushKeyUp(Key.C);
        d.Host.Step();
        Assert.Equal(FollowCameraMode.FirstPerson, d.Scene.Camera.Mode);
        // The cab view sits where the bus is drawn (between its last two physics poses).
        var (drawnAt, drawnTurn) = Game.Driving.Camera.FollowCamera.DrawnPose(d.Scene.Bus.SceneObject);
        // CabEye is an offset in the bus's own axes, so it is turned by the drawn rotation before
        // the drawn position is added.
        var eye = drawnAt + Vector3.Transform(d.Scene.Bus.CabEye, drawnTurn);
        Assert.True(Vector3.Distance(eye, d.Scene.Camera.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Script_switches_the_autopilot_and_the_dump_shows_the_driving_state()
    {
        using var d = new DrivingHost(0);
        var runner = new ScriptRunner(d.Engine, ScriptSource.FromLines(["autopilot on", "wait 6"]), new ScriptRunnerOptions { Output = TextWriter.Null, Errors = TextWriter.Null });
        // BeforeFrame returns null while the script still has work and an exit code once it ends.
        // The script's wait passes only because this loop steps the host.
        while (runner.BeforeFrame() is null)
        {
            d.Host.Step();
        }

        Assert.Equal(ScriptRunner.ExitOk, runner.ExitCode);
        Assert.True(d.Controller.Autopilot);
        var driving = StateDump.Build(d.Engine)["driving"]!;
        Assert.True((bool)driving["autopilot"]!);
        Assert.True((double)driving["bus"]!["speedKmh"]! > 5);
        Assert.Equal("third-person", (string)driving["camera"]!["mode"]!);
        // No traffic count was given to DrivingHost, so this is the service's own default.
        Assert.Equal(20, (int)driving["traffic"]!["cars"]!);
        Assert.NotNull(driving["traffic"]!["nearestDistance"]);
        Assert.Equal(0.01, (double)driving["bus"]!["drag"]!, 3);

        var bad = new ScriptRunner(d.Engine, ScriptSource.FromLines(["autopilot maybe"]), new ScriptRunnerOptions { Output = TextWriter.Null, Errors = TextWriter.Null });
        Assert.Equal(ScriptRunner.ExitBadScript, bad.BeforeFrame());
    }

    [Fact]
    public void Traffic_is_the_same_under_the_same_seed()
    {
        // The positions are collected into an array before the host is disposed at the end of the
        // method.
        static Vector3[] Run(ulong seed)
        {
            using var d = new DrivingHost(1, seed: seed);
            d.Host.StepSeconds(20);
            return [.. d.Scene.Traffic.Cars.Select(c => c.Transform.Position)];
        }

        Assert.Equal(Run(11), Run(11));
        // Guards against a seed that is ignored, which would let the line above pass.
        Assert.NotEqual(Run(11), Run(12));
    }

    [Fact]
    public void Tilt_steers_by_the_pointers_place_across_the_window()
    {
        using var d = new DrivingHost(0, traffic: 0);
        d.Controller.MobileControlMode = MobileControlMode.Tilt;
        d.Host.Step();
        Assert.Equal(0f, d.Scene.Hud.Steer);
        // The window is 1280 wide, so x = 1180 lies 540 right of the middle, 540 / 640 = 0.84 of
        // the half width. Below, x = 300 lies 340 left of it, or 0.53. The bounds sit just inside
        // these shares.
        d.Engine.Input.PushPointerMove(new Vector2(1180f, 360f));
        d.Host.Step(2);
        Assert.True(d.Scene.Hud.Steer > 0.8f);
        d.Engine.Input.PushPointerMove(new Vector2(640f, 360f));
        d.Host.Step();
        Assert.Equal(0f, d.Scene.Hud.Steer);
        d.Engine.Input.PushPointerMove(new Vector2(300f, 360f));
        d.Host.Step();
        Assert.True(d.Scene.Hud.Steer < -0.5f);
    }

    [Fact]
    public void Steering_wheel_turns_with_a_drag_and_comes_back_when_let_go()
    {
        using var d = new DrivingHost(0, traffic: 0);
        d.Controller.MobileControlMode = MobileControlMode.SteeringWheel;
        d.Host.Step();
        var wheel = d.Engine.FindObjectsOfType<Platform.UI.Button>().First(b => b.Name == "Steering Wheel").RectTransform.ScreenRect.Center;
        var input = d.Engine.Input;
        input.PushPointerMove(wheel + new Vector2(0f, -80f));
        input.PushPointerDown(wheel + new Vector2(0f, -80f));
        d.Host.Step();

        // A quarter turn clockwise, in small steps as a hand would.
        for (var a = 0; a <= 90; a += 10)
        {
            // Screen y grows downwards, so a = 0 gives (0, -80), the grip above the hub, and a =
            // 90 gives (80, 0), to its right: a clockwise turn.
            var r = a * MathF.PI / 180f;
            input.PushPointerMove(wheel + (new Vector2(MathF.Sin(r), -MathF.Cos(r)) * 80f));
            d.Host.Step();
        }

        Assert.InRange(d.Scene.Hud.Steer, 0.4f, 0.6f);
        input.PushPointerUp(wheel + new Vector2(80f, 0f));
        d.Host.StepSeconds(1);
        Assert.Equal(0f, d.Scene.Hud.Steer);
    }
}
