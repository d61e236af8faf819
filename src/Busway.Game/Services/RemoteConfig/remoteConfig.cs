using System.Globalization;
using Busway.Platform.Core;
using Busway.Platform.Services;
using Busway.Platform.Services.CrashReporting;
using Busway.Platform.Services.Dependencies;
using Busway.Platform.Services.RemoteConfig;
using Busway.Platform.Threading;
using Busway.Platform.UI;

namespace Busway.Game.Services.RemoteConfig;

/// <summary>
/// The start-up scene's remote configuration: dependency check, in-app defaults, a fetch with no
/// caching, activation, and the copy of every remote key into the static remote flags that the
/// ad placements read for the rest of the run. Once the fetch is handled it starts the ads.
/// </summary>
public sealed class remoteConfig : Behaviour
{
    public const string DependencyFailedFormat = "Could not resolve all Firebase dependencies: {0}";

    // ---- remote flags: false (0.0) until activated, for the whole run ----

    public static bool isRemoteConfig;
    public static bool dataFetched;
    public static bool StopShowingAllAds;
    public static double versionToStopAds;
    public static bool interstitial_GarageSelect;
    public static bool interstitial_LevelComplete;
    public static bool interstitial_LevelSelection;
    public static bool interstitial_PauseHome;
    public static bool interstitial_Restart;
    public static bool interstitial_Pauseresume;
    public static bool interstitial_minigamecomplete;
    public static bool interstitial_AcceptmisionMinigame;
    public static bool interstitial_PickPassgner_inter;
    public static bool interstitial_Profile_save;
    public static bool topbaner_MainMEnu;
    public static bool topbanner_Gmaplay;
    public static bool ShowEvents;

    /// <summary>The start-up screen's status line; hidden once the fetch has been handled.</summary>
    public Text? fetchText;

    /// <summary>The ad manager of the same scene.</summary>
    public IRemoteStartedAds? ads;

    /// <summary>Every remote key with its in-app default, in the order they are read after activation.</summary>
    public static IReadOnlyList<(string Key, object Default)> Keys { get; } =
    [
        ("StopShowingAllAds", false),
        ("versionToStopAds", 1.0),
        ("interstitial_GarageSelect", true),
        ("interstitial_LevelComplete", true),
        ("interstitial_LevelSelection", true),
        ("interstitial_PauseHome", true),
        ("interstitial_Restart", true),
        ("topbaner_MainMEnu", true),
        ("topbanner_Gmaplay", true),
        ("interstitial_Pauseresume", true),
        ("interstitial_minigamecomplete", true),
        ("interstitial_AcceptmisionMinigame", true),
        ("interstitial_PickPassgner_inter", true),
        ("interstitial_Profile_save", true),
        ("ShowEvents", true),
    ];

    private IRemoteConfigService? _service;
    private MainThreadQueue? _queue;
    private BackgroundWork? _work;

    /// <summary>Puts every flag back to its start value (a fresh run).</summary>
    public static void ResetFlags()
    {
        isRemoteConfig = false;
        dataFetched = false;
        StopShowingAllAds = false;
        versionToStopAds = 0.0;
        interstitial_GarageSelect = false;
        interstitial_LevelComplete = false;
        interstitial_LevelSelection = false;
        interstitial_PauseHome = false;
        interstitial_Restart = false;
        interstitial_Pauseresume = false;
        interstitial_minigamecomplete = false;
        interstitial_AcceptmisionMinigame = false;
        interstitial_PickPassgner_inter = false;
        interstitial_Profile_save = false;
        topbaner_MainMEnu = false;
        topbanner_Gmaplay = false;
        ShowEvents = false;
    }

    /// <summary>The flag of a placement key (exact, case-sensitive); null for a key that is not one.</summary>
    public static bool? PlacementFlag(string key) => key switch
    {
        "interstitial_LevelComplete" => interstitial_LevelComplete,
        "interstitial_GarageSelect" => interstitial_GarageSelect,
        "interstitial_LevelSelection" => interstitial_LevelSelection,
        "interstitial_PauseHome" => interstitial_PauseHome,
        "interstitial_Restart" => interstitial_Restart,
        "interstitial_Pauseresume" => interstitial_Pauseresume,
        "interstitial_minigamecomplete" => interstitial_minigamecomplete,
        "interstitial_AcceptmisionMinigame" => interstitial_AcceptmisionMinigame,
        "interstitial_PickPassgner_inter" => interstitial_PickPassgner_inter,
        "interstitial_Profile_save" => interstitial_Profile_save,
        _ => null,
    };

