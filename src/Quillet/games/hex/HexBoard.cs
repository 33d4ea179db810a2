using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quillet.Games.Hex;

/// <summary>A cell address with the two scratch fields the merge search labels it with.</summary>
public sealed class HexGridPos
{
    public int x, y, flag, distance;

    public HexGridPos(int x, int y) { this.x = x; this.y = y; }

    public bool Equals(HexGridPos? other) => other != null && other.x == x && other.y == y;
    public bool Equals(int ox, int oy) => ox == x && oy == y;
    public bool IsInGridRange => HexGeometry.InsideHexGrid(x, y);
    public override string ToString() => $"({x}, {y})";
}

/// <summary>The two group shapes; the value is the number of hexes.</summary>
public enum HexShape { Three = 3, Four = 4 }

/// <summary>
/// Board geometry in world units: 7 columns of 8 flat-topped cells, rows 0..15 bottom to top, a cell only where
/// x + y is odd, cell centres at (0.64173·x, 0.3705·y).
/// </summary>
public static class HexGeometry
{
    public const int Columns = 7;
    public const int Rows = 16;
    public const int CellCount = 56;
    public const float CellX = 0.64173f;
    public const float CellY = 0.3705f;
    /// <summary>Centre distance of two adjacent cells (two rows of one column).</summary>
    public const float Step = 0.741f;
    /// <summary>Two hexes are connected when their centres are at most this far apart.</summary>
    public const float Connection = 0.841f;
    public const float MaxX = 3.85038f;
    public const float MaxY = 5.5575f;

    /// <summary>The six neighbours, always in this order: below, lower left, lower right, upper right, upper left, above.</summary>
    public static readonly (int dx, int dy)[] Neighbours = { (0, -2), (-1, -1), (1, -1), (1, 1), (-1, 1), (0, 2) };

    public static int GetStartRowByColumn(int x) => (x & 1) == 0 ? 15 : 14;
    public static int GetBottomRowByColumn(int x) => (x & 1) == 0 ? 1 : 0;
    public static int GetStartColumnByRow(int y) => (y & 1) == 0 ? 1 : 0;
    public static bool InsideHexGridByX(int x) => x >= 0 && x < Columns;
    public static bool InsideHexGridByY(int y) => y >= 0 && y < Rows;
    public static bool InsideHexGrid(int x, int y) => InsideHexGridByX(x) && InsideHexGridByY(y);
    public static bool IsHexGridPosCorrect(int x, int y) => InsideHexGrid(x, y) && ((x + y) & 1) == 1;

    public static Vector2 GetPosition(int x, int y) => new(CellX * x, CellY * y);

    /// <summary>The cell a world point rounds to (halves to even); the parity is not corrected.</summary>
    public static (int x, int y) GetHexGridPosition(Vector2 v) =>
        ((int)MathF.Round(v.X / CellX, MidpointRounding.ToEven), (int)MathF.Round(v.Y / CellY, MidpointRounding.ToEven));

    /// <summary>The nearest existing cell of a world point: a rounding onto a non-cell moves one row towards the point.</summary>
    public static (int x, int y) GetNearestHexGridPosition(Vector2 v)
    {
        var (x, y) = GetHexGridPosition(v);
        if (((x + y) & 1) == 0) y += v.Y / CellY > y ? 1 : -1;
        return (x, y);
    }

    /// <summary>Anchor offsets of every rotation state of a shape, in the order they are tried.</summary>
    public static IReadOnlyList<(int dx, int dy)[]> GetPatterns(HexShape shape) => shape == HexShape.Three ? Patterns3 : Patterns4;

    private static readonly (int, int)[][] Patterns3 =
    {
        new[] { (0, 0), (0, 2), (0, 4) },
        new[] { (0, 2), (1, 1), (2, 0) },
        new[] { (0, 0), (1, 1), (2, 2) },
    };

    private static readonly (int, int)[][] Patterns4 =
    {
        new[] { (0, 0), (1, 1), (1, 3), (2, 0) },
        new[] { (0, 0), (1, -3), (1, -1), (2, 0) },
    };

    /// <summary>
    /// Where the hexes of an unturned group sit around hex 0, in world units: the line rises to the right (hex 1
    /// lower left, hex 2 upper right); the four-group has hex 1 above, hex 2 lower right, hex 3 lower left.
    /// </summary>
    public static Vector2[] ShapeOffsets(HexShape shape) => shape == HexShape.Three
        ? new[] { Vector2.Zero, new Vector2(-CellX, -CellY), new Vector2(CellX, CellY) }
        : new[] { Vector2.Zero, new Vector2(0, Step), new Vector2(CellX, -CellY), new Vector2(-CellX, -CellY) };

