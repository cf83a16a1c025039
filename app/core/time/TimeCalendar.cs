namespace Match3.App.Core;

/// <summary>Calendar helpers of the time manager. They take the date-times they are given and convert no zone.</summary>
public static class TimeCalendar
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime FromUnixSeconds(long seconds) => UnixEpoch.AddSeconds(seconds);

    public static TimeSpan GetTimeLeft(DateTime end, DateTime now) => end < now ? TimeSpan.Zero : end - now;

    /// <summary>True when now is not before last and falls on another calendar date.</summary>
    public static bool IsLaterDay(DateTime now, DateTime last) => now >= last && now.Date != last.Date;

    /// <summary>Monday 1 ... Sunday 7.</summary>
    public static int GetDayOfWeekNumber(DateTime t) => t.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)t.DayOfWeek;

    public static DateTime GetWeekStart(DateTime t) => t.Date.AddDays(1 - GetDayOfWeekNumber(t));

    /// <summary>True when t lies in the Monday-to-Sunday week that holds week, both ends included.</summary>
    public static bool IsSameWeek(DateTime week, DateTime t)
    {
        var start = GetWeekStart(week);
        var end = start.AddDays(7).AddTicks(-1);
        return t >= start && t <= end;
    }
}
