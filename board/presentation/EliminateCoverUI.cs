using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.Board;

/// <summary>
/// The layer above the board and the display: the tutorial's darkening mask with its hole, info
/// panel, hand and arrow; the mask shown while an in-level prop is selected; and the level-complete
/// banner's switches. Built by code under the level's interface object.
/// </summary>
internal sealed class EliminateCoverUI : Component
{
    // ---- designer values of the overlay ----
    const int MaskOrder = 32000, PanelOrder = 32010, PointerOrder = 32020;
    static readonly Color4 Dim = new(0.03f, 0.04f, 0.12f, 0.62f);
    static readonly Color4 InfoInk = Color4.FromBytes(70, 40, 20);
    const float PanelWidth = 7.6f, PanelHeight = 1.2f, InfoTextSize = 0.26f;
    /// <summary>How far the info panel stands above the cell it is placed at.</summary>
    const float PanelLift = 1.1f;
    /// <summary>Space kept clear between the info text and the panel's left and right rims.</summary>
    const float PanelTextMargin = 0.35f;
    /// <summary>The width the info text wraps at: it stays inside the panel's rims.</summary>
    public static float InfoTextWidth => PanelWidth - 2 * PanelTextMargin;

    // beside the board the panel takes the column's width, its text on more lines, rather than shrinking
    float HintWidth => manager?.SideColumnWidth() is > 0 and var column ? MathF.Min(PanelWidth, column * 0.94f) : PanelWidth;
    float HintTextWidth => HintWidth - 2 * PanelTextMargin;
    const float CopySize = 1.25f;
    public const int TapToContinueLanguageId = 541;

    public GameObject? tutoralMask, tutoralHint, handHook, tutoralArrow, uiPropMask, uiPropMaskGridRoot, levelCompleteGO, tapToContinueGO;
    public GameObject? tutoralHoleTargetGO, tutoralHoleInteractionGO, tutoralHoleBearGO, tutoralHoleHammerGO, tutoralHoleHorizonGO, tutoralHoleVerticalGO, tutoralHoleDiceGO;
    public GameObject? uiHammer, uiHorizon, uiVertical, uiShuffle, hammerHintGO, horizonHintGO, verticalHintGO, shuffleHintGO;
    public Animator? handAnimator;
    public readonly List<TextMesh> tutoralHintContains = new();
    public int tapToContinueLanguageID = TapToContinueLanguageId;

    public EliminateManager? manager;
    public EliminateGamingUI? gamingUI;
    public GameObject? currentTutoralHint;
    public SpriteRenderer? currentHintPanelRect;
    public Vector2 originHintPanelSize;
    public int hintChangeSizeCountDown;
    public TextMesh? hammerFreeSecondsText, horizonFreeSecondsText, verticalFreeSecondsText, shuffleFreeSecondsText;
    public readonly List<EliminateGridBackground> uiPropMaskGrids = new();
    public int uiPropMaskGridsIndex;
    public bool[,]? uiPropMaskShowGrids;
    public RenderTarget? uiPropMaskRenderTexture;
    /// <summary>The texture last given to the tutorial mask.</summary>
    public RenderTarget? tutoralMaskTexture;
    /// <summary>The interface hole switched on for the current tutorial render, for a look in tests.</summary>
    public GameObject? lastUIHole;

    /// <summary>The screen-wide dims the two masks are drawn with; each cuts its holes from its own texture.</summary>
    public SpriteRenderer? tutoralMaskImage, uiPropMaskImage;
    bool _built;

    static readonly Once ArtRegistered = new();

    protected override void Awake()
    {
        Build();
        ScreenInfo.Of(Host).Changed += OnScreenChanged;
    }

    // a shown mask is cut again at the new window size: its texture follows the screen
    void OnScreenChanged(ScreenInfo _)
    {
        if (tutoralMask is { ActiveSelf: true }) manager?.inLevelTutorial?.RedrawMask();
        if (uiPropMask is { ActiveSelf: true }) RenderPropMask();
    }

    protected override void Update()
    {
        FixHintInforPanelSize();
        PlacePanelAgain();
    }

    /// <summary>Makes the children the overlay looks up by name; safe to call again.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        RegisterArt();
        tutoralMask = Child("tutoralMask");
        tutoralMaskImage = DimImage(tutoralMask, "image");
        tutoralMask.SetActive(false);

        tutoralHint = Child("tutoralHint");
        var panel = Child("panel", tutoralHint);
        currentHintPanelRect = panel.AddComponent<SpriteRenderer>();
        currentHintPanelRect.Sprite = "Panel";
        currentHintPanelRect.DrawMode = SpriteDrawMode.Sliced;
        currentHintPanelRect.Size = new Vector2(PanelWidth, PanelHeight);
        currentHintPanelRect.SortingOrder = PanelOrder;
        var contain = Child("contain", tutoralHint).AddComponent<TextMesh>();
        contain.CharacterSize = InfoTextSize;
        contain.Color = InfoInk;
        contain.SortingOrder = PanelOrder + 1;
        tutoralHintContains.Add(contain);
        var hintAnim = tutoralHint.AddComponent<Animator>();
        var hc = new AnimatorController("tutoralHint");
        hc.State("idle", 1f, true);
        hc.State("show", 0.25f, false, t => new Pose(Vector2.Zero, Vector2.One * (0.8f + 0.2f * Easing.Evaluate(Ease.OutBack, Math.Clamp(t / 0.25f, 0, 1))), 0, 1));
        hc.DefaultState = "idle";
        hintAnim.Controller = hc;
        tutoralHint.SetActive(false);

