using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quillet.Games.Hex;

/// <summary>How a use of a power-up is paid.</summary>
public enum PowerUpPay { None, Diamonds, Video }

/// <summary>
/// A power-up's price: it starts at a fixed value every scene load and doubles with use. A use is paid in diamonds
/// while the balance covers the price, else by a rewarded video when one is ready, else not at all.
/// </summary>
public sealed class PowerUpPrice
{
    /// <summary>No price grows past this: doubling stops here instead of overflowing.</summary>
    public const int Cap = 1 << 30;

    public PowerUpPrice(int start) { price = start; }

    public int price { get; private set; }

    public PowerUpPay HowToPay(int balance, bool videoReady) =>
        balance >= price ? PowerUpPay.Diamonds : videoReady ? PowerUpPay.Video : PowerUpPay.None;

    public void DoublePrice() => price = price >= Cap / 2 ? Cap : price * 2;
}

/// <summary>When the power-up buttons act at all.</summary>
public static class PowerUpGate
{
    /// <summary>Trash, hammer and undo open once the tutorial's second step is done.</summary>
    public static bool Unlocked(int tipStatus) => tipStatus > 1;

    /// <summary>
    /// A power-up (and the box and pause buttons) acts only in play, with the board at rest, no other power-up at
    /// work and the waiting group not in the player's hand.
    /// </summary>
    public static bool CanAct(bool playing, bool boardBusy, bool powerUpAble, bool groupHeld) =>
        playing && !boardBusy && powerUpAble && !groupHeld;
}

/// <summary>The trash's replacement group: which numbers it gets so that it completes a triple where it first fits.</summary>
public static class TrashRules
{
    /// <summary>Where a hex dropped into column <paramref name="c"/> lands: the lowest occupied row − 2, or 15 for an empty column.</summary>
    public static (int x, int y) GetHexPlacePos(HexBoard board, int c)
    {
        for (int y = 0; y < HexGeometry.Rows; y++)
            if (board.CheckHex(c, y)) return (c, y - 2);
        return (c, HexGeometry.Rows - 1);
    }

    /// <summary>The occupied cells among (c−1, r−1), (c−1, r+1), (c, r+2), (c+1, r+1), (c+1, r−1), in this order.</summary>
    public static List<(int x, int y)> GetNearestHexs(HexBoard board, int row, int column)
    {
        var list = new List<(int, int)>(5);
        foreach (var (dx, dy) in new[] { (-1, -1), (-1, 1), (0, 2), (1, 1), (1, -1) })
        {
            int x = column + dx, y = row + dy;
            if (HexGeometry.InsideHexGrid(x, y) && board.CheckHex(x, y)) list.Add((x, y));
        }
        return list;
    }

    /// <summary>The number of the first pair (in list order) carrying equal numbers, or −1.</summary>
    public static int GetMatchNumber(HexBoard board, List<(int x, int y)> near)
    {
        for (int i = 0; i < near.Count; i++)
            for (int j = i + 1; j < near.Count; j++)
                if (board[near[i].x, near[i].y] == board[near[j].x, near[j].y]) return board[near[i].x, near[i].y];
        return -1;
    }

    /// <summary>
    /// The preset numbers of a replacement group of <paramref name="shape"/> (0: drawn as usual), or null when the
    /// shape fits nowhere. A pair of equal neighbours at the landing place, or a neighbour with an equal neighbour of
    /// its own, gives hex 1 that number; with neither, hexes 0 and 1 both take the first neighbour's number.
    /// </summary>
    public static int[]? Preset(HexBoard board, HexShape shape)
    {
        var place = board.GetAvialableSpacePosition(shape);
        if (place == null) return null;
        var preset = new int[(int)shape];
        var (c, r) = GetHexPlacePos(board, place.Value.Column);
        var near = GetNearestHexs(board, r, c);
        int m = GetMatchNumber(board, near);
        if (m == -1)
        {
            foreach (var n in near)
            {
                int own = board[n.x, n.y];
                if (GetNearestHexs(board, n.y, n.x).Any(o => board[o.x, o.y] == own)) { m = own; break; }
            }
        }
        // only plain numbers go into a group; a bomb never waits at rest, but a group never carries one either
        if (m is >= 1 and <= 9) preset[1] = m;
        else if (near.Count > 0 && board[near[0].x, near[0].y] is int first and >= 1 and <= 9) preset[0] = preset[1] = first;
        return preset;
    }
}

