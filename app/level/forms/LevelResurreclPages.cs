using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The loss tips page shared by the revive offer and the quit form: a bear with a speech bubble naming
/// up to two running events whose progress the loss would cost, each with its small display (the events' tips).
/// </summary>
public sealed class LevelResurreclCollectTips : MessageListenerBehaviour
{
    internal GameObject? _Bear, _Bubble;
    internal UiText? _BubbleText;
    readonly List<(int Priority, ILossTip Tip)> _tips = new();
    readonly List<(int TextId, ILossTip Tip)> _chosen = new();

    /// <summary>The text ids of the tips chosen by the last showing, in their order.</summary>
    public IReadOnlyList<int> ChosenTextIds => _chosen.Select(c => c.TextId).ToList();

    /// <summary>The events' tips on the page, by the name of their display.</summary>
    internal ILossTip Tip(string display) => _tips.Select(t => t.Tip).Single(t => t.Display.Name == display);

    internal static LevelResurreclCollectTips Build(GameHost host, GameObject parent, Vector2 pos)
    {
        var panel = UiKit.Panel(host, parent, "_LevelResurreclCollectTips", pos, new Vector2(800, 360), "PanelDark");
        var t = panel.GameObject.AddComponent<LevelResurreclCollectTips>();
        var p = panel.GameObject;
        t._Bear = UiKit.Icon(host, p, "_Bear", "Heart", new Vector2(-300, 40), new Vector2(160, 160)).GameObject;
        // a cream bubble: its brown words would not read on the navy page
        t._Bubble = UiKit.Panel(host, p, "_Bubble", new Vector2(90, 70), new Vector2(580, 190)).GameObject;
        t._BubbleText = UiKit.Text(host, t._Bubble, "_BubbleLauguage", "", 36, Vector2.Zero, new Vector2(550, 170), UiPalette.TextOnLight);
        t._BubbleText.BestFit = true;
        t._tips.AddRange(EventList.BuildLossTips(host, p));
        panel.GameObject.SetActive(false);
        return t;
    }

    /// <summary>On the quit form rather than the revive offer (a tip may ask for more there).</summary>
    public bool Quitting { get; set; }

    /// <summary>Done with true when at least one tip shows, false (nothing changed) when none is due.</summary>
    public void Show(Action<bool> done)
    {
        _chosen.Clear();
        foreach (var (_, tip) in _tips) tip.Hide();
        SelectTips(new LossAsk(LevelSessionStats.IsNewestLevel, Quitting));
        if (_chosen.Count == 0) { done(false); return; }
        AnimateBearAndBubble();
        if (_BubbleText != null)
        {
            var ids = _chosen.Select(c => c.TextId).ToArray();
            UiKit.Localized(_BubbleText, () => ids.Length == 1
                ? UiKit.Tr(TextIds.LoseOne, UiKit.Tr(ids[0]))
                : UiKit.Tr(TextIds.LoseTwo, UiKit.Tr(ids[0]), UiKit.Tr(ids[1])));
        }
        foreach (var (_, tip) in _chosen) tip.Show(_chosen.Count);
        done(true);
        GameObject.SetActive(true);
    }

    /// <summary>Highest priority first, the tips' order among equals; two at most.</summary>
    void SelectTips(LossAsk ask)
    {
        foreach (var (_, tip) in _tips.OrderByDescending(c => c.Priority))
        {
            if (_chosen.Count == 2) break;
            if (tip.Due(ask) is { } id) _chosen.Add((id, tip));
        }
    }

    void AnimateBearAndBubble()
    {
        if (_Bear == null || _Bubble == null) return;
        _Bear.LocalScale = Vector3.Zero;
        _Bubble.LocalScale = Vector3.Zero;
        var tw = Host.Tweens;
        var seq = tw.Sequence();
        seq.Append(tw.ScaleTo(_Bear, 1.2f, 0.1f));
        seq.Append(tw.ScaleTo(_Bear, 1f, 0.1f));
        seq.Append(tw.ScaleTo(_Bubble, 1.2f, 0.1f));
        seq.Append(tw.ScaleTo(_Bubble, 1f, 0.1f));
    }
}

/// <summary>
/// The revive offer's pages, the events' own (<see cref="IGameEvent.RevivePage"/>), side by side in a small
/// pager with dots. Pages not on offer are left out and the pager shrinks to the rest.
/// </summary>
public sealed class LevelResurreclScrollView : MessageListenerBehaviour
{
    internal ScrollRectBase? _scrollRectBase;
    internal RectTransform? _content;
    internal readonly List<GameObject> _Page = new();
    internal readonly List<LevelResurreclNavigationBtn> _Navigat = new();
    internal LevelResurreclNavigation? _Navigation;
    internal readonly List<IRevivePage> _offers = new();
    internal float _MainPageSlidingTime = 0.3f;
    internal Ease _MainPageSlidingCurve = Ease.OutCubic;
    int _pageCount;

    public int GetPageCount() => _pageCount;

