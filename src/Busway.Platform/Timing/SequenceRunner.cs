using Busway.Platform.Core;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Timing;

/// <summary>Resumes every running sequence once per frame, in the order they were started.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = [];
    private readonly Clock _clock;
    private readonly Func<Log> _log;

    internal SequenceRunner(Clock clock, Func<Log> log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _running.Count(s => s.IsRunning);

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var seq = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _log().Error($"Cannot start a sequence on {owner}: its object is not active.");
            seq.Stop();
            return seq;
        }

        (owner.RunningSequences ??= []).Add(seq);
        _running.Add(seq);
        seq.Advance(_clock, _log());
        return seq;
    }

    internal void Update()
    {
        // Sequences started during this pass wait for the next frame: they already ran to their first wait.
        var count = _running.Count;
        var anyStopped = false;
        var log = _log();
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && s.Ready(_clock))
            {
                s.Advance(_clock, log);
            }

            anyStopped |= !s.IsRunning;
        }

        if (anyStopped || _running.Count != count)
        {
            _running.RemoveAll(static s => !s.IsRunning);
        }
    }
}
