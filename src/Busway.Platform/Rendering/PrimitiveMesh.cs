namespace Busway.Platform.Rendering;

/// <summary>
/// The shapes a <see cref="MeshRenderer"/> can draw. Every one fits the unit cube centred on its
/// object (box 1×1×1, sphere of diameter 1, cylinder/cone/capsule 1 wide and 1 tall with the
/// cone's tip at +Y) except the plane, which is 1×1 lying at y = 0 facing +Y. Scale the object to
/// size them.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
    Cone,
}
