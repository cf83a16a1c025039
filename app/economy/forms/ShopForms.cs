/*
 * Turns the rows of the shop sheet into the shop's cards and sells them, and shows the beginner
 * pack as an offer of its own. ShopUIForm.Build runs the chain: replacement groups are built
 * first, GetVisibleRows filters with them, owned products drop out, and Arrange sets the spawn
 * order. A tap on a sheet row's button goes through ShopRows.Buy, whose store callback shows the
 * gift and, unless the row is a repeatable small one, sends MESSAGE_UPDATE_SHOW so that the form
 * builds again. Bought one-time rows are remembered in PlayerDataStore by row id, which links
 * MarkBoughtRows to the filters. The same form serves as a pop-up or as a page of the main screen,
 * told apart by asPage.
 */
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>
/// Holds just the row's id; its Sort is looked up in the sheet again wherever a group is ordered or
/// compared.
/// </summary>
public sealed class ShopItemData { public int shopId; }

/// <summary>Which shop rows show, and in which order.</summary>
public static class ShopRows
{
    /// <summary>
    /// Part of a saved key: with another value, marks already stored would no longer be found and
    /// bought one-time rows would come back.
    /// </summary>
    public const string SHOP_DISPOSABLE_GIFT = "Shop_Disposable_Gift";

    /// <summary>
    /// Takes the row's id, not its Propid: row 12 is stored as "Shop_Disposable_Gift12".
    /// </summary>
    public static string DisposableKey(int id) => SHOP_DISPOSABLE_GIFT + id;
    /// <summary>
    /// A row with no saved mark counts as not bought.
    /// </summary>
    public static bool IsBought(Shop.Sheet1 r) => PlayerDataStore.Get(DisposableKey(r.id), false);

    /// <summary>A row selling a one-time product the player owns (bought here or anywhere else).</summary>
    public static bool IsOwned(Shop.Sheet1 r) =>
        SvcOrLog<InAppPurchaseServices>() is { } iap
        && SvcOrLog<GiftManager>()?.GetGift(r.Propid) is { } gift && iap.IsOwned(gift.CommodityID);

    /// <summary>A bought gift's one-time shop rows are marked bought (part of the purchase's delivery).</summary>
    public static void MarkBoughtRows(int giftId)
    {
        // The match is on Propid, so when several one-time rows sell the same gift, one purchase
        // marks them together. Repeatable rows get no mark, and a missing sheet marks nothing.
        foreach (var row in ExcelManager.Instance.GetRows<Shop.Sheet1>() ?? new())
            if (row.Propid == giftId && row.Disposable) PlayerDataStore.Save(DisposableKey(row.id), true);
    }

    /// <summary>
    /// Maps each ReplaceID to its one-time rows not yet bought, lowest Sort first. The result
    /// depends on the saved marks, so it must be built anew after a purchase.
    /// </summary>
    public static Dictionary<int, List<ShopItemData>> BuildReplacementGroups(IReadOnlyList<Shop.Sheet1> rows)
    {
        var groups = new Dictionary<int, List<ShopItemData>>();
        foreach (var r in rows)
        {
            // A row with no positive ReplaceID or with Sort 0 neither joins a group nor creates
            // one.
            if (r.ReplaceID <= 0 || r.Sort == 0) continue;
            // The group is created before the row is tested, so a group whose one-time rows are
            // all bought stays as an empty list. GetVisibleRows treats that differently from a
            // ReplaceID with no group.
            if (!groups.TryGetValue(r.ReplaceID, out var g)) groups[r.ReplaceID] = g = new List<ShopItemData>();
            if (r.Disposable && !IsBought(r)) g.Add(new ShopItemData { shopId = r.id });
        }
        // Row ids must be unique in the sheet, as ToDictionary throws on a duplicate.
        var byId = rows.ToDictionary(r => r.id);
        // Ascending order puts the row now on offer at index 0, where GetVisibleRows reads it.
        foreach (var g in groups.Values) g.Sort((a, b) => byId[a.shopId].Sort.CompareTo(byId[b.shopId].Sort));
        return groups;
    }

