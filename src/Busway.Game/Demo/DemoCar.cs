using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Game.Demo;

/// <summary>Traffic for the demo: drives along its forward axis and comes round again past the end of the street.</summary>
public sealed class DemoCar : Behaviour
{
    public float Speed { get; set; } = 8f;

    /// <summary>The street's extent along Z; a car leaving it re-enters at the other end.</summary>
    public float MinZ { get; set; } = -40f;

    public float MaxZ { get; set; } = 170f;

    protected override void OnUpdate()
    {
        var p = Transform.Position + (Transform.Forward * Speed * Engine.Clock.DeltaTime);
        if (p.Z > MaxZ)
        {
            p.Z = MinZ;
        }
        else if (p.Z < MinZ)
        {
            p.Z = MaxZ;
        }

        Transform.Position = p;
    }
}
