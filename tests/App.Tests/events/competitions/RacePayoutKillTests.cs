/*
 * Pays out a race on a real SQLite store and looks at the database file at each save message, as a
 * restart at that moment would find it. The theory stores a finished race, picks the service
 * method that pays it, and a listener notes whether the record and the coins differ from those
 * before. The two flags have to agree at each save. The database lives in a temporary directory
 * that Dispose removes.
 */
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// A race's settlement and its reward land in one write: at every moment the disk holds the settled race with
/// its coins, or neither, so a kill while the reward shows pays exactly once after the restart.
/// </summary>
public sealed class RacePayoutKillTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("m3-racekill-").FullName;
    string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after their owners are disposed, which can block
        // the delete, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (string record, int gold) OnDisk(string key)
    {
        // A second SqlitePreferences on the same path reads what has reached the file, not what
        // the running game holds in memory.
        using var peek = new SqlitePreferences(StorePath);
        var record = peek.GetString("__local__." + key, "");
        var gold = peek.GetString("__local__." + GameData.KeyGold, "0");
        return (record, int.TryParse(gold, out var g) ? g : 0);
    }

    [Theory]
    [InlineData("crown race place")]
    [InlineData("balloon race win")]
    public void A_kill_at_any_write_of_a_race_payout_leaves_the_settled_race_and_its_coins_both_on_disk_or_neither(string payout)
    {
        var prefs = new SqlitePreferences(StorePath);
        using var e = new EconomyRun(levels: 40, prefs: prefs);
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        ServiceRegistry.Instance.Replace<GroupServerApi>(new HandGroups());
        var me = Utility.GetMD5Hash("me");
        string key;
        Func<int> pay;
        if (payout == "crown race place")
        {
            key = ArchiveKeys.DATA_INDIVIDUAL_COMPETITION;
            PlayerDataStore.Save(key, new IndividualCompetitionData
            {
                individualCompetitionEnum = IndividualCompetitionEnum.Reward, endDateTime = DateTime.UtcNow.AddDays(-2), groupId = "i1", LastUpdate = true,
                fakePlayer = new() { new() { id = me, crown = 3 } },
            });
            var race = e.Get<IndividualCompetitionServices>();
            race.Init();
            pay = race.SettleAndPay;
        }
        else
        {
            key = ArchiveKeys.DATA_HOT_AIR_BALLOON;
            var d = new HotAirBalloonData { hotAirBalloonEnum = HotAirBalloonState.Receive, hotAirBalloonResultEnum = HotAirBalloonResult.Victory, HotAirBalloonLevel = 3 };
            d.PersonHotAirBalloonData[me] = new PersonHotAirBalloonData { HotAirBalloonLevel = 3 };
            PlayerDataStore.Save(key, d);
            var race = e.Get<HotAirBalloonScervices>();
            race.Init();
            pay = race.ClaimVictory;
        }
        // Taken after Init, so that anything Init itself writes is not counted as part of the
        // payout.
        var (recordBefore, goldBefore) = OnDisk(key);
        var seen = new List<(bool settled, bool paid)>();
        DelMessageDelivery watch = _ =>
        {
            var (record, gold) = OnDisk(key);
            seen.Add((record != recordBefore, gold > goldBefore));
        };
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        int gift;
        try { gift = pay(); }
        finally { MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        Assert.True(gift > 0, payout + " paid no gift");
        // Assert.All passes on an empty list, so at least one save must have been seen.
        Assert.NotEmpty(seen);
        Assert.All(seen, x => Assert.Equal(x.settled, x.paid));
        // Saves with neither change satisfy the pair check as well; this shows that the coins did
        // arrive in the end.
        Assert.True(OnDisk(key).gold > goldBefore, payout + " paid no coins");
    }
}
