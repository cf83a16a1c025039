using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Set-up, layout in the band above the board, the entry slide and the frame step. The display is
// laid out in its own units (a band 10 wide and 2.6 high) and its root is scaled to the screen.
internal sealed partial class EliminateGamingUI
{
    const float BandWidth = 10f, BandHeight = 2.6f;
    const int Back = 31000, Front = 31010, Texts = 31020;
    static readonly Color4 Ink = Color4.FromBytes(70, 40, 20);
    static readonly Color4 TextOutline = Color4.FromBytes(40, 24, 60);

    public float startShowSpeed = 1f;
    /// <summary>Called once the entry slide has ended (the auto-play tester starts here).</summary>
    public Action? OnEntryShown;

    GameObject? _root, _content, _heartBeatGroup, _bonusRoot, _starRoot;
    TextMesh? _movesText, _movesLabel, _goalLabel, _levelLabel, _bonusText, _bonusLabel, _bannerText;
    int _bannerState = -1;
    SpriteRenderer? _panel, _movesPanel, _barFill;
    readonly SpriteRenderer?[] _stars = new SpriteRenderer?[3];
    readonly float[] _starPulse = { -1, -1, -1 };
    TextMesh[] _beats = Array.Empty<TextMesh>();
    float[] _beatTimes = Array.Empty<float>();
    float _movesStateTime, _bonusPulse = -1, _slide = -1, _time;
    int _shownMoves = int.MinValue;

    // the bar ends short of the mascot, which stands over the panel's right end
    const float BarLeft = -1.9f, BarWidth = 5.1f, BarY = -2.08f;
    /// <summary>The middle of the goals: halfway between the panel's left edge and the mascot's.</summary>
    const float GoalsMiddle = 0.72f;

    public void Initialize(EliminateTargetData[]? targets, int moves, EliminateManager manager)
    {
        this.manager = manager;
        BuildView();
        InitialTargets(targets);
        BuildSlots();
        InitializeInteraction(moves);
        InitializeBonusTime();
        InitializeStar();
        ApplyDifficultyLook();
        Layout();
        StartShow();
    }

    void BuildView()
    {
        if (_root != null) { _root.Destroy(); _root = null; }
        if (_bannerText != null) { _bannerText.GameObject.Destroy(); _bannerText = null; }
        _root = Host.CreateObject("gaming", GameObject);
        _content = Host.CreateObject("content", _root);
        _panel = Sprite(_content, "panel", "PanelDark", new Vector2(1.25f, -1.3f), new Vector2(7.3f, 2.5f), Back);
        _movesPanel = Sprite(_content, "interactionShow", "Panel", new Vector2(-3.85f, -1.25f), new Vector2(2.1f, 2.3f), Back + 1);
        _movesLabel = Text(_content, "interactionName", Label(MovesTextId), new Vector2(-3.85f, -0.5f), 0.3f, Ink, Texts);
        _movesLabel.OutlineWidth = 0;
        _movesText = Text(_content, "interactionCount", "0", new Vector2(-3.85f, -1.35f), 0.95f, Color4.White, Texts);
        _movesText.OutlineColor = Color4.FromBytes(150, 70, 20);
        _movesText.OutlineWidth = 0.07f;

        _heartBeatGroup = Host.CreateObject("interactionHeartBeat", _content);
        _beats = new TextMesh[3];
        _beatTimes = new float[3];
        for (int i = 0; i < _beats.Length; i++)
        {
            _beats[i] = Text(_heartBeatGroup, "beat" + i, "", new Vector2(-3.85f, -1.35f), 0.7f, Color4.FromBytes(255, 236, 120), Texts + 1);
            _beats[i].Alpha = 0;
            _beatTimes[i] = -1;
        }
        _heartBeatGroup.SetActive(false);

        _goalLabel = Text(_content, "targetName", Label(GoalTextId), new Vector2(1.25f, -0.28f), LabelSize, Color4.FromBytes(220, 226, 255), Texts);
        // which level this is, in the panel's free top-left corner
        _levelLabel = Text(_content, "levelName", LevelLabel(), new Vector2(-1.45f, -0.28f), LabelSize, Color4.FromBytes(220, 226, 255), Texts);

        _bonusRoot = Host.CreateObject("bonusRoot", _content);
        _bonusLabel = Text(_bonusRoot, "bonusName", Label(BonusTextId), new Vector2(1.25f, -0.7f), 0.36f, Color4.FromBytes(255, 226, 130), Texts);
        _bonusText = Text(_bonusRoot, "bonusNumber", "0", new Vector2(1.25f, -1.35f), 0.8f, Color4.White, Texts);
        _bonusRoot.SetActive(false);

        _bannerText = Host.CreateObject("hud_banner", GameObject).AddComponent<TextMesh>();
        // a dark band across the view keeps the line readable over the pieces
        _bannerBand = Sprite(_bannerText.GameObject, "band", "PanelDark", Vector2.Zero, Vector2.One, Texts + 4);
        _bannerBand.Color = new Color4(1, 1, 1, 0.92f);
        _bannerBand.GameObject.SetActive(false);
        _bannerText.CharacterSize = BannerSize;
        _bannerText.SortingOrder = Texts + 5;
        _bannerText.Color = Color4.White;
        _bannerText.OutlineColor = TextOutline;
        _bannerText.OutlineWidth = 0.06f;
        _bannerState = -1;

        _starRoot = Host.CreateObject("starRoot", _content);
        Sprite(_starRoot, "progress_bar_background", "BarBack", new Vector2(BarLeft + BarWidth / 2, BarY), new Vector2(BarWidth + 0.2f, 0.36f), Front);
        _barFill = Sprite(_starRoot, "progress_bar", "BarFill", new Vector2(BarLeft, BarY), new Vector2(0.01f, 0.26f), Front + 1);
        _barFill.Pivot = new Vector2(0, 0.5f);
        for (int i = 0; i < 3; i++)
        {
            float at = i == 0 ? star1rate : i == 1 ? star2rate : 1f;
            _stars[i] = Sprite(_starRoot, "star" + (i + 1), "StarEmpty", new Vector2(BarLeft + BarWidth * at, BarY + 0.02f), new Vector2(0.56f, 0.56f), Front + 2);
        }
    }

