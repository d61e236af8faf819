/*
 * Tests sequences, which are iterators that yield waits and are resumed as the engine steps
 * frames. A component starts them, the tests call Frame with a fixed sixtieth of a second, and a
 * journal or counter records how far each body got. Together they cover scaled against real time,
 * nesting, and how a sequence ends along with its object.
 */
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Timing;

namespace Busway.Platform.Tests.Timing;

public class SequenceTests
{
    /// <summary>
    /// Has no behaviour of its own; it is there because sequences are started on a component.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private static IEnumerator<Wait> Mark(List<string> journal, string name, Wait wait)
    {
        journal.Add($"{name} begins");
        yield return wait;
        journal.Add($"{name} ends");
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_waits_run_on()
    {
        var engine = new Engine(new EngineOptions());
        var runner = engine.Create("Runner").AddComponent<Runner>();
        var journal = new List<string>();
        runner.StartSequence(Mark(journal, "scaled", Wait.Seconds(1)));
        runner.StartSequence(Mark(journal, "real", Wait.RealSeconds(1)));
        engine.Clock.TimeScale = 0;

        // 120 frames are two real seconds, enough for the real wait of one second, while scaled
        // time does not move at all.
        for (var i = 0; i < 120; i++)
        {
            engine.Frame(1 / 60.0);
        }

        Assert.Equal(["scaled begins", "real begins", "real ends"], journal);
        engine.Clock.TimeScale = 1;
        // 59 frames are just short of one second, so the frozen time earned no credit; the 60th
        // frame completes the wait.
        for (var i = 0; i < 59; i++)
        {
            engine.Frame(1 / 60.0);
        }

        Assert.DoesNotContain("scaled ends", journal);
        engine.Frame(1 / 60.0);
        Assert.Contains("scaled ends", journal);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_and_next_frame_waits_one_frame()
    {
        var engine = new Engine(new EngineOptions());
        var runner = engine.Create("Runner").AddComponent<Runner>();
        var journal = new List<string>();

        IEnumerator<Wait> Outer()
        {
            journal.Add($"outer {engine.Clock.FrameCount}");
            yield return Wait.For(Mark(journal, "inner", Wait.NextFrame));
            journal.Add($"after {engine.Clock.FrameCount}");
        }

        var seq = runner.StartSequence(Outer());
        engine.Frame(1 / 60.0);
        // The outer body starts at frame count 0 and resumes in the very frame in which the inner
        // one ends, so nesting costs no extra frame.
        Assert.Equal(["outer 0", "inner begins", "inner ends", "after 1"], journal);
        Assert.False(seq.IsRunning);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void A_sequence_stops_when_its_object_is_hidden_or_destroyed(string how)
    {
        var engine = new Engine(new EngineOptions());
        var obj = engine.Create("Runner");
        var runner = obj.AddComponent<Runner>();
        var ticks = 0;

        IEnumerator<Wait> Tick()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        var seq = runner.StartSequence(Tick());
        engine.Frame(1 / 60.0);
        switch (how)
        {
            case "hide":
                obj.SetActive(false);
                break;
            case "destroy":
                engine.Destroy(obj);
                break;
            default:
                seq.Stop();
                break;
        }

        var before = ticks;
        engine.Frame(1 / 60.0);
        engine.Frame(1 / 60.0);
        Assert.False(seq.IsRunning);
        // One tick after the stop is tolerated, but not one for each of the two frames.
        Assert.True(ticks <= before + 1, $"{ticks} ticks after {before}");
        // Showing the object again must not revive the sequence: the tick limit still holds after
        // another frame.
        obj.SetActive(true);
        engine.Frame(1 / 60.0);
        Assert.True(ticks <= before + 1);
    }
}
