/*
 * Checks that the game's font can show the texts the game uses, that its measurements are
 * consistent, and that broken font files are refused. FontTests reads the font in the repository
 * through OpenTypeFont and measures it through RaylibFontMetrics. FontAtlasTests works on the copy
 * in the build output and on the glyph atlas baked for it. When a new text brings in an uncovered
 * character, the coverage test fails and names it.
 */
using System.Text;
using System.Text.Json;
using Quillet.Desktop;
using Quillet.Platform;
using Quillet.Platform.RaylibBackend;

namespace Quillet.Tests.Backend;

public class FontTests
{
    /// <summary>
    /// Parsed on first use and then shared, so the tests here must only read from it.
    /// </summary>
    private static readonly Lazy<OpenTypeFont> Font = new(() => OpenTypeFont.Load(RepoFiles.Font));

    /// <summary>
    /// Returns the uncovered characters as one string, each once and in codepoint order; empty
    /// means full coverage. Going by runes keeps a surrogate pair together as one codepoint.
    /// Control characters and white space are skipped because they need no glyph.
    /// </summary>
    private static string Missing(IEnumerable<string> texts)
    {
        var missing = new SortedSet<int>();
        foreach (var t in texts)
            foreach (var r in t.EnumerateRunes())
                if (!Rune.IsControl(r) && !Rune.IsWhiteSpace(r) && !Font.Value.HasGlyph(r.Value)) missing.Add(r.Value);
        return string.Concat(missing.Select(char.ConvertFromUtf32));
    }

    [Fact]
    public void Every_character_of_the_language_tables_and_of_texts_in_code_has_a_glyph()
    {
        var texts = new List<string>();
        foreach (var table in RepoFiles.LanguageTables)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(table));
            Collect(doc.RootElement, texts);
        }
        // Guards against passing on nothing, for instance when no language table was found.
        Assert.NotEmpty(texts);
        // Chinese written straight into the code, e.g. level labels
        foreach (var src in RepoFiles.GameSources)
            foreach (System.Text.RegularExpressions.Match m in CjkRun.Matches(File.ReadAllText(src))) texts.Add(m.Value);
        var missing = Missing(texts);
        Assert.True(missing.Length == 0, $"the font lacks \"{missing}\": run bash tools/make_font.sh");
    }

    /// <summary>
    /// Runs of ideographs, kana, CJK punctuation and full-width forms. It is applied to raw source
    /// text, so comments count too, while escaped characters do not match. Curly quotes and the
    /// ellipsis lie outside these ranges and are checked with the ASCII set instead.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex CjkRun =
        new(@"[\u2e80-\u9fff\uf900-\ufaff\uff00-\uffef]+");

    /// <summary>
    /// Walks the JSON tree and gathers property names as well as string values; numbers, booleans
    /// and nulls are ignored.
    /// </summary>
    private static void Collect(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: into.Add(e.GetString()!); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Collect(x, into); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) { into.Add(p.Name); Collect(p.Value, into); }
                break;
        }
    }

    [Fact]
    public void Covers_ascii_and_every_text_the_demo_shows()
    {
        // The second argument is a count: 0x7E - 0x20 is 94, which gives 0x21 to 0x7E, the
        // printable characters without the space.
        var ascii = new string(Enumerable.Range(0x21, 0x7E - 0x20).Select(c => (char)c).ToArray());
        Assert.Equal("", Missing(new[] { ascii, "，。！？：、…（）《》“”" }));

        using var host = new HeadlessHost();
        // Set before the scene loads, so its labels are laid out with the real font's widths.
        host.Engine.Fonts = new RaylibFontMetrics(Font.Value);
        GameSetup.Register(host.Engine);
        host.Engine.Scenes.Load(DemoScene.SceneName);
        host.StepFrames(2);
        var found = new List<Label>();
        foreach (var r in host.Engine.Scenes.Active!.RootObjects) r.GetComponentsInChildren(found, true);
        var labels = found.Select(l => l.Text).ToList();
        Assert.Contains("欢迎", labels);
        Assert.Equal("", Missing(labels));
    }

    [Fact]
    public void Metrics_follow_the_font_widths()
    {
        var m = new RaylibFontMetrics(Font.Value);
        // ideographs are one em wide, Latin letters narrower, and widths add up
        Assert.Equal(40f, m.MeasureWidth("欢", 40f), 2);
        Assert.InRange(m.MeasureWidth("i", 40f), 5f, 20f);
        // Holds only if widths are plain sums of advances, with no kerning between the u and the
        // i.
        Assert.Equal(m.MeasureWidth("Qu", 30f) + m.MeasureWidth("illet", 30f), m.MeasureWidth("Quillet", 30f), 3);
        Assert.Equal(2 * m.MeasureWidth("ab", 20f), m.MeasureWidth("ab", 40f), 3);
        Assert.Equal(0f, m.MeasureWidth("", 40f));
        // the baseline sits inside the line box
        Assert.InRange(m.BaselinePerEm, 0.8f, RaylibFontMetrics.LineHeightPerEm);
    }

    [Fact]
    public void A_codepoint_table_keeps_pages_only_where_values_were_set()
    {
        var t = new BmpTable<int>(-1);
        t[0x41] = 7;
        t[0x4E2D] = 9;
        Assert.Equal(7, t[0x41]);
        Assert.Equal(9, t[0x4E2D]);
        // neighbours on the same page and on untouched pages read the fill value
        Assert.Equal(-1, t[0x42]);
        Assert.Equal(-1, t[0x4E2E]);
        Assert.Equal(-1, t[0xFFFF]);
        Assert.Equal(2, t.OwnPages);
        // 0x10000 is the first codepoint past the table's range, and writing there must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => t[0x10000] = 1);

        // the font's own tables: a codepoint it lacks measures as the missing glyph, inside or beside its pages
        var m = new RaylibFontMetrics(Font.Value);
        // 0x10FFFD lies beyond the table's range and serves as the reference width for a missing
        // glyph.
        Assert.Equal(m.AdvancePerEm(0x10FFFD), m.AdvancePerEm(0xE000));
        Assert.Equal(m.AdvancePerEm(0x10FFFD), m.AdvancePerEm(0x4DFF));
        // The zero-width space must take no room, not the width of the missing-glyph box.
        Assert.Equal(0f, m.AdvancePerEm(0x200B));
    }

    [Fact]
    public void Reads_the_font_tables()
    {
        var f = Font.Value;
        Assert.Equal(1000, f.UnitsPerEm);
        Assert.True(f.Ascender > 0 && f.Descender < 0);
        Assert.True(f.Codepoints.Length > 500);
        // Compares the list with its own sorted copy, so the codepoints must be in ascending
        // order.
        Assert.True(f.Codepoints.SequenceEqual(f.Codepoints.Order()));
        Assert.NotEqual(0, f.GlyphIndex('A'));
        Assert.Equal(0, f.GlyphIndex(0x1F600)); // no emoji: the missing-glyph box
        Assert.True(new FileInfo(RepoFiles.Font).Length < 4_000_000);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(RepoFiles.Font)!, "OFL.txt")));
    }

    [Theory]
    [InlineData(0)]       // empty
    [InlineData(10)]      // shorter than the header
    [InlineData(200)]     // table directory points past the end
    public void A_damaged_font_file_is_refused_not_misread(int keep)
    {
        // Keeps only the first bytes of the real font; each cut must end in InvalidDataException,
        // not an index error from reading past the end.
        var bytes = File.ReadAllBytes(RepoFiles.Font).AsSpan(0, keep).ToArray();
        Assert.Throws<InvalidDataException>(() => OpenTypeFont.Parse(bytes));
    }

    [Fact]
    public void A_font_collection_is_refused()
    {
        // "ttcf" is the tag that opens a font collection. The 64 zero bytes make the data longer
        // than a font header, so it is not refused merely for being short.
        var bytes = "ttcf"u8.ToArray().Concat(new byte[64]).ToArray();
        Assert.Throws<InvalidDataException>(() => OpenTypeFont.Parse(bytes));
    }
}

