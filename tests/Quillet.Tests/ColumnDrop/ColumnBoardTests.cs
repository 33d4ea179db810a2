/*
 * Plays the falling-column game headlessly, from single shots to whole games with pauses, revives
 * and restarts. A test builds a ColumnHost with a board, the number to shoot and perhaps a stored
 * position, taps launchers or sends keys and pointer moves, lets frames run, then compares the
 * model, views, store, dialogs, sounds and adverts. Blocks hang from the top and shots rise to
 * meet them, while the board sinks with BoardY going from 0 into the negative. NextBlood sets the
 * number that follows the one already loaded, so it must come before the shot that brings it up.
 */
using Quillet.Games.ColumnDrop;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.ColumnDrop;

public class ColumnBoardTests
{
    /// <summary>
    /// Builds the text form of a 7 by 5 board from its top rows, leaving the rest empty. Text runs
    /// from the top down but model rows count from the bottom up: the first string is row 6, the
    /// last row 0. Board("2 4 2 4 2") therefore fills row 6 only, and the next shot in any column
    /// lands in row 5.
    /// </summary>
    private static string[] Board(params string[] topRows)
    {
        var rows = Enumerable.Repeat(". . . . .", 7).ToArray();
        for (int i = 0; i < topRows.Length; i++) rows[i] = topRows[i];
        return rows;
    }

    // column 0 full: its bottom block stands on the bottom line at the start
    private static readonly string[] FullColumn =
    {
        "2 . . . .", "4 . . . .", "2 . . . .", "4 . . . .", "2 . . . .", "4 . . . .", "2 . . . .",
    };

    /// <summary>
    /// The taps aim at other columns on purpose: 0 and 4 for the first two shots, which still go to
    /// column 2, and 0 for the third, which goes to column 3. Only the fourth shot lands where it
    /// was tapped.
    /// </summary>
    [Fact]
    public void The_guide_sends_the_first_two_shots_into_column_2_whatever_is_aimed_and_they_merge_into_a_4()
    {
        using var h = new ColumnHost(guideDone: false);
        Assert.True(h.Board.img_finger.ActiveSelf);
        h.TapLauncher(0);
        h.Settle();
        Assert.Equal(2, h.Model.GetNumber(6, 2));
        Assert.Equal(2, h.Model.GetBlood());
        h.TapLauncher(4);
        h.Settle();
        Assert.Equal(Board(". . 4 . ."), h.Rows());
        Assert.Equal(2, h.Model.GetBlood());
        // the guide holds the board still
        h.Seconds(2);
        // Without the guide, two seconds of play would have sunk the board by about 30.
        Assert.Equal(0f, h.Board.BoardY);
        h.TapLauncher(0);
        h.Settle();
        Assert.Equal(2, h.Model.GetNumber(6, 3));
        Assert.False(h.Model.IsFinishGuide);
        // The 2 already loaded is what lands in column 0. The 8 queued here becomes the loaded
        // number afterwards.
        h.NextBlood(8);
        h.TapLauncher(0);
        h.Settle();
        Assert.Equal(2, h.Model.GetNumber(6, 0));
        Assert.True(h.Model.IsFinishGuide);
        Assert.Equal("finish", h.Store.GetString("LocalData_guide_game201"));
        Assert.Equal(8, h.Model.GetBlood());
        Assert.False(h.Board.img_finger.ActiveSelf);
        h.AssertViewsMatchModel();
    }

