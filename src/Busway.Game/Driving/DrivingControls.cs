using Busway.Game.Driving.Camera;
using Busway.Game.Driving.Route;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Traffic;
using Busway.Platform.Core;
using Busway.Platform.Input;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving;

/// <summary>
/// Turns what the player does into the bus's pedals and steering — keyboard and gamepad through
/// the input actions, plus the on-screen controls — or, with the autopilot on, lets the
/// autopilot drive along the current route stage. Also the horn and the camera switch.
/// </summary>
public sealed class DrivingControls : Behaviour
{
    public const string Handbrake = "Handbrake";
    public const string CameraAction = "Camera";

    private readonly Autopilot _autopilot = new();

    public required BusController Bus { get; init; }

    public required FollowCamera Camera { get; init; }

    public required VehicleControllerService Controller { get; init; }

    public DrivingHud? Hud { get; set; }

    public Autopilot Autopilot => _autopilot;

    /// <summary>Adds the driving actions the engine's defaults lack (the player's stored bindings apply).</summary>
    public static void DefineActions(InputActions actions)
    {
        if (!actions.Actions.Contains(Handbrake))
        {
            actions.Define(Handbrake, "key:Space, pad:West");
        }

        if (!actions.Actions.Contains(CameraAction))
        {
            actions.Define(CameraAction, "key:C, pad:RightShoulder");
        }
    }

    public void ToggleCamera() =>
        Camera.Mode = Camera.Mode == FollowCameraMode.ThirdPerson ? FollowCameraMode.FirstPerson : FollowCameraMode.ThirdPerson;

    /// <summary>
    /// The autopilot's lines through every stage of the route are planned as the bus starts (with
    /// the level's city in place), so no stage change mid-drive stalls a frame to plan one.
    /// </summary>
    protected override void OnStart()
    {
        if (RouteRunner.Active(Engine) is { } runner)
        {
            foreach (var stage in runner.Stages)
            {
                _autopilot.Prepare(Bus, stage.Waypoints);
            }
        }
    }

    protected override void OnUpdate()
    {
        var actions = Engine.InputActions;
        if (actions.WasPressed(CameraAction))
        {
            ToggleCamera();
        }

        Bus.Horn = actions.IsHeld("Horn");
        if (Controller.Autopilot)
        {
            return; // the autopilot sets the pedals in the physics step
        }

        var throttle = MathF.Max(actions.Axis("Accelerate"), Hud?.Throttle ?? 0f);
        var brake = MathF.Max(actions.Axis("Brake"), Hud?.Brake ?? 0f);
        var steer = actions.Axis("SteerLeft", "SteerRight");
        if (MathF.Abs(steer) < 0.01f)
        {
            steer = Hud?.Steer ?? 0f;
        }

        Bus.Input = new DriverInput(throttle, brake, steer, actions.IsHeld(Handbrake));
    }

    protected override void OnPhysicsStep()
    {
        if (!Controller.Autopilot)
        {
            return;
        }

        var runner = RouteRunner.Active(Engine);
        var path = runner is { Completed: false } ? runner.Current?.Waypoints : null;
        Bus.Input = _autopilot.Drive(Bus, path, Engine.Clock.FixedDeltaTime);

        // Held up for long by traffic that is itself waiting on the bus: the cars make way.
        if (_autopilot.BlockedSeconds > 6f && Engine.Services.Find<TrafficService>()?.System is { } traffic)
        {
            traffic.MakeWay(Bus.Position + (Bus.SceneObject.Transform.Forward * 12f), 16f);
        }
    }
}
