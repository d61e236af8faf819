/*
 * Runs small physics scenes for a set number of steps and checks what bodies do and what collision
 * calls they receive. PhysicsScene builds the boxes, steps the world and keeps a journal shared by
 * the recorders attached through Record. Entries read "hearer.Collision:other:tag", and only
 * recorded objects write them. One step is 0.02 s, so 50 steps are one second. Several tests first
 * let a contact or sleep state settle, then change something and check that the change takes
 * effect.
 */
using System.Numerics;
using Busway.Platform.Physics;

namespace Busway.Platform.Tests.Physics;

public class PhysicsCollisionTests
{
    [Fact]
    public void A_box_landing_on_the_road_hears_once_with_the_road_tag_point_normal_and_impact_speed()
    {
        var s = new PhysicsScene();
        // Centred at -0.5 with height 1, the road has its top face at y = 0, and the crate's lower
        // face starts 2 m above it.
        var road = s.StaticBox("Road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), tag: "Untagged");
        var crate = s.BodyBox("Crate", new Vector3(0, 2.5f, 0), Vector3.One, tag: "TrafficCar");
        var crateCalls = s.Record(crate);
        var roadCalls = s.Record(road);

        s.Steps(200);

        // Sorted because the order in which the two sides are told is not part of the promise. The
        // 200 steps go on well past the landing, so repeated calls for a resting contact would
        // show up here.
        Assert.Equal(["Crate.Collision:Road:Untagged", "Road.Collision:Crate:TrafficCar"], s.Journal.Order());
        var hit = Assert.Single(crateCalls.Collisions);
        Assert.Same(road, hit.Collider);
        Assert.Equal(0, hit.Layer);
        // The road is a static collider without a body; the road's own call, checked below, does
        // carry the crate's body.
        Assert.Null(hit.Rigidbody);
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f);
        Assert.InRange(MathF.Abs(hit.Point.X), 0f, 0.51f);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal} should push the crate up");

        // Fallen 2 m: about √(2·g·h) ≈ 6.3 m/s, give or take a step.
        Assert.InRange(hit.RelativeSpeed, 5.6f, 6.8f);
        var back = Assert.Single(roadCalls.Collisions);
        Assert.Same(crate, back.Rigidbody);
        // The normal points towards the hearer's side of the contact, so the road gets the
        // opposite of the crate's while the speed is the same for both.
        Assert.True(Vector3.Dot(back.Normal, Vector3.UnitY) < -0.99f);
        Assert.Equal(hit.RelativeSpeed, back.RelativeSpeed);

        // Nudged along the road by the game while touching it: still the same contact.
        for (var i = 0; i < 10; i++)
        {
            // Sets the position directly, 0.5 m over ten steps, to check that such a move does not
            // end the contact and begin it again.
            crate.Transform.Position += new Vector3(0.05f, 0, 0);
            s.Steps(1);
        }

