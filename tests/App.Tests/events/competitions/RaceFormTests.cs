/*
 * Drives the hot air balloon race and the crown race through their forms, entrances and pop-ups in
 * a booted HomeGame. A typical test signs in "me", writes a race record to PlayerDataStore, calls
 * the service's Init so that it works from that record, then opens a form or taps an entrance and
 * checks coins, state and shown forms. The order matters, because the record has to be stored
 * before Init and the game has to exist before either. State is shared through singletons such as
 * AccountManager, ServiceRegistry and UIManager, so a test names its user, record and replaced
 * services itself.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

public class RaceFormTests
{
    /// <summary>
    /// Race members are keyed by the hash of the user id, so this has to be built from the same
    /// "me" that the tests sign in with. With another id the player's own row would not be found.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");
    // HomeGame's clock.
    static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Reads the store at each call, so a test keeps the value from before a claim in a local and
    /// compares it with a fresh read. A missing key counts as 0.
    /// </summary>
    static int StoredCoins => PlayerDataStore.Get(GameData.KeyGold, 0);

    /// <summary>
    /// Puts a balloon race in the wanted state and returns the service that holds it. In a member,
    /// count is the level now and before is the level last shown, so (Me, 3, 2) is a player who has
    /// risen from 2 to 3. A HomeGame must already be running.
    /// </summary>
    static HotAirBalloonScervices Balloon(HotAirBalloonState state, HotAirBalloonResult result, DateTime end, params (string key, int count, int before)[] members)
    {
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var d = new HotAirBalloonData { hotAirBalloonEnum = state, hotAirBalloonResultEnum = result, endTime = end, groupId = "b1" };
        foreach (var (key, count, before) in members)
        {
            d.PersonHotAirBalloonData[key] = new PersonHotAirBalloonData { HotAirBalloonLevel = count, UserNickName = "QQ==" };
            d._OldPersonHotAirBalloonData[key] = new PersonHotAirBalloonData { HotAirBalloonLevel = before, UserNickName = "QQ==" };
            // The player's level is held twice, in the member map and on the record itself, and
            // the two have to agree. Without Me among the members the record keeps its default
            // level.
            if (key == Me) d.HotAirBalloonLevel = count;
        }
        PlayerDataStore.Save(ArchiveKeys.DATA_HOT_AIR_BALLOON, d);
        var b = ServiceRegistry.Instance.Get<HotAirBalloonScervices>()!;
        // Init comes after the save, so that the service starts from this record and not from what
        // the game booted with.
        b.Init();
        return b;
    }

    /// <summary>
    /// Returns a live list that grows by one with each later settlement event. It has to be called
    /// before the step that settles, since earlier events are not seen.
    /// </summary>
    static List<string> SettlesOf()
    {
        var list = new List<string>();
        TrackerHub.Instance.Tracked += (name, _) => { if (name == "settle_hotair_balloon") list.Add(name); };
        return list;
    }

    /// <summary>
    /// The race ended an hour ago with a win still unclaimed. The close button is hidden and a
    /// close request leaves the form up, so the reward cannot be lost by leaving; only the claim
    /// takes the form down.
    /// </summary>
    [Fact]
    public void A_won_race_that_is_over_only_leaves_its_form_by_the_claim_which_pays_once()
    {
        using var g = new HomeGame();
        var b = Balloon(HotAirBalloonState.Receive, HotAirBalloonResult.Victory, Now.AddHours(-1), (Me, 3, 2), ("a", 1, 1));
        var form = BalloonForms.OpenMain(null)!;
        // The button is looked at after 120 frames, so it must still be hidden well after the
        // opening.
        g.Host.StepFrames(120);
        Assert.False(form._Close!.ActiveSelf);
        form.OnCloseRequest();
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(HotAirBalloonUIForm)));

        int coins = StoredCoins;
        var own = form._Rows.First(r => r.Key == Me);
        Assert.True(own._Claim!.ActiveSelf);
        own.OnClaim();
        // The second claim goes to the same row after the first has settled the race. The exact
        // sum below, 1000 and not 2000, shows that it pays nothing.
        own.OnClaim();
        Assert.Equal(coins + 1000, StoredCoins);
        Assert.Equal(HotAirBalloonState.None, b.GetHotAirBalloonData().hotAirBalloonEnum);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(HotAirBalloonUIForm)));
    }

    /// <summary>
    /// Member "a" goes from level 1 to 3 while the player stays at 1. End settles the race while
    /// the form is still up, and the form later closes by itself without settling again.
    /// </summary>
    [Fact]
    public void A_lost_race_shown_as_its_result_settles_once_when_the_winners_balloon_reaches_the_top()
    {
        using var g = new HomeGame();
        var b = Balloon(HotAirBalloonState.Receive, HotAirBalloonResult.Fail, Now.AddHours(5), (Me, 1, 1), ("a", 3, 1));
        // Listens before EndPopUp and End, so that a settlement sent by either one is counted.
        var settles = SettlesOf();
        // As the result pop-up does: the form with its balloons, and the race settled at once.
        b.EndPopUp();
        var form = BalloonForms.OpenMain(null)!;
        b.End();
        Assert.Single(settles);
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(HotAirBalloonUIForm)));
        // Gives the form 200 frames to finish and close. The count must still be one afterwards,
        // which rules out a second settlement on the way out.
        g.Host.StepFrames(200);
        Assert.Single(settles);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(HotAirBalloonUIForm)));
        Assert.Equal("3", form._Rows.First(r => r.Key == "a")._Level!.Text); // counted up to the target
    }

    /// <summary>
    /// Nobody is signed in here, so a join has no player to send. It must end within the call: the
    /// closing action runs, the loading sign is off, the form is gone and the race stays NotJoined.
    /// </summary>
    [Fact]
    public void A_join_without_a_signed_in_player_fails_at_once_instead_of_waiting_for_ever()
    {
        using var g = new HomeGame();
        var b = ServiceRegistry.Instance.Get<HotAirBalloonScervices>()!;
        // The record is saved directly because the Balloon helper would sign a user in and so
        // remove the case under test.
        PlayerDataStore.Save(ArchiveKeys.DATA_HOT_AIR_BALLOON, new HotAirBalloonData { hotAirBalloonEnum = HotAirBalloonState.NotJoined, endTime = Now.AddHours(5) });
        b.Init();
        // Guards the precondition: with a user present the join would take another path and the
        // checks below would prove something else.
        Assert.Null(TeamServices.User);
        bool closed = false;
        var start = Forms.Open<HotAirBalloonStartUIForm>()!;
        start.Show(() => closed = true);
        start.Join();
        Assert.True(closed);
        Assert.False(start._GlobalLoading!.ActiveSelf);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(HotAirBalloonStartUIForm)));
        Assert.Equal(HotAirBalloonState.NotJoined, b.GetHotAirBalloonData().hotAirBalloonEnum);
    }

    /// <summary>
    /// A Receive state alone does not decide: a win still has a box to claim and shows the widget,
    /// while a loss hides it. The end lies five hours ahead in all rows, so only state and result
    /// vary.
    /// </summary>
    [Theory]
    // state, result, the pre-level widget shows (and lifts the form's panel)
    [InlineData(HotAirBalloonState.None, HotAirBalloonResult.None, false)]
    [InlineData(HotAirBalloonState.Query, HotAirBalloonResult.Fail, false)]
    [InlineData(HotAirBalloonState.Receive, HotAirBalloonResult.Fail, false)]
    [InlineData(HotAirBalloonState.Receive, HotAirBalloonResult.Victory, true)]
    [InlineData(HotAirBalloonState.NotJoined, HotAirBalloonResult.None, true)]
    [InlineData(HotAirBalloonState.Open, HotAirBalloonResult.None, true)]
    public void The_pre_level_widget_shows_only_an_offer_a_race_or_a_win_to_claim(HotAirBalloonState state, HotAirBalloonResult result, bool shown)
    {
        using var g = new HomeGame();
        Balloon(state, result, Now.AddHours(5), (Me, 1, 1), ("a", 2, 2), ("b", 0, 0), ("c", 1, 1), ("d", 1, 1), ("e", 2, 2));
        var front = LevelFrontUIForm.Show()!;
        var panel = front._dress!.Panel.RectTransform;
        // The resting height has to be read before front.Open, because opening is what lifts the
        // panel. Read later, it would already hold the lift and the comparison would fail.
        float home = panel.AnchoredPosition.Y;
        front.Open(3, null);
        var w = front._footWidgets.OfType<HotAirBalloonLevelFrontItem>().Single();
        Assert.Equal(shown, w.GameObject.ActiveSelf);
        // A hidden widget must leave the panel exactly at its resting height, and a shown one
        // moves it by PanelLift and no more.
        Assert.Equal(home + (shown ? HotAirBalloonLevelFrontItem.PanelLift : 0), panel.AnchoredPosition.Y);
        if (state == HotAirBalloonState.Open)
        {
            // Six members, five heads: the first five in the group's order, each with its own rank.
            Assert.Equal(new[] { "1/3", "2/3", "0/3", "1/3", "1/3" }, w._Head.Select(h => h._Level!.Text));
            // The player's level is 1, and "a" and "e" stand at 2, so two members are ahead and
            // the rank is 3. Member "e" has no head of its own but still counts; ranking only the
            // five heads would give 2.
            Assert.Equal("3", w._Head[0]._RankingTxt!.Text);
        }
    }

    /// <summary>
    /// The same win can be claimed without opening the race form. The claim must also end the
    /// pre-level form and run the closing action it was opened with.
    /// </summary>
    [Fact]
    public void Claiming_the_won_box_on_the_pre_level_widget_pays_it_and_closes_the_pre_level_form()
    {
        using var g = new HomeGame();
        var b = Balloon(HotAirBalloonState.Receive, HotAirBalloonResult.Victory, Now.AddHours(5), (Me, 3, 2), ("a", 1, 1));
        var front = LevelFrontUIForm.Show()!;
        bool closed = false;
        front.Open(3, () => closed = true);
        var w = front._footWidgets.OfType<HotAirBalloonLevelFrontItem>().Single();
        int coins = StoredCoins;
        Tap(w._Receive);
        Assert.True(StoredCoins > coins);
        // The race's end is still five hours away, so the test asks only that the state has left
        // Receive and not which state follows.
        Assert.NotEqual(HotAirBalloonState.Receive, b.GetHotAirBalloonData().hotAirBalloonEnum);
        Assert.True(closed);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(LevelFrontUIForm)));
    }

    /// <summary>
    /// The player leads with 5 crowns against 2 and so takes the first place's box. The race ended
    /// two days ago and LastUpdate is set, which is the state in which the form shows the result
    /// instead of a running ranking.
    /// </summary>
    [Fact]
    public void The_crown_race_ranking_form_pays_the_places_box_once_and_settles_the_race()
    {
        using var g = new HomeGame();
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        PlayerDataStore.Save(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData
        {
            individualCompetitionEnum = IndividualCompetitionEnum.Reward, endDateTime = Now.AddDays(-2), groupId = "i1", LastUpdate = true, crown = 5,
            fakePlayer = new() { new() { id = Me, crown = 5 }, new() { id = "a", crown = 2, name = "<b>Ann</b>" } },
        });
        var race = ServiceRegistry.Instance.Get<IndividualCompetitionServices>()!;
        race.Init();
        int? boxGift = null;
        string? colour = null;
        // Stands in for the box show: it notes the gift and colour, then calls the continuation at
        // once. Leaving out then would hold back whatever the claim does after the show.
        TestRewardShows.On().CompetitionBox = (gift, c, then) => { boxGift = gift; colour = c; then?.Invoke(); };
        var form = Forms.Open<IndividualCompetitionUIForm>()!;
        form.Show();
        Assert.True(form.ResultShown);
        Assert.False(form._Close!.ActiveSelf); // a box to claim: only the claim leaves
        int coins = StoredCoins;
        form.OnClaim();
        // A second claim must add nothing: the coins rise by 600 and not by 1200.
        form.OnClaim();
        Assert.Equal((711, "zi"), (boxGift, colour));
        Assert.Equal(coins + 600, StoredCoins);
        // Read back from the store and not from the service, so the settlement must have been
        // saved and not only made in memory.
        Assert.Equal(IndividualCompetitionEnum.None, PlayerDataStore.Get(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData()).individualCompetitionEnum);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(IndividualCompetitionUIForm)));
    }

    /// <summary>
    /// Calls the click handler directly, with no pointer or hit test. An object without a handler
    /// throws here, so a button that was never wired fails the test instead of passing quietly.
    /// </summary>
    static void Tap(GameObject? go) => EventTriggerListener.Get(go!).onClick!(go!);

    /// <summary>
    /// The search includes inactive children, so a hidden entrance is found too and a test can
    /// check that it is hidden. The main form has to be shown already.
    /// </summary>
    static T Entrance<T>() where T : Component =>
        UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!.GameObject.GetComponentInChildren<T>(true)!;

    /// <summary>
    /// One member is enough here, since only state and result choose what the tap opens. The offer
    /// leads to the start form and an unclaimed win to the race form.
    /// </summary>
    [Theory]
    // state, result, the form a tap opens (none: the entrance is hidden)
    [InlineData(HotAirBalloonState.None, HotAirBalloonResult.None, null)]
    [InlineData(HotAirBalloonState.NotJoined, HotAirBalloonResult.None, nameof(HotAirBalloonStartUIForm))]
    [InlineData(HotAirBalloonState.Receive, HotAirBalloonResult.Victory, nameof(HotAirBalloonUIForm))]
    public void The_balloon_entrance_shows_while_a_race_is_on_and_opens_the_offer_or_the_race(HotAirBalloonState state, HotAirBalloonResult result, string? form)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        Balloon(state, result, Now.AddHours(5), (Me, 1, 1));
        // The entrance was built when the game booted, before this record was saved. The message
        // and the two frames after it let the entrance take up the new state.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_HOT_AIR_BALLOON_UPDATE, null);
        g.Host.StepFrames(2);
        var e = Entrance<HotAirBalloonEntrance>();
        Assert.Equal(form != null, e.GameObject.ActiveSelf);
        // With no race the entrance is hidden and there is nothing to tap, so the case ends here.
        if (form == null) return;
        // The dot marks an offer not yet taken. A won race shows the entrance without it.
        Assert.Equal(state == HotAirBalloonState.NotJoined, e._RedDot!.Shown);
        Tap(e._Entrance);
        Assert.NotNull(UIManager.Instance.GetShownForm(form));
    }

    /// <summary>
    /// While the race is open the player's crowns decide: with 0 the tap opens the start form and
    /// with 4 the ranking. In Reward the ranking opens even with 0 crowns.
    /// </summary>
    [Theory]
    // state, crowns, final ranking arrived, the form a tap opens (none: a toast)
    [InlineData(IndividualCompetitionEnum.Introduce, 0, false, null)]
    [InlineData(IndividualCompetitionEnum.Open, 0, false, nameof(IndividualCompetitionStartUIForm))]
    [InlineData(IndividualCompetitionEnum.Open, 4, false, nameof(IndividualCompetitionUIForm))]
    [InlineData(IndividualCompetitionEnum.Reward, 0, true, nameof(IndividualCompetitionUIForm))]
    public void The_crown_race_entrance_opens_the_form_of_the_races_state(IndividualCompetitionEnum state, int crowns, bool lastUpdate, string? form)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        // The group server is replaced before Init and the tap, so that requests made by either go
        // to the test's own object.
        ServiceRegistry.Instance.Replace<GroupServerApi>(new HandGroups());
        PlayerDataStore.Save(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData
        {
            individualCompetitionEnum = state, endDateTime = state == IndividualCompetitionEnum.Reward ? Now.AddHours(-1) : Now.AddDays(1),
            groupId = "i1", crown = crowns, LastUpdate = lastUpdate, fakePlayer = new() { new() { id = Me, crown = crowns } },
        });
        ServiceRegistry.Instance.Get<IndividualCompetitionServices>()!.Init();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, null);
        var e = Entrance<IndividualCompetitionEntrance>();
        Assert.True(e.GameObject.ActiveSelf);
        Tap(e._Entrance);
        // Both forms are checked in each case, so opening the wrong one or both fails too. With
        // form null, neither may be shown.
        foreach (var name in new[] { nameof(IndividualCompetitionStartUIForm), nameof(IndividualCompetitionUIForm) })
            Assert.Equal(name == form, UIManager.Instance.GetShownForm(name) != null);
    }

    /// <summary>
    /// The rules are shown by the same form that offers the race, here opened over the ranking.
    /// Closing it must take only that form away and leave the race as it was, even with a box
    /// unclaimed.
    /// </summary>
    [Theory]
    [InlineData(IndividualCompetitionEnum.Open)]   // the running ranking
    [InlineData(IndividualCompetitionEnum.Reward)] // the result with its box to claim
    public void Closing_the_crown_race_rules_opened_from_the_ranking_goes_back_to_the_ranking(IndividualCompetitionEnum state)
    {
        using var g = new HomeGame();
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        ServiceRegistry.Instance.Replace<GroupServerApi>(new HandGroups());
        // One flag sets both the end date and LastUpdate, so the record is either a running race
        // or a finished one with its final ranking, never a mix.
        bool over = state == IndividualCompetitionEnum.Reward;
        PlayerDataStore.Save(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData
        {
            individualCompetitionEnum = state, endDateTime = over ? Now.AddDays(-2) : Now.AddDays(1), groupId = "i1", LastUpdate = over, crown = 4,
            fakePlayer = new() { new() { id = Me, crown = 4 }, new() { id = "a", crown = 2 } },
        });
        ServiceRegistry.Instance.Get<IndividualCompetitionServices>()!.Init();
        var form = Forms.Open<IndividualCompetitionUIForm>()!;
        form.Show();
        Tap(form._detailed);
        var rules = UIManager.Instance.GetShownForm(nameof(IndividualCompetitionStartUIForm));
        Assert.NotNull(rules);
        rules!.OnCloseRequest();
        Assert.Null(UIManager.Instance.GetShownForm(nameof(IndividualCompetitionStartUIForm)));
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(IndividualCompetitionUIForm)));
        Assert.Equal(state, ServiceRegistry.Instance.Get<IndividualCompetitionServices>()!.State);
    }

    /// <summary>
    /// Eleven rivals hold 50 down to 40 crowns and the player holds 1, which makes the player
    /// twelfth and keeps them off the first page.
    /// </summary>
    [Fact]
    public void The_crown_race_ranking_opens_on_the_players_page_and_pins_the_player_under_other_pages()
    {
        using var g = new HomeGame();
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        ServiceRegistry.Instance.Replace<GroupServerApi>(new HandGroups());
        var members = Enumerable.Range(0, 11).Select(i => new IndividualCompetitionPlayer { id = "x" + i, name = "R" + i, crown = 50 - i }).ToList();
        members.Add(new IndividualCompetitionPlayer { id = Me, crown = 1 });
        PlayerDataStore.Save(ArchiveKeys.DATA_INDIVIDUAL_COMPETITION, new IndividualCompetitionData
        {
            individualCompetitionEnum = IndividualCompetitionEnum.Open, endDateTime = Now.AddDays(1), groupId = "i1", crown = 1, fakePlayer = members,
        });
        ServiceRegistry.Instance.Get<IndividualCompetitionServices>()!.Init();
        var form = Forms.Open<IndividualCompetitionUIForm>()!;
        form.Show();
        // The ranking opens on the player's page; the top of the group is a page back.
        var r = form._Ranking!;
        // Pages count from 0, so page 1 is the second one and Turn(-1) goes back to the top of the
        // group.
        Assert.Equal(1, r.Page);
        // Rows can be present but inactive, so ActiveSelf is part of the check; a hidden row with
        // the right rank does not count.
        Assert.Contains(r._Rows, row => row.GameObject.ActiveSelf && row.Own && row.Rank == 12);
        r.Turn(-1);
        Assert.Equal(1, r._Rows[0].Rank);
        // The player is not on this page, so the pinned row has to carry the player's own rank,
        // 12, under the others.
        Assert.True(r._Pinned!.GameObject.ActiveSelf);
        Assert.Equal((12, true), (r._Pinned.Rank, r._Pinned.Own));
    }

    /// <summary>
    /// The race window is moved to surround the clock, the pop-ups are collected and shown in turn
    /// until the start form comes up, and closing it must bring on the next one.
    /// </summary>
    [Fact]
    public void The_balloon_start_pop_up_offers_the_windows_race_and_its_close_hands_on_to_the_next_pop_up()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(60);
        int first = (int)(Now.AddHours(-1) - DateTime.UnixEpoch).TotalSeconds;
        ExcelManager.Instance.GetRowByKey<Sheets.HotAirBalloonActivity.common>("startTime")!.Num = first;
        // The window is 7200 seconds long and began an hour before Now, so it ends an hour after
        // Now. That is the end time expected of the offer below.
        ExcelManager.Instance.GetRowByKey<Sheets.HotAirBalloonActivity.common>("endTime")!.Num = first + 7200;
        var map = new Dictionary<int, LevelData>();
        // Levels 1 to 19 are passed with three stars and level 20 is unlocked, so the player's
        // progress stands at 20.
        for (int i = 1; i <= 20; i++) map[i] = new LevelData { Type = i == 20 ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 };
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, map);
        ServiceRegistry.Instance.Replace<FreeAdvertisingServices>(new FakeFreeAdvertising());
        ServiceRegistry.Instance.Replace<TurntableActivityServices>(new FakeTurntable());
        ServiceRegistry.Instance.Replace<DailyBonusServices>(new FakeDailyBonus());
        var b = ServiceRegistry.Instance.Get<HotAirBalloonScervices>()!;
        Assert.True(b.IsOpen());
        g.PopUps.CollectForPosition(PopUpServices.LongMap);
        // Other pop-ups may come first, so the queue is moved on until the start form shows. The
        // limit of 30 keeps a form that never comes from looping for ever; the checks after it
        // then fail.
        for (int i = 0; i < 30 && g.PopUps.HasPending() && UIManager.Instance.GetShownForm(nameof(HotAirBalloonStartUIForm)) == null; i++) g.PopUps.ShowNext();
        var start = (HotAirBalloonStartUIForm)UIManager.Instance.GetShownForm(nameof(HotAirBalloonStartUIForm))!;
        Assert.Equal(HotAirBalloonState.NotJoined, b.GetHotAirBalloonData().hotAirBalloonEnum);
        Assert.Equal(Now.AddHours(1), b.GetHotAirBalloonData().endTime);
        // Taken before the close, because the close itself takes the next pop-up from the queue.
        // It must be above 0, or the drop could not be seen.
        int pending = g.PopUps.GetPendingCount();
        start.OnCloseRequest();
        Assert.True(pending > 0, "nothing waits behind the start form");
        Assert.True(g.PopUps.GetPendingCount() < pending);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(HotAirBalloonStartUIForm)));
    }
}
