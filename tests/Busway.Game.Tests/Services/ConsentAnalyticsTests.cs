/*
 * Follows the consent form and the analytics gate through complete start-ups of the game. Events
 * go out once the remote configuration has switched them on and consent allows it; an event logged
 * before that is dropped, not kept for later. Tests that look at stored consent or at the event
 * file give their runs a scratch folder, and a second run on the same folder acts as the next
 * start of the game. The remote flags are static, so these tests share a collection with the other
 * service tests and do not run beside them.
 */
using System.Text.Json;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Game.Services.Analytics;
using Busway.Game.Services.RemoteConfig;
using Busway.Game.Services.Startup;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services;
using Busway.Platform.Services.Analytics;
using Busway.Platform.Services.Consent;

namespace Busway.Game.Tests.Services;

/// <summary>The consent controller's branches and the analytics entry point's gate and wire form.</summary>
[Collection(ServicesCollection.Name)]
public sealed class ConsentAnalyticsTests : IDisposable
{
    /// <summary>
    /// A new folder per test case, so the first run in it finds no earlier answer and no earlier
    /// events.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-events-").FullName;

    /// <summary>
    /// xUnit calls this after the test method has returned, when the runs declared with using are
    /// already disposed and no longer work in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_first_start_shows_the_form_and_logs_after_it_closes_a_later_start_only_logs()
    {
        // The block ends the first run before the next one starts on the same folder, as quitting
        // the game would.
        using (var run = new StartupRun(new ServicesOptions { DataDirectory = _dir }))
        {
            Assert.True(run.RunUntil(() => run.Engine.Services.Get<IConsentService>().IsFormShowing, 5));
            // Despite its wording, the line is written once the consent step is over: not while
            // the form is open, but after it closes, and also on a later start that shows no form.
            Assert.False(run.Logged("Consent form Required"));
            // The form does not hold the ads back.
            Assert.True(run.RunUntil(() => run.Ads.isAdmobIntiaalized, 5));
            Assert.True(run.Host.Click(LocalConsentService.AcceptLabel));
            run.Step(2);
            Assert.True(run.Logged("Consent form Required"));
        }

        using (var run = new StartupRun(new ServicesOptions { DataDirectory = _dir }))
        {
            Assert.True(run.RunUntil(() => run.Logged("Consent form Required"), 5));
            // The answer was read back from the folder, so the status is already settled without a
            // click.
            Assert.Equal(ConsentStatus.Obtained, run.Engine.Services.Get<IConsentService>().ConsentStatus);
            Assert.False(run.Engine.Services.Get<IConsentService>().IsFormShowing);
        }
    }

    /// <summary>
    /// Declining must let the game go on just as accepting does; the answer matters for the events,
    /// not for leaving the start-up screen.
    /// </summary>
    [Theory]
    [InlineData(LocalConsentService.AcceptLabel)]
    [InlineData(LocalConsentService.DeclineLabel)]
    public void On_a_first_start_the_form_is_answered_over_the_start_up_screen_and_only_then_the_splash_comes(string answer)
    {
        using var run = new StartupRun(new ServicesOptions { DataDirectory = _dir });
        var consent = run.Engine.Services.Get<IConsentService>();
        Assert.True(run.RunUntil(() => consent.IsFormShowing, 5));
        Assert.True(run.RunUntil(() => run.Ads.isAdmobIntiaalized, 5));

        // Well past the four seconds after the ads started: start-up waits for the answer.
        run.Run(10);
        Assert.Equal(StartupScene.Name, run.ActiveScene);
        Assert.Equal(0, run.Ads.NextSceneLoads);
        Assert.True(consent.IsFormShowing);

        Assert.True(run.Host.Click(answer));
        // Half a second is enough because the other conditions were met long ago, and the answer
        // was the last thing start-up waited for.
        Assert.True(run.RunUntil(() => run.ActiveScene == SceneNames.Splash, 0.5), $"still in {run.ActiveScene}");
        Assert.False(consent.IsFormShowing);
        // A further second would expose a second load of the next scene.
        run.Run(1);
        Assert.Equal(1, run.Ads.NextSceneLoads);
    }

