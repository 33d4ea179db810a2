/*
 * Checks the merge grid's model without a board on screen: how a game is created, saved, read
 * back, refilled with blood and revived, and then how a long game holds together. A test builds a
 * ModelFixture first, because the model reads the profile and the store when it is constructed,
 * and puts any earlier save into the store before that. Passing one MemoryStore to two fixtures in
 * turn stands for closing and reopening the game. The last class replaces the board's animations
 * with a small driver that calls the model's next step as soon as a hook has fired.
 */
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using static Quillet.Tests.MergeGrid.ModelFixture;

namespace Quillet.Tests.MergeGrid;

public class ModelGameTests
{
    /// <summary>
    /// Cells are listed in index order, row 0 (the bottom row) first, and index = 5 * row + column.
    /// The 1 in the centre, cell 12, has 2s on cells 7, 11 and 13, so a +1 there starts a merge.
    /// </summary>
    private const string GuideMapString = "4,1,1,5,5,1,3,2,4,2,3,2,1,2,1,3,2,1,2,3,5,4,5,3,2";

    /// <summary>
    /// Asks for the group around each cell; a group merges from three blocks on, so a count above 2
    /// means the board would merge without a move.
    /// </summary>
    private static bool HasGroupOfThree(M001 m) => Enumerable.Range(0, 25).Any(i => m.GetDeletList(i).Count > 2);

    // ---- creation and new games ------------------------------------------------------------------------

