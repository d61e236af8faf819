/*
 * Casts rays and spheres into small hand-built scenes and compares the hits with distances worked
 * out from the shapes. Most tests start from Row, three boxes along +Z, and change one thing: a
 * layer, a mask, a limit or whether a box is live. Others move colliders between steps and casts
 * to pin down when a query sees the new place. The last two go through a Camera, from a point in
 * the world to the screen and back to a ray, onto a board from BuildBoard whose Cell components
 * tell which cell was hit.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Physics;

public class PhysicsRaycastTests
{
    /// <summary>
    /// Starts at the origin and runs along +Z, so a hit distance equals the z of the face that was
    /// hit.
    /// </summary>
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>Three unit boxes straight ahead at 5, 10 and 15 m; "Near" is a trigger on layer 8.</summary>
    private static (PhysicsScene Scene, BoxCollider Near, BoxCollider Middle, BoxCollider Far) Row()
    {
        // The boxes are 1 m deep, so their front faces lie at 4.5, 9.5 and 14.5. Many expected
        // distances below rest on these numbers; moving a box here changes them all.
        var s = new PhysicsScene();
        var near = s.StaticBox("Near", new Vector3(0, 0, 5), Vector3.One, trigger: true, layer: 8);
        var middle = s.StaticBox("Middle", new Vector3(0, 0, 10), Vector3.One, tag: "Wall", layer: 9);
        var far = s.StaticBox("Far", new Vector3(0, 0, 15), Vector3.One, layer: 9);
        return (s, near, middle, far);
    }

    /// <summary>
    /// The expected 4.5 is the centre at 5 less half the depth, and the normal is -1 in z because
    /// the face looks back at the ray. Near was given no tag, so "Untagged" is the default, while
    /// layer 8 is the one Row set.
    /// </summary>
    [Fact]
    public void The_nearest_hit_wins_with_collider_object_tag_layer_point_normal_and_distance()
    {
        var (s, near, _, _) = Row();

        Assert.True(s.World.Raycast(Forward, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.Equal(8, hit.Layer);
        Assert.Equal("Untagged", hit.Tag);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(4.5f, hit.Point.Z, 4);
        Assert.Equal(-1f, hit.Normal.Z, 4);
    }

    /// <summary>
    /// A mask of -1 has all bits set and so lets all layers through. A null hitTriggers leaves the
    /// choice to QueriesHitTriggers, while true or false overrules it for that call. An expected
    /// null means no hit at all: 1 &lt;&lt; 3 names a layer that no box in the row is on.
    /// </summary>
    [Theory]
    [InlineData(-1, null, true, "Near")]
    [InlineData(-1, false, true, "Middle")] // this call leaves triggers out
    [InlineData(-1, null, false, "Middle")] // the world's default leaves them out
    [InlineData(-1, true, false, "Near")] // and this call brings them back
    [InlineData(1 << 9, null, true, "Middle")] // the mask leaves layer 8 out
    [InlineData(1 << 8, null, true, "Near")]
    [InlineData(1 << 3, null, true, null)]
    public void The_layer_mask_and_the_trigger_choice_are_honoured(int mask, bool? hitTriggers, bool worldDefault, string? expected)
    {
        var (s, _, _, _) = Row();
        s.World.QueriesHitTriggers = worldDefault;

        var found = s.World.Raycast(Forward, out var hit, 100f, mask, hitTriggers);

        Assert.Equal(expected is not null, found);
        // The object is read only after a hit, so a miss compares null with null.
        Assert.Equal(expected, found ? hit.SceneObject.Name : null);
    }

    [Fact]
    public void The_default_mask_skips_the_ignore_raycast_layer_and_max_distance_is_a_limit()
    {
        var (s, near, middle, _) = Row();
        // With Near out of the way, the first face in reach is Middle's at 9.5, which is why a
        // limit of 9 misses and one of 9.6 hits.
        near.SceneObject.Layer = Layers.IgnoreRaycast;

        Assert.True(s.World.Raycast(Forward, out var hit));
        Assert.Same(middle, hit.Collider);
        Assert.False(s.World.Raycast(Forward, out _, maxDistance: 9f));
        Assert.True(s.World.Raycast(Forward, out _, maxDistance: 9.6f));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("disable-before-first-step")]
    public void Disabled_hidden_or_destroyed_colliders_are_never_hit(string how)
    {
        var (s, near, _, _) = Row();
        // The step and the cast prove that Near was being hit before it is taken away. The last
        // case skips both, so its collider is disabled before the world has ever stepped.
        if (how != "disable-before-first-step")
        {
            s.Steps(1);
            Assert.True(s.World.Raycast(Forward, out var before));
            Assert.Same(near, before.Collider);
        }

        switch (how)
        {
            case "hide":
                near.SceneObject.SetActive(false);
                break;
            case "destroy":
                s.Engine.DestroyImmediate(near.SceneObject);
                break;
            // Covers both "disable" cases, which differ only in whether a step came first.
            default:
                near.Enabled = false;
                break;
        }

        Assert.True(s.World.Raycast(Forward, out var hit));
        Assert.Equal("Middle", hit.SceneObject.Name);
        // Asking the collider itself must fail too, not only the search through the world.
        Assert.False(near.Raycast(Forward, out _));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_a_ray_starting_inside_a_collider_ignores_it()
    {
        var (s, _, _, _) = Row();
        var hits = new List<RaycastHit>();

        Assert.Equal(3, s.World.RaycastAll(Forward, hits));
        Assert.Equal(["Near", "Middle", "Far"], hits.Select(h => h.SceneObject.Name));
        Assert.Equal([4.5f, 9.5f, 14.5f], hits.Select(h => MathF.Round(h.Distance, 3)));

        // The limit of 12 cuts off Far at 14.5 and leaves two hits. The next call masks for layer
        // 9 and so drops Near, which is on layer 8.
        Assert.Equal(2, s.World.RaycastAll(Forward, hits, maxDistance: 12f, hitTriggers: true));
        Assert.Equal(["Middle", "Far"], s.World.RaycastAll(Forward, 100f, 1 << 9).Select(h => h.SceneObject.Name));

        // The start is the centre of Middle, so Middle is passed over and Far, 4.5 m ahead, is the
        // first hit.
        var fromInside = new Ray(new Vector3(0, 0, 10), Vector3.UnitZ);
        Assert.True(s.World.Raycast(fromInside, out var hit));
        Assert.Equal("Far", hit.SceneObject.Name);
    }

    [Fact]
    public void A_sphere_cast_touches_what_a_ray_passes_beside_and_skips_what_it_starts_in()
    {
        var (s, _, middle, _) = Row();
        var beside = new Vector3(0.8f, 0f, 0f);

        // The ray passes 0.3 m beside the middle box's edge; the sphere of 0.5 m touches that edge.
        Assert.False(s.World.Raycast(beside, Vector3.UnitZ, out _, 100f, 1 << 9));
        Assert.True(s.World.SphereCast(beside, 0.5f, Vector3.UnitZ, out var hit, 100f, 1 << 9));
        Assert.Same(middle, hit.Collider);
        // The sphere's centre passes 0.3 m from the edge at x 0.5, so with a radius of 0.5 it
        // touches when it is sqrt(0.25 - 0.09) = 0.4 m short of the front face: 9.5 - 0.4 = 9.1.
        // Distance is the travel of the centre, while Point is the touched spot on the edge.
        Assert.Equal(9.1f, hit.Distance, 2);
        Assert.Equal(0.5f, hit.Point.X, 2);
        Assert.Equal(9.5f, hit.Point.Z, 2);

        // Started inside the middle box it goes on to the far one; limits and masks hold.
        Assert.True(s.World.SphereCast(new Vector3(0f, 0f, 10f), 0.5f, Vector3.UnitZ, out hit, 100f, 1 << 9));
        Assert.Equal("Far", hit.SceneObject.Name);
        // From z 10 the centre stops one radius before Far's face: 14.5 - 0.5 - 10 = 4.
        Assert.Equal(4f, hit.Distance, 2);
        // The limit of 9 also counts the centre's travel, and falls just short of the 9.1 found
        // above.
        Assert.False(s.World.SphereCast(beside, 0.5f, Vector3.UnitZ, out _, 9f, 1 << 9));
        Assert.False(s.World.SphereCast(beside, 0.5f, Vector3.UnitZ, out _, 100f, 1 << 3));
        Assert.True(s.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("Near", hit.SceneObject.Name);
        // A sphere of radius zero reports no hit, even with Near straight ahead; it does not turn
        // into a ray.
        Assert.False(s.World.SphereCast(Vector3.Zero, 0f, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Colliders_follow_their_transform_scale_centre_and_parent_before_a_query()
    {
        var s = new PhysicsScene();
        var box = s.StaticBox("Box", new Vector3(0, 0, 5), Vector3.One);
        s.Steps(1);

        // Moved, scaled and offset by the game since the last step: queries see it at once.
        box.Transform.Position = new Vector3(3, 0, 5);
        Assert.False(s.World.Raycast(Forward, out _));
        Assert.True(s.World.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out var moved));
        Assert.Equal(4.5f, moved.Distance, 4);

        // Four times as deep, the box reaches 2 m either way from z 5, so its face comes forward
        // to 3.
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        Assert.True(s.World.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out var stretched));
        Assert.Equal(3f, stretched.Distance, 3);

        // The centre is scaled with the box: 0.25 * 4 moves it 1 m on to z 6, and the face to 4.
        box.Center = new Vector3(0, 0, 0.25f); // 1 m once scaled
        Assert.True(s.World.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out var scaled));
        Assert.Equal(4f, scaled.Distance, 3);

        // A child collider of a rigid body sits where the child is.
        var car = s.BodyBox("Car", new Vector3(-5, 0, 0), Vector3.One, kinematic: true);
        var bumper = s.Engine.Create("Bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0, 2);
        bumper.AddComponent<SphereCollider>().Radius = 0.5f;
        // This ray comes back from z 10 and meets the sphere first, at 2 + 0.5 = 2.5, hence 7.5.
        // The hit names the child as its object but the parent's body as its Rigidbody.
        Assert.True(s.World.Raycast(new Ray(new Vector3(-5, 0, 10), -Vector3.UnitZ), out var child));
        Assert.Same(bumper, child.SceneObject);
        Assert.Same(car, child.Rigidbody);
        Assert.Equal(7.5f, child.Distance, 3);

        // Only the child moves here, not the body that carries it. The sphere's near side is now
        // at 3.5, so the distance drops to 6.5.
        bumper.Transform.LocalPosition = new Vector3(0, 0, 3);
        Assert.True(s.World.Raycast(new Ray(new Vector3(-5, 0, 10), -Vector3.UnitZ), out var childMoved));
        Assert.Equal(6.5f, childMoved.Distance, 3);
    }

    [Fact]
    public void Scenery_moved_long_after_it_settled_is_hit_where_it_now_stands_by_the_next_cast()
    {
        // Only what moved is synced: a static that sat still for many steps, then moved by
        // itself or with the object above it, must still be seen at once.
        var s = new PhysicsScene();
        var block = s.Engine.Create("Block");
        var box = s.StaticBox("Box", new Vector3(0, 0, 5), Vector3.One);
        // Block stands at the origin, so taking it as parent leaves the box at z 5.
        box.Transform.SetParent(block.Transform);
        s.StaticBox("Far", new Vector3(0, 0, 30), Vector3.One);
        s.Steps(20);
        Assert.True(s.World.Raycast(Forward, out var first));
        Assert.Equal(4.5f, first.Distance, 4);

        box.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(s.World.Raycast(Forward, out var moved));
        Assert.Equal(7.5f, moved.Distance, 4);

        s.Steps(3);
        // The box itself is not touched: it keeps its local z of 8 and is carried to 12, so its
        // face is at 11.5.
        block.Transform.Position = new Vector3(0, 0, 4);
        Assert.True(s.World.Raycast(Forward, out var carried));
        Assert.Equal(11.5f, carried.Distance, 4);

        // Hiding the parent takes the child out of the query as well, and the ray goes on to Far
        // at 30 - 0.5.
        block.SetActive(false);
        Assert.True(s.World.Raycast(Forward, out var hidden));
        Assert.Equal(29.5f, hidden.Distance, 4);
    }

    [Fact]
    public void Without_auto_sync_a_moved_collider_is_found_where_it_was_until_the_next_step()
    {
        var s = new PhysicsScene();
        // With this off, a query does not pick up moved transforms; the step does. The first cast
        // therefore still gives 4.5 for a box that already stands at z 8, and 7.5 comes only after
        // another step.
        s.World.AutoSyncTransforms = false;
        var box = s.StaticBox("Box", new Vector3(0, 0, 5), Vector3.One);
        s.Steps(1);

        box.Transform.Position = new Vector3(0, 0, 8);
        Assert.True(s.World.Raycast(Forward, out var stale));
        Assert.Equal(4.5f, stale.Distance, 4);

        s.Steps(1);
        Assert.True(s.World.Raycast(Forward, out var fresh));
        Assert.Equal(7.5f, fresh.Distance, 4);
    }

    [Fact]
    public void Capsules_and_rotated_boxes_are_hit_on_their_surface()
    {
        var s = new PhysicsScene();
        var person = s.Engine.Create("Person");
        person.Transform.Position = new Vector3(0, 0, 5);
        var capsule = person.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Height counts the round ends, so the capsule reaches from y 0 to 1.8. From the side it
        // is hit one radius early, at 5 - 0.3 = 4.7, and from y 10 down at 10 - 1.8 = 8.2.
        capsule.Center = new Vector3(0, 0.9f, 0);

        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 0.9f, 0), Vector3.UnitZ), out var side));
        Assert.Equal(4.7f, side.Distance, 3);
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 10, 5), -Vector3.UnitY), out var top));
        Assert.Equal(8.2f, top.Distance, 3);

        capsule.Direction = 2; // lying along Z now
        // Lying down, half the height points at the ray in place of the radius: 5 - 0.9 = 4.1.
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 0.9f, 0), Vector3.UnitZ), out var end));
        Assert.Equal(4.1f, end.Distance, 3);

        var turned = s.StaticBox("Turned", new Vector3(10, 0, 5), Vector3.One);
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(s.World.Raycast(new Ray(new Vector3(10, 0, 0), Vector3.UnitZ), out var corner));
        // Turned by 45 degrees, the box shows an edge to the ray, half a diagonal from its centre:
        // sqrt(0.5), about 0.707, gives 4.293.
        Assert.Equal(5f - MathF.Sqrt(0.5f), corner.Distance, 3);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    [InlineData(1, 4)]
    public void A_tap_through_the_camera_onto_a_grid_of_cells_finds_the_tapped_cell(int row, int column)
    {
        var s = new PhysicsScene();
        var layers = s.World.Layers;
        layers.SetName(10, "GridPart");
        var board = BuildBoard(s, rows: 5, columns: 6, layer: 10);

        // A passenger standing on the cell (Default layer) must not hide it from the cell mask.
        var passenger = s.Engine.Create("Passenger");
        passenger.Transform.Position = board[row, column].Transform.Position + new Vector3(0, 0.9f, 0);
        passenger.AddComponent<CapsuleCollider>().Height = 1.8f;

        var camera = s.Engine.Create("Camera");
        camera.Transform.Position = new Vector3(2.5f, 12f, -6f);
        camera.Transform.LookAt(new Vector3(2.5f, 0, 2f));
        var cam = camera.AddComponent<Camera>();

        // The tap is made by projecting the cell's own centre, so the ray made from that pixel has
        // to lead back to the same cell. This checks both camera conversions together with the
        // cast.
        var tap = cam.WorldToScreenPoint(board[row, column].Transform.Position);
        var ray = cam.ScreenPointToRay(new Vector2(tap.X, tap.Y));

        Assert.True(s.World.Raycast(ray, out var hit, 500f, layers.GetMask("GridPart")));
        var cell = hit.SceneObject.GetComponent<Cell>();
        Assert.NotNull(cell);
        Assert.Equal((row, column), (cell.Row, cell.Column));

        // The same ray without the mask meets the passenger first, which shows that someone really
        // stood in the way and that the mask did the work above.
        Assert.True(s.World.Raycast(ray, out var unmasked, 500f));
        Assert.Same(passenger, unmasked.SceneObject);
    }

    [Fact]
    public void A_tap_between_cells_or_off_the_board_finds_nothing()
    {
        var s = new PhysicsScene();
        s.World.Layers.SetName(10, "GridPart");
        var board = BuildBoard(s, rows: 2, columns: 2, layer: 10);
        var camera = s.Engine.Create("Camera");
        camera.Transform.Position = new Vector3(0.5f, 10f, 0.5f);
        // The tiny step in z keeps the camera from looking exactly straight down.
        camera.Transform.LookAt(new Vector3(0.5f, 0f, 0.5001f));
        var cam = camera.AddComponent<Camera>();
        var mask = s.World.Layers.GetMask("GridPart");

        // Cells are 0.9 m wide and 1 m apart, which leaves gaps of 0.1 m that cross at (0.5, 0.5).
        var gap = cam.WorldToScreenPoint(new Vector3(0.5f, 0, 0.5f)); // the corner where four cells meet
        Assert.False(s.World.Raycast(cam.ScreenPointToRay(new Vector2(gap.X, gap.Y)), out _, 500f, mask));
        Assert.False(s.World.Raycast(cam.ScreenPointToRay(new Vector2(1, 1)), out _, 500f, mask));
        // Forty pixels off in both directions lands on a cell. Which one depends on the screen
        // axes, so the check below asks only for a cell of the same board.
        Assert.True(s.World.Raycast(cam.ScreenPointToRay(new Vector2(gap.X, gap.Y) + new Vector2(40, 40)), out var hit, 500f, mask));
        Assert.NotNull(hit.SceneObject.GetComponent<Cell>());
        Assert.Same(board[0, 0].Transform.Parent, hit.Transform.Parent);
    }

    /// <summary>Cells 1 m apart with 0.9 m box colliders under one board object, built in one batch like a level.</summary>
    private static SceneObject[,] BuildBoard(PhysicsScene s, int rows, int columns, int layer)
    {
        var cells = new SceneObject[rows, columns];
        var boardObject = s.Engine.Create("Board");
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var cellObject = s.Engine.Create($"Cell {r},{c}", boardObject.Transform);
                cellObject.Layer = layer;
                // Columns run along x and rows along z, so cell (2, 3) stands at x 3, z 2.
                cellObject.Transform.LocalPosition = new Vector3(c, 0, r);
                cellObject.AddComponent(new Cell { Row = r, Column = c });
                cellObject.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.2f, 0.9f);
                cells[r, c] = cellObject;
            }
        }

        return cells;
    }

    /// <summary>
    /// Carries the grid place on the object, so that a hit can be traced back to its row and
    /// column.
    /// </summary>
    private sealed class Cell : Behaviour
    {
        public int Row { get; init; }

        public int Column { get; init; }
    }
}
