/*
 * Tests what surrounds a lost level: the revive offer with its pages and loss tips, the quit form,
 * the back button, and the coin advert after a win. OutOfMoves brings a game to the revive offer,
 * with OfferStub answering for the shop and the season pass. Stand and Due then replace the
 * sources of single tips, so no event has to run. Stub answers that decide which pages appear must
 * be set before the form opens, while tip standings and the newest flag are set on the open form
 * and take effect at the next press.
 */
using System.Numerics;
using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

public class ReviveOfferPagesTests
{
    /// <summary>
    /// Replaces the content of the gift that GiftManager hands out, in place, so the offer shows
    /// known amounts. It runs before the form opens. Content is keyed by item type, so a type
    /// listed twice keeps the later amount.
    /// </summary>
    static GiftData Gift(int id, params (WalletItemType type, int num)[] items)
    {
        var gift = LevelGame.Svc<GiftManager>().GetGift(id)!;
        gift.Content.Clear();
        foreach (var (type, num) in items) gift.Content[(int)type] = new GiftItemType { typeID = (int)type, num = num };
        return gift;
    }

    /// <summary>Level 8 played from the pre-level form, then out of moves: the revive offer is up.</summary>
    static LevelResurreclUIForm OutOfMoves(LevelGame g, Action<OfferStub>? sources = null)
    {
        g.ReachLevel(8);
        g.SetLives(5);
        g.SetCoins(5000);
        // this player's pay tier is offered no revive pack unless a test says so
        OfferStub.Current.GiftPackShopId = () => 0;
        // Runs after the default answer and before the level is played, so a test's own answers
        // win and are in force when the offer opens.
        sources?.Invoke(OfferStub.Current);
        g.Front(8).OnPlayClicked();
        // Forgets the calls of the start; moves or boosters recorded later then belong to the
        // revive.
        g.Board.Clear();
        g.Launcher.OnLevelLost();
        return LevelResurreclUIForm.Show()!;
    }

    /// <summary>
    /// Each row holds the due events, whether the level is the newest, and the text ids expected in
    /// display order. The collect tip changes its text with its standing: 6 of 9 gives 3402 and 7
    /// of 9 gives 3403.
    /// </summary>
    public static TheoryData<string, bool, int[]> TipCases => new()
    {
        { "none", true, Array.Empty<int>() },
        // Balloon (10) before magma (9); the collect tip (5) is then one too many.
        { "balloon magma collect6", true, new[] { 3404, 3409 } },
        // Equal priorities keep the order of addition.
        { "doubling third", true, new[] { 2942, 3401 } },
        { "collect6", true, new[] { 3402 } },
        { "balloon collect7", true, new[] { 3404, 3403 } },
        // A replayed level: only the balloon and three-stage tips can show.
        { "doubling magma collect6 third", false, new[] { 3401 } },
    };

    /// <summary>The events' tips on the page answer as their events would with these standings.</summary>
    static void Due(LevelResurreclCollectTips page, string tips)
    {
        // A word without a case, such as "none", changes no tip.
        foreach (var t in tips.Split(' '))
            switch (t)
            {
                case "doubling": Stand(page, "_Doubleling", 3); break;
                case "magma": Stand(page, "_Magma", 4); break;
                case "balloon": Stand(page, "_Balloon", (5, 12, 1)); break;
                case "third": Stand(page, "_Stage", 2); break;
                case "collect6": Stand(page, "_Collect", (6, 9)); break;
                case "collect7": Stand(page, "_Collect", (7, 9)); break;
            }
    }

    /// <summary>
    /// T is inferred from the value passed and must match the tip's own type exactly, int for some
    /// and a tuple for others; otherwise the cast throws.
    /// </summary>
    static void Stand<T>(LevelResurreclCollectTips page, string display, T standing) where T : struct =>
        ((LossTip<T>)page.Tip(display)).Source = () => standing;

    /// <summary>
    /// The argument true includes inactive children, so the text is found even while its tip is
    /// hidden.
    /// </summary>
    static UiText TipText(LevelResurreclCollectTips page, string display) => page.Tip(display).Display.GetComponentInChildren<UiText>(true)!;

