/*
 * Carries purchase requests to a store backend and turns its JSON answers into events.
 * InAppPurchase creates the receiver object once and forwards calls to it; the receiver passes
 * them to its backend, which answers by calling the receiver's On...Event methods with text.
 * StoreReceipt signs and verifies purchases with a key kept in the preferences, and SdkJson fixes
 * the message format for both directions. The desktop backend signs completed purchases and posts
 * its answers through the dispatcher. Initialize must run before buying, and handlers must read
 * the error text before treating a purchase as paid.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>One store purchase as the purchase agent reports it; an empty error means success.</summary>
public sealed class PurchaseDetail
{
    public string error = "";
    public string productId = "";
    public string orderId = "";
    public string priceCurrencyCode = "";
    public string priceDisplay = "";
    public float price;
    public int purchaseType;
    public int valid;
    /// <summary>Set by the desktop store: a simulated purchase, never revenue.</summary>
    public bool testPurchase;
    /// <summary>The store's receipt signature over the purchase's fields.</summary>
    public string signature = "";
}

public sealed class OrdersPurchaseDetail
{
    public string skuType = "";
    public List<PurchaseDetail>? purchaseDetail;
}

public sealed class RestoreData
{
    public string error = "";
    /// <summary>
    /// Ids joined with '#': "a#b" reaches the restore handlers as the list "a", "b".
    /// </summary>
    public string productIds = "";
}

public delegate void PurchaseEventNoArgs();
public delegate void PurchaseEventStringArgs(string text);
public delegate void PurchaseEventDetailArgs(string error, PurchaseDetail detail);
public delegate void PurchaseEventDictArgs(Dictionary<string, IapProductInfo>? products);
public delegate void QueryPurchasesAsyncCallbackArgs(string skuType, OrdersPurchaseDetail orders);
/// <summary>
/// On success the error is null and the ids are set. On failure the error is set and the ids are
/// null.
/// </summary>
public delegate void RestoreEventArgs(string? error, List<string>? ids);

public interface IInAppPurchaseSdk
{
    void BuyProduct(string productId);
    void SubProduct(string productId);
    void Setup(IReadOnlyList<string>? productIds, IReadOnlyList<string>? subscriptionIds);
}

public abstract class InAppPurchaseSdkBase : IInAppPurchaseSdk
{
    public abstract void BuyProduct(string productId);
    public abstract void SubProduct(string productId);
    public abstract void Setup(IReadOnlyList<string>? productIds, IReadOnlyList<string>? subscriptionIds);

    /// <summary>
    /// Joins ids with '#' and starts each list with '@': products a, b and subscription c give
    /// "true@a#b@c". A null or empty list adds no section, so two of them give just "true".
    /// </summary>
    public static string IdsToString(IReadOnlyList<string>? productIds, IReadOnlyList<string>? subscriptionIds)
    {
        var sb = new StringBuilder("true");
        if (productIds is { Count: > 0 }) sb.Append('@').Append(string.Join("#", productIds));
        if (subscriptionIds is { Count: > 0 }) sb.Append('@').Append(string.Join("#", subscriptionIds));
        return sb.ToString();
    }
}

/// <summary>The JSON form of the agent's messages (public fields by their own names).</summary>
public static class SdkJson
{
    /// <summary>
    /// The serializer skips fields by default. Without this option the message classes, which hold
    /// their data in public fields, would be written as empty objects.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
    /// <summary>
    /// Null text is read as empty text, which is not valid JSON and throws JsonException, so
    /// callers need a single catch. The text "null" returns null instead, which they check
    /// separately.
    /// </summary>
    public static T? Read<T>(string? json) => JsonSerializer.Deserialize<T>(json ?? "", Options);
}

/// <summary>
/// Signs and checks store receipts. The key is a setting of this installation ("store_receipt_key"),
/// made once at random; the store and the checker read it from here and nowhere else.
/// </summary>
public static class StoreReceipt
{
    public const string KeySetting = "store_receipt_key";

    /// <summary>
    /// The first call creates 32 random bytes and saves them as Base64, so receipts still verify
    /// after a restart. Replacing the setting makes earlier receipts fail. A value that is not
    /// valid Base64 is used as its UTF-8 bytes.
    /// </summary>
    static byte[] Key()
    {
        var prefs = AppEnvironment.Current.Prefs;
        var k = prefs.GetString(KeySetting, "");
        if (string.IsNullOrEmpty(k))
        {
            k = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            prefs.SetString(KeySetting, k);
            prefs.Save();
        }
        try { return Convert.FromBase64String(k); }
        catch (FormatException) { return Encoding.UTF8.GetBytes(k); }
    }

    /// <summary>
    /// Order "T1", product "gems", type 1, test purchase gives "T1|gems|1|1". Sign and Verify must
    /// build the identical text, so changing the fields, their order or the separator invalidates
    /// receipts already issued.
    /// </summary>
    static string Payload(PurchaseDetail d) => string.Join("|", d.orderId, d.productId, d.purchaseType, d.testPurchase ? "1" : "0");

    public static string Sign(PurchaseDetail d) => Convert.ToHexString(HMACSHA256.HashData(Key(), Encoding.UTF8.GetBytes(Payload(d))));

    /// <summary>
    /// Recomputes the signature from the purchase's present fields and compares it with the one
    /// given. A missing signature or order id, or text that is not hex, gives false rather than an
    /// exception.
    /// </summary>
    public static bool Verify(PurchaseDetail d)
    {
        if (string.IsNullOrEmpty(d.signature) || string.IsNullOrEmpty(d.orderId)) return false;
        byte[] given;
        try { given = Convert.FromHexString(d.signature); }
        catch (FormatException) { return false; }
        var want = HMACSHA256.HashData(Key(), Encoding.UTF8.GetBytes(Payload(d)));
        // The comparison time does not depend on where the bytes differ, and unequal lengths give
        // false.
        return CryptographicOperations.FixedTimeEquals(given, want);
    }
}

/// <summary>Receiver of the purchase agent's messages, on the scene object "InAppPurchase".</summary>
public sealed class InAppPurchaseSdk : Component
{
    public const string ObjectName = "InAppPurchase";

    IInAppPurchaseSdk? _backend;
    public event PurchaseEventStringArgs? OnSetupFinished;
    public event PurchaseEventNoArgs? OnPurchaseCanceled;
    public event PurchaseEventDetailArgs? OnPurchaseCompleted;
    public event PurchaseEventDetailArgs? OnBeforePurchaseCompleted;
    public event PurchaseEventDictArgs? OnUpdateProductData;
    public event RestoreEventArgs? OnRestoreEventCompleted;
    public event QueryPurchasesAsyncCallbackArgs? OnQueryPurchasesAsyncCallback;

    public IInAppPurchaseSdk? Backend => _backend;

    public void Initialize(IInAppPurchaseSdk backend, IReadOnlyList<string>? productIds, IReadOnlyList<string>? subscriptionIds)
    {
        // Stored before Setup, so a handler reacting to the setup answer can already buy.
        _backend = backend;
        backend.Setup(productIds, subscriptionIds);
    }

    public void BuyProduct(string productId) => _backend?.BuyProduct(productId);
    public void SubProduct(string productId) => _backend?.SubProduct(productId);
    public void ResumePurchase() { }

    public void OnSetupFinishedEvent(string error)
    {
        Log.Info("OnSetupFinishedEvent->" + error);
        OnSetupFinished?.Invoke(error ?? "");
    }

    public void OnPurchaseCanceledEvent(string _)
    {
        Log.Info("OnPurchaseCanceledEvent");
        OnPurchaseCanceled?.Invoke();
    }

    /// <summary>
    /// Failed purchases arrive here too, with a non-empty error, and raise the same two events.
    /// OnBeforePurchaseCompleted handlers run first and share the same detail object, so changes
    /// they make are seen by the later ones.
    /// </summary>
    public void OnPurchaseCompletedEvent(string json)
    {
        Log.Info("OnPurchaseCompletedEvent");
        PurchaseDetail? d;
        try { d = SdkJson.Read<PurchaseDetail>(json); }
        catch (JsonException ex)
        {
            Log.Error("PurchaseDetail数据解析失败。" + ex.Message);
            return;
        }
        if (d == null)
        {
            Log.Error("PurchaseDetail数据解析失败。empty");
            return;
        }
        // An explicit null in the JSON overwrites the field's default, so it is turned back into
        // the empty text that means success.
        d.error ??= "";
        OnBeforePurchaseCompleted?.Invoke(d.error, d);
        OnPurchaseCompleted?.Invoke(d.error, d);
    }

    public void OnRestoreCompletedEvent(string json)
    {
        RestoreData? r;
        try { r = SdkJson.Read<RestoreData>(json); }
        catch (JsonException ex)
        {
            OnRestoreEventCompleted?.Invoke(ex.Message, null);
            return;
        }
        // A parsed null counts as a failure and is reported with the error "empty".
        if (r == null || !string.IsNullOrEmpty(r.error)) OnRestoreEventCompleted?.Invoke(r?.error ?? "empty", null);
        else OnRestoreEventCompleted?.Invoke(null, (r.productIds ?? "").Split('#').ToList());
    }

    public void OnQueryPurchasesAsyncCallbackEvent(string json)
    {
        OrdersPurchaseDetail? o;
        try { o = SdkJson.Read<OrdersPurchaseDetail>(json); }
        catch (JsonException ex)
        {
            Log.Error("PurchaseDetail数据解析失败。" + ex.Message + "\n" + ex.StackTrace);
            return;
        }
        if (o == null) return;
        // Order ids stay out of the log.
        Log.Info("OnQueryPurchasesAsyncCallback => " + o.skuType + " (" + (o.purchaseDetail?.Count ?? 0) + " purchases)");
        OnQueryPurchasesAsyncCallback?.Invoke(o.skuType ?? "", o);
    }

    /// <summary>
    /// An event can be raised only from inside its own class, so this gives other code in the
    /// assembly a way to publish the product list. A null map is passed on as it is.
    /// </summary>
    internal void RaiseProductData(Dictionary<string, IapProductInfo>? map) => OnUpdateProductData?.Invoke(map);
}

/// <summary>The static facade of the purchase bridge.</summary>
public static class InAppPurchase
{
    sealed class State { public InAppPurchaseSdk? Receiver; }
    static State S => HostState.Get<State>();

    /// <summary>
    /// A destroyed receiver counts as not initialized, which lets Initialize build a new one.
    /// </summary>
    public static bool IsInitialized => S.Receiver != null && !S.Receiver.IsDestroyed;

    public static void Initialize(IReadOnlyList<string>? productIds, IReadOnlyList<string>? subscriptionIds)
    {
        if (IsInitialized) return;
        var go = GameHost.Current.CreateObject(InAppPurchaseSdk.ObjectName);
        go.Persistent = true;
        var r = go.AddComponent<InAppPurchaseSdk>();
        // Stored before the backend is set up, so code that runs during setup already finds the
        // receiver.
        S.Receiver = r;
        // The device's store behind the bridge: the desktop's stand-in here.
        r.Initialize(Ports.Device.StoreSdk(r), productIds, subscriptionIds);
    }

    public static InAppPurchaseSdk? Receiver => S.Receiver;
    /// <summary>
    /// Does nothing, and logs nothing, before Initialize.
    /// </summary>
    public static void BuyProduct(string productId) => S.Receiver?.BuyProduct(productId);
    public static void SubProduct(string productId) => S.Receiver?.SubProduct(productId);
    public static void ResumePurchase() { }
}

/// <summary>How the desktop store's dialog was answered.</summary>
public enum StoreChoice { Complete, Cancel, Fail }

/// <summary>
/// Desktop stand-in for the native purchase agent: asks through a small confirm dialog, then answers
/// through the frame's queued message path with the agent's own JSON messages. Every purchase it
/// completes is a signed test purchase.
/// </summary>
public sealed class DesktopInAppPurchaseSdk : InAppPurchaseSdkBase
{
    readonly InAppPurchaseSdk _receiver;

    sealed class Said { public bool Announced; }

    public DesktopInAppPurchaseSdk(InAppPurchaseSdk receiver) { _receiver = receiver; }

    static void Announce()
    {
        var h = HostState.Get<Said>();
        if (h.Announced) return;
        h.Announced = true;
        Log.Info("store is the desktop stand-in: purchases are test purchases");
    }

    /// <summary>
    /// Queues the answer for the dispatcher, so handlers do not run inside the call that asked for
    /// the purchase.
    /// </summary>
    static void Post(Action a) => GameHost.Current.Dispatcher.Enqueue(a);

    public override void Setup(IReadOnlyList<string>? productIds, IReadOnlyList<string>? subscriptionIds)
    {
        Announce();
        Log.Info("store setup " + IdsToString(productIds, subscriptionIds));
        Post(() => _receiver.OnSetupFinishedEvent(""));
    }

    public override void BuyProduct(string productId)
    {
        Announce();
        Ports.Device.AskStore(productId, choice => Post(() => Answer(productId, choice)));
    }

    /// <summary>
    /// Subscriptions skip the dialog and are answered as completed.
    /// </summary>
    public override void SubProduct(string productId) => Post(() => Answer(productId, StoreChoice.Complete));

    /// <summary>
    /// Cancel has its own message. Complete and Fail both go out as a completed purchase and differ
    /// in the error text and the signature.
    /// </summary>
    void Answer(string productId, StoreChoice choice)
    {
        if (choice == StoreChoice.Cancel)
        {
            _receiver.OnPurchaseCanceledEvent("");
            return;
        }
        var d = new PurchaseDetail
        {
            productId = productId,
            orderId = "TEST." + Guid.NewGuid().ToString("N"),
            purchaseType = 1,
            testPurchase = true,
            error = choice == StoreChoice.Fail ? "test store: payment declined" : "",
        };
        // Signed after the order id, product, type and test flag are set, since the signature
        // covers them. A declined purchase keeps an empty signature, which Verify rejects.
        if (choice == StoreChoice.Complete) d.signature = StoreReceipt.Sign(d);
        _receiver.OnPurchaseCompletedEvent(SdkJson.Write(d));
    }
}
