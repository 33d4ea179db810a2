using Quillet.Platform;

namespace Quillet.Tests.Backend;

public sealed class WindowStateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillet-window-").FullName;
    private string FilePath => Path.Combine(_dir, WindowState.FileName);

    public void Dispose() => Directory.Delete(_dir, true);

    private static readonly ScreenArea Laptop = new(0, 0, 1920, 1080);
    private static readonly ScreenArea RightMonitor = new(1920, 0, 2560, 1440);

    [Fact]
    public void Saved_state_comes_back_and_replaces_the_old_file_without_leaving_a_temp_file()
    {
        new WindowState(10, 20, 500, 900, false).Save(FilePath);
        var state = new WindowState(2100, -0, 720, 1280, true);
        state.Save(FilePath);
        Assert.Equal(state, WindowState.Load(FilePath));
        Assert.Equal(new[] { WindowState.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 500, \"height\"")]        // torn write
    [InlineData("[1, 2, 500, 900, false]")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 500, \"fullscreen\": false}")]  // a field missing
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": \"500\", \"height\": 900, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1.5, \"y\": 2, \"width\": 500, \"height\": 900, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 500, \"height\": 900, \"fullscreen\": 1}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 0, \"fullscreen\": false}")]      // impossible sizes
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 500, \"height\": 99999999, \"fullscreen\": false}")]
    [InlineData("{\"x\": -2147483648, \"y\": 2, \"width\": 500, \"height\": 900, \"fullscreen\": false}")]
    public void A_damaged_file_is_ignored_with_one_log_line(string text)
    {
        File.WriteAllText(FilePath, text);
        var log = new MemoryLogSink();
        Assert.Null(WindowState.Load(FilePath, log));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void No_file_is_no_state_and_no_complaint()
    {
        var log = new MemoryLogSink();
        Assert.Null(WindowState.Load(FilePath, log));
        Assert.Empty(log.Lines);
    }

    public static TheoryData<WindowState, WindowState> Fits => new()
    {
        // on the laptop: kept as it is
        { new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        // on the second monitor while it is still there: kept
        { new(2500, 200, 720, 1280, true), new(2500, 200, 720, 1280, true) },
        // hanging off the right edge, but its top edge can still be grabbed: kept
        { new(1800, 100, 540, 960, false), new(1800, 100, 540, 960, false) },
        // too tall for the screen it is on: shrunk to it, left where it is
        { new(0, 0, 900, 1600, false), new(0, 0, 900, 1080, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_state_that_still_fits_a_screen_is_kept(WindowState saved, WindowState expected) =>
        Assert.Equal(expected, saved.FitTo([Laptop, RightMonitor]));

    public static TheoryData<WindowState> Lost => new()
    {
        new(2500, 200, 540, 960, false),   // the monitor it was on is unplugged
        new(-3000, 100, 540, 960, false),  // far off to the left
        new(300, -200, 540, 960, false),   // title bar above the top of the screen
        new(300, 1060, 540, 960, false),   // only a sliver at the bottom
        new(1900, 100, 540, 960, false),   // twenty pixels left on screen: nothing to grab
    };

    [Theory]
    [MemberData(nameof(Lost))]
    public void A_position_that_fits_no_screen_is_dropped_and_the_window_centred_on_the_first(WindowState saved)
    {
        var fitted = saved.FitTo([Laptop]);
        Assert.Equal(new WindowState((1920 - 540) / 2, (1080 - 960) / 2, 540, 960, saved.Fullscreen), fitted);
    }

    [Fact]
    public void With_no_screen_known_the_state_is_left_alone()
    {
        var s = new WindowState(-5000, -5000, 540, 960, true);
        Assert.Equal(s, s.FitTo([]));
    }
}
