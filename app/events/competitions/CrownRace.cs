using System.Globalization;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;
using Newtonsoft.Json;

namespace Match3.App.Events.Competitions;

/// <summary>Where a crown race stands for the player: both crown races, the plain and the doubling one, use it.</summary>
public enum IndividualCompetitionEnum { None = 0, Introduce = 1, Open = 2, Reward = 3 }

/// <summary>One member of a crown race's group, as its member text writes it.</summary>
public abstract class CrownRacePlayer
{
    public string? id;
    public string? name;
    public int crown;
    public DateTime PassCheckVip;
    public long PassCheckVipTicks;
    public string? HeadName;
}

/// <summary>What the crown races' shared steps read and write of a saved record, by what the stored fields mean.</summary>
public interface ICrownRaceRecord<TPlayer> where TPlayer : CrownRacePlayer
{
    IndividualCompetitionEnum State { get; set; }
    DateTime Start { get; set; }
    DateTime End { get; set; }
    List<TPlayer> Members { get; set; }
    string GroupId { get; set; }
    bool RankingFetched { get; set; }
    int Crowns { get; }
}

/// <summary>The stored fields both crown races keep, under their stored names, first in their stored order; a race's own follow.</summary>
public abstract class CrownRaceRecord<TPlayer> : ICrownRaceRecord<TPlayer> where TPlayer : CrownRacePlayer
{
    [JsonProperty(Order = StoredOrder.SharedFirst)] public IndividualCompetitionEnum individualCompetitionEnum;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public DateTime endDateTime;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public long endDateTimeTicks;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public List<TPlayer> fakePlayer = new();
    [JsonProperty(Order = StoredOrder.SharedFirst)] public DateTime refreshDateTime;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public long refreshDateTimeTicks;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public DateTime startDateTime;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public long startDateTimeTicks;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public int numberTimes;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public string groupId = "";
    [JsonProperty(Order = StoredOrder.SharedFirst)] public bool LastUpdate;
    [JsonProperty(Order = StoredOrder.SharedFirst)] public int crown;

    IndividualCompetitionEnum ICrownRaceRecord<TPlayer>.State { get => individualCompetitionEnum; set => individualCompetitionEnum = value; }
    DateTime ICrownRaceRecord<TPlayer>.Start { get => startDateTime; set => startDateTime = value; }
    DateTime ICrownRaceRecord<TPlayer>.End { get => endDateTime; set => endDateTime = value; }
    List<TPlayer> ICrownRaceRecord<TPlayer>.Members { get => fakePlayer; set => fakePlayer = value; }
    string ICrownRaceRecord<TPlayer>.GroupId { get => groupId; set => groupId = value; }
    bool ICrownRaceRecord<TPlayer>.RankingFetched { get => LastUpdate; set => LastUpdate = value; }
    int ICrownRaceRecord<TPlayer>.Crowns => crown;
}