    [Fact]
    public void At_every_guide_step_the_finger_stays_clear_of_the_tip_below_it()
    {
        using var h = new ColumnHost(guideDone: false);
        var finger = h.Board.img_finger;
        var tip = h.Board.txt_tip;
        for (int step = 0; step < 4; step++)
        {
            // the finger's whole box, turned, anywhere on its bob; the tip's laid-out line of text
            float lowest = float.MaxValue;
            // The finger moves all the time, so one frame proves little. The lowest edge over 60
            // frames is kept, in world space so that it can be compared with the tip.
            for (int i = 0; i < 60; i++)
            {
                h.Frames(1);
                lowest = MathF.Min(lowest, finger.LocalRect.TransformedBounds(finger.LocalToWorld).Y);
            }
            // Half the height of the laid-out lines above the label's centre, so a tip that wraps
            // onto more lines raises the limit.
            var textTop = tip.Owner.TransformPoint(new System.Numerics.Vector2(0, tip.LineCount * tip.RenderedSize / 2)).Y;
            Assert.True(lowest > textTop, $"step {step}: the finger reaches {lowest}, the tip's text starts at {textTop}");
            // Steps 0 and 1 point at column 2 and step 2 at column 3. The last step takes any
            // column, and its shot ends the guide.
            h.TapLauncher(step == 2 ? 3 : 2);
            h.Settle();
        }
        Assert.True(h.Model.IsFinishGuide);
    }

    [Fact]
    public void A_resumed_board_stays_still_until_its_first_shot_then_sinks_at_15_a_second()
    {
        using var h = new ColumnHost(Board("2 4 2 4 2"), 8, posY: -30f);
        h.Seconds(3);
        Assert.Equal(-30f, h.Board.BoardY);
        h.NextBlood(2);
        h.TapLauncher(1);
        h.Settle();
        // it sank while the shot flew, then the landing pushed it back by 15
        float y = h.Board.BoardY;
        // Starting at -30, up to half a second of sinking at 15 a second costs 7.5 and the
        // push-back returns 15, so y lies between -22.5 and -15.
        Assert.InRange(y, -30f - 15f * 0.5f + 15f, -15f);
        h.Seconds(2);
        Assert.Equal(y - 30f, h.Board.BoardY, 0.5f);
        // The mask keeps a fixed offset of one board height from the board and has to sink with
        // it.
        Assert.Equal(y - 30f + G002.BoardHeight, h.Board.m_mask.LocalPosition.Y, 0.5f);
    }

    /// <summary>
    /// Distance is divided by 2000 units a second, so 700 takes 0.35 s. Zero, negative and NaN
    /// distances all fall back to MinFlightTime.
    /// </summary>
    [Theory]
    [InlineData(700f, 0.35f)]
    [InlineData(0f, G002.MinFlightTime)]
    [InlineData(-40f, G002.MinFlightTime)]
    [InlineData(float.NaN, G002.MinFlightTime)]
    public void The_flight_time_grows_with_the_distance_and_is_never_zero(float distance, float seconds)
    {
        using var h = new ColumnHost();
        Assert.Equal(seconds, h.Board.FlightTime(distance), 4);
    }

    [Fact]
    public void The_shot_flies_from_its_launcher_to_the_landing_cell_in_distance_over_2000_seconds()
    {
        using var h = new ColumnHost(Board("2 4 2 4 2"), 8);
        var seen = new List<(int, float)>();
        float t0 = h.Engine.Time;
        // The landing is timed through the model's event, since Settle runs on past it. The 8
        // lands under a 2 and merges with nothing.
        h.Model.DoNullDelete += () => seen.Add((0, h.Engine.Time - t0));
        h.NextBlood(2);
        h.TapLauncher(4);
        // Both ends must be in the same space, so the launcher's point is first brought into the
        // map's local coordinates.
        float distance = G002.CellPosition(5, 4).Y - h.Board.m_map.InverseTransformPoint(h.LauncherPoint(4)).Y;
        h.Settle();
        Assert.Single(seen);
        // The clock starts before the tap, so up to three frames are allowed for input and for the
        // landing falling between frames.
        Assert.InRange(seen[0].Item2, distance / 2000f, distance / 2000f + 3 * HeadlessHost.Frame);
    }

