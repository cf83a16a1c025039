using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>
/// Where a record's shared fields stand in its stored text. The writer puts a subclass's own fields before its
/// base's; a base that gathers fields the records stored first marks them with this, so they stay first.
/// </summary>
internal static class StoredOrder
{
    public const int SharedFirst = -2;
}

/// <summary>
/// Another player's member text from a group reply: it is that player's own report, so an empty or
/// unreadable text is skipped with a log line (the key redacted) and the counts in it are held in range.
/// </summary>
internal static class GroupMemberText
{
    public static T? Read<T>(string race, string key, string? text, Action<T> holdInRange) where T : class
    {
        try
        {
            var p = string.IsNullOrEmpty(text) ? null : ArchiveJson.Read<T>(text);
            if (p == null) { Log.Error(race + " member " + LogRedact.Id(key) + ": no member text, row skipped"); return null; }
            holdInRange(p);
            return p;
        }
        catch (Exception ex)
        {
            Log.Error(race + " member " + LogRedact.Id(key) + ": unreadable member text (" + ArchiveJson.Describe(ex) + "), row skipped");
            return null;
        }
    }
}

/// <summary>The weekly windows of a race sheet, in seconds from the start of the UTC week; a window may run on into the next week.</summary>
public static class WeekWindows
{
    public const int WeekSeconds = 604800;

    /// <summary>The window holding now, in sheet order; false with both ends at the week start when none does.</summary>
    public static bool Find(IEnumerable<Sheets.TimeWindowRow>? rows, DateTime now, out DateTime start, out DateTime end)
    {
        var weekStart = TimeMgr.GetWeekStart(now);
        start = end = weekStart;
        foreach (var row in rows ?? Enumerable.Empty<Sheets.TimeWindowRow>())
        {
            for (int back = 0; back <= (row.End > WeekSeconds ? 1 : 0); back++)
            {
                var s = weekStart.AddSeconds(row.Start - (long)back * WeekSeconds);
                var e = weekStart.AddSeconds(row.End - (long)back * WeekSeconds);
                if (s <= now && now < e) { start = s; end = e; return true; }
            }
        }
        return false;
    }
}

/// <summary>A service's level-message handlers: a second start-up replaces the handler rather than adding it twice.</summary>
internal static class RaceMessages
{
    public static void Listen(string name, ref DelMessageDelivery? slot, DelMessageDelivery handler)
    {
        if (slot != null) MessageCenter.RemoveMsgListener(name, slot);
        MessageCenter.AddMsgListener(name, slot = handler);
    }
}
