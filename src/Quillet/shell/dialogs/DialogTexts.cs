namespace Quillet.Shell;

/// <summary>Text ids of the dialogs' own captions and buttons (rows in Language.dialogs.json).</summary>
public static class DialogTexts
{
    public const string Notice = "TXT_NO_95001";
    public const string Ok = "TXT_NO_95002";
    public const string Cancel = "TXT_NO_95003";
    public const string WatchVideo = "TXT_NO_95004";
    public const string BonusTitle = "TXT_NO_95005";
    public const string Paused = "TXT_NO_95006";
    public const string Continue = "TXT_NO_95007";
    public const string Restart = "TXT_NO_95008";
    public const string Home = "TXT_NO_95009";
    public const string FinishTitle = "TXT_NO_95010";
    public const string HighestNumber = "TXT_NO_95011";
    public const string FreeRevive = "TXT_NO_95012";
    public const string Revive = "TXT_NO_95013";
    public const string NoThanks = "TXT_NO_95014";
    public const string LevelUpTitle = "TXT_NO_95015";
    public const string Claim = "TXT_NO_95016";
    /// <summary>"Quit the game?" (a desktop row of the main table).</summary>
    public const string QuitPrompt = "TXT_NO_90001";
    public const string Later = "TXT_NO_95019";
}