    /// <summary>
    /// The second push comes two frames into the first and must extend it, not replace it: -100 +
    /// 15 + 30 = -55. Two more merges would give +5, which stops at 0.
    /// </summary>
    [Fact]
    public void Push_backs_in_quick_succession_add_up_and_the_board_never_rises_above_its_start()
    {
        using var h = new ColumnHost(Board("2 4 2 4 2"), 8, posY: -100f);
        h.Board.BackMap(G002.BackShot);
        h.Frames(2);
        h.Board.BackMap(G002.BackMerge);
        h.Seconds(0.5f);
        Assert.Equal(-55f, h.Board.BoardY, 0.01f);
        Assert.Equal(-55f + G002.BoardHeight, h.Board.m_mask.LocalPosition.Y, 0.01f);
        h.Board.BackMap(G002.BackMerge);
        h.Board.BackMap(G002.BackMerge);
        h.Seconds(0.5f);
        Assert.Equal(0f, h.Board.BoardY, 0.01f);
        h.Board.BackMap(G002.BackShot);
        h.Seconds(0.5f);
        Assert.Equal(0f, h.Board.BoardY, 0.01f);
        // A push with no room to move must still finish, or the flag would stay set.
        Assert.False(h.Board.m_isBack);
    }

    /// <summary>
    /// The loaded 2 lands on the coin in column 1 and merges with the 2 beside it into a 4. The
    /// coin must be paid once, for the landing, and not again for the merge.
    /// </summary>
    [Fact]
    public void A_coin_on_the_landing_cell_pays_exactly_one_diamond_even_when_the_shot_merges()
    {
        using var h = new ColumnHost(Board("2 . . . ."), 2);
        // The coin is placed in the model by hand, and OnRandomCoin then brings its view up.
        h.Model.CoinIndex = M002.GetIndex(6, 1);
        h.Board.OnRandomCoin();
        Assert.True(h.Board.img_coin.ActiveSelf);
        h.NextBlood(8);
        h.Random.Floats.Enqueue(1f); // no new coin after the chain
        h.TapLauncher(1);
        h.Settle();
        Assert.Equal(1, GM.Instance.Diamond);
        Assert.Equal(-1, h.Model.CoinIndex);
        Assert.False(h.Board.img_coin.ActiveSelf);
        Assert.Equal(Board(". 4 . . ."), h.Rows());
        h.AssertViewsMatchModel();
        // The filter leaves just the three sounds of interest: one merge plays Merge1 after the
        // click, and no Clear2.
        Assert.Equal(new[] { "Click", "Merge1" }, h.Audio.Played.Where(p => p is "Click" or "Merge1" or "Clear2"));
    }

    [Fact]
    public void A_chain_ends_by_itself_even_when_its_gap_closing_has_nothing_to_move()
    {
        // the removed 2 sits in the top row: nothing below it moves up
        using var h = new ColumnHost(Board("2 . 8 . ."), 2);
        h.Random.Floats.Enqueue(1f);
        h.NextBlood(4);
        h.TapLauncher(1);
        // A fixed stretch of time passes here, so the check on IsPlaying shows that the chain
        // ended on its own.
        h.Seconds(1.5f);
        Assert.False(h.Model.IsPlaying);
        Assert.Equal(Board(". 4 8 . ."), h.Rows());
        h.NextBlood(2);
        h.TapLauncher(1);
        h.Settle();
        // 4 + 4 make 8, which chains with the 8 beside it into 16 at the highest, rightmost member
        Assert.Equal(Board(". . 16 . ."), h.Rows());
        h.AssertViewsMatchModel();
    }

    /// <summary>
    /// IsPlaying stands for a running chain, which might still clear the block off the line. The
    /// game may end only on the first frame after the flag drops.
    /// </summary>
    [Fact]
    public void A_block_at_the_bottom_line_ends_the_game_once_no_step_chain_runs()
    {
        using var h = new ColumnHost(FullColumn, 8);
        h.Model.IsStart = true;
        h.Model.IsPlaying = true;
        h.Frames(10);
        Assert.False(h.Model.IsGameOver);
        Assert.Null(h.TopDialog);
        h.Model.IsPlaying = false;
        h.Frames(1);
        Assert.True(h.Model.IsGameOver);
        Assert.False(h.Model.IsStart);
        Assert.NotNull(h.TopDialog!.GetComponent<Finish>());
        // A saved game id of 0 means there is no game to resume; while this game runs the id is 2.
        Assert.Equal(0, h.Store.GetInt("LocalData_SavedGameId"));
        // nothing sinks under the dialog
        float y = h.Board.BoardY;
        h.Seconds(1);
        Assert.Equal(y, h.Board.BoardY);
    }

