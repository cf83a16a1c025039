/*
 * Checks the path of an SDK call from its arguments to its result: the body bytes and their
 * scrambling, the reading of replies, time-outs, network failures and delivery on the main thread.
 * Most tests run against a local double that records requests and can be given a fixed reply for a
 * path. Further classes cover the checks made before sending, the address and log settings, and
 * the serializer. The SDK keeps static state, so tests without a harness reset it before they call
 * Init.
 */
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

public class TransportTests
{
    const byte Key = SdkConfig.DefaultScrambleKey;

    [Fact]
    public void Client_and_double_share_one_scramble_key()
    {
        // Client and double each declare the key, so changing one alone would make every body
        // unreadable to the other side.
        Assert.Equal(SdkConfig.DefaultScrambleKey, BackendDouble.DefaultScrambleKey);
        var data = new byte[] { 1, 2, 0xff };
        // Encoding twice gives back the input, so one routine serves for both scrambling and
        // unscrambling.
        Assert.Equal(data, HttpTools.Encode(HttpTools.Encode(data, Key), Key));
        Assert.Equal(new byte[] { 1, 2, 0xff }, data);
    }

    [Fact]
    public void User_query_body_is_the_eleven_hand_built_bytes_scrambled()
    {
        using var h = new Harness();
        var r = h.Wait(KorvaneSdk.QueryUserData("u7"));
        Assert.Equal(1002, r!.code); // the double knows no such user
        var sent = h.Server.LastRequest("v2/queryUserData")!;
        // The text "p1", the text "u7" and the platform 2 as a full int32 (d2 and four bytes),
        // although MessagePack could hold 2 in one byte. Body is the unscrambled form, Raw the
        // bytes as they travelled.
        var expected = Bytes.Hex("a2 70 31 a2 75 37 d2 00 00 00 02");
        Assert.Equal(Bytes.Show(expected), Bytes.Show(sent.Body));
        Assert.Equal(Bytes.Show(HttpTools.Encode(expected, Key)), Bytes.Show(sent.Raw));
        Assert.Equal("application/x-msgpack", sent.ContentType);
    }

    [Fact]
    public void Empty_project_and_zero_platform_keep_their_fixed_forms()
    {
        // Initialisation is held back so that the settings can be changed before Init takes them.
        using var h = new Harness(init: false);
        h.Config.projectId = "";
        h.Config.platformId = 0;
        KorvaneSdk.Init(h.Config);
        h.Wait(KorvaneSdk.DeleteUser("u7"));
        // The empty project is written as a0 and platform 0 as a full d2 00000000. Neither is left
        // out, since the fields are told apart only by position.
        Assert.Equal("a0a27537d200000000", Bytes.Show(h.Server.LastRequest("v2/deleteUser")!.Body));
    }

    /// <summary>
    /// A reply is an array header such as 92, then the code: cc c8 is 200, cd 03 e9 is 1001 and 64
    /// is 100. What follows depends on the path and on the code.
    /// </summary>
    public static TheoryData<string, string, int?, bool> Replies => new()
    {
        // path, unscrambled reply, expected code (null = no record), carries a user
        { "v2/deleteUser", "91 cc c8", 200, false },            // code only: a body ending after the code is fine
        { "v2/queryUserData", "91 cc c8", null, false },       // a payload reader needs a value after the code
        { "v2/queryUserData", "92 cc c8 c0", 200, false },     // nil after the code: stop
        { "v2/queryUserData", "92 cd 03 e9 92 a1 75 a1 64", 1001, false }, // other code: payload not read
        { "v2/queryUserData", "92 cc c8 92 a1 75 c0", 200, true },        // data nil, id kept
        { "v2/queryUserData", "95 cc c8 c0", 200, false },     // a count larger than what is read
        { "v2/userSaveData", "92 cc c8 92 a1 75 a1 64", 200, false },     // save carries the user at 100 only
        { "v2/userSaveData", "92 64 92 a1 75 a1 64", 100, true },
        { "v2/queryUserData", "92 a1 78 c0", null, false },    // a text where the code belongs
        { "v2/queryUserData", "", null, false },
    };

    [Theory, MemberData(nameof(Replies))]
    public void Reply_table(string path, string reply, int? code, bool hasUser)
    {
        using var h = new Harness();
        h.Server.SetCanned(path, new Canned(Body: Bytes.Hex(reply)));
        object? record = path switch
        {
            "v2/deleteUser" => h.Wait(KorvaneSdk.DeleteUser("u")),
            "v2/userSaveData" => h.Wait(KorvaneSdk.UserSaveData("u", "{}")),
            _ => h.Wait(KorvaneSdk.QueryUserData("u")),
        };
        if (code == null) { Assert.Null(record); return; }
        Assert.NotNull(record);
        // The calls return different record types, so the shared code member is read by
        // reflection; renaming it would break this line only at run time.
        Assert.Equal(code, (int)record.GetType().GetProperty("code")!.GetValue(record)!);
        if (record is UserReply ur)
        {
            Assert.Equal(hasUser, ur.serverUserInfo != null);
            if (hasUser) Assert.Equal("u", ur.serverUserInfo!.userId);
        }
    }

