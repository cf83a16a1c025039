using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// The collect reward: a collected piece glides into the form and turns into its reward, or the merged
/// items of several gifts stand in cells; a tap flies every item to its head-up widget with fixed
/// timings of its own and the caller's action runs when the last has arrived. The gifts were granted
/// with their display held back. An item whose widget is not on screen, or of a kind that does not
/// fly, is shown at once and not waited for, so the form always ends; the back button shows every item
/// where it belongs at once and ends the form as the last arrival would.
/// </summary>
public sealed class CollectRewardUIForm : BaseUIForm
{
    public const string FlyCoin = "fly_coin", PromptText = "PromptText";
    public const int CoinsPerItem = 15;

    public GameObject? _BG, _BackgroundEffects, _reward, _TapToContinue, _Title;
    internal PopUpFrame? _frame;
    public readonly List<GameObject> _RewardList = new();

    // The shown items with the object that flies for each; the cells to hand back; arrivals still to come.
    readonly List<(GiftItemType Item, GameObject Shown)> _entries = new();
    readonly List<GameObject> _cells = new();
    int _toArrive, _showing;
    GameObject? _copy;
    readonly List<GiftItemType> _extra = new();
    // The entries whose held-back display was let go, so a landing after Back shows nothing twice; what is still in the air.
    readonly HashSet<GiftItemType> _landed = new(ReferenceEqualityComparer.Instance);
    readonly List<(string Pool, GameObject Shown)> _air = new();
    Action? _onDone;
    bool _waitingForTap, _flying;
    readonly SeededRandom _random = new(103);

    public IReadOnlyList<(GiftItemType Item, GameObject Shown)> Entries => _entries;
    public int ToArrive => _toArrive;
    public bool WaitingForTap => _waitingForTap;

    internal static GameObject Build(GameHost host)
    {
        // The items stand on a panel of their own, clear of whatever the dimmed screen shows behind.
        var (go, f, bg, frame) = UiKit.RewardPopUp<CollectRewardUIForm>(host, "_BG", 0.8f, new Vector2(1000, 1020), TextIds.Collected, new Vector2(0, 10), names: RewardForms.TitleNames);
        (f._BG, f._frame, f._Title) = (bg.GameObject, frame, frame.Ribbon.GameObject);
        var glow = UiKit.Icon(host, bg.GameObject, "_BackgroundEffects", "Circle", new Vector2(0, 40), 860);
        glow.Color = RewardLook.Gold.WithAlpha(0.22f);
        f._BackgroundEffects = glow.GameObject;
        var reward = UiKit.Element(host, bg.GameObject, "_reward", new Vector2(0, 40), new Vector2(920, 560));
        f._reward = reward.GameObject;
        for (int n = 1; n <= RewardSlots.MaxItems; n++)
        {
            var row = UiKit.Element(host, reward.GameObject, "row" + n, Vector2.Zero, new Vector2(920, 560)).GameObject;
            int i = 0;
            foreach (var (pos, _, _) in RewardSlots.For(n))
                UiKit.Element(host, row, "slot" + i++, pos, new Vector2(150, 150));
            row.SetActive(false);
            f._RewardList.Add(row);
        }
        f._TapToContinue = UiKit.Localized(UiKit.TextOnDark(host, go, "_TapToContinue", "", 44, new Vector2(0, -420), new Vector2(700, 80)), TextIds.TapToContinue).GameObject;
        return go;
    }

    public override void Display()
    {
        base.Display();
        UiKit.Sound("UI_BuyProps");
        _BackgroundEffects?.SetActive(false);
        _reward?.SetActive(false);
        _TapToContinue?.SetActive(false);
        _cells.Clear();
        _toArrive = 0;
    }

