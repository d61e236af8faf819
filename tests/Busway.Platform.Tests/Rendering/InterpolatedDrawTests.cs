using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

/// <summary>
/// A body that interpolates is drawn between its last two physics poses, with everything on it,
/// so at 60 frames a second over 50 physics steps it moves the same distance every frame; the
/// kept draw list packs it again each frame while it moves and leaves it alone once it stops.
/// </summary>
public class InterpolatedDrawTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moving_body_and_its_parts_advance_evenly_each_frame_only_when_interpolating(bool interpolate)
    {
        var engine = new Engine(new EngineOptions());
        engine.PhysicsWorld().Gravity = Vector3.Zero;
        var car = engine.Create("Car");
        var body = car.AddComponent(new Rigidbody
        {
            IsKinematic = true,
            UseGravity = false,
            Interpolation = interpolate ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None,
        });
        car.AddComponent(new BoxCollider { Size = Vector3.One });
        var wheel = engine.Create("Wheel", car.Transform);
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        wheel.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, new Material("Tyre", new Color(0.1f, 0.1f, 0.1f))) { CastShadow = false });
        var list = new SceneDrawList();
        var drawn = new List<float>();
        var driver = car.AddComponent(new Driver { Body = body });
        for (var frame = 0; frame < 90; frame++)
        {
            driver.Speed = frame < 60 ? 10f : 0f;
            engine.Frame(1.0 / 60.0);
            list.Build(engine);
            var item = Assert.Single(list.Batch(new BatchKey(PrimitiveMesh.Cylinder, DrawPass.Opaque)).Items.ToArray());
            Assert.Equal(1f, item.World.Translation.X, 3);
            drawn.Add(item.World.Translation.Z);
        }

        var steps = Enumerable.Range(10, 40).Select(f => drawn[f + 1] - drawn[f]).ToList();
        if (interpolate)
        {
            Assert.All(steps, d => Assert.InRange(d, (10f / 60f) - 0.02f, (10f / 60f) + 0.02f));
        }
        else
        {
            Assert.Contains(steps, d => d < 0.01f); // a frame with no step: it stands still, then jumps
        }

        // Stopped: drawn where it stands, and no longer packed again frame after frame.
        Assert.Equal(car.Transform.Position.Z, drawn[^1], 3);
        var prepared = engine.Render.Prepared;
        var version = prepared.Version;
        engine.Frame(1.0 / 60.0);
        list.Build(engine);
        Assert.Equal(version, prepared.Version);
    }

    /// <summary>Moves its kinematic body along Z at a speed, step by step.</summary>
    private sealed class Driver : Behaviour
    {
        public required Rigidbody Body { get; init; }

        public float Speed { get; set; }

        private float _z;

        protected internal override void OnPhysicsStep()
        {
            _z += Speed * Engine.Clock.FixedDeltaTime;
            Body.MovePosition(new Vector3(0f, 0f, _z));
        }
    }
}