    [Theory]
    [MemberData(nameof(TipCases))]
    public void The_first_close_press_names_at_most_two_due_events_by_priority_and_the_next_gives_up(string due, bool newest, int[] expected)
    {
        using var g = new LevelGame();
        var form = OutOfMoves(g);
        // Overridden after the form has opened, which works because the flag is consulted when
        // close is pressed.
        LevelSessionStats.IsNewestLevel = newest;
        var tips = form._LevelResurreclCollectTips!;
        Due(tips, due);

        form.OnCloseClicked();

        // With nothing to name there is no tips page in between, and the first press already gives
        // up.
        if (expected.Length == 0)
        {
            Assert.True(g.Shown(nameof(LevelRestartUIForm)));
            Assert.False(g.Shown(nameof(LevelResurreclUIForm)));
            return;
        }
        Assert.Equal(expected, tips.ChosenTextIds);
        // The tips take the place of the offer inside the same form, which stays open for the
        // second press.
        Assert.True(tips.GameObject.ActiveSelf);
        Assert.False(form._LevelResurreclShow!.GameObject.ActiveSelf);
        Assert.True(g.Shown(nameof(LevelResurreclUIForm)));
        // A collect tip that is alone has full size; beside a second one it is halved.
        if (expected.Contains(3402) || expected.Contains(3403))
            Assert.Equal(expected.Length == 1 ? 1f : 0.5f, tips.Tip("_Collect").Display.LocalScale.X);
        if (expected.Contains(3409)) Assert.Equal("4/7", TipText(tips, "_Magma").Text);
        // A standing of 2 lights the second of the three stage marks and leaves the others off.
        if (expected.Contains(3401)) Assert.Equal(new[] { false, true, false }, tips.Tip("_Stage").Display.Children.Select(m => m.ActiveSelf));

        form.OnCloseClicked();
        Assert.True(g.Shown(nameof(LevelRestartUIForm)));
    }

    [Fact]
    public void The_quit_form_shows_the_same_loss_tips_on_its_second_page_before_confirming()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
        var fails = g.Messages<EliminateFailData>(MessageKeys.MESSAGE_UPDATE_FAIL);
        var quit = LevelQuitUIForm.Show(8)!;
        // The quit form has its own tips component, so the standing is set on this one.
        Stand(quit._Tips!, "_Magma", 4);

        quit.OnPlayClicked();
        Assert.False(quit._UI1!.ActiveSelf);
        Assert.True(quit._UI2!.ActiveSelf);
        Assert.Equal(new[] { 3409 }, quit._Tips!.ChosenTextIds);
        // Turning to the second page must not count as a failure yet; the fail message belongs to
        // the second press.
        Assert.Empty(fails);

