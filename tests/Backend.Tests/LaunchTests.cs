/*
 * Covers the launch call with its sectioned reply, and the smaller transaction, server time,
 * version and open-id calls. Each test starts a Harness and works in one of two ways. Some fill
 * the double with data and read it back through the client; others store a canned MessagePack
 * reply and check how it is decoded. Request bodies are compared as hex, so a change in field
 * order or integer width fails here.
 */
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

public class LaunchTests
{
    /// <summary>
    /// Builds a new record for each call, so a test may change its lists without touching
    /// another's.
    /// </summary>
    static LaunchParams AppLaunch() => new() { keyList = [1, 2, 3, 4, 6], topCategoryList = [1, 2, 3, 4, 5] };

    [Fact]
    public void The_application_launch_body_is_fixed_byte_for_byte()
    {
        // Init is held back because language and channel have to be in the config before the
        // client receives it.
        using var h = new Harness(init: false);
        h.Config.language = "EN";
        h.Config.channelId = 1;
        KorvaneSdk.Init(h.Config);
        // In the expected bytes a2 opens a two-character string, d2 a four-byte integer and 95 an
        // array of five. Even small integers take the full four bytes, and the language keeps its
        // capitals here.
        h.Wait(KorvaneSdk.Launch("u7", AppLaunch()));
        // p1, u7, EN, 2, 1, [1,2,3,4,6], [1,2,3,4,5], []
        Assert.Equal("a27031a27537a2454ed200000002d20000000195d200000001d200000002d200000003d200000004d20000000695d200000001d200000002d200000003d200000004d20000000590",
            Bytes.Show(h.Server.LastRequest("v7/launch")!.Body));

        // The body still ends in 90, an empty array, although an md5 entry was given: with an
        // empty key list it is not sent.
        h.Wait(KorvaneSdk.Launch("u7", new LaunchParams { keyList = [], topCategoryList = [1], configMd5Dict = new() { [1] = "m" } }));
        Assert.EndsWith("d20000000190", Bytes.Show(h.Server.LastRequest("v7/launch")!.Body));
        // Lists left unset are written as empty arrays, hence the two closing 90 bytes.
        h.Wait(KorvaneSdk.Launch("u7", new LaunchParams { keyList = [1] }));
        Assert.EndsWith("91d2000000019090", Bytes.Show(h.Server.LastRequest("v7/launch")!.Body));
    }

    [Fact]
    public void Launch_against_the_double_returns_every_asked_section()
    {
        using var h = new Harness();
        var user = h.NewUser();
        // Fixes the double's clock, so the strategy ending at 1,700,000,060,000 has exactly 60,000
        // left below.
        h.Server.SetServerTime(1_700_000_000_000);
        h.Server.AddMail(user, Constants.email_category_normal, "{\"gold\":5}");
        h.Server.AddStrategy("s1", 1_700_000_060_000, "{\"name\":\"x\"}");
        h.Server.AddTopPlayer(1, "abc", "{\"level\":9}", "t1", "Team");
        h.Server.SetConfig(1, "m1", "{\"a\":1}");
        var team = h.Wait(KorvaneSdk.TeamCreate(user, new CreateTeamParams { logo = "l", name = "N", description = "d", status = 1, data = "" }))!;
        var p = AppLaunch();
        p.keyList = [1, 2, 3, 4, 5, 6, 7, 8];
        var r = h.Wait(KorvaneSdk.Launch(user, p))!;
        Assert.Equal(200, r.code);
        Assert.Equal(1_700_000_000_000, r.serverTime);
        Assert.Equal(300, r.refreshSecond);
        Assert.Equal("abc", r.topInfoDictionary![1].Single().encryptUserId);
        Assert.Equal("Team", r.topInfoDictionary[1][0].teamName);
        // Category 4 arrives in the team dictionary, while category 1 above is in the player one.
        Assert.Equal(team.team.id, r.teamTopInfoDictionary![4].Single().id);
        Assert.Equal("{\"gold\":5}", r.userEmailsList!.Single().content);
        Assert.Equal(60_000, r.userStrategyList!.Single().remainingTime);
        Assert.Equal(["{\"name\":\"x\"}"], r.userStrategyList![0].strategyInfoList!);
        Assert.Equal(user, r.serverUserInfo!.userId);
        Assert.Equal(team.team.id, r.userTeamId);
        Assert.Equal("{\"a\":1}", r.configInfoList!.Single().value);
        // No senior group was added, and an empty section is read as null instead of an empty
        // list.
        Assert.Null(r.seniorGroupInfoList);

        var cfg = h.Wait(KorvaneSdk.QueryConfigInfo(user, new() { [1] = "m1" }))!;
        // The md5 sent equals the one stored in the double, so the entry is reported as unchanged.
        Assert.False(cfg.configInfoList.Single().isUpdate);
    }

