/*
 * Drives a ParticleBurst through a real Engine, with no drawing, and reads its state back through
 * LiveCount, Particles and ColorOf. The tests cover a burst from Play until it has died out, and
 * the registration of a playing burst in engine.Render.Bursts. Time passes only through
 * engine.Frame, which Step calls at a fixed 60 frames a second.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class ParticleBurstTests
{
    [Theory]
    [InlineData(ParticleKind.Smoke)]
    [InlineData(ParticleKind.Sparks)]
    [InlineData(ParticleKind.Confetti)]
    public void A_burst_lives_for_its_lifetime_fading_as_it_goes_then_is_gone(ParticleKind kind)
    {
        var engine = new Engine(new EngineOptions());
        var obj = engine.Create("Burst");
        obj.Transform.Position = new Vector3(2, 1, 3);
        var burst = obj.AddComponent(new ParticleBurst { Kind = kind, Count = 40, Lifetime = 1f });
        engine.Frame(1 / 60.0);

        burst.Play();
        Assert.Equal(40, burst.LiveCount);
        Assert.All(burst.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(2, 1, 3)) < 1f));
        var startAlpha = burst.Particles.ToArray().Average(p => burst.ColorOf(p).A);

        Step(engine, 0.6);
        var alive = burst.Particles.ToArray();
        // Some particles may already have died, but one must remain, or the averages below would
        // throw on an empty array.
        Assert.InRange(burst.LiveCount, 1, 40);
        Assert.True(alive.Average(p => burst.ColorOf(p).A) < startAlpha * 0.9f, "particles should fade");
        Assert.True(alive.Average(p => Vector3.Distance(p.Position, new Vector3(2, 1, 3))) > 0.3f, "particles should move out");

        // With the 0.6 seconds above this makes about 1.4, well past the lifetime of 1.
        Step(engine, 0.8);
        Assert.Equal(0, burst.LiveCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Plays_add_to_the_live_particles_and_hiding_the_burst_clears_them()
    {
        var engine = new Engine(new EngineOptions());
        var obj = engine.Create("Burst");
        var burst = obj.AddComponent(new ParticleBurst { Kind = ParticleKind.Sparks, Count = 10 });
        burst.Play();
        burst.Play();
        Assert.Equal(20, burst.LiveCount);
        Assert.Contains(burst, engine.Render.Bursts);

        obj.SetActive(false);
        Assert.Equal(0, burst.LiveCount);
        Assert.DoesNotContain(burst, engine.Render.Bursts);
    }

    /// <summary>
    /// Runs whole frames until the time is reached, so it can overshoot by up to about one frame.
    /// </summary>
    private static void Step(Engine engine, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1 / 60.0)
        {
            engine.Frame(1 / 60.0);
        }
    }
}
