/*
 * Opens the achievement and task pages in a PagesFixture, feeds progress through AchiveData and
 * TaskData, and taps the rows as a player would. Each claim is checked in several places that must
 * agree: the row's texts and button, the diamonds in GM, the stored string and the red dot. In the
 * stored strings the second field is the counter, the third the step or task id, and the last the
 * state, where -2 goes with the "get" button and -3 with "got". Other tests cover the rows'
 * entrance, the ways back to the game list and the wiggling sign-in button.
 */
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Pages;
using TaskPage = Quillet.Shell.Pages.Task;

namespace Quillet.Tests.Pages;

/// <summary>The achievements and daily tasks pages: rows, claims, the entrance, the back key and the red dots.</summary>
public class ProgressPageTests
{
    /// <summary>
    /// Rows are found by object name, "item" plus the achievement type or task id. Single throws
    /// when the name is missing or occurs twice.
    /// </summary>
    private static T Row<T>(RowPage<T> page, string name) where T : ProgressRow =>
        page.items.Single(i => i.Owner.Name == name);

    [Fact]
    public void Claiming_an_achievement_whose_counter_passed_two_goals_pays_offers_the_bonus_and_leaves_the_next_step_claimable()
    {
        var audio = new NullAudioDevice();
        using var f = new PagesFixture(audio: audio);
        AchiveData.Instance.Add(2, 250, true); // steps 201 (50) and 202 (200) are both reached
        Assert.True(f.Dots.AchiveOn);
        var page = f.OpenPage<Achive>(Achive.Prefab);
        var row = Row(page, "item2");
        Assert.Equal("50/50", row.txt_progress.Text); // a reached goal reads full, never past it
        Assert.Equal(1f, row.bar_progress.Value);
        Assert.Equal("X10", row.txt_reward.Text);
        Assert.Equal("get", row.ShownButton);

        // Rows start inactive and fly in, so a tap has to wait. With six rows the last is home by
        // 0.21 + 5 × 0.05 + 0.2 = 0.66 s, which 0.8 s covers.
        f.Host.Step(0.8f);
        f.Tap(row.btn_get);
        // Only the row's own reward is in the balance; the video offer opened by the same tap has
        // added nothing yet.
        Assert.Equal(Configs.TAchieves[201].Item, GM.Instance.Diamond);
        // The claim moved the key from step 201 to 202 and kept the counter. 250 also reaches
        // 202's goal of 200, so the state is -2 again.
        Assert.Equal("2,250,202,-2", f.Store.GetString("LocalData_Achieve_2"));
        Assert.Equal("200/200", row.txt_progress.Text);
        Assert.Equal("get", row.ShownButton);
        Assert.Equal(PagesFixture.Text(Configs.TAchieves[202].Desc), row.txt_desc.Owner.GetComponent<Label>()!.Text);
        Assert.True(f.Dots.AchiveOn);
        Assert.Contains("Achive", audio.Played);
        var offer = f.TopDialog<Confirm>();
        Assert.Equal(ConfirmType.VIDEO2, offer.Type);
        Assert.Equal("10", offer.txt_value.Text);
    }

    [Fact]
    public void Claiming_the_last_step_of_a_chain_keeps_its_key_and_shows_the_got_button()
    {
        // Step 108 ends its chain and its goal of 120 is passed, so the claim has no next step to
        // move to and only the state changes.
        using var f = new PagesFixture(seed: s => s.SetString("LocalData_Achieve_1", "1,130,108,-2"));
        var page = f.OpenPage<Achive>(Achive.Prefab);
        f.Host.Step(0.8f);
        var row = Row(page, "item1");
        f.Tap(row.btn_get);
        Assert.Equal("1,130,108,-3", f.Store.GetString("LocalData_Achieve_1"));
        Assert.Equal("got", row.ShownButton);
        Assert.Equal("120/120", row.txt_progress.Text); // the counter ran past the goal: shown at the goal
        Assert.False(f.Dots.AchiveOn);
        f.Tap(row.btn_got);
        // The balance still equals one reward, so tapping the "got" button paid nothing.
        Assert.Equal(Configs.TAchieves[108].Item, GM.Instance.Diamond);
    }

