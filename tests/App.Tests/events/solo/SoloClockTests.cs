using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The solo events' windows run on the clock port: a clock put in moves them forward and back.</summary>
public class SoloClockTests
{
    sealed class MovedClock : IGameClock
    {
        public DateTime Now { get; set; } = new(2030, 3, 4, 12, 0, 0);
        public DateTime UtcNow => Now.AddHours(-2);
        public DateTime ServerUtcNow => UtcNow;
    }

    public static TheoryData<string> Windows => new() { "season pass", "vip", "endless treasure" };

    // Each window is set to end an hour ahead on the put-in clock; its seconds left are read back.
    static Func<long> Arm(string window, EconomyRun e, MovedClock clock)
    {
        switch (window)
        {
            case "season pass":
                var pass = e.Get<PassCheckServices>();
                pass.Data.endDateTime = clock.UtcNow.AddHours(1);
                return () => (long)pass.GetSecondsLeft();
            case "vip":
                var vip = e.Get<VipServices>();
                vip.GetData().endDateTime = clock.UtcNow.AddHours(1);
                return () => (long)vip.GetSecondsLeft();
            default:
                var treasure = e.Get<EndlessTreasureServices>();
                treasure.Data.endDataTime = clock.Now.AddHours(1);
                return () => (long)treasure.GetTimeLeft().TotalSeconds;
        }
    }

    [Theory, MemberData(nameof(Windows))]
    public void A_window_follows_the_clock_put_in_forward_and_back(string window)
    {
        using var e = new EconomyRun();
        var clock = new MovedClock();
        ServiceRegistry.Instance.Provide<IGameClock>(clock);
        var left = Arm(window, e, clock);
        Assert.Equal(3600, left());

        clock.Now = clock.Now.AddMinutes(10);
        Assert.Equal(3000, left());
        clock.Now = clock.Now.AddMinutes(-25);
        Assert.Equal(4500, left());
    }
}
