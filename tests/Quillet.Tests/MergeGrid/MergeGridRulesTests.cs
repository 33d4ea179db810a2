using Quillet.Games.MergeGrid;

namespace Quillet.Tests.MergeGrid;

/// <summary>The merge grid's rules on their own: no host, no profile, a scripted random source.</summary>
public class MergeGridRulesTests
{
    private static readonly TLife[] Lifes =
    {
        new() { ID = 1, Number = 1, Percent = 60 },
        new() { ID = 2, Number = -2, Percent = 40 },
    };

    /// <summary>A board laid out top row first, as the tests' boards are written.</summary>
    private static MergeGridRules Board(params string[] rowsTopFirst)
    {
        var rules = new MergeGridRules { Lifes = Lifes };
        var cells = BoardHost.MapString(rowsTopFirst).Split(',').Select(int.Parse).ToArray();
        for (int i = 0; i < cells.Length; i++) rules.Set(i, cells[i]);
        return rules;
    }

    [Fact]
    public void A_merge_raises_the_target_empties_the_others_and_reports_what_they_scored()
    {
        var rules = Board(
            "4 5 1 2 3",
            "2 3 4 5 1",
            "5 1 2 3 4",
            "3 4 5 1 2",
            "2 2 2 4 5");
        var group = new List<int>();
        rules.FillGroup(group, 2);
        Assert.Equal(new[] { 2, 1, 0 }, group);

        var outcome = rules.Merge(group, 2);
        Assert.True(outcome.Merged);
        Assert.Equal(3, outcome.TargetNumber);
        Assert.Equal(new[] { 2, 2 }, outcome.RemovedNumbers);
        Assert.Equal((0, 0, 3), (rules.Get(0), rules.Get(1), rules.Get(2)));
        Assert.False(rules.Merge(new List<int> { 3, 4 }, 3).Merged);
        Assert.Equal(4, rules.Get(3));
    }

    [Fact]
    public void The_fall_closes_each_column_from_below_and_refills_the_top_with_what_the_source_draws()
    {
        var rules = Board(
            "4 5 1 2 3",
            "2 0 4 5 1",
            "5 1 2 3 4",
            "3 0 5 1 2",
            "2 2 2 4 5");
        var random = new ScriptedRandom(1);
        random.Ints.Enqueue(5);
        random.Ints.Enqueue(3);
        var drops = new List<sDropData>();
        var refills = new List<int>();
        rules.Fall(random, drops, refills);
        // column 1 from the bottom: 2, 1 (row 2), 5 (row 4) close up; rows 3 and 4 take 5 and 3
        Assert.Equal(new[] { new sDropData(11, 6), new sDropData(21, 11) }, drops);
        Assert.Equal(new[] { 16, 21 }, refills);
        Assert.Equal(new[] { 2, 1, 5, 5, 3 }, Enumerable.Range(0, 5).Select(r => rules.Get(r * 5 + 1)));
        Assert.False(rules.HasHoles());
    }

    [Fact]
    public void The_next_chain_lands_on_the_highest_rightmost_member_and_holes_never_count()
    {
        var rules = Board(
            "4 5 1 2 3",
            "2 3 3 3 1",
            "5 1 2 3 4",
            "3 0 0 0 2",
            "2 1 2 4 5");
        var group = new List<int>();
        // the three empty cells of row 1 are no group; the 3s across rows 3 and 2 are
        Assert.Equal(18, rules.NextChain(group));
        Assert.Equal(4, group.Count);
        rules.Set(18, 1);
        rules.Set(13, 4);
        Assert.Equal(-1, rules.NextChain(group));
        Assert.Empty(group);
    }

    [Theory]
    [InlineData(2, 0, new[] { 0, 1, 2, 3, 4, 5, 10, 15, 20 })]  // hammer on a corner: its row, then the rest of its column
    [InlineData(3, 12, new[] { 1, 9, 12, 15, 18, 23 })]         // star: every block with the clicked number
    [InlineData(1, 7, new[] { 7 })]
    [InlineData(4, 7, new int[0])]
    public void A_prop_empties_the_cells_it_hits(int prop, int cell, int[] expected)
    {
        var rules = Board(
            "4 5 1 2 3",
            "2 3 4 2 1",
            "5 1 2 3 4",
            "3 4 5 1 2",
            "1 2 3 4 5");
        var hit = rules.ApplyProp(prop, cell);
        Assert.Equal(expected, hit);
        Assert.All(hit, c => Assert.Equal(0, rules.Get(c)));
    }

    [Theory]
    [InlineData("1,-2,0,0,0", true)]
    [InlineData("0,0,0,0,0", true)]     // a game over is still a game
    [InlineData("1,-1,0,0,0", false)]   // -1 is not in this life table
    [InlineData("3,0,0,0,0", false)]
    public void Saved_slots_hold_only_values_the_life_table_gives(string text, bool loads)
    {
        var rules = new MergeGridRules { Lifes = Lifes };
        Assert.Equal(loads, rules.TryLoadBlood(text));
    }
}