/// <summary>The hammer's target: the first hex (columns 0 to 6, rows 0 to 15) whose centre is closer than the radius.</summary>
public static class HammerRules
{
    public const float Radius = 0.27f;

    public static (int x, int y)? GetHexByHammer(HexBoard board, Vector2 world, float radius = Radius)
    {
        for (int x = 0; x < HexGeometry.Columns; x++)
            for (int y = 0; y < HexGeometry.Rows; y++)
                if (board.CheckHex(x, y) && Vector2.Distance(HexGeometry.GetPosition(x, y), world) < radius) return (x, y);
        return null;
    }
}

/// <summary>
/// The undo snapshot: the board before the last placement and the group that was placed. Stored as "SavedHexGrid"
/// (7 column records of 16 entries, bottom first) and "SavedHexGroup" (the shape as 3 or 4, ";", the numbers).
/// </summary>
public sealed class UndoSnapshot
{
    public HexBoard Board { get; } = new();
    public HexShape Shape { get; init; }
    public int[] Numbers { get; init; } = Array.Empty<int>();

    public static UndoSnapshot Take(HexBoard board, HexShape shape, IReadOnlyList<int> numbers)
    {
        var s = new UndoSnapshot { Shape = shape, Numbers = numbers.ToArray() };
        s.Board.CopyFrom(board);
        return s;
    }

    public string ToGridText()
    {
        var sb = new StringBuilder(HexGeometry.Columns * HexGeometry.Rows * 2);
        for (int x = 0; x < HexGeometry.Columns; x++)
        {
            if (x > 0) sb.Append(';');
            for (int y = 0; y < HexGeometry.Rows; y++)
            {
                if (y > 0) sb.Append(',');
                sb.Append(Board[x, y].ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    public string ToGroupText() =>
        ((int)Shape).ToString(CultureInfo.InvariantCulture) + ";" + HexBoard.ToGroupString(Numbers);

    /// <summary>Reads a stored snapshot; anything this game did not write (or an empty text) is no snapshot.</summary>
    public static UndoSnapshot? Parse(string? gridText, string? groupText)
    {
        if (string.IsNullOrEmpty(gridText) || string.IsNullOrEmpty(groupText)) return null;
        int semi = groupText.IndexOf(';');
        if (semi < 0) return null;
        HexShape? shape = groupText[..semi] switch
        {
            "3" => HexShape.Three,
            "4" => HexShape.Four,
            _ => null,
        };
        var numbers = HexBoard.ParseGroupString(groupText[(semi + 1)..]);
        if (shape == null || numbers == null || numbers.Length != (int)shape.Value) return null;
        var columns = gridText.Split(';');
        if (columns.Length != HexGeometry.Columns) return null;
        var s = new UndoSnapshot { Shape = shape.Value, Numbers = numbers };
        for (int x = 0; x < columns.Length; x++)
        {
            var entries = columns[x].Split(',');
            if (entries.Length != HexGeometry.Rows) return null;
            for (int y = 0; y < entries.Length; y++)
            {
                if (!int.TryParse(entries[y], NumberStyles.None, CultureInfo.InvariantCulture, out int v)) return null;
                if (v == 0) continue;
                // a snapshot is taken at rest: plain numbers on real cells only
                if (v > 9 || !HexGeometry.IsHexGridPosCorrect(x, y)) return null;
                s.Board[x, y] = v;
            }
        }
        return s;
    }
}
