namespace Busway.Platform.Rendering;

/// <summary>Which sky the window paints behind the scene.</summary>
public enum SkyMode
{
    /// <summary>A clear blue gradient.</summary>
    Normal,

    /// <summary>A darker, grey overcast gradient for rainy levels.</summary>
    Rainy,
}
