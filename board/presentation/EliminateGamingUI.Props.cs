using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The four in-level props: buttons with count, free time and lock; selecting one, applying it to a
// tapped cell, spending a count, and the purchase request when nothing is left.
internal sealed partial class EliminateGamingUI
{
    // ---- designer values of the prop buttons ----
    public float hammerAnimateHitDelay = 1.5f, hammerAnimateTotalTime = 3f;
    const float PropSpacing = 1.55f, PropButtonSize = 1.25f, PropBandLift = 0.95f;
    const int PropOrder = 31100;
    public const int FreeTextId = 539;
    static readonly string[] PropIcons = { "Hammer", "Horizon", "Vertical", "Shuffle" };

    public EliminateCoverUI? coverUI;
    public readonly int[] propCount = { 5, 5, 5, 5 };
    public readonly float[] propFreeSeconds = { -1, -1, -1, -1 };
    public readonly GameObject?[] propButtons = new GameObject?[4];
    public GridCell? currentClickedGrid;
    public int propFreeLastSeconds, propFreeCurrentSeconds;
    /// <summary>Parts that slide out of a swept column's way: the top band and the prop band.</summary>
    public readonly List<GameObject> uiPropVerticalHideShowGO = new();
    /// <summary>Where each part stands out of the way, from its rest (captured with the entry slide).</summary>
    public readonly List<Vector2> uiPropVerticalHideShowGOPositions = new();
    /// <summary>How far below its rest the prop band stands out of the way.</summary>
    const float PropBandAway = 2.6f;
    GameObject? _propRoot;
    Routine? _slideAway;
    Vector3[] _slideRest = Array.Empty<Vector3>();

    static bool IsProp(EliminateUIPropType p) => p is >= EliminateUIPropType.Hammer and <= EliminateUIPropType.Shuffle;
    bool Usable(EliminateUIPropType p) => p switch
    {
        EliminateUIPropType.Hammer => enableHammer,
        EliminateUIPropType.Horizon => enableHorizon,
        EliminateUIPropType.Vertical => enableVertical,
        EliminateUIPropType.Shuffle => enableShuffle,
        _ => false,
    };

    public bool IsPropUsable(EliminateUIPropType p) => Usable(p);

    bool InTutorial(EliminateUIPropType p) => manager?.IsUIPropInTutorial(p) ?? false;

    /// <summary>Builds the four buttons in the band below the board and binds the cover overlay.</summary>
    public void InitialUIProps(EliminateCoverUI? cover)
    {
        coverUI = cover;
        cover?.SetGamingUI(this);
        if (_propRoot == null)
        {
            _propRoot = Host.CreateObject("props", GameObject);
            GameObject.AddComponent<EliminatePropTicker>();
            for (int i = 0; i < 4; i++) propButtons[i] = BuildPropButton(_propRoot, (EliminateUIPropType)i);
            BuildPropPanels(_propRoot);
        }
        LayoutProps();
        CaptureHideShowParts();
        InitializeBear();
        InitializeSetting();
        var look = manager?.difficulty ?? EliminateLevelDifficulty.Normal;
        if (look != EliminateLevelDifficulty.NotSet)
        {
            propPanelNornmal?.SetActive(look == EliminateLevelDifficulty.Normal);
            propPanelHard?.SetActive(look == EliminateLevelDifficulty.Hard);
            propPanelSuperHard?.SetActive(look == EliminateLevelDifficulty.SuperHard);
        }
        foreach (var b in propButtons)
        {
            if (b == null || look == EliminateLevelDifficulty.NotSet) continue;
            b.Find("background/normal")?.SetActive(look == EliminateLevelDifficulty.Normal);
            b.Find("background/hard")?.SetActive(look == EliminateLevelDifficulty.Hard);
            b.Find("background/super_hard")?.SetActive(look == EliminateLevelDifficulty.SuperHard);
        }
        for (int i = 0; i < 4; i++) RedrawProp((EliminateUIPropType)i);
    }

    /// <summary>The band's background behind the buttons, one per difficulty; the top panel's tints, so the two bands match.</summary>
    public GameObject? propPanelNornmal, propPanelHard, propPanelSuperHard;

