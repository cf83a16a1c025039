using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>A product as the game shows it.</summary>
public sealed class IapProductInfo
{
    public string productId = "";
    public float price;
    public string describe = "";
    public string priceText = "";
    public string currencyCode = "USD";
}

public enum PurchaseState { NotPurchased = 0, Purchasing = 1 }

/// <summary>
/// What buying a product gives, granted inside the write that marks its order granted (display held back);
/// answers the gift to show, if any. <c>live</c>: bought just now; false: owned and delivered at a later start.
/// It throws when it cannot grant, and the order stays open for the next delivery.
/// </summary>
public delegate GiftData? ProductDelivery(PurchaseDetail detail, bool live);

/// <summary>
/// In-app purchases: the product list, one purchase at a time behind the busy spinner, and the
/// buyer's action for a completed purchase. A completion is handed on only when it answers the
/// purchase in progress, carries a receipt the store signed and an order id never granted before.
/// </summary>
public class InAppPurchaseServices
{
    public const string KeyGrantedOrders = "Data_Granted_Orders";
    /// <summary>A store that has not answered by then is given up on.</summary>
    public const float PurchaseTimeoutSeconds = 120f;
    const int GrantedOrdersKept = 2000;

    PurchaseState state = PurchaseState.NotPurchased;
    Action<string, PurchaseDetail>? buyCallback;
    Action<string?, List<string>?>? restoreCallback;
    readonly Dictionary<string, GiftConfigure.Sheet1> giftRowsByProductId = new();
    readonly Dictionary<string, IapProductInfo> productInfos = new();
    int timeoutTimerId;
    List<string>? grantedOrders;
    readonly Dictionary<string, ProductDelivery> deliveries = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<bool>> oneTime = new(StringComparer.Ordinal);

    public InAppPurchaseServices() { }

    public PurchaseState State => state;

    public void Init()
    {
        giftRowsByProductId.Clear();
        productInfos.Clear();
        var gifts = Svc<GiftManager>();
        bool iPhone = gifts?.IsIPhone == true;
        foreach (var row in ExcelManager.Instance.GetRows<GiftConfigure.Sheet1>() ?? new())
        {
            if (string.IsNullOrEmpty(row.CommodityID)) continue;
            // The sheet repeats every product for the other platform (ids from 10000); the game is its Android build.
            if ((row.ID <= 9999) == iPhone) continue;
            if (giftRowsByProductId.ContainsKey(row.CommodityID)) Log.Warn("two gifts sell product " + row.CommodityID + "; the later one is used");
            giftRowsByProductId[row.CommodityID] = row;
            productInfos[row.CommodityID] = new IapProductInfo
            {
                productId = row.CommodityID,
                price = row.Price,
                describe = row.Describe,
                priceText = string.Format(CultureInfo.InvariantCulture, "$ {0}", row.Price),
                currencyCode = "USD",
            };
        }
        var products = gifts?.GetProductIds().ToArray() ?? Array.Empty<string>();
        var subs = gifts?.GetSubscriptionProductIds().ToArray() ?? Array.Empty<string>();
        InAppPurchase.Initialize(products, subs);
        var r = InAppPurchase.Receiver!;
        r.OnPurchaseCanceled += OnPurchaseCanceled;
        r.OnPurchaseCompleted += OnPurchaseCompleted;
        r.OnRestoreEventCompleted += OnRestoreCompleted;
        r.OnSetupFinished += _ => Log.Info("内购设置完成");
        r.OnUpdateProductData += OnUpdateProductData;
        Log.Info("InAppPurchaseServices 初始化结束");
    }

    public IapProductInfo? GetProductInfo(string? productId) =>
        productId != null && productInfos.TryGetValue(productId, out var p) ? p : null;

    public string GetDescribe(string productId) =>
        giftRowsByProductId.TryGetValue(productId, out var r) ? r.Describe : "";

