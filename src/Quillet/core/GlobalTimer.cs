using System.Globalization;
using Quillet.Platform;
using Quillet.Shell;
using Quillet.Shell.Pages;

namespace Quillet;

/// <summary>
/// The game day. Notices when the calendar date has moved on since the stored last-login date and then starts a
/// new day: the sign-in opens again, the daily tasks start from zero, the red dots are re-evaluated and the
/// sign-in calendar opens. Dates come from the engine's clock, so a test can move the day by hand.
/// </summary>
public sealed class GlobalTimer : Singleton<GlobalTimer>
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Reference moment of the current game day.</summary>
    public DateTime m_lastLoginDateTime;

    /// <summary>Raised when a new game day starts; the daily-task page listens while it exists.</summary>
    public event Action? RefreshHandle;

    private static DateTime Now => Engine.Instance.Clock.Now;

    /// <summary>
    /// "yyyy-MM-dd" to that day's midnight. An empty text gives the current moment, and so does a text that is
    /// not a real date: it is treated like no date at all.
    /// </summary>
    public DateTime ConvertToDateTime(string str) => TryParseDate(str, out var d) ? d : Now;

    /// <summary>Reads three hyphen-separated decimal integers that make a real calendar date.</summary>
    public static bool TryParseDate(string? str, out DateTime date)
    {
        date = default;
        if (string.IsNullOrEmpty(str)) return false;
        var parts = str.Split('-');
        if (parts.Length != 3) return false;
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y) ||
            !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ||
            !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)) return false;
        if (y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return false;
        date = new DateTime(y, m, d);
        return true;
    }

    /// <summary>
    /// At start-up: the reference moment is the stored date's midnight (now, when there is no readable date).
    /// A different date, or none, begins a new game day in the profile.
    /// </summary>
    public void Initialize()
    {
        var gm = GM.Instance;
        bool known = TryParseDate(gm.LastLogin, out var stored);
        m_lastLoginDateTime = known ? stored : Now;
        if (known && WholeDays(Now - m_lastLoginDateTime) == 0) return;
        StartNewDayInProfile();
    }

    /// <summary>
    /// The day check: once at start-up right after <see cref="Initialize"/>, then every 600 seconds of home-scene
    /// time. At start-up the home screen is not up yet, so the red dots and the calendar are left to its start
    /// (which opens the calendar because today is not claimed): the calendar opens once, not twice.
    /// </summary>
    public void Update(bool duringStartUp = false)
    {
        if (WholeDays(Now - m_lastLoginDateTime) == 0) return;
        // from here on the next change is seen a full day after this detection
        m_lastLoginDateTime = Now;
        StartNewDayInProfile();
        RefreshHandle?.Invoke();
        TaskData.Instance.Reset();
        if (duringStartUp) return;
        DotManager.Instance?.Check();
        Utils.ShowLoginRewards();
    }

    private static void StartNewDayInProfile() =>
        GM.Instance.SetLastLogin(Now.ToString(DateFormat, CultureInfo.InvariantCulture));

    // truncated towards zero: a clock moved back by less than a day changes nothing
    private static long WholeDays(TimeSpan span) => (long)span.TotalDays;
}
