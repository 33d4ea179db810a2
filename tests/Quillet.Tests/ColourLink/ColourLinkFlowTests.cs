/*
 * Plays game 3 inside a HomeHost, from the pack page G003 to the board G00301 and the victory
 * panel G00303, and checks diamonds, records, saved progress and advert counts along the way.
 * Tests open a page or level through the static GlobalEventHandle, then draw with pointer events
 * or solve by paid hints, and step frames or seconds until the dialogs are due. GM.Instance and
 * ToastManager.Instance are reached statically, so they are read while a host is running. The
 * restart tests run two hosts one after the other on one data folder, with a kill between them.
 */
using System.Numerics;
using Quillet.Games.ColourLink;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Tests.Core;
using Quillet.Tests.Home;

namespace Quillet.Tests.ColourLink;

/// <summary>Game 003 in the home scene with the shipped levels: packs, the board under the pointer, rewards, resume.</summary>
public class ColourLinkFlowTests
{
    /// <summary>
    /// The pack number is appended to this key and the value is the last level cleared in that
    /// pack: 30005 under pack 301 means five levels done. The first pack, 301, ends at level 30020
    /// and the last, 315, at 31420.
    /// </summary>
    private const string PackRecord = Constant.LOCALDATA_G003_RECORD_SCORE;

    /// <summary>
    /// Level 0 in the start event asks for the pack page instead of a board.
    /// </summary>
    private static G003 OpenPacks(HomeHost home)
    {
        GlobalEventHandle.EmitOnStartGameHandle(M00301.GAME_ID, 0);
        home.Frames(2);
        var page = home.Engine.Scenes.FindFirst<G003>();
        Assert.NotNull(page);
        return page!;
    }

    /// <summary>
    /// Goes straight to the level whether or not its pack is open: 31420 can be played on a profile
    /// that has cleared nothing in pack 315. The CheckPoint assertion makes sure a board that was
    /// already up has changed level.
    /// </summary>
    private static G00301 Play(HomeHost home, int level)
    {
        GlobalEventHandle.EmitOnStartGameHandle(M00301.GAME_ID, level);
        home.Frames(2);
        var board = home.Engine.Scenes.FindFirst<G00301>();
        Assert.NotNull(board);
        Assert.Equal(level, board!.Model.CheckPoint);
        return board;
    }

    /// <summary>
    /// The geometry gives a cell's centre in the board's own space, and the pointer needs it in the
    /// space outside, hence the transform through game_box.
    /// </summary>
    private static Vector2 At(G00301 b, int cell) => b.game_box.TransformPoint(b.Model.Geometry.Centre(cell));

    /// <summary>Press on the first cell, move over the rest one pointer event each, release on the last.</summary>
    private static void Draw(HomeHost home, G00301 b, params int[] cells)
    {
        home.Host.Press(At(b, cells[0]));
        // Each cell gets its own move, so the stroke follows exactly the cells listed and does not
        // depend on how a longer jump is filled in.
        foreach (int c in cells.Skip(1)) home.Host.MoveTo(At(b, c));
        home.Host.Release(At(b, cells[^1]));
    }

    /// <summary>
    /// The profile must be able to pay for every hint. Without enough diamonds a hint lays nothing
    /// and CanPrompt stays true, so the loop would never end; callers seed or add diamonds first.
    /// </summary>
    private static void SolveByHints(HomeHost home, G00301 b)
    {
        while (b.Model.CanPrompt) b.OnClickPrompted();
        home.Frames(1);
    }

    [Fact]
    public void A_fresh_profile_opens_the_first_pack_only_and_its_first_level_only()
    {
        using var home = new HomeHost();
        var page = OpenPacks(home);
        Assert.Equal(15, page.Lvs.Count);
        Assert.True(page.Lvs[0].IsActivity);
        Assert.All(page.Lvs.Skip(1), b => Assert.False(b.IsActivity));
        Assert.Equal("0/20", page.Lvs[0].label.Text);

        home.Tap(page.Lvs[1].Owner);
        Assert.Equal("Clear the previous pack to unlock this one", ToastManager.Instance!.ToastList[0].Text);
        // The locked pack answers with a toast and the level list stays hidden; the same tap on
        // the open pack below brings the list up.
        Assert.False(page.ScrollView.ActiveSelf);

        home.Tap(page.Lvs[0].Owner);
        Assert.True(page.ScrollView.ActiveSelf);
        Assert.Equal(20, page.CheckPoints.Count(c => c.Owner.ActiveSelf));
        Assert.True(page.CheckPoints[0].activity);
        Assert.All(page.CheckPoints.Skip(1), c => Assert.False(c.activity));
        // The total is 15 packs of 20 levels, 300 in all.
        Assert.Equal("0/300", ShellGames.Get(3)!.RecordText(GM.Instance));

        // the back key goes from the levels to the packs, then home
        home.Host.Key(Key.Back);
        Assert.True(page.ScrollViewLv.Owner.ActiveSelf);
    }

