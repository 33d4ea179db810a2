using System.Numerics;

namespace Quillet.Games.ColourLink;

/// <summary>
/// Where the cells of a board stand inside the board area (origin at its centre, y up): square cells as large as
/// both sides allow, on a grid centred in the area. The model reads the pointer and the view places the cells by it.
/// </summary>
public readonly struct LinkGeometry
{
    public LinkGeometry(float width, float height, int rows, int cols)
    {
        Width = width;
        Height = height;
        Rows = Math.Max(1, rows);
        Cols = Math.Max(1, cols);
        Cell = MathF.Min(width / Cols, height / Rows);
    }

    public float Width { get; }
    public float Height { get; }
    public int Rows { get; }
    public int Cols { get; }
    /// <summary>The side of one cell.</summary>
    public float Cell { get; }
    public float GridWidth => Cell * Cols;
    public float GridHeight => Cell * Rows;
    /// <summary>The grid's top-left corner.</summary>
    public Vector2 TopLeft => new(-GridWidth / 2, GridHeight / 2);

    public bool Inside(Vector2 pos) => MathF.Abs(pos.X) < Width / 2 && MathF.Abs(pos.Y) < Height / 2;

    /// <summary>The cell under a position of the board area, the nearest edge cell in the margin; -1 outside the area.</summary>
    public int CellAt(Vector2 pos)
    {
        if (!Inside(pos) || Cell <= 0) return -1;
        var d = pos - TopLeft;
        int col = Math.Clamp((int)MathF.Floor(d.X / Cell), 0, Cols - 1);
        int row = Math.Clamp((int)MathF.Floor(-d.Y / Cell), 0, Rows - 1);
        return row * Cols + col;
    }

    public Vector2 Centre(int index) =>
        TopLeft + new Vector2((index % Cols + 0.5f) * Cell, -(index / Cols + 0.5f) * Cell);
}
