/*
 * Checks two per-player classifications that outlive a restart: the tag drawn by UserTagServices
 * and the activity record kept by ActiveUserServices. A restart is played by closing one AppRun
 * and opening another on the same MemoryPreferences, so what the second run knows came from the
 * store. The activity tests go through Start, which registers level data before Init, and the day
 * test moves a ManualClock between runs.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class WalletUserTagTests
{
    [Fact]
    public void The_tag_is_drawn_once_kept_and_reported_as_the_analytics_user_category()
    {
        var prefs = new MemoryPreferences();
        AbcdTag first;
        using (new AppRun(prefs))
        {
            var agent = new RecordingAgent();
            // The agent has to be in place before the tag is drawn, or the report would not reach
            // its Calls.
            ServiceRegistry.Instance.Provide<IAnalyticsAgent>(agent);
            var s = new UserTagServices();
            s.Init();
            first = s.GetAbcdTag();
            Assert.InRange((int)first, 1, 4);
            Assert.Contains(agent.Calls, c => c.StartsWith("trackUserSetOnce ", StringComparison.Ordinal) && c.Contains("\"user_category\":\"" + first + "\"", StringComparison.Ordinal));
        }
        using (new AppRun(prefs))
        {
            var s = new UserTagServices();
            s.Init();
            Assert.Equal(first, s.GetAbcdTag());
        }
    }

    static ActiveUserServices Start(AppRun run, int levels)
    {
        // Registers level data just when the run has none yet. Levels are numbered from 1 and
        // stored under key 0, so levels = 1 gives the single entry 1.
        if (!ServiceRegistry.Instance.Has<AllLevelData>())
        {
            var r = new AllLevelData();
            r.SetLevel(0, Enumerable.Range(1, levels).ToDictionary(i => i, _ => new LevelData()));
            ServiceRegistry.Instance.Register(r);
        }
        var a = new ActiveUserServices();
        a.Init();
        return a;
    }

    /// <summary>
    /// The rows fit 5 points a win plus levels * 50 / 1350: 100 wins and 1350 levels give 500 + 50
    /// = 550, while 48 wins and one level give 240 + 0.037.
    /// </summary>
    [Theory]
    [InlineData(100, 1350, 550f, ActiveUserLevel.user_activeLevel_1)]
    [InlineData(48, 1, 240.03f, ActiveUserLevel.user_activeLevel_1)]
    [InlineData(22, 1, 110.03f, ActiveUserLevel.user_activeLevel_2)]
    [InlineData(10, 1, 50.04f, ActiveUserLevel.user_activeLevel_3)]
    [InlineData(7, 1, 35.03f, ActiveUserLevel.user_activeLevel_4)]
    [InlineData(0, 1, 0.04f, ActiveUserLevel.user_activeLevel_4)]
    public void Activity_score_and_class(int wins, int levels, float score, ActiveUserLevel expected)
    {
        using var run = new AppRun();
        var a = Start(run, levels);
        for (int i = 0; i < wins; i++) a.OnVictory(null);
        // The 0.01 tolerance lets both 0.03 and 0.04 stand for 0.037.
        Assert.Equal(score, a.GetActivityScore(), 0.01f);
        a.SetActivityLevel(a.GetActivityScore());
        Assert.Equal(expected, a.GetData().activeUsersEnum);
    }

    /// <summary>
    /// A class includes its lower bound: 240, 110 and 40 belong to the higher class, and 0.01 less
    /// drops one class.
    /// </summary>
    [Theory]
    [InlineData(240f, ActiveUserLevel.user_activeLevel_1)]
    [InlineData(239.99f, ActiveUserLevel.user_activeLevel_2)]
    [InlineData(110f, ActiveUserLevel.user_activeLevel_2)]
    [InlineData(109.99f, ActiveUserLevel.user_activeLevel_3)]
    [InlineData(40f, ActiveUserLevel.user_activeLevel_3)]
    [InlineData(39.99f, ActiveUserLevel.user_activeLevel_4)]
    public void Activity_classes_change_exactly_at_their_bounds(float score, ActiveUserLevel expected)
    {
        using var run = new AppRun();
        var a = Start(run, 1);
        a.SetActivityLevel(score);
        Assert.Equal(expected, a.GetData().activeUsersEnum);
    }

    [Fact]
    public void Days_are_counted_once_per_utc_day_and_old_wins_pruned()
    {
        var prefs = new MemoryPreferences();
        var clock = new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0));
        using (var run = new AppRun(prefs, clock))
        {
            var a = Start(run, 1);
            Assert.Equal(1, a.GetData().ActiveDay);
            // The win comes in as a message instead of a direct OnVictory call, so the
            // subscription is tested too.
            MessageCenter.SendMessage("Message_Update_Victory", null);
            Assert.Single(a.GetData().enterLevel);
            Assert.False(a.Is72HoursSinceFirstActive());
        }
        using (var run = new AppRun(prefs, clock))
            Assert.Equal(1, Start(run, 1).GetData().ActiveDay);
        // Noon on 1 May plus 72 hours is noon on 4 May. ActiveDay goes to 2, not 4, because days
        // without a start add nothing, and the first run's win is old enough to be dropped.
        clock.Utc = clock.Utc.AddHours(72);
        using (var run = new AppRun(prefs, clock))
        {
            var a = Start(run, 1);
            Assert.Equal(2, a.GetData().ActiveDay);
            Assert.Empty(a.GetData().enterLevel);
            Assert.True(a.Is72HoursSinceFirstActive());
            Assert.True(a.IsNewDaySinceStrategyTime());
            a.SetStrategyTime(TimeMgr.Instance.UtcNow);
            Assert.False(a.IsNewDaySinceStrategyTime());
        }
    }
}
