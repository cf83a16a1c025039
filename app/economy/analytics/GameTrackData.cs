/*
 * Keeps the counters behind the analytics events: launches, spending, payments, advert views and
 * which Adjust events were already sent. Most accessors go straight to the player's archive, while
 * advert counts and Adjust flags also live in a shared in-memory state that is written through on
 * save. For an Adjust event the caller asks ShouldTrackAdjust, sends, then calls
 * MarkAdjustTracked. ResetDaily starts a new day by zeroing the daily figures and leaving the
 * totals, and the launch-date helpers measure from the stored first launch on the device's local
 * clock.
 */
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>Per-network advert view counts.</summary>
public sealed class AdTrackData
{
    public int ShowVideoTimes;
    public int ShowInterstitialTimes;
    /// <summary>
    /// The two daily counts go back to zero in ResetDaily; the two above run on as totals.
    /// </summary>
    public int ShowVideoTimesDaily;
    public int ShowInterstitialTimesDaily;
}

public sealed class AdjustEventData
{
    /// <summary>
    /// 1 once the event was marked since the last ResetDaily, otherwise 0. That an entry exists at
    /// all records that the event was marked at some time.
    /// </summary>
    public int trackToday;
}

/// <summary>The six event names one advert network reports its view counts under.</summary>
public sealed record AdNetworkTrackKeys(string AllAdsEvent, string VideoEvent, string AllAdsFirstDayEvent, string VideoFirstDayEvent,
    string AllAdsDailyEvent, string VideoDailyEvent);

/// <summary>Analytics counters kept in the player's archive, one key each.</summary>
public static class GameTrackData
{
    public const string DATA_APP_FIRST_LAUNCH_DATE = "DATA_APP_FIRST_LAUNCH_DATE";
    public const string DATA_APP_LAST_LAUNCH_DATE = "DATA_APP_LAST_LAUNCH_DATE";
    public const string DATA_APP_LAUNCH_TIMES = "DATA_APP_LAUNCH_TIMES";
    public const string DATA_APP_LAUNCH_TIMES_DAILY = "DATA_APP_LAUNCH_TIMES_DAILY";
    public const string DATA_LOSE_LEVEL_TIMES = "DATA_LOSE_LEVEL_TIMES";
    public const string DATA_LOSE_LEVEL_TIMES_DAILY = "DATA_LOSE_LEVEL_TIMES_DAILY";
    public const string DATA_ONLINE_TIME = "DATA_ONLINE_TIME";
    public const string DATA_ONLINE_TIME_DAILY = "DATA_ONLINE_TIME_DAILY";
    public const string DATA_GOLD_CONSUMPTION_SUM = "DATA_GOLD_CONSUMPTION_SUM";
    public const string DATA_GOLD_CONSUMPTION_SUM_DAILY = "DATA_GOLD_CONSUMPTION_SUM_DAILY";
    public const string DATA_WATCH_ADVERTISING_VALUE_SUM = "DATA_WATCH_ADVERTISING_VALUE_SUM";
    public const string DATA_FRONT_PROP_CONSUMPTION_SUM = "DATA_FRONT_PROP_CONSUMPTION_SUM";
    public const string DATA_LEVEL_PROP_CONSUMPTION_SUM = "DATA_LEVEL_PROP_CONSUMPTION_SUM";
    public const string DATA_ADJUST_TRACK_FLAG = "DATA_ADJUST_TRACK_FLAG";
    public const string DATA_PAY_TIMES = "DATA_PAY_TIMES";
    public const string DATA_PAY_AMOUNT = "DATA_PAY_AMOUNT";
    public const string DATA_PAY_DATETIME = "DATA_PAY_DATETIME";
    public const string DATA_MAX_PAY_AMOUNT = "DATA_MAX_PAY_AMOUNT";

    sealed class State
    {
        /// <summary>
        /// Null until first needed; the Flags property then loads it from the archive.
        /// </summary>
        public Dictionary<string, AdjustEventData>? Flags;
        public readonly Dictionary<string, AdTrackData> AdTrackCache = new();
    }

    /// <summary>
    /// Also the list of accepted networks: advert counts are read, saved and reset only for names
    /// found here. The lookup is case-sensitive, so "AdMob" finds nothing.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, AdNetworkTrackKeys> AdNetworkKeys = new Dictionary<string, AdNetworkTrackKeys>
    {
        ["all_ad"] = new("ad_all", "ad_video", "watch_adall_value_day", "watch_video_value_day", "watch_adall_value_daily", "watch_video_value_daily"),
        ["admob"] = new("ad_admob", "ad_admob_video", "admob_watch_adall_value_day", "admob_watch_video_value_day", "admob_watch_adall_value_daily", "admob_watch_video_value_daily"),
        ["facebook"] = new("ad_fb", "ad_fb_video", "fb_watch_adall_value_day", "fb_watch_video_value_day", "fb_watch_adall_value_daily", "fb_watch_video_value_daily"),
    };

