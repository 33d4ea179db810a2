/*
 * Checks that the texts of the board and three of its panels exist in both languages and can be
 * drawn with the font. The prefabs are instantiated for the ids of their language components,
 * hidden ones included, and each id is then looked up in Configs.TLanguages.
 */
using System.Text;
using Quillet.Games.MergeGrid;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;
using Quillet.Shell.UI;
using Quillet.Tests.Backend;

namespace Quillet.Tests.MergeGrid;

public class BoardTextTests
{
    [Fact]
    public void Every_text_the_board_and_its_panels_show_is_translated_and_drawable_in_both_languages()
    {
        using var host = new HeadlessHost();
        TestBoot.Profile();
        PrefabCatalog.RegisterAll(host.Engine.Resources);
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var name in new[] { G001Prefabs.Board, G001Prefabs.Result, G001Prefabs.PropTip, G001Prefabs.NewNumber })
        {
            var obj = host.Engine.Resources.Instantiate(name, null);
            var found = new List<LanguageComponent>();
            obj.GetComponentsInChildren(found, includeInactive: true);
            foreach (var lc in found) ids.Add(lc.m_id);
        }
        // A known id must be among those found; with an empty set the loop below would check
        // nothing and pass.
        Assert.Contains("TXT_NO_61009", ids);

        var font = OpenTypeFont.Load(RepoFiles.Font);
        // Collected instead of asserted one by one, so that a failure names all missing characters
        // together.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
        {
            Assert.True(Configs.TLanguages.TryGetValue(id, out var row), "no text for " + id);
            Assert.False(string.IsNullOrWhiteSpace(row!.L_EN) || string.IsNullOrWhiteSpace(row.L_ZH_CN), "half a text for " + id);
            foreach (var t in new[] { row.L_EN, row.L_ZH_CN })
                foreach (var r in t.EnumerateRunes())
                    if (!Rune.IsWhiteSpace(r) && !font.HasGlyph(r.Value)) missing.Add(r.ToString());
        }
        Assert.True(missing.Count == 0, "the font has no glyph for " + string.Concat(missing));
    }
}
