using System.Globalization;
using System.Text;

namespace Quillet.Games.ColourLink;

/// <summary>A level's map string: per cell, in index order, its colour in the solution and its order on that colour's path.</summary>
public static class LinkMap
{
    /// <summary>"[[c,o],[c,o],...]" into its pairs; blanks around the numbers are allowed.</summary>
    public static List<(int Colour, int Order)> Parse(string maps)
    {
        var list = new List<(int, int)>();
        string body = maps.Replace("[[", "").Replace("]]", "").Replace("],[", "+");
        foreach (string piece in body.Split('+'))
        {
            var parts = piece.Split(',');
            if (parts.Length != 2) throw new FormatException($"bad cell \"{piece}\" in a map string");
            list.Add((int.Parse(parts[0].Trim(), CultureInfo.InvariantCulture), int.Parse(parts[1].Trim(), CultureInfo.InvariantCulture)));
        }
        return list;
    }

    /// <summary>The map string of one path per colour (index 0 unused), each written from its first cell.</summary>
    public static string Format(int cells, IReadOnlyList<IReadOnlyList<int>> paths)
    {
        var pairs = new (int Colour, int Order)[cells];
        for (int colour = 1; colour < paths.Count; colour++)
        {
            var path = paths[colour];
            for (int k = 0; k < path.Count; k++)
                pairs[path[k]] = (colour, k == 0 || k == path.Count - 1 ? 0 : k);
        }
        var sb = new StringBuilder("[");
        for (int i = 0; i < cells; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(pairs[i].Colour.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(pairs[i].Order.ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        return sb.Append(']').ToString();
    }

    /// <summary>The targets' colours per cell (0 where the map has a path cell).</summary>
    public static int[] Targets(IReadOnlyList<(int Colour, int Order)> pairs) =>
        pairs.Select(p => p.Order == 0 ? p.Colour : 0).ToArray();

    /// <summary>
    /// The solution a map string stores, as links in the solver's form, or null with a reason when the string does
    /// not describe one unbroken path per colour through every cell.
    /// </summary>
    public static byte[]? Links(int rows, int cols, IReadOnlyList<(int Colour, int Order)> pairs, out string? fault)
    {
        fault = null;
        int cells = rows * cols;
        if (pairs.Count != cells) { fault = $"{pairs.Count} cells for a {rows}x{cols} board"; return null; }
        int colours = pairs.Max(p => p.Colour);
        var links = new byte[cells];
        for (int colour = 1; colour <= colours; colour++)
        {
            var ends = new List<int>();
            var inner = new List<(int Order, int Cell)>();
            for (int i = 0; i < cells; i++)
                if (pairs[i].Colour == colour)
                {
                    if (pairs[i].Order == 0) ends.Add(i);
                    else inner.Add((pairs[i].Order, i));
                }
            inner.Sort();
            if (ends.Count != 2 || inner.Count == 0) { fault = $"colour {colour} needs two targets and a path cell"; return null; }
            for (int k = 0; k < inner.Count; k++)
                if (inner[k].Order != k + 1) { fault = $"colour {colour} is not numbered 1..{inner.Count}"; return null; }
            int a = ends[0], b = ends[1];
            if (!Touch(cols, a, inner[0].Cell)) (a, b) = (b, a);
            var path = new List<int> { a };
            path.AddRange(inner.Select(x => x.Cell));
            path.Add(b);
            for (int k = 1; k < path.Count; k++)
            {
                if (!Touch(cols, path[k - 1], path[k])) { fault = $"colour {colour} breaks between cells {path[k - 1]} and {path[k]}"; return null; }
                Link(cols, links, path[k - 1], path[k]);
            }
        }
        if (pairs.Any(p => p.Colour < 1)) { fault = "a cell without a colour"; return null; }
        return links;
    }

    public static bool Touch(int cols, int a, int b) =>
        Math.Abs(a / cols - b / cols) + Math.Abs(a % cols - b % cols) == 1;

    private static void Link(int cols, byte[] links, int a, int b)
    {
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        links[lo] |= lo / cols == hi / cols ? LinkSolver.LinkRight : LinkSolver.LinkDown;
    }
}
