using System.Numerics;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;

namespace Busway.Game.Driving.Vehicle;

/// <summary>Puts a drivable bus of the catalogue into the scene: its model, body, collider and controller.</summary>
public static class BusFactory
{
    /// <summary>The tag the bus's collider carries (the road-side triggers and pedestrians know the bus by it).</summary>
    public const string PlayerTag = "Player";

    /// <summary>Height of the body collider's underside: clear of kerbs, which the wheels climb.</summary>
    public const float UndersideHeight = 0.45f;

    public static BusController Spawn(Engine engine, BusDesign design, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        DrivingLayers.Name(engine.PhysicsWorld());
        var root = BusBuilder.Create(engine, design, parent);
        root.Tag = PlayerTag;
        root.Layer = DrivingLayers.Player;
        root.Transform.SetPositionAndRotation(position, rotation);
        root.AddComponent(new Rigidbody
        {
            Mass = design.Handling.Mass,
            Drag = 0.01f,
            AngularDrag = 0.6f,
            Friction = 0.3f,
            Interpolation = RigidbodyInterpolation.Interpolate,
        });
        var height = design.Height - UndersideHeight;
        root.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, UndersideHeight + (height / 2f), 0f),
            Size = new Vector3(design.Width, height, design.Length + 0.2f),
        });
        return root.AddComponent(new BusController());
    }
}
