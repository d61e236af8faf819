using System.Numerics;
using Busway.Game.Driving.Camera;

namespace Busway.Game.Garage;

/// <summary>
/// The garage's view of the driving mode's follow camera, set up as an orbit camera about the
/// bus on show. The garage counts its vertical angle negative looking down; the follow camera
/// counts degrees above its centre: this turns one into the other.
/// </summary>
public sealed class GarageOrbit(FollowCamera camera) : IGarageOrbit
{
    /// <summary>Where the orbit centres and how far off the camera stands until the framing fits both to the bus on show.</summary>
    public static readonly Vector3 Centre = new(0f, -0.6f, 0f);

    public const float Distance = 17f;

    public FollowCamera Camera { get; } = Setup(camera);

    public float OrbitX
    {
        get => Camera.OrbitX;
        set => Camera.OrbitX = value;
    }

    public float OrbitY
    {
        get => -Camera.OrbitY;
        set => Camera.OrbitY = -value;
    }

    private static FollowCamera Setup(FollowCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.OrbitCentre = Centre;
        camera.Distance = Distance;
        camera.OrbitY = 14f;
        return camera;
    }
}