    protected override void OnCreate()
    {
        var dependencies = Engine.Services.Get<IServiceDependencies>();
        var crash = Engine.Services.Find<ICrashReporter>();
        // Looked up here: the registry belongs to the main thread, the continuation below does not.
        _service = Engine.Services.Get<IRemoteConfigService>();
        _queue = Engine.MainThread;
        _work = Engine.Services.Find<BackgroundWork>();
        var log = Engine.Log;
        var queue = _queue;
        var work = _work;
        work?.Begin();

        // A plain continuation: it runs on a worker thread and only logs, makes the app instance,
        // asks for the defaults and sets the crash switch.
        dependencies.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.Other(task.Exception?.GetBaseException().Message ?? "the check did not finish");
            if (status.IsAvailable)
            {
                _ = dependencies.DefaultInstance;
                initializeFirebaseRemoteConfig();
                if (crash is not null)
                {
                    crash.ReportUncaughtExceptionsAsFatal = true;
                }
            }
            else
            {
                log.Error(string.Format(CultureInfo.InvariantCulture, DependencyFailedFormat, status));
                // Nothing else would leave the start-up screen: take the fetch-failure path, so the
                // ads start and their initialization moves on to the next scene.
                queue.Post(DependenciesUnavailable);
            }

            log.Info("Firebase Dependencies Checked");
            work?.End();
        }, TaskScheduler.Default);
    }

    /// <summary>Registers the in-app defaults; once the service has them, the fetch starts on the main thread.</summary>
    public void initializeFirebaseRemoteConfig()
    {
        Engine.Log.Info("Intializing Remote Config");
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in Keys)
        {
            defaults[key] = value;
        }

        _service ??= Engine.Services.Get<IRemoteConfigService>();
        _service.SetDefaultsAsync(defaults).ContinueOnMainThread(_queue!, _work, _ =>
        {
            Engine.Log.Info("RemoteConfig configured and ready!");
            isRemoteConfig = true;
            FetchDataAsync();
        });
    }

    public Task FetchDataAsync()
    {
        _queue ??= Engine.MainThread;
        Engine.Log.Info("Fetching data...");
        _service ??= Engine.Services.Get<IRemoteConfigService>();
        var fetch = _service.FetchAsync(TimeSpan.Zero);
        var done = new TaskCompletionSource();
        fetch.ContinueOnMainThread(_queue!, _work, t =>
        {
            try
            {
                FetchComplete(t);
            }
            finally
            {
                done.TrySetResult();
            }
        });
        return done.Task;
    }

    public void FetchComplete(Task fetchTask)
    {
        _service ??= Engine.Services.Get<IRemoteConfigService>();
        var info = _service.Info;
        if (info.LastFetchStatus == LastFetchStatus.Success)
        {
            _service.ActivateAsync().ContinueOnMainThread(_queue!, _work, _ => Activated(info));
            return;
        }

        var message = string.Format(CultureInfo.InvariantCulture, "{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", info.LastFetchStatus);
        Engine.Log.Error(message);
        if (fetchText is not null)
        {
            fetchText.Value = message;
        }

        ads?.InitAds();
        HideFetchText();
    }

    private void Activated(ConfigFetchInfo info)
    {
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.", info.FetchTime));
        if (fetchText is not null)
        {
            fetchText.Value = "Loading Scene";
        }

        dataFetched = true;
        var s = _service!;
        StopShowingAllAds = s.GetValue("StopShowingAllAds").BooleanValue;
        versionToStopAds = s.GetValue("versionToStopAds").DoubleValue;
        interstitial_GarageSelect = s.GetValue("interstitial_GarageSelect").BooleanValue;
        interstitial_LevelComplete = s.GetValue("interstitial_LevelComplete").BooleanValue;
        interstitial_LevelSelection = s.GetValue("interstitial_LevelSelection").BooleanValue;
        interstitial_PauseHome = s.GetValue("interstitial_PauseHome").BooleanValue;
        interstitial_Restart = s.GetValue("interstitial_Restart").BooleanValue;
        topbaner_MainMEnu = s.GetValue("topbaner_MainMEnu").BooleanValue;
        topbanner_Gmaplay = s.GetValue("topbanner_Gmaplay").BooleanValue;
        interstitial_Pauseresume = s.GetValue("interstitial_Pauseresume").BooleanValue;
        interstitial_minigamecomplete = s.GetValue("interstitial_minigamecomplete").BooleanValue;
        interstitial_AcceptmisionMinigame = s.GetValue("interstitial_AcceptmisionMinigame").BooleanValue;
        interstitial_PickPassgner_inter = s.GetValue("interstitial_PickPassgner_inter").BooleanValue;
        interstitial_Profile_save = s.GetValue("interstitial_Profile_save").BooleanValue;
        ShowEvents = s.GetValue("ShowEvents").BooleanValue;

        // InitAds reads the version stop, so it comes after the flags.
        if (ads is not null)
        {
            ads.InitAds();

            // The fetch can finish after its scene was left; the ad manager's own wait still runs.
            if (SceneObject.ActiveInHierarchy)
            {
                StartSequence(ads.LoadNextScene());
            }
        }

        HideFetchText();
    }

    private void DependenciesUnavailable()
    {
        ads?.InitAds();
        HideFetchText();
    }

    private void HideFetchText() => fetchText?.SceneObject.SetActive(false);
}