    void BuildPropPanels(GameObject parent)
    {
        // the buttons stand at -2 to +1 spacings, so the row's middle is half a spacing left
        var at = new Vector2(-0.5f * PropSpacing, 0);
        var size = new Vector2(3 * PropSpacing + PropButtonSize + 0.5f, PropButtonSize + 0.4f);
        SpriteRenderer Panel(string name, Color4 tint)
        {
            var r = Sprite(parent, name, "PanelDark", at, size, PropOrder - 1);
            r.Color = tint;
            return r;
        }
        propPanelNornmal = Panel("propPanelNornmal", Color4.White).GameObject;
        propPanelHard = Panel("propPanelHard", Color4.FromBytes(255, 190, 200)).GameObject;
        propPanelSuperHard = Panel("propPanelSuperHard", Color4.FromBytes(230, 170, 255)).GameObject;
        propPanelHard.SetActive(false);
        propPanelSuperHard.SetActive(false);
    }

    GameObject BuildPropButton(GameObject parent, EliminateUIPropType prop)
    {
        var go = Host.CreateObject(prop.ToString().ToLowerInvariant(), parent);
        var bg = Host.CreateObject("background", go);
        foreach (var (look, sprite) in new[] { ("normal", "Panel"), ("hard", "PanelDark"), ("super_hard", "PanelDark") })
        {
            var s = Sprite(bg, look, sprite, Vector2.Zero, new Vector2(PropButtonSize, PropButtonSize), PropOrder);
            s.DrawMode = SpriteDrawMode.Sliced;
        }
        Sprite(bg, "icon", PropIcons[(int)prop], Vector2.Zero, new Vector2(0.85f, 0.85f), PropOrder + 1);
        // the near-win prompt: the icon, larger and beating, so the one prop that wins stands out
        var prompt = Sprite(bg, "prompt", PropIcons[(int)prop], Vector2.Zero, new Vector2(1.0f, 1.0f), PropOrder + 1);
        var beat = new AnimatorController("propPrompt");
        beat.State("beat", 0.8f, true, t => new Pose(Vector2.Zero, Vector2.One * (1f + 0.12f * MathF.Sin(t / 0.8f * MathF.Tau)), 0, 1));
        beat.DefaultState = "beat";
        prompt.GameObject.AddComponent<Animator>().Controller = beat;
        prompt.GameObject.SetActive(false);
        Sprite(bg, "lock", "Lock", Vector2.Zero, new Vector2(0.7f, 0.7f), PropOrder + 2).GameObject.SetActive(false);
        var num = Host.CreateObject("numberBG", go);
        num.LocalPosition = new Vector3(0.45f, -0.45f, 0);
        Sprite(num, "badge", "ButtonBlue", Vector2.Zero, new Vector2(0.5f, 0.42f), PropOrder + 2).DrawMode = SpriteDrawMode.Sliced;
        Text(num, "num", "0", Vector2.Zero, 0.26f, Color4.White, PropOrder + 3);
        var add = Sprite(go, "add", "Add", new Vector2(0.45f, -0.45f), new Vector2(0.42f, 0.42f), PropOrder + 3);
        add.GameObject.SetActive(false);
        var free = Host.CreateObject("free", go);
        free.LocalPosition = new Vector3(0, -0.5f, 0);
        Sprite(free, "badge", "Button", Vector2.Zero, new Vector2(0.9f, 0.36f), PropOrder + 2).DrawMode = SpriteDrawMode.Sliced;
        Text(free, "freeText", "Free", Vector2.Zero, 0.22f, Color4.White, PropOrder + 3);
        free.SetActive(false);
        var inf = Host.CreateObject("infinite", go);
        inf.LocalPosition = new Vector3(0, -0.5f, 0);
        Sprite(inf, "badge", "ButtonYellow", Vector2.Zero, new Vector2(1.05f, 0.36f), PropOrder + 2).DrawMode = SpriteDrawMode.Sliced;
        Text(inf, "time", "", Vector2.Zero, TimeSize, Ink, PropOrder + 3);
        inf.SetActive(false);
        return go;
    }

    /// <summary>The row from the band's left edge to the settings gear's right edge, in the row's own units.</summary>
    static float RowLeft => -0.5f * PropSpacing - (3 * PropSpacing + PropButtonSize + 0.5f) / 2f;
    static float RowRight => 2f * PropSpacing + SettingButtonSize / 2f;

