/*
 * Drives tweens through a real engine at a fixed sixtieth of a second per frame, so a duration of
 * 0.5 is exactly 30 steps and positions can be predicted frame by frame. Each test creates
 * objects, starts tweens on their transforms, advances with Step and then reads the positions, the
 * callback counters and the tween's state. Covered are landing, delays, loops, killing, hidden
 * objects, paths, time scale, rotations, rects and throwing callbacks. The AssertNear helpers
 * absorb rounding where an exact match is not required.
 */
using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Timing;
using Busway.Platform.Tweening;
using Busway.Platform.UI;

namespace Busway.Platform.Tests.Tweening;

public sealed class TweenTests
{
    private const double Dt = 1 / 60.0;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no tween or clock setting
    /// carries over.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions());

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _engine.Frame(Dt);
        }
    }

    [Fact]
    public void Move_lands_exactly_on_the_frame_its_duration_passes_and_completes_once()
    {
        var bus = _engine.Create("bus");
        bus.Transform.Position = new Vector3(1, 0, 1);
        // 3.1 and 7.3 have no exact float form, so interpolation could miss them by a rounding
        // step; the exact comparison below demands the end value itself.
        var end = new Vector3(3.1f, -2f, 7.3f);
        var completions = 0;
        var tween = bus.Transform.DoMove(end, 0.5f).OnComplete(() => completions++);

        Step(15);

        // No ease set: the default OutQuad is three quarters of the way at half time.
        var expectedHalf = Vector3.Lerp(new Vector3(1, 0, 1), end, 0.75f);
        Assert.True(Vector3.Distance(expectedHalf, bus.Transform.Position) < 1e-4f);

        // This makes 29 of 30 frames, the last moment at which the tween must still be running.
        Step(14);
        Assert.NotEqual(end, bus.Transform.Position);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);

        Step(1);
        Assert.Equal(end, bus.Transform.Position);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // Running on past the end shows that completion is not reported again and the position is
        // left alone.
        Step(30);
        Assert.Equal(1, completions);
        Assert.Equal(end, bus.Transform.Position);
    }

    [Fact]
    public void Start_values_are_read_after_the_delay_so_a_queued_tween_starts_where_the_last_stopped()
    {
        var door = _engine.Create("door");
        door.Transform.DoMoveX(2f, 0.5f).SetEase(Ease.Linear);
        // Starts when the first tween ends, at x = 2. Had the start been read on creation it would
        // be 0, and half way to 4 would give 2 instead of the 3 expected after 45 frames.
        door.Transform.DoMoveX(4f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);

        Step(30);
        Assert.Equal(2f, door.Transform.Position.X);

        Step(15);
        Assert.Equal(3f, door.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Finite_loops_end_where_their_last_pass_ends(LoopType type, int loops, float expectedX)
    {
        var obj = _engine.Create("sign");
        var completions = 0;
        obj.Transform.DoMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        // Half way through the second pass: a yoyo is coming back, the others go forward again.
        Step(45);
        var expectedMid = type switch
        {
            LoopType.Yoyo => 0.5f,
            LoopType.Restart => 0.5f,
            _ => 1.5f,
        };
        Assert.Equal(expectedMid, obj.Transform.Position.X, 4);

        // Each pass takes 30 frames and 45 are already done, so 2 loops leave 15 and 3 loops leave
        // 45.
        Step((30 * loops) - 45);
        Assert.Equal(expectedX, obj.Transform.Position.X, 5);
        Assert.Equal(1, completions);
        Step(60);
        Assert.Equal(1, completions);
        Assert.Equal(expectedX, obj.Transform.Position.X, 5);
    }

    [Fact]
    public void Endless_yoyo_keeps_going_and_never_completes()
    {
        var obj = _engine.Create("arrow");
        var completions = 0;
        var tween = obj.Transform.DoMoveY(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);

        // 600 frames are 20 passes of 30, an even number, so the yoyo is back at its start.
        Step(600);
        Assert.True(tween.IsActive);
        Assert.Equal(0f, obj.Transform.Position.Y, 4);

        Step(15);
        Assert.Equal(0.5f, obj.Transform.Position.Y, 4);
        Step(15);
        Assert.Equal(1f, obj.Transform.Position.Y, 4);
        Step(15);
        Assert.Equal(0.5f, obj.Transform.Position.Y, 4);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_and_their_callbacks_silently()
    {
        var parent = _engine.Create("passenger");
        var child = _engine.Create("hat", parent.Transform);
        float fade = 0;
        var calls = 0;
        // Updates add 1 and completions add 1000, so a total under 1000 proves that no completion
        // ran.
        var move = parent.Transform.DoMove(new Vector3(10, 0, 0), 1f).OnUpdate(() => calls++).OnComplete(() => calls += 1000);
        var spin = child.Transform.DoLocalRotate(new Vector3(0, 180, 0), 1f).OnComplete(() => calls += 1000);
        // This tween changes a local variable, not a transform, so the owner argument is what ties
        // its life to the child object.
        var value = _engine.Tweens.To(() => fade, v => fade = v, 1f, 1f, owner: child).OnComplete(() => calls += 1000);

        Step(10);
        // Only the parent is destroyed; the child's two tweens must end as well.
        _engine.Destroy(parent);
        Step(1);
        Assert.False(move.IsActive);
        Assert.False(spin.IsActive);
        Assert.False(value.IsActive);

        var pos = parent.Transform.Position;
        var rot = child.Transform.LocalRotation;
        var fadeAtDeath = fade;
        var callsAtDeath = calls;
        // Asking a dead tween to complete must neither move the target nor run its callbacks.
        move.Complete();
        move.Kill(complete: true);
        Step(120);

        Assert.Equal(pos, parent.Transform.Position);
        Assert.Equal(rot, child.Transform.LocalRotation);
        Assert.Equal(fadeAtDeath, fade);
        Assert.Equal(callsAtDeath, calls);
        Assert.True(calls < 1000);
        Assert.Equal(0, _engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_stops_without_a_call_and_kill_with_complete_lands_and_calls_once()
    {
        var a = _engine.Create("a");
        var b = _engine.Create("b");
        // The callbacks add 1 and 10, so a final 10 means that only b completed, and just once.
        var calls = 0;
        a.Transform.DoMoveX(5f, 1f).OnComplete(() => calls++);
        var bt = b.Transform.DoMoveX(5f, 1f).OnComplete(() => calls += 10);

        Step(10);
        var stoppedAt = a.Transform.Position.X;
        // Returns how many tweens were killed, and finds them through the object although the
        // tween was started on its transform.
        Assert.Equal(1, a.DoKill());
        bt.Kill(complete: true);
        Step(120);

        Assert.Equal(stoppedAt, a.Transform.Position.X);
        Assert.Equal(5f, b.Transform.Position.X);
        Assert.Equal(10, calls);
    }

    [Fact]
    public void Tween_of_a_hidden_object_keeps_running()
    {
        var panel = _engine.Create("panel");
        var completions = 0;
        panel.Transform.DoLocalMoveX(3f, 0.5f).OnComplete(() => completions++);
        Step(5);
        panel.SetActive(false);
        // 5 frames shown and 25 hidden make the full 30, so the hidden ones counted.
        Step(25);

        Assert.Equal(3f, panel.Transform.LocalPosition.X);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_paused_while_hidden_holds_under_a_hidden_parent_and_goes_on_when_shown()
    {
        var group = _engine.Create("group");
        var walker = _engine.Create("walker", group.Transform);
        var completions = 0;
        walker.Transform.DoLocalMoveX(3f, 0.5f).SetEase(Ease.Linear).SetPausedWhileHidden().OnComplete(() => completions++);
        Step(15);
        // Hides the parent, not the walker itself, so the pause has to follow visibility through
        // the hierarchy.
        group.SetActive(false);
        var heldAt = walker.Transform.LocalPosition.X;
        Step(60);
        Assert.Equal(heldAt, walker.Transform.LocalPosition.X);
        Assert.Equal(0, completions);
        // Half of the linear move is about 1.5; the range shows that the tween was stopped midway
        // and not before it began or after it ended.
        Assert.InRange(heldAt, 1f, 2f);

        group.SetActive(true);
        Step(30);
        Assert.Equal(3f, walker.Transform.LocalPosition.X);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(PathMode.TopDown)]
    [InlineData(PathMode.Full3D)]
    public void Path_is_followed_at_constant_speed_facing_along_it(PathMode mode)
    {
        // An L: 3 units along +X, then 5 units climbing toward +Z (a ramp of 3 up per 4 across).
        var walker = _engine.Create("walker");
        const float speed = 2f;
        // The start position is not listed, so the first leg runs from the origin. The legs are 3
        // and 5 long, 8 in total, which takes 4 seconds or 240 frames at 2 units per second.
        var points = new[] { new Vector3(3, 0, 0), new Vector3(3, 3, 4) };
        // SetSpeedBased makes the second argument of DoPath a speed in units per second instead of
        // a duration.
        var tween = walker.Transform.DoPath(points, speed, mode).SetSpeedBased().SetEase(Ease.Linear).OrientToPath();

        // Turns a position back into the distance travelled: z = 2 on the ramp gives 3 + 5 * 2 / 4
        // = 5.5.
        static float Along(Vector3 p) => p.Z <= 1e-6f ? p.X : 3f + (5f * p.Z / 4f);

        var last = 0f;
        var frames = 0;
        Vector3? forwardOnFirstLeg = null, forwardOnSecondLeg = null;
        while (tween.IsActive && frames < 1000)
        {
            Step(1);
            frames++;
            var s = Along(walker.Transform.Position);
            // The step that ends the tween is left out, since it is cut off at the end point and
            // may be shorter.
            if (tween.IsActive)
            {
                Assert.Equal(speed / 60f, s - last, 4);
            }

            last = s;
            // Frame 45 is 1.5 units along, on the first leg; frame 180 is 6 units along, on the
            // ramp.
            if (frames == 45)
            {
                forwardOnFirstLeg = walker.Transform.Forward;
            }

            if (frames == 180)
            {
                forwardOnSecondLeg = walker.Transform.Forward;
            }
        }

        Assert.Equal(240, frames);
        Assert.Equal(new Vector3(3, 3, 4), walker.Transform.Position);
        Assert.Equal(8f, tween.Length, 5);
        AssertNear(Vector3.UnitX, forwardOnFirstLeg!.Value);
        // Top-down mode ignores the climb when facing, though the position still rises; full 3D
        // pitches up along the ramp.
        var climbing = mode == PathMode.Full3D ? Vector3.Normalize(new Vector3(0, 3, 4)) : Vector3.UnitZ;
        AssertNear(climbing, forwardOnSecondLeg!.Value);
    }

    [Fact]
    public void Scaled_tween_freezes_at_time_scale_zero_while_a_real_time_one_runs_on()
    {
        var world = _engine.Create("world");
        var menu = _engine.Create("menu");
        world.Transform.DoMoveX(1f, 0.5f);
        // The argument true puts this tween on real time, so it finishes while the time scale is
        // zero.
        menu.Transform.DoMoveX(1f, 0.5f).SetUpdate(true);

        _engine.Clock.TimeScale = 0f;
        Step(30);
        Assert.Equal(0f, world.Transform.Position.X);
        Assert.Equal(1f, menu.Transform.Position.X);

        _engine.Clock.TimeScale = 1f;
        Step(30);
        Assert.Equal(1f, world.Transform.Position.X);
    }

    [Theory]
    [InlineData(5f, 0f, 90f)]
    [InlineData(-5f, 0f, -90f)]
    [InlineData(-1f, -5f, -168.69f)]
    public void Look_at_y_turns_the_short_way_about_the_vertical_only(float x, float z, float expectedYaw)
    {
        var driver = _engine.Create("driver");
        driver.Transform.Position = new Vector3(0, 1, 0);
        var tilted = MathUtil.FromEulerDegrees(20f, 0f, 0f);
        driver.Transform.Rotation = tilted;
        // The target is 6 units higher than the driver, which must not add any pitch.
        driver.Transform.DoLookAtY(new Vector3(x, 7, z), 1f).SetEase(Ease.Linear);

        Step(30);
        // The yaw is multiplied on the left, so it turns about the world's vertical after the
        // tilt, and the 20 degree tilt survives.
        AssertNear(Yawed(expectedYaw / 2f) * tilted, driver.Transform.Rotation);
        Step(30);
        AssertNear(Yawed(expectedYaw) * tilted, driver.Transform.Rotation);

        static Quaternion Yawed(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathUtil.Deg2Rad);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_spin_past_360_when_asked()
    {
        var sign = _engine.Create("sign");
        var coin = _engine.Create("coin");
        sign.Transform.DoRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        coin.Transform.DoRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);

        Step(30);
        // 270 degrees is reached as -90, so half way is -45 and faces between -X and +Z. The coin
        // passes 180 at the same moment, although its start and end look alike.
        AssertNear(Vector3.Normalize(new Vector3(-1, 0, 1)), sign.Transform.Forward);
        AssertNear(-Vector3.UnitZ, coin.Transform.Forward);
        Step(30);
        AssertNear(-Vector3.UnitX, sign.Transform.Forward);
        AssertNear(Vector3.UnitZ, coin.Transform.Forward);
    }

    [Fact]
    public void Anchored_position_tween_slides_a_rect_and_dies_with_it()
    {
        var panel = _engine.Create("panel");
        var rect = panel.AddComponent(new RectTransform());
        rect.AnchoredPosition = new Vector2(0, 100);
        rect.DoAnchorPos(new Vector2(40, -20), 0.5f).SetEase(Ease.Linear);
        var second = _engine.Create("second").AddComponent(new RectTransform());
        var slide = second.DoAnchorPosX(50f, 1f);

        Step(15);
        // Half way on each axis: (0 + 40) / 2 = 20 and (100 - 20) / 2 = 40.
        Assert.Equal(new Vector2(20, 40), rect.AnchoredPosition);
        _engine.Destroy(second);
        Step(15);
        Assert.Equal(new Vector2(40, -20), rect.AnchoredPosition);
        // Only half of the slide's one second has passed, so it ended because its rect was
        // destroyed.
        Assert.False(slide.IsActive);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var a = _engine.Create("faulty");
        var b = _engine.Create("fine");
        a.Transform.DoMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.Transform.DoMoveX(1f, 0.2f);

        // The tweens last 6 and 12 frames, so the second must keep running after the first one's
        // callback throws.
        Step(20);
        Assert.Equal(1f, a.Transform.Position.X);
        Assert.Equal(1f, b.Transform.Position.X);
        Assert.Contains(_engine.Log.Lines, l => l.Text.Contains("completion call of a tween on 'faulty'") && l.Text.Contains("boom"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit of 0.99999 allows about half a degree of difference.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
