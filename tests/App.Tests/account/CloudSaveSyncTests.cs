/*
 * Checks that progress saved on the device reaches the player's record on a backend double, and
 * that no value is lost on the way. Most tests boot a machine on a BackendRig, log in, change keys
 * through PlayerDataStore and pump frames until CloudSaveSyncServices has nothing pending or in
 * flight. They then compare its Pending map, the count of upload requests and the stored record.
 * Start-up uploads of its own have to settle before a test takes a baseline count, or they would
 * be counted as the test's.
 */
using System.Text.Json.Nodes;
using Match3.App;

namespace Match3.App.Tests;

public class CloudSaveSyncTests
{
    /// <summary>
    /// Reads the row straight from the server's database, so it shows what was stored and not what
    /// the client believes it sent. userData may be held as a JSON object or as a string containing
    /// JSON; the string is parsed a second time. A player without a row makes this throw.
    /// </summary>
    static JsonObject ServerUserData(BackendRig rig, string id)
    {
        var record = JsonNode.Parse((string)rig.Server.SeedScalar("SELECT record FROM players WHERE user_id=$u", ("$u", id))!)!;
        var ud = record["userData"];
        return ud is JsonValue v ? JsonNode.Parse(v.GetValue<string>())!.AsObject() : ud!.AsObject();
    }

    /// <summary>
    /// Counts requests that arrived, whatever the answer, so uploads refused with a 500 count too.
    /// </summary>
    static int Saves(BackendRig rig) => rig.Server.Requests.Count(r => r.Path == "v2/userSaveData");

    [Fact]
    public void Listed_keys_go_up_every_three_seconds_one_upload_at_a_time_and_a_change_during_an_upload_is_not_lost()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        var sync = m.Svc<CloudSaveSyncServices>();
        // Waits for the configured address to replace the invalid one and for two uploads, so that
        // the start-up traffic is over before the baseline is taken.
        Assert.True(m.Pump(() => !m.Session.Config!.requestUrl!.Contains("invalid") && Saves(rig) >= 2));
        PlayerDataStore.Save("NotOnTheList", 1);
        Assert.DoesNotContain("NotOnTheList", sync.Pending.Keys);
        // Whatever the start-up saved of the listed keys has gone up first.
        Assert.True(m.Pump(() => !sync.ChangesPending && !sync.InFlight));
        m.PumpFor(0.2);
        int before = Saves(rig);

        PlayerDataStore.Save("GameDataGold", 10);
        // Both saves land before the tick, so the upload must carry only the later value, 11.
        PlayerDataStore.Save("GameDataGold", 11);
        // The tick sends; its answer waits until frames run again.
        Assert.True(m.Pump(() => sync.InFlight));
        // Spins without running frames: a Pump here would let the answer in and end the upload the
        // next steps need open.
        Assert.True(SpinUntil(() => Saves(rig) == before + 1));
        PlayerDataStore.Save("GameDataGold", 20);
        PlayerDataStore.Save("DataLevelHammer", 3);
        // Forces a tick by hand while the first upload is open. The count must stay at before + 1
        // after the short sleep, which gives a wrongly started request time to arrive.
        sync.OnTimer(-1);
        Thread.Sleep(100);
        Assert.Equal(before + 1, Saves(rig));

        Assert.True(m.Pump(() => !sync.InFlight));
        Assert.Equal(11L, (long)ServerUserData(rig, id)["GameDataGold"]!);
        // The answer confirmed 11, but the key has since become 20, so it must stay pending.
        // Clearing it by name alone would lose the 20.
        Assert.Equal(20, sync.Pending["GameDataGold"]);
        Assert.Equal(3, sync.Pending["DataLevelHammer"]);

