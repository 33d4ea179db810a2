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
    /// <summary>The line objects that exist, board lines and group lines.</summary>
    public readonly List<SceneObject> connections = new();
    private readonly List<HexLink> _board = new();
    private readonly List<SceneObject> _groupLines = new();
    private HexGroup? _group;
    private string _groupKey = "";

    public IReadOnlyList<HexLink> BoardLinks => _board;
    public int GroupLineCount => _groupLines.Count(l => !l.IsDestroyed);

    private int NumberAt(int x, int y) =>
        grid.hexGrid[x, y] is { IsDestroyed: false, IsMoving: false } h && h.Visuals.Count > 0 ? h.hexNumber : 0;

    protected override void LateUpdate()
    {
        var links = ConnectionRules.BoardLinks(NumberAt);
        if (!links.SequenceEqual(_board)) MakeConnections(links);
        MakeNextHexGroupConnection();
    }

    /// <summary>Every board line again, from the hexes standing still now.</summary>
    public void MakeConnections() => MakeConnections(ConnectionRules.BoardLinks(NumberAt));

    private void MakeConnections(List<HexLink> links)
    {
        ClearBoardLines();
        _board.AddRange(links);
        foreach (var l in links)
        {
            var a = HexGeometry.GetPosition(l.X1, l.Y1);
            var b = HexGeometry.GetPosition(l.X2, l.Y2);
            connections.Add(CreateConnection(grid.Owner, (a + b) / 2, b - a, l.Number, HexGridManager.HexOrder + 1));
        }
    }

    private void ClearBoardLines()
    {
        foreach (var c in connections) if (!c.IsDestroyed && !_groupLines.Contains(c)) SceneObject.Destroy(c);
        connections.RemoveAll(c => c.IsDestroyed || !_groupLines.Contains(c));
        _board.Clear();
    }

    public void ClearConnections()
    {
        foreach (var c in connections) if (!c.IsDestroyed) SceneObject.Destroy(c);
        connections.Clear();
        _groupLines.Clear();
        _board.Clear();
        _group = null;
        _groupKey = "";
    }

    /// <summary>A line at the midpoint of two hexes, along the way from one to the other, in the colour of their number.</summary>
    public static SceneObject CreateConnection(SceneObject parent, Vector2 at, Vector2 along, int number, int order)
    {
        var o = SceneObject.Create("Connection", parent);
        o.LocalPosition = at;
        o.LocalScale = HexArt.VisualScale;
        // the line crosses the shared edge of the two hexes
        o.LocalRotation = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        o.SortingOrder = Layers.InWorld(order);
        o.Size = new Vector2(Length, Thickness);
        var img = o.AddComponent<Image>();
        img.Shape = ShapeKind.RoundedRect;
        img.CornerRadius = Thickness / 2;
        var c = HexArt.ColourOf(number);
        img.Color = c.Lighter(0.55f);
        img.OutlineWidth = 2;
        img.OutlineColor = c.Darker(0.3f);
        img.RaycastTarget = false;
        return o;
    }

    /// <summary>The waiting group's lines, once all its hexes have numbers; gone once it glides onto the board.</summary>
    private void MakeNextHexGroupConnection()
    {
        var g = grid.WaitingGroup;
        bool show = g != null && g.Action is HexGroup.Actions.None or HexGroup.Actions.Rotate or HexGroup.Actions.ToDefault;
        var numbers = show ? g!.Numbers : Array.Empty<int>();
        if (show && numbers.Any(n => n <= 0)) show = false;
        string key = show ? string.Join(",", numbers) : "";
        if (g == _group && key == _groupKey) return;
        RemoveNextHexGroupConnection();
        _group = g;
        _groupKey = key;
        if (!show) return;
        var hexes = g!.HexList;
        foreach (var (a, b, _) in ConnectionRules.GroupLinks(g.shape, numbers))
        {
            var pa = hexes[a].Owner.LocalPosition;
            var pb = hexes[b].Owner.LocalPosition;
            var line = CreateConnection(g.hexs, (pa + pb) / 2, pb - pa, numbers[a], HexGridManager.DraggedOrder + 1);
            _groupLines.Add(line);
            connections.Add(line);
        }
    }

    public void RemoveNextHexGroupConnection()
    {
        foreach (var l in _groupLines)
        {
            if (!l.IsDestroyed) SceneObject.Destroy(l);
            connections.Remove(l);
        }
        _groupLines.Clear();
    }
}
