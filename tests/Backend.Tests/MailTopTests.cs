/*
 * Covers the player mailbox and the ranking lists. The first test of each class lets the double
 * keep state and follows it through several calls, so the order of those calls matters. The others
 * check exact request bytes, argument checks that stop a call before it is sent, and canned
 * replies with nil, empty, repeated or missing parts. Null and empty results are told apart
 * throughout, because the calls differ in which one they give.
 */
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

public class MailTests
{
    [Fact]
    public void List_read_and_claim_each_mail_once()
    {
        using var h = new Harness();
        var user = h.NewUser();
        var a = h.Server.AddMail(user, Constants.email_category_normal, "{\"gold\":10}");
        var b = h.Server.AddMail(user, Constants.email_category_system, "{}");
        var c = h.Server.AddMail(user, Constants.email_category_levelUp, "{}");
        var list = h.Wait(KorvaneSdk.EmailQuery(user))!.userEmailsList!;
        Assert.Equal([a, b, c], list.Select(m => m.id));
        Assert.Equal(Constants.email_status_uncompleted, list[0].status);

        Assert.Equal(200, h.Wait(KorvaneSdk.EmailRead(user, a))!.code);
        // Reading changes the status but keeps the mail in the list; only claiming removes it.
        Assert.Equal(Constants.email_status_read, h.Wait(KorvaneSdk.EmailQuery(user))!.userEmailsList![0].status);
        Assert.Equal(200, h.Wait(KorvaneSdk.EmailComplete(user, a, null))!.code);
        Assert.Equal(Codes.AlreadyClaimed, h.Wait(KorvaneSdk.EmailComplete(user, a, "{}"))!.code);
        // One claimed mail makes the whole batch fail, and b stays unclaimed, as the successful
        // batch of b and c below proves.
        Assert.Equal(Codes.AlreadyClaimed, h.Wait(KorvaneSdk.EmailMultiComplete(user, [b, a], null))!.code);
        // The same id twice in one batch is refused as well, again without claiming b.
        Assert.Equal(Codes.AlreadyClaimed, h.Wait(KorvaneSdk.EmailMultiComplete(user, [b, b], null))!.code);
        Assert.Equal(200, h.Wait(KorvaneSdk.EmailMultiComplete(user, [b, c], null))!.code);
        // With all three claimed, the list comes back as null, not empty.
        Assert.Null(h.Wait(KorvaneSdk.EmailQuery(user))!.userEmailsList);

        var other = h.NewUser();
        var theirs = h.Server.AddMail(other, 1, "{}");
        // A mail of another user is reported as not found, so an id alone is not enough to claim
        // it.
        Assert.Equal(Codes.NotFound, h.Wait(KorvaneSdk.EmailComplete(user, theirs, null))!.code);
    }

    [Fact]
    public void Bodies_lower_case_the_language_and_default_the_claim_data()
    {
        using var h = new Harness(init: false);
        // Set before Init in capitals; the expected bytes end in 65 6e, which is "en".
        h.Config.language = "EN";
        KorvaneSdk.Init(h.Config);
        h.Wait(KorvaneSdk.EmailQuery("u"));
        Assert.Equal("a27031a175a2656e", Bytes.Show(h.Server.LastRequest("v2/queryUserEmail")!.Body));
        // Empty claim data is sent as an empty JSON object, 7b 7d, while the "x" in the batch call
        // below goes out unchanged.
        h.Wait(KorvaneSdk.EmailComplete("u", "1", ""));
        Assert.Equal("a27031a175a131a27b7d", Bytes.Show(h.Server.LastRequest("v1/completeUserEmail")!.Body));
        h.Wait(KorvaneSdk.EmailMultiComplete("u", ["1", "2"], "x"));
        Assert.Equal("a27031a17592a131a132a178", Bytes.Show(h.Server.LastRequest("v1/multiCompleteUserEmail")!.Body));
    }

    [Fact]
    public void Argument_checks()
    {
        using var h = new Harness();
        using var log = new ThreadLog();
        // Both arguments are empty, but the user id is checked first and ends the call, so no line
        // about the mail id appears.
        Assert.Null(h.Wait(KorvaneSdk.EmailRead("", "")));
        Assert.True(log.Has("### read user email userId could not to be null or empty string"));
        Assert.False(log.Has("### read user email emailId"));
        Assert.Null(h.Wait(KorvaneSdk.EmailRead("u", "")));
        Assert.True(log.Has("### read user email emailId could not to be null or empty string"));
        Assert.Null(h.Wait(KorvaneSdk.EmailComplete("u", null, "{}")));
        Assert.True(log.Has("### complete user email emailId could not to be null or empty string"));
        Assert.Null(h.Wait(KorvaneSdk.EmailMultiComplete("u", [], "{}")));
        Assert.True(log.Has("### complete user emailIdList could not to be null or empty"));
        Assert.Null(h.Wait(KorvaneSdk.EmailQuery(null)));
        // Every call above was turned down locally, so the double has seen no request.
        Assert.Empty(h.Server.Requests);
    }

