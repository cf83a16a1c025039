/*
 * Checks the daily run of five advert rewards, first on the service and then through its form. The
 * service is prepared with Start and CheckNewDay, after which RewardAfterAdvert returns the number
 * of the reward it paid, or 0 when it pays none. Time comes from a replaced clock, a replaced
 * LocalNow or the host's real time, so that midnight can be crossed in the middle of a test.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The free advert reward: its day of five rewards, its form and its plugging in.</summary>
public class FreeAdvertisingTests
{
    /// <summary>
    /// Read from the store at each use, so a difference between two reads is what was paid in
    /// between.
    /// </summary>
    static int Coins => PlayerDataStore.Get(GameData.KeyGold, 0);
    static DateTime Local(int day, int hour = 10) => new(2024, 4, day, hour, 0, 0);

    /// <summary>
    /// The three readings return the one settable value, so local, UTC and server time move
    /// together and no time zone enters the result.
    /// </summary>
    sealed class MovedClock : IGameClock
    {
        public DateTime Now { get; set; }
        public DateTime UtcNow => Now;
        public DateTime ServerUtcNow => Now;
    }

    [Fact]
    public void The_day_of_five_follows_the_games_clock_past_midnight_and_not_back()
    {
        using var e = new EconomyRun(levels: 12);
        var clock = new MovedClock { Now = Local(3, 23) };
        ServiceRegistry.Instance.Provide<IGameClock>(clock);
        var f = e.Get<FreeAdvertisingServices>();
        f.Init();
        f.Start();
        f.CheckNewDay();
        for (int i = 0; i < FreeAdvertisingServices.PerDay; i++) f.RewardAfterAdvert();
        // At 23:00 the five are used up and one hour, 3600 seconds, is left to midnight.
        Assert.False(f.RewardsLeftToday());
        Assert.Equal(3600f, f.SecondsToMidnight());
        clock.Now = Local(4, 0);
        // CheckNewDay is not called again: RewardAfterAdvert notices the new date itself and
        // starts from 1.
        Assert.Equal(1, f.RewardAfterAdvert());
        clock.Now = Local(3, 12);                            // moved back: the new day's count stays
        Assert.Equal(2, f.RewardAfterAdvert());
    }

    [Fact]
    public void Five_advert_rewards_a_day_the_fifth_with_the_final_gift_and_a_new_day_starts_again()
    {
        using var e = new EconomyRun(levels: 12);
        var now = Local(3, 12);
        var f = e.Get<FreeAdvertisingServices>();
        // The delegate captures the variable, so assigning to "now" later moves the service's
        // date.
        f.LocalNow = () => now;
        f.Init();
        Assert.True(f.CanStart());
        f.Start();
        f.CheckNewDay();
        Assert.False(f.CanStart());
        int before = Coins;
        // Five calls pay and return their number; the sixth returns 0 because the day is used up.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 0 }, Enumerable.Range(0, 6).Select(_ => f.RewardAfterAdvert()).ToArray());
        int paid = Coins - before;
        // The sum, 200 coins, is a lower bound, so gifts may hold more than that.
        Assert.True(paid >= 20 + 30 + 50 + 100);
        Assert.Equal(5, f.GetRewardNum());
        Assert.False(f.RewardsLeftToday());

        // A date before the last counted day does not open a new day, so the used-up count stands.
        // The first moment of 4 April does.
        now = Local(2, 12);
        Assert.Equal(0, f.RewardAfterAdvert());
        now = Local(4, 0);
        Assert.Equal(1, f.RewardAfterAdvert());
        Assert.True(Coins - before > paid);
    }

    [Fact]
    public void The_free_advert_form_pays_the_next_reward_after_the_advert_and_closes()
    {
        using var g = new HomeGame();
        var shown = SoloRewards.Record();
        var f = ServiceRegistry.Instance.Get<FreeAdvertisingServices>()!;
        f.Start();
        f.CheckNewDay();
        var form = Forms.Open<FreeAdvertisingUIForm>()!;
        form.Show();
        // Called directly in place of a finished advert, so nothing has to play.
        form.OnAdRewarded();
        // Each recorded entry is the reward form's name and the gift id, with a trailing space.
        Assert.Equal(new[] { "RewardUIForm2 21 " }, shown);
        Assert.Equal(1, f.GetRewardNum());
        Assert.Null(UIManager.Instance.GetShownForm(nameof(FreeAdvertisingUIForm)));
    }

    [Fact]
    public void A_free_advert_watched_after_midnight_on_the_days_form_pays_the_forms_next_reward_and_leaves_the_new_day_whole()
    {
        using var g = new HomeGame();                        // 2026-03-01 12:00
        double real = g.Host.RealTimeSinceStartup;
        g.Host.RealTimeSource = () => real;
        var shown = SoloRewards.Record();
        var f = ServiceRegistry.Instance.Get<FreeAdvertisingServices>()!;
        f.Start();
        f.CheckNewDay();
        f.RewardAfterAdvert();
        f.RewardAfterAdvert();
        var form = Forms.Open<FreeAdvertisingUIForm>()!;
        form.Show();                                         // 2 of the day's 5 taken
        // 43260 seconds after noon is 00:01 on the next day.
        real += 12 * 3600 + 60;                              // the advert ends after midnight
        TimeMgr.Instance.AdvanceClocks();
        TimeMgr.Instance.TimerPass();
        // The timer pass has already reset the service's count, while the open form still belongs
        // to the day before.
        Assert.Equal(0, f.GetRewardNum());
        shown.Clear();
        form.OnAdRewarded();
        // The form was shown with two rewards taken, so it owes the third and not the new day's
        // first.
        Assert.Equal(new[] { "RewardUIForm2 " + FreeAdvertisingServices.RewardGift(3) + " " }, shown);
        Assert.Equal(0, f.GetRewardNum());                   // not counted in the new day
        // The same count and start date are offered a second time, and the 0 shows that they have
        // been used.
        Assert.Equal(0, f.RewardAfterAdvert(2, form.startDate)); // and that form pays once

        shown.Clear();
        // A form opened after midnight takes the new date, so it pays reward 1 and is counted.
        form = Forms.Open<FreeAdvertisingUIForm>()!;
        form.Show();
        form.OnAdRewarded();
        Assert.Equal(new[] { "RewardUIForm2 " + FreeAdvertisingServices.RewardGift(1) + " " }, shown);
        Assert.Equal(1, f.GetRewardNum());
    }

    [Fact]
    public void The_free_advert_forms_step_numbers_are_outlined_green_up_to_the_adverts_watched_today()
    {
        using var g = new HomeGame();
        var f = ServiceRegistry.Instance.Get<FreeAdvertisingServices>()!;
        f.Start();
        f.CheckNewDay();
        f.RewardAfterAdvert();
        f.RewardAfterAdvert();
        var form = Forms.Open<FreeAdvertisingUIForm>()!;
        form.Show();
        // The outline colour is read from the text mesh, so a frame is stepped before looking at
        // its vertices.
        g.Host.StepFrame();
        var outlines = form._steps.Select(o => o.GetComponent<Match3.Engine.UiText>()!.Mesh.Vertices[0].uv3).ToList();
        static System.Numerics.Vector4 V(Match3.Engine.Color4 c) => new(c.R, c.G, c.B, c.A);
        Assert.Equal(FreeAdvertisingServices.PerDay, outlines.Count);
        // Two adverts watched give two steps in the done colour; the other three must carry the
        // ahead colour exactly, not merely differ from done.
        Assert.Equal(new[] { true, true, false, false, false }, outlines.Select(o => o == V(FreeAdvertisingUIForm.StepDone)));
        Assert.All(outlines.Skip(2), o => Assert.Equal(V(FreeAdvertisingUIForm.StepAhead), o));
    }
}
