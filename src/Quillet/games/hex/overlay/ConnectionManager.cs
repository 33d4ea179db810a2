using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.Hex;

/// <summary>
/// Connection lines between adjacent hexes of equal number, on the board and inside the waiting group. Lines
/// follow no animation: a hex that moves or goes loses its lines at once, and the lines are made again as soon as
/// the hexes stand still (after a landing, a merge, a compaction, a restore or an undo).
/// </summary>
public sealed class ConnectionManager : Behaviour
{
    public const float Length = 26f;
    public const float Thickness = 12f;

    public HexGridManager grid = null!;
    /// <summary>The line objects shown, board lines and group lines.</summary>
    public readonly List<SceneObject> connections = new();
    private readonly List<HexLink> _board = new();
    private readonly List<SceneObject> _groupLines = new();
    // board lines shown, and hidden ones kept for the next change: the board changes every few frames in a chain
    private readonly List<SceneObject> _boardLines = new(), _spareLines = new();
    private HexGroup? _group;
    // the numbers the waiting group's lines were made for (none shown: none)
    private int[] _groupNumbers = null!;
    private int _groupCount;
    // made on waking (a clone gets its own), so the check every frame allocates nothing
    private List<HexLink> _now = null!;
    private Func<int, int, int> _numberAt = null!;

    public IReadOnlyList<HexLink> BoardLinks => _board;
    public int GroupLineCount => _groupLines.Count(l => !l.IsDestroyed);

    private int NumberAt(int x, int y) =>
        grid.hexGrid[x, y] is { IsDestroyed: false, IsMoving: false } h && h.Visuals.Count > 0 ? h.hexNumber : 0;

    protected override void Awake()
    {
        _now = new List<HexLink>();
        _numberAt = NumberAt;
        _groupNumbers = new int[4];
    }

    protected override void LateUpdate()
    {
        ConnectionRules.BoardLinks(_numberAt, _now);
        if (!SameLinks(_now, _board)) MakeConnections(_now);
        MakeNextHexGroupConnection();
    }

    private static bool SameLinks(List<HexLink> a, List<HexLink> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Every board line again, from the hexes standing still now.</summary>
    public void MakeConnections() => MakeConnections(ConnectionRules.BoardLinks(NumberAt));

    private void MakeConnections(List<HexLink> links)
    {
        ClearBoardLines();
        _board.AddRange(links);
        for (int i = 0; i < links.Count; i++)
        {
            var l = links[i];
            var a = HexGeometry.GetPosition(l.X1, l.Y1);
            var b = HexGeometry.GetPosition(l.X2, l.Y2);
            var line = TakeSpareLine(grid.Owner);
            if (line != null) Place(line, (a + b) / 2, b - a, l.Number, HexGridManager.HexOrder + 1);
            else line = CreateConnection(grid.Owner, (a + b) / 2, b - a, l.Number, HexGridManager.HexOrder + 1);
            _boardLines.Add(line);
        }
        ListShown();
    }

    /// <summary>A hidden board line under <paramref name="parent"/>, shown again, or null when none is left.</summary>
    private SceneObject? TakeSpareLine(SceneObject parent)
    {
        while (_spareLines.Count > 0)
        {
            var o = _spareLines[^1];
            _spareLines.RemoveAt(_spareLines.Count - 1);
            if (o.IsDestroyed) continue;
            if (o.Parent != parent) { SceneObject.Destroy(o); continue; }
            o.SetActive(true);
            return o;
        }
        return null;
    }

    private void ClearBoardLines()
    {
        for (int i = 0; i < _boardLines.Count; i++)
        {
            var c = _boardLines[i];
            if (c.IsDestroyed) continue;
            c.SetActive(false);
            _spareLines.Add(c);
        }
        _boardLines.Clear();
        _board.Clear();
        ListShown();
    }

    private void ListShown()
    {
        connections.Clear();
        connections.AddRange(_boardLines);
        connections.AddRange(_groupLines);
    }

    public void ClearConnections()
    {
        foreach (var c in connections) if (!c.IsDestroyed) SceneObject.Destroy(c);
        foreach (var c in _spareLines) if (!c.IsDestroyed) SceneObject.Destroy(c);
        connections.Clear();
        _boardLines.Clear();
        _spareLines.Clear();
        _groupLines.Clear();
        _board.Clear();
        _group = null;
        _groupCount = 0;
    }

    /// <summary>A line at the midpoint of two hexes, along the way from one to the other, in the colour of their number.</summary>
    public static SceneObject CreateConnection(SceneObject parent, Vector2 at, Vector2 along, int number, int order)
    {
        var o = SceneObject.Create("Connection", parent);
        o.LocalScale = HexArt.VisualScale;
        o.Size = new Vector2(Length, Thickness);
        var img = o.AddComponent<Image>();
        img.Shape = ShapeKind.RoundedRect;
        img.CornerRadius = Thickness / 2;
        img.OutlineWidth = 2;
        img.RaycastTarget = false;
        Place(o, at, along, number, order);
        return o;
    }

    /// <summary>Puts a line (new or reused) where it joins two hexes, in their number's colour.</summary>
    private static void Place(SceneObject o, Vector2 at, Vector2 along, int number, int order)
    {
        o.LocalPosition = at;
        // the line crosses the shared edge of the two hexes
        o.LocalRotation = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        o.SortingOrder = Layers.InWorld(order);
        var img = o.GetComponent<Image>()!;
        var c = HexArt.ColourOf(number);
        img.Color = c.Lighter(0.55f);
        img.OutlineColor = c.Darker(0.3f);
    }

    /// <summary>The waiting group's lines, once all its hexes have numbers; gone once it glides onto the board.</summary>
    private void MakeNextHexGroupConnection()
    {
        var g = grid.WaitingGroup;
        bool show = g != null && g.Action is HexGroup.Actions.None or HexGroup.Actions.Rotate or HexGroup.Actions.ToDefault;
        var group = show ? g!.Hexes : null;
        if (group != null && group.Count > _groupNumbers.Length) show = false;
        for (int i = 0; show && i < group!.Count; i++) if (group[i].hexNumber <= 0) show = false;
        if (g == _group && SameNumbers(show ? group : null)) return;
        RemoveNextHexGroupConnection();
        _group = g;
        _groupCount = 0;
        if (!show) return;
        for (int i = 0; i < group!.Count; i++) _groupNumbers[i] = group[i].hexNumber;
        _groupCount = group.Count;
        var numbers = g!.Numbers;
        var hexes = g.HexList;
        foreach (var (a, b, _) in ConnectionRules.GroupLinks(g.shape, numbers))
        {
            var pa = hexes[a].Owner.LocalPosition;
            var pb = hexes[b].Owner.LocalPosition;
            var line = CreateConnection(g.hexs, (pa + pb) / 2, pb - pa, numbers[a], HexGridManager.DraggedOrder + 1);
            _groupLines.Add(line);
        }
        ListShown();
    }

    /// <summary>Whether the lines shown are for these numbers (null: none shown).</summary>
    private bool SameNumbers(IReadOnlyList<Hex>? group)
    {
        int n = group?.Count ?? 0;
        if (n != _groupCount) return false;
        for (int i = 0; i < n; i++) if (group![i].hexNumber != _groupNumbers[i]) return false;
        return true;
    }

    public void RemoveNextHexGroupConnection()
    {
        for (int i = 0; i < _groupLines.Count; i++)
            if (!_groupLines[i].IsDestroyed) SceneObject.Destroy(_groupLines[i]);
        _groupLines.Clear();
        ListShown();
    }
}
