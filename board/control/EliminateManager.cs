using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>Records the booster planner hands out; filled in by the planner.</summary>
public sealed class EliminateStrategyGeneratePropInforItem
{
    public EliminateItemType propType;
    public int step;
}

/// <summary>Difficulty strategy data the application may hand in; filled in by the strategy.</summary>
public sealed class EliminateDynamicStrategy
{
    public string name = "";
}

/// <summary>A screen rectangle (x, y, width, height).</summary>
public readonly record struct EliminateRect(float x, float y, float width, float height);

/// <summary>
/// Root controller of the board module, on the root object "eliminate". This holds the state the
/// facade writes and the services the board model calls; the level flow fills in the rest.
/// </summary>
internal class EliminateManager : Component
{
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
    public EliminateRect fallbackSafeArea = new(0, 0, 1, 1);
    public float unusedScale;
    public int settingButtonShowMinLevel = -1;
    public string? backgroundSprite;
    public string backgroundName = "normal";
    public string? digitFont;
    public string? wordFont;

    // ---- counters the facade reads ----
    public int movesMade;
    public int strategyMovesLeft;
    public bool canCollectAllTargetsInOneMove;
    public EliminatePlayerType playerType = EliminatePlayerType.None;
    public EliminatePlayerType playerTag = EliminatePlayerType.None;

    // ---- state read by the board model ----
    /// <summary>True from the moment all goals are met until the level ends.</summary>
    public bool isBonusTime;
    public IBoardPage? currentPage;
    public EliminateObjectPool? pool;
    public EliminateResource? resourceLoader;
    public EliminateLevelData? levelData;
    public bool isInitialized;
    public bool isLevelRunning;
    public bool soundOn = true, musicOn = true, vibrationOn = true;
    public bool interactionEnabled = true;
    public bool skipBonusRequested;
    public bool tapToSkipBonus = true, showTapText;
    public int[] propStrategyNumbers = Array.Empty<int>();
    public int totalLevelNumber = 100;
    public EliminateLanguage language;
    public EliminateStrategyType strategyMode;
    public int strategyTier;
    public EliminateDynamicStrategy? strategyData;
    public EliminatePreLevelPropType[] preLevelProps = Array.Empty<EliminatePreLevelPropType>();
    public EliminatePreLevelPropType[] eventProps = Array.Empty<EliminatePreLevelPropType>();
    public bool preLevelRandomGift;
    public EliminateSendShowStyle preLevelShowStyle;
    public int level = -1, times = -1, movePurchases, subLevelIndex;
    public EliminateLevelDifficulty difficulty;
    public int lastActionRow = -1, lastActionColumn = -1;
    public bool gravityRequested, checksRequested, grassDirty, virusDirty, plasticineDirty;
    public int pendingCollects;
    readonly HashSet<EliminateItemType> _babyTargetTypes = new();
    readonly Dictionary<EliminateItemType, int> _pageTypeCounts = new();
    Action<EliminateItemType>? _targetRefreshed;

    /// <summary>Cues asked for by the board (cue name, position); the sound layer maps names to clips.</summary>
    public event Action<string, Vector3>? CuePlayed;

    // ---- lifecycle ----
    public virtual EliminateManager Initialize(Action<float, bool>? progress)
    {
        if (isInitialized) return this;
        isInitialized = true;
        var poolRoot = new GameObject(Host, "pool", GameObject);
        pool = new EliminateObjectPool(poolRoot);
        GameObject.Persistent = true;
        EliminateMotionConfig.SetInstance(GameObject.AddComponent<EliminateMotionConfig>());
        resourceLoader = GameObject.AddComponent<EliminateResource>();
        try { progress?.Invoke(1f, true); } catch (Exception ex) { Log.Exception(ex, "eliminate load progress"); }
        return this;
    }

    public virtual bool LoadRemainingResources(Action<float, bool>? progress)
    {
        try { progress?.Invoke(1f, true); } catch (Exception ex) { Log.Exception(ex, "eliminate load progress"); }
        return pool != null;
    }

