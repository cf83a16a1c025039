using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>One item handed to the flight: what it is, the icon it leaves from (none: the centre) and when it leaves.</summary>
public sealed class RewardFlyItem
{
    public GiftItemType item = new();
    public GameObject? icon;
    public int order;
}

/// <summary>A slot of a reward layout: when its item pops in and when it flies out.</summary>
public sealed class RewardItemData : Component
{
    public int _SequentialOrderOfOccurrence;
    public int _FlyOutInSequence;
    public int SequentialOrderOfOccurrence => _SequentialOrderOfOccurrence;
    public int FlyOutInSequence => _FlyOutInSequence;
}

/// <summary>How a reward form's icons pop in: the pause between slots, the fade and swell time, and how far they swell.</summary>
public readonly record struct PopInTiming(float Step, float Duration, float Magnification)
{
    /// <summary>
    /// Pops one item in at its slot: it fades in after the slot's turn and swells once, and
    /// <paramref name="shown"/> runs when the swell ends. The answer is the item as the flight takes it.
    /// </summary>
    public RewardFlyItem PopIn(Component owner, GameObject slot, GiftItemType item, bool showCount, Action? fadeStarts, Action shown)
    {
        var data = slot.GetComponent<RewardItemData>()!;
        float delay = Step * data.SequentialOrderOfOccurrence;
        var icon = RewardPool.Spawn(RewardPool.ItemIcon, slot, Vector2.Zero);
        var show = icon.GetComponent<ItemShow>()!;
        show.Bind(item, showCount);
        show.FadeIn(delay, Duration, fadeStarts);
        var tweens = owner.Host.Tweens;
        var seq = tweens.Sequence();
        seq.AppendInterval(delay);
        seq.Append(tweens.ScaleTo(icon, Magnification, Duration * 0.5f));
        seq.Append(tweens.ScaleTo(icon, 1f, Duration * 0.5f));
        seq.SetTarget(owner);
        seq.OnComplete(shown);
        return new RewardFlyItem { item = item, icon = icon, order = data.FlyOutInSequence };
    }
}

/// <summary>Copies and wallet hand-offs of granted items.</summary>
public static class RewardGifts
{
    /// <summary>
    /// A copy of one item that shares nothing with the gift table's record, so doubling a shown count
    /// never changes the shared gift.
    /// </summary>
    public static GiftItemType Copy(GiftItemType item) =>
        new() { typeID = item.typeID, Path = item.Path, Reward = item.Reward, num = item.num };

    /// <summary>The items of a gift in its content order; an unknown gift has none.</summary>
    public static List<GiftItemType> Items(GiftData? gift) => gift?.Content.Values.ToList() ?? new List<GiftItemType>();

    public static GiftData? Gift(int giftId) =>
        Svc<GiftManager>()?.GetGift(giftId);

    /// <summary>
    /// Shows at once what a flight would have shown: every held-back amount of these items goes to the
    /// display. Used when there is nothing to fly (no window, a form closed early, a layout that cannot hold the items).
    /// </summary>
    public static void ReleaseAll(IEnumerable<GiftItemType> items)
    {
        foreach (var i in items) GameData.Instance.FlushPendingChange((WalletItemType)i.typeID, i.num);
    }
}

/// <summary>The icon-and-count of an item, used by the flight and every reward form.</summary>
public sealed class ItemShow : Component
{
    public Image? _image;
    public UiText? _text;
    public GiftItemType? Item { get; private set; }

    public void Bind(GiftItemType item, bool showCount)
    {
        Item = item;
        if (_image != null) _image.Sprite = RewardLook.Sprite(item);
        if (_text == null) return;
        _text.GameObject.SetActive(showCount);
        if (showCount) ItemRewardHelper.SetAmountText(_text, (WalletItemType)item.typeID, item.num);
    }

    /// <summary>Every shown image and text fades in after the delay; onStart runs as each image begins.</summary>
    public void FadeIn(float delay, float duration, Action? onStart)
    {
        foreach (var g in GameObject.GetComponentsInChildren<Graphic>())
        {
            var graphic = g;
            graphic.Alpha = 0;
            var t = Host.Tweens.FadeTo(graphic, 1f, duration).SetDelay(delay);
            if (onStart != null && graphic is Image) t.OnStart(onStart);
        }
    }
}

/// <summary>
/// Pools of the flight's pieces (item icons, coins, their shadows): a piece handed back waits
/// inactive under a hidden holder until it is spawned again.
/// </summary>
public static class RewardPool
{
    public const string ItemIcon = "RewardItemShow", Coin = "CoinRotateImage", CoinShadow = "CoinRotateImageShadow";

    sealed class Pools
    {
        public readonly Dictionary<string, Stack<GameObject>> Free = new();
        public GameObject? Holder;
    }

    static Pools State => HostState.Get<Pools>();