    /// <summary>
    /// The buttons sit in a row in the band under the board, the gear at its right end: the row is
    /// centred in the view and made smaller when the view is narrower than it, so both ends keep a margin.
    /// </summary>
    public void LayoutProps()
    {
        if (_propRoot == null) return;
        var cam = manager?.baseCamera;
        float size = cam?.OrthographicSize ?? 6.8f;
        float viewW = 2 * size * (cam?.Aspect ?? 0.5625f);
        var c = cam?.GameObject.WorldPosition ?? Vector3.Zero;
        float k = MathF.Min(1f, viewW * RowShare / (RowRight - RowLeft));
        // a wide window: the row stands at the foot of the column right of the board
        float column = manager?.SideColumnWidth() ?? 0;
        float middle = column > 0 ? (EliminateManager.BoardWidth + column) / 2f : 0;
        if (column > 0) k = MathF.Min(1f, column * ColumnShare / (RowRight - RowLeft));
        _propRoot.LocalScale = new Vector3(k, k, 1);
        _propRoot.WorldPosition = new Vector3(c.X + middle - (RowLeft + RowRight) / 2f * k, c.Y - size + PropBandLift, 0);
        for (int i = 0; i < 4; i++)
            if (propButtons[i] is { } b) { b.LocalPosition = new Vector3((i - 2f) * PropSpacing, 0, 0); FitTimeBadge(b, column > 0 ? WideTimeText : 1f); }
    }

    // the column beside the board is narrower than the band under it: the free time's small letters
    // come out as large as the counts', on a badge widened to hold them
    const float TimeSize = 0.2f, TimeBadge = 1.05f, TimeMargin = 0.16f, WideTimeText = 1.3f;

    static void FitTimeBadge(GameObject b, float scale)
    {
        if (b.Find("infinite/time")?.GetComponent<TextMesh>() is not { } t) return;
        t.CharacterSize = TimeSize * scale;
        float widest = MathF.Max(TextLayout.Width(FreeTimeText(86400 + 3600), t.CharacterSize), TextLayout.Width(FreeTimeText(3600 + 60), t.CharacterSize));
        if (b.Find("infinite/badge")?.GetComponent<SpriteRenderer>() is { } badge)
            badge.Size = new Vector2(scale > 1 ? MathF.Max(TimeBadge, widest + TimeMargin) : TimeBadge, 0.36f);
    }

    /// <summary>The share of the view's width the row may take at most, and of the column beside the board.</summary>
    const float RowShare = 0.96f, ColumnShare = 0.9f;

    public Vector3 GetPropButtonPosition(EliminateUIPropType prop) =>
        IsProp(prop) && propButtons[(int)prop] is { } b ? b.WorldPosition : Vector3.Zero;

    public Vector3 GetPropScreenPosition(EliminateUIPropType prop)
    {
        if (!IsProp(prop) || manager?.baseCamera is not { } cam) return Vector3.Zero;
        return new Vector3(cam.WorldToScreen(GetPropButtonPosition(prop)), 0);
    }

    /// <summary>The button's square on the screen, in pixels from the top left; none for another value.</summary>
    public Rect? GetPropScreenRect(EliminateUIPropType prop)
    {
        if (!IsProp(prop) || manager?.baseCamera is not { } cam || propButtons[(int)prop] is not { } b) return null;
        var c = b.WorldPosition;
        float half = PropButtonSize / 2f * MathF.Abs(b.WorldScale.X);
        var a = cam.WorldToScreen(c + new Vector3(-half, half, 0));
        var z = cam.WorldToScreen(c + new Vector3(half, -half, 0));
        return new Rect(a.X, a.Y, z.X - a.X, z.Y - a.Y);
    }

    public Vector3 GetTargetPanelPosition() => _panel?.GameObject.WorldPosition ?? TopOfView(1.1f);

    // ---- counts, free time and looks ----
    public void SetUIPropUsable(bool hammer, bool horizon, bool vertical, bool shuffle)
    {
        enableHammer = hammer; enableHorizon = horizon; enableVertical = vertical; enableShuffle = shuffle;
        for (int i = 0; i < 4; i++) ChangeUIPropLockState((EliminateUIPropType)i);
    }

    public void ChangePropCount(EliminateUIPropType prop, int count, int freeSeconds)
    {
        if (!IsProp(prop)) return;
        propCount[(int)prop] = count;
        propFreeSeconds[(int)prop] = freeSeconds == 0 ? -1 : freeSeconds;
        ChangePropCountShow(prop);
    }

