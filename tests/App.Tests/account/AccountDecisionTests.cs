/*
 * Drives AccountManager through start-up login, channel login, logout and deletion, and checks
 * both what the device stores and what the backend double counts. Every test creates its own
 * BackendRig and boots a Machine, which becomes the current host, before it touches the static
 * AccountManager. It then plants the stored users, runs the operation and compares the outcome.
 * Most operations go through Machine.Call, which steps frames until the completion has run and
 * fails if it runs twice. Tests about overlapping logins collect the answers themselves, because
 * Call would finish the first login before a second could start.
 */
using Match3.App;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>The reset rules of the start-up login and the decisions after a channel login, against the double.</summary>
public class AccountDecisionTests
{
    /// <summary>
    /// Saved into a player's archive before a login; whether it is still there afterwards tells if
    /// the archive was wiped.
    /// </summary>
    const string Marker = "Data_Test_Marker";

    // current user | first-login user | registration answers | code | game restarted | registered | marker kept | current afterwards
    [Theory]
    [InlineData("ghost", "", true, 200, true, true, false, "new")]
    [InlineData("ghost", "real", true, 1002, true, false, false, "real")]
    [InlineData("ghost", "ghost", true, 200, true, true, false, "new")]
    [InlineData("ghost", "ghost", false, -2, false, false, true, "")]
    [InlineData("", "ghost", true, 200, true, true, false, "new")]
    [InlineData("", "ghost", false, -2, false, false, true, "")]
    [InlineData("real", "", true, 200, false, false, true, "real")]
    public void A_login_the_server_answers_1002_resets_the_account_keeps_a_copy_until_confirmed_and_always_completes(
        string current, string first, bool registerWorks, int code, bool restarted, bool registered, bool markerKept, string currentAfter)
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        // Registers through the session, not AccountManager, so the server knows this id while the
        // device's stored users stay under the test's control.
        var real = m.Call<UserInfo>(m.Session.UserUidRegister).value!.Userid;
        string Id(string s) => s == "real" ? real : s;
        // Counted after that registration, so a row that registers nobody must end on exactly this
        // number.
        long players = rig.Count("players");

        // An empty string in the table means that no such user is stored, hence null.
        AccountManager.SetFirstLoginUserId(first == "" ? null : Id(first));
        AccountManager.SetCurrentUser(current == "" ? null : new UserInfo { Userid = Id(current) });
        // The archive belongs to the user the login tries first: the current one, otherwise the
        // first-login user.
        PlayerDataStore.SetUserId(current == "" ? Id(first) : Id(current));
        PlayerDataStore.Save(Marker, "progress");
        // Taken before the login, which may switch to another user's archive; the checks below
        // need the old name.
        var archive = PlayerDataStore.GetUserId();
        // A failing registration leaves the reset with no new account: the rows expect -2, the
        // marker still in the archive and no current user.
        if (!registerWorks) rig.Server.SetCanned("v1/userRegister", new Canned(Status: 500));

        // A restart is recognised by this step being recorded again, so only the growth of the
        // count matters.
        int restartsBefore = m.Game.Steps.Count(x => x == "KillAllTweens");
        var (c, user) = m.LoginServer();
        m.PumpFor(0.1);