    /// <summary>True when no level data was found (missing, malformed or failing its checks).</summary>
    public virtual bool LoadLevelData(int level, int times)
    {
        this.level = level;
        this.times = times;
        levelData = resourceLoader?.LoadLevelData(level, times, (int)playerType, out subLevelIndex);
        return levelData == null;
    }

    public virtual bool GetLevelTargets(out GameObject[] icons, out int[] counts, out EliminateItemType[] types)
    {
        icons = Array.Empty<GameObject>();
        counts = Array.Empty<int>();
        types = Array.Empty<EliminateItemType>();
        return false;
    }

    public virtual EliminateStartResult StartLevel(int level, int times, EliminateLevelDifficulty difficulty)
    {
        if (isLevelRunning) return EliminateStartResult.AREADY_SHOWING;
        if (level != this.level || times != this.times) LoadLevelData(level, times);
        // The same level and times after a failed load still have no data.
        if (levelData == null) return EliminateStartResult.LEVEL_DATA_ERROR;
        this.difficulty = difficulty == EliminateLevelDifficulty.NotSet ? EliminateLevelDifficulty.Normal : difficulty;
        OnMoveRoundFinished = null;
        isLevelRunning = true;
        Enabled = true;
        return EliminateStartResult.OK;
    }

    public virtual void EndLevel()
    {
        if (!isLevelRunning) return;
        isLevelRunning = false;
        isBonusTime = false;
        currentPage = null;
        subLevelIndex = 0;
    }

    /// <summary>False for 0 moves or while no head-up display exists.</summary>
    public virtual bool AddMoves(int moves, bool silent) => false;
    public virtual void ResumeMusic() { }
    public virtual void EnableInteraction(bool enabled) => interactionEnabled = enabled;
    public virtual void SkipBonusTime() => skipBonusRequested = true;
    public virtual void SetBonusCount(int count) { }
    public virtual bool IsSubLevel() => subLevelIndex > 0;

    public virtual void SetPreLevelProps(EliminatePreLevelPropType[]? props, bool randomGift, EliminateSendShowStyle style, EliminatePreLevelPropType[]? events)
    {
        preLevelProps = props ?? Array.Empty<EliminatePreLevelPropType>();
        preLevelRandomGift = randomGift;
        preLevelShowStyle = style;
        eventProps = events ?? Array.Empty<EliminatePreLevelPropType>();
    }

    public virtual void SendProps(EliminatePreLevelPropType[]? props, Vector2 screenPosition) { }
    public virtual void SetUIPropUsable(bool hammer, bool horizon, bool vertical, bool shuffle) { }
    public virtual void ChangePropCount(EliminateUIPropType prop, int count, int freeAmount) { }

    public virtual bool GetTargetCurrentInfo(out GameObject[] icons, out int[] counts)
    {
        icons = Array.Empty<GameObject>();
        counts = Array.Empty<int>();
        return false;
    }

    public virtual int GetTargetCurrentCount() => 0;
    public virtual int GetTargetTotalCount() => 0;
    public virtual int GetMovesLeft() => 0;

    public virtual void SetSoundAndMusic(bool soundOn, bool musicOn) { this.soundOn = soundOn; this.musicOn = musicOn; }
    public virtual void SetVibration(bool on) => vibrationOn = on;

    public virtual void GetBoosterCounts(out int missle, out int horizon, out int vertical, out int bomb, out int exchange)
    {
        missle = horizon = vertical = bomb = exchange = 0;
    }

    public virtual int GetItemCount(EliminateItemType type) =>
        EliminateConstant.IsBoosterType(type) ? 0 : removedCounts.GetValueOrDefault(type);
    public virtual int GetCombineCount(EliminateItemType a, EliminateItemType b) => 0;
    public virtual int GetExchangeChargeCount() => 0;

    public virtual void SetBabyTargetTypes(EliminateItemType[]? types)
    {
        _babyTargetTypes.Clear();
        if (types != null) foreach (var t in types) _babyTargetTypes.Add(t);
    }

    public virtual bool GetBabyTargetInfo(out EliminateItemType[] types, out int[] counts)
    {
        types = Array.Empty<EliminateItemType>();
        counts = Array.Empty<int>();
        return false;
    }

