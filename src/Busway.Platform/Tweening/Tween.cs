using Busway.Platform.Core;

namespace Busway.Platform.Tweening;

/// <summary>
/// A running tween and its handle. Settings are fluent (<see cref="TweenSettings"/>) and may be
/// changed until the tween first runs. Start values are read when it first runs, after its delay,
/// so a tween queued behind another starts where that one stopped.
/// </summary>
/// <remarks>
/// A tween belongs to its owner object: once that object is destroyed the tween is dead and never
/// calls back again. Hiding the object does not stop it — a panel that slides out while it is
/// being switched off still lands where it was going, which is what the usual tweening
/// libraries do and what the game's screens were written against.
/// </remarks>
public abstract class Tween
{
    // Sixty steps of 1/60 s must count as one second even though the sum is not exact.
    private const double Slack = 1e-6;

    private Func<float, float> _curve = Easing.Get(Easing.Default);
    private Action? _onComplete;
    private Action? _onUpdate;
    private double _elapsed;
    private double _delayLeft;
    private long _passesDone;
    private float _durationOrSpeed;
    private bool _active = true;
    private bool _started;
    private bool _paused;

    private protected Tween(SceneObject? owner, object? target, float duration)
    {
        Owner = owner;
        Target = target;
        _durationOrSpeed = duration;
        Duration = duration;
    }

    /// <summary>The object whose destruction kills this tween (null for a free value tween).</summary>
    public SceneObject? Owner { get; }

    /// <summary>What is animated: the transform or rect, or the owner of a value tween.</summary>
    public object? Target { get; }

    /// <summary>Seconds of one pass; for a speed-based tween, known once it has started.</summary>
    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Number of passes; -1 is endless.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real (unscaled) time, so it keeps going while the game is frozen.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>
    /// Holds still while the owner is hidden and goes on when it is shown again. Off by default:
    /// a tween normally runs on while its object is hidden, and only destroying the object kills it.
    /// A group that keeps its state while hidden (a puzzle level inside a mission) turns it on.
    /// </summary>
    public bool PausedWhileHidden { get; private set; }

    public bool IsSpeedBased { get; private set; }

    /// <summary>End values are offsets from the start values.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>Not yet finished, killed, or dead with its owner.</summary>
    public bool IsActive => _active && Owner is not { IsDestroyed: true } && TargetAlive;

    public bool IsPlaying => IsActive && !_paused;

    /// <summary>True once the tween ran to its end (or was completed).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start values have been read.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds played since the delay ended, over all passes.</summary>
    public float Elapsed => (float)_elapsed;

    internal TweenRunner? Runner { get; set; }

    internal long CreatedFrame { get; set; }

    /// <summary>Set while a yoyo pass plays from the end back to the start.</summary>
    private protected bool PlayingBackwards { get; private set; }

    // ---- control -------------------------------------------------------------------------

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end first (the completion call fires).</summary>
    public void Kill(bool complete = false)
    {
        if (complete)
        {
            Complete();
        }

        _active = false;
    }

    /// <summary>Jumps to the end of the last pass (for an endless tween, of the current one) and fires the completion call.</summary>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }

        if (!_started)
        {
            Start();
        }

        var d = (double)Duration;
        var lastPass = Loops >= 0 ? Loops - 1 : d > 0 ? (long)(_elapsed / d) : _passesDone;
        Finish(lastPass);
    }

    internal void KillSilently() => _active = false;

    // ---- settings (through TweenSettings) ------------------------------------------------

    internal void SetEaseCore(Ease ease)
    {
        Ease = ease;
        _curve = Easing.Get(ease);
    }

    internal void SetEaseCore(Func<float, float> curve) => _curve = curve;

    internal void SetDelayCore(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        if (!_started)
        {
            _delayLeft = Delay;
        }
    }

    internal void SetLoopsCore(int count, LoopType type)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
    }

    internal void SetRealTimeCore(bool realTime) => IsRealTime = realTime;

    internal void SetPausedWhileHiddenCore(bool paused) => PausedWhileHidden = paused;

    internal void SetSpeedBasedCore(bool speedBased) => IsSpeedBased = speedBased;

    internal void SetRelativeCore(bool relative) => IsRelative = relative;

    internal void OnCompleteCore(Action? action) => _onComplete = action;

    internal void OnUpdateCore(Action? action) => _onUpdate = action;

    internal void SetDurationCore(float duration)
    {
        _durationOrSpeed = duration;
        Duration = duration;
    }

    // ---- what a kind of tween provides ---------------------------------------------------

    /// <summary>Reads the start values from the target (and turns relative ends into absolute ones).</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="eased"/>: exactly the start at 0 and the end at 1.</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Moves start and end on by one pass's change (incremental loops).</summary>
    private protected abstract void Increment();

    /// <summary>False once the animated component is destroyed on its own (its object living on).</summary>
    private protected virtual bool TargetAlive => true;

    /// <summary>Size of the change, for speed-based tweens (units, degrees, …).</summary>
    private protected abstract float Distance { get; }

    // ---- stepping ------------------------------------------------------------------------

    internal void Step(double dt)
    {
        if (_paused || (PausedWhileHidden && Owner is { ActiveInHierarchy: false }))
        {
            return;
        }

        if (!_started)
        {
            if (_delayLeft > 0)
            {
                _delayLeft -= dt;
                if (_delayLeft > Slack)
                {
                    return;
                }

                // The part of this frame left over after the delay counts toward the tween.
                dt = Math.Max(0, -_delayLeft);
                _delayLeft = 0;
            }

            Start();
        }

        _elapsed += dt;
        var d = (double)Duration;
        if (d <= 0 || (Loops >= 0 && _elapsed + Slack >= d * Loops))
        {
            Finish(Loops >= 0 ? Loops - 1 : 0);
            return;
        }

        var pass = (long)(_elapsed / d);
        ReachPass(pass);
        var local = (float)((_elapsed - (pass * d)) / d);
        PlayingBackwards = LoopType == LoopType.Yoyo && (pass & 1) == 1;
        Apply(Easing.Evaluate(_curve, PlayingBackwards ? 1f - local : local));
        RaiseUpdate();
    }

    private void Start()
    {
        _started = true;
        _delayLeft = 0;
        CaptureStart();
        if (IsSpeedBased)
        {
            var speed = _durationOrSpeed;
            Duration = speed > 0 ? Distance / speed : 0f;
        }
    }

    private void ReachPass(long pass)
    {
        if (LoopType != LoopType.Incremental)
        {
            _passesDone = pass;
            return;
        }

        while (_passesDone < pass)
        {
            Increment();
            _passesDone++;
        }
    }

    private void Finish(long lastPass)
    {
        ReachPass(Math.Max(0, lastPass));
        PlayingBackwards = LoopType == LoopType.Yoyo && (lastPass & 1) == 1;
        Apply(PlayingBackwards ? 0f : 1f);

        // Dead before the calls go out: a completion call that checks IsActive or chains the
        // next tween on the same target sees this one as finished.
        _active = false;
        IsComplete = true;
        RaiseUpdate();
        if (_onComplete is { } done)
        {
            _onComplete = null;
            Invoke(done, "completion");
        }
    }

    private void RaiseUpdate()
    {
        if (_onUpdate is { } update)
        {
            Invoke(update, "update");
        }
    }

    // One broken callback must not stop every other tween of the frame.
    private void Invoke(Action action, string which)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Runner?.ReportCallbackError(this, which, e);
        }
    }

    public override string ToString() => $"{GetType().Name} on {(Owner is null ? "no object" : $"'{Owner.Name}'")}";
}