    [Fact]
    public void First_creation_builds_the_guide_board_with_five_plus_ones_and_saves_it()
    {
        // An empty store has neither a save nor a finished guide, which is what leads to the guide
        // board.
        using var f = new ModelFixture();
        var m = f.NewModel();

        Assert.Same(m, M001.GetInstance());
        Assert.False(m.IsFinishGuide);
        Assert.Equal(GuideMapString, m.GetMapString());
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, m.BloodList);
        Assert.Equal((0, -1, 10, 0, false), (m.Score, m.HeartIndex, m.ReviveCost, m.CurPropId, m.IsPlaying));
        Assert.Equal(GuideMapString, f.Store.GetString("LocalData_SavedGameMap"));
        Assert.Equal("1,1,1,1,1", f.Store.GetString("LocalData_SavedGameLife"));
        Assert.Equal(1, GM.Instance.GameId);
        Assert.Equal(1, f.Store.GetInt("LocalData_SavedGameId"));
        // the model saves no position for this game
        Assert.False(f.Store.HasKey("LocalData_SavedGamePosX"));
        Assert.False(f.Store.HasKey("LocalData_SavedGamePosY"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_random_board_never_starts_with_a_group_of_three(int seed)
    {
        using var f = new ModelFixture(seed: seed).GuideDone();
        var m = f.NewModel();
        Assert.True(m.IsFinishGuide);
        // Checks the board made by the constructor first and then those made by StartNewGame,
        // since both have to keep groups apart.
        for (int game = 0; game < 40; game++)
        {
            Assert.All(Cells(m), v => Assert.InRange(v, 1, 5));
            Assert.False(HasGroupOfThree(m), m.GetMapString());
            m.StartNewGame();
        }
    }

    [Fact]
    public void A_random_board_is_still_sound_from_a_source_stuck_on_one_value()
    {
        using var f = new ModelFixture().GuideDone();
        // Drawing again cannot help here: the source gives the range's minimum each time. A board
        // filled straight from it would be one single group, so the model has to break groups up
        // without relying on luck.
        f.Random.Stuck = true;
        var m = f.NewModel();
        Assert.All(Cells(m), v => Assert.InRange(v, 1, 5));
        Assert.False(HasGroupOfThree(m));
    }

    [Fact]
    public void StartNewGame_resets_the_game_and_announces_it()
    {
        using var f = new ModelFixture().GuideDone();
        var m = f.NewModel();
        int refreshed = 0;
        m.DoRefreshHandle += () => refreshed++;
        // The fields are moved off their starting values first, so that the checks below can only
        // pass if StartNewGame sets them itself.
        m.Score = 340;
        m.HeartIndex = 6;
        m.ReviveCost = 40;
        m.BloodList[0] = -2;
        // Written behind the model's back: a MaxScore of 900 afterwards shows that a new game
        // reads the record from the store again.
        f.Store.SetInt("LocalData_Record_Score_1", 900);
        // Clears the saved game id, so the later check for 1 proves that StartNewGame claims the
        // save for this game.
        GM.Instance.SetSavedGameID(0);

        m.StartNewGame();

        Assert.Equal(1, refreshed);
        Assert.Equal((0, 900, -1, 10), (m.Score, m.MaxScore, m.HeartIndex, m.ReviveCost));
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, m.BloodList);
        Assert.False(HasGroupOfThree(m));
        Assert.Equal(1, GM.Instance.GameId);
        Assert.Equal(m.GetMapString(), f.Store.GetString("LocalData_SavedGameMap"));
        Assert.Equal(0, f.Store.GetInt("LocalData_SavedGameScore_1"));
    }

    // ---- saving and resuming ---------------------------------------------------------------------------

    [Fact]
    public void A_game_closed_mid_play_resumes_board_blood_and_score_exactly()
    {
        // Outlives both fixtures and is the one thing the second game gets from the first.
        var store = new MemoryStore();
        string map;
        using (var f = new ModelFixture(store).GuideDone())
        {
            var m = f.NewModel();
            SetQuietBoard(m);
            // A two-digit number in the last cell shows that the fields are split at the commas
            // and not read by position.
            m.SetBlockNumber(24, 31);
            m.BloodList[0] = -1; m.BloodList[1] = 1; m.BloodList[2] = -1; m.BloodList[3] = 0; m.BloodList[4] = 0;
            m.Score = 1230;
            m.HeartIndex = 3;
            m.CurPropId = 2;
            m.ReviveCost = 20;
            m.SaveGame();
            map = m.GetMapString();
            Assert.Equal("1,2,3,4,5,3,4,5,1,2,5,1,2,3,4,2,3,4,5,1,4,5,1,2,31", map);
            // The tail holds pending drop -1, revive price 20 and heart cell 3. The armed prop, 2,
            // is not in it, which is why it comes back as 0.
            Assert.Equal(map + ",-1,20,3", store.GetString("LocalData_SavedGameMap"));
            Assert.Equal("-1,1,-1,0,0", store.GetString("LocalData_SavedGameLife"));
            Assert.Equal(1230, store.GetInt("LocalData_SavedGameScore_1"));
        }

        using (var f = new ModelFixture(store).GuideDone())
        {
            var m = f.NewModel();
            Assert.Equal(map, m.GetMapString());
            Assert.Equal(new[] { -1, 1, -1, 0, 0 }, m.BloodList);
            Assert.Equal(1230, m.Score);
            // the heart waiting to be used and the revive price belong to the game; an armed prop starts fresh
            Assert.Equal((3, 0, 20), (m.HeartIndex, m.CurPropId, m.ReviveCost));
            // GetBlood hands out slot 0, so the first value to be played after resuming is the
            // saved -1.
            Assert.Equal(-1, m.GetBlood());
        }
    }

    [Fact]
    public void A_hand_written_save_is_read_field_by_field_in_index_order()
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_SavedGameId", 1);
        // The cells hold 1 to 25, all different, so a swap of rows and columns would show: row 1,
        // column 0 is index 5 and must hold 6. The guide is not finished in this store, yet the
        // save wins over the guide board.
        store.SetString("LocalData_SavedGameMap", string.Join(",", Enumerable.Range(1, 25)) + ",-1,40,7");
        store.SetString("LocalData_SavedGameLife", "-1,-1,1,0,0");
        store.SetInt("LocalData_SavedGameScore_1", 70);
        using var f = new ModelFixture(store);
        var m = f.NewModel();
        Assert.Equal(Enumerable.Range(1, 25), Cells(m));
        Assert.Equal((1, 5, 6, 25), (m.GetBlockNumber(0, 0), m.GetBlockNumber(0, 4), m.GetBlockNumber(1, 0), m.GetBlockNumber(4, 4)));
        Assert.Equal(new[] { -1, -1, 1, 0, 0 }, m.BloodList);
        Assert.Equal(70, m.Score);
        Assert.Equal((-1, 40, 7), (m.PendingDrop, m.ReviveCost, m.HeartIndex));
    }

