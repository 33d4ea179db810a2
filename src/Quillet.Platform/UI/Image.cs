using System.Numerics;

namespace Quillet.Platform;

/// <summary>A look applied at draw time (the grey look of unavailable video buttons).</summary>
public sealed class Material
{
    public static readonly Material Grey = new("Grey", true);
    public Material(string name, bool grey) { Name = name; IsGrey = grey; }
    public string Name { get; }
    public bool IsGrey { get; }

    /// <summary>
    /// True when the object or one above it wears the grey look: a greyed button's label, icon and lip grey with
    /// it, so the whole control reads as switched off.
    /// </summary>
    public static bool IsGreyed(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Image { Enabled: true, Material.IsGrey: true }) return true;
        }
        return false;
    }
}

/// <summary>A filled shape or vector icon over the owner's rectangle.</summary>
public class Image : Behaviour, IDrawable, IRaycastTarget
{
    public Color Color = Color.White;
    public ShapeKind Shape = ShapeKind.Rect;
    public float CornerRadius;
    /// <summary>Vertical gradient: <see cref="Color"/> at the top, this at the bottom.</summary>
    public Color? BottomColor;
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;
    /// <summary>Soft drop shadow under the shape (offset in local units, y up).</summary>
    public Color ShadowColor = new(0, 0, 0, 0.25f);
    public Vector2 ShadowOffset = new(0, -6);
    public float ShadowSoftness;
    /// <summary>Soft edge of the shape itself (glows).</summary>
    public float Softness;
    /// <summary>Vector icon drawn instead of the shape when set.</summary>
    public Icon Icon = Icon.None;
    public Material? Material;
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>For horizontal / vertical fills: fill from the right / top instead.</summary>
    public bool FillFromEnd;
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public void Draw(IRenderer r, in Matrix3x2 world, float alpha)
    {
        var col = Color;
        bool grey = Material?.IsGrey == true || Material.IsGreyed(Owner.Parent);
        if (grey) col = col.Grey();
        float a = col.A * alpha;
        if (a <= 0.001f || FillAmount <= 0f) return;
        var rect = Owner.LocalRect;
        if (Icon != Icon.None)
        {
            IconPainter.Draw(r, Icon, world, rect, col.WithAlpha(a));
            return;
        }
        if (ShadowSoftness > 0 && ShadowColor.A > 0)
        {
            var sr = new RectF(rect.X + ShadowOffset.X - ShadowSoftness * 0.5f, rect.Y + ShadowOffset.Y - ShadowSoftness * 0.5f,
                rect.Width + ShadowSoftness, rect.Height + ShadowSoftness);
            var sd = new ShapeDraw
            {
                Transform = world, Rect = sr, Kind = Shape, Radius = CornerRadius + ShadowSoftness * 0.5f,
                Color = ShadowColor.WithAlpha(ShadowColor.A * a), Softness = ShadowSoftness,
            };
            r.Shape(sd);
        }
        var d = new ShapeDraw
        {
            Transform = world, Rect = rect, Kind = Shape, Radius = CornerRadius, Color = col.WithAlpha(a),
            Softness = Softness, OutlineWidth = OutlineWidth,
            OutlineColor = (grey ? OutlineColor.Grey() : OutlineColor).WithAlpha(OutlineColor.A * alpha),
        };
        if (BottomColor is Color b)
        {
            d.Gradient = true;
            d.Color2 = (grey ? b.Grey() : b).WithAlpha(b.A * alpha);
        }
        if (FillAmount < 1f)
        {
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    float w = rect.Width * FillAmount;
                    d.Rect = FillFromEnd ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
                    // keep the rounded ends from pinching when the bar is short
                    d.Radius = MathF.Min(CornerRadius, w / 2);
                    break;
                case FillMethod.Vertical:
                    float h = rect.Height * FillAmount;
                    d.Rect = FillFromEnd ? rect with { Y = rect.YMax - h, Height = h } : rect with { Height = h };
                    d.Radius = MathF.Min(CornerRadius, h / 2);
                    break;
                case FillMethod.Radial:
                    d.RadialClip = true;
                    d.RadialFill = FillAmount;
                    break;
            }
        }
        r.Shape(d);
    }
}

/// <summary>Alpha and input switch for a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
