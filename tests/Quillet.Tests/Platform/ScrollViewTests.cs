using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

/// <summary>The wheel over a scroll view: a step per notch, kept inside the content, the innermost view first.</summary>
public sealed class ScrollViewTests : IDisposable
{
    private readonly HeadlessHost _host = new(store: new MemoryStore());
    public void Dispose() => _host.Dispose();

    /// <summary>A view of <paramref name="view"/> over content of <paramref name="content"/>, top-left aligned, with a row in it.</summary>
    private static ScrollView List(SceneObject? parent, string name, Vector2 at, Vector2 view, Vector2 content, bool vertical = true)
    {
        var o = SceneObject.Create(name, parent);
        o.Size = view;
        o.LocalPosition = at;
        o.AddComponent<Image>().Color = Color.Clear;
        var c = SceneObject.Create("content", o);
        c.Pivot = new Vector2(0, 1);
        c.Size = content;
        c.LocalPosition = new Vector2(-view.X / 2, view.Y / 2);
        var row = SceneObject.Create("row", c);
        row.Size = content;
        row.Pivot = new Vector2(0, 1);
        row.AddComponent<Image>();
        var sv = o.AddComponent(new ScrollView { Content = c, Vertical = vertical, Horizontal = !vertical });
        return sv;
    }

    private void Wheel(Vector2 at, float notches)
    {
        _host.Engine.Input.PointerHover(at);
        _host.Engine.Input.WheelMoved(notches);
        _host.Step(0.6f);
    }

    [Fact]
    public void Each_notch_glides_the_list_one_step_and_never_past_its_ends()
    {
        var sv = List(null, "list", Vector2.Zero, new Vector2(200, 400), new Vector2(200, 1000));
        var content = sv.Content!;
        float top = content.LocalPosition.Y;

        Wheel(Vector2.Zero, -1); // towards the player: down the list
        Assert.Equal(top + sv.WheelStep, content.LocalPosition.Y, 2);
        _host.Engine.Input.WheelMoved(-1);
        _host.Engine.Input.WheelMoved(-1);
        _host.Step(0.6f);
        Assert.Equal(top + 3 * sv.WheelStep, content.LocalPosition.Y, 2);

        Wheel(Vector2.Zero, -10); // the bottom row rests on the view's bottom
        Assert.Equal(top + 600, content.LocalPosition.Y, 2);
        Wheel(Vector2.Zero, 20);
        Assert.Equal(top, content.LocalPosition.Y, 2);

        // a press stops a glide where it is; a drag after it works as before
        _host.Engine.Input.WheelMoved(-2);
        _host.StepFrames(2);
        _host.Press(Vector2.Zero);
        float stopped = content.LocalPosition.Y;
        _host.Step(0.5f);
        Assert.Equal(stopped, content.LocalPosition.Y, 2);
        _host.Release(Vector2.Zero);
    }

    [Fact]
    public void A_horizontal_list_takes_the_wheel_sideways()
    {
        var sv = List(null, "strip", Vector2.Zero, new Vector2(400, 100), new Vector2(1000, 100), vertical: false);
        float left = sv.Content!.LocalPosition.X;
        Wheel(Vector2.Zero, -2);
        Assert.Equal(left - 2 * sv.WheelStep, sv.Content.LocalPosition.X, 2);
        Wheel(Vector2.Zero, -10);
        Assert.Equal(left - 600, sv.Content.LocalPosition.X, 2);
        Wheel(Vector2.Zero, 1);
        Assert.Equal(left - 600 + sv.WheelStep, sv.Content.LocalPosition.X, 2);
    }

    [Fact]
    public void The_innermost_list_that_can_scroll_takes_the_wheel_and_the_rest_goes_to_the_wheel_listeners()
    {
        var outer = List(null, "outer", Vector2.Zero, new Vector2(600, 600), new Vector2(600, 2000));
        var inner = List(outer.Content, "inner", new Vector2(150, -150), new Vector2(200, 200), new Vector2(200, 800));
        var fits = List(outer.Content, "short", new Vector2(450, -150), new Vector2(200, 200), new Vector2(200, 150));
        var heard = new List<float>();
        _host.Engine.Input.Wheel += heard.Add;
        float outerTop = outer.Content!.LocalPosition.Y, innerTop = inner.Content!.LocalPosition.Y;
        var overInner = HeadlessHost.CentreOf(inner.Owner);

        Wheel(overInner, -1);
        Assert.Equal(innerTop + inner.WheelStep, inner.Content.LocalPosition.Y, 2);
        Assert.Equal(outerTop, outer.Content.LocalPosition.Y, 2);

        // a list whose content fits passes the wheel to the one around it
        Wheel(HeadlessHost.CentreOf(fits.Owner), -1);
        Assert.Equal(outerTop + outer.WheelStep, outer.Content.LocalPosition.Y, 2);
        Assert.Empty(heard);

        // off every list, and on a hidden one, the wheel's listeners (a game turning a piece) hear it
        Wheel(new Vector2(0, 500), 1);
        outer.Owner.SetActive(false);
        Wheel(Vector2.Zero, -1);
        Assert.Equal(new[] { 1f, -1f }, heard);
    }
}