        quit.OnPlayClicked();
        Assert.Single(fails);
        Assert.True(g.Shown(nameof(LevelRestartUIForm)));
    }

    [Theory]
    [InlineData(1, false)]      // the quit form's rule is above 1 (the revive offer's is above 0)
    [InlineData(2, true)]
    public void The_quit_form_names_the_balloon_race_only_above_balloon_level_1(int balloonLevel, bool tip)
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
        var fails = g.Messages<EliminateFailData>(MessageKeys.MESSAGE_UPDATE_FAIL);
        var quit = LevelQuitUIForm.Show(8)!;
        Stand(quit._Tips!, "_Balloon", (balloonLevel, 12, 1));
        quit.OnPlayClicked();
        Assert.Equal(tip ? new[] { 3404 } : Array.Empty<int>(), quit._Tips!.ChosenTextIds);
        // At balloon level 1 there is no tip to show, so the same press gives up at once and sends
        // one failure. At level 2 the tip holds it back and none is sent.
        Assert.Equal(tip ? 0 : 1, fails.Count);
    }

    [Fact]
    public void The_revive_offer_names_the_balloon_race_from_balloon_level_1()
    {
        using var g = new LevelGame();
        var form = OutOfMoves(g);
        Stand(form._LevelResurreclCollectTips!, "_Balloon", (1, 12, 1));
        form.OnCloseClicked();
        Assert.Equal(new[] { 3404 }, form._LevelResurreclCollectTips!.ChosenTextIds);
    }

    /// <summary>
    /// Stages 0 to 2 match their box index, and stage 3 stays on box 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void The_balloon_tip_shows_the_stage_box_the_race_itself_shows_for_that_stage(int stage, int box)
    {
        using var g = new LevelGame();
        var form = OutOfMoves(g);
        var tip = form._LevelResurreclCollectTips!;
        // The last number of the standing is the stage.
        Stand(tip, "_Balloon", (5, 12, stage));
        form.OnCloseClicked();
        Assert.Equal(new[] { 3404 }, tip.ChosenTextIds);
        var image = tip.Tip("_Balloon").Display.GetComponent<Image>()!;
        // drawn also when no form of the race has been opened in this run
        Assert.True(ArtCatalogue.Shared.Has(image.Sprite), image.Sprite + " has no picture");
        // The race form is built only after the picture check above, so that check cannot profit
        // from anything the form loads.
        var race = HotAirBalloonUIForm.Build(g.Host).GetComponent<HotAirBalloonUIForm>()!;
        var own = race._Box[box]!.GetComponent<Image>()!;
        Assert.Equal((own.Sprite, own.Color), (image.Sprite, image.Color));
    }

    [Fact]
    public void Pages_not_on_offer_are_left_out_and_the_dots_follow_the_pager()
    {
        using var g = new LevelGame();
        using var log = Log.Capture();
        Gift(301, (WalletItemType.AddSteps, 5));
        var form = OutOfMoves(g);
        var pages = form._LevelResurreclScrollView!;

        // Neither the gift pack nor the season pass is offered here.
        Assert.Equal(0, pages.GetPageCount());
        Assert.False(pages.GameObject.ActiveSelf);
        Assert.All(pages._Navigat, d => Assert.False(d.GameObject.ActiveSelf));
        g.Launcher.OnLevelLost();
        Assert.False(Ports.Offers.PassOnSale());   // no season runs, so no VIP pass to sell

        // Only the pass: one page and no dot.
        OfferStub.Current.PassOnSale = () => true;
        // The set of pages is decided on opening, so the form is opened again after an answer has
        // changed.
        form.Open();
        Assert.Equal(1, pages.GetPageCount());
        Assert.True(pages.GameObject.ActiveSelf);
        Assert.All(pages._Navigat, d => Assert.False(d.GameObject.ActiveSelf));
        Assert.Equal("+5", pages.PageOf<PassCheckResurrectionItem>()!._StepsText!.Text);
        // The pass page moved to the front.
        Assert.Same(pages.PageOf<PassCheckResurrectionItem>()!.GameObject, pages._content!.GameObject.Children.First());

        // Both: two dots, the first selected; the pager's page changes move the selection.
        OfferStub.Current.GiftPackShopId = () => 77;
        form.Open();
        Assert.Equal(2, pages.GetPageCount());
        // the pack's price reads as the shop writes prices: "$0.99"
        Assert.Matches(@"^\$\d+(\.\d+)?$", pages.PageOf<ResurrectionActivityItem>()!._Price!.Text);
        Assert.All(pages._Navigat, d => Assert.True(d.GameObject.ActiveSelf));
        // Reopening starts at the first page.
        Assert.Equal(new[] { true, false }, pages._Navigat.Select(d => d.IsSelected));
        // First the pager moves the dots, then a dot moves the pager; both directions must leave
        // the two in step.
        pages._scrollRectBase!.GoToPage(1, true);
        Assert.Equal(new[] { false, true }, pages._Navigat.Select(d => d.IsSelected));
        pages._Navigation!.OnDotClicked(0);
        Assert.Equal(0, pages._scrollRectBase.CurrentPage);
        Assert.Equal(new[] { true, false }, pages._Navigat.Select(d => d.IsSelected));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_offer_and_the_buttons_close_up_when_no_page_is_offered(bool pass)
    {
        using var g = new LevelGame();
        Gift(301, (WalletItemType.AddSteps, 5));
        // The pass answer goes in through the callback because it has to stand before the form
        // lays itself out.
        var form = OutOfMoves(g, s => s.PassOnSale = () => pass);
        static Rect R(Component c) => c.GameObject.GetComponent<RectTransform>()!.ScreenRect();
        var offer = R(form._Common!);
        var coin = form._PlayOnCoin!.GetComponent<RectTransform>()!.ScreenRect();
        var panel = R(form._BG!);
        // y grows downward: the gap runs from the offer's bottom to the buttons' top
        float gap = coin.Y - (offer.Y + offer.Height);
        if (pass)
        {
            var pager = R(form._LevelResurreclScrollView!);
            Assert.True(pager.Y >= offer.Y + offer.Height && pager.Y + pager.Height <= coin.Y, "the pager stands between the offer and the buttons");
        }
        else Assert.InRange(gap, 0, 80);
        // The hint is the lowest part that is checked, so the panel must reach at least to its
        // bottom edge.
        var hint = form._BG!.GameObject.Children.First(c => c.Name == "giveUpHint").GetComponent<RectTransform>()!.ScreenRect();
        Assert.True(panel.Y <= offer.Y && hint.Y + hint.Height <= panel.Y + panel.Height, "the panel holds its parts");
    }

    /// <summary>
    /// Alone the moves stand at x 0; with a booster beside them they shift 220 to the left to make
    /// room.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -220f)]
    public void The_moves_of_the_offer_stand_in_the_middle_unless_boosters_come_with_them(bool booster, float x)
    {
        using var g = new LevelGame();
        if (booster) Gift(301, (WalletItemType.AddSteps, 5), (WalletItemType.BOMB, 1));
        else Gift(301, (WalletItemType.AddSteps, 5));
        var form = OutOfMoves(g);
        var (moves, text) = form._LevelResurreclShow!._PoprItem[0];
        Assert.Equal("+5", text.Text);
        Assert.Equal(x, moves.RectTransform.AnchoredPosition.X);
        Assert.Equal(booster, form._LevelResurreclShow._PoprItem[1].image.GameObject.ActiveSelf);
        // the booster's count as the offer writes it: "X" and the number
        if (booster) Assert.Equal("X1", form._LevelResurreclShow._PoprItem[1].text.Text);
    }

    static double Contrast(Color4 a, Color4 b) => ColourContrast.Of(a, b);

    /// <summary>The colour a text is drawn on: the nearest panel under it, cream or navy (the board cells' translucent navy reads as navy there).</summary>
    static (string sprite, Color4 colour) GroundOf(GameObject text)
    {
        // Climbs from the text's parent and stops at the first image with a known panel sprite.
        // Images with other sprites are passed over.
        for (var go = text.Parent; go != null; go = go.Parent)
            if (go.GetComponent<Image>() is { } img)
            {
                Color4? paint = img.Sprite switch
                {
                    UiKit.PanelSprite => UiPalette.Panel,
                    UiKit.DarkPanelSprite or "CellLight" => UiPalette.PanelDark,
                    _ => null,
                };
                // The image's tint multiplies the panel colour, so a tinted panel is judged by the
                // colour it is drawn in.
                if (paint is { } c) return (img.Sprite!, c * img.Color);
            }
        return ("none", UiPalette.Panel);
    }

    [Theory]
    [InlineData("doubling magma")]
    [InlineData("third collect6")]
    public void Every_text_of_the_loss_tips_page_reads_on_the_panel_under_it(string due)
    {
        using var g = new LevelGame();
        var form = OutOfMoves(g);
        LevelSessionStats.IsNewestLevel = true;
        var tips = form._LevelResurreclCollectTips!;
        Due(tips, due);

        form.OnCloseClicked();

        Assert.True(tips.GameObject.ActiveInHierarchy);
        // Hidden and empty texts are left out because nobody has to read them.
        var texts = tips.GameObject.GetComponentsInChildren<UiText>(true).Where(t => t.GameObject.ActiveInHierarchy && t.Text.Length > 0).ToList();
        // Guards against an empty list, with which the loop below would pass without checking
        // anything.
        Assert.Contains(tips._BubbleText!, texts);
        foreach (var t in texts)
        {
            var (sprite, ground) = GroundOf(t.GameObject);
            double c = Contrast(t.Color, ground);
            // 4.5 to 1 is the contrast that WCAG asks for text of normal size.
            Assert.True(c >= 4.5, $"\"{t.Text}\" on {sprite}: contrast {c:0.0}");
        }
    }

    [Fact]
    public void The_season_pass_bought_on_its_page_gives_the_coin_offers_gift_without_coins_and_the_gift_pack_only_closes()
    {
        using var g = new LevelGame();
        Gift(301, (WalletItemType.AddSteps, 5), (WalletItemType.BOMB, 1));
        var form = OutOfMoves(g, s =>
        {
            s.PassOnSale = () => true;
            s.GiftPackShopId = () => 77;
            // The purchase succeeds at once by running the callback, with no shop involved.
            s.BuyPass = bought => bought();
            s.BuyGiftPack = (id, bought) => { Assert.Equal(77, id); bought(); };
        });
        var consumed = g.Messages<LevelStrategyEndEvent>(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME);
        var finished = g.Messages<EliminateGameFinishData>(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME);

        form._LevelResurreclScrollView!.PageOf<PassCheckResurrectionItem>()!.OnBuyClicked();

        // The 5000 coins are untouched, although the gift of 5 moves and a bomb is the one the
        // coin offer sells.
        Assert.Equal(5000, g.Wallet.GetItemCount(WalletItemType.CION));
        Assert.Equal(new[] { 5 }, g.Board.MovesAdded);
        Assert.Equal(new[] { EliminatePreLevelPropType.Bomb }, g.Board.LastProps);
        Assert.Equal(new[] { LevelStrategyEndEvent.resurrection, LevelStrategyEndEvent.resurrection }, consumed);
        // The round stays at 1, so a pass purchase does not move the coin offer on to its next
        // round.
        Assert.Equal(1, LevelSessionStats.CoinReviveRound);
        Assert.False(g.Shown(nameof(LevelResurreclUIForm)));
        Assert.False(finished.Single().EndsLevel);

        g.Launcher.OnLevelLost();
        // Clears the moves added by the pass, so the next check sees the gift pack's purchase
        // alone.
        g.Board.Clear();
        LevelResurreclUIForm.Show()!._LevelResurreclScrollView!.PageOf<ResurrectionActivityItem>()!.OnBuyClicked();
        Assert.Empty(g.Board.MovesAdded);
        Assert.False(g.Shown(nameof(LevelResurreclUIForm)));
        // The gift pack adds no moves itself, but closing the form still sends a second finish
        // message.
        Assert.Equal(2, finished.Count);
    }

    [Fact]
    public void The_gift_pack_page_reports_its_show_and_its_purchase_under_the_revive_packs_name()
    {
        using var g = new LevelGame();
        var sent = new List<string>();
        // Hooked up before the offer opens, because the show event is sent during opening. The
        // filter keeps the activity events, whose third value is the name.
        TrackerHub.Instance.Tracked += (n, d) => { if (n.EndsWith("_activity", StringComparison.Ordinal)) sent.Add(n + " " + d![2]); };
        var form = OutOfMoves(g, s =>
        {
            s.GiftPackShopId = () => 77;
            s.BuyGiftPack = (id, bought) => bought();
        });
        Assert.Equal(new[] { "show_activity " + ReviveGiftPack.ItemName }, sent);

        form._LevelResurreclScrollView!.PageOf<ResurrectionActivityItem>()!.OnBuyClicked();
        Assert.Equal(new[] { "show_activity " + ReviveGiftPack.ItemName, "buy_activity " + ReviveGiftPack.ItemName }, sent);
    }

    [Fact]
    public void The_extra_moves_label_flies_a_curve_through_its_waypoints_into_the_moves_slot()
    {
        using var g = new LevelGame();
        Gift(301, (WalletItemType.AddSteps, 5));
        // Two failures on the newest level beforehand earn one extra move, which turns the gift's
        // +5 into the +6 checked at the end.
        for (int i = 0; i < 2; i++)
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { Level = 8, FailureType = 0, ClearanceNewLevel = true });
        var show = OutOfMoves(g)._LevelResurreclShow!;
        var label = show._ExtraStepsText!.GameObject;
        var slot = show._PoprItem[0].image.GameObject.LocalPosition;
        // The path must end exactly on the slot of the moves, otherwise the label would vanish
        // beside it.
        Assert.Equal(new Vector3(slot.X, slot.Y, 0), show.FlightPath()[^1]);

        // A straight line from the label's start to the slot stays below y 40; the curve rises through the waypoints.
        float highest = float.MinValue;
        // The condition runs at every step, so it samples the label's height as well as waiting.
        // The flight is over when the input cover is gone, within 180 steps.
        Assert.True(g.Host.StepUntil(() =>
        {
            highest = MathF.Max(highest, label.LocalPosition.Y);
            return !OccludeUIForm.IsShowing();
        }, 180));
        Assert.True(highest > 120, "highest " + highest);
        Assert.False(label.ActiveSelf);
        Assert.Equal("+6", show._PoprItem[0].text.Text);
    }

    [Fact]
    public void The_boards_exit_opens_the_quit_form_while_the_level_runs_and_not_once_it_is_ending()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
        // A value other than 1, so that the reset made on opening the quit form can be seen.
        LevelSessionStats.CoinReviveRound = 3;

        g.Board.Exit!();
        Assert.True(g.Shown(nameof(LevelQuitUIForm)));
        Assert.Equal(1, LevelSessionStats.CoinReviveRound);
        LevelQuitUIForm.Show(8)!.OnCloseRequest();
        Assert.False(g.Shown(nameof(LevelQuitUIForm)));

        // Out of moves: the revive offer is on its way, not the quit form.
        g.Board.MovesLeft = 0;
        g.Board.Exit!();
        Assert.False(g.Shown(nameof(LevelQuitUIForm)));
    }

    [Fact]
    public void Back_on_the_revive_offer_gives_the_level_up_as_its_close_badge_does()
    {
        using var g = new LevelGame();
        OutOfMoves(g);
        // No event is due here, so a single press gives up without a tips page.
        new BackButtonHandler().OnBackButton();
        Assert.False(g.Shown(nameof(LevelResurreclUIForm)));
        Assert.True(g.Shown(nameof(LevelRestartUIForm)));
    }

    [Fact]
    public void Back_on_a_booster_unlock_card_collects_the_booster_as_its_button_does()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
        var card = LevelArrowUIForm.Show()!;
        card.OpenUnlock(WalletItemType.HAMMER, 0, null);
        // Back must not just close the card, or the player would miss the booster; the reward form
        // shows that it was collected.
        new BackButtonHandler().OnBackButton();
        Assert.False(g.Shown(nameof(LevelArrowUIForm)));
        Assert.True(g.Shown(nameof(TutorialRewardUIForm)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_in_a_level_takes_the_exit_buttons_path(bool movesOut)
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        g.Front(8).OnPlayClicked();
        // Both counters get values that differ from their reset state of 1 and 0, so the last
        // assertion can tell a reset from no change.
        LevelSessionStats.CoinReviveRound = 3;
        LevelSessionStats.AdReviveCount = 2;
        if (movesOut) g.Board.MovesLeft = 0;

        new BackButtonHandler().OnBackButton();
        // with the moves out the revive offer is on its way: neither the form nor a reset of its counters
        Assert.Equal(!movesOut, g.Shown(nameof(LevelQuitUIForm)));
        Assert.Equal(movesOut ? (3, 2) : (1, 0), (LevelSessionStats.CoinReviveRound, LevelSessionStats.AdReviveCount));
    }
}

