/*
 * Builds the start-up scene in code: a title card, the ad manager with its four hidden panels, and
 * the components that fetch the remote configuration and handle consent and crash reporting.
 * Register hands Build to the scene catalogue. Build calls BuildAdManager before it creates the
 * remote configuration, because that component needs the manager to start the ads and move on to
 * the next scene. Its services come from the registry that ServicesFeature.Install fills, so
 * installation has to come before this scene is built. Card makes the shared frame of the reward
 * and failure panels.
 */
using Busway.Game.Services.Ads;
using Busway.Game.Services.Consent;
using Busway.Game.Services.CrashReporting;
using Busway.Game.Services.RemoteConfig;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using Busway.Platform.Services.Ads;
using Busway.Platform.UI;

namespace Busway.Game.Services.Startup;

/// <summary>
/// The first scene of the game: a title card with the fetch status while the remote configuration
/// is fetched and the ads start, holding <see cref="remoteConfig"/>, the ad manager with its panels,
/// the placement facade, consent and crash reporting. The ad manager moves on to
/// <see cref="NextSceneName"/> 4 s (real time) after the ads are ready.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    /// <summary>Where start-up leads: the splash.</summary>
    public const string NextSceneName = "Splash";

    /// <summary>
    /// Stays up until the fetch is handled. A successful activation or a failed fetch replaces the
    /// text just before the line is hidden; a failed dependency check hides it unchanged.
    /// </summary>
    public const string FirstStatus = "Checking for updates…";
    public const string ClaimLabel = "Claim reward";
    public const string FailOkLabel = "OK";
    public const string LoadingAdText = "Loading ad…";
    public const string RewardText = "Reward earned!";
    /// <summary>
    /// Taken from the ad manager's constant, so the card's first message and the manager's own
    /// cannot drift apart.
    /// </summary>
    public const string FailText = AdmobAdManager.NoAdText;

    /// <summary>The ad manager's canvas: above the screens, below the ad network's own.</summary>
    public const int AdPanelsSortOrder = 800;

    private static readonly Color Night = new(0.07f, 0.1f, 0.2f);
    private static readonly Color Amber = new(0.98f, 0.72f, 0.16f);

    /// <summary>
    /// Passes the method without calling it: the objects are made when Build is called with an
    /// engine and a scene, not at registration.
    /// </summary>
    public static void Register(SceneCatalogue catalogue) => catalogue.Add(Name, Build);

    private static void Build(Engine engine, Scene scene)
    {
        engine.Render.Sky = SkyMode.Normal;
        // Horizon and top get the same colour as the Background panel, so the sky has no gradient
        // and no seam shows around the title card.
        engine.Render.SkyHorizonColor = Night;
        engine.Render.SkyTopColor = Night;

        var canvas = UiFactory.Canvas(engine, "Startup Canvas");
        var back = UiFactory.Panel(canvas, "Background", Placement.Fill, Night);
        UiFactory.Image(back, "Bus", Placement.Center(180, 180, 0, -110), Amber, "icon:bus", raycastTarget: false);
        UiFactory.Text(back, "Title", "Busway", Placement.Center(700, 90, 0, 30), 76f).Bold = true;
        UiFactory.Text(back, "Subtitle", "City bus driving", Placement.Center(700, 40, 0, 90), 28f, new Color(1f, 1f, 1f, 0.75f));
        var fetchText = UiFactory.Text(back, "Fetch Status", FirstStatus, Placement.Band(UiAnchor.Bottom, 40, -70), 22f, new Color(1f, 1f, 1f, 0.8f));

        var manager = BuildAdManager(engine);

        var remote = engine.Create("remoteConfig").AddComponent(new remoteConfig());
        // The remote configuration checks both references for null before use, so forgetting one
        // raises no error. Without ads, though, neither the success path nor the failure path
        // would call InitAds, and the title card would not be left that way.
        remote.fetchText = fetchText;
        remote.ads = manager;

        engine.Create("CallAds").AddComponent(new CallAds());
        engine.Create("GoogleMobileAdsConsentController").AddComponent(new GoogleMobileAdsConsentController());
        engine.Create("CrashlyticsInit").AddComponent(new CrashlyticsInit());
    }

    /// <summary>
    /// Returns the manager with its panels, texts and buttons connected and all four panels hidden.
    /// </summary>
    private static AdmobAdManager BuildAdManager(Engine engine)
    {
        var root = engine.Create("AdmobAdManager");
        root.AddComponent(new RectTransform());
        // The canvas sits on the manager's own object instead of under the Startup Canvas, so the
        // panels belong to the manager and not to the title card.
        var canvas = root.AddComponent(new Canvas { SortOrder = AdPanelsSortOrder });
        // The initializer runs before AddComponent receives the manager, so scene name, ad ids and
        // banner slots are set before the engine sees it; the panels are assigned further down.
        // The order of the banner list matters, as slots are known by index: 0 top, 1 bottom with
        // adaptive size, 2 top left, 3 top right.
        var manager = root.AddComponent(new AdmobAdManager
        {
            nextSceneName = NextSceneName,
            ShowTestAds = false,
            // No production unit ids ship with the game: empty ids take the network's test ids.
            banner =
            [
                new bannerView { BannerPosition = AdPosition.Top, adSize = BannerAdSize.Banner },
                new bannerView { BannerPosition = AdPosition.Bottom, adSize = BannerAdSize.adaptiveSize },
                new bannerView { BannerPosition = AdPosition.TopLeft, adSize = BannerAdSize.Banner },
                new bannerView { BannerPosition = AdPosition.TopRight, adSize = BannerAdSize.Banner },
            ],
            interstitialAdID = [string.Empty, string.Empty, string.Empty],
            wantToShowVideoAd = true,
            wantToShowRewardedInterstitialAd = true,
            showAppOpenAd = true,
        });

        var black = UiFactory.Panel(canvas, "blackScreen", Placement.Fill, Color.Black, modal: true);
        manager.blackScreen = black.SceneObject;

        // Like the black screen, this panel gets no button, so the player has no control on it to
        // close it and other code has to hide it.
        var loading = UiFactory.Panel(canvas, "loadingAdPanel", Placement.Fill, new Color(0f, 0f, 0f, 0.7f), modal: true);
        UiFactory.Image(loading, "Icon", Placement.Center(90, 90, 0, -40), Amber, "icon:clock", raycastTarget: false);
        UiFactory.Text(loading, "Text", LoadingAdText, Placement.Center(600, 50, 0, 40), 34f).Bold = true;
        manager.loadingAdPanel = loading.SceneObject;

        // The height of 40 leaves room for the earned line: the message starts at 132 and ends at
        // 172, and the earned line starts at 176. The default height of 80 would reach 212 and
        // overlap it.
        var reward = Card(canvas, "rewardGarentedPanel", "icon:coin", RewardText, out _, textHeight: 40);
        // What was earned, under the title: set by the reward tag when the panel shows.
        var earned = UiFactory.Text(reward, "Earned", string.Empty, Placement.At(UiAnchor.Top, 0, 176, 500, 44), 34f, new Color(0.16f, 0.5f, 0.22f));
        earned.Bold = true;
        manager.rewardEarnedText = earned;
        // Claiming first grants the reward through gotReward and then resets the ad state.
        UiFactory.Button(reward, "Claim", ClaimLabel, Placement.At(UiAnchor.Bottom, 0, -30, 260, 60), () =>
        {
            manager.gotReward();
            manager.AdReset();
        }, new Color(0.24f, 0.68f, 0.32f));
        // Card returns the inner card, but the manager has to switch the full-screen shade around
        // it. Hiding the card alone would leave the modal shade over the screen. The parent is not
        // null, since Card creates the card under the shade.
        manager.rewardGarentedPanel = reward.Transform.Parent!.SceneObject;

        var fail = Card(canvas, "failToLoadAdPanel", "icon:close", FailText, out var failText);
        manager.failText = failText;
        // This button calls AdReset alone, so dismissing the failure card does not go through
        // gotReward.
        UiFactory.Button(fail, "OK", FailOkLabel, Placement.At(UiAnchor.Bottom, 0, -30, 200, 60), manager.AdReset);
        manager.failToLoadAdPanel = fail.Transform.Parent!.SceneObject;

        // Hidden only after everything is built and assigned. A new panel has to be added to this
        // list, or it would cover the title card from the start.
        foreach (var panel in new[] { manager.blackScreen, manager.loadingAdPanel, manager.rewardGarentedPanel, manager.failToLoadAdPanel })
        {
            panel.SetActive(false);
        }

        return manager;
    }

    /// <summary>A dimmed screen with a card: an icon and a message; the caller adds the button.</summary>
    private static Panel Card(Canvas canvas, string name, string icon, string message, out Text text, float textHeight = 80)
    {
        // The shade carries the panel's name and fills the screen, and the card is its child, so
        // switching the shade switches both. Callers that need the shade reach it through the
        // card's parent.
        var shade = UiFactory.Panel(canvas, name, Placement.Fill, new Color(0f, 0f, 0f, 0.6f), modal: true);
        var card = UiFactory.Panel(shade, "Card", Placement.Center(560, 320), new Color(0.97f, 0.96f, 0.92f), 18f);
        UiFactory.Image(card, "Icon", Placement.At(UiAnchor.Top, 0, 28, 90, 90), Amber, icon, raycastTarget: false);
        text = UiFactory.Text(card, "Text", message, Placement.At(UiAnchor.Top, 0, 132, 500, textHeight), 28f, UiFactory.DarkText);
        text.Wrap = true;
        text.Bold = true;
        return card;
    }
}
