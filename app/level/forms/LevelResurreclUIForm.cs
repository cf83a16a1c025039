/*
 * Runs the offer shown when a level runs out of moves, from building its panel to the revive or
 * the loss. Build makes the template and wires the buttons; Open then picks the gift and price of
 * this attempt, mutes the music and locks the board, and the button handlers rely on that state.
 * The revive handlers end with CloseSelf, which undoes Open's changes to the board, and a finish
 * message with utterFailed false. Close presses advance a stage counter until GiveUp sends that
 * message with true. LevelResurreclShow displays the same gift and animates the earned extra moves
 * into it.
 */
using System.Globalization;
using System.Numerics;

using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>The close presses of the revive form: the loss tips, then an event's give-up page, then the level is given up.</summary>
public enum ReviveStage { ordinary = 0, collect = 1, eventPage = 2, end = 3 }

/// <summary>
/// The revive offer of a level out of moves: more moves for coins (the price rises with each coin
/// revive in the level) or for an advert (limited per day and per level). Close presses first show
/// what the loss would cost, then give the level up.
/// </summary>
public sealed class LevelResurreclUIForm : BaseUIForm
{
    public const string RESURRECTION_AD = "Resurrection_AD";

    internal GameObject? _Close, _PlayOnAD, _PlayOnCoin, _CoinRoot, _hand1, _hand2;
    internal UiText? _Title, _ResurreclCoinText;
    internal Image? _BG, _Common;
    internal LevelResurreclShow? _LevelResurreclShow;
    internal LevelResurreclCollectTips? _LevelResurreclCollectTips;
    internal readonly List<IGiveUpPage> _pages = new();
    internal LevelResurreclScrollView? _LevelResurreclScrollView;

    /// <summary>
    /// Set by Open together with _gift and kept for the whole offer. The coin handler raises
    /// CoinReviveRound before it grants the gift, so asking for the offer again at that point could
    /// give the next round's price and gift instead of the ones shown.
    /// </summary>
    int _price;
    GiftData? _gift;
    /// <summary>
    /// Undoes the skin that Open lays on the title, background and common panel. CloseSelf invokes
    /// it; it is null until Open has run.
    /// </summary>
    Action? _restore;
    /// <summary>
    /// Counts close presses since Open reset it to ordinary. The tips callback can also move it
    /// straight to eventPage, so one press may pass two stages.
    /// </summary>
    ReviveStage _stage;

    public int OfferPrice => _price;
    public GiftData? OfferGift => _gift;
    public ReviveStage Stage => _stage;

    public static LevelResurreclUIForm? Show() => Forms.Open<LevelResurreclUIForm>();

