using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class PersonImpostorTests
{
    private const string Walking = "walking";

    /// <summary>A camera at the origin looking along +Z from <paramref name="eyeHeight"/>, and one outlined person <paramref name="distance"/> ahead.</summary>
    private static (Engine Engine, Camera Camera, SceneObject Person) Street(float distance, float fov = 60f, float eyeHeight = 2f, string state = Walking, float opacity = 1f, float yaw = 0f)
    {
        var engine = new Engine(new EngineOptions());
        var cam = engine.Create("Cam");
        cam.Transform.Position = new Vector3(0f, eyeHeight, 0f);
        cam.Transform.LookAt(new Vector3(0f, 0.9f, distance));
        var camera = cam.AddComponent(new Camera { FieldOfView = fov });
        var person = engine.Create("Person");
        person.Transform.Position = new Vector3(0f, 0f, distance);
        person.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        person.AddComponent(new CharacterRenderer { SharedMaterial = new Material("Shirt", new Color(1, 0, 0)) { OutlineWidth = 0.018f }, Opacity = opacity });
        var animator = person.AddComponent(new Animator());
        if (state == Walking)
        {
            animator.SetBool(AnimatorStates.Walk, true);
        }
        else
        {
            animator.Play(state);
        }

        // Past the cross-fade into the state.
        for (var i = 0; i < 30; i++)
        {
            engine.Frame(1 / 60.0);
        }

        return (engine, camera, person);
    }

    [Theory]
    [InlineData(18f, 60f, 2f, Walking, 1f, true)]
    [InlineData(25f, 60f, 2f, AnimatorStates.Idle, 1f, true)]
    [InlineData(60f, 60f, 2f, Walking, 1f, true)] // past the far rig's distance too
    [InlineData(15f, 60f, 2f, Walking, 1f, false)] // near: in pieces
    [InlineData(24f, 40f, 2f, AnimatorStates.Idle, 1f, false)] // a narrower view moves the switch out (to 25 units at 40°)
    [InlineData(27f, 40f, 2f, AnimatorStates.Idle, 1f, true)]
    [InlineData(25f, 60f, 2f, AnimatorStates.Wave, 1f, false)] // the atlas has no waving
    [InlineData(25f, 60f, 2f, AnimatorStates.Sit, 1f, false)]
    [InlineData(25f, 60f, 2f, Walking, 0.5f, false)] // fading in: see-through pieces
    [InlineData(25f, 60f, 20f, Walking, 1f, false)] // an orbit camera raised high sees the tops of heads
    public void Standing_and_walking_people_far_off_are_drawn_from_the_atlas(float distance, float fov, float eyeHeight, string state, float opacity, bool fromAtlas)
    {
        var (engine, camera, _) = Street(distance, fov, eyeHeight, state, opacity);
        var list = new SceneDrawList { UseImpostors = true };
        list.Build(engine, camera);

        int Count(DrawPass pass) => list.Batches.Where(b => b.Key.Pass == pass).Sum(b => b.Count);
        Assert.Equal(fromAtlas ? 1 : 0, list.Impostors.Length);
        if (fromAtlas)
        {
            // The quad stands in for every piece and rim; the shadow stays, as one disc.
            Assert.Equal(0, Count(DrawPass.Opaque) + Count(DrawPass.Outline) + Count(DrawPass.Transparent));
            Assert.Equal(1, Count(DrawPass.Shadow));
            Assert.Equal(1 + 1, list.InstanceCount);
        }
        else
        {
            Assert.True(Count(DrawPass.Opaque) + Count(DrawPass.Transparent) >= CharacterRig.FarPieceCount);
        }

        // A host without an atlas gets pieces.
        list.UseImpostors = false;
        list.Build(engine, camera);
        Assert.Equal(0, list.Impostors.Length);
    }

    [Theory]
    [InlineData(720f, 1)]
    [InlineData(1080f, 0)] // a taller picture: the same person is 1.5 times the pixels, so still in pieces
    [InlineData(480f, 1)]
    public void The_switch_moves_out_with_the_height_of_the_picture(float lines, int fromAtlas)
    {
        var (engine, camera, _) = Street(20f);
        var list = new SceneDrawList { UseImpostors = true, ScreenHeight = lines };
        list.Build(engine, camera);
        Assert.Equal(fromAtlas, list.Impostors.Length);
    }

    [Fact]
    public void A_person_at_the_switch_stays_as_they_are_drawn_across_a_small_band()
    {
        var (engine, camera, person) = Street(16.2f);
        var list = new SceneDrawList { UseImpostors = true };
        int FromAtlasAt(float z)
        {
            person.Transform.Position = new Vector3(0f, 0f, z);
            list.Build(engine, camera);
            return list.Impostors.Length;
        }

        Assert.Equal(0, FromAtlasAt(16.2f)); // coming from near: still in pieces
        Assert.Equal(1, FromAtlasAt(17f));
        Assert.Equal(1, FromAtlasAt(16.2f)); // coming from afar: still from the atlas
        Assert.Equal(1, FromAtlasAt(15.7f));
        Assert.Equal(0, FromAtlasAt(15.3f));
    }

    [Theory]
    [InlineData(0f, 0)] // their back to the eye
    [InlineData(180f, 16)] // facing it
    [InlineData(90f, 8)]
    [InlineData(-90f, 24)]
    [InlineData(-11.25f, 31)]
    [InlineData(356f, 0)] // rounds to the nearest direction, round the turn
    public void The_cell_follows_which_way_the_person_faces_the_eye(float yaw, int direction)
    {
        var (engine, camera, _) = Street(30f, yaw: yaw);
        var list = new SceneDrawList { UseImpostors = true };
        list.Build(engine, camera);

        var cell = (int)list.Impostors[0].M41;
        Assert.Equal(direction, cell % PersonImpostors.Directions);
        Assert.InRange(cell / PersonImpostors.Directions, 1, PersonImpostors.WalkFrames);

        // Walking round them to their other side turns the cell by half.
        camera.Transform.Position = new Vector3(0f, 2f, 60f);
        camera.Transform.LookAt(new Vector3(0f, 0.9f, 30f));
        list.Build(engine, camera);
        Assert.Equal((direction + (PersonImpostors.Directions / 2)) % PersonImpostors.Directions, (int)list.Impostors[0].M41 % PersonImpostors.Directions);
    }

    [Fact]
    public void The_frame_chosen_for_a_walker_is_the_nearest_pose_the_atlas_holds()
    {
        var (_, _, person) = Street(30f);
        var animator = person.GetComponent<Animator>()!;
        var step = 360f / PersonImpostors.WalkFrames;
        for (var i = 0; i < 200; i++)
        {
            animator.Advance(0.0137f);
            Assert.True(PersonImpostors.TryFrame(animator, out var frame));
            Assert.InRange(frame, 1, PersonImpostors.WalkFrames);

            // Half a frame's step of the cycle at most: the hips swing 28° either way, the knees fold 40°.
            var shown = animator.Pose;
            var held = PersonImpostors.PoseOf(frame);
            Assert.InRange(MathF.Abs(shown.LeftHip - held.LeftHip), 0f, 28f * (step / 2f) * MathUtil.Deg2Rad + 0.01f);
            Assert.InRange(MathF.Abs(shown.RightKnee - held.RightKnee), 0f, 40f * (step / 2f) * MathUtil.Deg2Rad + 0.01f);
        }

        // A blend of two states is in no cell.
        animator.SetBool(AnimatorStates.Walk, false);
        animator.Advance(0.05f);
        Assert.False(PersonImpostors.TryFrame(animator, out _));
        animator.Advance(1f);
        Assert.True(PersonImpostors.TryFrame(animator, out var standing));
        Assert.Equal(0, standing);
        Assert.Equal(PersonImpostors.PoseOf(0), CharacterPose.Evaluate(AnimatorStates.Idle, 0f));
    }

    [Fact]
    public void Colours_pack_into_floats_the_shader_takes_apart_exactly()
    {
        Assert.Equal((255 * 65536) + (128 * 256) + 1, PersonImpostors.PackRgb(new Color(1f, 128 / 255f, 1 / 255f)));
        Assert.Equal(16777215f, PersonImpostors.PackRgb(new Color(1f, 1f, 1f)));
        Assert.Equal(0f, PersonImpostors.PackRgb(new Color(-1f, 0f, 0f)));

        // Every cell's covered part lies inside the cell and is not empty.
        for (var cell = 0; cell < PersonImpostors.CellCount; cell++)
        {
            var (columns, rows) = PersonImpostors.BoundsOf(cell);
            Assert.True(columns % 256 < MathF.Floor(columns / 256) && rows % 256 < MathF.Floor(rows / 256));
            Assert.True(MathF.Floor(columns / 256) <= 255 && MathF.Floor(rows / 256) <= 255);
        }
    }
}
