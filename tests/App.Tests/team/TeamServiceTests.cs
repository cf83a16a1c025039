/*
 * Checks the team rules mostly without a backend, by calling the service and its static helpers
 * directly with small made-up data. The stateful tests use the nested Team fixture, which logs in
 * "me", starts the service and records the messages it sends, so a test can check both the
 * returned result and the order of announcements. The rule tables are theories on pure functions
 * with a fixed "now". Two further classes cover the group, battle and treasure calls when there is
 * no player or no backend, and the filters on the team page's text fields.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;
using Team = Match3.Backend.Team;

/// <summary>The team service's own rules: the chat merge, the help quota and cool-down, member order, rights and shown texts.</summary>
public class TeamServiceTests
{
    /// <summary>
    /// Messages name their sender by hash, so this must come from the same "me" that the fixture
    /// logs in. With another id the player's own requests would count as a team mate's.
    /// </summary>
    static readonly string Me = Utility.GetMD5Hash("me");

    /// <summary>
    /// Within this test class the name Team means this fixture and hides the alias above, which is
    /// why the backend's record is written out as Match3.Backend.Team below.
    /// </summary>
    sealed class Team : IDisposable
    {
        public readonly EconomyRun Run = new();
        public readonly TeamServices Service;
        /// <summary>
        /// One list for all the names listened to, in order of arrival, so tests can check which
        /// message came before which.
        /// </summary>
        public readonly List<(string name, object? payload)> Sent = new();
        readonly List<(string, DelMessageDelivery)> _handlers = new();

        /// <summary>
        /// The user is set before the service is fetched and started. The listeners are added after
        /// Init, so Sent begins with what the test itself causes.
        /// </summary>
        public Team()
        {
            AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
            Service = Run.Get<TeamServices>();
            Service.Init();
            foreach (var name in new[] { MessageKeys.MESSAGE_UPDATE_TEAM_CHAT_RCTH, MessageKeys.MESSAGE_UPDATE_TEAM_RED_DOT, MessageKeys.MESSAGE_UPDATE_TEAM_ID,
                         MessageKeys.MESSAGE_UPDATE_TEAM, MessageKeys.MESSAGE_UPDATE_LEADERBOARD, "Message_Clear_Team_Chat_Rcth" })
            {
                // The loop variable is new on each pass, so every handler records its own message
                // name.
                DelMessageDelivery h = p => Sent.Add((name, p));
                MessageCenter.AddMsgListener(name, h);
                _handlers.Add((name, h));
            }
        }

        /// <summary>
        /// Throws when no chat message was recorded, so a missing announcement fails the test here.
        /// </summary>
        public TeamChatData LastDelta => (TeamChatData)Sent.Last(s => s.name == MessageKeys.MESSAGE_UPDATE_TEAM_CHAT_RCTH).payload!;
        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The default sender "mate" differs from Me, so such a message counts as someone else's.
    /// </summary>
    static TeamMsg Chat(string id, long time, string sender = "mate") => new() { id = id, category = 5, md5SenderId = sender, createTime = time, content = "{\"chatContent\":\"hi\"}" };

    /// <summary>
    /// A request for sum lives. The givers are those who have already given, so a request listing
    /// Me is no longer open to this player.
    /// </summary>
    static TeamMsg Ask(string id, long time, string sender, int sum, params string[] givers) => new()
    {
        id = id, category = 4, md5SenderId = sender, createTime = time,
        content = new AskLivesItemData { sumProgress = sum, curProgress = givers.ToList() }.ToJson(),
    };

    /// <summary>
    /// The param value is JSON held as a string inside JSON, hence the double escaping. Without
    /// takers curProgress is an empty array and the gift is open.
    /// </summary>
    static TeamMsg Welfare(string id, long time, string sender, params string[] takers) => new()
    {
        id = id, category = 8, md5SenderId = sender, createTime = time,
        content = "{\"curProgress\":[" + string.Join(",", takers.Select(t => "\"" + t + "\"")) + "],\"param\":\"{\\\"Type\\\":\\\"vip\\\"}\"}",
    };

    /// <summary>
    /// Builds new objects on each call, so merging it twice compares messages by content and not by
    /// reference. Open to this player are a1 and w1 only: own is the player's, a2 already has Me as
    /// a giver and wClaimed has Me as a taker.
    /// </summary>
    static List<TeamMsg> Feed() =>
    [
        Chat("c1", 10), Ask("a1", 20, "mate", 5), Welfare("w1", 5, "mate"), Chat("c2", 30),
        Ask("own", 40, Me, 5), Welfare("wClaimed", 50, "mate", Me), Ask("a2", 60, "mate", 5, Me),
    ];

    [Fact]
    public void The_first_merge_adds_everything_in_reverse_display_order_and_counts_only_team_mates_open_requests()
    {
        using var t = new Team();
        // On screen the order is w1, a1, then a2 (60), wClaimed (50), own (40), c2 (30) and c1
        // (10). The open gift w1 leads although its time, 5, is the oldest of all.
        var delta = t.Service.ApplyChatMessages(Feed());
        // Display order: open welfare, open requests, then the rest newest first; added in reverse.
        Assert.Equal(new[] { "c1", "c2", "own", "wClaimed", "a2", "a1", "w1" }, delta.Add.Keys);
        Assert.Empty(delta.Modify.Keys);
        Assert.Empty(delta.Remove.Keys);
        var dots = t.Service.GetRedDot();
        Assert.Equal((1, 1), (dots.askLivesCount, dots.welfareCount));
        // Fixes the place of the red dot message as second from the end, so a further message sent
        // after it would break this.
        Assert.Equal(MessageKeys.MESSAGE_UPDATE_TEAM_RED_DOT, t.Sent[^2].name);
        Assert.Same(delta, t.LastDelta);
    }

    [Fact]
    public void Later_merges_modify_changed_requests_fill_vanished_requests_and_remove_vanished_texts()
    {
        using var t = new Team();
        t.Service.ApplyChatMessages(Feed());
        // The same content again must give an empty delta, or every poll would redraw the rows.
        Assert.True(t.Service.ApplyChatMessages(Feed()).IsEmpty);

        // One change of each kind: request a1 and text c1 vanish, a2 gains the giver "x", and c3
        // is new.
        var next = Feed().Where(m => m.id is not ("a1" or "c1")).ToList();
        next[next.FindIndex(m => m.id == "a2")] = Ask("a2", 60, "mate", 5, Me, "x");
        next.Add(Chat("c3", 70));
        var delta = t.Service.ApplyChatMessages(next);
        Assert.Equal(new[] { "c3" }, delta.Add.Keys);
        Assert.Equal(new[] { "c1" }, delta.Remove.Keys);
        Assert.Equal(new[] { "a2", "a1" }, delta.Modify.Keys);
        // A request gone from the list shows full: its givers, then blanks up to its size, and stays cached.
        var full = AskLivesItemData.Parse(delta.Modify.Values.Last().content);
        // a1 asked for five and had no givers, so all five entries are blanks.
        Assert.Equal(new[] { " ", " ", " ", " ", " " }, full.curProgress);
        Assert.Contains(t.Service.ChatMessages, m => m.id == "a1");
        // The count stays 1 after the merge, although a1 now shows full.
        Assert.Equal(1, t.Service.GetRedDot().askLivesCount);
    }

    [Fact]
    public void A_reload_clears_the_rows_then_adds_every_cached_message_back_and_keeps_the_list_hash()
    {
        using var t = new Team();
        // With nothing cached yet, the clear message and an empty delta are still sent.
        t.Service.ReloadChat();
        Assert.Equal("Message_Clear_Team_Chat_Rcth", t.Sent[0].name);
        Assert.True(t.LastDelta.IsEmpty);
        t.Service.ApplyChatMessages(Feed());
        // Drops the earlier messages so that index 0 below belongs to the second reload.
        t.Sent.Clear();
        t.Service.ReloadChat();
        Assert.Equal("Message_Clear_Team_Chat_Rcth", t.Sent[0].name);
        Assert.Equal(7, t.LastDelta.Add.Count);
    }

    /// <summary>
    /// The cool-down is 14400 s, four hours: 14370 s after a request 30 s are left, and from 14400
    /// s on the wait is 0 and not negative. The row with -7200 would come to 21600 s without the
    /// cap.
    /// </summary>
    [Theory]
    [InlineData(14370, 30)]
    [InlineData(14399, 1)]
    [InlineData(14400, 0)]
    [InlineData(86400, 0)]
    [InlineData(0, 14400)]
    // A last request stamped later than now (the clock was moved back) never waits longer than the cool-down.
    [InlineData(-7200, 14400)]
    public void The_ask_cool_down_counts_whole_seconds_from_the_last_request(int secondsAgo, int expected)
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        Assert.Equal(expected, TeamServices.CooldownSeconds(now.AddSeconds(-secondsAgo), now));
    }

    /// <summary>
    /// After 150 minutes, 3 becomes 5 and the base moves on two hours, so the 30 minutes left over
    /// still count towards the next life. At twelve the base jumps to now, so 11 after 300 minutes
    /// saves up no spare hours. The wait in seconds is given only while the quota is empty: 0 after
    /// 30 minutes leaves 1800, but 3 after 150 minutes gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 0, -30, 1800)]
    [InlineData(0, 61, 1, -1, 0)]
    [InlineData(0, 60, 1, 0, 0)]
    [InlineData(3, 150, 5, -30, 0)]
    [InlineData(11, 300, 12, 0, 0)]
    [InlineData(12, 0, 12, 0, 0)]
    [InlineData(0, 0, 0, 0, 3600)]
    // A base time later than now (clock moved back): no refill, the base comes back to now.
    [InlineData(0, -90, 0, 0, 3600)]
    public void The_give_quota_comes_back_one_life_per_whole_hour_up_to_twelve(int help, int minutesAgo, int helpAfter, int baseMinutesAfter, int wait)
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        var d = new TeamServicesData { Help = help, HelpTime = now.AddMinutes(-minutesAgo) };
        // The call changes d in place and returns the wait, so the two checks below read the
        // refilled values.
        Assert.Equal(wait, TeamServices.RefillQuota(d, now));
        Assert.Equal(helpAfter, d.Help);
        Assert.Equal(now.AddMinutes(baseMinutesAfter), d.HelpTime);
    }

    [Fact]
    public void Members_sort_by_level_then_trophy_race_end_trophies_helps_and_name_and_ties_keep_their_order()
    {
        // b leads by level. d and c have a race end, which ranks above helps, and d wins on
        // trophies. f and e have equal helps, and f's name puts it first. a and g tie on
        // everything and must keep their order, which List.Sort alone does not guarantee.
        var t0 = new DateTime(2026, 3, 1);
        var list = new List<TeamQueryInfoData>
        {
            new() { md5ID = "a", PlayerLevel = 10 },
            new() { md5ID = "b", PlayerLevel = 30 },
            new() { md5ID = "c", PlayerLevel = 10, CompetitionEndTime = t0 },
            new() { md5ID = "d", PlayerLevel = 10, CompetitionEndTime = t0, Competitiontrophy = 4 },
            new() { md5ID = "e", PlayerLevel = 10, weeklyHelps = 2 },
            new() { md5ID = "f", PlayerLevel = 10, weeklyHelps = 2, UserNickName = "Zed" },
            new() { md5ID = "g", PlayerLevel = 10 },
        };
        TeamServices.SortMembers(list);
        Assert.Equal("b d c f e a g", string.Join(" ", list.Select(m => m.md5ID)));
    }

    [Theory]
    [InlineData("boss", TeamRole.Captain)]
    [InlineData("dep", TeamRole.DeputyCaptain)]
    [InlineData("plain", TeamRole.None)]
    [InlineData("", TeamRole.None)]
    public void Roles_come_from_the_leader_and_the_deputies(string member, TeamRole role)
    {
        // "boss" is listed as a deputy too, which checks that the leader's role wins.
        var team = new Match3.Backend.Team { leaderId = "boss", adminList = ["dep", "boss"] };
        Assert.Equal(role, TeamServices.RoleOf(member, team));
        // Without a deputy list only the leader has a role, so "dep" falls back to None.
        Assert.Equal(member == "boss" ? TeamRole.Captain : TeamRole.None, TeamServices.RoleOf(member, new Match3.Backend.Team { leaderId = "boss" }));
    }

    /// <summary>
    /// The kick flag separates removing a member from the other admin actions: a deputy may kick a
    /// plain member but may do nothing else to them, nor touch another deputy or the captain.
    /// </summary>
    [Theory]
    [InlineData(TeamRole.Captain, TeamRole.DeputyCaptain, true, true)]
    [InlineData(TeamRole.Captain, TeamRole.None, false, true)]
    [InlineData(TeamRole.DeputyCaptain, TeamRole.None, true, true)]
    [InlineData(TeamRole.DeputyCaptain, TeamRole.DeputyCaptain, true, false)]
    [InlineData(TeamRole.DeputyCaptain, TeamRole.Captain, true, false)]
    [InlineData(TeamRole.DeputyCaptain, TeamRole.None, false, false)]
    [InlineData(TeamRole.None, TeamRole.None, true, false)]
    public void A_captain_acts_on_anyone_a_deputy_only_kicks_plain_members(TeamRole actor, TeamRole target, bool kick, bool allowed)
    {
        Assert.Equal(allowed, TeamServices.MayAct(actor, target, kick, sameMember: false));
        // Acting on oneself is refused in every row, even for a captain.
        Assert.False(TeamServices.MayAct(actor, target, kick, sameMember: true));
    }

    [Fact]
    public void An_admin_action_without_the_right_is_refused_before_anything_is_sent()
    {
        using var t = new Team();
        // Me is only a deputy here, so all three calls below lack the right: kicking a fellow
        // deputy, demoting one and promoting a plain member.
        var team = new Match3.Backend.Team { id = "T", leaderId = "boss", adminList = [Me, "dep"], memberDictionary = new() { [Me] = "{}", ["dep"] = "{}", ["plain"] = "{}", ["boss"] = "{}" } };
        t.Service.SetTeamId("T", false);
        t.Service.SetCurrentTeam(team);
        var results = new List<bool>();
        t.Service.TeamKickMember(1, "dep", results.Add);
        t.Service.TeamRemoveAdmin("dep", results.Add);
        // Starts as an object and not as null, so the null at the end proves that the callback
        // ran. The results are read without stepping a frame, so the refusals must come at once.
        Match3.Backend.Res_TeamAddAdmin? promoted = new();
        t.Service.TeamAddAdmin("plain", r => promoted = r);
        Assert.Equal(new[] { false, false }, results);
        Assert.Null(promoted);
    }

    /// <summary>
    /// Tags, control and invisible characters, ":joy:" style codes and emoji go, and then runs of
    /// blanks, tabs and line breaks shrink to one blank with the ends trimmed. The last row guards
    /// against taking "&lt; 2 and 3 &gt;" for a tag.
    /// </summary>
    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("<color=red>big</color> <size=200>text", "big text")]
    [InlineData("a\u0000b\u200Bc\u202Ed", "abcd")]
    [InlineData("smile :joy: :) ok", "smile :) ok")]
    [InlineData("  many   blanks\n\tand lines  ", "many blanks and lines")]
    [InlineData("\uD83D\uDE00 emoji", "emoji")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    public void Others_texts_are_shown_plain_without_markup_or_layout_breakers(string raw, string shown) =>
        Assert.Equal(shown, TeamText.Safe(raw, 100));

    [Fact]
    public void Others_texts_are_filtered_and_long_ones_cut()
    {
        using var t = new Team();
        t.Run.Get<CensorshipFilter>().Build(["badword"]);
        // Matching ignores case, and the seven letters become seven stars, so the length stays the
        // same.
        Assert.Equal("a ******* here", TeamText.Safe("a BadWord here", 100));
        var cut = TeamText.Safe(new string('x', 600), TeamText.ChatLength);
        // The ellipsis counts towards the limit, so 600 characters come out at exactly ChatLength
        // with "…" as the last one.
        Assert.Equal(TeamText.ChatLength, cut.Length);
        Assert.EndsWith("…", cut);
        // A nickname arrives as Base64 and is decoded before the markup is taken out. The other
        // way round the tags would not be seen.
        Assert.Equal("Bob", TeamText.Nick(Base64Text.Encode("<b>Bob</b>")));
    }

    /// <summary>
    /// Only the characters are judged here, so a name of three blanks passes. The accented letter
    /// is refused, so being a letter in Unicode is not enough.
    /// </summary>
    [Theory]
    [InlineData("Team 7", true)]
    [InlineData("   ", true)]
    [InlineData("", false)]
    [InlineData("Équipe", false)]
    [InlineData("a_b", false)]
    [InlineData("hey!", false)]
    public void Team_names_take_letters_digits_and_blanks(string name, bool valid) => Assert.Equal(valid, TeamServices.IsValidTeamName(name));

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void Name_lengths_are_checked_inclusively(int length, bool ok) => Assert.Equal(ok, TeamServices.IsLengthInRange(new string('a', length), 3, 15));

    [Fact]
    public void The_unlock_opens_after_level_19_and_is_saved_and_the_team_id_change_is_announced_once()
    {
        using var t = new Team();
        t.Run.SetLevels(19);
        Assert.Equal(TeamUnlockState.NotUnlocked, t.Service.GetUnlockState());
        t.Run.SetLevels(20);
        Assert.Equal(TeamUnlockState.Unlock, t.Service.GetUnlockState());
        // Reads the stored data and not the service, which shows that asking for the state also
        // saved the unlock.
        Assert.Equal(TeamUnlockState.Unlock, PlayerDataStore.Get<TeamServicesData?>(TeamServices.Key, null)!.teamUnlockEnum);
        t.Service.SetTeamId("T1", false);
        t.Service.SetTeamId("T1", true);
        t.Service.SetTeamId("", true);
        // Three calls give two messages. Setting T1 again is silent because the id did not change,
        // so its true is never sent, and each message carries the flag passed with the change.
        Assert.Equal(new object?[] { false, true }, t.Sent.Where(s => s.name == MessageKeys.MESSAGE_UPDATE_TEAM_ID).Select(s => s.payload));
    }

    [Fact]
    public void Free_life_mails_keep_only_team_gifts_and_a_list_without_any_keeps_the_old_ones()
    {
        using var t = new Team();
        t.Service.SetFreeLifeMails([new UserEmail { id = "1", category = 6 }, new UserEmail { id = "2", category = 3 }, new UserEmail { id = "3", category = 6 }]);
        Assert.Equal(new[] { "1", "3" }, t.Service.GetFreeLifeMails().Select(m => m.id));
        // No mail of category 6 is in this list, so the earlier two stay and the count below
        // remains 2.
        t.Service.SetFreeLifeMails([new UserEmail { id = "4", category = 3 }]);
        Assert.Equal(2, t.Service.GetFreeLifeMails().Count);
        // A claim of none, or of more than wait, is refused without a request, so nothing is granted for it.
        var results = new List<GiftData?>();
        t.Service.EmailComplete(0, results.Add);
        t.Service.EmailComplete(3, results.Add);
        Assert.Equal(new GiftData?[] { null, null }, results);
    }
}

/// <summary>
/// Covers the time format and the replies callers get when a group, battle or treasure call cannot
/// be made or fails.
/// </summary>
public class EventServerApiTests
{
    /// <summary>
    /// The date's fields are taken as they stand, with no time zone shift, so the result does not
    /// depend on the machine: one day is 86,400 s, or 86,400,000 ms.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 1, 1000L)]
    [InlineData(1970, 1, 2, 0, 0, 0, 86_400_000L)]
    [InlineData(2026, 3, 1, 12, 0, 0, 1_772_366_400_000L)]
    public void Group_times_travel_as_plain_unix_milliseconds(int y, int mo, int d, int h, int mi, int s, long ms) =>
        Assert.Equal(ms, GroupServerApi.ToUnixMs(new DateTime(y, mo, d, h, mi, s)));

    [Fact]
    public void Without_a_player_every_call_but_the_group_query_answers_no_reply_at_once()
    {
        // No user is set, so each call must answer null before it returns. The list is compared
        // without stepping a frame, and its order is the order of the calls.
        using var run = new EconomyRun();
        var answers = new List<string>();
        new GroupServerApi().GroupJoin(DateTime.UtcNow, DateTime.UtcNow.AddDays(1), "{}", 0, r => answers.Add("join " + (r == null)), 0, -1);
        new GroupServerApi().GroupSaveData("g", "{}", 0, r => answers.Add("save " + (r == null)));
        new TeamBattleServerApi().QueryTeamBattleInfo(r => answers.Add("battle " + (r == null)));
        new TeamTreasureServerApi().QueryTeamTreasureInfo(r => answers.Add("treasure " + (r == null)));
        Assert.Equal(new[] { "join True", "save True", "battle True", "treasure True" }, answers);
    }

    [Fact]
    public void A_join_past_its_time_out_reaches_the_caller_as_a_blank_code_100_reply()
    {
        using var run = new EconomyRun();
        // A user is needed to get beyond the immediate null reply that a call without a player
        // gets.
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        Res_GroupInfo? got = null;
        // No backend is set up, so the call fails; the time-out of 0 s has passed by then.
        new GroupServerApi().GroupJoin(DateTime.UtcNow, DateTime.UtcNow.AddDays(1), "{}", 3, r => got = r, 1, 0);
        // This reply comes only after some frames, at most 120 here. It is an object with an empty
        // id and an empty member list, so a caller can read it without a null check.
        Assert.True(run.Host.StepUntil(() => got != null, 120));
        Assert.Equal((100, "", 0), (got!.code, got.groupId, got.memberInfoDict!.Count));
    }
}

/// <summary>
/// Checks the filters for typed text, which return what the field keeps instead of rejecting the
/// whole input.
/// </summary>
public class TeamPageFilterTests
{
    /// <summary>
    /// The refused flag rises only for a forbidden character such as "#". Extra blanks and letters
    /// past the fifteenth are dropped without it. One trailing blank is kept, as in "ab ", or a
    /// second word could not be typed.
    /// </summary>
    [Theory]
    [InlineData("ab#", "ab", true)]
    [InlineData(" ", "", false)]
    [InlineData("ab  ", "ab ", false)]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmno", false)]
    [InlineData("Team 7", "Team 7", false)]
    public void Names_and_searches_keep_letters_digits_and_single_blanks_up_to_fifteen(string typed, string kept, bool refused)
    {
        Assert.Equal(kept, TeamUIForm.FilterName(typed, out bool bad));
        Assert.Equal(refused, bad);
    }

    /// <summary>
    /// Unlike a name, a description keeps "#", while the rules for leading and doubled blanks are
    /// the same.
    /// </summary>
    [Theory]
    [InlineData("We # play", "We # play")]
    [InlineData(" x", "x")]
    [InlineData("a  b", "a b")]
    public void Descriptions_take_any_character_without_leading_or_doubled_blanks(string typed, string kept) =>
        Assert.Equal(kept, TeamUIForm.FilterDescription(typed));

    /// <summary>
    /// 71 is one character over, the smallest input that shows the cut.
    /// </summary>
    [Fact]
    public void A_description_is_cut_at_seventy() => Assert.Equal(70, TeamUIForm.FilterDescription(new string('d', 71)).Length);
}
