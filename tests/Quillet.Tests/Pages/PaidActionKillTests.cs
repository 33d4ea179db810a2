/*
 * Performs a paid action on a store in a temporary folder, kills the host and opens a second
 * PagesFixture on that folder to see what survived. Act does the taps, and Paid condenses the
 * diamonds and the thing bought into one string, so a single comparison covers both. The first
 * test accepts the state before or after the action, but only the later one once two seconds have
 * passed. The video test steps frame by frame to the payment and accepts only the paid state.
 */
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Pages;
using TaskPage = Quillet.Shell.Pages.Task;

namespace Quillet.Tests.Pages;

/// <summary>
/// The shell's paid actions, the game killed in their frame or after and restarted on the same folder: what was
/// paid and what it paid for reach the disk together, so the restart finds both or neither.
/// </summary>
public sealed class PaidActionKillTests
{
    private static T Row<T>(RowPage<T> page, string name) where T : ProgressRow => page.items.Single(i => i.Owner.Name == name);

    // what each action pays for, beside the diamonds, as the store holds it
    private static string Paid(string action, IKeyValueStore s) => s.GetInt(Constant.LOCALDATA_DIAMOND) + " | " + action switch
    {
        "achievement" => s.GetString(Constant.LOCALDATA_ACHIEVE + 2),
        "task" => s.GetString(Constant.LOCALDATA_TASK + 100103),
        "sign-in" => s.GetInt(Constant.LOCALDATA_ISSIGN) + "," + s.GetInt(Constant.LOCALDATA_SIGN),
        "skin" => s.GetString(Constant.LOCALDATA_SKINDATA, "1"),
        _ => s.GetInt(Constant.LOCALDATA_LEVELUP_OWED).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void Act(string action, PagesFixture f)
    {
        switch (action)
        {
            case "achievement":
                var achive = f.OpenPage<Achive>(Achive.Prefab);
                f.Host.Step(0.8f); // the rows fly in
                f.Tap(Row(achive, "item2").btn_get);
                break;
            case "task":
                var tasks = f.OpenPage<TaskPage>(TaskPage.Prefab);
                f.Host.Step(0.8f);
                f.Tap(Row(tasks, "item100103").btn_get);
                break;
            case "sign-in":
                Utils.ShowLoginRewards();
                f.Tap(f.TopDialog<Activity>().button_get);
                break;
            case "skin":
                f.Tap(f.OpenPage<Skin>(Skin.Prefab).items[1].btn_select);
                f.Tap(f.TopDialog<SkinUnLock>().btn_buy);
                break;
            // "level-up" has no case of its own here or in Paid; both handle it in their last arm.
            default:
                f.Dialogs.Show(DialogPrefabs.LevelUp);
                f.Tap(f.TopDialog<LevelUp>().btn_ok);
                break;
        }
    }

    [Theory]
    [InlineData("achievement", -1f)]
    [InlineData("achievement", 2f)]
    [InlineData("task", -1f)]
    [InlineData("task", 2f)]
    [InlineData("sign-in", -1f)]
    [InlineData("sign-in", 2f)]
    [InlineData("skin", -1f)]
    [InlineData("skin", 2f)]
    [InlineData("level-up", -1f)]
    [InlineData("level-up", 2f)]
    public void A_paid_action_killed_in_its_frame_or_after_is_on_disk_whole_or_not_at_all(string action, float killAfter)
    {
        var dir = Directory.CreateTempSubdirectory("quillet-paid-").FullName;
        try
        {
            string before, after;
            {
                var f = new PagesFixture(dataDir: dir, seed: s =>
                {
                    // 60 diamonds cover the 50 that skin 2 costs.
                    s.SetInt(Constant.LOCALDATA_DIAMOND, 60);
                    s.SetInt(Constant.LOCALDATA_LEVELUP_OWED, 7);
                    s.SetInt(Constant.LOCALDATA_LV, 3);
                });
                // 250 passes the first goal of achievement 2 (50) and 8 passes the task's goal of
                // 7, so both rows can be claimed.
                AchiveData.Instance.Add(2, 250, true);
                TaskData.Instance.Add(100103, 8, false);
                f.Host.Step(2f);
                before = Paid(action, f.Store);
                Act(action, f);
                after = Paid(action, f.Store);
                // Without this, an action that did nothing would pass: before and after would be
                // equal and the restart would find both.
                Assert.NotEqual(before, after);
                // -1 skips the step, so the kill falls in the frame of the tap.
                if (killAfter >= 0) f.Host.Step(killAfter);
                f.Host.Kill();
                f.Dispose();
            }
            using var back = new PagesFixture(dataDir: dir);
            var found = Paid(action, back.Store);
            // A half-written purchase matches neither string: for the skin, "60 | 1" becomes "10 |
            // 1,2", and "10 | 1" would be diamonds gone without the skin.
            Assert.True(found == before || found == after, $"{action}: {before} -> {after}, the restart found {found}");
            if (killAfter > 1f) Assert.Equal(after, found);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // a video's reward is paid a frame or so after the service reports it; the game is killed in the frame it was paid
    [Theory]
    [InlineData("shop")]
    [InlineData("sign-in")]
    public void A_video_reward_killed_in_the_frame_it_is_paid_is_on_disk(string where)
    {
        var dir = Directory.CreateTempSubdirectory("quillet-video-").FullName;
        try
        {
            string paid;
            {
                var f = new PagesFixture(dataDir: dir, seed: s => s.SetInt(Constant.LOCALDATA_DIAMOND, 60));
                f.Host.Step(2f);
                f.Ads.Ready = true;
                GlobalEventHandle.EmitOnVideoLoaded();
                // For "shop" Paid takes its last arm, where the diamonds are the part that moves.
                string before = Paid(where, f.Store);
                if (where == "shop")
                {
                    f.Tap(f.OpenPage<Shop>(Shop.Prefab).btn_ad);
                }
                else
                {
                    Utils.ShowLoginRewards();
                    f.Tap(f.TopDialog<Activity>().button_video);
                }
                // Stops at the first frame in which the store shows the payment, so the kill lands
                // in that frame. After ten frames without one, the NotEqual below fails.
                for (int frame = 0; frame < 10 && Paid(where, f.Store) == before; frame++) f.Host.StepFrames(1);
                paid = Paid(where, f.Store);
                Assert.NotEqual(before, paid);
                f.Host.Kill();
                f.Dispose();
            }
            using var back = new PagesFixture(dataDir: dir);
            Assert.Equal(paid, Paid(where, back.Store));
        }
        finally
        {
            // The second fixture is declared inside the try, so it is disposed before its folder
            // is deleted.
            Directory.Delete(dir, true);
        }
    }
}
