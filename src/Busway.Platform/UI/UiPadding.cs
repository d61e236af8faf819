namespace Busway.Platform.UI;

/// <summary>Space kept free inside a stack's box on each side, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float margin) => new(margin, margin, margin, margin);

    /// <summary>The same margin left and right, another top and bottom.</summary>
    public static UiPadding Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);
}
