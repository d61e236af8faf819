using System.Numerics;

namespace Busway.Game.Pedestrians;

/// <summary>One pavement path of a level as stored: its waypoints in walking order and whether it loops.</summary>
public sealed record PedestrianPathData(IReadOnlyList<Vector3> Waypoints, bool Looped, bool ReversePath = false);
