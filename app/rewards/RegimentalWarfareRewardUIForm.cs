using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// The team battle's one-item reward: a copy of the chest the player tapped flies along a curved path
/// to the reward spot while the screen dims and the title comes in; a tap fades the dimming out and
/// the item flies from the chest to the head-up display. The battle granted the pack with its display
/// held back; this form grants nothing. Only the pack's first item flies; the rest of the pack is shown
/// on the display at the hand-over, so nothing stays held back. The back button continues like the tap.
/// </summary>
public sealed class RegimentalWarfareRewardUIForm : BaseUIForm
{
    public enum Stage { Idle, Arriving, Hint, Leaving }

    public GameObject? _Reward, _TapToContinue, _TapToContinueBtn, _Path, _Title;
    internal PopUpFrame? _frame;
    public Image? _Mask;

    // Designer value: each mask fade and the chest's flight along the path take this long.
    public float _MaskFadeIn = 0.6f;

    readonly List<RewardFlyItem> flyRecords = new();
    GiftData? _gift;
    Action? _onClose;
    GameObject? _copy;

    public Stage Current { get; private set; }
    public IReadOnlyList<RewardFlyItem> FlyRecords => flyRecords;
    /// <summary>The flying copy of the chest.</summary>
    public GameObject? Copy => _copy;

    internal static GameObject Build(GameHost host)
    {
        // The chest lands on a panel of its own, clear of whatever the dimmed screen shows behind.
        var (go, f, mask, frame) = UiKit.RewardPopUp<RegimentalWarfareRewardUIForm>(host, "_Mask", 0, new Vector2(1000, 1020), TextIds.BattleReward, new Vector2(0, 70), names: RewardForms.TitleNames);
        (f._Mask, f._frame, f._Title) = (mask, frame, frame.Ribbon.GameObject);
        var glow = UiKit.Icon(host, mask.GameObject, "glow", "Circle", new Vector2(0, 60), 760);
        glow.Color = RewardLook.Gold.WithAlpha(0.22f);
        // Way points in the mask's space: the chest swings out to the left, up to the right and settles in the middle.
        var path = UiKit.Element(host, mask.GameObject, "_Path", Vector2.Zero, Vector2.Zero).GameObject;
        UiKit.Element(host, path, "p0", new Vector2(-280, -120), Vector2.Zero);
        UiKit.Element(host, path, "p1", new Vector2(220, 240), Vector2.Zero);
        f._Path = path;
        f._Reward = UiKit.Element(host, mask.GameObject, "_Reward", new Vector2(0, 60), new Vector2(300, 240)).GameObject;
        f._TapToContinue = UiKit.Localized(UiKit.TextOnDark(host, go, "_TapToContinue", "", 44, new Vector2(0, -380), new Vector2(700, 80)), TextIds.TapToContinue).GameObject;
        var tap = UiKit.Image(host, go, "_TapToContinueBtn", "White", Vector2.Zero, Vector2.One, sliced: true);
        tap.RectTransform.Stretch();
        tap.Color = Color4.Clear;
        f._TapToContinueBtn = tap.GameObject;
        f._TapToContinue.SetActive(false);
        f._TapToContinueBtn.SetActive(false);
        return go;
    }

    public void ShowGift(int giftId, GameObject? chest, Action? onClose) => ShowGiftData(RewardGifts.Gift(giftId), chest, onClose);

    /// <summary>
    /// Shows the first item of the pack coming out of the chest (none: a chest of the form's own at the
    /// bottom of the screen). onClose runs once, after the item has landed.
    /// </summary>
    public void ShowGiftData(GiftData? gift, GameObject? chest, Action? onClose)
    {
        Host.Tweens.Kill(this);
        DropCopy();
        flyRecords.Clear();
        _gift = gift;
        _onClose = onClose;
        Current = Stage.Arriving;
        UiKit.Sound("UI_BuyProps");
        _TapToContinue?.SetActive(false);
        _TapToContinueBtn?.SetActive(false);
        ClearClickHandler(_TapToContinueBtn);
        if (_Mask != null)
        {
            _Mask.Alpha = 0;
            Host.Tweens.FadeTo(_Mask, 0.8f, _MaskFadeIn).SetTarget(this);
        }
        _frame?.PlayEntrance();
        _copy = FlyChestAlongPath(chest);
        var first = RewardGifts.Items(gift).FirstOrDefault();
        if (first != null && _copy != null) flyRecords.Add(new RewardFlyItem { item = first, icon = _copy, order = 1 });
        SetClickHandler(_TapToContinueBtn, _ => OnTapToContinue());
    }

    /// <summary>The points the copy passes: the path's children in order, then the reward spot.</summary>
    public List<Vector3> WayPoints()
    {
        var points = new List<Vector3>();
        if (_Path != null)
            for (int i = 0; i < _Path.ChildCount; i++) points.Add(LocalIn(_Path.GetChild(i)));
        if (_Reward != null) points.Add(LocalIn(_Reward));
        return points;
    }

    Vector3 LocalIn(GameObject go)
    {
        var p = go.GetComponent<RectTransform>()!.AnchoredPosition;
        return new Vector3(p.X, p.Y, 0);
    }

