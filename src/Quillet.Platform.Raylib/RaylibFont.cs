using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// The bundled font as a one-channel glyph atlas on the GPU: every codepoint the font maps, rasterised once at a
/// large size with its mip levels (baked by the build, see <see cref="FontAtlas"/>), so text stays smooth from small
/// captions to big titles.
/// </summary>
public sealed unsafe class RaylibFont : IDisposable
{
    /// <summary>Height of the rasterised line (ascender to descender) in atlas pixels.</summary>
    public const int BaseSize = FontAtlas.BaseSize;
    /// <summary>Atlas pixels added around a glyph's quad so its soft edge is not cut.</summary>
    public const float QuadPadding = 1f;
    /// <summary>
    /// A glyph's quad, its padding included: offsets and size in pixels of a line <see cref="BaseSize"/> high
    /// whatever size the glyph was rasterised at, so one scale places every glyph.
    /// </summary>
    public readonly struct GlyphBox
    {
        public GlyphBox(float offsetX, float offsetY, float w, float h, float u0, float v0, float u1, float v1)
        {
            OffsetX = offsetX; OffsetY = offsetY; W = w; H = h; U0 = u0; V0 = v0; U1 = u1; V1 = v1;
        }
        public readonly float OffsetX, OffsetY, W, H, U0, V0, U1, V1;
    }

    private readonly BmpTable<int> _bmpSlot = new(-1);
    private readonly Dictionary<int, int> _astralSlot = new();
    private GlyphBox[] _glyphs = Array.Empty<GlyphBox>();
    private Texture2D _texture;

    public RaylibFontMetrics Metrics { get; }
    /// <summary>Atlas pixels per em.</summary>
    public float EmPixels { get; }
    /// <summary>hhea ascender per em: where raylib's glyph offsets are measured from.</summary>
    public float AscenderPerEm { get; }
    public uint TextureId => _texture.Id;
    public int AtlasWidth => _texture.Width;
    public int AtlasHeight => _texture.Height;
    public int GlyphCount => _glyphs.Length;

    /// <summary>True when the atlas came from the build's baked file (the fast start).</summary>
    public bool AtlasWasBaked { get; }

    /// <summary>
    /// Needs a window (a GL context): uploads the atlas, read beforehand on any thread (<see cref="FontAtlas.Load"/>),
    /// and disposes it.
    /// </summary>
    public RaylibFont(RaylibFontMetrics metrics, FontAtlas loaded)
    {
        Metrics = metrics;
        var font = metrics.Font;
        float lineUnits = font.Ascender - font.Descender;
        EmPixels = BaseSize * font.UnitsPerEm / lineUnits;
        AscenderPerEm = font.Ascender / (float)font.UnitsPerEm;

        using var atlas = loaded;
        AtlasWasBaked = atlas.FromFile;
        fixed (byte* px = atlas.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = px, Width = atlas.AtlasWidth, Height = atlas.AtlasHeight, Mipmaps = atlas.Mipmaps,
                Format = PixelFormat.UncompressedGrayscale,
            };
            _texture = Raylib.LoadTextureFromImage(img);
        }
        if (_texture.Id == 0) throw new InvalidOperationException("the glyph atlas could not be uploaded");
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        float tw = atlas.AtlasWidth, th = atlas.AtlasHeight;
        var glyphs = atlas.Glyphs;
        _glyphs = new GlyphBox[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            float p = QuadPadding, s = BaseSize / (float)g.Size;
            _glyphs[i] = new GlyphBox((g.OffsetX - p) * s, (g.OffsetY - p) * s, (g.W + 2 * p) * s, (g.H + 2 * p) * s,
                (g.X - p) / tw, (g.Y - p) / th, (g.X + g.W + p) / tw, (g.Y + g.H + p) / th);
            int cp = g.Codepoint;
            if (cp < 0x10000) _bmpSlot[cp] = i; else _astralSlot[cp] = i;
        }
    }

    /// <summary>Atlas slot of a codepoint, -1 when the font lacks it.</summary>
    public int GlyphSlot(int codepoint)
    {
        if ((uint)codepoint < 0x10000u) return _bmpSlot[codepoint];
        return _astralSlot.TryGetValue(codepoint, out var s) ? s : -1;
    }

    public ref readonly GlyphBox Glyph(int slot) => ref _glyphs[slot];

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
