/*
 * Shows a running gift bag offer as an entrance and sells its pack in a form. The entrance is
 * visible only while the service's status is Open, and a click opens the form of the stored skin.
 * Show in GiftBagFormBase reads the service's shop row and gift, fills the widgets and keeps the
 * gift for the later steps. A buy click goes to InAppPurchaseServices; the delivery registered by
 * SpecialGiftBagServices pays and closes the offer, and OnPurchased then displays the gift, tracks
 * it and closes the form.
 */
using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.SpecialGiftBag;

/// <summary>The gift-bag offer's entrance: while an offer is open, its skin's picture and the time left.</summary>
public sealed class SpecialGiftBagEntrance : SoloEntrance
{
    /// <summary>
    /// Indexed by the SpecialGiftPackageSkin value: 0 holds the chest, 1 the star icon, both made
    /// in BuildBag.
    /// </summary>
    internal readonly GameObject?[] _SkinEnum = new GameObject?[2];
    static SpecialGiftBagServices? G => Svc<SpecialGiftBagServices>();

    public override void Init()
    {
        // The service sends this when an offer starts, is paid or closes. A new offer can carry
        // another skin, so the picture is chosen again along with the refresh.
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE, _ => { Refresh(); ShowSkin(); });
        base.Init();
        ShowSkin();
    }

    protected override bool Shown() => G?.GetStatus() == SpecialGiftBagActivityStatus.Open;
    protected override DateTime? EndsAt() => G?.GetData().EndDateTime;
    /// <summary>
    /// The stored end is in UTC, so the countdown needs a UTC clock; the service is looked up at
    /// each call, with the port's clock when there is none.
    /// </summary>
    protected override Func<DateTime> EndClock => () => G?.UtcNow() ?? Ports.Clock.UtcNow;
    protected override int Waiting() => 0;

    void ShowSkin()
    {
        // Without the service the skin falls back to 0, the chest.
        int skin = (int)(G?.GetData().skin ?? SpecialGiftPackageSkin.SpecialGiftPackage);
        for (int i = 0; i < _SkinEnum.Length; i++) _SkinEnum[i]?.SetActive(i == skin);
    }

    protected override void OnClick()
    {
        var g = G;
        // The status is read again at the click, since the offer may have ended after the entrance
        // was last drawn.
        if (g == null || g.GetStatus() != SpecialGiftBagActivityStatus.Open) return;
        ShowSkin();
        if (g.GetData().skin == SpecialGiftPackageSkin.ChristmasGiftPackage) Forms.Open<ChristmasGiftPackageUIForm>()?.Show();
        else if (g.GetData().skin == SpecialGiftPackageSkin.SpecialGiftPackage) Forms.Open<SpecialGiftBagUIForm>()?.Show();
    }

    internal static SpecialGiftBagEntrance BuildBag(GameHost host, GameObject column)
    {
        var e = Build<SpecialGiftBagEntrance>(host, column, nameof(SpecialGiftBagEntrance), "Coin", UiPalette.EntranceRose);
        // The shared entrance's own picture is hidden so that it does not show beneath the skin's.
        if (e._Entrance?.Find("picture") is { } pic) pic.SetActive(false);
        e._SkinEnum[0] = GiftDisplay.Chest(host, e._Entrance!, "skin0", Vector2.Zero, Size * 0.6f, "ButtonRed", "ButtonYellow");
        // The chest takes no raycasts, so a tap on it is left to the entrance.
        e._SkinEnum[0]!.GetComponent<Image>()!.RaycastTarget = false;
        var tree = UiKit.Icon(host, e._Entrance!, "skin1", "Star", Vector2.Zero, Size * 0.65f);
        tree.Color = UiPalette.Tree;
        e._SkinEnum[1] = tree.GameObject;
        return e;
    }
}

