using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>A screen rectangle (x, y, width, height).</summary>
public readonly record struct EliminateRect(float x, float y, float width, float height);

internal enum EliminateQualityLevel { Low = 0, Middle = 1, High = 2 }

/// <summary>
/// Root controller of the board module, on the root object "eliminate": it initialises the module
/// once, starts and builds a level, steps the board once per frame in a fixed order, turns touches
/// into swaps and taps, counts moves, goals, score and stars, decides bonus time, win and failure
/// and calls the host back. The partial files hold one concern each.
/// </summary>
internal partial class EliminateManager : Component, IEliminateManager, IManagerContext
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Cols = EliminateConstant.MAX_GRID_WIDTH;

    // ---- callbacks to the application ----
    public Action? OnExitClicked;
    public Action? OnSettingOpened;
    public Action? OnBonusTime;
    public Action<int>? OnGameWinned;
    public Action<GameObject[], int[]>? OnGameLosed;
    public Action<int>? OnRefreshTooManyOrNoMatch;
    public Action<bool, bool>? OnMusicAndSoundChanged;
    public Action<bool>? OnVibrationChanged;
    public Action<EliminateItemType, EliminateItemType>? OnPropsCombined;
    public Action<EliminateItemType, EliminateItemType>? OnPropsCombinedSecond;
    public Action<int>? OnTutoralStep;
    public Action<EliminateUIPropType>? OnUseOneProp;
    public Action<EliminateUIPropType>? OnPropBuyClicked;
    public Action<float, float>? OnLessSteps;
    public Action<EliminateStrategyGeneratePropInforItem>? OnPropGenerated;
    public Action<string[]>? OnStringEvent;
    public Action? OnMoveRoundFinished;
    // the skeletons' frame ticks: each joins and leaves as it starts and stops moving
    internal readonly TickListeners<Action<float>> frameTicks = new();
    internal readonly TickListeners<Action> lateTicks = new();
    public Func<string, string>? textProvider;
    public Func<string, string?>? levelTextProvider;

    // ---- settings written by the facade ----
    public EliminateItemType[]? popTypes;
    public bool enableExchageChargeCountPop;
    public bool enablePropStrategy = true;
    public bool enableLog = true;
    public bool enableTargetFly = true;
    public bool downSizeGrid;
    public bool isSuperExchangeMode;
    /// <summary>Safe area used when the screen reports its full height; the whole screen while unset.</summary>
    public EliminateRect? fallbackSafeArea;
    /// <summary>Height in pixels of a host banner at the bottom of the screen.</summary>
    public float unusedScale;
    public int settingButtonShowMinLevel = -1;
    public string? backgroundSprite;
    public string backgroundName = "normal";
    public string? digitFont;
    public string? wordFont;
    public int lowMovesThreshold = 10;

    // ---- counters ----
    public int movesMade;
    /// <summary>Moves left as last recorded for the difficulty strategy.</summary>
    public int strategyMovesLeft;
    public int totalMoves;
    /// <summary>One operation would finish every open goal (the near-win check).</summary>
    public bool canCollectAllTargetsInOneMove;
    public EliminatePlayerType playerType = EliminatePlayerType.None;
    public EliminatePlayerType playerTag = EliminatePlayerType.None;

    // ---- level state ----
    /// <summary>True from the moment all goals are met until the level ends.</summary>
    public bool isBonusTime;
    public bool bonusStepping, bonusFinished, lost, bonusMovesFirst = true;
    public float bonusStartDelay = 1.8f, winDelay = 1.2f, bonusSkipDelay = 2.2f;
    public IBoardPage? currentPage;
    public BoardPage[] pages = Array.Empty<BoardPage>();
    public GameObject? pagesRoot, effectsRoot, poolRoot, uiRoot;
    public EliminateObjectPool? pool;
    public EliminateResource? resourceLoader;
    public EliminateLevelData? levelData;
    public EliminateMatcher? matcher;
    public EliminateMove? mover;
    public BoardTouchInput? touchInput;
    public IEliminateResolverSeam? resolver;
    public EliminateGamingUI? gamingUI;
    public bool isInitialized;
    public bool isLevelRunning;
    public bool released = true;
    public bool soundOn = true, musicOn = true, vibrationOn = true;
    public bool interactionEnabled = true;
    public bool skipBonusRequested;
    public bool tapToSkipBonus = true, showTapText;
    public int[] propStrategyNumbers = { 0 };
    public int totalLevelNumber = 100;
    public EliminateLanguage language;
    public int level = -1, times = -1, movePurchases, subLevelIndex;
    public EliminateLevelDifficulty difficulty;
    public int lastActionRow, lastActionColumn;
    public float startDelay = 1f;
    public bool skipFirstSettledFrame, switchingPage, settledLastFrame = true, beltsMoved, preLevelPropsPlacedThisFrame;
    public bool roundPending, matchCheckRequested, gravityRequested, gravityPassFlag, cellGravityRequest, lastCellGravityRequest;
    public bool hintCheckRequested, shuffleAllowed, tutorialStepRequested, rehearsalRequested;
    /// <summary>Something on the board asked for the match, hint and shuffle checks.</summary>
    public bool checksRequested { get => matchCheckRequested; set { matchCheckRequested = value; if (value) hintCheckRequested = shuffleAllowed = true; } }
    public bool grassDirty, virusDirty, plasticineDirty;
    public int cascadeCount, shuffleCount;
    /// <summary>The shuffle limit was reported since the last round end (reported once, not every settled frame).</summary>
    public bool shuffleLimitReported;
    public int pendingCollects;
    public EliminateQualityLevel quality = EliminateQualityLevel.Middle;
    public int watchdogFrames, watchdogSlowWindowsLeft = 5, watchdogMinFrames = 10;
    public float watchdogElapsed;
    public Dictionary<EliminateItemType, bool> destroyedThisRound = new();
    /// <summary>What an obstacle noted of the move round under way, under a key of its own; cleared when the round ends or a level starts.</summary>
    public readonly HashSet<string> roundMarks = new();
    public Routine? pageSwitchRoutine;
    public readonly Dictionary<int, int[]> levelStepTable = new();
    public readonly Dictionary<int, EliminateLevelDifficulty[]> levelDifficultyTable = new();
    public EliminateScore score = new();
    public EliminateLevelStatistics statistics = new();
    public float levelRandomDraw, playerTagDraw, levelDifficultyDraw;
    readonly HashSet<EliminateItemType> _babyTargetTypes = new();
    readonly Dictionary<EliminateItemType, int> _pageTypeCounts = new();
    Action<EliminateItemType>? _targetRefreshed;

    /// <summary>Cues asked for by the board (cue name, position); the sound layer maps names to clips.</summary>
    public event Action<string, Vector3>? CuePlayed;

    public BoardPage? Page => currentPage as BoardPage;
    public float DeltaTime => GameObject.Clock.DeltaTime;
    public IRandomSource Random => Host.Random;

    // what the parts read of the controller
    GridCell?[,]? IManagerContext.Grid => Grid;
    EliminateMatcher? IManagerContext.Matcher => matcher;
    IEliminateResolverSeam? IManagerContext.Resolver => resolver;

    public EliminateManager()
    {
        PreLevel = new PreLevelProps(this);
        _shufflePropPlan = new ShufflePropPlan(this);
    }

    // ---- initialisation ----
    public const string LevelStepTable = "e_level_step";
    public const string LevelDifficultyTable = "e_level_difficulty";
    public const string TablePathPrefix = "tables/";
    /// <summary>Routines a page may have listed at once: a fall in every cell, and as many of everything else.</summary>
    internal const int RoutinesAtOnce = 2 * PageGeometry.Rows * PageGeometry.Columns;
    /// <summary>Stepping parts of effects a page may show at once: one in every cell.</summary>
    internal const int EffectsAtOnce = PageGeometry.Rows * PageGeometry.Columns;

    public virtual EliminateManager Initialize(Action<float, bool>? progress)
    {
        if (isInitialized) return this;
        isInitialized = true;
        Enabled = false;
        // the pieces' drawings are in place before the goal panel asks for its icons
        PageTemplates.EnsureRegistered();
        poolRoot = CreateChildObject("pool", GameObject);
        pool = new EliminateObjectPool(poolRoot);
        resourceLoader = GameObject.AddComponent<EliminateResource>();
        if (resourceLoader.Store == null && DataRoot.Locate() is { } root)
            resourceLoader.Store = new CatalogAssetStore(new AssetCatalog(root, Host));
        // the first part of the preload list; the tables are read once it is done
        void Progress(float p, bool done)
        {
            try { progress?.Invoke(p, done); } catch (Exception ex) { Log.Exception(ex, "eliminate load progress"); }
            if (done && !tablesLoaded) LoadTables();
        }
        // no preload list ships with the desktop build: nothing to wait for
        if (resourceLoader.Store?.Load(EliminateResource.PreloadListName) == null) Progress(1f, true);
        else resourceLoader.InitialManager(Progress);
        EliminateMotionConfig.SetInstance(GameObject.AddComponent<EliminateMotionConfig>());
        EliminateVibration.Initialize();
        // room, made once, for what a page runs at once: a fall per cell, and as many routines again for
        // the rest, so the first clears to reach a new most make nothing mid-play
        EliminateMove.StockFallRuns(Host);
        Host.Routines.KeepRoomFor(RoutinesAtOnce);
        GameObject.Persistent = true;
        return this;
    }

    /// <summary>The two level tables; a missing one stays empty (0 extra moves, Normal difficulty).</summary>
    /// <summary>The two level tables were read (a level started before the preload finished reads them first).</summary>
    public bool tablesLoaded;

    public void LoadTables()
    {
        tablesLoaded = true;
        levelStepTable.Clear();
        levelDifficultyTable.Clear();
        foreach (var (key, row) in EliminateLevelTables.Parse(LoadTableText(LevelStepTable)))
            levelStepTable[key] = row;
        foreach (var (key, row) in EliminateLevelTables.Parse(LoadTableText(LevelDifficultyTable)))
        {
            var d = new EliminateLevelDifficulty[row.Length];
            for (int i = 0; i < row.Length; i++)
                d[i] = row[i] is >= 0 and <= 3 ? (EliminateLevelDifficulty)row[i] : EliminateLevelDifficulty.Normal;
            levelDifficultyTable[key] = d;
        }
    }

    string? LoadTableText(string name) =>
        resourceLoader?.GetResource(name, TablePathPrefix + name + ".txt") as string;

    /// <summary>The rest of the preload list; false without a loader or when it was loaded already.</summary>
    public virtual bool LoadRemainingResources(Action<float, bool>? progress) =>
        resourceLoader != null && resourceLoader.LoadLastHalfResource(progress);

    /// <summary>True when no level data was found (missing, malformed or failing its checks).</summary>
    public virtual bool LoadLevelData(int level, int times)
    {
        this.level = level;
        this.times = times;
        levelData = resourceLoader?.LoadLevelData(level, times, (int)playerType, out subLevelIndex);
        if (levelData != null && LevelDataFault(levelData) is { } fault)
        {
            Log.Warn($"level {level}: {fault}; the level does not start");
            levelData = null;
        }
        return levelData == null;
    }

    /// <summary>Screen-size textures a level's build draws into: its page's merged surface, in both tile orders.</summary>
    internal const int MergeTexturesPerBuild = 2;

    /// <summary>
    /// Paints, on other cores, the page tiles a level's first pages will draw, and asks for the
    /// screen-size textures its build draws into, so the frame that builds the level neither paints
    /// nor makes them. Only fills caches; a level that cannot be read is left to its start to report.
    /// </summary>
    public void PrepareLevelArt(int level)
    {
        var group = resourceLoader?.LoadLevelGroup(level, (int)playerType, quiet: true);
        if (group == null) return;
        var screen = ScreenInfo.Of(Host);
        RenderTargetStock.Of(Host).Reserve(screen.Width, screen.Height, MergeTexturesPerBuild);
        var keys = new HashSet<string>(EliminateGamingUI.RegisterArt(), StringComparer.Ordinal);
        foreach (var sub in group.levels)
            if (sub?.pages is { Length: > 0 } pages && pages[0]?.grids is { } grids)
                keys.UnionWith(BoardPage.BackgroundSpriteKeys(grids));
        // a key without its drawing would be cached as a placeholder
        keys.RemoveWhere(k => !ArtCatalogue.Shared.Has(k) || ArtCatalogue.Shared.IsPainted(k));
        if (keys.Count > 0) CodeWarmup.RunInBackground("level art", () => ArtCatalogue.Shared.Prewarm(keys));
    }

    /// <summary>Values the controller uses as indices or divides by; a level failing them does not start.</summary>
    public static string? LevelDataFault(EliminateLevelData data)
    {
        if (data.scores == null || data.scores.Length < 6) return $"score list of {data.scores?.Length ?? 0} entries (6 needed)";
        if (data.pages == null || data.pages.Length == 0) return "no pages";
        if (data.targets == null || data.targets.Length == 0) return "no targets";
        // the display has slots for one to four goals; a level with more could never be won
        if (data.targets.Length > 4) return $"{data.targets.Length} targets (at most 4)";
        foreach (var t in data.targets)
            if (t == null || t.Count < 0 || !Enum.IsDefined(t.targetType)) return "a target with a negative count or an unknown type";
        if (data.countDown < 0) return $"negative move count {data.countDown}";
        if (data.useDyeRate && (data.dyeRates == null || data.dyeRates.Length < 6)) return "dye rates of fewer than 6 entries";
        return null;
    }

    public GameObject CreateChildObject(string name, GameObject parent)
    {
        var go = Host.CreateObject(name, parent);
        go.WorldPosition = Vector3.Zero;
        go.LocalScale = Vector3.One;
        go.LocalRotation = 0;
        return go;
    }

    public virtual int GetExtraMoves()
    {
        if (!levelStepTable.TryGetValue(level, out var row)) return 0;
        int i = (int)playerType;
        return i >= 0 && i < row.Length ? row[i] : 0;
    }

    public virtual EliminateLevelDifficulty GetLevelDifficultyByPlayerType(int level, EliminatePlayerType type)
    {
        if (!levelDifficultyTable.TryGetValue(level, out var row)) return EliminateLevelDifficulty.Normal;
        int i = (int)type;
        var d = i >= 0 && i < row.Length ? row[i] : EliminateLevelDifficulty.Normal;
        return d == EliminateLevelDifficulty.NotSet ? EliminateLevelDifficulty.Normal : d;
    }

    public void SetQuality(EliminateQualityLevel q)
    {
        if (quality == EliminateQualityLevel.Low) return;
        quality = q;
        if (q == EliminateQualityLevel.Low) pool?.OnLowMemory();
    }

    public EliminateQualityLevel GetQuality() => quality;
    public bool IsLastPage() => Page == null || Page.pageIndex >= pages.Length - 1;
    public virtual bool IsSubLevel() => subLevelIndex > 0;

    public virtual void GetLevelState(out int level, out int times, out int movePurchases, out EliminateLevelDifficulty difficulty)
    {
        level = this.level; times = this.times; movePurchases = this.movePurchases; difficulty = this.difficulty;
    }

    public EliminateLevelDifficulty GetCurrentDifficulty() => difficulty;

    // ---- settings ----
    public virtual void EnableInteraction(bool enabled)
    {
        // the display first: shutting an open settings panel hands the board its input back, and the
        // switch asked for here must have the last word
        gamingUI?.EnableInteraction(enabled);
        interactionEnabled = enabled;
    }

    public virtual void SkipBonusTime() => skipBonusRequested = true;

    public virtual void SetUIPropUsable(bool hammer, bool horizon, bool vertical, bool shuffle) => gamingUI?.SetUIPropUsable(hammer, horizon, vertical, shuffle);
    public virtual void ChangePropCount(EliminateUIPropType prop, int count, int freeAmount) => gamingUI?.ChangePropCount(prop, count, freeAmount);
    public Rect? GetPropScreenRect(EliminateUIPropType prop) => gamingUI?.GetPropScreenRect(prop);
    public Rect? GetElementScreenRect(EliminateHudElement element) => gamingUI?.GetElementScreenRect(element);
    public void PressUIProp(EliminateUIPropType prop) => gamingUI?.OnPropClicked(prop);
    public void PressSettings() => gamingUI?.SettingButtonClicked();
    public bool FoldSettings() => gamingUI?.FoldSettingPanel() ?? false;

    public EliminatePlayerType GetPlayerType() => playerType;
    public virtual void AddMoveFinishedListener(Action handler) => OnMoveRoundFinished += handler;

    public virtual void SetLanguage(EliminateLanguage language)
    {
        this.language = language;
        praisePop?.SetLanguage(language);
    }
    public virtual void SetBackgroundName(string name) { backgroundName = name; backgroundSprite = null; }
    public void SetBackgroundSprite(string? sprite) => backgroundSprite = sprite;
    public virtual void SetTapToSkipBonus(bool tapMaySkip, bool showTapText) { tapToSkipBonus = tapMaySkip; this.showTapText = showTapText; }
    public void SetFallbackSafeArea(EliminateRect area) => fallbackSafeArea = area;
    public void SetBottomBannerHeight(float pixels) => unusedScale = pixels;
    public virtual void SetLoadLevelABData(Func<string, string?>? provider)
    {
        levelTextProvider = provider;
        resourceLoader?.SetLoadLevelABData(provider == null ? null : path => provider(path));
    }

    public void SetTextProvider(Func<string, string>? provider) => textProvider = provider;

    /// <summary>The host's text of a language id; the id itself when there is none.</summary>
    public string GetText(int id)
    {
        var fallback = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (textProvider == null) return fallback;
        string? text = null;
        try { text = textProvider(fallback); } catch (Exception ex) { Log.Exception(ex, "text provider"); }
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    public void NotifyTutorialStep(int index) => OnTutoralStep?.Invoke(index);
    public void NotifyExitClicked() => OnExitClicked?.Invoke();
    public void NotifySettingOpened() => OnSettingOpened?.Invoke();
    public void NotifyStringEvent(string[] values) => OnStringEvent?.Invoke(values);
    public bool IsPopType(EliminateItemType type) => popTypes != null && Array.IndexOf(popTypes, type) >= 0;

    // ---- statistics and score fronts ----
    public virtual void GetBoosterCounts(out int missle, out int horizon, out int vertical, out int bomb, out int exchange) =>
        statistics.GetBoosterCounts(out missle, out horizon, out vertical, out bomb, out exchange);

    public virtual int GetItemCount(EliminateItemType type) => statistics.GetItemCount(type);
    public virtual int GetCombineCount(EliminateItemType a, EliminateItemType b) => statistics.GetCombineCount(a, b);
    public virtual int GetExchangeChargeCount() => statistics.GetExchangeChargeCount();
    public void AddExchangeChargeCount(int n) => statistics.AddExchangeCharge(n);

    /// <summary>A booster came onto the board (synthesised, placed, converted or landed in bonus time).</summary>
    public void CountBoosterCreated(EliminateItemType type)
    {
        statistics.AddBoosterCount(type, 1);
        propPlanner.ChangePropCount(type, -1);
    }

    public void AddReactionScore(EliminateReactType kind, bool chained) => score.AddReactionScore(kind, chained);

    /// <summary>Star thresholds, score and stars reached; false (empty, zeros) before any level.</summary>
    public virtual bool GetScoreInfo(out int[] thresholds, out int score, out int starIndex)
    {
        this.score.GetScoreInfo(out thresholds, out score, out starIndex);
        return thresholds.Length > 0;
    }

    public void LogStarScore()
    {
        if (!enableLog) return;
        score.GetScoreInfo(out _, out var s, out var stars);
        Log.Info($"<color=orange>星星分数</color> [{stars} 星] [分数 {s}]");
    }

    public void SetBabyTargetTypes(EliminateItemType[]? types)
    {
        _babyTargetTypes.Clear();
        if (types != null) foreach (var t in types) _babyTargetTypes.Add(t);
    }

    public bool IsBabyTargetType(EliminateItemType type) => _babyTargetTypes.Contains(type);

    public virtual bool GetBabyTargetInfo(out EliminateItemType[] types, out int[] counts)
    {
        types = Array.Empty<EliminateItemType>();
        counts = Array.Empty<int>();
        return false;
    }

    public int GetBabyTargetIndex(EliminateItemType type) => 0;
    public Vector3 GetBabyTargetPosition(EliminateItemType type) => Vector3.Zero;
    public void OnBabyTargetCollected(EliminateItemType type) { }

    protected override void OnDestroy()
    {
        ShaderGlobals.Of(Host).SetFloat("_GridMaskDefaultValue", 0f);
        ScreenInfo.Of(Host).Changed -= OnScreenChanged;
    }

    /// <summary>Creates an item of the type on the cells (flag 1: with the show effect); null when none was made.</summary>
    public virtual EliminateItem? CreateItemAt(EliminateItemType type, GridCell[] cells, int flag) =>
        Items?.CreateItemAtCell(type, EliminateItemType.None, cells, flag != 0);
}

/// <summary>
/// The comma-separated level tables: a header line, then "level, value per player type" lines
/// (None, A .. F); short lines are skipped and unreadable values count 0.
/// </summary>
internal static class EliminateLevelTables
{
    public static IEnumerable<(int level, int[] row)> Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) yield break;
        var lines = text.Split('\n');
        var seen = new HashSet<int>();
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length <= 4) continue;
            var fields = line.Split(',');
            if (fields.Length <= 4) continue;
            if (!int.TryParse(fields[0].Trim(), out var level)) continue;
            var row = new int[8];
            for (int f = 1; f < fields.Length && f <= 7; f++)
                row[f - 1] = int.TryParse(fields[f].Trim(), out var v) ? v : 0;
            if (seen.Add(level)) yield return (level, row);
        }
    }
}
