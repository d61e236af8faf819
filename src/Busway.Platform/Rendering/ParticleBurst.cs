using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Throws out <see cref="Count"/> particles from the object's position each time it is played.
/// The simulation runs in the engine frame (so tests can count live particles); the window only
/// draws what is alive. Particles live in world space: moving the emitter does not drag them.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private static readonly Color[] ConfettiColors =
    [
        new(0.95f, 0.26f, 0.3f), new(1f, 0.78f, 0.2f), new(0.3f, 0.75f, 0.35f),
        new(0.25f, 0.55f, 0.95f), new(0.75f, 0.4f, 0.9f), new(1f, 0.55f, 0.2f),
    ];

    private Particle[] _particles = [];
    private int _live;
    private ParticleKind _kind = ParticleKind.Smoke;

    public ParticleBurst()
    {
        ApplyDefaults(_kind);
    }

    /// <summary>Setting the kind also sets the colour, speed, size, gravity and lifetime that suit it.</summary>
    public ParticleKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            ApplyDefaults(value);
        }
    }

    public int Count { get; set; } = 24;

    /// <summary>Mean seconds a particle lives (each varies by ±25 %).</summary>
    public float Lifetime { get; set; }

    /// <summary>Colour at birth; confetti picks from its own palette and ignores it.</summary>
    public Color Color { get; set; }

    /// <summary>Fade out toward the end of life (otherwise particles vanish at full strength).</summary>
    public bool Fade { get; set; } = true;

    /// <summary>Launch speed in units per second.</summary>
    public float Speed { get; set; }

    /// <summary>Size at birth in units.</summary>
    public float Size { get; set; }

    /// <summary>Upward acceleration is negative gravity: smoke rises with a small negative value.</summary>
    public float Gravity { get; set; }

    /// <summary>Velocity kept per second (air drag), 0..1.</summary>
    public float Drag { get; set; }

    /// <summary>Play once as soon as the object starts.</summary>
    public bool PlayOnStart { get; set; }

    public int LiveCount => _live;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _live);

    public bool IsPlaying => _live > 0;

    /// <summary>Smoke puffs are spheres; sparks and confetti are small boxes (confetti flattened).</summary>
    public PrimitiveMesh Mesh => _kind == ParticleKind.Smoke ? PrimitiveMesh.Sphere : PrimitiveMesh.Box;

    /// <summary>Emits a burst (added to whatever is still alive).</summary>
    public void Play()
    {
        var count = Math.Max(0, Count);
        if (_particles.Length < _live + count)
        {
            Array.Resize(ref _particles, Math.Max(_live + count, _particles.Length * 2));
        }

        var rnd = Engine.Random;
        var origin = Transform.Position;
        var up = Transform.Up;
        for (var i = 0; i < count; i++)
        {
            var dir = RandomDirection(rnd);
            var v = _kind switch
            {
                ParticleKind.Smoke => (up * Speed * rnd.Range(0.6f, 1.2f)) + (dir * Speed * 0.35f),
                ParticleKind.Confetti => (up * Speed * rnd.Range(0.7f, 1.2f)) + (dir * Speed * 0.45f),
                _ => (dir * Speed * rnd.Range(0.5f, 1.1f)) + (up * Speed * 0.4f),
            };
            _particles[_live++] = new Particle
            {
                Position = origin + (dir * Size * 0.5f),
                Velocity = v,
                Rotation = Quaternion.CreateFromYawPitchRoll(rnd.Range(0f, 6.28f), rnd.Range(0f, 6.28f), 0f),
                Spin = RandomDirection(rnd) * (_kind == ParticleKind.Confetti ? rnd.Range(4f, 10f) : 1f),
                Age = 0f,
                Lifetime = Lifetime * rnd.Range(0.75f, 1.25f),
                Size = Size * rnd.Range(0.7f, 1.3f),
                Color = _kind == ParticleKind.Confetti ? ConfettiColors[rnd.Range(0, ConfettiColors.Length)] : Color,
            };
        }
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _live = 0;

    /// <summary>Size a particle is drawn at now (smoke swells, sparks shrink).</summary>
    public float SizeOf(in Particle p) => _kind switch
    {
        ParticleKind.Smoke => p.Size * (1f + (2f * p.Progress)),
        ParticleKind.Sparks => p.Size * (1f - (0.7f * p.Progress)),
        _ => p.Size,
    };

    /// <summary>Colour a particle is drawn in now, with its fade applied to alpha.</summary>
    public Color ColorOf(in Particle p)
    {
        if (!Fade)
        {
            return p.Color;
        }

        var t = p.Progress;
        var a = _kind == ParticleKind.Confetti ? 1f - MathF.Pow(t, 4f) : 1f - (t * t);
        return p.Color.WithAlpha(p.Color.A * a);
    }

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable()
    {
        Engine.Render.Unregister(this);
        _live = 0;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnUpdate() => Simulate(Engine.Clock.DeltaTime);

    private void Simulate(float dt)
    {
        if (_live == 0 || dt <= 0f)
        {
            return;
        }

        var keep = MathF.Pow(Math.Clamp(Drag, 0f, 1f), dt);
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        for (var i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live one in and look at this slot again.
                _particles[i] = _particles[--_live];
                i--;
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            if (_kind == ParticleKind.Confetti && p.Velocity.Y < -1.2f)
            {
                // Paper flutters at a terminal speed.
                p.Velocity = p.Velocity with { Y = -1.2f };
            }

            p.Position += p.Velocity * dt;
            var spin = p.Spin.Length();
            if (spin > 0f)
            {
                p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.Spin / spin, spin * dt) * p.Rotation);
            }
        }
    }

    private void ApplyDefaults(ParticleKind kind)
    {
        switch (kind)
        {
            case ParticleKind.Smoke:
                Color = new Color(0.82f, 0.82f, 0.84f, 0.8f);
                Speed = 1.2f;
                Size = 0.35f;
                Gravity = -0.4f;
                Drag = 0.5f;
                Lifetime = 2f;
                break;
            case ParticleKind.Sparks:
                Color = new Color(1f, 0.75f, 0.3f);
                Speed = 5f;
                Size = 0.08f;
                Gravity = 9.8f;
                Drag = 0.6f;
                Lifetime = 0.8f;
                break;
            default:
                Color = Color.White;
                Speed = 6f;
                Size = 0.12f;
                Gravity = 6f;
                Drag = 0.3f;
                Lifetime = 3f;
                break;
        }
    }

    private static Vector3 RandomDirection(Device.RandomService rnd)
    {
        for (var i = 0; i < 8; i++)
        {
            var v = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f));
            var l = v.LengthSquared();
            if (l is > 0.01f and <= 1f)
            {
                return v / MathF.Sqrt(l);
            }
        }

        return Vector3.UnitY;
    }
}