    /// <summary>Language id of the "tap to continue" text.</summary>
    public const int TapToContinueTextId = 541;
    /// <summary>Language ids of the head-up display's words.</summary>
    public const int LevelTextId = 101, MovesTextId = 172, GoalTextId = 171, BonusTextId = 20064, LevelCompleteTextId = 20065, LevelWonTextId = 20066, OutOfMovesTextId = 20059;

    /// <summary>
    /// The game's text of an id; the module played alone (no text provider, as in its tests and the
    /// board demo) shows its English words.
    /// </summary>
    string Label(int id)
    {
        if (manager?.textProvider != null) return manager.GetText(id);
        return id switch
        {
            LevelTextId => "Level", MovesTextId => "Moves", GoalTextId => "Goals", BonusTextId => "Bonus", LevelCompleteTextId => "Level complete!",
            LevelWonTextId => "Level won", OutOfMovesTextId => "Out of moves", _ => "",
        };
    }

    /// <summary>"Level 12": the word and the number of the level played; empty before a level is loaded.</summary>
    string LevelLabel() => manager is { level: > 0 } m ? Label(LevelTextId) + " " + m.level.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    /// <summary>Writes the display's words again in the text provider's current language.</summary>
    public void RefreshTexts()
    {
        if (_movesLabel != null) _movesLabel.Text = Label(MovesTextId);
        if (_goalLabel != null) _goalLabel.Text = Label(GoalTextId);
        if (_levelLabel != null) _levelLabel.Text = LevelLabel();
        if (_bonusLabel != null) _bonusLabel.Text = Label(BonusTextId);
        FitLabels(manager?.SideColumnWidth() > 0);
        _bannerState = -1;
    }

    // the panel's headings; beside the board the panel is drawn smaller than in the band over it, so they grow
    const float LabelSize = 0.28f, WideLabel = 1.2f, LevelLabelRoom = 1.7f;

    /// <summary>The headings at their size for the layout; the level's name keeps to the panel's corner.</summary>
    void FitLabels(bool wide)
    {
        float s = wide ? LabelSize * WideLabel : LabelSize;
        if (_goalLabel != null) _goalLabel.CharacterSize = s;
        if (_levelLabel == null) return;
        float w = TextLayout.Width(_levelLabel.Text, s);
        _levelLabel.CharacterSize = wide && w > LevelLabelRoom ? MathF.Max(LabelSize, s * LevelLabelRoom / w) : s;
    }

