using System.Numerics;
using Quillet.Platform;
using Quillet.Shell.UI;

namespace Quillet.Games.ColourLink;

/// <summary>One board cell's background: a rounded square of the cell's size.</summary>
public sealed class G00304 : Behaviour
{
    public Image image = null!;
    public float Width;
    public float Height;

    public void Init(float width, float height, Platform.Color color)
    {
        Width = width;
        Height = height;
        Owner.Size = new Vector2(width, height);
        image.Owner.Size = new Vector2(width - 4, height - 4);
        image.CornerRadius = MathF.Round(width * 0.14f);
        image.Color = color;
    }
}

/// <summary>
/// A block (a target's dot, or nothing on an empty cell) or a path segment: a bar from the cell's middle back into
/// its predecessor's cell, with a round joint so corners read as one line.
/// </summary>
public sealed class G00302 : Behaviour
{
    /// <summary>The segment bar's thickness and the dot's diameter, as parts of the cell.</summary>
    public const float LineWidth = 0.36f;
    public const float DotSize = 0.74f;

    public Image image = null!;
    public Image joint = null!;
    public SceneObject star = null!;
    public Label mark = null!;

    public int Index;
    public int Color;
    public Node_type Type;
    public Direction Direction;
    public float Width;
    public float Height;

    public void Init(int index, int color, Node_type type, float width, float height)
    {
        Index = index;
        Color = color;
        Type = type;
        Width = width;
        Height = height;
        Owner.Size = new Vector2(width, height);
        star.SetActive(false);
        joint.Owner.SetActive(type == Node_type.SEGMENT);
        joint.Owner.Size = new Vector2(width * LineWidth, height * LineWidth);
        mark.Owner.SetActive(false);
        switch (type)
        {
            case Node_type.TARGET:
                image.Owner.SetActive(true);
                image.Shape = ShapeKind.Ellipse;
                image.Owner.Size = new Vector2(width * DotSize, height * DotSize);
                image.Owner.LocalPosition = Vector2.Zero;
                star.Size = new Vector2(width * 0.9f, height * 0.9f);
                mark.Owner.Size = new Vector2(width * DotSize, height * DotSize);
                mark.FontSize = MathF.Round(height * 0.36f);
                break;
            case Node_type.SEGMENT:
                image.Owner.SetActive(true);
                image.Shape = ShapeKind.RoundedRect;
                image.CornerRadius = width * LineWidth / 2;
                image.Owner.Size = new Vector2(width * LineWidth, height * LineWidth);
                image.Owner.LocalPosition = Vector2.Zero;
                break;
            default:
                // an empty cell draws nothing of its own
                image.Owner.SetActive(false);
                break;
        }
    }

    public void SetColor(Platform.Color c)
    {
        image.Color = c;
        joint.Color = c;
    }

    /// <summary>The mark of the target's colour, shown when the player asks for marks.</summary>
    public void ShowMark(bool show)
    {
        if (Type != Node_type.TARGET) return;
        mark.Text = Color >= 0 && Color < LinkPalette.Marks.Length ? LinkPalette.Marks[Color] : "";
        mark.Owner.SetActive(show);
    }

    /// <summary>Points the bar back into the predecessor's cell (only segments change).</summary>
    public void SetDirection(Direction d)
    {
        Direction = d;
        if (Type != Node_type.SEGMENT) return;
        float w = Width, h = Height, t = LineWidth;
        var (size, pos) = d switch
        {
            // from the middle of this cell to the middle of the predecessor, with the bar's rounded ends overlapping
            Direction.UP => (new Vector2(w * t, h + h * t), new Vector2(0, -h / 2)),
            Direction.DOWN => (new Vector2(w * t, h + h * t), new Vector2(0, h / 2)),
            Direction.RIGHT => (new Vector2(w + w * t, h * t), new Vector2(-w / 2, 0)),
            Direction.LEFT => (new Vector2(w + w * t, h * t), new Vector2(w / 2, 0)),
            _ => (new Vector2(w * t, h * t), Vector2.Zero),
        };
        image.Owner.Size = size;
        image.Owner.LocalPosition = pos;
    }

    public static G00302 Build(SceneObject parent)
    {
        var o = SceneObject.Create("block", parent);
        // a connected target's halo sits behind its dot
        var star = Ui.Circle(o, "star", Vector2.Zero, 10, Platform.Color.White.WithAlpha(0.3f));
        star.RaycastTarget = false;
        star.OutlineWidth = 3;
        star.OutlineColor = Platform.Color.White.WithAlpha(0.85f);
        var img = Ui.Panel(o, "image", Vector2.Zero, new Vector2(10, 10), Platform.Color.White, 0);
        img.RaycastTarget = false;
        var joint = Ui.Circle(o, "joint", Vector2.Zero, 10, Platform.Color.White);
        joint.RaycastTarget = false;
        var mark = Ui.Text(o, "mark", "", 24, Theme.TextLight, Vector2.Zero, new Vector2(10, 10));
        mark.OutlineWidth = 3;
        mark.OutlineColor = new Platform.Color(0, 0, 0, 0.7f);
        var b = o.AddComponent<G00302>();
        b.image = img;
        b.joint = joint;
        b.star = star.Owner;
        b.mark = mark;
        return b;
    }
}
