/*
 * Exercises the home screen's team page, team chat, leaderboard, mail icon and the dialogs around
 * them by running the game without a player. Nearly every test builds a HomeGame, steps frames
 * until the main form can be fetched from UIManager, puts state straight into the services in
 * ServiceRegistry, then reads the public widgets of the forms. Game time moves with the stepped
 * frames, so animations and expiries are checked by counting frames. The signed-in user, the
 * services and the shown forms are reached through static access points, which is why each test
 * makes its own run in a using declaration and signs in before anything looks up the player's own
 * row. Ask and ChatPage supply the life requests and the in-team setup that the chat tests share.
 */
using System.Numerics;
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;
using Team = Match3.Backend.Team;

public class TeamPageTests
{
    /// <summary>
    /// Places come from PlayerLevel, highest first: 40, 33, then the player's own row, then the
    /// four entries whose level cannot be read. Broken JSON, null, an array and a level that is a
    /// word each end up as level 0 and keep their incoming order b, d, e, f, so one bad record
    /// costs neither its own row nor the others.
    /// </summary>
    [Fact]
    public void The_leaderboard_lists_every_entry_by_place_and_an_unreadable_one_as_an_empty_row()
    {
        using var run = new EconomyRun(12);
        // The sign-in has to come before the rows are built, because the player's own row carries
        // the MD5 hash of this id.
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var top = new List<TopInfo>
        {
            new() { encryptUserId = "a", topData = "{\"PlayerLevel\":40,\"UserNickName\":\"" + Base64Text.Encode("Ada") + "\"}" },
            new() { encryptUserId = "b", topData = "{not json" },
            new() { encryptUserId = "c", topData = "{\"PlayerLevel\":33,\"TeamName\":\"Bees\"}" },
            new() { encryptUserId = "d", topData = null },
            new() { encryptUserId = "e", topData = "[1,2]" },
            new() { encryptUserId = "f", topData = "{\"PlayerLevel\":\"high\"}" },
        };
        run.Get<LeaderboardCacheServices>().SetTopInfo(new() { [1] = top }, null, 0);
        var rows = run.Get<LeaderboardServices>().BuildPlayerRows(LeaderboardKind.ordinary, LeaderboardScope.Global)!;
        // The own row's id is a hash, so it is mapped back to "me" to let the whole order be
        // compared as one string. It stands third because its level lies below 33 and above the
        // zeros of the unreadable rows.
        Assert.Equal("a c me b d e f", string.Join(" ", rows.Select(r => r.encryptUserId == Utility.GetMD5Hash("me") ? "me" : r.encryptUserId)));
        Assert.Equal((40, "Ada"), (rows[0].PlayerLevel, Base64Text.Decode(rows[0].UserNickName)));
        Assert.Equal("Bees", rows[1].TeamName);
        // The first three rows are a, c and the player; what follows is the unreadable group.
        Assert.All(rows.Skip(3), r => Assert.Equal(0, r.PlayerLevel));
    }

