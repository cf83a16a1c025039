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
        public Func<float> PayAmount = () => PlayerDataStore.Get("DATA_PAY_AMOUNT", 0f);
        public Func<int> PayTimes = () => PlayerDataStore.Get("DATA_PAY_TIMES", 0);
        public Func<int> AppLaunchTimes = () => PlayerDataStore.Get("DATA_APP_LAUNCH_TIMES", 0);
        public Func<string> Geo = () => "";
        public Func<bool> IsPayTagUser = () => false;
        /// <summary>The Android build's rules; true switches to the other platforms' tables.</summary>
        public bool OtherPlatform;
        public Func<string, bool> CanShowRewardedVideo = _ => true;
        public Action<string, Action, Action?> ShowRewardedVideo = StandInVideo;
        public Action<string, string[]> Track = StandInTrack;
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

    // A short simulated advert: the reward comes one second later.
    static void StandInVideo(string page, Action rewarded, Action? unavailable)
    {
        SayOnce("video", "rewarded video: simulated advert (no advert service yet)");
        TimeMgr.Instance.AddTimer(1f, rewarded);
    }

    static void StandInTrack(string name, string[] details)
    {
        SayOnce("track", "analytics: level events go to the debug log (no tracker hub yet)");
        Log.Debug("track " + name + " [" + string.Join(",", details) + "]");
    }

    public static string Flag(bool b) => b ? "True" : "False";
}
