/*
 * Verifies that Enter presses the default button of the top dialog and that the back key cancels
 * and never confirms. DefaultChoice supplies the button: ok on a question, the single button on a
 * notice, continue on pause, claim on level-up and none on a video offer. The last test renders a
 * frame into a recorder to check that the same button is marked with a ring. Callbacks write to a
 * log or a flag, which shows both which button was pressed and how often.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Dialogs;

/// <summary>Enter presses the top dialog's default button; Escape stays the back key.</summary>
public sealed class DialogEnterTests
{
    /// <summary>Keeps every shape drawn, with its transform.</summary>
    private sealed class ShapeRecorder : IRenderer
    {
        /// <summary>
        /// Only shapes are kept because the ring is drawn as one; the other drawing calls are
        /// accepted and dropped.
        /// </summary>
        public readonly List<ShapeDraw> Shapes = new();
        public void Shape(in ShapeDraw shape) => Shapes.Add(shape);
        public void Text(in TextDraw text) { }
        public void Line(in Matrix3x2 transform, Vector2 a, Vector2 b, float width, Color color) { }
        public void Polygon(in Matrix3x2 transform, ReadOnlySpan<Vector2> points, Color color) { }
        public void PushClip(RectF designRect) { }
        public void PopClip() { }
    }

    [Fact]
    public void Enter_answers_ok_on_a_question_and_cancel_stays_for_the_back_key()
    {
        using var f = new DialogFixture();
        var log = new List<string>();
        Utils.ShowConfirmOrCancel(() => log.Add("ok"), () => log.Add("cancel"), "TXT_NO_90001");
        f.Host.StepFrames(2);
        f.Host.Key(Key.Enter);
        Assert.Equal(new[] { "ok" }, log);
        Assert.False(f.Dialogs.IsShow());

        // a single-button notice presses its only OK
        Utils.ShowConfirm(() => log.Add("notice"), "TXT_NO_90001");
        f.Host.StepFrames(2);
        f.Host.Key(Key.Enter);
        f.Host.Key(Key.Enter); // nothing left open: a second Enter presses nothing
        Assert.Equal(new[] { "ok", "notice" }, log);
    }

    [Fact]
    public void Enter_presses_continue_on_pause_and_claim_on_level_up()
    {
        // The seed puts the player on level 3 with that level's reward still owed, so the level-up
        // dialog has something to pay and the balance must equal it after Enter.
        using var f = new DialogFixture(seed: s =>
        {
            s.SetInt("LocalData_Lv", 3);
            s.SetInt("LocalData_LevelUpOwed", Configs.TLevels[3].Item);
        });
        bool resumed = false;
        Utils.ShowPause(10, null, null, () => resumed = true, "TXT_NO_40050");
        f.Host.StepFrames(2);
        f.Host.Key(Key.Enter);
        Assert.True(resumed);

        f.Dialogs.Show(DialogPrefabs.LevelUp);
        f.Host.StepFrames(2);
        f.Host.Key(Key.Enter);
        Assert.Equal(Configs.TLevels[3].Item, GM.Instance.Diamond);
        Assert.False(f.Dialogs.IsShow());
    }

    [Fact]
    public void Only_the_top_dialog_answers_and_a_video_offer_has_no_default()
    {
        using var f = new DialogFixture();
        var log = new List<string>();
        // The order of opening matters: the question comes first so that the offer covers it, and
        // a key leaking through would show up as "below" in the log.
        var below = Utils.ShowConfirmOrCancel(() => log.Add("below"), null, "TXT_NO_90001")!;
        var offer = Utils.ShowVideoConfirm(10, "TXT_NO_50015", ConfirmType.VIDEO2)!;
        f.Host.StepFrames(2);

        // Enter must not start an advert, nor reach the question under the offer
        f.Host.Key(Key.Enter);
        Assert.Empty(log);
        Assert.Same(offer.Owner, f.Dialogs.Top);
        Assert.Null(f.Dialogs.DefaultChoice());

        offer.OnClickCancel();
        f.Host.StepFrames(1);
        // With the offer gone, the question is on top again and its ok button becomes the default
        // without being opened anew.
        Assert.Same(below.btn_ok, f.Dialogs.DefaultChoice());
        f.Host.Key(Key.Enter);
        Assert.Equal(new[] { "below" }, log);
    }

    [Fact]
    public void Escape_stays_the_back_key_while_a_dialog_is_open_cancelling_it_never_confirming()
    {
        using var f = new DialogFixture();
        bool ok = false, cancelled = false;
        Utils.ShowConfirmOrCancel(() => ok = true, () => cancelled = true, "TXT_NO_90001");
        f.Host.StepFrames(2);
        // Null means the page action was never asked, which a plain false could not tell apart
        // from an action that ran and declined.
        bool? answer = null;
        BackController.Instance.SetCallBack(() => { answer = true; return true; });
        f.Host.Key(Key.Back);
        // the dialog's cancel is the back key's answer; the page behind it is not asked
        Assert.Null(answer);
        Assert.False(ok);
        Assert.True(cancelled);
        Assert.False(f.Dialogs.IsShow());
        // No dialog is left to take this press, so it reaches the page action registered above.
        f.Host.Key(Key.Back);
        Assert.True(answer);
    }

    [Fact]
    public void The_button_enter_would_press_is_ringed_and_the_others_are_not()
    {
        using var f = new DialogFixture();
        var c = Utils.ShowConfirmOrCancel(null, null, "TXT_NO_90001")!;
        f.Host.Step(0.5f);
        var rec = new ShapeRecorder();
        f.Engine.Render(rec);
        // A ring is recognised by its outline width and a fully transparent fill. Single then
        // proves that no other button carries one.
        var rings = rec.Shapes.Where(s => s.OutlineWidth == DefaultButton.RingWidth && s.Color.A == 0).ToList();
        var ring = Assert.Single(rings);
        // The rectangle is in the shape's local coordinates, so its centre goes through the
        // recorded transform before it is compared with the button's centre.
        var centre = Vector2.Transform(ring.Rect.Center, ring.Transform);
        // The gap counts once on each side, hence twice the gap on top of the button's width.
        Assert.True(Vector2.Distance(HeadlessHost.CentreOf(c.btn_ok.Owner), centre) < 1f);
        // it stands clear of the button so it reads as a mark, not as the button's own edge
        Assert.True(ring.Rect.Width > c.btn_ok.Owner.Size.X + 2 * DefaultButton.RingGap);
    }
}
