/*
 * Keeps the walkable map and, on the same nodes, the working state of a search. Callers open cells
 * with SetWalk; AStar.Find then calls Clear, tests both ends with IsInside and expands each node
 * through FindInto. Since costs, flags and parents live on the shared nodes, a search's state
 * lasts only until the next Clear, and two searches must not overlap on one grid.
 */
namespace Quillet.Games.ColourLink.PathFind;

/// <summary>
/// A col × row rectangle of nodes, nodes[x][y]. Every node starts blocked; callers mark what may be walked.
/// </summary>
public sealed class Grid
{
    public readonly int row;
    public readonly int col;
    public readonly List<List<Node>> nodes;

    public Grid(int col, int row)
    {
        // A negative size becomes 0, which leaves no nodes and makes IsInside false everywhere.
        this.col = Math.Max(0, col);
        this.row = Math.Max(0, row);
        nodes = new List<List<Node>>(this.col);
        for (int x = 0; x < this.col; x++)
        {
            var column = new List<Node>(this.row);
            for (int y = 0; y < this.row; y++) column.Add(new Node(x, y, false));
            nodes.Add(column);
        }
    }

    /// <summary>
    /// No bounds check here: outside the grid the list index throws, so test IsInside first.
    /// </summary>
    public Node GetNode(int x, int y) => nodes[x][y];

    public bool IsInside(int x, int y) => x >= 0 && x < col && y >= 0 && y < row;

    public bool IsWalk(int x, int y) => IsInside(x, y) && nodes[x][y].isWalk;

    public void SetWalk(int x, int y, bool isWalk) => nodes[x][y].isWalk = isWalk;

    /// <summary>Forgets the last search on every walkable node; blocked nodes keep whatever they had.</summary>
    public void Clear()
    {
        for (int x = 0; x < col; x++)
        {
            var column = nodes[x];
            for (int y = 0; y < row; y++)
            {
                var n = column[y];
                // FindInto never returns a blocked node, so stale state there can matter only for
                // a blocked start, which AStar.Find resets itself.
                if (!n.isWalk) continue;
                n.g = 0;
                n.h = 0;
                n.f = 0;
                n.isOpened = false;
                n.isClosed = false;
                n.parent = null;
            }
        }
    }

    /// <summary>The walkable neighbours of a node: up, right, down, left, then the diagonals the rule allows.</summary>
    public List<Node> Find(Node node, DiagonalMovement diagonalMovement)
    {
        var result = new List<Node>(8);
        FindInto(node, diagonalMovement, result);
        return result;
    }

    /// <summary>Same as <see cref="Find(Node, DiagonalMovement)"/>, into a list the caller reuses.</summary>
    internal void FindInto(Node node, DiagonalMovement diagonalMovement, List<Node> result)
    {
        result.Clear();
        int x = node.x, y = node.y;

        // The four straight results are kept because the diagonal rules below depend on them.
        bool s0 = IsWalk(x, y + 1);
        if (s0) result.Add(nodes[x][y + 1]);
        bool s1 = IsWalk(x + 1, y);
        if (s1) result.Add(nodes[x + 1][y]);
        bool s2 = IsWalk(x, y - 1);
        if (s2) result.Add(nodes[x][y - 1]);
        bool s3 = IsWalk(x - 1, y);
        if (s3) result.Add(nodes[x - 1][y]);

        bool d0, d1, d2, d3;
        switch (diagonalMovement)
        {
            case DiagonalMovement.ALWAYS:
                d0 = d1 = d2 = d3 = true;
                break;
            case DiagonalMovement.IFATMOSTONEOBSTACLE:
                // d0 is the x - 1, y + 1 corner, flanked by s3 and s0. With s3 open and s0 blocked
                // it passes here but fails under ONLYWHENNOOBSTACLES.
                d0 = s3 || s0;
                d1 = s0 || s1;
                d2 = s1 || s2;
                d3 = s2 || s3;
                break;
            case DiagonalMovement.ONLYWHENNOOBSTACLES:
                d0 = s3 && s0;
                d1 = s0 && s1;
                d2 = s1 && s2;
                d3 = s2 && s3;
                break;
            default:
                // Any other rule value yields straight neighbours only.
                return;
        }

        // The corner cell must itself be walkable, even under ALWAYS.
        if (d0 && IsWalk(x - 1, y + 1)) result.Add(nodes[x - 1][y + 1]);
        if (d1 && IsWalk(x + 1, y + 1)) result.Add(nodes[x + 1][y + 1]);
        if (d2 && IsWalk(x + 1, y - 1)) result.Add(nodes[x + 1][y - 1]);
        if (d3 && IsWalk(x - 1, y - 1)) result.Add(nodes[x - 1][y - 1]);
    }
}