        Assert.True(m.Pump(() => !sync.ChangesPending && !sync.InFlight));
        Assert.True(Saves(rig) >= before + 2);
        var data = ServerUserData(rig, id);
        Assert.Equal(20L, (long)data["GameDataGold"]!);
        Assert.Equal(3L, (long)data["DataLevelHammer"]!);
    }

    [Fact]
    public void A_failed_upload_keeps_the_values_for_a_later_tick()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        var sync = m.Svc<CloudSaveSyncServices>();
        m.PumpFor(0.3);
        rig.Server.SetCanned("v2/userSaveData", new Match3.Tools.BackendDouble.Canned(Status: 500));
        int before = Saves(rig);
        PlayerDataStore.Save("Data_Vip", true);
        // Waits for the request to arrive and also for its failure to be handled; only then does
        // ChangesPending show that the value was kept.
        Assert.True(m.Pump(() => Saves(rig) > before && !sync.InFlight));
        Assert.True(sync.ChangesPending);
        rig.Server.SetCanned("v2/userSaveData", null);
        Assert.True(m.Pump(() => !sync.ChangesPending));
        Assert.True((bool)ServerUserData(rig, id)["Data_Vip"]!);
    }

    [Fact]
    public void Progress_whose_upload_failed_while_signed_in_is_sent_again_once_the_backend_answers()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var id = m.LoginServer().user!.Userid;
        var sync = m.Svc<CloudSaveSyncServices>();
        Assert.True(m.Pump(() => !sync.ChangesPending && !sync.InFlight));
        m.PumpFor(0.3);
        rig.Server.SetCanned("v2/userSaveData", new Match3.Tools.BackendDouble.Canned(Status: 500));
        int before = Saves(rig);
        // a level won and its coins while the backend is away
        LevelNeighbours.UploadUserData(new() { ["PlayerLevel"] = 9, ["PlayerStars"] = 20 });
        PlayerDataStore.Save("GameDataGold", 777);
        // Two failed requests are awaited because the level data and the coins are handed over by
        // different calls.
        Assert.True(m.Pump(() => Saves(rig) >= before + 2 && !sync.InFlight));
        m.PumpFor(0.3);
        // Proves the refused upload stored nothing, so a 9 found later can only come from a
        // resend.
        Assert.NotEqual(9L, (long?)ServerUserData(rig, id)["PlayerLevel"]);

        rig.Server.SetCanned("v2/userSaveData", null);
        // Nothing is saved again here, so the client must resend by itself within the limit. A key
        // missing from the record reads as null and simply keeps the wait going.
        bool sent = m.PumpFor(30, () => ServerUserData(rig, id) is var d && (long?)d["PlayerLevel"] == 9 && (long?)d["GameDataGold"] == 777);
        Assert.True(sent, "server holds " + ServerUserData(rig, id).ToJsonString());
    }

    [Fact]
    public void Before_the_login_the_changes_wait_without_a_failing_upload_each_tick_and_go_up_after_it()
    {
        using var rig = new BackendRig();
        var m = rig.Boot("one");
        var sync = m.Svc<CloudSaveSyncServices>();
        using var log = new ThreadLog();
        PlayerDataStore.Save("GameDataGold", 42);
        // Three ticks without a login must neither send, nor log an error, nor drop the value.
        for (int i = 0; i < 3; i++) sync.OnTimer(-1);
        Assert.False(sync.InFlight);
        Assert.Equal(42, sync.Pending["GameDataGold"]);
        Assert.Empty(log.Errors);
        Assert.Equal(0, Saves(rig));

        var id = m.LoginServer().user!.Userid;
        Assert.True(m.Pump(() => !sync.ChangesPending && !sync.InFlight));
        Assert.Equal(42L, (long)ServerUserData(rig, id)["GameDataGold"]!);
    }

    /// <summary>An event the game has never heard of that keeps one key of its own on the backend.</summary>
    sealed class SyncedKeyEvent : IGameEvent
    {
        public const string Key = "DataStampCardSynced";
        public IEnumerable<string> SyncedKeys => new[] { Key };
    }

    [Fact]
    public void The_keys_that_go_up_are_the_games_own_and_those_its_events_name_a_plugged_events_included()
    {
        using var g = new HomeGame(beforeStart: () => EventList.Plug(new SyncedKeyEvent()));
        var sync = ServiceRegistry.Instance.Get<CloudSaveSyncServices>()!;
        // The backend reads these names: the season pass and its VIP keep theirs though the event now names them.
        string[] backend =
        {
            "GameDataLife", "GameDataGold", "DataLevelFront1", "DataLevelFront2", "DataLevelFront3",
            "DataLevelFrontUnlimited1", "DataLevelFrontUnlimited2", "DataLevelFrontUnlimited3",
            "DataLevelHammer", "DataLevelHoriz", "DataLevelVert", "DataLevelDice", "DataRemoveAds",
            "DataCollectDouble", "Data_Pass_Check", "Data_Vip",
        };
        // Both sides are sorted, so order is free, but a missing, extra or doubled key fails.
        Assert.Equal(backend.Append(SyncedKeyEvent.Key).Order(StringComparer.Ordinal), sync.KeyList.Order(StringComparer.Ordinal));

        PlayerDataStore.Save(SyncedKeyEvent.Key, 3);
        // Saved through the constant and read back below by the literal name, so renaming the
        // constant's value would fail here.
        PlayerDataStore.Save(VipServices.Key, true);
        Assert.Equal(3, sync.Pending[SyncedKeyEvent.Key]);
        Assert.Equal(true, sync.Pending["Data_Vip"]);
    }

    static bool SpinUntil(Func<bool> c) => Waits.Until(c, sleepMs: 2);
}