    /// <summary>
    /// Each row pairs one bad string with one that has the right count of plain numbers. The cases
    /// cover a wrong count, fields that do not parse (a trailing comma leaves an empty one,
    /// 99999999999 does not fit an int) and numbers outside the game's range. One bad field is
    /// enough to drop the whole save.
    /// </summary>
    public static TheoryData<string, string> BadSaves => new()
    {
        { "1,2,3", "1,1,1,1,1" },                                               // too few cells
        { "", "1,1,1,1,1" },
        { string.Join(",", Enumerable.Repeat("2", 24)) + ",x", "1,1,1,1,1" },   // a field that is no number
        { string.Join(",", Enumerable.Repeat("2", 24)) + ",2.5", "1,1,1,1,1" },
        { string.Join(",", Enumerable.Repeat("2", 24)) + ",", "1,1,1,1,1" },
        { string.Join(",", Enumerable.Repeat("2", 24)) + ",-4", "1,1,1,1,1" },  // blocks are never negative
        { string.Join(",", Enumerable.Repeat("2", 25)), "1,1" },                 // too few slots
        { string.Join(",", Enumerable.Repeat("2", 25)), "1,+,1,1,1" },
        { string.Join(",", Enumerable.Repeat("2", 25)), "" },
        { string.Join(",", Enumerable.Repeat("2", 25)), "99999999999,1,1,1,1" },
        // values this game cannot produce: blocks past the highest number, blood outside the life table
        { string.Join(",", Enumerable.Repeat("2", 24)) + ",512", "1,1,1,1,1" },
        { string.Join(",", Enumerable.Repeat("2", 24)) + ",1310724", "1,1,1,1,1" },
        { string.Join(",", Enumerable.Repeat("2", 24)) + ",100", "1,1,1,1,1" },
        { string.Join(",", Enumerable.Repeat("2", 25)), "19679,1,1,1,1" },
        { string.Join(",", Enumerable.Repeat("2", 25)), "1,-1,2,0,0" },        // the test table spans -1 and 1
    };

    [Fact]
    public void The_highest_block_a_save_may_hold_is_the_highest_a_block_can_reach()
    {
        // The top value itself must be accepted; BadSaves holds the numbers beyond it.
        var store = new MemoryStore();
        store.SetInt("LocalData_SavedGameId", 1);
        store.SetString("LocalData_SavedGameMap", string.Join(",", Enumerable.Range(1, 24)) + "," + MergeGridRules.MaxBlockNumber);
        store.SetString("LocalData_SavedGameLife", "-1,1,0,0,0");
        using var f = new ModelFixture(store);
        var m = f.NewModel();
        Assert.Equal(MergeGridRules.MaxBlockNumber, m.GetBlockNumber(24));
        // and additions stop there, so the board never holds what it could not save
        m.AddBlockNumber(24, 3);
        Assert.Equal(MergeGridRules.MaxBlockNumber, m.GetBlockNumber(24));
        // The plain sum would overflow an int and turn negative, so the limit has to hold for huge
        // additions as well as for small ones.
        m.AddBlockNumber(24, int.MaxValue);
        Assert.Equal(MergeGridRules.MaxBlockNumber, m.GetBlockNumber(24));
    }

