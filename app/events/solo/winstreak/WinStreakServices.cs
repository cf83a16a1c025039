using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.WinStreak;

/// <summary>A reward of a cycle: unlocked at a streak level, a gift, a box picture.</summary>
public sealed class WinStreakRewardInfo
{
    public int index;
    public int Level;
    public int Reward;
    public int BoxSkin;
}

/// <summary>One cycle kind: its window in seconds after the week's Monday 00:00, its opening level and its rewards.</summary>
public sealed class WinStreakActivityInfo
{
    public string ID = "";
    public int StartSeconds, EndTimeSeconds, OpenLevel, LevelCount;
    public List<WinStreakRewardInfo> RewardList = new();
}

/// <summary>The win streak's saved state (local times).</summary>
public sealed class WinStreakData
{
    public int WinStreakCount;
    public int OpenMainWindowCount;
    public int LevelBeforeOpenMainWindow;
    public int PlayLevelCount;
    public bool isJoin;
    public List<int>? ReceivedList;
    public DateTime StartDateTime = DateTime.MinValue;
    public long StartDateTimeTicks;
    public DateTime EndDateTime = DateTime.MinValue;
    public long EndDateTimeTicks;
    /// <summary>The joined cycle's row; empty in archives of earlier builds (its dates find it then).</summary>
    public string? CycleId;
}

/// <summary>
/// Weekly win streak: the cycle running now is found from the "WinStreakConfig" sheets against this
/// or last week's Monday; once joined, every win of the newest level raises the streak and every loss
/// of it sets the streak to 0. A counted level left without a result (the game killed) counts as a
/// loss at the next start. Daily and weekly rules follow the game's local clock.
/// </summary>
public class WinStreakServices
{
    public const string KeyData = "WinStreak-WinStreakData";
    public const string KeyEnterGameFlag = "WinStreak_EnterGameFlag";
    // The event's own messages.
    public const string MessageJoin = "MESSAGE_ON_JOIN_WINSTREAK_ACTIVITY";
    public const string MessageClose = "MESSAGE_ON_CLOSE_WINSTREAK_ACTIVITY";
    public const string MessageCountChanged = "MESSAGE_ON_WINSTREAK_COUNT_CHANGED";
    public const string MessageMainIconLevelUp = "MESSAGE_MAIN_ICON_WIN_STREAK_LEVEL_UP";
    const int NoTimer = int.MinValue;

    WinStreakData _winStreakData = new();
    readonly List<WinStreakActivityInfo> _infos = new();
    WinStreakActivityInfo? _curWinStreakActivityInfo;
    DateTime theFirstDayWeek;
    int _oldLevel;
    int timerId = NoTimer;

    public WinStreakServices() { }

    static DateTime Now => Ports.Clock.Now;
    static int Newest() => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;

    public WinStreakData Data => _winStreakData;
    public DateTime FirstDayWeek => theFirstDayWeek;

    public void Init()
    {
        LoadConfigs();
        _winStreakData = GetWinStreakData();
        _oldLevel = _winStreakData.WinStreakCount;
        _curWinStreakActivityInfo = FindCurWinStreakActivityInfo();
        if (IsOpening() && _winStreakData.isJoin && IsExpired())
            CloseActivity();
        else if (EnterGameFlag == 1)
        {
            // The last counted level had no result: the game was left during it or on its revive offer.
            EnterGameFlag = 0;
            TrackEndWinStreak(_winStreakData.WinStreakCount, "lv_fail");
            SetWinStreakCount(0);
        }
        RemoveTimer();
        if (_curWinStreakActivityInfo == null) return;
        if (GetLeftTime() > 0) StartEndTimer();
    }

