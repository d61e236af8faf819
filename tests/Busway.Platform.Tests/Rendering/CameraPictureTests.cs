/*
 * Checks the bookkeeping around cameras and render targets without drawing anything. It covers
 * which camera counts as the main one, which surfaces a picture lists as they are hidden, moved to
 * another picture or destroyed, and how draw turns and culling depend on a camera's own settings.
 */
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

/// <summary>Cameras that draw into a picture (a mirror) beside the one that draws the window.</summary>
public class CameraPictureTests
{
    [Fact]
    public void A_camera_with_a_picture_is_never_the_main_camera_however_deep_or_tagged()
    {
        var engine = new Engine(new EngineOptions());
        var window = engine.Create("Main Camera").AddComponent(new Camera());
        window.SceneObject.Tag = "MainCamera";
        var mirror = engine.Create("Mirror Camera").AddComponent(new Camera { Depth = 10f, Target = new RenderTarget("Mirror", 64, 128) });
        mirror.SceneObject.Tag = "MainCamera";
        Assert.Same(window, engine.Cameras.Main);

        window.SceneObject.Tag = "Untagged";
        Assert.Same(window, engine.Cameras.Main);
        // The mirror is now the only live camera and still carries the tag, yet the answer is
        // null: a camera with a Target does not step in.
        window.SceneObject.SetActive(false);
        Assert.Null(engine.Cameras.Main);
    }

    [Fact]
    public void A_surface_shows_its_picture_only_while_it_is_live()
    {
        var engine = new Engine(new EngineOptions());
        var picture = new RenderTarget("Mirror", 64, 128);
        var glass = engine.Create("Glass").AddComponent(new PictureSurface { Picture = picture });
        Assert.Same(glass, Assert.Single(picture.Surfaces));

        glass.SceneObject.SetActive(false);
        Assert.Empty(picture.Surfaces);
        glass.SceneObject.SetActive(true);
        Assert.Single(picture.Surfaces);

        var other = new RenderTarget("Other", 32, 32);
        // Giving the surface another picture must take it off the old list as well as put it on
        // the new one.
        glass.Picture = other;
        Assert.Empty(picture.Surfaces);
        Assert.Single(other.Surfaces);
        engine.DestroyImmediate(glass.SceneObject);
        Assert.Empty(other.Surfaces);
    }

    [Fact]
    public void Two_pictures_every_other_frame_take_turns_and_cull_with_their_own_shape()
    {
        var engine = new Engine(new EngineOptions());
        var left = new Camera { DrawInterval = 2, DrawPhase = 0 };
        var right = new Camera { DrawInterval = 2, DrawPhase = 1 };
        for (var frame = 0L; frame < 6; frame++)
        {
            // One of the two must be true and the other false, so exactly one camera draws in a
            // frame.
            Assert.NotEqual(left.DrawsInFrame(frame), right.DrawsInFrame(frame));
        }

        // A tall, narrow picture sees less to the side than the wide window would.
        var tall = engine.Create("Mirror Camera").AddComponent(new Camera { FieldOfView = 30f, Target = new RenderTarget("Mirror", 60, 100) });
        Assert.Equal(0.6f, tall.Aspect, 1e-4f);
        // The point lies 15 degrees to the side, at x 2.68 for a depth of 10. At an aspect of 0.6
        // the view reaches only 2.68 * 0.6 = 1.61 there, too little even with the radius of 0.1.
        // Without a target the wider window shape applies and the point comes into view.
        var aside = new Vector3(10f * MathF.Tan(15f * MathUtil.Deg2Rad), 0f, 10f);
        Assert.False(new ViewCuller(tall).IsVisible(aside, 0.1f));
        tall.Target = null;
        Assert.True(new ViewCuller(tall).IsVisible(aside, 0.1f));
    }
}
