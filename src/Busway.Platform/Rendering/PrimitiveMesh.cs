namespace Busway.Platform.Rendering;

/// <summary>
/// The shapes a <see cref="MeshRenderer"/> can draw. Every one fits the unit cube centred on its
/// object (box 1×1×1, sphere of diameter 1, cylinder/cone/capsule 1 wide and 1 tall with the
/// cone's tip at +Y) except the plane and the disc, which are 1 across lying at y = 0 facing +Y.
/// Scale the object to size them.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
    Cone,

    /// <summary>A flat octagon facing up, one unit across, at y = 0: what a shadow blob is drawn with.</summary>
    Disc,

    /// <summary>
    /// A triangular prism: a floor one unit square at y = −0.5 and a ridge along Z at the top,
    /// over the middle. A pitched roof with its two gable ends in one piece.
    /// </summary>
    Prism,
}
