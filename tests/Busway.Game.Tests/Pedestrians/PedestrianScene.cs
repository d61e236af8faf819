using System.Numerics;
using Busway.Game.Pedestrians;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;

namespace Busway.Game.Tests.Pedestrians;

/// <summary>
/// A bare street for the pedestrians: a stand-in bus tagged "Player" (a kinematic box the test
/// moves) at the origin facing +Z, and helpers for paths, walkers and a manager.
/// </summary>
internal sealed class PedestrianScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public PedestrianScene()
    {
        new PedestriansFeature().ResetStatics();
        Engine = new Engine(new EngineOptions());
        var bus = Engine.Create("Bus");
        bus.Tag = PersonAI.PlayerTag;
        bus.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        bus.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3f, 10f), Center = new Vector3(0f, 1.5f, 0f) });
        Player = bus.Transform;
    }

    public Engine Engine { get; }

    public Transform Player { get; }

    /// <summary>A person that only stands where it is put (no walker on it).</summary>
    public static Template Standing { get; } = new("Standing", (e, parent) => e.Create("Person", parent));

    public static Template Walker(bool reverse = false, float speed = 2f) => new("Walker", (e, parent) =>
    {
        var o = e.Create("Walker", parent);
        o.AddComponent(new PersonAI { reverse = reverse, speed = speed });
        return o;
    });

    /// <summary>A walker of the real kind: kinematic body and its trigger volume in front.</summary>
    public static Template SensingWalker { get; } = new("Sensing", (e, parent) =>
    {
        var o = e.Create("Walker", parent);
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        o.AddComponent(new BoxCollider { IsTrigger = true, Center = WalkerTemplates.TriggerCenter, Size = WalkerTemplates.TriggerSize });
        o.AddComponent(new PersonAI());
        return o;
    });

    public PathPeople Path(bool looped, params Vector3[] points)
    {
        var path = Engine.Create("Path").AddComponent(new PathPeople { looped = looped });
        foreach (var p in points)
        {
            path.AddWaypoint(p);
        }

        return path;
    }

    /// <summary>A point <paramref name="distance"/> from the bus, <paramref name="degrees"/> to its right of straight ahead.</summary>
    public Vector3 Around(float distance, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return Player.Position + new Vector3(distance * MathF.Sin(a), 0f, distance * MathF.Cos(a));
    }

    public PopulationManager Manager(Template template, params PathPeople[] paths)
    {
        var manager = Engine.Create("PopulationManager").AddComponent(new PopulationManager { player = Player });
        manager.walkerTemplates.Add(template);
        manager.paths.AddRange(paths);
        return manager;
    }

    public PersonAI Spawn(Template template, Vector3 at, PathPeople path)
    {
        var person = Engine.Instantiate(template, at, Quaternion.Identity);
        var ai = person.GetComponent<PersonAI>()!;
        ai.SetPath(path);
        return ai;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(Frame);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling((seconds / Frame) - 1e-4f));

    public void Turn(float yawDegrees) => Player.Rotation = MathUtil.FromEulerDegrees(0f, yawDegrees, 0f);

    public void Dispose()
    {
        Engine.Dispose();
        new PedestriansFeature().ResetStatics();
    }
}
