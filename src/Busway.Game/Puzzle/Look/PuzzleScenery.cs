/*
 * Turns a level's grid, waiting slots and bus stop into static objects under one "Scenery" object.
 * Build reduces the level data to a Site, and the Build helpers place their pieces by it along X
 * (the road's direction) and Z (towards the road). BuildSquare has to run before BuildGreenery,
 * which plants outside the apron width it returns, and the houses and greenery draw in turn from
 * one seeded Random. Flat surfaces overlap and differ in height by only thousandths of a unit,
 * which decides which one shows. Each piece ends in PuzzleTemplates.Prim, which attaches a
 * renderer and no collider.
 */
using System.Numerics;
using Busway.Game.Puzzle.Levels;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// The square the puzzle is played on: a paved plaza with the board on a dark plate, the bus
/// road with its kerb and a shelter at the stop, and houses, trees and lamps around. Nothing
/// here takes part in the puzzle.
/// </summary>
internal static class PuzzleScenery
{
    /// <summary>
    /// Height the scenery stands on, level with the underside of the tiles: a tile from
    /// PuzzleTemplates.Cell spans -0.06 to 0 in its cell. Moving it shifts everything except the
    /// board plate, which has its own height.
    /// </summary>
    public const float Ground = -0.06f;

    public static void Build(Engine engine, SceneObject root, PuzzleLevelData data)
    {
        var scenery = engine.Create("Scenery", root.Transform);
        var g = data.GridCreator;
        var d = g.DistanceBetweenGridParts;
        var anchor = g.StartTransform;
        // StartTransform is the centre of the first cell; columns run towards +X and rows towards
        // -Z, away from the road. The centre is therefore half of (count - 1) steps away, while
        // the width and depth count whole cells: 5 columns at 1.1 put the centre 2.2 along X and
        // make the board 5.5 wide. Math.Max keeps the size at one cell or more.
        var site = new Site(
            BoardCentre: anchor + new Vector3((g.ColumnCount - 1) * d / 2f, 0f, -(g.RowCount - 1) * d / 2f),
            BoardWidth: Math.Max(1, g.ColumnCount) * d,
            BoardDepth: Math.Max(1, g.RowCount) * d,
            RoadZ: data.BusManager.DestinationPoint.Z,
            StopX: data.BusManager.DestinationPoint.X);

        var paving = new Material("Paving", new Color(0.64f, 0.62f, 0.58f));
        var paving2 = new Material("Paving Light", new Color(0.76f, 0.72f, 0.64f)) { OutlineWidth = 0.02f, OutlineColor = new Color(0.55f, 0.52f, 0.47f) };
        var asphalt = new Material("Asphalt", new Color(0.25f, 0.26f, 0.29f));
        var kerb = new Material("Kerb", new Color(0.68f, 0.68f, 0.66f));
        var paint = new Material("Road Paint", new Color(0.95f, 0.93f, 0.85f)) { Emission = 0.1f };
        var plate = new Material("Board Plate", new Color(0.2f, 0.23f, 0.29f)) { OutlineWidth = 0.02f, OutlineColor = new Color(0.1f, 0.11f, 0.14f) };
        var grass = new Material("Grass", new Color(0.5f, 0.7f, 0.38f));

        // The width is handed on to BuildGreenery so that the planting moves outwards with a wide
        // board or a long row of slots.
        var apronWidth = BuildSquare(scenery, site, data, paving, paving2, plate, grass);
        BuildRoad(scenery, site, data, asphalt, kerb, paint);
        // The fixed seed gives the same houses and plants at each build. Both helpers consume this
        // one sequence, so an extra draw among the houses also changes every tree, bush and flower
        // after them.
        var rnd = new Random(7);
        BuildHouses(scenery, site, paving, rnd);
        BuildGreenery(scenery, site, grass, apronWidth, rnd);

        Lamp(scenery, new Vector3(site.StopX - 4.2f, Ground, site.RoadZ - 1.5f));
        Lamp(scenery, new Vector3(site.StopX + 6.5f, Ground, site.RoadZ - 1.5f));
    }

    /// <summary>Where the board and the road lie: what every part of the scenery is placed by.</summary>
    private readonly record struct Site(Vector3 BoardCentre, float BoardWidth, float BoardDepth, float RoadZ, float StopX);

