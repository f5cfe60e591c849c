namespace QuilloFarm.Game.Online;

/// <summary>
/// The ranking-week arithmetic. Week bounds are Korean wall-clock times; week i runs from its start (inclusive) to
/// its end (exclusive).
/// </summary>
public static class ScoreWeek
{
    public static readonly TimeSpan KstOffset = TimeSpan.FromHours(9);

    /// <summary>
    /// The current week (−1 when none; <paramref name="startIdx"/> stands in for none) and the last ended one
    /// (the week before the current one when none has ended), at <paramref name="utcNow"/>. Later weeks overwrite
    /// earlier ones.
    /// </summary>
    public static void GetCurrentWeekIdx(IReadOnlyList<DateTime> start, IReadOnlyList<DateTime> end, DateTime utcNow, int startIdx,
        out int currentWeekIdx, out int lastWeekIdx)
    {
        currentWeekIdx = -1;
        lastWeekIdx = -1;
        var now = utcNow + KstOffset;
        for (var i = 0; i < start.Count && i < end.Count; i++)
        {
            if (start[i] <= now && now < end[i]) currentWeekIdx = i;
            else if (now >= end[i]) lastWeekIdx = i;
        }
        if (currentWeekIdx == -1) currentWeekIdx = startIdx;
        if (lastWeekIdx == -1 && currentWeekIdx != -1) lastWeekIdx = currentWeekIdx - 1;
    }

    /// <summary>The score week: 4 once the fourth week has ended, else the current week, or −1 when there is none.</summary>
    public static int Of(int currentWeekIdx, int lastWeekIdx) => lastWeekIdx == 3 ? 4 : currentWeekIdx;
}
