using System.Text.Json.Nodes;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Team;

public enum LeaderboardKind { friend_fb = 0, team = 1, ordinary = 2 }

public enum LeaderboardScope { Global = 0, Local = 1 }

/// <summary>One ranking row: a player row fills the first ten fields, a team row the last six.</summary>
public sealed class LeaderboardData
{
    public string? encryptUserId;
    public int Competitiontrophy;
    public DateTime PassCheckVip;
    public DateTime CompetitionEndTime;
    public int PlayerStars;
    public int PlayerLevel;
    public string? UserNickName;
    public string? HeadName;
    public string? TeamId;
    public string? TeamName;
    public string? id;
    public string? name;
    public string? logo;
    public int curMemberCount;
    public int maxMemberCount;
    public int score;

    /// <summary>The trophies the list gave the row (a refresh zeroes the shown count of another round).</summary>
    internal int listedTrophies;
    /// <summary>The row's place before a sort: equal rows keep it.</summary>
    internal int order;

    internal LeaderboardData Copy() => (LeaderboardData)MemberwiseClone();

    /// <summary>A player row from its JSON; an unreadable text gives an empty row (the entry's key still names it).</summary>
    public static LeaderboardData FromTopData(string? json)
    {
        var row = new LeaderboardData();
        var o = TeamJson.Object(json);
        if (o == null) return row;
        row.encryptUserId = TeamJson.Text(o, "encryptUserId");
        row.Competitiontrophy = TeamJson.Int(o, "Competitiontrophy");
        row.PassCheckVip = TeamJson.Date(o, "PassCheckVip");
        row.CompetitionEndTime = TeamJson.Date(o, "CompetitionEndTime");
        row.PlayerStars = TeamJson.Int(o, "PlayerStars");
        row.PlayerLevel = TeamJson.Int(o, "PlayerLevel");
        row.UserNickName = TeamJson.Text(o, "UserNickName");
        row.HeadName = TeamJson.Text(o, "HeadName");
        row.TeamId = TeamJson.Text(o, "TeamId");
        row.TeamName = TeamJson.Text(o, "TeamName");
        return row;
    }
}

/// <summary>
/// The backend's five top lists, kept in memory and in the archive, so the last known lists show
/// offline and right after start-up.
/// </summary>
public class LeaderboardCacheServices
{
    public const string KeyPlayers = "Leaderboard_Data", KeyTeams = "Leaderboard_Team_Data";
    public static readonly int[] Categories = { 1, 2, 3, 4, 5 };

    Dictionary<int, List<TopInfo>> players = new();
    Dictionary<int, List<TeamTopInfo>> teams = new();
    /// <summary>The player lists' rows, each read from its JSON once, when its list arrived or came back from the archive.</summary>
    Dictionary<int, List<LeaderboardData>> playerRows = new();

    public LeaderboardCacheServices() { }

    bool noReplySaid;

    public Dictionary<int, List<TopInfo>> TopInfo => players;
    public Dictionary<int, List<TeamTopInfo>> TeamTopInfo => teams;
    public int RefreshSecond { get; private set; }

    public void Init()
    {
        players = PlayerDataStore.Get<Dictionary<int, List<TopInfo>>?>(KeyPlayers, null) ?? new();
        teams = PlayerDataStore.Get<Dictionary<int, List<TeamTopInfo>>?>(KeyTeams, null) ?? new();
        ReadRows();
    }

    void ReadRows()
    {
        playerRows = new();
        LatestEndTime = DateTime.MinValue;
        foreach (var (c, list) in players)
        {
            var read = new List<LeaderboardData>((list ?? new()).Count);
            foreach (var e in list ?? new())
            {
                if (e == null) continue;
                var row = LeaderboardData.FromTopData(e.topData);
                row.encryptUserId = e.encryptUserId;
                row.listedTrophies = row.Competitiontrophy;
                read.Add(row);
            }
            playerRows[c] = read;
            // the round the lists show: a list of one row (the player alone) says nothing about it
            if ((list?.Count ?? 0) >= 2)
                foreach (var r in read)
                    if (r.CompetitionEndTime > LatestEndTime) LatestEndTime = r.CompetitionEndTime;
        }
    }

    /// <summary>The newest trophy round end over the player lists of two rows or more.</summary>
    public DateTime LatestEndTime { get; private set; } = DateTime.MinValue;