/// <summary>
/// Checks when the coin advert is offered after a win and what it pays. The service needs the
/// newest level to have reached the start level and the stored count of today to be below the
/// limit; the won form adds its own conditions, a draw above zero and a first win.
/// </summary>
public class WinCoinAdvertTests
{
    [Theory]
    // Start level 8 of the sheet, five bonuses a day.
    [InlineData(8, 0, true)]
    [InlineData(8, 4, true)]
    [InlineData(8, 5, false)]
    [InlineData(7, 0, false)]
    public void The_bonus_is_offered_from_the_start_level_while_the_day_limit_is_not_reached(int newest, int takenToday, bool offered)
    {
        using var g = new LevelGame();
        g.ReachLevel(newest);
        // The day is stored as text, and a count is valid only while that text matches today.
        PlayerDataStore.Save(WinCoinADSServices.KeyData, new WinCoinADSServices.DayData { day = TimeMgr.Instance.Now.ToString("yyyy-MM-dd"), count = takenToday });
        Assert.Equal(offered, LevelGame.Svc<WinCoinADSServices>().CanOffer());
        // Yesterday's count does not hold today.
        PlayerDataStore.Save(WinCoinADSServices.KeyData, new WinCoinADSServices.DayData { day = "2000-01-01", count = 9 });
        // The stored 9 is above the limit of five but belongs to another day, so only the start
        // level decides.
        Assert.Equal(newest >= 8, LevelGame.Svc<WinCoinADSServices>().CanOffer());
    }

