/*
 * Checks how the wallet changes, stores, shows and announces its items. Wallet prepares the level
 * records and mandatory levels that GameData relies on, and BusLog records the messages a change
 * sends. A change returns whether it was accepted and how much was applied; its last argument
 * tells whether it shows at once or waits for FlushPendingChange. Tests often compare three
 * things: the stored value, the shown value and the messages.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>Records the bus messages of the given names in order.</summary>
public sealed class BusLog
{
    public readonly List<(string Name, object? Payload)> Seen = new();
    /// <summary>
    /// Hears only what is sent after it is built, so tests create it after their setup changes to
    /// keep those out of the log.
    /// </summary>
    public BusLog(params string[] names)
    {
        foreach (var n in names) MessageCenter.AddMsgListener(n, p => Seen.Add((n, p)));
    }
    public IEnumerable<string> Names => Seen.Select(s => s.Name);
}

public class WalletTests
{
    /// <summary>
    /// A test that expects no messages proves it for these names alone. The spellings have to match
    /// the names the senders use.
    /// </summary>
    static readonly string[] All =
    {
        "Message_Update_Coin_Consumption", "Message_Updata_Data_Gold", "Message_Updata_Data_Life",
        "Message_Updata_Data_Life_Unlimited", "Message_Update_Data_Level_Front_1", "Message_Update_Data_Remove_Ads",
        "MESSAGE_UPDATE_DATA_PROP",
    };

    /// <summary>
    /// Marks levels 1 to the given count as passed, so the player's next level is the one after.
    /// The defaults put that beyond any mandatory level. Both services are registered before
    /// GameData is fetched.
    /// </summary>
    static GameData Wallet(AppRun run, int mandatory = 0, int levels = 10)
    {
        var records = new AllLevelData();
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= levels; i++) map[i] = new LevelData { Type = LevelRecordState.Pass };
        records.SetLevel(0, map);
        ServiceRegistry.Instance.Register(records);
        ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(mandatory));
        return GameData.Instance;
    }

    [Fact]
    public void Coins_refuse_an_overdraft_and_announce_a_spend_in_order()
    {
        using var run = new AppRun();
        var w = Wallet(run);
        w.ChangeItem(WalletItemType.CION, 10, "test", true);
        var bus = new BusLog(All);
        // 10 - 20 would go below zero, so nothing is taken, not even the 10 that are there, and
        // nothing is announced.
        Assert.False(w.ChangeItem(WalletItemType.CION, -20, "test", true));
        Assert.Empty(bus.Seen);
        Assert.Equal(10, w.GetItemCount(WalletItemType.CION));

        Assert.True(w.ChangeItem(WalletItemType.CION, -10, "shop", true));
        Assert.Equal(new[] { "Message_Update_Coin_Consumption", "Message_Updata_Data_Gold", "MESSAGE_UPDATE_DATA_PROP" }, bus.Names);
        // The consumption message carries the signed change, -10, and not the size of the spend.
        Assert.Equal(-10, bus.Seen[0].Payload);
        Assert.Equal(0, bus.Seen[1].Payload);
        Assert.Equal(new ItemChangeEvent(WalletItemType.CION, -10, "shop", 10), bus.Seen[2].Payload);
    }

    [Fact]
    public void Lives_at_the_cap_report_what_was_applied()
    {
        using var run = new AppRun();
        var w = Wallet(run);
        var bus = new BusLog(All);
        var r = w.Change(WalletItemType.LIFE, 1, "LifeServices", true);
        // A new player has 5 lives, the cap. One more is accepted but applies 0, so no item change
        // is announced.
        Assert.Equal(new WalletChange(true, 0), r);
        Assert.Equal(5, w.GetLifeData(WalletItemType.LIFE)!.num);
        Assert.DoesNotContain("MESSAGE_UPDATE_DATA_PROP", bus.Names);

        w.ChangeItem(WalletItemType.LIFE, -2, "level", true);
        bus.Seen.Clear();
        r = w.Change(WalletItemType.LIFE, 4, "shop", true);
        // 5 - 2 leaves 3, and of the 4 added only 2 fit below the cap. Both messages report the 2
        // applied and not the 4 asked for.
        Assert.Equal(2, r.Applied);
        Assert.Equal(("Message_Updata_Data_Life", (object?)2), bus.Seen[0]);
        Assert.Equal(2, ((ItemChangeEvent)bus.Seen[1].Payload!).Delta);
        Assert.False(w.ChangeItem(WalletItemType.LIFE, -6, "level", true));
    }

    [Fact]
    public void A_hidden_life_grant_clamped_at_the_cap_never_shows_above_it()
    {
        using var run = new AppRun();
        var w = Wallet(run);
        w.ChangeItem(WalletItemType.LIFE, -1, "level", true);
        // From 4 lives a hidden grant of 3 applies 1, and the shown count stays at 4 until a
        // flush.
        Assert.Equal(1, w.Change(WalletItemType.LIFE, 3, "reward", false).Applied);
        Assert.Equal(4, w.GetLifeData(WalletItemType.LIFE)!.num);
        var bus = new BusLog(All);
        var shown = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            w.FlushPendingChange(WalletItemType.LIFE, 1);
            shown.Add(w.GetLifeData(WalletItemType.LIFE)!.num);
        }
        // The first flush shows the one waiting life; the next two find nothing left and send no
        // message. Had the full 3 been kept waiting, the count would have climbed to 7.
        Assert.Equal(new[] { 5, 5, 5 }, shown);
        Assert.Single(bus.Seen);
    }

    [Fact]
    public void Mandatory_levels_spend_no_life_but_keep_bought_ones()
    {
        using var run = new AppRun();
        // Two levels passed and three mandatory leave the player on level 3, where a life is not
        // spent. The call still succeeds with 0 applied, so callers can go on, while bought lives
        // are added as usual.
        var w = Wallet(run, mandatory: 3, levels: 2);
        PlayerDataStore.Save(GameData.KeyLife, new LifeData { num = 2 });
        var bus = new BusLog(All);
        Assert.Equal(new WalletChange(true, 0), w.Change(WalletItemType.LIFE, -1, "LevelFrontUIForm", true));
        Assert.Empty(bus.Seen);
        Assert.Equal(new WalletChange(true, 2), w.Change(WalletItemType.LIFE, 2, "shop", true));
        Assert.Equal(4, w.GetLifeData(WalletItemType.LIFE)!.num);
    }

    [Fact]
    public void Pending_coins_hold_the_screen_until_the_flush()
    {
        using var run = new AppRun();
        var w = Wallet(run);
        w.ChangeItem(WalletItemType.CION, 100, "start", true);
        w.ChangeItem(WalletItemType.CION, 50, "reward", false);
        w.ChangeItem(WalletItemType.CION, 30, "reward", false);
        Assert.Equal(100, w.GetItemCount(WalletItemType.CION));
        // The store has all 180 at once; only the shown count holds back the 80 still waiting.
        Assert.Equal(180, PlayerDataStore.Get(GameData.KeyGold, 0));
        var bus = new BusLog(All);
        w.FlushPendingChange(WalletItemType.CION, 50);
        Assert.Equal(150, w.GetItemCount(WalletItemType.CION));
        // Asks for 60 when 30 are left, so the flush stops at 180 and sends no second message.
        w.FlushPendingChange(WalletItemType.CION, 60);
        Assert.Equal(180, w.GetItemCount(WalletItemType.CION));
        Assert.Single(bus.Seen);
        Assert.Equal(50, bus.Seen[0].Payload);
        // A spend lowers the shown count straight away even when passed as hidden; only gains wait
        // for a flush.
        w.ChangeItem(WalletItemType.CION, -20, "shop", false);
        Assert.Equal(160, w.GetItemCount(WalletItemType.CION));
    }

    [Fact]
    public void End_times_extend_from_the_later_of_now_and_the_end_and_refuse_negatives()
    {
        using var run = new AppRun();
        var w = Wallet(run);
        // The exact comparison below needs the clock to stand still between this read and the
        // change; no frame is stepped in between.
        var now = TimeMgr.Instance.Now;
        PlayerDataStore.Save(GameData.KeyLife, new LifeData { UnlimitedTime = now.AddDays(-1) });
        w.ChangeItem(WalletItemType.UNLIMITEDLIFE, 3600, "shop", true);
        // The old end lies a day back, so the hour counts from now. Counting from the old end
        // would give a time already past.
        Assert.Equal(now.AddHours(1), w.GetLifeData(WalletItemType.UNLIMITEDLIFE)!.UnlimitedTime);

        PlayerDataStore.Save(FrontBoosterTimers.Key1, now.AddMinutes(10));
        w.ChangeItem(WalletItemType.UNLIMITEDBOMB, 3600, "shop", true);
        // Ten minutes were still left, so the hour is added to them: 70 minutes, read back as 4200
        // seconds.
        Assert.Equal(70 * 60, w.GetItemCount(WalletItemType.UNLIMITEDBOMB));

        foreach (var t in new[] { WalletItemType.UNLIMITEDLIFE, WalletItemType.UNLIMITEDCUBE, WalletItemType.COLLECT_DOUBLE })
            Assert.False(w.ChangeItem(t, -1, "x", true));
        Assert.True(w.ChangeItem(WalletItemType.REMOVEADS, 1, "iap", true));
        // Removing ads can be granted once; a second grant is refused.
        Assert.False(w.ChangeItem(WalletItemType.REMOVEADS, 1, "iap", true));
        var bus = new BusLog(All);
        Assert.True(w.ChangeItem(WalletItemType.STAR, 3, "x", true));
        Assert.Equal(new[] { "MESSAGE_UPDATE_DATA_PROP" }, bus.Names);
    }

    [Fact]
    public void The_booster_message_carries_the_count_from_either_sender()
    {
        using var run = new AppRun();
        var w = Wallet(run);
        var tm = TimeMgr.Instance;
        tm.StartSecondTimer();
        // Only the first booster gets an end time, and it is saved before Init, which starts a
        // timer for it and leaves the second with id 0.
        PlayerDataStore.Save(FrontBoosterTimers.Key1, tm.Now.AddSeconds(3));
        var timers = new FrontBoosterTimers();
        timers.Init();
        Assert.NotEqual(0, timers.GetTimerId(1));
        Assert.Equal(0, timers.GetTimerId(2));
        var bus = new BusLog("Message_Update_Data_Level_Front_1");
        w.ChangeItem(WalletItemType.BOMB, 2, "shop", true);
        // Six seconds of frames carry the timer past its three-second end. One message comes from
        // the bomb change and one from the expiry, and both must carry the bomb count, 2, as an
        // int.
        run.Host.StepFrames(60 * 6);
        Assert.Equal(2, bus.Seen.Count);
        Assert.All(bus.Seen, s => Assert.Equal(2, Assert.IsType<int>(s.Payload)));
        Assert.Equal(0, timers.GetRemainingSeconds(FrontBoosterTimers.Key1));
        Assert.Equal(0, timers.GetRemainingSeconds("NoSuchKey"));
    }

    [Theory]
    [InlineData(WalletItemType.CION, 50)]
    [InlineData(WalletItemType.CION, -5)]
    [InlineData(WalletItemType.LIFE, -1)]
    [InlineData(WalletItemType.UNLIMITEDLIFE, 60)]
    [InlineData(WalletItemType.BOMB, 2)]
    [InlineData(WalletItemType.UNLIMITEDBOMB, 60)]
    [InlineData(WalletItemType.REMOVEADS, 1)]
    public void A_change_the_store_could_not_keep_is_refused_and_not_announced(WalletItemType type, int delta)
    {
        var prefs = new MemoryPreferences();
        using var run = new AppRun(prefs);
        var w = Wallet(run);
        w.ChangeItem(WalletItemType.CION, 10, "test", true);
        // A sorted snapshot of each stored key and value, so a partial write shows up as a
        // difference whichever key it touched.
        var before = prefs.Keys.OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray();
        // Fails writes only for keys under the player's archive prefix. It is set after the
        // starting coins are saved and cleared before the stored values are compared.
        prefs.FailWrite = k => k.StartsWith(PlayerDataStore.LocalArchive + ".", StringComparison.Ordinal);
        var bus = new BusLog(All.Concat(new[] { "Message_Update_Data_Level_Front_Unlimited_1" }).ToArray());
        using var log = Log.Capture();

        Assert.Equal(WalletChange.Refused, w.Change(type, delta, "shop", true));
        prefs.FailWrite = null;
        Assert.Empty(bus.Seen);
        Assert.Equal(before, prefs.Keys.OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray());
        // The shown count must go back as well, or the screen would promise coins that were never
        // stored.
        Assert.Equal(10, w.GetItemCount(WalletItemType.CION));
    }

    [Theory]
    [InlineData(WalletItemType.UNLIMITEDBOMB)]
    [InlineData(WalletItemType.COLLECT_DOUBLE)]
    [InlineData(WalletItemType.UNLIMITEDLIFE)]
    public void An_end_time_at_the_end_of_the_calendar_refuses_an_extension_instead_of_crashing(WalletItemType type)
    {
        using var run = new AppRun();
        var w = Wallet(run);
        // Ten seconds before the largest DateTime, so adding 3600 seconds would throw. The change
        // has to be refused with no message sent.
        var far = DateTime.MaxValue.AddSeconds(-10);
        // The unlimited-life end time sits inside the life record, while the other two types each
        // have a key of their own.
        if (type == WalletItemType.UNLIMITEDLIFE) PlayerDataStore.Save(GameData.KeyLife, new LifeData { UnlimitedTime = far });
        else PlayerDataStore.Save(GameData.EndKey(type)!, far);
        var bus = new BusLog(All);
        Assert.Equal(WalletChange.Refused, w.Change(type, 3600, "shop", true));
        Assert.Empty(bus.Seen);
    }
}
