/*
 * Drives the purchase path from a buy in InAppPurchaseServices, through the JSON answers pushed
 * into InAppPurchase.Receiver, to the coins, analytics and backend fields that result. A test that
 * needs the store creates an EconomyRun, calls StartStore, and then plays the store by hand with
 * Signed and Complete. The receiver, the service registry and the saved player data are reached
 * through statics, so such a test takes its own run and disposes of it. Two theories check plain
 * helper functions and need no run.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class PurchaseTests
{
    /// <summary>
    /// The coin checks rely on this pack raising the balance by exactly 1000.
    /// </summary>
    const string Coins1000 = "com.match3.coins_1000";
    /// <summary>
    /// Sells at 4.99, which is where the whole-cents test gets its 499.
    /// </summary>
    const string Coins2800 = "com.match3.coins_2800";

    /// <summary>
    /// Signs last, once the other fields are filled, because the signature is computed from the
    /// detail itself. A field changed afterwards no longer matches it, and the forged case is made
    /// that way. With sign set to false the signature keeps its default.
    /// </summary>
    static PurchaseDetail Signed(string product, string order, bool sign = true)
    {
        var d = new PurchaseDetail { productId = product, orderId = order, purchaseType = 1 };
        if (sign) d.signature = StoreReceipt.Sign(d);
        return d;
    }

    /// <summary>
    /// Sends the detail as JSON text, the form the receiver takes. The answer is handled within the
    /// call, so tests assert straight after it without stepping a frame. The receiver must already
    /// exist, which is why StartStore comes first.
    /// </summary>
    static void Complete(PurchaseDetail d) => InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(d));

    /// <summary>
    /// A second buy is refused with false while the first is still open, and its callback must stay
    /// silent even when the first one completes.
    /// </summary>
    [Fact]
    public void Only_one_purchase_runs_at_a_time_and_its_buyer_is_called_once()
    {
        using var e = new EconomyRun();
        var store = e.StartStore();
        var iap = e.Get<InAppPurchaseServices>();
        int first = 0, second = 0;
        Assert.True(iap.BuyProduct(Coins1000, (_, _) => first++));
        Assert.False(iap.BuyProduct(Coins2800, (_, _) => second++));
        // The refused product never reached the store, so the refusal comes before the store is
        // asked.
        Assert.Equal(new[] { Coins1000 }, store.Bought);

        Complete(Signed(Coins1000, "GPA.1"));
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.Equal(PurchaseState.NotPurchased, iap.State);

        // A stray completion later reaches nobody: the buyer's action was cleared.
        Complete(Signed(Coins1000, "GPA.2"));
        Assert.Equal(1, first);
    }

    /// <summary>
    /// Each case spoils one thing about an otherwise good answer to a buy of Coins1000. None may
    /// call the buyer or count as a payment.
    /// </summary>
    [Theory]
    [InlineData("other product")]
    [InlineData("unsigned")]
    [InlineData("forged")]
    [InlineData("store error")]
    public void A_completion_is_granted_only_for_the_product_bought_with_a_receipt_the_store_signed(string kind)
    {
        using var e = new EconomyRun();
        e.StartStore();
        var iap = e.Get<InAppPurchaseServices>();
        int granted = 0;
        iap.BuyProduct(Coins1000, (_, _) => granted++);
        // The last two arms build a valid signed detail on purpose; they are spoiled below, after
        // signing.
        var d = kind switch
        {
            "other product" => Signed(Coins2800, "GPA.7"),
            "unsigned" => Signed(Coins1000, "GPA.7", sign: false),
            "forged" => Signed(Coins1000, "GPA.7"),
            _ => Signed(Coins1000, "GPA.7"),
        };
        // The signature was made for GPA.7, so the detail now claims an order it was not signed
        // for.
        if (kind == "forged") d.orderId = "GPA.8";
        if (kind == "store error") d.error = "BILLING_UNAVAILABLE";
        Complete(d);
        Assert.Equal(0, granted);
        Assert.Equal(0, GameTrackData.GetPayTimes());
        // The wrong product leaves the purchase waiting for its own answer; the others end it.
        Assert.Equal(kind == "other product" ? PurchaseState.Purchasing : PurchaseState.NotPurchased, iap.State);
    }

    /// <summary>
    /// Both runs share one MemoryPreferences, which stands for the device's storage across a
    /// restart. The first run is disposed before the second starts, so the granted order can only
    /// be known from what was saved.
    /// </summary>
    [Fact]
    public void An_order_id_is_granted_once_also_after_a_restart()
    {
        var prefs = new MemoryPreferences();
        using (var e = new EconomyRun(prefs: prefs))
        {
            e.StartStore();
            int granted = 0;
            e.Get<InAppPurchaseServices>().BuyProduct(Coins1000, (_, _) => granted++);
            Complete(Signed(Coins1000, "GPA.42"));
            Assert.Equal(1, granted);
        }
        using (var e = new EconomyRun(prefs: prefs))
        {
            e.StartStore();
            var iap = e.Get<InAppPurchaseServices>();
            int granted = 0;
            iap.BuyProduct(Coins1000, (_, _) => granted++);
            // Opened just before the repeated order, to catch its refusal. The log must give the
            // reason but must not contain the order id.
            using var log = new ThreadLog();
            Complete(Signed(Coins1000, "GPA.42"));
            Assert.Equal(0, granted);
            Assert.Contains(log.Errors, m => m.Contains("order already granted") && !m.Contains("GPA.42"));
            // The refused repeat has also ended its purchase, so a new buy can start, and a fresh
            // order id brings granted from 0 to 1.
            iap.BuyProduct(Coins1000, (_, _) => granted++);
            Complete(Signed(Coins1000, "GPA.43"));
            Assert.Equal(1, granted);
        }
    }

    /// <summary>
    /// Covers two ways a purchase ends without a grant. Both send MESSAGE_UPDATE_PAG_FAIL, so the
    /// log holds one message after the cancel and two after the timeout.
    /// </summary>
    [Fact]
    public void A_cancel_announces_the_product_and_a_silent_store_times_out()
    {
        using var e = new EconomyRun();
        e.StartStore();
        var iap = e.Get<InAppPurchaseServices>();
        var bus = new BusLog(MessageKeys.MESSAGE_UPDATE_PAG_FAIL);
        int granted = 0;
        iap.BuyProduct(Coins1000, (_, _) => granted++);
        InAppPurchase.Receiver!.OnPurchaseCanceledEvent("");
        Assert.Equal(PurchaseState.NotPurchased, iap.State);
        // Single also proves that the cancel was announced just once.
        Assert.Equal(Coins1000, ((IapProductInfo)bus.Seen.Single().Payload!).productId);
        Assert.Contains(e.Agent.Calls, c => c.StartsWith("event order_fail ") && c.EndsWith("errcode=Purchase Cancel"));

        TimeMgr.Instance.StartSecondTimer();
        Assert.True(iap.BuyProduct(Coins2800, (_, _) => granted++));
        // One long frame goes a second past the limit, and the 120 frames after it give the
        // timeout time to be noticed and announced.
        e.Host.StepFrame(InAppPurchaseServices.PurchaseTimeoutSeconds + 1);
        e.Host.StepFrames(60 * 2);
        Assert.Equal(PurchaseState.NotPurchased, iap.State);
        Assert.Equal(2, bus.Seen.Count);
        // The late answer of the timed-out purchase grants nothing.
        Complete(Signed(Coins2800, "GPA.late"));
        Assert.Equal(0, granted);
        // The service is free again after the timeout and the late answer; a purchase left open
        // would make this return false.
        Assert.True(iap.BuyProduct(Coins1000, (_, _) => granted++));
    }

    /// <summary>
    /// The desktop store replaces the scripted one behind the same receiver. The first buy is
    /// declined and the second completes, which shows that a test purchase delivers its goods but
    /// is kept out of the revenue figures.
    /// </summary>
    [Fact]
    public void The_desktop_store_answers_through_the_frame_queue_with_a_signed_test_purchase_that_is_not_revenue()
    {
        using var e = new EconomyRun();
        var backend = e.StartStore();
        // Swap the scripted store for the desktop one, answering its dialog at once.
        var receiver = InAppPurchase.Receiver!;
        var desktop = new DesktopInAppPurchaseSdk(receiver);
        receiver.Initialize(desktop, null, null);
        // Answers are taken in order, one for each store dialog. A third dialog would find the
        // queue empty and throw.
        var choices = new Queue<StoreChoice>(new[] { StoreChoice.Fail, StoreChoice.Complete });
        TestDevice.On().Store = (_, answer) => answer(choices.Dequeue());
        var backendSeen = new List<IReadOnlyDictionary<string, object>>();
        // Registered before the buys, so a payment saved to the backend would show up in
        // backendSeen.
        ServiceRegistry.Instance.Provide<IEconomyBackend>(new FakeBackend(backendSeen));
        var iap = e.Get<InAppPurchaseServices>();
        PurchaseDetail? got = null;

        iap.BuyProduct(Coins1000, (_, d) => got = d);
        Assert.Equal(PurchaseState.Purchasing, iap.State); // nothing answers before the next frame
        e.Host.StepFrame();
        Assert.Null(got);
        Assert.Contains(e.Agent.Calls, c => c.StartsWith("event order_fail ") && c.Contains("errcode=test store: payment declined"));

        // Read after the declined buy, so the difference below belongs to the completed one alone.
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0);
        // The product's gift comes with the purchase's delivery; the buyer's action only sees it done.
        iap.BuyProduct(Coins1000, (_, d) => got = d);
        e.Host.StepFrame();
        Assert.NotNull(got);
        Assert.True(got!.testPurchase);
        Assert.True(StoreReceipt.Verify(got));
        Assert.Equal(coins + 1000, PlayerDataStore.Get(GameData.KeyGold, 0));
        // Two buys but a single order_finish: the declined one reported order_fail instead.
        var finish = Assert.Single(e.Agent.Events("order_finish"));
        Assert.Contains("is_true_pay=False", finish);
        Assert.DoesNotContain(e.Agent.Calls, c => c.StartsWith("event pay_user") || c.Contains("total_revenue"));
        Assert.Empty(backendSeen);
        // The completed test purchase still counts as one payment, although no sum is reported for
        // it.
        Assert.Equal(1, GameTrackData.GetPayTimes());
    }

    /// <summary>
    /// Adds each saved set of fields to the list the test passed in, so the test can check that
    /// nothing was saved or that exactly one save was made.
    /// </summary>
    sealed class FakeBackend : IEconomyBackend
    {
        readonly List<IReadOnlyDictionary<string, object>> _seen;
        public FakeBackend(List<IReadOnlyDictionary<string, object>> seen) { _seen = seen; }
        public void SaveUserFields(IReadOnlyDictionary<string, object> fields) => _seen.Add(fields);
    }

    [Fact]
    public void A_real_payment_reports_its_sums_in_whole_cents()
    {
        using var e = new EconomyRun();
        e.StartStore();
        var seen = new List<IReadOnlyDictionary<string, object>>();
        ServiceRegistry.Instance.Provide<IEconomyBackend>(new FakeBackend(seen));
        e.Get<InAppPurchaseServices>().BuyProduct(Coins2800, (_, _) => { });
        Complete(Signed(Coins2800, "GPA.499"));
        // As the first payment of a new run, 4.99 is both the sum and the largest payment, so both
        // fields read 499.
        Assert.Equal(499, seen.Single()["sumPay"]);
        Assert.Equal(499, seen.Single()["maxPay"]);
        // Analytics gets the amount in currency units, 4.99, while the backend gets whole cents.
        Assert.Contains(e.Agent.Calls, c => c.StartsWith("trackUserAdd") && c.Contains("\"total_revenue\":4.99"));
        Assert.Equal(4.99f, GameTrackData.GetPayAmount());
    }

    /// <summary>
    /// Floats cannot hold most cent amounts exactly: 4.99f lies slightly below 4.99, so cutting off
    /// its hundredfold instead of rounding could give 498. The cases add a price to a running sum
    /// and expect the exact cents, such as 19.99 + 99.99 = 11998.
    /// </summary>
    [Theory]
    [InlineData(0f, 4.99f, 499)]
    [InlineData(4.99f, 4.99f, 998)]
    [InlineData(0.1f, 0.2f, 30)]
    [InlineData(19.99f, 99.99f, 11998)]
    public void Pay_sums_keep_every_cent(float sum, float price, int cents)
    {
        Assert.Equal(cents, TrackEventServices.Cents(TrackEventServices.AddMoney(sum, price)));
    }

    /// <summary>
    /// Follows owned purchases from the store's query, through the pending list, to delivery. The
    /// unsigned order is queued like the signed one; the signature decides only when the list is
    /// delivered.
    /// </summary>
    [Fact]
    public void Owned_purchases_are_queued_once_per_order_and_delivered_once()
    {
        using var e = new EconomyRun();
        e.StartStore();
        var pending = e.Get<PurchaseDetailServices>();
        var a = Signed(Coins1000, "GPA.a");
        var b = Signed(Coins1000, "GPA.b", sign: false);
        var orders = new OrdersPurchaseDetail { skuType = "inapp", purchaseDetail = new() { a, b } };
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(orders));
        // The same answer again must add nothing, because orders already pending are recognised by
        // their id.
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(orders));
        // The "subs" answer is not queued, so GPA.c is missing from the list below.
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(new OrdersPurchaseDetail { skuType = "subs", purchaseDetail = new() { Signed(Coins1000, "GPA.c") } }));
        Assert.Equal(new[] { "GPA.a", "GPA.b" }, pending.Pending.Select(p => p.orderId));

        int coins = e.Coins;
        bool done = false;
        pending.DeliverPending(() => done = true);
        Assert.True(done);
        Assert.Equal(coins + 1000, e.Coins); // the unsigned one is dropped
        Assert.False(pending.HasPending());
        // The saved list must be emptied too, not just the one in memory. The null default makes a
        // missing entry fail here.
        Assert.Empty(PlayerDataStore.Get<List<PurchaseDetail>?>(PurchaseDetailServices.DATA_PURCHASE_DETAIL, null)!);

        // GPA.a was granted and is not queued again. GPA.b was dropped without a grant, so the
        // store's next answer brings it back.
        InAppPurchase.Receiver!.OnQueryPurchasesAsyncCallbackEvent(SdkJson.Write(orders));
        Assert.Equal(new[] { "GPA.b" }, pending.Pending.Select(p => p.orderId));
    }

    /// <summary>
    /// The text starts with "true"; each list that has ids adds an "@" and its ids joined by "#".
    /// An empty list adds no "@" either, so two empty lists leave just "true".
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "s" }, "true@a#b@s")]
    [InlineData(new[] { "a", "b" }, new string[0], "true@a#b")]
    [InlineData(new string[0], new[] { "s" }, "true@s")]
    [InlineData(new string[0], new string[0], "true")]
    public void The_store_setup_text_joins_the_product_lists(string[] products, string[] subs, string text) =>
        Assert.Equal(text, InAppPurchaseSdkBase.IdsToString(products, subs));

    [Fact]
    public void Unreadable_store_messages_are_logged_and_dropped()
    {
        using var e = new EconomyRun();
        e.StartStore();
        int raised = 0;
        InAppPurchase.Receiver!.OnPurchaseCompleted += (_, _) => raised++;
        using var log = new ThreadLog();
        InAppPurchase.Receiver.OnPurchaseCompletedEvent("{not json");
        Assert.Equal(0, raised);
        Assert.Contains(log.Errors, m => m.StartsWith("PurchaseDetail数据解析失败。"));
        // Starts as "unset" so that the null check below proves the handler ran and passed null.
        List<string>? ids = null; string? err = "unset";
        InAppPurchase.Receiver.OnRestoreEventCompleted += (x, l) => { err = x; ids = l; };
        // The ids arrive as one text joined by "#" and reach the handler as a list.
        InAppPurchase.Receiver.OnRestoreCompletedEvent("{\"error\":\"\",\"productIds\":\"a#b\"}");
        Assert.Null(err);
        Assert.Equal(new[] { "a", "b" }, ids);
    }
}