    public static AdNetworkTrackKeys? GetAdTrackKeys(string? network) =>
        string.IsNullOrEmpty(network) ? null : AdNetworkKeys.GetValueOrDefault(network);

    static string AdTrackKey(string network) => "[AD_TRACK_DATA]-[" + network + "]";

    /// <summary>
    /// Null for an empty or unknown network. A record read from the archive is not cached here, so
    /// a caller that changes the counts must pass the record to SaveAdTrackData or the change is
    /// lost.
    /// </summary>
    public static AdTrackData? GetAdTrackData(string? network)
    {
        if (string.IsNullOrEmpty(network) || !AdNetworkKeys.ContainsKey(network)) return null;
        if (S.AdTrackCache.TryGetValue(network, out var d)) return d;
        return PlayerDataStore.Get<AdTrackData?>(AdTrackKey(network), null) ?? new AdTrackData();
    }

    /// <summary>
    /// Unknown networks are ignored without an error. The cache keeps the caller's own object, so
    /// later changes to it show up in GetAdTrackData even before the next save.
    /// </summary>
    public static void SaveAdTrackData(string? network, AdTrackData data)
    {
        if (string.IsNullOrEmpty(network) || !AdNetworkKeys.ContainsKey(network)) return;
        S.AdTrackCache[network] = data;
        PlayerDataStore.Save(AdTrackKey(network), data);
    }
    static State S => HostState.Get<State>();

    /// <summary>
    /// A counter that was never stored reads as zero.
    /// </summary>
    static int I(string key) => PlayerDataStore.Get(key, 0);
    static void I(string key, int v) => PlayerDataStore.Save(key, v);

    /// <summary>
    /// Zero means that no first launch is stored; IsFirstLaunchDay and IsInFirstDays rely on that.
    /// </summary>
    public static long GetFirstLaunchTicks() => PlayerDataStore.Get(DATA_APP_FIRST_LAUNCH_DATE, 0L);
    public static void SetFirstLaunchTicks(long v) => PlayerDataStore.Save(DATA_APP_FIRST_LAUNCH_DATE, v);
    public static long GetLastLaunchTicks() => PlayerDataStore.Get(DATA_APP_LAST_LAUNCH_DATE, 0L);
    public static void SetLastLaunchTicks(long v) => PlayerDataStore.Save(DATA_APP_LAST_LAUNCH_DATE, v);
    public static int GetAppLaunchTimes() => I(DATA_APP_LAUNCH_TIMES);
    public static void SetAppLaunchTimes(int v) => I(DATA_APP_LAUNCH_TIMES, v);
    public static int GetAppLaunchTimesDaily() => I(DATA_APP_LAUNCH_TIMES_DAILY);
    public static void SetAppLaunchTimesDaily(int v) => I(DATA_APP_LAUNCH_TIMES_DAILY, v);
    /// <summary>
    /// The setters overwrite, so a caller adds by reading first: with 100 stored and 50 more spent,
    /// it must set 150.
    /// </summary>
    public static int GetGoldConsumptionSum() => I(DATA_GOLD_CONSUMPTION_SUM);
    public static void SetGoldConsumptionSum(int v) => I(DATA_GOLD_CONSUMPTION_SUM, v);
    public static int GetGoldConsumptionSumDaily() => I(DATA_GOLD_CONSUMPTION_SUM_DAILY);
    public static void SetGoldConsumptionSumDaily(int v) => I(DATA_GOLD_CONSUMPTION_SUM_DAILY, v);
    public static int GetPayTimes() => I(DATA_PAY_TIMES);
    public static void SetPayTimes(int v) => I(DATA_PAY_TIMES, v);
    public static float GetPayAmount() => PlayerDataStore.Get(DATA_PAY_AMOUNT, 0f);
    public static void SetPayAmount(float v) => PlayerDataStore.Save(DATA_PAY_AMOUNT, v);
    public static float GetMaxPayAmount() => PlayerDataStore.Get(DATA_MAX_PAY_AMOUNT, 0f);
    /// <summary>
    /// Stores the value as given; comparing it with the current maximum is left to the caller.
    /// </summary>
    public static void SetMaxPayAmount(float v) => PlayerDataStore.Save(DATA_MAX_PAY_AMOUNT, v);
    public static int GetContinueWinTimes() => I(LevelTrackCounters.KeyWins);
    public static int GetContinueFailTimes() => I(LevelTrackCounters.KeyFails);
    public static double GetWatchAdValueSum() => PlayerDataStore.Get(DATA_WATCH_ADVERTISING_VALUE_SUM, 0.0);
    public static void SetWatchAdValueSum(double v) => PlayerDataStore.Save(DATA_WATCH_ADVERTISING_VALUE_SUM, v);