    [Fact]
    public void A_draw_of_nothing_offers_no_coin_advert_on_the_won_form_and_spends_none_of_the_days_bonuses()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        // All three rewards are set to zero, so whichever is drawn comes out as nothing.
        foreach (var i in new[] { 1, 2, 3 }) ExcelManager.Instance.GetRowByKey<Match3.App.Sheets.Common.Sheet1>("WinCoinADSReward" + i)!.Reward = 0;
        g.Front(8).OnPlayClicked();
        g.Board.Won!(30);
        var won = LevelWinUIForm.Show()!;
        // The advert button is judged after the won form has bound its buttons, which takes some
        // steps of the host.
        Assert.True(g.Host.StepUntil(() => won.ButtonsBound, 600));
        Assert.False(won._ADSBtn!.ActiveSelf);
        Assert.Equal(0, LevelGame.Svc<WinCoinADSServices>().TodayCount());
    }

    [Fact]
    public void The_advert_on_the_won_form_adds_the_drawn_coin_bonus_and_then_continues_like_the_button()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        // Starting from zero makes the final balance exactly the win's 30 plus the bonus.
        g.SetCoins(0);
        g.Front(8).OnPlayClicked();
        g.Board.Won!(30);
        var won = LevelWinUIForm.Show()!;
        Assert.True(g.Host.StepUntil(() => won.ButtonsBound, 600));
        Assert.True(won._ADSBtn!.ActiveSelf);
        // The bonus is drawn, so the test reads it from the button text: "+50" gives 50 and an
        // expected balance of 80.
        int bonus = int.Parse(won._ADSBtnText!.Text.TrimStart('+'));
        Assert.Contains(bonus, new[] { 50, 100, 200 });

        EventTriggerListener.Get(won._ADSBtn).PointerClick();

        // Other videos are filtered out; exactly one view under this name may be recorded.
        Assert.Equal(new[] { "winreward" }, g.Videos.Where(v => v == "winreward"));
        Assert.Equal(30 + bonus, PlayerDataStore.Get(GameData.KeyGold, 0));
        Assert.Equal(1, LevelGame.Svc<WinCoinADSServices>().TodayCount());
        Assert.False(g.Shown(nameof(LevelWinUIForm)));
        Assert.True(g.Shown(UiFormNames.MAIN_UI_FROMS));

        // A replayed level offers no bonus.
        g.Front(8).OnPlayClicked();
        g.Board.Won!(30);
        Assert.False(LevelWinUIForm.Show()!._ADSBtn!.ActiveSelf);
    }
}
