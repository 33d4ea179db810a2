/*
 * Checks the rules behind the hex game's power-ups, surprise box, connection lines and tutorial as
 * plain calls on boards and numbers, with no scene running. The first class covers prices, the
 * conditions for acting, the trash replacement, hammer aim and the undo snapshot's text; the
 * second covers box filling and prizes, lines between equal hexes and tutorial timing. Boards are
 * laid out by writing numbers into [column, row] cells, where 0 is empty and row 15 is the top the
 * hexes hang from. Expected values are literals worked out from that layout, and where lists are
 * compared with Assert.Equal their order is part of the rule.
 */
using System.Numerics;
using Quillet.Games.Hex;
using Quillet.Tests.Hex;

namespace Quillet.Tests.HexPowerUps;

public class PowerUpRulesTests
{
    [Fact]
    public void Prices_double_with_use_and_never_overflow()
    {
        var trash = new PowerUpPrice(TrashController.StartPrice);
        var seen = new List<int>();
        // The price is noted before it doubles, so the first entry is the start price itself.
        for (int i = 0; i < 4; i++) { seen.Add(trash.price); trash.DoublePrice(); }
        Assert.Equal(new[] { 2, 4, 8, 16 }, seen);
        var hammer = new PowerUpPrice(HammerController.StartPrice);
        hammer.DoublePrice();
        hammer.DoublePrice();
        Assert.Equal(4, hammer.price);
        // Two doublings gave 4, so the start price is 1. Forty more would reach 4 * 2^40, far past
        // the int range, so only stopping at the cap keeps the price valid.
        for (int i = 0; i < 40; i++) hammer.DoublePrice();
        Assert.Equal(PowerUpPrice.Cap, hammer.price);
    }

    /// <summary>
    /// A balance equal to the price counts as covering it (8 for 8), and diamonds go first even
    /// when a video is ready. One diamond short, the video decides between Video and None.
    /// </summary>
    [Theory]
    [InlineData(100, 8, true, PowerUpPay.Diamonds)]
    [InlineData(8, 8, false, PowerUpPay.Diamonds)]
    [InlineData(7, 8, true, PowerUpPay.Video)]
    [InlineData(7, 8, false, PowerUpPay.None)]
    [InlineData(0, 1, false, PowerUpPay.None)]
    public void A_use_is_paid_in_diamonds_while_they_cover_the_price_else_by_a_ready_video(int balance, int price, bool video, PowerUpPay expected)
    {
        var p = new PowerUpPrice(price);
        Assert.Equal(expected, p.HowToPay(balance, video));
    }

    /// <summary>
    /// Status 2 is the first that opens the buttons; 0 and 1 keep them shut, and later statuses
    /// stay open.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Power_ups_open_after_the_second_tutorial_step(int tipStatus, bool open) =>
        Assert.Equal(open, PowerUpGate.Unlocked(tipStatus));

    /// <summary>
    /// The rows after the first flip one flag each, so every condition is shown to refuse on its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, false, true)]
    [InlineData(false, false, true, false, false)] // paused, game over
    [InlineData(true, true, true, false, false)]   // the board settles
    [InlineData(true, false, false, false, false)] // another power-up works
    [InlineData(true, false, true, true, false)]   // the group is in hand
    public void Buttons_act_only_in_play_at_rest_with_nothing_else_at_work(bool playing, bool busy, bool able, bool held, bool expected) =>
        Assert.Equal(expected, PowerUpGate.CanAct(playing, busy, able, held));

    [Fact]
    public void Trash_next_to_two_adjacent_equal_hexes_at_the_landing_place_gives_hex_1_their_number()
    {
        // column 0 is where a three-group first fits; its landing cell is (0, 9), under the 1 at (0, 11)
        var b = new HexBoard();
        b[0, 15] = 2; b[0, 13] = 1; b[0, 11] = 1;
        b[1, 10] = 3; b[1, 8] = 3;
        Assert.Equal((0, 9), TrashRules.GetHexPlacePos(b, 0));
        // The arguments are row, then column: 9, 0 means cell (0, 9). The neighbours come in a
        // fixed order, the cell above first and then the next column from upper to lower, and the
        // pair search depends on it.
        Assert.Equal(new List<(int, int)> { (0, 11), (1, 10), (1, 8) }, TrashRules.GetNearestHexs(b, 9, 0));
        // The result has one entry per hex of the shape, and 0 leaves that hex without a preset
        // number. Null would mean the shape has no place, which cannot happen on this nearly empty
        // board.
        var preset = TrashRules.Preset(b, HexShape.Three)!;
        // (0, 11) pairs with nothing; (1, 10) and (1, 8) are the first equal pair
        Assert.Equal(new[] { 0, 3, 0 }, preset);
    }

