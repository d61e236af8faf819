/*
 * Checks how rigid bodies move and how they stay in step with their transforms: drag, force modes,
 * constraints, gravity, interpolation, sleep, and which colliders belong to which body. A test
 * sets up a PhysicsScene, mostly with gravity off so that results follow from simple arithmetic,
 * then runs fixed steps of 0.02 s and compares velocity or position. Order matters in many of
 * them: a change made between steps shows in the body only after the next step, while leaving the
 * world takes effect at once.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Physics;

namespace Busway.Platform.Tests.Physics;

public class PhysicsRigidbodyTests
{
    /// <summary>
    /// Mass, drag and radius keep their defaults, so a test that depends on one of them sets it
    /// after this call.
    /// </summary>
    private static Rigidbody Ball(PhysicsScene s, Vector3 position)
    {
        var obj = s.Engine.Create("Ball");
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>();
        return rb;
    }

    [Theory]
    [InlineData(0f, 0.02f, 10)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(10f, 0.02f, 25)]
    [InlineData(0.5f, 0.01f, 100)]
    [InlineData(3f, 1f / 60f, 60)]
    [InlineData(50f, 0.02f, 5)]
    public void Drag_divides_the_velocity_by_one_plus_drag_dt_each_step(float drag, float dt, int steps)
    {
        var s = new PhysicsScene(gravity: false);
        var rb = Ball(s, Vector3.Zero);
        rb.Drag = drag;
        // Given the same value as the linear drag, so one factor serves to check both velocities.
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 3, 0);

        for (var i = 0; i < steps; i++)
        {
            // Steps the world directly instead of through the engine's frame, because the cases
            // need step lengths other than the engine's own.
            s.World.Step(dt);
        }

        // Each step divides once, so the divisions multiply up. With drag 50 and dt 0.02 a step
        // halves the velocity, and five steps take 10 down to 10/32 = 0.3125. Plain subtraction of
        // drag·dt would stop the body dead in the first step.
        var factor = Math.Pow(1.0 / (1.0 + (drag * dt)), steps);
        // The tolerance scales with the expected value; a fixed one would prove little where drag
        // leaves only a small fraction of the start speed.
        Assert.Equal(10 * factor, rb.Velocity.X, 10 * factor * 1e-4);
        Assert.Equal(3 * factor, rb.AngularVelocity.Y, 3 * factor * 1e-4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // F/m·dt = 10/2·0.02
    [InlineData(ForceMode.Acceleration, 0.2f)] // a·dt
    [InlineData(ForceMode.Impulse, 5f)] // J/m
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Forces_change_the_velocity_by_their_mode_within_the_next_step(ForceMode mode, float expected)
    {
        var s = new PhysicsScene(gravity: false);
        var rb = Ball(s, Vector3.Zero);
        // Any mass other than 1 will do: it separates Force and Impulse, which divide by it, from
        // Acceleration and VelocityChange, which do not.
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        s.Steps(1);

        rb.AddForce(new Vector3(10, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);

        // Continuous forces last one step; the others were a one-off too.
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_velocity_and_gravity_and_switching_back_starts_at_rest()
    {
        var s = new PhysicsScene();
        var rb = Ball(s, new Vector3(0, 5, 0));
        rb.Velocity = new Vector3(3, 0, 0);
        s.Steps(5);
        rb.IsKinematic = true;
        // Taken after the switch, so it holds where the body stopped; the comparison below is
        // exact and allows no drift.
        var parked = rb.Transform.Position;

        // Both the impulse and the velocity set next must be dropped, not stored for later, which
        // the check after switching back relies on.
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        rb.Velocity = new Vector3(5, 0, 0);
        s.Steps(20);

        Assert.Equal(parked, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        s.Steps(2);
        // Gravity alone may show. An X speed would mean that the old 3, the refused 5 or the
        // impulse had survived the kinematic spell.
        Assert.True(rb.Velocity.Y < 0f && MathF.Abs(rb.Velocity.X) < 1e-4f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void Freezing_rotation_about_x_and_z_keeps_a_vehicle_upright_while_it_may_still_turn()
    {
        var s = new PhysicsScene(gravity: false);
        var bus = s.BodyBox("Bus", Vector3.Zero, new Vector3(2, 3, 8));
        // Locks turning about X and Z and leaves Y free.
        bus.Constraints = RigidbodyConstraints.Upright;
        bus.AngularDrag = 0f;
        s.Steps(1);

        bus.AddTorque(new Vector3(50, 50, 50), ForceMode.VelocityChange);
        // Pushes off centre: (1, 1, 0) × (0, 0, 100) = (100, -100, 0), so it tries to pitch the
        // bus about X as well as turn it about Y. Constraints must hold against this kind of spin
        // as well as against plain torque.
        bus.AddForceAtPosition(new Vector3(0, 0, 100), new Vector3(1, 1, 0), ForceMode.Impulse);
        s.Steps(30);

        var up = Vector3.Transform(Vector3.UnitY, bus.Transform.Rotation);
        // Compares directions, since the heading may be anything after the turn; a tilt of one
        // degree would already fail.
        Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0.9999f, $"up {up}");
        Assert.True(MathF.Abs(bus.AngularVelocity.Y) > 1f);
        Assert.Equal(0f, bus.AngularVelocity.X, 5);
        Assert.Equal(0f, bus.AngularVelocity.Z, 5);

        // Replaces the Upright constraint with a lock on all three axes, and the next step clears
        // the spin that was still left about Y.
        bus.FreezeRotation = true;
        Assert.Equal(RigidbodyConstraints.FreezeRotation, bus.Constraints);
        s.Steps(1);
        Assert.Equal(Vector3.Zero, bus.AngularVelocity);
    }

    [Fact]
    public void Gravity_can_be_switched_off_per_body()
    {
        var s = new PhysicsScene();
        var floating = Ball(s, new Vector3(0, 10, 0));
        floating.UseGravity = false;
        // Five metres aside, so the two balls cannot touch and disturb each other.
        var falling = Ball(s, new Vector3(5, 10, 0));

        s.Steps(25);

        Assert.Equal(10f, floating.Transform.Position.Y, 5);
        // 25 steps are 0.5 s, a fall of about 1.2 m from 10.
        Assert.True(falling.Transform.Position.Y < 9f);
    }

    [Fact]
    public void Interpolation_draws_between_the_last_two_steps_by_the_frames_leftover_time()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = Ball(s, Vector3.Zero);
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(1, 0, 0);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;

        s.Engine.Frame(0.03); // one step, 0.01 s left over

        // 0.01 s left over from a step of 0.02 s gives one half.
        Assert.Equal(0.5, s.Engine.PhysicsStepFraction, 3);
        // The transform keeps the result of the last full step. Game code reads that, and only the
        // drawn position lags behind, halfway between 0 and 0.02.
        Assert.Equal(0.02f, rb.Transform.Position.X, 4);
        Assert.Equal(0.01f, rb.InterpolatedPosition.X, 4);
        // The correction is a matrix applied on top of the transform, so it must carry the
        // simulated position onto the interpolated one.
        var corrected = Vector3.Transform(rb.Transform.Position, rb.DrawCorrection);
        Assert.Equal(0.01f, corrected.X, 4);

        rb.Interpolation = RigidbodyInterpolation.None;
        Assert.Equal(0.02f, rb.InterpolatedPosition.X, 4);
        Assert.Equal(Matrix4x4.Identity, rb.DrawCorrection);

        // Moved by the game since the step: drawn where the game put it.
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Transform.Position = new Vector3(7, 0, 0);
        // Blending with the earlier steps here would smear the jump across the screen.
        Assert.Equal(7f, rb.InterpolatedPosition.X);
    }

    [Fact]
    public void The_body_follows_the_transform_when_the_game_moves_it_and_the_transform_follows_the_body_otherwise()
    {
        var s = new PhysicsScene(gravity: false);
        var rb = Ball(s, Vector3.Zero);
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(1, 0, 0);
        s.Steps(10);
        // Ten steps of 0.02 s at 1 m/s.
        Assert.Equal(0.2f, rb.Transform.Position.X, 4);
        Assert.Equal(0.2f, rb.Position.X, 4);

        // A tween or a level command puts it somewhere else: it jumps there and keeps going.
        rb.Transform.Position = new Vector3(50, 0, 0);
        s.Steps(10);
        // The body continues from the new place: 50 plus another 0.2. Without picking up the move,
        // it would write its own 0.4 back over it.
        Assert.Equal(50.2f, rb.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 4);

        // Moves made while the physics step runs (OnPhysicsStep) count as game moves too.
        rb.SceneObject.AddComponent(new TeleportOnStep { To = new Vector3(-3, 0, 0) });
        s.Steps(2);
        // Both steps add 0.02 after the jump, so the callback's move must reach the body before it
        // is moved in that same step.
        Assert.Equal(-3f + 0.04f, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void Bodies_exist_while_their_object_is_active_and_colliders_join_the_nearest_body()
    {
        var s = new PhysicsScene(gravity: false);
        var car = s.Engine.Create("Car");
        var wheel = s.Engine.Create("Wheel", car.Transform);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        var hull = car.AddComponent<BoxCollider>();
        // Colliders are sorted to bodies during a step, so the attachment is read after one here
        // and below.
        s.Steps(1);
        Assert.Null(hull.AttachedRigidbody);
        Assert.Equal(2, s.World.StaticColliderCount);

        // Added on the parent after both colliders exist: it must claim the one on its own object
        // and the one on the child, and both stop counting as static.
        var rb = car.AddComponent<Rigidbody>();
        s.Steps(1);
        Assert.Same(rb, hull.AttachedRigidbody);
        Assert.Same(rb, wheelCollider.AttachedRigidbody);
        Assert.Equal(0, s.World.StaticColliderCount);
        Assert.Equal(2, rb.AttachedColliders.Count);

        rb.Velocity = new Vector3(4, 0, 0);
        car.SetActive(false);
        // Checked without a step in between: hiding the object takes body and collider out
        // immediately.
        Assert.Equal(0, s.World.RigidbodyCount);
        Assert.False(hull.IsInWorld);
        car.SetActive(true);
        s.Steps(1);
        Assert.Equal(1, s.World.RigidbodyCount);
        Assert.Equal(Vector3.Zero, rb.Velocity); // shown again at rest

        // A passenger boarding: its collider is re-parented under the car and rides with it.
        var passenger = s.Engine.Create("Passenger");
        // Far from the car, so belonging to it can come only from the parent link and not from
        // contact.
        passenger.Transform.Position = new Vector3(30, 0, 0);
        var body = passenger.AddComponent<CapsuleCollider>();
        s.Steps(1);
        Assert.Null(body.AttachedRigidbody);
        passenger.Transform.SetParent(car.Transform);
        s.Steps(1);
        Assert.Same(rb, body.AttachedRigidbody);
        passenger.Transform.SetParent(null);
        s.Steps(1);
        Assert.Null(body.AttachedRigidbody);
        // Losing its body does not remove the collider; it goes back to being static.
        Assert.True(body.IsInWorld);

        // Destroys the component only; the car object and its colliders live on.
        s.Engine.DestroyImmediate(rb);
        s.Steps(1);
        Assert.Null(hull.AttachedRigidbody);
        Assert.True(hull.IsInWorld);
        // Hull, wheel and passenger.
        Assert.Equal(3, s.World.StaticColliderCount);
    }

    [Fact]
    public void Bad_settings_are_refused_with_the_object_named()
    {
        var s = new PhysicsScene();
        var rb = Ball(s, Vector3.Zero);

        var mass = Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        // The message carries the object's name, so a bad value can be found in a scene of many
        // bodies.
        Assert.Contains("'Ball'", mass.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f);
        // NaN compares false with everything, so a check for "less than zero" would not catch it.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Bounciness = 2f);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.Step(0f));
        var capsule = rb.SceneObject.AddComponent<CapsuleCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
    }

    [Fact]
    public void Bodies_under_other_bodies_follow_their_own_physics_whatever_order_they_joined_in()
    {
        // A crate on a cart on a trailer, whose bodies join bottom first: moving a body moves
        // everything under it, so each must be written back after the ones above it.
        var s = new PhysicsScene();
        var trailer = s.Engine.Create("Trailer");
        var cart = s.Engine.Create("Cart", trailer.Transform);
        var crate = s.Engine.Create("Crate", cart.Transform);
        // Positions are set from the top down, because moving a parent afterwards would shift the
        // children already placed.
        trailer.Transform.Position = new Vector3(0, 10, 0);
        cart.Transform.Position = new Vector3(4, 10, 0);
        crate.Transform.Position = new Vector3(8, 10, 0);
        var bodies = new List<Rigidbody>();
        foreach (var obj in new[] { crate, cart, trailer })
        {
            bodies.Add(obj.AddComponent<Rigidbody>());
            obj.AddComponent<BoxCollider>();
        }

        // The last entry is the trailer, since the loop adds bodies bottom first. The move is
        // requested before the body turns kinematic and before any step, and it must still be
        // carried out.
        bodies[^1].MovePosition(new Vector3(0, 10, 3));
        bodies[^1].IsKinematic = true;
        s.Steps(25);

        // The kinematic trailer went where it was sent; the others fell freely from rest, each
        // transform where its body is (moving the trailer carried neither of them along).
        var fall = 0.5f * 9.81f * 0.5f * 0.5f;
        Assert.Equal(new Vector3(0, 10, 3), trailer.Transform.Position);
        foreach (var rb in bodies.Take(2))
        {
            // Writing a parent after its child would drag the child's transform away from its
            // body, and this distance would show it.
            Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-4f, $"{rb.Name}: body {rb.Position}, transform {rb.Transform.Position}");
            // 25 steps make 0.5 s, so the fall is about 1.23 m; the 0.1 allows for the difference
            // between stepwise integration and the formula.
            Assert.InRange(rb.Transform.Position.Y, 10f - fall - 0.1f, 10f - fall + 0.1f);
            // The trailer went 3 along Z; a child carried along with it would show that here.
            Assert.Equal(0f, rb.Transform.Position.Z, 4);
        }
    }

    [Theory]
    [InlineData("force")]
    [InlineData("impulse")]
    [InlineData("velocity")]
    [InlineData("move")]
    [InlineData("transform")]
    [InlineData("drag")]
    public void A_sleeping_body_answers_the_first_step_after_something_is_done_to_it(string what)
    {
        var s = new PhysicsScene();
        s.Engine.Create("Ground").AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var rb = Ball(s, new Vector3(0, 1f, 0));
        // Four seconds are enough for the ball to come to rest on the ground and fall asleep,
        // which the next line confirms before anything is done to it.
        s.Steps(200);
        Assert.True(rb.IsSleeping);
        var rest = rb.Transform.Position;

        switch (what)
        {
            case "force":
                rb.AddForce(new Vector3(2000, 0, 0));
                break;
            case "impulse":
                rb.AddForce(new Vector3(20, 0, 0), ForceMode.Impulse);
                break;
            case "velocity":
                rb.Velocity = new Vector3(20, 0, 0);
                break;
            case "move":
                rb.MovePosition(rest + new Vector3(2, 0, 0));
                break;
            case "transform":
                rb.Transform.Position = rest + new Vector3(2, 0, 0);
                break;
            default:
                // Drag changes nothing that shows, but the step must convert it.
                rb.Drag = 5f;
                // Drag alone moves nothing, so a velocity is set too; it makes the shared distance
                // check hold and gives the drag something to slow down.
                rb.Velocity = new Vector3(20, 0, 0);
                break;
        }

        s.Steps(1);
        // Holds after a single step, so the wake-up may not cost one: at 20 m/s a step covers 0.4
        // m.
        Assert.True(rb.Transform.Position.X > rest.X + 0.1f, $"{what}: {rb.Transform.Position}");
        Assert.True(Vector3.Distance(rb.Position, rb.Transform.Position) < 1e-4f, $"{what}: body {rb.Position}, transform {rb.Transform.Position}");
        if (what == "drag")
        {
            // With drag 5 the step divides by 1.1, so at most about 18.18 is left of 20. A body
            // woken without its new drag would still be at 20.
            Assert.True(rb.Velocity.X < 20f / (1f + (5f * PhysicsScene.Dt)) + 0.01f, $"{rb.Velocity}");
        }
    }

    private sealed class TeleportOnStep : Behaviour
    {
        public Vector3 To { get; init; }

        /// <summary>
        /// Limits the jump to the first step, so that later steps show the body moving on from
        /// there instead of being put back.
        /// </summary>
        private bool _done;

        protected internal override void OnPhysicsStep()
        {
            if (!_done)
            {
                _done = true;
                Transform.Position = To;
            }
        }
    }
}
