using System.Globalization;
using System.Text;
using Quillet.Games.Common;
using Quillet.Platform;

namespace Quillet.Games.MergeGrid;

/// <summary>What one merge did: the target's new number and the removed members' numbers, in list order.</summary>
public readonly record struct MergeOutcome(bool Merged, int TargetNumber, IReadOnlyList<int> RemovedNumbers);

/// <summary>
/// The merge grid without any view, profile or sound: the 5 x 5 board, the five blood slots, groups, the merge, the
/// fall and refill, the next chain merge, the heart's target, the props' cells and the saved text of board and
/// slots. Random draws come from the source given to each call. Row 0 is the bottom row, cell = row × 5 + col.
/// </summary>
public sealed class MergeGridRules
{
    public const int Rows = 5;
    public const int Cols = 5;
    public const int CellCount = Rows * Cols;
    public const int BloodCount = 5;
    /// <summary>Exclusive upper bound of random blocks: new blocks are 1 to 5.</summary>
    public const int MaxRandomBlock = 6;
    /// <summary>
    /// The highest number a block can reach: additions stop here. Far above anything a game reaches (the merges
    /// the achievements count end at 15), and it keeps a saved board honest: a cell above it was not written by us.
    /// </summary>
    public const int MaxBlockNumber = 99;

    // The first-drop guide board, row 0 (bottom) first: +1 on the centre makes a group of six 2s.
    private static readonly int[,] GuideMap =
    {
        { 4, 1, 1, 5, 5 },
        { 1, 3, 2, 4, 2 },
        { 3, 2, 1, 2, 1 },
        { 3, 2, 1, 2, 3 },
        { 5, 4, 5, 3, 2 },
    };

    private static readonly TLife[] NoLifes = Array.Empty<TLife>();

    private readonly List<int> _scan = new(CellCount);
    private readonly List<int> _removed = new(CellCount);
    private readonly StringBuilder _text = new(96);

    /// <summary>The board by (row, col). 0 only between a removal and its refill.</summary>
    public int[,] Map { get; } = new int[Rows, Cols];

    /// <summary>The blood slots; filled slots form a prefix, 0 is empty.</summary>
    public int[] Blood { get; } = new int[BloodCount];

    /// <summary>The life table blood values are drawn from (rows of number and weight), read at each draw.</summary>
    public IReadOnlyCollection<TLife> Lifes { get; set; } = NoLifes;

    // ---- cells ----------------------------------------------------------------------------------------

    public static int Index(int row, int col) => row * Cols + col;
    public static int RowOf(int index) => index / Cols;
    public static int ColOf(int index) => index % Cols;

    public static int Left(int index) => ColOf(index) > 0 ? index - 1 : -1;
    public static int Right(int index) => ColOf(index) < Cols - 1 ? index + 1 : -1;
    public static int Up(int index) => RowOf(index) < Rows - 1 ? index + Cols : -1;
    public static int Down(int index) => RowOf(index) > 0 ? index - Cols : -1;

    public int Get(int index) => Map[RowOf(index), ColOf(index)];
    public void Set(int index, int value) => Map[RowOf(index), ColOf(index)] = value;

    /// <summary>Adds to a cell; a block stays within 0 and <see cref="MaxBlockNumber"/>.</summary>
    public void Add(int index, int value) =>
        Set(index, Math.Clamp(Saturating.Add(Get(index), value), 0, MaxBlockNumber));

    public void ClearMap() => Array.Clear(Map);
    public void ClearBlood() => Array.Clear(Blood);

    public bool HasHoles()
    {
        foreach (var v in Map) if (v == 0) return true;
        return false;
    }

    /// <summary>The largest number on the board, at least 1.</summary>
    public int MaxNumber()
    {
        int max = 1;
        foreach (var v in Map) if (v > max) max = v;
        return max;
    }

    /// <summary>The heart's target: the first cell (bottom row first) with the smallest number; a 1 ends the scan.</summary>
    public int MinNumberIndex()
    {
        int best = 0;
        int bestNumber = Map[0, 0];
        for (int i = 0; i < CellCount; i++)
        {
            int n = Get(i);
            if (n >= bestNumber) continue;
            best = i;
            bestNumber = n;
            if (bestNumber < 2) return best;
        }
        return best;
    }