    // A park with a paved square for the board and the slots, and a pavement along the road.
    private static float BuildSquare(SceneObject scenery, Site site, PuzzleLevelData data, Material paving, Material paving2, Material plate, Material grass)
    {
        var g = data.GridCreator;
        // The lawn reaches from 40 units before the road's centre line up to that line. Its top is
        // at Ground - 0.01, the lowest of the surfaces, so pavement, apron and road cover it where
        // they overlap.
        Box(scenery, "Lawn", grass, new Vector3(site.BoardCentre.X, Ground - 0.06f, site.RoadZ - 20f), new Vector3(80f, 0.1f, 40f));
        Box(scenery, "Pavement", paving, new Vector3(site.StopX, Ground - 0.05f, site.RoadZ - 1.9f), new Vector3(90f, 0.1f, 1.8f));
        // The apron starts at the road's near edge and ends 0.9 past the board's near edge, so the
        // slots between board and road stand on it too.
        var apronFar = site.RoadZ - 1.0f;
        var apronNear = site.BoardCentre.Z - (site.BoardDepth / 2f) - 0.9f;
        // The wider of the board and the slot row decides, plus 1.1 on either side: a 5.5 board
        // with 7 slots spaced 1.0 apart gives 7 + 2.2 = 9.2.
        var apronWidth = MathF.Max(site.BoardWidth, data.Slots.Count * g.Spacing) + 2.2f;
        // Its top is at Ground + 0.005, just above the pavement it crosses, so the two faces do
        // not coincide and flicker.
        Box(scenery, "Board Apron", paving2, new Vector3(site.BoardCentre.X, Ground - 0.045f, (apronFar + apronNear) / 2f), new Vector3(apronWidth, 0.1f, apronFar - apronNear));
        // Placed from height 0 rather than Ground: the plate's top is at -0.02, so tiles whose top
        // is at 0 stand slightly proud of it. The extra 0.3 leaves a rim of 0.15 around the board.
        Box(scenery, "Board Plate", plate, new Vector3(site.BoardCentre.X, -0.045f, site.BoardCentre.Z), new Vector3(site.BoardWidth + 0.3f, 0.05f, site.BoardDepth + 0.3f));
        return apronWidth;
    }

    // The road runs along X past the stop; the stop has a bay marking and a shelter.
    private static void BuildRoad(SceneObject scenery, Site site, PuzzleLevelData data, Material asphalt, Material kerb, Material paint)
    {
        var g = data.GridCreator;
        // Covers RoadZ - 1.0 to RoadZ + 1.8, with its top at Ground - 0.005. The two kerbs
        // straddle these edges and rise to Ground + 0.03, hiding the seams.
        Box(scenery, "Road", asphalt, new Vector3(site.StopX, Ground - 0.055f, site.RoadZ + 0.4f), new Vector3(90f, 0.1f, 2.8f));
        Box(scenery, "Kerb", kerb, new Vector3(site.StopX, Ground - 0.02f, site.RoadZ - 1.05f), new Vector3(90f, 0.1f, 0.2f));
        Box(scenery, "Far Kerb", kerb, new Vector3(site.StopX, Ground - 0.02f, site.RoadZ + 1.85f), new Vector3(90f, 0.1f, 0.2f));
        // Each mark is 1.1 long and the step is 2.2, so gaps are as long as marks. Stopping at 40
        // keeps them on the road, which reaches 45 either way from the stop.
        for (var x = -40f; x <= 40f; x += 2.2f)
        {
            // The mark's top is 0.006 above the asphalt; level with it, the paint would flicker or
            // vanish.
            Box(scenery, "Lane Mark", paint, new Vector3(site.StopX + x, Ground - 0.004f, site.RoadZ + 1.1f), new Vector3(1.1f, 0.01f, 0.09f));
        }

        // The stop itself: a bay marking and a shelter beside it.
        Box(scenery, "Stop Bay", new Material("Stop Bay", new Color(0.95f, 0.78f, 0.2f)) { Emission = 0.15f }, new Vector3(site.StopX, Ground - 0.003f, site.RoadZ - 0.62f), new Vector3(2.4f, 0.01f, 0.07f));
        // Slot positions are offsets from BusLineSlotsPoint, so this is the rightmost slot's
        // distance from the stop along X. Max throws on an empty sequence, hence the separate case
        // for a level with no slots.
        var slotsRight = data.Slots.Count == 0 ? 0f : g.BusLineSlotsPoint.X + data.Slots.Max(p => p.X) - site.StopX;
        // The shelter keeps 2.3 clear of the last slot but never comes closer to the stop than
        // 3.4: a slot at 1.0 gives 3.4, one at 2.0 gives 4.3.
        Shelter(scenery, new Vector3(site.StopX + MathF.Max(3.4f, slotsRight + 2.3f), Ground, site.RoadZ - 1.5f));
    }

