using Quillet.Games.ColourLink;
using Quillet.Platform;

namespace Quillet.Tests.ColourLink;

/// <summary>The solver on boards small enough to count by hand, and every shipped level against it.</summary>
public class LinkLevelTests
{
    [Theory]
    [InlineData(1, 3, new[] { 1, 0, 1 }, 1)]
    // the only colour must snake through all nine cells: along the rows or down the columns
    [InlineData(3, 3, new[] { 1, 0, 0, 0, 0, 0, 0, 0, 1 }, 2)]
    // two cells can be reached, the other two not: nothing covers the board
    [InlineData(2, 2, new[] { 1, 0, 0, 1 }, 0)]
    // the middle column is left over whatever the two colours do
    [InlineData(3, 3, new[] { 1, 0, 2, 0, 0, 0, 1, 0, 2 }, 0)]
    // a colour with one target has no solution
    [InlineData(1, 3, new[] { 1, 0, 0 }, 0)]
    // the lesson's board
    [InlineData(5, 5, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 3, 0, 4, 3, 0, 1, 2, 0, 4, 1, 0, 0, 0, 0, 0 }, 1)]
    public void The_solver_counts_solutions_up_to_two(int rows, int cols, int[] targets, int expected)
    {
        var result = LinkSolver.Solve(rows, cols, targets);
        Assert.Equal(expected, result.Count);
        Assert.Equal(expected > 0, result.Links != null);
    }

    [Fact]
    public void Every_shipped_level_has_exactly_one_solution_and_it_is_the_stored_one()
    {
        using var host = new HeadlessHost();
        Configs.LoadConfig();
        Assert.True(Configs.TG00301.Count >= 300, $"{Configs.TG00301.Count} levels shipped");
        foreach (var level in Configs.TG00301.Values)
        {
            var pairs = LinkMap.Parse(level.Maps);
            var stored = LinkMap.Links(level.Row, level.Col, pairs, out var fault);
            Assert.True(stored != null, $"level {level.ID}: {fault}");
            Assert.Equal(level.Target, pairs.Max(p => p.Colour));
            var result = LinkSolver.Solve(level.Row, level.Col, LinkMap.Targets(pairs));
            Assert.True(result.Count == 1, $"level {level.ID} has {(result.Count == 0 ? "no" : "more than one")} solution");
            Assert.Equal(stored, result.Links);
        }
    }

    [Fact]
    public void Levels_run_in_one_chain_through_packs_of_growing_boards()
    {
        using var host = new HeadlessHost();
        Configs.LoadConfig();
        var levels = Configs.TG00301.Values.ToList();
        Assert.Equal(30001, levels[0].ID);
        for (int i = 0; i < levels.Count; i++)
        {
            Assert.Equal(i + 1, levels[i].Level);
            Assert.Equal(i + 1 < levels.Count ? levels[i + 1].ID : 0, levels[i].Next);
        }
        var packs = Configs.TG003.Values.ToList();
        for (int p = 1; p < packs.Count; p++)
        {
            int Cells(int pack) => levels.Where(l => l.G003 == pack).Max(l => l.Row * l.Col);
            Assert.True(Cells(packs[p].ID) >= Cells(packs[p - 1].ID), $"pack {packs[p].ID} is smaller than the one before");
            Assert.True(packs[p].Star >= packs[p - 1].Star);
        }
    }
}
