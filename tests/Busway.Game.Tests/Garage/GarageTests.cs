/*
 * Plays the garage as a player would and checks buying, selecting and paging of buses, and the
 * camera around the turntable. Tests click buttons or press Esc, then compare three places: the
 * controller's public fields for what is shown, its static vehicleNo for the bus now on show or to
 * be driven, and the settings store for what is kept. Where a starting state is needed, it is
 * written to the store and the game restarted, so the garage reads it as it starts.
 */
using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Game.Tests.Flow;
using Busway.Platform.Input;
using GarageController = Busway.Game.Garage.garage;

namespace Busway.Game.Tests.Garage;

[Collection(GameStatics.Name)]
public sealed class GarageTests
{
    private static TestGame WithCoins(int coins)
    {
        // The first run exists to give a store to write to. The restart flushes the coins to disk
        // and builds a garage that reads them.
        var game = new TestGame(SceneNames.Garage);
        game.Store.SetInt(ProgressKeys.coins, coins);
        game.Restart(SceneNames.Garage);
        return game;
    }

    [Fact]
    public void A_fresh_install_shows_bus_0_purchased_with_select_and_100_coins()
    {
        using var game = new TestGame(SceneNames.Garage);
        var g = game.Find<GarageController>();
        Assert.Equal(Busway.Game.Vehicles.BusCatalogue.Buses.Count, g.vehicles.Count);
        Assert.True(g.vehicles.Count >= 5);
        Assert.Equal("purchased", g.vehicleprice!.Value);
        Assert.True(g.selectBtn!.ActiveSelf);
        Assert.False(g.lockImg!.ActiveSelf);
        Assert.Equal("100", g.TOTALBALNCE!.Value);
        Assert.Same(g, GarageController.intence);
        // Only one model may be active at a time; the others stay in the list, hidden.
        Assert.Single(g.vehicles, v => v.ActiveSelf);
    }

    [Fact]
    public void Too_few_coins_warn_for_2_s_and_an_exact_balance_buys_the_bus()
    {
        using var game = WithCoins(300);
        var g = game.Find<GarageController>();
        // Two clicks lead from bus 0 to bus 2, which costs 600, so 300 coins are too few and must
        // stay untouched.
        game.Click("Next");
        game.Click("Next");
        Assert.Equal("600", g.vehicleprice!.Value);
        game.Click("Buy");
        Assert.True(g.warningimage!.ActiveSelf);
        // The warning is still up after 1.9 s and gone after 2.1 s, which brackets its two
        // seconds.
        game.StepSeconds(1.9);
        Assert.True(g.warningimage.ActiveSelf);
        game.StepSeconds(0.2);
        Assert.False(g.warningimage.ActiveSelf);
        Assert.True(g.lockImg!.ActiveSelf);
        Assert.Equal(300, game.Store.GetInt(ProgressKeys.coins));

        // Bus 1 costs exactly the 300 coins held, so the purchase must go through and leave 0: a
        // balance equal to the price is enough.
        game.Click("Previous");
        Assert.Equal("300", g.vehicleprice.Value);
        game.Click("Buy");
        Assert.Equal(0, game.Store.GetInt(ProgressKeys.coins));
        Assert.Equal("0", g.TOTALBALNCE!.Value);
        Assert.Equal("purchased", g.vehicleprice.Value);
        Assert.True(g.selectBtn!.ActiveSelf);
        // The purchase is stored under the bus's index followed by "_vehicleLock", and 1 means
        // bought.
        Assert.Equal(1, game.Store.GetInt("1_vehicleLock"));

        // Bought, not selected.
        Assert.Equal(0, game.Store.GetInt(ProgressKeys.currentVehicle));
    }

    [Fact]
    public void Paging_wraps_both_ways()
    {
        using var game = new TestGame(SceneNames.Garage);
        var g = game.Find<GarageController>();
        // From bus 0 Previous goes to the last index, Count - 1, and Next from there returns to 0.
        game.Click("Previous");
        Assert.Equal(g.vehicles.Count - 1, GarageController.vehicleNo);
        Assert.True(g.vehicles[^1].ActiveSelf);
        game.Click("Next");
        Assert.Equal(0, GarageController.vehicleNo);
        Assert.Single(g.vehicles, v => v.ActiveSelf);
    }

