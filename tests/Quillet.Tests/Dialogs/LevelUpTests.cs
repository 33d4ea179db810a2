/*
 * Tests the level-up dialog's reward, its hold on other dialogs and its ring animation. The level,
 * and the reward still owed for it, are seeded into the store before the profile loads. The dialog
 * shows the award from the level's table row, but OK pays what is stored as owed and clears it, so
 * showing a reward and paying it are separate. While it is on top, DialogManager keeps newly shown
 * dialogs hidden until OK closes it.
 */
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Dialogs;

public sealed class LevelUpTests
{
    [Fact]
    public void Shows_the_level_and_its_reward_and_pays_it_on_ok_only()
    {
        int owed = Configs.TLevels[3].Item;
        using var f = new DialogFixture(seed: s =>
        {
            s.SetInt("LocalData_Lv", 3);
            s.SetInt("LocalData_LevelUpOwed", owed);
        });
        var events = new List<(int, bool)>();
        GlobalEventHandle.AddDiamondHandle += (n, ani) => events.Add((n, ani));
        var dialog = f.Dialogs.Show(DialogPrefabs.LevelUp)!;
        var lu = dialog.GetComponent<LevelUp>()!;
        f.Host.Step(3f);

        int item = Configs.TLevels[3].Item;
        Assert.Equal("Level 3", lu.txt_level.Text);
        Assert.Equal("+" + item, lu.txt_award.Text);
        // Three seconds after opening the purse is still empty: showing the reward does not pay
        // it.
        Assert.Equal(0, GM.Instance.Diamond);

        f.Tap(lu.btn_ok.Owner);
        f.Tap(lu.btn_ok.Owner); // a second tap on the closing dialog pays nothing more
        Assert.Equal(item, GM.Instance.Diamond);
        Assert.Equal(item, f.Store.GetInt("LocalData_Diamond"));
        // Exactly one event must arrive for the two taps; its true flag is the animation argument
        // of the diamond event.
        Assert.Equal(new[] { (item, true) }, events);
        Assert.Equal(0, f.Store.GetInt("LocalData_LevelUpOwed"));
        Assert.False(f.Dialogs.IsShow());
    }

    [Fact]
    public void A_dialog_opened_over_the_level_up_waits_hidden_until_ok_and_one_closed_meanwhile_never_comes()
    {
        using var f = new DialogFixture(seed: s => s.SetInt("LocalData_Lv", 2));
        var lu = f.Dialogs.Show(DialogPrefabs.LevelUp)!.GetComponent<LevelUp>()!;
        f.Host.Step(0.4f);
        var first = SceneObject.Create("first");
        var dropped = SceneObject.Create("dropped");
        f.Dialogs.Show(first);
        f.Dialogs.Show(dropped);
        // Waiting dialogs are neither on top nor counted, so the stack looks as if the two Show
        // calls had not happened.
        Assert.Same(lu.Owner, f.Dialogs.Top);
        Assert.Equal(1, f.Dialogs.Count);
        Assert.False(first.ActiveInHierarchy);
        Assert.True(f.Dialogs.IsWaiting(first));
        // Dropping a dialog that still waits must also take it out of the queue, or OK would bring
        // up a destroyed object.
        DialogManager.CloseOrDestroy(dropped);

        f.Tap(lu.btn_ok.Owner);
        Assert.Same(first, f.Dialogs.Top);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(1, f.Dialogs.Count);
        // The destruction is checked after a frame has passed.
        f.Host.StepFrames(1);
        Assert.True(dropped.IsDestroyed);

        // with no level-up on top a dialog shows at once
        var second = SceneObject.Create("second");
        f.Dialogs.Show(second);
        Assert.Same(second, f.Dialogs.Top);
    }

    [Fact]
    public void Opened_with_nothing_owed_it_shows_the_level_reward_but_pays_nothing()
    {
        // The level is seeded without an owed amount, so the label still reads the table row while
        // the payment is zero.
        using var f = new DialogFixture(seed: s => s.SetInt("LocalData_Lv", 3));
        var lu = f.Dialogs.Show(DialogPrefabs.LevelUp)!.GetComponent<LevelUp>()!;
        f.Host.Step(0.4f);
        Assert.Equal("+" + Configs.TLevels[3].Item, lu.txt_award.Text);
        lu.OnClickOK();
        Assert.Equal(0, GM.Instance.Diamond);
    }

    [Fact]
    public void A_level_without_a_table_row_shows_no_award_and_pays_nothing()
    {
        using var f = new DialogFixture(seed: s => s.SetInt("LocalData_Lv", 7));
        // Removed after the fixture has loaded the tables and before the dialog opens, so level 7
        // finds no row.
        Configs.TLevels.Remove(7);
        var lu = f.Dialogs.Show(DialogPrefabs.LevelUp)!.GetComponent<LevelUp>()!;
        f.Host.Step(0.4f);
        Assert.False(lu.obj_award.ActiveSelf);
        lu.OnClickOK();
        Assert.Equal(0, GM.Instance.Diamond);
    }

    [Fact]
    public void The_circle_fades_out_while_growing_rests_a_second_and_starts_again()
    {
        using var f = new DialogFixture();
        var lu = f.Dialogs.Show(DialogPrefabs.LevelUp)!.GetComponent<LevelUp>()!;
        var ring = lu.img_circle;
        // One cycle lasts two seconds: in the first the ring fades to 0 and grows to 1.2, in the
        // second it rests. At about 1.9 s it is still at 1.2; at about 2.05 s it has begun again,
        // nearly opaque and below 0.9 in size.
        f.Host.StepFrames(1);
        f.Host.Step(1f);
        Assert.Equal(0f, ring.Alpha, 2);
        Assert.Equal(1.2f, ring.Owner.LocalScale.X, 2);
        f.Host.Step(0.9f);
        Assert.Equal(1.2f, ring.Owner.LocalScale.X, 2);
        f.Host.Step(0.15f);
        Assert.True(ring.Alpha > 0.8f);
        Assert.True(ring.Owner.LocalScale.X < 0.9f);
    }
}
