namespace Busway.Platform.Rendering;

/// <summary>Instances sharing a <see cref="BatchKey"/>; the arrays are reused frame to frame.</summary>
public sealed class DrawBatch
{
    private DrawInstance[] _items = new DrawInstance[64];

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
}
