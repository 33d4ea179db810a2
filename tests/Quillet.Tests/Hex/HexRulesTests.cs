/*
 * Pins down the hex game's rules without a scene: grid geometry, fitting and landing of groups,
 * compaction, merges, blasts, coins, combos, number draws and the saved text forms. Most tests
 * place numbers on a HexBoard by hand, run one rule on it or let HexRules.SettleToRest play a
 * whole chain, and compare cells and score. Cells and Frozen in HexBoardTests supply boards to the
 * other classes too. The last class lets bots play whole games, on the rules alone and in the
 * scene.
 */
using System.Numerics;
using Quillet.Games.Hex;
using Quillet.Platform;

namespace Quillet.Tests.Hex;

/// <summary>A random source that hands out a fixed script, then the fallback.</summary>
internal sealed class ScriptedRandom(params int[] ints) : IRandomSource
{
    private readonly Queue<int> _ints = new(ints);
    private readonly SystemRandomSource _rest = new(5);
    /// <summary>
    /// A scripted number outside the asked range is pulled to its nearest end, so a script can
    /// overshoot to mean the last choice. The inner Max keeps Clamp from throwing when the range is
    /// empty.
    /// </summary>
    public int Range(int min, int max) => _ints.Count > 0 ? Math.Clamp(_ints.Dequeue(), min, Math.Max(min, max - 1)) : _rest.Range(min, max);
    /// <summary>
    /// Takes nothing from the script, so only Range calls use it up.
    /// </summary>
    public float Value() => _rest.Value();
}

public class HexBoardTests
{
    /// <summary>Every cell, for filling boards.</summary>
    internal static IEnumerable<(int x, int y)> Cells()
    {
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (HexGeometry.IsHexGridPosCorrect(x, y)) yield return (x, y);
    }

    /// <summary>A board full of numbers none of whose neighbours are equal (columns alternate two pairs).</summary>
    internal static HexBoard Frozen()
    {
        var b = new HexBoard();
        // Columns take 1/2, 3/4 or 5/6 by x % 3, so side neighbours always differ. Within a
        // column, rows go in steps of two, which flips y / 2 % 2 and separates upper and lower
        // neighbours.
        foreach (var (x, y) in Cells()) b[x, y] = 1 + (x % 3) * 2 + (y / 2 % 2);
        Assert.Null(b.FindMerge());
        return b;
    }

    [Fact]
    public void The_board_has_56_cells_eight_per_column_and_positions_round_back_to_their_cell()
    {
        Assert.Equal(56, Cells().Count());
        for (int x = 0; x < 7; x++)
        {
            Assert.Equal(8, Cells().Count(c => c.x == x));
            // A cell's column and row always add up to an odd number: even columns use rows 1 to
            // 15, odd columns rows 0 to 14. That is why (2, 2) below is no cell.
            Assert.Equal(x % 2 == 0 ? 15 : 14, HexGeometry.GetStartRowByColumn(x));
        }
        foreach (var (x, y) in Cells())
        {
            Assert.Equal((x, y), HexGeometry.GetHexGridPosition(HexGeometry.GetPosition(x, y)));
            // A small nudge off the centre must still find the same cell, as a held group is
            // rarely exactly on the grid.
            Assert.Equal((x, y), HexGeometry.GetNearestHexGridPosition(HexGeometry.GetPosition(x, y) + new Vector2(0.1f, -0.1f)));
        }
        Assert.Equal(new Vector2(0.64173f * 3, 0.3705f * 8), HexGeometry.GetPosition(3, 8));
        Assert.False(HexGeometry.IsHexGridPosCorrect(2, 2));
        Assert.False(HexGeometry.IsHexGridPosCorrect(7, 0));
        Assert.False(HexGeometry.IsHexGridPosCorrect(0, 16));
    }

