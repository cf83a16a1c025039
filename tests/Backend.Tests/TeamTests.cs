/*
 * Exercises the SDK's team calls against a local double of the backend: membership, roles,
 * messages, life requests and welfare gifts. Some tests let the double apply its own rules and
 * follow the state from call to call, so the order of their steps matters. Others replace a path's
 * reply with fixed MessagePack bytes, or read back the request body, to pin down the wire format.
 * Callers are named by plain user id, while other members are named by its MD5. The second class
 * holds the longer scenarios about rights, limits and waiting times.
 */
using System.Text.Json.Nodes;
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

public class TeamTests
{
    static CreateTeamParams Params(string name = "Blue Team", int status = Constants.team_status_open) =>
        new() { logo = "logo1", name = name, description = "d", status = status, minJoinLevel = 5, data = "" };

    [Fact]
    public void Create_join_query_search_edit_and_leave_against_the_double()
    {
        using var h = new Harness();
        var leader = h.NewUser();
        var mate = h.NewUser();
        // The saved text is JSON whose userData value is itself a JSON text. The join reply below
        // returns that inner text as the member's entry, so the mate's data must be stored before
        // joining.
        h.Wait(KorvaneSdk.UserSaveData(mate, "{\"userData\":\"{\\\"UserNickName\\\":\\\"bWF0ZQ==\\\"}\"}"));
        var created = h.Wait(KorvaneSdk.TeamCreate(leader, Params()))!;
        Assert.Equal(200, created.code);
        var id = created.team.id!;
        // The leader comes back as the MD5 of the user id, the same form that keys the member
        // dictionary.
        Assert.Equal(BackendDouble.Md5(leader), created.team.leaderId);
        Assert.Null(created.team.adminList);

        // A user who already has a team gets 1005 together with that team, so the id is unchanged
        // and no team "Other" appears.
        var again = h.Wait(KorvaneSdk.TeamCreate(leader, Params("Other")))!;
        Assert.Equal(1005, again.code);
        Assert.Equal(id, again.team.id);

        Assert.Equal(id, h.Wait(KorvaneSdk.TeamQuery(mate))!.teamBaseInfoList.Single().id);
        var joined = h.Wait(KorvaneSdk.TeamJoin(mate, id))!;
        Assert.Equal(200, joined.code);
        Assert.Equal("{\"UserNickName\":\"bWF0ZQ==\"}", joined.team.memberDictionary![BackendDouble.Md5(mate)]);
        // "blue" finds "Blue Team", so case is ignored. The "%" search finds nothing, which shows
        // that it is taken as a plain character and not as a wildcard.
        Assert.Equal(2, h.Wait(KorvaneSdk.TeamSearch("blue"))!.teamBaseInfoList.Single().curMemberCount);
        Assert.Empty(h.Wait(KorvaneSdk.TeamSearch("%"))!.teamBaseInfoList);

        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamEdit(mate, new EditTeamParams { logo = "x", description = "y", status = 2, minJoinLevel = 1 }))!.code);
        // This edit decides the join further down: with status 2 the third user is answered
        // TeamClosed and gets a team without an id.
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamEdit(leader, new EditTeamParams { logo = "x", description = "y", status = 2, minJoinLevel = 100 }))!.code);
        var info = h.Wait(KorvaneSdk.TeamQueryInfo(id))!.team;
        // The edit parameters set no name, so the one given at creation must survive.
        Assert.Equal(("x", "y", 2, 100, "Blue Team"), (info.logo, info.description, info.status, info.minJoinLevel, info.name));

        var third = h.NewUser();
        Assert.Equal(Codes.TeamClosed, h.Wait(KorvaneSdk.TeamJoin(third, id))!.code);
        Assert.Null(h.Wait(KorvaneSdk.TeamJoin(third, id))!.team.id);

        // When the leader leaves, leadership passes to the remaining mate. When the last member
        // leaves, the team is gone and a query by its id finds nothing.
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamLeave(leader))!.code);
        Assert.Equal(BackendDouble.Md5(mate), h.Wait(KorvaneSdk.TeamQueryInfo(id))!.team.leaderId);
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamLeave(mate))!.code);
        Assert.Equal(Codes.TeamNotFound, h.Wait(KorvaneSdk.TeamQueryInfo(id))!.code);
    }

    [Fact]
    public void Request_bodies_put_status_before_level_and_the_platform_only_where_due()
    {
        using var h = new Harness();
        // User "u" and team "t" were never created in the double. The replies are ignored here;
        // only the recorded request bodies count.
        h.Wait(KorvaneSdk.TeamEdit("u", new EditTeamParams { logo = "l", description = "d", status = 2, minJoinLevel = 100 }));
        // Reads as "p1", "u", "l", "d", then two int32 values: d2 00000002 is status 2 and d2
        // 00000064 is level 100. Swapping the two would still be valid MessagePack, so only this
        // comparison catches it.
        Assert.Equal("a27031a175a16ca164d200000002d200000064", Bytes.Show(h.Server.LastRequest("v1/editTeam")!.Body));
        h.Wait(KorvaneSdk.TeamQueryInfo("t"));
        // The platform, d2 00000002, stands between the project "p1" and the team id "t". The join
        // body below goes straight from project to user and team.
        Assert.Equal("a27031d200000002a174", Bytes.Show(h.Server.LastRequest("v3/queryTeamInfo")!.Body));
        h.Wait(KorvaneSdk.TeamJoin("u", "t"));
        Assert.Equal("a27031a175a174", Bytes.Show(h.Server.LastRequest("v2/joinTeam")!.Body));
        h.Wait(KorvaneSdk.TeamCreate("u", new CreateTeamParams { logo = "l", name = "n", description = "d", status = 1, minJoinLevel = 3, data = "" }));
        Assert.Equal("a27031a175a16ca16ea164d200000001d200000003a0", Bytes.Show(h.Server.LastRequest("v1/createTeam")!.Body));
        // With only the name set the body cannot be built, and the task is already faulted when
        // the call returns, so no wait is needed.
        Assert.True(KorvaneSdk.TeamCreate("u", new CreateTeamParams { name = "n" }).IsFaulted);
    }

    /// <summary>
    /// Each row pairs a call with the log line it must cause. The other arguments are valid where
    /// they come earlier in the check, so the line names the one under test.
    /// </summary>
    [Theory]
    [InlineData("search", "### TeamSearch searchName could not to be null or empty string")]
    [InlineData("create", "### TeamCreate createTeamParams could not to be null")]
    [InlineData("edit", "### TeamEdit editTeamParams could not to be null")]
    [InlineData("kick", "### TeamKickMember kickMd5UserId could not to be null or empty string")]
    [InlineData("remove", "### TeamRemoveAdmin selectedMd5UserId could not to be null or empty string")]
    [InlineData("msg", "### TeamQueryMsg userId could not to be null or empty string")]
    [InlineData("chat", "### TeamChat content could not to be null or empty string")]
    [InlineData("give", "### TeamGivingLife teamMsgId could not to be null or empty string")]
    [InlineData("welfare", "### TeamSendWelfareMsg userStrategyId could not to be null or empty string")]
    public void Argument_checks(string op, string line)
    {
        using var h = new Harness();
        using var log = new ThreadLog();
        // The last arm serves "welfare"; a new row needs its own arm, or it would run the welfare
        // call.
        object? r = op switch
        {
            "search" => h.Wait(KorvaneSdk.TeamSearch(null)),
            "create" => h.Wait(KorvaneSdk.TeamCreate("u", null)),
            "edit" => h.Wait(KorvaneSdk.TeamEdit("u", null)),
            "kick" => h.Wait(KorvaneSdk.TeamKickMember("u", "")),
            "remove" => h.Wait(KorvaneSdk.TeamRemoveAdmin("u", "")),
            "msg" => h.Wait(KorvaneSdk.TeamQueryMsg(null, "")),
            "chat" => h.Wait(KorvaneSdk.TeamChat("u", "", null)),
            "give" => h.Wait(KorvaneSdk.TeamGivingLife("u", null)),
            _ => h.Wait(KorvaneSdk.TeamSendWelfareMsg("u", "", "p")),
        };
        Assert.Null(r);
        Assert.True(log.Has(line));
        // The refusal happens on the client, so the double must have seen no request.
        Assert.Empty(h.Server.Requests);
    }

    [Fact]
    public void Team_reply_rules()
    {
        using var h = new Harness();
        // 1005 carries the team; empty member map stays absent
        h.Server.SetCanned("v1/createTeam", new Canned(Body: Bytes.Hex("9c cd 03 ed a1 74 a1 6c a1 6e a1 64 1e 01 02 03 a1 6c 01 80")));
        // The bytes above are an array of twelve: cd 03 ed is 1005, a1 74 the id "t", 1e the
        // member limit 30, and the closing 80 an empty map, which is read as null.
        var c = h.Wait(KorvaneSdk.TeamCreate("u", Params()))!;
        Assert.Equal((1005, "t", 30), (c.code, c.team.id, c.team.maxMemberCount));
        Assert.Null(c.team.memberDictionary);

        // Code 200 with nil (c0) where the id belongs: the call succeeds and still hands out a
        // team object, but with a null id.
        h.Server.SetCanned("v3/queryTeamInfo", new Canned(Body: Bytes.Hex("93 cc c8 c0 a1 6c")));
        var q = h.Wait(KorvaneSdk.TeamQueryInfo("t"))!;
        Assert.Equal(200, q.code);
        Assert.Null(q.team.id);
        // The map 82 holds the key "a" twice, with "1" and then "2"; the later value wins instead
        // of failing the read. The closing 90 is an empty admin list, which a team query turns
        // into null.
        h.Server.SetCanned("v3/queryTeamInfo", new Canned(Body: Bytes.Hex("9d cc c8 a1 74 a1 6c a1 6e a1 64 1e 01 02 03 a1 6c 01 82 a1 61 a1 31 a1 61 a1 32 90")));
        q = h.Wait(KorvaneSdk.TeamQueryInfo("t"))!;
        Assert.Equal("2", q.team.memberDictionary!["a"]);
        Assert.Null(q.team.adminList);

        // A nil list becomes an empty one, so callers can loop over it. When the reply ends right
        // after the code, as in the next case, the whole record is null.
        h.Server.SetCanned("v2/queryTeam", new Canned(Body: Bytes.Hex("92 cc c8 c0")));
        Assert.Empty(h.Wait(KorvaneSdk.TeamQuery("u"))!.teamBaseInfoList);
        h.Server.SetCanned("v2/queryTeam", new Canned(Body: Bytes.Hex("91 cc c8")));
        Assert.Null(h.Wait(KorvaneSdk.TeamQuery("u")));

        // Here an empty list with code 200 stays an empty list, unlike in the team query above.
        // With cd 03 f3, which is 1011, the list is not taken over and stays null.
        h.Server.SetCanned("v1/addTeamAdmin", new Canned(Body: Bytes.Hex("92 cc c8 90")));
        Assert.Empty(h.Wait(KorvaneSdk.TeamAddAdmin("u", "m"))!.adminList!);
        h.Server.SetCanned("v1/addTeamAdmin", new Canned(Body: Bytes.Hex("92 cd 03 f3 90")));
        Assert.Null(h.Wait(KorvaneSdk.TeamAddAdmin("u", "m"))!.adminList);

        // Leaving needs only the code, so the one-element reply that made the team query null is
        // complete here.
        h.Server.SetCanned("v1/leaveTeam", new Canned(Body: Bytes.Hex("91 cc c8")));
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamLeave("u"))!.code);
    }

    [Fact]
    public void Messages_chat_help_and_welfare_against_the_double()
    {
        using var h = new Harness();
        var a = h.NewUser();
        var b = h.NewUser();
        var id = h.Wait(KorvaneSdk.TeamCreate(a, Params()))!.team.id;
        h.Wait(KorvaneSdk.TeamJoin(b, id));

        // Two join messages are expected: one from creating the team and one from the mate joining
        // it.
        var first = h.Wait(KorvaneSdk.TeamQueryMsg(a, ""))!;
        Assert.True(first.isUpdate);
        Assert.Equal([Constants.team_msg_category_join, Constants.team_msg_category_join], first.teamMsgList.Select(m => m.category));
        // The MD5 from the last reply tells the server what the client already has. When nothing
        // has changed, the reply has isUpdate false and an empty list, so a caller must keep its
        // old messages.
        var same = h.Wait(KorvaneSdk.TeamQueryMsg(a, first.teamMsgMd5))!;
        Assert.False(same.isUpdate);
        Assert.Empty(same.teamMsgList);

        // A null param is sent as an empty text: the body ends in a2 68 69 ("hi") and a0 (""), and
        // the message content shows param as "".
        var chat = h.Wait(KorvaneSdk.TeamChat(b, "hi", null))!;
        var line = JsonNode.Parse(chat.teamMsgList.Last().content!)!;
        Assert.Equal(("hi", ""), (line["chatContent"]!.GetValue<string>(), line["param"]!.GetValue<string>()));
        Assert.NotEqual(first.teamMsgMd5, chat.md5);
        Assert.EndsWith("a26869a0", Bytes.Show(h.Server.LastRequest("v2/chatInTeam")!.Body));

        var help = h.Wait(KorvaneSdk.TeamApplyHelps(a, 2, "{\"vip\":1}"))!.teamMsgList.Last();
        Assert.Equal(Constants.team_msg_category_help, help.category);
        // d2 00000002 is the number of lives asked for, and a9 opens the nine-byte text {"vip":1},
        // passed on as it was given.
        Assert.Contains("d200000002a97b22766970223a317d", Bytes.Show(h.Server.LastRequest("v3/applyHelpInTeam")!.Body));
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamGivingLife(b, help.id))!.code);
        // After one gift sumProgress is still the 2 asked for, while curProgress lists the giver
        // by MD5. The message is looked up by id because its content changes in place.
        var content = JsonNode.Parse(h.Wait(KorvaneSdk.TeamQueryMsg(a, ""))!.teamMsgList.Single(m => m.id == help.id).content!)!;
        Assert.Equal(2, content["sumProgress"]!.GetValue<int>());
        Assert.Equal(BackendDouble.Md5(b), content["curProgress"]![0]!.GetValue<string>());
        // The life itself reaches the asker as an email, not through the team message.
        var gift = h.Wait(KorvaneSdk.EmailQuery(a))!.userEmailsList!.Single();
        Assert.Equal(Constants.email_category_teamGiveLife, gift.category);

        // A welfare message refers to a strategy the double must already know; the unregistered
        // "no-such" below is answered NotFound.
        h.Server.AddStrategy("vip-1", h.Server.NowMs + 60000, "{}");
        var welfare = h.Wait(KorvaneSdk.TeamSendWelfareMsg(a, "vip-1", null))!.teamMsgList.Last();
        Assert.Equal(Constants.team_msg_category_welfare, welfare.category);
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamReceiveWelfareMsg(b, welfare.id))!.code);
        Assert.Equal(Codes.NotFound, h.Wait(KorvaneSdk.TeamSendWelfareMsg(a, "no-such", null))!.code);

        var outsider = h.NewUser();
        // A user without a team gets 1005 here, the same number a second create returns for a user
        // who has one, so the code must be read together with the call.
        Assert.Equal(1005, h.Wait(KorvaneSdk.TeamQueryMsg(outsider, ""))!.code);
    }

    [Fact]
    public void Message_reply_rules()
    {
        using var h = new Harness();
        // Code 1005 followed by nil: the record still exists, with time 0, a null MD5 and an empty
        // message list, not a null one.
        h.Server.SetCanned("v2/chatInTeam", new Canned(Body: Bytes.Hex("92 cd 03 ed c0")));
        var c = h.Wait(KorvaneSdk.TeamChat("u", "x", null))!;
        Assert.Equal((1005, 0L, (string?)null), (c.code, c.serverTime, c.md5));
        Assert.Empty(c.teamMsgList);
        // After the code come server time 5, the MD5 "m", the update flag c3 (true) and two
        // messages of six values each. The first has c0 as its fourth value, which gives the null
        // nickname, and the messages keep the order of the reply.
        h.Server.SetCanned("v3/queryTeamMsg", new Canned(Body: Bytes.Hex("96 cc c8 05 a1 6d c3 92 96 a1 31 05 a1 73 c0 a2 7b 7d 07 96 a1 32 01 a1 73 a1 6e a0 08")));
        var q = h.Wait(KorvaneSdk.TeamQueryMsg("u", ""))!;
        Assert.Equal(["1", "2"], q.teamMsgList.Select(m => m.id));
        Assert.Null(q.teamMsgList[0].senderNickname);
        Assert.Equal((5L, "m"), (q.serverTime, q.teamMsgMd5));
        // A null MD5 faults the task, whereas a null user id is caught by the argument check and
        // gives a null result. For a first query, pass an empty text.
        Assert.True(KorvaneSdk.TeamQueryMsg("u", null).IsFaulted);
    }
}

