/*
 * Plays two levels through the real buttons and panels, then checks what was recorded on the way.
 * The local Play function is the engine of the test: it advances game time in quarter seconds
 * until a condition holds, noting each new full-screen ad in shows and gaps and closing
 * interstitials. The test runs once without the frequency cap, where the list of ads and events is
 * exact, and once with the shipped cap, where only spacing and refusals are checked. Events turns
 * the analytics file into comparable text. The steps depend on each other, since each click needs
 * the screen the previous one led to.
 */
using System.Text.Json;
using Busway.Game.Common;
using Busway.Game.Driving.Missions;
using Busway.Game.Garage;
using Busway.Game.LevelSelect;
using Busway.Game.Menus;
using Busway.Game.Services.Startup;
using Busway.Game.Tests.Driving.Missions;
using Busway.Game.Tests.Flow;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Busway.Platform.Services.Analytics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Tests.Services;

/// <summary>
/// Two driving levels from a plain start with the configuration the game ships: where full-screen
/// ads come up, what the reward and win panels say, and the analytics events read back from the
/// file they are written to.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class NaturalBreakTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-breaks-").FullName;

    /// <summary>
    /// Runs after the test method has returned, so the run declared there with using is already
    /// disposed when the folder holding its data goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_levels_from_a_plain_start_show_full_screen_ads_only_at_natural_breaks_and_send_every_event(bool shippedCap)
    {
        // Without the cap every ad the shipped flags allow is asked for and fills; with the
        // shipped cap some of those are no-fills, and no two come within a minute.
        using var run = new StartupRun(new ServicesOptions
        {
            AdFillRate = 1,
            Consent = ConsentMode.NotRequired,
            DataDirectory = _dir,
            AdFrequencyCap = shippedCap ? ServicesOptions.ShippedAdFrequencyCap : 0,
            AdStartupQuiet = shippedCap ? ServicesOptions.ShippedAdStartupQuiet : 0,
        });
        run.Engine.Services.Get<ITrafficService>().DesiredCount = 0;
        run.StartAds();
        var network = run.Engine.Services.Get<LocalAdNetwork>();
        var shows = new List<string>();
        var gaps = new List<(string Show, double SinceStart, double SinceClose)>();
        FullScreenAd? seen = null;

        // A player closes every interstitial as soon as it can be; each one is noted with where it came up.
        bool Play(Func<bool> until, double seconds)
        {
            // The condition is tested before each step and once more after the last, so one that
            // comes true in the final quarter second still counts. A limit of 12 s gives 48 steps.
            for (var t = 0.0; t < seconds; t += 0.25)
            {
                // An ad stays up over several passes; comparing it with the last one seen notes it
                // once.
                if (network.Showing is { } ad && ad != seen)
                {
                    seen = ad;
                    // Outside a level there is no Gameplay instance, so the place is the scene's
                    // name; inside one it is the phase, as in "Interstitial at level complete".
                    shows.Add($"{ad.Format} at {Gameplay.instance?.Phase ?? run.ActiveScene}");
                    // With no earlier close the subtraction gives positive infinity, so the first
                    // ad passes the 60 s check below.
                    gaps.Add((shows[^1], run.Now, run.Now - (network.LastFullScreenClosedAt ?? double.NegativeInfinity)));
                }

                if (until())
                {
                    return true;
                }

                // Rewarded ads are left alone, because the test itself lets them run their length
                // and closes them. The button is looked for first since it is not there during the
                // countdown.
                if (network.Showing is { Format: AdFormat.Interstitial } && run.Engine.Ui.VisibleButtons().Any(b => b.Label == LocalAdNetwork.CloseLabel))
                {
                    run.Host.Click(LocalAdNetwork.CloseLabel);
                }

                run.Run(0.25);
            }

            return until();
        }

        bool Shown(Platform.Core.SceneObject? o) => o is { ActiveInHierarchy: true };
        bool ButtonShown(string label) => run.Engine.Ui.VisibleButtons().Any(b => b.Label == label);

        // Arguments are evaluated left to right, so the message names the scene reached after the
        // wait, not before it.
        Assert.True(Play(() => run.ActiveScene == SceneNames.MainMenu, 12), $"still on {run.ActiveScene}");
        Assert.True(run.Host.Click(MainMenuScene.AcceptLabel));
        run.Step(2);
        Assert.True(run.Host.Click(MainMenuScene.PlayLabel));
        Assert.True(Play(() => LevelSelection.instance is not null, 5));
        LevelSelection.instance!.SelectLevel(0);
        Assert.True(Play(() => Gameplay.instance is not null, 10), $"still on {run.ActiveScene}");

        // Level 0: the stop, the puncture's offer, the mission won by taps, the drop-off.
        var game = Gameplay.instance!;
        var ads = run.Ads;
        // Set once, before the first drive. The second level is driven without setting it again.
        run.Engine.Services.Get<IVehicleController>().Autopilot = true;
        Assert.True(Play(() => game.Phase == "boarding", 300), $"no stop: phase {game.Phase}");
        Assert.True(Play(() => Shown(game.messionpanel), 400), $"no offer: phase {game.Phase}");
        Assert.False(ads.banner[2].isAlreadyShowing || ads.banner[3].isAlreadyShowing, "a top banner over the driving");
        Assert.True(run.Host.Click(MissionScene.PlayLabel));
        Assert.True(Play(() => game.Phase == "mission", 5));
        MissionGame.SolveShownMission(run.Host, game);
        Assert.True(Play(() => run.Engine.Ui.VisibleTexts().Any(t => t.Value == "Mission complete!"), 3), "the win panel does not say the mission is done");
        Assert.DoesNotContain(run.Engine.Ui.VisibleTexts(), t => t.Value == "Level complete!");
        Assert.True(Play(() => ButtonShown(MissionScene.BackToBusLabel), 10));
        run.Run(1.5);
        Assert.True(run.Host.Click(MissionScene.BackToBusLabel));
        Assert.True(Play(() => game.Phase == "driving on" && Shown(game.Bus), 5));
        run.Run(2.5);
        Assert.True(run.Host.Click(MissionScene.DownLabel));
        Assert.True(Play(() => Shown(game.victory), 400), $"no victory: phase {game.Phase}");
        // The finished level's instance can still be there for a while, so a check for non-null
        // alone would pass at once; a different instance means the next level has loaded.
        Assert.True(Play(() => Gameplay.instance is { } next && next != game, 8));

        // Level 1: its road event's offer, the mission skipped with a rewarded ad.
        game = Gameplay.instance!;
        Assert.Equal(1, LevelSelection.levelNO);
        // The event may open with any of these four panels, so the test waits for whichever comes.
        Assert.True(Play(() => Shown(game.messionpanel) || Shown(game.messionpanel2) || Shown(game.licenseimage) || Shown(game.trafficjampanel), 700), $"no event: phase {game.Phase}");
        run.Run(0.5);
        // The licence and traffic jam panels have a button of their own to press before the offer
        // with Skip is reached. When neither shows, the loop clicks nothing.
        foreach (var lead in new[] { MissionScene.LicenceLabel, MissionScene.JamLabel })
        {
            if (ButtonShown(lead))
            {
                run.Host.Click(lead);
            }
        }

        Assert.True(Play(() => ButtonShown(MissionScene.SkipLabel), 5));
        Assert.True(run.Host.Click(MissionScene.SkipLabel));
        // Play notes an ad before it tests the condition, so this one is in shows although the
        // wait ends on the same pass.
        Assert.True(Play(() => network.Showing is { Format: AdFormat.Rewarded or AdFormat.RewardedInterstitial }, 5));
        // Play would not close a rewarded ad, so time is run past its full length here; the extra
        // 0.2 s keeps the click clear of the moment Close appears.
        run.Run(network.RewardedLength + 0.2);
        Assert.True(run.Host.Click(LocalAdNetwork.CloseLabel));
        run.Step(2);
        Assert.Contains(run.Engine.Ui.VisibleTexts(), t => t.Value == StartupScene.RewardText);
        Assert.Contains(run.Engine.Ui.VisibleTexts(), t => t.Value == "Mission skipped");
        Assert.True(run.Host.Click(StartupScene.ClaimLabel));
        Assert.True(Play(() => game.Phase == "driving on" && Shown(game.Bus), 5), $"no return: phase {game.Phase}");
        run.Run(2.5);
        Assert.True(run.Host.Click(MissionScene.DownLabel));
        Assert.True(Play(() => Shown(game.victory), 500), $"no victory: phase {game.Phase}");
        Assert.True(Play(() => Gameplay.instance is { } next && next != game, 8));

        // Full-screen ads came up at the level's pick, the two level-complete screens, and the
        // skip the player asked for: never over the stop, the boarding or the mission.
        string[] breaks = [$"Interstitial at {SceneNames.LevelSelection}", "Interstitial at level complete", "Interstitial at level complete"];
        // "RewardedInterstitial at ..." does not start with "Interstitial", so it is left out
        // here, and the prefix "Rewarded" below matches both rewarded formats.
        var interstitials = shows.Where(s => s.StartsWith("Interstitial", StringComparison.Ordinal)).ToList();
        Assert.Single(shows, s => s.StartsWith("Rewarded", StringComparison.Ordinal));
        if (shippedCap)
        {
            // The level's pick comes within the first 30 s: refused. What shows is the natural breaks' and the rewarded skip.
            Assert.All(interstitials, s => Assert.Equal("Interstitial at level complete", s));
            Assert.NotEmpty(interstitials);
            Assert.All(gaps.Where(g => g.Show.StartsWith("Interstitial", StringComparison.Ordinal)), g => Assert.True(g.SinceStart >= 30 && g.SinceClose >= 60, $"{g.Show} {g.SinceStart:0.0} s after start, {g.SinceClose:0.0} s after the last close"));
            // Each of the three breaks either showed or was refused. With the level's pick refused
            // and both level-complete ads shown, that is 3 - 2 = 1 refusal; any refusal elsewhere
            // would break the equality.
            Assert.Equal(network.CapRefusals, breaks.Length - interstitials.Count);
            return;
        }

        Assert.Equal(breaks, interstitials);
        // Three interstitials and the one rewarded ad.
        Assert.Equal(4, shows.Count);

        // A purchase in the garage.
        run.Engine.Store.SetInt(Game.Progress.ProgressKeys.coins, 100_000);
        run.Engine.Scenes.LoadSceneNow(SceneNames.Garage);
        run.Step(2);
        // Moves on from the first bus, so the purchase is of index 1, the one whose price the
        // expected event reads.
        garage.intence!.nextVehicle();
        Assert.True(run.Host.Click(GarageScene.BuyLabel));
        run.Step();

        var events = Events(Path.Combine(_dir, JsonLinesAnalyticsService.FolderName, JsonLinesAnalyticsService.FileName));
        // One line in the file for each event counted as sent: a lost or doubled line shows up
        // here, before the contents are compared.
        Assert.Equal(run.Engine.Services.Get<IAnalyticsService>().EventsSent, events.Count);
        string[] expected =
        [
            "screen_view name=Splash", "screen_view name=MainMenu", "screen_view name=LevelSelection", "ad_shown format=interstitial",
            "screen_view name=Gameplay", "level_start level=0", "mission_start level=0 mission=0", "puzzle_win level=First ride",
            "mission_complete level=0 mission=0", "level_complete level=0", "ad_shown format=interstitial",
            "screen_view name=Gameplay", "level_start level=1", "mission_skip level=1 mission=1", "reward_claimed tag=gameplayy",
            "level_complete level=1", "ad_shown format=interstitial", "screen_view name=Gameplay", "level_start level=2",
            "screen_view name=Garage", "bus_bought bus=1 price=" + garage.intence.vehicles[1].GetComponent<vehicleproperties>()!.Price,
        ];
        // The rewarded show is taken out because its format text may be any that begins with
        // "rewarded"; the next check makes sure there was exactly one.
        Assert.Equal(expected, events.Where(e => !e.StartsWith("ad_shown format=rewarded", StringComparison.Ordinal)).ToList());
        Assert.Single(events, e => e.StartsWith("ad_shown format=rewarded", StringComparison.Ordinal));
    }

    /// <summary>Every line of the event file as "name key=value ...".</summary>
    internal static List<string> Events(string path) =>
        [.. File.ReadAllLines(path).Select(line =>
        {
            // A line holding name "level_start" and params level "0" becomes "level_start
            // level=0", and one with empty params becomes the name alone. Parameter values have to
            // be JSON strings, since GetString throws on a number, and a blank line fails to
            // parse.
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var parameters = root.GetProperty("params").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}");
            return string.Join(' ', [root.GetProperty("name").GetString()!, .. parameters]);
        })];
}
