using System.Numerics;
using Busway.Game.City;
using Busway.Game.Common;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// Where and with what the road events stage their scenes: route stages 2 to 4 after the city's
/// two, and the props they are made of (cars, a police car, people, an officer, cones). A spot
/// stands on an event's trigger; in its frame +X is the kerb side and +Z the way on.
/// </summary>
public sealed class EventStaging
{
    private static readonly Color PoliceBlue = new(0.1f, 0.16f, 0.35f);
    private readonly Material _orange = new("Cone", new Color(1f, 0.5f, 0.1f));
    private readonly Material _stripe = new("Cone Stripe", new Color(0.95f, 0.95f, 0.95f));

    private EventStaging(Engine engine, Transform route, CityTerrain terrain)
    {
        Engine = engine;
        Terrain = terrain;
        Scene = engine.Create("Stage 2 Event Scene", route);
        After = engine.Create("Stage 3 After The Event", route);
        Jam = engine.Create("Stage 4 Traffic Jam", route);
    }

    public Engine Engine { get; }

    /// <summary>The city's ground: an event's spot stands on it, pitched with the road.</summary>
    public CityTerrain Terrain { get; }

    /// <summary>Route stage 2: the scene of the accident or the licence check.</summary>
    public SceneObject Scene { get; }

    /// <summary>Route stage 3: the road after an event (cones round the spot).</summary>
    public SceneObject After { get; }

    /// <summary>Route stage 4: the traffic jam.</summary>
    public SceneObject Jam { get; }

    /// <summary>
    /// Adds stages 2 to 4 to the city's route and lets every road event the level places stage
    /// its props there, in the order of the city file. A route that is not the usual two stages
    /// (the empty lot) gets none.
    /// </summary>
    public static void Build(Engine engine, CityInstance city)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(city);
        var route = city.Route.Transform;
        if (route.ChildCount != 2)
        {
            return;
        }

        var staging = new EventStaging(engine, route, CityTerrain.Of(city.Level));
        foreach (var e in city.Level.Events)
        {
            RoadEvents.Find(e.Tag)?.Stage(staging, e);
        }

