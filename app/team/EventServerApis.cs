using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;

/// <summary>Group competitions on the backend: join, query and save one member's data.</summary>
public class GroupServerApi
{
    public const int CodeTimedOut = 100;

    public GroupServerApi() { }

    /// <summary>Milliseconds from 1970-01-01 to the given time, taken as it stands (callers pass UTC).</summary>
    public static long ToUnixMs(DateTime t) => (long)decimal.Round((t.Ticks - DateTime.UnixEpoch.Ticks) / (decimal)TimeSpan.TicksPerMillisecond, MidpointRounding.ToEven);

    /// <summary>
    /// Joins a group. With a time-out of 0 s or more, a reply that comes after it reaches the caller as a
    /// blank reply of code 100. Without a user the callback gets no reply at once, so no caller waits for ever.
    /// A join the backend made after its time-out is not lost: it is kept, and the next join of the same
    /// event and round adopts it (its data saved to that group) instead of joining again.
    /// </summary>
    public virtual void GroupJoin(DateTime startTime, DateTime endTime, string? data, int category, Action<Res_GroupInfo?>? callback, int level, float timeoutSeconds)
    {
        long start = ToUnixMs(startTime), end = ToUnixMs(endTime);
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        var round = (category, start, end);
        if (lateJoins.Remove(round, out var kept))
        {
            Log.Info("group join adopts the group " + kept.groupId + " joined after an earlier time-out");
            GroupSaveData(kept.groupId, data, category, null);
            callback?.Invoke(kept);
            return;
        }
        if (Unreachable) { callback?.Invoke(null); return; }
        Join(u, round, data, callback, level, timeoutSeconds);
    }

    /// <summary>An offline game's polls get their empty reply at once: the frame builds no request (nor its closures) for them.</summary>
    static bool Unreachable => BackendSessionServices.Unreachable;

    void Join(UserInfo u, (int category, long start, long end) round, string? data, Action<Res_GroupInfo?>? callback, int level, float timeoutSeconds)
    {
        var (category, start, end) = round;
        var mark = new TimeoutMark();
        var p = new JoinGroupParams { userId = u.Userid, startTime = start, endTime = end, data = data, category = category, level = level };
        if (timeoutSeconds >= 0) DelayTime(timeoutSeconds, () => mark.timedOut = true);
        TeamServices.Call(() => KorvaneSdk.GroupJoin(p), r =>
        {
            if (!mark.timedOut) { callback?.Invoke(r); return; }
            if (r?.code == 200 && !string.IsNullOrEmpty(r.groupId)) lateJoins[round] = r;
            callback?.Invoke(new Res_GroupInfo { code = CodeTimedOut, groupId = "", memberInfoDict = new() });
        });
    }

    readonly Dictionary<(int category, long start, long end), Res_GroupInfo> lateJoins = new();

    /// <summary>Whether a join of this event and round succeeded after its time-out and waits to be adopted.</summary>
    public bool HasLateJoin(int category, DateTime startTime, DateTime endTime) =>
        lateJoins.ContainsKey((category, ToUnixMs(startTime), ToUnixMs(endTime)));

    sealed class TimeoutMark { public bool timedOut; }

    public virtual void GroupQuery(string? groupId, int category, Action<Res_GroupInfo?>? callback)
    {
        if (Unreachable) { callback?.Invoke(null); return; }
        Query(groupId, category, callback);
    }

    static void Query(string? groupId, int category, Action<Res_GroupInfo?>? callback) =>
        TeamServices.Call(() => KorvaneSdk.GroupQuery(groupId, category), r => callback?.Invoke(r));

    public virtual void GroupSaveData(string? groupId, string? data, int category, Action<Res_GroupSaveData?>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        if (Unreachable) { callback?.Invoke(null); return; }
        SaveData(u, groupId, data, category, callback);
    }

    static void SaveData(UserInfo u, string? groupId, string? data, int category, Action<Res_GroupSaveData?>? callback) =>
        TeamServices.Call(() => KorvaneSdk.GroupSaveData(u.Userid, groupId, data, category), r => callback?.Invoke(r));

    public void GroupQueryByCode(long startTime, long endTime, int category, Action<Res_GroupInfo?>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        var p = new QueryGroupByCodeParams { userId = u.Userid, startTime = startTime, endTime = endTime, category = category };
        TeamServices.Call(() => KorvaneSdk.GroupQueryByCode(p), r => callback?.Invoke(r));
    }

    /// <summary>Waits on the game's timers without blocking, logs the seconds, then runs the action.</summary>
    public static void DelayTime(float seconds, Action? action)
    {
        void Fire()
        {
            Log.Error(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "秒后调用");
            action?.Invoke();
        }
        if (seconds <= 0) { Fire(); return; }
        TimeMgr.Instance.AddTimer(seconds, Fire);
    }
}

/// <summary>The team battle's backend queries. Without a user the callback gets no reply at once.</summary>
public class TeamBattleServerApi
{
    public TeamBattleServerApi() { }

    public virtual void QueryUserTeamData(Action<Res_QueryUserTeamData?>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        TeamServices.Call(() => KorvaneSdk.QueryUserTeamData(u.Userid), r => callback?.Invoke(r));
    }

    public virtual void QueryTeamBattleInfo(Action<Res_TeamBattleInfo?>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        TeamServices.Call(() => KorvaneSdk.QueryTeamBattleInfo(u.Userid), r => callback?.Invoke(r));
    }

    public virtual void QueryHistoryTeamBattleInfo(string? battleId, Action<Res_TeamBattleInfo?>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        TeamServices.Call(() => KorvaneSdk.QueryHistoryTeamBattleInfo(battleId, u.Userid), r => callback?.Invoke(r));
    }
}

/// <summary>The team race's backend queries. Without a user the callback gets no reply at once.</summary>
public class TeamTreasureServerApi
{
    public TeamTreasureServerApi() { }

    public virtual void QueryTeamTreasureInfo(Action<Res_TeamTreasureInfo?>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        TeamServices.Call(() => KorvaneSdk.QueryTeamTreasureInfo(u.Userid), r => callback?.Invoke(r));
    }

    public virtual void QueryHistoryTeamTreasureInfo(string? treasureId, Action<Res_TeamTreasureInfo?>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        TeamServices.Call(() => KorvaneSdk.QueryHistoryTeamTreasureInfo(treasureId, u.Userid), r => callback?.Invoke(r));
    }

    public void CompleteTeamTreasure(string? treasureId, Action<Res_CompleteTeamTreasure?>? callback)
    {
        if (TeamServices.User is not { } u) { callback?.Invoke(null); return; }
        TeamServices.Call(() => KorvaneSdk.CompleteTeamTreasure(treasureId, u.Userid), r => callback?.Invoke(r));
    }
}
