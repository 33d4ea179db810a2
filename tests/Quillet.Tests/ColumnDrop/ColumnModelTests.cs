/*
 * Drives the column game's model on a headless host and checks what merging, saving, resuming and
 * restarting leave in the model, the profile counters, the store and the board. Each test builds
 * its own ColumnHost, which seeds the store before the game starts, then either calls AddBlock and
 * Delete directly or taps a launcher and lets the chain settle. Boards are written top row first,
 * and a cell's index is row × 5 + column, so the top row 6 fills cells 30 to 34.
 */
using Quillet.Games.ColumnDrop;
using Quillet.Tests.MergeGrid;

namespace Quillet.Tests.ColumnDrop;

public class ColumnModelTests
{
    /// <summary>
    /// Holds a single block in row 6, column 0, which is cell 30. The array is shared, so a test
    /// that needs another number must clone it first.
    /// </summary>
    private static readonly string[] TopPair =
    {
        "2 . . . .",
        ". . . . .",
        ". . . . .",
        ". . . . .",
        ". . . . .",
        ". . . . .",
        ". . . . .",
    };

    /// <summary>
    /// In the second case the shot 4 lands in row 6, column 0, beside the 4 at column 1, which has
    /// another 4 below it. Each removed block doubles the one that stays: 4 to 8 to 16.
    /// </summary>
    [Theory]
    // 2 beside a 2: one removed 2 scores 10 and gives 2 experience, a 4 stays
    [InlineData(new[] { "2 . . . .", ".", ".", ".", ".", ".", "." }, 2, 1, 4, 10, 2, 1)]
    // three 4s (an L): two removed 4s score 2 × 20, give 2 × 4, a 16 stays
    [InlineData(new[] { ". 4 . . .", ". 4 . . .", ".", ".", ".", ".", "." }, 4, 0, 16, 40, 8, 2)]
    public void A_merge_scores_ten_and_gives_two_experience_per_doubling_of_each_removed_block(
        string[] rows, int current, int col, int made, int score, int exp, int removed)
    {
        // The lone dots in the test data stand for whole empty rows and are widened to five cells
        // here.
        using var h = new ColumnHost(rows.Select(r => r == "." ? ". . . . ." : r).ToArray(), current);
        int exp0 = ModelFixture.TotalExp();
        // AddBlock puts the current number into the column and returns its landing row; Delete
        // then merges the connected equals into that cell, without the board's animated chain.
        int row = h.Model.AddBlock(col);
        int cell = M002.GetIndex(row, col);
        h.Model.Delete(cell);
        Assert.Equal(made, h.Model.GetNumber(cell));
        Assert.Equal(score, h.Model.Score);
        Assert.Equal(exp, ModelFixture.TotalExp() - exp0);
        // Achievement type 2 and task 100101 advance by the blocks removed, while type 6 and task
        // 100104 end at the number made.
        Assert.Equal(removed, ModelFixture.AchieveValue(2));
        Assert.Equal(removed, ModelFixture.TaskValue(100101));
        Assert.Equal(made, ModelFixture.AchieveValue(6));
        Assert.Equal(made, ModelFixture.TaskValue(100104));
        // a new best score: achievement 5 and the stored record follow it
        Assert.Equal(score, ModelFixture.AchieveValue(5));
        Assert.Equal(score, h.Store.GetInt("LocalData_Record_Score_2"));
        Assert.Equal(score, h.Store.GetInt("LocalData_SavedGameScore_2"));
    }

    [Theory]
    [InlineData(64, true)]   // 64 + 64 make 128: a new number above 64
    [InlineData(32, false)]  // 32 + 32 make 64, which is never announced
    public void Only_a_new_best_number_above_64_raises_the_new_number_hook(int pair, bool raised)
    {
        var rows = (string[])TopPair.Clone();
        rows[0] = pair + " . . . .";
        using var h = new ColumnHost(rows, pair);
        var seen = new List<int>();
        // Adding to the hook leaves the board's own handler in place, so the card and sound can be
        // checked in the same run.
        h.Model.DoCompMaxNumber += seen.Add;
        h.Model.Delete(M002.GetIndex(h.Model.AddBlock(1), 1));
        Assert.Equal(raised ? new[] { pair * 2 } : Array.Empty<int>(), seen);
        h.Frames(1);
        // the board shows the card with its sound
        Assert.Equal(raised, h.Board.Owner.Find("G00204") != null);
        Assert.Equal(raised, h.Audio.Played.Contains("NewNum"));
        // the same number again is not new
        h.Model.SetNumber(6, 1, 0);
        // The merged block at column 1 was cleared first, so this rebuilds the same pair and the
        // second merge makes a number already reached.
        h.Model.SetNumber(6, 0, pair);
        h.Model.SetNumber(6, 1, pair);
        h.Model.Delete(M002.GetIndex(6, 1));
        Assert.Equal(raised ? 1 : 0, seen.Count);
    }

