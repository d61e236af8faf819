using Busway.Platform.Physics;

namespace Busway.Game.Vehicles;

/// <summary>The physics layers of the driving mode and the masks its rays use.</summary>
public static class DrivingLayers
{
    /// <summary>The player's bus.</summary>
    public const int Player = 8;

    /// <summary>Traffic cars.</summary>
    public const int Traffic = 9;

    /// <summary>What wheels stand on: the city's ground, kerbs and props, never the bus itself or a car.</summary>
    public const int WheelMask = ~((1 << Layers.IgnoreRaycast) | (1 << Player) | (1 << Traffic));

    /// <summary>What the camera must stay out of: the city, not vehicles.</summary>
    public const int CameraMask = WheelMask;

    /// <summary>What a driver looks out for ahead: vehicles and the city.</summary>
    public const int SensorMask = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Names the layers in the engine's physics (once per scene; names are the engine's own table).</summary>
    public static void Name(PhysicsWorld world)
    {
        if (world.Layers.NameToLayer("Player") < 0)
        {
            world.Layers.SetName(Player, "Player");
        }

        if (world.Layers.NameToLayer("Traffic") < 0)
        {
            world.Layers.SetName(Traffic, "Traffic");
        }
    }
}
