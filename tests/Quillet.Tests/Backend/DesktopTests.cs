using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;

namespace Quillet.Tests.Backend;

public class DesktopTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(":0", null, false, false)]     // set, but no server answers
    [InlineData(null, "wayland-0", false, true)]
    public void Refuses_to_start_without_a_reachable_display(string? display, string? wayland, bool serverUp, bool ok)
    {
        var problem = DisplayProbe.Problem(n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null, _ => serverUp);
        Assert.Equal(ok, problem == null);
        if (!ok) Assert.Contains("display", problem!, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.0", "", 99)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("localhost:10.0", "localhost", 10)]
    public void Reads_x_display_names(string name, string host, int number)
    {
        Assert.True(DisplayProbe.TryParse(name, out var h, out var n));
        Assert.Equal(host, h);
        Assert.Equal(number, n);
    }

    [Fact]
    public void A_display_nobody_serves_is_unreachable() => Assert.False(DisplayProbe.CanConnectX11(":4242"));

    [Fact]
    public void Demo_button_counts_taps_through_real_hit_testing()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.Load(DemoScene.SceneName);
        host.StepFrames(2);
        var demo = host.Engine.Scenes.FindFirst<DemoScene>()!;
        host.Tap(demo.TapButton.Owner);
        host.Tap(demo.TapButton.Owner);
        Assert.Equal(2, demo.TapCount);
        Assert.Equal("点击次数 2", demo.TapLabel.Text);
        // a press that drags off the button is no tap
        var c = HeadlessHost.CentreOf(demo.TapButton.Owner);
        host.Drag(c, c + new System.Numerics.Vector2(0, 400));
        Assert.Equal(2, demo.TapCount);
    }

    [Fact]
    public void Quit_after_a_quit_request_still_flushes_and_notifies()
    {
        var store = new MemoryStore();
        using var host = new HeadlessHost(store: store);
        int heard = 0;
        host.Engine.ApplicationQuit += () => heard++;
        host.Engine.RequestQuit();
        host.Engine.NotifyQuit();
        host.Engine.NotifyQuit();
        Assert.Equal(1, heard);
        Assert.Equal(1, store.FlushCount);
    }
}
