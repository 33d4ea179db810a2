using Quillet.Games.ColourLink.PathFind;

namespace Quillet.Games.ColourLink;

public enum Node_type { NONE = 0, TARGET = 1, SEGMENT = 2 }

public enum Direction { NONE = 0, UP = 1, RIGHT = 2, DOWN = 3, LEFT = 4 }

/// <summary>One cell of the board and its links on the path through it (its own index where there is none).</summary>
public sealed class Color_Node
{
    public int Index;
    public int Color;
    public int Per;
    public int Next;
    public Node_type Type;

    public Color_Node(int index)
    {
        Index = index;
        Per = index;
        Next = index;
    }

    public bool IsIsolated => Per == Index && Next == Index;
}

/// <summary>
/// The colour link board without any view: the cells and their paths, press / drag / release editing by cell,
/// erase and undo of strokes, victory, hints from the stored solution and the first level's lesson. Everything it
/// changes is told through the callbacks, synchronously, before the call returns.
/// </summary>
public sealed class ColourLinkRules
{
    /// <summary>The lesson's four steps: the cells a step accepts.</summary>
    public static readonly int[][] GuideCells =
    {
        new[] { 15, 19, 20, 21, 22, 23, 24 },
        // the step's path is 16-11-6-7-8: cell 11 belongs to it, cell 1 does not
        new[] { 6, 7, 8, 11, 16 },
        new[] { 0, 1, 2, 3, 4, 5, 9, 10, 13, 14 },
        new[] { 12, 17, 18 },
    };

    private const int UndoDepth = 64;

    private Color_Node[] _cells = Array.Empty<Color_Node>();
    private Grid _grid = new(0, 0);
    private readonly List<(int Colour, int Order)> _nodeList = new();
    private List<(int Cell, int Colour, int Order)>[]? _path;
    private readonly List<int> _guideList = new();
    private readonly Stack<(int Color, int Per, int Next, Node_type Type)[]> _undo = new();
    private (int Color, int Per, int Next, Node_type Type)[]? _pending;

    public int Rows { get; private set; }
    public int Cols { get; private set; }
    public int Colours { get; private set; }
    public int CellCount => Rows * Cols;

    /// <summary>Tutorial step 0 to 3, or -1 when no lesson runs.</summary>
    public int GuideStep { get; private set; } = -1;
    public IReadOnlyList<int> GuideList => _guideList;

    /// <summary>Set once the board is judged won; the level takes no more edits.</summary>
    public bool IsWon { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public Action<int>? AddBlock;
    public Action<int>? RemoveBlock;
    public Action? Refresh;
    /// <summary>The lesson moved to a step (-1: it ended).</summary>
    public Action<int>? GuideChanged;
    /// <summary>The board was judged won.</summary>
    public Action? Won;

    /// <summary>Sets up a level from its map string; only the targets are placed.</summary>
    public void Load(int rows, int cols, string maps, bool tutorial)
    {
        var pairs = LinkMap.Parse(maps);
        if (rows < 1 || cols < 1 || pairs.Count != rows * cols)
            throw new FormatException($"a {rows}x{cols} board needs {rows * cols} cells, the map has {pairs.Count}");
        Rows = rows;
        Cols = cols;
        _cells = new Color_Node[rows * cols];
        for (int i = 0; i < _cells.Length; i++) _cells[i] = new Color_Node(i);
        _nodeList.Clear();
        _nodeList.AddRange(pairs);
        Colours = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            Colours = Math.Max(Colours, pairs[i].Colour);
            if (pairs[i].Order != 0) continue;
            _cells[i].Type = Node_type.TARGET;
            _cells[i].Color = pairs[i].Colour;
        }
        // node x = row, y = column; walkable exactly where there is no target
        _grid = new Grid(rows, cols);
        for (int i = 0; i < _cells.Length; i++) _grid.SetWalk(GetRow(i), GetCol(i), _cells[i].Type != Node_type.TARGET);
        _path = null;
        _undo.Clear();
        _pending = null;
        IsWon = false;
        if (tutorial) StartGuide(0);
        else StopGuide();
    }

