using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>The templates of the solo events' forms, drawn with the form kit.</summary>
public static class SoloForms
{
    static readonly (string Name, Func<GameHost, GameObject> Build)[] All =
    {
        (nameof(PassCheckUIForm), PassCheckUIForm.Build),
        (nameof(PassCheckStartUIForm), PassCheckStartUIForm.Build),
        (nameof(PassCheckEndUIForm), PassCheckEndUIForm.Build),
        (nameof(PassCheckPurchaseUIForm), PassCheckPurchaseUIForm.Build),
        (nameof(PassCheckCandyPassUIForm), PassCheckCandyPassUIForm.Build),
        (nameof(WinStreakStartUIForm), WinStreakStartUIForm.Build),
        (nameof(WinStreakMainUIForm), WinStreakMainUIForm.Build),
        ("EndlessTreasureA", EndlessTreasureA.Build),
        (RemoveAdsServices.FormName, RemoveAdsUIForm.Build),
        (nameof(DailyBonusUIForm), DailyBonusUIForm.Build),
        (nameof(TurntableActivityUIForm), TurntableActivityUIForm.Build),
        (nameof(FreeAdvertisingUIForm), FreeAdvertisingUIForm.Build),
        (nameof(CollectIntroduceUIForm), CollectIntroduceUIForm.Build),
    };

    public static void RegisterTemplates()
    {
        foreach (var (name, build) in All) FormTemplates.RegisterForm(name, build);
    }

    internal static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

    sealed class RewardSeam { public Action<GiftData, Action?>? Show; }

    /// <summary>Tests may take over the showing of granted gifts: they get the gift and the closing action.</summary>
    public static Action<GiftData, Action?>? RewardShower
    {
        get => HostState.Get<RewardSeam>().Show;
        set => HostState.Get<RewardSeam>().Show = value;
    }

    /// <summary>Granted items (their display held back) shown to the player, then the action.</summary>
    internal static void ShowReward(GiftData? gift, Action? then)
    {
        if (gift == null || gift.Content.Count == 0) { then?.Invoke(); return; }
        if (RewardShower is { } show) { show(gift, then); return; }
        RewardForms.ShowGranted(gift, then);
    }

    internal static void ShowNextPopUp() => PopUpServices.Current?.ShowNext();

    /// <summary>A gift's first item in a reward cell; a gift of several items shows their count beside it.</summary>
    internal static void ShowGift(RewardCell cell, int giftId)
    {
        var gift = Svc<GiftManager>()?.GetGift(giftId);
        var item = gift?.Content.Values.FirstOrDefault();
        if (item == null) { cell.GameObject.SetActive(false); return; }
        cell.GameObject.SetActive(true);
        cell.Set((WalletItemType)item.typeID, item.num);
        if (gift!.Content.Count > 1) cell.Amount.Text += " +" + (gift.Content.Count - 1).ToString(CultureInfo.InvariantCulture);
    }

    internal static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first item of a gift, for a one-cell preview.</summary>
    public static (WalletItemType type, int num) FirstItem(int giftId)
    {
        var g = SoloKit.Svc<GiftManager>()?.GetGift(giftId);
        var item = g?.Content.Values.FirstOrDefault();
        return item == null ? (WalletItemType.NORMAL, 0) : ((WalletItemType)item.typeID, item.num);
    }
}

