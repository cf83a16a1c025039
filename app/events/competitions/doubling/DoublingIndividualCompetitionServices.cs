using System.Globalization;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App;

public enum IndividualCompetitionEnum { None = 0, Introduce = 1, Open = 2, Reward = 3 }

/// <summary>One member of a crown race group.</summary>
public sealed class DoublingIndividualCompetitionPlayer
{
    public string? id;
    public string? name;
    public int crown;
    public DateTime PassCheckVip;
    public long PassCheckVipTicks;
    public string? HeadName;
}

/// <summary>The doubling crown race's saved state.</summary>
public sealed class DoublingIndividualCompetitionData
{
    public IndividualCompetitionEnum individualCompetitionEnum;
    public DateTime endDateTime;
    public long endDateTimeTicks;
    public List<DoublingIndividualCompetitionPlayer> fakePlayer = new();
    public DateTime refreshDateTime;
    public long refreshDateTimeTicks;
    public DateTime startDateTime;
    public long startDateTimeTicks;
    public int numberTimes;
    public string groupId = "";
    public bool LastUpdate;
    public int crown;
    public int doubling;
    public bool joinRewards;
}

/// <summary>
/// The doubling crown race: a weekly window in which each newly won map level earns crowns times the
/// multiplier of the player's streak step (a loss drops the step to the first); after the first counted
/// win the player joins a backend group whose members are the rivals; the round settles after the window.
/// </summary>
public class DoublingIndividualCompetitionServices
{
    public const int Category = 4;
    public const int WeekSeconds = 604800;

    DoublingIndividualCompetitionData data = new();
    DelMessageDelivery? _onEnter, _onWin, _onFail;

    int LevelStartStep, LastMultiple;
    bool LastWinCounted, LastWinDoubled;

    public DoublingIndividualCompetitionServices() { }

    static DateTime Now => TimeMgr.Instance.UtcNow;
    static string? OwnKey => TeamServices.MyKey;
    static int CurrentMaxLevel => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
    static int Common(string key) => ExcelManager.Instance.GetRowByKey<DoublingIndividualCompetition.Common>(key)?.Consume ?? 0;
    static int GameCommon(string key) => ExcelManager.Instance.GetRowByKey<Common.Sheet1>(key)?.Consume ?? 1;
    static List<DoublingIndividualCompetition.Doubling> Steps => ExcelManager.Instance.GetRows<DoublingIndividualCompetition.Doubling>() ?? new();

    public void Init()
    {
        Listen(ProConst.MESSAGE_UPDATE_ENTER_GAME, ref _onEnter, OnEnterGame);
        Listen(ProConst.MESSAGE_UPDATE_VICTORY, ref _onWin, OnLevelVictory);
        Listen(ProConst.MESSAGE_UPDATE_FAIL, ref _onFail, OnLevelFail);
        data = PlayerDataStore.Get(ProConst.DATA_DOUBLING_INDIVIDUAL_COMPETITION, new DoublingIndividualCompetitionData());
        data.fakePlayer ??= new();
        data.groupId ??= "";
        switch (data.individualCompetitionEnum)
        {
            case IndividualCompetitionEnum.Introduce:
                ScheduleEndTimer();
                if (data.crown >= 2) JoinGroup();
                break;
            case IndividualCompetitionEnum.Open:
                ScheduleEndTimer();
                RefreshGroup();
                break;
            case IndividualCompetitionEnum.Reward:
                QueryResult();
                break;
        }
    }

    static void Listen(string name, ref DelMessageDelivery? slot, DelMessageDelivery handler)
    {
        if (slot != null) MessageCenter.RemoveMsgListener(name, slot);
        MessageCenter.AddMsgListener(name, slot = handler);
    }

    public DoublingIndividualCompetitionData GetData() => data;
    public int GetLevelStartStep() => LevelStartStep;
    public int GetLastMultiple() => LastMultiple;
    public bool IsLastWinCounted() => LastWinCounted;
    public bool IsLastWinDoubled() => LastWinDoubled;
    public void SetLastWinCounted(bool on) => LastWinCounted = on;
    public int GetCrowns() => data.crown;

    void Save() => PlayerDataStore.Save(ProConst.DATA_DOUBLING_INDIVIDUAL_COMPETITION, data);
    static void Changed() => MessageCenter.SendMessage(ProConst.MESSAGE_INDIVIDUAL_COMPETITION, null);