        staging.Scene.SetActive(false);
        staging.After.SetActive(false);
        staging.Jam.SetActive(false);
    }

    /// <summary>The event's spot on <paramref name="stage"/>, at its trigger's pose.</summary>
    public SceneObject Spot(SceneObject stage, string name, CityTrigger at)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(at);
        var pose = Engine.Create(name, stage.Transform);
        pose.Transform.SetPositionAndRotation(Terrain.On(at.At), Terrain.Facing(at.At, at.Heading));
        return pose;
    }

    /// <summary>The camera's viewpoint of the spot while the bus is out of sight, as the city file gives it.</summary>
    public static void View(SceneObject spot, CityEventView? view)
    {
        ArgumentNullException.ThrowIfNull(spot);
        if (view is not null)
        {
            spot.AddComponent(new EventView { Eye = view.Eye, Focus = view.Focus });
        }
    }

    /// <summary>The road after an event that stopped the bus: its spot on stage 3, cones along the lane's outer edge.</summary>
    public SceneObject ConesAfter(CityTrigger at)
    {
        var pose = Spot(After, "Cones", at);
        Cones(pose, new Vector3(-2.2f, 0f, 6f), new Vector3(0f, 0f, 2.5f));
        return pose;
    }

    /// <summary>Four cones from <paramref name="first"/>, each <paramref name="step"/> on from the last.</summary>
    public void Cones(SceneObject parent, Vector3 first, Vector3 step)
    {
        for (var c = 0; c < 4; c++)
        {
            Cone(parent, first + (step * c));
        }
    }

    public void Car(SceneObject parent, string name, Color body, CarStyle style, Vector3 at, float yaw)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var car = VehicleBuilder.CreateCar(Engine, name, body, style, parent.Transform);
        car.Transform.LocalPosition = at;
        car.Transform.LocalRotation = CityBuilder.Yaw(yaw);
    }

    public void PoliceCar(SceneObject parent, Vector3 at, float yaw)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var engine = Engine;
        var car = VehicleBuilder.CreateCar(engine, "Police Car", new Color(0.95f, 0.96f, 0.98f), CarStyle.Sedan, parent.Transform);
        car.Transform.LocalPosition = at;
        car.Transform.LocalRotation = CityBuilder.Yaw(yaw);
        var band = new Material("Police Band", PoliceBlue);
        VehicleBuilder.Part(engine, car, "Police Band", PrimitiveMesh.Box, band, new Vector3(0f, 0.66f, 0f), new Vector3(VehicleBuilder.CarWidth + 0.02f, 0.16f, VehicleBuilder.CarLength - 0.6f));
        var bar = engine.Create("Light Bar", car.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 1.5f, -0.25f);
        VehicleBuilder.Part(engine, bar, "Light Bar Base", PrimitiveMesh.Box, new Material("Light Bar Base", new Color(0.15f, 0.15f, 0.17f)), Vector3.Zero, new Vector3(1.2f, 0.08f, 0.3f));
        var blue = VehicleBuilder.Part(engine, bar, "Blue Lamp", PrimitiveMesh.Box, new Material("Blue Lamp", new Color(0.2f, 0.4f, 1f)) { Emission = 1f }, new Vector3(-0.32f, 0.1f, 0f), new Vector3(0.5f, 0.14f, 0.26f)).SceneObject;
        var red = VehicleBuilder.Part(engine, bar, "Red Lamp", PrimitiveMesh.Box, new Material("Red Lamp", new Color(1f, 0.15f, 0.12f)) { Emission = 1f }, new Vector3(0.32f, 0.1f, 0f), new Vector3(0.5f, 0.14f, 0.26f)).SceneObject;
        bar.AddComponent(new FlashingLights { Left = blue, Right = red });
    }

    public void Officer(SceneObject parent, Vector3 at, float yaw)
    {
        var person = Person(parent, "Police Officer", at, yaw, PoliceBlue, 0);
        person.GetComponent<CharacterRenderer>()!.PantsColor = new Color(0.08f, 0.1f, 0.18f);
        VehicleBuilder.Part(Engine, person, "Cap", PrimitiveMesh.Cylinder, new Material("Police Cap", new Color(0.06f, 0.08f, 0.15f)), new Vector3(0f, 1.8f, -0.01f), new Vector3(0.35f, 0.09f, 0.35f));
        VehicleBuilder.Part(Engine, person, "Vest", PrimitiveMesh.Box, new Material("Hi-vis Vest", new Color(0.85f, 0.95f, 0.15f)) { Emission = 0.15f }, new Vector3(0f, 1.22f, 0f), new Vector3(0.46f, 0.42f, 0.31f));
    }

    public SceneObject Person(SceneObject parent, string name, Vector3 at, float yaw, Color shirt, int seed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var person = Engine.Create(name, parent.Transform);
        person.Transform.LocalPosition = at;
        person.Transform.LocalRotation = CityBuilder.Yaw(yaw);
        var colours = PersonPalette.StopPassengers;
        var look = person.AddComponent(new CharacterRenderer { SkinColor = colours.Skins[seed % colours.Skins.Length], PantsColor = colours.Trousers[seed % colours.Trousers.Length] });
        look.SharedMaterial = new Material(name + " Shirt", shirt);
        return person;
    }

    private void Cone(SceneObject parent, Vector3 at)
    {
        var cone = Engine.Create("Cone", parent.Transform);
        cone.Transform.LocalPosition = at;
        VehicleBuilder.Part(Engine, cone, "Cone Base", PrimitiveMesh.Box, _orange, new Vector3(0f, 0.03f, 0f), new Vector3(0.42f, 0.06f, 0.42f));
        VehicleBuilder.Part(Engine, cone, "Cone Body", PrimitiveMesh.Cone, _orange, new Vector3(0f, 0.4f, 0f), new Vector3(0.34f, 0.72f, 0.34f));
        VehicleBuilder.Part(Engine, cone, "Cone Stripe", PrimitiveMesh.Cylinder, _stripe, new Vector3(0f, 0.42f, 0f), new Vector3(0.25f, 0.1f, 0.25f));
    }
}
