using System.Text;
using Match3.App;
using Match3.Engine;
using Match3.Tools.BackendDouble;

namespace Match3.App.Tests;

/// <summary>
/// The upload code changes with every upload and download, so kills between the server storing an upload and the
/// game saving its code, and a second device of the account, keep making it stale: cloud save must recover every
/// time, without asking a server that keeps refusing in a loop, and tell the player when it keeps failing.
/// </summary>
public class CloudUploadCodeTests
{
    const string Marker = "Data_Test_Marker";
    const string Notice = "cloud-save";

    static string? CloudMarker(BackendRig rig, string id) => AccountSwitchKillTests.CloudOf(rig, id).marker;

    const string RepairLine = "重新下载云存档修复授权码不匹配问题";

    /// <summary>Uploads; a refused code is repaired (possibly taking the other copy and restarting) and the upload tried once more.</summary>
    static int UploadAndRecover(Machine m, string marker)
    {
        m.Use();
        PlayerDataStore.Save(Marker, marker);
        using var log = Log.Capture();
        int restarts = m.Game.Steps.Count(x => x == "KillAllTweens");
        int code = m.Call(m.Cloud.UploadArchive);
        if (code != 1004) return code;
        // a repair starts at once or not at all; then its download, and its own upload on the next frame or a restart on the taken copy
        if (!log.Contains(RepairLine)) return code;
        Assert.True(m.Pump(() => m.Game.Steps.Count(x => x == "KillAllTweens") > restarts
            || log.Contains("重新下载云存档修复授权码不匹配失败") || m.Cloud.NextUploadTime != double.MaxValue && !m.Cloud.UploadInFlight));
        m.PumpFor(0.2);
        Assert.True(m.Pump(() => !m.Cloud.UploadInFlight));
        m.Cloud.NextUploadTime = double.MaxValue;
        PlayerDataStore.Save(Marker, marker);
        return m.Call(m.Cloud.UploadArchive);
    }

