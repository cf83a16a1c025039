using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// A granted pack shown as an opening chest or box: it opens, the items fly out of it into the layout
/// of their count, overshooting their slot and settling back, and a tap hands them to the flight.
/// The pack was granted by the caller with its display held back; these forms grant only the
/// advert's doubling. The mask and the back button always leave the form: with the items out they
/// continue like the tap, before that the amounts are shown at once.
/// </summary>
public abstract class RewardChestFormBase : BaseUIForm
{
    public GameObject? _BG, _bg, _CloseText, _Item, _SkeletonGraphicGiftbox, _ADBtn;
    internal PopUpFrame? _frame;
    public GameObject? _Lid;
    public readonly List<GameObject> _RewardList = new();

    // Designer values: the items' way out of the chest.
    public float _InitialSize = 0.3f, _FallbackDistance = 40, _FlyTime1 = 0.3f, _Size1 = 1.15f, _FlyTime2 = 0.15f, _Size2 = 1f, _WaitingAppears = 0.15f;
    public Ease _FlyCurve1 = Ease.OutQuad, _FlyCurve2 = Ease.InOutQuad;
    public float OpenDelay = 1f;

    protected readonly List<GiftItemType> itemCopies = new();
    protected readonly List<RewardFlyItem> flyRecords = new();
    protected GiftData? _gift;
    protected Action? _onClose;
    protected string _adPlacement = "";
    bool _itemsOut, _left, _showing;

    public IReadOnlyList<RewardFlyItem> FlyRecords => flyRecords;
    public bool ItemsOut => _itemsOut;

    protected static GameObject BuildBase<T>(GameHost host, int title, ChestLook.Skin skin, bool advert) where T : RewardChestFormBase, new()
    {
        // The chest and its items stand on a panel of their own, clear of whatever the dimmed screen shows behind.
        var (go, f, bg, frame) = UiKit.RewardPopUp<T>(host, "_BG", 0.88f, new Vector2(1000, 1340), title, new Vector2(0, -50), false, RewardForms.TitleNames);
        (f._BG, f._frame) = (bg.GameObject, frame);
        var glow = UiKit.Icon(host, go, "_bg", "Circle", new Vector2(0, 60), 900);
        glow.Color = RewardLook.Gold.WithAlpha(0.25f);
        f._bg = glow.GameObject;
        var box = ChestLook.Build(host, go, "_SkeletonGraphicGiftbox", new Vector2(0, -250), skin);
        box.AddComponent<ChestSkeleton>();
        f._Lid = box.Find("lid");
        f._SkeletonGraphicGiftbox = box;
        f.Skin = skin;
        var items = UiKit.Element(host, go, "_Item", new Vector2(0, 140), new Vector2(920, 560));
        f._Item = items.GameObject;
        f._RewardList.AddRange(RewardSlots.Build(host, items.GameObject));
        // Below the chest with its lid open, so neither covers the other.
        f._CloseText = UiKit.Localized(UiKit.TextOnDark(host, go, "_CloseText", "", 44, new Vector2(0, -640), new Vector2(700, 80)), TextIds.TapToContinue).GameObject;
        if (advert)
        {
            f._ADBtn = UiKit.LocalizedButton(host, go, "_ADBtn", TextIds.DoubleIt, new Vector2(0, -500), new Vector2(560, 116), ButtonStyle.Accent).GameObject;
            f._ADBtn.SetActive(false);
        }
        return go;
    }

    /// <summary>The look the chest or box shows now.</summary>
    public ChestLook.Skin Skin { get; private set; }

    protected void SetSkin(ChestLook.Skin skin)
    {
        Skin = skin;
        if (_SkeletonGraphicGiftbox != null) ChestLook.Apply(_SkeletonGraphicGiftbox, skin);
    }

    public override void Display()
    {
        base.Display();
        _SkeletonGraphicGiftbox?.SetActive(false);
    }

    public override void Hiding()
    {
        base.Hiding();
        foreach (var r in flyRecords) RewardPool.Recycle(RewardPool.ItemIcon, r.icon);
        flyRecords.Clear();
        itemCopies.Clear();
    }

