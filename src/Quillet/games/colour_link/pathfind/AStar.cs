namespace Quillet.Games.ColourLink.PathFind;

/// <summary>
/// A* over a <see cref="Grid"/>. One instance serves any number of searches on its grid; each search resets it.
/// Straight steps cost 1, diagonal steps 1.4.
/// </summary>
public sealed class AStar
{
    private const float StraightCost = 1f;
    private const float DiagonalCost = 1.4f;

    // Largest f first, so the cheapest node sits at the end and leaves the list without shifting the rest.
    private static readonly Comparison<Node> ByFDescending = (a, b) => b.f.CompareTo(a.f);

    public readonly List<Node> openList = new();
    public readonly Grid grid;
    public readonly DiagonalMovement diagonalMovement;
    public readonly HeuristicType heuristicType;

    private readonly List<Node> _neighbours = new(8);

    public AStar(Grid grid, DiagonalMovement diagonalMovement, HeuristicType heuristicType)
    {
        this.grid = grid;
        this.diagonalMovement = diagonalMovement;
        this.heuristicType = heuristicType;
    }

    /// <summary>A shortest chain from start to end, both included, in walking order; empty when there is none.</summary>
    public List<Node> Find(AVec2 startPos, AVec2 endPos)
    {
        var result = new List<Node>();
        openList.Clear();
        grid.Clear();
        // Off-grid coordinates have no node to stand on: no route rather than an index fault.
        if (!grid.IsInside(startPos.x, startPos.y) || !grid.IsInside(endPos.x, endPos.y)) return result;

        var start = grid.GetNode(startPos.x, startPos.y);
        var end = grid.GetNode(endPos.x, endPos.y);
        // The start may be blocked, so its leftovers from an earlier search are not cleared for us.
        start.g = start.h = start.f = 0;
        start.parent = null;
        start.isClosed = false;
        openList.Add(start);
        start.isOpened = true;

        while (openList.Count > 0)
        {
            int last = openList.Count - 1;
            var n = openList[last];
            openList.RemoveAt(last);
            n.isClosed = true;

            if (n.x == end.x && n.y == end.y) return BackTrace(n, start);

            grid.FindInto(n, diagonalMovement, _neighbours);
            for (int i = 0; i < _neighbours.Count; i++)
            {
                var m = _neighbours[i];
                if (m.isClosed) continue;
                float step = m.x == n.x || m.y == n.y ? StraightCost : DiagonalCost;
                float ng = n.g + step;
                if (!m.isOpened || ng < m.g)
                {
                    m.g = ng;
                    m.h = DoCost(Math.Abs(m.x - end.x), Math.Abs(m.y - end.y));
                    m.parent = n;
                    m.f = m.h + m.g;
                    if (!m.isOpened)
                    {
                        openList.Add(m);
                        m.isOpened = true;
                    }
                }
            }
            openList.Sort(ByFDescending);
        }
        return result;
    }

    /// <summary>The chain that ends at node, from the node without a parent (the search's start) onwards.</summary>
    public List<Node> BackTrace(Node node, Node startNode)
    {
        var path = new List<Node> { node };
        var p = node.parent;
        while (p != null)
        {
            path.Add(p);
            p = p.parent;
        }
        path.Reverse();
        return path;
    }

    public float DoCost(float dx, float dy) => heuristicType switch
    {
        HeuristicType.MANHATTAN => Manhattan(dx, dy),
        HeuristicType.EUCLIDEAN => Euclidean(dx, dy),
        HeuristicType.OCTILE => Octile(dx, dy),
        HeuristicType.CHEBYSHEV => Chebyshev(dx, dy),
        _ => 0f,
    };

    public float Manhattan(float dx, float dy) => dx + dy;

    public float Euclidean(float dx, float dy) => MathF.Sqrt(dx * dx + dy * dy);

    /// <summary>
    /// Diagonal steps for the shorter axis, straight ones for the rest, priced like the search prices them:
    /// the exact cost on an open 8-way grid, and never more than the true cost, so routes stay shortest.
    /// </summary>
    public float Octile(float dx, float dy) =>
        MathF.Max(dx, dy) + MathF.Min(dx, dy) * (DiagonalCost - StraightCost);

    public float Chebyshev(float dx, float dy) => MathF.Max(dx, dy);
}
