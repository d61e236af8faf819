namespace Busway.Platform.Services.Ads;

/// <summary>A banner size in canvas units; an adaptive size spans the canvas width.</summary>
public readonly record struct AdSize(int Width, int Height, bool IsAdaptive = false)
{
    public static AdSize Banner => new(320, 50);

    public static AdSize MediumRectangle => new(300, 250);

    public static AdSize IABBanner => new(468, 60);

    public static AdSize Leaderboard => new(728, 90);

    /// <summary>The anchored adaptive banner for a screen <paramref name="width"/> units wide: full width, a height that grows with it.</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, Math.Clamp((int)MathF.Round(width * 0.15f / 10f) * 10, 50, 90), true);

    public override string ToString() => IsAdaptive ? $"adaptive {Width}x{Height}" : $"{Width}x{Height}";
}
