using System.Numerics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Instances sharing a <see cref="BatchKey"/>, held the way the window uploads them: GL-form
/// matrices with the colour packed into the bottom row (<see cref="Packed"/>). The arrays are
/// reused frame to frame. <see cref="Items"/> reads the same instances back in the game's frame.
/// </summary>
public sealed class DrawBatch
{
    private Matrix4x4[] _packed = new Matrix4x4[64];
    private InstanceLook[] _looks = new InstanceLook[64];
    private DrawInstance[] _items = [];
    private bool _itemsCurrent;
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private Matrix4x4[] _scratchPacked = new Matrix4x4[64];
    private InstanceLook[] _scratchLooks = new InstanceLook[64];

    internal DrawBatch(BatchKey key)
    {
        Key = key;
    }

    public BatchKey Key { get; }

    public int Count { get; private set; }

    /// <summary>What the window hands to the instanced draw, as it is.</summary>
    public ReadOnlySpan<Matrix4x4> Packed => _packed.AsSpan(0, Count);

    /// <summary>The instances in the game's frame (made from <see cref="Packed"/> when first asked for after a build).</summary>
    public ReadOnlySpan<DrawInstance> Items
    {
        get
        {
            if (!_itemsCurrent)
            {
                if (_items.Length < Count)
                {
                    _items = new DrawInstance[_packed.Length];
                }

                for (var i = 0; i < Count; i++)
                {
                    _items[i] = new DrawInstance(DrawMath.FromGlModel(_packed[i]), _looks[i].Color, _looks[i].Emission);
                }

                _itemsCurrent = true;
            }

            return _items.AsSpan(0, Count);
        }
    }

    internal void Add(in DrawInstance item) => Add(SceneDrawList.Pack(item.World, item.Color, item.Emission), new InstanceLook(item.Color, item.Emission));

    internal void Add(in Matrix4x4 packed, in InstanceLook look)
    {
        if (Count == _packed.Length)
        {
            Grow(Count + 1);
        }

        _packed[Count] = packed;
        _looks[Count] = look;
        Count++;
        _itemsCurrent = false;
    }

    /// <summary>Appends prepared instances in one copy.</summary>
    internal void AddRange(ReadOnlySpan<Matrix4x4> packed, ReadOnlySpan<InstanceLook> looks)
    {
        if (Count + packed.Length > _packed.Length)
        {
            Grow(Count + packed.Length);
        }

        packed.CopyTo(_packed.AsSpan(Count));
        looks.CopyTo(_looks.AsSpan(Count));
        Count += packed.Length;
        _itemsCurrent = false;
    }

    internal void Clear()
    {
        Count = 0;
        _itemsCurrent = false;
    }

    /// <summary>
    /// Puts the nearest instances first. Solid surfaces drawn near-to-far let the depth test
    /// reject hidden pixels before they are shaded, which is most of the cost on a software rasteriser.
    /// <paramref name="glEye"/> is the eye in the mirrored (GL) frame the packed matrices are in.
    /// </summary>
    internal void SortNearFirst(Vector3 glEye)
    {
        if (Count < 2)
        {
            return;
        }

        Reserve(Count, Count);

        for (var i = 0; i < Count; i++)
        {
            ref readonly var m = ref _packed[i];
            _keys[i] = Vector3.DistanceSquared(new Vector3(m.M14, m.M24, m.M34), glEye);
            _order[i] = i;
        }

        Array.Sort(_keys, _order, 0, Count);
        for (var i = 0; i < Count; i++)
        {
            _scratchPacked[i] = _packed[_order[i]];
            _scratchLooks[i] = _looks[_order[i]];
        }

        // Copied back rather than swapped, so the sort's arrays need only be as long as the
        // batches that are sorted, not as long as the biggest a batch may get.
        _scratchPacked.AsSpan(0, Count).CopyTo(_packed);
        _scratchLooks.AsSpan(0, Count).CopyTo(_looks);
        _itemsCurrent = false;
    }

    /// <summary>
    /// Makes room for <paramref name="capacity"/> instances, and for sorting up to
    /// <paramref name="sorted"/> of them, so that filling the batch to there allocates nothing.
    /// </summary>
    internal void Reserve(int capacity, int sorted)
    {
        if (_packed.Length < capacity)
        {
            Grow(capacity);
        }

        sorted = Math.Min(sorted, capacity);
        if (_keys.Length < sorted)
        {
            var size = Math.Max(sorted, _keys.Length * 2);
            _keys = new float[size];
            _order = new int[size];
            _scratchPacked = new Matrix4x4[size];
            _scratchLooks = new InstanceLook[size];
        }
    }

    private void Grow(int needed)
    {
        var size = Math.Max(needed, _packed.Length * 2);
        Array.Resize(ref _packed, size);
        Array.Resize(ref _looks, size);
    }
}
