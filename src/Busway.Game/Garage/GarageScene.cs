/*
 * Builds the garage scene in two stages: Build sets the sky, camera, light and turntable and makes
 * one model for each bus of the fleet, then BuildUi lays the canvas over it and wires its buttons
 * to the garage controller. The buttons change the static garage.vehicleNo, and the name label,
 * the selected note, the stats panel and the framing poll that number in their updates instead of
 * being told. One index serves both the fleet's list and the controller's models, so the two must
 * keep the same order.
 */
using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Driving.Camera;
using Busway.Game.Screens;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Garage;

/// <summary>
/// The garage: the buses of the fleet on a turntable in a lit showroom under the orbit camera,
/// with previous / next, the price or "purchased", Buy (under the lock), Select, the balance and
/// the "not enough coins" warning.
/// </summary>
public static class GarageScene
{
    public const string Title = "Garage";
    public const string BuyLabel = "Buy";
    public const string SelectLabel = "Select";
    public const string NextLabel = "Next";
    public const string PreviousLabel = "Previous";
    public const string WarningText = "Not enough coins";
    public const string SelectedText = "Selected";

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneNames.Garage, Build);

    /// <summary>
    /// Needs the IGarageFleet service that GarageFeature.Install registers. The controller is made
    /// before the canvas because the buttons take its methods as their click actions.
    /// </summary>
    private static void Build(Engine engine, Scene scene)
    {
        var flow = ScreenFlow.Of(engine);
        MenuMusic.Of(engine);
        var fleet = engine.Services.Get<IGarageFleet>();
        var render = engine.Render;
        render.Sky = SkyMode.Normal;
        render.SkyTopColor = new Color(0.1f, 0.13f, 0.24f);
        render.SkyHorizonColor = new Color(0.28f, 0.3f, 0.42f);
        // Fog takes the horizon's colour so the distant floor fades into the sky instead of ending
        // at a visible edge.
        render.FogColor = render.SkyHorizonColor;
        render.FogDensity = 0.012f;
        render.AmbientIntensity = 1f;

        var camObj = engine.Create("Garage Camera");
        camObj.Tag = "MainCamera";
        var view = camObj.AddComponent(new Camera { FieldOfView = 45f, FarClip = 400f });
        // The wrapper sets a starting centre and distance and flips the sign of the vertical
        // angle. The controller gets the wrapper, while the framing further down gets the follow
        // camera inside it, so both steer one camera.
        var orbit = new GarageOrbit(camObj.AddComponent(new FollowCamera()));

        var sun = engine.Create("Garage Light");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(55f, -30f, 0f);
        sun.AddComponent(new Light { Intensity = 1.1f });

        var floor = engine.Create("Showroom Floor");
        floor.Transform.LocalScale = new Vector3(200f, 1f, 200f);
        floor.AddComponent(new MeshRenderer(PrimitiveMesh.Plane, new Material("Showroom Floor", new Color(0.3f, 0.32f, 0.38f))));
        // The turntable itself stays unscaled and only turns; the disk is a child with its own
        // scale, so the buses, also children of the turntable, turn with it without being
        // stretched by 13 or flattened to 0.16.
        var table = engine.Create("Turntable");
        table.AddComponent(new Spin { DegreesPerSecond = 8f });
        var disk = engine.Create("Turntable Disk", table.Transform);
        // Half the disk's thickness of 0.16, so it rests on the floor at 0 and its top comes to
        // 0.16, the height in Stand. Change the three together.
        disk.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        disk.Transform.LocalScale = new Vector3(13f, 0.16f, 13f);
        disk.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, new Material("Turntable", new Color(0.55f, 0.57f, 0.62f)) { OutlineWidth = 0.02f }));

        var g = engine.Create("garage").AddComponent(new garage { vehicleCam = orbit });
        foreach (var bus in fleet.Buses)
        {
            // Added in fleet order, so vehicles[i] is the model of fleet.Buses[i]. The list has to
            // be full before the controller starts, since it checks the stored bus number against
            // the count.
            var v = engine.Instantiate(bus.Model, table.Transform);
            v.Transform.LocalPosition = Stand;
            // The controller reads the price from this component, not from the fleet; a model
            // without it would cost 0.
            v.AddComponent(new vehicleproperties { Price = bus.Price });
            // All models start hidden; the controller's start shows the stored bus, and paging
            // hides the whole list before showing the next one.
            v.SetActive(false);
            g.vehicles.Add(v);
        }

        // Header is still null here, and the framing does nothing until BuildUi fills it in.
        var framing = engine.Create("Garage Framing").AddComponent(new GarageFraming { Garage = g, Orbit = orbit.Camera, View = view, Stand = Stand });
        BuildUi(engine, flow, g, fleet, framing);
    }

    /// <summary>Where the buses stand on the turntable: on its disk, on its axis.</summary>
    public static readonly Vector3 Stand = new(0f, 0.16f, 0f);

    private static void BuildUi(Engine engine, ScreenFlow flow, garage g, IGarageFleet fleet, GarageFraming framing)
    {
        var canvas = UiFactory.Canvas(engine, "Garage Canvas");
        var back = MenuLook.Header(canvas, Title, () => flow.Back());
        g.TOTALBALNCE = MenuLook.CoinPill(canvas, "Coins", Placement.At(UiAnchor.TopRight, -24f, 12f, 190f, 60f));

        var info = UiFactory.Panel(canvas, "Bus Card", Placement.At(UiAnchor.Bottom, 0f, -100f, 560f, 180f), MenuLook.Card, cornerRadius: 22f);
        var name = UiFactory.Text(info, "Bus Name", string.Empty, Placement.At(UiAnchor.Top, 0f, 10f, 520f, 44f), 34f, Color.White);
        name.Bold = true;
        engine.Create("Bus Name Follower").AddComponent(new BusNameLabel { Label = name, Fleet = fleet });
        var pricePill = UiFactory.Image(info, "Price", Placement.At(UiAnchor.Top, 0f, 58f, 240f, 38f), new Color(0f, 0f, 0f, 0.25f), "rounded", raycastTarget: false);
        UiFactory.Image(pricePill, "Price Coin", Placement.At(UiAnchor.Left, 10f, 0f, 26f, 26f), MenuLook.Gold, "icon:coin", raycastTarget: false);
        g.vehicleprice = UiFactory.Text(pricePill, "vehicleprice", string.Empty, Placement.Stretch(42f, 0f, 10f, 0f), 26f, MenuLook.Gold, TextAlignment.Left);

        var prev = MenuLook.IconButton(canvas, "Previous Button", PreviousLabel, "icon:arrow-left", Placement.At(UiAnchor.Left, 24f, 0f, 210f, 70f), g.prevVehicle, MenuLook.Action);
        var next = MenuLook.IconButton(canvas, "Next Button", NextLabel, "icon:arrow-right", Placement.At(UiAnchor.Right, -24f, 0f, 180f, 70f), g.nextVehicle, MenuLook.Action);
        BuildStats(engine, canvas, fleet);
        // The header bar is reached as the parent of its back button. Without a RectTransform
        // there the framing would never run, as it needs the header's lower edge.
        framing.Header = back.Transform.Parent!.SceneObject.GetComponent<RectTransform>();
        framing.Card = info.RectTransform;
        framing.Previous = prev.RectTransform;
        framing.Next = next.RectTransform;

        // Locked: the lock and the Buy button; owned: Select.
        var lockGroup = UiFactory.Container(info, "lockImg", Placement.At(UiAnchor.Bottom, 0f, -14f, 520f, 54f));
        UiFactory.Image(lockGroup, "Lock", Placement.At(UiAnchor.Left, 90f, 0f, 40f, 40f), MenuLook.Muted, "icon:lock", raycastTarget: false);
        var buy = MenuLook.IconButton(lockGroup, "Buy Button", BuyLabel, "icon:coin", Placement.At(UiAnchor.Center, 30f, 0f, 200f, 54f), g.purchaseVehicle, new Color(0.85f, 0.55f, 0.1f), 26f);
        // The group holds both the lock picture and Buy, so the controller's one switch also takes
        // Buy away once the bus is owned. The Select group has the same placement, and checkLock
        // keeps just one of the two active.
        g.lockImg = lockGroup.SceneObject;

        var selectGroup = UiFactory.Container(info, "selectBtn", Placement.At(UiAnchor.Bottom, 0f, -14f, 520f, 54f));
        var selected = UiFactory.Text(selectGroup, "Selected Note", string.Empty, Placement.At(UiAnchor.Right, 0f, 0f, 150f, 40f), 24f, MenuLook.Play, TextAlignment.Left);
        var select = MenuLook.IconButton(selectGroup, "Select Button", SelectLabel, "icon:check", Placement.At(UiAnchor.Center, 0f, 0f, 200f, 54f), g.select, MenuLook.Play, 26f);
        g.selectBtn = selectGroup.SceneObject;
        engine.Create("Selected Follower").AddComponent(new SelectedLabel { Label = selected });

        var warn = UiFactory.Panel(canvas, "warningimage", Placement.Center(460f, 90f, 0f, -40f), MenuLook.Danger, cornerRadius: 20f);
        var warnText = UiFactory.Text(warn, "Warning Text", WarningText, Placement.Fill, 34f, Color.White);
        warnText.Bold = true;
        warn.RaycastTarget = false;
        // Hidden until a purchase fails for lack of coins; the controller then shows it for
        // WarningSeconds.
        warn.SceneObject.SetActive(false);
        g.warningimage = warn.SceneObject;

        var click = engine.Create("Garage Click").AddComponent(new Platform.Audio.AudioSource { Clip = MenuSounds.Click });
        foreach (var b in new[] { back, prev, next, buy, select })
        {
            b.OnClick.AddListener(click.Play);
        }

        var focus = MenuLook.Focus(engine, "Garage");
        focus.First = next;
    }

    /// <summary>The stats panel right of the bus card: a row per figure with its label, bar and value.</summary>
    private static void BuildStats(Engine engine, Canvas canvas, IGarageFleet fleet)
    {
        var panel = UiFactory.Panel(canvas, "Bus Stats", Placement.At(UiAnchor.BottomRight, -20f, -100f, 300f, 180f), MenuLook.Card, cornerRadius: 22f);
        panel.RaycastTarget = false;
        // GarageStats fills values and bars by position, so this order must stay top speed,
        // sprint, seats, length, and it shows nothing with fewer than four.
        string[] labels = [GarageStats.TopSpeedLabel, GarageStats.SprintLabel, GarageStats.SeatsLabel, GarageStats.LengthLabel];
        var values = new Text[labels.Length];
        var bars = new RectTransform[labels.Length];
        for (var i = 0; i < labels.Length; i++)
        {
            // Rows start at 12, 52, 92 and 132; the last ends at 168, inside the panel's 180. A
            // fifth would not fit.
            var row = UiFactory.Container(panel, labels[i] + " Row", Placement.At(UiAnchor.Top, 0f, 12f + (i * 40f), 276f, 36f));
            UiFactory.Text(row, labels[i] + " Label", labels[i], Placement.At(UiAnchor.Left, 0f, 0f, 112f, 36f), 20f, MenuLook.Muted, TextAlignment.Left);
            var track = UiFactory.Image(row, labels[i] + " Bar", Placement.At(UiAnchor.Left, 114f, 0f, GarageStats.BarWidth, 10f), new Color(1f, 1f, 1f, 0.14f), "rounded", raycastTarget: false);
            // Starts with no width; GarageStats sets it to a share of BarWidth, for example 17.5
            // of 70 for the fleet's lowest figure.
            bars[i] = UiFactory.Image(track, labels[i] + " Fill", Placement.At(UiAnchor.Left, 0f, 0f, 0f, 10f), MenuLook.Gold, "rounded", raycastTarget: false).RectTransform;
            values[i] = UiFactory.Text(row, labels[i] + " Value", string.Empty, Placement.At(UiAnchor.Right, 0f, 0f, 84f, 36f), 22f, Color.White, TextAlignment.Right);
            values[i].Bold = true;
        }

        engine.Create("Bus Stats Follower").AddComponent(new GarageStats { Fleet = fleet, Values = values, Bars = bars });
    }

    /// <summary>Turns the turntable slowly.</summary>
    public sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;

        /// <summary>
        /// Scaled by the frame time, so the speed does not depend on the frame rate: at 8 degrees a
        /// second a full turn takes 45 seconds.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Engine.Clock.DeltaTime, 0f));
    }

    /// <summary>Shows the name of the bus on show.</summary>
    public sealed class BusNameLabel : Behaviour
    {
        public Text? Label;
        public IGarageFleet? Fleet;
        /// <summary>
        /// No bus has the number -1, so the first update writes the name even for bus 0.
        /// </summary>
        private int _shown = -1;

        protected override void OnUpdate()
        {
            // A number past the end of the fleet leaves the last name standing instead of failing
            // on the index.
            if (Label is null || Fleet is null || garage.vehicleNo == _shown || garage.vehicleNo >= Fleet.Buses.Count)
            {
                return;
            }

            _shown = garage.vehicleNo;
            Label.Value = Fleet.Buses[_shown].Name;
        }
    }

    /// <summary>Says "Selected" next to Select when the bus on show is the stored one.</summary>
    public sealed class SelectedLabel : Behaviour
    {
        public Text? Label;

        protected override void OnUpdate()
        {
            if (Label is not null)
            {
                // Read from the store on each update, so the note appears once Select has written
                // the number and goes when the player pages to another bus.
                var chosen = Engine.Store.GetInt(Progress.ProgressKeys.currentVehicle) == garage.vehicleNo;
                var text = chosen ? SelectedText : string.Empty;
                if (Label.Value != text)
                {
                    Label.Value = text;
                }
            }
        }
    }
}
