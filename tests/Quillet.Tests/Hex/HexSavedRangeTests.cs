/*
 * Seeds a hex game's store with a healthy save, spoils one value in it, starts the scene and
 * checks what the scene makes of it. A theory runs the table of damaged values through one body of
 * asserts, and two facts cover a save with nothing wrong and a score already at the largest int.
 * The tests work through the host: its seed callback writes the store before the scene reads it,
 * and Settle must run before the board, score or log is looked at.
 */
using Quillet.Games.Hex;
using Quillet.Platform;

namespace Quillet.Tests.Hex;

/// <summary>A damaged or hand-edited hex save, as the scene meets it when it starts.</summary>
public sealed class HexSavedRangeTests
{
    // a resumable game: two hexes resting at the top, a three-hex group waiting, 120 points
    private static readonly string SavedBoard = HexHost.Board((0, 15, 4), (1, 14, 2));
    private const string SavedGroup = "1,3,2";
    private const int SavedScore = 120;

    /// <summary>
    /// Rewrites one cell of the saved board's text. Rows are parted by semicolons and cells by
    /// commas, so the row index is y and comes first: BoardWith(0, 14, 5) puts 5 in the first cell
    /// of row 14. The number is not checked, which lets a row of the table store one that no board
    /// may hold.
    /// </summary>
    private static string BoardWith(int x, int y, int n)
    {
        var rows = SavedBoard.Split(';').Select(r => r.Split(',')).ToArray();
        rows[y][x] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join(";", rows.Select(r => string.Join(",", r)));
    }

