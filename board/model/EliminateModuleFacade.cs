using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The board module's only entry. It creates the module's root object and controller once, then
/// forwards every operation to the controller or stores a value or callback in it. Operations
/// before <see cref="Initialize"/> are refused with a log line, since there is no controller then.
/// </summary>
public sealed class EliminateModuleFacade
{
    public const string RootName = "eliminate";
    public const int TargetFrameRate = 60;

    EliminateManager? _manager;
    bool _initialized;
    readonly GameHost _host;

    EliminateModuleFacade(GameHost host) { _host = host; }

    /// <summary>The single instance of the current host, made on first use.</summary>
    public static EliminateModuleFacade Instance
    {
        get
        {
            var host = GameHost.Current;
            return host.Singleton(() => new EliminateModuleFacade(host));
        }
    }

    public bool IsInitialized => _initialized;

    /// <summary>Makes the board's sounds ahead of the first level; safe on any thread, the clips are shared by every host.</summary>
    public static void PrepareSounds() => EliminateSound.PrepareDefaultClips();

    /// <summary>
    /// Builds a level in a host of its own on another thread and discards it, so the first level the
    /// game builds runs warm code. Touches nothing of any other host; safe to call at any time.
    /// </summary>
    public static Task WarmLevelBuild(int level) => LevelBuildWarmup.Start(level);

    /// <summary>
    /// Why a level text cannot be played (not a level file, or a level that fails the board's checks); null when it
    /// can. Pure: for a host that checks a text from elsewhere before handing it to the board.
    /// </summary>
    public static string? LevelTextFault(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "empty";
        EliminateLevelGroupData? group;
        try { group = EliminateLevelGroupData.ReadLevelGroup(text); }
        catch (Exception ex) { return "unreadable: " + ex.GetType().Name; }
        return group == null ? "no level file" : LevelValidator.Validate(group);
    }

    /// <summary>
    /// Registers the board's tile templates and drawings ahead of the first <see cref="Initialize"/>;
    /// safe on any thread: they are registered once per process and shared by every host.
    /// </summary>
    public static void PrepareTemplates() => PageTemplates.EnsureRegistered();

    internal EliminateManager? GetManager() => _manager;

    /// <summary>First call only: root object, controller, its initialisation, frame work off, 60 fps.</summary>
    public void Initialize(Action<float, bool>? onLoadingProgress = null)
    {
        if (_initialized) return;
        _initialized = true;
        var root = _host.CreateObject(RootName);
        root.WorldPosition = Vector3.Zero;
        root.LocalScale = Vector3.One;
        root.LocalRotation = 0;
        _manager = root.AddComponent<EliminateManager>();
        _manager.Initialize(onLoadingProgress);
        _manager.Enabled = false;
        _host.TargetFrameRate = TargetFrameRate;
    }

    bool Ready(string operation, out EliminateManager manager)
    {
        manager = _manager!;
        if (_initialized && _manager != null) return true;
        Log.Warn($"EliminateModuleFacade.{operation} refused: Initialize has not run");
        return false;
    }

    // ---- lifecycle ----
    public bool LoadRemainingResources(Action<float, bool>? onLoadingProgress = null) =>
        Ready(nameof(LoadRemainingResources), out var m) && m.LoadRemainingResources(onLoadingProgress);

    /// <summary>Paints a level's page tiles ahead on other cores; nothing before <see cref="Initialize"/>.</summary>
    public void PrepareLevelArt(int level) => _manager?.PrepareLevelArt(level);

    public bool LoadLevelTargets(int level, int times, out GameObject[] targetIcons, out int[] targetCounts, out EliminateItemType[] targetTypes)
    {
        targetIcons = Array.Empty<GameObject>();
        targetCounts = Array.Empty<int>();
        targetTypes = Array.Empty<EliminateItemType>();
        if (!Ready(nameof(LoadLevelTargets), out var m)) return false;
        if (m.LoadLevelData(level, times)) return false;
        return m.GetLevelTargets(out targetIcons, out targetCounts, out targetTypes);
    }

    public EliminateStartResult StartLevel(int level, int times, EliminateLevelDifficulty difficulty = EliminateLevelDifficulty.NotSet) =>
        Ready(nameof(StartLevel), out var m) ? m.StartLevel(level, times, difficulty) : EliminateStartResult.RESOURCE_NOT_READY;

