using System.Numerics;
using Busway.Game.Driving.Vehicle;
using Busway.Game.Vehicles;
using Busway.Platform.Hosting;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Driving;

/// <summary>A flat test ground (with whatever obstacles a test adds) and one bus on it, stepped headless.</summary>
internal sealed class BusRig : IDisposable
{
    public BusRig(int busIndex = 0, float groundSize = 6000f)
    {
        Host = new HeadlessHost();
        var ground = Engine.Create("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(groundSize, 1f, groundSize) });
        Bus = BusFactory.Spawn(Engine, BusCatalogue.At(busIndex), new Vector3(0f, 0f, -2500f), Quaternion.Identity);
        Host.StepSeconds(1.5); // settle on the springs
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public BusController Bus { get; }

    public float Time => Engine.Clock.Time;

    public BoxCollider AddBox(string name, Vector3 centre, Vector3 size, float yawDegrees = 0f)
    {
        var o = Engine.Create(name);
        o.Transform.Position = centre;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return o.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>Holds the input until the condition holds or the time runs out; the seconds it took, or null.</summary>
    public float? DriveUntil(DriverInput input, Func<bool> done, double timeout)
    {
        var start = Time;
        Bus.Input = input;
        var ok = Host.StepUntil(done, timeout);
        return ok ? Time - start : null;
    }

    /// <summary>How far the bus leans from upright, degrees.</summary>
    public float TiltDegrees => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, Bus.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;

    public void Dispose() => Host.Dispose();
}