    /// <summary>
    /// A count of -1 means the list must be null: for an empty array, for nil, and for code 500
    /// even though that reply carries a mail. In the last row the nil entry is skipped and one mail
    /// remains, whose id and content are nil.
    /// </summary>
    [Theory]
    [InlineData("92 cc c8 90", -1)]
    [InlineData("92 cc c8 c0", -1)]
    [InlineData("92 cd 01 f4 91 95 a1 69 01 a0 00 00", -1)]
    [InlineData("92 cc c8 92 c0 95 c0 07 c0 02 cf 00 00 01 00 00 00 00 00", 1)]
    public void Mail_list_replies(string reply, int count)
    {
        using var h = new Harness();
        h.Server.SetCanned("v2/queryUserEmail", new Canned(Body: Bytes.Hex(reply)));
        var list = h.Wait(KorvaneSdk.EmailQuery("u"))!.userEmailsList;
        if (count < 0) { Assert.Null(list); return; }
        var mail = Assert.Single(list!);
        Assert.Null(mail.id);
        Assert.Null(mail.content);
        // The time is 2 to the power of 40, too large for 32 bits, so a narrower read would fail
        // here.
        Assert.Equal((7, 2, 0x10000000000L), (mail.category, mail.status, mail.createTime));
    }
}

public class TopTests
{
    [Fact]
    public void Top_lists_periodic_ranking_detail_and_fame_against_the_double()
    {
        using var h = new Harness();
        var user = h.NewUser();
        // Rankings identify players by the md5 of their user id, so the test needs it to recognise
        // its own entry.
        var me = BackendDouble.Md5(user);
        h.Server.AddTopPlayer(1, me, "{\"level\":3}", "", "", 5);
        h.Server.AddTopPlayer(1, "zz", "{\"level\":9}", "t9", "Nines", 9);
        h.Server.SetServerTime(42);
        var top = h.Wait(KorvaneSdk.QueryTopInfo(user, [1, 4]))!;
        // The entry with 9 comes before the one with 5 although it was added second, so the order
        // follows the last argument and not insertion.
        Assert.Equal(["zz", me], top.topInfoDictionary[1].Select(t => t.encryptUserId));
        Assert.Equal("Nines", top.topInfoDictionary[1][0].teamName);
        Assert.Equal("{\"level\":9}", top.topInfoDictionary[1][0].topData);
        // A category without teams still has its key, with an empty list.
        Assert.Empty(top.teamTopInfoDictionary[4]);
        Assert.Equal((300, 42L), (top.refreshSecond, top.curServerTime));

        h.Server.AddCycleTop(1, "global", 0, "x", "{\"x\":1}");
        h.Server.AddCycleTop(1, "global", 1, me, "{\"me\":1}");
        var cycle = h.Wait(KorvaneSdk.QueryCycleTopInfo(user, 1))!.cycleTopInfo;
        Assert.Equal(2, cycle.globalCycleTopList.Count);
        Assert.Equal(1, cycle.globalMyCycleTopInfo!.index);
        // The user was added on the global side only; -1 marks having no place on the regional
        // one.
        Assert.Equal(-1, cycle.regionMyCycleTopInfo!.index);

        var detail = h.Wait(KorvaneSdk.QueryTopItemDetailInfo(user, new QueryTopItemParams { category = 1, index = 1, md5UserId = me }))!;
        Assert.Equal((me, "{}"), (detail.topItemDetailInfo.md5UserId, detail.topItemDetailInfo.userData));

        h.Server.AddFame(1, "aa", "{\"n\":1}");
        var fame = h.Wait(KorvaneSdk.QueryFameInfo())!.fameInfosList.Single();
        Assert.Equal((1, "aa", "{\"n\":1}"), (fame.index, fame.fameMemberInfoList[0].md5UserId, fame.fameMemberInfoList[0].data));
    }

