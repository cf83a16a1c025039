/*
 * Checks the weekly race in which consecutive wins multiply the crowns a level earns, from the
 * opening window through joining and polling to the result. A test builds a Race, which sets up
 * the economy, signs a player in and swaps the group server for one that answers only when Reply
 * is called. Play then sends the enter and result messages the game would send, and the service
 * reacts to them. Assertions read Data for the service's live state and Stored for what it has
 * saved. Requests wait in Groups, so the order of wins, elapsed seconds and replies decides each
 * scenario.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

public class DoublingRaceTests
{
    /// <summary>
    /// Group rows are keyed by the MD5 hash of the user id. This one hashes the same "me" that Race
    /// signs in, so the service finds its own row under this key.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");
    // A Wednesday, inside the shipped window of Tuesday 00:00 to Friday 00:00 UTC.
    static readonly DateTime Wednesday = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    sealed class Race : IDisposable
    {
        public readonly EconomyRun Run;
        public readonly HandGroups Groups = new();
        /// <summary>
        /// Replaced at each Start, so tests must reach the service through this field and not hold
        /// on to an older instance.
        /// </summary>
        public DoublingIndividualCompetitionServices Service = null!;

        /// <summary>
        /// The default newest level of 40 lies above the race's start level of 30, so the date
        /// alone decides whether a round can start.
        /// </summary>
        public Race(DateTime now, int newest = 40)
        {
            Run = new EconomyRun(newest, null, new ManualClock(now));
            AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
            // Server time is handed over as UTC+8 wall time, eight hours ahead of the UTC clock,
            // so both name the same moment.
            TimeMgr.Instance.SetServerTime(now.AddHours(8));
            ServiceRegistry.Instance.Replace<GroupServerApi>(Groups);
            Start();
        }

        /// <summary>
        /// Builds a new service over the same store. A second call therefore acts as a restart of
        /// the game: only saved state carries over.
        /// </summary>
        public void Start()
        {
            Service = new DoublingIndividualCompetitionServices();
            ServiceRegistry.Instance.Replace(Service);
            Service.Init();
        }

        public DoublingIndividualCompetitionData Data => Service.GetData();
        /// <summary>
        /// Reads through the store, so an assertion on it also proves that the service saved the
        /// change. A fresh default stands in when nothing is saved yet.
        /// </summary>
        public DoublingIndividualCompetitionData Stored => PlayerDataStore.Get(ArchiveKeys.DATA_DOUBLING_INDIVIDUAL_COMPETITION, new DoublingIndividualCompetitionData());

        public void Play(int level, bool won = true, bool newLevel = true)
        {
            // The enter message has to come first, because entering a new level already drops the
            // step to the first, and the win then restores it and climbs one further. From step
            // index 1 the stored value goes to 0 on entry and to 2 after the win.
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, newLevel);
            if (won) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = level, ClearanceNewLevel = newLevel });
            else MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { Level = level, ClearanceNewLevel = newLevel });
        }

        /// <summary>Starts a round, wins one normal level and lets the join succeed.</summary>
        public void Joined(params (string key, string? text)[] members)
        {
            // Fails early if the clock or level given to Race does not allow a round, which would
            // otherwise show up as a confusing later failure.
            Assert.True(Service.CanStart());
            Service.Start();
            // The first counted win is what sends the join request, so Reply has something to
            // answer. It also counts itself: the round stands at 1 crown and step index 1
            // afterwards.
            Play(1);
            Groups.Reply(HandGroups.Group("d1", members));
        }

        public void Seconds(float s)
        {
            // The timer is started before the frames are stepped so that it takes part in them.
            // One frame carries the whole jump of s seconds, and 180 further frames let what it
            // set off run its course.
            TimeMgr.Instance.StartSecondTimer();
            Run.Host.StepFrame(s);
            Run.Host.StepFrames(60 * 3);
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The item is held as seconds that run down, which is why tests compare it with a range after
    /// frames or a claim.
    /// </summary>
    static int DoubleSeconds => GameData.Instance.GetItemCount(WalletItemType.COLLECT_DOUBLE);

    /// <summary>
    /// The id stays null because the group key carries the identity. The name goes in unescaped, so
    /// it must not contain quotes or backslashes.
    /// </summary>
    static string Member(string name, int crown) => "{\"id\":null,\"name\":\"" + name + "\",\"crown\":" + crown + "}";

    [Theory]
    // day of March 2027 (8 = Monday), hour, in a window, window start day/hour, window end day/hour
    [InlineData(8, 12, true, 6, 0, 9, 0)]   // Monday: the Saturday window of last week runs on
    [InlineData(9, 0, true, 9, 0, 12, 0)]   // Tuesday 00:00: opens
    [InlineData(12, 0, false, 8, 0, 8, 0)]  // Friday 00:00: shut, both ends at the week start
    [InlineData(13, 0, true, 13, 0, 16, 0)] // Saturday: the window that runs into next week
    public void The_weekly_windows_open_at_their_start_shut_at_their_end_and_run_on_into_the_next_week(int day, int hour, bool inside, int sd, int sh, int ed, int eh)
    {
        var now = new DateTime(2027, 3, day, hour, 0, 0, DateTimeKind.Utc);
        using var r = new Race(now);
        Assert.Equal(inside, DoublingIndividualCompetitionServices.GetWeekWindow(now, out var start, out var end));
        // DateTime equality compares ticks and ignores the kind, so the expected values need no
        // UTC mark.
        Assert.Equal((new DateTime(2027, 3, sd, sh, 0, 0), new DateTime(2027, 3, ed, eh, 0, 0)), (start, end));
        Assert.Equal(inside, r.Service.CanStart());
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    public void The_race_starts_from_its_level(int newest, bool starts)
    {
        using var r = new Race(Wednesday, newest);
        Assert.Equal(starts, r.Service.CanStart());
    }

    [Fact]
    public void Each_counted_win_climbs_one_step_up_to_the_top_and_a_loss_or_an_unfinished_level_drops_to_the_first()
    {
        using var r = new Race(Wednesday);
        r.Joined((Me, Member("me", 0)));
        // Normal levels at the steps 2..5, then the top step twice (the first win counted 1 at step 1).
        foreach (var _ in Enumerable.Range(0, 6)) r.Play(1);
        // The seven wins make 25 crowns: the one from Joined, then 2, 3, 4 and 5 while climbing,
        // and 5 twice more at the top.
        Assert.Equal(1 + 2 + 3 + 4 + 5 + 5 + 5, r.Stored.crown);
        // The stored step counts from 0, so index 4 is the fifth step with multiple 5, and further
        // wins leave it there.
        Assert.Equal(4, r.Stored.doubling);

        r.Play(1, won: false);
        Assert.Equal(0, r.Stored.doubling);
        r.Play(1);
        Assert.Equal(1, r.Stored.doubling);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true); // the game closes inside the level
        // The drop is saved on entry, so a kill inside the level needs no further message to cost
        // the streak.
        Assert.Equal(0, r.Stored.doubling);
    }

    [Theory]
    // level kind (1 Normal, 2 Hard, 3 SuperHard), wins before it, collect-double item, crowns of the win
    [InlineData(2, 2, false, 2 * 3)]
    [InlineData(2, 2, true, 2 * 3 * 2)]
    [InlineData(3, 0, false, 3)]
    [InlineData(1, 4, true, 5 * 2)]
    public void A_win_earns_the_level_factor_times_the_step_multiple_doubled_by_the_collect_double_item(int kind, int before, bool doubled, int gain)
    {
        using var r = new Race(Wednesday);
        // A different level from the warm-up wins on level 1, so changing its kind leaves those
        // wins at factor 1.
        const int level = 5;
        // The win message of Play carries no kind, so the factor comes from the level's sheet row.
        // Hard after two wins gives 2 times multiple 3, or 6, and 12 with the item.
        ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(level)!.Type = kind;
        r.Service.Start();
        for (int i = 0; i < before; i++) r.Play(1);
        if (doubled) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 1, "test", true);
        int crowns = r.Stored.crown;
        r.Play(level);
        Assert.Equal(gain, r.Stored.crown - crowns);
    }

    [Fact]
    public void A_replayed_level_counts_nothing_and_keeps_the_step_it_started_on()
    {
        using var r = new Race(Wednesday);
        r.Joined((Me, Member("me", 0)));
        r.Play(1);
        r.Play(1, newLevel: false);
        // Joined leaves 1 crown at index 1. The new win adds 2 and moves to index 2, and the
        // replay changes neither number.
        Assert.Equal((3, 2), (r.Data.crown, r.Data.doubling));
    }

    [Fact]
    public void The_join_reward_is_paid_once_and_a_late_second_join_reply_sets_it_no_more()
    {
        using var r = new Race(Wednesday);
        r.Service.Start();
        r.Play(1);
        r.Play(1); // a second counted win asks again before the first reply came
        // Answers only one of the two waiting join requests. The other stays open for the late
        // reply further down.
        r.Groups.Reply(HandGroups.Group("d1", (Me, Member("me", 0))));
        Assert.Equal(IndividualCompetitionEnum.Open, r.Stored.individualCompetitionEnum);
        // The shipped join gift is 900 s of the collect-double item.
        Assert.Equal(0, DoubleSeconds);
        Assert.Equal(721, r.Service.ClaimJoinRewards());
        Assert.InRange(DoubleSeconds, 890, 900);
        // The flag is cleared in the store with the payment, so neither the late reply nor the
        // restart below finds a reward to claim.
        Assert.False(r.Stored.joinRewards);

        r.Groups.Reply(HandGroups.Group("d1", (Me, Member("me", 0))));
        Assert.False(r.Service.HasJoinRewards());
        Assert.Equal(0, r.Service.ClaimJoinRewards());
        r.Start();
        Assert.Equal(0, r.Service.ClaimJoinRewards());
        Assert.InRange(DoubleSeconds, 890, 900);
    }

    [Fact]
    public void A_counted_win_sends_the_group_the_players_crowns_and_vip_end()
    {
        using var r = new Race(Wednesday);
        var vipEnd = new DateTime(2027, 3, 20, 0, 0, 0);
        r.Run.Get<VipServices>().GetData().endDateTime = vipEnd;
        r.Joined((Me, Member("me", 0)));
        r.Play(2);
        // Decodes the text that was uploaded, not the local data. The crowns are 1 from the
        // joining win plus 2 from the second step.
        var sent = ArchiveJson.Read<DoublingIndividualCompetitionPlayer>(r.Groups.Saved.Last()!)!;
        // rivals read the end as UTC+8 wall time: they see the VIP end at its moment
        Assert.Equal((r.Data.crown, vipEnd), (sent.crown, TeamEventForms.VipUtc(sent.PassCheckVip)));
        Assert.Null(sent.id);
    }

    [Fact]
    public void Group_rows_keep_the_local_count_skip_unreadable_texts_and_hold_counts_in_range()
    {
        using var r = new Race(Wednesday);
        r.Joined((Me, Member("me", 0)), ("a", Member("A", 7)), ("neg", Member("N", -5)), ("bad", "{"), ("huge", Member("H", int.MaxValue)));
        // Rows take their ids from the group keys and are sorted by crowns, highest first. The
        // unparsable row is left out and the others still arrive.
        Assert.Equal(new[] { "huge", "a", Me, "neg" }, r.Data.fakePlayer.Select(p => p.id));
        // The own row shows the local 1 although the group sent 0. The negative count is raised to
        // 0 and the huge one cut to the shown maximum.
        Assert.Equal(new[] { GroupData.MaxShownCount, 7, 1, 0 }, r.Data.fakePlayer.Select(p => p.crown));
        // Positions count from 1, and an unknown id gives -1.
        Assert.Equal(3, r.Service.GetPlayerPosition(Me));
        Assert.Equal(-1, r.Service.GetPlayerPosition("nobody"));
        Assert.Null(r.Service.GetPlayerAt(-2));
    }

    [Fact]
    public void The_round_ends_into_its_result_which_pops_up_once_the_final_ranking_arrived_and_settles()
    {
        using var r = new Race(new DateTime(2027, 3, 11, 23, 59, 0, DateTimeKind.Utc));
        r.Joined((Me, Member("me", 0)), ("a", Member("A", 3)));
        r.Seconds(61);
        Assert.Equal(IndividualCompetitionEnum.Reward, r.Stored.individualCompetitionEnum);
        // The result is held back because the final ranking has not been answered yet.
        Assert.False(r.Service.ShouldPopUpResult());
        // Drops the unanswered requests, so the next reply can only reach the query made by the
        // restart.
        r.Groups.Pending.Clear();
        r.Start(); // the query of a start-up in Reward
        r.Groups.Reply(HandGroups.Group("d1", (Me, Member("me", 0)), ("a", Member("A", 4))));
        Assert.True(r.Service.ShouldPopUpResult());
        r.Service.End();
        Assert.Equal(IndividualCompetitionEnum.None, r.Stored.individualCompetitionEnum);
    }

    [Theory]
    // day of March 2027 (12 = Friday), time; the shipped windows leave Friday 00:00 to Saturday 00:00 UTC out
    [InlineData(12, 0, 0, 0, false)]     // the first second outside
    [InlineData(12, 23, 59, 59, false)]  // the last second outside
    [InlineData(11, 23, 59, 0, true)]    // the last minute inside
    [InlineData(13, 0, 0, 0, true)]      // the first second of the next window
    public void A_round_started_in_or_out_of_the_weekly_windows_joins_with_its_own_ends_and_keeps_running(int day, int h, int m, int sec, bool inWindow)
    {
        var now = new DateTime(2027, 3, day, h, m, sec, DateTimeKind.Utc);
        using var r = new Race(now);
        Assert.Equal(inWindow, DoublingIndividualCompetitionServices.GetWeekWindow(now, out _, out _));
        if (inWindow) r.Service.Start();
        else r.Service.DebugStart(TimeSpan.FromDays(3));
        // Taken before the join, so the later comparison shows that the reply leaves the round's
        // own ends untouched.
        var (start, end) = (r.Data.startDateTime, r.Data.endDateTime);
        Assert.True(end > now);
        r.Play(1);
        r.Groups.Reply(HandGroups.Group("d1", (Me, Member("me", 0))));
        Assert.Equal(IndividualCompetitionEnum.Open, r.Stored.individualCompetitionEnum);
        Assert.Equal((start, end), (r.Stored.startDateTime, r.Stored.endDateTime));
        // Stays short of the 60 seconds left in the tightest case, the round started at 23:59.
        r.Seconds(30);
        Assert.Equal(IndividualCompetitionEnum.Open, r.Stored.individualCompetitionEnum);
        Assert.True(r.Service.GetCrowns() > 0);
    }

    [Fact]
    public void A_round_that_never_joined_ends_in_none_and_a_join_reply_after_the_end_does_not_revive_it()
    {
        using var r = new Race(new DateTime(2027, 3, 11, 23, 59, 0, DateTimeKind.Utc));
        r.Service.Start();
        r.Play(1);
        r.Seconds(61);
        // Without a group there is no ranking to settle, so the round skips Reward. The join
        // request is still waiting and gets its answer only after this point.
        Assert.Equal(IndividualCompetitionEnum.None, r.Stored.individualCompetitionEnum);
        r.Groups.Reply(HandGroups.Group("d1", (Me, Member("me", 0))));
        Assert.Equal(IndividualCompetitionEnum.None, r.Stored.individualCompetitionEnum);
        Assert.False(r.Stored.joinRewards);
        Assert.False(r.Service.ShouldPopUpResult());
    }
}

/// <summary>
/// Covers the warning shown when a level is about to be lost. It needs no group replies, so it uses
/// the service of a plain EconomyRun instead of Race.
/// </summary>
public class DoublingRaceReviveTests
{
    [Fact]
    public void The_revive_warning_names_the_streak_only_when_the_level_started_above_the_first_step()
    {
        using var run = new EconomyRun(40, null, new ManualClock(new DateTime(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc)));
        var race = run.Get<DoublingIndividualCompetitionServices>();
        race.Init();
        var tip = new DoublingEvent().LossTip!.Build(run.Host, run.Host.CreateObject("page"));
        var newest = new LossAsk(Newest: true, Quitting: false);
        Assert.Null(tip.Due(newest));
        race.Start();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        // A round is running, but this level began on the first step, so there is no streak to
        // lose.
        Assert.Null(tip.Due(newest));
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 1, ClearanceNewLevel = true });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        // The win moved the race to the second step before this level was entered, so failing now
        // would cost something.
        Assert.Equal(DoublingEvent.LossTipText, tip.Due(newest));
        // a replayed level costs no streak
        Assert.Null(tip.Due(newest with { Newest = false }));
        tip.Show(1);
        // The number shown is 2, the multiple of the second step on which the level began.
        Assert.Equal("2", tip.Display.GetComponentInChildren<UiText>(true)!.Text);
    }
}
