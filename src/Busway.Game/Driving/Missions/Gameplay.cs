using Busway.Game.Garage;
using Busway.Game.LevelSelect;
using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Game.Services.Analytics;
using Busway.Game.Vehicles;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Timing;
using Busway.Platform.Tweening;
using Busway.Platform.Vehicles;
using FuelBar = Busway.Game.Driving.Fuel.Fuel;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The controller of the driving scene: puts the chosen bus on the level's start pose, runs the
/// level (the stop, a road event, a mission of the passenger puzzle or a rewarded ad instead,
/// the drop-off, the level's completion and the move on), and serves the pause menu, the
/// steering switch and the drag buttons. The road events and the weather are in
/// <c>Gameplay.Events.cs</c>, the fuel ties in <c>Gameplay.Fuel.cs</c>.
/// </summary>
public sealed partial class Gameplay : Behaviour
{
    public const string KokoLogLine = "koko";
    public const string LoadingScene = "Loading";
    public const float DrivingMusicVolume = 0.2f;

    /// <summary>The bus's drag while it drives freely.</summary>
    public const float FreeDrag = 0.01f;

    /// <summary>The bus's drag while an event (the stop, a puncture, the jam, the rain) holds it.</summary>
    public const float HeldDrag = 10f;

    /// <summary>Index into <see cref="messions"/> of the next mission; kept across restart, next level and home.</summary>
    public static int messionNum;

    public static Gameplay? instance;

    public IFollowCamera? vehicleCam;

    /// <summary>The buses, index = <c>garage.vehicleNo</c>.</summary>
    public SceneObject?[] players = [];

    public SceneObject?[] panels = [];

    public SceneObject?[] levels = [];

    public SceneObject?[] messions = [];

    public SceneObject? ui;

    public SceneObject? load;

    public SceneObject? HALFADEL;

    public SceneObject? messionpanel;

    public SceneObject? messionpanel2;

    public SceneObject? victory;

    public SceneObject? fade;

    public SceneObject? unfade;

    public SceneObject? levelall;

    public SceneObject? showlicence;

    public SceneObject? licenseimage;

    public SceneObject? Rain;

    public SceneObject? wiperbtn;

    public SceneObject? trafficjammasge;

    public SceneObject? accdientpanel;

    public SceneObject? wiperpanel;

    public SceneObject? tyrespanel;

    public SceneObject? trafficjampanel;

    public SceneObject? fuell;

    public Transform? startpos;

    public SceneObject? path;

    public AudioSource? trigersound;

    public AudioSource? gamesound;

    public Light? DIRECTIONIGHT;

    public busObjects? busobject;

    public SceneObject? populationManager;

    public FuelBar? fuel;

    /// <summary>The sky of rainy weather.</summary>
    public SkyMode rain = SkyMode.Rainy;

    // A control that starts a sequence is ignored while that sequence runs.
    private bool _entering;
    private bool _returning;
    private bool _picking;
    private bool _dropping;
    private bool _completing;

    /// <summary>The chosen bus, <c>players[vehicleNo]</c>.</summary>
    public SceneObject? Bus => garage.vehicleNo >= 0 && garage.vehicleNo < players.Length ? players[garage.vehicleNo] : null;

    /// <summary>The chosen bus as the vehicle package drives it.</summary>
    public IDrivenVehicle? Vehicle => Bus?.GetComponent<IDrivenVehicle>();

    /// <summary>Which step of the level is running, for the dump and the tests.</summary>
    public string Phase { get; private set; } = "driving to the stop";

    /// <summary>Tags of the triggers the bus has fired this level, in order.</summary>
    public List<string> TriggersFired { get; } = [];

    /// <summary>Set when the scene's build has filled in the fields; the start then runs <see cref="Initializing"/>.</summary>
    internal Action? BeforeInitializing { get; set; }

