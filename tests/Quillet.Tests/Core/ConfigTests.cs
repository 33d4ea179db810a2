namespace Quillet.Tests.Core;

public class ConfigTests
{
    [Fact]
    public void A_later_duplicate_row_wins_and_keeps_the_first_rows_place()
    {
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
        File.WriteAllText(Path.Combine(f.DataRoot, "Config", "Level.json"), "[{\"ID\":1,\"Exp\":5}]");
        Configs.LoadLevels();
        Assert.Single(Configs.TLevels);
    }

    [Theory]
    [InlineData("[{\"ID\":1,\"Exp\":5},\n  {\"ID\":2 \"Exp\":6}]", "line 2")]
    [InlineData("[{\"ID\":1,\"Exp\":\"five\"}]", "line 1")]
    [InlineData("{\"ID\":1}", "line 1")]
    [InlineData("", "line 1")]
    public void An_invalid_table_stops_start_up_naming_the_file_and_the_position(string text, string position)
    {
        using var f = new CoreFixture(t => t["Level"] = text);
        var e = Assert.Throws<ConfigLoadException>(Configs.LoadConfig);
        Assert.Equal("Config/Level", e.Resource);
        Assert.Contains("'Config/Level'", e.Message);
        Assert.Contains(position, e.Message);
    }

    [Fact]
    public void The_column_of_an_error_on_the_first_line_is_counted_in_the_file_not_the_wrapped_text()
    {
        using var f = new CoreFixture(t => t["Life"] = "[{\"ID\":1,}}]");
        var e = Assert.Throws<ConfigLoadException>(Configs.LoadLifes);
        Assert.Matches(@"line 1, column (9|10|11)\b", e.Message);
    }

    [Fact]
    public void A_missing_table_stops_start_up_naming_it()
    {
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
            t["Language.b_home"] = "[{\"ID\":\"TXT_NO_90500\",\"L_ZH_CN\":\"乙\",\"L_EN\":\"b\"}]";
            t["Language.a_board"] = "[{\"ID\":\"TXT_NO_90500\",\"L_ZH_CN\":\"甲\",\"L_EN\":\"a\"},{\"ID\":\"TXT_NO_10001\",\"L_ZH_CN\":\"好\",\"L_EN\":\"Fine\"}]";
        });
        Configs.LoadLanguage();
        Assert.Equal("b", Configs.TLanguages["TXT_NO_90500"].L_EN);
        Assert.Equal("Fine", Configs.TLanguages["TXT_NO_10001"].L_EN);
        Assert.Equal("Not enough diamonds", Configs.TLanguages["TXT_NO_50001"].L_EN);
    }

    [Fact]
    public void A_broken_feature_language_file_is_reported_by_its_own_name()
    {
        using var f = new CoreFixture(t => t["Language.pages"] = "[{\"ID\":}]");
        var e = Assert.Throws<ConfigLoadException>(Configs.LoadLanguage);
        Assert.Equal("Config/Language.pages", e.Resource);
    }
}
