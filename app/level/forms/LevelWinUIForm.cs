/*
 * Shows the result of a won level and leads the player onward, with one form for map and
 * competition levels and a simpler one for gold-coin levels. An Open method fills the form and
 * binds its buttons; on map levels the buttons wait for the star animation. Leaving ends the board
 * level, closes the form and reports the win with its coins to Ports.AfterLevel, normally with the
 * main form opened on the way. During the opening levels the first form starts the next level
 * instead. Both forms switch board input off in Display and on again when they are left.
 */
using System.Globalization;
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The won form of map and competition levels: it shows the coins the launcher has paid, the stars fly in,
/// the goals show ticked, and Continue ends the board level and hands over to the map, or inside the
/// opening levels starts the next level straight away.
/// </summary>
public sealed class LevelWinUIForm : BaseUIForm
{
    internal GameObject? _Btn, _ADSBtn, _close, _Close, _Normal, _Clearancen, _ClearancenTrophy;
    internal UiText? _ADSBtnText, _CoinsText;
    /// <summary>
    /// Event widgets from both spots of the form, the line and the strip; Common refreshes them
    /// together.
    /// </summary>
    internal readonly List<IFormWidget> _widgets = new();
    internal LevelKindDress? _dress;
    internal Image? _Common;
    internal readonly List<Image> _Star = new();
    internal readonly List<GameObject> _StarListBG = new();
    internal readonly List<Image> _targetIcons = new();

    /// <summary>
    /// The amount reported in OnContinue. It starts as the level's coins and grows by the coins of
    /// a rewarded gift.
    /// </summary>
    int _coins;
    bool _competition;
    /// <summary>
    /// Undoes the dressing of the form. Null until Common has run, hence the null check in
    /// CloseSelf.
    /// </summary>
    Action? _restore;
    /// <summary>
    /// Resting place of each star, by the same index as _Star and _StarListBG.
    /// </summary>
    readonly List<Vector2> _starHome = new();

    public int Coins => _coins;
    /// <summary>
    /// Stays true after a click has cleared the handlers, so BindButtons does nothing until this is
    /// reset.
    /// </summary>
    public bool ButtonsBound { get; private set; }

    public static LevelWinUIForm? Show() => Forms.Open<LevelWinUIForm>();

