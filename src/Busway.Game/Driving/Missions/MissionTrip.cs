using Busway.Game.LevelSelect;
using Busway.Game.Screens;
using Busway.Game.Services.Analytics;
using Busway.Platform.Timing;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// Into a mission and back: the driving world is put away and <c>messions[messionNum]</c> shown;
/// when it ends (played, or skipped by the reward) the world, the bus and the music come back,
/// <c>messionNum</c> moves on, and the level's follow-ups run (fuel, weather, the jam's stage).
/// </summary>
internal sealed class MissionTrip(Gameplay game)
{
    // A control that starts a sequence is ignored while that sequence runs.
    private bool _entering;
    private bool _returning;

    /// <summary>The mission shown for <see cref="Gameplay.messionNum"/>: past the last one the list starts again.</summary>
    public int MissionIndex
    {
        get
        {
            var count = game.messions.Length;
            return count == 0 ? 0 : ((Gameplay.messionNum % count) + count) % count;
        }
    }

    public void messionaccept()
    {
        if (_entering)
        {
            return;
        }

        _entering = true;
        GameAnalytics.MissionStart(LevelSelection.levelNO, MissionIndex);
        game.messionpanel?.SetActive(false);
        game.load?.SetActive(true);
        MenuServices.Ads(game.Engine).showAdmobInterstitial_remote("interstitial_AcceptmisionMinigame");
        game.StartSequence(loadminigame());
    }

    private IEnumerator<Wait> loadminigame()
    {
        game.Phase = "entering the mission";
        game.levelall?.SetActive(false);

        // The road goes with the world: a bus still shown here (the jam leaves it on the road)
        // would fall through where the road was during the second before it is hidden, and come
        // back sunk into it. It is held where it stands until the return lets it go.
        if (game.Vehicle is { } held)
        {
            held.Interpolate = false;
            held.IsKinematic = true;
        }

        yield return Wait.Seconds(1);
        game.Bus?.SetActive(false);
        game.CameraObject?.SetActive(false);
        game.DIRECTIONIGHT?.SceneObject.SetActive(false);
        game.ui?.SetActive(false);
        yield return Wait.Seconds(0.1);
        game.load?.SetActive(false);
        game.messions[MissionIndex]?.SetActive(true);
        if (game.gamesound is not null)
        {
            game.gamesound.Volume = 0f;
        }

        game.Phase = "mission";
        _entering = false;
    }

    /// <summary>The mission is over (its complete panel's button, or the skip's reward): back to the bus.</summary>
    public void StartReturn()
    {
        if (_returning)
        {
            return;
        }

        _returning = true;
        game.StartSequence(Messioncompletee());
    }

    private IEnumerator<Wait> Messioncompletee()
    {
        game.Phase = "returning from the mission";
        game.RouteStage(3)?.SetActive(false);
        game.CameraObject?.SetActive(true);
        yield return Wait.Seconds(1);
        game.messions[MissionIndex]?.SetActive(false);
        game.DIRECTIONIGHT?.SceneObject.SetActive(true);
        GiveBackTheBus();
        game.levelall?.SetActive(true);
        if (game.gamesound is not null)
        {
            game.gamesound.Volume = Gameplay.DrivingMusicVolume;
        }

        game.ui?.SetActive(true);
        Gameplay.messionNum++;
        if (Gameplay.messionNum >= game.messions.Length)
        {
            // Past the last mission the list starts again.
            Gameplay.messionNum = 0;
        }

        game.Phase = "driving on";
        game.l_1();
        game.l_2Rain();
        game.l_3();
        _returning = false;
    }

    private void GiveBackTheBus()
    {
        if (game.Vehicle is { } v)
        {
            v.Interpolate = true;
            v.IsKinematic = false;

            // The player gets the bus back: the puncture, the jam and the rain left it braked
            // hard (drag 10), and nothing else frees it on the way to the drop-off.
            v.Drag = Gameplay.FreeDrag;
        }

        game.Bus?.SetActive(true);
        if (game.vehicleCam is not null)
        {
            game.vehicleCam.Mode = FollowCameraMode.ThirdPerson;
        }
    }
}