    public void LoadConfigs()
    {
        _infos.Clear();
        var rewards = ExcelManager.Instance.GetRows<WinStreakConfig.Reward>() ?? new();
        foreach (var row in ExcelManager.Instance.GetRows<WinStreakConfig.Common>() ?? new())
        {
            if (row.Enable == 0) continue;
            var info = new WinStreakActivityInfo
            {
                ID = row.ID, StartSeconds = row.StartTime, EndTimeSeconds = row.EndTime, OpenLevel = row.OpenLevel, LevelCount = row.LevelCount,
                RewardList = rewards.Where(r => string.Equals(r.CommonId, row.ID, StringComparison.Ordinal))
                    .Select(r => new WinStreakRewardInfo { Level = r.Level, Reward = r.RewardId, BoxSkin = r.BoxSkin }).ToList(),
            };
            int at = _infos.FindIndex(i => i.ID == info.ID);
            if (at >= 0) _infos[at] = info; else _infos.Add(info);
        }
    }

    public WinStreakActivityInfo? FindCurWinStreakActivityInfo()
    {
        var now = Now;
        var w = TimeMgr.GetWeekStart(now);
        var p = w.AddDays(-7);
        foreach (var info in _infos)
        {
            if (w.AddSeconds(info.StartSeconds) <= now && now <= w.AddSeconds(info.EndTimeSeconds)) { theFirstDayWeek = w; return info; }
            if (p.AddSeconds(info.StartSeconds) <= now && now <= p.AddSeconds(info.EndTimeSeconds)) { theFirstDayWeek = p; return info; }
        }
        theFirstDayWeek = w;
        return null;
    }

    public WinStreakActivityInfo? GetCurWinStreakActivityInfo() => _curWinStreakActivityInfo ??= FindCurWinStreakActivityInfo();

    public int OpenLevel => GetCurWinStreakActivityInfo()?.OpenLevel ?? int.MaxValue;
    public virtual bool IsOpening() => Newest() >= OpenLevel;
    public virtual bool IsJoin() => IsOpening() && _winStreakData.isJoin;
    public bool IsExpired() => Now >= _winStreakData.EndDateTime;

    public bool IsAllRewardReceived()
    {
        var got = _winStreakData.ReceivedList;
        if (got == null || _curWinStreakActivityInfo == null) return false;
        return _curWinStreakActivityInfo.RewardList.All(r => got.Contains(r.Level));
    }

    public bool IsEnd() => IsExpired() || IsAllRewardReceived();

    public float GetLeftTime()
    {
        if (!IsOpening() || !_winStreakData.isJoin || IsExpired()) return 0;
        return (float)TimeMgr.GetTimeLeft(_winStreakData.EndDateTime, Now).TotalSeconds;
    }

    public int CurLevel => _winStreakData.WinStreakCount;
    public int OldLevel => _oldLevel;
    public int PlayLevelCount => _winStreakData.PlayLevelCount;
    public int LevelBeforeOpenMainWindow => _winStreakData.LevelBeforeOpenMainWindow;
    public int OpenMainWindowCount => _winStreakData.OpenMainWindowCount;

    public bool IsReceivedReward(int level) => _winStreakData.ReceivedList?.Contains(level) == true;

    /// <summary>The rewards reached and not yet received.</summary>
    public virtual IReadOnlyList<WinStreakRewardInfo> GetCanRewardInfos()
    {
        var info = _curWinStreakActivityInfo;
        if (info == null) return Array.Empty<WinStreakRewardInfo>();
        return info.RewardList.Where(r => r.Level <= _winStreakData.WinStreakCount && !IsReceivedReward(r.Level)).Distinct().ToList();
    }

    public bool NeedMainIconLevelUpAnima() => _oldLevel < _winStreakData.WinStreakCount && LevelSessionStats.IsNewestLevel;

    public int EnterGameFlag
    {
        get => PlayerDataStore.Get(KeyEnterGameFlag, 0);
        set => PlayerDataStore.Save(KeyEnterGameFlag, value);
    }

    bool IsActive() => IsOpening() && _winStreakData.isJoin && !IsExpired() && !IsAllRewardReceived();

