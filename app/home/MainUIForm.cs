using System.Numerics;
using Match3.Engine;

namespace Match3.App.Home;
using Team = Match3.Backend.Team;

/// <summary>
/// Keeps a page's panel of fixed size whole between the page's top and the bottom bar: it stands centred
/// in that room and shrinks when the room is shorter than the panel (again whenever the window changes).
/// </summary>
public sealed class PageFit : Component
{
    public const float Margin = 24f;
    int _version = -1;
    float _pageHeight = -1;

    public void Fit()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        var page = GameObject.Parent?.GetComponent<RectTransform>();
        if (rt == null || page == null) return;
        _version = ScreenInfo.Of(Host).Version;
        _pageHeight = page.Size.Y;
        float room = page.Size.Y - MainUIForm.BarHeight - 2 * Margin;
        float k = room <= 0 || rt.SizeDelta.Y <= 0 ? 1f : MathF.Min(1f, room / rt.SizeDelta.Y);
        k = MathF.Min(k, page.Size.X <= 0 || rt.SizeDelta.X <= 0 ? 1f : MathF.Min(1f, (page.Size.X - 2 * Margin) / rt.SizeDelta.X));
        GameObject.LocalScale = new Vector3(k, k, 1f);
        rt.AnchoredPosition = new Vector2(0, MainUIForm.BarHeight / 2);
    }

    protected override void Update()
    {
        var page = GameObject.Parent?.GetComponent<RectTransform>();
        if (_version != ScreenInfo.Of(Host).Version || page != null && page.Size.Y != _pageHeight) Fit();
    }
}

/// <summary>
/// The horizontal pager of the main screen (and of any paged form): pages side by side, dragged
/// sideways or sent to a page; after a drag it eases onto the nearest page.
/// </summary>
public sealed class ScrollRectBase : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPagingScroll
{
    public float _MainPageSlidingTime = 0.3f;
    public Ease _MainPageSlidingCurve = Ease.OutCubic;
    public bool UsePage;
    bool _canDrag = true;
    public float SpeedCritical = 20f;
    public float Page_PerOne;
    public int Page_Count;
    public float AllWidth;
    public int MinPage, MaxPage;
    public int CurrentPage;
    public float TargetPosition;
    bool _dragging;
    public bool IsSettled, HasArrived;
    public float DragStartX, DragEndX, LastDragDeltaX;
    public Action<int>? DragPage;
    public Action<PointerEventData>? Drag;
    public Action<int, bool>? EndDragItem;
    public Action<int>? PageArrived;
    public Action? Snapping;
    public RectTransform? Content;
    Tween? _go;

    public bool CanDrag { get => _canDrag; set { _canDrag = value; if (!value) IsDragging = false; } }
    public bool IsDragging { get => _dragging; set { _dragging = value; if (value) IsSettled = false; } }

    /// <summary>The normalised position of a page; a pager of one page stays at 0 instead of dividing by zero.</summary>
    public static float PagePosition(int page, int pageCount) => pageCount <= 1 ? 0f : (float)page / (pageCount - 1);

