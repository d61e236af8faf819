namespace Busway.Platform.Vehicles;

/// <summary>How the follow camera looks at its vehicle.</summary>
public enum FollowCameraMode
{
    /// <summary>Behind and above the vehicle, at its distance and height.</summary>
    ThirdPerson = 0,

    /// <summary>From the driver's seat (the cab view).</summary>
    FirstPerson = 1,
}
