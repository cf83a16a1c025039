/*
 * Runs the stamp card event two ways. The first test plugs it into a booted home game and follows
 * it from registration and start-up step to map entrance and paid pop-up, with Shows in place of
 * the reward forms. The second registers only its service in an economy run over a SQLite file and
 * reads that file through another connection at each save message. The temporary folder holds the
 * database and is removed in Dispose.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The worked example: an event the game has never heard of, plugged in with one line, runs in the booted game.</summary>
public sealed class StampCardEventTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("m3-stampcard-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, which would
        // stop the folder from being deleted, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Records each shown reward with what the store held at that moment.</summary>
    sealed class Shows : IRewardShows
    {
        public readonly List<(int gift, int stamps, int gold)> Seen = new();
        public void ShowNamed(string form, int giftId, string placement, Action? after)
        {
            // Reads the store and not the service, so the entry shows what was already saved when
            // the reward came up; a missing card counts as 0 stamps.
            Seen.Add((giftId, PlayerDataStore.Get<StampCardServices.Card?>(StampCardServices.Key, null)?.Stamps ?? 0, PlayerDataStore.Get(GameData.KeyGold, 0)));
            after?.Invoke();
        }
        public void ShowGranted(GiftData gift, Action? then) => then?.Invoke();
        public void ShowCompetitionBox(int giftId, string colour, Action? then) => then?.Invoke();
        public void PreviewCell(RewardCell cell) { }
    }

    [Fact]
    public void A_plugged_event_starts_with_the_game_stands_on_the_map_and_its_pop_up_pays_before_it_shows()
    {
        var shows = new Shows();
        using var g = new HomeGame(beforeStart: () =>
        {
            EventList.Plug(new StampCardEvent());
            ServiceRegistry.Instance.Provide<IRewardShows>(shows);
        });
        var card = ServiceRegistry.Instance.Get<StampCardServices>()!;

        // registered and initialised in its slot, after the game's own events of that slot
        var before = EventList.Game.SelectMany(e => e.Services).Last(s => s.Slot == StartSlot.AfterLeaderboardCache).Name;
        var keys = ServiceRegistry.Instance.Keys.ToList();
        Assert.Equal(keys.IndexOf(before) + 1, keys.IndexOf(nameof(StampCardServices)));
        var steps = g.Start.Steps.ToList();
        Assert.Equal(steps.IndexOf(before + "::Init") + 1, steps.IndexOf("StampCardServices::Init"));

        // its entrance, in its place on the left column, shown while the stamp waits
        var main = g.MainScreen();
        var left = main._TopBar!._Left!.GameObject.GetComponentsInChildren<SoloEntrance>(true).Select(e => e.GetType().Name).ToList();
        Assert.Equal(left.IndexOf(nameof(FreeAdvertisingEntrance)) + 1, left.IndexOf(nameof(StampCardEntrance)));

        // its pop-up at start-up: stamped and paid in the store before the reward shows, once
        Assert.True(g.Host.StepUntil(() => shows.Seen.Count > 0, 600));
        var (gift, stamps, gold) = Assert.Single(shows.Seen);
        Assert.Equal(StampCardServices.Gift, gift);
        Assert.Equal(1, stamps);
        // The gold noted at the show equals the gold now, so the gift was in the store before its
        // form came up and nothing was paid afterwards.
        Assert.Equal(PlayerDataStore.Get(GameData.KeyGold, 0), gold);
        Assert.Equal(1, card.Stamps);
        var entrance = main._TopBar!._Left!.GameObject.GetComponentInChildren<StampCardEntrance>(true)!;
        // The entrance works out its visibility again on Refresh; with the stamp taken, Due is
        // false and it hides.
        entrance.Refresh();
        Assert.False(entrance.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_plugged_events_stamp_and_its_coins_reach_the_disk_in_one_write()
    {
        var path = Path.Combine(_dir, "preferences.db");
        using var e = new EconomyRun(levels: 5, prefs: new SqlitePreferences(path));
        foreach (var s in new StampCardEvent().Services) s.Register(ServiceRegistry.Instance);
        var card = e.Get<StampCardServices>();
        // No start flow runs here, so Init is called by hand.
        card.Init();
        (bool stamped, int gold) OnDisk()
        {
            // A fresh connection sees what has been written to the file, not what the run still
            // holds in memory.
            using var peek = new SqlitePreferences(path);
            var gold = int.TryParse(peek.GetString("__local__." + GameData.KeyGold, "0"), out var n) ? n : 0;
            return (peek.GetString("__local__." + StampCardServices.Key, "") != "", gold);
        }
        var (_, goldBefore) = OnDisk();
        var seen = new List<(bool stamped, bool paid)>();
        DelMessageDelivery watch = _ => { var (s, gold) = OnDisk(); seen.Add((s, gold > goldBefore)); };
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        try { Assert.True(card.Claim()); }
        finally { MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        // Assert.All passes on an empty list, so at least one save must have been seen.
        Assert.NotEmpty(seen);
        // Stamp and coins must agree at each save: both still absent or both there, not one alone.
        Assert.All(seen, x => Assert.Equal(x.stamped, x.paid));
        Assert.Equal((true, true), (OnDisk().stamped, OnDisk().gold > goldBefore));
        Assert.False(card.Claim());
    }
}
