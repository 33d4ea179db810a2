/*
 * Tests SlideMergeRules and SwipeDetector directly, without a host or scene: sliding and merging,
 * the steps handed out for animation, the map text, game over, spawns, the win target, undo and
 * reading a swipe. The line tests share Cell, which turns a direction, a line and a position in
 * pack order into a row and column, so one table of lines serves all four directions. Boards are
 * filled with Set, and a test that needs a new tile or an undo asks for it explicitly.
 */
using System.Numerics;
using Quillet.Games.SlideMerge;
using Quillet.Platform;

namespace Quillet.Tests.SlideMerge;

public class SlideMergeRulesTests
{
    /// <summary>Lays a line out along a direction's scan order (first value where the tiles pack to).</summary>
    private static void PutLine(SlideMergeRules b, MoveDirection dir, int line, int[] values)
    {
        int n = values.Length;
        for (int p = 0; p < n; p++)
        {
            var (r, c) = Cell(b, dir, line, p);
            b.Set(r, c, values[p]);
        }
    }

    private static int[] ReadLine(SlideMergeRules b, MoveDirection dir, int line, int n)
    {
        var a = new int[n];
        for (int p = 0; p < n; p++)
        {
            var (r, c) = Cell(b, dir, line, p);
            a[p] = b.Get(r, c);
        }
        return a;
    }

    /// <summary>
    /// Position 0 is the edge the tiles pack to. On a 4 x 4 board that is column 0 for Left, column
    /// 3 for Right, row 0 for Down and row 3 for Up, which takes the last arm.
    /// </summary>
    private static (int Row, int Col) Cell(SlideMergeRules b, MoveDirection dir, int line, int p) => dir switch
    {
        MoveDirection.Left => (line, p),
        MoveDirection.Right => (line, b.Cols - 1 - p),
        MoveDirection.Down => (p, line),
        _ => (b.Rows - 1 - p, line),
    };

