/*
 * Exercises the saved records of achievements and daily tasks on CoreFixture's small tables, where
 * chain 2 has goals of 10, 30 and 100. Progress enters through Add and is claimed through Finish,
 * and the tests compare the stored text after each step. A record is "type,value,key,status", with
 * status -1 for open, -2 for reached and -3 for claimed. An achievement claim moves the chain to
 * its next step, while a task stays claimed until Reset.
 */
using Quillet.Platform;

namespace Quillet.Tests.Core;

public class AchievementAndTaskStoreTests
{
    [Fact]
    public void A_first_run_stores_every_chain_on_its_first_step_and_every_task_at_zero()
    {
        using var f = new CoreFixture().Boot();
        Assert.Equal("1,1,101,-1", f.Store.GetString("LocalData_Achieve_1"));
        Assert.Equal("2,0,201,-1", f.Store.GetString("LocalData_Achieve_2"));
        Assert.Equal(new[] { 100101, 100102, 100103 }, TaskData.Instance.taskDic.Keys);
        Assert.Equal("-1,0,100103,-1", f.Store.GetString("LocalData_Task_100103"));
    }

    /// <summary>
    /// A record needs exactly four whole numbers. Anything else parses to all zeros instead of
    /// throwing, which lets start-up treat it as absent.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("1,2,3")]
    [InlineData("1,2,x,4")]
    [InlineData("1,2,3,4,5")]
    public void Unreadable_stored_text_reads_as_no_record(string text)
    {
        var d = LocalData.Parse(text);
        Assert.Equal((0, 0, 0, 0), (d.type, d.value, d.key, d.status));
    }

    [Fact]
    public void A_damaged_record_is_replaced_by_a_fresh_first_step()
    {
        var store = new MemoryStore();
        store.SetString("LocalData_Achieve_2", "2,oops");
        using var f = new CoreFixture(store: store).Boot();
        Assert.Equal("2,0,201,-1", f.Store.GetString("LocalData_Achieve_2"));
    }

    [Fact]
    public void Progress_reaching_a_goal_marks_the_step_finished_and_later_progress_keeps_it()
    {
        using var f = new CoreFixture().Boot();
        int dots = 0;
        AchiveData.OnChanged += () => dots++;
        var a = AchiveData.Instance;
        // With true the amount is added, so 4 + 5 = 9 stays below the goal of 10 and the next 1
        // reaches it exactly, which is enough.
        a.Add(2, 4, true);
        a.Add(2, 5, true);
        Assert.False(a.IsFinised(2));
        a.Add(2, 1, true);
        Assert.True(a.IsFinised(2));
        a.Add(2, 3, false); // set, not add; the step stays reached
        Assert.Equal("2,3,201,-2", f.Store.GetString("LocalData_Achieve_2"));
        // Four Adds have run by now but only three notifications are expected, so a listener
        // cannot count on one for each call.
        Assert.Equal(3, dots);
        a.Add(9, 100, true); // no such chain: nothing
        Assert.False(f.Store.HasKey("LocalData_Achieve_9"));
    }

    [Fact]
    public void A_counter_past_two_goals_stays_claimable_on_the_second_step_after_the_first_claim()
    {
        using var f = new CoreFixture().Boot();
        var a = AchiveData.Instance;
        // The first claim moves to step 202, which is marked reached at once because 35 is past
        // 30. The second moves to 203, where 35 is short of 100, so the status returns to -1 and a
        // third claim is refused.
        a.Add(2, 35, true); // goals 10 and 30
        Assert.True(a.Finish(2));
        Assert.Equal("2,35,202,-2", f.Store.GetString("LocalData_Achieve_2"));
        Assert.True(a.Finish(2));
        Assert.Equal("2,35,203,-1", f.Store.GetString("LocalData_Achieve_2"));
        Assert.False(a.Finish(2)); // goal 100 still open
    }

    [Fact]
    public void Claiming_the_last_step_marks_the_chain_received_and_keeps_its_key()
    {
        using var f = new CoreFixture().Boot();
        var a = AchiveData.Instance;
        // A value of 12 meets both goals of this two-step chain. The second claim has no next step
        // to move to, so key 102 stays and the status becomes -3; later progress still changes the
        // value.
        a.Add(1, 12, false);
        Assert.True(a.Finish(1));
        Assert.True(a.Finish(1));
        Assert.Equal("1,12,102,-3", f.Store.GetString("LocalData_Achieve_1"));
        Assert.False(a.Finish(1));
        a.Add(1, 1, true);
        Assert.Equal("1,13,102,-3", f.Store.GetString("LocalData_Achieve_1"));
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        var store = new MemoryStore();
        // The fixture is disposed as soon as the progress is added, so the second one can know it
        // only from the shared store.
        using (new CoreFixture(store: store).Boot()) AchiveData.Instance.Add(2, 11, true);
        using var f = new CoreFixture(store: store).Boot();
        Assert.True(AchiveData.Instance.IsFinised(2));
        Assert.Equal(11, AchiveData.Instance.Get(2).value);
    }

    [Fact]
    public void Task_progress_raises_the_refresh_event_and_a_claim_needs_the_goal()
    {
        using var f = new CoreFixture().Boot();
        var refreshed = new List<int>();
        GlobalEventHandle.OnRefreshTaskHandle += refreshed.Add;
        var t = TaskData.Instance;
        t.Add(100103, 5, false);
        // One Add on an unclaimed task raises the event twice, even though 5 is still short of the
        // goal. After the claim, an Add raises it once.
        Assert.Equal(new[] { 100103, 100103 }, refreshed);
        Assert.False(t.Finish(100103));
        t.Add(100103, 6, false);
        Assert.True(t.IsFinised(100103));
        Assert.True(t.Finish(100103));
        Assert.False(t.Finish(100103));
        refreshed.Clear();
        t.Add(100103, 9, false); // after the claim the value still moves, the state does not
        Assert.Equal(new[] { 100103 }, refreshed);
        Assert.Equal("-1,9,100103,-3", f.Store.GetString("LocalData_Task_100103"));
        t.Add(100999, 1, true);
        Assert.False(f.Store.HasKey("LocalData_Task_100999"));
    }

    [Fact]
    public void The_daily_reset_discards_yesterdays_progress_claimed_or_not()
    {
        using var f = new CoreFixture().Boot();
        var t = TaskData.Instance;
        // The three tasks get different progress, and a claim is tried on the first, so the reset
        // has to bring unlike records back to the same text.
        t.Add(100101, 25, true);
        t.Finish(100101);
        t.Add(100102, 31, true);
        t.Add(100103, 2, true);
        t.Reset();
        foreach (var id in new[] { 100101, 100102, 100103 })
        {
            Assert.Equal($"-1,0,{id},-1", f.Store.GetString("LocalData_Task_" + id));
            Assert.Equal(0, t.Get(id).value);
        }
        Assert.False(t.AnyFinished());
    }
}
