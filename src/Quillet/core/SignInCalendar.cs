namespace Quillet;

/// <summary>State of one day of the seven-day sign-in calendar.</summary>
public enum ActivityStatus
{
    /// <summary>Already claimed.</summary>
    Received = 0,
    /// <summary>Today's, not yet claimed.</summary>
    Available = 1,
    /// <summary>A later day.</summary>
    Unavailable = 2,
}

/// <summary>
/// The seven-day cycle: today pays the day after the last claimed one (7 is followed by 1), however many
/// days went by in between, so a missed day is never lost.
/// </summary>
public static class SignInCalendar
{
    public const int Days = 7;

    /// <summary>How a day shows while today pays <paramref name="currentId"/> and today is (or is not) claimed.</summary>
    public static ActivityStatus StatusOf(int id, int currentId, bool isSign)
    {
        if (id > currentId) return ActivityStatus.Unavailable;
        if (id < currentId) return ActivityStatus.Received;
        return isSign ? ActivityStatus.Received : ActivityStatus.Available;
    }

    /// <summary>Diamonds a day pays (0 when the table has no row for it).</summary>
    public static int RewardOf(int id) => Configs.TActivitys.TryGetValue(id, out var row) ? row.Item : 0;
}
