using System.Collections.Immutable;
using Busway.Platform.Mathematics;

namespace Busway.Game.Common;

/// <summary>The colours one crowd of people draws from: skin, hair, trousers, shirts and what they carry.</summary>
public sealed record PersonColours(ImmutableArray<Color> Skins, ImmutableArray<Color> Hairs, ImmutableArray<Color> Trousers, ImmutableArray<Color> Shirts)
{
    /// <summary>Caps, backpacks and the like (the walkers').</summary>
    public ImmutableArray<Color> Extras { get; init; } = [];
}
