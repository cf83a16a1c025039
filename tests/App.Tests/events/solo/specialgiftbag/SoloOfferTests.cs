using Match3.App;

namespace Match3.App.Tests;

/// <summary>How a gift-bag offer picks its gear and counts its rounds (gear prices 0.99, 1.99, 2.99, 4.99, 9.99, 19.99, 49.99).</summary>
public class SoloOfferTests
{
    static readonly DateTime Start = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.99f, 1)]
    [InlineData(1f, 2)]
    [InlineData(19.99f, 6)]
    [InlineData(60f, 7)]
    public void The_gear_of_a_payment_is_the_first_whose_pack_costs_at_least_as_much(float amount, int gear)
    {
        using var r = new SoloRun(Start);
        Assert.Equal(gear, r.Get<SpecialGiftBagServices>().GearFromPayAmount(amount, SpecialGiftPackageSkin.SpecialGiftPackage));
    }

    [Theory]
    [InlineData(0.5f, 0, 1)]
    [InlineData(2.4f, 0, 2)]    // nearer 1.99
    [InlineData(2.6f, 0, 3)]    // nearer 2.99
    [InlineData(2.49f, 5000, 2)] // a tie: the draw decides
    [InlineData(2.49f, 5001, 3)]
    [InlineData(99f, 0, 7)]
    public void A_cancelled_purchase_opens_the_offer_at_the_nearest_gear(float price, int draw, int gear)
    {
        using var r = new SoloRun(Start);
        var bag = r.Get<SpecialGiftBagServices>();
        bag.Draw = (_, _) => draw;
        bag.GetData().pagFailPrice = price;
        bag.OnPurchaseCancelled(SpecialGiftPackageSkin.SpecialGiftPackage, Start.AddHours(6));
        Assert.Equal(gear, (int)bag.GetGear());
        Assert.Equal(SpecialGiftBagActivityStatus.Open, bag.GetStatus());
        Assert.Equal(SpecialGiftBagGamePlayerEnum.Fail, bag.GetData().specialGiftBagGamePlayerEnum);
    }

    [Fact]
    public void Unsold_offers_step_the_gear_down_after_three_rounds_then_after_four_never_below_the_payers_floor()
    {
        using var r = new SoloRun(Start);
        var bag = r.Get<SpecialGiftBagServices>();
        PlayerDataStore.Save("DATA_MAX_PAY_AMOUNT", 1.5f);   // floor: gear 2
        bag.Draw = (_, _) => 9999;                           // the first offer goes two gears up
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            bag.OnPaidOffer(SpecialGiftPackageSkin.SpecialGiftPackage, Start.AddHours(6));
            var d = bag.GetData();
            seen.Add(d.round + "/" + d.maxRound + "@" + (int)d.specialGiftBagGearEnum);
        }
        Assert.Equal(new[] { "1/3@4", "2/3@4", "3/3@4", "1/4@3", "2/4@3", "3/4@3", "4/4@3", "1/4@2", "2/4@2", "3/4@2" }, seen);
        // each offer starts afresh: the levels played count again from 0 and the entrance shows it
        Assert.Equal(0, bag.GetData().num);
        Assert.Equal(SpecialGiftBagGamePlayerEnum.None, bag.GetData().recordSpecialGiftBagGamePlayerEnum);

        // a player who never paid starts at gear 1 and stays there
        bag.Close();
        bag.OnUnpaidOffer(SpecialGiftPackageSkin.ChristmasGiftPackage, Start.AddHours(6));
        for (int i = 0; i < 3; i++) bag.OnUnpaidOffer(SpecialGiftPackageSkin.ChristmasGiftPackage, Start.AddHours(6));
        Assert.Equal("1/4@1", bag.GetData().round + "/" + bag.GetData().maxRound + "@" + (int)bag.GetGear());
    }

    [Fact]
    public void An_opened_offer_closes_at_its_end_on_the_utc_clock_whatever_the_device_clock_does()
    {
        using var r = new SoloRun(Start);
        var bag = r.Get<SpecialGiftBagServices>();
        bag.OnUnpaidOffer(SpecialGiftPackageSkin.SpecialGiftPackage, Start.AddHours(2));
        r.MoveDeviceClock(TimeSpan.FromHours(5));
        r.Advance(3600);
        Assert.Equal(SpecialGiftBagActivityStatus.Open, bag.GetStatus());
        r.Advance(3601);
        Assert.Equal(SpecialGiftBagActivityStatus.None, bag.GetStatus());
        Assert.Equal(0, bag.GetData().maxRound);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), SpecialGiftBagServices.UnixSecondsToUtc(1767225600));
    }
}
