/*
 * Drives the forms around a level, from the pre-level form through revive, quit and restart to the
 * won forms, and checks what each step costs and gives. A test builds a game, sets progress before
 * lives and coins, starts a level through the real pre-level form, and then plays the board's part
 * by raising its win or exit handler or by reporting a loss to the launcher. Results are read from
 * the saved gold, the wallet, the session statistics, the messages sent and the calls recorded by
 * the board. The session statistics are static, so they describe the level entered last.
 */
using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

public class LevelFormTests
{
    /// <summary>
    /// Saves the unlock flag for the boosters; the tests call it before the pre-level form is
    /// opened.
    /// </summary>
    static void Unlock() => PlayerDataStore.Save(LevelFrontProp.UnlockKey, true);

    /// <summary>
    /// Goes through the form's play button instead of calling the board, so the entry rules apply:
    /// past the opening levels a life is taken, and the session statistics are set.
    /// </summary>
    static void PlayLevel(LevelGame g, int level)
    {
        var f = g.Front(level);
        f.OnPlayClicked();
    }

    /// <summary>
    /// One bomb is chosen by a click, and the running unlimited planes add two missiles without
    /// one. The cube is owned but not chosen, so it must stay in the wallet and out of the board's
    /// props.
    /// </summary>
    [Fact]
    public void Play_spends_a_life_and_the_chosen_boosters_and_gives_the_board_their_props()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        Unlock();
        g.SetLives(5);
        g.Wallet.ChangeItem(WalletItemType.BOMB, 1, "test", true);
        g.Wallet.ChangeItem(WalletItemType.CUBE, 1, "test", true);
        g.Wallet.ChangeItem(WalletItemType.UNLIMITEDPLANES, 600, "test", true);
        var f = g.Front(8);
        Assert.Equal(EliminateLevelDifficulty.Normal, f.Difficulty);
        f.PropList[0].OnClicked();

        f.OnPlayClicked();

