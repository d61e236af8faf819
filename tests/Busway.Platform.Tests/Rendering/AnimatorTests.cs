/*
 * Checks how an Animator chooses the state it shows and how its pose follows. True bools compete
 * by priority, a trigger naming a state interrupts them for one play, and the state given to Play
 * shows when no bool is true. Most tests pass time by hand through Advance; the last one lets
 * engine frames do it.
 */
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Platform.Tests.Rendering;

public class AnimatorTests
{
    private static Animator NewAnimator()
    {
        var engine = new Engine(new EngineOptions());
        return engine.Create("Person").AddComponent(new Animator());
    }

    [Fact]
    public void Bools_switch_states_by_priority_and_play_sets_what_shows_when_none_is_true()
    {
        var a = NewAnimator();
        Assert.Equal(AnimatorStates.Idle, a.CurrentState);

        // Play is checked without an Advance, while each bool change below is followed by one
        // before its assert.
        a.Play(AnimatorStates.Talk);
        Assert.Equal(AnimatorStates.Talk, a.CurrentState);

        a.SetBool(AnimatorStates.Walk, true);
        a.Advance(0.1f);
        Assert.Equal(AnimatorStates.Walk, a.CurrentState);

        // Seated beats walking, whatever order they were set in.
        a.SetBool(AnimatorStates.Sit, true);
        a.Advance(0.1f);
        Assert.Equal(AnimatorStates.Sit, a.CurrentState);
        Assert.True(a.GetBool(AnimatorStates.Sit));

        a.SetBool(AnimatorStates.Sit, false);
        a.SetBool(AnimatorStates.Walk, false);
        // With both bools cleared the animator returns to Talk, the state last given to Play, and
        // not to the initial Idle.
        a.Advance(0.1f);
        Assert.Equal(AnimatorStates.Talk, a.CurrentState);
    }

    [Fact]
    public void A_trigger_plays_its_state_once_then_hands_back_to_the_bools()
    {
        var a = NewAnimator();
        a.SetBool(AnimatorStates.Walk, true);
        a.Advance(0.1f);
        a.SetTrigger(AnimatorStates.Wave);
        Assert.True(a.IsTriggerSet(AnimatorStates.Wave));

        // The trigger stays set until an Advance consumes it; that same Advance starts the state.
        a.Advance(0.1f);
        Assert.Equal(AnimatorStates.Wave, a.CurrentState);
        Assert.False(a.IsTriggerSet(AnimatorStates.Wave));

        // Runs past the end of the one-shot: a length of 1 s would take about 12 advances of 0.1
        // s. Walk is still true, so it shows again.
        for (var t = 0f; t < AnimatorStates.OneShotLength(AnimatorStates.Wave) + 0.2f; t += 0.1f)
        {
            a.Advance(0.1f);
        }

        Assert.Equal(AnimatorStates.Walk, a.CurrentState);

        // A trigger that names no state is kept for game code until it is reset.
        a.SetTrigger("boarded");
        a.Advance(0.1f);
        Assert.True(a.IsTriggerSet("boarded"));
        a.ResetTrigger("boarded");
        Assert.False(a.IsTriggerSet("boarded"));
    }

    [Fact]
    public void A_state_change_cross_fades_instead_of_snapping()
    {
        var a = NewAnimator();
        a.Play(AnimatorStates.Idle);
        a.Advance(1f);
        var idle = a.Pose;
        a.SetBool(AnimatorStates.Sit, true);
        // Takes up the new state with almost no fade time spent, so the pose must still be within
        // 1 of the idle hip.
        a.Advance(0.001f);
        var start = a.Pose;
        a.Advance(a.CrossFadeSeconds / 2f);
        var middle = a.Pose;
        // Brings the total to about one and a half fade lengths, so the blend is over and the pose
        // must equal the pure Sit pose at the same StateTime.
        a.Advance(a.CrossFadeSeconds);
        var seated = a.Pose;

        Assert.Equal(idle.LeftHip, start.LeftHip, 1f);
        Assert.InRange(middle.LeftHip, idle.LeftHip + 10f, seated.LeftHip - 10f);
        Assert.Equal(CharacterPose.Evaluate(AnimatorStates.Sit, a.StateTime).LeftHip, seated.LeftHip, 0.01f);
    }

    [Fact]
    public void The_engine_frame_advances_the_animator()
    {
        var engine = new Engine(new EngineOptions());
        var a = engine.Create("Person").AddComponent(new Animator());
        a.SetBool(AnimatorStates.Walk, true);
        for (var i = 0; i < 30; i++)
        {
            engine.Frame(1 / 60.0);
        }

        Assert.Equal(AnimatorStates.Walk, a.CurrentState);
        // Thirty frames of 1/60 s make 0.5 s; the margin allows about three frames either way.
        Assert.InRange(a.StateTime, 0.45f, 0.55f);
    }
}