    protected void Begin(int giftId, string adPlacement, Action? onClose)
    {
        // A showing replaced before it was left ends here: its amounts show and its action runs once.
        if (_showing && !_left) EndAtOnce();
        _showing = true;
        Host.Tweens.Kill(this);
        _gift = RewardGifts.Gift(giftId);
        _onClose = onClose;
        _adPlacement = adPlacement ?? "";
        _itemsOut = _left = false;
        _frame?.PlayEntrance();
        _ADBtn?.SetActive(false);
        _CloseText?.SetActive(false);
        _bg?.SetActive(false);
        foreach (var r in flyRecords) RewardPool.Recycle(RewardPool.ItemIcon, r.icon);
        flyRecords.Clear();
        itemCopies.Clear();
        foreach (var t in _RewardList) t.SetActive(false);
        _SkeletonGraphicGiftbox?.SetActive(true);
        ClearClickHandler(_BG);
        var skeleton = PlayOpening();
        // Chests let their items out after a fixed second; boxes when their opening has played.
        if (ItemsAfterOpening && skeleton != null) skeleton.Opened = ItemsStart;
        else Host.Tweens.DelayedCall(OpenDelay, ItemsStart, this);
    }

    void ItemsStart()
    {
        if (_left) return;
        _bg?.SetActive(true);
        OnItemsStart();
        LayoutItems();
    }

    /// <summary>The animations the opening plays in turn, each starting when the one before completes.</summary>
    protected abstract string[] OpeningNames { get; }
    protected virtual bool ItemsAfterOpening => false;

    /// <summary>
    /// The opening runs on the chest's skeleton as one chain: a new showing replaces the chain of the
    /// last one, so an earlier showing's listener never starts an animation again.
    /// </summary>
    ChestSkeleton? PlayOpening()
    {
        var box = _SkeletonGraphicGiftbox;
        var skeleton = box?.GetComponent<ChestSkeleton>();
        if (box == null || skeleton == null) return null;
        skeleton.Opened = null;
        skeleton.Rest();
        SpineAnimationChain.Play(skeleton.State, OpeningNames, false, 0, () => skeleton.Opened?.Invoke());
        return skeleton;
    }

    protected virtual void OnItemsStart() { }
    protected virtual void OnItemsShownExtra() { }

    void LayoutItems()
    {
        var items = RewardGifts.Items(_gift);
        int n = items.Count;
        if (n == 0 || n > _RewardList.Count || _Item == null)
        {
            if (n > 0) Log.Error("奖励超出最大限度 奖励数量：" + n);
            ItemsShown();
            return;
        }
        var template = _RewardList[n - 1];
        template.SetActive(true);
        var itemRect = _Item.GetComponent<RectTransform>()!;
        var start = _SkeletonGraphicGiftbox?.GetComponent<RectTransform>() is { } box
            ? ScreenPositionHelper.WorldToLocalInRect(box, itemRect) : Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var slot = template.Find("slot" + i)!;
            var data = slot.GetComponent<RewardItemData>()!;
            float d = _WaitingAppears * data.SequentialOrderOfOccurrence;
            var icon = RewardPool.Spawn(RewardPool.ItemIcon, _Item, new Vector2(start.X, start.Y + 100));
            var show = icon.GetComponent<ItemShow>()!;
            show.Bind(items[i], true);
            show.FadeIn(d, 0.1f, null);
            icon.LocalScale = new Vector3(_InitialSize, _InitialSize, 1);
            var end = ScreenPositionHelper.WorldToLocalInRect(slot.GetComponent<RectTransform>()!, itemRect);
            var over = ChestPath.Overshoot(start, end, _FallbackDistance);
            var move = Host.Tweens.Sequence();
            move.AppendInterval(d);
            move.Append(Host.Tweens.LocalMoveTo(icon, new Vector3(over.X, over.Y, 0), _FlyTime1).SetEase(_FlyCurve1));
            move.Append(Host.Tweens.LocalMoveTo(icon, new Vector3(end.X, end.Y, 0), _FlyTime2).SetEase(_FlyCurve2));
            move.SetTarget(this);
            var scale = Host.Tweens.Sequence();
            scale.AppendInterval(d);
            scale.Append(Host.Tweens.ScaleTo(icon, _Size1, _FlyTime1).SetEase(_FlyCurve1));
            scale.Append(Host.Tweens.ScaleTo(icon, _Size2, _FlyTime2).SetEase(_FlyCurve2));
            scale.SetTarget(this);
            itemCopies.Add(RewardGifts.Copy(items[i]));
            flyRecords.Add(new RewardFlyItem { item = items[i], icon = icon, order = data.FlyOutInSequence });
        }
        Host.Tweens.DelayedCall(_WaitingAppears * n, ItemsShown, this);
    }

    void ItemsShown()
    {
        _itemsOut = true;
        OnItemsShownExtra();
        _CloseText?.SetActive(false);
        Host.Tweens.DelayedCall(0.5f, () => _CloseText?.SetActive(true), this);
        ClearClickHandler(_BG);
        SetClickHandler(_BG, _ => Continue());
    }

    /// <summary>The tap once the items are out: the flight takes them and this form closes. Only the first tap counts.</summary>
    public void Continue()
    {
        if (_left || !_itemsOut) return;
        _left = true;
        ClearClickHandler(_BG);
        var onClose = _onClose;
        _onClose = null;
        var records = flyRecords.ToList();
        if (records.Count > 0)
            RewardAnimationUIForm2.Fly<RewardAnimationUIForm2>(records, onClose, showIcons: true, coinCount: 10, RewardAnimationUIForm2.DefaultEffect, showCount: true);
        else
        {
            RewardGifts.ReleaseAll(RewardGifts.Items(_gift));
            onClose?.Invoke();
        }
        CloseSelf();
    }

    public override void OnCloseRequest()
    {
        if (_left) return;
        if (_itemsOut)
        {
            Continue();
            return;
        }
        // Still opening: nothing to fly yet, so the amounts show at once.
        CloseSelf();
        EndAtOnce();
    }

    void EndAtOnce()
    {
        _left = true;
        Host.Tweens.Kill(this);
        // Doubled counts, when the advert paid, are in the records.
        RewardGifts.ReleaseAll(flyRecords.Count > 0 ? flyRecords.Select(r => r.item) : RewardGifts.Items(_gift));
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }
}