    [Fact]
    public void A_claimed_task_takes_more_progress_but_stays_claimed_and_never_shows_more_than_its_goal()
    {
        var audio = new NullAudioDevice();
        using var f = new PagesFixture(audio: audio);
        var page = f.OpenPage<TaskPage>(TaskPage.Prefab);
        f.Host.Step(0.8f);
        var row = Row(page, "item100103");
        var other = Row(page, "item100101");
        Assert.Equal("go", row.ShownButton);

        // The page is already open, so the row has to follow the data without being shown again.
        TaskData.Instance.Add(100103, 8, false); // goal 7, shown live
        Assert.Equal("7/7", row.txt_progress.Text);
        Assert.Equal("get", row.ShownButton);
        Assert.Equal("0/30", other.txt_progress.Text);
        Assert.True(f.Dots.TaskOn);

        f.Tap(row.btn_get);
        Assert.Equal(Configs.TTasks[100103].Item, GM.Instance.Diamond);
        Assert.Equal("got", row.ShownButton);
        Assert.False(f.Dots.TaskOn);
        Assert.Contains("Task", audio.Played);
        Assert.Equal(ConfirmType.VIDEO2, f.TopDialog<Confirm>().Type);

        TaskData.Instance.Add(100103, 9, false);
        // The counter is the 9 just passed, not 8 + 9 = 17, and the state stays -3 although the
        // goal is reached again.
        Assert.Equal("-1,9,100103,-3", f.Store.GetString("LocalData_Task_100103"));
        Assert.Equal("got", row.ShownButton);
        Assert.Equal("7/7", row.txt_progress.Text);
        Assert.Equal(1f, row.bar_progress.Value);
    }

    [Fact]
    public void After_the_day_changes_every_task_row_shows_zero_and_go_and_the_tasks_dot_is_off()
    {
        using var f = new PagesFixture(seed: s =>
        {
            // This day must count as the current one for the fixture's clock, or the seeded task
            // would not still show "get" below.
            s.SetString("LocalData_LastLogin", "2026-12-23");
            s.SetString("LocalData_Task_100102", "-1,40,100102,-2");
            s.SetString("LocalData_Task_100104", "-1,300,100104,-3");
        });
        GlobalTimer.Instance.Initialize();
        var page = f.OpenPage<TaskPage>(TaskPage.Prefab);
        Assert.Equal("get", Row(page, "item100102").ShownButton);
        Assert.True(f.Dots.TaskOn);

        f.Host.Clock.Advance(TimeSpan.FromDays(1));
        // Moving the clock is not enough by itself: the timer notices the new day in Update, and
        // the rows get one frame to follow.
        GlobalTimer.Instance.Update();
        f.Host.StepFrames(1);
        foreach (var row in page.items)
        {
            Assert.Equal("go", row.ShownButton);
            // Goals differ from row to row, so only the counter before the slash is compared.
            Assert.StartsWith("0/", row.txt_progress.Text);
        }
        Assert.False(f.Dots.TaskOn);
    }

