using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The map page's frame: coin and life counters and the player's head along the top, the events' strips
/// under them (<see cref="WidgetSpot.MapStrip"/>), the side columns of event entrances with the left one's
/// head (<see cref="WidgetSpot.MapColumnHead"/>) and the bottom bar. Before a level's result the frame is
/// pushed off the screen; it slides back with a small overshoot, then what the caller handed it runs.
/// A form can lift the bar to its own drawing order (the free-life gifts show the lives over themselves).
/// </summary>
public sealed class MapTopBar : MessageListenerBehaviour
{
    internal MainCionColumn? Coins;
    internal LifeColumn? Lives;
    internal RectTransform? BottomBar, _ClearanceBtn, _Strip, _Left, _Right;
    internal HeadItem? _HeadPortrait;
    internal GameObject? _LiveAddImage, _TeamFreeLives;
    internal UiText? _TeamFreeLivesText;
    internal Canvas? _TopCanvas;
    /// <summary>The events' strips under the counters and the heads of the left column.</summary>
    internal List<IFormWidget> _strips = new(), _heads = new();

    public float _UpDownWaitTime = 0f, _UpDownEntryTime = 0.3f, _UpDownMove = 260f, _UpDownResilienceMove = 24f;
    public float _LeftRightWaitTime = 0.05f, _LeftRightEntryTime = 0.3f, _LeftRightMove = 320f, _LeftRightResilienceMove = 24f;
    /// <summary>Seconds from the start of the entry until its action runs; it does not wait for the slides.</summary>
    public float _HomeScreenWaiting = 0.5f;
    /// <summary>The side columns' top edge with and without a strip above them (the entrances stack down from it).</summary>
    public const float ColumnsBelowStrip = -249f, ColumnsTop = -135f;
    /// <summary>Where the strips' top edge stands, at the counters' foot.</summary>
    public const float StripTop = -150f;
    /// <summary>How far under the column's top edge its first widget starts, clear of the top bar.</summary>
    public const float ColumnClearance = -30f;

    /// <summary>The bar's own drawing order while a form has lifted it; 0 when none is saved.</summary>
    public int savedTopSortingOrder;
    bool _lifted;
    readonly Dictionary<GameObject, Vector3> _home = new(), _entering = new();


