/*
 * Paints a block's decoration as a few layered shapes and icons, redone from the owner's current
 * rectangle on each Draw. Draw works out one combined alpha and the colour shades, then picks a
 * layout by Picture. Most distances are fractions of the rectangle's shorter side, so the layouts
 * scale with the block, and later calls paint over earlier ones. Disc, Ring and Frame only turn a
 * centre or rectangle into a ShapeDraw for the renderer.
 */
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Games.MergeGrid;

/// <summary>The decoration pictures a block can wear once its number is a multiple of five.</summary>
public enum BlockPicture { CornerStuds = 0, Ring = 1, Star = 2, Crown = 3 }

/// <summary>
/// Draws one of the block decorations over its owner's rectangle in shades of <see cref="Color"/>,
/// following the alpha of the block image so a fading block takes its decoration with it.
/// </summary>
public sealed class BlockOverlay : Behaviour, IDrawable
{
    /// <summary>
    /// Tints the light, glow and dark shades; the gold parts take only its alpha.
    /// </summary>
    public Color Color = Color.White;
    public BlockPicture Picture;
    /// <summary>The image whose alpha this decoration follows (the block body).</summary>
    public Image? Source;

    public void Draw(IRenderer r, in Matrix3x2 world, float alpha)
    {
        // The three alphas multiply, so 0.5 from the caller, 1 here and 0.5 on the source give
        // 0.25. Without a Source the last factor is 1.
        float a = alpha * Color.A * (Source?.Color.A ?? 1f);
        if (a <= 0.001f) return;
        var rect = Owner.LocalRect;
        float s = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        var light = Color.Lighter(0.55f).WithAlpha(a);
        var glow = Color.Lighter(0.8f).WithAlpha(a * 0.35f);
        var dark = Color.Darker(0.35f).WithAlpha(a);
        var gold = Theme.Gold.WithAlpha(a);
        switch (Picture)
        {
            case BlockPicture.CornerStuds:
            {
                Frame(r, world, rect, s * 0.1f, s * 0.16f, 3f, light.WithAlpha(a * 0.7f));
                float inset = s * 0.17f, rad = s * 0.065f;
                // Bit 0 of i picks the X side and bit 1 the Y side, so 0 to 3 visit all four
                // corners; i = 2 gives X + inset, YMax - inset.
                for (int i = 0; i < 4; i++)
                {
                    float x = (i & 1) == 0 ? rect.X + inset : rect.XMax - inset;
                    float y = (i & 2) == 0 ? rect.Y + inset : rect.YMax - inset;
                    // The larger dark disc goes first, leaving a 2.5 unit rim around the light
                    // one.
                    Disc(r, world, new Vector2(x, y), rad + 2.5f, dark);
                    Disc(r, world, new Vector2(x, y), rad, light);
                }
                break;
            }
            case BlockPicture.Ring:
            {
                Disc(r, world, c, s * 0.36f, glow);
                Ring(r, world, c, s * 0.36f, s * 0.06f, light);
                Ring(r, world, c, s * 0.445f, 2.5f, light.WithAlpha(a * 0.6f));
                break;
            }
            case BlockPicture.Star:
            {
                // Centred in X, but spans c.Y - 0.5s to c.Y + 0.44s, so the star's middle sits
                // 0.03s off centre.
                var starRect = new RectF(c.X - s * 0.47f, c.Y - s * 0.5f, s * 0.94f, s * 0.94f);
                IconPainter.Draw(r, Icon.Star, world, starRect, light.WithAlpha(a * 0.55f));
                Frame(r, world, rect, s * 0.06f, s * 0.18f, 4f, gold);
                break;
            }
            // Takes Crown and any value outside the enum.
            default:
            {
                Frame(r, world, rect, s * 0.05f, s * 0.2f, 5f, gold);
                // Reaches past the rectangle by 0.1s: with s = 100 it runs from YMax - 20 to YMax
                // + 10.
                var crownRect = new RectF(c.X - s * 0.2f, rect.YMax - s * 0.2f, s * 0.4f, s * 0.3f);
                IconPainter.Draw(r, Icon.Crown, world, crownRect, gold);
                break;
            }
        }
    }

    private static void Disc(IRenderer r, in Matrix3x2 m, Vector2 c, float rad, Color col) =>
        r.Shape(new ShapeDraw { Transform = m, Rect = new RectF(c.X - rad, c.Y - rad, rad * 2, rad * 2), Kind = ShapeKind.Ellipse, Color = col });

    private static void Ring(IRenderer r, in Matrix3x2 m, Vector2 c, float rad, float width, Color col) =>
        r.Shape(new ShapeDraw
        {
            Transform = m, Rect = new RectF(c.X - rad, c.Y - rad, rad * 2, rad * 2), Kind = ShapeKind.Ellipse,
            Color = Color.Clear, OutlineWidth = width, OutlineColor = col,
        });

    /// <summary>
    /// Takes the inset off both sides, so 100 wide with inset 10 becomes 80; the clear fill keeps
    /// the block visible inside.
    /// </summary>
    private static void Frame(IRenderer r, in Matrix3x2 m, RectF rect, float inset, float radius, float width, Color col) =>
        r.Shape(new ShapeDraw
        {
            Transform = m, Rect = new RectF(rect.X + inset, rect.Y + inset, rect.Width - inset * 2, rect.Height - inset * 2),
            Kind = ShapeKind.RoundedRect, Radius = radius, Color = Color.Clear, OutlineWidth = width, OutlineColor = col,
        });
}