    // ---- new boards --------------------------------------------------------------------------------------

    /// <summary>The guide board, or a random board without any starting group of three.</summary>
    public void NewBoard(bool guide, IRandomSource random)
    {
        ClearMap();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (guide) Map[r, c] = GuideMap[r, c];
                else SetRandom(r, c, random);
    }

    /// <summary>Draws 1..5 for the cell, again while it would close a group of three with the cells set so far.</summary>
    public void SetRandom(int row, int col, IRandomSource random)
    {
        int index = Index(row, col);
        // Filling in order, a cell has at most two set neighbours, so some value always fits;
        // the bounded loop and the sweep only guard against a degenerate random source.
        for (int attempt = 0; attempt < 64; attempt++)
        {
            Map[row, col] = random.Range(1, MaxRandomBlock);
            if (GroupSize(index) <= 2) return;
        }
        for (int v = 1; v < MaxRandomBlock; v++)
        {
            Map[row, col] = v;
            if (GroupSize(index) <= 2) return;
        }
    }

    // ---- blood ----------------------------------------------------------------------------------------------

    /// <summary>One weighted draw from the life table; may be 0. An empty table gives 1.</summary>
    public int RandomBlood(IRandomSource random)
    {
        int total = 0;
        foreach (var row in Lifes) total = Saturating.Add(total, Math.Max(0, row.Percent));
        if (total <= 0) return 1;
        int r = random.Range(1, Saturating.Add(total, 1));
        int running = 0;
        foreach (var row in Lifes)
        {
            running = Saturating.Add(running, Math.Max(0, row.Percent));
            if (running >= r) return row.Number;
        }
        return 1;
    }

    /// <summary>A draw that is never 0 (1 when the table holds nothing else).</summary>
    public int NewBloodNumber(IRandomSource random)
    {
        if (!HasNonZeroBlood()) return 1;
        int v;
        do v = RandomBlood(random); while (v == 0);
        return v;
    }

    private bool HasNonZeroBlood()
    {
        if (Lifes.Count == 0) return true;
        foreach (var row in Lifes)
            if (row.Number != 0 && row.Percent > 0) return true;
        return false;
    }

    /// <summary>Five +1 for a new game, five random values for a revive.</summary>
    public void FillBlood(bool isNewGame, IRandomSource random)
    {
        for (int i = 0; i < BloodCount; i++) Blood[i] = isNewGame ? 1 : NewBloodNumber(random);
    }

    public int BloodAt(int slot) => slot >= 0 && slot < BloodCount ? Blood[slot] : 0;

    /// <summary>Takes slot 0 and shifts the rest left; 0 when every slot is empty.</summary>
    public int TakeBlood()
    {
        if (IsOver()) return 0;
        int v = Blood[0];
        for (int i = 1; i < BloodCount; i++) Blood[i - 1] = Blood[i];
        Blood[BloodCount - 1] = 0;
        return v;
    }

    /// <summary>A new value in the first empty slot; that slot, or -1 when all are full.</summary>
    public int AddBlood(IRandomSource random)
    {
        for (int i = 0; i < BloodCount; i++)
        {
            if (Blood[i] != 0) continue;
            Blood[i] = NewBloodNumber(random);
            return i;
        }
        return -1;
    }

    /// <summary>The game is over when every slot is empty.</summary>
    public bool IsOver()
    {
        foreach (var v in Blood) if (v != 0) return false;
        return true;
    }

    // ---- groups -----------------------------------------------------------------------------------------------

    /// <summary>The cell's connected group of equal numbers in depth-first visiting order (left, right, down, up).</summary>
    public void FillGroup(List<int> list, int index)
    {
        if (list.Contains(index)) return;
        list.Add(index);
        int n = Get(index);
        Visit(list, Left(index), n);
        Visit(list, Right(index), n);
        Visit(list, Down(index), n);
        Visit(list, Up(index), n);
    }