    /// <summary>The line across the board at the level's end: the banner of bonus time, or the moves having run out.</summary>
    string Banner(int state)
    {
        var m = manager;
        if (m == null || state == 0) return "";
        if (state == 1) return m.tapToSkipBonus && m.showTapText ? Label(LevelCompleteTextId) + "\n" + m.GetText(TapToContinueTextId) : Label(LevelCompleteTextId);
        if (state == 3) return Label(LevelWonTextId);
        return Label(OutOfMovesTextId);
    }

    int BannerState()
    {
        var m = manager;
        if (m == null) return 0;
        if (m.isBonusTime && !m.bonusFinished) return 1;
        if (m.bonusFinished) return 3;
        return m.lost ? 2 : 0;
    }

    void UpdateBanner()
    {
        int state = BannerState();
        if (state == _bannerState || _bannerText == null) return;
        _bannerState = state;
        _bannerText.Text = Banner(state);
        FitBanner();
    }

    const float BannerSize = 0.5f;
    SpriteRenderer? _bannerBand;
    internal TextMesh? BannerText => _bannerText;
    internal SpriteRenderer? BannerBand => _bannerBand;

    /// <summary>The banner's lines fit the view's width with a margin; the band behind spans the view and holds them.</summary>
    void FitBanner()
    {
        if (_bannerText == null || _bannerBand == null) return;
        var text = _bannerText.Text;
        _bannerBand.GameObject.SetActive(!string.IsNullOrEmpty(text));
        if (string.IsNullOrEmpty(text)) return;
        var cam = manager?.baseCamera;
        float viewW = 2 * (cam?.OrthographicSize ?? 6.8f) * (cam?.Aspect ?? 0.5625f);
        float width = TextLayout.Measure(text, BannerSize, float.MaxValue).X;
        _bannerText.CharacterSize = width > viewW * 0.86f ? BannerSize * viewW * 0.86f / width : BannerSize;
        int lines = text.Split('\n').Length;
        _bannerBand.Size = new Vector2(viewW * 1.02f, lines * _bannerText.CharacterSize * 1.3f + 0.5f);
    }

    void BuildSlots()
    {
        if (_content == null) return;
        int n = slots.Count;
        // the goals share the panel left of the mascot, which stands at its right end
        float spacing = n <= 2 ? 2.1f : n == 3 ? 1.95f : 1.4f;
        for (int i = 0; i < n; i++)
        {
            var s = slots[i];
            var root = Host.CreateObject("target" + i, _content);
            root.LocalPosition = new Vector3(GoalsMiddle + (i - (n - 1) / 2f) * spacing, -1.0f, 0);
            s.root = root;
            var hook = Host.CreateObject("hook", root);
            if (s.icon != null)
            {
                s.icon.SetParent(hook);
                s.icon.LocalPosition = Vector3.Zero;
                s.icon.LocalScale = Vector3.One * 0.95f;
                s.icon.LocalRotation = 0;
                s.icon.SetActive(true);
                if (s.icon.GetComponent<SpriteRenderer>() is { } sr)
                {
                    sr.SortingOrder = Front + 3;
                    sr.Size = new Vector2(1f, 1f);
                }
            }
            s.number = Text(root, "number", NumberText.Of(s.remaining), new Vector2(0.36f, -0.6f), 0.44f, Color4.White, Texts);
            s.ok = Sprite(root, "ok", "Check", new Vector2(0.36f, -0.52f), new Vector2(0.5f, 0.5f), Texts);
            s.ok.GameObject.SetActive(false);
        }
    }

    GameObject BuildSlotIcon(EliminateItemType type) => BuildTargetIcon(Host, type, manager?.IsBabyTargetType(type) ?? false, GameObject);

    void ApplyDifficultyLook()
    {
        if (_panel == null) return;
        _panel.Color = (manager?.difficulty ?? EliminateLevelDifficulty.NotSet) switch
        {
            EliminateLevelDifficulty.Hard => Color4.FromBytes(255, 190, 200),
            EliminateLevelDifficulty.SuperHard => Color4.FromBytes(230, 170, 255),
            _ => Color4.White,
        };
    }