    [Fact]
    public void Eight_kills_between_an_upload_being_stored_and_its_code_being_saved_never_stop_cloud_saves()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        m.Cloud.NextUploadTime = double.MaxValue;
        Assert.Equal(200, m.Call(m.Cloud.UploadArchive));
        var refused = new List<int>();
        for (int kill = 1; kill <= 8; kill++)
        {
            // the double stores the upload and holds its answer until the game has died
            var last = rig.Server.LastRequest("v1/uploadArchive");
            var answer = new TaskCompletionSource();
            rig.Server.SetCanned("v1/uploadArchive", new Canned(Times: 1, Through: true, HoldAnswer: answer.Task));
            PlayerDataStore.Save(Marker, "before kill " + kill);
            m.Cloud.UploadArchive(null);
            Assert.True(m.Pump(() => !ReferenceEquals(rig.Server.LastRequest("v1/uploadArchive"), last)));
            m.Kill();
            answer.SetResult();

            m = rig.Boot("one");
            m.Cloud.NextUploadTime = double.MaxValue;
            Assert.Equal("before kill " + kill, PlayerDataStore.Get<string?>(Marker, null));
            Assert.Equal(200, m.LoginServer().code);
            if (UploadAndRecover(m, "after kill " + kill) != 200) refused.Add(kill);
            Assert.Equal("after kill " + kill, PlayerDataStore.Get<string?>(Marker, null));
        }
        Assert.True(refused.Count == 0, "cloud save refused after kills " + string.Join(",", refused));
        Assert.Equal("after kill 8", CloudMarker(rig, id));
    }

    [Fact]
    public void Two_devices_of_one_account_alternating_uploads_end_on_one_archive_with_a_race_they_both_settled_paid_once()
    {
        using var rig = new BackendRig();
        var one = rig.Boot("one");
        var id = one.LoginServer().user!.Userid;
        AccountSwitchKillTests.Levels(one, 6);
        one.Cloud.NextUploadTime = double.MaxValue;
        Assert.Equal(200, UploadAndRecover(one, "first on one"));
        Assert.Equal(200, one.Call<UserInfo>(done => AccountManager.LoginChannel(AccountManager.ChannelTest, done)).code);

        // the second device signs in with the same channel account and gets her archive
        var two = rig.Boot("two");
        two.LoginServer();
        two.Cloud.NextUploadTime = double.MaxValue;
        var old = AccountManager.GetCurrentUser();
        var (login, user) = two.Call<UserInfo>(done => AccountManager.LoginChannel(AccountManager.ChannelTest, done));
        Assert.Equal((200, id), (login, user!.Userid));
        Assert.Equal(200, two.Call(done => AccountManager.DownloadArchiveForSwitch(old, user, done)));
        two.PumpFor(0.3);
        two.Cloud.NextUploadTime = double.MaxValue;
        Assert.Equal("first on one", PlayerDataStore.Get<string?>(Marker, null));

        var devices = new[] { one, two };
        var refused = new List<string>();
        for (int round = 0; round < 6; round++)
        {
            var d = devices[(round + 1) % 2];
            var marker = "round " + round + " on " + (d == one ? "one" : "two");
            if (UploadAndRecover(d, marker) != 200) refused.Add(marker);
            else Assert.Equal(marker, CloudMarker(rig, id));
        }
        Assert.True(refused.Count == 0, refused.Count + " of 6 uploads refused for good: " + string.Join("; ", refused));

        // both settle the same race: each pays it in the write that records it
        const string Race = "Data_Test_Race_7";
        int coins = 0;
        foreach (var d in devices)
        {
            d.Use();
            coins = PlayerDataStore.Get(GameData.KeyGold, 0);
            Assert.True(Payout.OneWrite("race 7", () =>
            {
                if (PlayerDataStore.Get<string?>(Race, null) != null) return;
                PlayerDataStore.Save(GameData.KeyGold, PlayerDataStore.Get(GameData.KeyGold, 0) + 100);
                PlayerDataStore.Save(Race, "paid");
            }));
        }
        foreach (var d in devices) Assert.Equal(200, UploadAndRecover(d, "race settled"));
        // the device that uploaded first syncs once more: both now play the one cloud archive
        Assert.Equal(200, UploadAndRecover(one, "race settled"));
        var cloud = two.Call<Dictionary<string, object?>>(done => two.Cloud.DownloadArchive(id, done, true)).value!;
        Assert.Equal(coins + 100, (int)(Newtonsoft.Json.Linq.JToken)cloud[GameData.KeyGold]!);
        foreach (var d in devices)
        {
            d.Use();
            Assert.Equal((coins + 100, "paid", "race settled"), (PlayerDataStore.Get(GameData.KeyGold, 0), PlayerDataStore.Get<string?>(Race, null), PlayerDataStore.Get<string?>(Marker, null)));
        }
    }

    [Fact]
    public void A_server_that_keeps_refusing_the_code_is_repaired_against_with_growing_waits_and_the_player_is_told()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        m.LoginServer();
        m.Cloud.NextUploadTime = double.MaxValue;
        Assert.Equal(200, m.Call(m.Cloud.UploadArchive));
        using var log = Log.Capture();
        rig.Server.SetCanned("v1/uploadArchive", new Canned(Body: Encoding.UTF8.GetBytes("1004"), Scramble: false));
        // twenty minutes of the timed attempt, one a minute
        for (int minute = 0; minute < 20; minute++)
        {
            m.Cloud.UploadArchive(null);
            Assert.True(m.Pump(() => !m.Cloud.UploadInFlight));
            m.PumpFor(0.05);
            m.Cloud.NextUploadTime = double.MaxValue;
            m.Host.StepFrames(61 * 60);
        }
        // repairs after 0, 1, 3, 7 and 15 minutes: bounded, and not once for ever
        int repairs = log.Messages().Count(x => x == RepairLine);
        Assert.True(repairs is >= 3 and <= 6, repairs + " repairs in 20 minutes");
        Assert.True(GameNotice.IsShown(Notice));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("云存档上传失败", StringComparison.Ordinal));

        // the server takes uploads again: the next one goes up and the notice goes
        rig.Server.SetCanned("v1/uploadArchive", null);
        Assert.Equal(200, UploadAndRecover(m, "accepted again"));
        Assert.False(GameNotice.IsShown(Notice));
    }
}
