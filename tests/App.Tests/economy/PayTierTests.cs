/*
 * Checks how a player's payment history picks a pay tier, and how the tier picks the gift pack to
 * offer. Pay writes the history into GameTrackData, and InternalPurchaseLayeringServices then
 * tests its rows in order: the first row whose conditions hold gives the label and the list of
 * gift ids to walk. Further tests send tables as the server would, to see bad ones refused and a
 * good one survive a restart. Init comes before any tier or gift is asked for.
 */
using Match3.App;
using Match3.App.Sheets;

namespace Match3.App.Tests;

public class PayTierTests
{
    /// <summary>
    /// The bounds are the point of most rows: 7 passes "&lt;=7" but not "&lt;7". "=" and "==" mean
    /// the same, and a condition without an operator or without a readable number does not hold.
    /// </summary>
    [Theory]
    [InlineData("CumulativePaymentTimes>=3", 3f, true)]
    [InlineData("CumulativePaymentTimes>=3", 2f, false)]
    [InlineData("LastPayment<=7", 7f, true)]
    [InlineData("LastPayment<7", 7f, false)]
    [InlineData("CumulativePaymentPayAmount>=9.99", 9.99f, true)]
    [InlineData("CumulativePaymentPayAmount<20", 19.99f, true)]
    [InlineData("CumulativePaymentTimes=0", 0f, true)]
    [InlineData("CumulativePaymentTimes==2", 2f, true)]
    [InlineData("CumulativePaymentTimes<>2", 2f, false)]
    [InlineData("CumulativePaymentTimes<>2", 3f, true)]
    [InlineData("CumulativePaymentTimes2", 2f, false)]
    [InlineData("CumulativePaymentTimes>=x", 2f, false)]
    public void Conditions_compare_the_player_value_with_the_number(string condition, float value, bool holds) =>
        Assert.Equal(holds, InternalPurchaseLayeringServices.CheckCondition(condition, value));

    /// <summary>
    /// Sets the totals outright and does not add to them, so each call describes a whole new
    /// history.
    /// </summary>
    static void Pay(int times, float sum, float max, DateTime? when = null)
    {
        GameTrackData.SetPayTimes(times);
        GameTrackData.SetPayAmount(sum);
        GameTrackData.SetMaxPayAmount(max);
        GameTrackData.SetPayDateTime(when ?? TimeMgr.Instance.Now);
    }

    [Fact]
    public void The_first_row_that_holds_gives_the_label()
    {
        using var e = new EconomyRun();
        var tiers = e.Get<InternalPurchaseLayeringServices>();
        tiers.Init();
        // A never-paid player carries the first start as the stored pay date; that is no payment.
        GameTrackData.SetPayDateTime(TimeMgr.Instance.Now);
        Assert.Equal("R0", tiers.GetUserRfm());
        Pay(2, 9.98f, 4.99f, TimeMgr.Instance.Now.AddDays(-6));
        Assert.Equal("R1", tiers.GetUserRfm());
        // Only the date differs from the step before, so the move from R1 to R2 rests on how long
        // ago the last payment was.
        Pay(2, 9.98f, 4.99f, TimeMgr.Instance.Now.AddDays(-20));
        Assert.Equal("R2", tiers.GetUserRfm());
        Pay(5, 20f, 9.99f);
        Assert.Equal("R3", tiers.GetUserRfm());
    }

    /// <summary>
    /// With 0.99 as the highest payment the light payer's walk stops at its first pack, 12; with
    /// 2.5 it passes 12 and stops at 13. With 49.99 the heavy payer's walk ends at its last pack,
    /// 17.
    /// </summary>
    [Theory]
    [InlineData(0f, 11)]
    [InlineData(0.99f, 12)]
    [InlineData(2.5f, 13)]
    [InlineData(49.99f, 17)]
    public void The_offer_is_the_cheapest_pack_above_the_highest_payment(float maxPay, int expected)
    {
        using var e = new EconomyRun();
        var tiers = e.Get<InternalPurchaseLayeringServices>();
        tiers.Init();
        // Shipped rows: a non-payer walks 11..13, a light payer 12..15, a heavy payer 14..17.
        Pay(maxPay == 0 ? 0 : 1, maxPay, maxPay, TimeMgr.Instance.Now.AddDays(-1));
        Assert.Equal(expected, tiers.GetLayeredGiftId("SpecialGiftPackage"));
        Assert.Equal(0, tiers.GetLayeredGiftId("ChristmasGiftPackage"));
    }

