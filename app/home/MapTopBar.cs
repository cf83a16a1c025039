using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The map page's frame: coin and life counters and the player's head along the top, the collect
/// event's strip under them, the side columns of event entrances (the competition's play button,
/// rank and clock among them) and the bottom bar. Before a level's result the frame is pushed off
/// the screen; it slides back with a small overshoot, then what the caller handed it runs.
/// A form can lift the bar to its own drawing order (the free-life gifts show the lives over themselves).
/// </summary>
public sealed class MapTopBar : MessageListenerBehaviour
{
    internal MainCionColumn? Coins;
    internal LifeColumn? Lives;
    internal RectTransform? BottomBar, _ClearanceBtn, _Collect, _Left, _Right;
    internal HeadItem? _HeadPortrait;
    internal GameObject? _LiveAddImage, _TeamFreeLives;
    internal UiText? _TeamFreeLivesText;
    internal Canvas? _TopCanvas;
    internal GameObject? _CompetitionBG, _CompetitionPlay, _CompetitionRank, _CompetitionRankAnimator;
    internal UiText? _CompetitionPlayText, _CompetitionRankText, _CompetitionRankClock;

    public float _UpDownWaitTime = 0f, _UpDownEntryTime = 0.3f, _UpDownMove = 260f, _UpDownResilienceMove = 24f;
    public float _LeftRightWaitTime = 0.05f, _LeftRightEntryTime = 0.3f, _LeftRightMove = 320f, _LeftRightResilienceMove = 24f;
    /// <summary>Seconds from the start of the entry until its action runs; it does not wait for the slides.</summary>
    public float _HomeScreenWaiting = 0.5f;
    /// <summary>The side columns' top edge with and without the collect strip above them (the entrances stack down from it).</summary>
    public const float ColumnsBelowCollect = -249f, ColumnsTop = -135f;
    /// <summary>How far under the column's top edge its first widget starts, clear of the top bar.</summary>
    public const float ColumnClearance = -30f;

    /// <summary>The bar's own drawing order while a form has lifted it; 0 when none is saved.</summary>
    public int savedTopSortingOrder;
    public int competitionTimerId;
    bool _lifted;
    readonly Dictionary<GameObject, Vector3> _home = new(), _entering = new();