    internal readonly List<IFormWidget> _strips = new();
    internal GameObject? _giveUpHint;
    static readonly Vector2 PanelSize = new(940, 1120);
    static ILevelBoard Board => LevelBoard.Current;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<LevelResurreclUIForm>(host, PanelSize, "", TitleRole.Warning, at: new Vector2(0, 40),
            names: new FrameNames("_BG", "ribbon", "_Title", "_Close"));
        f._BG = f.Frame!.Panel;
        f._Title = f.Frame.Title;
        UiKit.Localized(f._Title, TextIds.OutOfMoves);
        f._Common = UiKit.Panel(host, p, "_Common", new Vector2(0, 240), new Vector2(800, 320), "PanelDark");
        f._LevelResurreclShow = LevelResurreclShow.Build(host, f._Common.GameObject);
        f._LevelResurreclCollectTips = LevelResurreclCollectTips.Build(host, p, new Vector2(0, 240));
        // The page before giving up: what an event loses with the level (the crown race's streak falling back).
        f._pages.AddRange(EventList.BuildGiveUpPages(host, f._Common.GameObject));
        f._LevelResurreclScrollView = LevelResurreclScrollView.Build(host, p, new Vector2(0, -55), f);
        f._CoinRoot = UiRoot.CreateElement(host, "_CoinRoot", p).GameObject;
        f._CoinRoot.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -290), new Vector2(800, 200));
        // The coin button's y is 0 because its parent _CoinRoot already stands at -290, level with
        // the advert button, which is placed at -290 on the panel itself.
        var coin = UiKit.Button(host, f._CoinRoot, "_PlayOnCoin", "", new Vector2(-200, 0), new Vector2(360, 150), ButtonStyle.Primary);
        f._PlayOnCoin = coin.GameObject;
        coin.Label!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(36, 4);
        UiKit.Icon(host, coin.GameObject, "coin", "Coin", new Vector2(-110, 4), new Vector2(80, 80));
        f._ResurreclCoinText = coin.Label!;
        f._PlayOnAD = UiKit.LocalizedButton(host, p, "_PlayOnAD", TextIds.WatchAd, new Vector2(200, -290), new Vector2(360, 150), ButtonStyle.Secondary).GameObject;
        f._hand1 = UiKit.Icon(host, f._PlayOnAD, "_hand1", "Hand", new Vector2(120, -70), new Vector2(110, 110)).GameObject;
        f._hand2 = UiKit.Icon(host, coin.GameObject, "_hand2", "Hand", new Vector2(120, -70), new Vector2(110, 110)).GameObject;
        f._giveUpHint = UiKit.Localized(UiKit.Text(host, p, "giveUpHint", "", 36, new Vector2(0, -440), new Vector2(820, 60), UiPalette.TextCaption), TextIds.CloseToGiveUp).GameObject;
        f._strips.AddRange(EventList.BuildWidgets(WidgetSpot.ReviveStrip, host, p, new Vector2(0, -455)));
        f._Close = f.Frame.Close!.GameObject;
        f.SetClickHandler(f._Close, _ => f.OnCloseClicked());
        f.SetClickHandler(f._PlayOnAD, _ => f.OnAdReviveClicked());
        f.SetClickHandler(f._PlayOnCoin, _ => f.OnCoinReviveClicked());
        // Records the designed y of the panel's direct children for CloseUpPager. It has to come
        // after the other parts are built: a child added later would not be in the list and would
        // stay put when the panel shrinks.
        foreach (var c in p.Children)
            if (c.GetComponent<RectTransform>() is { } rt) f._layout.Add((rt, rt.AnchoredPosition.Y));
        return go;
    }

    // The pager's band when no page is offered: the parts above and below it close up over it.
    const float PagerBand = 250;
    readonly List<(RectTransform rt, float y)> _layout = new();

    void CloseUpPager(bool pager)
    {
        // The pager's own y divides the parts: those higher move down, the rest move up. The pager
        // is skipped in the loop below, so this line stays where Build put it.
        float pagerY = _LevelResurreclScrollView?.GameObject.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? 0;
        // Without pages the panel loses 250 of its 1120 height and becomes 870, so its top and
        // bottom edges come in by 125 each. The common panel then goes from 240 to 115, and the
        // advert button from -290 to -165.
        float cut = pager ? 0 : PagerBand;
        if (_BG?.GameObject.GetComponent<RectTransform>() is { } bg) bg.SizeDelta = new Vector2(PanelSize.X, PanelSize.Y - cut);
        // Positions are worked out from the recorded y, not from the current one, so opening the
        // form again does not add a second shift, and a cut of 0 puts the parts back where they
        // were built.
        foreach (var (rt, y) in _layout)
            if (rt.GameObject != _LevelResurreclScrollView?.GameObject)
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y + (y > pagerY ? -cut / 2 : cut / 2));
    }

    /// <summary>
    /// Prepares the form for one offer, and the order matters: the advert button is settled before
    /// the hint looks at it, the gift is chosen before the pager and the gift display receive it,
    /// and the pager is set up before its pages are counted.
    /// </summary>
    public void Open()
    {
        _stage = ReviveStage.ordinary;
        Svc<LevelResurreclServices>()?.UpdateLimits();
        UiKit.Sound("UI_fail");
        // Music is off while the offer stands, and sound follows the player's setting. CloseSelf
        // puts both back to the settings.
        Board.SetSoundAndMusic(SoundManager.Instance.IsSoundOn(), false);
        Board.SetInteractable(false);
        _restore = LevelDifficultySkin.ApplyToPanel(_Title, _BG, _Common, LevelSessionStats.Kind);
        UpdateAdButton();
        ShowFirstTimeHint();
        // CoinReviveRound goes up with each coin revive, so the next offer in the level reads a
        // later row. The out parameter fills _price for the label, the charge and a possible
        // refund.
        _gift = GetReviveOffer(LevelSessionStats.CoinReviveRound, out _price);
        if (_ResurreclCoinText != null) _ResurreclCoinText.Text = _price.ToString(CultureInfo.InvariantCulture);
        _LevelResurreclShow?.GameObject.SetActive(true);
        _LevelResurreclScrollView?.Setup(_gift, ApplyCoinRevive, OnGiftPackBought);
        CloseUpPager(_LevelResurreclScrollView?.GetPageCount() > 0);
        _LevelResurreclShow?.Show(_gift);
        _LevelResurreclCollectTips?.GameObject.SetActive(false);
        foreach (var page in _pages) page.Hide();
        _CoinRoot?.SetActive(true);
        // A strip of what the loss costs takes the hint's place.
        foreach (var w in _strips) w.Refresh(false);
        _giveUpHint?.SetActive(!_strips.Any(w => w.Shown));
    }


    void UpdateAdButton()
    {
        // Both conditions must hold: a rewarded video can be shown and the service still allows a
        // revive advert. A missing service counts as not allowed.
        bool ad = LevelLinks.CanShowRewardedVideo("revive") && (Svc<LevelResurreclServices>()?.CanWatchReviveAd() ?? false);
        _PlayOnAD?.SetActive(ad);
        // Alone, the coin button takes the middle.
        if (_PlayOnCoin != null) UiKit.SetX(_PlayOnCoin, ad ? -200 : 0);
    }

    public const string KeyFirstHint = "FirstLevelResurrecl";

    /// <summary>A hand points at the advert (else the coin) button, on the first offer that shows one; never again.</summary>
    void ShowFirstTimeHint()
    {
        // Both hands are hidden first, because a hand stays visible after its pulses end and
        // nothing else here turns it off.
        _hand1?.SetActive(false);
        _hand2?.SetActive(false);
        if (PlayerDataStore.Get(KeyFirstHint, false)) return;
        // The advert button wins when both are active. This reads the state that UpdateAdButton
        // has just set, so it must not run before it.
        var hand = _PlayOnAD?.ActiveSelf == true ? _hand1 : _PlayOnCoin?.ActiveSelf == true ? _hand2 : null;
        // Leaving here does not save the key, so an offer without a button to point at does not
        // use up the hint.
        if (hand == null) return;
        hand.SetActive(true);
        var tweens = Host.Tweens;
        var seq = tweens.Sequence();
        // Three pulses, each shrinking to 0.85 and growing back in 0.25 seconds apiece, 1.5
        // seconds in all.
        for (int i = 0; i < 3; i++)
        {
            seq.Append(tweens.ScaleTo(hand, 0.85f, 0.25f));
            seq.Append(tweens.ScaleTo(hand, 1f, 0.25f));
        }
        PlayerDataStore.Save(KeyFirstHint, true);
    }

    /// <summary>The coin offer of the attempt: "ContinuousFail" followed by the attempt, capped at 7.</summary>
    public static GiftData? GetReviveOffer(int attempt, out int price)
    {
        // Attempts outside the range use the nearest row: 0 reads ContinuousFail1, 3 reads
        // ContinuousFail3 and 9 reads ContinuousFail7.
        int n = Math.Clamp(attempt, 1, 7);
        var row = ExcelManager.Instance.GetRowByKey<Resurrection.Sheet1>("ContinuousFail" + n.ToString(CultureInfo.InvariantCulture));
        // A missing row gives a price of 0 and a null gift, and the error is logged. Callers must
        // accept null; the grant and display code treat it as a gift with no items.
        price = row?.Consume ?? 0;
        if (row == null) Log.Error("revive offer: no Resurrection row ContinuousFail" + n);
        return row == null ? null : Svc<GiftManager>()?.GetGift(row.Reward);
    }

    /// <summary>
    /// Charges first and grants afterwards. The counters are raised before TrackRevive because it
    /// reports ReviveTimes with this revive included.
    /// </summary>
    public void OnCoinReviveClicked()
    {
        var w = GameData.Instance;
        // A refused charge leaves the form open with its offer and counters unchanged, so the
        // player can return from the shop and press again.
        if (!w.ChangeItem(WalletItemType.CION, -_price, "LevelResurreclUIForm", true))
        {
            LevelShop.Open("LevelResurreclUIForm", null);
            Log.Info("没有金币");
            return;
        }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_RESURRECTION, false);
        LevelSessionStats.CoinReviveRound++;
        LevelTrackCounters.ReviveTimes++;
        TrackRevive(0);
        int moves = GrantCoinReviveGift();
        // Only moves count here, not boosters in the gift. An offer with a price of 0 has nothing
        // to give back, so it skips both the refund and the warning.
        if (moves == 0 && _price > 0)
        {
            // Coins were taken for moves the board did not get: they go back.
            w.ChangeItem(WalletItemType.CION, _price, "LevelResurreclUIForm", true);
            Log.Warn("coin revive added no moves; its coins were refunded");
        }
        CloseSelf();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(LevelSessionStats.Level, isWin: false, refreshTooMany: false, utterFailed: false));
    }

    /// <summary>Moves from the AddSteps entries (with the earned extra moves) and props from the boosters; the moves really added.</summary>
    public int GrantCoinReviveGift()
    {
        // Boosters are gathered over the whole gift and handed to the board in one call after the
        // loop, while moves are added as their entries are met. Item types without a case are
        // passed over.
        var props = new List<EliminatePreLevelPropType>();
        int added = 0;
        foreach (var item in _gift?.Content.Values ?? Enumerable.Empty<GiftItemType>())
        {
            switch ((WalletItemType)item.typeID)
            {
                // One list entry per unit: a bomb item with num 2 adds Bomb twice. The item and
                // prop names differ for some types, as CUBE becomes Exchange and PLANES becomes
                // Missle.
                case WalletItemType.BOMB: for (int i = 0; i < item.num; i++) props.Add(EliminatePreLevelPropType.Bomb); break;
                case WalletItemType.CUBE: for (int i = 0; i < item.num; i++) props.Add(EliminatePreLevelPropType.Exchange); break;
                case WalletItemType.PLANES: for (int i = 0; i < item.num; i++) props.Add(EliminatePreLevelPropType.Missle); break;
                case WalletItemType.LINE: for (int i = 0; i < item.num; i++) props.Add(EliminatePreLevelPropType.Line); break;
                case WalletItemType.AddSteps:
                    MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.resurrection);
                    // Earned extra steps are added to the entry's own number: 5 moves with 2 extra
                    // ask the board for 7. Without the service the extra is 0. LevelResurreclShow
                    // adds the same service value to the number it displays.
                    int m = item.num + (Svc<ResurrectionServices>()?.GetExtraReviveSteps() ?? 0);
                    // Moves the board refuses are left out of the total, and that total decides
                    // the refund in OnCoinReviveClicked.
                    if (Board.TryAddMovesAndResume(m, false)) added += m;
                    break;
            }
        }
        LevelDifficultyStrategy.ApplyPreLevelProps(Board, props.ToArray(), false, EliminateSendShowStyle.None, null);
        return added;
    }

    /// <summary>The season pass bought from its page gives the coin offer's gift, without coins.</summary>
    public void ApplyCoinRevive()
    {
        // No coins are taken on this path, so the returned number of moves is not needed for a
        // refund. CoinReviveRound is not raised here either, unlike in OnCoinReviveClicked.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.resurrection);
        GrantCoinReviveGift();
        CloseSelf();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(LevelSessionStats.Level, isWin: false, refreshTooMany: false, utterFailed: false));
    }

    /// <summary>The gift pack's own purchase gives its contents to the level; the offer only closes.</summary>
    public void OnGiftPackBought()
    {
        CloseSelf();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(LevelSessionStats.Level, isWin: false, refreshTooMany: false, utterFailed: false));
    }

    /// <summary>
    /// The press grants nothing by itself. The revive waits for OnAdReviveRewarded, which is handed
    /// over as a callback, and the form stays open until then.
    /// </summary>
    public void OnAdReviveClicked()
    {
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, "revive");
        LevelLinks.ShowRewardedVideo("revive", OnAdReviveRewarded, null);
    }

    /// <summary>
    /// Runs when the advert's reward arrives. It raises AdReviveCount rather than CoinReviveRound,
    /// so an advert revive does not move the coin offer on to a dearer row, but both kinds share
    /// ReviveTimes.
    /// </summary>
    public void OnAdReviveRewarded()
    {
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_RESURRECTION, true);
        Svc<LevelResurreclServices>()?.RecordReviveAd();
        LevelSessionStats.AdReviveCount++;
        LevelTrackCounters.ReviveTimes++;
        GrantAdRevive();
        CloseSelf();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(LevelSessionStats.Level, isWin: false, refreshTooMany: false, utterFailed: false));
        TrackRevive(1);
    }

    /// <summary>The advert revive's gift: only its AddSteps entries are moves.</summary>
    public int GrantAdRevive()
    {
        var row = ExcelManager.Instance.GetRowByKey<Common.Sheet1>("ADStep");
        // The row's Consume is used as a number of days: a value of 1 stores the moment one day
        // from now. A missing row stores the present moment and leads to a null gift below.
        PlayerDataStore.Save(RESURRECTION_AD, Ports.Clock.Now.AddDays(row?.Consume ?? 0));
        var gift = row == null ? null : Svc<GiftManager>()?.GetGift(row.Reward);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.resurrection);
        // Sums the moves the board accepted. The extra steps of the coin revive are not added
        // here, and boosters in the gift are ignored.
        int added = 0;
        foreach (var item in gift?.Content.Values ?? Enumerable.Empty<GiftItemType>())
            if ((WalletItemType)item.typeID == WalletItemType.AddSteps && Board.TryAddMovesAndResume(item.num, false)) added += item.num;
        if (added == 0) Log.Warn("advert revive added no moves (ADStep gift " + (row?.Reward ?? 0) + ")");
        return added;
    }

    public void OnCloseClicked()
    {
        // The stage is raised before it is handled, so the first press after Open handles collect.
        // Presses beyond end match no case and do nothing, which keeps a repeated press from
        // giving up twice.
        _stage++;
        OnClosePressed(_stage);
    }

    /// <summary>
    /// Handles the stage it is given. A normal walk is tips on the first press, an event page on
    /// the second and giving up on the third; it is shorter when there are no tips or no page is
    /// due.
    /// </summary>
    public void OnClosePressed(ReviveStage s)
    {
        switch (s)
        {
            case ReviveStage.eventPage:
                // The first due page in list order is the one shown. With none due, the level is
                // given up at once instead of asking for another press.
                if (_pages.FirstOrDefault(page => page.Due()) is not { } due) { GiveUp(); return; }
                _LevelResurreclShow?.GameObject.SetActive(false);
                _LevelResurreclCollectTips?.GameObject.SetActive(false);
                due.Show();
                break;
            case ReviveStage.collect:
                LevelNeighbours.EmailQuery();
                // The tips report whether they had something to show. If not, the callback moves
                // on to eventPage within the same press, so the player does not make a press that
                // changes nothing.
                _LevelResurreclCollectTips?.Show(shown =>
                {
                    if (shown) _LevelResurreclShow?.GameObject.SetActive(false);
                    else { _stage = ReviveStage.eventPage; OnClosePressed(_stage); }
                });
                break;
            case ReviveStage.end:
                // A page on screen gets the chance to finish first: it receives GiveUp as a
                // callback and decides when to call it.
                if (_pages.FirstOrDefault(page => page.Shown) is { } shown) shown.GiveUp(GiveUp);
                else GiveUp();
                break;
        }
    }

    public void GiveUp()
    {
        // Read once at the start, so the fail message and the finish message name the same level
        // even though the form closes and OnLevelLost runs between them.
        int level = LevelSessionStats.Level;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_FAIL, new EliminateFailData { FailureType = 0, ClearanceNewLevel = LevelRows.NewestLevel() == level, Level = level });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.fail);
        CloseSelf();
        Ports.AfterLevel.OnLevelLost(LevelSessionStats.IsNewestLevel);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(level, isWin: false, refreshTooMany: false, utterFailed: true));
    }

    /// <summary>
    /// The counterpart of Open: it restores the panel's skin, unlocks the board and returns sound
    /// and music to the player's settings. Leaving without it would keep the board locked, so the
    /// revive and give-up paths all come through here.
    /// </summary>
    public override void CloseSelf(GameObject? clicked = null)
    {
        base.CloseSelf(clicked);
        LevelNeighbours.EmailQuery();
        _restore?.Invoke();
        Board.SetInteractable(true);
        Board.SetSoundAndMusic(SoundManager.Instance.IsSoundOn(), SoundManager.Instance.IsMusicOn());
    }

    /// <summary>
    /// Reports one revive; way 0 is coins and 1 is an advert. Call it after ReviveTimes has been
    /// raised, since the count sent includes the present revive.
    /// </summary>
    void TrackRevive(int way)
    {
        int times = LevelTrackCounters.ReviveTimes;
        if (way == 0)
        {
            if (GameTrackData.IsInFirstDays()) LevelLinks.Track("cost_coins_revive_day0", new[] { N(times) });
            LevelLinks.Track("cost_coins_revive_daily", Array.Empty<string>());
        }
        if (GameTrackData.IsFirstLaunchDay()) LevelLinks.Track("level_revive_day0", Array.Empty<string>());
        if (GameTrackData.DaysSinceFirstLaunch() <= 14) LevelLinks.Track("revive_times_within14", new[] { N(times) });
        LevelLinks.Track("continue_tool_ck", new[] { times.ToString(CultureInfo.InvariantCulture) });
        Board.GetLevelInfo(out _, out _, out int added, out var d);
        // Values are told apart by position, so the empty strings hold their places and must stay.
        // The price is left blank for an advert revive.
        LevelLinks.Track("dungeon_revive", new[]
        {
            LevelSessionStats.Level.ToString(CultureInfo.InvariantCulture), d + "_" + LevelSessionStats.Source, "", "", LevelReport.Dynamic(),
            "", "", "", "", LevelLinks.Flag(LevelSessionStats.IsPreLevelPropUsed(EliminatePreLevelPropType.Bomb)),
            LevelLinks.Flag(LevelSessionStats.IsPreLevelPropUsed(EliminatePreLevelPropType.Missle)),
            LevelLinks.Flag(LevelSessionStats.IsPreLevelPropUsed(EliminatePreLevelPropType.Exchange)),
            N(LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Hammer)), N(LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Horizon)),
            N(LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Vertical)), N(LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Shuffle)),
            N(LevelSessionStats.Attempt), way == 0 ? N(_price) : "", N(added), way == 0 ? "coins" : "advert",
            N(GameData.Instance.GetItemCount(WalletItemType.CION)), LevelReport.Payer(), LevelLinks.Flag(Board.CanCollectAllTargetsInOneMove()), LevelReport.ActiveLevel(),
            N(LevelTrackCounters.Wins), N(LevelTrackCounters.Fails),
        });
    }

}

