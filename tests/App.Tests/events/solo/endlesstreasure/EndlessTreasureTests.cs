/*
 * Drives the weekly card chain and the remove-ads offer through their services on a clock that the
 * tests move by hand. Most chain tests start from Chain, which builds a SoloRun at a given moment
 * and calls Init; they then advance the run and compare the cards, coins, timers and saved data
 * with the sheet. Init is what builds or empties a chain, so it is called again wherever a return
 * to the game is played out. The player store, the message centre and the timer manager are shared
 * statics, so the run is disposed at the end of the test.
 */
using System.Globalization;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The endless treasure's weekly windows, its cards taken in order, and the remove-ads offer.</summary>
public class EndlessTreasureTests
{
    // The shipped line 1: window 1 from the anchor to 3 days after it, window 2 from 4 to 7 days after.
    internal static DateTime At(string s) => DateTime.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Init runs before the pair is returned, so a caller sees the chain already opened, or left
    /// closed, for the given moment. The caller owns the run: a deconstructed variable cannot be
    /// declared with using, hence the second name "owner" in the tests.
    /// </summary>
    static (SoloRun run, EndlessTreasureServices t) Chain(string now, int levels = 30)
    {
        var run = new SoloRun(At(now), levels);
        var t = run.Get<EndlessTreasureServices>();
        t.Init();
        return (run, t);
    }

    /// <summary>
    /// The first case is itself a Sunday and goes back a full week, to 5 May. One second after the
    /// anchor, at Monday 00:00:00, the new week has begun, and Wednesday 15 May still gives that
    /// same anchor.
    /// </summary>
    [Theory]
    [InlineData("2024-05-12 10:00:00", "2024-05-05 23:59:59")]
    [InlineData("2024-05-13 00:00:00", "2024-05-12 23:59:59")]
    [InlineData("2024-05-15 14:00:00", "2024-05-12 23:59:59")]
    public void The_week_anchor_is_the_last_second_of_the_sunday_before_the_week(string now, string anchor) =>
        Assert.Equal(At(anchor), EndlessTreasureServices.GetWeekAnchor(At(now)));

    /// <summary>
    /// These dates share the anchor 2024-04-28 23:59:59. Three days on, window 1 ends at 05-01
    /// 23:59:59, that second included; four days on, window 2 begins at 05-02 23:59:59. The gap
    /// between them is therefore one second short of a full day.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01 23:59:59", true, 1)]    // window 1's last second
    [InlineData("2024-05-02 00:00:00", false, 0)]   // between the windows
    [InlineData("2024-05-02 23:59:58", false, 0)]
    [InlineData("2024-05-02 23:59:59", true, 2)]    // window 2's first second
    [InlineData("2024-05-05 10:00:00", true, 2)]    // a Sunday belongs to the week before
    public void A_chain_opens_only_inside_a_window_with_that_windows_cards(string now, bool open, int window)
    {
        var (run, t) = Chain(now);
        using var owner = run;
        // The line is stored as 1 even when Init finds no open window; the -1 default would show
        // that nothing had been saved.
        Assert.Equal(1, PlayerDataStore.Get(EndlessTreasureServices.LineKey, -1));
        Assert.Equal(open, t.Data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.Open);
        // A closed chain counts as all claimed, so callers need no separate test for "no chain".
        if (!open) { Assert.True(t.IsAllClaimed()); return; }
        Assert.Equal(t.GetSheetCards(1, window).Select(c => c.id), t.GetCards(1).Select(c => c.id));
    }

    [Fact]
    public void Cards_are_taken_in_order_an_advert_card_after_its_adverts_and_repeated_inits_keep_one_end_timer()
    {
        var (run, t) = Chain("2024-05-01 12:00:00");
        using var owner = run;
        for (int i = 0; i < 3; i++) t.Init();
        // From noon to 23:59:59 is 43199 seconds, so the filter of more than an hour picks out the
        // end timer and ignores short ticks. Four Inits in all must leave just one.
        Assert.Equal(1, run.TimersNamed(x => x.duration > 3600));
        int coins = run.E.Coins;
        var end = t.GetEndTime();
        int first = t.GetCards(1)[0].id;
        // ClaimCard takes the line, the end time and the gift the player saw, and returns the gift
        // it paid, or 0 when it refuses.
        Assert.Equal(t.GetFirstCardReward(1), t.ClaimCard(1, end, t.GetFirstCardReward(1)));
        Assert.True(run.E.Coins > coins);
        Assert.DoesNotContain(t.GetCards(1), c => c.id == first);

        // the next card wants one advert
        Assert.Equal(0, t.ClaimCard(1, end, t.GetFirstCardReward(1)));
        // The same claim that was just refused goes through after one view, and the claim spends
        // that view: the count is back at 0 afterwards.
        t.AddAdView();
        Assert.NotEqual(0, t.ClaimCard(1, end, t.GetFirstCardReward(1)));
        Assert.Equal(0, t.GetAdViews());
        // Two cards have been claimed, so the saved list is two shorter than window 1's sheet.
        // Reading the store shows that claims are written and not only held in memory.
        Assert.Equal(t.GetSheetCards(1, 1).Count - 2, t.LoadedCardsOnDisk());
    }

