using System.Globalization;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions.RegimentalWarfare;

public enum RegimentalWarfareEnum { None = 0, Join = 1, Open = 2, PullStage = 3, Reward = 4 }

public enum RegimentalWarfareRankingType { TeamRanking = 1, PersonalRanking = 2 }

/// <summary>One member of the player's team in the battle, read from the member's own user data.</summary>
public sealed class RegimentalWarfareInfo
{
    public string? UD5Id;
    public int RegimentalWarfareNum;
    public string? UserNickName;
    public DateTime PassCheckVip;
    public long PassCheckVipTicks;
    public string? HeadName;
}

/// <summary>One team of the battle.</summary>
public sealed class RegimentalWarfareTeamInfo
{
    public string? teamId;
    public string? name;
    public string? logo;
    public int contribution;
}

/// <summary>What the ranking form hands each row.</summary>
public sealed class RegimentalWarfareScrollView
{
    public int num;
    public RegimentalWarfareRankingType type;
    public int index;
}

/// <summary>The team battle's saved state.</summary>
public sealed class RegimentalWarfareData : TeamEventRecord
{
    public string treasureId = "";
    public bool canBeCollected;
    public RegimentalWarfareEnum regimentalWarfareEnum;
    public List<RegimentalWarfareInfo> teamMemberList = new();
    public List<RegimentalWarfareTeamInfo> globalList = new();
    public string? teamID;
}

/// <summary>
/// The team battle: teams of a weekly window compete by their members' medals from won new levels. The
/// player joins the team's battle on the backend (Join, then Open); after the end the battle's final
/// standings decide the personal and team rewards, which wait in Reward until taken in the ranking form.
/// Medals go up as the player's running total, so a resent or repeated upload cannot count twice.
/// </summary>
public class RegimentalWarfareActivityServices : TeamEventServices<RegimentalWarfareData>
{
    public const string Name = "RegimentalWarfareActivityServices";
    public const string UploadKey = "RegimentalWarfareNum";
    public const int WeekSeconds = 604800;

    DelMessageDelivery? _onWin, _onTeam;

    public RegimentalWarfareActivityServices() : base(Name, UploadKey, ArchiveKeys.DATA_REGIMENTAL_WARFARE_DATA, NewRecord()) { }

    protected override void Changed() => MessageCenter.SendMessage(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, null);

    static RegimentalWarfareActivity.common? CommonRow(string key) => ExcelManager.Instance.GetRowByKey<RegimentalWarfareActivity.common>(key);

    static RegimentalWarfareData NewRecord() => new() { endTime = DateTime.MinValue };

