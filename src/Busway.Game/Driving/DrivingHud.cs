using System.Globalization;
using System.Numerics;
using Busway.Game.City;
using Busway.Game.Driving.Route;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Traffic;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving;

/// <summary>
/// The driving screen: speed and gear, the on-screen controls of the current mobile control mode
/// (buttons; tilt by the pointer's horizontal position; a steering wheel dragged round), the
/// camera, horn and autopilot buttons, the route line and a minimap of the city with the bus,
/// the next target and the traffic.
/// </summary>
public sealed class DrivingHud : Behaviour
{
    public const string GasLabel = "Gas";
    public const string BrakeLabel = "Brake";
    public const string LeftLabel = "Left";
    public const string RightLabel = "Right";
    public const string CameraLabel = "Camera";
    public const string AutopilotLabel = "Autopilot";
    public const string ControlsLabel = "Controls";

    /// <summary>Height kept free at the bottom of the canvas for the bottom banner, so no pedal hides under an ad.</summary>
    public const float BannerClearance = 90f;

    /// <summary>Height kept free at the top for the two small top banners of the driving levels.</summary>
    public const float TopBannerClearance = 56f;
    public const float MapSize = 220f;

    private readonly List<RectTransform> _carDots = [];
    private Text _speed = null!;
    private Text _gear = null!;
    private Text _stage = null!;
    private Button _gas = null!;
    private Button _brake = null!;
    private Button _left = null!;
    private Button _right = null!;
    private Button _wheel = null!;
    private RectTransform _wheelKnob = null!;
    private Text _mode = null!;
    private RectTransform _busDot = null!;
    private RectTransform _busNose = null!;
    private RectTransform _targetDot = null!;
    private Vector2 _mapMin;
    private float _mapScale;
    private float _wheelAngle;
    private float _grabAngle;
    private bool _pointerSeen;
    private Vector2 _lastPointer;
    private int _shownSpeed = -1;
    private int _shownGear = int.MinValue;

    public required BusController Bus { get; init; }

    public required CityInstance City { get; init; }

    public required VehicleControllerService Controller { get; init; }

    public DrivingControls? Controls { get; set; }

    /// <summary>The driving screen's canvas, once <see cref="BuildUi"/> has made it.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>What the on-screen controls ask this frame.</summary>
    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    public float Steer { get; private set; }

