/*
 * Checks the rules of the map's solo events: the collect event, daily sign-in, three-stage bonus,
 * lucky wheel, mystery box, star and level chests, gift bag offer and the bonus label. Each test
 * builds its own EconomyRun, takes the service from it, puts in a clock where time matters and
 * usually calls Init before acting. Results are read back from the service, from the saved record
 * and from the change in stored coins. Wins, losses and timers are triggered by sending the game's
 * messages or calling the timer callback directly, so no real time has to pass.
 */
using Match3.App;
using Match3.Board;

namespace Match3.App.Tests;

/// <summary>The solo events' services with the shipped sheets and a hand-set clock.</summary>
public class SoloEventTests
{
    /// <summary>
    /// Read from the store on each use, so tests take a value before an action and compare the
    /// difference; the starting amount does not matter.
    /// </summary>
    static int Coins => PlayerDataStore.Get(GameData.KeyGold, 0);

    /// <summary>
    /// The draw runs over the summed positive weights, and each row owns as many values as its
    /// weight. With 0, 5, 5 the total is 10: draws 0 to 4 fall on row 1 and 5 to 9 on row 2. With
    /// 0, 0, 5, 0, 5 a draw of 5 skips the empty row 3 and lands on row 4. When no weight is
    /// positive the answer is -1.
    /// </summary>
    [Theory]
    // weights, draw r, picked row (0-based; -1 none)
    [InlineData(new[] { 0, 5, 5 }, 0, 1)]
    [InlineData(new[] { 0, 5, 5 }, 4, 1)]
    [InlineData(new[] { 0, 5, 5 }, 5, 2)]
    [InlineData(new[] { 0, 5, 5 }, 9, 2)]
    [InlineData(new[] { 1, 1, 1 }, 2, 2)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 10 }, 0, 7)]
    [InlineData(new[] { 0, 0, 5, 0, 5 }, 5, 4)]
    [InlineData(new[] { 0, 0, 0 }, 0, -1)]
    public void A_weighted_draw_never_picks_a_weight_0_row_and_gives_the_last_row_its_share(int[] weights, int r, int row)
    {
        int total = weights.Where(w => w > 0).Sum();
        Assert.Equal(row, SoloKit.PickWeighted(weights, (lo, hi) =>
        {
            // The draw must be asked for the range from 0 to the total; a wrong bound would shift
            // the rows' shares.
            Assert.Equal((0, total), (lo, hi));
            return r;
        }));
    }

    // ------------------------------------------------------------------ collect event

    static readonly DateTime Utc = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Takes the collect service with a clock fixed at Utc and a board that reports the given
    /// counts, 0 for a type not listed. Both are put in before Init, so that Init already runs on
    /// them.
    /// </summary>
    static CollectActivityServices Collect(EconomyRun e, Dictionary<EliminateItemType, int>? counts = null)
    {
        var c = e.Get<CollectActivityServices>();
        c.UtcNow = () => Utc;
        c.BoardCount = t => counts?.GetValueOrDefault(t) ?? 0;
        c.Init();
        return c;
    }

    /// <summary>
    /// The strategy message as JSON text. The stages argument is pasted in as raw JSON, so it must
    /// be a whole array such as [1,2].
    /// </summary>
    static string Payload(int level = 1, int id = 3, string stages = "[1,2,3]") =>
        "{\"level\":" + level + ",\"id\":" + id + ",\"introduceTitle\":5,\"tabulation\":" + stages + "}";

    /// <summary>
    /// The limits are whole seconds: a previous event with 1 second left counts as ended but one
    /// with 2 does not, and a new event needs at least 1 second to run, so 0.5 is refused. A gap of
    /// -1 asks for level 41 while the newest is 40, which also refuses it.
    /// </summary>
    [Theory]
    // already open, seconds left of the previous event, seconds to the new end, newest level - payload level, opens
    [InlineData(false, 0, 3600, 0, true)]
    [InlineData(true, 0, 3600, 0, false)]
    [InlineData(false, 2, 3600, 0, false)]
    [InlineData(false, 1, 3600, 0, true)]
    [InlineData(false, 0, 0.5, 0, false)]
    [InlineData(false, 0, 1, 0, true)]
    [InlineData(false, 0, 3600, -1, false)]
    public void A_strategy_delivery_opens_the_event_only_when_none_runs_the_last_has_ended_and_the_level_is_reached(
        bool open, double oldLeft, double newLeft, int levelGap, bool opens)
    {
        using var e = new EconomyRun(levels: 40);
        var c = Collect(e);
        c.Data.collectActivityEnum = open ? CollectActivityState.Open : CollectActivityState.NotOpen;
        c.Data.EndTimeTick = Utc.AddSeconds(oldLeft).Ticks;
        // The stored id is 2 and the payload's is 3, so the id alone tells whether the delivery
        // was taken.
        c.Data.id = 2;
        int inits = 0;
        DelMessageDelivery h = _ => inits++;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, h);
        c.OnStrategy(Payload(level: 40 - levelGap), Utc.AddSeconds(newLeft));
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, h);
        Assert.Equal(opens, c.Data.id == 3);
        // The map is told to set up the event once when it opens, and not at all when the delivery
        // is refused.
        Assert.Equal(opens ? 1 : 0, inits);
        if (opens)
        {
            Assert.True(c.IsOpen && c.ShouldPopUpIntroduce());
            Assert.Equal(3, PlayerDataStore.Get<CollectActivityDate?>(CollectActivityServices.Key, null)!.id);
        }
    }

    /// <summary>
    /// Text that does not parse, ids 12 and 0, and an empty stage list are each refused. The level
    /// of 1 is reached and the end is an hour ahead, so neither of those can be the cause.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"level\":1,\"id\":12,\"tabulation\":[1]}")]
    [InlineData("{\"level\":1,\"id\":0,\"tabulation\":[1]}")]
    [InlineData("{\"level\":1,\"id\":3,\"tabulation\":[]}")]
    public void A_bad_strategy_payload_is_ignored(string payload)
    {
        using var e = new EconomyRun(levels: 5);
        var c = Collect(e);
        c.OnStrategy(payload, Utc.AddHours(1));
        Assert.False(c.IsOpen);
    }

    /// <summary>
    /// Announces a win through the message centre, so the services react through their own
    /// listeners and not through a direct call.
    /// </summary>
    static void Win(bool newest, int level = 5) =>
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = level, ClearanceNewLevel = newest });

    /// <summary>
    /// Pieces fill the stages in turn. From 18 with 50 more the sum is 68: 20 fill stage 0, 40 fill
    /// stage 1 and 8 stay in stage 2, paying 50 + 100 coins. With only two stages the room left is
    /// 60 - 18 = 42, so just 42 count, the event closes and Num goes back to 0. Reaching a goal
    /// exactly, 5 + 15 = 20, fills that stage and starts the next at 0.
    /// </summary>
    [Theory]
    // stages (sheet goals 20, 40, 60), Num before, pieces counted, gained, progress, index after, Num after, open after, coins paid
    [InlineData("[1,2,3]", 18, 50, 50, "0:20 1:40 2:8", 2, 8, true, 150)]
    [InlineData("[1,2]", 18, 50, 42, "0:20 1:40", 2, 0, false, 150)]
    [InlineData("[1,2,3]", 1, 7, 7, "0:8", 0, 8, true, 0)]
    [InlineData("[1,2,3]", 5, 15, 15, "0:20 1:0", 1, 0, true, 50)]
    public void A_won_newest_level_fills_the_stages_pays_each_filled_one_and_carries_the_rest(
        string stages, int numBefore, int counted, int gained, string progress, int index, int numAfter, bool openAfter, int paid)
    {
        using var e = new EconomyRun(levels: 5);
        // The 99 Match2 pieces must not show up in the result: the event counts Match3 here.
        var c = Collect(e, new() { [EliminateItemType.Match3] = counted, [EliminateItemType.Match2] = 99 });
        c.OnStrategy(Payload(stages: stages), Utc.AddHours(1));
        c.Data.Num = numBefore;
        // A normal level has factor 1, so the gained number equals the counted one until the
        // stages are full.
        LevelSessionStats.Kind = LevelKind.Normal;
        int before = Coins;
        var tracked = new List<string>();
        TrackerHub.Instance.Tracked += (n, d) => { if (n == "collect_activity") tracked.Add(string.Join(",", d!)); };
        Win(true);
        Assert.Equal(gained, c.GetGainedCount());
        Assert.Equal(progress, string.Join(" ", c.GetStageProgress().Select(p => p.Key + ":" + p.Value)));
        Assert.Equal((index, numAfter, openAfter), (c.Data.index, c.Data.Num, c.IsOpen));
        Assert.Equal(paid, Coins - before);
        // One tracking entry for each filled stage, numbered from 1 and in order; a win that fills
        // none sends none.
        Assert.Equal(Enumerable.Range(1, index).Select(i => "5,element," + i), tracked);
        var saved = PlayerDataStore.Get<CollectActivityDate?>(CollectActivityServices.Key, null)!;
        Assert.Equal((index, numAfter), (saved.index, saved.Num));
    }

    /// <summary>
    /// Double time gives 2, Hard 2 and SuperHard 3, and the factors multiply: SuperHard with double
    /// time is 2 * 3 = 6, so 3 pieces become 18. That stays below the first goal of 20, so no stage
    /// limit cuts the number.
    /// </summary>
    [Theory]
    // double time seconds, level kind, factor
    [InlineData(0, LevelKind.Normal, 1)]
    [InlineData(90, LevelKind.Normal, 2)]
    [InlineData(0, LevelKind.Hard, 2)]
    [InlineData(90, LevelKind.Hard, 4)]
    [InlineData(90, LevelKind.SuperHard, 6)]
    public void Double_time_and_hard_levels_multiply_the_count(int doubleSeconds, LevelKind kind, int factor)
    {
        using var e = new EconomyRun(levels: 5);
        var c = Collect(e, new() { [EliminateItemType.Match3] = 3 });
        c.OnStrategy(Payload(), Utc.AddHours(1));
        // Double time is held as a wallet item whose amount is its seconds.
        if (doubleSeconds > 0) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, doubleSeconds, "test", true);
        LevelSessionStats.Kind = kind;
        Win(true);
        Assert.Equal(3 * factor, c.GetGainedCount());
        Assert.Equal(doubleSeconds > 0, c.IsDoubled());
    }

    [Fact]
    public void An_older_level_or_a_closed_event_counts_nothing_and_the_running_count_follows_the_newest_level()
    {
        using var e = new EconomyRun(levels: 5);
        var c = Collect(e, new() { [EliminateItemType.Match3] = 6 });
        // Before a delivery the event is closed, so even a win of the newest level leaves no
        // progress to show.
        Win(true);
        Assert.Empty(c.GetStageProgress());
        c.OnStrategy(Payload(), Utc.AddHours(1));
        c.Data.Num = 4;
        // A replayed level adds nothing and leaves the 4 pieces already gathered as they were.
        Win(false, level: 2);
        Assert.Equal(0, c.GetGainedCount());
        Assert.Equal("0:4", string.Join(" ", c.GetStageProgress().Select(p => p.Key + ":" + p.Value)));

        // The running count depends on the level being played: 6 on the newest level, 5, and 0 on
        // level 2. The debug count then replaces it even on that older level.
        LevelSessionStats.Level = 5;
        Assert.Equal(6, c.GetCollectCount());
        LevelSessionStats.Level = 2;
        Assert.Equal(0, c.GetCollectCount());
        c.DebugCollectCount = 5;
        Assert.Equal(5, c.GetCollectCount());
    }

    /// <summary>
    /// Guards the overlap of two events. A timer belonging to the first can still fire after the
    /// second has opened, so the handler has to judge by the current event's end and not by the
    /// mere fact that it was called.
    /// </summary>
    [Fact]
    public void The_end_timer_of_an_earlier_event_leaves_a_newer_event_open()
    {
        using var e = new EconomyRun(levels: 5);
        var now = Utc;
        var c = e.Get<CollectActivityServices>();
        // The clock reads a local variable here, since the test has to move time between the timer
        // calls; Collect would fix it at Utc.
        c.UtcNow = () => now;
        c.Init();
        c.OnStrategy(Payload(), Utc.AddHours(1));
        int closes = 0;
        DelMessageDelivery h = _ => closes++;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, h);
        // Half a second early still closes the event, because less than a second left counts as
        // ended.
        now = Utc.AddHours(1).AddSeconds(-0.5);
        c.OnEndTimer();
        Assert.False(c.IsOpen);
        // the next event opens while the first one's end is still under a second away
        c.OnStrategy(Payload(id: 4), Utc.AddHours(5));
        // The late call finds an end four hours off, so the event stays open and no second close
        // message is sent.
        c.OnEndTimer();
        Assert.True(c.IsOpen);
        Assert.Equal(1, closes);
        now = Utc.AddHours(5);
        c.OnEndTimer();
        Assert.False(c.IsOpen);
        Assert.Equal(2, closes);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, h);
    }

    // ------------------------------------------------------------------ daily sign-in

    static DateTime Local(int day, int hour = 10) => new(2024, 4, day, hour, 0, 0); // 2024-04-01 is a Monday

    /// <summary>
    /// A sign-in is due from newest level 8, once per calendar date, and only with an advert ready
    /// or a level won. Claim returns the day's 0-based place in the week and the gift paid, or -1
    /// and 0 when nothing is due.
    /// </summary>
    [Fact]
    public void The_sign_in_is_due_once_per_calendar_day_and_never_for_a_clock_moved_back()
    {
        using var e = new EconomyRun(levels: 8);
        var now = Local(1);
        var d = e.Get<DailyBonusServices>();
        d.LocalNow = () => now;
        bool ad = true;
        d.AdReady = () => ad;
        d.Init();

        Assert.True(d.ShouldPopUp());
        // Level 7 is one short of the start level; going back to 8 makes the same day due again.
        e.SetLevels(7);
        Assert.False(d.ShouldPopUp());
        e.SetLevels(8);
        int before = Coins;
        Assert.Equal((0, 101), d.Claim(now));
        Assert.Equal(20, Coins - before);
        Assert.False(d.ShouldPopUp());
        Assert.Equal((-1, 0), d.Claim(now.AddHours(2)));

        // The date decides, not the hours since the claim: 23:59 of the same day is still claimed,
        // and one minute later the next day is due.
        now = Local(1, 23).AddMinutes(59);
        Assert.False(d.ShouldPopUp());
        now = Local(2, 0);
        Assert.True(d.ShouldPopUp());
        // the clock moved back before the last claim: nothing due, nothing paid
        now = Local(1, 9);
        Assert.False(d.ShouldPopUp());
        Assert.Equal((-1, 0), d.Claim(now));
        Assert.Equal(20, Coins - before);

        // no advert and no won level: not due until a level is won
        now = Local(2, 9);
        ad = false;
        Assert.False(d.ShouldPopUp());
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData());
        Assert.True(d.ShouldPopUp());
    }

    /// <summary>
    /// A claim dated 2 April 2025 must not block the real dates of 2024, which are all earlier than
    /// that stored date.
    /// </summary>
    [Fact]
    public void A_sign_in_claimed_with_the_clock_a_year_ahead_does_not_hold_the_real_days_after_it()
    {
        using var e = new EconomyRun(levels: 8);
        var now = Local(1);
        var d = e.Get<DailyBonusServices>();
        d.LocalNow = () => now;
        d.AdReady = () => true;
        d.Init();
        Assert.Equal((0, 101), d.Claim(Local(1)));

        now = Local(2).AddYears(1);
        // The jump of a year lands in a new week, so this claim counts as the first day, index 0.
        Assert.Equal(0, d.Claim(now).day);
        // the clock back to the real date: today stays claimed, each later day pays again
        now = Local(2);
        Assert.False(d.ShouldPopUp());
        Assert.Equal(-1, d.Claim(now).day);
        int before = Coins;
        // Day 200 counted from 1 April is 17 October 2024, still before the date claimed ahead, so
        // even the last round would fail if a day had to be later than that claim.
        foreach (var day in new[] { 3, 4, 30, 200 })
        {
            // Built by adding days because Local only takes a day of April.
            now = new DateTime(2024, 4, 1, 10, 0, 0).AddDays(day - 1);
            Assert.True(d.ShouldPopUp(), "day " + day);
            Assert.True(d.Claim(now).day >= 0, "day " + day);
            Assert.False(d.ShouldPopUp(), "day " + day + ", claimed");
        }
        Assert.True(Coins > before);
    }

    /// <summary>
    /// The place in the week follows the number of claims, not the weekday: claims on the 1st, 2nd
    /// and 5th give 0, 1 and 2, and Sunday the 7th gives 3 with gift 104. Each row has seven gifts,
    /// so the second row starts at 101 + 7 = 108.
    /// </summary>
    [Fact]
    public void The_nth_sign_in_of_a_week_pays_day_n_and_a_new_week_moves_to_the_next_row()
    {
        using var e = new EconomyRun(levels: 8);
        var d = e.Get<DailyBonusServices>();
        d.Init();
        Assert.Equal(new[] { 0, 1, 2 }, new[] { 1, 2, 5 }.Select(day => d.Claim(Local(day)).day));
        Assert.Equal((3, 104), d.Claim(Local(7)));
        // the new week's first sign-in pays day 1 of row 2
        Assert.Equal((0, 108), d.Claim(Local(8)));
        var saved = d.Load()!;
        // Puts the record on row 4 without claiming through more weeks. The next new week then
        // pays gift 101, so the rows start over after the fourth.
        saved.Wheel = 4;
        PlayerDataStore.Save(DailyBonusServices.Key, saved);
        Assert.Equal((0, 101), d.Claim(Local(15)));
    }

    /// <summary>
    /// With LocalNow moved along with each claim, ShouldPopUp and Claim judge the same day. After
    /// seven claims Sunday evening is not due, and Monday the 8th is due with row 2 to show.
    /// </summary>
    [Fact]
    public void A_week_with_all_seven_days_claimed_is_not_due_until_the_next_week()
    {
        using var e = new EconomyRun(levels: 8);
        var now = Local(1);
        var d = e.Get<DailyBonusServices>();
        d.LocalNow = () => now;
        d.AdReady = () => true;
        d.Init();
        for (int day = 1; day <= 7; day++)
        {
            now = Local(day);
            Assert.True(d.ShouldPopUp());
            Assert.Equal(day - 1, d.Claim(now).day);
        }
        now = Local(7, 23);
        Assert.False(d.ShouldPopUp());
        now = Local(8);
        Assert.True(d.ShouldPopUp());
        Assert.Equal(2, d.WeekToShow(now).Wheel);
    }

    // ------------------------------------------------------------------ three-stage bonus

    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    public void The_three_stage_bonus_starts_past_its_level_and_only_once(int newest, bool can)
    {
        // The bonus needs more than 15 levels: newest 15 cannot start it and 16 can.
        using var e = new EconomyRun(levels: newest);
        var t = e.Get<ThirdOrderActivityServices>();
        t.Init();
        Assert.Equal(can, t.CanStart());
        // In the 16 case this uses up the one start, so CanStart turns false; in the 15 case it
        // was false already.
        t.Start();
        Assert.False(t.CanStart());
    }

    /// <summary>
    /// The stage is at risk from the moment a level begins: BeginLevel saves NoStage and keeps the
    /// earlier stage in a copy, and a win of a new level brings it back one higher. A level that
    /// never reports a win therefore ends the run of wins without any further step.
    /// </summary>
    [Fact]
    public void Consecutive_new_level_wins_raise_the_stage_a_started_level_not_won_breaks_it_and_older_wins_keep_it()
    {
        using var e = new EconomyRun(levels: 20);
        var t = e.Get<ThirdOrderActivityServices>();
        t.Init();
        t.Start();
        var stages = new List<int>();
        // The stage stops at 3 while VictoryNum goes on counting, so four wins give stages 1, 2,
        // 3, 3 and a count of 4.
        for (int i = 0; i < 4; i++) { t.BeginLevel(); t.OnLevelWon(true); stages.Add((int)t.GetStage()); }
        Assert.Equal(new[] { 1, 2, 3, 3 }, stages);
        Assert.Equal(4, t.VictoryNum);

        t.BeginLevel();
        // Winning an older level neither raises nor breaks the stage.
        t.OnLevelWon(false);
        Assert.Equal(ThirdOrderStageEnum.ThreeStage, t.GetStage());

        t.BeginLevel();
        // While the level is being played the store already reads NoStage, and only the saved copy
        // still knows the stage it began with.
        Assert.Equal(ThirdOrderStageEnum.NoStage, PlayerDataStore.Get<ThirdOrderActivityData?>(ThirdOrderActivityServices.Key, null)!.Stage);
        Assert.Equal(ThirdOrderStageEnum.ThreeStage, t.GetSavedCopy()!.Stage);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData());
        // a win without its own start (a competition level, a developer win) does not undo the break
        t.OnLevelWon(true);
        Assert.Equal(ThirdOrderStageEnum.NoStage, t.GetStage());
    }

    /// <summary>
    /// The boosters add up with the stage, and the show style has the same number as the stage,
    /// which the cast below relies on.
    /// </summary>
    [Theory]
    // stage, boosters the next level starts with
    [InlineData(0, "")]
    [InlineData(1, "Bomb")]
    [InlineData(2, "Bomb Exchange")]
    [InlineData(3, "Bomb Exchange Missle")]
    public void Each_stage_starts_the_next_level_with_its_gift_as_boosters(int stage, string boosters)
    {
        using var e = new EconomyRun(levels: 20);
        var t = e.Get<ThirdOrderActivityServices>();
        t.Init();
        t.Start();
        // Each round is a begun and won new level, so the number of rounds is the stage reached.
        for (int i = 0; i < stage; i++) { t.BeginLevel(); t.OnLevelWon(true); }
        var (props, style) = t.LevelBoosters();
        Assert.Equal(boosters, string.Join(" ", props));
        Assert.Equal((EliminateSendShowStyle)stage, style);
    }

    // ------------------------------------------------------------------ lucky wheel

    [Fact]
    public void The_wheel_gives_six_advert_turns_a_day_the_first_on_segment_5_and_a_box_after_the_sixth()
    {
        using var e = new EconomyRun(levels: 12);
        var now = Local(3, 12);
        var w = e.Get<TurntableActivityServices>();
        w.LocalNow = () => now;
        w.Init();
        int before = Coins;
        // The first turn is fixed to segment 5 and pays 100 coins; the other five are drawn, so
        // only their range of 1 to 8 is checked.
        Assert.Equal(5, w.SpinAfterAdvert());
        Assert.Equal(100, Coins - before);
        var segments = new List<int>();
        for (int i = 0; i < 5; i++) segments.Add(w.SpinAfterAdvert());
        Assert.All(segments, s => Assert.InRange(s, 1, 8));
        Assert.Equal((6, 6), (w.GetAdSpins(), w.GetBoxNum()));
        Assert.False(w.CanAdSpin());
        // Taken after six turns because the drawn segments may have paid coins of their own, and
        // the later sums must hold only the refused turn and the box.
        int beforeSeventh = Coins;
        Assert.Equal(0, w.SpinAfterAdvert());
        Assert.Equal(beforeSeventh, Coins);

        // Opening the box returns its gift, 229, worth 100 coins here. It empties the box count
        // and raises the opened count to 1, so a second try returns 0.
        Assert.Equal(229, w.TryOpenBox(null));
        Assert.Equal((0, 1), (w.GetBoxNum(), w.GetBoxReward()));
        Assert.Equal(0, w.TryOpenBox(null));
        Assert.Equal(beforeSeventh + 100, Coins);
    }

    [Fact]
    public void A_box_earned_by_the_sixth_turn_but_lost_to_a_kill_before_it_opened_is_paid_once_at_the_next_wheel_day()
    {
        using var e = new EconomyRun(levels: 12);
        var now = Local(3, 12);
        var w = e.Get<TurntableActivityServices>();
        w.LocalNow = () => now;
        w.Init();
        for (int i = 0; i < 6; i++) w.SpinAfterAdvert();
        // killed during the sixth turn's reward form: the box never opened
        int before = Coins;
        // 07:00 on the 4th is past the 06:00 change of day, so Init closes the old day and pays
        // the box still owed from it.
        now = Local(4, 7);
        w.Init();
        Assert.Equal(before + 100, Coins);
        Assert.Equal((0, 0), (w.GetBoxNum(), w.GetAdSpins()));
        Assert.Equal(0, w.TryOpenBox(null));
        // Another Init on the same wheel day finds the box count at 0 and must not pay again.
        w.Init();
        Assert.Equal(before + 100, Coins);
    }

    /// <summary>
    /// The timer runs to the next 06:00 at which the day changes. At 05:59 with the current day
    /// stored, 60 seconds are left; at 06:00 sharp the new day has begun and 24 hours are set. At
    /// 03:00 with a day from the 1st stored, the start becomes 06:00 of that same date, so the
    /// timer runs 3 + 24 = 27 hours.
    /// </summary>
    [Theory]
    // local now, stored wheel day start, wheel day start after Init, seconds of the next reset timer
    [InlineData("2024-04-03 03:00", "2024-04-01 06:00", "2024-04-03 06:00", 27 * 3600)]
    [InlineData("2024-04-03 12:00", "2024-04-03 06:00", "2024-04-03 06:00", 18 * 3600)]
    [InlineData("2024-04-04 05:59", "2024-04-03 06:00", "2024-04-03 06:00", 60)]
    [InlineData("2024-04-04 06:00", "2024-04-03 06:00", "2024-04-04 06:00", 24 * 3600)]
    public void The_wheel_day_runs_from_6_to_6_local_time(string now, string stored, string after, int timer)
    {
        using var e = new EconomyRun(levels: 12);
        PlayerDataStore.Save(TurntableActivityServices.Key, new TurntableActivityData { updateDateTime = DateTime.Parse(stored), ADNum = 4, first = false });
        var w = e.Get<TurntableActivityServices>();
        w.LocalNow = () => DateTime.Parse(now);
        w.Init();
        Assert.Equal(DateTime.Parse(after), w.Data.updateDateTime);
        // The 4 stored turns survive only when the stored day is still the current one.
        Assert.Equal(stored == after ? 4 : 0, w.GetAdSpins());
        Assert.Equal(timer, TimeMgr.Instance.GetTimer(w.DayTimerId)!.duration, 0.01);
    }

    [Fact]
    public void The_wheel_day_timer_resets_the_day_and_arms_the_next_one()
    {
        using var e = new EconomyRun(levels: 12);
        var now = Local(3, 12);
        var w = e.Get<TurntableActivityServices>();
        w.LocalNow = () => now;
        w.Init();
        // A turn is used before each reset, so the 0 read afterwards comes from the reset and not
        // from an untouched day.
        w.SpinAfterAdvert();
        int updates = 0;
        DelMessageDelivery h = _ => updates++;
        MessageCenter.AddMsgListener(TurntableActivityServices.MessageUpdate, h);
        for (int day = 4; day <= 5; day++)
        {
            now = Local(day, 6);
            // The id is looked up in each round because a fired timer arms another one; the clock
            // has to stand at 06:00 before the callback runs.
            TimeMgr.Instance.GetTimer(w.DayTimerId)!.callback!(0);
            Assert.Equal(Local(day, 6), w.Data.updateDateTime);
            Assert.Equal(0, w.GetAdSpins());
            Assert.NotNull(TimeMgr.Instance.GetTimer(w.DayTimerId));
            w.SpinAfterAdvert();
        }
        MessageCenter.RemoveMsgListener(TurntableActivityServices.MessageUpdate, h);
        // One message for each of the two resets; the turns taken in between send none of this
        // kind.
        Assert.Equal(2, updates);
    }

    // ------------------------------------------------------------------ mystery box

    [Theory]
    // stored day, boxes opened, opened after start-up
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 1)]
    public void The_mystery_box_count_resets_on_a_new_local_day(int storedDay, int num, int after)
    {
        // A record from the 2nd is reset to 0 on the 3rd, while one from the same day keeps its
        // opened box.
        using var e = new EconomyRun(levels: 12);
        PlayerDataStore.Save(MysteryBoxServices.Key, new MysteryBoxServicesData { dateTime = Local(storedDay, 8), num = num });
        var m = e.Get<MysteryBoxServices>();
        m.LocalNow = () => Local(3, 12);
        m.Init();
        Assert.Equal(after, m.Data.num);
        Assert.False(m.CanShow());
        int before = Coins;
        // One box a day: Open gives a gift only when the count was reset, and 0 once the day's box
        // is gone, leaving the count at 1.
        Assert.Equal(after == 0, m.Open(null) > 0);
        Assert.Equal(0, m.Open(null));
        Assert.Equal(1, m.Data.num);
        if (after == 0) Assert.True(Coins >= before);
    }

    // ------------------------------------------------------------------ star chest

    [Theory]
    // newest level, best stars before, stars of this win, progress added
    [InlineData(10, 0, 2, 2)]
    [InlineData(10, 1, 3, 2)]
    [InlineData(10, 3, 1, 0)]
    [InlineData(10, 0, 0, 0)]
    [InlineData(9, 0, 3, 0)]
    public void Won_stars_fill_the_star_chest_from_its_start_level(int newest, int before, int stars, int added)
    {
        // Only stars above the level's best are added: best 1 and then 3 gives 2, while best 3 and
        // then 1 gives 0. Newest level 9 is below the start level, so its 3 stars add nothing.
        using var e = new EconomyRun(levels: newest);
        var s = e.Get<StarChestServices>();
        s.Init();
        s.AddStars(before, stars);
        Assert.Equal(added, s.GetProgress());
        // The last win's stars are kept even when none were added.
        Assert.Equal((before, stars), (s.StarsBefore, s.StarsAfter));
    }

    [Fact]
    public void One_tap_opens_one_full_chest_and_a_chest_not_full_opens_nothing()
    {
        using var e = new EconomyRun(levels: 12);
        // A chest takes 30 stars, so 65 make two full ones: the openings leave 35 and then 5, and
        // a third finds no full chest and returns 0.
        PlayerDataStore.Save(StarChestServices.SaveKey, new StarChestData { num = 65 });
        var s = e.Get<StarChestServices>();
        s.Init();
        Assert.Equal(2, s.ChestsReady);
        var shown = new List<string>();
        TestRewardShows.On().Named = (form, gift, place, after) => { shown.Add(form + " " + place); after?.Invoke(); };
        int first = s.OpenChest();
        Assert.InRange(first, 1, 5);
        Assert.Equal(35, s.GetProgress());
        s.OpenChest();
        Assert.Equal((5, 0), (s.GetProgress(), s.ChestsReady));
        Assert.Equal(0, s.OpenChest());
        Assert.Equal(5, PlayerDataStore.Get<StarChestData?>(StarChestServices.SaveKey, null)!.num);
        // After two openings the record's second place holds the first reward; the refused third
        // one did not move it.
        Assert.Equal(first, s.Record.recordReward2);
        Assert.Equal(new[] { "RewardChestUIForm2 starrewards", "RewardChestUIForm2 starrewards" }, shown);
    }

    /// <summary>
    /// Even at level 50 the level chest is closed, and a reported win leaves its progress at 0.
    /// </summary>
    [Fact]
    public void The_level_chest_stays_closed_and_a_win_adds_nothing()
    {
        using var e = new EconomyRun(levels: 50);
        var l = e.Get<LevelChestServices>();
        l.Init();
        l.OnLevelWon();
        Assert.False(l.IsOpen());
        Assert.Equal(0, l.GetProgress());
    }
}