    static readonly Vector2 PanelSize = new(940, 1180);

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<LevelWinUIForm>(host, PanelSize, "", TitleRole.Level, at: new Vector2(0, 40), names: LevelKindDress.Names);
        f._dress = LevelKindDress.Build(host, f.Frame!);
        f._Normal = UiRoot.CreateElement(host, "_Normal", p).GameObject;
        f._Normal.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 230), new Vector2(800, 300));
        for (int i = 0; i < 3; i++)
        {
            // The stars stand at x -230, 0 and 230, the middle one 40 higher.
            var pos = new Vector2((i - 1) * 230, i == 1 ? 40 : 0);
            var bg = UiKit.Icon(host, f._Normal, "starBg" + i, "StarEmpty", pos, new Vector2(200, 200));
            // _StarListBG holds the glows, not the empty stars behind them. The empty stars stay
            // visible and mark the places not earned.
            f._StarListBG.Add(UiKit.Icon(host, f._Normal, "starGlow" + i, "glow", pos, new Vector2(320, 320)).GameObject);
            f._Star.Add(UiKit.Icon(host, f._Normal, "star" + i, "Star", pos, new Vector2(200, 200)));
            f._starHome.Add(pos);
            _ = bg;
        }
        f._Clearancen = UiKit.Localized(UiKit.Text(host, p, "_Clearancen", "", 80, new Vector2(0, 230), new Vector2(800, 200), Color4.White), TextIds.Cleared).GameObject;
        f._Clearancen.GetComponent<UiText>()!.OutlineColor = UiPalette.TitleOutline;
        f._Clearancen.GetComponent<UiText>()!.OutlineWidth = 6;
        // PlayCleared drops the trophy back to this same (-260, 0); change both together.
        var cup = UiKit.Icon(host, f._Clearancen, "trophy", "Star", new Vector2(-260, 0), 140);
        cup.Color = MapLook.Trophy;
        f._ClearancenTrophy = cup.GameObject;
        f._Common = UiKit.Panel(host, p, "_Common", new Vector2(0, -40), new Vector2(800, 200), "PanelDark");
        for (int i = 0; i < 3; i++)
        {
            var icon = UiKit.Icon(host, f._Common.GameObject, "target" + i, "Match1", new Vector2((i - 1) * 200, 0), new Vector2(120, 120));
            // The tick is built under the icon, so ShowTargets has only the icon to switch.
            UiKit.Icon(host, icon.GameObject, "tick", "ToggleOn", new Vector2(44, -44), new Vector2(56, 56));
            f._targetIcons.Add(icon);
        }
        UiKit.Icon(host, p, "coinIcon", "Coin", new Vector2(-90, -230), new Vector2(90, 90));
        f._CoinsText = UiKit.Text(host, p, "_CoinsText", "", 64, new Vector2(40, -230), new Vector2(260, 90), UiPalette.CoinAmount);
        f._CoinsText.OutlineColor = UiPalette.TextOnLight;
        f._CoinsText.OutlineWidth = 5;
        f._widgets.AddRange(EventList.BuildWidgets(WidgetSpot.WonLine, host, p, new Vector2(0, -318)));
        f._Btn = UiKit.LocalizedButton(host, p, "_Btn", TextIds.Continue, new Vector2(0, -420), new Vector2(355, 140), ButtonStyle.Primary).GameObject;
        var ad = UiKit.Button(host, p, "_ADSBtn", "+", new Vector2(200, -420), new Vector2(290, 140), ButtonStyle.Secondary);
        f._ADSBtn = ad.GameObject;
        f._ADSBtnText = ad.Label!;
        f._Close = f.Frame!.Close!.GameObject;
        f._close = f._Close;
        // Half the panel height plus 80 puts the strip below the panel's lower edge, at y -670.
        f._widgets.AddRange(EventList.BuildWidgets(WidgetSpot.WonStrip, host, p, new Vector2(0, -PanelSize.Y / 2 - 80)));
        return go;
    }

    public override void Display()
    {
        base.Display();
        LevelBoard.Current.SetInteractable(false);
        UiKit.Sound("UI_PopUp");
    }

    /// <summary>
    /// Restores the dressing and gives input back to the board, undoing what Common and Display
    /// did. OnContinue relies on this on all its paths.
    /// </summary>
    public override void CloseSelf(GameObject? clicked = null)
    {
        base.CloseSelf(clicked);
        _restore?.Invoke();
        LevelBoard.Current.SetInteractable(true);
    }

    void Common(int coins, int titleId, int number, bool competition, bool offerAllowed, out int giftId)
    {
        // The launcher has paid the coins already; the counter shows them with the after-level coin animation.
        _coins = coins;
        _competition = competition;
        // Stars belong to map levels and the "cleared" word to competition levels; exactly one of
        // the two is shown.
        _Normal?.SetActive(!competition);
        _Clearancen?.SetActive(competition);
        Frame?.LeaveIf(LevelRows.PastMandatory(), TextIds.ContinueToGoOn);
        _restore = _dress?.Apply(LevelSessionStats.Kind, _Common, number, titleId);
        if (_CoinsText != null) _CoinsText.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        // Resets the binding so that a form opened again can bind afresh, and removes old handlers
        // so that no click counts before BindButtons runs.
        ButtonsBound = false;
        ClearButtons();
        // The gift is drawn once, here. The same id goes on to BindButtons, so the gift granted is
        // the one whose coins the button showed.
        giftId = SetupAdButton(offerAllowed);
        ShowTargets();
        foreach (var w in _widgets) w.Refresh(competition);
    }

    public void OpenMapLevel(int stars, int score, int coins, bool offerAllowed)
    {
        Common(coins, 111, LevelSessionStats.Level, false, offerAllowed, out int gift);
        // The glows start dark, and PlayStars lights each one as its star lands.
        foreach (var bg in _StarListBG) bg.SetActive(false);
        PlayStars(stars, () => BindButtons(stars, score, gift));
        // With no stars there is nothing to wait for, so the buttons are bound at once. The
        // callback from PlayStars then finds ButtonsBound set and does nothing.
        if (stars == 0) BindButtons(0, score, gift);
    }

    public void OpenCompetitionLevel(int stars, int score, int coins, bool offerAllowed)
    {
        Common(coins, 2811, LevelSessionStats.CompetitionLevel, true, offerAllowed, out int gift);
        PlayCleared();
        // Does not wait for the animation: the player can continue while the trophy is still
        // falling.
        BindButtons(stars, score, gift);
    }

    /// <summary>The race level's "cleared" moment: the word bounces in and the trophy drops onto it with a turn.</summary>
    void PlayCleared()
    {
        if (_Clearancen == null) return;
        var t = Host.Tweens;
        // Stops tweens left from an earlier showing before the start values are set, as they would
        // otherwise keep writing to the same scale.
        t.Kill(_Clearancen);
        _Clearancen.LocalScale = new Vector3(0.3f, 0.3f, 1);
        t.ScaleTo(_Clearancen, 1f, 0.45f).SetEase(Ease.OutBack);
        if (_ClearancenTrophy == null) return;
        var cup = _ClearancenTrophy;
        t.Kill(cup);
        var home = new Vector3(-260, 0, 0);
        cup.LocalPosition = home + new Vector3(0, 260, 0);
        cup.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var seq = t.Sequence();
        // The trophy waits 0.25, then falls, grows and turns together for 0.4, then gets a punch
        // of 0.3, which makes 0.95 in all.
        seq.AppendInterval(0.25f);
        seq.Append(t.LocalMoveTo(cup, home, 0.4f).SetEase(Ease.OutBounce));
        seq.Join(t.ScaleTo(cup, 1f, 0.4f));
        seq.Join(t.RotateTo(cup, 360f, 0.4f));
        seq.Append(t.PunchScale(cup, new Vector3(0.15f, 0.15f, 0), 0.3f));
    }

    public int SetupAdButton(bool offerAllowed)
    {
        var bonus = EventList.WonBonus;
        // A missing bonus event counts as not offered. That is why the bonus can be used without a
        // null check once available is true.
        bool available = bonus?.Offered() == true && LevelLinks.CanShowRewardedVideo("winreward");
        // A draw of nothing offers nothing: no button, and no advert watched for it.
        int giftId = offerAllowed && available ? bonus!.Pick() : 0;
        if (giftId > 0)
        {
            TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, "winreward");
            // Makes room for the second button: the two are 290 wide and stand at -170 and 200, so
            // 370 apart with a gap of 80.
            if (_Btn != null) { UiKit.SetWidth(_Btn, 290); UiKit.SetX(_Btn, -170); }
            _ADSBtn?.SetActive(true);
            var gift = Svc<GiftManager>()?.GetGift(giftId);
            // Only a coin entry writes the label. An unknown gift has no entries to go through and
            // leaves the text as it was.
            foreach (var item in gift?.Content.Values ?? Enumerable.Empty<GiftItemType>())
                if ((WalletItemType)item.typeID == WalletItemType.CION && _ADSBtnText != null)
                    _ADSBtnText.Text = "+" + item.num.ToString(CultureInfo.InvariantCulture);
            return giftId;
        }
        // Puts the wide, centred button back, since an earlier call may have narrowed it.
        if (_Btn != null) { UiKit.SetWidth(_Btn, 355); UiKit.SetX(_Btn, 0); }
        _ADSBtn?.SetActive(false);
        return 0;
    }

    void ShowTargets()
    {
        bool ok = LevelBoard.Current.GetCurrentTargets(out var icons, out _);
        for (int i = 0; i < _targetIcons.Count; i++)
        {
            // Goals beyond the three icons are not shown, and if the board gives no goals all
            // icons are hidden.
            bool show = ok && i < icons.Length;
            _targetIcons[i].GameObject.SetActive(show);
            if (!show) continue;
            var sprite = CollectionTarget.SpriteOf(icons[i]);
            if (!string.IsNullOrEmpty(sprite)) _targetIcons[i].Sprite = sprite;
        }
    }

    /// <summary>The stars drop in one after another; 4 to 6 stars turn the first slots into high stars.</summary>
    public void PlayStars(int stars, Action onDone)
    {
        // Two sequences run side by side: main fades and scales the stars one after another, while
        // move only sets their positions.
        var tweens = Host.Tweens;
        var main = tweens.Sequence();
        var move = tweens.Sequence();
        for (int i = 0; i < _Star.Count; i++)
        {
            var s = _Star[i];
            var go = s.GameObject;
            // Every star is reset, earned or not, so nothing remains from an earlier showing.
            // Those not earned stop at the continue below and stay hidden.
            go.SetActive(false);
            var home = i < _starHome.Count ? _starHome[i] : Vector2.Zero;
            s.RectTransform.AnchoredPosition = home - new Vector2(0, 4);
            go.LocalScale = new Vector3(3, 3, 1);
            s.Color = s.Color.WithAlpha(0f);
            if (i >= stars) continue;
            // With 5 stars, slots 0 and 1 are high (3 and 4 are below 5) and slot 2 is plain. With
            // 3 or fewer none is high, with 6 all three are.
            bool high = i + 3 < stars;
            go.SetActive(true);
            s.Sprite = "Star";
            s.Color = (high ? UiPalette.StarGlint : Color4.White).WithAlpha(0f);
            // The callback runs after the loop has moved on, and a for variable is shared by all
            // passes, so the sound number needs its own copy.
            int n = i;
            // One star takes 0.065 + 0.15 + 0.09 + 0.09 = 0.395, so three take about 1.2. The
            // scale goes from 3 to 0.6, 0.88 and finally 0.8.
            main.Append(tweens.FadeTo(s, 1f, 0.065f));
            main.AppendCallback(() => UiKit.Sound("UI_star" + (n + 1).ToString(CultureInfo.InvariantCulture)));
            main.Append(tweens.ScaleTo(go, 0.6f, 0.15f));
            main.Append(tweens.ScaleTo(go, 0.88f, 0.09f));
            main.Append(tweens.ScaleTo(go, 0.8f, 0.09f));
            var bg = i < _StarListBG.Count ? _StarListBG[i] : null;
            main.AppendCallback(() => bg?.SetActive(true));
            // Lifts the star the last 4 units to its place. The steps come 0.1 apart, so the
            // second and third stars are already home when their fade begins.
            move.AppendCallback(() => s.RectTransform.AnchoredPosition = home);
            move.AppendInterval(0.1f);
        }
        // Appended after all stars, so onDone runs once the last one has settled.
        main.AppendCallback(onDone);
    }

    void ClearButtons()
    {
        ClearClickHandler(_Btn);
        ClearClickHandler(_close);
        ClearClickHandler(_ADSBtn);
    }

    /// <summary>
    /// Does nothing if already bound, so the end of the star animation cannot bind a second time.
    /// Stars and score are only carried along for binding again after an advert.
    /// </summary>
    public void BindButtons(int stars, int score, int giftId)
    {
        if (ButtonsBound) return;
        ButtonsBound = true;
        SetClickHandler(_Btn, _ => { Chosen(); OnContinue(_competition); });
        // If the video ends without a reward, the buttons come back with the same gift. The flag
        // must be cleared first, or BindButtons would return at once and leave the handlers
        // removed.
        SetClickHandler(_ADSBtn, _ => { Chosen(); LevelLinks.ShowRewardedVideo("winreward", () => OnAdRewarded(giftId), () => { ButtonsBound = false; BindButtons(stars, score, giftId); }); });
        SetClickHandler(_close, _ => { Chosen(); OnCloseRequest(); });
    }

    /// <summary>
    /// The bonus gift is granted, then the same way on as the continue button. Its coins are held back
    /// like the level's, so they fly to the counter with them.
    /// </summary>
    public void OnAdRewarded(int giftId)
    {
        // Read before the grant so that the difference is the gift's coins: 500 before and 650
        // after adds 150 to _coins. A balance that fell adds nothing.
        int before = PlayerDataStore.Get(GameData.KeyGold, 0);
        bool offered = EventList.WonBonus?.Grant(giftId, () =>
        {
            _coins += Math.Max(0, PlayerDataStore.Get(GameData.KeyGold, 0) - before);
            OnContinue(_competition);
        }) == true;
        // Without a bonus event, or when Grant refuses, the player still moves on. This relies on
        // Grant not running the callback when it returns false, since OnContinue would then run
        // twice.
        if (!offered) OnContinue(_competition);
    }

    // One choice at a time: the first click clears every handler.
    void Chosen()
    {
        ClearButtons();
    }

    public override void OnCloseRequest()
    {
        if (LevelRows.PastMandatory()) OnContinue(_competition);
        else Frame?.ShowReason();
    }

    public void OnContinue(bool competition)
    {
        var board = LevelBoard.Current;
        // The competition screen is told first; the rest of the way is shared with map levels past
        // the opening ones.
        if (competition) MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_MAIN_SHOW, null);
        else if (!LevelRows.PastMandatory())
        {
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_SPECIFIED_LEVEL_AVATAR, null);
            // Must come before the session values are overwritten below, because IsNewestLevel
            // still describes the level just won.
            Ports.AfterLevel.OnLevelWon(LevelSessionStats.IsNewestLevel, _coins, true);
            int next = LevelRows.NewestLevel();
            LevelSessionStats.Level = next;
            LevelSessionStats.IsNewestLevel = true;
            // The row says what the next level is; the opening levels are Normal in the shipped sheet.
            LevelSessionStats.Kind = LevelRows.KindOf(next);
            CloseSelf();
            board.EndLevel();
            // Next can be reached from the loading callback and from the direct call, and the flag
            // makes sure that only one level is started and one entry paid.
            bool started = false;
            void Next()
            {
                if (started) return;
                started = true;
                // Forms are closed and the entry paid before the session starts the next level.
                UIManager.Instance.CloseAllForms(false);
                LevelLives.SpendForEntry("LevelWinUIForm");
                MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, LevelSessionStats.IsNewestLevel);
                SvcOrLog<LevelSessionServices>()?.StartOrRefund(next,
                    LevelRows.DifficultyOf(LevelSessionStats.Kind, EliminateLevelDifficulty.Normal), null, EliminateSendShowStyle.None, null, null);
            }
            // A false result means no loading to wait for, so the level starts directly. Otherwise
            // it starts when the callback reports done.
            if (!board.LoadRemainingResources((_, done) => { if (done) Next(); })) Next();
            return;
        }
        // The win is reported last here, once the main form has been opened and this one closed;
        // the opening levels report it first.
        board.EndLevel();
        UIManager.Instance.OpenUIForm<MainUIForm>();
        CloseSelf();
        Ports.AfterLevel.OnLevelWon(LevelSessionStats.IsNewestLevel, _coins, false);
    }
}