    /// <summary>A player list's rows as read; the rows are the cache's own, reused by every refresh.</summary>
    internal List<LeaderboardData>? GetPlayerRows(int category) => playerRows.TryGetValue(category, out var l) ? l : null;

    public void CacheQueryTopInfo()
    {
        // offline this is expected: said once, as the other calls without a player say it
        if (TeamServices.User is not { } u) { OfflineNotes.NotRegistered("用户未注册，更新数据失败"); return; }
        TeamServices.Call(() => KorvaneSdk.QueryTopInfo(u.Userid, Categories.ToList()), r =>
        {
            if (r == null)
            {
                // no reply (offline, a time-out): said once, as a warning, until the backend answers again
                if (!noReplySaid) Log.Warn("缓存排行榜失败，code->" + BackendSessionServices.NoReplyCode);
                noReplySaid = true;
                return;
            }
            noReplySaid = false;
            if (r.code != 200)
            {
                Log.Error("缓存排行榜失败，code->" + r.code.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            SetTopInfo(r.topInfoDictionary, r.teamTopInfoDictionary, r.refreshSecond);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, null);
            // a success: the lists are cached
            Log.Info("缓存排行榜成功，code->200");
        });
    }

    /// <summary>Replaces the cache with copies of the backend's lists (a missing map counts as empty) and saves both.</summary>
    public void SetTopInfo(Dictionary<int, List<TopInfo>>? top, Dictionary<int, List<TeamTopInfo>>? teamTop, int refreshSecond)
    {
        players = new();
        foreach (var (c, list) in top ?? new())
            players[c] = (list ?? new()).Where(e => e != null).Select(e => new TopInfo { encryptUserId = e.encryptUserId, topData = e.topData, teamName = e.teamName }).ToList();
        teams = new();
        foreach (var (c, list) in teamTop ?? new())
            teams[c] = (list ?? new()).Where(e => e != null).Select(e => new TeamTopInfo
            {
                id = e.id, name = e.name, logo = e.logo, curMemberCount = e.curMemberCount, maxMemberCount = e.maxMemberCount, score = e.score,
            }).ToList();
        RefreshSecond = refreshSecond;
        ReadRows();
        PlayerDataStore.SaveBoth<object>(KeyPlayers, players, KeyTeams, teams);
    }

    public List<TopInfo>? GetPlayerTop(int category) => players.TryGetValue(category, out var l) ? l : null;
    public List<TeamTopInfo>? GetTeamTop(int category) => teams.TryGetValue(category, out var l) ? l : null;
    public bool HasData() => players.Count > 0 || teams.Count > 0;
}

/// <summary>Ranking rows from the cached lists, with the player's own row found or added and the rows ranked.</summary>
public class LeaderboardServices
{
    public const int OwnRowLimit = 100;

    readonly List<LeaderboardData> rows = new();
    LeaderboardData? ownRow;
    DateTime latestEndTime = DateTime.MinValue;

    public LeaderboardServices() { }

    static LeaderboardCacheServices? Cache => Svc<LeaderboardCacheServices>();

    public void Init() => UpdateLatestEndTime();

    public List<LeaderboardData> Rows => rows;
    public LeaderboardData? GetOwnRow() => ownRow;
    public DateTime GetLatestEndTime() => latestEndTime;
    public bool HasData() => Cache?.HasData() == true;
    public int GetOwnIndex() => ownRow == null ? -1 : rows.LastIndexOf(ownRow);
    public LeaderboardData? GetRow(int index) => index >= 0 && index < rows.Count ? rows[index] : null;

    public static int CategoryOf(LeaderboardKind kind, LeaderboardScope scope) =>
        kind == LeaderboardKind.friend_fb ? 3 : kind == LeaderboardKind.ordinary && scope == LeaderboardScope.Local ? 2 : 1;