    /// <summary>
    /// The page is built while no levels are passed, and the records change behind its back.
    /// Nothing here calls RefreshUnlockState, so the test fails if turning to the page stops
    /// refreshing the lock.
    /// </summary>
    [Fact]
    public void Levels_passed_after_the_team_page_was_built_unlock_it_when_the_player_turns_to_it()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var team = main._TeamUIForm!;
        Assert.True(team._LockedText!.GameObject.ActiveSelf);
        var levels = new Dictionary<int, LevelData>();
        // Twenty passed levels match the level named in the page's locked text, "Teams open at
        // level 20."
        for (int i = 1; i <= 20; i++) levels[i] = new LevelData { Type = LevelRecordState.Pass };
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, levels);
        // Page index 4 is the team page. The frames stepped afterwards give the pager time to
        // arrive before the lock is read.
        main.Pager!.GoToPage(4, false);
        g.Host.StepFrames(60);
        Assert.True(team._UnlockPlay!.ActiveSelf);
        Assert.False(team._LockedText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Walks the page through its three states in order: locked with a text, unlocked but waiting
    /// for the play button, then past the lock. There is no connection in this run, so the last
    /// step must end on the offline panel and not on the chat or the panel for players without a
    /// team.
    /// </summary>
    [Fact]
    public void The_team_page_shows_the_unlock_level_then_its_play_button_then_says_it_needs_a_connection_while_offline()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var team = main._TeamUIForm!;
        Assert.True(team._Locked!.ActiveSelf);
        Assert.True(team._LockedText!.GameObject.ActiveSelf);
        Assert.False(team._UnlockPlay!.ActiveSelf);
        Assert.Equal("Teams open at level 20.", team._LockedText!.Text);

        var levels = new Dictionary<int, LevelData>();
        for (int i = 1; i <= 20; i++) levels[i] = new LevelData { Type = LevelRecordState.Pass };
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, levels);
        // SetLevel alone is not relied on to update the page; the refresh is what swaps the locked
        // text for the play button. The surrounding _Locked panel stays up until that button is
        // pressed.
        team.RefreshUnlockState();
        Assert.True(team._UnlockPlay.ActiveSelf);
        Assert.False(team._LockedText.GameObject.ActiveSelf);

        team.OnUnlockPlay();
        Assert.False(team._Locked.ActiveSelf);
        Assert.True(team._Offline!.ActiveSelf);
        Assert.False(team._Chat!.ActiveSelf);
        Assert.False(team._NoTeam!.ActiveSelf);
        Assert.Equal(LanguageMgr.Instance.GetText(TeamUi.NeedsConnection), team._OfflineText!.Text);
        var ranks = main._LeaderboardUIForm!;
        // The leaderboard has no data either while offline, and its empty list must give the same
        // reason as the team page.
        ranks.Refresh();
        Assert.Equal(LanguageMgr.Instance.GetText(TeamUi.NeedsConnection), ranks._Empty!.Text);
    }

    /// <summary>
    /// A null mark means no dot. A locked player gets none, even with 4 requests. Without a team
    /// the "!" shows once the wait time lies in the past (-1 hour) and not while it lies ahead (+1
    /// hour), though open requests still give their number then. In a team the two counts are
    /// added, 2 + 3 = "5", and a negative count adds nothing: -1 and 2 give "2", not "1".
    /// </summary>
    [Theory]
    [InlineData(false, "", -1, 4, 0, null)]
    [InlineData(true, "", -1, 0, 0, "!")]
    [InlineData(true, "", 1, 0, 0, null)]
    [InlineData(true, "", 1, 1, 0, "1")]
    [InlineData(true, "T1", -1, 2, 3, "5")]
    [InlineData(true, "T1", -1, 0, 0, null)]
    [InlineData(true, "T1", -1, -1, 2, "2")]
    public void The_team_button_marks_a_player_without_a_team_or_the_open_requests(bool unlocked, string team, int waitHours, int lives, int welfare, string? mark)
    {
        // A fixed moment is passed in as the current time, so the result does not depend on the
        // clock of the machine.
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        Assert.Equal(mark, MainUIForm.TeamRedDot(unlocked, team, now.AddHours(waitHours), now, new TeamRedDotCounts { askLivesCount = lives, welfareCount = welfare }));
    }

    [Fact]
    public void The_team_mark_follows_the_counts_the_team_sends()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        Assert.False(main._TeamRedDot!.Shown);
        // Unlocking and joining come first, because the mark depends on both: a locked player gets
        // no dot, and one without a team may get "!" in place of a number.
        ServiceRegistry.Instance.Get<TeamServices>()!.MarkUnlocked();
        ServiceRegistry.Instance.Get<TeamServices>()!.SetTeamId("T1", false);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_RED_DOT, new TeamRedDotCounts { askLivesCount = 2, welfareCount = 3 });
        Assert.True(main._TeamRedDot.Shown);
        Assert.Equal("5", main._TeamRedDot.Number.Text);
        // A payload of the wrong type must be ignored. If it were read as empty counts the dot
        // would vanish here, and a hard cast would throw.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_RED_DOT, "not counts");
        Assert.True(main._TeamRedDot.Shown);
        // Counts of zero are a real update, unlike the payload before, and take the dot away.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_RED_DOT, new TeamRedDotCounts());
        Assert.False(main._TeamRedDot.Shown);
    }

    /// <summary>
    /// Covers the order, the overflow and the clamping of the scroll, and then a shorter feed
    /// replacing a longer one.
    /// </summary>
    [Fact]
    public void The_chat_lists_every_message_newest_first_in_a_list_that_scrolls()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var page = main._TeamUIForm!;
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        team.MarkUnlocked();
        team.SetTeamId("T1", false);
        var feed = Enumerable.Range(1, 20).Select(i => new TeamMsg
        {
            id = "c" + i, category = 5, md5SenderId = "mate", senderNickname = Base64Text.Encode("Bo"), createTime = i * 1000L,
            content = "{\"chatContent\":\"line " + i + "\"}",
        }).ToList();
        team.ApplyChatMessages(feed);
        var list = page._ChatList!;
        Assert.Equal(20, list.Count);
        // A row needs a cell before its text can be read, so each one is revealed in turn. ToList
        // matters: it runs the reveals now, before the list goes back to the top.
        var titles = Enumerable.Range(0, 20).Select(i => page.ChatLine(list.Reveal(i)!)).ToList();
        list.ToTop();
        Assert.Equal("Bo: line 20", titles[0]);
        Assert.Equal("Bo: line 1", titles[19]);
        Assert.True(list.Content.SizeDelta.Y > list.Scroll.GetComponent<RectTransform>()!.Size.Y, "the rows overflow the view, which scrolls");
        // A move far beyond the content has to stop at the end, where the normalized position is
        // 0; the top is 1.
        list.Scroll.MoveBy(new Vector2(0, 1e6f));
        Assert.Equal(0f, list.Scroll.NormalizedPosition.Y, 3);

        // The new feed replaces the old one instead of adding to it, so 20 rows become 3. The list
        // was left at its very bottom, and must come back to the top rather than keep an offset
        // that the three rows no longer fill.
        team.ApplyChatMessages(feed.Take(3).ToList());
        Assert.Equal(3, list.Count);
        Assert.Equal(1f, list.Scroll.NormalizedPosition.Y, 3);
    }

    /// <summary>
    /// Builds a life request from another member, asking for 5 lives with the given number of
    /// givers already counted; 2 givers make a row that reads "2/5". DateTime.MinValue stands for a
    /// sender without VIP and leaves param null. Any other end is given in UTC and stored eight
    /// hours later, since VIP ends travel as UTC+8 wall time.
    /// </summary>
    static TeamMsg Ask(string id, int givers, DateTime vipEndUtc) => new()
    {
        id = id, category = 4, md5SenderId = "mate", senderNickname = Base64Text.Encode("Bo"), createTime = 1000L,
        content = new AskLivesItemData
        {
            sumProgress = 5,
            curProgress = Enumerable.Range(0, givers).Select(i => "g" + i).ToList(),
            param = vipEndUtc == DateTime.MinValue ? null : new TeamParamDate { PassCheckVip = vipEndUtc.AddHours(8) }.ToJson(),
        }.ToJson(),
    };

    /// <summary>
    /// Brings a fresh game to the point where chat messages can be applied: the home screen is up,
    /// the user "me" is signed in, teams are unlocked and the player is in team T1. The caller
    /// keeps ownership of the game and must dispose it.
    /// </summary>
    static (TeamUIForm page, TeamServices team) ChatPage(HomeGame g)
    {
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        team.MarkUnlocked();
        team.SetTeamId("T1", false);
        return (main._TeamUIForm!, team);
    }

    [Fact]
    public void After_a_give_the_coin_counter_takes_the_titles_place_with_its_number_and_the_rows_coins_rise_inside_the_row_and_go()
    {
        using var g = new HomeGame();
        var (page, team) = ChatPage(g);
        // Two requests are listed although one is given to, so the check for a single visible coin
        // also shows that the other row's coins stay hidden.
        team.ApplyChatMessages(new() { Ask("a1", 1, DateTime.MinValue), Ask("a2", 1, DateTime.MinValue) });
        // Read before the gift moment begins, because the counter is expected to open with the
        // number held at that time.
        int coins = GameData.Instance.GetItemCount(WalletItemType.CION);
        page.PlayGiftMoment("a1", TeamUIForm.GiveGift, "TeamGivingLife", 1, null);
        var counter = page._Resources!.GetComponent<MainCionColumn>()!;
        Assert.True(page._Resources.ActiveSelf);
        Assert.False(page._Title!.GameObject.ActiveSelf);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), counter._Text!.Text);
        // Coins are hidden by an alpha of 0 rather than by switching off their objects, so
        // visibility is read from the colour.
        var coin = Assert.Single(page._chatCoins, c => c.Color.A > 0);
        // Positions in the row are measured from its centre, so half its height is the limit above
        // and below. The coin's top and bottom edges are both held to it on every one of the next
        // 60 frames, which catches a coin that leaves the row only part of the way through.
        float half = coin.GameObject.Parent!.GetComponent<RectTransform>()!.Size.Y / 2;
        for (int f = 0; f < 60; f++)
        {
            var y = coin.GameObject.LocalPosition.Y;
            float h = coin.RectTransform.Size.Y / 2;
            Assert.InRange(y - h, -half, half);
            Assert.InRange(y + h, -half, half);
            g.Host.StepFrame();
        }
        // Waits for the counter to go instead of for a fixed time; 600 frames is only the point at
        // which the test gives up. The title must return together with it.
        Assert.True(g.Host.StepUntil(() => !page._Resources.ActiveSelf, 600));
        Assert.All(page._chatCoins, c => Assert.Equal(0f, c.Color.A));
        Assert.True(page._Title.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A notice (category 1) has no speaker picture and shows the team's badge, while a chat line
    /// (category 5) shows the sender's avatar, both for a team mate and for the player.
    /// </summary>
    [Fact]
    public void Chat_rows_show_the_speakers_avatar_or_the_teams_badge_and_search_rows_the_teams_badge()
    {
        using var g = new HomeGame();
        var (page, team) = ChatPage(g);
        var me = Utility.GetMD5Hash("me");
        // the speaker is on the team's member list, with an avatar of their own
        team.SetCurrentTeam(new Team { id = "T1", name = "Bees", memberDictionary = new() { ["mate"] = "{\"HeadName\":\"head3\"}" } });
        team.ApplyChatMessages(new()
        {
            new TeamMsg { id = "n1", category = 1, md5SenderId = "mate", senderNickname = Base64Text.Encode("Bo"), createTime = 1000L },
            new TeamMsg { id = "c1", category = 5, md5SenderId = "mate", senderNickname = Base64Text.Encode("Bo"), createTime = 2000L, content = "{\"chatContent\":\"hi\"}" },
            new TeamMsg { id = "c2", category = 5, md5SenderId = me, senderNickname = Base64Text.Encode("Me"), createTime = 3000L, content = "{\"chatContent\":\"yo\"}" },
        });
        var list = page._ChatList!;
        for (int i = 0; i < list.Count; i++)
        {
            var cell = list.Reveal(i)!;
            // The pictures are kept in a list parallel to _chatRows, so the index is found through
            // the cell. The row number i cannot be used for it, since cells are not tied to a
            // fixed row.
            var (head, icon) = page._chatPictures[page._chatRows.FindIndex(r => r.row == cell)];
            // shownIds is in the order of the rows on screen, newest first, so the notice with the
            // earliest time is the last row and not the first.
            bool notice = page.shownIds[i] == "n1";
            Assert.Equal(!notice, head.GameObject.ActiveSelf);
            Assert.Equal(notice, icon.GameObject.ActiveSelf);
            if (notice) Assert.True(ArtCatalogue.Shared.Has(icon.Sprite));
            else Assert.NotEqual("", head.PicturePath);
        }

        // Leaving the team, filling teamList and switching on the panels is done directly here,
        // because no search can be answered in this run. ShowSearchResults then only has to build
        // rows from what is already there.
        team.SetTeamId("", false);
        page.teamList = new() { new TeamBaseInfo { id = "T2", name = "Owls", logo = "Item2", maxMemberCount = 30, curMemberCount = 3 } };
        page._NoTeam!.SetActive(true);
        page._Search!.SetActive(true);
        page.ShowSearchResults();
        var row = page._TeamList!.Reveal(0)!;
        Assert.Equal(TeamUi.Badge("Item2"), row.GameObject.Find("badge")!.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Checks the ask button, its countdown and the input field against the left, right and lower
    /// rim of the panel.
    /// </summary>
    [Fact]
    public void The_bottom_line_of_the_team_chat_stays_inside_the_panel()
    {
        using var g = new HomeGame();
        var (page, team) = ChatPage(g);
        // The countdown is switched on so that the bottom line is tested with its three parts
        // showing together.
        page._AskTime!.GameObject.SetActive(true);
        // The parts' own local positions are compared directly with this rectangle. The numbers
        // belong together only as long as nothing between the panel and the parts shifts or scales
        // them.
        var panel = page._Chat!.Parent!.GetComponent<RectTransform>()!.LocalRect;
        foreach (var part in new[] { page._AskLives!.GameObject, page._AskTime.GameObject, page._ChatInput!.GameObject })
        {
            var rt = part.GetComponent<RectTransform>()!;
            var at = new System.Numerics.Vector2(part.LocalPosition.X, part.LocalPosition.Y);
            // the panel's rim is about 34 units wide
            Assert.InRange(at.X + rt.Size.X / 2, panel.XMin + 34, panel.XMax - 34);
            Assert.InRange(at.X - rt.Size.X / 2, panel.XMin + 34, panel.XMax - 34);
            Assert.InRange(at.Y - rt.Size.Y / 2, panel.YMin + 34, panel.YMax - 34);
        }
    }

    /// <summary>
    /// The request is sent twice under the same id with 2 and then 3 givers, so the row is updated
    /// rather than replaced and its bar runs from 2/5 = 0.4 to 3/5 = 0.6.
    /// </summary>
    [Fact]
    public void A_life_requests_number_and_bar_run_up_to_a_new_giver_over_half_a_second()
    {
        using var g = new HomeGame();
        var (page, team) = ChatPage(g);
        team.ApplyChatMessages(new() { Ask("a1", 2, DateTime.MinValue) });
        // The bar object is fetched once and kept. The later checks hold only because the updated
        // request stays in the same cell.
        var bar = page._chatParts[page._chatRows.FindIndex(r => r.row == page._ChatList!.CellOf(0))].bar;
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.Equal("2/5", bar.Label!.Text);
        Assert.Equal(0.4f, bar.Value, 3);

        team.ApplyChatMessages(new() { Ask("a1", 3, DateTime.MinValue) });
        // Straight after the update the old number must still stand; a jump to "3/5" here would
        // mean that the run-up is skipped.
        Assert.Equal("2/5", bar.Label.Text);
        g.Host.StepFrames(15);
        // Fifteen frames are about a quarter of a second, so the value must lie strictly between
        // both ends. After 45 frames in total the half second is over and it must rest at 0.6.
        Assert.InRange(bar.Value, 0.41f, 0.59f);
        g.Host.StepFrames(30);
        Assert.Equal("3/5", bar.Label.Text);
        Assert.Equal(0.6f, bar.Value, 3);
    }

    [Fact]
    public void A_vip_senders_name_shows_in_gold_until_the_vip_period_ends_and_a_plain_sender_stays_plain()
    {
        using var g = new HomeGame();
        var (page, team) = ChatPage(g);
        // Finds the name widget that belongs to a cell through the parallel lists _chatRows and
        // _chatParts.
        NameItem NameOf(ListRow cell) => page._chatParts[page._chatRows.FindIndex(r => r.row == cell)].name;
        team.ApplyChatMessages(new() { Ask("a2", 1, DateTime.MinValue) });
        Assert.False(NameOf(page._ChatList!.CellOf(0)!).IsVipStyle);
        Assert.Equal("Bo", NameOf(page._ChatList.CellOf(0)!).GetComponent<UiText>()!.Text);

        // The VIP period has only two seconds left, long enough to see the gold name and short
        // enough to run out within the test.
        team.ApplyChatMessages(new() { Ask("a1", 1, TimeMgr.Instance.UtcNow.AddSeconds(2)) });
        var cell = page._ChatList.CellOf(page.shownIds.IndexOf("a1"))!;
        var name = NameOf(cell);
        Assert.True(name.IsVipStyle);
        Assert.NotNull(name.GetComponent<GoldName>());
        Assert.Equal("Bo", name.GetComponent<UiText>()!.Text);
        // The gold style must not change the readable text: ChatLine still gives the bare name
        // followed by the request.
        Assert.Equal("Bo asks for lives", page.ChatLine(cell));
        // Three seconds of frames pass the two-second end. No new message arrives, so the row has
        // to notice the end of the period by itself.
        g.Host.StepFrames(180);
        Assert.False(name.IsVipStyle);
    }

    /// <summary>
    /// The result is a text id, with 0 for no warning. When race and battle run together the
    /// battle's text wins, so the two are ranked and not joined.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, TeamRaceEvent.LeaveWarningText)]
    [InlineData(false, true, TeamBattleEvent.LeaveWarningText)]
    [InlineData(true, true, TeamBattleEvent.LeaveWarningText)]
    public void Leaving_warns_about_the_team_events_that_run(bool race, bool battle, int warning)
    {
        using var g = new HomeGame();
        // The event states are written straight into the services' data; LeaveWarning reads them
        // at the moment of the call, so no frames are needed.
        ServiceRegistry.Instance.Get<RacingActivityServices>()!.GetData().racingActivityEnum = race ? RacingActivityEnum.Open : RacingActivityEnum.None;
        ServiceRegistry.Instance.Get<RegimentalWarfareActivityServices>()!.GetData().regimentalWarfareEnum = battle ? RegimentalWarfareEnum.Open : RegimentalWarfareEnum.None;
        Assert.Equal(warning, TeamInfoUIForm.LeaveWarning());
    }

    /// <summary>
    /// The first number of a warning is its text id and the second its rank. Rank 9 beats rank 5,
    /// so text 22 is chosen although text 30 was plugged in earlier and has the larger id. An event
    /// that returns null takes no part.
    /// </summary>
    [Fact]
    public void An_event_plugged_in_says_what_a_leave_costs_and_the_highest_ranked_warning_shows()
    {
        // The events are plugged in through beforeStart, so they are known before the game starts.
        using var g = new HomeGame(beforeStart: () =>
        {
            EventList.Plug(new LeaveCost(new TeamLeaveWarning(30, 5)));
            EventList.Plug(new LeaveCost(new TeamLeaveWarning(22, 9)));
            EventList.Plug(new LeaveCost(null));
        });
        Assert.Equal(22, TeamInfoUIForm.LeaveWarning());
        // The built-in battle warning now competes as well and must not displace the plugged one
        // of rank 9.
        ServiceRegistry.Instance.Get<RegimentalWarfareActivityServices>()!.GetData().regimentalWarfareEnum = RegimentalWarfareEnum.Open;
        Assert.Equal(22, TeamInfoUIForm.LeaveWarning());
    }

    /// <summary>
    /// The smallest event that can take part in the leave warning: it answers TeamLeave and leaves
    /// the rest of IGameEvent to the interface's defaults.
    /// </summary>
    sealed class LeaveCost(TeamLeaveWarning? warning) : IGameEvent
    {
        public TeamLeaveWarning? TeamLeave => warning;
    }

    /// <summary>
    /// Opens the same form three times to show that close actions and button actions stay apart,
    /// and that nothing set in one opening survives into the next.
    /// </summary>
    [Fact]
    public void The_team_confirm_runs_a_buttons_action_once_and_the_back_button_only_the_close_actions_then_starts_clean()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        int closed = 0, left = 0;
        var f = Forms.Open<TeamConfirmUIForm>()!;
        f.SetTexts(TeamInfoUIForm.TextLeaveTitle, TeamInfoUIForm.TextLeaveInfo, TeamRaceEvent.LeaveWarningText, () => closed++, "");
        // A second SetTexts adds its close action to the first instead of replacing it. The
        // different amounts make that visible: both actions run once give 1 + 10 = 11, while a
        // lost one would give 1 or 10.
        f.SetTexts(TeamInfoUIForm.TextLeaveTitle, TeamInfoUIForm.TextLeaveInfo, TeamRaceEvent.LeaveWarningText, () => closed += 10, "");
        f.SetBlueButton(TeamInfoUIForm.TextLeave, () => left++);
        f.SetRedButton(TeamInfoUIForm.TextStay, null);
        Assert.Equal((true, true, false), (f.BlueButton!.GameObject.ActiveSelf, f.RedButton!.GameObject.ActiveSelf, f.GreenButton!.GameObject.ActiveSelf));
        Assert.Contains("team race", f._Prompt!.Target!.Text, StringComparison.Ordinal);

        // Going back runs the close actions but no button action, so left stays at 0 although the
        // blue button had one.
        f.OnCloseRequest();
        Assert.Equal((11, 0), (closed, left));
        Assert.Null(UIManager.Instance.GetShownForm(nameof(TeamConfirmUIForm)));

        f = Forms.Open<TeamConfirmUIForm>()!;
        // The blue button was set in the previous opening; it must be hidden again until
        // SetBlueButton is called anew.
        Assert.False(f.BlueButton!.GameObject.ActiveSelf);
        f.SetRedButton(TeamInfoUIForm.TextStay, null);
        // Invoking the hidden button checks that its old action is really gone and not merely out
        // of sight. The red button has no action of its own, and the old close actions must not
        // run with it either, so the totals stay at 11 and 0.
        f.BlueButton.OnClick.Invoke();
        f.RedButton!.OnClick.Invoke();
        Assert.Equal((11, 0), (closed, left));

        f = Forms.Open<TeamConfirmUIForm>()!;
        f.SetBlueButton(TeamInfoUIForm.TextLeave, () => left++);
        // A button with an action runs it once and also closes the form, without the caller having
        // to do so.
        f.BlueButton!.OnClick.Invoke();
        Assert.Equal((11, 1), (closed, left));
        Assert.Null(UIManager.Instance.GetShownForm(nameof(TeamConfirmUIForm)));
    }

    /// <summary>
    /// Which dialog opens depends on whether a leave warning exists at that moment. Each dialog is
    /// closed before the next question, so that a form left over from the step before cannot
    /// satisfy the check.
    /// </summary>
    [Fact]
    public void Leaving_while_the_team_race_runs_asks_through_the_team_confirm_and_otherwise_through_the_shared_dialog()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var info = Forms.Open<TeamInfoUIForm>()!;
        info.AskLeave();
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(ConfirmUIForm)));
        Assert.Null(UIManager.Instance.GetShownForm(nameof(TeamConfirmUIForm)));
        ((ConfirmUIForm)UIManager.Instance.GetShownForm(nameof(ConfirmUIForm))!).OnCloseRequest();

        ServiceRegistry.Instance.Get<RacingActivityServices>()!.GetData().racingActivityEnum = RacingActivityEnum.Open;
        info.AskLeave();
        var warn = (TeamConfirmUIForm)UIManager.Instance.GetShownForm(nameof(TeamConfirmUIForm))!;
        Assert.Contains("team race", warn._Prompt!.Target!.Text, StringComparison.Ordinal);
        Assert.True(warn.BlueButton!.GameObject.ActiveSelf);
        warn.OnCloseRequest();

        // The race is switched off before the battle is opened, so the text can only come from the
        // battle.
        ServiceRegistry.Instance.Get<RacingActivityServices>()!.GetData().racingActivityEnum = RacingActivityEnum.None;
        ServiceRegistry.Instance.Get<RegimentalWarfareActivityServices>()!.GetData().regimentalWarfareEnum = RegimentalWarfareEnum.Open;
        info.AskLeave();
        warn = (TeamConfirmUIForm)UIManager.Instance.GetShownForm(nameof(TeamConfirmUIForm))!;
        Assert.Contains("team event", warn._Prompt!.Target!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Item info maps an item id to a count. One to three entries fill that many cells; a fourth
    /// moves the whole lot into the gift box and leaves no cells showing. No entries show neither
    /// cells nor box.
    /// </summary>
    [Theory]
    [InlineData("{\"1\":50}", 1, false)]
    [InlineData("{\"1\":50,\"2\":1,\"5\":2}", 3, false)]
    [InlineData("{\"1\":50,\"2\":1,\"5\":2,\"11\":1}", 0, true)]
    [InlineData("", 0, false)]
    public void A_reward_mail_shows_up_to_three_rewards_in_a_row_and_more_in_a_gift_box_that_previews_them_three_a_row(string itemInfo, int cells, bool box)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var f = Forms.Open<EmailUIForm>()!;
        // An empty item string would break the JSON of the mail, so it is replaced by an empty
        // object.
        f.ShowMail(EmailServices.ToMailEntry(new UserEmail { id = "m1", category = EmailServices.CategoryReward, content = "{\"title\":\"Gift\",\"content\":\"Thanks for playing\",\"itemInfo\":" + (itemInfo.Length > 0 ? itemInfo : "{}") + "}" }));
        Assert.Equal(("Gift", "Thanks for playing"), (f._Title!.Text, f._Content!.Text));
        // ActiveInHierarchy also counts a cell as hidden when its parent is switched off, so it
        // does not matter at which level the row is hidden.
        Assert.Equal(cells, f._cells.Count(c => c.GameObject.ActiveInHierarchy));
        Assert.Equal(box, f._GiftBox!.GameObject.ActiveSelf);
        if (cells > 0) Assert.Equal((WalletItemType.CION, 50), (f._cells[0].Item, f._cells[0].Count));
        // Just the case with four rewards has a preview to look into; the others end here.
        if (!box) return;
        var preview = f.OpenItemPreview()!;
        Assert.Equal(4, preview.Items.Count(i => i.ActiveSelf));
        // Three to a row: the fourth sits alone in a second row, centred.
        var at = preview.Items.Where(i => i.ActiveSelf).Select(i => i.LocalPosition).ToList();
        Assert.Equal(at[0].Y, at[2].Y, 1);
        Assert.Equal(at[1].X, at[3].X, 1);
        Assert.True(at[3].Y < at[0].Y);
    }

    [Fact]
    public void A_claimed_reward_shows_in_the_reward_form_and_nothing_to_show_closes_at_once()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        int done = 0;
        // With no rewards there is nothing to wait for, so the callback has to run before
        // ShowReward returns and no form may appear. A caller that continues in the callback would
        // otherwise be stuck.
        TeamUi.ShowReward(new Dictionary<int, GiftItemType>(), () => done++);
        Assert.Equal(1, done);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(RewardUIForm2)));
        TeamUi.ShowReward(new Dictionary<int, GiftItemType> { [1] = new() { typeID = (int)WalletItemType.CION, num = 50 } }, () => done++);
        var form = (RewardUIForm2)UIManager.Instance.GetShownForm(nameof(RewardUIForm2))!;
        g.Host.StepFrames(60);
        Assert.Single(form.Records);
        // The count still stands at 1 after 60 frames: with a reward on show the callback waits,
        // as the form has not been closed.
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Opens the bubble at a row high on the screen and at one near the bottom edge, to cover both
    /// sides, and closes it once by going back and once by its button.
    /// </summary>
    [Fact]
    public void The_team_bubble_hangs_under_a_high_row_sits_above_a_low_one_and_every_close_runs_its_action_once()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var root = UIManager.Instance.GetCanvasRoot()!;
        RectTransform Row(float y)
        {
            var rt = UiKit.Element(g.Host, root, "row" + y, new Vector2(0, y), new Vector2(800, 100));
            // The row is scaled, so its 100 units of height show as 150 and half of it is 75. A
            // bubble placed by the unscaled size would be 25 units off and fail below.
            rt.GameObject.LocalScale = new Vector3(1, 1.5f, 1);
            return rt;
        }
        int closed = 0;
        var high = Row(400);
        var f = Forms.Open<EnterTeamUIForm>()!;
        f.ShowAt("T9", high, high, () => closed++, null);
        var area = f.GameObject.GetComponent<RectTransform>()!;
        // The row and the bubble live under different parents, so the row's centre is converted
        // into the form's own space, in which Placed is given.
        var anchor = ScreenPositionHelper.WorldToLocalInRect(high, area);
        Assert.True(f.Placed.under);
        // Hanging under the row means starting at its lower edge, 75 below the centre.
        Assert.Equal(anchor.Y - 75, f.Placed.at.Y, 1);
        f.OnCloseRequest();
        Assert.Equal(1, closed);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(EnterTeamUIForm)));

        // Only 150 units above the lower edge of the area, which leaves too little room under the
        // row, so the bubble has to go above it.
        var low = Row(-area.Size.Y / 2 + 150);
        f = Forms.Open<EnterTeamUIForm>()!;
        f.ShowAt("T9", low, low, () => closed++, null);
        anchor = ScreenPositionHelper.WorldToLocalInRect(low, area);
        Assert.False(f.Placed.under);
        Assert.Equal(anchor.Y + 200, f.Placed.at.Y, 1);
        // The button closes the bubble (its action runs once) before the team is looked up.
        f.OnOpenTeam();
        // The counter runs on from the first closing, so 2 means that this closing added exactly
        // one.
        Assert.Equal(2, closed);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(EnterTeamUIForm)));
    }

    [Fact]
    public void A_full_teams_details_list_every_member_by_level()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        // Multiplying by 7 modulo 31 gives each level from 1 to 30 exactly once in mixed order
        // (member 1 has 7, member 2 has 14, member 5 has 4). The members therefore arrive unsorted
        // and without ties, and the expected order is unambiguous.
        var members = Enumerable.Range(1, 30).ToDictionary(i => "m" + i, i => (string?)("{\"PlayerLevel\":" + (i * 7 % 31) + ",\"UserNickName\":\"" + Base64Text.Encode("P" + i) + "\"}"));
        var reply = new Res_TeamQueryInfo { code = 200, team = new Team { id = "T1", name = "Bees", leaderId = "m1", maxMemberCount = 30, memberDictionary = members } };
        var f = Forms.Open<TeamInfoUIForm>()!;
        f.ShowTeam(reply, own: false);
        Assert.Equal(30, f._MemberList!.Count);
        // Reads the level back from the shown text by cutting off the "Level " prefix, so the
        // order is checked as the player sees it.
        var levels = Enumerable.Range(0, 30).Select(i => int.Parse(f._MemberList.Reveal(i)!.Detail.Text["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(levels.OrderByDescending(l => l), levels);
        Assert.True(f._MemberList.Content.SizeDelta.Y > f._MemberList.Scroll.GetComponent<RectTransform>()!.Size.Y);
    }

    /// <summary>
    /// The player is the leader of their own team here, so the rows are built with the kick and
    /// role buttons in mind, and the long nickname puts the space between avatar and buttons to the
    /// test.
    /// </summary>
    [Fact]
    public void A_member_row_shows_the_members_avatar_a_name_clear_of_its_buttons_and_the_players_own_level_as_reached()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var me = Utility.GetMD5Hash("me");
        var records = ServiceRegistry.Instance.Get<AllLevelData>()!;
        var map = new Dictionary<int, LevelData>();
        // Levels 1 to 29 are passed and level 30 is merely unlocked, so "Level 30" below means the
        // level reached, not the last one passed.
        for (int i = 1; i <= 30; i++) map[i] = new LevelData { Type = i == 30 ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 };
        records.SetLevel(0, map);
        // the backend has not heard of the player's level yet
        var members = new Dictionary<string, string?>
        {
            [me] = "{\"PlayerLevel\":0,\"UserNickName\":\"" + Base64Text.Encode("Me") + "\"}",
            ["mate"] = "{\"PlayerLevel\":12,\"HeadName\":\"head3\",\"UserNickName\":\"" + Base64Text.Encode("A rather long nickname") + "\"}",
        };
        var reply = new Res_TeamQueryInfo { code = 200, team = new Team { id = "T1", name = "Bees", leaderId = me, maxMemberCount = 30, memberDictionary = members } };
        var f = Forms.Open<TeamInfoUIForm>()!;
        f.ShowTeam(reply, own: true);
        // The rows slide in when the form is shown; these frames let them come to rest, or the
        // check for an X of 0 would fail.
        g.Host.StepFrames(120);
        var details = Enumerable.Range(0, 2).Select(i => f._MemberList!.Reveal(i)!).ToList();
        // The member record says 0 for the player, so "Level 30" can only come from the local
        // level records. The other member keeps the level from their record.
        Assert.Contains(details, r => r.Title.Text.StartsWith("You", StringComparison.Ordinal) && r.Detail.Text == "Level 30");
        Assert.Contains(details, r => r.Detail.Text == "Level 12");
        foreach (var row in details)
        {
            // Rows, avatars and buttons are matched by index, because _heads runs parallel to
            // _members.
            int k = f._members.FindIndex(m => m.row == row);
            Assert.True(f._heads[k].GameObject.ActiveSelf);
            Assert.NotEqual("", f._heads[k].PicturePath);
            Assert.Equal(0f, row.GameObject.LocalPosition.X, 1);
            var title = row.Title.GameObject;
            // Positions are centres, so half the width leads to the edge. The name's right edge
            // must end before either button begins, and further down its left edge must begin
            // after the avatar ends.
            float titleRight = title.LocalPosition.X + title.GetComponent<RectTransform>()!.Size.X / 2;
            var buttons = new[] { f._members[k].kick.GameObject, f._members[k].role.GameObject };
            foreach (var b in buttons) Assert.True(titleRight <= b.LocalPosition.X - b.GetComponent<RectTransform>()!.Size.X / 2, "the name runs under a button");
            float titleLeft = title.LocalPosition.X - title.GetComponent<RectTransform>()!.Size.X / 2;
            var head = f._heads[k].GameObject;
            Assert.True(titleLeft >= head.LocalPosition.X + head.GetComponent<RectTransform>()!.Size.X / 2, "the name runs over the avatar");
        }
    }

    [Fact]
    public void The_first_member_rows_slide_in_one_after_another_and_a_row_scrolled_to_mid_slide_takes_its_offset()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        // Levels fall from 99 to 70 with the member number, so the list order is the same as the
        // order given here.
        var members = Enumerable.Range(1, 30).ToDictionary(i => "m" + i, i => (string?)("{\"PlayerLevel\":" + (100 - i) + "}"));
        var reply = new Res_TeamQueryInfo { code = 200, team = new Team { id = "T1", name = "Bees", leaderId = "m1", maxMemberCount = 30, memberDictionary = members } };
        var f = Forms.Open<TeamInfoUIForm>()!;
        f.ShowTeam(reply, own: false);
        var list = f._MemberList!;
        // Looks the cell up anew on every call, because a cell may show another row after
        // scrolling.
        float X(int row) => list.CellOf(row)!.GameObject.LocalPosition.X;
        g.Host.StepFrame();
        // The first row waits one step too; rows past the animated ones stand at their place.
        Assert.Equal(1000f, X(0));
        // The window slides in too, and without the waiting step of the rows: after one frame it
        // is already on its way.
        Assert.InRange(f._TeamInfoWindow!.LocalPosition.X, 1f, 999f);
        // Row numbers start at 0, so this is the first row after the animated ones.
        Assert.Equal(0f, X(TeamInfoUIForm.AnimatedRows));
        g.Host.StepFrames(12);
        Assert.True(X(0) < 1000f && X(0) < X(5), "the rows start one after another");
        g.Host.StepFrames(60);
        Assert.All(Enumerable.Range(0, TeamInfoUIForm.AnimatedRows), i => Assert.Equal(0f, X(i), 1));
        Assert.Equal(0f, f._TeamInfoWindow.LocalPosition.X, 1);

        // Shown again: the entrance plays again, and a recycled cell takes the offset of the row it shows.
        f.ShowTeam(reply, own: false);
        // Scrolling to the end and back in the middle of the entrance makes the cells change their
        // rows, which is when a cell could keep the offset of the row it showed before.
        list.Reveal(29);
        g.Host.StepFrame();
        list.ToTop();
        Assert.Equal(f.rowOffsets[0], X(0));
        // Makes sure that the slide is still running; once it has ended both sides of the
        // comparison above would be 0 and prove nothing.
        Assert.True(X(0) > 0);
    }

    [Fact]
    public void New_mail_is_collected_into_the_mail_icon_once_and_a_look_without_new_mail_plays_nothing()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        // Passes the first 20 levels so that locked features do not stand in the way of the mail
        // icon.
        for (int i = 1; i <= 20; i++) levels.LevelDic[i] = new LevelData { Type = LevelRecordState.Pass };
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var icon = main._EmailEntrance!;
        var mail = ServiceRegistry.Instance.Get<EmailServices>()!;
        mail.Mails.Clear();
        // A look at an empty mailbox sets the starting point: nothing is new and nothing may play.
        icon.RefreshIcon();
        Assert.Equal(0, icon._IconAni!.Running);

        mail.Mails.Add(new MailEntry { id = "m1", category = EmailServices.CategoryReward });
        mail.Mails.Add(new MailEntry { id = "m2", category = EmailServices.CategoryReward });
        // Two mails found in one look start a single animation, while the red dot counts both.
        icon.RefreshIcon();
        Assert.Equal(1, icon._IconAni.Running);
        Assert.Equal(2, icon._RedDot!.Count);
        // The same mails seen again are no longer new, and neither is the one left after a
        // removal. A check that compared just the number of mails would take the change from 2 to
        // 1 for news.
        icon.RefreshIcon();
        mail.RemoveMail("m1");
        icon.RefreshIcon();
        Assert.Equal(1, icon._IconAni.Running);
        g.Host.StepFrames(240);
        Assert.Equal(0, icon._IconAni.Running);
    }

    /// <summary>
    /// One rank entry has a VIP end two minutes ahead and the other one two minutes past, so both
    /// styles appear side by side and the first can be watched running out.
    /// </summary>
    [Fact]
    public void A_rank_row_shows_another_players_avatar_and_name_in_the_vip_style_until_their_vip_end()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        // VIP ends travel as wall time of UTC+8.
        string Stored(double minutes) => TimeMgr.Instance.UtcNow.AddHours(8).AddMinutes(minutes).ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var top = new List<TopInfo>
        {
            new() { encryptUserId = "vip", topData = "{\"PlayerLevel\":50,\"HeadName\":\"head3\",\"UserNickName\":\"" + Base64Text.Encode("Ada") + "\",\"PassCheckVip\":\"" + Stored(2) + "\"}" },
            new() { encryptUserId = "was", topData = "{\"PlayerLevel\":40,\"UserNickName\":\"" + Base64Text.Encode("Bo") + "\",\"PassCheckVip\":\"" + Stored(-2) + "\"}" },
        };
        ServiceRegistry.Instance.Get<LeaderboardCacheServices>()!.SetTopInfo(new() { [1] = top }, null, 0);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var ranks = main._LeaderboardUIForm!;
        ranks.Refresh();
        g.Host.StepFrames(2);
        var rows = ranks._rows.Where(r => r.GameObject.ActiveSelf).ToList();
        (bool frame, bool name, string line) Look(string who)
        {
            var row = rows.First(r => LeaderboardUIForm.RankLine(r).EndsWith(who, StringComparison.Ordinal));
            var parts = row.GameObject.GetComponent<RankRowParts>()!;
            return (parts.Head!.IsVipFrame, parts.NameLabel!.IsVipStyle, LeaderboardUIForm.RankLine(row));
        }
        Assert.Equal((true, true, "1. Ada"), Look("Ada"));
        Assert.Equal((false, false, "2. Bo"), Look("Bo"));
        // The name goes plain on screen when the VIP period ends.
        g.Host.StepFrames(60 * 180);
        Assert.False(Look("Ada").name);
    }

    /// <summary>
    /// The bar's buttons are numbered from 1. The text is read right after each selection without
    /// stepping frames, so the clearing has to happen within SelectPage.
    /// </summary>
    [Fact]
    public void The_search_text_is_emptied_when_the_main_screen_settles_on_another_page_and_kept_on_the_team_page()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var search = main._TeamUIForm!._SearchInput!;
        search.Text = "Bees";
        main.Bar!.SelectPage(4);                       // the team page (the bar's fourth button)
        Assert.Equal("Bees", search.Text);
        main.Bar.SelectPage(3);                        // the map
        Assert.Equal("", search.Text);
        // Typed in again because the map has just emptied it; without new text the step to the
        // shop would pass no matter what.
        search.Text = "Ants";
        main.Bar.SelectPage(1);                        // the shop
        Assert.Equal("", search.Text);
    }

    /// <summary>
    /// The cases sit on both sides of a full minute: 59 seconds give 0 and 61 give 1. The 30
    /// minutes are exact, so no time may pass between setting the clock value and the tap, and no
    /// frames are stepped there.
    /// </summary>
    [Theory]
    [InlineData(30 * 60, "30")]
    [InlineData(59, "0")]       // whole minutes, rounded down
    [InlineData(61, "1")]
    public void Giving_with_no_gift_left_says_the_whole_minutes_to_the_next(int secondsToNext, string minutes)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        team.GetData().Help = 0;
        // The next gift is due HelpRefillSeconds after HelpTime. Moving HelpTime back by that span
        // and forward by secondsToNext leaves exactly secondsToNext to wait.
        team.GetData().HelpTime = TimeMgr.Instance.Now.AddSeconds(secondsToNext - TeamServices.HelpRefillSeconds);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        // Acting on another member's life request is an attempt to give; with Help at 0 it ends in
        // the message and not in a gift.
        main._TeamUIForm!.OnRowAction(new TeamMsg { id = "ask", category = 4, md5SenderId = "mate", content = new AskLivesItemData { sumProgress = 5 }.ToJson() });
        var toast = (ErrorPromptUIForm)UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm))!;
        Assert.Equal(Fmt.One(LanguageMgr.Instance.GetText(934), minutes), toast.ShownText);
    }

    /// <summary>
    /// Thirty others with levels from 499 down to 470 push the player to the end, far enough down
    /// that the own row is out of view while the list is at its top.
    /// </summary>
    [Fact]
    public void The_own_row_is_pinned_at_the_foot_of_the_ranks_until_the_list_is_scrolled_to_it()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var top = Enumerable.Range(1, 30).Select(i => new TopInfo { encryptUserId = "p" + i, topData = "{\"PlayerLevel\":" + (500 - i) + "}" }).ToList();
        ServiceRegistry.Instance.Get<LeaderboardCacheServices>()!.SetTopInfo(new() { [1] = top }, null, 0);
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var ranks = main._LeaderboardUIForm!;
        ranks.Refresh();
        // The index starts at 0 and the place at 1, so index 30 is shown as "31."
        Assert.Equal(30, ranks.ownIndex);
        Assert.True(ranks._SelfRow!.GameObject.ActiveSelf);
        // The own row names the player as the name widget does.
        Assert.Equal("31. " + AccountManager.GetNickName(), LeaderboardUIForm.RankLine(ranks._SelfRow));
        // Scrolls as far as the list goes. The own row is now visible in the list itself, so the
        // pinned copy must go, or the player would be listed twice.
        ranks._List!.Scroll.MoveBy(new Vector2(0, 1e6f));
        Assert.False(ranks._SelfRow.GameObject.ActiveSelf);
        ranks._List.ToTop();
        Assert.True(ranks._SelfRow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Five lives are at the cap and are refused. Sixty seconds of unlimited lives refuse even at 0
    /// lives. With 4 lives the claim goes out, and an unlimited time equal to the present moment
    /// counts as over.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(0, 60, false)]
    [InlineData(4, 0, true)]
    public void A_free_life_is_claimed_only_while_the_lives_are_below_the_cap_and_no_unlimited_lives_run(int lives, int unlimitedSeconds, bool sent)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var now = TimeMgr.Instance.Now;
        // The lives are written to the player data before the form opens, so the claim is judged
        // by these numbers.
        PlayerDataStore.Save(GameData.KeyLife, new LifeData { num = lives, tiem = now, UnlimitedTime = now.AddSeconds(unlimitedSeconds) });
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        team.SetFreeLifeMails([new UserEmail { id = "m1", category = Constants.email_category_teamGiveLife, content = "{}" }]);
        Forms.Open<FreeLivesUIForm>()!.Claim("m1");
        // A refused tap keeps the mail for later; a sent claim has taken it off the list.
        Assert.Equal(sent, team.GetFreeLifeMails().Count == 0);
    }

    /// <summary>
    /// The first case passes each check, and the others change one value of it: the feature is
    /// locked, the minimum level is 21 against the player's 20, the team has 30 of 30 members, or
    /// its status is no known way to join. A minimum equal to the player's level is still accepted.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 2, 30, Constants.team_status_open, true)]
    [InlineData(false, 20, 2, 30, Constants.team_status_open, false)]
    [InlineData(true, 21, 2, 30, Constants.team_status_open, false)]
    [InlineData(true, 20, 30, 30, Constants.team_status_open, false)]
    [InlineData(true, 20, 2, 30, 0, false)]
    public void A_join_from_the_details_is_refused_before_asking_when_locked_full_without_a_join_type_or_above_the_players_level(
        bool unlocked, int minLevel, int members, int max, int status, bool asks)
    {
        using var g = new HomeGame();
        g.Host.StepFrames(30);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var levels = new Dictionary<int, LevelData>();
        // With levels 1 to 20 passed and none beyond them on record, the player counts as level
        // 20.
        for (int i = 1; i <= 20; i++) levels[i] = new LevelData { Type = LevelRecordState.Pass };
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, levels);
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        if (unlocked) team.MarkUnlocked();
        // In a team already, so a join that passes the checks opens the switch form.
        team.SetTeamId("mine", false);
        var other = new Team
        {
            id = "other", name = "Owls", maxMemberCount = max, minJoinLevel = minLevel, status = status,
            memberDictionary = Enumerable.Range(0, members).ToDictionary(i => "m" + i, _ => (string?)"{}"),
        };
        var info = Forms.Open<TeamInfoUIForm>()!;
        // The details are shown as those of another team, since joining makes no sense from the
        // view of the player's own.
        info.ShowTeam(new Res_TeamQueryInfo { code = 200, team = other }, own: false);
        info.Join();
        // The form appears only after the checks have let the join through, so its absence is the
        // sign of a refusal.
        Assert.Equal(asks, UIManager.Instance.GetShownForm(nameof(ChangingClubsUIForm)) != null);
    }
}
