/*
 * Guards against blank boxes on the pages: it gathers the Chinese and English texts of the shipped
 * language table, adds strings the table does not supply, and looks up each character in the
 * shipped font.
 */
using System.Text;
using System.Text.Json;
using Quillet.Platform.RaylibBackend;
using Quillet.Shell.Pages;
using Quillet.Tests.Backend;

namespace Quillet.Tests.Pages;

public class PageTextTests
{
    private static string PagesTable => Path.Combine(RepoFiles.Root, "src", "Quillet", "data", "Config", "Language.pages.json");

    private static List<(string Id, string Zh, string En)> Rows()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(PagesTable));
        var rows = new List<(string, string, string)>();
        foreach (var r in doc.RootElement.EnumerateArray())
            rows.Add((r.GetProperty("ID").GetString()!, r.GetProperty("L_ZH_CN").GetString()!, r.GetProperty("L_EN").GetString()!));
        return rows;
    }

    [Fact]
    public void Every_character_the_pages_show_has_a_glyph()
    {
        var font = OpenTypeFont.Load(RepoFiles.Font);
        var texts = new List<string> { "金币+1234567890", Setting.ChineseLabel, Setting.EnglishLabel, "X0123456789/" };
        foreach (var (_, zh, en) in Rows()) { texts.Add(zh); texts.Add(en); }
        // A set names each missing character once, and the test reports them together.
        var missing = new SortedSet<string>();
        // Runes keep a character outside the basic plane whole, where chars would split it into
        // two surrogates; white space needs no glyph.
        foreach (var t in texts)
            foreach (var r in t.EnumerateRunes())
                if (!Rune.IsWhiteSpace(r) && !font.HasGlyph(r.Value)) missing.Add(r.ToString());
        Assert.True(missing.Count == 0, "the font lacks " + string.Concat(missing));
    }
}