    [Fact]
    public void A_selected_bus_comes_back_and_leaving_without_select_drives_the_stored_bus()
    {
        using var game = WithCoins(1000);
        // Bus 2 is bought with 600 of the 1000 coins and selected, then Next moves on to bus 3.
        // vehicleNo follows the paging, so it reads 3 although bus 2 is the stored choice.
        game.Click("Next");
        game.Click("Next");
        game.Click("Buy");
        game.Click("Select");
        game.Click("Next");
        Assert.Equal(3, GarageController.vehicleNo);

        // Back (or Esc) without selecting the locked bus 3: bus 2 stays the one to drive.
        game.Press(Key.Escape);
        Assert.Equal(2, GarageController.vehicleNo);

        // After a restart the number can only be right if the selection was stored. The static is
        // still 2 from before, so the active model is checked as well.
        game.Restart(SceneNames.Garage);
        Assert.Equal(2, GarageController.vehicleNo);
        Assert.True(game.Find<GarageController>().vehicles[2].ActiveSelf);
    }

    [Fact]
    public void A_stored_bus_beyond_the_list_shows_bus_0()
    {
        // The run starts at the splash, so the bad number is written without the garage having
        // been opened, and the restart is the first to meet it.
        using var game = new TestGame(SceneNames.Splash);
        game.Store.SetInt(ProgressKeys.currentVehicle, 42);
        game.Restart(SceneNames.Garage);
        Assert.Equal(0, GarageController.vehicleNo);

        // Found when the run starts: the stored key itself is put right, with one line.
        Assert.Contains(game.Lines, l => l.StartsWith("settings: key \"currentVehicle\"", StringComparison.Ordinal) && l.Contains("holds {\"int\":42}", StringComparison.Ordinal));
        // The stored value is changed to 0, not just ignored for this visit.
        Assert.Equal(0, game.Store.GetInt(ProgressKeys.currentVehicle));
    }

    [Fact]
    public void The_camera_turns_to_its_viewing_angle_and_its_angles_are_logged_only_when_they_change()
    {
        using var game = new TestGame(SceneNames.Garage);
        // One second lets the camera finish turning to its resting angles before they are compared
        // exactly.
        game.StepSeconds(1);
        var g = game.Find<GarageController>();
        Assert.Equal(-203f, g.vehicleCam!.OrbitX);
        Assert.Equal(-14f, g.vehicleCam.OrbitY);
        // The count is taken at rest, so two more seconds without movement must add no line, while
        // a new angle must be logged in the next frame.
        var before = game.Lines.Count(l => l.StartsWith("x  ", StringComparison.Ordinal));
        Assert.Contains("x  -203", game.Lines);
        game.StepSeconds(2);
        Assert.Equal(before, game.Lines.Count(l => l.StartsWith("x  ", StringComparison.Ordinal)));
        g.vehicleCam.OrbitX = -190f;
        game.Step();
        Assert.Contains("x  -190", game.Lines);
    }

    [Fact]
    public void The_follow_camera_orbits_the_turntable_from_above_at_the_garage_angles()
    {
        using var game = new TestGame(SceneNames.Garage);
        game.StepSeconds(1);
        // IsType wants this exact class, which also gives access to the follow camera that the
        // orbit drives.
        var orbit = Assert.IsType<Game.Garage.GarageOrbit>(game.Find<GarageController>().vehicleCam);
        var cam = orbit.Camera;
        // The side angle passes through unchanged while the height angle changes sign: -14 in the
        // garage is 14° above the centre for the follow camera.
        Assert.Equal(-203f, cam.OrbitX);
        Assert.Equal(14f, cam.OrbitY); // the follow camera counts degrees above its centre

        // Its distance from the centre (both fitted to the bus on show), 14° above it, looking at it.
        var centre = cam.OrbitCentre!.Value;
        var offset = cam.Transform.Position - centre;
        Assert.Equal(cam.Distance, offset.Length(), 2);
        // The height over the length is the sine of the angle above the centre: about 0.242 gives
        // 14°.
        Assert.Equal(14f, MathF.Asin(offset.Y / offset.Length()) * 180f / MathF.PI, 1);
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.999 the camera looks within about 2.6° of the centre.
        Assert.True(System.Numerics.Vector3.Dot(cam.Transform.Forward, -offset / offset.Length()) > 0.999f);

        // Moving the garage angle to -30 must lift the camera itself to 30°, where its height is
        // half its distance. The offset is worked out again because the camera has moved.
        orbit.OrbitY = -30f;
        game.Step(2);
        Assert.Equal(30f, cam.OrbitY);
        offset = cam.Transform.Position - cam.OrbitCentre!.Value;
        Assert.Equal(30f, MathF.Asin(offset.Y / offset.Length()) * 180f / MathF.PI, 1);
    }
}
