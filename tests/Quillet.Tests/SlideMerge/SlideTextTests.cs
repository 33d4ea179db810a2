/*
 * Checks the slide game's language table against the game's font: each row needs a text in both
 * language columns, and each visible character needs a glyph.
 */
using System.Text;
using System.Text.Json;
using Quillet.Platform.RaylibBackend;
using Quillet.Tests.Backend;

namespace Quillet.Tests.SlideMerge;

public class SlideTextTests
{
    private static string Table => Path.Combine(RepoFiles.Root, "src", "Quillet", "data", "Config", "Language.slide_merge.json");

    [Fact]
    public void Every_text_of_game_4_has_both_languages_and_every_glyph()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Table));
        var font = OpenTypeFont.Load(RepoFiles.Font);
        // Gathers the lacking characters of the whole table, so one failure names them all; an
        // empty text stops the test at once.
        var missing = new SortedSet<string>();
        foreach (var row in doc.RootElement.EnumerateArray())
        {
            var id = row.GetProperty("ID").GetString()!;
            foreach (var column in new[] { "L_ZH_CN", "L_EN" })
            {
                var text = row.GetProperty(column).GetString();
                Assert.False(string.IsNullOrWhiteSpace(text), $"{id} has no {column}");
                // Runes keep a surrogate pair together as one code point.
                foreach (var r in text!.EnumerateRunes())
                    if (!Rune.IsWhiteSpace(r) && !font.HasGlyph(r.Value)) missing.Add(r.ToString());
            }
        }
        Assert.True(missing.Count == 0, "the font lacks " + string.Concat(missing));
    }
}
