using System.Globalization;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Trophy;

public enum CompetitionGroupType { None = 0, OpenActivity = 1, Active = 2, EndActivity = 3 }

/// <summary>One member of a race group, as its JSON text travels on the group backend.</summary>
public sealed class GroupData
{
    public string? Name;
    public int trophy;
    public DateTime PassCheckVip;
    public long PassCheckVipTicks;
    public string? HeadName;

    /// <summary>Highest count a row shows: a member text with more is shown capped, never trusted to overflow.</summary>
    public const int MaxShownCount = 9_999_999;

    public string ToJson() => ArchiveJson.Write(this);

    /// <summary>
    /// A member text from the backend, or null when it cannot be read (logged). The count is held to
    /// 0..<see cref="MaxShownCount"/>, as the text is another player's own report.
    /// </summary>
    public static GroupData? FromJson(string? key, string? text)
    {
        if (string.IsNullOrEmpty(text)) { Log.Error("group member " + LogRedact.Id(key ?? "") + ": no member text, row skipped"); return null; }
        try
        {
            var g = ArchiveJson.Read<GroupData>(text);
            if (g == null) return null;
            g.trophy = Math.Clamp(g.trophy, 0, MaxShownCount);
            return g;
        }
        catch (Exception ex)
        {
            Log.Error("group member " + LogRedact.Id(key ?? "") + ": unreadable member text (" + ArchiveJson.Describe(ex) + "), row skipped");
            return null;
        }
    }
}

/// <summary>The group trophy race's saved state.</summary>
public sealed class CompetitionServicesData
{
    public string groupId = "";
    public Dictionary<string, GroupData> memberInfoDict = new();
    public DateTime startTime;
    public long startTimeTicks;
    public DateTime endTime;
    public long endTimeTicks;
    public int level = 1;
    public int trophy;
    public CompetitionGroupType groupType = CompetitionGroupType.None;
}

/// <summary>
/// The group trophy race: inside the configured window a player whose newest map level is a trophy
/// level opens one round, joins a backend group, earns a trophy per won race level and polls the group
/// every 20 s; at the round end the rank's reward is paid once and the race rests until a new window.
/// </summary>
public class CompetitionServices
{
    public const int Category = 0;
    public const float PollSeconds = 20;
    public const int TrophyLevelKind = 5;
    public const string KeyTrophy = "Competitiontrophy", KeyEndTime = "CompetitionEndTime";

    protected CompetitionServicesData data = new();
    DateTime windowStart, windowEnd;
    DelMessageDelivery? _onVictory;
    bool _settling;
    // One join-or-poll chain per round: each start of a chain takes a new number and drops the waiting
    // poll of the last one; a reply of an older chain (a start-up since) ends that chain there.
    int _chain, _pollTimer, _endTimer;

    public CompetitionServices() { }

    static DateTime Now => Ports.Clock.UtcNow;
    static string? OwnKey => TeamServices.MyKey;
    static string Nick => AccountManager.GetNickName(true);