    public override void Init()
    {
        Coins?.Init();
        _HeadPortrait?.ShowPlayerHead(false);
        SetClickHandler(_HeadPortrait?.GameObject, _ => OpenSettings());
        foreach (var s in _strips) s.Refresh(false);
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_ENTERANIMATION, p => PlayEnterAnimation(AfterEntry(p)));
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_EXITANIMATION, _ => PlayExitAnimation());
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_TOP_MOVE, OnTopMove);
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_TOP_RESTORE, _ => OnTopRestore());
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, _ => RefreshTeamFreeLives());
        ApplyStripLayout();
        RefreshTeamFreeLives();
        foreach (var h in _heads) h.Refresh(false);
    }

    public void OpenSettings()
    {
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_SETTING, null);
    }

    /// <summary>The badge counts the free lives the team sent; without any the add-lives mark shows.</summary>
    public void RefreshTeamFreeLives()
    {
        var mails = Svc<TeamServices>()?.FreeLifeMails;
        bool any = mails != null && mails.Count > 0;
        _LiveAddImage?.SetActive(!any);
        _TeamFreeLives?.SetActive(any);
        if (any && _TeamFreeLivesText != null) _TeamFreeLivesText.Text = mails!.Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether one of the events' strips shows under the counters.</summary>
    public bool StripShown => _strips.Any(s => s.Shown);

    /// <summary>The side columns make room for the strips while one shows.</summary>
    public void ApplyStripLayout()
    {
        (LogonUIForm.Find() ?? GameObject.Parent?.GetComponentInChildren<LogonUIForm>())?.ReplaceTopAvatarMark();
        SetColumns(StripShown);
        ReceiveMessage(MessageKeys.MESSAGE_MAP_STRIP_CHANGED, _ => SetColumns(StripShown));
    }

    void SetColumns(bool strip)
    {
        float y = strip ? ColumnsBelowStrip : ColumnsTop;
        foreach (var c in new[] { _Left, _Right })
            if (c != null) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, y);
    }

    /// <summary>Draws the bar at the order of the named shown form; the first lift keeps the bar's own order.</summary>
    void OnTopMove(object? payload)
    {
        if (payload is not string name || _TopCanvas == null) return;
        var form = UIManager.Instance.FindShownForm(name);
        if (form == null) return;
        if (!_lifted) savedTopSortingOrder = _TopCanvas.EffectiveSortingOrder;
        _lifted = true;
        _TopCanvas.OverrideSorting = true;
        _TopCanvas.SortingOrder = form.SortingOrder;
    }

    // Restores by the lift itself, not by a non-zero saved order: a bar drawn at order 0 must come back down too.
    void OnTopRestore()
    {
        if (!_lifted || _TopCanvas == null) return;
        _TopCanvas.SortingOrder = savedTopSortingOrder;
        savedTopSortingOrder = 0;
        _lifted = false;
    }

    public bool IsLifted => _lifted;

    /// <summary>The framing elements with the direction each leaves in.</summary>
    IEnumerable<(GameObject go, Vector3 dir, bool vertical)> Elements()
    {
        var up = Vector3.UnitY;
        var right = Vector3.UnitX;
        if (_Strip != null) yield return (_Strip.GameObject, up, true);
        yield return (GameObject, up, true);
        if (BottomBar != null) yield return (BottomBar.GameObject, -up, true);
        if (_ClearanceBtn != null) yield return (_ClearanceBtn.GameObject, -up, true);
        if (_Left != null) yield return (_Left.GameObject, -right, false);
        if (_Right != null) yield return (_Right.GameObject, right, false);
    }

    public bool IsOut { get; private set; }

    /// <summary>Pushes the frame off the screen at once; a second exit before the entry moves nothing further.</summary>
    public void PlayExitAnimation()
    {
        if (IsOut) return;
        IsOut = true;
        foreach (var (go, dir, vertical) in Elements())
        {
            Host.Tweens.Kill(go);
            // An exit during the slide back takes the place the slide was heading for, not where it got to.
            var home = _entering.Remove(go, out var target) ? target : go.LocalPosition;
            _home[go] = home;
            go.LocalPosition = home + dir * (vertical ? _UpDownMove : _LeftRightMove);
        }
    }

    /// <summary>What runs after the entry: the after-level chain's coin step, or nothing. The bus carries data, never code:
    /// a caller with its own follow-up calls <see cref="PlayEnterAnimation"/> itself.</summary>
    static Action? AfterEntry(object? payload) => payload is MainEnterAnimation e
        ? () => HomeScreenProcessServices.Current?.PlayCoinReward(e.Coins, e.SkipAnimations)
        : null;

    /// <summary>
    /// Slides every element back past its place by the overshoot and onto it; the action runs after
    /// the home-screen wait. Each element ends where it stood before the exit, also when the entry
    /// comes without an exit (then it only bounces in place).
    /// </summary>
    public void PlayEnterAnimation(Action? then)
    {
        IsOut = false;
        var t = Host.Tweens;
        foreach (var (go, dir, vertical) in Elements())
        {
            t.Kill(go);
            var from = go.LocalPosition;
            var home = _home.TryGetValue(go, out var h) ? h : _entering.TryGetValue(go, out var e) ? e : from;
            var over = home - dir * (vertical ? _UpDownResilienceMove : _LeftRightResilienceMove);
            _entering[go] = home;
            var tw = t.PathTo(go, new[] { from, over, home }, vertical ? _UpDownEntryTime : _LeftRightEntryTime, smooth: false, local: true);
            tw.SetDelay(vertical ? _UpDownWaitTime : _LeftRightWaitTime).OnComplete(() => _entering.Remove(go));
        }
        _home.Clear();
        if (then != null) t.DelayedCall(_HomeScreenWaiting, then);
    }

    internal static MapTopBar Build(GameHost host, GameObject root)
    {
        var rt = UiKit.EdgeBand(host, root, "TopBar", true, 150);
        // the map scrolls under a band of its own, as under the navigation bar at the bottom
        var band = rt.GameObject.AddComponent<Image>();
        band.Sprite = "PanelDark";
        band.Type = ImageType.Sliced;
        var bar = rt.GameObject.AddComponent<MapTopBar>();
        // Above the map's own layers (the newest level's button, the avatar).
        LogonUIForm.Layer(rt.GameObject, LogonUIForm.FrameOrder);
        bar._TopCanvas = rt.GameObject.GetComponent<Canvas>();
        bar.Lives = LifeColumn.Build(host, rt.GameObject, new Vector2(-250, -10));
        bar.Coins = MainCionColumn.Build(host, rt.GameObject, new Vector2(250, -10));
        var lifePill = bar.Lives.GameObject;
        var add = UiKit.Image(host, lifePill, "LiveAdd", "Circle", new Vector2(150, -28), new Vector2(54, 54));
        add.Color = UiPalette.Plus;
        add.RaycastTarget = false;
        var plus = UiKit.Text(host, add.GameObject, "plus", "", 46, new Vector2(0, 3), new Vector2(54, 54), Color4.White);
        plus.Text = "+";
        bar._LiveAddImage = add.GameObject;
        var badge = UiKit.Image(host, lifePill, "TeamFreeLives", "Circle", new Vector2(150, -28), new Vector2(58, 58));
        badge.Color = UiPalette.Alert;
        badge.RaycastTarget = false;
        bar._TeamFreeLivesText = UiKit.Text(host, badge.GameObject, "count", "", 36, new Vector2(0, 2), new Vector2(58, 58), Color4.White);
        bar._TeamFreeLives = badge.GameObject;
        badge.GameObject.SetActive(false);
        var head = HeadItem.Build(host, rt.GameObject, "HeadPortrait", new Vector2(0, -10), 112);
        bar._HeadPortrait = head.GetComponent<HeadItem>();

        bar._Strip = UiRoot.CreateElement(host, "Strips", root);
        bar._Strip.Place(new Vector2(0.5f, 1f), new Vector2(0, StripTop), Vector2.Zero, new Vector2(0.5f, 1f));
        bar._strips = EventList.BuildWidgets(WidgetSpot.MapStrip, host, bar._Strip.GameObject, Vector2.Zero);
        bar._Left = Column(host, root, "Left", 0f, 110f);
        bar._Right = Column(host, root, "Right", 1f, -110f);
        foreach (var g in new[] { bar._Strip, bar._Left, bar._Right }) LogonUIForm.Layer(g.GameObject, LogonUIForm.FrameOrder);
        var heads = bar._heads = EventList.BuildWidgets(WidgetSpot.MapColumnHead, host, bar._Left.GameObject, new Vector2(0, ColumnClearance));
        CompetitionColumn.Build(host, bar._Left.GameObject, () => heads.Any(h => h.Shown));
        TeamEventEntrances.Build(host, bar._Left.GameObject);
        SoloColumn.Build(host, bar._Right.GameObject, ColumnClearance);
        SoloColumn.BuildLeft(host, bar._Left.GameObject);
        // What flies over the map's middle band by itself.
        foreach (var w in EventList.BuildWidgets(WidgetSpot.Map, host, root, new Vector2(0, 250))) w.Refresh(false);
        return bar;
    }

    // A column of event entrances along one side; it holds only the entrances of running events. It has
    // no height of its own: what it holds is placed down from its top edge, as far as the bottom bar.
    static RectTransform Column(GameHost host, GameObject root, string name, float side, float x)
    {
        var c = UiRoot.CreateElement(host, name, root);
        c.Place(new Vector2(side, 1f), new Vector2(x, ColumnsTop), new Vector2(200, 0), new Vector2(0.5f, 1f));
        return c;
    }
}
