/*
 * Pins down the rules for layer names, layer masks and the collision matrix. The first two tests
 * each build an engine and reach its layer table through Layers(), which is the same object the
 * physics world exposes; the third works on LayerMask values alone, without an engine.
 */
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;

namespace Busway.Platform.Tests.Physics;

public class PhysicsLayersTests
{
    [Fact]
    public void Named_layers_make_masks_and_unknown_names_are_reported_with_the_known_ones()
    {
        var engine = new Engine(new EngineOptions());
        var layers = engine.PhysicsWorld().Layers;
        Assert.Same(layers, engine.Layers());

        layers.SetName(10, "GridPart");
        Assert.Equal(10, layers.NameToLayer("GridPart"));
        Assert.Equal("GridPart", layers.LayerToName(10));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        // Default is layer 0, so the mask is bit 10 plus bit 0: 1024 + 1 = 1025.
        Assert.Equal((1 << 10) | 1, layers.GetMask("GridPart", "Default").Value);

        var unknown = Assert.Throws<ArgumentException>(() => layers.GetMask("Cells"));
        Assert.Contains("'Cells'", unknown.Message);
        Assert.Contains("'GridPart'", unknown.Message);
        Assert.Throws<ArgumentException>(() => layers.SetName(11, "GridPart"));
        // Layers map to the bits of a 32-bit mask, so 32 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetName(32, "Too far"));
    }

    [Fact]
    public void The_collision_matrix_is_symmetric_and_starts_all_on()
    {
        var layers = new Engine(new EngineOptions()).Layers();
        Assert.Equal(LayerMask.Everything, layers.CollisionMask(7));

        layers.IgnoreCollision(3, 12);

        Assert.False(layers.Collide(3, 12));
        Assert.False(layers.Collide(12, 3));
        Assert.True(layers.Collide(3, 3));
        Assert.False(layers.CollisionMask(12).Contains(3));
        // Switched back on with the pair swapped, to show that both orders address one entry.
        layers.SetCollision(12, 3, true);
        Assert.True(layers.Collide(3, 12));
    }

    [Fact]
    public void Masks_combine_like_bit_sets()
    {
        var mask = LayerMask.FromLayers(1, 4) | LayerMask.FromLayer(9);

        Assert.True(mask.Contains(4) && mask.Contains(9) && !mask.Contains(2));
        Assert.False(mask.Without(4).Contains(4));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(Layers.IgnoreRaycast));
        // Contains answers false for an index no layer has, where FromLayer throws.
        Assert.False(mask.Contains(40));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayer(-1));
    }
}