    /// <summary>
    /// Makes the screen's canvas and controls. Called while the scene is being built: a root object
    /// made later from a start-up call of a scene that is still loading would belong to no scene.
    /// </summary>
    public void BuildUi()
    {
        var canvas = UiFactory.Canvas(Engine, "Driving Canvas");
        Canvas = canvas;
        // The read-outs sit on solid panels: a walker or a car behind a see-through one looked
        // drawn over the HUD.
        var dark = new Color(0.1f, 0.13f, 0.2f);
        var gauge = UiFactory.Panel(canvas, "Speed Panel", Placement.At(UiAnchor.Bottom, 0f, -BannerClearance - 10f, 220f, 84f), dark, cornerRadius: 20f);
        _speed = UiFactory.Text(gauge, "Speed", "0 km/h", Placement.At(UiAnchor.Left, 16f, -8f, 150f, 44f), 34f, Color.White, TextAlignment.Left);
        _speed.Bold = true;
        _gear = UiFactory.Text(gauge, "Gear", "D1", Placement.At(UiAnchor.Right, -16f, -8f, 60f, 44f), 30f, new Color(1f, 0.8f, 0.25f), TextAlignment.Right);
        _stage = UiFactory.Text(gauge, "Stage", string.Empty, Placement.At(UiAnchor.Bottom, 0f, -6f, 200f, 22f), 16f, new Color(0.75f, 0.85f, 1f));

        _gas = UiFactory.Button(canvas, "Gas Button", GasLabel, Placement.At(UiAnchor.BottomRight, -30f, -BannerClearance - 20f, 120f, 150f), color: new Color(0.2f, 0.7f, 0.35f), fontSize: 26f);
        _brake = UiFactory.Button(canvas, "Brake Button", BrakeLabel, Placement.At(UiAnchor.BottomRight, -170f, -BannerClearance - 20f, 120f, 110f), color: new Color(0.85f, 0.25f, 0.2f), fontSize: 26f);
        _left = UiFactory.Button(canvas, "Left Button", LeftLabel, Placement.At(UiAnchor.BottomLeft, 30f, -BannerClearance - 20f, 120f, 110f), fontSize: 26f);
        _right = UiFactory.Button(canvas, "Right Button", RightLabel, Placement.At(UiAnchor.BottomLeft, 170f, -BannerClearance - 20f, 120f, 110f), fontSize: 26f);
        // The wheel's own button image stays clear (a button draws a square lip); a round rim shows instead.
        _wheel = UiFactory.Button(canvas, "Steering Wheel", null, Placement.At(UiAnchor.BottomLeft, 30f, -BannerClearance - 10f, 200f, 200f), color: Color.Clear);
        UiFactory.Image(_wheel, "Wheel Rim", Placement.Fill, new Color(0.15f, 0.16f, 0.2f, 0.85f), "circle", raycastTarget: false);
        UiFactory.Image(_wheel, "Wheel Inner", Placement.Center(150f, 150f), new Color(0.3f, 0.32f, 0.38f, 0.5f), "circle", raycastTarget: false);
        UiFactory.Image(_wheel, "Wheel Hub", Placement.Center(60f, 60f), new Color(0.35f, 0.37f, 0.42f), "circle", raycastTarget: false);
        _wheelKnob = UiFactory.Image(_wheel, "Wheel Knob", Placement.Center(34f, 34f, 0f, -78f), new Color(1f, 0.75f, 0.2f), "circle", raycastTarget: false).RectTransform;

        UiFactory.Button(canvas, "Camera Button", CameraLabel, Placement.At(UiAnchor.TopLeft, 24f, TopBannerClearance + 24f, 130f, 48f), () => Controls?.ToggleCamera(), fontSize: 22f);
        UiFactory.Button(canvas, "Autopilot Button", AutopilotLabel, Placement.At(UiAnchor.TopLeft, 164f, TopBannerClearance + 24f, 150f, 48f), () => Controller.Autopilot = !Controller.Autopilot, fontSize: 22f);
        UiFactory.Button(canvas, "Controls Button", ControlsLabel, Placement.At(UiAnchor.TopLeft, 324f, TopBannerClearance + 24f, 140f, 48f), () => Controller.MobileControlMode = (Controller.MobileControlMode + 1) % 3, fontSize: 22f);
        _mode = UiFactory.Text(canvas, "Control Mode", string.Empty, Placement.At(UiAnchor.TopLeft, 24f, TopBannerClearance + 78f, 440f, 24f), 18f, Color.White, TextAlignment.Left);

        BuildMinimap(canvas);
        Controller.ControlModeChanged += ShowMode;
        ShowMode(Controller.MobileControlMode);
    }

    protected override void OnDestroy() => Controller.ControlModeChanged -= ShowMode;

    private void ShowMode(int mode)
    {
        _left.SceneObject.SetActive(mode == MobileControlMode.TouchButtons);
        _right.SceneObject.SetActive(mode == MobileControlMode.TouchButtons);
        _wheel.SceneObject.SetActive(mode == MobileControlMode.SteeringWheel);
        _mode.Value = "Steering: " + MobileControlMode.Describe(mode);
    }

    private void BuildMinimap(Canvas canvas)
    {
        var panel = UiFactory.Panel(canvas, "Minimap", Placement.At(UiAnchor.TopRight, -20f, TopBannerClearance + 20f, MapSize + 16f, MapSize + 16f), new Color(0.12f, 0.16f, 0.14f), cornerRadius: 14f);
        var area = UiFactory.Container(panel, "Map Area", Placement.Center(MapSize, MapSize));
        var size = City.Max - City.Min;
        _mapScale = MapSize / MathF.Max(size.X, size.Y);
        _mapMin = City.Min;
        var roadColour = new Color(0.85f, 0.85f, 0.8f);
        foreach (var (lo, hi) in MapStreets(City.Level))
        {
            var p = ToMap(lo);
            var q = ToMap(hi);
            var min = Vector2.Min(p, q);
            var rect = Vector2.Abs(q - p);
            UiFactory.Image(area, "Map Road", Placement.At(UiAnchor.TopLeft, min.X, min.Y, MathF.Max(rect.X, 3f), MathF.Max(rect.Y, 3f)), roadColour, raycastTarget: false);
        }

        _targetDot = UiFactory.Image(area, "Map Target", Placement.At(UiAnchor.TopLeft, 0f, 0f, 16f, 16f), new Color(0.25f, 0.95f, 0.45f), "icon:star", raycastTarget: false).RectTransform;
        for (var i = 0; i < 40; i++)
        {
            _carDots.Add(UiFactory.Image(area, "Map Car", Placement.At(UiAnchor.TopLeft, -50f, -50f, 6f, 6f), new Color(0.3f, 0.6f, 1f), "circle", raycastTarget: false).RectTransform);
        }

        _busNose = UiFactory.Image(area, "Map Bus Heading", Placement.At(UiAnchor.TopLeft, 0f, 0f, 7f, 7f), Color.White, "circle", raycastTarget: false).RectTransform;
        _busDot = UiFactory.Image(area, "Map Bus", Placement.At(UiAnchor.TopLeft, 0f, 0f, 14f, 14f), new Color(1f, 0.55f, 0.15f), "circle", raycastTarget: false).RectTransform;
    }

