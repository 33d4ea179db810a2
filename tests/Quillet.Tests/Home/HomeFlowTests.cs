/*
 * Runs the home scene, its game list, page strip, dialogs and boards end to end, stepping time by
 * hand and asserting on the live scene objects. A test usually builds a HomeHost, taps, drags,
 * presses keys or raises events, lets frames or seconds pass, then reads the state. The passing of
 * time matters: checks on animated values hold only once enough of it has been stepped. Tests
 * about persistence give two hosts the same temporary folder, one after the other, so the second
 * starts from what the first stored. The launch tests at the end build a HeadlessHost directly and
 * start a game through the desktop setup. GM.Instance, PageView.PageIndex and Theme are static, so
 * they are read without going through the host.
 */
using System.Numerics;
using Quillet.Games.MergeGrid;
using Quillet.Games.SlideMerge;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.UI;

namespace Quillet.Tests.Home;

/// <summary>The home scene and the game list with the real scenes, boards and pages.</summary>
public class HomeFlowTests
{
    /// <summary>
    /// Seed for tests that need game 1's board: with this value stored, tapping tile 1 opens the
    /// board instead of the G00103 lesson page.
    /// </summary>
    private static void FinishLesson(IKeyValueStore s) => s.SetString(Constant.LOCALDATA_GUIDE_GAME101, Constant.GUIDE_FINISHED);

