using Quillet.Shell;
using Quillet.Shell.Pages;

namespace Quillet.Tests.Home;

/// <summary>
/// A level-up's diamonds are owed from the moment the level is stored until the dialog's OK pays them, whatever
/// happens to the process in between.
/// </summary>
public sealed class LevelUpRewardTests
{
    private static int Reward(params int[] levels) => levels.Sum(lv => Configs.TLevels[lv].Item);

    private static LevelUp? OpenDialog(HomeHost home) => home.Engine.Scenes.FindFirst<LevelUp>();

    [Theory]
    [InlineData(true, false)]  // killed with the dialog on screen
    [InlineData(false, false)] // closed the ordinary way with the dialog on screen
    [InlineData(true, true)]   // killed in the same frame as the level-up, before the dialog was built
    public void A_level_up_not_answered_before_the_process_ends_is_shown_again_and_paid_once(bool kill, bool sameFrame)
    {
        var dir = Directory.CreateTempSubdirectory("quillet-levelup-").FullName;
        try
        {
            using (var first = new HomeHost(dataDir: dir))
            {
                GM.Instance.AddExp(Configs.TLevels[1].Exp + 1);
                if (sameFrame) first.Engine.Store.Flush(); // the autosave caught the new level, nothing more
                else first.Seconds(1.5f);
                if (kill) first.Host.Kill();
            }

            int paid;
            using (var second = new HomeHost(dataDir: dir))
            {
                Assert.Equal(2, GM.Instance.Lv);
                Assert.Equal(0, GM.Instance.Diamond);
                var lu = OpenDialog(second);
                Assert.NotNull(lu);
                Assert.Equal("LevelUp", second.Dialogs.Top!.Name);
                Assert.Equal("+" + Reward(2), lu!.txt_award.Text);

                second.Tap(lu.btn_ok.Owner);
                paid = GM.Instance.Diamond;
                Assert.Equal(Reward(2), paid);
                Assert.False(second.Dialogs.IsShow());
                second.Seconds(1.5f);
                second.Host.Kill();
            }

            using var third = new HomeHost(dataDir: dir);
            Assert.Null(OpenDialog(third));
            Assert.Equal(paid, GM.Instance.Diamond);
            Assert.Equal(0, GM.Instance.LevelUpOwed);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_level_up_owed_at_start_comes_alone_and_the_sign_in_calendar_waits_for_its_claim()
    {
        using var home = new HomeHost(signedIn: false, seed: s =>
        {
            s.SetInt("LocalData_Lv", 2);
            s.SetInt(Constant.LOCALDATA_LEVELUP_OWED, 20);
        });
        home.Seconds(1f);
        var lu = OpenDialog(home)!;
        Assert.Same(lu.Owner, home.Dialogs.Top);
        // one dialog on screen: the calendar is not lying dimmed under the level-up
        Assert.Equal(1, home.Dialogs.Count);
        var calendar = home.Engine.Scenes.FindFirst<Activity>(includeInactive: true)!;
        Assert.False(calendar.Owner.ActiveInHierarchy);

        home.Tap(lu.btn_ok.Owner);
        // the claim's diamonds fly on beneath the calendar's dim, which pops up as they leave
        home.Seconds(0.3f);
        Assert.Equal(MainScene.GemCount, home.Main.effectsUnderDialogs!.Children.Count);
        Assert.DoesNotContain(home.Main.effectLayer.Children, c => c.Name == home.Main.effectsUnderDialogs.Children[0].Name);
        home.Seconds(1f);
        Assert.Empty(home.Main.effectsUnderDialogs.Children);
        Assert.Equal(20, GM.Instance.Diamond);
        Assert.Same(calendar.Owner, home.Dialogs.Top);
        Assert.True(calendar.Owner.ActiveInHierarchy);
        home.Tap(calendar.button_get.Owner);
        home.Seconds(0.3f);
        Assert.True(GM.Instance.IsSign);
        Assert.False(home.Dialogs.IsShow());
        // with no dialog coming after it, a claim's diamonds fly over everything
        Assert.Empty(home.Main.effectsUnderDialogs.Children);
        Assert.True(home.Main.effectLayer.Children.Count >= MainScene.GemCount);
    }

    [Fact]
    public void Every_level_crossed_owes_its_reward_and_one_dialog_pays_them_all()
    {
        using var home = new HomeHost();
        var rows = Configs.TLevels;
        GM.Instance.AddExp(rows[1].Exp + rows[2].Exp + 1); // 1 -> 3 in one go
        home.Frames(1);
        Assert.Equal(3, GM.Instance.Lv);
        Assert.Equal(Reward(2, 3), home.Engine.Store.GetInt(Constant.LOCALDATA_LEVELUP_OWED));

        // a further level-up while the dialog waits joins it instead of stacking a second one
        GM.Instance.AddExp(rows[3].Exp);
        home.Frames(1);
        Assert.Equal(4, GM.Instance.Lv);
        Assert.Equal(1, home.Dialogs.Count);
        var lu = OpenDialog(home)!;
        Assert.Equal("+" + Reward(2, 3, 4), lu.txt_award.Text);
        Assert.Equal("Level 4", lu.txt_level.Text);

        home.Tap(lu.btn_ok.Owner);
        Assert.Equal(Reward(2, 3, 4), GM.Instance.Diamond);
        Assert.Equal(0, home.Engine.Store.GetInt(Constant.LOCALDATA_LEVELUP_OWED));

        // the next level-up after OK opens a new dialog that owes only its own level
        GM.Instance.AddExp(rows[4].Exp + 1);
        home.Frames(1);
        Assert.Equal("+" + Reward(5), OpenDialog(home)!.txt_award.Text);
    }

    [Fact]
    public void A_negative_owed_reward_in_a_damaged_profile_pays_nothing_and_opens_no_dialog()
    {
        using var home = new HomeHost(seed: s => s.SetInt(Constant.LOCALDATA_LEVELUP_OWED, -50));
        home.Frames(2);
        Assert.Null(OpenDialog(home));
        Assert.Equal(0, GM.Instance.LevelUpOwed);
        Assert.Equal(0, GM.Instance.Diamond);
    }
}