    /// <summary>Hex offsets after <paramref name="turns"/> taps (each turns the group 60° clockwise).</summary>
    public static Vector2[] TurnedOffsets(HexShape shape, int turns)
    {
        var o = ShapeOffsets(shape);
        float a = -MathF.PI / 3f * (((turns % 6) + 6) % 6);
        var m = Matrix3x2.CreateRotation(a);
        for (int i = 0; i < o.Length; i++) o[i] = Vector2.Transform(o[i], m);
        return o;
    }
}

/// <summary>Where a shape first fits: the pattern (index into its patterns) and the column.</summary>
public readonly record struct PatternAndColumn(HexShape Shape, int Pattern, int Column, int Row)
{
    public (int dx, int dy)[] Offsets => HexGeometry.GetPatterns(Shape)[Pattern].ToArray();
}

/// <summary>One hex moved up its column by compaction.</summary>
public readonly record struct HexMove(int X, int FromY, int ToY);

/// <summary>
/// One merge: the connected cells, in merge order (entry 0 survives and rises by one), each entry's distance label
/// and the entry it slides towards (its own index when it vanishes in place).
/// </summary>
public sealed class HexMerge
{
    public readonly List<HexGridPos> Cells = new();
    public readonly List<int> Toward = new();
    public int Number;
    public int Survivor => 0;
    public int NewNumber => Number + 1;
}

/// <summary>One cell reached by a blast sweep, in sweep order, with its delay from the start of the sweep.</summary>
public readonly record struct HexBlast(int X, int Y, float Delay);

/// <summary>
/// The hex board without any view: the 7 × 16 table of numbers (0 empty; 1..9, above 9 a bomb), the fit test,
/// upward compaction, the merge search with its ordering, the bomb search and blast bands, and the saved text.
/// </summary>
public sealed class HexBoard
{
    public const int BombScore = 10;
    public const float BoomRowWait = 0.02f;
    public const float BoomColumnWait = 0.05f;

    private readonly int[,] _cells = new int[HexGeometry.Columns, HexGeometry.Rows];
    private readonly bool[,] _checked = new bool[HexGeometry.Columns, HexGeometry.Rows];

