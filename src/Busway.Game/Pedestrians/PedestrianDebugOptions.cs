namespace Busway.Game.Pedestrians;

/// <summary>
/// How a driving scene's pedestrian overlay starts: shown from the start when
/// <see cref="ShowOverlay"/> is set (the command line's "--debug-draw"), hidden otherwise; its key
/// toggles it either way.
/// </summary>
public sealed class PedestrianDebugOptions
{
    public bool ShowOverlay { get; set; }
}