    /// <summary>0 at the first page, 1 at the last.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Content == null || AllWidth <= 0 ? 0f : Math.Clamp((AllWidth / 2 - Content.AnchoredPosition.X) / AllWidth, 0f, 1f);
        set { if (Content != null) Content.AnchoredPosition = new Vector2(AllWidth / 2 - Math.Clamp(value, 0f, 1f) * AllWidth, Content.AnchoredPosition.Y); }
    }

    public void Setup(RectTransform pagesRoot, int pageCount, int minPage, int maxPage, float slidingTime, Ease curve)
    {
        _MainPageSlidingTime = slidingTime;
        _MainPageSlidingCurve = curve;
        MaxPage = maxPage;
        MinPage = minPage;
        UsePage = true;
        Content = pagesRoot;
        Page_Count = pageCount;
        LayOutPages();
    }

    /// <summary>Each page as wide as the view, side by side; a resized window lays them out again so no neighbour shows beside the page.</summary>
    void LayOutPages()
    {
        if (Content == null) return;
        var view = GameObject.GetComponent<RectTransform>()!;
        Page_PerOne = view.Size.X + 12;
        _laidOutWidth = view.Size.X;
        AllWidth = Page_PerOne * Math.Max(0, Page_Count - 1);
        var pagesRoot = Content;
        pagesRoot.Stretch();
        pagesRoot.SizeDelta = new Vector2(AllWidth, 0);
        int i = 0;
        foreach (var child in pagesRoot.GameObject.Children)
        {
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One;
            rt.SizeDelta = new Vector2(-AllWidth, 0);
            rt.AnchoredPosition = new Vector2(-AllWidth / 2 + Page_PerOne * i, 0);
            i++;
        }
    }

    public void GoToPage(int page, bool animate)
    {
        if (page == CurrentPage) return;
        CurrentPage = page;
        DragPage?.Invoke(page);
        TargetPosition = PagePosition(CurrentPage, Page_Count);
        _go?.Kill(false);
        float from = HorizontalNormalizedPosition;
        if (!animate || _MainPageSlidingTime <= 0)
        {
            HorizontalNormalizedPosition = TargetPosition;
            IsSettled = true;
            PageArrived?.Invoke(page);
        }
        else
        {
            float v = from;
            _go = Host.Tweens.To(() => v, x => { v = x; HorizontalNormalizedPosition = x; }, TargetPosition, _MainPageSlidingTime, this)
                .SetEase(_MainPageSlidingCurve).OnComplete(() => { IsSettled = true; PageArrived?.Invoke(page); });
        }
        EndDragItem?.Invoke(CurrentPage, true);
    }

    public static int StepPage(int page, bool backwards) => backwards ? page - 1 : page + 1;

    float CanvasScale()
    {
        var m = GameObject.GetComponent<RectTransform>()!.LocalToScreenMatrix();
        return MathF.Max(1e-4f, Vector2.TransformNormal(Vector2.UnitX, m).Length());
    }

    public void OnBeginDrag(PointerEventData e) { if (CanDrag) ForwardBeginDrag(e); }
    public void OnDrag(PointerEventData e) { if (CanDrag) ForwardDrag(e); }
    public void OnEndDrag(PointerEventData e) { if (CanDrag) ForwardEndDrag(e); }

    public void ForwardBeginDrag(PointerEventData e)
    {
        _go?.Kill(false);
        if (!UsePage) return;
        IsDragging = true;
        IsSettled = false;
        DragStartX = e.Position.X;
    }

    public void ForwardDrag(PointerEventData e)
    {
        if (Content != null)
        {
            float x = Content.AnchoredPosition.X + e.Delta.X / CanvasScale();
            Content.AnchoredPosition = new Vector2(Math.Clamp(x, -AllWidth / 2, AllWidth / 2), Content.AnchoredPosition.Y);
        }
        if (!UsePage) return;
        LastDragDeltaX = e.Delta.X;
        Drag?.Invoke(e);
    }

    public void ForwardEndDrag(PointerEventData e)
    {
        if (!UsePage) return;
        DragEndX = e.Position.X;
        CurrentPage = EndPage(CurrentPage, DragStartX, DragEndX, LastDragDeltaX, SpeedCritical, MinPage, MaxPage);
        DragStartX = DragEndX = LastDragDeltaX = 0;
        IsDragging = false;
        HasArrived = false;
        TargetPosition = PagePosition(CurrentPage, Page_Count);
        EndDragItem?.Invoke(CurrentPage, false);
    }

    /// <summary>The page after a drag: a flick or a drag of more than 400 pixels moves one page, against the finger.</summary>
    public static int EndPage(int current, float startX, float endX, float lastDelta, float speedCritical, int min, int max)
    {
        if (MathF.Abs(lastDelta) <= speedCritical && MathF.Abs(startX - endX) <= 400) return current;
        int page = startX - endX < 0 ? current - 1 : current + 1;
        return Math.Clamp(page, min, max);
    }

    float _laidOutWidth;

    protected override void Update()
    {
        if (UsePage && Content != null && !IsDragging && !(_go != null && _go.IsActive)
            && GameObject.GetComponent<RectTransform>() is { } view && MathF.Abs(view.Size.X - _laidOutWidth) > 0.5f)
        {
            LayOutPages();
            HorizontalNormalizedPosition = PagePosition(CurrentPage, Page_Count);
        }
        if (!UsePage || IsDragging || IsSettled || (_go != null && _go.IsActive)) return;
        float p = HorizontalNormalizedPosition;
        float t = Math.Clamp((float)Clock.UnscaledDeltaTime * 10f, 0f, 1f);
        p += (TargetPosition - p) * t;
        HorizontalNormalizedPosition = p;
        if (MathF.Abs(p - TargetPosition) * AllWidth < 2)
        {
            HorizontalNormalizedPosition = TargetPosition;
            HasArrived = true;
        }
        Snapping?.Invoke();
        if (HasArrived)
        {
            PageArrived?.Invoke(CurrentPage);
            IsSettled = true;
        }
    }
}