    /// <summary>The weekly window holding now (also one that began last week and runs on); false with both ends at the week start.</summary>
    public static bool GetWeekWindow(DateTime now, out DateTime start, out DateTime end) =>
        WeekWindows.Find(ExcelManager.Instance.GetRows<DoublingIndividualCompetition.Time>(), now, out start, out end);

    public virtual bool CanStart() =>
        data.individualCompetitionEnum == IndividualCompetitionEnum.None && CurrentMaxLevel >= Common("level") && GetWeekWindow(Now, out _, out _);

    public virtual void Start()
    {
        GetWeekWindow(Now, out var start, out var end);
        data.refreshDateTime = TimeMgr.Instance.GetServerTimeUtc();
        data.startDateTime = start;
        data.endDateTime = end;
        data.numberTimes = 0;
        data.fakePlayer = new();
        data.individualCompetitionEnum = IndividualCompetitionEnum.Introduce;
        data.LastUpdate = false;
        data.crown = 0;
        data.doubling = 0;
        data.joinRewards = false;
        data.groupId = "";
        ScheduleEndTimer();
        Save();
        Changed();
    }

    /// <summary>Developer: starts a round now that runs for the given time, whatever the level and the weekly window.</summary>
    public void DebugStart(TimeSpan length)
    {
        Start();
        data.startDateTime = Now;
        data.endDateTime = Now + length;
        ScheduleEndTimer();
        Save();
        Changed();
    }

    /// <summary>Developer: ends the running round now, as its end timer would.</summary>
    public void DebugEndNow()
    {
        if (!Running) return;
        data.endDateTime = Now;
        OnRoundEnded();
    }

    public virtual bool HasJoinRewards() => data.joinRewards;

    public virtual void ClearJoinRewards()
    {
        data.joinRewards = false;
        Save();
    }

    /// <summary>The gift of the race's join reward.</summary>
    public virtual int JoinRewardsGift() => Common("joinRewards");

    /// <summary>
    /// Pays the waiting join reward: the flag is cleared in the same write that pays the gift, so a kill
    /// anywhere pays it once. Returns the gift paid, 0 when none was waiting.
    /// </summary>
    public virtual int ClaimJoinRewards()
    {
        if (!data.joinRewards) return 0;
        int gift = JoinRewardsGift();
        using (AppEnvironment.Current.Prefs.BeginChange())
        {
            ClearJoinRewards();
            if (gift > 0) Svc<GiftManager>()?.GrantGift(gift, "DoublingIndividualJoinRewards", false);
        }
        return gift;
    }

    // One end timer: a new end replaces the old one, which would otherwise end the round early.
    void ScheduleEndTimer()
    {
        var tm = TimeMgr.Instance;
        if (_endTimer != 0) tm.RemoveTimer(_endTimer);
        _endTimer = tm.AddTimer((float)TimeMgr.GetTimeLeft(data.endDateTime, Now).TotalSeconds, OnRoundEnded);
    }

    int _endTimer;

    void OnRoundEnded()
    {
        _endTimer = 0;
        if (!Running) return;
        data.individualCompetitionEnum = string.IsNullOrEmpty(data.groupId) ? IndividualCompetitionEnum.None : IndividualCompetitionEnum.Reward;
        Save();
        Changed();
        QueryResult();
    }

    bool Running => data.individualCompetitionEnum is IndividualCompetitionEnum.Introduce or IndividualCompetitionEnum.Open;

    void OnEnterGame(object? payload)
    {
        if (Running)
        {
            // Saved as a loss until the level is won: a level left unfinished drops the streak.
            LevelStartStep = data.doubling;
            data.doubling = 0;
            Save();
        }
        else if (data.individualCompetitionEnum == IndividualCompetitionEnum.Reward) QueryResult();
    }

    void OnLevelFail(object? payload)
    {
        if (Running)
        {
            LastMultiple = 0;
            data.doubling = 0;
            Save();
            RefreshGroup();
        }
        else if (data.individualCompetitionEnum == IndividualCompetitionEnum.Reward) QueryResult();
    }