    SpriteRenderer Sprite(GameObject parent, string name, string sprite, Vector2 at, Vector2 size, int order)
    {
        var go = Host.CreateObject(name, parent);
        go.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        if (sprite is "Panel" or "PanelDark" or "BarBack" or "BarFill") r.DrawMode = SpriteDrawMode.Sliced;
        r.SortingOrder = order;
        return r;
    }

    TextMesh Text(GameObject parent, string name, string text, Vector2 at, float size, Color4 colour, int order)
    {
        var go = Host.CreateObject(name, parent);
        go.LocalPosition = new Vector3(at, 0);
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Color = colour;
        t.OutlineColor = TextOutline;
        t.OutlineWidth = 0.05f;
        t.SortingOrder = order;
        return t;
    }

    void SetMovesText(int n)
    {
        if (_movesText == null || n == _shownMoves) return;
        _shownMoves = n;
        _movesText.Text = NumberText.Of(Math.Max(0, n));
    }

    Vector3 SlotPosition(TargetSlot slot) => slot.root?.WorldPosition ?? TopOfView(1.1f);

    Vector3 TopOfView(float below)
    {
        var cam = manager?.baseCamera;
        float size = cam?.OrthographicSize ?? 6.8f;
        var c = cam?.GameObject.WorldPosition ?? Vector3.Zero;
        return new Vector3(c.X, c.Y + size - below, 0);
    }

    // the goal panel's middle and width in the band, and how far the moves box goes to stand under it
    const float PanelMiddle = 1.25f, PanelWidth = 7.3f, MovesX = -3.85f;
    static readonly Vector2 StackedMoves = new(PanelMiddle - MovesX, -2.55f);
    const float StackedHeight = 5.2f;

    /// <summary>The moves box beside the goals (as the band is built) or moved by an offset.</summary>
    void PlaceMoves(Vector2 by)
    {
        if (_movesPanel != null) _movesPanel.GameObject.LocalPosition = new Vector3(MovesX + by.X, -1.25f + by.Y, 0);
        if (_movesLabel != null) _movesLabel.GameObject.LocalPosition = new Vector3(MovesX + by.X, -0.5f + by.Y, 0);
        if (_movesText != null) _movesText.GameObject.LocalPosition = new Vector3(MovesX + by.X, -1.35f + by.Y, 0);
        if (_heartBeatGroup != null) _heartBeatGroup.LocalPosition = new Vector3(by, 0);
    }

    /// <summary>Fits the band to the view's width and to the top band the board leaves free.</summary>
    public void Layout()
    {
        if (_root == null) return;
        var cam = manager?.baseCamera;
        float size = cam?.OrthographicSize ?? 6.8f;
        float aspect = cam?.Aspect ?? 0.5625f;
        float viewW = 2 * size * aspect, viewH = 2 * size;
        float hudScale = manager?.GetHudScale() ?? 1f;
        float inset = manager?.GetTopInsetRatio() ?? 0f;
        float band = viewH * 0.192f * hudScale;
        float k = MathF.Min(viewW * 0.98f / BandWidth, band / BandHeight);
        _root.WorldPosition = TopOfView(viewH * inset + 0.04f * viewH * hudScale * 0.25f);
        // a wide window: the band heads the column left of the board
        float column = manager?.SideColumnWidth() ?? 0;
        PlaceMoves(column > 0 ? StackedMoves : Vector2.Zero);
        FitLabels(column > 0);
        if (column > 0)
        {
            // the moves stand under the goals: the column holds the goal panel's width
            k = MathF.Min(column * 0.94f / PanelWidth, viewH * 0.6f / StackedHeight);
            _root.WorldPosition += new Vector3(-(EliminateManager.BoardWidth + column) / 2f - PanelMiddle * k, -0.04f * viewH, 0);
        }
        _root.LocalScale = new Vector3(k, k, 1);
        // the banner sits across the middle of the view, over the board
        if (_bannerText != null) _bannerText.GameObject.WorldPosition = TopOfView(size);
        FitBanner();
        // the band under the board follows the view too (a window resized while the level runs)
        LayoutProps();
        if (!settingShowing) LayoutSetting();
    }