    public Color_Node GetNode(int index) => _cells[index];
    public Color_Node? GetNode(int row, int col) =>
        row >= 0 && row < Rows && col >= 0 && col < Cols ? _cells[GetIndex(row, col)] : null;

    public int GetRow(int index) => index / Cols;
    public int GetCol(int index) => index % Cols;
    public int GetIndex(int row, int col) => row * Cols + col;

    /// <summary>Orthogonal neighbours: up, right, down, left.</summary>
    public List<int> GetAroundNode(int idx)
    {
        var list = new List<int>(4);
        if (idx >= Cols) list.Add(idx - Cols);
        if (GetCol(idx) != Cols - 1) list.Add(idx + 1);
        if (idx < Cols * Rows - Cols) list.Add(idx + Cols);
        if (GetCol(idx) != 0) list.Add(idx - 1);
        return list;
    }

    public int GetHeadQueue(int idx)
    {
        var c = _cells[idx];
        while (c.Per != c.Index) c = _cells[c.Per];
        return c.Index;
    }

    public int GetEndQueue(int idx)
    {
        var c = _cells[idx];
        while (c.Next != c.Index) c = _cells[c.Next];
        return c.Index;
    }

    /// <summary>The segment's direction from its predecessor, for drawing.</summary>
    public Direction GetDirection(int idx)
    {
        var c = _cells[idx];
        if (c.Per == idx - Cols) return Direction.DOWN;
        if (c.Per == idx + 1) return Direction.LEFT;
        if (c.Per == idx + Cols) return Direction.UP;
        if (idx == c.Per + 1) return Direction.RIGHT;
        return Direction.NONE;
    }

    /// <summary>A press on a cell: the index a drag continues from, or -1.</summary>
    public int Press(int idx)
    {
        if (IsWon || !Accepts(idx)) return -1;
        var c = _cells[idx];
        switch (c.Type)
        {
            case Node_type.SEGMENT:
                _pending = Snapshot();
                CleanRestColor(idx);
                Refresh?.Invoke();
                return idx;
            case Node_type.TARGET:
                _pending = Snapshot();
                CleanAllColor(c.Color);
                Refresh?.Invoke();
                return idx;
            default:
                return -1;
        }
    }

    /// <summary>
    /// The pointer held over cell <paramref name="p"/> while dragging from <paramref name="reference"/>: extends the
    /// path along a shortest route. Returns the new reference cell, or -1 to keep the old one.
    /// </summary>
    public int Drag(int reference, int p)
    {
        if (IsWon || !Accepts(p)) return -1;
        if (_cells[reference].Color == 0) return -1;
        int head = GetHeadQueue(reference), tail = GetEndQueue(reference);
        if (p == tail) return -1;
        if (IsComplete(head, tail)) return -1;
        var route = GetPathNode(tail, p);
        if (route.Count > 0 && _cells[p].Type == Node_type.TARGET && _cells[p].Color != _cells[tail].Color) route.RemoveAt(route.Count - 1);
        if (route.Count > 0) route.RemoveAt(0);

        bool cut = false;
        int last = -1;
        foreach (int idx in route)
        {
            if (cut) reference = last;
            head = GetHeadQueue(reference);
            tail = GetEndQueue(reference);
            var t = _cells[tail];
            var c = _cells[idx];
            if (c.Type == Node_type.SEGMENT && c.Color != t.Color)
            {
                // another colour's path stops the drag; what was linked so far still needs drawing
                Refresh?.Invoke();
                return cut ? last : -1;
            }
            if (c.Type == Node_type.SEGMENT)
            {
                // doubling back: the path is cut back to this cell and the drag goes on from it
                int at = tail;
                while (at != idx)
                {
                    int per = _cells[at].Per;
                    ResetNode(at);
                    RemoveBlock?.Invoke(at);
                    at = per;
                }
                c.Next = c.Index;
                cut = true;
            }
            else if (c.Type == Node_type.TARGET)
            {
                if (idx != head && c.Color == t.Color)
                {
                    Link(t, c);
                    AddBlock?.Invoke(idx);
                    Completed();
                    if (IsWon) return cut ? last : -1;
                }
            }
            else
            {
                Link(t, c);
                c.Color = t.Color;
                c.Type = Node_type.SEGMENT;
                AddBlock?.Invoke(idx);
            }
            last = idx;
        }
        Refresh?.Invoke();
        return cut ? last : -1;
    }