    [Fact]
    public void Neighbours_come_in_their_fixed_order_and_exactly_they_are_within_the_connection_threshold()
    {
        Assert.Equal(new[] { (0, -2), (-1, -1), (1, -1), (1, 1), (-1, 1), (0, 2) }, HexGeometry.Neighbours);
        var centre = new HexGridPos(3, 8);
        foreach (var (x, y) in Cells())
        {
            bool neighbour = HexGeometry.Neighbours.Contains((x - 3, y - 8));
            // A cell is at distance 0 from itself and so within the threshold; it is taken out
            // because the neighbour table does not list it.
            bool connected = HexBoard.Connected(centre, new HexGridPos(x, y)) && !(x == 3 && y == 8);
            Assert.Equal(neighbour, connected);
        }
        // adjacent centres are 0.741 apart, the nearest others about 1.283: 0.841 tells them apart
        Assert.Equal(0.741f, HexBoard.GetDistance(new HexGridPos(3, 8), new HexGridPos(4, 9)), 3);
        Assert.Equal(1.283f, HexBoard.GetDistance(new HexGridPos(3, 8), new HexGridPos(5, 8)), 3);
    }

    [Fact]
    public void A_shape_fits_on_an_empty_board_at_column_0_and_on_a_nearly_full_board_only_in_its_one_hole()
    {
        var b = new HexBoard();
        // No fit becomes (-1, -1), so a failure shows up as a wrong value and not as a null
        // dereference.
        Assert.Equal((0, 0), b.GetAvialableSpacePosition(HexShape.Three) is { } p3 ? (p3.Pattern, p3.Column) : (-1, -1));
        Assert.Equal((0, 0), b.GetAvialableSpacePosition(HexShape.Four) is { } p4 ? (p4.Pattern, p4.Column) : (-1, -1));

        // column 0 full, column 1 with its lower three cells free: the vertical line fits in column 1
        foreach (var (x, y) in Cells()) if (x == 0 || (x == 1 && y > 4) || x > 1) b[x, y] = 1;
        // Only (1, 0), (1, 2) and (1, 4) are free, one upright line. The numbers on the filled
        // cells play no part, only whether a cell is taken.
        var fit = b.GetAvialableSpacePosition(HexShape.Three);
        Assert.Equal((0, 1), (fit!.Value.Pattern, fit.Value.Column));
        Assert.Null(b.GetAvialableSpacePosition(HexShape.Four));
        Assert.Equal(new[] { HexShape.Three }, b.GetAvialableHexGroups());

        // two free cells are not enough for anything
        b[1, 4] = 2;
        Assert.Empty(b.GetAvialableHexGroups());
    }

    [Fact]
    public void The_four_group_pointing_down_needs_an_anchor_row_of_at_least_3()
    {
        // the only free cells: pattern 2 anchored at (0, 3), whose arm (1, -3) reaches row 0
        var open = new HexBoard();
        foreach (var (x, y) in Cells()) open[x, y] = 1;
        foreach (var c in new[] { (0, 3), (1, 0), (1, 2), (2, 3) }) open[c.Item1, c.Item2] = 0;
        var fit = open.GetAvialableSpacePosition(HexShape.Four);
        // Pattern counts from zero, so the second pattern reads as 1. From the anchor (0, 3) the
        // other three cells are (1, 0), (1, 2) and (2, 3).
        Assert.Equal((1, 0, 3), (fit!.Value.Pattern, fit.Value.Column, fit.Value.Row));
    }

    [Fact]
    public void Compaction_closes_gaps_upwards_and_a_compact_board_does_not_move()
    {
        var b = new HexBoard();
        b[0, 15] = 1; b[0, 11] = 2; b[0, 7] = 3;
        var moves = new List<HexMove>();
        Assert.True(b.DecreaseRow(moves));
        // Moves hold column, old row and new row, listed from the top down. The 2 rises one cell
        // to 13, and the 3 then closes up right under it at 11, two cells in one move.
        Assert.Equal(new[] { new HexMove(0, 11, 13), new HexMove(0, 7, 11) }, moves);
        Assert.Equal((1, 2, 3), (b[0, 15], b[0, 13], b[0, 11]));
        Assert.Equal(0, b[0, 7]);
        Assert.True(b.IsCompact());
        // DecreaseRow writes into the caller's list; emptying it first lets the check below prove
        // that the second call added nothing.
        moves.Clear();
        Assert.False(b.DecreaseRow(moves));
        Assert.Empty(moves);
    }

