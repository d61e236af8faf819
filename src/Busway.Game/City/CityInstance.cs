using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Game.City;

/// <summary>A city as built into the scene: its level object (child 0 is the route), its route stages and its extent.</summary>
public sealed class CityInstance
{
    public required CityLevel Level { get; init; }

    /// <summary>The level object; child 0 is the route object whose children are the route stages.</summary>
    public required SceneObject Root { get; init; }

    public required SceneObject Route { get; init; }

    public required IReadOnlyList<RouteStage> Stages { get; init; }

    /// <summary>The drivable area (x, z) inside the city's walls.</summary>
    public required Vector2 Min { get; init; }

    public required Vector2 Max { get; init; }

    public Vector3 StartPosition => CityTerrain.Of(Level).On(Level.Start.At);

    public Quaternion StartRotation => CityTerrain.Of(Level).Facing(Level.Start.At, Level.Start.Heading);
}