    [Fact]
    public void Trash_match_search_order_pairs_then_a_neighbours_own_neighbour_then_the_first_neighbour()
    {
        // an equal pair among the neighbours wins
        var b = new HexBoard();
        // The landing cell is (0, 11). It touches the 3 at (0, 13) and the 3 at (1, 12), while the
        // 4 at (0, 15) is too far away to count.
        b[0, 15] = 4; b[0, 13] = 3; b[1, 12] = 3;
        var near = TrashRules.GetNearestHexs(b, 11, 0);
        Assert.Equal(3, TrashRules.GetMatchNumber(b, near));
        Assert.Equal(3, TrashRules.Preset(b, HexShape.Three)![1]);

        // no pair, but the neighbour (0, 13) has an equal neighbour of its own at (1, 14)
        var c = new HexBoard();
        c[0, 15] = 5; c[0, 13] = 2; c[1, 14] = 2;
        c[1, 12] = 1;
        // The landing cell touches a 2 and a 1, so no two neighbours are equal and -1 says so;
        // Preset then goes on to the next search step.
        Assert.Equal(-1, TrashRules.GetMatchNumber(c, TrashRules.GetNearestHexs(c, 11, 0)));
        Assert.Equal(new[] { 0, 2, 0 }, TrashRules.Preset(c, HexShape.Three));

        // neither: hexes 0 and 1 both take the first neighbour's number
        var d = new HexBoard();
        // The only neighbour of the landing cell is the 2 at (0, 13), and the 5 above it is no
        // match, so both earlier searches come up empty.
        d[0, 15] = 5; d[0, 13] = 2;
        Assert.Equal(new[] { 2, 2, 0 }, TrashRules.Preset(d, HexShape.Three));

        // an empty board sets nothing; a board where the shape fits nowhere has no replacement
        Assert.Equal(new[] { 0, 0, 0, 0 }, TrashRules.Preset(new HexBoard(), HexShape.Four));
        Assert.Null(TrashRules.Preset(HexBoardTests.Frozen(), HexShape.Three));
    }

    [Fact]
    public void The_hammer_hits_the_hex_within_reach_and_misses_beside_every_hex()
    {
        var b = new HexBoard();
        b[3, 8] = 4; b[3, 10] = 5;
        var at = HexGeometry.GetPosition(3, 8);
        // This offset is about 0.22 long and still hits, while 0.3 to the side misses below.
        // Changing the reach has to keep the limit between the two.
        Assert.Equal((3, 8), HammerRules.GetHexByHammer(b, at + new Vector2(0.2f, 0.1f)));
        Assert.Equal((3, 10), HammerRules.GetHexByHammer(b, HexGeometry.GetPosition(3, 10)));
        Assert.Null(HammerRules.GetHexByHammer(b, at + new Vector2(0.3f, 0f)));
        // (0, 1) is a real cell but holds no hex, so a press right on its centre finds nothing.
        Assert.Null(HammerRules.GetHexByHammer(b, HexGeometry.GetPosition(0, 1)));
    }

    [Fact]
    public void The_undo_snapshot_is_stored_column_by_column_with_the_shape_as_3_or_4_and_reads_back_exactly()
    {
        var b = new HexBoard();
        b[0, 1] = 7; b[6, 15] = 2; b[3, 0] = 1;
        var s = UndoSnapshot.Take(b, HexShape.Four, new[] { 3, 1, 1, 2 });
        string grid = s.ToGridText();
        // Seven columns of 16 rows give 7 * 15 = 105 commas and 6 semicolons. Column 0 begins with
        // row 0, so the 7 at (0, 1) is the second entry.
        Assert.Equal(105, grid.Count(ch => ch == ','));
        Assert.Equal(6, grid.Count(ch => ch == ';'));
        Assert.StartsWith("0,7,0", grid);
        Assert.Equal("4;3,1,1,2", s.ToGroupText());
        var back = UndoSnapshot.Parse(grid, s.ToGroupText())!;
        // The boards are compared through their own ToGridString, which ToGridText and Parse do
        // not share, so an error mirrored in those two would still show.
        Assert.Equal(b.ToGridString(), back.Board.ToGridString());
        Assert.Equal(HexShape.Four, back.Shape);
        Assert.Equal(new[] { 3, 1, 1, 2 }, back.Numbers);
    }

