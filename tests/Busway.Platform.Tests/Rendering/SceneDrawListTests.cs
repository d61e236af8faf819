/*
 * Builds small scenes and checks what SceneDrawList files for them: which mesh and pass each
 * instance lands in, how many there are, and what is culled. The scenes mix plain meshes, made by
 * Add, with people made from CharacterRenderer, whose expected counts come from CharacterRig.
 * Build must run again after a scene change before the batches are read. With MergePeople on,
 * solid people go to PeopleBatches instead of Batches, and with DeferPosingPeople they appear
 * there only after PosePeople.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class SceneDrawListTests
{
    /// <summary>
    /// Returns the renderer so a caller can set CastShadow or Enabled on it in the same statement.
    /// </summary>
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
        // Boxes 0, 2 and 4 are red and 1 and 3 outlined: five opaque instances in one batch, but
        // only two rims.
        for (var i = 0; i < 5; i++)
        {
            Add(engine, PrimitiveMesh.Box, i % 2 == 0 ? red : outlined, new Vector3(i, 0, 0));
        }

        // This is the one renderer set to cast a shadow, so the two discs expected below are both
        // its own.
        Add(engine, PrimitiveMesh.Sphere, red, Vector3.Zero).CastShadow = true;
        // Glass has an outline width too, but its alpha of 0.4 puts it in the transparent pass
        // without a rim, so the outline count stays at 2.
        Add(engine, PrimitiveMesh.Box, glass, Vector3.Zero);
        // Neither a disabled renderer nor one on an inactive object may add anything: the box
        // count stays at 5 and no cone batch appears.
        Add(engine, PrimitiveMesh.Box, red, Vector3.Zero).Enabled = false;
        var hidden = Add(engine, PrimitiveMesh.Cone, red, Vector3.Zero);
        hidden.SceneObject.SetActive(false);

        var list = new SceneDrawList();
        list.Build(engine);

        var batches = list.Batches.Select(b => (b.Key, b.Count)).ToList();
        // The sequence itself is checked: opaque, outline, shadow, then transparent, so that
        // see-through things are drawn over what is already there.
        Assert.Equal(
        [
            (new BatchKey(PrimitiveMesh.Box, DrawPass.Opaque), 5),
            (new BatchKey(PrimitiveMesh.Sphere, DrawPass.Opaque), 1),
            (new BatchKey(PrimitiveMesh.Box, DrawPass.Outline), 2),
            (new BatchKey(SceneDrawList.ShadowMesh, DrawPass.Shadow), 2),
            (new BatchKey(PrimitiveMesh.Box, DrawPass.Transparent), 1),
        ], batches);

        // The outline shell is the same pose grown by the width on every side, in the rim colour, unlit.
        var shell = list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Outline)).Items[0];
        // A unit box with a width of 0.05 grows on both sides of each axis: 1 + 2 × 0.05 = 1.1.
        Assert.Equal(new Vector3(1.1f), DrawMath.AxisLengths(shell.World), new ToleranceComparer(1e-4f));
        Assert.Equal(outlined.OutlineColor, shell.Color);
        Assert.Equal(1f, shell.Emission);

        // Rebuilding after a change reuses the batches and reflects it.
        red.MainColor = new Color(0, 0, 0);
        list.Build(engine);
        // The first item is the red box added first, so this also relies on items keeping their
        // order within the batch.
        Assert.Equal(new Color(0, 0, 0), list.Batch(new BatchKey(PrimitiveMesh.Box, DrawPass.Opaque)).Items[0].Color);
    }

    [Fact]
    public void People_land_in_the_shared_batches_and_whatever_the_camera_cannot_see_is_left_out()
    {
        var engine = new Engine(new EngineOptions());
        var cam = engine.Create("Cam");
        var camera = cam.AddComponent(new Camera());
        var red = new Material("Red", new Color(1, 0, 0));
        // The camera is left at the origin, where it looks along +Z, so this box is in view and
        // the next one is behind it.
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

        // A culled person counts once, not once a piece: one box and one person.
        Assert.Equal(2, list.CulledCount);
        var opaque = list.Batches.Where(b => b.Key.Pass == DrawPass.Opaque).Sum(b => b.Count);
        Assert.Equal(1 + CharacterRig.PieceCount, opaque);
        // Both discs belong to the visible person; the culled one leaves no shadow behind.
        Assert.Equal(2, list.Batch(new BatchKey(SceneDrawList.ShadowMesh, DrawPass.Shadow)).Count);

        // Without a camera nothing is culled, so both boxes and both people are drawn.
        list.Build(engine);
        Assert.Equal(0, list.CulledCount);
        Assert.Equal(2 + (2 * CharacterRig.PieceCount), list.Batches.Where(b => b.Key.Pass == DrawPass.Opaque).Sum(b => b.Count));
    }

    /// <summary>
    /// The cases compare size on screen. At 30° a person 40 units off looks as large as at about
    /// 18.6 units at 60°, and one of double size looks as if 20 units off. The passenger at 26
    /// units, 40° and scale 0.72 comes to about 22.8. All of these are nearer than the 25 that
    /// still gets the full rig.
    /// </summary>
    [Theory]
    [InlineData(10f, 60f, 1f, false, false)] // near: the full rig with its outline
    [InlineData(25f, 60f, 1f, false, false)]
    [InlineData(40f, 60f, 1f, false, true)] // far: seven boxes, no outline, one shadow disc
    [InlineData(40f, 30f, 1f, false, false)] // a narrow view brings them near again
    [InlineData(40f, 60f, 2f, false, false)] // a giant is far only twice as far off
    [InlineData(26f, 40f, 0.72f, false, false)] // the puzzle's farthest passenger
    [InlineData(40f, 60f, 1f, true, false)] // seated people keep their bent knees
    public void A_person_far_away_for_their_size_is_drawn_with_the_far_rig(float distance, float fov, float scale, bool seated, bool far)
    {
        var engine = new Engine(new EngineOptions());
        var camera = engine.Create("Cam").AddComponent(new Camera { FieldOfView = fov });
        var person = engine.Create("Person");
        person.Transform.Position = new Vector3(0, 0, distance);
        person.Transform.LocalScale = new Vector3(scale);
        person.AddComponent(new CharacterRenderer { SharedMaterial = new Material("Shirt", new Color(1, 0, 0)) { OutlineWidth = 0.02f } });
        if (seated)
        {
            person.AddComponent(new Animator()).Play(AnimatorStates.Sit);
        }

        // Half a second of frames lets the animator settle into the seated pose before the list
        // reads it.
        for (var i = 0; i < 30; i++)
        {
            engine.Frame(1 / 60.0);
        }

        var list = new SceneDrawList();
        list.Build(engine, camera);

        int Count(DrawPass pass) => list.Batches.Where(b => b.Key.Pass == pass).Sum(b => b.Count);
        Assert.Equal(far ? 1 : 0, list.FarPeopleCount);
        Assert.Equal(far ? CharacterRig.FarPieceCount : CharacterRig.PieceCount, Count(DrawPass.Opaque));
        Assert.Equal(far ? 0 : CharacterRig.PieceCount - 2, Count(DrawPass.Outline)); // no rim round the eyes
        Assert.Equal(far ? 1 : 2, Count(DrawPass.Shadow));
    }

    [Fact]
    public void A_see_through_person_is_drawn_with_the_transparent_things_and_an_invisible_one_not_at_all()
    {
        var engine = new Engine(new EngineOptions());
        var camera = engine.Create("Cam").AddComponent(new Camera());
        var person = engine.Create("Person");
        person.Transform.Position = new Vector3(0, 0, 8);
        var body = person.AddComponent(new CharacterRenderer { SharedMaterial = new Material("Shirt", new Color(1, 0, 0)) { OutlineWidth = 0.02f }, Opacity = 0.5f });
        var list = new SceneDrawList();

        list.Build(engine, camera);
        // The shirt has an outline width, yet a see-through person gets no rim, as with glass.
        Assert.Equal(0, list.Batches.Where(b => b.Key.Pass is DrawPass.Opaque or DrawPass.Outline).Sum(b => b.Count));
        var seeThrough = list.Batches.Where(b => b.Key.Pass == DrawPass.Transparent).SelectMany(b => b.Items.ToArray()).ToList();
        Assert.Equal(CharacterRig.PieceCount, seeThrough.Count);
        // Opacity must reach each piece, not only those in the shirt's colour; alpha is compared
        // to two decimals.
        Assert.All(seeThrough, i => Assert.Equal(0.5f, i.Color.A, 2));

        body.Opacity = 0f;
        list.Build(engine, camera);
        // InstanceCount covers all passes, so this also shows that an invisible person casts no
        // shadow.
        Assert.Equal(0, list.InstanceCount);
    }

    [Fact]
    public void Merging_people_files_solid_ones_apart_with_their_rims_and_shadows_and_leaves_see_through_ones_in_the_batches()
    {
        var engine = new Engine(new EngineOptions());
        var camera = engine.Create("Cam").AddComponent(new Camera());
        var shirt = new Material("Shirt", new Color(1, 0, 0)) { OutlineWidth = 0.02f };
        var solid = engine.Create("Solid");
        solid.Transform.Position = new Vector3(0, 0, 8);
        solid.AddComponent(new CharacterRenderer { SharedMaterial = shirt });
        var fading = engine.Create("Fading");
        fading.Transform.Position = new Vector3(1, 0, 8);
        fading.AddComponent(new CharacterRenderer { SharedMaterial = shirt, Opacity = 0.5f });
        // Shares the people's material but is no person, so it must stay in the ordinary batches.
        Add(engine, PrimitiveMesh.Box, shirt, new Vector3(0, 0, 12));

        var list = new SceneDrawList { MergePeople = true };
        list.Build(engine, camera);

        int Merged(DrawPass pass) => list.PeopleBatches.Where(b => b.Key.Pass == pass).Sum(b => b.Count);
        int Shared(DrawPass pass) => list.Batches.Where(b => b.Key.Pass == pass).Sum(b => b.Count);
        Assert.Equal(CharacterRig.PieceCount, Merged(DrawPass.Opaque));
        Assert.Equal(CharacterRig.PieceCount - 2, Merged(DrawPass.Outline));
        Assert.Equal(2, Merged(DrawPass.Shadow));
        Assert.Equal(1, Shared(DrawPass.Opaque)); // the box
        Assert.Equal(1, Shared(DrawPass.Outline)); // its rim
        Assert.Equal(2, Shared(DrawPass.Shadow)); // the see-through person's
        Assert.Equal(CharacterRig.PieceCount, Shared(DrawPass.Transparent));
        // The total spans both sets of batches, so a host that reads only Batches would miss the
        // merged people.
        Assert.Equal(list.Batches.Sum(b => b.Count) + list.PeopleBatches.Sum(b => b.Count), list.InstanceCount);

        // Posing can wait for the host (it runs it beside its drawing); the result is the same.
        var deferred = new SceneDrawList { MergePeople = true, DeferPosingPeople = true };
        deferred.Build(engine, camera);
        // Until PosePeople runs the solid people are absent, while see-through ones are already in
        // the shared batches after Build.
        Assert.Empty(deferred.PeopleBatches);
        Assert.Equal(CharacterRig.PieceCount, deferred.Batches.Where(b => b.Key.Pass == DrawPass.Transparent).Sum(b => b.Count));
        deferred.PosePeople();
        Assert.Equal(list.PeopleBatches.Select(b => (b.Key, b.Count)), deferred.PeopleBatches.Select(b => (b.Key, b.Count)));
        Assert.Equal(list.InstanceCount, deferred.InstanceCount);

        // The same pieces as the shared batches would have had.
        var plain = new SceneDrawList();
        solid.Transform.Position = new Vector3(0, 0, 8);
        // With the see-through person hidden, both lists hold the same solid person and the box.
        fading.SetActive(false);
        plain.Build(engine, camera);
        list.Build(engine, camera);
        // The box prop shares a batch with any box pieces of the person in the plain list, so box
        // meshes are left out on both sides. Sorting by height and then x removes any difference
        // in batch order.
        var expected = plain.Batches.Where(b => b.Key.Pass == DrawPass.Opaque && b.Key.Mesh != PrimitiveMesh.Box).SelectMany(b => b.Items.ToArray()).Select(i => i.World.Translation).OrderBy(v => v.Y).ThenBy(v => v.X).ToList();
        var merged = list.PeopleBatches.Where(b => b.Key.Pass == DrawPass.Opaque && b.Key.Mesh != PrimitiveMesh.Box).SelectMany(b => b.Items.ToArray()).Select(i => i.World.Translation).OrderBy(v => v.Y).ThenBy(v => v.X).ToList();
        Assert.Equal(expected, merged, new ToleranceComparer(1e-5f));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.35f, 0.9f)]
    public void Alpha_and_glow_survive_being_packed_into_one_float(float alpha, float emission)
    {
        // Alpha comes back to within 0.0001, but glow is kept in whole hundredths, rounded down:
        // 0.257 would be expected back as 0.25.
        var (a, e) = SceneDrawList.UnpackAlphaEmission(SceneDrawList.PackAlphaEmission(alpha, emission));
        Assert.Equal(alpha, a, 1e-4f);
        Assert.Equal(MathF.Floor(emission * 100f) / 100f, e, 1e-6f);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// A constant hash is needed because vectors equal within the tolerance may differ in their
        /// bits.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
