/*
 * Tests groups, senior groups, team battles and team treasures through the SDK, in three ways.
 * Scenario tests run a chain of calls against the double's own state, where each step relies on
 * the ones before it. Byte tests compare the body of the last request on a path with exact hex.
 * Reply tables install a canned MessagePack answer with SetCanned before the call and check what
 * the SDK makes of it. Each test builds its own Harness, and members are looked up by
 * BackendDouble.Md5 of the user id.
 */
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

public class GroupTests
{
    [Fact]
    public void Join_query_look_up_and_save_in_a_group_against_the_double()
    {
        using var h = new Harness();
        string a = h.NewUser(), b = h.NewUser();
        var p = new JoinGroupParams { userId = a, startTime = 1000, endTime = 2000, data = "{}", category = 2, level = 0 };
        var joined = h.Wait(KorvaneSdk.GroupJoin(p))!;
        Assert.Equal(200, joined.code);
        // The same parameter object is sent again with another user and text. Times, category and
        // level stay equal, which is what lets the second player land in the first one's group.
        p.userId = b;
        p.data = "{\"cups\":1}";
        var second = h.Wait(KorvaneSdk.GroupJoin(p))!;
        Assert.Equal(joined.groupId, second.groupId);
        Assert.Equal(2, second.memberInfoDict!.Count);

        Assert.Equal(200, h.Wait(KorvaneSdk.GroupSaveData(a, joined.groupId, "{\"cups\":7}", 2))!.code);
        var q = h.Wait(KorvaneSdk.GroupQuery(joined.groupId, 2))!;
        Assert.Equal("{\"cups\":7}", q.memberInfoDict![BackendDouble.Md5(a)]);
        // Finds the group without its id, from the member, the time range and the category used
        // when joining.
        var byCode = h.Wait(KorvaneSdk.GroupQueryByCode(new QueryGroupByCodeParams { userId = b, startTime = 1000, endTime = 2000, category = 2 }))!;
        Assert.Equal(joined.groupId, byCode.groupId);
        // A user who never joined is refused even with a valid group id, while an unknown id gives
        // NotFound.
        Assert.Equal(Codes.NotAMember, h.Wait(KorvaneSdk.GroupSaveData(h.NewUser(), joined.groupId, "{}", 2))!.code);
        Assert.Equal(Codes.NotFound, h.Wait(KorvaneSdk.GroupQuery("nope", 2))!.code);
    }

    [Fact]
    public void A_member_text_without_a_profile_gets_the_players_nickname_avatar_and_vip_end_filled_in()
    {
        using var h = new Harness();
        string a = h.NewUser(), b = h.NewUser();
        // The save is JSON whose userData member is itself JSON held as text, hence the two levels
        // of escaping.
        h.Wait(KorvaneSdk.UserSaveData(a, "{\"userData\":\"{\\\"UserNickName\\\":\\\"YW5u\\\",\\\"HeadName\\\":\\\"head4\\\",\\\"PassCheckVip\\\":\\\"2026-01-02T03:04:05\\\"}\"}"));
        var p = new JoinGroupParams { userId = a, startTime = 1000, endTime = 2000, data = "{}", category = 3, level = 0 };
        var joined = h.Wait(KorvaneSdk.GroupJoin(p))!;
        // Queries the group again on each use, so every assertion sees the text as stored at that
        // moment and not the reply to the join.
        string Member(string user) => h.Wait(KorvaneSdk.GroupQuery(joined.groupId, 3))!.memberInfoDict![BackendDouble.Md5(user)]!;
        // The text sent was an empty object, so all three keys here come from the profile saved
        // above.
        Assert.Equal("{\"UserNickName\":\"YW5u\",\"HeadName\":\"head4\",\"PassCheckVip\":\"2026-01-02T03:04:05\"}", Member(a));

        // The member's own keys stay first and as sent; what the member text already holds is not replaced.
        h.Wait(KorvaneSdk.GroupSaveData(a, joined.groupId, "{\"HotAirBalloonLevel\":2,\"HeadName\":\"head9\"}", 3));
        Assert.Equal("{\"HotAirBalloonLevel\":2,\"HeadName\":\"head9\",\"UserNickName\":\"YW5u\",\"PassCheckVip\":\"2026-01-02T03:04:05\"}", Member(a));

        // A player with no profile, or a text that is not an object, is stored as sent.
        p.userId = b;
        p.data = "{\"HotAirBalloonLevel\":1}";
        h.Wait(KorvaneSdk.GroupJoin(p));
        Assert.Equal("{\"HotAirBalloonLevel\":1}", Member(b));
        // This player does have a profile, so the text staying unchanged is due to it not being an
        // object.
        h.Wait(KorvaneSdk.GroupSaveData(a, joined.groupId, "not json", 3));
        Assert.Equal("not json", Member(a));
    }

