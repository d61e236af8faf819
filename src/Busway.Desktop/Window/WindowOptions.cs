namespace Busway.Desktop.Window;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Seconds each frame advances the game, whatever the wall clock says; null for real time.</summary>
    public double? FixedStep { get; init; }

    /// <summary>Runs driven by a script never pause on focus loss.</summary>
    public bool ScriptDriven { get; init; }

    public string? ScreenshotDir { get; init; }

    /// <summary>Where the mixer's samples are written as well (the launcher opens and closes it), or null.</summary>
    public Busway.Platform.Audio.WavCapture? AudioCapture { get; init; }
}
