using System.Globalization;
using System.Numerics;
using System.Text;
using Quillet.Platform;

namespace Quillet.Games.SlideMerge;

/// <summary>Swipe directions; Up is towards the higher rows (the top of the screen).</summary>
public enum MoveDirection { Left = 0, Right = 1, Up = 2, Down = 3 }

/// <summary>
/// One tile's part in a move, in scan order: it goes from one cell to another; when <see cref="Merged"/> is set it
/// merged into the tile already standing there and <see cref="Value"/> is the merge result.
/// </summary>
public readonly record struct SlideStep(int FromRow, int FromCol, int ToRow, int ToCol, int Value, bool Merged);

/// <summary>What one swipe did: whether tiles moved and, if so, the tile placed afterwards.</summary>
public readonly record struct MoveOutcome(bool Moved, bool Spawned, int SpawnRow, int SpawnCol, int SpawnValue);

/// <summary>
/// The slide merge board without any view: cells, the four moves with their scan orders and the single-merge rule,
/// random spawns, the game-over test, the saved map text and a one-move undo point.
/// Row 0 is the bottom row, col 0 the left column.
/// </summary>
public sealed class SlideMergeRules
{
    private int[,] _map = new int[4, 4];
    private int[,] _beforeMove = new int[4, 4];
    private int[,] _undo = new int[4, 4];
    private int[] _empty = new int[16];
    private readonly List<SlideStep> _steps = new(32);

    public SlideMergeRules(int rows = 4, int cols = 4) => Resize(rows, cols);

    public int Rows { get; private set; }
    public int Cols { get; private set; }
    public int CellCount => Rows * Cols;

    /// <summary>What the last move did, in scan order (reused between moves).</summary>
    public IReadOnlyList<SlideStep> Steps => _steps;
    /// <summary>Merges made by the last move.</summary>
    public int MergeCount { get; private set; }
    /// <summary>Points the last move scored (the sum of its merge results).</summary>
    public int MoveScore { get; private set; }

    /// <summary>The board as it stood before the last move that changed it.</summary>
    public bool HasUndo { get; private set; }

    /// <summary>Sets a new size and empties the board.</summary>
    public void Resize(int rows, int cols)
    {
        if (rows < 2 || cols < 2) throw new ArgumentOutOfRangeException(nameof(rows), "a board needs at least 2 x 2 cells");
        Rows = rows;
        Cols = cols;
        _map = new int[rows, cols];
        _beforeMove = new int[rows, cols];
        _undo = new int[rows, cols];
        _empty = new int[rows * cols];
        _steps.Clear();
        HasUndo = false;
    }

    public void Clear()
    {
        Array.Clear(_map);
        _steps.Clear();
        MergeCount = 0;
        MoveScore = 0;
        HasUndo = false;
    }

    public int Get(int row, int col) => _map[row, col];
    public void Set(int row, int col, int value) => _map[row, col] = value;
    public int Index(int row, int col) => row * Cols + col;
    public int RowOf(int index) => index / Cols;
    public int ColOf(int index) => index % Cols;

    public int Sum()
    {
        int s = 0;
        foreach (var v in _map) s += v;
        return s;
    }

    public int Largest()
    {
        int m = 0;
        foreach (var v in _map) if (v > m) m = v;
        return m;
    }

    public int EmptyCount()
    {
        int n = 0;
        foreach (var v in _map) if (v == 0) n++;
        return n;
    }

    public bool Move(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => MoveLeft(),
        MoveDirection.Right => MoveRight(),
        MoveDirection.Up => MoveUp(),
        _ => MoveDown(),
    };

    // Each move walks its lines from the cell the tiles pack towards.
    public bool MoveLeft() => Slide(lines: Rows, length: Cols, horizontal: true, reverse: false);
    public bool MoveRight() => Slide(lines: Rows, length: Cols, horizontal: true, reverse: true);
    public bool MoveDown() => Slide(lines: Cols, length: Rows, horizontal: false, reverse: false);
    public bool MoveUp() => Slide(lines: Cols, length: Rows, horizontal: false, reverse: true);