    /// <summary>Redraws the four buttons' badges, for a tutorial that has moved past a prop it made free.</summary>
    public void RedrawPropButtons() { for (int i = 0; i < 4; i++) ChangePropCountShow((EliminateUIPropType)i); }

    void RedrawProp(EliminateUIPropType prop) { ChangeUIPropLockState(prop); ChangePropCountShow(prop); }

    public void ChangeUIPropLockState(EliminateUIPropType prop)
    {
        if (!IsProp(prop) || propButtons[(int)prop] is not { } b) return;
        bool on = Usable(prop);
        int count = propCount[(int)prop];
        float free = propFreeSeconds[(int)prop];
        b.Find("background/icon")?.SetActive(on);
        b.Find("background/lock")?.SetActive(!on);
        b.Find("numberBG")?.SetActive(on);
        b.Find("add")?.SetActive(on && count == 0 && free <= 0);
        bool tutorial = on && InTutorial(prop);
        b.Find("free")?.SetActive(tutorial);
        if (tutorial) ShowFreeBadge(b);
        b.Find("infinite")?.SetActive(on && free > 0);
    }

    public void ChangePropCountShow(EliminateUIPropType prop)
    {
        if (!IsProp(prop) || propButtons[(int)prop] is not { } b || !Usable(prop)) return;
        int count = propCount[(int)prop];
        float free = propFreeSeconds[(int)prop];
        bool tutorial = InTutorial(prop);
        bool timed = !tutorial && free > 0;
        bool counted = !tutorial && !timed && count >= 1;
        b.Find("numberBG")?.SetActive(counted);
        if (counted && b.Find("numberBG/num")?.GetComponent<TextMesh>() is { } n) n.Text = NumberText.Of(count);
        b.Find("add")?.SetActive(!tutorial && !timed && !counted);
        b.Find("free")?.SetActive(tutorial);
        if (tutorial) ShowFreeBadge(b);
        b.Find("infinite")?.SetActive(timed);
        if (timed && b.Find("infinite/time")?.GetComponent<TextMesh>() is { } time) ShowPropFreeTime(time, (int)free);
        coverUI?.UpdatePropShowState(prop, b);
    }

    /// <summary>The free-time countdown, once per frame.</summary>
    public void UpdatePropFreeSeconds(float dt)
    {
        for (int i = 0; i < 4; i++)
        {
            if (propFreeSeconds[i] <= 0) continue;
            var prop = (EliminateUIPropType)i;
            propFreeLastSeconds = (int)propFreeSeconds[i];
            propFreeSeconds[i] -= dt;
            propFreeCurrentSeconds = (int)propFreeSeconds[i];
            if (propFreeSeconds[i] <= 0)
            {
                ChangePropCountShow(prop);
                ClearFunctionButtonState();
            }
            else if (propFreeCurrentSeconds < propFreeLastSeconds)
            {
                if (propButtons[i]?.Find("infinite/time")?.GetComponent<TextMesh>() is { } t) ShowPropFreeTime(t, propFreeCurrentSeconds);
                coverUI?.UpdatePropFreeSeconds(prop, propFreeCurrentSeconds);
            }
        }
    }

    const float FreeSize = 0.22f, FreeLeast = 0.18f, FreeBadge = 0.9f, FreeBadgeWidest = 1.35f, FreeMargin = 0.16f;

    /// <summary>
    /// The free badge's word: a longer one than "Free" widens the badge (up to the room between two
    /// buttons), then shrinks, never under a size that still reads.
    /// </summary>
    void ShowFreeBadge(GameObject b)
    {
        if (b.Find("free/freeText")?.GetComponent<TextMesh>() is not { } t) return;
        t.Text = manager?.GetText(FreeTextId) is { Length: > 0 } word ? word : "Free";
        float wide = TextLayout.Width(t.Text, FreeSize), room = FreeBadgeWidest - FreeMargin;
        t.CharacterSize = wide <= room ? FreeSize : MathF.Max(FreeLeast, FreeSize * room / wide);
        float drawn = TextLayout.Width(t.Text, t.CharacterSize);
        if (b.Find("free/badge")?.GetComponent<SpriteRenderer>() is { } badge)
            badge.Size = new Vector2(Math.Clamp(drawn + FreeMargin, FreeBadge, FreeBadgeWidest), 0.36f);
    }