    /// <summary>
    /// A null in the last column skips the check of the stored value. The Replace row turns only
    /// the hex at (0, 15) negative, as the board text holds no other 4.
    /// </summary>
    public static TheoryData<string, string, bool, int?> Damaged => new()
    {
        // key, stored value (a number for the int keys; "text:" and "number:" store the other kind), whether the saved
        // game resumes, the stored value after start
        { GameManager.GameStateKey, "7", false, null },
        { GameManager.GameStateKey, "-2", false, null },
        { GameManager.ReviveKey, "5", true, 0 },
        { ScoreManager.LastScoreKey, "-40", true, 0 },
        { GameManager.TipStatusKey, "12", true, 3 },
        { GameManager.TipStatusKey, "-1", true, 0 },
        { UndoController.UndoKey, "-3", true, 0 },
        { UndoController.UndoUsedKey, "9", true, 0 },
        { SurpriseBoxRules.ScoreKey, "-100", true, 0 },
        { SurpriseBoxRules.ScoreKey, "99999", true, 0 },
        { HexGridManager.HexGridKey, "1,2,3", false, null },
        { HexGridManager.HexGridKey, BoardWith(0, 14, 5), false, null }, // a hex on a cell that does not exist
        { HexGridManager.HexGridKey, BoardWith(2, 15, 100), false, null },
        { HexGridManager.HexGridKey, SavedBoard.Replace("4", "-4", StringComparison.Ordinal), false, null },
        { HexGridManager.HexGridKey, SavedBoard + ";0,0,0,0,0,0,0", false, null },
        { HexGridManager.HexGroupKey, "7,x,1", true, null },
        { UndoController.SavedHexGridKey, "0;0;junk", true, null },
        { UndoController.SavedHexGroupKey, "5;1,2,3", true, null },
        // a value of the wrong kind
        { GameManager.TipStatusKey, "text:3", true, null },
        { HexGridManager.HexGridKey, "number:5", false, null },
        { HexGridManager.HexGroupKey, "number:123", true, null },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_falls_back_once_with_one_log_line_and_the_game_resumes_or_starts_fresh_playable(
        string key, string value, bool resumes, int? storedAfter)
    {
        var dir = Directory.CreateTempSubdirectory("quillet-hex-ranges-").FullName;
        try
        {
            // The host sits in its own using block so that it is disposed before the finally
            // deletes its directory.
            using (var h = new HexHost(dir, seed: s =>
            {
                // The whole save goes in first and the tested key is written over it, so the
                // damage is the only thing that can set off a fallback.
                HexHost.Saved(SavedBoard, SavedGroup, SavedScore)(s);
                s.SetInt(UndoController.UndoKey, 2);
                // The prefix is cut off and the rest stored as the other type: "text:3" puts the
                // string 3 under an int key, "number:123" the int 123 under a string key.
                if (value.StartsWith("text:", StringComparison.Ordinal)) s.SetString(key, value[5..]);
                else if (value.StartsWith("number:", StringComparison.Ordinal)) s.SetInt(key, int.Parse(value[7..], System.Globalization.CultureInfo.InvariantCulture));
                else if (key is HexGridManager.HexGridKey or HexGridManager.HexGroupKey or UndoController.SavedHexGridKey or
                    UndoController.SavedHexGroupKey)
                    s.SetString(key, value);
                else s.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            }))
            {
                h.Settle();
                var lines = ((MemoryLogSink)h.Host.Log).Lines;
                // The space after the key keeps a longer key that begins with the same letters
                // from matching. The next assert counts hex lines of whatever key, so a second
                // fallback fails the test.
                Assert.Single(lines, l => l.StartsWith("hex: ", StringComparison.Ordinal) && l.Contains(key + " ", StringComparison.Ordinal));
                Assert.Single(lines, l => l.StartsWith("hex: ", StringComparison.Ordinal));
                // The default of int.MinValue makes a missing key fail here; a default of 0 would
                // pass for the rows that expect 0.
                if (storedAfter is { } v) Assert.Equal(v, h.Store.GetInt(key, int.MinValue));

                // whatever fell back, the game can be played: in play, a group waiting, only real numbers shown
                Assert.True(h.Gm.IsPlaying);
                Assert.NotNull(h.Grid.WaitingGroup);
                Assert.All(h.Group.Numbers, n => Assert.InRange(n, 1, 9));
                // Zero is an empty cell, so the board's range starts at 0 where the group's starts
                // at 1.
                for (int x = 0; x < HexGeometry.Columns; x++)
                    for (int y = 0; y < HexGeometry.Rows; y++)
                        Assert.InRange(h.Grid.Rules.Board[x, y], 0, 9);
                Assert.InRange(h.Gm.ScoreMngr.Score, 0, int.MaxValue);
                var undo = PowerUpHub.Instance!.undo;
                // The label must agree with the count left in the store: 2 from the seed in most
                // rows, 0 where the undo count itself was damaged.
                Assert.Equal(Math.Max(0, h.Store.GetInt(UndoController.UndoKey)).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    undo.text_count.Text);
                Assert.Null(undo.Snapshot);

                Assert.Equal(resumes, h.Gm.Resumed);
                if (resumes)
                {
                    Assert.Equal(4, h.Grid.Rules.Board[0, 15]);
                    Assert.Equal(2, h.Grid.Rules.Board[1, 14]);
                    // A damaged score costs the points but not the board: that row resumes with 0,
                    // the other resuming rows with 120.
                    Assert.Equal(Math.Max(0, key == ScoreManager.LastScoreKey ? 0 : SavedScore), h.Gm.ScoreMngr.Score);
                    // a tutorial put back to its start brings its own first group
                    if (key is not (HexGridManager.HexGroupKey or GameManager.TipStatusKey)) Assert.Equal(SavedGroup, HexBoard.ToGroupString(h.Group.Numbers));
                }
                else
                {
                    Assert.True(h.Grid.IsHexGridEmpty());
                    Assert.Equal(0, h.Gm.ScoreMngr.Score);
                }
                h.DropAnywhere();
                Assert.True(h.Gm.IsPlaying);

                // the scene loaded again finds nothing left to fix
                h.Load();
                h.Settle();
                // The log still holds the line of the first start, so exactly one means the second
                // load added none.
                Assert.Single(((MemoryLogSink)h.Host.Log).Lines, l => l.StartsWith("hex: ", StringComparison.Ordinal));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The counterpart of the damaged rows: without it, a check that rejected good values too could
    /// go unnoticed.
    /// </summary>
    [Fact]
    public void Values_in_range_are_left_alone_and_said_nothing_of()
    {
        using var h = new HexHost(seed: s =>
        {
            HexHost.Saved(SavedBoard, SavedGroup, SavedScore)(s);
            s.SetInt(UndoController.UndoKey, 4);
            s.SetInt(SurpriseBoxRules.ScoreKey, SavedScore);
            s.SetInt(GameManager.ReviveKey, 1);
        });
        h.Settle();
        Assert.DoesNotContain(((MemoryLogSink)h.Host.Log).Lines, l => l.StartsWith("hex: ", StringComparison.Ordinal));
        Assert.Equal(4, h.Store.GetInt(UndoController.UndoKey));
        Assert.Equal(SavedScore, h.Gm.ScoreMngr.Score);
        Assert.True(h.Gm.Resumed);
    }

    [Fact]
    public void A_score_at_the_top_of_int_stays_there_and_pays_no_stream_of_coins()
    {
        // three 2s merge on the restore's settle: the points have nowhere to go above the largest score
        using var h = new HexHost(seed: s =>
        {
            HexHost.Saved(HexHost.Board((0, 15, 2), (0, 13, 2), (1, 14, 2)), SavedGroup, int.MaxValue)(s);
            s.SetInt(Quillet.Constant.LOCALDATA_DIAMOND, 0);
        });
        h.Settle();
        // The merge leaves one hex of the three, which proves that points were really due when the
        // score stayed put.
        Assert.Equal(1, h.Grid.Rules.Board.Count);
        Assert.Null(h.Grid.Rules.Board.FindMerge());
        Assert.Equal(int.MaxValue, h.Gm.ScoreMngr.Score);
        // Time for coins to be paid, if there were some to pay. A next coin mark of int.MaxValue +
        // 100 would wrap to a negative number, which the score would already have passed.
        h.Seconds(2f);
        Assert.Equal(0, GM.Instance.Diamond);
        Assert.Equal(int.MaxValue, h.Store.GetInt(ScoreManager.LastScoreKey));
    }
}
