using Match3.App;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>The account and the cloud save against the backend double, machine by machine.</summary>
public class AccountCloudTests
{
    const string Marker = "Data_Test_Marker";

    [Fact]
    public void First_start_registers_uploads_and_a_second_machine_gets_the_archive_back_through_the_test_channel()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");

        var (code, user) = one.LoginServer();
        Assert.Equal(200, code);
        Assert.True(AccountManager.IsServerLoggedIn());
        var id = user!.Userid;
        Assert.Equal(id, AccountManager.GetFirstLoginUserId());
        Assert.Equal(1, rig.Count("players"));
        // A later start logs in with the same user instead of registering again.
        Assert.Equal((200, id), (one.LoginServer().code, AccountManager.GetCurrentUser()!.Userid));
        Assert.Equal(1, rig.Count("players"));

        PlayerDataStore.Save(Marker, "progress of machine one");
        Assert.Equal(200, one.Call(one.Cloud.UploadArchive));
        Assert.Equal(1, rig.Count("archives"));
        Assert.True(PlayerDataStore.Get(CloudArchiveService.KeyUploadedFlag, false));

        // Binding the test channel to this account.
        var (bind, bound) = one.Call<UserInfo>(done => AccountManager.LoginChannel(AccountManager.ChannelTest, done));
        Assert.Equal(200, bind);
        Assert.Equal(id, bound!.Userid);
        Assert.Equal("tester-1", AccountManager.GetCurrentUser()!.ChannelUserInfo!.id);

        var two = rig.Boot("two");
        var (code2, other) = two.LoginServer();
        Assert.Equal(200, code2);
        Assert.NotEqual(id, other!.Userid);
        var old = AccountManager.GetCurrentUser();
        Assert.Null(PlayerDataStore.Get<string?>(Marker, null));