/// <summary>The bottom bar: five buttons for the pages 1 to 5, the selected one wider, a highlight sliding under it.</summary>
public sealed class Navigation : MessageListenerBehaviour
{
    public const float NormalStateWide = 0.1875f, SelectedStateWide = 0.25f;
    /// <summary>
    /// The highlight under the selected tab: its share of the bar, but in a wide window no wider than on a
    /// portrait screen, so it stays a button around its icon rather than a band across the bar.
    /// </summary>
    public static float HighlightWidth(float w) => MathF.Min(w * SelectedStateWide, UGUIScreen.ReferenceSize.X * SelectedStateWide);
    internal ScrollRectBase? scrollRectBase;
    internal RectTransform? dragBar;
    internal readonly List<RectTransform> btnIconList = new();
    public float _MainPageSlidingTime = 0.3f;
    public Ease _MainPageSlidingCurve = Ease.OutCubic;
    public float _BottomPlateChangeTime = 0.2f, _IconLateralMovementTime = 0.25f;
    public float _IconClickZoomScale = 1.35f, _IconClickZoomTime = 0.1f, _IconClickReduceScale = 1.2f, _IconClickReduceTime = 0.12f;
    public float _ClickIconMoveTime = 0.2f, _ClickIconMovePos = 28f;
    public Ease _ClickIconMoveCurve = Ease.OutBack;
    /// <summary>A resting icon stands a little above the bar's middle, its name under it.</summary>
    public float _OriginalIconReductionTime = 0.2f, _OriginalIconMovementTime = 0.2f, _OriginalIconMovementPos = 16f;
    public Ease _OriginalIconMovementCurve = Ease.OutCubic;
    public int Selected { get; private set; } = -1;
    float W => GameObject.GetComponent<RectTransform>()!.Size.X;

    protected override void Start()
    {
        ReceiveMessage(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, OnSetPage);
        for (int i = 0; i < btnIconList.Count; i++)
        {
            int page = i + 1;
            SetClickHandler(btnIconList[i].GameObject, _ => { scrollRectBase?.GoToPage(page, true); });
        }
    }

    /// <summary>The centre x of button i (from the bar's centre) while button s is selected.</summary>
    public static float SlotCentre(float w, int i, int s)
    {
        float x = -w / 2;
        for (int k = 0; k < i; k++) x += w * (k == s ? SelectedStateWide : NormalStateWide);
        return x + w * (i == s ? SelectedStateWide : NormalStateWide) / 2;
    }

    public void SelectPage(int page) => Select(page, () =>
    {
        if (dragBar == null) return;
        Host.Tweens.Kill(dragBar.GameObject);
        Host.Tweens.LocalMoveXTo(dragBar.GameObject, SlotCentre(W, page - 1, page - 1), _MainPageSlidingTime).SetEase(_MainPageSlidingCurve);
    });

