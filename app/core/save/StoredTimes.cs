using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Times read back from the archive for countdowns. A device clock once set forward leaves them in the future;
/// read as they stand they would hold a refill, a cooldown or a daily reset until that date. A start or reference
/// time is pulled back to now, an end time to now plus its own period, so none waits longer than its period.
/// </summary>
public static class StoredTimes
{
    /// <summary>A stored start or reference time, never later than now.</summary>
    public static DateTime NotAfterNow(DateTime stored, DateTime now, string what)
    {
        if (stored <= now) return stored;
        Log.Warn($"stored time of {what} is in the future ({stored:u}), pulled back to now");
        return now;
    }

    /// <summary>A stored end time, never later than one period from now.</summary>
    public static DateTime EndWithin(DateTime storedEnd, DateTime now, TimeSpan period, string what)
    {
        var latest = period <= TimeSpan.Zero ? now : (DateTime.MaxValue - now > period ? now + period : DateTime.MaxValue);
        if (storedEnd <= latest) return storedEnd;
        Log.Warn($"stored end of {what} is further away than its period ({storedEnd:u}), pulled back");
        return latest;
    }

    /// <summary>The same as <see cref="NotAfterNow"/> for a time kept as ticks.</summary>
    public static long NotAfterNow(long storedTicks, DateTime now, string what) =>
        storedTicks <= now.Ticks ? storedTicks : NotAfterNow(new DateTime(Math.Clamp(storedTicks, 0, DateTime.MaxValue.Ticks)), now, what).Ticks;
}
