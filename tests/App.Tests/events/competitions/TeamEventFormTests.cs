/*
 * Checks the team race and team battle forms, from the rules they draw by up to the entrance taps
 * that open them. The small theories call static rules directly. Form tests build one form on the
 * host of a Race or Battle fixture, set the state on its live record and answer backend requests
 * themselves through Reply or ReplyAll. Entrance and prize tests boot a HomeGame instead, because
 * they ask UIManager which form is shown; there the backend is replaced before the service opens.
 * Payouts are measured as a difference in stored coins, often with the claim repeated.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The team race's and the team battle's forms, built headless, and the rules they draw by.</summary>
public class TeamEventFormTests
{
    /// <summary>
    /// Members in the replies are matched to the signed-in player by this hash of the user id.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");

    /// <summary>
    /// Each of the first two boxes is worth 0.33. A total of 15 has passed the box at 10 and is 5
    /// of 10 towards the next, so 0.33 + 0.5 × 0.33 = 0.495; 30 is halfway from 20 to 40, so 0.66 +
    /// 0.165 = 0.825. At the last box the bar is set to a full 1 and not 0.99, and it stays there
    /// beyond it.
    /// </summary>
    [Theory]
    // team total, bar (boxes at 10, 20 and 40)
    [InlineData(5, 0.165f)]
    [InlineData(10, 0.33f)]
    [InlineData(15, 0.495f)]
    [InlineData(30, 0.825f)]
    [InlineData(40, 1f)]
    [InlineData(55, 1f)]
    [InlineData(0, 0f)]
    public void The_bar_fills_a_third_per_box_reached_and_the_share_of_the_next(int total, float bar) =>
        Assert.Equal(bar, TeamEventForms.Progress(total, 10, 20, 40), 3);

    /// <summary>
    /// The second figure counts rows and the third counts members. For 8, 5, 0, 0 the separator
    /// takes row 2 with the index of the member after it, so that member is row 3 with index 2.
    /// Without a member at zero there is no separator. The medals have to come sorted, since the
    /// first zero decides the place.
    /// </summary>
    [Theory]
    // medals highest first, rows as template:num:index
    [InlineData(new[] { 8, 5, 0, 0 }, "M:0:0 M:1:1 S:2:2 M:3:2 M:4:3")]
    [InlineData(new[] { 8, 5 }, "M:0:0 M:1:1")]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 0, 0 }, "S:0:0 M:1:0 M:2:1")]
    public void One_separator_stands_before_the_first_member_without_medals(int[] medals, string rows)
    {
        // The separator's real template name is shortened to S, so that the expected rows don't
        // depend on it.
        var got = TeamEventForms.Rows(medals, "M").Select(r => (r.template == TeamEventForms.SeparatorRow ? "S" : r.template) + ":" + r.num + ":" + r.index);
        Assert.Equal(rows, string.Join(" ", got));
    }

    /// <summary>
    /// The expected side goes through TeamUi.Badge, so the badge found is compared and not its
    /// name. Both null and an unknown name have to give what Badge gives for null.
    /// </summary>
    [Theory]
    [InlineData("item7", "Item7")]
    [InlineData("Item2", "Item2")]
    [InlineData(null, null)]
    [InlineData("nope", null)]
    public void A_team_badge_named_with_item_is_looked_up_with_capital_i_and_an_unknown_one_is_the_first(string? logo, string? asBadge) =>
        Assert.Equal(TeamUi.Badge(asBadge), TeamEventForms.TeamBadge(logo));

    [Theory]
    // item, of n, x, y
    [InlineData(0, 1, 0, 100)]
    [InlineData(0, 3, -50, 100)]
    [InlineData(1, 3, 50, 100)]
    [InlineData(2, 3, -50, 50)]
    public void A_box_s_items_rise_two_a_line(int i, int n, float x, float y) => Assert.Equal((x, y), RacingUIForm.BoxItemPlace(i, n));

    /// <summary>
    /// Builds the form straight on the fixture's host, without UIManager. The fixture has to be set
    /// up first, and the form draws nothing of the race until the test calls Show.
    /// </summary>
    static RacingUIForm RaceForm(TeamRaceTests.Race r) => RacingUIForm.Build(r.Run.Host).GetComponent<RacingUIForm>()!;

    /// <summary>
    /// The first box lies above 20 and at or below 30, so the two totals fall on either side of it.
    /// The play button stays in both cases.
    /// </summary>
    [Theory]
    // team total at the end, prompt shown, first box's open button shown
    [InlineData(20, true, false)]
    [InlineData(30, false, true)]
    public void A_race_that_ended_below_the_first_box_says_so_and_shows_no_marks(int sum, bool prompt, bool open)
    {
        using var r = new TeamRaceTests.Race(TeamRaceTests.Wednesday);
        // The mate's share is the total less the player's 5, so the members' medals add up to the
        // team's sum.
        r.OpenWith(sum, (Me, 5), ("mate", sum - 5));
        // OpenWith leaves a running race; the state is then set on the live record, before the
        // form is shown, to make it a finished one.
        r.Data.racingActivityEnum = RacingActivityEnum.Reward;
        var form = RaceForm(r);
        form.Show(null);
        Assert.Equal(prompt, form._Prompt!.GameObject.ActiveSelf);
        Assert.Equal(open, form._RacingBox[0]._View!.ActiveSelf);
        Assert.True(form._Play!.ActiveSelf);
        // This has force only in the row with the prompt, where the second box must show no
        // number. In the other row the expression is false whatever the number does.
        Assert.False(form._RacingBox[1]._Number!.ActiveSelf && prompt);
    }

    /// <summary>
    /// A settlement with an unclaimed reward refuses both ways of closing, so the closing action
    /// has not run before the claim. With 5 medals against 30 the player is second, and 35 reaches
    /// the first box only.
    /// </summary>
    [Fact]
    public void The_settlement_form_stays_until_claimed_and_the_claim_pays_once()
    {
        using var r = new TeamRaceTests.Race(TeamRaceTests.Wednesday);
        r.OpenWith(35, (Me, 5), ("mate", 30));
        r.Data.racingActivityEnum = RacingActivityEnum.Reward;
        var form = RaceForm(r);
        int closed = 0;
        form.Show(() => closed++);
        form.OnCloseRequest();
        form.TryClose();
        Assert.Equal(0, closed);
        int before = TeamRaceTests.StoredCoins;
        form.ClaimAll();
        // The repeated claim finds the race settled already. Paying again would make 700 of the
        // 350 expected below.
        form.ClaimAll();
        // Box 1 (50) and the second place (300).
        Assert.Equal(350, TeamRaceTests.StoredCoins - before);
        Assert.Equal(RacingActivityEnum.None, r.Stored.racingActivityEnum);
    }

    /// <summary>
    /// With a total of 65 two boxes are reached. Tapping one of them in the settlement claims
    /// everything, the place's prize included, and not just that box.
    /// </summary>
    [Fact]
    public void A_box_tapped_in_the_settlement_opens_every_reached_box_in_turn_and_pays_the_whole_reward_once()
    {
        using var r = new TeamRaceTests.Race(TeamRaceTests.Wednesday);
        r.OpenWith(65, ("mate", 60), (Me, 5));
        r.Data.racingActivityEnum = RacingActivityEnum.Reward;
        var form = RaceForm(r);
        form.Show(null);
        int before = TeamRaceTests.StoredCoins;
        form._RacingBox[1].Claim();
        // The other box is tapped before a frame has passed. The race is settled by then, so this
        // tap must not start a second payout.
        form._RacingBox[0].Claim();
        Assert.Equal(RacingActivityEnum.None, r.Stored.racingActivityEnum); // settled before the boxes open
        // The boxes open one after another over these 240 frames, and the coins are counted only
        // afterwards.
        r.Run.Host.StepFrames(60 * 4);
        // Boxes 1 and 2 (50 and 100) and the second place (300), once.
        Assert.Equal(450, TeamRaceTests.StoredCoins - before);
        Assert.False(OccludeUIForm.IsShowing());
    }

    /// <summary>
    /// The team total of 35 reaches the first box, but the player has given nothing yet. The tap
    /// leaves the box claimable; once the player has a medal, the same box pays its 50.
    /// </summary>
    [Fact]
    public void A_box_tapped_while_the_race_runs_opens_only_with_own_medals_and_pays_once()
    {
        using var r = new TeamRaceTests.Race(TeamRaceTests.Wednesday);
        r.OpenWith(35, (Me, 0), ("mate", 35));
        var form = RaceForm(r);
        form.Show(null);
        // Answers the requests waiting after Show, so that the tap below is judged on standings
        // the backend has confirmed.
        r.Treasure.ReplyAll(TeamRaceTests.Reply(35, new[] { (Me, 0), ("mate", 35) }));
        int before = TeamRaceTests.StoredCoins;
        form._RacingBox[0].Claim();
        Assert.Equal(RacingBoxEnum.canBeClaimed, r.Stored.racingBoxEnumList[0]);
        r.Service.Refresh(null);
        // The total stays 35 and only one medal moves from the mate to the player. The player's
        // own medal is therefore the one thing that can open the box now.
        r.Treasure.ReplyAll(TeamRaceTests.Reply(35, new[] { ("mate", 34), (Me, 1) }));
        form.Show(null);
        form._RacingBox[0].Claim();
        form._RacingBox[0].Claim();
        Assert.Equal(RacingBoxEnum.received, r.Stored.racingBoxEnumList[0]);
        Assert.Equal(50, TeamRaceTests.StoredCoins - before);
    }

    /// <summary>
    /// The entrance is hidden until the race opens. A total of 65 reaches two boxes, but the dot
    /// stays at 0 while racingActivityNum is 0 and shows 2 once it is 1.
    /// </summary>
    [Fact]
    public void The_race_entrance_counts_boxes_only_for_its_team_after_a_first_medal_and_always_answers_the_after_level_step()
    {
        using var r = new TeamRaceTests.Race(TeamRaceTests.Wednesday);
        var column = UiKit.Root(r.Run.Host, "column");
        TeamEventEntrances.Build(r.Run.Host, column);
        // The entrance is inactive at this point, so the search has to include inactive children.
        var entrance = column.GetComponentInChildren<RacingEntrance>(true)!;
        Assert.False(entrance.GameObject.ActiveSelf);
        r.OpenWith(65, (Me, 0));
        Assert.True(entrance.GameObject.ActiveSelf);
        // The dot is checked after two frames, which give the entrance time to redraw from the
        // record.
        r.Run.Host.StepFrames(2);
        Assert.Equal(0, entrance._RedDot!.Count);
        r.Data.racingActivityNum = 1;
        r.Run.Host.StepFrames(2);
        Assert.Equal(2, entrance._RedDot.Count);

        int answers = 0;
        DelMessageDelivery count = _ => answers++;
        // Added only now, so that it counts answers to the message below and not what the steps
        // above may have sent. It is removed again because MessageCenter is shared.
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, count);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_RACING_COMPETITION_COLLECT, null);
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, count);
        Assert.Equal(1, answers); // no win counted yet: answered at once
    }

    static RegimentalWarfareUIForm BattleForm(TeamBattleTests.Battle b) => RegimentalWarfareUIForm.Build(b.Run.Host).GetComponent<RegimentalWarfareUIForm>()!;

    /// <summary>
    /// The player is second on both tabs: 5 medals against the mate's 7, and team t1 with 12
    /// against t9 with 50. Each tab shows its own prize, but one claim pays both.
    /// </summary>
    [Fact]
    public void The_battle_ranking_in_the_settlement_hides_its_close_and_shows_each_tab_s_rank_and_prize()
    {
        using var b = new TeamBattleTests.Battle(TeamBattleTests.Saturday);
        b.Joined(TeamBattleTests.Standing(new[] { ("mate", 7), (Me, 5), ("idle", 0) }, new[] { ("t9", 50), ("t1", 12) }));
        b.Data.regimentalWarfareEnum = RegimentalWarfareEnum.Reward;
        var form = BattleForm(b);
        form.Show(0, null);
        Assert.False(form._Close!.ActiveSelf);
        Assert.False(form._detailed!.ActiveSelf);
        Assert.Equal("#2", form._Ranking!.Text);
        Assert.Equal(900, form._Rewards!.Count); // the team second: gift 702
        // The team tab lists the two teams, with no separator since both have contributed.
        Assert.Equal(2, form.Items.Count);

        form.SelectTab(RegimentalWarfareRankingType.PersonalRanking);
        Assert.Equal("#2", form._Ranking.Text);
        Assert.Equal(360, form._Rewards.Count); // the second member: gift 692
        // The separator stands before "idle", who has no medals, so three members make four rows.
        Assert.Equal(new[] { "RegimentalWarfareItem", "RegimentalWarfareItem", "NotGettingItem", "RegimentalWarfareItem" }, form.Items.Select(i => i.InstantiateName));

        form.TryClose();
        // The close was refused, so the race is still waiting for its claim.
        Assert.Equal(RegimentalWarfareEnum.Reward, b.Service.State);
        int before = TeamRaceTests.StoredCoins;
        form.Claim();
        form.Claim();
        // 900 for the team's place and 360 for the player's own, claimed on the personal tab and
        // paid once.
        Assert.Equal(1260, TeamRaceTests.StoredCoins - before);
    }

    /// <summary>
    /// The list must not glide on under an open bubble, so inertia is off from the tap until the
    /// bubble closes.
    /// </summary>
    [Fact]
    public void A_tap_on_a_battle_team_row_opens_that_team_s_bubble_by_the_row_and_holds_the_list_still_until_it_closes()
    {
        using var b = new TeamBattleTests.Battle(TeamBattleTests.Saturday);
        b.Joined(TeamBattleTests.Standing(new[] { ("mate", 7), (Me, 5) }, new[] { ("t9", 50), ("t1", 12) }));
        // the bubble is a form of the game's table
        FormTable.Install();
        var form = BattleForm(b);
        form.Show(0, null);
        // Builds the visible cells from the top, so that row 0 exists to be tapped. It is t9, the
        // team with the higher contribution.
        form._ScrollView!.ReloadData(0);
        var row = (RegimentalWarfareItem)form._ScrollView.GetVisibleCell(0)!;
        var scroll = form._ScrollView.GameObject.GetComponent<ScrollRect>()!;
        // Shows that inertia was on to begin with; otherwise the check after the tap would prove
        // nothing.
        Assert.True(scroll.Inertia);
        EventTriggerListener.Get(row._BG!.GameObject).onClick!(row._BG.GameObject);
        var bubble = (EnterTeamUIForm)UIManager.Instance.GetShownForm(nameof(EnterTeamUIForm))!;
        Assert.Equal("t9", bubble.teamId);
        Assert.False(scroll.Inertia);
        bubble.OnCloseRequest();
        Assert.True(scroll.Inertia);
        // An empty team id opens no bubble.
        Assert.Null(row.OpenTeam(""));
    }

    /// <summary>
    /// Three members come back from the backend with one of them at zero, which gives four rows
    /// with the separator third. Names, places and prizes are checked on the built cells.
    /// </summary>
    [Fact]
    public void The_race_rows_show_each_member_s_place_count_and_prize_and_a_row_bound_again_slides_in_once()
    {
        using var r = new TeamRaceTests.Race(TeamRaceTests.Wednesday);
        r.Service.Open();
        var reply = TeamRaceTests.Reply(20, new[] { ("mate", 12), (Me, 8), ("idle", 0) });
        // The name travels as Base64 and carries markup and a control character, so the row has to
        // decode it and strip both to show "Mia".
        reply.teamMemberList![0].userData = TeamRaceTests.MemberText(12, Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("<b>Mia</b>\u0007")));
        reply.teamMemberList![2].userData = TeamRaceTests.MemberText(0, "");
        r.Treasure.ReplyAll(reply);
        var form = RaceForm(r);
        // Set before Show and tall enough for all four rows, because the list builds cells only
        // for what is in view.
        form._ScrollView!.ViewportHeight = 2000;
        form.Show(null);
        // Sorted by data index, so that the checks don't rest on the order in which cells became
        // active.
        var rows = form._ScrollView.ActiveCells.OrderBy(c => c.dataIndex).ToList();
        Assert.Equal(new[] { "RacingItem", "RacingItem", "NotGettingItem", "RacingItem" }, rows.Select(c => c.cellIdentifier));
        Assert.Equal("Mia", ((RacingItem)rows[0])._Name!.Text); // another player's name shows without markup
        var mine = (RacingItem)rows[1];
        Assert.Equal(("8", TeamEventForms.OwnText), (mine._Text!.Text, mine._Text.Color));
        Assert.False(string.IsNullOrWhiteSpace(mine._Name!.Text));    // the player's own row has the player's name
        Assert.Equal("Player", ((RacingItem)rows[3])._Name!.Text);    // a member who never set a name
        Assert.Equal(300, mine._GiftBox!.Count);               // the second place: gift 682
        Assert.False(((RacingItem)rows[3])._GiftBox!.GameObject.ActiveSelf); // no medal, no prize even with a place

        int before = MessageCenter.ListenerCount(MessageKeys.MESSAGE_RACING_ENTRANCE_ANIMATION);
        mine.Bind(new RacingScrollView { num = 1, index = 1 });
        // The row was already bound once by the list. Binding it again must not add a listener, or
        // the row would answer the animation message several times.
        mine.Bind(new RacingScrollView { num = 1, index = 1 });
        Assert.Equal(before, MessageCenter.ListenerCount(MessageKeys.MESSAGE_RACING_ENTRANCE_ANIMATION));
        // The separator is data row 2 but takes slide order 3, the row of the member below it, so
        // the two move together.
        Assert.Equal(3, ((NotGettingItem)rows[2]).SlideOrder); // slides in with the first member without medals
    }

    /// <summary>
    /// Play asks for the team's data first and joins only if it allows that. The last row has data
    /// that would allow it but a reply code of 500, which refuses as well.
    /// </summary>
    [Theory]
    // battle open, too few, barred, code, joins
    [InlineData(true, false, false, 200, true)]
    [InlineData(true, true, false, 200, false)]
    [InlineData(false, false, false, 200, false)]
    [InlineData(true, false, false, 500, false)]
    public void The_start_form_joins_only_a_team_that_may_take_part_and_runs_its_closing_action_on_a_refusal(bool open, bool few, bool ban, int code, bool joins)
    {
        using var b = new TeamBattleTests.Battle(TeamBattleTests.Saturday);
        b.Service.Open();
        var form = RegimentalWarfareStartUIForm.Build(b.Run.Host).GetComponent<RegimentalWarfareStartUIForm>()!;
        int closed = 0;
        form.Show(() => closed++);
        // Counted after Show, because showing the form already asks the backend for the battle.
        // Only a further request then means a join.
        int asked = b.Api.Waiting("battle");
        form.OnPlay();
        b.Api.Reply("team", new Backend.Res_QueryUserTeamData { code = code, userTeamData = new Backend.UserTeamData { isBattleOpen = open, isBattleLessMinMember = few, isBattleBan = ban } });
        Assert.Equal(joins, b.Api.Waiting("battle") == asked + 1);
        // A refusal closes the form and runs its action once. A join has only been sent, so the
        // action has not run yet.
        Assert.Equal(joins ? 0 : 1, closed);
    }

    /// <summary>
    /// Open sets an end from the week's window, and the backend's reply replaces it in the live
    /// record, in the stored one and on the clock shown.
    /// </summary>
    [Fact]
    public void The_start_form_counts_down_to_the_backends_battle_end_not_to_the_weeks_window()
    {
        using var b = new TeamBattleTests.Battle(TeamBattleTests.Saturday);
        b.Service.Open();
        var window = b.Data.endTime;
        var form = RegimentalWarfareStartUIForm.Build(b.Run.Host).GetComponent<RegimentalWarfareStartUIForm>()!;
        form.Show(null);
        Assert.Equal(1, b.Api.Waiting("battle"));
        var now = TimeMgr.Instance.UtcNow;
        var end = now.AddMinutes(15);
        b.Api.Reply("battle", new Backend.Res_TeamBattleInfo { code = 200, battleId = "b1", endTime = GroupServerApi.ToUnixMs(end) });
        // If the two ends were equal, the checks below could not tell which of them the form had
        // taken.
        Assert.NotEqual(window, end);
        // The reply carries a battle id but was asked for the end only, so the player must not
        // count as joined.
        Assert.Equal(RegimentalWarfareEnum.Join, b.Service.State);
        Assert.Equal(end, b.Data.endTime);
        Assert.Equal(end, b.Stored.endTime);
        // The end was set 15 minutes from the clock's present time, hence 15:00.
        Assert.Equal("15:00", form._Time!.Text.Text);
        // a reply without an end keeps the one known
        b.Service.AskEnd();
        b.Api.Reply("battle", new Backend.Res_TeamBattleInfo { code = 200, battleId = "b1", endTime = 0 });
        Assert.Equal(end, b.Data.endTime);
    }
    /// <summary>The booted game's battle for the player in team t1, opened and, given standings, joined with them.</summary>
    static RegimentalWarfareActivityServices GameBattle(HandBattle api, Backend.Res_TeamBattleInfo? joined)
    {
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        // Replaced before the service opens, so that its requests go to the object whose calls the
        // test counts and answers.
        ServiceRegistry.Instance.Replace<TeamBattleServerApi>(api);
        ServiceRegistry.Instance.Get<TeamServices>()!.SetTeamId("t1", false);
        var battle = ServiceRegistry.Instance.Get<RegimentalWarfareActivityServices>()!;
        battle.Open();
        // Without standings the battle is opened but not joined, which is what the row for the
        // Join state needs.
        if (joined == null) return battle;
        battle.JoinBattle(null);
        api.Reply("battle", joined);
        return battle;
    }

    /// <summary>
    /// Medals matter in the open state: with 3 the tap shows the ranking, with 0 it goes to the
    /// pre-level form. PullStage opens no form and asks for nothing.
    /// </summary>
    [Theory]
    // battle state, own medals, the form the entrance's tap shows (null: only a toast), the form asks the backend
    // (the ranking for the standings, the start form for the battle's end)
    [InlineData(RegimentalWarfareEnum.Join, 0, nameof(RegimentalWarfareStartUIForm), true)]
    [InlineData(RegimentalWarfareEnum.Open, 3, nameof(RegimentalWarfareUIForm), true)]
    [InlineData(RegimentalWarfareEnum.Open, 0, nameof(LevelFrontUIForm), false)]
    [InlineData(RegimentalWarfareEnum.PullStage, 3, null, false)]
    [InlineData(RegimentalWarfareEnum.Reward, 3, nameof(RegimentalWarfareUIForm), false)]
    public void The_battle_entrance_s_tap_opens_by_the_battle_s_state(RegimentalWarfareEnum state, int medals, string? opens, bool asks)
    {
        using var g = new HomeGame();
        var api = new HandBattle();
        var battle = GameBattle(api, state == RegimentalWarfareEnum.Join ? null : TeamBattleTests.Standing(new[] { ("mate", 0), (Me, medals) }, new[] { ("t1", medals) }));
        // Set after the join has been answered, because that answer moves the state itself. The
        // Join row keeps what opening left.
        if (state != RegimentalWarfareEnum.Join) battle.GetData().regimentalWarfareEnum = state;
        var main = UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var entrance = main.GameObject.GetComponentInChildren<RegimentalWarfareEntrance>(true)!;
        entrance.Refresh();
        Assert.True(entrance.GameObject.ActiveSelf);
        // Opening and joining have made calls already, so only those after this count belong to
        // the tap.
        int calls = api.Calls.Count;

        EventTriggerListener.Get(entrance._Entrance!).onClick!(entrance._Entrance!);
        g.Host.StepFrames(2);
        // Checks the forms that should not open along with the one that should.
        foreach (var form in new[] { nameof(RegimentalWarfareStartUIForm), nameof(RegimentalWarfareUIForm), nameof(LevelFrontUIForm) })
            Assert.Equal(form == opens, UIManager.Instance.GetShownForm(form) != null);
        if (opens == null) Assert.NotNull(UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm)));
        Assert.Equal(asks, api.Calls.Skip(calls).Contains("battle"));
        // The request made by the tap has had no answer, so the loading sign is up exactly when
        // the ranking has asked.
        if (opens == nameof(RegimentalWarfareUIForm))
            Assert.Equal(asks, ((RegimentalWarfareUIForm)UIManager.Instance.GetShownForm(opens)!)._Loading!.GameObject.ActiveSelf);
    }
    /// <summary>
    /// Without a team the tap leads to the start form and asks for nothing. In a team with no
    /// members known it shows only a toast but asks the backend again, so a later tap can succeed.
    /// </summary>
    [Theory]
    // in a team, members known, race state, the form the entrance's tap shows (null: only a toast), asks the backend
    [InlineData(false, true, RacingActivityEnum.Open, nameof(RacingStartUIForm), false)]
    [InlineData(true, true, RacingActivityEnum.Open, nameof(RacingUIForm), true)]
    [InlineData(true, true, RacingActivityEnum.PullStage, null, false)]
    [InlineData(true, false, RacingActivityEnum.Open, null, true)]
    public void The_race_entrance_s_tap_opens_by_the_team_and_what_is_known(bool inTeam, bool known, RacingActivityEnum state, string? opens, bool asks)
    {
        using var g = new HomeGame();
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var api = new HandTreasure();
        ServiceRegistry.Instance.Replace<TeamTreasureServerApi>(api);
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        team.SetTeamId("t1", false);
        var race = ServiceRegistry.Instance.Get<RacingActivityServices>()!;
        race.Open();
        // A reply with code 500 leaves the members unknown, while the good one brings a single
        // member with 5 medals.
        api.ReplyAll(known ? TeamRaceTests.Reply(20, new[] { (Me, 5) }) : new Backend.Res_TeamTreasureInfo { code = 500 });
        race.GetData().racingActivityEnum = state;
        // The team is taken away only now, since the race was opened and answered as a member of
        // t1.
        if (!inTeam) team.SetTeamId("", false);
        var main = UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var entrance = main.GameObject.GetComponentInChildren<RacingEntrance>(true)!;
        entrance.Refresh();
        // Counted after the setup, so that the requests of Open and Refresh are not taken for the
        // tap's.
        int calls = api.Calls.Count;

        EventTriggerListener.Get(entrance._Entrance!).onClick!(entrance._Entrance!);
        g.Host.StepFrames(2);
        foreach (var form in new[] { nameof(RacingStartUIForm), nameof(RacingUIForm) })
            Assert.Equal(form == opens, UIManager.Instance.GetShownForm(form) != null);
        if (opens == null) Assert.NotNull(UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm)));
        Assert.Equal(asks, api.Calls.Count > calls);
    }
    /// <summary>
    /// The prize flies from the chest only if it comes to a single item and the open tab is the one
    /// it belongs to. With 0 contributed the team wins nothing, so only the member prize is left
    /// and only its own tab will do.
    /// </summary>
    [Theory]
    // the teams' contributions (the player's team is t1), the tab claimed on, the one-item prize flies from the battle's chest
    [InlineData(new[] { 0 }, RegimentalWarfareRankingType.PersonalRanking, true)]   // only the member prize, on its tab
    [InlineData(new[] { 0 }, RegimentalWarfareRankingType.TeamRanking, false)]      // only the member prize, on the other tab
    [InlineData(new[] { 9, 8, 7, 5 }, RegimentalWarfareRankingType.TeamRanking, true)] // both prizes, all coins: one item
    [InlineData(new[] { 50, 12 }, RegimentalWarfareRankingType.TeamRanking, false)]  // the team prize holds a second item
    public void The_battle_claim_flies_a_one_item_prize_from_its_tab_s_chest_and_shows_any_other_on_the_reward_form(int[] contributions, RegimentalWarfareRankingType tab, bool chest)
    {
        using var g = new HomeGame();
        // The last figure is the player's team and the others become x0, x1 and so on. For 50, 12
        // that makes x0 first with 50 and t1 second with 12.
        var teams = contributions.Select((c, i) => (i == contributions.Length - 1 ? "t1" : "x" + i, c)).ToArray();
        var battle = GameBattle(new HandBattle(), TeamBattleTests.Standing(new[] { ("mate", 7), (Me, 5) }, teams));
        battle.GetData().regimentalWarfareEnum = RegimentalWarfareEnum.Reward;
        var form = Forms.Open<RegimentalWarfareUIForm>()!;
        form.Show(0, null);
        form.SelectTab(tab);

        form.Claim();
        g.Host.StepFrames(2);
        Assert.Equal(chest, UIManager.Instance.GetShownForm(nameof(RegimentalWarfareRewardUIForm)) != null);
        // The two forms exclude each other: a prize not flown from the chest has to appear on the
        // reward form.
        Assert.Equal(!chest, UIManager.Instance.GetShownForm(nameof(RewardUIForm2)) != null);
        Assert.Equal(RegimentalWarfareEnum.None, battle.State);
    }
    /// <summary>
    /// Play for a player without a team asks for page 4 once and closes the form. The closing
    /// action stays unrun, since it belongs to a form left without going anywhere.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_form_s_play_without_a_team_leads_to_the_team_page_without_its_closing_action(bool race)
    {
        using var b = new TeamBattleTests.Battle(TeamBattleTests.Saturday, inTeam: false);
        var api = new HandTreasure();
        // Both backends are the test's own, whichever form is built, so the empty call lists at
        // the end show that neither was asked.
        ServiceRegistry.Instance.Replace<TeamTreasureServerApi>(api);
        TeamEventStartForm form = race
            ? RacingStartUIForm.Build(b.Run.Host).GetComponent<RacingStartUIForm>()!
            : RegimentalWarfareStartUIForm.Build(b.Run.Host).GetComponent<RegimentalWarfareStartUIForm>()!;
        int closed = 0;
        var pages = new List<object?>();
        DelMessageDelivery page = p => pages.Add(p);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, page);
        if (form is RacingStartUIForm r) r.Show(() => closed++);
        else ((RegimentalWarfareStartUIForm)form).Show(() => closed++);
        form.OnPlay();
        form.OnCloseRequest(); // already closed: the action stays unrun
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, page);
        Assert.Equal(new object?[] { 4 }, pages);
        Assert.Equal(0, closed);
        Assert.Empty(b.Api.Calls);
        Assert.Empty(api.Calls);
    }
}