    /// <summary>As <see cref="SelectPage"/>, the highlight moving in 0.2 s, or at once without animation.</summary>
    public void SelectPageWithMove(int page, bool animate) => Select(page, () =>
    {
        if (dragBar == null) return;
        Host.Tweens.Kill(dragBar.GameObject);
        float x = SlotCentre(W, page - 1, page - 1);
        if (animate) Host.Tweens.LocalMoveXTo(dragBar.GameObject, x, 0.2f);
        else dragBar.GameObject.LocalPosition = new Vector3(x, dragBar.GameObject.LocalPosition.Y, 0);
    });

    float _laidOutFor = -1;

    // A resized window changes the bar's width: the tabs take their new slots at once, the page staying as it was.
    protected override void Update()
    {
        float w = W;
        if (Selected < 0 || MathF.Abs(w - _laidOutFor) < 0.5f) return;
        _laidOutFor = w;
        if (dragBar != null)
        {
            Host.Tweens.Kill(dragBar.GameObject);
            dragBar.SizeDelta = new Vector2(HighlightWidth(w), dragBar.SizeDelta.Y);
            dragBar.GameObject.LocalPosition = new Vector3(SlotCentre(w, Selected, Selected), dragBar.GameObject.LocalPosition.Y, 0);
        }
        for (int i = 0; i < btnIconList.Count; i++)
        {
            var b = btnIconList[i].GameObject;
            Host.Tweens.Kill(b);
            b.LocalPosition = new Vector3(SlotCentre(w, i, Selected), b.LocalPosition.Y, 0);
            b.GetComponent<NavigationBtn>()?.Fit(w * (i == Selected ? SelectedStateWide : NormalStateWide));
        }
    }

    void Select(int page, Action moveHighlight)
    {
        int s = page - 1;
        Selected = s;
        float w = W;
        _laidOutFor = w;
        if (dragBar != null) dragBar.SizeDelta = new Vector2(HighlightWidth(w), dragBar.SizeDelta.Y);
        moveHighlight();
        for (int i = 0; i < btnIconList.Count; i++)
        {
            var b = btnIconList[i];
            // The buttons slide to their slots; the selected one grows and lifts its icon.
            Host.Tweens.Kill(b.GameObject);
            Host.Tweens.LocalMoveXTo(b.GameObject, SlotCentre(w, i, s), _IconLateralMovementTime).SetEase(_MainPageSlidingCurve);
            var btn = b.GameObject.GetComponent<NavigationBtn>();
            if (i == s)
            {
                MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_END_DRAG_SELECTED, s);
                btn?.PlaySelect(w, this);
            }
            else btn?.PlayDeselect(w, this);
        }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_END_DRAG_ITEM, s);
    }

    /// <summary>The highlight follows a sideways drag a little, the offset fading with each movement.</summary>
    public float dragOffset;

    public void OnDrag(PointerEventData e)
    {
        if (dragBar == null) return;
        dragOffset = (dragOffset + e.Delta.X) * NormalStateWide;
        var p = dragBar.GameObject.LocalPosition;
        dragBar.GameObject.LocalPosition = new Vector3(p.X - 0.5f * dragOffset, p.Y, 0);
    }

    void OnSetPage(object? payload)
    {
        if (payload is not int page || scrollRectBase == null) return;
        if (Svc<TeamServices>() is { } t) t.navigatedToTeamPage = true;
        scrollRectBase.PageArrived = OnPageArrived;
        scrollRectBase.GoToPage(page, true);
    }

    void OnPageArrived(int page)
    {
        if (page != 3) return;
        var p = PopUpServices.Current;
        if (p != null && p.HasPending()) p.ShowNext();
        if (Svc<TeamServices>() is { } t) t.navigatedToTeamPage = false;
        if (scrollRectBase != null) scrollRectBase.PageArrived = null;
    }
}

