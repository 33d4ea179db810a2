using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillet.Games.ColourLink;

// Writes the colour link's level packs (G003.json) and levels (G00301.json):
//
//     dotnet run --project tools/LinkLevels -c Release            (into src/Quillet/data/Config/)
//     dotnet run --project tools/LinkLevels -c Release -- --out DIR
//
// A board starts as one path through every cell (a serpentine reshaped by random "backbite" moves), cut into one
// run per colour. It is kept only when no run touches itself (the drawn path is then the only sensible one inside
// its colour) and the solver finds exactly one solution: the runs. Kept boards are graded; later packs draw more
// boards than they keep and keep the hardest, and each pack is sorted from easy to hard. The same seed gives the
// same files.

const int Seed = 30301;

// id, stars, rows, cols, fewest and most colours, first-clear award
var packs = new (int Id, int Stars, int Rows, int Cols, int MinColours, int MaxColours, int Award)[]
{
    (301, 1, 5, 5, 4, 5, 5),
    (302, 1, 6, 6, 5, 6, 5),
    (303, 1, 6, 6, 5, 6, 6),
    (304, 2, 7, 7, 6, 7, 6),
    (305, 2, 7, 7, 6, 7, 6),
    (306, 2, 8, 7, 7, 8, 7),
    (307, 3, 8, 8, 7, 8, 7),
    (308, 3, 8, 8, 8, 9, 8),
    (309, 3, 9, 8, 8, 9, 8),
    (310, 4, 9, 9, 8, 9, 9),
    (311, 4, 9, 9, 9, 10, 9),
    (312, 4, 10, 9, 9, 10, 10),
    (313, 5, 10, 9, 9, 10, 10),
    (314, 5, 10, 10, 9, 10, 11),
    (315, 5, 10, 10, 9, 10, 12),
};
const int PerPack = 20;

// the lesson's board (5 x 5), its runs in the order the lesson completes them
int[][] tutorial =
{
    new[] { 19, 24, 23, 22, 21, 20, 15 },
    new[] { 16, 11, 6, 7, 8 },
    new[] { 13, 14, 9, 4, 3, 2, 1, 0, 5, 10 },
    new[] { 12, 17, 18 },
};

string outDir = Path.Combine(FindRoot(), "src", "Quillet", "data", "Config");
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else { Console.Error.WriteLine("usage: LinkLevels [--out DIR]"); return 2; }
}

var levels = new List<Level>();
var packRows = new List<string>();
var clock = Stopwatch.StartNew();
for (int p = 0; p < packs.Length; p++)
{
    var pack = packs[p];
    var rng = new Random(Seed + 1000 * p);
    var boards = new List<Board>();
    var seen = new HashSet<string>();
    if (p == 0)
    {
        var t = Board.FromRuns(5, 5, tutorial);
        if (t.Grade() is not { } g) throw new InvalidOperationException("the lesson's board does not have exactly one solution");
        t.Difficulty = g;
        boards.Add(t);
        seen.Add(t.Maps);
    }
    var made = new List<Board>();
    int tries = 0;
    // later packs draw more boards and keep the harder ones, so the packs climb as well as the levels in them
    int wanted = PerPack - boards.Count;
    int pool = wanted + (int)Math.Round(wanted * (double)p / (packs.Length - 1));
    while (made.Count < pool)
    {
        var b = Board.Make(pack.Rows, pack.Cols, pack.MinColours, pack.MaxColours, rng, ref tries);
        if (seen.Add(b.Maps)) made.Add(b);
    }
    // easy to hard inside the pack; the lesson stays first
    boards.AddRange(made.OrderByDescending(b => b.Difficulty).ThenBy(b => b.Maps, StringComparer.Ordinal).Take(wanted)
        .OrderBy(b => b.Difficulty).ThenBy(b => b.Maps, StringComparer.Ordinal));
    int first = 30001 + 100 * p;
    for (int k = 0; k < boards.Count; k++)
        levels.Add(new Level(first + k, pack.Id, pack.Award, boards[k]));
    packRows.Add(string.Format(CultureInfo.InvariantCulture,
        "{{\"ID\": {0}, \"Lv\": {1}, \"Star\": {2}, \"Count\": {3}, \"Lang\": \"TXT_NO_{4}\"}}",
        pack.Id, p + 1, pack.Stars, boards.Count, 60000 + pack.Id));
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "pack {0}: {1}x{2}, {3}-{4} colours, difficulty {5}..{6}, {7} boards tried, {8:F1} s so far",
        pack.Id, pack.Rows, pack.Cols, boards.Min(b => b.Colours), boards.Max(b => b.Colours),
        boards.Min(b => b.Difficulty), boards.Max(b => b.Difficulty), tries, clock.Elapsed.TotalSeconds));
    Console.WriteLine("  difficulty: " + string.Join(" ", boards.Select(b => b.Difficulty)));
}

