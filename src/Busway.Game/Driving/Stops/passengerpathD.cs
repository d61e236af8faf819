/*
 * Moves a passenger a step per frame toward the current waypoint, turning it to face the way it
 * walks, and moves to the next waypoint once close enough. BusStopManager switches this component
 * on when the passenger's turn comes. After the last waypoint the passenger is hidden, and a
 * boarding group counts the arrival to decide when to release more.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Stops;

/// <summary>
/// Walks one stop passenger along its waypoints; at the last one the passenger vanishes and,
/// in a boarding group, reports its arrival to its group.
/// </summary>
public sealed class passengerpathD : Behaviour
{
    public const string WalkParameter = "walk";

    public float walkingSpeed = 1f;

    public float rotationSpeed = 5f;

    public float distanceThreshold = 0.1f;

    public Transform?[] waypoints = [];

    public SceneObject? start_point;

    private int currentIndex;

    private BusStopManager? manager;

    private Animator? animator;

    public int CurrentIndex => currentIndex;

    protected override void OnStart()
    {
        // The passenger's own group first: a scene-wide search for the first active group could
        // reach another stop's group while two are shown.
        manager = SceneObject.GetComponentInParent<BusStopManager>() ?? Engine.FindObjectOfType<BusStopManager>();
        animator = GetComponent<Animator>();
        if (animator is not null)
        {
            animator.SetBool(WalkParameter, true);
            animator.Play(AnimatorStates.Walk);
        }
    }

    protected override void OnUpdate()
    {
        // A null entry halts the walk at that index, so the arrival is never reported.
        if (waypoints is null || waypoints.Length == 0 || currentIndex >= waypoints.Length || waypoints[currentIndex] is not { } next)
        {
            return;
        }

        var dt = Engine.Clock.DeltaTime;
        var target = next.Position;
        var position = Transform.Position;
        var to = target - position;
        var step = walkingSpeed * dt;
        // Landing on the target when it is within one step prevents overshoot and keeps a zero
        // vector out of Normalize.
        position = to.Length() <= step ? target : position + (Vector3.Normalize(to) * step);
        Transform.Position = position;

        var flat = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        if (flat.LengthSquared() >= 1e-10f)
        {
            // Yaw is measured from +Z toward +X: a target due +X gives 90 degrees.
            var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
            // At speed 5 and a 0.02 s frame this turns a tenth of the remaining angle; the clamp
            // stops long frames overshooting.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(rotationSpeed * dt, 0f, 1f));
        }

        if (Vector3.Distance(position, target) > distanceThreshold)
        {
            return;
        }

        currentIndex++;
        if (currentIndex < waypoints.Length)
        {
            return;
        }

        if (animator is not null)
        {
            animator.SetBool(WalkParameter, false);
        }

        start_point?.SetActive(false);
        var group = manager;
        SceneObject.SetActive(false);
        // Leaving groups release passengers on a timer, so they need no arrival count.
        if (group is not null && !group.Drop)
        {
            group.NotifyPassengerReached();
        }
    }
}
