using System.Globalization;
using System.Reflection;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Balloon;

public enum HotAirBalloonState { None = 0, NotJoined = 1, Open = 2, Query = 3, Receive = 4 }
public enum HotAirBalloonResult { None = 0, Victory = 1, Fail = 2 }

/// <summary>One member of a balloon race group; also the member's text in the group.</summary>
public sealed class PersonHotAirBalloonData
{
    public int HotAirBalloonLevel;
    public DateTime HotAirBalloonDateTime;
    public long HotAirBalloonDateTimeTicks;
    public string? UserNickName;
    public string? HeadName;
    public DateTime PassCheckVip;
    public long PassCheckVipTicks;
}

/// <summary>The balloon race's saved state. Both member tables keep the order members first arrived in.</summary>
public sealed class HotAirBalloonData
{
    public HotAirBalloonState hotAirBalloonEnum;
    public string? groupId;
    public DateTime startTime;
    public long startTimeTicks;
    public DateTime endTime;
    public long endTimeTicks;
    public int Stage;
    public HotAirBalloonResult hotAirBalloonResultEnum;
    public bool EndPopUp;
    public int HotAirBalloonLevel;
    public DateTime HotAirBalloonDateTime;
    public long HotAirBalloonDateTimeTicks;
    public Dictionary<string, PersonHotAirBalloonData> PersonHotAirBalloonData = new();
    public Dictionary<string, PersonHotAirBalloonData> _OldPersonHotAirBalloonData = new();
}

/// <summary>
/// The hot-air balloon race: windows repeat on a fixed period from the sheet's first start. In a window the
/// player joins a group for the current stage; each member's balloon climbs with its new levels won in a
/// row and falls to 0 on a loss. The first member (in the group's order) to reach the stage's target wins;
/// the winner claims the stage's gift and goes on to the next stage.
/// </summary>
public class HotAirBalloonScervices
{
    public const int Category = 3;
    public const float JoinTimeoutSeconds = 3;
    public const string RewardSource = "HotAirBalloon";

    HotAirBalloonData data = new();
    int _HotAirBalloonLevel;
    int _CrownNum;
    int _TimeoutId = -1;
    DelMessageDelivery? _onEnter, _onWin, _onFail;

    public HotAirBalloonScervices() { }

    static DateTime Now => Ports.Clock.UtcNow;
    static string? OwnKey => TeamServices.MyKey;
    static int CurrentMaxLevel => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
    static int? Common(string key) => ExcelManager.Instance.GetRowByKey<HotAirBalloonActivity.common>(key)?.Num;

    public HotAirBalloonData _HotAirBalloonData => data;
    public HotAirBalloonData GetHotAirBalloonData() => data;
    public int CrownNum => _CrownNum;

    /// <summary>The target count of a stage (0-based); 0 when the sheet lacks its row.</summary>
    public static int Target(int stage) => Common("stage" + (stage + 1).ToString(CultureInfo.InvariantCulture)) ?? 0;
    public int Target() => Target(data.Stage);

    /// <summary>The gift of winning a stage (0-based); 0 when the sheet lacks its row.</summary>
    public static int RewardGift(int stage) => ExcelManager.Instance.GetRowById<HotAirBalloonActivity.reward>(stage + 1)?.personalReward ?? 0;