/// <summary>The pop-up that announces a new season.</summary>
public sealed class PassCheckStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 900);
    internal CountdownLabel? _Clock;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PassCheckStartUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Season pass");
        UiKit.Icon(host, p, "star", "Star", new Vector2(0, 150), 220);
        UiKit.Text(host, p, "text", "A new season has begun! Win levels to earn badges and collect the rewards.", 40, new Vector2(0, -40), new Vector2(720, 140));
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -150), new Vector2(500, 60), onDark: false);
        f._Clock.Ended.AddListener(f.OnCloseRequest);
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        f.SetClickHandler(UiKit.PrimaryButton(host, p, "go", "Let's go", new Vector2(0, -310), new Vector2(400, 130)).GameObject, _ => f.OnActivate());
        return go;
    }

    public void Show()
    {
        var pass = SoloForms.Svc<PassCheckServices>();
        if (pass != null) _Clock?.Run(pass.Data.endDateTime, () => TimeMgr.Instance.UtcNow);
    }

    void OnActivate()
    {
        _Clock?.Stop();
        CloseSelf();
        (HomeForms.Open<BaseUIForm>(nameof(PassCheckUIForm)) as PassCheckUIForm)?.Show();
        SoloForms.ShowNextPopUp();
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
        SoloForms.ShowNextPopUp();
    }
}

/// <summary>Closes a finished season and pays what was left (recorded with the close, in one write).</summary>
public sealed class PassCheckEndUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 860);
    internal UiText? _Text;
    GiftData? payout;
    bool fromPopUp;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PassCheckEndUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Season over");
        UiKit.Icon(host, p, "star", "Star", new Vector2(0, 150), 200);
        f._Text = UiKit.Text(host, p, "text", "", 40, new Vector2(0, -60), new Vector2(720, 160));
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        f.SetClickHandler(UiKit.PrimaryButton(host, p, "ok", "Collect", new Vector2(0, -290), new Vector2(400, 130)).GameObject, _ => f.OnCloseRequest());
        return go;
    }

    public void Show(bool popUp = true)
    {
        fromPopUp = popUp;
        var pass = SoloForms.Svc<PassCheckServices>();
        payout = pass?.IsActivityEnd() == true ? pass.CloseAndPay() : new GiftData();
        if (_Text != null) _Text.Text = payout.Content.Count == 0
            ? "The season is over. See you next season!"
            : "The season is over. Here is everything you reached and had not collected.";
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var gift = payout;
        payout = null;
        void Next()
        {
            if (fromPopUp) SoloForms.ShowNextPopUp();
            MessageCenter.SendMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, null);
        }
        if (gift == null || gift.Content.Count == 0) Next();
        else SoloForms.ShowReward(gift, Next);
    }
}

/// <summary>Buys the season's VIP pass with the store.</summary>
public sealed class PassCheckPurchaseUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 900);
    internal CountdownLabel? _Clock;
    internal UiText? _Price;
    Action? onBought;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PassCheckPurchaseUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "VIP pass", ButtonStyle.Accent);
        UiKit.Text(host, p, "text", "Unlock the VIP rewards of every tier, 8 lives and the VIP frame until the season ends.", 40, new Vector2(0, 120), new Vector2(720, 200));
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -60), new Vector2(500, 60), onDark: false);
        f._Clock.Ended.AddListener(f.OnCloseRequest);
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        var buy = UiKit.Button(host, p, "buy", "", new Vector2(0, -280), new Vector2(420, 130), ButtonStyle.Accent);
        f._Price = buy.Label;
        f.SetClickHandler(buy.GameObject, _ => f.OnBuy());
        return go;
    }

    public void Show(Action? whenBought = null)
    {
        onBought = whenBought;
        var pass = SoloForms.Svc<PassCheckServices>();
        var gift = SoloForms.Svc<GiftManager>()?.GetGift(PassCheckServices.VipGiftId);
        if (_Price != null) _Price.Text = "$" + (gift?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
        if (pass != null) _Clock?.Run(pass.Data.endDateTime, () => TimeMgr.Instance.UtcNow);
    }

    public override void Display()
    {
        base.Display();
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnUpdate);
    }

    public override void Hiding()
    {
        RemoveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnUpdate);
        base.Hiding();
    }

    void OnUpdate(object? _)
    {
        if (SoloForms.Svc<PassCheckServices>()?.IsRunning() != true) OnCloseRequest();
    }

    void OnBuy()
    {
        var then = onBought;
        SoloForms.Svc<PassCheckServices>()?.Purchase(() =>
        {
            then?.Invoke();
            OnCloseRequest();
        });
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
    }
}

