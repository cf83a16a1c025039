/*
 * Runs the session, account and upload code against a backend double and checks what callers are
 * told, what stays stored locally and what reaches the log. Most tests boot a machine from a rig,
 * log in where a signed-in player is needed, swap a route's answer with SetCanned, and then drive
 * frames with Call, Pump or PumpFor until the completion has run. SetCanned with null hands the
 * route back to the double's normal answer. Much of the state is reached through statics such as
 * AccountManager, GameHost.Current and the environment's Prefs, so the order of set-up inside a
 * test matters.
 */
using Match3.App;
using Match3.Engine;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

public class BackendSessionTests
{
    [Fact]
    public void User_data_needs_entries_and_a_user_and_the_local_write_stays_when_the_request_fails()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var s = m.Session;
        // Counted after the boot, so requests made while starting do not blur the check that
        // neither refused save was sent.
        int before = rig.Server.Requests.Count;
        // The completion takes a bool while Call waits for a code and a value, so true is mapped
        // to 1 and false to 0.
        Assert.False(m.Call<object>(done => s.UserSaveData(new Dictionary<string, object?>(), true, true, ok => done(ok ? 1 : 0, null))).code == 1);
        Assert.False(m.Call<object>(done => s.UserSaveData(new Dictionary<string, object?> { ["A"] = 1 }, true, true, ok => done(ok ? 1 : 0, null))).code == 1);
        Assert.Equal(before, rig.Server.Requests.Count);

