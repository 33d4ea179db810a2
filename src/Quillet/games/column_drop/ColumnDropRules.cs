using System.Globalization;
using System.Numerics;
using System.Text;
using Quillet.Games.Common;
using Quillet.Games.MergeGrid;
using Quillet.Platform;

namespace Quillet.Games.ColumnDrop;

/// <summary>What happened in one step of a shot, in the order the board plays it.</summary>
public enum ColumnStepKind { Land, Merge, Close, Coin }

/// <summary>
/// One step of a shot. Land: <see cref="Cell"/> received <see cref="Number"/>. Merge: the group
/// <see cref="Members"/> fused into <see cref="Cell"/>, which now holds <see cref="Number"/>. Close: the blocks
/// in <see cref="Drops"/> moved up. Coin: a coin was placed on <see cref="Cell"/>.
/// </summary>
public sealed record ColumnStep(ColumnStepKind Kind, int Cell, int Number, IReadOnlyList<int> Members, IReadOnlyList<sDropData> Drops);

/// <summary>
/// The column drop board without any view: 7 rows by 5 columns stacked against the top (row 6), the current
/// number, the coin, merges that double once per two blocks, gap closing upwards, the chain search, the revive's
/// row clearing and the saved strings. Cell index = row × 5 + col, row 0 at the bottom.
/// </summary>
public sealed class ColumnDropRules
{
    public const int Rows = 7;
    public const int Cols = 5;
    public const int CellCount = Rows * Cols;
    public const int BloodCount = 5;
    /// <summary>The blood entry that holds the current number; the others stay 0.</summary>
    public const int BloodSlot = 2;
    public const float CoinChance = 0.3f;
    /// <summary>Rows a revive clears, from the lowest occupied one up.</summary>
    public const int ReviveRows = 3;

    private readonly int[] _cells = new int[CellCount];
    private readonly StringBuilder _text = new(128);
    private readonly List<int> _scan = new(CellCount);

    /// <summary>The five blood entries; only <see cref="BloodSlot"/> is used.</summary>
    public readonly int[] Blood = new int[BloodCount];

    /// <summary>The cell holding the coin, -1 for none.</summary>
    public int CoinIndex { get; set; } = -1;

    public int Current
    {
        get => Blood[BloodSlot];
        set => Blood[BloodSlot] = value;
    }

    // ---- cells --------------------------------------------------------------------------------------

    public static int Index(int row, int col) => row * Cols + col;
    public static int RowOf(int index) => index / Cols;
    public static int ColOf(int index) => index % Cols;

    public static int LeftOf(int index) => ColOf(index) > 0 ? index - 1 : -1;
    public static int RightOf(int index) => ColOf(index) < Cols - 1 ? index + 1 : -1;
    public static int UpOf(int index) => RowOf(index) < Rows - 1 ? index + Cols : -1;
    public static int DownOf(int index) => RowOf(index) > 0 ? index - Cols : -1;

    public int Get(int index) => _cells[index];
    public int Get(int row, int col) => _cells[Index(row, col)];
    public void Set(int index, int value) => _cells[index] = value;
    public void Set(int row, int col, int value) => _cells[Index(row, col)] = value;

    public void Clear()
    {
        Array.Clear(_cells);
        CoinIndex = -1;
    }

    public int Largest()
    {
        int max = 1;
        foreach (var v in _cells) if (v > max) max = v;
        return max;
    }

    public bool IsEmpty()
    {
        foreach (var v in _cells) if (v != 0) return false;
        return true;
    }

    /// <summary>The row a shot into the column lands in: the first empty cell from the top down; -1 when full.</summary>
    public int LandingRow(int col)
    {
        for (int r = Rows - 1; r >= 0; r--)
            if (_cells[Index(r, col)] <= 0) return r;
        return -1;
    }

    /// <summary>Puts the number into the column's landing cell and returns its row, or -1 (nothing changes) when full.</summary>
    public int Land(int col, int number)
    {
        if (col < 0 || col >= Cols) return -1;
        int row = LandingRow(col);
        if (row < 0) return -1;
        _cells[Index(row, col)] = number;
        return row;
    }

    // ---- groups and merges ----------------------------------------------------------------------------