    [Fact]
    public void A_ladder_step_of_zero_ends_the_walk_with_nothing()
    {
        using var e = new EconomyRun();
        // The zero stops the walk before 12 is looked at. When no pack lies above the payment, as
        // with 1000, the last id of the list is the answer.
        Assert.Equal(0, InternalPurchaseLayeringServices.WalkGiftIds(new[] { 0, 12 }, 0f));
        Assert.Equal(0, InternalPurchaseLayeringServices.WalkGiftIds(Array.Empty<int>(), 0f));
        Assert.Equal(17, InternalPurchaseLayeringServices.WalkGiftIds(new[] { 11, 12, 17 }, 1000f));
    }

    [Fact]
    public void A_bad_server_table_keeps_the_old_one_and_a_good_one_replaces_it_and_is_kept()
    {
        var prefs = new Match3.Engine.MemoryPreferences();
        using (var e = new EconomyRun(prefs: prefs))
        {
            var tiers = e.Get<InternalPurchaseLayeringServices>();
            tiers.Init();
            int rows = tiers.TierRows.Count;
            using var log = new ThreadLog();
            // In turn: text that is not JSON, an array in place of an object, a condition, a gift
            // id and a row id that are not numbers.
            foreach (var bad in new[]
            {
                "not json",
                "[1,2]",
                "{\"1\":{\"id\":1,\"Consume\":[\"CumulativePaymentTimes>=abc\"],\"RFM\":\"X\"}}",
                "{\"1\":{\"id\":1,\"SpecialGiftPackage\":[\"eleven\"],\"RFM\":\"X\"}}",
                "{\"1\":{\"id\":\"one\",\"RFM\":\"X\"}}",
            })
            {
                Assert.False(tiers.OnServerStrategy(null, bad, DateTime.MaxValue));
                Assert.Equal(rows, tiers.TierRows.Count);
            }
            Assert.Equal(5, log.Errors.Count(m => m.StartsWith("server pay-tier table refused")));
            // An empty Consume list sets no condition, so this row holds for any player.
            Assert.True(tiers.OnServerStrategy(null, "{\"7\":{\"id\":7,\"Describe\":\"all\",\"SpecialGiftPackage\":[12,13],\"Consume\":[],\"RFM\":\"S7\"}}", DateTime.MaxValue));
            Assert.Equal("S7", tiers.GetUserRfm());
        }
        using (var e = new EconomyRun(prefs: prefs))
        {
            var tiers = e.Get<InternalPurchaseLayeringServices>();
            tiers.Init();
            Assert.Equal("S7", tiers.GetUserRfm());
            Assert.Equal(12, tiers.GetLayeredGiftId("SpecialGiftPackage"));
        }
    }

    [Fact]
    public void A_player_who_never_paid_is_not_a_recent_payer_although_the_pay_date_holds_the_first_start()
    {
        using var e = new EconomyRun();
        var tiers = e.Get<InternalPurchaseLayeringServices>();
        tiers.Init();
        // Row 2 has no conditions and catches whoever fails row 1, so the label shows whether
        // LastPayment held.
        Assert.True(tiers.OnServerStrategy(null, "{\"1\":{\"id\":1,\"Consume\":[\"LastPayment<=7\"],\"RFM\":\"recent\"},\"2\":{\"id\":2,\"RFM\":\"other\"}}", DateTime.MaxValue));
        GameTrackData.SetPayDateTime(TimeMgr.Instance.Now.AddDays(-1));
        Assert.Equal("other", tiers.GetUserRfm());
        Pay(1, 0.99f, 0.99f, TimeMgr.Instance.Now.AddDays(-6));
        Assert.Equal("recent", tiers.GetUserRfm());
        Pay(1, 0.99f, 0.99f, TimeMgr.Instance.Now.AddDays(-8));
        Assert.Equal("other", tiers.GetUserRfm());
    }
}
