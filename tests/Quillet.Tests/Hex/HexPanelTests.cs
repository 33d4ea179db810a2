using Quillet.Bridges;
using Quillet.Desktop;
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

    // The back key closes the pause panel as it closes every game's pause: the game plays on. A panel above it
    // (settings) closes first, back to the pause.
    [Fact]
    public void Back_on_the_pause_panel_resumes_and_on_the_settings_goes_back_to_the_pause_first()
    {
        using var h = new HexHost();
        var panels = h.Gm.PanelMngr;
        h.Host.Key(Key.Back);
        Assert.True(h.Gm.IsPause);
        h.Host.Tap(Button(panels.pausePanel, "btn_settings"));
        h.Seconds(0.3f);
        Assert.True(panels.settingsPanel.ActiveSelf);
        h.Host.Key(Key.Back);
        h.Seconds(0.3f);
        Assert.True(h.Gm.IsPause);
        Assert.True(panels.pausePanel.ActiveSelf);
        h.Host.Key(Key.Back);
        h.Seconds(0.3f);
        Assert.True(h.Gm.IsPlaying);
        Assert.False(panels.pausePanel.ActiveSelf);
        Assert.True(h.DropInColumn(3), "the board takes input again");
    }

    // The pause panel's interstitial covers it and goes by itself after a while; its close button sits where the
    // pause panel's does. Neither a key while it is up nor a click aimed at it as it goes may reach the panel.
    [Fact]
    public void Keys_under_the_advert_and_a_click_just_after_it_went_by_itself_leave_the_pause_panel_open()
    {
        using var h = new HexHost();
        var service = new StandInAdService(h.Host.Clock, null, () => AdsMode.On);
        AdSdk.Override = null;
        StandInAdService.Install(service);
        try
        {
            void Advance(TimeSpan t)
            {
                h.Host.Clock.Advance(t);
                Assert.True(service.WaitIdle(TimeSpan.FromSeconds(10)));
                h.Frames(1);
            }
            AdManager.Instance.Init();
            Advance(service.Timing.LoadDelay);
            var panels = h.Gm.PanelMngr;
            var close = Button(panels.pausePanel, "btn_close");
            h.Host.Tap(panels.hudPanel.Find("btn_pause")!);
            Assert.NotNull(AdBreakCard.Showing);
            h.Host.Key(Key.Enter);
            Assert.True(h.Gm.IsPause, "Enter under the advert resumed the game behind it");
            Assert.NotNull(AdBreakCard.Showing);
            Advance(service.Timing.InterstitialLength);
            Assert.Null(AdBreakCard.Showing);
            h.Host.Tap(close);
            h.Seconds(0.5f);
            Assert.True(h.Gm.IsPause);
            Assert.True(panels.pausePanel.ActiveSelf, "the click meant for the advert closed the pause panel");
            // a moment later the panel takes clicks as usual
            h.Host.Tap(close);
            h.Seconds(0.3f);
            Assert.True(h.Gm.IsPlaying);
            Assert.False(panels.pausePanel.ActiveSelf);
        }
        finally
        {
            StandInAdService.Install(null);
        }
    }
}