/// <summary>The won form of gold-coin levels: the coins go to the wallet, both buttons continue to the map.</summary>
public sealed class LevelCoinWinUIForm : BaseUIForm
{
    internal GameObject? _PlayBtn, _CloseBtn;
    internal UiText? _CoinsText;
    /// <summary>
    /// Shown and passed on to Ports.AfterLevel; this form does not change the wallet itself.
    /// </summary>
    int _coins;

    public static LevelCoinWinUIForm? Show() => Forms.Open<LevelCoinWinUIForm>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<LevelCoinWinUIForm>(host, new Vector2(900, 900), TextIds.GoldRush, TitleRole.Level, names: LevelKindDress.Names);
        UiKit.Icon(host, p, "coin", "Coin", new Vector2(0, 120), new Vector2(260, 260));
        f._CoinsText = UiKit.Text(host, p, "_CoinsText", "", 80, new Vector2(0, -80), new Vector2(600, 120), UiPalette.CoinAmount);
        f._CoinsText.OutlineColor = UiPalette.TextOnLight;
        f._CoinsText.OutlineWidth = 6;
        f._PlayBtn = UiKit.LocalizedButton(host, p, "_PlayBtn", TextIds.Continue, new Vector2(0, -290), new Vector2(355, 140), ButtonStyle.Primary).GameObject;
        f._CloseBtn = f.Frame!.Close!.GameObject;
        return go;
    }

    public override void Display()
    {
        base.Display();
        LevelBoard.Current.SetInteractable(false);
    }

    public void Open(int stars, int score, int coins)
    {
        // paid by the launcher before this form opened
        _coins = coins;
        if (_CoinsText != null) _CoinsText.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        // Both buttons take the same route through OnCloseRequest, so closing the form counts as
        // continuing.
        SetClickHandler(_PlayBtn, _ => { OnCloseRequest(); });
        SetClickHandler(_CloseBtn, _ => { OnCloseRequest(); });
    }

    public override void OnCloseRequest()
    {
        OnContinue(_coins);
        // Input is given back only after the level has ended and the form has closed. OnContinue
        // does not do this itself, so leave through OnCloseRequest.
        LevelBoard.Current.SetInteractable(true);
    }

    /// <summary>
    /// Opens the main form before reporting the win, as the other won form does on its way to the
    /// map.
    /// </summary>
    public void OnContinue(int coins)
    {
        LevelBoard.Current.EndLevel();
        base.CloseSelf();
        UIManager.Instance.OpenUIForm<MainUIForm>();
        Ports.AfterLevel.OnLevelWon(LevelSessionStats.IsNewestLevel, coins, false);
    }
}