    /// <summary>
    /// Both ways of ending the guide must also be remembered, so a second host on the same folder
    /// checks that the finger stays hidden from the start.
    /// </summary>
    [Theory]
    [InlineData("drag")]
    [InlineData("start")]
    public void The_first_run_finger_runs_until_the_strip_is_dragged_or_a_game_starts_and_never_again(string how)
    {
        var folder = Directory.CreateTempSubdirectory("quillet-home-guide-").FullName;
        try
        {
            // The block disposes the first host before the second one opens the same folder.
            using (var home = new HomeHost(folder))
            {
                var finger = home.List.obj_finger;
                // Taken before time runs, because the finger's position is animated and the sweep
                // is measured against this point.
                var start = finger.LocalPosition;
                home.Seconds(0.75f);
                Assert.True(finger.ActiveInHierarchy);
                Assert.True(finger.LocalPosition.X < start.X - 50, "the finger sweeps to the left");
                if (how == "drag")
                {
                    var c = HeadlessHost.CentreOf(home.Pages.Owner);
                    // Sixty units is half the 120 that turn a page, so the drag itself must end
                    // the guide, without help from a page turn.
                    home.Host.Drag(c, c + new Vector2(-60, 0));
                }
                else home.TapTile(4);
                Assert.False(finger.ActiveInHierarchy);
                Assert.False(home.List.isPlayingGuide);
            }
            using (var again = new HomeHost(folder))
            {
                // A full second is longer than the 0.75 after which the first host's finger was
                // already visible and moving, so a restarted guide would show here.
                again.Seconds(1f);
                Assert.False(again.List.obj_finger.ActiveInHierarchy);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Follows one host through lesson, board, pause, home and second start, because each stage
    /// depends on the state the previous one left.
    /// </summary>
    [Fact]
    public void Game_1_opens_the_lesson_first_and_the_board_once_the_lesson_is_finished()
    {
        using var home = new HomeHost();
        home.TapTile(1);
        Assert.Equal(G00103.PageName, home.Main.curPageType);
        Assert.NotNull(home.Lesson);
        Assert.False(home.List.Owner.ActiveSelf);
        Assert.True(home.BarsOut);

        LessonTests.PlayThrough(home);
        Assert.Null(home.Lesson);
        Assert.True(GM.Instance.IsFinishedGuide101);
        Assert.Equal(MainScene.PageMain, home.Main.curPageType);
        Assert.NotNull(home.Board001);
        Assert.True(home.List.obj_game.ActiveSelf);
        Assert.False(home.List.obj_list.ActiveSelf);
        Assert.True(home.BarsOut);
        Assert.Equal(1, GM.Instance.GameId);

        // leave through the pause dialog's home button: the tiles come back with the bars
        var board = home.Board001!;
        // A non-zero score makes the later check for 0 meaningful: the board object is the same
        // one, so only a new game can have cleared it.
        board.Model.Score = 70;
        home.Tap(home.List.btn_pause);
        // The button is looked up by its direct path first and by a search of the whole dialog if
        // that path finds nothing.
        home.Tap(home.Dialogs.Top!.Find("card/btn_home") ?? home.Dialogs.Top!.FindDeep("btn_home")!);
        home.Seconds(1f);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.True(home.List.obj_list.ActiveSelf);
        Assert.True(home.BarsAtHome);

        // a later start goes straight to the reused board, which starts a new game
        home.TapTile(1);
        Assert.Null(home.Lesson);
        Assert.Same(board, home.Board001);
        Assert.Equal(0, board.Model.Score);
        Assert.Equal(1, GM.Instance.GameId);
        Assert.True(home.List.obj_game.ActiveSelf);
    }

    [Fact]
    public void Main_rebuilds_the_list_and_brings_the_bars_in_but_a_game_in_progress_keeps_them_out()
    {
        using var home = new HomeHost();
        home.Main.OnClickPage("G00405");
        Assert.True(home.BarsOut);
        Assert.False(home.List.Owner.ActiveSelf);
        // Saved while the list is hidden, so the tile can show 1,234 only if returning to the main
        // page refreshes it.
        GM.Instance.SaveScoreRecord(1, 1234);

        home.Main.OnClickPage(MainScene.PageMain);
        Assert.True(home.List.Owner.ActiveSelf);
        home.Seconds(0.6f); // the farthest bar comes 500 units at 1000 a second
        Assert.True(home.BarsAtHome);
        // This reference is kept and read again after the second rebuild, so the test also
        // requires the tile object to be reused and updated in place.
        var tile = home.List.gameItems[0].GetComponent<GameListItemBase>()!;
        Assert.Equal("1,234", tile.txt_record.Text);

        // "main" while it is shown: rebuilt again, bars in again
        GM.Instance.SaveScoreRecord(1, 2000);
        // Plays the page-out animation while the main page is current, so the bars have to be
        // brought in again by the click that follows.
        home.Main.DoPageOutAni();
        home.Main.OnClickPage(MainScene.PageMain);
        home.Seconds(0.6f);
        Assert.True(home.BarsAtHome);
        Assert.Equal("2,000", tile.txt_record.Text);

        // with game 004 running, a page and back to "main" leave the bars out and the game as it was
        GlobalEventHandle.EmitOnStartGameHandle(4, 1);
        home.Frames(2);
        var board = home.List.gameObjectDic[4].GetComponent<G004>()!;
        // Marks one cell with a known number. If returning to the main page restarted the game or
        // rebuilt its board, the 64 would not be expected to survive.
        board.SetNumber(0, 0, 64);
        Assert.True(home.BarsOut);
        home.Main.OnClickPage("G00405");
        home.Main.OnClickPage(MainScene.PageMain);
        home.Seconds(0.6f);
        Assert.True(home.BarsOut);
        // The first return came from another page; this one clicks the main page while it is
        // already current. Neither may bring the bars in over a running game.
        home.Main.OnClickPage(MainScene.PageMain);
        home.Seconds(0.6f);
        Assert.True(home.BarsOut);
        Assert.Equal(64, board.GetNumber(0, 0));
        Assert.True(home.List.obj_game.ActiveSelf);
    }

    /// <summary>
    /// Rows give the start page, the horizontal drag and the page expected. From page 1, +120 ends
    /// on page 0 with X at 0; from page 0, -120 ends on page 1 with X at -720; 119 either way
    /// settles back where it began.
    /// </summary>
    [Theory]
    [InlineData(1, 120, 0)]   // exactly 120 to the right: one page back
    [InlineData(0, -120, 1)]  // and to the left: one page on
    [InlineData(0, -119, 0)]  // short of it: the page under the strip, here the one we started on
    [InlineData(1, 119, 1)]
    [InlineData(1, -119, 1)]
    public void A_drag_turns_a_page_from_120_units_and_otherwise_settles_on_the_nearest(int from, int dx, int expected)
    {
        using var home = new HomeHost();
        // Ends the first-run finger, which starts by itself on a fresh profile, before the strip
        // is measured.
        home.List.OnStopGuide();
        // m_maxIndex is the last page's index, not the number of pages, hence the added one.
        Assert.Equal(ShellGames.All.Count, home.Pages.m_maxIndex + 1);
        home.Pages.ScrollToPage(from, null, false);
        var c = HeadlessHost.CentreOf(home.Pages.Owner) + new Vector2(0, 300); // below the tiles' buttons
        home.Host.Drag(c, c + new Vector2(dx, 0), steps: 7);
        home.Seconds(1f);
        Assert.Equal(expected, home.Pages.pageIndex);
        // The static index has to agree with the instance's, since other code can read the page
        // without holding the view.
        Assert.Equal(expected, PageView.PageIndex);
        Assert.Equal(-720f * expected, home.Pages.X, 1);
        Assert.True(home.Pages.IsLit(expected));
        // The rows use only pages 0 and 1, so 1 - expected is the other of the two and its dot
        // must be off.
        Assert.False(home.Pages.IsLit(1 - expected));
    }

    [Fact]
    public void The_wheel_and_the_arrow_keys_turn_the_strip_a_page_at_a_time_and_enter_plays_the_shown_game()
    {
        using var home = new HomeHost();
        int last = home.Pages.m_maxIndex;
        var c = HeadlessHost.CentreOf(home.Pages.Owner);
        // Puts the pointer over the strip before turning the wheel, then allows a second for the
        // page to settle. Negative notches go forward, positive ones back.
        void Wheel(float notches)
        {
            home.Engine.Input.PointerHover(c);
            home.Engine.Input.WheelMoved(notches);
            home.Seconds(1f);
        }

        Wheel(-1); // towards the player: the next game
        Assert.Equal(1, home.Pages.pageIndex);
        Assert.Equal(-720f, home.Pages.X, 1);
        Wheel(-0.5f);
        Assert.Equal(1, home.Pages.pageIndex);
        Wheel(-0.5f); // small touchpad steps add up to one page
        Assert.Equal(2, home.Pages.pageIndex);
        Wheel(1);
        Assert.Equal(1, home.Pages.pageIndex);
        // Starting from page 1, last - 1 presses would reach the end; last + 2 is three too many,
        // which shows that surplus presses stop at the last page.
        for (int i = 0; i < last + 2; i++) home.Host.Key(Key.Right);
        home.Seconds(4f);
        Assert.Equal(last, home.Pages.pageIndex);
        Wheel(-1); // no further than the last game
        Assert.Equal(last, home.Pages.pageIndex);
        Assert.Equal(-720f * last, home.Pages.X, 1);
        home.Host.Key(Key.Left);
        home.Seconds(1f);
        Assert.Equal(last - 1, home.Pages.pageIndex);

        // A bare object is enough to count as an open dialog. While it is up, the Left key must
        // not reach the strip beneath.
        home.Dialogs.Show(SceneObject.Create("dialog"));
        home.Host.Key(Key.Left);
        home.Seconds(1f);
        Assert.Equal(last - 1, home.Pages.pageIndex);
        home.Dialogs.Close(null);

        // Enter plays the shown game, but the Enter that answers a dialog does nothing more
        home.Pages.ScrollToPage(1, null, false);
        home.Dialogs.Show(DialogPrefabs.LevelUp);
        home.Seconds(0.5f);
        home.Host.Key(Key.Enter);
        home.Seconds(1f);
        Assert.False(home.Dialogs.IsShow());
        // 0 means no game is shown: the first Enter went to the dialog and closed it. The second
        // finds no dialog and starts page 1, which holds game 2.
        Assert.Equal(0, home.List.ShownGame);
        home.Host.Key(Key.Enter);
        home.Seconds(1f);
        Assert.Equal(2, home.List.ShownGame);
        // in a game the keys are the game's (Column Shot aims with them)
        home.Host.Key(Key.Right);
        home.Seconds(1f);
        Assert.Equal(1, PageView.PageIndex);
    }

    /// <summary>
    /// Covers the resistance at the strip's left end, then the page surviving a reload of the home
    /// scene within the same host.
    /// </summary>
    [Fact]
    public void Past_the_first_page_the_strip_creeps_back_and_the_page_is_kept_across_reloads()
    {
        using var home = new HomeHost();
        var c = HeadlessHost.CentreOf(home.Pages.Owner);
        home.Host.Press(c);
        // Sixteen moves of 30 make 480. The twelfth reaches 360, and the remaining four pull back
        // by 2 each, giving 352.
        for (int i = 1; i <= 16; i++) home.Host.MoveTo(c + new Vector2(30 * i, 0));
        // 360 (half a page) is as far as it follows; each further step pulls it back by 2
        Assert.Equal(360f - 2 * 4, home.Pages.X, 1);
        home.Host.Release(c + new Vector2(480, 0));
        home.Seconds(1f);
        // The release is 480 to the right, well beyond the 120 that turn a page, yet there is no
        // page before the first, so the strip returns to 0.
        Assert.Equal(0, home.Pages.pageIndex);

        // Page 1 differs from the strip's first page, so finding it after the reload proves that
        // the index was carried over.
        home.Pages.ScrollToPage(1, null, true);
        home.Seconds(1.5f);
        home.Engine.Scenes.Load(QuilletScenes.HomeSceneName);
        home.Frames(3);
        Assert.Equal(1, home.Pages.pageIndex);
        Assert.Equal(-720f, home.Pages.X, 1);
    }

    /// <summary>
    /// The balance and its label move at different times. At 0.15 seconds the balance is already 10
    /// with the gems in flight; at 0.7 the label still reads 0; at 1.2 it reads 10 and the gems are
    /// gone.
    /// </summary>
    [Fact]
    public void A_video_reward_rolls_the_counter_after_the_flight_and_a_spend_shows_at_once()
    {
        using var home = new HomeHost(videoReady: true);
        Assert.True(home.Main.btn_video.ActiveSelf);
        Assert.Equal("0", home.DiamondText);

        home.Tap(home.Main.btn_video.Find("btn")!);
        home.Seconds(0.15f);
        Assert.Equal(10, GM.Instance.Diamond);
        Assert.Equal(MainScene.GemCount, home.Main.effectLayer.ChildCount);
        Assert.False(home.Main.btn_video.ActiveSelf); // the video was used up
        home.Seconds(0.55f);
        Assert.Equal("0", home.DiamondText);
        home.Seconds(0.5f);
        Assert.Equal("10", home.DiamondText);
        Assert.Equal(0, home.Main.effectLayer.ChildCount);

        // Spending skips the delay: one frame later the label reads 10 - 4 = 6.
        GM.Instance.ConsumeDiamond(4);
        home.Frames(1);
        Assert.Equal("6", home.DiamondText);

        home.Ads.Load();
        home.Frames(1);
        Assert.True(home.Main.btn_video.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_the_button_is_hidden_and_its_loop_stopped()
    {
        using var home = new HomeHost(videoReady: true);
        var icon = home.Main.img_video;
        home.Seconds(2.3f);
        // Shows that the loop really turns the icon, without which the later check for zero
        // rotation would prove nothing.
        Assert.NotEqual(0f, icon.LocalRotation);
        home.Ads.Ready = false;
        // Changing Ready on the fake is not enough for this check; the event makes the button look
        // at the ads again, and its result is asserted with no frame between.
        GlobalEventHandle.EmitOnVideoLoaded();
        Assert.False(home.Main.btn_video.ActiveSelf);
        home.Seconds(1f);
        // Exact values are expected: stopping the loop must put the icon back to rest, not leave
        // it at whatever angle and size it had reached.
        Assert.Equal(0f, icon.LocalRotation);
        Assert.Equal(Vector2.One, icon.LocalScale);
    }

    [Fact]
    public void A_restart_with_game_001_in_progress_reopens_the_same_board()
    {
        var folder = Directory.CreateTempSubdirectory("quillet-home-resume-").FullName;
        try
        {
            // Declared outside the first host's block so that the saved strings outlive it and can
            // be compared with the second host's board.
            string map, blood;
            using (var home = new HomeHost(folder, FinishLesson))
            {
                home.TapTile(1);
                home.Seconds(0.5f);
                var model = home.Board001!.Model;
                model.Score = 230;
                // The score is set directly on the model, so the save is called explicitly; the
                // map and blood strings are then taken from the same state.
                model.SaveGame();
                map = model.GetMapString();
                blood = model.GetBloodString();
            }
            // No seed and no tap this time: the board has to open from the stored data alone.
            using (var again = new HomeHost(folder))
            {
                again.Frames(2);
                Assert.True(again.List.obj_game.ActiveSelf);
                Assert.False(again.List.obj_list.ActiveSelf);
                Assert.True(again.List.btn_pause.ActiveSelf);
                Assert.True(again.BarsOut);
                var model = again.Board001!.Model;
                Assert.Equal(map, model.GetMapString());
                Assert.Equal(blood, model.GetBloodString());
                Assert.Equal(230, model.Score);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_back_key_over_a_level_up_in_a_running_game_stays_with_the_dialog_and_the_game_plays_on_after_claim()
    {
        using var home = new HomeHost(seed: FinishLesson);
        home.TapTile(1);
        home.Seconds(0.5f);
        // One point more than level 1's threshold forces a level-up. The profile is then at level
        // 2, which is why the second round below uses row 2.
        GM.Instance.AddExp(Configs.TLevels[1].Exp + 1);
        home.Frames(2);
        Assert.Equal("LevelUp", home.Dialogs.Top!.Name);

        // the level-up has no close: the key does nothing there, and nothing beneath it either
        home.Host.Key(Key.Back);
        home.Seconds(0.5f);
        // The key counts as handled even though the dialog stays open, which keeps it from being
        // passed on.
        Assert.True(BackController.Instance.LastResult);
        Assert.Equal(1, home.Dialogs.Count);
        home.Tap(home.Engine.Scenes.FindFirst<LevelUp>()!.btn_ok.Owner);
        home.Seconds(0.5f);
        Assert.False(home.Dialogs.IsShow());
        Assert.True(home.List.obj_game.ActiveSelf);
        Assert.Equal(1, GM.Instance.GameId);

        // nor does a page under it go back
        home.Main.OnClickPage("G00405");
        home.Seconds(0.5f);
        // The level-up now opens over a page instead of a board, and the Back key must leave both
        // the page and the dialog in place.
        GM.Instance.AddExp(Configs.TLevels[2].Exp + 1);
        home.Frames(2);
        Assert.Equal("LevelUp", home.Dialogs.Top!.Name);
        home.Host.Key(Key.Back);
        home.Seconds(0.5f);
        Assert.Equal("G00405", home.Main.curPageType);
        Assert.Equal("LevelUp", home.Dialogs.Top!.Name);
    }

    [Fact]
    public void Home_from_a_game_resumed_at_start_shows_that_games_tile()
    {
        var folder = Directory.CreateTempSubdirectory("quillet-home-tile-").FullName;
        try
        {
            using (var home = new HomeHost(folder))
            {
                // Starting by event leaves the strip on its first page, so the right tile can be
                // shown later only if the resumed game selects it.
                GlobalEventHandle.EmitOnStartGameHandle(4, 1);
                home.Seconds(1.5f);
                Assert.Equal(4, GM.Instance.GameId);
            }
            using var again = new HomeHost(folder);
            again.Frames(2);
            Assert.Equal(4, again.List.ShownGame);
            again.Tap(again.List.btn_pause);
            again.Seconds(0.5f);
            again.Tap(again.Dialogs.Top!.FindDeep("btn_home")!);
            again.Seconds(1f);
            Assert.True(again.List.obj_list.ActiveSelf);
            // Finds the tile by its game id, so the test does not depend on where game 4 stands in
            // the list.
            int tile = again.List.gameItems.FindIndex(t => t.GetComponent<GameListItemBase>()!.gameID == 4);
            // Rules out both -1, when no tile matches, and 0, the page the strip shows by default,
            // where the checks below would pass without any scrolling.
            Assert.True(tile > 0);
            Assert.Equal(tile, again.Pages.pageIndex);
            Assert.True(again.Pages.IsLit(tile));
            Assert.Equal(-again.Pages.CellWidth * tile, again.Pages.X);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_back_key_pauses_a_running_game_carries_on_from_the_pause_and_is_left_to_the_platform_on_the_tiles()
    {
        using var home = new HomeHost(seed: FinishLesson);
        // On the tiles the result is false, leaving the key to the platform, but a dialog still
        // opens. It has to be closed before the tile below can be tapped.
        Assert.False(BackController.Instance.TryBackToMain());
        home.Frames(1);
        home.Dialogs.Close(null); // the desktop's quit question
        home.Frames(1);

        home.TapTile(1);
        home.Seconds(0.5f);
        Assert.True(BackController.Instance.TryBackToMain());
        Assert.Equal(1, home.Dialogs.Count);
        // Opening the pause shows one interstitial; the count is taken before the pause is closed
        // and opened again.
        Assert.Equal(1, home.Ads.Interstitials);
        // the pause's continue is its close: the back key presses it
        Assert.True(BackController.Instance.TryBackToMain());
        Assert.Equal(0, home.Dialogs.Count);
        // With the pause closed the game is running again, so a third press opens a new pause. The
        // key alternates between the two.
        Assert.True(BackController.Instance.TryBackToMain());
        Assert.Equal(1, home.Dialogs.Count);
    }

    [Fact]
    public void A_prop_lifts_the_board_above_the_mask_with_its_blinking_tip()
    {
        using var home = new HomeHost(seed: s =>
        {
            FinishLesson(s);
            // The second guide flag and five diamonds are stored before the scene starts, so the
            // tap on item2 below leads straight to the mask.
            s.SetString(Constant.LOCALDATA_GUIDE_GAME102, Constant.GUIDE_FINISHED);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 5);
        });
        home.TapTile(1);
        home.Seconds(0.5f);
        var board = home.Board001!;
        home.Tap(board.img_pros.Find("item2")!);
        var mask = home.Main.propMask;
        Assert.True(mask.ActiveSelf);
        // The blocks and the button are moved under propLift rather than copied, so they are drawn
        // above the mask and must be handed back afterwards.
        Assert.Equal(26, home.Main.propLift.ChildCount); // 25 blocks and the hammer's button
        Assert.Equal(Language.Instance.GetText("TXT_NO_50040"), home.Main.txt_propTip.Text);
        home.Seconds(1f);
        // A range, because the tip's alpha is caught part-way through a blink.
        Assert.InRange(home.Main.txt_propTip.Alpha, 0.45f, 0.6f);

        // The button is now looked up under propLift, where the first tap moved it. Tapping it
        // again cancels the prop, and all 25 blocks must be back on the board.
        home.Tap(home.Main.propLift.Find("item2")!);
        Assert.False(mask.ActiveSelf);
        Assert.Equal(0, home.Main.propLift.ChildCount);
        Assert.Equal(25, board.img_board.ChildCount(c => c.ActiveSelf));
    }

    [Fact]
    public void A_level_up_opens_its_dialog_and_a_short_effect()
    {
        using var home = new HomeHost();
        GM.Instance.AddExp(Configs.TLevels[1].Exp + 1);
        home.Frames(1);
        Assert.Equal("2", home.Main.txt_level.Text);
        Assert.Equal("LevelUp", home.Dialogs.Top!.Name);
        Assert.Equal(1, home.Main.effectLayer.ChildCount);
        // The effect removes itself: its object must have left the layer after about five seconds,
        // though the dialog has not been answered.
        home.Seconds(5.1f);
        Assert.Equal(0, home.Main.effectLayer.ChildCount);
    }

    [Fact]
    public void A_new_skin_recolours_the_backdrop_and_the_lit_tab_at_once()
    {
        using var home = new HomeHost();
        var back = home.Main.Owner.Find("background")!.GetComponent<Image>()!;
        var tab = home.Main.tabs[MainScene.PageMain];
        Assert.Equal(Theme.Skins[0].BackgroundTop, back.Color);
        GM.Instance.AddSkin(2);
        // Skin ids count from 1 and Theme.Skins from 0, so id 2 is Skins[1]. No frame is stepped
        // before the checks, so the colours must change within this call.
        GM.Instance.SetLocalSkinID(2);
        Assert.Equal(Theme.Skins[1].BackgroundTop, back.Color);
        Assert.Equal(Theme.Skins[1].BackgroundBottom, back.BottomColor);
        Assert.Equal(Theme.Skins[1].Accent, tab.img_back.Color);
        Assert.Equal(1, Theme.SkinIndex);
    }

    // Vorn's tile draws hex cells of its own instead of the frame's square ones: they must wear the skin as the
    // stage does, whether the skin was chosen before the list was built or is changed while it is shown.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vorn_tiles_stage_and_hex_cells_take_the_skins_colours(bool chosenBefore)
    {
        // Either the skin is in the store before the scene is built, or the seed is null and the
        // skin is changed on the live list below.
        using var home = new HomeHost(seed: chosenBefore ? s => s.SetInt(Constant.LOCALDATA_SKINID, 3) : null);
        if (!chosenBefore)
        {
            GM.Instance.AddSkin(3);
            GM.Instance.SetLocalSkinID(3);
        }
        home.Frames(2);
        var skin = Theme.Skins[2];
        var tile = home.List.Owner.FindDeep("GameListItem005")!;
        var stage = tile.GetComponent<GameListItemBase>()!.icon!;
        // Compares both ends of the stage's gradient at once; the bottom is the top colour
        // darkened by 0.12.
        Assert.Equal((skin.BoardBack, skin.BoardBack.Darker(0.12f)), (stage.Color, stage.BottomColor!.Value));
        var cells = new List<Image>();
        stage.Owner.GetComponentsInChildren(cells);
        var slots = cells.Where(i => i.Owner.Name == "slot").ToList();
        // The count has to be checked first, because Assert.All passes on an empty list and would
        // hide missing cells.
        Assert.Equal(6, slots.Count);
        Assert.All(slots, s => Assert.Equal(skin.BoardCell, s.Color));
    }

    [Theory]
    [InlineData(120, 1f)]   // the top level, experience at the row's threshold: full
    [InlineData(500, 1f)]   // a level without a row: full
    public void The_experience_bar_is_full_at_the_top_or_without_a_level_row(int lv, float fill)
    {
        using var home = new HomeHost();
        // Level 500 has no row, so an arbitrary 10 stands for its experience; level 120 uses
        // exactly its threshold.
        int exp = Configs.TLevels.TryGetValue(lv, out var row) ? row.Exp : 10;
        Assert.Equal(fill, MainScene.ExpFill(lv, exp));
        // Halving is done in integers, so an odd threshold falls slightly short of one half.
        // Comparing to one decimal absorbs that: 12 of 25 is 0.48 and rounds to 0.5.
        Assert.Equal(0.5f, MainScene.ExpFill(1, Configs.TLevels[1].Exp / 2), 1);
    }
}

/// <summary>
/// Adds a filtered count next to SceneObject's own ChildCount property. The call syntax picks this
/// method, since a number cannot be invoked.
/// </summary>
internal static class TreeExtensions
{
    /// <summary>
    /// Counts direct children only; deeper descendants are not visited.
    /// </summary>
    public static int ChildCount(this SceneObject o, Func<SceneObject, bool> match)
    {
        int n = 0;
        foreach (var c in o.Children) if (match(c)) n++;
        return n;
    }
}

/// <summary>The desktop's <c>--game N</c>: the start goes through the game list like a tile's.</summary>
public class LaunchGameTests
{
    /// <summary>
    /// Rows give the game, an optional mode and the page that must be current after the start. They
    /// match the routes a tap on a tile can take.
    /// </summary>
    [Theory]
    [InlineData(1, null, "G00103")]  // a fresh profile gets the lesson first
    [InlineData(4, null, "G00405")]  // game 004 without a mode asks for one
    [InlineData(4, 2, "main")]       // with a mode it opens the board
    public void The_game_switch_routes_through_the_game_list(int game, int? mode, string page)
    {
        var ads = new FakeAds();
        Quillet.Bridges.AdSdk.Override = () => ads;
        using var host = new HeadlessHost();
        // The override is static and would leak into other tests, so it is cleared on leaving the
        // method, even after a failed assertion. Being declared after the host, it is undone
        // before the host is disposed.
        using var _ = new Restore(() => Quillet.Bridges.AdSdk.Override = null);
        host.Engine.Store.SetString(Constant.LOCALDATA_LASTLOGIN, "2026-12-23");
        host.Engine.Store.SetInt(Constant.LOCALDATA_ISSIGN, 1);
        // The options are registered before the start scene loads, because the load is what sets
        // the requested launch going.
        Quillet.Desktop.GameSetup.Register(host.Engine, new Quillet.Desktop.LaunchOptions { Game = game, Mode = mode });
        host.Engine.Scenes.Load(Quillet.Desktop.GameSetup.StartScene);
        host.StepFrames(4);
        var main = MainScene.Instance!;
        Assert.Equal(page, main.curPageType);
        // Only the row with a mode reaches a board; mode 2 of game 4 must give five rows.
        if (page == "main") Assert.Equal(5, main.gameList.GetComponent<GameList>()!.gameObjectDic[4].GetComponent<G004>()!.Map_Row);
        // The object that carried the launch request must be gone by now, otherwise it could start
        // the game again on the reload below.
        Assert.Null(host.Engine.Scenes.FindRoot("LaunchGame"));
        // once only: a reload of the home scene stays on the tiles
        host.Engine.Scenes.Load(QuilletScenes.HomeSceneName);
        host.StepFrames(3);
        Assert.Equal("main", MainScene.Instance!.curPageType);
    }
}

/// <summary>
/// Turns an undo action into something a using declaration can run, so static state is put back
/// however the test ends. Disposing twice would run the action twice.
/// </summary>
internal sealed class Restore(Action undo) : IDisposable
{
    public void Dispose() => undo();
}
