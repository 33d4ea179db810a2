using Quillet.Bridges;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Shell;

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

    // The switches are the home settings' own: off is the grey track with the knob on the left, not a green button
    // with a struck-through icon. Both switch the shell's settings, and the music switch the game's own track.
    [Fact]
    public void The_settings_switches_show_off_as_the_home_settings_do_and_switch_the_shells_audio()
    {
        using var h = new HexHost();
        var panels = h.Gm.PanelMngr;
        var audio = AudioManager.Instance;
        h.Host.Key(Key.Back);
        h.Host.Tap(Button(panels.pausePanel, "btn_settings"));
        h.Seconds(0.3f);
        var music = Button(panels.settingsPanel, "btn_music").GetComponent<Shell.UI.OnOffSwitch>()!;
        var sound = Button(panels.settingsPanel, "btn_sound").GetComponent<Shell.UI.OnOffSwitch>()!;
        Assert.True(music.IsOn && sound.IsOn);
        Assert.True(audio.HexSource!.IsPlaying);

        h.Host.Tap(music.Owner);
        Assert.Equal(0, audio.Switch_bg);
        Assert.False(audio.HexSource.IsPlaying);
        Assert.True(music.obj_off.ActiveSelf && !music.obj_on.ActiveSelf);
        Assert.True(sound.IsOn);
        h.Host.Tap(sound.Owner);
        Assert.Equal(0, audio.Switch_eff);
        Assert.False(sound.IsOn);

        // shown again, it reads the stored settings
        h.Host.Key(Key.Back);
        h.Seconds(0.3f);
        h.Host.Tap(Button(panels.pausePanel, "btn_settings"));
        h.Seconds(0.3f);
        Assert.False(music.IsOn || sound.IsOn);
        h.Host.Tap(music.Owner);
        Assert.True(music.IsOn);
        Assert.True(audio.HexSource.IsPlaying);
    }

    // The pause button waits for the board to rest; so does the back key. A pause opened mid-settle would stop the
    // game's clock with merges or a blast half run under the panel. Both are pressed at every step of the settle.
    [Theory]
    [InlineData("merge")]
    [InlineData("merge into a bomb")]
    [InlineData("a restored bomb")]
    public void Neither_the_back_key_nor_the_pause_button_pauses_while_the_board_settles(string settle)
    {
        var (board, group, drop) = settle switch
        {
            "merge" => (HexHost.Board((3, 14, 1), (2, 13, 1)), "1,2,3", true),
            "merge into a bomb" => (HexHost.Board((3, 14, 9), (2, 15, 9)), "9,1,2", true),
            _ => (HexHost.Board((2, 15, 12)), "1,2,3", false),
        };
        using var h = new HexHost(seed: HexHost.Saved(board, group));
        var panels = h.Gm.PanelMngr;
        if (drop)
        {
            h.Settle();
            Assert.True(h.DropInColumn(3));
        }
        int steps = 0;
        for (; h.Grid.Busy && h.Gm.IsPlaying && steps < 200; steps++)
        {
            h.Host.Key(Key.Back);
            // a tap takes a few frames: the board may come to rest under it, and then it pauses as it should
            if (steps % 2 == 1) h.Host.Tap(panels.hudPanel.Find("btn_pause")!);
            if (h.Gm.IsPause) Assert.False(h.Grid.Busy, $"paused {steps} steps into the settle, with the board still moving");
            h.Seconds(0.05f);
        }
        Assert.True(steps > 3, "the settle was over before the keys came");
        Assert.False(h.Grid.Busy, "the board never came to rest");
        if (h.Gm.IsPause) return;
        h.Settle();
        // at rest the key pauses as before
        h.Host.Key(Key.Back);
        Assert.True(h.Gm.IsPause);
        Assert.True(panels.pausePanel.ActiveSelf);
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
