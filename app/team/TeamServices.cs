using System.Globalization;
using System.Text.RegularExpressions;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;
using Team = Match3.Backend.Team;

/// <summary>
/// The player's team: the saved record, the last replies of the team queries, the member list, the
/// chat cache and the free-life mails. Every backend operation answers its callback exactly once on
/// the main thread; without a logged-in user nothing is sent and the callback gets no reply.
/// </summary>
public partial class TeamServices
{
    public const string Key = "Data_Team";
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageTeamId = MessageKeys.MESSAGE_UPDATE_TEAM_ID;
    public const string MessageFreeLives = MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES;
    public const int UnlockAfterLevel = 19;
    public const int CodeNotMember = 1005, CodeTeamFull = 1006, CodeTeamClosed = 1008, CodeAdminLimit = 1011;

    TeamServicesData data = new();
    Team? currentTeam;
    Res_TeamQuery? lastTeamQuery;
    Res_TeamSearch? lastTeamSearch;
    Res_TeamQueryInfo? lastTeamQueryInfo;
    readonly List<TeamQueryInfoData> memberInfos = new();
    List<TeamBaseInfo> searchList = new();

    public TeamServices() { }

    /// <summary>The team page was reached because an event screen sent the player there.</summary>
    public bool navigatedToTeamPage { get; set; }

    static DateTime Now => Ports.Clock.Now;

    /// <summary>The logged-in player, or none before the first login.</summary>
    internal static UserInfo? User => Svc<BackendSessionServices>()?.GetUserInfo() is { Userid.Length: > 0 } u ? u : null;
    /// <summary>The player's member key, or none without a user.</summary>
    public static string? MyKey => User is { } u ? Utility.GetMD5Hash(u.Userid) : null;

    public void Init()
    {
        var fresh = new TeamServicesData { HelpTime = Now };
        data = PlayerDataStore.Get<TeamServicesData?>(Key, null) ?? fresh;
        data.TeamID ??= "";
        UserDataUpload.Send(new Dictionary<string, object?> { ["TeamId"] = data.TeamID, ["TeamName"] = data.team?.name ?? "" });
        currentTeam = null;
        ClearChatCache();
        chatReplies = 0;
        StopPoll();
        ClearChatCache();
    }

    public TeamServicesData GetData() => data;
    public string GetTeamId() => data.TeamID ?? "";
    public bool IsInTeam() => !string.IsNullOrEmpty(data.TeamID);
    public Team? GetTeam() => data.team;
    public Team? GetCurrentTeam() => currentTeam;
    public Res_TeamQuery? GetLastTeamQuery() => lastTeamQuery;
    public Res_TeamSearch? GetLastTeamSearch() => lastTeamSearch;
    public Res_TeamQueryInfo? GetLastTeamQueryInfo() => lastTeamQueryInfo;
    public List<TeamQueryInfoData> GetMemberInfos() => memberInfos;
    public void SetSearchList(List<TeamBaseInfo> list) => searchList = list;
    public List<TeamBaseInfo> GetSearchList() => searchList;

    void Save() => PlayerDataStore.Save(Key, data);

    // Counts the changes of team: a reply asked before a leave and a join again (even of the same team) is stale.
    internal int membership;