        handHook = Child("handHook");
        var hand = Child("hand", handHook);
        var handSprite = hand.AddComponent<SpriteRenderer>();
        handSprite.Sprite = "Hand";
        handSprite.Size = new Vector2(0.9f, 0.9f);
        handSprite.Pivot = new Vector2(0.3f, 0.9f);
        handSprite.SortingOrder = PointerOrder;
        handAnimator = hand.AddComponent<Animator>();
        handAnimator.Controller = HandController();
        handHook.SetActive(false);

        tutoralArrow = Child("tutoralArrow");
        var arrow = tutoralArrow.AddComponent<SpriteRenderer>();
        arrow.Sprite = "Arrow";
        arrow.Size = new Vector2(0.6f, 0.9f);
        arrow.SortingOrder = PointerOrder;
        var arrowAnim = tutoralArrow.AddComponent<Animator>();
        var ac = new AnimatorController("tutoralArrow");
        ac.State("bob", 0.8f, true, t => new Pose(new Vector2(0, 0.12f * MathF.Sin(t / 0.8f * MathF.Tau)), Vector2.One, 0, 1));
        ac.DefaultState = "bob";
        arrowAnim.Controller = ac;
        tutoralArrow.SetActive(false);

        foreach (var name in new[] { "tutoralHoleTargetGO", "tutoralHoleInteractionGO", "tutoralHoleBearGO", "tutoralHoleHammerGO", "tutoralHoleHorizonGO", "tutoralHoleVerticalGO", "tutoralHoleDiceGO" })
        {
            var hole = Child(name);
            hole.AddComponent<SpriteRenderer>().Sprite = "CoverHole";
            EliminateUtility.PutOnHoleLayer(hole);
            hole.SetActive(false);
        }
        tutoralHoleTargetGO = Find("tutoralHoleTargetGO");
        tutoralHoleInteractionGO = Find("tutoralHoleInteractionGO");
        tutoralHoleBearGO = Find("tutoralHoleBearGO");
        tutoralHoleHammerGO = Find("tutoralHoleHammerGO");
        tutoralHoleHorizonGO = Find("tutoralHoleHorizonGO");
        tutoralHoleVerticalGO = Find("tutoralHoleVerticalGO");
        tutoralHoleDiceGO = Find("tutoralHoleDiceGO");

        uiPropMask = Child("uiPropMask");
        uiPropMaskImage = DimImage(Child("propMaskCanvas", uiPropMask), "propMask");
        uiPropMaskGridRoot = Child("uiPropMaskGridRoot");
        uiPropMask.SetActive(false);
        uiHammer = PropCopy("uiHammer", "Hammer"); hammerHintGO = HintCard("hammerHintGO");
        uiHorizon = PropCopy("uiHorizon", "Horizon"); horizonHintGO = HintCard("horizonHintGO");
        uiVertical = PropCopy("uiVertical", "Vertical"); verticalHintGO = HintCard("verticalHintGO");
        uiShuffle = PropCopy("uiShuffle", "Shuffle"); shuffleHintGO = HintCard("shuffleHintGO");