    [Fact]
    public void A_one_second_tick_landing_on_the_chains_end_second_closes_it_once_and_the_ended_window_is_not_rebuilt()
    {
        var (run, t) = Chain("2024-05-01 23:59:57");   // window 1 ends at 23:59:59
        using var owner = run;
        var end = t.GetEndTime();
        Assert.Equal(At("2024-05-01 23:59:59"), end);
        int changes = 0;
        MessageCenter.AddMsgListener(EndlessTreasureServices.MessageChangeState, _ =>
        {
            // Without a guard the pass would spin here for ever; stop it so the test can tell.
            if (++changes > 50) TimeMgr.Instance.ClearTimers();
        });
        int writes = 0;
        // Counts saves from here on, so the range below covers the closing alone: at least one
        // write, or the closed state would be lost, and no more than three, which rules out a save
        // on repeated passes.
        MessageCenter.AddMsgListener(PlayerDataStore.SaveMessage, _ => writes++);
        run.Advance(1);
        run.Advance(1);                                  // the tick lands on 23:59:59
        Assert.Equal(1, changes);
        Assert.InRange(writes, 1, 3);
        Assert.Equal(EndlessTreasureItemDataEnum.None, t.Data.endlessTreasureItemDataEnum);
        // At 23:59:59 the window still counts as open for a fresh chain, as the first theory
        // shows. A chain that has just ended on that second must nevertheless not be built again,
        // or it would close and reopen in a loop.
        Assert.False(t.CanOpen());
        t.Init();                                        // the pop-up judge's check on the same second
        Assert.Equal(EndlessTreasureItemDataEnum.None, t.Data.endlessTreasureItemDataEnum);
        Assert.Empty(TimeMgr.Instance.Timers);

        run.Advance(1);
        Assert.Equal(1, changes);
        // The clock stands at 05-02 00:00:00 here, and 86399 seconds more bring it to 23:59:59
        // that day.
        run.Advance(86400 - 1);                          // window 2's first second
        t.Init();
        Assert.Equal(t.GetSheetCards(1, 2).Select(c => c.id), t.GetCards(1).Select(c => c.id));
    }

    [Fact]
    public void A_tap_on_a_chain_that_has_changed_since_is_refused_and_pays_nothing()
    {
        var (run, t) = Chain("2024-05-01 23:00:00");
        using var owner = run;
        var endAtTap = t.GetEndTime();
        int gift = t.GetFirstCardReward(1);
        // 25 hours lead to 2024-05-03 00:00:00, one second after window 2 began.
        run.Advance(86400 + 3600);                  // window 1 closed, window 2 opened meanwhile
        Assert.NotEqual(endAtTap, t.GetEndTime());
        int coins = run.E.Coins;
        int cards = t.GetCards(1).Count;
        // The end time taken at the tap identifies the chain the player was looking at. It no
        // longer matches, so the claim gives 0 and leaves both coins and cards as they were.
        Assert.Equal(0, t.ClaimCard(1, endAtTap, gift));
        Assert.Equal(coins, run.E.Coins);
        Assert.Equal(cards, t.GetCards(1).Count);
    }

    [Fact]
    public void A_card_does_not_open_before_its_time_even_with_the_device_clock_moved_on()
    {
        var (run, t) = Chain("2024-04-29 06:00:00");   // card 2 opens 12 hours after the anchor
        using var owner = run;
        var end = t.GetEndTime();
        t.ClaimCard(1, end, t.GetFirstCardReward(1));
        // The advert is already watched, so the opening time is the one condition still missing
        // for card 2.
        t.AddAdView();
        run.MoveDeviceClock(TimeSpan.FromDays(1));
        run.Advance(1);
        Assert.Equal(0, t.ClaimCard(1, end, t.GetFirstCardReward(1)));
        // The anchor is 04-28 23:59:59, so card 2 opens at 04-29 11:59:59. The run now reaches
        // 12:00:01, just past it, while the earlier attempt at 06:00:01 failed although the device
        // clock showed the next day.
        run.Advance(6 * 3600);
        Assert.NotEqual(0, t.ClaimCard(1, end, t.GetFirstCardReward(1)));
    }

