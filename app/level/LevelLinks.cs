using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// What the level flow asks of the economy, analytics and platform services: pay and launch counts, the
/// country, the advert strategy, the analytics hub. The game's own is <see cref="LevelNeeds"/>; a test puts in
/// its own (usually that one with a member overridden) through <see cref="ServiceRegistry.Provide{T}"/>.
/// </summary>
public interface ILevelNeeds
{
    float PayAmount();
    int PayTimes();
    int AppLaunchTimes();
    string Geo();
    bool IsPayTagUser();
    /// <summary>The Android build's rules when false; true switches to the other platforms' tables.</summary>
    bool OtherPlatform { get; }
    bool CanShowRewardedVideo(string page);
    /// <summary>(page, on rewarded, on unavailable: also when the player closes the advert before it pays).</summary>
    void ShowRewardedVideo(string page, Action rewarded, Action? unavailable);
    void Track(string name, string[] details);
}

/// <summary>The archive's pay and launch counters, the platform's country, the advert strategy and the analytics hub.</summary>
public class LevelNeeds : ILevelNeeds
{
    static AdStrategyServices? Ads => Svc<AdStrategyServices>();

    public virtual float PayAmount() => GameTrackData.GetPayAmount();
    public virtual int PayTimes() => GameTrackData.GetPayTimes();
    public virtual int AppLaunchTimes() => GameTrackData.GetAppLaunchTimes();
    public virtual string Geo() => SdkPlatform.GetGeo();
    public virtual bool IsPayTagUser() => Ads?.IsPayTagUser() ?? false;
    public virtual bool OtherPlatform => false;
    public virtual bool CanShowRewardedVideo(string page) => Ads?.CanShowRewardedVideo(page) ?? false;

    public virtual void ShowRewardedVideo(string page, Action rewarded, Action? unavailable)
    {
        var ads = Ads;
        if (ads == null) { unavailable?.Invoke(); return; }
        // closed before it paid, the advert leaves the form as one that could not be shown does
        ads.ShowRewardedVideo(page, _ => rewarded(), unavailable, unavailable);
    }

    public virtual void Track(string name, string[] details) => TrackerHub.Instance.TrackEvent(name, details);
}

/// <summary>The level flow's way to what it needs (<see cref="ILevelNeeds"/>), and its once-a-run lines.</summary>
public static class LevelLinks
{
    sealed class State { public readonly HashSet<string> Said = new(); }
    static ILevelNeeds N => Ports.Level;

    public static float PayAmount() => N.PayAmount();
    public static int PayTimes() => N.PayTimes();
    public static int AppLaunchTimes() => N.AppLaunchTimes();
    public static string Geo() => N.Geo();
    public static bool IsPayTagUser() => N.IsPayTagUser();
    public static bool OtherPlatform => N.OtherPlatform;
    public static bool CanShowRewardedVideo(string page) => N.CanShowRewardedVideo(page);
    public static void ShowRewardedVideo(string page, Action rewarded, Action? unavailable) => N.ShowRewardedVideo(page, rewarded, unavailable);
    public static void Track(string name, string[] details) => N.Track(name, details);

    /// <summary>Writes a stand-in's line the first time it is used in this run.</summary>
    public static void SayOnce(string key, string line)
    {
        if (HostState.Get<State>().Said.Add(key)) Log.Info(line);
    }

    public static string Flag(bool b) => b ? "True" : "False";
}
