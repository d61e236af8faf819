using System.Numerics;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Common;

/// <summary>
/// One object of a scene set, placed in its parent: a primitive with a material, a person, a
/// group of children, or something the scene makes itself (<see cref="Make"/>: a bus, a car, a
/// particle burst), which the set only places. <see cref="Repeat"/> copies it that many times,
/// each <see cref="Step"/> further on; <see cref="Tag"/> and <see cref="Values"/> are for the
/// scene, which finds its tagged objects after the build.
/// </summary>
public sealed record SetObject
{
    public required string Name { get; init; }

    public Vector3 At { get; init; }

    /// <summary>Euler angles in degrees; none leaves the object unturned.</summary>
    public Vector3? Rotation { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    public PrimitiveMesh? Mesh { get; init; }

    public string? Material { get; init; }

    public bool Shadow { get; init; }

    public SetPerson? Person { get; init; }

    public string? Make { get; init; }

    public Color? Color { get; init; }

    public IReadOnlyDictionary<string, float> Values { get; init; } = new Dictionary<string, float>();

    public string? Tag { get; init; }

    public int Repeat { get; init; } = 1;

    public Vector3 Step { get; init; }

    public IReadOnlyList<SetObject> Children { get; init; } = [];

    /// <summary>A value the scene reads; a missing one is a fault of the set, found when the set is read.</summary>
    public float Value(string name) => Values.TryGetValue(name, out var v) ? v : throw new KeyNotFoundException($"{Name} has no value '{name}'");
}
