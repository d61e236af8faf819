/*
 * Checks that a scene's fingerprint stays the same while nothing visible changes and differs after
 * each visible change. One scene with a box, a text and a person is built once, and a table of
 * named changes is applied to it in turn. Next runs a frame before taking the fingerprint, so time
 * passes between any two values compared.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.Rendering;

/// <summary>The window skips drawing a frame whose fingerprint equals the last one, so every visible change must change it.</summary>
public class FrameSignatureTests
{
    [Fact]
    public void A_still_scene_keeps_its_fingerprint_and_every_visible_change_breaks_it()
    {
        var engine = new Engine(new EngineOptions());
        var cam = engine.Create("Cam");
        var camera = cam.AddComponent(new Camera());
        var box = engine.Create("Box");
        box.Transform.Position = new Vector3(0, 0, 5);
        var material = new Material("Red", new Color(1, 0, 0));
        var renderer = box.AddComponent(new MeshRenderer(PrimitiveMesh.Box, material));
        var canvas = UiFactory.Canvas(engine, "Canvas");
        var label = UiFactory.Text(canvas, "Label", "Ready", Placement.Center(200, 40));
        var person = engine.Create("Person");
        // Without an Animator the person holds still, which the unchanged fingerprints below
        // depend on.
        person.AddComponent(new CharacterRenderer());

        long Next()
        {
            engine.Frame(1 / 60.0);
            return FrameSignature.Of(engine, camera);
        }

        var still = Next();
        Assert.Equal(still, Next());
        Assert.Equal(still, Next());

        // The changes add up, as none is undone, so their order matters: the box is moved and
        // recoloured before its renderer is hidden, after which neither would be visible.
        var changes = new (string What, Action Change)[]
        {
            ("a prop moved", () => box.Transform.Position += new Vector3(0.01f, 0, 0)),
            ("a shared material recoloured", () => material.MainColor = new Color(0, 1, 0)),
            ("a renderer hidden", () => renderer.Enabled = false),
            ("the camera turned", () => cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f)),
            ("a text changed", () => label.Value = "Go"),
            ("a text recoloured", () => label.Color = new Color(1, 1, 0)),
            ("the fog thickened", () => engine.Render.FogDensity = 0.02f),
            ("a person walked", () => person.Transform.Position += Vector3.UnitX),
            ("the window resized", () => engine.Screen.Width += 10),
        };
        foreach (var (what, change) in changes)
        {
            // Taken afresh for each entry, so that only this one change lies between the two
            // values.
            var before = Next();
            change();
            var after = Next();
            Assert.True(before != after, what);
            // The fingerprint must settle again at once; one that kept changing would pass the
            // check above without proving anything.
            Assert.Equal(after, Next());
        }

        // A person with an animator moves on their own: every frame is new.
        person.AddComponent<Animator>();
        Assert.NotEqual(Next(), Next());
    }
}
