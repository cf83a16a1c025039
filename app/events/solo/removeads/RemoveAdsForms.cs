/*
 * Sells the remove-ads gift in two places, a pop-up form and a strip set under another form, both
 * buying through RemoveAdsServices.Purchase and then showing the reward. Build creates the
 * controls; the pop-up fills in price and coins at each Display, the strip once in Build. The
 * pop-up reports its showing, purchase and closing to analytics, and its close moves the pop-up
 * chain on. The strip follows MESSAGE_REMOVE_ADS to show or hide itself.
 */
using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.RemoveAds;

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
        UiKit.Icon(host, p, "noAds", "NoAds", new Vector2(-150, 150), 180);
        UiKit.Icon(host, p, "coin", "Coin", new Vector2(100, 150), 120);
        f._CoinNum = UiKit.Text(host, p, "coins", "", 56, new Vector2(250, 150), new Vector2(220, 90), UiPalette.Accent);
        UiKit.Localized(UiKit.Text(host, p, "text", "", 40, new Vector2(0, -30), new Vector2(720, 100)), TextIds.NoAdvertsInfo);
        var buy = UiKit.Button(host, p, "buy", "", new Vector2(0, -250), new Vector2(420, 130), ButtonStyle.Accent);
        f._Price = buy.Label;
        f.SetClickHandler(buy.GameObject, _ => f.OnBuyClick());
        return go;
    }

    /// <summary>
    /// Looked up at each use and null without a gift manager; the callers then fall back to price 0
    /// and ID 0.
    /// </summary>
    static GiftData? Gift => Svc<GiftManager>()?.GetGift(RemoveAdsServices.GiftId);
    /// <summary>
    /// Invariant culture keeps the decimal point on every device: 4.5 gives "4.5", never "4,5"; no
    /// gift gives "0".
    /// </summary>
    static string P(GiftData? g) => (g?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Whole seconds since the last Display, cut and not rounded: 12.9 gives 12. A clock set back
    /// gives 0 instead of a negative time.
    /// </summary>
    int SecondsShown => (int)Math.Max(0, (Ports.Clock.Now - shownAt).TotalSeconds);

    public override void Display()
    {
        base.Display();
        shownAt = Ports.Clock.Now;
        var g = Gift;
        // If the gift holds several coin entries, the last one is shown; with none the label stays
        // blank.
        var coins = g?.Content.Values.LastOrDefault(i => i.typeID == (int)WalletItemType.CION);
        if (_CoinNum != null) _CoinNum.Text = coins == null ? "" : N(coins.num);
        if (_Price != null) _Price.Text = "$" + P(g);
        // Shown once per form object: the form is kept between showings until a restart.
        if (showTracked) return;
        showTracked = true;
        // The payer code is asked for only after a first payment; otherwise an empty string is
        // sent.
        var rfm = GameTrackData.GetPayTimes() != 0 ? Svc<InternalPurchaseLayeringServices>()?.GetUserRfm() ?? "" : "";
        TrackerHub.Instance.TrackEvent("show_activity", P(g), N(g?.ID ?? 0), "RemoveAds", rfm);
    }

    internal void OnBuyClick()
    {
        Svc<RemoveAdsServices>()?.Purchase((GiftData g, PurchaseDetail d) =>
        {
            TrackerHub.Instance.TrackEvent("buy_activity", P(g), N(g.ID), "RemoveAds", N(SecondsShown),
                GameTrackData.GetPayTimes() == 1 ? "True" : "False", d?.purchaseType == 2 ? "true" : "false");
            // Closing the reward runs OnCloseRequest, so a purchase also closes this form, sends
            // close_activity and moves the chain on.
            SoloForms.ShowReward(g, OnCloseRequest);
        });
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var g = Gift;
        TrackerHub.Instance.TrackEvent("close_activity", P(g), N(g?.ID ?? 0), "RemoveAds", N(SecondsShown));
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
        UiKit.Icon(host, strip.GameObject, "noAds", "NoAds", new Vector2(-320, 0), 90);
        UiKit.Localized(UiKit.TextOnDark(host, strip.GameObject, "text", "", 36, new Vector2(-130, 18), new Vector2(300, 50)), TextIds.NoMoreAdverts);
        UiKit.Icon(host, strip.GameObject, "coin", "Coin", new Vector2(-220, -30), 50);
        w._CoinNum = UiKit.TextOnDark(host, strip.GameObject, "_CoinNum", "", 34, new Vector2(-110, -30), new Vector2(180, 44));
        w._Buy = UiKit.Button(host, strip.GameObject, "_Buy", "", new Vector2(250, 0), new Vector2(220, 96), ButtonStyle.Accent);
        var g = Svc<GiftManager>()?.GetGift(RemoveAdsServices.GiftId);
        var coins = g?.Content.Values.LastOrDefault(i => i.typeID == (int)WalletItemType.CION);
        w._CoinNum.Text = coins == null ? "" : N(coins.num);
        w._Buy.Text = UiKit.PriceText(g?.Price ?? 0);
        w.SetClickHandler(w._Buy.GameObject, _ => w.OnBuyClick());
        // Heard while hidden too: the strip shows again when the offer comes back.
        SoloKit.Listen(MessageKeys.MESSAGE_REMOVE_ADS, w.OnRemoveAds);
        // Sets the first visibility: built without a standing offer, the strip starts hidden.
        w.Refresh();
        return w;
    }

    /// <summary>
    /// A message may still arrive after the strip is destroyed, when its GameObject must not be
    /// touched.
    /// </summary>
    void OnRemoveAds(object? _) { if (!IsDestroyed) Refresh(); }

    protected override void OnDestroy()
    {
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_REMOVE_ADS, OnRemoveAds);
        base.OnDestroy();
    }

    /// <summary>
    /// The purchase's delivery marks the offer bought and sends the message, so the strip hides
    /// through here without a call from the buy code.
    /// </summary>
    public void Refresh() => GameObject.SetActive(Svc<RemoveAdsServices>()?.IsShowing() == true);

    public void OnBuyClick()
    {
        Svc<RemoveAdsServices>()?.Purchase(OnPurchased);
    }

    void OnPurchased(GiftData gift)
    {
        // Counts this strip's completed purchases; a failed or cancelled one doesn't get here.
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
