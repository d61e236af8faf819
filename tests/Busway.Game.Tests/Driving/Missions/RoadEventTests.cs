/*
 * Checks what the road events do to the bus, the panels, the route stages and the weather, and how
 * MainPlayer handles triggers and bumps. Tests start an event by handing a trigger to
 * MainPlayer.Entered or by calling its method on Gameplay, then step the headless game and look at
 * what is shown. Timeline serves the tests that follow an event through several moments. Each test
 * builds its own MissionGame, and the shared collection keeps these tests from running in
 * parallel, which matters because Gameplay.instance is static.
 */
using Busway.Game.Driving.Missions;
using Busway.Game.Tests.Flow;
using Busway.Platform.Core;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>Each road event's timeline to the second, the weather after a mission, and the bus's triggers and bump notes.</summary>
[Collection(GameStatics.Name)]
public sealed class RoadEventTests
{
    /// <summary>
    /// Times count from the call, not from the previous step, so steps must be listed in rising
    /// order. Call it straight after starting the event, with no frames in between.
    /// </summary>
    private static void Timeline(MissionGame m, params (double At, Func<bool> Holds, string What)[] steps)
    {
        var start = m.Engine.Clock.TimeAsDouble;
        foreach (var (at, holds, what) in steps)
        {
            // Stops at the first frame at or past the given time. Two steps such as 8.95 and 9.05
            // therefore pin a change to 9 s.
            m.Game.Host.StepUntil(() => m.Engine.Clock.TimeAsDouble - start >= at, at + 1);
            Assert.True(holds(), $"{what} at {at} s");
        }
    }

    /// <summary>Each event as the bus drives into its trigger on a level that has it, and what its first frame says.</summary>
    [Theory]
    [InlineData(0, MainPlayer.Puncture, "A tyre has burst!")]
    [InlineData(1, MainPlayer.Accident, "Accident ahead!")]
    [InlineData(2, MainPlayer.JamWarning, "Traffic jam ahead: slow down")]
    [InlineData(2, MainPlayer.Jam, "Traffic jam")]
    [InlineData(3, MainPlayer.Licence, "Licence check")]
    [InlineData(4, MainPlayer.Raining, "It's starting to rain")]
    public void An_event_s_first_frame_says_what_happened_and_the_bus_stays_in_view_while_it_is_out(int level, string tag, string words)
    {
        using var m = new MissionGame(level);
        var g = m.Controller;
        // Inactive colliders are included because a trigger may sit on a stage that is not
        // switched on yet. Single also fails if the level has no such trigger, or two.
        var trigger = m.Engine.FindObjectsOfType<BoxCollider>(includeInactive: true).Single(c => c.SceneObject.Tag == tag).SceneObject;
        g.Bus!.GetComponent<MainPlayer>()!.Entered(trigger);
        m.Game.Step();
        Assert.Contains(words, m.Engine.Ui.VisibleTexts().Select(t => t.Value));

        // Hidden by its event, the bus is still seen where it stopped, until the mission's world
        // takes its place.
        var standIn = m.Engine.FindObjectsOfType<BusStandIn>().Single().Model!;
        // The licence check and the puncture hide the bus only after 1 s, so 1.5 s is late enough
        // to see whether an event hides it.
        m.Game.StepSeconds(1.5);
        Assert.Equal(!m.Shown(g.Bus), m.Shown(standIn));
        if (!m.Shown(g.Bus))
        {
            Assert.True(System.Numerics.Vector3.Distance(g.Bus!.Transform.Position, standIn.Transform.Position) < 0.01f);
        }

        // The caption goes once it has been read.
        m.Game.StepSeconds(EventCaption.Seconds);
        // By now the caption has had its full reading time plus the 1.5 s stepped above.
        Assert.False(g.Events.Caption!.Showing);
    }

