/*
 * Tests scene sets: JSON lists of objects that SceneSetReader parses and checks, and
 * SceneSetBuilder turns into engine objects. The first test follows one valid set from text to
 * built objects, covering repeats, groups, shared materials, people and objects made by a
 * callback. The two theories feed faulty objects or materials to the same Parse helper and check
 * the path and reason in the ContentException. The last test loads the two shipped scenes and
 * looks for signs of a fault in their logs.
 */
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Demo;
using Busway.Game.Puzzle.Scenes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Common;

public class SceneSetTests
{
    /// <summary>
    /// The values an entry must give, keyed by its "make" name or, with a leading #, by its tag.
    /// "colour:0..5" asks for a whole number in that range, so 6 is refused below; "speed" alone
    /// has no range.
    /// </summary>
    private static readonly Dictionary<string, string[]> Needs = new() { ["bus"] = ["colour:0..5"], ["#walker"] = ["speed"] };

    /// <summary>
    /// The default material lets most cases pass objects only. "Brought" is declared as a material
    /// the caller supplies at build time, so a set may name it without defining it.
    /// </summary>
    private static SceneSet Parse(string objects, string materials = """{ "Paint": { "color": [1, 0.5, 0] } }""") =>
        SceneSetReader.Parse($$"""{ "people": "Street", "materials": {{materials}}, "objects": [{{objects}}] }""", "set.json", ["Brought"], Needs);

    [Fact]
    public void A_set_builds_in_its_order_with_repeats_stepping_on_shared_materials_people_and_what_the_scene_makes()
    {
        var set = Parse("""
            { "name": "Mark", "mesh": "Box", "material": "Paint", "at": [-4, 0, 30], "repeat": 3, "step": [1.1, 0, 0], "scale": [0.6, 0.02, 3.2] },
            { "name": "Group", "at": [1, 0, 2], "rotation": [0, 90, 0], "scale": 2, "children": [
                { "name": "Sign", "mesh": "Cylinder", "material": "Brought", "shadow": true },
                { "name": "Bus 1", "make": "bus", "at": [0, 0, 5], "values": { "colour": 1 } }
            ] },
            { "name": "Sitter", "person": { "skin": 3, "hair": 4, "shirt": "Paint", "state": "sit", "cycle": 2.5, "sit": true }, "tag": "walker", "values": { "speed": 1.5 } }
            """);
        var engine = new Engine(new EngineOptions());
        var brought = new Material("Brought", Color.White);
        var made = new List<(string Name, float Colour)>();
        // The callback is asked for entries with "make". It records what it was given and creates
        // a bare object under the parent, leaving the placing to the builder.
        var built = SceneSetBuilder.Build(engine, set, null, new Dictionary<string, Material> { ["Brought"] = brought }, (entry, parent) =>
        {
            made.Add((entry.Name, entry.Value("colour")));
            return engine.Create(entry.Name, parent);
        });

        var roots = engine.Scenes.ActiveScene.GetRootObjects();
        // The repeated entry becomes three roots of the same name, in file order. Sign and Bus 1
        // are missing here because they hang under Group.
        Assert.Equal(["Mark", "Mark", "Mark", "Group", "Sitter"], roots.Select(o => o.Name));

        // Each copy is one step on from the one before, added up as a loop would.
        var x = -4f;
        // The expected x is summed in the same way, -4, then about -2.9 and -1.8, because the
        // comparison is exact and -4 + 2 * 1.1 could round differently.
        foreach (var mark in roots.Take(3))
        {
            Assert.Equal(new Vector3(x, 0f, 30f), mark.Transform.LocalPosition);
            x += 1.1f;
        }

        // The first and last copy must hold the very same material object, not two equal ones.
        Assert.Same(roots[0].GetComponent<MeshRenderer>()!.SharedMaterial, roots[2].GetComponent<MeshRenderer>()!.SharedMaterial);
        var group = roots[3].Transform;
        // A single number as scale is spread over all three axes, and the rotation is read as
        // Euler degrees.
        Assert.Equal((new Vector3(2f), MathUtil.FromEulerDegrees(0f, 90f, 0f)), (group.LocalScale, group.LocalRotation));
        Assert.Equal(["Sign", "Bus 1"], Enumerable.Range(0, group.ChildCount).Select(i => group.GetChild(i).SceneObject.Name));
        var sign = group.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(brought, sign.SharedMaterial);
        Assert.True(sign.CastShadow);
        Assert.Equal([("Bus 1", 1f)], made);
        // The callback set no position, so this one comes from the entry. It is local, and so not
        // doubled by the group's scale of 2.
        Assert.Equal(new Vector3(0f, 0f, 5f), group.GetChild(1).LocalPosition);

        var sitter = Assert.Single(built.Tagged("walker"));
        var look = sitter.Object.GetComponent<CharacterRenderer>()!;
        // Skin and hair are indexes into the palette named by the set's "people" field, here
        // Street.
        Assert.Equal((PersonPalette.Street.Skins[3], PersonPalette.Street.Hairs[4]), (look.SkinColor, look.HairColor));
        // The shirt names a material of the set, so its colour is Paint's [1, 0.5, 0].
        Assert.Equal(new Color(1f, 0.5f, 0f), look.SharedMaterial.MainColor);
        var animator = sitter.Object.GetComponent<Animator>()!;
        Assert.Equal((AnimatorStates.Sit, 2.5f, true), (animator.CurrentState, animator.CycleOffset, animator.GetBool(AnimatorStates.Sit)));
        Assert.Equal(1.5f, sitter.Entry.Value("speed"));
    }