    [Fact]
    public void Senior_group_join_save_and_award_once()
    {
        using var h = new Harness();
        var a = h.NewUser();
        var g = h.Wait(KorvaneSdk.SeniorGroupJoin(5, a, "{\"s\":1}"))!;
        Assert.Equal(200, g.code);
        Assert.Equal(5, g.seniorGroup!.category);
        Assert.Equal("{\"s\":1}", g.seniorGroupTop!.memberInfoDict[BackendDouble.Md5(a)]);
        // The place counts from 0, so a sole member is at 0, whereas the award indexes checked
        // below are 1.
        Assert.Equal(0, g.seniorGroupTop.userTopIndex);
        Assert.Equal(200, h.Wait(KorvaneSdk.SeniorGroupSaveData(a, g.seniorGroup.id, "{\"s\":2}", 5))!.code);
        Assert.Equal("{\"s\":2}", h.Wait(KorvaneSdk.SeniorGroupQuery(a, g.seniorGroup.id, 5))!.seniorGroup!.memberInfoDict[BackendDouble.Md5(a)]);
        var award = h.Wait(KorvaneSdk.SeniorGroupAward(a, g.seniorGroup.id, 5))!;
        Assert.Equal((1, "award_group_1", 1), (award.awardInfoDict["group"].index, award.awardInfoDict["group"].awardItemId, award.awardInfoDict["top"].index));
        var again = h.Wait(KorvaneSdk.SeniorGroupAward(a, g.seniorGroup.id, 5))!;
        Assert.Equal(Codes.AlreadyClaimed, again.code);
        // A repeated claim returns an empty dictionary, not null, so callers can read it without a
        // null check.
        Assert.Empty(again.awardInfoDict);
    }

    [Fact]
    public void Bodies_and_checks()
    {
        using var h = new Harness();
        h.Wait(KorvaneSdk.GroupQuery("g", 2));
        // Integers go out at fixed width even when small: d2 is followed by four bytes and d3 by
        // eight. The text g and category 2 close this body.
        Assert.Equal("a27031d200000002a167d200000002", Bytes.Show(h.Server.LastRequest("v3/queryGroup")!.Body));
        h.Wait(KorvaneSdk.SeniorGroupJoin(5, "u", "d"));
        // The category comes last here, after the user and the data, although it is the first
        // argument of the method.
        Assert.Equal("a27031d200000002a175a164d200000005", Bytes.Show(h.Server.LastRequest("v1/joinSeniorGroup")!.Body));
        // An empty user and empty data are still sent, each as the single byte a0. The order on
        // the wire is user, start, end, data, category, level, with the two times as 64-bit
        // values.
        h.Wait(KorvaneSdk.GroupJoin(new JoinGroupParams { userId = "", startTime = 1, endTime = 2, data = "", category = 3, level = 4 }));
        Assert.Equal("a27031d200000002a0d30000000000000001d30000000000000002a0d200000003d200000004",
            Bytes.Show(h.Server.LastRequest("v3/joinGroup")!.Body));

        using var log = new ThreadLog();
        // Taken after the requests above, so the equal count at the end proves that the refused
        // calls sent nothing.
        int before = h.Server.Requests.Count;
        // Category 0 is refused with the category message even though the user id is empty too.
        Assert.Null(h.Wait(KorvaneSdk.SeniorGroupJoin(0, "", "d")));
        Assert.True(log.Has("### SeniorGroupJoin category can not be less than 0"));
        Assert.Null(h.Wait(KorvaneSdk.SeniorGroupJoin(1, "", "d")));
        Assert.True(log.Has("### SeniorGroupJoin userId could not to be null or empty string"));
        Assert.Null(h.Wait(KorvaneSdk.GroupJoin(null)));
        Assert.True(log.Has("### JoinGroupParams could not to be null"));
        Assert.Null(h.Wait(KorvaneSdk.GroupSaveData("u", "g", "", 1)));
        Assert.True(log.Has("### GroupSaveData data could not to be null or empty string"));
        Assert.Equal(before, h.Server.Requests.Count);
    }

