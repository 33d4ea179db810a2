/*
 * Checks how the JSON config tables are read, which irregularities are tolerated and how a broken
 * or missing table is reported. Each test passes CoreFixture a change to its set of table texts,
 * runs one Configs loader, and then reads the static tables or the ConfigLoadException. The
 * fixture must exist before the loader runs, and tables a test leaves alone keep the fixture's
 * rows.
 */
namespace Quillet.Tests.Core;

public class ConfigTests
{
    [Fact]
    public void A_later_duplicate_row_wins_and_keeps_the_first_rows_place()
    {
        // Row 100102 comes first with value 1 and again last with value 3: the later content
        // replaces the earlier, but the key still precedes 100101.
        using var f = new CoreFixture(t => t["Task"] =
            "[{\"ID\":100102,\"Value\":1},{\"ID\":100101,\"Value\":2},{\"ID\":100102,\"Value\":3,\"Desc\":\"TXT_NO_30102\"}]");
        Configs.LoadTasks();
        Assert.Equal(new[] { 100102, 100101 }, Configs.TTasks.Keys);
        Assert.Equal(3, Configs.TTasks[100102].Value);
        Assert.Equal("TXT_NO_30102", Configs.TTasks[100102].Desc);
    }

    [Fact]
    public void Missing_members_read_as_zero_or_empty_text_and_unknown_members_are_ignored()
    {
        // Row 7 omits every known member but its ID, and row 8 gives an explicit null text; both
        // must yield empty text, so readers of Desc get no null.
        using var f = new CoreFixture(t => t["Achive"] = "[{\"ID\":7,\"Colour\":\"red\"},{\"ID\":8,\"Desc\":null,\"Value\":4}]");
        Configs.LoadAchives();
        var row = Configs.TAchieves[7];
        Assert.Equal((0, 0, 0, 0, ""), (row.Type, row.Next, row.Value, row.Item, row.Desc));
        Assert.Equal("", Configs.TAchieves[8].Desc);
    }

    [Fact]
    public void An_empty_array_gives_an_empty_table_and_reloading_replaces_the_rows()
    {
        using var f = new CoreFixture(t => t["Life"] = "[]");
        Configs.LoadConfig();
        Assert.Empty(Configs.TLifes);
        Assert.Equal(120, Configs.TLevels.Count);
        // Overwrites the file the fixture wrote. One row after the reload shows that the 120
        // earlier levels were dropped, not merged with the new one.
        File.WriteAllText(Path.Combine(f.DataRoot, "Config", "Level.json"), "[{\"ID\":1,\"Exp\":5}]");
        Configs.LoadLevels();
        Assert.Single(Configs.TLevels);
    }

    /// <summary>
    /// Each text contains exactly one real row, so Assert.Single also proves that a null entry or
    /// trailing comma adds no row.
    /// </summary>
    [Theory]
    [InlineData("// levels\n[{\"ID\":1,\"Exp\":5, /* first */},]", 5)]
    [InlineData("[null,{\"ID\":1,\"Extra\":{\"Exp\":9,\"List\":[1,{\"Exp\":8}]},\"Exp\":5}]", 5)]
    [InlineData("[{\"ID\":1,\"Exp\":4,\"Exp\":5}]", 5)]
    [InlineData("[{\"ID\":1,\"exp\":7,\"Exp\":5}]", 5)]
    public void Comments_trailing_commas_null_rows_and_unknown_nested_members_are_read_past(string text, int exp)
    {
        using var f = new CoreFixture(t => t["Level"] = text);
        Configs.LoadLevels();
        Assert.Equal(exp, Assert.Single(Configs.TLevels).Value.Exp);
    }

    [Fact]
    public void Escaped_texts_read_as_their_characters()
    {
        // After C# unescaping, the file holds a JSON escape for the first character, an escaped
        // quote and the last character written raw, so both spellings are covered. The English
        // text covers an escaped newline and slash.
        using var f = new CoreFixture(t => t["Language"] = "[{\"ID\":\"TXT_NO_1\",\"L_ZH_CN\":\"\\u4e2d\\\"\u6587\",\"L_EN\":\"a\\nb\\/c\"}]");
        Configs.LoadLanguage();
        Assert.Equal(("中\"文", "a\nb/c"), (Configs.TLanguages["TXT_NO_1"].L_ZH_CN, Configs.TLanguages["TXT_NO_1"].L_EN));
    }