    /// <summary>The pointer let go over cell <paramref name="idx"/> (-1: outside the board). The board is judged either way.</summary>
    public void Release(int idx)
    {
        if (IsWon) return;
        try
        {
            ReleaseAt(idx);
        }
        finally
        {
            // the stroke is over: it can be taken back if it changed the board
            if (_pending != null && !IsWon && Differs(_pending)) Push(_pending);
            _pending = null;
        }
    }

    private void ReleaseAt(int idx)
    {
        if (idx >= 0 && idx < _cells.Length)
        {
            var c = _cells[idx];
            // only the loose end of an open path may reach for its partner
            if (c.Type == Node_type.SEGMENT && c.Next == c.Index)
            {
                int head = GetHeadQueue(idx);
                foreach (int n in GetAroundNode(idx))
                {
                    var nb = _cells[n];
                    if (n == head || nb.Type != Node_type.TARGET || nb.Color != c.Color) continue;
                    Link(c, nb);
                    AddBlock?.Invoke(n);
                    Refresh?.Invoke();
                    Completed();
                    return;
                }
            }
        }
        CheckIsVictory();
    }

    /// <summary>Erases the whole path through a cell (a right-click); false when there is none.</summary>
    public bool Erase(int idx)
    {
        if (IsWon || idx < 0 || idx >= _cells.Length || !Accepts(idx)) return false;
        var c = _cells[idx];
        if (!HasPath(c.Color)) return false;
        Push(Snapshot());
        CleanAllColor(c.Color);
        Refresh?.Invoke();
        return true;
    }

    /// <summary>Puts the board back as it was before the last stroke (press to release, or an erase).</summary>
    public bool Undo()
    {
        // the lesson only moves forward
        if (IsWon || GuideStep >= 0 || _undo.Count == 0) return false;
        var snap = _undo.Pop();
        for (int i = 0; i < _cells.Length; i++)
        {
            var c = _cells[i];
            bool had = c.Per != c.Index;
            (c.Color, c.Per, c.Next, c.Type) = snap[i];
            if (had) RemoveBlock?.Invoke(i);
        }
        for (int i = 0; i < _cells.Length; i++)
            if (_cells[i].Per != i) AddBlock?.Invoke(i);
        Refresh?.Invoke();
        return true;
    }

    /// <summary>Won when no cell is empty and every target reaches its partner; raises <see cref="Won"/> once.</summary>
    public bool CheckIsVictory()
    {
        if (IsWon) return true;
        foreach (var c in _cells)
        {
            if (c.Type == Node_type.NONE) return false;
            if (c.Type == Node_type.TARGET && !CheckIsConnected(c.Index)) return false;
        }
        IsWon = true;
        Won?.Invoke();
        return true;
    }

    public bool CheckIsConnected(int idx)
    {
        var t = _cells[idx];
        int other;
        if (t.Next == t.Index)
        {
            if (t.Per == t.Index) return false;
            other = GetHeadQueue(idx);
        }
        else other = GetEndQueue(idx);
        var o = _cells[other];
        return o.Type == Node_type.TARGET && o.Color == t.Color && other != idx;
    }

    /// <summary>The first colour not laid as in the solution, or 0 when every colour is.</summary>
    public int GetNeedTipsColor()
    {
        InitTipsPath();
        for (int k = 0; k < _path!.Length; k++)
        {
            var list = _path[k];
            if (list.Count == 0) continue;
            int colour = k + 1;
            var on = new bool[_cells.Length];
            foreach (var e in list) on[e.Cell] = true;
            for (int i = 0; i < _cells.Length; i++)
                if (on[i] != (_cells[i].Color == colour)) return colour;
            // the right cells, but not joined end to end, still need the hint
            if (!CheckIsConnected(list[0].Cell)) return colour;
        }
        return 0;
    }