    // Across the road: pavement and a row of houses.
    private static void BuildHouses(SceneObject scenery, Site site, Material paving, Random rnd)
    {
        Box(scenery, "Far Pavement", paving, new Vector3(site.StopX, Ground - 0.05f, site.RoadZ + 6f), new Vector3(90f, 0.1f, 8f));
        Color[] walls = [new(0.93f, 0.78f, 0.62f), new(0.72f, 0.83f, 0.9f), new(0.95f, 0.9f, 0.75f), new(0.83f, 0.7f, 0.75f), new(0.78f, 0.87f, 0.74f)];
        var window = new Material("Window", new Color(0.45f, 0.6f, 0.75f)) { Emission = 0.15f };
        var roof = new Material("Roof", new Color(0.55f, 0.3f, 0.25f));
        // Eleven houses 4.4 apart. Widths stay between 3.6 and 4.2 and a roof adds 0.2, so
        // neighbours do not run into each other; widen them only together with the step.
        for (var x = site.StopX - 24f; x < site.StopX + 24f; x += 4.4f)
        {
            var h = 2.6f + (float)(rnd.NextDouble() * 2.4);
            var w = 3.6f + (float)(rnd.NextDouble() * 0.6);
            var wall = new Material("House", walls[rnd.Next(walls.Length)]) { OutlineWidth = 0.03f, OutlineColor = new Color(0.35f, 0.3f, 0.28f) };
            var z = site.RoadZ + 4.6f;
            Box(scenery, "House", wall, new Vector3(x, Ground + (h / 2f), z), new Vector3(w, h, 3f));
            Box(scenery, "Roof", roof, new Vector3(x, Ground + h + 0.15f, z), new Vector3(w + 0.2f, 0.3f, 3.2f));
            // Rows start 1.1 above the ground and stop 0.5 below the wall's top, so height sets
            // the number of storeys: a wall of 2.6 gets one row, a wall of 4.0 gets three (1.1,
            // 2.2, 3.3).
            for (var wy = 1.1f; wy < h - 0.5f; wy += 1.1f)
            {
                for (var wx = -w / 2f + 0.8f; wx < w / 2f - 0.5f; wx += 1.1f)
                {
                    // The wall's front face is at z - 1.5, on the road side; the thin pane is
                    // centred 0.01 in front of it so that it shows.
                    Box(scenery, "Window", window, new Vector3(x + wx, Ground + wy, z - 1.51f), new Vector3(0.55f, 0.6f, 0.02f));
                }
            }
        }
    }

    // Trees, bushes and flowers on the lawn either side of the square.
    private static void BuildGreenery(SceneObject scenery, Site site, Material grass, float apronWidth, Random rnd)
    {
        // Distance from the board's centre line to the tree rows, 1.7 beyond the apron's edge.
        // Trees are only jittered outwards from it, bushes inwards.
        var side = (apronWidth / 2f) + 1.7f;
        var bush = new Material("Bush", new Color(0.3f, 0.55f, 0.27f)) { OutlineWidth = 0.02f, OutlineColor = new Color(0.16f, 0.3f, 0.14f) };
        Color[] petals = [new(0.95f, 0.4f, 0.5f), new(1f, 0.85f, 0.3f), new(0.65f, 0.5f, 0.95f), new(1f, 1f, 1f)];
        // Works from just past the pavement towards the viewer and on beyond the board's near
        // edge, so a deeper board gets more rows.
        for (var z = site.RoadZ - 3.2f; z > site.BoardCentre.Z - site.BoardDepth - 4f; z -= 2.8f)
        {
            Tree(scenery, grass, new Vector3(site.BoardCentre.X - side - (float)rnd.NextDouble() * 0.6f, Ground, z));
            // Set 1.2 nearer than its partner on the left, so the two rows do not mirror each
            // other.
            Tree(scenery, grass, new Vector3(site.BoardCentre.X + side + (float)rnd.NextDouble() * 0.6f, Ground, z - 1.2f));
            foreach (var sign in new[] { -1f, 1f })
            {
                var at = new Vector3(site.BoardCentre.X + (sign * (side - 0.9f - (float)rnd.NextDouble())), Ground, z - 0.6f - (float)rnd.NextDouble());
                Box(scenery, "Bush", bush, at + new Vector3(0f, 0.22f, 0f), new Vector3(0.7f, 0.5f, 0.6f), PrimitiveMesh.Sphere);
                for (var k = 0; k < 4; k++)
                {
                    // A material per flower, because the colour is drawn for each one.
                    var petal = new Material("Flower", petals[rnd.Next(petals.Length)]) { Emission = 0.15f };
                    var offset = new Vector3((float)(rnd.NextDouble() - 0.5) * 1.2f, 0.06f, (float)(rnd.NextDouble() - 0.5) * 1.2f);
                    Box(scenery, "Flower", petal, at + offset + new Vector3(0.5f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f), PrimitiveMesh.Sphere);
                }
            }
        }
    }