    /// <summary>
    /// The cell's group of equal orthogonal neighbours, depth first, neighbours left, right, down, up; an empty
    /// cell is never part of a group.
    /// </summary>
    public void FillGroup(List<int> list, int index)
    {
        int n = _cells[index];
        if (n <= 0 || list.Contains(index)) return;
        list.Add(index);
        Visit(list, LeftOf(index), n);
        Visit(list, RightOf(index), n);
        Visit(list, DownOf(index), n);
        Visit(list, UpOf(index), n);
    }

    private void Visit(List<int> list, int neighbour, int number)
    {
        if (neighbour >= 0 && _cells[neighbour] == number) FillGroup(list, neighbour);
    }

    /// <summary>Times the target doubles for a group of <paramref name="count"/>: once per pair, an odd one a pair.</summary>
    public static int Doublings(int count) => count / 2 + count % 2;

    /// <summary>Points a removed block of <paramref name="number"/> scores: 10 × log2 n.</summary>
    public static int ScoreOf(int number) => 10 * Log2(number);

    /// <summary>Experience a removed block of <paramref name="number"/> gives: 2 × log2 n.</summary>
    public static int ExpOf(int number) => 2 * Log2(number);

    public static int Log2(int number) => number <= 1 ? 0 : BitOperations.Log2((uint)number);

    public static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    /// <summary>
    /// Fuses a group of two or more into the target: the target doubles once per pair, every other member is
    /// emptied. Returns the target's new number; the removed numbers are appended to <paramref name="removed"/>.
    /// </summary>
    public int Merge(IReadOnlyList<int> list, int target, List<int>? removed = null)
    {
        int k = Doublings(list.Count);
        int v = _cells[target];
        for (int i = 0; i < k; i++) v = v > int.MaxValue / 2 ? int.MaxValue : v * 2;
        _cells[target] = v;
        for (int i = 0; i < list.Count; i++)
        {
            int cell = list[i];
            if (cell == target) continue;
            removed?.Add(_cells[cell]);
            _cells[cell] = 0;
        }
        return v;
    }

    /// <summary>
    /// Closes every column against the top: the k-th block from the top goes to row 6 − k. Records each move and
    /// carries the coin up to its column's new landing cell.
    /// </summary>
    public void CloseGaps(List<sDropData>? drops)
    {
        for (int c = 0; c < Cols; c++)
        {
            int k = 0;
            for (int r = Rows - 1; r >= 0; r--)
            {
                int from = Index(r, c);
                int v = _cells[from];
                if (v <= 0)
                {
                    _cells[from] = 0;
                    continue;
                }
                int row = Rows - 1 - k;
                if (row != r)
                {
                    int to = Index(row, c);
                    _cells[to] = v;
                    _cells[from] = 0;
                    drops?.Add(new sDropData(from, to));
                }
                k++;
            }
        }
        SettleCoin();
    }

