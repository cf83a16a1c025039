/*
 * Presents one booster card in three modes: buying during a level, buying before a level, and
 * collecting an unlocked booster. Build creates the widgets, Display blocks the board, and one of
 * the Open methods fills the card and wires its button. Each way out has to make the board
 * interactive again, either directly or through the shop's close callback. Buy cards also listen
 * for changes of their booster and close themselves when one arrives.
 */
using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The booster card: buys an in-level prop or a pre-level booster with coins, or presents a booster
/// a tutorial step has just unlocked. The board takes no input while it is up.
/// </summary>
public sealed class LevelArrowUIForm : BaseUIForm
{
    internal GameObject? _Close, _Buy, _Collect;
    internal Image? _Item;
    internal UiText? _BuyText, _Title, _Conxt;
    /// <summary>
    /// Both come from the booster's sheet row on a buy card; an unlock card gets its gift id from
    /// the caller and leaves the price untouched.
    /// </summary>
    int _price, _giftId;
    bool _unlockCard;
    Action? _onCollect;
    /// <summary>
    /// The messages subscribed for the current booster, kept so that UnwatchItem can remove exactly
    /// those.
    /// </summary>
    readonly List<string> _watched = new();
    bool _listening;

    public int Price => _price;
    public int GiftId => _giftId;

    public static LevelArrowUIForm? Show() => Forms.Open<LevelArrowUIForm>();

