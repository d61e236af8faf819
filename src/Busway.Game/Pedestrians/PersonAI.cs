using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Pedestrians;

/// <summary>
/// A walker on a <see cref="PathPeople"/>: walks to its current waypoint at <see cref="speed"/>,
/// moves on to the next (or the previous one when <see cref="reverse"/>), turns smoothly toward
/// where it heads, and stands while the player's bus is inside its trigger volume in front of it.
/// At the open end of a path it leaves the world.
/// </summary>
public sealed class PersonAI : Behaviour
{
    /// <summary>The tag of the bus the walker waits for.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Closer than this to the current waypoint counts as arrived.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>Walking speed in units per second; also the rate of turning.</summary>
    public float speed = 2f;

    /// <summary>Runs through the waypoints from the higher indices to the lower ones.</summary>
    public bool reverse;

    public PathPeople? path;

    public Transform? currentWaypoint;

    public int currentWaypointIndex;

    /// <summary>True while a collider tagged "Player" is inside this walker's trigger volume.</summary>
    public bool isPlayerInFront;

    private Animator? _animator;

    /// <summary>Follows <paramref name="newPath"/> from the waypoint nearest this walker.</summary>
    public void SetPath(PathPeople newPath)
    {
        ArgumentNullException.ThrowIfNull(newPath);
        path = newPath;
        currentWaypoint = newPath.GetClosestWaypoint(Transform.Position);
        currentWaypointIndex = currentWaypoint is null ? -1 : newPath.waypoints.IndexOf(currentWaypoint);
    }

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (!path.Exists() || currentWaypoint is null || !currentWaypoint.SceneObject.Exists())
        {
            Walking(false);
            return;
        }

        var dt = Engine.Clock.DeltaTime;
        Walking(!isPlayerInFront);
        if (!isPlayerInFront && !Move(dt))
        {
            return;
        }

        Turn(dt);
    }

    /// <summary>The move step; false when the walker has left the world.</summary>
    private bool Move(float dt)
    {
        var target = currentWaypoint!.Position;
        var d = target - Transform.Position;
        var length = d.Length();
        var dir = length > 0.00001f ? d / length : Vector3.Zero;
        var position = Transform.Position + (dir * speed * dt);
        Transform.Position = position;
        if (Vector3.Distance(position, target) >= ArriveDistance)
        {
            return true;
        }

        var points = path!.waypoints;
        if (reverse)
        {
            currentWaypointIndex--;
            if (currentWaypointIndex < 0)
            {
                if (!path.looped)
                {
                    LeaveWorld();
                    return false;
                }

                currentWaypointIndex = points.Count - 1;
            }
        }
        else
        {
            currentWaypointIndex++;
            if (currentWaypointIndex >= points.Count)
            {
                if (!path.looped)
                {
                    LeaveWorld();
                    return false;
                }

                currentWaypointIndex = 0;
            }
        }

        currentWaypoint = points[currentWaypointIndex];
        return true;
    }

    private void Turn(float dt)
    {
        var d = currentWaypoint!.Position - Transform.Position;
        if (d.LengthSquared() < 1e-10f)
        {
            return;
        }

        var look = MathUtil.LookRotation(d, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(dt * speed, 0f, 1f));
    }

    /// <summary>
    /// Off the open end of the path: the manager forgets this walker, then it is gone (parked for
    /// the manager's next spawn when it came from its pool, destroyed otherwise).
    /// </summary>
    private void LeaveWorld()
    {
        var manager = PopulationManager.instance;
        if (manager is null)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        manager.RemovePerson(SceneObject);
        manager.Retire(SceneObject);
    }

    private void Walking(bool walking) => _animator?.SetBool(AnimatorStates.Walk, walking);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerTag))
        {
            isPlayerInFront = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerTag))
        {
            isPlayerInFront = false;
        }
    }
}
