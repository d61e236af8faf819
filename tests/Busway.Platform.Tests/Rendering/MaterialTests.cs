/*
 * Checks the difference between a renderer's Material and its SharedMaterial. Reading Material
 * gives the renderer a copy of its own and puts that copy in SharedMaterial, so later edits stay
 * with that renderer. Renderers that were never read this way go on following the shared object.
 * The same rule is checked for mesh and character renderers.
 */
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Reading_a_renderers_material_copies_the_shared_one_once_and_leaves_the_others_alone()
    {
        var engine = new Engine(new EngineOptions());
        var shared = new Material("Shirt", Color.White) { OutlineWidth = 0.02f, Emission = 0.1f };
        var a = engine.Create("A").AddComponent(new MeshRenderer(PrimitiveMesh.Box, shared));
        var b = engine.Create("B").AddComponent(new MeshRenderer(PrimitiveMesh.Box, shared));

        // This read alone makes the copy, before anything is written to it.
        var own = a.Material;
        own.MainColor = new Color(1, 0, 0);

        Assert.NotSame(shared, own);
        // A second read must return the same copy, or the colour set above would be lost.
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Shirt (Instance)", own.Name);
        // Values other than the colour must come across as well.
        Assert.Equal((0.02f, 0.1f), (own.OutlineWidth, own.Emission));
        Assert.Equal(Color.White, b.SharedMaterial.MainColor);
        Assert.Same(shared, b.SharedMaterial);

        // Changing the shared material reaches everyone still sharing it, not the copy.
        shared.MainColor = new Color(0, 0, 1);
        Assert.Equal(new Color(0, 0, 1), b.SharedMaterial.MainColor);
        Assert.Equal(new Color(1, 0, 0), a.SharedMaterial.MainColor);

        // Setting a shared material again makes the next read copy afresh.
        a.SharedMaterial = shared;
        // The earlier copy was dropped by the assignment, so this read has to copy again instead
        // of handing out the shared object.
        Assert.NotSame(shared, a.Material);
    }

    [Fact]
    public void A_passengers_clothes_recolour_alone_while_others_keep_the_shared_colour()
    {
        var engine = new Engine(new EngineOptions());
        var uniform = new Material("Uniform", new Color(0.2f, 0.4f, 0.9f));
        var one = engine.Create("P1").AddComponent(new CharacterRenderer { SharedMaterial = uniform });
        var two = engine.Create("P2").AddComponent(new CharacterRenderer { SharedMaterial = uniform });

        // The read copies the uniform for the first passenger before the colour is set, so the
        // second still shows the uniform's own colour.
        one.Material.MainColor = new Color(1, 0.8f, 0);

        Assert.Equal(new Color(1, 0.8f, 0), one.ColorOf(CharacterPart.Clothes));
        Assert.Equal(uniform.MainColor, two.ColorOf(CharacterPart.Clothes));
    }
}