    public void ShowPropFreeTime(TextMesh text, int totalSeconds) => text.Text = FreeTimeText(totalSeconds);

    /// <summary>"01d 01h", "01h 02m" or "02:05".</summary>
    public static string FreeTimeText(int s)
    {
        var ci = CultureInfo.InvariantCulture;
        if (s >= 86400)
        {
            int d = s / 86400, h = s / 3600 - 24 * d;
            return string.Format(ci, "{0:D2}d {1:D2}h", d, h);
        }
        if (s / 3600 >= 1)
        {
            int h = s / 3600, m = s / 60 - 60 * h;
            return string.Format(ci, "{0:D2}h {1:D2}m", h, m);
        }
        return string.Format(ci, "{0:D2}:{1:D2}", s / 60, s % 60);
    }

    /// <summary>
    /// Near the end (1 to 3 moves left, nothing selected, no bonus time) lights the prompt of the one
    /// prop that would finish every open goal on the board; otherwise every prop shows its icon.
    /// </summary>
    public void CheckUIPropPromptState()
    {
        foreach (var p in new[] { EliminateUIPropType.Hammer, EliminateUIPropType.Horizon, EliminateUIPropType.Vertical })
            ShowPrompt(p, false);
        var m = manager;
        if (m == null || interactionCountDown is < 1 or > 3 || IsFunctionButtonClicked() || m.isBonusTime) return;
        if (!m.CheckNearWin(true, out var kind)) return;
        var prop = kind switch
        {
            EliminateUIPropKind.Hammer => EliminateUIPropType.Hammer,
            EliminateUIPropKind.Horizon => EliminateUIPropType.Horizon,
            EliminateUIPropKind.Vertical => EliminateUIPropType.Vertical,
            _ => EliminateUIPropType.None,
        };
        if (prop != EliminateUIPropType.None && Usable(prop)) ShowPrompt(prop, true);
    }

    void ShowPrompt(EliminateUIPropType p, bool prompt)
    {
        if (propButtons[(int)p] is not { } b) return;
        b.Find("background/icon")?.SetActive(Usable(p) && !prompt);
        b.Find("background/prompt")?.SetActive(prompt);
    }

    // ---- selection ----
    public void ClearFunctionButtonState()
    {
        selectedProp = EliminateUIPropType.None;
        coverUI?.HidePropMask();
    }

    public bool IsPropReacting() => isPropReacting;

    public void OnHammerClicked() => OnPropClicked(EliminateUIPropType.Hammer);
    public void OnHorizonClicked() => OnPropClicked(EliminateUIPropType.Horizon);
    public void OnVerticalClicked() => OnPropClicked(EliminateUIPropType.Vertical);
    public void OnShuffleClicked() => OnPropClicked(EliminateUIPropType.Shuffle);

    public void OnPropClicked(EliminateUIPropType prop)
    {
        var m = manager;
        if (m == null || !IsProp(prop) || isPropReacting || m.IsReacting()) return;
        if (!m.settledLastFrame) return;
        if (!interactable || m.switchingPage || m.isBonusTime || !Usable(prop)) { ClearFunctionButtonState(); return; }
        var button = propButtons[(int)prop];
        m.PlaySound("ButtonClicked", button?.WorldPosition ?? Vector3.Zero, true, 0);
        if (!m.IsUIPropAllowedByTutorial(prop) || m.CheckWin() || m.CheckLose() || m.IsReacting()) return;
        // free means free time left, however little: the button shows it free until it runs out
        if (propFreeSeconds[(int)prop] <= 0 && propCount[(int)prop] < 1 && !m.IsTutorialRunning())
        {
            m.RequestUIPropPurchase(prop);
            ClearFunctionButtonState();
            return;
        }
        bool select = selectedProp != prop;
        selectedProp = select ? prop : EliminateUIPropType.None;
        if (select) { SettingPanelForceHide(); CheckUIPropPromptState(); }
        else isPropReacting = false;
        if (!m.IsTutorialRunning())
        {
            if (select) coverUI?.ShowPropMask(m, button, prop);
            else coverUI?.HidePropMask();
        }
        m.AdvanceTutorialOnUIProp(prop);
        m.ClearTouchSelection();
    }

