/*
 * Checks when the engine resumes routines and what ends them. A routine is an iterator started on
 * a component: it runs to its first yield inside StartRoutine, and later ticks resume it once the
 * yielded wait is over. The tests write to a log or note frame numbers from inside the routines,
 * then move the headless engine on by seconds or frames and compare. Times are chosen a little to
 * either side of each due moment, so changing a step length can move a check across it.
 */
using System.Collections;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

public class RoutineTests
{
    /// <summary>
    /// Empty on purpose: routines and delayed calls belong to a component, and this one adds no
    /// behaviour of its own.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// The caller has to dispose the host. The owner sits on an active object without a parent.
    /// </summary>
    private static (HeadlessHost host, Host owner) Make()
    {
        var host = new HeadlessHost();
        return (host, SceneObject.Create("owner").AddComponent<Host>());
    }

    /// <summary>
    /// The first entry is written during StartRoutine, the second when the wait is over, so the log
    /// shows which waits have ended and in what order.
    /// </summary>
    private static IEnumerator Waits(List<string> log, object wait, string tag)
    {
        log.Add(tag + " before");
        yield return wait;
        log.Add(tag + " after");
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_unscaled_ones_do_not()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        owner.StartRoutine(Waits(log, new WaitSeconds(1f), "game"));
        owner.StartRoutine(Waits(log, new WaitUnscaled(1f), "real"));
        Assert.Equal(new[] { "game before", "real before" }, log); // runs to its first wait at once
        // Set after both waits have begun, so a wait already running must follow the new scale
        // too.
        host.Engine.TimeScale = 0.5f;
        host.Step(1.1f);
        Assert.Equal(new[] { "game before", "real before", "real after" }, log);
        // Now 1.9 s in, which is 0.95 s of game time at half speed: just short of the 1 s wait.
        // The next 0.2 s bring it to 1.05 s.
        host.Step(0.8f);
        Assert.DoesNotContain("game after", log);
        host.Step(0.2f);
        Assert.Contains("game after", log);
    }

    [Fact]
    public void Yield_null_waits_exactly_one_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        var frames = new List<long>();
        IEnumerator Body()
        {
            // Runs inside StartRoutine, before any tick, which is why the first number is 0.
            frames.Add(host.Engine.FrameCount);
            yield return null;
            frames.Add(host.Engine.FrameCount);
            yield return null;
            frames.Add(host.Engine.FrameCount);
        }
        owner.StartRoutine(Body());
        host.StepFrames(5);
        Assert.Equal(new long[] { 0, 1, 2 }, frames);
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_the_condition_holds()
    {
        var (host, owner) = Make();
        using var _ = host;
        bool flag = false;
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            resumedAt = host.Engine.FrameCount;
        }
        owner.StartRoutine(Body());
        host.StepFrames(3);
        Assert.Equal(-1, resumedAt);
        flag = true;
        host.StepFrames(1);
        // Three frames passed with the condition false; it is tested again in the fourth and the
        // routine resumes there, not a frame later.
        Assert.Equal(4, resumedAt);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return new WaitSeconds(0.2f);
            log.Add("inner 2");
        }
        IEnumerator Outer()
        {
            log.Add("outer 1");
            // Yielding an iterator runs it as part of this routine: it starts at once and Outer
            // goes on only when it has ended.
            yield return Inner();
            log.Add("outer 2");
        }
        var first = owner.StartRoutine(Outer());
        IEnumerator Follower()
        {
            // Yields the handle from StartRoutine, so it waits for a routine that runs on its own
            // instead of starting one.
            yield return first;
            log.Add("follower");
        }
        owner.StartRoutine(Follower());
        host.Step(0.1f);
        Assert.Equal(new[] { "outer 1", "inner 1" }, log);
        // Reaches 0.3 s, past the inner wait of 0.2 s, so the whole chain unwinds from the inside
        // out.
        host.Step(0.2f);
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2", "follower" }, log);
        Assert.False(first.IsRunning);
    }

    [Theory]
    [InlineData("hide owner object")]
    [InlineData("destroy object")]
    [InlineData("destroy parent")]
    [InlineData("stop all")]
    public void Routines_and_delayed_calls_stop_with_their_owner(string how)
    {
        using var host = new HeadlessHost();
        var parent = SceneObject.Create("parent");
        var owner = SceneObject.Create("owner", parent).AddComponent<Host>();
        var log = new List<string>();
        owner.StartRoutine(Waits(log, new WaitSeconds(0.5f), "r"));
        owner.Invoke(() => log.Add("invoked"), 0.5f);
        // Both the routine and the delayed call are due at 0.5 s, so at 0.2 s they are still
        // pending when the owner is stopped.
        host.Step(0.2f);
        switch (how)
        {
            case "hide owner object": owner.Owner.SetActive(false); break;
            case "destroy object": SceneObject.Destroy(owner.Owner); break;
            case "destroy parent": SceneObject.Destroy(parent); break;
            case "stop all": owner.StopAllRoutines(); break;
        }
        host.Step(1f);
        if (how == "hide owner object") owner.Owner.SetActive(true); // not resumed when shown again
        host.Step(1f);
        Assert.Equal(new[] { "r before" }, log);
        // The silent log alone could mean they were only suspended; a count of zero shows the
        // engine let go of them.
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_routines()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();
        owner.StartRoutine(Waits(log, new WaitSeconds(0.5f), "r"));
        // Unlike hiding the object, which ends its routines, this leaves the 0.5 s wait running to
        // its end.
        owner.Enabled = false;
        host.Step(0.6f);
        Assert.Contains("r after", log);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create("o");
        SceneObject.Destroy(o, 0.5f);
        // 0.4 s is before the 0.5 s delay, and the next step reaches 0.6 s, past it.
        host.Step(0.4f);
        Assert.False(o.IsDestroyed);
        host.Step(0.2f);
        Assert.True(o.IsDestroyed);
    }
}