    [Fact]
    public void Three_stacked_ones_merge_into_the_middle_hex_the_low_one_slides_in_the_top_one_vanishes_in_place()
    {
        var rules = new HexRules(new SystemRandomSource(1));
        var b = rules.Board;
        b[0, 15] = 1; b[0, 13] = 1; b[0, 11] = 1;
        var m = b.FindMerge()!;
        // The order matters: the first cell listed is where the merged hex appears.
        Assert.Equal(new[] { (0, 13), (0, 15), (0, 11) }, m.Cells.Select(c => (c.x, c.y)));
        Assert.Equal(new[] { 1, 1, 2 }, m.Cells.Select(c => c.distance));
        // Each entry is an index into Cells: the hex slides to that cell, and an entry naming its
        // own index stays put.
        Assert.Equal(new[] { 0, 1, 0 }, m.Toward); // row 15 stays where it is, row 11 slides into row 13
        rules.ScoreAndApplyMerge(m);
        // A merge pays the sum of the hexes it takes, here 1 + 1 + 1.
        Assert.Equal(3, rules.Score);
        Assert.Equal(2, b[0, 13]);
        // Applying a merge does not compact the board. The new 2 stays at row 13 until this call
        // lifts it to the empty row 15.
        b.DecreaseRow();
        Assert.Equal(2, b[0, 15]);
        Assert.Equal(1, b.Count);
    }

    [Fact]
    public void The_ordering_puts_the_pivot_split_first_and_equal_labels_are_reordered()
    {
        var list = new[] { 1, 1, 2, 1 }.Select((d, i) => new HexGridPos(i, 0) { distance = d }).ToList();
        // The sort is not stable. The result fits a split on the first item, with equal labels
        // going before it: 1 and 3, then the pivot 0, then the larger 2. A stable sort would give
        // 0, 1, 3, 2 and could change which cell receives a merged hex.
        Assert.Equal(new[] { 1, 3, 0, 2 }, HexBoard.Quicksort(list).Select(p => p.x));
    }

    [Fact]
    public void Two_equal_neighbours_never_merge_and_four_raise_by_one_only()
    {
        var b = new HexBoard();
        b[3, 14] = 4; b[3, 12] = 4;
        Assert.Null(b.FindMerge());
        b[2, 13] = 4; b[4, 13] = 4;
        var rules = new HexRules(new SystemRandomSource(1));
        // Copies the cells into the board the rules own, so the settle works on that one.
        rules.Board.CopyFrom(b);
        var r = rules.SettleToRest();
        Assert.Equal(1, r.Merges);
        Assert.Equal(1, rules.Board.Count);
        // Four 4s still make one 5; the extra hex shows only in the score, 4 × 4 = 16.
        Assert.Equal(5, Cells().Select(c => rules.Board[c.x, c.y]).Max());
        Assert.Equal(16, rules.Score);
    }

    [Fact]
    public void A_chain_raises_numbers_merge_after_merge_and_pays_combos_from_the_third()
    {
        // 1 1 1 → a 2 that meets two 2s → a 3 that meets two 3s → a 4
        var rules = new HexRules(new SystemRandomSource(1));
        var b = rules.Board;
        b[1, 14] = 3; b[2, 15] = 3;
        b[3, 14] = 2; b[4, 15] = 2;
        b[3, 12] = 1; b[2, 13] = 1; b[4, 13] = 1;
        // Runs merging and compaction until nothing more can happen, and returns the totals of the
        // whole chain.
        var r = rules.SettleToRest();
        Assert.Equal(3, r.Merges);
        Assert.Equal(1, r.Combos);
        Assert.Equal(4, r.HighestNumber);
        Assert.Equal(1, rules.Board.Count);
        // 3 + 6 + 9 points of merged hexes, 10 for the combo
        Assert.Equal(28, rules.Score);
        // The combo number outlives the settle; it goes back only through ResetCombo.
        Assert.Equal(1, rules.ComboNumber);
        Assert.True(rules.Board.IsCompact());
    }

    [Fact]
    public void Three_nines_make_a_bomb_that_blasts_its_band_once_the_board_is_otherwise_at_rest()
    {
        var rules = new HexRules(new SystemRandomSource(1));
        var b = rules.Board;
        // The same pattern as Frozen, on the top two cells of each column, so that nothing but the
        // 9s can merge at the start.
        foreach (var (x, y) in Cells()) if (y >= 12) b[x, y] = 1 + (x % 3) * 2 + (y / 2 % 2);
        // three 9s at the bottom of column 3 and its neighbours
        b[3, 10] = 9; b[2, 11] = 9; b[4, 11] = 9;
        var r = rules.SettleToRest();
        Assert.Equal(1, r.Blasts);
        Assert.Null(rules.Board.GetBoomPos());
        // Merged 9s become a 10, which is a bomb; any number above 9 left here would be one that
        // never went off.
        Assert.DoesNotContain(Cells(), c => rules.Board[c.x, c.y] > 9);
        Assert.True(rules.Board.IsCompact());
    }