        levelCompleteGO = Child("levelCompleteGO");
        levelCompleteGO.AddComponent<EliminateMessager>().coverUI = this;
        levelCompleteGO.SetActive(false);
        tapToContinueGO = Child("tapToContinueGO");
        var tap = Child("Text", tapToContinueGO).AddComponent<TextMesh>();
        tap.CharacterSize = 0.34f;
        tap.SortingOrder = PanelOrder;
        tap.OutlineColor = Color4.FromBytes(40, 24, 60);
        tap.OutlineWidth = 0.05f;
        tapToContinueGO.SetActive(false);
        // the overlay draws above the board's items and the display
        foreach (var r in GameObject.GetComponentsInChildren<Renderer>(true)) r.SortingLayerName = "UI";
    }

    GameObject Child(string name, GameObject? parent = null) => Host.CreateObject(name, parent ?? GameObject);
    GameObject? Find(string name) => GameObject.Find(name);

    SpriteRenderer DimImage(GameObject parent, string name)
    {
        var s = Child(name, parent).AddComponent<SpriteRenderer>();
        s.Sprite = "CoverDim";
        s.Color = Dim;
        s.SortingOrder = MaskOrder;
        s.Material = new Material("ScreenMask");
        return s;
    }

    GameObject PropCopy(string name, string icon)
    {
        var go = Child(name);
        var bg = Child("background", go);
        foreach (var look in new[] { "normal", "hard", "super_hard" })
        {
            var s = Child(look, bg).AddComponent<SpriteRenderer>();
            s.Sprite = look == "normal" ? "Panel" : "PanelDark";
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = new Vector2(CopySize, CopySize);
            s.SortingOrder = PanelOrder;
        }
        var ic = Child("icon", bg).AddComponent<SpriteRenderer>();
        ic.Sprite = icon;
        ic.Size = new Vector2(0.8f, 0.8f);
        ic.SortingOrder = PanelOrder + 1;
        Child("lock", bg).SetActive(false);
        var num = Child("numberBG", go);
        Child("num", num).AddComponent<TextMesh>().SortingOrder = PanelOrder + 2;
        Child("add", go).SetActive(false);
        var free = Child("free", go);
        Child("freeText", free).AddComponent<TextMesh>().SortingOrder = PanelOrder + 2;
        free.SetActive(false);
        var inf = Child("infinite", go);
        Child("time", inf).AddComponent<TextMesh>().SortingOrder = PanelOrder + 2;
        inf.SetActive(false);
        go.SetActive(false);
        return go;
    }

    GameObject HintCard(string name)
    {
        var go = Child(name);
        var s = go.AddComponent<SpriteRenderer>();
        s.Sprite = "Panel";
        s.DrawMode = SpriteDrawMode.Sliced;
        s.Size = new Vector2(PanelWidth, 1.5f);
        s.SortingOrder = PanelOrder;
        foreach (var (child, y, size) in new[] { ("head", 0.35f, 0.34f), ("contain", -0.2f, 0.24f) })
        {
            var t = Child(child, go).AddComponent<TextMesh>();
            t.CharacterSize = size;
            t.Color = InfoInk;
            t.SortingOrder = PanelOrder + 1;
            t.GameObject.LocalPosition = new Vector3(0, y, 0);
        }
        go.SetActive(false);
        return go;
    }

    static AnimatorController HandController()
    {
        var c = new AnimatorController("hand");
        c.State("click", 0.9f, true, t =>
        {
            float k = MathF.Sin(Math.Clamp(t / 0.9f, 0, 1) * MathF.PI);
            return new Pose(Vector2.Zero, Vector2.One * (1f - 0.15f * k), 0, 1);
        });
        foreach (var (name, dir) in new[] { ("up", Vector2.UnitY), ("down", -Vector2.UnitY), ("left", -Vector2.UnitX), ("right", Vector2.UnitX) })
        {
            var d = dir;
            c.State(name, 1.2f, true, t =>
            {
                float k = Easing.Evaluate(Ease.InOutSine, Math.Clamp(t / 0.9f, 0, 1));
                return new Pose(d * EliminateConstant.GRID_SIDE_SIZE * k, Vector2.One, 0, t > 1f ? 1f - (t - 1f) * 5f : 1f);
            });
        }
        c.DefaultState = "click";
        return c;
    }

    // Once per process; a host building on another thread waits until the drawings are in.
    static void RegisterArt() => ArtRegistered.Run(RegisterArtNow);

    static void RegisterArtNow()
    {
        var cell = new Vector2(EliminateConstant.GRID_SIDE_SIZE, EliminateConstant.GRID_SIDE_SIZE);
        // a plain white square the dims and the mask's cell fills are made of
        ArtCatalogue.Shared.Register("CoverDim", new ArtRecipe(16, 16, cell, c => c.Draw(Box(Vector2.Zero, new Vector2(1.02f, 1.02f)), Color4.White)));
        // a cell quarter whose outer (top-left) corner is rounded: a lit area's free corners are soft
        ArtCatalogue.Shared.Register("CoverHoleQuarter", new ArtRecipe(32, 32, cell / 2,
            c => c.Draw(Intersect(Box(Vector2.Zero, new Vector2(1.02f, 1.02f)), Box(new Vector2(1f, -1f), new Vector2(2f, 2f), 1.1f)), Color4.White)));
        // the hole around a display element, soft at its rim
        ArtCatalogue.Shared.Register("CoverHole", new ArtRecipe(64, 64, Vector2.One,
            c => c.Draw(Box(Vector2.Zero, new Vector2(0.92f, 0.92f), 0.3f), Color4.White, 1f, 0.08f)));
    }

    // ---- set-up ----
    public void InitialCoverUI(EliminateManager? controller)
    {
        Build();
        manager = controller;
        currentTutoralHint = tutoralHint;
        // taken once: on a later page the panel may still have the height its last text gave it
        if (currentHintPanelRect != null && originHintPanelSize == default) originHintPanelSize = currentHintPanelRect.Size ?? new Vector2(PanelWidth, PanelHeight);
        hammerFreeSecondsText = uiHammer?.Find("infinite/time")?.GetComponent<TextMesh>();
        horizonFreeSecondsText = uiHorizon?.Find("infinite/time")?.GetComponent<TextMesh>();
        verticalFreeSecondsText = uiVertical?.Find("infinite/time")?.GetComponent<TextMesh>();
        shuffleFreeSecondsText = uiShuffle?.Find("infinite/time")?.GetComponent<TextMesh>();
        SetHint(hammerHintGO, 512, 532);
        SetHint(horizonHintGO, 514, 534);
        SetHint(verticalHintGO, 516, 536);
        SetHint(shuffleHintGO, 518, 538);
    }

    void SetHint(GameObject? card, int head, int contain)
    {
        if (card == null || manager == null) return;
        if (card.Find("head")?.GetComponent<TextMesh>() is { } h) h.Text = manager.GetText(head);
        if (card.Find("contain")?.GetComponent<TextMesh>() is { } c) c.Text = manager.GetText(contain);
    }

    public void SetGamingUI(EliminateGamingUI? ui) => gamingUI = ui;

    // ---- tutorial display ----
    Vector3 ToWorld(Vector3 screen)
    {
        var cam = manager?.baseCamera;
        return cam != null ? cam.ScreenToWorld(new Vector2(screen.X, screen.Y)) : screen;
    }

    /// <summary>Shows the mask with the lit cells open and, unless the text is empty, the info panel.</summary>
    public void ShowTutoral(string contain, Vector3 screenPosition, RenderTarget? mask)
    {
        Build();
        var world = ToWorld(screenPosition);
        _tutoralInfo = contain;
        contain = InfoText(contain);
        if (string.IsNullOrEmpty(contain)) tutoralHint!.SetActive(false);
        else
        {
            // the text area is as wide as the panel's inside; a long text runs on over more lines
            foreach (var t in tutoralHintContains) t.Text = string.Join('\n', TextLayout.Lines(contain, t.CharacterSize, HintTextWidth));
            if (currentHintPanelRect?.Size is { } was) currentHintPanelRect.Size = new Vector2(PanelWidthNow(), was.Y);
            _panelWanted = new Vector2(world.X, world.Y + PanelLift);
            var at = PanelClear(new Vector2(PanelXInView(world.X), world.Y + PanelLift), HintHeight());
            tutoralHint!.WorldPosition = new Vector3(at.X, at.Y, 0);
            tutoralHint.SetActive(true);
            // the pop-in poses from the resting place: forget the last wave's, or the panel goes back there
            tutoralHint.GetComponent<Animator>()?.Rebind();
            tutoralHint.GetComponent<Animator>()?.Play("show", 0, 0f);
            hintChangeSizeCountDown = 3;
        }
        tutoralMaskTexture = mask;
        SetMaskTexture(tutoralMaskImage, mask);
        LayoutDim();
        tutoralMask!.SetActive(true);
    }

    string? _tutoralInfo;

    /// <summary>A wave's info: a number is the host's text of that id, anything else shows as written.</summary>
    string InfoText(string info) =>
        int.TryParse(info, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id) && manager != null
            ? manager.GetText(id) : info;

    /// <summary>The shown wave's info written again from the host's texts (after the game's language changed).</summary>
    public void RefreshTutoralText()
    {
        if (_tutoralInfo == null || tutoralHint == null || !tutoralHint.ActiveSelf) return;
        var contain = InfoText(_tutoralInfo);
        foreach (var t in tutoralHintContains) t.Text = string.Join('\n', TextLayout.Lines(contain, t.CharacterSize, HintTextWidth));
        hintChangeSizeCountDown = 3;
    }

    /// <summary>The panel's width for the window as it is: as built, less beside the board.</summary>
    float PanelWidthNow() => (originHintPanelSize == default ? PanelWidth : originHintPanelSize.X) - PanelWidth + HintWidth;

    /// <summary>
    /// The panel's centre, moved in from the sides of the board camera's view so that a panel placed
    /// at a cell near the edge is not cut off; a panel wider than the view stands at its middle.
    /// </summary>
    float PanelXInView(float x)
    {
        var cam = manager?.baseCamera;
        if (cam == null) return x;
        float centre = cam.GameObject.WorldPosition.X, halfView = cam.OrthographicSize * cam.Aspect;
        float width = currentHintPanelRect?.Size?.X ?? PanelWidth;
        float room = halfView - width / 2f;
        return room <= 0 ? centre : Math.Clamp(x, centre - room, centre + room);
    }

    /// <summary>The panel's height once its text is in (it grows to it a few frames after it shows).</summary>
    float HintHeight()
    {
        float h = originHintPanelSize == default ? PanelHeight : originHintPanelSize.Y;
        if (tutoralHintContains.Count > 0 && tutoralHintContains[0] is var t) h += TextLayout.Measure(t.Text, t.CharacterSize, HintTextWidth).Y;
        return h;
    }

    /// <summary>
    /// The panel's centre, kept off the board's rows and off the moves and goals band: in the gap between
    /// the band and the board, or between the board and the prop bar, whichever holds it nearest the
    /// wave's own place; in a wide window beside the board; where nothing holds it, in the wider gap,
    /// scaled down to fit.
    /// </summary>
    Vector2 PanelClear(Vector2 wantedAt, float height)
    {
        float wanted = wantedAt.Y;
        if (tutoralHint == null) return wantedAt;
        tutoralHint.LocalScale = Vector3.One;
        if (BoardWorldRect() is not { } board || manager?.baseCamera is not { } cam) return wantedAt;
        float bandBottom = float.MaxValue, barTop = float.MinValue;
        foreach (var e in new[] { EliminateHudElement.Moves, EliminateHudElement.Goals })
            if (gamingUI?.GetElementScreenRect(e) is { } r) bandBottom = MathF.Min(bandBottom, cam.ScreenToWorld(new Vector2(r.X, r.Y + r.Height)).Y);
        if (gamingUI?.GetPropScreenRect(EliminateUIPropType.Hammer) is { } bar) barTop = cam.ScreenToWorld(new Vector2(bar.X, bar.Y)).Y;
        float viewTop = cam.GameObject.WorldPosition.Y + cam.OrthographicSize, viewBottom = cam.GameObject.WorldPosition.Y - cam.OrthographicSize;
        if (bandBottom == float.MaxValue) bandBottom = viewTop;
        if (barTop == float.MinValue) barTop = viewBottom;
        const float margin = 0.08f;
        // the display beside the board: the panel heads the column right of it, over the boosters
        if (manager.SideColumnWidth() is var column && column > 0)
        {
            float w = currentHintPanelRect?.Size?.X ?? PanelWidth;
            float fit = MathF.Min(1f, column * 0.94f / w);
            tutoralHint.LocalScale = new Vector3(fit, fit, 1);
            float half = fit * height / 2, top = viewTop - margin - half, low = MathF.Min(top, barTop + margin + half);
            return new Vector2(cam.GameObject.WorldPosition.X + (EliminateManager.BoardWidth + column) / 2f, Math.Clamp(wanted, low, top));
        }
        var gaps = new[] { (Low: board.Top, High: bandBottom), (Low: barTop, High: board.Bottom) };
        float? best = null;
        foreach (var (low, high) in gaps)
        {
            if (high - low < height + 2 * margin) continue;
            float y = Math.Clamp(wanted, low + margin + height / 2, high - margin - height / 2);
            if (best == null || MathF.Abs(y - wanted) < MathF.Abs(best.Value - wanted)) best = y;
        }
        if (best is { } fits) return new Vector2(wantedAt.X, fits);
        // beside the board, level with its rows, where the window is wide enough
        float width = currentHintPanelRect?.Size?.X ?? PanelWidth;
        float centre = cam.GameObject.WorldPosition.X, halfView = cam.OrthographicSize * cam.Aspect;
        float side = MathF.Min(board.Left - (centre - halfView), centre + halfView - board.Right);
        if (side >= width + 2 * margin)
        {
            float x = wantedAt.X <= centre ? (centre - halfView + board.Left) / 2 : (board.Right + centre + halfView) / 2;
            float y = Math.Clamp(wanted, board.Bottom + height / 2, MathF.Max(board.Bottom + height / 2, MathF.Min(board.Top, bandBottom - margin) - height / 2));
            return new Vector2(x, y);
        }
        var wide = gaps.MaxBy(g => g.High - g.Low);
        float room = wide.High - wide.Low - 2 * margin;
        if (room <= 0) return wantedAt;
        float k = MathF.Max(0.5f, room / height);
        tutoralHint.LocalScale = new Vector3(k, k, 1);
        return new Vector2(wantedAt.X, (wide.Low + wide.High) / 2);
    }

    /// <summary>The board's cells in world units (y up): the outer edges of its rows and columns; none without cells.</summary>
    internal (float Top, float Bottom, float Left, float Right)? BoardWorldRect()
    {
        if (manager?.GetCells() is not { } cells) return null;
        float top = float.MinValue, bottom = float.MaxValue, left = float.MaxValue, right = float.MinValue;
        foreach (var cell in cells)
        {
            if (cell == null || cell.GameObject.IsDestroyed) continue;
            var p = cell.GameObject.WorldPosition;
            (top, bottom) = (MathF.Max(top, p.Y), MathF.Min(bottom, p.Y));
            (left, right) = (MathF.Min(left, p.X), MathF.Max(right, p.X));
        }
        if (top == float.MinValue) return null;
        float half = MathF.Abs(manager.GetCellPosition(1, 0).Y - manager.GetCellPosition(0, 0).Y) / 2;
        if (half <= 0) half = EliminateConstant.GRID_SIDE_SIZE / 2;
        return (top + half, bottom - half, left - half, right + half);
    }

    /// <summary>The shown info panel on the screen (pixels from the top left); none when none shows.</summary>
    internal Rect? HintScreenRect()
    {
        if (tutoralHint is not { ActiveInHierarchy: true } || currentHintPanelRect?.Size is not { } size || manager?.baseCamera is not { } cam) return null;
        var c = currentHintPanelRect.GameObject.WorldPosition;
        var sc = currentHintPanelRect.GameObject.WorldScale;
        var half = new Vector2(size.X * MathF.Abs(sc.X), size.Y * MathF.Abs(sc.Y)) / 2;
        var a = cam.WorldToScreen(c + new Vector3(-half.X, half.Y, 0));
        var z = cam.WorldToScreen(c + new Vector3(half.X, -half.Y, 0));
        return new Rect(a.X, a.Y, z.X - a.X, z.Y - a.Y);
    }

    /// <summary>A mask cut again for the same wave (the window changed size).</summary>
    public void SetTutorialMaskTexture(RenderTarget? mask)
    {
        tutoralMaskTexture = mask;
        SetMaskTexture(tutoralMaskImage, mask);
        LayoutDim();
        // the new view has other gaps around the board: once the display has laid itself out again
        // (a frame or two on), the shown panel finds its place again
        _placePanelIn = 2;
    }

    /// <summary>Where the shown wave wanted its panel, in world units, before it was kept clear of the rows.</summary>
    Vector2? _panelWanted;
    int _placePanelIn;

    void PlacePanelAgain()
    {
        if (_placePanelIn <= 0 || --_placePanelIn > 0) return;
        if (tutoralHint == null || !tutoralHint.ActiveSelf || _panelWanted is not { } wanted) return;
        // the text wraps again for the panel's width in this window
        RefreshTutoralText();
        if (currentHintPanelRect?.Size is { } was) currentHintPanelRect.Size = new Vector2(PanelWidthNow(), was.Y);
        var at = PanelClear(new Vector2(PanelXInView(wanted.X), wanted.Y), HintHeight());
        tutoralHint.WorldPosition = new Vector3(at.X, at.Y, 0);
        // its pop-in holds the place it was shown at: it rests here now
        tutoralHint.GetComponent<Animator>()?.Rebind();
    }

    /// <summary>
    /// The dim shows everywhere the texture is clear: the rendered holes stay open. Without a
    /// texture (no mask camera) the dim has no holes.
    /// </summary>
    static void SetMaskTexture(SpriteRenderer? image, RenderTarget? mask)
    {
        if (image == null) return;
        var m = image.Material;
        m.SetTexture("_MainTex", mask);
        m.SetTexture("_MaskTex", mask);
        m.SetFloat("_MaskInvert", 1f);
        // with no texture of its own the mask shader would fall back on the board's grid mask
        m.Shader = mask != null ? "ScreenMask" : "Default";
    }

    /// <summary>Three frames after the panel shows, its height follows its text.</summary>
    public void FixHintInforPanelSize()
    {
        if (hintChangeSizeCountDown <= 0 || tutoralHint == null || !tutoralHint.ActiveSelf || currentHintPanelRect == null) return;
        hintChangeSizeCountDown--;
        float textHeight = 0;
        if (tutoralHintContains.Count > 0)
        {
            var t = tutoralHintContains[0];
            textHeight = TextLayout.Measure(t.Text, t.CharacterSize, HintTextWidth).Y;
        }
        currentHintPanelRect.Size = new Vector2(PanelWidthNow(), originHintPanelSize.Y + textHeight);
    }

    public void HideTutoral()
    {
        tutoralMask?.SetActive(false);
        tutoralHint?.SetActive(false);
    }

    public void ShowHand(Vector3 handScreenPosition, EliminateDirection moveDir)
    {
        if (handHook == null || handAnimator == null) return;
        handHook.WorldPosition = ToWorld(handScreenPosition) with { Z = 0 };
        handHook.SetActive(true);
        handAnimator.Play(moveDir switch
        {
            EliminateDirection.Up => "up",
            EliminateDirection.Down => "down",
            EliminateDirection.Left => "left",
            EliminateDirection.Right => "right",
            _ => "click",
        }, 0, 0f);
    }

    public void HideHandAndArrow()
    {
        handHook?.SetActive(false);
        tutoralArrow?.SetActive(false);
    }

    /// <summary>Where the arrow points: the targets, the moves counter or a prop button.</summary>
    public Vector3 ArrowMarker(bool isTarget, bool isInteraction, EliminateUIPropType prop)
    {
        var ui = gamingUI ?? manager?.gamingUI;
        if (ui == null) return Vector3.Zero;
        if (isTarget) return ui.GetTargetPanelPosition();
        if (isInteraction) return ui.GetInteractionShowPosition();
        return prop is >= EliminateUIPropType.Hammer and <= EliminateUIPropType.Shuffle ? ui.GetPropButtonPosition(prop) : ui.GetTargetPanelPosition();
    }

    public void ShowTutoralArrow(bool isTarget, bool isInteraction, EliminateUIPropType propType)
    {
        if (tutoralArrow == null) return;
        var at = ArrowMarker(isTarget, isInteraction, propType);
        // the arrow stands below a display element at the top and points up at it; the prop buttons
        // sit at the bottom, so for them it stands above and points down
        bool prop = !isTarget && !isInteraction && propType is >= EliminateUIPropType.Hammer and <= EliminateUIPropType.Shuffle;
        tutoralArrow.WorldPosition = new Vector3(at.X, at.Y + (prop ? 0.95f : -0.95f), 0);
        // the drawing points down; its bob animation owns the rotation, so it is flipped to point up
        if (tutoralArrow.GetComponent<SpriteRenderer>() is { } look) look.FlipY = !prop;
        tutoralArrow.GetComponent<Animator>()?.Rebind();
        tutoralArrow.SetActive(true);
    }

    public void ShowTutoralUIHole(bool isTarget, bool isInteraction, EliminateUIPropType propType)
    {
        HideTutoralUIHole();
        var hole = isTarget ? tutoralHoleTargetGO
            : isInteraction ? tutoralHoleInteractionGO
            : propType switch
            {
                EliminateUIPropType.Hammer => tutoralHoleHammerGO,
                EliminateUIPropType.Horizon => tutoralHoleHorizonGO,
                EliminateUIPropType.Vertical => tutoralHoleVerticalGO,
                EliminateUIPropType.Shuffle => tutoralHoleDiceGO,
                EliminateUIPropType.None => tutoralHoleBearGO,
                _ => null,
            };
        lastUIHole = hole;
        if (hole == null) return;
        var ui = gamingUI ?? manager?.gamingUI;
        hole.WorldPosition = isTarget || isInteraction || propType != EliminateUIPropType.None
            ? ArrowMarker(isTarget, isInteraction, propType)
            : ui?.GetMascotFrame().centre ?? Vector3.Zero;
        // a little larger than the element, so its rim stays lit through the soft edge
        if (hole.GetComponent<SpriteRenderer>() is { } look && ui != null)
            look.Size = ui.GetElementSize(isTarget, isInteraction, propType) + new Vector2(EliminateGamingUI.HolePad, EliminateGamingUI.HolePad);
        hole.SetActive(true);
    }

    public void HideTutoralUIHole()
    {
        foreach (var h in new[] { tutoralHoleTargetGO, tutoralHoleInteractionGO, tutoralHoleBearGO, tutoralHoleHammerGO, tutoralHoleHorizonGO, tutoralHoleVerticalGO, tutoralHoleDiceGO })
            h?.SetActive(false);
    }

    /// <summary>Lays the two dims over the whole view of the board camera (and a little past it).</summary>
    void LayoutDim()
    {
        var cam = manager?.baseCamera;
        var centre = cam?.GameObject.WorldPosition ?? Vector3.Zero;
        float halfH = (cam?.OrthographicSize ?? 7f) + 0.5f, halfW = halfH * (cam?.Aspect ?? 0.6f) + 0.5f;
        foreach (var image in new[] { tutoralMaskImage, uiPropMaskImage })
        {
            if (image == null) continue;
            image.GameObject.WorldPosition = new Vector3(centre.X, centre.Y, 0);
            image.Size = new Vector2(2 * halfW, 2 * halfH);
        }
    }

    // ---- lit-area outline ----
    /// <summary>
    /// The corner and edge pieces of the grid-background tile at a position of a lit area, from its
    /// nine-cell code (lower left 0x001 … upper right 0x100, self 0x010). Empty for an unlit position
    /// with no inner corner. quarterFill chooses the four quarter fills over the one whole fill.
    /// </summary>
    public static List<string> LitAreaPieces(int code, bool quarterFill)
    {
        var pieces = new List<string>();
        if ((code & 0x010) == 0)
        {
            if ((code & 0x088) == 0x088) pieces.Add("inTopLeft");
            if ((code & 0x0A0) == 0x0A0) pieces.Add("inTopRight");
            if ((code & 0x00A) == 0x00A) pieces.Add("inBottomLeft");
            if ((code & 0x022) == 0x022) pieces.Add("inBottomRight");
            return pieces;
        }
        int tl = code & 0x0C8, tr = code & 0x1A0, bl = code & 0x00B, br = code & 0x026;
        if (quarterFill)
        {
            pieces.Add(tl != 0 ? "backgroundLeftTop" : "backgroundLeftTopSmall");
            pieces.Add(tr != 0 ? "backgroundRightTop" : "backgroundRightTopSmall");
            pieces.Add(bl != 0 ? "backgroundLeftBottom" : "backgroundLeftBottomSmall");
            pieces.Add(br != 0 ? "backgroundRightBottom" : "backgroundRightBottomSmall");
        }
        else pieces.Add("background");
        if (tl == 0) pieces.Add("outTopLeft");
        if (tr == 0) pieces.Add("outTopRight");
        if (bl == 0) pieces.Add("outBottomLeft");
        if (br == 0) pieces.Add("outBottomRight");
        if (tl == 0x008) pieces.Add("topLeft");
        if (tr == 0x020) pieces.Add("topRight");
        if (bl == 0x008) pieces.Add("bottomLeft");
        if (br == 0x020) pieces.Add("bottomRight");
        if (tl == 0x080) pieces.Add("leftUp");
        if (tr == 0x080) pieces.Add("rightUp");
        if (bl == 0x002) pieces.Add("leftDown");
        if (br == 0x002) pieces.Add("rightDown");
        return pieces;
    }

    /// <summary>Walks a lit grid row by row from row 0 and hands each position that gets pieces to the sink.</summary>
    public static void ApplyLitAreaOutline(bool[,] lit, bool quarterFill, Action<int, int, List<string>> sink)
    {
        int rows = lit.GetLength(0), cols = lit.GetLength(1);
        bool Lit(int r, int c) => r >= 0 && r < rows && c >= 0 && c < cols && lit[r, c];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var pieces = LitAreaPieces(PageCodes.BackgroundCode(Lit, r, c), quarterFill);
                if (pieces.Count > 0) sink(r, c, pieces);
            }
    }

    // ---- prop mask ----
    GameObject? Copy(EliminateUIPropType prop) => prop switch
    {
        EliminateUIPropType.Hammer => uiHammer,
        EliminateUIPropType.Horizon => uiHorizon,
        EliminateUIPropType.Vertical => uiVertical,
        EliminateUIPropType.Shuffle => uiShuffle,
        _ => null,
    };

    GameObject? HintOf(EliminateUIPropType prop) => prop switch
    {
        EliminateUIPropType.Hammer => hammerHintGO,
        EliminateUIPropType.Horizon => horizonHintGO,
        EliminateUIPropType.Vertical => verticalHintGO,
        EliminateUIPropType.Shuffle => shuffleHintGO,
        _ => null,
    };

    public void ShowPropMask(EliminateManager? controller, GameObject? propRoot, EliminateUIPropType propType)
    {
        Build();
        manager ??= controller;
        UpdatePropShowState(propType, propRoot);
        foreach (var p in new[] { EliminateUIPropType.Hammer, EliminateUIPropType.Horizon, EliminateUIPropType.Vertical, EliminateUIPropType.Shuffle })
        {
            Copy(p)?.SetActive(p == propType);
            HintOf(p)?.SetActive(p == propType);
        }
        if (Copy(propType) is { } copy && propRoot != null) copy.WorldPosition = propRoot.WorldPosition;
        if (HintOf(propType) is { } hint && propRoot != null) hint.WorldPosition = propRoot.WorldPosition + new Vector3(0, 1.6f, 0);
        uiPropMask!.SetActive(true);
        LayoutDim();
        RenderPropMask();
    }

    /// <summary>Cuts the board's cells out of the prop mask; a page without cells keeps the last texture.</summary>
    void RenderPropMask()
    {
        var cells = manager?.GetCells();
        if (cells == null) return;
        uiPropMaskShowGrids ??= new bool[PageGeometry.Rows, PageGeometry.Columns];
        for (int r = 0; r < PageGeometry.Rows; r++)
            for (int c = 0; c < PageGeometry.Columns; c++)
                uiPropMaskShowGrids[r, c] = r < cells.GetLength(0) && c < cells.GetLength(1) && cells[r, c] != null;
        InitialUIPropMaskGrids();
        if (manager!.GetMaskCamera() is { } cam) EliminateUtility.RenderHoleMask(cam, ref uiPropMaskRenderTexture);
        HideUIPropMaskGrids();
        SetMaskTexture(uiPropMaskImage, uiPropMaskRenderTexture);
        LayoutDim();
    }

    void InitialUIPropMaskGrids()
    {
        uiPropMaskGridsIndex = 0;
        var taken = new Dictionary<(int, int), EliminateGridBackground>();
        ApplyLitAreaOutline(uiPropMaskShowGrids!, false, (r, c, pieces) =>
        {
            if (!taken.TryGetValue((r, c), out var piece))
            {
                piece = NewOneUIPropMaskGrid(r, c);
                taken[(r, c)] = piece;
            }
            foreach (var n in pieces) piece.Piece(n)?.SetActive(true);
        });
    }

    EliminateGridBackground NewOneUIPropMaskGrid(int r, int c)
    {
        EliminateGridBackground piece;
        if (uiPropMaskGridsIndex < uiPropMaskGrids.Count) piece = uiPropMaskGrids[uiPropMaskGridsIndex];
        else
        {
            piece = EliminateMaskPieces.New(Host, uiPropMaskGridRoot!);
            uiPropMaskGrids.Add(piece);
        }
        piece.GameObject.WorldPosition = manager?.GetCellPosition(r, c) ?? Vector3.Zero;
        piece.GameObject.LocalRotation = 0;
        piece.ResetTile();
        foreach (var n in EliminateGridBackground.QuarterNames) piece.Piece(n)?.SetActive(false);
        piece.GameObject.SetActive(true);
        uiPropMaskGridsIndex++;
        return piece;
    }

    void HideUIPropMaskGrids() { foreach (var p in uiPropMaskGrids) p.GameObject.SetActive(false); }

    public void HidePropMask()
    {
        if (uiPropMask is { ActiveSelf: true }) uiPropMask.SetActive(false);
        foreach (var go in new[] { uiHammer, uiHorizon, uiVertical, uiShuffle, hammerHintGO, horizonHintGO, verticalHintGO, shuffleHintGO }) go?.SetActive(false);
    }

    /// <summary>The copy takes over the display button's looks and texts.</summary>
    public void UpdatePropShowState(EliminateUIPropType propType, GameObject? propTransform)
    {
        var copy = Copy(propType);
        if (copy == null || propTransform == null) return;
        foreach (var path in new[] { "background/normal", "background/hard", "background/super_hard", "background/icon", "background/lock", "numberBG", "add", "free", "infinite" })
            if (copy.Find(path) is { } to && propTransform.Find(path) is { } from) to.SetActive(from.ActiveSelf);
        foreach (var path in new[] { "numberBG/num", "free/freeText", "infinite/time" })
            if (copy.Find(path)?.GetComponent<TextMesh>() is { } to && propTransform.Find(path)?.GetComponent<TextMesh>() is { } from) to.Text = from.Text;
    }

    public void UpdatePropFreeSeconds(EliminateUIPropType propType, int seconds)
    {
        var text = propType switch
        {
            EliminateUIPropType.Hammer => hammerFreeSecondsText,
            EliminateUIPropType.Horizon => horizonFreeSecondsText,
            EliminateUIPropType.Vertical => verticalFreeSecondsText,
            EliminateUIPropType.Shuffle => shuffleFreeSecondsText,
            _ => null,
        };
        if (text != null && gamingUI != null) gamingUI.ShowPropFreeTime(text, seconds);
    }

    /// <summary>Which shown button copy a world point falls on; None for none.</summary>
    public EliminateUIPropType CopyAt(Vector2 world)
    {
        foreach (var p in new[] { EliminateUIPropType.Hammer, EliminateUIPropType.Horizon, EliminateUIPropType.Vertical, EliminateUIPropType.Shuffle })
        {
            if (Copy(p) is not { ActiveInHierarchy: true } copy) continue;
            var at = copy.WorldPosition;
            float half = CopySize / 2f * MathF.Abs(copy.WorldScale.X);
            if (MathF.Abs(world.X - at.X) <= half && MathF.Abs(world.Y - at.Y) <= half) return p;
        }
        return EliminateUIPropType.None;
    }

    public void ClickCopy(EliminateUIPropType prop)
    {
        switch (prop)
        {
            case EliminateUIPropType.Hammer: HammerButtonClicked(); break;
            case EliminateUIPropType.Horizon: HorizonButtonClicked(); break;
            case EliminateUIPropType.Vertical: VerticalButtonClicked(); break;
            case EliminateUIPropType.Shuffle: ShuffleButtonClicked(); break;
        }
    }

    public void HammerButtonClicked() => gamingUI?.OnHammerClicked();
    public void HorizonButtonClicked() => gamingUI?.OnHorizonClicked();
    public void VerticalButtonClicked() => gamingUI?.OnVerticalClicked();
    public void ShuffleButtonClicked() => gamingUI?.OnShuffleClicked();

    // ---- banner ----
    public void PlayLevelCompleteAnimation(EliminateLevelDifficulty levelDifficulty)
    {
        levelCompleteGO?.SetActive(true);
        manager?.PlaySound("PromptBannerDownShow", Vector3.Zero, false, 0);
    }

    public void PlayTapToContinue()
    {
        if (manager == null || !manager.tapToSkipBonus || !manager.showTapText || tapToContinueGO == null) return;
        if (tapToContinueGO.Find("Text")?.GetComponent<TextMesh>() is { } t) t.Text = manager.GetText(tapToContinueLanguageID);
        tapToContinueGO.SetActive(true);
    }

    public void OnLevelCompleteAnimaDone() => levelCompleteGO?.SetActive(false);
    public void OnLevelCompletePromptStartToHide() { }
    public void HideTapToContinue() => tapToContinueGO?.SetActive(false);
    public void OnRelease() { }

    protected override void OnDestroy()
    {
        ScreenInfo.Of(Host).Changed -= OnScreenChanged;
        uiPropMaskRenderTexture?.Release();
        uiPropMaskRenderTexture = null;
    }
}