    /// <summary>Starts a purchase; false (and the action is never called) while another one runs.</summary>
    public bool BuyProduct(string productId, Action<string, PurchaseDetail> action)
    {
        if (state == PurchaseState.Purchasing)
        {
            Log.Info("购买未结束  不能重复购买");
            return false;
        }
        if (string.IsNullOrEmpty(productId))
        {
            Log.Error("purchase refused: the offer has no store product");
            return false;
        }
        if (IsOwned(productId))
        {
            // Asking the store again would charge twice for what the player has.
            Log.Warn("purchase refused: " + productId + " is owned already");
            ErrorPromptUIForm.ToastById(TextIds.OwnedAlready);
            return false;
        }
        GlobalLoadingUIForm.Show();
        LevelSessionStats.PurchasingProductId = productId;
        buyCallback = action;
        state = PurchaseState.Purchasing;
        var tm = TimeMgr.Instance;
        tm.RemoveTimer(timeoutTimerId);
        timeoutTimerId = tm.AddTimer(PurchaseTimeoutSeconds, OnPurchaseTimedOut);
        InAppPurchase.BuyProduct(productId);
        return true;
    }

    void EndPurchase()
    {
        GlobalLoadingUIForm.Hide();
        state = PurchaseState.NotPurchased;
        buyCallback = null;
        TimeMgr.Instance.RemoveTimer(timeoutTimerId);
        timeoutTimerId = 0;
    }

    /// <summary>Whether this completion answers the purchase in progress and may be granted.</summary>
    public bool IsGrantable(PurchaseDetail? d, out string reason)
    {
        reason = "";
        if (d == null) reason = "no purchase record";
        else if (state != PurchaseState.Purchasing) reason = "no purchase in progress";
        else if (d.productId != LevelSessionStats.PurchasingProductId) reason = "completion for another product";
        else if (!string.IsNullOrEmpty(d.error)) reason = "store error";
        else if (!StoreReceipt.Verify(d)) reason = "receipt not signed by the store";
        else if (IsOrderGranted(d.orderId)) reason = "order already granted";
        return reason.Length == 0;
    }

    public void OnPurchaseCompleted(string error, PurchaseDetail d)
    {
        if (d == null) return;
        if (state != PurchaseState.Purchasing)
        {
            Log.Warn("purchase completion without a purchase in progress ignored (order " + LogRedact.Id(d.orderId) + ")");
            return;
        }
        if (d.productId != LevelSessionStats.PurchasingProductId)
        {
            Log.Warn("purchase completion for " + d.productId + " while buying " + LevelSessionStats.PurchasingProductId + " ignored");
            return;
        }
        bool grantable = IsGrantable(d, out var reason);
        var cb = buyCallback;
        EndPurchase();
        if (!string.IsNullOrEmpty(error))
        {
            // a declined or failed payment: nothing was bought, and the player is told so
            Log.Warn("purchase of " + d.productId + " not completed: " + error);
            ErrorPromptUIForm.ToastById(TextIds.PurchaseDeclined);
            return;
        }
        if (!grantable)
        {
            Log.Error("purchase not granted: " + reason + " (order " + LogRedact.Id(d.orderId) + ")");
            return;
        }
        // The product is granted with its order's mark; the buyer's action only shows it.
        if (Deliver(d, true, out _)) cb?.Invoke(error ?? "", d);
    }

    /// <summary>
    /// Sets what a product gives (the VIP pass, an offer's pack, a chain's card); a product without one gives
    /// the gift the gift sheet sells under it. Services register theirs when they start, so a purchase bought
    /// now and one the store reports as owned at a later start give the same.
    /// </summary>
    public void RegisterDelivery(string? productId, ProductDelivery deliver)
    {
        if (string.IsNullOrEmpty(productId)) return;
        deliveries[productId] = deliver;
    }

    /// <summary>
    /// Marks a product bought once for good (remove ads, the VIP pass, the beginner pack, a gift bag's offer):
    /// while <paramref name="owned"/> holds, no place sells it and a purchase is refused before the store.
    /// </summary>
    public void RegisterOneTime(string? productId, Func<bool> owned)
    {
        if (string.IsNullOrEmpty(productId)) return;
        oneTime[productId] = owned;
    }

    /// <summary>Whether a one-time product is owned already.</summary>
    public bool IsOwned(string? productId) =>
        !string.IsNullOrEmpty(productId) && oneTime.TryGetValue(productId, out var owned) && owned();