/// <summary>
/// The gift-bag offer: the pack of the offer's gear, its discount and price; buying pays, shows the gift and closes
/// the offer. The Christmas skin shows only the coins and the old price.
/// </summary>
public abstract class GiftBagFormBase : BaseUIForm
{
    internal CountdownLabel? _TimeText;
    internal UiText? _Sale, _CoinText, _BuyText, _OldBuyText;
    internal FormButton? _Buy, _Close;
    internal readonly List<RewardCell> _Item = new();
    protected Shop.Sheet1? shopRow;
    /// <summary>
    /// Set by Show and kept while the form is up: the delivery has closed the offer by the time
    /// OnPurchased runs, yet the pack's id and data are still needed.
    /// </summary>
    protected internal GiftData? gift;
    DateTime shownAt;

    protected abstract bool Christmas { get; }
    protected abstract string ItemName { get; }
    protected abstract int SaleText { get; }

    /// <summary>
    /// Shares its name with the generic lookup; the type argument in Svc&lt;T&gt;() tells the two
    /// apart.
    /// </summary>
    static SpecialGiftBagServices? Svc => Svc<SpecialGiftBagServices>();

    public void Show()
    {
        shownAt = Ports.Clock.Now;
        var svc = Svc;
        if (svc != null) _TimeText?.Run(svc.GetData().EndDateTime, svc.UtcNow);
        shopRow = svc?.ShopRow();
        // The row follows from the stored gear and skin. If the row or its gift is missing, the
        // gift is null: the price text is made from 0, no cell is filled and OnBuyClick does
        // nothing.
        gift = shopRow == null ? null : Svc<GiftManager>()?.GetGift(shopRow.Propid);
        if (gift == null) Log.Warn("gift bag: no pack for gear " + N((int)(svc?.GetGear() ?? 0)));
        if (_BuyText != null) _BuyText.Text = UiKit.PriceText(gift?.Price ?? 0);
        if (_OldBuyText != null) _OldBuyText.Text = "$" + (shopRow?.OriginalPrice ?? 0).ToString(CultureInfo.InvariantCulture);
        // The text id and the discount are copied to locals, so the function passed on holds this
        // showing's values.
        if (_Sale != null) { int sale = SaleText; var off = N(shopRow?.Discount ?? 0); UiKit.Localized(_Sale, () => Fmt.One(UiKit.Tr(sale), off)); }
        foreach (var c in _Item) c.GameObject.SetActive(false);
        int next = 0;
        foreach (var item in gift?.Content.Values ?? Enumerable.Empty<GiftItemType>())
        {
            if (item.typeID == (int)WalletItemType.CION)
            {
                // Coins go to their own text and take no cell; the Christmas skin puts the amount
                // into the CoinsLine text, the other shows the number alone.
                if (_CoinText != null) { var coins = N(item.num); bool line = Christmas; UiKit.Localized(_CoinText, () => line ? UiKit.Tr(TextIds.CoinsLine, coins) : coins); }
                continue;
            }
            // The Christmas skin shows no items besides coins; the other form has four cells, so a
            // fifth such item is not drawn.
            if (Christmas || next >= _Item.Count) continue;
            _Item[next].GameObject.SetActive(true);
            _Item[next++].Set((WalletItemType)item.typeID, item.num);
        }
        SetClickHandler(_Buy?.GameObject, _ => OnBuyClick());
        SetClickHandler(_Close?.GameObject, _ => OnCloseRequest());
        OfferAnalytics.Shown(gift, ItemName);
    }

    public void OnBuyClick()
    {
        if (gift == null) return;
        Svc<InAppPurchaseServices>()?.BuyProduct(gift.CommodityID, OnPurchased);
    }

    /// <summary>A completed purchase: paid and the offer closed by the purchase's delivery; this shows it, tracks and closes.</summary>
    public void OnPurchased(string error, PurchaseDetail detail)
    {
        // The delivery has already granted the pack, so this only displays it; an id of 0, from a
        // null gift, displays nothing.
        Svc?.ShowPaid(gift?.ID ?? 0);
        OfferAnalytics.Bought(gift, ItemName, shownAt, error, detail);
        OnCloseRequest();
    }

