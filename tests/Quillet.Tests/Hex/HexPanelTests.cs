using Quillet.Platform;

namespace Quillet.Tests.Hex;

public sealed class HexPanelTests
{
    private static SceneObject Button(SceneObject panel, string name) =>
        panel.Find("card")!.Find(name) ?? throw new InvalidOperationException("no " + name);

    // A panel closes with a short animation before it is hidden; opening it again meanwhile must keep it open.
    // Otherwise the hide lands on the reopened pause panel: the game stays paused with nothing on screen to
    // resume it, and the back key and the pause button (both ignored while paused) can never bring it back.
    [Theory]
    [InlineData("btn_resume")]
    [InlineData("btn_close")]
    [InlineData("Enter")]
    public void Back_right_after_a_resume_pauses_with_its_panel_which_resumes_again(string resume)
    {
        using var h = new HexHost();
        var panels = h.Gm.PanelMngr;
        void Resume()
        {
            if (resume == "Enter") h.Host.Key(Key.Enter);
            else h.Host.Tap(Button(panels.pausePanel, resume));
        }
        h.Host.Key(Key.Back);
        Assert.True(panels.pausePanel.ActiveSelf);
        Resume();
        Assert.True(h.Gm.IsPlaying);
        h.Host.Key(Key.Back);
        Assert.True(h.Gm.IsPause);
        h.Seconds(0.5f);
        Assert.True(h.Gm.IsPause);
        Assert.True(panels.pausePanel.ActiveSelf, "paused with the pause panel hidden: nothing takes input");
        Resume();
        h.Seconds(0.5f);
        Assert.True(h.Gm.IsPlaying);
        Assert.False(panels.pausePanel.ActiveSelf);
        Assert.True(h.DropInColumn(3), "the board takes input again");
    }
}