    /// <summary>
    /// Columns count from 1 and point at the start of the offending value: in the 1.5 case the
    /// number begins at character 16. A null number is an error, unlike a null text, and so are a
    /// value beyond the int range and a second array after the first.
    /// </summary>
    [Theory]
    [InlineData("[{\"ID\":1,\"Exp\":5},\n  {\"ID\":2 \"Exp\":6}]", "line 2")]
    [InlineData("[{\"ID\":1,\"Exp\":\"five\"}]", "line 1")]
    [InlineData("{\"ID\":1}", "line 1")]
    [InlineData("", "line 1")]
    [InlineData("[{\"ID\":1,\"Exp\":1.5}]", "line 1, column 16")]
    [InlineData("[{\"ID\":1},\n {\"ID\":2,\"Exp\":null}]", "line 2, column 16")]
    [InlineData("[{\"ID\":1,\"Exp\":99999999999}]", "line 1")]
    [InlineData("[{\"ID\":1}, 7]", "line 1, column 12")]
    [InlineData("[{\"ID\":1}] [{\"ID\":2}]", "line 1")]
    [InlineData("[{\"ID\":1}", "line 1")]
    public void An_invalid_table_stops_start_up_naming_the_file_and_the_position(string text, string position)
    {
        using var f = new CoreFixture(t => t["Level"] = text);
        var e = Assert.Throws<ConfigLoadException>(Configs.LoadConfig);
        // The resource is named by its path without the .json extension.
        Assert.Equal("Config/Level", e.Resource);
        Assert.Contains("'Config/Level'", e.Message);
        Assert.Contains(position, e.Message);
    }

    [Fact]
    public void The_column_of_an_error_on_the_first_line_is_counted_in_the_file_not_the_wrapped_text()
    {
        using var f = new CoreFixture(t => t["Life"] = "[{\"ID\":1,}}]");
        var e = Assert.Throws<ConfigLoadException>(Configs.LoadLifes);
        // Characters 9 to 11 are the comma and the two closing braces, so the check leaves the
        // parser some choice. The word boundary stops 9 from matching a longer number such as 90.
        Assert.Matches(@"line 1, column (9|10|11)\b", e.Message);
    }

    [Fact]
    public void A_missing_table_stops_start_up_naming_it()
    {
        // Removing the entry leaves the table out of the fixture's data, so the full load has to
        // fail on that name.
        using var f = new CoreFixture(t => t.Remove("G00301"));
        var e = Assert.Throws<ConfigLoadException>(Configs.LoadConfig);
        Assert.Equal("Config/G00301", e.Resource);
        Assert.Contains("missing", e.Message);
    }

    [Fact]
    public void Feature_language_files_load_after_the_main_table_in_name_order()
    {
        using var f = new CoreFixture(t =>
        {
            // Added before a_board on purpose: both define TXT_NO_90500 and the last one loaded
            // wins, so the result b shows that names, not insertion order, decide.
            t["Language.b_home"] = "[{\"ID\":\"TXT_NO_90500\",\"L_ZH_CN\":\"乙\",\"L_EN\":\"b\"}]";
            t["Language.a_board"] = "[{\"ID\":\"TXT_NO_90500\",\"L_ZH_CN\":\"甲\",\"L_EN\":\"a\"},{\"ID\":\"TXT_NO_10001\",\"L_ZH_CN\":\"好\",\"L_EN\":\"Fine\"}]";
        });
        Configs.LoadLanguage();
        Assert.Equal("b", Configs.TLanguages["TXT_NO_90500"].L_EN);
        Assert.Equal("Fine", Configs.TLanguages["TXT_NO_10001"].L_EN);
        // An ID that no feature file mentions keeps its text from the main table.
        Assert.Equal("Not enough diamonds", Configs.TLanguages["TXT_NO_50001"].L_EN);
    }

    [Fact]
    public void A_broken_feature_language_file_is_reported_by_its_own_name()
    {
        using var f = new CoreFixture(t => t["Language.pages"] = "[{\"ID\":}]");
        var e = Assert.Throws<ConfigLoadException>(Configs.LoadLanguage);
        // The name keeps the .pages suffix, which tells a fault here from one in the main language
        // table.
        Assert.Equal("Config/Language.pages", e.Resource);
    }
}
