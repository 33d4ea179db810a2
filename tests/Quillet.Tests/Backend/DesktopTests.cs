/*
 * Covers the start-up checks of the desktop build and two engine behaviours that run without a
 * window. DisplayProbe looks at the environment, the needed libraries and the X display through
 * delegates, so most cases here fake all three. WindowCreationGuard picks the fatal lines out of
 * the window library's log. The last two tests drive a HeadlessHost for taps and for quitting.
 */
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;

namespace Quillet.Tests.Backend;

public class DesktopTests
{
    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", null, false, "cannot open the X display ':0'")]     // set, but no server lets us in
    [InlineData("garbage", null, false, "cannot open the X display 'garbage'")]
    [InlineData(null, "wayland-0", true, "only a Wayland display")]      // the window library speaks X11 only
    public void Refuses_to_start_without_a_display_the_window_library_can_open(string? display, string? wayland, bool opens, string? problem)
    {
        // Records the display names the probe tries to open, to show that a set DISPLAY is tried
        // exactly once and by its own name.
        var asked = new List<string>();
        var found = DisplayProbe.Problem(n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null,
            _ => true, d => { asked.Add(d); return opens ? null : $"cannot open the X display '{d}': refused"; });
        // A null expectation means the start may go ahead, so the probe must return null as well.
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
        if (!string.IsNullOrEmpty(display)) Assert.Equal(new[] { display }, asked);
    }

    [Theory]
    [InlineData("libX11.so.6", "libx11-6")]
    [InlineData("libGL.so.1", "libgl1")]
    public void A_missing_library_is_named_with_its_package_before_the_display_is_tried(string missing, string package)
    {
        bool opened = false;
        var found = DisplayProbe.Problem(n => n == "DISPLAY" ? ":0" : null, lib => lib != missing, _ => { opened = true; return null; });
        Assert.Equal($"missing library {missing} (install the Debian package {package})", found);
        // The opener would set the flag, so this proves the probe stopped at the missing library.
        Assert.False(opened);
    }

    /// <summary>
    /// The number alone does not decide: 65542 gives two different reasons depending on its text. A
    /// failed window icon (65548) is harmless, and a line whose error code is not a number is
    /// passed over.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "OpenGL cannot start: no driver can draw here (install the Debian package libgl1-mesa-dri")]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", "the X display has no OpenGL (GLX) support")]
    [InlineData("GLFW: Error: 65542 Description: GLX: Failed to load GLX", "missing library libGL.so.1")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to open display :9", "the window cannot be made (the window library said: X11: Failed to open display :9)")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "OpenGL cannot start")]
    [InlineData("GLFW: Error: 65548 Description: X11: The platform does not support setting the window icon", null)]
    [InlineData("GLFW: Failed to get monitor", null)]
    [InlineData("TEXTURE: Failed to load texture", null)]
    [InlineData("GLFW: Error: x Description: GLX: broken", null)]
    public void Only_a_report_that_the_window_or_its_GL_cannot_be_made_stops_the_start(string line, string? reason)
    {
        var found = WindowCreationGuard.Reason(line);
        if (reason == null) Assert.Null(found);
        else Assert.StartsWith(reason, found);
    }

    [Fact]
    public void The_real_probe_turns_away_a_display_nobody_serves_and_a_name_that_is_no_display()
    {
        // Needs a real libX11, so elsewhere it returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux() || !DisplayProbe.CanLoad("libX11.so.6")) return;
        Assert.NotNull(DisplayProbe.OpenX11(":4242"));
        Assert.NotNull(DisplayProbe.OpenX11("garbage"));
    }

    [Fact]
    public void Demo_button_counts_taps_through_real_hit_testing()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.Load(DemoScene.SceneName);
        // Lets the scene run two frames before it is searched and tapped.
        host.StepFrames(2);
        var demo = host.Engine.Scenes.FindFirst<DemoScene>()!;
        host.Tap(demo.TapButton.Owner);
        host.Tap(demo.TapButton.Owner);
        Assert.Equal(2, demo.TapCount);
        Assert.Equal("点击次数 2", demo.TapLabel.Text);
        // a press that drags off the button is no tap
        var c = HeadlessHost.CentreOf(demo.TapButton.Owner);
        // Starts on the button's centre and ends 400 units away, so the release lands outside and
        // the count stays at 2.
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
        // The second call must do nothing: across the request and both notifications there is one
        // event and one flush.
        host.Engine.NotifyQuit();
        Assert.Equal(1, heard);
        Assert.Equal(1, store.FlushCount);
    }
}
