using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// The glyph atlas of the bundled font: one byte of coverage per pixel, glyphs packed in rows. Rasterising ~1000
/// glyphs takes longer than the rest of start-up, so the build bakes the atlas into a file beside the font
/// (<c>tools/FontAtlas</c>) and the window only reads it; a missing or stale file is rebuilt in memory instead.
/// Rasterising needs no window. Chinese characters, nine in ten of the glyphs, are rasterised smaller than the rest
/// (see <see cref="BodySize"/>): each glyph records the size it was made at.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Height of the rasterised line (ascender to descender) in atlas pixels.</summary>
    public const int BaseSize = 96;
    /// <summary>
    /// The line height <see cref="BodyGlyph"/>s are rasterised at. Chinese text is drawn at body to title sizes,
    /// never as large as the score digits: its largest, a pop-up's, is ≈ 50 px per em on the default window, which this
    /// still draws at no more than 1:1, and the atlas is 2 MB smaller than with every glyph at the base size.
    /// </summary>
    public const int BodySize = 76;
    /// <summary>Empty pixels around each glyph, so the smaller mip levels do not bleed into neighbours.</summary>
    public const int Padding = 6;
    public const int Width = 2048;
    private const uint Magic = 0x33414651; // "QFA3"
    private const int HeaderBytes = 48, GlyphBytes = 32;

    /// <summary>A glyph's place in the atlas; offsets and size in atlas pixels at <paramref name="Size"/>, the line height it was rasterised at.</summary>
    public readonly record struct Glyph(int Codepoint, int OffsetX, int OffsetY, int X, int Y, int W, int H, int Size);

    /// <summary>Codepoints rasterised at <see cref="BodySize"/>: CJK characters, their punctuation and full-width forms.</summary>
    public static bool BodyGlyph(int codepoint) => codepoint >= 0x2E80;

    private byte* _pixels;

    public int AtlasWidth { get; }
    public int AtlasHeight { get; }
    /// <summary>Mip levels held after the full-size one, down to one pixel: made here, not by the GL at start-up.</summary>
    public int Mipmaps { get; }
    private readonly long _bytes;
    public Glyph[] Glyphs { get; }
    /// <summary>Coverage bytes, row by row, level after level; gone after <see cref="Dispose"/> (once uploaded nothing needs them).</summary>
    public ReadOnlySpan<byte> Pixels => _pixels == null ? default : new ReadOnlySpan<byte>(_pixels, (int)_bytes);
    /// <summary>True when read from a baked file, false when rasterised just now.</summary>
    public bool FromFile { get; }

    private FontAtlas(int w, int h, Glyph[] glyphs, byte* pixels, bool fromFile)
    {
        AtlasWidth = w; AtlasHeight = h; Glyphs = glyphs; _pixels = pixels; FromFile = fromFile;
        Mipmaps = LevelCount(w, h);
        _bytes = ChainBytes(w, h);
    }

    private static int LevelCount(int w, int h)
    {
        int n = 1;
        while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); n++; }
        return n;
    }

    private static long ChainBytes(int w, int h)
    {
        long total = 0;
        for (int i = LevelCount(w, h); i > 0; i--)
        {
            total += (long)w * h;
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>Each level the mean of 2×2 pixels of the one above, as the GL would make them.</summary>
    private static void MakeMipmaps(byte* pixels, int w, int h)
    {
        byte* src = pixels;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* dst = src + (long)w * h;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int sum = src[y0 * w + x0] + src[y0 * w + x1] + src[y1 * w + x0] + src[y1 * w + x1];
                    dst[y * nw + x] = (byte)((sum + 2) >> 2);
                }
            }
            src = dst; w = nw; h = nh;
        }
    }

    /// <summary>Where the baked atlas of a font file lives.</summary>
    public static string PathFor(string fontPath) => Path.ChangeExtension(fontPath, ".atlas");

    /// <summary>The baked atlas when it exists and was made from exactly this font; otherwise rasterised now.</summary>
    public static FontAtlas Load(string fontPath, int[] codepoints)
    {
        var font = File.ReadAllBytes(fontPath);
        return TryRead(PathFor(fontPath), font) ?? Rasterise(font, codepoints);
    }

    /// <summary>Rasterises and writes the atlas of a font (the build step).</summary>
    public static void Bake(string fontPath, string outPath)
    {
        var font = File.ReadAllBytes(fontPath);
        var cps = OpenTypeFont.Parse(font).Codepoints;
        using var atlas = Rasterise(font, cps);
        var dir = Path.GetDirectoryName(Path.GetFullPath(outPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = outPath + ".tmp";
        using (var f = File.Create(tmp)) atlas.Write(f, font);
        File.Move(tmp, outPath, overwrite: true);
    }

    public static FontAtlas Rasterise(byte[] font, int[] codepoints)
    {
        var large = codepoints.Where(c => !BodyGlyph(c)).ToArray();
        var body = codepoints.Where(BodyGlyph).ToArray();
        GlyphInfo* infoLarge = null, infoBody = null;
        try
        {
            infoLarge = LoadGlyphs(font, large, BaseSize);
            infoBody = LoadGlyphs(font, body, BodySize);
            int n = codepoints.Length;
            // the glyphs in the order asked for, each with the size it was made at
            var info = new GlyphInfo*[n];
            var size = new int[n];
            for (int i = 0, a = 0, b = 0; i < n; i++)
            {
                bool small = BodyGlyph(codepoints[i]);
                info[i] = small ? infoBody + b++ : infoLarge + a++;
                size[i] = small ? BodySize : BaseSize;
            }
            var glyphs = new Glyph[n];
            // shelves, tallest glyphs first, so rows waste little height
            var order = new int[n];
            for (int i = 0; i < n; i++) order[i] = i;
            Array.Sort(order, (a, b) => info[b]->Image.Height != info[a]->Image.Height
                ? info[b]->Image.Height.CompareTo(info[a]->Image.Height) : a.CompareTo(b));
            int x = Padding, y = Padding, row = 0;
            foreach (int i in order)
            {
                int w = info[i]->Image.Width, h = info[i]->Image.Height;
                if (x + w + Padding > Width) { x = Padding; y += row + Padding; row = 0; }
                glyphs[i] = new Glyph(info[i]->Value, info[i]->OffsetX, info[i]->OffsetY, x, y, w, h, size[i]);
                x += w + Padding;
                row = Math.Max(row, h);
            }
            int height = (y + row + Padding + 3) & ~3;
            var pixels = (byte*)NativeMemory.AllocZeroed((nuint)ChainBytes(Width, height));
            for (int i = 0; i < n; i++)
            {
                var g = glyphs[i];
                var img = info[i]->Image;
                if (img.Data == null || g.W <= 0 || g.H <= 0) continue;
                // raylib hands glyph images over as one grey byte per pixel
                var src = (byte*)img.Data;
                for (int r = 0; r < g.H; r++)
                    Buffer.MemoryCopy(src + r * g.W, pixels + (g.Y + r) * Width + g.X, g.W, g.W);
            }
            MakeMipmaps(pixels, Width, height);
            return new FontAtlas(Width, height, glyphs, pixels, false);
        }
        finally
        {
            if (infoLarge != null) Raylib.UnloadFontData(infoLarge, large.Length);
            if (infoBody != null) Raylib.UnloadFontData(infoBody, body.Length);
        }
    }

    private static GlyphInfo* LoadGlyphs(byte[] font, int[] codepoints, int lineHeight)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* info;
        fixed (byte* d = font)
        fixed (int* c = codepoints)
            info = Raylib.LoadFontData(d, font.Length, lineHeight, c, codepoints.Length, FontType.Default);
        if (info == null) throw new InvalidDataException("raylib could not read the font");
        return info;
    }

    private void Write(Stream s, byte[] font)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(h, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], BaseSize);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], Padding);
        BinaryPrimitives.WriteInt32LittleEndian(h[12..], AtlasWidth);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], AtlasHeight);
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], Glyphs.Length);
        BinaryPrimitives.WriteInt64LittleEndian(h[24..], font.LongLength);
        BinaryPrimitives.WriteUInt64LittleEndian(h[32..], Fnv(font));
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], Mipmaps);
        BinaryPrimitives.WriteInt32LittleEndian(h[44..], BodySize);
        s.Write(h);
        Span<byte> g = stackalloc byte[GlyphBytes];
        foreach (var x in Glyphs)
        {
            BinaryPrimitives.WriteInt32LittleEndian(g, x.Codepoint);
            BinaryPrimitives.WriteInt32LittleEndian(g[4..], x.OffsetX);
            BinaryPrimitives.WriteInt32LittleEndian(g[8..], x.OffsetY);
            BinaryPrimitives.WriteInt32LittleEndian(g[12..], x.X);
            BinaryPrimitives.WriteInt32LittleEndian(g[16..], x.Y);
            BinaryPrimitives.WriteInt32LittleEndian(g[20..], x.W);
            BinaryPrimitives.WriteInt32LittleEndian(g[24..], x.H);
            BinaryPrimitives.WriteInt32LittleEndian(g[28..], x.Size);
            s.Write(g);
        }
        s.Write(Pixels);
    }

    /// <summary>Reads a baked atlas; null when it is missing, damaged, or made from another font or with other settings.</summary>
    public static FontAtlas? TryRead(string path, byte[] font)
    {
        if (!File.Exists(path)) return null;
        using var f = File.OpenRead(path);
        Span<byte> h = stackalloc byte[HeaderBytes];
        if (f.Read(h) != HeaderBytes) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(h) != Magic) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(h[4..]) != BaseSize || BinaryPrimitives.ReadInt32LittleEndian(h[8..]) != Padding
            || BinaryPrimitives.ReadInt32LittleEndian(h[44..]) != BodySize) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(h[12..]), ht = BinaryPrimitives.ReadInt32LittleEndian(h[16..]);
        int n = BinaryPrimitives.ReadInt32LittleEndian(h[20..]);
        if (BinaryPrimitives.ReadInt64LittleEndian(h[24..]) != font.LongLength || BinaryPrimitives.ReadUInt64LittleEndian(h[32..]) != Fnv(font)) return null;
        if (w <= 0 || ht <= 0 || w > 16384 || ht > 16384 || n < 0 || n > 0x110000) return null;
        if (BinaryPrimitives.ReadInt32LittleEndian(h[40..]) != LevelCount(w, ht)) return null;
        long bytes = ChainBytes(w, ht);
        if (f.Length != HeaderBytes + (long)n * GlyphBytes + bytes) return null;
        var table = new byte[n * GlyphBytes];
        f.ReadExactly(table);
        var glyphs = new Glyph[n];
        for (int i = 0; i < n; i++)
        {
            var g = table.AsSpan(i * GlyphBytes);
            glyphs[i] = new Glyph(BinaryPrimitives.ReadInt32LittleEndian(g), BinaryPrimitives.ReadInt32LittleEndian(g[4..]),
                BinaryPrimitives.ReadInt32LittleEndian(g[8..]), BinaryPrimitives.ReadInt32LittleEndian(g[12..]),
                BinaryPrimitives.ReadInt32LittleEndian(g[16..]), BinaryPrimitives.ReadInt32LittleEndian(g[20..]),
                BinaryPrimitives.ReadInt32LittleEndian(g[24..]), BinaryPrimitives.ReadInt32LittleEndian(g[28..]));
            if (glyphs[i].X < 0 || glyphs[i].Y < 0 || glyphs[i].W < 0 || glyphs[i].H < 0
                || glyphs[i].X + glyphs[i].W > w || glyphs[i].Y + glyphs[i].H > ht
                || glyphs[i].Size != (BodyGlyph(glyphs[i].Codepoint) ? BodySize : BaseSize)) return null;
        }
        var pixels = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            f.ReadExactly(new Span<byte>(pixels, (int)bytes));
        }
        catch
        {
            NativeMemory.Free(pixels);
            throw;
        }
        return new FontAtlas(w, ht, glyphs, pixels, true);
    }

    private static ulong Fnv(ReadOnlySpan<byte> d)
    {
        ulong x = 14695981039346656037UL;
        foreach (var b in d) { x ^= b; x *= 1099511628211UL; }
        return x;
    }

    public void Dispose()
    {
        if (_pixels != null) NativeMemory.Free(_pixels);
        _pixels = null;
    }
}