    private bool Slide(int lines, int length, bool horizontal, bool reverse)
    {
        _steps.Clear();
        MergeCount = 0;
        MoveScore = 0;
        Array.Copy(_map, _beforeMove, _map.Length);
        bool changed = false;
        for (int line = 0; line < lines; line++)
        {
            int t = -1;           // last target place used in this line
            int lastValue = 0;    // value at t that may still take a merge; 0 = none
            for (int p = 0; p < length; p++)
            {
                int pos = reverse ? length - 1 - p : p;
                int r = horizontal ? line : pos, c = horizontal ? pos : line;
                int v = _map[r, c];
                if (v == 0) continue;
                _map[r, c] = 0;
                if (lastValue == 0 || lastValue != v)
                {
                    t++;
                    int tp = reverse ? length - 1 - t : t;
                    int tr = horizontal ? line : tp, tc = horizontal ? tp : line;
                    _map[tr, tc] = v;
                    lastValue = v;
                    _steps.Add(new SlideStep(r, c, tr, tc, v, false));
                    if (tr != r || tc != c) changed = true;
                }
                else
                {
                    // merge into the tile at t; the result does not merge again in this move
                    int tp = reverse ? length - 1 - t : t;
                    int tr = horizontal ? line : tp, tc = horizontal ? tp : line;
                    // saturates: two of the largest tiles must never wrap round to a negative
                    int merged = Saturating.Multiply(v, 2);
                    _map[tr, tc] = merged;
                    lastValue = 0;
                    MergeCount++;
                    MoveScore = Saturating.Add(MoveScore, merged);
                    _steps.Add(new SlideStep(r, c, tr, tc, merged, true));
                    changed = true;
                }
            }
        }
        if (changed)
        {
            (_undo, _beforeMove) = (_beforeMove, _undo);
            HasUndo = true;
        }
        return changed;
    }

    /// <summary>One swipe: slide and merge, then one new tile when anything moved (never otherwise).</summary>
    public MoveOutcome PlayMove(MoveDirection direction, IRandomSource random)
    {
        if (!Move(direction)) return new MoveOutcome(false, false, 0, 0, 0);
        bool spawned = SpawnRandom(random, out int r, out int c, out int v);
        return new MoveOutcome(true, spawned, r, c, v);
    }

    /// <summary>Puts the board back as it stood before the last move that changed it (once).</summary>
    public bool Undo()
    {
        if (!HasUndo) return false;
        Array.Copy(_undo, _map, _map.Length);
        HasUndo = false;
        _steps.Clear();
        return true;
    }

    public void ForgetUndo() => HasUndo = false;

    /// <summary>
    /// Places a 2 (about 70 %) or a 4 on a uniformly chosen empty cell. False when the board is full.
    /// </summary>
    public bool SpawnRandom(IRandomSource random, out int row, out int col, out int value)
    {
        int n = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (_map[r, c] == 0) _empty[n++] = Index(r, c);
        row = col = value = 0;
        if (n == 0) return false;
        int idx = _empty[random.Range(0, n)];
        value = random.Value() > 0.3f ? 2 : 4;
        row = RowOf(idx);
        col = ColOf(idx);
        _map[row, col] = value;
        return true;
    }

