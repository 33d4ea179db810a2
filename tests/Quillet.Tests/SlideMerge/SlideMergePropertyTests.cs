/*
 * Plays random moves on random boards and compares SlideMergeRules with a second, simpler
 * implementation written here. Reference turns the board into lines in pack order, ReferenceLine
 * solves one line, and the result is written back through the same index mapping. The expected
 * board is worked out from a snapshot before PlayMove changes the real one; the new tile is then
 * added to it, since its place and value are random. The seeds are fixed, so a failure can be
 * repeated.
 */
using Quillet.Games.SlideMerge;
using Quillet.Platform;

namespace Quillet.Tests.SlideMerge;

public class SlideMergePropertyTests
{
    /// <summary>A plain reference for one line in pack order: close the gaps, then merge neighbours once from the front.</summary>
    private static int[] ReferenceLine(int[] line)
    {
        var tiles = line.Where(v => v != 0).ToList();
        var result = new List<int>();
        // For 2, 2, 4, 0 the first two give 4 and are both passed over, then the 4 is added alone:
        // 4, 4, 0, 0. Merged values go to a separate list and are not compared again, so they
        // cannot merge twice in a move.
        for (int i = 0; i < tiles.Count; i++)
        {
            if (i + 1 < tiles.Count && tiles[i] == tiles[i + 1]) { result.Add(tiles[i] * 2); i++; }
            else result.Add(tiles[i]);
        }
        while (result.Count < line.Length) result.Add(0);
        return result.ToArray();
    }

    private static int[,] Reference(int[,] map, MoveDirection dir)
    {
        int rows = map.GetLength(0), cols = map.GetLength(1);
        var o = new int[rows, cols];
        bool horizontal = dir is MoveDirection.Left or MoveDirection.Right;
        // Down packs towards row 0 and Up towards the last row, so Up is read backwards, like
        // Right.
        bool reverse = dir is MoveDirection.Right or MoveDirection.Up;
        int lines = horizontal ? rows : cols, n = horizontal ? cols : rows;
        for (int l = 0; l < lines; l++)
        {
            var line = new int[n];
            for (int p = 0; p < n; p++)
            {
                // Position 0 is where tiles pack to. On a reversed line of 4 that is index 3, and
                // position 3 is index 0.
                int q = reverse ? n - 1 - p : p;
                line[p] = horizontal ? map[l, q] : map[q, l];
            }
            var res = ReferenceLine(line);
            for (int p = 0; p < n; p++)
            {
                int q = reverse ? n - 1 - p : p;
                if (horizontal) o[l, q] = res[p]; else o[q, l] = res[p];
            }
        }
        return o;
    }

    private static int[,] Snapshot(SlideMergeRules b)
    {
        // Copied cell by cell, so a later move on the board leaves the snapshot as it was.
        var m = new int[b.Rows, b.Cols];
        for (int r = 0; r < b.Rows; r++) for (int c = 0; c < b.Cols; c++) m[r, c] = b.Get(r, c);
        return m;
    }

    private static int Tiles(int[,] m) => m.Cast<int>().Count(v => v != 0);

    [Theory]
    [InlineData(4, 11)]
    [InlineData(5, 12)]
    public void Random_boards_conserve_tiles_and_only_changing_moves_spawn(int size, int seed)
    {
        var rnd = new SystemRandomSource(seed);
        // Three entries in ten are empty and 2 and 4 appear twice, which makes gaps and equal
        // neighbours common.
        var values = new[] { 0, 0, 0, 2, 2, 4, 4, 8, 16, 32 };
        int noChange = 0, spawns = 0;
        for (int game = 0; game < 400; game++)
        {
            var b = new SlideMergeRules(size, size);
            for (int r = 0; r < size; r++)
                for (int c = 0; c < size; c++)
                    b.Set(r, c, values[rnd.Range(0, values.Length)]);
            // Each move starts from the board the last one left, so boards with spawned tiles are
            // covered too.
            for (int move = 0; move < 12; move++)
            {
                var dir = (MoveDirection)rnd.Range(0, 4);
                var before = Snapshot(b);
                int sumBefore = b.Sum();
                var expected = Reference(before, dir);

                var outcome = b.PlayMove(dir, rnd);

                int spawned = outcome.Spawned ? outcome.SpawnValue : 0;
                // A merge keeps the sum (2 + 2 = 4), so the sum can grow by nothing but the new
                // tile.
                Assert.Equal(sumBefore + spawned, b.Sum());
                bool changed = !expected.Cast<int>().SequenceEqual(before.Cast<int>());
                Assert.Equal(changed, outcome.Moved);
                if (!outcome.Moved)
                {
                    noChange++;
                    Assert.False(outcome.Spawned);
                    Assert.Equal(before.Cast<int>(), Snapshot(b).Cast<int>());
                    continue;
                }
                // the board is the reference result plus exactly one new 2 or 4 on a cell the move left empty
                Assert.True(outcome.Spawned || Tiles(expected) == size * size);
                if (outcome.Spawned)
                {
                    spawns++;
                    Assert.Contains(outcome.SpawnValue, new[] { 2, 4 });
                    // Checked before the tile is written into the expected board, so a spawn on
                    // top of a moved tile is caught.
                    Assert.Equal(0, expected[outcome.SpawnRow, outcome.SpawnCol]);
                    expected[outcome.SpawnRow, outcome.SpawnCol] = outcome.SpawnValue;
                }
                Assert.Equal(expected.Cast<int>(), Snapshot(b).Cast<int>());
                // A merge turns two tiles into one. Six tiles with two merges and one spawn leave
                // 6 - 2 + 1 = 5.
                Assert.Equal(Tiles(before) - b.MergeCount + (outcome.Spawned ? 1 : 0), Tiles(Snapshot(b)));
            }
        }
        // both kinds of move really happened
        Assert.True(noChange > 100, $"only {noChange} moves changed nothing");
        Assert.True(spawns > 1000, $"only {spawns} spawns");
    }
}
