using System.Numerics;

namespace Quillet.Platform;

/// <summary>
/// Paints shapes, lines and polygons into an RGBA pixel buffer on the processor, with the same anti-aliased edges
/// the window's shader gives them. It exists for pictures made without a window (the application icon at every
/// size a desktop asks for); text needs the window's font atlas, so it is refused rather than silently dropped.
/// The drawing space is a square of <see cref="Extent"/> units centred on the origin, y up, fitted to the buffer.
/// </summary>
public sealed class PixelCanvas : IRenderer
{
    private readonly float[] _px; // premultiplied RGBA
    private readonly Matrix3x2 _toPixels;
    private readonly Stack<(int X0, int Y0, int X1, int Y1)> _clips = new();
    private (int X0, int Y0, int X1, int Y1) _clip;

    public PixelCanvas(int size, float extent = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Width = Height = size;
        Extent = extent;
        _px = new float[size * size * 4];
        float s = size / extent;
        _toPixels = new Matrix3x2(s, 0, 0, -s, size / 2f, size / 2f);
        _clip = (0, 0, size, size);
    }

    public int Width { get; }
    public int Height { get; }
    public float Extent { get; }

    public void Shape(in ShapeDraw s)
    {
        // a copy: the fill below reads it from a lambda, which cannot see an in parameter
        var shape = s;
        if (shape.Kind is not (ShapeKind.Rect or ShapeKind.RoundedRect or ShapeKind.Ellipse))
            throw new NotSupportedException($"the pixel canvas draws rectangles and ellipses, not {shape.Kind}");
        var r = shape.Rect;
        var half = new Vector2(r.Width / 2, r.Height / 2);
        var centre = r.Center;
        float radius = shape.Kind == ShapeKind.RoundedRect ? MathF.Min(shape.Radius, MathF.Min(half.X, half.Y)) : 0;
        Fill(shape.Transform, new[] { new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(r.X, r.YMax) },
            (Vector2 p, float pixel) =>
            {
                var q = p - centre;
                float d = shape.Kind switch
                {
                    ShapeKind.Ellipse => SdEllipse(q, half),
                    ShapeKind.RoundedRect => SdRoundBox(q, half, radius),
                    _ => SdRoundBox(q, half, 0),
                };
                float w = MathF.Max(shape.Softness, pixel);
                float cover = 1f - SmoothStep(-0.5f * w, 0.5f * w, d);
                if (cover <= 0) return Color.Clear;
                var fill = shape.Gradient ? Color.Lerp(shape.Color, shape.Color2, Math.Clamp((half.Y - q.Y) / MathF.Max(2 * half.Y, 1e-4f), 0, 1)) : shape.Color;
                if (shape.OutlineWidth > 0)
                {
                    float inner = 1f - SmoothStep(-shape.OutlineWidth - 0.5f * pixel, -shape.OutlineWidth + 0.5f * pixel, d);
                    fill = MixPremultiplied(shape.OutlineColor, fill, inner);
                }
                return fill.WithAlpha(fill.A * cover);
            });
    }

