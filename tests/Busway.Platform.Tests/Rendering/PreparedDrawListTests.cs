/*
 * Runs one long-lived SceneDrawList through scene changes and compares its output with a plain
 * reference. In the random test, Fresh walks the engine's renderers anew and works out the
 * instances and the culled count, while Drawn reads the same from the kept list's batches. Both
 * turn instances into text through Describe and sort it, so the order inside batches does not
 * matter but a missing or doubled instance does. The second test moves a single box through many
 * cells and watches the cell count and the culling. A change to how the list draws rims, shadows
 * or passes has to be made in Fresh as well.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

/// <summary>
/// The draw list keeps renderers packed between frames and re-packs only what changed; after
/// any mix of moves, recolours, material swaps, settings and visibility changes it must draw
/// exactly what a list made from nothing would, culled the same way.
/// </summary>
public class PreparedDrawListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_random_changes_the_kept_list_draws_what_a_fresh_walk_would(int seed)
    {
        // The seed fixes every choice below, so a failing case can be run again step for step.
        var random = new Random(seed);
        var engine = new Engine(new EngineOptions());
        var cam = engine.Create("Cam");
        cam.Transform.Position = new Vector3(0, 5, -30);
        var camera = cam.AddComponent(new Camera { FarClip = 120f });
        // Renderers share these three, so one edit to a material has to reach all that use it.
        // Glass starts in the transparent pass through its alpha of 0.4.
        var materials = new List<Material>
        {
            new("Red", new Color(1, 0, 0)),
            new("Rim", new Color(0, 1, 0)) { OutlineWidth = 0.05f },
            new("Glass", new Color(0.5f, 0.7f, 1f, 0.4f)),
        };
        var parents = new List<SceneObject>();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 4; i++)
        {
            parents.Add(engine.Create("Block"));
        }

        var list = new SceneDrawList();
        for (var step = 0; step < 300; step++)
        {
            // Disabled and inactive renderers stay in the draw, so a later step can switch them on
            // again; only destroyed ones drop out.
            var live = renderers.Where(r => !r.IsDestroyed).ToList();
            var r = live.Count == 0 ? null : live[random.Next(live.Count)];
            // With no live renderer the range is 1, so only case 0 can come up and the other cases
            // never meet a null r. Otherwise 3 choices in 12 create a prop and 1 destroys one, so
            // the scene tends to grow.
            switch (random.Next(r is null ? 1 : 12))
            {
                case 0 or 1 or 2:
                    var o = engine.Create("Prop", random.Next(2) == 0 ? parents[random.Next(parents.Count)].Transform : null);
                    o.Transform.LocalPosition = RandomPoint(random);
                    var made = o.AddComponent(new MeshRenderer((PrimitiveMesh)random.Next(6), materials[random.Next(materials.Count)]));
                    made.CastShadow = random.Next(2) == 0;
                    if (random.Next(4) == 0)
                    {
                        // Swapped before the list has ever seen the renderer.
                        made.SharedMaterial = materials[random.Next(materials.Count)];
                    }
                    renderers.Add(made);
                    break;
                case 3:
                    r!.Transform.Position = RandomPoint(random);
                    break;
                case 4:
                    // A whole block moves (and may turn), carrying its props into other cells.
                    var block = parents[random.Next(parents.Count)].Transform;
                    block.Position = RandomPoint(random);
                    block.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 6f);
                    break;
                case 5:
                    var m = materials[random.Next(materials.Count)];
                    // An alpha of 0.5 moves the material's renderers to the transparent pass and
                    // costs them their rims; a later 1 brings them back to opaque.
                    m.MainColor = new Color((float)random.NextDouble(), 0.5f, 0.5f, random.Next(3) == 0 ? 0.5f : 1f);
                    m.OutlineWidth = random.Next(2) == 0 ? 0f : 0.04f;
                    break;
                case 6:
                    r!.SharedMaterial = materials[random.Next(materials.Count)];
                    if (random.Next(2) == 0)
                    {
                        // Swapped again before any build, then the new one recoloured.
                        r.SharedMaterial = materials[random.Next(materials.Count)];
                        r.SharedMaterial.MainColor = new Color((float)random.NextDouble(), 0.2f, 0.9f);
                    }

                    break;
                case 7:
                    r!.Material.Emission = (float)random.NextDouble();
                    break;
                case 8:
                    r!.CastShadow = !r.CastShadow;
                    r.Mesh = (PrimitiveMesh)random.Next(6);
                    break;
                case 9:
                    if (random.Next(2) == 0)
                    {
                        r!.Enabled = !r.Enabled;
                    }
                    else
                    {
                        r!.SceneObject.SetActive(!r.SceneObject.ActiveSelf);
                    }

                    break;
                case 10:
                    engine.DestroyImmediate(r!.SceneObject);
                    break;
                default:
                    // These settings touch every shadow at once, though no renderer has changed:
                    // zero strength removes the discs, and the plane height shifts them.
                    engine.Render.ShadowStrength = random.Next(4) == 0 ? 0f : 0.35f;
                    engine.Render.ShadowPlaneHeight = random.Next(2) * 0.1f;
                    // One time in five the object is stretched to 40 along Z, so its bounding
                    // radius grows far beyond that of its neighbours.
                    r!.Transform.LocalScale = new Vector3(1f, 1f + (float)random.NextDouble(), random.Next(5) == 0 ? 40f : 1f);
                    break;
            }

            if (step % 3 == 0)
            {
                // The same list switches between culled and unculled builds, so nothing left out
                // for one view may be missing from the next. Up to three changes pile up between
                // builds.
                var useCamera = random.Next(2) == 0;
                list.Build(engine, useCamera ? camera : null);
                var (expected, culled) = Fresh(engine, useCamera ? camera : null);
                Assert.Equal(expected, Drawn(list));
                Assert.Equal(culled, list.CulledCount);
            }
        }
    }

    [Fact]
    public void A_renderer_that_keeps_changing_cells_is_looked_at_on_its_own_and_still_culled()
    {
        var engine = new Engine(new EngineOptions());
        var cam = engine.Create("Cam");
        var camera = cam.AddComponent(new Camera { FarClip = 100f });
        var car = engine.Create("Car");
        car.AddComponent(new MeshRenderer(PrimitiveMesh.Box, new Material("Paint", new Color(1f, 0f, 0f))));
        var list = new SceneDrawList();
        var prepared = engine.Render.Prepared;

        // Across town and back behind the camera: it would pass through (and make) a cell every 16 m.
        for (var x = 0f; x < 800f; x += 4f)
        {
            car.Transform.Position = new Vector3(x - 400f, 0f, 30f);
            list.Build(engine, camera);
            // 0.87 is the bounding radius of a unit box, half its diagonal: sqrt(3) / 2 = 0.866,
            // rounded up.
            Assert.Equal(new ViewCuller(camera).IsVisible(car.Transform.Position, 0.87f), list.InstanceCount == 1);
        }

        // The 800 units crossed would make about 50 cells of 16; the count stays low only if the
        // box stops being filed in cells after MovesToRoam changes.
        Assert.InRange(prepared.Cells.Count, 3, 2 + PreparedScene.MovesToRoam);
        car.Transform.Position = new Vector3(0f, 0f, -30f);
        list.Build(engine, camera);
        Assert.Equal(0, list.InstanceCount);
        Assert.Equal(1, list.CulledCount);
    }

    /// <summary>
    /// X and Z run from -80 to 80 and Y from 0 to 3, which puts props on both sides of the random
    /// test's camera at Z -30.
    /// </summary>
    private static Vector3 RandomPoint(Random random) =>
        new(((float)random.NextDouble() * 160f) - 80f, (float)random.NextDouble() * 3f, ((float)random.NextDouble() * 160f) - 80f);

    private static List<string> Drawn(SceneDrawList list) =>
        [.. list.Batches.SelectMany(b => b.Items.ToArray().Select(i => Describe(b.Key, i))).Order(StringComparer.Ordinal)];

    // Every enabled renderer looked at afresh, as the list was first built.
    private static (List<string> Instances, int Culled) Fresh(Engine engine, Camera? camera)
    {
        // The default culler is not active, so without a camera nothing is culled and the count
        // stays 0.
        var view = camera is null ? default : new ViewCuller(camera);
        var shadow = Math.Clamp(engine.Render.ShadowStrength, 0f, 1f);
        var tint = new Color(0.05f, 0.07f, 0.1f);
        var found = new List<string>();
        var culled = 0;
        foreach (var r in engine.Render.Renderers)
        {
            var world = r.Transform.LocalToWorld;
            if (view.Active && !view.IsVisible(world.Translation, ViewCuller.RadiusOf(world)))
            {
                // A culled renderer counts once and loses its rim and shadow discs along with its
                // body.
                culled++;
                continue;
            }

            var mat = r.SharedMaterial;
            var pass = mat.MainColor.A < 0.999f ? DrawPass.Transparent : DrawPass.Opaque;
            found.Add(Describe(new BatchKey(r.Mesh, pass), new DrawInstance(world, mat.MainColor, mat.Emission)));
            // The far form leaves a rim out past where it is a quarter of a pixel (the camera is 60° at 720 lines).
            var rimReach = SceneDrawList.RimReach(mat.OutlineWidth) + ViewCuller.RadiusOf(world);
            // The distance is taken to the centre, so the radius added to the reach makes the rim
            // last until the whole bounding sphere is past it.
            var rimFar = camera is not null && Vector3.Distance(world.Translation, camera.Transform.Position) > rimReach;
            // Planes and see-through objects get no rim, whatever their material says.
            if (mat.HasOutline && r.Mesh != PrimitiveMesh.Plane && pass == DrawPass.Opaque && !rimFar)
            {
                found.Add(Describe(new BatchKey(r.Mesh, DrawPass.Outline), new DrawInstance(SceneDrawList.OutlineShell(world, mat.OutlineWidth), mat.OutlineColor, 1f)));
            }

            if (r.CastShadow && shadow > 0f)
            {
                var key = new BatchKey(SceneDrawList.ShadowMesh, DrawPass.Shadow);
                var y = engine.Render.ShadowPlaneHeight;
                // Two stacked discs make a soft edge: a wide faint one, 0.98 * 1.18 = 1.156
                // across, and 0.004 above it a smaller, denser one of 0.902. At strength 0.35
                // their alphas are 0.158 and 0.21.
                found.Add(Describe(key, new DrawInstance(SceneDrawList.ShadowBlob(world, y, 0.98f * 1.18f), tint.WithAlpha(shadow * 0.45f), 1f)));
                found.Add(Describe(key, new DrawInstance(SceneDrawList.ShadowBlob(world, y + 0.004f, 0.98f * 0.92f), tint.WithAlpha(shadow * 0.6f), 1f)));
            }
        }

        return ([.. found.Order(StringComparer.Ordinal)], culled);
    }

    private static string Describe(BatchKey key, DrawInstance i)
    {
        // Three decimals hide rounding differences between the two ways of computing a matrix. Of
        // the rotation and scale only the diagonal is compared.
        var w = i.World;
        return FormattableString.Invariant(
            $"{key.Mesh}/{key.Pass} at ({w.M41:F3},{w.M42:F3},{w.M43:F3}) x ({w.M11:F3},{w.M22:F3},{w.M33:F3}) {i.Color.R:F3},{i.Color.G:F3},{i.Color.B:F3},{i.Color.A:F3} glow {i.Emission:F3}");
    }
}
