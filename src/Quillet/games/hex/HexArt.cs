using System.Globalization;
using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Games.Hex;

/// <summary>
/// The looks of the hex game, drawn from primitives: a numbered hex (plain and highlighted), the bomb, the landing
/// shadow and the empty cell. A visual is built at 100 units per world unit under a node scaled by
/// <see cref="VisualScale"/>, so its sizes read like the overlay's. Every number above 9 is a bomb and has the one
/// bomb look; the tables below are only ever read for 1 to 9.
/// </summary>
public static class HexArt
{
    public const float Units = 100f;
    /// <summary>The scale of a visual at full size (a new one grows from 0 to this).</summary>
    public static readonly Vector2 VisualScale = new(1f / Units, 1f / Units);
    /// <summary>Across the corners and across the flats of a hex, in visual units: a hair smaller than the cell.</summary>
    public static readonly Vector2 HexSize = new(82f, 71f);

    // one colour per number 1..9: cool low numbers warming up towards 9
    private static readonly Color[] Fill =
    {
        Color.Hex("#6EC6FF"), Color.Hex("#4FD1A5"), Color.Hex("#9BD45A"), Color.Hex("#FFD24D"), Color.Hex("#FFA94D"),
        Color.Hex("#FF7A6B"), Color.Hex("#F06CC2"), Color.Hex("#A77BFF"), Color.Hex("#6C7BFF"),
    };

    public static readonly Color BombFill = Color.Hex("#2E2A3D");
    public static readonly Color BombGlow = Color.Hex("#FF5D3A");
    public static readonly Color CellColour = Color.Hex("#3A3452");
    public static readonly Color BoardBack = Color.Hex("#2A2540");

    /// <summary>The colour of a number: its table entry for 1..9, the bomb's for anything else.</summary>
    public static Color ColourOf(int number) => number is >= 1 and <= 9 ? Fill[number - 1] : BombFill;

    public static string Label(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The look of a hex: number visual, highlighted visual or, above 9, the bomb.</summary>
    public static SceneObject Visual(SceneObject parent, int number, bool highlighted)
    {
        var node = SceneObject.Create(HexBoard.IsBomb(number) ? "bomb" : (highlighted ? "lit" : "num") + number, parent);
        node.LocalScale = VisualScale;
        node.Size = HexSize;
        if (HexBoard.IsBomb(number))
        {
            var glow = Hexagon(node, "glow", HexSize * 1.08f, BombGlow.WithAlpha(highlighted ? 0.9f : 0.55f));
            glow.Softness = 6;
            Hexagon(node, "body", HexSize, BombFill, BombFill.Lighter(0.15f), Color.Hex("#151220"));
            var icon = Ui.IconImage(node, "icon", Icon.Bomb, new Vector2(0, -2), 50, BombGlow.Lighter(0.2f));
            icon.Owner.Size = new Vector2(50, 50);
            return node;
        }
        var c = ColourOf(number);
        if (highlighted)
        {
            var halo = Hexagon(node, "halo", HexSize * 1.12f, Color.White.WithAlpha(0.85f));
            halo.Softness = 5;
            Hexagon(node, "body", HexSize, c.Lighter(0.45f), c.Lighter(0.2f), Color.White);
        }
        else
        {
            Hexagon(node, "body", HexSize, c.Lighter(0.12f), c.Darker(0.12f), c.Darker(0.35f));
        }
        var lip = Hexagon(node, "lip", new Vector2(HexSize.X * 0.7f, HexSize.Y * 0.34f), Color.White.WithAlpha(0.16f));
        lip.Owner.LocalPosition = new Vector2(0, HexSize.Y * 0.22f);
        var text = Ui.Text(node, "txt", Label(number), 40, Color.White, new Vector2(0, 1), new Vector2(60, 56));
        text.OutlineWidth = 2f;
        text.OutlineColor = c.Darker(0.5f).WithAlpha(0.75f);
        return node;
    }

    /// <summary>The landing preview of a number: a faint hex with its number.</summary>
    public static SceneObject Shadow(SceneObject parent, int number)
    {
        var node = SceneObject.Create("shadow" + number, parent);
        node.LocalScale = VisualScale;
        var c = ColourOf(number);
        var body = Hexagon(node, "body", HexSize, c.WithAlpha(0.28f));
        body.OutlineWidth = 3;
        body.OutlineColor = c.Lighter(0.3f).WithAlpha(0.8f);
        Ui.Text(node, "txt", HexBoard.IsBomb(number) ? "" : Label(number), 34, Color.White.WithAlpha(0.55f), Vector2.Zero,
            new Vector2(60, 50));
        return node;
    }

    /// <summary>An empty cell of the board.</summary>
    public static SceneObject Cell(SceneObject parent, int x, int y)
    {
        var node = SceneObject.Create($"cell{x}_{y}", parent);
        node.LocalScale = VisualScale;
        node.LocalPosition = HexGeometry.GetPosition(x, y);
        var img = Hexagon(node, "slot", HexSize, CellColour, CellColour.Darker(0.1f));
        img.OutlineWidth = 2;
        img.OutlineColor = CellColour.Lighter(0.12f);
        return node;
    }

    public static Image Hexagon(SceneObject parent, string name, Vector2 size, Color top, Color? bottom = null, Color? outline = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Size = size;
        var img = o.AddComponent<Image>();
        img.Shape = ShapeKind.HexFlat;
        img.Color = top;
        img.BottomColor = bottom;
        img.RaycastTarget = false;
        if (outline is { } oc)
        {
            img.OutlineWidth = 3;
            img.OutlineColor = oc;
        }
        return img;
    }
}