    /// <summary>The stored date-time of the last payment; zero ticks when none is stored.</summary>
    public static DateTime GetPayDateTime() => PlayerDataStore.Get(DATA_PAY_DATETIME, default(DateTime));
    public static void SetPayDateTime(DateTime when) => PlayerDataStore.Save(DATA_PAY_DATETIME, when);

    /// <summary>
    /// Local time without an offset, so the stored launch ticks must be local ticks too or the
    /// differences below shift by the time zone.
    /// </summary>
    static DateTime DeviceNow => TimeSource.DeviceClock.GetLocalNow().DateTime;

    /// <summary>
    /// Whole hours, cut towards zero: 1 hour 59 minutes gives 1. With no launch stored the count
    /// runs from year 1 and is huge.
    /// </summary>
    public static int HoursSinceFirstLaunch()
    {
        var first = GetFirstLaunchTicks();
        return (int)(DeviceNow - new DateTime(first)).TotalHours;
    }

    /// <summary>
    /// Counts full 24-hour spans, not calendar days: a first launch at 23:00 still gives 0 at 01:00
    /// the next day, when IsFirstLaunchDay is already false.
    /// </summary>
    public static int DaysSinceFirstLaunch()
    {
        var first = GetFirstLaunchTicks();
        return (DeviceNow - new DateTime(first)).Days;
    }

    public static bool IsFirstLaunchDay()
    {
        var first = GetFirstLaunchTicks();
        return first != 0 && DeviceNow.Date == new DateTime(first).Date;
    }

    /// <summary>
    /// A rolling window of 24 hours, open at both ends. A first launch at 20:00 still counts at
    /// 10:00 the next morning; a clock set back before the launch gives false.
    /// </summary>
    public static bool IsInFirstDays()
    {
        var first = GetFirstLaunchTicks();
        if (first == 0) return false;
        var d = DeviceNow - new DateTime(first);
        return d < TimeSpan.FromHours(24) && d > TimeSpan.Zero;
    }

    static Dictionary<string, AdjustEventData> Flags => S.Flags ??= LoadFlags();

    static Dictionary<string, AdjustEventData> LoadFlags() =>
        PlayerDataStore.Get<Dictionary<string, AdjustEventData>?>(DATA_ADJUST_TRACK_FLAG, null) ?? new();

    /// <summary>
    /// Reads the flags again and replaces the ones in memory.
    /// </summary>
    public static void LoadAdjustTrackFlags() => S.Flags = LoadFlags();

    /// <summary>
    /// Frequency 2 sends every time, 3 once between two daily resets, and other values once for
    /// good. After a token is marked, 3 gives false until ResetDaily clears trackToday, while 1
    /// stays false because the entry remains. Nothing is recorded here.
    /// </summary>
    public static bool ShouldTrackAdjust(string token, int frequency)
    {
        if (frequency == 2) return true;
        if (!Flags.TryGetValue(token, out var e)) return true;
        return frequency == 3 && e.trackToday == 0;
    }

    public static void MarkAdjustTracked(string token)
    {
        if (!Flags.TryGetValue(token, out var e)) Flags[token] = e = new AdjustEventData();
        e.trackToday = 1;
        PlayerDataStore.Save(DATA_ADJUST_TRACK_FLAG, Flags);
    }

    /// <summary>
    /// Must run once when the day changes, since it does not check the date itself.
    /// </summary>
    public static void ResetDaily()
    {
        foreach (var k in new[] { DATA_APP_LAUNCH_TIMES_DAILY, DATA_ONLINE_TIME_DAILY, DATA_LOSE_LEVEL_TIMES_DAILY, LevelTrackCounters.DATA_PASS_LEVEL_TIMES_DAILY, DATA_GOLD_CONSUMPTION_SUM_DAILY })
            I(k, 0);
        foreach (var network in AdNetworkKeys.Keys)
        {
            // Cannot be null, as the names come from AdNetworkKeys itself.
            var d = GetAdTrackData(network)!;
            d.ShowVideoTimesDaily = 0;
            d.ShowInterstitialTimesDaily = 0;
            SaveAdTrackData(network, d);
        }
        // The entries are cleared, not removed: removing them would let the once-only events be
        // sent again.
        foreach (var e in Flags.Values) e.trackToday = 0;
        PlayerDataStore.Save(DATA_ADJUST_TRACK_FLAG, Flags);
    }
}