    public EliminateStartResult RestartLevel(int level, int times, EliminateLevelDifficulty difficulty = EliminateLevelDifficulty.NotSet)
    {
        if (!Ready(nameof(RestartLevel), out var m)) return EliminateStartResult.RESOURCE_NOT_READY;
        m.EndLevel();
        return m.StartLevel(level, times, difficulty);
    }

    public void EndLevel() { if (Ready(nameof(EndLevel), out var m)) m.EndLevel(); }

    public void AddMovesAndResume(int moves) => TryAddMovesAndResume(moves, false);

    public bool TryAddMovesAndResume(int moves, bool silent = false)
    {
        if (!Ready(nameof(TryAddMovesAndResume), out var m)) return false;
        if (!m.AddMoves(moves, silent)) return false;
        m.ResumeMusic();
        return true;
    }

    public void SetInteractable(bool enabled)
    {
        if (!Ready(nameof(SetInteractable), out var m)) return;
        Log.Info($"<color=red>外部设置三消模块是否可交互：{enabled}</color> [{_host.Clock.UnscaledTime:F3}s]");
        m.EnableInteraction(enabled);
    }

    public void SkipBonusTime() { if (Ready(nameof(SkipBonusTime), out var m)) m.SkipBonusTime(); }

    // ---- boosters and in-level props ----
    public void SetPreLevelProps(EliminatePreLevelPropType[]? props, bool randomGift = false,
        EliminateSendShowStyle showStyle = EliminateSendShowStyle.None, EliminatePreLevelPropType[]? eventProps = null)
    {
        if (Ready(nameof(SetPreLevelProps), out var m)) m.SetPreLevelProps(props, randomGift, showStyle, eventProps);
    }

    /// <summary>
    /// Flies boosters onto the board from a screen point. False when nothing was sent (no level, or fewer
    /// free cells than boosters): the boosters are then still the host's to keep or send again.
    /// </summary>
    public bool SendPropsAtScreenPosition(EliminatePreLevelPropType[]? props, float screenX, float screenY) =>
        Ready(nameof(SendPropsAtScreenPosition), out var m) && m.SendProps(props, new Vector2(screenX, screenY));

    public void SetUIPropUsable(bool hammer, bool horizon, bool vertical, bool shuffle)
    {
        if (Ready(nameof(SetUIPropUsable), out var m)) m.SetUIPropUsable(hammer, horizon, vertical, shuffle);
    }

    public void ChangeUIPropCount(EliminateUIPropType prop, int count, int freeAmount = 0)
    {
        if (Ready(nameof(ChangeUIPropCount), out var m)) m.ChangePropCount(prop, count, freeAmount);
    }

    /// <summary>
    /// Where a prop button stands on the screen (pixels, y down); none without a level. The host lays
    /// its own named interface element over it, so its tutorial steps can point at the button.
    /// </summary>
    public Rect? GetUIPropScreenRect(EliminateUIPropType prop) =>
        _manager is { } m && m.isLevelRunning ? m.GetPropScreenRect(prop) : null;

    /// <summary>Where the moves counter, the goals panel, the mascot or the settings gear stands on the screen (pixels, y down); none without a level.</summary>
    public Rect? GetUIElementScreenRect(EliminateHudElement element) =>
        _manager is { } m && m.isLevelRunning ? m.GetElementScreenRect(element) : null;

    /// <summary>Where the tutorial's info panel stands on the screen (pixels, y down); none while none shows.</summary>
    public Rect? GetTutorialHintScreenRect() =>
        _manager is { } m && m.isLevelRunning ? m.coverUI?.HintScreenRect() : null;

    /// <summary>Where the board's rows and columns stand on the screen (pixels, y down); none without a level.</summary>
    public Rect? GetBoardScreenRect()
    {
        if (_manager is not { } m || !m.isLevelRunning || m.baseCamera is not { } cam || m.coverUI?.BoardWorldRect() is not { } b) return null;
        var a = cam.WorldToScreen(new Vector3(b.Left, b.Top, 0));
        var z = cam.WorldToScreen(new Vector3(b.Right, b.Bottom, 0));
        return new Rect(a.X, a.Y, z.X - a.X, z.Y - a.Y);
    }

    /// <summary>A press on a prop button that the host's interface took: the board acts as if its own button was pressed.</summary>
    public void PressUIProp(EliminateUIPropType prop) { if (Ready(nameof(PressUIProp), out var m)) m.PressUIProp(prop); }

    /// <summary>A press on the settings gear that the host's interface took: the level's settings fold out or in.</summary>
    public void PressUISettings() { if (Ready(nameof(PressUISettings), out var m)) m.PressSettings(); }