/// <summary>The endless treasure's row of cards: only the first can be taken; free, for adverts or bought.</summary>
public sealed class EndlessTreasureA : BaseUIForm
{
    public const int Shown = 3;
    static readonly Vector2 Size = new(1000, 1000);
    internal GameObject? _Cards;
    internal CountdownLabel? _Clock;
    bool fromPopUp;

    static EndlessTreasureServices? T => SoloForms.Svc<EndlessTreasureServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<EndlessTreasureA>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Endless treasure", ButtonStyle.Secondary);
        f._Clock = UiKit.Countdown(host, p, "clock", 38, new Vector2(0, 370), new Vector2(500, 60), onDark: false);
        f._Cards = UiKit.Element(host, p, "cards", new Vector2(0, -40), new Vector2(940, 600)).GameObject;
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        return go;
    }

    public void Show(string source)
    {
        fromPopUp = source == "popup";
        var t = T;
        if (t != null) _Clock?.Run(t.GetEndTime());
        Refresh();
    }

    internal void Refresh()
    {
        var t = T;
        if (t == null || _Cards == null) return;
        foreach (var c in _Cards.Children.ToList()) c.DestroyImmediate();
        var cards = t.GetCards(1);
        if (cards.Count == 0) { OnCloseRequest(); return; }
        for (int i = 0; i < cards.Count && i < Shown; i++)
        {
            var row = ExcelManager.Instance.GetRowById<Match3.App.Sheets.EndlessTreasure.Sheet1>(cards[i].id);
            if (row == null) continue;
            float x = (i - 1) * 310;
            var card = UiKit.Panel(Host, _Cards, "card" + i, new Vector2(x, 0), new Vector2(290, 520), UiKit.DarkPanelSprite).GameObject;
            SoloForms.ShowGift(UiKit.RewardCell(Host, card, "gift", new Vector2(0, 100), 200), row.Reward);
            var open = EndlessTreasureServices.GetTimeUntilOpen(row.OpeningTime);
            string label = row.Type switch
            {
                EndlessTreasureServices.Free => "Free",
                EndlessTreasureServices.Advert => "Watch " + SoloForms.N(t.GetAdViews()) + "/" + SoloForms.N(row.ADNum),
                _ => "$" + (SoloForms.Svc<GiftManager>()?.GetGift(row.Reward)?.Price ?? 0).ToString(CultureInfo.InvariantCulture),
            };
            var btn = UiKit.Button(Host, card, "take", label, new Vector2(0, -170), new Vector2(240, 110), row.Type == EndlessTreasureServices.Paid ? ButtonStyle.Accent : ButtonStyle.Primary);
            bool first = i == 0, ready = first && open <= TimeSpan.Zero;
            if (!ready)
            {
                UiKit.SetGreyed(btn.GameObject, true);
                btn.Button.Interactable = false;
                UiKit.Icon(Host, card, "lock", "Lock", new Vector2(0, 100), 120);
                if (first)
                {
                    var c = UiKit.Countdown(Host, card, "opens", 30, new Vector2(0, -60), new Vector2(260, 50));
                    c.Run(TimeMgr.Instance.Now + open);
                    c.Ended.AddListener(Refresh);
                }
                continue;
            }
            int list = 1, type = row.Type, gift = row.Reward, need = row.ADNum;
            var endAtTap = t.GetEndTime();
            SetClickHandler(btn.GameObject, _ => Take(list, type, gift, need, endAtTap));
        }
    }

    internal void Take(int list, int type, int gift, int need, DateTime endAtTap)
    {
        var t = T;
        if (t == null) return;
        switch (type)
        {
            case EndlessTreasureServices.Free:
                Taken(t.ClaimCard(list, endAtTap, gift));
                break;
            case EndlessTreasureServices.Advert:
                var ads = SoloForms.Svc<AdStrategyServices>();
                void Watched()
                {
                    t.AddAdView();
                    if (t.GetAdViews() >= need) Taken(t.ClaimCard(list, endAtTap, gift));
                    else Refresh();
                }
                if (ads == null) { Log.Warn("endless treasure: no advert service"); return; }
                ads.ShowRewardedVideo(ProConst.AD_PAGE_BOUNTYTREASURE, _ => Watched(), null);
                break;
            default:
                var g = SoloForms.Svc<GiftManager>()?.GetGift(gift);
                if (g != null) SoloForms.Svc<InAppPurchaseServices>()?.BuyProduct(g.CommodityID, (_, _) => Taken(t.ClaimPaidCard(list, endAtTap, gift)));
                break;
        }
    }

    void Taken(int giftId)
    {
        if (giftId == 0) { Refresh(); return; }
        UiKit.Sound("daily_calender_reward_2");
        Refresh();
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
        T?.OnFormClosed();
        if (fromPopUp) SoloForms.ShowNextPopUp();
        fromPopUp = false;
    }
}