/// <summary>The gift of the coin offer: the moves it gives and its other items; the earned extra moves fly in.</summary>
public sealed class LevelResurreclShow : MessageListenerBehaviour
{
    /// <summary>
    /// Slot 0 is the moves card and slots 1 to 3 hold other items. Show and ShowMoves depend on
    /// this order.
    /// </summary>
    internal readonly List<(Image image, UiText text)> _PoprItem = new();
    internal UiText? _ShowSetpDescribe, _ExtraStepsText;
    internal readonly List<GameObject> _ExtraStepsPath = new();
    internal float _ExtraStepsPathTiem = 0.6f;
    GiftData? _offer;
    /// <summary>
    /// Kept with _offer for OnExtraStepsArrived, which runs after the animation and needs both to
    /// write the final number.
    /// </summary>
    int _extra;

    internal static LevelResurreclShow Build(GameHost host, GameObject parent)
    {
        var rt = UiRoot.CreateElement(host, "_LevelResurreclShow", parent);
        rt.Stretch();
        var s = rt.GameObject.AddComponent<LevelResurreclShow>();
        for (int i = 0; i < 4; i++)
        {
            // Slot 0 stands at x -220; the others follow at -20, 130 and 280.
            var pos = i == 0 ? new Vector2(-220, 40) : new Vector2(-20 + (i - 1) * 150, 40);
            if (i == 0)
            {
                // the moves as the level's own moves counter shows them: a cream card, its caption and the number
                var card = UiKit.Panel(host, rt.GameObject, "slot0", pos, new Vector2(170, 190));
                card.RaycastTarget = false;
                var caption = UiKit.Text(host, card.GameObject, "caption", "", 30, new Vector2(0, 58), new Vector2(150, 40));
                UiKit.Localized(caption, 172);
                var count = UiKit.Text(host, card.GameObject, "text", "", 76, new Vector2(0, -16), new Vector2(150, 100), Color4.White);
                count.OutlineColor = UiPalette.TitleOutline;
                count.OutlineWidth = 5;
                s._PoprItem.Add((card, count));
                continue;
            }
            var img = UiKit.Icon(host, rt.GameObject, "slot" + i, "Bomb", pos, new Vector2(130, 130));
            var text = UiKit.Text(host, img.GameObject, "text", "", 42, new Vector2(0, -70), new Vector2(200, 70), Color4.White);
            text.OutlineColor = UiPalette.TextOnLight;
            text.OutlineWidth = 4;
            s._PoprItem.Add((img, text));
        }
        s._ShowSetpDescribe = UiKit.Text(host, rt.GameObject, "_ShowSetpDescribe", "", 44, new Vector2(0, -120), new Vector2(760, 70), UiPalette.Panel);
        s._ExtraStepsText = UiKit.Text(host, rt.GameObject, "_ExtraStepsText", "", 70, new Vector2(0, 0), new Vector2(200, 90), UiPalette.CoinAmount);
        s._ExtraStepsText.OutlineColor = UiPalette.TextOnLight;
        s._ExtraStepsText.OutlineWidth = 5;
        s._ExtraStepsText.GameObject.SetActive(false);
        // The label rises to the right, swings over the gift and drops into the moves slot.
        foreach (var (name, at) in new[] { ("path0", new Vector2(260, 150)), ("path1", new Vector2(0, 170)) })
            s._ExtraStepsPath.Add(UiRoot.CreateElement(host, name, rt.GameObject).Place(new Vector2(0.5f, 0.5f), at, Vector2.Zero).GameObject);
        return s;
    }

