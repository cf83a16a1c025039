using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// Level start, build, the moment a level becomes playable, and its end and release.
internal partial class EliminateManager
{
    /// <summary>Makes the turn resolver of a level in place of the board's own (tests hand in a stand-in).</summary>
    public Func<EliminateManager, IEliminateResolverSeam>? ResolverFactory;

    public virtual EliminateStartResult StartLevel(int level, int times, EliminateLevelDifficulty difficulty)
    {
        if (isLevelRunning) return EliminateStartResult.AREADY_SHOWING;
        if (!tablesLoaded) LoadTables();
        if (level != this.level || times != this.times)
            LoadLevelData(level, dynamicStrategyType != EliminateStrategyType.None ? 1 : times);
        // The same level and times after a failed load still have no data.
        if (levelData == null) return EliminateStartResult.LEVEL_DATA_ERROR;
        if (LevelDataFault(levelData) is { } fault)
        {
            Log.Warn($"level {level}: {fault}; the level does not start");
            return EliminateStartResult.LEVEL_DATA_ERROR;
        }
        this.difficulty = difficulty != EliminateLevelDifficulty.NotSet ? difficulty : GetLevelDifficultyByPlayerType(this.level, playerType);
        frameTicks.Clear();
        lateTicks.Clear();
        levelRandomDraw = Random.Value();
        playerTagDraw = Random.Value();
        levelDifficultyDraw = Random.Value();
        PlannerOnLevelStart();

        pagesRoot = CreateChildObject("pages", GameObject);
        effectsRoot = CreateChildObject("effects", GameObject);
        // a clear's effects step under it together: their walk's list is made once, with the first of them
        effectsRoot.KeepRoomForSteppers(EffectsAtOnce);
        touchInput = GameObject.AddComponent<BoardTouchInput>().Init(this);
        touchInput.TouchSource = TouchSourceFactory != null ? TouchSourceFactory(this) : new PointerTouchSource(Host);
        matcher = GameObject.AddComponent<EliminateMatcher>().Init(this);
        matcher.SetTargetWeights(levelData.missleHitTypes, levelData.missleHitWeights, levelData.missleHitTargetWeights,
            levelData.rocketHitTypes, levelData.rocketHitWeights, levelData.rocketHitTargetWeights);
        resolver = ResolverFactory?.Invoke(this) ?? GameObject.AddComponent<EliminateResolver>().Init(this);
        resolver.SetDyeRates(levelData);
        mover = Host.CreateObject(EliminateConstant.FUNCTION_MOVER, GameObject).AddComponent<EliminateMove>().Init(this);
        EnsureCamera();
        _builtOffsetY = GetBoardOffsetY();
        ApplyLayout();
        statistics.Reset();
        OnMoveRoundFinished = null;
        startDelay = 0.8f;
        Enabled = true;
        CreatePraisePop();

        BuildLevel();

        cascadeCount = 0;
        shuffleCount = 0;
        shuffleLimitReported = false;
        isLevelRunning = true;
        released = false;
        OfferScriptSwaps();
        movesMade = 0;
        skipBonusRequested = false;
        canCollectAllTargetsInOneMove = false;
        musicPlaying = musicOn;
        virusDirty = plasticineDirty = true;
        totalMoves = strategyMovesLeft = GetMovesLeft();
        score.SetThresholds(levelData.scores, this);
        if (gamingUI != null && gamingUI.ShouldListenScoreChangeEvent()) score.AddScoreListener(gamingUI.OnScoreChanged);
        score.ResetScore();
        score.ResetRoundCounters();
        PlannerOnLevelBuilt();
        StartSound();
        return EliminateStartResult.OK;
    }

    void StartSound()
    {
        if (sound == null || sound.IsDestroyed)
        {
            var go = Host.CreateObject(EliminateConstant.FUNCTION_SOUND, GameObject);
            go.WorldPosition = Vector3.Zero;
            sound = go.AddComponent<EliminateSound>();
        }
        sound.Initialize();
        // every fall asks for its cue, the level's first gravity pass too: its source is made here, not in that pass
        if (soundOn) sound.PrepareSource(EliminateSoundType.FallFinish);
        musicPlaying = musicOn;
    }

    void StopSound()
    {
        musicPlaying = false;
        if (sound == null) return;
        sound.StopMusic();
        sound.DestroyMusic();
        sound.ReleaseAllSources();
    }

    /// <summary>Where touches come from; the window's pointer when none is given.</summary>
    public Func<EliminateManager, IBoardTouchSource?>? TouchSourceFactory;