    static readonly Vector2 PanelSize = new(860, 880);

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<LevelArrowUIForm>(host, PanelSize, "", names: LevelKindDress.Names);
        f._Title = f.Frame!.Title;
        f._Item = UiKit.Icon(host, p, "_Item", "Hammer", new Vector2(0, 130), new Vector2(240, 240));
        f._Conxt = UiKit.Text(host, p, "_Conxt", "", 42, new Vector2(0, -70), new Vector2(760, 140), UiPalette.TextOnLight);
        // Buy and Collect occupy the same spot, so each Open method must show one and hide the
        // other.
        var buy = UiKit.Button(host, p, "_Buy", "", new Vector2(0, -280), new Vector2(380, 140), ButtonStyle.Primary);
        f._Buy = buy.GameObject;
        buy.Label!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(40, 4);
        UiKit.Icon(host, buy.GameObject, "coin", "Coin", new Vector2(-120, 4), new Vector2(80, 80));
        f._BuyText = buy.Label!;
        f._Collect = UiKit.LocalizedButton(host, p, "_Collect", TextIds.Collect, new Vector2(0, -280), new Vector2(380, 140), ButtonStyle.Primary).GameObject;
        f._Close = f.Frame.Close!.GameObject;
        return go;
    }

    void ListenHud()
    {
        // Limits these registrations to one per form instance, however often Display runs;
        // otherwise each message would refresh the count repeatedly.
        if (_listening) return;
        _listening = true;
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_HAMMER, _ => RefreshHud(EliminateUIPropType.Hammer, WalletItemType.HAMMER));
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_HORIZ, _ => RefreshHud(EliminateUIPropType.Horizon, WalletItemType.HORIZ));
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_VERT, _ => RefreshHud(EliminateUIPropType.Vertical, WalletItemType.VERT));
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_DICE, _ => RefreshHud(EliminateUIPropType.Shuffle, WalletItemType.DICE));
    }

    /// <summary>
    /// Reads the current count from the game data and ignores the message payload.
    /// </summary>
    static void RefreshHud(EliminateUIPropType prop, WalletItemType item) =>
        LevelBoard.Current.ChangeUIPropCount(prop, GameData.Instance.GetItemCount(item), 0);

    public override void Display()
    {
        base.Display();
        ListenHud();
        UiKit.Sound("UI_PopUp");
        LevelBoard.Current.SetInteractable(false);
    }

    /// <summary>
    /// Title and Desc are text ids, Row is the key of the price row, and Messages are those that
    /// announce a change of the booster.
    /// </summary>
    record Card(string Sprite, int Title, int Desc, string Row, string[] Messages);

    /// <summary>
    /// The in-level props have one message each, the pre-level boosters two, either of which closes
    /// a buy card. Other items give null, and callers then skip Fill.
    /// </summary>
    static Card? CardOf(WalletItemType item) => item switch
    {
        WalletItemType.HAMMER => new("Hammer", 512, 513, "Hammer", new[] { MessageKeys.MESSAGE_UPDATE_DATA_HAMMER }),
        WalletItemType.HORIZ => new("Horizon", 514, 515, "Horiz", new[] { MessageKeys.MESSAGE_UPDATE_DATA_HORIZ }),
        WalletItemType.VERT => new("Vertical", 516, 517, "Vert", new[] { MessageKeys.MESSAGE_UPDATE_DATA_VERT }),
        WalletItemType.DICE => new("Shuffle", 518, 519, "Dice", new[] { MessageKeys.MESSAGE_UPDATE_DATA_DICE }),
        WalletItemType.BOMB => new("Bomb", 191, 192, "Bomb",
            new[] { MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_1, MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_1 }),
        WalletItemType.CUBE => new("Exchange", 189, 190, "Cube",
            new[] { MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_2, MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_2 }),
        WalletItemType.PLANES => new("Missle", 193, 194, "Planes",
            new[] { MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_3, MessageKeys.MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_3 }),
        _ => null,
    };

    /// <summary>
    /// With price false, _price and _giftId keep their values; OpenUnlock relies on this, as it
    /// sets _giftId before calling. With price true, a missing row makes both 0.
    /// </summary>
    void Fill(Card c, bool price)
    {
        if (_Item != null) _Item.Sprite = c.Sprite;
        if (_Title != null) UiKit.Localized(_Title, c.Title);
        if (_Conxt != null) UiKit.Localized(_Conxt, c.Desc);
        if (!price) return;
        var row = ExcelManager.Instance.GetRowByKey<Common.Sheet1>(c.Row);
        _price = row?.Consume ?? 0;
        _giftId = row?.Reward ?? 0;
        if (_BuyText != null) _BuyText.Text = _price.ToString(CultureInfo.InvariantCulture);
    }

    public void OpenBuyInLevel(int level, EliminateUIPropType prop)
    {
        _unlockCard = false;
        ShowClose();
        _Buy?.SetActive(true);
        _Collect?.SetActive(false);
        var item = LevelSessionServices.PropItem(prop);
        if (item != null && CardOf(item.Value) is { } c)
        {
            // Must come before WatchItem, which overwrites the list needed to remove the previous
            // booster's handlers.
            UnwatchItem();
            WatchItem(item.Value);
            Fill(c, true);
        }
        SetClickHandler(_Buy, _ => OnBuyInLevel());
    }

    public void OpenBuyPreLevel(int level, WalletItemType item)
    {
        _unlockCard = false;
        UnwatchItem();
        WatchItem(item);
        // The "or" joins patterns inside the "is" test, so the && applies to all three boosters,
        // not just the last.
        if (item is WalletItemType.PLANES or WalletItemType.CUBE or WalletItemType.BOMB && CardOf(item) is { } c) Fill(c, true);
        _Buy?.SetActive(true);
        _Collect?.SetActive(false);
        ShowClose();
        SetClickHandler(_Buy, _ => OnBuyPreLevel());
    }

    public void OpenUnlock(WalletItemType item, int giftId, Action? onCollect)
    {
        _unlockCard = true;
        _giftId = giftId;
        _onCollect = onCollect;
        // An unlock card watches nothing, so a count change cannot collect it on the player's
        // behalf.
        UnwatchItem();
        if (CardOf(item) is { } c) Fill(c, false);
        _Buy?.SetActive(false);
        _Collect?.SetActive(true);
        _Close?.SetActive(false);
        SetClickHandler(_Collect, _ => OnCollectClicked());
    }

    void ShowClose()
    {
        Frame?.Leave();
        SetClickHandler(_Close, _ => OnCloseClicked());
    }

    /// <summary>
    /// Closes the card before trying to pay, so it is gone even when the coins fall short. The
    /// watch ends before the gift is granted, because a change message from the grant would
    /// otherwise run OnCloseRequest on a card already closed.
    /// </summary>
    public void OnBuyInLevel()
    {
        base.CloseSelf();
        UnwatchItem();
        if (GameData.Instance.ChangeItem(WalletItemType.CION, -_price, "LevelArrowUIFormGuannei", true))
        {
            SvcOrLog<GiftManager>()?.GrantGift(_giftId, "LevelArrowUIFormGuannei", true);
            LevelBoard.Current.SetInteractable(true);
            return;
        }
        // The board stays blocked while the shop is up; OnShopClosed releases it.
        LevelShop.Open("LevelArrowUIForm", OnShopClosed);
        Log.Info("金币不够");
    }

    /// <summary>
    /// Unlike the in-level purchase, a failed payment leaves the card open and still watching, so a
    /// booster change during the shop visit closes it. Only a successful payment ends the watch,
    /// again ahead of the grant.
    /// </summary>
    public void OnBuyPreLevel()
    {
        if (GameData.Instance.ChangeItem(WalletItemType.CION, -_price, "LevelArrowUIFormOutside", true))
        {
            UnwatchItem();
            base.CloseSelf();
            SvcOrLog<GiftManager>()?.GrantGift(_giftId, "LevelArrowUIFormOutside", true);
            LevelBoard.Current.SetInteractable(true);
            return;
        }
        LevelShop.Open("LevelArrowUIForm", OnShopClosed);
        Log.Info("金币不够");
    }

    public void OnShopClosed() => LevelBoard.Current.SetInteractable(true);

    public void OnCollectClicked()
    {
        // No UnwatchItem is needed, since OpenUnlock has already emptied the watch.
        base.CloseSelf();
        // The guide granted the gift already; the booster flies to its button, then the guide goes on.
        RewardForms.ShowTutorial(_giftId, _onCollect);
        LevelBoard.Current.SetInteractable(true);
    }

    /// <summary>The back request, the mask and the close badge; on an unlock card they collect the booster, as its one button does.</summary>
    public override void OnCloseRequest()
    {
        if (_unlockCard) { OnCollectClicked(); return; }
        UnwatchItem();
        base.CloseSelf();
        LevelBoard.Current.SetInteractable(true);
    }

    public void OnCloseClicked()
    {
        OnCloseRequest();
    }

    /// <summary>
    /// Clears the list without unsubscribing, so callers run UnwatchItem first. An item without a
    /// card leaves the list empty.
    /// </summary>
    void WatchItem(WalletItemType item)
    {
        _watched.Clear();
        if (CardOf(item) is { } c) _watched.AddRange(c.Messages);
        // Passing the method itself matters: delegates of the same method and object compare
        // equal, so UnwatchItem can name the handler again, which a fresh lambda would not allow.
        foreach (var m in _watched) ReceiveMessage(m, OnWatchedItemChanged);
    }

    // The watch ends with the card, so a later change of the booster cannot touch other level forms.
    void UnwatchItem()
    {
        foreach (var m in _watched) RemoveMessage(m, OnWatchedItemChanged);
        _watched.Clear();
    }

    /// <summary>
    /// Only buy cards watch a booster, so this takes the cancelling branch of OnCloseRequest: the
    /// card closes without charging and the board is released.
    /// </summary>
    void OnWatchedItemChanged(object? _) => OnCloseRequest();
}
