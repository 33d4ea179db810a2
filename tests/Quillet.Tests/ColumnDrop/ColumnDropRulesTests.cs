/*
 * Exercises the column-drop rules on a board of 7 rows and 5 columns, where a shot block goes up
 * to the free cell under its column's stack, equal neighbours merge and gaps close upwards. Board
 * turns a drawn grid into a rules object, a test calls one rule or a whole Shoot on it, and Rows
 * draws the result again for comparison. ScriptedRandom supplies chosen draws where chance decides
 * the outcome. The save tests pass MapString and BloodString text through TryLoad, and the last
 * test plays seeded random games to check what must hold after a settled shot.
 */
using System.Globalization;
using Quillet.Games.ColumnDrop;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Tests.MergeGrid;

namespace Quillet.Tests.ColumnDrop;

/// <summary>
/// Cells are numbered row * 5 + column with row 0 at the bottom, so (6, 1) is 31 and (3, 1) is 16.
/// Stacks hang from row 6: a column's landing cell is the one just below its lowest block, or row 6
/// when the column is empty.
/// </summary>
public class ColumnDropRulesTests
{
    /// <summary>A board from rows given top first (row 6 first), as they are seen on screen; "." is empty.</summary>
    internal static ColumnDropRules Board(params string[] topFirst)
    {
        // Without this check a forgotten line would leave the lowest rows empty, and the test
        // would run on another board than the one drawn.
        Assert.Equal(ColumnDropRules.Rows, topFirst.Length);
        var b = new ColumnDropRules();
        for (int line = 0; line < topFirst.Length; line++)
        {
            var cells = topFirst[line].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(ColumnDropRules.Cols, cells.Length);
            for (int c = 0; c < cells.Length; c++)
                b.Set(ColumnDropRules.Rows - 1 - line, c, cells[c] == "." ? 0 : int.Parse(cells[c], CultureInfo.InvariantCulture));
        }
        return b;
    }

    /// <summary>
    /// The inverse of Board, with the same turn of the rows and "." for 0. It joins cells with
    /// exactly one space, so expected lines must be written that way too, although Board itself
    /// accepts wider gaps.
    /// </summary>
    internal static string[] Rows(ColumnDropRules b) =>
        Enumerable.Range(0, ColumnDropRules.Rows).Select(line =>
            string.Join(" ", Enumerable.Range(0, ColumnDropRules.Cols).Select(c =>
            {
                int v = b.Get(ColumnDropRules.Rows - 1 - line, c);
                return v == 0 ? "." : v.ToString(CultureInfo.InvariantCulture);
            }))).ToArray();

    private static readonly string[] Empty = Enumerable.Repeat(". . . . .", 7).ToArray();