var levelRows = new List<string>();
for (int i = 0; i < levels.Count; i++)
{
    var l = levels[i];
    int next = i + 1 < levels.Count ? levels[i + 1].Id : 0;
    levelRows.Add(string.Format(CultureInfo.InvariantCulture,
        "{{\"ID\": {0}, \"Next\": {1}, \"Level\": {2}, \"G003\": {3}, \"Row\": {4}, \"Col\": {5}, \"Target\": {6}, \"Maps\": \"{7}\", \"Award\": {8}}}",
        l.Id, next, i + 1, l.Pack, l.Board.Rows, l.Board.Cols, l.Board.Colours, l.Board.Maps, l.Award));
}
Directory.CreateDirectory(outDir);
WriteTable(Path.Combine(outDir, "G003.json"), packRows);
WriteTable(Path.Combine(outDir, "G00301.json"), levelRows);
Console.WriteLine($"{levels.Count} levels in {packs.Length} packs written to {outDir}");
return 0;

static void WriteTable(string path, List<string> rows)
{
    var sb = new StringBuilder("[\n");
    sb.Append(string.Join(",\n", rows.Select(r => "  " + r)));
    sb.Append("\n]\n");
    File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
}

static string FindRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillet.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? throw new InvalidOperationException("run from inside the repository");
}

internal sealed record Level(int Id, int Pack, int Award, Board Board);

internal sealed class Board
{
    public int Rows { get; }
    public int Cols { get; }
    public int[][] Runs { get; }
    public int Colours => Runs.Length;
    public string Maps { get; }
    public int Difficulty { get; set; }

    /// <summary>The most boards the solver may search to prove a kept board has one solution.</summary>
    public const int MaxSearch = 20000;
    public int States { get; private set; }

    private Board(int rows, int cols, int[][] runs)
    {
        Rows = rows;
        Cols = cols;
        Runs = runs;
        var paths = new List<IReadOnlyList<int>> { Array.Empty<int>() };
        paths.AddRange(runs);
        Maps = LinkMap.Format(rows * cols, paths);
    }

    public static Board FromRuns(int rows, int cols, int[][] runs) => new(rows, cols, runs);

    /// <summary>A board with exactly one solution; <paramref name="tries"/> counts the boards handed to the solver.</summary>
    public static Board Make(int rows, int cols, int minColours, int maxColours, Random rng, ref int tries)
    {
        while (true)
        {
            var path = Serpentine(rows, cols);
            for (int k = 0; k < rows * cols * 10; k++) Backbite(path, rows, cols, rng);
            // cut only where a run would touch itself: the fewest colours this walk allows
            var fewest = Cut(path, cols, int.MaxValue, rng);
            if (fewest == null || fewest.Length > maxColours) continue;
            for (int cut = 0; cut < 20; cut++)
            {
                int colours = rng.Next(Math.Max(minColours, fewest.Length), maxColours + 1);
                var runs = Cut(path, cols, colours, rng);
                if (runs == null || runs.Length < minColours || runs.Length > maxColours) continue;
                if (!runs.All(r => HintWalkFits(r, rows, cols))) continue;
                tries++;
                var b = new Board(rows, cols, runs);
                if (b.Grade() is { } g)
                {
                    b.Difficulty = g;
                    return b;
                }
            }
        }
    }

    /// <summary>
    /// The board's difficulty when the solver finds exactly one solution and it is the runs, else null.
    /// Difficulty, three parts from the solver's view of the board: the per cent of path cells that forced moves
    /// alone do not settle (an end with one way on, or an empty cell with only two open sides); five points per
    /// doubling of the boards the solver searches to prove the solution is the only one (the guessing left after
    /// the forced moves); and half the mean path length (fewer, longer paths read harder).
    /// </summary>
    public int? Grade()
    {
        var pairs = LinkMap.Parse(Maps);
        var targets = LinkMap.Targets(pairs);
        var result = LinkSolver.Solve(Rows, Cols, targets);
        States = result.States;
        if (result.Count != 1) return null;
        // a board the solver needs this much guessing for is guesswork for a player too, and slow to check
        if (result.States > MaxSearch) return null;
        var stored = LinkMap.Links(Rows, Cols, pairs, out _);
        if (stored == null || !stored.AsSpan().SequenceEqual(result.Links)) return null;
        int inner = Rows * Cols - 2 * Colours;
        int forced = ForcedCells(targets);
        double meanLength = (double)(Rows * Cols) / Colours;
        return (int)Math.Round(100.0 * (inner - forced) / inner + 5 * Math.Log2(Math.Max(1, result.States)) + meanLength / 2);
    }