    /// <summary>True when no swipe can change the board: no empty cell and no equal right or upper neighbours.</summary>
    public bool CheckGameOver()
    {
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Cols; c++)
            {
                int v = _map[r, c];
                if (v == 0) return false;
                if (c + 1 < Cols && _map[r, c + 1] == v) return false;
                if (r + 1 < Rows && _map[r + 1, c] == v) return false;
            }
        }
        return true;
    }

    /// <summary>Every cell in index order (row 0 first, each row from col 0), decimal, joined by ",".</summary>
    public string ToMapText()
    {
        var sb = new StringBuilder(CellCount * 3);
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Cols; c++)
            {
                if (r != 0 || c != 0) sb.Append(',');
                sb.Append(_map[r, c].ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The map with the win target after its cells when it is not the one the board itself implies (a win taken
    /// back by undo leaves the target above the largest tile): a restart then keeps it and never pays that win again.
    /// </summary>
    public string ToMapText(int winNum)
    {
        var cells = ToMapText();
        return winNum == WinNumAbove(Largest()) ? cells : cells + "," + winNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The win target the last map read carried after its cells, or 0 when it carried none.</summary>
    public int SavedWinNum { get; private set; }

    /// <summary>
    /// The largest tile this board can ever hold: with every cell full and a 4 spawned last, n cells reach 2^(n+1)
    /// (131072 on 4 x 4), capped at the largest power of two an int holds.
    /// </summary>
    public int MaxTile => CellCount + 1 >= 30 ? 1 << 30 : 1 << (CellCount + 1);

    /// <summary>
    /// Reads a saved map for this board size. A text that does not hold exactly one tile this board can produce per
    /// cell (0, or a power of two up to <see cref="MaxTile"/>), then at most a win target, is refused and the board is
    /// left as it was, so a damaged or foreign save can never produce a half-read or impossible board.
    /// </summary>
    public bool TryLoadMapText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(',');
        if (parts.Length != CellCount && parts.Length != CellCount + 1) return false;
        var values = new int[CellCount];
        int reach = MaxTile;
        for (int i = 0; i < CellCount; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return false;
            // only tiles a game on this board can hold: empty, or a power of two from 2 up to the board's reach
            if (v != 0 && (v < 2 || v > reach || !BitOperations.IsPow2(v))) return false;
            values[i] = v;
        }
        int saved = 0;
        if (parts.Length > CellCount &&
            (!int.TryParse(parts[CellCount].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out saved) || !IsWinTarget(saved)))
            return false;
        for (int i = 0; i < values.Length; i++) _map[RowOf(i), ColOf(i)] = values[i];
        _steps.Clear();
        HasUndo = false;
        SavedWinNum = saved;
        return true;
    }

    /// <summary>
    /// Index into a colour table for a tile value: 0 for empty, otherwise power-of-two minus one (2 → 0, 4 → 1, …),
    /// and 0 once the table runs out. The power is found exactly, not through a floating-point logarithm.
    /// </summary>
    public static int ColorIndex(int number, int tableLength)
    {
        if (number <= 1 || tableLength <= 0) return 0;
        int k = BitOperations.Log2((uint)number);
        return k <= tableLength - 1 ? k - 1 : 0;
    }

    /// <summary>A target a game can aim at: a power of two from 2048, or the cap past the largest one.</summary>
    public static bool IsWinTarget(int win) => win == int.MaxValue || (win >= 2048 && BitOperations.IsPow2(win));

    /// <summary>The next win target after a restored board: the power of two above its largest tile, at least 2048.</summary>
    public static int WinNumAbove(int largest)
    {
        const int first = 2048;
        if (largest < first) return first;
        if (largest >= 1 << 30) return int.MaxValue;
        return (int)BitOperations.RoundUpToPowerOf2((uint)largest + 1);
    }
}

/// <summary>Turns a press and a release into at most one move.</summary>
public static class SwipeDetector
{
    /// <summary>The shortest swipe, in board units.</summary>
    public const float MinInputLength = 15f;

    /// <summary>The direction of a press-release pair, or null when it is too short. Ties count as horizontal.</summary>
    public static MoveDirection? Evaluate(Vector2 down, Vector2 up)
    {
        var d = up - down;
        if (MathF.Abs(d.X) >= MathF.Abs(d.Y))
        {
            if (MathF.Abs(d.X) < MinInputLength) return null;
            return d.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        }
        if (MathF.Abs(d.Y) < MinInputLength) return null;
        return d.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }
}
