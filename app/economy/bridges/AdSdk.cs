/*
 * Connects game code to an advert backend and carries the backend's answers back as events. Calls
 * enter through Advertising, pass to the AdSdk component on a scene object, and go on to an IAdSdk
 * backend. Answers return as JSON text to AdSdkListener on the same object, which parses them and
 * hands them to AdSdk, where the event number picks which handlers run. Advertising.Init has to
 * run first, since until then checks answer false and show calls only log a warning. The current
 * component and the last requested page are held through HostState.
 */
using System.Text.Json;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>One advert event as the mediation agent reports it.</summary>
public sealed class AdSdkData
{
    /// <summary>
    /// Field names double as JSON keys, and matching is case-sensitive, so renaming one breaks the
    /// exchange with the backend.
    /// </summary>
    public string adId = "";
    public string name = "";
    public string type = "";
    public string page = "";
    public double score;
    public int eventType;

    public static AdSdkData CreateVideoRewardData(string page) => new() { page = page, type = AdSdkType.VIDEO, eventType = AdSdkEventType.ON_VIDEO_REWARDED };
    public override string ToString() => SdkJson.Write(this);
}

public static class AdSdkEventType
{
    /// <summary>
    /// ON_AD_NO_FOUND and ON_AD_ERROR have no matching event in AdSdk, so OnAdEvent drops them
    /// without raising or logging anything.
    /// </summary>
    public const int ON_AD_LOAD_SUCCEEDED = 1, ON_AD_NO_FOUND = 2, ON_AD_ERROR = 3, ON_AD_CLICKED = 4,
        ON_VIDEO_REWARDED = 5, ON_AD_CLOSED = 6, ON_AD_SHOW = 7, ON_AD_REVENUE_PAID = 8;
}

public static class AdSdkType
{
    public const string INTERSTITIAL = "interstitial";
    public const string VIDEO = "video";
}

public delegate void AdSdkEvent(AdSdkData data);

public static class AdSdkDataHelper
{
    public static bool IsInterstitial(AdSdkData? d) => d != null && d.type == AdSdkType.INTERSTITIAL;
    public static bool IsVideo(AdSdkData? d) => d != null && d.type == AdSdkType.VIDEO;
}

public interface IAdSdkListener
{
    void OnSdkInitSuccess();
    void OnAdEvent(AdSdkData data);
}

public interface IAdSdk
{
    bool HasVideo(string page);
    void ShowVideo(string page);
    bool HasInterstitial(string page);
    void ShowInterstitial(string page);
}

/// <summary>Checks and shows adverts by page and turns the agent's events into six events.</summary>
public sealed class AdSdk : Component, IAdSdkListener
{
    public const string ObjectName = "AdSdk";
    sealed class Global { public string Page = ""; }
    /// <summary>
    /// The page of the latest show request, used by OnAdEvent when an answer names no page. Null is
    /// stored as an empty string.
    /// </summary>
    public static string GlobalPage { get => HostState.Get<Global>().Page; set => HostState.Get<Global>().Page = value ?? ""; }

    IAdSdk? _adSdk;
    /// <summary>
    /// Handlers belong to this instance. After another Advertising.Init, subscribers must attach
    /// again to the new Advertising.Sdk.
    /// </summary>
    public event AdSdkEvent? onAdClicked, onVideoRewarded, onAdClosed, onAdShow, onAdLoadSucceeded, onAdRevenuePaid;

    /// <summary>
    /// Adds the listener that Advertising.Init then looks up on the same object, so this must run
    /// before the backend is created.
    /// </summary>
    public void Initialize()
    {
        GameObject.Persistent = true;
        var l = GameObject.AddComponent<AdSdkListener>();
        l.SdkListener = this;
    }

    public void SetAdSdk(IAdSdk backend) => _adSdk = backend;
    /// <summary>
    /// Comparing with true turns the null of a missing backend into false.
    /// </summary>
    public bool HasVideo(string page) => _adSdk?.HasVideo(page) == true;
    public bool HasInterstitial(string page) => _adSdk?.HasInterstitial(page) == true;

    public void ShowVideo(string page)
    {
        // Stored before the backend is called, so that even an answer arriving during the call
        // finds the page.
        GlobalPage = page;
        _adSdk?.ShowVideo(page);
    }

    public void ShowInterstitial(string page)
    {
        GlobalPage = page;
        _adSdk?.ShowInterstitial(page);
    }

    public void ClearListeners()
    {
        onAdClicked = onVideoRewarded = onAdClosed = onAdShow = onAdLoadSucceeded = onAdRevenuePaid = null;
    }

    public void OnSdkInitSuccess() => Log.Info("zelvosdk初始化成功哦！");

    public void OnAdEvent(AdSdkData? data)
    {
        if (data == null)
        {
            Log.Info("广告事件回调AdData为null");
            return;
        }
        // After ShowVideo("shop"), an answer of type "video" with an empty page is delivered with
        // page "shop". An answer of any other type keeps its empty page.
        if (string.IsNullOrEmpty(data.page) && (AdSdkDataHelper.IsVideo(data) || AdSdkDataHelper.IsInterstitial(data)))
        {
            data.page = GlobalPage;
            Log.Info("sdk返回page为空字符，现在启用GlobalPage:" + GlobalPage);
        }
        // The name, not the delegate, tells whether the number is handled: a known event without
        // subscribers has a null delegate but is still logged, while an unknown number gives an
        // empty name and stops below.
        var (ev, name) = data.eventType switch
        {
            AdSdkEventType.ON_AD_LOAD_SUCCEEDED => (onAdLoadSucceeded, "onAdLoadSucceeded"),
            AdSdkEventType.ON_AD_CLICKED => (onAdClicked, "onAdClicked"),
            AdSdkEventType.ON_VIDEO_REWARDED => (onVideoRewarded, "onVideoRewarded"),
            AdSdkEventType.ON_AD_CLOSED => (onAdClosed, "onAdClosed"),
            AdSdkEventType.ON_AD_SHOW => (onAdShow, "onAdShow"),
            AdSdkEventType.ON_AD_REVENUE_PAID => (onAdRevenuePaid, "onAdRevenuePaid"),
            _ => ((AdSdkEvent?)null, ""),
        };
        if (name.Length == 0) return;
        // The agent's advert id is an identifier: it stays out of the log.
        Log.Info(name + " page=" + data.page + " type=" + data.type + " source=" + data.name);
        ev?.Invoke(data);
    }
}