/// <summary>Where a chest item overshoots its slot along its way out.</summary>
public static class ChestPath
{
    public static Vector2 Overshoot(Vector2 start, Vector2 end, float distance)
    {
        var dir = end - start;
        return dir.Length() <= 0.00001f ? end : end + Vector2.Normalize(dir) * distance;
    }
}

/// <summary>The level and star chest: the one member that offers to double its pack for an advert.</summary>
public sealed class RewardChestUIForm2 : RewardChestFormBase
{
    internal static GameObject Build(GameHost host) => BuildBase<RewardChestUIForm2>(host, TextIds.Chest, ChestLook.Wood, advert: true);
    protected override string[] OpeningNames => new[] { "effect_ui_starreward_down", "effect_ui_starreward_open" };

    public void ShowChest(int giftId, string adPlacement, Action? onClose)
    {
        SoundManager.Instance.PlaySound("chest_jump");
        SoundManager.Instance.PlaySound("chest_open", 1f, 1, 0.1f);
        Begin(giftId, adPlacement, onClose);
    }

    // No placement, no advert: a button without an advert page would double for nothing.
    bool Offers => _adPlacement.Length > 0 && _ADBtn != null;

    protected override void OnItemsStart()
    {
        if (!Offers) return;
        TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, _adPlacement);
        SetClickHandler(_ADBtn, _ => OnAdButton());
    }

    protected override void OnItemsShownExtra()
    {
        if (!Offers) return;
        _ADBtn!.SetActive(true);
        _ADBtn.GetOrAddComponent<FlowLight>().Play(1.2f);
    }

    public void OnAdButton()
    {
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, _adPlacement);
        var ads = Svc<AdStrategyServices>();
        ads?.ShowRewardedVideo(_adPlacement, _ => OnAdRewarded(), null);
    }

    /// <summary>The advert paid: the pack once more, recorded before the doubled counts show.</summary>
    public void OnAdRewarded()
    {
        if (_gift == null || !ItemsOut || _ADBtn?.ActiveSelf != true) return;
        // One write for the whole doubling: a kill leaves all of it or none.
        var gift = _gift;
        Payout.OneWrite("chest doubling", () => SvcOrLog<GiftManager>()?.GrantGiftData(gift, nameof(RewardChestUIForm2), false));
        var items = RewardGifts.Items(_gift);
        for (int i = 0; i < items.Count && i < itemCopies.Count && i < flyRecords.Count; i++)
        {
            itemCopies[i].num = items[i].num * 2;
            flyRecords[i].icon?.GetComponent<ItemShow>()?.Bind(itemCopies[i], true);
            flyRecords[i].item = itemCopies[i];
        }
        ClearClickHandler(_ADBtn);
        _ADBtn?.SetActive(false);
        // the doubled pack waits for the same tap as before: its prompt stays
        _CloseText?.SetActive(true);
    }
}

