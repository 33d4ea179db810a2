/*
 * Runs the solver over the level table as both a timing and a check. Run loads the config and
 * parses each level's targets up front, then hands the same list to Pass for every round. Pass
 * returns the solver's results and a count of bad levels, which Run turns into exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using Quillet.Games.ColourLink;
using Quillet.Platform;

namespace Quillet.Bench;

/// <summary>
/// The colour link's solver over every shipped level: each must have exactly one solution. No window; prints the
/// time of one pass (the best of several, after a warm-up pass) and the boards the search looked at.
/// </summary>
public static class LinkSolverCase
{
    public const string Name = "linksolver";
    public const string About = "the colour link's solver checking every shipped level (no window)";

    public static int Run()
    {
        using var host = new HeadlessHost();
        Configs.LoadConfig();
        // ToList parses the maps here, once, so the timed passes measure solving alone.
        var levels = Configs.TG00301.Values
            .Select(l => (l.ID, l.Row, l.Col, Targets: LinkMap.Targets(LinkMap.Parse(l.Maps))))
            .ToList();
        // The bad count is dropped here because the first timed round checks the same levels.
        Pass(levels, out _);
        double best = double.MaxValue;
        long nodes = 0;
        int worstId = 0, worstNodes = 0;
        for (int round = 0; round < 5; round++)
        {
            var sw = Stopwatch.StartNew();
            var results = Pass(levels, out int bad);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            if (bad != 0) { Console.Error.WriteLine($"{bad} level(s) without exactly one solution"); return 1; }
            // Assigned, not added, so the total covers one pass, not five; the cast sums in long
            // to avoid int overflow.
            nodes = results.Sum(r => (long)r.States);
            // The strict comparison keeps the earliest level on a tie: states 40, 90, 90 report
            // the second.
            for (int i = 0; i < results.Length; i++)
                if (results[i].States > worstNodes) (worstNodes, worstId) = (results[i].States, levels[i].ID);
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "colour link solver: {0} levels, each exactly one solution", levels.Count));
        Console.WriteLine(string.Format(inv, "one pass over all levels  {0,8:F1} ms (best of 5)   {1,8:F3} ms per level", best, best / levels.Count));
        Console.WriteLine(string.Format(inv, "boards searched           {0,8} in all   largest {1} (level {2})", nodes, worstNodes, worstId));
        return 0;
    }

    /// <summary>
    /// Results keep the order of levels, so one index serves both.
    /// </summary>
    private static LinkSolver.Result[] Pass(List<(int ID, int Row, int Col, int[] Targets)> levels, out int bad)
    {
        var results = new LinkSolver.Result[levels.Count];
        bad = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            results[i] = LinkSolver.Solve(levels[i].Row, levels[i].Col, levels[i].Targets);
            // No solution (0) fails just as several (2) do.
            if (results[i].Count != 1) bad++;
        }
        return results;
    }
}
