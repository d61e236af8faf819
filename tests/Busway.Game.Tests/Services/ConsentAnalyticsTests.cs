/*
 * Drives headless runs of the game through StartupRun to check what consent and the remote flags
 * hold back. The consent tests step frames until the form shows, click an answer on the host, then
 * look at the log, the active scene and the ad manager's counters. The analytics tests raise
 * events through the static entry point, then compare the service's count with the log and the
 * written file. Runs given the same data folder share stored state, which is how a later start is
 * played. The flags and the ad manager are static, so the class joins the collection that turns
 * parallel running off.
 */
using System.Text.Json;
using Busway.Game.Flow;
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
    /// xUnit builds a new instance for each test, so no consent answer or event file carries over
    /// between tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-events-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_first_start_shows_the_form_and_logs_after_it_closes_a_later_start_only_logs()
    {
        // The block ends the first run before the second one opens the same folder.
        using (var run = new StartupRun(new ServicesOptions { DataDirectory = _dir }))
        {
            Assert.True(run.RunUntil(() => run.Engine.Services.Get<IConsentService>().IsFormShowing, 5));
            Assert.False(run.Logged("Consent form Required"));
            // The form does not hold the ads back.
            Assert.True(run.RunUntil(() => run.Ads.isAdmobIntiaalized, 5));
            Assert.True(run.Host.Click(LocalConsentService.AcceptLabel));
            run.Step(2);
            Assert.True(run.Logged("Consent form Required"));
        }

        // Same folder, new run: the stored answer gives Obtained at once, so the log line comes
        // without a form.
        using (var run = new StartupRun(new ServicesOptions { DataDirectory = _dir }))
        {
            Assert.True(run.RunUntil(() => run.Logged("Consent form Required"), 5));
            Assert.Equal(ConsentStatus.Obtained, run.Engine.Services.Get<IConsentService>().ConsentStatus);
            Assert.False(run.Engine.Services.Get<IConsentService>().IsFormShowing);
        }
    }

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
        // Half a second is far less than the four-second wait, so this passes only if that wait
        // ran out behind the form and does not start again on the answer.
        Assert.True(run.RunUntil(() => run.ActiveScene == SceneNames.Splash, 0.5), $"still in {run.ActiveScene}");
        Assert.False(consent.IsFormShowing);
        run.Run(1);
        Assert.Equal(1, run.Ads.NextSceneLoads);
    }

    [Fact]
    public void A_consent_error_is_logged_and_no_form_follows()
    {
        using var run = new StartupRun(new ServicesOptions { Consent = ConsentMode.Error });
        Assert.True(run.RunUntil(() => run.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("Consent information could not be updated", StringComparison.Ordinal)), 5));
        // One more second gives a form that wrongly followed the error time to leave its log line.
        run.Run(1);
        Assert.False(run.Logged("Consent form Required"));
    }

    [Fact]
    public void Events_are_dropped_until_activation_and_then_go_out_as_text_pairs()
    {
        using var run = new StartupRun(new ServicesOptions { DataDirectory = _dir, Consent = ConsentMode.NotRequired });
        var service = run.Engine.Services.Get<IAnalyticsService>();
        // This event is dropped, not queued: the total of 3 further down leaves it out.
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.LevelStart);
        Assert.Equal(0, service.EventsSent);

        Assert.True(run.RunUntil(() => remoteConfig.ShowEvents, 5));
        // The line count is also the index of the next line to be logged, so Lines[before] is what
        // the call itself wrote.
        var before = run.Lines.Count;
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.LevelStart);
        Assert.Equal(GameEvents.LevelStart, run.Lines[before].Text);
        before = run.Lines.Count;
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.RewardClaimed, new Dictionary<string, object>());
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.BusBought, new Dictionary<string, object> { ["coins"] = 500, ["bus"] = "Bus 2", ["share"] = 0.5 });
        // Only the call without a dictionary echoes its name to the log; passing one, even an
        // empty one, adds no line.
        Assert.Equal(before, run.Lines.Count);
        Assert.Equal(3, service.EventsSent);

        // Read while the run is still alive, so each event must reach the file without waiting for
        // shutdown. The last line is BusBought and the one before it RewardClaimed.
        var lines = File.ReadAllLines(Path.Combine(_dir, JsonLinesAnalyticsService.FolderName, JsonLinesAnalyticsService.FileName));
        using var bought = JsonDocument.Parse(lines[^1]);
        var p = bought.RootElement.GetProperty("params");
        // GetString throws on a JSON number, so this proves that 500 and 0.5 were written as text.
        Assert.Equal(("500", "Bus 2", "0.5"), (p.GetProperty("coins").GetString(), p.GetProperty("bus").GetString(), p.GetProperty("share").GetString()));
        using var empty = JsonDocument.Parse(lines[^2]);
        Assert.Empty(empty.RootElement.GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void A_failed_fetch_keeps_events_off_for_the_run()
    {
        using var run = new StartupRun(new ServicesOptions { Offline = true, RemoteConfigSource = "http://127.0.0.1:9/config.json", Consent = ConsentMode.NotRequired });
        // Waits on the ads because they start without a successful fetch, while ShowEvents would
        // never turn true here.
        Assert.True(run.RunUntil(() => run.Ads.isAdmobIntiaalized, 10));
        firebaseAnalyticsLogEvent.LogEvent(GameEvents.PuzzleWin, new Dictionary<string, object> { ["level"] = 1 });
        Assert.Equal(0, run.Engine.Services.Get<IAnalyticsService>().EventsSent);
    }
}
