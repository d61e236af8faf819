using Busway.Game.Common;
using Busway.Game.Driving;
using Busway.Game.Garage;
using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Timing;
using Busway.Platform.UI;

namespace Busway.Game.LevelSelect;

/// <summary>
/// Level selection: marks each level button locked, playable or completed from "Unlockedlevels",
/// and starts the chosen level: it records <see cref="levelNO"/>, shows the loading panel, asks
/// for an interstitial and loads "Gameplay" 5 s of game time later.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public const float LoadSeconds = 5f;
    public const string InterstitialPlacement = "interstitial_LevelSelection";

    /// <summary>The level being played (0-based), for the run.</summary>
    public static int levelNO;

    public static LevelSelection? instance;

    /// <summary>One button per level; each has its lock, playable and completed markers as children 0, 1 and 2.</summary>
    public List<SceneObject> levelbutton = [];

    public SceneObject? LOAD;
    public AudioSource? butonaclick;

    protected override void OnStart()
    {
        instance = this;
        Engine.Clock.TimeScale = 1f;
        Engine.Log.Info(Engine.Store.GetInt(ProgressKeys.Unlockedlevels).ToString(System.Globalization.CultureInfo.InvariantCulture));
        levelmode1();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The button set-up: only switches on what it needs, so buttons start not interactable with their markers hidden.</summary>
    public void levelmode1()
    {
        try
        {
            var u = Engine.Store.GetInt(ProgressKeys.Unlockedlevels, 0);
            for (var i = 0; i < levelbutton.Count; i++)
            {
                var b = levelbutton[i];
                if (!Ownership.IsLevelPlayable(i, u))
                {
                    Child(b, 0).SetActive(true);
                }
                else
                {
                    b.GetComponent<Button>()!.Interactable = true;
                    Child(b, 0).SetActive(false);
                    Child(b, 1).SetActive(true);
                }
            }

            for (var j = 0; j < u && j < levelbutton.Count; j++)
            {
                var b = levelbutton[j];
                b.GetComponent<Button>()!.Interactable = true;
                Child(b, 0).SetActive(false);
                Child(b, 1).SetActive(false);
                Child(b, 2).SetActive(true);
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or NullReferenceException)
        {
            Engine.Log.Error($"Level selection: the level buttons are set up only in part: {e.Message}");
        }
    }

    /// <summary>A level button's press (its own index in <see cref="levelbutton"/>).</summary>
    public void SelectLevel(int Level)
    {
        levelNO = Level;
        StartSequence(LOADLL());
    }

    private IEnumerator<Wait> LOADLL()
    {
        butonaclick?.Play();
        var ads = MenuServices.Ads(Engine);
        ads.showAdmobInterstitial_remote(InterstitialPlacement);
        ads.hidetopleft();
        ads.bottomleft();
        LOAD?.SetActive(true);
        yield return Wait.Seconds(LoadSeconds);

        // The driving scene builds the chosen level with the chosen bus.
        if (Engine.Services.Find<DrivingSetup>() is { } setup)
        {
            setup.LevelIndex = levelNO;
            setup.BusIndex = garage.vehicleNo;
        }

        ScreenFlow.Of(Engine).Leave(SceneNames.Gameplay);
    }

    private static SceneObject Child(SceneObject button, int index)
    {
        if (index >= button.Transform.ChildCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"button '{button.Name}' has no child {index}");
        }

        return button.Transform.GetChild(index).SceneObject;
    }
}
