/*
 * Checks when AdStrategyServices lets a page show a rewarded video or an interstitial, and when a
 * watched video pays its reward. A test opens an EconomyRun first, lets Ads build the rules from
 * Row values, then moves the run's clock or records watched adverts and asks again. The rule tests
 * feed RecordWatch directly and so need no SDK. The last two go through Advertising.Sdk, with
 * TestDevice standing for the device that plays the advert.
 */
using Match3.App;
using Match3.App.Sheets;

namespace Match3.App.Tests;

public class AdStrategyTests
{
    /// <summary>
    /// The defaults describe a page that is free to show: enabled, open from level 1, no cool-down
    /// and no daily cap. A test therefore names only the column it is about.
    /// </summary>
    static AdStartegy.Local Row(string page, string cds = "0", int open = 1, int freq = 0, int limit = -1, int enabled = 1) =>
        new() { page = page, openLevel = open, CDs = cds, frequency = freq, TheDailyLimit = limit, Enabled = enabled };

    /// <summary>
    /// The level count of 12 lies above Row's default open level, so the level gate stays out of
    /// the way unless a row asks for more.
    /// </summary>
    static AdStrategyServices Ads(EconomyRun e, params AdStartegy.Local[] rows)
    {
        var ads = e.Get<AdStrategyServices>();
        ads.Init();
        ads.BuildRules(rows);
        ads.SetLevelCount(12);
        return ads;
    }

    static AdSdkData Watched(string page, string type = AdSdkType.VIDEO) => new() { page = page, type = type, eventType = AdSdkEventType.ON_VIDEO_REWARDED };

    [Fact]
    public void Each_advert_of_the_day_waits_its_own_cool_down_and_later_ones_the_last()
    {
        using var e = new EconomyRun();
        var ads = Ads(e, Row("addlife", "30;60;120"));
        var rules = ads.Rules;
        Assert.True(ads.CanShowRewardedVideo("addlife"));
        // The count already watched today picks the entry of "30;60;120": after one watch 60
        // applies, after two 120, and after three the list has run out and its last entry holds.
        // The 30 is never waited here, because nothing was watched before the first advert.
        foreach (var wait in new[] { 60, 120, 120 })
        {
            rules.RecordWatch(Watched("addlife"));
            // One second short is refused and the exact second is allowed, which pins the limit as
            // inclusive.
            e.Clock.Utc += TimeSpan.FromSeconds(wait - 1);
            Assert.False(ads.CanShowRewardedVideo("addlife"));
            e.Clock.Utc += TimeSpan.FromSeconds(1);
            Assert.True(ads.CanShowRewardedVideo("addlife"));
        }
        Assert.Equal(3, rules.GetStatistics("addlife").ShowTimesToday);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(-1, 500, true)]
    public void The_daily_limit_caps_a_page(int limit, int watched, bool allowed)
    {
        using var e = new EconomyRun();
        var ads = Ads(e, Row("spin", limit: limit));
        // The row has no cool-down, so the clock can stand still and the limit alone decides: 0
        // refuses even the first advert, 2 allows a second but no third, and -1 sets no cap.
        for (int i = 0; i < watched; i++) ads.Rules.RecordWatch(Watched("spin"));
        Assert.Equal(allowed, ads.CanShowRewardedVideo("spin"));
    }

    [Fact]
    public void A_new_day_zeroes_the_counts_also_while_the_game_runs_and_keeps_the_last_show()
    {
        using var e = new EconomyRun();
        var ads = Ads(e, Row("spin", limit: 1));
        ads.Rules.RecordWatch(Watched("spin"));
        var last = ads.Rules.GetStatistics("spin").LastShowTicks;
        Assert.False(ads.CanShowRewardedVideo("spin"));
        e.Clock.Utc += TimeSpan.FromHours(13); // past midnight of the test clock's day
        Assert.True(ads.CanShowRewardedVideo("spin"));
        Assert.Equal(0, ads.Rules.GetStatistics("spin").ShowTimesToday);
        Assert.Equal(last, ads.Rules.GetStatistics("spin").LastShowTicks);
        // The zeroed count has to reach the store as well as memory, or a restart would bring back
        // yesterday's 1.
        Assert.Equal(0, PlayerDataStore.Get<AdStatisticsData?>("AD_STATISTICS_DATA_spin", null)!.ShowTimesToday);
    }

    [Fact]
    public void Pages_without_a_rule_disabled_pages_and_pages_above_the_level_are_refused()
    {
        using var e = new EconomyRun();
        var ads = Ads(e, Row("off", enabled: 0), Row("late", open: 20));
        Assert.False(ads.CanShowRewardedVideo("violet"));
        Assert.False(ads.CanShowInterstitial("violet"));
        Assert.False(ads.CanShowRewardedVideo("off"));
        Assert.False(ads.CanShowRewardedVideo("late"));
        // Reaching the open level exactly is enough: 12 is refused against 20, and 20 is allowed.
        ads.SetLevelCount(20);
        Assert.True(ads.CanShowRewardedVideo("late"));
    }

    [Fact]
    public void A_malformed_cool_down_list_becomes_no_cool_down_with_an_error_line()
    {
        using var e = new EconomyRun();
        using var log = new ThreadLog();
        // One bad piece drops the whole list, including the readable 30 and 5, and leaves a single
        // 0. The log is opened before this line because the error is written while the rules are
        // built.
        var ads = Ads(e, Row("a", "30;"), Row("b", "x;5"));
        Assert.Equal(new[] { 0 }, ads.Rules.rulesByPage["a"].cds);
        Assert.Equal(new[] { 0 }, ads.Rules.rulesByPage["b"].cds);
        Assert.Contains(log.Errors, m => m == "广告策略时间cd格式配置有误，请检查->30;");
    }