    /// <summary>
    /// Group replies are shown as code:id:member count:level. The row with 500 carries a text, yet
    /// the id stays null, so the fields after a failing code are not taken over. A bare 200 or a
    /// nil member key makes the whole group reply null. For an award, 93 cc c8 92 01 a1 61 92 02 c0
    /// reads as 200, then group award 1 with item a, then top award 2 with a nil item. A save needs
    /// just the code, and extra values after it do no harm.
    /// </summary>
    [Theory]
    [InlineData("v3/queryGroup", "92 cc c8 c0", "200:null:null:0")]
    [InlineData("v3/queryGroup", "94 cc c8 a1 67 80 05", "200:g:0:5")]
    [InlineData("v3/queryGroup", "94 cc c8 a1 67 82 a1 6b a1 31 a1 6b a1 32 00", "200:g:1:0")]
    [InlineData("v3/queryGroup", "92 cd 01 f4 a1 78", "500:null:null:0")]
    [InlineData("v3/queryGroup", "91 cc c8", "null")]
    [InlineData("v3/queryGroup", "94 cc c8 a1 67 81 c0 a1 31 00", "null")]
    [InlineData("v1/completeAwardSeniorGroup", "92 cd 01 2c c0", "300:0")]
    [InlineData("v1/completeAwardSeniorGroup", "93 cc c8 92 01 a1 61 92 02 c0", "200:a:2:null")]
    [InlineData("v2/saveDataToGroup", "91 cc c8", "200")]
    [InlineData("v2/saveDataToGroup", "93 cc c8 01 02", "200")]
    public void Reply_table(string path, string reply, string expected)
    {
        using var h = new Harness();
        h.Server.SetCanned(path, new Canned(Body: Bytes.Hex(reply)));
        // Flattens each reply to one string so the rows can be compared as text. A reply that is
        // null as a whole gives "null" alone, while a null field appears as null between colons.
        // Paths not named here fall through to the group save.
        string shown = path switch
        {
            "v3/queryGroup" => h.Wait(KorvaneSdk.GroupQuery("g", 1)) is { } g
                ? $"{g.code}:{g.groupId ?? "null"}:{(g.memberInfoDict == null ? "null" : g.memberInfoDict.Count)}:{g.level}" : "null",
            "v1/completeAwardSeniorGroup" => h.Wait(KorvaneSdk.SeniorGroupAward("u", "g", 1)) is { } w
                ? (w.awardInfoDict.Count == 0 ? $"{w.code}:0" : $"{w.code}:{w.awardInfoDict["group"].awardItemId}:{w.awardInfoDict["top"].index}:{w.awardInfoDict["top"].awardItemId ?? "null"}") : "null",
            _ => h.Wait(KorvaneSdk.GroupSaveData("u", "g", "d", 1)) is { } s ? $"{s.code}" : "null",
        };
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_repeated_member_key_keeps_the_later_text()
    {
        using var h = new Harness();
        // The map holds the key k twice, first with 1 and then with 2. The later entry must
        // overwrite, since adding a duplicate key to a dictionary would throw.
        h.Server.SetCanned("v3/queryGroup", new Canned(Body: Bytes.Hex("94 cc c8 a1 67 82 a1 6b a1 31 a1 6b a1 32 00")));
        Assert.Equal("2", h.Wait(KorvaneSdk.GroupQuery("g", 1))!.memberInfoDict!["k"]);
    }

    [Fact]
    public void Senior_group_reply_with_an_empty_top_list_still_reads_the_own_place()
    {
        using var h = new Harness();
        // The first inner array has ten values: two texts, the numbers 1 to 5 and three empty
        // maps, so the 5 is its seventh. The second holds an empty map, an empty array and 7. The
        // reader has to step over the empty array to reach the 7 as the player's place.
        h.Server.SetCanned("v1/querySeniorGroup", new Canned(Body: Bytes.Hex(
            "92 cc c8 92 9a a1 69 a1 63 01 02 03 04 05 80 80 80 93 80 90 07")));
        var r = h.Wait(KorvaneSdk.SeniorGroupQuery("u", "g", 1))!;
        Assert.Empty(r.seniorGroupTop!.memberInfoDict);
        Assert.Equal(7, r.seniorGroupTop.userTopIndex);
        Assert.Equal(5, r.seniorGroup!.calculateTimeInSecond);
    }
}

/// <summary>
/// Battles and treasures are opened on the server object itself, or by a member's query once the
/// Auto options are set. A player needs a team first, so these scenarios start with TeamCreate.
/// </summary>
public class BattleTests
{
    [Fact]
    public void Battle_and_treasure_of_the_player_team_against_the_double()
    {
        using var h = new Harness();
        string a = h.NewUser(), b = h.NewUser();
        var team = h.Wait(KorvaneSdk.TeamCreate(a, new CreateTeamParams { logo = "l", name = "War", description = "", status = 1, data = "" }))!.team.id!;
        h.Wait(KorvaneSdk.TeamJoin(b, team));
        // Read before any battle exists, to show that the flag checked below is turned on by
        // OpenBattle.
        var flags = h.Wait(KorvaneSdk.QueryUserTeamData(a))!.userTeamData;
        Assert.False(flags.isBattleOpen);

        var end = h.Server.NowMs + 3_600_000;
        // The team has two members against a minimum of three, so the battle is open and flagged
        // as short of members at once.
        var battle = h.Server.OpenBattle(team, end, minMembers: 3);
        h.Server.BanFromBattle(battle, BackendDouble.Md5(b));
        flags = h.Wait(KorvaneSdk.QueryUserTeamData(a))!.userTeamData;
        Assert.True(flags.isBattleOpen);
        Assert.True(flags.isBattleLessMinMember);
        Assert.False(flags.isBattleBan);
        // The ban is per player: the same battle reads as not banned for a and banned for b.
        Assert.True(h.Wait(KorvaneSdk.QueryUserTeamData(b))!.userTeamData.isBattleBan);

        var info = h.Wait(KorvaneSdk.QueryTeamBattleInfo(a))!;
        Assert.Equal((battle, end), (info.battleId, info.endTime));
        Assert.Equal(2, info.teamMemberList!.Count);
        Assert.True(info.teamMemberList.Single(m => m.md5UserId == BackendDouble.Md5(b)).isBan);
        Assert.Contains("War", info.globalList!.Single());
        Assert.Equal(battle, h.Wait(KorvaneSdk.QueryHistoryTeamBattleInfo(battle, a))!.battleId);

        var treasure = h.Server.OpenTreasure(team, end, level: 3);
        var t = h.Wait(KorvaneSdk.QueryTeamTreasureInfo(a))!;
        Assert.Equal((treasure, 3, 2), (t.treasureId, t.level, t.teamMemberList!.Count));
        Assert.Equal(treasure, h.Wait(KorvaneSdk.QueryHistoryTeamTreasureInfo(treasure, a))!.treasureId);
        Assert.Equal(200, h.Wait(KorvaneSdk.CompleteTeamTreasure(treasure, a))!.code);
        Assert.Equal(Codes.AlreadyClaimed, h.Wait(KorvaneSdk.CompleteTeamTreasure(treasure, a))!.code);
        // A player outside the team gets this code and not AlreadyClaimed, so claiming is tied to
        // membership.
        Assert.Equal(Codes.NewerArchiveOrAlreadyInTeam, h.Wait(KorvaneSdk.CompleteTeamTreasure(treasure, h.NewUser()))!.code);
    }