/// <summary>
/// Tests the atlas baked during the build against the font that lies beside it. TryRead receives
/// the font's bytes along with the atlas path, so it can refuse an atlas made from a different
/// font.
/// </summary>
public class FontAtlasTests
{
    private static string BuiltFont => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quillet-Sans.otf");

    [Fact]
    public void The_build_bakes_an_atlas_of_every_glyph_and_a_changed_font_is_not_given_a_stale_one()
    {
        var font = File.ReadAllBytes(BuiltFont);
        using var atlas = FontAtlas.TryRead(FontAtlas.PathFor(BuiltFont), font);
        Assert.NotNull(atlas);
        // Compares in order, so the atlas must hold the same codepoints in the same sequence, with
        // none missing or extra.
        Assert.Equal(OpenTypeFont.Parse(font).Codepoints, atlas!.Glyphs.Select(g => g.Codepoint));
        Assert.All(atlas.Glyphs, g => Assert.True(g.X + g.W <= atlas.AtlasWidth && g.Y + g.H <= atlas.AtlasHeight));
        // a glyph's pixels are really there
        var a = atlas.Glyphs.First(g => g.Codepoint == 'A');
        // Pixels are one byte each in rows of AtlasWidth. The top and middle rows of the A's box
        // are read, and one byte above 128 in either is enough.
        Assert.Contains(atlas.Pixels.Slice(a.Y * atlas.AtlasWidth + a.X, a.W).ToArray().Concat(
            atlas.Pixels.Slice((a.Y + a.H / 2) * atlas.AtlasWidth + a.X, a.W).ToArray()), b => b > 128);

        // Chinese is baked smaller; scaled to the base size a glyph spans what it would have there
        Assert.All(atlas.Glyphs, g => Assert.Equal(FontAtlas.BodyGlyph(g.Codepoint) ? FontAtlas.BodySize : FontAtlas.BaseSize, g.Size));
        var parsed = OpenTypeFont.Parse(font);
        // The base size spans ascender to descender, not one em. With 1000 units per em and a span
        // of 1250, for example, an em would be 0.8 of the base size.
        float emAtBase = FontAtlas.BaseSize * parsed.UnitsPerEm / (float)(parsed.Ascender - parsed.Descender);
        var one = atlas.Glyphs.First(g => g.Codepoint == '一');
        Assert.Equal(FontAtlas.BodySize, one.Size);
        // Scaling by BaseSize / Size undoes the smaller baking before the width is compared with
        // an em.
        Assert.InRange(one.W * FontAtlas.BaseSize / (float)one.Size, 0.85f * emAtBase, 1.02f * emAtBase);
        // The A is compared unscaled, so this also relies on it being baked at the base size.
        Assert.InRange(a.H, 0.6f * emAtBase, 0.8f * emAtBase);

        var edited = (byte[])font.Clone();
        // Flips the last byte only, so the length stays the same and the change must be noticed
        // from the content.
        edited[^1] ^= 0xFF;
        Assert.Null(FontAtlas.TryRead(FontAtlas.PathFor(BuiltFont), edited));
    }
}