    /// <summary>
    /// Parts are placed relative to the shelter's own object, with y = 0 at the pavement. The back
    /// pane is on the -Z side, leaving the front open to the road.
    /// </summary>
    private static void Shelter(SceneObject parent, Vector3 at)
    {
        var engine = parent.Engine;
        var shelter = engine.Create("Bus Shelter", parent.Transform);
        shelter.Transform.LocalPosition = at;
        var frame = new Material("Shelter Frame", new Color(0.2f, 0.36f, 0.55f)) { OutlineWidth = 0.015f };
        var pane = new Material("Shelter Glass", new Color(0.7f, 0.85f, 0.95f, 0.4f));
        var sign = new Material("Bus Sign", new Color(0.15f, 0.45f, 0.9f)) { Emission = 0.5f };
        Box(shelter, "Roof", frame, new Vector3(0f, 1.55f, 0f), new Vector3(1.9f, 0.08f, 0.85f));
        Box(shelter, "Back", pane, new Vector3(0f, 0.85f, -0.38f), new Vector3(1.8f, 1.3f, 0.03f));
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            Box(shelter, "Post", frame, new Vector3(x, 0.78f, -0.35f), new Vector3(0.06f, 1.56f, 0.06f));
        }

        Box(shelter, "Bench", frame, new Vector3(0f, 0.32f, -0.22f), new Vector3(1.4f, 0.06f, 0.28f));
        // The stop sign stands no taller than the roof: the camera looks down from the board's
        // side, so anything high by the road lands in the top band of the screen, where a taller
        // sign showed half hidden under the bus queue.
        Box(shelter, "Sign Pole", frame, new Vector3(1.3f, 0.85f, 0.3f), new Vector3(0.06f, 1.7f, 0.06f));
        Box(shelter, "Sign", sign, new Vector3(1.3f, 1.5f, 0.3f), new Vector3(0.42f, 0.42f, 0.05f));
    }

    /// <summary>
    /// Only the colour of the leaves material is used. The crown gets its own material because the
    /// one passed in is the lawn's, and an outline set on that would appear around the lawn as
    /// well.
    /// </summary>
    private static void Tree(SceneObject parent, Material leaves, Vector3 at)
    {
        var engine = parent.Engine;
        var tree = engine.Create("Tree", parent.Transform);
        tree.Transform.LocalPosition = at;
        Box(tree, "Trunk", new Material("Trunk", new Color(0.45f, 0.32f, 0.22f)), new Vector3(0f, 0.6f, 0f), new Vector3(0.18f, 1.2f, 0.18f), PrimitiveMesh.Cylinder);
        var crown = new Material("Leaves", leaves.MainColor) { OutlineWidth = 0.03f, OutlineColor = new Color(0.2f, 0.35f, 0.15f) };
        Box(tree, "Crown", crown, new Vector3(0f, 1.55f, 0f), new Vector3(1.2f, 1.1f, 1.2f), PrimitiveMesh.Sphere);
        Box(tree, "Crown Top", crown, new Vector3(0.15f, 2.05f, 0.1f), new Vector3(0.8f, 0.7f, 0.8f), PrimitiveMesh.Sphere);
    }

    /// <summary>
    /// The head glows through its material's emission; no light is added to the scene.
    /// </summary>
    private static void Lamp(SceneObject parent, Vector3 at)
    {
        var engine = parent.Engine;
        var lamp = engine.Create("Lamp", parent.Transform);
        lamp.Transform.LocalPosition = at;
        var metal = new Material("Lamp Post", new Color(0.22f, 0.24f, 0.26f));
        Box(lamp, "Post", metal, new Vector3(0f, 1.3f, 0f), new Vector3(0.08f, 2.6f, 0.08f), PrimitiveMesh.Cylinder);
        Box(lamp, "Head", new Material("Lamp Light", new Color(1f, 0.95f, 0.8f)) { Emission = 0.8f }, new Vector3(0f, 2.65f, 0f), new Vector3(0.3f, 0.22f, 0.3f), PrimitiveMesh.Sphere);
    }

    /// <summary>
    /// Despite its name it draws any primitive, a box unless told otherwise. Position is the
    /// piece's centre, relative to the parent, so something standing on the ground needs half its
    /// height as y.
    /// </summary>
    private static MeshRenderer Box(SceneObject parent, string name, Material material, Vector3 position, Vector3 size, PrimitiveMesh mesh = PrimitiveMesh.Box) =>
        PuzzleTemplates.Prim(parent.Engine, parent, name, mesh, material, position, size);
}