    /// <summary>
    /// Builds a save with one count in the nested userData text. For key K and 5 the result is
    /// {"userData":"{\"K\":5}"}, with the count as a number inside the inner JSON.
    /// </summary>
    static string Counts(string key, int n) => "{\"userData\":\"{\\\"" + key + "\\\":" + n + "}\"}";

    [Fact]
    public void Event_counts_are_each_member_s_total_in_the_open_event_summed_for_the_team()
    {
        using var h = new Harness();
        string a = h.NewUser(), b = h.NewUser(), c = h.NewUser();
        var team = h.Wait(KorvaneSdk.TeamCreate(a, new CreateTeamParams { logo = "item2", name = "Red", description = "", status = 1, data = "" }))!.team.id!;
        h.Wait(KorvaneSdk.TeamJoin(b, team));
        var rival = h.Wait(KorvaneSdk.TeamCreate(c, new CreateTeamParams { logo = "item5", name = "Blue", description = "", status = 1, data = "" }))!.team.id!;
        // A count left from an earlier race is not this race's.
        h.Wait(KorvaneSdk.UserSaveData(b, Counts(BackendDouble.TreasureCountKey, 40)));
        var end = h.Server.NowMs + 3_600_000;
        var treasure = h.Server.OpenTreasure(team, end);
        // The 40 saved before the event opened adds nothing, so the sum starts at 0.
        Assert.Equal(0, h.Wait(KorvaneSdk.QueryTeamTreasureInfo(a))!.sumItemCount);

        h.Wait(KorvaneSdk.UserSaveData(a, Counts(BackendDouble.TreasureCountKey, 3)));
        h.Wait(KorvaneSdk.UserSaveData(a, Counts(BackendDouble.TreasureCountKey, 5))); // the total again, grown
        h.Wait(KorvaneSdk.UserSaveData(a, Counts(BackendDouble.TreasureCountKey, 5))); // and sent twice
        h.Wait(KorvaneSdk.UserSaveData(b, Counts(BackendDouble.TreasureCountKey, 2)));
        var t = h.Wait(KorvaneSdk.QueryHistoryTeamTreasureInfo(treasure, b))!;
        // Saves carry running totals, so a counts 5 and not 3 + 5 + 5, and b adds 2, giving 7. The
        // 2 counts in full although it is below the 40 b had saved earlier.
        Assert.Equal(7, t.sumItemCount);
        Assert.Contains(t.teamMemberList!, m => m.md5UserId == BackendDouble.Md5(a) && m.userData!.Contains("\"RacingActivityDataNum\":5"));

        h.Server.OpenBattle(team, end);
        h.Server.OpenBattle(rival, end);
        h.Wait(KorvaneSdk.UserSaveData(a, Counts(BackendDouble.BattleCountKey, 4)));
        h.Wait(KorvaneSdk.UserSaveData(c, Counts(BackendDouble.BattleCountKey, 6)));
        h.Wait(KorvaneSdk.UserSaveData(c, Counts(BackendDouble.BattleCountKey, 6)));
        // The team with the larger contribution comes first: Blue with 6, sent twice but counted
        // once, then Red with 4. The player asking has added nothing and still sees both teams.
        var standing = h.Wait(KorvaneSdk.QueryTeamBattleInfo(b))!.globalList!;
        Assert.Equal(2, standing.Count);
        Assert.Contains("\"name\":\"Blue\"", standing[0]);
        Assert.Contains("\"contribution\":6", standing[0]);
        Assert.Contains("\"logo\":\"item2\"", standing[1]);
        Assert.Contains("\"contribution\":4", standing[1]);
    }

