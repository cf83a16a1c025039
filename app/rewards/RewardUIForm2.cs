using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// The reward pop-up for items already granted with their display held back: the screen dims, the
/// title pops, the items pop in one by one in the layout of their count, and a tap (or the mask, or
/// the back button) hands them to the flight. With an advert placement a watched advert grants the
/// same items again and the counts show doubled; an advert that fails or closes early grants nothing
/// and the player continues with the tap.
/// </summary>
public sealed class RewardUIForm2 : BaseUIForm
{
    public enum Stage { Idle, PoppingIn, Waiting, Advert, Leaving }

    public GameObject? _Reward, _TapToContinue, _TapToContinueBtn, _ADBtn, _NoThanks;
    public Image? _Mask;
    public GameObject? _Title;
    internal PopUpFrame? _frame;

    // Designer values: the rhythm of the pop-in.
    public float _WaitingTimesAppearInSequence = 0.15f;
    public float _SequentialOccurrenceTime = 0.3f;
    public float _Magnification = 1.25f;
    public float _MaskFadeIn = 0.3f;
    public float _ADCollectionPrompt = 1.5f;
    PopInTiming Timing => new(_WaitingTimesAppearInSequence, _SequentialOccurrenceTime, _Magnification);

    readonly List<RewardFlyItem> _records = new();
    List<GiftItemType> _items = new();
    Action? _onClose;
    string _adPlacement = "";
    int _toPopIn;
    // One advert per showing, and it pays once: a repeated or stray reward report grants nothing.
    bool _adAsked, _doubled;

    public Stage Current { get; private set; }
    public IReadOnlyList<RewardFlyItem> Records => _records;

    internal static GameObject Build(GameHost host)
    {
        // The items stand on a panel of their own, clear of whatever the dimmed screen shows behind.
        var (go, f, mask, frame) = UiKit.RewardPopUp<RewardUIForm2>(host, "_Mask", 0, new Vector2(1000, 1040), TextIds.Congratulations, new Vector2(0, -40), false, RewardForms.TitleNames);
        (f._Mask, f._frame, f._Title) = (mask, frame, frame.Ribbon.GameObject);
        var tap = UiKit.Image(host, go, "_TapToContinueBtn", "White", Vector2.Zero, Vector2.One, sliced: true);
        tap.RectTransform.Stretch();
        tap.Color = Color4.Clear;
        f._TapToContinueBtn = tap.GameObject;
        var reward = UiKit.Element(host, go, "_Reward", new Vector2(0, 40), new Vector2(920, 560));
        RewardSlots.Build(host, reward.GameObject);
        f._Reward = reward.GameObject;
        f._TapToContinue = UiKit.Localized(UiKit.TextOnDark(host, go, "_TapToContinue", "", 44, new Vector2(0, -380), new Vector2(700, 80)), TextIds.TapToContinue).GameObject;
        f._ADBtn = UiKit.LocalizedButton(host, go, "_ADBtn", TextIds.DoubleIt, new Vector2(0, -360), new Vector2(560, 116), ButtonStyle.Accent).GameObject;
        f._NoThanks = UiKit.LocalizedButton(host, go, "_NoThanks", TextIds.NoThanks, new Vector2(0, -500), new Vector2(320, 86), ButtonStyle.Secondary).GameObject;
        f._TapToContinueBtn.SetActive(false);
        return go;
    }

    public void ShowGift(int giftId, Action? onClose, string adPlacement) => ShowGiftData(RewardGifts.Gift(giftId), onClose, adPlacement);

    public void ShowGiftData(GiftData? gift, Action? onClose, string adPlacement) =>
        ShowItems(gift?.Content ?? new Dictionary<int, GiftItemType>(), onClose, adPlacement);

    public void ShowItems(Dictionary<int, GiftItemType> items, Action? onClose, string? adPlacement)
    {
        // A showing replaced before it handed over ends here: its amounts show and its action runs once.
        if (Current != Stage.Idle) EndAtOnce();
        Host.Tweens.Kill(this);
        _items = items.Values.ToList();
        _onClose = onClose;
        _adPlacement = adPlacement ?? "";
        _adAsked = _doubled = false;
        Current = Stage.PoppingIn;
        SoundManager.Instance.PlaySound("UI_BuyProps");
        _ADBtn?.SetActive(false);
        _NoThanks?.SetActive(false);
        _TapToContinue?.SetActive(false);
        _TapToContinueBtn?.SetActive(false);
        _toPopIn = _items.Count;
        _frame?.PlayEntrance();
        if (_Mask != null)
        {
            _Mask.Alpha = 0;
            Host.Tweens.FadeTo(_Mask, 0.8f, _MaskFadeIn).SetTarget(this);
        }
        Host.Tweens.DelayedCall(_MaskFadeIn * 0.5f, LayoutItems, this);
        SetClickHandler(_ADBtn, _ => OnAdButton());
        SetClickHandler(_NoThanks, _ => Leave());
        SetClickHandler(_TapToContinueBtn, _ => OnTapToContinue());
    }