    void BuildLevel()
    {
        grassDirty = false;
        BuildUI();
        var data = levelData!;
        pages = new BoardPage[data.pages.Length];
        float offset = _builtOffsetY;
        for (int i = 0; i < data.pages.Length; i++)
        {
            var page = CreateChildObject("page_" + i, pagesRoot!).AddComponent(new BoardPage());
            pages[i] = page;
            currentPage = page;
            page.boardCentreY = offset;
            page.BuildPage(data.pages[i], this, i);
            AttachFallChains(page);
        }
        currentPage = pages[0];
        BuildBackground();
        if (data.preView && pages.Length > 1)
        {
            pageSwitchRoutine = StartRoutine(PagePreviewRoutine());
            return;
        }
        switchingPage = false;
        for (int i = 1; i < pages.Length; i++)
        {
            pages[i].RefreshVirusOverlay();
            pages[i].RefreshGrassOverlay();
            pages[i].RefreshPlasticineOverlay();
            pages[i].GameObject.SetActive(false);
        }
        OnLevelReady();
    }

    void BuildUI()
    {
        uiRoot = CreateChildObject("eui", GameObject);
        gamingUI = uiRoot.AddComponent<EliminateGamingUI>();
        gamingUI.Initialize(levelData!.targets, levelData.countDown + GetExtraMoves(), this);
        BuildCover();
    }

    /// <summary>After the build, after the page preview and after each page switch: the level opens for play.</summary>
    public void OnLevelReady()
    {
        skipFirstSettledFrame = true;
        interactionEnabled = true;
        gravityPassFlag = false;
        matchCheckRequested = true;
        gravityRequested = true;
        roundPending = false;
        destroyedThisRound = new Dictionary<EliminateItemType, bool>();
        // a level left in the middle of a round must not carry what its obstacles noted into the next level
        roundMarks.Clear();
        hintCheckRequested = true;
        shuffleAllowed = true;
        SetupGridMask();
        switchingPage = false;
        Items?.CountMatch6Targets();
        Items?.ReactAllCherries();
        SetupTutorial();
        miniGame?.OnLevelStart();
    }

    public virtual void EndLevel()
    {
        if (!isLevelRunning) return;
        musicPlaying = false;
        EndMiniGame();
        Release();
        sound?.ReleaseAllSources();
        bonusFinished = lost = isBonusTime = bonusStepping = isLevelRunning = false;
        PreLevel.Clear();
        if (uiRoot != null) { uiRoot.SetActive(false); uiRoot.Destroy(); }
        uiRoot = null;
        gamingUI = null;
        watchdogFrames = 0;
        watchdogElapsed = 0;
        subLevelIndex = 0;
    }

    /// <summary>Stops and destroys what lived for the level; the camera, pool root and services stay.</summary>
    public void Release()
    {
        if (released) return;
        StopAllRoutines();
        StopSound();
        ReleaseTutorial();
        EliminateUVScroll.ReleaseMaterials();
        praisePop?.Release();
        if (mover != null) mover.StopAllRoutines();
        if (matcher != null) matcher.StopAllRoutines();
        resolver?.Release();
        Page?.StopAllAnimations();
        if (touchInput != null) touchInput.Destroy();
        if (matcher != null) matcher.Destroy();
        if (resolver is Component rc) rc.Destroy();
        if (mover != null) mover.GameObject.Destroy();
        touchInput = null;
        matcher = null;
        resolver = null;
        mover = null;
        pageSwitchRoutine = null;
        // the pieces of the level listen here: an ended level is not kept alive through them
        OnMoveRoundFinished = null;
        pendingCollects = 0;
        backgroundObject?.SetActive(false);
        if (baseCamera != null && _ownsCamera) baseCamera.GameObject.SetActive(false);
        // before the pages go: their plain pieces are kept for the next level
        KeepSparePieces();
        if (effectsRoot != null) { effectsRoot.SetActive(false); effectsRoot.Destroy(); }
        if (pagesRoot != null) { pagesRoot.SetActive(false); pagesRoot.Destroy(); }
        effectsRoot = pagesRoot = null;
        pages = Array.Empty<BoardPage>();
        levelData = null;
        currentPage = null;
        _pageTypeCounts.Clear();
        level = 0;
        Enabled = false;
        pool?.ReleaseAll();
        released = true;
        ShaderGlobals.Of(Host).SetFloat("_GridMaskDefaultValue", 0f);
    }
}