    /// <summary>Folds the level's settings in when they are out (what the back button does first); false when they were not out.</summary>
    public bool FoldSettings() => _manager is { } m && m.FoldSettings();

    // ---- callbacks and host functions ----
    void Set(string op, Action<EliminateManager> write) { if (Ready(op, out var m)) write(m); }

    public void SetOnExit(Action? handler) => Set(nameof(SetOnExit), m => m.OnExitClicked = handler);
    public void SetOnSettingsOpened(Action? handler) => Set(nameof(SetOnSettingsOpened), m => m.OnSettingOpened = handler);
    public void SetOnTargetsComplete(Action? handler) => Set(nameof(SetOnTargetsComplete), m => m.OnBonusTime = handler);
    public void SetOnLevelWon(Action<int>? handler) => Set(nameof(SetOnLevelWon), m => m.OnGameWinned = handler);
    public void SetOnLevelFailed(Action<GameObject[], int[]>? handler) => Set(nameof(SetOnLevelFailed), m => m.OnGameLosed = handler);
    public void SetOnShuffle(Action<int>? handler) => Set(nameof(SetOnShuffle), m => m.OnRefreshTooManyOrNoMatch = handler);
    public void SetOnMusicSoundChanged(Action<bool, bool>? handler) => Set(nameof(SetOnMusicSoundChanged), m => m.OnMusicAndSoundChanged = handler);
    public void SetOnVibrationChanged(Action<bool>? handler) => Set(nameof(SetOnVibrationChanged), m => m.OnVibrationChanged = handler);
    public void SetOnPropsCombined(Action<EliminateItemType, EliminateItemType>? handler) => Set(nameof(SetOnPropsCombined), m => m.OnPropsCombined = handler);
    public void SetOnPropsCombinedSecond(Action<EliminateItemType, EliminateItemType>? handler) => Set(nameof(SetOnPropsCombinedSecond), m => m.OnPropsCombinedSecond = handler);
    public void SetOnTutorialStep(Action<int>? handler) => Set(nameof(SetOnTutorialStep), m => m.OnTutoralStep = handler);
    public void SetOnUIPropUsed(Action<EliminateUIPropType>? handler) => Set(nameof(SetOnUIPropUsed), m => m.OnUseOneProp = handler);
    public void SetOnUIPropPurchaseRequest(Action<EliminateUIPropType>? handler) => Set(nameof(SetOnUIPropPurchaseRequest), m => m.OnPropBuyClicked = handler);
    public void SetOnLowMoves(Action<float, float>? handler) => Set(nameof(SetOnLowMoves), m => m.OnLessSteps = handler);
    public void SetOnPropGenerated(Action<EliminateStrategyGeneratePropInforItem>? handler) => Set(nameof(SetOnPropGenerated), m => m.OnPropGenerated = handler);
    public void SetOnStringEvent(Action<string[]>? handler) => Set(nameof(SetOnStringEvent), m => m.OnStringEvent = handler);
    public void AddOnMoveFinished(Action handler) => Set(nameof(AddOnMoveFinished), m => m.AddMoveFinishedListener(handler));
    public void SetTextProvider(Func<string, string>? provider) => Set(nameof(SetTextProvider), m => m.textProvider = provider);
    public void SetLevelTextProvider(Func<string, string?>? provider) => Set(nameof(SetLevelTextProvider), m => m.SetLoadLevelABData(provider));

    // ---- queries ----
    public bool GetCurrentTargets(out GameObject[] targetIcons, out int[] remainingCounts)
    {
        targetIcons = Array.Empty<GameObject>();
        remainingCounts = Array.Empty<int>();
        return Ready(nameof(GetCurrentTargets), out var m) && m.GetTargetCurrentInfo(out targetIcons, out remainingCounts);
    }

    public int GetTargetRemainingCount() => Ready(nameof(GetTargetRemainingCount), out var m) ? m.GetTargetCurrentCount() : 0;
    public int GetTargetTotalCount() => Ready(nameof(GetTargetTotalCount), out var m) ? m.GetTargetTotalCount() : 0;
    public int GetMovesLeft() => Ready(nameof(GetMovesLeft), out var m) ? m.GetMovesLeft() : 0;
    public int GetMovesMade() => Ready(nameof(GetMovesMade), out var m) ? m.movesMade : 0;
    public int GetStrategyMovesLeft() => Ready(nameof(GetStrategyMovesLeft), out var m) ? m.strategyMovesLeft : 0;