    [Fact]
    public void A_chain_whose_end_passed_while_the_game_was_closed_is_emptied_and_the_next_window_builds_a_new_one()
    {
        var (run, t) = Chain("2024-05-01 23:00:00");
        using var owner = run;
        t.AddAdView();
        // With the timers gone, the end timer cannot fire during the advance, so the Init that
        // follows has to notice the passed end by itself.
        TimeMgr.Instance.ClearTimers();             // the game is closed...
        run.Advance(86400 + 3600);                   // ...and opened again in window 2
        t.Init();
        // The advert watched in window 1 must not count towards a card of window 2.
        Assert.Equal(0, t.GetAdViews());
        Assert.Equal(t.GetSheetCards(1, 2).Select(c => c.id), t.GetCards(1).Select(c => c.id));
    }

    [Fact]
    public void A_saved_card_whose_sheet_row_has_gone_leaves_the_chain_and_the_card_behind_it_can_be_taken()
    {
        var (run, t) = Chain("2024-05-01 12:00:00");
        using var owner = run;
        var saved = PlayerDataStore.Get<EndlessTreasureItemData>(EndlessTreasureServices.Key, new())!;
        var ids = saved.dic[1].Select(c => c.id).ToList();
        // The unknown row goes in front because cards are taken in order: left there, it would
        // block the real cards behind it.
        saved.dic[1].Insert(0, new EndlessTreasureData { id = 987654 });  // the sheet lost this row since
        PlayerDataStore.Save(EndlessTreasureServices.Key, saved);

        t.Init();
        Assert.Equal(ids, t.GetCards(1).Select(c => c.id));
        // The cleaned list must be in the store as well as in memory, or the dead row would return
        // with the next load.
        Assert.Equal(ids, PlayerDataStore.Get<EndlessTreasureItemData>(EndlessTreasureServices.Key, new())!.dic[1].Select(c => c.id));
        int coins = run.E.Coins;
        Assert.NotEqual(0, t.ClaimCard(1, t.GetEndTime(), t.GetFirstCardReward(1)));
        Assert.True(run.E.Coins > coins);

        // A chain left with only such cards counts as used up: no daily pop-up for an empty form.
        saved = PlayerDataStore.Get<EndlessTreasureItemData>(EndlessTreasureServices.Key, new())!;
        saved.dic[1] = new() { new EndlessTreasureData { id = 987654 } };
        PlayerDataStore.Save(EndlessTreasureServices.Key, saved);
        t.Init();
        Assert.True(t.IsAllClaimed());
    }

    [Fact]
    public void A_chain_ending_while_its_form_is_open_waits_for_the_close_and_then_the_next_window_opens()
    {
        using var g = new HomeGame();                     // Sunday 2026-03-01 12:00: window 2 runs to 23:59:59
        double real = g.Host.RealTimeSinceStartup;
        // The host now reads its real time from the local variable, so adding to it moves the
        // game's clock.
        g.Host.RealTimeSource = () => real;
        var t = ServiceRegistry.Instance.Get<EndlessTreasureServices>()!;
        t.Init();
        Assert.Equal(At("2026-03-01 23:59:59"), t.GetEndTime());
        Assert.True(t.OpenForm("self"));
        var states = new List<string>();
        MessageCenter.AddMsgListener(EndlessTreasureServices.MessageChangeState, _ => states.Add("state"));
        var cards = t.GetCards(1).Select(c => c.id).ToList();
        // 12 hours and one minute after noon is Monday 2026-03-02 00:01. The clocks are advanced
        // before the timer pass, so the timers see the new time.
        real += 12 * 3600 + 60;                           // past its end, into next week's window 1
        TimeMgr.Instance.AdvanceClocks();
        TimeMgr.Instance.TimerPass();
        // While the form is shown the state change is held back, and the player keeps the cards on
        // display.
        Assert.Empty(states);
        Assert.Equal(cards, t.GetCards(1).Select(c => c.id));

        ((EndlessTreasureForm)UIManager.Instance.GetShownForm(nameof(EndlessTreasureA))!).Close();
        Assert.False(t.FormOpen);
        Assert.NotEmpty(states);
        // Closing the form both ends the old chain and opens the next. The new anchor is 03-01
        // 23:59:59, so window 1 runs three days, to 03-04 23:59:59.
        Assert.Equal(t.GetSheetCards(1, 1).Select(c => c.id), t.GetCards(1).Select(c => c.id));
        Assert.Equal(At("2026-03-04 23:59:59"), t.GetEndTime());
    }