    /// <summary>
    /// The first revive costs 10 of the 25 diamonds and leaves 15, and the price of the next one
    /// rises to 20.
    /// </summary>
    [Fact]
    public void A_paid_revive_clears_the_three_lowest_rows_and_the_board_returns_to_its_start()
    {
        using var h = new ColumnHost(FullColumn, 8, diamonds: 25);
        h.Model.IsStart = true;
        h.Frames(2);
        var finish = h.TopDialog!.GetComponent<Finish>()!;
        finish.OnClickCoin();
        h.Seconds(0.5f);
        Assert.Equal(15, GM.Instance.Diamond);
        Assert.Equal(20, h.Model.ReviveCost);
        // The three empty strings at the end are model rows 2, 1 and 0, the ones nearest the line.
        Assert.Equal(new[] { "2 . . . .", "4 . . . .", "2 . . . .", "4 . . . .", ". . . . .", ". . . . .", ". . . . ." }, h.Rows());
        Assert.True(h.Model.IsStart);
        Assert.False(h.Model.IsGameOver);
        Assert.Equal(2, h.Store.GetInt("LocalData_SavedGameId"));
        // back at the start after 0.1 s, then sinking again
        Assert.InRange(h.Board.BoardY, -0.4f * 15f - 0.5f, 0f);
        h.AssertViewsMatchModel();
        h.Seconds(1);
        Assert.True(h.Board.BoardY < -10f);
    }

    /// <summary>
    /// The state of a finished game is set by hand and the revive invoked directly, because no
    /// block has reached the line. Clearing counts from the lowest occupied row: blocks reach down
    /// to row 3, so rows 3 to 5 go and row 6 stays.
    /// </summary>
    [Fact]
    public void A_revive_that_finds_no_block_at_the_line_still_frees_the_player()
    {
        using var h = new ColumnHost(Board("2 4 2 4 2", "4 2 4 2 4", "2 . . . .", "4 . . . ."), 8);
        h.Model.IsGameOver = true;
        h.Model.IsStart = false;
        // Row 4 is where column 1's next shot would land before the revive. With only row 6 left,
        // that cell becomes row 5.
        h.Model.CoinIndex = M002.GetIndex(4, 1);
        h.Model.DoRevive!.Invoke();
        h.Seconds(0.5f);
        // the lowest occupied row (row 3) and the two above it
        Assert.Equal(Board("2 4 2 4 2"), h.Rows());
        Assert.True(h.Model.IsStart);
        Assert.False(h.Model.IsGameOver);
        // the coin waits where column 1's next shot lands
        Assert.Equal(M002.GetIndex(5, 1), h.Model.CoinIndex);
        Assert.Equal(G002.CellPosition(5, 1), h.Board.img_coin.LocalPosition);
        h.AssertViewsMatchModel();
    }

    /// <summary>
    /// Declining leads from the continue dialog to the result panel, and the panel's own button
    /// then starts afresh. The saved id returns to 2 because the new game can be resumed in turn.
    /// </summary>
    [Fact]
    public void Declining_the_continue_dialog_opens_the_result_panel_and_again_starts_a_new_game()
    {
        using var h = new ColumnHost(FullColumn, 8);
        h.Model.Score = 120;
        h.Model.MaxScore = 300;
        h.Model.IsStart = true;
        h.Frames(2);
        h.TopDialog!.GetComponent<Finish>()!.OnClickAgain();
        h.Seconds(1);
        var panel = h.TopDialog!.GetComponent<G00203>()!;
        Assert.Equal("120", panel.txt_score.Text);
        Assert.Equal("300", panel.txt_maxScore.Text);
        Assert.True(h.Ads.Interstitials >= 1);
        Assert.Contains("Victory", h.Audio.Played);
        panel.OnClickAgain();
        h.Seconds(1);
        Assert.True(h.Model.Rules.IsEmpty());
        Assert.False(h.Model.IsGameOver);
        Assert.Equal(2, h.Store.GetInt("LocalData_SavedGameId"));
    }