    /// <summary>
    /// Expects groups built from the same rows and the same saved marks. Rows outside a group pass
    /// unless they are one-time and bought; the input list stays unchanged and the sheet's order is
    /// kept.
    /// </summary>
    public static List<Shop.Sheet1> GetVisibleRows(IReadOnlyList<Shop.Sheet1> rows, Dictionary<int, List<ShopItemData>> groups)
    {
        var list = rows.Where(r => !r.Disposable || !IsBought(r)).ToList();
        var byId = rows.ToDictionary(r => r.id);
        // Walks backwards so that RemoveAt does not shift rows still to be visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            if (r.ReplaceID <= 0 || !groups.TryGetValue(r.ReplaceID, out var g)) continue;
            // Nothing one-time is left to offer in this group, so its repeatable rows stay
            // whatever their Sort.
            if (g.Count == 0)
            {
                // A one-time row met here is unbought but has Sort 0, which kept it out of its own
                // group.
                if (r.Disposable) list.RemoveAt(i);
                continue;
            }
            // The lowest Sort among the group's unbought one-time rows, the step the player has
            // reached.
            int s = byId[g[0].shopId].Sort;
            // Take one-time rows with Sort 1 and 2 and a repeatable one with Sort 3. At first s is
            // 1, so only the first stays; once it is bought s is 2 and the second stays. With both
            // bought the group is empty and the repeatable row shows.
            bool keep = r.Disposable ? r.Sort == s : r.Sort <= s;
            if (!keep) list.RemoveAt(i);
        }
        return list;
    }

    /// <summary>Spawn order: season pass, beginner pack, replaceable big rows, plain big rows, small rows.</summary>
    public static (bool pass, List<Shop.Sheet1> big, List<Shop.Sheet1> small) Arrange(IEnumerable<Shop.Sheet1> visible, bool passWanted, bool beginnerAvailable)
    {
        // Separate lists let one pass over the rows keep their sheet order within each kind while
        // the kinds themselves are reordered.
        var replaceable = new List<Shop.Sheet1>();
        var plain = new List<Shop.Sheet1>();
        var small = new List<Shop.Sheet1>();
        var big = new List<Shop.Sheet1>();
        bool pass = false;
        foreach (var r in visible)
        {
            // Rows of a type not listed here are dropped without a message.
            switch (r.Type)
            {
                // The row only raises a flag, as the pass card reads nothing from it. Even when a
                // pass is wanted, no card appears without a visible row of this type.
                case 4: if (passWanted) pass = true; break;
                case 1: (r.ReplaceID != 0 ? replaceable : plain).Add(r); break;
                case 2: small.Add(r); break;
                // Goes to the front of the list; with two such rows the later one would come
                // first.
                case 3: if (beginnerAvailable) big.Insert(0, r); break;
            }
        }
        // Until here the list holds just the type 3 rows, so the order of these two appends fixes
        // the order on screen.
        big.AddRange(replaceable);
        big.AddRange(plain);
        return (pass, big, small);
    }

    /// <summary>
    /// Shows a bought row's gift (granted, with its one-time marks, by the purchase's delivery); the shop
    /// rebuilds afterwards.
    /// </summary>
    public static void OnPurchased(Shop.Sheet1 row)
    {
        RewardForms.ShowGranted(SvcOrLog<GiftManager>()?.GetGift(row.Propid));
        // A repeatable row of type 2 skips the rebuild; a sale of another kind can change which
        // rows show.
        if (row.Type != 2 || row.Disposable) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SHOW, null);
    }

    /// <summary>
    /// Returns false without asking the store when the gift or the purchase service is missing,
    /// otherwise what BuyProduct returns. The callback captures the row, so OnPurchased knows what
    /// was sold.
    /// </summary>
    public static bool Buy(Shop.Sheet1 row)
    {
        var gift = SvcOrLog<GiftManager>()?.GetGift(row.Propid);
        var iap = SvcOrLog<InAppPurchaseServices>();
        if (gift == null || iap == null)
        {
            Log.Error("无法找到Prop->" + row.Propid);
            return false;
        }
        return iap.BuyProduct(gift.CommodityID, (_, _) => OnPurchased(row));
    }
}