/// <summary>The remove-ads offer: no more interstitials, with coins.</summary>
public sealed class RemoveAdsUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 860);
    internal UiText? _CoinNum, _Price;
    DateTime shownAt;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<RemoveAdsUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "No more adverts");
        UiKit.Icon(host, p, "lock", "Lock", new Vector2(-150, 150), 180);
        UiKit.Icon(host, p, "coin", "Coin", new Vector2(100, 150), 120);
        f._CoinNum = UiKit.Text(host, p, "coins", "", 56, new Vector2(250, 150), new Vector2(220, 90), UiPalette.Accent);
        UiKit.Text(host, p, "text", "Play without adverts between levels.", 40, new Vector2(0, -30), new Vector2(720, 100));
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        var buy = UiKit.Button(host, p, "buy", "", new Vector2(0, -250), new Vector2(420, 130), ButtonStyle.Accent);
        f._Price = buy.Label;
        f.SetClickHandler(buy.GameObject, _ => f.OnBuy());
        return go;
    }

    static GiftData? Gift => SoloForms.Svc<GiftManager>()?.GetGift(RemoveAdsServices.GiftId);
    static string P(GiftData? g) => (g?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
    int SecondsShown => (int)Math.Max(0, (TimeMgr.Instance.Now - shownAt).TotalSeconds);

    public override void Display()
    {
        base.Display();
        shownAt = TimeMgr.Instance.Now;
        var g = Gift;
        var coins = g?.Content.Values.LastOrDefault(i => i.typeID == (int)WalletItemType.CION);
        if (_CoinNum != null) _CoinNum.Text = coins == null ? "" : SoloForms.N(coins.num);
        if (_Price != null) _Price.Text = "$" + P(g);
        var rfm = GameTrackData.GetPayTimes() != 0 ? SoloForms.Svc<InternalPurchaseLayeringServices>()?.GetUserRfm() ?? "" : "";
        TrackerHub.Instance.TrackEvent("show_activity", P(g), SoloForms.N(g?.ID ?? 0), "RemoveAds", rfm);
    }

    void OnBuy()
    {
        SoloForms.Svc<RemoveAdsServices>()?.Purchase(g =>
        {
            TrackerHub.Instance.TrackEvent("buy_activity", P(g), SoloForms.N(g.ID), "RemoveAds", SoloForms.N(SecondsShown),
                GameTrackData.GetPayTimes() == 1 ? "True" : "False", "false");
            SoloForms.ShowReward(g, OnCloseRequest);
        });
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var g = Gift;
        TrackerHub.Instance.TrackEvent("close_activity", P(g), SoloForms.N(g?.ID ?? 0), "RemoveAds", SoloForms.N(SecondsShown));
        SoloForms.ShowNextPopUp();
    }
}
