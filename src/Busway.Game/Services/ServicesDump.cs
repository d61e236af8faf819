/*
 * Builds a JSON snapshot of the service state, so a script can check a flow from outside the game.
 * ServicesFeature registers Build as a callback, and each call makes a new tree from the values of
 * that moment. Build copies the static remote flags first, then adds a block for each service it
 * finds in the engine's registry. Ads fills the ad block in two stages: figures from the network,
 * then the state of the current ad manager, with Banners and Interstitials each turning one of the
 * manager's lists into an array. The code assigns nothing to the state it reads.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Busway.Game.Services.Ads;
using Busway.Game.Services.RemoteConfig;
using Busway.Platform.Hosting;
using Busway.Platform.Services.Ads;
using Busway.Platform.Services.Analytics;
using Busway.Platform.Services.Consent;
using Busway.Platform.Services.CrashReporting;
using Busway.Platform.Services.RemoteConfig;

namespace Busway.Game.Services;

/// <summary>The "services" section of the state dump: every flag and ad state a script checks a flow by.</summary>
public static class ServicesDump
{
    /// <summary>
    /// Services are looked up with Find and skipped when absent, so a run with only some of them
    /// installed still gives a dump. A reader must therefore take a missing "consent", "analytics"
    /// or "crashReporting" block as a service not found, while "remote" and "ads" are present in
    /// every result.
    /// </summary>
    public static JsonObject Build(Engine engine)
    {
        // The keys are typed out by hand, so renaming a flag does not rename its key, and a new
        // flag shows up only once it is added here. The values need reading together: before
        // activation versionToStopAds is 0 and the placement flags are false, though their in-app
        // defaults are 1 and true. A false placement flag thus means "switched off" only when
        // dataFetched is true. After a failed fetch isRemoteConfig can be true with dataFetched
        // still false.
        var flags = new JsonObject
        {
            ["isRemoteConfig"] = remoteConfig.isRemoteConfig,
            ["dataFetched"] = remoteConfig.dataFetched,
            ["StopShowingAllAds"] = remoteConfig.StopShowingAllAds,
            ["versionToStopAds"] = remoteConfig.versionToStopAds,
            ["interstitial_GarageSelect"] = remoteConfig.interstitial_GarageSelect,
            ["interstitial_LevelComplete"] = remoteConfig.interstitial_LevelComplete,
            ["interstitial_LevelSelection"] = remoteConfig.interstitial_LevelSelection,
            ["interstitial_PauseHome"] = remoteConfig.interstitial_PauseHome,
            ["interstitial_Restart"] = remoteConfig.interstitial_Restart,
            ["interstitial_Pauseresume"] = remoteConfig.interstitial_Pauseresume,
            ["interstitial_minigamecomplete"] = remoteConfig.interstitial_minigamecomplete,
            ["interstitial_AcceptmisionMinigame"] = remoteConfig.interstitial_AcceptmisionMinigame,
            ["interstitial_PickPassgner_inter"] = remoteConfig.interstitial_PickPassgner_inter,
            ["interstitial_Profile_save"] = remoteConfig.interstitial_Profile_save,
            ["topbaner_MainMEnu"] = remoteConfig.topbaner_MainMEnu,
            ["topbanner_Gmaplay"] = remoteConfig.topbanner_Gmaplay,
            ["ShowEvents"] = remoteConfig.ShowEvents,
        };
        var remote = new JsonObject { ["flags"] = flags };
        if (engine.Services.Find<IRemoteConfigService>() is { } service)
        {
            var info = service.Info;
            remote["fetchStatus"] = info.LastFetchStatus.ToString();
            // The round-trip format under the invariant culture gives the same text on every
            // machine, whatever its regional settings.
            remote["fetchTime"] = info.FetchTime.ToString("O", CultureInfo.InvariantCulture);
        }

        var section = new JsonObject
        {
            ["remote"] = remote,
            ["rewardState"] = AdmobAdManager.rewardState,
            ["timeScale"] = engine.Clock.TimeScale,
        };

        if (engine.Services.Find<IConsentService>() is { } consent)
        {
            section["consent"] = new JsonObject
            {
                ["status"] = consent.ConsentStatus.ToString(),
                ["decision"] = consent.Decision,
                ["formShowing"] = consent.IsFormShowing,
            };
        }

        section["ads"] = Ads(engine);
        if (engine.Services.Find<IAnalyticsService>() is { } analytics)
        {
            section["analytics"] = new JsonObject { ["eventsSent"] = analytics.EventsSent };
        }

        if (engine.Services.Find<ICrashReporter>() is { } crash)
        {
            section["crashReporting"] = new JsonObject { ["reportUncaughtExceptionsAsFatal"] = crash.ReportUncaughtExceptionsAsFatal };
        }

        return section;
    }

    /// <summary>
    /// Network figures go in before the manager is looked up, so they are still reported when there
    /// is no manager, as after ResetStatics. With neither present the result is an empty object,
    /// not null.
    /// </summary>
    private static JsonObject Ads(Engine engine)
    {
        var ads = new JsonObject();
        if (engine.Services.Find<IAdNetworkStats>() is { } network)
        {
            AddNetwork(ads, network);
        }

        if (AdmobAdManager.instance is not { } m)
        {
            return ads;
        }

        ads["isAdmobIntiaalized"] = m.isAdmobIntiaalized;
        ads["stopShowingAds"] = m.stopShowingAds;
        ads["nextSceneName"] = m.nextSceneName;
        ads["nextSceneLoads"] = m.NextSceneLoads;
        ads["currentTimeScale"] = m.currentTimeScale;
        ads["banners"] = Banners(m);
        ads["interstitials"] = Interstitials(m);
        // Without a placement facade this stores a JSON null: the key stays, which tells "no
        // facade" apart from a count of 0.
        ads["interCount"] = CallAds.instance?.InterCount;
        // Two separate questions: an ad can be held and still refuse to show. With no ad held,
        // canShow falls back to false.
        ads["rewarded"] = new JsonObject
        {
            ["held"] = m._rewardedAd is not null,
            ["canShow"] = m._rewardedAd?.CanShowAd() ?? false,
        };
        ads["rewardedInterstitial"] = new JsonObject
        {
            ["isLoading"] = m.isLoadingRewardedINtersitialAd,
            ["isLoaded"] = m.isLoadedRewardedIntersitialAd,
            ["retryAttemptRewarded"] = m.retryAttemptRewarded,
        };
        ads["appOpen"] = new JsonObject
        {
            ["isloadingAppOpen"] = m.isloadingAppOpen,
            ["appOPenLoaded"] = m.appOPenLoaded,
            ["wentToBackground"] = m.wentToBackground,
        };
        // A panel that was never assigned reads as false, the same as a hidden one.
        ads["panels"] = new JsonObject
        {
            ["loadingAdPanel"] = m.loadingAdPanel?.ActiveSelf ?? false,
            ["rewardGarentedPanel"] = m.rewardGarentedPanel?.ActiveSelf ?? false,
            ["failToLoadAdPanel"] = m.failToLoadAdPanel?.ActiveSelf ?? false,
            ["blackScreen"] = m.blackScreen?.ActiveSelf ?? false,
        };
        return ads;
    }

    private static void AddNetwork(JsonObject ads, IAdNetworkStats network)
    {
        ads["networkReady"] = network.IsInitialized;
        // Null when no ad is on screen; the key is written either way.
        ads["showing"] = network.Showing?.Format.ToString();
        // Two decimals keep the dump readable: 3.14159 is written as 3.14.
        ads["showingSecondsLeft"] = Math.Round(network.ShowingSecondsLeft, 2);
        ads["requests"] = network.Requests;
        ads["impressions"] = network.Impressions;
        ads["frequencyCap"] = network.FrequencyCap;
        ads["startupQuiet"] = network.StartupQuiet;
        ads["capRefusals"] = network.CapRefusals;
        ads["heldBack"] = network.HeldBackBy(AdFormat.Interstitial);
    }

    /// <summary>
    /// The slots in banner and the views in _bannerView are matched by index. The slot list sets
    /// the length of the result, since a slot exists from configuration on, whether or not it has a
    /// view.
    /// </summary>
    private static JsonArray Banners(AdmobAdManager m)
    {
        var banners = new JsonArray();
        for (var i = 0; i < m.banner.Count; i++)
        {
            var slot = m.banner[i];
            // The view list can be shorter than the slot list, so the index is checked first. With
            // four slots and one view, slots 1 to 3 get null here and report onScreen as false.
            var view = i < m._bannerView.Count ? m._bannerView[i] : null;
            // The cast picks the JsonArray.Add overload that takes a node; without it the generic
            // Add would be chosen.
            banners.Add((JsonNode)new JsonObject
            {
                ["index"] = i,
                ["position"] = slot.BannerPosition.ToString(),
                ["bannerLoaded"] = slot.bannerLoaded,
                ["isAlreadyShowing"] = slot.isAlreadyShowing,
                ["onScreen"] = view?.IsOnScreen ?? false,
                ["retryAttempted"] = slot.retryAttempted,
            });
        }

        return banners;
    }

    private static JsonArray Interstitials(AdmobAdManager m)
    {
        var inters = new JsonArray();
        // The index written is the position in interstitialBools, so a script can follow one slot
        // from dump to dump as long as the list keeps its order.
        for (var i = 0; i < m.interstitialBools.Count; i++)
        {
            var r = m.interstitialBools[i];
            inters.Add((JsonNode)new JsonObject
            {
                ["index"] = i,
                ["isLoaded"] = r.isLoaded,
                ["isLoading"] = r.isLoading,
                ["held"] = r._interstitialAd is not null,
            });
        }

        return inters;
    }
}