    /// <summary>Applies the selected prop to a tapped cell.</summary>
    public void OnOneGridClicked(GridCell? cell)
    {
        var m = manager;
        if (isPropReacting || cell == null || m == null) return;
        var prop = selectedProp;
        switch (prop)
        {
            case EliminateUIPropType.Hammer:
                if (!m.CanHammerHit(cell)) return;
                currentClickedGrid = cell;
                isPropReacting = true;
                coverUI?.HideTutoral();
                StartRoutine(HammerRoutine(cell));
                m.HideTutorialHand();
                coverUI?.HidePropMask();
                m.PlaySound("UIProp1", cell.GameObject.WorldPosition, true, 0);
                m.SetLastActionCell(cell.hIndex, cell.wIndex);
                m.ClearTouchSelection();
                return;
            case EliminateUIPropType.Horizon:
            case EliminateUIPropType.Vertical:
            {
                bool h = prop == EliminateUIPropType.Horizon;
                m.PlaySound(h ? "UIProp2" : "UIProp3", cell.GameObject.WorldPosition, true, 0);
                isPropReacting = true;
                if (h) m.UseHorizonProp(cell, () => isPropReacting = false);
                else
                {
                    m.UseVerticalProp(cell, () => isPropReacting = false);
                    StartSlideAway();
                }
                m.ShakeScreen(h ? ScreenShakeType.UI_Prop2 : ScreenShakeType.UI_Prop3, camera: true, vibrate: true);
                ClearFunctionButtonState();
                SettleUse(prop, cell);
                return;
            }
            case EliminateUIPropType.Shuffle:
                // a board with no shuffle plan is not shuffled, and nothing is charged; a tutorial
                // waiting for this tap moves on, or it would hold every input back for good
                if (!m.CanUseShuffleProp())
                {
                    ClearFunctionButtonState();
                    if (m.IsTutorialRunning()) { coverUI?.HideTutoral(); coverUI?.HideHandAndArrow(); m.RequestTutorialStep(); }
                    return;
                }
                m.PlaySound("UIProp4", cell.GameObject.WorldPosition, true, 0);
                isPropReacting = true;
                StartRoutine(DelayedShuffle());
                m.SpawnParticle("ef_dice", Vector3.Zero);
                SettleUse(prop, cell);
                return;
        }
    }

    /// <summary>A use during a tutorial moves the tutorial on and costs nothing; otherwise a count is spent unless free.</summary>
    void SettleUse(EliminateUIPropType prop, GridCell cell)
    {
        var m = manager!;
        if (m.IsTutorialRunning())
        {
            coverUI?.HideTutoral();
            coverUI?.HideHandAndArrow();
            // the hammer's wave ends with its animation: the button shows what the tutorial leaves
            if (prop == EliminateUIPropType.Hammer) { m.NextTutorialStep(); ChangePropCountShow(prop); }
            else m.RequestTutorialStep();
            return;
        }
        int i = (int)prop;
        if (propFreeSeconds[i] <= 0) propCount[i] = Math.Max(0, propCount[i] - 1);
        m.NotifyUIPropUsed(prop);
        ChangePropCountShow(prop);
        if (prop == EliminateUIPropType.Hammer) return;
        coverUI?.HidePropMask();
        m.ClearTouchSelection();
        m.SetLastActionCell(cell.hIndex, cell.wIndex);
    }

    /// <summary>Plays the hammer on the cell it was last aimed at; without one only the hand and the mask go.</summary>
    public void PlayHammerHitAnimation()
    {
        if (currentClickedGrid is { } cell) StartRoutine(HammerRoutine(cell));
        manager?.HideTutorialHand();
        coverUI?.HidePropMask();
    }

    IEnumerator<object?> HammerRoutine(GridCell cell)
    {
        float delay = hammerAnimateHitDelay;
        manager?.SpawnParticle("ef_hammer", cell.GameObject.WorldPosition);
        while (delay > 0) { delay -= Clock.DeltaTime; yield return null; }
        manager?.UseHammerProp(cell);
        manager?.ShakeScreen(ScreenShakeType.UI_Prop1, camera: true, vibrate: true);
        manager?.SpawnParticle("ef_hammer_l", cell.GameObject.WorldPosition);
        delay = hammerAnimateTotalTime - hammerAnimateHitDelay;
        while (delay > 0) { delay -= Clock.DeltaTime; yield return null; }
        ClearFunctionButtonState();
        isPropReacting = false;
        SettleUse(EliminateUIPropType.Hammer, cell);
    }

