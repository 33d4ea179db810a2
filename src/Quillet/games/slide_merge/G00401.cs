using System.Globalization;
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Games.SlideMerge;

/// <summary>One numbered tile on the slide merge board: its background, its number, its slides and pops.</summary>
public sealed class G00401 : Behaviour
{
    public const float MoveSeconds = 0.2f;
    /// <summary>The board area is 600 units wide; tiles and their 10-unit gaps fill it exactly.</summary>
    public const float HalfBoard = 300f;
    public const float Gap = 10f;

    public int Number;
    public int Row;
    public int Col;
    public float Width;
    public float Height;
    /// <summary>Destroy the visual when its current move ends (it merged into another tile).</summary>
    public bool isDisappear;

    public Image img_bg = null!;
    public Label txt_number = null!;

    private Tween? _move;
    private Tween? _pop;

    public void Init(int row, int col, int number, float width, float height, Color color)
    {
        Row = row;
        Col = col;
        Number = number;
        Width = width;
        Height = height;
        txt_number.Text = number.ToString(CultureInfo.InvariantCulture);
        txt_number.FontSize = FontSizeFor(number, width);
        img_bg.Color = color;
        img_bg.BottomColor = color.Darker(0.14f);
        Shell.UI.Ui.Legible(txt_number, color);
        img_bg.CornerRadius = MathF.Round(width * 0.14f);
        Owner.Size = new Vector2(width, height);
        txt_number.Owner.Size = new Vector2(width - 12, height - 12);
        Owner.LocalPosition = CellPosition(row, col, width, height);
    }

    /// <summary>Centre of cell (row, col) in the board area (x uses the tile height and y its width, as the board is square).</summary>
    public static Vector2 CellPosition(int row, int col, float w, float h) =>
        new(-HalfBoard + Gap + col * (Gap + h) + h / 2, -HalfBoard + Gap + row * (Gap + w) + w / 2);

    /// <summary>Slides to a cell in 0.2 s; a tile marked to disappear is removed when the slide ends.</summary>
    public void MoveToPosition(int row, int col)
    {
        Row = row;
        Col = col;
        _move?.Kill();
        _move = Owner.DoLocalMove(CellPosition(row, col, Width, Height), MoveSeconds).OnComplete(OnMoveEnded);
    }

    private void OnMoveEnded()
    {
        _move = null;
        if (isDisappear) SceneObject.Destroy(Owner);
    }

    /// <summary>A new random tile: from nothing after 0.2 s, full size in 0.3 s.</summary>
    public void PlayAppear()
    {
        _pop?.Kill();
        Owner.LocalScale = Vector2.Zero;
        _pop = Owner.DoScale(1f, 0.3f).SetDelay(0.2f);
    }

    /// <summary>A merge result: hidden for 0.15 s, then full size with a short swell to 1.2 and back.</summary>
    public void PlayMerge()
    {
        _pop?.Kill();
        Owner.LocalScale = Vector2.Zero;
        var o = Owner;
        _pop = Tween.Sequence()
            .AppendInterval(0.15f)
            .AppendCallback(() => o.LocalScale = Vector2.One)
            .Append(o.DoScale(1.2f, 0.1f))
            .Append(o.DoScale(1f, 0.1f))
            .SetTarget(o);
    }

    /// <summary>Shows the tile at once, without animation (undo redraws the board this way).</summary>
    public void ShowNow()
    {
        _pop?.Kill();
        Owner.LocalScale = Vector2.One;
    }

    /// <summary>Large numbers get a smaller face so four or five digits stay inside the tile.</summary>
    public static float FontSizeFor(int number, float width)
    {
        float k = width / 137.5f;
        float size = number switch
        {
            < 100 => 64,
            < 1000 => 54,
            < 10000 => 44,
            < 100000 => 36,
            _ => 30,
        };
        return MathF.Round(size * k);
    }
}