    [Fact]
    public void A_consent_error_is_logged_and_no_form_follows()
    {
        using var run = new StartupRun(new ServicesOptions { Consent = ConsentMode.Error });
        // Matches just the start of the message, since the rest depends on the error.
        Assert.True(run.RunUntil(() => run.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("Consent information could not be updated", StringComparison.Ordinal)), 5));
        run.Run(1);
        Assert.False(run.Logged("Consent form Required"));
    }

    [Fact]
    public void Events_are_dropped_until_activation_and_then_go_out_as_text_pairs()
    {
        using var run = new StartupRun(new ServicesOptions { DataDirectory = _dir, Consent = ConsentMode.NotRequired });
        var service = run.Engine.Services.Get<IAnalyticsService>();
        // Sent before the gate opens. It must be lost for good, which the total of 3 further down
        // confirms.
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.LevelStart);
        Assert.Equal(0, service.EventsSent);

        Assert.True(run.RunUntil(() => remoteConfig.ShowEvents, 5));
        // The count of lines so far is also the index of the next one, so the event's own line can
        // be looked up directly.
        var before = run.Lines.Count;
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.LevelStart);
        Assert.Equal(GameEvents.LevelStart, run.Lines[before].Text);
        before = run.Lines.Count;
        // An event that comes with a dictionary, even an empty one, writes no log line, but it is
        // still sent.
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.RewardClaimed, new Dictionary<string, object>());
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.BusBought, new Dictionary<string, object> { ["coins"] = 500, ["bus"] = "Bus 2", ["share"] = 0.5 });
        Assert.Equal(before, run.Lines.Count);
        Assert.Equal(3, service.EventsSent);

        // The service appends one JSON object per line, so the last line is the purchase and the
        // one before it the claim with no parameters.
        var lines = File.ReadAllLines(Path.Combine(_dir, JsonLinesAnalyticsService.FolderName, JsonLinesAnalyticsService.FileName));
        using var bought = JsonDocument.Parse(lines[^1]);
        var p = bought.RootElement.GetProperty("params");
        // GetString throws on a JSON number, so this also proves that 500 and 0.5 were written as
        // text, the latter with a point whatever the machine's culture.
        Assert.Equal(("500", "Bus 2", "0.5"), (p.GetProperty("coins").GetString(), p.GetProperty("bus").GetString(), p.GetProperty("share").GetString()));
        using var empty = JsonDocument.Parse(lines[^2]);
        Assert.Empty(empty.RootElement.GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void A_failed_fetch_keeps_events_off_for_the_run()
    {
        using var run = new StartupRun(new ServicesOptions { Offline = true, RemoteConfigSource = "http://127.0.0.1:9/config.json", Consent = ConsentMode.NotRequired });
        // Waits until the ads have started, to show that the rest of start-up goes on although
        // events stay off.
        Assert.True(run.RunUntil(() => run.Ads.isAdmobIntiaalized, 10));
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.PuzzleWin, new Dictionary<string, object> { ["level"] = 1 });
        Assert.Equal(0, run.Engine.Services.Get<IAnalyticsService>().EventsSent);
    }

    [Theory]
    [InlineData(LocalConsentService.AcceptLabel, true)]
    [InlineData(LocalConsentService.DeclineLabel, false)]
    public void Events_wait_for_the_consent_form_and_go_out_only_when_it_was_accepted(string answer, bool sent)
    {
        using var run = new StartupRun(new ServicesOptions { DataDirectory = _dir });
        var analytics = run.Engine.Services.Get<IAnalyticsService>();
        // Waits for the remote gate to be open as well, so the unanswered form is the one thing
        // left that can hold the event back.
        Assert.True(run.RunUntil(() => remoteConfig.ShowEvents && run.Engine.Services.Get<IConsentService>().IsFormShowing, 5));
        GameAnalytics.LevelStart(0);
        Assert.Equal(0, analytics.EventsSent);

        Assert.True(run.Host.Click(answer));
        Assert.True(run.RunUntil(() => run.ActiveScene == SceneNames.Splash, 10));
        GameAnalytics.LevelStart(0);
        // An accepted form gives 2 and not 3: the level start logged while the form was open is
        // not sent afterwards.
        Assert.Equal(sent ? 2 : 0, analytics.EventsSent); // the splash's screen view and the level start
    }

    [Fact]
    public void A_puzzle_that_fails_or_runs_out_of_time_sends_its_event_once()
    {
        using var run = new StartupRun(new ServicesOptions { DataDirectory = _dir, Consent = ConsentMode.NotRequired });
        Assert.True(run.RunUntil(() => remoteConfig.ShowEvents, 5));

        // The puzzle as a game of its own, as --puzzle runs it.
        run.Engine.Scenes.Catalogue = Game.Puzzle.PuzzleFeature.CreateBuildList(run.Engine.Log);
        Assert.NotNull(run.Engine.Scenes.LoadSceneNow("level-01"));
        run.Step(2);
        var failing = run.Engine.FindObjectOfType<PuzzleLevel>()!;
        // Shown twice with a step between, as when a failed level asks for its panel again; the
        // event must go out for the first alone.
        failing.Grid.ShowFailPanel();
        run.Step();
        failing.Grid.ShowFailPanel();
        Assert.NotNull(run.Engine.Scenes.LoadSceneNow("level-02"));
        run.Step(2);
        var timed = run.Engine.FindObjectOfType<PuzzleLevel>()!;
        // The level's countdown has to run out by itself, hence the long limit. The extra second
        // after it gives a repeated event time to appear.
        Assert.True(run.RunUntil(() => timed.Timer.IsTimedOut, 400));
        run.Run(1);

        var events = NaturalBreakTests.Events(Path.Combine(_dir, JsonLinesAnalyticsService.FolderName, JsonLinesAnalyticsService.FileName));
        // Compares the full list in order, so a duplicate, a missing screen view or an event under
        // the wrong level would fail it.
        Assert.Equal(
            ["screen_view name=level-01", $"puzzle_fail level={failing.LevelName}", "screen_view name=level-02", $"puzzle_timeout level={timed.LevelName}"],
            events);
    }
}
