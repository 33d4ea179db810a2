/*
 * Checks easing curves and tweens by running a HeadlessHost frame by frame and reading the values
 * left on scene objects. Most tests create the host, then objects and tweens, then advance
 * simulated time with Step or StepFrames before asserting, so no real time is waited for. Step
 * takes a total time and an optional frame length; StepFrames takes a number of frames.
 * Tween.ActiveCount is static, so the exact counts asserted here hold only while no other tweens
 * are alive, and disposing the host closes each test.
 */
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

public class EaseTests
{
    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Loops over the enum itself, so a new Ease member is covered without editing this test.
        foreach (var e in Enum.GetValues<Ease>())
        {
            // Five decimals rather than exact equality, because curves built on sines and powers
            // can miss 0 or 1 by float rounding.
            Assert.Equal(0f, Eases.Evaluate(e, 0f), 5);
            Assert.Equal(1f, Eases.Evaluate(e, 1f), 5);
            // outside the range is clamped
            Assert.Equal(0f, Eases.Evaluate(e, -0.5f), 5);
            Assert.Equal(1f, Eases.Evaluate(e, 1.5f), 5);
        }
    }

    /// <summary>
    /// The In and Out rows mirror each other and add up to 1 at the midpoint: 0.25 + 0.75 for quad,
    /// -0.0876975 + 1.0876975 for back, 0.234375 + 0.765625 for bounce. The InOut rows give 0.5
    /// because their two halves meet there. Results below 0 or above 1 are expected for back and
    /// elastic: the input is clamped, the output is not.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    public void Midpoints(Ease e, float expected) => Assert.Equal(expected, Eases.Evaluate(e, 0.5f), 4);

    /// <summary>
    /// These points fall inside one branch of a curve, where the midpoint test would miss a wrong
    /// branch. InOutQuad at 0.25 is 2 * 0.25² = 0.125, InOutCubic at 0.75 is 1 - 4 * 0.25³ =
    /// 0.9375, and OutBounce at 0.9 lies on its third arc: 7.5625 * (0.9 - 2.25/2.75)² + 0.9375 =
    /// 0.988125.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    public void Quarter_points_on_piecewise_curves(Ease e, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(e, t), 4);

    [Fact]
    public void Back_overshoot_parameter_is_used()
    {
        // no overshoot turns out-back into out-cubic
        Assert.Equal(Eases.Evaluate(Ease.OutCubic, 0.5f), Eases.Evaluate(Ease.OutBack, 0.5f, 0f), 5);
        // With overshoot s the curve is 1 + (s+1)(t-1)³ + s(t-1)². At t = 0.7, s = 3 gives 1.162,
        // while the default, about 1.7, gives roughly 1.08.
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.7f, 3f) > Eases.Evaluate(Ease.OutBack, 0.7f));
    }
}

public class TweenTimingTests
{
    /// <summary>
    /// The host has to exist before SceneObject.Create, which takes no host argument. The caller
    /// owns the returned host and disposes it through a separate using line, since a deconstructed
    /// tuple can't be declared with using.
    /// </summary>
    private static (HeadlessHost host, SceneObject o) Make()
    {
        var host = new HeadlessHost();
        return (host, SceneObject.Create("o"));
    }

    [Fact]
    public void Linear_move_hits_midpoint_and_end_and_fires_start_complete_kill_once_in_order()
    {
        var (host, o) = Make();
        using var _ = host;
        var log = new List<string>();
        var t = o.DoLocalMove(new Vector2(100, -50), 1f).SetEase(Ease.Linear)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Assert.Equal(1f, t.Duration);
        host.Step(0.5f, 0.1f);
        Assert.Equal(50f, o.LocalPosition.X, 3);
        Assert.Equal(-25f, o.LocalPosition.Y, 3);
        Assert.True(t.IsPlaying);
        // 0.5 + 0.6 s goes past the 1 s duration, so rounding in the summed frame times can't
        // leave the tween one frame short. The end value is then compared exactly.
        host.Step(0.6f, 0.1f);
        Assert.Equal(new Vector2(100, -50), o.LocalPosition);
        // Runs on after the end so that a callback firing a second time would show up in the log.
        host.Step(0.5f, 0.1f);
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var (host, o) = Make();
        using var _ = host;
        o.DoLocalMoveX(100, 1f);
        host.Step(0.5f, 0.1f);
        // Out-quad at half time is 1 - 0.5² = 0.75, so 75 of 100; a linear default would give 50.
        Assert.Equal(75f, o.LocalPosition.X, 2);
    }

