using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class SceneDrawListTests
{
    private static MeshRenderer Add(Engine e, PrimitiveMesh mesh, Material m, Vector3 at)
    {
        var o = e.Create("R");
        o.Transform.Position = at;
        return o.AddComponent(new MeshRenderer(mesh, m));
    }

    [Fact]
    public void Identical_meshes_share_one_batch_per_pass_in_drawing_order()
    {
        var engine = new Engine(new EngineOptions());
        var red = new Material("Red", new Color(1, 0, 0));
        var outlined = new Material("Outlined", new Color(0, 1, 0)) { OutlineWidth = 0.05f };
        var glass = new Material("Glass", new Color(0.5f, 0.7f, 1f, 0.4f)) { OutlineWidth = 0.05f };
        for (var i = 0; i < 5; i++)
        {
            Add(engine, PrimitiveMesh.Box, i % 2 == 0 ? red : outlined, new Vector3(i, 0, 0));
        }

        Add(engine, PrimitiveMesh.Sphere, red, Vector3.Zero).CastShadow = true;
        Add(engine, PrimitiveMesh.Box, glass, Vector3.Zero);
        Add(engine, PrimitiveMesh.Box, red, Vector3.Zero).Enabled = false;
        var hidden = Add(engine, PrimitiveMesh.Cone, red, Vector3.Zero);
        hidden.SceneObject.SetActive(false);

        var list = new SceneDrawList();
        list.Build(engine);

        var batches = list.Batches.Select(b => (b.Key, b.Count)).ToList();
        Assert.Equal(
        [
            (new BatchKey(PrimitiveMesh.Box, DrawPass.Opaque), 5),
            (new BatchKey(PrimitiveMesh.Sphere, DrawPass.Opaque), 1),
            (new BatchKey(PrimitiveMesh.Box, DrawPass.Outline), 2),
            (new BatchKey(PrimitiveMesh.Cylinder, DrawPass.Shadow), 2),
            (new BatchKey(PrimitiveMesh.Box, DrawPass.Transparent), 1),
        ], batches);

        // The outline shell is the same pose grown by the width on every side, in the rim colour, unlit.
        var shell = list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Outline)).Items[0];
        Assert.Equal(new Vector3(1.1f), DrawMath.AxisLengths(shell.World), new ToleranceComparer(1e-4f));
        Assert.Equal(outlined.OutlineColor, shell.Color);
        Assert.Equal(1f, shell.Emission);

        // Rebuilding after a change reuses the batches and reflects it.
        red.MainColor = new Color(0, 0, 0);
        list.Build(engine);
        Assert.Equal(new Color(0, 0, 0), list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Opaque)).Items[0].Color);
    }

    [Fact]
    public void People_land_in_the_shared_batches_and_whatever_the_camera_cannot_see_is_left_out()
    {
        var engine = new Engine(new EngineOptions());
        var cam = engine.Create("Cam");
        var camera = cam.AddComponent(new Camera());
        var red = new Material("Red", new Color(1, 0, 0));
        Add(engine, PrimitiveMesh.Box, red, new Vector3(0, 0, 10));
        Add(engine, PrimitiveMesh.Box, red, new Vector3(0, 0, -10));
        var person = engine.Create("Person");
        person.Transform.Position = new Vector3(1, 0, 8);
        person.AddComponent(new CharacterRenderer());
        var behind = engine.Create("Behind");
        behind.Transform.Position = new Vector3(0, 0, -8);
        behind.AddComponent(new CharacterRenderer());

        var list = new SceneDrawList();
        list.Build(engine, camera);

        Assert.Equal(2, list.CulledCount);
        var opaque = list.Batches.Where(b => b.Key.Pass == DrawPass.Opaque).Sum(b => b.Count);
        Assert.Equal(1 + CharacterRig.PieceCount, opaque);
        Assert.Equal(2, list.Batch(new BatchKey(PrimitiveMesh.Cylinder, DrawPass.Shadow)).Count);

        list.Build(engine);
        Assert.Equal(0, list.CulledCount);
        Assert.Equal(2 + (2 * CharacterRig.PieceCount), list.Batches.Where(b => b.Key.Pass == DrawPass.Opaque).Sum(b => b.Count));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.35f, 0.9f)]
    public void Alpha_and_glow_survive_being_packed_into_one_float(float alpha, float emission)
    {
        var (a, e) = SceneDrawList.UnpackAlphaEmission(SceneDrawList.PackAlphaEmission(alpha, emission));
        Assert.Equal(alpha, a, 1e-4f);
        Assert.Equal(MathF.Floor(emission * 100f) / 100f, e, 1e-6f);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