    public void Init()
    {
        Revision++;
        data = PlayerDataStore.Get(ArchiveKeys.DATA_HOT_AIR_BALLOON, new HotAirBalloonData());
        if (data.PersonHotAirBalloonData == null || data._OldPersonHotAirBalloonData == null) data = new HotAirBalloonData();
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, ref _onWin, MessageUpdateVictory);
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_FAIL, ref _onFail, MessageUpdateFail);
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, ref _onEnter, MessageUpdateEnterGame);
        Log.Info("热气球  测试  " + ArchiveJson.Write(Redacted()));
        if (data.hotAirBalloonEnum == HotAirBalloonState.None) return;
        Log.Info("热气球  测试2  ");
        Timing();
        Log.Info("热气球  测试3  ");
        if (OwnKey is not { } me) return;
        Log.Info("热气球  测试4  ");
        if (data.PersonHotAirBalloonData.TryGetValue(me, out var own) && own.HotAirBalloonLevel != data.HotAirBalloonLevel)
        {
            Log.Info("热气球  测试5  ");
            SendServicse(null, null);
            return;
        }
        if (data.hotAirBalloonEnum is HotAirBalloonState.Open or HotAirBalloonState.Query)
        {
            Log.Info("热气球  测试6  ");
            Query(null, null);
        }
    }

    // The trace lines are developer trace points (info, not errors); this one shows the record without the members' keys.
    object Redacted() => new
    {
        data.hotAirBalloonEnum, data.hotAirBalloonResultEnum, data.Stage, data.startTime, data.endTime, data.EndPopUp,
        data.HotAirBalloonLevel, members = data.PersonHotAirBalloonData.Count,
    };

    /// <summary>Counts the record's changes, so a view can tell when to read it again.</summary>
    public int Revision { get; private set; }

    void Save()
    {
        Revision++;
        PlayerDataStore.Save(ArchiveKeys.DATA_HOT_AIR_BALLOON, data);
    }
    static void Changed() => MessageCenter.SendMessage(MessageKeys.MESSAGE_HOT_AIR_BALLOON_UPDATE, null);

    // ---- windows -----------------------------------------------------------------------------------

    /// <summary>
    /// The window holding now, or the last one before it: its start and end, and whether now lies in it
    /// (start and end seconds included). False before the first start and for a sheet without a positive cycle.
    /// </summary>
    public static bool Window(DateTime now, out DateTime start, out DateTime end)
    {
        start = end = DateTime.MinValue;
        if (Common("startTime") is not int first || Common("endTime") is not int last || Common("intervalPeriod") is not int pause)
        {
            LevelLinks.SayOnce("balloon:sheet", "HotAirBalloonActivity common: startTime, endTime or intervalPeriod missing, the race stays shut");
            return false;
        }
        long d = (long)last - first, p = pause + d;
        if (d < 0 || p <= 0)
        {
            LevelLinks.SayOnce("balloon:cycle", "HotAirBalloonActivity common: the window or its cycle is not positive, the race stays shut");
            return false;
        }
        var s0 = TimeMgr.FromUnixSeconds(first);
        // The race is not open before its first start.
        if (now < s0) { start = s0; end = s0.AddSeconds(d); return false; }
        long e = (long)TimeMgr.GetTimeLeft(now, s0).TotalSeconds;
        long r = e % p;
        start = s0.AddSeconds(e - r);
        end = start.AddSeconds(d);
        return r <= d;
    }

    /// <summary>Whether a new race may be offered now (the start pop-up's judge).</summary>
    public virtual bool IsOpen()
    {
        if (data.hotAirBalloonEnum != HotAirBalloonState.None) return false;
        if (Common("startLevel") is not int level || CurrentMaxLevel < level) return false;
        return Window(Now, out _, out _);
    }

    /// <summary>Offers the current window's race; a new window begins again at the first stage.</summary>
    public virtual void Open()
    {
        if (!Window(Now, out var start, out var end)) return;
        if (data.endTime < end) data.Stage = 0;
        data.hotAirBalloonEnum = HotAirBalloonState.NotJoined;
        data.hotAirBalloonResultEnum = HotAirBalloonResult.None;
        data.startTime = start;
        data.endTime = end;
        data.EndPopUp = false;
        Changed();
        Save();
        Timing();
    }

    public void Timing()
    {
        if (data.hotAirBalloonEnum is not (HotAirBalloonState.NotJoined or HotAirBalloonState.Open)) return;
        if (_TimeoutId >= 0) TimeMgr.Instance.RemoveTimer(_TimeoutId);
        _TimeoutId = TimeMgr.Instance.AddTimer((float)TimeMgr.GetTimeLeft(data.endTime, Now).TotalSeconds, OnRaceEnd);
    }

    void OnRaceEnd()
    {
        _TimeoutId = -1;
        switch (data.hotAirBalloonEnum)
        {
            case HotAirBalloonState.NotJoined:
                End();
                break;
            case HotAirBalloonState.Open:
                data.hotAirBalloonEnum = HotAirBalloonState.Query;
                data.hotAirBalloonResultEnum = HotAirBalloonResult.Fail;
                Query(() => { }, null);
                break;
        }
        Changed();
        Save();
    }

    /// <summary>A race on offer or running ends a minute from now (developer panel).</summary>
    public void DebugEndSoon()
    {
        if (data.hotAirBalloonEnum is not (HotAirBalloonState.NotJoined or HotAirBalloonState.Open)) return;
        data.endTime = Now.AddSeconds(60);
        Save();
        Changed();
        Timing();
    }

    /// <summary>Seconds left to the race's end; 0 once it has passed.</summary>
    public double SecondsLeft() => TimeMgr.GetTimeLeft(data.endTime, Now).TotalSeconds;

    // ---- the group -----------------------------------------------------------------------------------

    public virtual void Joined(Action? success, Action? fail)
    {
        if (data.hotAirBalloonEnum != HotAirBalloonState.NotJoined) { fail?.Invoke(); return; }
        Svc<GroupServerApi>()?.GroupJoin(data.startTime, data.endTime, "{}", Category, r =>
        {
            Log.Info("热气球  测试22  " + (r == null ? "null" : "code " + r.code.ToString(CultureInfo.InvariantCulture)));
            // A reply for a race no longer waiting to join (ended, or a second reply) changes nothing.
            if (r == null || r.code != Constants.code_200 || data.hotAirBalloonEnum != HotAirBalloonState.NotJoined) { fail?.Invoke(); return; }
            data.hotAirBalloonEnum = HotAirBalloonState.Open;
            data.groupId = r.groupId;
            data.Stage = Math.Clamp(r.level, 0, 2);
            data.HotAirBalloonLevel = 0;
            data.HotAirBalloonDateTime = DateTime.MinValue;
            Merge(r);
            RecordedData();
            Changed();
            Save();
            success?.Invoke();
            TrackerHub.Instance.TrackEvent("join_hotair_balloon", N(CurrentMaxLevel), N(r.level), N(NewRanking(OwnKey)));
        }, data.Stage, JoinTimeoutSeconds);
    }

    void Merge(Res_GroupInfo r)
    {
        foreach (var (key, text) in r.memberInfoDict ?? new())
        {
            if (string.IsNullOrEmpty(key) || ReadMember(key, text) is not { } p) continue;
            data.PersonHotAirBalloonData[key] = p;
        }
    }

    /// <summary>Another player's member text, or null when unreadable (logged); the count is held to 0..<see cref="GroupData.MaxShownCount"/>.</summary>
    static PersonHotAirBalloonData? ReadMember(string key, string? text) =>
        GroupMemberText.Read<PersonHotAirBalloonData>("balloon race", key, text, p => p.HotAirBalloonLevel = Math.Clamp(p.HotAirBalloonLevel, 0, GroupData.MaxShownCount));

    public virtual void Query(Action? success, Action? fail)
    {
        if (data.hotAirBalloonEnum is not (HotAirBalloonState.Open or HotAirBalloonState.Query)) return;
        Svc<GroupServerApi>()?.GroupQuery(data.groupId, Category, r =>
        {
            if (r == null || r.code != Constants.code_200) { fail?.Invoke(); return; }
            // A reply for a race settled meanwhile changes nothing.
            if (data.hotAirBalloonEnum is not (HotAirBalloonState.Open or HotAirBalloonState.Query or HotAirBalloonState.Receive)) { fail?.Invoke(); return; }
            if (data.hotAirBalloonEnum == HotAirBalloonState.Query) data.hotAirBalloonEnum = HotAirBalloonState.Receive;
            Merge(r);
            Judge();
            success?.Invoke();
            Save();
        });
    }

    void Judge()
    {
        EndJudgment(OwnKey);
        if (data.hotAirBalloonResultEnum is HotAirBalloonResult.Victory or HotAirBalloonResult.Fail)
        {
            data.hotAirBalloonEnum = HotAirBalloonState.Receive;
            data.EndPopUp = true;
            Changed();
        }
    }

    public virtual void SendServicse(Action? success, Action? fail)
    {
        Query(() =>
        {
            if (data.hotAirBalloonResultEnum is HotAirBalloonResult.Victory or HotAirBalloonResult.Fail) { success?.Invoke(); return; }
            var json = ArchiveJson.Write(new Dictionary<string, object>
            {
                ["HotAirBalloonLevel"] = data.HotAirBalloonLevel,
                ["HotAirBalloonDateTime"] = data.HotAirBalloonDateTime,
            });
            Svc<GroupServerApi>()?.GroupSaveData(data.groupId, json, Category, r =>
            {
                if (r == null || r.code != Constants.code_200) { fail?.Invoke(); return; }
                if (data.hotAirBalloonEnum is not (HotAirBalloonState.Open or HotAirBalloonState.Query or HotAirBalloonState.Receive)) { fail?.Invoke(); return; }
                if (OwnKey is { } me && data.PersonHotAirBalloonData.TryGetValue(me, out var own))
                {
                    own.HotAirBalloonLevel = data.HotAirBalloonLevel;
                    own.HotAirBalloonDateTime = data.HotAirBalloonDateTime;
                }
                Judge();
                Save();
                success?.Invoke();
            });
        }, fail);
    }

    /// <summary>The first member in the group's order at the stage's target decides the race; none there leaves the result as it is.</summary>
    public void EndJudgment(string? userid)
    {
        int target = Target();
        foreach (var (key, p) in data.PersonHotAirBalloonData)
        {
            if (p.HotAirBalloonLevel < target) continue;
            data.hotAirBalloonResultEnum = string.Equals(key, userid, StringComparison.Ordinal) ? HotAirBalloonResult.Victory : HotAirBalloonResult.Fail;
            return;
        }
    }

    /// <summary>
    /// The 1-based rank of a key among the members: counts descending, then the earlier time; on a full tie
    /// the player first, then the group's order. An empty table ranks 1, a key not in it after everyone.
    /// </summary>
    public static int Ranking(string? id, Dictionary<string, PersonHotAirBalloonData>? members, string? own)
    {
        if (members == null || members.Count == 0) return 1;
        var list = new List<(string key, PersonHotAirBalloonData p)>(members.Count);
        if (own != null && members.TryGetValue(own, out var mine)) list.Add((own, mine));
        foreach (var (k, p) in members) if (!string.Equals(k, own, StringComparison.Ordinal)) list.Add((k, p));
        var sorted = list.OrderByDescending(x => x.p.HotAirBalloonLevel).ThenBy(x => x.p.HotAirBalloonDateTime).ToList();
        int i = sorted.FindIndex(x => string.Equals(x.key, id, StringComparison.Ordinal));
        return i < 0 ? members.Count + 1 : i + 1;
    }

    public static int Ranking(string? id, Dictionary<string, PersonHotAirBalloonData>? members) => Ranking(id, members, OwnKey);
    public int OldRanking(string? id) => Ranking(id, data._OldPersonHotAirBalloonData);
    public int NewRanking(string? id) => Ranking(id, data.PersonHotAirBalloonData);

    public void RecordedData()
    {
        if (data.PersonHotAirBalloonData == null) return;
        data._OldPersonHotAirBalloonData = new();
        foreach (var (k, p) in data.PersonHotAirBalloonData) data._OldPersonHotAirBalloonData[k] = DeepCopyByReflect(p)!;
        Save();
    }

    public Dictionary<string, PersonHotAirBalloonData> GetOldPersonHotAirBalloonData() => data._OldPersonHotAirBalloonData;

    // ---- results -------------------------------------------------------------------------------------

    public virtual bool IsEndPopUp() =>
        data.hotAirBalloonEnum == HotAirBalloonState.Receive
        && ((data.endTime < Now && data.hotAirBalloonResultEnum == HotAirBalloonResult.Victory) || data.EndPopUp);

    public virtual void EndPopUp()
    {
        if (!data.EndPopUp) return;
        if (data.endTime > Now) data.EndPopUp = false;
        Save();
    }

    /// <summary>
    /// Settles the race: the analytics, the next stage after a win, the state back to None and the members
    /// cleared. A race already settled is left alone, so a second settle sends nothing twice.
    /// </summary>
    public virtual void End()
    {
        if (data.hotAirBalloonEnum == HotAirBalloonState.None && data.hotAirBalloonResultEnum == HotAirBalloonResult.None
            && data.PersonHotAirBalloonData.Count == 0) return;
        TrackerHub.Instance.TrackEvent("settle_hotair_balloon", N(CurrentMaxLevel), N(data.Stage), N(NewRanking(OwnKey)));
        bool won = data.hotAirBalloonResultEnum == HotAirBalloonResult.Victory;
        data.hotAirBalloonEnum = HotAirBalloonState.None;
        if (won && data.Stage <= 1) data.Stage++;
        data.hotAirBalloonResultEnum = HotAirBalloonResult.None;
        data._OldPersonHotAirBalloonData.Clear();
        data.PersonHotAirBalloonData.Clear();
        Changed();
        Save();
    }

    /// <summary>
    /// Claims a won race: settles it and pays the stage's gift in one write of the store, before any form
    /// shows the gift, so a kill anywhere pays once and a second claim finds nothing. Returns the gift paid,
    /// 0 when there was no won race to claim.
    /// </summary>
    public int ClaimVictory()
    {
        if (data.hotAirBalloonEnum != HotAirBalloonState.Receive || data.hotAirBalloonResultEnum != HotAirBalloonResult.Victory) return 0;
        int gift = RewardGift(data.Stage);
        return Payout.OneWrite("balloon race victory", () =>
        {
            End();
            return gift > 0 && Svc<GiftManager>()?.GrantGift(gift, RewardSource, false) == true ? gift : 0;
        }, 0);
    }

    // ---- levels --------------------------------------------------------------------------------------

    public void MessageUpdateEnterGame(object? _)
    {
        _CrownNum = 0;
        // Saved as a loss until the level ends: a game closed inside it uploads 0 at the next start.
        _HotAirBalloonLevel = data.HotAirBalloonLevel;
        data.HotAirBalloonLevel = 0;
        data.HotAirBalloonDateTime = Now;
        Save();
    }

    public void MessageUpdateVictory(object? payload)
    {
        _CrownNum = 0;
        if (data.hotAirBalloonEnum != HotAirBalloonState.Open || payload is not EliminateData win) return;
        data.HotAirBalloonDateTime = Now;
        if (win.ClearanceNewLevel)
        {
            data.HotAirBalloonLevel = _HotAirBalloonLevel + 1;
            SendServicse(() => _CrownNum = 1, null);
        }
        else data.HotAirBalloonLevel = _HotAirBalloonLevel;
        Save();
    }

    public void MessageUpdateFail(object? _)
    {
        if (data.hotAirBalloonEnum != HotAirBalloonState.Open) return;
        _CrownNum = 0;
        data.HotAirBalloonLevel = 0;
        data.HotAirBalloonDateTime = Now;
        SendServicse(null, null);
        Save();
    }

    /// <summary>The player's own count, the stage's target and the stage while a race runs; none otherwise.</summary>
    public (int level, int goal, int stage)? RunningProgress() =>
        data.hotAirBalloonEnum == HotAirBalloonState.Open ? (OwnCount(), Target(), data.Stage) : null;

    /// <summary>The player's count as the group has it, or the device's own when the group does not list the player.</summary>
    public int OwnCount() =>
        OwnKey is { } me && data.PersonHotAirBalloonData.TryGetValue(me, out var p) ? p.HotAirBalloonLevel : data.HotAirBalloonLevel;


    // ---- copies --------------------------------------------------------------------------------------

    /// <summary>
    /// An independent copy of a value: texts and value types as they stand, arrays element by element, any
    /// other object as a new instance of its type with every field copied the same way. A field that cannot
    /// be copied is left at its default.
    /// </summary>
    public static T? DeepCopyByReflect<T>(T? value) => (T?)Copy(value);

    static object? Copy(object? value)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (value is string || type.IsValueType) return value;
        if (value is Array a)
        {
            var copy = (Array)a.Clone();
            if (!type.GetElementType()!.IsValueType)
                for (int i = 0; i < a.Length; i++) copy.SetValue(Copy(a.GetValue(i)), i);
            return copy;
        }
        object? target;
        try { target = Activator.CreateInstance(type); }
        catch (Exception) { return null; }
        if (target == null) return null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                try { f.SetValue(target, Copy(f.GetValue(value))); }
                catch (Exception) { }
            }
        }
        return target;
    }
}
