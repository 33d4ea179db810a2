using System.Numerics;
using System.Runtime.InteropServices;

namespace Quillet.Platform;

/// <summary>
/// Keeps one frame's draw calls and compares them with the frame before, so the backend redraws only where the
/// picture changed, and not at all when nothing did. Whatever changed it — a tween, a routine, input, a property
/// set in an update — shows up here as a call that differs. Buffers are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class FrameRecorder : IRenderer
{
    private enum Op : byte { Shape, Text, Line, Polygon, PushClip, PopClip }

    private struct Cmd
    {
        public Op Op;
        public int Index;
        /// <summary>Design-space box of the pixels it may touch, already cut by the clip around it.</summary>
        public RectF Bounds;
    }

    private struct LineCmd
    {
        public Matrix3x2 Transform;
        public Vector2 A, B;
        public float Width;
        public Color Color;
    }

    private struct PolyCmd
    {
        public Matrix3x2 Transform;
        public int Start, Count;
        public Color Color;
    }

    private sealed class Frame
    {
        public Cmd[] Cmds = new Cmd[256];
        public ShapeDraw[] Shapes = new ShapeDraw[256];
        public TextDraw[] Texts = new TextDraw[64];
        public LineCmd[] Lines = new LineCmd[16];
        public PolyCmd[] Polys = new PolyCmd[16];
        public Vector2[] Points = new Vector2[64];
        public RectF[] Clips = new RectF[8];
        public int CmdCount, ShapeCount, TextCount, LineCount, PolyCount, PointCount, ClipCount;

        public void Clear()
        {
            // drop string references so old texts can be collected
            Array.Clear(Texts, 0, TextCount);
            CmdCount = ShapeCount = TextCount = LineCount = PolyCount = PointCount = ClipCount = 0;
        }
    }

    /// <summary>Anti-aliased edges and glyph overhang reach a little past the geometry (design units).</summary>
    public const float EdgeMargin = 3f;
    /// <summary>Separate changed areas kept per frame before the closest are joined.</summary>
    public const int MaxRegions = 6;

    private readonly List<RectF> _regions = new(MaxRegions + 1);

    private Frame _cur = new(), _prev = new();
    private readonly Stack<RectF> _clipStack = new();
    private bool _hasPrevious, _recording;

    public IFontMetrics Fonts { get; set; }

    public FrameRecorder(IFontMetrics fonts) { Fonts = fonts; }

    /// <summary>After <see cref="End"/>: whether anything differs from the frame before (always true for the first).</summary>
    public bool Changed { get; private set; }
    /// <summary>After <see cref="End"/>: separate design-space boxes that together hold every difference (none when nothing changed).</summary>
    public IReadOnlyList<RectF> ChangedRegions => _regions;
    /// <summary>After <see cref="End"/>: the design-space box holding every difference (empty when none).</summary>
    public RectF ChangedRegion { get; private set; }
    /// <summary>After <see cref="End"/>: no earlier frame to compare with, so all of it is new.</summary>
    public bool ChangedAll { get; private set; }
    public int CommandCount => _cur.CmdCount;
    /// <summary>After <see cref="End"/>: how many calls at the start are the same as last frame's (all of them when nothing changed).</summary>
    public int UnchangedPrefix { get; private set; }

    /// <summary>Forgets the last frame: the next one counts as changed everywhere (new window size, lost picture).</summary>
    public void Invalidate() => _hasPrevious = false;

    public void Begin()
    {
        (_cur, _prev) = (_prev, _cur);
        _cur.Clear();
        _clipStack.Clear();
        _recording = true;
    }

    public void End()
    {
        _recording = false;
        while (_clipStack.Count > 0) PopClip();
        if (!_hasPrevious)
        {
            _hasPrevious = true;
            Changed = ChangedAll = true;
            UnchangedPrefix = 0;
            ChangedRegion = new RectF(-Engine.DesignSize.X / 2, -Engine.DesignSize.Y / 2, Engine.DesignSize.X, Engine.DesignSize.Y);
            _regions.Clear();
            _regions.Add(ChangedRegion);
            return;
        }
        ChangedAll = false;
        Diff();
    }

    /// <summary>
    /// Pixels outside the union of every differing call's old and new box see the same calls in the same order in
    /// both frames, so they are unchanged. Equal runs at both ends are skipped; between them calls are paired one to
    /// one when both frames have as many, otherwise all of them count.
    /// </summary>
    private void Diff()
    {
        var a = _prev; var b = _cur;
        int na = a.CmdCount, nb = b.CmdCount;
        int head = 0;
        while (head < na && head < nb && Same(a, head, b, head)) head++;
        UnchangedPrefix = head;
        int tail = 0;
        while (tail < na - head && tail < nb - head && Same(a, na - 1 - tail, b, nb - 1 - tail)) tail++;
        _regions.Clear();
        if (na - head - tail == nb - head - tail)
        {
            for (int i = head; i < na - tail; i++)
            {
                if (Same(a, i, b, i)) continue;
                AddRegion(a.Cmds[i].Bounds);
                AddRegion(b.Cmds[i].Bounds);
            }
        }
        else
        {
            for (int i = head; i < na - tail; i++) AddRegion(a.Cmds[i].Bounds);
            for (int i = head; i < nb - tail; i++) AddRegion(b.Cmds[i].Bounds);
        }
        Changed = _regions.Count > 0;
        var all = default(RectF);
        for (int i = 0; i < _regions.Count; i++) all = i == 0 ? _regions[i] : Union(all, _regions[i]);
        ChangedRegion = all;
    }

    /// <summary>
    /// Keeps changed areas apart while they are apart (a pulsing icon at the top and one at the bottom are two small
    /// redraws, not one across the screen), joining those that touch, and the closest pair once there are too many.
    /// </summary>
    private void AddRegion(RectF r)
    {
        // the window shows only the design area: a change beside it (a panel parked off screen, still pulsing) is
        // no change at all, and a box reaching past its edge is redrawn only inside it
        r = Intersect(r, new RectF(-Engine.DesignSize.X / 2, -Engine.DesignSize.Y / 2, Engine.DesignSize.X, Engine.DesignSize.Y));
        if (r.Width <= 0 || r.Height <= 0) return;
        for (int i = 0; i < _regions.Count; i++)
        {
            if (!Overlaps(Inflate(_regions[i], EdgeMargin), r)) continue;
            r = Union(r, _regions[i]);
            _regions.RemoveAt(i);
            i = -1; // the grown box may now touch others
        }
        _regions.Add(r);
        if (_regions.Count <= MaxRegions) return;
        int bi = 0, bj = 1;
        float best = float.MaxValue;
        for (int i = 0; i < _regions.Count; i++)
            for (int j = i + 1; j < _regions.Count; j++)
            {
                var u = Union(_regions[i], _regions[j]);
                float grow = Area(u) - Area(_regions[i]) - Area(_regions[j]);
                if (grow < best) { best = grow; bi = i; bj = j; }
            }
        var m = Union(_regions[bi], _regions[bj]);
        _regions.RemoveAt(bj);
        _regions.RemoveAt(bi);
        AddRegion(m);
    }

    private static float Area(in RectF r) => r.Width * r.Height;

    private static RectF Inflate(in RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static RectF Union(in RectF a, in RectF b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    private static bool Same(Frame a, int i, Frame b, int j)
    {
        ref readonly var ca = ref a.Cmds[i];
        ref readonly var cb = ref b.Cmds[j];
        if (ca.Op != cb.Op || ca.Bounds != cb.Bounds) return false;
        switch (ca.Op)
        {
            case Op.Shape: return Bytes(ref a.Shapes[ca.Index]).SequenceEqual(Bytes(ref b.Shapes[cb.Index]));
            case Op.Line: return Bytes(ref a.Lines[ca.Index]).SequenceEqual(Bytes(ref b.Lines[cb.Index]));
            case Op.PushClip: return a.Clips[ca.Index] == b.Clips[cb.Index];
            case Op.PopClip: return true;
            case Op.Polygon:
            {
                ref readonly var pa = ref a.Polys[ca.Index];
                ref readonly var pb = ref b.Polys[cb.Index];
                return pa.Transform == pb.Transform && pa.Color == pb.Color && pa.Count == pb.Count
                    && a.Points.AsSpan(pa.Start, pa.Count).SequenceEqual(b.Points.AsSpan(pb.Start, pb.Count));
            }
            default:
            {
                ref readonly var ta = ref a.Texts[ca.Index];
                ref readonly var tb = ref b.Texts[cb.Index];
                return ta.Transform == tb.Transform && ta.Size == tb.Size && ta.Color == tb.Color
                    && ta.OutlineWidth == tb.OutlineWidth && ta.OutlineColor == tb.OutlineColor && ta.Length == tb.Length
                    && Slice(ta).SequenceEqual(Slice(tb));
            }
        }
    }

    private static ReadOnlySpan<byte> Bytes<T>(ref T v) where T : unmanaged =>
        MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref v, 1));

    private static ReadOnlySpan<char> Slice(in TextDraw t)
    {
        var s = t.Text ?? "";
        int start = Math.Clamp(t.Start, 0, s.Length);
        return s.AsSpan(start, Math.Clamp(t.Length, 0, s.Length - start));
    }

    /// <summary>
    /// Sends the frame to <paramref name="target"/>; with a region, only the calls that reach into it, and only calls
    /// <paramref name="from"/> up to <paramref name="to"/> (clips are always passed on so the target's clip stack
    /// stays balanced).
    /// </summary>
    public void Replay(IRenderer target, RectF? region = null, int from = 0, int to = int.MaxValue)
    {
        var f = _cur;
        for (int i = 0; i < f.CmdCount; i++)
        {
            ref readonly var c = ref f.Cmds[i];
            if (c.Op == Op.PushClip) { target.PushClip(f.Clips[c.Index]); continue; }
            if (c.Op == Op.PopClip) { target.PopClip(); continue; }
            if (i < from || i >= to) continue;
            if (region is { } r && !Overlaps(c.Bounds, r)) continue;
            switch (c.Op)
            {
                case Op.Shape: target.Shape(f.Shapes[c.Index]); break;
                case Op.Text: target.Text(f.Texts[c.Index]); break;
                case Op.Line:
                {
                    ref readonly var l = ref f.Lines[c.Index];
                    target.Line(l.Transform, l.A, l.B, l.Width, l.Color);
                    break;
                }
                case Op.Polygon:
                {
                    ref readonly var p = ref f.Polys[c.Index];
                    target.Polygon(p.Transform, f.Points.AsSpan(p.Start, p.Count), p.Color);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The index of the last call at or after <paramref name="from"/> that paints every pixel of
    /// <paramref name="region"/> opaquely (an opaque, unrotated box whose inside holds it), so nothing before it
    /// needs drawing there; <paramref name="from"/> when there is none.
    /// </summary>
    public int TopCover(RectF region, int from = 0)
    {
        var f = _cur;
        int depth = 0;
        for (int i = f.CmdCount - 1; i >= from; i--)
        {
            ref readonly var c = ref f.Cmds[i];
            // a cover inside a clip does not reach past it, and the clip may not hold the region
            if (c.Op == Op.PopClip) { depth++; continue; }
            if (c.Op == Op.PushClip) { depth--; continue; }
            if (depth != 0 || c.Op != Op.Shape) continue;
            if (!Contains(c.Bounds, region)) continue;
            ref readonly var s = ref f.Shapes[c.Index];
            if (!Opaque(s)) continue;
            var m = s.Transform;
            if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) continue;
            // the inside that every pixel of the shape covers fully: the box less its corners and its soft edge. The
            // corners are drawn with the radius cut to half the shorter side; a larger one left as it is would turn
            // the box inside out, into one wider than the shape, whose empty corners then count as painted
            var r = s.Rect;
            float radius = s.Kind == ShapeKind.RoundedRect ? Math.Clamp(s.Radius, 0, MathF.Min(r.Width, r.Height) / 2) : 0;
            float inset = radius + 1f;
            if (2 * inset >= r.Width || 2 * inset >= r.Height) continue;
            var a = Vector2.Transform(new Vector2(r.X + inset, r.Y + inset), m);
            var b = Vector2.Transform(new Vector2(r.XMax - inset, r.YMax - inset), m);
            var inner = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            if (Contains(inner, region)) return i;
        }
        return from;
    }

    private static bool Opaque(in ShapeDraw s) =>
        s.Kind is ShapeKind.Rect or ShapeKind.RoundedRect && !s.RadialClip && s.Softness <= 0f && s.Color.A >= 0.999f
        && (!s.Gradient || s.Color2.A >= 0.999f) && (s.OutlineWidth <= 0f || s.OutlineColor.A >= 0.999f)
        && s.Rect.Width > 0 && s.Rect.Height > 0;

    private static bool Contains(in RectF outer, in RectF inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>How many draw calls reach into a region (the bench and tests read it).</summary>
    public int CountIn(RectF region)
    {
        int n = 0;
        var f = _cur;
        for (int i = 0; i < f.CmdCount; i++)
            if (f.Cmds[i].Op is not (Op.PushClip or Op.PopClip) && Overlaps(f.Cmds[i].Bounds, region)) n++;
        return n;
    }

    public static bool Overlaps(in RectF a, in RectF b) =>
        a.Width > 0 && a.Height > 0 && a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // ---- IRenderer ----

    public void Shape(in ShapeDraw s)
    {
        if (!_recording) return;
        float grow = MathF.Max(0f, s.Softness);
        var r = s.Rect;
        var box = Aabb(s.Transform, new RectF(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow));
        var f = _cur;
        Grow(ref f.Shapes, f.ShapeCount);
        f.Shapes[f.ShapeCount] = s;
        Push(Op.Shape, f.ShapeCount++, box);
    }

    public void Text(in TextDraw t)
    {
        if (!_recording) return;
        var slice = Slice(t);
        float w = Fonts.MeasureWidth(slice, t.Size), h = Fonts.LineHeight(t.Size);
        // glyphs may overhang their advance and line box; outlines add their width
        float grow = t.Size * 0.25f + MathF.Max(0f, t.OutlineWidth);
        var box = Aabb(t.Transform, new RectF(-grow, -h - grow, w + 2 * grow, h + 2 * grow));
        var f = _cur;
        Grow(ref f.Texts, f.TextCount);
        f.Texts[f.TextCount] = t;
        Push(Op.Text, f.TextCount++, box);
    }

    public void Line(in Matrix3x2 transform, Vector2 a, Vector2 b, float width, Color color)
    {
        if (!_recording) return;
        float g = width / 2;
        var box = Aabb(transform, new RectF(MathF.Min(a.X, b.X) - g, MathF.Min(a.Y, b.Y) - g,
            MathF.Abs(a.X - b.X) + 2 * g, MathF.Abs(a.Y - b.Y) + 2 * g));
        var f = _cur;
        Grow(ref f.Lines, f.LineCount);
        f.Lines[f.LineCount] = new LineCmd { Transform = transform, A = a, B = b, Width = width, Color = color };
        Push(Op.Line, f.LineCount++, box);
    }

    public void Polygon(in Matrix3x2 transform, ReadOnlySpan<Vector2> points, Color color)
    {
        if (!_recording || points.Length == 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        var box = Aabb(transform, new RectF(minX, minY, maxX - minX, maxY - minY));
        var f = _cur;
        Grow(ref f.Polys, f.PolyCount);
        while (f.Points.Length < f.PointCount + points.Length) Array.Resize(ref f.Points, f.Points.Length * 2);
        points.CopyTo(f.Points.AsSpan(f.PointCount));
        f.Polys[f.PolyCount] = new PolyCmd { Transform = transform, Start = f.PointCount, Count = points.Length, Color = color };
        f.PointCount += points.Length;
        Push(Op.Polygon, f.PolyCount++, box);
    }

    public void PushClip(RectF designRect)
    {
        if (!_recording) return;
        var r = designRect;
        if (_clipStack.Count > 0) r = Intersect(r, _clipStack.Peek());
        var f = _cur;
        Grow(ref f.Clips, f.ClipCount);
        f.Clips[f.ClipCount] = designRect;
        // a clip that moves or resizes changes what shows on both its old and its new area
        PushRaw(Op.PushClip, f.ClipCount++, r);
        _clipStack.Push(r);
    }

    public void PopClip()
    {
        if (_clipStack.Count == 0) return;
        var r = _clipStack.Pop();
        PushRaw(Op.PopClip, 0, r);
    }

    private void Push(Op op, int index, RectF box)
    {
        if (_clipStack.Count > 0) box = Intersect(box, _clipStack.Peek());
        PushRaw(op, index, box);
    }

    private void PushRaw(Op op, int index, RectF box)
    {
        var f = _cur;
        Grow(ref f.Cmds, f.CmdCount);
        f.Cmds[f.CmdCount++] = new Cmd { Op = op, Index = index, Bounds = box };
    }

    private static void Grow<T>(ref T[] a, int count)
    {
        if (count >= a.Length) Array.Resize(ref a, a.Length * 2);
    }

    private static RectF Aabb(in Matrix3x2 m, RectF r)
    {
        var box = r.TransformedBounds(m);
        if (!float.IsFinite(box.X) || !float.IsFinite(box.Y) || !float.IsFinite(box.XMax) || !float.IsFinite(box.YMax)) return default;
        // anti-aliasing reaches past the geometry by about a pixel, whatever the shape's own scale
        return new RectF(box.X - EdgeMargin, box.Y - EdgeMargin, box.Width + 2 * EdgeMargin, box.Height + 2 * EdgeMargin);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