    internal static LevelResurreclScrollView Build(GameHost host, GameObject parent, Vector2 pos, BaseUIForm form)
    {
        var frame = UiKit.Panel(host, parent, "_LevelResurreclScrollView", pos, new Vector2(800, 230), "PanelDark");
        var v = frame.GameObject.AddComponent<LevelResurreclScrollView>();
        var view = UiRoot.CreateElement(host, "viewport", frame.GameObject);
        view.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 15), new Vector2(780, 190));
        view.GameObject.AddComponent<RectMask2D>();
        v._scrollRectBase = view.GameObject.AddComponent<ScrollRectBase>();
        v._scrollRectBase.CanDrag = true;
        v._content = UiRoot.CreateElement(host, "_content", view.GameObject);
        v._content.Stretch();
        v._offers.AddRange(EventList.BuildRevivePages(host, v._content.GameObject, form));
        v._Page.AddRange(v._offers.Select(p => p.GameObject));
        var dots = UiRoot.CreateElement(host, "_Navigation", frame.GameObject);
        dots.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -98), new Vector2(200, 30));
        v._Navigation = dots.GameObject.AddComponent<LevelResurreclNavigation>();
        v._Navigation.scrollRectBase = v._scrollRectBase;
        for (int i = 0; i < v._offers.Count; i++)
        {
            var img = UiKit.Icon(host, dots.GameObject, "dot" + i, LevelResurreclNavigationBtn.Sprite, new Vector2((i - (v._offers.Count - 1) / 2f) * 40, 0), new Vector2(26, 26));
            img.RaycastTarget = true;
            var b = img.GameObject.AddComponent<LevelResurreclNavigationBtn>();
            b.m_image = img;
            v._Navigat.Add(b);
            v._Navigation.btnIconList.Add(b);
            int page = i;
            form.SetClickHandler(img.GameObject, _ => v._Navigation.OnDotClicked(page));
        }
        v._scrollRectBase.EndDragItem = v.OnPageChanged;
        return v;
    }

    /// <summary>The page of type <typeparamref name="T"/>; null when no event gives one.</summary>
    internal T? PageOf<T>() where T : class, IRevivePage => _offers.OfType<T>().FirstOrDefault();

    public void Setup(GiftData? offer, Action onPassBought, Action onGiftPackBought)
    {
        _pageCount = 0;
        int steps = 0;
        int extra = Svc<ResurrectionServices>()?.GetExtraReviveSteps() ?? 0;
        foreach (var item in offer?.Content.Values ?? Enumerable.Empty<GiftItemType>())
            if ((WalletItemType)item.typeID == WalletItemType.AddSteps) steps = item.num + extra;
        var ask = new ReviveOffer(steps, onPassBought, onGiftPackBought);
        foreach (var page in _offers) page.Show(ask);
        LayoutPages();
    }

    void LayoutPages()
    {
        // Shown pages come first in the pager; a hidden one goes to the end.
        for (int i = 0; i < _Page.Count; i++)
            if (!_Page[i].ActiveSelf) _Page[i].SetAsLastSibling();
        _pageCount = _Page.Count(p => p.ActiveSelf);
        for (int i = 0; i < _Navigat.Count; i++)
        {
            var dot = _Navigat[i];
            if (i >= _pageCount) { dot.GameObject.SetActive(false); continue; }
            dot.GameObject.SetActive(_pageCount > 1);
            if (i == 0) dot.Select(); else dot.Unselect();
        }
        if (_pageCount == 0) { GameObject.SetActive(false); return; }
        GameObject.SetActive(true);
        if (_scrollRectBase == null || _content == null) return;
        _scrollRectBase.Setup(_content, _pageCount, 0, _pageCount - 1, _MainPageSlidingTime, _MainPageSlidingCurve);
        _scrollRectBase.GoToPage(0, true);
    }

    /// <summary>One page of the pager: its icon on the left and its buy button on the right.</summary>
    internal static T Page<T>(GameHost host, GameObject parent, BaseUIForm form, string icon, (string sprite, int text, string outline) buy, Action<T> onBuy)
        where T : MessageListenerBehaviour, new()
    {
        var rt = UiRoot.CreateElement(host, "_" + typeof(T).Name, parent);
        rt.Stretch();
        var item = rt.GameObject.AddComponent<T>();
        UiKit.Icon(host, rt.GameObject, "icon", icon, new Vector2(-280, 0), new Vector2(140, 140));
        // 0: the label is written by the page (a price)
        var button = UiKit.LocalizedButton(host, rt.GameObject, "buy", buy.text, new Vector2(250, 0), new Vector2(220, 110), UiKit.StyleOf(buy.sprite)).GameObject;
        form.SetClickHandler(button, _ => onBuy(item));
        return item;
    }

    /// <summary>The pager reports every drag and page change here, so the dots follow it.</summary>
    public void OnPageChanged(int page, bool fromGoTo) => _Navigation?.SetPage(page, fromGoTo);
}

/// <summary>The page dots under the revive offer's pager; a tap on a dot moves the pager there.</summary>
public sealed class LevelResurreclNavigation : MessageListenerBehaviour
{
    internal ScrollRectBase? scrollRectBase;
    internal readonly List<LevelResurreclNavigationBtn> btnIconList = new();

    public void OnDotClicked(int page)
    {
        scrollRectBase?.GoToPage(page, true);
    }

    public void SetPage(int page, bool fromGoTo)
    {
        for (int i = 0; i < btnIconList.Count; i++)
            if (i == page) btnIconList[i].Select(); else btnIconList[i].Unselect();
    }
}

public sealed class LevelResurreclNavigationBtn : MessageListenerBehaviour
{
    // The round dot, bright when its page shows.
    public const string Sprite = "Circle";
    static readonly Color4 On = Color4.White, Off = UiPalette.TextSoft;
    internal Image? m_image;

    public bool IsSelected { get; private set; }
    public void Select() => Set(true);
    public void Unselect() => Set(false);

    void Set(bool on)
    {
        IsSelected = on;
        if (m_image != null) m_image.Color = on ? On : Off;
    }
}