    public void Show(GiftData? offer)
    {
        foreach (var (img, _) in _PoprItem) img.GameObject.SetActive(false);
        // Counts from 1 because slot 0 is kept for the moves. If it is still 1 after the loop, the
        // gift holds no other items.
        int next = 1;
        foreach (var item in offer?.Content.Values ?? Enumerable.Empty<GiftItemType>())
        {
            if ((WalletItemType)item.typeID != WalletItemType.AddSteps)
            {
                // Three slots are free for other items, so a fourth is not displayed. The loop
                // goes on, because a moves entry may still follow.
                if (next >= _PoprItem.Count) continue;
                var (img, text) = _PoprItem[next++];
                img.GameObject.SetActive(true);
                img.Sprite = SpriteOf((WalletItemType)item.typeID);
                // When the formatter returns null the plain count is used, such as X3.
                text.Text = ItemRewardFormat.Amount((WalletItemType)item.typeID, item.num, true) ?? "X" + item.num.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                ShowMoves(item.num);
            }
        }
        // the moves alone stand in the middle; with boosters they lead the row
        UiKit.SetX(_PoprItem[0].image.GameObject, next == 1 ? 0 : -220);
        _offer = offer;
        _extra = SvcOrLog<ResurrectionServices>()?.GetExtraReviveSteps() ?? 0;
        // Without extra moves the display is already complete, and the tap blocker below is not
        // opened.
        if (_extra < 1 || _ExtraStepsText == null) return;
        var label = _ExtraStepsText;
        label.Text = "+" + _extra.ToString(CultureInfo.InvariantCulture);
        label.RectTransform.AnchoredPosition = Vector2.Zero;
        label.GameObject.SetActive(true);
        // Nothing can be tapped while the extra moves fly in.
        OccludeUIForm.Show(nameof(LevelResurreclShow));
        // Runs in three steps: the pop, the flight, then OnExtraStepsArrived. The last step closes
        // the tap blocker, so the chain must reach it or taps stay blocked.
        PlayExtraSteps(FlyExtraSteps);
    }

