/*
 * Decides by page whether an advert may show, starts it through Advertising and runs the caller's
 * reward action when the SDK reports it earned. AdStrategyServices builds the rules from the
 * AdStartegy sheet and handles the SDK events; AdStrategyRules holds the limits, cooldowns and
 * counters and saves each page's statistics. Init must run before the first show, because it
 * subscribes the handlers that pay and count. A rewarded video is counted at its reward event and
 * an interstitial at its close.
 */
using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>One page's advert rule.</summary>
public sealed class AdPageRule
{
    /// <summary>
    /// Lowest levelCount at which the page's adverts are allowed; an equal level passes.
    /// </summary>
    public int openLevel;
    /// <summary>
    /// Cooldowns in seconds, indexed by the page's watches today; the last entry serves all later
    /// watches.
    /// </summary>
    public List<int> cds = new();
    /// <summary>
    /// Displays needed since the last recorded watch to let an interstitial through before its
    /// cooldown ends.
    /// </summary>
    public int frequency;
    /// <summary>
    /// Watches allowed per day: 0 refuses every request and a negative value means no limit.
    /// </summary>
    public int dailyLimit;
    public bool enabled;
}

/// <summary>One page's advert statistics, saved as "AD_STATISTICS_DATA_" + page.</summary>
public sealed class AdStatisticsData
{
    /// <summary>
    /// Device local time in ticks; 0 stands for never shown, which leaves no cooldown running.
    /// </summary>
    public long LastShowTicks;
    public long ShowTimesToday;
}

/// <summary>The per-page rules and statistics of adverts.</summary>
public sealed class AdStrategyRules
{
    public const string StatisticsKeyPrefix = "AD_STATISTICS_DATA_";
    public int levelCount;
    /// <summary>
    /// Shared by all pages. It starts high, so any rule with a frequency up to this value passes
    /// until the first recorded watch sets it to 0.
    /// </summary>
    public int frequencyCounter = 99999999;
    /// <summary>
    /// Shared by all pages and not saved with the statistics, so a new rules object starts again
    /// from 0.
    /// </summary>
    public long lastInterstitialTicks;
    public readonly Dictionary<string, AdPageRule> rulesByPage = new();
    public readonly Dictionary<string, AdStatisticsData> statisticsByPage = new();

    static DateTime Now => TimeSource.DeviceClock.GetLocalNow().DateTime;

    public void AddRule(string page, AdPageRule rule)
    {
        // A page added twice keeps the later rule, and its statistics are read again from the
        // store.
        rulesByPage[page] = rule;
        statisticsByPage[page] = LoadStatistics(page);
    }

    public AdStatisticsData GetStatistics(string page)
    {
        // Also serves pages without a rule, since RecordWatch counts whatever page the SDK
        // reports.
        if (!statisticsByPage.TryGetValue(page, out var s))
            statisticsByPage[page] = s = LoadStatistics(page);
        return s;
    }

    // A last showing in the future would hold the page's cooldown until then.
    static AdStatisticsData LoadStatistics(string page)
    {
        var s = PlayerDataStore.Get<AdStatisticsData?>(StatisticsKeyPrefix + page, null) ?? new AdStatisticsData();
        s.LastShowTicks = StoredTimes.NotAfterNow(s.LastShowTicks, Now, "the last advert of " + page);
        return s;
    }

    void Save(string page) => PlayerDataStore.Save(StatisticsKeyPrefix + page, GetStatistics(page));

    public static int GetCooldownSeconds(AdStatisticsData s, AdPageRule r)
    {
        // With cds 0, 60, 300 the wait is 0 s before the day's first watch, 60 s after one, and
        // 300 s after two or more. An empty list means no wait.
        if (r.cds.Count == 0) return 0;
        return s.ShowTimesToday >= 0 && s.ShowTimesToday < r.cds.Count ? r.cds[(int)s.ShowTimesToday] : r.cds[^1];
    }