/// <summary>
/// The gift bag offer: how a stored offer is taken up by Init, how its end timer closes it, and how
/// its purchase is paid.
/// </summary>
public class GiftBagOfferTests
{
    static readonly DateTime Utc = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Stores the offer before Init, which reads it, and sets the zone to UTC+8 so that local and
    /// UTC ends differ.
    /// </summary>
    static SpecialGiftBagServices Offer(EconomyRun e, SpecialGiftBagData stored)
    {
        PlayerDataStore.Save(SpecialGiftBagServices.Key, stored);
        var s = e.Get<SpecialGiftBagServices>();
        s.UtcNow = () => Utc;
        s.Zone = ManualClock.MakeZone(8);
        s.Init();
        return s;
    }

    /// <summary>
    /// An open offer ending the given hours after Utc. Without the UTC mark the end is written as
    /// local time, 8 hours later to match the zone in Offer: 2 hours left is 14:00 in UTC and 22:00
    /// as local.
    /// </summary>
    static SpecialGiftBagData Open(double hoursLeft, bool utc = true) => new()
    {
        ConvertWorldTime = utc,
        EndDateTime = Utc.AddHours(hoursLeft + (utc ? 0 : 8)),
        specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.Open,
        specialGiftBagGearEnum = SpecialGiftBagGearEnum.Gear1,
        maxRound = 3,
    };

