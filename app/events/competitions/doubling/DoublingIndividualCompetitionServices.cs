using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Doubling;

/// <summary>One member of the doubling crown race's group.</summary>
public sealed class DoublingIndividualCompetitionPlayer : CrownRacePlayer { }

/// <summary>The doubling crown race's saved state: the shared fields, then its streak step and waiting join reward.</summary>
public sealed class DoublingIndividualCompetitionData : CrownRaceRecord<DoublingIndividualCompetitionPlayer>
{
    public int doubling;
    public bool joinRewards;
}

/// <summary>
/// The doubling crown race: a weekly window in which each newly won map level earns crowns times the
/// multiplier of the player's streak step (a loss drops the step to the first); after the first counted
/// win the player joins a backend group whose members are the rivals; the round settles after the window.
/// </summary>
public class DoublingIndividualCompetitionServices : CrownRaceServices<DoublingIndividualCompetitionData, DoublingIndividualCompetitionPlayer>
{
    public const int Category = 4;
    public const int WeekSeconds = 604800;

    DelMessageDelivery? _onEnter, _onWin, _onFail;

    int LevelStartStep, LastMultiple;
    bool LastWinCounted, LastWinDoubled;

    public DoublingIndividualCompetitionServices() : base(ArchiveKeys.DATA_DOUBLING_INDIVIDUAL_COMPETITION, Category, "crown race") { }

    static int Common(string key) => ExcelManager.Instance.GetRowByKey<DoublingIndividualCompetition.Common>(key)?.Consume ?? 0;
    static List<DoublingIndividualCompetition.Doubling> Steps => ExcelManager.Instance.GetRows<DoublingIndividualCompetition.Doubling>() ?? new();

    public void Init()
    {
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, ref _onEnter, OnEnterGame);
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, ref _onWin, OnLevelVictory);
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_FAIL, ref _onFail, OnLevelFail);
        LoadRecord();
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

    public DoublingIndividualCompetitionData GetData() => data;
    public int GetLevelStartStep() => LevelStartStep;
    public int GetLastMultiple() => LastMultiple;
    public bool IsLastWinCounted() => LastWinCounted;
    public bool IsLastWinDoubled() => LastWinDoubled;
    public void SetLastWinCounted(bool on) => LastWinCounted = on;
    public int GetCrowns() => data.crown;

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
        return Payout.OneWrite("doubling crown race join reward", () =>
        {
            ClearJoinRewards();
            if (gift > 0) Svc<GiftManager>()?.GrantGift(gift, "DoublingIndividualJoinRewards", false);
            return gift;
        }, 0);
    }

    // One end timer: a new end replaces the old one, which would otherwise end the round early.
    void ScheduleEndTimer() => ArmEndTimer(OnRoundEnded);

    void OnRoundEnded()
    {
        if (!Running) return;
        data.individualCompetitionEnum = string.IsNullOrEmpty(data.groupId) ? IndividualCompetitionEnum.None : IndividualCompetitionEnum.Reward;
        Save();
        Changed();
        QueryResult();
    }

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
        int type = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(level)?.Type ?? 1;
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
            TrackCrowns(N(pos));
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
    public static IndividualCompetition.Sheet3? RankReward(int rank) => RankRow(rank);

    /// <summary>
    /// Settles a finished round: it ends and its rank's reward is paid in the same write, before anything is
    /// shown, so a quit or kill in the reward form pays once. Returns the gift paid, 0 for none (or no round waiting).
    /// </summary>
    public int ClaimResult() => Math.Max(0, SettleAndPayRank("doubling crown race result", End));

    /// <summary>The crown multiple that giving up now would lose, while the race runs and the level started above the first step; null otherwise.</summary>
    public int? StreakAtRisk() => Running && LevelStartStep > 0 ? GetCrownMultiple() : null;

    public int GetPlayerPosition(string? key) => Position(key);

    public DoublingIndividualCompetitionPlayer? GetPlayerAt(int index) => At(index);

    void JoinGroup()
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Introduce || data.crown <= 0) return;
        var text = MemberJson(data.crown);
        // The round joins with its own ends: outside every weekly window (a developer start) the sheet's
        // lookup fails with both ends at the week's start, and a group of that window would be over already.
        var (start, end) = (data.startDateTime, data.endDateTime);
        // Without the server's time nothing is sent; the next counted win asks again.
        if (!ServerTimeForJoin(start, end)) return;
        SendJoin(start, end, text, OnGroupJoined);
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

    // The local count always wins over the group's copy of the player's crowns.
    void ApplyGroupInfo(Res_GroupInfo? r, Action? then)
    {
        if (!Ok(r)) return;
        Rebuild(r!, localCrownsWin: true);
        then?.Invoke();
        Save();
        // The ranking and the entrance's rank follow the group.
        Changed();
    }

    void RefreshGroup()
    {
        if (data.individualCompetitionEnum != IndividualCompetitionEnum.Open) return;
        QueryGroup(r => ApplyGroupInfo(r, null));
    }

    void QueryResult() => QueryFinalRanking(localCrownsWin: true);

    void SaveMemberData() => SaveMemberText();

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

    public void End() => SettleRecord();
}