    /// <summary>Lays one colour as in the solution, cutting any path in its way. False when nothing needed it.</summary>
    public bool GetPrompted()
    {
        if (IsWon) return false;
        int k = GetNeedTipsColor();
        if (k == 0) return false;
        // a paid hint is not taken back by undo
        _undo.Clear();
        CleanAllColor(k);
        var list = _path![k - 1];
        var prev = _cells[list[0].Cell];
        bool completed = false;
        for (int e = 1; e < list.Count; e++)
        {
            var n = _cells[list[e].Cell];
            if (n.Type == Node_type.SEGMENT)
            {
                if (n.Per != n.Index) _cells[n.Per].Next = _cells[n.Per].Index;
                CleanRestColor(n.Index);
                Link(prev, n);
                n.Color = k;
            }
            else if (n.Type == Node_type.TARGET)
            {
                Link(prev, n);
                AddBlock?.Invoke(n.Index);
                completed = true;
            }
            else
            {
                Link(prev, n);
                n.Color = k;
                n.Type = Node_type.SEGMENT;
                AddBlock?.Invoke(n.Index);
            }
            prev = n;
        }
        // a stroke still held (the hint key during a drag) starts again from the hinted board
        if (_pending != null) _pending = Snapshot();
        Refresh?.Invoke();
        if (completed) Completed();
        return true;
    }

    /// <summary>The solution lists, once per level: per colour from the target next to order 1 to the other target.</summary>
    private void InitTipsPath()
    {
        if (_path != null) return;
        _path = new List<(int, int, int)>[Colours];
        for (int k = 0; k < Colours; k++) _path[k] = new List<(int, int, int)>();
        for (int i = 0; i < _nodeList.Count; i++)
        {
            var (c, o) = _nodeList[i];
            if (c >= 1 && c <= Colours) _path[c - 1].Add((i, c, o));
        }
        foreach (var list in _path)
        {
            if (list.Count < 3) continue;
            var sorted = list.OrderBy(e => e.Order).ToList();
            list.Clear();
            list.AddRange(sorted);
            foreach (int n in GetAroundNode(list[2].Cell))
            {
                if (n == list[0].Cell)
                {
                    var far = list[1];
                    list.RemoveAt(1);
                    list.Add(far);
                    break;
                }
                if (n == list[1].Cell)
                {
                    var far = list[0];
                    list.RemoveAt(0);
                    list.Add(far);
                    break;
                }
            }
        }
    }

    public void StartGuide(int step)
    {
        if (step < 0 || step >= GuideCells.Length)
        {
            StopGuide();
            return;
        }
        GuideStep = step;
        _guideList.Clear();
        _guideList.AddRange(GuideCells[step]);
        GuideChanged?.Invoke(step);
    }

    public void StopGuide()
    {
        bool was = GuideStep >= 0;
        GuideStep = -1;
        _guideList.Clear();
        if (was) GuideChanged?.Invoke(-1);
    }

    public bool HandelGuideClick(int idx) => _guideList.Contains(idx);

    /// <summary>Empties every cell of a colour and unlinks its targets.</summary>
    public void CleanAllColor(int colour)
    {
        foreach (var c in _cells)
        {
            if (c.Color != colour) continue;
            c.Per = c.Next = c.Index;
            if (c.Type != Node_type.TARGET)
            {
                c.Color = 0;
                c.Type = Node_type.NONE;
            }
            RemoveBlock?.Invoke(c.Index);
        }
    }

    /// <summary>Cuts a path after a cell; a target at the far end stays a target.</summary>
    public void CleanRestColor(int idx)
    {
        var c = _cells[idx];
        if (c.Next == c.Index) return;
        int n = c.Next;
        c.Next = c.Index;
        while (true)
        {
            var x = _cells[n];
            if (x.IsIsolated) break;
            int next = x.Next;
            x.Per = x.Next = x.Index;
            if (x.Type == Node_type.SEGMENT)
            {
                x.Color = 0;
                x.Type = Node_type.NONE;
            }
            RemoveBlock?.Invoke(n);
            if (next == n) break;
            n = next;
        }
    }

