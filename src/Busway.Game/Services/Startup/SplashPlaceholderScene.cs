/*
 * Builds a scene of a card and a row of four buttons, each wired to ad calls. The scene is
 * registered under the name that start-up leads to, and the catalogue runs the builder to fill it.
 * The banner and interstitial buttons look up the static CallAds instance at click time and do
 * nothing when there is none. The rewarded button uses the AdsManager component that the builder
 * creates.
 */
using Busway.Game.Services.Ads;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Services.Startup;

/// <summary>
/// Where start-up leads until the real splash exists: a card that says so, and buttons that try
/// each ad placement (banners, an interstitial, a rewarded ad) through the facades.
/// </summary>
public static class SplashPlaceholderScene
{
    /// <summary>
    /// Taken from StartupScene, so the name registered here and the one the ad manager is given to
    /// move on to cannot drift apart.
    /// </summary>
    public const string Name = StartupScene.NextSceneName;
    public const string Message = "The splash screen and menus come next. Start-up is done.";
    public const string BannersLabel = "Banners";
    public const string HideBannersLabel = "Hide banners";
    public const string InterstitialLabel = "Interstitial";
    public const string RewardedLabel = "Rewarded ad";

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(Name, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var facade = engine.Create("AdsManager").AddComponent(new AdsManager());
        var canvas = UiFactory.Canvas(engine, "Splash Canvas");
        var back = UiFactory.Panel(canvas, "Background", Placement.Fill, new Color(0.14f, 0.32f, 0.56f));
        UiFactory.Image(back, "Bus", Placement.Center(140, 140, 0, -170), new Color(0.98f, 0.72f, 0.16f), "icon:bus", raycastTarget: false);
        UiFactory.Text(back, "Title", "Busway", Placement.Center(700, 80, 0, -70), 64f).Bold = true;
        var message = UiFactory.Text(back, "Message", Message, Placement.Center(760, 70, 0, 0), 26f, new Color(1f, 1f, 1f, 0.85f));
        message.Wrap = true;

        var row = UiFactory.Container(back, "Ad Buttons", Placement.Center(880, 64, 0, 100));
        // Centre of the next button, moved on by Add. The four calls land at -330, -110, 110 and
        // 330; with a width of 200 that leaves gaps of 20 and spans -430 to 430, inside the
        // 880-wide row. A fifth button would need a new start and a wider row.
        var x = -330f;
        void Add(string label, Action click)
        {
            UiFactory.Button(row, label, label, Placement.Center(200, 56, x, 0), click, fontSize: 22f);
            x += 220f;
        }

        Add(BannersLabel, () =>
        {
            CallAds.instance?.topbaner();
            CallAds.instance?.bottomleft();
            CallAds.instance?.showtopbanner_gameplay();
        });
        Add(HideBannersLabel, () =>
        {
            CallAds.instance?.hidetopbaner();
            CallAds.instance?.hidebottomleft();
            CallAds.instance?.hidetopleft();
            CallAds.instance?.hidetopright();
        });
        Add(InterstitialLabel, () => CallAds.instance?.ShowAdmobInterstitial());
        Add(RewardedLabel, () =>
        {
            facade.ShowAdmobRewardVideoRewardInter();
            AdmobAdManager.rewardState = "MAINMENU";
        });
    }
}