    void RecycleIcons()
    {
        foreach (var r in _records) RewardPool.Recycle(RewardPool.ItemIcon, r.icon);
        _records.Clear();
    }

    void LayoutItems()
    {
        RecycleIcons();
        if (_Reward == null) return;
        for (int k = 0; k < _Reward.ChildCount; k++) _Reward.GetChild(k).SetActive(false);
        int n = _items.Count;
        if (n == 0 || n > _Reward.ChildCount)
        {
            // Nothing to lay out: the player can still leave, and the amounts are shown on the way out.
            if (n > 0) Log.Error("奖励超出最大限度 奖励数量：" + n);
            _toPopIn = 0;
            AllShown();
            return;
        }
        var row = _Reward.GetChild(n - 1);
        row.SetActive(true);
        for (int i = 0; i < n; i++)
            _records.Add(Timing.PopIn(this, row.Find("slot" + i)!, _items[i], showCount: true, null, OnItemShown));
    }

    void OnItemShown()
    {
        if (--_toPopIn == 0) AllShown();
    }

    void AllShown()
    {
        if (Current != Stage.PoppingIn) return;
        Current = Stage.Waiting;
        if (_adPlacement.Length == 0 || _records.Count == 0)
        {
            ShowTapToContinue();
            return;
        }
        ShowAdButton();
        TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, _adPlacement);
        _TapToContinue?.SetActive(false);
    }

    void ShowTapToContinue()
    {
        if (_TapToContinue == null) return;
        _TapToContinue.SetActive(true);
        _TapToContinue.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Host.Tweens.ScaleTo(_TapToContinue, 1f, 0.2f).SetTarget(this).OnComplete(() => _TapToContinueBtn?.SetActive(true));
    }

    void ShowAdButton()
    {
        Host.Tweens.DelayedCall(_WaitingTimesAppearInSequence, () =>
        {
            if (_ADBtn == null || Current != Stage.Waiting) return;
            _ADBtn.SetActive(true);
            UiKit.SetGreyed(_ADBtn, false);
            _ADBtn.LocalScale = Vector3.One;
            var seq = Host.Tweens.Sequence();
            seq.Append(Host.Tweens.ScaleTo(_ADBtn, _Magnification, _SequentialOccurrenceTime * 0.5f));
            seq.Append(Host.Tweens.ScaleTo(_ADBtn, 1f, _SequentialOccurrenceTime * 0.5f));
            seq.SetTarget(this);
            _ADBtn.GetOrAddComponent<FlowLight>().Play(1.2f);
            Host.Tweens.DelayedCall(_SequentialOccurrenceTime + _ADCollectionPrompt, () =>
            {
                // once the advert was asked for, the tap prompt is the way on
                if (Current == Stage.Waiting && !_adAsked) _NoThanks?.SetActive(true);
            }, this);
        }, this);
    }

    /// <summary>One advert per showing. Whatever it does, the tap prompt is there when it closes.</summary>
    public void OnAdButton()
    {
        if (Current != Stage.Waiting) return;
        Current = Stage.Advert;
        _adAsked = true;
        ClearClickHandler(_ADBtn);
        if (_ADBtn != null) UiKit.SetGreyed(_ADBtn, true);
        _NoThanks?.SetActive(false);
        ShowTapToContinue();
        var ads = Svc<AdStrategyServices>();
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, _adPlacement);
        if (ads == null)
        {
            AdvertGone();
            return;
        }
        // The advert covers the form while it plays; closed early or refused, it leaves the tap to continue.
        ads.ShowRewardedVideo(_adPlacement, _ => OnAdRewarded(), AdvertGone, AdvertGone);
    }

    // An advert that did not pay: its button goes (one advert per showing), so nothing greyed is left
    // standing over the prompt and taking its taps.
    void AdvertGone()
    {
        if (Current != Stage.Advert) return;
        Current = Stage.Waiting;
        _ADBtn?.SetActive(false);
    }

    /// <summary>
    /// The advert paid: the same items are granted again (recorded before anything shows them) and
    /// every record flies a copy with its count doubled; the gift table's records stay as they are.
    /// </summary>
    public void OnAdRewarded()
    {
        if (Current is not (Stage.Advert or Stage.Waiting) || !_adAsked || _doubled) return;
        _doubled = true;
        var gifts = SvcOrLog<GiftManager>();
        var granted = _records.Select(r => r.item).ToList();
        var again = new Dictionary<int, GiftItemType>();
        for (int i = 0; i < granted.Count; i++) again[i] = granted[i];
        // One write for the whole doubling: a kill leaves all of it or none.
        Payout.OneWrite("reward doubling", () => gifts?.GrantGiftItems(again, nameof(RewardUIForm2), false));
        foreach (var r in _records)
        {
            var copy = DeepCopy(r.item);
            copy.num *= 2;
            r.icon?.GetComponent<ItemShow>()?.Bind(copy, true);
            r.item = copy;
        }
        _ADBtn?.SetActive(false);
        _NoThanks?.SetActive(false);
        Current = Stage.Waiting;
        if (_TapToContinueBtn?.ActiveSelf != true) ShowTapToContinue();
    }

    /// <summary>A copy of an item that shares nothing with the record it came from.</summary>
    public static GiftItemType DeepCopy(GiftItemType value) => RewardGifts.Copy(value);

    public void OnTapToContinue() => Leave();

    void Leave()
    {
        if (Current is Stage.Leaving or Stage.Idle) return;
        Current = Stage.Leaving;
        ClearClickHandler(_TapToContinueBtn);
        ClearClickHandler(_NoThanks);
        if (_frame != null) _frame.FadeOut(_MaskFadeIn, _Mask, OnContinue, this);
        else OnContinue();
    }

    /// <summary>The mask and the back button continue like the tap, so the form can always be left.</summary>
    public override void OnCloseRequest()
    {
        if (Current == Stage.PoppingIn)
        {
            // Skip the pop-in: the icons stand where they end.
            Host.Tweens.Kill(this);
            foreach (var r in _records)
                if (r.icon != null) { r.icon.LocalScale = Vector3.One; foreach (var g in r.icon.GetComponentsInChildren<Graphic>()) g.Alpha = 1; }
            if (_records.Count == 0 && _items.Count > 0 && _items.Count <= (_Reward?.ChildCount ?? 0)) LayoutItemsNow();
            Current = Stage.Waiting;
        }
        OnTapToContinue();
    }

    void LayoutItemsNow()
    {
        LayoutItems();
        Host.Tweens.Kill(this);
        foreach (var r in _records)
            if (r.icon != null) { r.icon.LocalScale = Vector3.One; foreach (var g in r.icon.GetComponentsInChildren<Graphic>()) g.Alpha = 1; }
    }

    void EndAtOnce()
    {
        Host.Tweens.Kill(this);
        var onClose = _onClose;
        _onClose = null;
        RewardGifts.ReleaseAll(_records.Count > 0 ? _records.Select(r => r.item).ToList() : _items);
        RecycleIcons();
        Current = Stage.Idle;
        onClose?.Invoke();
    }

    void OnContinue()
    {
        var onClose = _onClose;
        _onClose = null;
        var records = _records.ToList();
        var items = _items;
        Current = Stage.Idle;
        if (records.Count > 0)
            RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, onClose, showIcons: true, coinCount: 10, RewardAnimationUIForm2.DefaultEffect, showCount: true);
        else
        {
            RewardGifts.ReleaseAll(items);
            onClose?.Invoke();
        }
        RecycleIcons();
        CloseSelf();
    }
}