    /// <summary>
    /// The ground rectangles the minimap draws for the roads: each road from kerb to kerb and a
    /// half road past its junctions, with the roads that follow on along one line (they overlap at
    /// the junction between them) drawn as one rectangle, so the map's roads cost a few images per
    /// street instead of one per road, whatever the size of the city; it looks the same.
    /// </summary>
    public static List<(Vector2 Lo, Vector2 Hi)> MapStreets(CityLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var pieces = new List<(Vector2 Lo, Vector2 Hi)>();
        foreach (var road in level.Roads)
        {
            // A bending road is drawn as its steps (short pieces round its corners).
            var line = level.Centreline(road);
            for (var i = 1; i < line.Count; i++)
            {
                pieces.Add((Vector2.Min(line[i - 1], line[i]) - new Vector2(CityMetrics.HalfRoad), Vector2.Max(line[i - 1], line[i]) + new Vector2(CityMetrics.HalfRoad)));
            }
        }

        // Along X first (same Z edges), then along Z (same X edges); a piece joins the one before
        // it on its line when they overlap or touch.
        var streets = new List<(Vector2 Lo, Vector2 Hi)>();
        foreach (var alongX in new[] { true, false })
        {
            var first = streets.Count;
            var line = pieces.Where(r => alongX ? r.Hi.X - r.Lo.X >= r.Hi.Y - r.Lo.Y : r.Hi.X - r.Lo.X < r.Hi.Y - r.Lo.Y)
                .OrderBy(r => alongX ? r.Lo.Y : r.Lo.X).ThenBy(r => alongX ? r.Hi.Y : r.Hi.X).ThenBy(r => alongX ? r.Lo.X : r.Lo.Y);
            foreach (var r in line)
            {
                if (streets.Count > first && streets[^1] is var last && SameLine(last, r, alongX) && (alongX ? r.Lo.X <= last.Hi.X : r.Lo.Y <= last.Hi.Y))
                {
                    streets[^1] = (last.Lo, Vector2.Max(last.Hi, r.Hi));
                }
                else
                {
                    streets.Add(r);
                }
            }
        }

        return streets;

        static bool SameLine((Vector2 Lo, Vector2 Hi) a, (Vector2 Lo, Vector2 Hi) b, bool alongX) =>
            alongX ? a.Lo.Y == b.Lo.Y && a.Hi.Y == b.Hi.Y : a.Lo.X == b.Lo.X && a.Hi.X == b.Hi.X;
    }

    /// <summary>A ground point on the minimap, canvas units from the map's top left (north, +Z, is up).</summary>
    public Vector2 ToMap(Vector2 ground) => new((ground.X - _mapMin.X) * _mapScale, MapSize - ((ground.Y - _mapMin.Y) * _mapScale));

