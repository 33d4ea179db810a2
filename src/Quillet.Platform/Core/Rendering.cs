using System.Numerics;

namespace Quillet.Platform;

public enum ShapeKind
{
    Rect,
    /// <summary>Rectangle with rounded corners (<see cref="ShapeDraw.Radius"/>).</summary>
    RoundedRect,
    /// <summary>Ellipse inscribed in the rectangle.</summary>
    Ellipse,
    /// <summary>Regular hexagon with a vertex at the top, inscribed in the rectangle.</summary>
    HexPointy,
    /// <summary>Regular hexagon with a flat top, inscribed in the rectangle.</summary>
    HexFlat,
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>One filled shape, described in its own local space.</summary>
public struct ShapeDraw
{
    /// <summary>Local → design space (origin at the screen centre, y up).</summary>
    public Matrix3x2 Transform;
    public RectF Rect;
    public ShapeKind Kind;
    public float Radius;
    public Color Color;
    /// <summary>Colour at the bottom edge when <see cref="Gradient"/> is set (top uses <see cref="Color"/>).</summary>
    public Color Color2;
    public bool Gradient;
    /// <summary>Width of a soft edge in local units (0: crisp anti-aliased edge). Used for shadows and glows.</summary>
    public float Softness;
    public float OutlineWidth;
    public Color OutlineColor;
    /// <summary>Only for <see cref="FillMethod.Radial"/>: fraction 0..1 of the full turn, clockwise from the top.</summary>
    public float RadialFill;
    public bool RadialClip;
}

/// <summary>One line of text; its top-left corner sits at the local origin of <see cref="Transform"/>.</summary>
public struct TextDraw
{
    public Matrix3x2 Transform;
    public string Text;
    public int Start;
    public int Length;
    public float Size;
    public Color Color;
    public float OutlineWidth;
    public Color OutlineColor;
}

/// <summary>What the backend draws with. All coordinates are design units.</summary>
public interface IRenderer
{
    void Shape(in ShapeDraw s);
    void Text(in TextDraw t);
    /// <summary>A thick line segment with round caps.</summary>
    void Line(in Matrix3x2 transform, Vector2 a, Vector2 b, float width, Color color);
    /// <summary>A filled convex polygon (triangle fan from point 0).</summary>
    void Polygon(in Matrix3x2 transform, ReadOnlySpan<Vector2> points, Color color);
    /// <summary>Limits drawing to an axis-aligned design-space rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(RectF designRect);
    void PopClip();
}

/// <summary>Text measurement; the backend supplies the real font, tests an estimate.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float size);
    /// <summary>Distance between baselines at line spacing 1.</summary>
    float LineHeight(float size);
}

/// <summary>Width estimate for headless runs: CJK glyphs are square, Latin about half as wide.</summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x2E80 ? size : size * 0.55f;
        return w;
    }
    public float LineHeight(float size) => size * 1.25f;
}

/// <summary>Draws nothing; counts calls so tests can see something was drawn.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Shapes, Texts, Lines, Polygons;
    public void Shape(in ShapeDraw s) => Shapes++;
    public void Text(in TextDraw t) => Texts++;
    public void Line(in Matrix3x2 transform, Vector2 a, Vector2 b, float width, Color color) => Lines++;
    public void Polygon(in Matrix3x2 transform, ReadOnlySpan<Vector2> points, Color color) => Polygons++;
    public void PushClip(RectF designRect) { }
    public void PopClip() { }
}

/// <summary>Something a component draws. <paramref name="alpha"/> is the inherited group alpha.</summary>
public interface IDrawable
{
    void Draw(IRenderer r, in Matrix3x2 world, float alpha);
}

/// <summary>A component that takes pointer hits within its owner's rectangle.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
    bool HitTest(Vector2 local) => true;
}
