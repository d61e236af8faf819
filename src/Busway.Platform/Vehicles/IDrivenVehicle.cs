using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Platform.Vehicles;

/// <summary>A vehicle the vehicle controller drives: what the game reads from it and switches on it.</summary>
public interface IDrivenVehicle
{
    SceneObject SceneObject { get; }

    Vector3 Position { get; }

    Quaternion Rotation { get; }

    /// <summary>Signed speed along the vehicle's forward axis, km/h (negative in reverse).</summary>
    float SpeedKmh { get; }

    /// <summary>-1 reverse, 0 neutral, 1.. forward gears.</summary>
    int Gear { get; }

    /// <summary>Front-wheel steering angle in degrees (positive to the right).</summary>
    float SteeringDegrees { get; }

    /// <summary>Linear drag of the vehicle's rigid body (0.01 when driving normally, 10 to slow it at a stop).</summary>
    float Drag { get; set; }

    /// <summary>While kinematic, physics leaves the body alone and the game moves it.</summary>
    bool IsKinematic { get; set; }

    /// <summary>Motion interpolation of the body.</summary>
    bool Interpolate { get; set; }

    /// <summary>The follow camera's third-person distance for this vehicle.</summary>
    float CameraDistance { get; }

    /// <summary>The follow camera's third-person height for this vehicle.</summary>
    float CameraHeight { get; }

    /// <summary>The driver's eye in the vehicle's own frame (the cab view).</summary>
    Vector3 CabEye { get; }
}
