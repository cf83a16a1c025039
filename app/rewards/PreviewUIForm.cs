/*
 * Each showing entry point resolves its items, sets the text, works out the bubble's size from
 * both, asks PreviewLayout for item positions and for the bubble's place on the canvas, then
 * applies them. The text is set before sizing because its measured height feeds the size and later
 * its own position. Shown cells and separators are held in two lists until the next showing or a
 * close clears them. The kind chosen at the start decides whether cells come from the shared pool
 * or are built here, and how counts are written.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// A speech bubble beside the touched element that shows a pack's items with their counts (and
/// optionally a text), above or below the element and kept inside the screen. A touch anywhere closes it.
/// </summary>
public sealed class PreviewUIForm : BaseUIForm
{
    /// <summary>
    /// TextHeight is the least height a shown text takes: a 60-unit box plus 10 units of spacing.
    /// </summary>
    public const float Pad = 24, TextHeight = 70;
    public GameObject? _Btn, _dialogue, _dialogue2;
    public RectTransform? _dialoguebg, _dialoguebg2;
    public UiText? _Text;

    /// <summary>
    /// The text and grid variants read _cw, so it is 120 for them until a sized showing on this
    /// form replaces it.
    /// </summary>
    float _cw = 120, _ch = 120;
    PreviewKind _kind;
    string _template = "PreviewRewardItem";
    /// <summary>
    /// _plus holds only the sized bubble's separators; a racing cell carries its own plus.
    /// </summary>
    readonly List<GameObject> _items = new(), _plus = new();

    public IReadOnlyList<GameObject> Items => _items;
    public PreviewKind Kind => _kind;
    /// <summary>The item template the last showing named.</summary>
    public string Template => _template;
    public BubblePlace Placed { get; private set; }

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PreviewUIForm>(host, popUp: true);
        RectTransform bubble;
        (f._Btn, bubble, f._dialogue, f._dialogue2) = RewardLook.BubbleForm(host, f, "_dialogue", "_dialogue2");
        f._dialoguebg2 = bubble;
        // It has no size of its own: it is the point that item positions are measured from.
        f._dialoguebg = UiKit.Element(host, bubble.GameObject, "_dialoguebg", Vector2.Zero, Vector2.Zero);
        f._Text = UiKit.TextOnDark(host, bubble.GameObject, "_Text", "", 34, Vector2.Zero, new Vector2(560, TextHeight - 10));
        return go;
    }

    /// <summary>
    /// Runs first in each showing, since Lay picks the cell type from _kind.
    /// </summary>
    void Start(PreviewKind kind)
    {
        _kind = kind;
        _template = kind is PreviewKind.Collect or PreviewKind.Racing ? CollectRewardItem.Pool : "PreviewRewardItem";
        SetPressHandler(_Btn, _ => { UiKit.Sound(UiKit.ClickSound); OnCloseRequest(); });
    }

    public void ShowGiftSized(PreviewArrow arrow, int giftId, Vector2 position, Vector2 offset, Rect anchorRect, float cellWidth, float cellHeight,
        Vector2 itemShift, Rect bounds, float itemScale) =>
        ShowItemsSized(arrow, RewardGifts.Items(RewardGifts.Gift(giftId)), position, offset, anchorRect, cellWidth, cellHeight, itemShift, bounds, itemScale);

    /// <summary>Items with separators, cells of the given size (kept for the other variants), at the anchor's edge.</summary>
    public void ShowItemsSized(PreviewArrow arrow, IReadOnlyList<GiftItemType> items, Vector2 position, Vector2 offset, Rect anchorRect,
        float cellWidth, float cellHeight, Vector2 itemShift, Rect bounds, float itemScale)
    {
        Start(PreviewKind.Shop);
        _cw = cellWidth; _ch = cellHeight;
        // Text id 0 hides a text left by an earlier showing.
        SetText(0, Array.Empty<object>());
        var (items2, plus) = PreviewLayout.Sized(items.Count, _cw, _ch, itemShift);
        var (columns, rows) = PreviewLayout.Lines(items.Count);
        // Five items in 120 by 120 cells make 3 columns and 2 rows, so the bubble is 3 * 120 + 48
        // = 408 wide and 2 * 120 + 48 = 288 high.
        var size = new Vector2(_cw * columns + 2 * Pad, _ch * rows + 2 * Pad);
        Lay(items, items2, itemScale);
        // Added after Lay, which clears the old separators and would remove these too. Their size
        // follows the item scale but stops shrinking at half, 20 units.
        foreach (var p in plus) _plus.Add(UiKit.Icon(Host, _dialoguebg!.GameObject, "Plus", "Add", p, 40 * Math.Max(0.5f, itemScale)).GameObject);
        Place(PreviewLayout.Place(arrow, position, offset, anchorRect, size, CanvasSize(), bounds, true), size);
    }

    public void ShowGiftWithText(PreviewArrow arrow, int giftId, Vector2 position, float itemScale, PreviewKind kind, int textId, params object[] args) =>
        ShowItemsWithText(arrow, RewardGifts.Items(RewardGifts.Gift(giftId)), position, itemScale, kind, textId, args);

    public void ShowItemsWithText(PreviewArrow arrow, IReadOnlyList<GiftItemType> items, Vector2 position, float itemScale, PreviewKind kind, int textId, params object[] args)
    {
        Start(kind);
        float text = SetText(textId, args);
        var (columns, rows) = PreviewLayout.Lines(items.Count);
        // Three items with a one-line text: the width is max(360, 560) + 48 = 608 and the height
        // 130 + 70 + 24 = 224.
        var size = new Vector2(Math.Max(_cw * columns, text > 0 ? 560 : 0) + 2 * Pad, (rows == 1 ? 130 : 260) + text + Pad);
        Lay(items, PreviewLayout.WithText(items.Count, _cw), itemScale, columns);
        // With sized false the layout reads no offset, anchor rect or bounds, so empty ones are
        // passed.
        Place(PreviewLayout.Place(arrow, position, Vector2.Zero, default, size, CanvasSize(), default, false), size);
    }

    public void ShowItemsGrid(PreviewArrow arrow, IReadOnlyList<GiftItemType> items, Vector2 position, float itemScale, int columns, PreviewKind kind, int textId, params object[] args)
    {
        Start(kind);
        float text = SetText(textId, args);
        // Rounds up: 7 items in 3 columns take 3 rows. Zero or fewer columns give no rows, and
        // Grid then returns no positions, so no item is laid.
        int rows = columns <= 0 ? 0 : (items.Count + columns - 1) / columns;
        var size = new Vector2(Math.Max(_cw * columns, text > 0 ? 560 : 0) + 2 * Pad, rows * 100 + 40 + text + Pad);
        Lay(items, PreviewLayout.Grid(items.Count, columns, _cw), itemScale);
        Place(PreviewLayout.Place(arrow, position, Vector2.Zero, default, size, CanvasSize(), default, false), size);
    }

    /// <summary>
    /// Returns the height the text adds to the bubble, spacing included, or 0 when no text is
    /// shown.
    /// </summary>
    float SetText(int textId, object[] args)
    {
        if (_Text == null) return 0;
        if (textId == 0)
        {
            _Text.Text = "";
            _Text.GameObject.SetActive(false);
            return 0;
        }
        UiKit.Localized(_Text, () => args.Length > 0 ? LanguageMgr.Instance.Format(textId, args) : LanguageMgr.Instance.GetText(textId));
        _Text.GameObject.SetActive(true);
        // A longer text takes more lines; the bubble grows with it.
        _Text.RectTransform.SizeDelta = new Vector2(560, TextHeight - 10);
        // Measured only after the width is set to 560, as wrapping depends on it. A preferred
        // height of 100 gives a box of 108 and a result of 118.
        float h = Math.Max(TextHeight - 10, _Text.PreferredHeight + 8);
        _Text.RectTransform.SizeDelta = new Vector2(560, h);
        return h + 10;
    }

    /// <summary>
    /// Falls back to 1080 by 1920 when there is no canvas root.
    /// </summary>
    Vector2 CanvasSize() => UIManager.Instance.GetCanvasRoot()?.GetComponent<RectTransform>()?.Size ?? new Vector2(1080, 1920);

    /// <summary>
    /// The items inside the bubble (positions from the item area's bottom centre), their counts in the
    /// kind's style: Shop as the shop writes them, Collect and Racing in the event's cells (the race's
    /// with its bonus banners and a "+" before every item but the first of its line), None without counts.
    /// </summary>
    void Lay(IReadOnlyList<GiftItemType> items, List<Vector2> at, float scale, int plusPerLine = 0)
    {
        ClearItems();
        if (_dialoguebg == null) return;
        for (int i = 0; i < items.Count && i < at.Count; i++)
        {
            var item = items[i];
            GameObject go;
            if (_kind is PreviewKind.Collect or PreviewKind.Racing)
            {
                go = RewardPool.Spawn(CollectRewardItem.Pool, _dialoguebg.GameObject, at[i]);
                var c = go.GetComponent<CollectRewardItem>()!;
                if (_kind == PreviewKind.Racing)
                {
                    c.ShowRacing(item);
                    // With 5 items and 3 per line, items 0 and 3 start a line and show no plus.
                    // The check for zero comes first, so the remainder is never taken by zero.
                    c.plus.SetActive(plusPerLine > 0 && i % plusPerLine != 0);
                }
                else c.ShowCollect(item);
            }
            else
            {
                var cell = UiKit.RewardCell(Host, _dialoguebg.GameObject, "item" + i, at[i], 150);
                cell.Set((WalletItemType)item.typeID, item.num);
                // Set runs first; the picture and the amount are then overridden for this bubble.
                cell.Icon.Sprite = RewardLook.Sprite(item);
                if (_kind == PreviewKind.Shop) ItemRewardHelper.SetAmountText(cell.Amount, (WalletItemType)item.typeID, item.num);
                else cell.Amount.GameObject.SetActive(false);
                go = cell.GameObject;
            }
            go.LocalScale = new Vector3(scale, scale, 1);
            _items.Add(go);
        }
    }

    /// <summary>A text alone in the bubble (the season pass box's tip).</summary>
    public void ShowText(PreviewArrow arrow, Vector2 position, string itemTemplate, int textId)
    {
        Start(PreviewKind.None);
        // Must follow Start, which sets the template from the kind.
        _template = itemTemplate;
        // No Lay runs here, so items of an earlier showing are cleared directly.
        ClearItems();
        float text = SetText(textId, Array.Empty<object>());
        var size = new Vector2(560 + 2 * Pad, Math.Max(text, TextHeight) + 2 * Pad);
        Place(PreviewLayout.Place(arrow, position, Vector2.Zero, default, size, CanvasSize(), default, false), size);
    }

    void Place(BubblePlace p, Vector2 size)
    {
        Placed = p;
        if (_dialoguebg2 == null) return;
        _dialoguebg2.Pivot = p.Pivot;
        _dialoguebg2.SizeDelta = size;
        _dialoguebg2.AnchoredPosition = p.Position;
        // Children are placed from the bubble's centre: the item area's origin is its bottom centre.
        var bottom = new Vector2(0, -size.Y / 2);
        var top = bottom + new Vector2(0, size.Y);
        if (_dialoguebg != null) _dialoguebg.AnchoredPosition = bottom + new Vector2(0, Pad / 2);
        // The extra 10 matches the spacing SetText adds: a 60-high text is centred 12 + 35 = 47
        // below the top edge.
        if (_Text != null) _Text.RectTransform.AnchoredPosition = top - new Vector2(0, Pad / 2 + (_Text.RectTransform.SizeDelta.Y + 10) / 2);
        _dialogue?.SetActive(p.TopArrow);
        _dialogue2?.SetActive(p.BottomArrow);
        // ArrowX undoes the bubble's sideways shift: a bubble moved 30 to the left gets its arrow
        // 30 to the right of centre.
        if (_dialogue != null) _dialogue.LocalPosition = new Vector3(top.X + p.ArrowX, top.Y + 6, 0);
        if (_dialogue2 != null) _dialogue2.LocalPosition = new Vector3(bottom.X + p.ArrowX, bottom.Y - 6, 0);
    }

    /// <summary>
    /// Pooled cells get their look reset and go back to the pool; cells built here and separators
    /// are destroyed. Emptying the lists keeps a second call from recycling a cell twice.
    /// </summary>
    void ClearItems()
    {
        foreach (var i in _items)
            if (i.GetComponent<CollectRewardItem>() is { } c)
            {
                c.ResetLook();
                RewardPool.Recycle(CollectRewardItem.Pool, i);
            }
            else i.Destroy();
        foreach (var p in _plus) p.Destroy();
        _items.Clear();
        _plus.Clear();
    }

    /// <summary>
    /// Clearing here returns pooled cells at once instead of holding them until the next showing.
    /// </summary>
    public override void OnCloseRequest()
    {
        CloseSelf();
        ClearItems();
    }
}