    [Fact]
    public void With_the_team_event_options_a_member_s_query_opens_the_team_one_event_and_battles_share_one_end()
    {
        using var h = new Harness();
        // Both options must be set before the queries below, because it is a query that opens the
        // event.
        h.Server.AutoTreasureMs = 3_600_000;
        h.Server.AutoBattleMs = 7_200_000;
        string a = h.NewUser(), c = h.NewUser();
        h.Wait(KorvaneSdk.TeamCreate(a, new CreateTeamParams { logo = "l", name = "Red", description = "", status = 1, data = "" }));
        h.Wait(KorvaneSdk.TeamCreate(c, new CreateTeamParams { logo = "l", name = "Blue", description = "", status = 1, data = "" }));
        var t1 = h.Wait(KorvaneSdk.QueryTeamTreasureInfo(a))!;
        Assert.Equal((200, 1), (t1.code, t1.level));
        // A second query finds the treasure already open and returns the same id instead of
        // opening another.
        Assert.Equal(t1.treasureId, h.Wait(KorvaneSdk.QueryTeamTreasureInfo(a))!.treasureId);
        // No battle query has been made yet, so reading the team flags is enough to open the
        // battle.
        Assert.True(h.Wait(KorvaneSdk.QueryUserTeamData(a))!.userTeamData.isBattleOpen);
        var b1 = h.Wait(KorvaneSdk.QueryTeamBattleInfo(a))!;
        var b2 = h.Wait(KorvaneSdk.QueryTeamBattleInfo(c))!;
        // Each team has a battle id of its own, but the shared end puts both teams in one global
        // list.
        Assert.NotEqual(b1.battleId, b2.battleId);
        Assert.Equal(b1.endTime, b2.endTime);
        Assert.Equal(2, b2.globalList!.Count);
    }