/// <summary>
/// The outline piece the hole masks are cut with: a grid-background tile whose parts only the mask
/// camera sees. The fills are white (open); the rounded small quarters soften a lit area's free
/// corners. Corner and edge parts carry no drawing: they outline, they cut nothing.
/// </summary>
internal static class EliminateMaskPieces
{
    static readonly string[] AllParts = PageCodes.BackgroundEdgePieces.Concat(EliminateGridBackground.QuarterNames).Append("background").ToArray();

    public static EliminateGridBackground New(GameHost host, GameObject parent)
    {
        var go = host.CreateObject("maskBGGrid", parent);
        var tile = go.AddComponent<EliminateGridBackground>();
        tile.BindPieces(AllParts, true);
        float q = EliminateConstant.GRID_SIDE_SIZE / 4f;
        foreach (var n in AllParts)
        {
            var part = tile.Piece(n)!;
            part.SetActive(false);
            if (n == "background")
            {
                part.AddComponent<SpriteRenderer>().Sprite = "CoverDim";
                continue;
            }
            if (!n.StartsWith("background", StringComparison.Ordinal)) continue;
            bool left = n.Contains("Left"), top = n.Contains("Top");
            part.LocalPosition = new Vector3(left ? -q : q, top ? q : -q, 0);
            var s = part.AddComponent<SpriteRenderer>();
            s.Size = new Vector2(2 * q, 2 * q);
            if (!n.EndsWith("Small", StringComparison.Ordinal)) { s.Sprite = "CoverDim"; continue; }
            // the quarter art is rounded at its top left; turned to the quarter's own outer corner
            s.Sprite = "CoverHoleQuarter";
            part.LocalRotation = (left, top) switch { (true, true) => 0f, (true, false) => 90f, (false, false) => 180f, _ => -90f };
        }
        EliminateUtility.PutOnHoleLayer(go);
        return tile;
    }
}