/// <summary>
/// One button of the bottom bar: a picture of what its page holds and the page's name under it; the
/// selected one's icon grows and lifts and its name stands out.
/// </summary>
public sealed class NavigationBtn : MessageListenerBehaviour
{
    internal RectTransform? _Image, obj;
    internal UiText? _Text;

    RectTransform Rect => GameObject.GetComponent<RectTransform>()!;

    void Width(float to, float time)
    {
        var rt = Rect;
        // a page chosen while the last change still runs: its width tween must not finish over this one
        Host.Tweens.Kill(this);
        Host.Tweens.To(() => rt.SizeDelta.X, v => rt.SizeDelta = new Vector2(v, rt.SizeDelta.Y), to, time, this);
    }

    /// <summary>Takes the width of its slot at once, its name with it.</summary>
    public void Fit(float width)
    {
        Host.Tweens.Kill(this);
        Rect.SizeDelta = new Vector2(width, Rect.SizeDelta.Y);
        if (_Text?.GameObject.GetComponent<RectTransform>() is { } lr) lr.SizeDelta = new Vector2(width, lr.SizeDelta.Y);
    }

    /// <summary>How far below the bar's bottom line the label of the selected button sits, clear of the lifted icon.</summary>
    public const float LabelDrop = 60f;
    /// <summary>Where the label of a button that is not selected sits, under its icon inside the bar.</summary>
    public const float RestingLabelY = -62f;
    /// <summary>The label sizes of the selected button and of the others.</summary>
    public const int SelectedLabelSize = 38, RestingLabelSize = 30;

    float Lift => MathF.Abs(obj == null ? 0 : SafeAreaUtility.GetLocalBottom(obj));

    public void PlaySelect(float w, Navigation n)
    {
        var t = Host.Tweens;
        if (_Image != null)
        {
            var icon = _Image.GameObject;
            t.Kill(icon);
            var seq = t.Sequence();
            seq.Append(t.ScaleTo(icon, n._IconClickZoomScale, n._IconClickZoomTime));
            seq.Append(t.ScaleTo(icon, n._IconClickReduceScale, n._IconClickReduceTime));
            t.LocalMoveYTo(icon, Lift + n._ClickIconMovePos, n._ClickIconMoveTime).SetEase(n._ClickIconMoveCurve);
        }
        Width(w * Navigation.SelectedStateWide, n._BottomPlateChangeTime);
        PlaceLabel(Lift - LabelDrop, w * Navigation.SelectedStateWide, SelectedLabelSize, Color4.White);
    }

    public void PlayDeselect(float w, Navigation n)
    {
        var t = Host.Tweens;
        if (_Image != null)
        {
            var icon = _Image.GameObject;
            t.Kill(icon);
            t.ScaleTo(icon, new Vector3(0.83f, 0.83f, 1f), n._OriginalIconReductionTime);
            t.LocalMoveYTo(icon, n._OriginalIconMovementPos, n._OriginalIconMovementTime).SetEase(n._OriginalIconMovementCurve);
        }
        Width(w * Navigation.NormalStateWide, n._BottomPlateChangeTime);
        // Every tab keeps its name: a player must see what each one opens before tapping it.
        PlaceLabel(Lift + RestingLabelY, w * Navigation.NormalStateWide, RestingLabelSize, UiPalette.TextOnDark.WithAlpha(0.85f));
    }

    void PlaceLabel(float y, float width, int size, Color4 colour)
    {
        if (_Text == null) return;
        var label = _Text.GameObject;
        label.SetActive(true);
        label.LocalPosition = new Vector3(label.LocalPosition.X, y, 0);
        var lr = label.GetComponent<RectTransform>()!;
        lr.SizeDelta = new Vector2(width, lr.SizeDelta.Y);
        _Text.FontSize = size;
        _Text.Color = colour;
    }
}

