/*
 * Turns a level's landmarks and fields into primitive meshes and box colliders under the city's
 * root object. Build makes one group for each of the two lists that has entries, then hands every
 * landmark to Landmark and every field to Field. Both place pieces in the local space of the
 * object made for that entry, so a landmark's heading turns its pieces and colliders together.
 * Colliders are simpler than what is drawn, and some pieces have none. Materials come from the
 * shared kit, and the only state carried from one landmark to the next is a running number that
 * varies colours and stack heights.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.City;

/// <summary>Builds a place's landmarks and its fields from the shared kit; what stands near the streets is solid.</summary>
internal static class CityLandmarkBuilder
{
    /// <summary>
    /// Landmarks get their height from the terrain and fields from CityBuilder.Ground. An empty
    /// list leaves no group object behind.
    /// </summary>
    public static void Build(Engine engine, CityLevel level, SceneObject root, CityKit k, CityTerrain terrain)
    {
        if (level.Landmarks.Count > 0)
        {
            var group = engine.Create("Landmarks", root.Transform);
            var n = 0;
            foreach (var l in level.Landmarks)
            {
                var o = CityBuilder.Place(engine, group, l.Kind, terrain.On(l.At), CityBuilder.Yaw(l.Heading));
                // The number counts landmarks of all kinds in list order, so inserting one shifts
                // the colours of later stalls and the look of later container stacks.
                Landmark(engine, o, l, k, n++);
            }
        }

        if (level.Fields.Count > 0)
        {
            var group = engine.Create("Fields", root.Transform);
            foreach (var f in level.Fields)
            {
                Field(engine, group, f, k);
            }
        }
    }

    /// <summary>
    /// Builds one landmark around its spot, with y = 0 at its foot. Sizes multiplied by s grow with
    /// the landmark; bare numbers, such as the stall's heights, stay the same at any scale, so
    /// pieces that rest on each other must agree on which they use.
    /// </summary>
    private static void Landmark(Engine engine, SceneObject o, CityLandmark l, CityKit k, int n)
    {
        var s = l.Scale;
        switch (l.Kind)
        {
            case CityLandmarks.Fountain:
                P(engine, o, "Basin", PrimitiveMesh.Cylinder, k.Stone, new(0, 0.35f, 0), new(6f * s, 0.7f, 6f * s));
                P(engine, o, "Pool", PrimitiveMesh.Cylinder, k.Water, new(0, 0.66f, 0), new(5.4f * s, 0.06f, 5.4f * s));
                P(engine, o, "Fountain Column", PrimitiveMesh.Cylinder, k.Stone, new(0, 1.4f * s, 0), new(0.7f * s, 2.4f * s, 0.7f * s));
                P(engine, o, "Fountain Bowl", PrimitiveMesh.Cylinder, k.Stone, new(0, 2.5f * s, 0), new(2.4f * s, 0.3f * s, 2.4f * s));
                P(engine, o, "Spray", PrimitiveMesh.Cone, k.Spray, new(0, 3.2f * s, 0), new(1f * s, 1.2f * s, 1f * s));
                // The square is narrower than the round basin (5.6 against 6), which limits how
                // far its corners reach past the rim.
                Collide(o, new(0, 0.6f, 0), new(5.6f * s, 1.2f, 5.6f * s));
                break;
            case CityLandmarks.Monument:
                P(engine, o, "Plinth", PrimitiveMesh.Box, k.Stone, new(0, 0.8f * s, 0), new(2.6f * s, 1.6f * s, 2.6f * s));
                P(engine, o, "Pedestal", PrimitiveMesh.Box, k.Trim, new(0, 2.6f * s, 0), new(1.4f * s, 2f * s, 1.4f * s));
                P(engine, o, "Statue", PrimitiveMesh.Capsule, k.Bronze, new(0, 4.5f * s, 0), new(0.9f * s, 1.9f * s, 0.9f * s));
                P(engine, o, "Statue Head", PrimitiveMesh.Sphere, k.Bronze, new(0, 5.7f * s, 0), new(0.5f * s, 0.55f * s, 0.5f * s));
                Collide(o, new(0, 1.5f * s, 0), new(2.6f * s, 3f * s, 2.6f * s));
                break;
            case CityLandmarks.Stall:
                P(engine, o, "Stall Counter", PrimitiveMesh.Box, k.Wood, new(0, 0.45f, 0), new(3f * s, 0.9f, 1.4f * s));
                foreach (var (x, z) in new[] { (-1.45f, -0.65f), (1.45f, -0.65f), (-1.45f, 0.65f), (1.45f, 0.65f) })
                {
                    P(engine, o, "Stall Post", PrimitiveMesh.Box, k.Wood, new(x * s, 1.2f, z * s), new(0.08f, 2.4f, 0.08f));
                }

                for (var i = 0; i < 4; i++)
                {
                    // The awning in stripes of two colours.
                    var paint = i % 2 == 0 ? k.Paints[n % 4] : k.Paints[4];
                    // Stripe centres at -1.2, -0.4, 0.4 and 1.2 with a width of 0.8 meet edge to
                    // edge, covering -1.6 to 1.6. The stall's own colour is one of the first four
                    // paints, because the fifth is the alternate stripe.
                    P(engine, o, "Awning", PrimitiveMesh.Box, paint, new((-1.2f + (i * 0.8f)) * s, 2.45f, 0), new(0.8f * s, 0.1f, 1.9f * s));
                }

                for (var i = 0; i < 3; i++)
                {
                    // Adding 1 to 3 to n, modulo 4, gives the three paints the awning does not
                    // use: stall 5 has awning paint 1 and goods 2, 3 and 0. The goods start at
                    // 0.9, the top of the counter.
                    P(engine, o, "Goods", PrimitiveMesh.Box, k.Paints[(n + i + 1) % 4], new((i - 1) * 0.9f * s, 1f, 0), new(0.7f * s, 0.2f, 0.9f * s));
                }

                Collide(o, new(0, 0.6f, 0), new(3f * s, 1.2f, 1.4f * s));
                break;
            case CityLandmarks.Tower:
                // The tower at the spot, the church's nave behind it.
                P(engine, o, "Nave", PrimitiveMesh.Box, k.Stone, new(0, 5f * s, 11f * s), new(9f * s, 10f * s, 17f * s));
                // The roof spans 10 to 15 s, starting at the top of the nave's walls and ending
                // below the clock's lower edge at 15.3 s.
                P(engine, o, "Nave Roof", PrimitiveMesh.Prism, k.Roofs[0], new(0, 12.5f * s, 11f * s), new(9.8f * s, 5f * s, 17.4f * s));
                P(engine, o, "Tower", PrimitiveMesh.Box, k.Stone, new(0, 12f * s, 0), new(5.2f * s, 24f * s, 5.2f * s));
                P(engine, o, "Church Door", PrimitiveMesh.Box, k.Door, new(0, 1.6f, 0), new(1.8f, 3.2f, 5.3f * s));
                // Two crossed boxes, each 5.3 long through a tower 5.2 wide, stand 0.05 s proud
                // and so show an opening on all four faces.
                P(engine, o, "Belfry", PrimitiveMesh.Box, k.Dark, new(0, 21.5f * s, 0), new(1.6f * s, 2.4f * s, 5.3f * s));
                P(engine, o, "Belfry", PrimitiveMesh.Box, k.Dark, new(0, 21.5f * s, 0), new(5.3f * s, 2.4f * s, 1.6f * s));
                var face = P(engine, o, "Clock", PrimitiveMesh.Cylinder, k.Clock, new(0, 17f * s, 0), new(3.4f * s, 5.4f * s, 3.4f * s));
                // A cylinder stands along y, so a quarter turn about x lays it through the tower
                // along z; its 5.4 length then shows as a dial on both ends. The second clock
                // turns about z to serve the x faces.
                face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                var side = P(engine, o, "Clock", PrimitiveMesh.Cylinder, k.Clock, new(0, 17f * s, 0), new(3.4f * s, 5.4f * s, 3.4f * s));
                side.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                // The hands are 5.5 deep against the clock's 5.4, so they stand just in front of
                // the dials on the z faces.
                P(engine, o, "Clock Hand", PrimitiveMesh.Box, k.Dark, new(0, 17.6f * s, 0), new(0.18f * s, 1.3f * s, 5.5f * s));
                P(engine, o, "Clock Hand", PrimitiveMesh.Box, k.Dark, new(0.4f * s, 17f * s, 0), new(0.9f * s, 0.18f * s, 5.5f * s));
                P(engine, o, "Tower Cornice", PrimitiveMesh.Box, k.Trim, new(0, 24.2f * s, 0), new(5.8f * s, 0.5f * s, 5.8f * s));
                P(engine, o, "Spire", PrimitiveMesh.Cone, k.Roofs[^1], new(0, 29.5f * s, 0), new(5.4f * s, 10.5f * s, 5.4f * s));
                Collide(o, new(0, 12f * s, 0), new(5.2f * s, 24f * s, 5.2f * s));
                Collide(o, new(0, 5f * s, 11f * s), new(9f * s, 10f * s, 17f * s));
                break;
            case CityLandmarks.Crane:
                foreach (var (x, z) in new[] { (-4f, -3f), (4f, -3f), (-4f, 3f), (4f, 3f) })
                {
                    P(engine, o, "Crane Leg", PrimitiveMesh.Box, k.Crane, new(x * s, 7f * s, z * s), new(0.8f * s, 14f * s, 0.8f * s));
                    // Each leg has its own collider, only 4 high, so the space between the legs
                    // stays open and nothing overhead is solid.
                    Collide(o, new(x * s, 2f, z * s), new(0.8f * s, 4f, 0.8f * s));
                }

                P(engine, o, "Crane Portal", PrimitiveMesh.Box, k.Crane, new(0, 14.6f * s, 0), new(9f * s, 1.2f * s, 7.6f * s));
                P(engine, o, "Crane House", PrimitiveMesh.Box, k.Paints[4], new(0, 16.7f * s, -1f * s), new(4f * s, 3f * s, 6f * s));
                P(engine, o, "Crane Jib", PrimitiveMesh.Box, k.Crane, new(0, 18.6f * s, 10f * s), new(1.4f * s, 1.2f * s, 34f * s));
                P(engine, o, "Crane Tie", PrimitiveMesh.Box, k.Crane, new(0, 21f * s, 0), new(0.6f * s, 6f * s, 0.6f * s));
                // The cable runs from 8.8 to 18.2 s, its ends sunk into the hook below and the jib
                // above. Move all three together.
                P(engine, o, "Crane Cable", PrimitiveMesh.Box, k.Dark, new(0, 13.5f * s, 20f * s), new(0.08f, 9.4f * s, 0.08f));
                P(engine, o, "Crane Hook", PrimitiveMesh.Box, k.Paints[3], new(0, 8.6f * s, 20f * s), new(1.6f * s, 0.6f * s, 1f * s));
                break;
            case CityLandmarks.Containers:
                // Three stacks side by side, as high as the spot's own number says (so a stack keeps its look between runs).
                var height = 0f;
                for (var i = 0; i < 3; i++)
                {
                    // Stepping by 2 modulo 3 gives the three stacks different heights: n = 0 makes
                    // 1, 3 and 2 tiers, n = 1 makes 2, 1 and 3.
                    var tiers = 1 + ((n + (i * 2)) % 3);
                    for (var t = 0; t < tiers; t++)
                    {
                        // The 2.6 spacing exceeds the container's width and height, leaving thin
                        // gaps. Containers side by side or one above the other differ in paint,
                        // since the index moves by one.
                        P(engine, o, "Container", PrimitiveMesh.Box, k.Paints[(n + i + t) % 5], new((i - 1) * 2.6f * s, (t + 0.5f) * 2.6f * s, 0), new(2.44f * s, 2.55f * s, 6.1f * s));
                    }

                    height = MathF.Max(height, tiers * 2.6f * s);
                }

                // One box covers all three stacks up to the tallest, including the air above the
                // lower ones.
                Collide(o, new(0, height / 2f, 0), new(7.8f * s, height, 6.1f * s));
                break;
            case CityLandmarks.Silo:
                P(engine, o, "Silo", PrimitiveMesh.Cylinder, k.Metal, new(0, 6f * s, 0), new(4f * s, 12f * s, 4f * s));
                // The sphere is centred on the silo's top edge, so only its upper half shows.
                P(engine, o, "Silo Dome", PrimitiveMesh.Sphere, k.Metal, new(0, 12f * s, 0), new(4f * s, 2.6f * s, 4f * s));
                P(engine, o, "Silo Band", PrimitiveMesh.Cylinder, k.Rail, new(0, 4f * s, 0), new(4.1f * s, 0.3f, 4.1f * s));
                P(engine, o, "Silo Band", PrimitiveMesh.Cylinder, k.Rail, new(0, 8f * s, 0), new(4.1f * s, 0.3f, 4.1f * s));
                Collide(o, new(0, 6f * s, 0), new(3.6f * s, 12f * s, 3.6f * s));
                break;
            default:
                // A mountain on the skyline: rock with a snow cap following its slope.
                P(engine, o, "Mountain", PrimitiveMesh.Cone, k.Mountain, new(0, 30f * s, 0), new(120f * s, 60f * s, 120f * s));
                // The mountain's radius at height y is 60 - y, so 21.1 at the cap's base of 38.9;
                // the cap's 21.25 keeps the snow just outside the rock. Changing either cone means
                // working this out again. Neither has a collider.
                P(engine, o, "Snow Cap", PrimitiveMesh.Cone, k.Snow, new(0, 49.5f * s, 0), new(42.5f * s, 21.2f * s, 42.5f * s));
                break;
        }
    }

    /// <summary>
    /// Lays crop strips over the field, then its four edges. The heading only chooses the strips'
    /// direction: exactly 0 runs them along z, any other value along x, and the field itself is
    /// never turned.
    /// </summary>
    private static void Field(Engine engine, SceneObject group, CityField f, CityKit k)
    {
        var o = CityBuilder.Place(engine, group, "Field", CityBuilder.Ground(f.At), Quaternion.Identity);
        var alongZ = f.Heading == 0f;
        var across = alongZ ? f.Size.X : f.Size.Y;
        var length = (alongZ ? f.Size.Y : f.Size.X) - 1.6f;
        // Strips are about 4 wide and stretched to fill the field: 30 across gives 7 strips at a
        // pitch of 4.29, centred from -12.86 to 12.86. A narrow field still gets one.
        var strips = Math.Max(1, (int)(across / 4f));
        var pitch = across / strips;
        var crops = new Material[f.Crops.Count];
        for (var i = 0; i < strips; i++)
        {
            // Colours repeat in file order. The field needs at least one crop, as the remainder by
            // zero would throw.
            var c = i % crops.Length;
            crops[c] ??= k.Crop(f.Crops[c]);
            var offset = (-across / 2f) + ((i + 0.5f) * pitch);
            var at = alongZ ? new Vector3(offset, 0.07f, 0) : new Vector3(0, 0.07f, offset);
            var size = alongZ ? new Vector3(pitch - 0.6f, 0.14f, length) : new Vector3(length, 0.14f, pitch - 0.6f);
            P(engine, o, "Crop Strip", PrimitiveMesh.Box, crops[c], at, size);
        }

        if (f.Edge == CityLandmarks.Open)
        {
            return;
        }

        var half = f.Size / 2f;
        foreach (var (centre, size) in new[]
        {
            (new Vector2(0, -half.Y), new Vector2(f.Size.X, 0)),
            (new Vector2(0, half.Y), new Vector2(f.Size.X, 0)),
            (new Vector2(-half.X, 0), new Vector2(0, f.Size.Y)),
            (new Vector2(half.X, 0), new Vector2(0, f.Size.Y)),
        })
        {
            // One component of size is zero, so the larger is the side's length, and a side with
            // no x extent is turned to run along z.
            var run = MathF.Max(size.X, size.Y);
            var side = CityBuilder.Place(engine, o, f.Edge, CityBuilder.Ground(f.At + centre), size.X > 0 ? Quaternion.Identity : CityBuilder.Yaw(90f));
            if (f.Edge == CityLandmarks.Hedge)
            {
                CityBuilder.Solid(engine, side, "Hedgerow", PrimitiveMesh.Box, k.Hedge, new(0, 0.75f, 0), new(run, 1.5f, 1f));
                continue;
            }

            P(engine, side, "Fence Rail", PrimitiveMesh.Box, k.Wood, new(0, 1f, 0), new(run, 0.1f, 0.06f));
            P(engine, side, "Fence Rail", PrimitiveMesh.Box, k.Wood, new(0, 0.55f, 0), new(run, 0.1f, 0.06f));
            // This counts the gaps, and the loop places one more post than that: a run of 30 has 6
            // gaps and 7 posts, from -15 to 15. The minimum of 1 keeps the division valid on short
            // runs.
            var posts = Math.Max(1, (int)(run / 5f));
            for (var i = 0; i <= posts; i++)
            {
                P(engine, side, "Fence Post", PrimitiveMesh.Box, k.Wood, new((-run / 2f) + (i * run / posts), 0.6f, 0), new(0.14f, 1.2f, 0.14f));
            }

            // The collider is thicker than the rails and a little taller than the posts, and
            // closes the gaps between them.
            Collide(side, new(0, 0.65f, 0), new(run, 1.3f, 0.3f));
        }
    }

    /// <summary>
    /// Returns the renderer so that a caller can turn the piece, as the clocks do.
    /// </summary>
    private static MeshRenderer P(Engine engine, SceneObject o, string name, PrimitiveMesh mesh, Material m, Vector3 at, Vector3 size) =>
        CityBuilder.Prim(engine, o, name, mesh, m, at, size);

    /// <summary>
    /// Each call adds another collider to the same object, which is how the church gets two and the
    /// crane four.
    /// </summary>
    private static void Collide(SceneObject o, Vector3 centre, Vector3 size) => o.AddComponent(new BoxCollider { Center = centre, Size = size });

}