    IEnumerator<object?> DelayedShuffle()
    {
        float delay = 1f;
        while (delay > 0) { delay -= Clock.DeltaTime; yield return null; }
        manager?.ShakeScreen(ScreenShakeType.UI_Prop4, camera: true, vibrate: true);
        manager?.UseShuffleProp();
        ClearFunctionButtonState();
        isPropReacting = false;
    }

    void CaptureHideShowParts()
    {
        uiPropVerticalHideShowGO.Clear();
        uiPropVerticalHideShowGOPositions.Clear();
        if (_content != null) { uiPropVerticalHideShowGO.Add(_content); uiPropVerticalHideShowGOPositions.Add(new Vector2(0, BandHeight * 1.2f)); }
        if (_propRoot != null) { uiPropVerticalHideShowGO.Add(_propRoot); uiPropVerticalHideShowGOPositions.Add(new Vector2(0, -PropBandAway)); }
    }

    /// <summary>While a column is swept the top band and the prop band slide off screen and come back.</summary>
    void StartSlideAway()
    {
        if (uiPropVerticalHideShowGOPositions.Count == 0) return;
        if (_slideAway != null) { _slideAway.Stop(); PlaceSlideParts(0); }
        _slideRest = uiPropVerticalHideShowGO.Select(p => p.LocalPosition).ToArray();
        _slideAway = StartRoutine(SlideAway());
    }

    void PlaceSlideParts(float k)
    {
        int n = Math.Min(uiPropVerticalHideShowGO.Count, Math.Min(_slideRest.Length, uiPropVerticalHideShowGOPositions.Count));
        for (int i = 0; i < n; i++)
            if (!uiPropVerticalHideShowGO[i].IsDestroyed)
                uiPropVerticalHideShowGO[i].LocalPosition = _slideRest[i] + new Vector3(uiPropVerticalHideShowGOPositions[i] * k, 0);
    }

    IEnumerator<object?> SlideAway()
    {
        float r = 0;
        while ((r += Clock.DeltaTime * startShowSpeed) < 1) { PlaceSlideParts(StartShowCurve(r)); yield return null; }
        PlaceSlideParts(1);
        float wait = 1f;
        while ((wait -= Clock.DeltaTime) > 0) yield return null;
        r = 1;
        while ((r -= Clock.DeltaTime * startShowSpeed) >= 0) { PlaceSlideParts(StartShowCurve(r)); yield return null; }
        PlaceSlideParts(0);
        _slideAway = null;
    }

    /// <summary>Which prop button a world point falls on; None for none.</summary>
    public EliminateUIPropType PropButtonAt(Vector2 world)
    {
        for (int i = 0; i < 4; i++)
        {
            if (propButtons[i] is not { ActiveInHierarchy: true } b) continue;
            var p = b.WorldPosition;
            float half = PropButtonSize / 2f * MathF.Abs(b.WorldScale.X);
            if (MathF.Abs(world.X - p.X) <= half && MathF.Abs(world.Y - p.Y) <= half) return (EliminateUIPropType)i;
        }
        return EliminateUIPropType.None;
    }
}

/// <summary>Steps the props' free time and turns a press on a prop button into its click.</summary>
internal sealed class EliminatePropTicker : Component
{
    protected override void Update()
    {
        var ui = GetComponent<EliminateGamingUI>();
        if (ui == null) return;
        float dt = Clock.DeltaTime;
        ui.UpdatePropFreeSeconds(dt);
        ui.StepBear(dt);
        var input = InputState.Of(Host);
        if (!input.PointerDownThisFrame || ui.manager?.baseCamera is not { } cam) return;
        // a press the interface above the board takes is not the board's (the host's element over a
        // button passes it on through the facade)
        if (EventSystem.Of(Host).IsPointerOverUi(input.PointerPosition)) return;
        // pointer and camera both count screen pixels from the top
        var world = cam.ScreenToWorld(input.PointerPosition);
        var at = new Vector2(world.X, world.Y);
        if (ui.SettingButtonAt(at) is { } setting) { setting(); return; }
        // a copy shown above the prop mask takes the press; its click goes to the same prop
        if (ui.coverUI?.CopyAt(at) is { } copy && copy != EliminateUIPropType.None) { ui.coverUI.ClickCopy(copy); return; }
        var prop = ui.PropButtonAt(at);
        if (prop != EliminateUIPropType.None) ui.OnPropClicked(prop);
    }
}

