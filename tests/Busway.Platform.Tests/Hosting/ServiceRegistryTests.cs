/*
 * Shows that the service registry is the one place the engine looks its parts up, so replacing an
 * entry after start-up changes what the engine, its clock, its frame loop and its scene manager
 * use. The first test swaps five services and then drives frames to see the replacements at work.
 * The others cover lazy creation, replacement, removal and the errors for a missing service, on an
 * engine and on a bare registry.
 */
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;
using Busway.Platform.Input;
using Busway.Platform.Physics;
using Busway.Platform.Storage;

namespace Busway.Platform.Tests.Hosting;

public class ServiceRegistryTests
{
    /// <summary>
    /// Implements only the stepping interface and simulates nothing, which is why asking the engine
    /// for a physics world must fail while it is registered.
    /// </summary>
    private sealed class CountingPhysics : IPhysicsSystem
    {
        public int Steps { get; private set; }

        public void Step(float dt) => Steps++;
    }

    /// <summary>
    /// Throws on each update, to give the lifecycle an error to report.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_double_swapped_in_through_the_registry_is_what_the_engine_and_its_parts_use()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;

        var device = engine.Services.Set<IDeviceServices>(new HeadlessDeviceServices(new Log(), "9.9", "test.double"));
        var physics = new CountingPhysics();
        engine.Services.Set<IPhysicsSystem>(physics);
        // Registered before the store, which takes this log as the place for its own messages.
        var log = engine.Services.Set(new Log());
        var store = engine.Services.Set(SettingsStore.InMemory(log));
        var sound = engine.Services.Set(new SoundSystem(engine));

        // Set hands back the instance it was given, and the engine's properties must resolve to
        // that same object, not to one remembered from start-up.
        Assert.Same(device, engine.Device);
        Assert.Same(physics, engine.Physics);
        Assert.Same(log, engine.Log);
        Assert.Same(store, engine.Store);
        Assert.Same(sound, engine.Sound);

        // The clock's frame-rate target is the device's.
        engine.Clock.TargetFrameRate = 30;
        Assert.Equal(30, device.TargetFrameRate);

        // The frame steps the double, and the world's own helpers say plainly it is not a world.
        host.StepSeconds(0.1);
        // A tenth of a second gives five physics steps, so one step is 0.02 s.
        Assert.Equal(5, physics.Steps);
        var e = Assert.Throws<InvalidOperationException>(() => engine.PhysicsWorld());
        Assert.Contains(nameof(CountingPhysics), e.Message);

        // The lifecycle and the scene manager report to the log now registered.
        engine.Create("Thrower").AddComponent<Thrower>();
        // Loading an unknown scene must not throw; the name is expected in the log after the next
        // frame.
        engine.Scenes.LoadScene("Nowhere");
        // The exception from Thrower must be caught inside the frame. If it escaped, this call
        // would fail before the log was checked.
        host.Step();
        Assert.Contains(log.Lines, l => l.Text.Contains("Thrower", StringComparison.Ordinal) && l.Text.Contains("boom", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.Contains("'Nowhere'", StringComparison.Ordinal));

        // The store the engine flushes each frame is the double too.
        engine.Store.SetInt("k", 1);
        // Written through the engine and read through the local variable, so the value is found
        // only if both are one store.
        Assert.Equal(1, store.GetInt("k"));
    }

    [Fact]
    public void Input_actions_are_made_once_on_first_use_and_can_be_swapped_like_any_service()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        // Has must already be true although nothing has asked for the service yet: a lazy
        // registration counts as present.
        Assert.True(engine.Services.Has<InputActions>());

        var first = engine.InputActions;
        Assert.Same(first, engine.Services.Get<InputActions>());
        Assert.Same(first, engine.InputActions);

        // Replacing the service after it was first made must still take effect, so the engine may
        // not hold on to the earlier instance.
        var other = engine.Services.Set(new InputActions(engine));
        Assert.Same(other, engine.InputActions);
    }

    [Fact]
    public void The_registry_names_a_missing_service_makes_a_lazy_one_once_and_set_replaces_it()
    {
        var services = new ServiceRegistry();
        var e = Assert.Throws<InvalidOperationException>(() => services.Get<Log>());
        Assert.Contains("Log", e.Message);
        // Find is the quiet counterpart of Get: null for a missing service, where Get throws and
        // names the type.
        Assert.Null(services.Find<Log>());

        var made = 0;
        services.AddLazy(() =>
        {
            made++;
            return new Log();
        });
        // Made covers only services that exist, so registering a factory must neither run it nor
        // list it.
        Assert.Empty(services.Made);
        // The factory runs on the first Get and the second returns the same instance, which leaves
        // the counter at 1.
        Assert.Same(services.Get<Log>(), services.Get<Log>());
        Assert.Equal(1, made);

        services.AddLazy(() => new Log());
        // An instance that is set wins over a registered factory, and Remove then leaves neither
        // behind.
        var mine = services.Set(new Log());
        Assert.Same(mine, services.Get<Log>());
        Assert.True(services.Remove<Log>());
        Assert.False(services.Has<Log>());
    }
}