    /// <summary>The label's "ExtraSteps" pop before the flight.</summary>
    void PlayExtraSteps(Action onDone)
    {
        var label = _ExtraStepsText!.GameObject;
        label.LocalScale = Vector3.One;
        var tweens = Host.Tweens;
        var seq = tweens.Sequence();
        seq.Append(tweens.ScaleTo(label, 1.3f, 0.25f));
        seq.Append(tweens.ScaleTo(label, 1f, 0.15f));
        seq.AppendCallback(onDone);
    }

    /// <summary>The waypoints in order, then the moves slot, on a Catmull-Rom curve.</summary>
    public IReadOnlyList<Vector3> FlightPath()
    {
        // Depth is set to 0 so that the curve stays flat.
        var path = _ExtraStepsPath.Select(p => p.LocalPosition with { Z = 0 }).ToList();
        // The slot's position is read when the flight starts, after Show has centred or shifted
        // it, so the label lands on the card in either layout.
        path.Add(_PoprItem[0].image.GameObject.LocalPosition with { Z = 0 });
        return path;
    }

    void FlyExtraSteps()
    {
        var label = _ExtraStepsText!.GameObject;
        Host.Tweens.PathTo(label, FlightPath(), _ExtraStepsPathTiem, smooth: true, local: true).OnComplete(OnExtraStepsArrived);
    }

