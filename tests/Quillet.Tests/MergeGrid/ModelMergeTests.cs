/*
 * Checks single steps of the merge grid's model: merging, falling, scoring, best numbers, hearts
 * and props. A test sets up a board, attaches Hooks, calls one or two steps and compares the
 * hooks' records with the cells, the store and the counters. The steps do not run on by
 * themselves: a merge leaves holes until Down is called, and groups formed by the fall wait for
 * AutoDelete. Many tests start from the quiet board, which has no equal neighbours, so the blocks
 * a test places are the ones that merge.
 */
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using static Quillet.Tests.MergeGrid.ModelFixture;

namespace Quillet.Tests.MergeGrid;

/// <summary>
/// Cells are numbered 0 to 24 from the bottom left, five to a row, so index + 5 is the cell above
/// and index + 1 the one to the right.
/// </summary>
public class ModelMergeTests
{
    private sealed class Hooks
    {
        public readonly List<(List<int> list, int index)> Deletes = new();
        public readonly List<(List<sDropData> drops, List<int> refills)> Drops = new();
        public readonly List<int> NewNumbers = new();
        public readonly List<int> HeartsUsed = new();
        public int HeartsPlaced;

        /// <summary>
        /// Copies the lists it is given, so that the records keep what was passed at that moment
        /// even if the model goes on to use the same list.
        /// </summary>
        public Hooks(M001 m)
        {
            m.DoDeleteHandle += (l, i) => Deletes.Add((new List<int>(l), i));
            m.DoDropHandle += (d, r) => Drops.Add((new List<sDropData>(d), new List<int>(r)));
            m.DoCompMaxNumber += n => NewNumbers.Add(n);
            m.OnUseHeartHandle += i => HeartsUsed.Add(i);
            m.OnRandomHeartHandle += () => HeartsPlaced++;
        }
    }

    // what the board does for a drop: take slot 0 onto the cell, and (after the flight) check the cell
    private static void Drop(M001 m, int index)
    {
        // TakeDrop adds slot 0's value to the cell and uses up the slot; Delete then decides
        // whether the cell merges, has become empty and lets its column fall, or stays as it is.
        Assert.True(m.TakeDrop(index));
        m.Delete(index);
    }

    [Fact]
    public void Guide_board_plus_one_on_the_centre_merges_six_twos_into_a_three()
    {
        // A fresh store gives the guide board and five +1 slots, so this merge needs no setup: the
        // centre goes from 1 to 2 and joins five other 2s.
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);

        Drop(m, 12);

        var (list, target) = Assert.Single(hooks.Deletes);
        Assert.Equal(12, target);
        // depth-first: left, right, down, up from each cell
        Assert.Equal(new[] { 12, 11, 16, 13, 18, 7 }, list);
        Assert.Equal(3, m.GetBlockNumber(12));
        Assert.All(new[] { 11, 16, 13, 18, 7 }, i => Assert.Equal(0, m.GetBlockNumber(i)));
        // Six 2s leave five removed blocks: 5 * 2 * 10 = 100 points, and without the factor of ten
        // 5 * 2 = 10 experience.
        Assert.Equal(100, m.Score);
        Assert.Equal(100, m.MaxScore);
        Assert.True(m.IsPlaying);
        // Delete stops at the merge. The holes stay until Down is called, which gives the board
        // time for its animation.
        Assert.Empty(hooks.Drops);

        Assert.Equal(10, TotalExp());
        // Type 2 counts removed blocks (5), type 3 keeps the best number (3) and type 5 the best
        // score (100); the two daily tasks follow the first two.
        Assert.Equal(5, AchieveValue(2));
        Assert.Equal(3, AchieveValue(3));
        Assert.Equal(100, AchieveValue(5));
        Assert.Equal(5, TaskValue(100101));
        Assert.Equal(3, TaskValue(100103));
        Assert.Empty(hooks.NewNumbers);
        Assert.Contains("Achieve:3,0", f.Log);

