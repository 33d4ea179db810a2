/*
 * Checks the confirm, video offer, pause and sign-in dialogs as the Utils helpers open them. The
 * tests step the host after opening, tap buttons by name and then look at the dialog stack and at
 * a log written by the callbacks. The order of closing and calling back matters and differs:
 * Confirm closes before its callback runs, while Pause runs the callback first and then closes
 * itself.
 */
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Dialogs;

public sealed class ConfirmPauseTests
{
    /// <summary>
    /// ActiveSelf is the button's own switch, so the answer does not depend on whether its parents
    /// are active.
    /// </summary>
    private static bool Shown(SceneObject dialog, string button) => dialog.Find(button)!.ActiveSelf;

    /// <summary>
    /// The four flags stand for ok, cancel, confirm and video, in the same order as the array read
    /// from the dialog. VIDEO2 shows the same pair of buttons as OkAndCancel, so the type cannot be
    /// told from the buttons alone.
    /// </summary>
    [Theory]
    [InlineData(ConfirmType.OK, false, false, true, false)]
    [InlineData(ConfirmType.OkAndCancel, true, true, false, false)]
    [InlineData(ConfirmType.VIDEO, false, true, false, true)]
    [InlineData(ConfirmType.VIDEO2, true, true, false, false)]
    public void Buttons_follow_the_type(ConfirmType type, bool ok, bool cancel, bool confirm, bool video)
    {
        using var f = new DialogFixture();
        var c = Utils.ShowVideoConfirm(10, "TXT_NO_50015", type)!;
        f.Host.StepFrames(2);
        var d = c.Owner;
        Assert.Equal(new[] { ok, cancel, confirm, video },
            new[] { Shown(d, "btn_ok"), Shown(d, "btn_cancel"), Shown(d, "btn_confirm"), Shown(d, "btn_video") });
    }

    [Fact]
    public void Ok_and_cancel_close_the_dialog_before_running_their_callback()
    {
        using var f = new DialogFixture();
        var log = new List<string>();
        // The callback records whether a dialog is open at the moment it runs, so "open=False" in
        // the log proves that closing came first.
        var c = Utils.ShowConfirmOrCancel(() => log.Add("ok open=" + f.Dialogs.IsShow()),
            () => log.Add("cancel open=" + f.Dialogs.IsShow()), "TXT_NO_90001")!;
        f.Host.Step(0.4f);
        Assert.Null(c.img_ok.Material); // a plain question is not a video button, ready or not
        f.Tap(c.Owner, "btn_cancel");
        var single = Utils.ShowConfirm(() => log.Add("ok open=" + f.Dialogs.IsShow()), "TXT_NO_90001")!;
        f.Host.Step(0.4f);
        f.Tap(single.Owner, "btn_confirm");
        Assert.Equal(new[] { "cancel open=False", "ok open=False" }, log);
    }

    [Fact]
    public void Video_offer_with_no_video_ready_closes_greyed_and_pays_nothing()
    {
        using var f = new DialogFixture();
        var c = Utils.ShowVideoConfirm(10, "TXT_NO_50015", ConfirmType.VIDEO2)!;
        f.Host.Step(0.4f);
        Assert.Equal("10", c.txt_value.Text);
        Assert.Same(Material.Grey, c.img_ok.Material);
        // For VIDEO2 the ok button is the one that offers the video. With none ready it is drawn
        // grey but still takes the tap: the dialog closes and the 10 on offer are not added.
        f.Tap(c.Owner, "btn_ok");
        f.Host.StepFrames(2);
        Assert.False(f.Dialogs.IsShow());
        Assert.Equal(0, GM.Instance.Diamond);
    }

    [Fact]
    public void Pause_writes_the_score_runs_the_callback_then_closes_itself()
    {
        using var f = new DialogFixture();
        var log = new List<string>();
        var p = Utils.ShowPause(12345, () => log.Add("home"), () => log.Add("refresh"),
            () => log.Add("continue open=" + f.Dialogs.IsShow()), "TXT_NO_40050")!;
        f.Host.Step(0.4f);
        Assert.Equal("12,345", p.txt_score.Text);
        Assert.Equal("Score", p.txt_title.Owner.GetComponent<Label>()!.Text);

        f.Tap(p.Owner, "btn_continue");
        // The callback still sees the pause dialog open, the reverse of Confirm. Code called from
        // here must not assume the stack is already empty.
        Assert.Equal(new[] { "continue open=True" }, log);
        Assert.False(f.Dialogs.IsShow());
    }

    [Fact]
    public void A_pause_callback_that_opens_a_dialog_keeps_that_dialog_open()
    {
        using var f = new DialogFixture();
        Confirm? opened = null;
        // The new question is on top of the stack by the time the callback returns. Pause must
        // therefore close its own dialog and not whichever is on top, or the question would vanish
        // and the pause would stay.
        var p = Utils.ShowPause(0, () => opened = Utils.ShowConfirm(null, "TXT_NO_90001"), null, null, "TXT_NO_40050")!;
        f.Host.Step(0.4f);
        f.Tap(p.Owner, "btn_home");
        f.Host.StepFrames(1);
        Assert.True(p.IsDestroyed);
        Assert.Same(opened!.Owner, f.Dialogs.Top);
    }

    [Fact]
    public void Sign_in_calendar_opens_only_when_its_template_exists()
    {
        using var f = new DialogFixture();
        // With no template registered the call has no effect and does not throw. Once one is
        // registered, the same call shows it.
        Utils.ShowLoginRewards();
        Assert.False(f.Dialogs.IsShow());
        f.Engine.Resources.RegisterPrefab(Utils.ActivityPrefab, parent => SceneObject.Create("activity", parent));
        Utils.ShowLoginRewards();
        Assert.Equal("activity", f.Dialogs.Top!.Name);
    }

    [Fact]
    public void Texts_follow_the_language()
    {
        using var f = new DialogFixture("zh");
        var p = Utils.ShowPause(7, null, null, null, "TXT_NO_40050")!;
        f.Host.StepFrames(2);
        // The title comes from the text id passed in and the button caption from the dialog's own
        // "text" child, so both routes are checked for the language.
        Assert.Equal("分数", p.txt_title.Owner.GetComponent<Label>()!.Text);
        Assert.Equal("继续", p.btn_continue.Owner.Find("text")!.GetComponent<Label>()!.Text);
    }
}