    void OnExtraStepsArrived()
    {
        _ExtraStepsText?.GameObject.SetActive(false);
        OccludeUIForm.Close(nameof(LevelResurreclShow));
        // The card first shows the gift's own moves and now the sum: with 5 moves and 2 extra it
        // goes from +5 to +7, the number the coin revive asks the board for.
        foreach (var item in _offer?.Content.Values ?? Enumerable.Empty<GiftItemType>())
            if ((WalletItemType)item.typeID == WalletItemType.AddSteps) ShowMoves(item.num + _extra);
    }

    void ShowMoves(int m)
    {
        var (img, text) = _PoprItem[0];
        img.GameObject.SetActive(true);
        text.Text = "+" + m.ToString(CultureInfo.InvariantCulture);
        if (_ShowSetpDescribe != null) UiKit.Localized(_ShowSetpDescribe, () => UiKit.Tr(TextIds.PlusMoves, m));
    }

    /// <summary>
    /// Types without a picture of their own here fall back to the star.
    /// </summary>
    static string SpriteOf(WalletItemType t) => t switch
    {
        WalletItemType.BOMB => "Bomb",
        WalletItemType.CUBE => "Exchange",
        WalletItemType.PLANES => "Missle",
        WalletItemType.LINE => "Horizon",
        WalletItemType.CION => "Coin",
        _ => "Star",
    };
}

/// <summary>Opens the shop for a level form, naming the form as the shop's source.</summary>
public static class LevelShop
{
    public static void Open(string source, Action? onClose)
    {
        // Stored before the shop opens, so that the source is already in place for code that runs
        // during the opening.
        LevelSessionStats.ShopSource = source;
        Ports.Doors.OpenShop(source, onClose);
    }
}
