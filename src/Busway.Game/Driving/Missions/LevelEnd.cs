using Busway.Game.LevelSelect;
using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Game.Services.Analytics;
using Busway.Game.Vehicles;
using Busway.Platform.Timing;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The drop-off and the level's end: the leaving group walks out, the door closes, the level is
/// won (the unlock stored at once), and 5.01 s later the game moves on to the next level or to
/// "Loading" after the last.
/// </summary>
internal sealed class LevelEnd(Gameplay game)
{
    private bool _dropping;
    private bool _completing;

    public void droppassgner()
    {
        if (_dropping)
        {
            return;
        }

        _dropping = true;
        game.StartSequence(Droppassnger());
    }

    private IEnumerator<Wait> Droppassnger()
    {
        game.Phase = "drop-off";
        game.trigersound?.Play();
        game.ui?.SetActive(false);
        if (game.Vehicle is { } vehicle)
        {
            vehicle.Interpolate = false;
            vehicle.IsKinematic = true;
        }

        var objects = game.busobject;
        objects?.Doorsound?.Play();
        objects?.busDoor?.SetBool(BusDoorAnimation.DoorOpen, true);
        yield return Wait.Seconds(3);
        objects?.sitpasnger?.SetActive(false);
        objects?.DDroppasnger[LevelSelection.levelNO]?.SetActive(true);
        yield return Wait.Seconds(6);
        if (game.vehicleCam is not null)
        {
            game.vehicleCam.OrbitX = 0f;
            game.vehicleCam.OrbitY = 0f;
        }

        yield return Wait.Seconds(1);
        objects?.busDoor?.SetBool(BusDoorAnimation.DoorOpen, false);
        objects?.busDoor?.SetBool(BusDoorAnimation.DoorClose, true);
        yield return Wait.Seconds(1);
        objects?.busDoor?.SetBool(BusDoorAnimation.DoorClose, false);
        game.complete();
    }

    public void complete()
    {
        if (_completing)
        {
            return;
        }

        _completing = true;
        GameAnalytics.LevelComplete(LevelSelection.levelNO);
        game.Phase = "level complete";
        game.victory?.SetActive(true);
        if (game.gamesound is not null)
        {
            game.gamesound.Volume = 0f;
        }

        game.Bus?.SetActive(false);

        // The level is won now: Next and Home act at once and a player may quit or be killed
        // during the 5 s that follow, so the unlock is on disk before any of that can happen.
        StoreUnlock();
        ShowResult();
        game.StartSequence(completeF());
    }

    /// <summary>The route's stars, kept when they beat the level's best (on disk at once, as the unlock is), and its figures on the screen.</summary>
    private void ShowResult()
    {
        var result = game.Record.Result();
        var stars = RouteStars.Of(result);
        var store = game.Engine.Store;
        var before = LevelStars.Best(store, LevelSelection.levelNO);
        var best = LevelStars.Keep(store, LevelSelection.levelNO, stars);
        game.Result?.Show(result, stars, best, best > before);
        game.Engine.Log.Info($"mission: route {LevelResultView.Clock(result.Seconds)}, {result.Knocks} knocks, {result.KerbStrikes} kerb strikes, {result.SmoothStops} smooth stops: {stars} of 3 stars (best {best})");
    }

    private IEnumerator<Wait> completeF()
    {
        MenuServices.Ads(game.Engine).showAdmobInterstitial_remote("interstitial_LevelComplete");
        yield return Wait.Seconds(5);
        yield return Wait.Seconds(0.01);
        next();
    }

    /// <summary>Finishing the highest unlocked level unlocks the next one; replaying an earlier one unlocks nothing.</summary>
    private void StoreUnlock()
    {
        var store = game.Engine.Store;
        var unlocked = store.GetInt(ProgressKeys.Unlockedlevels, 0);
        if (unlocked == LevelSelection.levelNO)
        {
            store.SetInt(ProgressKeys.Unlockedlevels, unlocked + 1);
            _ = store.Flush();
        }
    }

    public void next()
    {
        // A level whose city file did not load has no entry in levels: moving on passes over it.
        var levels = game.levels;
        var following = LevelSelection.levelNO + 1;
        while (following < levels.Length && levels[following] is null)
        {
            following++;
        }

        if (following >= levels.Length)
        {
            game.Engine.Scenes.LoadScene(Gameplay.LoadingScene);
            return;
        }

        game.Engine.Log.Info(Gameplay.KokoLogLine);
        LevelSelection.levelNO = following;
        game.ReloadLevel();
    }
}
