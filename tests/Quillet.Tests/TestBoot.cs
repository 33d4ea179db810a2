namespace Quillet.Tests;

/// <summary>
/// The start-up every fixture needs once its host is made, as the home scene's first load does it: the tables,
/// the language when one is asked for, the profile and the achievement and task stores.
/// </summary>
internal static class TestBoot
{
    /// <param name="lang">"zh" or "en" to set the language up as well; null leaves it alone</param>
    public static void Profile(string? lang = null)
    {
        Configs.LoadConfig();
        if (lang != null)
        {
            Language.OverrideCode = lang;
            try { Language.Instance.Init(); }
            finally { Language.OverrideCode = null; }
        }
        GM.Instance.LoadLocalData();
        AchiveData.Instance.Read();
        TaskData.Instance.Read();
    }
}