    /// <summary>
    /// Pairs a reply in hex with its check. In 92 cc c8 82, 92 is an array of two, cc c8 is code
    /// 200 and 82 a map of two sections, each a key followed by its value; cd 01 f4 is code 500.
    /// Missing, nil or empty sections leave their property null. The last row stops after key 1
    /// with no value, and the whole result is then null.
    /// </summary>
    public static TheoryData<string, Action<Res_Launch?>> Replies => new()
    {
        { "92 cc c8 80", r => { Assert.Equal(200, r!.code); Assert.Null(r.topInfoDictionary); Assert.Null(r.userEmailsList); } },
        { "92 cd 01 f4 81 01 05", r => { Assert.Equal(500, r!.code); Assert.Equal(0, r.serverTime); } },
        { "92 cc c8 c0", r => Assert.Equal(200, r!.code) },
        // key 9 skipped with its nested map, then key 1
        { "92 cc c8 82 09 81 07 92 01 02 01 05", r => Assert.Equal(5, r!.serverTime) },
        // key 2 twice: the later categories remain; category 4 empty; an empty entry skipped
        { "92 cc c8 82 02 0a 81 01 91 94 a1 61 c0 c0 c0 02 0b 82 04 90 02 92 90 94 a1 62 c0 c0 c0",
            r => { Assert.Equal(11, r!.refreshSecond); Assert.False(r.topInfoDictionary!.ContainsKey(1)); Assert.Empty(r.teamTopInfoDictionary![4]); Assert.Equal("b", r.topInfoDictionary[2].Single().encryptUserId); } },
        { "92 cc c8 81 03 92 c0 95 a1 69 01 c0 00 00", r => Assert.Null(r!.userEmailsList!.Single().content) },
        { "92 cc c8 84 03 90 04 90 07 90 08 90", r => { Assert.Null(r!.userEmailsList); Assert.Null(r.userStrategyList); Assert.Null(r.configInfoList); Assert.Null(r.seniorGroupInfoList); } },
        { "92 cc c8 81 04 91 97 a1 73 01 02 03 04 05 92 a1 78 c0", r => Assert.Equal(new string?[] { "x", null }, r!.userStrategyList!.Single().strategyInfoList!) },
        { "92 cc c8 81 08 91 96 03 a3 31 2e 30 a1 63 01 3c 3d", r => Assert.Equal(61, r!.seniorGroupInfoList!.Single().calculateTimeInSecond) },
        { "92 cc c8 81 01", r => Assert.Null(r) },
    };

    [Theory, MemberData(nameof(Replies))]
    public void Launch_reply_table(string reply, Action<Res_Launch?> check)
    {
        using var h = new Harness();
        // The canned reply takes the place of the double's own answer, so the user need not be
        // registered.
        h.Server.SetCanned("v7/launch", new Canned(Body: Bytes.Hex(reply)));
        check(h.Wait(KorvaneSdk.Launch("u", AppLaunch())));
    }

    [Fact]
    public void Launch_checks_and_a_config_query_with_code_500_keeps_an_empty_list()
    {
        using var h = new Harness();
        // Keeps only lines logged on the thread that created it, so the argument checks must log
        // before the call leaves this thread.
        using var log = new ThreadLog();
        Assert.Null(h.Wait(KorvaneSdk.Launch("", AppLaunch())));
        Assert.True(log.Has("### launch userId could not to be null or empty string"));
        Assert.Null(h.Wait(KorvaneSdk.Launch("u", null)));
        Assert.True(log.Has("### launchParams could not to be null"));
        // Shows that both rejected calls returned before sending a request; Init sends none
        // either.
        Assert.Empty(h.Server.Requests);
        // A null dictionary faults the task, whereas the launch checks above log a line and give a
        // null result.
        Assert.True(KorvaneSdk.QueryConfigInfo("u", null).IsFaulted);

        h.Server.SetCanned("v1/queryConfigInfo", new Canned(Body: Bytes.Hex("92 cd 01 f4 90")));
        var cfg = h.Wait(KorvaneSdk.QueryConfigInfo("u", new()))!;
        Assert.Equal(500, cfg.code);
        Assert.Empty(cfg.configInfoList);
    }
}