    [Fact]
    public void The_pack_page_heads_with_the_game_name_as_the_other_games_choice_page_does()
    {
        using var home = new HomeHost();
        var packs = OpenPacks(home).Owner;
        GlobalEventHandle.EmitOnStartGameHandle(4, 0);
        home.Frames(2);
        var modes = home.Engine.Scenes.FindFirst<Quillet.Games.SlideMerge.G00405>()!.Owner;
        foreach (var (ours, theirs) in new[] { ("game", "game"), ("subtitle", "subtitle"), ("btn_return", "btn_return") })
        {
            var a = packs.Find(ours)!;
            var b = modes.Find(theirs)!;
            Assert.Equal(b.LocalPosition, a.LocalPosition);
            // Where neither node has a Label both sides are null and compare equal, so for such a
            // pair the position is the real check.
            Assert.Equal(b.GetComponent<Label>()?.FontSize, a.GetComponent<Label>()?.FontSize);
        }
    }

    [Fact]
    public void The_lesson_through_the_pointer_pays_its_award_at_the_last_release_and_then_shows_the_panel()
    {
        using var home = new HomeHost();
        var page = OpenPacks(home);
        home.Tap(page.Lvs[0].Owner);
        home.Tap(page.CheckPoints[0].Owner);
        var b = home.Engine.Scenes.FindFirst<G00301>()!;
        Assert.Equal(0, b.Model.guideStep);
        Assert.True(b.guide_finger.ActiveSelf);

        // outside the step's cells nothing starts
        Draw(home, b, 16, 11);
        Assert.True(b.Model.GetNode(11)!.Type == Node_type.NONE);
        // The board is five cells wide, so neighbours differ by 1 within a row and by 5 between
        // rows: 19 to 24 goes down a row, 24 to 20 runs along it and 15 is back up.
        Draw(home, b, 19, 24, 23, 22, 21, 20, 15);
        Draw(home, b, 16, 11, 6, 7, 8);
        Assert.Equal(2, b.Model.guideStep);
        // a fast move is followed along its track: from 13 straight to 0 it runs into the path at 7 and 8
        home.Host.Press(At(b, 13));
        home.Host.MoveTo(At(b, 0));
        home.Host.Release(At(b, 0));
        // In rows of five, counted from 0, cell 13 is row 2, column 3 and cell 0 is row 0, column
        // 0, so the straight track has to cross row 1, where 6, 7 and 8 are taken. The stroke
        // fails to connect, and the path it ran into keeps all its cells.
        Assert.False(b.Model.Rules.CheckIsConnected(13));
        Assert.All(new[] { 16, 11, 6, 7, 8 }, i => Assert.Equal(2, b.Model.GetNode(i)!.Color));

        Draw(home, b, 13, 14, 9, 4, 3, 2, 1, 0, 5, 10);
        // Read just before the winning stroke, so the difference of 5 afterwards is the award
        // alone.
        int diamonds = GM.Instance.Diamond;
        Draw(home, b, 12, 17, 18);
        // paid and recorded before the wave, so leaving now loses nothing
        Assert.Equal(diamonds + 5, GM.Instance.Diamond);
        Assert.Equal(30001, GM.Instance.GetScoreRecord(3));
        Assert.Equal(30001, home.Engine.Store.GetInt(PackRecord + 301, -1));
        // Below 0 means that no lesson step is active; the lesson itself counts up from 0.
        Assert.Equal(-1, b.Model.guideStep);
        Assert.Null(home.Dialogs.Top?.GetComponent<G00303>());
        // no input meanwhile, and nothing left to sell
        home.Host.Key(Key.H);
        home.Host.Key(Key.R);
        // The hint key and the restart key are both ignored during the wave: no price is taken,
        // and the level stays the one just won.
        Assert.Equal(diamonds + 5, GM.Instance.Diamond);
        Assert.Equal(30001, b.Model.CheckPoint);

        var audio = (NullAudioDevice)home.Engine.Audio;
        // Counted before the wait, so the check after it proves that the panel popped once, not
        // merely that a pop had been heard at some time.
        int pops = audio.Played.Count(p => p == "Popup");
        home.Seconds(2f);
        var panel = home.Dialogs.Top?.GetComponent<G00303>();
        Assert.NotNull(panel);
        Assert.Equal(pops + 1, audio.Played.Count(p => p == "Popup"));
        Assert.True(panel!.award.ActiveSelf);
        Assert.True(b.Model.IsVictory);
        Assert.Equal("1/300", ShellGames.Get(3)!.RecordText(GM.Instance));

        panel.OnClickNext();
        home.Frames(2);
        Assert.Equal(30002, b.Model.CheckPoint);
        Assert.False(b.Model.IsVictory);
    }