    /// <summary>
    /// Calendar days are compared, not elapsed hours: one second across midnight is enough, while
    /// nearly sixteen hours within a day are not. The day must be later than the last showing, so a
    /// clock set back gives no second pop-up.
    /// </summary>
    [Theory]
    [InlineData(null, "2024-05-01 12:00:00", true)]                  // never shown
    [InlineData("2024-05-01 08:00:00", "2024-05-01 23:59:59", false)]
    [InlineData("2024-04-30 23:59:59", "2024-05-01 00:00:00", true)]
    [InlineData("2024-05-02 08:00:00", "2024-05-01 12:00:00", false)] // a clock behind the last showing
    public void The_daily_pop_up_shows_once_per_calendar_day(string? shown, string now, bool due)
    {
        var (run, t) = Chain(now);
        using var owner = run;
        if (shown != null) t.SetPopUpTime(At(shown));
        Assert.Equal(due, t.IsNewPopUpDay());
        Assert.Equal(due, EndlessTreasureEvent.Due());
    }

    /// <summary>
    /// Level 15 is the first at which the offer is due. Showing it starts a count of interstitials:
    /// four leave it quiet and the fifth makes it due again.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void The_remove_ads_offer_pops_up_from_its_level_and_again_after_five_interstitials(int levels, bool offered)
    {
        using var run = new SoloRun(At("2024-05-01 12:00:00"), levels);
        var r = run.Get<RemoveAdsServices>();
        r.Init();
        Assert.Equal(offered, RemoveAdsEvent.Due());
        if (!offered) return;
        r.ShowOffer();
        Assert.False(RemoveAdsEvent.Due());
        for (int i = 0; i < 4; i++) r.OnInterstitialShown();
        Assert.False(RemoveAdsEvent.Due());
        r.OnInterstitialShown();
        Assert.True(RemoveAdsEvent.Due());
    }

    /// <summary>
    /// The limit itself does not qualify: a total of exactly 3.99 grants nothing, while going from
    /// 3.50 to 5.49 crosses it.
    /// </summary>
    [Theory]
    [InlineData(3.50f, 5.49f, true)]
    [InlineData(0f, 3.99f, false)]
    public void Payments_past_3_99_grant_the_remove_ads_item_once(float before, float after, bool granted)
    {
        using var run = new SoloRun(At("2024-05-01 12:00:00"));
        var r = run.Get<RemoveAdsServices>();
        r.Init();
        r.ShowOffer();
        GameTrackData.SetPayAmount(before);
        r.OnPayment(null);
        GameTrackData.SetPayAmount(after);
        // The payment is reported twice with the same total, so an item count of 1 shows that the
        // grant is not repeated.
        r.OnPayment(null);
        r.OnPayment(null);
        Assert.Equal(granted ? 1 : 0, GameData.Instance.GetItemCount(WalletItemType.REMOVEADS));
        Assert.Equal(granted ? RemoveAdsState.ToBuy : RemoveAdsState.Show, r.Data.removeAdsEnum);
        Assert.Equal(granted, !r.IsShowing());
        // A second instance has only the saved data to go by, so equal states show that the change
        // was stored.
        var fresh = new RemoveAdsServices();
        fresh.Init();
        Assert.Equal(r.Data.removeAdsEnum, fresh.Data.removeAdsEnum);
    }

    [Fact]
    public void A_restored_archive_that_owns_the_item_moves_the_offer_to_bought()
    {
        using var run = new SoloRun(At("2024-05-01 12:00:00"));
        // The item is added before Init, as a restored save would have it, so Init must bring the
        // offer's state into line with the wallet.
        GameData.Instance.ChangeItem(WalletItemType.REMOVEADS, 1, "restore", true);
        var r = run.Get<RemoveAdsServices>();
        r.Init();
        Assert.Equal(RemoveAdsState.ToBuy, r.Data.removeAdsEnum);
        Assert.False(RemoveAdsEvent.Due());
    }
}

static class TreasureTestExtensions
{
    public static int LoadedCardsOnDisk(this EndlessTreasureServices _) =>
        PlayerDataStore.Get<EndlessTreasureItemData>(EndlessTreasureServices.Key, new())!.dic[1].Count;
}
