/*
 * Checks the rules of the season pass and VIP services without opening a form: when a season opens
 * and ends, how badges are earned, placed on the track and capped, and what claims and the end
 * payout pay. The Season helper starts a SoloRun at a fixed time, applies a strategy and usually
 * opens the season; the caller owns the run and disposes it. Time moves only through run.Advance,
 * so an end can be checked to the second, while MoveDeviceClock shifts the clock that must not
 * matter. Wins reach the pass as messages, and TakeLastGain reads the result.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The season pass and its VIP status, with the game clock moved by hand at the season's edges.</summary>
public class SeasonPassTests
{
    static readonly DateTime Start = new(2024, 5, 1, 12, 0, 0);
    const int AllTiers = 675;   // the shipped track's badges

    /// <summary>
    /// Returns a pass running past its tutorial by default. With open false the strategy is applied
    /// but the season is not opened, so a test can watch that step itself; with tutorialDone false
    /// Open starts the tutorial. The default 30 levels clear the strategy's level 10.
    /// </summary>
    static (SoloRun run, PassCheckServices pass) Season(int levels = 30, IPreferences? prefs = null, bool open = true, bool tutorialDone = true, double daysLeft = 7)
    {
        var run = new SoloRun(Start, levels, prefs);
        var pass = run.Get<PassCheckServices>();
        pass.Init();
        run.Get<VipServices>().Init();
        pass.OnPassCheckStrategy(null, "{\"level\":10}", run.Now.AddDays(daysLeft));
        if (open)
        {
            // Cleared before Open, which would otherwise enter the Tutorial state, where wins earn
            // no badges.
            if (tutorialDone) pass.Data.first = false;
            pass.Open();
        }
        return (run, pass);
    }

    static void Win(LevelKind kind, bool newest = true, int level = 30) =>
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData { Level = level, Type = kind, ClearanceNewLevel = newest });

    /// <summary>
    /// A saved end up to 600 seconds later than the strategy's end still lets the season open, and
    /// one second more refuses it. The end of -0.0001 days lies about 9 seconds in the past.
    /// </summary>
    [Theory]
    [InlineData("open", 30, 0.0, 7.0, true)]
    [InlineData("level below the strategy's", 9, 0.0, 7.0, false)]
    [InlineData("season already over", 30, 0.0, -0.0001, false)]
    [InlineData("saved end 600 s after the new end", 30, 7.0 + 600 / 86400.0, 7.0, true)]
    [InlineData("saved end 601 s after the new end", 30, 7.0 + 601 / 86400.0, 7.0, false)]
    public void A_season_opens_from_the_strategy_only_inside_its_rules(string why, int levels, double savedEndDays, double strategyDays, bool expected)
    {
        var (run, pass) = Season(levels, open: false);
        using var owner = run;
        // Zero means that the saved end stays as the helper left it. Otherwise it is replaced
        // before the strategy arrives again, since that call is where old and new ends meet.
        if (savedEndDays != 0) pass.Data.endDateTime = run.Now.AddDays(savedEndDays);
        pass.OnPassCheckStrategy(null, "{\"level\":10}", run.Now.AddDays(strategyDays));
        Assert.True(expected == pass.CanOpen(), why);
    }

    [Fact]
    public void The_first_season_starts_with_its_tutorial_and_a_closed_season_does_not_open_again()
    {
        var (run, pass) = Season(open: false);
        using var owner = run;
        pass.Open();
        Assert.Equal(PassCheckState.Tutorial, pass.Data.passCheckServicesEnum);
        Assert.True(pass.CanOpen());             // an unfinished tutorial is offered again
        pass.FinishTutorial();
        Assert.Equal(PassCheckState.ActivityStart, pass.Data.passCheckServicesEnum);
        Assert.False(pass.Data.first);

        run.Advance(7 * 86400);
        Assert.Equal(PassCheckState.ActivityEnd, pass.Data.passCheckServicesEnum);
        // Paying closes the season for good: the same strategy cannot open it a second time.
        pass.CloseAndPay();
        Assert.False(pass.CanOpen());
    }

    [Fact]
    public void A_season_whose_end_passes_during_the_tutorial_ends_when_the_tutorial_does()
    {
        var (run, pass) = Season(open: false, daysLeft: 1);
        using var owner = run;
        pass.Open();
        // The end passes 5 seconds earlier, yet the tutorial is not interrupted. FinishTutorial
        // then goes straight to ActivityEnd without a running season in between.
        run.Advance(86400 + 5);
        Assert.Equal(PassCheckState.Tutorial, pass.Data.passCheckServicesEnum);
        pass.FinishTutorial();
        Assert.Equal(PassCheckState.ActivityEnd, pass.Data.passCheckServicesEnum);
    }

    [Fact]
    public void The_season_ends_on_its_second_and_neither_a_moved_device_clock_nor_repeated_inits_change_that()
    {
        var (run, pass) = Season();
        using var owner = run;
        var updates = run.Listen(MessageKeys.MESSAGE_PASSCHECK_UPDATE);
        run.MoveDeviceClock(TimeSpan.FromDays(30));
        for (int i = 0; i < 3; i++) pass.Init();
        // Only the season's seven-day timer lasts longer than a day, so the filter counts that
        // one. Repeated inits must replace it and not stack, or the end would be announced more
        // than once.
        Assert.Equal(1, run.TimersNamed(t => t.duration > 86400));

        run.Advance(7 * 86400 - 2);
        Assert.Equal(PassCheckState.ActivityStart, pass.Data.passCheckServicesEnum);
        Assert.Empty(updates);
        run.Advance(2);
        Assert.Equal(PassCheckState.ActivityEnd, pass.Data.passCheckServicesEnum);
        Assert.Single(updates);
    }

    /// <summary>
    /// Normal, Hard and SuperHard give 1, 2 and 3 badges, and the boost doubles them, so Hard gives
    /// 4. Gold and Trophy levels and replayed ones give nothing, and a zero gain is not reported as
    /// doubled even with the boost active.
    /// </summary>
    [Theory]
    [InlineData(LevelKind.Normal, true, false, 1, false)]
    [InlineData(LevelKind.Hard, true, false, 2, false)]
    [InlineData(LevelKind.SuperHard, true, false, 3, false)]
    [InlineData(LevelKind.Hard, true, true, 4, true)]
    [InlineData(LevelKind.Normal, true, true, 2, true)]
    [InlineData(LevelKind.GoldLevels, true, false, 0, false)]
    [InlineData(LevelKind.Trophy, true, true, 0, false)]
    [InlineData(LevelKind.SuperHard, false, false, 0, false)]
    public void A_won_newest_level_earns_badges_by_its_kind_and_the_double_boost(LevelKind kind, bool newest, bool doubling, int gain, bool doubled)
    {
        var (run, pass) = Season();
        using var owner = run;
        if (doubling) GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 3600, "test", true);
        Win(kind, newest);
        pass.TakeLastGain(out int g, out bool d);
        Assert.Equal((gain, doubled), (g, d));
        Assert.Equal(gain, pass.Data.obtainBadge);
        Assert.Equal(gain, pass.LoadData().obtainBadge);
        Assert.Equal(0, pass.Data.badge);          // committed only by the form
    }

    [Fact]
    public void No_badges_during_the_tutorial_or_after_the_end()
    {
        var (run, pass) = Season(open: false);
        using var owner = run;
        pass.Open();
        // One win falls in the tutorial and one after the end, so a total of 0 covers both states.
        Win(LevelKind.Normal);
        pass.FinishTutorial();
        run.Advance(7 * 86400);
        Win(LevelKind.Normal);
        Assert.Equal(0, pass.Data.obtainBadge);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void The_badge_cap_cuts_the_gain(int belowCap, int expectedGain)
    {
        var (run, pass) = Season();
        using var owner = run;
        // The cap is the track's 675 badges plus 500 for the bank, 1175 in all.
        Assert.Equal(AllTiers + 500, pass.GetBadgeCap());
        // Starting 3 below the cap, the doubled win of 6 is cut to 3; starting at the cap, it is
        // cut to 0. The reported gain is the amount really added.
        pass.Data.obtainBadge = pass.GetBadgeCap() - belowCap;
        GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 3600, "test", true);
        Win(LevelKind.SuperHard);                   // 6 badges before the cap
        pass.TakeLastGain(out int g, out _);
        Assert.Equal(expectedGain, g);
        Assert.Equal(pass.GetBadgeCap(), pass.Data.obtainBadge);
    }

    /// <summary>
    /// Tier -1 stands for the bank after the track. 55 badges past it are five full blocks of 10,
    /// worth 500 coins, with 5 left in the sixth. At 500 past, the bank is full at 5000 and its bar
    /// stays at 10/10; a higher count gives the same result.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0, 10)]
    [InlineData(15, 1, 0.5f, 5, 10)]
    [InlineData(AllTiers + 55, -1, 0.5f, 5, 10, 500)]
    [InlineData(AllTiers + 500, -1, 1f, 10, 10, 5000)]
    [InlineData(AllTiers + 900, -1, 1f, 10, 10, 5000)]
    public void Where_a_badge_count_stands_on_the_track(int badges, int tier, float fill, int inTier, int size, int bank = 0)
    {
        var (run, pass) = Season();
        using var owner = run;
        int b = 0;
        Assert.Equal(tier, pass.TierOfBadges(badges, out float f, ref b, out int i, out int s));
        Assert.Equal((fill, inTier, size, bank), (f, i, s, b));
    }

    [Fact]
    public void Progress_steps_fill_the_tiers_then_the_bank_blocks()
    {
        var (run, pass) = Season();
        using var owner = run;
        // 8 badges in tier 0 (size 10) to tier 1 + 3: fill 8..10 of tier 0, then 0..3 of tier 1.
        var steps = pass.BuildProgressSteps(13, 0, 8, 0);
        Assert.Equal(new[] { (8f, 10f, 0), (0f, 3f, 1) }, steps.Select(s => (s.min, s.max, s.index)));
        // With 4900 coins banked only one block of 100 fits below the 5000 limit, so 25 badges
        // give a single step of 0 to 10 instead of 10, 10 and 5.
        var bank = pass.BuildProgressSteps(25, -1, 0, 4900);
        Assert.Equal(new[] { (0f, 10f, -1) }, bank.Select(s => (s.min, s.max, s.index)));
    }

    [Theory]
    [InlineData(true, 500)]      // 55 badges past the track: five full blocks of 100 coins
    [InlineData(false, 0)]
    public void The_end_payout_pays_the_unclaimed_tiers_and_a_VIP_the_full_bank_blocks(bool vip, int bankCoins)
    {
        var (run, pass) = Season();
        using var owner = run;
        pass.Data.badge = pass.Data.obtainBadge = AllTiers + 55;
        pass.Data.vip = vip;
        var gifts = run.Get<GiftManager>();
        // Built from the tiers' own gifts: index 0 is the free reward and index 1 the VIP one,
        // counted only with the pass. Entry 1 of a gift holds its coins, and a gift without it
        // adds 0.
        int tierCoins = pass.Tiers.Sum(t => gifts.GetGift(t.reward[0])!.Content.GetValueOrDefault(1)?.num ?? 0)
                        + (vip ? pass.Tiers.Sum(t => gifts.GetGift(t.reward[1])!.Content.GetValueOrDefault(1)?.num ?? 0) : 0);
        var gift = pass.CollectAll();
        Assert.Equal(tierCoins + bankCoins, gift.Content.GetValueOrDefault(1)?.num ?? 0);
    }

    [Fact]
    public void The_end_payout_is_marked_paid_with_the_season_closed_and_a_reentered_season_pays_nothing_more()
    {
        var (run, pass) = Season();
        using var owner = run;
        pass.Data.badge = AllTiers + 55;
        pass.Data.vip = true;
        pass.Claim(1, RewardSide.L);
        run.Advance(7 * 86400);
        // Read after the tier 1 claim and the season's end, so the difference below is the payout
        // alone.
        int before = PlayerDataStore.Get(GameData.KeyGold, 0);
        var paid = pass.CloseAndPay();
        int coins = paid.Content[1].num;
        Assert.Equal(before + coins, PlayerDataStore.Get(GameData.KeyGold, 0));
        var saved = pass.LoadData();
        Assert.Equal(PassCheckState.None, saved.passCheckServicesEnum);
        Assert.All(saved.claim, Assert.True);

        // the archive-change mail puts the season back to running without opening a new one
        pass.Data.passCheckServicesEnum = PassCheckState.ActivityEnd;
        Assert.Empty(pass.CloseAndPay().Content);
        Assert.Equal(before + coins, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    /// <summary>
    /// 20 badges complete tiers 0 and 1 and leave tier 2 empty.
    /// </summary>
    [Theory]
    [InlineData(1, RewardSide.L, 20, false, true)]
    [InlineData(1, RewardSide.R, 20, false, false)]   // VIP side without the pass
    [InlineData(1, RewardSide.R, 20, true, true)]
    [InlineData(0, RewardSide.R, 20, true, false)]    // the first tier's VIP side is the avatar frame
    [InlineData(2, RewardSide.L, 20, false, false)]   // not reached
    public void A_tier_reward_is_claimed_once_when_reached(int tier, RewardSide side, int badges, bool vip, bool claimable)
    {
        var (run, pass) = Season();
        using var owner = run;
        pass.Data.badge = badges;
        pass.Data.vip = vip;
        Assert.Equal(claimable, pass.Claim(tier, side) != null);
        // Null in every case: either the first call took the reward or it was never claimable. The
        // saved list must then agree, so a refused claim leaves no mark.
        Assert.Null(pass.Claim(tier, side));
        var list = side == RewardSide.R ? pass.LoadData().claimVIP : pass.LoadData().claim;
        Assert.Equal(claimable, list[tier]);
    }

    /// <summary>
    /// Looks at the disk on each save message raised during a claim, through a second connection
    /// that sees only what is really written. The claim mark and the coins must agree each time,
    /// because the process could stop at that moment.
    /// </summary>
    [Fact]
    public void A_kill_at_any_write_of_a_claim_leaves_the_claim_and_its_gift_both_on_disk_or_neither()
    {
        using var dir = new TempDir();
        var prefs = new SqlitePreferences(dir.Store);
        var (run, pass) = Season(prefs: prefs);
        using var owner = run;
        pass.Data.badge = 20;
        int before = PlayerDataStore.Get(GameData.KeyGold, 0);
        var seen = new List<(bool claimed, bool paid)>();
        (bool, bool) OnDisk()
        {
            using var peek = new SqlitePreferences(dir.Store);
            var d = peek.GetString("__local__." + PassCheckServices.Key, "");
            var gold = peek.GetString("__local__." + GameData.KeyGold, "0");
            // The text matches a saved list with tier 0 unclaimed and tier 1 claimed, and the gold
            // counts as paid once it exceeds the amount before the claim.
            return (d.Contains("\"claim\":[false,true", StringComparison.Ordinal), int.TryParse(gold, out var g) && g > before);
        }
        // Kept in a variable because the same delegate is needed to remove the listener.
        DelMessageDelivery watch = _ => seen.Add(OnDisk());
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, watch);
        Assert.NotNull(pass.Claim(1, RewardSide.L));     // tier 2's free gift is 20 coins
        MessageCenter.RemoveMsgListener(PlayerDataStore.SaveMessage, watch);
        // Without this, the check on all entries would pass on an empty list if no save had been
        // seen.
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal(s.claimed, s.paid));
        Assert.Equal((true, true), OnDisk());
        prefs.Dispose();
    }

    [Fact]
    public void The_VIP_pass_is_bought_with_the_test_store_refills_lives_to_8_and_ends_with_the_season_announced()
    {
        var (run, pass) = Season();
        using var owner = run;
        var store = run.E.StartStore();
        var life = run.Get<LifeServices>();
        life.Init();
        // ChangeItem adds a difference, so 3 minus the current lives brings the count to exactly
        // 3, well below the refill to 8.
        GameData.Instance.ChangeItem(WalletItemType.LIFE, 3 - run.E.Lives, "test", true);
        Assert.True(pass.CanBuyVip());

        Assert.True(pass.Purchase(null));
        var product = run.Get<GiftManager>().GetGift(PassCheckServices.VipGiftId)!.CommodityID;
        Assert.Equal(product, store.Bought.Single());
        var d = new PurchaseDetail { productId = product, orderId = "GPA.vip", purchaseType = 1 };
        // Signed last, once the other fields are filled in, since the signature is made from the
        // detail itself. The pass becomes VIP only after this completed purchase is delivered.
        d.signature = StoreReceipt.Sign(d);
        InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(d));

        var vip = run.Get<VipServices>();
        Assert.True(vip.IsVip());
        Assert.True(pass.Data.vip);
        Assert.False(pass.CanBuyVip());
        Assert.Equal(8, run.E.Lives);
        Assert.Equal(pass.Data.endDateTime, vip.GetData().endDateTime);
        // team mates read the end from a message's param as UTC+8 wall time: it is the same moment
        var param = TeamParamDate.Parse(new TeamParamDate { PassCheckVip = TeamServices.VipEnd() }.ToJson());
        Assert.Equal(vip.GetData().endDateTime, param.VipEndUtc);

        var updates = run.Listen(MessageKeys.MESSAGE_PASSCHECK_UPDATE);
        // Three days past the season's end on the device clock, which must not end the VIP; only
        // the game clock's advance does.
        run.MoveDeviceClock(TimeSpan.FromDays(10));
        run.Advance(7 * 86400 - 2);
        Assert.True(vip.IsVip());
        run.Advance(2);
        Assert.False(vip.IsVip());
        Assert.NotEmpty(updates);
        Assert.Equal(5, life.GetMaxLives());
        Assert.False(PlayerDataStore.Get<VipServicesDate>(VipServices.Key, new()).vip);
    }

    /// <summary>
    /// The negative case is a VIP that ran out a minute before the start. It still counts as VIP
    /// right after Init and ends on the next second, with one announcement, like one that runs out
    /// during play.
    /// </summary>
    [Theory]
    [InlineData(2 * 86400.0)]
    [InlineData(-60.0)]
    public void A_VIP_found_at_start_keeps_one_expiry_timer_however_often_it_starts_and_ends_on_its_second(double secondsLeft)
    {
        using var run = new SoloRun(Start);
        var vip = run.Get<VipServices>();
        // Saved before Init, as a previous session would have left it.
        vip.Save(new VipServicesDate { vip = true, endDateTime = run.Now.AddSeconds(secondsLeft) });
        int before = run.TimersNamed(_ => true);
        for (int i = 0; i < 3; i++) vip.Init();
        Assert.Equal(before + 1, run.TimersNamed(_ => true));
        Assert.True(vip.IsVip());

        var updates = run.Listen(MessageKeys.MESSAGE_PASSCHECK_UPDATE);
        if (secondsLeft > 0)
        {
            run.Advance(secondsLeft - 1);
            Assert.True(vip.IsVip());
        }
        run.Advance(1);
        Assert.False(vip.IsVip());
        Assert.Single(updates);
    }
}

/// <summary>A folder for one test's archive, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public readonly string Path = Directory.CreateTempSubdirectory("m3-solo-").FullName;
    /// <summary>
    /// Spelled out in full because the Path field hides the System.IO class of that name.
    /// </summary>
    public string Store => System.IO.Path.Combine(Path, "preferences.db");
    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which can block
        // the delete below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A file that is still held leaves the folder behind instead of failing the test.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