    [Fact]
    public void Http_error_gives_null_without_a_network_line_but_an_empty_204_logs_one()
    {
        using var h = new Harness();
        using var log = new ThreadLog();
        // The body alone would read as success with code 200, so the null result shows that the
        // HTTP status decides first.
        h.Server.SetCanned("v2/userLogin", new Canned(Status: 404, Body: Bytes.Hex("91 cc c8")));
        Assert.Null(h.Wait(KorvaneSdk.UserLogin("u")));
        Assert.False(log.Has("### Network is disable:"));
        // 204 counts as a successful status, so the client goes on to read the empty body; that
        // read fails and is logged together with the network line.
        h.Server.SetCanned("v2/userLogin", new Canned(Status: 204));
        Assert.Null(h.Wait(KorvaneSdk.UserLogin("u")));
        Assert.True(log.Has("### Res_UserLogin Deserialize"));
        Assert.True(log.Has("### Network is disable:"));
    }

    [Fact]
    public void Time_out_ends_one_request_and_the_shared_client_takes_a_new_one_afterwards()
    {
        using var h = new Harness();
        using var log = new ThreadLog();
        // Set after Init and still effective, so the time-out is taken from the configuration at
        // the time of the call.
        h.Config.requestTimeOutSecond = 1;
        // an answer no load brings back in time: only the client's own time-out can end the wait
        h.Server.SetCanned("v2/userLogin", new Canned(Body: Bytes.Hex("92 cc c8 c0"), DelayMs: 30 * 60_000));
        Assert.Null(h.Wait(KorvaneSdk.UserLogin("u")));
        Assert.True(log.Has("### Network is disable:"));
        Assert.True(log.Has("TimeoutException"));

        // A slower answer than the first time-out allowed, well inside the new one.
        h.Config.requestTimeOutSecond = 120;
        // 1500 ms is more than the earlier limit of 1 s and far less than 120 s, so success proves
        // that the new value replaced the old one.
        h.Server.SetCanned("v2/userLogin", new Canned(Body: Bytes.Hex("92 cc c8 c0"), DelayMs: 1500));
        Assert.Equal(200, h.Wait(KorvaneSdk.UserLogin("u"))!.code);
        Assert.Equal(120, HttpTools.RequestTimeoutSeconds);
    }

    [Theory]
    [InlineData(0, 15)]
    [InlineData(-3, 15)]
    [InlineData(1, 1)]
    [InlineData(60, 60)]
    public void Time_out_below_one_second_means_fifteen(int configured, int applied)
    {
        using var h = new Harness();
        h.Config.requestTimeOutSecond = configured;
        // The call is there only to have the time-out applied; its reply does not matter.
        h.Wait(KorvaneSdk.DeleteUser("u"));
        Assert.Equal(applied, HttpTools.RequestTimeoutSeconds);
    }

