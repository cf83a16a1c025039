using Match3.Engine;

namespace Match3.App;

/// <summary>
/// What the level flow asks of the economy, analytics and platform services. Each member reads the
/// archive keys those services keep, or stands in for a service not here yet (saying so once).
/// Tests replace the members through the setters.
/// </summary>
public static class LevelLinks
{
    sealed class State
    {
        public Func<float> PayAmount = GameTrackData.GetPayAmount;
        public Func<int> PayTimes = GameTrackData.GetPayTimes;
        public Func<int> AppLaunchTimes = GameTrackData.GetAppLaunchTimes;
        public Func<string> Geo = SdkPlatform.GetGeo;
        public Func<bool> IsPayTagUser = () => Ads?.IsPayTagUser() ?? false;
        /// <summary>The Android build's rules; true switches to the other platforms' tables.</summary>
        public bool OtherPlatform;
        public Func<string, bool> CanShowRewardedVideo = page => Ads?.CanShowRewardedVideo(page) ?? false;
        public Action<string, Action, Action?> ShowRewardedVideo = Video;
        public Action<string, string[]> Track = (name, details) => TrackerHub.Instance.TrackEvent(name, details);
        public readonly HashSet<string> Said = new();
    }
    static State S => HostState.Get<State>();

    public static Func<float> PayAmount { get => S.PayAmount; set => S.PayAmount = value; }
    public static Func<int> PayTimes { get => S.PayTimes; set => S.PayTimes = value; }
    public static Func<int> AppLaunchTimes { get => S.AppLaunchTimes; set => S.AppLaunchTimes = value; }
    public static Func<string> Geo { get => S.Geo; set => S.Geo = value; }
    public static Func<bool> IsPayTagUser { get => S.IsPayTagUser; set => S.IsPayTagUser = value; }
    public static bool OtherPlatform { get => S.OtherPlatform; set => S.OtherPlatform = value; }
    public static Func<string, bool> CanShowRewardedVideo { get => S.CanShowRewardedVideo; set => S.CanShowRewardedVideo = value; }
    /// <summary>(page, on rewarded, on unavailable).</summary>
    public static Action<string, Action, Action?> ShowRewardedVideo { get => S.ShowRewardedVideo; set => S.ShowRewardedVideo = value; }
    public static Action<string, string[]> Track { get => S.Track; set => S.Track = value; }

    /// <summary>Writes a stand-in's line the first time it is used in this run.</summary>
    public static void SayOnce(string key, string line)
    {
        if (S.Said.Add(key)) Log.Info(line);
    }

    static AdStrategyServices? Ads => Svc<AdStrategyServices>();

    static void Video(string page, Action rewarded, Action? unavailable)
    {
        var ads = Ads;
        if (ads == null) { unavailable?.Invoke(); return; }
        ads.ShowRewardedVideo(page, _ => rewarded(), unavailable);
    }

    public static string Flag(bool b) => b ? "True" : "False";
}