        // With a user signed in the save does go out, and the 500 fails it. The picture is still
        // readable afterwards, so the local write neither waits for the answer nor is rolled back
        // by it.
        m.LoginServer();
        rig.Server.SetCanned("v2/userSaveData", new Canned(Status: 500));
        var r = m.Call<object>(done => s.UserSaveData(new Dictionary<string, object?> { ["UserPictureUri"] = "pic" }, true, true, ok => done(ok ? 1 : 0, null)));
        Assert.Equal(0, r.code);
        Assert.Equal("pic", PlayerDataStore.Get("UserPictureUri", ""));
    }

    /// <summary>
    /// A first start that has not registered yet has nothing that failed: the notes go to the debug log. Once this
    /// installation has had a player, its loss is a warning, said once.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Offline_the_not_registered_notes_are_warnings_said_once_however_often_they_come_but_not_before_a_first_registration(bool hadPlayer, int warnings)
    {
        // Opened before the boot, so start-up messages are counted too.
        using var log = Log.Capture();
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        // A stored first-login id is what marks this installation as having had a player. It has
        // to be set before the first failing call, because the notes pick their level from it.
        if (hadPlayer) AccountManager.SetFirstLoginUserId("u-gone");
        rig.Server.SetCanned("v1/userRegister", new Canned(Status: 500));
        var s = m.Session;
        for (int i = 0; i < 3; i++)
        {
            m.Call<UserInfo>(AccountManager.Register);
            m.Call<object>(done => s.UserSaveData(new Dictionary<string, object?> { ["A"] = 1 }, true, true, ok => done(ok ? 1 : 0, null)));
            // the rankings' refresh after a failed login asks the same of a player who is not there
            m.Svc<LeaderboardCacheServices>().CacheQueryTopInfo();
        }
        // Counts entries of exactly one level, so a note that went to the debug log does not count
        // as a warning.
        int Said(string what, LogLevel level) => log.Entries.Count(e => e.Level == level && e.Message.Contains(what, StringComparison.Ordinal));
        // The failed registration is warned about once in both rows. The unregistered note gives 0
        // warnings without an earlier player and 1 with one, although the loop provoked it three
        // times.
        Assert.Equal((1, warnings), (Said("用户注册失败", LogLevel.Warning), Said("用户未注册，更新数据失败", LogLevel.Warning)));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_outage_while_signed_in_is_one_warning_for_the_archive_uploads_however_many_fail()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        m.LoginServer();
        // Pushes the timed upload out of reach, so the only attempts are the ones made below.
        m.Cloud.NextUploadTime = double.MaxValue;
        using var log = Log.Capture();
        rig.Server.SetCanned("v1/uploadArchive", new Canned(Status: 503));
        // Call returns only when the completion has run, so these are four finished failures in a
        // row, not one upload shared by four callers.
        for (int i = 0; i < 4; i++) Assert.Equal(-3, m.Call(m.Cloud.UploadArchive));
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "上传存档失败！连接服务器失败"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message != "上传存档失败！连接服务器失败");
        // the backend answers again, then goes: the next outage is news again
        rig.Server.SetCanned("v1/uploadArchive", null);
        // The success re-arms the warning. The log capture spans both outages, which is why the
        // total below is 2 and not 1.
        Assert.Equal(200, m.Call(m.Cloud.UploadArchive));
        rig.Server.SetCanned("v1/uploadArchive", new Canned(Status: 503));
        Assert.Equal(-3, m.Call(m.Cloud.UploadArchive));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "上传存档失败！连接服务器失败"));
    }

    [Fact]
    public void Signed_in_but_out_of_reach_each_lost_answer_is_said_once_as_a_warning_and_again_only_after_the_backend_answered()
    {
        using var log = Log.Capture();
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        m.LoginServer();
        var s = m.Session;
        var ranks = m.Svc<LeaderboardCacheServices>();
        // Matches the start of the message only, so whatever follows the arrow in the save's
        // message may vary.
        int Said(string start, LogLevel level) => log.Entries.Count(e => e.Level == level && e.Message.StartsWith(start, StringComparison.Ordinal));
        // each round asks six times; each ranking's answer is waited for by the double's own count of answers
        // written, then by the frames that take it in, so no answer of one round lands in the next
        void Round()
        {
            for (int i = 0; i < 6; i++)
            {
                int before = rig.Server.Answered("v4/queryTopInfo");
                m.Call<object>(done => s.UserSaveData(new Dictionary<string, object?> { ["A"] = i }, true, false, ok => done(ok ? 1 : 0, null)));
                ranks.CacheQueryTopInfo();
                Assert.True(m.Pump(() => rig.Server.Answered("v4/queryTopInfo") > before), "the rankings were not answered");
                Assert.True(m.Pump(() => m.Host.Dispatcher.Pending == 0));
                m.Host.StepFrames(2);
            }
        }

        // the rankings came: a success, said as one
        ranks.CacheQueryTopInfo();
        // Waits for the success line before any failure is canned; otherwise this first query
        // could meet the 500 and spoil the counts.
        Assert.True(m.Pump(() => Said("缓存排行榜成功，code->200", LogLevel.Info) == 1));

        rig.Server.SetCanned("v2/userSaveData", new Canned(Status: 500));
        rig.Server.SetCanned("v4/queryTopInfo", new Canned(Status: 500));
        Round();
        // The pump only gives the lines time to appear, and its result is not needed. Its >= also
        // stops on too many lines, and the equality below then judges the exact count.
        m.Pump(() => Said("更新数据失败，code->-100 (no reply) =>", LogLevel.Warning) >= 1 && Said("缓存排行榜失败，code->-100 (no reply)", LogLevel.Warning) >= 1);
        Assert.Equal((1, 1), (Said("更新数据失败，code->-100 (no reply) =>", LogLevel.Warning), Said("缓存排行榜失败，code->-100 (no reply)", LogLevel.Warning)));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

        // the backend answers again, then goes: the loss is news once more
        rig.Server.SetCanned("v2/userSaveData", null);
        rig.Server.SetCanned("v4/queryTopInfo", null);
        // A whole round with normal answers is what lets both warnings speak again. The counts run
        // on from the first outage, so they end at 2 each.
        Round();
        rig.Server.SetCanned("v2/userSaveData", new Canned(Status: 500));
        rig.Server.SetCanned("v4/queryTopInfo", new Canned(Status: 500));
        Round();
        m.Pump(() => Said("更新数据失败，code->-100 (no reply) =>", LogLevel.Warning) >= 2 && Said("缓存排行榜失败，code->-100 (no reply)", LogLevel.Warning) >= 2);
        Assert.Equal((2, 2), (Said("更新数据失败，code->-100 (no reply) =>", LogLevel.Warning), Said("缓存排行榜失败，code->-100 (no reply)", LogLevel.Warning)));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_doubles_mail_command_finds_a_player_by_the_id_the_game_shows_cut_short()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        var shown = AccountManager.ShortUserId(id);
        // Makes sure the id really was shortened; if both forms were equal, the look-up by the
        // shown form would prove nothing.
        Assert.NotEqual(id, shown);
        Assert.Equal(new[] { id }, rig.Server.MailTargets(id, null, false));
        Assert.Equal(new[] { id }, rig.Server.MailTargets(shown, null, false));
        // Three typed dots must work like the single ellipsis character, which is awkward to enter
        // in a command.
        Assert.Equal(new[] { id }, rig.Server.MailTargets(shown.Replace("…", "...", StringComparison.Ordinal), null, false));
        Assert.Empty(rig.Server.MailTargets("zz…zz", null, false));
        // the listing a failed look-up prints holds the id in full
        Assert.Contains(rig.Server.Players(), p => p.userId == id);
        // a game that never logged in with a test account is not found by one
        Assert.Empty(rig.Server.MailTargets(null, "alice", false));
    }

    [Fact]
    public void Archive_codes_change_only_with_a_200_and_a_refused_upload_keeps_the_stored_one()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        Assert.Equal(200, m.Call(m.Cloud.UploadArchive));
        var code = BackendSessionServices.GetArchiveUploadCode(id);
        Assert.NotEqual("", code);
        // Makes the double refuse the next upload with 1005, after a good code has been stored to
        // compare against.
        rig.Server.MarkOperatorArchive(id);
        Assert.Equal(1005, m.Call(m.Cloud.UploadArchive));
        Assert.Equal(code, BackendSessionServices.GetArchiveUploadCode(id));
        // A refused upload of an archive that went up before keeps its uploaded flag.
        Assert.True(PlayerDataStore.Get(CloudArchiveService.KeyUploadedFlag, false));
    }

    [Fact]
    public void Every_completion_runs_once_even_when_the_reply_is_unreadable_or_a_completion_throws()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        // A body the client cannot read must still end in the completion, with -2 and no user, or
        // the caller would wait for ever.
        rig.Server.SetCanned("v1/userRegister", new Canned(Body: [0xC1, 0x00]));
        var (code, user) = m.Call<UserInfo>(m.Session.UserUidRegister);
        Assert.Equal(-2, code);
        Assert.Null(user);
        // The normal route is needed again, so that the throwing completion below meets a readable
        // reply.
        rig.Server.SetCanned("v1/userRegister", null);

        int calls = 0;
        m.Session.UserUidRegister((c, _) => { calls++; throw new InvalidOperationException("broken caller"); });
        Assert.True(m.Pump(() => calls > 0));
        // Extra frames give a wrongly repeated completion the chance to show before the count is
        // checked.
        m.PumpFor(0.1);
        Assert.Equal(1, calls);

        // A launch without a logged-in user still answers, so the leaderboard gets its update.
        m.Session.ClearUserInfo();
        int launched = 0;
        // No frame is pumped before the assert: without a user the completion has already run when
        // FirstStartLaunch returns.
        m.Session.FirstStartLaunch(() => launched++);
        Assert.Equal(1, launched);
    }

    /// <summary>
    /// Notes its name and step in a list shared by the listeners, so the list shows the order
    /// across them. The note is written before the throw, so a broken listener leaves a trace too.
    /// </summary>
    sealed class LaunchSteps(List<string> heard, string name, bool throws = false) : IGameEvent
    {
        public void OnLaunch(LaunchStep step)
        {
            heard.Add(name + " " + step);
            if (throws) throw new InvalidOperationException("broken step");
        }
    }

    [Fact]
    public void A_good_launch_answer_runs_the_events_applied_then_answered_steps_a_refused_one_only_the_answered_and_a_throwing_step_stops_none()
    {
        using var rig = new BackendRig();
        var heard = new List<string>();
        var m = rig.Boot("one", beforeStart: _ =>
        {
            // The throwing listener is plugged first on purpose: an entry from the second one
            // after it proves that the exception did not cut the round short.
            EventList.Plug(new LaunchSteps(heard, "broken", throws: true));
            EventList.Plug(new LaunchSteps(heard, "plugged"));
        });
        Assert.Equal(200, m.LoginServer().code);
        // Drops whatever start-up and login recorded, so the list holds the steps of one launch.
        heard.Clear();
        int done = 0;
        m.Session.FirstStartLaunch(() => done++);
        Assert.True(m.Pump(() => done > 0));
        Assert.Equal(new[] { "broken Applied", "plugged Applied", "broken Answered", "plugged Answered" }, heard);

        heard.Clear();
        // A refused launch has nothing to apply, so only the Answered step is heard, yet the
        // completion still runs and takes done from 1 to 2.
        rig.Server.SetCanned("v7/launch", new Canned(Status: 500));
        m.Session.FirstStartLaunch(() => done++);
        Assert.True(m.Pump(() => done > 1));
        m.PumpFor(0.05);
        Assert.Equal(new[] { "broken Answered", "plugged Answered" }, heard);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Two_start_up_logins_at_once_register_one_player_and_both_hear_the_answer()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var answers = new List<(int, string?)>();
        // Both calls are made without a frame between them, so the second arrives while the first
        // is still unanswered.
        AccountManager.LoginServer((c, u) => answers.Add((c, u?.Userid)));
        AccountManager.LoginServer((c, u) => answers.Add((c, u?.Userid)));
        Assert.True(m.Pump(() => answers.Count == 2));
        Assert.Equal(1, rig.Count("players"));
        // Tuples compare by value, so both callers must have received the same code and the same
        // user id.
        Assert.Equal(answers[0], answers[1]);
        Assert.Equal(200, answers[0].Item1);
    }

    // test mode | stored switch | port variable | test endpoint used | switch afterwards
    [Theory]
    [InlineData(false, 1, false, false, 0)]
    [InlineData(true, -1, false, true, 1)]
    [InlineData(true, 0, false, true, 0)]
    [InlineData(false, 0, true, true, 0)]
    public void The_test_endpoint_is_used_in_test_mode_or_when_pointed_at_the_local_double(bool testMode, int stored, bool loopback, bool test, int after)
    {
        var host = new GameHost(new SeededRandom(3));
        GameHost.Current = host;
        var prefs = new MemoryPreferences();
        AppEnvironment.Current.Prefs = prefs;
        // A stored value of -1 in a row means the key is left absent. This must happen before
        // Init, which reads the switch and may rewrite it.
        if (stored >= 0) prefs.SetInt(BackendSessionServices.KeyUseTestServer, stored);
        LevelSessionStats.TestMode = testMode;
        KVSdkSettings.Override = new KVSdkSettings { UseLoopback = loopback };
        var s = new BackendSessionServices();
        s.Init();
        Assert.Equal(test ? "http://127.0.0.1:8787/korvaneServer/" : "https://backend.korvane.invalid:443/korvaneServer/", s.Config!.requestUrl);
        // Test mode fills in an absent switch with 1 but leaves a stored 0 alone, while a stored 1
        // outside test mode is reset to 0. The loopback setting selects the test endpoint without
        // touching the switch, so 0 stays 0.
        Assert.Equal(after, prefs.GetInt(BackendSessionServices.KeyUseTestServer, -1));
        Assert.Equal(2, s.Config.platformId);
        host.Shutdown();
    }

    [Fact]
    public void Hashes_and_time_stamps_have_their_text_forms()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Utility.GetMD5Hash(""));
        // The text and stream overloads must agree, so the text is hashed as its UTF-8 bytes.
        Assert.Equal(Utility.GetMD5Hash("abc"), Utility.GetMD5Hash(new MemoryStream("abc"u8.ToArray())));
        Assert.Equal(Utility.GetMD5Hash("user-1"), BackendSessionServices.GetMD5("user-1"));
        // Compares two hash texts without regard to case; neither argument is hashed first.
        Assert.True(Utility.VerifyMd5Hash("ABC", "abc"));
        // One second after the Unix epoch gives 1000, so stamps are in milliseconds. The local and
        // the UTC form of the same instant must agree, whatever the machine's time zone.
        Assert.Equal(1000, Utility.GetTimeStamp(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc).ToLocalTime()));
        Assert.Equal(1000, Utility.GetTimeStamp(new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc)));
        var bytes = new byte[] { 1, 2, 3 };
        // Every byte is XORed with 0x5A, for example 1 becomes 0x5B, so scrambling twice gives the
        // input back.
        Assert.Equal(bytes.Select(b => (byte)(b ^ 0x5A)), BackendSessionServices.ScrambleBytes(bytes));
    }

    [Fact]
    public void Worker_threads_post_through_the_hosts_dispatcher_in_order_and_the_next_frame_runs_them()
    {
        var host = new GameHost(new SeededRandom(3));
        GameHost.Current = host;
        Gridlark.Dispatcher.Initialize();
        var seen = new List<int>();
        // Each action needs its own copy n, since a for loop's variable is shared by its closures
        // and would read 5 by the time they run. The null posted last must be accepted and add
        // nothing.
        var worker = new Thread(() => { for (int i = 0; i < 5; i++) { int n = i; Gridlark.Dispatcher.Run(() => seen.Add(n)); } Gridlark.Dispatcher.Run(null); });
        worker.Start();
        // No frame has run yet, so the join also shows that posting does not wait for the main
        // loop.
        Assert.True(worker.Join(5000));
        Assert.Empty(seen);
        // An action posted while a frame is running the queue waits for the following frame: 99 is
        // missing after the first step and present after the second.
        Gridlark.Dispatcher.Run(() => { seen.Add(-1); Gridlark.Dispatcher.Run(() => seen.Add(99)); });
        host.StepFrame();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, -1 }, seen);
        host.StepFrame();
        Assert.Equal(99, seen[^1]);
        host.Shutdown();
    }
}