/// <summary>
/// The lifecycle both crown races share: the saved record and its change message, the group's member list
/// (read from the members' own texts, crowns first), the join of a weekly window, one end timer, the final
/// ranking, and the settlement that pays the final place in the same write. What the two races do their own way
/// (the doubling race's streak steps and join reward, the individual race's 20 s poll, whose crowns a group
/// reply shows) stays in each service.
/// </summary>
public abstract class CrownRaceServices<TData, TPlayer>
    where TData : class, ICrownRaceRecord<TPlayer>, new()
    where TPlayer : CrownRacePlayer, new()
{
    const string RankRewardSource = "IndividualCompetitionUIForm";

    readonly string _saveKey, _race;
    readonly int _category;
    protected TData data = new();
    int _endTimer;
    bool _settling;

    protected CrownRaceServices(string saveKey, int category, string race)
    {
        _saveKey = saveKey;
        _category = category;
        _race = race;
    }

    protected static DateTime Now => Ports.Clock.UtcNow;
    protected static string? OwnKey => TeamServices.MyKey;
    protected static int CurrentMaxLevel => Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
    protected static int GameCommon(string key) => CommonSheet.Consume(key, 1);

    /// <summary>Reads the saved record (a new one when none is saved) with the parts the steps rely on.</summary>
    protected void LoadRecord()
    {
        data = PlayerDataStore.Get(_saveKey, new TData());
        data.Members ??= new();
        data.GroupId ??= "";
    }

    protected void Save() => PlayerDataStore.Save(_saveKey, data);

    /// <summary>Both races send the same message, so either race's widgets refresh on either.</summary>
    protected static void Changed() => MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, null);

    protected bool Running => data.State is IndividualCompetitionEnum.Introduce or IndividualCompetitionEnum.Open;

    // ---- the group's members -------------------------------------------------------------------------

    /// <summary>1-based place of the first member with that key; -1 when absent.</summary>
    protected int Position(string? key)
    {
        int i = data.Members.FindIndex(p => string.Equals(p.id, key, StringComparison.Ordinal));
        return i < 0 ? -1 : i + 1;
    }

    /// <summary>The member at a 0-based index; none out of range.</summary>
    protected TPlayer? At(int index) => index >= 0 && index < data.Members.Count ? data.Members[index] : null;

    // Stable, so members with equal crowns keep the group's order from one reply to the next.
    protected void SortPlayers() => data.Members = data.Members.OrderByDescending(p => p.crown).ToList();

    /// <summary>The player's text in the group.</summary>
    protected string MemberJson(int crown) => ArchiveJson.Write(new TPlayer
    {
        id = null, name = AccountManager.GetNickName(true), crown = crown, PassCheckVip = TeamServices.VipEnd(), HeadName = Svc<HeadServices>()?.GetHead(),
    });

    protected static bool Ok(Res_GroupInfo? r) => r != null && r.code == Constants.code_200;

    /// <summary>
    /// The member list from a group reply, crowns first. With <paramref name="localCrownsWin"/> the player's own
    /// entry shows the local count, otherwise the group's copy. Unreadable member texts are left out (logged).
    /// </summary>
    protected void Rebuild(Res_GroupInfo r, bool localCrownsWin)
    {
        var me = OwnKey;
        var list = new List<TPlayer>();
        foreach (var (key, text) in r.memberInfoDict ?? new())
        {
            if (string.IsNullOrEmpty(key) || ReadMember(key, text) is not { } p) continue;
            p.id = key;
            if (localCrownsWin && me != null && string.Equals(key, me, StringComparison.Ordinal)) p.crown = data.Crowns;
            list.Add(p);
        }
        data.Members = list;
        SortPlayers();
    }

    /// <summary>Another player's member text, or null when unreadable; crowns are held to 0..<see cref="GroupData.MaxShownCount"/>.</summary>
    TPlayer? ReadMember(string key, string? text) =>
        GroupMemberText.Read<TPlayer>(_race, key, text, p => p.crown = Math.Clamp(p.crown, 0, GroupData.MaxShownCount));

    // ---- the group backend ---------------------------------------------------------------------------

    /// <summary>The join's log line with the window found; false while the server's time is unknown, when nothing may be sent.</summary>
    protected static bool ServerTimeForJoin(DateTime start, DateTime end)
    {
        var tm = TimeMgr.Instance;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "(Utc时间)个人竞赛活动开启时间 - {0} - {1}   周的初始时间 - {2}  当前服务器时间 - {3}  是否有网络时间 - {4}",
            start, end, TimeMgr.GetWeekStart(Now), tm.GetServerTimeUtc(), tm.HasServerTime()));
        return tm.HasServerTime();
    }

    /// <summary>Joins the group of a window with the player's text; the window becomes the record's (saved with the reply).</summary>
    protected void SendJoin(DateTime start, DateTime end, string memberText, Action<Res_GroupInfo?> onJoined)
    {
        data.End = end;
        data.Start = start;
        Changed();
        Svc<GroupServerApi>()?.GroupJoin(start, end, memberText, _category, onJoined, 0, -1);
    }

    protected void QueryGroup(Action<Res_GroupInfo?> onReply) => Svc<GroupServerApi>()?.GroupQuery(data.GroupId, _category, onReply);

    /// <summary>Sends the player's crowns to the group; the reply is not waited for (the next reply brings the list).</summary>
    protected void SaveMemberText() => Svc<GroupServerApi>()?.GroupSaveData(data.GroupId, MemberJson(data.Crowns), _category, _ => { });

    /// <summary>
    /// In Reward the group is asked for the final ranking; a successful reply while the race still waits in Reward
    /// marks it fetched (a late one never touches a settled race). A failed one is asked again at the next chance.
    /// </summary>
    protected void QueryFinalRanking(bool localCrownsWin)
    {
        if (data.State != IndividualCompetitionEnum.Reward) return;
        _finalLocalCrownsWin = localCrownsWin;
        // one kept reply handler: a race polled offline makes nothing new per poll
        QueryGroup(_onFinalRanking ??= OnFinalRanking);
    }

    Action<Res_GroupInfo?>? _onFinalRanking;
    bool _finalLocalCrownsWin;

    void OnFinalRanking(Res_GroupInfo? r)
    {
        if (!Ok(r) || data.State != IndividualCompetitionEnum.Reward) return;
        data.RankingFetched = true;
        Rebuild(r!, _finalLocalCrownsWin);
        Save();
        Changed();
    }

    // ---- the window's end ----------------------------------------------------------------------------

    /// <summary>One end timer, due when the window ends (at the next tick when it has): a new end replaces the old one.</summary>
    protected void ArmEndTimer(Action onEnd)
    {
        var tm = TimeMgr.Instance;
        if (_endTimer != 0) tm.RemoveTimer(_endTimer);
        _endTimer = tm.AddTimer((float)TimeMgr.GetTimeLeft(data.End, Now).TotalSeconds, () =>
        {
            _endTimer = 0;
            onEnd();
        });
    }

    // ---- crowns and settlement -----------------------------------------------------------------------

    protected void TrackCrowns(string position) => Track("crown_count_change", position);

    void Track(string name, string position) =>
        TrackerHub.Instance.TrackEvent(name, N(CurrentMaxLevel), N(data.Crowns), position);

    /// <summary>Ends the race: crowns, members and group stay in the record until the next round.</summary>
    protected void SettleRecord()
    {
        if (OwnKey is { } me) Track("settle_accounts_popup", N(Position(me)));
        data.State = IndividualCompetitionEnum.None;
        Save();
        Changed();
    }

    /// <summary>The reward row of a final place (both races pay from the individual race's rank sheet); none for a place that earns nothing.</summary>
    protected static IndividualCompetition.Sheet3? RankRow(int rank) =>
        rank > 0 ? ExcelManager.Instance.GetRowById<IndividualCompetition.Sheet3>(rank) : null;

    /// <summary>
    /// Settles a race waiting in Reward and pays its final place's reward in the same write, before any form shows
    /// it: a quit or kill anywhere pays once, and a second call finds the race settled. The gift paid (0 for a
    /// place without one or a gift that could not be granted), or -1 when no finished race waits.
    /// </summary>
    protected int SettleAndPayRank(string what, Action settle)
    {
        if (_settling || data.State != IndividualCompetitionEnum.Reward) return -1;
        _settling = true;
        try
        {
            int gift = OwnKey is { } me ? RankRow(Position(me))?.reward ?? 0 : 0;
            return Payout.OneWrite(what, () =>
            {
                settle();
                return gift > 0 && Svc<GiftManager>()?.GrantGift(gift, RankRewardSource, false) == true ? gift : 0;
            }, 0);
        }
        finally { _settling = false; }
    }
}