    /// <summary>
    /// Whether the cycle running now may be joined: open, not joined, not ended, and not the cycle that closed
    /// last (a clock moved back into a closed cycle's window does not open it again).
    /// </summary>
    public bool CanJoin()
    {
        if (!IsOpening() || _winStreakData.isJoin || GetCurWinStreakActivityInfo() is not { } info) return false;
        var end = theFirstDayWeek.AddSeconds(info.EndTimeSeconds);
        return Now <= end && end > _winStreakData.EndDateTime;
    }

    public void JoinActivity()
    {
        if (!CanJoin())
        {
            if (IsOpening() && !_winStreakData.isJoin) Log.Info("win streak: the cycle running now has ended or closed already; no join");
            return;
        }
        var info = GetCurWinStreakActivityInfo()!;
        _winStreakData.isJoin = true;
        _winStreakData.CycleId = info.ID;
        _winStreakData.EndDateTime = theFirstDayWeek.AddSeconds(info.EndTimeSeconds);
        _winStreakData.StartDateTime = theFirstDayWeek.AddSeconds(info.StartSeconds);
        SaveWinStreakData(_winStreakData);
        TrackJoinWinStreak();
        RemoveTimer();
        StartEndTimer();
        MessageCenter.SendMessage(MessageJoin, null);
    }

    /// <summary>
    /// Ends the cycle. The rewards the player reached and did not claim are paid in the write that closes it,
    /// and the closed record keeps the cycle's end, so that cycle cannot be joined again.
    /// </summary>
    public void CloseActivity()
    {
        TrackEndWinStreak(_winStreakData.WinStreakCount, "activity_end");
        var owed = _winStreakData.isJoin ? OwedRewards(JoinedInfo()) : new List<WinStreakRewardInfo>();
        var gifts = Svc<GiftManager>();
        Payout.OneWrite("win streak end", () =>
        {
            var closedEnd = _winStreakData.isJoin ? _winStreakData.EndDateTime : DateTime.MinValue;
            _winStreakData = new WinStreakData { EndDateTime = closedEnd };
            SaveWinStreakData(_winStreakData);
            foreach (var r in owed)
                if (gifts?.GetGift(r.Reward) is not { } gift || !gifts.GrantGiftData(gift, "WinStreakServices", true))
                    Log.Error("win streak: the reached reward of level " + r.Level.ToString(CultureInfo.InvariantCulture) + " could not be paid at the cycle's end");
        });
        if (owed.Count > 0) Log.Info("win streak: " + owed.Count.ToString(CultureInfo.InvariantCulture) + " reached reward(s) paid at the cycle's end");
        _oldLevel = 0;
        _curWinStreakActivityInfo = FindCurWinStreakActivityInfo();
        MessageCenter.SendMessage(MessageClose, null);
    }

    List<WinStreakRewardInfo> OwedRewards(WinStreakActivityInfo? info) =>
        info == null ? new() : info.RewardList.Where(r => r.Level <= _winStreakData.WinStreakCount && !IsReceivedReward(r.Level)).GroupBy(r => r.Level).Select(g => g.First()).ToList();

    /// <summary>The row of the joined cycle: by its id, or (older archives) by the saved start and end.</summary>
    WinStreakActivityInfo? JoinedInfo()
    {
        var d = _winStreakData;
        if (!string.IsNullOrEmpty(d.CycleId)) return _infos.FirstOrDefault(i => i.ID == d.CycleId);
        var w = TimeMgr.GetWeekStart(d.StartDateTime);
        foreach (var week in new[] { w, w.AddDays(-7) })
            foreach (var info in _infos)
                if (week.AddSeconds(info.StartSeconds) == d.StartDateTime && week.AddSeconds(info.EndTimeSeconds) == d.EndDateTime) return info;
        return null;
    }

    void StartEndTimer() => timerId = TimeMgr.Instance.AddCountdown(GetLeftTime(), null, TimerTextMode.NORMAL, _ => OnEndTimer());