    /// <summary>
    /// The group text must name the shape as 3 or 4, carry exactly that many numbers and hold
    /// nothing unreadable; the grid must be present and have the full number of columns and rows.
    /// </summary>
    [Theory]
    [InlineData("", "3;1,2,3")]
    [InlineData(null, "3;1,2,3")]
    [InlineData("GRID", "")]
    [InlineData("GRID", "HexGroup3(Clone);1,2,3")]
    [InlineData("GRID", "3;1,2,3,4")]
    [InlineData("GRID", "4;1,2,3")]
    [InlineData("GRID", "3;1,2,x")]
    [InlineData("0,0;0", "3;1,2,3")]
    public void A_snapshot_this_game_did_not_write_is_no_snapshot(string? grid, string group)
    {
        // Attribute arguments must be constants, so the word GRID marks the rows that get a
        // well-formed empty grid. In those rows only the group text can cause the refusal.
        var empty = UndoSnapshot.Take(new HexBoard(), HexShape.Three, new[] { 1, 2, 3 }).ToGridText();
        Assert.Null(UndoSnapshot.Parse(grid == "GRID" ? empty : grid, group));
    }

    [Fact]
    public void A_snapshot_with_a_number_on_a_cell_that_does_not_exist_is_refused()
    {
        // The text is valid apart from one entry, so the refusal can come only from the number at
        // (0, 0). Existing cells have an odd sum of column and row.
        var text = UndoSnapshot.Take(new HexBoard(), HexShape.Three, new[] { 1, 2, 3 }).ToGridText();
        var cols = text.Split(';');
        var col0 = cols[0].Split(',');
        col0[0] = "5"; // (0, 0) is not a cell
        cols[0] = string.Join(",", col0);
        Assert.Null(UndoSnapshot.Parse(string.Join(";", cols), "3;1,2,3"));
    }
}

public class OverlayRulesTests
{
    /// <summary>
    /// The fill counts points since the box was last opened: 159 - 0 gives five full steps of 30,
    /// so 50, and 450 - 300 gives 50 as well. It stops at 100 and does not drop below 0 when the
    /// score is under the box's start.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(150, 0, 50, false)]
    [InlineData(159, 0, 50, false)]
    [InlineData(299, 0, 90, false)]
    [InlineData(300, 0, 100, true)]
    [InlineData(450, 0, 100, true)]
    [InlineData(450, 300, 50, false)]
    [InlineData(100, 300, 0, false)]
    public void The_box_fills_in_steps_of_ten_percent_and_is_full_at_300_points(int score, int boxScore, int percent, bool full)
    {
        Assert.Equal(percent, SurpriseBoxRules.Percent(score, boxScore));
        Assert.Equal(percent / 100f * 140f, SurpriseBoxRules.FillHeight(score, boxScore), 3);
        Assert.Equal(full, SurpriseBoxRules.IsFull(score, boxScore));
    }

    /// <summary>
    /// A stored start above the current score, 600 against 450, cannot belong to this game, so the
    /// box starts from 0; a negative one is dropped the same way.
    /// </summary>
    [Theory]
    [InlineData(true, 300, 450, 300)]
    [InlineData(true, 0, 450, 0)]
    [InlineData(false, 300, 0, 0)]   // a fresh game starts an empty box
    [InlineData(true, 600, 450, 0)]  // stored for another game
    [InlineData(true, -5, 450, 0)]
    public void A_visit_starts_the_box_where_its_resumed_game_left_it(bool resumed, int stored, int score, int expected) =>
        Assert.Equal(expected, SurpriseBoxRules.StartScore(resumed, stored, score));

    [Theory]
    [InlineData(0, 0, true, 10)]
    [InlineData(0, 4, true, 50)]
    [InlineData(1, 0, false, 1)]
    [InlineData(1, 4, false, 5)]
    public void The_prize_is_10_to_50_diamonds_or_1_to_5_undo_charges(int kind, int draw, bool coin, int value)
    {
        // Range(1, 6) draws 1..5: the scripted value is clamped into that range after the offset below
        var (isCoin, v) = SurpriseBoxRules.DrawPrize(new ScriptedRandom(kind, draw + 1));
        Assert.Equal(coin, isCoin);
        Assert.Equal(value, v);
    }