    /// <summary>
    /// Starts a tween from inside a frame's Update, which the test body can't do because it runs
    /// between frames.
    /// </summary>
    private sealed class MakesTweenInFirstUpdate : Behaviour
    {
        public bool Made;
        protected override void Update()
        {
            // Without this guard each later frame would add another tween on the same property.
            if (Made) return;
            Made = true;
            Owner.DoLocalMoveX(100, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Tween_made_during_a_frame_first_moves_in_the_next_frame_by_that_frames_time()
    {
        var (host, o) = Make();
        using var _ = host;
        o.AddComponent<MakesTweenInFirstUpdate>();
        host.StepFrames(1, 0.1f);
        Assert.Equal(0f, o.LocalPosition.X);
        // The two frame lengths differ on purpose: 25 means that just this 0.25 s frame was
        // counted, while 35 would mean the 0.1 s creation frame was counted too.
        host.StepFrames(1, 0.25f);
        Assert.Equal(25f, o.LocalPosition.X, 3);

        // made between frames: the next frame moves it at once
        var p = SceneObject.Create("p");
        p.DoLocalMoveX(100, 1f).SetEase(Ease.Linear);
        host.StepFrames(1, 0.1f);
        Assert.Equal(10f, p.LocalPosition.X, 3);
    }

    [Fact]
    public void Start_value_is_read_after_the_delay()
    {
        var (host, o) = Make();
        using var _ = host;
        bool started = false;
        // The tween is created at x = 0 but waits 0.5 s, so the move to 50 below happens before
        // its start value is read.
        o.DoLocalMoveX(100, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        host.Step(0.3f, 0.1f);
        Assert.False(started);
        Assert.Equal(0f, o.LocalPosition.X);
        o.LocalPosition = new Vector2(50, 0); // moved while the tween waits
        host.Step(0.7f, 0.1f);                // 0.5 s into the movement
        Assert.True(started);
        // Halfway from 50 to 100 is 75. Had the start been read at creation, the result would be
        // 50.
        Assert.Equal(75f, o.LocalPosition.X, 2);
    }

    [Fact]
    public void Relative_goes_by_an_offset()
    {
        var (host, o) = Make();
        using var _ = host;
        o.LocalPosition = new Vector2(5, 7);
        o.LocalRotation = 30;
        // SetRelative turns the argument into an offset from the current value: 5 + 10 = 15 for x
        // and 30 - 50 = -20 for the rotation.
        o.DoLocalMoveX(10, 0.2f).SetRelative();
        o.DoRotate(-50, 0.2f).SetRelative();
        host.Step(0.3f);
        Assert.Equal(15f, o.LocalPosition.X, 4);
        Assert.Equal(-20f, o.LocalRotation, 4);
    }

    /// <summary>
    /// Time past the last loop holds the final value, so a yoyo ends at 0 after 2 loops and at 100
    /// after 3. Incremental starts each loop where the last one ended: 1.5 s is 100 + 50. For the
    /// endless yoyo at 101.25 s, loop 101 counted from zero is odd and runs backwards, a quarter
    /// done, giving 75.
    /// </summary>
    [Theory]
    // type, loops, time, expected value of a linear 0 -> 100 tween of 1 s
    [InlineData(LoopType.Restart, 3, 1.5f, 50f)]
    [InlineData(LoopType.Restart, 3, 2.25f, 25f)]
    [InlineData(LoopType.Restart, 3, 9f, 100f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 75f)]
    [InlineData(LoopType.Yoyo, 2, 9f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.5f, 50f)]
    [InlineData(LoopType.Yoyo, 3, 9f, 100f)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 150f)]
    [InlineData(LoopType.Incremental, 3, 9f, 300f)]
    [InlineData(LoopType.Yoyo, -1, 101.25f, 75f)]
    public void Loops(LoopType type, int loops, float time, float expected)
    {
        var (host, o) = Make();
        using var _ = host;
        o.DoLocalMoveX(100, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.Step(time, 0.25f); // exact binary steps: no drift from adding up frame times
        Assert.Equal(expected, o.LocalPosition.X, 2);
    }

    [Fact]
    public void A_big_frame_over_several_loops_fires_each_step_complete_and_one_complete()
    {
        var (host, o) = Make();
        using var _ = host;
        int steps = 0, completes = 0;
        o.DoScale(2f, 0.1f).SetLoops(4).OnStepComplete(() => steps++).OnComplete(() => completes++);
        // One 0.25 s frame holds two whole 0.1 s loops, so two step callbacks fire within the same
        // frame.
        host.StepFrames(1, 0.25f);
        Assert.Equal(2, steps);
        // The 5 s frame is far longer than what is left; the loop limit caps the step callbacks at
        // 4.
        host.StepFrames(1, 5f);
        Assert.Equal(4, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Endless_loop_runs_until_completed_which_ends_the_current_loop()
    {
        var (host, o) = Make();
        using var _ = host;
        bool done = false;
        var t = o.DoScale(1.2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        host.Step(10.5f, 0.1f); // on the way up in loop 10
        Assert.True(t.IsActive);
        // An endless tween has no last loop to jump to, so Complete uses the end of the current
        // one. Loop 10 counted from zero is even, hence a forward loop ending at 1.2.
        t.Complete();
        Assert.True(done);
        Assert.False(t.IsActive);
        Assert.Equal(1.2f, o.LocalScale.X, 4);
    }

    /// <summary>
    /// With a duration of 0, progress can't be computed as time divided by duration; the tween must
    /// still reach its end value and fire OnComplete in one frame.
    /// </summary>
    [Fact]
    public void Zero_duration_tween_lands_on_the_next_frame()
    {
        var (host, o) = Make();
        using var _ = host;
        bool done = false;
        o.DoScale(3f, 0f).OnComplete(() => done = true);
        host.StepFrames(1);
        Assert.True(done);
        Assert.Equal(3f, o.LocalScale.X);
    }

    [Fact]
    public void Time_scale_slows_scaled_tweens_and_not_unscaled_ones()
    {
        var (host, o) = Make();
        using var _ = host;
        var p = SceneObject.Create("p");
        o.DoLocalMoveX(100, 1f).SetEase(Ease.Linear);
        p.DoLocalMoveX(100, 1f).SetEase(Ease.Linear).SetUnscaled();
        // Set after the tweens were made, which shows that the scale is applied as frames run and
        // not fixed at creation. One second at 0.5 moves the scaled tween 0.5 s, to 50.
        host.Engine.TimeScale = 0.5f;
        host.Step(1f, 0.1f);
        Assert.Equal(50f, o.LocalPosition.X, 2);
        Assert.Equal(100f, p.LocalPosition.X, 2);
        // A scale of 0 freezes scaled tweens where they are.
        host.Engine.TimeScale = 0f;
        host.Step(1f, 0.1f);
        Assert.Equal(50f, o.LocalPosition.X, 2);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        var (host, o) = Make();
        using var _ = host;
        var t = o.DoLocalMoveX(100, 1f).SetEase(Ease.Linear);
        host.Step(0.2f, 0.1f);
        t.Pause();
        // A full second passes while paused, longer than what is left of the tween. It must not
        // count: 0.2 s before plus 0.3 s after gives 50.
        host.Step(1f, 0.1f);
        Assert.Equal(20f, o.LocalPosition.X, 2);
        Assert.False(t.IsPlaying);
        t.Play();
        host.Step(0.3f, 0.1f);
        Assert.Equal(50f, o.LocalPosition.X, 2);
    }

    [Fact]
    public void Jump_arcs_by_power_and_lands_at_each_hop()
    {
        var (host, o) = Make();
        using var _ = host;
        var p = SceneObject.Create("p");
        // Same path and height with one hop or two. Halfway through, one hop is at its peak, y =
        // 50, while two hops are just touching down between arcs, y = 0.
        o.DoLocalJump(new Vector2(100, 0), 50, 1, 1f).SetEase(Ease.Linear);
        p.DoLocalJump(new Vector2(100, 0), 50, 2, 1f).SetEase(Ease.Linear);
        host.Step(0.5f, 0.05f);
        Assert.Equal(new Vector2(50, 50), o.LocalPosition, new Vector2Near(0.01f));
        Assert.Equal(new Vector2(50, 0), p.LocalPosition, new Vector2Near(0.01f));
        host.Step(0.6f, 0.05f);
        Assert.Equal(new Vector2(100, 0), o.LocalPosition);
        Assert.Equal(new Vector2(100, 0), p.LocalPosition);
    }

    [Fact]
    public void World_jump_and_world_move_follow_the_parent_transform()
    {
        var (host, o) = Make();
        using var _ = host;
        var parent = SceneObject.Create("parent");
        parent.LocalPosition = new Vector2(100, 100);
        parent.LocalScale = new Vector2(2, 2);
        var c = SceneObject.Create("c", parent);
        // The target is in world space, but the child is stored relative to its parent: (300 -
        // 100) / 2 = 100 and (100 - 100) / 2 = 0 give the local position checked below.
        c.DoMove(new Vector2(300, 100), 0.5f);
        o.DoJump(new Vector2(-40, 20), 10, 1, 0.5f);
        host.Step(0.6f);
        Assert.Equal(new Vector2(300, 100), c.Position, new Vector2Near(0.01f));
        Assert.Equal(new Vector2(100, 0), c.LocalPosition, new Vector2Near(0.01f));
        Assert.Equal(new Vector2(-40, 20), o.Position, new Vector2Near(0.01f));
    }

    [Fact]
    public void Punch_and_shake_move_then_settle_exactly_where_they_started()
    {
        var (host, o) = Make();
        using var _ = host;
        o.LocalPosition = new Vector2(10, 20);
        o.DoPunchScale(new Vector2(0.3f, 0.3f), 0.5f);
        o.DoShakePosition(0.5f, 8f);
        float maxScale = 1f, maxOffset = 0f;
        // Samples 20 * 0.02 = 0.4 s, less than the 0.5 s duration, so the peaks are measured while
        // both effects are still running.
        for (int i = 0; i < 20; i++)
        {
            host.StepFrames(1, 0.02f);
            maxScale = MathF.Max(maxScale, o.LocalScale.X);
            maxOffset = MathF.Max(maxOffset, Vector2.Distance(o.LocalPosition, new Vector2(10, 20)));
        }
        Assert.True(maxScale > 1.05f);
        // The lower bound proves that the shake moves the object at all; the upper one is the
        // strength of 8 plus a little room for rounding.
        Assert.InRange(maxOffset, 1f, 8.01f);
        host.Step(0.3f);
        // Exact comparison, because any leftover offset would build up when punches or shakes are
        // repeated.
        Assert.Equal(Vector2.One, o.LocalScale);
        Assert.Equal(new Vector2(10, 20), o.LocalPosition);
    }

    [Fact]
    public void Widget_tweens_reach_their_values()
    {
        var (host, o) = Make();
        using var _ = host;
        var img = o.AddComponent<Image>();
        var label = SceneObject.Create("l", o).AddComponent<Label>();
        var group = o.AddComponent<CanvasGroup>();
        // A second image, because DoColor writes alpha as well and would compete with the DoFade
        // running on the first one.
        var p = SceneObject.Create("p").AddComponent<Image>();
        img.DoFade(0.25f, 0.2f);
        img.DoFillAmount(0.4f, 0.2f);
        p.DoColor(new Color(1, 0, 0, 0.5f), 0.2f);
        label.DoColor(new Color(0, 1, 0), 0.2f);
        // Delayed until the colour tween is over, since both write the label's alpha.
        label.DoFade(0.1f, 0.2f).SetDelay(0.2f);
        group.DoFade(0f, 0.2f).SetEase(Ease.InBack); // overshoot below 0 must not leave the range
        for (int i = 0; i < 30; i++)
        {
            host.StepFrames(1);
            // Checked after each frame because the end value alone would hide a bad one on the
            // way. InBack is about -0.088 at its midpoint, so a fade from 1 to 0 would reach
            // roughly 1.088 there if alpha weren't kept in range.
            Assert.InRange(group.Alpha, 0f, 1f);
        }
        Assert.Equal(0.25f, img.Color.A, 4);
        Assert.Equal(0.4f, img.FillAmount, 4);
        Assert.Equal(new Color(1, 0, 0, 0.5f), p.Color);
        Assert.Equal((0f, 1f, 0f), (label.Color.R, label.Color.G, label.Color.B));
        Assert.Equal(0.1f, label.Color.A, 4);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Value_tweens_and_delayed_calls()
    {
        var (host, _o) = Make();
        using var _ = host;
        float f = 2;
        var v = Vector2.Zero;
        var c = Color.Black;
        // These tweens have no scene object; the getter and setter lambdas read and write the
        // captured locals.
        Tween.To(() => f, x => f = x, 10, 0.5f);
        Tween.To(() => v, x => v = x, new Vector2(3, 4), 0.5f);
        Tween.To(() => c, x => c = x, Color.White, 0.5f);
        int called = 0;
        Tween.Delay(0.3f, () => called++);
        // Stops short of the 0.3 s delay. The second step brings the total to 0.6 s, past both the
        // delay and the 0.5 s tweens.
        host.Step(0.25f);
        Assert.Equal(0, called);
        host.Step(0.35f);
        Assert.Equal(1, called);
        Assert.Equal(10f, f);
        Assert.Equal(new Vector2(3, 4), v);
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void Delayed_call_follows_the_time_scale_unless_unscaled()
    {
        var (host, _o) = Make();
        using var _ = host;
        bool scaled = false, unscaled = false;
        Tween.Delay(1f, () => scaled = true);
        Tween.Delay(1f, () => unscaled = true).SetUnscaled();
        host.Engine.TimeScale = 0.5f;
        // 1.1 s of real time is 0.55 s at half speed, too short for the scaled call. The next
        // second brings it to 1.05 s.
        host.Step(1.1f);
        Assert.False(scaled);
        Assert.True(unscaled);
        host.Step(1f);
        Assert.True(scaled);
    }
}

public class TweenKillTests
{
    [Fact]
    public void DoKill_stops_the_objects_tweens_and_leaves_its_components_tweens()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        var img = o.AddComponent<Image>();
        bool completed = false, killed = false;
        o.DoLocalMoveX(100, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        o.DoScale(2, 1f);
        img.DoFade(0, 1f);
        host.Step(0.5f);
        float x = o.LocalPosition.X;
        // The count covers the move and the scale, whose target is the object. The fade belongs to
        // the Image component, so it is left running and reaches 0 below.
        Assert.Equal(2, o.DoKill());
        host.Step(1f);
        Assert.Equal(x, o.LocalPosition.X);
        // A plain kill fires OnKill but not OnComplete, and leaves the property at its value of
        // that moment.
        Assert.False(completed);
        Assert.True(killed);
        Assert.Equal(0f, img.Color.A);
    }

    [Fact]
    public void DoKillAll_takes_the_components_and_optionally_the_subtree()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        var child = SceneObject.Create("child", o);
        o.DoScale(2, 1f);
        o.AddComponent<Image>().DoFade(0, 1f);
        child.AddComponent<Label>().DoFade(0, 1f);
        child.DoRotate(90, 1f);
        // Two are the object's own scale and its Image's fade. The child's two tweens survive
        // until includeChildren is passed.
        Assert.Equal(2, o.DoKillAll());
        Assert.Equal(2, Tween.ActiveCount);
        Assert.Equal(2, o.DoKillAll(includeChildren: true));
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_fires_complete()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        int completed = 0;
        // The 5 s delay means the tween hasn't begun to move when it is killed, so completing it
        // must also work from the waiting state.
        o.DoLocalMoveX(100, 1f).SetDelay(5f).OnComplete(() => completed++);
        host.Step(0.5f);
        Tween.KillAll(o, complete: true);
        Assert.Equal(100f, o.LocalPosition.X);
        Assert.Equal(1, completed);
        host.Step(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Destroying_the_target_stops_its_tweens_silently()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(log: log);
        var o = SceneObject.Create("o");
        var img = o.AddComponent<Image>();
        int sets = 0;
        // A value tween knows no owner by itself; SetTarget ties its life to the Image, which goes
        // when its object is destroyed.
        Tween.To(() => 0f, _ => sets++, 1f, 1f).SetTarget(img);
        o.DoScale(2, 1f).SetLoops(-1);
        host.Step(0.2f);
        SceneObject.Destroy(o);
        // Gives Destroy a frame to take effect before the setter count is taken, unlike
        // DestroyImmediate in the next test.
        host.StepFrames(1);
        int after = sets;
        host.Step(1f);
        Assert.Equal(after, sets);
        Assert.Equal(0, Tween.ActiveCount);
        // An empty log shows that the tweens ended without an error being reported for the lost
        // target.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Delayed_call_with_a_target_dies_with_it()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        bool called = false;
        Tween.Delay(0.5f, () => called = true).SetTarget(o);
        host.Step(0.2f);
        SceneObject.DestroyImmediate(o);
        host.Step(1f);
        Assert.False(called);
    }

    [Fact]
    public void Kill_by_id()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        o.DoScale(2, 1f).SetId("pulse");
        o.DoLocalMoveX(10, 1f);
        Assert.Equal(1, Tween.KillById("pulse"));
        Assert.Equal(1, Tween.ActiveCount);
    }
}

public class TweenRobustnessTests
{
    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(log: log);
        var a = SceneObject.Create("a");
        var b = SceneObject.Create("b");
        bool aCompleted = false;
        // Throws on each update, yet the tween still reaches 10 and completes: an error in a
        // callback doesn't end its tween, whereas one in a setter does, as the next test shows.
        a.DoLocalMoveX(10, 0.2f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => aCompleted = true);
        b.DoLocalMoveX(10, 0.2f);
        host.Step(0.3f);
        Assert.Equal(10f, a.LocalPosition.X);
        Assert.Equal(10f, b.LocalPosition.X);
        Assert.True(aCompleted);
        Assert.Contains(log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void A_throwing_setter_stops_only_that_tween()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(log: log);
        var b = SceneObject.Create("b");
        Tween.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        b.DoLocalMoveX(10, 0.2f);
        host.Step(0.5f);
        Assert.Equal(10f, b.LocalPosition.X);
        // Exactly one line although 0.5 s spans many frames and the tween lasts 1 s: it is dropped
        // at the first failure and not retried.
        Assert.Single(log.Lines, l => l.Contains("bad setter"));
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Tweens_made_and_killed_in_callbacks()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        // Declared before the lambda that captures it and assigned later; the callback can't run
        // until the host steps, so it is set by then.
        Tween? victim = null;
        o.DoLocalMoveX(10, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            // Both the kill and the new tween happen while the tweens are being ticked, so the set
            // of active tweens changes during its own update.
            victim!.Kill();
            o.DoLocalMoveY(10, 0.1f).SetEase(Ease.Linear); // a chain: the next step starts from here
        });
        victim = o.DoScale(5, 1f);
        host.Step(0.1f, 0.05f);
        Assert.Equal(10f, o.LocalPosition.X);
        // The chained tween was made during this frame, so it stays at 0 until the next one, whose
        // 0.05 s is half its duration and gives 5.
        Assert.Equal(0f, o.LocalPosition.Y);
        host.StepFrames(1, 0.05f);
        Assert.Equal(5f, o.LocalPosition.Y, 3);
        float scale = o.LocalScale.X;
        host.Step(1f);
        Assert.Equal(scale, o.LocalScale.X);
        Assert.Equal(10f, o.LocalPosition.Y);
    }

    [Fact]
    public void A_tween_that_kills_itself_in_its_update_stops_at_once()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        bool completed = false;
        Tween? self = null;
        self = o.DoLocalMoveX(100, 1f).OnUpdate(() => self!.Kill()).OnComplete(() => completed = true);
        // Twice the duration, so a tween that ignored its kill would have reached 100 and
        // completed.
        host.Step(2f);
        Assert.False(completed);
        Assert.True(o.LocalPosition.X < 100f);
    }

    [Fact]
    public void Steady_state_tick_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var objs = new List<SceneObject>();
        for (int i = 0; i < 50; i++)
        {
            var o = SceneObject.Create("o" + i);
            var img = o.AddComponent<Image>();
            o.DoLocalMove(new Vector2(i, 10), 0.5f).SetLoops(-1, LoopType.Yoyo);
            o.DoScale(1.2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic);
            img.DoFade(0.2f, 0.7f).SetLoops(-1, LoopType.Restart);
            objs.Add(o);
        }
        var s = objs[0];
        // The sequence mixes appended, joined, callback and interval steps, so nested playback is
        // measured as well. One pass lasts 0.2 + 0.2 + 0.1 = 0.5 s, with the jump sharing the
        // second 0.2 s.
        Tween.Sequence()
            .Append(s.DoRotate(20, 0.2f).SetRelative())
            .Append(s.DoRotate(-20, 0.2f).SetRelative())
            .Join(s.DoLocalJump(new Vector2(5, 5), 3, 2, 0.2f))
            .InsertCallback(0.1f, () => { })
            .AppendInterval(0.1f)
            .SetLoops(-1, LoopType.Yoyo);
        host.StepFrames(3);
        var tweens = host.Engine.Tweens;
        // First-time work, such as reading start values, may allocate, so it is done before
        // measuring. Tick is called directly to keep the rest of a frame out of the figure.
        for (int i = 0; i < 50; i++) tweens.Tick(1 / 60f, 1 / 60f); // warm up
        // Counts this thread's allocations alone, so work on other threads doesn't disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 600 ticks are about 10 s, enough for every tween to loop many times, so loop changes are
        // measured too.
        for (int i = 0; i < 600; i++) tweens.Tick(1 / 60f, 1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 50 objects with three tweens each, plus the sequence as one; the tweens nested in it
        // aren't counted separately.
        Assert.Equal(151, Tween.ActiveCount);
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
internal sealed class Vector2Near(float eps) : IEqualityComparer<Vector2>
{
    /// <summary>
    /// Not transitive: with a tolerance of 0.01, x values 0, 0.008 and 0.016 match as neighbours
    /// but the first and last do not. Fine for comparing pairs, unsuited to grouping.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    /// <summary>
    /// Vectors that compare equal must share a hash code, and nearby ones have different
    /// components, so a constant is what keeps that rule.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