    protected override void OnStart()
    {
        Engine.Device.TargetFrameRate = 60;
        instance = this;
        BeforeInitializing?.Invoke();
        Initializing();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void Initializing()
    {
        try
        {
            var level = LevelSelection.levelNO;
            levels[level]!.SetActive(true);
            var bus = players[garage.vehicleNo]!;
            var pose = startpos!.GetChild(level);
            bus.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            bus.SetActive(true);
            busobject = bus.GetComponent<busObjects>();
            populationManager!.SetActive(true);
            vehicleCam!.Target = bus.GetComponent<IDrivenVehicle>();
            path = levels[level]!.Transform.GetChild(0).SceneObject;
            l_11();
            var ads = MenuServices.Ads(Engine);
            ads.hidebottomleft();
            ads.hidetopbaner();
            ads.showtopbanner_gameplay();
            GameAnalytics.LevelStart(level);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Gameplay: the level could not be set up: {e}");
        }
    }

    // ---- the mission offer ---------------------------------------------------------------

    public void messionaccept()
    {
        if (_entering)
        {
            return;
        }

        _entering = true;
        GameAnalytics.MissionStart(LevelSelection.levelNO, MissionIndex);
        messionpanel?.SetActive(false);
        load?.SetActive(true);
        MenuServices.Ads(Engine).showAdmobInterstitial_remote("interstitial_AcceptmisionMinigame");
        StartSequence(loadminigame());
    }

    private IEnumerator<Wait> loadminigame()
    {
        Phase = "entering the mission";
        levelall?.SetActive(false);

        // The road goes with the world: a bus still shown here (the jam leaves it on the road)
        // would fall through where the road was during the second before it is hidden, and come
        // back sunk into it. It is held where it stands until the return lets it go.
        if (Vehicle is { } held)
        {
            held.Interpolate = false;
            held.IsKinematic = true;
        }

        yield return Wait.Seconds(1);
        Bus?.SetActive(false);
        CameraObject?.SetActive(false);
        DIRECTIONIGHT?.SceneObject.SetActive(false);
        ui?.SetActive(false);
        yield return Wait.Seconds(0.1);
        load?.SetActive(false);
        messions[MissionIndex]?.SetActive(true);
        if (gamesound is not null)
        {
            gamesound.Volume = 0f;
        }

        Phase = "mission";
        _entering = false;
    }

    public void rewrdadmini()
    {
        var ads = MenuServices.Ads(Engine);
        ads.Show_RewardedVideoAd_RewardedIntersitialAd();
        ads.rewardState = "gameplayy";
    }

    /// <summary>The reward of the skip: both offers close and driving resumes as after a played mission.</summary>
    public void mmm()
    {
        messionpanel?.SetActive(false);
        messionpanel2?.SetActive(false);
        GameAnalytics.MissionSkip(LevelSelection.levelNO, MissionIndex);
        StartReturn();
    }

    public void Messioncomplete() => StartReturn();

    private void StartReturn()
    {
        if (_returning)
        {
            return;
        }

        _returning = true;
        StartSequence(Messioncompletee());
    }

    private IEnumerator<Wait> Messioncompletee()
    {
        Phase = "returning from the mission";
        RouteStage(3)?.SetActive(false);
        CameraObject?.SetActive(true);
        yield return Wait.Seconds(1);
        messions[MissionIndex]?.SetActive(false);
        DIRECTIONIGHT?.SceneObject.SetActive(true);
        if (Vehicle is { } v)
        {
            v.Interpolate = true;
            v.IsKinematic = false;

            // The player gets the bus back: the puncture, the jam and the rain left it braked
            // hard (drag 10), and nothing else frees it on the way to the drop-off.
            v.Drag = FreeDrag;
        }

        Bus?.SetActive(true);
        if (vehicleCam is not null)
        {
            vehicleCam.Mode = FollowCameraMode.ThirdPerson;
        }

        levelall?.SetActive(true);
        if (gamesound is not null)
        {
            gamesound.Volume = DrivingMusicVolume;
        }

        ui?.SetActive(true);
        messionNum++;
        if (messionNum >= messions.Length)
        {
            // Past the last mission the list starts again.
            messionNum = 0;
        }

        Phase = "driving on";
        l_1();
        l_2Rain();
        l_3();
        _returning = false;
    }

    /// <summary>The mission shown for <see cref="messionNum"/>: past the last one the list starts again.</summary>
    public int MissionIndex => messions.Length == 0 ? 0 : ((messionNum % messions.Length) + messions.Length) % messions.Length;

    // ---- the stop ------------------------------------------------------------------------

    /// <summary>Arrival at the stop, run on the bus's <see cref="MainPlayer"/> with the pick-up trigger.</summary>
    public IEnumerator<Wait> doorAnim(SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Phase = "arriving at the stop";
        MenuServices.Ads(Engine).showAdmobInterstitial_remote("interstitial_PickPassgner_inter");
        HALFADEL?.SetActive(true);
        trigersound?.Play();
        var bus = Bus!;
        var vehicle = Vehicle!;
        vehicle.Interpolate = false;
        vehicle.IsKinematic = true;
        yield return Wait.Seconds(0);
        ui?.SetActive(false);
        bus.Transform.DoMove(other.Transform.Position, 2f);
        bus.Transform.DoLocalRotateQuaternion(other.Transform.LocalRotation, 2f);
        busobject?.Doorsound?.Play();
        busobject?.busDoor?.SetBool(BusDoorAnimation.DoorOpen, true);
        yield return Wait.Seconds(3);
        if (other.Transform.ChildCount > 1)
        {
            other.Transform.GetChild(1).SceneObject.SetActive(false);
        }

        Phase = "boarding";
        var group = busobject?.PickupPassnger[LevelSelection.levelNO];
        group?.SetActive(true);
    }

    public void afterpick()
    {
        if (_picking)
        {
            return;
        }

        _picking = true;
        StartSequence(After_Pickk());
    }

    private IEnumerator<Wait> After_Pickk()
    {
        busobject?.sitpasnger?.SetActive(true);
        var vehicle = Vehicle;
        if (vehicle is not null)
        {
            vehicle.Interpolate = true;
        }

        busobject?.Doorsound?.Play();
        busobject?.busDoor?.SetBool(BusDoorAnimation.DoorOpen, false);
        busobject?.busDoor?.SetBool(BusDoorAnimation.DoorClose, true);
        HALFADEL?.SetActive(false);
        ui?.SetActive(true);
        if (vehicle is not null)
        {
            vehicle.Drag = FreeDrag;
            vehicle.IsKinematic = false;
        }

        if (vehicleCam is not null)
        {
            vehicleCam.OrbitX = 0f;
            vehicleCam.OrbitY = 0f;
        }

        yield return Wait.Seconds(2);
        busobject?.busDoor?.SetBool(BusDoorAnimation.DoorClose, false);
        if (LevelSelection.levelNO == 0 && fuel is not null)
        {
            fuel.Enabled = true;
        }

        pathh();
        Phase = "driving on";
        _picking = false;
    }

    public void pathh()
    {
        RouteStage(0)?.SetActive(false);
        RouteStage(1)?.SetActive(true);
    }

    // ---- the drop-off and the level's end ------------------------------------------------

    public void droppassgner()
    {
        if (_dropping)
        {
            return;
        }

        _dropping = true;
        StartSequence(Droppassnger());
    }

    private IEnumerator<Wait> Droppassnger()
    {
        Phase = "drop-off";
        trigersound?.Play();
        ui?.SetActive(false);
        if (Vehicle is { } vehicle)
        {
            vehicle.Interpolate = false;
            vehicle.IsKinematic = true;
        }

        busobject?.Doorsound?.Play();
        busobject?.busDoor?.SetBool(BusDoorAnimation.DoorOpen, true);
        yield return Wait.Seconds(3);
        busobject?.sitpasnger?.SetActive(false);
        busobject?.DDroppasnger[LevelSelection.levelNO]?.SetActive(true);
        yield return Wait.Seconds(6);
        if (vehicleCam is not null)
        {
            vehicleCam.OrbitX = 0f;
            vehicleCam.OrbitY = 0f;
        }

        yield return Wait.Seconds(1);
        busobject?.busDoor?.SetBool(BusDoorAnimation.DoorOpen, false);
        busobject?.busDoor?.SetBool(BusDoorAnimation.DoorClose, true);
        yield return Wait.Seconds(1);
        busobject?.busDoor?.SetBool(BusDoorAnimation.DoorClose, false);
        complete();
    }

    public void complete()
    {
        if (_completing)
        {
            return;
        }

        _completing = true;
        GameAnalytics.LevelComplete(LevelSelection.levelNO);
        Phase = "level complete";
        victory?.SetActive(true);
        if (gamesound is not null)
        {
            gamesound.Volume = 0f;
        }

        Bus?.SetActive(false);

        // The level is won now: Next and Home act at once and a player may quit or be killed
        // during the 5 s that follow, so the unlock is on disk before any of that can happen.
        StoreUnlock();
        StartSequence(completeF());
    }

    private IEnumerator<Wait> completeF()
    {
        MenuServices.Ads(Engine).showAdmobInterstitial_remote("interstitial_LevelComplete");
        yield return Wait.Seconds(5);
        yield return Wait.Seconds(0.01);
        next();
    }

    /// <summary>Finishing the highest unlocked level unlocks the next one; replaying an earlier one unlocks nothing.</summary>
    private void StoreUnlock()
    {
        var unlocked = Engine.Store.GetInt(ProgressKeys.Unlockedlevels, 0);
        if (unlocked == LevelSelection.levelNO)
        {
            Engine.Store.SetInt(ProgressKeys.Unlockedlevels, unlocked + 1);
            _ = Engine.Store.Flush();
        }
    }

    public void next()
    {
        // A level whose city file did not load has no entry in levels: moving on passes over it.
        var following = LevelSelection.levelNO + 1;
        while (following < levels.Length && levels[following] is null)
        {
            following++;
        }

        if (following >= levels.Length)
        {
            Engine.Scenes.LoadScene(LoadingScene);
            return;
        }

        Engine.Log.Info(KokoLogLine);
        LevelSelection.levelNO = following;
        ReloadLevel();
    }

    // ---- the pause menu, the steering switch, the drag buttons ---------------------------

    public void pause()
    {
        panels.FirstOrDefault()?.SetActive(true);
        var ads = MenuServices.Ads(Engine);
        ads.hidetopleft();
        ads.bottomleft();
        ads.hidetopright();
        Engine.Sound.ListenerVolume = 0f;
    }

    public void resume()
    {
        var ads = MenuServices.Ads(Engine);
        ads.showAdmobInterstitial_remote("interstitial_Pauseresume");
        ads.showtopbanner_gameplay();
        ads.hidebottomleft();
        DAP();
        Engine.Sound.ListenerVolume = 1f;
    }

    public void DAP()
    {
        foreach (var p in panels)
        {
            p?.SetActive(false);
        }
    }

    public void restart()
    {
        var ads = MenuServices.Ads(Engine);
        ads.showAdmobInterstitial_remote("interstitial_Restart");
        ads.showtopbanner_gameplay();
        ReloadLevel();
        Engine.Sound.ListenerVolume = 1f;
    }

    public void homee()
    {
        MenuServices.Ads(Engine).showAdmobInterstitial_remote("interstitial_PauseHome");
        Engine.Scenes.LoadScene(LoadingScene);
        Engine.Sound.ListenerVolume = 1f;
    }

    public void ControlChange()
    {
        var controller = Engine.Services.Find<IVehicleController>();
        if (controller is null)
        {
            Engine.Log.Error("Gameplay: no vehicle controller to switch the steering of");
            return;
        }

        if (controller.MobileControlMode == MobileControlMode.TouchButtons)
        {
            controller.MobileControlMode = MobileControlMode.SteeringWheel;
            ProgressKeys.WriteInt(Engine.Store, ProgressKeys.Controls, 1);
        }
        else
        {
            controller.MobileControlMode = MobileControlMode.TouchButtons;
            ProgressKeys.WriteInt(Engine.Store, ProgressKeys.Controls, 0);
        }

        _ = Engine.Store.Flush();
    }

    public void Up()
    {
        if (Vehicle is { } v)
        {
            v.Drag = 1f;
        }
    }

    public void Down()
    {
        if (Vehicle is { } v)
        {
            v.Drag = FreeDrag;
        }
    }

    // ---- helpers -------------------------------------------------------------------------

    private SceneObject? CameraObject => (vehicleCam as Component)?.SceneObject;

    /// <summary>Route stage <paramref name="index"/>: child <paramref name="index"/> of <see cref="path"/>.</summary>
    public SceneObject? RouteStage(int index) => path is not null && index < path.Transform.ChildCount ? path.Transform.GetChild(index).SceneObject : null;

    /// <summary>The scene again (by its build index), which builds the level <c>levelNO</c> names.</summary>
    private void ReloadLevel()
    {
        if (Engine.Services.Find<DrivingSetup>() is { } setup)
        {
            setup.LevelIndex = LevelSelection.levelNO;
            setup.BusIndex = garage.vehicleNo;
        }

        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>The screens by name, for the dump.</summary>
    public IEnumerable<(string Name, SceneObject? Screen)> Screens()
    {
        yield return (nameof(HALFADEL), HALFADEL);
        yield return (nameof(load), load);
        yield return (nameof(messionpanel), messionpanel);
        yield return (nameof(messionpanel2), messionpanel2);
        yield return (nameof(victory), victory);
        yield return (nameof(fade), fade);
        yield return (nameof(unfade), unfade);
        yield return (nameof(showlicence), showlicence);
        yield return (nameof(licenseimage), licenseimage);
        yield return (nameof(wiperbtn), wiperbtn);
        yield return (nameof(trafficjammasge), trafficjammasge);
        yield return (nameof(accdientpanel), accdientpanel);
        yield return (nameof(tyrespanel), tyrespanel);
        yield return (nameof(trafficjampanel), trafficjampanel);
        yield return (nameof(fuell), fuell);
        yield return (nameof(Rain), Rain);
        yield return ("pause", panels.FirstOrDefault());
        yield return ("fuelPanel", fuel?.fuelPanel);
        yield return ("mission", MissionIndex < messions.Length ? messions[MissionIndex] : null);
    }
}
