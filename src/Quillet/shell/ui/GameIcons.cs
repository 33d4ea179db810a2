/*
 * Adds sixteen icons to the engine's Icon type and supplies the routine that draws each one. The
 * icon values are numbered upwards from IconPainter.FirstGameIcon, and Register pairs them with
 * the private Draw methods, which are reached only through the painter. A Draw method gets a pen,
 * which carries the tint and shade, and a scratch span whose leading entries it overwrites before
 * passing them on as a polygon. Shapes are painted back to front, so the order of calls within a
 * method decides what stays visible.
 */
using System.Numerics;
using Quillet.Platform;

namespace Quillet;

/// <summary>
/// The game's own icons (its currency, props, pages and rewards), drawn like the engine's generic ones on the unit
/// square with y up, and handed to the engine's painter at start-up. <c>Icon.Diamond</c> reads as any other icon.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// Static extension properties let callers write Icon.Crown wherever this namespace is in
    /// scope. They are properties, not enum constants, so they can't serve as case labels or
    /// default parameter values.
    /// </summary>
    extension(Icon)
    {
        // The offset is the icon's identity, so Crown is FirstGameIcon + 12 and no two may share a
        // number. A new icon takes 16 and must also be added by hand to All and to Register, since
        // nothing ties the three lists together.
        public static Icon Diamond => (Icon)(IconPainter.FirstGameIcon + 0);
        public static Icon Heart => (Icon)(IconPainter.FirstGameIcon + 1);
        public static Icon Hammer => (Icon)(IconPainter.FirstGameIcon + 2);
        public static Icon Bomb => (Icon)(IconPainter.FirstGameIcon + 3);
        public static Icon Trash => (Icon)(IconPainter.FirstGameIcon + 4);
        public static Icon Calendar => (Icon)(IconPainter.FirstGameIcon + 5);
        public static Icon Trophy => (Icon)(IconPainter.FirstGameIcon + 6);
        public static Icon Tasks => (Icon)(IconPainter.FirstGameIcon + 7);
        public static Icon Shop => (Icon)(IconPainter.FirstGameIcon + 8);
        public static Icon Palette => (Icon)(IconPainter.FirstGameIcon + 9);
        public static Icon Finger => (Icon)(IconPainter.FirstGameIcon + 10);
        public static Icon Gift => (Icon)(IconPainter.FirstGameIcon + 11);
        public static Icon Crown => (Icon)(IconPainter.FirstGameIcon + 12);
        public static Icon Coin => (Icon)(IconPainter.FirstGameIcon + 13);
        public static Icon Lightbulb => (Icon)(IconPainter.FirstGameIcon + 14);
        public static Icon Hexagon => (Icon)(IconPainter.FirstGameIcon + 15);
    }

    /// <summary>Every icon of the game's own.</summary>
    public static IReadOnlyList<Icon> All { get; } = new[]
    {
        Icon.Diamond, Icon.Heart, Icon.Hammer, Icon.Bomb, Icon.Trash, Icon.Calendar, Icon.Trophy, Icon.Tasks,
        Icon.Shop, Icon.Palette, Icon.Finger, Icon.Gift, Icon.Crown, Icon.Coin, Icon.Lightbulb, Icon.Hexagon,
    };

    /// <summary>Tells the painter how each of the game's icons is drawn (again is harmless).</summary>
    public static void Register()
    {
        // Each call hands over a method, not a drawing, so nothing is painted here.
        IconPainter.Register(Icon.Diamond, DrawDiamond);
        IconPainter.Register(Icon.Heart, DrawHeart);
        IconPainter.Register(Icon.Hammer, DrawHammer);
        IconPainter.Register(Icon.Bomb, DrawBomb);
        IconPainter.Register(Icon.Trash, DrawTrash);
        IconPainter.Register(Icon.Calendar, DrawCalendar);
        IconPainter.Register(Icon.Trophy, DrawTrophy);
        IconPainter.Register(Icon.Tasks, DrawTasks);
        IconPainter.Register(Icon.Shop, DrawShop);
        IconPainter.Register(Icon.Palette, DrawPalette);
        IconPainter.Register(Icon.Finger, DrawFinger);
        IconPainter.Register(Icon.Gift, DrawGift);
        IconPainter.Register(Icon.Crown, DrawCrown);
        IconPainter.Register(Icon.Coin, DrawCoin);
        IconPainter.Register(Icon.Lightbulb, DrawLightbulb);
        IconPainter.Register(Icon.Hexagon, DrawHexagon);
    }

    /// <summary>
    /// The caller owns pts and must give room for at least five points, the most that a polygon
    /// here uses.
    /// </summary>
    private static void DrawDiamond(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        // The corners run round the outline in order, from the left corner over the top to the
        // bottom tip; swapping two would make the polygon cross itself.
        pts[0] = new(-0.44f, 0.12f); pts[1] = new(-0.24f, 0.36f); pts[2] = new(0.24f, 0.36f); pts[3] = new(0.44f, 0.12f); pts[4] = new(0, -0.42f);
        p.Poly(pts[..5]);
        p.Line(-0.44f, 0.12f, 0.44f, 0.12f, 0.035f, p.Shade);
        p.Line(-0.12f, 0.12f, 0, -0.4f, 0.03f, p.Shade);
        p.Line(0.12f, 0.12f, 0, -0.4f, 0.03f, p.Shade);
        // The shine's alpha is scaled by the pen's so it fades with the icon: at pen alpha 0.5 it
        // is 0.45 × 0.5 = 0.225.
        p.Tri(-0.24f, 0.34f, -0.1f, 0.14f, 0.02f, 0.34f, Color.White.WithAlpha(0.45f * p.C.A));
    }

    private static void DrawHeart(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Circle(-0.2f, 0.12f, 0.23f);
        p.Circle(0.2f, 0.12f, 0.23f);
        // At y 0.04 each lobe reaches out to 0.2 + √(0.23² − 0.08²) ≈ 0.416, so corners at ±0.415
        // meet the lobes without a step.
        pts[0] = new(-0.415f, 0.04f); pts[1] = new(0.415f, 0.04f); pts[2] = new(0, -0.42f);
        p.Poly(pts[..3]);
        p.Box(0, 0.06f, 0.3f, 0.2f);
        p.Circle(-0.22f, 0.2f, 0.07f, Color.White.WithAlpha(0.4f * p.C.A));
    }

    private static void DrawHammer(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        // The handle ends where x + y = 0.18, just past the head's near edge at x + y = 0.17, so
        // the two join without a gap.
        p.Line(-0.3f, -0.38f, 0.12f, 0.06f, 0.11f);
        pts[0] = new(-0.05f, 0.22f); pts[1] = new(0.18f, 0.45f); pts[2] = new(0.45f, 0.18f); pts[3] = new(0.22f, -0.05f);
        p.Poly(pts[..4]);
        p.Line(0.04f, 0.27f, 0.27f, 0.04f, 0.04f, p.Shade);
    }

    private static void DrawBomb(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Circle(-0.05f, -0.08f, 0.34f);
        p.Box(0.2f, 0.22f, 0.16f, 0.14f, 0.03f);
        p.Line(0.24f, 0.28f, 0.36f, 0.4f, 0.05f, p.Shade);
        // The spark keeps its own amber whatever the icon's tint; only its alpha follows the pen.
        p.Circle(0.38f, 0.42f, 0.07f, new Color(1f, 0.75f, 0.2f, p.C.A));
        p.Circle(-0.17f, 0.04f, 0.08f, Color.White.WithAlpha(0.45f * p.C.A));
    }

    private static void DrawTrash(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        pts[0] = new(-0.3f, 0.2f); pts[1] = new(0.3f, 0.2f); pts[2] = new(0.24f, -0.42f); pts[3] = new(-0.24f, -0.42f);
        p.Poly(pts[..4]);
        // The lid's underside is at 0.28 − 0.04 = 0.24 and the bin's top at 0.2; that gap makes
        // the lid read as a separate piece.
        p.Box(0, 0.28f, 0.72f, 0.08f, 0.03f);
        p.Box(0, 0.36f, 0.22f, 0.1f, 0.03f);
        // The grooves lean inwards towards the bottom, following the tapered sides.
        p.Line(-0.1f, 0.08f, -0.08f, -0.32f, 0.05f, p.Shade);
        p.Line(0.1f, 0.08f, 0.08f, -0.32f, 0.05f, p.Shade);
    }

    private static void DrawCalendar(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Box(0, -0.05f, 0.78f, 0.7f, 0.1f);
        p.Box(0, 0.2f, 0.78f, 0.2f, 0.08f, p.Shade);
        p.Line(-0.2f, 0.42f, -0.2f, 0.24f, 0.08f);
        p.Line(0.2f, 0.42f, 0.2f, 0.24f, 0.08f);
        // Three columns at x −0.22, 0 and 0.22, and two rows at y −0.06 and −0.24, which keeps the
        // day marks below the shaded header and inside the page.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                p.Box(-0.22f + i * 0.22f, -0.06f - j * 0.18f, 0.12f, 0.1f, 0.02f, p.Shade);
    }

    private static void DrawTrophy(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        pts[0] = new(-0.3f, 0.4f); pts[1] = new(0.3f, 0.4f); pts[2] = new(0.22f, 0.02f); pts[3] = new(0, -0.1f); pts[4] = new(-0.22f, 0.02f);
        p.Poly(pts[..5]);
        // The inner part of each ring merges with the cup, so only the outer part shows as a
        // handle.
        p.Ring(-0.3f, 0.22f, 0.13f, 0.06f);
        p.Ring(0.3f, 0.22f, 0.13f, 0.06f);
        p.Box(0, -0.2f, 0.1f, 0.2f);
        p.Box(0, -0.36f, 0.44f, 0.12f, 0.04f);
    }

    private static void DrawTasks(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Box(0, 0, 0.7f, 0.86f, 0.1f);
        for (int i = 0; i < 3; i++)
        {
            // The rows fall at y 0.22, −0.02 and −0.26.
            float y = 0.22f - i * 0.24f;
            p.Circle(-0.18f, y, 0.05f, p.Shade);
            p.Line(-0.06f, y, 0.22f, y, 0.06f, p.Shade);
        }
    }

    private static void DrawShop(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Box(0, -0.1f, 0.74f, 0.6f, 0.08f);
        // The arc is centred on the bag's top edge, −0.1 + 0.6 / 2 = 0.2, so the half ring stands
        // on it. The eyelets below sit at ±0.17 to match its radius.
        p.Arc(0, 0.2f, 0.17f, 0.07f, 0, 180);
        p.Circle(-0.17f, 0.06f, 0.045f, p.Shade);
        p.Circle(0.17f, 0.06f, 0.045f, p.Shade);
    }

    private static void DrawPalette(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Circle(0, 0, 0.42f);
        // The thumb hole is not cut out but painted over the disc in the backdrop colour, so it
        // must come after the disc and looks like a hole only where that colour matches what lies
        // behind.
        p.Circle(0.16f, -0.18f, 0.1f, p.Backdrop);
        p.Circle(-0.18f, 0.16f, 0.07f, new Color(0.95f, 0.35f, 0.35f, p.C.A));
        p.Circle(0.02f, 0.24f, 0.07f, new Color(0.3f, 0.7f, 0.95f, p.C.A));
        p.Circle(0.22f, 0.12f, 0.07f, new Color(0.98f, 0.8f, 0.25f, p.C.A));
        p.Circle(-0.22f, -0.06f, 0.07f, new Color(0.4f, 0.8f, 0.45f, p.C.A));
    }

    private static void DrawFinger(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        // a pointing hand: the raised finger (its tip stays at -0.02, 0.39), palm, two curled fingers, thumb
        p.Line(-0.02f, -0.06f, -0.02f, 0.31f, 0.16f);
        // The palm's top edge is at −0.19 + 0.21 = 0.02. The fingers and thumb start inside it, so
        // their lower ends are hidden.
        p.Box(0.07f, -0.19f, 0.48f, 0.42f, 0.15f);
        p.Line(0.12f, -0.05f, 0.12f, 0.07f, 0.14f);
        p.Line(0.245f, -0.07f, 0.245f, 0.03f, 0.13f);
        p.Line(-0.16f, -0.17f, -0.3f, -0.02f, 0.14f);
        // the creases between the curled fingers and under the raised one
        p.Line(0.185f, -0.02f, 0.185f, 0.07f, 0.022f, p.Shade);
        // x 0.06 is the raised finger's right edge, −0.02 + 0.16 / 2.
        p.Line(0.06f, -0.02f, 0.06f, 0.1f, 0.022f, p.Shade);
    }

    private static void DrawGift(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Box(0, -0.14f, 0.66f, 0.5f, 0.05f);
        p.Box(0, 0.16f, 0.76f, 0.16f, 0.04f);
        // The ribbon starts at the box's bottom, −0.39, and runs past the lid to 0.31, where the
        // two bow loops meet.
        p.Box(0, -0.04f, 0.12f, 0.7f, 0, p.Shade);
        p.Ring(-0.1f, 0.32f, 0.1f, 0.06f);
        p.Ring(0.1f, 0.32f, 0.1f, 0.06f);
    }

    private static void DrawCrown(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        pts[0] = new(-0.4f, -0.26f); pts[1] = new(-0.44f, 0.26f); pts[2] = new(0.44f, 0.26f); pts[3] = new(0.4f, -0.26f);
        p.Poly(pts[..4]);
        // The spikes start at 0.2, below the band's top at 0.26, so the overlap leaves no seam.
        p.Tri(-0.44f, 0.2f, -0.18f, 0.2f, -0.34f, 0.44f);
        p.Tri(-0.14f, 0.2f, 0.14f, 0.2f, 0, 0.46f);
        p.Tri(0.18f, 0.2f, 0.44f, 0.2f, 0.34f, 0.44f);
        p.Box(0, -0.14f, 0.8f, 0.06f, 0, p.Shade);
    }

    private static void DrawCoin(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        // the disc, its raised rim and a star struck in the middle
        p.Circle(0, 0, 0.44f);
        p.Ring(0, 0, 0.34f, 0.05f, p.Shade);
        // The star helper gets the whole span, not a slice, and may overwrite it, so no points are
        // kept there across this call.
        IconPainter.Star(p, 0, -0.015f, 0.21f, 0.105f, 0.025f, pts, p.Shade);
    }

    private static void DrawLightbulb(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Circle(0, 0.1f, 0.3f);
        // The socket's top, −0.14, reaches into the glass, which ends at 0.1 − 0.3 = −0.2, so they
        // stay joined.
        p.Box(0, -0.22f, 0.26f, 0.16f, 0.03f);
        p.Box(0, -0.36f, 0.2f, 0.1f, 0.04f, p.Shade);
    }

    private static void DrawHexagon(in IconPainter.IconPen p, Span<Vector2> pts)
    {
        p.Hex(0, 0, 0.46f);
        // Painted second, because the larger hexagon would cover it.
        p.Hex(0, 0, 0.3f, p.Shade);
    }
}
