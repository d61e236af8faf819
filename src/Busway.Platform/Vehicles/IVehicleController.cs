namespace Busway.Platform.Vehicles;

/// <summary>
/// The vehicle controller: drives the player's vehicle from the player's controls (or by itself on
/// autopilot) and owns its follow camera. The mobile control mode is its own setting, kept in the
/// settings store under <see cref="ControlModeKey"/>.
/// </summary>
public interface IVehicleController
{
    /// <summary>The controller's own store key for the control mode.</summary>
    public const string ControlModeKey = "busway.vehicle.controlMode";

    /// <summary>The vehicle being driven now; null outside a driving scene.</summary>
    IDrivenVehicle? Vehicle { get; }

    /// <summary>The follow camera of the driving scene; null outside one.</summary>
    IFollowCamera? Camera { get; }

    /// <summary>One of <see cref="MobileControlMode"/>'s values; setting it stores it.</summary>
    int MobileControlMode { get; set; }

    /// <summary>While on, the vehicle drives itself along the current route stage.</summary>
    bool Autopilot { get; set; }

    /// <summary>Raised after the control mode changed (the on-screen controls follow it).</summary>
    event Action<int>? ControlModeChanged;
}
