/*
 * Runs the real CompetitionServices against a group backend answered by hand and a clock the test
 * sets, covering the window, joining, polling, trophies, ranks and the reward. Race installs the
 * backend first, then creates and initialises the service. A test usually opens a round, answers
 * the join with Reply, and moves time on with Seconds. Round state is read both from the service
 * and from the player store; Start builds a new service over the same store, which stands for a
 * restart.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A group backend the test answers by hand: it records each call and keeps the callbacks.</summary>
public sealed class HandGroups : GroupServerApi
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Unanswered joins and queries share this list in the order they were asked. Saves are not in
    /// it.
    /// </summary>
    public readonly List<Action<Res_GroupInfo?>> Pending = new();
    public readonly List<string?> Saved = new();

    public override void GroupJoin(DateTime startTime, DateTime endTime, string? data, int category, Action<Res_GroupInfo?>? callback, int level, float timeoutSeconds)
    {
        Calls.Add("join " + category);
        Pending.Add(r => callback?.Invoke(r));
    }

    public override void GroupQuery(string? groupId, int category, Action<Res_GroupInfo?>? callback)
    {
        Calls.Add("query " + groupId + " " + category);
        Pending.Add(r => callback?.Invoke(r));
    }

    public override void GroupSaveData(string? groupId, string? data, int category, Action<Res_GroupSaveData?>? callback)
    {
        Calls.Add("save " + groupId + " " + category);
        // Only the payload is kept and the callback is never called, so everything the tests see
        // after a win happens without the backend confirming the save.
        Saved.Add(data);
    }

    /// <summary>
    /// Answers the oldest open request and throws if there is none. The entry is removed before its
    /// callback runs, so a request made inside the callback simply joins the end of the list.
    /// </summary>
    public void Reply(Res_GroupInfo? r)
    {
        var next = Pending[0];
        Pending.RemoveAt(0);
        next(r);
    }

    /// <summary>
    /// Builds a successful reply (code 200) that keeps the members in the given order, which the
    /// tie test relies on. Two members with the same key throw in ToDictionary.
    /// </summary>
    public static Res_GroupInfo Group(string id, params (string key, string? text)[] members) =>
        new() { code = 200, groupId = id, memberInfoDict = members.ToDictionary(m => m.key, m => m.text) };

    public static string Member(string name, int trophy) => new GroupData { Name = name, trophy = trophy }.ToJson();
}

public class TrophyRaceTests
{
    /// <summary>
    /// The player's key in the group's member list is the MD5 hash of the user id, so this must
    /// match the Userid that Race signs in with.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");
    // Inside the shipped window (2026-01-01 .. 2028-01-01).
    static readonly DateTime Inside = new(2027, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    sealed class Race : IDisposable
    {
        public readonly EconomyRun Run;
        public readonly HandGroups Groups = new();
        public CompetitionServices Service = null!;
        public int Updates;
        readonly DelMessageDelivery _count;

        /// <summary>
        /// The defaults give a player who may open a round: newest level 40 and signed in. The user
        /// and the group backend are set before Start, since Init may already ask the group.
        /// </summary>
        public Race(DateTime now, int newest = 40, bool signedIn = true, IPreferences? prefs = null)
        {
            Run = new EconomyRun(newest, prefs, new ManualClock(now));
            if (signedIn) AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
            ServiceRegistry.Instance.Replace<GroupServerApi>(Groups);
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_COMPETITION_UPDATE, _count = _ => Updates++);
            Start();
        }

        /// <summary>
        /// Replaces the service but keeps the player store, the timers and the pending group
        /// replies, so state carried over a restart can be checked.
        /// </summary>
        public void Start()
        {
            Service = new CompetitionServices();
            ServiceRegistry.Instance.Replace(Service);
            Service.Init();
        }

        /// <summary>
        /// Writes the window into the loaded sheet as whole Unix seconds (2027-01-01 UTC becomes
        /// 1798761600), then starts a new service so that it works from the new values.
        /// </summary>
        public void Window(DateTime start, DateTime end)
        {
            ExcelManager.Instance.GetRowByKey<Common.Sheet1>("CompetitionStart")!.Consume = (int)(start - DateTime.UnixEpoch).TotalSeconds;
            ExcelManager.Instance.GetRowByKey<Common.Sheet1>("CompetitionEnd")!.Consume = (int)(end - DateTime.UnixEpoch).TotalSeconds;
            Start();
        }

        public CompetitionServicesData Data => Service.GetData();
        /// <summary>
        /// Reads what was saved, or a fresh default when nothing was. Comparing it with Data shows
        /// whether a change was persisted as well as made in memory.
        /// </summary>
        public CompetitionServicesData Stored => PlayerDataStore.Get(ArchiveKeys.DATA_COMPETITION, new CompetitionServicesData());

        /// <summary>
        /// The defaults, source 2 and a newly cleared level, are the one tested combination that
        /// earns a trophy.
        /// </summary>
        public void Win(int source = 2, bool newLevel = true)
        {
            LevelSessionStats.Source = source;
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 7, ClearanceNewLevel = newLevel, Type = LevelKind.Hard });
        }

        /// <summary>Opens a round and lets its join succeed with the given members.</summary>
        public void OpenJoined(params (string key, string? text)[] members)
        {
            // Reply answers the oldest request, so no earlier request may be pending here or the
            // members would go to the wrong callback.
            Assert.True(Service.CanOpen());
            Service.Open();
            Service.SetActive();
            Groups.Reply(HandGroups.Group("g1", members));
        }

        public void Seconds(float s)
        {
            TimeMgr.Instance.StartSecondTimer();
            // Takes the whole time in one large frame, then 180 ordinary frames so that timers and
            // the work they start can finish. The time that passes is therefore somewhat more than
            // s.
            Run.Host.StepFrame(s);
            Run.Host.StepFrames(60 * 3);
        }

        public void Dispose()
        {
            // The message center is static, so a listener left behind would outlive this race.
            MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_COMPETITION_UPDATE, _count);
            Run.Dispose();
        }
    }

    [Theory]
    // seconds from the window start / end, in the window
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, -1, true)]
    [InlineData(0, 0, false, true)]
    public void The_window_opens_at_its_start_and_is_shut_at_its_end(int fromStart, int fromEnd, bool inside, bool atEnd = false)
    {
        var start = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var end = start.AddDays(7);
        // atEnd wins, then a negative fromEnd, then fromStart. So (0, -1) gives 2027-01-07
        // 23:59:59, still inside, and atEnd gives 2027-01-08 00:00:00, already outside: the start
        // is included and the end is not.
        var now = atEnd ? end : fromEnd < 0 ? end.AddSeconds(fromEnd) : start.AddSeconds(fromStart);
        using var r = new Race(now);
        r.Window(start, end);
        Assert.Equal(inside, r.Service.IsInTimeWindow());
        Assert.Equal(inside, r.Service.CanOpen());
    }

    [Fact]
    public void A_device_clock_moved_forward_after_start_up_neither_opens_nor_closes_the_window()
    {
        var start = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        using var r = new Race(start.AddSeconds(-60));
        r.Window(start, start.AddDays(7));
        // The service started 60 seconds before the window. The device clock now jumps three days
        // into it, but only a few seconds of game time pass, so the window must stay shut: time is
        // counted on from start-up, not read again from the device.
        r.Run.Clock.Utc = r.Run.Clock.Utc.AddDays(3);
        r.Seconds(2);
        Assert.False(r.Service.IsInTimeWindow());
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(39, false)]
    public void Only_a_trophy_level_as_the_newest_map_level_opens_a_round(int newest, bool opens)
    {
        using var r = new Race(Inside, newest);
        Assert.Equal(opens, r.Service.CanOpen());
    }

    [Fact]
    public void Opening_starts_one_round_per_window_joins_the_group_and_saves_it()
    {
        using var r = new Race(Inside);
        r.OpenJoined((Me, HandGroups.Member("me", 0)), ("other", HandGroups.Member("Ann", 3)));

        // Exactly one join: SetActive does not ask the group a second time.
        Assert.Equal(new[] { "join 0" }, r.Groups.Calls);
        Assert.Equal("g1", r.Stored.groupId);
        Assert.Equal(CompetitionGroupType.Active, r.Stored.groupType);
        // The round ends with the shipped window, not a fixed time after it was opened.
        Assert.Equal(new DateTime(2028, 1, 1, 0, 0, 0, DateTimeKind.Utc), r.Data.endTime);
        // The reply listed the player first, but Ann's 3 trophies beat 0, so the list is sorted by
        // trophies and the player ranks second.
        Assert.Equal(new[] { "other", Me }, r.Data.memberInfoDict.Keys);
        Assert.Equal(2, r.Service.GetOwnRank());
        Assert.Equal(402, CompetitionServices.RewardOfRank(2));
        // The window is still open here; the round already begun is what refuses another.
        Assert.False(r.Service.CanOpen());

        // After the poll delay the group is queried.
        r.Seconds(21);
        Assert.Equal("query g1 0", r.Groups.Calls.Last());
    }

    [Fact]
    public void A_failed_join_is_tried_again_after_the_poll_delay()
    {
        using var r = new Race(Inside);
        r.Service.Open();
        r.Groups.Reply(new Res_GroupInfo { code = 500 });
        // With no group id stored, the next poll has nothing to query, which is why it sends a
        // second join.
        Assert.Equal("", r.Stored.groupId);
        r.Seconds(21);
        Assert.Equal(new[] { "join 0", "join 0" }, r.Groups.Calls);
    }

    [Theory]
    [InlineData(true, false)]   // the replies come in the order the restarts asked
    [InlineData(false, false)]  // the newest first
    [InlineData(true, true)]    // before the group is known: each restart joins
    public void Restarts_whose_group_replies_come_after_the_last_restart_leave_one_poll_chain(bool inOrder, bool joining)
    {
        using var r = new Race(Inside);
        // In the joining case the first join stays unanswered, so four replies are under way after
        // the three restarts; otherwise there are three.
        if (joining) r.Service.Open();
        else r.OpenJoined((Me, HandGroups.Member("me", 0)));
        r.Groups.Calls.Clear();
        for (int i = 0; i < 3; i++)
        {
            // A restart: every timer goes and the services start again; the replies asked before are still under way.
            TimeMgr.Instance.ClearTimers();
            // Init runs again on the same service object, unlike Start, so the late replies all
            // reach the service that is now polling.
            r.Service.Init();
        }
        int asked = r.Groups.Pending.Count;
        Assert.True(asked >= 3, "each start-up asks the group");
        var reply = HandGroups.Group("g1", (Me, HandGroups.Member("me", 0)));
        while (r.Groups.Pending.Count > 0)
        {
            // Taking the last entry each time delivers the newest reply first, so an outdated
            // reply arrives after the current one.
            int at = inOrder ? 0 : r.Groups.Pending.Count - 1;
            var next = r.Groups.Pending[at];
            r.Groups.Pending.RemoveAt(at);
            next(reply);
        }
        r.Groups.Calls.Clear();
        for (int poll = 1; poll <= 3; poll++)
        {
            r.Seconds(21);
            // One more call per delay proves a single chain. If every late reply had set its own
            // poll timer, the first round would already show three or more calls.
            Assert.Equal(poll, r.Groups.Calls.Count);
            while (r.Groups.Pending.Count > 0) r.Groups.Reply(reply);
        }
        Assert.All(r.Groups.Calls, c => Assert.Equal("query g1 0", c));
    }

    [Theory]
    // source of the won level, a new level, trophies after
    [InlineData(2, true, 1)]
    [InlineData(1, true, 0)]
    [InlineData(2, false, 0)]
    public void Only_a_won_race_level_adds_one_trophy_whatever_its_kind(int source, bool newLevel, int trophies)
    {
        using var r = new Race(Inside);
        r.OpenJoined((Me, HandGroups.Member("me", 0)));
        r.Win(source, newLevel);
        Assert.Equal(trophies, r.Stored.trophy);
        // The race level starts at 1 and rises together with the trophy, so a win that does not
        // count leaves both alone and sends no save.
        Assert.Equal(1 + trophies, r.Stored.level);
        Assert.Equal(trophies, r.Data.memberInfoDict[Me].trophy);
        Assert.Equal(trophies, r.Groups.Saved.Count);
    }

    [Fact]
    public void A_won_race_level_sends_the_group_the_players_count_name_and_vip_end()
    {
        using var r = new Race(Inside);
        var vipEnd = new DateTime(2027, 6, 20, 0, 0, 0);
        r.Run.Get<VipServices>().GetData().endDateTime = vipEnd;
        AccountManager.SetNickName("Ann");
        r.OpenJoined((Me, HandGroups.Member("me", 0)));
        r.Win();
        r.Win();
        // Each win sends the whole record with the running total, so the last save alone must hold
        // both trophies.
        var sent = GroupData.FromJson(Me, r.Groups.Saved.Last())!;
        // rivals read the end as UTC+8 wall time: they see the VIP end at its moment
        Assert.Equal((2, "Ann", vipEnd), (sent.trophy, sent.Name, TeamEventForms.VipUtc(sent.PassCheckVip)));
    }

    [Fact]
    public void Trophies_stop_counting_once_the_round_has_ended()
    {
        using var r = new Race(Inside);
        r.OpenJoined((Me, HandGroups.Member("me", 0)));
        r.Win();
        // Brings the round's end near enough for the 181 seconds below to pass it. The win before
        // it counts; the one after adds no trophy and sends no save.
        r.Service.DebugEndSoon();
        r.Seconds(181);
        r.Win();
        Assert.Equal(1, r.Stored.trophy);
        Assert.Single(r.Groups.Saved);

        // Also after a restart past the end, with the end timer gone.
        r.Start();
        Assert.True(r.Service.IsEndActivity());
        r.Win();
        Assert.Equal(1, r.Data.trophy);
    }

    [Fact]
    public void A_poll_keeps_the_local_count_orders_by_trophies_stably_and_shows_bad_member_texts_safely()
    {
        using var r = new Race(Inside);
        r.OpenJoined((Me, HandGroups.Member("me", 0)));
        r.Win();
        r.Win();
        r.Seconds(21);
        // The backend still reports 0 for the player, who has won twice, so this reply must not
        // overwrite the local 2. The other members cover ties, a negative count, the largest int,
        // broken JSON and a null text.
        r.Groups.Reply(HandGroups.Group("g1",
            ("a", HandGroups.Member("A", 2)), (Me, HandGroups.Member("me", 0)), ("b", HandGroups.Member("B", 2)),
            ("neg", HandGroups.Member("Neg", -50)), ("huge", "{\"Name\":\"H\",\"trophy\":2147483647}"),
            ("junk", "{not json"), ("empty", null)));

        // A, the player and B all have 2 and keep the order of the reply. The two members with
        // unreadable texts are left out instead of failing the poll.
        Assert.Equal(new[] { "huge", "a", Me, "b", "neg" }, r.Data.memberInfoDict.Keys);
        // Counts are brought into range: the huge one is cut to MaxShownCount and -50 becomes 0.
        Assert.Equal(new[] { GroupData.MaxShownCount, 2, 2, 2, 0 }, r.Data.memberInfoDict.Values.Select(g => g.trophy));
        Assert.Equal(3, r.Service.GetOwnRank());
        Assert.Equal(r.Data.memberInfoDict.Keys, r.Stored.memberInfoDict.Keys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_missing_from_the_group_or_not_signed_in_ranks_after_every_member(bool signedIn)
    {
        using var r = new Race(Inside, signedIn: signedIn);
        r.Service.Open();
        r.Groups.Reply(HandGroups.Group("g1", ("a", HandGroups.Member("A", 1)), ("b", HandGroups.Member("B", 0))));
        // Two members put the player third, even though B also has 0 trophies: an absent player
        // does not tie, but comes after the last member.
        Assert.Equal(3, r.Service.GetOwnRank());
    }

    [Theory]
    // level counter, sheet row (the shipped sheet has 20 rows)
    [InlineData(1, 1)]
    [InlineData(20, 20)]
    [InlineData(21, 1)]
    [InlineData(40, 20)]
    public void Race_levels_repeat_the_level_sheet_in_a_cycle(int level, int row)
    {
        using var r = new Race(Inside);
        r.Service.SetLevel(level);
        // Rows count from 1 and wrap after 20, so level 21 is row 1 again and level 40 is row 20,
        // not row 0.
        Assert.Equal(row, r.Service.GetLevelRow());
    }

    [Theory]
    [InlineData("g1", CompetitionGroupType.EndActivity)]
    [InlineData("", CompetitionGroupType.None)]
    public void A_start_up_after_the_round_end_ends_the_round_or_resets_one_without_a_group(string groupId, CompetitionGroupType after)
    {
        using var r = new Race(Inside);
        PlayerDataStore.Save(ArchiveKeys.DATA_COMPETITION, new CompetitionServicesData
        {
            groupId = groupId, groupType = CompetitionGroupType.Active, trophy = 4, level = 5,
            endTime = Inside.AddHours(-1), memberInfoDict = { [Me] = new GroupData { trophy = 4 } },
        });
        // The round saved above ended an hour ago and is only seen when a new service loads it.
        r.Start();
        Assert.Equal(after, r.Data.groupType);
        // With a group, the 4 trophies stay because the round is still to be settled. Without one
        // there is no ranking to settle, so the count returns to 0.
        Assert.Equal(after == CompetitionGroupType.None ? 0 : 4, r.Data.trophy);
    }

    /// <summary>
    /// Reads the saved gold rather than a value in memory, so a reward counts as paid only once it
    /// is stored.
    /// </summary>
    static int StoredCoins => PlayerDataStore.Get(GameData.KeyGold, 0);

    [Fact]
    public void Settling_pays_the_rank_reward_once_and_a_second_settle_or_a_restart_pays_nothing()
    {
        using var r = new Race(Inside);
        r.OpenJoined((Me, HandGroups.Member("me", 0)), ("a", HandGroups.Member("A", 5)));
        r.Service.DebugEndSoon();
        r.Seconds(181);
        r.Start(); // the moved end is reached at the next start-up
        Assert.True(r.Service.IsEndActivity());
        // Taken after the restart, so that the difference below holds only what settling pays.
        int coins = StoredCoins;

        Assert.Equal(2, r.Service.GetOwnRank());
        // Settle returns the reward's id (402 for rank 2), not an amount; that reward adds 300
        // coins. It returns 0 when there is nothing to pay. The rank is checked first because
        // settling clears the round.
        Assert.Equal(CompetitionServices.RewardOfRank(2), r.Service.Settle());
        Assert.Equal(0, r.Service.Settle());
        int paid = StoredCoins - coins;
        Assert.Equal(300, paid);
        Assert.Equal(CompetitionGroupType.None, r.Stored.groupType);

        r.Start();
        // The cleared round was stored, so a new service finds nothing left to settle.
        Assert.Equal(0, r.Service.Settle());
        Assert.Equal(paid, StoredCoins - coins);
    }

    [Fact]
    public void The_map_offers_race_levels_only_while_the_round_is_active()
    {
        using var r = new Race(Inside);
        Assert.False(LevelNeighbours.CompetitionActive());
        r.Service.Open();
        // An opened round is not yet active; SetActive is the step that makes the map offer its
        // levels, and here it works before the join is answered.
        Assert.False(LevelNeighbours.CompetitionActive());
        r.Service.SetActive();
        r.Service.SetLevel(21);
        // The level number shown keeps counting to 21, while the sheet row it is played from wraps
        // to 1.
        Assert.Equal((true, 21, 1), (LevelNeighbours.CompetitionActive(), LevelNeighbours.CompetitionLevelNumber(), LevelNeighbours.CompetitionLevelRow()));
    }
}
