/*
 * Runs the solo events' entrances, labels and forms inside a headless HomeGame and checks what a
 * player would see after taps, wins and elapsed time. A test usually builds the game, puts a
 * service from ServiceRegistry into the state it needs, then acts through a tap, a form method or
 * a MessageCenter message, and steps frames so that animations and timers can run before it
 * asserts. The small helpers at the top find widgets by name, prepare level records and open the
 * collect event. Services, wallet, stored data and message listeners are reached through shared
 * singletons, so the HomeGame has to exist before a service is fetched. Tests that depend on
 * elapsed time also put a Clock over the game's time source.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The solo events' widgets and forms on the map and the level forms, driven headless.</summary>
public class SoloWidgetTests
{
    /// <summary>
    /// The returned list grows as rewards are shown, so tests keep it and count its entries later.
    /// An entry is words parted by spaces: the tests here read the form name from its start, the
    /// gift number from its second word and the source from its end.
    /// </summary>
    static List<string> RecordRewards() => SoloRewards.Record();

    /// <summary>
    /// Calls the click listener directly, without going through screen positions or hit testing. A
    /// missing object, listener or handler throws, which fails the test at the tap.
    /// </summary>
    static void Tap(GameObject? go) => go!.GetComponent<EventTriggerListener>()!.onClick!(go);
    /// <summary>
    /// Counts whole-line matches, so a longer log line that merely contains the text is not
    /// counted.
    /// </summary>
    static int Said(ThreadLog log, string line) => log.All.Count(m => m == line);

    /// <summary>
    /// Needs the main form to be on show; the overload further down takes a level form and returns
    /// its three-stage bar instead.
    /// </summary>
    static MapTopBar Bar() => ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!)._TopBar!;
    /// <summary>
    /// Looks the widget up by an object name equal to its class name, so renaming either the class
    /// or the object breaks the lookup with a null failure.
    /// </summary>
    static T Right<T>() where T : Component => Bar()._Right!.GameObject.Find(typeof(T).Name)!.GetComponent<T>()!;
    static T Left<T>() where T : Component => Bar()._Left!.GameObject.Find(typeof(T).Name)!.GetComponent<T>()!;

    /// <summary>
    /// Makes the given level the newest: with 12, levels 1 to 11 are passed with three stars and 12
    /// is merely unlocked. Calling it again with a higher number turns the former newest level into
    /// a passed one.
    /// </summary>
    static void ReachLevel(int newest)
    {
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        for (int l = 1; l < newest; l++) levels.SetLevel(l, new LevelData { Type = LevelRecordState.Pass, Star = 3 });
        levels.SetLevel(newest, new LevelData { Type = LevelRecordState.Unlock });
    }

    /// <summary>
    /// Opens the event through its strategy text, as the service receives it, with an end two hours
    /// ahead on the service's own clock. The tabulation lists the stages in order; the assert stops
    /// a test here if the text was not accepted.
    /// </summary>
    static CollectActivityServices OpenCollect(string tabulation = "1,2")
    {
        var c = ServiceRegistry.Instance.Get<CollectActivityServices>()!;
        c.OnStrategy("{\"level\":1,\"id\":2,\"tabulation\":[" + tabulation + "]}", c.UtcNow().AddHours(2));
        Assert.True(c.IsOpen);
        return c;
    }

    // the events' widgets a level form built: the bonus label on the goals panel's edge, the three-stage bar in its place
    static CollegeDoubleLabel Label(LevelGoalsForm form) => form._goalLabels.OfType<CollegeDoubleLabel>().Single();
    /// <summary>
    /// Single makes this fail both when the form built no bar and when it built two.
    /// </summary>
    static LevelFrontThirdOrderActivity Bar(LevelGoalsForm form) => form._goalWidgets.OfType<LevelFrontThirdOrderActivity>().Single();

    /// <summary>Moves the game clock on by hand and lets the widgets see it.</summary>
    sealed class Clock
    {
        readonly HomeGame _g;
        double _extra;
        /// <summary>
        /// Reads the present time once and then replaces the source, so from here game time stands
        /// still until Advance is called. Create it before starting a countdown, or the countdown's
        /// start and end would be measured on different clocks.
        /// </summary>
        public Clock(HomeGame g)
        {
            _g = g;
            double start = g.Host.RealTimeSinceStartup;
            g.Host.RealTimeSource = () => start + _extra;
        }
        /// <summary>
        /// The order matters: the source moves first, the clocks then take the new time, the timers
        /// that are now due fire, and two frames let the widgets draw the result.
        /// </summary>
        public void Advance(double seconds)
        {
            _extra += seconds;
            TimeMgr.Instance.AdvanceClocks();
            TimeMgr.Instance.TimerPass();
            _g.Host.StepFrames(2);
        }
    }

    // ------------------------------------------------------------------ bonus label

    public static TheoryData<bool, bool, LevelKind, int, EventBonusLabel.CollectDoubleKind, string> LabelCases => new()
    {
        { false, true, LevelKind.Hard, 0, EventBonusLabel.CollectDoubleKind.None, "" },
        { true, false, LevelKind.Hard, 0, EventBonusLabel.CollectDoubleKind.None, "" },
        { true, true, LevelKind.Normal, 0, EventBonusLabel.CollectDoubleKind.None, "" },
        { true, true, LevelKind.Hard, 0, EventBonusLabel.CollectDoubleKind.Difficulty, "x2" },
        { true, true, LevelKind.Hard, 90, EventBonusLabel.CollectDoubleKind.Time, "x4" },
        { true, true, LevelKind.SuperHard, 0, EventBonusLabel.CollectDoubleKind.SuperDifficult, "x3" },
        { true, true, LevelKind.SuperHard, 90, EventBonusLabel.CollectDoubleKind.Time, "x6" },
    };

    /// <summary>
    /// The label needs an open event, the newest level and a level harder than normal; the first
    /// three cases each lack one of these. Hard counts 2 and super hard 3, and running double time
    /// doubles that: 2 x 2 gives x4 and 3 x 2 gives x6, both shown as the Time kind.
    /// </summary>
    [Theory]
    [MemberData(nameof(LabelCases))]
    public void The_bonus_label_shows_the_multiplier_of_the_newest_level_while_a_counting_event_runs(
        bool collectOpen, bool newest, LevelKind kind, int doubleSeconds, EventBonusLabel.CollectDoubleKind shown, string multiple)
    {
        using var g = new HomeGame();
        if (collectOpen) OpenCollect();
        // Double time is held in the wallet as seconds, so 90 here means a minute and a half of
        // doubling.
        if (doubleSeconds > 0) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, doubleSeconds, "test", true);
        var form = LevelFrontUIForm.Show()!;
        var label = Label(form);
        // Set after the form is shown and before label.Show, because the label reads this shared
        // flag when it decides what to display.
        LevelSessionStats.IsNewestLevel = newest;
        label.Show(1, kind);
        Assert.Equal(shown, label.Shown);
        Assert.Equal(shown != EventBonusLabel.CollectDoubleKind.None, label.GameObject.ActiveSelf);
        // A hidden label has no multiplier or ground worth checking, so these cases end here.
        if (shown == EventBonusLabel.CollectDoubleKind.None) return;
        var text = shown == EventBonusLabel.CollectDoubleKind.Time ? label._TimeDouble! : label._DifficultyDouble!;
        Assert.EndsWith(multiple, text.Text);
        Assert.Equal(shown == EventBonusLabel.CollectDoubleKind.Time, label._TimeType!.ActiveSelf);
        // Yellow belongs to the hard level's own multiplier; super hard and double time both use
        // the blue ground.
        Assert.Equal(shown == EventBonusLabel.CollectDoubleKind.Difficulty ? CollegeDoubleLabel._YellowBG : CollegeDoubleLabel._BlueBG, label.Ground);
    }

    /// <summary>
    /// The collect event stays closed in both cases, which shows that either race is enough by
    /// itself to make the label count.
    /// </summary>
    [Theory]
    [InlineData("doubling race")]
    [InlineData("team race")]
    public void The_bonus_label_turns_to_the_hard_level_multiplier_when_the_double_time_runs_out(string running)
    {
        using var g = new HomeGame();
        // Created before the double time is granted, so that the 90 seconds run on the clock the
        // test moves.
        var clock = new Clock(g);
        if (running == "team race") ServiceRegistry.Instance.Get<RacingActivityServices>()!.GetData().racingActivityEnum = RacingActivityEnum.Open;
        else ServiceRegistry.Instance.Get<DoublingIndividualCompetitionServices>()!.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
        GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 90, "test", true);
        var label = Label(LevelFrontUIForm.Show()!);
        LevelSessionStats.IsNewestLevel = true;
        // Showing the label twice checks that a repeated Show keeps the time multiplier and still
        // turns over when the time is up.
        label.Show(1, LevelKind.Hard);
        label.Show(1, LevelKind.Hard);
        Assert.Equal(EventBonusLabel.CollectDoubleKind.Time, label.Shown);
        Assert.EndsWith("x4", label._TimeDouble!.Text);
        // One second past the 90 granted. The doubling drops out and the hard level's own 2 is
        // left, so x4 becomes x2 without another call to Show.
        clock.Advance(91);
        Assert.Equal(EventBonusLabel.CollectDoubleKind.Difficulty, label.Shown);
        Assert.EndsWith("x2", label._DifficultyDouble!.Text);
    }

    // ------------------------------------------------------------------ three-stage bonus

    [Fact]
    public void The_three_stage_bar_animates_a_change_once_on_the_level_start_form_and_never_on_the_restart_form()
    {
        using var g = new HomeGame();
        var t = ServiceRegistry.Instance.Get<ThirdOrderActivityServices>()!;
        t.Start();
        // BeginLevel and OnLevelWon go in pairs: a level begun without a win after it counts as
        // lost and takes the stage back to 0. Two pairs give stage two.
        for (int i = 0; i < 2; i++) { t.BeginLevel(); t.OnLevelWon(true); }
        Assert.Equal(ThirdOrderStageEnum.TwoStage, t.GetStage());

        var front = LevelFrontUIForm.Show()!;
        front.Open(1, null);
        var w = Bar(front);
        Assert.True(w.GameObject.ActiveSelf);
        Assert.False(front._Target!.ActiveSelf);
        // The change is a queue of two clips, the passage from stage one to two and then the
        // resting clip of stage two.
        Assert.Equal(new[] { "idle1-2", "idle2" }, w.Playing);
        Assert.True(w.effect_upgrade_thirdorderactivity!.ActiveSelf);
        // Opening the form also records stage 2 as the one the player has seen. The next opening
        // compares against that record and finds nothing left to animate.
        Assert.Equal(2, t.GetShownStage());
        // Gives the bar time to finish filling; two stages of three leave it at 0.66.
        g.Host.StepFrames(40);
        Assert.Equal(0.66f, w.schedule!.Value, 2);
        // shown again: no second animation
        front.Open(1, null);
        Assert.Equal(new[] { "idle2" }, w.Playing);
        front.CloseSelf();

        // the level is lost: the stage falls to 0, the restart form shows it as it is and leaves the shown stage
        t.BeginLevel();
        var restart = LevelRestartUIForm.Show()!;
        restart.Open(1, LevelKind.Normal);
        var r = Bar(restart);
        Assert.Equal(new[] { "idle" }, r.Playing);
        Assert.Equal(0f, r.schedule!.Value);
        // The restart form shows stage 0 but leaves the record at 2, so the difference is still
        // there for the next level-start form.
        Assert.Equal(2, t.GetShownStage());
        restart.CloseSelf();

        // the next level-start form animates the fall
        front = LevelFrontUIForm.Show()!;
        front.Open(1, null);
        // A fall has no passage clip and no upgrade effect; it goes straight to the resting clip,
        // and the recorded stage follows to 0.
        Assert.Equal(new[] { "idle" }, Bar(front).Playing);
        Assert.Equal(0, t.GetShownStage());
        Assert.False(Bar(front).effect_upgrade_thirdorderactivity!.ActiveSelf);
    }

    /// <summary>
    /// The ticks are not cumulative: two wins tick the second box alone and three wins the third
    /// alone, while no win ticks none.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(2, new[] { false, true, false })]
    [InlineData(3, new[] { false, false, true })]
    public void The_three_stage_form_ticks_the_stage_held(int wins, bool[] ticks)
    {
        using var g = new HomeGame();
        var t = ServiceRegistry.Instance.Get<ThirdOrderActivityServices>()!;
        t.Start();
        for (int i = 0; i < wins; i++) { t.BeginLevel(); t.OnLevelWon(true); }
        var form = Forms.Open<ThirdOrderActivityUIForm>()!;
        form.Show();
        Assert.Equal(ticks, form.hook.Select(h => h!.ActiveSelf));
    }

    // ------------------------------------------------------------------ star chest

    [Theory]
    [InlineData(0, 2, "starcoin2")]
    [InlineData(1, 3, "starcoin2")]
    [InlineData(4, 6, "starrainbow2")]
    [InlineData(3, 5, "starrainbow2")]
    [InlineData(2, 5, "starcoin1 starrainbow2")]
    public void The_star_chest_box_plays_coin_stars_then_rainbow_stars(int old, int now, string names) =>
        Assert.Equal(names, string.Join(" ", StarChestEntrance.AnimationsFor(old, now)));

    /// <summary>
    /// Stars add up by improvement: going from 0 to 2 adds 2, while a worse result, 3 to 1, adds
    /// nothing. The icon queue must be answered in both cases, or the steps waiting behind this one
    /// would not go on.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 1)]
    [InlineData(3, 1, 0, 1)]
    public void The_star_step_after_a_win_fills_the_bar_and_answers_the_icon_queue_once(int old, int now, int progress, int answers)
    {
        using var g = new HomeGame();
        ReachLevel(12);
        var s = ServiceRegistry.Instance.Get<StarChestServices>()!;
        var e = Right<StarChestEntrance>();
        // Progress is measured from this value, so the test does not depend on what the prepared
        // levels have already put into the chest.
        int before = s.GetProgress();
        s.AddStars(old, now);
        Assert.True(e.GameObject.ActiveSelf);
        // Counts the messages by which the entrance tells the icon queue that its step is done; a
        // second one would move the queue on twice.
        int done = 0;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, _ => done++);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_STAR_CHEST, null);
        g.Host.StepFrames(120);
        Assert.Equal(answers, done);
        Assert.Equal(before + progress, s.GetProgress());
        Assert.Equal((before + progress) + "/30", e._Text!.Text);
        // A chest holds 30 stars, so the bar is the progress divided by 30, for example 2/30 or
        // about 0.067.
        Assert.Equal((before + progress) / 30f, e._Schedule!.Value, 3);
    }

    [Fact]
    public void A_tap_opens_one_full_chest_and_a_tap_below_a_full_chest_only_bounces_the_box()
    {
        using var g = new HomeGame();
        var shown = RecordRewards();
        ReachLevel(12);
        var s = ServiceRegistry.Instance.Get<StarChestServices>()!;
        // Tops the total up to exactly 65, whatever was there before: two full chests of 30 and 5
        // stars over.
        s.AddStars(0, 65 - s.GetProgress());
        var e = Right<StarChestEntrance>();
        // Hands the box its new count directly, skipping the flight of stars that the update
        // message would start.
        e.RefreshProgress(s.GetProgress());
        g.Host.StepFrames(1);
        // The text stops at a full chest although 65 stars are held; the red dot carries the
        // number of chests waiting, 65 / 30 = 2.
        Assert.Equal("30/30", e._Text!.Text);
        Assert.Equal(2, e._RedDot!.Count);

        // One tap pays one chest and takes 30 stars: 65 becomes 35, and the next tap leaves 5.
        Tap(e._Entrance);
        g.Host.StepFrames(1);
        Assert.Equal(35, s.GetProgress());
        Assert.Equal(1, e._RedDot.Count);
        Tap(e._Entrance);
        g.Host.StepFrames(1);
        Assert.Equal(5, s.GetProgress());
        Assert.Equal("5/30", e._Text.Text);
        Assert.Equal(0, e._RedDot.Count);
        Assert.Equal(2, shown.Count);
        Assert.All(shown, r => Assert.StartsWith("RewardChestUIForm2 ", r));
        Assert.All(shown, r => Assert.EndsWith(" starrewards", r));

        Tap(e._Entrance);
        // Reads the saved data instead of the service, which shows that both payouts were written
        // to the store and that this third tap took no stars.
        Assert.Equal(5, PlayerDataStore.Get<StarChestData?>(StarChestServices.SaveKey, null)!.num);
        Assert.Equal(2, shown.Count);
    }

    // ------------------------------------------------------------------ collect event

    public static TheoryData<int, int, string, string, int, bool> CollectCases => new()
    {
        // stored count, counted this win, stages, bar text after, coins shown after, event closes
        { 0, 0, "1,2", "0/20", 0, false },
        { 1, 7, "1,2", "8/20", 0, false },
        { 15, 8, "1,2", "3/40", 50, false },
        { 15, 8, "1", "20/20", 50, true },
    };

    /// <summary>
    /// A first stage holds 20 pieces and a second 40. With 15 stored and 8 counted, 23 fills the
    /// first stage, pays 50 coins and leaves 3/40. If there is just one stage, the 3 left over are
    /// dropped, the text stays at 20/20 and the event closes. A win with nothing counted must still
    /// let the sequence go on.
    /// </summary>
    [Theory]
    [MemberData(nameof(CollectCases))]
    public void After_a_win_the_collected_pieces_fly_in_fill_the_stages_and_the_sequence_goes_on_once(
        int stored, int counted, string stages, string text, int coins, bool closes)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var c = OpenCollect(stages);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, null);
        c.Data.Num = stored;
        var strip = Bar().CollectStrip();
        // The win takes its piece count from this field, so it is set before OnLevelWon and
        // cleared after it to keep the same pieces from counting again.
        c.DebugCollectCount = counted;
        LevelSessionStats.Level = 1;
        // Read before the win, so the later comparison holds whether the coins are stored by the
        // win itself or during the animation.
        int coinsBefore = GameData.Instance.GetItemCount(WalletItemType.CION);
        c.OnLevelWon(new EliminateData { ClearanceNewLevel = true, Level = 1 });
        c.DebugCollectCount = 0;
        // what fills the last stage counts; the rest is dropped
        Assert.Equal(counted > 0, c.GetGainedCount() > 0);

        int closed = 0;
        // The log has to be open before the animation starts, because the loop below recognises
        // the end of the step by a log line.
        using var log = new ThreadLog();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_COLLECT_CLOSE, _ => closed++);
        HomeScreenProcessServices.Current!.StartCollectAnimation();
        bool flew = false;
        // Stops at the first such line or gives up after 600 frames. The flying piece is visible
        // for just part of that time, so its state is gathered frame by frame.
        for (int i = 0; i < 600 && Said(log, "icon动画") == 0; i++)
        {
            flew |= strip._CollectItem!.GameObject.ActiveSelf;
            g.Host.StepFrames(1);
        }
        // More frames after the end give a second, unwanted log line the chance to appear before
        // the count is checked.
        g.Host.StepFrames(30);
        Assert.Equal(1, Said(log, "icon动画"));
        Assert.Equal(counted > 0, flew);
        Assert.Equal(text, strip._progressText!.Text);
        Assert.Equal(coinsBefore + coins, GameData.Instance.GetItemCount(WalletItemType.CION));
        Assert.Equal(closes ? 1 : 0, closed);
        // The strip disappears together with the event; while stages remain it stays on the map.
        Assert.Equal(!closes, strip.GameObject.ActiveSelf);
        Assert.False(strip.Animating);
    }

    [Fact]
    public void The_collect_form_shows_each_stage_as_filled_current_or_ahead_and_its_help_leads_to_the_level_start_form()
    {
        using var g = new HomeGame();
        var c = OpenCollect("1,2,3");
        // Stages are counted from 0 here, so 1 makes the second stage current, the first filled
        // and the third still locked.
        c.Data.index = 1;
        var form = Forms.Open<CollectUIForm>()!;
        form.Show();
        g.Host.StepFrames(2);
        // Sorted by stage because the order of the list's live cells is not something the test
        // relies on.
        var rows = form._SlideList!.ActiveCells.OfType<CollectItem>().OrderBy(r => r.Stage).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, rows.Select(r => r.Stage));
        // the first stage has the star and no number; the last has no connector onwards
        Assert.True(rows[0]._star!.ActiveSelf);
        Assert.False(rows[0]._text!.GameObject.ActiveSelf);
        Assert.False(rows[0]._progress2!.ActiveSelf);
        Assert.False(rows[2]._progress1!.ActiveSelf);
        Assert.Equal("3", rows[2]._text!.Text);
        // filled, current, ahead
        Assert.Equal(new[] { true, false, false }, rows.Select(r => r._tick!.ActiveSelf));
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r._effect_item_zs!.ActiveSelf));
        Assert.Equal(new[] { false, false, true }, rows.Select(r => r._lock!.ActiveSelf));
        // A filled stage has been paid, so neither form of its prize is shown any longer.
        Assert.False(rows[0]._Prop!.GameObject.ActiveSelf || rows[0]._Chest!.ActiveSelf);

        Tap(form._detailed!.GameObject);
        var intro = (CollectIntroduceUIForm)UIManager.Instance.GetShownForm(nameof(CollectIntroduceUIForm))!;
        Assert.Equal(1, intro.Mode);
        // Play has to clear the introduction and the collect form beneath it before the
        // level-start form takes over.
        intro.OnPlayClicked();
        Assert.Null(UIManager.Instance.GetShownForm(nameof(CollectIntroduceUIForm)));
        Assert.Null(UIManager.Instance.GetShownForm(nameof(CollectUIForm)));
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(LevelFrontUIForm)));
    }

    [Fact]
    public void The_event_ending_closes_the_collect_form_and_its_introduction()
    {
        using var g = new HomeGame();
        OpenCollect();
        Forms.Open<CollectUIForm>()!.Show();
        Forms.Open<CollectIntroduceUIForm>()!.Show(1);
        // Sends the closing message alone, without ending the event in the service, so it is the
        // forms' own listeners that are tested.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COLLECT_CLOSE, null);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(CollectUIForm)));
        Assert.Null(UIManager.Instance.GetShownForm(nameof(CollectIntroduceUIForm)));
    }

    // ------------------------------------------------------------------ lucky wheel

    [Fact]
    public void The_wheel_stops_with_the_drawn_segment_under_the_pointer_turn_after_turn()
    {
        using var g = new HomeGame();
        var shown = RecordRewards();
        var svc = ServiceRegistry.Instance.Get<TurntableActivityServices>()!;
        var form = Forms.Open<TurntableActivityUIForm>()!;
        form.Show();
        for (int turn = 0; turn < 3; turn++)
        {
            // This is the callback that follows a watched advert; calling it directly spins the
            // wheel without showing one.
            form.OnAdSpinRewarded();
            // The reward appears when the wheel has come to rest, so waiting for entry number turn
            // + 1 is also waiting for the stop, for at most 360 steps.
            Assert.True(g.Host.StepUntil(() => shown.Count > turn, 60 * 6));
            int gift = int.Parse(shown[turn].Split(' ')[1]);
            // the slot nearest the pointer is the highest on the screen (screen y grows downward)
            var top = Enumerable.Range(0, 8).OrderBy(i => form._RewardLiset[i]!.GameObject.GetComponent<RectTransform>()!.ScreenPosition.Y).First();
            // Slots count from 0 and segments from 1, hence the + 1: slot 4 at the top means
            // segment 5.
            Assert.Equal(gift, TurntableActivityServices.SegmentGift(top + 1));
            if (turn == 0) Assert.Equal(4, top);   // a player's first turn lands on segment 5
        }
        Assert.Equal(3, svc.GetAdSpins());
    }

    [Fact]
    public void An_advert_cool_down_counts_down_on_the_spin_button_and_gives_it_back_at_its_end()
    {
        using var g = new HomeGame();
        var clock = new Clock(g);
        var shown = RecordRewards();
        var svc = ServiceRegistry.Instance.Get<TurntableActivityServices>()!;
        // Shortened before the form opens, so that the button's countdown and the expected text of
        // 00:30 both come from this value.
        svc.AdCooldownSeconds = 30;
        var form = Forms.Open<TurntableActivityUIForm>()!;
        form.Show();
        Assert.Equal("Spin", form._ADSpin!.Text);
        form.OnAdSpinRewarded();
        Assert.True(g.Host.StepUntil(() => shown.Count > 0, 60 * 6));
        Assert.Same(form, UIManager.Instance.GetShownForm(nameof(TurntableActivityUIForm)));
        var cool = form._ADSpin.Label!.GameObject.GetComponent<CountdownLabel>()!;
        Assert.True(cool.Running);
        Assert.Equal("00:30", form._ADSpin.Text);
        // A second advert callback during the cool-down must not spin the wheel; the list still
        // holds one reward.
        form.OnAdSpinRewarded();
        Assert.Single(shown);
        // Opened before time moves, so that an error raised while the countdown ends is caught.
        using var log = new ThreadLog();
        clock.Advance(31);
        Assert.False(cool.Running);
        Assert.Empty(log.Errors);
        Assert.Equal("Spin", form._ADSpin.Text);
        Assert.Single(shown);
    }

    // ------------------------------------------------------------------ entrances

    [Fact]
    public void The_wheel_and_free_reward_entrances_show_from_their_start_level_and_the_free_one_hides_when_the_day_is_used()
    {
        using var g = new HomeGame();
        RecordRewards();
        var wheel = Left<TurntableActivityEntrance>();
        var free = Left<FreeAdvertisingEntrance>();
        // One level short of the start level, so the refresh keeps the wheel's entrance hidden.
        ReachLevel(11);
        wheel.Refresh();
        Assert.False(wheel.GameObject.ActiveSelf);
        ReachLevel(12);
        // This time the entrance is refreshed by the map's display message and not by a direct
        // call, which tests that it listens.
        MessageCenter.SendMessage(MessageKeys.MAIN_UI_FORM_DISPKAY, null);
        Assert.True(wheel.GameObject.ActiveSelf);

        var f = ServiceRegistry.Instance.Get<FreeAdvertisingServices>()!;
        Assert.False(free.GameObject.ActiveSelf);
        // The free entrance stays hidden until its service has started and the day has been
        // checked; after that it shows with its timer running.
        f.Start();
        f.CheckNewDay();
        Assert.True(free.GameObject.ActiveSelf);
        Assert.True(free._Timing!.Running);
        // Uses up the whole day's allowance, and the last reward hides the entrance without a
        // refresh from the test.
        for (int i = 0; i < FreeAdvertisingServices.PerDay; i++) f.RewardAfterAdvert();
        Assert.False(free.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_mystery_box_flies_only_when_it_may_show_and_an_advert_opens_it_once_a_day()
    {
        using var g = new HomeGame();
        var shown = RecordRewards();
        // The true argument includes inactive objects, which is needed because the box is hidden
        // at this point.
        var box = ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!).GameObject.GetComponentInChildren<MysteryBoxEntrance>(true)!;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MYSTERY_BOX, null);
        Assert.False(box.GameObject.ActiveSelf);

        var m = ServiceRegistry.Instance.Get<MysteryBoxServices>()!;
        m.ShowEnabled = true;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MYSTERY_BOX, null);
        Assert.True(box.Flying);
        // The box flies towards smaller x, so after 60 frames it must be left of this position.
        float x0 = box.GameObject.LocalPosition.X;
        g.Host.StepFrames(60);
        Assert.True(box.GameObject.LocalPosition.X < x0);
        box.OnClick();
        Assert.False(box.GameObject.ActiveSelf);
        var form = (MysteryBoxUIForm)UIManager.Instance.GetShownForm(nameof(MysteryBoxUIForm))!;
        // The advert callback comes twice, but the day's count goes to 1 and a single reward is
        // shown.
        form.OnAdRewarded();
        form.OnAdRewarded();
        Assert.Single(shown);
        Assert.Equal(1, m.Data.num);
        // The box may still show by its setting, but the day's opening is used, so the message
        // starts no new flight.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MYSTERY_BOX, null);
        Assert.False(box.Flying);
    }

    // ------------------------------------------------------------------ gift bag

    [Theory]
    [InlineData(SpecialGiftPackageSkin.SpecialGiftPackage, nameof(SpecialGiftBagUIForm), "SpecialGiftBag")]
    [InlineData(SpecialGiftPackageSkin.ChristmasGiftPackage, nameof(ChristmasGiftPackageUIForm), "ChristmasGiftPackage")]
    public void An_open_gift_bag_shows_its_entrance_and_buying_it_pays_once_and_reports_buy_then_close(SpecialGiftPackageSkin skin, string formName, string itemName)
    {
        using var g = new HomeGame();
        var shown = RecordRewards();
        var bag = ServiceRegistry.Instance.Get<SpecialGiftBagServices>()!;
        var d = bag.GetData();
        d.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.Open;
        d.specialGiftBagGearEnum = SpecialGiftBagGearEnum.Gear2;
        d.skin = skin;
        d.EndDateTime = bag.UtcNow().AddHours(2);
        // Comes after EndDateTime is set, because the end is scheduled from that value.
        bag.ScheduleEnd();
        var e = Left<SpecialGiftBagEntrance>();
        MessageCenter.SendMessage(SpecialGiftBagServices.MessageEntrance, null);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.True(e._SkinEnum[(int)skin]!.ActiveSelf);
        // The two skins are numbered 0 and 1, so 1 - skin is the other one. A third skin would
        // break this arithmetic.
        Assert.False(e._SkinEnum[1 - (int)skin]!.ActiveSelf);

        var sent = new List<string>();
        // Subscribed before the tap so that the show report is caught too. The item's name is the
        // third detail of these activity events.
        TrackerHub.Instance.Tracked += (n, det) => { if (n.EndsWith("_activity")) sent.Add(n + " " + det![2]); };
        Tap(e._Entrance);
        var form = (GiftBagFormBase)UIManager.Instance.GetShownForm(formName)!;
        Assert.StartsWith("$", form._BuyText!.Text);
        // The store completes the purchase (and then repeats its answer): the delivery pays the pack once.
        form.OnBuyClick();
        var paid = new PurchaseDetail { productId = form.gift!.CommodityID, orderId = "GPA.bag", purchaseType = 2 };
        // Signed after the other fields are filled in, since the signature is made from the
        // detail; a field changed later would no longer match it.
        paid.signature = StoreReceipt.Sign(paid);
        InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(paid));
        InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(paid));
        Assert.Single(shown);
        Assert.Equal(SpecialGiftBagActivityStatus.None, bag.GetStatus());
        Assert.False(e.GameObject.ActiveSelf);
        // The order is what counts here: shown, bought, closed. The first three activity reports
        // are compared.
        Assert.Equal(new[] { "show_activity " + itemName, "buy_activity " + itemName, "close_activity " + itemName }, sent.Take(3));
    }

    // ------------------------------------------------------------------ revive pack

    [Theory]
    [InlineData(1, 1, 5f, "")]
    [InlineData(3, 2, 3f, "321")]
    [InlineData(10, 5, 15f, "233")]
    [InlineData(30, 3, 4f, "122")]
    [InlineData(-2, 2, 1f, "321")]
    public void The_payer_code_of_the_revive_analytics_reads_recency_frequency_and_amount(int daysAgo, int times, float amount, string code)
    {
        // A fixed moment keeps the day arithmetic the same on any run. The digits are recency,
        // frequency and amount: 3 days, 2 payments and 3 paid read 3, 2, 1, while 30 days, 3
        // payments and 4 paid read 1, 2, 2. A single payment gives an empty code, and a last
        // payment dated in the future counts as recent.
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        Assert.Equal(code, ReviveGiftPack.RfmCode(now.AddDays(-daysAgo), now, times, amount));
    }

    [Fact]
    public void A_bought_revive_pack_reports_the_revive_as_a_gift_package_with_the_payer_code()
    {
        using var e = new EconomyRun();
        var sent = new List<(string name, string[] details)>();
        TestLevelNeeds.On().Tracked = (n, d) => sent.Add((n, d));
        // Three payments, 5 paid in total and the last one two days ago make the code 322 that is
        // expected at the end.
        PlayerDataStore.Save("DATA_PAY_TIMES", 3);
        PlayerDataStore.Save("DATA_PAY_AMOUNT", 5f);
        PlayerDataStore.Save(GameTrackData.DATA_PAY_DATETIME, TimeMgr.Instance.Now.AddDays(-2));
        ReviveGiftPack.TrackRevive(new RecordingBoard { Running = true });
        Assert.Equal(new[] { "continue_tool_ck", "dungeon_revive" }, sent.Select(x => x.name));
        var d = sent[1].details;
        // Details are read by position, so the total of 26 is checked first; an added or dropped
        // entry would shift the ones tested below.
        Assert.Equal(26, d.Length);
        Assert.Equal("", d[17]);
        Assert.Equal("giftPackage", d[19]);
        Assert.Equal("322", d[21]);
    }
}