    /// <summary>
    /// Both ways of storing a 2-hour offer must give 7200 seconds. An offer that ended an hour ago
    /// gets a timer of 0, not a negative one, and is closed when that timer fires.
    /// </summary>
    [Theory]
    // hours left, stored as a local time, end timer seconds
    [InlineData(2, false, 7200)]
    [InlineData(2, true, 7200)]
    [InlineData(-1, true, 0)]
    public void A_stored_open_offer_runs_to_its_end_and_a_local_end_is_moved_to_UTC_once(double hours, bool local, int timer)
    {
        using var e = new EconomyRun();
        var s = Offer(e, Open(hours, utc: !local));
        Assert.Equal(timer, TimeMgr.Instance.GetTimer(s.EndTimerId)!.duration, 0.01);
        Assert.True(s.GetData().ConvertWorldTime);
        // A second Init must not take the 8 hours off again: 14:00 would become 06:00, already
        // past, and the timer would drop from 7200 to 0.
        s.Init();
        Assert.Equal(timer, TimeMgr.Instance.GetTimer(s.EndTimerId)!.duration, 0.01);
        int shown = 0;
        DelMessageDelivery h = _ => shown++;
        MessageCenter.AddMsgListener(SpecialGiftBagServices.MessageEntrance, h);
        TimeMgr.Instance.GetTimer(s.EndTimerId)!.callback!(0);
        MessageCenter.RemoveMsgListener(SpecialGiftBagServices.MessageEntrance, h);
        // Closing clears the status and the rounds and tells the entrance exactly once.
        Assert.Equal((SpecialGiftBagActivityStatus.None, 0, 1), (s.GetStatus(), s.GetData().maxRound, shown));
    }

