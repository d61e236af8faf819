using System.Numerics;
using Busway.Platform.Mathematics;

namespace Busway.Game.City;

/// <summary>
/// One city of the driving mode as its file describes it. Positions are metres on the ground
/// plane (x, z); headings are degrees clockwise from +Z. Roads run between junctions along X or Z
/// and carry one lane each way.
/// </summary>
public sealed record CityLevel
{
    public required string Name { get; init; }

    /// <summary>Where the bus starts and which way it faces.</summary>
    public required GroundPose Start { get; init; }

    public Color Ground { get; init; } = new(0.46f, 0.66f, 0.38f);

    /// <summary>The look of the place (<see cref="CityStyles.Levels"/>): its trees, stone, water and roofs.</summary>
    public string Style { get; init; } = CityStyles.Town;

    /// <summary>Rivers and harbour basins: water below the streets, walled along every edge no bridge crosses.</summary>
    public IReadOnlyList<CityArea> Water { get; init; } = [];

    /// <summary>Where a road crosses water: a deck under the road and a parapet along each side.</summary>
    public IReadOnlyList<CityBridge> Bridges { get; init; } = [];

    /// <summary>What a player remembers the place by: fountains, towers, cranes, silos, far mountains.</summary>
    public IReadOnlyList<CityLandmark> Landmarks { get; init; } = [];

    /// <summary>Farmland: strips of crops with a fence or hedgerow round them.</summary>
    public IReadOnlyList<CityField> Fields { get; init; } = [];

    public IReadOnlyList<CityJunction> Junctions { get; init; } = [];

    public IReadOnlyList<CityRoad> Roads { get; init; } = [];

    public IReadOnlyList<CityBuilding> Buildings { get; init; } = [];

    /// <summary>Parks: open ground between the pavements, with a hedge along their edge.</summary>
    public IReadOnlyList<CityPark> Parks { get; init; } = [];

    public IReadOnlyList<CityProp> Props { get; init; } = [];

    public IReadOnlyList<CityStop> Stops { get; init; } = [];

    /// <summary>The route stages in order: to the stop (ends at the pick-up trigger), then on to the drop-off.</summary>
    public IReadOnlyList<CityRouteStage> Route { get; init; } = [];

    public IReadOnlyList<IReadOnlyList<Vector2>> PedestrianPaths { get; init; } = [];

    /// <summary>Road-event triggers along the stage after the pick-up (accident, licence check, puncture, rain, traffic jam).</summary>
    public IReadOnlyList<CityTrigger> Events { get; init; } = [];

    /// <summary>The level's own mission values (how many board at the stop, the camera at the stop and the drop-off); every file gives them.</summary>
    public CityMission? Mission { get; init; }

    /// <summary>Road-side lights that switch on and sound a horn while the bus passes.</summary>
    public IReadOnlyList<GroundPose> Lights { get; init; } = [];

    /// <summary>The time of day the city is driven at and whether it rains from the start.</summary>
    public CitySky Sky { get; init; } = CitySky.Clear;

    /// <summary>A road's centre line from its first junction to its other one (two points for a straight road).</summary>
    public List<Vector2> Centreline(CityRoad road)
    {
        ArgumentNullException.ThrowIfNull(road);
        var a = Junction(road.From)!.At;
        var b = Junction(road.To)!.At;
        return road.Bends ? CityRoadShape.Centreline(a, b, road.Via) : [a, b];
    }

    public CityJunction? Junction(string id)
    {
        foreach (var j in Junctions)
        {
            if (j.Id == id)
            {
                return j;
            }
        }

        return null;
    }
}

public readonly record struct GroundPose(Vector2 At, float Heading);

/// <summary>A crossing of streets; <paramref name="Height"/> is its ground's height in metres (0 unless the file gives one).</summary>
public sealed record CityJunction(string Id, Vector2 At, float Height = 0f);

/// <summary>A road between two junctions: straight, or bending through <see cref="Via"/> points (each corner rounded, see <see cref="CityRoadShape"/>).</summary>
public sealed record CityRoad(string From, string To)
{
    public IReadOnlyList<Vector2> Via { get; init; } = [];

    public bool Bends => Via.Count > 0;
}

public sealed record CityBuilding(Vector2 At, Vector2 Size, float Height, Color Color)
{
    /// <summary>How its facade and roof are built (<see cref="CityStyles.Buildings"/>).</summary>
    public string Style { get; init; } = CityStyles.Block;
}

public sealed record CityPark(Vector2 At, Vector2 Size)
{
    /// <summary>Grass with a hedge round it, or a paved square with a low wall.</summary>
    public bool Paved { get; init; }
}

/// <summary>An axis-aligned rectangle of the ground plane (centre and full size).</summary>
public sealed record CityArea(Vector2 At, Vector2 Size);

/// <summary>A bridge: its rectangle, centred on the road it carries, and the road's heading (a multiple of 90°).</summary>
public sealed record CityBridge(Vector2 At, Vector2 Size, float Heading);

public sealed record CityLandmark(string Kind, Vector2 At, float Heading, float Scale);

/// <summary>A field: its rectangle, the way its crop strips run (0 along Z, 90 along X), their colours in turn and its edge.</summary>
public sealed record CityField(Vector2 At, Vector2 Size, float Heading, IReadOnlyList<Color> Crops, string Edge);

public sealed record CityProp(string Kind, Vector2 At, float Heading);

public sealed record CityStop(string Id, string Name, Vector2 At, float Heading);

public sealed record CityTrigger(string Tag, Vector2 At, float Heading, Vector3 Size, string? Stop)
{
    /// <summary>Where the camera watches a road event's scene from while the bus is out of sight (events only).</summary>
    public CityEventView? View { get; init; }
}

public sealed record CityRouteStage(string Name, IReadOnlyList<Vector2> Waypoints, CityTrigger? Trigger);
