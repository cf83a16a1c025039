using System.Globalization;
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>Keys the tester answers in test mode.</summary>
public enum AIMatchingKey { S, C, Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter }

/// <summary>
/// The auto-play tester: a bot that plays the running level through the board's own touch input.
/// Every 0.15 s of game time it snapshots the board, lists the candidate moves and, once the board
/// has been still for three probes in a row, plays the best one as an injected swipe or tap.
/// Lives on the scene object "AI"; one per host.
/// </summary>
internal sealed class AIMatching : Component
{
    public const string ObjectName = "AI";
    public const float LoopInterval = 0.15f;
    public const float IdleProbeInterval = 0.07f;
    /// <summary>The simulated finger sits this far in front of the camera.</summary>
    public const float TouchDepth = -100f;

    // ---- switches and run state ----
    public bool isAutoMatching;
    public bool showOtherLog;
    public float boosterDelayTime;
    public int autoTestTimce = 1;
    /// <summary>Developer keys act only in test mode; a player build never sets it.</summary>
    public bool testMode;
    public readonly AIMatchingSnapshot snapshot = new();
    public AIMatchingWeights Weights => snapshot.weights;
    public List<AIMatchingMove> combinations = new();
    public GameObject? middlePageObject, bottomPageObject, topPageObject, tabletopPageObject, grassPageObject, topJigsawObject;

    internal bool isGesturing, isBoardIdle, isIdleCheckRunning, isWaitingForEffect, isInputPaused;
    internal int pendingTimeScale;
    Routine? _effectWait, _playLoop, _pause;
    object? _layersOf;

    // ---- state of one tester, kept per host so that runs side by side stay apart ----
    public bool isMoving;
    public TouchPhaseState type;
    public Vector3 clickPosition;
    public int Level_StepMax;
    public int AutoTestLevels = 1000;
    public bool isAutoToNextLevel;
    public bool isToggleNext;
    public readonly AIMatchingStatistics statistics = new();
    public int Level_Step { get => snapshot.Level_Step; set => snapshot.Level_Step = value; }
    public int Now_TargetCount { get => snapshot.Now_TargetCount; set => snapshot.Now_TargetCount = value; }
    public int Level_StepMaxNoChange { get => statistics.Level_StepMaxNoChange; set => statistics.Level_StepMaxNoChange = value; }

    /// <summary>Moves made by this tester (swipes and taps started).</summary>
    public int MovesPlayed { get; private set; }

    EliminateManager? _manager;
    BoardTouchInput.SimulatedInput? _simulated;
    bool _runStartSeen;

    sealed class Slot { public AIMatching? instance; }

    /// <summary>The registered tester of the current host; none while no "AI" object has started.</summary>
    public static AIMatching? Instance => GameHost.HasCurrent && GameHost.Current.HasSingleton<Slot>()
        ? GameHost.Current.Singleton(() => new Slot()).instance : null;

    public static bool IsAutoPlaying => Instance is { isAutoMatching: true };

    public bool AutoPlaying => isAutoMatching;

    protected override void Start()
    {
        var me = Host.Find(ObjectName)?.GetComponent<AIMatching>();
        if (me == null) return;
        Host.Singleton(() => new Slot()).instance = me;
        if (me != this) return;
        var hooks = AutoPlayHooks.Register(Host);
        hooks.IsAutoPlaying = () => isAutoMatching;
        hooks.EffectShown = OnEffectShown;
        hooks.EffectPlayed = OnEffectPlayed;
    }

    EliminateManager? Manager
    {
        get
        {
            if (_manager is { IsDestroyed: false }) return _manager;
            var facade = EliminateModuleFacade.Instance;
            _manager = facade.IsInitialized ? facade.GetManager() : null;
            if (_manager != null) _manager.IsAutoPlaying = () => isAutoMatching;
            return _manager;
        }
    }