    public int this[int x, int y]
    {
        get => HexGeometry.InsideHexGrid(x, y) ? _cells[x, y] : 0;
        set
        {
            if (!HexGeometry.IsHexGridPosCorrect(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is not a cell");
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a number is 0 (empty) or above");
            _cells[x, y] = value;
        }
    }

    public bool CheckHex(int x, int y) => this[x, y] > 0;
    public static bool IsBomb(int number) => number > 9;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var v in _cells) if (v > 0) n++;
            return n;
        }
    }

    public bool IsHexGridEmpty() => Count == 0;

    public void Clear() => Array.Clear(_cells);

    public void CopyFrom(HexBoard other) => Array.Copy(other._cells, _cells, _cells.Length);

    public HexBoard Clone()
    {
        var b = new HexBoard();
        b.CopyFrom(this);
        return b;
    }

    /// <summary>True when every column is closed upwards: no hex has an empty cell above it.</summary>
    public bool IsCompact()
    {
        for (int x = 0; x < HexGeometry.Columns; x++)
        {
            bool gap = false;
            for (int y = HexGeometry.GetStartRowByColumn(x); y >= 0; y -= 2)
            {
                if (_cells[x, y] == 0) gap = true;
                else if (gap) return false;
            }
        }
        return true;
    }

    /// <summary>The first place a shape fits: columns left to right, anchor rows bottom up, patterns in order.</summary>
    public PatternAndColumn? GetAvialableSpacePosition(HexShape shape)
    {
        var patterns = HexGeometry.GetPatterns(shape);
        for (int c = 0; c < HexGeometry.Columns; c++)
            for (int r = HexGeometry.GetBottomRowByColumn(c); r < HexGeometry.Rows; r += 2)
                for (int p = 0; p < patterns.Count; p++)
                {
                    bool fits = true;
                    foreach (var (dx, dy) in patterns[p])
                    {
                        int x = c + dx, y = r + dy;
                        if (!HexGeometry.InsideHexGrid(x, y) || _cells[x, y] != 0) { fits = false; break; }
                    }
                    if (fits) return new PatternAndColumn(shape, p, c, r);
                }
        return null;
    }

    /// <summary>The shapes, in template order, that fit somewhere.</summary>
    public List<HexShape> GetAvialableHexGroups()
    {
        var list = new List<HexShape>(2);
        if (GetAvialableSpacePosition(HexShape.Three) != null) list.Add(HexShape.Three);
        if (GetAvialableSpacePosition(HexShape.Four) != null) list.Add(HexShape.Four);
        return list;
    }

    /// <summary>Closes gaps upwards, columns 6 to 0, each from its top row down; the moves go into <paramref name="moves"/>.</summary>
    public bool DecreaseRow(List<HexMove>? moves = null)
    {
        bool moved = false;
        for (int x = HexGeometry.Columns - 1; x >= 0; x--)
        {
            int gaps = 0;
            for (int y = HexGeometry.GetStartRowByColumn(x); y >= HexGeometry.GetBottomRowByColumn(x); y -= 2)
            {
                if (_cells[x, y] == 0) { gaps++; continue; }
                if (gaps == 0) continue;
                int to = y + 2 * gaps;
                _cells[x, to] = _cells[x, y];
                _cells[x, y] = 0;
                moves?.Add(new HexMove(x, y, to));
                moved = true;
            }
        }
        return moved;
    }

    /// <summary>The first empty cell of a column from its top down, or the row below the bottom when the column is full.</summary>
    public int FirstEmptyFromTop(int x)
    {
        int bottom = HexGeometry.GetBottomRowByColumn(x);
        for (int y = HexGeometry.GetStartRowByColumn(x); y >= bottom; y -= 2)
            if (_cells[x, y] == 0) return y;
        return bottom - 2;
    }

    /// <summary>The lowest occupied row of a column − 2, or the top row when the column is empty: where a rising hex stops.</summary>
    public int LandingRow(int x)
    {
        for (int y = 0; y < HexGeometry.Rows; y++)
            if (HexGeometry.IsHexGridPosCorrect(x, y) && _cells[x, y] != 0) return y - 2;
        return HexGeometry.GetStartRowByColumn(x);
    }

    // ---------------------------------------------------------------- merges

    /// <summary>
    /// The next merge of a settle, or null when nothing merges: rows bottom up, each row's cells left to right, the
    /// first hex whose connected set of equal numbers has three or more members.
    /// </summary>
    public HexMerge? FindMerge()
    {
        for (int y = 0; y < HexGeometry.Rows; y++)
            for (int x = HexGeometry.GetStartColumnByRow(y); x < HexGeometry.Columns; x += 2)
            {
                int n = _cells[x, y];
                if (n == 0) continue;
                var list = new List<HexGridPos>();
                Array.Clear(_checked);
                GetSameColorHexPos(n, x, y, list);
                if (list.Count < 3) continue;
                Array.Clear(_checked);
                return Order(list, n);
            }
        Array.Clear(_checked);
        return null;
    }

    private void GetSameColorHexPos(int n, int x, int y, List<HexGridPos> list)
    {
        if (!HexGeometry.InsideHexGrid(x, y) || _cells[x, y] == 0 || _checked[x, y]) return;
        _checked[x, y] = true;
        if (_cells[x, y] != n) return;
        // highest row first, then leftmost
        int at = list.FindIndex(e => e.y < y || (e.y == y && e.x > x));
        var p = new HexGridPos(x, y);
        if (at < 0) list.Add(p); else list.Insert(at, p);
        foreach (var (dx, dy) in HexGeometry.Neighbours) GetSameColorHexPos(n, x + dx, y + dy, list);
    }

    public static float GetDistance(HexGridPos a, HexGridPos b) =>
        Vector2.Distance(HexGeometry.GetPosition(a.x, a.y), HexGeometry.GetPosition(b.x, b.y));

    public static bool Connected(HexGridPos a, HexGridPos b) => GetDistance(a, b) <= HexGeometry.Connection;

    private static HexMerge Order(List<HexGridPos> list, int number)
    {
        ResetFlag(list);
        SetDistances(list[0], list);
        var ordered = Quicksort(list);
        var merge = new HexMerge { Number = number };
        merge.Cells.AddRange(ordered);
        merge.Toward.Add(0);
        for (int i = 1; i < ordered.Count; i++)
        {
            int toward = i;
            for (int n = i - 1; n >= 0; n--)
                if (Connected(ordered[i], ordered[n]) && ordered[n].distance < ordered[toward].distance) toward = n;
            merge.Toward.Add(toward);
        }
        return merge;
    }

    public static void ResetFlag(List<HexGridPos> list)
    {
        foreach (var e in list) { e.flag = 0; e.distance = 0; }
    }

    /// <summary>Depth-first distance labels from <paramref name="s"/>; the start labels itself 1 like its neighbours.</summary>
    public static void SetDistances(HexGridPos s, List<HexGridPos> list)
    {
        if (s.flag == 2) return;
        if (s.flag == 1) s.flag = 2;
        int d = s.distance;
        var local = new List<HexGridPos>();
        foreach (var e in list)
        {
            if (e.flag > 0 || GetDistance(s, e) > HexGeometry.Connection) continue;
            e.distance = d + 1;
            e.flag = 1;
            local.Add(e);
        }
        foreach (var e in local) SetDistances(e, list);
    }

    /// <summary>Middle pivot, smaller distances before it, the rest (order kept) after; the first entry survives.</summary>
    public static List<HexGridPos> Quicksort(List<HexGridPos> list)
    {
        if (list.Count <= 1) return list;
        var rest = new List<HexGridPos>(list);
        var pivot = rest[rest.Count / 2];
        rest.RemoveAt(rest.Count / 2);
        var smaller = new List<HexGridPos>();
        var others = new List<HexGridPos>();
        foreach (var e in rest) (e.distance < pivot.distance ? smaller : others).Add(e);
        var result = Quicksort(smaller);
        result.Add(pivot);
        result.AddRange(Quicksort(others));
        return result;
    }

    /// <summary>Empties every merged cell but the survivor's and raises the survivor by one.</summary>
    public void ApplyMerge(HexMerge merge)
    {
        for (int i = 1; i < merge.Cells.Count; i++) _cells[merge.Cells[i].x, merge.Cells[i].y] = 0;
        var s = merge.Cells[0];
        _cells[s.x, s.y] = merge.NewNumber;
    }

    // ---------------------------------------------------------------- bombs

    /// <summary>The bomb to blast: rows from the top down, columns left to right.</summary>
    public (int x, int y)? GetBoomPos()
    {
        for (int y = HexGeometry.Rows - 1; y >= 0; y--)
            for (int x = 0; x < HexGeometry.Columns; x++)
                if (IsBomb(_cells[x, y])) return (x, y);
        return null;
    }

    /// <summary>
    /// The cells a blast sweep reaches, in order and with their delays: the band of rows around the start row
    /// (rows 13..15 for a start in row 15) across the board, spreading from the start column outwards.
    /// </summary>
    public static List<HexBlast> BlastBand(int sx, int sy, int rowNumber, out int total)
    {
        var list = new List<HexBlast>();
        int left = sx, right = sx + 1;
        int first = sy - rowNumber / 2, last = sy + rowNumber / 2;
        if (sy == HexGeometry.Rows - 1) { first = HexGeometry.Rows - 3; last = HexGeometry.Rows - 1; }
        total = BombScore;
        float t = BoomRowWait;
        while (!(left < 0 && right >= HexGeometry.Columns))
        {
            for (int r = first; r <= last; r++)
            {
                if (HexGeometry.IsHexGridPosCorrect(left, r) && !(left == sx && r == sy))
                {
                    list.Add(new HexBlast(left, r, t));
                    total += BombScore;
                }
                if (HexGeometry.IsHexGridPosCorrect(right, r))
                {
                    list.Add(new HexBlast(right, r, t));
                    total += BombScore;
                }
                t += BoomRowWait;
            }
            left--;
            right++;
            t += BoomColumnWait;
        }
        return list;
    }

    // ---------------------------------------------------------------- saved text

    /// <summary>16 row records (bottom first) of 7 entries, ";" between records and "," between entries.</summary>
    public string ToGridString()
    {
        var sb = new StringBuilder(HexGeometry.Columns * HexGeometry.Rows * 2);
        for (int y = 0; y < HexGeometry.Rows; y++)
        {
            if (y > 0) sb.Append(';');
            for (int x = 0; x < HexGeometry.Columns; x++)
            {
                if (x > 0) sb.Append(',');
                sb.Append(_cells[x, y].ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a board text. Anything this game cannot have written (wrong shape, a number on a cell that does not
    /// exist, a value that is not a number) is refused whole and leaves the board as it was.
    /// </summary>
    public bool TryLoadGridString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var rows = text.Split(';');
        if (rows.Length != HexGeometry.Rows) return false;
        var cells = new int[HexGeometry.Columns, HexGeometry.Rows];
        for (int y = 0; y < rows.Length; y++)
        {
            var entries = rows[y].Split(',');
            if (entries.Length != HexGeometry.Columns) return false;
            for (int x = 0; x < entries.Length; x++)
            {
                if (!int.TryParse(entries[x], NumberStyles.None, CultureInfo.InvariantCulture, out int v)) return false;
                if (v > 0 && !HexGeometry.IsHexGridPosCorrect(x, y)) return false;
                if (v > HexRules.MaxNumber) return false;
                cells[x, y] = v;
            }
        }
        Array.Copy(cells, _cells, cells.Length);
        return true;
    }

    /// <summary>The numbers of a group, hex 0 first, joined by ",".</summary>
    public static string ToGroupString(IReadOnlyList<int> numbers) =>
        string.Join(",", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>A saved group: three or four numbers 1..9. Anything else is no group.</summary>
    public static int[]? ParseGroupString(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length is not (3 or 4)) return null;
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < 1 || v > 9) return null;
            numbers[i] = v;
        }
        return numbers;
    }
}