/// <summary>
/// The main screen: shop, leaderboard, world map, team and settings pages in a horizontal pager with
/// the bottom bar; idle map pop-ups are collected every frame while it is the top form.
/// </summary>
public sealed class MainUIForm : BaseUIForm
{
    public const int PageCount = 7, MapPage = 3;
    /// <summary>The bottom bar's height: what a page keeps free at its foot.</summary>
    public const float BarHeight = 200f;
    internal RectTransform? _content;
    internal ScrollRectBase? _scrollRectBase;
    internal LogonUIForm? _LogonUIForm;
    internal Navigation? _Navigation;
    internal MapTopBar? _TopBar;
    internal TeamUIForm? _TeamUIForm;
    internal EmailEntrance? _EmailEntrance;
    internal LeaderboardUIForm? _LeaderboardUIForm;
    bool _inited;

    public LogonUIForm? Map => _LogonUIForm;
    public ScrollRectBase? Pager => _scrollRectBase;
    public Navigation? Bar => _Navigation;

    public void Init()
    {
        if (_inited) return;
        _inited = true;
        if (_scrollRectBase == null || _content == null) return;
        _scrollRectBase.Drag = e => _Navigation?.OnDrag(e);
        _scrollRectBase.EndDragItem = OnPageSelected;
        _scrollRectBase.Setup(_content, PageCount, 1, 5, 0.3f, Ease.OutCubic);
        _scrollRectBase.GoToPage(MapPage, false);
        _scrollRectBase.Snapping = () => { };
        ReceiveMessage(MessageKeys.MESSAGE_MAP_SHOP, _ => _scrollRectBase.GoToPage(1, false));
        ReceiveMessage(MessageKeys.MESSAGE_MAP_TEAM, _ => _scrollRectBase.GoToPage(4, false));
        ReceiveMessage(MessageKeys.MESSAGE_MAP_SETTING, _ => _scrollRectBase.GoToPage(5, false));
        ReceiveMessage(MessageKeys.MESSAGE_REVISE_SORT_ORDER, _ => FixChildSortingOrder());
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_RED_DOT, UpdateTeamRedDot);
        if (Svc<TeamServices>() is { } team) UpdateTeamRedDot(team.GetRedDot());
        _LogonUIForm?.Init();
        _TopBar?.Init();
        _TeamUIForm?.Init();
        _LeaderboardUIForm?.Init();
        _EmailEntrance?.Init();
        ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_MAIN_SHOW, _ => ApplyCompetitionSkin());
        ApplyCompetitionSkin();
    }

    public override void Display()
    {
        base.Display();
        SoundManager.Instance.PlayMusic("sound_main");
        Svc<StrategyInfoServices>()?.SendUserStrategies();
        _TeamUIForm?.RefreshUnlockState();
        MessageCenter.SendMessage(MessageKeys.MAIN_UI_FORM_DISPKAY, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEADERBOARD, null);
        Svc<TeamServices>()?.ReloadChat();
        _TeamUIForm?.ShowSearchResults();
        _EmailEntrance?.RefreshIcon();
        _ShopUIForm?.OnPageShown();
        Svc<LeaderboardCacheServices>()?.CacheQueryTopInfo();
    }

    public override void OnCloseRequest() => Forms.Open<GameQuitUIForm>();

    internal ReplaceImageAndText? _ReplaceImageAndText;

    /// <summary>While a trophy race is on, the bottom bar wears the race's colours.</summary>
    public void ApplyCompetitionSkin()
    {
        if (EventList.MapRace?.Worn == true) _ReplaceImageAndText?.ApplyOther();
        else _ReplaceImageAndText?.ApplySelf();
    }

    internal RedDot? _TeamRedDot;

    /// <summary>
    /// The mark on the team button: "!" for an unlocked team feature without a team once the mark's
    /// wait is over, otherwise the sum of the open requests; none when there is nothing to show.
    /// </summary>
    public static string? TeamRedDot(bool unlocked, string teamId, DateTime waitUntil, DateTime now, TeamRedDotCounts counts)
    {
        if (!unlocked) return null;
        if (string.IsNullOrEmpty(teamId) && waitUntil < now) return "!";
        int sum = (counts.askLivesCount >= 1 ? counts.askLivesCount : 0) + (counts.welfareCount >= 1 ? counts.welfareCount : 0);
        return sum > 0 ? sum.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    void UpdateTeamRedDot(object? payload)
    {
        if (payload is not TeamRedDotCounts counts) return;
        var team = Svc<TeamServices>();
        var text = TeamRedDot(team?.GetUnlockState() == TeamUnlockState.Unlocked, team?.GetTeamId() ?? "", team?.GetData().Reddot ?? DateTime.MaxValue, Ports.Clock.Now, counts);
        _TeamRedDot?.Mark(text);
    }

    void OnPageSelected(int page, bool fromGoTo)
    {
        _Navigation?.SelectPage(page);
        if (page != 4) return;
        // Every arrival at the team page counts, also a drag that stays on it.
        var team = Svc<TeamServices>();
        string id = team?.GetTeamId() ?? "";
        int newest = Svc<AllLevelData>()?.CurrentMaxLevel ?? 1;
        // No team search runs in this build, so no recommended team was listed.
        TrackerHub.Instance.TrackEvent("enter_club_main", newest.ToString(System.Globalization.CultureInfo.InvariantCulture),
            id.Length > 0 ? "True" : "False", id, "False");
    }

    protected override void Update()
    {
        var pop = PopUpServices.Current;
        if (pop == null || UIManager.Instance.GetTopFormName() != UiFormNames.MAIN_UI_FROMS || pop.GetPendingCount() != 0) return;
        pop.CollectForPosition(PopUpServices.UpdateLongMap);
        if (pop.GetPendingCount() > 0) pop.ShowNext();
    }

    // Each tab's picture says what its page holds: a shopping bag, a trophy, a map pin, team mates, a gear.
    static readonly (string name, int title, string icon)[] Pages =
    {
        ("ShopUIForm", TextIds.TabShop, HomeIcons.Shop), ("LeaderboardUIForm", TextIds.TabRanks, HomeIcons.Ranks), ("LogonUIForm", TextIds.TabMap, HomeIcons.Map),
        ("TeamUIForm", TextIds.TabTeam, HomeIcons.Team), ("SettingsPage", TextIds.TabSettings, HomeIcons.Settings),
    };

    internal static GameObject Build(GameHost host)
    {
        HomeIcons.EnsureArt();
        var go = UiKit.Root(host, UiFormNames.MAIN_UI_FROMS);
        var form = go.AddComponent<MainUIForm>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.Normal });

        var view = UiRoot.CreateElement(host, "pages", go);
        view.Stretch();
        var catcher = view.GameObject.AddComponent<Image>();
        catcher.Sprite = "White";
        catcher.Color = UiPalette.Sky;
        view.GameObject.AddComponent<RectMask2D>();
        form._scrollRectBase = view.GameObject.AddComponent<ScrollRectBase>();
        var content = UiRoot.CreateElement(host, "content", view.GameObject);
        content.Stretch();
        form._content = content;
        for (int slot = 0; slot < PageCount; slot++)
        {
            var page = UiRoot.CreateElement(host, "page" + slot, content.GameObject);
            page.Stretch();
            if (slot == MapPage)
            {
                // the meadow runs far past the path for wide windows; the page keeps it off its neighbours
                page.GameObject.AddComponent<RectMask2D>();
                form._LogonUIForm = LogonUIForm.Build(host, page.GameObject);
                // The counters frame the map page and page away with it.
                form._TopBar = MapTopBar.Build(host, page.GameObject);
                form._LogonUIForm.Frame = form._TopBar;
                // The mail icon is one of the left column's entrances, stacked with the events' icons.
                form._EmailEntrance = EmailEntrance.Build(host, form._TopBar._Left!.GameObject);
            }
            else if (slot >= 1 && slot <= 5) BuildPage(host, form, page.GameObject, Pages[slot - 1].name, Pages[slot - 1].title);
        }
        form._Navigation = BuildBar(host, go, form, form._scrollRectBase);
        form._TopBar!.BottomBar = form._Navigation.GameObject.GetComponent<RectTransform>();
        return go;
    }

    internal ShopUIForm? _ShopUIForm;

    // The settings, team, leaderboard and shop pages are their own widgets.
    static void BuildPage(GameHost host, MainUIForm form, GameObject page, string name, int title)
    {
        var back = UiKit.Image(host, page, "background", "Background", Vector2.Zero, Vector2.Zero, sliced: false);
        back.RectTransform.Stretch();
        back.PreserveAspect = false;
        back.RaycastTarget = false;
        if (name == "SettingsPage")
        {
            SettingsUIForm.Build(host, page).AddComponent<PageFit>().Fit();
            return;
        }
        if (name == nameof(TeamUIForm)) { form._TeamUIForm = TeamUIForm.Build(host, page); return; }
        if (name == nameof(LeaderboardUIForm)) { form._LeaderboardUIForm = LeaderboardUIForm.Build(host, page); return; }
        if (name == nameof(ShopUIForm)) form._ShopUIForm = ShopUIForm.BuildPage(host, page, BarHeight);
    }

    static Navigation BuildBar(GameHost host, GameObject root, MainUIForm form, ScrollRectBase pager)
    {
        var rt = UiKit.EdgeBand(host, root, "Navigation", false, BarHeight);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = "PanelDark";
        bg.Type = ImageType.Sliced;
        LogonUIForm.Layer(rt.GameObject, LogonUIForm.FrameOrder);
        var nav = rt.GameObject.AddComponent<Navigation>();
        nav.scrollRectBase = pager;
        var bar = UiKit.Image(host, rt.GameObject, "dragBar", "ButtonYellow", new Vector2(0, 0), new Vector2(270, 170), sliced: true);
        bar.RaycastTarget = false;
        nav.dragBar = bar.RectTransform;
        var skin = rt.GameObject.AddComponent<ReplaceImageAndText>();
        form._ReplaceImageAndText = skin;
        skin._Self.ImageDic[bar] = new ReplaceImage { sprite = "ButtonYellow" };
        skin._Other.ImageDic[bar] = new ReplaceImage { sprite = "ButtonRed" };
        for (int i = 0; i < Pages.Length; i++)
        {
            var b = UiRoot.CreateElement(host, i == 3 ? "TeamButton" : "NavButton" + (i + 1), rt.GameObject);
            b.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 200, 0), new Vector2(200, 180));
            var hit = b.GameObject.AddComponent<Image>();
            hit.Sprite = "White";
            hit.Color = new Color4(0, 0, 0, 0);
            var icon = UiKit.Image(host, b.GameObject, "icon", Pages[i].icon, Vector2.Zero, new Vector2(100, 100));
            icon.RaycastTarget = false;
            var label = UiKit.Title(host, b.GameObject, "", new Vector2(0, NavigationBtn.RestingLabelY), NavigationBtn.RestingLabelSize, new Vector2(200, 50), "label");
            UiKit.Localized(label, Pages[i].title);
            skin._Self.TextDic[label] = new ReplaceTextDate { _OutlineExColor = (0xB0, 0x55, 0x2A, 255) };
            skin._Other.TextDic[label] = new ReplaceTextDate { _OutlineExColor = (0x8E, 0x23, 0x20, 255) };
            nav.btnIconList.Add(b);
            var nb = b.GameObject.AddComponent<NavigationBtn>();
            nb._Image = icon.RectTransform;
            nb._Text = label;
            nb.obj = b;
            if (i == 3)
            {
                form._TeamRedDot = UiKit.RedDot(host, b.GameObject, new Vector2(52, 52), 58);
                form._TeamRedDot.GameObject.Name = "TeamRedDot";
            }
        }
        return nav;
    }
}