    public void GetBoosterCounts(out int missle, out int horizon, out int vertical, out int bomb, out int exchange)
    {
        missle = horizon = vertical = bomb = exchange = 0;
        if (Ready(nameof(GetBoosterCounts), out var m)) m.GetBoosterCounts(out missle, out horizon, out vertical, out bomb, out exchange);
    }

    public int GetItemCount(EliminateItemType type) => Ready(nameof(GetItemCount), out var m) ? m.GetItemCount(type) : 0;
    public int GetPairCount(EliminateItemType a, EliminateItemType b) => Ready(nameof(GetPairCount), out var m) ? m.GetCombineCount(a, b) : 0;
    public int GetExchangeChargeCount() => Ready(nameof(GetExchangeChargeCount), out var m) ? m.GetExchangeChargeCount() : 0;

    public bool GetBabyFestivalTargets(out EliminateItemType[] types, out int[] counts)
    {
        types = Array.Empty<EliminateItemType>();
        counts = Array.Empty<int>();
        return Ready(nameof(GetBabyFestivalTargets), out var m) && m.GetBabyTargetInfo(out types, out counts);
    }

    public bool IsSubLevel() => Ready(nameof(IsSubLevel), out var m) && m.IsSubLevel();
    public EliminatePlayerType GetPlayerType() => Ready(nameof(GetPlayerType), out var m) ? m.playerType : EliminatePlayerType.None;
    public EliminatePlayerType GetPlayerTag() => Ready(nameof(GetPlayerTag), out var m) ? m.playerTag : EliminatePlayerType.None;

    public void GetDynamicDifficulty(out EliminateStrategyType mode, out int tier)
    {
        mode = EliminateStrategyType.None;
        tier = 0;
        if (Ready(nameof(GetDynamicDifficulty), out var m)) m.GetDynamicDifficulty(out mode, out tier);
    }

    public EliminateStrategyGeneratePropInforItem[] GetPropGenerateInfos() =>
        Ready(nameof(GetPropGenerateInfos), out var m) ? m.GetPropGenerateInfoList() : Array.Empty<EliminateStrategyGeneratePropInforItem>();

    public void GetLevelInfo(out int level, out int times, out int movePurchases, out EliminateLevelDifficulty difficulty)
    {
        level = times = -1;
        movePurchases = 0;
        difficulty = EliminateLevelDifficulty.Normal;
        if (Ready(nameof(GetLevelInfo), out var m)) m.GetLevelState(out level, out times, out movePurchases, out difficulty);
    }

    public void GetScoreInfo(out int[] starThresholds, out int score, out int starIndex)
    {
        starThresholds = Array.Empty<int>();
        score = starIndex = 0;
        if (Ready(nameof(GetScoreInfo), out var m) && !m.GetScoreInfo(out starThresholds, out score, out starIndex))
        {
            starThresholds = Array.Empty<int>();
            score = starIndex = 0;
        }
    }

    public bool CanCollectAllTargetsInOneMove() => Ready(nameof(CanCollectAllTargetsInOneMove), out var m) && m.canCollectAllTargetsInOneMove;

    public EliminateLevelDifficulty GetLevelDifficultyAt(int level, EliminatePlayerType playerType) =>
        Ready(nameof(GetLevelDifficultyAt), out var m) ? m.GetLevelDifficultyByPlayerType(level, playerType) : EliminateLevelDifficulty.Normal;

    // ---- settings ----
    public void SetSoundAndMusic(bool soundOn, bool musicOn) => Set(nameof(SetSoundAndMusic), m => m.SetSoundAndMusic(soundOn, musicOn));
    public void SetVibration(bool on) => Set(nameof(SetVibration), m => m.SetVibration(on));
    public void SetPlayerType(EliminatePlayerType type) => Set(nameof(SetPlayerType), m => m.SetPlayerType(type));
    public void SetPlayerTag(EliminatePlayerType tag) => Set(nameof(SetPlayerTag), m => m.SetPlayerTag(tag));

    public bool SetDynamicDifficulty(EliminateStrategyType mode, int tierIndex, EliminateDynamicStrategy? strategyData = null)
    {
        if (!Ready(nameof(SetDynamicDifficulty), out var m)) return false;
        return m.SetDynamicDifficulty(mode, tierIndex, strategyData);
    }

