/*
 * Reduces a font file in memory to a codepoint-to-glyph map, an advance per glyph and the vertical
 * metrics. Parse checks the signature, walks the table directory for offsets, reads the metrics,
 * fills the advances and then calls ReadCmap, which picks one character table and hands it to
 * ReadFormat12 or ReadFormat4. The glyph count must be set before ReadCmap runs, because both
 * readers use it to drop glyph ids out of range. Numbers are big-endian and are read through U16,
 * S16 and U32, which check bounds and throw InvalidDataException past the end of the data.
 */
using System.Buffers.Binary;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// The few tables of a TrueType / OpenType (CFF) font the game needs: which characters it has (cmap),
/// advance widths (hmtx) and vertical metrics. Enough to measure text exactly and to tell raylib
/// which codepoints to rasterise; no outlines are read here.
/// </summary>
public sealed class OpenTypeFont
{
    /// <summary>
    /// Holds just the codepoints with a non-zero glyph, so a missing key means that the font lacks
    /// the character.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf = new();
    private ushort[] _advances = Array.Empty<ushort>();

    /// <summary>
    /// Divisor that turns font units into fractions of an em; Parse replaces the starting value and
    /// rejects zero.
    /// </summary>
    public int UnitsPerEm { get; private set; } = 1000;
    /// <summary>hhea ascender / descender (descender negative), in font units.</summary>
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    /// <summary>OS/2 typographic ascender / descender; for CJK fonts these bound the ideographic em box.</summary>
    public int TypoAscender { get; private set; }
    public int TypoDescender { get; private set; }
    public int GlyphCount { get; private set; }
    /// <summary>Every mapped codepoint, ascending.</summary>
    public int[] Codepoints { get; private set; } = Array.Empty<int>();

    public static OpenTypeFont Load(string path) => Parse(File.ReadAllBytes(path));

    public static OpenTypeFont Parse(ReadOnlySpan<byte> data)
    {
        var f = new OpenTypeFont();
        if (data.Length < 12) throw new InvalidDataException("font file too short");
        uint tag = U32(data, 0);
        if (tag == 0x74746366) throw new InvalidDataException("font collections are not supported; subset one face first"); // 'ttcf'
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new InvalidDataException("not a TrueType/OpenType font");
        int numTables = U16(data, 4);
        int cmap = -1, head = -1, hhea = -1, hmtx = -1, os2 = -1, maxp = -1;
        // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at 12 +
        // 32 = 44. The range check also covers tables the switch ignores: one bad record fails the
        // whole load.
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            Need(data, rec, 16);
            uint t = U32(data, rec);
            // An offset above int.MaxValue throws OverflowException here instead of turning
            // negative.
            int off = checked((int)U32(data, rec + 8));
            int len = checked((int)U32(data, rec + 12));
            Need(data, off, len);
            switch (t)
            {
                case 0x636D6170: cmap = off; break; // cmap
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x4F532F32: os2 = off; break;  // OS/2
                case 0x6D617870: maxp = off; break; // maxp
            }
        }
        // OS/2 is not required: without it the typographic metrics fall back to the hhea ones
        // below.
        if (cmap < 0 || head < 0 || hhea < 0 || hmtx < 0 || maxp < 0) throw new InvalidDataException("font lacks a required table");

        f.UnitsPerEm = U16(data, head + 18);
        if (f.UnitsPerEm == 0) throw new InvalidDataException("unitsPerEm is zero");
        f.Ascender = S16(data, hhea + 4);
        f.Descender = S16(data, hhea + 6);
        int numHMetrics = U16(data, hhea + 34);
        f.GlyphCount = U16(data, maxp + 4);
        if (os2 >= 0)
        {
            // 72 bytes reach just past the typographic descender, two bytes at offset 70.
            Need(data, os2, 72);
            f.TypoAscender = S16(data, os2 + 68);
            f.TypoDescender = S16(data, os2 + 70);
        }
        else
        {
            f.TypoAscender = f.Ascender;
            f.TypoDescender = f.Descender;
        }