    private void Visit(List<int> list, int neighbour, int number)
    {
        if (neighbour >= 0 && Get(neighbour) == number) FillGroup(list, neighbour);
    }

    public int GroupSize(int index)
    {
        _scan.Clear();
        FillGroup(_scan, index);
        return _scan.Count;
    }

    /// <summary>
    /// Merges a group of three or more into the target, which gains 1; the other members are emptied. Their numbers
    /// (what they score) come back in list order. A smaller group changes nothing.
    /// </summary>
    public MergeOutcome Merge(IReadOnlyList<int> list, int index)
    {
        _removed.Clear();
        if (list.Count < 3) return new MergeOutcome(false, Get(index), _removed);
        Add(index, 1);
        for (int i = 0; i < list.Count; i++)
        {
            int cell = list[i];
            if (cell == index) continue;
            _removed.Add(Get(cell));
            Set(cell, 0);
        }
        return new MergeOutcome(true, Get(index), _removed);
    }

    /// <summary>
    /// The next chain merge: the first cell from index 24 down (top row first, right to left) whose group has three
    /// or more members; its group goes into <paramref name="group"/>. -1 when nothing merges. Holes never count.
    /// </summary>
    public int NextChain(List<int> group)
    {
        for (int i = CellCount - 1; i >= 0; i--)
        {
            if (Get(i) == 0) continue;
            group.Clear();
            FillGroup(group, i);
            if (group.Count >= 3) return i;
        }
        group.Clear();
        return -1;
    }

    /// <summary>
    /// Gravity column by column, then random 1..5 into the empty cells from the lowest up. Records each block that
    /// changes row and each refilled cell when lists are given.
    /// </summary>
    public void Fall(IRandomSource random, List<sDropData>? drops = null, List<int>? refills = null)
    {
        for (int c = 0; c < Cols; c++)
        {
            int k = 0;
            for (int r = 0; r < Rows; r++)
            {
                if (Map[r, c] == 0) continue;
                if (r != k)
                {
                    Map[k, c] = Map[r, c];
                    Map[r, c] = 0;
                    drops?.Add(new sDropData(Index(r, c), Index(k, c)));
                }
                k++;
            }
            for (int r = k; r < Rows; r++)
            {
                Map[r, c] = random.Range(1, MaxRandomBlock);
                refills?.Add(Index(r, c));
            }
        }
    }

    /// <summary>
    /// The cells a prop empties at the clicked cell, emptied: bomb (1) the cell, hammer (2) its row then the rest of
    /// its column, star (3) every block with the clicked number.
    /// </summary>
    public List<int> ApplyProp(int prop, int index)
    {
        var list = new List<int>();
        if (prop < 1 || prop > 3 || index < 0 || index >= CellCount) return list;
        int row = RowOf(index), col = ColOf(index);
        switch (prop)
        {
            case 1:
                list.Add(index);
                break;
            case 2:
                for (int c = 0; c < Cols; c++) list.Add(Index(row, c));
                for (int r = 0; r < Rows; r++)
                    if (r != row) list.Add(Index(r, col));
                break;
            default:
                int number = Map[row, col];
                for (int i = 0; i < CellCount; i++)
                    if (Get(i) == number) list.Add(i);
                break;
        }
        foreach (var cell in list) Set(cell, 0);
        return list;
    }

    // ---- saved text -----------------------------------------------------------------------------------------------

    /// <summary>The 25 cells in index order, decimal, joined by ",".</summary>
    public string MapText() => Join(Map.Cast<int>());

