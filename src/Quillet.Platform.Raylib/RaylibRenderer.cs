/*
 * Turns each draw call into vertices in window pixels, gathers them in CPU arrays and sends them
 * to the GPU as one indexed draw in Flush. Begin resets the frame's state and target size; a draw
 * method then picks a program with Use, makes room with Reserve and appends vertices and indices;
 * End flushes and publishes the counts. A change of program, texture or scissor flushes first,
 * because the batch is drawn with whatever state holds at the flush. Outlined text may take its
 * outline from a kept texture, which shares the same batch through _batchTexture. Construction
 * needs a current GL context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quillet.Platform.RaylibBackend;

/// <summary>
/// Draws the engine's draw calls with raylib's GL layer: every shape, line, polygon and glyph goes into one vertex
/// batch drawn by <see cref="ShapeShader"/>, flushed when a clip changes or the batch is full. Edges are anti-aliased
/// in the shader, so the picture is smooth without multisampling.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// The GPU reads this struct byte for byte: 11 floats and 3 packed colours make 56 bytes. A
    /// field added, moved or resized needs the offsets in SetAttributes changed with it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct Vertex
    {
        public float Px, Py;       // window pixels
        public float Lx, Ly;       // shape-local position relative to the centre (atlas uv for glyphs)
        public float Hx, Hy;       // half size
        /// <summary>
        /// Uploaded together as the one four-part input aParams, so these must stay adjacent and in
        /// this order.
        /// </summary>
        public float Radius, Soft, Outline, Radial;
        public float Kind;
        public uint Fill, Fill2, Line;
    }

    // one batch's worth, kept twice (here and in the GL's buffer): the busiest screens send under 5000 vertices
    // between program switches, and a longer run is only split into another draw call
    private const int MaxVertices = 8192;
    /// <summary>
    /// A quad takes 4 vertices and 6 indices, so both arrays fill together, at 2048 quads.
    /// </summary>
    private const int MaxIndices = MaxVertices * 3 / 2;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    /// <summary>
    /// Lies outside the 0 to 1 range of a real radial fill, so the two cannot be confused.
    /// </summary>
    private const float NoRadial = 2f;

    /// <summary>
    /// Sent to the shader as a float in Vertex.Kind. The order matters: Shape takes every kind up
    /// to KindRounded for the box program.
    /// </summary>
    private const int KindRect = 0, KindRounded = 1, KindEllipse = 2, KindHexPointy = 3, KindHexFlat = 4, KindFlat = 5, KindGlyph = 6;

    private readonly Vertex[] _verts = new Vertex[MaxVertices];
    private readonly ushort[] _idx = new ushort[MaxIndices];
    /// <summary>
    /// Fill levels of the two arrays; indices count from the batch's own first vertex, so both must
    /// go back to zero together.
    /// </summary>
    private int _vCount, _iCount;

    /// <summary>
    /// The position in this array is the input number that Attr is called with.
    /// </summary>
    private static readonly string[] AttribNames = { "vertexPosition", "aLocal", "aHalf", "aParams", "aKind", "aFill", "aFill2", "aLine" };
    /// <summary>
    /// Program numbers run from 0 to 4 and index the shader, location and readiness arrays alike.
    /// </summary>
    private const int ProgramCount = 5;
    private readonly Shader[] _shaders = new Shader[ProgramCount];
    private readonly int[] _locScreen = new int[ProgramCount], _locTexture = new int[ProgramCount];
    private readonly int[][] _attribLocs = new int[ProgramCount][];
    /// <summary>
    /// The input locations the vertex attributes were last set up for; Flush compares them with
    /// those of the program it is about to draw with.
    /// </summary>
    private int[] _attribLoc = new int[8];
    /// <summary>
    /// Below zero until the first Use; Flush then falls back to program 0.
    /// </summary>
    private int _batchProgram = -1;
    private uint _batchTexture; // 0: the font atlas
    private uint _vao, _vbo, _ebo;
    /// <summary>
    /// False when no vertex array could be made or bound; the attributes are then set up again on
    /// every flush.
    /// </summary>
    private bool _useVao;

    private readonly RaylibFont _font;
    private Letterbox _box;
    private Matrix3x2 _designToWindow;
    /// <summary>
    /// Passed to the shader as uScreen on each flush. Rasterising an outline swaps in its texture's
    /// size for a while and puts these back.
    /// </summary>
    private int _targetW, _targetH;
    /// <summary>
    /// Moves in step with _clipRects: this stack holds the pixel boxes that PopClip restores, the
    /// other the design rectangles that PushClip intersects with.
    /// </summary>
    private readonly Stack<PixelBox> _clips = new();
    private readonly Stack<RectF> _clipRects = new();
    private bool _inFrame;

    /// <summary>Draw calls issued, and shapes (lines and polygons included) and glyph quads drawn, last frame (for the bench).</summary>
    public int BatchesLastFrame { get; private set; }
    public int ShapesLastFrame { get; private set; }
    public int GlyphsLastFrame { get; private set; }
    private int _batches, _shapes, _glyphs;
    /// <summary>When set, every shape's window-pixel box and every glyph quad's height are added here (the bench's yardstick).</summary>
    public List<(float X, float Y, float W, float H)>? ShapeBoxes;
    /// <summary>
    /// While this or ShapeBoxes is set, outlines are not drawn from kept textures, so every outline
    /// copy is measured as its own glyph quads.
    /// </summary>
    public List<float>? GlyphHeights;

    public RaylibRenderer(RaylibFont font)
    {
        _font = font;
        bool es = Rlgl.GetVersion() == GlVersion.OpenGlEs20;
        for (int p = 0; p < ProgramCount; p++)
        {
            var sh = Raylib.LoadShaderFromMemory(es ? ShapeShader.Vertex100 : ShapeShader.Vertex330,
                ShapeShader.Fragment((ShapeShader.Program)p, es));
            // raylib hands back its default shader when compiling fails, so that id counts as a
            // failure too.
            if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException($"the {(ShapeShader.Program)p} shape shader did not compile");
            _shaders[p] = sh;
            _locScreen[p] = Raylib.GetShaderLocation(sh, "uScreen");
            _locTexture[p] = Raylib.GetShaderLocation(sh, "texture0");
            var locs = new int[AttribNames.Length];
            for (int i = 0; i < AttribNames.Length; i++) locs[i] = Raylib.GetShaderLocationAttrib(sh, AttribNames[i]);
            _attribLocs[p] = locs;
        }
        // The attributes are first set up for program 0; Flush redoes them if another program's
        // inputs sit elsewhere.
        _attribLoc = _attribLocs[0];

        _vao = Rlgl.LoadVertexArray();
        _useVao = _vao != 0 && Rlgl.EnableVertexArray(_vao);
        // Allocated at full size once, so a flush only overwrites the front part. Loading leaves
        // the buffer bound, which SetAttributes relies on.
        fixed (Vertex* v = _verts) _vbo = Rlgl.LoadVertexBuffer(v, MaxVertices * sizeof(Vertex), true);
        SetAttributes();
        fixed (ushort* ix = _idx) _ebo = Rlgl.LoadVertexBufferElement(ix, MaxIndices * sizeof(ushort), true);
        // The vertex array is released before the element buffer, because a bound vertex array
        // records the unbinding of its element buffer.
        if (_useVao) Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>
    /// Describes Vertex to GL by byte offset: four float pairs or groups from 0 to 39, the kind at
    /// 40, then colours at 44, 48 and 52. The vertex buffer must be bound.
    /// </summary>
    private void SetAttributes()
    {
        int stride = sizeof(Vertex);
        Attr(0, 2, GlFloat, false, stride, 0);
        Attr(1, 2, GlFloat, false, stride, 8);
        Attr(2, 2, GlFloat, false, stride, 16);
        Attr(3, 4, GlFloat, false, stride, 24);
        Attr(4, 1, GlFloat, false, stride, 40);
        // Normalised bytes: 0 to 255 arrives in the shader as 0 to 1.
        Attr(5, 4, GlUnsignedByte, true, stride, 44);
        Attr(6, 4, GlUnsignedByte, true, stride, 48);
        Attr(7, 4, GlUnsignedByte, true, stride, 52);
    }

    private void Attr(int which, int comps, int type, bool normalized, int stride, int offset)
    {
        int loc = _attribLoc[which];
        if (loc < 0) return; // optimised away by the compiler
        Rlgl.SetVertexAttribute((uint)loc, comps, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    /// <summary>Starts drawing into a target of the given pixel size with the design area placed by the letterbox.</summary>
    public void Begin(in Letterbox box, int targetWidth, int targetHeight)
    {
        _box = box;
        _designToWindow = box.DesignToWindowMatrix;
        _targetW = targetWidth;
        _targetH = targetHeight;
        _clips.Clear();
        _clipRects.Clear();
        _vCount = _iCount = 0;
        _batches = _shapes = _glyphs = 0;
        _inFrame = true;
        // Ages the kept outlines and releases idle ones; the batch is already empty here, so
        // nothing is drawn by it.
        BeginOutlineFrame();
    }

    public void End()
    {
        // Goes out before the scissor is switched off, or the last batch would be drawn unclipped.
        Flush();
        if (_clips.Count > 0) Rlgl.DisableScissorTest();
        _clips.Clear();
        _clipRects.Clear();
        _inFrame = false;
        BatchesLastFrame = _batches;
        ShapesLastFrame = _shapes;
        GlyphsLastFrame = _glyphs;
    }

    // ---- IRenderer ----

    public void Shape(in ShapeDraw s)
    {
        if (s.RadialClip && s.RadialFill <= 0f) return;
        if (s.Rect.Width <= 0 || s.Rect.Height <= 0) return;
        // Skipped only when the fill, the second gradient colour and the outline are all
        // invisible; a clear fill with a visible outline is still drawn.
        if (s.Color.A <= 0.001f && (!s.Gradient || s.Color2.A <= 0.001f) && (s.OutlineWidth <= 0 || s.OutlineColor.A <= 0.001f)) return;
        var m = s.Transform * _designToWindow;
        float localPerPixel = LocalPerPixel(m);
        float hx = s.Rect.Width / 2, hy = s.Rect.Height / 2;
        // The quad reaches past the shape by half the softness and one and a half window pixels,
        // so the edge can fade out inside it. At two pixels per unit and no softness that is 0.75
        // units.
        float margin = s.Softness * 0.5f + 1.5f * localPerPixel;
        int kind = s.Kind switch
        {
            ShapeKind.Rect => KindRect,
            ShapeKind.RoundedRect => s.Radius > 0 ? KindRounded : KindRect,
            ShapeKind.Ellipse => KindEllipse,
            ShapeKind.HexPointy => KindHexPointy,
            _ => KindHexFlat,
        };
        uint fill = Pack(s.Color);
        // Without a gradient both colours are the same, so the shader needs no separate flag.
        uint fill2 = s.Gradient ? Pack(s.Color2) : fill;
        uint line = s.OutlineWidth > 0 ? Pack(s.OutlineColor) : 0u;
        float radial = s.RadialClip ? Math.Clamp(s.RadialFill, 0f, 1f) : NoRadial;
        // A full radial clip hides nothing, so it is treated as none and the shape can use the box
        // or curve program.
        if (radial >= 1f) radial = NoRadial;
        Use(radial < 1f ? ShapeShader.Program.Full
            : kind <= KindRounded ? ShapeShader.Program.Box : ShapeShader.Program.Curve);
        var c = s.Rect.Center;
        var t = new Vertex
        {
            Hx = hx, Hy = hy, Radius = s.Radius, Soft = s.Softness, Outline = s.OutlineWidth, Radial = radial, Kind = kind,
            Fill = fill, Fill2 = fill2, Line = line,
        };
        // Only the quad is widened by the margin; Hx and Hy keep the true half size that the
        // shader measures edges from.
        Quad(m, c, new Vector2(hx + margin, 0), new Vector2(0, hy + margin), t);
    }

    public void Line(in Matrix3x2 transform, Vector2 a, Vector2 b, float width, Color color)
    {
        if (width <= 0 || color.A <= 0.001f) return;
        var m = transform * _designToWindow;
        float localPerPixel = LocalPerPixel(m);
        var d = b - a;
        float len = d.Length();
        // Points that coincide have no direction; the X axis is used and the line becomes a dot.
        var u = len > 1e-6f ? d / len : Vector2.UnitX;
        var n = new Vector2(-u.Y, u.X);
        float r = width / 2;
        float hx = len / 2 + r, hy = r;
        float margin = 1.5f * localPerPixel;
        uint col = Pack(color);
        Use(ShapeShader.Program.Box);
        var t = new Vertex { Hx = hx, Hy = hy, Radius = r, Radial = NoRadial, Kind = KindRounded, Fill = col, Fill2 = col };
        Quad(m, (a + b) / 2, u * (hx + margin), n * (hy + margin), t);
    }

    /// <summary>
    /// Fills with a triangle fan from the first point, which suits convex outlines. Points are
    /// moved to window space here, so the fringe is one pixel wide at any scale.
    /// </summary>
    public void Polygon(in Matrix3x2 transform, ReadOnlySpan<Vector2> points, Color color)
    {
        int n = points.Length;
        if (n < 3 || color.A <= 0.001f) return;
        // The most it can take: n points for the body, then 4 for the fringe and 3 for the wedge
        // of each edge. A hexagon needs up to 48 vertices and 66 indices.
        int needV = n + n * 7, needI = (n - 2) * 3 + n * 9;
        // The fan refers back to its first vertex, so a polygon must fit in one batch; more than
        // 1024 points are not drawn.
        if (needV > MaxVertices || needI > MaxIndices) return;
        Use(ShapeShader.Program.Flat);
        Reserve(needV, needI);
        _shapes++;
        var m = transform * _designToWindow;
        uint col = Pack(color);
        // winding in window space decides which side of each edge is outside
        float area = 0;
        // Sums to twice the signed area; only its sign is used.
        for (int i = 0; i < n; i++)
        {
            var p0 = Vector2.Transform(points[i], m);
            var p1 = Vector2.Transform(points[(i + 1) % n], m);
            area += p0.X * p1.Y - p1.X * p0.Y;
        }
        float outward = area > 0 ? 1f : -1f;
        int baseV = _vCount;
        for (int i = 0; i < n; i++) PutFlat(Vector2.Transform(points[i], m), 1f, col);
        // Measured before the fringe is added, so the box is that of the body alone.
        if (ShapeBoxes != null) Note(baseV, n);
        for (int i = 1; i < n - 1; i++) Tri(baseV, baseV + i, baseV + i + 1);
        // a one-pixel fringe fading out along each edge, and a wedge at each corner so the fringe has no gaps
        for (int i = 0; i < n; i++)
        {
            var p0 = Vector2.Transform(points[i], m);
            var p1 = Vector2.Transform(points[(i + 1) % n], m);
            var e = p1 - p0;
            float el = e.Length();
            // An edge too short to have a direction gets no fringe, which also avoids dividing by
            // nearly zero.
            if (el < 1e-4f) continue;
            var nrm = new Vector2(e.Y, -e.X) / el * outward;
            int v = _vCount;
            PutFlat(p0, 1f, col); PutFlat(p1, 1f, col); PutFlat(p1 + nrm, 0f, col); PutFlat(p0 + nrm, 0f, col);
            Tri(v, v + 1, v + 2); Tri(v, v + 2, v + 3);
            var p2 = Vector2.Transform(points[(i + 2) % n], m);
            var e2 = p2 - p1;
            float e2l = e2.Length();
            if (e2l < 1e-4f) continue;
            var nrm2 = new Vector2(e2.Y, -e2.X) / e2l * outward;
            int w = _vCount;
            // Fills the gap between this edge's fringe and the next one's, opaque at the corner
            // and clear at both outer ends.
            PutFlat(p1, 1f, col); PutFlat(p1 + nrm, 0f, col); PutFlat(p1 + nrm2, 0f, col);
            Tri(w, w + 1, w + 2);
        }
    }

    public void Text(in TextDraw t)
    {
        if (t.Length <= 0 || t.Size <= 0) return;
        bool outline = t.OutlineWidth > 0 && t.OutlineColor.A > 0.001f;
        if (t.Color.A <= 0.001f && !outline) return;
        var m = t.Transform * _designToWindow;
        Use(ShapeShader.Program.Glyph);
        // A length that runs past the end of the string is cut to what is left.
        var text = t.Text.AsSpan(t.Start, Math.Min(t.Length, t.Text.Length - t.Start));
        if (outline && DrawCachedOutline(m, text, t.Size, t.OutlineWidth, t.OutlineColor))
            Use(ShapeShader.Program.Glyph); // back to the atlas for the fill
        else if (outline)
        {
            uint oc = Pack(t.OutlineColor);
            // Eight copies at 45 degree steps on a circle of the outline's width. MakeOutline uses
            // the same offsets, so a kept layer has the same form.
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                var off = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * t.OutlineWidth;
                Glyphs(m, text, t.Size, off, oc);
            }
        }
        // Comes after the outline so that it lies on top.
        if (t.Color.A > 0.001f) Glyphs(m, text, t.Size, Vector2.Zero, Pack(t.Color));
    }

    /// <summary>
    /// Lays the run out from x = 0 with y upwards and adds one quad per visible glyph. RunBounds
    /// walks the text the same way to size an outline texture; a change of layout here must be made
    /// there too, or outlines are cut off.
    /// </summary>
    private void Glyphs(in Matrix3x2 m, ReadOnlySpan<char> text, float size, Vector2 offset, uint col)
    {
        var f = _font;
        float k = size / f.EmPixels;                 // design units per atlas pixel
        float ascentY = -f.Metrics.BaselinePerEm * size + f.AscenderPerEm * size;
        float x = offset.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair is one character and takes two steps; an unpaired half is looked up
            // as it stands.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            float adv = f.Metrics.AdvancePerEm(cp) * size;
            int g = f.GlyphSlot(cp);
            // A character without a slot draws nothing but still moves the pen by its advance.
            if (g >= 0)
            {
                ref readonly var gi = ref f.Glyph(g);
                if (gi.W > 0 && gi.H > 0)
                {
                    float left = x + gi.OffsetX * k;
                    float top = ascentY - gi.OffsetY * k + offset.Y;
                    float w = gi.W * k, h = gi.H * k;
                    GlyphQuad(m, left, top, w, h, gi.U0, gi.V0, gi.U1, gi.V1, col);
                }
            }
            x += adv;
        }
    }

    public void PushClip(RectF designRect)
    {
        // What is batched so far belongs to the clip in force until now.
        Flush();
        var r = designRect;
        // A nested clip can only narrow the one around it. Rectangles that do not meet give a size
        // of zero, not a negative one.
        if (_clipRects.Count > 0)
        {
            var p = _clipRects.Peek();
            float x0 = MathF.Max(r.X, p.X), y0 = MathF.Max(r.Y, p.Y);
            float x1 = MathF.Min(r.XMax, p.XMax), y1 = MathF.Min(r.YMax, p.YMax);
            r = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clipRects.Push(r);
        var box = _box.ScissorBox(r);
        _clips.Push(box);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
    }

    public void PopClip()
    {
        // A pop with nothing pushed is ignored.
        if (_clips.Count == 0) return;
        Flush();
        _clips.Pop();
        _clipRects.Pop();
        if (_clips.Count == 0) Rlgl.DisableScissorTest();
        else
        {
            // The stored box is already the intersection with its parents, so it can be set as it
            // is.
            var b = _clips.Peek();
            Rlgl.Scissor(b.X, b.Y, b.W, b.H);
        }
    }

    // ---- batch ----

    /// <summary>Switches the program the next calls are drawn with; what is batched so far goes out first.</summary>
    private void Use(ShapeShader.Program p)
    {
        // until they are ready, the whole-kind program stands in for the box, curve and flat ones (same pixels)
        if (!_ready[(int)p]) p = ShapeShader.Program.Full;
        int i = (int)p;
        // The same program needs no flush, except when a glyph batch is on a kept outline's
        // texture: that must go out before the atlas is used again.
        if (i == _batchProgram && (p != ShapeShader.Program.Glyph || _batchTexture == 0)) return;
        if (_iCount > 0) Flush();
        _batchProgram = i;
        _batchTexture = 0;
    }

    /// <summary>
    /// Software GL (Mesa's llvmpipe) compiles a program's pixel code on its first draw, ≈ 5 ms each even from its
    /// disk cache. The first frame is drawn with the whole-kind program in place of the flat, box and curve ones,
    /// which draws the same pixels; those three are readied afterwards, one per call, and used from then on.
    /// </summary>
    private readonly bool[] _ready = [true, false, false, false, true];
    /// <summary>
    /// The order of readying; _readied is the index of the next one.
    /// </summary>
    private static readonly ShapeShader.Program[] Later = [ShapeShader.Program.Box, ShapeShader.Program.Curve, ShapeShader.Program.Flat];
    private int _readied;

    /// <summary>True while a program is still to be readied with <see cref="ReadyNext"/>.</summary>
    public bool Preparing => _readied < Later.Length;

    /// <summary>
    /// Readies the next program: one draw with it into the bound target (of the picture's format, with the
    /// blending every shape is drawn with), a pixel fully transparent, which leaves the target as it was.
    /// </summary>
    public void ReadyNext(int targetWidth, int targetHeight)
    {
        if (!Preparing) return;
        var program = Later[_readied++];
        _ready[(int)program] = true;
        _targetW = targetWidth;
        _targetH = targetHeight;
        // Drops anything still batched, so this belongs between frames, not between Begin and End.
        _vCount = _iCount = 0;
        // Set directly, as Use might flush and is not needed for a program already chosen.
        _batchProgram = (int)program;
        // The colours stay zero, and with premultiplied blending a zero source leaves the target
        // unchanged.
        var t = new Vertex
        {
            Hx = 0.5f, Hy = 0.5f, Radial = NoRadial,
            Kind = program switch { ShapeShader.Program.Box => KindRect, ShapeShader.Program.Curve => KindEllipse, _ => KindFlat },
        };
        // none of it counts in the frame's figures
        int batches = _batches, shapes = _shapes;
        var boxes = ShapeBoxes;
        ShapeBoxes = null;
        // Flush throws the batch away outside a frame, so one is pretended for this draw.
        _inFrame = true;
        Quad(Matrix3x2.Identity, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), new Vector2(0, 0.5f), t);
        Flush();
        _inFrame = false;
        _batches = batches;
        _shapes = shapes;
        ShapeBoxes = boxes;
    }

    /// <summary>
    /// The determinant is the transform's area scale, and its root the average length scale:
    /// doubling both axes gives 4, so 0.5 units per pixel. A collapsed transform answers 1 to avoid
    /// dividing by zero.
    /// </summary>
    private static float LocalPerPixel(in Matrix3x2 m)
    {
        float det = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
        return det > 1e-12f ? 1f / MathF.Sqrt(det) : 1f;
    }

    /// <summary>
    /// Adds the rectangle spanned by the half axes ax and ay around the centre. The template
    /// supplies everything but position and local coordinates.
    /// </summary>
    private void Quad(in Matrix3x2 m, Vector2 centre, Vector2 ax, Vector2 ay, in Vertex template)
    {
        Reserve(4, 6);
        _shapes++;
        // Read after Reserve, which may flush and start the count again at zero.
        int v = _vCount;
        // local coordinates are measured along the quad's own axes
        float lx = ax.Length(), ly = ay.Length();
        Put(m, centre - ax - ay, -lx, -ly, template);
        Put(m, centre + ax - ay, lx, -ly, template);
        Put(m, centre + ax + ay, lx, ly, template);
        Put(m, centre - ax + ay, -lx, ly, template);
        Tri(v, v + 1, v + 2);
        Tri(v, v + 2, v + 3);
        if (ShapeBoxes != null) Note(v, 4);
    }

    private void Put(in Matrix3x2 m, Vector2 local, float lx, float ly, in Vertex template)
    {
        var p = Vector2.Transform(local, m);
        ref var vert = ref _verts[_vCount++];
        vert = template;
        vert.Px = p.X; vert.Py = p.Y; vert.Lx = lx; vert.Ly = ly;
    }

    /// <summary>
    /// Takes a position already in window pixels; the coverage travels in Lx, from 1 inside to 0 at
    /// the fringe's outer edge.
    /// </summary>
    private void PutFlat(Vector2 windowPos, float cover, uint col)
    {
        ref var v = ref _verts[_vCount++];
        v = default;
        v.Px = windowPos.X; v.Py = windowPos.Y; v.Lx = cover; v.Kind = KindFlat; v.Fill = col; v.Fill2 = col; v.Radial = NoRadial;
    }

    private void GlyphQuad(in Matrix3x2 m, float left, float top, float w, float h, float u0, float v0, float u1, float v1, uint col)
    {
        Reserve(4, 6);
        _glyphs++;
        int v = _vCount;
        // The distance in window pixels between the glyph's top and bottom edges at its left side.
        GlyphHeights?.Add(MathF.Abs(Vector2.Transform(new Vector2(left, top - h), m).Y - Vector2.Transform(new Vector2(left, top), m).Y));
        // The run's y points up while v0 belongs to the glyph's top, so the lower edge gets v1.
        G(m, new Vector2(left, top - h), u0, v1, col);
        G(m, new Vector2(left + w, top - h), u1, v1, col);
        G(m, new Vector2(left + w, top), u1, v0, col);
        G(m, new Vector2(left, top), u0, v0, col);
        Tri(v, v + 1, v + 2);
        Tri(v, v + 2, v + 3);
    }

    private void G(in Matrix3x2 m, Vector2 local, float u, float vv, uint col)
    {
        var p = Vector2.Transform(local, m);
        ref var v = ref _verts[_vCount++];
        v = default;
        v.Px = p.X; v.Py = p.Y; v.Lx = u; v.Ly = vv; v.Kind = KindGlyph; v.Fill = col; v.Fill2 = col; v.Radial = NoRadial;
    }

    /// <summary>
    /// Adds the bounding box of vertices just written; for quads it includes the margin around the
    /// shape. The caller checks that the list is set.
    /// </summary>
    private void Note(int first, int count)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = first; i < first + count; i++)
        {
            x0 = MathF.Min(x0, _verts[i].Px); y0 = MathF.Min(y0, _verts[i].Py);
            x1 = MathF.Max(x1, _verts[i].Px); y1 = MathF.Max(y1, _verts[i].Py);
        }
        ShapeBoxes!.Add((x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>
    /// Does not check for space: Reserve must have covered these three indices.
    /// </summary>
    private void Tri(int a, int b, int c)
    {
        _idx[_iCount++] = (ushort)a;
        _idx[_iCount++] = (ushort)b;
        _idx[_iCount++] = (ushort)c;
    }

    /// <summary>
    /// Flushes when the request does not fit in what is left. Call it before reading _vCount and
    /// with the whole need of a primitive, so that its indices and vertices stay in one batch.
    /// </summary>
    private void Reserve(int v, int i)
    {
        if (_vCount + v > MaxVertices || _iCount + i > MaxIndices) Flush();
    }

    /// <summary>
    /// Colours outside 0 to 1 are clamped and then rounded to the nearest step: 0.5 becomes 128.
    /// </summary>
    private static uint Pack(Color c)
    {
        uint r = (uint)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f);
        uint g = (uint)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f);
        uint b = (uint)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f);
        uint a = (uint)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f);
        return r | (g << 8) | (b << 16) | (a << 24); // byte order R, G, B, A in memory
    }

    /// <summary>Sends the batch to the GPU.</summary>
    public void Flush()
    {
        // Outside a frame the batch is discarded instead of drawn.
        if (_iCount == 0 || !_inFrame) { _vCount = _iCount = 0; return; }
        Rlgl.DrawRenderBatchActive(); // whatever raylib itself queued goes first
        Rlgl.DisableBackfaceCulling();
        // Source colours are added as they are, so the shaders must output colour already
        // multiplied by alpha.
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        int prog = Math.Max(0, _batchProgram);
        Rlgl.EnableShader(_shaders[prog].Id);
        var screen = new Vector2(_targetW, _targetH);
        Rlgl.SetUniform(_locScreen[prog], &screen, (int)ShaderUniformDataType.Vec2, 1);
        bool glyphs = prog == (int)ShapeShader.Program.Glyph;
        if (glyphs)
        {
            int unit = 0;
            Rlgl.SetUniform(_locTexture[prog], &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_batchTexture != 0 ? _batchTexture : _font.TextureId);
        }
        if (_useVao) Rlgl.EnableVertexArray(_vao);
        else Rlgl.EnableVertexBuffer(_vbo);
        // the programs share one vertex layout; rebind only if a compiler placed the inputs elsewhere
        if (!_useVao || !ReferenceEquals(_attribLoc, _attribLocs[prog]) && !SameLocations(_attribLoc, _attribLocs[prog]))
        {
            _attribLoc = _attribLocs[prog];
            // GL ties each attribute to the buffer bound when it is set, and a vertex array does
            // not bind that buffer itself.
            if (_useVao) Rlgl.EnableVertexBuffer(_vbo);
            SetAttributes();
        }
        // Only the filled part is uploaded.
        fixed (Vertex* v = _verts) Rlgl.UpdateVertexBuffer(_vbo, v, _vCount * sizeof(Vertex), 0);
        Rlgl.EnableVertexBufferElement(_ebo);
        fixed (ushort* ix = _idx) Rlgl.UpdateVertexBufferElements(_ebo, ix, _iCount * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, _iCount, null);
        if (_useVao) Rlgl.DisableVertexArray();
        else Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        if (glyphs) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // Back to the blending and culling that raylib's own drawing expects.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        _batches++;
        _vCount = _iCount = 0;
    }

    private static bool SameLocations(int[] a, int[] b) => a.AsSpan().SequenceEqual(b);

    public void Dispose()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        // Cleared so that a second Dispose does not release them again.
        _vao = _vbo = _ebo = 0;
        // Dropping an outline can call Flush; outside a frame that only clears the counts and does
        // not touch the buffers released above.
        DisposeOutlines();
        for (int p = 0; p < ProgramCount; p++)
        {
            if (_shaders[p].Id != 0) Raylib.UnloadShader(_shaders[p]);
            _shaders[p] = default;
        }
    }
}
