using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Racing;
using Team = Match3.Backend.Team;

public enum RacingActivityEnum { None = 0, Open = 1, PullStage = 2, Reward = 3 }

public enum RacingBoxEnum { incomplete = 0, canBeClaimed = 1, received = 2 }

/// <summary>One member of the team in the race, read from the member's own user data.</summary>
public sealed class RacingTeamBattleMemberInfo
{
    public string? md5UserId;
    public int RacingActivityDataNum;
    public bool isBan;
    public DateTime PassCheckVip;
    public long PassCheckVipTicks;
    public string? HeadName;
    public string? UserNickName;
}

/// <summary>What the race form hands each row of its member list.</summary>
public sealed class RacingScrollView
{
    public int num;
    public int index;
}

/// <summary>The team race's saved state.</summary>
public sealed class RacingActivityData : TeamEventRecord
{
    public int sumItemCount;
    public string treasureId = "";
    public int level;
    public RacingActivityEnum racingActivityEnum;
    public List<RacingTeamBattleMemberInfo> teamMemberList = new();
    // Empty here: a stored list is read into it, so a default list would be read on top of.
    public List<RacingBoxEnum> racingBoxEnumList = new();
    public Team? team;
    public string? teamID;
    public bool isUpload = true;

    public static List<RacingBoxEnum> NewBoxes() => new() { RacingBoxEnum.incomplete, RacingBoxEnum.incomplete, RacingBoxEnum.incomplete };
}

/// <summary>
/// The team race: in its weekly window every won new level earns medals for the player's team; the
/// backend's team treasure sums them and three boxes open at three team totals. After the end the
/// treasure's final state decides the player's boxes and place reward, which wait in Reward until claimed.
/// Medals go up as the player's running total, so a resent or repeated upload cannot count twice.
/// </summary>
public class RacingActivityServices : TeamEventServices<RacingActivityData>
{
    public const string Name = "RacingActivityServices";
    public const string UploadKey = "RacingActivityDataNum";

    int medalOverride;
    DelMessageDelivery? _onWin, _onTeam, _onJoin;

    public RacingActivityServices() : base(Name, UploadKey, ArchiveKeys.DATA_RACING_ACTIVITY_DATA, NewRecord()) { }

    protected override void Changed() => MessageCenter.SendMessage(MessageKeys.MESSAGE_RACING_COMPETITION, null);

    static RacingActivity.common? CommonRow(string key) => ExcelManager.Instance.GetRowByKey<RacingActivity.common>(key);

    static RacingActivityData NewRecord() => new() { endTime = DateTime.MinValue, racingBoxEnumList = RacingActivityData.NewBoxes() };

