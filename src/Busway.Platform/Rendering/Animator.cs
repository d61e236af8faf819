using Busway.Platform.Core;

namespace Busway.Platform.Rendering;

/// <summary>
/// Drives a character's procedural animation from named parameters. The state shown is, in
/// order: a state started by a trigger (played once, then released), else the first state of
/// <see cref="AnimatorStates.ByPriority"/> whose bool is true, else the state last given to
/// <see cref="Play"/> (idle at first). Changes cross-fade over <see cref="CrossFadeSeconds"/>.
/// Parameters that name no state are still stored, so game code can keep its own flags here.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly List<string> _triggers = [];
    private string? _oneShot;
    private string _fromState = AnimatorStates.Idle;
    private float _fromTime;
    private float _fade = 1f;

    /// <summary>The state the pose comes from now.</summary>
    public string CurrentState { get; private set; } = AnimatorStates.Idle;

    /// <summary>What <see cref="Play"/> last asked for; shown when no bool or trigger says otherwise.</summary>
    public string BaseState { get; private set; } = AnimatorStates.Idle;

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    /// <summary>Playback rate of every cycle.</summary>
    public float Speed { get; set; } = 1f;

    public float CrossFadeSeconds { get; set; } = 0.25f;

    /// <summary>Seconds added to every cycle so a crowd does not move in step.</summary>
    public float CycleOffset { get; set; }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a trigger; a trigger naming a state plays it once at the next update, others wait for <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name))
        {
            _triggers.Add(name);
        }
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Makes <paramref name="state"/> the base state and shows it now (ending a triggered one).</summary>
    public void Play(string state)
    {
        BaseState = state;
        _oneShot = null;
        Resolve();
    }

    /// <summary>The pose to draw now, cross-faded from the previous state.</summary>
    public CharacterPose Pose
    {
        get
        {
            var to = CharacterPose.Evaluate(CurrentState, CycleTime);
            if (_fade >= 1f)
            {
                return to;
            }

            var from = CharacterPose.Evaluate(_fromState, _fromTime + CycleOffset, RateOf(_fromState));
            var t = _fade * _fade * (3f - (2f * _fade));
            return CharacterPose.Lerp(from, to, t);
        }
    }

    /// <summary>True while the pose still blends the previous state into the current one.</summary>
    public bool IsBlending => _fade < 1f;

    /// <summary>The time the current state's pose is evaluated at, its pace included (see <see cref="CharacterPose.Evaluate"/>).</summary>
    public float CycleTime => (StateTime + CycleOffset) * RateOf(CurrentState);

    protected internal override void OnUpdate() => Advance(Engine.Clock.DeltaTime);

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Advance(float dt)
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            if (AnimatorStates.IsKnown(_triggers[i]))
            {
                _oneShot = _triggers[i];
                _triggers.RemoveAt(i);
                if (_oneShot == CurrentState)
                {
                    StateTime = 0f;
                }

                break;
            }
        }

        Resolve();
        var step = dt * Speed;
        StateTime += step;
        _fromTime += step;
        _fade = CrossFadeSeconds <= 0f ? 1f : Math.Min(1f, _fade + (step / CrossFadeSeconds));

        if (_oneShot is not null && CurrentState == _oneShot && StateTime >= AnimatorStates.OneShotLength(_oneShot))
        {
            _oneShot = null;
            Resolve();
        }
    }

    private void Resolve()
    {
        var want = _oneShot ?? BoolState() ?? BaseState;
        if (want == CurrentState)
        {
            return;
        }

        _fromState = CurrentState;
        _fromTime = StateTime;
        _fade = 0f;
        CurrentState = want;
        StateTime = 0f;
    }

    private string? BoolState()
    {
        foreach (var s in AnimatorStates.Priority)
        {
            if (GetBool(s))
            {
                return s;
            }
        }

        return null;
    }

    // A "speed" float, when set, paces the walk cycle (1 = normal stride rate).
    private float RateOf(string state)
    {
        var s = GetFloat("speed");
        return state == AnimatorStates.Walk && s > 0f ? s : 1f;
    }
}