        Assert.Equal(2, s.Journal.Count);
    }

    [Fact]
    public void A_kinematic_body_moved_step_by_step_pushes_a_dynamic_box_and_is_not_held_back()
    {
        var s = new PhysicsScene(gravity: false);
        var pusher = s.BodyBox("Pusher", new Vector3(-2, 0, 0), Vector3.One, kinematic: true);
        var box = s.BodyBox("Box", Vector3.Zero, Vector3.One);
        // Only the box records, so the journal holds its side of the contact and nothing from the
        // pusher.
        s.Record(box);

        for (var i = 1; i <= 100; i++)
        {
            // Targets are absolute and set anew before each step. The facing sides start 1 m
            // apart, so contact comes about halfway through the 100 steps.
            pusher.MovePosition(new Vector3(-2 + (0.02f * i), 0, 0)); // 1 m/s
            s.Steps(1);
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 4);
        // Two unit boxes touching have centres 1 m apart. With the pusher at 0 the box must be
        // near 1, with room for slight overlap or for sliding ahead.
        Assert.InRange(box.Transform.Position.X, 0.95f, 1.2f);
        Assert.True(box.Velocity.X > 0.5f, $"box velocity {box.Velocity}");
        Assert.Equal(["Box.Collision:Pusher:Untagged"], s.Journal);
        // The box was at rest when touched, so the impact speed is the pusher's own 1 m/s.
        Assert.InRange(s.Engine.FindObjectOfType<ContactRecorder>()!.Collisions[0].RelativeSpeed, 0.9f, 1.1f);
    }

    [Fact]
    public void MoveRotation_turns_a_kinematic_body_exactly_and_its_velocity_is_the_moves()
    {
        var s = new PhysicsScene(gravity: false);
        var door = s.BodyBox("Door", Vector3.Zero, new Vector3(1, 2, 0.1f), kinematic: true);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        door.MoveRotation(target);
        door.MovePosition(new Vector3(0.2f, 0, 0));
        s.Steps(1);

        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(target, door.Transform.Rotation)) > 0.99999f);
        // The velocity is the move divided by the step: 0.2 m / 0.02 s = 10 m/s.
        Assert.Equal(10f, door.Velocity.X, 3);
        Assert.Equal(MathF.PI / 2 / PhysicsScene.Dt, door.AngularVelocity.Y, 2);

        // With no new move, the velocity must drop to zero and the body must stay put instead of
        // coasting on.
        s.Steps(1);
        Assert.Equal(Vector3.Zero, door.Velocity);
        Assert.Equal(0.2f, door.Transform.Position.X, 5);
    }

    [Fact]
    public void A_kinematic_body_that_fell_asleep_moves_on_the_first_step_it_is_moved_again()
    {
        var s = new PhysicsScene();
        var bus = s.BodyBox("Bus", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        // Three seconds without a move let the body fall asleep; the next line makes sure of it,
        // since the test would prove nothing with a body still awake.
        s.Steps(150);
        Assert.True(bus.IsSleeping);

        bus.MovePosition(new Vector3(0.1f, 5, 0));
        s.Steps(1);

        Assert.Equal(0.1f, bus.Transform.Position.X, 5);
        // Gravity is on in this scene, yet a kinematic body keeps its height.
        Assert.Equal(5f, bus.Transform.Position.Y, 5);
    }

    [Fact]
    public void Turning_the_road_into_a_trigger_lets_a_resting_box_fall_through()
    {
        // Jitter keeps a contact once made even when the filter would now refuse it; the shape
        // is rebuilt so the change takes effect while touching.
        var s = new PhysicsScene();
        var road = s.StaticBox("Road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = s.BodyBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        s.Steps(100);
        // Confirms the crate rests on the road, centre near 0.5, so that a contact exists when the
        // road changes.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);

        road.IsTrigger = true;
        s.Steps(50);

        // One second of free fall is about 4.9 m, so passing -2 leaves room for a slow start but
        // not for a contact that still holds.
        Assert.True(crate.Transform.Position.Y < -2f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Moving_the_road_to_a_layer_that_ignores_the_box_lets_it_fall_without_a_collision_call()
    {
        var s = new PhysicsScene();
        s.World.Layers.SetName(8, "Ghosts");
        // Only the pair 8 and 9 is ignored. The crate starts on layer 0, so it lands on the road
        // first and the layer change happens during a live contact.
        s.World.Layers.IgnoreCollision(8, 9);
        var road = s.StaticBox("Road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 9);
        var crate = s.BodyBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One, layer: 0);
        s.Record(crate);
        s.Steps(50);
        Assert.Single(s.Journal);

        crate.SceneObject.Layer = 8;
        s.Steps(50);

        // Still just the landing entry: leaving the contact through a layer change must not be
        // reported as a new collision.
        Assert.Single(s.Journal);
        Assert.True(crate.Transform.Position.Y < -2f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Triggers_never_push_and_never_raise_collision_calls()
    {
        var s = new PhysicsScene();
        s.StaticBox("Zone", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), trigger: true);
        var crate = s.BodyBox("Crate", new Vector3(0, 1, 0), Vector3.One);
        var recorder = s.Record(crate);

        s.Steps(40);

        Assert.Empty(recorder.Collisions);
        // The zone reaches from 0 down to -1, so a centre below -1 means the crate passed through
        // it without being stopped.
        Assert.True(crate.Transform.Position.Y < -1f);
    }
}
