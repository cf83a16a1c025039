using System.Globalization;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App;

/// <summary>One member of the individual crown race's group.</summary>
public sealed class IndividualCompetitionPlayer
{
    public string? id;
    public string? name;
    public int crown;
    public DateTime PassCheckVip;
    public long PassCheckVipTicks;
    public string? HeadName;
}

/// <summary>The individual crown race's saved state.</summary>
public sealed class IndividualCompetitionData
{
    public IndividualCompetitionEnum individualCompetitionEnum;
    public DateTime endDateTime;
    public long endDateTimeTicks;
    public List<IndividualCompetitionPlayer> fakePlayer = new();
    public DateTime refreshDateTime;
    public long refreshDateTimeTicks;
    public DateTime startDateTime;
    public long startDateTimeTicks;
    public int numberTimes;
    public string groupId = "";
    public bool LastUpdate;
    public int crown;
}

/// <summary>What a tap on the race's entrance leads to.</summary>
public enum IndividualEntranceTap { Hidden, Toast, StartForm, RankingForm }

/// <summary>
/// The individual crown race: a weekly race in a backend group in which won levels earn crowns. Nothing in
/// the game begins one (only the developer panel does); a saved race is continued, its group polled every
/// 20 s while it runs, and after its window it waits in Reward until the ranking form settles it.
/// </summary>
public class IndividualCompetitionServices
{
    public const int Category = 2;
    public const float SyncSeconds = 20;
    public const string RewardSource = "IndividualCompetitionUIForm";

    IndividualCompetitionData data = new();
    DelMessageDelivery? _onWin, _onFail;
    int _endTimer = -1, _syncTimer = -1;
    int pendingCrowns;
    bool pendingDoubled, _settling;

    public IndividualCompetitionServices() { }

    static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;
    static DateTime Now => TimeMgr.Instance.UtcNow;
    static string? OwnKey => TeamServices.MyKey;
    static int CurrentMaxLevel => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
    static int GameCommon(string key) => ExcelManager.Instance.GetRowByKey<Common.Sheet1>(key)?.Consume ?? 1;

