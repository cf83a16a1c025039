/*
 * Runs the team battle service from opening to payout against a backend that the test answers by
 * kind of query. Battle prepares the player, registers HandBattle and CaughtBattle and calls Init.
 * Opening puts the record in Join, and the answer to JoinBattle moves it to Open, where wins
 * count. Passing the end leads to PullStage and a history query, whose answer settles the battle
 * to Reward or None. The services are reached through statics, so a test holds its Battle in a
 * using.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A team battle backend the test answers by hand.</summary>
public sealed class HandBattle : TeamBattleServerApi
{
    /// <summary>
    /// Names of the queries in the order made, kept after they are answered. Use Waiting to learn
    /// what is still open.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The three kinds share one list and carry a tag, so a history query can be answered while an
    /// older battle query is left waiting. The late reply tests depend on that.
    /// </summary>
    readonly List<(string kind, Action<object?> answer)> _pending = new();

    public override void QueryUserTeamData(Action<Res_QueryUserTeamData?>? callback)
    {
        Calls.Add("team");
        // The reply travels as object and is cast here. Null passes through as a failed query,
        // while a reply of another kind throws when it is handed over.
        _pending.Add(("team", r => callback?.Invoke((Res_QueryUserTeamData?)r)));
    }

    public override void QueryTeamBattleInfo(Action<Res_TeamBattleInfo?>? callback)
    {
        Calls.Add("battle");
        _pending.Add(("battle", r => callback?.Invoke((Res_TeamBattleInfo?)r)));
    }

    public override void QueryHistoryTeamBattleInfo(string? battleId, Action<Res_TeamBattleInfo?>? callback)
    {
        Calls.Add("history " + battleId);
        _pending.Add(("history", r => callback?.Invoke((Res_TeamBattleInfo?)r)));
    }

    public int Waiting(string kind) => _pending.Count(p => p.kind == kind);

    /// <summary>Answers the oldest waiting call of that kind.</summary>
    public void Reply(string kind, object? r)
    {
        // With no call of that kind waiting the index is -1 and the next access throws, so the
        // test fails at the missing query. The entry is removed before its callback runs, because
        // the callback may ask again.
        int i = _pending.FindIndex(p => p.kind == kind);
        var next = _pending[i];
        _pending.RemoveAt(i);
        next.answer(r);
    }

    /// <summary>
    /// Waiting is counted afresh each round, so calls of this kind that a callback adds meanwhile
    /// get the same reply.
    /// </summary>
    public void ReplyAll(string kind, object? r) { while (Waiting(kind) > 0) Reply(kind, r); }
}

/// <summary>The team battle with its medal uploads caught.</summary>
public sealed class CaughtBattle : RegimentalWarfareActivityServices
{
    /// <summary>
    /// Each entry is an upload in flight until the test calls its done; true confirms the medals it
    /// carried.
    /// </summary>
    public readonly List<(Dictionary<string, object?> fields, Action<bool> done)> Uploads = new();
    protected override void SaveUserData(Dictionary<string, object?> fields, Action<bool> done) => Uploads.Add((fields, done));
}

public class TeamBattleTests
{
    static readonly string Me = Utility.GetMD5Hash("me");
    static readonly DateTime WeekStart = new(2027, 3, 8, 0, 0, 0, DateTimeKind.Utc);
    // The shipped window: Friday 00:00 to the next Monday 12:00 UTC.
    internal static readonly DateTime Saturday = WeekStart.AddDays(5).AddHours(12);

    /// <summary>
    /// One player's run with the battle service on top. The guide is done in each case here; level
    /// and team can be varied.
    /// </summary>
    internal sealed class Battle : IDisposable
    {
        public readonly EconomyRun Run;
        public readonly HandBattle Api = new();
        public CaughtBattle Service = null!;
        public int Updates;
        /// <summary>
        /// Kept in a field because removing the listener needs the same delegate that was added.
        /// </summary>
        readonly DelMessageDelivery _count;

        public Battle(DateTime now, int newest = 40, bool inTeam = true)
        {
            Run = new EconomyRun(newest, null, new ManualClock(now));
            AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
            // As in the race tests, server time is given eight hours ahead of UTC.
            TimeMgr.Instance.SetServerTime(now.AddHours(8));
            ServiceRegistry.Instance.Replace<TeamBattleServerApi>(Api);
            var guide = Run.Get<GuideMrg>();
            guide.Init();
            guide.MarkStepsDone(new[] { 6 });
            if (inTeam) Run.Get<TeamServices>().SetTeamId("t1", false);
            // Listening starts before the service does, so updates sent during Init are counted
            // too. Tests should compare Updates with a value taken earlier, not with zero.
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, _count = _ => Updates++);
            Start();
        }

        public void Start()
        {
            // A new object that has just the saved record to go on, as after a restart.
            Service = new CaughtBattle();
            ServiceRegistry.Instance.Replace<RegimentalWarfareActivityServices>(Service);
            Service.Init();
        }

        public RegimentalWarfareData Data => Service.GetData();
        /// <summary>
        /// Read from the data store, so assertions check what was saved and not just what the
        /// service holds.
        /// </summary>
        public RegimentalWarfareData Stored => PlayerDataStore.Get(ArchiveKeys.DATA_REGIMENTAL_WARFARE_DATA, new RegimentalWarfareData());

        public void Win(LevelKind kind = LevelKind.Normal, bool newLevel = true) =>
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 41, ClearanceNewLevel = newLevel, Type = kind });

        /// <summary>Opens a battle and joins it with the given standings.</summary>
        public void Joined(Res_TeamBattleInfo reply)
        {
            // Open alone leaves the battle in Join without an id. The query comes from JoinBattle,
            // and its answer supplies the id, end and standings that make wins count.
            Service.Open();
            Service.JoinBattle(null);
            Api.Reply("battle", reply);
        }

        public void Seconds(float s)
        {
            TimeMgr.Instance.StartSecondTimer();
            Run.Host.StepFrame(s);
            Run.Host.StepFrames(60 * 3);
        }

        public void Dispose()
        {
            // The message centre is static and would go on calling this counter after the test, so
            // the listener is taken off before the run is closed.
            MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, _count);
            Run.Dispose();
        }
    }

    static string MemberText(int medals) => "{\"RegimentalWarfareNum\":" + medals + ",\"UserNickName\":\"bWF0ZQ==\",\"HeadName\":\"Head1\"}";
    /// <summary>
    /// Teams arrive as JSON texts in globalList, not as objects, which lets a test put broken
    /// entries among them.
    /// </summary>
    static string TeamText(string id, int contribution) => "{\"teamId\":\"" + id + "\",\"name\":\"Team " + id + "\",\"logo\":\"item3\",\"contribution\":" + contribution + "}";

    /// <summary>
    /// A good answer for battle b1, used for both the join and the history query. The default end
    /// is Monday 12:00 of the next week, the same moment at which the shipped window closes.
    /// </summary>
    internal static Res_TeamBattleInfo Standing((string key, int medals)[] members, (string team, int contribution)[] teams, DateTime? end = null) => new()
    {
        code = 200, battleId = "b1", endTime = GroupServerApi.ToUnixMs(end ?? WeekStart.AddDays(7).AddHours(12)),
        teamMemberList = members.Select(m => new TeamBattleMemberInfo { md5UserId = m.key, userData = MemberText(m.medals) }).ToList(),
        globalList = teams.Select(t => (string?)TeamText(t.team, t.contribution)).ToList(),
    };

    static Res_QueryUserTeamData TeamData(bool open, bool few = false, bool ban = false) =>
        new() { code = 200, userTeamData = new UserTeamData { isBattleOpen = open, isBattleLessMinMember = few, isBattleBan = ban } };

    /// <summary>
    /// Friday 00:00 is 4 × 86400 = 345600, and the end is 7 × 86400 + 43200 = 648000, past the
    /// week's 604800 seconds. On Monday at 43199 the window of the week before is still running, so
    /// its end is 648000 - 604800 = 43200, one second away.
    /// </summary>
    [Theory]
    // seconds from Monday 00:00, newest level, may open, end of the window in seconds from Monday 00:00
    [InlineData(4 * 86400 - 1, 40, false, 0)]             // Thursday 23:59:59
    [InlineData(4 * 86400, 40, true, 648000)]             // Friday 00:00: opens
    [InlineData(43199, 40, true, 648000 - 604800)]        // Monday 11:59:59: last week's window still runs
    [InlineData(43200, 40, false, 0)]                     // Monday 12:00: shut
    [InlineData(5 * 86400, 19, false, 0)]                 // below the start level
    public void The_battle_opens_in_its_window_that_reaches_into_the_next_week(int fromWeekStart, int newest, bool opens, int endFromWeekStart)
    {
        using var b = new Battle(WeekStart.AddSeconds(fromWeekStart), newest);
        Assert.Equal(opens, b.Service.CanOpen());
        // Rows that may not open have no end to check; their last column is unused.
        if (!opens) return;
        b.Service.Open();
        Assert.Equal((RegimentalWarfareEnum.Join, WeekStart.AddSeconds(endFromWeekStart)), (b.Stored.regimentalWarfareEnum, b.Stored.endTime));
        Assert.False(b.Service.CanOpen());
    }

    [Fact]
    public void A_device_clock_moved_after_start_up_neither_opens_the_window_nor_ends_the_battle()
    {
        var friday = WeekStart.AddDays(4);
        using var b = new Battle(friday.AddSeconds(-120));
        // Two minutes before Friday, one more day on the device clock would fall inside the
        // window. CanOpen must follow the server's time instead.
        b.Run.Clock.Utc = b.Run.Clock.Utc.AddDays(1);
        b.Seconds(2);
        Assert.False(b.Service.CanOpen());
        b.Seconds(120);
        // The join reply sets the end to a minute from now, so the later jump of the device clock
        // has an end to overshoot.
        b.Joined(Standing(new[] { (Me, 0) }, new[] { ("t1", 0) }, TimeMgr.Instance.UtcNow.AddSeconds(60)));
        b.Run.Clock.Utc = b.Run.Clock.Utc.AddDays(2);
        b.Seconds(10);
        Assert.Equal(RegimentalWarfareEnum.Open, b.Stored.regimentalWarfareEnum);
        b.Seconds(60);
        Assert.Equal(RegimentalWarfareEnum.PullStage, b.Stored.regimentalWarfareEnum);
    }

    [Fact]
    public void Joining_takes_the_battle_s_id_end_and_team_and_a_later_join_reply_changes_only_the_lists()
    {
        using var b = new Battle(Saturday);
        var end = Saturday.AddHours(3);
        b.Joined(Standing(new[] { ("mate", 4), (Me, 0) }, new[] { ("t2", 9), ("t1", 4) }, end));
        Assert.Equal((RegimentalWarfareEnum.Open, "b1", "t1", end), (b.Stored.regimentalWarfareEnum, b.Stored.treasureId, b.Stored.teamID, b.Stored.endTime));
        Assert.True(b.Service.IsOpen); // leaving the team now warns
        Assert.Equal((2, 4), (b.Service.GetTeamRank(out int c), c));

        b.Service.JoinBattle(null);
        var later = Standing(new[] { ("mate", 6) }, new[] { ("t1", 6) }, end.AddDays(1));
        // The second reply differs in its end and has an empty id. Neither may reach the running
        // battle; just the lists are taken, which moves the team from rank 2 with 4 to rank 1 with
        // 6.
        later.battleId = "";
        b.Api.Reply("battle", later);
        Assert.Equal((RegimentalWarfareEnum.Open, "b1", end), (b.Stored.regimentalWarfareEnum, b.Stored.treasureId, b.Stored.endTime));
        Assert.Equal((1, 6), (b.Service.GetTeamRank(out c), c));
    }

    /// <summary>
    /// A win is worth 1, 2 or 3 by kind and twice that with the item. A trophy level earns 0, yet
    /// its wins are uploaded all the same, with an unchanged total.
    /// </summary>
    [Theory]
    // level kind, collect-double item, medals
    [InlineData(LevelKind.Normal, false, 1)]
    [InlineData(LevelKind.Hard, true, 4)]
    [InlineData(LevelKind.SuperHard, false, 3)]
    [InlineData(LevelKind.Trophy, false, 0)]
    public void A_won_new_level_earns_medals_and_uploads_the_running_total(LevelKind kind, bool doubled, int medals)
    {
        using var b = new Battle(Saturday);
        b.Joined(Standing(new[] { (Me, 0) }, new[] { ("t1", 0) }));
        if (doubled) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 600, "test", true);
        b.Win(kind);
        Assert.Equal((medals, doubled), (b.Service.GetLastWinMedals(), b.Service.IsLastWinDoubled()));
        // Confirming the first upload clears its medals from the outstanding count. After the
        // second win a hard level with the item has 8 in total, 4 outstanding, and uploads of 4
        // and 8.
        b.Service.Uploads[0].done(true);
        b.Win(kind);
        Assert.Equal((2 * medals, 0 + medals), (b.Stored.racingActivityNum, b.Stored.notUploaded));
        Assert.Equal(new object?[] { medals, 2 * medals }, b.Service.Uploads.Select(u => u.fields[RegimentalWarfareActivityServices.UploadKey]));
    }

    [Fact]
    public void Replays_and_wins_outside_an_open_battle_count_nothing()
    {
        using var b = new Battle(Saturday);
        b.Service.Open();
        b.Win();
        Assert.Empty(b.Service.Uploads);
        // Wins are ignored altogether while the battle is in Join, since there is no joined battle
        // to refresh.
        Assert.Empty(b.Api.Calls); // Join: not even a refresh

        b.Service.JoinBattle(null);
        b.Api.Reply("battle", Standing(new[] { (Me, 0) }, new[] { ("t1", 0) }));
        b.Win();
        b.Win(newLevel: false);
        Assert.Equal((0, 1), (b.Service.GetLastWinMedals(), b.Stored.racingActivityNum));
        // The three queries are the join, the refresh after the counted win and the refresh after
        // the replay.
        Assert.Equal(3, b.Api.Calls.Count); // the replay still refreshes the lists
    }

    [Fact]
    public void The_end_without_a_battle_id_finishes_at_once_without_asking_the_backend()
    {
        using var b = new Battle(Saturday);
        b.Service.Open();
        b.Service.DebugEndSoon(5);
        var tracked = new List<string>();
        // Recording starts after opening, so the list holds just what the end itself reports.
        // Comparing the whole list shows that the settlement is tracked once.
        TrackerHub.Instance.Tracked += (name, _) => tracked.Add(name);
        b.Seconds(6);
        Assert.Equal(RegimentalWarfareEnum.None, b.Stored.regimentalWarfareEnum);
        Assert.Empty(b.Api.Calls);
        Assert.Equal(new[] { "settle_accounts_popup_club" }, tracked);
    }

    /// <summary>
    /// A reward needs an own medal and canBeCollected still set. The team's contribution of 9 does
    /// not help a player with 0, and a cleared flag outweighs 5 own medals.
    /// </summary>
    [Theory]
    // own medals, team contribution, a team change cleared the flag, waits with a reward
    [InlineData(5, 9, false, true)]
    [InlineData(0, 9, false, false)]  // no own medal: neither reward
    [InlineData(5, 9, true, false)]   // changed team during the battle
    public void At_the_end_the_final_standings_decide_whether_a_reward_waits(int own, int contribution, bool changedTeam, bool waits)
    {
        using var b = new Battle(Saturday);
        var end = Saturday.AddSeconds(30);
        b.Joined(Standing(new[] { (Me, own) }, new[] { ("t1", contribution) }, end));
        if (changedTeam) b.Data.canBeCollected = false;
        b.Seconds(31);
        Assert.Equal(RegimentalWarfareEnum.PullStage, b.Stored.regimentalWarfareEnum);
        Assert.Equal("history b1", b.Api.Calls[^1]);
        // Here the mate leads with 7 and team t9 with 50, unlike in the join reply. Own rank 2
        // therefore shows that the final lists replaced the earlier ones.
        b.Api.Reply("history", Standing(new[] { ("mate", 7), (Me, own) }, new[] { ("t9", 50), ("t1", contribution) }, end));
        Assert.Equal(waits ? RegimentalWarfareEnum.Reward : RegimentalWarfareEnum.None, b.Stored.regimentalWarfareEnum);
        if (waits) Assert.Equal((2, own), (b.Service.GetOwnRank(out int m), m));
    }

    [Fact]
    public void A_failed_final_query_keeps_waiting_and_the_next_start_asks_again()
    {
        using var b = new Battle(Saturday);
        var end = Saturday.AddSeconds(30);
        b.Joined(Standing(new[] { (Me, 3) }, new[] { ("t1", 3) }, end));
        b.Seconds(31);
        b.Api.Reply("history", null);
        Assert.Equal(RegimentalWarfareEnum.PullStage, b.Stored.regimentalWarfareEnum);
        // A null answer leaves PullStage in the saved record, and that is what makes the restarted
        // service send the history query again. An answer with code 500 must be treated the same
        // way.
        b.Start();
        b.Seconds(2);
        Assert.Equal(1, b.Api.Waiting("history"));
        b.Api.Reply("history", new Res_TeamBattleInfo { code = 500 });
        Assert.Equal(RegimentalWarfareEnum.PullStage, b.Stored.regimentalWarfareEnum);
    }

    [Fact]
    public void A_late_battle_reply_after_the_settlement_leaves_the_final_standings_alone()
    {
        using var b = new Battle(Saturday);
        var end = Saturday.AddSeconds(30);
        b.Joined(Standing(new[] { (Me, 3) }, new[] { ("t1", 3) }, end));
        b.Win(); // its refresh answers late
        b.Seconds(31);
        // Answering by kind lets the history reply overtake the refresh that the win sent. The
        // settlement is then complete before the older battle reply arrives.
        b.Api.Reply("history", Standing(new[] { ("mate", 9), (Me, 3) }, new[] { ("t1", 12) }, end));
        Assert.Equal(RegimentalWarfareEnum.Reward, b.Stored.regimentalWarfareEnum);
        // A different battle with one member and no contribution. If it were taken, the id, the
        // member count of 2 and the contribution of 12 would change, and with them the reward.
        var late = Standing(new[] { (Me, 0) }, new[] { ("t1", 0) });
        late.battleId = "b2";
        b.Api.Reply("battle", late);
        Assert.Equal(("b1", 2, 12), (b.Stored.treasureId, b.Stored.teamMemberList.Count, b.Stored.globalList[0].contribution));
    }

    [Fact]
    public void A_late_join_reply_after_the_settlement_leaves_the_final_standings_alone()
    {
        using var b = new Battle(Saturday);
        var end = Saturday.AddSeconds(30);
        b.Joined(Standing(new[] { (Me, 3) }, new[] { ("t1", 3) }, end));
        // A join answer takes the lists even while the battle is already open, so it needs the
        // same guard after settlement as a refresh does.
        b.Service.JoinBattle(null); // the details page's join, answered only after the settlement
        b.Seconds(31);
        b.Api.Reply("history", Standing(new[] { ("mate", 9), (Me, 3) }, new[] { ("t1", 12) }, end));
        Assert.Equal(RegimentalWarfareEnum.Reward, b.Stored.regimentalWarfareEnum);
        var late = Standing(new[] { (Me, 0) }, new[] { ("t1", 0) });
        late.battleId = "b2";
        b.Api.Reply("battle", late);
        Assert.Equal((RegimentalWarfareEnum.Reward, 2, 12), (b.Stored.regimentalWarfareEnum, b.Stored.teamMemberList.Count, b.Stored.globalList[0].contribution));
        Assert.NotEmpty(b.Service.ClaimSettlement(out _, out _).Content);
    }

    [Fact]
    public void A_final_query_lost_before_the_login_is_asked_again_at_the_launch()
    {
        using var b = new Battle(Saturday);
        var end = Saturday.AddSeconds(30);
        b.Joined(Standing(new[] { (Me, 3) }, new[] { ("t1", 3) }, end));
        b.Seconds(31);
        b.Api.Reply("history", null);
        b.Service.OnLaunch();
        b.Api.Reply("history", Standing(new[] { (Me, 3) }, new[] { ("t1", 3) }, end));
        Assert.Equal(RegimentalWarfareEnum.Reward, b.Stored.regimentalWarfareEnum);
        // Once the battle is settled a launch has nothing left to ask; the query is repeated just
        // while the final standings are missing.
        b.Service.OnLaunch();
        Assert.Equal(0, b.Api.Waiting("history"));
    }

    [Fact]
    public void The_reward_sums_the_personal_and_team_gifts_and_is_paid_once_in_the_write_that_finishes_the_battle()
    {
        using var b = new Battle(Saturday);
        var end = Saturday.AddSeconds(30);
        b.Joined(Standing(new[] { (Me, 5) }, new[] { ("t1", 5) }, end));
        b.Seconds(31);
        // Second of the team (gift 692: 360 coins), the team third (gift 703: 800 coins and an item).
        b.Api.Reply("history", Standing(new[] { ("mate", 7), (Me, 5) }, new[] { ("t8", 60), ("t9", 50), ("t1", 12) }, end));
        // CollectRewards works out the sum without paying: 360 for the personal place and 800 for
        // the team's give 1160 in the entry at index 1. Asking twice must not add the gifts up
        // again.
        var got = b.Service.CollectRewards(out bool personal, out bool team);
        Assert.True(personal && team);
        Assert.Equal(360 + 800, got.Content[1].num);
        Assert.Equal(360 + 800, b.Service.CollectRewards(out _, out _).Content[1].num);

        int coins = TeamRaceTests.StoredCoins;
        Assert.Equal(1160, b.Service.ClaimSettlement(out _, out _).Content[1].num);
        Assert.Empty(b.Service.ClaimSettlement(out _, out _).Content);
        // Claiming also clears the battle id and team along with the state, so neither a second
        // call nor a restarted service finds anything to pay. The saved coins rise by 1160 once.
        Assert.Equal((RegimentalWarfareEnum.None, "", ""), (b.Stored.regimentalWarfareEnum, b.Stored.treasureId, b.Stored.teamID));
        b.Start();
        Assert.Empty(b.Service.ClaimSettlement(out _, out _).Content);
        Assert.Equal(1160, TeamRaceTests.StoredCoins - coins);
    }

    [Fact]
    public void A_player_missing_from_the_members_ranks_after_them_and_earns_nothing()
    {
        using var b = new Battle(Saturday);
        b.Joined(Standing(new[] { ("a", 3), ("b", 0) }, new[] { ("t1", 3) }));
        // Two members are listed and the player is neither of them: the rank comes back as 2, with
        // 0 medals. Without a logged-in user it is 0.
        Assert.Equal((2, 0), (b.Service.GetOwnRank(out int m), m));
        Assert.Empty(b.Service.CollectRewards(out _, out _).Content);
        AccountManager.SetCurrentUser(null);
        Assert.Equal(0, b.Service.GetOwnRank(out _));
    }

    /// <summary>
    /// The kicked flag says whether the player was removed by others. Medals can be collected later
    /// just when the player was removed and has a new team. A different id, empty or not, resets
    /// the count and the battle id and returns to Join; the new team is asked about when there is
    /// one.
    /// </summary>
    [Theory]
    // kicked flag, new team id, flag kept, new state, asks the new team
    [InlineData(false, "t2", false, RegimentalWarfareEnum.Join, true)]   // left and joined another: nothing more counts
    [InlineData(true, "t2", true, RegimentalWarfareEnum.Join, true)]     // removed, then in a new team: still counts
    [InlineData(true, "", false, RegimentalWarfareEnum.Join, false)]     // removed and without a team
    [InlineData(false, "t1", false, RegimentalWarfareEnum.Open, false)]  // the same id again: only the flag
    public void A_team_change_during_the_battle_rejoins_with_the_new_team(bool kicked, string newTeam, bool keeps, RegimentalWarfareEnum state, bool asks)
    {
        using var b = new Battle(Saturday);
        b.Joined(Standing(new[] { (Me, 3) }, new[] { ("t1", 3) }));
        b.Data.racingActivityNum = 3;
        var team = b.Run.Get<TeamServices>();
        // The id is written directly and the message sent by hand, so a row can combine any id
        // with either flag, including an id that did not change.
        team.GetData().TeamID = newTeam;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_ID, kicked);
        Assert.Equal((keeps, state), (b.Stored.canBeCollected, b.Stored.regimentalWarfareEnum));
        Assert.Equal(asks, b.Api.Waiting("team") == 1);
        if (state == RegimentalWarfareEnum.Join) Assert.Equal((0, ""), (b.Stored.racingActivityNum, b.Stored.treasureId));
    }

    [Theory]
    // battle open, too few members, barred, joins
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    public void After_a_team_change_the_new_team_joins_only_when_its_battle_is_open_and_it_may_take_part(bool open, bool few, bool ban, bool joins)
    {
        using var b = new Battle(Saturday);
        b.Joined(Standing(new[] { (Me, 3) }, new[] { ("t1", 3) }));
        b.Run.Get<TeamServices>().SetTeamId("t2", false);
        // Taken after the change, so updates sent by the change itself are left out of the
        // comparison.
        int updates = b.Updates;
        b.Api.Reply("team", TeamData(open, few, ban));
        Assert.Equal(joins, b.Api.Waiting("battle") == 1);
        // A team that cannot join ends the matter here, and one update tells listeners. When it
        // joins, no update is sent at this point, as the battle query is still waiting.
        Assert.Equal(joins ? updates : updates + 1, b.Updates);
        if (!joins) return;
        // The join finishes like a first one: the answer opens the battle again, now under team
        // t2.
        b.Api.Reply("battle", Standing(new[] { (Me, 0) }, new[] { ("t2", 0) }));
        Assert.Equal((RegimentalWarfareEnum.Open, "t2"), (b.Stored.regimentalWarfareEnum, b.Stored.teamID));
    }

    [Fact]
    public void Standings_from_other_players_are_read_safely()
    {
        using var b = new Battle(Saturday);
        var reply = Standing(new[] { (Me, 2) }, new[] { ("t1", 2) });
        reply.teamMemberList!.Add(new TeamBattleMemberInfo { md5UserId = "broken", userData = "{" });
        reply.teamMemberList!.Add(new TeamBattleMemberInfo { md5UserId = "huge", userData = MemberText(int.MaxValue) });
        reply.teamMemberList!.Add(new TeamBattleMemberInfo { md5UserId = "negative", userData = MemberText(-4) });
        // A null entry and a text that is not JSON are dropped from the teams, and a contribution
        // of -9 becomes 0.
        reply.globalList!.AddRange(new[] { null, "nope", TeamText("t7", -9) });
        b.Joined(reply);
        // The broken member is gone and the rest are sorted by medals, most first. The huge count
        // is capped at MaxShownCount and -4 is raised to 0, so one odd text cannot upset the
        // ranking of the others.
        Assert.Equal(new[] { "huge", Me, "negative" }, b.Stored.teamMemberList.Select(m => m.UD5Id));
        Assert.Equal((GroupData.MaxShownCount, 0), (b.Stored.teamMemberList[0].RegimentalWarfareNum, b.Stored.teamMemberList[2].RegimentalWarfareNum));
        Assert.Equal(new[] { ("t1", 2), ("t7", 0) }, b.Stored.globalList.Select(t => (t.teamId!, t.contribution)));
    }
}
