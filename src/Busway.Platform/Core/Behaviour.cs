using Busway.Platform.Physics;
using Busway.Platform.Timing;

namespace Busway.Platform.Core;

/// <summary>
/// A component with per-frame lifecycle calls. The engine calls the virtuals directly (no
/// reflection); a behaviour only gets frame, physics-step and late calls once it has started.
/// </summary>
public abstract class Behaviour : Component
{
    internal int UpdateSlot = -1;

    // Its place in the lifecycle's list of behaviours the frame passes call (-1: not in it).
    internal int FrameSlot = -1;

    internal List<Sequence>? RunningSequences;

    public bool Started { get; internal set; }

    internal bool StartQueued { get; set; }

    /// <summary>
    /// Whether the frame passes (<see cref="OnUpdate"/>, <see cref="OnPhysicsStep"/>,
    /// <see cref="OnLateUpdate"/>) have anything to call here. A behaviour that only holds data
    /// and overrides none of the three says false, so a city of a thousand of them costs the
    /// passes nothing; it still gets every other call. Read when the behaviour goes live.
    /// </summary>
    protected internal virtual bool TakesFrameCalls => true;

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnAppPause(bool paused)
    {
    }

    protected internal virtual void OnAppQuit()
    {
    }

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first wait, then resumes it each frame
    /// after updates. It stops when this object is hidden or destroyed, or on <see cref="Sequence.Stop"/>.
    /// </summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        if (RunningSequences is null)
        {
            return;
        }

        for (var i = RunningSequences.Count - 1; i >= 0; i--)
        {
            RunningSequences[i].Stop();
        }
    }
}
