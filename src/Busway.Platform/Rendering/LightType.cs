namespace Busway.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light from far away (the sun); it shines along its object's +Z.</summary>
    Directional,

    /// <summary>A lamp that lights a round pool of ground below it (<see cref="Light.Range"/> across, <see cref="Light.Height"/> down).</summary>
    Point,

    /// <summary>A beam along its object's +Z that lights a widening pool of ground ahead (a headlight).</summary>
    Spot,
}