    /// <summary>
    /// The path in each message leads from the outermost list down to the field, as in
    /// objects[0].children[0].at. Numbers sit just past the range: skin 4 where 0 to 3 exist,
    /// colour 6 where 5 is the last. Some expected texts stop before a list of allowed names, so a
    /// longer list does not break them.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "mesh": "Box", "material": "Nope" }""", "set.json: objects[0].material: names no material of the set: \"Nope\"")]
    [InlineData("""{ "name": "A", "mesh": "Cube", "material": "Paint" }""", "set.json: objects[0].mesh: must be one of Box, ")]
    [InlineData("""{ "name": "A", "mesh": "Box" }""", "set.json: objects[0].material: is missing (a primitive needs both a mesh and a material)")]
    [InlineData("""{ "name": "A", "children": [{ "name": "B", "at": [1, 2] }] }""", "set.json: objects[0].children[0].at: must be [x, y, z], not [1, 2]")]
    [InlineData("""{ "name": "A", "repeat": 3 }""", "set.json: objects[0].step: is missing")]
    [InlineData("""{ "name": "A", "person": { "skin": 4 } }""", "set.json: objects[0].person.skin: must be one of the crowd's 4 skin tones (0 to 3), not 4")]
    [InlineData("""{ "name": "A", "person": { "state": "dance" } }""", "set.json: objects[0].person.state: must be an animation of the rig")]
    [InlineData("""{ "name": "A", "make": "plane" }""", "set.json: objects[0].make: must be one of bus, not \"plane\"")]
    [InlineData("""{ "name": "A", "make": "bus", "values": { "colour": 6 } }""", "set.json: objects[0].values.colour: must be a whole number from 0 to 5, not 6")]
    [InlineData("""{ "name": "A", "tag": "walker" }""", "set.json: objects[0].values.speed: is missing")]
    [InlineData("""{ "name": "A", "colour": [1, 1, 1] }""", "set.json: objects[0].colour: is not a field here")]
    public void A_fault_names_the_file_the_object_and_the_field(string objects, string message)
    {
        // Parse alone must throw: a faulty set is refused before anything is built.
        var e = Assert.Throws<ContentException>(() => Parse(objects));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "Paint": { "shirt": 8 } }""", "set.json: materials.Paint.shirt: must be one of the crowd's 8 shirts (0 to 7), not 8")]
    [InlineData("""{ "Paint": { "outline": 0.1 } }""", "set.json: materials.Paint.color: is missing")]
    public void A_bad_material_names_the_material(string materials, string message)
    {
        // The object is a bare name, which is valid, so the fault can come only from the
        // materials.
        var e = Assert.Throws<ContentException>(() => Parse("""{ "name": "A" }""", materials));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_shipped_street_and_start_backdrop_build_without_a_fault()
    {
        using var game = new Flow.TestGame(DemoScene.Name);
        // A fault in shipped content may show only as a log line about something left out, with
        // the scene still loading, so the log is searched as well.
        Assert.DoesNotContain(game.Lines, l => l.Contains("left out", StringComparison.Ordinal));
        Assert.Equal(6, game.Engine.FindObjectOfType<DemoDirector>()!.Crowd.Count);
        Assert.Equal(6, game.Engine.FindObjectsOfType<DemoWalker>().Count());

        var catalogue = new Platform.Scenes.SceneCatalogue("start");
        PuzzleStartScene.Register(catalogue);
        var log = new Platform.Diagnostics.Log();
        var captured = new Platform.Diagnostics.CaptureLogSink();
        // The sink is added before the host is created, so messages from start-up and loading are
        // both caught.
        log.AddSink(captured);
        using var host = new HeadlessHost(new EngineOptions { Log = log, Catalogue = catalogue });
        Assert.NotNull(host.Engine.Scenes.LoadSceneNow(PuzzleStartScene.Name));
        Assert.DoesNotContain(captured.Lines, l => l.Text.Contains("left out", StringComparison.Ordinal));
        // Sorted by name, so the check does not depend on the order in which the engine finds
        // objects.
        Assert.Equal(["Bus 0", "Bus 1", "Bus 2"], host.Engine.FindObjectsOfType<Busway.Game.Vehicles.VehicleModel>().Select(b => b.SceneObject.Name).Order());
    }
}
