using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Game.City;

/// <summary>Floats the route marker's arrow up and down and turns it, so the next target catches the eye.</summary>
public sealed class RouteMarkerBob : Behaviour
{
    private Vector3 _base;

    protected override void OnStart() => _base = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        var t = Engine.Clock.Time;
        Transform.LocalPosition = _base + new Vector3(0f, 0.35f * MathF.Sin(t * 2.4f), 0f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.5f);
    }
}