    public void Init()
    {
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_TEAM_ID, ref _onTeam, OnTeamChanged);
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_TEAM_JOIN, ref _onJoin, _ => OnTeamJoined());
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, ref _onWin, OnLevelVictory);
        data = PlayerDataStore.Get(ArchiveKeys.DATA_RACING_ACTIVITY_DATA, NewRecord());
        Repair();
        Log.Info("赛车活动初始化");
        if (data.racingActivityEnum is RacingActivityEnum.Open or RacingActivityEnum.PullStage)
        {
            Log.Info("赛车活动查询");
            ArmEndTimer();
        }
    }

    // A record from an older or damaged archive gets the parts the service relies on.
    void Repair()
    {
        data.teamMemberList ??= new();
        data.treasureId ??= "";
        data.racingBoxEnumList ??= RacingActivityData.NewBoxes();
        while (data.racingBoxEnumList.Count < 3) data.racingBoxEnumList.Add(RacingBoxEnum.incomplete);
        if (data.racingBoxEnumList.Count > 3) data.racingBoxEnumList.RemoveRange(3, data.racingBoxEnumList.Count - 3);
        if (!Enum.IsDefined(data.racingActivityEnum)) data.racingActivityEnum = RacingActivityEnum.None;
    }

    public void SetMedalOverride(int medals) => medalOverride = medals;
    public RacingActivityEnum State => data.racingActivityEnum;
    public bool IsOpen => data.racingActivityEnum == RacingActivityEnum.Open;

    void ArmEndTimer() => ArmEndTimer(OnTimerEnd);

    /// <summary>This week's window, from the "time" row; false when the row is missing (logged).</summary>
    public static bool GetWindow(DateTime now, out DateTime start, out DateTime end)
    {
        start = end = TimeMgr.GetWeekStart(now);
        if (CommonRow("time") is not { } time)
        {
            Log.Error("RacingActivity common: no \"time\" row, the race is not offered");
            return false;
        }
        (start, end) = WeekWindow(time.Start, time.End, now);
        return true;
    }

    public bool CanOpen()
    {
        if (data.racingActivityEnum != RacingActivityEnum.None) return false;
        if (Svc<GuideMrg>()?.IsStep6Done() != true) return false;
        if (!GetWindow(Now, out var start, out var end)) return false;
        if (CommonRow("startLevel") is not { } startLevel) return false;
        if (!(TimeMgr.GetTimeLeft(start, Now) <= TimeSpan.Zero && TimeMgr.GetTimeLeft(end, Now) > TimeSpan.Zero)) return false;
        return startLevel.Start <= CurrentMaxLevel;
    }

    public void Open()
    {
        Log.Info("赛车活动开启 " + data.racingActivityEnum + "  本地时间Utc  " + data.endTime);
        GetWindow(Now, out _, out var end);
        data.endTime = end;
        data.racingActivityNum = data.notUploaded = data.sumItemCount = 0;
        data.treasureId = "";
        data.racingBoxEnumList = RacingActivityData.NewBoxes();
        data.teamMemberList.Clear();
        data.isUpload = true;
        if (TeamId.Length > 0)
        {
            data.teamID = TeamId;
            data.team = Svc<TeamServices>()?.GetTeam();
        }
        data.racingActivityEnum = RacingActivityEnum.Open;
        ArmEndTimer();
        Save();
        Refresh(null);
        Changed();
    }

    /// <summary>The settlement pop-up is due once the reward waits and the pop-up delay after the end has passed.</summary>
    public bool IsRewardPopupDue()
    {
        if (data.racingActivityEnum != RacingActivityEnum.Reward) return false;
        int delay = CommonRow("endPopupTiem")?.Start ?? 0;
        return TimeMgr.GetTimeLeft(data.endTime.AddSeconds(delay), Now) <= TimeSpan.Zero;
    }

    public void Refresh(Action<bool>? callback)
    {
        var id = TeamId;
        if (id.Length > 0 && string.Equals(id, data.teamID, StringComparison.Ordinal))
        {
            data.team = Svc<TeamServices>()?.GetTeam();
            data.teamID = id;
        }
        if (data.treasureId.Length == 0 || data.racingActivityEnum == RacingActivityEnum.Open) PullTreasure(callback);
        else QueryHistory(callback);
    }

    /// <summary>
    /// After each backend launch: a running race without members pulls its treasure, and a race waiting for
    /// its final state asks again (the query its end timer made at start-up went out before the login).
    /// </summary>
    public void OnLaunch()
    {
        if (data.racingActivityEnum == RacingActivityEnum.Open && data.teamMemberList.Count == 0) Refresh(null);
        else if (data.racingActivityEnum == RacingActivityEnum.PullStage) QueryHistory(OnQueryResult);
        else JoinTeamRace();
    }

    /// <summary>
    /// Every member races in the team's one race: a player without a race (after the last one settled, at a
    /// launch, after a win or a join) who finds the backend running one for the team takes part in it.
    /// </summary>
    public void JoinTeamRace()
    {
        if (data.racingActivityEnum != RacingActivityEnum.None || TeamId.Length == 0) return;
        // one question at a time; a reason to ask again meanwhile asks once more after its answer
        if (joinAsked) { joinAgain = true; return; }
        joinAsked = true;
        Svc<TeamBattleServerApi>()?.QueryUserTeamData(r =>
        {
            joinAsked = false;
            bool again = joinAgain;
            joinAgain = false;
            if (r?.code == Constants.code_200 && r.userTeamData?.isTreasureOpen == true
                && data.racingActivityEnum == RacingActivityEnum.None && TeamId.Length > 0)
            {
                Log.Info("team race: the team races on the backend; joined");
                Open();
                return;
            }
            if (again) JoinTeamRace();
        });
    }

    bool joinAsked, joinAgain;

    public void PullTreasure(Action<bool>? callback) =>
        Svc<TeamTreasureServerApi>()?.QueryTeamTreasureInfo(r => OnTreasureInfo(r, callback));

    void OnTreasureInfo(Res_TeamTreasureInfo? r, Action<bool>? callback)
    {
        if (r == null || r.code != Constants.code_200) { callback?.Invoke(false); return; }
        // A late reply about the team's next treasure must not replace the standing this race settles on.
        if (data.racingActivityEnum is RacingActivityEnum.PullStage or RacingActivityEnum.Reward && data.treasureId.Length > 0
            && !string.Equals(r.treasureId, data.treasureId, StringComparison.Ordinal))
        {
            Log.Info("team race: a reply for another treasure while " + data.racingActivityEnum + " is ignored");
            callback?.Invoke(false);
            return;
        }
        // The team races in one race at a time: another treasure while this one runs means this one ended on
        // the backend. It settles first; the team's new race is joined after that.
        if (data.racingActivityEnum == RacingActivityEnum.Open && data.treasureId.Length > 0 && r.treasureId is { Length: > 0 } other
            && !string.Equals(other, data.treasureId, StringComparison.Ordinal))
        {
            Log.Info("team race: the backend runs the team's next race; this one settles first");
            data.endTime = Now;
            ArmEndTimer();
            Save();
            callback?.Invoke(false);
            return;
        }
        if (TeamEventRules.FromUnixMs(r.endTime) is { } end && end != data.endTime)
        {
            data.endTime = end;
            ArmEndTimer();
        }
        data.sumItemCount = Math.Clamp(r.sumItemCount, 0, TeamEventRules.MaxShownCount);
        data.level = r.level;
        SetMembers(r.teamMemberList, "查询社团赛车活动信息");
        data.treasureId = r.treasureId ?? "";
        UpdateBoxes();
        Save();
        Changed();
        callback?.Invoke(true);
    }

    void SetMembers(List<TeamTreasureMemberInfo>? entries, string logText)
    {
        data.teamMemberList.Clear();
        foreach (var e in entries ?? new())
        {
            Log.Info(logText + LogRedact.Id(e.md5UserId));
            if (TeamEventRules.ReadMember<RacingTeamBattleMemberInfo>(e.userData, e.md5UserId, "team race") is not { } m) continue;
            m.md5UserId = e.md5UserId;
            m.isBan = e.isBan;
            m.RacingActivityDataNum = Math.Clamp(m.RacingActivityDataNum, 0, TeamEventRules.MaxShownCount);
            data.teamMemberList.Add(m);
        }
        SortMembers();
    }

    // Highest first; equal counts keep the backend's order.
    void SortMembers() => data.teamMemberList = data.teamMemberList.OrderByDescending(m => m.RacingActivityDataNum).ToList();

    public void QueryHistory(Action<bool>? callback)
    {
        TrackRequest("");
        var id = data.treasureId;
        Svc<TeamTreasureServerApi>()?.QueryHistoryTeamTreasureInfo(id, r => OnHistoryInfo(id, r, callback));
    }

    void OnHistoryInfo(string id, Res_TeamTreasureInfo? r, Action<bool>? callback)
    {
        if (r == null) Log.Info(id + "赛车活动查询返回结果2空 ");
        else Log.Info(id + "赛车活动查询返回结果2 " + r.code);
        if (r == null || r.code != Constants.code_200)
        {
            TrackRequest("_fail");
            callback?.Invoke(false);
            return;
        }
        data.sumItemCount = Math.Clamp(r.sumItemCount, 0, TeamEventRules.MaxShownCount);
        data.level = r.level;
        SetMembers(r.teamMemberList, "查询历史社团赛车活动信息");
        UpdateBoxes();
        Save();
        // Ended by the server's clock, not the device's.
        bool ended = TeamEventRules.FromUnixMs(r.endTime) is { } end
            && TimeMgr.GetTimeLeft(end, TimeMgr.Instance.GetServerTimeUtc()) <= TimeSpan.Zero;
        callback?.Invoke(ended);
        TrackRequest("_success");
    }

    RacingActivity.level? LevelRow() => ExcelManager.Instance.GetRowById<RacingActivity.level>(data.level);

    static int Target(RacingActivity.level row, int box) => box switch { 0 => row.CollectionTarget1, 1 => row.CollectionTarget2, _ => row.CollectionTarget3 };
    static int BoxGift(RacingActivity.level row, int box) => box switch { 0 => row.reward1, 1 => row.reward2, _ => row.reward3 };

    /// <summary>The target and gift of a box of the current level; (0, 0) without a level row.</summary>
    public (int target, int gift) Box(int box) => LevelRow() is { } row ? (Target(row, box), BoxGift(row, box)) : (0, 0);

    void UpdateBoxes()
    {
        if (LevelRow() is not { } row) { Log.Error("RacingActivity level: no row " + data.level + ", the boxes stay as they are"); return; }
        int s = data.sumItemCount;
        for (int k = 0; k < 3; k++)
        {
            var st = data.racingBoxEnumList[k];
            if (s < Target(row, k) && st == RacingBoxEnum.canBeClaimed) data.racingBoxEnumList[k] = RacingBoxEnum.incomplete;
            else if (s >= Target(row, k) && st == RacingBoxEnum.incomplete) data.racingBoxEnumList[k] = RacingBoxEnum.canBeClaimed;
        }
    }

    void OnLevelVictory(object? payload)
    {
        if (data.racingActivityEnum == RacingActivityEnum.None) JoinTeamRace();
        if (data.racingActivityEnum != RacingActivityEnum.Open) return;
        Refresh(null);
        if (payload is not EliminateData win) return;
        if (!win.ClearanceNewLevel || !data.isUpload) { lastWinMedals = 0; return; }
        lastWinMedals = TeamEventRules.Medals(win.Type, out lastWinDoubled);
        if (medalOverride > 0) lastWinMedals = medalOverride;
        if (data.teamMemberList.Count == 0 || TeamServices.MyKey is not { } me) { lastWinMedals = 0; return; }
        int own = data.teamMemberList.FirstOrDefault(m => string.Equals(m.md5UserId, me, StringComparison.Ordinal))?.RacingActivityDataNum ?? 0;
        var row = LevelRow();
        if (row != null)
        {
            // The team total with this win and the medals the backend has not seen yet stops at the last box;
            // a total already above it adds nothing (never a negative count).
            long before = (long)data.racingActivityNum + data.sumItemCount - own;
            if (before + lastWinMedals > row.CollectionTarget3) lastWinMedals = (int)Math.Max(0, row.CollectionTarget3 - before);
        }
        TrackerHub.Instance.TrackEvent("medal_count_change", N(CurrentMaxLevel), Name, data.teamID ?? "",
            N(data.racingActivityNum), N(data.sumItemCount), N(row?.CollectionTarget3 ?? 0),
            N(GetMemberRank(me)), "-1");
        AddMedals(lastWinMedals);
        UploadTotal(ok => { if (ok) Log.Info("赛车上传成功" + data.notUploaded); });
    }

    void OnTeamChanged(object? payload)
    {
        if (payload is not bool) return;
        var newId = TeamId;
        if (string.IsNullOrEmpty(data.teamID) && newId.Length == 0) return;
        if (!string.IsNullOrEmpty(data.teamID) && string.Equals(data.teamID, newId, StringComparison.Ordinal)) return;
        // A settled race's reward was earned with the team it settled on: it stays until claimed.
        if (data.racingActivityEnum == RacingActivityEnum.Reward)
        {
            Log.Info("team race: team changed while the reward waits; the reward keeps its standing");
            return;
        }
        bool anyReceived = data.racingBoxEnumList.Contains(RacingBoxEnum.received);
        data.teamMemberList.Clear();
        data.teamID = newId;
        data.racingActivityNum = data.notUploaded = data.sumItemCount = 0;
        data.treasureId = "";
        data.team = Svc<TeamServices>()?.GetTeam();
        if (anyReceived)
        {
            Log.Info("赛车活动 不能再发送奖励");
            data.isUpload = false;
        }
        Save();
        Refresh(null);
    }

    void OnTeamJoined()
    {
        if (data.racingActivityEnum == RacingActivityEnum.Open && TeamId.Length > 0) Refresh(_ => { });
        else JoinTeamRace();
    }

    void OnTimerEnd()
    {
        if (data.treasureId.Length == 0 || !data.isUpload || (!string.IsNullOrEmpty(data.teamID) && data.teamID != TeamId))
        {
            Log.Info("赛车活动直接结束");
            data.racingActivityEnum = RacingActivityEnum.None;
            Save();
            Changed();
            JoinTeamRace();
            return;
        }
        Log.Info("赛车活动查询");
        data.racingActivityEnum = RacingActivityEnum.PullStage;
        Save();
        Changed();
        QueryHistory(OnQueryResult);
    }

    void OnQueryResult(bool ok)
    {
        Log.Info("赛车活动查询返回结果 " + (ok ? "True" : "False"));
        // Only the final query of a race still waiting for it settles; a stray reply changes nothing.
        if (!ok || data.racingActivityEnum != RacingActivityEnum.PullStage) return;
        var result = CollectRewards(out _, out _, null);
        data.racingActivityEnum = TeamEventRules.HasItems(result) ? RacingActivityEnum.Reward : RacingActivityEnum.None;
        Log.Info("赛车活动查询返回结果2 " + data.racingActivityEnum);
        Save();
        Changed();
        JoinTeamRace();
    }

    /// <summary>
    /// The player's reward as the record stands: the gifts of the reached, unopened boxes (for a player with
    /// medals) and the gift of the player's place; changes nothing.
    /// </summary>
    public GiftData CollectRewards(out List<int> boxes, out GiftData placeReward, Action<bool>? callback)
    {
        boxes = new List<int>();
        var result = new GiftData();
        placeReward = new GiftData();
        if (TeamServices.MyKey is not { } me) { callback?.Invoke(false); placeReward = result; return result; }
        int own = 0, place = 0;
        for (int i = 0; i < data.teamMemberList.Count; i++)
        {
            var m = data.teamMemberList[i];
            if (string.Equals(m.md5UserId, me, StringComparison.Ordinal) && m.RacingActivityDataNum != 0)
            {
                own = m.RacingActivityDataNum;
                place = i + 1;
                break;
            }
        }
        var row = LevelRow();
        for (int k = 0; k < 3; k++)
            if (row != null && AddBoxReward(own, result, BoxGift(row, k), data.racingBoxEnumList[k])) boxes.Add(k);
        if (own > 0)
        {
            int gift = ExcelManager.Instance.GetRowById<RacingActivity.reward>(place)?.GiftPack ?? 0;
            if (Svc<GiftManager>()?.GetGift(gift) is { } g)
            {
                placeReward = g;
                TeamEventRules.AddGift(result, gift);
            }
        }
        callback?.Invoke(true);
        return result;
    }

    static bool AddBoxReward(int own, GiftData into, int giftId, RacingBoxEnum state)
    {
        if (own < 1 || state != RacingBoxEnum.canBeClaimed) return false;
        TeamEventRules.AddGift(into, giftId);
        return true;
    }

    public void SetBoxReceived(int box)
    {
        if (box < 0 || box > 2) return;
        data.racingBoxEnumList[box] = RacingBoxEnum.received;
        Save();
    }

    /// <summary>
    /// Opens a reached box while the race runs: the box is marked received in the same write that pays its
    /// gift, so a quit while the chest shows pays it once. Returns the gift paid; 0 when the box may not open
    /// (not reached, already opened, settling, or no own medals yet).
    /// </summary>
    public int ClaimBox(int box)
    {
        if (box < 0 || box > 2 || data.racingActivityEnum == RacingActivityEnum.Reward) return 0;
        if (data.racingBoxEnumList[box] != RacingBoxEnum.canBeClaimed || !HasOwnMedals()) return 0;
        int gift = Box(box).gift;
        return Payout.OneWrite("team race box", () =>
        {
            SetBoxReceived(box);
            if (gift > 0) Svc<GiftManager>()?.GrantGift(gift, "RacingUIForm", false);
            return gift;
        }, 0);
    }

    /// <summary>Whether the player stands in the member list with at least one medal.</summary>
    public bool HasOwnMedals() =>
        TeamServices.MyKey is { } me && data.teamMemberList.Any(m => string.Equals(m.md5UserId, me, StringComparison.Ordinal) && m.RacingActivityDataNum > 0);

    /// <summary>
    /// Takes the settlement: the race closes in the same write that pays the whole reward, so a quit or a
    /// second tap pays once. Returns what was paid (empty when nothing waited), with the opened boxes and
    /// the place reward for the form to show.
    /// </summary>
    public GiftData ClaimSettlement(out List<int> boxes, out GiftData placeReward)
    {
        List<int> opened = new();
        GiftData place = new();
        var paid = data.racingActivityEnum != RacingActivityEnum.Reward ? new GiftData()
            : PaySettlement("team race settlement", "RacingUIForm", () => CollectRewards(out opened, out place, null), () =>
            {
                foreach (var k in opened) data.racingBoxEnumList[k] = RacingBoxEnum.received;
                Close();
            });
        boxes = opened;
        placeReward = place;
        return paid;
    }

    public void Close()
    {
        data.racingActivityEnum = RacingActivityEnum.None;
        data.treasureId = "";
        Save();
        Changed();
        JoinTeamRace();
    }

    public int GetMemberRank(string? md5UserId)
    {
        int i = data.teamMemberList.FindIndex(m => string.Equals(m.md5UserId, md5UserId, StringComparison.Ordinal));
        return i < 0 ? -1 : i + 1;
    }

    /// <summary>Developer start: a race opens now whatever the window and level, ending at this week's window end (or in a day).</summary>
    public void DebugOpen()
    {
        if (data.racingActivityEnum != RacingActivityEnum.None) data.racingActivityEnum = RacingActivityEnum.None;
        Open();
        if (TimeMgr.GetTimeLeft(data.endTime, Now) <= TimeSpan.Zero) MoveEnd(Now.AddDays(1), ArmEndTimer);
    }

    /// <summary>Developer switch: the race ends in the given seconds.</summary>
    public void DebugEndSoon(float seconds = 60)
    {
        if (data.racingActivityEnum is not (RacingActivityEnum.Open or RacingActivityEnum.PullStage)) return;
        MoveEnd(Now.AddSeconds(seconds), ArmEndTimer);
    }
}
