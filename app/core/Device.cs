using System.Globalization;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// What the game asks of the device it runs on: quitting, the store (its purchase agent, prompt and review), the
/// advert agent, the back button, the language and the network. The desktop's own is <see cref="DesktopDevice"/>; a test puts in
/// its own (usually the desktop's with one member overridden) through <see cref="ServiceRegistry.Provide{T}"/>.
/// </summary>
public interface IDevice
{
    void Quit();
    /// <summary>The platform's in-app review.</summary>
    void OpenInAppReview();
    /// <summary>Subscribes to the back button; the answer leaves again (none when the device has no back button).</summary>
    Action? WatchBackButton(Action onBack);
    /// <summary>The device's language and country codes ("zh", "TW").</summary>
    (string language, string country) Locale();
    NetworkReachability Reachability();
    /// <summary>The attribution SDK's device id; empty without one.</summary>
    string AdjustAdId();
    /// <summary>Plays an advert (page, whether a video); the action hears whether it was watched to its end.</summary>
    void PlayAdvert(string page, bool video, Action<bool> finished);
    /// <summary>Asks the player how the store's purchase of a product ends.</summary>
    void AskStore(string productId, Action<StoreChoice> answer);
    /// <summary>The store's purchase agent behind the purchase bridge, answering to its receiver.</summary>
    IInAppPurchaseSdk StoreSdk(InAppPurchaseSdk receiver);
    /// <summary>The advert mediation agent behind the advert bridge, answering to its listener.</summary>
    IAdSdk AdvertSdk(AdSdkListener listener);
}

/// <summary>
/// The desktop: Escape is the back button, the network is there, adverts and purchases are the stand-ins'
/// forms, and there is no in-app review or attribution SDK (each says so once).
/// </summary>
public class DesktopDevice : IDevice
{
    public virtual void Quit() => GameHost.Current.Quit();

    public virtual void OpenInAppReview() => StandIn.Note("in-app review");

    public virtual Action? WatchBackButton(Action onBack)
    {
        var input = InputState.Of(GameHost.Current);
        input.BackButton += onBack;
        return () => input.BackButton -= onBack;
    }

    public virtual (string language, string country) Locale()
    {
        // The game thread runs on the invariant culture; the device's own choice is the installed one.
        var c = CultureInfo.InstalledUICulture;
        var parts = c.Name.Split('-', '_');
        string region = parts.Length > 1 ? parts[^1] : "";
        return (parts.Length > 0 && parts[0].Length > 0 ? parts[0] : "en", region);
    }

    public virtual NetworkReachability Reachability() => NetworkReachability.ReachableViaLocalAreaNetwork;

    public virtual string AdjustAdId()
    {
        StandIn.Note("SdkPlatform.GetAdjustAdId", "no attribution SDK on the desktop, no id");
        return "";
    }

    public virtual void PlayAdvert(string page, bool video, Action<bool> finished) => AdvertStandInUIForm.Play(page, video, finished);

    public virtual void AskStore(string productId, Action<StoreChoice> answer) => StoreConfirmUIForm.Ask(productId, answer);

    public virtual IInAppPurchaseSdk StoreSdk(InAppPurchaseSdk receiver) => new DesktopInAppPurchaseSdk(receiver);

    public virtual IAdSdk AdvertSdk(AdSdkListener listener) => new DesktopAdSdk(listener);
}