    public virtual void SetPlayerType(EliminatePlayerType type) => playerType = type;
    public virtual void SetPlayerTag(EliminatePlayerType tag) => playerTag = tag;
    public virtual void AddMoveFinishedListener(Action handler) => OnMoveRoundFinished += handler;

    public virtual bool SetDynamicDifficulty(EliminateStrategyType mode, int tier, EliminateDynamicStrategy? data)
    {
        strategyMode = mode;
        strategyTier = tier;
        if (data != null) strategyData = data;
        if (enableLog) Log.Info($"dynamic difficulty {mode} tier {tier}");
        return true;
    }

    public virtual void GetDynamicDifficulty(out EliminateStrategyType mode, out int tier) { mode = strategyMode; tier = strategyTier; }
    public virtual EliminateStrategyGeneratePropInforItem[] GetPropGenerateInfoList() => Array.Empty<EliminateStrategyGeneratePropInforItem>();
    public virtual void SetPropStrategyNumbers(int[]? numbers) => propStrategyNumbers = numbers ?? Array.Empty<int>();
    public virtual void SetTotalLevelNumber(int count) => totalLevelNumber = count;
    public virtual void SetLanguage(EliminateLanguage language) => this.language = language;
    public virtual void SetBackgroundName(string name) { backgroundName = name; backgroundSprite = null; }
    public virtual void SetTapToSkipBonus(bool tapMaySkip, bool showTapText) { tapToSkipBonus = tapMaySkip; this.showTapText = showTapText; }
    public virtual void SetLoadLevelABData(Func<string, string?>? provider)
    {
        levelTextProvider = provider;
        resourceLoader?.SetLoadLevelABData(provider == null ? null : path => provider(path));
    }

    public virtual void GetLevelState(out int level, out int times, out int movePurchases, out EliminateLevelDifficulty difficulty)
    {
        level = this.level; times = this.times; movePurchases = this.movePurchases; difficulty = this.difficulty;
    }

    public virtual EliminateLevelDifficulty GetLevelDifficultyByPlayerType(int level, EliminatePlayerType type) => EliminateLevelDifficulty.Normal;

    /// <summary>Star thresholds, score and stars reached; empty before any level.</summary>
    public virtual bool GetScoreInfo(out int[] thresholds, out int score, out int starIndex)
    {
        thresholds = Array.Empty<int>(); score = 0; starIndex = 0;
        return false;
    }

    // ---- cameras ----
    /// <summary>The camera that shows the board; the main camera when none was given.</summary>
    public WorldCamera? baseCamera;
    /// <summary>Renders the hole and grid layers into textures; never draws on screen itself.</summary>
    public WorldCamera? maskCamera;

    /// <summary>The mask camera lined up with the board camera; made on first use, null without a board camera.</summary>
    public virtual WorldCamera? GetMaskCamera()
    {
        baseCamera ??= WorldCamera.Main(Host);
        if (baseCamera == null) return maskCamera;
        if (maskCamera == null)
        {
            maskCamera = Host.CreateObject("MaskCamera", GameObject).AddComponent<WorldCamera>();
            // Disabled: it renders only when asked, into a texture.
            maskCamera.Enabled = false;
            maskCamera.ClearFlags = CameraClear.Nothing;
            maskCamera.CullingMask = 0;
        }
        maskCamera.GameObject.WorldPosition = baseCamera.GameObject.WorldPosition;
        maskCamera.OrthographicSize = baseCamera.OrthographicSize;
        return maskCamera;
    }

    /// <summary>The board camera's view in world units (height 2 x orthographic size).</summary>
    public virtual void GetViewSize(out float width, out float height)
    {
        var cam = baseCamera ?? WorldCamera.Main(Host);
        height = 2f * (cam?.OrthographicSize ?? 5f);
        width = height * (cam?.Aspect ?? 1f);
    }

    // ---- services the board model calls ----
    public virtual GameObject? InstantiateResource(string name, bool flag = false) => pool?.Spawn(name);