    [Fact]
    public void The_score_saturates_instead_of_wrapping_to_a_negative()
    {
        using var f = new ModelFixture().GuideDone();
        var m = f.NewModel();
        // AddScore gives ten points per unit, so 2 adds 20 where 15 are left and the score stops
        // at int.MaxValue. In the second call the multiplication by ten alone would overflow.
        m.Score = int.MaxValue - 15;
        m.AddScore(2);
        Assert.Equal(int.MaxValue, m.Score);
        m.AddScore(int.MaxValue);
        Assert.Equal(int.MaxValue, m.Score);
        Assert.Equal(int.MaxValue, m.MaxScore);
    }

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void An_unreadable_save_starts_a_new_game_instead(string map, string life)
    {
        var store = new MemoryStore();
        // With id 1 the save counts as this game's, so it is turned down for its contents and not
        // for its owner.
        store.SetInt("LocalData_SavedGameId", 1);
        store.SetString("LocalData_SavedGameMap", map);
        store.SetString("LocalData_SavedGameLife", life);
        store.SetInt("LocalData_SavedGameScore_1", 440);
        using var f = new ModelFixture(store);

        var m = f.NewModel();

        Assert.Equal(GuideMapString, m.GetMapString());
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, m.BloodList);
        // The stored 440 belongs to the rejected board. It must go along with it, in the model and
        // in the store, or the new game would start with points.
        Assert.Equal(0, m.Score);
        Assert.Equal(GuideMapString, store.GetString("LocalData_SavedGameMap"));
        Assert.Equal("1,1,1,1,1", store.GetString("LocalData_SavedGameLife"));
        Assert.Equal(0, store.GetInt("LocalData_SavedGameScore_1"));
        Assert.Equal(1, GM.Instance.GameId);
    }

    [Fact]
    public void Another_games_save_is_not_read_as_this_board()
    {
        var store = new MemoryStore();
        // The id decides before the contents do: 2 is not this game's, so the model starts its own
        // board and takes the id over.
        store.SetInt("LocalData_SavedGameId", 2);
        store.SetString("LocalData_SavedGameMap", string.Join(",", Enumerable.Repeat("8", 35)));
        store.SetString("LocalData_SavedGameLife", "0,0,4,0,0");
        using var f = new ModelFixture(store);
        var m = f.NewModel();
        Assert.Equal(GuideMapString, m.GetMapString());
        Assert.Equal(1, GM.Instance.GameId);
    }

    [Fact]
    public void A_save_taken_between_a_removal_and_its_fall_comes_back_without_holes()
    {
        var store = new MemoryStore();
        store.SetInt("LocalData_SavedGameId", 1);
        // cells 1 and 6 empty (column 1), slots with a gap
        store.SetString("LocalData_SavedGameMap", "1,0,3,4,5,3,0,5,1,2,5,1,2,3,4,2,3,4,5,1,4,5,1,2,3");
        store.SetString("LocalData_SavedGameLife", "0,1,0,-1,0");
        // Reading the save closes the gaps: cells 11, 16 and 21 move to 1, 6 and 11, the free
        // cells on top are refilled, and the blood values 1 and -1 move to the front in their
        // order.
        using var f = new ModelFixture(store);
        var m = f.NewModel();
        Assert.DoesNotContain(0, Cells(m));
        // column 1 fell by two: rows 2..4 now at rows 0..2
        Assert.Equal((1, 3, 5), (m.GetBlockNumber(1), m.GetBlockNumber(6), m.GetBlockNumber(11)));
        Assert.Equal(new[] { 1, -1, 0, 0, 0 }, m.BloodList);
        // The repaired board is written back at once, so the store does not keep the one with
        // holes.
        Assert.Equal(m.GetMapString(), store.GetString("LocalData_SavedGameMap"));
    }

    // ---- blood slots -----------------------------------------------------------------------------------

    [Fact]
    public void Blood_slots_take_from_the_front_and_fill_the_first_gap()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        // InitBlood empties the slots, so the two values set next are the only ones.
        m.InitBlood();
        m.BloodList[0] = 3; m.BloodList[1] = -1;

        // GetBlood returns slot 0 and moves the rest one place forward, with a 0 coming in at the
        // end.
        Assert.Equal(3, m.GetBlood());
        Assert.Equal(new[] { -1, 0, 0, 0, 0 }, m.BloodList);
        f.Random.Ints.Enqueue(70); // the -1 row of the table
        // AddBlood returns the index it filled, here 1, the first slot holding 0.
        Assert.Equal(1, m.AddBlood());
        Assert.Equal(new[] { -1, -1, 0, 0, 0 }, m.BloodList);
        // An index outside 0 to 4 reads as 0, the same as an empty slot.
        Assert.Equal((0, 0), (m.GetBloodNumber(-1), m.GetBloodNumber(5)));
        Assert.Equal(-1, m.GetBloodNumber(1));
        Assert.False(m.IsGameOver());

        m.GetBlood(); m.GetBlood();
        Assert.True(m.IsGameOver());
        // Taking from empty slots gives 0 and changes nothing.
        Assert.Equal(0, m.GetBlood());
        Assert.Equal(new int[5], m.BloodList);

        m.FillBlood(true);
        // With the five slots full there is no room, which AddBlood reports as -1 without drawing
        // over a value.
        Assert.Equal(-1, m.AddBlood());
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, m.BloodList);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(60, 1)]
    [InlineData(61, -1)]
    [InlineData(100, -1)]
    public void A_blood_draw_walks_the_running_totals(int r, int expected)
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        // Building the model may have drawn numbers already; clearing the record leaves only the
        // call under test for Assert.Single.
        f.Random.RangeCalls.Clear();
        // The table gives +1 a share of 60 and -1 a share of 40, so the running totals are 60 and
        // 100. A draw takes the first row whose total it does not exceed: 60 is still +1, 61 is
        // -1. The range's upper end is exclusive, hence 101.
        f.Random.Ints.Enqueue(r);
        Assert.Equal(expected, m.RandomBlood());
        Assert.Equal((1, 101), Assert.Single(f.Random.RangeCalls));
    }

    [Fact]
    public void Zero_draws_are_drawn_again_and_a_table_without_values_still_gives_one()
    {
        using (var f = new ModelFixture(edit: t => t["Life"] =
                   "[{\"ID\":1,\"Number\":0,\"Percent\":50},{\"ID\":2,\"Number\":-2,\"Percent\":25},{\"ID\":3,\"Number\":3,\"Percent\":25}]"))
        {
            var m = f.NewModel();
            // The totals are 50, 75 and 100. Draws 10 and 50 both land on the 0 row and are drawn
            // again, 60 lands on -2; the empty queue proves that three draws were used.
            foreach (var r in new[] { 10, 50, 60 }) f.Random.Ints.Enqueue(r);
            Assert.Equal(-2, m.GetNewBloodNumber());
            Assert.Empty(f.Random.Ints);

            m.FillBlood(false);
            Assert.DoesNotContain(0, m.BloodList);
            Assert.All(m.BloodList, v => Assert.Contains(v, new[] { -2, 3 }));
            Assert.Equal(string.Join(",", m.BloodList), f.Store.GetString("LocalData_SavedGameLife"));
        }
        using (var f = new ModelFixture(edit: t => t["Life"] = "[]"))
        {
            var m = f.NewModel();
            Assert.Equal(1, m.RandomBlood());
            Assert.Equal(1, m.GetNewBloodNumber());
        }
        // The only row is 0, so drawing again can never find a value. The search has to end by
        // itself and fall back to 1.
        using (var f = new ModelFixture(edit: t => t["Life"] = "[{\"ID\":1,\"Number\":0,\"Percent\":5}]"))
        {
            var m = f.NewModel();
            Assert.Equal(1, m.GetNewBloodNumber());
        }
    }

    // ---- game over and revive -------------------------------------------------------------------------

    [Fact]
    public void Paid_revives_cost_10_20_40_then_stay_at_40_and_a_video_revive_is_free()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        int filled = 0;
        m.DoFillLife += () => filled++;
        var prices = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            while (!m.IsGameOver()) m.GetBlood();
            GM.Instance.SetSavedGameID(0);
            // The price is noted before paying, because a paid revive raises it for the next time.
            prices.Add(m.ReviveCost);
            m.Revive(paid: true);
            Assert.Equal(1, GM.Instance.GameId);
            Assert.DoesNotContain(0, m.BloodList);
        }
        Assert.Equal(new[] { 10, 20, 40, 40 }, prices);
        m.Revive(paid: false);
        Assert.Equal(40, m.ReviveCost);
        // Four paid revives and one free one: both kinds announce the refill.
        Assert.Equal(5, filled);

        m.StartNewGame();
        Assert.Equal(10, m.ReviveCost);
        // A second model on the same store reads the new game's save, so the first price must hold
        // there too.
        Assert.Equal(10, f.NewModel().ReviveCost);
    }

    [Fact]
    public void The_highest_number_is_at_least_one()
    {
        using var f = new ModelFixture();
        var m = f.NewModel();
        m.InitMap();
        // After InitMap no cell is above 1, and 1 is the least this method reports.
        Assert.Equal(1, m.GetMaxNumberInMap());
        m.SetBlockNumber(17, 12);
        Assert.Equal(12, m.GetMaxNumberInMap());
    }
}

