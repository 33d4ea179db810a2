namespace Quillet.Games.ColourLink;

/// <summary>
/// Counts the ways to solve a colour-link board, up to two, and gives one of them. A solution is a set of links
/// between neighbouring cells in which every target has one link, every other cell two, and the links form one
/// unbroken chain per colour between its two targets. Two solutions differ when their links differ.
/// </summary>
/// <remarks>
/// Both ends of every colour grow into the board. Before each choice the moves every solution must make are made
/// (an end with one way on; an empty cell with two open sides, one of them an end), and a board is given up when an
/// end is walled in, an empty cell has fewer than two open sides, a colour's ends no longer share a region of empty
/// cells, or a region is reached by no colour. Then the end with the fewest ways on is tried every way. Each choice
/// sets a different link, so every solution is met once.
/// </remarks>
public static class LinkSolver
{
    /// <summary>Bit of a cell's entry in <see cref="Result.Links"/>: linked to the cell on its right.</summary>
    public const byte LinkRight = 1;

    /// <summary>Bit of a cell's entry in <see cref="Result.Links"/>: linked to the cell below it.</summary>
    public const byte LinkDown = 2;

    /// <summary>The count (0, 1 or 2 for "two or more"), one solution's links per cell when there is one, and the boards searched.</summary>
    public sealed record Result(int Count, byte[]? Links, int States);

    /// <summary>Solves the board whose targets are given by colour (1..colours) per cell, 0 for a cell without one.</summary>
    public static Result Solve(int rows, int cols, IReadOnlyList<int> targets)
    {
        if (rows < 1 || cols < 1 || targets.Count != rows * cols) throw new ArgumentException("targets must give one entry per cell");
        int colours = 0;
        foreach (int t in targets)
        {
            if (t < 0) throw new ArgumentException("negative colour");
            colours = Math.Max(colours, t);
        }
        var counts = new int[colours + 1];
        foreach (int t in targets) counts[t]++;
        for (int c = 1; c <= colours; c++)
            if (counts[c] != 2) return new Result(0, null, 0);
        var search = new Search(rows, cols, colours, targets);
        search.Run();
        return new Result(search.Found, search.First, search.Nodes);
    }

    /// <summary>The chains of a solution's links, one per colour (index 0 unused), each from its lower-index target.</summary>
    public static List<int>[] Paths(int rows, int cols, IReadOnlyList<int> targets, byte[] links)
    {
        int colours = targets.Max();
        var paths = new List<int>[colours + 1];
        paths[0] = new List<int>();
        var seen = new bool[rows * cols];
        for (int i = 0; i < targets.Count; i++)
        {
            int colour = targets[i];
            if (colour == 0 || paths[colour] != null) continue;
            var path = new List<int> { i };
            seen[i] = true;
            int at = i;
            while (true)
            {
                int next = -1;
                foreach (int n in Linked(rows, cols, links, at))
                    if (!seen[n]) { next = n; break; }
                if (next < 0) break;
                seen[next] = true;
                path.Add(next);
                at = next;
            }
            paths[colour] = path;
        }
        return paths;
    }

    /// <summary>The cells a cell is linked to.</summary>
    public static IEnumerable<int> Linked(int rows, int cols, byte[] links, int i)
    {
        int r = i / cols, c = i % cols;
        if (r > 0 && (links[i - cols] & LinkDown) != 0) yield return i - cols;
        if (c < cols - 1 && (links[i] & LinkRight) != 0) yield return i + 1;
        if (r < rows - 1 && (links[i] & LinkDown) != 0) yield return i + cols;
        if (c > 0 && (links[i - 1] & LinkRight) != 0) yield return i - 1;
    }

    private sealed class Frame
    {
        public readonly int[] Colour;
        public readonly int[] End;
        public readonly bool[] Done;
        public readonly byte[] Links;
        public int Open;

        public Frame(int cells, int colours)
        {
            Colour = new int[cells];
            End = new int[2 * (colours + 1)];
            Done = new bool[colours + 1];
            Links = new byte[cells];
        }

        public void CopyFrom(Frame f)
        {
            Array.Copy(f.Colour, Colour, Colour.Length);
            Array.Copy(f.End, End, End.Length);
            Array.Copy(f.Done, Done, Done.Length);
            Array.Copy(f.Links, Links, Links.Length);
            Open = f.Open;
        }
    }

    private sealed class Search
    {
        private readonly int _cols, _cells, _colours;
        private readonly int[][] _around;
        private readonly List<Frame> _frames = new();
        private readonly int[] _region, _queue, _seenBy, _served;

        public int Found { get; private set; }
        public byte[]? First { get; private set; }
        public int Nodes { get; private set; }

        public Search(int rows, int cols, int colours, IReadOnlyList<int> targets)
        {
            _cols = cols;
            _cells = rows * cols;
            _colours = colours;
            _around = new int[_cells][];
            for (int i = 0; i < _cells; i++)
            {
                int r = i / cols, c = i % cols;
                var a = new List<int>(4);
                if (r > 0) a.Add(i - cols);
                if (c < cols - 1) a.Add(i + 1);
                if (r < rows - 1) a.Add(i + cols);
                if (c > 0) a.Add(i - 1);
                _around[i] = a.ToArray();
            }
            _region = new int[_cells];
            _queue = new int[_cells];
            _seenBy = new int[_cells + 1];
            _served = new int[_cells + 1];
            var f = new Frame(_cells, colours);
            var seen = new bool[colours + 1];
            for (int i = 0; i < _cells; i++)
            {
                int t = targets[i];
                f.Colour[i] = t;
                if (t == 0) continue;
                f.End[2 * t + (seen[t] ? 1 : 0)] = i;
                seen[t] = true;
            }
            f.Open = colours;
            _frames.Add(f);
        }

