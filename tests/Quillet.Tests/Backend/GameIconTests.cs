/*
 * Draws each of the game's icons into a recording renderer and compares the counts of shapes,
 * lines and polygons with those of a value no icon uses.
 */
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Backend;

/// <summary>The game's own icons reach the engine's painter: none falls back to the plain disc of an unknown icon.</summary>
public class GameIconTests
{
    private static NullRenderer Drawn(Icon icon)
    {
        var r = new NullRenderer();
        IconPainter.Draw(r, icon, Matrix3x2.Identity, new RectF(0, 0, 100, 100), Color.White);
        return r;
    }

    [Fact]
    public void Every_game_icon_has_its_own_drawing_and_value()
    {
        // One shape with no lines or polygons is the mark of the fallback disc, pinned here first
        // because the loop recognises a missing drawing by it. A real icon drawn as exactly one
        // shape would therefore fail too.
        var unknown = Drawn((Icon)(IconPainter.FirstGameIcon + 999));
        Assert.Equal((1, 0, 0), (unknown.Shapes, unknown.Lines, unknown.Polygons));
        Assert.Equal(GameIcons.All.Count, GameIcons.All.Distinct().Count());
        foreach (var icon in GameIcons.All)
        {
            Assert.True((int)icon >= IconPainter.FirstGameIcon, icon + " clashes with the engine's own icons");
            Assert.True(IconPainter.Knows(icon), icon + " has no drawing");
            var r = Drawn(icon);
            Assert.NotEqual((1, 0, 0), (r.Shapes, r.Lines, r.Polygons));
        }
        Assert.True(IconPainter.Knows(Icon.Gear));
        Assert.False(IconPainter.Knows((Icon)(IconPainter.FirstGameIcon + 999)));
    }
}
