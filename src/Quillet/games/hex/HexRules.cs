using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.Hex;

/// <summary>What one settle did from a landing to rest (the headless bot and the tests read it).</summary>
public sealed class HexSettleResult
{
    public int Merges;
    public int Blasts;
    public int Points;
    public int Coins;
    public int Combos;
    public int HighestNumber;
    /// <summary>Merges that made a 9.</summary>
    public int Nines;
}

/// <summary>Where a group would land from where it is held: valid or not, the glide target and each hex's cell.</summary>
public sealed class HexLanding
{
    public bool Valid;
    public int DistY;
    /// <summary>Hex indices sorted by height, highest first (equal heights keep their order).</summary>
    public int[] Order = Array.Empty<int>();
    /// <summary>Where hex 0 glides to (a cell centre), when valid.</summary>
    public Vector2 Target;
    /// <summary>The cell each hex (by hex index) rises into, when valid.</summary>
    public (int x, int y)[] Cells = Array.Empty<(int, int)>();
}

/// <summary>
/// The hex game without any view: the board, the numbers a new hex may draw, making the next group, where a held
/// group lands, the settle (merges, compaction, bombs) with its scoring, coins and combos. Random draws come from
/// the injected source; nothing here touches the profile, the store or a scene object.
/// </summary>
public sealed class HexRules
{
    /// <summary>No chain reaches this; a saved board with more is not ours.</summary>
    public const int MaxNumber = 99;
    public const int CoinStep = 100;
    public const int ComboPoints = 10;
    public const int SettleBoomRows = 3;
    public const int ReviveBoomRows = 6;
    public static readonly (int x, int y) ReviveCell = (2, 2);

    private readonly IRandomSource _random;
    private int _score;

    public HexRules(IRandomSource random) { _random = random; }

    public HexBoard Board { get; } = new();
    public List<int> availableHexNumbers { get; } = new() { 1, 2, 3 };