    /// <summary>
    /// Looks at the first frame after the trigger, when the accident's scene on route stage 2 must
    /// already be complete.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_accident_shows_its_crashed_cars_and_the_police_in_the_lane_ahead_of_its_trigger(int level)
    {
        using var m = new MissionGame(level);
        var g = m.Controller;
        var trigger = m.Engine.FindObjectsOfType<BoxCollider>(includeInactive: true).Single(c => c.SceneObject.Tag == MainPlayer.Accident).SceneObject.Transform;
        g.Bus!.GetComponent<MainPlayer>()!.Entered(trigger.SceneObject);
        m.Game.Step();
        // Lists all descendants depth first, without the root itself: a root holding A (with child
        // B) and C gives A, B, C.
        static IEnumerable<Transform> Tree(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild).SelectMany(c => Tree(c).Prepend(c));
        var shown = Tree(g.RouteStage(2)!.Transform).Where(t => t.SceneObject.ActiveInHierarchy).ToArray();
        foreach (var (name, count) in new[] { ("Crashed Car", 2), ("Police Car", 1) })
        {
            var cars = shown.Where(t => t.SceneObject.Name == name).ToArray();
            Assert.Equal(count, cars.Length);
            foreach (var car in cars)
            {
                // Ahead of the trigger, across the bus's own lane (its frame's x: a lane is 3.5 m wide).
                var local = trigger.InverseTransformPoint(car.Position);
                // In the trigger's own frame z runs ahead and x sideways, so the same limits hold
                // whichever way the road points.
                Assert.InRange(local.Z, 5f, 30f);
                Assert.InRange(local.X, -3.5f, 3.5f);
                // A node with the right name but no mesh would pass the checks above and still
                // show nothing.
                Assert.NotEmpty(car.SceneObject.GetComponentsInChildren<MeshRenderer>());
            }
        }
    }

