using Busway.Platform.Diagnostics;
using Busway.Platform.Hosting;

namespace Busway.Platform.Core;

/// <summary>
/// Keeps every component's lifecycle state in step with its object's active-in-hierarchy flag and
/// its own enabled flag, and keeps the list of live behaviours. The frame passes walk a second
/// list in the same order that leaves out the behaviours with no frame calls (a city's paths).
/// Adds and removals made during a pass take effect at the end of that pass.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Behaviour?> _live = [];
    private readonly List<Behaviour?> _framed = [];
    private readonly List<Behaviour> _pendingLive = [];
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<Component> _deferred = [];
    private int _passDepth;
    private int _holes;
    private int _framedHoles;
    private int _batchDepth;

    internal Lifecycle(Engine engine)
    {
        _engine = engine;
    }

    private Log Log => _engine.Log;

    /// <summary>Behaviours currently receiving frame calls (started or not).</summary>
    public int LiveCount => _live.Count - _holes + _pendingLive.Count;

    public bool InBatch => _batchDepth > 0;

    /// <summary>
    /// Opens a batch: objects built inside it get their early start step together when the
    /// outermost batch closes, so builders can wire fields before anything runs.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0)
        {
            throw new InvalidOperationException("EndBatch without BeginBatch.");
        }

        // Only the outermost close, which brings the depth to 0, goes on; at 0 Sync acts at once
        // instead of deferring again.
        if (--_batchDepth > 0)
        {
            return;
        }

        // Sync may open new batches (a behaviour instantiating a template in its early step);
        // those close on their own, so walk by index.
        for (var i = 0; i < _deferred.Count; i++)
        {
            Sync(_deferred[i]);
        }

        _deferred.Clear();
    }

    /// <summary>Recomputes active-in-hierarchy for an object and its subtree and syncs their components.</summary>
    internal void RefreshHierarchy(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        var scene = obj.Scene;
        var active = obj.ActiveSelf && !obj.IsDestroyed &&
            (parent is null ? scene is not null && scene.IsLoaded : parent.SceneObject.ActiveInHierarchy);
        // A child's state depends only on its own flags and its parent's state, so an unchanged
        // object means the subtree needs no visit.
        if (active == obj.ActiveInHierarchy)
        {
            return;
        }

        // Must be set before the loops below: Sync reads it for the components, and the recursion
        // reads it as the children's parent state.
        obj.ActiveInHierarchy = active;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!active && c is Behaviour b)
            {
                // Sequences stop before OnDisable runs. Sync does not stop them, so clearing only
                // Enabled does not reach this call.
                b.StopAllSequences();
            }

            Sync(c);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshHierarchy(children[i].SceneObject);
        }
    }

    /// <summary>Brings one component's created/enabled state in line with its object.</summary>
    internal void Sync(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        var obj = c.SceneObject;
        // Only components on active objects are deferred; when the object is inactive, the disable
        // below happens at once even inside a batch.
        if (_batchDepth > 0 && obj.ActiveInHierarchy)
        {
            _deferred.Add(c);
            return;
        }

        if (obj.ActiveInHierarchy && !c.Created)
        {
            // Set before the call, so a Sync triggered from within OnCreate cannot run it a second
            // time. Enabled is not checked here, so a disabled component on an active object is
            // created too.
            c.Created = true;
            Call(c, static x => x.OnCreate(), "OnCreate");
            if (c.IsDestroyed)
            {
                return;
            }
        }

        // Read after OnCreate, which may change the answer: a component that sets its own Enabled
        // to false there never reaches OnEnable in this call.
        var want = c.Enabled && obj.ActiveInHierarchy && !obj.IsDestroyed;
        if (want && !c.Live)
        {
            c.Live = true;
            if (c is Behaviour b)
            {
                AddLive(b);
                if (!b.Started && !b.StartQueued)
                {
                    b.StartQueued = true;
                    _pendingStart.Add(b);
                }
            }

            Call(c, static x => x.OnEnable(), "OnEnable");
        }
        else if (!want && c.Live)
        {
            c.Live = false;
            if (c is Behaviour b)
            {
                RemoveLive(b);
            }

            Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Runs the later start step of every behaviour waiting for it (and of any they enable meanwhile).</summary>
    internal void RunPendingStarts()
    {
        // Walked by index because OnStart may enable other behaviours, which append to this list
        // and are started in the same run.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared even when the behaviour is skipped, so one that was disabled while waiting
            // is queued again the next time it goes live.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.Live)
            {
                continue;
            }

            // Set before the call, so an OnStart that throws is logged and not retried, and frame
            // calls still follow.
            b.Started = true;
            try
            {
                b.OnStart();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in {b}.OnStart: {e}");
            }
        }

        _pendingStart.Clear();
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.Live)
        {
            c.Live = false;
            if (c is Behaviour b)
            {
                RemoveLive(b);
                b.StopAllSequences();
            }

            Call(c, static x => x.OnDisable(), "OnDisable");
        }

        if (c.Created)
        {
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }

        // Set last, so OnDisable and OnDestroy still see the component as not destroyed.
        c.IsDestroyed = true;
    }

    public enum Pass
    {
        Update,
        PhysicsStep,
        LateUpdate,
    }

    internal void RunPass(Pass pass)
    {
        _passDepth++;
        try
        {
            var count = _framed.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _framed[i];
                if (b is null || !b.Started)
                {
                    continue;
                }

                try
                {
                    switch (pass)
                    {
                        case Pass.Update:
                            b.OnUpdate();
                            break;
                        case Pass.PhysicsStep:
                            b.OnPhysicsStep();
                            break;
                        default:
                            b.OnLateUpdate();
                            break;
                    }
                }
                catch (Exception e)
                {
                    Log.Error($"Exception in {b}.On{pass}: {e}");
                }
            }
        }
        finally
        {
            _passDepth--;
            if (_passDepth == 0)
            {
                EndOfPass();
            }
        }
    }

    /// <summary>Calls <paramref name="call"/> on every live behaviour (pause, quit notifications).</summary>
    internal void Broadcast(Action<Behaviour> call, string what)
    {
        // Shares the depth counter with RunPass, so the list is just as stable here. Started is
        // not checked, so behaviours still waiting for OnStart are called too.
        _passDepth++;
        try
        {
            var count = _live.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _live[i];
                if (b is null)
                {
                    continue;
                }

                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    Log.Error($"Exception in {b}.{what}: {e}");
                }
            }
        }
        finally
        {
            _passDepth--;
            if (_passDepth == 0)
            {
                EndOfPass();
            }
        }
    }

    private void AddLive(Behaviour b)
    {
        if (_passDepth > 0)
        {
            _pendingLive.Add(b);
            b.UpdateSlot = -2;
            return;
        }

        JoinLive(b);
    }

    // Both lists grow at their ends together, so the frame list keeps the live list's order.
    private void JoinLive(Behaviour b)
    {
        b.UpdateSlot = _live.Count;
        _live.Add(b);
        if (b.TakesFrameCalls)
        {
            b.FrameSlot = _framed.Count;
            _framed.Add(b);
        }
    }

    private void RemoveLive(Behaviour b)
    {
        if (b.UpdateSlot >= 0)
        {
            _live[b.UpdateSlot] = null;
            _holes++;
        }
        else if (b.UpdateSlot == -2)
        {
            _pendingLive.Remove(b);
        }

        if (b.FrameSlot >= 0)
        {
            _framed[b.FrameSlot] = null;
            _framedHoles++;
        }

        b.UpdateSlot = -1;
        b.FrameSlot = -1;
    }

    private void EndOfPass()
    {
        if (_holes > 0)
        {
            _holes = 0;
            Compact(_live, static (b, slot) => b.UpdateSlot = slot);
        }

        if (_framedHoles > 0)
        {
            _framedHoles = 0;
            Compact(_framed, static (b, slot) => b.FrameSlot = slot);
        }

        foreach (var b in _pendingLive)
        {
            JoinLive(b);
        }

        _pendingLive.Clear();
    }

    private static void Compact(List<Behaviour?> list, Action<Behaviour, int> place)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null)
            {
                continue;
            }

            place(b, w);
            list[w++] = b;
        }

        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>
    /// Logs a callback's exception and carries on, so one failing component does not stop the rest
    /// of the walk; flags set beforehand stay set.
    /// </summary>
    private void Call(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in {c}.{what}: {e}");
        }
    }

    internal Engine Engine => _engine;
}