/// <summary>
/// The booster-unlock reward: no title or advert; one icon per unit of the count pops in, each
/// lighting its glow, and the flight starts by itself after the last one.
/// </summary>
public sealed class TutorialRewardUIForm : BaseUIForm
{
    public const int Slots = 5;
    public readonly List<GameObject> _Reward = new();
    public readonly List<GameObject> _effect = new();
    public float _WaitingTimesAppearInSequence = 0.18f, _SequentialOccurrenceTime = 0.3f, _Magnification = 1.3f, _MaskFadeIn = 0.3f;
    PopInTiming Timing => new(_WaitingTimesAppearInSequence, _SequentialOccurrenceTime, _Magnification);

    readonly List<RewardFlyItem> _records = new();
    List<GiftItemType> _items = new();
    Action? _onClose;
    int _toPopIn;
    bool _flying, _showing;

    public IReadOnlyList<RewardFlyItem> Records => _records;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<TutorialRewardUIForm>(host, popUp: true);
        // No dimming: the booster card's own screen stays in view.
        f.CurrentUIType.UIForm_LucencyType = UIFormLucencyType.Lucency;
        for (int i = 0; i < Slots; i++)
        {
            float x = (i - (Slots - 1) / 2f) * 170;
            var glow = UiKit.Icon(host, go, "effect" + i, "Circle", new Vector2(x, 0), 210);
            glow.Color = UiPalette.BoosterGlow.WithAlpha(0.45f);
            glow.GameObject.SetActive(false);
            f._effect.Add(glow.GameObject);
            var slot = UiKit.Element(host, go, "slot" + i, new Vector2(x, 0), new Vector2(RewardLook.IconSize, RewardLook.IconSize));
            var d = slot.GameObject.AddComponent<RewardItemData>();
            d._SequentialOrderOfOccurrence = i;
            d._FlyOutInSequence = i;
            f._Reward.Add(slot.GameObject);
        }
        return go;
    }

    public void ShowGift(int giftId, Action? onClose, string? _ = null) => ShowGiftData(RewardGifts.Gift(giftId), onClose);

    public void ShowGiftData(GiftData? gift, Action? onClose, string? _ = null) =>
        ShowItems(gift?.Content ?? new Dictionary<int, GiftItemType>(), onClose);

    public void ShowItems(Dictionary<int, GiftItemType> items, Action? onClose)
    {
        // A showing replaced before its flight ends here: its amounts show and its action runs once.
        if (_showing && !_flying) EndAtOnce();
        _showing = true;
        Host.Tweens.Kill(this);
        _onClose = onClose;
        _items = items.Values.ToList();
        _flying = false;
        SoundManager.Instance.PlaySound("UI_BuyProps");
        foreach (var e in _effect) e.SetActive(false);
        Host.Tweens.DelayedCall(_MaskFadeIn * 0.5f, LayoutItems, this);
    }

    void LayoutItems()
    {
        foreach (var r in _records) RewardPool.Recycle(RewardPool.ItemIcon, r.icon);
        _records.Clear();
        // One icon per unit, item after item, as far as the slots go; every icon pops, so the flight always starts.
        int slot = 0;
        foreach (var item in _items)
            for (int j = 0; j < item.num && slot < _Reward.Count; j++, slot++)
            {
                var glow = _effect[slot];
                _records.Add(Timing.PopIn(this, _Reward[slot], item, showCount: false, () => glow.SetActive(true), OnItemShown));
            }
        _toPopIn = _records.Count;
        if (_toPopIn == 0) StartFlight();
    }

    void OnItemShown()
    {
        if (--_toPopIn == 0) StartFlight();
    }

    void StartFlight()
    {
        if (_flying) return;
        _flying = true;
        Host.Tweens.Kill(this);
        var onClose = _onClose;
        _onClose = null;
        var records = _records.ToList();
        if (records.Count > 0)
            RewardAnimationUIForm2.Fly<TutorialRewardAnimationUIForm>(records, onClose, showIcons: true, coinCount: 10, TutorialRewardAnimationUIForm.Effect, showCount: false);
        else
        {
            RewardGifts.ReleaseAll(_items);
            onClose?.Invoke();
        }
        foreach (var r in _records) RewardPool.Recycle(RewardPool.ItemIcon, r.icon);
        _records.Clear();
        foreach (var e in _effect) e.SetActive(false);
        CloseSelf();
    }

    void EndAtOnce()
    {
        Host.Tweens.Kill(this);
        _flying = true;
        var onClose = _onClose;
        _onClose = null;
        RewardGifts.ReleaseAll(_items);
        foreach (var r in _records) RewardPool.Recycle(RewardPool.ItemIcon, r.icon);
        _records.Clear();
        onClose?.Invoke();
    }

    /// <summary>The back button starts the flight at once.</summary>
    public override void OnCloseRequest()
    {
        if (_flying) return;
        if (_records.Count == 0 && _items.Count > 0) LayoutItems();
        StartFlight();
    }
}
