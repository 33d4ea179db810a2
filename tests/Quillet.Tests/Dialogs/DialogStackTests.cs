/*
 * Exercises DialogManager as a stack, using plain image objects instead of shipped prefabs so that
 * no dialog logic interferes. Show puts each object under a mask of its own in the dialog layer,
 * and Close takes the top one away with its mask. The tests step the host by frames or seconds,
 * because destruction and the pop-in animation need time to pass before they can be checked.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Tests.Dialogs;

public sealed class DialogStackTests
{
    private static SceneObject Plain(string name)
    {
        var o = SceneObject.Create(name);
        o.Size = new Vector2(300, 200);
        o.AddComponent<Image>();
        return o;
    }

    [Fact]
    public void Close_removes_only_the_top_dialog_and_each_sits_on_its_own_mask()
    {
        using var f = new DialogFixture();
        var first = Plain("first");
        var second = Plain("second");
        f.Dialogs.Show(first);
        f.Dialogs.Show(second);
        Assert.Equal(2, f.Dialogs.Count);
        // A dialog's parent is its mask and the mask's parent is the layer, so the layer's child
        // count equals the number of open dialogs.
        Assert.NotSame(first.Parent, second.Parent);
        Assert.Same(f.Layers.DialogLayer, first.Parent!.Parent);

        bool called = false;
        f.Dialogs.Close(() => called = true);
        // The frame lets the closed dialog's destruction take effect before IsDestroyed is read.
        f.Host.StepFrames(1);

        Assert.True(called);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.True(f.Dialogs.IsShow());
        Assert.Same(first, f.Dialogs.Top);
        Assert.Equal(1, f.Layers.DialogLayer.ChildCount);
    }

    [Fact]
    public void Close_on_an_empty_stack_does_nothing_and_skips_the_callback()
    {
        using var f = new DialogFixture();
        bool called = false;
        f.Dialogs.Close(() => called = true);
        Assert.False(called);
        Assert.False(f.Dialogs.IsShow());
    }

    [Fact]
    public void Dialog_pops_in_from_half_size_over_1_1_to_full_size()
    {
        using var f = new DialogFixture();
        var d = Plain("d");
        f.Dialogs.Show(d);
        Assert.Equal(0.5f, d.LocalScale.X, 3);
        var popup = AudioManager.Instance.Bank.Effect(AudioEffectType.Popup).Name;
        Assert.Equal(new[] { popup }, ((NullAudioDevice)f.Engine.Audio).Played);
        // The scale runs from 0.5 to 1.1 in the first 0.2 s, then settles to 1 in the next 0.1 s,
        // so the whole pop-in takes 0.3 s.
        f.Host.Step(0.2f);
        Assert.Equal(1.1f, d.LocalScale.X, 2);
        f.Host.Step(0.1f);
        Assert.Equal(1f, d.LocalScale.X, 3);
    }

    [Fact]
    public void The_mask_swallows_taps_meant_for_what_lies_below()
    {
        using var f = new DialogFixture();
        var below = Ui.Button(f.Canvas, "below", Vector2.Zero, new Vector2(200, 100), ButtonStyle.Primary, "x");
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        f.Dialogs.Show(Plain("far"));
        // Moved 400 units off, the 200-high dialog no longer covers the 100-high button at the
        // centre, so the mask alone can stop the tap.
        f.Dialogs.Top!.LocalPosition = new Vector2(0, 400);
        f.Host.Step(0.4f);
        f.Tap(below.Owner);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Close_with_a_null_callback_compiles_as_the_plain_close_and_closes_the_top()
    {
        using var f = new DialogFixture();
        f.Dialogs.Show(Plain("a"));
        f.Dialogs.Close(null);
        Assert.False(f.Dialogs.IsShow());
    }
}
