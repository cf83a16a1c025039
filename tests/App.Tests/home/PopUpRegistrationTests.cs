/*
 * Checks the game's pop-up table: what it holds, when its judges call an entry due, and how the
 * queue passes from one form to the next. A test creates a HomeGame first, then swaps services in
 * ServiceRegistry.Instance for fakes with fixed answers and sets the level records and
 * LevelSessionStats. It then asks a judge directly, or collects for a position and shows what is
 * pending. Results come from the captured log, the shown forms, the analytics agent and a Calls
 * list, which two fakes can share to prove the order between them.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Event services whose answers a test sets; what they were asked to do is recorded in one list.</summary>
sealed class Calls : List<string> { }

/// <summary>
/// Only the question whether to pop up is replaced; the rest of the sign-in service is inherited,
/// so its form can still open and be claimed.
/// </summary>
sealed class FakeDailyBonus : DailyBonusServices { public bool Due; public override bool ShouldPopUp() => Due; }
/// <summary>A free advert reward that is never due, so the budget tests see only their own pop-ups.</summary>
sealed class FakeFreeAdvertising : FreeAdvertisingServices { public override bool CanStart() => false; }
sealed class FakeTurntable : TurntableActivityServices { public bool Due; public override bool CanPopUp() => Due; }
sealed class FakeThirdOrder : ThirdOrderActivityServices
{
    /// <summary>
    /// Log is optional. Without it Start does nothing, so the fake can also serve for its answer
    /// alone.
    /// </summary>
    public bool Due; public Calls? Log;
    public override bool CanStart() => Due;
    public override void Start() => Log?.Add("third-order start");
}
sealed class FakeCompetition : CompetitionServices
{
    public bool Ready, Opened, Ended; public bool Active = false; public Calls? Log;
    /// <summary>
    /// Open sets Opened, which makes CanOpen false, so a race opens once and not again until a test
    /// resets Opened.
    /// </summary>
    public override bool CanOpen() => Ready && !Opened;
    public override void Open() { Opened = true; Log?.Add("competition open"); }
    public override bool IsOpenActivity() => Opened;
    /// <summary>
    /// Only records the call; Active keeps the value the test gave it.
    /// </summary>
    public override void SetActive() => Log?.Add("competition active");
    public override bool IsActive() => Active;
    public override bool IsEndActivity() => Ended;
    /// <summary>
    /// 3661 seconds are 1 hour, 1 minute and 1 second, so each part of a countdown is non-zero.
    /// </summary>
    public override float SecondsToEnd() => 3661;
    public override int GetOwnRank() => 4;
    public CompetitionGroupType Group { set => data.groupType = value; }
}
sealed class FakeRemoveAds : RemoveAdsServices
{
    public bool CanShow;
    public FakeRemoveAds(RemoveAdsState state, int num) { Data = new RemoveAdsData { removeAdsEnum = state, num = num }; }
    public override bool CanShowOffer() => CanShow;
}
sealed class FakePassCheck : PassCheckServices
{
    public bool Can, Running;
    public override bool CanOpen() => Can;
    public override bool IsRunning() => Running;
}

public class PopUpRegistrationTests
{
    static void Swap<T>(T fake) where T : class => ServiceRegistry.Instance.Replace(fake);

    /// <summary>
    /// Records levels 1 to newest - 1 as passed and the newest as unlocked, which makes
    /// CurrentMaxLevel equal to newest. With 14, levels 1-13 are passed and 14 is open.
    /// </summary>
    static void SetNewest(int newest)
    {
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= newest; i++) map[i] = new LevelData { Type = i == newest ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 };
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, map);
    }

    /// <summary>
    /// Stops after 30 shows, so a queue that refills itself ends in a failed check and not in an
    /// endless loop.
    /// </summary>
    static void Drain(PopUpServices s) { for (int i = 0; i < 30 && s.HasPending(); i++) s.ShowNext(); }

    /// <summary>The pop-ups reached: skipped ones (no form in this build) and the sign-in and wheel forms shown now.</summary>
    static string[] Reached(ThreadLog log) =>
        Skipped(log).Concat(new[] { nameof(DailyBonusUIForm), nameof(TurntableActivityUIForm) }
            .Where(n => UIManager.Instance.GetShownForm(n) != null)).ToArray();

    /// <summary>
    /// The name is what stands between the prefix and the first colon: "pop-up SomeUIForm: not
    /// built yet" gives "SomeUIForm".
    /// </summary>
    static string[] Skipped(ThreadLog log) =>
        log.All.Where(l => l.StartsWith("pop-up ", StringComparison.Ordinal) && l.Contains(": not built yet", StringComparison.Ordinal))
            .Select(l => l["pop-up ".Length..l.IndexOf(':')]).ToArray();

    [Fact]
    public void The_table_registers_24_pop_ups_in_order_with_their_priorities_flags_and_positions()
    {
        using var g = new HomeGame();
        var r = g.PopUps.Registrations;
        // One entry per position: the 24 pop-ups expand to 45 entries.
        Assert.Equal(45, r.Count);
        int[] priorities = { 999, 999, 999, 26, 2, 3, 18, 12, 9, 6, 16, 17, 18, 19, 17, 16, 29, 31, 30, 26, 27, 28, 0, 0 };
        var distinct = new List<PopUpData>();
        // A pop-up registered for several positions has one entry per position, all with the same
        // judge, so the judge identifies it. The priority could not do that, as 26 and 18, for
        // example, each belong to two pop-ups. Keeping the first occurrence preserves the
        // registration order.
        foreach (var e in r) if (!distinct.Any(d => d.Judge == e.Judge)) distinct.Add(e);
        Assert.Equal(priorities, distinct.Select(d => d.Priority));
        // Only entries 4 to 10 compete for the budget.
        Assert.Equal(new[] { 26, 2, 3, 18, 12, 9, 6 }, distinct.Where(d => !d.MustPoPUp && d.Priority is not 0 and not 999).Select(d => d.Priority));
        // Judged every frame on the main screen: season-pass end, competition result, balloon result.
        Assert.Equal(new[] { 18, 19, 27 }, r.Where(e => e.Position == PopUpServices.UpdateLongMap).Select(e => e.Priority));
    }

    [Fact]
    public void With_daily_bonus_lucky_wheel_and_beginner_pack_due_the_budget_takes_the_first_registered()
    {
        using var g = new HomeGame();
        SetNewest(14);
        // Played and newest level are equal, so the avatar walk is not due. A newest level of 14
        // also meets the wheel's need for 12.
        LevelSessionStats.Level = 14;
        Swap<DailyBonusServices>(new FakeDailyBonus { Due = true });
        Swap<TurntableActivityServices>(new FakeTurntable { Due = true });
        Swap<FreeAdvertisingServices>(new FakeFreeAdvertising());
        // The pack has to be due here, or its absence from the results below would say nothing
        // about the budget.
        Assert.True(ServiceRegistry.Instance.Get<BeginnerPackServices>()!.ShouldPopUp());

        using (var log = new ThreadLog())
        {
            g.PopUps.CollectForPosition(PopUpServices.LongMap);
            Drain(g.PopUps);
            Assert.Equal(new[] { "DailyBonusUIForm" }, Reached(log));
        }
        using (var log = new ThreadLog())
        {
            // Two on "InitLongMap": the wheel (3) gets in before the beginner pack (18) by registration order.
            g.PopUps.CollectForPosition(PopUpServices.InitLongMap);
            Drain(g.PopUps);
            // The sign-in form may still be open from the first round, so its name alone does not
            // prove that this round reached it. The priority lines checked next come from this
            // round's own log and do prove it.
            Assert.Equal(new[] { "DailyBonusUIForm", "TurntableActivityUIForm" }, Reached(log));
            Assert.Contains("弹窗优先级 26", log.All);
            Assert.Contains("弹窗优先级 3", log.All);
        }
    }

    [Fact]
    public void The_competition_opens_while_the_map_collects_and_its_start_form_queues_behind_the_third_order_start()
    {
        using var g = new HomeGame();
        var calls = new Calls();
        var comp = new FakeCompetition { Ready = true, Log = calls };
        Swap<CompetitionServices>(comp);
        Swap<ThirdOrderActivityServices>(new FakeThirdOrder { Due = true, Log = calls });
        // Keeps the avatar walk out of the queue, as it is due only while the played level is
        // below the newest one.
        LevelSessionStats.Level = ServiceRegistry.Instance.Get<AllLevelData>()!.CurrentMaxLevel;

        // "LongMap": the race is opened by the judge, and no competition pop-up is queued.
        g.PopUps.CollectForPosition(PopUpServices.LongMap);
        Assert.Equal(new[] { "competition open" }, calls);
        Assert.DoesNotContain(g.PopUps.Pending, p => p.Priority == 999 && p.MustPoPUp);

        // Makes CanOpen true again, so that the second collection opens the race anew and the
        // whole order can be seen in one list.
        comp.Opened = false;
        calls.Clear();
        using var log = new ThreadLog();
        g.PopUps.CollectForPosition(PopUpServices.InitLongMap);
        Drain(g.PopUps);
        // The shared list proves the order across both services: the race opens first, then the
        // third order starts, and only after that is the race made active.
        Assert.Equal(new[] { "competition open", "third-order start", "competition active" }, calls);
        Assert.DoesNotContain("CompetitionStartUIForm", Skipped(log));
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(CompetitionStartUIForm)));
    }

    /// <summary>
    /// Both conditions are needed: 11 fails on the level although the service agrees, and 30 fails
    /// on the service although the level is high enough. Level 12 itself is enough.
    /// </summary>
    [Theory]
    [InlineData(11, true, false)]
    [InlineData(12, true, true)]
    [InlineData(30, false, false)]
    public void The_lucky_wheel_logs_its_three_inputs_and_needs_both_the_level_and_the_wheel(int newest, bool canPopUp, bool due)
    {
        using var g = new HomeGame();
        SetNewest(newest);
        Swap<TurntableActivityServices>(new FakeTurntable { Due = canPopUp });
        using var log = new ThreadLog();
        Assert.Equal(due, TurntableEvent.Due());
        var lines = log.All.Where(l => l.StartsWith("转盘礼包", StringComparison.Ordinal)).ToArray();
        // The same three lines are expected in each row, so the judge has to log all its inputs
        // even when level 11 already rules the wheel out.
        Assert.Equal(new[]
        {
            "转盘礼包   level = 12", "转盘礼包   CurrentMaxLevel = " + newest, "转盘礼包   GetPopUp = " + (canPopUp ? "True" : "False"),
        }, lines);
    }

    /// <summary>
    /// CanShowOffer is enough by itself, as the rows with Show at 4 and with ToBuy prove. Without
    /// it the state must be Show and the count above 4: 5 is due, 4 is not, and a count of 9 does
    /// not help in NotStart.
    /// </summary>
    [Theory]
    [InlineData(RemoveAdsState.Show, 5, false, true)]
    [InlineData(RemoveAdsState.Show, 4, false, false)]
    [InlineData(RemoveAdsState.Show, 4, true, true)]
    [InlineData(RemoveAdsState.NotStart, 9, false, false)]
    [InlineData(RemoveAdsState.ToBuy, 9, true, true)]
    public void The_remove_ads_offer_returns_after_more_than_four_counts_while_shown(RemoveAdsState state, int num, bool canShow, bool due)
    {
        using var g = new HomeGame();
        Swap<RemoveAdsServices>(new FakeRemoveAds(state, num) { CanShow = canShow });
        Assert.Equal(due, RemoveAdsEvent.Due());
    }

    /// <summary>
    /// In these rows the answer follows CanOpen, while the report depends on both inputs. A running
    /// pass reports "true", one that neither runs nor can open reports "false", and one that can
    /// open but is not running yet reports nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "true")]
    [InlineData(true, true, true, "true")]
    [InlineData(false, true, true, null)]
    [InlineData(false, false, false, "false")]
    public void The_season_pass_judge_reports_delivery_by_its_branch(bool running, bool canOpen, bool due, string? reported)
    {
        using var g = new HomeGame();
        Swap<PassCheckServices>(new FakePassCheck { Running = running, Can = canOpen });
        var agent = new RecordingAgent();
        ServiceRegistry.Instance.Provide<IAnalyticsAgent>(agent);
        Assert.Equal(due, PassCheckEvent.StartDue());
        var sent = agent.Events("reach_server_delivery").ToArray();
        if (reported == null) Assert.Empty(sent);
        // The first detail says whether the pass was delivered; the second names it.
        else Assert.Matches("^event reach_server_delivery [^=]*=" + reported + "\\b.*PassCheck", Assert.Single(sent));
    }

    /// <summary>
    /// One bad piece spoils the whole list: "5;;10" is an error at level 10 although 10 is listed,
    /// and so is "x;5" at level 5. A stored rating of 1 makes a listed level not due without any
    /// error, and so does a level missing from the list.
    /// </summary>
    [Theory]
    [InlineData("5;10", 0, 10, true, false)]
    [InlineData("5;10", 0, 11, false, false)]
    [InlineData("5;10", 1, 10, false, false)]
    [InlineData("5;;10", 0, 10, false, true)]
    [InlineData("x;5", 0, 5, false, true)]
    public void Rate_us_is_due_on_a_listed_level_until_rated_and_a_bad_list_is_not_due(string openLevels, int rated, int current, bool due, bool error)
    {
        using var g = new HomeGame();
        // RateUsDue is given the current level alone and reads the rest itself, so the list is set
        // in the loaded sheet row and the rating in the player's store.
        ExcelManager.Instance.GetRowById<RateUs.Sheet1>(1)!.OpenLevels = openLevels;
        PlayerDataStore.Save(CommentUIForm.KeyRatedLevel, rated);
        using var log = new ThreadLog();
        Assert.Equal(due, PopUpRegistrations.RateUsDue(current));
        Assert.Equal(error, log.Errors.Contains("评价界面配置错误"));
    }

    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(4, 4, false)]
    public void The_avatar_walk_is_due_below_the_newest_level_and_otherwise_lets_the_map_go(int played, int newest, bool due)
    {
        using var g = new HomeGame();
        SetNewest(newest);
        LevelSessionStats.Level = played;
        // The blocker is put up first because the judge acts on it as well. With no walk due it
        // takes the blocker down, or the map would stay covered; with a walk due it leaves the
        // blocker up.
        OccludeUIForm.Show(HomeScreenProcessServices.BlockerTag);
        Assert.Equal(due, PopUpRegistrations.AvatarWalkDue());
        Assert.Equal(due, OccludeUIForm.IsShowing());
        // The row with a walk due still has the blocker up at this point, so it is closed before
        // another test runs.
        OccludeUIForm.ForceClose();
    }

    [Fact]
    public void After_a_win_an_unbuilt_pop_up_hands_on_and_the_avatar_still_walks_and_frees_the_map()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(60);
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        levels.SetLevel(1, new LevelData { Type = LevelRecordState.Pass, Star = 2 });
        levels.SetLevel(2, new LevelData { Type = LevelRecordState.Unlock });
        // Level 1 played with level 2 as the newest is what makes the avatar walk due after the
        // win.
        LevelSessionStats.Level = 1;
        LevelSessionStats.Source = 1;
        Swap<DailyBonusServices>(new FakeDailyBonus { Due = true });
        using var log = new ThreadLog();
        HomeScreenProcessServices.Current!.OnLevelWon(true, 0, false);
        // the player closes the sign-in's reward form as soon as it shows
        Assert.True(g.Host.StepUntil(() =>
        {
            // The condition is evaluated repeatedly while frames are stepped, so it also plays the
            // player's part. The null test lets the rounds without a reward form pass.
            UIManager.Instance.GetShownForm(nameof(RewardUIForm2))?.OnCloseRequest();
            // Both must hold: the avatar has arrived and the blocker is gone. The arrival alone
            // would not show that the map can be used again.
            return !OccludeUIForm.IsShowing() && log.Contains("avatar arrived at level 2");
        }, 600));
        // the sign-in form claimed, closed and handed on by itself
        Assert.Null(UIManager.Instance.GetShownForm(nameof(DailyBonusUIForm)));
        Assert.Empty(Skipped(log));
    }

    // The map's long pop-up list with the beginner pack before the avatar walk.
    static void CollectThePackOnTheMap(HomeGame g)
    {
        g.Host.StepFrames(60);
        // Newest 12 and played 11 make the walk due. Level 12 would also allow the wheel, so the
        // wheel and the free advert are switched off below, which leaves the single "LongMap"
        // place to the beginner pack.
        SetNewest(12);
        LevelSessionStats.Level = 11;
        Swap<FreeAdvertisingServices>(new FakeFreeAdvertising());
        Swap<TurntableActivityServices>(new FakeTurntable { Due = false });
        g.PopUps.CollectForPosition(PopUpServices.LongMap);
    }

    [Fact]
    public void The_beginner_pack_opens_on_the_map_and_its_close_hands_on_to_the_avatar_walk()
    {
        using var g = new HomeGame();
        CollectThePackOnTheMap(g);
        // Two entries are pending although "LongMap" has one place: the pack, 18, takes it, and
        // the walk, 0, does not count against it.
        Assert.Equal(new[] { 18, 0 }, g.PopUps.Pending.Select(p => p.Priority));
        using var log = new ThreadLog();
        g.PopUps.ShowNext();
        var pack = (BeginnerPackUIForm)UIManager.Instance.GetShownForm(nameof(BeginnerPackUIForm))!;
        Assert.Equal(BeginnerPackState.Open, ServiceRegistry.Instance.Get<BeginnerPackServices>()!.GetState());
        // ShowNext is called only once in this test, so it is the closing of the form that has to
        // start the walk.
        pack.OnCloseRequest();
        Assert.False(g.PopUps.HasPending());
        Assert.Contains("avatar walks to level 12", log.All);
    }

    [Fact]
    public void A_bought_beginner_pack_hands_on_only_when_its_reward_has_been_collected()
    {
        using var g = new HomeGame();
        CollectThePackOnTheMap(g);
        using var log = new ThreadLog();
        g.PopUps.ShowNext();
        var pack = (BeginnerPackUIForm)UIManager.Instance.GetShownForm(nameof(BeginnerPackUIForm))!;
        // The purchase closes the pack and brings up the reward form. The queue must not move on
        // yet, or the avatar would walk while the reward is still showing.
        pack.OnPurchased("", new PurchaseDetail());
        Assert.Null(UIManager.Instance.GetShownForm(nameof(BeginnerPackUIForm)));
        var reward = (RewardUIForm2)UIManager.Instance.GetShownForm(nameof(RewardUIForm2))!;
        // The tap is sent only once the reward form has reached its Waiting stage; the check after
        // this one proves that the walk has not started by then.
        Assert.True(g.Host.StepUntil(() => reward.Current == RewardUIForm2.Stage.Waiting, 600));
        Assert.DoesNotContain("avatar walks to level 12", log.All);
        reward.OnTapToContinue();
        Assert.True(g.Host.StepUntil(() => log.All.Contains("avatar walks to level 12"), 900));
        Assert.False(g.PopUps.HasPending());
    }

    [Fact]
    public void A_competition_result_that_asks_for_no_next_pop_up_lets_the_map_go_before_it_shows()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(60);
        // Puts a bare pop-up under the name that the competition result opens, so that the show
        // finds a form and GetShownForm can look it up by that name.
        FormTable.Add("CompetitionUIForm", host =>
        {
            var go = UiKit.Root(host, "CompetitionUIForm");
            go.AddComponent<UiTestPopUp>().SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.PopUp });
            return go;
        });
        Swap<CompetitionServices>(new FakeCompetition { Ended = true });
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        levels.SetLevel(2, new LevelData { Type = LevelRecordState.Unlock });
        // Played 1 and newest 2 make the walk due, so an entry stands behind the result and can be
        // seen to stay there.
        LevelSessionStats.Level = 1;
        OccludeUIForm.Show(HomeScreenProcessServices.BlockerTag);
        g.PopUps.CollectForPosition(PopUpServices.LongMap);
        g.PopUps.ShowNext();
        Assert.NotNull(UIManager.Instance.GetShownForm("CompetitionUIForm"));
        // No frame is stepped after ShowNext, so the blocker has to be taken down within the show
        // itself.
        Assert.False(OccludeUIForm.IsShowing());
        // The walk waits behind it, as the form asks for nothing more.
        Assert.Equal(0, Assert.Single(g.PopUps.Pending).Priority);
    }
}

/// <summary>A bare pop-up form for templates a test registers.</summary>
sealed class UiTestPopUp : BaseUIForm { }