    [Theory]
    [InlineData(2, true, true, true)]     // our own sound save
    [InlineData(1, true, true, false)]    // game 001's game in progress shares the keys
    [InlineData(4, true, true, false)]
    [InlineData(0, true, true, false)]
    [InlineData(2, false, true, false)]   // the guide is not done: never resumed
    [InlineData(2, true, false, false)]   // a board this game cannot have written
    public void A_saved_game_is_resumed_only_when_it_is_game_2s_and_sound_else_a_new_game_starts_at_0(
        int savedId, bool guideDone, bool sound, bool resumed)
    {
        using var h = new ColumnHost(seed: s =>
        {
            // The seed runs after the host's own store entries and before the game starts, so each
            // case changes one condition of an otherwise resumable save.
            s.SetInt("LocalData_SavedGameId", savedId);
            var cells = Enumerable.Repeat("0", 35).ToArray();
            // Cell 34 is row 6, column 4. An 8 hangs validly from the top, while 5 is no power of
            // two and spoils the whole map.
            cells[34] = sound ? "8" : "5";
            s.SetString("LocalData_SavedGameMap", string.Join(",", cells));
            s.SetString("LocalData_SavedGameLife", "0,0,4,0,0");
            s.SetInt("LocalData_SavedGameScore_2", 50);
            s.SetFloat("LocalData_SavedGamePosY", -40f);
        }, guideDone: guideDone);
        var m = h.Model;
        Assert.Equal(resumed ? 8 : 0, m.GetNumber(34));
        Assert.Equal(resumed ? 50 : 0, m.Score);
        if (resumed) Assert.Equal(4, m.GetBlood());
        else if (!guideDone) Assert.Equal(2, m.GetBlood()); // the guide always shoots 2s
        Assert.Equal(resumed ? -40f : 0f, h.Board.BoardY);
        // Whichever game owned the shared keys before, the id is 2 after start-up, and a refused
        // save has its score overwritten with 0.
        Assert.Equal(2, h.Store.GetInt("LocalData_SavedGameId"));
        Assert.False(m.IsStart);
        Assert.Equal(resumed ? 50 : 0, h.Store.GetInt("LocalData_SavedGameScore_2"));
    }

    [Fact]
    public void The_running_game_is_saved_as_35_cells_and_the_blood_as_0_0_v_0_0()
    {
        using var h = new ColumnHost(TopPair, 2);
        // Queued before the tap because the shot uses up the current 2 and draws its successor,
        // which must be the 8 saved in the middle slot.
        h.NextBlood(8);
        h.TapLauncher(3);
        h.Settle();
        Assert.Equal("0,0,8,0,0", h.Store.GetString("LocalData_SavedGameLife"));
        var cells = h.Store.GetString("LocalData_SavedGameMap").Split(',');
        Assert.Equal(35, cells.Length);
        // Columns 0 and 3 do not touch, so both 2s survive unmerged at cells 30 and 33.
        Assert.Equal("2", cells[30]);
        Assert.Equal("2", cells[33]);
    }

    [Fact]
    public void A_new_game_starts_empty_at_the_top_with_the_price_back_at_10()
    {
        using var h = new ColumnHost(TopPair, 4, posY: -120f);
        h.Model.ReviveCost = 40;
        h.Model.Score = 70;
        h.Model.StartNewGame();
        h.Frames(1);
        Assert.True(h.Model.Rules.IsEmpty());
        Assert.Equal(0, h.Model.Score);
        Assert.Equal(10, h.Model.ReviveCost);
        // The fallback of 1 makes a missing key fail, so the 0 must really have been stored.
        Assert.Equal(0f, h.Store.GetFloat("LocalData_SavedGamePosY", 1f));
        Assert.Equal(0f, h.Board.BoardY);
        Assert.All(h.Board.blockList, Assert.Null);
    }
}
