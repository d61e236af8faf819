namespace Busway.Platform.UI;

/// <summary>The direction a stack lays its items out in.</summary>
public enum StackAxis
{
    /// <summary>Top to bottom (or bottom to top when the stack runs from its end).</summary>
    Vertical,

    /// <summary>Left to right (or right to left when the stack runs from its end).</summary>
    Horizontal,
}