    [Fact]
    public void The_purchase_pays_the_gears_gift_once_and_closes_the_offer_and_every_level_played_counts()
    {
        using var e = new EconomyRun();
        var s = Offer(e, Open(2));
        // A win and a loss each count as a level played.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData());
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData());
        Assert.Equal(2, s.GetData().num);
        // The first call pays gift 1011, the pack of Gear1, and closes the offer; with the offer
        // closed and paid, a repeated call returns 0.
        Assert.Equal(1011, s.OnPurchased());
        Assert.Equal(SpecialGiftBagActivityStatus.None, s.GetStatus());
        Assert.Equal(0, s.OnPurchased());
        Assert.Equal(SpecialGiftBagActivityStatus.None, PlayerDataStore.Get<SpecialGiftBagData?>(SpecialGiftBagServices.Key, null)!.specialGiftBagActivityStatus);
    }

    /// <summary>
    /// The end of the offer must not swallow a purchase already under way, so OnPurchased cannot
    /// decide by the status alone; the pack is still paid only once.
    /// </summary>
    [Fact]
    public void A_purchase_that_completes_after_the_offer_ran_out_still_pays_the_pack_once()
    {
        using var e = new EconomyRun();
        var s = Offer(e, Open(1));
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0);
        // the store's dialog is still open when the offer's end closes it
        TimeMgr.Instance.GetTimer(s.EndTimerId)!.callback!(0);
        Assert.Equal(SpecialGiftBagActivityStatus.None, s.GetStatus());
        Assert.Equal(1011, s.OnPurchased());
        int paid = PlayerDataStore.Get(GameData.KeyGold, 0);
        Assert.True(paid > coins);
        Assert.Equal(0, s.OnPurchased());
        Assert.Equal(paid, PlayerDataStore.Get(GameData.KeyGold, 0));
    }
}