    /// <summary>A pooled piece of the named template, active, counted on the page; null when missing.</summary>
    public virtual GameObject? CreateItemObject(string templateName, EliminateItemType countType)
    {
        var go = pool?.Spawn(templateName);
        if (go == null) return null;
        CountSpawnedType(countType);
        return go;
    }

    /// <summary>Pieces removed in the level by type (boosters and uncounted pieces left out).</summary>
    public readonly Dictionary<EliminateItemType, int> removedCounts = new();

    public virtual void RecycleItemObject(GameObject go, EliminateItem? item, EliminateItemType type)
    {
        if (_pageTypeCounts.TryGetValue(type, out var n) && n > 0) _pageTypeCounts[type] = n - 1;
        if (item != null && ShowsReleasePop(item))
            SpawnParticle(EliminateConstant.PARTICLE_MATCH_PROP_POP, item.GetCell()?.GameObject.WorldPosition ?? item.GameObject.WorldPosition);
        if (item != null) item.releasePopSuppressed = false;
        item?.ResetVisuals();
        if (item != null && !item.skipEliminationCount && !EliminateConstant.IsBoosterType(type))
            removedCounts[type] = removedCounts.GetValueOrDefault(type) + 1;
        if (pool != null) pool.Recycle(go); else go.Destroy();
    }

    /// <summary>Whether removing the piece shows the burst: one of the host's pop types, not a booster, not consumed by a hit that hides it.</summary>
    public bool ShowsReleasePop(EliminateItem item)
    {
        var type = item.GetItemType();
        if (type is EliminateItemType.Missle or EliminateItemType.Vertical or EliminateItemType.Horizon or EliminateItemType.Bomb or EliminateItemType.Exchange) return false;
        return !item.releasePopSuppressed && popTypes != null && Array.IndexOf(popTypes, type) >= 0;
    }

    public virtual void RecycleToPoolRoot(GameObject go, bool reparent)
    {
        if (pool != null) pool.Recycle(go); else go.Destroy();
    }

    public virtual GameObject? CreateEffect(string name, bool active)
    {
        var go = pool?.Spawn(name, currentPage?.EffectRoot);
        go?.SetActive(active);
        return go;
    }

    public virtual Vector3 GetCellPosition(int row, int column) =>
        new(column * EliminateConstant.GRID_SIDE_SIZE, row * EliminateConstant.GRID_SIDE_SIZE, 0);

    public virtual bool IsBabyTargetType(EliminateItemType type) => _babyTargetTypes.Contains(type);

    public virtual void PlaySound(string cue, Vector3 position)
    {
        if (!soundOn) return;
        CuePlayed?.Invoke(cue, position);
    }

    public virtual void PlayItemSound(EliminateItemType type, Vector3 position, bool respectInterval, int variant) =>
        PlaySound(type.ToString(), position);

    public virtual void SpawnParticle(string effect, Vector3 position, int variant = 0) { }

    public virtual void CountTarget(EliminateItemType type, int delta, bool isPreCount) { }
    public virtual int GetTargetCount(EliminateItemType type, bool withoutPreCount) => 0;
    public virtual bool IsTargetType(EliminateItemType type) => false;

    bool _warnedDestroyedThisRound, _warnedCreateItemAt;
    /// <summary>An item of the type was destroyed in the current move round. The level flow answers it; until then, never.</summary>
    public virtual bool WasDestroyedThisRound(EliminateItemType type)
    {
        if (!_warnedDestroyedThisRound) { _warnedDestroyedThisRound = true; Log.Warn("eliminate: WasDestroyedThisRound has no level flow yet and answers false"); }
        return false;
    }
    /// <summary>Creates an item of the type on the cells; null when none was made. The resolver does this; until then, nothing is made.</summary>
    public virtual EliminateItem? CreateItemAt(EliminateItemType type, GridCell[] cells, int flag)
    {
        if (!_warnedCreateItemAt) { _warnedCreateItemAt = true; Log.Warn("eliminate: CreateItemAt has no resolver yet and creates nothing"); }
        return null;
    }
    public virtual void CollectTargetItem(EliminateItem piece, EliminateItemType type, bool completesPending)
    {
        if (completesPending && pendingCollects > 0) pendingCollects--;
    }
    public virtual void AddPendingCollect() => pendingCollects++;
    public virtual void HitListenerItem(EliminateItem controller, EliminateItemType goal, int flavour, EliminateTargetFlyType fly, int lifeIndexBefore) { }

