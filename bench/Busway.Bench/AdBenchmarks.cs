using BenchmarkDotNet.Attributes;
using Busway.Game;
using Busway.Game.Services.Ads;
using Busway.Game.Services.Startup;
using Busway.Platform.Hosting;
using Busway.Platform.Services;
using Busway.Platform.Services.Ads;

namespace Busway.Bench;

/// <summary>
/// What the ads cost the engine per frame (update, the network's countdown, UI layout): the
/// placeholder screen bare, with the four banner slots up, and with a rewarded "video" running.
/// Target: under 0.2 ms above the bare frame. Also the whole start-up chain in frames, which
/// shows the services never stall the main thread (the waits are the chain's own 4 s).
/// </summary>
[MemoryDiagnoser]
public class AdBenchmarks
{
    private Engine _bare = null!;
    private Engine _banners = null!;
    private Engine _overlay = null!;

    public enum Scene
    {
        Bare,
        FourBanners,
        RewardedOverlay,
    }

    [GlobalSetup]
    public void Setup()
    {
        _bare = Started();
        _banners = Started();
        foreach (var i in new[] { 0, 1, 2, 3 })
        {
            AdmobAdManager.instance!.showBannerAd(i);
        }

        Frames(_banners, 30);
        _overlay = Started();
        var network = _overlay.Services.Get<LocalAdNetwork>();
        network.RewardedLength = 1e9;
        AdmobAdManager.instance!.ShowRewardedVideoAd();
        Frames(_overlay, 200);
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => _bare.Frame(1 / 60.0);

    [Benchmark]
    public void FourBannersFrame() => _banners.Frame(1 / 60.0);

    [Benchmark]
    public void RewardedOverlayFrame() => _overlay.Frame(1 / 60.0);

    /// <summary>A fresh engine from the start-up scene to the next scene (4 s of frames at 60 per second).</summary>
    [Benchmark]
    public int StartupChainToNextScene()
    {
        var engine = Fresh();
        var frames = 0;
        while (engine.Scenes.ActiveScene.Name != StartupScene.NextSceneName && frames < 2_000)
        {
            Frames(engine, 1);
            frames++;
        }

        return frames;
    }

    private static Engine Fresh()
    {
        var engine = new Engine(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 3 });
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        engine.Services.Set(new BackgroundWork());
        engine.Services.Set(new ServicesOptions { AdFillRate = 1, AdLoadLatency = 0.3, Consent = ConsentMode.NotRequired });
        GameCatalogue.Install(engine);
        engine.Scenes.LoadSceneNow(StartupScene.Name);
        return engine;
    }

    private static Engine Started()
    {
        var engine = Fresh();
        Frames(engine, 60 * 7);
        return engine;
    }

    private static void Frames(Engine engine, int count)
    {
        var work = engine.Services.Get<BackgroundWork>();
        for (var i = 0; i < count; i++)
        {
            work.WaitIdle(TimeSpan.FromSeconds(10));
            engine.Frame(1 / 60.0);
        }
    }
}
