/*
 * Checks the endless treasure's row of cards and its forms, and the two places that sell the
 * remove-ads gift, against a SoloRun whose clock starts at a chosen moment. Chain opens the
 * treasure service at that moment, and Form builds a form over it and shows it. A test then taps a
 * card or changes the service, steps frames through the animation and compares the row on screen
 * with the service's card list. That list is shared with the service, so a test can remove cards
 * from it to reach a later state, and does so before the form reads it. The purchase tests replace
 * the reward display with a recorder and deliver signed receipts by hand.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The endless treasure's cards and forms: locks, opening countdowns, the take with its slide and refill, line 2.</summary>
public class EndlessTreasureFormTests
{
    static DateTime At(string s) => EndlessTreasureTests.At(s);

    /// <summary>The chain open at a moment, on line 1 or (an archive that holds it) line 2.</summary>
    static (SoloRun run, EndlessTreasureServices t) Chain(string now, int line = 1)
    {
        // The caller owns the returned run and has to dispose it. The start moment decides which
        // cards have reached their opening time.
        var run = new SoloRun(At(now));
        // Saved before the service is fetched and initialised, because the line is taken from the
        // archive at that point.
        if (line != 1) PlayerDataStore.Save(EndlessTreasureServices.LineKey, line);
        var t = run.Get<EndlessTreasureServices>();
        t.Init();
        Assert.Equal(EndlessTreasureItemDataEnum.Open, t.Data.endlessTreasureItemDataEnum);
        return (run, t);
    }

    /// <summary>
    /// Show runs before the form is returned, so a form that finds nothing to show has already
    /// closed when the caller gets it.
    /// </summary>
    static T Form<T>(SoloRun run, Func<GameHost, GameObject> build) where T : EndlessTreasureForm
    {
        var f = build(run.E.Host).GetComponent<T>()!;
        f.Show("self");
        return f;
    }

    [Fact]
    public void A_take_shrinks_the_card_slides_the_others_forward_opens_the_new_first_and_pops_the_next_one_in_locked()
    {
        var (run, t) = Chain("2024-05-01 12:00:00");
        using var owner = run;
        var form = Form<EndlessTreasureA>(run, EndlessTreasureA.Build);
        Assert.Equal(new[] { 1, 2, 3 }, form.Cards(1).Select(c => c.Id));
        Assert.Equal(new[] { false, true, true }, form.Cards(1).Select(c => c.Blocked));
        // The count of screen covers is shared, so the test compares with the value held before
        // the tap and not with zero.
        int coins = run.E.Coins, held = OccludeUIForm.ShowCount;
        form.Cards(1)[0].OnTap();
        Assert.True(run.E.Coins > coins);                       // paid with the take, before the animation
        Assert.Equal(held + 1, OccludeUIForm.ShowCount);
        // Turns the claim time from seconds into frames at 60 a second and stops three short of
        // the end, when the icons are still on their way.
        run.E.Host.StepFrames((int)(EndlessTreasureItem.ClaimTime(1) * 60) - 3);
        Assert.Equal(1, form.Cards(1)[0].Id);                   // the row is told only after the icons
        // Three frames finish the claim, three spans of twelve cover the card leaving, the slide
        // and the refill, and six are to spare.
        run.E.Host.StepFrames(3 + 12 + 12 + 12 + 6);
        Assert.Equal(new[] { 2, 3, 4 }, form.Cards(1).Select(c => c.Id));
        Assert.False(form.Cards(1)[0].Blocked);
        Assert.Equal("open", form.Cards(1)[0].LockPlayed);
        Assert.True(form.Cards(1)[2].Blocked);                  // the refill is locked
        // The refill grows from small, so a scale of 1 shows that its entrance has finished and
        // was not cut short.
        Assert.Equal(1f, form.Cards(1)[2].GameObject.LocalScale.X, 2);
        Assert.Equal(held, OccludeUIForm.ShowCount);            // released once the refill has popped in
    }

    /// <summary>A rectangle of a card's part in the card's own units.</summary>
    static Rect RectIn(EndlessTreasureItem card, GameObject part)
    {
        // Adds up the local positions from the part to the card, then takes half the size off for
        // the corner. A 20 by 10 part at (10, 5) in a parent at (0, -40) has its centre at (10,
        // -35) and its corner at (0, -40). Scale and rotation are left out and the pivot is taken
        // as the middle, so the result holds for parts laid out that way.
        var rt = part.GetComponent<RectTransform>()!;
        var at = new Vector2(part.LocalPosition.X, part.LocalPosition.Y);
        for (var p = part.Parent; p != null && p != card.GameObject; p = p.Parent) at += new Vector2(p.LocalPosition.X, p.LocalPosition.Y);
        return new Rect(at.X - rt.Size.X / 2, at.Y - rt.Size.Y / 2, rt.Size.X, rt.Size.Y);
    }

    /// <summary>
    /// Both width and height must be above zero, so rectangles that merely share an edge do not
    /// count as overlapping.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.Intersect(b).Width > 0 && a.Intersect(b).Height > 0;

    [Fact]
    public void A_locked_card_keeps_its_gift_and_count_in_view_and_its_button_looks_as_shut_as_it_is()
    {
        var (run, t) = Chain("2024-05-01 12:00:00");
        using var owner = run;
        var form = Form<EndlessTreasureA>(run, EndlessTreasureA.Build);
        // The first card is open and the second locked, so one form gives both looks to compare.
        var (open, locked) = (form.Cards(1)[0], form.Cards(1)[1]);
        Assert.True(locked.Blocked);
        var lockRect = RectIn(locked, locked._Lock!.GameObject);
        Assert.True(locked._Lock.GameObject.ActiveSelf);
        foreach (var icon in locked.icons)
        {
            Assert.False(Overlap(lockRect, RectIn(locked, icon.Icon.GameObject)), "the lock covers the gift's picture");
            Assert.False(Overlap(lockRect, RectIn(locked, icon.Amount.GameObject)), "the lock covers the gift's count");
        }
        // The advert mark is measured whether or not this card shows it, since the layout has to
        // leave room for it.
        Assert.False(Overlap(lockRect, RectIn(locked, locked._AD!)), "the lock covers the advert mark");
        // the open card's button is as bright as a button is; a locked one is dimmed and takes no press
        Assert.True(open._Btn!.Button.Interactable);
        Assert.Equal(1f, open._Btn.GameObject.GetComponent<Image>()!.Color.A);
        Assert.False(locked._Btn!.Button.Interactable);
        Assert.True(locked._Btn.GameObject.GetComponent<Image>()!.Color.A < 1f);
        Assert.True(form.Cards(1)[2]._Btn!.GameObject.GetComponent<Image>()!.Color.A < 1f);
    }

    [Fact]
    public void Taking_card_after_card_refills_the_row_while_cards_are_left_and_centres_the_last_ones()
    {
        var (run, t) = Chain("2024-05-01 12:00:00");
        using var owner = run;
        var form = Form<EndlessTreasureA>(run, EndlessTreasureA.Build);
        // Five takes go past the point where refills run out, so both the full row and the
        // shrinking one are covered.
        for (int take = 1; take <= 5; take++)
        {
            var first = form.Cards(1)[0];
            var row = ExcelManager.Instance.GetRowById<Match3.App.Sheets.EndlessTreasure.Sheet1>(first.Id)!;
            // A card may ask for a number of watched adverts; they are added first, or the claim
            // below would be refused.
            for (int a = 0; a < row.ADNum; a++) t.AddAdView();
            // Paid cards have their own claim call. Both calls pass the end time and first reward
            // the service holds right now, and return 0 when nothing was taken.
            int gift = row.Type == EndlessTreasureServices.Paid
                ? t.ClaimPaidCard(1, t.GetEndTime(), t.GetFirstCardReward(1))
                : t.ClaimCard(1, t.GetEndTime(), t.GetFirstCardReward(1));
            Assert.NotEqual(0, gift);
            // The claim above changed just the service, so the card on screen has to be told to
            // play its part; that is what makes the row move up.
            first.PlayClaim(gift, 1);
            run.E.Host.StepFrames(240);
            var left = t.GetCards(1).Select(c => c.id).ToList();
            var cards = form.Cards(1);
            // The row shows up to three cards. Once fewer are left in the service, it simply gets
            // shorter.
            Assert.Equal(left.Take(3), cards.Select(c => c.Id));
            Assert.All(cards, c => Assert.Equal(1f, c.GameObject.LocalScale.X, 2));
            // one row, no gap: evenly spaced about the row's middle
            var xs = cards.Select(c => c.GameObject.LocalPosition.X).ToList();
            // Cards stand 310 apart around zero: three are at -310, 0 and 310, two at -155 and
            // 155. The average is therefore 0 for any number of cards.
            Assert.Equal(0f, xs.Sum() / xs.Count, 1);
            for (int k = 1; k < xs.Count; k++) Assert.Equal(310f, xs[k] - xs[k - 1], 1);
        }
    }

    [Fact]
    public void A_first_card_before_its_time_counts_down_refuses_taps_and_opens_at_zero()
    {
        // Nine hours after the week's anchor: card 2 opens at twelve hours.
        var (run, t) = Chain("2024-04-29 09:00:00");
        using var owner = run;
        // Drops card 1 before the form is built, so that card 2 leads the row although its opening
        // time has not come.
        t.GetCards(1).RemoveAt(0);
        var form = Form<EndlessTreasureA>(run, EndlessTreasureA.Build);
        var first = form.Cards(1)[0];
        Assert.Equal(2, first.Id);
        Assert.True(first.Blocked);
        Assert.True(first.CountingDown);
        // The lock rests on its idle clip while the countdown runs; the open clip is expected
        // after the time is reached.
        Assert.Equal("idle", first.LockPlayed);
        Assert.False(form.Cards(1)[1].CountingDown);            // a locked card never counts down
        // A refused tap must not count as a watched advert, so the number of views is compared
        // before and after.
        int views = t.GetAdViews();
        first.OnTap();
        Assert.Equal(views, t.GetAdViews());
        // Nine hours plus these three reach the twelve at which card 2 opens; the two frames that
        // follow let the card notice.
        run.Advance(3 * 3600);
        run.E.Host.StepFrames(2);
        Assert.False(first.Blocked);
        Assert.False(first.CountingDown);
        Assert.Equal("open", first.LockPlayed);
    }

    [Fact]
    public void A_gift_of_four_items_or_more_shows_one_box_that_previews_it()
    {
        var (run, t) = Chain("2024-05-01 12:00:00");
        using var owner = run;
        var big = run.Get<GiftManager>();
        var form = Form<EndlessTreasureA>(run, EndlessTreasureA.Build);
        var card = form.Cards(1)[0];
        // Picks the first gift in the sheet with four or more items, so the test does not depend
        // on a gift number. A row whose gift is not found compares as false and is skipped.
        int fourItems = ExcelManager.Instance.GetRows<Match3.App.Sheets.GiftConfigure.Sheet1>()!.Select(r => r.ID).First(id => big.GetGift(id)?.Content.Count >= 4);
        card.ShowRewards(fourItems);
        Assert.NotNull(card.rewardBox);
        Assert.Empty(card.icons);
        Assert.Equal(fourItems, card.rewardBox!.GiftId);
        // Switches the same card back to a small gift, which checks that the box is removed and
        // the icons return when a card is reused.
        card.ShowRewards(ExcelManager.Instance.GetRowById<Match3.App.Sheets.EndlessTreasure.Sheet1>(1)!.Reward);
        Assert.Null(card.rewardBox);
        Assert.NotEmpty(card.icons);
    }

    [Fact]
    public void On_line_two_the_advert_card_counts_its_adverts_on_its_label_and_emptying_one_row_keeps_the_form_open()
    {
        var (run, t) = Chain("2024-05-08 12:00:00", line: 2);
        using var owner = run;
        var form = Form<EndlessTreasureB>(run, EndlessTreasureB.Build);
        Assert.Equal(3, form.Cards(1).Count);
        Assert.Equal(3, form.Cards(2).Count);
        var advert = form.Cards(1)[1];
        Assert.Equal("Watch 0/1", advert.Label);
        t.AddAdView();
        // Adding a view does not redraw the card, so the row is shown again by hand before the
        // label is read.
        advert.ShowRow(1, ExcelManager.Instance.GetRowById<Match3.App.Sheets.EndlessTreasure.Sheet1>(advert.Id)!, true);
        Assert.Equal("Watch 1/1", advert.Label);

        // Row 2's last card is taken: row 1 still holds cards, so the form stays.
        t.GetCards(2).Clear();
        // The form drops one card per message for row 2, so three messages empty the three cards
        // still on screen, with 30 frames for each to move away.
        for (int i = 0; i < 3; i++) { MessageCenter.SendMessage(EndlessTreasureServices.MessageReceive, 2); run.E.Host.StepFrames(30); }
        Assert.Empty(form.Cards(2));
        Assert.Equal(3, form.Cards(1).Count);
        Assert.Equal(0, form.Closes);
        t.GetCards(1).Clear();
        // With row 2 already empty, clearing row 1 leaves no card at all. The form then closes,
        // and exactly once despite the repeated messages.
        for (int i = 0; i < 3; i++) { MessageCenter.SendMessage(EndlessTreasureServices.MessageReceive, 1); run.E.Host.StepFrames(30); }
        Assert.Equal(1, form.Closes);
    }

    [Fact]
    public void Back_closes_the_treasure_as_its_close_button_does()
    {
        var (run, _) = Chain("2024-05-01 12:00:00");
        using var owner = run;
        var form = Form<EndlessTreasureA>(run, EndlessTreasureA.Build);
        // The back key reaches a form as a close request, so this goes through the request and not
        // through the button.
        form.OnCloseRequest();
        Assert.Equal(1, form.Closes);
    }

    [Fact]
    public void A_form_opened_on_a_chain_with_no_card_left_closes_at_once()
    {
        var (run, t) = Chain("2024-05-01 12:00:00");
        using var owner = run;
        // Emptied before the form is built, so it is Show itself that finds the chain finished and
        // closes.
        t.GetCards(1).Clear();
        var form = Form<EndlessTreasureA>(run, EndlessTreasureA.Build);
        Assert.Equal(1, form.Closes);
        Assert.Empty(form.Cards(1));
    }

    [Fact]
    public void The_remove_ads_strip_shows_while_the_offer_stands_buys_its_gift_once_and_hides()
    {
        using var run = new SoloRun(At("2024-05-01 12:00:00"));
        var store = run.E.StartStore();
        var r = run.Get<RemoveAdsServices>();
        r.Init();
        var strip = RemoveAdsWinUIForm.Build(run.E.Host, UiKit.Root(run.E.Host, "won"), System.Numerics.Vector2.Zero);
        // Built hidden: the strip waits for the service to announce the offer and does not appear
        // by itself.
        Assert.False(strip.GameObject.ActiveSelf);
        r.ShowOffer();
        Assert.True(strip.GameObject.ActiveSelf);
        var shown = new List<int>();
        // Takes the place of the reward form: it notes the gift, releases the items held back for
        // display and runs the follow-up, as closing the form would. Leaving out the follow-up
        // would stop whatever waits for the reward to end.
        TestRewardShows.On().Granted = (g, then) => { shown.Add(g.ID); RewardGifts.ReleaseAll(RewardGifts.Items(g)); then?.Invoke(); };
        int coins = PlayerDataStore.Get(GameData.KeyGold, 0);
        strip.OnBuyClick();
        var product = run.Get<GiftManager>().GetGift(RemoveAdsServices.GiftId)!.CommodityID;
        // The click just asks the store for the product. Nothing is paid until a completed
        // purchase arrives below.
        Assert.Equal(product, store.Bought.Single());
        var d = new PurchaseDetail { productId = product, orderId = "GPA.noads", purchaseType = 1 };
        // The signature covers the detail as it stands, so it is made after the product, order and
        // type are set.
        d.signature = StoreReceipt.Sign(d);
        InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(d));
        InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(d));   // a repeated receipt pays nothing more
        Assert.Equal(new[] { RemoveAdsServices.GiftId }, shown);
        Assert.Equal(1, GameData.Instance.GetItemCount(WalletItemType.REMOVEADS));
        Assert.True(PlayerDataStore.Get(GameData.KeyGold, 0) > coins);   // stored at once, counted on screen by the reward form
        Assert.False(strip.GameObject.ActiveSelf);
    }
    [Fact]
    public void The_remove_ads_form_reports_its_show_once_buys_its_gift_once_and_closes_with_the_reward_form()
    {
        using var run = new SoloRun(At("2024-05-01 12:00:00"));
        var store = run.E.StartStore();
        run.Get<RemoveAdsServices>().Init();
        var sent = new List<string>();
        // Keeps the item name for show and close reports, and everything from the name onwards for
        // a purchase, so that the seconds and the payment flags can be checked as well.
        TrackerHub.Instance.Tracked += (n, d) =>
        {
            if (n.EndsWith("_activity")) sent.Add(n + " " + string.Join(",", n == "buy_activity" ? d!.Skip(2) : d!.Skip(2).Take(1)));
        };
        var shown = new List<int>();
        TestRewardShows.On().Granted = (g, then) => { shown.Add(g.ID); RewardGifts.ReleaseAll(RewardGifts.Items(g)); then?.Invoke(); };
        var form = RemoveAdsUIForm.Build(run.E.Host).GetComponent<RemoveAdsUIForm>()!;
        form.Display();
        form.Display();                                    // shown again: the same form object reports no second show
        Assert.Equal(new[] { "show_activity RemoveAds" }, sent);

        // Moves the clock by seven seconds while the form is open; this is the 7 expected in the
        // purchase report.
        run.Advance(7);
        form.OnBuyClick();
        var product = run.Get<GiftManager>().GetGift(RemoveAdsServices.GiftId)!.CommodityID;
        Assert.Equal(product, store.Bought.Single());
        var d = new PurchaseDetail { productId = product, orderId = "GPA.noads.form", purchaseType = 2 };
        d.signature = StoreReceipt.Sign(d);
        InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(d));
        // The same receipt delivered again must not add a second gift, a second wallet item or
        // another set of reports.
        InAppPurchase.Receiver!.OnPurchaseCompletedEvent(SdkJson.Write(d));
        Assert.Equal(new[] { RemoveAdsServices.GiftId }, shown);
        Assert.Equal(1, GameData.Instance.GetItemCount(WalletItemType.REMOVEADS));
        Assert.Equal(RemoveAdsState.ToBuy, run.Get<RemoveAdsServices>().Data.removeAdsEnum);
        // the purchase reports its seconds shown and a real payment; closing the reward form closes the offer
        Assert.Equal(new[] { "show_activity RemoveAds", "buy_activity RemoveAds,7,True,true", "close_activity RemoveAds" }, sent);
    }

    [Fact]
    public void The_treasure_form_takes_the_free_card_and_moves_the_next_one_up()
    {
        using var run = new SoloRun(new DateTime(2024, 5, 1, 12, 0, 0));
        var t = run.Get<EndlessTreasureServices>();
        t.Init();
        var form = EndlessTreasureA.Build(run.E.Host).GetComponent<EndlessTreasureA>()!;
        form.Show("self");
        var cards = t.GetCards(1);
        // The numbers are copied out before the tap, because the list belongs to the service and
        // its first entry changes as soon as the card is taken.
        int first = cards[0].id, second = cards[1].id, coins = run.E.Coins;
        var card = form.Cards(1)[0];
        card.OnTap();
        card.OnTap();                     // the card is taken: a second tap pays nothing
        form.Cards(1)[1].OnTap();         // the advert card behind it is locked
        // If the second tap or the tap on the locked card had gone through, the chain would have
        // moved past this card.
        Assert.Equal(second, t.GetCards(1)[0].id);
        Assert.True(run.E.Coins > coins);
    }
}
