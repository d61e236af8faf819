/*
 * Plays random scenes step by step and compares World.OverlappingTriggerPairs with a plain double
 * loop over TriggerOverlap. Thing draws what stands in the scene and Step draws one change plus a
 * number of physics steps; the test builds the scene, applies a change, steps, then compares, and
 * goes on with the same world. State carried over from earlier steps is therefore tested too. The
 * colliders list holds all that was built, and both the changes and the double loop work from it.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Physics;
using CsCheck;

namespace Busway.Platform.Tests.Physics;

/// <summary>
/// The trigger pass finds its pairs through the broad phase's pair set. After every step, the pairs
/// it holds overlapping (those its enter and exit calls are made from) must be exactly those that
/// a check of every pair of colliders finds, whatever moves, rests, falls asleep, grows, shrinks,
/// is hidden or changes layer in between.
/// </summary>
public class PhysicsTriggerPairsTests
{
    private enum Kind
    {
        StaticTrigger,
        StaticSolid,
        KinematicTrigger,
        KinematicSolid,
        DynamicSolid,
        DynamicWithTrigger,
    }

    private enum Change
    {
        None,
        Teleport,
        Drive,
        Resize,
        Toggle,
        Layer,
    }

    /// <summary>
    /// Half-metre spots in a space of 6 by 3 by 6 m. With sizes of 0.4 to 2.4 m the boxes often
    /// meet, and some faces line up.
    /// </summary>
    private static readonly Gen<Vector3> Near = from x in Gen.Int[-6, 6] from y in Gen.Int[0, 6] from z in Gen.Int[-6, 6] select new Vector3(x * 0.5f, y * 0.5f, z * 0.5f);

    private static readonly Gen<(Kind Kind, Vector3 At, Vector3 Size)> Thing =
        from kind in Gen.Enum<Kind>()
        from at in Near
        from x in Gen.Int[1, 6]
        from y in Gen.Int[1, 6]
        from z in Gen.Int[1, 6]
        let size = new Vector3(x, y, z) * 0.4f
        select (kind, at, size);

    /// <summary>
    /// One draw in seven runs 60 steps instead of one, which gives bodies time to settle before the
    /// next change.
    /// </summary>
    private static readonly Gen<(Change Change, int Which, Vector3 To, int Steps)> Step =
        from change in Gen.Enum<Change>()
        from which in Gen.Int[0, 100]
        from to in Near
        from steps in Gen.Frequency((6, Gen.Const(1)), (1, Gen.Const(60)))
        select (change, which, to, steps);

    [Fact]
    public void The_pairs_held_overlapping_are_every_overlapping_pair_after_each_step()
    {
        var gen = from things in Thing.Array[2, 10] from steps in Step.Array[1, 25] select (things, steps);
        gen.Sample(
            c =>
            {
                var s = new PhysicsScene();
                using var engine = s.Engine;
                // Layers 3 and 4 ignore each other and 4 ignores itself, while 3 still meets 3.
                // The Layer change moves boxes between these two, so it can make or end a pair
                // without any movement.
                s.World.Layers.IgnoreCollision(3, 4);
                s.World.Layers.IgnoreCollision(4, 4);
                var colliders = new List<BoxCollider> { s.StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)) };
                for (var i = 0; i < c.things.Length; i++)
                {
                    var (kind, at, size) = c.things[i];
                    var box = kind switch
                    {
                        Kind.StaticTrigger => s.StaticBox("T" + i, at, size, trigger: true),
                        Kind.StaticSolid => s.StaticBox("S" + i, at, size),
                        _ => s.BodyBox("B" + i, at, size, kinematic: kind is Kind.KinematicTrigger or Kind.KinematicSolid).GetComponent<BoxCollider>()!,
                    };
                    // Set for all kinds, as BodyBox is not told about triggers. The box of
                    // DynamicWithTrigger stays solid, and its sensor below is the trigger.
                    box.IsTrigger = kind is Kind.StaticTrigger or Kind.KinematicTrigger;
                    if (kind == Kind.DynamicWithTrigger)
                    {
                        var sensor = s.Engine.Create("Sensor" + i, box.Transform).AddComponent<BoxCollider>();
                        sensor.IsTrigger = true;
                        sensor.Size = Vector3.One;
                        // Puts the sensor 1 m ahead of the body, so that it sweeps around as the
                        // body turns.
                        sensor.Center = new Vector3(0, 0, 1);
                        colliders.Add(sensor);
                    }

                    colliders.Add(box);
                }

                foreach (var (change, which, to, steps) in c.steps)
                {
                    // The remainder turns any draw into a valid index: 10 in a list of 4 picks
                    // number 2. Index 0 is the ground, so it can be changed too.
                    var box = colliders[which % colliders.Count];
                    var body = box.GetComponentInParent<Rigidbody>();
                    switch (change)
                    {
                        // A collider on a body is moved through that body, so a sensor takes its
                        // carrier along; one without a body moves alone.
                        case Change.Teleport:
                            (body?.Transform ?? box.Transform).Position = to;
                            break;
                        // For anything but a kinematic body this falls through to the default, and
                        // the step runs with no change.
                        case Change.Drive when body is { IsKinematic: true }:
                            body.MovePosition(to);
                            break;
                        case Change.Resize:
                            // Sides go from 0.2 to 3.2 m in steps of 0.5; a draw of 10 gives 0.2 +
                            // 3 * 0.5 = 1.7.
                            box.Size = Vector3.One * (0.2f + ((which % 7) * 0.5f));
                            break;
                        case Change.Toggle:
                            box.SceneObject.SetActive(!box.SceneObject.ActiveSelf);
                            break;
                        case Change.Layer:
                            // The first such change puts a box on layer 3, and later ones swap it
                            // between 3 and 4.
                            box.SceneObject.Layer = box.SceneObject.Layer == 3 ? 4 : 3;
                            break;
                        default:
                            break;
                    }

                    s.Steps(steps);
                    var expected = new HashSet<(Collider, Collider)>();
                    for (var i = 0; i < colliders.Count; i++)
                    {
                        for (var j = i + 1; j < colliders.Count; j++)
                        {
                            if (s.World.TriggerOverlap(colliders[i], colliders[j]))
                            {
                                expected.Add(Ordered(colliders[i], colliders[j]));
                            }
                        }
                    }

                    // Compared as sets, since the world need not list its pairs in the loop's
                    // order. Both sides go through Ordered because First and Second may be the
                    // other way round.
                    if (!expected.SetEquals(s.World.OverlappingTriggerPairs.Select(p => Ordered(p.First, p.Second))))
                    {
                        return false;
                    }
                }

                return true;
            },
            iter: 200);
    }

    private static (Collider, Collider) Ordered(Collider a, Collider b) => a.GetHashCode() <= b.GetHashCode() ? (a, b) : (b, a);
}