/// <summary>
/// Covers payment records, server time, version notice and open id, first with the double's own
/// data and then with canned replies.
/// </summary>
public class TransactionTests
{
    [Fact]
    public void Transactions_time_version_and_open_id_against_the_double()
    {
        using var h = new Harness();
        var user = h.NewUser();
        var created = h.Wait(KorvaneSdk.CreateTransaction(user, "gold_1", Constants.pay_type_weChat_mini_iOS))!;
        Assert.Equal(200, created.code);
        // The id exists only inside the JSON text of the reply, so it has to be parsed out before
        // the queries can use it.
        var id = System.Text.Json.Nodes.JsonNode.Parse(created.transactionInfo!)!["id"]!.GetValue<string>();
        var one = h.Wait(KorvaneSdk.QueryTransaction(user, id))!;
        Assert.Equal(("gold_1", id), (one.productId, one.transactionId));
        // The unknown id is left out of the answer without an error, so one entry remains.
        var many = h.Wait(KorvaneSdk.QueryMultiTransaction(user, [id, "nope"]))!;
        Assert.Equal(Constants.transaction_status_waiting_pay, many.transactionInfos!.Single().status);
        // An empty id list is still posted, as the closing 90 shows, and gives an empty list, not
        // null.
        Assert.Empty(h.Wait(KorvaneSdk.QueryMultiTransaction(user, []))!.transactionInfos!);
        Assert.EndsWith("90", Bytes.Show(h.Server.LastRequest("v1/queryMultiTransaction")!.Body));

        h.Server.SetServerTime(123456789);
        Assert.Equal(123456789, h.Wait(KorvaneSdk.QueryServerTime())!.curServerTime);
        Assert.Equal("a27031", Bytes.Show(h.Server.LastRequest("v1/queryServerTime")!.Body));

        h.Server.SetVersionUpdate(true, 2, "t", "c");
        var v = h.Wait(KorvaneSdk.QueryVersionUpdateInfo(user))!;
        Assert.Equal((true, 2, "t", "c"), (v.isUpdate, v.mode, v.title, v.content));
        Assert.StartsWith("openid-", h.Wait(KorvaneSdk.QueryWeChatOpenId("wx"))!.openId);
        Assert.True(KorvaneSdk.QueryTransaction(user, null).IsFaulted);
    }

    /// <summary>
    /// Each row gives a path, a reply and the result as text. A 500 keeps the time 7 but leaves the
    /// transaction list null. In the queryTransaction row the first text is nil, and the product id
    /// comes out empty too although "x" was sent. The last reply has a code but no open id, so the
    /// result is null.
    /// </summary>
    [Theory]
    [InlineData("v1/queryServerTime", "92 cd 01 f4 07", "500:7")]
    [InlineData("v1/queryServerTime", "92 cc c8 c0", "null")]
    [InlineData("v1/queryMultiTransaction", "92 cd 01 f4 90", "500:none")]
    [InlineData("v1/queryVersionUpdateInfo", "95 cc c8 c3 02 c0 a1 78", "True:2::x")]
    [InlineData("v1/queryTransaction", "93 cc c8 c0 a1 78", "200::")]
    [InlineData("v1/weChatQuerySession", "91 cd 01 f4", "null")]
    public void Reply_table(string path, string reply, string expected)
    {
        using var h = new Harness();
        h.Server.SetCanned(path, new Canned(Body: Bytes.Hex(reply)));
        // Null texts print as nothing, so "True:2::x" stands for a null title followed by content
        // x.
        string shown = path switch
        {
            "v1/queryServerTime" => h.Wait(KorvaneSdk.QueryServerTime()) is { } t ? $"{t.code}:{t.curServerTime}" : "null",
            "v1/queryMultiTransaction" => h.Wait(KorvaneSdk.QueryMultiTransaction("u", [])) is { } m ? $"{m.code}:{(m.transactionInfos == null ? "none" : m.transactionInfos.Count)}" : "null",
            "v1/queryVersionUpdateInfo" => h.Wait(KorvaneSdk.QueryVersionUpdateInfo("u")) is { } v ? $"{v.isUpdate}:{v.mode}:{v.title}:{v.content}" : "null",
            "v1/queryTransaction" => h.Wait(KorvaneSdk.QueryTransaction("u", "t")) is { } q ? $"{q.code}:{q.transactionId}:{q.productId}" : "null",
            _ => h.Wait(KorvaneSdk.QueryWeChatOpenId("c")) is { } w ? $"{w.code}:{w.openId}" : "null",
        };
        Assert.Equal(expected, shown);
    }
}