    /// <summary>True when some column has an empty cell above a block.</summary>
    public bool HasHoles()
    {
        for (int c = 0; c < Cols; c++)
        {
            bool gap = false;
            for (int r = Rows - 1; r >= 0; r--)
            {
                if (_cells[Index(r, c)] <= 0) gap = true;
                else if (gap) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The next chain merge: the first cell from index 34 down (top row first, right to left) whose group has two
    /// or more members. Fills <paramref name="group"/> and returns the cell, or -1 with none.
    /// </summary>
    public int FindChain(List<int> group)
    {
        for (int i = CellCount - 1; i >= 0; i--)
        {
            if (_cells[i] <= 0) continue;
            group.Clear();
            FillGroup(group, i);
            if (group.Count >= 2) return i;
        }
        group.Clear();
        return -1;
    }

    /// <summary>True when two orthogonal neighbours hold the same number (a merge is waiting).</summary>
    public bool HasEqualNeighbours()
    {
        for (int i = 0; i < CellCount; i++)
        {
            int v = _cells[i];
            if (v <= 0) continue;
            int r = RightOf(i), u = UpOf(i);
            if (r >= 0 && _cells[r] == v) return true;
            if (u >= 0 && _cells[u] == v) return true;
        }
        return false;
    }

    // ---- coin ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Maybe places the coin on a free landing cell: never while one is placed, with chance
    /// <see cref="CoinChance"/>. True when it was placed.
    /// </summary>
    public bool PlaceCoin(IRandomSource random)
    {
        if (CoinIndex >= 0) return false;
        if (random.Value() > CoinChance) return false;
        Span<int> candidates = stackalloc int[Cols];
        int n = 0;
        for (int c = 0; c < Cols; c++)
        {
            int row = LandingRow(c);
            if (row >= 0) candidates[n++] = Index(row, c);
        }
        if (n == 0) return false;
        CoinIndex = candidates[random.Range(0, n)];
        return true;
    }

    /// <summary>True, and the coin is gone, when a block now stands on the coin's cell.</summary>
    public bool TakeCoin(int cell)
    {
        if (CoinIndex < 0 || CoinIndex != cell) return false;
        CoinIndex = -1;
        return true;
    }

    // a coin always waits where the next shot into its column lands; in a full column it has no place
    private void SettleCoin()
    {
        if (CoinIndex < 0) return;
        int row = LandingRow(ColOf(CoinIndex));
        CoinIndex = row < 0 ? -1 : Index(row, ColOf(CoinIndex));
    }

    // ---- revive -------------------------------------------------------------------------------------------

    /// <summary>The lowest row holding a block, or -1 for an empty board.</summary>
    public int LowestOccupiedRow()
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (_cells[Index(r, c)] > 0) return r;
        return -1;
    }

    /// <summary>
    /// Empties rows <paramref name="row"/> to <paramref name="row"/> + 2 (as far as row 6), listing every cleared
    /// cell once, lower row first, left to right. Closes any gap left above them and moves the coin with it.
    /// </summary>
    public List<int> ClearRows(int row)
    {
        var list = new List<int>(ReviveRows * Cols);
        if (row < 0 || row >= Rows) return list;
        int top = Math.Min(Rows - 1, row + ReviveRows - 1);
        for (int r = row; r <= top; r++)
            for (int c = 0; c < Cols; c++)
            {
                int i = Index(r, c);
                list.Add(i);
                _cells[i] = 0;
            }
        // cleared rows above the lowest would leave holes; a board is always stacked
        if (HasHoles()) CloseGaps(null);
        else SettleCoin();
        return list;
    }

    // ---- the current number --------------------------------------------------------------------------------

    /// <summary>One weighted draw over the rows (number, percent) in table order; 1 for an empty table.</summary>
    public static int WeightedDraw(IReadOnlyList<(int Number, int Percent)> table, IRandomSource random)
    {
        int total = 0;
        foreach (var row in table) total += Math.Max(0, row.Percent);
        if (total <= 0) return 1;
        int r = random.Range(1, total + 1);
        int running = 0;
        foreach (var row in table)
        {
            running += Math.Max(0, row.Percent);
            if (running >= r) return row.Number;
        }
        return 1;
    }

    /// <summary>A draw that is never 0 or negative (a table that can only give such values gives 2).</summary>
    public static int NonZeroDraw(IReadOnlyList<(int Number, int Percent)> table, IRandomSource random)
    {
        bool any = table.Count == 0;
        foreach (var row in table) if (row.Number > 0 && row.Percent > 0) any = true;
        if (!any) return 2;
        int v;
        do v = WeightedDraw(table, random); while (v <= 0);
        return v;
    }

    // ---- a whole shot ------------------------------------------------------------------------------------

    /// <summary>
    /// Plays a shot into the column to its end, without any view: landing (with the coin), the merge at the
    /// landing cell, then gap closing and chain merges until none is left, then the coin chance. The current
    /// number is not changed. Returns the steps in order, or an empty list for a full column.
    /// </summary>
    public List<ColumnStep> Shoot(int col, IRandomSource random)
    {
        var steps = new List<ColumnStep>();
        int row = Land(col, Current);
        if (row < 0) return steps;
        int cell = Index(row, col);
        TakeCoin(cell);
        steps.Add(new ColumnStep(ColumnStepKind.Land, cell, _cells[cell], Array.Empty<int>(), Array.Empty<sDropData>()));

        var group = new List<int>();
        FillGroup(group, cell);
        int target = group.Count >= 2 ? cell : -1;
        while (target >= 0)
        {
            int v = Merge(group, target);
            steps.Add(new ColumnStep(ColumnStepKind.Merge, target, v, group.ToArray(), Array.Empty<sDropData>()));
            var drops = new List<sDropData>();
            CloseGaps(drops);
            steps.Add(new ColumnStep(ColumnStepKind.Close, -1, 0, Array.Empty<int>(), drops));
            target = FindChain(group);
        }
        if (steps.Count > 1 && PlaceCoin(random))
            steps.Add(new ColumnStep(ColumnStepKind.Coin, CoinIndex, 0, Array.Empty<int>(), Array.Empty<sDropData>()));
        return steps;
    }

    // ---- saved strings -------------------------------------------------------------------------------------

    /// <summary>The 35 cells in index order, comma separated.</summary>
    public string MapString()
    {
        _text.Clear();
        for (int i = 0; i < CellCount; i++)
        {
            if (i > 0) _text.Append(',');
            _text.Append(_cells[i].ToString(CultureInfo.InvariantCulture));
        }
        return _text.ToString();
    }

    /// <summary>
    /// The 35 cells, then what the game in progress holds beside them, each only while it differs from a fresh game's:
    /// the coin's cell (-1 for none) and the next paid revive's price. Both live between quitting and resuming.
    /// </summary>
    public string MapString(int reviveCost)
    {
        bool price = reviveCost != RevivePrices.Start;
        if (CoinIndex < 0 && !price) return MapString();
        var text = MapString() + "," + CoinIndex.ToString(CultureInfo.InvariantCulture);
        return price ? text + "," + reviveCost.ToString(CultureInfo.InvariantCulture) : text;
    }

    /// <summary>The revive price the last board read carried after its cells and coin, or the first price.</summary>
    public int SavedReviveCost { get; private set; } = RevivePrices.Start;

    /// <summary>The five blood entries, for example 0,0,4,0,0.</summary>
    public string BloodString()
    {
        _text.Clear();
        for (int i = 0; i < BloodCount; i++)
        {
            if (i > 0) _text.Append(',');
            _text.Append(Blood[i].ToString(CultureInfo.InvariantCulture));
        }
        return _text.ToString();
    }

    /// <summary>
    /// Restores a saved board and current number. Only what this game writes is taken: 35 cells that are empty or
    /// powers of two, then at most the coin's cell (-1 for none, else an empty cell with nothing under it) and a
    /// revive price the game can reach, and five entries with a power of two in the middle and zeros around it.
    /// False (nothing changed) otherwise. Holes left by a save between a merge and its gap closing are closed, and the
    /// coin goes up with its column as it would have.
    /// </summary>
    public bool TryLoad(string? map, string? blood)
    {
        Span<int> fields = stackalloc int[CellCount + 2];
        Span<int> entries = stackalloc int[BloodCount];
        int count = string.IsNullOrEmpty(map) ? 0 : map.AsSpan().Count(',') + 1;
        if (count < CellCount || count > CellCount + 2 || !TryParseFields(map, fields[..count])) return false;
        if (!TryParseFields(blood, entries)) return false;
        var cells = fields[..CellCount];
        foreach (var v in cells)
            if (v != 0 && !IsPowerOfTwo(v)) return false;
        int coin = count > CellCount ? fields[CellCount] : -1;
        int price = count > CellCount + 1 ? fields[CellCount + 1] : RevivePrices.Start;
        if (coin != -1 && !CoinFits(cells, coin)) return false;
        if (!RevivePrices.IsReachable(price)) return false;
        for (int i = 0; i < BloodCount; i++)
        {
            bool ok = i == BloodSlot ? IsPowerOfTwo(entries[i]) : entries[i] == 0;
            if (!ok) return false;
        }
        cells.CopyTo(_cells);
        entries.CopyTo(Blood);
        CoinIndex = coin;
        SavedReviveCost = price;
        if (HasHoles()) CloseGaps(null);
        return true;
    }

    // The coin waits on its column's landing cell. A save between a merge and its gap closing may have holes above it,
    // which the closing settles; a block under it, or a stacked column with the coin off its landing cell, never.
    private static bool CoinFits(ReadOnlySpan<int> cells, int coin)
    {
        if (coin < 0 || coin >= CellCount) return false;
        int col = ColOf(coin);
        for (int r = RowOf(coin); r >= 0; r--)
            if (cells[Index(r, col)] != 0) return false;
        bool gap = false;
        for (int r = Rows - 1; r > RowOf(coin); r--)
        {
            if (cells[Index(r, col)] == 0) gap = true;
            else if (gap) return true;
        }
        int above = RowOf(coin) + 1;
        return above == Rows || cells[Index(above, col)] != 0;
    }

    /// <summary>Exactly <paramref name="into"/>.Length integer fields separated by commas.</summary>
    public static bool TryParseFields(string? text, Span<int> into) => SavedFields.TryParse(text, into);
}