    [Fact]
    public void Completion_writes_the_user_first_and_the_history_query_the_id_first()
    {
        using var h = new Harness();
        // Both methods take the treasure id first and the user second, yet the bodies differ: 75
        // (u) comes first here and 74 (t) first in the history query. Both are texts, so a swap
        // would compile and show up just in these bytes.
        h.Wait(KorvaneSdk.CompleteTeamTreasure("t", "u"));
        Assert.Equal("a27031a175a174", Bytes.Show(h.Server.LastRequest("v1/completeTeamTreasure")!.Body));
        h.Wait(KorvaneSdk.QueryHistoryTeamTreasureInfo("t", "u"));
        Assert.Equal("a27031a174a175", Bytes.Show(h.Server.LastRequest("v1/queryHistoryTeamTreasureInfo")!.Body));
        using var log = new ThreadLog();
        // An empty user is sent as a0 and logs no complaint, unlike the checked calls of the
        // senior groups.
        h.Wait(KorvaneSdk.QueryTeamBattleInfo(""));
        Assert.Equal("a27031a0", Bytes.Show(h.Server.LastRequest("v1/queryTeamBattleInfo")!.Body));
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not"));
    }

    /// <summary>
    /// In the first battle row the member list holds an empty array and a full entry, and the count
    /// is 1, so the empty one is skipped. A nil in the global list still counts as an entry.
    /// Treasure replies carry the member list before the id, and the row with the two swapped reads
    /// as null. Its last four numbers are 5 to 8, of which 7 is the level and 8 the sum. Flags sent
    /// with code 500 stay False, and nil flags with 200 also read as False.
    /// </summary>
    [Theory]
    // empty global list, two member entries of which the first is empty
    [InlineData("v1/queryTeamBattleInfo", "96 cc c8 a1 62 05 06 90 92 90 93 a1 6d c3 a1 64", "200:b:0:1:m:True:d")]
    [InlineData("v1/queryTeamBattleInfo", "96 cc c8 a1 62 05 06 91 c0 90", "200:b:1:0")]
    [InlineData("v1/queryTeamBattleInfo", "92 cd 01 f4 01", "500:null")]
    [InlineData("v1/queryTeamBattleInfo", "91 cc c8", "null")]
    [InlineData("v1/queryTeamTreasureInfo", "97 cc c8 90 a1 74 05 06 07 08", "200:t:7:8:0")]
    [InlineData("v1/queryTeamTreasureInfo", "97 cc c8 a1 74 90 05 06 07 08", "null")]
    [InlineData("v1/queryTeamTreasureInfo", "91 cc c8", "null")]
    [InlineData("v1/queryUserTeamData", "92 cc c8 c0", "200:False")]
    [InlineData("v1/queryUserTeamData", "92 cd 01 f4 95 c3 c3 c3 c3 c3", "500:False")]
    [InlineData("v1/queryUserTeamData", "92 cc c8 95 c3 c2 c2 c2 c2", "200:True")]
    [InlineData("v1/completeTeamTreasure", "91 cc c8", "200")]
    public void Reply_table(string path, string reply, string expected)
    {
        using var h = new Harness();
        h.Server.SetCanned(path, new Canned(Body: Bytes.Hex(reply)));
        // A failed battle reply is recognised by its null member list and shown as the code and
        // null. Member details are added when there is at least one member, since the first one is
        // read by index.
        string shown = path switch
        {
            "v1/queryTeamBattleInfo" => h.Wait(KorvaneSdk.QueryTeamBattleInfo("u")) is { } b
                ? b.teamMemberList == null ? $"{b.code}:null"
                : $"{b.code}:{b.battleId}:{b.globalList!.Count}:{b.teamMemberList.Count}" + (b.teamMemberList.Count > 0 ? $":{b.teamMemberList[0].md5UserId}:{b.teamMemberList[0].isBan}:{b.teamMemberList[0].userData}" : "")
                : "null",
            "v1/queryTeamTreasureInfo" => h.Wait(KorvaneSdk.QueryTeamTreasureInfo("u")) is { } t
                ? $"{t.code}:{t.treasureId}:{t.level}:{t.sumItemCount}:{t.teamMemberList!.Count}" : "null",
            "v1/queryUserTeamData" => h.Wait(KorvaneSdk.QueryUserTeamData("u")) is { } d ? $"{d.code}:{d.userTeamData.isBattleOpen}" : "null",
            _ => h.Wait(KorvaneSdk.CompleteTeamTreasure("t", "u")) is { } c ? $"{c.code}" : "null",
        };
        Assert.Equal(expected, shown);
    }
}
