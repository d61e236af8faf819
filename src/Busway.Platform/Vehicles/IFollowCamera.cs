namespace Busway.Platform.Vehicles;

/// <summary>The camera that follows the driven vehicle (and, in the garage, orbits the bus on show).</summary>
public interface IFollowCamera
{
    IDrivenVehicle? Target { get; set; }

    FollowCameraMode Mode { get; set; }

    /// <summary>Horizontal orbit angle in degrees around the target (0: straight behind).</summary>
    float OrbitX { get; set; }

    /// <summary>Vertical orbit angle in degrees (positive looks down from higher up).</summary>
    float OrbitY { get; set; }

    /// <summary>Third-person distance behind the target, metres.</summary>
    float Distance { get; set; }

    /// <summary>Third-person height above the target, metres.</summary>
    float Height { get; set; }
}
