/*
 * Runs the pause panel's actions, swapping the banners and the sound as the menu opens and closes.
 * Opening sets the listener volume to 0 on the engine, so each way out (resume, restart, home) has
 * to set it back to 1.
 */
using Busway.Game.Screens;

namespace Busway.Game.Driving.Missions;

/// <summary>The pause menu: it mutes the game (game time runs on), and resumes, restarts the level or goes home, each with its interstitial.</summary>
internal sealed class PauseMenu(Gameplay game)
{
    public void pause()
    {
        // With an empty panel list nothing appears, yet the banners still change and the sound
        // still goes off.
        game.panels.FirstOrDefault()?.SetActive(true);
        var ads = MenuServices.Ads(game.Engine);
        ads.hidetopleft();
        ads.bottomleft();
        ads.hidetopright();
        game.Engine.Sound.ListenerVolume = 0f;
    }

    public void resume()
    {
        var ads = MenuServices.Ads(game.Engine);
        ads.showAdmobInterstitial_remote("interstitial_Pauseresume");
        ads.showtopbanner_gameplay();
        ads.hidebottomleft();
        DAP();
        game.Engine.Sound.ListenerVolume = 1f;
    }

    public void DAP()
    {
        // Hides the whole list, though pausing shows just its first entry; null entries are passed
        // over.
        foreach (var p in game.panels)
        {
            p?.SetActive(false);
        }
    }

    public void restart()
    {
        var ads = MenuServices.Ads(game.Engine);
        ads.showAdmobInterstitial_remote("interstitial_Restart");
        ads.showtopbanner_gameplay();
        game.ReloadLevel();
        game.Engine.Sound.ListenerVolume = 1f;
    }

    public void homee()
    {
        MenuServices.Ads(game.Engine).showAdmobInterstitial_remote("interstitial_PauseHome");
        game.Engine.Scenes.LoadScene(Gameplay.LoadingScene);
        game.Engine.Sound.ListenerVolume = 1f;
    }
}
