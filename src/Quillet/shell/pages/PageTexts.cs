namespace Quillet.Shell.Pages;

/// <summary>Text ids of the pages' own captions (rows in Language.pages.json), and the shared ones they reuse.</summary>
public static class PageTexts
{
    public const string AchiveTitle = "TXT_NO_96001";
    public const string TaskTitle = "TXT_NO_96002";
    public const string SkinTitle = "TXT_NO_96003";
    public const string ShopTitle = "TXT_NO_96004";
    public const string Go = "TXT_NO_96005";
    public const string Claim = "TXT_NO_96006";
    public const string Claimed = "TXT_NO_96007";
    public const string TaskSubtitle = "TXT_NO_96008";
    public const string SignInTitle = "TXT_NO_96009";
    public const string ClaimDouble = "TXT_NO_96010";
    public const string SignedInTip = "TXT_NO_96011";
    public const string SettingTitle = "TXT_NO_96012";
    public const string Music = "TXT_NO_96013";
    public const string Sound = "TXT_NO_96014";
    public const string Adverts = "TXT_NO_96016";
    public const string On = "TXT_NO_96017";
    public const string Off = "TXT_NO_96018";
    public const string Fail = "TXT_NO_96019";
    public const string FreeDiamonds = "TXT_NO_96020";
    public const string FreeDiamondsText = "TXT_NO_96021";
    public const string MoreWays = "TXT_NO_96023";
    public const string UnlockTitle = "TXT_NO_96025";
    public const string Buy = "TXT_NO_96026";
    public const string InUse = "TXT_NO_96027";
    public const string Use = "TXT_NO_96028";
    public const string AdvertsFixed = "TXT_NO_96032";
    public const string WaySignIn = "TXT_NO_96033";
    public const string WayTasks = "TXT_NO_96034";
    public const string WayAchievements = "TXT_NO_96035";
    public const string Owned = "TXT_NO_96036";
    public const string ShopNote = "TXT_NO_96037";

    /// <summary>Skin names by skin id − 1.</summary>
    public static readonly string[] SkinNames = { "TXT_NO_96029", "TXT_NO_96030", "TXT_NO_96031" };

    // rows of other tables
    /// <summary>"Watch a video to claim the same reward again?"</summary>
    public const string VideoBonus = "TXT_NO_50015";
    public const string NotEnoughDiamonds = "TXT_NO_50001";
    public const string Language = "TXT_NO_90002";
    public const string WatchVideo = DialogTexts.WatchVideo;
}
