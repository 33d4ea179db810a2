/*
 * Checks how toasts stack, fade and behave without their layer, with time moved only by Host.Step.
 * Each test opens its own DialogFixture, shows toasts through the static ToastManager, steps the
 * clock, then reads text, position and alpha back through ToastList.
 */
using Quillet.Shell;

namespace Quillet.Tests.Dialogs;

public sealed class ToastTests
{
    /// <summary>
    /// Counts from 1: the newest toast stands a full height plus gap from zero, not at zero.
    /// </summary>
    private static float Slot(int n) => (DialogViews.ToastHeight + ToastManager.SlotGap) * n;

    [Fact]
    public void Three_toasts_stack_at_one_two_three_heights_and_keep_their_slots_after_the_oldest_fades()
    {
        using var f = new DialogFixture();
        ToastManager.Show("first", false);
        f.Host.Step(0.3f);
        ToastManager.Show("second", false);
        f.Host.Step(0.3f);
        ToastManager.Show("third", false);
        f.Host.Step(0.25f);

        var list = f.Toasts.ToastList;
        Assert.Equal(new[] { "third", "second", "first" }, list.Select(t => t.Text));
        for (int i = 0; i < 3; i++) Assert.Equal(Slot(i + 1), list[i].Owner.LocalPosition.Y, 1);

        // the first toast is 2.5 s old at 2.5 s: it has faded out and gone
        f.Host.Step(2.5f - 0.85f + 0.05f);
        // The list fetched earlier is read again, so ToastList has to be live. At 2.55 s the
        // second toast is only 2.25 s old and stays.
        Assert.Equal(new[] { "third", "second" }, list.Select(t => t.Text));
        Assert.Equal(2, f.Layers.ToastLayer.ChildCount);
        Assert.Equal(Slot(1), list[0].Owner.LocalPosition.Y, 1);
        Assert.Equal(Slot(2), list[1].Owner.LocalPosition.Y, 1);

        ToastManager.Show("fourth", false);
        f.Host.Step(0.25f);
        // The second toast, shown at 0.3 s and read at 2.8 s, is right at the end of its life; a
        // longer step would lose it.
        Assert.Equal(new[] { Slot(1), Slot(2), Slot(3) }, list.Select(t => MathF.Round(t.Owner.LocalPosition.Y, 1)));
    }

    [Fact]
    public void A_toast_waits_half_a_second_then_fades_over_two()
    {
        using var f = new DialogFixture();
        ToastManager.Show("TXT_NO_50001", true);
        var toast = f.Toasts.ToastList[0];
        Assert.Equal("Not enough diamonds", toast.Text);
        float start = toast.img_bg.Alpha;
        f.Host.Step(0.5f);
        Assert.Equal(start, toast.img_bg.Alpha, 2);
        f.Host.Step(1f);
        // One of the two fading seconds has passed, so half of each starting alpha is left.
        Assert.Equal(start / 2, toast.img_bg.Alpha, 2);
        Assert.Equal(0.5f, toast.txt_msg.Alpha, 2);
        f.Host.Step(1.05f);
        Assert.True(toast.IsDestroyed);
        Assert.Empty(f.Toasts.ToastList);
    }

    [Fact]
    public void Without_a_toast_layer_a_toast_is_only_logged()
    {
        using var f = new DialogFixture();
        Quillet.Platform.SceneObject.DestroyImmediate(f.Layers.ToastLayer);
        ToastManager.Show("lost", false);
        Assert.Null(ToastManager.Instance);
    }
}