        Assert.Equal(new[] { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle, EliminatePreLevelPropType.Missle }, g.Board.LastProps);
        Assert.Equal(0, g.Wallet.GetItemCount(WalletItemType.BOMB));
        Assert.Equal(1, g.Wallet.GetItemCount(WalletItemType.CUBE));
        Assert.Equal(4, g.Wallet.GetLifeData(WalletItemType.LIFE)!.num);
        // Lives go from 5 to 4, and this flag remembers that the life was really taken; a later
        // win reads it to decide on the refund.
        Assert.Equal(1, LevelSessionStats.EntryLifeSpent);
        Assert.False(g.Shown(nameof(LevelFrontUIForm)));
        Assert.True(LevelSessionStats.InLevel);
    }

    /// <summary>
    /// Selection alone must not be enough: what the wallet refuses to pay at the moment of play is
    /// left out.
    /// </summary>
    [Fact]
    public void A_booster_the_wallet_will_not_give_is_not_given()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        Unlock();
        g.SetLives(5);
        var f = g.Front(8);
        // Sets the flag directly, since the wallet holds no bomb. The board is still told its
        // props, as an empty array and not null.
        f.PropList[0].selected = true;

        f.OnPlayClicked();

        Assert.Empty(g.Board.LastProps!);
    }

    /// <summary>
    /// The life check has to come before both the booster payment and the advert. Each of the two
    /// buttons opens the lives form once, hence 2, while the chosen bomb stays in the wallet and no
    /// video plays.
    /// </summary>
    [Fact]
    public void Without_a_life_the_lives_form_opens_and_nothing_is_spent()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        Unlock();
        g.SetLives(0);
        int opened = 0;
        TestDoors.On().LivesForm = () => opened++;
        g.Wallet.ChangeItem(WalletItemType.BOMB, 1, "test", true);
        var f = g.Front(8);
        f.PropList[0].OnClicked();

        f.OnPlayClicked();
        f.OnAdPlayClicked();

        Assert.Equal(2, opened);
        Assert.Empty(g.Videos);
        Assert.Equal(1, g.Wallet.GetItemCount(WalletItemType.BOMB));
        Assert.DoesNotContain("StartLevel", g.Board.Calls);
    }

    [Fact]
    public void The_entry_life_flag_follows_what_was_really_spent_so_a_win_refunds_only_a_taken_life()
    {
        using var g = new LevelGame();
        // Inside the opening levels the wallet takes no life.
        g.ReachLevel(3);
        // Five before and five after the win: a refund that ignored the flag would show up as six.
        g.SetLives(5);
        PlayLevel(g, 3);
        Assert.Equal(0, LevelSessionStats.EntryLifeSpent);
        g.Board.Won!(0);
        Assert.Equal(5, g.Wallet.GetLifeData(WalletItemType.LIFE)!.num);

        // Unlimited lives: nothing taken, nothing given back.
        using var g2 = new LevelGame();
        g2.ReachLevel(8);
        g2.SetLives(3);
        // The baseline below is read after this grant, so the comparison holds whatever the grant
        // itself does to the number of lives.
        g2.Wallet.ChangeItem(WalletItemType.UNLIMITEDLIFE, 3600, "test", true);
        int before = g2.Wallet.GetLifeData(WalletItemType.LIFE)!.num;
        PlayLevel(g2, 8);
        Assert.Equal(0, LevelSessionStats.EntryLifeSpent);
        g2.Board.Won!(0);
        Assert.Equal(before, g2.Wallet.GetLifeData(WalletItemType.LIFE)!.num);
    }

    /// <summary>
    /// Two widths are tried because the life and the label are placed relative to the button; a
    /// layout that only fits one fixed width would fail at the other.
    /// </summary>
    [Theory]
    [InlineData(355f)]
    [InlineData(280f)]
    public void The_replay_buttons_life_and_label_stay_on_it_however_wide_it_is(float width)
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        PlayLevel(g, 8);
        var restart = LevelRestartUIForm.Show()!;
        restart.Open(8, LevelKind.Normal);
        g.Host.StepFrames(5);
        var play = restart._Play!;
        // The width changes after the form has been laid out, and the two frames that follow let
        // the layout settle before anything is measured.
        UiKit.SetWidth(play, width);
        g.Host.StepFrames(2);
        // on the screen, at rest: the life inside the button's right end, the label's box left of the life
        var button = play.GetComponent<RectTransform>()!.ScreenRect();
        var heart = play.Find("lifeIcon")!.GetComponent<RectTransform>()!.ScreenRect();
        var label = UiKit.LabelOf(play)!.RectTransform.ScreenRect();
        // Screen pixels per layout unit. If a button 355 units wide covers 710 pixels, the unit is
        // 2 and the 10-unit margin below becomes 20 pixels, so the check does not depend on the
        // screen's scale.
        float unit = button.Width / width;
        Assert.True(heart.XMax <= button.XMax - 10 * unit, $"the life ends at {heart.XMax:0} on a button ending at {button.XMax:0}");
        Assert.True(heart.XMin >= button.XMin, $"the life starts at {heart.XMin:0}");
        Assert.True(label.XMax <= heart.XMin + 0.5f, $"the label reaches {label.XMax:0}, the life starts at {heart.XMin:0}");
        Assert.True(label.XMin >= button.XMin, $"the label starts at {label.XMin:0}");
    }

    /// <summary>
    /// Lives run 3, then 2 after the normal start, still 2 after an advert without reward, and 1
    /// after a rewarded one. Taking the life before the advert would charge a player who got
    /// nothing.
    /// </summary>
    [Fact]
    public void The_advert_replay_takes_the_life_only_after_the_reward()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(3);
        PlayLevel(g, 8);
        Assert.Equal(2, g.Wallet.GetLifeData(WalletItemType.LIFE)!.num);
        var restart = LevelRestartUIForm.Show()!;
        restart.Open(8, LevelKind.Normal);

        g.VideoRewards = false;
        restart.OnAdReplayClicked();
        Assert.Equal(2, g.Wallet.GetLifeData(WalletItemType.LIFE)!.num);
        Assert.True(g.Shown(nameof(LevelRestartUIForm)));

        g.VideoRewards = true;
        // Clears the first start from the record, so the props and the EndLevel found below can
        // only come from the replay.
        g.Board.Clear();
        restart.OnAdReplayClicked();
        Assert.Equal(1, g.Wallet.GetLifeData(WalletItemType.LIFE)!.num);
        Assert.Equal(1, LevelSessionStats.EntryLifeSpent);
        Assert.Equal(new[] { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle }, g.Board.LastProps);
        Assert.Contains("EndLevel", g.Board.Calls);
    }

    /// <summary>
    /// Runs the same check on both forms with an advert button, each paired with the advert page
    /// whose title must agree with the button's caption.
    /// </summary>
    [Theory]
    [InlineData(nameof(LevelRestartUIForm), AdPlaces.AD_PAGE_LEVEL_RESTART)]
    [InlineData(nameof(LevelFrontUIForm), AdPlaces.AD_PAGE_PLAY)]
    public void The_advert_play_says_an_advert_plays_and_what_it_gives_and_its_advert_promises_nothing_else(string form, string page)
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        LevelGoalsForm f = form == nameof(LevelRestartUIForm) ? LevelRestartUIForm.Show()! : LevelFrontUIForm.Show()!;
        f.ShowAdPlay(true);
        // Being active itself is not enough for the video icon; its parents must be active too, or
        // the player would not see it.
        Assert.Contains(f._ADPlay!.SelfAndDescendants(), d => d.GetComponent<Image>()?.Sprite == "Video" && d.ActiveInHierarchy);
        var caption = f._ADCaption!.GetComponent<UiText>()!;
        Assert.True(caption.GameObject.ActiveInHierarchy);
        // the replay gives a bomb and a missile (a life is still its price): the advert says so, and no free try
        var advert = LanguageMgr.Instance.GetText(AdvertStandInUIForm.Title(page, true));
        foreach (var said in new[] { caption.Text, advert })
        {
            Assert.Contains("bomb", said, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("missile", said, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("free", said, StringComparison.OrdinalIgnoreCase);
        }
        Assert.StartsWith("Advert", caption.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rewrites the contents of the game's own gift in place, so expected amounts do not hang on
    /// the shipped table. It has to run before the revive offer that uses the gift is opened. Two
    /// items of the same type would overwrite each other, since the type is the key.
    /// </summary>
    static GiftData Gift(int id, params (WalletItemType type, int num)[] items)
    {
        var gift = LevelGame.Svc<GiftManager>().GetGift(id)!;
        gift.Content.Clear();
        foreach (var (type, num) in items) gift.Content[(int)type] = new GiftItemType { typeID = (int)type, num = num };
        return gift;
    }

    /// <summary>
    /// Starts the level, then reports it lost as the board would when moves run out. The record is
    /// cleared in between, so that LastProps is null until a revive hands out props.
    /// </summary>
    LevelResurreclUIForm OutOfMoves(LevelGame g, int level)
    {
        PlayLevel(g, level);
        g.Board.Clear();
        g.Launcher.OnLevelLost();
        // Asserted before Show is called, because Show would bring the form up by itself and hide
        // a launcher that failed to open it.
        Assert.True(g.Shown(nameof(LevelResurreclUIForm)));
        return LevelResurreclUIForm.Show()!;
    }

    /// <summary>
    /// The first coin revive uses gift 301 and costs 900, so 5000 falls to 4100. The gift's five
    /// moves go to the board, and its bomb and two planes arrive as one bomb and two missiles. The
    /// round then moves from 1 to 2, and the next offer asks 1200.
    /// </summary>
    [Fact]
    public void A_coin_revive_adds_the_gifts_moves_and_props_and_the_next_one_costs_more()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        g.SetCoins(5000);
        Gift(301, (WalletItemType.AddSteps, 5), (WalletItemType.BOMB, 1), (WalletItemType.PLANES, 2));
        var form = OutOfMoves(g, 8);
        // Subscribed after the loss and before the press, so exactly one message is expected, the
        // one for the resurrection.
        var consumed = g.Messages<LevelStrategyEndEvent>(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME);
        Assert.Equal(900, form.OfferPrice);

        form.OnCoinReviveClicked();

        Assert.Equal(4100, PlayerDataStore.Get(GameData.KeyGold, 0));
        Assert.Equal(new[] { 5 }, g.Board.MovesAdded);
        Assert.Equal(new[] { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle, EliminatePreLevelPropType.Missle }, g.Board.LastProps);
        Assert.Equal(new[] { LevelStrategyEndEvent.resurrection }, consumed);
        Assert.Equal(2, LevelSessionStats.CoinReviveRound);
        Assert.True(LevelSessionStats.InLevel);
        Assert.False(g.Shown(nameof(LevelResurreclUIForm)));
        g.Launcher.OnLevelLost();
        Assert.Equal(1200, LevelResurreclUIForm.Show()!.OfferPrice);
    }

    /// <summary>
    /// Covers both ways a coin revive can fail. First the payment succeeds but the gift holds no
    /// moves, so the 1000 coins return; then 100 coins are too few, and the player is sent to the
    /// shop with the offer still open.
    /// </summary>
    [Fact]
    public void A_coin_revive_that_adds_no_moves_gives_the_coins_back_and_a_refused_payment_gives_nothing()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        g.SetCoins(1000);
        Gift(301, (WalletItemType.BOMB, 1));
        var form = OutOfMoves(g, 8);
        form.OnCoinReviveClicked();
        Assert.Empty(g.Board.MovesAdded);
        Assert.Equal(1000, PlayerDataStore.Get(GameData.KeyGold, 0));

        g.SetCoins(100);
        // The second offer draws on gift 302 in round 2. This one does hold moves, so only the
        // refused payment can explain why none are added.
        Gift(302, (WalletItemType.AddSteps, 5));
        g.Launcher.OnLevelLost();
        form = LevelResurreclUIForm.Show()!;
        // Without this, props from the first attempt could still be in LastProps and the null
        // check would not speak for the refused payment.
        g.Board.Clear();
        form.OnCoinReviveClicked();
        Assert.Empty(g.Board.MovesAdded);
        Assert.Null(g.Board.LastProps);
        // The shop list is not reset by the board's Clear, so a single entry also shows that the
        // first attempt did not open the shop.
        Assert.Equal(new[] { "LevelResurreclUIForm" }, g.ShopOpened);
        Assert.True(g.Shown(nameof(LevelResurreclUIForm)));
        // The round started at 1, so both attempts together have moved it by one step.
        Assert.Equal(2, LevelSessionStats.CoinReviveRound);
    }

    /// <summary>
    /// The gift also holds a bomb, but an advert pays out its moves only, hence LastProps stays
    /// null. The advert counter and the saved count go to 1, while the coin round stays at 1, so
    /// watching an advert does not raise the coin price.
    /// </summary>
    [Fact]
    public void An_advert_revive_adds_only_the_gifts_moves_and_counts_for_the_limits()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        Gift(4, (WalletItemType.AddSteps, 5), (WalletItemType.BOMB, 1));
        var form = OutOfMoves(g, 8);

        form.OnAdReviveClicked();

        Assert.Equal(new[] { "revive" }, g.Videos);
        Assert.Equal(new[] { 5 }, g.Board.MovesAdded);
        Assert.Null(g.Board.LastProps);
        Assert.Equal(1, LevelSessionStats.AdReviveCount);
        Assert.Equal(1, LevelSessionStats.CoinReviveRound);
        Assert.Equal(1, LevelGame.Svc<LevelResurreclServices>().Data.levelNum);
        Assert.True(LevelSessionStats.InLevel);
    }

    /// <summary>
    /// Leaving the offer must end the session, send one loss message and swap the revive form for
    /// the restart form.
    /// </summary>
    [Fact]
    public void Giving_up_records_the_loss_and_opens_the_restart_form()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        var fails = g.Messages<EliminateFailData>(MessageKeys.MESSAGE_UPDATE_FAIL);
        var form = OutOfMoves(g, 8);

        // No event runs, so there is no loss tip: the first press gives up.
        form.OnCloseClicked();

        var f = Assert.Single(fails);
        // Failure type 0 is what running out of moves reports, while confirming the quit form
        // reports 1. The last value is true because level 8 is the newest one reached.
        Assert.Equal((8, 0, true), (f.Level, f.FailureType, f.ClearanceNewLevel));
        Assert.False(LevelSessionStats.InLevel);
        Assert.True(g.Shown(nameof(LevelRestartUIForm)));
        Assert.False(g.Shown(nameof(LevelResurreclUIForm)));
        Assert.Equal(1, LevelGame.Svc<ResurrectionServices>().Fail);
    }

    /// <summary>
    /// Opening the quit form and closing it again must neither end the level nor report a loss;
    /// only the confirming press does.
    /// </summary>
    [Fact]
    public void The_exit_button_opens_the_quit_form_and_confirming_records_a_quit()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        PlayLevel(g, 8);
        var fails = g.Messages<EliminateFailData>(MessageKeys.MESSAGE_UPDATE_FAIL);
        // Raised to 3 beforehand so that the reset to 1 can be seen; left at its usual 1, the
        // check below would prove nothing.
        LevelSessionStats.CoinReviveRound = 3;

        g.Board.Exit!();
        Assert.Equal(1, LevelSessionStats.CoinReviveRound);
        var quit = LevelQuitUIForm.Show(8)!;
        quit.OnCloseRequest();
        Assert.True(LevelSessionStats.InLevel);
        Assert.Empty(fails);

        LevelQuitUIForm.Show(8)!.OnPlayClicked();
        Assert.Equal((8, 1), (fails.Single().Level, fails.Single().FailureType));
        Assert.False(LevelSessionStats.InLevel);
        Assert.True(g.Shown(nameof(LevelRestartUIForm)));
    }

    /// <summary>
    /// Progress is always set to level 8, so level 5 is a replay and needs one tap fewer before the
    /// streak's page appears.
    /// </summary>
    [Theory]
    // the level played (8 is the newest: the loss tips come first), the taps before the streak's page
    [InlineData(8, 2)]
    [InlineData(5, 1)]
    public void Giving_up_a_level_of_a_crown_streak_shows_the_streak_falling_back_before_the_level_is_left(int level, int taps)
    {
        using var g = new LevelGame();
        var d = CrownStreakAt2(g, level);
        var fails = g.Messages<EliminateFailData>(MessageKeys.MESSAGE_UPDATE_FAIL);
        g.Board.Exit!();
        // Looks the form up under the canvas, inactive objects included, instead of calling Show,
        // so the test acts on the form that the exit handler opened.
        var quit = g.Host.Find("Canvas")!.GetComponentInChildren<LevelQuitUIForm>(true)!;
        GiveUpThroughTheStreakPage(g, () => quit.OnPlayClicked(), taps, quit._pages.OfType<DoublingIndividualQuit>().Single(), fails, d);
    }

    [Theory]
    [InlineData(8, 2)]
    [InlineData(5, 1)]
    public void Giving_up_the_revive_offer_of_a_crown_streak_shows_the_streak_falling_back_too(int level, int taps)
    {
        using var g = new LevelGame();
        // The level is not started here because OutOfMoves starts it; starting it in both places
        // would enter the level twice.
        var d = CrownStreakAt2(g, level, play: false);
        var fails = g.Messages<EliminateFailData>(MessageKeys.MESSAGE_UPDATE_FAIL);
        var form = OutOfMoves(g, level);
        GiveUpThroughTheStreakPage(g, form.OnCloseClicked, taps, form._pages.OfType<DoublingIndividualQuit>().Single(), fails, d);
    }

    /// <summary>A crown race open with the streak on its third step, and the level started from it.</summary>
    static DoublingIndividualCompetitionServices CrownStreakAt2(LevelGame g, int level, bool play = true)
    {
        g.ReachLevel(8);
        g.SetLives(5);
        var d = LevelGame.Svc<DoublingIndividualCompetitionServices>();
        // The race must be open, unexpired and at step 2 before the level starts, because the step
        // kept for the level start is then expected to be 2. The end is set one day past the
        // game's own clock.
        d.GetData().individualCompetitionEnum = IndividualCompetitionEnum.Open;
        d.GetData().endDateTime = TimeMgr.Instance.UtcNow.AddDays(1);
        d.GetData().doubling = 2;
        if (play)
        {
            PlayLevel(g, level);
            Assert.Equal(2, d.GetLevelStartStep());
        }
        return d;
    }

    /// <summary>
    /// Shared walk for both ways out. With taps at 2, two presses reach the page, the third starts
    /// the fall and the fourth is the extra one that must not leave twice. The loss may be reported
    /// only once the fall has played, so the list is checked as empty up to that point.
    /// </summary>
    static void GiveUpThroughTheStreakPage(LevelGame g, Action tap, int taps, DoublingIndividualQuit page, List<EliminateFailData> fails, DoublingIndividualCompetitionServices d)
    {
        for (int i = 0; i < taps; i++) tap();
        Assert.True(page.GameObject.ActiveSelf);
        Assert.Equal(2, page._DoublingIndividualSchedule!.Selected);
        Assert.Empty(fails);
        tap();
        // One tap on the page starts the fall back to the first step.
        Assert.Equal(0, page._DoublingIndividualSchedule.Selected);
        tap(); // a second tap during the fall leaves once
        Assert.Empty(fails);
        // Lets the fall finish. Then exactly one loss has been sent, the saved streak is 0 and the
        // restart form is up.
        g.Host.StepFrames(40);
        Assert.Single(fails);
        Assert.Equal(0, d.GetData().doubling);
        Assert.True(g.Shown(nameof(LevelRestartUIForm)));
    }

    /// <summary>
    /// Level 14 ends in the ordinary won form and level 15 in the coin one. Each is run with a
    /// working and a broken form, because the coins must be saved before the form opens and so must
    /// not depend on it.
    /// </summary>
    [Theory]
    [InlineData(14, nameof(LevelWinUIForm), true)]
    [InlineData(15, nameof(LevelCoinWinUIForm), true)]
    [InlineData(14, nameof(LevelWinUIForm), false)]
    [InlineData(15, nameof(LevelCoinWinUIForm), false)]
    public void A_won_levels_coins_are_paid_once_before_its_won_form_shows_them_and_even_when_it_cannot_open(int level, string form, bool opens)
    {
        using var g = new LevelGame();
        g.ReachLevel(level);
        g.SetLives(5);
        PlayLevel(g, level);
        // Set after the level has started, so the saved gold and the counter both begin at 100.
        // The win adds 20 to the saved gold at once, giving 120, while the counter still reads
        // 100.
        g.SetCoins(100);
        using var log = new ThreadLog();
        if (!opens)
        {
            // the won form's template is broken, as a form missing from the table would be; in play that is a log line
            FormTemplates.Register(FormTable.PathOf(form), h => h.CreateObject(form));
            // Lets the broken form end in a logged error, which the test looks for, instead of
            // stopping the test.
            Forms.FailLoudly = false;
        }
        g.Board.Won!(20);
        Assert.Equal(opens, g.Shown(form));
        Assert.Equal(!opens, log.Errors.Any(m => m.StartsWith("form " + form + " cannot open", StringComparison.Ordinal)));
        Assert.Equal(120, PlayerDataStore.Get(GameData.KeyGold, 0));
        // the counter shows them when the after-level coins land
        Assert.Equal(100, g.Wallet.GetItemCount(WalletItemType.CION));
    }

    /// <summary>
    /// Follows two payments to one counter: 30 coins for the level, saved at the win, and the
    /// advert's bonus, saved only after the advert. The counter must end on 130 plus the bonus, the
    /// same as the saved gold.
    /// </summary>
    [Fact]
    public void The_won_forms_advert_coins_reach_the_counter_with_the_levels_coins()
    {
        using var g = new LevelGame(realAdverts: true);
        g.ReachLevel(14);
        g.SetLives(5);
        PlayLevel(g, 14);
        g.SetCoins(100);
        g.Board.Won!(30);
        var won = (LevelWinUIForm)UIManager.Instance.GetShownForm(nameof(LevelWinUIForm))!;
        // The buttons are wired some frames after the form appears, so a click before this point
        // would reach no handler.
        Assert.True(g.Host.StepUntil(() => won.ButtonsBound, 600));
        Assert.True(won._ADSBtn!.ActiveSelf, "the coin advert is offered");
        // The bonus is read from the button's own text, "+N", so the test checks that the player
        // gets what was promised without fixing the amount.
        int bonus = int.Parse(won._ADSBtnText!.Text.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(bonus > 0);

        EventTriggerListener.Get(won._ADSBtn).onClick!(won._ADSBtn);
        Assert.True(g.Shown(nameof(AdvertStandInUIForm)), "the advert is shown");
        // Still 130 while the advert is on screen: the bonus must not be paid ahead of its end.
        Assert.Equal(130, PlayerDataStore.Get(GameData.KeyGold, 0));
        Assert.True(g.Host.StepUntil(() => !g.Shown(nameof(AdvertStandInUIForm)), 60 * 10));
        // back on the map the coins fly to the counter: the level's and the advert's
        Assert.True(g.Host.StepUntil(() => g.Wallet.GetItemCount(WalletItemType.CION) == 130 + bonus, 60 * 20),
            "the counter shows " + g.Wallet.GetItemCount(WalletItemType.CION) + " of " + PlayerDataStore.Get(GameData.KeyGold, 0));
        Assert.Equal(130 + bonus, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    /// <summary>
    /// Level 2 lies within the opening levels, so continuing leads to level 3 without showing the
    /// map.
    /// </summary>
    [Fact]
    public void Inside_the_opening_levels_a_win_goes_straight_into_the_next_level()
    {
        using var g = new LevelGame();
        g.ReachLevel(2);
        PlayLevel(g, 2);
        g.Board.Won!(20);
        var won = LevelWinUIForm.Show()!;
        // Removes the calls of the first start, so the indexes below belong to the continue step
        // alone.
        g.Board.Clear();

        won.OnContinue(false);

        Assert.Equal(3, LevelSessionStats.Level);
        // The old level has to end before the new one starts. The first half is needed because a
        // missing EndLevel gives -1, which would pass as "earlier"; a missing StartLevel already
        // fails the second half.
        Assert.True(g.Board.IndexOf("EndLevel") >= 0 && g.Board.IndexOf("EndLevel") < g.Board.IndexOf("StartLevel"));
        Assert.False(g.Shown(UiFormNames.MAIN_UI_FROMS));
    }

    /// <summary>
    /// The hammer costs 900. With 100 coins nothing changes hands and the shop opens; with 1000 the
    /// purchase leaves 100 and one hammer, which shows that the first refusal came from the price
    /// alone.
    /// </summary>
    [Fact]
    public void An_in_level_purchase_without_the_coins_opens_the_shop_and_gives_nothing()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        PlayLevel(g, 8);
        g.SetCoins(100);
        g.Launcher.OnPropBuyClicked(EliminateUIPropType.Hammer);
        var card = LevelArrowUIForm.Show()!;
        Assert.Equal(900, card.Price);

        card.OnBuyInLevel();

        Assert.Equal(0, g.Wallet.GetItemCount(WalletItemType.HAMMER));
        Assert.Equal(100, PlayerDataStore.Get(GameData.KeyGold, 0));
        Assert.Equal(new[] { "LevelArrowUIForm" }, g.ShopOpened);

        g.SetCoins(1000);
        g.Launcher.OnPropBuyClicked(EliminateUIPropType.Hammer);
        LevelArrowUIForm.Show()!.OnBuyInLevel();
        Assert.Equal(1, g.Wallet.GetItemCount(WalletItemType.HAMMER));
        Assert.Equal(100, PlayerDataStore.Get(GameData.KeyGold, 0));
    }

    /// <summary>
    /// Two earlier losses on the level earn one move on top of the gift's five. The slot starts at
    /// "+5" and reads "+6" once the flight ends, and the board must receive the full 6, not the
    /// gift's 5.
    /// </summary>
    [Fact]
    public void Extra_revive_moves_fly_in_with_taps_blocked_and_the_slot_then_shows_the_total()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        g.SetCoins(5000);
        Gift(301, (WalletItemType.AddSteps, 5));
        // Sent before the form opens, because the offer already has to know about the losses when
        // it is shown.
        for (int i = 0; i < 2; i++)
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { Level = 8, FailureType = 0, ClearanceNewLevel = true });
        var form = OutOfMoves(g, 8);
        var show = form._LevelResurreclShow!;
        Assert.Equal("+5", show._PoprItem[0].text.Text);
        Assert.True(OccludeUIForm.IsShowing());

        // The cover that blocks taps goes away when the animation is over, so its disappearance,
        // within 120 steps, serves as the end signal.
        Assert.True(g.Host.StepUntil(() => !OccludeUIForm.IsShowing(), 120));
        Assert.Equal("+6", show._PoprItem[0].text.Text);

        form.OnCoinReviveClicked();
        Assert.Equal(new[] { 6 }, g.Board.MovesAdded);
    }

    /// <summary>
    /// The gold level is the odd case: it keeps normal difficulty and has no subtitle, yet loses
    /// the advert button that the other kinds have.
    /// </summary>
    [Theory]
    [InlineData(9, LevelKind.Normal, EliminateLevelDifficulty.Normal, false, true)]
    [InlineData(38, LevelKind.Hard, EliminateLevelDifficulty.Hard, true, true)]
    [InlineData(78, LevelKind.SuperHard, EliminateLevelDifficulty.SuperHard, true, true)]
    [InlineData(15, LevelKind.GoldLevels, EliminateLevelDifficulty.Normal, false, false)]
    public void The_pre_level_form_dresses_and_starts_a_level_by_its_kind(int level, LevelKind kind, EliminateLevelDifficulty difficulty, bool subtitle, bool advert)
    {
        using var g = new LevelGame();
        // Level 80 is newest, so each level in the table counts as an old one, is free to open,
        // and lies past the opening levels that hide the close button.
        g.ReachLevel(80);
        var f = g.Front(level);
        Assert.Equal(kind, LevelSessionStats.Kind);
        Assert.Equal(difficulty, f.Difficulty);
        Assert.Equal(subtitle, f._dress!.Subtitle!.ActiveSelf);
        Assert.Equal(advert, f._ADPlay!.ActiveSelf);
        Assert.True(f._Close!.ActiveSelf);
        Assert.False(LevelSessionStats.IsNewestLevel);
    }

    [Fact]
    public void A_level_beyond_the_sheet_does_not_open_and_the_opening_levels_hide_close()
    {
        using var g = new LevelGame();
        g.ReachLevel(3);
        int closed = 0;
        var f = LevelFrontUIForm.Show()!;
        // The row count itself is already one step too far as a level number. The form must then
        // call the close callback once and leave the screen, not stay up empty.
        f.Open(LevelRows.LevelRowCount(), () => closed++);
        Assert.Equal(1, closed);
        Assert.False(g.Shown(nameof(LevelFrontUIForm)));

        f = g.Front(3);
        Assert.False(f._Close!.ActiveSelf);
        // Hiding the button is only half of the rule: a close request from elsewhere must be
        // ignored too, so the form is still shown afterwards.
        f.OnCloseRequest();
        Assert.True(g.Shown(nameof(LevelFrontUIForm)));
    }

    /// <summary>
    /// The first offer shows the hand over one button only. After giving up and losing again, the
    /// second offer must appear without it, so the fact that it was shown has to outlive the first
    /// form.
    /// </summary>
    [Fact]
    public void The_pointing_hand_shows_once_over_the_advert_button()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(5);
        var form = OutOfMoves(g, 8);
        Assert.True(form._hand1!.ActiveSelf);
        Assert.False(form._hand2!.ActiveSelf);
        form.OnCloseClicked();
        g.Launcher.OnLevelLost();
        Assert.False(LevelResurreclUIForm.Show()!._hand1!.ActiveSelf);
    }

    /// <summary>The headings over the goals panel the form shows, by their words.</summary>
    static string[] Headings(LevelFrontUIForm f)
    {
        // Compares against translated words, so the check works in whatever language is loaded.
        // Only texts visible on screen count, which is how a hidden or doubled heading is told
        // apart.
        var words = new[] { TextIds.CollectTheGoals, TextIds.GoldCoinLevel, TextIds.BoosterBonus }.Select(id => UiKit.Tr(id)).ToHashSet();
        return f.GameObject.GetComponentsInChildren<UiText>(true).Where(t => t.GameObject.ActiveInHierarchy && words.Contains(t.Text)).Select(t => t.Text).ToArray();
    }

    /// <summary>
    /// Needs the real board, because the recording one returns empty goals and the goals heading
    /// would then be missing for another reason.
    /// </summary>
    [Fact]
    public void The_pre_level_heading_names_what_stands_under_it()
    {
        using var g = new LevelGame(realBoard: true);
        g.ReachLevel(8);

        var f = g.Front(8);
        Assert.Equal(new[] { UiKit.Tr(TextIds.CollectTheGoals) }, Headings(f));
        Assert.True(f._Target!.ActiveSelf);
        // Closed before the activity starts, so the next opening has to choose its panel and
        // heading afresh.
        f.CloseSelf();

        // the three-stage bar stands where the goals were: the heading names the bar, and only once
        ServiceRegistry.Instance.Get<ThirdOrderActivityServices>()!.Start();
        f = g.Front(8);
        Assert.False(f._Target!.ActiveSelf);
        Assert.Equal(new[] { UiKit.Tr(TextIds.BoosterBonus) }, Headings(f));
        f.CloseSelf();
    }

    /// <summary>
    /// The board answers that loading went well but returns empty lists, so the form has to judge
    /// by the goals it received and not by the success result alone; both the heading and the panel
    /// stay hidden.
    /// </summary>
    [Fact]
    public void A_level_whose_goals_cannot_be_shown_gets_no_goals_heading_over_an_empty_panel()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        // the recording board knows no goals
        var f = g.Front(8);
        Assert.Empty(Headings(f));
        Assert.False(f._Target!.ActiveSelf);
    }
}