    public override void Init()
    {
        Coins?.Init();
        _HeadPortrait?.ShowPlayerHead(false);
        SetClickHandler(_HeadPortrait?.GameObject, _ => OpenSettings());
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, null);
        ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, _ => RefreshCompetitionWidgets());
        ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_MAIN_SHOW, _ => RefreshCompetitionWidgets());
        SetClickHandler(_CompetitionPlay, _ => OnCompetitionPlayClick());
        SetClickHandler(_CompetitionRank, _ => OnCompetitionRankClick());
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_ENTERANIMATION, p => PlayEnterAnimation(AfterEntry(p)));
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_EXITANIMATION, _ => PlayExitAnimation());
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_TOP_MOVE, OnTopMove);
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_TOP_RESTORE, _ => OnTopRestore());
        ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_RANK_ANIMATOR, _ => PlayCompetitionRankAnimation());
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, _ => RefreshTeamFreeLives());
        ApplyCollectLayout();
        RefreshTeamFreeLives();
        RefreshCompetitionWidgets();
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

    /// <summary>Shows the race's play button, rank and clock while it runs; otherwise hides them (a started clock runs on).</summary>
    public void RefreshCompetitionWidgets()
    {
        var c = Svc<CompetitionServices>();
        bool active = c != null && c.IsActive();
        _CompetitionBG?.SetActive(active);
        _CompetitionPlay?.SetActive(active);
        _CompetitionRank?.SetActive(active);
        _Left?.GameObject.GetComponent<SoloColumn>()?.Layout();
        if (!active) return;
        var tm = TimeMgr.Instance;
        if (competitionTimerId > 0) { tm.RemoveTimer(competitionTimerId); competitionTimerId = 0; }
        competitionTimerId = tm.AddCountdown(c!.SecondsToEnd(), _CompetitionRankClock, TimerTextMode.UpperLimitDay, null);
        // the words follow a language switch at once; the numbers are read again at each race update
        int rank = c.GetOwnRank(), level = c.GetData().level;
        if (_CompetitionRankText != null) UiKit.Localized(_CompetitionRankText, () => UiKit.Tr(2812) + N(rank));
        if (_CompetitionPlayText != null) UiKit.Localized(_CompetitionPlayText, () => UiKit.Tr(2811) + " " + N(level));
    }

    void OnCompetitionPlayClick()
    {
        int newest = Svc<AllLevelData>()?.CurrentMaxLevel ?? 1;
        LevelFrontUIForm.Show()?.OpenCompetitionLevel(newest, null);
    }

    void OnCompetitionRankClick()
    {
        Forms.Open<CompetitionUIForm>()?.Show(false);
    }

    /// <summary>The trophy's turn in the entrances' icon step: it jumps and shines, then the step goes on.</summary>
    public void PlayCompetitionRankAnimation()
    {
        Log.Info("icon动画开始 位置1Message_Competition_Rank_Animator ");
        var a = _CompetitionRankAnimator;
        if (a == null) { OnCompetitionRankAnimationDone(); return; }
        a.SetActive(true);
        var t = Host.Tweens;
        t.Kill(a);
        a.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        var seq = t.Sequence();
        seq.Append(t.ScaleTo(a, new Vector3(1.25f, 1.25f, 1f), 0.35f).SetEase(Ease.OutBack));
        seq.Append(t.ScaleTo(a, new Vector3(1f, 1f, 1f), 0.25f));
        seq.AppendInterval(0.4f);
        seq.OnComplete(OnCompetitionRankAnimationDone);
    }

    void OnCompetitionRankAnimationDone()
    {
        Log.Info("icon动画结束 位置1Message_Competition_Rank_Animator ");
        _CompetitionRankAnimator?.SetActive(false);
        // The rank the win brought, with a bump of its badge.
        RefreshCompetitionWidgets();
        if (_CompetitionRank is { ActiveSelf: true } rank)
        {
            Host.Tweens.Kill(rank);
            rank.LocalScale = Vector3.One;
            Host.Tweens.PunchScale(rank, new Vector3(0.18f, 0.18f, 0), 0.35f);
        }
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
    }

    static bool CollectOpen() => Svc<CollectActivityServices>()?.IsOpen == true;

    /// <summary>The side columns make room for the collect strip while the collect event is open.</summary>
    public void ApplyCollectLayout()
    {
        (LogonUIForm.Find() ?? GameObject.Parent?.GetComponentInChildren<LogonUIForm>())?.ReplaceTopAvatarMark();
        SetColumns(CollectOpen());
        ReceiveMessage(MessageKeys.MESSAGE_COLLECT_CLOSE, _ => SetColumns(false));
        ReceiveMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, _ => SetColumns(CollectOpen()));
    }

    void SetColumns(bool collect)
    {
        _Collect?.GameObject.SetActive(collect);
        float y = collect ? ColumnsBelowCollect : ColumnsTop;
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
        if (_Collect != null) yield return (_Collect.GameObject, up, true);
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

        bar._Collect = BuildCollect(host, root);
        bar._Left = Column(host, root, "Left", 0f, 110f);
        bar._Right = Column(host, root, "Right", 1f, -110f);
        foreach (var g in new[] { bar._Collect, bar._Left, bar._Right }) LogonUIForm.Layer(g.GameObject, LogonUIForm.FrameOrder);
        BuildCompetition(host, bar, bar._Left.GameObject);
        CompetitionColumn.Build(host, bar._Left.GameObject, bar);
        TeamEventEntrances.Build(host, bar._Left.GameObject);
        SoloColumn.Build(host, bar._Right.GameObject, ColumnClearance);
        SoloColumn.BuildLeft(host, bar._Left.GameObject);
        // What flies over the map's middle band by itself.
        foreach (var w in EventList.BuildWidgets(WidgetSpot.Map, host, root, new Vector2(0, 250))) w.Refresh(false);
        return bar;
    }

    // The strip of the collect event under the counters; shown only while that event is open.
    static RectTransform BuildCollect(GameHost host, GameObject root)
    {
        var c = UiRoot.CreateElement(host, "Collect", root);
        c.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(620, 110), new Vector2(0.5f, 1f));
        var pill = c.GameObject.AddComponent<Image>();
        pill.Sprite = "PanelDark";
        pill.Type = ImageType.Sliced;
        MainCollect.Build(host, c.GameObject).Init();
        c.GameObject.SetActive(CollectDisplay.Svc?.IsOpen == true);
        return c;
    }

    // A column of event entrances along one side; it holds only the entrances of running events. It has
    // no height of its own: what it holds is placed down from its top edge, as far as the bottom bar.
    static RectTransform Column(GameHost host, GameObject root, string name, float side, float x)
    {
        var c = UiRoot.CreateElement(host, name, root);
        c.Place(new Vector2(side, 1f), new Vector2(x, ColumnsTop), new Vector2(200, 0), new Vector2(0.5f, 1f));
        return c;
    }

    // The race's widgets at the top of the left column: play button with the race level, rank with its clock, and the trophy.
    static void BuildCompetition(GameHost host, MapTopBar bar, GameObject column)
    {
        var bg = UiKit.Image(host, column, "CompetitionBG", "PanelDark", new Vector2(0, -150 + ColumnClearance), new Vector2(200, 300), sliced: true);
        bg.RaycastTarget = false;
        bar._CompetitionBG = bg.GameObject;
        var play = UiKit.Button(host, column, "CompetitionPlay", "", new Vector2(0, -70 + ColumnClearance), new Vector2(190, 120), ButtonStyle.Accent);
        bar._CompetitionPlay = play.GameObject;
        bar._CompetitionPlayText = UiKit.LabelOf(play);
        // "Competition Level 12" on one line shrinks past reading on a button this narrow: the title may take two
        bar._CompetitionPlayText!.Wrap = true;
        var rank = UiKit.Image(host, column, "CompetitionRank", "ButtonBlue", new Vector2(0, -220 + ColumnClearance), new Vector2(190, 130), sliced: true);
        bar._CompetitionRank = rank.GameObject;
        bar._CompetitionRankText = UiKit.Text(host, rank.GameObject, "text", "", 32, new Vector2(0, 22), new Vector2(180, 50), Color4.White);
        bar._CompetitionRankClock = UiKit.Text(host, rank.GameObject, "clock", "", UiKit.CountSize, new Vector2(0, -28), new Vector2(180, 44), Color4.White);
        var trophy = UiKit.Image(host, column, "CompetitionRankAnimator", "Star", new Vector2(0, -220 + ColumnClearance), new Vector2(150, 150));
        trophy.Color = MapLook.Trophy;
        trophy.RaycastTarget = false;
        bar._CompetitionRankAnimator = trophy.GameObject;
        foreach (var g in new[] { bg.GameObject, play.GameObject, rank.GameObject, trophy.GameObject }) g.SetActive(false);
    }
}