    [Fact]
    public void The_back_key_during_the_victory_wave_shows_no_advert_for_a_pause_that_cannot_open()
    {
        // The diamonds pay for the hints that solve the level; a pause needs none.
        using var home = new HomeHost(seed: s => s.SetInt(Constant.LOCALDATA_DIAMOND, 300));
        var b = Play(home, 30002);
        SolveByHints(home, b);
        int before = home.Ads.Interstitials;
        home.Host.Key(Key.Back);
        home.Frames(1);
        // The key arrives after the win and before the panel, when no pause can open, so the
        // advert that goes with a pause must not be spent.
        Assert.Equal(before, home.Ads.Interstitials);
        home.Seconds(2f);
        Assert.NotNull(home.Dialogs.Top?.GetComponent<G00303>());

        // a running level still pauses behind its advert
        home.Dialogs.Top!.GetComponent<G00303>()!.OnClickNext();
        home.Frames(2);
        before = home.Ads.Interstitials;
        home.Host.Key(Key.Back);
        home.Frames(1);
        Assert.Equal(before + 1, home.Ads.Interstitials);
        Assert.NotNull(home.Dialogs.Top);
    }

    [Fact]
    public void Clearing_a_packs_last_level_opens_the_next_pack_and_the_page_shows_it()
    {
        using var home = new HomeHost(seed: s =>
        {
            // Level 19 is the last one cleared, so winning 30020 is a first clear and completes
            // the pack.
            s.SetInt(PackRecord + 301, 30019);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 300);
        });
        var b = Play(home, 30020);
        int before = GM.Instance.Diamond;
        SolveByHints(home, b);
        Assert.True(b.Model.Rules.IsWon);
        Assert.True(GM.Instance.Diamond < before, "hints were paid for");
        // Pack 302 opens on the strength of the pack before it: its own record is still 0 when the
        // page shows it as open.
        Assert.Equal(0, GM.Instance.GetG003ScoreRecord(302));
        home.Seconds(3f);
        home.Dialogs.Top!.GetComponent<G00303>()!.OnClickHome();
        home.Frames(2);

