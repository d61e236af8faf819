using Busway.Game.Garage;
using Busway.Game.LevelSelect;
using Busway.Game.Screens;
using Busway.Game.Services.Analytics;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Timing;
using Busway.Platform.Vehicles;
using FuelBar = Busway.Game.Driving.Fuel.Fuel;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The controller of the driving scene: puts the chosen bus on the level's start pose, runs the
/// level (the stop, a road event, a mission of the passenger puzzle or a rewarded ad instead,
/// the drop-off, the level's completion and the move on), and serves the pause menu, the
/// steering switch and the drag buttons. Its fields are what the scene fills in and its
/// operations what the scene's buttons and the bus's triggers call; the work is done by the
/// parts it holds: the stop (<see cref="StopArrival"/>), the trip into a mission and back
/// (<see cref="MissionTrip"/>), the rewarded skip (<see cref="RewardedSkip"/>), the drop-off and
/// the level's end (<see cref="LevelEnd"/>), the road events (<see cref="EventDirector"/> and the
/// events of <see cref="RoadEvents"/>), the weather (<see cref="LevelWeather"/>), the fuel ties
/// (<see cref="LevelFuel"/>), the pause menu and the switches.
/// </summary>
public sealed class Gameplay : Behaviour
{
    public const float RainLightIntensity = 0.5f;
    public const float RainFogDensity = 0.009f;

    /// <summary>
    /// Written to the log by next when it moves on to a following level.
    /// </summary>
    public const string KokoLogLine = "koko";
    public const string LoadingScene = "Loading";
    public const float DrivingMusicVolume = 0.2f;

    /// <summary>The bus's drag while it drives freely.</summary>
    public const float FreeDrag = 0.01f;

    /// <summary>The bus's drag while an event (the stop, a puncture, the jam, the rain) holds it.</summary>
    public const float HeldDrag = 10f;

    /// <summary>Index into <see cref="messions"/> of the next mission; kept across restart, next level and home.</summary>
    public static int messionNum;

    /// <summary>
    /// Set at start and cleared on destruction; the fuel bar and the event viewpoints reach the
    /// running level through it, so they must allow for null.
    /// </summary>
    public static Gameplay? instance;

    /// <summary>
    /// CameraObject casts this to Component to switch the camera's object on and off. An
    /// implementation that is not a component can still be steered but is not switched.
    /// </summary>
    public IFollowCamera? vehicleCam;

    /// <summary>The buses, index = <c>garage.vehicleNo</c>.</summary>
    public SceneObject?[] players = [];

    /// <summary>
    /// The first entry is the pause menu; DAP closes the whole array.
    /// </summary>
    public SceneObject?[] panels = [];

    /// <summary>
    /// Indexed by the level number; the length also tells next which level is the last.
    /// </summary>
    public SceneObject?[] levels = [];

    /// <summary>
    /// Use MissionIndex for access, not messionNum, because it wraps into the array's range.
    /// </summary>
    public SceneObject?[] messions = [];

    public SceneObject? ui;

    public SceneObject? load;

    public SceneObject? HALFADEL;

    public SceneObject? messionpanel;

    public SceneObject? messionpanel2;

    public SceneObject? victory;

    /// <summary>The route's result on <see cref="victory"/>, filled in when the level is won.</summary>
    public LevelResultView? Result;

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

    /// <summary>
    /// Holds one child per level, in level order, whose pose is where the bus starts.
    /// </summary>
    public Transform? startpos;

    /// <summary>
    /// The first child of the current level's object, set in Initializing. Its children are the
    /// route stages by index; until it is set, RouteStage returns null.
    /// </summary>
    public SceneObject? path;

    public AudioSource? trigersound;

    public AudioSource? gamesound;

    public Light? DIRECTIONIGHT;

    /// <summary>
    /// Taken from the chosen bus in Initializing, so it is null before that and when the bus has no
    /// such component.
    /// </summary>
    public busObjects? busobject;

    public SceneObject? populationManager;

    /// <summary>
    /// Enabled at the end of the pick-up on level 0, which is when the tank begins to drain.
    /// </summary>
    public FuelBar? fuel;

    /// <summary>The sky of rainy weather.</summary>
    public SkyMode rain = SkyMode.Rainy;

    public Gameplay()
    {
        Events = new EventDirector(this);
        Stop = new StopArrival(this);
        Trip = new MissionTrip(this);
        Skip = new RewardedSkip(this);
        End = new LevelEnd(this);
        Pause = new PauseMenu(this);
        Switches = new DrivingSwitches(this);
        Fuel = new LevelFuel(this);
        Weather = new LevelWeather(this);
        Record = new RouteRecorder(this);
    }

    /// <summary>The bus as seen while the real one is out of the game (an event, the level's end).</summary>
    public BusStandIn? StandIn { get; internal set; }

    /// <summary>The route's figures for the level-complete screen: time, knocks, kerbs, the two arrivals.</summary>
    public RouteRecorder Record { get; }

    /// <summary>Runs the road events: finds a trigger's event, starts its sequence on this controller.</summary>
    public EventDirector Events { get; }

    internal StopArrival Stop { get; }

    internal MissionTrip Trip { get; }

    internal RewardedSkip Skip { get; }

