namespace Busway.Platform.Rendering;

/// <summary>Instances sharing a <see cref="BatchKey"/>; the arrays are reused frame to frame.</summary>
public sealed class DrawBatch
{
    private DrawInstance[] _items = new DrawInstance[64];
    private float[] _keys = new float[64];

    internal DrawBatch(BatchKey key)
    {
        Key = key;
    }

    public BatchKey Key { get; }

    public int Count { get; private set; }

    public ReadOnlySpan<DrawInstance> Items => _items.AsSpan(0, Count);

    internal void Add(in DrawInstance item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }

    internal void Clear() => Count = 0;

    /// <summary>
    /// Puts the nearest instances first. Solid surfaces drawn near-to-far let the depth test
    /// reject hidden pixels before they are shaded, which is most of the cost on a software rasteriser.
    /// </summary>
    internal void SortNearFirst(System.Numerics.Vector3 eye)
    {
        if (Count < 2)
        {
            return;
        }

        if (_keys.Length < Count)
        {
            _keys = new float[_items.Length];
        }

        for (var i = 0; i < Count; i++)
        {
            _keys[i] = System.Numerics.Vector3.DistanceSquared(_items[i].World.Translation, eye);
        }

        Array.Sort(_keys, _items, 0, Count);
    }
}