/// <summary>The free-advert gift box: opens with its own animation and has no advert button.</summary>
public sealed class RewardBoxUIForm2 : RewardChestFormBase
{
    internal static GameObject Build(GameHost host) => BuildBase<RewardBoxUIForm2>(host, TextIds.GiftBox, ChestLook.PinkBox, advert: false);
    protected override string[] OpeningNames => ChestSkeleton.BoxStates;
    protected override bool ItemsAfterOpening => true;

    public override void Display()
    {
        base.Display();
        SoundManager.Instance.PlaySound("UI_BuyProps");
    }

    public void ShowBox(int giftId, string adPlacement, Action? onClose) => Begin(giftId, adPlacement, onClose);
}

/// <summary>The racing chest's kinds, each with its own look.</summary>
public enum RacingChestKind { Gold = 0, Silver = 1, Copper = 2 }

/// <summary>
/// The code-drawn chest or box of the chest forms: a body, a band across it and a lid hinged at its
/// left edge. Its skins are colour sets; one table for every member of the family.
/// </summary>
public static class ChestLook
{
    public readonly record struct Skin(string Name, Color4 Body, Color4 Lid, Color4 Band);

    public static readonly Skin Wood = new("wood", UiPalette.WoodBody, UiPalette.WoodLid, RewardLook.Gold);
    public static readonly Skin PinkBox = new("", UiPalette.PinkBoxBody, UiPalette.PinkBoxLid, RewardLook.Gold);
    public static readonly Skin Gold = new("Gold", UiPalette.GoldChestBody, UiPalette.GoldChestLid, UiPalette.GoldChestBand);
    public static readonly Skin Silver = new("silver", UiPalette.SilverChestBody, UiPalette.SilverChestLid, UiPalette.SilverChestBand);
    public static readonly Skin Copper = new("copper", UiPalette.CopperChestBody, UiPalette.CopperChestLid, UiPalette.CopperChestBand);

    static readonly Skin[] Boxes =
    {
        new("zi", UiPalette.PurpleBoxBody, UiPalette.PurpleBoxLid, RewardLook.Gold),
        new("red", UiPalette.RedBoxBody, UiPalette.RedBoxLid, RewardLook.Gold),
        new("blue", UiPalette.BlueBoxBody, UiPalette.BlueBoxLid, RewardLook.Gold),
        new("green", UiPalette.GreenBoxBody, UiPalette.GreenBoxLid, RewardLook.Gold),
    };

    /// <summary>The racing chest's skin for its kind; none for a kind it does not know.</summary>
    public static Skin? Racing(RacingChestKind kind) => kind switch
    {
        RacingChestKind.Gold => Gold,
        RacingChestKind.Silver => Silver,
        RacingChestKind.Copper => Copper,
        _ => null,
    };

    /// <summary>The competition box's skin by name ("zi", "red", "blue", "green"); any other name is the plain box.</summary>
    public static Skin Box(string? name)
    {
        foreach (var b in Boxes) if (b.Name == name) return b;
        return PinkBox;
    }

    public static GameObject Build(GameHost host, GameObject parent, string name, Vector2 pos, Skin skin)
    {
        var box = UiKit.Element(host, parent, name, pos, new Vector2(300, 240)).GameObject;
        var body = UiKit.Panel(host, box, "body", new Vector2(0, -30), new Vector2(280, 170));
        body.RaycastTarget = false;
        var band = UiKit.Image(host, box, "band", "White", new Vector2(0, -30), new Vector2(44, 170), sliced: true);
        band.RaycastTarget = false;
        var lid = UiKit.Panel(host, box, "lid", new Vector2(-150, 70), new Vector2(300, 80));
        lid.RaycastTarget = false;
        // Hinged at its left edge so it swings open.
        lid.RectTransform.Pivot = new Vector2(0, 0.5f);
        Apply(box, skin);
        return box;
    }

    public static void Apply(GameObject box, Skin skin)
    {
        if (box.Find("body")?.GetComponent<Image>() is { } body) body.Color = skin.Body;
        if (box.Find("lid")?.GetComponent<Image>() is { } lid) lid.Color = skin.Lid;
        if (box.Find("band")?.GetComponent<Image>() is { } band) band.Color = skin.Band;
    }
}