    [Fact]
    public void Rows_fly_in_one_after_another_each_time_the_page_is_shown()
    {
        using var f = new PagesFixture();
        var page = f.OpenPage<Achive>(Achive.Prefab);
        var first = page.items[0].Owner;
        var last = page.items[^1].Owner;
        int lastIndex = page.items.Count - 1;
        Assert.True(lastIndex >= 4);
        // Y falls going down the list and a position is the row's centre, hence the padding plus
        // half a height, negated.
        float home = -RowPage<AchiveItem>.ListPadding - ProgressRow.Height / 2;
        Assert.False(last.ActiveSelf);
        Assert.Equal(RowPage<AchiveItem>.EntranceStartY, last.LocalPosition.Y);

        // Long enough for the first row to land, but short of the last row's start at 5 × 0.05 =
        // 0.25 s.
        f.Host.Step(0.21f);
        Assert.True(first.ActiveSelf);
        Assert.Equal(home, first.LocalPosition.Y, 0.01f);
        Assert.False(last.ActiveSelf); // starts after lastIndex × 0.05 s
        f.Host.Step(0.05f * lastIndex + 0.2f);
        Assert.True(last.ActiveSelf);
        // Each row rests one row height plus one gap below the row before it.
        Assert.Equal(home - lastIndex * (ProgressRow.Height + RowPage<AchiveItem>.RowGap), last.LocalPosition.Y, 0.01f);

        // The list is scrolled away first, so that showing the page again has to reset the scroll
        // position as well as replay the entrance.
        page.m_scrollView.Content!.LocalPosition += new System.Numerics.Vector2(0, 300);
        page.Owner.SetActive(false);
        page.Owner.SetActive(true);
        Assert.False(first.ActiveSelf);
        Assert.Equal(page.m_scrollView.Owner.Size.Y / 2, page.m_scrollView.Content.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void Goals_of_games_this_build_cannot_open_are_left_off_the_pages()
    {
        using var f = new PagesFixture();
        var achive = f.OpenPage<Achive>(Achive.Prefab);
        // column drop (6) and the hex game (7) are not in this build
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 8 }, achive.items.Select(r => r.type));
        var tasks = f.OpenPage<TaskPage>(TaskPage.Prefab);
        // The comparison includes the order, so the rows must also stand by ascending id.
        Assert.Equal(new[] { 100101, 100102, 100103, 100107 }, tasks.items.Select(r => r.m_id));
    }

    [Theory]
    [InlineData(Achive.Prefab)]
    [InlineData(TaskPage.Prefab)]
    [InlineData(Skin.Prefab)]
    [InlineData(Shop.Prefab)]
    public void The_back_key_and_the_return_button_lead_back_to_the_game_list(string prefab)
    {
        using var f = new PagesFixture();
        // The four pages have different types and only the root object is needed, so the prefab is
        // instantiated directly instead of through OpenPage.
        var page = f.Engine.Resources.Instantiate(prefab, f.Canvas);
        f.Host.Step(0.8f);
        f.Host.Key(Key.Back);
        Assert.Equal(new[] { "main" }, f.PagesAsked);
        Assert.True(BackController.Instance.LastResult);
        // The fixture has only recorded the first request and the page is still there, so the
        // button can be tried on the same instance.
        f.Tap(page.Find("header/btn_return")!);
        Assert.Equal(new[] { "main", "main" }, f.PagesAsked);
    }

    [Fact]
    public void The_go_button_leads_back_to_the_game_list()
    {
        using var f = new PagesFixture();
        var page = f.OpenPage<TaskPage>(TaskPage.Prefab);
        f.Host.Step(0.8f);
        f.Tap(page.items[0].btn_go);
        Assert.Equal(new[] { "main" }, f.PagesAsked);
    }

    [Fact]
    public void The_sign_in_button_wiggles_exactly_while_its_dot_is_on()
    {
        using var f = new PagesFixture();
        Assert.True(f.Dots.ActivityOn);
        Assert.True(f.DotActivity.ActiveSelf);
        Assert.True(f.Dots.IsWiggling);
        f.Host.Step(0.05f);
        Assert.NotEqual(0f, f.SignInButton.LocalRotation);

        Utils.ShowLoginRewards();
        f.Tap(f.TopDialog<Activity>().button_get);
        Assert.False(f.DotActivity.ActiveSelf);
        Assert.False(f.Dots.IsWiggling);
        // The rotation must be back at zero in the moment of the claim; the further second below
        // shows that no running wiggle turns the button again.
        Assert.Equal(0f, f.SignInButton.LocalRotation);
        f.Host.Step(1f);
        Assert.Equal(0f, f.SignInButton.LocalRotation);
        Assert.False(f.DotAchive.ActiveSelf);
        Assert.False(f.DotTask.ActiveSelf);
    }
}