    public static DateTime UnixSecondsToUtc(long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    public void Init()
    {
        windowStart = UnixSecondsToUtc(CommonSheet.Consume("CompetitionStart"));
        windowEnd = UnixSecondsToUtc(CommonSheet.Consume("CompetitionEnd"));
        if (_onVictory != null) MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, _onVictory);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, _onVictory = OnLevelVictory);
        data = PlayerDataStore.Get(ArchiveKeys.DATA_COMPETITION, new CompetitionServicesData());
        data.memberInfoDict ??= new();
        data.groupId ??= "";
        Upload(new() { [KeyTrophy] = data.groupType != CompetitionGroupType.None ? data.trophy : 0 });
        float s = SecondsToEnd();
        if (s > 0)
        {
            ArmEnd(s, OnRoundEnd);
            StartChain();
        }
        else if (data.groupType != CompetitionGroupType.None)
        {
            if (string.IsNullOrEmpty(data.groupId)) Reset();
            else
            {
                data.groupType = CompetitionGroupType.EndActivity;
                MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
            }
        }
    }


    public virtual CompetitionServicesData GetData() => data;
    public CompetitionGroupType GetGroupType() => data.groupType;
    public virtual bool IsOpenActivity() => data.groupType == CompetitionGroupType.OpenActivity;
    public virtual bool IsActive() => data.groupType == CompetitionGroupType.Active;
    public virtual bool IsEndActivity() => data.groupType == CompetitionGroupType.EndActivity;
    public virtual bool IsInTimeWindow() => TimeMgr.GetTimeLeft(windowStart, Now) <= TimeSpan.Zero && TimeMgr.GetTimeLeft(windowEnd, Now) > TimeSpan.Zero;
    public DateTime GetWindowEnd() => windowEnd;
    public virtual float SecondsToEnd() => (float)TimeMgr.GetTimeLeft(data.endTime, Now).TotalSeconds;

    bool Running => data.groupType is CompetitionGroupType.OpenActivity or CompetitionGroupType.Active;

    void Save() => PlayerDataStore.Save(ArchiveKeys.DATA_COMPETITION, data);

    public virtual void SetActive()
    {
        data.groupType = CompetitionGroupType.Active;
        Save();
    }

    public virtual bool CanOpen()
    {
        int newest = Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
        var row = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(newest);
        return row != null && row.Type == TrophyLevelKind && SecondsToEnd() <= 0 && IsInTimeWindow() && data.groupType == CompetitionGroupType.None;
    }

    public virtual void Open()
    {
        data.groupId = "";
        data.startTime = windowStart;
        data.endTime = windowEnd;
        data.level = 1;
        data.trophy = 0;
        data.groupType = CompetitionGroupType.OpenActivity;
        data.memberInfoDict = new();
        if (OwnKey is { } me) data.memberInfoDict[me] = new GroupData { Name = Nick, trophy = 0 };
        StartChain();
        Upload(new() { [KeyEndTime] = data.endTime });
        float s = SecondsToEnd();
        if (s > 0) ArmEnd(s, SetEndActivity);
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
    }

    /// <summary>1-based rank of the player; a player who is not in the group (or not signed in) ranks after everyone.</summary>
    public virtual int GetOwnRank()
    {
        var me = OwnKey;
        int i = 1;
        if (me != null)
            foreach (var key in data.memberInfoDict.Keys)
            {
                if (string.Equals(key, me, StringComparison.Ordinal)) return i;
                i++;
            }
        return data.memberInfoDict.Count + 1;
    }

    /// <summary>The race level sheet's row of the current race level; the rows repeat in a cycle.</summary>
    public int GetLevelRow()
    {
        int n = ExcelManager.Instance.GetRowCount<CompetitionLevel.Sheet1>();
        if (n <= 0) return 0;
        int r = Math.Max(data.level, 1) % n;
        return r == 0 ? n : r;
    }

    /// <summary>Whether trophies stamped with this round end belong to the round the leaderboard shows now.</summary>
    public bool IsCurrentRound(DateTime endTime)
    {
        var latest = Svc<LeaderboardServices>()?.GetLatestEndTime();
        return latest.HasValue && latest.Value == endTime && endTime > Now;
    }

    public void Reset()
    {
        data.groupType = CompetitionGroupType.None;
        data.trophy = 0;
        data.memberInfoDict = new();
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
    }

    /// <summary>The reward gift of a final rank, or 0 when the rank earns nothing.</summary>
    public static int RewardOfRank(int rank) => ExcelManager.Instance.GetRowById<CompetitionLevel.Sheet2>(rank)?.reward ?? 0;

    /// <summary>
    /// Ends a finished round and pays its rank's reward, both in one write of the store: a kill anywhere
    /// pays once, and a second call (a double tap) finds the round already settled. Returns the gift paid, 0 for none.
    /// </summary>
    public int Settle() => Settle(GetOwnRank());

    /// <summary>Settles with the final rank the group's own reply gives (see <see cref="FinalRank"/>).</summary>
    public int Settle(int rank)
    {
        if (_settling || data.groupType != CompetitionGroupType.EndActivity) return 0;
        _settling = true;
        try
        {
            int gift = RewardOfRank(rank);
            return Payout.OneWrite("trophy race result", () =>
            {
                Reset();
                if (gift > 0) Svc<GiftManager>()?.GrantGift(gift, "CompetitionUIForm", false);
                return gift;
            }, 0);
        }
        finally { _settling = false; }
    }

    /// <summary>
    /// The final rank in a group reply: members ordered by their own reported trophies (stably, in the
    /// reply's order), the player after the members before them; after every member when absent or not signed in.
    /// Unreadable member texts are left out.
    /// </summary>
    public static int FinalRank(Res_GroupInfo r, string? ownKey)
    {
        var members = new List<KeyValuePair<string, GroupData>>();
        foreach (var (key, text) in r.memberInfoDict ?? new())
        {
            if (string.IsNullOrEmpty(key)) continue;
            if (GroupData.FromJson(key, text) is { } g) members.Add(new(key, g));
        }
        var sorted = members.OrderByDescending(m => m.Value.trophy).ToList();
        int at = ownKey == null ? -1 : sorted.FindIndex(m => string.Equals(m.Key, ownKey, StringComparison.Ordinal));
        return at < 0 ? sorted.Count + 1 : at + 1;
    }

    public virtual void SetLevel(int level) => data.level = level;

    /// <summary>Developer: opens a round now that runs for the given time, whatever the level and the configured window.</summary>
    public void DebugOpen(TimeSpan length)
    {
        if (Running || IsEndActivity()) Reset();
        // The backend groups the players who send the same round: a round on a fixed grid (a day's round runs
        // from 0:00 to 24:00 UTC) puts every game opened within it in one group, however far apart they opened.
        long ticks = Math.Max(TimeSpan.TicksPerSecond, length.Ticks);
        windowStart = new DateTime(Now.Ticks / ticks * ticks, DateTimeKind.Utc);
        windowEnd = windowStart.AddTicks(ticks);
        Open();
        SetActive();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
    }

    /// <summary>Developer: ends the running round now, as its end timer would.</summary>
    public void DebugEndNow()
    {
        if (!Running) return;
        data.endTime = Now;
        Save();
        OnRoundEnd();
    }

    public virtual void DebugEndSoon()
    {
        data.endTime = Now.AddSeconds(180);
        Save();
    }

    void ArmEnd(float seconds, Action end)
    {
        if (_endTimer != 0) TimeMgr.Instance.RemoveTimer(_endTimer);
        _endTimer = TimeMgr.Instance.AddTimer(seconds, () => { _endTimer = 0; end(); });
    }

    void StartChain()
    {
        _chain++;
        if (_pollTimer != 0) TimeMgr.Instance.RemoveTimer(_pollTimer);
        _pollTimer = 0;
        // the chain's replies and its one poll timer, made once per chain: an idle poll every 20 s makes no
        // timer, closure or delegate of its own, and asks only when the last ask has been answered
        int chain = _chain;
        _onInfo = r => OnGroupInfo(r, chain);
        _onJoined = r => OnGroupJoined(r, chain);
        _pollTick = _ =>
        {
            if (!_waitingForPoll) return;
            _waitingForPoll = false;
            RefreshGroup(chain);
        };
        _waitingForPoll = false;
        RefreshGroup(chain);
    }

    Action<Res_GroupInfo?>? _onInfo, _onJoined;
    Action<int>? _pollTick;
    bool _waitingForPoll;

    void RefreshGroup(int chain)
    {
        if (chain != _chain || !Running) return;
        if (string.IsNullOrEmpty(data.groupId)) JoinGroup(chain);
        else Svc<GroupServerApi>()?.GroupQuery(data.groupId, Category, _onInfo);
    }

    void JoinGroup(int chain)
    {
        var api = Svc<GroupServerApi>();
        if (api == null) return;
        var text = new GroupData { Name = Nick, trophy = 0 }.ToJson();
        api.GroupJoin(data.startTime, data.endTime, text, Category, _onJoined, 0, -1);
    }

    void ScheduleRefresh(int chain)
    {
        if (chain != _chain) return;
        _waitingForPoll = true;
        var tm = TimeMgr.Instance;
        if (_pollTimer != 0 && tm.Restart(_pollTimer, PollSeconds)) return;
        _pollTimer = tm.StartTimer(PollSeconds, _pollTick, -1, null, TimerTextMode.NORMAL);
    }

    void OnGroupJoined(Res_GroupInfo? r, int chain)
    {
        // A reply of a chain a start-up has replaced since is the newer chain's business.
        if (chain != _chain) { Log.Info("trophy race: a group reply of an earlier start-up is dropped"); return; }
        ApplyJoin(r);
        ScheduleRefresh(chain);
    }

    void ApplyJoin(Res_GroupInfo? r)
    {
        // A late reply neither revives a settled round nor drops the group of one that has ended.
        if (data.groupType == CompetitionGroupType.None) return;
        bool joined = r != null && r.code == Constants.code_200;
        // a failed join of a race without a group changes nothing: nothing is saved or redrawn
        if (!joined && string.IsNullOrEmpty(data.groupId)) return;
        if (joined)
        {
            data.groupId = r!.groupId ?? "";
            AdoptMembers(r);
        }
        else data.groupId = "";
        Save();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
    }

    void OnGroupInfo(Res_GroupInfo? r, int chain)
    {
        if (chain != _chain) { Log.Info("trophy race: a group reply of an earlier start-up is dropped"); return; }
        if (r != null && r.code == Constants.code_200 && Running)
        {
            AdoptMembers(r);
            Save();
            // The ranking and the top bar's rank follow the group.
            MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
        }
        ScheduleRefresh(chain);
    }

    // The reply's members in its order; the own entry keeps the local count, which the group's copy may lag.
    void AdoptMembers(Res_GroupInfo r)
    {
        var members = new List<KeyValuePair<string, GroupData>>();
        foreach (var (key, text) in r.memberInfoDict ?? new())
        {
            if (string.IsNullOrEmpty(key)) continue;
            if (GroupData.FromJson(key, text) is { } g) members.Add(new(key, g));
        }
        var me = OwnKey;
        if (me != null)
            foreach (var (key, g) in members)
                if (string.Equals(key, me, StringComparison.Ordinal)) g.trophy = data.trophy;
        data.memberInfoDict = SortByTrophy(members);
    }

    static Dictionary<string, GroupData> SortByTrophy(IEnumerable<KeyValuePair<string, GroupData>> members)
    {
        var d = new Dictionary<string, GroupData>(StringComparer.Ordinal);
        // OrderByDescending is stable: equal counts keep their order.
        foreach (var (k, g) in members.OrderByDescending(m => m.Value.trophy)) d[k] = g;
        return d;
    }

    void OnLevelVictory(object? payload)
    {
        if (payload is not EliminateData { ClearanceNewLevel: true }) return;
        if (LevelSessionStats.Source != 2) return;
        // A race level won after the round has ended counts no more: the standing is final then.
        if (!Running || SecondsToEnd() <= 0)
        {
            Log.Info("trophy race: a race level won after the round ended does not count");
            return;
        }
        data.level += 1;
        data.trophy += 1;
        var me = OwnKey;
        if (me != null && data.memberInfoDict.TryGetValue(me, out var own)) own.trophy = data.trophy;
        data.memberInfoDict = SortByTrophy(data.memberInfoDict);
        Upload(new() { [KeyTrophy] = data.trophy, [KeyEndTime] = data.endTime });
        var text = new GroupData { Name = Nick, trophy = data.trophy, PassCheckVip = VipEnd() }.ToJson();
        Svc<GroupServerApi>()?.GroupSaveData(data.groupId, text, Category, _ => { });
        Save();
    }

    // Other members' rows show the player's VIP frame until this end.
    static DateTime VipEnd() => TeamServices.VipEnd();

    static void Upload(Dictionary<string, object?> fields) => UserDataUpload.Send(fields);

    void OnRoundEnd()
    {
        if (string.IsNullOrEmpty(data.groupId)) { Reset(); return; }
        SetEndActivity();
    }

    void SetEndActivity()
    {
        if (data.groupType == CompetitionGroupType.None) return;
        data.groupType = CompetitionGroupType.EndActivity;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
    }

    /// <summary>The race's trophies and round end, for the player's own rows on the team and leaderboard pages.</summary>
    public (int trophy, DateTime end) OwnTrophies() => (data.trophy, data.endTime);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"trophy race {data.groupType} level {data.level} trophy {data.trophy}");
}
