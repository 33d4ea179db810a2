/*
 * Exercises tween sequences: how steps, joins, intervals and callbacks are placed on one time
 * line, and how that line plays, loops, eases, completes and dies. Each test creates a
 * HeadlessHost before its scene objects, builds one or more sequences, then moves simulated time
 * forward with Step or StepFrames and reads positions, scales or a log of callbacks. No real time
 * passes, so the expected values follow from the time stepped so far. Tweens live in a shared set
 * that Tween.ActiveCount reports on, and each host is disposed at the end of its test.
 */
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

public class SequenceTests
{
    /// <summary>
    /// Linear easing makes the expected value a plain share of the elapsed time: a move to 100 over
    /// 0.5 s reads 50 after 0.25 s.
    /// </summary>
    private static Tween MoveX(SceneObject o, float x, float d) => o.DoLocalMoveX(x, d).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_prepend_and_intervals_place_steps_on_one_time_line()
    {
        using var host = new HeadlessHost();
        var a = SceneObject.Create("a");
        var b = SceneObject.Create("b");
        var c = SceneObject.Create("c");
        var d = SceneObject.Create("d");
        // The two prepends push everything else back by 1 s in total. The final slots are d 0 to
        // 0.5, a's X 1 to 2, b 1 to 1.5, c 1.25 to 1.75 and a's Y 2.5 to 3.5, which gives the
        // duration of 3.5.
        var seq = Tween.Sequence()
            .Append(MoveX(a, 100, 1f))                             // 0 .. 1
            .Join(MoveX(b, 100, 0.5f))                             // with a
            .AppendInterval(0.5f)                                  // end 1.5
            .Append(a.DoLocalMoveY(100, 1f).SetEase(Ease.Linear))  // 1.5 .. 2.5
            .Insert(0.25f, MoveX(c, 100, 0.5f))                    // 0.25 .. 0.75
            .PrependInterval(0.5f)                                 // all later by 0.5
            .Prepend(MoveX(d, 100, 0.5f));                         // all later by 0.5, d at 0
        Assert.Equal(3.5f, seq.Duration, 4);

        host.Step(0.25f, 0.05f);
        Assert.Equal(50f, d.LocalPosition.X, 2);
        Assert.Equal(0f, a.LocalPosition.X);
        // At 1.5 s a and c are both halfway through their slots, while a's Y move waits until 2.5
        // s and must not have touched the object yet.
        host.Step(1.25f, 0.05f); // t = 1.5
        Assert.Equal(100f, d.LocalPosition.X);
        Assert.Equal(50f, a.LocalPosition.X, 2);
        Assert.Equal(100f, b.LocalPosition.X, 2); // ends right now
        Assert.Equal(50f, c.LocalPosition.X, 2);
        Assert.Equal(0f, a.LocalPosition.Y);
        host.Step(1.5f, 0.05f); // t = 3
        Assert.Equal(50f, a.LocalPosition.Y, 2);
        // This runs to 4 s, past the end at 3.5 s, so the last value must be hit exactly and the
        // finished sequence must have left the active set.
        host.Step(1f, 0.05f);
        Assert.Equal(100f, a.LocalPosition.Y);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Steps_do_not_run_on_their_own()
    {
        using var host = new HeadlessHost();
        var a = SceneObject.Create("a");
        var t = MoveX(a, 100, 0.5f);
        // Append takes the tween over from the engine, so the count of 1 is the sequence alone.
        // Left to itself the 0.5 s move would be over by 0.9 s; inside the sequence it waits for
        // the 1 s interval.
        Tween.Sequence().AppendInterval(1f).Append(t);
        Assert.Equal(1, Tween.ActiveCount);
        host.Step(0.9f);
        Assert.Equal(0f, a.LocalPosition.X);
        // A tween that already belongs to one sequence cannot be given to a second one.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(t));
    }

    [Fact]
    public void One_big_frame_fires_every_callback_and_completion_once_in_time_order()
    {
        using var host = new HeadlessHost();
        var a = SceneObject.Create("a");
        var b = SceneObject.Create("b");
        var log = new List<string>();
        // The callbacks are added out of time order on purpose. b runs from 0.3 to 0.4 s, so 0.35
        // falls between its start and its end; at 0.5 s, where two events tie, a's completion
        // comes before the callback appended after it.
        Tween.Sequence()
            .Append(MoveX(a, 10, 0.5f).OnComplete(() => log.Add("a done")))
            .Insert(0.3f, MoveX(b, 10, 0.1f).OnStart(() => log.Add("b start")).OnComplete(() => log.Add("b done")))
            .InsertCallback(0.35f, () => log.Add("0.35"))
            .InsertCallback(0.45f, () => log.Add("0.45"))
            .InsertCallback(0.2f, () => log.Add("0.2"))
            .AppendCallback(() => log.Add("end"))
            .OnStart(() => log.Add("seq start"))
            .OnComplete(() => log.Add("seq done"));
        // A single 5 s frame jumps over the whole line, and the further second shows that nothing
        // fires again.
        host.StepFrames(1, 5f);
        host.Step(1f);
        Assert.Equal(new[] { "seq start", "0.2", "b start", "0.35", "b done", "0.45", "a done", "end", "seq done" }, log);
    }

    [Fact]
    public void A_step_starting_after_another_reads_its_start_where_the_first_ended()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        o.LocalScale = new Vector2(0.5f, 0.5f);
        // the dialog pop-in: to 1.1 in 0.2 s, then to 1 in 0.1 s
        Tween.Sequence()
            .Append(o.DoScale(1.1f, 0.2f))
            .Append(o.DoScale(1f, 0.1f).SetEase(Ease.InOutBack));
        host.Step(0.2f, 0.05f);
        Assert.Equal(1.1f, o.LocalScale.X, 4);
        // Halfway through the second step the scale is near 1.05 if the step started from 1.1. Had
        // it read its start when it was built, it would go from 0.5 to 1 and stand near 0.75,
        // below the lower bound. The end value alone could not tell these apart.
        host.StepFrames(1, 0.05f);
        Assert.True(o.LocalScale.X < 1.1f && o.LocalScale.X > 0.95f);
        host.StepFrames(1, 0.05f);
        Assert.Equal(1f, o.LocalScale.X, 4);
    }

