/*
 * Builds one building of each style and counts what the draw list holds for it from 30 m and from
 * 800 m. The building's direct children are sorted by name into details and the rest; near, every
 * child must be drawn, and far off only the rest. The same draw list is rebuilt for both
 * distances.
 */
using System.Numerics;
using Busway.Game.City;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.City;

/// <summary>Far off, a building is drawn as its block and roof; near, with every window, band and moulding.</summary>
public sealed class FacadeFarFormTests
{
    private static readonly string[] Details = ["Windows", "Wall Band", "Door", "Cornice", "Shop Sign", "High Windows"];

    public static TheoryData<string> Styles => [.. CityStyles.Buildings];

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_piece_set_on_the_block_goes_in_the_far_form_and_the_block_and_roof_stay(string style)
    {
        var engine = new Engine(new EngineOptions());
        engine.Render.FogDensity = 0f;
        var kit = new CityKit(CityPalette.Of(CityStyles.Town));
        var building = engine.Create("Building");
        CityFacades.Build(engine, building, new CityBuilding(Vector2.Zero, new Vector2(22f, 12f), 14f, new Color(0.7f, 0.6f, 0.5f)) { Style = style }, kit, 1, new PartyWalls(false, false));
        var pieces = building.Transform.Children.Select(c => c.SceneObject.Name).ToList();
        var details = pieces.Count(Details.Contains);
        // Without this check a style with no matching names would pass at 800 m with nothing left
        // out, proving nothing.
        Assert.True(details > 0, $"a {style} has no details");

        var camera = engine.Create("Camera").AddComponent(new Camera { FarClip = 1000f });
        // With occlusion off, what is missing from the list can be put down to distance alone.
        var list = new SceneDrawList { Occlusion = false };
        foreach (var (distance, left) in new[] { (30f, 0), (800f, details) })
        {
            camera.Transform.Position = new Vector3(0f, 6f, -distance);
            camera.Transform.LookAt(new Vector3(0f, 6f, 0f));
            list.Build(engine, camera);
            Assert.Equal(left, list.FarDetailCount);
            // Nothing may vanish except the details: a building of 9 pieces with 6 details must
            // draw 9 at 30 m and 3 at 800 m. Batches hold several instances, so their counts are
            // summed, and batches of other passes are kept out of the sum.
            Assert.Equal(pieces.Count - left, list.Batches.Where(b => b.Key.Pass is DrawPass.Opaque or DrawPass.Transparent).Sum(b => b.Count));
        }
    }
}