    static DateTime FromTicks(long ticks, int addSeconds)
    {
        // The DateTime constructor throws outside its range, so stored ticks are clamped first,
        // and the seconds added are cut to what is left before DateTime.MaxValue.
        var t = new DateTime(Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks));
        return t.AddSeconds(Math.Min(addSeconds, (DateTime.MaxValue - t).TotalSeconds));
    }

    // Pages without a rule are refused: an unconfigured placement must not hand out rewards uncapped.
    // quiet: asked by a mark polled every frame, which must neither log nor allocate
    bool RuleAllows(string page, out AdPageRule? rule, out AdStatisticsData? stats, bool quiet = false)
    {
        stats = null;
        if (!rulesByPage.TryGetValue(page ?? "", out rule))
        {
            if (!quiet) Log.Warn("没找到" + page + "广告策略，不展示");
            return false;
        }
        if (!rule.enabled)
        {
            if (!quiet) Log.Info(page + "广告策略已被禁用");
            return false;
        }
        stats = GetStatistics(page!);
        if (levelCount < rule.openLevel)
        {
            if (!quiet) Log.Info(string.Format("玩家未到达page开启等级， 玩家等级{0}， 广告开启等级{1}", levelCount, rule.openLevel));
            return false;
        }
        // With a limit of 3, counts 0 to 2 pass and 3 is refused until the daily reset.
        if (rule.dailyLimit >= 0 && stats.ShowTimesToday >= rule.dailyLimit)
        {
            if (!quiet) Log.Info(string.Format("广告今日观看上限已看完， 已观看{0}， 今日上限{1}", stats.ShowTimesToday, rule.dailyLimit));
            return false;
        }
        return true;
    }

    /// <summary>Whether a rewarded advert may show on the page; <paramref name="quiet"/> for a mark asked every frame (no log lines).</summary>
    public bool CanShow(string page, bool quiet = false)
    {
        if (!RuleAllows(page, out var rule, out var stats, quiet)) return false;
        // Rewarded adverts wait from this page's own last showing; the moment the cooldown ends
        // already counts as free.
        var next = FromTicks(stats!.LastShowTicks, GetCooldownSeconds(stats, rule!));
        if (next > Now)
        {
            if (!quiet) Log.Info("广告cd中， 下次观看时间" + next.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        return true;
    }

    public bool CanShowInterstitial(string page)
    {
        if (!RuleAllows(page, out var rule, out var stats)) return false;
        // The wait runs from the last interstitial on any page, but its length comes from this
        // page's list and today's count. Either a finished cooldown or a reached frequency is
        // enough; the advert is refused when both fail.
        bool cooled = Now >= FromTicks(lastInterstitialTicks, GetCooldownSeconds(stats!, rule!));
        if (!cooled && !IsFrequencyReached(rule!))
        {
            Log.Info(string.Format("频率不对，当前频率{0}， 配置频率{1}", frequencyCounter, rule!.frequency));
            return false;
        }
        Log.Info("page[" + page + "]可观看广告。");
        return true;
    }

    public bool IsFrequencyReached(AdPageRule r) => frequencyCounter >= r.frequency;

    public void OnAdvertisingWillDisplay(string page)
    {
        if (!rulesByPage.TryGetValue(page, out var rule))
        {
            Log.Warn("OnAdvertisingWillDisplay page = " + page + ", 没有找到对应的配置行数据");
            return;
        }
        if (!rule.enabled) return;
        var s = GetStatistics(page);
        // A display raises the shared counter while its page is under the daily limit; pages that
        // are disabled or have no rule add nothing.
        if (rule.dailyLimit < 0 || s.ShowTimesToday < rule.dailyLimit)
        {
            // Stops at int.MaxValue, since wrapping to a negative number would fail every
            // frequency check.
            if (frequencyCounter < int.MaxValue) frequencyCounter++;
            Log.Info("广告策略全局频率计数->" + frequencyCounter);
        }
    }

    /// <summary>
    /// Counts one finished advert: called at the reward for videos and at the close for
    /// interstitials. A missing page name is counted under the empty key.
    /// </summary>
    public void RecordWatch(AdSdkData? record)
    {
        if (record == null) return;
        var now = Now.Ticks;
        if (AdSdkDataHelper.IsInterstitial(record)) lastInterstitialTicks = now;
        var s = GetStatistics(record.page ?? "");
        s.LastShowTicks = now;
        s.ShowTimesToday += 1;
        Log.Info(string.Format("观看广告{0}完成-> 观看次数+1 ->{1}", record.page, s.ShowTimesToday));
        // Rewarded videos reset this as well, so a watched video also restarts the count towards
        // the next interstitial.
        frequencyCounter = 0;
        Save(record.page ?? "");
    }

    public void ResetDailyCounts()
    {
        // Loops over a copy of the keys because Save goes back through GetStatistics, which can
        // add to the dictionary. Last showing times stay, so a running cooldown carries over
        // midnight, with its length now taken from the first entry.
        foreach (var page in statisticsByPage.Keys.ToList())
        {
            statisticsByPage[page].ShowTimesToday = 0;
            Save(page);
        }
    }

    public float GetRemainingCooldown(string page)
    {
        // An unknown page answers 0 here although CanShow refuses it, so 0 alone does not mean an
        // advert can show.
        if (!rulesByPage.TryGetValue(page, out var rule)) return 0;
        var s = GetStatistics(page);
        var end = FromTicks(s.LastShowTicks, GetCooldownSeconds(s, rule));
        var now = Now;
        return now >= end ? 0 : (float)(end - now).TotalSeconds;
    }

    public int GetFrequencyCounter() => frequencyCounter;
}

/// <summary>Every advert goes through here: the page rules, the show, and the reward once earned.</summary>
public class AdStrategyServices
{
    /// <summary>
    /// Holds the ticks of the local midnight of the last day checked.
    /// </summary>
    public const string KeyLaunchDate = "GAME_LAUNCH_DATE";
    static readonly string[] payTagMarkers = { "/", "-", "_", "#", "%" };

    /// <summary>
    /// One slot for the video now showing; the reward or the close, whichever comes first, empties
    /// it.
    /// </summary>
    Action<AdSdkData>? pendingReward;
    Action? pendingClosedUnpaid;
    AdStrategyRules rules = new();
    /// <summary>
    /// Day of the last check in this run; it spares polled callers a store read on every call.
    /// </summary>
    long rulesDate;

    public AdStrategyServices() { }

    /// <summary>The install campaign, written once at start-up.</summary>
    public string InstallCampaign { get; set; } = "";

    public AdStrategyRules Rules => rules;

    public void Init()
    {
        // The first service initialisation starts analytics, before any service reports.
        TrackEventServices.OnAppStart();
        TrackEventServices.RegisterMessageListeners();
        Advertising.Init();
        // Read after Advertising.Init, and the handlers are attached before LoadRules. Running
        // Init again on the same SDK object would attach them twice and count each advert twice.
        var sdk = Advertising.Sdk!;
        sdk.onVideoRewarded += OnVideoRewarded;
        sdk.onAdClosed += OnAdClosed;
        sdk.onAdLoadSucceeded += OnAdLoaded;
        LoadRules();
    }

    public void LoadRules()
    {
        // Starts from fresh counters; the per-page statistics come back from the store as
        // BuildRules adds each rule.
        rules = new AdStrategyRules();
        var common = ExcelManager.Instance.GetRowByKey<AdStartegy.Common>("1");
        Log.Info("广告云控在线参数字段名 -> " + common?.OnlineParametersKey);
        BuildRules(ExcelManager.Instance.GetRows<AdStartegy.Local>() ?? new());
        rules.levelCount = Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
        // Must follow BuildRules, because the daily reset reaches just the pages whose statistics
        // are loaded.
        CheckNewDay();
    }

    /// <summary>Zeroes the daily counts when the device's local date moved on since the last check.</summary>
    public void CheckNewDay()
    {
        var today = TimeSource.DeviceClock.GetLocalNow().DateTime.Date.Ticks;
        if (today == rulesDate) return;
        var stored = PlayerDataStore.Get(KeyLaunchDate, 0L);
        // Without a stored date the difference is huge, so the first run resets too. A date that
        // moved back resets nothing but is still stored as the new day.
        if (today - stored >= TimeSpan.TicksPerDay) rules.ResetDailyCounts();
        PlayerDataStore.Save(KeyLaunchDate, today);
        rulesDate = today;
    }

    public void BuildRules(IEnumerable<AdStartegy.Local> rows)
    {
        rules.rulesByPage.Clear();
        foreach (var row in rows)
        {
            // A negative daily limit becomes int.MaxValue, and any Enabled value other than 1
            // turns the page off.
            var rule = new AdPageRule
            {
                openLevel = row.openLevel,
                frequency = row.frequency,
                dailyLimit = row.TheDailyLimit < 0 ? int.MaxValue : row.TheDailyLimit,
                enabled = row.Enabled == 1,
            };
            // "0;60;300" gives three cooldowns. One unreadable piece discards the whole list for a
            // single 0, so "60;x" means no wait; an empty or null cell ends the same way, because
            // Split returns one empty piece.
            var pieces = (row.CDs ?? "").Split(';');
            foreach (var p in pieces)
            {
                if (!int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                {
                    rule.cds = new List<int> { 0 };
                    Log.Error("广告策略时间cd格式配置有误，请检查->" + row.CDs);
                    break;
                }
                rule.cds.Add(v);
            }
            rules.AddRule(row.page, rule);
        }
    }

    /// <summary>
    /// LoadRules reads the level once, so later progress has to be passed in here for openLevel to
    /// see it.
    /// </summary>
    public void SetLevelCount(int count) => rules.levelCount = count;
    public string GetCampaign() => InstallCampaign;
    public float GetRemainingCooldown(string page) => rules.GetRemainingCooldown(page);

    /// <summary>Whether a rewarded advert can be watched on the page now; <paramref name="quiet"/> for a mark polled every frame.</summary>
    public bool CanShowRewardedVideo(string page, bool quiet = false)
    {
        // The day is checked first, or yesterday's count could still refuse the first advert after
        // midnight.
        CheckNewDay();
        return Advertising.HasVideo(page) && rules.CanShow(page, quiet);
    }

    /// <summary>Shows a rewarded video; the reward action runs once, only when the reward was earned.</summary>
    /// <param name="closedUnpaid">Runs when the player closes the video before it pays, so the asking form can go on.</param>
    public void ShowRewardedVideo(string page, Action<AdSdkData> rewarded, Action? unavailable, Action? closedUnpaid = null)
    {
        if (!CanShowRewardedVideo(page))
        {
            // Neither callback is stored on a refusal, so rewarded and closedUnpaid do not run for
            // this request.
            FailUIForm.Show(unavailable);
            return;
        }
        // Stored before the show so that both are in place when the SDK events arrive; they
        // replace any still pending.
        pendingReward = rewarded;
        pendingClosedUnpaid = closedUnpaid;
        Advertising.ShowVideo(page);
    }

    public bool CanShowInterstitial(string page)
    {
        CheckNewDay();
        return Advertising.HasInterstitial(page) && rules.CanShowInterstitial(page) && !IsRemoveAds() && PassesPayTagGate();
    }

    public void ShowInterstitial(string page)
    {
        // Checks again just for removed adverts; the page rules and the pay tag gate are left to
        // CanShowInterstitial, which the caller has to ask first.
        if (IsRemoveAds())
        {
            Log.Info("跳过插屏");
            return;
        }
        Advertising.ShowInterstitial(page);
        Log.Info("显示插屏");
    }

    public void OnAdWillDisplay(string page)
    {
        CheckNewDay();
        rules.OnAdvertisingWillDisplay(page);
    }

    public bool IsRemoveAds() => GameData.Instance.GetItemCount(WalletItemType.REMOVEADS) == 1;

    public bool IsPayTagUser()
    {
        var c = (InstallCampaign ?? "").ToLowerInvariant();
        if (string.IsNullOrWhiteSpace(c)) return false;
        // The same marker must stand on both sides of "pay": "a_pay_b" matches, "a-pay_b" does
        // not. The campaign is lower-cased above, so "PAY" matches too.
        return payTagMarkers.Any(m => c.Contains(m + "pay" + m, StringComparison.Ordinal));
    }

    public bool PassesPayTagGate()
    {
        if (!IsPayTagUser()) return true;
        var levels = Svc<AllLevelData>()?.CurrentMaxLevel ?? 0;
        // A pay-tagged player gets interstitials from level 60 on, and just while no payment has
        // been made; other players have already passed.
        return GameTrackData.GetPayTimes() < 1 && levels > 59;
    }

    void OnVideoRewarded(AdSdkData record)
    {
        // The slot is emptied before the action runs, so a repeated event pays nothing and an
        // action that starts another video keeps its new callbacks. The watch is counted even when
        // nothing was pending.
        var r = pendingReward;
        pendingReward = null;
        pendingClosedUnpaid = null;
        r?.Invoke(record);
        rules.RecordWatch(record);
    }

    void OnAdClosed(AdSdkData record)
    {
        if (AdSdkDataHelper.IsInterstitial(record)) rules.RecordWatch(record);
        // A video closed without its reward must not pay a later stray reward event.
        else if (AdSdkDataHelper.IsVideo(record))
        {
            // After a reward pendingReward is already null, so the usual close that follows does
            // not run the unpaid action.
            var unpaid = pendingReward != null ? pendingClosedUnpaid : null;
            pendingReward = null;
            pendingClosedUnpaid = null;
            // An exception from the form's callback is logged here and does not reach the SDK's
            // event call.
            try { unpaid?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "advert closed early"); }
        }
    }

    void OnAdLoaded(AdSdkData record)
    {
        Log.Info("广告加载成功（缓存成功）   点位 = " + record.page);
        // Only video loads are announced, with the page as payload, so listeners can refresh their
        // watch buttons.
        if (AdSdkDataHelper.IsVideo(record)) MessageCenter.SendMessage(MessageKeys.AD_LOAD_SUCCEEDED, record.page);
    }
}