        var page = OpenPacks(home);
        Assert.True(page.Lvs[1].IsActivity);
        Assert.Equal("20/20", page.Lvs[0].label.Text);
        page.ShowLevels(302);
        Assert.True(page.CheckPoints[0].activity);
        Assert.False(page.CheckPoints[1].activity);
    }

    [Fact]
    public void After_level_n_levels_up_to_n_plus_1_are_open_and_a_replay_pays_no_award_but_the_video_pays_5()
    {
        using var home = new HomeHost(seed: s =>
        {
            s.SetInt(PackRecord + 301, 30005);
            // The game's overall record is seeded along with the pack's, so 30003 counts as a
            // level already cleared and the replay pays nothing.
            s.SetInt(Constant.LOCALDATA_RECORD_SCORE + 3, 30005);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 100);
        }, videoReady: true);
        var page = OpenPacks(home);
        page.ShowLevels(301);
        // Five cleared levels and the one after them make six open.
        Assert.Equal(6, page.CheckPoints.Count(c => c.activity));
        Assert.Equal("5/20", page.Lvs[0].label.Text);

        var b = Play(home, 30003);
        SolveByHints(home, b);
        int afterHints = GM.Instance.Diamond;
        home.Seconds(3f);
        var panel = home.Dialogs.Top!.GetComponent<G00303>()!;
        Assert.False(panel.award.ActiveSelf);
        Assert.Equal(afterHints, GM.Instance.Diamond);
        // The video pays 5 even though the award is hidden, and then moves on as the next button
        // would, from 30003 to 30004. It needs the host's videoReady.
        panel.OnClickVideo();
        home.Frames(3);
        Assert.Equal(afterHints + 5, GM.Instance.Diamond);
        Assert.Equal(30004, b.Model.CheckPoint);
    }

    [Fact]
    public void A_clear_that_levels_up_shows_the_victory_panel_once_the_level_up_is_claimed_not_over_it()
    {
        using var home = new HomeHost(seed: s =>
        {
            s.SetInt(Constant.LOCALDATA_DIAMOND, 300);
            // One point short of the threshold, so the experience from this clear is sure to bring
            // up the level-up dialog.
            s.SetInt(Constant.LOCALDATA_EXP, Configs.TLevels[1].Exp - 1);
        });
        var b = Play(home, 30002);
        var audio = (NullAudioDevice)home.Engine.Audio;
        SolveByHints(home, b);
        home.Seconds(3f);
        // Taken while the level-up dialog is on top and the victory panel is waiting, so the
        // increases of one checked below belong to the panel's own appearance.
        int ads = home.Ads.Interstitials, pops = audio.Played.Count(p => p == "Popup");
        var up = home.Dialogs.Top?.GetComponent<LevelUp>();
        Assert.NotNull(up);
        Assert.Equal(1, home.Dialogs.Count);
        // The waiting panel exists but is inactive, so an ordinary search would miss it. The
        // dialog count of 1 leaves it out as well.
        var waiting = home.Engine.Scenes.FindFirst<G00303>(includeInactive: true);
        Assert.NotNull(waiting);
        Assert.False(waiting!.Owner.ActiveInHierarchy);

        home.Tap(up!.btn_ok.Owner);
        home.Frames(1);
        Assert.Same(waiting.Owner, home.Dialogs.Top);
        Assert.True(waiting.Owner.ActiveInHierarchy);
        Assert.Equal(1, home.Dialogs.Count);
        // its advert and its one pop come with it, not while it waited
        Assert.Equal(ads + 1, home.Ads.Interstitials);
        Assert.Equal(pops + 1, audio.Played.Count(p => p == "Popup"));
        waiting.OnClickNext();
        home.Frames(2);
        Assert.Equal(30003, b.Model.CheckPoint);
        Assert.False(home.Dialogs.IsShow());
    }

    [Fact]
    public void A_hint_without_diamonds_says_so_and_the_last_level_leads_to_the_pack_list()
    {
        using var home = new HomeHost(seed: s =>
        {
            s.SetInt(PackRecord + 315, 31419);
            // A hint costs 3 diamonds, so 2 is one too few. The refusal must leave both the
            // diamonds and the chance of a hint untouched.
            s.SetInt(Constant.LOCALDATA_DIAMOND, 2);
        });
        var b = Play(home, 31420);
        home.Host.Key(Key.H);
        Assert.Equal("Not enough diamonds", ToastManager.Instance!.ToastList[0].Text);
        Assert.Equal(2, GM.Instance.Diamond);
        Assert.True(b.Model.CanPrompt);

        GM.Instance.AddDiamond(100, false);
        SolveByHints(home, b);
        home.Seconds(4f);
        // the clear levels this profile up: the panel comes once that is claimed
        home.Dialogs.Top!.GetComponent<LevelUp>()!.OnClickOK();
        var panel = home.Dialogs.Top!.GetComponent<G00303>()!;
        // With no level after 31420, _nextLevel is 0 and the button leads to the packs instead.
        Assert.Equal(0, panel._nextLevel);
        Assert.Equal("Level packs", panel.txt_next.Text);
        var pages = new List<string>();
        Action<string> listen = pages.Add;
        // The event is static and would keep this handler after the test, so it is removed even
        // when the click throws.
        GlobalEventHandle.OnGotoPageHandle += listen;
        try { panel.OnClickNext(); }
        finally { GlobalEventHandle.OnGotoPageHandle -= listen; }
        Assert.Equal(new[] { "G003" }, pages);
        Assert.Equal(0, GM.Instance.GameId);
    }

    [Fact]
    public void A_hint_with_nothing_left_to_hint_takes_no_diamonds_and_no_video_and_says_so()
    {
        using var home = new HomeHost(seed: s =>
        {
            s.SetInt(PackRecord + 301, 30001);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 50);
        }, videoReady: true);
        var b = Play(home, 30002);
        // every path laid as stored while the board still takes input
        b.Model.Rules.Won = null;
        while (b.Model.Rules.GetNeedTipsColor() != 0) b.Model.Rules.GetPrompted();
        // With the Won handler taken off, laying the last path sets off no victory. That gives a
        // full board that still takes clicks, which is the state this test needs.
        Assert.True(b.m_isCanClick);

        b.OnClickPrompted();
        // The hint can be paid for with diamonds or with a video, so both ways are tried; the
        // video is ready, and a count of 0 means it was held back on purpose.
        b.OnClickAd();
        Assert.Equal(50, GM.Instance.Diamond);
        Assert.Equal(0, home.Ads.Videos);
        Assert.Equal("Every path is in place: nothing to hint", ToastManager.Instance!.ToastList[0].Text);
    }

    [Fact]
    public void Right_click_erases_ctrl_z_brings_it_back_and_r_restarts()
    {
        using var home = new HomeHost(seed: s => s.SetInt(PackRecord + 301, 30001));
        var b = Play(home, 30002);
        var path = Enumerable.Range(0, b.Model.Rules.CellCount).First(i => b.Model.GetNode(i)!.Type == Node_type.TARGET);
        // A free cell beside an end point is the shortest stroke that leaves a mark: the end stays
        // a TARGET and this cell turns into a SEGMENT.
        var next = b.Model.GetAroundNode(path).First(i => b.Model.GetNode(i)!.Type == Node_type.NONE);
        Draw(home, b, path, next);
        Assert.Equal(Node_type.SEGMENT, b.Model.GetNode(next)!.Type);

        home.Engine.Input.SecondaryDown(At(b, next));
        home.Frames(1);
        Assert.Equal(Node_type.NONE, b.Model.GetNode(next)!.Type);
        home.Host.Key(Key.Undo);
        Assert.Equal(Node_type.SEGMENT, b.Model.GetNode(next)!.Type);
        home.Host.Key(Key.R);
        Assert.Equal(Node_type.NONE, b.Model.GetNode(next)!.Type);
        Assert.Equal(30002, b.Model.CheckPoint);
    }

    // A level resumed after a quit undoes its strokes as the level that was left would: the last one first, by
    // Ctrl+Z or the button. A save from before the strokes were kept resumes its drawing with nothing to undo,
    // and strokes kept with another drawing of the level are not this one's.
    [Theory]
    [InlineData("kept")]
    [InlineData("old save")]
    [InlineData("other drawing")]
    public void A_resumed_level_takes_its_strokes_back_last_first(string saved)
    {
        InFolder(dir =>
        {
            int a, a1, c, c1;
            string both, onlyA;
            using (var home = new HomeHost(dir, seed: s => s.SetInt(PackRecord + 301, 30001)))
            {
                var b = Play(home, 30002);
                var m = b.Model;
                var targets = Enumerable.Range(0, m.Rules.CellCount).Where(i => m.GetNode(i)!.Type == Node_type.TARGET).ToList();
                a = targets[0];
                a1 = m.GetAroundNode(a).First(i => m.GetNode(i)!.Type == Node_type.NONE);
                // The second stroke needs another colour and a free cell other than a1, so that it
                // neither extends nor cuts the first and undoing it gives back exactly onlyA.
                c = targets.First(t => m.GetNode(t)!.Color != m.GetNode(a)!.Color &&
                    m.GetAroundNode(t).Any(i => i != a1 && m.GetNode(i)!.Type == Node_type.NONE));
                c1 = m.GetAroundNode(c).First(i => i != a1 && m.GetNode(i)!.Type == Node_type.NONE);
                Draw(home, b, a, a1);
                onlyA = m.Rules.PathsText();
                Draw(home, b, c, c1);
                both = m.Rules.PathsText();
                if (saved == "old save") home.Engine.Store.DeleteKey(M00301.UndoKey);
                // The record names the level and the drawing its strokes belong to. Here the level
                // fits but the drawing is the one-stroke text, while the saved paths hold both
                // strokes, so the two disagree.
                if (saved == "other drawing") home.Engine.Store.SetString(M00301.UndoKey, $"30002|{onlyA}|");
                // Gives the store time to reach the folder, because Kill drops whatever has not
                // been written by then.
                home.Seconds(1.2f);
                home.Host.Kill();
            }
            using (var home = new HomeHost(dir))
            {
                home.Frames(2);
                var b = home.Engine.Scenes.FindFirst<G00301>()!;
                var m = b.Model;
                Assert.Equal(both, m.Rules.PathsText());
                home.Host.Key(Key.Undo);
                if (saved != "kept")
                {
                    // Without usable strokes the undo key must leave the drawing whole, and the
                    // stored record is empty rather than carried along.
                    Assert.Equal(both, m.Rules.PathsText());
                    Assert.Equal("", home.Engine.Store.GetString(M00301.UndoKey));
                    return;
                }
                Assert.Equal(onlyA, m.Rules.PathsText());
                Assert.Equal(Node_type.NONE, m.GetNode(c1)!.Type);
                // and off the screen: the cell's wash goes
                Assert.Equal(m.GetBoardColor(0), b.m_boards[c1].image.Color);
                home.Tap(b.Owner.FindDeep("btn_undo")!);
                Assert.Equal("", m.Rules.PathsText());
                Assert.Equal(Node_type.NONE, m.GetNode(a1)!.Type);
                // One undo more than there were strokes: it changes nothing, and the stored
                // strokes are empty by now.
                home.Host.Key(Key.Undo);
                Assert.Equal("", m.Rules.PathsText());
                Assert.Equal("", home.Engine.Store.GetString(M00301.UndoKey));
            }
        });
    }

    [Fact]
    public void Pause_in_the_lesson_and_restart_begins_the_lesson_again()
    {
        using var home = new HomeHost();
        var b = Play(home, 30001);
        Draw(home, b, 19, 24, 23, 22, 21, 20, 15);
        Assert.Equal(1, b.Model.guideStep);
        home.List.OnClickPause();
        home.Frames(2);
        var pause = home.Dialogs.Top!.GetComponent<Pause>()!;
        pause.OnClickRefresh();
        home.Seconds(1f);
        Assert.Equal(0, b.Model.guideStep);
        Assert.True(b.Model.GetNode(24)!.Type == Node_type.NONE);
        Assert.True(b.m_isCanClick);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(99999)]
    public void A_saved_level_that_is_0_or_unknown_clears_the_game_in_progress(int saved)
    {
        using var home = new HomeHost(seed: s =>
        {
            s.SetInt(Constant.LOCALDATA_SAVEDGAMEID, 3);
            // Neither 0 nor 99999 is a level that can be opened, so the start falls back to the
            // game list with no game in progress.
            s.SetInt(Constant.LOCALDATA_SAVEDGAMESCORE + 3, saved);
        });
        home.Frames(2);
        Assert.Equal(0, GM.Instance.GameId);
        Assert.True(home.List.obj_list.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_won_level_before_its_panel_leads_on_reopens_at_the_next_level_not_the_solved_one()
    {
        using var home = new HomeHost(seed: s => s.SetInt(Constant.LOCALDATA_DIAMOND, 300));
        var b = Play(home, 30002);
        SolveByHints(home, b);
        // what a quit or a crash now keeps: the game in progress is the next level
        Assert.Equal(3, home.Engine.Store.GetInt(Constant.LOCALDATA_SAVEDGAMEID, 0));
        Assert.Equal(30003, home.Engine.Store.GetInt(Constant.LOCALDATA_SAVEDGAMESCORE + 3, 0));
        home.Seconds(2f);
        var panel = home.Dialogs.Top!.GetComponent<G00303>()!;
        panel.OnClickNext();
        home.Frames(2);
        Assert.Equal(30003, b.Model.CheckPoint);

        // the last level has no next: it stays the game in progress until the panel leads on
        b = Play(home, 31420);
        // Both levels are solved out of the same 300 diamonds; the seed has to cover the hints of
        // this one too.
        SolveByHints(home, b);
        Assert.Equal(31420, home.Engine.Store.GetInt(Constant.LOCALDATA_SAVEDGAMESCORE + 3, 0));
    }

    [Fact]
    public void The_game_in_progress_reopens_at_its_level()
    {
        using var home = new HomeHost(seed: s =>
        {
            s.SetInt(Constant.LOCALDATA_SAVEDGAMEID, 3);
            s.SetInt(Constant.LOCALDATA_SAVEDGAMESCORE + 3, 30001);
        });
        home.Frames(2);
        var b = home.Engine.Scenes.FindFirst<G00301>();
        Assert.NotNull(b);
        Assert.Equal(30001, b!.Model.CheckPoint);
        // The lesson belongs to level 30001, so reopening there with no saved paths starts it at
        // its first step.
        Assert.Equal(0, b.Model.guideStep);
    }

    // The level in progress resumes after a restart: with it the paths drawn so far, which go once the player
    // leaves the level. A saved drawing that does not fit the board is dropped.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_paths_of_the_level_in_progress_come_back_after_a_kill_and_go_when_it_is_left(bool damaged)
    {
        InFolder(dir =>
        {
            string drawn;
            int next;
            using (var home = new HomeHost(dir, seed: s => s.SetInt(PackRecord + 301, 30001)))
            {
                var b = Play(home, 30002);
                int target = Enumerable.Range(0, b.Model.Rules.CellCount).First(i => b.Model.GetNode(i)!.Type == Node_type.TARGET);
                next = b.Model.GetAroundNode(target).First(i => b.Model.GetNode(i)!.Type == Node_type.NONE);
                Draw(home, b, target, next);
                drawn = b.Model.Rules.PathsText();
                Assert.Equal($"{target},{next}", drawn);
                // Cells are numbered from 0, so CellCount is the first number past the board: the
                // text has the right form and level but names a cell that does not exist.
                if (damaged) home.Engine.Store.SetString(M00301.PathsKey, $"30002|{target},{b.Model.Rules.CellCount}");
                home.Seconds(1.2f);
                home.Host.Kill();
            }
            using (var home = new HomeHost(dir))
            {
                home.Frames(2);
                var b = home.Engine.Scenes.FindFirst<G00301>()!;
                Assert.Equal(30002, b.Model.CheckPoint);
                Assert.Equal(damaged ? "" : drawn, b.Model.Rules.PathsText());
                if (damaged)
                {
                    // The bad text is removed as well as ignored, so it is not met again at the
                    // next start.
                    Assert.Equal("", home.Engine.Store.GetString(M00301.PathsKey));
                    return;
                }
                // drawn on screen too, and the drawing goes on from it
                var node = b.Model.GetNode(next)!;
                Assert.Equal(Node_type.SEGMENT, node.Type);
                Assert.Equal(b.Model.GetBoardColor(node.Color), b.m_boards[next].image.Color);
                home.List.OnClickPause();
                home.Frames(2);
                home.Dialogs.Top!.GetComponent<Pause>()!.OnClickRefresh();
                home.Seconds(1f);
                // Restarting through the pause dialog counts as leaving the drawing: the paths go
                // from the board and from the store.
                Assert.Equal("", b.Model.Rules.PathsText());
                Assert.Equal("", home.Engine.Store.GetString(M00301.PathsKey));
            }
        });
    }

    // A level won by a paid hint, the game killed in the frame of the win or after it, and restarted on the same
    // folder: the hint's price and the first clear's diamonds, experience, record, task and the next level are counted
    // once. Killed before the win reached the disk, it comes back at the level with the earlier hints drawn.
    [Theory]
    [InlineData(-1f)]
    [InlineData(0.3f)]
    [InlineData(2f)]
    public void A_level_won_by_a_paid_hint_and_killed_at_any_moment_counts_the_hint_and_the_clear_once(float killAfter)
    {
        InFolder(dir =>
        {
            string before, after;
            using (var home = new HomeHost(dir, seed: s =>
            {
                s.SetInt(PackRecord + 301, 30001);
                s.SetInt(Constant.LOCALDATA_DIAMOND, 50);
            }))
            {
                var b = Play(home, 30002);
                // Starts at 1 to stop one hint short: with a Target of 5 it would lay four paths
                // and leave the fifth to win the level.
                for (int k = 1; k < b.Model.Target; k++) b.OnClickPrompted();
                home.Seconds(2f);
                Assert.True(b.Model.CanPrompt);
                // Taken after two seconds, so the earlier hints are already on disk and this is
                // the state a kill may fall back to.
                before = ProfileLedger.Of(home.Engine.Store, M00301.GAME_ID).ToString();
                b.OnClickPrompted();
                Assert.True(b.Model.Rules.IsWon);
                after = ProfileLedger.Of(home.Engine.Store, M00301.GAME_ID).ToString();
                Assert.NotEqual(before, after);
                // A negative value means no time passes at all, so the kill falls in the very
                // frame of the win.
                if (killAfter >= 0) home.Seconds(killAfter);
                home.Host.Kill();
            }
            using (var home = new HomeHost(dir))
            {
                home.Frames(2);
                var b = home.Engine.Scenes.FindFirst<G00301>()!;
                // Two outcomes are allowed. Back at 30002, nothing of the win was kept, and buying
                // the last hint again must lead to the same totals; at 30003 all of it was kept.
                // Any mixture fails one of the ledger comparisons.
                if (b.Model.CheckPoint == 30002)
                {
                    Assert.Equal(before, ProfileLedger.Of(home.Engine.Store, M00301.GAME_ID).ToString());
                    b.OnClickPrompted();
                    Assert.True(b.Model.Rules.IsWon);
                }
                else Assert.Equal(30003, b.Model.CheckPoint);
                Assert.Equal(after, ProfileLedger.Of(home.Engine.Store, M00301.GAME_ID).ToString());
                Assert.Equal(30002, home.Engine.Store.GetInt(PackRecord + 301));
            }
        });
    }

    // A hint bought in the lesson and the game killed in its frame or after: the restart finds the hint's path with
    // its price paid, the lesson at the step after it and the hand showing it, or neither. The lesson then plays to
    // its end and pays its award once.
    [Theory]
    [InlineData(-1f)]
    [InlineData(0.3f)]
    [InlineData(2f)]
    public void A_hint_bought_in_the_lesson_and_killed_at_any_moment_keeps_its_path_with_its_price(float killAfter)
    {
        InFolder(dir =>
        {
            string before, after;
            using (var home = new HomeHost(dir, seed: s => s.SetInt(Constant.LOCALDATA_DIAMOND, 50)))
            {
                var b = Play(home, 30001);
                Draw(home, b, 19, 24, 23, 22, 21, 20, 15);
                home.Seconds(2f);
                before = ProfileLedger.Of(home.Engine.Store, M00301.GAME_ID).ToString();
                b.OnClickPrompted();
                Assert.Equal(2, b.Model.guideStep);
                after = ProfileLedger.Of(home.Engine.Store, M00301.GAME_ID).ToString();
                Assert.NotEqual(before, after);
                if (killAfter >= 0) home.Seconds(killAfter);
                home.Host.Kill();
            }
            using (var home = new HomeHost(dir))
            {
                home.Frames(2);
                var b = home.Engine.Scenes.FindFirst<G00301>()!;
                var m = b.Model;
                Assert.Equal(30001, m.CheckPoint);
                // Cell 16 starts the path that the hint laid, so its connection tells which side
                // of the purchase the restart landed on; ledger and lesson step must both agree
                // with it.
                bool kept = m.Rules.CheckIsConnected(16);
                Assert.Equal(kept ? after : before, ProfileLedger.Of(home.Engine.Store, M00301.GAME_ID).ToString());
                Assert.True(m.Rules.CheckIsConnected(19));
                Assert.Equal(kept ? 2 : 1, m.guideStep);
                Assert.True(b.guide_finger.ActiveSelf);
                // Cell 22 lies on the stroke drawn before the hint. Its colour shows that the
                // resumed path is painted on the board and not just held in the model.
                Assert.Equal(m.GetBoardColor(1), b.m_boards[22].image.Color);
                // a kill after the price reached the disk always finds the path
                if (killAfter >= 2f) Assert.True(kept);
                if (!kept) Draw(home, b, 16, 11, 6, 7, 8);
                Draw(home, b, 13, 14, 9, 4, 3, 2, 1, 0, 5, 10);
                Draw(home, b, 12, 17, 18);
                Assert.True(m.Rules.IsWon);
                // From 50 diamonds, a kept hint leaves 47 and the award makes 52; a lost one
                // leaves 50 and makes 55. Any other sum means a price or an award was counted
                // twice or dropped.
                Assert.Equal(kept ? 47 + 5 : 50 + 5, GM.Instance.Diamond);
            }
        });
    }

    // a data folder of its own for a test that restarts the game on it, removed afterwards
    private static void InFolder(Action<string> body)
    {
        // The system picks a new name for each call, so tests do not share a folder. The body must
        // dispose its hosts before it returns, since the folder is deleted right afterwards, also
        // when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("quillet-link-").FullName;
        try { body(dir); }
        finally { Directory.Delete(dir, true); }
    }
}
