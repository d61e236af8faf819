using System.Numerics;
using Busway.Game.Vehicles;
using Busway.Platform.Core;

namespace Busway.Game.Traffic;

/// <summary>
/// What the cars see of the player's bus to give way to it: where it is, which way it faces, how
/// big it is, how fast it goes and where it steers. The bus controller is one; the traffic needs nothing else of it.
/// </summary>
public interface ITrafficBus
{
    bool IsActiveAndEnabled { get; }

    Transform Transform { get; }

    Vector3 Position { get; }

    BusDesign Design { get; }

    float SpeedMs { get; }

    float SteeringDegrees { get; }
}
