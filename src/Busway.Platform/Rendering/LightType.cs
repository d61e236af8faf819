namespace Busway.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light from far away (the sun); it shines along its object's +Z.</summary>
    Directional,
}