    /// <summary>Raised whenever the score is set.</summary>
    public event Action<int>? ScoreChanged;

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            ScoreChanged?.Invoke(value);
        }
    }

    /// <summary>Score at which the next coin is paid.</summary>
    public int nextCoinScore { get; set; } = CoinStep;
    /// <summary>Merges since the scene was loaded.</summary>
    public int MergeCount { get; set; }
    /// <summary>Merges and combos of the running chain; reset when the next group is made.</summary>
    public int ChainMerges { get; private set; }
    public int ComboNumber { get; private set; }

    public IRandomSource Random => _random;

    /// <summary>
    /// A copy of the running state (board, score, the next coin, the chain's merges and combos) that plays on
    /// without touching this one: what a settle will end at is known before it is shown.
    /// </summary>
    public HexRules Fork()
    {
        var f = new HexRules(_random)
        {
            _score = _score,
            nextCoinScore = nextCoinScore,
            MergeCount = MergeCount,
            ChainMerges = ChainMerges,
            ComboNumber = ComboNumber,
        };
        f.Board.CopyFrom(Board);
        return f;
    }

    // ---------------------------------------------------------------- numbers

    /// <summary>1 to 3, with 4 and 5 once the tutorial is done (6 from 500 points, 7 from 1000), then every number on the board.</summary>
    public void RefreshAvailableHexNumbers(bool guideFinished)
    {
        availableHexNumbers.Clear();
        for (int n = 1; n <= 3; n++) availableHexNumbers.Add(n);
        if (guideFinished)
        {
            AddAvailableHexNumber(4);
            AddAvailableHexNumber(5);
            if (Score >= 500) AddAvailableHexNumber(6);
            if (Score >= 1000) AddAvailableHexNumber(7);
        }
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (Board[x, y] > 0) AddAvailableHexNumber(Board[x, y]);
    }

    public void AddAvailableHexNumber(int n)
    {
        if (!availableHexNumbers.Contains(n)) availableHexNumbers.Add(n);
    }

    /// <summary>A 9 in the list leaves it with a chance of one in three at each draw (until the next refresh).</summary>
    public int GetRandomAvailableHexNumber()
    {
        int nine = availableHexNumbers.IndexOf(9);
        if (nine >= 0 && _random.Range(0, 3) == 0) availableHexNumbers.RemoveAt(nine);
        return availableHexNumbers[_random.Range(0, availableHexNumbers.Count)];
    }

    /// <summary>More than one sibling already carries the number.</summary>
    public static bool IsHexNumberExist(int n, IReadOnlyList<int> siblings)
    {
        int count = 0;
        foreach (var s in siblings) if (s == n) count++;
        return count > 1;
    }

    /// <summary>A new hex's number: drawn again while two of its siblings already carry it.</summary>
    public int DrawNumber(IReadOnlyList<int> siblings)
    {
        int n = GetRandomAvailableHexNumber();
        while (IsHexNumberExist(n, siblings)) n = GetRandomAvailableHexNumber();
        return n;
    }

    /// <summary>Draws the numbers of a new group in hex order; entries above 0 in <paramref name="preset"/> are kept.</summary>
    public int[] DrawGroup(int count, int[]? preset = null)
    {
        var numbers = new int[count];
        for (int i = 0; i < count; i++) numbers[i] = preset != null && preset[i] > 0 ? preset[i] : -1;
        var siblings = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            if (numbers[i] > 0) continue;
            siblings.Clear();
            for (int j = 0; j < count; j++) if (j != i) siblings.Add(numbers[j]);
            numbers[i] = DrawNumber(siblings);
        }
        return numbers;
    }

    /// <summary>The shape of the next group, drawn among those that fit, or null when none does (the game is over).</summary>
    public HexShape? PickShape()
    {
        var shapes = Board.GetAvialableHexGroups();
        if (shapes.Count == 0) return null;
        return shapes[_random.Range(0, shapes.Count)];
    }

    // ---------------------------------------------------------------- placement

    /// <summary>Hex indices by height, highest first; a hex goes before the first one lower than it.</summary>
    public static int[] OrderByY(IReadOnlyList<Vector2> pos)
    {
        var order = new List<int>(pos.Count);
        for (int i = 0; i < pos.Count; i++)
        {
            int at = order.FindIndex(j => pos[j].Y < pos[i].Y);
            if (at < 0) order.Add(i); else order.Insert(at, i);
        }
        return order.ToArray();
    }

    /// <summary>Rows the whole group must move up so that its lowest hex is inside the board.</summary>
    public static int GetDistY(IReadOnlyList<Vector2> pos, int[] order)
    {
        var (x, y) = HexGeometry.GetNearestHexGridPosition(pos[order[^1]]);
        int bottom = HexGeometry.GetBottomRowByColumn(x);
        return y < bottom ? bottom - y : 0;
    }

    /// <summary>Every hex's nearest cell, shifted up by the rows needed, is a free cell of the board.</summary>
    public static bool IsValidNearest(HexBoard board, IReadOnlyList<Vector2> pos, int[] order, int distY)
    {
        for (int k = order.Length - 1; k >= 0; k--)
        {
            var (x, y) = HexGeometry.GetNearestHexGridPosition(pos[order[k]]);
            y += distY;
            if (!HexGeometry.InsideHexGridByX(x) || !HexGeometry.InsideHexGridByY(y) || board.CheckHex(x, y)) return false;
        }
        return true;
    }

    /// <summary>
    /// Where a group held with its hexes at <paramref name="pos"/> (hex 0 first, world units) lands: it glides to
    /// the cell-aligned place of hex 0, then each hex rises to the first free cell under the stack of its column,
    /// hexes of one column one under the other.
    /// </summary>
    public static HexLanding Land(HexBoard board, IReadOnlyList<Vector2> pos)
    {
        var landing = new HexLanding { Order = OrderByY(pos) };
        landing.DistY = GetDistY(pos, landing.Order);
        landing.Valid = IsValidNearest(board, pos, landing.Order, landing.DistY);
        if (!landing.Valid) return landing;
        var (x0, y0) = HexGeometry.GetNearestHexGridPosition(pos[0]);
        landing.Target = HexGeometry.GetPosition(x0, y0 + landing.DistY);
        var shift = landing.Target - pos[0];
        var glided = new Vector2[pos.Count];
        for (int i = 0; i < pos.Count; i++) glided[i] = pos[i] + shift;
        landing.Cells = LandingCells(board, glided, OrderByY(glided));
        return landing;
    }

    /// <summary>Each hex's cell once the group has glided to <paramref name="pos"/>: the first free cell from the top, under the group's own hexes above it.</summary>
    public static (int x, int y)[] LandingCells(HexBoard board, IReadOnlyList<Vector2> pos, int[] order)
    {
        var cells = new (int, int)[pos.Count];
        for (int k = 0; k < order.Length; k++)
        {
            var p = pos[order[k]];
            int above = 0;
            for (int j = 0; j < k; j++) if (MathF.Abs(pos[order[j]].X - p.X) < 0.1f) above++;
            int x = HexGeometry.GetHexGridPosition(p).x;
            cells[order[k]] = (x, board.FirstEmptyFromTop(x) - 2 * above);
        }
        return cells;
    }

    /// <summary>
    /// Holding a group over a column without dragging it (keys, hover): hex 0 over the column as far as the board's
    /// sides allow, as high as the group may go (no hex above the landing cell of its column). <paramref name="offsets"/>
    /// are the hexes' places around the group's position. Returns where the group is held and where it would land.
    /// </summary>
    public static (Vector2 at, HexLanding landing) HoldAt(HexBoard board, IReadOnlyList<Vector2> offsets, int column)
    {
        float minX = -offsets.Min(o => o.X), maxX = HexGeometry.MaxX - offsets.Max(o => o.X);
        float x = Math.Clamp(HexGeometry.GetPosition(column, 0).X, minX, MathF.Max(minX, maxX));
        float y = HexGeometry.MaxY;
        var seen = new HashSet<int>();
        foreach (int i in OrderByY(offsets))
        {
            int c = (int)MathF.Round((x + offsets[i].X) / HexGeometry.CellX, MidpointRounding.ToEven);
            if (!HexGeometry.InsideHexGridByX(c) || !seen.Add(c)) continue;
            y = MathF.Min(y, -offsets[i].Y + HexGeometry.CellY * board.LandingRow(c));
        }
        var at = new Vector2(x, y);
        return (at, Land(board, offsets.Select(o => o + at).ToArray()));
    }

    /// <summary>Puts landed numbers on the board.</summary>
    public void Put((int x, int y)[] cells, IReadOnlyList<int> numbers)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            var (x, y) = cells[i];
            if (!HexGeometry.IsHexGridPosCorrect(x, y) || Board.CheckHex(x, y))
                throw new InvalidOperationException($"hex {i} cannot land on ({x}, {y})");
            Board[x, y] = numbers[i];
        }
    }

    // ---------------------------------------------------------------- scoring

    /// <summary>Adds points; true when the score reached the next coin (at most one coin per check).</summary>
    public bool AddPoints(int points)
    {
        Score = Saturating.Add(Score, points);
        return CheckNextCoinScore();
    }

    /// <summary>A next coin at the top of int is never paid: a score stopped there would pay one at every check.</summary>
    public const int NoMoreCoins = int.MaxValue;

    public bool CheckNextCoinScore()
    {
        if (Score < nextCoinScore || nextCoinScore == NoMoreCoins) return false;
        nextCoinScore = Saturating.Add(nextCoinScore, CoinStep);
        return true;
    }

    /// <summary>Counts a merge of the chain; from the third on each is a combo paying as many coins as its number.</summary>
    public int MakeCombo()
    {
        ChainMerges++;
        if (ChainMerges < 3) return 0;
        ComboNumber++;
        return ComboNumber;
    }

    public void ResetCombo()
    {
        ChainMerges = 0;
        ComboNumber = 0;
    }

    /// <summary>
    /// Scores one merge in the order the board plays it (the vanishing hexes from the last to the second, then
    /// the survivor), applies it and counts the combo. <paramref name="coinAt"/> gets the cell of every coin.
    /// Returns the combo's coins (0 for no combo). The board's settle plays the same steps one by one.
    /// </summary>
    public int ScoreAndApplyMerge(HexMerge merge, List<(int x, int y)>? coinAt = null)
    {
        BeginMerge();
        for (int i = merge.Cells.Count - 1; i >= 1; i--)
            if (Vanish(merge, i)) coinAt?.Add((merge.Cells[i].x, merge.Cells[i].y));
        var s = merge.Cells[0];
        if (ScoreSurvivor(merge)) coinAt?.Add((s.x, s.y));
        int combo = RaiseSurvivor(merge, out bool comboCoin);
        if (comboCoin) coinAt?.Add((s.x, s.y));
        return combo;
    }

    public void BeginMerge() => MergeCount++;

    /// <summary>Entry <paramref name="i"/> of a merge leaves the board and scores its number; true for a coin.</summary>
    public bool Vanish(HexMerge merge, int i)
    {
        var c = merge.Cells[i];
        Board[c.x, c.y] = 0;
        return AddPoints(merge.Number);
    }

    /// <summary>The surviving hex scores its number (before it rises); true for a coin.</summary>
    public bool ScoreSurvivor(HexMerge merge) => AddPoints(merge.Number);

    /// <summary>The survivor rises by one; the merge counts for the combo. Returns the combo's coins (0: no combo).</summary>
    public int RaiseSurvivor(HexMerge merge, out bool comboCoin)
    {
        var s = merge.Cells[0];
        Board[s.x, s.y] = merge.NewNumber;
        AddAvailableHexNumber(merge.NewNumber);
        int combo = MakeCombo();
        comboCoin = combo > 0 && AddPoints(ComboPoints);
        return combo;
    }

    /// <summary>Empties the bomb's cell and its band; scores the band when asked. Returns the sweep.</summary>
    public List<HexBlast> Boom(int x, int y, int rowNumber, bool isScoreAble, out bool coin)
    {
        if (HexGeometry.IsHexGridPosCorrect(x, y)) Board[x, y] = 0;
        var band = HexBoard.BlastBand(x, y, rowNumber, out int total);
        foreach (var b in band) Board[b.X, b.Y] = 0;
        if (isScoreAble) Score = Saturating.Add(Score, total);
        coin = CheckNextCoinScore();
        return band;
    }

    /// <summary>
    /// Runs a settle to rest at once, in the order the board plays it: merge, close the columns, again; a bomb
    /// blasts only when nothing else merges or moves.
    /// </summary>
    public HexSettleResult SettleToRest()
    {
        var r = new HexSettleResult();
        int before = Score;
        while (true)
        {
            var merge = Board.FindMerge();
            if (merge != null)
            {
                var coins = new List<(int, int)>();
                int combo = ScoreAndApplyMerge(merge, coins);
                r.Merges++;
                r.Coins += coins.Count + combo;
                if (combo > 0) r.Combos++;
                r.HighestNumber = Math.Max(r.HighestNumber, merge.NewNumber);
                if (merge.NewNumber == 9) r.Nines++;
                Board.DecreaseRow();
                continue;
            }
            if (Board.DecreaseRow()) continue;
            if (Board.GetBoomPos() is { } bomb)
            {
                Boom(bomb.x, bomb.y, SettleBoomRows, true, out bool coin);
                r.Blasts++;
                if (coin) r.Coins++;
                continue;
            }
            break;
        }
        r.Points = Score - before;
        return r;
    }
}