public static class ShopHelper
{
    /// <summary>
    /// The source is recorded and the event sent even if the form does not open. Without
    /// withCallback, onClose is dropped and the form is left to build its rows in Display.
    /// </summary>
    public static void OpenShop(string source, bool withCallback, Action? onClose)
    {
        LevelSessionStats.ShopSource = source;
        var shop = Forms.Open<ShopUIForm>();
        if (withCallback) shop?.OpenAsPopUp(onClose);
        TrackerHub.Instance.TrackEvent("enter_store", source);
    }
}

/// <summary>Reports the seconds spent in the shop, one event a second.</summary>
public sealed class ShopStayTracker
{
    /// <summary>
    /// The timer's id is kept for Stop; the seconds count from the latest Begin.
    /// </summary>
    int timerId, seconds;
    public void Begin()
    {
        seconds = 0;
        // The event carries the running total, not a step: after three ticks "1", "2" and "3" have
        // been sent, so the last one gives the length of the stay.
        timerId = TimeMgr.Instance.StartTimer(1, _ => { seconds++; TrackerHub.Instance.TrackEvent("shop_stay", seconds.ToString()); }, -1, null, TimerTextMode.NORMAL);
    }
    /// <summary>
    /// Must follow Begin, or the events go on after the shop is hidden; ShopUIForm pairs the two in
    /// Display and Hiding.
    /// </summary>
    public void Stop() => TimeMgr.Instance.RemoveTimer(timerId);
}