    /// <summary>
    /// Declining the first dialog is not final: the video on the result panel still revives the
    /// same game, which closes the dialogs and clears the cell at the line.
    /// </summary>
    [Fact]
    public void The_result_panels_video_revives_the_game()
    {
        using var h = new ColumnHost(FullColumn, 8);
        h.Model.IsStart = true;
        h.Frames(2);
        h.TopDialog!.GetComponent<Finish>()!.OnClickAgain();
        h.Seconds(1);
        h.TopDialog!.GetComponent<G00203>()!.OnClickVideo();
        h.Seconds(1);
        Assert.Null(h.TopDialog);
        Assert.False(h.Model.IsGameOver);
        Assert.Equal(2, h.Store.GetInt("LocalData_SavedGameId"));
        Assert.Equal(0, h.Model.GetNumber(0, 0));
    }

    /// <summary>
    /// The pause has to wait because opening it in mid-chain would freeze a half-finished board.
    /// PausePending holds the request until the chain ends.
    /// </summary>
    [Fact]
    public void Focus_lost_during_a_chain_opens_the_pause_once_the_chain_ends_and_nothing_sinks_meanwhile()
    {
        using var h = new ColumnHost(Board("2 . . . ."), 2, posY: -50f);
        h.Model.IsStart = true;
        h.NextBlood(4);
        h.Random.Floats.Enqueue(1f);
        h.TapLauncher(1);
        h.Frames(2);
        Assert.True(h.Model.IsPlaying);
        h.Engine.NotifyPause(true);
        Assert.Null(h.TopDialog);
        Assert.True(h.Board.PausePending);
        h.Seconds(2);
        Assert.True(h.Model.IsPuase);
        Assert.NotNull(h.TopDialog!.GetComponent<Pause>());
        // the focus-loss pause brings no advert
        Assert.Equal(0, h.Ads.Interstitials);
        float y = h.Board.BoardY;
        // Getting the focus back does not resume the game; the dialog stays and the board holds
        // its height.
        h.Engine.NotifyPause(false);
        h.Seconds(1);
        Assert.Equal(y, h.Board.BoardY);
        Assert.Equal(y, h.Store.GetFloat("LocalData_SavedGamePosY"), 0.01f);
    }

    /// <summary>
    /// The advert belongs to the opening of the dialog, not to the button press, so its count stays
    /// 0 while the chain runs.
    /// </summary>
    [Fact]
    public void A_pause_pressed_during_a_chain_waits_for_it_and_its_interstitial_shows_as_it_opens()
    {
        using var h = new ColumnHost(Board("2 . . . ."), 2);
        h.NextBlood(4);
        h.Random.Floats.Enqueue(1f);
        h.TapLauncher(1);
        h.Frames(2);
        ShellGames.Get(2)!.PauseFromButton(h.Board.Owner);
        h.Frames(1);
        Assert.Null(h.TopDialog);
        Assert.Equal(0, h.Ads.Interstitials);
        h.Seconds(2);
        Assert.NotNull(h.TopDialog!.GetComponent<Pause>());
        Assert.Equal(1, h.Ads.Interstitials);
        // continue: the board runs again
        h.TopDialog!.GetComponent<Pause>()!.OnClickContinueHandle!.Invoke();
        Assert.False(h.Model.IsPuase);
        // a pause with nothing running opens at once
        DialogManager.CloseOrDestroy(h.TopDialog!);
        h.Frames(2);
        ShellGames.Get(2)!.PauseFromButton(h.Board.Owner);
        Assert.True(h.Model.IsPuase);
        Assert.Equal(2, h.Ads.Interstitials);
    }

