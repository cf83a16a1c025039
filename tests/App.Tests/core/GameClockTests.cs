/*
 * Puts a hand-moved clock into the service registry and checks that waits and the 72-hour limit
 * follow it. The clock has to be provided before a wait is armed or a service is initialised,
 * since the start times are taken from it.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The services and countdowns take their time from the one clock port, so a clock put in moves them all.</summary>
public class GameClockTests
{
    sealed class MovedClock : IGameClock
    {
        public DateTime Now { get; set; } = new(2030, 3, 4, 12, 0, 0);
        /// <summary>
        /// UTC runs two hours behind Now, so code that mixed the two would be 7200 seconds out and
        /// miss the expected values.
        /// </summary>
        public DateTime UtcNow => Now.AddHours(-2);
        public DateTime ServerUtcNow => UtcNow;
    }

    public static TheoryData<string> Waits => new() { "next life", "front booster", "countdown label" };

    // Each wait is armed an hour or less ahead on the put-in clock; its seconds left are read back.
    static Func<long> Arm(string wait, EconomyRun e, MovedClock clock)
    {
        switch (wait)
        {
            case "next life":
                PlayerDataStore.Save(GameData.KeyLife, new LifeData { num = 3, tiem = clock.Now });
                var life = e.Get<LifeServices>();
                life.Init();
                // The wait is handed back as a function, so each call works out the seconds left
                // anew from the clock.
                return () => (long)life.TimeToNextLife().TotalSeconds;
            case "front booster":
                PlayerDataStore.Save(FrontBoosterTimers.Key1, clock.Now.AddHours(1));
                return () => FrontBoosterTimers.RemainingSeconds(FrontBoosterTimers.Key1);
            default:
                var go = e.Host.CreateObject("clock");
                go.AddComponent<UiText>();
                var label = go.AddComponent<CountdownLabel>();
                label.Run(clock.Now.AddHours(1));
                return () => label.SecondsLeft;
        }
    }

    [Theory, MemberData(nameof(Waits))]
    public void A_wait_follows_the_clock_put_in_forward_and_back(string wait)
    {
        using var e = new EconomyRun();
        var clock = new MovedClock();
        ServiceRegistry.Instance.Provide<IGameClock>(clock);
        var left = Arm(wait, e, clock);
        long armed = left();
        // At least 1200 seconds must be left, so the ten-minute step below cannot finish the wait.
        Assert.InRange(armed, 1200, 3600);

        clock.Now = clock.Now.AddMinutes(10);
        // Ten minutes on takes off 600 seconds; five minutes back leaves 300 taken off, so a count
        // that only runs down would fail.
        Assert.Equal(armed - 600, left());
        clock.Now = clock.Now.AddMinutes(-5);
        Assert.Equal(armed - 300, left());
    }

    [Fact]
    public void The_first_seventy_two_hours_end_on_the_clock_put_in()
    {
        using var e = new EconomyRun();
        var clock = new MovedClock();
        ServiceRegistry.Instance.Provide<IGameClock>(clock);
        var active = e.Get<ActiveUserServices>();
        active.Init();

        // One second short of 72 hours is still inside the period; exactly 72 hours is past it.
        clock.Now = clock.Now.AddHours(72).AddSeconds(-1);
        Assert.False(active.Is72HoursSinceFirstActive());
        clock.Now = clock.Now.AddSeconds(1);
        Assert.True(active.Is72HoursSinceFirstActive());
    }
}
