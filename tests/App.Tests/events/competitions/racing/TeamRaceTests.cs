/*
 * Runs the team race service through weekly races against a backend that answers when the test
 * says so, and checks the saved record after each step. Race sets up user, server time, guide and
 * team, puts HandTreasure and CaughtRace in the service registry and then calls Init. From there a
 * test wins levels by message, moves time with Seconds and hands over replies, and the race goes
 * from Open through PullStage, where it waits for the final treasure, to Reward or None. Registry,
 * messages, time and saved data are reached through statics, so a test holds its Race in a using.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>A team treasure backend the test answers by hand.</summary>
public sealed class HandTreasure : TeamTreasureServerApi
{
    /// <summary>
    /// Log of the queries in the order they were made: "pull" for the current treasure, "history "
    /// plus the id for a past one. Replying does not shorten it, so a test can still tell what was
    /// asked after the answer was given.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Queries still waiting, oldest first. Each entry wraps its callback, so a query made without
    /// one can be answered as well. It is public because some tests take an entry out to deliver it
    /// late, or clear the list to lose the answer.
    /// </summary>
    public readonly List<Action<Res_TeamTreasureInfo?>> Pending = new();

    public override void QueryTeamTreasureInfo(Action<Res_TeamTreasureInfo?>? callback)
    {
        Calls.Add("pull");
        Pending.Add(r => callback?.Invoke(r));
    }

    public override void QueryHistoryTeamTreasureInfo(string? treasureId, Action<Res_TeamTreasureInfo?>? callback)
    {
        Calls.Add("history " + treasureId);
        Pending.Add(r => callback?.Invoke(r));
    }

    /// <summary>Answers the oldest waiting call.</summary>
    public void Reply(Res_TeamTreasureInfo? r)
    {
        // The entry leaves the queue before it runs, because its callback may queue another query.
        // With nothing waiting the index throws, so a test that expected a query fails here.
        var next = Pending[0];
        Pending.RemoveAt(0);
        next(r);
    }

    /// <summary>Answers every waiting call with the same reply.</summary>
    public void ReplyAll(Res_TeamTreasureInfo? r) { while (Pending.Count > 0) Reply(r); }
}

/// <summary>The team race with its medal uploads caught: each upload's fields and its completion wait for the test.</summary>
public sealed class CaughtRace : RacingActivityServices
{
    /// <summary>
    /// Uploads in the order the service made them. One stays in flight until the test calls its
    /// done with true for success or false for failure, which is how several can overlap.
    /// </summary>
    public readonly List<(Dictionary<string, object?> fields, Action<bool> done)> Uploads = new();
    protected override void SaveUserData(Dictionary<string, object?> fields, Action<bool> done) => Uploads.Add((fields, done));
}

public class TeamRaceTests
{
    /// <summary>
    /// Replies name members by the MD5 hash of their user id. Race logs in as "me", so a member
    /// with this key is the player and other keys such as "mate" are team mates.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");
    // A Wednesday; the shipped window runs Monday 00:00 to Sunday 22:00 UTC.
    internal static readonly DateTime Wednesday = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Monday 00:00 of the week that holds Wednesday; the window cases count their seconds from
    /// here.
    /// </summary>
    static readonly DateTime WeekStart = new(2027, 3, 8, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// One player's run with the race service on top. The defaults (level 40, in a team, guide
    /// done) meet the conditions for opening, so a test names just what it wants to differ.
    /// </summary>
    internal sealed class Race : IDisposable
    {
        public readonly EconomyRun Run;
        public readonly HandTreasure Treasure = new();
        public CaughtRace Service = null!;

        public Race(DateTime now, int newest = 40, bool inTeam = true, bool guideDone = true)
        {
            // The manual clock plays the device clock. It is separate from the server time set
            // below, and one test moves it alone to show that the race does not follow it.
            Run = new EconomyRun(newest, null, new ManualClock(now));
            AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
            // Server time is passed in eight hours ahead of UTC. Tests that set it again add the
            // same shift, so end.AddSeconds(5).AddHours(8) stands for five seconds after the UTC
            // end.
            TimeMgr.Instance.SetServerTime(now.AddHours(8));
            ServiceRegistry.Instance.Replace<TeamTreasureServerApi>(Treasure);
            var guide = Run.Get<GuideMrg>();
            guide.Init();
            if (guideDone) guide.MarkStepsDone(new[] { 6 });
            // The team is set before Start creates the service, so CaughtRace does not see it as a
            // team change during a race.
            if (inTeam) Run.Get<TeamServices>().SetTeamId("t1", false);
            Start();
        }

        /// <summary>A fresh service object over the stored record, as after a restart.</summary>
        public void Start()
        {
            // What the previous object held in memory is left behind; the new one has just the
            // saved record to go on. Tests call this to prove that a state or a payment survived.
            Service = new CaughtRace();
            ServiceRegistry.Instance.Replace<RacingActivityServices>(Service);
            Service.Init();
        }

        /// <summary>
        /// The service's working record, which tests also write to in order to set up a state that
        /// would take many wins or much time to reach.
        /// </summary>
        public RacingActivityData Data => Service.GetData();
        /// <summary>
        /// Reads through the data store instead of the service, so an assertion here checks what
        /// was saved. With nothing saved it gives a fresh record.
        /// </summary>
        public RacingActivityData Stored => PlayerDataStore.Get(ArchiveKeys.DATA_RACING_ACTIVITY_DATA, new RacingActivityData());

        /// <summary>
        /// Wins reach the service as the victory message, so it must have been initialised first.
        /// With newLevel false the win is a replay of a level already cleared.
        /// </summary>
        public void Win(LevelKind kind = LevelKind.Normal, bool newLevel = true) =>
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 41, ClearanceNewLevel = newLevel, Type = kind });

        /// <summary>Opens a race and answers its first pull with the given team standing.</summary>
        public void OpenWith(int sum, params (string key, int medals)[] members)
        {
            // Open sends a pull and the race knows no members or treasure id until it is answered,
            // so both steps are needed before a win can count.
            Service.Open();
            Treasure.ReplyAll(Reply(sum, members));
        }

        /// <summary>
        /// Lets about s seconds pass for the services: one long frame covers the span, then 180
        /// more frames let the second timer and what hangs on it run. Leave a margin around an end:
        /// a race ending in 60 seconds is still open after Seconds(10) and over after a further
        /// Seconds(60).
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
    /// The member's own JSON as it travels inside a reply; the race reads the medals from
    /// RacingActivityDataNum. It is joined as plain text, so nick must not hold characters that
    /// JSON would need escaped.
    /// </summary>
    internal static string MemberText(int medals, string nick = "bWF0ZQ==") =>
        "{\"RacingActivityDataNum\":" + medals + ",\"UserNickName\":\"" + nick + "\",\"HeadName\":\"Head1\"}";

    /// <summary>A treasure reply of level 1 (boxes at 30, 60 and 100) ending at the given time (a week away unless given).</summary>
    internal static Res_TeamTreasureInfo Reply(int sum, (string key, int medals)[] members, DateTime? end = null, string id = "tr1") => new()
    {
        code = 200, treasureId = id, level = 1, sumItemCount = sum,
        endTime = GroupServerApi.ToUnixMs(end ?? WeekStart.AddDays(6)),
        teamMemberList = members.Select(m => new TeamTreasureMemberInfo { md5UserId = m.key, userData = MemberText(m.medals) }).ToList(),
    };

    /// <summary>
    /// Coins as saved, not as held in memory. Tests compare it before and after a claim, so the
    /// starting balance does not matter. TeamBattleTests uses it too.
    /// </summary>
    internal static int StoredCoins => PlayerDataStore.Get(GameData.KeyGold, 0);

    /// <summary>
    /// The end is 6 days of 86400 seconds plus 22 hours of 3600, which makes 597600. The start
    /// belongs to the window and the end does not: 597599 still opens, 597600 does not. The level
    /// bound is inclusive at 20.
    /// </summary>
    [Theory]
    // seconds from Monday 00:00, newest level, guide step 6 done, in a team, may open
    [InlineData(0, 40, true, true, true)]            // the window opens at its start
    [InlineData(-1, 40, true, true, false)]          // a second before: last week's window ended at Sunday 22:00
    [InlineData(597599, 40, true, true, true)]       // Sunday 21:59:59
    [InlineData(597600, 40, true, true, false)]      // Sunday 22:00: shut
    [InlineData(3600, 19, true, true, false)]        // below the start level
    [InlineData(3600, 20, true, true, true)]
    [InlineData(3600, 40, false, true, false)]       // guide not done
    [InlineData(3600, 40, true, false, true)]        // the team is not asked: the race form sends the player to one
    public void The_race_opens_inside_its_weekly_window_from_its_level(int fromWeekStart, int newest, bool guide, bool inTeam, bool opens)
    {
        using var r = new Race(WeekStart.AddSeconds(fromWeekStart), newest, inTeam, guide);
        Assert.Equal(opens, r.Service.CanOpen());
    }

    [Fact]
    public void Opening_resets_the_counts_takes_the_team_ends_at_the_window_end_and_a_running_race_does_not_open_again()
    {
        using var r = new Race(Wednesday);
        r.Service.Open();
        Assert.Equal(RacingActivityEnum.Open, r.Stored.racingActivityEnum);
        Assert.Equal(WeekStart.AddSeconds(597600), r.Stored.endTime);
        Assert.Equal("t1", r.Stored.teamID);
        // Comparing the whole list shows that opening asks once and that Init, which ran before
        // it, asked nothing.
        Assert.Equal(new[] { "pull" }, r.Treasure.Calls);
        Assert.False(r.Service.CanOpen());
        Assert.True(r.Service.IsOpen); // leaving the team now warns
        Assert.Equal(EventBonusLabel.CollectDoubleKind.Difficulty, EventBonusLabel.KindFor(LevelKind.Hard, true)); // and the level front shows the bonus
    }

    [Fact]
    public void A_device_clock_moved_after_start_up_neither_opens_the_window_nor_ends_the_race()
    {
        using var r = new Race(WeekStart.AddSeconds(-120));
        // Two minutes before Monday, two days more on the device clock would land well inside the
        // window. CanOpen must stay false, because the service goes by TimeMgr, which moves with
        // the stepped frames.
        r.Run.Clock.Utc = r.Run.Clock.Utc.AddDays(2);
        r.Seconds(2);
        Assert.False(r.Service.CanOpen());

        // A race whose end is a minute away does not end because the device clock jumps a day.
        r.Seconds(120);
        Assert.True(r.Service.CanOpen());
        r.Service.Open();
        // The end in the reply replaces the window end taken at opening, which brings the finish
        // to one minute from now.
        r.Treasure.ReplyAll(Reply(0, new[] { (Me, 0) }, end: TimeMgr.Instance.UtcNow.AddSeconds(60)));
        r.Run.Clock.Utc = r.Run.Clock.Utc.AddDays(1);
        r.Seconds(10);
        Assert.Equal(RacingActivityEnum.Open, r.Stored.racingActivityEnum);
        r.Seconds(60);
        Assert.Equal(RacingActivityEnum.PullStage, r.Stored.racingActivityEnum);
    }

    /// <summary>
    /// Without the item a normal or gold level is worth 1, a hard one 2, a super hard one 3 and a
    /// trophy level 0; the item doubles that, so hard gives 4. The override replaces the result and
    /// is not doubled, which is why 7 stays 7 although the win still reports itself as doubled.
    /// </summary>
    [Theory]
    // level kind, collect-double item, developer override, medals of the win
    [InlineData(LevelKind.Normal, false, 0, 1)]
    [InlineData(LevelKind.GoldLevels, false, 0, 1)]
    [InlineData(LevelKind.Hard, true, 0, 4)]
    [InlineData(LevelKind.SuperHard, false, 0, 3)]
    [InlineData(LevelKind.Trophy, true, 0, 0)]
    [InlineData(LevelKind.Hard, true, 7, 7)]
    public void A_won_new_level_earns_the_kind_s_medals_doubled_by_the_collect_double_item_and_uploads_the_running_total(LevelKind kind, bool doubled, int over, int medals)
    {
        using var r = new Race(Wednesday);
        r.OpenWith(10, (Me, 5), ("mate", 5));
        if (doubled) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 600, "test", true);
        r.Service.SetMedalOverride(over);
        // A normal win comes first so that the second upload has something to add to. For a hard
        // level with the item the wins give 2 and 4, and the uploads carry 2 and then 6. The 5
        // medals the reply lists for the player do not enter the local count.
        r.Win(LevelKind.Normal);
        r.Win(kind);
        Assert.Equal(medals, r.Service.GetLastWinMedals());
        Assert.Equal(doubled, r.Service.IsLastWinDoubled());
        int first = doubled ? (over > 0 ? over : 2) : 1;
        Assert.Equal(first + medals, r.Stored.racingActivityNum);
        // No upload has been confirmed yet, so the whole count is still outstanding.
        Assert.Equal(first + medals, r.Stored.notUploaded);
        // Each upload carries the player's whole count, never the delta.
        Assert.Equal(new object?[] { first, first + medals }, r.Service.Uploads.Select(u => u.fields[RacingActivityServices.UploadKey]));
    }

    /// <summary>
    /// The room left is 100 minus the team total, where local medals the backend has not seen count
    /// as well. In the first row that total is 95 + (12 - 10) = 97, so a win worth 5 counts 3. At
    /// 130 the room would be negative and the win counts 0.
    /// </summary>
    [Theory]
    // box 3 target 100: team total, own count on the backend, local count, win worth, counted
    [InlineData(95, 10, 12, 5, 3)]
    [InlineData(50, 0, 0, 5, 5)]
    [InlineData(100, 0, 0, 5, 0)]
    [InlineData(130, 0, 0, 5, 0)]  // the backend already stands above the last box: nothing, never a negative count
    public void The_team_total_stops_at_the_last_box(int sum, int ownOnBackend, int local, int worth, int counted)
    {
        using var r = new Race(Wednesday);
        r.OpenWith(sum, (Me, ownOnBackend), ("mate", 1));
        // Set after the reply, so the local count can stand ahead of what the backend lists for
        // the player.
        r.Data.racingActivityNum = local;
        r.Service.SetMedalOverride(worth);
        r.Win();
        Assert.Equal(counted, r.Service.GetLastWinMedals());
        Assert.Equal(local + counted, r.Stored.racingActivityNum);
    }

    [Fact]
    public void Replays_wins_outside_the_race_and_a_race_without_known_members_count_nothing()
    {
        using var r = new Race(Wednesday);
        r.Win();
        Assert.Empty(r.Treasure.Calls); // not running: not even a refresh

        r.Service.Open();
        // An answered pull with an empty member list: the race is open, yet the win below earns
        // nothing and uploads nothing.
        r.Treasure.ReplyAll(Reply(0, Array.Empty<(string, int)>()));
        r.Win();
        Assert.Equal(0, r.Service.GetLastWinMedals());
        Assert.Empty(r.Service.Uploads);

        // The uncounted win still sent a refresh. Answering it with the player in the list is what
        // makes the next win count.
        r.Treasure.ReplyAll(Reply(0, new[] { (Me, 0) }));
        r.Win();
        Assert.Equal(1, r.Service.GetLastWinMedals());
        r.Win(newLevel: false);
        Assert.Equal(0, r.Service.GetLastWinMedals());
        Assert.Equal(1, r.Stored.racingActivityNum);
        Assert.Contains("pull", r.Treasure.Calls.Skip(2)); // a replay still refreshes the treasure
    }

    /// <summary>
    /// The wins are worth 2, 1 and 1, so the uploads carry 2, 3 and 4. After the failure and two
    /// more wins 4 medals are outstanding; the second upload's success takes off its 3 and leaves
    /// 1, and the third's brings it to 0.
    /// </summary>
    [Fact]
    public void A_failed_upload_is_carried_by_the_next_one_and_each_success_takes_off_what_it_carried()
    {
        using var r = new Race(Wednesday);
        r.OpenWith(0, (Me, 0));
        r.Service.SetMedalOverride(2);
        r.Win();
        r.Service.Uploads[0].done(false);
        Assert.Equal(2, r.Stored.notUploaded);
        r.Service.SetMedalOverride(1);
        r.Win();
        r.Win(); // two uploads in flight
        Assert.Equal(new object?[] { 2, 3, 4 }, r.Service.Uploads.Select(u => u.fields[RacingActivityServices.UploadKey]));
        r.Service.Uploads[1].done(true);
        Assert.Equal(1, r.Stored.notUploaded);
        r.Service.Uploads[2].done(true);
        Assert.Equal(0, r.Stored.notUploaded);
        // After everything arrived the next upload is still the whole count: a resend cannot add it twice.
        r.Win();
        Assert.Equal(5, r.Service.Uploads[^1].fields[RacingActivityServices.UploadKey]);
    }

    /// <summary>
    /// With boxes at 30, 60 and 100, a total of 65 reaches two of them. When the total drops to 45
    /// the second box goes back to incomplete, while the first keeps its received mark whatever the
    /// total does.
    /// </summary>
    [Fact]
    public void Boxes_open_at_their_targets_fall_back_below_them_and_an_opened_box_stays_opened()
    {
        using var r = new Race(Wednesday);
        r.OpenWith(65, (Me, 5));
        Assert.Equal(new[] { RacingBoxEnum.canBeClaimed, RacingBoxEnum.canBeClaimed, RacingBoxEnum.incomplete }, r.Stored.racingBoxEnumList);
        r.Service.SetBoxReceived(0);
        r.Service.Refresh(null);
        r.Treasure.ReplyAll(Reply(45, new[] { (Me, 5) }));
        Assert.Equal(new[] { RacingBoxEnum.received, RacingBoxEnum.incomplete, RacingBoxEnum.incomplete }, r.Stored.racingBoxEnumList);
    }

    /// <summary>
    /// ClaimBox answers 0 when it pays nothing. It refuses while the player has no medal of their
    /// own, even with the team at 35 of 30, and for a box not reached or already opened; the
    /// granted claim returns 651 and adds 50 coins.
    /// </summary>
    [Fact]
    public void Opening_a_box_pays_it_in_the_same_write_that_marks_it_and_only_once()
    {
        using var r = new Race(Wednesday);
        r.OpenWith(35, (Me, 0), ("mate", 35));
        int coins = StoredCoins;
        Assert.Equal(0, r.Service.ClaimBox(0)); // no own medal yet
        r.Service.Refresh(null);
        r.Treasure.ReplyAll(Reply(35, new[] { (Me, 1), ("mate", 34) }));
        Assert.Equal(651, r.Service.ClaimBox(0));
        Assert.Equal(RacingBoxEnum.received, r.Stored.racingBoxEnumList[0]);
        Assert.Equal(50, StoredCoins - coins);
        Assert.Equal(0, r.Service.ClaimBox(0));
        Assert.Equal(0, r.Service.ClaimBox(1)); // not reached
        // A new service over the saved record must refuse too, which shows that the received mark
        // was stored and not just held in memory.
        r.Start();
        Assert.Equal(0, r.Service.ClaimBox(0));
        Assert.Equal(50, StoredCoins - coins);
    }

    [Fact]
    public void At_the_end_the_final_state_decides_and_the_reward_waits_until_claimed_once()
    {
        using var r = new Race(Wednesday);
        var end = Wednesday.AddSeconds(30);
        r.Service.Open();
        r.Treasure.ReplyAll(Reply(70, new[] { ("mate", 40), (Me, 30) }, end));
        Assert.Equal(end, r.Stored.endTime);
        r.Service.ClaimBox(0);
        // Passing the end moves the race to PullStage and sends the history query for the stored
        // treasure id. The reward is decided by that answer, not by the standings known so far.
        r.Seconds(31);
        Assert.Equal(RacingActivityEnum.PullStage, r.Stored.racingActivityEnum);
        Assert.Equal("history tr1", r.Treasure.Calls[^1]);

        // The server's clock says the treasure has not ended yet: ask again at the next start.
        TimeMgr.Instance.SetServerTime(end.AddSeconds(-5).AddHours(8));
        r.Treasure.Reply(Reply(70, new[] { ("mate", 40), (Me, 30) }, end));
        Assert.Equal(RacingActivityEnum.PullStage, r.Stored.racingActivityEnum);
        // The early answer used up the waiting query, so a restart and a few seconds are needed
        // before a new one is in the queue.
        r.Start();
        r.Seconds(2);
        TimeMgr.Instance.SetServerTime(end.AddSeconds(5).AddHours(8));
        r.Treasure.Reply(Reply(75, new[] { ("mate", 44), (Me, 31) }, end));
        Assert.Equal(RacingActivityEnum.Reward, r.Stored.racingActivityEnum);

        // Box 2 (reached, not opened) and place 2; box 1 was paid while the race ran.
        var got = r.Service.CollectRewards(out var boxes, out var place, null);
        Assert.Equal(new[] { 1 }, boxes);
        Assert.Equal(682, place.ID);
        Assert.Equal(100 + 300, got.Content[1].num);
        Assert.Equal(100 + 300, r.Service.CollectRewards(out _, out _, null).Content[1].num); // the gift table is left alone
        int coins = StoredCoins;
        // ClaimSettlement pays and moves the race to None, so a second call finds nothing, before
        // and after a restart. The coins are the entry at index 1, and the saved balance rises by
        // 400 once.
        Assert.Equal(400, r.Service.ClaimSettlement(out _, out _).Content[1].num);
        Assert.Empty(r.Service.ClaimSettlement(out _, out _).Content);
        Assert.Equal(RacingActivityEnum.None, r.Stored.racingActivityEnum);
        r.Start();
        Assert.Empty(r.Service.ClaimSettlement(out _, out _).Content);
        Assert.Equal(400, StoredCoins - coins);
    }

    [Fact]
    public void A_final_query_lost_before_the_login_is_asked_again_at_the_launch_and_a_second_answer_changes_nothing()
    {
        using var r = new Race(Wednesday);
        var end = Wednesday.AddSeconds(30);
        r.Service.Open();
        r.Treasure.ReplyAll(Reply(70, new[] { ("mate", 40), (Me, 30) }, end));
        r.Seconds(31);
        r.Start();
        r.Seconds(2);
        // Both the query sent at the end and the one sent after the restart get no answer, and the
        // race has to keep waiting for its final standings.
        r.Treasure.ReplyAll(null); // asked before any login: no answer
        Assert.Equal(RacingActivityEnum.PullStage, r.Stored.racingActivityEnum);
        TimeMgr.Instance.SetServerTime(end.AddSeconds(5).AddHours(8));
        r.Service.OnLaunch();
        // Launching twice puts a second final query in flight. Its answer arrives after the claim
        // and must not bring the paid race back to Reward.
        r.Service.OnLaunch();
        r.Treasure.Reply(Reply(70, new[] { ("mate", 40), (Me, 30) }, end));
        Assert.Equal(RacingActivityEnum.Reward, r.Stored.racingActivityEnum);
        r.Service.ClaimSettlement(out _, out _);
        r.Treasure.Reply(Reply(70, new[] { ("mate", 40), (Me, 30) }, end));
        Assert.Equal(RacingActivityEnum.None, r.Stored.racingActivityEnum);
    }

    [Theory]
    // settled with a reward waiting, seconds since the end, the result pop-up is due (its delay set to 600 s)
    [InlineData(true, 599, false)]
    [InlineData(true, 600, true)]
    [InlineData(false, 3600, false)] // still running: nothing to pop up
    public void The_result_pop_up_is_due_once_its_delay_after_the_end_has_passed(bool settled, int sinceEnd, bool due)
    {
        using var r = new Race(Wednesday);
        // Sets the delay in the loaded sheet row, so the cases do not depend on the shipped value.
        // The key has to be spelled as the sheet has it.
        ExcelManager.Instance.GetRowByKey<RacingActivity.common>("endPopupTiem")!.Start = 600;
        var end = Wednesday.AddSeconds(30);
        r.Service.Open();
        r.Treasure.ReplyAll(Reply(70, new[] { (Me, 30) }, end));
        if (settled)
        {
            r.Seconds(31);
            TimeMgr.Instance.SetServerTime(end.AddSeconds(5).AddHours(8));
            r.Treasure.Reply(Reply(70, new[] { (Me, 30) }, end));
            Assert.Equal(RacingActivityEnum.Reward, r.Stored.racingActivityEnum);
        }
        // Moves the stored end back instead of stepping time, which puts now exactly sinceEnd
        // seconds after it. The delay is inclusive: due at 600, not at 599.
        r.Data.endTime = TimeMgr.Instance.UtcNow.AddSeconds(-sinceEnd);
        Assert.Equal(due, r.Service.IsRewardPopupDue());
    }

    [Fact]
    public void A_late_current_treasure_reply_for_the_next_treasure_leaves_the_settled_race_alone()
    {
        using var r = new Race(Wednesday);
        var end = Wednesday.AddSeconds(30);
        r.Service.Open();
        r.Treasure.ReplyAll(Reply(70, new[] { ("mate", 40), (Me, 30) }, end));
        r.Win(); // its refresh answers only after the settlement
        // The refresh sent by the win is the oldest entry. Taking it out lets Reply reach the
        // history query first and keeps this answer for after the settlement.
        var late = r.Treasure.Pending[0];
        r.Treasure.Pending.RemoveAt(0);
        r.Seconds(31);
        TimeMgr.Instance.SetServerTime(end.AddSeconds(5).AddHours(8));
        r.Treasure.Reply(Reply(75, new[] { ("mate", 44), (Me, 31) }, end));
        Assert.Equal(RacingActivityEnum.Reward, r.Stored.racingActivityEnum);

        // Meanwhile the backend opened the team's next treasure, where nobody has a medal yet.
        late(Reply(0, new[] { ("mate", 0), (Me, 0) }, end.AddDays(7), "tr2"));
        Assert.Equal(("tr1", 75, 2), (r.Stored.treasureId, r.Stored.sumItemCount, r.Service.GetMemberRank(Me)));
        r.Seconds(60);
        Assert.Equal(RacingActivityEnum.Reward, r.Stored.racingActivityEnum);
        Assert.NotEmpty(r.Service.ClaimSettlement(out _, out _).Content);
    }

    /// <summary>
    /// The team's 70 medals reach two boxes in both rows, but without an own medal neither a box
    /// nor a place is owed.
    /// </summary>
    [Theory]
    // own medals at the end, reward waits
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void A_player_without_medals_gets_nothing_and_the_race_settles_to_none(int own, bool waits)
    {
        using var r = new Race(Wednesday);
        var end = Wednesday.AddSeconds(30);
        r.Service.Open();
        r.Treasure.ReplyAll(Reply(70, new[] { ("mate", 67), (Me, own) }, end));
        r.Seconds(31);
        TimeMgr.Instance.SetServerTime(end.AddSeconds(5).AddHours(8));
        r.Treasure.Reply(Reply(70, new[] { ("mate", 67), (Me, own) }, end));
        Assert.Equal(waits ? RacingActivityEnum.Reward : RacingActivityEnum.None, r.Stored.racingActivityEnum);
    }

    [Fact]
    public void The_end_without_a_known_treasure_settles_at_once_without_asking_the_backend()
    {
        using var r = new Race(Wednesday);
        r.Service.Open();
        r.Service.DebugEndSoon(5);
        // Dropping the pull unanswered means the race never learns a treasure id, so there is
        // nothing to ask history for at the end.
        r.Treasure.Pending.Clear();
        r.Seconds(6);
        Assert.Equal(RacingActivityEnum.None, r.Stored.racingActivityEnum);
        Assert.DoesNotContain(r.Treasure.Calls, c => c.StartsWith("history", StringComparison.Ordinal));
    }

    [Fact]
    public void A_team_change_after_an_opened_box_stops_counting_and_the_race_ends_without_a_query()
    {
        using var r = new Race(Wednesday);
        r.OpenWith(35, (Me, 3), ("mate", 32));
        r.Service.ClaimBox(0);
        r.Run.Get<TeamServices>().SetTeamId("t2", false);
        // The change clears the count and the treasure id and takes the new team. Because a box
        // was already opened, isUpload turns false, which stops counting for the rest of the race;
        // the received mark stays, so the new team's box cannot be claimed again.
        Assert.Equal((0, "", "t2", false), (r.Stored.racingActivityNum, r.Stored.treasureId, r.Stored.teamID, r.Stored.isUpload));
        Assert.Equal(RacingBoxEnum.received, r.Stored.racingBoxEnumList[0]);
        r.Treasure.ReplyAll(Reply(10, new[] { (Me, 0) }, Wednesday.AddSeconds(30), "tr2"));
        r.Win();
        Assert.Equal(0, r.Service.GetLastWinMedals());
        r.Seconds(31);
        Assert.Equal(RacingActivityEnum.None, r.Stored.racingActivityEnum);
        Assert.DoesNotContain(r.Treasure.Calls, c => c.StartsWith("history", StringComparison.Ordinal));
    }

    [Fact]
    public void A_team_change_after_the_race_settled_keeps_the_reward_it_earned()
    {
        using var r = new Race(Wednesday);
        var end = Wednesday.AddSeconds(30);
        r.Service.Open();
        r.Treasure.ReplyAll(Reply(70, new[] { ("mate", 40), (Me, 30) }, end));
        r.Seconds(31);
        TimeMgr.Instance.SetServerTime(end.AddSeconds(5).AddHours(8));
        r.Treasure.Reply(Reply(70, new[] { ("mate", 40), (Me, 30) }, end));
        Assert.Equal(RacingActivityEnum.Reward, r.Stored.racingActivityEnum);
        int earned = r.Service.CollectRewards(out _, out _, null).Content[1].num;

        r.Run.Get<TeamServices>().SetTeamId("t2", false);
        // Answers whatever the change may have asked. The settled race must keep tr1 and the same
        // amount, not the new team's standing where the player has 0.
        r.Treasure.ReplyAll(Reply(5, new[] { ("new", 5), (Me, 0) }, end.AddDays(7), "tr9"));
        r.Seconds(60);
        Assert.Equal((RacingActivityEnum.Reward, "tr1"), (r.Stored.racingActivityEnum, r.Stored.treasureId));
        Assert.Equal(earned, r.Service.ClaimSettlement(out _, out _).Content[1].num);
    }

    [Fact]
    public void A_team_id_message_without_a_flag_changes_nothing()
    {
        using var r = new Race(Wednesday);
        r.OpenWith(10, (Me, 5));
        // The payload is a string where the team battle tests send a bool for the same message.
        // The race must ignore it and keep its treasure and total.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_ID, "t9");
        Assert.Equal(("tr1", 10), (r.Stored.treasureId, r.Stored.sumItemCount));
    }

    [Fact]
    public void Member_texts_from_other_players_are_read_safely()
    {
        using var r = new Race(Wednesday);
        r.Service.Open();
        var reply = Reply(10, new[] { (Me, 2) });
        reply.teamMemberList!.AddRange(new[]
        {
            new TeamTreasureMemberInfo { md5UserId = "empty", userData = "" },
            new TeamTreasureMemberInfo { md5UserId = "broken", userData = "{\"RacingActivityDataNum\":" },
            new TeamTreasureMemberInfo { md5UserId = "list", userData = "[1,2]" },
            new TeamTreasureMemberInfo { md5UserId = "negative", userData = MemberText(-50) },
            new TeamTreasureMemberInfo { md5UserId = "huge", userData = MemberText(int.MaxValue) },
        });
        r.Treasure.ReplyAll(reply);
        // Texts that are empty, cut off or not an object drop their member. Counts are held
        // between 0 and MaxShownCount, and the list is sorted with the most medals first, so the
        // player with 2 comes second; an unknown key ranks -1.
        Assert.Equal(new[] { ("huge", GroupData.MaxShownCount), (Me, 2), ("negative", 0) },
            r.Stored.teamMemberList.Select(m => (m.md5UserId!, m.RacingActivityDataNum)));
        Assert.Equal(2, r.Service.GetMemberRank(Me));
        Assert.Equal(-1, r.Service.GetMemberRank("nobody"));
    }
}