    /// <summary>
    /// The board text, then what the game in progress holds beside it, each only while it or a later one differs from
    /// a fresh game's: the cell of a drop whose merge check has not run yet (-1 for none), the next paid revive's
    /// price, the cell of a heart drawn but not used yet (-1 for none). Readers of the 25 cells skip the extra fields.
    /// </summary>
    public string MapText(MergeGridExtras extras)
    {
        var cells = MapText();
        int count = extras.Heart >= 0 ? 3 : extras.ReviveCost != RevivePrices.Start ? 2 : extras.PendingDrop >= 0 ? 1 : 0;
        if (count == 0) return cells;
        var text = new StringBuilder(cells, cells.Length + 12);
        text.Append(',').Append(extras.PendingDrop.ToString(CultureInfo.InvariantCulture));
        if (count > 1) text.Append(',').Append(extras.ReviveCost.ToString(CultureInfo.InvariantCulture));
        if (count > 2) text.Append(',').Append(extras.Heart.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>
    /// Reads what a saved board text carries after its 25 cells (none: a fresh game's values). False for anything this
    /// game cannot have written: a field that is no cell or -1, a price the doubling cannot reach, more fields, or a
    /// drop waiting beside a heart (a drop is only taken while no chain, and so no heart, is running).
    /// </summary>
    public static bool TryReadExtras(string? text, out MergeGridExtras extras)
    {
        extras = MergeGridExtras.None;
        int count = string.IsNullOrEmpty(text) ? 0 : text.AsSpan().Count(',') + 1;
        if (count < CellCount || count > CellCount + 3) return false;
        Span<int> fields = stackalloc int[count];
        if (!SavedFields.TryParse(text, fields)) return false;
        int drop = count > CellCount ? fields[CellCount] : -1;
        int price = count > CellCount + 1 ? fields[CellCount + 1] : RevivePrices.Start;
        int heart = count > CellCount + 2 ? fields[CellCount + 2] : -1;
        if (drop < -1 || drop >= CellCount || heart < -1 || heart >= CellCount) return false;
        if (!RevivePrices.IsReachable(price) || (drop >= 0 && heart >= 0)) return false;
        extras = new MergeGridExtras(drop, price, heart);
        return true;
    }

    /// <summary>The five slots in order, negative values with a minus, empty slots as 0.</summary>
    public string BloodText() => Join(Blood);

    private string Join(IEnumerable<int> values)
    {
        _text.Clear();
        foreach (var v in values)
        {
            if (_text.Length > 0) _text.Append(',');
            _text.Append(v.ToString(CultureInfo.InvariantCulture));
        }
        return _text.ToString();
    }

    /// <summary>
    /// Reads a saved board: 25 fields, each empty (0, a hole the fall closes) or a block of 1 to
    /// <see cref="MaxBlockNumber"/>. False, the board untouched, for anything this game cannot have written.
    /// </summary>
    public bool TryLoadMap(string? text)
    {
        Span<int> cells = stackalloc int[CellCount];
        // the stored board is read field by field; fields past the 25th are not ours to judge
        if (!SavedFields.TryParse(text, cells, allowMore: true)) return false;
        foreach (var v in cells)
            if (v < 0 || v > MaxBlockNumber) return false;
        for (int i = 0; i < CellCount; i++) Set(i, cells[i]);
        return true;
    }

    /// <summary>
    /// Reads saved blood slots: five fields, each 0 or a value the life table can give. The filled slots are packed
    /// to the front so slot 0 always holds the next value. False, the slots untouched, for anything else.
    /// </summary>
    public bool TryLoadBlood(string? text)
    {
        Span<int> slots = stackalloc int[BloodCount];
        if (!SavedFields.TryParse(text, slots, allowMore: true)) return false;
        foreach (var v in slots)
            if (v != 0 && !CanDrawBlood(v)) return false;
        ClearBlood();
        int k = 0;
        foreach (var v in slots)
            if (v != 0) Blood[k++] = v;
        return true;
    }

    /// <summary>True for a blood value this game can hand out: +1 (new game, empty table) or a number of the life table.</summary>
    public bool CanDrawBlood(int value)
    {
        if (value == 1) return true;
        foreach (var row in Lifes)
            if (row.Number == value && row.Percent > 0) return true;
        return false;
    }
}

/// <summary>
/// What game 001 saves after its board's cells: a taken drop still waiting for its merge check, the next paid revive's
/// price and a heart waiting to give its +1 (cells -1 for none).
/// </summary>
public readonly record struct MergeGridExtras(int PendingDrop, int ReviveCost, int Heart)
{
    public static MergeGridExtras None => new(-1, RevivePrices.Start, -1);
}
