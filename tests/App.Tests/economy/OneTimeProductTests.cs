/*
 * Plays a one-time purchase through two runs over one SQLite file, for four products. Begin starts
 * the services of the named product and hands back its store id with a probe that tells whether it
 * is still on sale. The first run buys the product and sees the probe turn false; the second opens
 * the same file five minutes later and must find it sold without any new purchase. A separate test
 * covers a cancelled and a declined payment, where coins stay as they were and a toast appears.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// A product bought once for good leaves every place that sells it, in this run and after a restart on the
/// same archive, and a second purchase of it is refused before the store is asked.
/// </summary>
public sealed class OneTimeProductTests : IDisposable
{
    static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each product gets its own folder and
    /// archive, which both runs of that case share.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("m3-onetime-").FullName;
    string StorePath => Path.Combine(_dir, "preferences.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open after a run ends, which can block
        // deleting the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static PurchaseDetail Signed(string product, string order)
    {
        var d = new PurchaseDetail { productId = product, orderId = order, purchaseType = 1 };
        d.signature = StoreReceipt.Sign(d);
        return d;
    }

    /// <summary>The product's services started as at launch; its store product and whether anything still sells it.</summary>
    static (string product, Func<bool> offered) Begin(SoloRun run, string product, bool first)
    {
        // Each probe joins its places with "or". True before the purchase therefore needs just one
        // place selling the product, while false afterwards proves that all the places checked
        // have closed.
        var gifts = run.Get<GiftManager>();
        var shop = ShopUIForm.Build(run.E.Host).GetComponent<ShopUIForm>()!;
        // The shop is rebuilt on each call, so the rows reflect the state now and not the state
        // when the form was made.
        bool InShop(string row) { shop.Build(); return shop.SpawnedRows.Any(r => r.Name == row); }
        switch (product)
        {
            case "remove ads":
            {
                var ads = run.Get<RemoveAdsServices>();
                ads.Init();
                if (first) ads.ShowOffer();
                var strip = RemoveAdsWinUIForm.Build(run.E.Host, UiKit.Root(run.E.Host, "won"), System.Numerics.Vector2.Zero);
                return (gifts.GetGift(RemoveAdsServices.GiftId)!.CommodityID, () =>
                {
                    strip.Refresh();
                    return InShop("ShopSmallItem9") || ads.IsShowing() || ads.CanShowOffer() || ads.IsReminderDue() || ads.IsShopItemVisible()
                        || strip.GameObject.ActiveSelf;
                });
            }
            case "vip pass":
            {
                var pass = run.Get<PassCheckServices>();
                pass.Init();
                run.Get<VipServices>().Init();
                pass.OnPassCheckStrategy(null, "{\"level\":1}", run.Now.AddDays(7));
                if (first) { pass.Data.first = false; pass.Open(); }
                return (gifts.GetGift(PassCheckServices.VipGiftId)!.CommodityID, () => InShop("PassCheckShopItem") || pass.CanBuyVip());
            }
            case "beginner pack":
            {
                var pack = run.Get<BeginnerPackServices>();
                pack.Init();
                return (gifts.GetGift(pack.GetShopRow()!.Propid)!.CommodityID,
                    () => InShop("ShopBigItem" + pack.GetShopRow()!.id) || pack.IsAvailable());
            }
            default:
            {
                var bag = run.Get<SpecialGiftBagServices>();
                bag.Init();
                // The offer runs until 18:00 and the second run starts at 12:05, so a closed bag
                // there comes from the purchase and not from the offer running out.
                if (first) bag.OnUnpaidOffer(SpecialGiftPackageSkin.SpecialGiftPackage, Start.AddHours(6));
                var row = bag.ShopRow()!;
                return (gifts.GetGift(row.Propid)!.CommodityID, () => bag.GetStatus() == SpecialGiftBagActivityStatus.Open || bag.ShouldPopUp());
            }
        }
    }

    [Theory]
    [InlineData("remove ads")]
    [InlineData("vip pass")]
    [InlineData("beginner pack")]
    [InlineData("gift bag")]
    public void A_bought_one_time_product_is_offered_nowhere_and_a_second_purchase_never_reaches_the_store(string product)
    {
        int coinsAfterFirst;
        using (var run = new SoloRun(Start, 30, new SqlitePreferences(StorePath)))
        {
            var store = run.E.StartStore();
            var (id, offered) = Begin(run, product, first: true);
            Assert.True(offered());
            var iap = run.Get<InAppPurchaseServices>();
            Assert.True(iap.BuyProduct(id, (_, _) => { }));
            // The store's answer is delivered by hand: BuyProduct only places the request, and the
            // gift is granted when this event arrives.
            InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(Signed(id, "GPA.first")));
            Assert.Equal(new[] { id }, store.Bought);
            coinsAfterFirst = PlayerDataStore.Get(GameData.KeyGold, 0);

            Assert.False(offered());
            Assert.False(iap.BuyProduct(id, (_, _) => { }));
            Assert.Equal(new[] { id }, store.Bought);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        using (var run = new SoloRun(Start.AddMinutes(5), 30, new SqlitePreferences(StorePath)))
        {
            var store = run.E.StartStore();
            var (id, offered) = Begin(run, product, first: false);
            Assert.False(offered());
            Assert.False(run.Get<InAppPurchaseServices>().BuyProduct(id, (_, _) => { }));
            Assert.Empty(store.Bought);
            // Starting again on an archive that holds the granted order must not pay its coins a
            // second time.
            Assert.Equal(coinsAfterFirst, PlayerDataStore.Get(GameData.KeyGold, 0));
        }
    }

    [Theory]
    [InlineData("cancelled")]
    [InlineData("declined")]
    public void A_payment_not_made_tells_the_player_that_nothing_was_bought(string how)
    {
        using var e = new EconomyRun();
        FormTable.Install();
        e.StartStore();
        int coins = e.Coins;
        Assert.True(e.Get<InAppPurchaseServices>().BuyProduct("com.match3.coins_1000", (_, _) => { }));
        // A cancel has its own event, while a declined payment comes through the completed event
        // with its error field set. Both must end in the same toast and the same state.
        if (how == "cancelled") InAppPurchase.Receiver!.OnPurchaseCanceledEvent("");
        else InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(new PurchaseDetail { productId = "com.match3.coins_1000", orderId = "GPA.no", error = "payment declined" }));
        Assert.Equal(coins, e.Coins);
        var toast = Assert.IsType<ErrorPromptUIForm>(UIManager.Instance.GetShownForm(nameof(ErrorPromptUIForm)));
        Assert.Equal(LanguageMgr.Instance.GetText(TextIds.PurchaseDeclined), toast.ShownText);
        Assert.Equal(PurchaseState.NotPurchased, e.Get<InAppPurchaseServices>().State);
    }
}
