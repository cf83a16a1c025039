/*
 * Runs a reward form on a real database file and reads that file again at each save message while
 * the advert pays out. The test first waits for the advert button, notes the amounts on disk, then
 * registers the watcher and plays the advert. In each reading coins and planes must both have
 * risen or both be unchanged.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>An advert's doubling of a shown pack lands in one write: a kill at any moment leaves all of it on disk or none.</summary>
public sealed class RewardDoublingKillTests : IDisposable
{
    const int Gift = 107; // 100 coins, a colour cube and planes
    readonly string _dir = Directory.CreateTempSubdirectory("m3-doublekill-").FullName;
    string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open, so they are dropped before the
        // directory is deleted. A file that is still locked is left behind without failing the
        // test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (int gold, int planes) OnDisk()
    {
        // A second store opened on the same path sees what has reached the file, not what the run
        // holds in memory.
        using var peek = new SqlitePreferences(StorePath);
        static int N(string s) => int.TryParse(s, out var n) ? n : 0;
        return (N(peek.GetString("__local__." + GameData.KeyGold, "0")), N(peek.GetString("__local__.DataLevelFront3", "0")));
    }

    [Theory]
    [InlineData(nameof(RewardUIForm2))]
    [InlineData(nameof(RewardChestUIForm2))]
    public void A_kill_at_any_write_of_the_doubling_leaves_all_of_it_on_disk_or_none(string form)
    {
        using var r = new RewardRun(prefs: new SqlitePreferences(StorePath));
        r.E.StartStore();
        r.Get<GiftManager>().GrantGift(Gift, "test", false);
        RewardForms.ShowNamed(form, Gift, AdPlaces.AD_PAGE_LOGINDOUBLE, null);
        Action watchAdvert = () => { };
        if (UIManager.Instance.GetShownForm(form) is RewardUIForm2 plain)
        {
            Assert.True(r.Host.StepUntil(() => plain._ADBtn!.ActiveInHierarchy, 600));
            watchAdvert = plain.OnAdButton;
        }
        else
        {
            var chest = (RewardChestUIForm2)UIManager.Instance.GetShownForm(form)!;
            Assert.True(r.Host.StepUntil(() => chest._ADBtn!.ActiveInHierarchy, 600));
            watchAdvert = chest.OnAdButton;
        }
        var before = OnDisk();
        Assert.Equal((100, 1), before);
        var seen = new List<(bool coins, bool planes)>();
        DelMessageDelivery watch = _ =>
        {
            var (gold, planes) = OnDisk();
            seen.Add((gold > before.gold, planes > before.planes));
        };
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        try
        {
            watchAdvert();
            r.WatchAdvert();
        }
        finally { MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        // Assert.All passes on an empty list, so at least one save must have been seen.
        Assert.NotEmpty(seen);
        Assert.All(seen, x => Assert.Equal(x.coins, x.planes));
        Assert.Equal((200, 2), OnDisk());
    }
}