    void OnLevelVictory(object? payload)
    {
        var win = payload as EliminateData;
        switch (data.individualCompetitionEnum)
        {
            case IndividualCompetitionEnum.Introduce:
                if (win?.ClearanceNewLevel != true) return;
                CountWin(win.Level);
                Save();
                JoinGroup();
                break;
            case IndividualCompetitionEnum.Open:
                if (win?.ClearanceNewLevel == true)
                {
                    LastWinCounted = true;
                    CountWin(win.Level);
                    SaveMemberData();
                    RefreshGroup();
                    Changed();
                }
                else
                {
                    LastWinCounted = false;
                    data.doubling = LevelStartStep;
                }
                break;
            case IndividualCompetitionEnum.Reward:
                QueryResult();
                break;
        }
    }

    /// <summary>The crowns of a won level of this kind at this step, before the collect-double item.</summary>
    public static int Factor(int levelType) => levelType switch
    {
        2 => GameCommon("HardMultiple"),
        3 => GameCommon("SuperHardMultiple"),
        _ => 1,
    };

    void CountWin(int level)
    {
        int type = ExcelManager.Instance.GetRowById<Level.Sheet1>(level)?.Type ?? 1;
        int factor = Factor(type);
        var steps = Steps;
        if (steps.Count == 0) { Log.Error("DoublingIndividualCompetition Doubling: no rows, the win counts nothing"); return; }
        int at = Math.Clamp(LevelStartStep, 0, steps.Count - 1);
        LastMultiple = steps[at].Multiple;
        data.doubling = Math.Min(at + 1, steps.Count - 1);
        LastWinDoubled = GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) >= 1;
        long gain = (long)factor * LastMultiple * (LastWinDoubled ? 2 : 1);
        data.crown = (int)Math.Clamp(data.crown + gain, 0, int.MaxValue);
        if (OwnKey is { } me)
        {
            int pos = GetPlayerPosition(me);
            if (pos > 0)
            {
                data.fakePlayer[pos - 1].crown = data.crown;
                SortPlayers();
                pos = GetPlayerPosition(me);
            }
            TrackerHub.Instance.TrackEvent("crown_count_change", N(CurrentMaxLevel), N(data.crown), N(pos));
        }
        Save();
    }


    /// <summary>What a loss now would forfeit: the multiple of the step the level started on, doubled by the collect-double item.</summary>
    public int GetCrownMultiple()
    {
        var steps = Steps;
        if (steps.Count == 0) return 0;
        int m = steps[Math.Clamp(LevelStartStep, 0, steps.Count - 1)].Multiple;
        return GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE) > 0 ? m * 2 : m;
    }

    /// <summary>The multiple of a step of the schedule (the last step past its end); 0 without a schedule.</summary>
    public int GetCrownMultipleAt(int step)
    {
        var steps = Steps;
        return steps.Count == 0 ? 0 : steps[Math.Clamp(step, 0, steps.Count - 1)].Multiple;
    }

    /// <summary>The reward row of a final rank, or null for a rank that earns nothing.</summary>
    public static IndividualCompetition.Sheet3? RankReward(int rank) =>
        rank > 0 ? ExcelManager.Instance.GetRowById<IndividualCompetition.Sheet3>(rank) : null;

    /// <summary>
    /// Settles a finished round: it ends and its rank's reward is paid in the same write, before anything is
    /// shown, so a quit or kill in the reward form pays once. Returns the gift paid, 0 for none (or no round waiting).
    /// </summary>
    public int ClaimResult()
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Reward) return 0;
        var row = OwnKey is { } me ? RankReward(GetPlayerPosition(me)) : null;
        int gift = row?.reward ?? 0;
        using (AppEnvironment.Current.Prefs.BeginChange())
        {
            End();
            if (gift > 0) Svc<GiftManager>()?.GrantGift(gift, "IndividualCompetitionUIForm", false);
        }
        return gift;
    }

    /// <summary>The crown multiple that giving up now would lose, while the race runs and the level started above the first step; null otherwise.</summary>
    public int? StreakAtRisk() => Running && LevelStartStep > 0 ? GetCrownMultiple() : null;

    public int GetPlayerPosition(string? key)
    {
        int i = data.fakePlayer.FindIndex(p => string.Equals(p.id, key, StringComparison.Ordinal));
        return i < 0 ? -1 : i + 1;
    }

    public DoublingIndividualCompetitionPlayer? GetPlayerAt(int index) =>
        index >= 0 && index < data.fakePlayer.Count ? data.fakePlayer[index] : null;

    void SortPlayers() => data.fakePlayer = data.fakePlayer.OrderByDescending(p => p.crown).ToList();

    string MemberJson() => ArchiveJson.Write(new DoublingIndividualCompetitionPlayer
    {
        id = null, name = AccountManager.GetNickName(true), crown = data.crown, PassCheckVip = TeamServices.VipEnd(), HeadName = HeadName(),
    });

    static string? HeadName() => Svc<HeadServices>()?.GetHead();

    void JoinGroup()
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Introduce || data.crown <= 0) return;
        var text = MemberJson();
        GetWeekWindow(Now, out var start, out var end);
        var tm = TimeMgr.Instance;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "(Utc时间)个人竞赛活动开启时间 - {0} - {1}   周的初始时间 - {2}  当前服务器时间 - {3}  是否有网络时间 - {4}",
            start, end, TimeMgr.GetWeekStart(Now), tm.GetServerTimeUtc(), tm.HasServerTime()));
        if (!tm.HasServerTime()) return;
        data.endDateTime = end;
        data.startDateTime = start;
        Changed();
        Svc<GroupServerApi>()?.GroupJoin(start, end, text, Category, OnGroupJoined, 0, -1);
    }

    void OnGroupJoined(Res_GroupInfo? r) => ApplyGroupInfo(r, () =>
    {
        // Only a round still waiting for its group takes the reply: a late or second reply neither
        // revives a settled round nor sets the join reward again.
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Introduce) return;
        data.individualCompetitionEnum = IndividualCompetitionEnum.Open;
        data.groupId = r!.groupId ?? "";
        data.joinRewards = true;
        Changed();
    });

    void ApplyGroupInfo(Res_GroupInfo? r, Action? then)
    {
        if (r == null || r.code != Constants.code_200) return;
        var me = OwnKey;
        var list = new List<DoublingIndividualCompetitionPlayer>();
        foreach (var (key, text) in r.memberInfoDict ?? new())
        {
            if (string.IsNullOrEmpty(key) || ReadMember(key, text) is not { } p) continue;
            p.id = key;
            if (me != null && string.Equals(key, me, StringComparison.Ordinal)) p.crown = data.crown;
            list.Add(p);
        }
        data.fakePlayer = list;
        SortPlayers();
        then?.Invoke();
        Save();
        // The ranking and the entrance's rank follow the group.
        Changed();
    }

    /// <summary>Another player's member text, or null when unreadable (logged); crowns are held to 0..<see cref="GroupData.MaxShownCount"/>.</summary>
    static DoublingIndividualCompetitionPlayer? ReadMember(string key, string? text) =>
        GroupMemberText.Read<DoublingIndividualCompetitionPlayer>("crown race", key, text, p => p.crown = Math.Clamp(p.crown, 0, GroupData.MaxShownCount));

    void RefreshGroup()
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Open) return;
        Svc<GroupServerApi>()?.GroupQuery(data.groupId, Category, r => ApplyGroupInfo(r, null));
    }

    void QueryResult()
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Reward) return;
        Svc<GroupServerApi>()?.GroupQuery(data.groupId, Category, r => ApplyGroupInfo(r, () =>
        {
            data.LastUpdate = true;
            Changed();
        }));
    }

    void SaveMemberData() => Svc<GroupServerApi>()?.GroupSaveData(data.groupId, MemberJson(), Category, _ => { });

    public virtual bool ShouldPopUpResult()
    {
        bool dayPast = TimeMgr.GetTimeLeft(data.endDateTime.AddDays(1), Now) <= TimeSpan.Zero;
        if (data.individualCompetitionEnum == IndividualCompetitionEnum.Introduce && dayPast) { End(); return false; }
        if (!data.LastUpdate && !dayPast) return false;
        if (data.individualCompetitionEnum is not (IndividualCompetitionEnum.Reward or IndividualCompetitionEnum.Open)) return false;
        if (data.crown != 0) return true;
        End();
        return false;
    }

    public void End()
    {
        if (OwnKey is { } me)
            TrackerHub.Instance.TrackEvent("settle_accounts_popup", N(CurrentMaxLevel), N(data.crown), N(GetPlayerPosition(me)));
        data.individualCompetitionEnum = IndividualCompetitionEnum.None;
        Save();
        Changed();
    }
}
