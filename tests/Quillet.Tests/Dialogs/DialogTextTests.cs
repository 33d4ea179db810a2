/*
 * Checks that the dialog texts can be shown in both languages: each id needs a row in the language
 * table, both wordings filled in, and a glyph in the font for each character that is not white
 * space.
 */
using System.Reflection;
using System.Text;
using Quillet.Platform.RaylibBackend;
using Quillet.Shell;
using Quillet.Tests.Backend;

namespace Quillet.Tests.Dialogs;

public sealed class DialogTextTests
{
    /// <summary>
    /// Reads the ids by reflection, so a new text constant is covered without touching this test; a
    /// public static field that is not a string would break the cast.
    /// </summary>
    private static IEnumerable<string> Ids() =>
        typeof(DialogTexts).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!);

    [Fact]
    public void Every_dialog_text_is_translated_and_drawable_in_both_languages()
    {
        using var f = new DialogFixture();
        var font = OpenTypeFont.Load(RepoFiles.Font);
        var missing = new SortedSet<string>();
        // These two patterns are not fetched by id, so they are added by hand to have their glyphs
        // checked too.
        var texts = new List<string> { "等级{0}", "+{0}" };
        foreach (var id in Ids())
        {
            Assert.True(Configs.TLanguages.TryGetValue(id, out var row), "no text for " + id);
            Assert.False(string.IsNullOrWhiteSpace(row!.L_EN) || string.IsNullOrWhiteSpace(row.L_ZH_CN), "half a text for " + id);
            texts.Add(row.L_EN);
            texts.Add(row.L_ZH_CN);
        }
        // Missing characters are gathered in a sorted set before asserting, so one failure names
        // them all, each once.
        foreach (var t in texts)
            foreach (var r in t.EnumerateRunes())
                if (!Rune.IsWhiteSpace(r) && !font.HasGlyph(r.Value)) missing.Add(r.ToString());
        Assert.True(missing.Count == 0, "the font has no glyph for " + string.Concat(missing));
    }
}
