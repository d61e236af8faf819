using System.Numerics;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Busway.Platform.Physics;

/// <summary>
/// The Jitter world behind the physics, made when the first body or collider needs it (so a
/// scene without physics never has one), with the gravity and sleep settings it is made with and
/// kept in step with.
/// </summary>
internal sealed class JitterWorldSlot(IBroadPhaseFilter filter)
{
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _allowSleeping = true;

    /// <summary>Called with a world just made, before its first body or shape.</summary>
    public Action<JWorld>? Made { get; init; }

    /// <summary>The world; null until the first body or collider, and again once closed.</summary>
    public JWorld? World { get; private set; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (World is not null)
            {
                World.Gravity = value.ToJ();
            }
        }
    }

    public bool AllowSleeping
    {
        get => _allowSleeping;
        set
        {
            _allowSleeping = value;
            if (World is not null)
            {
                World.AllowDeactivation = value;
            }
        }
    }

    public JWorld Ensure()
    {
        if (World is null)
        {
            World = new JWorld
            {
                Gravity = _gravity.ToJ(),
                AllowDeactivation = _allowSleeping,
                BroadPhaseFilter = filter,
            };
            Made?.Invoke(World);
        }

        return World;
    }

    public void Close()
    {
        World?.Dispose();
        World = null;
    }
}
