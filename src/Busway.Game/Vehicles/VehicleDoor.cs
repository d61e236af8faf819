using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>A door of a vehicle: the part that moves and its closed and open local poses.</summary>
public sealed record VehicleDoor(Transform Part, Vector3 ClosedPosition, Quaternion ClosedRotation, Vector3 OpenPosition, Quaternion OpenRotation);