    public GameObject? FlyChestAlongPath(GameObject? chest)
    {
        if (_Mask == null) return null;
        var maskRect = _Mask.RectTransform;
        GameObject copy;
        if (chest?.GetComponent<RectTransform>() is { } chestRect && !chest.IsDestroyed)
        {
            var start = ScreenPositionHelper.WorldToLocalInRect(chestRect, maskRect);
            copy = UiCopy.Of(chest, _Mask.GameObject);
            copy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), start, chestRect.SizeDelta, chestRect.Pivot);
            copy.LocalRotation = chest.WorldRotation;
            copy.SetActive(true);
        }
        else copy = ChestLook.Build(Host, _Mask.GameObject, "chest", new Vector2(0, -700), ChestLook.Wood);
        copy.LocalPosition = new Vector3(copy.LocalPosition.X, copy.LocalPosition.Y, 0);
        var path = Host.Tweens.PathTo(copy, WayPoints(), _MaskFadeIn, smooth: true, local: true);
        path.SetTarget(this);
        path.OnComplete(ShowHint);
        // A chest taken from a small slot grows to its full size on the way.
        Host.Tweens.ScaleTo(copy, 1f, _MaskFadeIn).SetEase(Ease.OutQuad).SetTarget(this);
        return copy;
    }

    void ShowHint()
    {
        if (Current != Stage.Arriving) return;
        Current = Stage.Hint;
        if (_TapToContinue == null) { _TapToContinueBtn?.SetActive(true); return; }
        _TapToContinue.SetActive(true);
        _TapToContinue.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Host.Tweens.ScaleTo(_TapToContinue, 1f, 0.2f).SetTarget(this).OnComplete(() => _TapToContinueBtn?.SetActive(true));
    }

    /// <summary>Only the first tap counts: the mask fades out and the flight takes the item.</summary>
    public void OnTapToContinue()
    {
        if (Current is Stage.Leaving or Stage.Idle) return;
        Current = Stage.Leaving;
        ClearClickHandler(_TapToContinueBtn);
        if (_frame != null) _frame.FadeOut(_MaskFadeIn, _Mask, HandOver, this);
        else HandOver();
    }

    /// <summary>The back button continues like the tap; while the chest still flies it lands at once.</summary>
    public override void OnCloseRequest()
    {
        if (Current == Stage.Arriving)
        {
            Host.Tweens.Kill(this);
            var end = WayPoints().LastOrDefault();
            if (_copy != null) _copy.LocalPosition = end;
            Current = Stage.Hint;
        }
        OnTapToContinue();
    }

    void HandOver()
    {
        var onClose = _onClose;
        _onClose = null;
        Current = Stage.Idle;
        var items = RewardGifts.Items(_gift);
        var records = flyRecords.ToList();
        // The items that do not fly are shown now; the flown one is shown as it lands.
        RewardGifts.ReleaseAll(items.Skip(records.Count));
        if (records.Count > 0)
            RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, onClose, showIcons: true, coinCount: 10, RewardAnimationUIForm2.DefaultEffect, showCount: true);
        else onClose?.Invoke();
        flyRecords.Clear();
        var copy = _copy;
        _copy = null;
        if (copy != null) Host.Tweens.DelayedCall(1f, () => { if (!copy.IsDestroyed) copy.Destroy(); });
        CloseSelf();
    }

    void DropCopy()
    {
        if (_copy != null && !_copy.IsDestroyed) _copy.Destroy();
        _copy = null;
    }
}

/// <summary>A copy of an interface element and what it holds: its place, pictures and texts.</summary>
public static class UiCopy
{
    public static GameObject Of(GameObject source, GameObject parent)
    {
        var host = parent.Host;
        var copy = host.CreateObject(source.Name);
        copy.Layer = source.Layer;
        copy.SetParent(parent, false);
        var rt = copy.AddComponent<RectTransform>();
        if (source.GetComponent<RectTransform>() is { } from)
        {
            rt.AnchorMin = from.AnchorMin;
            rt.AnchorMax = from.AnchorMax;
            rt.Pivot = from.Pivot;
            rt.SizeDelta = from.SizeDelta;
            rt.AnchoredPosition = from.AnchoredPosition;
        }
        copy.LocalScale = source.LocalScale;
        copy.LocalRotation = source.LocalRotation;
        if (source.GetComponent<Image>() is { } img)
        {
            var i = copy.AddComponent<Image>();
            i.Sprite = img.Sprite; i.Texture = img.Texture; i.Type = img.Type; i.Color = img.Color; i.SliceScale = img.SliceScale;
            i.FillAmount = img.FillAmount; i.FillMethod = img.FillMethod; i.FillOrigin = img.FillOrigin; i.PreserveAspect = img.PreserveAspect;
            i.RaycastTarget = false;
        }
        if (source.GetComponent<UiText>() is { } text)
        {
            var t = copy.AddComponent<UiText>();
            t.Text = text.Text; t.Font = text.Font; t.FontSize = text.FontSize; t.Alignment = text.Alignment; t.Color = text.Color;
            t.OutlineColor = text.OutlineColor; t.OutlineWidth = text.OutlineWidth; t.ShadowColor = text.ShadowColor; t.ShadowOffset = text.ShadowOffset;
            t.BestFit = text.BestFit; t.Wrap = text.Wrap;
        }
        for (int k = 0; k < source.ChildCount; k++)
        {
            var child = source.GetChild(k);
            if (!child.ActiveSelf) continue;
            Of(child, copy);
        }
        return copy;
    }
}