    protected override void Update()
    {
        var m = Manager;
        if (m == null) return;
        _simulated ??= GetSimulatedInput;
        if (m.touchInput is { } input && input.Simulated != _simulated) input.Simulated = _simulated;
        if (isAutoMatching) CopyHud(m);
        // the level's opening show is over once its start delay has run out
        if (!m.isLevelRunning) { _runStartSeen = false; return; }
        if (_runStartSeen || m.startDelay > 0) return;
        _runStartSeen = true;
        if (!isAutoMatching) return;
        StartAutoPlay();
        if (autoTestTimce > 0) autoTestTimce--;
    }

    /// <summary>The moves left and the open targets, as the head-up display shows them.</summary>
    void CopyHud(EliminateManager m)
    {
        if (m.gamingUI is not { } ui) return;
        Level_Step = ui.interactionCountDown;
        int sum = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i < ui.slots.Count)
            {
                snapshot.targetItemType[i] = ui.slots[i].type;
                snapshot.targetCount[i] = ui.slots[i].remaining;
                sum += ui.slots[i].remaining;
            }
            else
            {
                snapshot.targetItemType[i] = EliminateItemType.None;
                snapshot.targetCount[i] = 0;
            }
        }
        Now_TargetCount = sum;
    }

    /// <summary>The tester's state in one line, for a run that does not end.</summary>
    public string Describe()
    {
        var m = Manager;
        int cells = 0;
        foreach (var c in snapshot.middleItem) if (c != null) cells++;
        if (combinations.Count == 0) FindCandidates();
        return $"moves left {Level_Step}, targets left {Now_TargetCount}, {cells} pieces seen, {combinations.Count} candidates, "
            + $"idle {isBoardIdle}, settled {IsBoardSettled()}, gesture {isGesturing}, effect wait {isWaitingForEffect}, "
            + $"level running {m?.isLevelRunning}, bonus {m?.isBonusTime}, lost {m?.lost}, page {m?.Page?.GameObject.Name}";
    }

    /// <summary>
    /// The live board as the game holds it, top row first: each cell's layers from bottom to top
    /// ('.' no cell), what may be swapped, and whether the game's own hint search finds a move.
    /// </summary>
    public string DescribeBoard()
    {
        var m = Manager;
        if (m?.GetCells() is not { } cells) return "no board";
        var names = new Dictionary<EliminateItemType, string>();
        string Name(EliminateItemType t)
        {
            if (!names.TryGetValue(t, out var n)) names[t] = n = ((char)('A' + names.Count % 26)).ToString() + (names.Count / 26 == 0 ? "" : (names.Count / 26).ToString());
            return n;
        }
        var sb = new System.Text.StringBuilder();
        for (int r = cells.GetLength(0) - 1; r >= 0; r--)
        {
            var line = new List<string>();
            for (int c = 0; c < cells.GetLength(1); c++)
            {
                if (cells[r, c] is not { } cell) { line.Add("."); continue; }
                var parts = cell.GetItemSlots().Where(i => i != null).Select(i => Name(i!.itemType) + (i!.lifeIndex > 0 ? i.lifeIndex.ToString(CultureInfo.InvariantCulture) : ""));
                line.Add((cell.CanSwitch() ? "" : "!") + (parts.Any() ? string.Join("/", parts) : "_") + (cell.IsLocked() ? "L" : ""));
            }
            sb.Append("  ").AppendLine(string.Join(" ", line.Select(x => x.PadRight(7))));
        }
        sb.Append("  ").AppendLine(string.Join(", ", names.Select(kv => $"{kv.Value}={kv.Key}")));
        sb.Append("  tester candidates: ").AppendLine(string.Join("; ", combinations.Select(k => $"{k.kind} {k.first?.row},{k.first?.column} -> {k.second?.row},{k.second?.column}{(_refused.Contains(Key(k)) ? " refused" : "")}")));
        var hint = m.matcher?.FindHint();
        sb.Append($"  game hint: {(hint == null ? "none" : $"{hint.switchFromGrid?.hIndex},{hint.switchFromGrid?.wIndex} -> {hint.switchToGrid?.hIndex},{hint.switchToGrid?.wIndex} match {hint.isMatch}")}, any cell locked {m.IsAnyCellLocked()}");
        return sb.ToString();
    }

    public int GetMovesUsed() => Level_StepMax - Level_Step;

    public void SetTestRuns(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) autoTestTimce = n;
        else Log.Warn($"tester runs \"{text}\" is not a whole number; kept {autoTestTimce}");
    }

    public string LogStatistics() => statistics.LogStatistics(GetMovesUsed());

    // ---- controls ----

    public void ToggleAutoPlay()
    {
        isAutoMatching = !isAutoMatching;
        if (Manager is { } m) m.enableLog = !isAutoMatching;
    }

    public void ToggleAutoNextLevel()
    {
        isAutoToNextLevel = !isAutoToNextLevel;
        Log.Info(isAutoToNextLevel ? "开启自动下一关模式，当关跑到设定测试次数后再结算数据！同时关闭策略" : "自动下一关模式关闭！");
    }

    public void StopPlayLoop()
    {
        _playLoop?.Stop();
        _playLoop = null;
    }

    public void SetInputPause(bool on)
    {
        isInputPaused = on;
        if (!on) return;
        _pause?.Stop();
        _pause = StartRoutine(PauseRoutine());
    }

    IEnumerator<object?> PauseRoutine()
    {
        isInputPaused = true;
        yield return new WaitForSeconds(3f);
        isInputPaused = false;
    }

    // ---- a run ----

    public void StartAutoPlay() => StartRoutine(StartRoutineBody());

    IEnumerator<object?> StartRoutineBody()
    {
        yield return LoopWait;
        StopPlayLoop();
        isAutoMatching = true;
        Host.TargetFrameRate = Math.Max(Host.TargetFrameRate, 60);
        Level_StepMaxNoChange = Level_StepMax = Level_Step;
        _refused.Clear();
        _lastPlayed = null;
        FindLayerObjects();
        _playLoop = StartRoutine(PlayLoopRoutine());
    }

    /// <summary>The layer containers of the page on show; found again when the level moves to its next page.</summary>
    public void FindLayerObjects()
    {
        middlePageObject = bottomPageObject = topPageObject = tabletopPageObject = grassPageObject = topJigsawObject = null;
        var page = Manager?.Page;
        _layersOf = page;
        var grids = page?.GameObject.Find("grids");
        if (grids == null) return;
        middlePageObject = grids.Find("layer_4");
        bottomPageObject = grids.Find("layer_3");
        topPageObject = grids.Find("layer_7");
        tabletopPageObject = grids.Find("layer_5");
        grassPageObject = grids.Find("layer_0");
        topJigsawObject = grids.Find("layer_6");
    }

    IEnumerator<object?> PlayLoopRoutine()
    {
        yield return LoopWait;
        while (isAutoMatching)
        {
            if (!ReferenceEquals(_layersOf, Manager?.Page)) FindLayerObjects();
            TakeSnapshots();
            // the candidates are read only when a move can be played, so they are listed only then
            bool canPlay = isBoardIdle && !isGesturing && IsBoardSettled();
            if (canPlay) FindCandidates();
            else combinations.Clear();
            if (!isIdleCheckRunning) _idleCheckRoutine = Rerun(_idleCheckRoutine, _idleCheck.Begin());
            if (canPlay) PlayBest();
            yield return LoopWait;
        }
        _playLoop = null;
    }

    public void TakeSnapshots() =>
        snapshot.Take(middlePageObject, bottomPageObject, topPageObject, tabletopPageObject, grassPageObject, topJigsawObject);

    public void FindCandidates() => combinations = AIMatchingSearch.FindCandidates(snapshot);

    public bool IsBoardSettled()
    {
        snapshot.Look();
        var cells = snapshot.middleItem;
        // while the board moves, the cell found moving last time most often still is: asked first, it
        // spares the walks up the tree for every still cell before it
        if (_lastUnsettled >= 0 && cells[_lastUnsettled / AIMatchingGrid.gridWidth, _lastUnsettled % AIMatchingGrid.gridWidth] is { } last
            && !last.IsSettled())
            return false;
        for (int r = 0, i = 0; r < AIMatchingGrid.gridHeight; r++)
            for (int c = 0; c < AIMatchingGrid.gridWidth; c++, i++)
                if (cells[r, c] is { } cell && !cell.IsSettled()) { _lastUnsettled = i; return false; }
        _lastUnsettled = -1;
        return true;
    }

    int _lastUnsettled = -1;

    // The idle check runs about every tenth frame and the effect wait with every effect: each keeps its
    // body and its routine and starts both again once over, where a new iterator and routine were made
    // each time. A body is started again only when its routine is over (and so is it).
    IdleCheck? _idleCheckBody;
    EffectWaitRun? _effectWaitBody;
    Routine? _idleCheckRoutine;
    IdleCheck _idleCheck => _idleCheckBody ??= new IdleCheck(this);
    EffectWaitRun _effectWaitRun => _effectWaitBody ??= new EffectWaitRun(this);

    Routine Rerun(Routine? last, IEnumerator<object?> body) =>
        last is { IsDone: true } done && done.Owner == this ? Host.Routines.Restart(done, body, this) : StartRoutine(body);

    /// <summary>Three probes a probe wait apart; the board is idle when all three find it settled.</summary>
    sealed class IdleCheck : IEnumerator<object?>
    {
        readonly AIMatching _t;
        int _step = -1;
        bool _idle;
        internal IdleCheck(AIMatching t) { _t = t; }
        internal IdleCheck Begin() { _step = 0; return this; }

        public object? Current { get; private set; }
        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _t.isIdleCheckRunning = true;
                    _idle = _t.Probe();
                    break;
                case 1:
                    _idle &= _t.Probe();
                    break;
                case 2:
                    _idle &= _t.Probe();
                    _t.isIdleCheckRunning = false;
                    _t.isBoardIdle = _idle;
                    _step = -1;
                    Current = null;
                    return false;
                default:
                    return false;
            }
            _step++;
            Current = ProbeWait;
            return true;
        }
        // stopped midway (its owner left the tree): over, the flags left as they stand
        public void Dispose() { _step = -1; Current = null; }
        public void Reset() => throw new NotSupportedException();
        object? System.Collections.IEnumerator.Current => Current;
    }

    /// <summary>Waits the effect's time, then lets gestures go on.</summary>
    sealed class EffectWaitRun : IEnumerator<object?>
    {
        readonly AIMatching _t;
        int _step = -1;
        internal EffectWaitRun(AIMatching t) { _t = t; }
        internal EffectWaitRun Begin(float seconds)
        {
            _step = 0;
            Current = EffectWait(seconds);
            return this;
        }

        public object? Current { get; private set; }
        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    return true;
                case 1:
                    _t.isWaitingForEffect = false;
                    _step = -1;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }
        public void Dispose() { _step = -1; Current = null; }
        public void Reset() => throw new NotSupportedException();
        object? System.Collections.IEnumerator.Current => Current;
    }

    bool Probe()
    {
        bool settled = IsBoardSettled();
        if (!settled) isBoardIdle = false;
        return settled;
    }

    public void PlayBest()
    {
        if (combinations.Count == 0 || isGesturing || !IsBoardSettled() || !isBoardIdle) return;
        // the board takes no move without moves left: the run is lost or is being given more
        if (Level_Step <= 0) return;
        NoteRefusedMove();
        var best = AIMatchingSearch.Best(combinations, _refused);
        if (best == null) return;
        _lastPlayed = Key(best);
        _stepsAtLastMove = Level_Step;
        Execute(best);
    }

    // A move the board would not take (a wall between the cells, a piece it does not swap) leaves the
    // moves where they were; played again it would be refused again, for ever. Such moves are passed
    // over until the board has changed.
    readonly HashSet<(int, int, int, int)> _refused = new();
    (int, int, int, int)? _lastPlayed;
    int _stepsAtLastMove;

    static (int, int, int, int) Key(AIMatchingMove m) => (m.first?.row ?? -1, m.first?.column ?? -1, m.second?.row ?? -1, m.second?.column ?? -1);

    // Moves that changed since the last play, the tester's or bought ones, mean the board changed too.
    void NoteRefusedMove()
    {
        var last = _lastPlayed;
        _lastPlayed = null;
        if (Level_Step != _stepsAtLastMove) { _refused.Clear(); _stepsAtLastMove = Level_Step; }
        else if (last is { } l) _refused.Add(l);
    }

    public void Execute(AIMatchingMove move)
    {
        if (move.action == AIMatchingAction.CLICK)
        {
            if (move.first == null) return;
            TapAt(new Vector3(move.first.worldPosition, 0), move.kind);
        }
        else
        {
            if (move.first == null || move.second == null) return;
            SwipeBetween(new Vector3(move.first.worldPosition, 0), new Vector3(move.second.worldPosition, 0), move.kind, true);
        }
    }

    // ---- effects ----

    public static AIMatchingMoveKind EffectKind(string name, bool shownObject)
    {
        switch (name)
        {
            case "effect_bomb" or "effect_line_horizon" or "effect_line_vertical" or "effect_missle":
            case EliminateConstant.PARTICLE_BOMB or EliminateConstant.PARTICLE_LINE_HORIZON or EliminateConstant.PARTICLE_LINE_VERTICAL:
                return AIMatchingMoveKind.MISSILE;
            case "effect_exchange":
            case EliminateConstant.PARTICLE_EXCHANGE:
                return AIMatchingMoveKind.COLOR;
            case "effect_exchange_two":
            case EliminateConstant.PARTICLE_EXCHANGE_TWO:
                return shownObject ? AIMatchingMoveKind.COLOR : AIMatchingMoveKind.MATCH;
        }
        // effect objects are named "ef_..." or carry "effect" in their names
        if (name.Contains("effect", StringComparison.Ordinal) || name.StartsWith("ef_", StringComparison.Ordinal)) return AIMatchingMoveKind.MATCH;
        return AIMatchingMoveKind.NONE;
    }

    public void OnEffectShown(GameObject effect)
    {
        if (!isAutoMatching) return;
        WaitForEffect(EffectKind(effect.Name, true));
    }

    public void OnEffectPlayed(string name)
    {
        if (!isAutoMatching) return;
        WaitForEffect(EffectKind(name, false));
    }

    // A wait holds only its length (the routine counts the time waited): one of each length serves every
    // tester, where each wait made its own several times a second.
    static readonly WaitForSeconds LoopWait = new(LoopInterval), ProbeWait = new(IdleProbeInterval);
    static readonly WaitForSeconds[] EffectWaits = Enum.GetValues<AIMatchingMoveKind>()
        .Select(EffectWaitOf).Distinct().Select(s => new WaitForSeconds(s)).ToArray();

    static WaitForSeconds EffectWait(float seconds)
    {
        foreach (var w in EffectWaits) if (w.Seconds == seconds) return w;
        return new WaitForSeconds(seconds);
    }

    public static float EffectWaitOf(AIMatchingMoveKind kind) => kind switch
    {
        AIMatchingMoveKind.COLOR => 3f,
        AIMatchingMoveKind.MISSILE => 0.5f,
        AIMatchingMoveKind.BOOSTERANDBOOSTER => 0.4f,
        _ => 0.3f,
    };

    public void WaitForEffect(AIMatchingMoveKind kind)
    {
        if (kind == AIMatchingMoveKind.NONE) return;
        boosterDelayTime = EffectWaitOf(kind);
        _effectWait?.Stop();
        isWaitingForEffect = true;
        _effectWait = Rerun(_effectWait, _effectWaitRun.Begin(boosterDelayTime));
    }

    // ---- gestures ----

    /// <summary>Screen point (pixels, y up, as the board's touch input reads them) of a world point.</summary>
    public Vector3 WorldToTouch(Vector3 world)
    {
        var cam = Manager?.baseCamera ?? WorldCamera.Main(Host);
        if (cam == null) return new Vector3(world.X * 100f, world.Y * 100f, TouchDepth);
        var s = cam.WorldToScreen(world);
        var (_, h) = cam.PixelSize();
        return new Vector3(s.X, h - s.Y, TouchDepth);
    }

    /// <summary>
    /// Waits that much game time while injection is allowed: during an effect wait or an input pause
    /// the gesture holds still, so its begin and end still reach the board.
    /// </summary>
    IEnumerator<object?> Hold(float seconds)
    {
        float left = seconds;
        do
        {
            yield return null;
            if (!isWaitingForEffect && !isInputPaused) left -= Host.Clock.DeltaTime;
        }
        while (left > 1e-5f);
    }

    public void SwipeBetween(Vector3 from, Vector3 to, AIMatchingMoveKind kind, bool run)
    {
        if (!run) return;
        MovesPlayed++;
        StartRoutine(SwipeRoutine(WorldToTouch(from), WorldToTouch(to), 0.2f));
    }

    IEnumerator<object?> SwipeRoutine(Vector3 a, Vector3 b, float lastWait)
    {
        isMoving = isGesturing = true;
        type = TouchPhaseState.begin;
        clickPosition = a;
        yield return Hold(0.05f);
        for (int i = 0; i < 10; i++)
        {
            type = TouchPhaseState.move;
            var d = b - clickPosition;
            d.Z = 0;
            float len = d.Length();
            clickPosition = len <= 10f ? new Vector3(b.X, b.Y, clickPosition.Z) : clickPosition + d / len * 10f;
            yield return Hold(i < 9 ? 0.05f : lastWait);
        }
        type = TouchPhaseState.end;
        isMoving = isGesturing = false;
    }

    /// <summary>A straight swipe of 100 screen units from one cell; nothing in the tester starts it.</summary>
    public void SwipeFrom(Vector3 world, Vector2 direction)
    {
        var a = WorldToTouch(world);
        StartRoutine(SwipeRoutine(a, a + new Vector3(direction * 100f, 0), 0.15f));
    }

    public void TapAt(Vector3 world, AIMatchingMoveKind kind)
    {
        MovesPlayed++;
        StartRoutine(TapRoutine(WorldToTouch(world)));
    }

    IEnumerator<object?> TapRoutine(Vector3 p)
    {
        isMoving = isGesturing = true;
        type = TouchPhaseState.begin;
        clickPosition = p;
        yield return Hold(0.03f);
        for (int i = 0; i < 10; i++)
        {
            type = TouchPhaseState.begin;
            yield return Hold(i < 9 ? 0.03f : 0.22f);
        }
        type = TouchPhaseState.end;
        yield return Hold(0.04f);
        isMoving = isGesturing = false;
    }

    /// <summary>Called by the board's touch input each frame; may replace the real touch.</summary>
    public void GetSimulatedInput(ref TouchPhaseState phase, ref Vector3 position)
    {
        if (!isMoving || isInputPaused || isWaitingForEffect) return;
        if (Manager is { } m) m.enableLog = showOtherLog;
        phase = type;
        position = clickPosition;
    }

    // ---- developer keys ----

    public void PressKey(AIMatchingKey key)
    {
        if (!testMode) return;
        switch (key)
        {
            case AIMatchingKey.S:
                statistics.Reset();
                statistics.Now_Level = 1;
                autoTestTimce = 0;
                StopPlayLoop();
                break;
            case AIMatchingKey.C:
                if (combinations.Count == 0) FindCandidates();
                foreach (var m in combinations)
                    Log.Info("操作=" + m.first?.itemType + "(" + m.first?.row + "," + m.first?.column + ")和" + m.second?.itemType + "(" + m.second?.row + ","
                        + m.second?.column + ")交换！分数=" + m.score.ToString(CultureInfo.InvariantCulture) + "合成类型=" + m.kind);
                break;
            case AIMatchingKey.KeypadEnter:
                if (pendingTimeScale >= 1)
                {
                    Host.Clock.TimeScale = Math.Min(pendingTimeScale, 100);
                    pendingTimeScale = 0;
                }
                break;
            default:
                int digit = key - AIMatchingKey.Keypad0;
                // the pending number stops growing once it is far past the cap
                if (pendingTimeScale < 100_000) pendingTimeScale = pendingTimeScale * 10 + digit;
                break;
        }
    }
}