    public virtual int GetPageTypeCount(EliminateItemType type) => GetTypeCountOnPage(type);
    public virtual int GetTypeCountOnPage(EliminateItemType type) => _pageTypeCounts.TryGetValue(type, out var n) ? n : 0;
    public virtual void CountSpawnedType(EliminateItemType type) => _pageTypeCounts[type] = GetTypeCountOnPage(type) + 1;

    public virtual void MarkGrassDirty() => grassDirty = true;
    public virtual void MarkVirusDirty() => virusDirty = true;
    public virtual void MarkPlasticineDirty() => plasticineDirty = true;
    public virtual void RequestCellGravity() => gravityRequested = true;
    public virtual void RequestGravityPass(bool flag) => gravityRequested = true;
    public virtual void RequestChecksAfterItem() => checksRequested = true;
    public virtual void RefreshUIPropPrompts() { }
    public virtual void RefreshCoverGrassOverlay() => currentPage?.RefreshCoverGrassOverlay();

    public virtual bool IsTutorialRunning() => false;
    public virtual void GetLastActionCell(out int row, out int column) { row = lastActionRow; column = lastActionColumn; }
    /// <summary>Repeat rate of the difficulty for the spawner; -1 when no segment applies.</summary>
    public virtual float GetSpawnRate(EliminateSpawn spawner) => -1f;

    public virtual void CollectCherry(EliminateItem piece) => piece.DestroyOutright(-1, -1);
    public virtual void CollectVaryItem(EliminateItem piece) => checksRequested = true;
    public virtual void OnItemDestroyed(EliminateItem piece) => gravityRequested = true;
    public virtual void DelayMysteryBagProps(EliminateItem piece, float delay) => StartRoutine(DelayedGenerate(piece, delay));

    IEnumerator<object?> DelayedGenerate(EliminateItem piece, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        piece.ClearAnimating();
    }

    public virtual GridCell?[,]? GetCells() => currentPage?.Cells;
    public virtual void MoveItemToCell(GridCell cell) { }

    public void AddTargetFreshedListener(Action<EliminateItemType> handler) => _targetRefreshed += handler;
    public void RemoveTargetRefreshedListener(Action<EliminateItemType> handler) => _targetRefreshed -= handler;
    public void RaiseTargetRefreshed(EliminateItemType type) => _targetRefreshed?.Invoke(type);

    // Reactions run by the resolver; the board model only starts them.
    public virtual void ReactUFO(EliminateItem piece) { }
    public virtual void ReactWaterBalloon(EliminateItem piece) { }
    public virtual void ReactGrassPack(GridCell?[] cells, bool horizontal) { }
    public virtual void ReactMagicBottle(EliminateItem piece) { }
    public virtual void ReactFishBowl(EliminateItem piece, object? fish, bool fishMoving) { }
    public virtual void ReactJamSpread(GridCell? cell, float delay) { }
    public virtual void ReactCookieBox(GridCell? cell) { }
    public virtual void ReactJigsaw(EliminateItem piece) { }
    public virtual void ReactCoverGrass(GridCell? cell, float delay) { }
    public virtual void ReactRocket(GridCell? cell) { }
    public virtual void ReactChargeLightning(EliminateItem piece) { }
    public virtual void ReactVine(EliminateItem piece) { }
    public virtual void ReactLetter(EliminateItem piece) { }
    public virtual void ReactUnderGrass2(GridCell? cell, float delay) { }
    public virtual void ReactGenerator(GridCell? cell) { }
    public virtual void ReactFragstone(EliminateItem piece) { }
    public virtual void ReactDyeingBall(EliminateItem piece) { }
    public virtual void ReactCollectRocket(EliminateItem piece) { }
    public virtual void ReactBubbleMachine(EliminateItem piece) { }
}
