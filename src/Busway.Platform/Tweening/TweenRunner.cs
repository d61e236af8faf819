using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tweening;

/// <summary>
/// Advances every running tween once per frame (frame step 4, after the timed sequences), so
/// completion calls happen there and nowhere else. Reached as <c>engine.Tweens</c>.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = [];
    private bool _sweepDue;

    internal TweenRunner(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;

    /// <summary>The easing new tweens get; the library default is <see cref="Ease.OutQuad"/>.</summary>
    public Ease DefaultEase { get; set; } = Easing.Default;

    /// <summary>Tweens that are still running (or waiting out their delay).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    // ---- value tweens --------------------------------------------------------------------

    /// <summary>
    /// Tweens any number from its current value (read when the tween starts) to <paramref name="end"/>.
    /// With an <paramref name="owner"/>, destroying that object kills the tween.
    /// </summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // A number is a vector with one component: the same arithmetic, so the same values.
        return Add(new Vector3Tween(() => new Vector3(getter(), 0f, 0f), v => setter(v.X), new Vector3(end, 0f, 0f), duration, owner), "To");
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Vector3Tween(getter, setter, end, duration, owner), "To");
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new ColorTween(getter, setter, end, duration, owner), "To");
    }

    // ---- killing -------------------------------------------------------------------------

    /// <summary>
    /// Kills the tweens of <paramref name="target"/>: a scene object kills everything it owns
    /// (its transform's and rect's tweens and value tweens given it as owner); a transform or a
    /// rect kills the tweens that animate it. Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;

        // By index: a completion call may start new tweens while this runs.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && (ReferenceEquals(t.Target, target) || ReferenceEquals(t.Owner, target)))
            {
                t.Kill(complete);
                killed++;
            }
        }

        _sweepDue |= killed > 0;
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                t.Kill(complete);
                killed++;
            }
        }

        _sweepDue |= killed > 0;
        return killed;
    }

    // ---- engine side ---------------------------------------------------------------------

    internal T Add<T>(T tween, string what)
        where T : Tween
    {
        tween.Runner = this;
        tween.CreatedFrame = _engine.Clock.FrameCount;
        tween.SetEaseCore(DefaultEase);

        var d = tween.Duration;
        if (!float.IsFinite(d) || d < 0f)
        {
            _engine.Log.Error($"{what} on {Describe(tween)}: duration {d} is not a number of seconds; it runs as 0 (jumps to the end).");
            tween.SetDurationCore(0f);
        }

        if (tween.Owner is { IsDestroyed: true } dead)
        {
            // Nothing to animate: hand back a dead tween so the caller's chain still works.
            _engine.Log.Info($"{what} on '{dead.Name}' ignored: the object is destroyed.");
            tween.KillSilently();
            return tween;
        }

        _tweens.Add(tween);
        return tween;
    }

    internal void Update()
    {
        var clock = _engine.Clock;
        var frame = clock.FrameCount;
        double scaled = clock.FrameDelta;
        double real = clock.RealDeltaTime;
        var sweep = _sweepDue;
        _sweepDue = false;

        // Tweens made during this pass (in completion calls) start next frame; the loop stops at
        // the count it began with, and creation-frame tweens are skipped, so a tween's first step
        // is always a whole frame after it was made.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.CreatedFrame != frame)
            {
                try
                {
                    t.Step(t.IsRealTime ? real : scaled);
                }
                catch (Exception e)
                {
                    // A setter that throws (its object gone under it) kills that tween only.
                    _engine.Log.Error($"Exception in a tween on {Describe(t)}; the tween is stopped: {e}");
                    t.KillSilently();
                }
            }

            sweep |= !t.IsActive;
        }

        if (sweep)
        {
            Sweep();
        }
    }

    /// <summary>
    /// Called for each object of a destroyed tree. Tweens read their owner's destroyed flag, so
    /// they are already dead and silent; this only asks the next update to sweep them out,
    /// which keeps destroying a large scene free of a scan per object.
    /// </summary>
    internal void KillOwnedBy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            _sweepDue = true;
        }
    }

    internal void ReportCallbackError(Tween tween, string which, Exception e) =>
        _engine.Log.Error($"Exception in the {which} call of a tween on {Describe(tween)}: {e}");

    // One pass that keeps the live tweens in order: removing finished ones costs O(n), not O(n²).
    private void Sweep()
    {
        var keep = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[keep++] = t;
            }
        }

        _tweens.RemoveRange(keep, _tweens.Count - keep);
    }

    private static string Describe(Tween t) => t.Owner is null ? "no object" : $"'{t.Owner.Name}'";
}
