namespace Busway.Platform.Rendering;

/// <summary>
/// What the window draws on the glass when the camera looks out through a vehicle's windscreen:
/// rain drops gathering on it and the wipers' arms, which clear the drops they pass over. The
/// game says each frame whether the view is through the glass, how hard it rains on it, and
/// where the wipers are in their sweep.
/// </summary>
public sealed class Windscreen
{
    /// <summary>The camera looks out through the glass (the cab view).</summary>
    public bool Shown { get; set; }

    /// <summary>How hard it rains on the glass, 0 (dry) to 1.</summary>
    public float Rain { get; set; }

    /// <summary>How far the wiper arms have swung from where they park, 0 to 1 of <see cref="WiperSweepDegrees"/>.</summary>
    public float WiperSweep { get; set; }

    /// <summary>The angle of a whole sweep.</summary>
    public float WiperSweepDegrees { get; set; } = 95f;
}