    [Fact]
    public void Prize_kinds_come_half_and_half_over_many_draws()
    {
        // The fixed seed makes the 4000 draws the same on every run, so the range around 2000
        // cannot fail by chance.
        var r = new Quillet.Platform.SystemRandomSource(11);
        int coins = 0;
        var values = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            var (c, v) = SurpriseBoxRules.DrawPrize(r);
            if (c) coins++;
            // Charges are stored as negative numbers to keep the two kinds apart in one set.
            values.Add(c ? v : -v);
        }
        Assert.InRange(coins, 1800, 2200);
        Assert.Equal(new[] { -5, -4, -3, -2, -1, 10, 20, 30, 40, 50 }, values.OrderBy(v => v));
    }

    [Fact]
    public void Every_adjacent_equal_pair_on_the_board_gets_exactly_one_line()
    {
        var b = new HexBoard();
        // three in a rising row: two lines, both at −60
        b[1, 4] = 3; b[2, 5] = 3; b[3, 6] = 3;
        var links = ConnectionRules.BoardLinks((x, y) => b[x, y]);
        Assert.Equal(new[] { new HexLink(1, 4, 2, 5, -60f, 3), new HexLink(2, 5, 3, 6, -60f, 3) }, links);

        var c = new HexBoard();
        c[0, 13] = 2; c[0, 15] = 2; c[1, 12] = 2; c[1, 14] = 5;
        var l2 = ConnectionRules.BoardLinks((x, y) => c[x, y]);
        Assert.Contains(new HexLink(0, 13, 0, 15, 0f, 2), l2);
        Assert.Contains(new HexLink(0, 13, 1, 12, 60f, 2), l2);
        // A count of 2 shows that no pair is listed again from its other end, and that the 5 at
        // (1, 14), which touches both 2s of column 0, gets no line.
        Assert.Equal(2, l2.Count);
        // a bomb pair gets a line too; different numbers none
        var d = new HexBoard();
        d[3, 8] = 10; d[3, 10] = 10; d[4, 9] = 7;
        Assert.Single(ConnectionRules.BoardLinks((x, y) => d[x, y]));
    }

    [Fact]
    public void A_waiting_group_draws_lines_from_hex_0_to_its_equal_neighbours_once_all_have_numbers()
    {
        Assert.Equal(new[] { (0, 1, -60f) }, ConnectionRules.GroupLinks(HexShape.Three, new[] { 4, 4, 1 }));
        // Hexes 1 and 3 are equal here too, but lines start only from hex 0, so that pair gets
        // none.
        Assert.Equal(new[] { (0, 1, 0f), (0, 3, -60f) }, ConnectionRules.GroupLinks(HexShape.Four, new[] { 2, 2, 1, 2 }));
        // -1 marks a hex still without a number. It holds back the line between the two 4s as
        // well.
        Assert.Empty(ConnectionRules.GroupLinks(HexShape.Three, new[] { 4, 4, -1 }));
        Assert.Empty(ConnectionRules.GroupLinks(HexShape.Three, new[] { 1, 2, 3 }));
    }

    [Theory]
    [InlineData(0, TutorialRules.Stage.Step1)]
    [InlineData(1, TutorialRules.Stage.Step1)]
    [InlineData(2, TutorialRules.Stage.MergeStage)]
    [InlineData(3, TutorialRules.Stage.Done)]
    [InlineData(7, TutorialRules.Stage.Done)]
    public void The_stored_tip_status_decides_where_the_tutorial_starts(int status, TutorialRules.Stage stage) =>
        Assert.Equal(stage, TutorialRules.FromStatus(status));

    [Fact]
    public void The_tutorial_slows_time_briefly_after_step_1_and_at_the_third_merge()
    {
        var s = TutorialRules.Tip1SlowMotion().ToArray();
        // The scale falls by 0.16 a step, from 0.99 to 0.19, and the last value must be 1 or time
        // would stay slow. Rounding absorbs the float error of the steps.
        Assert.Equal(new[] { 0.99f, 0.83f, 0.67f, 0.51f, 0.35f, 0.19f, 1f }, s.Select(v => MathF.Round(v, 2)));
        Assert.Equal(1f, TutorialRules.MergeStageScale(2));
        Assert.Equal(0.6f, TutorialRules.MergeStageScale(3));
        Assert.Equal(1f, TutorialRules.MergeStageScale(4));
        Assert.False(TutorialRules.MergeStageOver(4));
        Assert.True(TutorialRules.MergeStageOver(5));
    }
}