        // The channel account belongs to machine one's player: machine two switches to it.
        var (login, switched) = two.Call<UserInfo>(done => AccountManager.LoginChannel(AccountManager.ChannelTest, done));
        Assert.Equal(200, login);
        Assert.Equal(id, switched!.Userid);
        Assert.Equal(200, two.Call(done => AccountManager.DownloadArchiveForSwitch(old, switched, done)));
        Assert.Equal(id, PlayerDataStore.GetUserId());
        Assert.Equal("progress of machine one", PlayerDataStore.Get<string?>(Marker, null));
        Assert.Equal(CloudArchiveService.ArchiveVerifyState_Overrided, CloudArchiveService.GetUserArchiveVerifyState(id));
    }

    [Fact]
    public void A_kill_between_export_and_upload_loses_nothing()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        PlayerDataStore.Save(Marker, "before the kill");
        // The double stores the archive and holds its answer until the game has died, so the new upload code
        // is never stored, however quick or slow the machine.
        var answer = new TaskCompletionSource();
        rig.Server.SetCanned("v1/uploadArchive", new Canned(Times: 1, Through: true, HoldAnswer: answer.Task));
        one.Cloud.UploadArchive(null);
        Assert.True(one.Pump(() => rig.Count("archives") == 1));
        one.Kill();
        answer.SetResult();

        var again = rig.Boot("one");
        Assert.Equal("before the kill", PlayerDataStore.Get<string?>(Marker, null));
        Assert.Equal(200, again.LoginServer().code);
        PlayerDataStore.Save(Marker, "after the restart");
        // The server refuses the stale code once; the repair fetches a fresh one and the next frame uploads.
        Assert.Equal(1004, again.Call(again.Cloud.UploadArchive));
        Assert.True(again.Pump(() => PlayerDataStore.Get(CloudArchiveService.KeyFixUploadCode, false) && !again.Cloud.UploadInFlight
            && BackendSessionServices.GetArchiveUploadCode(id).Length > 0 && rig.Server.LastRequest("v1/uploadArchive") != null
            && rig.Server.Requests.Count(r => r.Path == "v1/uploadArchive") >= 3));
        Assert.Equal("after the restart", PlayerDataStore.Get<string?>(Marker, null));

        var two = rig.Boot("two");
        var other = two.LoginServer().user!;
        var (code, dict) = two.Call<Dictionary<string, object?>>(done => two.Session.LoginWithUserId(id, (c, _) =>
            two.Cloud.DownloadArchive(id, done, false)));
        Assert.Equal(200, code);
        Assert.Equal("after the restart", dict![Marker]!.ToString());
        Assert.NotEqual(id, other.Userid);
    }

    /// <summary>A packer that waits at its gate before it zips, so a test can act while the export runs beside the frame.</summary>
    sealed class GatedZip : IArchiveZipHelper
    {
        public readonly ManualResetEventSlim Entered = new(), Gate = new(), Left = new();
        public bool Fail;
        int _running;
        public int MostAtOnce;
        public int Thread;

        public bool Compress(string inputFile, string outputArchive)
        {
            Thread = Environment.CurrentManagedThreadId;
            int now = Interlocked.Increment(ref _running);
            lock (this) MostAtOnce = Math.Max(MostAtOnce, now);
            Entered.Set();
            // a cap only: every test opens the gate itself
            Gate.Wait(Waits.Hung);
            Interlocked.Decrement(ref _running);
            bool ok = !Fail && new LZipArchiveZipHelper().Compress(inputFile, outputArchive);
            Left.Set();
            return ok;
        }

        public int UnpackThread;

        public bool DeCompress(string archive, string outputFolder, string entryName)
        {
            UnpackThread = Environment.CurrentManagedThreadId;
            return new LZipArchiveZipHelper().DeCompress(archive, outputFolder, entryName);
        }
    }

    static string? CloudMarker(Machine m, string id) =>
        m.Call<Dictionary<string, object?>>(done => m.Cloud.DownloadArchive(id, done, true)).value?[Marker]?.ToString();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_or_quit_while_the_archive_is_packed_uploads_nothing_and_loses_nothing(bool kill)
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        PlayerDataStore.Save(Marker, "kept");
        one.Cloud.NextUploadTime = double.MaxValue;
        var zip = new GatedZip();
        one.Cloud.archiveZipHelper = zip;
        int code = 0;
        one.Cloud.UploadArchive(c => code = c);
        // the frame that asked went on at once; the export waits at the gate beside the frames
        Assert.True(zip.Entered.Wait(Waits.Hung));
        Assert.NotEqual(zip.Thread, Environment.CurrentManagedThreadId);
        one.Host.StepFrames(30);
        Assert.Equal(0, code);
        if (kill) one.Kill(); else one.Dispose();
        // the packing ends after the game did: its answer has no frame left to run on
        zip.Gate.Set();
        Assert.True(zip.Left.Wait(Waits.Hung));

        var again = rig.Boot("one");
        again.Cloud.NextUploadTime = double.MaxValue;
        Assert.Equal("kept", PlayerDataStore.Get<string?>(Marker, null));
        Assert.Equal(0, code);
        Assert.Equal(0, rig.Count("archives"));
        Assert.DoesNotContain(rig.Server.Requests, r => r.Path == "v1/uploadArchive");
        // what the dead game packed is cleared at the start, and the next upload sends the whole archive
        Assert.Empty(Directory.EnumerateFileSystemEntries(again.Cloud.archiveZipPath));
        Assert.Equal(200, again.LoginServer().code);
        Assert.Equal(200, again.Call(again.Cloud.UploadArchive));
        Assert.Equal("kept", CloudMarker(again, id));
    }

    [Fact]
    public void A_save_while_the_archive_is_packed_stays_out_of_that_upload_and_a_second_upload_waits_for_the_first()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        PlayerDataStore.Save(Marker, "asked");
        // the timed attempt every minute stays out of the count, however many frames a slow machine pumps
        one.Cloud.NextUploadTime = double.MaxValue;
        var zip = new GatedZip();
        one.Cloud.archiveZipHelper = zip;
        int first = 0, second = 0;
        one.Cloud.UploadArchive(c => first = c);
        Assert.True(zip.Entered.Wait(Waits.Hung));
        PlayerDataStore.Save(Marker, "saved while packing");
        one.Cloud.UploadArchive(c => second = c);
        one.Host.StepFrames(30);
        Assert.Equal((0, 0), (first, second));
        zip.Gate.Set();
        Assert.True(one.Pump(() => first != 0 && second != 0 && !one.Cloud.UploadInFlight));
        Assert.Equal((200, 200, 1), (first, second, zip.MostAtOnce));
        Assert.Equal(2, rig.Server.Requests.Count(r => r.Path == "v1/uploadArchive"));
        // the save is kept here and went up with the second upload, which was asked after it
        Assert.Equal("saved while packing", PlayerDataStore.Get<string?>(Marker, null));
        Assert.Equal("saved while packing", CloudMarker(one, id));
    }

    [Fact]
    public void A_save_while_the_archive_is_packed_is_not_in_the_copy_that_goes_up()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        PlayerDataStore.Save(Marker, "asked");
        var zip = new GatedZip();
        one.Cloud.archiveZipHelper = zip;
        int code = 0;
        one.Cloud.UploadArchive(c => code = c);
        Assert.True(zip.Entered.Wait(Waits.Hung));
        PlayerDataStore.Save(Marker, "saved while packing");
        zip.Gate.Set();
        Assert.True(one.Pump(() => code != 0 && !one.Cloud.UploadInFlight));
        Assert.Equal(200, code);
        Assert.Equal("asked", CloudMarker(one, id));
        Assert.Equal("saved while packing", PlayerDataStore.Get<string?>(Marker, null));
    }

    [Fact]
    public void A_downloaded_archive_is_unpacked_and_read_beside_the_frame_and_answered_on_it()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        PlayerDataStore.Save(Marker, "up and back");
        Assert.Equal(200, one.Call(one.Cloud.UploadArchive));
        var zip = new GatedZip();
        zip.Gate.Set();
        one.Cloud.archiveZipHelper = zip;
        int thread = 0;
        var (code, dict) = one.Call<Dictionary<string, object?>>(done => one.Cloud.DownloadArchive(id, (c, d) => { thread = Environment.CurrentManagedThreadId; done(c, d); }, true));
        Assert.Equal(200, code);
        Assert.Equal("up and back", dict![Marker]!.ToString());
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.NotEqual(0, zip.UnpackThread);
        Assert.NotEqual(thread, zip.UnpackThread);
    }

    [Fact]
    public void A_packing_that_fails_beside_the_frame_is_logged_and_answered_on_the_frame_thread()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        one.LoginServer();
        using var log = Match3.Engine.Log.Capture();
        // a stored text that cannot be read goes up as null, and its line is logged here, not beside the frame
        ((ShelfPreferences)PlayerDataStore.GetUserPreferences()).SetRaw("Broken", "{not json");
        var zip = new GatedZip { Fail = true };
        zip.Gate.Set();
        one.Cloud.archiveZipHelper = zip;
        int code = 0, thread = 0;
        one.Cloud.UploadArchive(c => { code = c; thread = Environment.CurrentManagedThreadId; });
        Assert.True(one.Pump(() => code != 0));
        Assert.Equal((-3, Environment.CurrentManagedThreadId), (code, thread));
        Assert.NotEqual(zip.Thread, thread);
        Assert.True(log.Contains("云存档文件压缩失败，上传失败"));
        Assert.True(log.Contains("key = Broken str = <9 chars>"));
        // the flag set for the copy is taken back: nothing went up
        Assert.False(PlayerDataStore.Get(CloudArchiveService.KeyUploadedFlag, false));
        Assert.False(one.Cloud.UploadInFlight);
        Assert.DoesNotContain(rig.Server.Requests, r => r.Path == "v1/uploadArchive");
    }

    public enum UploadEnd { PackingFails, ServerRefuses, Succeeds }

    /// <summary>
    /// An upload marks the archive uploaded (and from which device) only once the server has it, and only what
    /// changed: a failed one, first or not, writes nothing to the store, and a repeat of a success writes nothing either.
    /// The copy that goes up carries the marks all the same.
    /// </summary>
    [Theory]
    [InlineData(false, UploadEnd.PackingFails, new string[0])]
    [InlineData(false, UploadEnd.ServerRefuses, new string[0])]
    [InlineData(true, UploadEnd.PackingFails, new string[0])]
    [InlineData(true, UploadEnd.ServerRefuses, new string[0])]
    [InlineData(false, UploadEnd.Succeeds, new[] { CloudArchiveService.KeyUploadedFlag, CloudArchiveService.KeyLastUploadDevice, ShelfPreferences.KEYS })]
    [InlineData(true, UploadEnd.Succeeds, new string[0])]
    public void An_upload_writes_its_marks_to_the_store_only_after_a_success_that_changes_them(bool uploadedBefore, UploadEnd end, string[] written)
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        one.LoginServer();
        one.Cloud.NextUploadTime = double.MaxValue;
        if (uploadedBefore) Assert.Equal(200, one.Call(one.Cloud.UploadArchive));
        if (end == UploadEnd.PackingFails)
        {
            var zip = new GatedZip { Fail = true };
            zip.Gate.Set();
            one.Cloud.archiveZipHelper = zip;
        }
        if (end == UploadEnd.ServerRefuses) rig.Server.SetCanned("v1/uploadArchive", new Canned(Status: 500));
        long archivesBefore = rig.Count("archives");

        var keys = new List<string>();
        var archive = PlayerDataStore.GetUserId() + ".";
        AppEnvironment.Current.Prefs = new WatchedPreferences(one.Prefs, k => { if (k != null) keys.Add(k); });
        int code;
        try { code = one.Call(one.Cloud.UploadArchive); }
        finally { AppEnvironment.Current.Prefs = one.Prefs; }

        Assert.Equal(end == UploadEnd.Succeeds, code == 200);
        Assert.Equal(written.Select(k => archive + k), keys.Where(k => k.StartsWith(archive, StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(uploadedBefore || end == UploadEnd.Succeeds, PlayerDataStore.Get(CloudArchiveService.KeyUploadedFlag, false));
        if (end == UploadEnd.Succeeds)
        {
            Assert.Equal(archivesBefore + (uploadedBefore ? 0 : 1), rig.Count("archives"));
            // another machine's download of it is taken as a copy that was uploaded
            var cloud = one.Call<Dictionary<string, object?>>(done => one.Cloud.DownloadArchive(AccountManager.GetCurrentUser()!.Userid, done, false)).value!;
            Assert.Equal("True", cloud[CloudArchiveService.KeyUploadedFlag]?.ToString());
            Assert.Equal(SdkPlatform.GetDeviceUniqueID(), cloud[CloudArchiveService.KeyLastUploadDevice]?.ToString());
        }
    }

    [Fact]
    public void The_launch_hands_PassCheck_and_CollectActivity_strategies_to_their_services_and_sets_the_server_clock()
    {
        using var rig = new BackendRig();
        long now = new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        rig.Server.SetServerTime(now);
        rig.Server.AddStrategy("s1", now + 3_600_000, """{"_id":"PassCheck","content":{"season":7}}""", """{"_id":"CollectActivity","content":"collect-3"}""");
        rig.Server.AddStrategy("s2", now + 60_000, "not json", """{"_id":"Nobody","content":1}""");
        var m = rig.Boot("one");
        var (login, user) = m.LoginServer();
        Assert.Equal(200, login);
        rig.Server.Seed("INSERT INTO mail(user_id, category, content, status, create_time) VALUES($u, 6, 'a life', 0, $t)", ("$u", user!.Userid), ("$t", now));
        rig.Server.Seed("INSERT INTO members(md5, team_id, user_id, role, joined) VALUES($m, 'team-9', $u, 'member', $t)",
            ("$m", Utility.GetMD5Hash(user.Userid)), ("$u", user.Userid), ("$t", now));
        int done = 0;
        m.Session.FirstStartLaunch(() => done++);
        Assert.True(m.Pump(() => done > 0));

        var pass = m.Svc<PassCheckServices>();
        var collect = m.Svc<CollectActivityServices>();
        Assert.Equal("""{"season":7}""", pass.StrategyContent);
        Assert.Equal("collect-3", collect.StrategyContent);
        Assert.Equal(new DateTime(2026, 5, 1, 11, 0, 0), pass.StrategyEnd, TimeSpan.FromSeconds(5));
        Assert.Equal(new DateTime(2026, 5, 1, 10, 0, 0), TimeMgr.Instance.UtcNow, TimeSpan.FromSeconds(5));
        Assert.Equal("team-9", m.Svc<TeamServices>().GetTeamId());
        Assert.Single(m.Svc<TeamServices>().FreeLifeMails);
        Assert.NotNull(m.Svc<LeaderboardCacheServices>().TopInfo);

        // After a restart the features register again and the stored strategies reach them once more.
        m.Game.Restart();
        int seen = 0;
        m.Svc<StrategyInfoServices>().Add("PassCheck", (_, content, _) => { Assert.Equal("""{"season":7}""", content); seen++; });
        m.Svc<StrategyInfoServices>().SendUserStrategies();
        Assert.Equal(1, seen);
        Assert.Equal("collect-3", m.Svc<CollectActivityServices>().StrategyContent);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_loading_forms_login_plays_offline_while_the_backend_is_away_and_registers_once_it_answers()
    {
        using var rig = new BackendRig();
        using var log = Match3.Engine.Log.Capture();
        var m = rig.Boot("one", mach => KVSdkSettings.Override!.TestAddresses.Port = 1, autoLogin: true);
        Assert.True(m.Pump(() => log.Contains("10s后尝试重新登录服务器")));
        Assert.False(AccountManager.IsServerLoggedIn());
        Assert.Equal(0, rig.Count("players"));

        // The backend comes back (the client settings point at it again): a later try registers, once.
        Match3.Backend.KorvaneSdk.GetSDKConfig()!.port = rig.Server.Port;
        Match3.Backend.KorvaneSdk.GetSDKConfig()!.RefreshRequestUrl();
        Assert.True(m.Pump(() => AccountManager.IsServerLoggedIn() && log.Contains("首次登录成功")));
        Assert.True(m.Pump(() => rig.Server.Requests.Any(r => r.Path == "v7/launch")));
        m.PumpFor(0.3);
        Assert.Equal(1, rig.Count("players"));

        // The next start logs in with the same player.
        m.Dispose();
        var again = rig.Boot("one", autoLogin: true);
        Assert.True(again.Pump(() => AccountManager.IsServerLoggedIn()));
        Assert.Equal(1, rig.Count("players"));
    }

    [Fact]
    public void A_game_started_with_a_test_account_signs_in_with_it_so_the_doubles_mail_finds_it_and_another_machine_with_it_plays_that_player()
    {
        using var rig = new BackendRig();
        using var log = Match3.Engine.Log.Capture();
        var alice = rig.Boot("alice", m => KVSdkSettings.Override!.TestAccount = "alice", autoLogin: true);
        Assert.True(alice.Pump(() => rig.Server.MailTargets(null, "alice", false).Count == 1 && AccountManager.GetCurrentUser()?.ChannelUserInfo != null), "the double never heard of alice");
        var id = AccountManager.GetCurrentUser()!.Userid;
        Assert.Equal(new[] { id }, rig.Server.MailTargets(null, "alice", false));
        Assert.Equal(("test", "alice"), (AccountManager.GetCurrentUser()!.ChannelUserInfo?.channel, AccountManager.GetCurrentUser()!.ChannelUserInfo?.id));
        PlayerDataStore.Save(Marker, "alice's progress");
        Assert.Equal(200, alice.Call(alice.Cloud.UploadArchive));

        // Her next start asks nothing more: she is signed in with it already.
        alice.Dispose();
        int binds = rig.Server.Requests.Count(r => r.Path == "v1/userBind");
        var again = rig.Boot("alice", m => KVSdkSettings.Override!.TestAccount = "alice", autoLogin: true);
        Assert.True(again.Pump(() => log.Messages().Count(x => x.Contains("首次登录成功", StringComparison.Ordinal)) >= 2));
        again.PumpFor(0.3);
        Assert.Equal(binds, rig.Server.Requests.Count(r => r.Path == "v1/userBind"));
        again.Dispose();

        // A game that names no account binds none.
        var plain = rig.Boot("plain", autoLogin: true);
        Assert.True(plain.Pump(() => log.Messages().Count(x => x.Contains("首次登录成功", StringComparison.Ordinal)) >= 3));
        plain.PumpFor(0.3);
        Assert.Equal(1, rig.Count("uids"));
        plain.Dispose();

        // Another machine started with the same account becomes her player, with her archive.
        var second = rig.Boot("second", m => KVSdkSettings.Override!.TestAccount = "alice", autoLogin: true);
        Assert.True(second.Pump(() => AccountManager.GetCurrentUser()?.Userid == id && PlayerDataStore.Get(Marker, "") == "alice's progress"));
        Assert.Equal(new[] { id }, rig.Server.MailTargets(null, "alice", false));
    }

    [Fact]
    public void A_refused_upload_code_repair_keeps_another_devices_newer_upload_instead_of_overwriting_it()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        PlayerDataStore.Save(Marker, "old progress");
        Assert.Equal(200, one.Call(one.Cloud.UploadArchive));

        // The same player goes on on a second device, far ahead, and uploads from there.
        var two = rig.Boot("two");
        two.LoginServer();

        var old = AccountManager.GetCurrentUser();
        var (login, alice) = two.Call<UserInfo>(done => AccountManager.LoginWithUserId(id, done));
        Assert.Equal(200, login);
        // signing in as another player is a switch: its archive comes first
        Assert.Equal(200, two.Call(done => AccountManager.DownloadArchiveForSwitch(old, alice, done)));
        two.PumpFor(0.2);
        // the restart on her archive read the sheet's upload threshold again
        two.Cloud.OpenLevel = 0;
        PlayerDataStore.Save("PlayerLevel", 40L);
        PlayerDataStore.Save(Marker, "newer progress");
        Assert.Equal(200, two.Call(two.Cloud.UploadArchive));

        // Back on the first device: its code is stale now.
        one.Use();
        int restarts = one.Game.Steps.Count(x => x == "KillAllTweens");
        Assert.Equal(1004, one.Call(one.Cloud.UploadArchive));
        Assert.True(one.Pump(() => one.Game.Steps.Count(x => x == "KillAllTweens") > restarts));
        Assert.Equal("newer progress", PlayerDataStore.Get<string?>(Marker, null));
        Assert.Equal(40L, PlayerDataStore.Get("PlayerLevel", 0L));
        one.PumpFor(0.3);
        // Nothing of the first device went over the newer copy.
        var (code, dict) = two.Call<Dictionary<string, object?>>(done => two.Cloud.DownloadArchive(id, done, true));
        Assert.Equal(200, code);
        Assert.Equal("newer progress", dict![Marker]!.ToString());
    }

    static SettingsUIForm Page()
    {
        var host = Match3.Engine.GameHost.Current;
        var root = host.CreateObject("settings-under-test");
        root.AddComponent<Match3.Engine.RectTransform>();
        return SettingsUIForm.Build(host, root).GetComponent<SettingsUIForm>()!;
    }

    static void Tap(Match3.Engine.GameObject? go) => go!.GetComponent<EventTriggerListener>()!.onClick!(go);

    [Fact]
    public void The_settings_page_binds_the_test_channel_switches_a_second_machine_to_that_account_and_signs_out()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        PlayerDataStore.Save(Marker, "from the settings page");
        Assert.Equal(200, one.Call(one.Cloud.UploadArchive));
        int restarts = one.Game.Steps.Count(x => x == "KillAllTweens");
        var page = Page();
        one.Host.StepFrame();
        Tap(page._TestLogin);
        Assert.True(one.Pump(() => one.Game.Steps.Count(x => x == "KillAllTweens") > restarts));
        Assert.Equal("tester-1", AccountManager.GetCurrentUser()!.ChannelUserInfo!.id);
        Assert.Equal(id, AccountManager.GetCurrentUser()!.Userid);

        var two = rig.Boot("two");
        two.LoginServer();

        restarts = two.Game.Steps.Count(x => x == "KillAllTweens");
        page = Page();
        two.Host.StepFrame();
        Tap(page._TestLogin);
        Assert.True(two.Pump(() => two.Game.Steps.Count(x => x == "KillAllTweens") > restarts && AccountManager.GetCurrentUser()?.Userid == id));
        Assert.Equal("from the settings page", PlayerDataStore.Get<string?>(Marker, null));
        Assert.True(AccountManager.IsChannelLoggedIn("test"));

        two.PumpFor(0.2);
        page = Page();
        two.Host.StepFrame();
        Tap(page._TestLogout);
        var confirm = (ProfileDialogUIForm)UIManager.Instance.GetShownForm(nameof(ProfileDialogUIForm))!;
        restarts = two.Game.Steps.Count(x => x == "KillAllTweens");
        Tap(confirm.buttons[0]);
        Assert.False(AccountManager.IsChannelLoggedIn("test"));
        Assert.True(two.Game.Steps.Count(x => x == "KillAllTweens") > restarts);
        // Signed out, the machine is back on its own first player.
        Assert.Equal(AccountManager.GetFirstLoginUserId(), AccountManager.GetCurrentUser()!.Userid);
        Assert.NotEqual(id, AccountManager.GetCurrentUser()!.Userid);
    }

    [Fact]
    public void The_archive_goes_up_by_itself_every_interval_once_the_player_is_far_enough_and_logged_in()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        using var log = Match3.Engine.Log.Capture();
        // The sheet's values are what Init read (the fixture lowered the level afterwards).
        var fresh = new CloudArchiveService();
        fresh.Init();
        Assert.Equal((5, 60f), (fresh.OpenLevel, fresh.UploadInterval));
        m.Cloud.OpenLevel = 1000;
        m.Cloud.UploadInterval = 60;
        m.Cloud.NextUploadTime = 0;
        m.Host.StepFrames(2);
        Assert.True(log.Contains("用户等级太低，上传用户存档失败。"));
        m.Cloud.OpenLevel = 0;
        m.Host.StepFrames(61 * 60);
        Assert.True(log.Contains("服务器未登录，上传用户存档失败。"));
        Assert.Equal(200, m.LoginServer().code);
        Assert.Equal(0, rig.Count("archives"));
        // the next interval passes in game time, however slow the machine; then the upload's answer is waited for
        m.Host.StepFrames(61 * 60);
        Assert.True(m.Pump(() => rig.Count("archives") == 1 && !m.Cloud.UploadInFlight));
        Assert.True(log.Contains("云存档上传成功"));
    }
}
