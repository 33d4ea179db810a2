namespace Quillet.Shell;

/// <summary>Ready-made dialogs. The sign-in calendar arrives with the shell pages; until then opening it shows nothing.</summary>
public static class Utils
{
    public static void ShowLoginRewards() { }
}
