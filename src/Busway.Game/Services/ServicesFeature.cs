using Busway.Game.Common;
using Busway.Game.Services.Ads;
using Busway.Game.Services.Analytics;
using Busway.Game.Services.RemoteConfig;
using Busway.Game.Services.Startup;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;
using Busway.Platform.Services.Analytics;
using Busway.Platform.Services.Consent;
using Busway.Platform.Services.CrashReporting;
using Busway.Platform.Services.Dependencies;
using Busway.Platform.Services.Reachability;
using Busway.Platform.Services.RemoteConfig;

namespace Busway.Game.Services;

/// <summary>
/// The outside services and their controllers: the start-up scene (and the placeholder it moves on
/// to until the splash exists), the local services installed in the engine's registry from the
/// run's <see cref="ServicesOptions"/> (set by the launcher or a test before install), and the
/// remote flags, the reward tag and the singletons set back for each run.
/// </summary>
public sealed class ServicesFeature : IGameFeature
{
    public const string DumpSection = "services";

    /// <summary>The remote configuration shipped with the game, read as the server would be when no source is given.</summary>
    public static string BundledRemoteConfig => Path.Combine(AppContext.BaseDirectory, "Content", "Remote", "remote-config.json");

    public void RegisterScenes(SceneCatalogue catalogue)
    {
        StartupScene.Register(catalogue);
        // The placeholder is added only when the catalogue has no scene of that name yet, so one
        // registered earlier is kept.
        if (catalogue.IndexOf(SplashPlaceholderScene.Name) < 0)
        {
            SplashPlaceholderScene.Register(catalogue);
        }
    }

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var options = engine.Services.Find<ServicesOptions>() ?? engine.Services.Set(new ServicesOptions());
        var log = engine.Log;
        var dataDir = options.DataDirectory ?? (engine.Store.FilePath is { } path ? Path.GetDirectoryName(path) : null);

        if (!engine.Services.Has<BackgroundWork>())
        {
            engine.Services.Set(new BackgroundWork());
        }

        var reachability = new DeviceInternetReachability(engine.Device) { ForceOffline = options.Offline };
        engine.Services.Set(reachability);
        engine.Services.Set<IInternetReachability>(reachability);

        var source = options.RemoteConfigSource is { } given ? RemoteConfigSource.Parse(given) : RemoteConfigSource.FromFile(BundledRemoteConfig);
        var remote = new LocalRemoteConfigService(source, options.RemoteConfigTimeout, reachability, log);
        engine.Services.Set(remote);
        engine.Services.Set<IRemoteConfigService>(remote);

        var dependencies = new LocalServiceDependencies(dataDir, engine.Device.PackageId, engine.Device.Version);
        engine.Services.Set(dependencies);
        engine.Services.Set<IServiceDependencies>(dependencies);

        // The ads network: the game talks to it through IAdNetwork only, and the dump reads its
        // IAdNetworkStats; another network is swapped in here and nowhere else.
        var network = new LocalAdNetwork(engine, options, reachability, HouseAds.All);
        engine.Services.Set(network);
        engine.Services.Set<IAdNetwork>(network);
        engine.Services.Set<IAdNetworkStats>(network);

        var consent = new LocalConsentService(engine, options.Consent, dataDir);
        engine.Services.Set(consent);
        engine.Services.Set<IConsentService>(consent);

        var analytics = new JsonLinesAnalyticsService(dataDir, log);
        engine.Services.Set(analytics);
        engine.Services.Set<IAnalyticsService>(analytics);
        firebaseAnalyticsLogEvent.Service = analytics;
        firebaseAnalyticsLogEvent.Log = log;
        firebaseAnalyticsLogEvent.Consent = consent;

        // Every scene entered, so the events tell where players stop (the start-up scene itself
        // comes before the remote flags and is never counted).
        engine.Scenes.ActiveSceneChanged += scene => GameAnalytics.ScreenView(scene.Name);

        var crash = new CrashReportService(dataDir, engine.Device.Version, log, () => engine.Store.FlushAndWait());
        engine.Services.Set(crash);
        engine.Services.Set<ICrashReporter>(crash);
        if (options.CatchProcessCrashes)
        {
            crash.AttachToProcess();
        }

        crash.AnnounceEarlierReports();
        var shutdown = engine.Create("Services").AddComponent(new ServicesShutdown());
        shutdown.Owned.AddRange([crash, analytics, remote]);
        engine.RegisterDumpSection(DumpSection, () => ServicesDump.Build(engine));
    }

    public void ResetStatics()
    {
        remoteConfig.ResetFlags();
        AdmobAdManager.rewardState = string.Empty;
        AdmobAdManager.instance = null;
        CallAds.instance = null;
        AdsManager.instance = null;
        firebaseAnalyticsLogEvent.Service = null;
        firebaseAnalyticsLogEvent.Log = null;
        firebaseAnalyticsLogEvent.Consent = null;
    }
}
