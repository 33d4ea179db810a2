/*
 * Renders the gallery's screens one by one and fails if a text is too small or too close in colour
 * to what lies behind it. For each shot a fresh headless host is opened and staged, and one render
 * goes into RecordingRenderer, which stores shapes and texts in paint order. Its Problems method
 * then walks the texts and has Backdrop composite the earlier shapes under each text's centre, and
 * the contrast ratio is taken from that colour. Findings from all screens are gathered first and
 * reported together.
 */
using System.Numerics;
using Quillet.Desktop;
using Quillet.Platform;

namespace Quillet.Tests.Look;

/// <summary>
/// Every screen of the gallery, drawn headless into a renderer that keeps what was drawn: each text is measured
/// against what was painted behind it.
/// </summary>
public sealed class ReadableTextTests
{
    /// <summary>From this size (design units) text counts as large and needs 3:1; below it 4.5:1.</summary>
    public const float LargeText = 36;
    /// <summary>Nothing a player has to read is drawn smaller.</summary>
    public const float SmallestText = 20;

    [Fact]
    public void Every_text_on_every_screen_is_large_enough_and_stands_out_from_what_is_behind_it()
    {
        var problems = new List<string>();
        var shotsSeen = 0;
        List<GalleryShot>? shots = null;
        // The list of shots comes from an open engine, so the first pass runs with shots still
        // null and fills it.
        for (int i = 0; shots == null || i < shots.Count; i++)
        {
            using var host = new HeadlessHost(store: new MemoryStore());
            var engine = Gallery.Open(() => host.Engine, "en", Frame);
            shots ??= Gallery.Shots(engine);
            // Needed for an empty list, where the first pass gets here before the loop condition
            // has seen a count.
            if (i >= shots.Count) break;
            var shot = shots[i];
            if (shot.Name.StartsWith("advert", StringComparison.Ordinal)) continue; // the stand-in needs its service
            try
            {
                Gallery.Stage(engine, shot, Frame, null);
            }
            catch (Gallery.SkipShotException)
            {
                continue;
            }
            shotsSeen++;
            var rec = new RecordingRenderer();
            engine.Render(rec);
            foreach (var p in rec.Problems(engine.Fonts)) problems.Add($"{shot.Name}: {p}");
        }
        // Skipped shots are not counted, so a run in which nearly everything was skipped fails
        // here and does not pass with nothing measured.
        Assert.True(shotsSeen >= 20, $"only {shotsSeen} screens looked at");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems.Distinct()));
    }

    /// <summary>
    /// Advances staging by one sixtieth of a second and draws into a null renderer, so these frames
    /// leave nothing in the recording.
    /// </summary>
    private static void Frame(Engine e, string? _)
    {
        e.Tick(1f / 60f);
        e.Render(new NullRenderer());
    }

    /// <summary>Keeps shapes and texts in draw order and works out the colour behind each text.</summary>
    private sealed class RecordingRenderer : IRenderer
    {
        /// <summary>
        /// Holds boxed ShapeDraw values and (text, clip) tuples together; the index is the paint
        /// order, which Backdrop needs.
        /// </summary>
        private readonly List<object> _ops = new();
        private readonly Stack<RectF> _clips = new();

        public void Shape(in ShapeDraw shape) => _ops.Add(shape);
        /// <summary>
        /// The clip is stored with the text because the stack has been popped again by the time
        /// Problems runs.
        /// </summary>
        public void Text(in TextDraw text) => _ops.Add((text, _clips.Count > 0 ? _clips.Peek() : (RectF?)null));
        public void Line(in Matrix3x2 transform, Vector2 a, Vector2 b, float width, Color color) { }
        public void Polygon(in Matrix3x2 transform, ReadOnlySpan<Vector2> points, Color color) { }
        /// <summary>
        /// Each entry is already cut by the one below it, so the top alone is the whole clip in
        /// force.
        /// </summary>
        public void PushClip(RectF designRect) => _clips.Push(_clips.Count > 0 ? Intersect(_clips.Peek(), designRect) : designRect);
        public void PopClip() => _clips.Pop();

        public IEnumerable<string> Problems(IFontMetrics fonts)
        {
            // The design space has its origin in the middle of the screen.
            var screen = new RectF(-Engine.DesignSize.X / 2, -Engine.DesignSize.Y / 2, Engine.DesignSize.X, Engine.DesignSize.Y);
            for (int i = 0; i < _ops.Count; i++)
            {
                if (_ops[i] is not ValueTuple<TextDraw, RectF?> entry) continue;
                var (t, clip) = entry;
                var text = t.Text.Substring(t.Start, t.Length);
                if (text.Trim().Length == 0 || t.Color.A < 0.6f) continue; // fading in or out
                float w = fonts.MeasureWidth(text, t.Size), h = fonts.LineHeight(t.Size);
                // Text runs right and down from its origin while y points up, hence the negative
                // half height.
                var centre = Vector2.Transform(new Vector2(w / 2, -h / 2), t.Transform);
                if (!screen.Contains(centre) || clip is RectF c && !c.Contains(centre)) continue;
                // The length of the matrix's second row is the vertical scale and is not changed
                // by rotation: size 30 at scale 0.8 counts as 24.
                float scale = new Vector2(t.Transform.M21, t.Transform.M22).Length();
                float size = t.Size * scale;
                if (size < 0.6f * t.Size) continue; // still popping in
                var back = Backdrop(i, centre);
                var fore = Blend(t.Color, back);
                double ratio = Contrast(fore, back);
                // A solid enough outline also sets the letters off, so the better of the two
                // ratios counts.
                if (t.OutlineWidth >= 1.5f && t.OutlineColor.A >= 0.5f)
                    ratio = Math.Max(ratio, Contrast(fore, Blend(t.OutlineColor, back)));
                double need = size >= LargeText ? 3.0 : 4.5;
                // Size is tested first, so a text gives at most one problem.
                if (size < SmallestText) yield return $"\"{text}\" is {size:0} units high";
                else if (ratio < need) yield return $"\"{text}\" {Hex(fore)} on {Hex(back)}: {ratio:0.0}:1 (needs {need}:1)";
            }
        }

        /// <summary>What was painted under the point before op <paramref name="upTo"/>, composited in order.</summary>
        private Color Backdrop(int upTo, Vector2 p)
        {
            var c = Color.Black;
            for (int i = 0; i < upTo; i++)
            {
                if (_ops[i] is not ShapeDraw s || s.Softness > 4f || s.Color.A <= 0.02f || s.RadialClip) continue;
                // A transform without an inverse, such as a zero scale, covers no area.
                if (!Matrix3x2.Invert(s.Transform, out var inv)) continue;
                var l = Vector2.Transform(p, inv);
                var r = s.Rect;
                if (!r.Contains(l)) continue;
                if (s.Kind == ShapeKind.Ellipse)
                {
                    // Scales the ellipse to a unit circle: in one 100 by 50, the offset (40, 20)
                    // becomes (0.8, 0.8), whose squared length 1.28 lies outside.
                    var d = (l - r.Center) / new Vector2(r.Width / 2, r.Height / 2);
                    if (d.LengthSquared() > 1) continue;
                }
                var fill = s.Color;
                if (s.Gradient)
                {
                    // Runs to 1 at the bottom; the floor of 1 avoids dividing by a zero height.
                    float v = (r.YMax - l.Y) / Math.Max(1f, r.Height); // 0 at the top
                    fill = Color.Lerp(s.Color, s.Color2, v);
                }
                c = Blend(fill, c);
            }
            return c;
        }

        private static Color Blend(Color top, Color under) =>
            new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

        /// <summary>
        /// Rectangles that do not meet give a size of zero, never a negative one.
        /// </summary>
        private static RectF Intersect(RectF a, RectF b)
        {
            float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
            float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
            return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        private static string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";
    }

    /// <summary>The contrast ratio of two colours (1 to 21).</summary>
    public static double Contrast(Color a, Color b)
    {
        // Taking the larger luminance on top makes the order of arguments irrelevant; white on
        // black gives 1.05 / 0.05 = 21.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve before weighting: a channel of 0.5 becomes about 0.214, so mid
        // grey on black reaches about 5.3:1.
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }
}
