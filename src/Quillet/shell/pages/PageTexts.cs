/*
 * Keeps the text ids that the page layouts and rows pass to helpers such as PageKit.TextButton and
 * DialogViews.Translated, so the captions' wording stays out of the code. Nothing here checks that
 * an id has a row in the language tables. SkinNames is an array, not a constant: skin 1 reads
 * entry 0, and a skin id outside 1 to 3 would throw.
 */
namespace Quillet.Shell.Pages;

/// <summary>Text ids of the pages' own captions (rows in Language.pages.json), and the shared ones they reuse.</summary>
public static class PageTexts
{
    public const string AchiveTitle = "TXT_NO_97001";
    public const string TaskTitle = "TXT_NO_97002";
    public const string SkinTitle = "TXT_NO_97003";
    public const string ShopTitle = "TXT_NO_97004";
    public const string Go = "TXT_NO_97005";
    /// <summary>
    /// Shared by the calendar's claim button and the get button of the achievement and task rows,
    /// so a new id here changes them all.
    /// </summary>
    public const string Claim = "TXT_NO_97006";
    public const string Claimed = "TXT_NO_97007";
    public const string TaskSubtitle = "TXT_NO_97008";
    public const string SignInTitle = "TXT_NO_97009";
    public const string ClaimDouble = "TXT_NO_97010";
    public const string SignedInTip = "TXT_NO_97011";
    public const string SettingTitle = "TXT_NO_97012";
    public const string Music = "TXT_NO_97013";
    public const string Sound = "TXT_NO_97014";
    public const string Adverts = "TXT_NO_97016";
    public const string On = "TXT_NO_97017";
    public const string Off = "TXT_NO_97018";
    public const string FreeDiamonds = "TXT_NO_97020";
    public const string FreeDiamondsText = "TXT_NO_97021";
    public const string MoreWays = "TXT_NO_97023";
    public const string UnlockTitle = "TXT_NO_97025";
    public const string Buy = "TXT_NO_97026";
    public const string InUse = "TXT_NO_97027";
    public const string Use = "TXT_NO_97028";
    public const string AdvertsFixed = "TXT_NO_97032";
    public const string WaySignIn = "TXT_NO_97033";
    public const string WayTasks = "TXT_NO_97034";
    public const string WayAchievements = "TXT_NO_97035";
    public const string ShopNote = "TXT_NO_97037";

    /// <summary>Skin names by skin id − 1.</summary>
    public static readonly string[] SkinNames = { "TXT_NO_97029", "TXT_NO_97030", "TXT_NO_97031" };

    // rows of other tables
    /// <summary>"Watch a video to claim the same reward again?"</summary>
    public const string VideoBonus = "TXT_NO_50015";
    public const string NotEnoughDiamonds = "TXT_NO_50001";
    /// <summary>
    /// Inside this class the plain name Language means this string, not the Language type that
    /// Activity.RewardText uses.
    /// </summary>
    public const string Language = "TXT_NO_90002";
    public const string WatchVideo = DialogTexts.WatchVideo;
}
