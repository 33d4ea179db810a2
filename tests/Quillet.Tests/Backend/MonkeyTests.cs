using Quillet.Platform;
using Quillet.Stress;

namespace Quillet.Tests.Backend;

/// <summary>The committed monkey: it plays the real game without faults, and it does catch a screen that stops taking input.</summary>
public sealed class MonkeyTests
{
    [Fact]
    public void A_short_random_run_over_the_real_game_meets_no_exception()
    {
        // the stuck check has its own test; here a run this short only looks for exceptions
        var r = Monkey.Run(new MonkeyOptions { Events = 2500, Seed = 11, StuckGestures = int.MaxValue });
        Assert.True(r.Passed, r.Failure);
        Assert.InRange(r.Events, 2500, 2520); // the last gesture finishes
        Assert.NotEmpty(r.GameTiles); // it found the tiles without being told about them
        Assert.NotEmpty(r.Screens);
    }

    [Fact]
    public void A_focused_run_stays_in_its_game_and_starts_it_through_the_tile()
    {
        var o = new MonkeyOptions { Events = 3000, Seed = 4, StuckGestures = int.MaxValue, Focus = { 5 } };
        var r = Monkey.Run(o);
        Assert.True(r.Passed, r.Failure);
        Assert.Empty(r.NeverStarted(o)); // only the focused game had to be started
        Assert.Equal([5], r.GamesStarted);
        Assert.True(r.FocusGestures > r.Gestures * 3 / 4, $"{r.FocusGestures} of {r.Gestures} gestures in game 5");
        // the route in is the home screen's tile, not a shortcut into the game's scene
        Assert.True(r.Visits.GetValueOrDefault("Quillet/main") > 0);
    }

    [Fact]
    public void A_run_without_focus_starts_every_game_it_found_a_tile_for()
    {
        // the random taps alone seldom reach the far end of the tile strip: the least-started game gets its turn
        var o = new MonkeyOptions { Events = 3000, Seed = 1, StuckGestures = int.MaxValue };
        var r = Monkey.Run(o);
        Assert.True(r.Passed, r.Failure);
        Assert.Equal([1, 2, 3, 4, 5], r.GameTiles);
        Assert.Empty(r.NeverStarted(o));
    }

    [Theory]
    [InlineData("5", new[] { 5 })]
    [InlineData("1,5", new[] { 1, 5 })]
    [InlineData("3,3", new[] { 3 })]
    public void The_game_option_takes_one_or_several_games(string value, int[] games)
    {
        var o = MonkeyCommand.Parse(["--game", value, "--events", "10"], out var error);
        Assert.Null(error);
        Assert.Equal(games, o!.Focus);
        Assert.Empty(MonkeyCommand.Parse(["--events", "10"], out _)!.Focus); // by default: the whole app
    }

    [Theory]
    [InlineData("--game", "9")]
    [InlineData("--game", "1,")]
    [InlineData("--game", "x")]
    [InlineData("--events", "many")]
    [InlineData("--game")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        Assert.Null(MonkeyCommand.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_screen_that_swallows_every_tap_fails_the_run()
    {
        // an invisible pane left over everything, as a forgotten blocker would be
        var r = Monkey.Run(new MonkeyOptions
        {
            Events = 20000, Seed = 3, StuckGestures = 150, StuckSeconds = 20,
            AfterBoot = _ =>
            {
                var pane = SceneObject.Create("forgotten blocker");
                pane.Size = Engine.DesignSize;
                pane.SortingOrder = 100000;
                pane.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
            },
        });
        Assert.False(r.Passed);
        Assert.Contains("ignored 150 pointer gestures in a row", r.Failure);
        Assert.True(r.Events < 20000);
    }
}
