using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Individual;

/// <summary>One member of the individual crown race's group.</summary>
public sealed class IndividualCompetitionPlayer : CrownRacePlayer { }

/// <summary>The individual crown race's saved state: the shared fields only.</summary>
public sealed class IndividualCompetitionData : CrownRaceRecord<IndividualCompetitionPlayer> { }

/// <summary>What a tap on the race's entrance leads to.</summary>
public enum IndividualEntranceTap { Hidden, Toast, StartForm, RankingForm }

/// <summary>
/// The individual crown race: a weekly race in a backend group in which won levels earn crowns. Nothing in
/// the game begins one (only the developer panel does); a saved race is continued, its group polled every
/// 20 s while it runs, and after its window it waits in Reward until the ranking form settles it.
/// </summary>
public class IndividualCompetitionServices : CrownRaceServices<IndividualCompetitionData, IndividualCompetitionPlayer>
{
    public const int Category = 2;
    public const float SyncSeconds = 20;
    public const string RewardSource = "IndividualCompetitionUIForm";

    DelMessageDelivery? _onWin, _onFail;
    int _syncTimer = -1;
    int pendingCrowns;
    bool pendingDoubled;

    public IndividualCompetitionServices() : base(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, Category, "individual crown race") { }

    public void Init()
    {
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, ref _onWin, OnLevelVictory);
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_FAIL, ref _onFail, OnLevelFail);
        LoadRecord();
        pendingCrowns = 0;
        pendingDoubled = false;
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.None) Resume();
    }

    public IndividualCompetitionData GetData() => data;
    public int GetPendingCrowns() => pendingCrowns;
    public bool IsPendingDoubled() => pendingDoubled;
    public IndividualCompetitionEnum State => data.individualCompetitionEnum;

    /// <summary>1-based place of the first member with that key; -1 when absent.</summary>
    public int GetRank(string? key) => Position(key);

    public IndividualCompetitionPlayer? GetPlayer(int index) => At(index);

    /// <summary>The player's final place: 0 without a signed-in user, -1 when the group does not list the player.</summary>
    public int OwnRank() => OwnKey is { } me ? GetRank(me) : 0;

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
        if (!Running) return;
        data.endDateTime = Now.AddSeconds(60);
        Save();
        Changed();
        ArmEndTimer(EnterRewardState);
    }

    void Resume()
    {
        SyncGroup();
        ArmEndTimer(EnterRewardState);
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
    Action<Res_GroupInfo?>? _onQueried;

    void SyncGroup()
    {
        switch (data.individualCompetitionEnum)
        {
            case IndividualCompetitionEnum.Introduce:
                JoinGroup();
                break;
            case IndividualCompetitionEnum.Open:
                QueryGroup(_onQueried ??= OnGroupQueried);
                break;
            case IndividualCompetitionEnum.Reward:
                // The player's own entry shows the group's copy of the crowns.
                QueryFinalRanking(localCrownsWin: false);
                break;
        }
    }

    void JoinGroup()
    {
        bool inWindow = GetWeekWindow(Now, out var start, out var end);
        // Without the server's time the join waits and is asked again 20 s later.
        if (!ServerTimeForJoin(start, end)) { ScheduleSync(); return; }
        if (!inWindow)
        {
            // Outside every weekly window the saved race keeps its own ends: a group of zero length
            // would only fail.
            start = data.startDateTime;
            end = data.endDateTime;
        }
        SendJoin(start, end, MemberJson(0), OnGroupJoined);
    }

    void OnGroupJoined(Res_GroupInfo? r)
    {
        // Only a race still waiting for its group takes the reply: a late reply never revives a race that
        // has ended or been settled.
        if (Ok(r) && data.individualCompetitionEnum == IndividualCompetitionEnum.Introduce)
        {
            data.individualCompetitionEnum = IndividualCompetitionEnum.Open;
            data.groupId = r!.groupId ?? "";
            Rebuild(r, localCrownsWin: false);
            Save();
            Changed();
        }
        if (Running) ScheduleSync();
    }

    void OnGroupQueried(Res_GroupInfo? r)
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Open && data.individualCompetitionEnum != IndividualCompetitionEnum.Reward) return;
        if (Ok(r))
        {
            Rebuild(r!, localCrownsWin: false);
            Save();
        }
        if (data.individualCompetitionEnum == IndividualCompetitionEnum.Open) ScheduleSync();
    }

    void EnterRewardState()
    {
        if (!Running) return;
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
                TrackCrowns("-1");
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
                SaveMemberText();
                SortPlayers();
                Changed();
                Save();
                TrackCrowns(N(OwnKey is { } k ? GetRank(k) : -1));
                break;
        }
    }

    void OnLevelFail(object? payload) => pendingCrowns = 0;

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
    public static IndividualCompetition.Sheet3? RewardRow(int rank) => RankRow(rank);

    /// <summary>
    /// Settles a finished race and pays its final place's reward in one write of the store, before any form
    /// shows it: a kill anywhere pays once, and a second call finds the race settled. Returns the gift paid
    /// (0 for none), or -1 when there was no finished race to settle.
    /// </summary>
    public int SettleAndPay() => SettleAndPayRank("individual crown race result", Settle);

    /// <summary>Ends the race: crowns, members and group stay in the record.</summary>
    public void Settle()
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Reward) return;
        SettleRecord();
    }
}
