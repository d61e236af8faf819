namespace Busway.Platform.Device;

/// <summary>
/// The game's random numbers. A PCG32 generator of our own, so a seed gives the same
/// sequence on every machine and runtime (System.Random leaves its algorithm unspecified).
/// Main thread only.
/// </summary>
public sealed class RandomService
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;
    private const float TwoTo24 = 16777216f;

    private ulong _state;

    public RandomService(ulong seed)
    {
        Seed = seed;
        // The usual PCG start-up: step once, mix in the seed, step again, so that small
        // seeds (0, 1, 2...) do not begin with near-identical outputs.
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public ulong Seed { get; }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (TwoTo24 - 1f);

    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Bounded(span));
    }

    /// <summary>A float between the two bounds, both included (either order).</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var t = Value;
        var result = minInclusive + ((maxInclusive - minInclusive) * t);
        // Rounding can step a hair outside the bounds; keep the promise.
        var low = Math.Min(minInclusive, maxInclusive);
        var high = Math.Max(minInclusive, maxInclusive);
        return Math.Clamp(result, low, high);
    }

    /// <summary>True with probability p: never for p ≤ 0, always for p ≥ 1.</summary>
    public bool Chance(float p) => (NextUInt() >> 8) / TwoTo24 < p;

    public T Pick<T>(IReadOnlyList<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count == 0)
        {
            throw new ArgumentException("cannot pick from an empty list", nameof(items));
        }

        return items[Range(0, items.Count)];
    }

    /// <summary>Fisher–Yates, in place.</summary>
    public void Shuffle<T>(IList<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = (int)Bounded((uint)(i + 1));
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    // Lemire's multiply-and-reject: uniform in [0, span) without modulo bias.
    private uint Bounded(uint span)
    {
        var m = (ulong)NextUInt() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }

        return (uint)(m >> 32);
    }
}
