using System.Numerics;

namespace Quillet.Platform;

/// <summary>Draws the vector icons inside a rectangle.</summary>
public static partial class IconPainter
{
    public static void Draw(IRenderer r, Icon icon, in Matrix3x2 world, RectF rect, Color color)
    {
        r.Shape(new ShapeDraw { Transform = world, Rect = rect, Kind = ShapeKind.Ellipse, Color = color });
    }
}