        // An hmtx entry is four bytes, of which the first two are the advance. With 3 entries of
        // 600, 500 and 250 and 5 glyphs, the array becomes 600, 500, 250, 250, 250.
        Need(data, hmtx, numHMetrics * 4);
        f._advances = new ushort[Math.Max(f.GlyphCount, numHMetrics)];
        ushort last = 0;
        for (int g = 0; g < f._advances.Length; g++)
        {
            if (g < numHMetrics) last = (ushort)U16(data, hmtx + g * 4);
            f._advances[g] = last; // glyphs past numberOfHMetrics repeat the last advance
        }

        f.ReadCmap(data, cmap);
        // The dictionary promises no order, so the keys are copied out and sorted.
        var cps = new int[f._glyphOf.Count];
        f._glyphOf.Keys.CopyTo(cps, 0);
        Array.Sort(cps);
        f.Codepoints = cps;
        return f;
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of the cmap table, not from the start of the
            // file.
            int sub = cmap + checked((int)U32(d, rec + 4));
            int format = U16(d, sub);
            // prefer the full-repertoire Unicode subtable (format 12), then the BMP one (format 4)
            int rank = format switch
            {
                12 when platform == 3 && encoding == 10 || platform == 0 => 3,
                4 when platform == 3 && encoding == 1 || platform == 0 => 2,
                _ => -1,
            };
            // The strict comparison keeps the first of several subtables with equal rank; rank -1
            // never gets chosen.
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode cmap");
        if (U16(d, best) == 12) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    private void ReadFormat4(ReadOnlySpan<byte> d, int t)
    {
        int segX2 = U16(d, t + 6);
        // Four parallel arrays of segX2 bytes follow the 14-byte header; the extra 2 skips a
        // padding word after the end codes. With segX2 = 8 and t = 0 they start at 14, 24, 32 and
        // 40.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        Need(d, ranges, segX2);
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(d, rangeAt);
            // The counter is an int, so it cannot wrap at 0xFFFF; that value is the format's
            // closing marker and is not mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // The sum is taken modulo 65536: codepoint 65 with delta -29 gives glyph 36.
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the file. With rangeAt 100,
                    // range 4 and the third codepoint of the segment, the glyph id is read at 100
                    // + 4 + 4 = 108.
                    int at = rangeAt + range + (c - start) * 2;
                    // A glyph entry past the end of the data skips this codepoint alone; U16 would
                    // throw and lose the whole font.
                    if (at + 2 > d.Length) continue;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0 && g < Math.Max(GlyphCount, 1)) _glyphOf[c] = g;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> d, int t)
    {
        int groups = checked((int)U32(d, t + 12));
        Need(d, t + 16, groups * 12);
        for (int i = 0; i < groups; i++)
        {
            int at = t + 16 + i * 12;
            long start = U32(d, at), end = U32(d, at + 4), g0 = U32(d, at + 8);
            // Skips a reversed group, one beyond the last Unicode codepoint or one with an
            // implausibly wide span, which bounds the work a single group can cause. The other
            // groups are still read.
            if (end < start || end > 0x10FFFF || end - start > 0x10000) continue;
            for (long c = start; c <= end; c++)
            {
                // Glyph ids run in step with the codepoints: a group from 0x20000 with first glyph
                // 500 gives 0x20003 glyph 503.
                long g = g0 + (c - start);
                if (g != 0 && g < GlyphCount) _glyphOf[(int)c] = (int)g;
            }
        }
    }

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Glyph id of a codepoint, 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>Advance width in font units.</summary>
    public int Advance(int glyph) => (uint)glyph < (uint)_advances.Length ? _advances[glyph] : 0;

    private static void Need(ReadOnlySpan<byte> d, int offset, int length)
    {
        // The sum is made in long, so a large offset plus length cannot wrap round and pass the
        // test.
        if (offset < 0 || length < 0 || offset + (long)length > d.Length) throw new InvalidDataException("font table out of range");
    }

    private static int U16(ReadOnlySpan<byte> d, int o) { Need(d, o, 2); return BinaryPrimitives.ReadUInt16BigEndian(d.Slice(o)); }
    private static int S16(ReadOnlySpan<byte> d, int o) { Need(d, o, 2); return BinaryPrimitives.ReadInt16BigEndian(d.Slice(o)); }
    private static uint U32(ReadOnlySpan<byte> d, int o) { Need(d, o, 4); return BinaryPrimitives.ReadUInt32BigEndian(d.Slice(o)); }
}
