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
    readonly string _dir = Directory.CreateTempSubdirectory("m3-buykill-").FullName;
    string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static PurchaseDetail Signed(string order)
    {
        var d = new PurchaseDetail { productId = Coins1000, orderId = order, purchaseType = 1 };
        d.signature = StoreReceipt.Sign(d);
        return d;
    }

    /// <summary>What a process killed right now would find on disk: the order marked, the coins paid.</summary>
    (bool marked, bool paid) OnDisk(string order, int coinsBefore)
    {
        using var peek = new SqlitePreferences(StorePath);
        var orders = peek.GetString("__local__." + InAppPurchaseServices.KeyGrantedOrders, "");
        var gold = peek.GetString("__local__." + GameData.KeyGold, "0");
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
        int before = PlayerDataStore.Get(GameData.KeyGold, 0);
        var seen = new List<(bool marked, bool paid)>();
        // Every write of the archive is a moment the process could die right after.
        DelMessageDelivery watch = _ => seen.Add(OnDisk("GPA.9", before));
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        try
        {
            if (path == "bought now")
            {
                iap.BuyProduct(Coins1000, (_, _) => gifts.GrantGift(gift.ID, "ShopUIForm", false));
                InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(Signed("GPA.9")));
            }
            else
            {
                InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(new OrdersPurchaseDetail { skuType = "inapp", purchaseDetail = new() { Signed("GPA.9") } }));
                seen.Clear();
                e.Get<PurchaseDetailServices>().DeliverPending(null);
            }
        }
        finally { MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch); }
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal(s.marked, s.paid));
        Assert.Equal((true, true), OnDisk("GPA.9", before));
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
        prefs.FailWrite = key => failing && key.EndsWith("." + GameData.KeyGold, StringComparison.Ordinal);
        var owned = new OrdersPurchaseDetail { skuType = "inapp", purchaseDetail = new() { Signed("GPA.5") } };
        if (path == "bought now")
        {
            iap.BuyProduct(Coins1000, (_, _) => gifts.GrantGift(gift.ID, "ShopUIForm", false));
            InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(Signed("GPA.5")));
        }
        else
        {
            InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(owned));
            pending.DeliverPending(null);
        }
        Assert.False(iap.IsOrderGranted("GPA.5"));

        // The store reports the unconsumed purchase as owned again; with the store working it pays once.
        failing = false;
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(owned));
        pending.DeliverPending(null);
        Assert.True(iap.IsOrderGranted("GPA.5"));
        pending.DeliverPending(null);
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(owned));
        pending.DeliverPending(null);
        Assert.Equal(before + 1000, PlayerDataStore.Get(GameData.KeyGold, 0));
    }
}