    [Fact]
    public void Completion_waits_for_the_main_thread_queue()
    {
        using var h = new Harness();
        var task = KorvaneSdk.DeleteUser("u");
        // This waits without running the queue, so the reply has arrived but its delivery is still
        // pending and the task must be open.
        Waits.Until(() => h.Main.Pending != 0, sleepMs: 5);
        Assert.Equal(1, h.Main.Pending);
        Assert.False(task.IsCompleted);
        int thread = -1;
        // Runs on whichever thread completes the task, and must be attached before RunPending. The
        // recorded id then shows that completion took place on this thread.
        var after = task.ContinueWith(_ => thread = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        h.Main.RunPending();
        Assert.True(task.IsCompleted);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Requests_in_flight_together_each_get_their_own_reply()
    {
        using var h = new Harness();
        var users = Enumerable.Range(0, 6).Select(_ => h.NewUser()).ToList();
        var tasks = users.Select(u => KorvaneSdk.QueryUserData(u)).ToList();
        var all = h.Wait(Task.WhenAll(tasks));
        // WhenAll keeps the order of the tasks, not of the replies, so a reply handed to the wrong
        // caller would show up as a wrong id.
        Assert.Equal(users, all.Select(r => r!.serverUserInfo!.userId));
    }

    [Fact]
    public void Nothing_answers_on_a_closed_port_and_the_result_is_null()
    {
        using var h = new Harness(init: false);
        // The port is noted before the double is disposed, so the client calls an address where
        // nothing listens any more.
        h.Config.port = h.Server.Port;
        h.Server.Dispose();
        KorvaneSdk.Init(h.Config);
        using var log = new ThreadLog();
        Assert.Null(h.Wait(KorvaneSdk.DeleteUser("u")));
        Assert.True(log.Has("### Network is disable:"));
    }
}

public class FacadeTests
{
    /// <summary>A result that must be there already (refused before anything was sent).</summary>
    static T? Done<T>(Task<T?> task) where T : class
    {
        Assert.True(task.IsCompletedSuccessfully);
        return task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : null;
    }

    [Fact]
    public void Checks_come_before_the_initialisation_test()
    {
        KorvaneSdk.ResetForTests();
        using var log = new ThreadLog();
        // A null configuration is logged and leaves the SDK uninitialised, which the last
        // assertion depends on.
        KorvaneSdk.Init(null);
        Assert.True(log.Has("### SDK config is null.Please set the config first."));
        Assert.Null(Done(KorvaneSdk.UserLogin("")));
        Assert.True(log.Has("### UserLogin userId could not to be null or empty string"));
        // With both faults present, only the empty user id is reported; the missing initialisation
        // shows once the argument is valid.
        Assert.False(log.Has("### SDK is not init"));
        Assert.Null(Done(KorvaneSdk.UserLogin("u")));
        Assert.True(log.Has("### SDK is not init.Please call KorvaneSdk.init() when launch application"));
    }

    [Fact]
    public void Address_settings_and_identity_summary()
    {
        var c = new SdkConfig();
        Assert.Equal("https://", c.requestProtocol);
        Assert.Equal("{\"version\":\"\",\"platform\":0,\"userCategory\":\"\",\"country\":\"\",\"origin\":\"\",\"campaign\":\"\"}", c.getBaseData());
        c.hostName = "h";
        c.port = 80;
        c.InitHttpsProtocol(false);
        Assert.Equal("http://h:80/korvaneServer/", c.requestUrl);
        c.InitHttpsProtocol(true);
        Assert.StartsWith("https://", c.requestUrl);
        // The address is put together in InitHttpsProtocol, so a later change of host has no
        // effect until that method runs again.
        c.hostName = "other";
        Assert.Equal("https://h:80/korvaneServer/", c.requestUrl);
        Assert.Equal("http://127.0.0.1:8787/korvaneServer/", SdkConfig.ForTest("p").requestUrl);
        Assert.StartsWith("https://", SdkConfig.ForLive("p").requestUrl);
    }

    [Fact]
    public void Init_prints_the_settings_and_the_log_switch_stops_lines_and_handlers()
    {
        KorvaneSdk.ResetForTests();
        using var log = new ThreadLog();
        var seen = new List<string>();
        LogEventHandle handler = seen.Add;
        KorvaneSdk.RegisterLogEventHandleFunc(handler);
        // Registering the same handler twice is not filtered out, so each line reaches it twice,
        // as the count of 2 below shows.
        KorvaneSdk.RegisterLogEventHandleFunc(handler);
        KorvaneSdk.Init(SdkConfig.ForTest("p9", 1));
        Assert.True(log.Has("### SdkVersion:2.4.0"));
        Assert.True(log.Has("### Project id:p9"));
        Assert.Equal(2, seen.Count(l => l == "### SdkVersion:2.4.0"));

        // Removes one of the two registrations, which is why the line logged at the end adds
        // exactly one.
        KorvaneSdk.OnLogEvent -= handler;
        KorvaneSdk.SetLogStatus(false);
        // Both counts are taken after logging is switched off; the refused login would otherwise
        // add a line to each.
        int before = log.Lines.Count, handled = seen.Count;
        Assert.Null(Done(KorvaneSdk.UserLogin("")));
        Assert.Equal(before, log.Lines.Count);
        Assert.Equal(handled, seen.Count);
        KorvaneSdk.SetLogStatus(true);
        KorvaneSdk.Log("### again");
        Assert.Equal(handled + 1, seen.Count);
        KorvaneSdk.ResetForTests();
    }

    [Fact]
    public void A_body_that_cannot_be_written_fails_the_task_and_sends_nothing()
    {
        using var h = new Harness(init: false);
        // The login body cannot be written with a null version. The exception ends up in the
        // returned task instead of being thrown at the caller.
        h.Config.version = null;
        KorvaneSdk.Init(h.Config);
        var task = KorvaneSdk.UserLogin("u");
        Assert.True(task.IsFaulted);
        Assert.IsType<ArgumentNullException>(task.Exception!.InnerException);
        Assert.Empty(h.Server.Requests);
    }
}

public class SerializerTests
{
    [Fact]
    public void After_init_the_serializer_writes_and_reads_through_the_records()
    {
        // The harness is needed for its Init, after which the general serializer handles the SDK's
        // records.
        using var h = new Harness();
        var bytes = MessagePack.MessagePackSerializer.Serialize(new Req_QueryUserData { userId = "u7" });
        Assert.Equal("a27031a27537d200000002", Bytes.Show(bytes));
        Assert.Equal(200, MessagePack.MessagePackSerializer.Deserialize<Res_OperationStatus>(Bytes.Hex("91 cc c8")).code);
        // An int is not one of those records: it is written as no bytes at all, and 05 is read as
        // the default 0 instead of 5, without an exception.
        Assert.Empty(MessagePack.MessagePackSerializer.Serialize(5));
        Assert.Equal(0, MessagePack.MessagePackSerializer.Deserialize<int>(Bytes.Hex("05")));
    }
}
