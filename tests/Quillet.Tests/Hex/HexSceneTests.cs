using System.Numerics;
using Quillet.Games.Hex;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.Hex;

public sealed class HexSceneTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("quillet-hex-").FullName;

    /// <summary>A full board without a merge in it.</summary>
    private static string FullBoard() => HexBoardTests.Frozen().ToGridString();

    [Fact]
    public void The_game_list_tile_loads_the_scene_which_starts_fresh_with_its_group_at_the_rotator_and_saves_at_once()
    {
        using var h = new HexHost(load: false);
        h.Engine.TimeScale = 0.25f; // left behind by someone else
        h.Home.TapTile(GameManager.GameId);
        h.Frames(2);
        Assert.Equal(HexScene.SceneName, h.Engine.Scenes.Active!.Name);
        Assert.Equal(1f, h.Engine.TimeScale);
        Assert.True(h.Gm.IsPlaying);
        Assert.Equal(1, h.Store.GetInt(GameManager.GameStateKey));
        Assert.Equal(h.Grid.rotator.LocalPosition, h.Group.Owner.LocalPosition);
        Assert.Equal(h.Grid.Rules.Board.ToGridString(), h.Store.GetString(HexGridManager.HexGridKey));
        Assert.Equal(HexBoard.ToGroupString(h.Group.Numbers), h.Store.GetString(HexGridManager.HexGroupKey));
        Assert.True(h.Grid.IsHexGridEmpty());
    }

    [Fact]
    public void A_tap_turns_the_group_by_60_degrees_a_drag_places_it_and_a_release_below_the_line_sends_it_home()
    {
        using var h = new HexHost();
        var g = h.Group;
        var at = h.Design(g.DefaultPos);
        h.Host.Tap(at);
        h.Seconds(0.2f);
        Assert.Equal(300f, g.Owner.LocalRotation, 2);
        Assert.Equal(HexGroup.Actions.None, g.Action);

        // a drag that stays under the line glides back
        h.Host.Drag(at, at + new Vector2(0, 60));
        h.Seconds(0.3f);
        Assert.Same(g, h.Grid.WaitingGroup);
        Assert.Equal(g.DefaultPos, g.Owner.LocalPosition);

        // a drag up over the board places it: its hexes join the board and a new group waits
        var numbers = g.Numbers;
        h.Host.Drag(at, h.Design(new Vector2(1.9f, 1.5f)), 12);
        h.Settle();
        Assert.True(g.IsDestroyed);
        Assert.NotSame(g, h.Grid.WaitingGroup);
        Assert.Equal(numbers.Length, h.Grid.Rules.Board.Count);
        Assert.True(h.Grid.Rules.Board.IsCompact());
        // the table of hexes and the table of numbers agree
        foreach (var (x, y) in HexBoardTests.Cells())
            Assert.Equal(h.Grid.Rules.Board[x, y], h.Grid.hexGrid[x, y] is { IsDestroyed: false } hex ? hex.hexNumber : 0);
    }

    [Fact]
    public void Every_rest_is_saved_and_a_killed_game_resumes_exactly_as_it_last_rested()
    {
        var dir = TempDir();
        string board, group;
        int score;
        {
            var h = new HexHost(dir);
            h.DropAnywhere();
            h.DropAnywhere();
            board = h.Grid.Rules.Board.ToGridString();
            group = HexBoard.ToGroupString(h.Group.Numbers);
            score = h.Gm.ScoreMngr.Score;
            Assert.Equal(board, h.Store.GetString(HexGridManager.HexGridKey));
            Assert.Equal(group, h.Store.GetString(HexGridManager.HexGroupKey));
            h.Host.Kill();
            h.Dispose();
        }
        using var back = new HexHost(dir);
        back.Settle();
        Assert.Equal(board, back.Grid.Rules.Board.ToGridString());
        Assert.Equal(group, HexBoard.ToGroupString(back.Group.Numbers));
        Assert.Equal(score, back.Gm.ScoreMngr.Score);
        Assert.Equal(score + 100, back.Grid.nextCoinScore);
        Assert.Equal(back.Grid.rotator.LocalPosition, back.Group.Owner.LocalPosition);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_saved_examples_restore_a_seven_at_3_0_and_a_four_group_3_1_1_2()
    {
        using var h = new HexHost(seed: HexHost.Saved(HexHost.Board((3, 0, 7)), "3,1,1,2", 250));
        h.Settle();
        // the lone 7 rises to the top of its column on the settle after the restore
        Assert.Equal(7, h.Grid.Rules.Board[3, 14]);
        Assert.Equal(1, h.Grid.Rules.Board.Count);
        Assert.Equal(HexShape.Four, h.Group.shape);
        Assert.Equal("HexGroup4(Clone)", h.Group.Owner.Name);
        Assert.Equal(new[] { 3, 1, 1, 2 }, h.Group.Numbers);
        Assert.Equal(250, h.Gm.ScoreMngr.Score);
    }

    [Fact]
    public void A_finished_game_is_never_restored_and_leaving_through_home_starts_fresh_next_time()
    {
        var dir = TempDir();
        {
            var h = new HexHost(dir, HexHost.Saved(FullBoard(), "1,2,3", 400));
            h.Settle();
            Assert.Equal(GameManager.States.GameOver, h.Gm.GameState);
            h.Host.Kill();
            h.Dispose();
        }
        {
            var h = new HexHost(dir);
            Assert.True(h.Gm.IsPlaying);
            Assert.Equal(0, h.Gm.ScoreMngr.Score);
            Assert.True(h.Grid.IsHexGridEmpty());
            h.DropAnywhere();
            h.Gm.Pause(true);
            h.Engine.TimeScale = 0.6f; // a slow motion running when the player leaves
            h.Gm.GoHome();
            h.Frames(2);
            Assert.Equal(1f, h.Engine.TimeScale);
            Assert.NotNull(MainScene.Instance);
            Assert.Equal(QuilletScenes.HomeSceneName, h.Engine.Scenes.Active!.Name);
            h.Load();
            Assert.Equal(0, h.Gm.ScoreMngr.Score);
            Assert.True(h.Grid.IsHexGridEmpty());
            h.Dispose();
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Leaving_play_in_the_middle_of_a_drag_lets_go_and_hides_the_shadows()
    {
        using var h = new HexHost();
        var g = h.Group;
        var at = h.Design(g.DefaultPos);
        h.Host.Press(at);
        for (int i = 1; i <= 8; i++) h.Host.MoveTo(at + new Vector2(0, 60 * i));
        Assert.True(g.Control.IsGrabed);
        Assert.True(g.Shadows.Shown);
        h.Gm.Pause(true);
        Assert.False(g.Control.IsGrabed);
        Assert.False(g.Shadows.Shown);
        h.Host.Release(at + new Vector2(0, 480));
        h.Seconds(0.5f);
        Assert.Same(g, h.Grid.WaitingGroup);
        Assert.True(h.Grid.IsHexGridEmpty());
    }

    [Fact]
    public void From_release_to_rest_the_board_is_busy_no_grab_no_second_settle_and_what_is_stored_is_the_rest_it_will_reach()
    {
        // two 1s waiting for a third: the drop merges, so the settle takes a while
        using var h = new HexHost(seed: HexHost.Saved(HexHost.Board((3, 14, 1), (2, 13, 1)), "1,2,3"));
        h.Settle();
        string rest = h.Store.GetString(HexGridManager.HexGridKey);
        Assert.True(h.DropInColumn(4));
        // the drop was taken at the release: the store holds the rest its settle will reach, with no group
        string taken = h.Store.GetString(HexGridManager.HexGridKey);
        Assert.NotEqual(rest, taken);
        Assert.Equal("", h.Store.GetString(HexGridManager.HexGroupKey));
        foreach (int frames in new[] { 3, 40 })
        {
            h.Frames(frames);
            Assert.True(h.Grid.Busy);
            Assert.Null(h.Grid.WaitingGroup);
            // neither a second settle (in flight or while one runs) nor a save of the board half way
            h.Grid.StartDeleteHexs();
            h.Gm.SaveAtRest();
            h.Engine.NotifyPause(true);
            Assert.Equal(taken, h.Store.GetString(HexGridManager.HexGridKey));
        }
        h.Settle();
        Assert.Equal(0, h.Grid.OffForecast);
        Assert.Equal(taken, h.Grid.Rules.Board.ToGridString());
        Assert.Equal(taken, h.Store.GetString(HexGridManager.HexGridKey));
        Assert.Equal(HexBoard.ToGroupString(h.Group.Numbers), h.Store.GetString(HexGridManager.HexGroupKey));
    }

    [Fact]
    public void Resume_or_close_never_turns_a_game_over_into_play()
    {
        using var h = new HexHost(seed: HexHost.Saved(FullBoard(), "1,2,3"));
        h.Settle();
        Assert.Equal(GameManager.States.GameOver, h.Gm.GameState);
        h.Gm.Unpause();
        h.Gm.Pause(true);
        Assert.Equal(GameManager.States.GameOver, h.Gm.GameState);
        Assert.False(h.Gm.PanelMngr.pausePanel.ActiveSelf);
        Assert.True(h.Gm.PanelMngr.gameOverPanel.ActiveSelf);
        // the back key leaves the finished game for home, it does not bring it back
        var gm = h.Gm;
        h.Host.Key(Key.Back);
        Assert.Equal(GameManager.States.GameOver, gm.GameState);
        h.Frames(2);
        Assert.Equal(QuilletScenes.HomeSceneName, h.Engine.Scenes.Active!.Name);
    }

    [Fact]
    public void Escape_closes_the_settings_back_to_the_pause_and_enter_on_the_game_over_plays_again()
    {
        using (var p = new HexHost())
        {
            p.Host.Key(Key.Back);
            var panels = p.Gm.PanelMngr;
            Assert.True(panels.pausePanel.ActiveSelf);
            panels.ShowSettingsPanel();
            p.Seconds(0.3f);
            p.Host.Key(Key.Back);
            p.Seconds(0.3f);
            Assert.False(panels.settingsPanel.ActiveSelf);
            Assert.True(panels.pausePanel.ActiveSelf);
            Assert.True(p.Gm.IsPause);
        }

        using var h = new HexHost(seed: s =>
        {
            HexHost.Saved(FullBoard(), "1,2,3", 480)(s);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 50);
        }, videoReady: true);
        h.Settle();
        var over = h.Gm.PanelMngr.gameOverPanel;
        Assert.True(over.ActiveSelf);
        // the marked button is the free retry, never a revive that spends
        var marks = new List<DefaultButton>();
        over.GetComponentsInChildren(marks);
        var marked = Assert.Single(marks);
        Assert.Equal("button_retry", marked.Owner.Name);
        h.Host.Key(Key.Enter);
        h.Settle();
        Assert.Equal(50, GM.Instance.Diamond);
        Assert.Equal(0, h.Home.Ads.Videos);
        Assert.True(h.Gm.IsPlaying);
        Assert.Equal(0, h.Gm.ScoreMngr.Score);
        Assert.Equal(0, h.Grid.Rules.Board.Count);
    }

    [Fact]
    public void The_hex_clock_stands_still_while_paused_and_runs_again_on_resume()
    {
        using var p = new HexHost();
        p.Host.Key(Key.Back);
        Assert.True(p.Gm.IsPause);
        float t = p.Gm.Clock.Time;
        p.Seconds(1f);
        Assert.Equal(t, p.Gm.Clock.Time);
        p.Gm.Unpause();
        p.Seconds(0.5f);
        Assert.True(p.Gm.IsPlaying);
        Assert.False(p.Gm.PanelMngr.pausePanel.ActiveSelf);
        Assert.True(p.Gm.Clock.Time > t);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2")]
    [InlineData("1,x,3")]
    [InlineData("1,2,3,4,5")]
    [InlineData("0,0,0")]
    public void A_broken_saved_group_makes_no_group_of_it_and_a_fresh_one_comes(string group)
    {
        using var h = new HexHost(seed: HexHost.Saved(HexHost.Board((0, 15, 4)), group, 30));
        h.Settle();
        Assert.True(h.Gm.IsPlaying);
        Assert.NotNull(h.Grid.WaitingGroup);
        Assert.All(h.Group.Numbers, n => Assert.InRange(n, 1, 9));
        Assert.Equal(4, h.Grid.Rules.Board[0, 15]);
        Assert.Equal(30, h.Gm.ScoreMngr.Score);
    }

    [Fact]
    public void A_restored_group_that_fits_nowhere_ends_the_game()
    {
        using var h = new HexHost(seed: HexHost.Saved(FullBoard(), "1,2,3"));
        h.Settle();
        Assert.Equal(GameManager.States.GameOver, h.Gm.GameState);
        Assert.True(h.Gm.PanelMngr.gameOverPanel.ActiveSelf);
    }

    [Fact]
    public void A_restored_board_settles_once()
    {
        // three 2s and a bomb left open by an older save: the restore's settle merges them and blasts the bomb
        using var o = new HexHost(seed: HexHost.Saved(HexHost.Board((0, 15, 2), (0, 13, 2), (1, 14, 2), (6, 15, 10)), "1,1,2", 0));
        o.Settle();
        Assert.Null(o.Grid.Rules.Board.GetBoomPos());
        Assert.Null(o.Grid.Rules.Board.FindMerge());
        Assert.True(o.Gm.ScoreMngr.Score >= 6 + 10);
        Assert.Equal(new[] { 1, 1, 2 }, o.Group.Numbers);
    }

    // A bomb lives only inside a settle, and nothing is stored inside one: a save tried at every frame of a chain
    // that makes and blasts a bomb (leaving the window, the rest's own save) stores either the rest before the
    // drop or the rest after the blast, each with its own score, never the bomb.
    [Fact]
    public void A_save_tried_at_every_frame_of_a_bomb_chain_never_stores_the_bomb()
    {
        using var h = new HexHost(seed: HexHost.Saved(HexHost.Board((3, 14, 9), (2, 15, 9)), "9,1,2", 95));
        h.Settle();
        var stored = new HashSet<(string board, int score)>();
        void Save()
        {
            h.Gm.SaveAtRest();
            h.Engine.NotifyPause(true);
            var board = new HexBoard();
            Assert.True(board.TryLoadGridString(h.Store.GetString(HexGridManager.HexGridKey)));
            Assert.Null(board.GetBoomPos());
            stored.Add((board.ToGridString(), h.Store.GetInt(ScoreManager.LastScoreKey)));
        }
        Save();
        Assert.True(h.DropInColumn(3));
        bool sawBomb = false;
        for (int f = 0; f < 60 * 20 && (h.Grid.Busy || h.Grid.WaitingGroup == null); f++)
        {
            h.Frames();
            sawBomb |= h.Grid.Rules.Board.GetBoomPos() != null;
            Save();
        }
        Assert.True(sawBomb, "the chain made no bomb");
        Assert.Equal(232, h.Gm.ScoreMngr.Score);
        Assert.Equal(new[] { 95, 232 }, stored.Select(s => s.score).Order());
        Assert.Contains((h.Grid.Rules.Board.ToGridString(), 232), stored);
    }

    // An older build could leave a bomb in a saved board. Loading finishes it as the chain would have: the bomb
    // blasts its band with the band's points (the saved score was written before them), the board closes up,
    // and the rest stores the cleared board with the new score, the record and the coin it passed. A waiting
    // group is kept; a group text holding a bomb number is not a group this game makes, and a new one comes.
    [Theory]
    [InlineData(10, "1,2,3", true)]
    [InlineData(99, "", false)]
    [InlineData(10, "1,12,3", false)]
    public void An_old_save_with_a_bomb_blasts_it_once_on_loading_and_keeps_the_score_it_adds(int bomb, string group, bool groupKept)
    {
        var saved = HexHost.Board((0, 15, 1), (0, 13, 2), (0, 11, 8), (1, 14, 5), (2, 15, bomb), (2, 13, 4), (2, 11, 7), (3, 14, 6));
        using var h = new HexHost(seed: s =>
        {
            HexHost.Saved(saved, group, 50)(s);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 5);
        });
        h.Settle();
        Assert.True(h.Gm.IsPlaying);
        // rows 13 to 15 go, ten cells and the bomb: 110 points; the 8 and the 7 below the band rise to the top
        Assert.Equal(HexHost.Board((0, 15, 8), (2, 15, 7)), h.Grid.Rules.Board.ToGridString());
        Assert.Equal(160, h.Gm.ScoreMngr.Score);
        Assert.Equal(6, GM.Instance.Diamond);
        Assert.Equal(h.Grid.Rules.Board.ToGridString(), h.Store.GetString(HexGridManager.HexGridKey));
        Assert.Equal(160, h.Store.GetInt(ScoreManager.LastScoreKey));
        Assert.Equal(160, GM.Instance.GetScoreRecord(GameManager.GameId));
        if (groupKept) Assert.Equal(new[] { 1, 2, 3 }, h.Group.Numbers);
        Assert.All(h.Group.Numbers, n => Assert.InRange(n, 1, 9));
        Assert.Equal(HexBoard.ToGroupString(h.Group.Numbers), h.Store.GetString(HexGridManager.HexGroupKey));

        // loaded again, the stored rest is what comes back: nothing blasts or scores twice
        h.Gm.GoHome();
        h.Frames(2);
        h.Store.SetInt(GameManager.GameStateKey, (int)GameManager.States.Play);
        h.Load();
        h.Settle();
        Assert.Equal(160, h.Gm.ScoreMngr.Score);
        Assert.Equal(HexHost.Board((0, 15, 8), (2, 15, 7)), h.Grid.Rules.Board.ToGridString());
    }

    [Fact]
    public void A_bomb_has_its_one_look_and_numbers_above_nine_never_read_the_number_tables()
    {
        using var h = new HexHost(seed: HexHost.Saved(HexHost.Board((2, 15, 12)), "1,2,3"));
        // the restored board shows its bomb for a beat, with the board busy (no pause, no save, no power-up)
        h.Seconds(HexGridManager.RestoredBombWait - 0.2f);
        Assert.True(h.Grid.Busy);
        Assert.NotNull(h.Grid.hexGrid[2, 15]!.Owner.Find("bomb"));
        Assert.DoesNotContain(h.Grid.Owner.Children, c => c.Name == "HexBomb");
        // nothing else moves, so then it blasts: its blast shows the bomb look
        h.Seconds(0.3f);
        var blast = h.Grid.Owner.Children.First(c => c.Name == "HexBomb" && !c.IsDestroyed);
        Assert.NotNull(blast.Find("bomb"));
        foreach (int n in new[] { 10, 12, 99 })
        {
            Assert.Equal("bomb", HexArt.Visual(h.Grid.Owner, n, false).Name);
            Assert.Equal("bomb", HexArt.Visual(h.Grid.Owner, n, true).Name);
            Assert.Equal("", HexArt.Shadow(h.Grid.Owner, n).Find("txt")!.GetComponent<Label>()!.Text);
        }
        Assert.Equal(HexArt.BombFill, HexArt.ColourOf(12));
        Assert.Equal(HexArt.BombFill, HexArt.ColourOf(10));
        h.Settle();
        Assert.True(h.Grid.IsHexGridEmpty());
        Assert.Equal(HexHost.Board(), h.Store.GetString(HexGridManager.HexGridKey));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_combo_label_lives_one_second_whatever_the_frame_rate(int fps)
    {
        using var h = new HexHost();
        h.Gm.ComboMngr.ShowCombo(Vector2.Zero, 2);
        var label = h.Gm.ComboMngr.layer.Children.Single(c => c.Name == "combo");
        Assert.Equal("Combo X2", label.GetComponent<Label>()!.Text);
        h.Host.Step(0.9f, 1f / fps);
        Assert.False(label.IsDestroyed);
        h.Host.Step(0.15f, 1f / fps);
        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void A_revive_costs_ten_diamonds_clears_the_lower_six_rows_scores_nothing_and_play_goes_on()
    {
        using var h = new HexHost(seed: s =>
        {
            HexHost.Saved(FullBoard(), "1,2,3", 480)(s);
            s.SetInt(Constant.LOCALDATA_DIAMOND, 9);
        });
        h.Settle();
        var over = h.Gm.PanelMngr.gameOverPanel.GetComponent<GameOverPanel>()!;
        Assert.NotNull(over.button_coin.Material);
        over.OnClickCoinButton();
        Assert.Equal(GameManager.States.GameOver, h.Gm.GameState);
        GM.Instance.AddDiamond(1, false);
        over.OnClickCoinButton();
        Assert.Equal(0, GM.Instance.Diamond);
        Assert.True(h.Gm.IsPlaying);
        Assert.True(h.Store.GetInt(GameManager.ReviveKey) == 1);
        h.Settle();
        // the frozen board's upper rows stay as they were: nothing closes up, nothing merges; the take foresaw it
        Assert.Equal(56 - 21, h.Grid.Rules.Board.Count);
        Assert.Equal(0, h.Grid.OffForecast);
        Assert.Equal(480, h.Gm.ScoreMngr.Score);
        Assert.NotNull(h.Grid.WaitingGroup);
        Assert.True(h.Gm.IsPlaying);
        // the group that fitted nowhere went with the revive: one group waits at the rotator
        var groups = h.Grid.Owner.Children.Where(c => !c.IsDestroyed && c.GetComponent<HexGroup>() != null).ToList();
        Assert.Single(groups);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.6f)]
    [InlineData(false, 1.9f)]
    [InlineData(true, 1f)]
    [InlineData(true, 3f)]
    public void A_revive_killed_at_any_moment_after_it_was_paid_resumes_a_playable_board(bool video, float killAfter)
    {
        var dir = TempDir();
        {
            var h = new HexHost(dir, s =>
            {
                HexHost.Saved(FullBoard(), "1,2,3", 480)(s);
                s.SetInt(Constant.LOCALDATA_DIAMOND, 10);
            }, videoReady: video);
            h.Settle();
            var over = h.Gm.PanelMngr.gameOverPanel.GetComponent<GameOverPanel>()!;
            if (video) over.OnClickReviveButton(); else over.OnClickCoinButton();
            if (video) h.Frames(3); // the reward is paid on the main loop
            Assert.True(h.Gm.IsPlaying);
            h.Seconds(killAfter);
            h.Host.Kill();
            h.Dispose();
        }
        using var back = new HexHost(dir);
        back.Settle();
        Assert.True(back.Gm.IsPlaying);
        Assert.Equal(56 - 21, back.Grid.Rules.Board.Count);
        Assert.NotNull(back.Grid.WaitingGroup);
        Assert.Equal(480, back.Gm.ScoreMngr.Score);
        Assert.Equal(video ? 10 : 0, GM.Instance.Diamond);
        back.Dispose();
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("1,2,3", 3)]
    [InlineData("1,2,3", 0)]
    [InlineData("4,1,2,3", 5)]
    public void A_drop_or_release_in_the_middle_of_a_turn_lands_the_group_as_the_turn_ends(string group, int column)
    {
        string Dropped(bool early, bool mouse)
        {
            using var h = new HexHost(seed: HexHost.Saved(HexHost.Board(), group));
            h.Settle();
            var g = h.Group;
            h.Host.Key(Key.Digit1 + column);
            h.Host.Key(Key.Space);
            if (!early) h.Seconds(0.2f);
            if (mouse)
            {
                // a flick while the group still turns: pressed and moved up over the column in one frame, let go in the next
                var input = h.Engine.Input;
                var to = h.Design(new Vector2(HexGeometry.CellX * column, 2.5f));
                input.PointerDown(h.Design(g.DefaultPos));
                input.PointerMove(to);
                h.Frames(1);
                input.PointerUp(to);
                h.Frames(1);
            }
            else h.Host.Key(Key.Enter);
            h.Settle();
            Assert.NotSame(g, h.Grid.WaitingGroup);
            // the cells the release took are the cells the group rose into
            Assert.Equal(0, h.Grid.OffForecast);
            foreach (var (x, y) in HexBoardTests.Cells())
                Assert.Equal(h.Grid.Rules.Board[x, y], h.Grid.hexGrid[x, y] is { IsDestroyed: false } hex ? hex.hexNumber : 0);
            return h.Grid.Rules.Board.ToGridString();
        }
        Assert.Equal(Dropped(false, false), Dropped(true, false));
        Assert.Equal(Dropped(false, true), Dropped(true, true));
    }

    [Fact]
    public void Coins_every_100_points_are_diamonds_of_the_profile()
    {
        // three 9s score 27 and make a bomb; its band of ten cells scores 110: 95 → 232 passes the coin at 195
        using var h = new HexHost(seed: HexHost.Saved(HexHost.Board((3, 14, 9), (2, 15, 9)), "9,1,2", 95));
        h.Settle();
        int before = GM.Instance.Diamond;
        Assert.True(h.DropInColumn(3));
        h.Settle();
        Assert.Equal(232, h.Gm.ScoreMngr.Score);
        Assert.Equal(before + 1, GM.Instance.Diamond);
        Assert.Equal(295, h.Grid.nextCoinScore);
        Assert.True(GM.Instance.GetScoreRecord(5) >= h.Gm.ScoreMngr.Score);
    }

    [Fact]
    public void Desktop_the_right_button_the_wheel_and_space_turn_q_turns_back_a_digit_and_hover_show_the_shadow()
    {
        using var h = new HexHost();
        var g = h.Group;
        h.Engine.Input.SecondaryDown(Vector2.Zero);
        h.Seconds(0.2f);
        Assert.Equal(300f, g.Owner.LocalRotation, 2);
        h.Engine.Input.WheelMoved(-1);
        h.Seconds(0.2f);
        h.Host.Key(Key.Space);
        h.Seconds(0.2f);
        Assert.Equal(180f, g.Owner.LocalRotation, 2);
        h.Host.Key(Key.Q);
        h.Seconds(0.2f);
        Assert.Equal(240f, g.Owner.LocalRotation, 2);

        h.Engine.Input.PointerHover(h.Design(new Vector2(0.64173f * 5, 3f)));
        h.Frames(2);
        Assert.Equal(5, h.Desk.Column);
        Assert.True(g.Shadows.Shown);
        // off the board: no shadow
        h.Engine.Input.PointerHover(h.Design(new Vector2(1.9f, -2.5f)));
        h.Frames(2);
        Assert.False(g.Shadows.Shown);

        h.Host.Key(Key.Left);
        h.Host.Key(Key.Right);
        Assert.NotNull(h.Desk.Column);
        Assert.True(g.Shadows.Shown);
        var numbers = g.Numbers;
        h.Host.Key(Key.Enter);
        h.Settle();
        Assert.Equal(numbers.Length, h.Grid.Rules.Board.Count);
    }
}
