using Quillet.Platform;

namespace Quillet.Games.ColourLink;

/// <summary>
/// The path colours, by colour number (entry 0: an empty cell). Picked so every two of them stay apart for players
/// with red-, green- or blue-weak sight and in greyscale (their lightness steps by about six), and each colour has
/// a mark of its own for the targets when the player asks for marks.
/// </summary>
public static class LinkPalette
{
    public static readonly Color[] blockColors =
    {
        Color.Hex("#3A3F5C"),
        Color.Hex("#CC1414"),
        Color.Hex("#F2C718"),
        Color.Hex("#204680"),
        Color.Hex("#42A69C"),
        Color.Hex("#F23D85"),
        Color.Hex("#83CC52"),
        Color.Hex("#804646"),
        Color.Hex("#85A6F2"),
        Color.Hex("#618033"),
        Color.Hex("#85F2B1"),
    };

    /// <summary>The marks drawn on the targets, by colour number.</summary>
    public static readonly string[] Marks = { "", "A", "B", "C", "D", "E", "F", "G", "H", "I", "J" };

    /// <summary>The most colours one level may use.</summary>
    public static int MaxColours => blockColors.Length - 1;

    /// <summary>Board cells under a path take a light wash of its colour; the empty cell keeps the board's own.</summary>
    public static Color[] BoardColors(Color empty, float wash)
    {
        var list = new Color[blockColors.Length];
        list[0] = empty;
        for (int i = 1; i < list.Length; i++) list[i] = Color.Lerp(empty, blockColors[i], wash);
        return list;
    }
}
