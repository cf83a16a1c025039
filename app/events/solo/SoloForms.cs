using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>What the solo events' forms share: services, the reward moment, item texts.</summary>
public static class SoloForms
{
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
        var (go, f, p) = UiKit.PopUp<PassCheckStartUIForm>(host, Size, TextIds.SeasonPass);
        UiKit.Icon(host, p, "star", "Star", new Vector2(0, 150), 220);
        UiKit.Localized(UiKit.Text(host, p, "text", "", 40, new Vector2(0, -40), new Vector2(720, 140)), TextIds.SeasonBegun);
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -150), new Vector2(500, 60), onDark: false);
        f._Clock.Ended.AddListener(f.OnCloseRequest);
        f.SetClickHandler(UiKit.LocalizedButton(host, p, "go", TextIds.LetsGo, new Vector2(0, -310), new Vector2(400, 130)).GameObject, _ => f.OnActivate());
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
        (Forms.Open<BaseUIForm>(nameof(PassCheckUIForm)) as PassCheckUIForm)?.Show();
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
        var (go, f, p) = UiKit.PopUp<PassCheckEndUIForm>(host, Size, TextIds.SeasonOver);
        UiKit.Icon(host, p, "star", "Star", new Vector2(0, 150), 200);
        f._Text = UiKit.Text(host, p, "text", "", 40, new Vector2(0, -60), new Vector2(720, 160));
        f.SetClickHandler(UiKit.LocalizedButton(host, p, "ok", TextIds.Collect, new Vector2(0, -290), new Vector2(400, 130)).GameObject, _ => f.OnCloseRequest());
        return go;
    }

    public void Show(bool popUp = true)
    {
        fromPopUp = popUp;
        var pass = SoloForms.Svc<PassCheckServices>();
        payout = pass?.IsActivityEnd() == true ? pass.CloseAndPay() : new GiftData();
        if (_Text != null) UiKit.Localized(_Text, payout.Content.Count == 0 ? TextIds.SeasonOverNothing : TextIds.SeasonOverPaid);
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

/// <summary>A form of the season that goes when the season stops running under it.</summary>
public abstract class SeasonBoundForm : BaseUIForm
{
    public override void Display()
    {
        base.Display();
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnSeasonUpdate);
    }

    public override void Hiding()
    {
        RemoveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnSeasonUpdate);
        base.Hiding();
    }

    void OnSeasonUpdate(object? _)
    {
        if (SoloForms.Svc<PassCheckServices>()?.IsRunning() != true) OnSeasonEnded();
    }

    /// <summary>What the form does once the season has ended.</summary>
    protected abstract void OnSeasonEnded();
}

/// <summary>Buys the season's VIP pass with the store.</summary>
public sealed class PassCheckPurchaseUIForm : SeasonBoundForm
{
    static readonly Vector2 Size = new(860, 900);
    internal CountdownLabel? _Clock;
    internal UiText? _Price;
    Action? onBought;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<PassCheckPurchaseUIForm>(host, Size, TextIds.VipPass);
        UiKit.Localized(UiKit.Text(host, p, "text", "", 40, new Vector2(0, 120), new Vector2(720, 200)), TextIds.VipPassInfo);
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -60), new Vector2(500, 60), onDark: false);
        f._Clock.Ended.AddListener(f.OnCloseRequest);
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

    protected override void OnSeasonEnded() => OnCloseRequest();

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

