/*
 * Checks the AStar finder and its Grid on small drawn mazes and on random ones. Parse turns a
 * drawing into a grid with its two ends, AssertWellFormed checks that a path is made of legal
 * steps, and ShortestCost gives the best cost independently, by Dijkstra over the same neighbour
 * rule. The marks of a search live in the grid's nodes and not in the finder, so several tests
 * search twice or change the grid in between to catch leftovers. The rest pins neighbour order,
 * bounds, Clear and the four estimates.
 */
using Quillet.Games.ColourLink.PathFind;

namespace Quillet.Tests.PathFind;

public class AStarTests
{
    // Maps are drawn with y growing downwards as printed: '#' blocked, 'S' start, 'E' end, anything else open.
    private static (Grid grid, AVec2 start, AVec2 end) Parse(string[] rows)
    {
        // The width comes from the first row, so all rows of a drawing must be equally long.
        int h = rows.Length, w = rows[0].Length;
        var grid = new Grid(w, h);
        AVec2 s = default, e = default;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                char c = rows[y][x];
                // Only '#' blocks, so the start and end cells are walkable too.
                grid.SetWalk(x, y, c != '#');
                if (c == 'S') s = new AVec2(x, y);
                if (c == 'E') e = new AVec2(x, y);
            }
        return (grid, s, e);
    }

    /// <summary>
    /// A diagonal counts 1.4, not the square root of 2. Both sides of the cost comparison use this
    /// figure, so changing it changes what "shortest" means here.
    /// </summary>
    private static float StepCost(Node a, Node b) => a.x == b.x || a.y == b.y ? 1f : 1.4f;

    private static void AssertWellFormed(List<Node> path, Grid grid, AVec2 s, AVec2 e, DiagonalMovement rule)
    {
        Assert.Equal((s.x, s.y), (path[0].x, path[0].y));
        Assert.Equal((e.x, e.y), (path[^1].x, path[^1].y));
        // Begins at the second node, so the first is not tested for being walkable: a route may
        // leave a blocked start.
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            Assert.True(grid.IsWalk(b.x, b.y), $"step onto blocked {b}");
            int dx = Math.Abs(a.x - b.x), dy = Math.Abs(a.y - b.y);
            // dx + dy > 0 rejects a path that lists the same node twice in a row.
            Assert.True(dx <= 1 && dy <= 1 && dx + dy > 0, $"{a} -> {b} is not a neighbour step");
            // Without diagonals exactly one coordinate changes, by one.
            if (rule == DiagonalMovement.NEVER) Assert.Equal(1, dx + dy);
            // every step must be one the grid itself offers for this rule
            Assert.Contains(b, grid.Find(a, rule));
        }
    }

    // Plain Dijkstra over the grid's own neighbour rule: the reference cost of a shortest route.
    private static float ShortestCost(Grid grid, AVec2 s, AVec2 e, DiagonalMovement rule)
    {
        // The start goes in at cost 0 without a look at whether it is walkable, matching the
        // finder, which also lets a blocked start leave.
        var dist = new Dictionary<Node, float> { [grid.GetNode(s.x, s.y)] = 0 };
        var done = new HashSet<Node>();
        while (true)
        {
            Node? best = null;
            // A plain scan for the cheapest unfinished node; the mazes are small enough to need no
            // queue.
            foreach (var kv in dist)
                if (!done.Contains(kv.Key) && (best == null || kv.Value < dist[best])) best = kv.Key;
            // Every reachable node is finished and the end was not among them, so there is no
            // route.
            if (best == null) return float.PositiveInfinity;
            // Step costs are positive, so once the end is the cheapest unfinished node no later
            // detour can improve it.
            if (best.x == e.x && best.y == e.y) return dist[best];
            done.Add(best);
            foreach (var m in grid.Find(best, rule))
            {
                float c = dist[best] + StepCost(best, m);
                if (!dist.TryGetValue(m, out var old) || c < old) dist[m] = c;
            }
        }
    }

    private static readonly string[] Corridor = { "S...E" };
    /// <summary>
    /// Without diagonals the way from S runs up to the top row, along it and down to E: 1 + 2 + 5 +
    /// 2 = 10 nodes. Cutting the two outer corners saves two, giving 8, but those diagonals brush a
    /// blocked cell, so ONLYWHENNOOBSTACLES stays at 10.
    /// </summary>
    private static readonly string[] Wall =
    {
        "......",
        ".####.",
        "S#..#E",
        ".#..#.",
        "......",
    };
    /// <summary>
    /// One lane that goes down, across, up, across and down again: 14 nodes straight, 10 when
    /// diagonals may cut its four bends.
    /// </summary>
    private static readonly string[] Zigzag =
    {
        "S#...",
        ".#.#.",
        ".#.#.",
        "...#E",
    };
    private static readonly string[] Open4 =
    {
        "S...",
        "....",
        "....",
        "...E",
    };
    // a diagonal squeeze: both cells beside the diagonal step are blocked
    private static readonly string[] Squeeze =
    {
        "S#..",
        "#E..",
    };
    // one side of the diagonal blocked
    private static readonly string[] Corner =
    {
        "S#",
        ".E",
    };

    /// <summary>
    /// The last value counts nodes with both ends, not steps: Open4 takes 3 + 3 steps and so 7
    /// nodes, or 3 diagonals and so 4. 0 means that no route exists. The Squeeze and Corner rows
    /// separate the diagonal rules by having two or one of the side cells blocked.
    /// </summary>
    public static TheoryData<string, DiagonalMovement, HeuristicType, int> Mazes => new()
    {
        { nameof(Corridor), DiagonalMovement.NEVER, HeuristicType.MANHATTAN, 5 },
        { nameof(Wall), DiagonalMovement.NEVER, HeuristicType.MANHATTAN, 10 },
        { nameof(Wall), DiagonalMovement.NEVER, HeuristicType.EUCLIDEAN, 10 },
        { nameof(Wall), DiagonalMovement.NEVER, HeuristicType.OCTILE, 10 },
        { nameof(Wall), DiagonalMovement.NEVER, HeuristicType.CHEBYSHEV, 10 },
        { nameof(Zigzag), DiagonalMovement.NEVER, HeuristicType.MANHATTAN, 14 },
        { nameof(Zigzag), DiagonalMovement.ALWAYS, HeuristicType.OCTILE, 10 },
        { nameof(Open4), DiagonalMovement.NEVER, HeuristicType.MANHATTAN, 7 },
        { nameof(Open4), DiagonalMovement.ALWAYS, HeuristicType.OCTILE, 4 },
        { nameof(Open4), DiagonalMovement.ONLYWHENNOOBSTACLES, HeuristicType.EUCLIDEAN, 4 },
        { nameof(Wall), DiagonalMovement.ALWAYS, HeuristicType.CHEBYSHEV, 8 },
        { nameof(Wall), DiagonalMovement.ONLYWHENNOOBSTACLES, HeuristicType.OCTILE, 10 },
        { nameof(Squeeze), DiagonalMovement.ALWAYS, HeuristicType.EUCLIDEAN, 2 },
        { nameof(Squeeze), DiagonalMovement.IFATMOSTONEOBSTACLE, HeuristicType.EUCLIDEAN, 0 },
        { nameof(Squeeze), DiagonalMovement.ONLYWHENNOOBSTACLES, HeuristicType.EUCLIDEAN, 0 },
        { nameof(Corner), DiagonalMovement.IFATMOSTONEOBSTACLE, HeuristicType.CHEBYSHEV, 2 },
        { nameof(Corner), DiagonalMovement.ONLYWHENNOOBSTACLES, HeuristicType.CHEBYSHEV, 3 },
        { nameof(Corner), DiagonalMovement.NEVER, HeuristicType.CHEBYSHEV, 3 },
    };

    /// <summary>
    /// The theory data carries names, and this turns them back into drawings. A new maze needs an
    /// entry here as well, or the lookup throws.
    /// </summary>
    private static string[] Map(string name) => name switch
    {
        nameof(Corridor) => Corridor,
        nameof(Wall) => Wall,
        nameof(Zigzag) => Zigzag,
        nameof(Open4) => Open4,
        nameof(Squeeze) => Squeeze,
        nameof(Corner) => Corner,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Mazes))]
    public void Finds_shortest_route_ends_included(string map, DiagonalMovement rule, HeuristicType h, int nodes)
    {
        var (grid, s, e) = Parse(Map(map));
        var path = new AStar(grid, rule, h).Find(s, e);

        Assert.Equal(nodes, path.Count);
        // No route comes back as an empty list, which has no ends to check.
        if (nodes == 0) return;
        AssertWellFormed(path, grid, s, e, rule);
        float cost = 0;
        for (int i = 1; i < path.Count; i++) cost += StepCost(path[i - 1], path[i]);
        // The node count alone would miss a dearer path of equal length, since a diagonal costs
        // more than a straight step. Three decimals absorb the float sums.
        Assert.Equal(ShortestCost(grid, s, e, rule), cost, 3);
    }

    // Every estimate that never overstates the remaining cost must keep routes shortest on random mazes;
    // on a 4-way grid that is all four of them. Manhattan overstates once diagonals are allowed, so it is left out there.
    public static TheoryData<DiagonalMovement, HeuristicType> Admissible
    {
        get
        {
            var d = new TheoryData<DiagonalMovement, HeuristicType>();
            // The pairs are built from the enums, so a newly added rule or estimate is tested here
            // without further work.
            foreach (var rule in Enum.GetValues<DiagonalMovement>())
                foreach (var h in Enum.GetValues<HeuristicType>())
                    if (rule == DiagonalMovement.NEVER || h != HeuristicType.MANHATTAN) d.Add(rule, h);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(Admissible))]
    public void Random_mazes_route_as_short_as_dijkstra(DiagonalMovement rule, HeuristicType h)
    {
        // The seed is fixed for each rule and estimate, so a failing maze number can be
        // reproduced.
        var rnd = new Random(7 + (int)rule * 10 + (int)h);
        for (int t = 0; t < 400; t++)
        {
            // The upper bound of Next is exclusive, so both sides run from 2 to 7.
            int w = rnd.Next(2, 8), hgt = rnd.Next(2, 8);
            var grid = new Grid(w, hgt);
            for (int x = 0; x < w; x++)
                for (int y = 0; y < hgt; y++)
                    grid.SetWalk(x, y, rnd.NextDouble() > 0.3);
            // The two ends may coincide, and the start may be blocked; only the end is opened,
            // because a blocked end would rule out the route from the start.
            var s = new AVec2(rnd.Next(w), rnd.Next(hgt));
            var e = new AVec2(rnd.Next(w), rnd.Next(hgt));
            grid.SetWalk(e.x, e.y, true);
            var astar = new AStar(grid, rule, h);
            // search twice with the same finder: the second run must not be spoiled by the first
            astar.Find(e, s);
            var path = astar.Find(s, e);

            float best = ShortestCost(grid, s, e, rule);
            if (float.IsPositiveInfinity(best))
            {
                // Where Dijkstra finds nothing the finder must find nothing either, so the test
                // also catches routes through walls.
                Assert.Empty(path);
                continue;
            }
            AssertWellFormed(path, grid, s, e, rule);
            float cost = 0;
            for (int i = 1; i < path.Count; i++) cost += StepCost(path[i - 1], path[i]);
            // Costs are compared and not paths, because several routes can be equally short; the
            // tolerance covers float sums added in a different order.
            Assert.True(Math.Abs(best - cost) < 1e-3, $"maze {t}: cost {cost}, shortest {best}");
        }
    }

    [Fact]
    public void Start_equal_to_end_is_one_node_even_when_blocked()
    {
        // A new grid is blocked everywhere, so the start, which is also the end, is blocked here
        // without further setup.
        var grid = new Grid(3, 3);
        var path = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN).Find(new AVec2(1, 1), new AVec2(1, 1));
        Assert.Single(path);
        Assert.Same(grid.GetNode(1, 1), path[0]);
    }

    [Fact]
    public void Blocked_end_or_walled_off_end_gives_empty()
    {
        var (grid, s, e) = Parse(new[] { "S.#E" });
        var astar = new AStar(grid, DiagonalMovement.ALWAYS, HeuristicType.EUCLIDEAN);
        Assert.Empty(astar.Find(s, e));

        // Now the gap is open and the end itself is blocked. The same finder is used again, so it
        // has to read the grid as it is at each search.
        grid.SetWalk(2, 0, true);
        grid.SetWalk(3, 0, false);
        Assert.Empty(astar.Find(s, e));
    }

    [Fact]
    public void Blocked_start_may_still_leave()
    {
        var (grid, s, e) = Parse(new[] { "S..E" });
        grid.SetWalk(s.x, s.y, false);
        var path = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN).Find(s, e);
        Assert.Equal(4, path.Count);
        Assert.Same(grid.GetNode(0, 0), path[0]);
    }

    [Fact]
    public void Start_blocked_after_an_earlier_search_does_not_drag_its_old_parent_along()
    {
        var grid = new Grid(4, 1);
        for (int x = 0; x < 4; x++) grid.SetWalk(x, 0, true);
        var astar = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        astar.Find(new AVec2(0, 0), new AVec2(3, 0)); // node 2 now has a parent
        // Clear skips blocked nodes, so node 2 keeps its parent, node 1, from the first search. If
        // the path were traced back past the start, the result would be 0, 1, 2, 3 instead of 2,
        // 3.
        grid.SetWalk(2, 0, false);
        var path = astar.Find(new AVec2(2, 0), new AVec2(3, 0));
        Assert.Equal(new[] { 2, 3 }, path.Select(n => n.x));
    }

    /// <summary>
    /// Each case lies one cell beyond a different edge of the 4 by 3 grid, whose last inside cell
    /// is (3, 2).
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    public void Off_grid_coordinates_are_outside_and_unwalkable_and_route_nowhere(int x, int y)
    {
        var grid = new Grid(4, 3);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
                grid.SetWalk(i, j, true);
        Assert.False(grid.IsInside(x, y));
        Assert.False(grid.IsWalk(x, y));
        Assert.True(grid.IsInside(3, 2));
        var astar = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        Assert.Empty(astar.Find(new AVec2(0, 0), new AVec2(x, y)));
        // The coordinates are tried as the start too; both directions must give an empty list and
        // not an index error.
        Assert.Empty(astar.Find(new AVec2(x, y), new AVec2(0, 0)));
    }

    [Fact]
    public void Grid_is_col_by_row_and_starts_blocked()
    {
        var grid = new Grid(5, 2);
        Assert.Equal(5, grid.col);
        Assert.Equal(2, grid.row);
        // The outer list holds the columns and each inner list that column's rows, so a node sits
        // at nodes[x][y].
        Assert.Equal(5, grid.nodes.Count);
        Assert.All(grid.nodes, c => Assert.Equal(2, c.Count));
        var n = grid.GetNode(4, 1);
        Assert.Equal((4, 1), (n.x, n.y));
        Assert.False(n.isWalk);
    }

    [Fact]
    public void Clear_resets_walkable_nodes_and_leaves_blocked_ones()
    {
        var grid = new Grid(2, 1);
        grid.SetWalk(0, 0, true);
        // Both nodes get the same leftover marks and differ only in being walkable, so any
        // difference after Clear comes from that.
        foreach (var n in new[] { grid.GetNode(0, 0), grid.GetNode(1, 0) })
        {
            n.g = 3; n.h = 4; n.f = 7; n.isOpened = n.isClosed = true; n.parent = grid.GetNode(0, 0);
        }
        grid.Clear();

        var open = grid.GetNode(0, 0);
        Assert.Equal((0f, 0f, 0f, false, false, (Node?)null), (open.g, open.h, open.f, open.isOpened, open.isClosed, open.parent));
        var blocked = grid.GetNode(1, 0);
        Assert.Equal((3f, 4f, 7f, true, true), (blocked.g, blocked.h, blocked.f, blocked.isOpened, blocked.isClosed));
        Assert.NotNull(blocked.parent);

        // made walkable, it is reset by the next search and can be walked through
        blocked.isWalk = true;
        // The old opened and closed marks on this node must not keep the search from stepping onto
        // it.
        var path = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN).Find(new AVec2(0, 0), new AVec2(1, 0));
        Assert.Equal(2, path.Count);
        Assert.Same(open, blocked.parent);
    }

    // Around the centre of a 3x3 grid; '#' marks blocked cells as printed with y growing upwards (top line is y = 2).
    public static TheoryData<string[], DiagonalMovement, string> Neighbours => new()
    {
        { new[] { "...", "...", "..." }, DiagonalMovement.NEVER, "1,2 2,1 1,0 0,1" },
        { new[] { "...", "...", "..." }, DiagonalMovement.ALWAYS, "1,2 2,1 1,0 0,1 0,2 2,2 2,0 0,0" },
        { new[] { "...", "...", "..." }, (DiagonalMovement)9, "1,2 2,1 1,0 0,1" },
        // up and left blocked: the top-left diagonal has no open side, the others have one or two
        { new[] { ".#.", "#..", "..." }, DiagonalMovement.IFATMOSTONEOBSTACLE, "2,1 1,0 2,2 2,0 0,0" },
        { new[] { ".#.", "#..", "..." }, DiagonalMovement.ONLYWHENNOOBSTACLES, "2,1 1,0 2,0" },
        { new[] { ".#.", "#..", "..." }, DiagonalMovement.ALWAYS, "2,1 1,0 0,2 2,2 2,0 0,0" },
        { new[] { "#.#", "...", "#.#" }, DiagonalMovement.ALWAYS, "1,2 2,1 1,0 0,1" },
    };

    /// <summary>
    /// The straight neighbours come as up, right, down, left, then the diagonals top-left,
    /// top-right, bottom-right, bottom-left. With up and left blocked, (0,2) has no open side and
    /// (2,0) has two, so ONLYWHENNOOBSTACLES keeps only (2,0) of the diagonals. The undefined rule
    /// 9 gives straight neighbours only.
    /// </summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbours_come_straight_first_then_allowed_diagonals(string[] rows, DiagonalMovement rule, string expected)
    {
        var grid = new Grid(3, 3);
        // The first printed line is the top, y = 2, hence 2 - line.
        for (int line = 0; line < 3; line++)
            for (int x = 0; x < 3; x++)
                grid.SetWalk(x, 2 - line, rows[line][x] != '#');
        var found = grid.Find(grid.GetNode(1, 1), rule);
        // Joined into one string, the neighbours must match in order as well as in content.
        Assert.Equal(expected, string.Join(" ", found.Select(n => $"{n.x},{n.y}")));
    }

    /// <summary>
    /// For 3 and 4 the octile estimate is three diagonals and one straight step, 3 × 1.4 + 1 = 5.2;
    /// with no sideways distance it is just the 6 straight steps. An undefined estimate gives 0.
    /// </summary>
    [Theory]
    [InlineData(HeuristicType.MANHATTAN, 3f, 4f, 7f)]
    [InlineData(HeuristicType.EUCLIDEAN, 3f, 4f, 5f)]
    [InlineData(HeuristicType.CHEBYSHEV, 3f, 4f, 4f)]
    [InlineData(HeuristicType.OCTILE, 3f, 4f, 5.2f)]
    [InlineData(HeuristicType.OCTILE, 0f, 6f, 6f)]
    [InlineData((HeuristicType)7, 3f, 4f, 0f)]
    public void Estimates(HeuristicType h, float dx, float dy, float expected)
    {
        var astar = new AStar(new Grid(1, 1), DiagonalMovement.NEVER, h);
        Assert.Equal(expected, astar.DoCost(dx, dy), 4);
    }
}
