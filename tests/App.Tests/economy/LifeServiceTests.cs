/*
 * Checks how lives run down and refill against the clock: catch-up at start-up, spending on level
 * starts, unlimited lives, the VIP cap and a clock set back. Each test opens its own EconomyRun;
 * where a special start is needed, the stored life record or the VIP flag is put in place before
 * LifeServices.Init. That order matters, because Init does the catch-up and sets the refill timer
 * from what it finds then. Results are read from the life record and from TimeMgr's timers.
 */
using Match3.App;

namespace Match3.App.Tests;

public class LifeServiceTests
{
    /// <summary>
    /// Seconds per life, used both to place the reference time and to work out the expected wait.
    /// </summary>
    const int I = 1800; // the shipped "RecoverLife"

    static void StoreLives(int lives, DateTime reference)
    {
        PlayerDataStore.Save(GameData.KeyLife, new LifeData { num = lives, tiem = reference });
    }

    /// <summary>
    /// First row: 2.5 intervals are 4500 s, so two lives are due, the reference moves 3600 s and
    /// 900 s of the started interval remain. In the second row only four lives fit under the cap of
    /// 5, yet the reference moves all ten intervals.
    /// </summary>
    [Theory]
    // lives held, intervals since the reference, lives after start-up, intervals the reference moved, seconds to the next life (-1: none pending)
    [InlineData(2, 2.5, 4, 2, 900)]
    [InlineData(1, 10.0, 5, 10, -1)]
    [InlineData(4, 0.25, 4, 0, 1350)]
    [InlineData(5, 3.0, 5, 0, -1)]
    public void Start_up_catches_up_on_the_lives_due_while_the_game_was_closed(int held, double intervals, int after, int moved, int nextIn)
    {
        using var e = new EconomyRun();
        var now = TimeMgr.Instance.Now;
        var reference = now.AddSeconds(-intervals * I);
        StoreLives(held, reference);
        var life = e.Get<LifeServices>();
        life.Init();

        Assert.Equal(after, e.Lives);
        Assert.Equal(reference.AddSeconds(moved * I), GameData.Instance.GetLifeData(WalletItemType.LIFE)!.tiem);
        var timer = TimeMgr.Instance.GetTimer(life.RecoverTimerId);
        if (nextIn < 0) Assert.Null(timer);
        else
        {
            Assert.NotNull(timer);
            Assert.Equal(nextIn, timer!.duration, 1);
            Assert.Single(TimeMgr.Instance.Timers, t => t.callback != null && t.id == life.RecoverTimerId);
        }
    }

    [Fact]
    public void A_level_start_spends_a_life_and_the_lives_come_back_on_their_countdown()
    {
        using var e = new EconomyRun();
        TimeMgr.Instance.StartSecondTimer();
        var life = e.Get<LifeServices>();
        life.Init();
        var start = TimeMgr.Instance.Now;

        Assert.True(life.SpendLifeForLevel("LevelFrontUIForm"));
        Assert.Equal(4, e.Lives);
        // Spending from the cap starts the refill now; a second spend keeps that reference.
        Assert.Equal(start, GameData.Instance.GetLifeData(WalletItemType.LIFE)!.tiem);
        // About 100 seconds at 60 frames a second, so roughly 1700 s of the first interval remain.
        e.Host.StepFrames(60 * 100);
        Assert.True(life.SpendLifeForLevel("LevelFrontUIForm"));
        Assert.Equal(start, GameData.Instance.GetLifeData(WalletItemType.LIFE)!.tiem);
        Assert.InRange(life.TimeToNextLife().TotalSeconds, I - 103, I - 98);

        // One long frame brings the elapsed time to 100 + 1700 = 1800 s, which returns exactly one
        // life, from 3 to 4.
        e.Host.StepFrame(I - 100);
        e.Host.StepFrames(60 * 3);
        Assert.Equal(4, e.Lives);
        e.Host.StepFrame(I);
        e.Host.StepFrames(60 * 3);
        Assert.Equal(5, e.Lives);
        Assert.Null(TimeMgr.Instance.GetTimer(life.RecoverTimerId));
    }

    [Fact]
    public void No_life_left_refuses_the_level_start_and_unlimited_lives_spend_nothing()
    {
        using var e = new EconomyRun();
        var life = e.Get<LifeServices>();
        life.Init();
        for (int i = 0; i < 5; i++) Assert.True(life.SpendLifeForLevel("level"));
        Assert.False(life.SpendLifeForLevel("level"));
        Assert.Equal(0, e.Lives);

        GameData.Instance.ChangeItem(WalletItemType.UNLIMITEDLIFE, 3600, "shop", true);
        Assert.NotEqual(0, life.UnlimitedTimerId);
        Assert.True(life.SpendLifeForLevel("level"));
        Assert.Equal(0, e.Lives);
    }

    [Fact]
    public void The_cap_follows_vip_and_trims_lives_when_it_ends()
    {
        using var e = new EconomyRun();
        var life = e.Get<LifeServices>();
        var vip = e.Get<VipServices>();
        vip.isVip = true;
        life.Init();
        Assert.Equal(8, life.GetMaxLives());
        Assert.Equal(8, e.Lives); // a fresh record is long due, so the refill fills the larger cap

        vip.isVip = false;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        Assert.Equal(5, life.GetMaxLives());
        Assert.Equal(5, e.Lives);
    }

    [Fact]
    public void A_clock_set_back_adds_nothing_and_waits_a_full_interval()
    {
        using var e = new EconomyRun();
        // The reference lies 7200 s ahead, so the elapsed time is negative; the expected wait is
        // still one interval, not 9000 s.
        StoreLives(3, TimeMgr.Instance.Now.AddHours(2));
        var life = e.Get<LifeServices>();
        life.Init();
        Assert.Equal(3, e.Lives);
        Assert.Equal(I, TimeMgr.Instance.GetTimer(life.RecoverTimerId)!.duration, 1);
    }
}
