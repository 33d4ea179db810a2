/*
 * Covers two rules of the shell's controls. A control greyed through GreyLook carries a reason
 * that a tap shows as a toast, and the grey look reaches its label. The back key goes to the top
 * dialog first and reaches the page's callback once no dialog is open. The back tests record calls
 * in a list, so both the receiver and the order are checked.
 */
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Tests.Dialogs;

public sealed class GreyAndBackTests
{
    [Fact]
    public void A_greyed_video_button_greys_its_label_and_a_tap_says_why_while_the_offer_still_closes()
    {
        using var f = new DialogFixture();
        var offer = Utils.ShowVideoConfirm(10, "TXT_NO_50015", ConfirmType.VIDEO2)!;
        f.Host.Step(0.5f);
        var ok = offer.btn_ok;
        Assert.True(ok.IsGreyed);
        // The grey must reach the child label as well as the button's face, and must not spread to
        // the cancel button next to it.
        Assert.True(Material.IsGreyed(ok.Owner.Find("text")));
        Assert.False(Material.IsGreyed(offer.btn_cancel.Owner.Find("text")));

        f.Tap(ok.Owner);
        Assert.Equal(DialogFixture.Text(GreyLook.NoVideo), Assert.Single(f.Toasts.ToastList).Owner.GetComponentInChildren<Label>()!.Text);
        // Greyed does not mean dead: the tap explains itself with one toast and still closes the
        // offer, but pays no reward.
        Assert.False(f.Dialogs.IsShow());
        Assert.Equal(0, GM.Instance.Diamond);
    }

    [Fact]
    public void A_control_in_colour_says_nothing_and_a_grey_one_without_a_reason_stays_silent()
    {
        using var f = new DialogFixture();
        var btn = Ui.Button(f.Canvas, "b", System.Numerics.Vector2.Zero, new(300, 100), ButtonStyle.Primary, "x");
        var face = btn.GetComponent<Image>()!;
        // A reason is passed although the control is available, to show that it is not announced
        // while the control is in colour.
        GreyLook.Set(face, available: true, GreyLook.NoDiamonds);
        btn.Click();
        // Sets the material by hand and clears the reason, giving a grey control with nothing to
        // say; its click must stay silent.
        face.Material = Material.Grey;
        btn.GreyReason = null;
        btn.Click();
        Assert.Empty(f.Toasts.ToastList);
        GreyLook.Set(face, available: false, GreyLook.NoDiamonds);
        btn.Click();
        Assert.Equal(DialogFixture.Text(GreyLook.NoDiamonds), Assert.Single(f.Toasts.ToastList).Owner.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void The_back_key_presses_the_top_dialogs_cancel_and_only_the_top_ones()
    {
        using var f = new DialogFixture();
        var calls = new List<string>();
        BackController.Instance.SetCallBack(() => { calls.Add("page"); return true; });
        Utils.ShowConfirmOrCancel(() => calls.Add("ok lower"), () => calls.Add("cancel lower"), "TXT_NO_90001");
        Utils.ShowConfirmOrCancel(() => calls.Add("ok upper"), () => calls.Add("cancel upper"), "TXT_NO_90001");
        f.Host.Step(0.5f);

        f.Host.Key(Key.Back);
        Assert.Equal(new[] { "cancel upper" }, calls);
        Assert.Equal(1, f.Dialogs.Count);
        // LastResult is true although the page was not called, so a key used up by a dialog counts
        // as handled.
        Assert.True(BackController.Instance.LastResult);
        // The second press cancels the lower dialog and empties the stack, so the third one falls
        // through to the page.
        f.Host.Key(Key.Back);
        f.Host.Key(Key.Back);
        Assert.Equal(new[] { "cancel upper", "cancel lower", "page" }, calls);
    }

    [Fact]
    public void A_dialog_without_a_close_or_cancel_keeps_the_key_from_the_page_and_the_pause_carries_on()
    {
        using var f = new DialogFixture();
        var calls = new List<string>();
        BackController.Instance.SetCallBack(() => { calls.Add("page"); return true; });
        Utils.ShowConfirm(() => calls.Add("ok"), "TXT_NO_90001");
        f.Host.Step(0.5f);
        f.Host.Key(Key.Back);
        // the key is the top dialog's alone: with nothing to cancel it does nothing, and the page is not asked
        Assert.Empty(calls);
        Assert.True(BackController.Instance.LastResult);
        Assert.Equal(1, f.Dialogs.Count);

        // The confirm dialog ignores the back key, so it is closed by code to leave the pause
        // dialog alone on the stack.
        f.Dialogs.Close(null);
        Utils.ShowPause(5, () => calls.Add("home"), () => calls.Add("again"), () => calls.Add("continue"), "TXT_NO_40050");
        f.Host.Step(0.5f);
        f.Host.Key(Key.Back);
        // In the pause dialog the back key means continue, not home or again, and it closes the
        // dialog.
        Assert.Equal(new[] { "continue" }, calls);
        Assert.False(f.Dialogs.IsShow());
    }
}
