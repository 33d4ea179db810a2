/*
 * Sends taps, presses and drags through a HeadlessHost and checks which object receives which
 * pointer event, and in what order. Panel builds a square with an Image to be hit and a Recorder
 * that writes to a log shared by the whole test, so the log shows both the receiver and the
 * sequence. DragOnly and DeltaReader handle fewer events than Recorder, which shows how a gesture
 * is divided among objects that want different parts of it.
 */
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

public class PointerTests
{
    /// <summary>Records every pointer event it receives as "name:event".</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Null until Panel assigns it right after AddComponent, so no pointer event may be sent
        /// before that.
        /// </summary>
        public List<string> Log = null!;
        public void OnPointerDown(PointerEvent e) => Log.Add(Name + ":down");
        public void OnPointerUp(PointerEvent e) => Log.Add(Name + ":up");
        public void OnPointerClick(PointerEvent e) => Log.Add(Name + ":click");
        public void OnBeginDrag(PointerEvent e) => Log.Add(Name + ":begin");
        public void OnDrag(PointerEvent e) => Log.Add(Name + ":drag");
        public void OnEndDrag(PointerEvent e) => Log.Add(Name + ":end");
    }

    /// <summary>Takes drags only, like a scroll view.</summary>
    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;
        public void OnBeginDrag(PointerEvent e) => Log.Add(Name + ":begin");
        public void OnDrag(PointerEvent e) => Log.Add(Name + ":drag");
        public void OnEndDrag(PointerEvent e) => Log.Add(Name + ":end");
    }

    /// <summary>
    /// The position is the centre of the square: with the default size, a panel at (50, 0) reaches
    /// from -50 to 150 in x.
    /// </summary>
    private static SceneObject Panel(string name, SceneObject? parent, List<string> log, Vector2 at = default, float size = 200)
    {
        var o = SceneObject.Create(name, parent);
        o.Size = new Vector2(size, size);
        o.LocalPosition = at;
        o.AddComponent<Image>();
        o.AddComponent<Recorder>().Log = log;
        return o;
    }

    [Fact]
    public void The_front_most_object_takes_the_tap()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Panel("back", null, log);
        // The two panels overlap from -50 to 100 in x. A tap at 60 lies on both and goes to the
        // one created later; -90 lies on the back one alone.
        Panel("front", null, log, new Vector2(50, 0));
        host.Tap(new Vector2(60, 0));
        Assert.Equal(new[] { "front:down", "front:up", "front:click" }, log);
        log.Clear();
        host.Tap(new Vector2(-90, 0)); // only the back one is there
        Assert.Equal(new[] { "back:down", "back:up", "back:click" }, log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_above_the_hit()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = Panel("parent", null, log, size: 400);
        var child = SceneObject.Create("child", parent);
        child.Size = new Vector2(100, 100);
        child.AddComponent<Image>();
        // The child's Image takes the hit, but the child has no handler, so the events climb to
        // the parent's Recorder.
        host.Tap(child);
        Assert.Equal(new[] { "parent:down", "parent:up", "parent:click" }, log);
    }

    [Fact]
    public void A_higher_sorting_order_is_in_front_whatever_the_tree_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var back = Panel("back", null, log);
        Panel("front", null, log);
        // With equal orders the later panel would win, as in the first test; the 5 turns that
        // round.
        back.SortingOrder = 5;
        host.Tap(Vector2.Zero);
        // The log is not cleared between the taps, so only its last entry is compared.
        Assert.Equal("back:click", log[^1]);
        var top = Panel("dialog", null, log);
        top.SortingOrder = 10;
        host.Tap(Vector2.Zero);
        Assert.Equal("dialog:click", log[^1]);
    }

    /// <summary>
    /// Front covers back exactly, and each case takes it out of hit testing in a different way.
    /// Comparing the full log shows that front received nothing at all, not merely no click.
    /// </summary>
    [Theory]
    [InlineData("hidden")]
    [InlineData("no raycast")]
    [InlineData("group blocks none")]
    [InlineData("group not interactable")]
    [InlineData("image disabled")]
    public void What_cannot_be_hit_lets_the_tap_through(string how)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Panel("back", null, log);
        var front = Panel("front", null, log);
        switch (how)
        {
            case "hidden": front.SetActive(false); break;
            case "no raycast": front.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group blocks none": front.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // An object that is not interactable does not swallow the tap; the panel behind it
            // gets all three events.
            case "group not interactable": front.AddComponent<CanvasGroup>().Interactable = false; break;
            case "image disabled": front.GetComponent<Image>()!.Enabled = false; break;
        }
        host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "back:down", "back:up", "back:click" }, log);
    }

    [Fact]
    public void A_canvas_group_that_blocks_nothing_covers_its_children_too()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Panel("back", null, log);
        var overlay = SceneObject.Create("overlay");
        // The group sits on the parent, which has no Image of its own, so the tap can reach back
        // only if the setting also holds for the child panel.
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Panel("child", overlay, log);
        host.Tap(Vector2.Zero);
        Assert.Equal("back:click", log[^1]);
    }

    /// <summary>
    /// The threshold is inclusive: a move of 9 units is still a click, and one of exactly 10 is a
    /// drag.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void Drag_starts_at_ten_units_and_a_scroll_parent_then_takes_the_click_away(float distance, bool drags)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var scroll = SceneObject.Create("scroll");
        scroll.Size = new Vector2(600, 600);
        scroll.AddComponent<Image>();
        scroll.AddComponent<DragOnly>().Log = log;
        var item = SceneObject.Create("item", scroll);
        item.Size = new Vector2(200, 200);
        item.AddComponent<Image>();
        int clicks = 0;
        // The button takes no drags, so a drag that starts on it goes up to the scroll object, and
        // the button then loses its click. Below the threshold the scroll object hears nothing and
        // the click goes through.
        item.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        host.Drag(Vector2.Zero, new Vector2(0, distance), steps: 3);
        if (drags)
        {
            Assert.Equal("scroll:begin", log[0]);
            Assert.Equal("scroll:end", log[^1]);
            Assert.Contains("scroll:drag", log);
            Assert.Equal(0, clicks);
        }
        else
        {
            Assert.Empty(log);
            Assert.Equal(1, clicks);
        }
    }

    private sealed class DeltaReader : Behaviour, IDragHandler
    {
        /// <summary>
        /// Sums the deltas of all drag events, so a step that went unreported would leave it short
        /// of the full distance.
        /// </summary>
        public Vector2 Total;
        public Vector2 Press;
        public void OnDrag(PointerEvent e) { Total += e.Delta; Press = e.PressPosition; }
    }

    [Fact]
    public void Drag_events_stay_with_the_pressed_object_and_carry_positions()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Panel("a", null, log, new Vector2(-200, 0));
        Panel("b", null, log, new Vector2(200, 0));
        host.Press(new Vector2(-200, 0));
        // This first move passes the threshold and gives both begin and drag; the second gives
        // only a drag, although it ends over b.
        host.MoveTo(new Vector2(0, 0));
        host.MoveTo(new Vector2(200, 0));
        host.Release(new Vector2(200, 0));
        // released over b: a gets up and end-drag, nobody gets a click
        Assert.Equal(new[] { "a:down", "a:begin", "a:drag", "a:drag", "a:up", "a:end" }, log);

        var c = SceneObject.Create("c");
        c.Size = new Vector2(100, 100);
        // The square covers 0 to 100 in x and 320 to 420 in y, so the press at (10, 400) lands on
        // it and on neither panel.
        c.LocalPosition = new Vector2(50, 370);
        c.AddComponent<Image>();
        var reader = c.AddComponent<DeltaReader>();
        // Split evenly, each of the four steps is (20, -15), 25 units long, so the first one
        // already passes the threshold of ten.
        host.Drag(new Vector2(10, 400), new Vector2(90, 340), steps: 4);
        Assert.Equal(new Vector2(10, 400), reader.Press);
        // the move that crosses the threshold is a drag step too, so the deltas add up to the whole way
        Assert.Equal(new Vector2(80, -60), reader.Total, new Vector2Near(0.01f));
    }

    [Fact]
    public void A_button_without_a_drag_taker_still_clicks_after_moving_if_released_on_it()
    {
        using var host = new HeadlessHost();
        var b = SceneObject.Create("b");
        b.Size = new Vector2(300, 300);
        b.AddComponent<Image>();
        int clicks = 0;
        b.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // 40 units is well past the drag threshold, but no object here takes drags, so the press
        // stays a click. The button reaches 150 units from its centre, which puts 40 inside and
        // 400 outside.
        host.Drag(Vector2.Zero, new Vector2(40, 0));
        Assert.Equal(1, clicks);
        host.Drag(Vector2.Zero, new Vector2(400, 0)); // released outside: no click
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_gesture_that_starts_while_presses_are_held_is_dropped_whole_raw_reports_too()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Panel("p", null, log);
        var input = host.Engine.Input;
        // Raw reports go into the same log as the panel's events, which also pins their order: raw
        // comes first, both for down and for up.
        input.RawDown += _ => log.Add("raw:down");
        input.RawUp += _ => log.Add("raw:up");
        // pressed before the hold: the gesture ends as usual
        host.Press(Vector2.Zero);
        // The hold begins while the pointer is already down and must not cut that gesture short.
        input.HoldPresses(0.3f);
        host.Release(Vector2.Zero);
        Assert.Equal(new[] { "raw:down", "p:down", "raw:up", "p:up", "p:click" }, log);
        log.Clear();
        host.Press(Vector2.Zero);
        // Half a second outlasts the hold of 0.3, so the release comes after it has ended. It is
        // still dropped, because its press was.
        host.Step(0.5f);
        host.Release(Vector2.Zero);
        Assert.Empty(log);
        // The hold is over and the dropped gesture has left nothing behind, so a new tap is
        // reported in full.
        host.Tap(Vector2.Zero);
        Assert.Equal(new[] { "raw:down", "p:down", "raw:up", "p:up", "p:click" }, log);
    }
}