    /// <summary>
    /// A collected piece from the screen: a copy of it glides along the path (points in the form's
    /// space) and becomes the gift's first item; the source is hidden.
    /// </summary>
    public void ShowCollectedObject(GameObject source, IReadOnlyList<Vector3> path, int giftId, Action? onDone)
    {
        Begin(onDone);
        var gift = RewardGifts.Gift(giftId);
        var first = RewardGifts.Items(gift).FirstOrDefault();
        if (_BG == null || source.IsDestroyed)
        {
            if (first != null) RewardGifts.ReleaseAll(new[] { first });
            Ready();
            return;
        }
        var copy = _copy = UiCopy.Of(source, _BG);
        source.SetActive(false);
        var start = path.Count > 0 ? path[0] : Vector3.Zero;
        copy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(start.X, start.Y), copy.GetComponent<RectTransform>()!.SizeDelta);
        copy.LocalScale = new Vector3(0.5f, 0.5f, 2);
        copy.SetActive(true);
        if (first != null) _entries.Add((first, copy));
        // Only the first item turns out of the piece; the rest of the gift is shown when the tap comes.
        _extra.AddRange(RewardGifts.Items(gift).Skip(1));
        var rest = path.Skip(1).ToList();
        if (rest.Count == 0) rest.Add(start);
        var move = Host.Tweens.PathTo(copy, rest, 0.45f, smooth: true, local: true);
        move.SetTarget(this);
        move.OnComplete(() =>
        {
            // It arrives and bursts into the reward: the piece turns into the item with its amount.
            if (first != null) BecomeReward(copy, first);
            var pop = Host.Tweens.Sequence();
            pop.Append(Host.Tweens.ScaleTo(copy, 1.3f, 0.15f).SetEase(Ease.OutQuad));
            pop.Append(Host.Tweens.ScaleTo(copy, 1f, 0.15f));
            pop.SetTarget(this);
            _BackgroundEffects?.SetActive(true);
            Ready();
        });
    }

    static void BecomeReward(GameObject copy, GiftItemType item)
    {
        copy.LocalScale = new Vector3(1, 1, 1);
        if (copy.GetComponent<Image>() is { } img) img.Sprite = RewardLook.Sprite(item);
        if (copy.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(RewardLook.IconSize, RewardLook.IconSize);
        var amount = UiKit.TextOnDark(copy.Host, copy, "amount", "", 46, new Vector2(0, -96), new Vector2(260, 60));
        ItemRewardHelper.SetAmountTextPlain(amount, (WalletItemType)item.typeID, item.num);
    }

    /// <summary>The merged items of several gifts as cells; equal items show once with their counts added.</summary>
    public void ShowGifts(GameObject? _, IReadOnlyList<Vector3>? __, IReadOnlyList<int> giftIds, Action? onDone)
    {
        Begin(onDone);
        LayoutItems(Merge(giftIds.Select(RewardGifts.Gift)));
        Ready();
    }

    /// <summary>The items of the gifts in order, equal item ids summed, as copies: the gift records stay as they are.</summary>
    public static List<GiftItemType> Merge(IEnumerable<GiftData?> gifts)
    {
        var merged = new List<GiftItemType>();
        var at = new Dictionary<int, GiftItemType>();
        foreach (var gift in gifts)
        {
            if (gift == null) continue;
            foreach (var (id, item) in gift.Content)
            {
                if (at.TryGetValue(id, out var seen)) seen.num += item.num;
                else
                {
                    var copy = RewardGifts.Copy(item);
                    at[id] = copy;
                    merged.Add(copy);
                }
            }
        }
        return merged;
    }

    void Begin(Action? onDone)
    {
        Host.Tweens.Kill(this);
        // An earlier showing still in the air lands at once; its arrivals count for nothing here.
        if (_flying) foreach (var (item, _) in _entries) Land(item);
        _showing++;
        ReturnCells();
        DropCopy();
        _entries.Clear();
        _extra.Clear();
        _landed.Clear();
        ClearAir();
        _onDone = onDone;
        _toArrive = 0;
        _flying = false;
        _waitingForTap = false;
        ClearClickHandler(_BG);
        _frame?.PlayEntrance();
    }

    void Ready()
    {
        _TapToContinue?.SetActive(true);
        _reward?.SetActive(true);
        _waitingForTap = true;
        SetClickHandler(_BG, _ => OnTap());
    }

    void LayoutItems(List<GiftItemType> items)
    {
        int n = items.Count;
        for (int k = 0; k < _RewardList.Count; k++) _RewardList[k].SetActive(k == n - 1);
        if (n == 0) return;
        if (n > _RewardList.Count)
        {
            // No layout holds them: they are shown at once and the tap just ends the form.
            Log.Error("奖励超出最大限度 奖励数量：" + n);
            RewardGifts.ReleaseAll(items);
            return;
        }
        var row = _RewardList[n - 1];
        for (int i = 0; i < n; i++)
        {
            var slot = row.GetChild(i);
            var cell = RewardPool.Spawn(CollectRewardItem.Pool, slot, Vector2.Zero);
            cell.GetComponent<CollectRewardItem>()!.ShowCollect(items[i]);
            slot.LocalScale = new Vector3(1.5f, 1.5f, 1);
            _entries.Add((items[i], cell));
            _cells.Add(cell);
        }
    }

    /// <summary>The one tap: every item flies to its widget.</summary>
    public void OnTap()
    {
        if (!_waitingForTap) return;
        _waitingForTap = false;
        ClearClickHandler(_BG);
        _reward?.SetActive(_cells.Count > 0);
        _TapToContinue?.SetActive(false);
        FlyAll();
    }

    /// <summary>The back button: whatever is waiting or in the air lands at once, and the form ends.</summary>
    public override void OnCloseRequest()
    {
        _waitingForTap = false;
        ClearClickHandler(_BG);
        Host.Tweens.Kill(this);
        RewardGifts.ReleaseAll(_extra);
        _extra.Clear();
        ClearAir();
        foreach (var (item, _) in _entries) Land(item);
        Finish();
    }

    /// <summary>Lets the entry's held-back display go, once however many ways reach it.</summary>
    void Land(GiftItemType item)
    {
        if (_landed.Add(item)) GameData.Instance.FlushPendingChange((WalletItemType)item.typeID, item.num);
    }

    void ClearAir()
    {
        foreach (var (pool, shown) in _air)
        {
            Host.Tweens.Kill(shown);
            if (!shown.IsDestroyed) RewardPool.Recycle(pool, shown);
        }
        _air.Clear();
    }

    void FlyAll()
    {
        _flying = true;
        RewardGifts.ReleaseAll(_extra);
        _extra.Clear();
        var entries = _entries.ToList();
        // Counted before any flight starts, so an early arrival cannot end the form while others are still to go.
        var plans = new List<(GiftItemType Item, GameObject Shown, string Tag, RectTransform Target)>();
        foreach (var (item, shown) in entries)
        {
            var tag = TagOf((WalletItemType)item.typeID);
            var target = tag == null ? null : RewardAnimationUIForm2.FindHudTarget(Host, tag);
            if (tag == null || target == null)
            {
                // Nothing to fly to: shown now, not waited for.
                Land(item);
                continue;
            }
            _toArrive += tag == "coin" ? CoinsPerItem : 1;
            plans.Add((item, shown, tag, target));
        }
        if (_toArrive == 0)
        {
            Finish();
            return;
        }
        foreach (var (item, shown, tag, target) in plans)
            switch (tag)
            {
                case "coin": FlyCoins(item, shown, target); break;
                case "life": FlyLife(item, shown, target); break;
                default: FlyProp(item, shown, target); break;
            }
    }

    /// <summary>Boosters and bonus items go to "prop", lives to "life", coins to "coin"; the rest do not fly.</summary>
    public static string? TagOf(WalletItemType type) => (int)type switch
    {
        1 => "coin",
        2 or 4 => "life",
        (>= 5 and <= 16) or 18 => "prop",
        _ => null,
    };

    Vector3 PointIn(GameObject parent, RectTransform target)
    {
        var p = ScreenPositionHelper.WorldToLocalInRect(target, parent.GetComponent<RectTransform>()!);
        return new Vector3(p.X, p.Y, 0);
    }

    void FlyProp(GiftItemType item, GameObject shown, RectTransform target)
    {
        int showing = _showing;
        shown.SetActive(true);
        var parent = shown.Parent!;
        var p = PointIn(parent, target);
        var q = shown.LocalPosition;
        var away = new Vector3(q.X - p.X, q.Y - p.Y, 0);
        var back = away.Length() <= 0.00001f ? q : q + Vector3.Normalize(away) * 100;
        var seq = Host.Tweens.Sequence();
        seq.AppendInterval(0.5f);
        seq.Append(Host.Tweens.LocalMoveTo(shown, back, 0.25f));
        seq.Append(Host.Tweens.LocalMoveTo(shown, p, 0.62f).SetEase(Ease.InQuad));
        seq.SetTarget(this);
        seq.OnComplete(() =>
        {
            if (RewardAnimationUIForm2.FindHudTarget(Host, "prop") is { } widget) LandingBurst.Spawn(widget.GameObject, RewardAnimationUIForm2.DefaultEffect);
            UiKit.Sound("sound_getlife");
            Land(item);
            shown.SetActive(false);
            Arrived(showing);
        });
    }

    void FlyLife(GiftItemType item, GameObject shown, RectTransform target)
    {
        int showing = _showing;
        shown.SetActive(true);
        var p = PointIn(shown.Parent!, target);
        var seq = Host.Tweens.Sequence();
        seq.AppendInterval(0.5f + 0.25f);
        seq.Append(Host.Tweens.LocalMoveTo(shown, p, 0.62f).SetEase(Ease.InQuad));
        seq.SetTarget(this);
        seq.OnComplete(() =>
        {
            UiKit.Sound("sound_getlife");
            Land(item);
            shown.SetActive(false);
            Arrived(showing);
        });
    }

    void FlyCoins(GiftItemType item, GameObject shown, RectTransform target)
    {
        int showing = _showing;
        var slot = shown.Parent ?? _BG!;
        shown.SetActive(false);
        slot.LocalScale = Vector3.One;
        var p = PointIn(slot, target);
        for (int i = 0; i < CoinsPerItem; i++)
        {
            var coin = RewardPool.Spawn(FlyCoin, slot, Vector2.Zero);
            _air.Add((FlyCoin, coin));
            var scatter = new Vector3(_random.Range(-100, 100), _random.Range(-100, 100), 0);
            var seq = Host.Tweens.Sequence();
            seq.Append(Host.Tweens.PathTo(coin, new[] { new Vector3(0, 200, 0), scatter }, 0.6f, smooth: true, local: true));
            seq.Append(Host.Tweens.LocalMoveTo(coin, p, _random.Range(0.2f, 0.8f)));
            seq.SetTarget(coin);
            seq.OnComplete(() =>
            {
                UiKit.Sound("UI_Coin");
                _air.Remove((FlyCoin, coin));
                RewardPool.Recycle(FlyCoin, coin);
                Land(item);
                Arrived(showing);
            });
        }
        var prompt = RewardPool.Spawn(PromptText, slot, Vector2.Zero);
        _air.Add((PromptText, prompt));
        if (prompt.GetComponent<UiText>() is { } t) t.Text = "+" + item.num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Host.Tweens.LocalMoveTo(prompt, new Vector3(0, 200, 0), 1f).SetTarget(prompt).OnComplete(() => { _air.Remove((PromptText, prompt)); RewardPool.Recycle(PromptText, prompt); });
    }

    void Arrived(int showing)
    {
        if (showing != _showing || !_flying || --_toArrive > 0) return;
        Finish();
    }

    void Finish()
    {
        _flying = false;
        var done = _onDone;
        _onDone = null;
        CloseSelf();
        ReturnCells();
        DropCopy();
        _entries.Clear();
        done?.Invoke();
    }

    void DropCopy()
    {
        if (_copy != null && !_copy.IsDestroyed) _copy.Destroy();
        _copy = null;
    }

    void ReturnCells()
    {
        foreach (var c in _cells)
        {
            c.GetComponent<CollectRewardItem>()?.ResetLook();
            RewardPool.Recycle(CollectRewardItem.Pool, c);
        }
        _cells.Clear();
        foreach (var row in _RewardList)
            for (int i = 0; i < row.ChildCount; i++) row.GetChild(i).LocalScale = Vector3.One;
    }
}