    /// <summary>
    /// The L is cells 31, 30 and 25. Three members count as two pairs, so the 2 doubles twice, 2 to
    /// 4 to 8, and the result stays on cell 31 where the shot landed. Column 0 loses both its
    /// blocks, so nothing is left in it to move up.
    /// </summary>
    [Fact]
    public void Three_2s_in_an_L_become_one_8_at_the_landing_cell_and_the_column_closes_up()
    {
        var b = Board(
            "2 . . . .",
            "2 . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        // column 1's landing cell is row 6, beside the top 2; the one below it is part of the L
        b.Current = 2;
        var steps = b.Shoot(1, new ScriptedRandom(1));
        // Steps come in the order they happen, so the landing has to be first and the merge it
        // sets off second.
        Assert.Equal(ColumnStepKind.Land, steps[0].Kind);
        Assert.Equal(ColumnDropRules.Index(6, 1), steps[0].Cell);
        var merge = steps[1];
        Assert.Equal(ColumnStepKind.Merge, merge.Kind);
        Assert.Equal(ColumnDropRules.Index(6, 1), merge.Cell);
        Assert.Equal(8, merge.Number);
        Assert.Equal(3, merge.Members.Count);
        Assert.Equal(new[]
        {
            ". 8 . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
        }, Rows(b));
    }

    /// <summary>
    /// The number of doublings is half the member count, rounded up. Five 2s double three times, 2
    /// to 4 to 8 to 16; seven 2s double four times and give 32, the same as six 4s, which double
    /// three times.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4)]
    [InlineData(3, 2, 8)]
    [InlineData(4, 2, 8)]
    [InlineData(5, 2, 16)]
    [InlineData(6, 4, 32)]
    [InlineData(7, 2, 32)]
    public void The_target_doubles_once_per_pair_and_an_odd_block_counts_as_a_pair(int members, int number, int result)
    {
        var b = new ColumnDropRules();
        // a run along the top row, then down column 0
        var cells = new List<int>();
        for (int i = 0; i < members; i++)
        {
            // The top row has only five cells, so members six and seven go to (5, 0) and (4, 0).
            // They touch the run at its first cell, which keeps the group connected.
            int cell = i < 5 ? ColumnDropRules.Index(6, i) : ColumnDropRules.Index(6 - (i - 4), 0);
            b.Set(cell, number);
            cells.Add(cell);
        }
        var removed = new List<int>();
        Assert.Equal(result, b.Merge(cells, cells[0], removed));
        // The target cell is not counted as removed, so a group of n reports n - 1 blocks, each
        // with its number from before the merge.
        Assert.Equal(Enumerable.Repeat(number, members - 1), removed);
        Assert.Equal(result, b.Get(cells[0]));
        Assert.All(cells.Skip(1), c => Assert.Equal(0, b.Get(c)));
    }

    /// <summary>
    /// Both values follow the power of two: 1024 is 2 doubled up to the tenth power, so it scores
    /// 10 * 10 = 100 and gives 2 * 10 = 20.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 2)]
    [InlineData(4, 20, 4)]
    [InlineData(1024, 100, 20)]
    public void A_removed_block_scores_ten_and_gives_two_per_doubling(int number, int score, int exp)
    {
        Assert.Equal(score, ColumnDropRules.ScoreOf(number));
        Assert.Equal(exp, ColumnDropRules.ExpOf(number));
    }

    /// <summary>
    /// The order of the list is part of what is checked, not just its content: the start cell comes
    /// first, then its neighbours as the search reaches them, here 30, 31, 25.
    /// </summary>
    [Fact]
    public void A_group_never_takes_in_empty_cells_and_searches_left_right_down_up()
    {
        var b = Board(
            "4 4 . . .",
            "4 . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        var list = new List<int>();
        b.FillGroup(list, ColumnDropRules.Index(6, 0));
        // from the corner: right first (left is the edge), then down
        Assert.Equal(new[] { ColumnDropRules.Index(6, 0), ColumnDropRules.Index(6, 1), ColumnDropRules.Index(5, 0) }, list);
        // Emptied by hand so that the next check speaks only of the search from the empty cell (3,
        // 3), which must add nothing, not even its start.
        list.Clear();
        b.FillGroup(list, ColumnDropRules.Index(3, 3));
        Assert.Empty(list);
    }

    /// <summary>
    /// The three 4s are cells 32, 33 and 27. Row 6 is the highest with a member, and 33 lies to the
    /// right of 32 there, so the merge belongs on 33. The lone 8 has no equal neighbour and plays
    /// no part.
    /// </summary>
    [Fact]
    public void A_chain_merges_on_the_member_in_the_highest_row_rightmost_there()
    {
        var b = Board(
            "8 . 4 4 .",
            ". . 4 . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        var group = new List<int>();
        Assert.Equal(ColumnDropRules.Index(6, 3), b.FindChain(group));
        Assert.Equal(3, group.Count);
        // no pair anywhere: no chain
        var quiet = Board("2 4 2 4 2", "4 2 4 2 4", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        // The list still holds three cells from the first search, so finding it empty afterwards
        // also shows that FindChain clears what it was given.
        Assert.Equal(-1, quiet.FindChain(group));
        Assert.Empty(group);
    }

    /// <summary>
    /// Only the 16 has a hole above it, so one move is reported, from cell 20 to cell 25. Column 1
    /// is already stacked and must add no entry, not even one from a cell to itself.
    /// </summary>
    [Fact]
    public void Closing_a_gap_moves_the_blocks_below_it_up_and_leaves_blocks_in_place_alone()
    {
        var b = Board(
            "2 4 . . .",
            ". 8 . . .",
            "16 2 . . .",
            ". 32 . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        var drops = new List<sDropData>();
        b.CloseGaps(drops);
        Assert.Equal(new[]
        {
            new sDropData(ColumnDropRules.Index(4, 0), ColumnDropRules.Index(5, 0)),
        }, drops);
        Assert.Equal(new[]
        {
            "2 4 . . .",
            "16 8 . . .",
            ". 2 . . .",
            ". 32 . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
        }, Rows(b));
        Assert.False(b.HasHoles());
    }

    /// <summary>
    /// The two draws around the chance show that the limit itself counts: 0.31 places nothing and
    /// 0.3 places a coin.
    /// </summary>
    [Fact]
    public void A_coin_is_placed_only_on_a_landing_cell_never_beside_another_and_never_in_a_full_column()
    {
        var b = Board(
            "2 4 2 4 2",
            "4 2 4 2 4",
            "2 4 2 4 .",
            "4 2 4 2 .",
            "2 4 2 4 .",
            "4 2 4 2 .",
            "2 4 2 4 .");
        var random = new ScriptedRandom(1);
        random.Floats.Enqueue(0.31f); // above the chance: no coin
        Assert.False(b.PlaceCoin(random));
        random.Floats.Enqueue(0.3f);
        random.Ints.Enqueue(0);
        Assert.True(b.PlaceCoin(random));
        // columns 0 to 3 are full: column 4's landing cell is the only one
        Assert.Equal(ColumnDropRules.Index(4, 4), b.CoinIndex);
        // The cell is drawn from the list of landing cells, so a range of (0, 1) proves that the
        // full columns were left out before the draw and not rejected after it.
        Assert.Equal((0, 1), random.RangeCalls[^1]);
        // A draw of 0 would pass the chance, which leaves the coin already on the board as the
        // reason for the refusal.
        random.Floats.Enqueue(0f);
        Assert.False(b.PlaceCoin(random));
        Assert.Equal(ColumnDropRules.Index(4, 4), b.CoinIndex);
    }

    /// <summary>
    /// The coin starts on 16, under three blocks. With the 4 gone the 8 moves up to row 5, so the
    /// landing cell becomes row 4 and the coin must go to 21. Left on 16, it would no longer be
    /// where the next shot lands.
    /// </summary>
    [Fact]
    public void The_coin_follows_its_column_up_when_the_gaps_close()
    {
        var b = Board(
            ". 2 . . .",
            ". 4 . . .",
            ". 8 . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        b.CoinIndex = ColumnDropRules.Index(3, 1);
        b.Set(5, 1, 0); // a merge took the middle away
        // The list of moves is optional: null closes the gaps without reporting them.
        b.CloseGaps(null);
        Assert.Equal(ColumnDropRules.Index(4, 1), b.CoinIndex);
        Assert.Equal(0, b.Get(b.CoinIndex));
    }

    /// <summary>
    /// The result lists cells by position and not by content, so rows 0 to 2 give 0 to 14 although
    /// several of them were empty.
    /// </summary>
    [Fact]
    public void Clearing_the_revive_rows_takes_three_rows_from_the_given_one_and_moves_the_coin_to_its_landing_cell()
    {
        var b = Board(
            "2 4 2 4 2",
            "4 2 4 2 4",
            "2 4 2 4 .",
            "4 2 4 2 .",
            "2 4 . 4 .",
            "4 2 . . .",
            ". 4 . . .");
        b.CoinIndex = ColumnDropRules.Index(2, 2); // where column 2's next shot lands
        Assert.Equal(0, b.LowestOccupiedRow());
        var cleared = b.ClearRows(0);
        Assert.Equal(Enumerable.Range(0, 15), cleared);
        Assert.Equal(new[]
        {
            "2 4 2 4 2",
            "4 2 4 2 4",
            "2 4 2 4 .",
            "4 2 4 2 .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
        }, Rows(b));
        // left below the blocks, it could never be collected and would keep every new coin away
        Assert.Equal(ColumnDropRules.Index(2, 2), b.CoinIndex);
        // The coin is put off its landing cell on purpose. Clearing rows 3 to 5 leaves column 2
        // with only its row 6 block, so the coin has to jump from row 1 to row 5.
        b.CoinIndex = ColumnDropRules.Index(1, 2);
        b.ClearRows(3);
        Assert.Equal(ColumnDropRules.Index(5, 2), b.CoinIndex);
        // near the top only the rows that exist are cleared
        Assert.Equal(Enumerable.Range(30, 5), Board(Empty).ClearRows(6));
    }

    [Theory]
    [InlineData("", "0,0,2,0,0")]
    [InlineData("1,2,3", "0,0,2,0,0")]                  // too few fields
    [InlineData(null, "0,0,2,0,0")]
    [InlineData("MAP36", "0,0,2,0,0")]                  // a coin below its empty column's landing cell
    [InlineData("MAP38", "0,0,2,0,0")]                  // one field too many
    [InlineData("MAP3", "0,0,2,0,0")]                   // a 3 cannot be made
    [InlineData("MAPNEG", "0,0,2,0,0")]
    [InlineData("MAPX", "0,0,2,0,0")]
    [InlineData("MAP", "0,0,0,0,0")]                    // no current number
    [InlineData("MAP", "0,0,6,0,0")]
    [InlineData("MAP", "1,1,1,1,1")]                    // game 001's blood
    [InlineData("MAP", "0,0,2,0")]
    public void A_save_this_game_cannot_have_written_is_refused_and_changes_nothing(string? map, string blood)
    {
        var cells = Enumerable.Repeat("0", 35).ToArray();
        cells[34] = "4";
        string good = string.Join(",", cells);
        // The attribute can hold only constants, so short markers stand for the long texts and are
        // spelled out here. Each one spoils the good map in one place; other values, null among
        // them, go through as they are.
        map = map switch
        {
            "MAP" => good,
            "MAP36" => good + ",0",
            "MAP38" => good + ",-1,20,0",
            "MAP3" => good.Replace(",4", ",3"),
            "MAPNEG" => good.Replace(",4", ",-4"),
            "MAPX" => good.Replace(",4", ",x"),
            _ => map,
        };
        var b = Board(Empty);
        // Values that the good map does not have, so that a load which wrote anything before
        // refusing would show.
        b.Set(0, 8);
        b.Current = 16;
        Assert.False(b.TryLoad(map, blood));
        Assert.Equal(8, b.Get(0));
        Assert.Equal(16, b.Current);
        // The same object then takes the good pair, so a refusal leaves it usable and the base map
        // is not itself the cause of the refusals above.
        Assert.True(b.TryLoad(good, "0,0,2,0,0"));
        Assert.Equal(4, b.Get(34));
        Assert.Equal(2, b.Current);
    }

    // column 0 holds 8 over 4 (landing row 4), column 1 a 2 with a hole above it (a save between a merge and its
    // gap closing), the rest is empty (landing row 6)
    [Theory]
    [InlineData("", -1, 10)]
    [InlineData(",20", 20, 10)]             // column 0's landing cell
    [InlineData(",33", 33, 10)]             // an empty column's landing cell
    [InlineData(",-1,20", -1, 20)]
    [InlineData(",34,40", 34, 40)]
    [InlineData(",16", 26, 10)]             // under the hole: it goes up with the 2 to column 1's landing cell
    [InlineData(",23", -2, 0)]              // below an empty column's landing cell
    [InlineData(",15", -2, 0)]              // below column 0's landing cell
    [InlineData(",25", -2, 0)]              // on a block
    [InlineData(",21", -2, 0)]
    [InlineData(",35", -2, 0)]
    [InlineData(",-2", -2, 0)]
    [InlineData(",-1,30", -2, 0)]           // a price the doubling never reaches
    [InlineData(",-1,80", -2, 0)]
    [InlineData(",-1,0", -2, 0)]
    public void A_coin_and_a_revive_price_after_the_cells_are_read_only_where_the_game_can_have_left_them(string tail, int coin, int price)
    {
        // The 2 is drawn at (4, 1) with two empty cells above it. Loading lifts it to row 6, and a
        // coin saved on 16 goes with it to 26.
        var saved = Board(
            "8 . . . .",
            "4 . . . .",
            ". 2 . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        var b = new ColumnDropRules();
        bool ok = b.TryLoad(saved.MapString() + tail, "0,0,4,0,0");
        // A coin of -2 in the table means the text must be refused; -1 is a board without a coin,
        // for which the price may still follow.
        Assert.Equal(coin != -2, ok);
        if (!ok)
        {
            Assert.Equal(0, b.Get(6, 0));
            return;
        }
        Assert.Equal((coin, price), (b.CoinIndex, b.SavedReviveCost));
        Assert.Equal(2, b.Get(6, 1));
        // the text written for what was read reads back the same
        var again = new ColumnDropRules();
        // The price is passed in because it is an argument of MapString, while the coin is taken
        // from the board. Reading the text again must give the same pair, also where the first
        // load moved the coin.
        Assert.True(again.TryLoad(b.MapString(price), "0,0,4,0,0"));
        Assert.Equal((coin, price), (again.CoinIndex, again.SavedReviveCost));
    }

    /// <summary>
    /// Only the 8 and the 4 move, one row each, and they keep their order. The numbers all differ,
    /// so the test sees the stacking alone without a merge.
    /// </summary>
    [Fact]
    public void A_board_saved_between_a_merge_and_its_gap_closing_comes_back_stacked()
    {
        var saved = Board(
            "2 . . . .",
            ". . . . .",
            "8 . . . .",
            "4 . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        var b = new ColumnDropRules();
        Assert.True(b.TryLoad(saved.MapString(), "0,0,4,0,0"));
        Assert.Equal(new[]
        {
            "2 . . . .",
            "8 . . . .",
            "4 . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . .",
        }, Rows(b));
        Assert.Equal("0,0,4,0,0", b.BloodString());
    }

    /// <summary>
    /// The text follows the cell numbers, so (6, 0) is field 30 and (6, 4) is the last, field 34.
    /// With no coin and no price given, nothing is added after the cells. The current number is the
    /// third blood entry.
    /// </summary>
    [Fact]
    public void The_saved_board_is_35_cells_bottom_row_first_and_the_blood_five_entries()
    {
        var b = Board(Empty);
        b.Set(6, 4, 64);
        b.Set(6, 0, 2);
        b.Current = 8;
        Assert.Equal("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,0,0,64", b.MapString());
        Assert.Equal("0,0,8,0,0", b.BloodString());
    }

    /// <summary>
    /// The waiting 2 equals the block at the bottom of the column, yet it must not merge into it:
    /// without a free cell there is no landing, and so no steps.
    /// </summary>
    [Fact]
    public void A_shot_into_a_full_column_changes_nothing()
    {
        var b = Board(
            "2 . . . .",
            "4 . . . .",
            "2 . . . .",
            "4 . . . .",
            "2 . . . .",
            "4 . . . .",
            "2 . . . .");
        string before = b.MapString();
        b.Current = 2;
        Assert.Empty(b.Shoot(0, new ScriptedRandom(1)));
        Assert.Equal(-1, b.Land(0, 2));
        Assert.Equal(before, b.MapString());
    }

    [Theory]
    [InlineData(new[] { 2 }, new[] { 100 }, 2)]
    [InlineData(new[] { 0, -2 }, new[] { 50, 50 }, 2)]  // nothing positive: never loop for ever
    [InlineData(new[] { 2, 4 }, new[] { 0, 0 }, 1)]      // no weight at all: the empty-table answer
    public void The_draw_never_gives_zero_or_less(int[] numbers, int[] percents, int expected)
    {
        var table = numbers.Zip(percents, (n, p) => (n, p)).ToList();
        var random = new ScriptedRandom(1);
        // The table without weights goes to WeightedDraw directly, which answers 1 when there is
        // nothing to draw from. The other rows check that NonZeroDraw passes over 0 and -2 and
        // ends on 2.
        if (percents.Sum() > 0) Assert.Equal(expected, ColumnDropRules.NonZeroDraw(table, random));
        else Assert.Equal(expected, ColumnDropRules.WeightedDraw(table, random));
        Assert.Equal(1, ColumnDropRules.WeightedDraw(new List<(int, int)>(), random));
    }

    [Fact]
    public void After_every_settled_shot_the_columns_are_stacked_and_no_two_neighbours_are_equal()
    {
        var table = new List<(int, int)> { (2, 30), (4, 27), (8, 20), (16, 12), (32, 7), (64, 4) };
        int shots = 0, merges = 0, coins = 0, taken = 0;
        for (int game = 0; game < 300; game++)
        {
            // One seeded source drives the numbers, the columns and the coins, so a game named in
            // a failure message can be played again exactly.
            var random = new SystemRandomSource(1000 + game);
            var b = new ColumnDropRules();
            for (int s = 0; s < 60; s++)
            {
                b.Current = ColumnDropRules.NonZeroDraw(table, random);
                int coinBefore = b.CoinIndex;
                int col = random.Range(0, ColumnDropRules.Cols);
                var steps = b.Shoot(col, random);
                if (steps.Count == 0)
                {
                    // No steps is accepted only as the answer to a full column; anywhere else it
                    // would be a lost shot.
                    Assert.Equal(-1, b.LandingRow(col));
                    continue;
                }
                shots++;
                // Read before the shot, since the coin may be gone or placed anew by the time
                // Shoot returns.
                if (coinBefore >= 0 && steps[0].Cell == coinBefore) taken++;
                merges += steps.Count(x => x.Kind == ColumnStepKind.Merge);
                coins += steps.Count(x => x.Kind == ColumnStepKind.Coin);

                Assert.False(b.HasHoles(), $"game {game} shot {s}: a hole\n" + string.Join("\n", Rows(b)));
                Assert.False(b.HasEqualNeighbours(), $"game {game} shot {s}: a merge left waiting\n" + string.Join("\n", Rows(b)));
                for (int i = 0; i < ColumnDropRules.CellCount; i++)
                    Assert.True(b.Get(i) == 0 || ColumnDropRules.IsPowerOfTwo(b.Get(i)));
                if (b.CoinIndex >= 0)
                {
                    int c = ColumnDropRules.ColOf(b.CoinIndex);
                    Assert.Equal(ColumnDropRules.Index(b.LandingRow(c), c), b.CoinIndex);
                }
                // what a board can be saved as, it can be loaded as
                Assert.True(new ColumnDropRules().TryLoad(b.MapString(), b.BloodString()));
            }
        }
        // These minimums keep the test from passing on games in which hardly anything merged or no
        // coin was ever met.
        Assert.True(shots > 5000, $"only {shots} shots settled");
        Assert.True(merges > 1000 && coins > 100 && taken > 10, $"merges {merges}, coins {coins}, taken {taken}");
    }
}
