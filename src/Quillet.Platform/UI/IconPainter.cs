using System.Numerics;

namespace Quillet.Platform;

/// <summary>
/// Draws the vector icons inside a rectangle. Icons are designed on a unit square (-0.5..0.5, y up) that is fitted,
/// centred, into the rectangle; details are cut in with a darker shade of the same colour.
/// </summary>
public static class IconPainter
{
    /// <summary>Draws one icon with the pen, using the scratch points for its polygons.</summary>
    public delegate void IconDrawing(in IconPen p, Span<Vector2> pts);

    private static readonly Dictionary<Icon, IconDrawing> s_drawings = new();

    /// <summary>
    /// How an icon the engine does not know (one a game adds from <see cref="FirstGameIcon"/> up) is drawn;
    /// registered once at start-up, before anything is drawn.
    /// </summary>
    public static void Register(Icon icon, IconDrawing drawing) => s_drawings[icon] = drawing;

    /// <summary>True when the icon has a drawing: one of the engine's own, or one a game registered.</summary>
    public static bool Knows(Icon icon) => (int)icon is > 0 and < FirstGameIcon ? Enum.IsDefined(icon) : s_drawings.ContainsKey(icon);

    /// <summary>The first value a game may use for an icon of its own.</summary>
    public const int FirstGameIcon = 1000;

    /// <summary>
    /// What an icon is drawn with: primitives on the unit square (-0.5..0.5, y up) in the icon's colour
    /// <see cref="C"/>, details in its darker <see cref="Shade"/>, holes in the faint <see cref="Backdrop"/>.
    /// </summary>
    public struct IconPen
    {
        public IRenderer R;
        public Matrix3x2 M;
        public Color C;
        public Color Shade;
        public Color Backdrop;

        public readonly void Circle(float x, float y, float rad, Color? c = null) =>
            R.Shape(new ShapeDraw { Transform = M, Rect = new RectF(x - rad, y - rad, rad * 2, rad * 2), Kind = ShapeKind.Ellipse, Color = c ?? C });

        public readonly void Ring(float x, float y, float rad, float width, Color? c = null) =>
            R.Shape(new ShapeDraw
            {
                Transform = M, Rect = new RectF(x - rad, y - rad, rad * 2, rad * 2), Kind = ShapeKind.Ellipse,
                Color = Color.Clear, OutlineWidth = width, OutlineColor = c ?? C,
            });

        public readonly void EllipseRing(float x, float y, float rx, float ry, float width, Color? c = null) =>
            R.Shape(new ShapeDraw
            {
                Transform = M, Rect = new RectF(x - rx, y - ry, rx * 2, ry * 2), Kind = ShapeKind.Ellipse,
                Color = Color.Clear, OutlineWidth = width, OutlineColor = c ?? C,
            });

        public readonly void Box(float x, float y, float w, float h, float radius = 0, Color? c = null) =>
            R.Shape(new ShapeDraw
            {
                Transform = M, Rect = new RectF(x - w / 2, y - h / 2, w, h),
                Kind = radius > 0 ? ShapeKind.RoundedRect : ShapeKind.Rect, Radius = radius, Color = c ?? C,
            });

        public readonly void Frame(float x, float y, float w, float h, float radius, float width, Color? c = null) =>
            R.Shape(new ShapeDraw
            {
                Transform = M, Rect = new RectF(x - w / 2, y - h / 2, w, h), Kind = ShapeKind.RoundedRect, Radius = radius,
                Color = Color.Clear, OutlineWidth = width, OutlineColor = c ?? C,
            });

        public readonly void Hex(float x, float y, float rad, Color? c = null) =>
            R.Shape(new ShapeDraw { Transform = M, Rect = new RectF(x - rad, y - rad, rad * 2, rad * 2), Kind = ShapeKind.HexPointy, Color = c ?? C });

        public readonly void Line(float x0, float y0, float x1, float y1, float w, Color? c = null) =>
            R.Line(M, new Vector2(x0, y0), new Vector2(x1, y1), w, c ?? C);

        public readonly void Poly(ReadOnlySpan<Vector2> pts, Color? c = null) => R.Polygon(M, pts, c ?? C);

        public readonly void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color? c = null)
        {
            Span<Vector2> p = stackalloc Vector2[3];
            p[0] = new(ax, ay); p[1] = new(bx, by); p[2] = new(cx, cy);
            R.Polygon(M, p, c ?? C);
        }