    /// <summary>The display slides down into place over 1 / <see cref="startShowSpeed"/> seconds.</summary>
    public void StartShow()
    {
        _slide = 1f;
        if (_content != null) _content.LocalPosition = new Vector3(0, BandHeight * 1.2f, 0);
        CaptureHideShowParts();
    }

    /// <summary>The entry slide's easing: 0 at rest, 1 at the start position.</summary>
    public static float StartShowCurve(float r) { r = Math.Clamp(r, 0f, 1f); return r * r * (3 - 2 * r); }

    public void HideUI() => _content?.SetActive(false);
    public void OnRelease() { }

    protected override void Update()
    {
        float dt = DeltaTime;
        _time += dt;
        TargetCountTextChanging(dt);
        if (_slide >= 0 && _content != null)
        {
            _slide -= dt * startShowSpeed;
            if (_slide <= 0)
            {
                _content.LocalPosition = Vector3.Zero;
                _slide = -1;
                OnEntryShown?.Invoke();
            }
            else
            {
                float c = StartShowCurve(_slide);
                _content.LocalPosition = new Vector3(0, BandHeight * 1.2f * c, 0);
            }
        }
        Animate(dt);
        UpdateBanner();
    }

    // Pulses and the moves counter's states, all by plain timers.
    void Animate(float dt)
    {
        foreach (var s in slots)
        {
            if (s.pulse < 0 || s.root == null) continue;
            s.pulse += dt;
            float p = s.pulse / 0.3f;
            s.root.LocalScale = Vector3.One * (p >= 1 ? 1f : 1f + 0.22f * MathF.Sin(MathF.PI * p));
            if (p >= 1) s.pulse = -1;
        }
        if (_movesText != null && _movesPanel != null)
        {
            _movesStateTime += dt;
            float scale = 1f;
            var colour = Color4.White;
            if (movesState == "breath")
            {
                scale = 1f + 0.09f * MathF.Sin(_movesStateTime * 6f);
                colour = Color4.FromBytes(255, 120, 110);
            }
            else if (movesState == "addEnd" && _movesStateTime < 0.35f)
                scale = 1f + 0.3f * MathF.Sin(MathF.PI * _movesStateTime / 0.35f);
            _movesText.GameObject.LocalScale = new Vector3(scale, scale, 1);
            _movesText.Color = colour;
        }
        for (int i = 0; i < _beats.Length; i++)
        {
            if (_beatTimes[i] < 0) continue;
            _beatTimes[i] += dt;
            float t = _beatTimes[i] / 0.6f;
            _beats[i].GameObject.LocalPosition = new Vector3(-3.85f, -1.35f + 1.1f * t, 0);
            _beats[i].Alpha = t >= 1 ? 0 : 1 - t;
            if (t >= 1) _beatTimes[i] = -1;
        }
        if (_bonusPulse >= 0 && _bonusRoot != null)
        {
            _bonusPulse += dt;
            float p = _bonusPulse / 0.3f;
            _bonusRoot.LocalScale = Vector3.One * (p >= 1 ? 1f : 1f + 0.2f * MathF.Sin(MathF.PI * p));
            if (p >= 1) _bonusPulse = -1;
        }
        for (int i = 0; i < 3; i++)
        {
            if (_starPulse[i] < 0 || _stars[i] == null) continue;
            _starPulse[i] += dt;
            float p = _starPulse[i] / 0.4f;
            _stars[i]!.GameObject.LocalScale = Vector3.One * (p >= 1 ? 1f : 1f + 0.5f * MathF.Sin(MathF.PI * p));
            if (p >= 1) _starPulse[i] = -1;
        }
    }

    void DrawBar()
    {
        if (_barFill == null) return;
        float r = Math.Clamp(currentRate, 0f, 1f);
        _barFill.Size = new Vector2(MathF.Max(0.01f, BarWidth * r), 0.26f);
        _barFill.GameObject.SetActive(r > 0.005f);
    }

    void DrawStars()
    {
        for (int i = 0; i < 3; i++)
            if (_stars[i] is { } s) s.Sprite = starLit[i] ? "Star" : "StarEmpty";
        DrawBar();
    }
}
