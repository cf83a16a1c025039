/*
 * Puts one shop pack on a page of the revive form and sells it there. Build lays out the widgets
 * empty, Show asks the offer for a shop id and fills them from the shop row and its gift, and
 * OnBuyClicked buys the id that Show stored. A click therefore does nothing until the page has
 * been shown with a pack. Shop id, buying and analytics go through ReviveGiftPackOffer.Current, so
 * another offer can take the place of the game's.
 */
using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Events.Solo.ReviveGiftPack;

/// <summary>The revive gift pack's page: the pack's items and moves, its discount and price, and the buy button.</summary>
public sealed class ResurrectionActivityItem : MessageListenerBehaviour, IRevivePage
{
    internal UiText? _text, _Price, _DiscountText, _StepText;
    internal GameObject? _Discount;
    internal readonly List<RewardCell> _items = new();
    int _id;
    Action? _onBought;
    GiftData? _gift;
    DateTime _shownAt;

    internal static IRevivePage Build(GameHost host, GameObject parent, BaseUIForm form)
    {
        var item = LevelResurreclScrollView.Page<ResurrectionActivityItem>(host, parent, form, "RevivePack", ("Button", 0, "#1E7A2A"), i => i.OnBuyClicked());
        item._text = UiKit.Text(host, item.GameObject, "text", "", 34, new Vector2(-60, 60), new Vector2(320, 50), UiPalette.Panel);
        UiKit.Localized(item._text, TextIds.RevivePack);
        for (int i = 0; i < 3; i++)
        {
            // The centres run at x -150, -50 and 50; a cell stays hidden until Show has an item
            // for it.
            var cell = UiKit.RewardCell(host, item.GameObject, "item" + i, new Vector2(-150 + i * 100, -20), 90);
            cell.GameObject.SetActive(false);
            item._items.Add(cell);
        }
        item._StepText = UiKit.TextOnDark(host, item.GameObject, "_StepText", "", 44, new Vector2(-280, -70), new Vector2(140, 60));
        item._Price = UiKit.LabelOf(item.GameObject.Find("buy")!);
        var badge = UiKit.Image(host, item.GameObject, "_Discount", "Circle", new Vector2(330, 70), new Vector2(90, 90));
        badge.Color = UiPalette.Alert;
        badge.RaycastTarget = false;
        item._Discount = badge.GameObject;
        item._DiscountText = UiKit.TextOnDark(host, badge.GameObject, "_DiscountText", "", 26, new Vector2(0, 1), new Vector2(84, 60));
        return item;
    }

    /// <summary>The page in the revive form's pager, after none.</summary>
    public const int PagerOrder = 1;

    /// <summary>
    /// A shop id of 0 hides the page and returns before Shown, so no showing is tracked.
    /// </summary>
    public void Show(ReviveOffer offer)
    {
        int id = ReviveGiftPackOffer.Current.ShopId();
        if (id == 0) { GameObject.SetActive(false); return; }
        Show(id, offer.BoughtOnPage);
    }

    public void Show(int shopId, Action onBought)
    {
        _id = shopId;
        _onBought = onBought;
        _shownAt = Ports.Clock.Now;
        var row = ExcelManager.Instance.GetRowById<Shop.Sheet1>(shopId);
        // The gift is found through the row's Propid; when the row itself is missing, the warning
        // prints 0.
        _gift = row == null ? null : SvcOrLog<GiftManager>()?.GetGift(row.Propid);
        if (_gift == null) Log.Warn("无法找到Prop->" + (row?.Propid ?? 0).ToString(CultureInfo.InvariantCulture));
        _Discount?.SetActive(row != null && row.Discount != 0);
        if (_DiscountText != null && row != null) { var off = row.Discount; UiKit.Localized(_DiscountText, () => UiKit.Tr(TextIds.DiscountOff, off)); }
        if (_text != null && row != null && LanguageMgr.Instance.HasText(row.Title)) UiKit.Localized(_text, row.Title);
        // the store's price as the shop shows it
        if (_Price != null) _Price.Text = UiKit.PriceText(_gift?.Price ?? 0);
        // Clears what an earlier Show left; otherwise a pack of one item after a pack of three
        // would keep two old cells.
        foreach (var c in _items) c.GameObject.SetActive(false);
        if (_StepText != null) _StepText.Text = "";
        int next = 0;
        foreach (var e in _gift?.Content.Values ?? Enumerable.Empty<GiftItemType>())
        {
            var type = (WalletItemType)e.typeID;
            // Moves go to the step text and take no cell: a num of 5 reads "+5".
            if (type == WalletItemType.AddSteps) { if (_StepText != null) _StepText.Text = "+" + e.num.ToString(CultureInfo.InvariantCulture); continue; }
            // star and line items are dropped on the board, not shown
            if (type is WalletItemType.STAR or WalletItemType.LINE || next >= _items.Count) continue;
            // The index advances only when a cell is filled, so skipped entries leave no gap; a
            // fourth showable item is dropped.
            _items[next].GameObject.SetActive(true);
            _items[next++].Set(type, e.num);
        }
        GameObject.SetActive(true);
        ReviveGiftPackOffer.Current.Shown(_gift);
    }

    public void OnBuyClicked()
    {
        if (_onBought == null) return;
        // Copied at the click, so a later Show that replaces _onBought cannot change the action
        // this purchase runs.
        var after = _onBought;
        ReviveGiftPackOffer.Current.Buy(_id, () =>
        {
            after();
            ReviveGiftPackOffer.Current.Bought(_gift, _shownAt);
        });
    }
}
