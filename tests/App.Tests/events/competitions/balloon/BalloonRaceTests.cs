/*
 * Tests the hot air balloon race service against a group backend whose replies the test hands out
 * by hand. Race builds the economy run with a manual clock, registers the hand-answered backend
 * and starts the service, while the tests act through game messages, service calls and stepped
 * time. The usual path is offer, join, reply, then enter and win or lose, which reads the group
 * first and saves the new count after that reply. The service's outcome is checked mainly in the
 * player store, which outlives a restart of the service.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A group backend answered by the test, saves included: each call waits until the test replies.</summary>
public sealed class AnsweredGroups : GroupServerApi
{
    /// <summary>
    /// Calls and Saved keep the requests in the order they were made and are not emptied by Clear,
    /// so a test can still check what was sent.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<string?> Saved = new();
    /// <summary>
    /// Joins and queries share this queue because both answer with a group; saves wait in their
    /// own, so the test chooses which kind to answer first.
    /// </summary>
    readonly List<Action<Res_GroupInfo?>> _groups = new();
    readonly List<Action<Res_GroupSaveData?>> _saves = new();

    public int Waiting => _groups.Count + _saves.Count;

    /// <summary>
    /// Logs only category, level and data; the window's times and the timeout are dropped, so a
    /// join here waits until the test replies.
    /// </summary>
    public override void GroupJoin(DateTime startTime, DateTime endTime, string? data, int category, Action<Res_GroupInfo?>? callback, int level, float timeoutSeconds)
    {
        Calls.Add($"join {category} {level} {data}");
        // The callback is wrapped, so a call without one still takes its place in the queue and
        // needs a reply.
        _groups.Add(r => callback?.Invoke(r));
    }

    public override void GroupQuery(string? groupId, int category, Action<Res_GroupInfo?>? callback)
    {
        Calls.Add($"query {groupId} {category}");
        _groups.Add(r => callback?.Invoke(r));
    }

    public override void GroupSaveData(string? groupId, string? data, int category, Action<Res_GroupSaveData?>? callback)
    {
        Calls.Add($"save {groupId} {category}");
        Saved.Add(data);
        _saves.Add(r => callback?.Invoke(r));
    }

    /// <summary>
    /// Answers the oldest waiting join or query. The entry is removed before it runs because the
    /// callback may send further requests. With nothing waiting, the index throws, which fails a
    /// test that expected a request.
    /// </summary>
    public void Reply(Res_GroupInfo? r)
    {
        var next = _groups[0];
        _groups.RemoveAt(0);
        next(r);
    }

    public void SaveReply(int code = 200)
    {
        var next = _saves[0];
        _saves.RemoveAt(0);
        next(new Res_GroupSaveData { code = code });
    }

    /// <summary>
    /// Drops the waiting callbacks without running them, as when the game closes before the replies
    /// arrive.
    /// </summary>
    public void Clear() { _groups.Clear(); _saves.Clear(); }

    /// <summary>
    /// Members are added in the order given, which matters where the group's order decides a
    /// winner. A key given twice throws.
    /// </summary>
    public static Res_GroupInfo Group(string id, int level, params (string key, string? text)[] members) =>
        new() { code = 200, groupId = id, level = level, memberInfoDict = members.ToDictionary(m => m.key, m => m.text) };
}

public class BalloonRaceTests
{
    /// <summary>
    /// The player's own key in a group is the hash of the user id, so it must match the id that
    /// Race signs in with.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");
    // The shipped sheet: the first window from 2026-01-01 00:00 UTC for two days, one day's pause.
    static readonly DateTime S0 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// D is the window's length, 2 × 86400 seconds; P is the whole cycle with its one-day pause, 3
    /// × 86400.
    /// </summary>
    const int D = 172800, P = 259200;

    sealed class Race : IDisposable
    {
        public readonly EconomyRun Run;
        public readonly AnsweredGroups Groups = new();
        public HotAirBalloonScervices Service = null!;

        /// <summary>
        /// The user, the backend and the tracker handler are in place before Start, since the
        /// service can already query the group or settle a race while it starts.
        /// </summary>
        public Race(DateTime now, int newest = 40)
        {
            Run = new EconomyRun(newest, null, new ManualClock(now));
            AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
            ServiceRegistry.Instance.Replace<GroupServerApi>(Groups);
            TrackerHub.Instance.Tracked += (name, details) =>
            {
                if (name == "settle_hotair_balloon") Settles.Add(string.Join(",", details ?? Array.Empty<string?>()));
            };
            Start();
        }

        /// <summary>
        /// Puts a new service over the same player store, which is how the tests restart the game.
        /// A record saved just before this call is what the new service goes on from.
        /// </summary>
        public void Start()
        {
            Service = new HotAirBalloonScervices();
            ServiceRegistry.Instance.Replace(Service);
            Service.Init();
        }

        /// <summary>
        /// Data is what the running service holds, while Stored is read from the player store and
        /// shows what would survive a restart.
        /// </summary>
        public HotAirBalloonData Data => Service.GetHotAirBalloonData();
        public HotAirBalloonData Stored => PlayerDataStore.Get(ArchiveKeys.DATA_HOT_AIR_BALLOON, new HotAirBalloonData());
        public int Coins => PlayerDataStore.Get(GameData.KeyGold, 0);
        /// <summary>The details of every "settle_hotair_balloon" sent: level, stage, rank.</summary>
        public readonly List<string> Settles = new();

        /// <summary>Offers the window's race and lets the join succeed with the given members.</summary>
        public void Joined(int level, params (string key, string? text)[] members)
        {
            // The offer has to be open before Open records it, and Joined only queues the request;
            // the reply turns the state to Open. The level given here becomes the race's stage.
            Assert.True(Service.IsOpen());
            Service.Open();
            Service.Joined(null, null);
            Groups.Reply(AnsweredGroups.Group("b1", level, members));
            Assert.Equal(HotAirBalloonState.Open, Stored.hotAirBalloonEnum);
        }

        public void Enter() => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        public void Win(bool newLevel = true) => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 20, ClearanceNewLevel = newLevel });
        public void Lose() => MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { Level = 20 });

        /// <summary>
        /// Passes the time in one long frame, then runs 180 ordinary frames so that the timers and
        /// what they set off can finish.
        /// </summary>
        public void Seconds(float s)
        {
            TimeMgr.Instance.StartSecondTimer();
            Run.Host.StepFrame(s);
            Run.Host.StepFrames(60 * 3);
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Builds the text a member stores in the group. The minute is padded to two digits and has to
    /// stay within 0 to 59 for the time to be readable; the nickname is Base64 for "A".
    /// </summary>
    static string Member(int level, int minute = 0) =>
        "{\"HotAirBalloonLevel\":" + level + ",\"HotAirBalloonDateTime\":\"2026-01-01T00:" + minute.ToString("00") + ":00Z\",\"UserNickName\":\"QQ==\"}";

    [Theory]
    // seconds from the first start, open, start of the window in seconds from the first start
    [InlineData(-1, false, 0)]     // before the first start nothing is open
    [InlineData(0, true, 0)]
    [InlineData(D, true, 0)]       // the end second still belongs to the window
    [InlineData(D + 1, false, 0)]
    [InlineData(P - 1, false, 0)]
    [InlineData(P, true, P)]       // the next window, a cycle later
    [InlineData(5 * P + 7, true, 5 * P)]
    public void Windows_repeat_every_cycle_from_the_first_start_and_hold_both_their_ends(int fromStart, bool open, int windowStart)
    {
        var now = S0.AddSeconds(fromStart);
        using var r = new Race(now);
        // Window reports a start and end even when closed: before the first start it gives the
        // first window, and in the pause the one just ended. For 5 * P + 7 the start is five whole
        // cycles on, with 7 seconds already gone.
        Assert.Equal(open, HotAirBalloonScervices.Window(now, out var start, out var end));
        Assert.Equal((S0.AddSeconds(windowStart), S0.AddSeconds(windowStart + D)), (start, end));
        Assert.Equal(open, r.Service.IsOpen());
    }

    /// <summary>
    /// Level 15 is the first to get the offer; the time lies inside the window, so only the level
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void The_race_is_offered_from_its_level(int newest, bool open)
    {
        using var r = new Race(S0.AddHours(1), newest);
        Assert.Equal(open, r.Service.IsOpen());
    }

    [Fact]
    public void Joining_sends_the_stage_takes_the_groups_members_and_a_failed_join_leaves_the_offer()
    {
        using var r = new Race(S0.AddHours(1));
        r.Service.Open();
        Assert.Equal(HotAirBalloonState.NotJoined, r.Stored.hotAirBalloonEnum);
        // Once recorded, the offer is no longer open, though the race is not joined yet.
        Assert.False(r.Service.IsOpen());
        bool failed = false;
        r.Service.Joined(null, () => failed = true);
        r.Groups.Reply(new Res_GroupInfo { code = 100 });
        Assert.True(failed);
        Assert.Equal(HotAirBalloonState.NotJoined, r.Stored.hotAirBalloonEnum);

        r.Service.Joined(null, null);
        // The group's level, 1, replaces the stage 0 that was sent, and the member whose text is
        // broken JSON is left out without failing the join.
        r.Groups.Reply(AnsweredGroups.Group("b1", 1, ("a", Member(2)), (Me, Member(0)), ("bad", "{")));
        // Category 3, stage 0 and empty data; the second try sends the same as the failed one.
        Assert.Equal(new[] { "join 3 0 {}", "join 3 0 {}" }, r.Groups.Calls);
        Assert.Equal((HotAirBalloonState.Open, "b1", 1), (r.Stored.hotAirBalloonEnum, r.Stored.groupId, r.Stored.Stage));
        Assert.Equal(new[] { "a", Me }, r.Stored.PersonHotAirBalloonData.Keys);
        Assert.Equal(new[] { "a", Me }, r.Stored._OldPersonHotAirBalloonData.Keys);
        Assert.Equal("A", Base64Text.Decode(r.Data.PersonHotAirBalloonData["a"].UserNickName));
    }

    [Fact]
    public void New_wins_in_a_row_raise_the_count_a_replay_keeps_it_and_any_loss_drops_it_to_zero()
    {
        using var r = new Race(S0.AddHours(1));
        r.Joined(0, (Me, Member(0)), ("a", Member(0)));
        r.Enter();
        r.Win();
        // The win alone changes nothing yet, because the group's answer may show that the race is
        // already decided.
        Assert.Equal(0, r.Service.CrownNum);
        // The group is read first, then the count goes up.
        r.Groups.Reply(AnsweredGroups.Group("b1", 0, (Me, Member(0)), ("a", Member(1))));
        Assert.Contains("\"HotAirBalloonLevel\":1", r.Groups.Saved.Single());
        r.Groups.SaveReply();
        Assert.Equal((1, 1), (r.Stored.PersonHotAirBalloonData[Me].HotAirBalloonLevel, r.Service.CrownNum));

        r.Enter();
        r.Win(newLevel: false);
        // A replayed level sends neither a query nor a save.
        Assert.Equal(0, r.Groups.Waiting);
        Assert.Equal(1, r.Stored.HotAirBalloonLevel);

        r.Enter();
        r.Lose();
        r.Groups.Reply(AnsweredGroups.Group("b1", 0, (Me, Member(1)), ("a", Member(1))));
        // The zero is uploaded through the same query and save as a win.
        Assert.Contains("\"HotAirBalloonLevel\":0", r.Groups.Saved.Last());
        r.Groups.SaveReply();
        Assert.Equal(0, r.Stored.PersonHotAirBalloonData[Me].HotAirBalloonLevel);
    }

    [Fact]
    public void A_game_closed_inside_a_level_counts_it_lost_and_the_next_start_uploads_the_zero()
    {
        using var r = new Race(S0.AddHours(1));
        r.Joined(0, (Me, Member(2)));
        // Entering a level without a win or a loss leaves the mark that the restart below finds.
        r.Enter();
        r.Groups.Clear();
        r.Start();
        // The loss is booked during the start, before the group has answered.
        Assert.Equal(0, r.Stored.HotAirBalloonLevel);
        r.Groups.Reply(AnsweredGroups.Group("b1", 0, (Me, Member(2))));
        // The group still reports 2 for the player, yet 0 is saved: the local loss outweighs the
        // older count in the reply.
        Assert.Contains("\"HotAirBalloonLevel\":0", r.Groups.Saved.Single());
    }

    [Fact]
    public void The_first_member_in_the_groups_order_at_the_target_decides_and_the_result_pops_up()
    {
        using var r = new Race(S0.AddHours(1));
        r.Joined(0, ("a", Member(0)), (Me, Member(0)));
        r.Enter();
        r.Win();
        // Both reach the stage's target of 3; "a" stands first in the group's order, though it was later.
        r.Groups.Reply(AnsweredGroups.Group("b1", 0, ("a", Member(3, 30)), (Me, Member(3, 1))));
        Assert.Equal(0, r.Groups.Waiting); // decided: nothing is uploaded
        // The count comes from the player's one win and does not follow the 3 in the reply.
        Assert.Equal(1, r.Service.CrownNum);
        Assert.Equal((HotAirBalloonState.Receive, HotAirBalloonResult.Fail, true), (r.Stored.hotAirBalloonEnum, r.Stored.hotAirBalloonResultEnum, r.Stored.EndPopUp));
        Assert.True(r.Service.IsEndPopUp());
        r.Service.EndPopUp();
        Assert.False(r.Service.IsEndPopUp()); // shown once while the window still runs
        // The player ranks first with 00:01 against 00:30 and has still lost, since the result
        // goes by the group's order and the ranking by time.
        Assert.Equal(1, r.Service.NewRanking(Me)); // ranked by count, then the earlier time
    }

    [Theory]
    // members as (key, count, minute); the key asked; its rank
    [InlineData("", "x", 1)]                         // an empty table ranks 1
    [InlineData("a:2:0,me:1:0", "me", 2)]
    [InlineData("a:1:5,b:1:2", "b", 1)]              // the earlier time ranks higher
    [InlineData("a:1:0,me:1:0,b:1:0", "me", 1)]       // a full tie puts the player first, then the group's order
    [InlineData("a:1:0,me:1:0,b:1:0", "b", 3)]
    [InlineData("a:1:0,b:1:0", "nobody", 3)]          // a key not in the table ranks after everyone
    public void Ranking_orders_by_count_then_time_with_the_player_first_on_a_full_tie(string members, string id, int rank)
    {
        // Ranking is given no player, so the race is needed here to sign "me" in; otherwise the
        // tie rule would have nobody to put first.
        using var r = new Race(S0.AddHours(1));
        string Key(string k) => k == "me" ? Me : k;
        var table = new Dictionary<string, PersonHotAirBalloonData>();
        // Removing empty entries makes "" an empty table; a plain split would give one empty
        // member and fail on its count.
        foreach (var m in members.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = m.Split(':');
            // In "a:1:5,b:1:2" the counts are equal, so b's minute 2 beats a's minute 5 and b
            // ranks 1.
            table[Key(f[0])] = new PersonHotAirBalloonData { HotAirBalloonLevel = int.Parse(f[1]), HotAirBalloonDateTime = S0.AddMinutes(int.Parse(f[2])) };
        }
        Assert.Equal(rank, HotAirBalloonScervices.Ranking(Key(id), table));
    }

    [Fact]
    public void A_race_never_joined_settles_at_its_end_with_rank_one_and_its_stage_unchanged()
    {
        using var r = new Race(S0.AddSeconds(D - 5));
        // The stored end is that of the current window, so Open treats the race as part of the
        // same window and keeps stage 1.
        PlayerDataStore.Save(ArchiveKeys.DATA_HOT_AIR_BALLOON, new HotAirBalloonData { Stage = 1, endTime = S0.AddSeconds(D) });
        r.Start();
        r.Service.Open();
        Assert.Equal(1, r.Stored.Stage);
        r.Seconds(10);
        Assert.Equal((HotAirBalloonState.None, 1), (r.Stored.hotAirBalloonEnum, r.Stored.Stage));
        // Newest level 40, stage 1 and rank 1, the rank that an empty member table gives.
        Assert.Equal(new[] { "40,1,1" }, r.Settles);
    }

    [Fact]
    public void At_the_end_a_race_with_no_winner_is_lost_and_its_result_pops_up_once_the_final_query_returns()
    {
        using var r = new Race(S0.AddSeconds(D - 5));
        r.Joined(0, (Me, Member(1)), ("a", Member(2)));
        r.Seconds(10);
        // Passing the end without a member at 3 already stores the loss, but the state waits in
        // Query for the group's last answer.
        Assert.Equal((HotAirBalloonState.Query, HotAirBalloonResult.Fail), (r.Stored.hotAirBalloonEnum, r.Stored.hotAirBalloonResultEnum));
        Assert.False(r.Service.IsEndPopUp());
        r.Groups.Reply(AnsweredGroups.Group("b1", 0, (Me, Member(1)), ("a", Member(2))));
        Assert.Equal(HotAirBalloonState.Receive, r.Stored.hotAirBalloonEnum);
        Assert.True(r.Service.IsEndPopUp());
    }

    [Fact]
    public void A_won_race_is_claimed_once_in_the_write_that_pays_it_and_moves_to_the_next_stage()
    {
        using var r = new Race(S0.AddHours(1));
        r.Joined(0, (Me, Member(2)), ("a", Member(1)));
        // One round is a query, then a save once the reply shows no winner, so both have to be
        // answered before the next round.
        r.Service.SendServicse(null, null);
        r.Groups.Reply(AnsweredGroups.Group("b1", 0, (Me, Member(2)), ("a", Member(1))));
        Assert.Equal(HotAirBalloonResult.None, r.Stored.hotAirBalloonResultEnum);
        r.Groups.SaveReply();
        r.Service.SendServicse(null, null);
        // The player now stands at the target of 3, so this reply decides the race.
        r.Groups.Reply(AnsweredGroups.Group("b1", 0, (Me, Member(3)), ("a", Member(1))));
        Assert.Equal(HotAirBalloonResult.Victory, r.Stored.hotAirBalloonResultEnum);
        int coins = r.Coins;
        // The return value depends on the stage, 641 at stage 0 here and 643 at stage 2 in the
        // next test; 0 means there was nothing to claim.
        Assert.Equal(641, r.Service.ClaimVictory());
        Assert.Equal(coins + 1000, r.Coins);
        Assert.Equal((HotAirBalloonState.None, 1, 0), (r.Stored.hotAirBalloonEnum, r.Stored.Stage, r.Stored.PersonHotAirBalloonData.Count));

        Assert.Equal(0, r.Service.ClaimVictory());
        // The restart shows that the claim was stored and not just remembered by the running
        // service.
        r.Start();
        Assert.Equal(0, r.Service.ClaimVictory());
        Assert.Equal(coins + 1000, r.Coins);
        // The next race of the same window keeps the stage; a new window starts again at the first.
        r.Service.Open();
        Assert.Equal(1, r.Stored.Stage);
        // D - P is minus one day, so this record ended a day before the first start and belongs to
        // another window; Open therefore drops stage 2 to 0.
        PlayerDataStore.Save(ArchiveKeys.DATA_HOT_AIR_BALLOON, new HotAirBalloonData { Stage = 2, endTime = S0.AddSeconds(D - P) });
        r.Start();
        r.Service.Open();
        Assert.Equal(0, r.Stored.Stage);
    }

    [Fact]
    public void A_victory_at_the_third_stage_stays_there_and_a_lost_race_settles_once_however_often_it_is_ended()
    {
        using var r = new Race(S0.AddHours(1));
        PlayerDataStore.Save(ArchiveKeys.DATA_HOT_AIR_BALLOON, new HotAirBalloonData
        {
            hotAirBalloonEnum = HotAirBalloonState.Receive, hotAirBalloonResultEnum = HotAirBalloonResult.Victory, Stage = 2, endTime = S0.AddSeconds(D),
        });
        r.Start();
        Assert.Equal(643, r.Service.ClaimVictory());
        // Stages run from 0 to 2, so a victory at 2 has no higher one to move to.
        Assert.Equal(2, r.Stored.Stage);

        PlayerDataStore.Save(ArchiveKeys.DATA_HOT_AIR_BALLOON, new HotAirBalloonData
        {
            hotAirBalloonEnum = HotAirBalloonState.Receive, hotAirBalloonResultEnum = HotAirBalloonResult.Fail, Stage = 1, endTime = S0.AddSeconds(D),
        });
        r.Start();
        // Counted after the restart, so that only the settles sent by the two End calls are
        // compared.
        int settles = r.Settles.Count;
        r.Service.End();
        r.Service.End(); // the winner's balloon reaching the top ends it again
        Assert.Equal(settles + 1, r.Settles.Count);
        Assert.Equal((HotAirBalloonState.None, 1), (r.Stored.hotAirBalloonEnum, r.Stored.Stage));
    }

    [Fact]
    public void Other_players_counts_are_held_in_range_and_a_reply_after_the_race_was_settled_changes_nothing()
    {
        using var r = new Race(S0.AddHours(1));
        // A count below zero is raised to 0. 99999999999 is beyond the int limit of 2147483647, so
        // that member's text cannot be read.
        r.Joined(0, (Me, Member(0)), ("neg", Member(-4)), ("huge", "{\"HotAirBalloonLevel\":99999999999}"));
        Assert.Equal(new[] { Me, "neg" }, r.Data.PersonHotAirBalloonData.Keys); // the unreadable text is skipped
        Assert.Equal(0, r.Data.PersonHotAirBalloonData["neg"].HotAirBalloonLevel);

        r.Service.Query(null, null);
        // The race is settled while the query is still waiting. The late reply has a member at 9,
        // well over the target, and would decide a running race.
        r.Service.End();
        r.Groups.Reply(AnsweredGroups.Group("b1", 0, (Me, Member(0)), ("a", Member(9))));
        Assert.Equal(HotAirBalloonState.None, r.Stored.hotAirBalloonEnum);
        Assert.Empty(r.Stored.PersonHotAirBalloonData);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-5)]
    public void A_device_clock_moved_keeps_the_race_to_its_own_end(int days)
    {
        using var r = new Race(S0.AddSeconds(D - 120));
        r.Joined(0, (Me, Member(0)));
        // Only the device clock jumps, from two minutes before the end to days before or after it;
        // the race has to go on by the time that has really passed.
        r.Run.Clock.Utc = r.Run.Clock.Utc.AddDays(days);
        r.Seconds(5);
        Assert.Equal(HotAirBalloonState.Open, r.Stored.hotAirBalloonEnum);
        Assert.Equal(S0.AddSeconds(D), r.Stored.endTime);
        // With the 5 seconds above this makes at least 125 of the 120 that were left, so the race
        // now ends.
        r.Seconds(120);
        Assert.Equal(HotAirBalloonState.Query, r.Stored.hotAirBalloonEnum);
    }

    [Fact]
    public void A_device_clock_moved_into_a_window_does_not_open_it()
    {
        using var r = new Race(S0.AddSeconds(D + 60));
        Assert.False(r.Service.IsOpen());
        // Ten seconds into the second window by the device clock, while by elapsed time the pause
        // has barely begun.
        r.Run.Clock.Utc = S0.AddSeconds(P + 10);
        r.Seconds(2);
        Assert.False(r.Service.IsOpen());
    }

    [Fact]
    public void The_snapshot_is_an_independent_copy()
    {
        var p = new PersonHotAirBalloonData { HotAirBalloonLevel = 3, UserNickName = "QQ==", HotAirBalloonDateTime = S0 };
        var c = HotAirBalloonScervices.DeepCopyByReflect(p)!;
        // Changed after the copy was taken, so a shared object would show 4 below.
        p.HotAirBalloonLevel = 4;
        Assert.Equal((3, "QQ==", S0), (c.HotAirBalloonLevel, c.UserNickName, c.HotAirBalloonDateTime));
        Assert.NotSame(p, c);
        // Null gives null, and the type has to be written out because it cannot be inferred from
        // null.
        Assert.Null(HotAirBalloonScervices.DeepCopyByReflect<PersonHotAirBalloonData>(null));
    }
}
