/*
 * Turns a CityLevel into scene objects under one root, in a single call to Build. Build makes the
 * palette, materials and terrain once and hands them to the steps that need them, so surfaces
 * share materials and heights come from the same terrain. The route comes first because its
 * position among the root's children matters; the city's bounds are then measured, and ground,
 * roads, buildings, parks, props and stops follow. Flat and hilly levels part ways inside several
 * steps. Place sets an unscaled anchor in world space, while Prim and Solid hang scaled parts from
 * an anchor in its local space.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.City;

/// <summary>
/// Builds a city from its data with primitives: roads with lane markings, stop lines and
/// crossings, raised pavements, buildings with facades, hedged parks and paved squares, water with
/// walled banks and bridges, landmarks, fields, street furniture, bus stops with a
/// shelter and sign, a wall round the edge, and the route stages with their trigger volumes.
/// Everything solid has a static collider; every part is a plain mesh renderer, so the window
/// draws each kind in one instanced batch.
/// </summary>
public static partial class CityBuilder
{
    /// <summary>
    /// Added on each side of the bounds of the junctions and bends. With junctions from x = 0 to x
    /// = 200, the wall's centre lines lie at x = -34 and x = 234.
    /// </summary>
    private const float WallMargin = 34f;

    /// <summary>How thick and how high the hedge round a park is: high enough to meet the bus's body, not just its wheels.</summary>
    public const float HedgeWidth = 0.6f;

    /// <summary>
    /// Hedges are centred at half this height, so on flat ground their mesh and collider run from y
    /// = 0 to y = 1.1.
    /// </summary>
    public const float HedgeHeight = 1.1f;

    /// <summary>
    /// Turns about the vertical axis, with 0 facing +Z and 90 facing +X. Code that derives a
    /// heading from a direction must therefore use Atan2(x, z), as BuildRoads does, and not the
    /// usual Atan2(y, x).
    /// </summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    /// <summary>
    /// Plan coordinates are 2D, so the plan's Y becomes the world's Z and the height is given
    /// apart. The height is used as it stands, without asking the terrain; sloping places go
    /// through CityTerrain.On instead.
    /// </summary>
    public static Vector3 Ground(Vector2 p, float y = 0f) => new(p.X, y, p.Y);

    /// <summary>
    /// Some parts are placed in world space (through Place) and some relative to the root (the
    /// grass and the city wall), so they line up only under a parent that has no offset, rotation
    /// or scale of its own.
    /// </summary>
    public static CityInstance Build(Engine engine, CityLevel level, Transform? parent = null)
    {
        // Checked before the first object is created, so a null level leaves nothing half built in
        // the scene.
        ArgumentNullException.ThrowIfNull(level);
        var palette = CityPalette.Of(level.Style);
        var m = new Materials(level, palette);
        var terrain = CityTerrain.Of(level);
        var root = engine.Create("Level " + level.Name, parent);

        // Child 0 is the route: the mission steps show and hide its stages.
        var route = engine.Create("Route", root.Transform);
        var stages = BuildRoute(engine, level, route, m, terrain);

        // The bounds start inside out, with the largest value as the minimum and the smallest as
        // the maximum, so the first junction replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var j in level.Junctions)
        {
            min = Vector2.Min(min, j.At);
            max = Vector2.Max(max, j.At);
        }

        // A road that bends out past the last junctions keeps the wall as far beyond it.
        foreach (var road in level.Roads)
        {
            foreach (var v in road.Via)
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }
        }

        // Without junctions the bounds would still hold their extreme starting values, so a square
        // round the start stands in, replacing whatever the bends gave. With the margin added
        // below, the wall then lies 84 from the start on each side.
        if (level.Junctions.Count == 0)
        {
            min = level.Start.At - new Vector2(50f);
            max = level.Start.At + new Vector2(50f);
        }

        min -= new Vector2(WallMargin);
        max += new Vector2(WallMargin);
        var kit = new CityKit(palette);
        if (terrain.IsFlat)
        {
            BuildGround(engine, level, root, min, max, m);
        }
        else
        {
            BuildHillGround(engine, root, min, max, m, terrain);
        }

        BuildRoads(engine, level, root, m, terrain);
        CityWaterside.Build(engine, level, root, kit, min, max);
        BuildBuildings(engine, level, root, kit, terrain);
        BuildParks(engine, level, root, m, kit, terrain);
        CityLandmarkBuilder.Build(engine, level, root, kit, terrain);
        BuildProps(engine, level, root, m, kit, terrain);
        BuildStops(engine, level, root, m, terrain);
        // Min and Max already include the wall margin: on flat ground they are the centre lines of
        // the wall, not the extent of the junctions.
        return new CityInstance { Level = level, Root = root, Route = route, Stages = stages, Min = min, Max = max };
    }

    /// <summary>
    /// Makes one stage object per route entry, in route order, so a stage's list position, its
    /// Index and its place among the route's children agree. Each stage owns its trigger, and the
    /// trigger owns its marker and passengers, so switching a stage off hides them together. An
    /// empty route gives an empty list.
    /// </summary>
    private static List<RouteStage> BuildRoute(Engine engine, CityLevel level, SceneObject route, Materials m, CityTerrain terrain)
    {
        var stages = new List<RouteStage>();
        for (var i = 0; i < level.Route.Count; i++)
        {
            var data = level.Route[i];
            var stage = engine.Create($"Stage {i}", route.Transform);
            SceneObject? trigger = null;
            // A stage may have no trigger. It still gets its waypoints, and its RouteStage then
            // holds a null Trigger.
            if (data.Trigger is { } t)
            {
                trigger = engine.Create(t.Tag, stage.Transform);
                trigger.Tag = t.Tag;
                trigger.Layer = Layers.IgnoreRaycast;

                // The trigger object stands on the road and its box rises from there: the stop and
                // the drop-off move the bus onto this pose, so it must be where the wheels are.
                trigger.Transform.SetPositionAndRotation(terrain.On(t.At), terrain.Facing(t.At, t.Heading));
                // The object's origin is at the foot of the box, so the centre is raised by half
                // the height: a box 4 high is centred at 2 and spans 0 to 4.
                trigger.AddComponent(new BoxCollider { Center = new Vector3(0f, t.Size.Y / 2f, 0f), Size = t.Size, IsTrigger = true });

                // Child 0: the marker over the target, hidden when the bus arrives.
                var marker = engine.Create("Marker", trigger.Transform);
                // The ring is one unit wider and longer than the trigger box, so it shows half a
                // unit beyond it on each side.
                Prim(engine, marker, "Marker Ring", PrimitiveMesh.Cylinder, m.MarkerGlow, new Vector3(0, 0.03f, 0), new Vector3(t.Size.X + 1f, 0.04f, t.Size.Z + 1f));
                Prim(engine, marker, "Marker Column", PrimitiveMesh.Cylinder, m.MarkerColumn, new Vector3(0, 3f, 0), new Vector3(3.2f, 6f, 3.2f));
                // The moving component sits on an unscaled, unturned parent and the cone hangs
                // below it, so the half turn that points the cone down does not affect the
                // parent's own axes.
                var bob = engine.Create("Marker Arrow", marker.Transform);
                bob.Transform.LocalPosition = new Vector3(0f, 7.5f, 0f);
                bob.AddComponent(new RouteMarkerBob());
                var arrow = Prim(engine, bob, "Arrow", PrimitiveMesh.Cone, m.MarkerGlow, Vector3.Zero, new Vector3(1.6f, 1.8f, 1.6f));
                arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);

                // The pick-up's child 1: the passengers waiting at the stop.
                if (t.Tag == CityLevelValidator.PickupTag)
                {
                    var waiting = engine.Create("Waiting Passengers", trigger.Transform);
                    // An unnamed stop and a name that matches no stop both end as null, and the
                    // passengers then wait 4 units to the right of the trigger. If two stops share
                    // an id, the first in the list is used.
                    var stop = t.Stop is null ? null : level.Stops.FirstOrDefault(s => s.Id == t.Stop);
                    var at = stop is null ? trigger.Transform.Position + (trigger.Transform.Right * 4f) : terrain.On(stop.At, CityMetrics.KerbHeight);
                    for (var p = 0; p < 4; p++)
                    {
                        var person = engine.Create("Waiting Passenger", waiting.Transform);
                        // Subtracting 1.5 centres the four people on the spot: they stand at
                        // -1.65, -0.55, 0.55 and 1.65 along the trigger's forward axis, and 0.4
                        // nearer the road. This is a world position, so it does not depend on
                        // where the parent object is.
                        person.Transform.Position = at + (trigger.Transform.Forward * ((p - 1.5f) * 1.1f)) - (trigger.Transform.Right * 0.4f);
                        // A quarter turn back from the trigger's heading makes them face its left,
                        // towards the road.
                        person.Transform.Rotation = Yaw(t.Heading - 90f);
                        // The remainder wraps round, so fewer than four skins or shirts repeat,
                        // but each list needs at least one entry.
                        var look = person.AddComponent(new CharacterRenderer { SkinColor = m.Skins[p % m.Skins.Length] });
                        look.SharedMaterial = m.Shirts[p % m.Shirts.Length];
                        // A different offset for each person (0, 1.7, 3.4, 5.1) keeps the four
                        // idle animations from moving in step.
                        person.AddComponent(new Animator { CycleOffset = p * 1.7f }).Play(AnimatorStates.Idle);
                    }
                }
            }

            var points = data.Waypoints.Select(p => terrain.On(p)).ToArray();
            stages.Add(stage.AddComponent(new RouteStage { Index = i, StageName = data.Name, Waypoints = points, Trigger = trigger }));
            // Only the first stage starts active, so the triggers and markers of later stages stay
            // out of play until their stage is switched on.
            stage.SetActive(i == 0);
        }

        // Road-event triggers sit on the stage after the pick-up; child 0 is a warning sign, hidden until the event shows it.
        if (stages.Count > 1)
        {
            foreach (var e in level.Events)
            {
                var trigger = engine.Create(e.Tag, stages[1].SceneObject.Transform);
                trigger.Tag = e.Tag;
                trigger.Layer = Layers.IgnoreRaycast;
                // Unlike a stage trigger, this object sits at the middle of its box, half the
                // height above the road, so the collider needs no centre offset.
                trigger.Transform.SetPositionAndRotation(terrain.On(e.At, e.Size.Y / 2f), terrain.Facing(e.At, e.Heading));
                trigger.AddComponent(new BoxCollider { Size = e.Size, IsTrigger = true });
                var sign = engine.Create("Warning Sign", trigger.Transform);
                // Lowering the sign by half the box's height brings it back to the road. Sideways
                // it stands 2.5 beyond the box's edge: for a box 8 wide, at x = 6.5.
                sign.Transform.LocalPosition = new Vector3((e.Size.X / 2f) + 2.5f, -e.Size.Y / 2f, 0f);
                Prim(engine, sign, "Sign Post", PrimitiveMesh.Cylinder, m.MarkerColumn, new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f));
                Prim(engine, sign, "Sign Board", PrimitiveMesh.Box, m.MarkerGlow, new Vector3(0, 2.4f, 0), new Vector3(1.2f, 0.9f, 0.08f));
                sign.SetActive(false);
            }
        }

        return stages;
    }

    /// <summary>
    /// Handles flat levels only. What is driven on and what is seen are separate here: one
    /// invisible slab carries the collider, and thin planes show the grass.
    /// </summary>
    private static void BuildGround(Engine engine, CityLevel level, SceneObject root, Vector2 min, Vector2 max, Materials m)
    {
        var centre = (min + max) / 2f;
        var size = max - min;
        var ground = engine.Create("Ground", root.Transform);
        // The slab is 1 thick and centred at -0.5, so its top is exactly y = 0, the level that
        // road and pavement heights are measured from.
        ground.Transform.Position = Ground(centre, -0.5f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(size.X + 200f, 1f, size.Y + 200f) });

        // The grass leaves the water out, so the water's surface can lie below it.
        var half = new Vector2(size.X + 400f, size.Y + 400f) / 2f;
        foreach (var (lo, hi) in GrassAround(centre - half, centre + half, level.Water))
        {
            // Lies 0.01 below zero, under the road surface whose top is at 0.01, so the two do not
            // flicker where they overlap.
            Prim(engine, root, "Grass", PrimitiveMesh.Plane, m.Grass, Ground((lo + hi) / 2f, -0.01f), new Vector3(hi.X - lo.X, 1f, hi.Y - lo.Y));
        }

        // A wall round the city keeps the bus in.
        foreach (var (c, s) in new[]
        {
            (new Vector2(centre.X, min.Y), new Vector2(size.X + 1f, 1f)),
            (new Vector2(centre.X, max.Y), new Vector2(size.X + 1f, 1f)),
            (new Vector2(min.X, centre.Y), new Vector2(1f, size.Y + 1f)),
            (new Vector2(max.X, centre.Y), new Vector2(1f, size.Y + 1f)),
        })
        {
            Solid(engine, root, "City Wall", PrimitiveMesh.Box, m.Wall, Ground(c, 0.8f), new Vector3(s.X, 1.6f, s.Y));
        }
    }

    /// <summary>
    /// Lays each road by its kind, then the junctions over the road ends. A flat straight road is
    /// built round its midpoint with local Z running from its From end to its To end, so the parts
    /// below need only local offsets.
    /// </summary>
    private static void BuildRoads(Engine engine, CityLevel level, SceneObject root, Materials m, CityTerrain terrain)
    {
        var roads = engine.Create("Roads", root.Transform);
        const float h = CityMetrics.HalfRoad;
        const float pave = CityMetrics.PavementWidth;
        foreach (var road in level.Roads)
        {
            // Bends are tested before the terrain, so a bending road takes this path on flat and
            // hilly levels alike; only straight roads are split by terrain.
            if (road.Bends)
            {
                BuildBendRoad(engine, roads, m, terrain, level.Centreline(road));
                continue;
            }

            // Both ends must name junctions that exist, since a missing one fails here. They must
            // also lie apart: two equal points have no direction to normalise.
            var a = level.Junction(road.From)!.At;
            var b = level.Junction(road.To)!.At;
            if (!terrain.IsFlat)
            {
                BuildHillRoad(engine, roads, m, terrain, a, b);
                continue;
            }

            var length = Vector2.Distance(a, b);
            var dir = Vector2.Normalize(b - a);
            var mid = (a + b) / 2f;
            var yaw = Yaw(MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg);
            var along = Place(engine, roads, "Road", Ground(mid), yaw);
            // The extra road width carries the asphalt half a width past each junction's centre,
            // to the far edge of its square. The top lies at 0.01, and the paint below is set a
            // little higher so that it shows.
            Prim(engine, along, "Asphalt", PrimitiveMesh.Box, m.Asphalt, new Vector3(0, -0.04f, 0), new Vector3(CityMetrics.RoadWidth, 0.1f, length + CityMetrics.RoadWidth));

            // Centre dashes and pavements between the junctions.
            var inner = length - (2f * (h + pave));
            // Each dash runs from s to s + 3, followed by a gap of 3. With an inner length of 40,
            // s goes -18, -12, -6, 0, 6, 12, which gives six dashes, the last ending at 15. An
            // inner length of 4 or less gives none.
            for (var s = -inner / 2f + 2f; s < inner / 2f - 2f; s += 6f)
            {
                Prim(engine, along, "Lane Mark", PrimitiveMesh.Box, m.Paint, new Vector3(0, 0.015f, s + 1.5f), new Vector3(0.15f, 0.02f, 3f));
            }

            foreach (var side in new[] { -1f, 1f })
            {
                Solid(engine, along, "Pavement", PrimitiveMesh.Box, m.Paving, new Vector3(side * (h + (pave / 2f)), CityMetrics.KerbHeight / 2f, 0), new Vector3(pave, CityMetrics.KerbHeight, inner));
                // The kerb stands 0.01 above the pavement that it overlaps, so its top face shows.
                // It has no collider, as the pavement under it is already solid.
                Prim(engine, along, "Kerb", PrimitiveMesh.Box, m.Kerb, new Vector3(side * (h + 0.1f), CityMetrics.KerbHeight / 2f + 0.005f, 0), new Vector3(0.2f, CityMetrics.KerbHeight + 0.01f, inner));

                // Stop lines across the incoming lane at each end, and a zebra crossing beyond them.
                var end = side * ((length / 2f) - CityMetrics.StopLine);
                Prim(engine, along, "Stop Line", PrimitiveMesh.Box, m.Paint, new Vector3(-side * CityMetrics.LaneOffset, 0.016f, end), new Vector3(3.4f, 0.02f, 0.4f));
                // Bars 0.6 wide at steps of 1.2 leave gaps as wide as the bars.
                for (var x = -h + 0.6f; x < h - 0.4f; x += 1.2f)
                {
                    Prim(engine, along, "Zebra", PrimitiveMesh.Box, m.Paint, new Vector3(x, 0.014f, side * ((length / 2f) - CityMetrics.Crossing)), new Vector3(0.6f, 0.02f, 2.6f));
                }
            }
        }

        // Junctions: a square of road, pavement corners, and pavement across any arm without a road.
        foreach (var j in level.Junctions)
        {
            var at = Place(engine, roads, "Junction " + j.Id, terrain.On(j.At), Quaternion.Identity);
            // Its top is at 0.015, just above the 0.01 of the flat roads that run beneath it, and
            // it is slightly wider than they are, so overlapping asphalt does not flicker.
            Prim(engine, at, "Junction Asphalt", PrimitiveMesh.Box, m.Asphalt, new Vector3(0, -0.035f, 0), new Vector3(CityMetrics.RoadWidth + 0.02f, 0.1f, CityMetrics.RoadWidth + 0.02f));
            foreach (var (cx, cz) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
            {
                Solid(engine, at, "Pavement Corner", PrimitiveMesh.Box, m.Paving, new Vector3(cx * (h + (pave / 2f)), CityMetrics.KerbHeight / 2f, cz * (h + (pave / 2f))), new Vector3(pave, CityMetrics.KerbHeight, pave));
            }

            foreach (var arm in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) })
            {
                // An arm with a road stays open; a pavement there would put a solid kerb across
                // the carriageway.
                if (HasArm(level, j, arm))
                {
                    continue;
                }

                var c = arm * (h + (pave / 2f));
                // The piece is as deep as the pavement along the arm and as long as the road is
                // wide across it, so it fits exactly between two corner pieces.
                var size = arm.X != 0 ? new Vector3(pave, CityMetrics.KerbHeight, CityMetrics.RoadWidth) : new Vector3(CityMetrics.RoadWidth, CityMetrics.KerbHeight, pave);
                Solid(engine, at, "Pavement End", PrimitiveMesh.Box, m.Paving, new Vector3(c.X, CityMetrics.KerbHeight / 2f, c.Y), size);
            }
        }
    }

    /// <summary>The rectangle from <paramref name="min"/> to <paramref name="max"/> less the water, as a few rectangles (one per run of dry cells in each row of the grid the water's edges make).</summary>
    internal static List<(Vector2 Min, Vector2 Max)> GrassAround(Vector2 min, Vector2 max, IReadOnlyList<CityArea> water)
    {
        // The edges of the water become grid lines, so no cell can be partly wet. Sorted sets keep
        // them in order and drop duplicates, and clamping turns edges outside the rectangle into
        // its own border, which adds no line.
        var xs = new SortedSet<float> { min.X, max.X };
        var zs = new SortedSet<float> { min.Y, max.Y };
        foreach (var w in water)
        {
            foreach (var x in new[] { w.At.X - (w.Size.X / 2f), w.At.X + (w.Size.X / 2f) })
            {
                xs.Add(Math.Clamp(x, min.X, max.X));
            }

            foreach (var z in new[] { w.At.Y - (w.Size.Y / 2f), w.At.Y + (w.Size.Y / 2f) })
            {
                zs.Add(Math.Clamp(z, min.Y, max.Y));
            }
        }

        var gx = xs.ToArray();
        var gz = zs.ToArray();
        var pieces = new List<(Vector2, Vector2)>();
        // Take a rectangle from (0, 0) to (10, 10) with water 4 by 2 centred at (5, 5). The lines
        // are x = 0, 3, 7, 10 and z = 0, 4, 6, 10. The first and last rows are dry throughout and
        // give one piece each; the middle row gives x 0 to 3 and x 7 to 10: four pieces in all.
        // Without water there is a single piece.
        for (var k = 0; k + 1 < gz.Length; k++)
        {
            var start = -1;
            // Runs one step past the last cell. That step has no right-hand edge and counts as not
            // dry, which closes a run that reaches the end of the row.
            for (var i = 0; i <= gx.Length - 1; i++)
            {
                // The length test must come first, as it keeps gx[i + 1] from being read past the
                // end. Testing only the middle of the cell is enough because a cell lies wholly
                // inside or outside each area.
                var dry = i + 1 < gx.Length && !water.Any(w => MathF.Abs(((gx[i] + gx[i + 1]) / 2f) - w.At.X) < w.Size.X / 2f && MathF.Abs(((gz[k] + gz[k + 1]) / 2f) - w.At.Y) < w.Size.Y / 2f);
                if (dry && start < 0)
                {
                    start = i;
                }
                else if (!dry && start >= 0)
                {
                    pieces.Add((new Vector2(gx[start], gz[k]), new Vector2(gx[i], gz[k + 1])));
                    start = -1;
                }
            }
        }

        return pieces;
    }

    /// <summary>
    /// Tells whether a road leaves the junction nearly along the given axis. For unit directions, a
    /// dot product above 0.9 allows about 25 degrees either way, so a slightly skewed road still
    /// opens its arm.
    /// </summary>
    private static bool HasArm(CityLevel level, CityJunction j, Vector2 arm)
    {
        foreach (var road in level.Roads)
        {
            if ((road.From == j.Id || road.To == j.Id) && Vector2.Dot(Leaving(level, road, j), arm) > 0.9f)
            {
                return true;
            }
        }

        return false;
    }

    private static void BuildBuildings(Engine engine, CityLevel level, SceneObject root, CityKit kit, CityTerrain terrain)
    {
        var group = engine.Create("Buildings", root.Transform);
        // Worked out for the whole list at once and read by the same index as the buildings, so
        // the two must keep the same order.
        var walls = CityFacades.PartyWalls(level.Buildings);
        for (var i = 0; i < level.Buildings.Count; i++)
        {
            var b = level.Buildings[i];

            // On a slope the building stands on its highest corner and its block reaches down to the lowest.
            var (top, drop) = Footing(terrain, b.At, b.Size / 2f);
            // Buildings are not turned: their size is taken along the world's X and Z, which is
            // also how the footing is measured.
            var o = Place(engine, group, "Building", Ground(b.At, top), Quaternion.Identity);
            CityFacades.Build(engine, o, b, kit, i, walls[i], drop);
        }
    }

    /// <summary>
    /// A hedge along each park's edge, just behind the pavements: a bus that mounts the pavement
    /// meets it instead of driving on across the grass.
    /// </summary>
    private static void BuildParks(Engine engine, CityLevel level, SceneObject root, Materials m, CityKit kit, CityTerrain terrain)
    {
        // Leaves before the group is made, so a city without parks has no empty Parks object.
        if (level.Parks.Count == 0)
        {
            return;
        }

        var group = engine.Create("Parks", root.Transform);
        foreach (var p in level.Parks)
        {
            if (!terrain.IsFlat)
            {
                BuildHillHedges(engine, group, m, terrain, p);
                continue;
            }

            var o = Place(engine, group, p.Paved ? "Square" : "Park", Ground(p.At), Quaternion.Identity);
            var half = p.Size / 2f;
            // Moves each strip in by half its thickness, so its outer face is flush with the
            // park's edge and does not stick out over the pavement.
            var inset = HedgeWidth / 2f;
            var y = HedgeHeight / 2f;

            // A paved square keeps the hedge's place and height as a low stone wall.
            var (edge, name) = p.Paved ? (kit.Stone, "Square Wall") : (m.Hedge, "Hedge");
            if (p.Paved)
            {
                Prim(engine, o, "Square Paving", PrimitiveMesh.Box, kit.Paving, new Vector3(0f, 0.02f, 0f), new Vector3(p.Size.X, 0.04f, p.Size.Y));
            }

            Solid(engine, o, name, PrimitiveMesh.Box, edge, new Vector3(0f, y, -half.Y + inset), new Vector3(p.Size.X, HedgeHeight, HedgeWidth));
            Solid(engine, o, name, PrimitiveMesh.Box, edge, new Vector3(0f, y, half.Y - inset), new Vector3(p.Size.X, HedgeHeight, HedgeWidth));
            // The side strips are shorter by two thicknesses so that they fit between the end
            // strips without overlapping. A park 20 by 30 has end strips 20 long at z = ±14.7 and
            // side strips 28.8 long at x = ±9.7.
            Solid(engine, o, name, PrimitiveMesh.Box, edge, new Vector3(-half.X + inset, y, 0f), new Vector3(HedgeWidth, HedgeHeight, p.Size.Y - (2f * HedgeWidth)));
            Solid(engine, o, name, PrimitiveMesh.Box, edge, new Vector3(half.X - inset, y, 0f), new Vector3(HedgeWidth, HedgeHeight, p.Size.Y - (2f * HedgeWidth)));
        }
    }

    /// <summary>
    /// Each prop is an unscaled anchor with plain parts below it and a single collider on the
    /// anchor itself, so collider sizes are in world units and need not follow the visible shape.
    /// Props turn with their heading but stay upright on a slope.
    /// </summary>
    private static void BuildProps(Engine engine, CityLevel level, SceneObject root, Materials m, CityKit kit, CityTerrain terrain)
    {
        var group = engine.Create("Props", root.Transform);
        foreach (var p in level.Props)
        {
            var o = Place(engine, group, p.Kind, terrain.On(p.At, CityMetrics.KerbHeight), Yaw(p.Heading));
            switch (p.Kind)
            {
                case CityProps.Tree:
                    Prim(engine, o, "Trunk", PrimitiveMesh.Cylinder, m.Bark, new Vector3(0, 1.1f, 0), new Vector3(0.34f, 2.2f, 0.34f)).CastShadow = true;
                    Prim(engine, o, "Crown", PrimitiveMesh.Sphere, m.Leaves, new Vector3(0, 3.2f, 0), new Vector3(2.8f, 2.5f, 2.8f));
                    // Covers just the trunk, from the ground to 2.2, so the crown does not block
                    // anything that passes under or through it.
                    o.AddComponent(new BoxCollider { Center = new Vector3(0, 1.1f, 0), Size = new Vector3(0.4f, 2.2f, 0.4f) });
                    break;
                case CityProps.Lamp:
                    Prim(engine, o, "Lamp Post", PrimitiveMesh.Cylinder, m.Pole, new Vector3(0, 2.7f, 0), new Vector3(0.16f, 5.4f, 0.16f));
                    Prim(engine, o, "Lamp Arm", PrimitiveMesh.Box, m.Pole, new Vector3(0, 5.3f, 0.55f), new Vector3(0.1f, 0.1f, 1.2f));
                    Prim(engine, o, "Lamp Head", PrimitiveMesh.Box, m.Lamp, new Vector3(0, 5.2f, 1.05f), new Vector3(0.28f, 0.14f, 0.5f));
                    o.AddComponent(new BoxCollider { Center = new Vector3(0, 2.7f, 0), Size = new Vector3(0.2f, 5.4f, 0.2f) });
                    break;
                case CityProps.Bench:
                    Prim(engine, o, "Bench Seat", PrimitiveMesh.Box, m.Wood, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.1f, 0.5f));
                    // The back is on the -Z side, so whoever sits on the bench looks along the
                    // prop's heading.
                    Prim(engine, o, "Bench Back", PrimitiveMesh.Box, m.Wood, new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.45f, 0.08f));
                    Prim(engine, o, "Bench Legs", PrimitiveMesh.Box, m.Pole, new Vector3(0, 0.2f, 0), new Vector3(1.6f, 0.4f, 0.4f));
                    o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.5f, 0), Size = new Vector3(1.8f, 1f, 0.5f) });
                    break;
                case CityProps.Sign:
                    Prim(engine, o, "Sign Pole", PrimitiveMesh.Cylinder, m.Pole, new Vector3(0, 1.3f, 0), new Vector3(0.08f, 2.6f, 0.08f));
                    Prim(engine, o, "Sign Plate", PrimitiveMesh.Box, m.SignBlue, new Vector3(0, 2.5f, 0), new Vector3(0.8f, 0.5f, 0.05f));
                    o.AddComponent(new BoxCollider { Center = new Vector3(0, 1.3f, 0), Size = new Vector3(0.12f, 2.6f, 0.12f) });
                    break;
                case CityProps.Pine:
                    Prim(engine, o, "Trunk", PrimitiveMesh.Cylinder, m.Bark, new Vector3(0, 0.8f, 0), new Vector3(0.34f, 1.6f, 0.34f));
                    Prim(engine, o, "Pine Crown", PrimitiveMesh.Cone, kit.Pine, new Vector3(0, 3.4f, 0), new Vector3(3f, 4f, 3f)).CastShadow = true;
                    Prim(engine, o, "Pine Crown", PrimitiveMesh.Cone, kit.Pine, new Vector3(0, 5.6f, 0), new Vector3(2f, 3f, 2f));
                    o.AddComponent(new BoxCollider { Center = new Vector3(0, 1.1f, 0), Size = new Vector3(0.4f, 2.2f, 0.4f) });
                    break;
                case CityProps.Rock:
                    // Each rock leans its own way (its heading) so a scatter of them does not look stamped.
                    var r = Prim(engine, o, "Rock", PrimitiveMesh.Sphere, kit.Rock, new Vector3(0, 0.3f, 0), new Vector3(2.2f, 1.4f, 1.6f));
                    // The tilt is a fixed 0.25 radians, about 14 degrees, about the rock's own Z
                    // axis; the anchor's heading turns that lean to a different side. The collider
                    // is on the anchor and stays level.
                    r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
                    o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.5f, 0), Size = new Vector3(1.8f, 1f, 1.4f) });
                    break;
                case CityProps.Bollard:
                    Prim(engine, o, "Bollard", PrimitiveMesh.Cylinder, m.Pole, new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.7f, 0.4f));
                    Prim(engine, o, "Bollard Cap", PrimitiveMesh.Sphere, m.Pole, new Vector3(0, 0.72f, 0), new Vector3(0.5f, 0.25f, 0.5f));
                    o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.4f, 0), Size = new Vector3(0.4f, 0.8f, 0.4f) });
                    break;
                // A kind that matches no case above also ends up here and is built as a bin, so a
                // new kind needs its own case.
                default:
                    Prim(engine, o, "Bin", PrimitiveMesh.Cylinder, m.Bin, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.9f, 0.55f));
                    o.AddComponent(new BoxCollider { Center = new Vector3(0, 0.45f, 0), Size = new Vector3(0.55f, 0.9f, 0.55f) });
                    break;
            }
        }
    }

    private static void BuildStops(Engine engine, CityLevel level, SceneObject root, Materials m, CityTerrain terrain)
    {
        var group = engine.Create("Bus Stops", root.Transform);
        foreach (var s in level.Stops)
        {
            // The shelter stands on the pavement with its open side to the road (the stop's left, −X).
            var o = Place(engine, group, "Bus Stop " + s.Name, terrain.On(s.At, CityMetrics.KerbHeight), terrain.Facing(s.At, s.Heading));
            Prim(engine, o, "Shelter Roof", PrimitiveMesh.Box, m.ShelterRoof, new Vector3(0.3f, 2.6f, 0), new Vector3(1.9f, 0.14f, 4.6f));
            foreach (var z in new[] { -2.1f, 2.1f })
            {
                Prim(engine, o, "Shelter Post", PrimitiveMesh.Box, m.Pole, new Vector3(1.1f, 1.3f, z), new Vector3(0.1f, 2.6f, 0.1f));
            }

            Prim(engine, o, "Shelter Back", PrimitiveMesh.Box, m.ShelterGlass, new Vector3(1.15f, 1.45f, 0), new Vector3(0.04f, 2.1f, 4.2f));
            Prim(engine, o, "Shelter Bench", PrimitiveMesh.Box, m.Wood, new Vector3(0.8f, 0.45f, 0), new Vector3(0.5f, 0.1f, 2.8f));
            // Only the back of the shelter is solid. The roof, posts, bench and sign pole have no
            // collider.
            o.AddComponent(new BoxCollider { Center = new Vector3(1.15f, 1.3f, 0), Size = new Vector3(0.2f, 2.6f, 4.6f) });
            Prim(engine, o, "Stop Pole", PrimitiveMesh.Cylinder, m.Pole, new Vector3(-0.9f, 1.6f, 3.2f), new Vector3(0.1f, 3.2f, 0.1f));
            var disc = Prim(engine, o, "Stop Sign", PrimitiveMesh.Cylinder, m.StopSign, new Vector3(-0.9f, 3.1f, 3.2f), new Vector3(0.8f, 0.08f, 0.8f));
            // Stands the flat cylinder on its edge, so its round face is upright like a sign and
            // its 0.08 height becomes the thickness.
            disc.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 90f, 90f);

            // The bay: yellow markings in the lane beside the stop.
            var bay = Place(engine, group, "Bus Bay", terrain.On(s.At), terrain.Facing(s.At, s.Heading));
            // The way from the middle of the pavement to the middle of the lane: half a pavement
            // to the kerb, then the half road less the lane offset. It is negative because the
            // road is on the stop's left, and it relies on the stop being placed at the pavement's
            // middle.
            var lane = -((CityMetrics.PavementWidth / 2f) + CityMetrics.HalfRoad - CityMetrics.LaneOffset);
            foreach (var z in new[] { -6f, 6f })
            {
                Prim(engine, bay, "Bay Line", PrimitiveMesh.Box, m.BayPaint, new Vector3(lane, 0.017f, z), new Vector3(3.2f, 0.02f, 0.2f));
            }

            // The long line joins the two cross lines, which are 12 apart, on the side nearer the
            // kerb.
            Prim(engine, bay, "Bay Line", PrimitiveMesh.Box, m.BayPaint, new Vector3(lane + 1.55f, 0.017f, 0), new Vector3(0.15f, 0.02f, 12f));
        }
    }

    /// <summary>
    /// Takes a world pose, whatever the parent's own pose, and leaves the scale alone, so parts
    /// hung from the result keep the sizes they are given.
    /// </summary>
    internal static SceneObject Place(Engine engine, SceneObject parent, string name, Vector3 at, Quaternion rotation)
    {
        var o = engine.Create(name, parent.Transform);
        o.Transform.SetPositionAndRotation(at, rotation);
        return o;
    }

    /// <summary>
    /// The size is set as the object's scale, which children would inherit, so parts that belong
    /// together hang side by side from an unscaled anchor and not from one another.
    /// </summary>
    internal static MeshRenderer Prim(Engine engine, SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 local, Vector3 size)
    {
        var o = engine.Create(name, parent.Transform);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = size;
        return o.AddComponent(new MeshRenderer(mesh, material));
    }

    /// <summary>A part the bus and cars cannot pass through (its collider follows its scale).</summary>
    internal static MeshRenderer Solid(Engine engine, SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 local, Vector3 size)
    {
        var r = Prim(engine, parent, name, mesh, material, local, size);
        // Added to the part's own object, not the parent, because that is where the scale is. The
        // collider is a box whatever mesh is passed in.
        r.SceneObject.AddComponent(new BoxCollider());
        return r;
    }

    /// <summary>The city's shared materials: one per kind of surface, so each draws in one batch.</summary>
    private sealed class Materials(CityLevel level, CityPalette palette)
    {
        /// <summary>
        /// A new set is made for each Build, and parts within a city share these instances, so
        /// changing one at run time changes every part that uses it. The ground colour comes from
        /// the level, and paving, hedge and leaves from the palette; the other surface colours are
        /// fixed here.
        /// </summary>
        public Material Grass { get; } = new("Grass", level.Ground);
        public Material Asphalt { get; } = new("Asphalt", new Color(0.27f, 0.28f, 0.31f));
        public Material Paving { get; } = new("Paving", palette.Paving);
        public Material Kerb { get; } = new("Kerb", new Color(0.88f, 0.87f, 0.84f));
        public Material Paint { get; } = new("Road Paint", new Color(0.96f, 0.96f, 0.92f)) { Emission = 0.1f };
        public Material BayPaint { get; } = new("Bay Paint", new Color(0.98f, 0.8f, 0.22f)) { Emission = 0.1f };
        public Material Wall { get; } = new("City Wall", new Color(0.62f, 0.58f, 0.54f)) { OutlineWidth = 0.03f };
        public Material Bark { get; } = new("Bark", new Color(0.48f, 0.33f, 0.22f));
        public Material Hedge { get; } = new("Hedge", palette.Hedge) { OutlineWidth = 0.03f };
        public Material Leaves { get; } = new("Leaves", palette.Leaves) { OutlineWidth = 0.04f };
        public Material Pole { get; } = new("Pole", new Color(0.3f, 0.32f, 0.36f));
        public Material Lamp { get; } = new("Lamp", new Color(1f, 0.93f, 0.7f)) { Emission = 0.8f };
        public Material Wood { get; } = new("Bench", new Color(0.7f, 0.48f, 0.28f));
        public Material SignBlue { get; } = new("Street Sign", new Color(0.2f, 0.4f, 0.75f)) { Emission = 0.15f };
        public Material Bin { get; } = new("Bin", new Color(0.25f, 0.45f, 0.3f));
        public Material ShelterRoof { get; } = new("Shelter Roof", new Color(0.2f, 0.55f, 0.8f)) { OutlineWidth = 0.03f };
        /// <summary>
        /// The fourth colour value is the opacity, which lets the bench and the street show through
        /// the glass.
        /// </summary>
        public Material ShelterGlass { get; } = new("Shelter Glass", new Color(0.7f, 0.85f, 0.95f, 0.35f));
        public Material StopSign { get; } = new("Stop Sign", new Color(0.98f, 0.78f, 0.15f)) { Emission = 0.2f };
        public Material MarkerGlow { get; } = new("Route Marker", new Color(0.2f, 0.9f, 0.45f, 0.8f)) { Emission = 0.9f };
        public Material MarkerColumn { get; } = new("Route Marker Column", new Color(0.25f, 0.95f, 0.5f, 0.22f)) { Emission = 0.8f };

        public Color[] Skins { get; } = [.. Common.PersonPalette.Street.Skins];

        /// <summary>The first four of the street's shirts.</summary>
        public Material[] Shirts { get; } = [.. Common.PersonPalette.Street.Shirts.Take(4).Select((c, i) => new Material("Shirt " + i, c))];
    }
}