    internal LevelEnd End { get; }

    internal PauseMenu Pause { get; }

    internal DrivingSwitches Switches { get; }

    internal LevelFuel Fuel { get; }

    internal LevelWeather Weather { get; }

    /// <summary>The chosen bus, <c>players[vehicleNo]</c>.</summary>
    public SceneObject? Bus => garage.vehicleNo >= 0 && garage.vehicleNo < players.Length ? players[garage.vehicleNo] : null;

    /// <summary>The chosen bus as the vehicle package drives it.</summary>
    public IDrivenVehicle? Vehicle => Bus?.GetComponent<IDrivenVehicle>();

    /// <summary>Which step of the level is running, for the dump and the tests.</summary>
    public string Phase { get; internal set; } = "driving to the stop";

    /// <summary>Tags of the triggers the bus has fired this level, in order.</summary>
    public List<string> TriggersFired { get; } = [];

    /// <summary>Set when the scene's build has filled in the fields; the start then runs <see cref="Initializing"/>.</summary>
    internal Action? BeforeInitializing { get; set; }

    protected override void OnStart()
    {
        Engine.Device.TargetFrameRate = 60;
        instance = this;
        // Must come before Initializing, which relies on the fields this callback fills in. The
        // instance is set earlier so that the callback can already use it.
        BeforeInitializing?.Invoke();
        Initializing();
    }

    protected override void OnPhysicsStep() => Record.Step(Engine.Clock.FixedDeltaTime);

    protected override void OnDestroy()
    {
        // A newer level may have registered itself before this one is destroyed; the check keeps
        // that entry from being wiped.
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

    // ---- the mission offer -----------------------------------------------------------------

    public void messionaccept() => Trip.messionaccept();

    public void rewrdadmini() => Skip.rewrdadmini();

    /// <summary>The reward of the skip: both offers close and driving resumes as after a played mission.</summary>
    public void mmm() => Skip.mmm();

    public void Messioncomplete() => Trip.StartReturn();

    /// <summary>The mission shown for <see cref="messionNum"/>: past the last one the list starts again.</summary>
    public int MissionIndex => Trip.MissionIndex;

    // ---- the stop ---------------------------------------------------------------------------

    /// <summary>Arrival at the stop, run on the bus's <see cref="MainPlayer"/> with the pick-up trigger.</summary>
    public IEnumerator<Wait> doorAnim(SceneObject other) => Stop.doorAnim(other);

    public void afterpick() => Stop.afterpick();

    public void pathh() => Stop.pathh();

    // ---- the drop-off and the level's end ---------------------------------------------------

    public void droppassgner() => End.droppassgner();

    public void complete() => End.complete();

    public void next() => End.next();

    // ---- the road events and the weather ----------------------------------------------------

    public void accident() => Events.Start("accident", Accidentt());

    public void licence() => Events.Start("licence check", licencee());

    public void tyrepunchher() => Events.Start("tyre puncture", pumcherr());

    internal IEnumerator<Wait> Accidentt() => AccidentEvent.Accidentt(this);

    internal IEnumerator<Wait> licencee() => LicenceCheckEvent.licencee(this);

    internal IEnumerator<Wait> pumcherr() => TyrePunctureEvent.pumcherr(this);

    public void trafficjammessage() => TrafficJamEvent.trafficjammessage(this);

    public void trafficjammessageoff() => TrafficJamEvent.trafficjammessageoff(this);

    public void wiprkhrb() => RainEvent.wiprkhrb(this);

    public void wpiperon() => RainEvent.wpiperon(this);

    public void wpiperoff() => RainEvent.wpiperoff(this);

    public void wiperwaste() => RainEvent.wiperwaste(this);

    public void l_2Rain() => Weather.l_2Rain();

    public void l_2Day() => Weather.l_2Day();

    public void l_3() => TrafficJamEvent.l_3(this);

    // ---- the fuel bar's ties to the level ---------------------------------------------------

    /// <summary>At scene start: the fuel display only on level 0.</summary>
    public void l_11() => Fuel.l_11();

    /// <summary>On every return from a mission: on level 0 the tank is full again and drains anew.</summary>
    public void l_1() => Fuel.l_1();

    // ---- the pause menu, the steering switch, the drag buttons ------------------------------

    public void pause() => Pause.pause();

    public void resume() => Pause.resume();

    public void DAP() => Pause.DAP();

    public void restart() => Pause.restart();

    public void homee() => Pause.homee();

    public void ControlChange() => Switches.ControlChange();

    public void Up() => Switches.Up();

    public void Down() => Switches.Down();

    // ---- helpers ----------------------------------------------------------------------------

    internal SceneObject? CameraObject => (vehicleCam as Component)?.SceneObject;

    /// <summary>Route stage <paramref name="index"/>: child <paramref name="index"/> of <see cref="path"/>.</summary>
    public SceneObject? RouteStage(int index) => path is not null && index < path.Transform.ChildCount ? path.Transform.GetChild(index).SceneObject : null;

    /// <summary>The scene again (by its build index), which builds the level <c>levelNO</c> names.</summary>
    internal void ReloadLevel()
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
        foreach (var (e, screen) in Events.Screens)
        {
            yield return (e.Tag, screen);
        }
    }
}
