/*
 * Compares the window's drawing maths with the engine's own camera, transforms and view culling.
 * The first test sends random points through both the mirrored GL chain and WorldToScreenPoint and
 * expects the same pixel. The second checks that a converted model matrix agrees with mirroring
 * the world point, and the third probes the culler with spheres at known places. The GL side must
 * be given the same field of view, aspect and clip distances as the Camera, or the two paths part.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

/// <summary>
/// The window hands poses to a right-handed GL-style pipeline by mirroring X. These check that
/// a point drawn through that chain lands on the pixel the camera's own maths predicts (what
/// taps and tests rely on), for cameras turned every way.
/// </summary>
public class DrawMathTests
{
    /// <summary>
    /// Each row holds position, Euler angles, field of view and screen size. The rows go from a
    /// level view to one with pitch, yaw and roll together, as a sign error in one axis can stay
    /// hidden while the others are zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int> Cameras => new()
    {
        { new Vector3(0, 1, -6), new Vector3(0, 0, 0), 60f, 1280, 720 },
        { new Vector3(6.2f, 6.4f, 27.5f), new Vector3(0f, 38f, 0f), 55f, 1280, 720 },
        { new Vector3(-3, 10, 4), new Vector3(35f, 120f, 0f), 45f, 800, 600 },
        { new Vector3(2, -1, 3), new Vector3(-20f, 250f, 15f), 70f, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Points_drawn_through_the_mirrored_GL_chain_land_where_the_camera_predicts(Vector3 position, Vector3 euler, float fov, int width, int height)
    {
        var engine = new Engine(new EngineOptions());
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        var obj = engine.Create("Cam");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent(new Camera { FieldOfView = fov, NearClip = 0.3f, FarClip = 500f });

        var (eye, target, up) = DrawMath.GlCamera(camera.Transform);
        var view = DrawMath.GlLookAt(eye, target, up);
        // The cast keeps the aspect from being an integer division, which would turn 1280 / 720
        // into 1 instead of about 1.78.
        var projection = DrawMath.GlPerspective(fov, (float)width / height, 0.3f, 500f);
        // The fixed seed gives the same points on every run, so a failure can be repeated.
        var rnd = new Random(3);
        var checkedPoints = 0;
        for (var i = 0; i < 200; i++)
        {
            // Points fall up to 20 units from the camera on each axis, in all directions, so many
            // lie behind it and are skipped below.
            var p = position + new Vector3(rnd.NextSingle() * 40 - 20, rnd.NextSingle() * 40 - 20, rnd.NextSingle() * 40 - 20);
            var predicted = camera.WorldToScreenPoint(p);
            // Points on or near the screen: far off to the side the pixel numbers grow huge and
            // only their float precision would be tested.
            if (predicted.Z < 1f || predicted.X < -width || predicted.X > 2 * width || predicted.Y < -height || predicted.Y > 2 * height)
            {
                continue;
            }

            // The point is mirrored first, then taken through view and projection; the matrices
            // expect mirrored coordinates.
            var clip = DrawMath.Apply(projection, DrawMath.Apply(view, new Vector4(DrawMath.Mirror(p), 1f)));
            var drawn = DrawMath.ClipToScreen(clip, width, height);
            Assert.Equal(predicted.X, drawn.X, 0.05f);
            Assert.Equal(predicted.Y, drawn.Y, 0.05f);
            // A perspective projection leaves the distance in front of the camera in W, so it must
            // match the depth that WorldToScreenPoint returns in Z.
            Assert.Equal(predicted.Z, clip.W, 0.001f);
            checkedPoints++;
        }

        // Without this the test would pass even if the filter had skipped every point.
        Assert.True(checkedPoints > 10);
    }

    [Fact]
    public void A_pose_converted_for_GL_places_mirrored_mesh_points_at_the_mirrored_world_point()
    {
        var engine = new Engine(new EngineOptions());
        var parent = engine.Create("Parent");
        parent.Transform.Position = new Vector3(3, 1, -2);
        parent.Transform.EulerAngles = new Vector3(10, 70, -25);
        // Uneven scale on a turned parent, with a turned child below it, gives a skewed world
        // matrix, a harder case than plain rotation and translation.
        parent.Transform.LocalScale = new Vector3(2, 0.5f, 3);
        var child = engine.Create("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(-1, 2, 0.5f);
        child.Transform.LocalEulerAngles = new Vector3(0, -40, 15);

        var world = child.Transform.LocalToWorld;
        var gl = DrawMath.ToGlModel(world);
        foreach (var local in new[] { Vector3.Zero, new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.3f, 0.2f, 0.45f) })
        {
            var expected = DrawMath.Mirror(child.Transform.TransformPoint(local));
            // The mesh point is mirrored too, since the converted matrix takes mirrored local
            // points to mirrored world points.
            var got = DrawMath.Apply(gl, new Vector4(DrawMath.Mirror(local), 1f));
            Assert.Equal(expected.X, got.X, 1e-4f);
            Assert.Equal(expected.Y, got.Y, 1e-4f);
            Assert.Equal(expected.Z, got.Z, 1e-4f);
            Assert.Equal(1f, got.W, 1e-6f);
        }

        // A mirror on both sides keeps the handedness of the pose, so triangle winding survives.
        Assert.True(MathF.Sign(world.GetDeterminant()) == MathF.Sign(gl.GetDeterminant()));
    }

    [Fact]
    public void The_view_culler_keeps_what_is_in_front_and_drops_what_is_behind_or_aside()
    {
        var engine = new Engine(new EngineOptions());
        var obj = engine.Create("Cam");
        var camera = obj.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = 100f });
        var view = new ViewCuller(camera);

        Assert.True(view.IsVisible(new Vector3(0, 0, 10), 0.5f));
        Assert.False(view.IsVisible(new Vector3(0, 0, -10), 0.5f));
        // Straight ahead but past the far clip of 100, even with its radius.
        Assert.False(view.IsVisible(new Vector3(0, 0, 150), 0.5f));
        Assert.False(view.IsVisible(new Vector3(40, 0, 10), 1f));

        // A big object just outside the edge still pokes into view.
        var edgeX = 10f * MathF.Tan(30f * MathUtil.Deg2Rad) * engine.Screen.Aspect;
        // The radius is weighed against the distance to the slanted side of the view. On a 16:9
        // screen, 1 unit past the edge is about 0.7 from that side, within radius 2; 3 units past
        // is about 2.1, beyond radius 1.
        Assert.True(view.IsVisible(new Vector3(edgeX + 1f, 0, 10), 2f));
        Assert.False(view.IsVisible(new Vector3(edgeX + 3f, 0, 10), 1f));
        // A default culler has no camera and lets through even a point that the real one dropped
        // for being behind.
        Assert.True(default(ViewCuller).IsVisible(new Vector3(0, 0, -10), 0.1f));
    }
}