    /// <summary>
    /// Two seconds of sinking leave the stored position at 0, so the store lags behind the screen
    /// between events. Landing, quitting and pausing each bring it up to date.
    /// </summary>
    [Fact]
    public void The_board_position_reaches_the_store_on_landing_quit_and_pause_not_on_every_sinking_frame()
    {
        using var h = new ColumnHost(Board("2 4 2 4 2"), 8);
        h.Model.IsStart = true;
        h.Seconds(2);
        Assert.Equal(-30f, h.Board.BoardY, 0.5f);
        Assert.Equal(0f, h.Store.GetFloat("LocalData_SavedGamePosY"));
        h.NextBlood(2);
        h.TapLauncher(0);
        h.Settle();
        float landed = h.Store.GetFloat("LocalData_SavedGamePosY");
        // A range is enough here, as the shot's flight sinks the board a little further and the
        // landing pushes it back.
        Assert.InRange(landed, -40f, -20f);
        h.Seconds(1);
        Assert.Equal(landed, h.Store.GetFloat("LocalData_SavedGamePosY"));
        h.Engine.NotifyQuit();
        // Exact equality, with no frame in between: quitting must store the position of that very
        // moment.
        Assert.Equal(h.Board.BoardY, h.Store.GetFloat("LocalData_SavedGamePosY"));
        h.Seconds(1);
        h.Model.OnPauseHandle!.Invoke();
        Assert.Equal(h.Board.BoardY, h.Store.GetFloat("LocalData_SavedGamePosY"));
    }

    /// <summary>
    /// A held board stands at 0 for the whole second and makes up nothing on release: one second
    /// later it is at -15, not -30.
    /// </summary>
    [Fact]
    public void Settings_and_level_up_hold_the_board_and_release_it()
    {
        using var h = new ColumnHost(Board("2 4 2 4 2"), 8);
        h.Model.IsStart = true;
        var game = ShellGames.Get(2)!;
        game.Hold();
        h.Seconds(1);
        Assert.Equal(0f, h.Board.BoardY);
        game.Release();
        h.Seconds(1);
        Assert.Equal(-15f, h.Board.BoardY, 0.5f);
    }

    /// <summary>
    /// Digit keys shoot straight into their column, 5 meaning column 4. Arrow keys and letters only
    /// move the aim, and Space shoots at it.
    /// </summary>
    [Fact]
    public void Keys_shoot_and_aim_only_when_a_touch_would_be_taken()
    {
        using var h = new ColumnHost(Board("2 4 2 4 2"), 8);
        h.NextBlood(8);
        h.Host.Key(Key.Digit5);
        h.Settle();
        Assert.Equal(8, h.Model.GetNumber(5, 4));
        h.Host.Key(Key.Right);
        Assert.Equal(4, h.Board.AimColumn);
        // The loaded block moves with the aim by being re-parented to the launcher of that column.
        Assert.Same(h.Board.bloodPosList[4], h.Board.bloodList[2]!.Owner.Parent);
        h.Host.Key(Key.A);
        h.Host.Key(Key.Left);
        // A and Left each move the aim one column, from 4 to 2.
        Assert.Equal(2, h.Board.AimColumn);
        h.NextBlood(4);
        h.Host.Key(Key.Space);
        // while that shot flies, keys do nothing
        h.Host.Key(Key.Digit1);
        h.Settle();
        Assert.Equal(8, h.Model.GetNumber(5, 2));
        Assert.Equal(0, h.Model.GetNumber(5, 0));
        // nor under a dialog: Enter there is the dialog's (it continues the game) and shoots nothing
        h.Model.OnPauseHandle!.Invoke();
        h.Frames(1);
        h.Host.Key(Key.Enter);
        h.Frames(30);
        Assert.Null(h.TopDialog);
        Assert.False(h.Model.IsPuase);
        // Row 4 is the next free cell of column 2, so an Enter that leaked through the dialog
        // would have left a 4 there.
        Assert.Equal(0, h.Model.GetNumber(4, 2));
    }