    public void Init()
    {
        RaceMessages.Listen(ProConst.MESSAGE_UPDATE_VICTORY, ref _onWin, OnLevelVictory);
        RaceMessages.Listen(ProConst.MESSAGE_UPDATE_FAIL, ref _onFail, OnLevelFail);
        data = PlayerDataStore.Get(ProConst.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData());
        data.fakePlayer ??= new();
        data.groupId ??= "";
        pendingCrowns = 0;
        pendingDoubled = false;
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.None) Resume();
    }

    public IndividualCompetitionData GetData() => data;
    public int GetPendingCrowns() => pendingCrowns;
    public bool IsPendingDoubled() => pendingDoubled;
    public IndividualCompetitionEnum State => data.individualCompetitionEnum;

    /// <summary>1-based place of the first member with that key; -1 when absent.</summary>
    public int GetRank(string? key)
    {
        int i = data.fakePlayer.FindIndex(p => string.Equals(p.id, key, StringComparison.Ordinal));
        return i < 0 ? -1 : i + 1;
    }

    public IndividualCompetitionPlayer? GetPlayer(int index) =>
        index >= 0 && index < data.fakePlayer.Count ? data.fakePlayer[index] : null;

    /// <summary>The player's final place: 0 without a signed-in user, -1 when the group does not list the player.</summary>
    public int OwnRank() => OwnKey is { } me ? GetRank(me) : 0;

    void Save() => PlayerDataStore.Save(ProConst.DATA_INDIVIDUAL_COMPETITION, data);
    static void Changed() => MessageCenter.SendMessage(ProConst.MESSAGE_INDIVIDUAL_COMPETITION, null);

    /// <summary>The weekly window holding now, from the race's Time sheet (a window may run on into the next week); false with both ends at the week start.</summary>
    public static bool GetWeekWindow(DateTime now, out DateTime start, out DateTime end) =>
        WeekWindows.Find(ExcelManager.Instance.GetRows<IndividualCompetition.Time>(), now, out start, out end);

    /// <summary>
    /// Begins a race for the developer panel: the current weekly window, or a day from now when none holds,
    /// then joins the group as a saved race would.
    /// </summary>
    public void DebugStart()
    {
        if (!GetWeekWindow(Now, out var start, out var end)) { start = Now; end = Now.AddDays(1); }
        data = new IndividualCompetitionData
        {
            individualCompetitionEnum = IndividualCompetitionEnum.Introduce,
            startDateTime = start,
            endDateTime = end,
        };
        Save();
        Changed();
        Resume();
    }

    /// <summary>A running race ends a minute from now (developer panel).</summary>
    public void DebugEndSoon()
    {
        if (data.individualCompetitionEnum is not (IndividualCompetitionEnum.Introduce or IndividualCompetitionEnum.Open)) return;
        data.endDateTime = Now.AddSeconds(60);
        Save();
        Changed();
        if (_endTimer >= 0) TimeMgr.Instance.RemoveTimer(_endTimer);
        _endTimer = TimeMgr.Instance.AddTimer(60, EnterRewardState);
    }

    void Resume()
    {
        SyncGroup();
        if (_endTimer >= 0) TimeMgr.Instance.RemoveTimer(_endTimer);
        _endTimer = TimeMgr.Instance.AddTimer((float)TimeMgr.GetTimeLeft(data.endDateTime, Now).TotalSeconds, EnterRewardState);
    }

    void ScheduleSync()
    {
        // One poll chain: a second reply in flight replaces the waiting timer rather than adding one.
        // one repeating timer re-armed in place: a poll every 20 s makes no timer, closure or delegate of its
        // own; it asks only when the last ask has been answered
        _waitingForSync = true;
        var tm = TimeMgr.Instance;
        if (_syncTimer >= 0 && tm.Restart(_syncTimer, SyncSeconds)) return;
        _syncTick ??= _ =>
        {
            if (!_waitingForSync) return;
            _waitingForSync = false;
            SyncGroup();
        };
        _syncTimer = tm.StartTimer(SyncSeconds, _syncTick, -1, null, TimerTextMode.NORMAL);
    }

    Action<int>? _syncTick;
    bool _waitingForSync;
    Action<Res_GroupInfo?>? _onQueried, _onRewardQueried;

    void SyncGroup()
    {
        switch (data.individualCompetitionEnum)
        {
            case IndividualCompetitionEnum.Introduce:
                JoinGroup();
                break;
            case IndividualCompetitionEnum.Open:
                Svc<GroupServerApi>()?.GroupQuery(data.groupId, Category, _onQueried ??= OnGroupQueried);
                break;
            case IndividualCompetitionEnum.Reward:
                Svc<GroupServerApi>()?.GroupQuery(data.groupId, Category, _onRewardQueried ??= OnRewardQueried);
                break;
        }
    }

    void JoinGroup()
    {
        var tm = TimeMgr.Instance;
        bool inWindow = GetWeekWindow(Now, out var start, out var end);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "(Utc时间)个人竞赛活动开启时间 - {0} - {1}   周的初始时间 - {2}  当前服务器时间 - {3}  是否有网络时间 - {4}",
            start, end, TimeMgr.GetWeekStart(Now), tm.GetServerTimeUtc(), tm.HasServerTime()));
        if (!tm.HasServerTime()) { ScheduleSync(); return; }
        if (inWindow)
        {
            data.endDateTime = end;
            data.startDateTime = start;
        }
        else
        {
            // Outside every weekly window the saved race keeps its own ends: a group of zero length
            // would only fail.
            start = data.startDateTime;
            end = data.endDateTime;
        }
        Changed();
        Svc<GroupServerApi>()?.GroupJoin(start, end, MemberJson(0), Category, OnGroupJoined, 0, -1);
    }

    void OnGroupJoined(Res_GroupInfo? r)
    {
        // Only a race still waiting for its group takes the reply: a late reply never revives a race that
        // has ended or been settled.
        if (Ok(r) && data.individualCompetitionEnum == IndividualCompetitionEnum.Introduce)
        {
            data.individualCompetitionEnum = IndividualCompetitionEnum.Open;
            data.groupId = r!.groupId ?? "";
            Rebuild(r);
            Save();
            Changed();
        }
        if (data.individualCompetitionEnum is IndividualCompetitionEnum.Introduce or IndividualCompetitionEnum.Open) ScheduleSync();
    }

    void OnGroupQueried(Res_GroupInfo? r)
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Open && data.individualCompetitionEnum != IndividualCompetitionEnum.Reward) return;
        if (Ok(r))
        {
            Rebuild(r!);
            Save();
        }
        if (data.individualCompetitionEnum == IndividualCompetitionEnum.Open) ScheduleSync();
    }

    void OnRewardQueried(Res_GroupInfo? r)
    {
        if (!Ok(r) || data.individualCompetitionEnum != IndividualCompetitionEnum.Reward) return;
        data.LastUpdate = true;
        Rebuild(r!);
        Save();
        Changed();
    }

    static bool Ok(Res_GroupInfo? r) => r != null && r.code == Constants.code_200;

    void Rebuild(Res_GroupInfo r)
    {
        var list = new List<IndividualCompetitionPlayer>();
        foreach (var (key, text) in r.memberInfoDict ?? new())
        {
            if (string.IsNullOrEmpty(key) || ReadMember(key, text) is not { } p) continue;
            p.id = key;
            list.Add(p);
        }
        data.fakePlayer = list;
        SortPlayers();
    }

    /// <summary>Another player's member text, or null when unreadable (logged); crowns are held to 0..<see cref="GroupData.MaxShownCount"/>.</summary>
    static IndividualCompetitionPlayer? ReadMember(string key, string? text) =>
        GroupMemberText.Read<IndividualCompetitionPlayer>("individual crown race", key, text, p => p.crown = Math.Clamp(p.crown, 0, GroupData.MaxShownCount));

    // Stable, so members with equal crowns keep the group's order from one poll to the next.
    void SortPlayers() => data.fakePlayer = data.fakePlayer.OrderByDescending(p => p.crown).ToList();

    string MemberJson(int crown) => ArchiveJson.Write(new IndividualCompetitionPlayer
    {
        id = null, name = AccountManager.GetNickName(true), crown = crown, PassCheckVip = TeamServices.VipEnd(), HeadName = Svc<HeadServices>()?.GetHead(),
    });

    void EnterRewardState()
    {
        _endTimer = -1;
        if (data.individualCompetitionEnum is not (IndividualCompetitionEnum.Introduce or IndividualCompetitionEnum.Open)) return;
        data.individualCompetitionEnum = IndividualCompetitionEnum.Reward;
        Save();
        Changed();
        SyncGroup();
    }

    /// <summary>The crowns a won level of this kind earns before the collect-double item; 0 for kinds that earn none.</summary>
    public static int CrownsOf(LevelKind kind) => kind switch
    {
        LevelKind.Normal or LevelKind.GoldLevels => 1,
        LevelKind.Hard => GameCommon("HardMultiple"),
        LevelKind.SuperHard => GameCommon("SuperHardMultiple"),
        _ => 0,
    };

    void Gain(LevelKind kind)
    {
        pendingCrowns = CrownsOf(kind);
        pendingDoubled = pendingCrowns > 0 && GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) >= 1;
        if (pendingDoubled) pendingCrowns *= 2;
        data.crown = (int)Math.Clamp((long)data.crown + pendingCrowns, 0, int.MaxValue);
    }

    void OnLevelVictory(object? payload)
    {
        if (payload is not EliminateData win) return;
        switch (data.individualCompetitionEnum)
        {
            case IndividualCompetitionEnum.Introduce:
                // Every won level counts before the group is joined, new or replayed; kept, so a restart keeps them.
                Gain(win.Type);
                Save();
                Changed();
                Track("crown_count_change", "-1");
                break;
            case IndividualCompetitionEnum.Open when !win.ClearanceNewLevel:
                pendingCrowns = 0;
                pendingDoubled = false;
                break;
            case IndividualCompetitionEnum.Open:
                data.numberTimes++;
                Gain(win.Type);
                int pos = OwnKey is { } me ? GetRank(me) : -1;
                if (pos > 0) data.fakePlayer[pos - 1].crown = data.crown;
                Svc<GroupServerApi>()?.GroupSaveData(data.groupId, MemberJson(data.crown), Category, _ => { });
                SortPlayers();
                Changed();
                Save();
                Track("crown_count_change", Text(OwnKey is { } k ? GetRank(k) : -1));
                break;
        }
    }

    void OnLevelFail(object? payload) => pendingCrowns = 0;

    void Track(string name, string position) =>
        TrackerHub.Instance.TrackEvent(name, Text(CurrentMaxLevel), Text(data.crown), position);

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where a tap on the entrance leads in the race's state.</summary>
    public IndividualEntranceTap EntranceTap()
    {
        switch (data.individualCompetitionEnum)
        {
            case IndividualCompetitionEnum.Open:
                return data.crown < 1 ? IndividualEntranceTap.StartForm : IndividualEntranceTap.RankingForm;
            case IndividualCompetitionEnum.Introduce:
                return IndividualEntranceTap.Toast;
            case IndividualCompetitionEnum.Reward:
                bool withinDay = TimeMgr.GetTimeLeft(data.endDateTime.AddDays(1), Now) > TimeSpan.Zero;
                // A finished race always leads to the ranking form, the one place it settles, even
                // without crowns: otherwise it would wait in Reward for ever.
                return !data.LastUpdate && withinDay ? IndividualEntranceTap.Toast : IndividualEntranceTap.RankingForm;
            default:
                return IndividualEntranceTap.Hidden;
        }
    }

    /// <summary>The rank reward row of a final place, or none.</summary>
    public static IndividualCompetition.Sheet3? RewardRow(int rank) => ExcelManager.Instance.GetRowById<IndividualCompetition.Sheet3>(rank);

    /// <summary>
    /// Settles a finished race and pays its final place's reward in one write of the store, before any form
    /// shows it: a kill anywhere pays once, and a second call finds the race settled. Returns the gift paid
    /// (0 for none), or -1 when there was no finished race to settle.
    /// </summary>
    public int SettleAndPay()
    {
        if (_settling || data.individualCompetitionEnum != IndividualCompetitionEnum.Reward) return -1;
        _settling = true;
        try
        {
            int gift = RewardRow(OwnRank())?.reward ?? 0;
            using (AppEnvironment.Current.Prefs.BeginChange())
            {
                Settle();
                if (gift > 0 && Svc<GiftManager>()?.GrantGift(gift, RewardSource, false) != true) gift = 0;
            }
            return gift;
        }
        finally { _settling = false; }
    }

    /// <summary>Ends the race: crowns, members and group stay in the record.</summary>
    public void Settle()
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Reward) return;
        if (OwnKey is { } me) TrackerHub.Instance.TrackEvent("settle_accounts_popup", Text(CurrentMaxLevel), Text(data.crown), Text(GetRank(me)));
        data.individualCompetitionEnum = IndividualCompetitionEnum.None;
        Save();
        Changed();
    }
}
