/*
 * Saves a time that lies in the future, initialises the service that reads it back, and checks
 * that its countdown is no longer than its own period. The services are taken from an EconomyRun,
 * and the value has to be saved before Init, which is when it is read. The last two tests call the
 * StoredTimes helpers directly with a fixed now, since these hold the rule for start and end
 * times.
 */
using Match3.App;
using Match3.App.Sheets;

namespace Match3.App.Tests;

/// <summary>
/// A device clock once set forward leaves stored times in the future; every countdown read back from the archive
/// runs within its own period from now, whatever date was stored.
/// </summary>
public class StoredTimeTests
{
    /// <summary>
    /// In seconds, so half an hour; the frame steps below are worked out from it.
    /// </summary>
    const int I = 1800; // the shipped "RecoverLife"

    [Theory]
    [InlineData(0.5)]     // half an hour ahead
    [InlineData(48.0)]    // two days ahead
    [InlineData(87600.0)] // ten years ahead
    public void A_life_reference_in_the_future_still_refills_one_interval_from_now(double hoursAhead)
    {
        using var e = new EconomyRun();
        TimeMgr.Instance.StartSecondTimer();
        // Three lives is below the cap, so a refill is due and its countdown runs.
        PlayerDataStore.Save(GameData.KeyLife, new LifeData { num = 3, tiem = TimeMgr.Instance.Now.AddHours(hoursAhead) });
        var life = e.Get<LifeServices>();
        life.Init();
        // The future date is replaced by now, so a whole interval is left; the one second of slack
        // allows for time passing during the calls.
        Assert.InRange(life.TimeToNextLife().TotalSeconds, I - 1, I);
        // One frame of 1795 s and two seconds of normal frames make about 1797 s, just short of
        // the interval, so there are still 3 lives. The next 12 s pass 1800 and bring the fourth.
        e.Host.StepFrame(I - 5);
        e.Host.StepFrames(60 * 2);
        Assert.Equal(3, e.Lives);
        e.Host.StepFrame(10);
        e.Host.StepFrames(60 * 2);
        Assert.Equal(4, e.Lives);
        Assert.True(GameData.Instance.GetLifeData(WalletItemType.LIFE)!.tiem <= TimeMgr.Instance.Now);
    }

    [Theory]
    [InlineData(30, 1.0)]
    [InlineData(30, 500.0)]
    public void An_advert_shown_in_the_future_waits_only_its_cool_down(int cooldown, double daysAhead)
    {
        using var e = new EconomyRun();
        var now = TimeSource.DeviceClock.GetLocalNow().DateTime;
        PlayerDataStore.Save(AdStrategyRules.StatisticsKeyPrefix + "addlife", new AdStatisticsData { LastShowTicks = now.AddDays(daysAhead).Ticks });
        var ads = e.Get<AdStrategyServices>();
        ads.Init();
        ads.BuildRules(new[] { new AdStartegy.Local { page = "addlife", openLevel = 1, CDs = cooldown.ToString(), frequency = 0, TheDailyLimit = -1, Enabled = 1 } });
        ads.SetLevelCount(12);
        Assert.False(ads.CanShowRewardedVideo("addlife"));
        // Moves the clock by exactly the cool-down, so the advert must be allowed again at the
        // boundary itself, not only after it.
        e.Clock.Utc += TimeSpan.FromSeconds(cooldown);
        Assert.True(ads.CanShowRewardedVideo("addlife"));
    }

    [Fact]
    public void A_revive_day_stamped_in_the_future_resets_at_the_next_midnight()
    {
        using var e = new EconomyRun();
        var svc = e.Get<LevelResurreclServices>();
        PlayerDataStore.Save(LevelResurreclServices.Key, new LevelResurreclData { dayNum = 10, dateTime = TimeMgr.Instance.Now.AddDays(30) });
        svc.Init();
        Assert.True(svc.Data.dateTime <= TimeMgr.Instance.Now);
        // The two checks belong together: a timer of at most one day must exist, and none may
        // cover the 30 days to the stored date.
        Assert.Contains(TimeMgr.Instance.Timers, t => t.duration > 0 && t.duration <= 24 * 3600);
        Assert.DoesNotContain(TimeMgr.Instance.Timers, t => t.duration > 24 * 3600);
    }

    [Theory]
    [InlineData(BeginnerPackState.Open)]
    [InlineData(BeginnerPackState.Cooling)]
    public void A_beginner_pack_started_in_the_future_runs_no_longer_than_its_period(BeginnerPackState state)
    {
        using var e = new EconomyRun(levels: 12);
        PlayerDataStore.Save(BeginnerPackServices.BEGINNER_PACK_SERVICES_DATE, new BeginnerPackDate { beginnerPackEnum = state, dateTime = TimeMgr.Instance.Now.AddDays(20) });
        var pack = e.Get<BeginnerPackServices>();
        pack.Init();
        // The periods come from the shipped sheet, so the test follows a change of its numbers.
        // Twenty days are 1,728,000 s, and a timer may exceed its period by one second at most.
        var open = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackContinuedTime")!.Consume;
        var cool = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackCoolingTime")!.Consume;
        Assert.True(pack.Data.dateTime <= TimeMgr.Instance.Now);
        Assert.DoesNotContain(TimeMgr.Instance.Timers, t => t.duration > (state == BeginnerPackState.Open ? open : cool) + 1);
    }

    [Theory]
    // stored and expected, in seconds from now (null: the stored one stands)
    [InlineData(-50, null)]
    [InlineData(0, null)]
    [InlineData(1, 0)]
    [InlineData(1_000_000, 0)]
    public void A_start_time_is_never_later_than_now(int storedOffset, int? expected)
    {
        var now = new DateTime(2030, 5, 1, 12, 0, 0);
        var got = StoredTimes.NotAfterNow(now.AddSeconds(storedOffset), now, "test");
        // A null expectation falls back to the stored offset: -50 stays -50, while 1 and 1,000,000
        // both become 0.
        Assert.Equal(now.AddSeconds(expected ?? storedOffset), got);
    }

    [Theory]
    // stored end, period, expected end, in seconds from now (null: the stored one stands)
    [InlineData(100, 300, null)]
    [InlineData(300, 300, null)]
    [InlineData(301, 300, 300)]
    [InlineData(50, 0, 0)]
    public void An_end_time_is_never_further_than_its_period(int storedOffset, int period, int? expected)
    {
        var now = new DateTime(2030, 5, 1, 12, 0, 0);
        var got = StoredTimes.EndWithin(now.AddSeconds(storedOffset), now, TimeSpan.FromSeconds(period), "test");
        // With a period of 300 s, an end at 300 stands and one at 301 is cut to 300; with a period
        // of 0, an end at 50 becomes now.
        Assert.Equal(now.AddSeconds(expected ?? storedOffset), got);
        // Now plus three days would lie past the largest date, so the helper has to return the end
        // without throwing.
        Assert.Equal(DateTime.MaxValue, StoredTimes.EndWithin(DateTime.MaxValue, DateTime.MaxValue.AddDays(-1), TimeSpan.FromDays(3), "test"));
    }
}
