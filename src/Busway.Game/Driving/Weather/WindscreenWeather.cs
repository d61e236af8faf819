using Busway.Game.Driving.Vehicle;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Weather;

/// <summary>
/// Tells the window what is on the glass of the cab view each frame: whether the camera looks
/// out of the cab (the cab view, with the bus in sight), how hard it rains, and where the bus's
/// wipers are in their sweep (parked unless they are switched on).
/// </summary>
public sealed class WindscreenWeather : Behaviour
{
    public required BusController Bus { get; init; }

    private IFollowCamera? _camera;
    private WiperSweep? _wiper;

    protected override void OnStart()
    {
        _camera = GetComponent<IFollowCamera>();
        _wiper = Bus.Parts.Wiper.GetComponentInChildren<WiperSweep>(includeInactive: true);
    }

    protected override void OnLateUpdate()
    {
        var glass = Engine.Render.Windscreen;
        glass.Shown = _camera?.Mode == FollowCameraMode.FirstPerson && Bus.SceneObject.ActiveInHierarchy;
        glass.Rain = Engine.Render.Rain;
        glass.WiperSweep = Bus.Parts.Wiper.ActiveInHierarchy && _wiper is not null ? _wiper.Sweep : 0f;
        if (_wiper is not null)
        {
            glass.WiperSweepDegrees = _wiper.SweepDegrees;
        }
    }

    protected override void OnDisable() => Engine.Render.Windscreen.Shown = false;
}
