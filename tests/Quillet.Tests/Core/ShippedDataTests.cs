/*
 * Loads the shipped tables through Configs and asserts the rules they must keep: unbroken id
 * ranges, rising level costs, achievement chains without loops, usable piece weights, well-formed
 * game maps and a text row in both languages for each id in use. Each test starts with the tables
 * freshly loaded under its own headless host, which is disposed afterwards. The map tests share
 * ParsePairs, and AssertMapIsSolvable builds on it to check one board at a time. The text scan
 * reads source and data files from disk, so it needs a checkout that RepoRoot can find by walking
 * up from the test binaries.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quillet.Platform;

namespace Quillet.Tests.Core;

/// <summary>What the code requires of the shipped tables in data/Config.</summary>
public sealed class ShippedDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, and field initialisers run before the constructor
    /// body, so the host already exists when LoadConfig is called.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public ShippedDataTests() => Configs.LoadConfig();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_level_from_1_to_120_has_a_row_with_positive_smoothly_growing_experience()
    {
        // Comparing the whole sorted key list rejects gaps and extra rows alike, and it means the
        // indexer in the loop below cannot miss.
        Assert.Equal(Enumerable.Range(1, 120), Configs.TLevels.Keys.Order());
        int previous = 0;
        foreach (var lv in Enumerable.Range(1, 120))
        {
            var row = Configs.TLevels[lv];
            Assert.Equal(lv, row.ID);
            Assert.True(row.Exp > previous, $"level {lv} needs more than level {lv - 1}");
            // The first level has nothing to be compared with, and 0 * 1.5 would reject it, hence
            // the exception for previous == 0. After a level that costs 60 the next may cost 61 to
            // 90.
            Assert.True(previous == 0 || row.Exp <= previous * 1.5, $"level {lv} jumps");
            Assert.True(row.Item > 0);
            previous = row.Exp;
        }
    }

    [Fact]
    public void The_sign_in_calendar_has_days_1_to_7()
    {
        Assert.Equal(Enumerable.Range(1, 7), Configs.TActivitys.Keys.Order());
        Assert.All(Configs.TActivitys.Values, d => Assert.True(d.Item > 0));
    }

    [Fact]
    public void The_daily_tasks_are_100101_to_100107()
    {
        // The second argument of Range is a count, so 7 gives 100101 up to 100107.
        Assert.Equal(Enumerable.Range(100101, 7), Configs.TTasks.Keys.Order());
        Assert.All(Configs.TTasks.Values, t => Assert.True(t.Value > 0 && t.Item > 0));
    }

    [Fact]
    public void Each_achievement_chain_starts_at_its_first_row_links_existing_steps_and_rises()
    {
        var rows = Configs.TAchieves.Values.ToList();
        Assert.Equal(Enumerable.Range(1, 8), rows.Select(r => r.Type).Distinct().Order());
        foreach (var type in Enumerable.Range(1, 8))
        {
            // First follows the enumeration order of the table, not the lowest id or goal. The
            // count check after the walk fails if that row is not the true head of its chain,
            // because the steps before it would not be reached.
            var first = rows.First(r => r.Type == type);
            var chain = new List<TAchive>();
            // The loop has no condition of its own and ends only at a step whose Next is 0. The
            // lookup in the increment runs after the ContainsKey assertion, so a broken link fails
            // with a message naming the step instead of a missing-key exception.
            for (var step = first; ; step = Configs.TAchieves[step.Next])
            {
                // This has to come before the Add: a step that is already listed means the chain
                // has turned back on itself, and without the check the walk would not end.
                Assert.DoesNotContain(step, chain); // no loop
                chain.Add(step);
                if (step.Next == 0) break;
                Assert.True(Configs.TAchieves.ContainsKey(step.Next), $"step {step.ID} names a missing next step");
                Assert.Equal(type, Configs.TAchieves[step.Next].Type);
            }
            // the chain from the first row reaches every step of its type
            Assert.Equal(rows.Count(r => r.Type == type), chain.Count);
            for (int i = 1; i < chain.Count; i++)
            {
                Assert.True(chain[i].Value > chain[i - 1].Value, $"goals of type {type} rise");
                // Goals must rise strictly, while a reward may equal the one before it.
                Assert.True(chain[i].Item >= chain[i - 1].Item, $"rewards of type {type} rise");
            }
        }
    }

    [Fact]
    public void Piece_tables_have_non_negative_weights_and_game_002_draws_powers_of_two()
    {
        Assert.NotEmpty(Configs.TLifes);
        Assert.All(Configs.TLifes.Values, r => Assert.True(r.Percent >= 0));
        Assert.Contains(Configs.TLifes.Values, r => r.Number < 0);
        // Rows with Number 0 are left out of the sum, so a table whose whole weight lies on such
        // rows fails even though no single weight is negative.
        Assert.True(Configs.TLifes.Values.Where(r => r.Number != 0).Sum(r => r.Percent) > 0);
        Assert.All(Configs.TLifes2.Values, r =>
        {
            Assert.True(r.Percent >= 0);
            // A power of two has a single bit set, so n & (n - 1) clears it to 0: 8 & 7 is 0, but
            // 6 & 5 is 4. The lower bound is needed because 0 and 1 would pass the bit test.
            Assert.True(r.Number >= 2 && (r.Number & (r.Number - 1)) == 0, $"{r.Number} is a power of two");
        });
    }

    [Fact]
    public void Game_003_levels_reachable_through_next_exist_and_their_maps_are_sound()
    {
        Assert.True(Configs.TG003.ContainsKey(301));
        Assert.True(Configs.TG00301.ContainsKey(30001));
        foreach (var level in Configs.TG00301.Values)
        {
            Assert.True(level.Next == 0 || Configs.TG00301.ContainsKey(level.Next), $"level {level.ID} names a missing next level");
            Assert.True(Configs.TG003.ContainsKey(level.G003));
            AssertMapIsSolvable(level);
        }
        foreach (var pack in Configs.TG003.Values)
        {
            // The ids are deliberately left unsorted, since the comparison below also checks that
            // the table lists them in rising order. A pack needs at least one level, as ids[0]
            // throws on an empty list.
            var ids = Configs.TG00301.Values.Where(l => l.G003 == pack.ID).Select(l => l.ID).ToList();
            Assert.Equal(pack.Count, ids.Count);
            // levels of a pack are consecutive ids in table order
            Assert.Equal(Enumerable.Range(ids[0], ids.Count), ids);
            Assert.InRange(pack.Star, 0, 5);
        }
    }

    [Fact]
    public void The_tutorial_level_is_the_5_by_5_board_the_lesson_walks_through()
    {
        var level = Configs.TG00301[30001];
        Assert.Equal((5, 5, 4, 301, 1), (level.Row, level.Col, level.Target, level.G003, level.Level));
        var pairs = ParsePairs(level.Maps);
        // Cells are numbered row * 5 + column, so 19 is row 3, column 4. The four paths together
        // cover the 25 cells once each, in the order the lesson draws them.
        int[][] paths =
        {
            new[] { 19, 24, 23, 22, 21, 20, 15 },
            new[] { 16, 11, 6, 7, 8 },
            new[] { 13, 14, 9, 4, 3, 2, 1, 0, 5, 10 },
            new[] { 12, 17, 18 },
        };
        for (int colour = 1; colour <= 4; colour++)
        {
            var path = paths[colour - 1];
            for (int k = 0; k < path.Length; k++)
            {
                // Both ends of a path carry order 0 and the cells between count up from 1. For
                // colour 1, cells 19 and 15 are (1, 0), cell 24 is (1, 1) and cell 20 is (1, 5).
                int order = k == 0 || k == path.Length - 1 ? 0 : k;
                Assert.Equal((colour, order), pairs[path[k]]);
            }
        }
    }

    private static List<(int Colour, int Order)> ParsePairs(string maps)
    {
        // The pattern admits only digits, commas and brackets and at least one pair, which the
        // plain text replacement below depends on. "[[1,0],[2,3]]" becomes "1,0+2,3" and then the
        // pairs (1, 0) and (2, 3).
        Assert.Matches(@"^\[(\[\d+,\d+\],)*\[\d+,\d+\]\]$", maps);
        return maps.Replace("[[", "").Replace("]]", "").Replace("],[", "+").Split('+')
            .Select(p => p.Split(',')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToList();
    }

    /// <summary>Every colour: two end points and its inner cells numbered 1..k along one unbroken run.</summary>
    private static void AssertMapIsSolvable(TG00301 level)
    {
        var pairs = ParsePairs(level.Maps);
        // The position in the list is the cell number, so a missing or extra pair would shift the
        // cells after it.
        Assert.Equal(level.Row * level.Col, pairs.Count);
        for (int colour = 1; colour <= level.Target; colour++)
        {
            var cells = Enumerable.Range(0, pairs.Count).Where(i => pairs[i].Colour == colour).ToList();
            var ends = cells.Where(i => pairs[i].Order == 0).ToList();
            var inner = cells.Where(i => pairs[i].Order > 0).OrderBy(i => pairs[i].Order).ToList();
            Assert.Equal(2, ends.Count);
            Assert.NotEmpty(inner);
            // The inner cells are sorted by order, so equality with 1..k rules out both gaps and
            // duplicates.
            Assert.Equal(Enumerable.Range(1, inner.Count), inner.Select(i => pairs[i].Order));
            // Row distance plus column distance must be 1. Neighbouring numbers are not enough: on
            // a board 5 wide, cells 4 and 5 lie in different rows at opposite edges, giving 1 + 4
            // = 5.
            bool Touch(int a, int b) => Math.Abs(a / level.Col - b / level.Col) + Math.Abs(a % level.Col - b % level.Col) == 1;
            for (int k = 1; k < inner.Count; k++) Assert.True(Touch(inner[k - 1], inner[k]), $"level {level.ID} colour {colour} breaks");
            Assert.True(ends.Any(e => Touch(e, inner[0])) && ends.Any(e => Touch(e, inner[^1])));
            // The check above could be met by one end touching both the first and the last inner
            // cell. This one demands a different end for each, in either order.
            Assert.True(Touch(ends[0], inner[0]) && Touch(ends[1], inner[^1]) || Touch(ends[1], inner[0]) && Touch(ends[0], inner[^1]));
        }
        // Together with the loop over the colours, this leaves no cell of the board empty or
        // outside a checked path.
        Assert.DoesNotContain(pairs, p => p.Colour < 1 || p.Colour > level.Target);
    }

    [Fact]
    public void Every_text_id_in_the_code_and_the_data_has_a_row_in_both_languages()
    {
        var root = RepoRoot();
        var pattern = new Regex(@"TXT_NO_\d{5}");
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Quillet"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output is skipped by whole folder name, so a folder such as "objects" is still
            // scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (Match m in pattern.Matches(File.ReadAllText(file))) used.Add(m.Value);
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Quillet", "data"), "*.json", SearchOption.AllDirectories))
        {
            // The language tables define the ids, so counting them would report rows as used that
            // nothing refers to.
            if (Path.GetFileName(file).StartsWith("Language", StringComparison.Ordinal)) continue;
            foreach (Match m in pattern.Matches(File.ReadAllText(file))) used.Add(m.Value);
        }
        Assert.Contains("TXT_NO_10001", used); // the scan sees the code
        Assert.Contains("TXT_NO_20101", used); // and the data
        // Collecting the missing ids first lets one failure name them all.
        var missing = used.Where(id => !Configs.TLanguages.ContainsKey(id)).ToList();
        Assert.True(missing.Count == 0, "no language row for " + string.Join(", ", missing));
        foreach (var row in Configs.TLanguages.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(row.L_ZH_CN), row.ID + " has no Chinese");
            Assert.False(string.IsNullOrWhiteSpace(row.L_EN), row.ID + " has no English");
        }
    }

    [Fact]
    public void Every_text_id_named_anywhere_in_the_game_rules_has_a_row()
    {
        // the ids the rule texts name directly
        string[] ids =
        {
            "TXT_NO_10001", "TXT_NO_10007", "TXT_NO_40050", "TXT_NO_50001", "TXT_NO_50011", "TXT_NO_50015",
            "TXT_NO_50033", "TXT_NO_50034", "TXT_NO_50035", "TXT_NO_50039", "TXT_NO_50040", "TXT_NO_50041",
            "TXT_NO_50043", "TXT_NO_50045", "TXT_NO_50046", "TXT_NO_50047", "TXT_NO_50049", "TXT_NO_50050",
            "TXT_NO_50055",
        };
        Assert.All(ids, id => Assert.True(Configs.TLanguages.ContainsKey(id), id));
    }

    internal static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file. Parent is
        // null above the drive root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillet.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }
}
