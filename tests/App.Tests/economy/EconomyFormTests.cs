/*
 * Checks what the lives form, the advert's titles, the shop rows and the beginner pack do to the
 * player's items, stored data and analytics events. Tests that need game state build an EconomyRun
 * and call StartStore or a service's Init before acting, because forms and rows read the services
 * and the player store. They then press a button handler or call a service directly and compare
 * the outcome. Timed behaviour is reached by stepping the host's frames or by storing a shifted
 * date and initialising again. Title lookup and row arrangement are checked without a run.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

public class LivesFormTests
{
    static MoreLivesUIForm Form(EconomyRun e) => MoreLivesUIForm.Build(e.Host).GetComponent<MoreLivesUIForm>()!;

    /// <summary>
    /// A new run starts with five lives, so spending 2 leaves 3. Init comes first because the
    /// spending goes through the started service.
    /// </summary>
    static LifeServices Lives(EconomyRun e, int spend)
    {
        var life = e.Get<LifeServices>();
        life.Init();
        for (int i = 0; i < spend; i++) life.SpendLifeForLevel("level");
        return life;
    }

    /// <summary>
    /// From 2 lives and 1000 coins the refill ends at 5 lives and 100 coins, so it costs 900. Only
    /// the 3 missing lives may be granted, and that smaller number must not be written into the
    /// gift the manager holds, or later users of the gift would receive too few.
    /// </summary>
    [Fact]
    public void A_coin_refill_fills_to_the_cap_and_leaves_the_shared_gift_as_it_was()
    {
        using var e = new EconomyRun();
        e.StartStore();
        Lives(e, 3);
        GameData.Instance.ChangeItem(WalletItemType.CION, 1000, "test", true);
        // Read before the refill, so that a change made to this same object by the purchase shows
        // up in the comparison afterwards.
        var shared = e.Get<GiftManager>().GetGift(ExcelManager.Instance.GetRowByKey<Common.Sheet1>("FullLife")!.Reward)!;
        int sharedLives = shared.Content.Values.Single(i => i.typeID == (int)WalletItemType.LIFE).num;
        var form = Form(e);
        form.Open(false);

        form.OnRefillClicked();
        Assert.Equal(100, e.Coins);
        Assert.Equal(5, e.Lives);
        Assert.Equal(sharedLives, shared.Content.Values.Single(i => i.typeID == (int)WalletItemType.LIFE).num);
        Assert.Equal(3, MoreLivesUIForm.FullLifeGiftWithLives(3)!.Content.Values.Single(i => i.typeID == (int)WalletItemType.LIFE).num);
    }

    /// <summary>
    /// No coins are given here, so the refill cannot be paid: the 3 lives stay, and the form's name
    /// is recorded as where the shop was entered from, both in the session statistics and in the
    /// event.
    /// </summary>
    [Fact]
    public void Too_few_coins_change_nothing_and_send_the_player_to_the_shop()
    {
        using var e = new EconomyRun();
        e.StartStore();
        Lives(e, 2);
        var form = Form(e);
        form.Open(false);
        form.OnRefillClicked();
        Assert.Equal(0, e.Coins);
        Assert.Equal(3, e.Lives);
        Assert.Equal("MoreLivesUIForm", LevelSessionStats.ShopSource);
        Assert.Contains("event enter_store enter=MoreLivesUIForm", e.Agent.Calls);
    }

    /// <summary>
    /// Follows one advert from click to reward: 3 lives while it plays, 4 in storage once it has
    /// closed, and a cool-down stored as an end time that lies the ADLife row's Consume seconds
    /// ahead.
    /// </summary>
    [Fact]
    public void An_advert_refill_grants_its_life_once_and_starts_the_cool_down()
    {
        using var e = new EconomyRun();
        // the advert is the game's own form, played to its end
        FormTable.Install();
        e.StartStore();
        Lives(e, 2);
        var form = Form(e);
        form.Open(false);
        Assert.True(form._OneLifeBtn!.ActiveSelf);
        Assert.Contains(e.Agent.Calls, c => c.StartsWith("event ad_show_button dungeon_id=12,view_reason=addlife"));

        form.OnAdvertClicked();
        e.Host.StepFrame();
        Assert.Equal(3, e.Lives);
        // The advert has to close by itself within 600 frames; the test never closes it.
        Assert.True(e.Host.StepUntil(() => UIManager.Instance.GetShownForm(nameof(AdvertStandInUIForm)) == null, 60 * 10));
        e.Host.StepFrames(2);
        // stored at once; the counter shows it when the granted form's items land
        Assert.Equal(4, PlayerDataStore.Get<LifeData?>(GameData.KeyLife, null)!.num);
        var ad = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("ADLife")!;
        Assert.Equal(TimeMgr.Instance.Now.AddSeconds(ad.Consume), PlayerDataStore.Get(MoreLivesUIForm.KeyAdCooldown, DateTime.MinValue));
        Assert.Contains(e.Agent.Calls, c => c.StartsWith("event ad_click_button dungeon_id=12,view_reason=addlife"));
        Assert.Contains(e.Agent.Calls, c => c.StartsWith("event ad_end dungeon_id=12,view_reason=addlife"));
        // The page's cool-down now refuses a second advert at once.
        Assert.False(e.Get<AdStrategyServices>().CanShowRewardedVideo(AdPlaces.AD_PAGE_ADD_LIFE));
    }

    [Fact]
    public void An_advert_cool_down_stored_far_ahead_waits_no_longer_than_its_own_period()
    {
        using var e = new EconomyRun();
        e.StartStore();
        Lives(e, 2);
        // A showing just now holds the advert back; the form's own cool-down was stored a month ahead.
        e.Get<AdStrategyServices>().Rules.RecordWatch(new AdSdkData { page = AdPlaces.AD_PAGE_ADD_LIFE, type = AdSdkType.VIDEO, eventType = AdSdkEventType.ON_VIDEO_REWARDED });
        PlayerDataStore.Save(MoreLivesUIForm.KeyAdCooldown, TimeMgr.Instance.Now.AddDays(30));
        var form = Form(e);
        form.Open(false);
        var period = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("ADLife")!.Consume;
        // Thirty days would be a wait of 2,592,000 seconds. The form has to cut that to the ADLife
        // period, with one second of slack, so a timer within the period must exist and none may
        // run far beyond it.
        Assert.Contains(TimeMgr.Instance.Timers, t => t.duration > 0 && t.duration <= period + 1);
        Assert.DoesNotContain(TimeMgr.Instance.Timers, t => t.duration > Math.Max(period, 1800) + 1);
    }

    /// <summary>
    /// The claim is the smaller of the waiting mails and the lives missing from five. With 1 life,
    /// 4 are missing: 3 mails are all used and give 4 lives, while of 5 mails only 4 are used,
    /// giving 5 lives and leaving 1 mail waiting.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3)]
    [InlineData(5, 1, 4)]
    public void Team_lives_for_play_claim_at_most_what_is_missing(int mails, int lives, int claimed)
    {
        using var e = new EconomyRun();
        e.StartStore();
        Lives(e, 5 - lives);
        var team = new HeldLifeMails { Waiting = mails };
        // Provided before the form opens, since the buttons and the number in the text are checked
        // straight after Open.
        ServiceRegistry.Instance.Provide<ITeamLifeMails>(team);
        var form = Form(e);
        form.Open(true);
        Assert.True(form._PlayeFreeBtn!.ActiveSelf);
        Assert.False(form._OneLifeBtn!.ActiveSelf);
        Assert.Contains(claimed.ToString(), form._PlayTeamFreeLivesText!.Text);
        form.OnClaimTeamLivesClicked(claimed);
        Assert.Equal(lives + claimed, e.Lives);
        Assert.Equal(mails - claimed, team.Waiting);
    }
}

public class AdvertStandInTests
{
    /// <summary>
    /// Title returns a key rather than words, so it is looked up in the English sheet. The page's
    /// internal name must not appear in what the player reads.
    /// </summary>
    [Theory]
    [InlineData(AdPlaces.AD_PAGE_ADD_LIFE, true, "Watch to the end for a life")]
    [InlineData(AdPlaces.AD_PAGE_REVIVE, true, "Watch to the end for more moves")]
    [InlineData(AdPlaces.AD_PAGE_BOUNTYTREASURE_A, true, "Watch to the end for your reward")]
    [InlineData(AdPlaces.AD_PAGE_SUCCESS, false, "A short advert")]
    public void The_advert_tells_the_player_what_it_is_for_in_their_words(string page, bool video, string title)
    {
        var kind = LangTests.ReadSheet(LanguageMgr.SheetName(LanguageType.EN))[AdvertStandInUIForm.Title(page, video)].language;
        Assert.Equal(title, kind);
        Assert.DoesNotContain(page, kind);
    }
}

public class ShopTests
{
    /// <summary>
    /// Group 0 puts a row in no replacement group: rows 4 and 5 below share it and still show side
    /// by side.
    /// </summary>
    static Shop.Sheet1 R(int id, int type, bool once = false, int group = 0, int sort = 0) =>
        new() { id = id, Type = type, Disposable = once, ReplaceID = group, Sort = sort, Propid = 1001 };

    /// <summary>
    /// In group 5 one row shows at a time: one-time row 2 (sort 1), then one-time row 3 (sort 2)
    /// once 2 is bought, and permanent row 1 only when both are gone. Rows 4 and 5 stay throughout.
    /// </summary>
    [Fact]
    public void One_time_packs_replace_the_permanent_row_of_their_group_until_all_are_bought()
    {
        using var e = new EconomyRun();
        var rows = new List<Shop.Sheet1> { R(1, 1, group: 5, sort: 3), R(2, 1, once: true, group: 5, sort: 1), R(3, 1, once: true, group: 5, sort: 2), R(4, 2), R(5, 1) };
        // Groups and visibility are worked out again on each call, so a bought flag saved between
        // two calls takes effect.
        List<int> Visible() => ShopRows.GetVisibleRows(rows, ShopRows.BuildReplacementGroups(rows)).Select(r => r.id).ToList();

        Assert.Equal(new[] { 2, 4, 5 }, Visible());
        PlayerDataStore.Save(ShopRows.DisposableKey(2), true);
        Assert.Equal(new[] { 3, 4, 5 }, Visible());
        PlayerDataStore.Save(ShopRows.DisposableKey(3), true);
        Assert.Equal(new[] { 1, 4, 5 }, Visible());
    }

    /// <summary>
    /// Type 3 rows lead, the later one first (7, then 4), followed by grouped row 3 and plain row
    /// 1; type 2 goes to the small list. Rows 5 and 6, of types 4 and 9, land in neither list here.
    /// Without the beginner pack available, type 3 disappears from the big rows.
    /// </summary>
    [Fact]
    public void Rows_come_in_order_beginner_pack_then_replaceable_then_plain_big_rows_then_small_rows()
    {
        var rows = new[] { R(1, 1), R(2, 2), R(3, 1, group: 4), R(4, 3), R(5, 4), R(6, 9), R(7, 3) };
        var (pass, big, small) = ShopRows.Arrange(rows, passWanted: false, beginnerAvailable: true);
        Assert.False(pass);
        Assert.Equal(new[] { 7, 4, 3, 1 }, big.Select(r => r.id));
        Assert.Equal(new[] { 2 }, small.Select(r => r.id));
        Assert.DoesNotContain(ShopRows.Arrange(rows, false, false).big, r => r.Type == 3);
    }

    [Fact]
    public void The_shop_sells_a_coin_pack_through_the_desktop_store_and_the_coins_arrive()
    {
        using var e = new EconomyRun();
        e.StartStore();
        var receiver = InAppPurchase.Receiver!;
        // The scripted store only records purchases and never answers, so the receiver is given
        // the desktop store, whose question the next line answers with Complete.
        receiver.Initialize(new DesktopInAppPurchaseSdk(receiver), null, null);
        TestDevice.On().Store = (_, answer) => answer(StoreChoice.Complete);
        var rebuilt = new BusLog(MessageKeys.MESSAGE_UPDATE_SHOW);
        var coinPack = ExcelManager.Instance.GetRowById<Shop.Sheet1>(1)!;

        Assert.True(ShopRows.Buy(coinPack));
        e.Host.StepFrame();
        Assert.Equal(1000, e.Coins);
        // Checked before the second purchase, so the single message belongs to the coin pack.
        Assert.Single(rebuilt.Seen);

        var removeAds = ExcelManager.Instance.GetRowById<Shop.Sheet1>(9)!;
        Assert.True(ShopRows.Buy(removeAds));
        e.Host.StepFrame();
        Assert.Equal(1, GameData.Instance.GetItemCount(WalletItemType.REMOVEADS));
        Assert.True(ShopRows.IsBought(removeAds));
        // The empty group map rules out replacement as the reason for row 9 being hidden.
        Assert.DoesNotContain(ShopRows.GetVisibleRows(ExcelManager.Instance.GetRows<Shop.Sheet1>()!, new()), r => r.id == 9);
    }
}

public class BeginnerPackTests
{
    /// <summary>
    /// Walks the cycle None, Open, Cooling, None. Showing the pop-up opens the offer, and a later
    /// Init works through the periods that ended meanwhile.
    /// </summary>
    [Fact]
    public void The_offer_opens_on_its_pop_up_cools_down_and_comes_back_also_across_a_closed_game()
    {
        using var e = new EconomyRun(levels: 12);
        var pack = e.Get<BeginnerPackServices>();
        pack.Init();
        Assert.True(pack.IsAvailable());
        Assert.True(pack.ShouldPopUp());
        pack.OnPopUpShown();
        Assert.Equal(BeginnerPackState.Open, pack.GetState());
        Assert.False(pack.ShouldPopUp()); // once per run
        var open = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackContinuedTime")!.Consume;
        var cool = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackCoolingTime")!.Consume;
        Assert.Equal(open, pack.GetRemainingTime().TotalSeconds, 1);

        // Closed through both periods: the next start finds it on offer again from its own end times.
        var d = pack.Data;
        // Init moves the start on by one period at a time: the open period ended cool + 5 seconds
        // ago and the cooling 5 seconds ago. The state is therefore None, dated 5 seconds back
        // rather than now. The same Init lets the pop-up show again.
        d.dateTime = TimeMgr.Instance.Now.AddSeconds(-(open + cool + 5));
        PlayerDataStore.Save(BeginnerPackServices.BEGINNER_PACK_SERVICES_DATE, d);
        pack.Init();
        Assert.Equal(BeginnerPackState.None, pack.GetState());
        Assert.Equal(TimeMgr.Instance.Now.AddSeconds(-5), pack.Data.dateTime);
        Assert.True(pack.ShouldPopUp());
    }

    /// <summary>
    /// Buying during the cooling must be final: the end of the cooling period may not turn Bought
    /// back into None.
    /// </summary>
    [Fact]
    public void Bought_while_cooling_it_stays_bought_and_leaves_the_shop()
    {
        using var e = new EconomyRun(levels: 12);
        TimeMgr.Instance.StartSecondTimer();
        var pack = e.Get<BeginnerPackServices>();
        pack.Init();
        pack.OnPopUpShown();
        var open = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("BeginnerPackContinuedTime")!.Consume;
        // One long frame passes the end of the open period, then about two seconds of ordinary
        // frames let the second timer, started above, act on it.
        e.Host.StepFrame(open + 1);
        e.Host.StepFrames(60 * 2);
        Assert.Equal(BeginnerPackState.Cooling, pack.GetState());
        pack.MarkBought();
        // Roughly 115 days in one frame, to outlast the cooling period.
        e.Host.StepFrame(10_000_000);
        e.Host.StepFrames(60 * 2);
        Assert.Equal(BeginnerPackState.Bought, pack.GetState());
        Assert.False(pack.IsAvailable());
    }

    /// <summary>
    /// Nine passed levels are too few, while the twelve used in the tests above are enough, so the
    /// start level lies between them.
    /// </summary>
    [Fact]
    public void Below_the_start_level_there_is_no_offer()
    {
        using var e = new EconomyRun(levels: 9);
        var pack = e.Get<BeginnerPackServices>();
        pack.Init();
        Assert.False(pack.ShouldPopUp());
        Assert.False(pack.IsAvailable());
    }
}
