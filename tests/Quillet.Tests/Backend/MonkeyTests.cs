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
