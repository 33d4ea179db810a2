/*
 * Checks when a new game day starts, which sign-in day it offers and what claiming pays. GameRun
 * plays the game from its first scene, so calendars open by themselves; PagesFixture gives a bare
 * canvas where the test opens the calendar or drives GlobalTimer. The store is seeded before the
 * profile loads: LocalData_Sign is the last claimed day, LocalData_IsSign tells whether today is
 * claimed, and LocalData_LastLogin is the last game day. Tests that drive the timer call
 * Initialize before Update.
 */
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Pages;

namespace Quillet.Tests.Pages;

/// <summary>The game day and the seven-day sign-in calendar, on a clock moved by hand.</summary>
public class CalendarTests
{
    private static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);

    private static MemoryStore Signed(int lastSign, bool isSign, string lastLogin)
    {
        var s = new MemoryStore();
        s.SetInt("LocalData_Sign", lastSign);
        s.SetInt("LocalData_IsSign", isSign ? 1 : 0);
        s.SetString("LocalData_LastLogin", lastLogin);
        return s;
    }

    private static ActivityStatus[] Statuses(Activity a) => a.activityItes.Select(i => i.Status).ToArray();

    /// <summary>
    /// Builds the seven expected states, with day ids from 1 and array slots from 0. Available 3
    /// gives days 1 and 2 received, 3 available and 4 to 7 unavailable. Once today is claimed
    /// nothing is available, so available 0 with received 1 marks day 1 alone; the default -1
    /// matches no day.
    /// </summary>
    private static ActivityStatus[] Expect(int available, int received = -1)
    {
        var r = new ActivityStatus[7];
        for (int id = 1; id <= 7; id++)
            r[id - 1] = id == available ? ActivityStatus.Available
                : id < available || id == received ? ActivityStatus.Received : ActivityStatus.Unavailable;
        return r;
    }

    [Fact]
    public void A_fresh_profile_opens_the_calendar_once_on_day_one_and_claiming_pays_day_ones_diamonds()
    {
        var store = new MemoryStore();
        using var run = new GameRun(store, Today);
        Assert.Equal(1, run.Calendars);
        // The calendar needs time to start before its items can be read.
        run.Host.Step(0.5f);
        var cal = run.Calendar!;
        Assert.Equal(Expect(available: 1), Statuses(cal));
        Assert.Equal("+10", cal.activityItes[0].text_reward.Text);
        Assert.Equal(ActivityItem.DefaultSpecial, cal.activityItes[0].text_reward.Color);
        Assert.Equal(ActivityItem.DefaultNormal, cal.activityItes[1].text_reward.Color);
        Assert.True(cal.activityItes[0].obj_anim.ActiveSelf);
        Assert.False(cal.activityItes[1].obj_light.ActiveSelf);

        run.Host.Tap(cal.button_get.Owner);
        Assert.Equal(0, run.Calendars);
        Assert.Equal(Configs.TActivitys[1].Item, GM.Instance.Diamond);
        Assert.True(GM.Instance.IsSign);
        Assert.Equal(1, store.GetInt("LocalData_Sign"));
        Assert.Equal(1, store.GetInt("LocalData_IsSign"));
        // a whole home-scene check later the same day: no second calendar
        run.Host.Step(601, frame: 1f);
        Assert.Equal(0, run.Calendars);
    }

    [Fact]
    public void Starting_on_a_new_day_opens_the_calendar_once_with_the_day_after_the_last_claimed_one()
    {
        var store = Signed(lastSign: 2, isSign: true, lastLogin: "2026-12-22");
        using var run = new GameRun(store, Today);
        Assert.Equal(1, run.Calendars);
        // The calendar is left unclaimed through a whole check, which must not stack a second one
        // on top.
        run.Host.Step(601, frame: 1f);
        Assert.Equal(1, run.Calendars);
        Assert.Equal(Expect(available: 3), Statuses(run.Calendar!));
        Assert.Equal("2026-12-23", store.GetString("LocalData_LastLogin"));
        Assert.Equal(0, store.GetInt("LocalData_IsSign"));
    }

    [Fact]
    public void Skipping_three_days_offers_the_day_after_the_last_claimed_one()
    {
        // The last login is four days back, yet the offer only moves from 3 to 4: missed days
        // neither advance the run nor restart it.
        var store = Signed(lastSign: 3, isSign: true, lastLogin: "2026-12-19");
        using var run = new GameRun(store, Today);
        run.Host.Step(0.5f);
        Assert.Equal(Expect(available: 4), Statuses(run.Calendar!));
    }

    [Fact]
    public void After_day_seven_the_next_day_offers_day_one_and_running_across_midnight_resets_the_tasks_within_one_check()
    {
        // The last login is already today, but the day is unclaimed, so the calendar still opens,
        // on day 7. Claiming that makes the next offer wrap round to day 1.
        var store = Signed(lastSign: 6, isSign: false, lastLogin: "2026-12-23");
        using var run = new GameRun(store, new DateTime(2026, 12, 23, 23, 50, 0));
        run.Host.Step(0.5f);
        var cal = run.Calendar!;
        Assert.Equal(Expect(available: 7), Statuses(cal));
        run.Host.Tap(cal.button_get.Owner);
        // Gives the task some progress, so that the 0 in its stored row after midnight proves a
        // reset.
        TaskData.Instance.Add(100101, 12, true);
        Assert.Equal(0, run.Calendars);

        // ten minutes of play carry the clock past midnight; the next check sees the new day
        run.Host.Step(300, frame: 1f);
        run.Host.Clock.Now = new DateTime(2026, 12, 24, 0, 1, 0);
        run.Host.Step(301, frame: 1f);
        Assert.Equal(1, run.Calendars);
        run.Host.Step(0.5f);
        Assert.Equal(Expect(available: 1), Statuses(run.Calendar!));
        Assert.Equal("-1,0,100101,-1", store.GetString("LocalData_Task_100101"));
        Assert.Equal("2026-12-24", store.GetString("LocalData_LastLogin"));
        Assert.True(DotManager.Instance!.ActivityOn);

        // the next day change is a full day after that detection, not at the next midnight
        run.Host.Clock.Now = new DateTime(2026, 12, 25, 0, 0, 30);
        run.Host.Step(601, frame: 1f);
        // The one calendar counted is the one opened after midnight and never claimed; a second
        // would mean that the day had changed again.
        Assert.Equal(1, run.Calendars);
        Assert.Equal("2026-12-24", store.GetString("LocalData_LastLogin"));
    }

    [Fact]
    public void Claiming_closes_the_calendar_and_reopening_it_shows_today_received_with_the_tip_and_no_buttons()
    {
        using var f = new PagesFixture();
        Utils.ShowLoginRewards();
        var cal = f.TopDialog<Activity>();
        Assert.False(cal.obj_receivedTip.ActiveSelf);
        f.Tap(cal.button_get);
        Assert.False(f.Dialogs.IsShow());
        Assert.False(f.Dots.ActivityOn);

        Utils.ShowLoginRewards();
        var again = f.TopDialog<Activity>();
        Assert.True(again.obj_receivedTip.ActiveSelf);
        Assert.False(again.button_get.Owner.ActiveSelf);
        Assert.False(again.button_video.Owner.ActiveSelf);
        Assert.Equal(Expect(available: 0, received: 1), Statuses(again));
        Assert.True(again.activityItes[0].obj_finish.ActiveSelf);
    }

    [Fact]
    public void The_video_button_is_grey_and_idle_until_a_video_loads_then_it_pays_double()
    {
        using var f = new PagesFixture();
        Utils.ShowLoginRewards();
        var cal = f.TopDialog<Activity>();
        Assert.Same(Material.Grey, cal.image_ad.Material);
        f.Tap(cal.button_video);
        f.Host.StepFrames(2);
        // FakeAds counts a request even when no video is ready, so 0 shows that the tap never
        // reached the ad service.
        Assert.Equal(0, f.Ads.VideoShows);
        Assert.True(f.Dialogs.IsShow());

        f.Ads.Ready = true;
        // Ready only changes what the fake answers; this event tells the open calendar, which then
        // drops the grey.
        GlobalEventHandle.EmitOnVideoLoaded();
        Assert.Null(cal.image_ad.Material);
        f.Tap(cal.button_video);
        f.Host.StepFrames(2);
        Assert.Equal(2 * Configs.TActivitys[1].Item, GM.Instance.Diamond);
        Assert.False(f.Dialogs.IsShow());
    }

    [Fact]
    public void A_day_pays_once_even_from_a_second_calendar_left_open_below()
    {
        using var f = new PagesFixture();
        Utils.ShowLoginRewards();
        Utils.ShowLoginRewards();
        f.Host.Step(0.4f);
        Assert.Equal(2, f.CountDialogs<Activity>());
        f.Tap(f.Dialogs.Top!.GetComponent<Activity>()!.button_get);
        // The frame lets the claimed calendar leave the stack, so that Top is the one below.
        // Tapping that one closes it but adds no diamonds.
        f.Host.StepFrames(1);
        var below = f.Dialogs.Top!.GetComponent<Activity>()!;
        f.Tap(below.button_get);
        f.Host.StepFrames(1);
        Assert.Equal(Configs.TActivitys[1].Item, GM.Instance.Diamond);
        Assert.False(f.Dialogs.IsShow());
    }

    /// <summary>
    /// The cases cover text without dashes, too few or too many parts, a part that is no number, a
    /// month and a day out of range, and a year above DateTime's limit of 9999. Conversion falls
    /// back to the present moment, yet the start-up check still begins a new day and offers 5 after
    /// 4.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-12")]
    [InlineData("2026-12-23-1")]
    [InlineData("2026-xx-23")]
    [InlineData("2026-13-01")]
    [InlineData("2026-02-30")]
    [InlineData("99999-01-01")]
    public void A_stored_date_that_is_not_a_date_starts_a_new_game_day_without_failing(string stored)
    {
        using var f = new PagesFixture(seed: s =>
        {
            s.SetString("LocalData_LastLogin", stored);
            s.SetInt("LocalData_Sign", 4);
            s.SetInt("LocalData_IsSign", 1);
        });
        var timer = GlobalTimer.Instance;
        Assert.Equal(f.Host.Clock.Now, timer.ConvertToDateTime(stored));
        timer.Initialize();
        timer.Update(duringStartUp: true);
        Assert.Equal("2026-12-23", GM.Instance.LastLogin);
        Assert.False(GM.Instance.IsSign);
        Assert.Equal(5, GM.Instance.NeedSignID);
    }

    [Fact]
    public void The_start_up_check_starts_the_day_but_leaves_the_dots_and_the_calendar_to_the_home_screen()
    {
        using var f = new PagesFixture(seed: s =>
        {
            s.SetString("LocalData_LastLogin", "2026-12-22");
            s.SetInt("LocalData_IsSign", 1);
            s.SetString("LocalData_Task_100102", "-1,40,100102,-2");
        });
        // Today is still marked as claimed here, so the dot starts off; the start-up check must
        // leave it so although it begins a new day.
        f.Dots.CheckActivity();
        Assert.False(f.Dots.ActivityOn);
        var timer = GlobalTimer.Instance;
        int refreshed = 0;
        timer.RefreshHandle += () => refreshed++;
        timer.Initialize();
        timer.Update(duringStartUp: true);
        Assert.Equal(1, refreshed);
        Assert.Equal("-1,0,100102,-1", f.Store.GetString("LocalData_Task_100102"));
        Assert.Equal(0, f.CountDialogs<Activity>());
        Assert.False(f.Dots.ActivityOn);
        // the reference moment is now the detection's, so the home screen's own checks stay quiet today
        timer.Update();
        Assert.Equal(1, refreshed);
    }

    /// <summary>
    /// Only full 24 hour spans count, in either direction. A shift of -23.9 hours must give 0 days,
    /// so rounding down to -1 would fail, while -24 gives a whole day and starts a new one.
    /// </summary>
    [Theory]
    [InlineData(-23.9, false)]
    [InlineData(-24.0, true)]
    [InlineData(23.9, false)]
    public void Moving_the_clock_counts_whole_days_from_the_last_detection(double hours, bool newDay)
    {
        using var f = new PagesFixture(seed: s =>
        {
            s.SetString("LocalData_LastLogin", "2026-12-23");
            s.SetInt("LocalData_IsSign", 1);
        });
        var timer = GlobalTimer.Instance;
        timer.Initialize();
        // The stored text holds only a date, so the exact moment is set here, after Initialize, to
        // make the hours below count from now.
        timer.m_lastLoginDateTime = f.Host.Clock.Now;
        int refreshed = 0;
        timer.RefreshHandle += () => refreshed++;
        f.Host.Clock.Advance(TimeSpan.FromHours(hours));
        timer.Update();
        Assert.Equal(newDay ? 1 : 0, refreshed);
        Assert.Equal(!newDay, GM.Instance.IsSign);
        Assert.Equal(newDay ? 1 : 0, f.CountDialogs<Activity>());
    }
}