    /// <summary>
    /// The pointer picks a column whatever its height: row 3 of column 0 is empty, yet a click
    /// there sends the shot up to row 5, under the block in row 6.
    /// </summary>
    [Fact]
    public void The_mouse_over_the_launchers_or_the_board_aims_and_a_click_on_the_board_shoots_into_its_column()
    {
        using var h = new ColumnHost(Board("2 4 2 4 2"), 8);
        h.Engine.Input.PointerMove(h.LauncherPoint(4));
        h.Frames(1);
        Assert.Equal(4, h.Board.AimColumn);
        Assert.True(h.Board.img_aim.ActiveSelf);
        h.Engine.Input.PointerMove(h.CellPoint(M002.GetIndex(3, 0)));
        h.Frames(1);
        Assert.Equal(0, h.Board.AimColumn);
        h.NextBlood(2);
        h.Host.Tap(h.CellPoint(M002.GetIndex(3, 0)));
        h.Settle();
        Assert.Equal(8, h.Model.GetNumber(5, 0));
        // a drag along the strip aims under the finger and shoots where it is let go
        h.NextBlood(2);
        h.Host.Drag(h.LauncherPoint(0), h.LauncherPoint(3));
        h.Settle();
        Assert.Equal(2, h.Model.GetNumber(5, 3));
        // After the shot the aim is back on the middle column, not left at 3 where the finger was
        // lifted.
        Assert.Equal(2, h.Board.AimColumn);
    }

    /// <summary>
    /// The size depends on the number of digits, not on the value. 1048576 has seven digits and
    /// int.MaxValue ten, and both take the smallest size.
    /// </summary>
    [Theory]
    [InlineData(2, 56f)]
    [InlineData(64, 52f)]
    [InlineData(1024, 36f)]
    [InlineData(1048576, 26f)]     // seven digits: the last size, not past the table
    [InlineData(int.MaxValue, 26f)]
    public void A_block_takes_its_font_size_by_digit_count_and_long_numbers_the_last_one(int number, float size)
    {
        using var h = new ColumnHost();
        var view = h.Board.bloodList[2]!;
        view.SetNum(number, true);
        Assert.Equal(size, view.txt_num.FontSize);
    }

    /// <summary>
    /// The seed fills the store before the tile is created, as the tile takes its best number and
    /// record from there.
    /// </summary>
    [Fact]
    public void The_tile_shows_the_best_number_made_at_least_64_and_the_games_record()
    {
        using var h = new ColumnHost(seed: s =>
        {
            s.SetString("LocalData_Achieve_6", "6,256,601,-1");
            s.SetInt("LocalData_Record_Score_2", 4321);
        });
        var tile = h.Engine.Resources.Instantiate(G002Prefabs.Tile, h.Canvas).GetComponent<GameListItem002>()!;
        h.Frames(1);
        Assert.Equal(256, tile.defaultNum);
        Assert.Equal("256", tile.target.txt_num.Text);
        Assert.Equal("4,321", tile.txt_record.Text);
        h.Seconds(3.2f);
        // After about three seconds the tile's little scene has merged 256 with 256 and shows 512.
        Assert.Equal("512", tile.target.txt_num.Text);
    }

    /// <summary>
    /// With nothing stored, the tile falls back to its minimum of 64 and to a record of 0.
    /// </summary>
    [Fact]
    public void A_fresh_profiles_tile_shows_64()
    {
        using var h = new ColumnHost();
        var tile = h.Engine.Resources.Instantiate(G002Prefabs.Tile, h.Canvas).GetComponent<GameListItem002>()!;
        h.Frames(1);
        Assert.Equal("64", tile.shot.txt_num.Text);
        Assert.Equal("0", tile.txt_record.Text);
    }

