namespace Busway.Platform.Physics;

/// <summary>A set of layers (bit n = layer n), as ray casts and the collision matrix use them.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Nothing => new(0);

    public static LayerMask Everything => new(-1);

    /// <summary>The mask a ray cast uses when the caller gives none: every layer but "Ignore Raycast".</summary>
    public static LayerMask DefaultRaycastLayers => new(Layers.DefaultRaycastMask);

    public static LayerMask FromLayer(int layer) => new(1 << Layers.Check(layer));

    public static LayerMask FromLayers(params ReadOnlySpan<int> layers)
    {
        var value = 0;
        foreach (var layer in layers)
        {
            value |= 1 << Layers.Check(layer);
        }

        return new LayerMask(value);
    }

    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << Layers.Check(layer)));

    public LayerMask Without(int layer) => new(Value & ~(1 << Layers.Check(layer)));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