/// <summary>
/// The team race's chest in its kind's skin (gold, silver or copper). It never offers the advert: the
/// pack is paid once, by the race.
/// </summary>
public sealed class RewardRacingChestUIForm : RewardChestFormBase
{
    internal static GameObject Build(GameHost host) => BuildBase<RewardRacingChestUIForm>(host, TextIds.RaceChest, ChestLook.Gold, advert: false);
    protected override string[] OpeningNames => new[] { "down", "open" };

    public override void Display()
    {
        base.Display();
        SoundManager.Instance.PlaySound("UI_BuyProps");
    }

    /// <summary>A kind it does not know keeps the skin of the last showing.</summary>
    public void ShowChest(RacingChestKind kind, int giftId, string adPlacement, Action? onClose)
    {
        if (ChestLook.Racing(kind) is { } skin) SetSkin(skin);
        Begin(giftId, adPlacement, onClose);
    }
}

/// <summary>The crown races' gift box in the colour of the player's reward row.</summary>
public sealed class RewardIndividualCompetitionUIForm : RewardChestFormBase
{
    internal static GameObject Build(GameHost host) => BuildBase<RewardIndividualCompetitionUIForm>(host, TextIds.GiftBox, ChestLook.PinkBox, advert: false);
    protected override string[] OpeningNames => ChestSkeleton.BoxStates;
    protected override bool ItemsAfterOpening => true;

    public override void Display()
    {
        base.Display();
        SoundManager.Instance.PlaySound("UI_BuyProps");
    }

    public void ShowBox(int giftId, string boxSkin, Action? onClose)
    {
        SetSkin(ChestLook.Box(boxSkin));
        Begin(giftId, "", onClose);
    }
}

/// <summary>
/// The drawn chest's skeleton: named animations on one track, each moving the chest's parts when it
/// starts (a drop and bounce, a squash, the lid swinging open). Stepped by the host's frame clock.
/// </summary>
public sealed class ChestSkeleton : Component
{
    public static readonly string[] BoxStates = { "appear", "idle", "open" };
    const float LidY = 70;

    static readonly SkeletonData Data = new SkeletonData("RewardChest")
        .Animation("effect_ui_starreward_down", 0.8f).Animation("effect_ui_starreward_open", 0.4f)
        .Animation("down", 0.8f).Animation("open", 0.4f)
        .Animation("appear", 0.35f).Animation("idle", 0.3f);

    public SkeletonAnimationState State { get; } = new(Data);
    /// <summary>Run once when the opening chain has played.</summary>
    public Action? Opened;
    public readonly List<string> Played = new();

    protected override void Awake() => State.Start += OnStart;

    protected override void Update() => State.Update((float)Host.Clock.DeltaTime);

    /// <summary>Closed and small, ready to come in.</summary>
    public void Rest()
    {
        Host.Tweens.Kill(this);
        GameObject.LocalScale = new Vector3(0.6f, 0.6f, 1);
        if (GameObject.Find("lid") is { } lid) { lid.LocalRotation = 0; lid.LocalPosition = new Vector3(lid.LocalPosition.X, LidY, 0); }
    }

    void OnStart(TrackEntry e)
    {
        Played.Add(e.Name);
        var box = GameObject;
        var lid = box.Find("lid");
        switch (e.Name)
        {
            case "effect_ui_starreward_down" or "down" or "appear":
                var seq = Host.Tweens.Sequence();
                seq.Append(Host.Tweens.ScaleTo(box, 1f, e.Duration * 0.45f).SetEase(Ease.OutBack));
                seq.Append(Host.Tweens.ScaleTo(box, new Vector3(1.1f, 0.85f, 1), e.Duration * 0.25f));
                seq.Append(Host.Tweens.ScaleTo(box, 1f, e.Duration * 0.3f).SetEase(Ease.OutBack));
                seq.SetTarget(this);
                break;
            case "idle":
                var wobble = Host.Tweens.Sequence();
                wobble.Append(Host.Tweens.RotateTo(box, 4f, e.Duration * 0.5f));
                wobble.Append(Host.Tweens.RotateTo(box, 0f, e.Duration * 0.5f));
                wobble.SetTarget(this);
                break;
            default:
                if (lid == null) break;
                Host.Tweens.RotateTo(lid, 35f, e.Duration * 0.6f).SetEase(Ease.OutBack).SetTarget(this);
                Host.Tweens.LocalMoveYTo(lid, LidY + 12, e.Duration * 0.6f).SetEase(Ease.OutBack).SetTarget(this);
                break;
        }
    }
}