    public void SetTeamId(string? teamId, bool notify)
    {
        var old = data.TeamID;
        if (!string.Equals(old, teamId, StringComparison.Ordinal)) membership++;
        data.TeamID = teamId;
        UserDataUpload.Send(new Dictionary<string, object?> { ["TeamId"] = teamId ?? "" });
        if (!string.Equals(old, teamId, StringComparison.Ordinal)) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_ID, notify);
        try { TrackUserPropertyServices.SetServerClubId(TrackerHub.Instance, teamId ?? ""); }
        catch (Exception ex) { Log.Warn("club id property not set: " + ex.Message); }
        Save();
    }

    public void SetCurrentTeam(Team team)
    {
        currentTeam = team;
        UserDataUpload.Send(new Dictionary<string, object?> { ["TeamName"] = team.name ?? "" });
        data.team = team;
        Save();
        var me = MyKey;
        memberInfos.Clear();
        foreach (var (key, json) in team.memberDictionary ?? new())
        {
            var info = TeamQueryInfoData.Parse(json, key);
            if (me != null && string.Equals(key, me, StringComparison.Ordinal))
            {
                var (trophy, end) = OwnTrophies();
                info.CompetitionEndTime = end;
                info.Competitiontrophy = trophy;
            }
            memberInfos.Add(info);
        }
        SortMembers(memberInfos);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, null);
    }

    /// <summary>Level, then trophy race end, trophies, helps of the week and nickname, all descending; ties keep their order.</summary>
    public static void SortMembers(List<TeamQueryInfoData> list)
    {
        var sorted = list.OrderByDescending(m => m.PlayerLevel).ThenByDescending(m => m.CompetitionEndTime).ThenByDescending(m => m.Competitiontrophy)
            .ThenByDescending(m => m.weeklyHelps).ThenByDescending(m => m.UserNickName ?? "", StringComparer.Ordinal).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// <summary>The player's own trophies and their round's end, as the events keep them.</summary>
    internal static (int trophy, DateTime end) OwnTrophies() => EventList.Trophies is { } t ? (t.Count, t.RoundEnd) : (0, default);

    public static int GetMemberRole(string? hashedUserId, Res_TeamQueryInfo? reply) => (int)RoleOf(hashedUserId, reply?.team);

    public static TeamRole RoleOf(string? hashedUserId, Team? team)
    {
        if (team == null || string.IsNullOrEmpty(hashedUserId)) return TeamRole.None;
        if (string.Equals(hashedUserId, team.leaderId, StringComparison.Ordinal)) return TeamRole.Captain;
        if (team.adminList == null) return TeamRole.None;
        return team.adminList.Contains(hashedUserId) ? TeamRole.DeputyCaptain : TeamRole.None;
    }

    /// <summary>
    /// Whether <paramref name="actor"/> may kick, promote or demote <paramref name="target"/>: a captain acts
    /// on anyone else, a deputy only kicks plain members; promoting and demoting are the captain's alone.
    /// The backend checks the same rule.
    /// </summary>
    public static bool MayAct(TeamRole actor, TeamRole target, bool kick, bool sameMember) =>
        !sameMember && (actor == TeamRole.Captain || (kick && actor == TeamRole.DeputyCaptain && target == TeamRole.None));

    public TeamUnlockState GetUnlockState()
    {
        int level = Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
        if (data.teamUnlockEnum == TeamUnlockState.NotUnlocked && level > UnlockAfterLevel) data.teamUnlockEnum = TeamUnlockState.Unlock;
        Save();
        return data.teamUnlockEnum;
    }

    public void MarkUnlocked()
    {
        data.teamUnlockEnum = TeamUnlockState.Unlocked;
        Save();
    }

    static readonly Regex TeamName = new("^[A-Za-z0-9 ]+$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    public static bool IsValidTeamName(string? text) => text != null && TeamName.IsMatch(text);
    public static bool IsLengthInRange(string? text, int min, int max) => (text?.Length ?? 0) >= min && (text?.Length ?? 0) <= max;

    public void SetPlayerName(string name)
    {
        data.name = name;
        Save();
    }

    public static string GetPlayerName() => AccountManager.GetNickName(true);

    /// <summary>The player's name in the team data (set by the name form).</summary>
    public string PlayerName => data.name;

    /// <summary>The "join a team" mark on the team button waits until tomorrow.</summary>
    public void SnoozeTeamRedDot()
    {
        data.Reddot = Now.Date.AddDays(1);
        Save();
    }

    public void RemoveMember(string hashedUserId)
    {
        var dict = lastTeamQueryInfo?.team?.memberDictionary;
        if (dict == null || !dict.Remove(hashedUserId)) return;
        int i = memberInfos.FindIndex(m => m.md5ID == hashedUserId);
        if (i >= 0) memberInfos.RemoveAt(i);
    }

    // ---------------------------------------------------------------- backend operations

    /// <summary>Runs a backend call; its step runs once on the main thread with the reply, or with none on any failure.</summary>
    internal static void Call<T>(Func<Task<T?>> start, Action<T?> step) where T : class
    {
        int ran = 0;
        void Once(T? r) { if (Interlocked.Exchange(ref ran, 1) == 0) step(r); }
        // The shipped placeholder host never answers: no request is built on the frame thread only to be refused.
        if (BackendSessionServices.Unreachable) { Once(null); return; }
        Task<T?> task;
        try { task = start(); }
        catch (Exception ex) { Log.Error("team request could not be sent: " + ex.GetType().Name); Once(null); return; }
        AsyncReply.Then(task, Once, ex =>
        {
            Log.Error("team reply could not be handled: " + ex.GetType().Name + ": " + ex.Message);
            if (Volatile.Read(ref ran) == 0) Once(null);
        });
    }

    static string Level() => (Svc<AllLevelData>()?.CurrentMaxLevel ?? 0).ToString(CultureInfo.InvariantCulture);
    static string Coins() => GameData.Instance.GetItemCount(WalletItemType.CION).ToString(CultureInfo.InvariantCulture);

    public void TeamQuery(Action<bool>? callback)
    {
        if (User is not { } u) { callback?.Invoke(false); return; }
        Call(() => KorvaneSdk.TeamQuery(u.Userid), r =>
        {
            lastTeamQuery = r;
            callback?.Invoke(r?.code == 200);
        });
    }

    int queryInfoAsked, queryInfoApplied;

    public void TeamQueryInfo(string? teamId, bool adopt, Action<Res_TeamQueryInfo?>? callback)
    {
        int asked = ++queryInfoAsked;
        Call(() => KorvaneSdk.TeamQueryInfo(teamId), r =>
        {
            // A reply older than the newest one applied is only its caller's answer: the service keeps the newer one.
            if (asked < queryInfoApplied)
            {
                Log.Info("team: a team reply answered after a newer one is not kept");
                callback?.Invoke(r);
                return;
            }
            queryInfoApplied = asked;
            lastTeamQueryInfo = r;
            // A late reply for a team the player has left since is not adopted.
            if (r?.code == 200 && adopt && r.team.id != null && string.Equals(r.team.id, teamId, StringComparison.Ordinal)
                && string.Equals(GetTeamId(), teamId, StringComparison.Ordinal))
            {
                SetTeamId(r.team.id, false);
                SetCurrentTeam(r.team);
            }
            callback?.Invoke(r);
        });
    }

    public void TeamCreate(string logo, string name, string description, int status, int minJoinLevel, string teamData, Action<Res_TeamCreate?>? callback)
    {
        if (User is not { } u) { callback?.Invoke(null); return; }
        SendCreate(u, 0, logo, name, description, status, minJoinLevel, teamData, callback);
    }

    bool createInFlight;

    /// <summary>
    /// Creates a team for a price. The price leaves the wallet, held, in the write that sends the request; the
    /// write that records the new team keeps it, and a refused or unanswered creation gives it back. A kill in
    /// between leaves the hold on disk, and the next launch settles it by whether the backend made the team.
    /// Answers false, and sends nothing, when the wallet lacks the price or a creation is already under way.
    /// </summary>
    public bool TeamCreatePaid(int price, string logo, string name, string description, int status, int minJoinLevel, string teamData, Action<Res_TeamCreate?>? callback)
    {
        if (User is not { } u) { callback?.Invoke(null); return true; }
        if (createInFlight || data.createHold > 0) { Log.Warn("team creation refused: another one is under way"); return false; }
        bool held = Payout.OneWrite("team creation price", () =>
        {
            if (!GameData.Instance.ChangeItem(WalletItemType.CION, -price, "CreateTeam", true)) return false;
            data.createHold = price;
            Save();
            return true;
        }, false);
        if (!held) return false;
        SendCreate(u, price, logo, name, description, status, minJoinLevel, teamData, callback);
        return true;
    }

    void SendCreate(UserInfo u, int price, string logo, string name, string description, int status, int minJoinLevel, string teamData, Action<Res_TeamCreate?>? callback)
    {
        var p = new CreateTeamParams { logo = logo, name = name, description = description, status = status, minJoinLevel = minJoinLevel, data = teamData };
        if (price > 0) createInFlight = true;
        Call(() => KorvaneSdk.TeamCreate(u.Userid, p), r =>
        {
            if (price > 0) createInFlight = false;
            Payout.OneWrite("team creation", () =>
            {
                if (r?.code == 200)
                {
                    // The held price is kept in the write that records the team.
                    if (price > 0) data.createHold = 0;
                    SetTeamId(r.team.id, false);
                    SetCurrentTeam(r.team);
                }
                else if (price > 0) GiveBackCreateHold("the team could not be made");
            });
            if (r?.code == 200) TrackerHub.Instance.TrackEvent("join_club", Level(), r.team.id ?? "", "TeamCreate", Coins());
            callback?.Invoke(r);
        });
    }

    void GiveBackCreateHold(string why)
    {
        int held = data.createHold;
        if (held <= 0) return;
        bool back = Payout.OneWrite("team creation refund", () =>
        {
            if (!GameData.Instance.ChangeItem(WalletItemType.CION, held, "CreateTeamRefund", true))
            {
                Log.Error("team creation: the held " + held.ToString(CultureInfo.InvariantCulture) + " coins could not be given back");
                return false;
            }
            data.createHold = 0;
            Save();
            return true;
        }, false);
        if (!back) return;
        Log.Info("team creation: " + why + ", the held " + held.ToString(CultureInfo.InvariantCulture) + " coins are given back");
    }

    /// <summary>
    /// A price still held from a creation whose answer a kill lost: the launch has told whether the player is in
    /// a team, so the backend made it (the price is kept) or did not (it is given back).
    /// </summary>
    internal void SettleCreateHold()
    {
        if (data.createHold <= 0 || createInFlight) return;
        if (!IsInTeam()) { GiveBackCreateHold("the backend made no team before the restart"); return; }
        data.createHold = 0;
        Save();
        Log.Info("team creation: the backend made the team before the restart; its price stays spent");
    }

    public void TeamEdit(string logo, string description, int minJoinLevel, int status, Action<Res_TeamEdit?>? callback)
    {
        if (User is not { } u) { callback?.Invoke(null); return; }
        var p = new EditTeamParams { logo = logo, description = description, minJoinLevel = minJoinLevel, status = status };
        Call(() => KorvaneSdk.TeamEdit(u.Userid, p), r =>
        {
            if (r?.code == 200 && currentTeam != null)
            {
                currentTeam.logo = logo;
                currentTeam.description = description;
                currentTeam.minJoinLevel = minJoinLevel;
                currentTeam.status = status;
                data.team = currentTeam;
                Save();
            }
            callback?.Invoke(r);
        });
    }

    public void TeamJoin(string source, string? teamId, Action<Res_TeamJoin?>? callback)
    {
        if (User is not { } u) { callback?.Invoke(null); return; }
        Call(() => KorvaneSdk.TeamJoin(u.Userid, teamId), r =>
        {
            if (r?.code == 200)
            {
                TrackerHub.Instance.TrackEvent("join_club", Level(), r.team.id ?? "", navigatedToTeamPage ? "True" : "False", source, Coins());
                SetTeamId(r.team.id, false);
                SetCurrentTeam(r.team);
            }
            callback?.Invoke(r);
        });
    }

    /// <summary>Joins the first recommended team; no reply when the query failed or recommended nothing.</summary>
    public void JoinRecommendedTeam(Action<Res_TeamJoin?>? callback)
    {
        TeamQuery(ok =>
        {
            var first = ok ? lastTeamQuery?.teamBaseInfoList.FirstOrDefault() : null;
            if (first == null) { callback?.Invoke(null); return; }
            TeamJoin("ActivityJoinTeam", first.id, callback);
        });
    }

    public void TeamLeave(Action<bool>? callback)
    {
        if (User is not { } u) { callback?.Invoke(false); return; }
        Call(() => KorvaneSdk.TeamLeave(u.Userid), r =>
        {
            if (r?.code != 200) { callback?.Invoke(false); return; }
            TrackerHub.Instance.TrackEvent("leave_club", Level(), GetTeamId(), Coins());
            ClearChatCache();
            SetRedDot(new TeamRedDotCounts());
            lastTeamQuery = null;
            // The old team's record goes too, so no list shows its name for the player any more.
            currentTeam = null;
            data.team = null;
            memberInfos.Clear();
            TeamQuery(_ =>
            {
                SetTeamId("", false);
                UserDataUpload.Send(new Dictionary<string, object?> { ["TeamName"] = "" });
                callback?.Invoke(true);
            });
        });
    }

    public void TeamKickMember(int memberLevel, string hashedMemberId, Action<bool>? callback)
    {
        if (User is not { } u) { callback?.Invoke(false); return; }
        if (!MayActOn(hashedMemberId, kick: true)) { Log.Warn("kick refused: the player has no right over that member"); callback?.Invoke(false); return; }
        Call(() => KorvaneSdk.TeamKickMember(u.Userid, hashedMemberId), r =>
        {
            if (r?.code != 200) { callback?.Invoke(false); return; }
            data.team?.memberDictionary?.Remove(hashedMemberId);
            callback?.Invoke(true);
            TrackerHub.Instance.TrackEvent("eliminate_club_member", Level(), GetTeamId(), Coins(), memberLevel.ToString(CultureInfo.InvariantCulture));
        });
    }

    public void TeamAddAdmin(string hashedMemberId, Action<Res_TeamAddAdmin?>? callback)
    {
        if (User is not { } u) { callback?.Invoke(null); return; }
        if (!MayActOn(hashedMemberId, kick: false)) { Log.Warn("promotion refused: only the captain names deputies"); callback?.Invoke(null); return; }
        Call(() => KorvaneSdk.TeamAddAdmin(u.Userid, hashedMemberId), r =>
        {
            if (r?.code == 200 && lastTeamQueryInfo?.team is { } t) t.adminList = r.adminList;
            callback?.Invoke(r);
        });
    }

    public void TeamRemoveAdmin(string hashedMemberId, Action<bool>? callback)
    {
        if (User is not { } u) { callback?.Invoke(false); return; }
        if (!MayActOn(hashedMemberId, kick: false)) { Log.Warn("demotion refused: only the captain removes deputies"); callback?.Invoke(false); return; }
        Call(() => KorvaneSdk.TeamRemoveAdmin(u.Userid, hashedMemberId), r =>
        {
            if (r?.code != 200) { callback?.Invoke(false); return; }
            if (lastTeamQueryInfo?.team is { } t) t.adminList = r.adminList;
            callback?.Invoke(true);
        });
    }

    /// <summary>The rights check before an admin action, on the player's own team as last fetched.</summary>
    bool MayActOn(string target, bool kick)
    {
        var me = MyKey;
        var team = lastTeamQueryInfo?.team is { } t && string.Equals(t.id, GetTeamId(), StringComparison.Ordinal) ? t : currentTeam ?? data.team;
        if (me == null || team == null || !IsInTeam()) return false;
        return MayAct(RoleOf(me, team), RoleOf(target, team), kick, string.Equals(me, target, StringComparison.Ordinal));
    }

    public void TeamSearch(string? name, Action<Res_TeamSearch?>? callback)
    {
        Call(() => KorvaneSdk.TeamSearch(name), r =>
        {
            lastTeamSearch = r;
            callback?.Invoke(r);
        });
    }

    /// <summary>After each successful launch: the own team, the recommendations, and the one chat poll.</summary>
    public void RefreshAfterLogin()
    {
        // the level reached while no login answered (or set by an archive) reaches team mates with each login
        if (Svc<AllLevelData>() is { CurrentMaxLevel: > 0 } levels)
            UserDataUpload.Send(new Dictionary<string, object?> { ["PlayerLevel"] = levels.CurrentMaxLevel, ["PlayerStars"] = levels.GetTotalStars() });
        UserDataUpload.Flush();
        if (IsInTeam()) TeamQueryInfo(data.TeamID, true, _ => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM, null));
        TeamQuery(_ => { if (string.IsNullOrEmpty(data.TeamID)) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM, null); });
        ScheduleChatPoll();
        // The mail waiting on the backend (and any claim whose answer was lost) comes with every login.
        Svc<EmailServices>()?.EmailQuery();
        ResumeLifeClaims();
        // The launch has just replaced the top lists: the ranks page shows them, and the offline note goes.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, null);
    }
}