        public void Run() => Explore(0);

        private void Explore(int depth)
        {
            Nodes++;
            var f = _frames[depth];
            if (!Settle(f)) return;
            if (f.Open == 0)
            {
                for (int i = 0; i < _cells; i++)
                    if (f.Colour[i] == 0) return;
                Found++;
                First ??= (byte[])f.Links.Clone();
                return;
            }
            // the end with the fewest ways on
            int bestColour = 0, bestSide = 0, bestWays = int.MaxValue;
            Span<int> ways = stackalloc int[4];
            for (int c = 1; c <= _colours; c++)
            {
                if (f.Done[c]) continue;
                for (int s = 0; s < 2; s++)
                {
                    int w = Ways(f, c, s, ways);
                    if (w < bestWays) (bestColour, bestSide, bestWays) = (c, s, w);
                }
            }
            int n = Ways(f, bestColour, bestSide, ways);
            Span<int> choices = stackalloc int[4];
            ways[..n].CopyTo(choices);
            if (_frames.Count == depth + 1) _frames.Add(new Frame(_cells, _colours));
            var next = _frames[depth + 1];
            for (int k = 0; k < n && Found < 2; k++)
            {
                next.CopyFrom(f);
                Apply(next, bestColour, bestSide, choices[k]);
                Explore(depth + 1);
            }
        }

        /// <summary>Makes every forced move; false when the board cannot be finished.</summary>
        private bool Settle(Frame f)
        {
            Span<int> ways = stackalloc int[4];
            bool moved = true;
            while (moved)
            {
                moved = false;
                for (int c = 1; c <= _colours && !moved; c++)
                {
                    if (f.Done[c]) continue;
                    for (int s = 0; s < 2; s++)
                    {
                        int w = Ways(f, c, s, ways);
                        if (w == 0) return false;
                        if (w == 1) { Apply(f, c, s, ways[0]); moved = true; break; }
                    }
                }
                for (int e = 0; e < _cells && !moved; e++)
                {
                    if (f.Colour[e] != 0) continue;
                    int open = 0, head = -1, headColour = 0;
                    bool mixed = false;
                    foreach (int n in _around[e])
                    {
                        if (f.Colour[n] == 0) open++;
                        else if (IsHead(f, n))
                        {
                            open++;
                            mixed |= head >= 0 && f.Colour[n] != headColour;
                            head = n;
                            headColour = f.Colour[n];
                        }
                    }
                    if (open < 2) return false;
                    if (open == 2 && head >= 0)
                    {
                        // two ends of different colours cannot both run through one cell
                        if (mixed) return false;
                        Apply(f, headColour, f.End[2 * headColour] == head ? 0 : 1, e);
                        moved = true;
                    }
                }
            }
            return Regions(f);
        }

        /// <summary>Every colour's two ends share a region of empty cells (or touch), and every region is shared by one.</summary>
        private bool Regions(Frame f)
        {
            Array.Fill(_region, 0);
            int regions = 0;
            for (int i = 0; i < _cells; i++)
            {
                if (f.Colour[i] != 0 || _region[i] != 0) continue;
                regions++;
                int head = 0, tail = 0;
                _queue[tail++] = i;
                _region[i] = regions;
                while (head < tail)
                {
                    int at = _queue[head++];
                    foreach (int n in _around[at])
                        if (f.Colour[n] == 0 && _region[n] == 0) { _region[n] = regions; _queue[tail++] = n; }
                }
            }
            Array.Fill(_seenBy, 0, 0, regions + 1);
            Array.Fill(_served, 0, 0, regions + 1);
            for (int c = 1; c <= _colours; c++)
            {
                if (f.Done[c]) continue;
                int a = f.End[2 * c], b = f.End[2 * c + 1];
                bool meet = false;
                foreach (int n in _around[a])
                {
                    if (n == b) meet = true;
                    if (f.Colour[n] == 0) _seenBy[_region[n]] = c;
                }
                foreach (int n in _around[b])
                    if (f.Colour[n] == 0 && _seenBy[_region[n]] == c) { _served[_region[n]] = 1; meet = true; }
                if (!meet) return false;
            }
            for (int r = 1; r <= regions; r++)
                if (_served[r] == 0) return false;
            return true;
        }

        private bool IsHead(Frame f, int cell)
        {
            int c = f.Colour[cell];
            return c > 0 && !f.Done[c] && (f.End[2 * c] == cell || f.End[2 * c + 1] == cell);
        }

        /// <summary>Where end <paramref name="side"/> of colour <paramref name="c"/> can go: empty cells and the other end.</summary>
        private int Ways(Frame f, int c, int side, Span<int> ways)
        {
            int at = f.End[2 * c + side], other = f.End[2 * c + 1 - side], n = 0;
            foreach (int x in _around[at])
                if (f.Colour[x] == 0 || x == other) ways[n++] = x;
            return n;
        }

        private void Apply(Frame f, int c, int side, int to)
        {
            int from = f.End[2 * c + side];
            int lo = Math.Min(from, to), hi = Math.Max(from, to);
            f.Links[lo] |= hi == lo + 1 && lo / _cols == hi / _cols ? LinkRight : LinkDown;
            if (to == f.End[2 * c + 1 - side])
            {
                f.Done[c] = true;
                f.Open--;
            }
            else
            {
                f.Colour[to] = c;
                f.End[2 * c + side] = to;
            }
        }
    }
}