        // saved before the hook: the board with its holes, the shifted blood with the value the merge earned, the
        // score and the record
        Assert.Equal("4,1,1,5,5,1,3,0,4,2,3,0,3,0,1,3,0,1,0,3,5,4,5,3,2", f.Store.GetString("LocalData_SavedGameMap"));
        // The drop used one of five 1s, so four move forward and the value earned by the merge
        // fills slot 4. That value is drawn at random, so it is read from the model.
        Assert.Equal("1,1,1,1," + m.GetBloodNumber(4), f.Store.GetString("LocalData_SavedGameLife"));
        Assert.NotEqual(0, m.GetBloodNumber(4));
        Assert.Equal(100, f.Store.GetInt("LocalData_SavedGameScore_1"));
        Assert.Equal(100, f.Store.GetInt("LocalData_Record_Score_1"));
    }

    [Fact]
    public void Merge_then_blood_and_fall_closes_the_columns_and_refills_the_top()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);
        Drop(m, 12);

        // The slot filled by the merge is reported once; asking again gives -1, so the same blood
        // is not shown twice.
        Assert.Equal(4, m.TakeAddedBlood());
        Assert.Equal(-1, m.TakeAddedBlood());
        Assert.NotEqual(0, m.GetBloodNumber(4));
        // Five cells were emptied, so Down needs five new numbers. Queueing them makes the
        // refilled board predictable.
        f.Random.Ints.Clear();
        foreach (var v in new[] { 5, 4, 3, 2, 1 }) f.Random.Ints.Enqueue(v);
        m.Down();

        var (drops, refills) = Assert.Single(hooks.Drops);
        // column 1 loses rows 2 and 3; column 2 row 1; column 3 rows 2 and 3
        Assert.Equal(new[]
        {
            new sDropData(21, 11),
            new sDropData(12, 7), new sDropData(17, 12), new sDropData(22, 17),
            new sDropData(23, 13),
        }, drops);
        // New blocks come column by column from the left, bottom up within a column. The queued 5,
        // 4, 3, 2, 1 therefore land on cells 16, 21, 22, 18 and 23.
        Assert.Equal(new[] { 16, 21, 22, 18, 23 }, refills);
        Assert.Equal(new[] { 4, 1, 1, 5, 5, 1, 3, 3, 4, 2, 3, 4, 1, 3, 1, 3, 5, 5, 2, 3, 5, 4, 3, 1, 2 }, Cells(m));
        Assert.Equal(string.Join(",", Cells(m)), f.Store.GetString("LocalData_SavedGameMap"));
        Assert.Equal(m.GetBloodString(), f.Store.GetString("LocalData_SavedGameLife"));
    }

    [Fact]
    public void Minus_one_on_a_one_empties_the_cell_and_falls_without_a_merge_check()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);
        SetQuietBoard(m);
        // The -1 takes this 1 down to 0. There is no number left to merge, so Delete goes straight
        // to the fall.
        m.SetBlockNumber(7, 1);
        m.BloodList[0] = -1;
        int above12 = m.GetBlockNumber(12), above17 = m.GetBlockNumber(17), above22 = m.GetBlockNumber(22);
        // One cell was emptied, so one number is needed; it turns up on cell 22, at the top of the
        // column.
        f.Random.Ints.Enqueue(4);

        Drop(m, 7);

        Assert.Empty(hooks.Deletes);
        var (drops, refills) = Assert.Single(hooks.Drops);
        Assert.Equal(new[] { new sDropData(12, 7), new sDropData(17, 12), new sDropData(22, 17) }, drops);
        Assert.Equal(new[] { 22 }, refills);
        Assert.Equal((above12, above17, above22, 4), (m.GetBlockNumber(7), m.GetBlockNumber(12), m.GetBlockNumber(17), m.GetBlockNumber(22)));
        Assert.Equal(0, m.Score);
        Assert.False(m.IsPlaying);
    }

    [Fact]
    public void Additions_never_take_a_block_below_zero()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        m.SetBlockNumber(3, 2);
        // 2 - 5 would be -3, but 0 is the lowest a cell can hold, and 0 means empty.
        m.AddBlockNumber(3, -5);
        Assert.Equal(0, m.GetBlockNumber(3));
        // Row and column form: row 0, column 1 is cell 1, which holds 1 on the guide board.
        m.AddBlockNumber(0, 1, -1);
        Assert.Equal(0, m.GetBlockNumber(1));
    }

    [Fact]
    public void Two_equal_blocks_do_not_merge_but_the_step_is_saved()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);
        SetQuietBoard(m);
        // The +1 makes this 8 a 9 beside the other 9: a group of two, one short of a merge.
        m.SetBlockNumber(12, 8);
        m.SetBlockNumber(13, 9);

        Drop(m, 12);

        Assert.Empty(hooks.Deletes);
        Assert.Empty(hooks.Drops);
        Assert.False(m.IsPlaying);
        Assert.Equal((9, 9), (m.GetBlockNumber(12), m.GetBlockNumber(13)));
        Assert.Equal(string.Join(",", Cells(m)), f.Store.GetString("LocalData_SavedGameMap"));
        // Without a merge no blood is earned, so the used slot leaves a 0 at the end, and the save
        // must show it.
        Assert.Equal("1,1,1,1,0", f.Store.GetString("LocalData_SavedGameLife"));
    }

    // n blocks of v in a snake from cell 0 along row 0 and back along row 1; the drop raises the last cell from v - 1
    [Theory]
    [InlineData(3, 9)]
    [InlineData(4, 7)]
    [InlineData(5, 8)]
    [InlineData(7, 6)]
    public void An_n_merge_scores_and_pays_experience_for_every_removed_block(int n, int v)
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);
        SetQuietBoard(m);
        // Consecutive entries are neighbours on the board, so the first n cells form one connected
        // group for each n used here.
        int[] snake = { 0, 1, 2, 3, 4, 9, 8, 7, 6, 5 };
        for (int i = 0; i < n; i++) m.SetBlockNumber(snake[i], v);
        int target = snake[n - 1];
        // Starts one lower, so the group is only complete once the drop has added its +1.
        m.SetBlockNumber(target, v - 1);
        int exp = TotalExp();

        Drop(m, target);

        var (list, index) = Assert.Single(hooks.Deletes);
        Assert.Equal(target, index);
        // Both sides are sorted because this test is about which cells belong to the group, not
        // the order they were found in.
        Assert.Equal(snake.Take(n).OrderBy(i => i), list.OrderBy(i => i));
        Assert.Equal(target, list[0]);
        Assert.Equal(v + 1, m.GetBlockNumber(target));
        // The target survives as v + 1, so n - 1 blocks count. For n = 3 and v = 9 that is 2 * 9 *
        // 10 = 180 points and 18 experience; for n = 7 and v = 6 it is 360 and 36.
        Assert.Equal((n - 1) * v * 10, m.Score);
        Assert.Equal((n - 1) * v, TotalExp() - exp);
        Assert.Equal(n - 1, AchieveValue(2));
        Assert.Equal(n - 1, TaskValue(100101));
    }

    [Fact]
    public void The_best_score_is_only_raised_when_passed()
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_Record_Score_1", 150);
        using var f = new ModelFixture(store);
        var m = f.NewModel();
        Assert.Equal(150, m.MaxScore);

        m.AddScore(9);
        Assert.Equal((90, 150), (m.Score, m.MaxScore));
        // Brings the score level with the record of 150. Equal is not a new best, so the
        // achievement still reads 0; the next 10 points pass it and set 160.
        m.AddScore(6);
        Assert.Equal((150, 150), (m.Score, m.MaxScore));
        Assert.Equal(0, AchieveValue(5));
        m.AddScore(1);
        Assert.Equal((160, 160), (m.Score, m.MaxScore));
        Assert.Equal(160, AchieveValue(5));
        Assert.Equal(160, store.GetInt("LocalData_Record_Score_1"));
    }

    // a group already on the board: the merge lands on its highest-row member, the rightmost within that row
    [Theory]
    [InlineData(new[] { 6, 7, 12 }, 12)]
    [InlineData(new[] { 11, 12, 13 }, 13)]
    [InlineData(new[] { 10, 11, 15 }, 15)]
    [InlineData(new[] { 2, 7, 12, 17, 16, 21 }, 21)]
    [InlineData(new[] { 20, 21, 22, 23, 24, 19 }, 24)]
    public void A_chain_lands_on_the_highest_rightmost_member(int[] group, int expected)
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);
        SetQuietBoard(m);
        foreach (var i in group) m.SetBlockNumber(i, 8);

        // No block was dropped here, so the model has to choose the landing cell itself. For 10,
        // 11 and 15 that is 15, in row 3; for 11, 12 and 13, which share a row, it is 13.
        m.AutoDelete();

        var (list, target) = Assert.Single(hooks.Deletes);
        Assert.Equal(expected, target);
        // The list starts with the landing cell, just as it does when a drop starts the merge.
        Assert.Equal(expected, list[0]);
        Assert.Equal(group.OrderBy(i => i), list.OrderBy(i => i));
        Assert.Equal(9, m.GetBlockNumber(expected));
        Assert.All(group.Where(i => i != expected), i => Assert.Equal(0, m.GetBlockNumber(i)));
    }

    [Fact]
    public void The_delete_list_follows_left_right_down_up_depth_first()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        SetRows(m,
            "1 2 3 4 5",
            "9 9 9 1 2",
            "9 9 9 9 4",
            "9 9 9 2 9",
            "5 4 3 9 9");
        // from 12: left 11, and on from 11 left 10, down 5, its right 6, 7 … before 12's own right and up
        Assert.Equal(new[] { 12, 11, 10, 5, 6, 7, 15, 16, 17, 13 }, m.GetDeletList(12));
        // The 9s on cells 3, 4 and 9 do not touch the larger group, as cell 8 holds a 2, so equal
        // numbers alone do not make one group.
        Assert.Equal(new[] { 3, 4, 9 }, m.GetDeletList(3));
        // A block without equal neighbours still gets a list, holding just itself; an empty one is
        // not to be expected here.
        Assert.Equal(new[] { 21 }, m.GetDeletList(21));
    }

    [Fact]
    public void A_chain_with_nothing_to_merge_does_nothing_without_a_heart()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);
        SetQuietBoard(m);
        var before = Cells(m);
        // The search finds no group and then turns to the heart, but none is waiting, so the board
        // must stay as it was.
        m.AutoDelete();
        Assert.Empty(hooks.Deletes);
        Assert.Empty(hooks.HeartsUsed);
        Assert.Equal(before, Cells(m));
    }

    [Fact]
    public void A_new_best_number_above_five_is_announced_once_ever()
    {
        // The store and the list of announced numbers are shared by both fixtures, so the second
        // part shows what a restarted game remembers.
        var store = new MemoryStore();
        var seen = new List<int>();
        using (var f = new ModelFixture(store))
        {
            var m = f.NewModel();
            m.DoCompMaxNumber += seen.Add;
            SetQuietBoard(m);

            // reaching 5 is a new best but not above five
            foreach (var i in new[] { 0, 1, 2 }) m.SetBlockNumber(i, 4);
            // Merges directly, without a drop: this overload takes the group and the cell it lands
            // on. The 4s become a 5, which raises the best number but is not announced.
            m.Delete(m.GetDeletList(2), 2);
            Assert.Empty(seen);
            Assert.Equal(5, AchieveValue(3));

            foreach (var i in new[] { 20, 21, 22 }) m.SetBlockNumber(i, 5);
            m.Delete(m.GetDeletList(22), 22);
            Assert.Equal(new[] { 6 }, seen);
            Assert.Equal(6, AchieveValue(3));
            Assert.Equal(6, TaskValue(100103));

            foreach (var i in new[] { 10, 11, 12 }) m.SetBlockNumber(i, 5);
            // A second 6 equals the best number so far and stays silent.
            m.Delete(m.GetDeletList(12), 12);
            Assert.Equal(new[] { 6 }, seen);
        }

        // a later process remembers it too; only a higher number is news
        using (var f = new ModelFixture(store))
        {
            var m = f.NewModel();
            m.DoCompMaxNumber += seen.Add;
            SetQuietBoard(m);
            foreach (var i in new[] { 0, 1, 2 }) m.SetBlockNumber(i, 5);
            // The best number of 6 comes from the store, so making a 6 again is no news, while the
            // 7 made next is.
            m.Delete(m.GetDeletList(2), 2);
            foreach (var i in new[] { 20, 21, 22 }) m.SetBlockNumber(i, 6);
            m.Delete(m.GetDeletList(22), 22);
            Assert.Equal(new[] { 6, 7 }, seen);
        }
    }

    [Fact]
    public void Daily_best_number_is_only_raised()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        SetQuietBoard(m);
        foreach (var i in new[] { 0, 1, 2 }) m.SetBlockNumber(i, 7);
        m.Delete(m.GetDeletList(2), 2);
        // The second merge makes a 7, below the 8 made before, so the daily task and the
        // achievement both have to stay at 8.
        foreach (var i in new[] { 20, 21, 22 }) m.SetBlockNumber(i, 6);
        m.Delete(m.GetDeletList(22), 22);
        Assert.Equal(8, TaskValue(100103));
        Assert.Equal(8, AchieveValue(3));
    }

    // ---- hearts ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(new[] { 7, 2, 13, 2 }, 7)]          // ties keep the earlier cell
    [InlineData(new[] { 1, 2, 3, 1 }, 3)]           // a 1 ends the scan at once
    [InlineData(new[] { 20, 1, 9, 1 }, 9)]          // bottom row first
    [InlineData(new[] { 24, 3 }, 24)]
    [InlineData(new int[0], 0)]                     // all equal: cell 0
    public void The_heart_targets_the_first_smallest_block(int[] cellsAndNumbers, int expected)
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        // Starts with 5 everywhere, so the smallest block is decided by the pairs laid over it, or
        // by the tie rule when there are none.
        for (int i = 0; i < 25; i++) m.SetBlockNumber(i, 5);
        // The array alternates cell and number: 7, 2, 13, 2 puts a 2 on cell 7 and another on cell
        // 13.
        for (int k = 0; k < cellsAndNumbers.Length; k += 2) m.SetBlockNumber(cellsAndNumbers[k], cellsAndNumbers[k + 1]);
        Assert.Equal(expected, m.GetMinNumberBlockIndex());
    }

    [Fact]
    public void A_heart_is_left_on_a_merge_at_three_percent_and_only_one_waits()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);

        // Just above the limit, so no heart. The next draw shows that the limit of 0.03 itself
        // still counts.
        f.Random.Floats.Enqueue(0.031f);
        m.RandomHeart(7);
        Assert.Equal((-1, 0), (m.HeartIndex, hooks.HeartsPlaced));

        f.Random.Floats.Enqueue(0.03f);
        m.RandomHeart(7);
        Assert.Equal((7, 1), (m.HeartIndex, hooks.HeartsPlaced));

        // This draw would be enough for a heart, but one is already waiting on cell 7 and must not
        // be moved or announced again.
        f.Random.Floats.Enqueue(0f);
        m.RandomHeart(9);
        Assert.Equal((7, 1), (m.HeartIndex, hooks.HeartsPlaced));

        // a merge draws for its own target cell
        var n = f.NewModel();
        var h2 = new Hooks(n);
        SetQuietBoard(n);
        foreach (var i in new[] { 0, 1, 2 }) n.SetBlockNumber(i, 8);
        f.Random.Floats.Enqueue(0f);
        // The group of 8s lands on cell 2, so that is where its heart must be.
        n.Delete(n.GetDeletList(2), 2);
        Assert.Equal((2, 1), (n.HeartIndex, h2.HeartsPlaced));
    }

    [Fact]
    public void A_pending_heart_is_used_only_when_no_group_is_left()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        var hooks = new Hooks(m);
        SetQuietBoard(m);
        foreach (var i in new[] { 20, 21, 22 }) m.SetBlockNumber(i, 8);
        // Set by hand on cell 4. Only its being there matters: the +1 goes to the smallest block
        // and not to this cell.
        m.HeartIndex = 4;

        m.AutoDelete();
        Assert.Single(hooks.Deletes);
        Assert.Empty(hooks.HeartsUsed);

        m.Down();
        // The fall brought in new numbers that might form a group, so the quiet board is laid
        // again to make sure the next search finds none.
        SetQuietBoard(m);
        m.AutoDelete();
        // the quiet board's first 1 is cell 0
        Assert.Equal(new[] { 0 }, hooks.HeartsUsed);
        Assert.Equal(2, m.GetBlockNumber(0));
        Assert.Equal(4, m.HeartIndex); // the board clears it after its animation
        // HeartIndex is still 4, yet the save has no tail. The heart is left out as soon as its +1
        // is on the board, or a restart now would give it twice.
        Assert.Equal(string.Join(",", Cells(m)), f.Store.GetString("LocalData_SavedGameMap"));

        m.HeartIndex = -1;
        // With no heart waiting, UseHeart does nothing and the record stays at one.
        m.UseHeart();
        Assert.Single(hooks.HeartsUsed);
    }

    // ---- props -----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5, 10, 15, 20 })]
    [InlineData(4, new[] { 0, 1, 2, 3, 4, 9, 14, 19, 24 })]
    [InlineData(20, new[] { 20, 21, 22, 23, 24, 0, 5, 10, 15 })]
    [InlineData(24, new[] { 20, 21, 22, 23, 24, 4, 9, 14, 19 })]
    [InlineData(12, new[] { 10, 11, 12, 13, 14, 2, 7, 17, 22 })]
    public void The_hammer_takes_the_row_then_the_column(int clicked, int[] expected)
    {
        using var f = new ModelFixture();
        GM.Instance.AddDiamond(3, false);
        var m = f.NewModel();
        SetQuietBoard(m);
        // Prop 2 clears the clicked block's row and column for 1 diamond, so 2 of the 3 remain.
        m.CurPropId = 2;

        var list = m.GetPropEffectBlockList(clicked);

        // The row comes first, left to right, then the column from the bottom without the clicked
        // cell, which is already listed: 5 + 4 = 9 cells.
        Assert.Equal(expected, list);
        Assert.All(list, i => Assert.Equal(0, m.GetBlockNumber(i)));
        Assert.Equal(25 - 9, Cells(m).Count(v => v != 0));
        Assert.Equal(2, GM.Instance.Diamond);
    }

    [Fact]
    public void The_star_takes_every_block_with_the_clicked_number()
    {
        using var f = new ModelFixture();
        GM.Instance.AddDiamond(2, false);
        var m = f.NewModel();
        SetQuietBoard(m);
        int number = m.GetBlockNumber(13);
        // Worked out before the prop is used, because afterwards these cells hold 0.
        var expected = Enumerable.Range(0, 25).Where(i => m.GetBlockNumber(i) == number).ToArray();
        m.CurPropId = 3;

        var list = m.GetPropEffectBlockList(13);

        Assert.Equal(expected, list);
        // Each row of the quiet board holds 1 to 5 once, so each number appears five times.
        Assert.Equal(5, list.Count);
        Assert.DoesNotContain(number, Cells(m));
        Assert.Equal(0, GM.Instance.Diamond); // exactly the price is enough
    }

    [Fact]
    public void Props_charge_their_price_count_once_and_save_but_score_nothing()
    {
        using var f = new ModelFixture();
        GM.Instance.AddDiamond(5, false);
        var spent = new List<int>();
        GlobalEventHandle.ConsumeDiamondHandle += spent.Add;
        var m = f.NewModel();
        var hooks = new Hooks(m);
        SetQuietBoard(m);

        // Prop 1 takes the clicked block alone and costs nothing, but it still counts as a use and
        // is reported as a spending of 0.
        m.CurPropId = 1;
        Assert.Equal(new[] { 7 }, m.GetPropEffectBlockList(7));
        Assert.Equal(0, m.GetBlockNumber(7));
        Assert.Equal(string.Join(",", Cells(m)), f.Store.GetString("LocalData_SavedGameMap"));
        m.CurPropId = 2;
        m.GetPropEffectBlockList(0);
        m.CurPropId = 3;
        m.GetPropEffectBlockList(24);

        Assert.Equal(new[] { 0, 1, 2 }, spent);
        // The three props cost 0 + 1 + 2 = 3 of the 5 diamonds.
        Assert.Equal(2, GM.Instance.Diamond);
        Assert.Equal(2, f.Store.GetInt("LocalData_Diamond"));
        Assert.Equal(3, AchieveValue(4));
        Assert.Equal(0, m.Score);
        Assert.Equal(0, TotalExp());
        // A prop only empties cells. Neither hook fires, so the fall has to be started by the
        // caller.
        Assert.Empty(hooks.Deletes);
        Assert.Empty(hooks.Drops);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    public void A_prop_that_cannot_be_paid_or_is_unknown_changes_nothing(int prop, int diamonds)
    {
        using var f = new ModelFixture();
        GM.Instance.AddDiamond(diamonds, false);
        var m = f.NewModel();
        SetQuietBoard(m);
        var before = Cells(m);
        // Covers prop 3 with 1 diamond when it costs 2, no armed prop (0), and a number that is no
        // prop (4).
        m.CurPropId = prop;

        // The refusal shows as an empty list, and it has to come before anything is cleared,
        // charged or counted.
        Assert.Empty(m.GetPropEffectBlockList(12));
        Assert.Equal(before, Cells(m));
        Assert.Equal(diamonds, GM.Instance.Diamond);
        Assert.Equal(0, AchieveValue(4));
    }
}