    /// <summary>
    /// The one delivery of a purchase, bought now or owned from before: the order is marked granted, the product
    /// granted and the purchase's pay counters written in one write. False (the order stays open) when it failed.
    /// </summary>
    public bool Deliver(PurchaseDetail d, bool live, out GiftData? shown)
    {
        GiftData? gift = null;
        bool ok = GrantOnce(d.orderId, () =>
        {
            gift = (deliveries.TryGetValue(d.productId ?? "", out var f) ? f : GiftOfProduct)(d, live);
            TrackEventServices.CountPurchase(d, GetProductInfo(d.productId));
        });
        shown = ok ? gift : null;
        return ok;
    }

    /// <summary>The gift the sheet sells under the product, with the shop's one-time marks of its rows.</summary>
    public static GiftData? GiftOfProduct(PurchaseDetail d, bool live)
    {
        var gifts = Svc<GiftManager>();
        var gift = gifts?.GetGiftByCommodityId(d.productId) ?? throw new InvalidOperationException("no gift sells product " + d.productId);
        if (!gifts.GrantGift(gift.ID, live ? "Shop" : "OOPA", false)) throw new InvalidOperationException("gift " + gift.ID + " could not be granted");
        ShopRows.MarkBoughtRows(gift.ID);
        return gift;
    }

    /// <summary>
    /// Records the order as granted and runs the grant in one write of the store: a kill anywhere leaves both or
    /// neither (the store then reports the purchase as owned again, and it is delivered then). A grant that fails
    /// takes the order's mark back, so it is not lost either. False when the grant failed.
    /// </summary>
    public bool GrantOnce(string orderId, Action grant) =>
        Payout.OneWrite("purchase not granted, the order stays open for the next delivery (order " + LogRedact.Id(orderId) + ")", () =>
        {
            MarkOrderGranted(orderId);
            grant();
        }, undo: () => UnmarkOrderGranted(orderId));

    void UnmarkOrderGranted(string orderId)
    {
        var list = GrantedOrders;
        if (list.Remove(orderId)) PlayerDataStore.Save(KeyGrantedOrders, list);
    }

    public void OnPurchaseCanceled()
    {
        if (state != PurchaseState.Purchasing) return;
        EndPurchase();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_PAG_FAIL, GetProductInfo(LevelSessionStats.PurchasingProductId));
        Log.Info("取消购买");
        // the store's dialog is gone: the player is told nothing was bought
        ErrorPromptUIForm.ToastById(TextIds.PurchaseDeclined);
    }

    void OnPurchaseTimedOut()
    {
        timeoutTimerId = 0;
        if (state != PurchaseState.Purchasing) return;
        Log.Warn("purchase of " + LevelSessionStats.PurchasingProductId + " timed out");
        EndPurchase();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_PAG_FAIL, GetProductInfo(LevelSessionStats.PurchasingProductId));
    }

    public void ResumePurchase(Action<string?, List<string>?> action)
    {
        // Restores act only on an iPhone; the game behaves as its Android build.
    }

    void OnRestoreCompleted(string? error, List<string>? ids)
    {
        GlobalLoadingUIForm.Hide();
        Log.Info("内购恢复完成->" + error);
        var cb = restoreCallback;
        restoreCallback = null;
        cb?.Invoke(error, ids);
    }

    void OnUpdateProductData(Dictionary<string, IapProductInfo>? map)
    {
        if (map == null) return;
        foreach (var (id, info) in map)
        {
            if (!productInfos.TryGetValue(id, out var p)) continue;
            p.price = info.price;
            p.priceText = info.priceText;
            p.currencyCode = info.currencyCode;
        }
    }

    List<string> GrantedOrders => grantedOrders ??= PlayerDataStore.Get<List<string>?>(KeyGrantedOrders, null) ?? new List<string>();

    public bool IsOrderGranted(string orderId) => GrantedOrders.Contains(orderId);

    public void MarkOrderGranted(string orderId)
    {
        var list = GrantedOrders;
        if (list.Contains(orderId)) return;
        list.Add(orderId);
        if (list.Count > GrantedOrdersKept) list.RemoveRange(0, list.Count - GrantedOrdersKept);
        PlayerDataStore.Save(KeyGrantedOrders, list);
    }

    /// <summary>Forgets the cached order list so the next check reads the archive (a new user's archive).</summary>
    public void ReloadGrantedOrders() => grantedOrders = null;
}