    [Fact]
    public void Null_categories_still_post_an_empty_array_and_a_missing_parameter_record_fails()
    {
        using var h = new Harness();
        h.Wait(KorvaneSdk.QueryTopInfo("u", null));
        // The bytes are p1, u, platform 2 as a four-byte integer and 90, the empty array that
        // stands for null categories.
        Assert.Equal("a27031a175d20000000290", Bytes.Show(h.Server.LastRequest("v4/queryTopInfo")!.Body));
        // A null record faults the task, while the empty user ids below are logged and give a null
        // result.
        Assert.True(KorvaneSdk.QueryTopItemDetailInfo("u", null).IsFaulted);
        using var log = new ThreadLog();
        Assert.Null(h.Wait(KorvaneSdk.QueryTopInfo("", [1])));
        Assert.True(log.Has("### query top info userId could not to be null or empty string"));
        Assert.Null(h.Wait(KorvaneSdk.QueryCycleTopInfo("", 1)));
        Assert.True(log.Has("### query cycle top info userId could not to be null or empty string"));
    }

    [Fact]
    public void Top_reply_keys_entries_and_codes()
    {
        using var h = new Harness();
        // refresh 7; key 1: one player and an empty entry; key 0: one player; key 5: one team; key 1 again replaces; time 9
        h.Server.SetCanned("v4/queryTopInfo", new Canned(Body: Bytes.Hex(
            "95 cc c8 07 84 01 92 94 a1 65 a1 6e a1 69 a1 64 90 00 91 94 a1 7a c0 c0 c0 05 91 96 a1 74 a1 4e a1 4c 01 02 03 01 90 09")));
        // The second key 1 holds an empty array and wipes out the player read before. Keys 0 and 1
        // go to the player lists and key 5 to the teams, whose last number, 3, is the score.
        var r = h.Wait(KorvaneSdk.QueryTopInfo("u", [1]))!;
        Assert.Empty(r.topInfoDictionary[1]);
        Assert.Equal("z", r.topInfoDictionary[0].Single().encryptUserId);
        Assert.Equal(3, r.teamTopInfoDictionary[5].Single().score);
        Assert.Equal((7, 9L), (r.refreshSecond, r.curServerTime));

        // On code 500 the remaining fields are not needed: the dictionaries are empty but not
        // null, and the refresh time stays 0.
        h.Server.SetCanned("v4/queryTopInfo", new Canned(Body: Bytes.Hex("92 cd 01 f4 00")));
        r = h.Wait(KorvaneSdk.QueryTopInfo("u", [1]))!;
        Assert.Equal((500, 0, 0), (r.code, r.topInfoDictionary.Count, r.refreshSecond));

        // sides "Global" (regional) and two "global": texts of both, own place of the second
        h.Server.SetCanned("v1/queryCycleTopInfo", new Canned(Body: Bytes.Hex(
            "92 cc c8 94 01 05 93 94 a6 47 6c 6f 62 61 6c 90 01 c0 94 a6 67 6c 6f 62 61 6c 91 a1 61 02 c0 94 a6 67 6c 6f 62 61 6c 91 c0 03 a1 6d 91 94 02 d1 07 ea 05 91 c0")));
        // Side names are compared by case, so "Global" fills the regional place. The two "global"
        // sides add their texts to one list, while the later one replaces the own place, giving 3
        // and "m".
        var c = h.Wait(KorvaneSdk.QueryCycleTopInfo("u", 1))!.cycleTopInfo;
        Assert.Equal(new string?[] { "a", null }, c.globalCycleTopList);
        Assert.Equal((3, "m"), (c.globalMyCycleTopInfo!.index, c.globalMyCycleTopInfo.data));
        Assert.Equal(1, c.regionMyCycleTopInfo!.index);
        // The year arrives as d1 07 ea, a two-byte integer equal to 2026.
        Assert.Equal(2026, c.masterCycleTopList.Single().cycleYear);

        // Here the side's name is nil, and that makes the whole result null.
        h.Server.SetCanned("v1/queryCycleTopInfo", new Canned(Body: Bytes.Hex("92 cc c8 94 01 05 91 94 c0 90 01 c0 90")));
        Assert.Null(h.Wait(KorvaneSdk.QueryCycleTopInfo("u", 1)));

        h.Server.SetCanned("v1/queryFameInfo", new Canned(Body: Bytes.Hex("92 cc c8 81 01 92 82 a1 61 a1 31 a1 62 a1 32 80")));
        var fame = h.Wait(KorvaneSdk.QueryFameInfo())!.fameInfosList.Single().fameMemberInfoList;
        // When a member map holds several pairs the last one wins, so a and 1 are dropped; an
        // empty map still gives a member, with null fields.
        Assert.Equal(("b", "2"), (fame[0].md5UserId, fame[0].data));
        Assert.Null(fame[1].md5UserId);
        h.Server.SetCanned("v1/queryFameInfo", new Canned(Body: Bytes.Hex("92 cd 01 f4 c0")));
        // Code 500 with nil data gives an empty list, so callers can loop over it without a null
        // check.
        Assert.Empty(h.Wait(KorvaneSdk.QueryFameInfo())!.fameInfosList);
    }
}
