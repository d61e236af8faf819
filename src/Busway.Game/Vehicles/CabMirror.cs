using System.Numerics;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>A cab mirror: the camera that looks back from it, the picture it draws, and where it sits and looks in the bus's frame.</summary>
public sealed record CabMirror(string Side, Camera Camera, RenderTarget Picture, Vector3 Eye, Quaternion Look);
