using Quillet.Games.ColourLink.PathFind;

namespace Quillet.Games.Common;

/// <summary>One merging block's walk to the merge cell: the cells it passes, its own cell first.</summary>
public readonly record struct GroupWalkPath(IReadOnlyList<int> Cells, int Index);

/// <summary>
/// The walk order of a merge on a grid of numbered blocks: every member's shortest path to the target through the
/// group's own cells (no diagonals, Manhattan heuristic), longest first. Members are taken row by row from the
/// bottom of the group's box, left to right; equal lengths keep that order. Cell index = row × columns + col.
/// </summary>
public static class GroupWalk
{
    public static List<GroupWalkPath> Find(IReadOnlyList<int> group, int target, int columns)
    {
        var result = new List<GroupWalkPath>(group.Count);
        if (group.Count == 0) return result;
        int minRow = int.MaxValue, maxRow = int.MinValue, minCol = int.MaxValue, maxCol = int.MinValue;
        foreach (var c in group)
        {
            int r = c / columns, col = c % columns;
            minRow = Math.Min(minRow, r); maxRow = Math.Max(maxRow, r);
            minCol = Math.Min(minCol, col); maxCol = Math.Max(maxCol, col);
        }
        var grid = new Grid(maxCol - minCol + 1, maxRow - minRow + 1);
        foreach (var c in group) grid.GetNode(c % columns - minCol, c / columns - minRow).isWalk = true;

        var members = new List<int>(group.Count);
        foreach (var c in group) if (c != target) members.Add(c);
        // row by row from the bottom, then left to right (the cell index already sorts that way)
        members.Sort();

        var astar = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        var end = new AVec2(target % columns - minCol, target / columns - minRow);
        foreach (var m in members)
        {
            var nodes = astar.Find(new AVec2(m % columns - minCol, m / columns - minRow), end);
            var cells = new int[nodes.Count];
            for (int i = 0; i < nodes.Count; i++) cells[i] = (nodes[i].y + minRow) * columns + nodes[i].x + minCol;
            // stable insertion: equal lengths keep the visiting order
            int at = result.Count;
            while (at > 0 && result[at - 1].Cells.Count < cells.Length) at--;
            result.Insert(at, new GroupWalkPath(cells, m));
        }
        return result;
    }
}