    [Theory]
    [InlineData(3, 8, 3, 10)]
    [InlineData(0, 15, 3, 10)]
    [InlineData(1, 0, 3, 6)]
    [InlineData(2, 2, 6, 21)]
    public void A_blast_band_takes_every_cell_of_its_rows_and_scores_ten_each_plus_ten(int x, int y, int rows, int cells)
    {
        var band = HexBoard.BlastBand(x, y, rows, out int total);
        // The centre is not counted. Around (3, 8) rows 7 to 9 hold 11 cells, which leaves 10. At
        // the top edge, (0, 15) also gives 10, the count for rows 13 to 15, while at the bottom
        // (1, 0) gets only the 6 others of rows 0 and 1. (2, 2) is no cell, so all 21 of rows 0 to
        // 5 count.
        Assert.Equal(cells, band.Count);
        Assert.Equal(10 + 10 * cells, total);
        Assert.Equal(band.Count, band.Distinct().Count());
        Assert.DoesNotContain(band, c => c.X == x && c.Y == y);
        // the sweep spreads outwards: delays never fall
        for (int i = 1; i < band.Count; i++) Assert.True(band[i].Delay >= band[i - 1].Delay);
    }

    [Fact]
    public void A_revive_blast_clears_rows_0_to_5_of_a_full_board_and_scores_nothing()
    {
        var rules = new HexRules(new SystemRandomSource(1));
        rules.Board.CopyFrom(Frozen());
        // A score other than zero shows that the blast leaves it alone, not merely that it adds
        // nothing to an empty one.
        rules.Score = 250;
        // The false turns scoring off. Clearing rows 0 to 5 frees the three lowest cells of every
        // column, enough for an upright line.
        rules.Boom(2, 2, HexRules.ReviveBoomRows, false, out _);
        Assert.Equal(56 - 21, rules.Board.Count);
        Assert.DoesNotContain(Cells(), c => c.y <= 5 && rules.Board[c.x, c.y] > 0);
        Assert.Equal(250, rules.Score);
        Assert.NotEmpty(rules.Board.GetAvialableHexGroups());
    }

    [Fact]
    public void Coins_come_every_100_points_one_per_check_however_far_the_score_jumps()
    {
        var rules = new HexRules(new SystemRandomSource(1));
        Assert.False(rules.AddPoints(99));
        Assert.True(rules.AddPoints(1));
        // The threshold moves on by 100 for each coin paid, from 100 to 200 here.
        Assert.Equal(200, rules.nextCoinScore);
        // Setting Score directly checks no threshold, so the next coin is still due at 200.
        rules.Score = 190;
        Assert.True(rules.AddPoints(110)); // 190 → 300 pays one coin now...
        Assert.Equal(300, rules.nextCoinScore);
        Assert.True(rules.CheckNextCoinScore()); // ...and the one for 300 at the next check
        Assert.False(rules.CheckNextCoinScore());
    }

    [Fact]
    public void The_third_fourth_and_fifth_merge_of_a_chain_are_combos_one_two_three()
    {
        var rules = new HexRules(new SystemRandomSource(1));
        // MakeCombo counts up on every call, so the five calls have to run in order: the first two
        // merges give 0 and the third starts the combos.
        Assert.Equal(new[] { 0, 0, 1, 2, 3 }, Enumerable.Range(0, 5).Select(_ => rules.MakeCombo()));
        rules.ResetCombo();
        Assert.Equal(0, rules.MakeCombo());
    }

