using System.Numerics;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;

namespace Quillet.Tests.Backend;

public class LetterboxTests
{
    [Theory]
    // window w, h → scale, left bar, top bar
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.75f, 0f, 0f)]
    [InlineData(1440, 1280, 1f, 360f, 0f)]      // wide: bars left and right
    [InlineData(720, 1600, 1f, 0f, 160f)]       // tall: bars top and bottom
    [InlineData(1920, 1080, 0.84375f, 656f, 0f)]
    [InlineData(541, 960, 0.75f, 0f, 0f)]       // odd spare pixel: offsets stay whole
    public void Fits_the_design_space_with_bars_on_the_long_sides(int w, int h, float scale, float left, float top)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(left, box.OffsetX);
        Assert.Equal(top, box.OffsetY);
        Assert.True(box.Viewport.Width <= w + 0.01f && box.Viewport.Height <= h + 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1440, 1280)]
    [InlineData(800, 2000)]
    public void Maps_centre_corners_and_y_direction(int w, int h)
    {
        var box = new Letterbox(w, h);
        var v = box.Viewport;
        AssertNear(new Vector2(v.X + v.Width / 2, v.Y + v.Height / 2), box.DesignToWindow(Vector2.Zero));
        // design top-left (-360, 640) is the viewport's top-left pixel; y up in design is y down in the window
        AssertNear(new Vector2(v.X, v.Y), box.DesignToWindow(new Vector2(-360, 640)));
        AssertNear(new Vector2(v.X + v.Width, v.Y + v.Height), box.DesignToWindow(new Vector2(360, -640)));
        Assert.True(box.DesignToWindow(new Vector2(0, 100)).Y < box.DesignToWindow(Vector2.Zero).Y);
    }

    [Theory]
    [InlineData(540, 960, 12.5f, -300f)]
    [InlineData(1920, 1080, -359f, 639f)]
    [InlineData(700, 1300, 200f, 10f)]
    public void Pointer_positions_round_trip(int w, int h, float x, float y)
    {
        var box = new Letterbox(w, h);
        var d = new Vector2(x, y);
        AssertNear(d, box.WindowToDesign(box.DesignToWindow(d)));
        var m = box.DesignToWindowMatrix;
        AssertNear(box.DesignToWindow(d), Vector2.Transform(d, m));
    }

    [Fact]
    public void Bars_are_not_part_of_the_design_area()
    {
        var box = new Letterbox(1440, 1280);
        Assert.False(box.Contains(new Vector2(100, 640)));   // left bar
        Assert.False(box.Contains(new Vector2(1300, 640)));  // right bar
        Assert.True(box.Contains(new Vector2(720, 640)));
        // a pixel on the left bar maps to a design x beyond the left edge
        Assert.True(box.WindowToDesign(new Vector2(100, 640)).X < -360);
    }

    [Fact]
    public void Scissor_box_uses_gl_convention_and_stays_inside_the_window()
    {
        var box = new Letterbox(540, 960);
        // the top half of the design space: window rows 0..480, which GL counts from the bottom as 480..960
        var top = box.ScissorBox(new RectF(-360, 0, 720, 640));
        Assert.Equal((0, 480, 540, 480), top);
        var outside = box.ScissorBox(new RectF(-2000, -2000, 4000, 4000));
        Assert.Equal((0, 0, 540, 960), outside);
        var none = box.ScissorBox(new RectF(5000, 0, 10, 10));
        Assert.Equal(0, none.Width);
    }

    [Theory]
    [InlineData(1366, 768, 389, 691)]    // 90% of a small laptop screen's height
    [InlineData(2560, 1440, 540, 960)]   // room to spare: the preferred size
    [InlineData(1280, 1024, 518, 921)]
    [InlineData(0, 0, 540, 960)]         // unknown monitor
    public void Default_window_fits_the_monitor(int mw, int mh, int w, int h)
    {
        var (ww, wh) = Letterbox.DefaultWindowSize(mw, mh);
        Assert.Equal(w, ww);
        Assert.Equal(h, wh);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