    public void Line(in Matrix3x2 transform, Vector2 a, Vector2 b, float width, Color color)
    {
        float h = width / 2;
        var lo = Vector2.Min(a, b) - new Vector2(h);
        var hi = Vector2.Max(a, b) + new Vector2(h);
        Fill(transform, new[] { lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y) }, (p, pixel) =>
        {
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            float d = Vector2.Distance(p, a + ab * t) - h;
            float cover = 1f - SmoothStep(-0.5f * pixel, 0.5f * pixel, d);
            return color.WithAlpha(color.A * cover);
        });
    }

    public void Polygon(in Matrix3x2 transform, ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        // the winding decides which side of each edge is inside
        float area = 0;
        for (int i = 0; i < pts.Length; i++) area += Cross(pts[i], pts[(i + 1) % pts.Length]);
        float sign = area >= 0 ? 1 : -1;
        Fill(transform, pts, (p, pixel) =>
        {
            float d = float.MinValue;
            for (int i = 0; i < pts.Length; i++)
            {
                var e = pts[(i + 1) % pts.Length] - pts[i];
                float len = e.Length();
                if (len <= 0) continue;
                d = MathF.Max(d, -sign * Cross(e, p - pts[i]) / len);
            }
            float cover = 1f - SmoothStep(-0.5f * pixel, 0.5f * pixel, d);
            return color.WithAlpha(color.A * cover);
        });
    }

    public void Text(in TextDraw t) =>
        throw new NotSupportedException("the pixel canvas has no font; text is drawn by the window's renderer");

    public void PushClip(RectF designRect)
    {
        _clips.Push(_clip);
        var a = Vector2.Transform(new Vector2(designRect.X, designRect.YMax), _toPixels);
        var b = Vector2.Transform(new Vector2(designRect.XMax, designRect.Y), _toPixels);
        _clip = (Math.Max(_clip.X0, (int)MathF.Round(a.X)), Math.Max(_clip.Y0, (int)MathF.Round(a.Y)),
            Math.Min(_clip.X1, (int)MathF.Round(b.X)), Math.Min(_clip.Y1, (int)MathF.Round(b.Y)));
    }

    public void PopClip()
    {
        if (_clips.Count > 0) _clip = _clips.Pop();
    }

    /// <summary>The picture as straight (not premultiplied) 8-bit RGBA rows, top row first.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = Math.Clamp(_px[i + 3], 0, 1);
            bytes[i + 3] = ToByte(a);
            if (a <= 0) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
        }
        return bytes;
    }

    /// <summary>Straight RGBA of one pixel (x from the left, y from the top).</summary>
    public Color PixelAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        return a <= 0 ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    private delegate Color Sampler(Vector2 local, float localPerPixel);

    /// <summary>Blends the sampler over every pixel whose centre may fall within the local-space outline.</summary>
    private void Fill(in Matrix3x2 transform, Vector2[] outline, Sampler sample)
    {
        var m = transform * _toPixels;
        if (!Matrix3x2.Invert(m, out var inv)) return;
        // local units per pixel, for edge widths (the shapes here are not sheared)
        float pixel = 1f / MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in outline)
        {
            var q = Vector2.Transform(p, m);
            lo = Vector2.Min(lo, q);
            hi = Vector2.Max(hi, q);
        }
        int x0 = Math.Max(_clip.X0, (int)MathF.Floor(lo.X) - 1), x1 = Math.Min(_clip.X1, (int)MathF.Ceiling(hi.X) + 1);
        int y0 = Math.Max(_clip.Y0, (int)MathF.Floor(lo.Y) - 1), y1 = Math.Min(_clip.Y1, (int)MathF.Ceiling(hi.Y) + 1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = sample(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv), pixel);
                if (c.A <= 0) continue;
                int i = (y * Width + x) * 4;
                float keep = 1 - c.A;
                _px[i] = c.R * c.A + _px[i] * keep;
                _px[i + 1] = c.G * c.A + _px[i + 1] * keep;
                _px[i + 2] = c.B * c.A + _px[i + 2] * keep;
                _px[i + 3] = c.A + _px[i + 3] * keep;
            }
    }

    private static float SdRoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float SdEllipse(Vector2 p, Vector2 half)
    {
        // exact for circles, close enough near the edge of an ellipse for anti-aliasing
        float k = (p / half).Length();
        return (k - 1) * MathF.Min(half.X, half.Y);
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static Color MixPremultiplied(Color a, Color b, float t)
    {
        // mix in premultiplied space as the shader does, then back to straight colour
        float ar = a.R * a.A, ag = a.G * a.A, ab = a.B * a.A;
        float br = b.R * b.A, bg = b.G * b.A, bb = b.B * b.A;
        float alpha = a.A + (b.A - a.A) * t;
        if (alpha <= 0) return Color.Clear;
        return new Color((ar + (br - ar) * t) / alpha, (ag + (bg - ag) * t) / alpha, (ab + (bb - ab) * t) / alpha, alpha);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