    [Fact]
    public void A_new_group_never_draws_one_number_three_times_and_a_nine_leaves_the_list_for_a_third_of_the_draws()
    {
        var rules = new HexRules(new SystemRandomSource(3));
        rules.RefreshAvailableHexNumbers(guideFinished: false);
        Assert.Equal(new[] { 1, 2, 3 }, rules.availableHexNumbers);
        for (int i = 0; i < 300; i++)
        {
            // Four hexes from three numbers must repeat at least one; the rule under test is that
            // none comes up a third time.
            var g = rules.DrawGroup(4);
            Assert.All(g, n => Assert.InRange(n, 1, 3));
            Assert.True(g.GroupBy(n => n).All(k => k.Count() <= 2));
        }
        // a preset number counts as a sibling
        var preset = rules.DrawGroup(3, new[] { 0, 2, 0 });
        Assert.Equal(2, preset[1]);

        rules.Board[0, 15] = 9;
        rules.Score = 1200;
        rules.RefreshAvailableHexNumbers(guideFinished: true);
        // The 9 comes from the one lying on the board, which is why the list jumps from 7 to 9.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 9 }, rules.availableHexNumbers);
        // draw 0 of {0,1,2} takes the 9 out; after that no hex gets a 9
        var scripted = new HexRules(new ScriptedRandom(0, 7));
        scripted.Board[0, 15] = 9;
        scripted.RefreshAvailableHexNumbers(false);
        Assert.Equal(new[] { 1, 2, 3, 9 }, scripted.availableHexNumbers);
        int n1 = scripted.GetRandomAvailableHexNumber();
        Assert.DoesNotContain(9, scripted.availableHexNumbers);
        // With the 9 gone, 1, 2, 3 remain; the scripted 7 is clamped to the last index, 2, which
        // holds the 3.
        Assert.Equal(3, n1);
    }
}

public class HexLandingTests
{
    /// <summary>
    /// World positions of a group's hexes after the given number of taps, with the group's own
    /// position at the given point.
    /// </summary>
    private static Vector2[] Held(HexShape shape, int turns, Vector2 at) =>
        HexGeometry.TurnedOffsets(shape, turns).Select(o => o + at).ToArray();

    [Fact]
    public void Taps_turn_the_line_from_rising_to_falling_to_upright_and_three_taps_give_the_same_cells()
    {
        var at = HexGeometry.GetPosition(3, 6);
        // Sorting drops the order of the hexes within the group, so only the covered cells are
        // compared; a full round may still swap which hex is where.
        var cells = Enumerable.Range(0, 4).Select(t => Held(HexShape.Three, t, at)
            .Select(HexGeometry.GetNearestHexGridPosition).OrderBy(c => c).ToArray()).ToArray();
        Assert.Equal(new[] { (2, 5), (3, 6), (4, 7) }, cells[0]);
        Assert.Equal(new[] { (2, 7), (3, 6), (4, 5) }, cells[1]);
        Assert.Equal(new[] { (3, 4), (3, 6), (3, 8) }, cells[2]);
        Assert.Equal(cells[0], cells[3]);
        // the four-group flips between its two patterns
        var four = Held(HexShape.Four, 1, at).Select(HexGeometry.GetNearestHexGridPosition).OrderBy(c => c).ToArray();
        Assert.Equal(new[] { (2, 7), (3, 4), (3, 6), (4, 7) }, four);
    }

    [Fact]
    public void Hexes_rise_to_the_first_free_cell_under_their_column_and_two_of_one_column_stack()
    {
        var b = new HexBoard();
        b[3, 14] = 5; b[3, 12] = 6;
        // The hexes are held at rows 2, 4 and 6 and keep their order as they rise: the top one
        // takes row 10, the first free cell, the middle one 8 and the low one 6.
        var land = HexRules.Land(b, Held(HexShape.Three, 2, HexGeometry.GetPosition(3, 4))); // upright in column 3
        Assert.True(land.Valid);
        // Target is the group's position after any shift onto the board, not the place where its
        // hexes land; nothing was below the board, so it is unchanged.
        Assert.Equal(HexGeometry.GetPosition(3, 4), land.Target);
        // hex 0 in the middle, the line's ends above and below it
        Assert.Equal(new[] { (3, 8), (3, 10), (3, 6) }.OrderBy(c => c), land.Cells.OrderBy(c => c));
        // Cells keeps the order of the held hexes, so each number can be matched to its cell.
        Assert.Equal((3, 8), land.Cells[0]);
    }

