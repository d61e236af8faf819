/*
 * Holds the random service to two promises: a seed replays the same sequence, and draws stay
 * inside their documented ends. Fixed seeds make the statistical checks repeatable, so a failure
 * here points to a changed algorithm and not to bad luck.
 */
using Busway.Platform.Device;

namespace Busway.Platform.Tests.Device;

public sealed class RandomServiceTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence_everywhere()
    {
        // Pinned outputs of the reference PCG32 seeded with 42 on its default stream: if these
        // change, every recorded seed (scripts, bug reports) replays differently.
        var random = new RandomService(42);
        Assert.Equal([3270867926u, 1795671209u, 1924641435u], new[] { random.NextUInt(), random.NextUInt(), random.NextUInt() });

        // Draws advance the generator, so two runs match only if they make the same calls in the
        // same order. The shuffled list is joined into text to compare as one value.
        static List<object> Draw(RandomService r)
        {
            var items = Enumerable.Range(0, 20).ToList();
            r.Shuffle(items);
            return [r.Range(0, 100), r.Range(-5f, 5f), r.Value, r.Chance(0.5f), r.Pick(new[] { "a", "b", "c" }), string.Join(",", items)];
        }

        Assert.Equal(Draw(new RandomService(7)), Draw(new RandomService(7)));
        Assert.NotEqual(Draw(new RandomService(7)), Draw(new RandomService(8)));
        Assert.Equal(7UL, new RandomService(7).Seed);
    }

    [Fact]
    public void Draws_stay_within_their_bounds()
    {
        var random = new RandomService(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            // The upper end of an integer range is excluded: -2 to 3 can give -2, -1, 0, 1 and 2,
            // the five values counted in seen after the loop.
            var n = random.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            Assert.InRange(random.Range(1.5f, 2.5f), 1.5f, 2.5f);
            // Float ends may come in either order.
            Assert.InRange(random.Range(2.5f, 1.5f), 1.5f, 2.5f);
            Assert.InRange(random.Value, 0f, 1f);
            // The width of this range is 4294967295, which does not fit in an int, so it catches
            // overflow in the width calculation.
            Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        }

        Assert.Equal(5, seen.Count);
        // An empty or reversed integer range returns its first argument and does not throw.
        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(9, random.Range(9, 3));
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.False(random.Chance(0f)));
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.True(random.Chance(1f)));
        Assert.Throws<ArgumentException>(() => random.Pick(Array.Empty<int>()));

        var items = Enumerable.Range(0, 50).ToList();
        random.Shuffle(items);
        // Sorting must give back 0 to 49, which proves the shuffle neither lost nor repeated an
        // item.
        Assert.Equal(Enumerable.Range(0, 50), items.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), items);
    }
}