    // ---- resumed and revived games after a quit or a crash

    [Theory]
    // the save between a merge and its gap closing: the hole closes on load and leaves 8 under 8
    [InlineData("2 4 8 . .|. . . . .|. . 8 . .")]
    // the save after a gap closing whose chain merge had not run yet
    [InlineData("2 4 8 . .|. . 8 . .")]
    public void A_game_saved_in_the_middle_of_a_chain_finishes_the_chain_when_it_is_reopened(string saved)
    {
        // The bar separates rows from the top down. In the first case row 5 is empty between the
        // two 8s, in the second they already touch, and both must end in one 16 in row 6.
        using var h = new ColumnHost(Board(saved.Split('|')), 4, posY: -40f);
        // The chain is picked up on loading, before any shot, so the game counts as playing at
        // once.
        Assert.True(h.Model.IsPlaying);
        h.Settle();
        Assert.Equal(Board("2 4 16 . ."), h.Rows());
        Assert.Equal(30, h.Model.Score);
        h.AssertViewsMatchModel();
        Assert.False(h.Model.Rules.HasEqualNeighbours());
        // still the resumed board: nothing sinks before the first shot, and the next shot is taken
        float y = h.Board.BoardY;
        h.Seconds(1);
        Assert.Equal(y, h.Board.BoardY);
        h.NextBlood(2);
        h.TapLauncher(4);
        h.Settle();
        // The loaded 4 goes into the empty column 4 and stops in the top row, which shows that the
        // finished chain gave control back to the player.
        Assert.Equal(4, h.Model.GetNumber(6, 4));
    }

    /// <summary>
    /// No frame runs between the click and the checks, so the revive itself must have written the
    /// position, the score and the game id. The stored position is the end of the push-back near 0,
    /// not the height at which the game was lost.
    /// </summary>
    [Theory]
    // a block at the line
    [InlineData(-100f, false)]
    // the ceiling down at the start with no block at all
    [InlineData(-770f, true)]
    public void A_revive_reaches_the_store_at_once_so_a_crash_right_after_it_resumes_the_revived_game(float posY, bool empty)
    {
        using var h = new ColumnHost(empty ? Board() : FullColumn, 8, diamonds: 25, posY: posY);
        h.Model.Score = 120;
        h.Model.IsStart = true;
        h.Frames(2);
        Assert.True(h.Model.IsGameOver);
        h.TopDialog!.GetComponent<Finish>()!.OnClickCoin();
        // before any shot or sinking frame stores anything: where the push-back ends (a board height up)
        Assert.InRange(h.Store.GetFloat("LocalData_SavedGamePosY"), -1f, 0f);
        Assert.Equal(120, h.Store.GetInt("LocalData_SavedGameScore_2"));
        Assert.Equal(2, h.Store.GetInt("LocalData_SavedGameId"));
    }

    /// <summary>
    /// Three shots move the finger on from its first column, and a refresh from the pause dialog
    /// must undo that along with the step count.
    /// </summary>
    [Fact]
    public void A_restart_during_the_guide_puts_the_finger_back_at_the_first_column_it_points_at()
    {
        using var h = new ColumnHost(guideDone: false);
        var home = h.Board.img_finger.LocalPosition;
        for (int i = 0; i < 3; i++)
        {
            h.TapLauncher(0);
            h.Settle();
        }
        Assert.NotEqual(home, h.Board.m_saveFingerPos);
        h.Model.OnPauseHandle!.Invoke();
        h.TopDialog!.GetComponent<Pause>()!.OnClickRefresh();
        h.Frames(1);
        Assert.Equal(0, h.Board.m_step);
        Assert.Equal(home, h.Board.m_saveFingerPos);
        Assert.True(h.Board.img_finger.ActiveSelf);
        // The visible finger bobs, so only its X is compared; the saved position is compared in
        // full.
        Assert.Equal(home.X, h.Board.img_finger.LocalPosition.X);
    }
}