    public void SetPropStrategyNumber(int number) => Set(nameof(SetPropStrategyNumber), m => m.SetPropStrategyNumbers(new[] { number }));
    public void SetPropStrategyNumbers(int[]? numbers) => Set(nameof(SetPropStrategyNumbers), m => m.SetPropStrategyNumbers(numbers));
    public void ClearPropStrategyNumbers() => Set(nameof(ClearPropStrategyNumbers), m => m.SetPropStrategyNumbers(new[] { 0 }));
    public void SetPropStrategyEnabled(bool on) => Set(nameof(SetPropStrategyEnabled), m => m.enablePropStrategy = on);
    public void SetTotalLevelCount(int count) => Set(nameof(SetTotalLevelCount), m => m.SetTotalLevelNumber(count));
    /// <summary>Font names for digit and word texts; the built-in "Arial.ttf" while unset.</summary>
    public void SetFonts(string? digitFont, string? wordFont) => Set(nameof(SetFonts), m => { m.digitFont = digitFont; m.wordFont = wordFont; });
    public void SetLanguage(EliminateLanguage language) => Set(nameof(SetLanguage), m => m.SetLanguage(language));
    /// <summary>Writes the head-up display's words again from the text provider (after the game's language changed).</summary>
    public void RefreshTexts() => Set(nameof(RefreshTexts), m => { m.gamingUI?.RefreshTexts(); m.coverUI?.RefreshTutoralText(); });
    public void SetBackgroundName(string name) => Set(nameof(SetBackgroundName), m => m.SetBackgroundName(name));
    /// <summary>Name of the sprite that replaces the named background.</summary>
    public void SetBackgroundSprite(string? sprite) => Set(nameof(SetBackgroundSprite), m => m.backgroundSprite = sprite);
    /// <summary>Whether the level's own tutorial may show at the next start (on by default): a lesson the player has seen once is not shown again.</summary>
    public void SetTutorialAllowed(bool allowed) => Set(nameof(SetTutorialAllowed), m => m.tutorialAllowed = allowed);
    public void SetBonusTimeOptions(bool tapMaySkip, bool showTapText) => Set(nameof(SetBonusTimeOptions), m => m.SetTapToSkipBonus(tapMaySkip, showTapText));
    public void SetSettingButtonShowMinLevel(int level) => Set(nameof(SetSettingButtonShowMinLevel), m => m.settingButtonShowMinLevel = level);
    public void SetTargetFlyEnabled(bool on) => Set(nameof(SetTargetFlyEnabled), m => m.enableTargetFly = on);
    public void SetLogEnabled(bool on) => Set(nameof(SetLogEnabled), m => m.enableLog = on);
    public void SetDownSizeGrid(bool on) => Set(nameof(SetDownSizeGrid), m => m.downSizeGrid = on);
    public void SetBonusCount(int count) => Set(nameof(SetBonusCount), m => m.SetBonusCount(count));
    public void SetSuperExchangeMode(bool on) => Set(nameof(SetSuperExchangeMode), m => m.isSuperExchangeMode = on);
    public void SetFallbackSafeArea(EliminateRect area) => Set(nameof(SetFallbackSafeArea), m => m.fallbackSafeArea = area);
    public void SetUnusedScale(float scale) => Set(nameof(SetUnusedScale), m => m.unusedScale = scale);
    public void SetPopTypes(EliminateItemType[]? types) => Set(nameof(SetPopTypes), m => m.popTypes = types);
    public void SetExchangeChargeCountPop(bool on) => Set(nameof(SetExchangeChargeCountPop), m => m.enableExchageChargeCountPop = on);
    public void SetBabyTargetTypes(EliminateItemType[]? types) => Set(nameof(SetBabyTargetTypes), m => m.SetBabyTargetTypes(types));

    // ---- settings the controller holds, for the application's own checks ----
    public bool PropStrategyEnabled => _manager?.enablePropStrategy ?? true;
    public bool LogEnabled => _manager?.enableLog ?? true;
    public bool TargetFlyEnabled => _manager?.enableTargetFly ?? true;
    public bool DownSizeGrid => _manager?.downSizeGrid ?? false;
    public bool SuperExchangeMode => _manager?.isSuperExchangeMode ?? false;
    public bool ExchangeChargeCountPop => _manager?.enableExchageChargeCountPop ?? false;
    public int SettingButtonShowMinLevel => _manager?.settingButtonShowMinLevel ?? -1;
    public float UnusedScale => _manager?.unusedScale ?? 0f;
    public string? BackgroundSprite => _manager?.backgroundSprite;
    public EliminateItemType[]? PopTypes => _manager?.popTypes;
}