/// <summary>The shop: packs of the "Shop" sheet sold through the store, one-time packs gone once bought.</summary>
public sealed class ShopUIForm : BaseUIForm
{
    internal GameObject? _Close, _Content;
    /// <summary>
    /// The first flag says that Build has run once, the second that FirstActive has subscribed and
    /// read the sheet.
    /// </summary>
    bool built, subscribed;
    /// <summary>
    /// Read once by FirstActive; later rebuilds filter this same list again.
    /// </summary>
    List<Shop.Sheet1> rows = new();
    ShopStayTracker? stayTracker;
    /// <summary>
    /// Set by OpenAsPopUp and used up by the first close.
    /// </summary>
    Action? closeAction;
    /// <summary>
    /// The cards Build made last; the next Build destroys them before it makes new ones.
    /// </summary>
    internal readonly List<GameObject> spawnedRows = new();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, panel) = UiKit.PopUp<ShopUIForm>(host, new Vector2(980, 1700), TextIds.TabShop);
        f._Close = f.Frame!.Close!.GameObject;
        var content = UiRoot.CreateElement(host, "content", panel);
        // Cards are placed from the middle of this 1500 high box, so its top edge is at 750 and
        // Build's first card starts 50 below it.
        content.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 1500));
        f._Content = content.GameObject;
        return go;
    }

    /// <summary>
    /// The shop as the main screen's first page: the same rows as the shop form, in a list that scrolls
    /// between the page's top and the bottom bar, with no close badge.
    /// </summary>
    internal static ShopUIForm BuildPage(GameHost host, GameObject page, float bottomBar)
    {
        var holder = UiRoot.CreateElement(host, "ShopPage", page);
        holder.Stretch();
        var f = holder.GameObject.AddComponent<ShopUIForm>();
        // OnPageShown does nothing without this flag.
        f.asPage = true;
        // The page's panel runs from under the screen's top to the bottom bar, its title on the ribbon at its top.
        var frame = UiKit.Frame(host, holder.GameObject, new Vector2(980, 1600), TextIds.TabShop);
        frame.StretchTall(980, bottomBar + 30, 30);
        var panel = frame.Panel;
        // the wallet's coins, where bought coins land, under the ribbon at the panel's top right
        var counter = UiRoot.CreateElement(host, "CoinCounter", panel.GameObject);
        counter.Place(new Vector2(1f, 1f), new Vector2(-200, -200), new Vector2(320, 96));
        f._Coins = MainCionColumn.Build(host, counter.GameObject, Vector2.Zero);
        var view = UiRoot.CreateElement(host, "view", panel.GameObject);
        view.Stretch();
        view.OffsetMin = new Vector2(30, 30);
        // The 260 taken off the top keeps the list below the ribbon and the coin counter.
        view.OffsetMax = new Vector2(-30, -260);
        var scroll = UiKit.VerticalScroll(host, view, 1500);
        // the shop's content keeps its own width, centred under the view's top
        var content = scroll.Content!;
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(900, 1500);
        f._Scroll = scroll;
        // the rows are placed from the content's middle, as in the form
        var rows = UiRoot.CreateElement(host, "rows", content.GameObject);
        // Has the size of the pop-up's content box, so Build can use the same positions for both.
        rows.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1500));
        f._Content = rows.GameObject;
        return f;
    }

    bool asPage;
    internal ScrollRect? _Scroll;
    internal MainCionColumn? _Coins;

    /// <summary>The main screen shows its shop page: the rows are built the first time, then the list is back at its top.</summary>
    public void OnPageShown()
    {
        if (!asPage) return;
        // the counter shows what the wallet shows now (a flight in progress lands on it)
        _Coins?.Init();
        // A first build needs no scroll reset; later calls keep the cards and only move the list.
        if (!built) { Build(); return; }
        if (_Scroll?.Content is { } c) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, 0);
    }

    public IReadOnlyList<GameObject> SpawnedRows => spawnedRows;

    void FirstActive()
    {
        // Display and Build both call this, as either may come first. The flag prevents a second
        // subscription, which would rebuild the shop twice for each message.
        if (subscribed) return;
        subscribed = true;
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_SHOW, _ => Build());
        ReceiveMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, _ => Build());
        ReceiveMessage(MessageKeys.MESSAGE_REMOVE_ADS, _ => Build());
        rows = ExcelManager.Instance.GetRows<Shop.Sheet1>() ?? new();
        SetClickHandler(_Close, _ => OnCloseRequest());
    }

    public void OpenAsPopUp(Action? onClose)
    {
        closeAction = onClose;
        _Close?.SetActive(true);
        // Builds even if Display has already done so; the second run simply replaces the first
        // one's cards.
        Build();
    }

    public override void Display()
    {
        base.Display();
        FirstActive();
        Log.Info("商店显示");
        stayTracker = new ShopStayTracker();
        stayTracker.Begin();
        // A form shown again keeps its cards; after the first build, changes come through the
        // messages or OpenAsPopUp.
        if (!built) Build();
    }

    public override void Hiding()
    {
        base.Hiding();
        Log.Info("商店关闭");
        // Clearing the field lets a second Hiding, or one with no Display before it, pass without
        // effect.
        stayTracker?.Stop();
        stayTracker = null;
    }

    public override void OnCloseRequest()
    {
        Log.Info("点击关闭");
        CloseSelf();
        // The action is taken out of the field before it runs, so a second close cannot repeat it,
        // and the action may open the shop again with a new one.
        var a = closeAction;
        closeAction = null;
        a?.Invoke();
    }

    public void Build()
    {
        // Needed before the rows are read, as OpenAsPopUp, OnPageShown or a direct caller can get
        // here before Display.
        FirstActive();
        // Destroyed at once, so old and new cards with the same names never stand side by side.
        foreach (var r in spawnedRows) r.DestroyImmediate();
        spawnedRows.Clear();
        var groups = ShopRows.BuildReplacementGroups(rows);
        var visible = ShopRows.GetVisibleRows(rows, groups).Where(r => !ShopRows.IsOwned(r)).ToList();
        bool passWanted = Ports.Offers.PassOnSale();
        var beginner = SvcOrLog<BeginnerPackServices>();
        // Without the beginner pack service the comparison gives false and the type 3 rows are
        // left out.
        var (pass, big, small) = ShopRows.Arrange(visible, passWanted, beginner?.IsAvailable() == true);
        // The upper edge of the next card; Card lowers it through the ref parameter, so the order
        // of the calls is the order on screen.
        float y = 700;
        if (pass) spawnedRows.Add(PassRow(ref y));
        foreach (var r in big) { spawnedRows.Add(BigRow(r, ref y)); }
        y -= 10;
        foreach (var r in small) { spawnedRows.Add(SmallRow(r, ref y)); }
        built = true;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_REVISE_SORT_ORDER, null);
    }

    /// <summary>
    /// Moves y down half a height to the card's middle and half again to its lower edge. From y =
    /// 700, a height of 214 puts the middle at 593 and leaves y at 486. Drawing the card 14 shorter
    /// makes the gap between neighbours.
    /// </summary>
    GameObject Card(string name, float height, ref float y, string sprite)
    {
        var card = UiKit.Image(Host, _Content!, name, sprite, Vector2.Zero, new Vector2(100, 100), sliced: true);
        y -= height / 2;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(880, height - 14));
        y -= height / 2;
        return card.GameObject;
    }

    /// <summary>The season's VIP pass, on sale while a season runs and the player is no VIP (the offers port says).</summary>
    GameObject PassRow(ref float y)
    {
        var card = Card("PassCheckShopItem", 214, ref y, "ButtonYellow");
        UiKit.Icon(Host, card, "icon", "Star", new Vector2(-350, 10), 130);
        var title = UiKit.Text(Host, card, "title", "", 44, new Vector2(-60, 30), new Vector2(420, 70), Color4.White);
        UiKit.Localized(title, TextIds.VipSeasonPass);
        title.OutlineColor = UiPalette.TextOnLight; title.OutlineWidth = 3;
        UiKit.Localized(UiKit.Text(Host, card, "detail", "", 30, new Vector2(-60, -40), new Vector2(420, 50), Color4.White), TextIds.VipRewards);
        var gift = Ports.Offers.PassGift();
        // With no gift the card still appears, with "-" for its price.
        var (btn, _) = UiKit.Button(Host, card, "buy", gift == null ? "-" : UiKit.PriceText(gift.Price), new Vector2(300, -10), new Vector2(220, 100), ButtonStyle.Primary);
        // the shop rebuilds on the pass's change message once it is bought
        SetClickHandler(btn, _ => Ports.Offers.BuyPass(() => { }));
        return card;
    }

    GameObject BigRow(Shop.Sheet1 row, ref float y)
    {
        var gift = SvcOrLog<GiftManager>()?.GetGift(row.Propid);
        // The card is still drawn: it shows 0 coins, no items and "-" for the price, and Buy
        // refuses the tap.
        if (gift == null) Log.Error("无法找到Prop->" + row.Propid);
        var card = Card("ShopBigItem" + row.id, 214, ref y, row.Type == 3 ? "ButtonYellow" : "PanelDark");
        var lang = LanguageMgr.Instance;
        bool yellow = row.Type == 3;
        // the icon stands under the corner tag, not behind it
        UiKit.Icon(Host, card, "icon", yellow ? "BeginnerPack" : "Coin", new Vector2(-350, -22), 100);
        var title = UiKit.Text(Host, card, "title", row.Desc, 40, new Vector2(-60, 70), new Vector2(420, 60), Color4.White);
        // The sheet's Desc stays as the title when the language has no text for the Title id.
        if (lang.HasText(row.Title)) UiKit.Localized(title, row.Title);
        title.OutlineColor = UiPalette.TextOnLight; title.OutlineWidth = 3;
        // Adds up the coin entries, so a gift with 500 and 300 shows 800.
        int coins = gift?.Content.Values.Where(i => i.typeID == (int)WalletItemType.CION).Sum(i => i.num) ?? 0;
        // gold reads on the dark cards; the yellow card takes the panels' brown
        UiKit.Text(Host, card, "coins", coins.ToString(), 48, new Vector2(-60, 10), new Vector2(420, 60), yellow ? UiPalette.TextOnLight : UiPalette.AmountOnDark);
        var others = gift?.Content.Values.Where(i => i.typeID is >= 2 and <= 14 and not 3).ToList() ?? new();
        // Five icons at most, 90 apart from -230 to 130, which ends them short of the buy button;
        // further items are not shown.
        for (int i = 0; i < others.Count && i < 5; i++)
        {
            var x = -230 + i * 90;
            UiKit.Icon(Host, card, "item" + i, UiKit.ItemSprite((WalletItemType)others[i].typeID), new Vector2(x, -55), 56);
            UiKit.Text(Host, card, "itemN" + i, ItemRewardFormat.Amount((WalletItemType)others[i].typeID, others[i].num, true) ?? "", 28, new Vector2(x + 30, -85), new Vector2(90, 34), Color4.White);
        }
        // The mark is a text id, and 0 means no tag.
        if (row.Mark != 0)
        {
            // a long tag ("Limited Offer" in Russian) takes two lines over the corner rather than shrinking away
            var badge = UiKit.Text(Host, card, "badge", "", 28, new Vector2(-335, 66), new Vector2(240, 70), Color4.White);
            badge.MinFontSize = UiKit.LeastCountSize;
            UiKit.Localized(badge, row.Mark);
            badge.OutlineColor = UiPalette.PriceCut; badge.OutlineWidth = 4;
        }
        if (row.Discount != 0)
        {
            var d = UiKit.Text(Host, card, "discount", "", 30, new Vector2(300, 80), new Vector2(260, 44), Color4.White);
            int off = row.Discount;
            UiKit.Localized(d, () => UiKit.Tr(TextIds.DiscountOff, off));
            d.OutlineColor = UiPalette.PriceCut; d.OutlineWidth = 4;
        }
        var (btn, _) = UiKit.Button(Host, card, "buy", gift == null ? "-" : UiKit.PriceText(gift.Price), new Vector2(300, -10), new Vector2(220, 100), ButtonStyle.Primary);
        SetClickHandler(btn, _ => ShopRows.Buy(row));
        return card;
    }

    GameObject SmallRow(Shop.Sheet1 row, ref float y)
    {
        var gift = SvcOrLog<GiftManager>()?.GetGift(row.Propid);
        if (gift == null) Log.Error("无法找到Prop->" + row.Propid);
        var card = Card("ShopSmallItem" + row.id, 128, ref y, "PanelDark");
        // The last coin, life or unlimited-life entry stands for the whole pack, so the order of
        // the gift's content decides the icon and the amount.
        var main = gift?.Content.Values.LastOrDefault(i => i.typeID is (int)WalletItemType.CION or (int)WalletItemType.LIFE or (int)WalletItemType.UNLIMITEDLIFE);
        // Takes precedence over the main entry: such a pack shows the NoAds icon and the
        // remove-ads text whatever else it holds.
        bool removeAds = gift?.Content.Values.Any(i => i.typeID == (int)WalletItemType.REMOVEADS) == true;
        UiKit.Icon(Host, card, "icon", removeAds ? "NoAds" : UiKit.ItemSprite((WalletItemType)(main?.typeID ?? 1)), new Vector2(-350, 0), 90);
        // Falls back to the bare number when the formatter has no text for this type.
        var amount = main == null ? "" : ItemRewardFormat.Amount((WalletItemType)main.typeID, main.num, true) ?? main.num.ToString();
        var coinsHeld = gift?.Content.Values.Where(i => i.typeID == (int)WalletItemType.CION).Sum(i => i.num) ?? 0;
        // Coins are named beside the main item only when that item is not coins itself. Coins 1000
        // followed by a life entry give the CoinsPlus text with both; coins alone give just their
        // amount.
        bool withCoins = !removeAds && main != null && main.typeID != (int)WalletItemType.CION && coinsHeld > 0;
        var t = UiKit.Text(Host, card, "text", "", 42, new Vector2(-80, 0), new Vector2(420, 60), Color4.White);
        UiKit.Localized(t, () => removeAds ? UiKit.Tr(TextIds.RemoveAds) : withCoins ? UiKit.Tr(TextIds.CoinsPlus, coinsHeld, amount) : amount);
        t.OutlineColor = UiPalette.TextOnLight; t.OutlineWidth = 3;
        var (btn, _) = UiKit.Button(Host, card, "buy", gift == null ? "-" : UiKit.PriceText(gift.Price), new Vector2(300, 0), new Vector2(220, 96), ButtonStyle.Primary);
        SetClickHandler(btn, _ => ShopRows.Buy(row));
        return card;
    }
}

