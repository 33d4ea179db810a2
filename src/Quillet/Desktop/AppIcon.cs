using System.Numerics;
using Quillet.Platform;

namespace Quillet.Desktop;

/// <summary>
/// The application icon, drawn in vectors on a unit square (-0.5..0.5, y up): a purple card holding a board of
/// four number tiles, the red one marked with a plus. The window icon and the packaged PNGs are both rendered
/// from this drawing, so the repository carries no picture files.
/// </summary>
public static class AppIcon
{
    /// <summary>The pixel sizes desktops look for in the hicolor icon theme.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The size handed to the window (window managers scale it for the title bar and the switcher).</summary>
    public const int WindowSize = 64;

    private static readonly Color CardTop = Color.Hex("#7D5CF2");
    private static readonly Color CardBottom = Color.Hex("#4A2FA8");
    private static readonly Color Board = Color.Hex("#2B2060");
    private static readonly Color[] Tiles = [Color.Hex("#EC5A6B"), Color.Hex("#F2B33D"), Color.Hex("#38B6A6"), Color.Hex("#5DADEC")];

    public static void Draw(IRenderer r, in Matrix3x2 m)
    {
        r.Shape(new ShapeDraw
        {
            Transform = m, Rect = Square(0, 0, 0.94f), Kind = ShapeKind.RoundedRect, Radius = 0.2f,
            Color = CardTop, Color2 = CardBottom, Gradient = true,
        });
        r.Shape(new ShapeDraw { Transform = m, Rect = Square(0, -0.01f, 0.74f), Kind = ShapeKind.RoundedRect, Radius = 0.12f, Color = Board });
        const float tile = 0.31f, step = 0.345f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -0.5f : 0.5f) * step, y = (i < 2 ? 0.5f : -0.5f) * step - 0.01f;
            var c = Tiles[i];
            r.Shape(new ShapeDraw
            {
                Transform = m, Rect = Square(x, y, tile), Kind = ShapeKind.RoundedRect, Radius = 0.07f,
                Color = c.Lighter(0.12f), Color2 = c.Darker(0.12f), Gradient = true,
            });
        }
        // the plus on the first tile: what the box's games are about
        var p = new Vector2(-0.5f * step, 0.5f * step - 0.01f);
        r.Line(m, p - new Vector2(0.085f, 0), p + new Vector2(0.085f, 0), 0.065f, Color.White);
        r.Line(m, p - new Vector2(0, 0.085f), p + new Vector2(0, 0.085f), 0.065f, Color.White);
    }

    /// <summary>The icon as straight 8-bit RGBA, <paramref name="size"/> pixels square, top row first.</summary>
    public static byte[] RenderRgba(int size)
    {
        var canvas = new PixelCanvas(size);
        Draw(canvas, Matrix3x2.Identity);
        return canvas.ToRgba();
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] RenderPng(int size) => PngWriter.Encode(size, size, RenderRgba(size));

    private static RectF Square(float cx, float cy, float side) => new(cx - side / 2, cy - side / 2, side, side);
}