/// <summary>
/// User-data fields for the backend (team, avatar, level). Fields given before the first login of a
/// run wait and go out after it, so a player who started offline still shows up for team mates; a send
/// that fails keeps its fields (unless newer ones were given since) and they are sent again, spaced out,
/// from the cloud-save tick until the backend takes them.
/// </summary>
public static class UserDataUpload
{
    sealed class Pending
    {
        public readonly Dictionary<string, object?> Fields = new();
        // the number of the newest send of each field: a failed older send never comes back over a newer one
        public readonly Dictionary<string, long> Newest = new();
        public long Sends;
        public double RetryAt, Wait;
    }

    const double FirstWait = 3, LongestWait = 15;

    public static void Send(Dictionary<string, object?> fields)
    {
        var session = Svc<BackendSessionServices>();
        // mid account switch the fields are of the archive about to be replaced: the new one's go after it
        if (AccountManager.SwitchPending()) return;
        var p = HostState.Get<Pending>();
        if (session?.LoggedInUser == null || !AccountManager.IsServerLoggedIn())
        {
            foreach (var (k, v) in fields) p.Fields[k] = v;
            foreach (var (k, v) in fields) PlayerDataStore.SetObject(k, v);
            return;
        }
        Go(session, p, fields);
    }

    static void Go(BackendSessionServices session, Pending p, Dictionary<string, object?> fields)
    {
        long n = ++p.Sends;
        foreach (var k in fields.Keys) p.Newest[k] = n;
        session.UserSaveData(fields, wrapUserData: true, saveLocal: true, ok =>
        {
            if (ok) { p.Wait = 0; return; }
            int back = 0;
            foreach (var (k, v) in fields)
                if (p.Newest.TryGetValue(k, out var newest) && newest == n && !p.Fields.ContainsKey(k)) { p.Fields[k] = v; back++; }
            if (back == 0) return;
            p.Wait = p.Wait <= 0 ? FirstWait : Math.Min(p.Wait * 2, LongestWait);
            p.RetryAt = GameHost.Current.Clock.UnscaledTime + p.Wait;
        });
    }

    /// <summary>Sends what waited for the login.</summary>
    public static void Flush()
    {
        var p = HostState.Get<Pending>();
        if (p.Fields.Count == 0) return;
        var session = Svc<BackendSessionServices>();
        if (session?.LoggedInUser == null || !AccountManager.IsServerLoggedIn() || AccountManager.SwitchPending()) return;
        var copy = new Dictionary<string, object?>(p.Fields);
        p.Fields.Clear();
        Go(session, p, copy);
    }

    /// <summary>From a regular tick: fields whose send failed go again once their wait is over.</summary>
    public static void Retry()
    {
        var p = HostState.Get<Pending>();
        if (p.Fields.Count == 0 || GameHost.Current.Clock.UnscaledTime < p.RetryAt) return;
        Flush();
    }
}