        public readonly void Arc(float x, float y, float rad, float width, float fromDeg, float toDeg, Color? c = null)
        {
            // a polyline of short capsules
            int steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 15));
            float prevX = 0, prevY = 0;
            for (int i = 0; i <= steps; i++)
            {
                float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
                float px = x + MathF.Cos(a) * rad, py = y + MathF.Sin(a) * rad;
                if (i > 0) Line(prevX, prevY, px, py, width, c);
                prevX = px; prevY = py;
            }
        }
    }

    public static void Draw(IRenderer r, Icon icon, in Matrix3x2 world, RectF rect, Color color)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        var m = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(c) * world;
        var p = new IconPen { R = r, M = m, C = color, Shade = color.Darker(0.35f), Backdrop = new Color(0, 0, 0, 0.22f * color.A) };
        Span<Vector2> pts = stackalloc Vector2[12];
        switch (icon)
        {
            case Icon.Star:
                // plump points with rounded tips, centred on its box rather than on its centre
                StarShape(ref p, 0, -0.04f, 0.5f, 0.25f, 0.06f, pts);
                break;
            case Icon.Undo:
                // the way back: an arrow pointing left off a track that turns round to the bottom
                p.Line(-0.16f, 0.22f, 0.06f, 0.22f, 0.11f);
                p.Arc(0.06f, -0.03f, 0.25f, 0.11f, 90, -90);
                p.Line(0.06f, -0.28f, -0.22f, -0.28f, 0.11f);
                p.Tri(-0.45f, 0.22f, -0.13f, 0.44f, -0.13f, 0f);
                break;
            case Icon.Restart:
                p.Arc(0, 0, 0.32f, 0.1f, 110, -200);
                p.Tri(-0.02f, 0.48f, -0.02f, 0.16f, -0.3f, 0.32f);
                break;
            case Icon.Gear:
                // a wheel with a real hole and teeth that stand well clear of it, so it reads as a gear at 28 units
                for (int i = 0; i < 8; i++)
                {
                    float a = (i + 0.5f) * MathF.PI / 4;
                    p.Line(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, MathF.Cos(a) * 0.39f, MathF.Sin(a) * 0.39f, 0.15f);
                }
                p.Ring(0, 0, 0.33f, 0.17f);
                break;
            case Icon.Pause:
                p.Box(-0.15f, 0, 0.17f, 0.7f, 0.05f);
                p.Box(0.15f, 0, 0.17f, 0.7f, 0.05f);
                break;
            case Icon.Play:
                p.Tri(-0.24f, 0.38f, -0.24f, -0.38f, 0.4f, 0);
                break;
            case Icon.Video:
                p.Box(-0.08f, 0, 0.6f, 0.5f, 0.1f);
                p.Tri(0.18f, 0, 0.46f, 0.22f, 0.46f, -0.22f);
                p.Tri(-0.2f, 0.13f, -0.2f, -0.13f, 0.04f, 0, p.Shade);
                break;
            case Icon.Home:
                p.Tri(-0.46f, 0.02f, 0, 0.44f, 0.46f, 0.02f);
                p.Box(0, -0.18f, 0.6f, 0.44f, 0.04f);
                p.Box(0, -0.26f, 0.16f, 0.28f, 0.03f, p.Shade);
                break;
            case Icon.Close:
                p.Line(-0.3f, -0.3f, 0.3f, 0.3f, 0.13f);
                p.Line(-0.3f, 0.3f, 0.3f, -0.3f, 0.13f);
                break;
            case Icon.Check:
                p.Line(-0.34f, 0.02f, -0.1f, -0.26f, 0.14f);
                p.Line(-0.1f, -0.26f, 0.36f, 0.3f, 0.14f);
                break;
            case Icon.Plus:
                p.Line(-0.32f, 0, 0.32f, 0, 0.14f);
                p.Line(0, -0.32f, 0, 0.32f, 0.14f);
                break;
            case Icon.Minus:
                p.Line(-0.32f, 0, 0.32f, 0, 0.14f);
                break;
            case Icon.Lock:
                p.Arc(0, 0.1f, 0.2f, 0.09f, 0, 180);
                p.Line(-0.2f, 0.1f, -0.2f, 0, 0.09f);
                p.Line(0.2f, 0.1f, 0.2f, 0, 0.09f);
                p.Box(0, -0.17f, 0.62f, 0.46f, 0.08f);
                p.Circle(0, -0.14f, 0.07f, p.Shade);
                p.Box(0, -0.24f, 0.05f, 0.14f, 0, p.Shade);
                break;
            case Icon.ArrowLeft: Arrow(ref p, 180); break;
            case Icon.ArrowRight: Arrow(ref p, 0); break;
            case Icon.ArrowUp: Arrow(ref p, 90); break;
            case Icon.ArrowDown: Arrow(ref p, -90); break;
            case Icon.Sound:
            case Icon.SoundOff:
                p.Box(-0.28f, 0, 0.16f, 0.26f, 0.02f);
                p.Tri(-0.24f, 0.05f, 0.06f, 0.34f, 0.06f, -0.34f);
                p.Tri(-0.24f, -0.05f, 0.06f, 0.34f, 0.06f, -0.34f);
                if (icon == Icon.Sound)
                {
                    p.Arc(0.08f, 0, 0.18f, 0.06f, -45, 45);
                    p.Arc(0.08f, 0, 0.32f, 0.06f, -45, 45);
                }
                else
                {
                    p.Line(0.16f, 0.14f, 0.42f, -0.14f, 0.07f);
                    p.Line(0.16f, -0.14f, 0.42f, 0.14f, 0.07f);
                }
                break;
            case Icon.Music:
            case Icon.MusicOff:
                p.Circle(-0.18f, -0.24f, 0.13f);
                p.Circle(0.24f, -0.16f, 0.13f);
                p.Line(-0.07f, -0.22f, -0.07f, 0.34f, 0.07f);
                p.Line(0.35f, -0.14f, 0.35f, 0.42f, 0.07f);
                p.Line(-0.07f, 0.34f, 0.35f, 0.42f, 0.12f);
                if (icon == Icon.MusicOff) p.Line(-0.4f, 0.4f, 0.44f, -0.42f, 0.08f, p.Shade);
                break;
            case Icon.Grid:
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                        p.Box(-0.28f + i * 0.28f, -0.28f + j * 0.28f, 0.22f, 0.22f, 0.04f);
                break;
            case Icon.Question:
                p.Arc(0, 0.16f, 0.18f, 0.1f, 200, -60);
                p.Line(0.09f, 0.0f, 0, -0.12f, 0.1f);
                p.Circle(0, -0.34f, 0.07f);
                break;
            case Icon.Globe:
                // the outline, one meridian as a narrow ellipse and three parallels: a globe, not a wheel
                p.Ring(0, 0, 0.42f, 0.075f);
                p.EllipseRing(0, 0, 0.17f, 0.42f, 0.065f);
                p.Line(-0.36f, 0, 0.36f, 0, 0.065f);
                p.Line(-0.29f, 0.21f, 0.29f, 0.21f, 0.055f);
                p.Line(-0.29f, -0.21f, 0.29f, -0.21f, 0.055f);
                break;
            default:
                // an icon the game added: its own drawing, or a plain disc while it has none
                if (s_drawings.TryGetValue(icon, out var drawing)) drawing(p, pts);
                else p.Circle(0, 0, 0.4f);
                break;
        }
    }

    private static void Arrow(ref IconPen p, float deg)
    {
        float a = deg * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var n = new Vector2(-dir.Y, dir.X);
        var tip = dir * 0.4f;
        var b1 = dir * -0.02f + n * 0.34f;
        var b2 = dir * -0.02f - n * 0.34f;
        p.Tri(tip.X, tip.Y, b1.X, b1.Y, b2.X, b2.Y);
        p.Line(-dir.X * 0.38f, -dir.Y * 0.38f, 0, 0, 0.16f);
    }

    /// <summary>A five-pointed star with rounded points, for icons the game draws itself.</summary>
    public static void Star(in IconPen pen, float cx, float cy, float outer, float inner, float round, Span<Vector2> pts,
        Color? c = null)
    {
        var p = pen;
        StarShape(ref p, cx, cy, outer, inner, round, pts, c);
    }

    private static void StarShape(ref IconPen p, float cx, float cy, float outer, float inner, float round, Span<Vector2> pts,
        Color? c = null)
    {
        // convex centre pentagon plus five points, each ending in a circle that touches both its edges
        for (int i = 0; i < 5; i++)
        {
            float a = (90 + 36 + i * 72) * MathF.PI / 180f;
            pts[i] = new(cx + MathF.Cos(a) * inner, cy + MathF.Sin(a) * inner);
        }
        p.Poly(pts[..5], c);
        Span<Vector2> quad = stackalloc Vector2[4];
        var centre = new Vector2(cx, cy);
        for (int i = 0; i < 5; i++)
        {
            float a = (90 + i * 72) * MathF.PI / 180f;
            var tip = new Vector2(cx + MathF.Cos(a) * outer, cy + MathF.Sin(a) * outer);
            var l = pts[(i + 4) % 5];
            var r = pts[i];
            var axis = Vector2.Normalize(centre - tip);
            var toL = Vector2.Normalize(l - tip);
            var toR = Vector2.Normalize(r - tip);
            float cos = Vector2.Dot(toL, axis);
            float sin = MathF.Sqrt(MathF.Max(1e-6f, 1 - cos * cos));
            float along = round * cos / sin;
            var cap = tip + axis * (round / sin);
            quad[0] = tip + toL * along; quad[1] = l; quad[2] = r; quad[3] = tip + toR * along;
            p.Poly(quad, c);
            p.Circle(cap.X, cap.Y, round, c);
        }
    }
}