/// <summary>
/// Follows the double's rules on who may do what, how often and when. Each test sets up its own
/// users and team, and refused calls sit next to accepted ones so that both sides of a rule are
/// seen.
/// </summary>
public class TeamRulesTests
{
    static CreateTeamParams Params() => new() { logo = "l", name = "Rules", description = "", status = 1, data = "" };

    [Fact]
    public void Only_the_leader_names_deputies_and_a_deputy_kicks_only_plain_members()
    {
        using var h = new Harness();
        string leader = h.NewUser(), deputy = h.NewUser(), plain = h.NewUser(), other = h.NewUser();
        var id = h.Wait(KorvaneSdk.TeamCreate(leader, Params()))!.team.id;
        foreach (var u in new[] { deputy, plain, other }) h.Wait(KorvaneSdk.TeamJoin(u, id));
        string md5Leader = BackendDouble.Md5(leader), md5Deputy = BackendDouble.Md5(deputy), md5Plain = BackendDouble.Md5(plain), md5Other = BackendDouble.Md5(other);

        // Tried before anyone is a deputy, so this shows that a plain member has no right to name
        // one.
        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamAddAdmin(plain, md5Deputy))!.code);
        Assert.Equal([md5Deputy], h.Wait(KorvaneSdk.TeamAddAdmin(leader, md5Deputy))!.adminList!);
        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamAddAdmin(deputy, md5Plain))!.code);
        Assert.Equal(Codes.NotAMember, h.Wait(KorvaneSdk.TeamAddAdmin(leader, "not-a-member"))!.code);

        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamKickMember(plain, md5Other))!.code);
        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamKickMember(deputy, md5Leader))!.code);
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamKickMember(deputy, md5Plain))!.code);
        // Kicking the same member again gives NotAMember, which proves that the first kick took
        // effect.
        Assert.Equal(Codes.NotAMember, h.Wait(KorvaneSdk.TeamKickMember(deputy, md5Plain))!.code);
        // A kick leaves a message whose JSON content names the removed member by MD5.
        var kick = h.Wait(KorvaneSdk.TeamQueryMsg(leader, ""))!.teamMsgList.Last(m => m.category == Constants.team_msg_category_kick);
        Assert.Equal(md5Plain, JsonNode.Parse(kick.content!)!["md5UserId"]!.GetValue<string>());

        // Even giving up their own post is refused to a deputy; only the leader's call clears it,
        // and the list is then empty, not null.
        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamRemoveAdmin(deputy, md5Deputy))!.code);
        Assert.Empty(h.Wait(KorvaneSdk.TeamRemoveAdmin(leader, md5Deputy))!.adminList!);
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamKickMember(leader, md5Deputy))!.code);

        // the leader kicks, but never themself; two deputies at most
        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamKickMember(leader, md5Leader))!.code);
        // The earlier deputy has been removed, so the count starts at zero: x and y fill both
        // places and z is the one over the limit.
        var x = h.NewUser(); var y = h.NewUser(); var z = h.NewUser();
        foreach (var u in new[] { x, y, z }) h.Wait(KorvaneSdk.TeamJoin(u, id));
        h.Wait(KorvaneSdk.TeamAddAdmin(leader, BackendDouble.Md5(x)));
        h.Wait(KorvaneSdk.TeamAddAdmin(leader, BackendDouble.Md5(y)));
        Assert.Equal(Codes.AdminLimit, h.Wait(KorvaneSdk.TeamAddAdmin(leader, BackendDouble.Md5(z)))!.code);
    }

    [Fact]
    public void A_life_request_takes_one_gift_per_mate_up_to_its_limit_and_none_from_its_asker()
    {
        using var h = new Harness();
        string asker = h.NewUser(), m1 = h.NewUser(), m2 = h.NewUser(), m3 = h.NewUser(), stranger = h.NewUser();
        var id = h.Wait(KorvaneSdk.TeamCreate(asker, Params()))!.team.id;
        foreach (var u in new[] { m1, m2, m3 }) h.Wait(KorvaneSdk.TeamJoin(u, id));
        // The stranger gets a team of their own, so the NotFound below is about a request that
        // belongs to another team, not about a caller without one.
        h.Wait(KorvaneSdk.TeamCreate(stranger, new CreateTeamParams { logo = "l", name = "Else", description = "", status = 1, data = "" }));
        var help = h.Wait(KorvaneSdk.TeamApplyHelps(asker, 2, ""))!.teamMsgList.Last().id;

        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamGivingLife(asker, help))!.code);
        Assert.Equal(Codes.NotFound, h.Wait(KorvaneSdk.TeamGivingLife(stranger, help))!.code);
        // With a limit of 2, m1 and m2 fill the request. QuotaSpent covers two cases: m1 giving
        // twice while a place is still open, and m3 giving for the first time when it is full.
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamGivingLife(m1, help))!.code);
        Assert.Equal(Codes.QuotaSpent, h.Wait(KorvaneSdk.TeamGivingLife(m1, help))!.code);
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamGivingLife(m2, help))!.code);
        Assert.Equal(Codes.QuotaSpent, h.Wait(KorvaneSdk.TeamGivingLife(m3, help))!.code);
        // Two accepted gifts make two emails; the refused attempts add none.
        Assert.Equal(2, h.Wait(KorvaneSdk.EmailQuery(asker))!.userEmailsList!.Count);
        // The asker is still in the cool-down, which would answer QuotaSpent. BadParameter
        // therefore shows that the count of 0 is checked first.
        Assert.Equal(Codes.BadParameter, h.Wait(KorvaneSdk.TeamApplyHelps(asker, 0, ""))!.code);
    }

    [Fact]
    public void A_mate_gives_at_most_twelve_lives_with_one_back_per_hour_and_asks_once_in_four_hours()
    {
        using var h = new Harness();
        var t0 = h.Server.NowMs;
        // The test moves the double's clock by hand, so hours pass without waiting.
        h.Server.SetServerTime(t0);
        string giver = h.NewUser();
        // Fourteen askers, because a mate may give only once to a request: twelve use up the
        // stock, the thirteenth tests the refill, and the fourteenth shows that only one life came
        // back.
        var askers = Enumerable.Range(0, 14).Select(_ => h.NewUser()).ToList();
        var id = h.Wait(KorvaneSdk.TeamCreate(giver, Params()))!.team.id;
        foreach (var u in askers) h.Wait(KorvaneSdk.TeamJoin(u, id));
        var requests = askers.Select(u => h.Wait(KorvaneSdk.TeamApplyHelps(u, 5, ""))!.teamMsgList.Last(m => m.category == Constants.team_msg_category_help).id).ToList();

        for (int i = 0; i < 12; i++) Assert.Equal(200, h.Wait(KorvaneSdk.TeamGivingLife(giver, requests[i]))!.code);
        Assert.Equal(Codes.QuotaSpent, h.Wait(KorvaneSdk.TeamGivingLife(giver, requests[12]))!.code);
        // One hour is 3,600,000 ms. One second earlier the gift is still refused, and at the full
        // hour it passes, so the refused attempts did not restart the wait.
        h.Server.SetServerTime(t0 + 3_599_000);
        Assert.Equal(Codes.QuotaSpent, h.Wait(KorvaneSdk.TeamGivingLife(giver, requests[12]))!.code);
        h.Server.SetServerTime(t0 + 3_600_000);
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamGivingLife(giver, requests[12]))!.code);
        Assert.Equal(Codes.QuotaSpent, h.Wait(KorvaneSdk.TeamGivingLife(giver, requests[13]))!.code);

        // The asker's cool-down: four hours from the request, on the server's clock.
        h.Server.SetServerTime(t0 + 14_399_000);
        // Four hours are 14,400,000 ms; at 14,399,000 one second is missing, so the second request
        // is still refused.
        Assert.Equal(Codes.QuotaSpent, h.Wait(KorvaneSdk.TeamApplyHelps(askers[0], 5, ""))!.code);
        h.Server.SetServerTime(t0 + 14_400_000);
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamApplyHelps(askers[0], 5, ""))!.code);
    }

    [Fact]
    public void A_welfare_gift_is_claimed_once_per_mate_and_not_by_its_sender()
    {
        using var h = new Harness();
        string sender = h.NewUser(), mate = h.NewUser();
        var id = h.Wait(KorvaneSdk.TeamCreate(sender, Params()))!.team.id;
        h.Wait(KorvaneSdk.TeamJoin(mate, id));
        h.Server.AddStrategy("vip", h.Server.NowMs + 60000);
        // The gift just sent is the newest message, so Last() gives the id that the claims below
        // need.
        var gift = h.Wait(KorvaneSdk.TeamSendWelfareMsg(sender, "vip", "{}"))!.teamMsgList.Last().id;
        Assert.Equal(Codes.NoRight, h.Wait(KorvaneSdk.TeamReceiveWelfareMsg(sender, gift))!.code);
        Assert.Equal(200, h.Wait(KorvaneSdk.TeamReceiveWelfareMsg(mate, gift))!.code);
        // The repeated claim has a code of its own, distinct from the NoRight that the sender
        // gets.
        Assert.Equal(Codes.AlreadyClaimed, h.Wait(KorvaneSdk.TeamReceiveWelfareMsg(mate, gift))!.code);
    }
}
