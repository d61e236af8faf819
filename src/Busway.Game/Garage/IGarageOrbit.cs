namespace Busway.Game.Garage;

/// <summary>The orbit angles of the camera looking at the bus on show, in degrees (the vehicle package's orbit camera has them).</summary>
public interface IGarageOrbit
{
    /// <summary>Horizontal orbit angle about the bus.</summary>
    float OrbitX { get; set; }

    /// <summary>Vertical orbit angle (negative looks down from above).</summary>
    float OrbitY { get; set; }
}
