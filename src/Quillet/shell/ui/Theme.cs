using Quillet.Platform;

namespace Quillet.Shell.UI;

/// <summary>Button looks shared by every screen.</summary>
public enum ButtonStyle { Primary, Secondary, Warning, Danger, Video, Neutral, Ghost }

/// <summary>
/// The palette and type scale of the whole game. Skin-aware widgets read the skin colours through
/// <see cref="Skin"/>; everything else uses the fixed colours so screens stay consistent.
/// </summary>
public static class Theme
{
    // type scale (design units)
    public const float TitleSize = 58;
    public const float HeadingSize = 44;
    public const float BodySize = 34;
    public const float CaptionSize = 27;
    public const float SmallSize = 22;

    public const float CardRadius = 36;
    public const float ButtonRadius = 30;

    public static readonly Color TextDark = Color.Hex("#3B3355");
    // dark enough for 4.5:1 on the cards and their insets
    public static readonly Color TextMuted = Color.Hex("#5E5878");
    public static readonly Color TextLight = Color.Hex("#FFFFFF");
    public static readonly Color Card = Color.Hex("#FFFDF8");
    public static readonly Color CardInset = Color.Hex("#F1EDF7");
    public static readonly Color Dim = new(0.06f, 0.04f, 0.14f, 0.66f);
    public static readonly Color DiamondBlue = Color.Hex("#5FE3F5");
    public static readonly Color Gold = Color.Hex("#FFC842");
    public static readonly Color HeartRed = Color.Hex("#FF5D73");
    public static readonly Color Success = Color.Hex("#52C46A");

    /// <summary>The colours a skin changes.</summary>
    public sealed record SkinPalette(string Name, Color BackgroundTop, Color BackgroundBottom, Color Bar, Color Accent,
        Color AccentDark, Color BoardBack, Color BoardCell, Color TileBack);

    public static readonly SkinPalette[] Skins =
    {
        new("Dusk", Color.Hex("#3A2F7A"), Color.Hex("#6B4BA8"), Color.Hex("#2A2260"), Color.Hex("#FF8FB1"),
            Color.Hex("#D9567F"), Color.Hex("#2C2465"), Color.Hex("#443A88"), Color.Hex("#4D3F95")),
        new("Mint", Color.Hex("#1F6F6B"), Color.Hex("#48B39A"), Color.Hex("#17524F"), Color.Hex("#FFD166"),
            Color.Hex("#E0A526"), Color.Hex("#1A5A57"), Color.Hex("#2E807A"), Color.Hex("#2F8A80")),
        new("Ember", Color.Hex("#6E2A2A"), Color.Hex("#C0603A"), Color.Hex("#4F1D1F"), Color.Hex("#FFE08A"),
            Color.Hex("#E8A83A"), Color.Hex("#5A2224"), Color.Hex("#83403A"), Color.Hex("#8C4736")),
    };

    private static int _skinIndex;

    /// <summary>
    /// The active skin index (0-based). It follows the profile's selected skin (<c>GM.SkinID</c> − 1) once a profile
    /// exists, so anything built after a change already has the new colours; the setter only matters for screens
    /// shown without a profile (previews).
    /// </summary>
    public static int SkinIndex
    {
        get => GM.HasInstance ? GM.Instance.SkinID - 1 : _skinIndex;
        set => _skinIndex = value;
    }
    public static SkinPalette Skin => Skins[Math.Clamp(SkinIndex, 0, Skins.Length - 1)];

    public static (Color Top, Color Bottom, Color Text) ButtonColours(ButtonStyle s) => s switch
    {
        ButtonStyle.Primary => (Color.Hex("#7EE07A"), Color.Hex("#3FAE55"), TextLight),
        ButtonStyle.Secondary => (Color.Hex("#6CC3FF"), Color.Hex("#3A86E0"), TextLight),
        ButtonStyle.Warning => (Color.Hex("#FFCB5C"), Color.Hex("#F39A2B"), TextLight),
        ButtonStyle.Danger => (Color.Hex("#FF8A8A"), Color.Hex("#E5505A"), TextLight),
        ButtonStyle.Video => (Color.Hex("#C08CFF"), Color.Hex("#8A55E6"), TextLight),
        ButtonStyle.Neutral => (Color.Hex("#EDE9F5"), Color.Hex("#D4CDE6"), TextDark),
        _ => (Color.Clear, Color.Clear, TextLight),
    };

    /// <summary>Colour of a numbered block by its value, shared by the number games' tiles.</summary>
    public static readonly Color[] NumberPalette =
    {
        Color.Hex("#8E9AAF"), Color.Hex("#5DADEC"), Color.Hex("#53C27A"), Color.Hex("#F2B33D"), Color.Hex("#F27C38"),
        Color.Hex("#EC5A6B"), Color.Hex("#C061CB"), Color.Hex("#7A6FF0"), Color.Hex("#38B6A6"), Color.Hex("#A0C548"),
        Color.Hex("#E89A2E"), Color.Hex("#D9534F"), Color.Hex("#9B59B6"), Color.Hex("#3F88C5"), Color.Hex("#2BB39B"),
        Color.Hex("#E6C229"), Color.Hex("#F17105"), Color.Hex("#D11149"), Color.Hex("#6610F2"), Color.Hex("#1A8FE3"),
    };
}
