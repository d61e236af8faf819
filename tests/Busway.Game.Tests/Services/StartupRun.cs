using Busway.Game.Services.Ads;
using Busway.Game.Services.Startup;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Services;

namespace Busway.Game.Tests.Services;

/// <summary>Tests that touch the services' statics (remote flags, the ad manager's instance) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesCollection
{
    public const string Name = "Game services statics";
}

/// <summary>
/// One run of the game on a headless host from the start-up scene, with the given service
/// switches. Frames wait for the services' worker threads, as the headless game does.
/// </summary>
public sealed class StartupRun : IDisposable
{
    private readonly CaptureLogSink _capture = new();
    private readonly BackgroundWork _work = new();

    public StartupRun(ServicesOptions? options = null, string version = "1.0.0", ulong seed = 1, string? scene = StartupScene.Name)
    {
        var log = new Log();
        log.AddSink(_capture);
        Host = new HeadlessHost(new EngineOptions { Log = log, Catalogue = GameCatalogue.Create(), Version = version, Seed = seed });
        Engine.Services.Set(_work);
        Engine.Services.Set(options ?? new ServicesOptions { Consent = ConsentMode.NotRequired });
        GameCatalogue.Install(Engine);
        if (scene is not null)
        {
            Assert.NotNull(Engine.Scenes.LoadSceneNow(scene));
        }
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public AdmobAdManager Ads => AdmobAdManager.instance ?? throw new InvalidOperationException("no ad manager");

    public IReadOnlyList<LogLine> Lines => _capture.Lines;

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    public double Now => Engine.Clock.RealTimeAsDouble;

    public void Dispose() => Host.Dispose();

    public void Step(int frames = 1) => ServiceFrames.Step(Host, _work, frames);

    public void Run(double seconds) => Step(Host.FramesFor(seconds));

    public bool RunUntil(Func<bool> condition, double seconds) => ServiceFrames.RunUntil(Host, _work, condition, seconds);

    public bool Logged(string text) => Lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public int IndexOf(string text)
    {
        var lines = Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Text.StartsWith(text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Runs until the ads are up and every first load has answered (a few seconds).</summary>
    public void StartAds()
    {
        Assert.True(RunUntil(() => AdmobAdManager.instance is { isAdmobIntiaalized: true }, 10), "the ads never started");
        Run(2.5);
    }
}