        Assert.Equal(code, c);
        Assert.Equal(restarted, m.Game.Steps.Count(x => x == "KillAllTweens") > restartsBefore);
        Assert.Equal(players + (registered ? 1 : 0), rig.Count("players"));
        Assert.Equal(markerKept, Match3.App.Core.Preferences.GetPreferences(archive).ContainsKey(Marker));
        var now = AccountManager.GetCurrentUser()?.Userid ?? "";
        // A new id can't be known beforehand, so it is compared with the one the login answered.
        // The other rows name theirs, with an empty string for no current user.
        if (currentAfter == "new") Assert.Equal(user!.Userid, now);
        else Assert.Equal(Id(currentAfter), now);
        // Once the new account is confirmed or refused, no copy is left behind.
        if (code != 1002) Assert.Empty(Match3.App.Core.Preferences.GetPreferences(archive + "_reset_backup").GetAllKeys());
    }

    /// <summary>
    /// A reset keeps a copy of the archive, deletes the archive and forgets the user the server no longer knows. After
    /// any write of it a kill must leave a next start that either finds that user with the archive whole (and may
    /// reset again) or a copy that is whole while it is marked: never a repeat reset over a half-deleted archive,
    /// which would copy the half over the only whole copy.
    /// </summary>
    [Theory]
    [InlineData("ghost", "")]
    [InlineData("", "ghost")]
    public void A_kill_anywhere_in_an_account_reset_leaves_the_archive_whole_for_the_next_try_or_its_copy_whole(string current, string first)
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        AccountManager.SetFirstLoginUserId(first == "" ? null : first);
        AccountManager.SetCurrentUser(current == "" ? null : new UserInfo { Userid = current });
        // Both rows use the same archive; they differ only in whether the unknown id is stored as
        // current or as first-login user.
        PlayerDataStore.SetUserId("ghost");
        var archive = PlayerDataStore.GetUserId();
        // Three entries instead of one, so that a half-copied or half-deleted archive can be told
        // from a whole one.
        foreach (var n in new[] { 1, 2, 3 }) PlayerDataStore.Save(Marker + n, "progress " + n);
        var texts = new[] { 1, 2, 3 }.ToDictionary(n => Marker + n, n => m.Prefs.GetString(archive + "." + Marker + n));

        var problems = new List<string>();
        int looks = 0;
        // Opens the preferences file a second time, so it judges what is on disk, as a process
        // started after a kill would find it, not what the running game holds in memory.
        void Look()
        {
            using var disk = new Match3.Engine.SqlitePreferences(m.Prefs.FilePath);
            string? Text(string key) => disk.HasKey(key) ? disk.GetString(key) : null;
            // The stored user is a JSON object with a Userid, the first-login id a bare JSON
            // string; one reader serves both and gives null for anything else.
            string? Id(string? json) => json == null ? null : Newtonsoft.Json.Linq.JToken.Parse(json) switch
            {
                Newtonsoft.Json.Linq.JObject o => (string?)o["Userid"],
                Newtonsoft.Json.Linq.JValue v => v.Value as string,
                _ => null,
            };
            // the id the next start's login tries first
            var user = Id(Text("_GLOBAL_." + PlayerDataStore.KeyLastLoginUser));
            // With "ghost" stored only as first-login user, the last-login id is empty and this
            // falls through to "ghost", so that row is still seen as due for another reset.
            var next = string.IsNullOrEmpty(user) ? Id(Text("_GLOBAL_." + PlayerDataStore.KeyFirstLoginUserId)) : user;
            var copyKeys = (Text(archive + "_reset_backup._KEYS_") ?? "").Split(',');
            bool archiveWhole = texts.All(t => Text(archive + "." + t.Key) == t.Value);
            // An entry counts as copied only when the copy's key list names it and its text is
            // equal; a value missing from the list doesn't count.
            bool copyWhole = texts.All(t => copyKeys.Contains(t.Key) && Text(archive + "_reset_backup." + t.Key) == t.Value);
            bool marked = Id(Text("_GLOBAL_.DATA_ACCOUNT_RESET_BACKUP")) is { Length: > 0 };
            lock (problems)
            {
                looks++;
                // A partial archive is acceptable once the next start no longer tries "ghost",
                // since nothing would then copy it over the backup.
                if (next == "ghost" && !archiveWhole) problems.Add($"write {looks}: the next start resets the user again over a part of the archive");
                if (marked && !copyWhole) problems.Add($"write {looks}: the copy is marked kept but not whole");
            }
        }
        // Wrapped only now, after the setup, so the writes looked at are those of the login.
        AppEnvironment.Current.Prefs = new WatchedPreferences(m.Prefs, _ => Look());
        int code;
        // The plain preferences go back even when the login throws, because the rig still shuts
        // this machine down.
        try { code = m.LoginServer().code; }
        finally { m.Use(); AppEnvironment.Current.Prefs = m.Prefs; }

        Assert.Equal(200, code);
        // Without a single observed write the problem list would be empty and the test would pass
        // without checking anything.
        Assert.True(looks > 0);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void A_reset_that_falls_back_to_the_first_login_user_is_finished_by_the_next_try()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        // The first login registers a player, which is also remembered as the first-login user the
        // reset below falls back to.
        var real = m.LoginServer().user!.Userid;
        AccountManager.SetCurrentUser(new UserInfo { Userid = "ghost" });
        // 1002 reports that the unknown user was dropped and the fallback stored; it logs nobody
        // in, so the caller has to try again.
        Assert.Equal(1002, m.LoginServer().code);
        var (code, user) = m.LoginServer();
        Assert.Equal(200, code);
        Assert.Equal(real, user!.Userid);
        // Still one player: the retry logged in the existing account and did not register another.
        Assert.Equal(1, rig.Count("players"));
    }

    /// <summary>
    /// The state of the device before the channel login. The table gives for each the expected
    /// code, whose player ends up current, and how many bind requests are sent.
    /// </summary>
    public enum Start { NoUser, UnboundUser, BoundUserLoggedIn, BoundUserNotLoggedIn, UserOfAnotherBinding, BindUnanswered, BadTestAccount }

    [Theory]
    [InlineData(Start.NoUser, 200, "uid-owner", 0)]
    [InlineData(Start.UnboundUser, 200, "self", 1)]
    [InlineData(Start.BoundUserLoggedIn, 200, "self", 0)]
    [InlineData(Start.BoundUserNotLoggedIn, 200, "self", 0)]
    [InlineData(Start.UserOfAnotherBinding, 200, "uid-owner", 1)]
    [InlineData(Start.BindUnanswered, 200, "uid-owner", 1)]
    [InlineData(Start.BadTestAccount, -1111, "", 0)]
    public void A_channel_login_logs_in_reuses_or_binds_as_the_table_says(Start start, int code, string who, int binds)
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        // The channel account "tester-1" already belongs to a player of its own.
        string owner = "";
        // Logs in by channel id straight through the session, so the player exists on the server
        // while AccountManager still has no current user.
        if (start is Start.NoUser or Start.UserOfAnotherBinding or Start.BindUnanswered)
            owner = m.Call<UserInfo>(done => m.Session.LoginWithUid("tester-1", "test", done)).value!.Userid;
        string self = "";
        if (start != Start.NoUser)
        {
            self = m.LoginServer().user!.Userid;
            if (start is Start.BoundUserLoggedIn or Start.BoundUserNotLoggedIn)
            {
                // Nobody owns "tester-1" in these two starts, so this binds it to the device's own
                // player.
                Assert.Equal(200, m.Call<UserInfo>(done => AccountManager.LoginChannel("test", done)).code);
                if (start == Start.BoundUserNotLoggedIn)
                {
                    // A new run: the stored user is bound, nothing is logged in yet.
                    var stored = AccountManager.GetCurrentUser()!;
                    // Booting the same folder again reads the same preferences file. The rig
                    // disposes the old machine once more at the end, which Dispose ignores.
                    m.Dispose();
                    m = rig.Boot("one");
                    Assert.Equal(self, AccountManager.GetCurrentUser()!.Userid);
                    Assert.Equal("tester-1", stored.ChannelUserInfo!.id);
                    Assert.False(AccountManager.IsServerLoggedIn());
                }
            }
        }
        else
        {
            // A first start that has not reached the server yet.
            Assert.Null(AccountManager.GetCurrentUser());
        }
        // With the bind answered by 503 the login must still succeed, as the player that already
        // owns the channel account.
        if (start == Start.BindUnanswered) rig.Server.SetCanned("v1/userBind", new Canned(Status: 503));
        // An account without an id can't be logged in: the row expects -1111, no user and no
        // request to bind.
        if (start == Start.BadTestAccount) TestChannelLogin.Instance.TestUserInfo = new ChannelUserInfo { channel = "test" };
        m.PumpFor(0.3);
        // The archive's interval upload and the 3 s user-data upload run on their own clocks: neither may
        // land in the window below, whose requests are counted.
        m.Cloud.NextUploadTime = double.MaxValue;
        var sync = m.Svc<CloudSaveSyncServices>();
        Assert.True(m.Pump(() => !sync.ChangesPending && !sync.InFlight && !m.Cloud.UploadInFlight), "background uploads did not settle");
        // Bound starts have already sent a bind during setup, so only the difference from here is
        // compared.
        int bindsBefore = rig.Server.Requests.Count(r => r.Path == "v1/userBind");
        int requestsBefore = rig.Server.Requests.Count;
        int events = 0;
        AccountManager.Instance.LoginCompleted += (_, _) => events++;

        var (c, user) = m.Call<UserInfo>(done => AccountManager.LoginChannel("test", done));

        Assert.Equal(code, c);
        // Checked before the failing row returns below, so a refused login must raise the event
        // once as well.
        Assert.Equal(1, events);
        Assert.Equal(binds, rig.Server.Requests.Count(r => r.Path == "v1/userBind") - bindsBefore);
        if (code != 200) { Assert.Null(user); return; }
        Assert.Equal(who == "self" ? self : owner, user!.Userid);
        Assert.Equal(user.Userid, AccountManager.GetCurrentUser()!.Userid);
        Assert.Equal("tester-1", AccountManager.GetCurrentUser()!.ChannelUserInfo!.id);
        Assert.True(AccountManager.IsServerLoggedIn());
        // The same account already logged in answers at once, without the backend.
        if (start == Start.BoundUserLoggedIn) Assert.Equal(requestsBefore, rig.Server.Requests.Count);
        // The channel's token never reaches the stored user or the stored test account.
        Assert.DoesNotContain("tok-secret-123", m.Prefs.Keys.Select(k => m.Prefs.GetString(k, "")));
    }

    [Fact]
    public void Logout_falls_back_to_the_first_login_user_and_deletion_clears_the_account()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var first = m.LoginServer().user!.Userid;
        Assert.Equal(200, m.Call<UserInfo>(done => AccountManager.LoginChannel("test", done)).code);
        Assert.Equal("test", AccountManager.GetLoggedInChannel());

        AccountManager.LogoutChannel("test");
        Assert.Equal("", AccountManager.GetLoggedInChannel());
        Assert.False(AccountManager.IsChannelLoggedIn("test"));
        // The channel login kept the same player, so logging out of the channel leaves that player
        // current.
        Assert.Equal(first, AccountManager.GetCurrentUser()!.Userid);

        var (code, text) = m.Call<string>(done => AccountManager.DeleteUser((c, t) => done(c, t)));
        Assert.Equal(200, code);
        Assert.Equal(first, text);
        Assert.Null(AccountManager.GetCurrentUser());
        Assert.Equal("", AccountManager.GetFirstLoginUserId());
        // Zero also shows that the channel login had added no second player.
        Assert.Equal(0, rig.Count("players"));
    }

    [Fact]
    public void Apple_sign_in_is_not_supported_on_the_desktop_and_answers_its_failure_once()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        // Capturing has to begin before the login attempt whose message is checked below.
        using var log = Match3.Engine.Log.Capture();
        Assert.False(AccountManager.IsChannelSupported("apple"));
        Assert.False(AccountManager.IsChannelLoggedIn("apple"));
        Assert.False(AccountManager.IsChannelSupported("facebook"));
        var (code, user) = m.Call<UserInfo>(done => AccountManager.LoginChannel("apple", done));
        Assert.Equal(-1111, code);
        Assert.Null(user);
        Assert.True(log.Contains("not supported"));
        // A channel name with no login behind it gets -1, unlike "apple", which answers -1111.
        Assert.Equal(-1, m.Call<UserInfo>(done => AccountManager.LoginChannel("facebook", done)).code);
    }

    [Fact]
    public void A_second_channel_login_while_one_waits_is_answered_at_once_and_the_first_keeps_its_answer()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        m.LoginServer();
        var answers = new List<(string, int)>();
        AccountManager.LoginChannel("test", (c, _) => answers.Add(("first", c)));
        AccountManager.LoginChannel("test", (c, _) => answers.Add(("second", c)));
        // No frame has been stepped yet, so the refusal must come from inside the second
        // LoginChannel call itself.
        Assert.Equal(new[] { ("second", -1) }, answers);
        Assert.True(m.Pump(() => answers.Count == 2));
        // Further frames give a duplicate answer the chance to show up before the final
        // comparison.
        m.PumpFor(0.1);
        Assert.Equal(new[] { ("second", -1), ("first", 200) }, answers);
    }

    [Fact]
    public void A_channel_login_a_restart_cut_off_is_given_up_by_a_later_one()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        m.LoginServer();
        var answers = new List<(string, int)>();
        AccountManager.LoginChannel("test", (c, _) => answers.Add(("cut off", c)));
        // Restarts before any frame has run, so the login is cut off while still waiting.
        m.Game.Restart();
        m.Host.StepFrames(61 * 60);
        // Neither the restart nor 3660 frames complete the interrupted login; its caller hears
        // nothing until another login begins.
        Assert.Empty(answers);
        AccountManager.LoginChannel("test", (c, _) => answers.Add(("later", c)));
        Assert.True(m.Pump(() => answers.Count == 2));
        // The order matters: the abandoned login is answered with its failure first, then the
        // later one succeeds instead of being refused with -1.
        Assert.Equal(new[] { ("cut off", -1111), ("later", 200) }, answers);
    }
}