    public void Init()
    {
        data = PlayerDataStore.Get(ArchiveKeys.DATA_REGIMENTAL_WARFARE_DATA, NewRecord());
        data.teamMemberList ??= new();
        data.globalList ??= new();
        data.treasureId ??= "";
        if (!Enum.IsDefined(data.regimentalWarfareEnum)) data.regimentalWarfareEnum = RegimentalWarfareEnum.None;
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_VICTORY, ref _onWin, OnLevelVictory);
        RaceMessages.Listen(MessageKeys.MESSAGE_UPDATE_TEAM_ID, ref _onTeam, OnTeamChanged);
        Resume();
    }

    public RegimentalWarfareEnum State => data.regimentalWarfareEnum;
    public bool IsOpen => data.regimentalWarfareEnum == RegimentalWarfareEnum.Open;

    /// <summary>
    /// The battle window holding now: this week's, or last week's when its end reaches past the week; false
    /// outside both or without a "time" row (logged). End is this week's window end either way.
    /// </summary>
    public static bool GetWindow(DateTime now, out DateTime end)
    {
        end = TimeMgr.GetWeekStart(now);
        if (CommonRow("time") is not { } time)
        {
            Log.Error("RegimentalWarfareActivity common: no \"time\" row, the battle is not offered");
            return false;
        }
        (var start, end) = WeekWindow(time.Start, time.End, now);
        var previousEnd = end.AddSeconds(-WeekSeconds);
        if (TimeMgr.GetTimeLeft(start, now) <= TimeSpan.Zero && TimeMgr.GetTimeLeft(end, now) > TimeSpan.Zero) return true;
        if (previousEnd > now) { end = previousEnd; return true; }
        return false;
    }

    public bool CanOpen()
    {
        if (data.regimentalWarfareEnum != RegimentalWarfareEnum.None) return false;
        if (Svc<GuideMrg>()?.IsStep6Done() != true) return false;
        if (CommonRow("startLevel") is not { } startLevel) return false;
        if (!GetWindow(Now, out _)) return false;
        return startLevel.Start <= CurrentMaxLevel;
    }

    // A new battle, or the player's new team: back in Join without medals or standings.
    void BackToJoin(string logStep)
    {
        data.racingActivityNum = data.notUploaded = 0;
        data.regimentalWarfareEnum = RegimentalWarfareEnum.Join;
        data.teamMemberList = new();
        data.globalList = new();
        data.treasureId = "";
        Log.Info("团战活动" + logStep + "  m_RegimentalWarfareData.treasureId = 空");
    }

    public void Open()
    {
        // Last week's window that still runs ends when it ends, not a week later.
        GetWindow(Now, out var end);
        data.endTime = end;
        BackToJoin("开始");
        data.canBeCollected = true;
        if (TeamId.Length > 0) data.teamID = TeamId;
        Save();
        Changed();
        Resume();
    }

    /// <summary>After each backend launch a battle waiting for its final standings asks again (its start-up query went out before the login).</summary>
    public void OnLaunch()
    {
        if (data.regimentalWarfareEnum == RegimentalWarfareEnum.PullStage && data.treasureId.Length > 0) QueryHistory(data.treasureId, OnHistoryResult);
    }

    public void Resume()
    {
        if (data.regimentalWarfareEnum is not (RegimentalWarfareEnum.Join or RegimentalWarfareEnum.Open or RegimentalWarfareEnum.PullStage)) return;
        ArmEndTimer(OnTimerEnd);
    }

    void OnLevelVictory(object? payload)
    {
        if (data.regimentalWarfareEnum != RegimentalWarfareEnum.Open) return;
        Log.Info("胜利 团战活动开启中 是否可以继续游戏" + (data.canBeCollected ? "True" : "False"));
        QueryBattle(null);
        if (!data.canBeCollected) { lastWinMedals = 0; return; }
        if (payload is not EliminateData win) return;
        if (!win.ClearanceNewLevel) { lastWinMedals = 0; return; }
        lastWinMedals = TeamEventRules.Medals(win.Type, out lastWinDoubled);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "胜利 团战活动需要上传数据-{0}-现在的数值-{1}-累计未上传的数值- m_RegimentalWarfareData.notUploaded-", lastWinMedals, data.racingActivityNum));
        AddMedals(lastWinMedals);
        GetTeamRank(out int contribution);
        TrackerHub.Instance.TrackEvent("medal_count_change", N(CurrentMaxLevel), Name, data.teamID ?? "", N(data.racingActivityNum),
            N(contribution), "-1", N(GetOwnRank(out _)), N(GetTeamRank(out _)));
        UploadTotal(ok =>
        {
            string line = ok ? "胜利 团战上传成功-{0}-现在的数值-{1}-累计未上传的数值- m_RegimentalWarfareData.notUploaded-" : "胜利 团战上传失败-{0}-现在的数值-{1}-累计未上传的数值- m_RegimentalWarfareData.notUploaded-";
            Log.Info(string.Format(CultureInfo.InvariantCulture, line, lastWinMedals, data.racingActivityNum));
        });
    }

    void OnTimerEnd()
    {
        Log.Info("团战活动计时结束");
        if (data.regimentalWarfareEnum is not (RegimentalWarfareEnum.Join or RegimentalWarfareEnum.Open or RegimentalWarfareEnum.PullStage)) return;
        if (data.treasureId.Length == 0 || TeamId.Length == 0)
        {
            Log.Info("团战活动计时结束 没有加入活动或者没有社团id 直接结束");
            Finish();
        }
        else
        {
            Log.Info("团战活动计时结束 查询奖励");
            data.regimentalWarfareEnum = RegimentalWarfareEnum.PullStage;
            Changed();
            QueryHistory(data.treasureId, OnHistoryResult);
        }
        Save();
        Changed();
    }

    public void QueryHistory(string? battleId, Action<Res_TeamBattleInfo?>? callback)
    {
        TrackRequest("");
        Log.Info("查询团战历史社团团战信息");
        Svc<TeamBattleServerApi>()?.QueryHistoryTeamBattleInfo(battleId, r =>
        {
            if (r != null && r.code == Constants.code_200)
            {
                TrackRequest("_success");
                Log.Info("团战历史查询成功");
                SetMembers(r.teamMemberList, r.globalList);
                Save();
            }
            else
            {
                TrackRequest("_fail");
                Log.Info("团战历史查询失败" + (r == null ? "空" : N(r.code)));
            }
            callback?.Invoke(r);
        });
    }

    void OnHistoryResult(Res_TeamBattleInfo? r)
    {
        // Only the final query of a battle still waiting for it settles; a stray reply changes nothing.
        if (data.regimentalWarfareEnum != RegimentalWarfareEnum.PullStage) return;
        if (r != null && r.code == Constants.code_200)
        {
            if (TeamEventRules.HasItems(CollectRewards(out _, out _)) && data.canBeCollected)
            {
                Log.Info("团战活动计时结束 有奖励  需要领取");
                data.regimentalWarfareEnum = RegimentalWarfareEnum.Reward;
                Save();
            }
            else
            {
                Log.Info("团战活动计时结束 没有奖励  直接结束");
                Finish();
            }
        }
        Changed();
    }

    public void QueryUserTeamData(Action<Res_QueryUserTeamData?>? callback)
    {
        Log.Info("查询当前社团团战信息");
        Svc<TeamBattleServerApi>()?.QueryUserTeamData(r => callback?.Invoke(r));
    }

    void OnUserTeamData(Res_QueryUserTeamData? r)
    {
        if (r == null || r.code != Constants.code_200) return;
        var d = r.userTeamData;
        if (d == null || !d.isBattleOpen || d.isBattleLessMinMember || d.isBattleBan) { Changed(); return; }
        JoinBattle(j => { if (j == null || j.code != Constants.code_200) Changed(); });
    }

    public void QueryBattle(Action<Res_TeamBattleInfo?>? callback)
    {
        Log.Info("查询当前社团团战信息");
        Svc<TeamBattleServerApi>()?.QueryTeamBattleInfo(r =>
        {
            if (r != null && r.code == Constants.code_200)
            {
                Log.Info("团战查询成功");
                // A reply for a battle the player no longer takes part in changes nothing.
                if (data.regimentalWarfareEnum is RegimentalWarfareEnum.Join or RegimentalWarfareEnum.Open)
                {
                    data.treasureId = r.battleId ?? "";
                    Log.Info("团战活动查询到数据  m_RegimentalWarfareData.treasureId = " + data.treasureId);
                    SetMembers(r.teamMemberList, r.globalList);
                    if (data.regimentalWarfareEnum == RegimentalWarfareEnum.Join) TakeEnd(r.endTime);
                    Save();
                }
            }
            else Log.Info("团战查询失败" + (r == null ? "空" : N(r.code)));
            callback?.Invoke(r);
        });
    }

    /// <summary>
    /// The backend's battle ends when its reply says: the week's window end a battle is offered with is only
    /// a guess until then, so the start form and the entrance count down to the battle's own end (a reply
    /// without an end changes nothing).
    /// </summary>
    void TakeEnd(long endMs)
    {
        if (endMs <= 0 || TeamEventRules.FromUnixMs(endMs) is not { } end || end == data.endTime) return;
        data.endTime = end;
        Resume();
        Changed();
    }

    /// <summary>A battle offered to a player in a team asks the backend for its end, so the start form shows the battle's clock.</summary>
    public void AskEnd()
    {
        if (data.regimentalWarfareEnum == RegimentalWarfareEnum.Join && TeamId.Length > 0) QueryBattle(null);
    }

    public void JoinBattle(Action<Res_TeamBattleInfo?>? callback)
    {
        Log.Info("团战加入社团");
        Svc<TeamBattleServerApi>()?.QueryTeamBattleInfo(r =>
        {
            if (r != null && r.code == Constants.code_200)
            {
                Log.Info("团战加入查询成功");
                // As with a battle reply: once the battle settles, its final standings stay.
                if (data.regimentalWarfareEnum is RegimentalWarfareEnum.Join or RegimentalWarfareEnum.Open) SetMembers(r.teamMemberList, r.globalList);
                if (data.regimentalWarfareEnum == RegimentalWarfareEnum.Join)
                {
                    Log.Info("团战加入成功");
                    if (TeamEventRules.FromUnixMs(r.endTime) is { } end) data.endTime = end;
                    data.regimentalWarfareEnum = RegimentalWarfareEnum.Open;
                    data.treasureId = r.battleId ?? "";
                    Log.Info("团战活动查询到数据  m_RegimentalWarfareData.treasureId = " + data.treasureId);
                    data.teamID = TeamId;
                    Resume();
                    Changed();
                }
                else if (!string.IsNullOrEmpty(r.battleId) && data.regimentalWarfareEnum == RegimentalWarfareEnum.Open)
                {
                    data.treasureId = r.battleId;
                    Log.Info("团战活动查询到数据2  m_RegimentalWarfareData.treasureId = " + data.treasureId);
                }
                Save();
            }
            else Log.Info("团战加入查询失败" + (r == null ? "空" : N(r.code)));
            callback?.Invoke(r);
        });
    }

    void SetMembers(List<TeamBattleMemberInfo>? members, List<string?>? teams)
    {
        data.teamMemberList = new();
        foreach (var e in members ?? new())
        {
            if (TeamEventRules.ReadMember<RegimentalWarfareInfo>(e.userData, e.md5UserId, "team battle") is not { } m) continue;
            m.UD5Id = e.md5UserId;
            m.RegimentalWarfareNum = Math.Clamp(m.RegimentalWarfareNum, 0, TeamEventRules.MaxShownCount);
            data.teamMemberList.Add(m);
        }
        data.teamMemberList = data.teamMemberList.OrderByDescending(m => m.RegimentalWarfareNum).ToList();
        data.globalList = new();
        foreach (var text in teams ?? new())
        {
            if (TeamEventRules.ReadMember<RegimentalWarfareTeamInfo>(text, "team", "team battle") is not { } t) continue;
            t.contribution = Math.Clamp(t.contribution, 0, TeamEventRules.MaxShownCount);
            data.globalList.Add(t);
        }
        data.globalList = data.globalList.OrderByDescending(t => t.contribution).ToList();
    }

    public bool HasContribution() => data.racingActivityNum + data.teamMemberList.Sum(m => (long)m.RegimentalWarfareNum) > 0;

    /// <summary>The player's place among the team's members (1 first); without a user 0, absent the member count.</summary>
    public int GetOwnRank(out int medals)
    {
        medals = 0;
        if (TeamServices.MyKey is not { } me) return 0;
        for (int i = 0; i < data.teamMemberList.Count; i++)
            if (string.Equals(data.teamMemberList[i].UD5Id, me, StringComparison.Ordinal))
            {
                medals = data.teamMemberList[i].RegimentalWarfareNum;
                return i + 1;
            }
        return data.teamMemberList.Count;
    }

    /// <summary>The team's place in the battle (1 first); absent the number of teams.</summary>
    public int GetTeamRank(out int contribution)
    {
        contribution = 0;
        for (int i = 0; i < data.globalList.Count; i++)
            if (string.Equals(data.globalList[i].teamId, data.teamID, StringComparison.Ordinal))
            {
                contribution = data.globalList[i].contribution;
                return i + 1;
            }
        return data.globalList.Count;
    }

    /// <summary>The gift of a rank: the personal one or the team one; 0 when the rank earns none.</summary>
    public static int RankGift(int rank, bool team)
    {
        var row = ExcelManager.Instance.GetRowById<RegimentalWarfareActivity.level>(rank);
        int gift = row == null ? 0 : team ? row.teamReward : row.personalReward;
        return gift >= 1 ? gift : 0;
    }

    /// <summary>The settlement reward as the record stands (personal and team gifts, summed); changes nothing.</summary>
    public GiftData CollectRewards(out bool personal, out bool team)
    {
        var result = new GiftData();
        int teamRank = GetTeamRank(out int contribution);
        int ownRank = GetOwnRank(out int medals);
        int pg = RankGift(ownRank, false), tg = RankGift(teamRank, true);
        personal = pg > 0 && medals >= 1;
        if (personal) TeamEventRules.AddGift(result, pg);
        team = tg > 0 && contribution >= 1 && medals >= 1;
        if (team) TeamEventRules.AddGift(result, tg);
        return result;
    }

    public void Finish()
    {
        int ownRank = GetOwnRank(out _), teamRank = GetTeamRank(out int contribution);
        int useful = data.teamMemberList.Count(m => m.RegimentalWarfareNum > 0);
        TrackerHub.Instance.TrackEvent("settle_accounts_popup_club", N(CurrentMaxLevel), Name, data.teamID ?? "", N(data.racingActivityNum),
            N(contribution), "-1", N(ownRank), N(teamRank), N(data.teamMemberList.Count), N(useful), N(data.teamMemberList.Count - useful));
        data.racingActivityNum = data.notUploaded = 0;
        data.teamMemberList = new();
        data.globalList = new();
        data.treasureId = "";
        Log.Info("团战活动结束  m_RegimentalWarfareData.treasureId = 空");
        data.canBeCollected = true;
        data.teamID = "";
        data.regimentalWarfareEnum = RegimentalWarfareEnum.None;
        Save();
        Changed();
    }

    /// <summary>
    /// Takes the settlement: the battle finishes in the same write that pays the reward, so a quit or a
    /// second tap pays once. Returns what was paid (empty when nothing waited).
    /// </summary>
    public GiftData ClaimSettlement(out bool personal, out bool team)
    {
        bool p = false, t = false;
        var paid = data.regimentalWarfareEnum != RegimentalWarfareEnum.Reward ? new GiftData()
            : PaySettlement("team battle settlement", "RegimentalWarfareUIForm", () => CollectRewards(out p, out t), Finish);
        personal = p;
        team = t;
        return paid;
    }

    void OnTeamChanged(object? payload)
    {
        if (payload is not bool kicked) return;
        var newId = TeamId;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "团战更新社团id 是否是踢出的{0} 原来的社团id = {1} 现在的社团id = {2}", kicked, data.teamID, newId));
        if (data.regimentalWarfareEnum != RegimentalWarfareEnum.Open) return;
        if (!(kicked && (newId.Length > 0 || string.IsNullOrEmpty(data.teamID))))
        {
            data.canBeCollected = false;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "团战更新社团id 是否是踢出的{0} 新的社团id = {1} 是否可以继续游戏{2}", kicked, newId, data.canBeCollected));
            Save();
        }
        if (string.Equals(newId, data.teamID, StringComparison.Ordinal)) return;
        BackToJoin("更新社团id");
        data.teamID = newId;
        Save();
        if (newId.Length > 0) QueryUserTeamData(OnUserTeamData);
    }

    /// <summary>Developer start: a battle opens now in the Join state whatever the window and level, ending this week's window end (or in a day).</summary>
    public void DebugOpen()
    {
        data.regimentalWarfareEnum = RegimentalWarfareEnum.None;
        Open();
        if (TimeMgr.GetTimeLeft(data.endTime, Now) <= TimeSpan.Zero) MoveEnd(Now.AddDays(1), Resume);
    }

    /// <summary>Developer switch: the battle ends in the given seconds.</summary>
    public void DebugEndSoon(float seconds = 60)
    {
        if (data.regimentalWarfareEnum is not (RegimentalWarfareEnum.Join or RegimentalWarfareEnum.Open or RegimentalWarfareEnum.PullStage)) return;
        MoveEnd(Now.AddSeconds(seconds), Resume);
    }
}