    /// <summary>
    /// Reached from the close button and from OnPurchased, so a purchase is tracked as bought and
    /// then as closed.
    /// </summary>
    public override void OnCloseRequest()
    {
        CloseSelf();
        PopUpServices.Current?.ShowNext();
        OfferAnalytics.Closed(gift, ItemName, shownAt);
    }

    /// <summary>
    /// Builds what both skins share. It leaves _Item empty and _OldBuyText null, which Show copes
    /// with, and each form adds its own widgets afterwards.
    /// </summary>
    protected static TForm BuildForm<TForm>(GameHost host, out GameObject root, int title) where TForm : GiftBagFormBase, new()
    {
        var (go, form, panel) = UiKit.PopUp<TForm>(host, new Vector2(900, 1100), title, names: new FrameNames(Close: "_Close"));
        root = go;
        var sale = UiKit.Image(host, panel, "saleBadge", "Circle", new Vector2(330, 330), new Vector2(170, 170));
        sale.Color = UiPalette.Alert;
        sale.RaycastTarget = false;
        form._Sale = UiKit.TextOnDark(host, sale.GameObject, "_Sale", "", 36, new Vector2(0, 2), new Vector2(150, 110));
        UiKit.Icon(host, panel, "coins", "Coin", new Vector2(-150, 220), 150);
        form._CoinText = UiKit.Text(host, panel, "_CoinText", "", 56, new Vector2(90, 220), new Vector2(320, 140));
        form._TimeText = UiKit.Countdown(host, panel, "_TimeText", 34, new Vector2(0, -300), new Vector2(400, 50), onDark: false);
        form._Buy = UiKit.PrimaryButton(host, panel, "_Buy", "", new Vector2(0, -420), new Vector2(420, 130));
        // The price is written on the buy button itself, through its label.
        form._BuyText = form._Buy.Label;
        form._Close = form.Frame!.Close;
        return form;
    }
}

public sealed class SpecialGiftBagUIForm : GiftBagFormBase
{
    protected override bool Christmas => false;
    protected override string ItemName => "SpecialGiftBag";
    protected override int SaleText => 1602;

    internal static GameObject Build(GameHost host)
    {
        var form = BuildForm<SpecialGiftBagUIForm>(host, out var go, TextIds.SpecialOffer);
        // BuildForm does not hand back the panel, so it is reached as the buy button's parent; the
        // button must stay a direct child of it.
        var panel = form._Buy!.GameObject.Parent!;
        for (int i = 0; i < 4; i++)
        {
            // Four cells 180 apart, centred on the panel: x is -270, -90, 90 and 270.
            var cell = UiKit.RewardCell(host, panel, "item" + i, new Vector2(-270 + i * 180, -20), 150);
            cell.GameObject.SetActive(false);
            form._Item.Add(cell);
        }
        return go;
    }
}

public sealed class ChristmasGiftPackageUIForm : GiftBagFormBase
{
    protected override bool Christmas => true;
    protected override string ItemName => "ChristmasGiftPackage";
    protected override int SaleText => 3202;

    internal static GameObject Build(GameHost host)
    {
        var form = BuildForm<ChristmasGiftPackageUIForm>(host, out var go, TextIds.ChristmasOffer);
        var panel = form._Buy!.GameObject.Parent!;
        // Only this form sets _OldBuyText, so only here does Show write the row's OriginalPrice;
        // the bar below shares its centre to strike it through.
        form._OldBuyText = UiKit.Text(host, panel, "_OldBuyText", "", 40, new Vector2(0, -120), new Vector2(300, 60), UiPalette.TextSoft);
        UiKit.Image(host, panel, "strike", "White", new Vector2(0, -120), new Vector2(180, 6), sliced: true).Color = UiPalette.Alert;
        return go;
    }
}
