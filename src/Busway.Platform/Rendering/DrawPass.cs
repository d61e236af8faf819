namespace Busway.Platform.Rendering;

/// <summary>The passes a frame is drawn in, in drawing order.</summary>
public enum DrawPass
{
    /// <summary>Solid surfaces, lit, writing depth.</summary>
    Opaque,

    /// <summary>Enlarged shells of outlined objects drawn inside-out in the outline colour (the visible rim).</summary>
    Outline,

    /// <summary>Dark translucent blobs on the ground under shadow casters.</summary>
    Shadow,

    /// <summary>See-through surfaces and particles, blended, not writing depth.</summary>
    Transparent,
}