    [Fact]
    public void Restart_loops_rewind_every_step_and_fire_callbacks_at_zero_again()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        int resets = 0, steps = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => resets++)
            .Append(o.DoScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(o.DoScale(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        // One loop lasts 1 s, so 0.75 s is halfway from 2 to 3.
        host.Step(0.75f, 0.05f);
        Assert.Equal(2.5f, o.LocalScale.X, 2);
        host.Step(0.5f, 0.05f); // 0.25 into loop 2: rewound to 1 and on the way to 2
        Assert.Equal(1.5f, o.LocalScale.X, 2);
        // The callback at time zero has fired at 0 s and again at 1 s, but only one loop has ended
        // so far.
        Assert.Equal((2, 1), (resets, steps));
        // The last loop counts as a completed step too, so three loops give three calls, and no
        // rewind follows the final one: the scale stays at 3.
        host.Step(5f);
        Assert.Equal((3, 3), (resets, steps));
        Assert.Equal(3f, o.LocalScale.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_sequence_runs_back_over_its_steps_and_callbacks()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        int hits = 0;
        Tween.Sequence()
            .Append(MoveX(o, 100, 1f))
            .InsertCallback(0.5f, () => hits++)
            .SetLoops(2, LoopType.Yoyo);
        // The second loop plays backwards, so 0.25 s into it the object has come back from 100 to
        // 75. The callback sits at 0.5, which the way back reaches only at 1.5 s.
        host.Step(1.25f, 0.05f);
        Assert.Equal(75f, o.LocalPosition.X, 2);
        Assert.Equal(1, hits);
        host.Step(1f, 0.05f);
        Assert.Equal(0f, o.LocalPosition.X);
        Assert.Equal(2, hits);
    }

    [Fact]
    public void Ease_applies_to_the_whole_time_line_and_defaults_to_linear()
    {
        using var host = new HeadlessHost();
        var a = SceneObject.Create("a");
        var b = SceneObject.Create("b");
        Tween.Sequence().Append(MoveX(a, 100, 1f));
        Tween.Sequence().Append(MoveX(b, 100, 1f)).SetEase(Ease.InQuad);
        // InQuad turns half of the line into 0.5 * 0.5 = 0.25 of it, so the linear step inside is
        // played at 0.25 s and gives 25.
        host.Step(0.5f, 0.05f);
        Assert.Equal(50f, a.LocalPosition.X, 2);
        Assert.Equal(25f, b.LocalPosition.X, 2);
    }

    [Fact]
    public void Endless_relative_turns_do_not_drift()
    {
        using var host = new HeadlessHost();
        var icon = SceneObject.Create("icon");
        // the video button's attention loop
        Tween.Sequence()
            .Append(icon.DoScale(1.2f, 1f).SetEase(Ease.Linear))
            .Append(icon.DoScale(1f, 1f).SetEase(Ease.Linear))
            .Append(icon.DoRotate(20, 0.2f).SetRelative())
            .Append(icon.DoRotate(-20, 0.2f).SetRelative())
            .Append(icon.DoRotate(10, 0.1f).SetRelative())
            .Append(icon.DoRotate(-10, 0.1f).SetRelative())
            .AppendInterval(0.1f)
            .SetLoops(-1)
            .SetTarget(icon);
        float minR = 0, maxR = 0;
        for (int i = 0; i < 60 * 30; i++)
        {
            host.StepFrames(1);
            minR = MathF.Min(minR, icon.LocalRotation);
            maxR = MathF.Max(maxR, icon.LocalRotation);
            Assert.InRange(icon.LocalScale.X, 0.999f, 1.201f);
        }
        Assert.InRange(minR, -0.01f, 0f);
        Assert.InRange(maxR, 19.9f, 20.01f);
        // SetTarget ties the sequence to the icon, which is how DoKill on the icon finds it; with
        // endless loops it would not finish by itself.
        icon.DoKill();
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Killing_a_steps_target_stops_that_step_only()
    {
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(log: log);
        var a = SceneObject.Create("a");
        var b = SceneObject.Create("b");
        var c = SceneObject.Create("c");
        var events = new List<string>();
        Tween.Sequence()
            .Append(MoveX(a, 100, 0.5f))
            .Join(MoveX(c, 100, 0.5f))
            .Append(MoveX(b, 100, 0.5f))
            .AppendCallback(() => events.Add("callback"))
            .OnComplete(() => events.Add("done"));
        host.Step(0.25f, 0.05f);
        // Both first steps are stopped halfway, one by a kill and one by destroying its object.
        // The line keeps its timing: b still runs from 0.5 to 1 s, the callback and completion
        // fire, and the destroyed object causes no log line.
        a.DoKill();
        SceneObject.Destroy(c);
        host.Step(1f, 0.05f);
        Assert.Equal(50f, a.LocalPosition.X, 2);
        Assert.Equal(100f, b.LocalPosition.X);
        Assert.Equal(new[] { "callback", "done" }, events);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Killing_the_sequence_kills_its_steps()
    {
        using var host = new HeadlessHost();
        var a = SceneObject.Create("a");
        bool stepKilled = false, called = false;
        var seq = Tween.Sequence()
            .Append(MoveX(a, 100, 1f).OnKill(() => stepKilled = true))
            .AppendCallback(() => called = true);
        host.Step(0.5f, 0.05f);
        // Killing leaves the object where it is, at 50, and tells the step through OnKill; events
        // still ahead on the line are dropped, unlike with Complete.
        seq.Kill();
        host.Step(1f);
        Assert.Equal(50f, a.LocalPosition.X, 2);
        Assert.True(stepKilled);
        Assert.False(called);
    }

    [Fact]
    public void Completing_the_sequence_runs_the_rest_in_order()
    {
        using var host = new HeadlessHost();
        var a = SceneObject.Create("a");
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(MoveX(a, 100, 1f).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("next step"))
            .Append(a.DoScale(2, 1f))
            .OnComplete(() => log.Add("done"));
        host.Step(0.5f);
        // Complete does its work before it returns, as no frame is stepped afterwards. It passes
        // through the events still ahead in time order and leaves both properties at their end
        // values.
        seq.Complete();
        Assert.Equal(new[] { "move", "next step", "done" }, log);
        Assert.Equal(100f, a.LocalPosition.X);
        Assert.Equal(2f, a.LocalScale.X);
    }

    [Fact]
    public void Nested_sequences_and_delays_take_their_slot()
    {
        using var host = new HeadlessHost();
        var a = SceneObject.Create("a");
        var b = SceneObject.Create("b");
        var inner = Tween.Sequence()
            .Append(MoveX(a, 100, 0.5f))
            .Append(MoveX(a, 0, 0.5f))
            .SetLoops(2);                                  // 2 s
        // An appended tween's delay is part of its slot: 2 s for the looped inner sequence, 0.5 s
        // of delay and 0.5 s of movement make 3.
        var outer = Tween.Sequence()
            .Append(inner)
            .Append(MoveX(b, 100, 0.5f).SetDelay(0.5f));   // 2.5 .. 3
        Assert.Equal(3f, outer.Duration, 4);
        // 1.25 s is 0.25 s into the inner sequence's second loop, so its first move is halfway
        // again.
        host.Step(1.25f, 0.05f);
        Assert.Equal(50f, a.LocalPosition.X, 2);
        host.Step(1.5f, 0.05f); // 2.75
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(50f, b.LocalPosition.X, 2);
    }

    [Fact]
    public void Sequence_delay_and_time_scale()
    {
        using var host = new HeadlessHost();
        var a = SceneObject.Create("a");
        bool started = false;
        Tween.Sequence().Append(MoveX(a, 100, 1f)).SetDelay(0.5f).OnStart(() => started = true);
        host.Engine.TimeScale = 2f;
        // The delay counts scaled time: 0.2 s at double speed is 0.4 s, still short of 0.5. After
        // 0.7 s the game time is 1.4 s, which leaves 0.9 s of movement and a position of 90.
        host.Step(0.2f, 0.05f);
        Assert.False(started);
        host.Step(0.5f, 0.05f); // 1.4 s of game time
        Assert.True(started);
        Assert.Equal(90f, a.LocalPosition.X, 2);
    }
}
