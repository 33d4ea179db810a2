using System.Globalization;
using Quillet.Platform;
using Quillet.Shell;

namespace Quillet;

/// <summary>
/// The game day: notices when the calendar date has moved on since the stored last-login date and starts
/// a new day (sign-in reopened, daily tasks reset). Dates come from the engine's clock.
/// </summary>
public sealed class GlobalTimer : Singleton<GlobalTimer>
{
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Raised when a new game day starts; the daily-task page listens while it exists.</summary>
    public event Action? RefreshHandle;

    /// <summary>Raised when the red dots should be re-evaluated after a day change seen while the home screen runs.</summary>
    public static event Action? RefreshDots;

    public DateTime m_lastLoginDateTime;

    static GlobalTimer()
    {
        Engine.Resetting += () => RefreshDots = null;
    }

    private static DateTime Now => Engine.Instance.Clock.Now;

    /// <summary>"yyyy-MM-dd" to that day's midnight; empty or unreadable text gives the current moment.</summary>
    public DateTime ConvertToDateTime(string str) => TryParseDate(str, out var d) ? d : Now;

    private static bool TryParseDate(string? str, out DateTime date)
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

    public void Initialize()
    {
        var gm = GM.Instance;
        bool known = TryParseDate(gm.LastLogin, out var stored);
        m_lastLoginDateTime = known ? stored : Now;
        if (known && WholeDays(Now - m_lastLoginDateTime) == 0) return;
        // a damaged date counts as no date: a new game day begins
        StartNewDayInProfile();
    }

    /// <summary>
    /// The day check. During start-up the home screen does not exist yet, so red dots and the calendar are
    /// left to the home scene's start.
    /// </summary>
    public void Update(bool duringStartUp = false)
    {
        if (WholeDays(Now - m_lastLoginDateTime) == 0) return;
        m_lastLoginDateTime = Now;
        StartNewDayInProfile();
        RefreshHandle?.Invoke();
        TaskData.Instance.Reset();
        if (duringStartUp) return;
        RefreshDots?.Invoke();
        Utils.ShowLoginRewards();
    }

    private static void StartNewDayInProfile() =>
        GM.Instance.SetLastLogin(Now.ToString(DateFormat, CultureInfo.InvariantCulture));

    private static long WholeDays(TimeSpan span) => (long)span.TotalDays; // truncated towards zero
}
