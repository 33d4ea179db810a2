/*
 * Plays game 004 through a SlideFixture: a test writes a save and lets Init resume it, moves by
 * Swipe, key or pointer, then checks cells, score, store, diamonds, dialogs and the tiles on
 * screen. Rows are listed bottom row first, so Down packs towards row 0 and Up towards the last
 * row. GM, AchiveData and TaskData are reached through static instances, so the tests on diamonds
 * read the amount first and compare against it. The restart tests call NotifyQuit on one fixture,
 * dispose it and build a second one on the same temporary folder.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Games.SlideMerge;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet.Tests.SlideMerge;

public sealed class G004FlowTests : IDisposable
{
    private readonly SlideFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A property, not a field: each read makes a new array, so two empty rows in one call do not
    /// share storage.
    /// </summary>
    private static int[] Z => new[] { 0, 0, 0, 0 };
    private G004 Board => _f.Board;

    /// <summary>A full 4 x 4 board where no neighbours are equal.</summary>
    private static int[][] Frozen() => new[]
    {
        new[] { 2, 4, 2, 4 }, new[] { 4, 2, 4, 2 }, new[] { 2, 4, 2, 4 }, new[] { 4, 2, 4, 2 },
    };

    [Fact]
    public void A_resumed_game_keeps_its_running_score_shown_at_once_under_the_best()
    {
        var dir = Directory.CreateTempSubdirectory("quillet-slide-").FullName;
        try
        {
            int score;
            // The block disposes the first fixture before the second one opens the same folder, so
            // what the second reads must come from the saved data.
            using (var first = new SlideFixture(dataDir: dir))
            {
                first.Resume(1, new[] { 2, 2, 4, 4 }, Z, Z, Z);
                first.Board.Swipe(MoveDirection.Left);
                score = first.Board.Score;
                // The two 2s score 4 and the two 4s score 8, together 12.
                Assert.Equal(12, score);
                first.Engine.NotifyQuit();
            }
            // Disposed at the end of the try block, so the host is gone before the finally block
            // deletes its folder.
            using var again = new SlideFixture(dataDir: dir);
            again.Board.Init(1);
            again.Host.StepFrames(1);
            Assert.Equal(score, again.Board.Score);
            // no count-up from 0: the score reads right on the first frame
            Assert.Equal("12", again.Board.txt_score.Text);
            Assert.Equal("12", again.Board.txt_best.Text);
            again.Board.Swipe(MoveDirection.Left);
            // The row holds 4 and 8 after the first swipe, so whether this one scores depends on
            // where the new tile landed. The score may stay the same but must not drop.
            Assert.True(again.Board.Score >= score);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_swipe_merges_scores_and_adds_exactly_one_tile()
    {
        _f.Resume(1, new[] { 2, 2, 2, 2 }, Z, Z, new[] { 4, 0, 0, 4 });
        Board.Swipe(MoveDirection.Left);
        // The new tile may land in one of the two cells the merge emptied, so columns 2 and 3 are
        // replaced by 0 before comparing.
        Assert.Equal(new[] { 4, 4, 0, 0 }, _f.Row(0).Select((v, i) => i < 2 ? v : 0).ToArray());
        // The two 4s merge across the gap between them.
        Assert.Equal(8, _f.Row(3)[0]);
        Assert.Equal(8 + 8, Board.Score);
        // Two 4s and one 8 remain from six tiles, and the move adds one.
        Assert.Equal(3 + 1, _f.Tiles);
        Assert.Contains("Button", _f.Sounds);
        Assert.Contains("Merge2", _f.Sounds); // the largest tile made was an 8
        Assert.DoesNotContain("Task", _f.Sounds);
        // the record follows the score
        Assert.Equal(16, GM.Instance.GetScoreRecord(4));

        // the visuals follow the board: one live tile per value once the slides are over
        _f.Host.Step(0.5f);
        // Destroyed objects can still be listed among the children and are filtered out before the
        // count.
        var live = Board.numberLayer.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<G00401>()!).ToList();
        Assert.Equal(_f.Tiles, live.Count);
        foreach (var t in live)
        {
            Assert.Equal(Board.GetNumber(t.Row, t.Col), t.Number);
            Assert.Equal(G00401.CellPosition(t.Row, t.Col, Board.CellWidth, Board.CellHeight), t.Owner.LocalPosition);
        }
    }

    [Fact]
    public void A_wall_swipe_that_changes_nothing_adds_no_tile_but_saves_and_checks_for_game_over()
    {
        _f.Resume(1, new[] { 2, 4, 0, 0 }, Z, Z, Z);
        // Cleared after the resume, so the map read below must have been written by the swipe that
        // moved nothing.
        _f.Store.SetString("LocalData_SavedGameMap", "");
        Board.Swipe(MoveDirection.Left);
        Assert.Equal(2, _f.Tiles);
        Assert.Equal("2,4,0,0" + string.Concat(Enumerable.Repeat(",0", 12)), _f.Store.GetString("LocalData_SavedGameMap"));
        Assert.False(_f.Dialogs.IsShow());

        // on a frozen board the same swipe opens the game-over panel, and again after it was closed by its video
        _f.Resume(1, Frozen());
        Board.Swipe(MoveDirection.Up);
        Assert.NotNull(_f.Dialog<G00403>());
        // Game over gives up the current game, so GameId drops from 4 to 0.
        Assert.Equal(0, GM.Instance.GameId);
        _f.Dialogs.Close(null);
        _f.Host.StepFrames(1);
        // The board still takes a swipe after the panel was closed. It has no move left, so the
        // check runs again and opens a new panel.
        Board.Swipe(MoveDirection.Down);
        Assert.NotNull(_f.Dialog<G00403>());
        Assert.Equal(16, _f.Tiles);
    }

    [Fact]
    public void A_full_board_with_one_equal_pair_is_not_over()
    {
        var rows = Frozen();
        rows[2][1] = 2; // equal to its left neighbour
        _f.Resume(1, rows);
        Board.Swipe(MoveDirection.Up); // nothing can move up
        Assert.Equal(16, _f.Tiles);
        Assert.False(_f.Dialogs.IsShow());
        // GameId stays 4 while the game goes on; the game-over path would have set it to 0.
        Assert.Equal(4, GM.Instance.GameId);
    }

    /// <summary>
    /// The limit is inclusive and applies to the larger axis, not to the length: (14, 14) is almost
    /// 20 units long and still does not count.
    /// </summary>
    [Theory]
    [InlineData(15, 0, true)]
    [InlineData(14, 0, false)]
    [InlineData(0, -15, true)]
    [InlineData(14, 14, false)]
    public void Pointer_swipes_need_fifteen_units_on_the_board(float dx, float dy, bool moves)
    {
        // A lone tile at row 1, column 1 has room on all four sides, so any accepted swipe moves
        // it and adds a tile. The tile count, 2 or 1, therefore tells whether the swipe was taken.
        _f.Resume(1, Z, new[] { 0, 2, 0, 0 }, Z, Z);
        // The press has to start on the board, so the box's local origin is turned into the space
        // the pointer uses.
        var start = _f.Board.gameBox.TransformPoint(new Vector2(0, 0));
        _f.Host.Press(start);
        _f.Host.Release(start + new Vector2(dx, dy));
        Assert.Equal(moves ? 2 : 1, _f.Tiles);
    }

    [Fact]
    public void One_press_and_release_is_at_most_one_move_whatever_the_path()
    {
        _f.Resume(1, Z, new[] { 0, 2, 0, 0 }, Z, Z);
        var p = _f.Board.gameBox.TransformPoint(Vector2.Zero);
        _f.Host.Press(p);
        _f.Host.MoveTo(p + new Vector2(200, 0));
        _f.Host.MoveTo(p + new Vector2(-200, 0));
        _f.Host.MoveTo(p + new Vector2(0, 250));
        Assert.Equal(1, _f.Tiles); // nothing while the pointer is down
        // Only the press and release points count: the net path is (0, 250), so the move is Up and
        // the sideways detours are ignored. The tile goes from row 1 to row 3 in its own column.
        _f.Host.Release(p + new Vector2(0, 250));
        Assert.Equal(2, _f.Tiles);
        Assert.Equal(2, _f.Row(3)[1]);
    }

    [Fact]
    public void Keys_move_like_swipes_but_not_under_a_dialog()
    {
        _f.Resume(1, Z, new[] { 0, 2, 0, 0 }, Z, Z);
        // D means right, so the tile runs along row 1 to column 3. Down then takes it to row 0.
        _f.Host.Key(Key.D);
        Assert.Equal(2, _f.Row(1)[3]);
        _f.Host.Key(Key.Down);
        // A new tile at row 0, column 3 would have blocked or merged with this one. The fixture's
        // fixed seed makes the spawns repeat, so the outcome is stable.
        Assert.Equal(2, _f.Row(0)[3]);
        int tiles = _f.Tiles;

        Board.OnPause();
        Assert.NotNull(_f.Dialog<Pause>());
        _f.Host.Key(Key.Left);
        _f.Host.Key(Key.A);
        Assert.Equal(tiles, _f.Tiles);
    }

    [Fact]
    public void Making_2048_pays_5_once_and_the_next_win_is_4096()
    {
        _f.Resume(1, new[] { 1024, 1024, 0, 0 }, Z, Z, Z);
        // Read after the resume and before the move, so the difference is what the win itself
        // pays.
        int diamonds = GM.Instance.Diamond;
        Board.Swipe(MoveDirection.Left);
        Assert.Equal(diamonds + 5, GM.Instance.Diamond);
        // The target doubles as soon as it is reached, which is why a second 2048 below is not a
        // win.
        Assert.Equal(4096, Board.winNum);
        var win = _f.Dialog<G00404>();
        Assert.NotNull(win);
        Assert.Equal("You made 2048!", win!.txt_desc.Text);
        Assert.Equal(2048, AchiveData.Instance.Get(8).value);
        Assert.Equal(2048, TaskData.Instance.Get(100107).value);
        win.OnClickContinueButton();
        // Closing the dialog needs a frame before IsShow is read.
        _f.Host.StepFrames(1);
        Assert.False(_f.Dialogs.IsShow());
        Assert.Equal(4, GM.Instance.GameId); // a win does not end the game

        // a second 2048 pays nothing; 4096 pays again
        Board.SetNumber(2, 0, 1024);
        Board.SetNumber(2, 1, 1024);
        Board.Swipe(MoveDirection.Left);
        Assert.Equal(diamonds + 5, GM.Instance.Diamond);
        Assert.False(_f.Dialogs.IsShow());
        Board.SetNumber(3, 0, 2048);
        Board.SetNumber(3, 1, 2048);
        Board.Swipe(MoveDirection.Left);
        // Two wins of 5 each, counted from the amount read at the start.
        Assert.Equal(diamonds + 10, GM.Instance.Diamond);
        Assert.Equal(8192, Board.winNum);
        // The achievement value follows the largest tile made: 2048 after the first win and 4096
        // now.
        Assert.Equal(4096, AchiveData.Instance.Get(8).value);
    }

    [Fact]
    public void Restoring_a_board_with_2048_is_silent_and_aims_at_the_next_power()
    {
        int diamonds = GM.Instance.Diamond;
        int achieved = AchiveData.Instance.Get(8).value;
        // The 2048 comes from the save, not from a merge, so it must not pay, open a dialog or
        // count towards the achievement. The three tiles show that resuming adds none.
        _f.Resume(1, new[] { 2048, 2, 0, 0 }, Z, Z, new[] { 0, 0, 0, 1024 });
        Assert.Equal(diamonds, GM.Instance.Diamond);
        Assert.False(_f.Dialogs.IsShow());
        Assert.Equal(4096, Board.winNum);
        Assert.Equal(achieved, AchiveData.Instance.Get(8).value);
        Assert.Equal(3, _f.Tiles);

        // A second resume on the same board works the target out again, so it can also go down,
        // from 4096 to 2048.
        _f.Resume(1, new[] { 1024, 2, 0, 0 }, Z, Z, Z);
        Assert.Equal(2048, Board.winNum);
    }

    /// <summary>
    /// Too few cells, no number, no text, and a well-formed map without a single tile. The last one
    /// counts as damaged too, as a game with no tiles could not be played.
    /// </summary>
    [Theory]
    [InlineData("2,0,0")]
    [InlineData("junk")]
    [InlineData("")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0")]
    public void A_damaged_saved_board_starts_a_new_game(string map)
    {
        GM.Instance.SetSavedGameID(4);
        GM.Instance.SaveGame(map, "", -9999999f, -9999999f);
        // Written again directly, so Init finds exactly this text whatever SaveGame stored.
        _f.Store.SetString("LocalData_SavedGameMap", map);
        Board.Init(1);
        // Two tiles and a fresh map of 16 cells show that a new game began and replaced the
        // damaged save.
        Assert.Equal(2, _f.Tiles);
        Assert.Equal(4, GM.Instance.GameId);
        Assert.Equal(16, _f.Store.GetString("LocalData_SavedGameMap").Split(',').Length);
    }

    [Fact]
    public void Each_mode_has_its_own_swipe_hint_key()
    {
        Board.Init(1);
        Assert.True(Board.guide.ActiveSelf);
        // The first swipe hides the hint and marks it finished for mode 1 alone; the key of mode 2
        // stays unset.
        Board.Swipe(MoveDirection.Left);
        Assert.False(Board.guide.ActiveSelf);
        Assert.Equal("finish", PrefsManager.GetGuide401());
        Assert.Equal("", PrefsManager.GetGuide402());

        // A 5 x 5 save without tiles, which Init answers with a new game in mode 2, so its hint is
        // still due.
        _f.Resume(2, Enumerable.Range(0, 5).Select(_ => new int[5]).ToArray());
        Assert.Equal(5, Board.Map_Row);
        Assert.Equal(108f, Board.CellWidth);
        Assert.True(Board.guide.ActiveSelf);
        _f.Host.Key(Key.Up);
        Assert.Equal("finish", PrefsManager.GetGuide402());
        Assert.False(Board.guide.ActiveSelf);

        // Back in mode 1 the stored key keeps the hint hidden, and the cell width is set again for
        // four columns.
        Board.Init(1);
        Assert.False(Board.guide.ActiveSelf);
        Assert.Equal(137.5f, Board.CellWidth);
    }

    [Fact]
    public void A_new_game_is_saved_in_the_exact_map_format()
    {
        Board.Init(2);
        Assert.Equal(4, GM.Instance.GameId);
        Assert.Equal(2, GM.Instance.GetSavedGameMode(4));
        var map = _f.Store.GetString("LocalData_SavedGameMap");
        var parts = map.Split(',');
        Assert.Equal(25, parts.Length);
        Assert.Equal(2, parts.Count(p => p != "0"));
        Assert.All(parts, p => Assert.Contains(p, new[] { "0", "2", "4" }));
        // Cells are written row by row: field 7 on a board with 5 columns is row 1, column 2.
        for (int i = 0; i < 25; i++) Assert.Equal(Board.GetNumber(i / 5, i % 5).ToString(CultureInfo.InvariantCulture), parts[i]);
        // the life text and positions of the shared save are left alone
        Assert.False(_f.Store.HasKey("LocalData_SavedGameLife"));
        Assert.False(_f.Store.HasKey("LocalData_SavedGamePosX"));
    }

    [Fact]
    public void Pause_home_clears_the_game_and_restart_starts_afresh()
    {
        _f.Resume(1, new[] { 2, 2, 0, 0 }, Z, Z, Z);
        // The merge gives a score of 4, so the zero after the restart is a real reset.
        Board.Swipe(MoveDirection.Left);
        Assert.Equal(4, Board.Score);

        Board.OnPause();
        var pause = _f.Dialog<Pause>()!;
        pause.OnClickRefresh();
        _f.Host.StepFrames(1);
        Assert.Equal(0, Board.Score);
        Assert.Equal(2, _f.Tiles);
        Assert.Equal(4, GM.Instance.GameId);

        Board.OnPause();
        _f.Dialog<Pause>()!.OnClickHome();
        // Home drops the game and its score, and the page request arrives in the fixture's list.
        Assert.Equal(0, GM.Instance.GameId);
        Assert.Equal(0, Board.Score);
        Assert.Equal(new[] { "main" }, _f.Pages);
    }

    [Fact]
    public void A_saved_game_survives_a_restart_in_its_mode()
    {
        var dir = Directory.CreateTempSubdirectory("quillet-slide-").FullName;
        try
        {
            string map;
            using (var a = new SlideFixture(dataDir: dir, seed: 5))
            {
                a.Board.Init(2);
                a.Board.Swipe(MoveDirection.Left);
                a.Board.Swipe(MoveDirection.Up);
                map = a.Store.GetString("LocalData_SavedGameMap");
                a.Engine.NotifyQuit();
            }
            // A different seed, so an equal map cannot come from repeating the same random draws
            // and must have been read from the folder.
            using var b = new SlideFixture(dataDir: dir, seed: 6);
            Assert.Equal(4, GM.Instance.GameId);
            Assert.Equal(2, GM.Instance.GetSavedGameMode(4));
            // The mode comes from the save, as a restarted game has no other way to know it was on
            // the 5 x 5 board.
            b.Board.Init(GM.Instance.GetSavedGameMode(4));
            Assert.Equal(map, b.Store.GetString("LocalData_SavedGameMap"));
            Assert.Equal(map, b.Board.Rules.ToMapText());
            Assert.Equal(0, b.Board.Score); // the score is not part of the save
        }
        finally { Directory.Delete(dir, true); }
    }
}
