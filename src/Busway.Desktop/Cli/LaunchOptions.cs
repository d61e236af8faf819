namespace Busway.Desktop.Cli;

public sealed record LaunchOptions
{
    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    public double? FixedStep { get; init; }

    public string? Script { get; init; }

    public string? ScreenshotDir { get; init; }

    public ulong? Seed { get; init; }

    public string? Scene { get; init; }

    public bool Demo { get; init; }

    /// <summary>Use the puzzle's own build list (start screen, then the levels) instead of the game's.</summary>
    public bool Puzzle { get; init; }

    /// <summary>The bus drives itself along the route (scripts, demos, watching).</summary>
    public bool Autopilot { get; init; }

    public double? DrawBench { get; init; }

    /// <summary>The driving scene's pedestrian overlay (paths and the spawn and removal zones) shows from the start.</summary>
    public bool DebugDraw { get; init; }

    /// <summary>A WAV file that receives everything the game's mixer plays (headless or windowed), or null.</summary>
    public string? AudioCapture { get; init; }

    /// <summary>Switches of the outside services (remote configuration, ads, consent, network).</summary>
    public ServiceSwitches Services { get; init; } = new();
}
