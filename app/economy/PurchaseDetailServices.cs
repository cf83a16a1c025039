using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>
/// One-off purchases the store reports as owned, queued in the archive and delivered later as gifts.
/// A record is queued once per order id and delivered only with a valid receipt and an order never
/// granted before.
/// </summary>
public class PurchaseDetailServices
{
    public const string DATA_PURCHASE_DETAIL = "Data_Purchase_Detail";

    List<PurchaseDetail> pendingPurchases = new();

    public PurchaseDetailServices() { }

    public IReadOnlyList<PurchaseDetail> Pending => pendingPurchases;

    public void Init()
    {
        pendingPurchases = Load();
        if (InAppPurchase.Receiver != null)
        {
            InAppPurchase.Receiver.OnQueryPurchasesAsyncCallback -= OnQueryPurchases;
            InAppPurchase.Receiver.OnQueryPurchasesAsyncCallback += OnQueryPurchases;
        }
        // The purchase service has its listeners by now, so the analytics ones come after it.
        TrackEventServices.RegisterPurchaseEvents();
        TrackEventServices.TrackFirstLoadingTime();
    }

    static List<PurchaseDetail> Load()
    {
        var list = PlayerDataStore.Get<List<PurchaseDetail>?>(PurchaseDetailServices.DATA_PURCHASE_DETAIL, null);
        return list?.Where(p => p != null).ToList() ?? new List<PurchaseDetail>();
    }

    void Save() => PlayerDataStore.Save(PurchaseDetailServices.DATA_PURCHASE_DETAIL, pendingPurchases);

    public bool HasPending() => pendingPurchases.Count > 0;

    /// <summary>
    /// Before the map's pop-ups: purchases the store reported as owned and no delivery reached (the game died
    /// after the store charged) are delivered, one reward form after another, then the action runs.
    /// </summary>
    public static void DeliverOwnedThen(Action next)
    {
        var s = Svc<PurchaseDetailServices>();
        if (s == null || !s.HasPending()) { next(); return; }
        s.DeliverPending(next);
    }

    static InAppPurchaseServices? Iap => Svc<InAppPurchaseServices>();

    public void OnQueryPurchases(string skuType, OrdersPurchaseDetail orders)
    {
        if (skuType != "inapp" || orders?.purchaseDetail == null) return;
        int added = 0;
        foreach (var d in orders.purchaseDetail)
        {
            if (d == null || string.IsNullOrEmpty(d.orderId)) continue;
            if (pendingPurchases.Any(p => p.orderId == d.orderId) || Iap?.IsOrderGranted(d.orderId) == true) continue;
            pendingPurchases.Add(d);
            added++;
        }
        if (added > 0) Save();
    }

    public PurchaseDetail? PopPending()
    {
        if (pendingPurchases.Count == 0) return null;
        var d = pendingPurchases[0];
        pendingPurchases.RemoveAt(0);
        Save();
        return d;
    }

    public GiftData? GetGiftOf(PurchaseDetail d) =>
        SvcOrLog<GiftManager>()?.GetGiftByCommodityId(d.productId);

    /// <summary>
    /// Delivers every queued purchase, one reward form after another, then runs the action. Taking an order off the
    /// queue, marking it granted, what the product gives and its pay counters land in one write.
    /// </summary>
    public void DeliverPending(Action? done)
    {
        GiftData? shown = null;
        bool more = false;
        Payout.OneWrite("owned purchase delivery", () =>
        {
            var d = PopPending();
            if (d == null) return;
            var gift = GetGiftOf(d);
            var iap = Iap;
            more = true;
            if (gift == null || !StoreReceipt.Verify(d) || iap == null || iap.IsOrderGranted(d.orderId))
                Log.Warn("owned purchase not delivered (order " + LogRedact.Id(d.orderId) + "): unknown product, unsigned or granted before");
            // The same delivery as a purchase bought now: what the product is, with its pay counters.
            else if (iap.Deliver(d, false, out var given))
                shown = given;
            else
            {
                // Back on the queue: the next delivery tries it again.
                pendingPurchases.Insert(0, d);
                Save();
                more = false;
            }
        });
        if (!more) done?.Invoke();
        else if (shown == null || shown.Content.Count == 0) DeliverPending(done);
        else RewardForms.ShowGranted(shown, () => DeliverPending(done));
    }
}