/// <summary>
/// The bonus label on a level's forms: KindFor picks which label to show, and GetMultiple gives the
/// factor.
/// </summary>
public class EventBonusLabelTests
{
    /// <summary>
    /// The factor ignores whether an event is open or the level is the newest: with neither event
    /// running the label is None but Hard with double time still gives 2 * 2 = 4. When both causes
    /// apply, the Time label goes before the difficulty one, while the factor keeps both.
    /// </summary>
    [Theory]
    // collect event open, newest level, level kind, double time seconds, label, multiplier
    [InlineData(false, true, LevelKind.Hard, 90, EventBonusLabel.CollectDoubleKind.None, 4)]
    [InlineData(true, false, LevelKind.Hard, 0, EventBonusLabel.CollectDoubleKind.None, 2)]
    [InlineData(true, true, LevelKind.Normal, 0, EventBonusLabel.CollectDoubleKind.None, 1)]
    [InlineData(true, true, LevelKind.Hard, 0, EventBonusLabel.CollectDoubleKind.Difficulty, 2)]
    [InlineData(true, true, LevelKind.Hard, 90, EventBonusLabel.CollectDoubleKind.Time, 4)]
    [InlineData(true, true, LevelKind.SuperHard, 0, EventBonusLabel.CollectDoubleKind.SuperDifficult, 3)]
    [InlineData(true, true, LevelKind.SuperHard, 90, EventBonusLabel.CollectDoubleKind.Time, 6)]
    public void The_label_shows_while_a_counting_event_runs_on_the_newest_level(bool open, bool newest, LevelKind kind, int doubleSeconds,
        EventBonusLabel.CollectDoubleKind label, int multiple)
    {
        using var e = new EconomyRun();
        var c = e.Get<CollectActivityServices>();
        c.Init();
        // Sets the state directly, since only the open flag matters here and no payload is needed.
        c.Data.collectActivityEnum = open ? CollectActivityState.Open : CollectActivityState.NotOpen;
        if (doubleSeconds > 0) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, doubleSeconds, "test", true);
        Assert.Equal(label, EventBonusLabel.KindFor(kind, newest));
        Assert.Equal(multiple, EventBonusLabel.GetMultiple(kind));
    }

    /// <summary>
    /// The collect event is kept closed so that the season pass alone decides: Hard on the newest
    /// level shows Difficulty while the pass runs and None once it has ended.
    /// </summary>
    [Fact]
    public void A_running_season_pass_alone_shows_the_label_and_an_ended_one_does_not()
    {
        using var e = new EconomyRun();
        var c = e.Get<CollectActivityServices>();
        c.Init();
        c.Data.collectActivityEnum = CollectActivityState.NotOpen;
        var pass = e.Get<PassCheckServices>();
        pass.Data.passCheckServicesEnum = PassCheckState.ActivityStart;
        Assert.Equal(EventBonusLabel.CollectDoubleKind.Difficulty, EventBonusLabel.KindFor(LevelKind.Hard, true));
        pass.Data.passCheckServicesEnum = PassCheckState.ActivityEnd;
        Assert.Equal(EventBonusLabel.CollectDoubleKind.None, EventBonusLabel.KindFor(LevelKind.Hard, true));
    }
}