/// <summary>
/// Plays whole games through the hooks and checks after each turn that board, slots, score and
/// store agree.
/// </summary>
public class ModelPlayTests
{
    // Drives the model the way the board does: each hook's animation "ends" at once and the next step is called.
    private sealed class Driver
    {
        /// <summary>
        /// The hooks only raise flags, and Drop reads them after the model's call has returned.
        /// Calling the next step inside a hook would re-enter the model before it had finished the
        /// current one.
        /// </summary>
        private readonly M001 _m;
        private bool _merged, _fell, _heart;
        public int Merges, Hearts, Falls;

        public Driver(M001 m)
        {
            _m = m;
            m.DoDeleteHandle += (_, _) => { _merged = true; Merges++; };
            m.DoDropHandle += (_, _) => { _fell = true; Falls++; };
            m.OnUseHeartHandle += _ => { _heart = true; Hearts++; };
        }

        /// <summary>
        /// Plays one turn to its end. A merge is followed by taking the earned blood and letting
        /// the columns fall, a fall by looking for new groups, and a used heart by the same search,
        /// since its +1 may have made a group. The turn is over when a step fires none of the three
        /// hooks.
        /// </summary>
        public void Drop(int index)
        {
            Assert.True(_m.TakeDrop(index));
            _m.Delete(index);
            while (true)
            {
                if (_merged) { _merged = false; _m.TakeAddedBlood(); _m.Down(); continue; }
                if (_fell) { _fell = false; _m.IsPlaying = false; _m.AutoDelete(); continue; }
                // The heart must be cleared before AutoDelete: while HeartIndex is set, a search
                // that finds no group uses the heart again, and the loop would not end.
                if (_heart) { _heart = false; _m.HeartIndex = -1; _m.AutoDelete(); continue; }
                break;
            }
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void A_long_seeded_game_on_the_shipped_tables_keeps_board_blood_and_save_consistent(int seed)
    {
        using var f = new ModelFixture(seed: seed, shippedData: true).GuideDone();
        f.Random.DefaultFloat = null; // real heart draws
        var m = f.NewModel();
        var d = new Driver(m);
        // A picker of its own keeps the choice of cells from using up the model's draws.
        var pick = new System.Random(seed);
        int lastScore = 0, revives = 0;

        for (int turn = 0; turn < 400; turn++)
        {
            if (m.IsGameOver())
            {
                // A free revive leaves the price at 10, so no price has to go into the save's
                // tail.
                m.Revive(paid: false);
                revives++;
            }
            d.Drop(pick.Next(25));

            Assert.All(Enumerable.Range(0, 25), i => Assert.True(m.GetBlockNumber(i) > 0, $"turn {turn}: cell {i} empty"));
            Assert.All(Enumerable.Range(0, 25), i => Assert.True(m.GetDeletList(i).Count < 3, $"turn {turn}: group left at {i}"));
            // Filled slots must stand together at the front, as GetBlood takes from slot 0 and 0
            // means empty.
            int filled = m.BloodList.TakeWhile(v => v != 0).Count();
            Assert.All(m.BloodList.Skip(filled), v => Assert.Equal(0, v));
            // Plain equality works because nothing is left for a tail between turns: the heart has
            // been used and the price is still the first one.
            Assert.Equal(m.GetMapString(), f.Store.GetString("LocalData_SavedGameMap"));
            Assert.Equal(m.GetBloodString(), f.Store.GetString("LocalData_SavedGameLife"));
            Assert.Equal(m.Score, f.Store.GetInt("LocalData_SavedGameScore_1"));
            Assert.True(m.Score >= lastScore);
            Assert.True(m.MaxScore >= m.Score);
            lastScore = m.Score;
            Assert.Equal(-1, m.HeartIndex);
        }
        // Guards against an empty success: with hardly a merge or no revive, the checks above
        // would have shown little.
        Assert.True(d.Merges > 20, $"only {d.Merges} merges");
        Assert.True(revives > 0);
        Assert.Equal(m.MaxScore, f.Store.GetInt("LocalData_Record_Score_1"));
    }
}