    public static int FreeCount(string name) => State.Free.TryGetValue(name, out var s) ? s.Count : 0;

    public static GameObject Spawn(string name, GameObject parent, Vector2 position)
    {
        var host = parent.Host;
        GameObject? go = null;
        if (State.Free.TryGetValue(name, out var free))
            while (free.Count > 0 && go == null)
            {
                var c = free.Pop();
                if (!c.IsDestroyed) go = c;
            }
        go ??= RewardLook.BuildPiece(host, name);
        go.SetParent(parent, false);
        go.LocalRotation = 0;
        go.LocalScale = Vector3.One;
        var rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        foreach (var g in go.GetComponentsInChildren<Graphic>(true)) g.Alpha = 1;
        go.SetActive(true);
        return go;
    }

    public static void Recycle(string name, GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        var s = State;
        if (s.Holder == null || s.Holder.IsDestroyed)
        {
            s.Holder = go.Host.CreateObject("_RewardPool");
            s.Holder.Persistent = true;
            s.Holder.SetActive(false);
        }
        go.Host.Tweens.Kill(go);
        go.SetActive(false);
        go.SetParent(s.Holder, false);
        go.LocalScale = Vector3.One;
        if (!s.Free.TryGetValue(name, out var stack)) s.Free[name] = stack = new Stack<GameObject>();
        if (!stack.Contains(go)) stack.Push(go);
    }
}

/// <summary>The code-built look of the reward pieces, one place for their sizes and colours.</summary>
public static class RewardLook
{
    public const float IconSize = 150, CoinSize = 64;
    public static Color4 Gold => UiPalette.Accent;

    public static string Sprite(GiftItemType item) => UiKit.ItemSprite((WalletItemType)item.typeID);

    internal static GameObject BuildPiece(GameHost host, string name) => name switch
    {
        RewardPool.Coin => Coin(host, name, Color4.White),
        RewardPool.CoinShadow => Coin(host, name, new Color4(0.25f, 0.12f, 0.02f, 0.35f)),
        CollectRewardUIForm.FlyCoin => Coin(host, name, Color4.White),
        CollectRewardUIForm.PromptText => Prompt(host, name),
        CollectRewardItem.Pool => CollectRewardItem.Build(host, name),
        PreviewTextUIForm.ItemPool => PreviewItem.Build(host, name),
        _ => Icon(host, name),
    };

    static GameObject Coin(GameHost host, string name, Color4 tint)
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(CoinSize, CoinSize);
        var img = go.AddComponent<Image>();
        img.Sprite = "Coin";
        img.Color = tint;
        img.RaycastTarget = false;
        return go;
    }

    /// <summary>
    /// A see-through pop-up holding a dark speech bubble: the clear full-screen touch area that closes it,
    /// the bubble and its two tails (on its top edge and on its bottom edge).
    /// </summary>
    public static (GameObject Touch, RectTransform Bubble, GameObject TopTail, GameObject BottomTail) BubbleForm(GameHost host, BaseUIForm form,
        string topTail, string bottomTail)
    {
        var go = form.GameObject;
        form.CurrentUIType.UIForm_LucencyType = UIFormLucencyType.Lucency;
        var btn = UiKit.Image(host, go, "_Btn", "White", Vector2.Zero, Vector2.One, sliced: true);
        btn.RectTransform.Stretch();
        btn.Color = Color4.Clear;
        var bubble = UiKit.Panel(host, go, "_dialoguebg2", Vector2.Zero, new Vector2(400, 200), UiKit.DarkPanelSprite);
        bubble.RaycastTarget = false;
        return (btn.GameObject, bubble.RectTransform, BubbleTail(host, bubble.GameObject, topTail), BubbleTail(host, bubble.GameObject, bottomTail));
    }

    /// <summary>The pointed tail of a dark speech bubble: a turned square of the bubble's colour across its edge.</summary>
    public static GameObject BubbleTail(GameHost host, GameObject bubble, string name)
    {
        var tail = UiKit.Image(host, bubble, name, "White", Vector2.Zero, new Vector2(40, 40));
        tail.Color = UiPalette.PanelDark;
        tail.RaycastTarget = false;
        tail.GameObject.LocalRotation = 45;
        return tail.GameObject;
    }

    static GameObject Prompt(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(260, 70);
        var t = go.AddComponent<UiText>();
        t.FontSize = 52;
        t.Color = Gold;
        t.OutlineColor = UiPalette.TitleOutline;
        t.OutlineWidth = 4;
        return go;
    }

    static GameObject Icon(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        go.Layer = Layers.UI;
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(IconSize, IconSize);
        var show = go.AddComponent<ItemShow>();
        show._image = UiKit.Icon(host, go, "_image", "GiftBox", new Vector2(0, 10), 120);
        show._text = UiKit.TextOnDark(host, go, "_text", "", 42, new Vector2(0, -62), new Vector2(200, 56));
        return go;
    }
}