/// <summary>Takes the mediation agent's text messages on the object "AdSdk".</summary>
public sealed class AdSdkListener : Component
{
    public IAdSdkListener? SdkListener;

    public void OnSdkInitSuccess(string _) => SdkListener?.OnSdkInitSuccess();

    public void OnAdEvent(string json)
    {
        if (SdkListener == null || string.IsNullOrWhiteSpace(json)) return;
        AdSdkData? d;
        try { d = JsonToAdData(json); }
        catch (JsonException ex)
        {
            Log.Error("json转换AdData失败，" + ex.Message);
            return;
        }
        if (d != null) Log.Info($"onAdEvent【{d.page}】【{d.type}】【{d.eventType}】");
        // The JSON text "null" parses to null without an exception. It is passed on regardless,
        // because AdSdk.OnAdEvent logs that case and returns.
        SdkListener.OnAdEvent(d!);
    }

    public static AdSdkData? JsonToAdData(string json) => SdkJson.Read<AdSdkData>(json);
}

/// <summary>The static facade of the advert bridge.</summary>
public static class Advertising
{
    sealed class State { public AdSdk? Sdk; public bool Initialized; }
    static State S => HostState.Get<State>();
    const string NotInit = "Advertising模块未初始化，请先调用初始化函数";

    public static bool IsInitialized => S.Initialized;
    public static AdSdk? Sdk => S.Sdk;

    /// <summary>
    /// Calling this again replaces the component: the old one loses its handlers before its object
    /// is destroyed. The new state is stored last, once the backend is attached.
    /// </summary>
    public static void Init()
    {
        if (S.Sdk != null && !S.Sdk.IsDestroyed)
        {
            S.Sdk.ClearListeners();
            S.Sdk.GameObject.Destroy();
        }
        var go = GameHost.Current.CreateObject(AdSdk.ObjectName);
        var sdk = go.AddComponent<AdSdk>();
        sdk.Initialize();
        // The device's mediation agent: the desktop's stand-in here.
        sdk.SetAdSdk(Ports.Device.AdvertSdk(go.GetComponent<AdSdkListener>()!));
        S.Sdk = sdk;
        S.Initialized = true;
    }

    /// <summary>
    /// Gives the callers below one shared check. Its null becomes false for the Has methods and no
    /// action for the Show methods.
    /// </summary>
    static AdSdk? Live()
    {
        if (S.Initialized && S.Sdk != null) return S.Sdk;
        Log.Warn(NotInit);
        return null;
    }

    public static bool HasVideo(string page) => Live()?.HasVideo(page) == true;
    public static void ShowVideo(string page) => Live()?.ShowVideo(page);
    public static bool HasInterstitial(string page) => Live()?.HasInterstitial(page) == true;
    public static void ShowInterstitial(string page) => Live()?.ShowInterstitial(page);
}

/// <summary>
/// Desktop stand-in for the mediation agent: adverts are always ready; showing one plays a short
/// full-screen countdown and answers with the agent's JSON events through the frame's queue
/// (shown; rewarded when a video ran to its end; closed).
/// </summary>
public sealed class DesktopAdSdk : IAdSdk
{
    readonly AdSdkListener _listener;
    sealed class Said { public bool Announced; }
    static Said H => HostState.Get<Said>();

    public DesktopAdSdk(AdSdkListener listener) { _listener = listener; }

    /// <summary>
    /// The message is built and delivered when the dispatcher runs the queued action, not inside
    /// the show call, so callers get their answer later, as JSON, through the same parsing path.
    /// </summary>
    void Send(string page, string type, int eventType) =>
        GameHost.Current.Dispatcher.Enqueue(() => _listener.OnAdEvent(SdkJson.Write(new AdSdkData
        {
            adId = "desktop-" + Guid.NewGuid().ToString("N")[..8], name = "desktop", type = type, page = page, eventType = eventType,
        })));

    static void Announce()
    {
        if (H.Announced) return;
        H.Announced = true;
        Log.Info("adverts come from the desktop stand-in");
    }

    public bool HasVideo(string page) => true;
    public bool HasInterstitial(string page) => true;

    public void ShowVideo(string page) => Show(page, AdSdkType.VIDEO);
    public void ShowInterstitial(string page) => Show(page, AdSdkType.INTERSTITIAL);

    void Show(string page, string type)
    {
        Announce();
        Send(page, type, AdSdkEventType.ON_AD_SHOW);
        // A video watched to its end queues events 7, 5, 6, so the reward precedes the close. A
        // video broken off, or an interstitial, queues 7, 6.
        Ports.Device.PlayAdvert(page, type == AdSdkType.VIDEO, completed =>
        {
            if (completed && type == AdSdkType.VIDEO) Send(page, type, AdSdkEventType.ON_VIDEO_REWARDED);
            Send(page, type, AdSdkEventType.ON_AD_CLOSED);
        });
    }
}