/// <summary>The beginner pack's offer form.</summary>
public sealed class BeginnerPackUIForm : BaseUIForm
{
    internal UiText? _ClockTime, _CoinBg, _DiscountText, _BuyPrice;
    internal GameObject? _Buy, _Close, _Layout;
    int countdownTimerId;
    /// <summary>
    /// Set by Show; the purchase and close handlers look the gift up from it again.
    /// </summary>
    Shop.Sheet1? shopRow;
    DateTime shownAt;

    /// <summary>
    /// Leaves the clock, coins, discount and price empty; Show fills them and attaches the click
    /// handlers.
    /// </summary>
    internal static GameObject Build(GameHost host)
    {
        var (go, f, panel) = UiKit.PopUp<BeginnerPackUIForm>(host, new Vector2(900, 1100), TextIds.BeginnerPack);
        f._ClockTime = UiKit.Text(host, panel, "clock", "", 40, new Vector2(0, 370), new Vector2(500, 60), UiPalette.TextSoft);
        UiKit.Icon(host, panel, "coin", "Coin", new Vector2(-120, 220), 140);
        f._CoinBg = UiKit.Text(host, panel, "coins", "", 64, new Vector2(100, 220), new Vector2(300, 100), UiPalette.TextOnLight);
        var layout = UiRoot.CreateElement(host, "layout", panel);
        layout.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 200));
        f._Layout = layout.GameObject;
        f._DiscountText = UiKit.Text(host, panel, "discount", "", 44, new Vector2(0, -150), new Vector2(400, 70), UiPalette.PriceCut);
        var (buy, label) = UiKit.Button(host, panel, "buy", "", new Vector2(0, -300), new Vector2(480, 130), ButtonStyle.Primary);
        f._Buy = buy; f._BuyPrice = label;
        f._Close = f.Frame!.Close!.GameObject;
        return go;
    }

    static GiftData? Gift(Shop.Sheet1? row) => row == null ? null : SvcOrLog<GiftManager>()?.GetGift(row.Propid);
    /// <summary>
    /// Empty for a player with no payments, or when the layering service is missing.
    /// </summary>
    static string Pay => GameTrackData.GetPayTimes() != 0 ? SvcOrLog<InternalPurchaseLayeringServices>()?.GetUserRfm() ?? "" : "";
    /// <summary>
    /// Whole seconds, cut down (12.9 gives 12), and never negative if the clock is set back.
    /// </summary>
    int SecondsShown => (int)Math.Max(0, (Ports.Clock.Now - shownAt).TotalSeconds);
    /// <summary>
    /// The invariant culture keeps a decimal point in the events in every language; a missing gift
    /// is reported as "0".
    /// </summary>
    static string P(GiftData? g) => (g?.Price ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Show()
    {
        var svc = SvcOrLog<BeginnerPackServices>();
        var tm = TimeMgr.Instance;
        shownAt = Ports.Clock.Now;
        // Show may run again on the same form, so the earlier countdown is removed before its id
        // is overwritten.
        tm.RemoveTimer(countdownTimerId);
        countdownTimerId = tm.AddCountdown((float)(svc?.GetRemainingTime().TotalSeconds ?? 0), _ClockTime, TimerTextMode.UpperLimitMinute, null);
        shopRow = svc?.GetShopRow();
        var gift = Gift(shopRow);
        if (_BuyPrice != null) _BuyPrice.Text = UiKit.PriceText(gift?.Price ?? 0);
        if (_DiscountText != null) { int off = shopRow?.Discount ?? 0; UiKit.Localized(_DiscountText, () => UiKit.Tr(TextIds.DiscountOff, off)); }
        // Clears the icons of an earlier Show; the copy allows children to be destroyed during the
        // walk.
        if (_Layout != null) foreach (var c in _Layout.Children.ToList()) c.DestroyImmediate();
        var others = gift?.Content.Values.Where(e => e.typeID != (int)WalletItemType.CION).ToList() ?? new();
        foreach (var e in gift?.Content.Values ?? Enumerable.Empty<GiftItemType>())
            if (e.typeID == (int)WalletItemType.CION && _CoinBg != null) _CoinBg.Text = e.num.ToString();
        for (int i = 0; i < others.Count && _Layout != null; i++)
        {
            // Centres the row around 0: two items stand at -75 and 75, three at -150, 0 and 150.
            // The 2f keeps the half step for even counts.
            var x = (i - (others.Count - 1) / 2f) * 150;
            UiKit.Icon(Host, _Layout, "item" + i, UiKit.ItemSprite((WalletItemType)others[i].typeID), new Vector2(x, 20), 100);
            UiKit.Text(Host, _Layout, "n" + i, ItemRewardFormat.Amount((WalletItemType)others[i].typeID, others[i].num, true) ?? "", 34, new Vector2(x, -60), new Vector2(140, 50));
        }
        SetClickHandler(_Close, _ => { OnCloseRequest(); });
        SetClickHandler(_Buy, _ =>
        {
            if (gift != null) SvcOrLog<InAppPurchaseServices>()?.BuyProduct(gift.CommodityID, OnPurchased);
        });
        TrackerHub.Instance.TrackEvent("show_activity", P(gift), (gift?.ID ?? 0).ToString(), "BeginnerPack", Pay);
    }

    // The pack and its bought mark came with the purchase's delivery (the beginner pack service's).
    public void OnPurchased(string error, PurchaseDetail d)
    {
        var gift = Gift(shopRow);
        // The next pop-up is handed to the reward form as its callback, so it does not open over
        // the rewards from here.
        RewardForms.ShowGranted(gift, () => PopUpServices.Current?.ShowNext());
        TrackerHub.Instance.TrackEvent("buy_activity", P(gift), (gift?.ID ?? 0).ToString(), "BeginnerPack", SecondsShown.ToString(),
            GameTrackData.GetPayTimes() == 1 ? "True" : "False", d.purchaseType == 2 ? "true" : "false");
        // Closes directly rather than through OnCloseRequest, which would also send close_activity
        // and call ShowNext a second time.
        CloseSelf();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SHOW, null);
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var gift = Gift(shopRow);
        TrackerHub.Instance.TrackEvent("close_activity", P(gift), (gift?.ID ?? 0).ToString(), "BeginnerPack", SecondsShown.ToString());
        // Opened as a map pop-up, it hands on to the next one; opened from the shop, nothing is pending.
        PopUpServices.Current?.ShowNext();
    }

    public override void Hiding()
    {
        // Stops the countdown from writing to the clock text of a hidden form.
        TimeMgr.Instance.RemoveTimer(countdownTimerId);
        base.Hiding();
    }
}
