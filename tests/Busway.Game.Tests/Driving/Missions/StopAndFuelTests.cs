/*
 * Steps a headless host through passenger groups, the fuel tank and a failing scene start,
 * checking state as simulated time passes. The group tests build a small scene through the nested
 * Stop helper, whose group stays inactive until the test activates it. The fuel tests run the full
 * driving scene through MissionGame and call its controller directly. The last test loads a
 * sparsely filled Gameplay scene and checks how far its start got. Static state such as
 * LevelSelection.levelNO and Gameplay.instance is shared between tests, so the class belongs to
 * the GameStatics collection, whose tests run one after another.
 */
using System.Numerics;
using Busway.Game.Driving.Missions;
using Busway.Game.Driving.Stops;
using Busway.Game.LevelSelect;
using Busway.Game.Tests.Flow;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>Stop passenger groups in a bare scene, the fuel bar on level 0, and a scene start that fails part-way.</summary>
[Collection(GameStatics.Name)]
public sealed class StopAndFuelTests
{
    /// <summary>A group whose passenger i walks 1 + i metres (0 = no waypoints) at 1 m/s.</summary>
    private sealed class Stop : IDisposable
    {
        /// <summary>
        /// Returns with the scene loaded and stepped once but the group still inactive: a test
        /// starts the walk with Group.SetActive(true), so its timings count from that call.
        /// </summary>
        public Stop(int count, bool drop, int groupSize = 2, int? noWaypointsFor = null)
        {
            // The sink is attached before the host exists, so lines logged during the scene load
            // are captured too.
            Captured = new CaptureLogSink();
            var log = new Log();
            log.AddSink(Captured);
            // Group and Manager are filled in by this callback when the scene is loaded, so
            // neither may be read before LoadSceneNow.
            var catalogue = new SceneCatalogue("stop").Add("Stop", (e, _) =>
            {
                Group = e.Create("Group");
                Group.SetActive(false);
                var people = new SceneObject?[count];
                for (var i = 0; i < count; i++)
                {
                    var p = e.Create($"P{i}", Group.Transform);
                    p.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                    var end = e.Create($"End {i}", Group.Transform);
                    // Each passenger has its own lane, 3 m from the next. Passenger 2 goes from
                    // (6, 0, 0) to (6, 0, 3), which is 3 m and so 3 s.
                    end.Transform.Position = new Vector3(i * 3f, 0f, 1f + i);
                    var walker = p.AddComponent(new passengerpathD { waypoints = noWaypointsFor == i ? [] : [end.Transform] });
                    // Walkers start disabled because Walking takes an enabled walker as the sign
                    // that the manager has released that passenger.
                    walker.Enabled = false;
                    people[i] = p;
                }

                Manager = Group.AddComponent(new BusStopManager { passengers = people, Drop = drop, groupSize = groupSize });
            });
            Host = new HeadlessHost(new EngineOptions { Log = log, Catalogue = catalogue });
            GameCatalogue.Install(Host.Engine);
            Host.Engine.Scenes.LoadSceneNow("Stop");
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public CaptureLogSink Captured { get; }

        public SceneObject Group { get; private set; } = null!;

        public BusStopManager Manager { get; private set; } = null!;

        /// <summary>
        /// Both flags are needed: a waiting passenger is active with its walker off, and one that
        /// has arrived is switched off itself.
        /// </summary>
        public bool Walking(int i) => Manager.passengers[i]!.GetComponent<passengerpathD>()!.Enabled && Manager.passengers[i]!.ActiveSelf;

        /// <summary>
        /// ActiveSelf is the passenger's own flag, so an inactive group above it does not make a
        /// waiting passenger count as gone.
        /// </summary>
        public bool Gone(int i) => !Manager.passengers[i]!.ActiveSelf;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A pair takes as long as its slower member. One passenger needs 1 s; four need 2 + 4 = 6 s;
    /// five need 2 + 4 + 5 = 11 s, the last one walking alone. The figures in the rows add 0.2 to
    /// 0.3 s for the steps between pairs.
    /// </summary>
    [Theory]
    [InlineData(1, 1.2)]
    [InlineData(4, 6.3)]
    [InlineData(5, 11.3)]
    public void A_boarding_group_walks_two_at_a_time_and_reports_once_when_the_last_is_in(int count, double allIn)
    {
        using var s = new Stop(count, drop: false);
        s.Group.SetActive(true);
        s.Host.Step();
        Assert.True(s.Walking(0));
        if (count > 1)
        {
            Assert.True(s.Walking(1));
        }

        if (count >= 4)
        {
            // Passenger 0 is in after 1 s, but the next pair waits for passenger 1 (2 s).
            s.Host.StepSeconds(1.5);
            Assert.True(s.Gone(0));
            Assert.False(s.Walking(2));
            // This makes 2.2 s since the start, just past the 2 s of passenger 1, so the second
            // pair must be on its way.
            s.Host.StepSeconds(0.7);
            Assert.True(s.Walking(2) && s.Walking(3));
        }

        Assert.True(s.Host.StepUntil(() => s.Manager.Reported, allIn + 1));
        Assert.Equal(count, s.Manager.CurrentIndex);
        Assert.All(Enumerable.Range(0, count), i => Assert.True(s.Gone(i)));
    }

    [Fact]
    public void A_passenger_without_waypoints_never_arrives_so_its_group_never_finishes()
    {
        // Passenger 1 gets an empty path. With one it would be in after 2 s, so the 10 s below
        // show that the group is stuck and not merely slow.
        using var s = new Stop(2, drop: false, noWaypointsFor: 1);
        s.Group.SetActive(true);
        s.Host.StepSeconds(10);
        Assert.True(s.Gone(0));
        Assert.False(s.Gone(1));
        Assert.False(s.Manager.Reported);
    }

    [Fact]
    public void A_leaving_group_of_3_releases_two_at_once_the_third_after_3_s_and_logs_dhd_three_times()
    {
        using var s = new Stop(3, drop: true);
        s.Group.SetActive(true);
        s.Host.Step();
        Assert.True(s.Walking(0) && s.Walking(1));
        Assert.False(s.Walking(2));
        // Passengers 0 and 1 need only 1 s and 2 s, so both have finished by now. The third is
        // still held, which shows that a leaving group waits on the clock and not on arrivals; 2.9
        // s and 3.1 s bracket the 3 s.
        s.Host.StepSeconds(2.9);
        Assert.False(s.Walking(2) || s.Gone(2));
        s.Host.StepSeconds(0.2);
        Assert.True(s.Walking(2));
        s.Host.StepSeconds(7);
        Assert.Equal(3, s.Captured.Lines.Count(l => l.Text == BusStopManager.DropLogLine));
        // Unlike a boarding group, a leaving one does not set Reported even after everyone has had
        // time to finish.
        Assert.False(s.Manager.Reported);
    }

    [Fact]
    public void On_level_0_the_tank_empties_in_300_s_a_mission_refills_it_and_an_empty_tank_stops_the_bus()
    {
        using var m = new MissionGame(0);
        var g = m.Controller;
        var fuel = g.fuel!;
        Assert.True(m.Shown(g.fuell));
        // Enabling the component starts the drain at once, without driving to the stop first.
        fuel.Enabled = true;
        m.Game.StepSeconds(200);
        // 200 s of 300 s leaves 100 / 300, compared to one decimal place.
        Assert.Equal(1f / 3f, fuel.Gauge, 1);

        // A mission's return refills the tank, and the drain starts over for another 300 s.
        g.l_1();
        Assert.Equal(1f, fuel.Gauge, 2);
        // 299 s and then 1.2 s more bracket the 300 s. A refill that kept any of the earlier 200 s
        // of drain would run dry long before the first check.
        m.Game.StepSeconds(299);
        Assert.False(fuel.Empty);
        m.Game.StepSeconds(1.2);
        Assert.True(fuel.Empty);
        Assert.Equal(0f, fuel.Gauge);
        Assert.True(g.Vehicle!.IsKinematic);
        Assert.False(m.Shown(g.ui));
        Assert.True(m.Shown(fuel.fuelPanel));
        Assert.True(m.Shown(fuel.fuelimage));

        // Refilled while empty: the screen goes but the bus stays where it stopped.
        fuel.ResetFuel();
        Assert.False(m.Shown(fuel.fuelPanel));
        Assert.True(g.Vehicle.IsKinematic);
        m.Game.Step(2);
        Assert.True(fuel.Gauge > 0.99f);
    }

    [Theory]
    [InlineData(MissionScene.RestartLabel, "Gameplay")]
    [InlineData(MissionScene.HomeLabel, "Loading")]
    public void A_tank_that_runs_dry_under_the_mission_offer_covers_it_and_takes_the_presses(string press, string scene)
    {
        using var m = new MissionGame(0);
        var g = m.Controller;
        g.fuel!.Enabled = true;
        g.tyrepunchher();
        m.Until(() => m.Shown(g.messionpanel), 10, "the puncture's offer");
        // Shortening the duration makes the tank run dry while the offer is still up, which is the
        // overlap under test.
        g.fuel.duration = 1f;
        m.Until(() => g.fuel.Empty, 5, "the empty tank");
        m.Game.Step();

        // The offer's buttons lie under the out-of-fuel screen: a press reaches only its own.
        Assert.Null(m.Engine.Ui.FindButton(MissionScene.SkipLabel));
        Assert.Null(m.Engine.Ui.FindButton(MissionScene.PlayLabel));
        m.Game.Click(press);
        Assert.True(m.Game.Host.StepUntil(() => m.Game.Scene == scene && Gameplay.instance != g, 3), $"still on {m.Game.Scene}");
        // Pressing Skip on the offer sets this tag, so a different value shows that the press did
        // not reach the covered button.
        Assert.NotEqual("gameplayy", Busway.Game.Services.Ads.AdmobAdManager.rewardState);
    }

    [Fact]
    public void Away_from_level_0_the_gauge_is_hidden_and_a_mission_leaves_the_fuel_alone()
    {
        using var m = new MissionGame(3);
        var g = m.Controller;
        Assert.False(m.Shown(g.fuell));
        // The same call refills the tank on level 0; here it must not start the drain either.
        g.l_1();
        m.Game.Step(2);
        Assert.False(g.fuel!.Draining);
    }

    [Fact]
    public void A_scene_start_failing_part_way_logs_the_error_leaves_the_later_steps_undone_and_runs_on()
    {
        var log = new Log();
        var captured = new CaptureLogSink();
        log.AddSink(captured);
        Gameplay? game = null;
        SceneObject? level = null;
        SceneObject? fuel = null;
        var catalogue = new SceneCatalogue("broken").Add("Gameplay", (e, _) =>
        {
            level = e.Create("Level");
            level.SetActive(false);
            fuel = e.Create("fuell");
            // The scene has one level and an empty players array, so the start gets as far as
            // activating the level and then fails. The checks below tell the steps before the
            // failure from those after it.
            game = e.Create("Gameplay").AddComponent(new Gameplay { levels = [level], players = [], fuell = fuel });
        });
        using var host = new HeadlessHost(new EngineOptions { Log = log, Catalogue = catalogue });
        GameCatalogue.Install(host.Engine);
        LevelSelection.levelNO = 0;
        host.Engine.Scenes.LoadSceneNow("Gameplay");
        host.Step(3);
        Assert.Same(game, Gameplay.instance);
        Assert.True(level!.ActiveSelf);
        Assert.Contains(captured.Errors, l => l.Text.StartsWith("Gameplay: the level could not be set up", StringComparison.Ordinal));
        Assert.True(fuel!.ActiveSelf); // l_11 never ran
        host.StepSeconds(1);
        Assert.Equal("Gameplay", host.Engine.Scenes.ActiveScene.Name);
    }
}
