/*
 * Checks the weekly crown race against a group of players, from joining through polling to the
 * payout of the final place. Race builds the economy on a manual clock, optionally signs in and
 * sets server time, and puts in a group server that records calls and answers only on Reply. Wins
 * and losses reach the service as messages, and Seconds moves time on so that its retries, polls
 * and window end take place. The race passes from None to Introduce, to Open once a join succeeds,
 * to Reward at its end and back to None when settled. Some tests save such a state directly and
 * call Start to resume from it.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

public class IndividualRaceTests
{
    static readonly string Me = Utility.GetMD5Hash("me");
    // A Tuesday, inside the shipped window of Monday 00:00 to Thursday 00:00 UTC.
    static readonly DateTime Tuesday = new(2027, 3, 9, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The end of the window that holds Tuesday. Tests place their clock a few seconds before or
    /// after it to reach the end quickly.
    /// </summary>
    static readonly DateTime ThursdayEnd = new(2027, 3, 11, 0, 0, 0, DateTimeKind.Utc);

    sealed class Race : IDisposable
    {
        public readonly EconomyRun Run;
        public readonly HandGroups Groups = new();
        public IndividualCompetitionServices Service = null!;

        /// <summary>
        /// Switching off signedIn or serverTime leaves that step out altogether, so the service
        /// meets a player without an account or a clock without server time.
        /// </summary>
        public Race(DateTime now, bool signedIn = true, bool serverTime = true)
        {
            Run = new EconomyRun(40, null, new ManualClock(now));
            if (signedIn) AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
            if (serverTime) TimeMgr.Instance.SetServerTime(now.AddHours(8));
            ServiceRegistry.Instance.Replace<GroupServerApi>(Groups);
            Start();
        }

        /// <summary>
        /// Creates a new service that loads whatever the store holds. The constructor has already
        /// called it once, so a test that saves its own state must call it again for that state to
        /// be read.
        /// </summary>
        public void Start()
        {
            Service = new IndividualCompetitionServices();
            ServiceRegistry.Instance.Replace(Service);
            Service.Init();
        }

        public IndividualCompetitionData Data => Service.GetData();
        public IndividualCompetitionData Stored => PlayerDataStore.Get(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData());
        // What the store holds, which is what a kill leaves.
        public int Coins => PlayerDataStore.Get(GameData.KeyGold, 0);

        /// <summary>
        /// The level kind travels in the message itself, and no enter message is needed, since this
        /// race keeps no streak. Level 7 is the same for all kinds.
        /// </summary>
        public void Win(LevelKind kind = LevelKind.Normal, bool newLevel = true) =>
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 7, ClearanceNewLevel = newLevel, Type = kind });

        /// <summary>Begins a race as the developer panel does and lets the join succeed.</summary>
        public void Joined(params (string key, string? text)[] members)
        {
            Service.DebugStart();
            // With server time known, DebugStart has already sent the join request that this reply
            // answers.
            Groups.Reply(HandGroups.Group("i1", members));
            // Stops the test here if the join failed, so later assertions can rely on an open
            // race.
            Assert.Equal(IndividualCompetitionEnum.Open, Stored.individualCompetitionEnum);
        }

        /// <summary>
        /// Passes the jump as one long frame and then steps 180 more. Callers leave a margin around
        /// the limit they test, such as 21 seconds for an interval of 20.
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
    /// Builds the text a group keeps for one player. The id is null because the service takes it
    /// from the row's key, and the name is not escaped.
    /// </summary>
    static string Member(string name, int crown) => "{\"id\":null,\"name\":\"" + name + "\",\"crown\":" + crown + "}";

    [Theory]
    // day of March 2027 (8 = Monday), hour, minute, in a window, window start day/hour, end day/hour
    [InlineData(8, 0, 0, true, 8, 0, 11, 0)]    // Monday 00:00 opens
    [InlineData(10, 23, 59, true, 8, 0, 11, 0)]
    [InlineData(11, 0, 0, false, 8, 0, 8, 0)]   // Thursday 00:00 is shut, both ends at the week start
    [InlineData(12, 0, 0, true, 12, 0, 15, 12)] // Friday opens until Sunday noon
    [InlineData(15, 11, 59, true, 15, 0, 18, 0)] // Friday's window runs on to next Monday noon, and Monday's has opened
    [InlineData(14, 23, 0, true, 12, 0, 15, 12)]
    public void The_weekly_windows_open_at_their_start_and_shut_at_their_end(int day, int hour, int minute, bool inside, int sd, int sh, int ed, int eh)
    {
        var now = new DateTime(2027, 3, day, hour, minute, 0, DateTimeKind.Utc);
        using var r = new Race(now);
        Assert.Equal(inside, IndividualCompetitionServices.GetWeekWindow(now, out var start, out var end));
        // Where two windows overlap, the one that opened later is returned: on Monday the 15th at
        // 11:59 the Friday window still runs until noon, yet the result is 15 to 18 March. The
        // comparison is by ticks, so the missing UTC kind does not matter.
        Assert.Equal((new DateTime(2027, 3, sd, sh, 0, 0), new DateTime(2027, 3, ed, eh, 0, 0)), (start, end));
    }

    [Fact]
    public void A_player_without_a_race_never_gets_one_from_playing()
    {
        using var r = new Race(Tuesday);
        for (int i = 0; i < 3; i++) r.Win();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData());
        // Longer than the 20-second retry interval, so a join or poll wrongly left running would
        // show up in Calls.
        r.Seconds(25);
        Assert.Equal(IndividualCompetitionEnum.None, r.Stored.individualCompetitionEnum);
        Assert.Equal(0, r.Stored.crown);
        Assert.Empty(r.Groups.Calls);
        Assert.Equal(IndividualEntranceTap.Hidden, r.Service.EntranceTap());
    }

    [Fact]
    public void Without_server_time_the_join_waits_and_is_retried_every_20_seconds()
    {
        using var r = new Race(Tuesday, serverTime: false);
        r.Service.DebugStart();
        // Starting the race sends nothing as long as the server time is unknown.
        Assert.Empty(r.Groups.Calls);
        TimeMgr.Instance.SetServerTime(Tuesday.AddHours(8));
        // Setting the time is not enough by itself; the request goes out when the 20-second retry
        // comes round.
        r.Seconds(21);
        Assert.Equal(new[] { "join 2" }, r.Groups.Calls);
        // A failed join is tried again 20 s later.
        r.Groups.Reply(null);
        r.Seconds(21);
        Assert.Equal(new[] { "join 2", "join 2" }, r.Groups.Calls);
        // A race stays in Introduce through failed joins and waits for one that succeeds.
        Assert.Equal(IndividualCompetitionEnum.Introduce, r.Stored.individualCompetitionEnum);
    }

    [Fact]
    public void Crowns_won_before_the_join_count_replays_too_and_survive_a_restart()
    {
        using var r = new Race(Tuesday);
        r.Service.DebugStart();
        r.Win();
        r.Win(LevelKind.Hard, newLevel: false);
        // Before the join a replay counts like a new level: 1 for the normal win plus 2 for the
        // replayed hard one. Once joined, the same replay would earn 0.
        Assert.Equal(1 + 2, r.Stored.crown);
        r.Start();
        // The crowns were saved as they were won, so the new service starts from 3.
        Assert.Equal(3, r.Data.crown);
    }

    [Theory]
    // level kind, collect-double item held, new level, crowns of the win, shown doubled
    [InlineData(LevelKind.Normal, false, true, 1, false)]
    [InlineData(LevelKind.GoldLevels, false, true, 1, false)]
    [InlineData(LevelKind.Hard, true, true, 4, true)]
    [InlineData(LevelKind.SuperHard, false, true, 3, false)]
    [InlineData(LevelKind.Trophy, true, true, 0, false)] // a kind that earns nothing adds nothing, doubled or not
    [InlineData(LevelKind.Hard, false, false, 0, false)] // a replay counts nothing once joined
    public void A_win_in_the_race_earns_the_level_kinds_crowns_doubled_by_the_collect_double_item(LevelKind kind, bool doubled, bool newLevel, int gain, bool shownDoubled)
    {
        using var r = new Race(Tuesday);
        r.Joined((Me, Member("me", 0)));
        r.Win(LevelKind.SuperHard); // leaves pending crowns a Trophy level must not add again
        if (doubled) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 1, "test", true);
        // Read after the SuperHard win, so the difference below holds only the crowns of the win
        // under test.
        int before = r.Stored.crown;
        r.Win(kind, newLevel);
        // A hard level is worth 2 and the item doubles it to 4. A Trophy level is worth 0, which
        // doubling leaves at 0.
        Assert.Equal(gain, r.Stored.crown - before);
        // Each win replaces the pending amount, also with 0, so the 3 crowns left by the SuperHard
        // win are not shown again.
        Assert.Equal((gain, shownDoubled), (r.Service.GetPendingCrowns(), r.Service.IsPendingDoubled()));
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData());
        // A loss clears the pending crowns and leaves the total alone.
        Assert.Equal(0, r.Service.GetPendingCrowns());
    }

    [Fact]
    public void A_counted_win_patches_the_own_row_uploads_it_and_the_group_is_polled_every_20_seconds()
    {
        using var r = new Race(Tuesday);
        r.Joined((Me, Member("me", 0)), ("a", Member("A", 1)));
        // Rows are ordered by crowns, so the own row with 0 starts below the rival's 1.
        Assert.Equal(new[] { "a", Me }, r.Data.fakePlayer.Select(p => p.id));
        r.Win(LevelKind.SuperHard);
        // The own row rises to 3 and the list is sorted again at once, without waiting for the
        // group to answer.
        Assert.Equal(new[] { Me, "a" }, r.Stored.fakePlayer.Select(p => p.id));
        // Single also proves that the one win caused exactly one upload.
        Assert.Contains("\"crown\":3", r.Groups.Saved.Single());
        Assert.Equal(1, r.Stored.numberTimes);

        r.Seconds(21);
        Assert.Equal("query i1 2", r.Groups.Calls.Last());
        // The group's copy of the player's crowns shows until the next upload reaches it.
        r.Groups.Reply(HandGroups.Group("i1", (Me, Member("me", 2)), ("a", Member("A", 5))));
        // The reply replaces the rows, the own one included, so the older 2 is shown in place of
        // the local 3.
        Assert.Equal(new[] { 5, 2 }, r.Stored.fakePlayer.Select(p => p.crown));
        Assert.Equal(2, r.Service.GetRank(Me));
    }

    [Fact]
    public void Group_rows_from_other_players_skip_unreadable_texts_and_hold_counts_in_range()
    {
        using var r = new Race(Tuesday);
        r.Joined((Me, Member("me", 0)), ("neg", Member("N", -5)), ("bad", "{"), ("none", null), ("huge", Member("H", int.MaxValue)));
        // Both the broken and the missing text are skipped. Me and neg tie at 0 once the negative
        // count is raised, and they keep the order of the reply.
        Assert.Equal(new[] { "huge", Me, "neg" }, r.Data.fakePlayer.Select(p => p.id));
        Assert.Equal(new[] { GroupData.MaxShownCount, 0, 0 }, r.Data.fakePlayer.Select(p => p.crown));
        Assert.Equal(-1, r.Service.GetRank("bad"));
        // Index 3 is one past the three rows that were kept, and it gives null instead of
        // throwing.
        Assert.Null(r.Service.GetPlayer(3));
    }

    [Fact]
    public void The_window_end_leads_to_reward_and_the_final_ranking_which_a_restart_asks_again_until_it_arrives()
    {
        using var r = new Race(ThursdayEnd.AddSeconds(-30));
        r.Joined((Me, Member("me", 0)));
        r.Win();
        // Leaves the race well short of its end 30 seconds away; the next 25 seconds carry it
        // over.
        r.Seconds(10);
        Assert.Equal(IndividualCompetitionEnum.Open, r.Stored.individualCompetitionEnum);
        r.Seconds(25);
        Assert.Equal(IndividualCompetitionEnum.Reward, r.Stored.individualCompetitionEnum);
        // Reward begins before the closing ranking is known. LastUpdate turns true only when the
        // query for it is answered, and until then a tap shows a toast.
        Assert.False(r.Stored.LastUpdate);
        Assert.Equal(IndividualEntranceTap.Toast, r.Service.EntranceTap());

        // Forgets the query sent at the end, as if the game had been closed before its answer. The
        // reply below must then belong to the query made by the restart.
        r.Groups.Pending.Clear();
        r.Start();
        Assert.Equal("query i1 2", r.Groups.Calls.Last());
        r.Groups.Reply(HandGroups.Group("i1", (Me, Member("me", 1)), ("a", Member("A", 9))));
        Assert.True(r.Stored.LastUpdate);
        Assert.Equal(IndividualEntranceTap.RankingForm, r.Service.EntranceTap());
    }

    [Theory]
    // seconds after the end, final ranking arrived, crowns: where a tap leads
    [InlineData(60, false, 3, IndividualEntranceTap.Toast)]
    [InlineData(86399, false, 3, IndividualEntranceTap.Toast)]
    [InlineData(86400, false, 3, IndividualEntranceTap.RankingForm)]
    [InlineData(60, true, 0, IndividualEntranceTap.RankingForm)] // no crowns still settles in the ranking form
    public void In_reward_a_tap_waits_a_day_for_the_final_ranking_then_opens_the_ranking_form(int after, bool lastUpdate, int crowns, IndividualEntranceTap tap)
    {
        // The clock starts after the end, so no time has to pass. At 86399 seconds the wait of one
        // day still holds, and at exactly 86400 it is over.
        using var r = new Race(ThursdayEnd.AddSeconds(after));
        PlayerDataStore.Save(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData
        {
            individualCompetitionEnum = IndividualCompetitionEnum.Reward, endDateTime = ThursdayEnd, groupId = "i1", LastUpdate = lastUpdate, crown = crowns,
        });
        // Loads the saved race; the service made by the constructor had started from an empty
        // store.
        r.Start();
        Assert.Equal(tap, r.Service.EntranceTap());
    }

    [Theory]
    [InlineData(IndividualCompetitionEnum.Introduce, 0, IndividualEntranceTap.Toast)]
    [InlineData(IndividualCompetitionEnum.Open, 0, IndividualEntranceTap.StartForm)]
    [InlineData(IndividualCompetitionEnum.Open, 1, IndividualEntranceTap.RankingForm)]
    public void While_the_race_runs_a_tap_shows_the_toast_before_the_join_then_the_start_or_ranking_form(IndividualCompetitionEnum state, int crowns, IndividualEntranceTap tap)
    {
        using var r = new Race(Tuesday);
        // Writes the state directly, because Open with 0 crowns and Introduce with a group id are
        // quicker to save than to play through.
        PlayerDataStore.Save(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData
        {
            individualCompetitionEnum = state, endDateTime = ThursdayEnd, groupId = "i1", crown = crowns,
        });
        r.Start();
        Assert.Equal(tap, r.Service.EntranceTap());
    }

    [Fact]
    public void Settling_pays_the_final_places_reward_once_in_the_same_write_and_a_restart_pays_nothing()
    {
        using var r = new Race(ThursdayEnd.AddSeconds(-5));
        r.Joined((Me, Member("me", 0)), ("a", Member("A", 9)));
        r.Seconds(10);
        // Answers the final query, which leaves the player second with 1 crown against 9.
        r.Groups.Reply(HandGroups.Group("i1", (Me, Member("me", 1)), ("a", Member("A", 9))));
        int coins = r.Coins;
        // The payment and the return to None belong together: the stored coins and the stored
        // state are both checked right after the call.
        Assert.Equal(712, r.Service.SettleAndPay());
        Assert.Equal(coins + 450, r.Coins);
        Assert.Equal(IndividualCompetitionEnum.None, r.Stored.individualCompetitionEnum);
        Assert.Equal(IndividualEntranceTap.Hidden, r.Service.EntranceTap());

        // -1 means there was no race left to settle, unlike 0, which means one was settled without
        // a reward.
        Assert.Equal(-1, r.Service.SettleAndPay());
        r.Start();
        // Repeated after a restart to show that the saved state, and not only the one in memory,
        // blocks a second payment.
        Assert.Equal(-1, r.Service.SettleAndPay());
        Assert.Equal(coins + 450, r.Coins);
        Assert.Equal("red", RewardForms.CompetitionBoxSkin(IndividualCompetitionServices.RewardRow(2)!.skin));
    }

    [Theory]
    [InlineData(true)]  // signed in but not listed by the group: place -1
    [InlineData(false)] // not signed in: place 0
    public void A_player_without_a_place_settles_without_a_reward(bool signedIn)
    {
        using var r = new Race(Tuesday, signedIn);
        // The saved ranking holds only a rival, so a signed-in player has crowns but no row of
        // their own.
        PlayerDataStore.Save(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData
        {
            individualCompetitionEnum = IndividualCompetitionEnum.Reward, endDateTime = Tuesday, groupId = "i1", crown = 4,
            fakePlayer = new() { new IndividualCompetitionPlayer { id = "a", crown = 9 } },
        });
        r.Start();
        int coins = r.Coins;
        Assert.Equal(signedIn ? -1 : 0, r.Service.OwnRank());
        // No reward is found for either place, yet the race is still closed, so the player is not
        // left stuck in Reward.
        Assert.Equal(0, r.Service.SettleAndPay());
        Assert.Equal(coins, r.Coins);
        Assert.Equal(IndividualCompetitionEnum.None, r.Stored.individualCompetitionEnum);
    }

    [Fact]
    public void A_join_reply_after_the_window_ended_does_not_revive_the_race()
    {
        using var r = new Race(ThursdayEnd.AddSeconds(-5));
        // Sends a join that stays unanswered while the window runs out.
        r.Service.DebugStart();
        r.Seconds(10);
        Assert.Equal(IndividualCompetitionEnum.Reward, r.Stored.individualCompetitionEnum);
        r.Groups.Reply(HandGroups.Group("late", (Me, Member("me", 0))));
        Assert.Equal(IndividualCompetitionEnum.Reward, r.Stored.individualCompetitionEnum);
        // The late reply is ignored as a whole: neither the state nor the group id is taken from
        // it.
        Assert.Equal("", r.Stored.groupId);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-3)]
    public void A_device_clock_moved_keeps_the_race_to_its_own_end(int days)
    {
        using var r = new Race(ThursdayEnd.AddSeconds(-120));
        r.Joined((Me, Member("me", 0)));
        // Moves only the device clock, by three days either way. The race has to go on counting
        // from the server time it was given.
        r.Run.Clock.Utc = r.Run.Clock.Utc.AddDays(days);
        r.Seconds(5);
        Assert.Equal(IndividualCompetitionEnum.Open, r.Stored.individualCompetitionEnum);
        r.Win();
        Assert.Equal(1, r.Stored.crown);
        // Together with the 5 seconds above this passes the 120 seconds that were left, so the
        // race ends at its own end whatever the device clock says.
        r.Seconds(120);
        Assert.Equal(IndividualCompetitionEnum.Reward, r.Stored.individualCompetitionEnum);
    }
}
