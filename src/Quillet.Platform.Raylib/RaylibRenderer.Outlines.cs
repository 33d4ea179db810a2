using System.Numerics;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Outlined text runs: an outline is eight offset copies of the run, which software GL pays for on every pixel of
/// every copy. A longer run's outline layer is rasterised once, in white at the outline's alpha, into a small texture;
/// its red channel is then the layer's exact coverage, so the glyph program draws it as one quad in the outline
/// colour. The fill glyphs are still drawn directly on top.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private sealed class OutlineRun
    {
        public string Text = "";
        public float Size, Width;
        public uint Alpha;
        public Matrix3x2 Made;               // design-to-window transform it was rasterised with
        public Vector2 TL, TR, BR, BL;       // the texture's corners in the run's own units
        public uint Fbo, Tex;
        public int W, H;
        public Matrix3x2 LastDrawn;
        public long LastFrame;
    }

    // short runs (tile numbers) cost little and change often; only longer, mostly still, runs are kept
    private const int MinCachedRunLength = 10;
    private const int MaxOutlineRuns = 24;
    private const long MaxOutlineTexels = 1 << 20;          // 4 MB of textures at most
    private const int MaxRunTexels = 1 << 18;
    private const int OutlineRunsMadePerFrame = 2;
    private const long OutlineRunIdleFrames = 60;
    // a kept run is shrunk by at most this much before it is rasterised again; a breathing label stays on one texture
    private const float MaxOutlineShrink = 0.97f;

    /// <summary>
    /// Off: every outline is drawn as its eight copies. A kept layer rounds by a step or two of 255 otherwise than
    /// the copies, and whether one is made depends on how many passes a frame takes, so the redraw check turns it off.
    /// </summary>
    public bool CacheOutlines { get; set; } = true;

    private readonly List<OutlineRun> _outlines = new(MaxOutlineRuns);
    private readonly Stack<OutlineRun> _spareOutlines = new(MaxOutlineRuns);
    private long _outlineFrame, _outlineTexels;
    private int _outlinesMade;

    private void BeginOutlineFrame()
    {
        _outlineFrame++;
        _outlinesMade = 0;
        for (int i = _outlines.Count - 1; i >= 0; i--)
            if (_outlineFrame - _outlines[i].LastFrame > OutlineRunIdleFrames) DropOutline(i);
    }

    /// <summary>Draws the outline layer of a run from a kept texture; false when the run is drawn the usual way.</summary>
    private bool DrawCachedOutline(in Matrix3x2 m, ReadOnlySpan<char> text, float size, float width, Color colour)
    {
        if (!CacheOutlines || text.Length < MinCachedRunLength || GlyphHeights != null || ShapeBoxes != null) return false;
        // only upright runs: then a kept texture lines up with the window's pixels
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || MathF.Abs(m.M11) < 1e-4f || MathF.Abs(m.M22) < 1e-4f) return false;
        uint alpha = Pack(colour) >> 24;
        if (alpha == 0) return false;

        OutlineRun? exact = null, near = null;
        string? known = null;
        for (int i = 0; i < _outlines.Count; i++)
        {
            var e = _outlines[i];
            if (e.Size != size || e.Width != width || e.Alpha != alpha || !text.SequenceEqual(e.Text)) continue;
            known = e.Text;
            float rx = m.M11 / e.Made.M11, ry = m.M22 / e.Made.M22;
            if (MathF.Abs(rx - ry) > 1e-4f || rx < MaxOutlineShrink || rx > 1f + 1e-5f) continue;
            if (MathF.Abs(rx - 1f) <= 1e-5f && WholePixels(m.M31 - e.Made.M31) && WholePixels(m.M32 - e.Made.M32))
            {
                exact = e;
                break;
            }
            near ??= e;
        }
        var run = exact;
        if (run == null && near != null)
        {
            // a run that has come to rest is rasterised again where it stands, so it ends up pixel-exact
            bool resting = near.LastDrawn == m && near.LastFrame != _outlineFrame;
            if (!resting || _outlinesMade >= OutlineRunsMadePerFrame) run = near;
        }
        if (run == null)
        {
            if (_outlinesMade >= OutlineRunsMadePerFrame) return false;
            // a run seen before at another scale is changing size: rasterise it a little larger, at a fixed step, so
            // the steps are reused from one breath to the next; a new run is rasterised where it stands
            var at = m;
            if (known != null)
            {
                float s = MathF.Abs(m.M11), step = MathF.Log(1f / MaxOutlineShrink);
                float g = MathF.Exp(MathF.Ceiling(MathF.Log(s) / step - 1e-4f) * step);
                at = Matrix3x2.CreateScale(g / s) * m;
            }
            run = MakeOutline(at, text, size, width, colour, known);
            if (run == null) return false;
        }
        return Draw(run, m, colour);
    }

    private static bool WholePixels(float d) => MathF.Abs(d - MathF.Round(d)) < 1f / 64f;

    private bool Draw(OutlineRun run, in Matrix3x2 m, Color colour)
    {
        run.LastDrawn = m;
        run.LastFrame = _outlineFrame;
        Use(ShapeShader.Program.Glyph);
        if (_batchTexture != run.Tex)
        {
            if (_iCount > 0) Flush();
            _batchTexture = run.Tex;
        }
        uint col = Pack(new Color(colour.R, colour.G, colour.B, 1f));
        Reserve(4, 6);
        _glyphs++;
        int v = _vCount;
        // the texture's first row is the run's top (window rows run downwards, GL's texture rows upwards)
        G(m, run.TL, 0f, 1f, col);
        G(m, run.TR, 1f, 1f, col);
        G(m, run.BR, 1f, 0f, col);
        G(m, run.BL, 0f, 0f, col);
        Tri(v, v + 1, v + 2);
        Tri(v, v + 2, v + 3);
        return true;
    }

    private OutlineRun? MakeOutline(in Matrix3x2 m, ReadOnlySpan<char> text, float size, float width, Color colour, string? known)
    {
        if (!RunBounds(text, size, width, out var lo, out var hi)) return null;
        var a = Vector2.Transform(lo, m);
        var b = Vector2.Transform(hi, m);
        int ox = (int)MathF.Floor(MathF.Min(a.X, b.X)) - 1, oy = (int)MathF.Floor(MathF.Min(a.Y, b.Y)) - 1;
        int w = (int)MathF.Ceiling(MathF.Max(a.X, b.X)) + 1 - ox, h = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)) + 1 - oy;
        if (w <= 0 || h <= 0 || (long)w * h > MaxRunTexels) return null;
        if (!Matrix3x2.Invert(m, out var inv)) return null;
        while (_outlines.Count > 0 && (_outlines.Count >= MaxOutlineRuns || _outlineTexels + (long)w * h > MaxOutlineTexels))
            DropOutline(LeastRecentOutline());

        if (!BoundFramebuffer(out uint previous)) return null;
        // what is batched so far belongs to the target bound now: making a framebuffer binds the window's own
        Flush();
        Rlgl.DrawRenderBatchActive();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            Rebind(previous);
            return null;
        }
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (tex == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Rebind(previous);
            if (tex != 0) Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return null;
        }
        Rlgl.TextureParameters(tex, 0x2801, 0x2601); // min filter: linear
        Rlgl.TextureParameters(tex, 0x2800, 0x2601); // mag filter: linear
        Rlgl.TextureParameters(tex, 0x2802, 0x812F); // clamp to edge
        Rlgl.TextureParameters(tex, 0x2803, 0x812F);

        bool clipped = _clips.Count > 0;
        if (clipped) Rlgl.DisableScissorTest();
        Rlgl.EnableFramebuffer(fbo); // attaching and checking leave no framebuffer bound
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        int tw = _targetW, th = _targetH;
        _targetW = w;
        _targetH = h;
        var into = m;
        into.M31 -= ox;
        into.M32 -= oy;
        Use(ShapeShader.Program.Glyph);
        uint white = Pack(new Color(1f, 1f, 1f, colour.A));
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4f;
            Glyphs(into, text, size, new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * width, white);
        }
        Flush();
        _targetW = tw;
        _targetH = th;
        Rebind(previous);
        Rlgl.Viewport(0, 0, tw, th);
        if (clipped)
        {
            var c = _clips.Peek();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.X, c.Y, c.W, c.H);
        }

        // kept objects and texts are reused, so a run changing size allocates nothing once its steps exist
        var run = _spareOutlines.Count > 0 ? _spareOutlines.Pop() : new OutlineRun();
        run.Text = known ?? text.ToString();
        run.Size = size; run.Width = width; run.Alpha = Pack(colour) >> 24; run.Made = m;
        run.TL = Vector2.Transform(new Vector2(ox, oy), inv); run.TR = Vector2.Transform(new Vector2(ox + w, oy), inv);
        run.BR = Vector2.Transform(new Vector2(ox + w, oy + h), inv); run.BL = Vector2.Transform(new Vector2(ox, oy + h), inv);
        run.Fbo = fbo; run.Tex = tex; run.W = w; run.H = h; run.LastDrawn = m; run.LastFrame = _outlineFrame;
        _outlines.Add(run);
        _outlineTexels += (long)w * h;
        _outlinesMade++;
        return run;
    }

    // raylib's own query answers 0 in some builds, so the target being drawn into is asked of GL itself
    private const int GlDrawFramebufferBinding = 0x8CA6;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static bool _getIntegervLooked;

    private static bool BoundFramebuffer(out uint fbo)
    {
        fbo = 0;
        if (!_getIntegervLooked)
        {
            _getIntegervLooked = true;
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(lib, out var h)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(h, "glGetIntegerv", out var f))
                _getIntegerv = (delegate* unmanaged<int, int*, void>)f;
        }
        if (_getIntegerv == null) return false;
        int id = -1;
        _getIntegerv(GlDrawFramebufferBinding, &id);
        if (id < 0) return false;
        fbo = (uint)id;
        return true;
    }

    private static void Rebind(uint fbo)
    {
        if (fbo != 0) Rlgl.EnableFramebuffer(fbo);
        else Rlgl.DisableFramebuffer();
    }

    /// <summary>The run's glyph quads with every outline offset, in its own units (y up).</summary>
    private bool RunBounds(ReadOnlySpan<char> text, float size, float width, out Vector2 lo, out Vector2 hi)
    {
        var f = _font;
        float k = size / f.EmPixels;
        float ascentY = -f.Metrics.BaselinePerEm * size + f.AscenderPerEm * size;
        float x = 0, x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            int g = f.GlyphSlot(cp);
            if (g >= 0)
            {
                ref readonly var gi = ref f.Glyph(g);
                if (gi.W > 0 && gi.H > 0)
                {
                    float left = x + gi.OffsetX * k, top = ascentY - gi.OffsetY * k;
                    x0 = MathF.Min(x0, left); x1 = MathF.Max(x1, left + gi.W * k);
                    y1 = MathF.Max(y1, top); y0 = MathF.Min(y0, top - gi.H * k);
                }
            }
            x += f.Metrics.AdvancePerEm(cp) * size;
        }
        lo = new Vector2(x0 - width, y0 - width);
        hi = new Vector2(x1 + width, y1 + width);
        return x1 > x0 && y1 > y0;
    }

    private int LeastRecentOutline()
    {
        int best = 0;
        for (int i = 1; i < _outlines.Count; i++)
            if (_outlines[i].LastFrame < _outlines[best].LastFrame) best = i;
        return best;
    }

    private void DropOutline(int i)
    {
        var e = _outlines[i];
        if (_batchTexture == e.Tex)
        {
            Flush();
            _batchTexture = 0;
        }
        // unloading a framebuffer leaves the window's own bound; the target being drawn (the kept picture) must
        // stay bound, or the rest of the frame is drawn where nobody shows it and the picture keeps stale pixels
        Rlgl.DrawRenderBatchActive();
        bool known = BoundFramebuffer(out uint bound);
        Rlgl.UnloadTexture(e.Tex);
        Rlgl.UnloadFramebuffer(e.Fbo);
        if (known && bound != e.Fbo) Rebind(bound);
        _outlineTexels -= (long)e.W * e.H;
        _outlines.RemoveAt(i);
        e.Text = "";
        _spareOutlines.Push(e);
    }

    private void DisposeOutlines()
    {
        for (int i = _outlines.Count - 1; i >= 0; i--) DropOutline(i);
    }
}