    public static TheoryData<MoveDirection, int[], int[], int> Lines()
    {
        var data = new TheoryData<MoveDirection, int[], int[], int>();
        // Lines are in pack order. 4, 4, 8 gives 8, 8 and not 16, as a merged tile may not merge
        // again in the same move; in 2, 2, 2 the pair nearest the edge merges first. The score is
        // the sum of the merged tiles.
        var cases = new (int[] In, int[] Out, int Score)[]
        {
            (new[] { 2, 2, 2, 2 }, new[] { 4, 4, 0, 0 }, 8),
            (new[] { 4, 4, 8, 0 }, new[] { 8, 8, 0, 0 }, 8),
            (new[] { 2, 2, 2, 0 }, new[] { 4, 2, 0, 0 }, 4),
            (new[] { 4, 0, 4, 2 }, new[] { 8, 2, 0, 0 }, 8),
            (new[] { 2, 2, 4, 0 }, new[] { 4, 4, 0, 0 }, 4),
            (new[] { 0, 0, 0, 2 }, new[] { 2, 0, 0, 0 }, 0),
            (new[] { 2, 4, 2, 4 }, new[] { 2, 4, 2, 4 }, 0),
        };
        // Four directions times seven lines give 28 cases.
        foreach (MoveDirection d in Enum.GetValues<MoveDirection>())
            foreach (var c in cases) data.Add(d, c.In, c.Out, c.Score);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_slide_and_merge_once_per_tile_in_every_direction(MoveDirection dir, int[] input, int[] expected, int score)
    {
        var b = new SlideMergeRules();
        PutLine(b, dir, 1, input);
        bool moved = b.Move(dir);
        Assert.Equal(expected, ReadLine(b, dir, 1, 4));
        Assert.Equal(score, b.MoveScore);
        Assert.Equal(!input.SequenceEqual(expected), moved);
        // the other lines stay empty
        Assert.Equal(expected.Sum(), b.Sum());
    }

    [Fact]
    public void Steps_follow_the_scan_order_and_mark_merges()
    {
        var b = new SlideMergeRules();
        PutLine(b, MoveDirection.Right, 0, new[] { 2, 0, 2, 4 });
        // A tile that stays put gets a step too, with equal start and end. A merging tile's step
        // carries the value after the merge, here 4 for a 2, and points at the cell of the tile it
        // joins.
        b.MoveRight();
        // scanned from col 3 down: the 2 at col 3 stays, the 2 at col 1 merges into it, the 4 at col 0 packs next
        Assert.Equal(new[]
        {
            new SlideStep(0, 3, 0, 3, 2, false),
            new SlideStep(0, 1, 0, 3, 4, true),
            new SlideStep(0, 0, 0, 2, 4, false),
        }, b.Steps.ToArray());
        Assert.Equal(1, b.MergeCount);
    }

    [Fact]
    public void Map_text_is_index_order_row_zero_first()
    {
        var b = new SlideMergeRules();
        b.Set(0, 0, 2);
        b.Set(0, 3, 4);
        Assert.Equal("2,0,0,4" + string.Concat(Enumerable.Repeat(",0", 12)), b.ToMapText());

        var c = new SlideMergeRules(5, 5);
        c.Set(1, 0, 8);
        // Row 1, column 0 is field 5 of the text. Reading it with rows and columns swapped would
        // put the 8 elsewhere, so a place off the diagonal is used.
        Assert.True(new SlideMergeRules(5, 5).TryLoadMapText(c.ToMapText()));
        var d = new SlideMergeRules(5, 5);
        d.TryLoadMapText(c.ToMapText());
        Assert.Equal(8, d.Get(1, 0));
        Assert.Equal(8, d.Sum());
    }

    /// <summary>
    /// The limit grows with the number of cells: 131072 is 2^17 for 16 cells and 67108864 is 2^26
    /// for 25, one power more than there are cells.
    /// </summary>
    [Theory]
    [InlineData(4, 131072)]
    [InlineData(5, 67108864)]
    public void A_save_may_hold_tiles_up_to_the_boards_reach(int size, int largest)
    {
        var b = new SlideMergeRules(size, size);
        var cells = Enumerable.Repeat("0", size * size).ToArray();
        cells[^1] = largest.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(b.TryLoadMapText(string.Join(",", cells)));
        Assert.Equal(largest, b.Largest());
        // The next power of two must be refused, which fixes the limit from above as well.
        cells[^1] = (2L * largest).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(b.TryLoadMapText(string.Join(",", cells)));
    }

    [Fact]
    public void Two_of_the_largest_tiles_merge_to_the_largest_int_not_a_negative()
    {
        var b = new SlideMergeRules();
        // 2^30 doubled is 2^31, one more than an int can hold. Both the tile and the score must
        // stop at int.MaxValue instead of wrapping to a negative number.
        b.Set(0, 0, 1 << 30);
        b.Set(0, 1, 1 << 30);
        Assert.True(b.MoveLeft());
        Assert.Equal(int.MaxValue, b.Get(0, 0));
        Assert.Equal(int.MaxValue, b.MoveScore);
    }

    [Theory]
    [InlineData("")]
    [InlineData("2,0,0")]
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,x")]
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,-2")]
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,0,0")]
    // tiles no game on 4 x 4 can make: not a power of two, a 1, beyond the board's reach of 2^17
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,117")]
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,1")]
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,1048576")]
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,262144")]
    // a win target after the cells that no game aims at
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,0,1024")]
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,0,3000")]
    [InlineData("2,0,0,4,0,0,0,0,0,0,0,0,0,0,0,0,4096,0")]
    public void A_damaged_map_text_is_refused_and_leaves_the_board(string text)
    {
        var b = new SlideMergeRules();
        // Most of these texts begin with valid cells and fail near the end, so loading must check
        // the whole text before it changes the board. The lone 16 would show a partial write.
        b.Set(2, 2, 16);
        Assert.False(b.TryLoadMapText(text));
        Assert.Equal(16, b.Get(2, 2));
        Assert.Equal(16, b.Sum());
    }

    [Fact]
    public void Full_board_with_two_equal_neighbours_is_not_over()
    {
        var b = new SlideMergeRules();
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                b.Set(r, c, (r + c) % 2 == 0 ? 2 : 4);
        // A chequerboard of 2s and 4s is full and has no equal neighbours, so no move is left.
        Assert.True(b.CheckGameOver());
        b.Set(3, 3, 4); // now equal to its left neighbour (3,2) = 4
        Assert.False(b.CheckGameOver());
        // The 2 goes back first, so the cell emptied next is the sole reason that the game is not
        // over.
        b.Set(3, 3, 2);
        b.Set(0, 0, 0);
        Assert.False(b.CheckGameOver());
    }

    [Fact]
    public void Spawns_go_to_empty_cells_with_about_seventy_percent_twos()
    {
        var rnd = new SystemRandomSource(7);
        int twos = 0, fours = 0;
        for (int i = 0; i < 4000; i++)
        {
            // A new board with one taken cell in each round keeps the draws independent of earlier
            // spawns.
            var b = new SlideMergeRules();
            b.Set(0, 0, 8);
            Assert.True(b.SpawnRandom(rnd, out int r, out int c, out int v));
            Assert.False(r == 0 && c == 0);
            Assert.Equal(v, b.Get(r, c));
            if (v == 2) twos++; else if (v == 4) fours++;
        }
        Assert.Equal(4000, twos + fours);
        // The band is 2640 to 2960 twos out of 4000. The fixed seed makes the count the same in
        // each run.
        Assert.InRange(twos / 4000.0, 0.66, 0.74);

        var full = new SlideMergeRules(2, 2);
        for (int i = 0; i < 4; i++) full.Set(i / 2, i % 2, 2);
        // A full board yields false even though its equal tiles could still merge: a spawn needs
        // an empty cell.
        Assert.False(full.SpawnRandom(rnd, out _, out _, out _));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    [InlineData(2048, 10)]
    [InlineData(1 << 19, 18)]
    [InlineData(1 << 20, 0)]  // past the end of a 20-entry table
    [InlineData(1, 0)]        // never a negative index
    public void Colour_index_follows_the_power_of_two(int number, int index)
    {
        // The index is the exponent less one: 8 is 2^3 and gives 2. For 1 that would be -1, so it
        // falls back to 0, as an empty cell does.
        Assert.Equal(index, SlideMergeRules.ColorIndex(number, 20));
    }

    [Theory]
    [InlineData(0, 2048)]
    [InlineData(1024, 2048)]
    [InlineData(2048, 4096)]
    [InlineData(4096, 8192)]
    [InlineData(3000, 4096)]
    public void Restored_win_target_is_the_power_above_the_largest_tile(int largest, int winNum)
    {
        // The target lies strictly above the largest tile, so 2048 gives 4096, and it is not less
        // than 2048 however small the tiles are. 3000 is no power of two and goes up to the next
        // one.
        Assert.Equal(winNum, SlideMergeRules.WinNumAbove(largest));
    }

    /// <summary>
    /// A largest tile of 1024 implies a target of 2048. With 4096 the two differ, so a 17th field
    /// is added after the 16 cells; SavedWinNum is 0 when the text carries no target.
    /// </summary>
    [Theory]
    [InlineData(1024, 2048, 16, 0)] // the target the board implies is not written
    [InlineData(2048, 4096, 16, 0)]
    [InlineData(1024, 4096, 17, 4096)] // a win undone: its target stays with the board
    public void The_map_text_carries_the_win_target_only_when_the_board_does_not_imply_it(int largest, int win, int fields, int saved)
    {
        var b = new SlideMergeRules();
        b.Set(0, 0, largest);
        var text = b.ToMapText(win);
        Assert.Equal(fields, text.Split(',').Length);
        var c = new SlideMergeRules();
        Assert.True(c.TryLoadMapText(text));
        Assert.Equal(largest, c.Get(0, 0));
        Assert.Equal(saved, c.SavedWinNum);
    }

    [Fact]
    public void Undo_restores_the_board_before_the_last_changing_move_only()
    {
        var b = new SlideMergeRules();
        b.Set(0, 1, 2);
        b.Set(0, 2, 2);
        var before = b.ToMapText();
        // The two 2s become a 4 at column 0, and the board before this move becomes the undo
        // point.
        Assert.True(b.MoveLeft());
        b.Set(3, 0, 4); // the spawned tile
        // a move that changes nothing keeps the earlier undo point
        Assert.False(b.MoveLeft());
        // The 4 put in by Set disappears as well, because the whole earlier board comes back.
        // There is one level of undo, so a second call has nothing left and returns false.
        Assert.True(b.Undo());
        Assert.Equal(before, b.ToMapText());
        Assert.False(b.Undo());
    }

    /// <summary>
    /// The axis with the larger distance decides, with a tie going to horizontal, and it must reach
    /// 15: (3, -40) is Down, while (14, 14) is no swipe and gives null.
    /// </summary>
    [Theory]
    [InlineData(15, 0, MoveDirection.Right)]
    [InlineData(-15, 0, MoveDirection.Left)]
    [InlineData(0, 15, MoveDirection.Up)]
    [InlineData(0, -15, MoveDirection.Down)]
    [InlineData(20, 20, MoveDirection.Right)]    // a tie is horizontal
    [InlineData(-20, -20, MoveDirection.Left)]
    [InlineData(14.9f, 0, null)]
    [InlineData(14, 14, null)]
    [InlineData(3, -40, MoveDirection.Down)]
    public void Swipes_need_fifteen_units_in_their_main_direction(float dx, float dy, MoveDirection? expected)
    {
        // A start away from the origin shows that the difference between the points counts, not
        // their position.
        var down = new Vector2(100, -50);
        Assert.Equal(expected, SwipeDetector.Evaluate(down, down + new Vector2(dx, dy)));
    }
}
