namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Text measurement with the bundled font, read straight from the font file so it works before (and without)
/// a window. The renderer lays glyphs out with the same numbers, so what is measured is what is drawn.
/// Sizes are em sizes in design units.
/// </summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Line box height per em; the layout code everywhere assumes this.</summary>
    public const float LineHeightPerEm = 1.25f;

    private readonly BmpTable<float> _bmpAdvance;
    private readonly Dictionary<int, float> _astralAdvance = new();
    private readonly float _missingAdvance;

    public RaylibFontMetrics(OpenTypeFont font)
    {
        Font = font;
        float upem = font.UnitsPerEm;
        _missingAdvance = font.Advance(0) / upem;
        _bmpAdvance = new BmpTable<float>(_missingAdvance);
        foreach (var cp in font.Codepoints)
        {
            float a = font.Advance(font.GlyphIndex(cp)) / upem;
            if (cp < 0x10000) _bmpAdvance[cp] = a; else _astralAdvance[cp] = a;
        }
        // line breaks and the zero-width joiners have no width
        _bmpAdvance['\n'] = _bmpAdvance['\r'] = 0;
        _bmpAdvance[0x200B] = _bmpAdvance[0x200D] = _bmpAdvance[0xFEFF] = 0;
        float em = font.TypoAscender - font.TypoDescender;
        if (em <= 0) em = font.Ascender - font.Descender;
        // the em box of the glyphs, centred in the line box
        BaselinePerEm = (LineHeightPerEm - em / upem) / 2f + (font.TypoAscender > 0 ? font.TypoAscender : font.Ascender) / upem;
    }

    public OpenTypeFont Font { get; }

    /// <summary>Distance from the top of a line box to the baseline, per em.</summary>
    public float BaselinePerEm { get; }

    public static RaylibFontMetrics Load(string path) => new(OpenTypeFont.Load(path));

    /// <summary>Advance of one codepoint, per em.</summary>
    public float AdvancePerEm(int codepoint)
    {
        if ((uint)codepoint < 0x10000u) return _bmpAdvance[codepoint];
        return _astralAdvance.TryGetValue(codepoint, out var a) ? a : _missingAdvance;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += AdvancePerEm(cp);
        }
        return w * size;
    }

    public float LineHeight(float size) => size * LineHeightPerEm;
}