    protected override void OnUpdate()
    {
        var ui = Engine.Ui;
        var mode = Controller.MobileControlMode;
        Throttle = ui.Pressed == _gas ? 1f : 0f;
        Brake = ui.Pressed == _brake ? 1f : 0f;
        Steer = mode switch
        {
            MobileControlMode.TouchButtons => (ui.Pressed == _right ? 1f : 0f) - (ui.Pressed == _left ? 1f : 0f),
            MobileControlMode.Tilt => TiltSteer(),
            _ => WheelSteer(),
        };

        // Texts change only when what they show does, so a steady drive makes no new strings.
        var kmh = (int)MathF.Round(MathF.Abs(Bus.SpeedKmh));
        if (kmh != _shownSpeed)
        {
            _shownSpeed = kmh;
            _speed.Value = SpeedText(kmh);
        }

        if (Bus.Gear != _shownGear)
        {
            _shownGear = Bus.Gear;
            _gear.Value = GearText(Bus.Gear);
        }

        var runner = RouteRunner.Active(Engine);
        _stage.Value = runner is { Completed: true } ? "Route complete!" : runner?.Current?.StageName ?? string.Empty;

        // Minimap.
        var pos = Bus.Position;
        var at = ToMap(new Vector2(pos.X, pos.Z));
        Place(_busDot, at, 14f);
        var f = Bus.SceneObject.Transform.Forward;
        Place(_busNose, at + (Vector2.Normalize(new Vector2(f.X, -f.Z) + new Vector2(1e-5f)) * 10f), 7f);
        if (runner?.Current is { } stage && !runner.Completed)
        {
            var t = stage.Target;
            Place(_targetDot, ToMap(new Vector2(t.X, t.Z)), 16f);
        }
        else
        {
            Place(_targetDot, new Vector2(-100f), 16f);
        }

        var traffic = Engine.Services.Find<TrafficService>();
        var count = traffic?.CarCount ?? 0;
        for (var i = 0; i < _carDots.Count; i++)
        {
            if (i < count)
            {
                var c = traffic!.CarPosition(i);
                Place(_carDots[i], ToMap(new Vector2(c.X, c.Z)), 6f);
            }
            else
            {
                Place(_carDots[i], new Vector2(-100f), 6f);
            }
        }
    }

    // Each speed and gear is written once and kept: a drive that speeds up and slows down makes no new strings.
    private static readonly string?[] SpeedTexts = new string?[256];
    private static readonly string?[] GearTexts = new string?[16];

    internal static string SpeedText(int kmh) =>
        kmh >= 0 && kmh < SpeedTexts.Length
            ? SpeedTexts[kmh] ??= Speed(kmh)
            : Speed(kmh);

    internal static string GearText(int gear) =>
        gear < 0 ? "R"
        : gear < GearTexts.Length ? GearTexts[gear] ??= Gear(gear)
        : Gear(gear);

    private static string Speed(int kmh) => kmh.ToString(CultureInfo.InvariantCulture) + " km/h";

    private static string Gear(int gear) => "D" + gear.ToString(CultureInfo.InvariantCulture);

    private static void Place(RectTransform rt, Vector2 centre, float size) => rt.AnchoredPosition = centre - new Vector2(size / 2f);

    /// <summary>The desktop's tilt: the pointer's place across the window, once it has moved there (a dead zone in the middle).</summary>
    private float TiltSteer()
    {
        var input = Engine.Input;
        if (input.PointerPosition != _lastPointer)
        {
            _pointerSeen = true;
        }

        _lastPointer = input.PointerPosition;
        if (!_pointerSeen || Engine.Screen.Width <= 0)
        {
            return 0f;
        }

        var x = (input.PointerPosition.X / Engine.Screen.Width * 2f) - 1f;
        return MathF.Abs(x) < 0.08f ? 0f : Math.Clamp((x - (MathF.Sign(x) * 0.08f)) / 0.7f, -1f, 1f);
    }

    /// <summary>The on-screen wheel: dragged round while held (a turn and a quarter each way), back to centre when let go.</summary>
    private float WheelSteer()
    {
        var input = Engine.Input;
        var centre = _wheel.RectTransform.ScreenRect.Center;
        var d = input.PointerPosition - centre;
        var angle = MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
        if (Engine.Ui.Pressed == _wheel)
        {
            if (input.PointerPressed)
            {
                _grabAngle = angle - _wheelAngle;
            }

            var target = angle - _grabAngle;
            var delta = ((target - _wheelAngle + 540f) % 360f) - 180f;
            _wheelAngle = Math.Clamp(_wheelAngle + delta, -450f, 450f);
        }
        else
        {
            _wheelAngle = MathUtil.MoveTowards(_wheelAngle, 0f, 540f * Engine.Clock.DeltaTime);
        }

        var rad = _wheelAngle * MathUtil.Deg2Rad;
        _wheelKnob.AnchoredPosition = new Vector2(MathF.Sin(rad) * 78f, -MathF.Cos(rad) * 78f);
        return Math.Clamp(_wheelAngle / 180f, -1f, 1f);
    }
}