    public void ResetNode(int idx)
    {
        var c = _cells[idx];
        c.Per = c.Next = c.Index;
        c.Color = 0;
        c.Type = Node_type.NONE;
    }

    /// <summary>A shortest 4-neighbour route between two cells, both included, passing no other target.</summary>
    public List<int> GetPathNode(int from, int to)
    {
        int fr = GetRow(from), fc = GetCol(from), tr = GetRow(to), tc = GetCol(to);
        _grid.SetWalk(fr, fc, true);
        _grid.SetWalk(tr, tc, true);
        var nodes = new AStar(_grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN).Find(new AVec2(fr, fc), new AVec2(tr, tc));
        _grid.SetWalk(fr, fc, _cells[from].Type != Node_type.TARGET);
        _grid.SetWalk(tr, tc, _cells[to].Type != Node_type.TARGET);
        var route = new List<int>(nodes.Count);
        foreach (var n in nodes) route.Add(n.x * Cols + n.y);
        return route;
    }

    // ---- saving the drawn paths ----

    /// <summary>
    /// The drawn paths as text: each path from its head target along its links, cell indices separated by ",",
    /// paths separated by ";" (for example 0,1,2;4,5). Empty when nothing is drawn.
    /// </summary>
    public string PathsText() => PathsOf(Snapshot());