/// <summary>The remove-ads offer: no more interstitials, with coins.</summary>
public sealed class RemoveAdsUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 860);
    internal UiText? _CoinNum, _Price;
    DateTime shownAt;
    bool showTracked;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<RemoveAdsUIForm>(host, Size, TextIds.NoMoreAdverts);
        UiKit.Icon(host, p, "lock", "Lock", new Vector2(-150, 150), 180);
        UiKit.Icon(host, p, "coin", "Coin", new Vector2(100, 150), 120);
        f._CoinNum = UiKit.Text(host, p, "coins", "", 56, new Vector2(250, 150), new Vector2(220, 90), UiPalette.Accent);
        UiKit.Localized(UiKit.Text(host, p, "text", "", 40, new Vector2(0, -30), new Vector2(720, 100)), TextIds.NoAdvertsInfo);
        var buy = UiKit.Button(host, p, "buy", "", new Vector2(0, -250), new Vector2(420, 130), ButtonStyle.Accent);
        f._Price = buy.Label;
        f.SetClickHandler(buy.GameObject, _ => f.OnBuyClick());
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
        // Shown once per form object: the form is kept between showings until a restart.
        if (showTracked) return;
        showTracked = true;
        var rfm = GameTrackData.GetPayTimes() != 0 ? SoloForms.Svc<InternalPurchaseLayeringServices>()?.GetUserRfm() ?? "" : "";
        TrackerHub.Instance.TrackEvent("show_activity", P(g), SoloForms.N(g?.ID ?? 0), "RemoveAds", rfm);
    }

    internal void OnBuyClick()
    {
        SoloForms.Svc<RemoveAdsServices>()?.Purchase((GiftData g, PurchaseDetail d) =>
        {
            TrackerHub.Instance.TrackEvent("buy_activity", P(g), SoloForms.N(g.ID), "RemoveAds", SoloForms.N(SecondsShown),
                GameTrackData.GetPayTimes() == 1 ? "True" : "False", d?.purchaseType == 2 ? "true" : "false");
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

/// <summary>
/// The remove-ads offer as a strip under another form (the won form): shown while the offer stands,
/// it buys the same gift as the offer form.
/// </summary>
public sealed class RemoveAdsWinUIForm : MessageListenerBehaviour
{
    internal FormButton? _Buy;
    internal UiText? _CoinNum;
    public int Bought { get; private set; }

    public static RemoveAdsWinUIForm Build(GameHost host, GameObject parent, Vector2 pos)
    {
        var strip = UiKit.Panel(host, parent, nameof(RemoveAdsWinUIForm), pos, new Vector2(760, 130), UiKit.DarkPanelSprite);
        var w = strip.GameObject.AddComponent<RemoveAdsWinUIForm>();
        UiKit.Icon(host, strip.GameObject, "lock", "Lock", new Vector2(-320, 0), 90);
        UiKit.Localized(UiKit.TextOnDark(host, strip.GameObject, "text", "", 36, new Vector2(-130, 18), new Vector2(300, 50)), TextIds.NoMoreAdverts);
        UiKit.Icon(host, strip.GameObject, "coin", "Coin", new Vector2(-220, -30), 50);
        w._CoinNum = UiKit.TextOnDark(host, strip.GameObject, "_CoinNum", "", 34, new Vector2(-110, -30), new Vector2(180, 44));
        w._Buy = UiKit.Button(host, strip.GameObject, "_Buy", "", new Vector2(250, 0), new Vector2(220, 96), ButtonStyle.Accent);
        var g = SoloForms.Svc<GiftManager>()?.GetGift(RemoveAdsServices.GiftId);
        var coins = g?.Content.Values.LastOrDefault(i => i.typeID == (int)WalletItemType.CION);
        w._CoinNum.Text = coins == null ? "" : SoloForms.N(coins.num);
        w._Buy.Text = UiKit.PriceText(g?.Price ?? 0);
        w.SetClickHandler(w._Buy.GameObject, _ => w.OnBuyClick());
        // Heard while hidden too: the strip shows again when the offer comes back.
        SoloKit.Listen(ProConst.MESSAGE_REMOVE_ADS, w.OnRemoveAds);
        w.Refresh();
        return w;
    }

    void OnRemoveAds(object? _) { if (!IsDestroyed) Refresh(); }

    protected override void OnDestroy()
    {
        MessageCenter.RemoveMsgListener(ProConst.MESSAGE_REMOVE_ADS, OnRemoveAds);
        base.OnDestroy();
    }

    public void Refresh() => GameObject.SetActive(SoloForms.Svc<RemoveAdsServices>()?.IsShowing() == true);

    public void OnBuyClick()
    {
        UiKit.Sound(UiKit.ClickSound);
        SoloForms.Svc<RemoveAdsServices>()?.Purchase(OnPurchased);
    }

    void OnPurchased(GiftData gift)
    {
        Bought++;
        SoloForms.ShowReward(gift, OnRewardClosed);
    }

    void OnRewardClosed()
    {
        UIManager.Instance.CloseUIForm(nameof(RemoveAdsWinUIForm));
        // The strip stands on the won form: inside a level no pop-up chain waits for it.
        if (!LevelSessionStats.InLevel) SoloForms.ShowNextPopUp();
    }
}
