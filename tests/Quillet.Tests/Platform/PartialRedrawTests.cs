using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

/// <summary>
/// The partial redraw against a whole one, pixel for pixel, on the processor's canvas: a kept picture is redrawn
/// only inside the recorder's changed areas (grown to whole pixels, as the window does), each from the top-most call
/// the recorder says covers it, and must then equal the frame drawn whole.
/// </summary>
public class PartialRedrawTests
{
    private const int Size = 160;                  // canvas pixels, one per design unit
    private const int MarginPixels = 2;            // as the window grows each changed area
    private static readonly Color Backdrop = new(0.12f, 0.1f, 0.16f, 1f);

    private static Matrix3x2 At(float x, float y, float scale = 1f, float turn = 0f) =>
        Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(x, y);

    private static void Background(IRenderer r) =>
        r.Shape(new ShapeDraw { Transform = Matrix3x2.Identity, Rect = new RectF(-80, -80, 160, 160), Kind = ShapeKind.Rect, Color = Backdrop });

    private static ShapeDraw Box(Matrix3x2 m, float w, float h, float radius, Color c, float soft = 0, float outline = 0) => new()
    {
        Transform = m, Rect = new RectF(-w / 2, -h / 2, w, h), Kind = ShapeKind.RoundedRect, Radius = radius, Color = c,
        Softness = soft, OutlineWidth = outline, OutlineColor = new Color(1, 1, 1, 0.8f),
    };

    /// <summary>Two frames of a scene (0 and 1) drawn as raw calls.</summary>
    public static TheoryData<string> Scenes => new()
    {
        "pulsing button with shadow and glow", "turning card", "moving line", "turning diamond", "round badge over a changing corner",
        "dim overlay fading in over a panel",
    };

    private static void Draw(string scene, IRenderer r, int frame)
    {
        Background(r);
        float t = frame;
        switch (scene)
        {
            case "pulsing button with shadow and glow":
            {
                float s = 1f + 0.07f * t;
                var m = At(3.3f, -7.6f, s);
                r.Shape(Box(m * Matrix3x2.CreateTranslation(0, -3), 70, 24, 10, new Color(0, 0, 0, 0.3f), soft: 9));
                r.Shape(Box(m, 70, 24, 10, new Color(0.95f, 0.6f, 0.2f, 1f), outline: 2));
                r.Shape(Box(m, 60, 8, 4, new Color(1, 1, 1, 0.35f)) with { Transform = Matrix3x2.CreateTranslation(0, 6) * m });
                break;
            }
            case "turning card":
                r.Shape(Box(At(-10.5f, 12.25f, 1f + 0.2f * t, 0.3f + 0.45f * t), 50, 30, 6, new Color(0.3f, 0.7f, 0.9f, 0.9f), soft: 3));
                break;
            case "moving line":
                r.Line(At(0.4f * t, 0, 1f + t * 0.5f, 0.2f * t), new Vector2(-30, -20), new Vector2(25, 18), 5, new Color(1, 1, 0.5f, 1f));
                break;
            case "turning diamond":
            {
                Span<Vector2> pts = stackalloc Vector2[] { new(0, 14), new(12, 0), new(0, -14), new(-12, 0) };
                r.Polygon(At(20.3f, 30.7f, 1f + 0.15f * t, 0.4f * t), pts, new Color(0.4f, 0.9f, 1f, 1f));
                break;
            }
            case "round badge over a changing corner":
                // a small tint under the corner of a circle drawn as a box with a large radius
                r.Shape(Box(At(-18 + t, 18), 10, 10, 0, new Color(0.9f, 0.3f, 0.3f, 1f)));
                r.Shape(Box(At(0, 0), 60, 60, 500, new Color(0.5f, 0.9f, 0.4f, 1f)));
                r.Shape(Box(At(0.5f * t, 0), 20, 6, 3, new Color(1, 1, 1, 1f)));
                break;
            case "dim overlay fading in over a panel":
                r.Shape(Box(At(0, 40), 90, 40, 12, new Color(0.9f, 0.9f, 0.95f, 1f)));
                r.Shape(Box(At(0, 0), 160, 160, 0, new Color(0, 0, 0, 0.5f * t)));
                r.Shape(Box(At(0, -10, 0.6f + 0.4f * t), 100, 70, 14, new Color(0.98f, 0.97f, 1f, 1f), soft: 0));
                break;
        }
    }

    private static byte[] Whole(string scene, int frame)
    {
        var c = new PixelCanvas(Size, Size);
        Draw(scene, c, frame);
        return c.ToRgba();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_partial_redraw_equals_the_whole_frame(string scene)
    {
        var rec = new FrameRecorder(new EstimatedFontMetrics());
        rec.Begin();
        Draw(scene, rec, 0);
        rec.End();
        var kept = Whole(scene, 0);

        rec.Begin();
        Draw(scene, rec, 1);
        rec.End();
        Assert.True(rec.Changed);
        Assert.False(rec.ChangedAll);
        foreach (var region in rec.ChangedRegions)
        {
            // the changed box in whole canvas pixels (y down), grown as the window grows it
            int x0 = Math.Max(0, (int)MathF.Floor(region.X + Size / 2f) - MarginPixels);
            int x1 = Math.Min(Size, (int)MathF.Ceiling(region.XMax + Size / 2f) + MarginPixels);
            int y0 = Math.Max(0, (int)MathF.Floor(Size / 2f - region.YMax) - MarginPixels);
            int y1 = Math.Min(Size, (int)MathF.Ceiling(Size / 2f - region.Y) + MarginPixels);
            var area = new RectF(x0 - Size / 2f, Size / 2f - y1, x1 - x0, y1 - y0);
            // drawn from the call said to cover the area; nothing below it may show there
            var canvas = new PixelCanvas(Size, Size);
            canvas.PushClip(area);
            rec.Replay(canvas, area, rec.TopCover(area));
            canvas.PopClip();
            var part = canvas.ToRgba();
            for (int y = y0; y < y1; y++)
                Array.Copy(part, (y * Size + x0) * 4, kept, (y * Size + x0) * 4, (x1 - x0) * 4);
        }

        var whole = Whole(scene, 1);
        var wrong = new List<(int X, int Y)>();
        for (int i = 0; i < whole.Length; i += 4)
            if (!whole.AsSpan(i, 4).SequenceEqual(kept.AsSpan(i, 4))) wrong.Add((i / 4 % Size, i / 4 / Size));
        Assert.True(wrong.Count == 0, $"{wrong.Count} pixels differ, first at {string.Join(" ", wrong.Take(5))}");
    }

    [Fact]
    public void A_box_rounded_past_half_its_size_covers_only_its_middle()
    {
        var rec = new FrameRecorder(new EstimatedFontMetrics());
        rec.Begin();
        Background(rec);
        rec.Shape(Box(At(-40, 0), 60, 60, 500, new Color(0.5f, 0.9f, 0.4f, 1f)));
        rec.Shape(Box(At(40, 0), 60, 60, 10, new Color(0.5f, 0.9f, 0.4f, 1f)));
        rec.End();
        // the first is a circle of radius 30, whose corner is not painted; the second's middle is
        Assert.Equal(0, rec.TopCover(new RectF(-69, 22, 6, 6)));
        Assert.Equal(2, rec.TopCover(new RectF(30, -10, 20, 20)));
    }
}