    private static string PathsOf((int Color, int Per, int Next, Node_type Type)[] cells)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            if (c.Type != Node_type.TARGET || c.Per != i || c.Next == i) continue;
            if (text.Length > 0) text.Append(';');
            text.Append(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int at = c.Next, guard = 0; guard < cells.Length; guard++)
            {
                text.Append(',').Append(at.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (cells[at].Next == at) break;
                at = cells[at].Next;
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Lays paths saved by <see cref="PathsText"/> on the freshly loaded level, telling the view of every linked
    /// cell. A text this level cannot have made (a cell off the board, a jump, a path that does not start at a
    /// free target, crosses a target or another path, or ends on a target of another colour) changes nothing and
    /// gives false. The empty text is no paths.
    /// </summary>
    public bool TryLoadPaths(string? text)
    {
        if (string.IsNullOrEmpty(text)) return true;
        var paths = ParsePaths(text);
        if (paths == null || paths.Any(p => !_cells[p[0]].IsIsolated)) return false;
        foreach (var path in paths)
        {
            int colour = _cells[path[0]].Color;
            for (int i = 1; i < path.Length; i++)
            {
                var c = _cells[path[i]];
                Link(_cells[path[i - 1]], c);
                if (c.Type != Node_type.TARGET)
                {
                    c.Color = colour;
                    c.Type = Node_type.SEGMENT;
                }
            }
        }
        for (int i = 0; i < _cells.Length; i++)
            if (_cells[i].Per != i) AddBlock?.Invoke(i);
        Refresh?.Invoke();
        return true;
    }

    /// <summary>
    /// The strokes that can be taken back, oldest first, each as the paths on the board before it (the text of
    /// <see cref="PathsText"/>), so a resumed level undoes as the one that was left.
    /// </summary>
    public IReadOnlyList<string> UndoTexts() => _undo.Reverse().Select(PathsOf).ToList();

    /// <summary>
    /// Takes up strokes saved by <see cref="UndoTexts"/> for the drawing just restored: all of them, or, when one
    /// does not fit the level, none (false). Only the newest that the history holds are kept.
    /// </summary>
    public bool TryLoadUndo(IReadOnlyList<string> texts)
    {
        var snaps = new List<(int Color, int Per, int Next, Node_type Type)[]>(texts.Count);
        foreach (var text in texts.Skip(Math.Max(0, texts.Count - UndoDepth)))
        {
            var paths = text.Length == 0 ? new List<int[]>() : ParsePaths(text);
            if (paths == null) return false;
            snaps.Add(SnapshotOf(paths));
        }
        _undo.Clear();
        foreach (var snap in snaps) _undo.Push(snap);
        return true;
    }

    /// <summary>The paths of a text, checked against the level's cells and targets alone; null when it cannot be ours.</summary>
    private List<int[]>? ParsePaths(string text)
    {
        if (text.Length > 8 * _cells.Length) return null;
        var paths = new List<int[]>();
        var used = new bool[_cells.Length];
        var colours = new HashSet<int>();
        foreach (var part in text.Split(';'))
        {
            var fields = part.Split(',');
            if (fields.Length < 2 || fields.Length > _cells.Length) return null;
            var path = new int[fields.Length];
            for (int i = 0; i < fields.Length; i++)
            {
                if (!int.TryParse(fields[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int cell)
                    || cell >= _cells.Length || used[cell])
                    return null;
                used[cell] = true;
                path[i] = cell;
            }
            var head = _cells[path[0]];
            // one path per colour: pressing a target clears its colour before a new one starts
            if (head.Type != Node_type.TARGET || !colours.Add(head.Color)) return null;
            for (int i = 1; i < path.Length; i++)
            {
                if (!GetAroundNode(path[i - 1]).Contains(path[i])) return null;
                var c = _cells[path[i]];
                bool last = i == path.Length - 1;
                if (c.Type == Node_type.TARGET && (!last || c.Color != head.Color)) return null;
            }
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>The board the paths make on the level with nothing drawn (targets never change).</summary>
    private (int Color, int Per, int Next, Node_type Type)[] SnapshotOf(List<int[]> paths)
    {
        var snap = new (int Color, int Per, int Next, Node_type Type)[_cells.Length];
        for (int i = 0; i < _cells.Length; i++)
            snap[i] = _cells[i].Type == Node_type.TARGET ? (_cells[i].Color, i, i, Node_type.TARGET) : (0, i, i, Node_type.NONE);
        foreach (var path in paths)
        {
            int colour = snap[path[0]].Color;
            for (int i = 1; i < path.Length; i++)
            {
                int from = path[i - 1], to = path[i];
                snap[from].Next = to;
                snap[to].Per = from;
                if (snap[to].Type != Node_type.TARGET) (snap[to].Color, snap[to].Type) = (colour, Node_type.SEGMENT);
            }
        }
        return snap;
    }

    /// <summary>The paths that run from a target to its partner.</summary>
    public int CompletedPaths =>
        _cells.Count(c => c.Type == Node_type.TARGET && c.Per == c.Index && c.Next != c.Index && CheckIsConnected(c.Index));

    /// <summary>Some cell of the colour is linked.</summary>
    private bool HasPath(int colour) => colour != 0 && _cells.Any(x => x.Color == colour && !x.IsIsolated);

    private bool IsComplete(int head, int tail) =>
        head != tail && _cells[head].Color == _cells[tail].Color && _cells[tail].Type == Node_type.TARGET;

    private bool Accepts(int idx) => GuideStep < 0 || _guideList.Contains(idx);

    private static void Link(Color_Node from, Color_Node to)
    {
        from.Next = to.Index;
        to.Per = from.Index;
    }

    /// <summary>A path was completed: the lesson moves on and the board is judged.</summary>
    private void Completed()
    {
        if (GuideStep >= 0) StartGuide(GuideStep + 1);
        CheckIsVictory();
    }

    private (int Color, int Per, int Next, Node_type Type)[] Snapshot()
    {
        var snap = new (int, int, int, Node_type)[_cells.Length];
        for (int i = 0; i < _cells.Length; i++) snap[i] = (_cells[i].Color, _cells[i].Per, _cells[i].Next, _cells[i].Type);
        return snap;
    }

    private bool Differs((int Color, int Per, int Next, Node_type Type)[] snap)
    {
        for (int i = 0; i < _cells.Length; i++)
            if (snap[i] != (_cells[i].Color, _cells[i].Per, _cells[i].Next, _cells[i].Type)) return true;
        return false;
    }

    private void Push((int Color, int Per, int Next, Node_type Type)[] snap)
    {
        _undo.Push(snap);
        if (_undo.Count <= UndoDepth) return;
        var keep = _undo.Take(UndoDepth).Reverse().ToArray();
        _undo.Clear();
        foreach (var s in keep) _undo.Push(s);
    }
}
