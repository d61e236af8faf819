/*
 * Checks how a city's hour and rain reach the renderer: lamps, sky colours, fog, wetness and the
 * windscreen. DrivingHost tests read one city's scene directly, while MissionGame tests also
 * change level, start road rain or press the wiper buttons. Most results are read from the
 * engine's Render after a few steps, since the weather is brought up to date as the scene runs.
 * Render outlives a level change, so one test drives a dry city straight after a wet one.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Game.City;
using Busway.Game.Driving;
using Busway.Game.Driving.Missions;
using Busway.Game.Driving.Weather;
using Busway.Game.Tests.Driving.Missions;
using Busway.Game.Tests.Flow;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Driving.Weather;

/// <summary>The city's hour and rain in the driving scene: the lights after dark, the rain's look, and the wipers only under rain.</summary>
[Collection(GameStatics.Name)]
public sealed class StreetSkyTests
{
    /// <summary>
    /// Reads the sky from the driving dump, so the lamp and headlight counts are those the dump
    /// reports.
    /// </summary>
    private static JsonNode Sky(Platform.Hosting.Engine engine) => DrivingDump.Build(engine)!["sky"]!;

    [Theory]
    [InlineData(0, "morning", false)]
    [InlineData(1, "noon", false)]
    [InlineData(2, "dusk", true)]
    [InlineData(3, "night", true)]
    public void After_dark_the_street_lamps_and_the_bus_s_headlights_are_on_and_light_the_road(int level, string time, bool lit)
    {
        using var d = new DrivingHost(level, traffic: 0);
        var sky = Sky(d.Engine);
        Assert.Equal(time, (string)sky["time"]!);
        var lamps = (int)sky["streetLamps"]!;
        Assert.Equal(lit ? 2 : 0, (int)sky["headlights"]!);
        Assert.Equal(lit, lamps > 0);

        // Every lamp of the city has its light; the pools near the bus are what the window draws.
        var lampProps = d.Scene.City.Level.Props.Count(p => p.Kind == CityProps.Lamp);
        Assert.Equal(lit ? lampProps : 0, lamps);
        var pools = new Matrix4x4[256];
        // Lamps are counted over the whole city, but pools only near the bus. More than two must
        // be found after dark, so the road around the bus is really lit.
        var near = LightPools.Gather(d.Engine.Render.Lights, d.Scene.Bus.Position, 0f, pools);
        Assert.Equal(lit, near > 2);
    }

    [Fact]
    public void Night_is_darker_than_noon_in_the_sky_the_sun_and_the_ambient_light()
    {
        // Weighs a colour into one brightness, so looks of different hue can be compared: pure
        // green gives 0.59 and pure blue 0.11.
        static float Luma(Platform.Mathematics.Color c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
        var noon = DayLooks.For(TimeOfDay.Noon, rain: false);
        // The rainy noon is in the list as well, so rain alone must darken the day.
        foreach (var look in new[] { DayLooks.For(TimeOfDay.Night, false), DayLooks.For(TimeOfDay.Night, true), DayLooks.For(TimeOfDay.Noon, true) })
        {
            Assert.True(Luma(look.SkyTop) < Luma(noon.SkyTop) && Luma(look.Sun) < Luma(noon.Sun) && Luma(look.Fog) < Luma(noon.Fog), $"{look} is not darker than noon");
        }

        // Rain at night is still night: darker than the clear night, never the grey of a rainy day.
        Assert.True(Luma(DayLooks.For(TimeOfDay.Night, true).SkyHorizon) <= Luma(DayLooks.For(TimeOfDay.Night, false).SkyHorizon));
    }

    [Fact]
    public void A_city_with_rain_from_the_start_is_wet_under_a_rainy_sky_and_a_mission_stays_dry()
    {
        using var d = new DrivingHost(4, traffic: 0);
        var render = d.Engine.Render;
        Assert.True(StreetSky.Of(d.Engine)!.Raining);
        Assert.Equal(1f, render.Rain);
        Assert.Equal(1f, render.Wetness);
        Assert.Equal(SkyMode.Rainy, render.Sky);
        Assert.Equal(DayLooks.RainFogDensity, render.FogDensity, 4);
        Assert.Equal(DayLooks.For(TimeOfDay.Morning, true).SkyTop, render.SkyTopColor);
        Assert.Equal(0.27f * 0.6f, Material(d, "Asphalt").MainColor.R, 3);

        // While the driving camera is away (a mission shows its own world), no rain falls; it falls again on the way back.
        var camera = d.Scene.Camera.SceneObject;
        // Only the camera object is switched off; the city stays as it was, and one step is enough
        // for the rain to stop or return.
        camera.SetActive(false);
        d.Host.Step(1);
        Assert.Equal(0f, render.Rain);
        camera.SetActive(true);
        d.Host.Step(1);
        Assert.Equal(1f, render.Rain);
    }

    [Fact]
    public void A_clear_city_driven_after_a_rainy_one_is_dry()
    {
        using var m = new MissionGame(4);
        // Proves that the first city really set the rain; without this the dry checks below would
        // pass even if nothing had to be cleared.
        Assert.Equal(1f, m.Engine.Render.Rain);
        m.Load(5);
        var render = m.Engine.Render;
        Assert.False(StreetSky.Of(m.Engine)!.Raining);
        Assert.Equal(0f, render.Rain);
        Assert.Equal(0f, render.Wetness);
        Assert.Equal(SkyMode.Normal, render.Sky);
        Assert.Equal(DayLooks.Dusk.SkyTop, render.SkyTopColor);
    }

    [Fact]
    public void Rain_on_a_road_under_a_clear_sky_brings_the_rain_with_the_wiper_buttons()
    {
        using var m = new MissionGame(0);
        var sky = StreetSky.Of(m.Engine)!;
        Assert.False(sky.Raining);
        // Called directly to bring on the road's rain; the sky was clear just before, so the rain
        // seen below comes from this call.
        m.Controller.wiprkhrb();
        m.Game.Step(2);
        Assert.Contains(m.Engine.Ui.VisibleButtons(), b => b.Label == MissionScene.WiperOnLabel);
        Assert.True(sky.Raining);
        Assert.Equal(1f, m.Engine.Render.Rain);
        Assert.Equal(SkyMode.Rainy, m.Engine.Render.Sky);
    }

    [Fact]
    public void In_the_rain_the_cab_view_shows_the_glass_and_the_wipers_sweep_it_once_switched_on()
    {
        using var m = new MissionGame(4);
        var g = m.Controller;
        var glass = m.Engine.Render.Windscreen;
        // It is already raining in this city, yet the buttons are missing: they come with the
        // road's rain trigger and not with the weather.
        Assert.DoesNotContain(m.Engine.Ui.VisibleButtons(), b => b.Label == MissionScene.WiperOnLabel);
        // Inactive colliders are searched too, because the trigger may sit on a route stage that
        // is not yet switched on.
        g.Bus!.GetComponent<MainPlayer>()!.Entered(m.Engine.FindObjectsOfType<BoxCollider>(includeInactive: true).First(c => c.SceneObject.Tag == MainPlayer.Raining).SceneObject);
        m.Game.Step(2);
        Assert.True(glass.Shown, "the rain's cab view does not look out through the glass");
        Assert.Equal(1f, glass.Rain);
        Assert.Equal(0f, glass.WiperSweep);

        m.Game.Click(MissionScene.WiperOnLabel);
        var swept = new List<float>();
        // The blades move back and forth, so a single reading could catch them anywhere; 90
        // samples give the width of the swing.
        for (var i = 0; i < 90; i++)
        {
            m.Game.Step(1);
            swept.Add(glass.WiperSweep);
        }

        Assert.True(swept.Max() - swept.Min() > 0.8f, $"the wipers swung only between {swept.Min():0.00} and {swept.Max():0.00}");
        m.Game.Click(MissionScene.WiperOffLabel);
        m.Game.Step(2);
        // Switching off returns the blades to rest within two steps, wherever they were in the
        // sweep.
        Assert.Equal(0f, glass.WiperSweep);
    }

    /// <summary>
    /// Looks among the materials in use by renderers, so it throws if nothing in the scene is drawn
    /// with that name.
    /// </summary>
    private static Platform.Rendering.Material Material(DrivingHost d, string name) =>
        d.Engine.Render.Renderers.Select(r => r.SharedMaterial).First(m => m.Name == name);
}