    /// <summary>The player rows of a list, with the own row found (taking the local values) or, below 100 rows, added.</summary>
    public List<LeaderboardData>? BuildPlayerRows(LeaderboardKind kind, LeaderboardScope scope)
    {
        ownRow = null;
        rows.Clear();
        var list = Cache?.GetPlayerRows(CategoryOf(kind, scope));
        var me = TeamServices.MyKey;
        if (me == null) return null;
        if (list != null)
            foreach (var listed in list)
            {
                if (string.Equals(listed.encryptUserId, me, StringComparison.Ordinal))
                {
                    // the own row takes the local values: a copy, so the list's row stays as read
                    ownRow = listed.Copy();
                    Own(ownRow);
                    rows.Add(ownRow);
                    continue;
                }
                listed.Competitiontrophy = listed.listedTrophies;
                rows.Add(listed);
            }
        if (ownRow == null && rows.Count < OwnRowLimit)
        {
            var levels = Svc<AllLevelData>();
            ownRow = new LeaderboardData { encryptUserId = me, PlayerLevel = levels?.CurrentMaxLevel ?? 0, PlayerStars = levels?.GetTotalStars() ?? 0 };
            Own(ownRow);
            rows.Add(ownRow);
        }
        if (list == null) return null;
        SortRanking();
        return rows;
    }

    static void Own(LeaderboardData row)
    {
        row.UserNickName = PlayerDataStore.Get<string?>(AccountManager.KeyNickName, null);
        row.HeadName = Svc<HeadServices>()?.GetHead();
        row.Competitiontrophy = TeamServices.OwnTrophies().trophy;
        var team = Svc<TeamServices>();
        // the record of a team the player was removed from may linger: only a held team id names one
        bool inTeam = team?.IsInTeam() == true;
        row.TeamName = inTeam ? team!.GetTeam()?.name ?? "" : "";
        row.TeamId = inTeam ? team!.GetTeamId() : "";
    }

    /// <summary>Refreshes the own row from the local records and ranks: level, round end, trophies, stars, all descending.</summary>
    public void SortRanking()
    {
        if (ownRow != null)
        {
            var levels = Svc<AllLevelData>();
            ownRow.PlayerLevel = levels?.CurrentMaxLevel ?? ownRow.PlayerLevel;
            ownRow.PlayerStars = levels?.GetTotalStars() ?? ownRow.PlayerStars;
            (ownRow.Competitiontrophy, ownRow.CompetitionEndTime) = TeamServices.OwnTrophies();
        }
        // The round the race is configured for, not the one the player last played: a player who has not
        // joined the running round must still see the others' trophies of it.
        var windowEnd = EventList.Trophies?.WindowEnd ?? default;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.CompetitionEndTime != windowEnd) r.Competitiontrophy = 0;
            r.order = i;
        }
        rows.Sort(RankOrder);
        UpdateLatestEndTime();
    }

    // Level, round end, trophies, stars, all descending; equal rows keep their places.
    static readonly Comparison<LeaderboardData> RankOrder = (a, b) =>
    {
        int c = b.PlayerLevel.CompareTo(a.PlayerLevel);
        if (c == 0) c = b.CompetitionEndTime.CompareTo(a.CompetitionEndTime);
        if (c == 0) c = b.Competitiontrophy.CompareTo(a.Competitiontrophy);
        if (c == 0) c = b.PlayerStars.CompareTo(a.PlayerStars);
        return c != 0 ? c : a.order.CompareTo(b.order);
    };

    /// <summary>The team rows in the backend's order; the own team's row, when listed, is the own row.</summary>
    public List<LeaderboardData> BuildTeamRows(bool local)
    {
        var list = Cache?.GetTeamTop(local ? 5 : 4);
        if (list == null) return new List<LeaderboardData>();
        rows.Clear();
        // A list without the own team has no own row; the last board's own row does not linger.
        ownRow = null;
        var teamId = Svc<TeamServices>()?.GetTeamId() ?? "";
        var result = new List<LeaderboardData>();
        foreach (var e in list)
        {
            var row = new LeaderboardData { id = e.id, name = e.name, logo = e.logo, curMemberCount = e.curMemberCount, maxMemberCount = e.maxMemberCount, score = e.score };
            if (teamId.Length > 0 && string.Equals(e.id, teamId, StringComparison.Ordinal)) ownRow = row;
            rows.Add(row);
            result.Add(row);
        }
        return result;
    }

    void UpdateLatestEndTime()
    {
        if (TeamServices.MyKey == null || Cache is not { } cache) return;
        if (cache.LatestEndTime > latestEndTime) latestEndTime = cache.LatestEndTime;
    }
}
