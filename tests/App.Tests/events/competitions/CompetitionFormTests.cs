/*
 * Runs the trophy race, the doubling race and the lava run inside a home game and checks forms,
 * saved data and coins against each other. A test opens a Game first, since the helpers take their
 * services from the shared registry, then writes a round's state straight into the service data,
 * opens the form and drives it by calls, taps or messages. Group answers come from a hand-operated
 * double, so a query stays open until the test replies. Coins are compared as a difference from a
 * count taken earlier in the test, and saved state is read back through PlayerDataStore.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

public class CompetitionFormTests
{
    /// <summary>
    /// The player's key in the member lists is the MD5 of the user id that Game signs in. Both must
    /// keep the same "me", or the own row would be taken for a rival's.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");

    /// <summary>
    /// One home game per test, opened with using so that Dispose ends it even when an assertion
    /// throws.
    /// </summary>
    sealed class Game : IDisposable
    {
        public readonly HomeGame G = new();
        public readonly HandGroups Groups = new();

        /// <summary>
        /// The field initialisers have run by now, so the home game already exists when the user is
        /// set and the group API is swapped for the double that tests answer by hand.
        /// </summary>
        public Game()
        {
            AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
            ServiceRegistry.Instance.Replace<GroupServerApi>(Groups);
        }

        public T Svc<T>() where T : class => Match3.App.Core.Core.Require<T>();
        /// <summary>
        /// Finds the form by its class name, so it works only for forms registered under that name.
        /// The result is null both when nothing is shown and when the shown form has another type.
        /// </summary>
        public static T? Shown<T>() where T : BaseUIForm => UIManager.Instance.GetShownForm(typeof(T).Name) as T;
        public static int Coins => PlayerDataStore.Get(GameData.KeyGold, 0);
        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Calls the click handler directly, without testing whether the object is visible or covered.
    /// An object without a handler throws here, which fails the test.
    /// </summary>
    static void Tap(GameObject? go) => EventTriggerListener.Get(go!).onClick!(go!);

    /// <summary>A trophy race whose round has ended with these members, in this order.</summary>
    static CompetitionServices EndedRace(params (string key, GroupData g)[] members)
    {
        // Changes the live service data in place, so a test that wants a running round overwrites
        // groupType and endTime afterwards and before it opens the form.
        var c = ServiceRegistry.Instance.Get<CompetitionServices>()!;
        var d = c.GetData();
        d.groupId = "g1";
        d.endTime = TimeMgr.Instance.UtcNow.AddSeconds(-5);
        d.groupType = CompetitionGroupType.EndActivity;
        // The ranking follows the order of the arguments, not the trophies, so callers must pass
        // members already ranked. A repeated key throws.
        d.memberInfoDict = members.ToDictionary(m => m.key, m => m.g);
        return c;
    }

    /// <summary>
    /// Without a vip argument the pass end is DateTime.MinValue, the same value the ranking test
    /// passes explicitly for one of its members.
    /// </summary>
    static GroupData M(string? name, int trophy, DateTime vip = default) => new() { Name = name, trophy = trophy, PassCheckVip = vip };

    [Fact]
    public void The_ranking_shows_unknown_players_and_out_of_range_counts_safely_and_pins_the_own_row_off_the_page()
    {
        using var g = new Game();
        // Each of the first three members carries input that could break a row: no name with the
        // largest count and date, markup with a negative count, and a name made only of invisible
        // characters.
        var members = new List<(string, GroupData)>
        {
            ("a", M(null, int.MaxValue, DateTime.MaxValue)),
            ("b", M("<color=red>Bob</color>", -40, DateTime.MinValue)),
            ("c", M("\u0001\u200b", 3)),
        };
        // Eight rivals after the three above put the own row at 3 + 8 + 1 = 12, far enough down to
        // fall off the first page.
        for (int i = 0; i < 8; i++) members.Add(("x" + i, M("Rival" + i, 2)));
        members.Add((Me, M("me", 1)));
        var c = EndedRace(members.ToArray());
        c.GetData().groupType = CompetitionGroupType.Active;
        c.GetData().endTime = TimeMgr.Instance.UtcNow.AddHours(1);

        var f = Forms.Open<CompetitionUIForm>()!;
        f.Show(false);
        g.G.Host.StepFrames(2);
        // The own row (12th) is on the second page, which opens first: nothing is pinned there.
        Assert.Equal(1, f.page);
        Assert.False(f._CompetitionItem!.GameObject.ActiveSelf);
        // Setting the page alone does not redraw the rows, so Refresh has to follow before they
        // are read.
        f.page = 0;
        f.Refresh();
        var rows = f._Rows;
        // A missing name becomes "Player" and int.MaxValue is cut to 9999999, the largest count a
        // row displays.
        Assert.Equal(("1", "Player", "9999999"), (rows[0]._RankTxt!.Text, rows[0]._Name!.Text, rows[0]._Score!.Text));
        // The colour tags are stripped from the name and -40 is shown as 0. This row stays second
        // although the next member has 3 trophies, because the form does not sort again.
        Assert.Equal(("Bob", "0"), (rows[1]._Name!.Text, rows[1]._Score!.Text));
        Assert.Equal("Player", rows[2]._Name!.Text);
        // The top row has a rank picture and the fourth has only its number, so a row must switch
        // the picture off as well as on.
        Assert.True(rows[0]._RankImg!.GameObject.ActiveSelf);
        Assert.False(rows[3]._RankImg!.GameObject.ActiveSelf);
        Assert.Equal("4", rows[3]._RankTxt!.Text);
        Assert.True(f._CompetitionItem.GameObject.ActiveSelf);
        Assert.Equal(("12", "You"), (f._CompetitionItem._RankTxt!.Text, f._CompetitionItem._Name!.Text));
        // A rank without a reward row shows no reward.
        Assert.Equal(CompetitionServices.RewardOfRank(12) > 0, f._CompetitionItem._Reward!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_groups_answer_refreshes_an_open_ranking_and_the_top_bars_rank()
    {
        using var g = new Game();
        var c = g.Svc<CompetitionServices>();
        c.DebugOpen(TimeSpan.FromHours(2));
        var f = Forms.Open<CompetitionUIForm>()!;
        f.Show(false);
        // Before any answer arrives the player heads the list, which makes the later move to
        // second place visible.
        Assert.Equal("You", f._Rows[0]._Name!.Text);
        // Answers the query that opening the race left waiting. The test never calls Refresh, so
        // both the form and the top bar must react to the answer by themselves.
        g.Groups.Reply(HandGroups.Group("g1", ("a", HandGroups.Member("Ann", 5)), (Me, HandGroups.Member("me", 0))));
        Assert.Equal(("Ann", "You"), (f._Rows[0]._Name!.Text, f._Rows[1]._Name!.Text));
        var bar = (UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) as MainUIForm)!._TopBar!;
        Assert.EndsWith("2", bar.TrophyRace()._CompetitionRankText!.Text);
    }

    [Theory]
    // VIP end stored as UTC+8 wall time, and in UTC
    [InlineData(2030, 1, 1, 8, 2030, 1, 1, 0)]
    [InlineData(1, 1, 1, 3, 1, 1, 1, 0)]
    public void A_stored_vip_end_is_read_as_the_time_of_the_utc_plus_8_zone(int y, int mo, int d, int h, int uy, int umo, int ud, int uh)
    {
        // 08:00 in UTC+8 is 00:00 UTC on the same day. In the second case 03:00 on the first day
        // of year 1 minus 8 hours would fall before DateTime.MinValue, so the result has to stop
        // at that minimum instead of throwing. DateTime equality compares ticks only, so the Kind
        // is not checked here.
        Assert.Equal(new DateTime(uy, umo, ud, uh, 0, 0, DateTimeKind.Utc), RaceUi.VipEndUtc(new DateTime(y, mo, d, h, 0, 0)));
    }

    [Fact]
    public void Receive_ranks_by_the_groups_reply_pays_once_and_keeps_the_round_when_the_query_fails()
    {
        using var g = new Game();
        // Locally first, but the group's own copy has the player third.
        var c = EndedRace((Me, M("me", 9)), ("a", M("A", 5)), ("b", M("B", 4)));
        int coins = Game.Coins;
        var f = Forms.Open<CompetitionUIForm>()!;
        f.Show(true);
        Assert.False(f._Close!.ActiveSelf);
        Assert.True(f._ReceiveBG!.ActiveSelf);
        // While the settlement waits to be received a close request is refused, so the player
        // can't lose sight of the round before it is settled.
        f.OnCloseRequest();
        Assert.NotNull(Game.Shown<CompetitionUIForm>());

        // The second tap comes while the first query is still unanswered and must not send another
        // one.
        f.OnReceive();
        f.OnReceive();
        Assert.Single(g.Groups.Calls, "query g1 0");
        // A null reply stands for a failed query. The round has to stay in EndActivity with
        // nothing paid, so that the next tap can ask again.
        g.Groups.Reply(null);
        Assert.True(c.IsEndActivity());
        Assert.Equal(coins, Game.Coins);
        // Offline the player may leave; the pop-up brings the round back later.
        Assert.True(f._Close.ActiveSelf);

        f.OnReceive();
        // The same button retries after the failure. The reply puts the player third with 9 behind
        // 12 and 10, and the unreadable entry "z" must be skipped without spoiling the rest of the
        // answer.
        g.Groups.Reply(HandGroups.Group("g1", ("a", HandGroups.Member("A", 12)), ("b", HandGroups.Member("B", 10)), (Me, HandGroups.Member("me", 9)), ("z", "{bad")));
        int gift = CompetitionServices.RewardOfRank(3);
        Assert.True(gift > 0);
        Assert.Equal(CompetitionGroupType.None, c.GetGroupType());
        // Reads the saved copy as well as the live one: if only memory were cleared, a restart
        // would bring back the round and its reward.
        Assert.Equal(CompetitionGroupType.None, PlayerDataStore.Get(ArchiveKeys.DATA_COMPETITION, new CompetitionServicesData()).groupType);
        Assert.Null(Game.Shown<CompetitionUIForm>());
        Assert.NotNull(Game.Shown<RewardUIForm2>());
        int paid = Game.Coins - coins;
        // The gift's first item need not be coins. With another item type the coin count must not
        // move, hence the 0.
        Assert.Equal(SoloForms.FirstItem(gift).type == WalletItemType.CION ? SoloForms.FirstItem(gift).num : 0, paid);

        // A late second reply or tap finds nothing to settle.
        f.OnFinalRanking(HandGroups.Group("g1", (Me, HandGroups.Member("me", 99))));
        // The late reply would put the player first, so a second settlement would show up as extra
        // coins.
        Assert.Equal(paid, Game.Coins - coins);
    }

    [Fact]
    public void A_round_ending_while_the_ranking_is_open_turns_it_into_the_settlement()
    {
        using var g = new Game();
        var c = EndedRace((Me, M("me", 1)));
        // Only the state is turned back and the end time stays five seconds in the past, because
        // the form picks its view by the state and not by the clock.
        c.GetData().groupType = CompetitionGroupType.Active;
        var f = Forms.Open<CompetitionUIForm>()!;
        f.Show(false);
        Assert.True(f._Close!.ActiveSelf);
        Assert.False(f._ReceiveBG!.ActiveSelf);
        c.GetData().groupType = CompetitionGroupType.EndActivity;
        // The state is written before the message, since the listener reads it on arrival.
        // Delivery is immediate, so no frames are stepped before the checks.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
        Assert.False(f._Close.ActiveSelf);
        Assert.False(f._Explicit!.ActiveSelf);
        Assert.True(f._ReceiveBG.ActiveSelf);
        Assert.Equal("Your rank: 1", f._Top2RankText!.Text);
        // Hiding leaves no listener behind.
        int before = MessageCenter.ListenerCount(MessageKeys.MESSAGE_COMPETITION_UPDATE);
        // The count above was taken with the form open, and other listeners of this message may
        // remain, so the check is for exactly one fewer and not for zero.
        f.CloseSelf();
        Assert.Equal(before - 1, MessageCenter.ListenerCount(MessageKeys.MESSAGE_COMPETITION_UPDATE));
    }

    [Theory]
    [InlineData("trophy", false)]
    [InlineData("trophy", true)]
    [InlineData("doubling", false)]
    [InlineData("doubling", true)]
    public void Back_leaves_a_running_ranking_and_in_its_settlement_says_why_it_stays(string race, bool settlement)
    {
        using var g = new Game();
        BaseUIForm f;
        if (race == "trophy")
        {
            var c = EndedRace((Me, M("me", 3)), ("a", M("A", 1)));
            if (!settlement)
            {
                c.GetData().groupType = CompetitionGroupType.Active;
                c.GetData().endTime = TimeMgr.Instance.UtcNow.AddHours(1);
            }
            var t = Forms.Open<CompetitionUIForm>()!;
            t.Show(settlement);
            f = t;
        }
        else
        {
            var d = RewardRound(P(Me, 40), P("a", 30));
            // Only the state is changed here and the end time stays an hour ago. That is enough
            // for the form to open in its running view.
            if (!settlement) d.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
            var r = Forms.Open<DoublingIndividualCompetitionUIForm>()!;
            r.Show(null);
            f = r;
        }
        // Goes through the back button handler, not the form's own close method, so the route from
        // the button to the open form is tested too.
        new BackButtonHandler().OnBackButton();
        // One check covers both outcomes: the form must be gone after a running ranking and still
        // be shown in a settlement.
        Assert.Equal(settlement, UIManager.Instance.GetShownForm(f.FormName) != null);
        if (!settlement) return;
        Assert.True(f.Frame!.Note!.GameObject.ActiveInHierarchy);
        Assert.False(string.IsNullOrWhiteSpace(f.Frame.Note.Text));
    }

    /// <summary>
    /// Builds a doubling race that ended an hour ago with its results in, which is what LastUpdate
    /// = true means to the entrance. The members keep the order given, so callers pass them already
    /// ranked.
    /// </summary>
    static DoublingIndividualCompetitionServices RewardRound(params DoublingIndividualCompetitionPlayer[] members)
    {
        var d = ServiceRegistry.Instance.Get<DoublingIndividualCompetitionServices>()!;
        var data = d.GetData();
        data.individualCompetitionEnum = IndividualCompetitionEnum.Reward;
        data.groupId = "d1";
        data.crown = 12;
        data.LastUpdate = true;
        data.endDateTime = TimeMgr.Instance.UtcNow.AddHours(-1);
        data.fakePlayer = members.ToList();
        return d;
    }

    static DoublingIndividualCompetitionPlayer P(string id, int crown, string? name = "p") => new() { id = id, crown = crown, name = name };

    [Theory]
    // the player's place in the group (0: not in it), the rank label, whether a box is claimed
    [InlineData(1, "#1", true)]
    [InlineData(0, "#-1", false)]
    public void The_doubling_result_pays_the_rank_box_in_the_write_that_ends_the_round(int place, string label, bool box)
    {
        using var g = new Game();
        var members = new List<DoublingIndividualCompetitionPlayer> { P("a", 30, null), P("b", -3, "<b>B</b>") };
        // Places count from 1, so place 1 inserts at index 0. Place 0 leaves the player out of the
        // group, which the form labels "#-1".
        if (place > 0) members.Insert(place - 1, P(Me, 40));
        var d = RewardRound(members.ToArray());
        int coins = Game.Coins;
        bool closed = false;
        var f = Forms.Open<DoublingIndividualCompetitionUIForm>()!;
        f.Show(() => closed = true);
        Assert.Equal(label, f._CrownText!.Text);
        Assert.Equal(box, f._GiftBox!.ActiveSelf);
        Assert.False(f._Close!.ActiveSelf);
        f.OnCloseRequest();
        Assert.NotNull(Game.Shown<DoublingIndividualCompetitionUIForm>());

        f.OnPlay();
        // The saved state must already be None right after the tap, so that a restart can't offer
        // the same box again.
        Assert.Equal(IndividualCompetitionEnum.None, PlayerDataStore.Get(ArchiveKeys.DATA_DOUBLING_INDIVIDUAL_COMPETITION, new DoublingIndividualCompetitionData()).individualCompetitionEnum);
        Assert.Null(Game.Shown<DoublingIndividualCompetitionUIForm>());
        // Rank 1 is fixed because the only case with a box has the player first. A case with
        // another place would need that rank here.
        int gift = DoublingIndividualCompetitionServices.RankReward(1)!.reward;
        var (type, num) = SoloForms.FirstItem(gift);
        Assert.Equal(box && type == WalletItemType.CION ? num : 0, Game.Coins - coins);
        Assert.Equal(box, Game.Shown<RewardIndividualCompetitionUIForm>() != null);
        // With a box the callback is held back while the reward form is up. Without one nothing
        // follows, so it runs at once.
        Assert.Equal(!box, closed);
        // Nothing is left to claim.
        f.OnPlay();
        Assert.Equal(0, d.ClaimResult());
    }

    [Fact]
    public void The_running_doubling_ranking_shows_unknown_players_and_out_of_range_crowns_safely()
    {
        using var g = new Game();
        // The rows keep the list's order: "b" with -3 crowns stays second, above the player with
        // 2, which makes the player's rank 3.
        var d = RewardRound(P("a", int.MaxValue, null), P("b", -3, "<b>B</b>"), P(Me, 2, "me"), P("c", 1, "\u200b"));
        d.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
        var f = Forms.Open<DoublingIndividualCompetitionUIForm>()!;
        f.Show(null);
        var rows = f._Ranking!._Rows;
        Assert.Equal(("Player", "9999999"), (rows[0]._Name!.Text, rows[0]._Score!.Text));
        Assert.Equal(("B", "0"), (rows[1]._Name!.Text, rows[1]._Score!.Text));
        Assert.Equal(("3", "You", "Player"), (rows[2]._RankTxt!.Text, rows[2]._Name!.Text, rows[3]._Name!.Text));
        Assert.True(rows[0]._GiftBox!.GameObject.ActiveSelf);
        // Four members fill rows 0 to 3, so the fifth must be hidden and not left with old or
        // blank content.
        Assert.False(rows[4].GameObject.ActiveSelf);
        // The running view: the own row is on the page shown, the form closes by its button.
        Assert.False(f._IndividualCompetitionItem!.GameObject.ActiveSelf);
        Assert.True(f._Close!.ActiveSelf);
        Assert.False(f._PlayBG!.ActiveSelf);
    }

    [Fact]
    public void The_doubling_entrance_follows_the_race_state_and_answers_the_collect_message_once()
    {
        using var g = new Game();
        var main = UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) as MainUIForm;
        Assert.NotNull(main);
        // The argument true includes inactive objects. The entrance starts hidden, so the search
        // would miss it otherwise.
        var e = main!.GameObject.GetComponentInChildren<DoublingIndividualCompetitionEntrance>(true)!;
        var d = ServiceRegistry.Instance.Get<DoublingIndividualCompetitionServices>()!;
        Assert.False(e.GameObject.ActiveSelf);

        d.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Introduce;
        d.GetData().endDateTime = TimeMgr.Instance.UtcNow.AddHours(2);
        // The entrance reads the data when this message arrives, so each change of state in this
        // test is written first and announced afterwards.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, null);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.False(e._HasRankGo!.ActiveSelf);

        int answers = 0;
        // Kept in a variable so that the very same delegate can be removed at the end.
        DelMessageDelivery count = _ => answers++;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, count);
        // No counted win: the icon answers at once.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect, null);
        Assert.Equal(1, answers);

        // Results not in yet, within a day of the end: a toast instead of a form.
        d.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Reward;
        d.GetData().LastUpdate = false;
        d.GetData().endDateTime = TimeMgr.Instance.UtcNow.AddHours(-1);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, null);
        Tap(e._Entrance);
        Assert.Null(Game.Shown<DoublingIndividualCompetitionUIForm>());
        d.GetData().LastUpdate = true;
        d.GetData().fakePlayer = new() { P(Me, 5) };
        MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, null);
        // The label shows the rank and not the 5 crowns: the player is the only member and
        // therefore first.
        Assert.Equal("1", e._DoublingScoreText!.Text);
        Tap(e._Entrance);
        Assert.NotNull(Game.Shown<DoublingIndividualCompetitionUIForm>());

        // A counted win while the race is open: the crowns fly in, then the icon answers once.
        d.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
        d.GetData().endDateTime = TimeMgr.Instance.UtcNow.AddHours(2);
        // A win is always played here as entering a level and then the victory message, the order
        // the services see in play.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = 1, ClearanceNewLevel = true });
        Assert.True(d.IsLastWinCounted());
        Assert.True(MainIconServices.Entrances().Single(r => r.message == MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect).active());
        // Starts the count anew for the win. Zero right after the message shows that the answer
        // waits for the animation, up to 300 frames are allowed for it, and the 30 extra frames
        // would reveal a second answer.
        answers = 0;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect, null);
        Assert.Equal(0, answers);
        Assert.True(g.G.Host.StepUntil(() => answers > 0, 60 * 5));
        g.G.Host.StepFrames(30);
        Assert.Equal(1, answers);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, count);
    }

    [Fact]
    public void The_join_reward_pop_up_shows_the_gift_it_paid_once()
    {
        using var g = new Game();
        var d = g.Svc<DoublingIndividualCompetitionServices>();
        d.GetData().joinRewards = true;
        int coins = Game.Coins;
        g.G.PopUps.CollectForPosition(PopUpServices.LongMap);
        // Other pop-ups may be queued ahead of the join reward, so they are shown one by one until
        // it appears. The limit of ten keeps a queue that never empties from hanging the test.
        for (int i = 0; i < 10 && Game.Shown<RewardUIForm2>() == null && g.G.PopUps.HasPending(); i++) g.G.PopUps.ShowNext();
        var form = Game.Shown<RewardUIForm2>();
        Assert.NotNull(form);
        // The saved flag is already cleared while the form is still open, so closing the game at
        // this point can't pay the gift twice.
        Assert.False(PlayerDataStore.Get(ArchiveKeys.DATA_DOUBLING_INDIVIDUAL_COMPETITION, new DoublingIndividualCompetitionData()).joinRewards);
        var (type, num) = SoloForms.FirstItem(d.JoinRewardsGift());
        Assert.Equal(type == WalletItemType.CION ? num : 0, Game.Coins - coins);
        g.G.Host.StepFrames(120);
        Assert.Contains(form!.Records, r => r.item.typeID == (int)type && r.item.num == num);
        Assert.False(d.HasJoinRewards());
    }

    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(3, 0.4428f)]
    [InlineData(7, 0.9f)]
    public void The_lava_entrance_bar_fills_with_the_rocks_passed(int level, float fill)
    {
        // The expected values rise evenly from 0.1 to 0.9 over seven rocks: three rocks give 0.1 +
        // 3 × 0.8 / 7, about 0.443. Both sides are rounded to three decimals.
        Assert.Equal(fill, MagmaEntrance.ProgressOf(level), 3);
    }

    [Fact]
    public void A_lava_run_starts_in_the_game_and_its_prize_is_paid_once_when_the_back_button_leaves_the_goal()
    {
        using var g = new Game();
        var m = ServiceRegistry.Instance.Get<MagmaActivityServices>()!;
        m.Join();
        bool chained = false;
        var start = Forms.Open<MagmaStartUIForm>()!;
        start.Show(() => chained = true);
        // Play starts the run and leads to the join form, whose tap leads to the path. The
        // callback given to the start form runs only when the path is closed.
        start.OnPlay();
        Assert.Equal(MagmaActivityEnum.Open, m.GetData().magmaActivityEnum);
        var join = Game.Shown<MagmaJoinUIForm>();
        Assert.NotNull(join);
        Tap(join!._TapToCintinue);
        var path = Game.Shown<MagmaUIForm>();
        Assert.NotNull(path);
        Assert.Equal("0/7", path!._LevelNum!.Text);
        Assert.Equal("100/100", path._PlayerNum!.Text);
        // The path draws only 12 heads for the 100 players it counts.
        Assert.Equal(12, path.HeadsShown);
        path.OnCloseRequest();
        Assert.True(chained);

        int coins = Game.Coins;
        // One win per rock. The prize is paid by the last win itself, before any result form
        // opens, so the coins are compared right after the loop.
        for (int i = 0; i < MagmaActivityServices.Rocks; i++)
        {
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { ClearanceNewLevel = true });
        }
        // Read after the wins, because the share depends on the run's Falling figures.
        int share = MagmaActivityServices.PrizeShare(m.GetData().Falling);
        Assert.Equal(share, Game.Coins - coins);

        // The after-level step shows the last jump; at the goal a tap does nothing and the reward follows.
        bool after = false;
        MagmaUIForm.ShowResult(true, () => after = true);
        path = Game.Shown<MagmaUIForm>()!;
        Assert.False(path._Close!.ActiveSelf);
        // The back button leaves the path before the reward: the run stays at the goal, paid.
        path.OnCloseRequest();
        Assert.True(after);
        Assert.Equal(MagmaActivityEnum.Open, m.GetData().magmaActivityEnum);

        // The next newest win ends the run without a second prize, and so would a restart.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        // This is one win more than there are rocks. It has to close the finished run without
        // paying again.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { ClearanceNewLevel = true });
        Assert.Equal(MagmaActivityEnum.None, m.GetData().magmaActivityEnum);
        Assert.Equal(share, Game.Coins - coins);
    }

    [Fact]
    public void A_lost_run_is_shown_lost_at_once_and_says_when_a_new_run_can_start_before_the_chain_goes_on()
    {
        using var g = new Game();
        var m = ServiceRegistry.Instance.Get<MagmaActivityServices>()!;
        m.Join();
        m.StartExploration();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { ClearanceNewLevel = true });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
        // One win and then a lost level: a single failure ends the run, whatever was passed
        // before.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { ClearanceNewLevel = true });
        Assert.Equal(MagmaActivityEnum.Fail, m.GetData().magmaActivityEnum);

        bool after = false;
        MagmaUIForm.ShowResult(false, () => after = true);
        var path = Game.Shown<MagmaUIForm>()!;
        Assert.Equal(LanguageMgr.Instance.GetText(TextIds.FellInLavaNow), path._LevelNumIntroduce!.Text);
        Assert.DoesNotContain("rocks to go", path._LevelNumIntroduce.Text, StringComparison.Ordinal);
        // The tap replaces the path with the fail form, and the chain's callback has to wait until
        // that form is closed as well.
        Tap(path._TapToContinue);
        Assert.Null(Game.Shown<MagmaUIForm>());
        var fail = Game.Shown<MagmaFailUIForm>();
        Assert.NotNull(fail);
        Assert.False(after);
        fail!.OnCloseRequest();
        Assert.True(after);
    }

    [Fact]
    public void The_seventh_rock_opens_the_reward_and_closing_it_ends_the_run()
    {
        using var g = new Game();
        var m = ServiceRegistry.Instance.Get<MagmaActivityServices>()!;
        m.Join();
        m.StartExploration();
        for (int i = 0; i < MagmaActivityServices.Rocks; i++)
        {
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, true);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { ClearanceNewLevel = true });
        }
        // Taken after the last win, so the prize is already included. The equal count at the end
        // proves that Claim only shows the amount and ends the run.
        int coins = Game.Coins;
        bool after = false;
        MagmaUIForm.ShowResult(true, () => after = true);
        // Nobody taps here: the path must give way to the reward by itself within 300 frames.
        Assert.True(g.G.Host.StepUntil(() => Game.Shown<MagmaRewardUIForm>() != null, 60 * 5));
        Assert.Null(Game.Shown<MagmaUIForm>());
        var reward = Game.Shown<MagmaRewardUIForm>()!;
        Assert.Equal(MagmaActivityServices.PrizeShare(m.GetData().Falling), reward.Amount);
        reward.Claim();
        Assert.True(g.G.Host.StepUntil(() => after, 60 * 5));
        Assert.Equal(MagmaActivityEnum.None, m.GetData().magmaActivityEnum);
        Assert.Equal(coins, Game.Coins);
    }
}