    [Fact]
    public void An_interstitial_needs_its_cool_down_since_the_last_one_or_enough_occasions()
    {
        using var e = new EconomyRun();
        var ads = Ads(e, Row("success", "600", freq: 3, limit: 20));
        Assert.True(ads.CanShowInterstitial("success")); // first occasion after start-up
        ads.Rules.RecordWatch(new AdSdkData { page = "success", type = AdSdkType.INTERSTITIAL, eventType = AdSdkEventType.ON_AD_CLOSED });
        // Two occasions stay below the frequency of 3 and the clock has not moved, so both ways to
        // a new interstitial are shut; the third occasion opens one without any waiting.
        for (int i = 0; i < 2; i++)
        {
            ads.OnAdWillDisplay("success");
            Assert.False(ads.CanShowInterstitial("success"));
        }
        ads.OnAdWillDisplay("success");
        Assert.True(ads.CanShowInterstitial("success"));
        // A rewarded video on any page resets the occasion count.
        ads.Rules.RecordWatch(Watched("other"));
        Assert.False(ads.CanShowInterstitial("success"));
        e.Clock.Utc += TimeSpan.FromSeconds(600);
        Assert.True(ads.CanShowInterstitial("success"));

        // The cool-down has just run out, so the refusal that follows can only come from the owned
        // item.
        GameData.Instance.ChangeItem(WalletItemType.REMOVEADS, 1, "shop", true);
        Assert.False(ads.CanShowInterstitial("success"));
    }

    [Theory]
    [InlineData("Summer_PAY_2", true)]
    [InlineData("x-pay-y", true)]
    [InlineData("summerpay", false)]
    [InlineData("", false)]
    public void A_pay_tag_in_the_campaign_holds_interstitials_back(string campaign, bool payTag)
    {
        using var e = new EconomyRun(levels: 59);
        // Ads sets the strategy's own level count to 12 for every case, so the step from 59 to 60
        // that lifts the hold comes from the run's levels.
        var ads = Ads(e, Row("success"));
        ads.InstallCampaign = campaign;
        Assert.Equal(payTag, ads.IsPayTagUser());
        Assert.Equal(!payTag, ads.CanShowInterstitial("success"));
        e.SetLevels(60);
        Assert.True(ads.CanShowInterstitial("success"));
        // One payment brings the hold back for a tagged player even at level 60, while an untagged
        // player still gets interstitials.
        GameTrackData.SetPayTimes(1);
        Assert.Equal(!payTag, ads.CanShowInterstitial("success"));
    }

    [Fact]
    public void The_reward_runs_once_on_the_rewarded_event_and_a_closed_video_pays_nothing_later()
    {
        using var e = new EconomyRun();
        var ads = Ads(e, Row("addlife"));
        var sdk = Advertising.Sdk!;
        var paid = new List<string>();
        bool watchToEnd = false;
        // The lambda reads the variable when the advert ends, not now, so setting it to true later
        // changes how the second advert finishes.
        TestDevice.On().Advert = (_, _, done) => done(watchToEnd);

        ads.ShowRewardedVideo("addlife", d => paid.Add(d.page), null);
        e.Host.StepFrame();
        Assert.Empty(paid);
        // A stray rewarded event after the close finds no reward waiting.
        sdk.OnAdEvent(new AdSdkData { type = AdSdkType.VIDEO, eventType = AdSdkEventType.ON_VIDEO_REWARDED });
        Assert.Empty(paid);

        watchToEnd = true;
        ads.ShowRewardedVideo("addlife", d => paid.Add(d.page), null);
        e.Host.StepFrame();
        Assert.Equal(new[] { "addlife" }, paid);
        // The reward callback was used up by the first rewarded event, so a repeated one must not
        // pay twice.
        sdk.OnAdEvent(new AdSdkData { type = AdSdkType.VIDEO, eventType = AdSdkEventType.ON_VIDEO_REWARDED });
        Assert.Single(paid);

        bool unavailable = false;
        // A page without a rule calls the third argument before returning; no frame is stepped
        // here.
        ads.ShowRewardedVideo("violet", d => paid.Add(d.page), () => unavailable = true);
        Assert.True(unavailable);
        Assert.Single(paid);
    }

    [Fact]
    public void Events_without_a_page_take_the_page_of_the_last_show_and_no_fill_raises_nothing()
    {
        using var e = new EconomyRun();
        Ads(e, Row("revive"));
        var sdk = Advertising.Sdk!;
        var seen = new List<string>();
        sdk.onVideoRewarded += d => seen.Add("rewarded " + d.page);
        sdk.onAdShow += d => seen.Add("show " + d.page);
        // The device never reports an end, so what the handlers see comes only from the JSON
        // handed to the listener below.
        TestDevice.On().Advert = (_, _, _) => { };
        Advertising.ShowVideo("revive");
        var listener = sdk.GameObject.GetComponent<AdSdkListener>()!;
        listener.OnAdEvent("{\"type\":\"video\",\"page\":\"\",\"eventType\":5}");
        listener.OnAdEvent("{\"type\":\"video\",\"eventType\":2}");
        listener.OnAdEvent("{\"type\":\"video\",\"eventType\":3}");
        // Broken JSON must neither throw nor reach a handler.
        listener.OnAdEvent("{broken");
        Assert.Equal(new[] { "rewarded revive" }, seen);
    }
}