    [Fact]
    public void A_group_held_below_the_board_is_shifted_up_by_the_missing_rows_and_one_over_a_full_column_is_invalid()
    {
        var b = new HexBoard();
        // rising line whose low end is at row -1 of column 0, two rows below its bottom cell
        var held = Held(HexShape.Three, 0, HexGeometry.GetPosition(1, 0));
        var land = HexRules.Land(b, held);
        Assert.True(land.Valid);
        Assert.Equal(2, land.DistY);
        Assert.Equal(HexGeometry.GetPosition(1, 2), land.Target);

        foreach (var (x, y) in HexBoardTests.Cells()) if (x == 3) b[x, y] = 7;
        // A full column has no cell to rise to, so the whole group is refused.
        Assert.False(HexRules.Land(b, Held(HexShape.Three, 2, HexGeometry.GetPosition(3, 4))).Valid);
        // a cell above row 15 is not read, it makes the place invalid
        Assert.False(HexRules.Land(new HexBoard(), Held(HexShape.Three, 2, HexGeometry.GetPosition(1, 16))).Valid);
        // off the sides
        Assert.False(HexRules.Land(new HexBoard(), Held(HexShape.Three, 0, HexGeometry.GetPosition(0, 5))).Valid);
    }
}

public class HexTextTests
{
    [Fact]
    public void A_single_seven_at_3_0_is_one_record_of_seven_entries_among_sixteen()
    {
        var b = new HexBoard();
        b[3, 0] = 7;
        var text = b.ToGridString();
        var rows = text.Split(';');
        // One record per row, starting at row 0, with an entry for every column; positions that
        // are not cells are written as 0.
        Assert.Equal(16, rows.Length);
        Assert.Equal("0,0,0,7,0,0,0", rows[0]);
        Assert.All(rows.Skip(1), r => Assert.Equal("0,0,0,0,0,0,0", r));
        // Seven entries need six commas, and 16 × 6 = 96.
        Assert.Equal(96, text.Count(c => c == ','));
        var back = new HexBoard();
        Assert.True(back.TryLoadGridString(text));
        Assert.Equal(text, back.ToGridString());
    }

    [Fact]
    public void A_bomb_round_trips_and_texts_that_were_not_written_here_are_refused_whole()
    {
        var b = HexBoardTests.Frozen();
        b[0, 15] = 10;
        var back = new HexBoard();
        Assert.True(back.TryLoadGridString(b.ToGridString()));
        Assert.Equal(b.ToGridString(), back.ToGridString());

        var empty = new HexBoard().ToGridString();
        // In order: no text, too few records, records one entry short, a letter in front, and then
        // two with numbers that may not stand there, the last being a -1 on the real cell (6, 15).
        foreach (var bad in new[] { "", "1,2,3", empty.Replace("0,0,0,0,0,0,0;", "0,0,0,0,0,0;"), "x" + empty,
                     // a number on (0,0), which is not a cell
                     "5" + empty[1..], empty[..^1] + "-1" })
        {
            // A full board makes a partial load or a cleared board visible; an empty one would
            // look the same after either.
            var target = HexBoardTests.Frozen();
            var before = target.ToGridString();
            Assert.False(target.TryLoadGridString(bad));
            Assert.Equal(before, target.ToGridString());
        }
    }

    [Theory]
    [InlineData("3,1,1,2", new[] { 3, 1, 1, 2 })]
    [InlineData("2,2,5", new[] { 2, 2, 5 })]
    [InlineData("", null)]
    [InlineData("3,1", null)]
    [InlineData("3,1,1,2,4", null)]
    [InlineData("3,,1", null)]
    [InlineData("3,10,1", null)]
    [InlineData("a,b,c", null)]
    public void A_group_text_holds_three_or_four_numbers_or_is_no_group(string text, int[]? numbers)
    {
        // Null stands for no group: a wrong count, a gap, letters, or a 10, since a group never
        // holds a bomb.
        Assert.Equal(numbers, HexBoard.ParseGroupString(text));
        if (numbers != null) Assert.Equal(text, HexBoard.ToGroupString(numbers));
    }
}

public class HexBotTests
{
    [Fact]
    public void The_bot_plays_whole_games_of_the_rules_and_of_the_scene_without_a_stuck_or_impossible_board()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            // Plays on the rules alone, one whole game for each seed.
            var g = new Quillet.Tools.HexBot.Bot(seed).Play();
            Assert.False(g.Capped);
            Assert.True(g.Placements > 5);
        }
        for (int seed = 1; seed <= 2; seed++)
        {
            // Disposed at the end of each pass, so one scene is gone before the next seed starts
            // another.
            using var bot = new Quillet.Tools.HexBot.SceneBot(seed);
            var g = bot.Play();
            Assert.True(g.Placements > 5);
            Assert.True(g.Score > 0);
        }
    }
}
