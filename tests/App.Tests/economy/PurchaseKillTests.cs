/*
 * Follows a paid order from the store's event to the archive and checks that the order mark and
 * what was bought are saved together. Two paths are tried: the purchase completing at once, and
 * the store reporting the order as owned, after which PurchaseDetailServices.DeliverPending grants
 * it. Most tests listen to PlayerDataStore.SaveMessage and read the SQLite file over a second
 * connection after each write, collecting snapshots to compare. Another makes the coin write fail,
 * then lets it work again. The last checks that the VIP pass pays no coins.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// A paid purchase is recorded with its gift in one write: what the disk holds at any moment of the grant is
/// both or neither, so a kill anywhere pays exactly once; a store that fails the gift's write leaves the order open.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    const string Coins1000 = "com.match3.coins_1000";
    /// <summary>
    /// A new folder for each test case, since xUnit creates the class anew for each, so no granted
    /// order is left over from another case.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("m3-buykill-").FullName;
    string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        // Pooled connections would keep the file open and could make the delete fail; a folder
        // that still cannot be removed does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static PurchaseDetail Signed(string order)
    {
        var d = new PurchaseDetail { productId = Coins1000, orderId = order, purchaseType = 1 };
        // Signed last, because the signature is made from the detail with its fields already
        // filled in.
        d.signature = StoreReceipt.Sign(d);
        return d;
    }

    /// <summary>What a process killed right now would find on disk: the order marked, the coins paid.</summary>
    (bool marked, bool paid) OnDisk(string order, int coinsBefore)
    {
        // Opens the file itself and does not ask the running services, whose values in memory
        // could be ahead of what is on disk.
        using var peek = new SqlitePreferences(StorePath);
        var orders = peek.GetString("__local__." + InAppPurchaseServices.KeyGrantedOrders, "");
        var gold = peek.GetString("__local__." + GameData.KeyGold, "0");
        // Paid means more gold than before the purchase; a stored value that is not a number
        // counts as unpaid.
        return (orders.Contains(order, StringComparison.Ordinal), int.TryParse(gold, out var g) && g > coinsBefore);
    }

    [Theory]
    [InlineData("bought now")]
    [InlineData("owned, delivered later")]
    public void A_kill_at_any_write_of_the_grant_leaves_the_order_and_its_gift_both_on_disk_or_neither(string path)
    {
        var prefs = new SqlitePreferences(StorePath);
        using var e = new EconomyRun(prefs: prefs);
        e.StartStore();
        var iap = e.Get<InAppPurchaseServices>();
        var gifts = e.Get<GiftManager>();
        var gift = gifts.GetGiftByCommodityId(Coins1000)!;
        // Read once the store is up and before anything is bought, so that the rise at the end
        // comes from this order alone.
        int before = PlayerDataStore.Get(GameData.KeyGold, 0);
        var seen = new List<(bool marked, bool paid)>();
        // Every write of the archive is a moment the process could die right after.
        DelMessageDelivery watch = _ => seen.Add(OnDisk("GPA.9", before));
        // MessageCenter is static and outlives the test, so the same delegate is kept in a
        // variable and taken off again in the finally block.
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        try
        {
            if (path == "bought now")
            {
                iap.BuyProduct(Coins1000, (_, _) => { });   // the gift comes with the purchase's delivery
                InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(Signed("GPA.9")));
            }
            else
            {
                InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(new OrdersPurchaseDetail { skuType = "inapp", purchaseDetail = new() { Signed("GPA.9") } }));
                // Receiving the report may write to the archive too. Those snapshots are dropped,
                // so the check for a non-empty list proves that the delivery itself wrote.
                seen.Clear();
                e.Get<PurchaseDetailServices>().DeliverPending(null);
            }
        }
        finally { MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        Assert.NotEmpty(seen);
        // Marked without paid would lose the player's coins, and paid without marked would let the
        // order pay again after a restart. Either mix in any snapshot fails.
        Assert.All(seen, s => Assert.Equal(s.marked, s.paid));
        Assert.Equal((true, true), OnDisk("GPA.9", before));
        // Exactly one pack: 2000 more would mean that the order was paid twice.
        Assert.Equal(before + 1000, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    [Theory]
    [InlineData("bought now")]
    [InlineData("owned, delivered later")]
    public void A_store_that_fails_the_gift_write_leaves_the_order_open_and_it_pays_once_when_it_works_again(string path)
    {
        var prefs = new MemoryPreferences();
        using var e = new EconomyRun(prefs: prefs);
        e.StartStore();
        var iap = e.Get<InAppPurchaseServices>();
        var gifts = e.Get<GiftManager>();
        var gift = gifts.GetGiftByCommodityId(Coins1000)!;
        var pending = e.Get<PurchaseDetailServices>();
        int before = PlayerDataStore.Get(GameData.KeyGold, 0);
        bool failing = true;
        // Only the gold key fails; other writes go through, so an order mark saved apart from the
        // coins would show up. The lambda reads the variable at each write, so clearing it later
        // repairs the store.
        prefs.FailWrite = key => failing && key.EndsWith("." + GameData.KeyGold, StringComparison.Ordinal);
        var owned = new OrdersPurchaseDetail { skuType = "inapp", purchaseDetail = new() { Signed("GPA.5") } };
        if (path == "bought now")
        {
            iap.BuyProduct(Coins1000, (_, _) => { });   // the gift comes with the purchase's delivery
            InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(Signed("GPA.5")));
        }
        else
        {
            InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(owned));
            pending.DeliverPending(null);
        }
        // The coins could not be written, so the order must stay unmarked; a mark here would stop
        // the later delivery from paying.
        Assert.False(iap.IsOrderGranted("GPA.5"));

        // The store reports the unconsumed purchase as owned again; with the store working it pays once.
        failing = false;
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(owned));
        pending.DeliverPending(null);
        Assert.True(iap.IsOrderGranted("GPA.5"));
        // With the order now granted, a further delivery and a repeated report from the store must
        // add nothing.
        pending.DeliverPending(null);
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(owned));
        pending.DeliverPending(null);
        Assert.Equal(before + 1000, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    /// <summary>
    /// Does what Signed does, for any product id.
    /// </summary>
    static PurchaseDetail SignedFor(string product, string order)
    {
        var d = new PurchaseDetail { productId = product, orderId = order, purchaseType = 1 };
        d.signature = StoreReceipt.Sign(d);
        return d;
    }

    /// <summary>A process killed now: the order marked, the product's own effect, the pay count and sum.</summary>
    (bool marked, bool given, int payTimes, string payAmount) ProductOnDisk(string order, Func<SqlitePreferences, bool> given)
    {
        // One connection serves the mark, the product's effect and both counters, so a snapshot
        // shows the file as it stands after a single write.
        using var peek = new SqlitePreferences(StorePath);
        var orders = peek.GetString("__local__." + InAppPurchaseServices.KeyGrantedOrders, "");
        // The result of TryParse is not needed: a missing or unreadable count leaves 0, which
        // stands for no payment.
        int.TryParse(peek.GetString("__local__.DATA_PAY_TIMES", "0"), out int times);
        return (orders.Contains(order, StringComparison.Ordinal), given(peek), times, peek.GetString("__local__.DATA_PAY_AMOUNT", "0"));
    }

    /// <summary>
    /// Gives null when the key is missing or empty, so that probes using "?." read a record not yet
    /// written as not given.
    /// </summary>
    static T? Stored<T>(SqlitePreferences p, string key) where T : class =>
        p.GetString("__local__." + key, "") is { Length: > 0 } json ? ArchiveJson.Read<T>(json) : null;

    public static TheoryData<string, bool> Products => new()
    {
        { "vip pass", true }, { "vip pass", false },
        { "beginner pack", true }, { "beginner pack", false },
        { "remove ads", true }, { "remove ads", false },
        { "treasure card", true }, { "treasure card", false },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void What_a_product_is_and_its_pay_counters_land_in_the_write_that_marks_its_order_bought_now_or_delivered_later(string product, bool now)
    {
        var prefs = new SqlitePreferences(StorePath);
        using var run = new SoloRun(new DateTime(2024, 5, 1, 12, 0, 0), 30, prefs);
        run.E.StartStore();
        var gifts = run.Get<GiftManager>();
        string id = "";
        // Replaced by each case below with a probe for the product's own effect on disk. A name
        // without a case would keep this one and fail the final check.
        Func<SqlitePreferences, bool> given = _ => false;
        switch (product)
        {
            case "vip pass":
                var pass = run.Get<PassCheckServices>();
                pass.Init();
                run.Get<VipServices>().Init();
                pass.OnPassCheckStrategy(null, "{\"level\":10}", run.Now.AddDays(7));
                // The season has to be open before its VIP pass can be bought, so the pass is set
                // up as on a player's device first.
                pass.Data.first = false;
                pass.Open();
                id = gifts.GetGift(PassCheckServices.VipGiftId)!.CommodityID;
                given = p => Stored<PassCheckServicesData>(p, PassCheckServices.Key)?.vip == true;
                break;
            case "beginner pack":
                var pack = run.Get<BeginnerPackServices>();
                pack.Init();
                id = gifts.GetGift(pack.GetShopRow()!.Propid)!.CommodityID;
                given = p => Stored<BeginnerPackDate>(p, BeginnerPackServices.BEGINNER_PACK_SERVICES_DATE)?.beginnerPackEnum == BeginnerPackState.Bought;
                break;
            case "remove ads":
                run.Get<RemoveAdsServices>().Init();
                id = gifts.GetGift(RemoveAdsServices.GiftId)!.CommodityID;
                given = p => p.GetString("__local__." + GameData.KeyRemoveAds, "") == "true";
                break;
            case "treasure card":
                var chain = run.Get<EndlessTreasureServices>();
                chain.Init();
                // The chain's paid card is next in its list.
                var cards = chain.GetCards(1);
                // The index equals the number of cards in front of the paid one. If it is 2, cards
                // 0 and 1 are removed below and the paid card becomes the first.
                int paid = cards.FindIndex(c => ExcelManager.Instance.GetRowById<Match3.App.Sheets.EndlessTreasure.Sheet1>(c.id)?.Type == EndlessTreasureServices.Paid);
                var record = PlayerDataStore.Get<EndlessTreasureItemData>(EndlessTreasureServices.Key, new())!;
                record.dic[1].RemoveRange(0, paid);
                PlayerDataStore.Save(EndlessTreasureServices.Key, record);
                // Started again so that the service takes up the shortened list just saved; the
                // count and the reward below are read from it.
                chain.Init();
                int left = chain.GetCards(1).Count;
                id = gifts.GetGift(chain.GetFirstCardReward(1))!.CommodityID;
                // Buying the card takes it off the list, so delivered means one card fewer than
                // now. The record was saved above, so it is there to read.
                given = p => Stored<EndlessTreasureItemData>(p, EndlessTreasureServices.Key)!.dic[1].Count == left - 1;
                break;
        }
        var iap = run.Get<InAppPurchaseServices>();
        var seen = new List<(bool marked, bool given, int payTimes, string payAmount)>();
        DelMessageDelivery watch = _ => seen.Add(ProductOnDisk("GPA.1", given));
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        try
        {
            if (now)
            {
                Assert.True(iap.BuyProduct(id, (_, _) => { }));
                InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(SignedFor(id, "GPA.1")));
            }
            else
            {
                // The purchase's own callback died with the process: the store reports the order as owned at the restart.
                InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(new OrdersPurchaseDetail { skuType = "inapp", purchaseDetail = new() { SignedFor(id, "GPA.1") } }));
                // Keeps only the writes made by the delivery, as the report itself may save the
                // pending order.
                seen.Clear();
                run.Get<PurchaseDetailServices>().DeliverPending(null);
            }
        }
        finally { MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        Assert.NotEmpty(seen);
        // The amount is stored as text, so the price is written with the invariant culture to
        // match on machines that use a decimal comma.
        var price = iap.GetProductInfo(id)!.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var s in seen)
        {
            // Before the mark a snapshot must show no effect, 0 payments and "0"; from the mark on
            // it must show the effect, 1 payment and the price. A counter saved in a write of its
            // own would break this.
            Assert.Equal(s.marked, s.given);
            Assert.Equal(s.marked ? 1 : 0, s.payTimes);
            Assert.Equal(s.marked ? price : "0", s.payAmount);
        }
        // The loop would also pass if the order were never marked, so the last state on disk has
        // to show it delivered.
        var end = ProductOnDisk("GPA.1", given);
        Assert.True(end.marked && end.given, product + " not delivered");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vip_pass_gives_the_vip_not_the_gift_sheets_coins(bool now)
    {
        using var run = new SoloRun(new DateTime(2024, 5, 1, 12, 0, 0));
        var pass = run.Get<PassCheckServices>();
        pass.Init();
        run.Get<VipServices>().Init();
        pass.OnPassCheckStrategy(null, "{\"level\":10}", run.Now.AddDays(7));
        pass.Data.first = false;
        pass.Open();
        run.E.StartStore();
        var id = run.Get<GiftManager>().GetGift(PassCheckServices.VipGiftId)!.CommodityID;
        // Taken after the season is opened and the store started, so that any coins from the setup
        // are not counted against the purchase.
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0);
        if (now)
        {
            // Here the purchase starts from the pass itself and not from InAppPurchaseServices,
            // which also covers the pass's own buying path.
            Assert.True(pass.Purchase(null));
            InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(SignedFor(id, "GPA.vip")));
        }
        else
        {
            InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(new OrdersPurchaseDetail { skuType = "inapp", purchaseDetail = new() { SignedFor(id, "GPA.vip") } }));
            run.Get<PurchaseDetailServices>().DeliverPending(null);
        }
        Assert.True(run.Get<VipServices>().IsVip());
        Assert.True(pass.Data.vip);
        // The pass goes through the same grant as a coin pack, but its effect is the VIP state
        // alone, so the gold must not move on either path.
        Assert.Equal(coins, PlayerDataStore.Get(GameData.KeyGold, 0));
    }
}