internal sealed partial class EliminateGamingUI
{
    /// <summary>Where the mascot stands: at the right end of the goals panel.</summary>
    public Vector3 GetMascotPosition() => bearRootGO?.WorldPosition ?? GetTargetPanelPosition() + new Vector3(3f, 0, 0);

    /// <summary>The screen rectangle of the moves counter, the goals panel, the mascot or the settings gear, in pixels from the top left; none for another value.</summary>
    public Rect? GetElementScreenRect(EliminateHudElement element)
    {
        if (manager?.baseCamera is not { } cam) return null;
        Vector3? centre = element switch
        {
            EliminateHudElement.Moves => _movesPanel?.GameObject.WorldPosition,
            EliminateHudElement.Goals => _panel?.GameObject.WorldPosition,
            EliminateHudElement.Mascot => bearRootGO != null ? GetMascotFrame().centre : null,
            EliminateHudElement.Settings => settingUnfoldButton is { ActiveInHierarchy: true } g ? g.WorldPosition : null,
            _ => null,
        };
        if (centre is not { } c) return null;
        var size = element == EliminateHudElement.Settings
            ? Vector2.One * SettingButtonSize * MathF.Abs(settingUnfoldButton!.WorldScale.X)
            : GetElementSize(element == EliminateHudElement.Goals, element == EliminateHudElement.Moves, EliminateUIPropType.None);
        var a = cam.WorldToScreen(c + new Vector3(-size.X / 2, size.Y / 2, 0));
        var z = cam.WorldToScreen(c + new Vector3(size.X / 2, -size.Y / 2, 0));
        return new Rect(a.X, a.Y, z.X - a.X, z.Y - a.Y);
    }

    /// <summary>The world size of the element a tutorial wave points at: the goals panel, the moves counter, a prop button or the mascot.</summary>
    public Vector2 GetElementSize(bool isTarget, bool isInteraction, EliminateUIPropType prop)
    {
        static Vector2 Of(SpriteRenderer? r, Vector2 fallback)
        {
            if (r == null) return fallback;
            var s = r.GameObject.WorldScale;
            var size = r.Size ?? fallback;
            return new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y));
        }
        if (isTarget) return Of(_panel, new Vector2(7.3f, 2.5f));
        if (isInteraction) return Of(_movesPanel, new Vector2(2.1f, 2.3f));
        if (IsProp(prop) && propButtons[(int)prop] is { } b) return Vector2.One * PropButtonSize * MathF.Abs(b.WorldScale.X);
        return GetMascotFrame().size;
    }

    const float MascotBox = 1.3f;
    /// <summary>How much larger than its element the lesson's lit hole is cut (its rim stays lit through the soft edge).</summary>
    public const float HolePad = 0.3f;

    /// <summary>
    /// The world box that frames the mascot: the bear's box at the display's scale, moved (and if need be
    /// shrunk) so that it stays inside the goals panel, over whose right end it stands, with the lesson
    /// hole's pad around it.
    /// </summary>
    public (Vector3 centre, Vector2 size) GetMascotFrame()
    {
        var c = GetMascotPosition();
        float k = MathF.Abs(bearRootGO?.WorldScale.X ?? 1f);
        var size = new Vector2(MascotBox * k, MascotBox * k);
        if (_panel == null) return (c, size);
        var p = _panel.GameObject.WorldPosition;
        var ps = GetElementSize(isTarget: true, isInteraction: false, EliminateUIPropType.None);
        var padded = Vector2.Min(size + new Vector2(HolePad, HolePad), ps);
        static float Inside(float v, float mid, float room, float half) =>
            Math.Clamp(v, mid - room / 2 + half, mid + room / 2 - half);
        var centre = new Vector3(Inside(c.X, p.X, ps.X, padded.X / 2), Inside(c.Y, p.Y, ps.Y, padded.Y / 2), c.Z);
        return (centre, Vector2.Max(padded - new Vector2(HolePad, HolePad), Vector2.Zero));
    }
}
