/*
 * Feeds the cloud archive code with odd zips, unusable user ids, merge replies and a lost key, and
 * checks that the account, the local archive and the stored codes change only as expected. Tests
 * that seed an archive log in first, because its row and its zip entry are both named by the user
 * id. Data is planted either in the double's tables, with Zip and SeedArchive, or as a canned
 * reply. Results are then read from the completion's code, the double's tables, the local stores
 * and the log.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Match3.App;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>What a reply, a download or a stored value can do to the account and the archive.</summary>
public class CloudArchiveSafetyTests
{
    /// <summary>
    /// Writes entry names exactly as given, including duplicates and names with parent-folder
    /// segments, which is what the download cases need.
    /// </summary>
    static byte[] Zip(params (string name, string text)[] entries)
    {
        var ms = new MemoryStream();
        // The stream is left open for ToArray, but the archive must be disposed first, because the
        // zip's directory is only written then.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
            foreach (var (name, text) in entries)
                using (var w = new StreamWriter(zip.CreateEntry(name).Open())) w.Write(text);
        return ms.ToArray();
    }

    /// <summary>
    /// Puts the bytes straight into the double's table, bypassing the upload route, so content the
    /// game itself would not send can be downloaded.
    /// </summary>
    static void SeedArchive(BackendRig rig, string id, byte[] zip) =>
        rig.Server.Seed("INSERT OR REPLACE INTO archives(user_id, bytes, upload_code, operator_newer) VALUES($u, $b, 'c0', 0)", ("$u", id), ("$b", zip));

    /// <summary>
    /// The code tells where reading stopped: -3 when the zip does not yield exactly one entry named
    /// after the user, -4 when that entry is found but is not JSON. A stray entry beside the good
    /// one is ignored, and the download still succeeds.
    /// </summary>
    [Theory]
    [InlineData("wrong-name", -3)]
    [InlineData("twice", -3)]
    [InlineData("traversal-beside", 200)]
    [InlineData("not-json", -4)]
    [InlineData("not-a-zip", -3)]
    public void A_downloaded_cloud_zip_gives_only_its_one_expected_entry_and_nothing_outside_its_folder(string kind, int expected)
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        var good = """{"PlayerLevel":3,"Coins":5}""";
        byte[] bytes = kind switch
        {
            "wrong-name" => Zip(("../" + id, good)),
            "twice" => Zip((id, good), (id, good)),
            "traversal-beside" => Zip(("../../escaped.txt", "evil"), (id, good)),
            "not-json" => Zip((id, "{not json")),
            _ => Encoding.UTF8.GetBytes("plain bytes"),
        };
        SeedArchive(rig, id, bytes);
        var (code, dict) = m.Call<Dictionary<string, object?>>(done => m.Cloud.DownloadArchive(id, done, false));
        Assert.Equal(expected, code);
        // Compared as text, so the test does not depend on which number type the value was parsed
        // into.
        if (code == 200) Assert.Equal("5", dict!["Coins"]!.ToString());
        else Assert.Null(dict);
        // Both trees are searched to any depth by file name, so the stray entry is found wherever
        // under them it was unpacked.
        var cache = Path.GetDirectoryName(m.Cloud.archiveDownloadPath)!;
        Assert.Empty(Directory.EnumerateFiles(Path.GetDirectoryName(cache)!, "escaped.txt", SearchOption.AllDirectories));
        Assert.Empty(Directory.EnumerateFiles(m.Folder, "escaped.txt", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("../../etc")]
    [InlineData("a/b")]
    [InlineData("x\\y")]
    [InlineData("")]
    public void A_user_id_that_cannot_name_a_file_never_reaches_the_file_system(string id)
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        m.LoginServer();
        int requests = rig.Server.Requests.Count;
        // The download checks the id it is given, while the upload takes its id from the current
        // user. That is why the bad id has to be planted in the account before the second check.
        Assert.Equal(-1, m.Call<Dictionary<string, object?>>(done => m.Cloud.DownloadArchive(id, done, true)).code);
        AccountManager.SetCurrentUser(new UserInfo { Userid = id });
        Assert.Equal(-2, m.Call(m.Cloud.UploadArchive));
        m.PumpFor(0.1);
        // Looks only at archive routes made after the login, since the pumped frames may send
        // other requests.
        Assert.DoesNotContain(rig.Server.Requests.Skip(requests), r => r.Path.Contains("Archive"));
    }

    [Fact]
    public void Upload_codes_are_sealed_in_the_preferences_kept_out_of_the_log_and_uploads_never_overlap()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        using var log = Match3.Engine.Log.Capture();
        int first = 0, second = 0;
        // The first answer is held back until the test has looked, so a slow machine cannot hide an overlap.
        var answer = new TaskCompletionSource();
        // Through lets the double do its real work and give its own answer, so the upload code
        // does change; Hold only delays that answer until the task completes.
        rig.Server.SetCanned("v1/uploadArchive", new Canned(Times: 1, Through: true, Hold: answer.Task));
        // the timed attempt every minute stays out of the count, however many frames a slow machine pumps
        m.Cloud.NextUploadTime = double.MaxValue;
        m.Cloud.UploadArchive(c => first = c);
        m.Cloud.UploadArchive(c => second = c);
        int Uploads() => rig.Server.Requests.Count(r => r.Path == "v1/uploadArchive");
        // Both are packed beside the frame and go out on later frames.
        Assert.True(m.Pump(() => Uploads() == 1));
        // The second upload waits for the first one's answer (and its new code) before it is sent: frames go on
        // while the double holds that answer, and no second request comes.
        Assert.False(m.PumpFor(0.3, () => Uploads() > 1));
        Assert.True(m.Cloud.UploadInFlight);
        // Releasing the held answer lets the first upload store its new code. The second then goes
        // out with that code, and both end with 200.
        answer.SetResult();
        Assert.True(m.Pump(() => first != 0 && second != 0));
        Assert.Equal((200, 200), (first, second));

        // The double's code must equal the one the client reads back, which shows that the client
        // took over the code from the last answer.
        var code = (string)rig.Server.SeedScalar("SELECT upload_code FROM archives WHERE user_id=$u", ("$u", id))!;
        Assert.Equal(code, BackendSessionServices.GetArchiveUploadCode(id));
        // Reads the raw preference texts beneath PlayerDataStore, where a sealed code shows its
        // v1: prefix and must not contain the clear code.
        var stored = m.Prefs.Keys.Select(k => m.Prefs.GetString(k, "")).ToList();
        Assert.DoesNotContain(stored, v => v.Contains(code));
        Assert.Contains(stored, v => v.Contains("v1:"));
        Assert.DoesNotContain(log.Messages(), l => l.Contains(code) || l.Contains(id));
        Assert.True(File.Exists(Path.Combine(m.Folder, "userdata", "keys", "archive-code.key")));

        // A code an older build kept in clear is sealed on first read.
        PlayerDataStore.SetGlobal(BackendSessionServices.KeyUploadCodePrefix + id, "plain-code");
        Assert.Equal("plain-code", BackendSessionServices.GetArchiveUploadCode(id));
        Assert.DoesNotContain(m.Prefs.Keys.Select(k => m.Prefs.GetString(k, "")), v => v.Contains("plain-code"));

        // Without this installation's key the code reads as none (the server then asks for the repair).
        m.Dispose();
        // Deleted only after the machine is disposed. Booting under the same name then finds the
        // same preferences, with the sealed text in them but not the key that opens it.
        File.Delete(Path.Combine(m.Folder, "userdata", "keys", "archive-code.key"));
        rig.Boot("one").Use();
        Assert.StartsWith("v1:", PlayerDataStore.GetGlobal(BackendSessionServices.KeyUploadCodePrefix + id, ""));
        Assert.Equal("", BackendSessionServices.GetArchiveUploadCode(id));
    }

    [Fact]
    public void A_100_reply_is_merged_with_the_servers_copy_and_a_second_100_fails_after_two_requests()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        m.PumpFor(0.3);
        // The login's own key uploads go first, so the one canned 100 meets the save below.
        var sync = ServiceRegistry.Instance.Get<CloudSaveSyncServices>()!;
        Assert.True(m.Pump(() => !sync.ChangesPending && !sync.InFlight));
        // The record holds userData as JSON text inside JSON, which is why reading the saved
        // record back below takes two parses.
        var serverRecord = new JsonObject { ["userId"] = id, ["userData"] = """{"Other":"kept","GameDataGold":1}""" }.ToJsonString();
        var reply100 = Codec.Encode(new object?[] { 100, new object?[] { id, serverRecord } });
        // One 100 only: the merged save that follows is served as usual.
        rig.Server.SetCanned("v2/userSaveData", new Canned(Body: reply100, Times: 1));
        int before = rig.Server.Requests.Count(r => r.Path == "v2/userSaveData");
        using var log = Match3.Engine.Log.Capture();

        // Null stands for not answered yet, so the pump can tell a pending save from one that
        // ended in false.
        bool? ok = null;
        m.Session.UserSaveData(new Dictionary<string, object?> { ["GameDataGold"] = 50L }, true, false, r => ok = r);
        Assert.True(m.Pump(() => ok != null));
        Assert.True(ok);
        var record = JsonNode.Parse((string)rig.Server.SeedScalar("SELECT record FROM players WHERE user_id=$u", ("$u", id))!)!;
        var data = JsonNode.Parse(record["userData"]!.GetValue<string>())!;
        // Other exists only in the server's copy and survives the merge. GameDataGold is in both,
        // and the value being saved, 50, wins over the server's 1.
        Assert.Equal("kept", (string)data["Other"]!);
        Assert.Equal(50L, (long)data["GameDataGold"]!);
        Assert.True(log.Contains("数据token不一致,重新拉取数据"));
        Assert.True(log.Contains("server fields kept"));

        // Without Times the 100 is given to every save: the first request gets it, the merged
        // retry gets it again, and the save then fails. That makes two requests and rules out an
        // endless retry.
        rig.Server.SetCanned("v2/userSaveData", new Canned(Body: reply100));
        before = rig.Server.Requests.Count(r => r.Path == "v2/userSaveData");
        ok = null;
        m.Session.UserSaveData(new Dictionary<string, object?> { ["GameDataGold"] = 60L }, true, false, r => ok = r);
        Assert.True(m.Pump(() => ok != null));
        Assert.False(ok);
        Assert.Equal(before + 2, rig.Server.Requests.Count(r => r.Path == "v2/userSaveData"));
    }

    // cloud copy | same user | expected
    [Theory]
    [InlineData("""{"DATA_CLOUD_ARCHIVE_UPLOADED_FLAG":true}""", true, false)]
    [InlineData("""{"PlayerLevel":99}""", true, false)]
    [InlineData("""{"PlayerLevel":"LOCAL+1","DATA_CLOUD_ARCHIVE_UPLOADED_FLAG":false}""", true, true)]
    [InlineData("""{"PlayerLevel":"LOCAL","DATA_CLOUD_ARCHIVE_UPLOADED_FLAG":true}""", true, false)]
    [InlineData("""{"PlayerLevel":0,"DATA_CLOUD_ARCHIVE_UPLOADED_FLAG":true}""", false, true)]
    [InlineData("""{"PlayerLevel":"x","DATA_CLOUD_ARCHIVE_UPLOADED_FLAG":true}""", false, false)]
    [InlineData("""{"PlayerLevel":2.5,"DATA_CLOUD_ARCHIVE_UPLOADED_FLAG":true}""", false, false)]
    public void A_downloaded_archive_replaces_the_local_one_when_it_is_ahead_or_belongs_to_another_user(string json, bool sameUser, bool expected)
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        int local = m.Svc<AllLevelData>().CurrentMaxLevel;
        // The quotes are part of the replaced text, so the level becomes a JSON number: at local
        // level 1, "LOCAL+1" turns into 2.
        json = json.Replace("\"LOCAL+1\"", (local + 1).ToString()).Replace("\"LOCAL\"", local.ToString());
        var dict = Newtonsoft.Json.Linq.JObject.Parse(json).Properties().ToDictionary(p => p.Name, p => (object?)p.Value);
        // For the same user the copy must carry both the level and the flag, whatever the flag's
        // value, and its level must be higher; an equal one loses. For another user level 0 is
        // enough, but a level that is not a whole number is refused.
        Assert.Equal(expected, m.Cloud.NeedOverrideLocalArchive("u1", sameUser ? "u1" : "u2", dict));
    }

    [Fact]
    public void A_switch_whose_archive_cannot_be_written_keeps_the_local_archive_whole()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        PlayerDataStore.Save("Data_Test_Marker", "local progress");
        // A copy of the key list from before the switch, so that a key left behind by a half-done
        // override would show up.
        var keys = PlayerDataStore.GetUserPreferences().GetAllKeys().ToList();
        // A forged key that would reach another set's key list makes the whole override fail.
        SeedArchive(rig, id, Zip((id, """{"PlayerLevel":50,"DATA_CLOUD_ARCHIVE_UPLOADED_FLAG":true,"x._KEYS_":"a","Coins":9}""")));
        using var log = Match3.Engine.Log.Capture();
        // KillAllTweens is the step that gives a restart away, so an unchanged count means the
        // game went on with its local archive.
        int restarts = m.Game.Steps.Count(s => s == "KillAllTweens");
        // The 200 reports that the switch was answered, not that the archive was applied; the
        // failed override shows only in the log and in the untouched data.
        Assert.Equal(200, m.Call(done => AccountManager.DownloadArchiveForSwitch(AccountManager.GetCurrentUser(), AccountManager.GetCurrentUser(), done)));
        Assert.True(log.Contains("覆盖存档失败"));
        Assert.Equal("local progress", PlayerDataStore.Get<string?>("Data_Test_Marker", null));
        Assert.Equal(keys, PlayerDataStore.GetUserPreferences().GetAllKeys().ToList());
        Assert.Equal(restarts, m.Game.Steps.Count(s => s == "KillAllTweens"));
        // The archive must not be marked as overridden when nothing was written, or the stored
        // state would contradict the data.
        Assert.NotEqual(CloudArchiveService.ArchiveVerifyState_Overrided, CloudArchiveService.GetUserArchiveVerifyState(PlayerDataStore.GetUserId()));
    }

    static bool SpinUntil(Func<bool> c) => Waits.Until(c, sleepMs: 2);
}