    /// <summary>Path cells settled by the two forced-move rules, applied until neither applies.</summary>
    private int ForcedCells(int[] targets)
    {
        int cells = Rows * Cols;
        var colour = (int[])targets.Clone();
        var ends = new List<int>[Colours + 1];
        for (int c = 1; c <= Colours; c++) ends[c] = new List<int>();
        for (int i = 0; i < cells; i++) if (targets[i] > 0) ends[targets[i]].Add(i);
        var done = new bool[Colours + 1];
        int filled = 0;
        bool IsEnd(int i) => colour[i] > 0 && !done[colour[i]] && ends[colour[i]].Contains(i);
        bool Join(int c, int end, int cell)
        {
            if (ends[c].Contains(cell)) { done[c] = true; return true; }
            colour[cell] = c;
            ends[c][ends[c].IndexOf(end)] = cell;
            filled++;
            return true;
        }
        bool moved = true;
        while (moved)
        {
            moved = false;
            for (int c = 1; c <= Colours && !moved; c++)
            {
                if (done[c]) continue;
                foreach (int end in ends[c].ToArray())
                {
                    int only = -1, ways = 0;
                    foreach (int n in Around(end))
                        if (colour[n] == 0 || (n != end && ends[c].Contains(n))) { ways++; only = n; }
                    if (ways == 1) { moved = Join(c, end, only); break; }
                }
            }
            for (int i = 0; i < cells && !moved; i++)
            {
                if (colour[i] != 0) continue;
                int open = 0, end = -1;
                foreach (int n in Around(i))
                    if (colour[n] == 0) open++;
                    else if (IsEnd(n)) { open++; end = n; }
                if (open == 2 && end >= 0) moved = Join(colour[end], end, i);
            }
        }
        return filled;
    }

    private IEnumerable<int> Around(int i)
    {
        int r = i / Cols, c = i % Cols;
        if (r > 0) yield return i - Cols;
        if (c < Cols - 1) yield return i + 1;
        if (r < Rows - 1) yield return i + Cols;
        if (c > 0) yield return i - 1;
    }

    private static List<int> Serpentine(int rows, int cols)
    {
        var path = new List<int>(rows * cols);
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < cols; k++) path.Add(r * cols + (r % 2 == 0 ? k : cols - 1 - k));
        return path;
    }

    /// <summary>One random step of the backbite walk; the path stays one path through every cell.</summary>
    private static void Backbite(List<int> path, int rows, int cols, Random rng)
    {
        if (rng.Next(2) == 0) path.Reverse();
        int end = path[^1];
        var options = new List<int>(4);
        int r = end / cols, c = end % cols;
        if (r > 0) options.Add(end - cols);
        if (c < cols - 1) options.Add(end + 1);
        if (r < rows - 1) options.Add(end + cols);
        if (c > 0) options.Add(end - 1);
        options.Remove(path[^2]);
        if (options.Count == 0) return;
        int k = path.IndexOf(options[rng.Next(options.Count)]);
        path.Reverse(k + 1, path.Count - k - 1);
    }

    /// <summary>
    /// The walk cut into runs that never touch themselves: a run ends where its next cell would touch one of its
    /// earlier cells, or at a length drawn around what is left for the <paramref name="colours"/> wanted.
    /// </summary>
    private static int[][]? Cut(List<int> path, int cols, int colours, Random rng)
    {
        int n = path.Count, used = 0;
        var runs = new List<List<int>>();
        var run = new List<int> { path[0] };
        int cap = Cap();
        for (int k = 1; k < n; k++)
        {
            int cell = path[k];
            bool touches = false;
            for (int j = 0; j < run.Count - 1 && !touches; j++) touches = LinkMap.Touch(cols, run[j], cell);
            if (touches || run.Count >= cap)
            {
                if (run.Count < 3) return null;
                runs.Add(run);
                used += run.Count;
                run = new List<int>();
                cap = Cap();
            }
            run.Add(cell);
        }
        if (run.Count < 3) return null;
        runs.Add(run);
        return runs.Select(r => r.ToArray()).ToArray();

        int Cap()
        {
            if (colours == int.MaxValue) return int.MaxValue;
            double mean = (double)(n - used) / Math.Max(1, colours - runs.Count);
            return Math.Max(3, (int)Math.Round(mean * (0.75 + 0.5 * rng.NextDouble())));
        }
    }

    /// <summary>
    /// The hint finds a run's start as the end point the first inner cell touches first (up, right, down, left);
    /// that must be the run's own start.
    /// </summary>
    private static bool HintWalkFits(int[] run, int rows, int cols)
    {
        if (run.Length == 3) return true;
        int inner = run[1], r = inner / cols, c = inner % cols;
        var around = new List<int>(4);
        if (r > 0) around.Add(inner - cols);
        if (c < cols - 1) around.Add(inner + 1);
        if (r < rows - 1) around.Add(inner + cols);
        if (c > 0) around.Add(inner - 1);
        foreach (int n in around)
        {
            if (n == run[0]) return true;
            if (n == run[^1]) return false;
        }
        return false;
    }
}