    /// <summary>
    /// Both triggers are entered before a frame is stepped, so the second event arrives while the
    /// first caption is still fresh and must not replace it.
    /// </summary>
    [Fact]
    public void Two_events_on_one_spot_both_say_what_happened()
    {
        using var m = new MissionGame(4);
        var player = m.Controller.Bus!.GetComponent<MainPlayer>()!;
        foreach (var tag in new[] { MainPlayer.Raining, MainPlayer.Puncture })
        {
            player.Entered(m.Engine.FindObjectsOfType<BoxCollider>(includeInactive: true).Single(c => c.SceneObject.Tag == tag).SceneObject);
        }

        m.Game.Step();
        var shown = m.Engine.Ui.VisibleTexts().Select(t => t.Value).ToArray();
        Assert.Contains("A tyre has burst!", shown);
        // The full stop and trailing space matter: they show that the rain's text goes on with
        // further words instead of standing alone.
        Assert.Contains(shown, t => t.StartsWith("It's starting to rain. ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_weather_turning_on_level_1_says_so_over_its_fade()
    {
        using var m = new MissionGame(1);
        var g = m.Controller;
        g.l_2Rain();
        m.Game.Step();
        Assert.True(m.Shown(g.fade));
        Assert.Contains("It's starting to rain", m.Engine.Ui.VisibleTexts().Select(t => t.Value));
    }

    /// <summary>
    /// The accident's offer comes on messionpanel2, not on messionpanel as for the puncture and the
    /// licence check, and the last step checks that the two are not mixed up. Stage 2 holds the
    /// crash scene until about 6 s, when stage 3 replaces it.
    /// </summary>
    [Fact]
    public void The_accident_hides_the_bus_at_once_and_offers_the_mission_at_9_s()
    {
        using var m = new MissionGame(3);
        var g = m.Controller;
        g.accident();
        Timeline(
            m,
            (0.05, () => m.Shown(g.unfade) && !m.Shown(g.ui) && !m.Shown(g.Bus) && m.Shown(g.RouteStage(2)), "unfade, bus hidden, scene shown"),
            (1.05, () => !m.Shown(g.unfade) && !m.Shown(g.fade), "unfade gone"),
            (5.05, () => m.Shown(g.fade), "fade"),
            (6.05, () => !m.Shown(g.fade) && !m.Shown(g.RouteStage(2)) && m.Shown(g.RouteStage(3)) && m.Shown(g.unfade), "stage 3 and unfade"),
            (7.05, () => !m.Shown(g.unfade), "unfade gone again"),
            (8.95, () => !m.Shown(g.messionpanel2), "no offer yet"),
            (9.05, () => m.Shown(g.accdientpanel) && m.Shown(g.messionpanel2) && !m.Shown(g.messionpanel), "the accident's offer"));
    }

    /// <summary>
    /// In the first second the bus is still visible, so it is held by being made kinematic; only
    /// then is it hidden behind the fade.
    /// </summary>
    [Fact]
    public void The_licence_check_hides_the_bus_at_1_s_and_shows_the_licence_at_4_s()
    {
        using var m = new MissionGame(3);
        var g = m.Controller;
        g.licence();
        Timeline(
            m,
            (0.05, () => m.Shown(g.fade) && !m.Shown(g.ui) && g.Vehicle!.IsKinematic && m.Shown(g.Bus), "fade, bus held"),
            (1.05, () => !m.Shown(g.Bus) && m.Shown(g.RouteStage(3)) && !m.Shown(g.fade), "bus hidden"),
            (2.05, () => m.Shown(g.showlicence) && !m.Shown(g.licenseimage), "the request"),
            (4.05, () => m.Shown(g.licenseimage), "the licence card"));

        // The card's button leads to the mission offer; the bus stays hidden until the mission's return.
        m.Game.Click(MissionScene.LicenceLabel);
        Assert.True(m.Shown(g.messionpanel));
        Assert.False(m.Shown(g.Bus));
    }

    [Fact]
    public void The_puncture_slows_hides_the_bus_at_1_s_and_offers_the_mission_at_7_s()
    {
        using var m = new MissionGame(3);
        var g = m.Controller;
        // Switched on beforehand so that its absence at 7.05 s proves the puncture's offer closed
        // it.
        g.wiperpanel!.SetActive(true);
        g.tyrepunchher();
        Timeline(
            m,
            (0.05, () => g.Vehicle!.Drag == 10f && m.Shown(g.fade) && !m.Shown(g.ui) && m.Shown(g.Bus), "slowed, fade"),
            (1.05, () => !m.Shown(g.Bus) && !m.Shown(g.fade) && m.Shown(g.RouteStage(3)), "bus hidden"),
            (3.05, () => m.Shown(g.fade), "fade"),
            (5.05, () => !m.Shown(g.fade), "fade gone"),
            (6.95, () => !m.Shown(g.messionpanel), "no offer yet"),
            (7.05, () => m.Shown(g.tyrespanel) && !m.Shown(g.wiperpanel) && m.Shown(g.messionpanel), "the puncture's offer"));
    }

    [Fact]
    public void The_traffic_jam_silences_the_music_and_shows_its_stage_2_s_later_which_l_3_clears_on_level_2_only()
    {
        using var m = new MissionGame(2);
        var g = m.Controller;
        // Left open on purpose, to show that the jam's panel closes it.
        g.tyrespanel!.SetActive(true);
        g.trafficjammessage();
        Assert.Equal(10f, g.Vehicle!.Drag);
        Assert.Equal(0f, g.gamesound!.Volume);
        Assert.False(m.Shown(g.ui));
        // 1.9 s and then 0.2 s more bracket the change at 2 s.
        m.Game.StepSeconds(1.9);
        Assert.False(m.Shown(g.trafficjampanel));
        m.Game.StepSeconds(0.2);
        Assert.True(m.Shown(g.RouteStage(4)));
        Assert.True(m.Shown(g.trafficjampanel));
        Assert.False(m.Shown(g.tyrespanel));
        g.l_3();
        Assert.False(m.Shown(g.RouteStage(4)));

        m.Load(3);
        // Load has replaced the scene, so the controller must be fetched again; g belongs to the
        // old one.
        var other = m.Controller;
        // Stage 4 is switched on by hand, since otherwise l_3 leaving it alone on level 3 could
        // not be told from its being off already.
        other.RouteStage(4)!.SetActive(true);
        other.l_3();
        other.l_2Rain();
        Assert.True(m.Shown(other.RouteStage(4)));
        Assert.False(m.Shown(other.fade));
    }

    /// <summary>
    /// Covers both ways back, by winning the mission and by skipping it, for events with one
    /// trigger and with two. Two triggers are entered in the same frame, so their effects overlap
    /// and all must be undone on return.
    /// </summary>
    [Theory]
    [InlineData(0, false, new[] { MainPlayer.Puncture })]
    [InlineData(0, true, new[] { MainPlayer.Puncture })]
    [InlineData(2, false, new[] { MainPlayer.JamWarning, MainPlayer.Jam })]
    [InlineData(2, true, new[] { MainPlayer.JamWarning, MainPlayer.Jam })]
    [InlineData(4, true, new[] { MainPlayer.Raining, MainPlayer.Puncture })]
    public void The_bus_given_back_after_an_event_drives_freely_with_no_warning_left_up(int level, bool skip, string[] triggers)
    {
        using var m = new MissionGame(level);
        var g = m.Controller;
        var player = g.Bus!.GetComponent<MainPlayer>()!;
        foreach (var tag in triggers)
        {
            player.Entered(m.Engine.FindObjectsOfType<BoxCollider>(includeInactive: true).Single(c => c.SceneObject.Tag == tag).SceneObject);
        }

        Assert.Equal(Gameplay.HeldDrag, g.Vehicle!.Drag);
        // The jam shows its own card first, while the puncture goes straight to the offer, so
        // either screen ends the wait.
        m.Until(() => m.Shown(g.messionpanel) || m.Shown(g.trafficjampanel), 10, "the event's screen");
        if (m.Shown(g.trafficjampanel))
        {
            m.Game.Click(MissionScene.JamLabel);
        }

        if (skip)
        {
            m.Game.Click(MissionScene.SkipLabel);
            m.Game.Engine.Services.Get<Busway.Game.Services.Ads.GameplayyRewardRoute>().Target!()!();
        }
        else
        {
            m.Game.Click(MissionScene.PlayLabel);
            m.Until(() => g.Phase == "mission", 5, "the mission");
            m.SolveShownMission();
            m.Until(() => m.Engine.Ui.VisibleButtons().Any(b => b.Label == MissionScene.BackToBusLabel), 10, "the mission's way back");
            m.Game.StepSeconds(1.5);
            m.Game.Click(MissionScene.BackToBusLabel);
        }

        m.Until(() => g.Phase == "driving on" && m.Shown(g.Bus) && m.Shown(g.ui), 5, "the return");
        Assert.Equal(Gameplay.FreeDrag, g.Vehicle.Drag);
        Assert.False(m.Shown(g.trafficjammasge), "the jam's warning is still up");
        // A height within 0.05 of zero means the bus was put down on the road, neither floating
        // nor sunk.
        Assert.True(MathF.Abs(g.Vehicle.Position.Y) < 0.05f, $"the bus is back at {g.Vehicle.Position}, not on the road");

        // Full throttle, as a player would press it, gets the bus going (it crept at 1 km/h).
        m.Game.Host.HoldKey(Platform.Input.Key.W, 4);
        Assert.True(g.Vehicle.SpeedKmh > 10f, $"the bus does {g.Vehicle.SpeedKmh:0.0} km/h after 4 s at full throttle");
    }

    /// <summary>
    /// The light, drag and fade change within the call itself, before any frame; the rain, sky, fog
    /// and controls are checked just after 2 s.
    /// </summary>
    [Fact]
    public void After_a_mission_on_level_1_the_light_dims_at_once_and_the_rain_comes_2_s_later_with_the_controls()
    {
        using var m = new MissionGame(1);
        var g = m.Controller;
        g.l_2Rain();
        Assert.Equal(Gameplay.RainLightIntensity, g.DIRECTIONIGHT!.Intensity);
        Assert.Equal(10f, g.Vehicle!.Drag);
        Assert.True(m.Shown(g.fade));
        Assert.False(m.Shown(g.ui));
        Assert.False(m.Shown(g.Rain));
        m.Game.StepSeconds(2.05);
        Assert.True(m.Shown(g.ui));
        Assert.True(m.Shown(g.Rain));
        Assert.Equal(SkyMode.Rainy, m.Engine.Render.Sky);
        Assert.Equal(Gameplay.RainFogDensity, m.Engine.Render.FogDensity, 4);
        Assert.False(m.Shown(g.fade));
        // Compared after rounding to three decimals, so 0.0104 would still pass.
        Assert.Equal(0.01f, g.Vehicle.Drag, 3);
    }

    /// <summary>
    /// The objects wiper and wipers are opposites: wpiperon shows the first and hides the second,
    /// and wpiperoff reverses that.
    /// </summary>
    [Fact]
    public void Rain_on_the_road_goes_to_the_cab_view_and_the_wiper_buttons_swap_the_wipers()
    {
        using var m = new MissionGame(4);
        var g = m.Controller;
        g.wiprkhrb();
        Assert.Equal(FollowCameraMode.FirstPerson, g.vehicleCam!.Mode);
        Assert.True(m.Shown(g.wiperbtn));
        Assert.False(m.Shown(g.ui));
        g.wpiperon();
        Assert.True(g.busobject!.wiper!.ActiveSelf);
        Assert.False(g.busobject.wipers!.ActiveSelf);
        g.wpiperoff();
        Assert.False(g.busobject.wiper.ActiveSelf);
        Assert.True(g.busobject.wipers.ActiveSelf);
        g.wiperwaste();
        Assert.True(g.busobject.wiperwaste!.ActiveSelf);
    }

    [Fact]
    public void A_trigger_fires_once_and_an_unknown_tag_does_nothing()
    {
        using var m = new MissionGame(3);
        var g = m.Controller;
        var player = g.Bus!.GetComponent<MainPlayer>()!;
        // Builds a bare trigger with the given tag, so the test does not depend on which events
        // the level has.
        SceneObject Trigger(string tag)
        {
            var t = m.Engine.Create(tag);
            t.Tag = tag;
            t.AddComponent(new BoxCollider { IsTrigger = true });
            return t;
        }

        var stranger = Trigger("Finish");
        player.Entered(stranger);
        Assert.Empty(g.TriggersFired);
        Assert.True(stranger.GetComponent<BoxCollider>()!.Enabled);

        var jam = Trigger(MainPlayer.Jam);
        player.Entered(jam);
        // Entered is called directly, past the physics, so the disabled collider alone does not
        // explain why the second call adds nothing.
        player.Entered(jam);
        Assert.Equal([MainPlayer.Jam], g.TriggersFired);
        Assert.False(jam.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// The first bump comes at 0 s and the second at 1 s. A note is still up at 2.65 s and gone at
    /// 2.75 s, so it was the first bump's note-off that hid the second one's note.
    /// </summary>
    [Fact]
    public void Each_bump_schedules_its_own_note_off_so_the_earliest_hides_a_later_note()
    {
        using var m = new MissionGame(3);
        var player = m.Controller.Bus!.GetComponent<MainPlayer>()!;
        bool AnyNote() => player.note.Any(n => n!.ActiveSelf);

        player.Bumped("Building");
        Assert.False(AnyNote());
        player.Bumped(MainPlayer.Untagged);
        Assert.True(AnyNote());
        m.Game.StepSeconds(1);
        player.Bumped(ITrafficService.CarTag);
        m.Game.StepSeconds(1.65);
        Assert.True(AnyNote());
        m.Game.StepSeconds(0.1);
        Assert.False(AnyNote());

        // Notes 0-3 are shown at random, one at a time (they share a place on screen); note 4
        // never, though every note-off hides it.
        for (var i = 0; i < 40; i++)
        {
            player.Bumped(MainPlayer.Untagged);
            Assert.False(player.note[4]!.ActiveSelf);
            Assert.Single(player.note, n => n!.ActiveSelf);
        }

        // Bumps do not show note 4, so it is switched on by hand to prove that noteOff covers it
        // too.
        player.note[4]!.SetActive(true);
        player.noteOff();
        Assert.False(AnyNote());
    }
}
