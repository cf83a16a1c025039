using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The after-win coin advert's day: its count, its reset at local midnight and on a later day, and older saves.</summary>
public class WinCoinAdsTests
{
    static WinCoinADSServices.WinCoinADSData? Saved() =>
        PlayerDataStore.Get<WinCoinADSServices.WinCoinADSData?>("Mystery_Win_Coin_ADS_Data", null);

    [Fact]
    public void The_days_bonuses_are_counted_under_their_key_and_start_again_within_a_second_of_midnight()
    {
        using var run = new SoloRun(EndlessTreasureTests.At("2024-05-01 23:59:30"));
        var w = run.Get<WinCoinADSServices>();
        w.Init();
        int timers = TimeMgr.Instance.Timers.Count;
        w.Init();
        w.Init();
        Assert.Equal(timers, TimeMgr.Instance.Timers.Count);   // one midnight timer however often it starts

        w.Grant(w.PickReward(), null);
        w.AddCount();
        Assert.Equal(2, Saved()!.num);
        Assert.Equal(2, w.TodayCount());

        run.Advance(29);
        Assert.Equal(2, Saved()!.num);
        run.Advance(2);                                         // 00:00:01
        Assert.Equal(0, Saved()!.num);
        Assert.Equal(EndlessTreasureTests.At("2024-05-02 00:00:01"), Saved()!.dateTime);
        Assert.Equal(timers, TimeMgr.Instance.Timers.Count);   // and the next midnight is armed
        Assert.True(w.CanOffer());
    }

    [Theory]
    [InlineData(0, false)]          // the draw picked nothing
    [InlineData(987654, false)]     // a gift the sheet does not have
    [InlineData(214, true)]
    public void Only_a_gift_that_is_paid_spends_one_of_the_days_bonuses(int giftId, bool paid)
    {
        using var run = new SoloRun(EndlessTreasureTests.At("2024-05-01 12:00:00"));
        var w = run.Get<WinCoinADSServices>();
        w.Init();
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0), after = 0;
        w.Grant(giftId, () => after++);
        Assert.Equal(1, after);
        Assert.Equal(paid ? 1 : 0, w.TodayCount());
        Assert.Equal(paid, PlayerDataStore.Get(GameData.KeyGold, 0) > coins);
    }

    [Fact]
    public void A_start_on_a_later_day_resets_the_count_and_an_older_saves_count_of_today_is_kept()
    {
        using var run = new SoloRun(EndlessTreasureTests.At("2024-05-02 09:00:00"));
        var w = run.Get<WinCoinADSServices>();
        PlayerDataStore.Save("Mystery_Win_Coin_ADS_Data", new WinCoinADSServices.WinCoinADSData { num = 4, dateTime = EndlessTreasureTests.At("2024-05-01 20:00:00") });
        w.Init();
        Assert.Equal(0, Saved()!.num);
        Assert.Equal(EndlessTreasureTests.At("2024-05-02 09:00:00"), Saved()!.dateTime);

        // An archive of an older build holds today's count under its old key: it is moved over once.
        PlayerDataStore.Save(WinCoinADSServices.KeyData, new WinCoinADSServices.DayData { day = "2024-05-02", count = 5 });
        Assert.Equal(5, w.TodayCount());
        Assert.False(w.CanOffer());                            // the shipped day limit is 5
        Assert.False(PlayerDataStore.HasKey(WinCoinADSServices.KeyData));
        Assert.Equal(5, Saved()!.num);
    }
}
