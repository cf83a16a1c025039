using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Match3.App;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Match3.App.Tests;

/// <summary>
/// An account switch killed after any of its writes: the next start must end on the account's own cloud archive,
/// and nothing this machine uploads afterwards may replace that archive with the fresh game it played meanwhile.
/// </summary>
public class AccountSwitchKillTests
{
    const string Marker = "Data_Test_Marker";

    internal static void Levels(Machine m, int n)
    {
        m.Use();
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= n; i++) map[i] = new LevelData { Type = i == n ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 2 };
        m.Svc<AllLevelData>().SetLevel(0, map);
    }

    /// <summary>The account's archive as the double holds it: its marker and level, none when there is none.</summary>
    internal static (string? marker, long level) CloudOf(BackendRig rig, string userId)
    {
        if (rig.Server.SeedScalar("SELECT bytes FROM archives WHERE user_id=$u", ("$u", userId)) is not byte[] bytes) return (null, 0);
        using var zip = new ZipArchive(new MemoryStream(bytes));
        using var reader = new StreamReader(zip.GetEntry(userId)!.Open());
        var o = JObject.Parse(reader.ReadToEnd());
        return ((string?)o[Marker], (long?)o["PlayerLevel"] ?? 0);
    }

    /// <summary>What a kill right now leaves of a machine: its store file (committed writes only) and its key folder.</summary>
    sealed class Snapshots(Machine m, string dir)
    {
        readonly HashSet<string> _seen = new();
        public readonly List<string> Folders = new();

        public void Take()
        {
            using var src = new SqliteConnection("Data Source=" + m.Prefs.FilePath + ";Mode=ReadOnly;Pooling=False");
            src.Open();
            var rows = new StringBuilder();
            using (var cmd = src.CreateCommand())
            {
                cmd.CommandText = "SELECT key, value FROM prefs ORDER BY key";
                using var r = cmd.ExecuteReader();
                while (r.Read()) rows.Append(r.GetString(0)).Append('=').Append(r.IsDBNull(1) ? "" : r.GetValue(1).ToString()).Append('\n');
            }
            if (!_seen.Add(Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(rows.ToString()))))) return;
            var folder = Path.Combine(dir, "kill-" + Folders.Count);
            Directory.CreateDirectory(folder);
            using (var dst = new SqliteConnection("Data Source=" + Path.Combine(folder, Match3.Engine.SqlitePreferences.DefaultFileName) + ";Pooling=False"))
            {
                dst.Open();
                src.BackupDatabase(dst);
            }
            var keys = Path.Combine(m.Folder, "userdata", "keys");
            if (Directory.Exists(keys))
            {
                var to = Directory.CreateDirectory(Path.Combine(folder, "userdata", "keys")).FullName;
                foreach (var f in Directory.GetFiles(keys)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            }
            Folders.Add(folder);
        }
    }

    [Fact]
    public void A_kill_after_any_write_of_an_account_switch_ends_on_the_accounts_cloud_archive_and_never_uploads_over_it()
    {
        using var rig = new BackendRig();
        // alice plays ten levels on her machine, uploads, and binds the test channel
        var alice = rig.Boot("alice");
        var id = alice.LoginServer().user!.Userid;
        Levels(alice, 10);
        PlayerDataStore.Save(Marker, "alice's progress");
        Assert.Equal(200, alice.Call(alice.Cloud.UploadArchive));
        Assert.Equal(200, alice.Call<UserInfo>(done => AccountManager.LoginChannel(AccountManager.ChannelTest, done)).code);
        alice.Dispose();
        Assert.Equal(("alice's progress", 10L), CloudOf(rig, id));

        // a second machine with a fresh game signs in with her channel account: the switch
        var two = rig.Boot("two");
        two.LoginServer();
        two.Cloud.NextUploadTime = double.MaxValue;
        var old = AccountManager.GetCurrentUser();
        var shots = new Snapshots(two, rig.Dir);
        shots.Take();
        int switched = 0;
        AppEnvironment.Current.Prefs = new WatchedPreferences(two.Prefs, _ => { if (switched == 0) shots.Take(); });
        try
        {
            var (login, user) = two.Call<UserInfo>(done => AccountManager.LoginChannel(AccountManager.ChannelTest, done));
            Assert.Equal((200, id), (login, user!.Userid));
            Assert.Equal(200, two.Call(done => AccountManager.DownloadArchiveForSwitch(old, user, c => { switched++; done(c); })));
        }
        finally { two.Use(); AppEnvironment.Current.Prefs = two.Prefs; }
        two.Dispose();
        // the double as the switch left it: every restart below meets it so, as the one that really follows the kill would
        var code = (string)rig.Server.SeedScalar("SELECT upload_code FROM archives WHERE user_id=$u", ("$u", id))!;
        var bytes = (byte[])rig.Server.SeedScalar("SELECT bytes FROM archives WHERE user_id=$u", ("$u", id))!;
        Assert.True(shots.Folders.Count >= 4, "the switch made only " + shots.Folders.Count + " distinct writes");

        var problems = new List<string>();
        for (int k = 0; k < shots.Folders.Count; k++)
        {
            var name = Path.GetFileName(shots.Folders[k]);
            rig.Server.Seed("UPDATE archives SET bytes=$b, upload_code=$c WHERE user_id=$u", ("$b", bytes), ("$c", code), ("$u", id));
            var m = rig.Boot(name);
            m.Cloud.NextUploadTime = double.MaxValue;
            m.LoginServer();
            Assert.True(m.Pump(() => !AccountManager.SwitchPending() && !m.Cloud.UploadInFlight || AccountManager.GetCurrentUser()?.Userid != id));
            m.PumpFor(0.2);
            // the player plays on past the upload threshold, and the archive goes up
            if (m.Svc<AllLevelData>().CurrentMaxLevel < 6) Levels(m, 6);
            m.Cloud.NextUploadTime = 0;
            m.PumpFor(0.1);
            Assert.True(m.Pump(() => !m.Cloud.UploadInFlight));
            m.PumpFor(0.3);
            var cloud = CloudOf(rig, id);
            if (cloud != ("alice's progress", 10L)) problems.Add($"{name}: the cloud archive became {cloud}");
            m.Use();
            if (AccountManager.GetCurrentUser()?.Userid == id && PlayerDataStore.Get<string?>(Marker, null) != "alice's progress")
                problems.Add($"{name}: signed in as alice without her archive");
            m.Dispose();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A game plainly behind the account's cloud copy (a new game after the archive was lost, say) never goes up over
    /// it unasked: the player chooses between loading the cloud save and sending this game.
    /// </summary>
    [Theory]
    [InlineData(0, "alice's progress", 10)]
    [InlineData(1, "a new game", 3)]
    public void An_upload_plainly_behind_the_cloud_copy_asks_the_player_first(int button, string cloudAfter, long levelAfter)
    {
        using var rig = new BackendRig();
        var m = rig.Boot("alice");
        var id = m.LoginServer().user!.Userid;
        m.Cloud.NextUploadTime = double.MaxValue;
        Levels(m, 10);
        PlayerDataStore.Save(Marker, "alice's progress");
        Assert.Equal(200, m.Call(m.Cloud.UploadArchive));

        // the archive is gone and a new game started; the upload code is still good
        Levels(m, 3);
        PlayerDataStore.Save(Marker, "a new game");
        var last = rig.Server.LastRequest("v1/uploadArchive");
        Assert.Equal(-6, m.Call(m.Cloud.UploadArchive));
        Assert.Same(last, rig.Server.LastRequest("v1/uploadArchive"));
        Assert.Equal(("alice's progress", 10L), CloudOf(rig, id));
        var ask = (ProfileDialogUIForm)UIManager.Instance.GetShownForm(nameof(ProfileDialogUIForm))!;
        Assert.Contains("10", ask.text!.Text);
        // asked once: the next attempt waits for the choice
        Assert.Equal(-6, m.Call(m.Cloud.UploadArchive));

        int restarts = m.Game.Steps.Count(x => x == "KillAllTweens");
        var go = ask.buttons[button];
        go.GetComponent<EventTriggerListener>()!.onClick!(go);
        if (button == 0) Assert.True(m.Pump(() => m.Game.Steps.Count(x => x == "KillAllTweens") > restarts));
        else Assert.True(m.Pump(() => !m.Cloud.UploadInFlight && m.Cloud.NextUploadTime > m.Host.Clock.Time && m.Cloud.NextUploadTime != double.MaxValue));
        m.PumpFor(0.3);
        Assert.True(m.Pump(() => !m.Cloud.UploadInFlight));
        Assert.Equal((cloudAfter, levelAfter), CloudOf(rig, id));
        Assert.Equal(cloudAfter, PlayerDataStore.Get<string?>(Marker, null));
    }
}