    void OnEndTimer()
    {
        timerId = NoTimer;
        // The timer ran for the span it was given; the cycle closes once the clock has really reached its end.
        if (GetLeftTime() > 0) { StartEndTimer(); return; }
        CloseActivity();
    }

    void RemoveTimer()
    {
        if (timerId != NoTimer) TimeMgr.Instance.RemoveTimer(timerId);
        timerId = NoTimer;
    }

    public void OnEnterGame(bool isNewLevel)
    {
        if (isNewLevel && IsActive()) EnterGameFlag = 1;
    }

    public void OnGameWin(bool isNewLevel)
    {
        EnterGameFlag = 0;
        if (!isNewLevel || !IsActive()) return;
        TrackEndWinStreak(_winStreakData.WinStreakCount, "lv_success");
        SetWinStreakCount(_winStreakData.WinStreakCount + 1);
    }

    public virtual void OnGameLose(bool isNewLevel)
    {
        EnterGameFlag = 0;
        if (!isNewLevel || !IsActive()) return;
        TrackEndWinStreak(_winStreakData.WinStreakCount, "lv_fail");
        SetWinStreakCount(0);
    }

    public void SetWinStreakCount(int count)
    {
        _oldLevel = _winStreakData.WinStreakCount;
        _winStreakData.WinStreakCount = count;
        _winStreakData.PlayLevelCount++;
        SaveWinStreakData(_winStreakData);
        if (_oldLevel != count) MessageCenter.SendMessage(MessageCountChanged, null);
    }

    public void OnOpenMainForm()
    {
        _winStreakData.OpenMainWindowCount++;
        _winStreakData.LevelBeforeOpenMainWindow = _winStreakData.WinStreakCount;
        SaveWinStreakData(_winStreakData);
    }

    public void SetReceivedReward(int level)
    {
        _winStreakData.ReceivedList ??= new();
        if (_winStreakData.ReceivedList.Contains(level)) return;
        _winStreakData.ReceivedList.Add(level);
        SaveWinStreakData(_winStreakData);
    }

    /// <summary>
    /// Claims a reached reward: the claim and its gift land in one write, so a kill or a second tap
    /// pays it once. Answers the granted gift (display held back), or none.
    /// </summary>
    public GiftData? ClaimReward(WinStreakRewardInfo reward)
    {
        if (!IsJoin() || reward.Level > _winStreakData.WinStreakCount || IsReceivedReward(reward.Level)) return null;
        var gifts = Svc<GiftManager>();
        var gift = gifts?.GetGift(reward.Reward);
        return Payout.OneWrite<GiftData?>("win streak reward", () =>
        {
            SetReceivedReward(reward.Level);
            if (gift == null || !gifts!.GrantGiftData(gift, "WinStreakServices", false))
            {
                Log.Error("win streak: gift " + reward.Reward.ToString(CultureInfo.InvariantCulture) + " could not be granted; the claim is kept");
                return null;
            }
            return gift;
        }, null);
    }

    public WinStreakData GetWinStreakData() => PlayerDataStore.Get<WinStreakData?>(KeyData, null) ?? new WinStreakData();
    public void SaveWinStreakData(WinStreakData d) => PlayerDataStore.Save(KeyData, d);

    static string LevelCountText(WinStreakActivityInfo? info) => info == null ? "" : info.LevelCount.ToString(CultureInfo.InvariantCulture);

    void TrackJoinWinStreak() =>
        TrackerHub.Instance.GetTrackerOrvix()?.TrackEvent("join_win_streak",
            new[] { Newest().ToString(CultureInfo.InvariantCulture), LevelCountText(_curWinStreakActivityInfo) });

    void TrackEndWinStreak(int streak, string changeType) =>
        TrackerHub.Instance.GetTrackerOrvix()?.TrackEvent("end_win_streak",
            new[] { Newest().ToString(CultureInfo.InvariantCulture), LevelCountText(_curWinStreakActivityInfo), changeType, streak.ToString(CultureInfo.InvariantCulture) });
}
