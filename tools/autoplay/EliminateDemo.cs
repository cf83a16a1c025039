/*
 * Runs the demo as a chain of windows around the board module. Open creates the component,
 * attaches the tester if asked, and calls Begin, which registers the facade callbacks and builds
 * the DemoView. From there ShowPreWindow loads the goals, OnPreOKButtonClicked waits for
 * resources, and Show passes the settings on and starts the level. The module reports the end
 * through OnGameWinned or OnLosed, and LeaveLevel or PlayNextLevel then ends the level at the
 * facade. The tester, when present, is told of starts, wins and losses, and calls the same
 * handlers as the buttons.
 */
using System.Globalization;
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>
/// A stand-alone scene that plays board levels without the game around them, through the module's
/// facade only: pick a level, sub-level, player type and difficulty mode, see the goals and pick
/// pre-level boosters, play, then the win panel with the level's statistics or the lose window.
/// With a tester attached it presses its own buttons half a second after each window shows.
/// </summary>
public sealed class EliminateDemo : Component
{
    // settings
    public int totalLevelNumber = 1000;
    public EliminateLevelDifficulty difficulty = EliminateLevelDifficulty.Normal;
    public bool enableLog = true, enableTargetFly = true, downSizeGrid;
    /// <summary>
    /// Sent to the facade at each start: babyTargetTypes before StartLevel, popTypes after it.
    /// </summary>
    public List<EliminateItemType> babyTargetTypes = new(), popTypes = new();
    public bool enableExchageChargeCountPop;
    public EliminatePlayerType playerTag = EliminatePlayerType.None;
    public int propStrategyNumber;
    public bool enablePropStrategy = true, isSuperExchangeMode;
    // the module reports (sound on, music on) and takes them back in that order
    public bool enableMusic = true, enableSound = true;
    /// <summary>
    /// Free uses passed along with the fixed count of 99 when a level starts.
    /// </summary>
    public int uiPropHammerFreeCount, uiPropHorizonFreeCount, uiPropVerticalFreeCount, uiPropShuffleFreeCount;
    /// <summary>
    /// Appended to the boosters picked in the pre-level window, so these are given at each start
    /// without a click.
    /// </summary>
    public List<EliminatePreLevelPropType> preProps = new();
    public EliminateSendShowStyle activityShowStyle = EliminateSendShowStyle.None;
    /// <summary>Puts the baby-care scene beside the board of every level it starts.</summary>
    public bool babyScene;
    /// <summary>
    /// Event boosters, sent in Show together with activityShowStyle; with the style None and no
    /// other booster they are not sent.
    /// </summary>
    public List<EliminatePreLevelPropType> activityProps = new();
    /// <summary>
    /// Seconds of unscaled time over which frames are counted for the FPS label.
    /// </summary>
    public float timeInterval = 0.5f;

    // run state
    internal bool usePreBomb, usePreExchange, usePreMissile;
    int frameCount;
    float timeCount, scoreUpdatePeriod = 0.5f, videoTimeCountDown = -1;
    int _playerType;
    /// <summary>
    /// Position in the cycle of NextStrategy, 0 to 9, where 0 is the level's own difficulty.
    /// </summary>
    int _strategyIndex;
    /// <summary>
    /// Difficulty tier 0 to 2, or -1 when no mode is chosen. Show sends a difficulty only when this
    /// is 0 or more.
    /// </summary>
    int _tier = -1;

    /// <summary>The tester that plays the levels, when one is attached.</summary>
    internal DemoAutoPlayer? tester;
    /// <summary>
    /// The chosen level and sub-level, both counted from 1.
    /// </summary>
    internal int level = 1, times = 1;
    /// <summary>
    /// True from a successful start until a win or until the level is left. A loss keeps it true,
    /// since bought moves can resume the level.
    /// </summary>
    internal bool levelRunning;
    internal string status = "";
    /// <summary>
    /// The bonus of the latest win, or -1 from the start of a level until it is won.
    /// </summary>
    internal int lastWinBonus = -1;
    /// <summary>
    /// Goals left at the latest loss, or null when the level has not been lost since it started.
    /// </summary>
    internal int[]? lastLossCounts;

    EliminateModuleFacade Facade => EliminateModuleFacade.Instance;
    DemoView? _view;

    /// <summary>
    /// Opens the scene. With <paramref name="autoplay"/> the tester plays <paramref name="startLevel"/>
    /// through scripted pointer drags.
    /// </summary>
    /// <summary>The demo scene; with event props, each level starts with three event boosters sent from the event panel.</summary>
    public static EliminateDemo Open(GameHost host, int startLevel = 1, bool autoplay = false, bool eventProps = false, bool babyScene = false)
    {
        GameHost.Current = host;
        var go = host.CreateObject("EliminateDemo");
        var demo = go.AddComponent<EliminateDemo>();
        // A start level of 0 or below becomes 1.
        demo.level = Math.Max(1, startLevel);
        demo.babyScene = babyScene;
        if (eventProps)
        {
            demo.activityShowStyle = EliminateSendShowStyle.Three1;
            demo.activityProps = new() { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle, EliminatePreLevelPropType.Line };
        }
        // Has to come before Begin, which queues the tester's first press only if a tester is
        // already there.
        if (autoplay) demo.tester = go.AddComponent<DemoAutoPlayer>().Init(demo);
        demo.Begin();
        return demo;
    }

    void Begin()
    {
        var camGo = Host.CreateObject("Main Camera");
        camGo.LocalPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.OrthographicSize = 6.8f;
        cam.BackgroundColor = Colors.Hex("#2A2F6B");
        var bg = Host.CreateObject("bg", camGo).AddComponent<SpriteRenderer>();
        bg.Sprite = "Background";
        bg.SortingLayerName = "Background";
        bg.Size = new Vector2(9.6f, 17f);
        // The background is a child of the camera at z -10, so a local z of 10 puts it at world z
        // 0.
        bg.GameObject.LocalPosition = new Vector3(0, 0, 10);

        Facade.Initialize(ResouceLoading);
        Facade.SetOnExit(Close);
        Facade.SetOnLevelWon(OnGameWinned);
        Facade.SetOnLevelFailed(OnLosed);
        Facade.SetOnShuffle(OnRefreshToManyOrNoMatch);
        Facade.SetOnUIPropPurchaseRequest(OnPropBuyClicked);
        Facade.SetOnUIPropUsed(OnUseOneProp);
        Facade.SetOnTargetsComplete(OnBonusTime);
        Facade.SetTextProvider(GetLocalizationTextByID);
        Facade.SetTotalLevelCount(totalLevelNumber);
        // The first value reported is the sound and lands in enableMusic, the second is the music
        // and lands in enableSound. Show hands them back in the same order, so each setting
        // survives the round trip; changing one side alone would cross them.
        Facade.SetOnMusicSoundChanged((sound, music) => { enableMusic = sound; enableSound = music; });
        // Built after the callbacks are registered. The handlers reach it through a null check, so
        // one that fires earlier skips the drawing.
        _view = new DemoView(this, Host);
        // The new view has its panels active, so they are hidden before the level select is shown.
        HideAll();
        ShowLevelSelectWindow();
        if (tester != null) tester.WaitThen(0.5f, ShowPreWindow);
    }

    // ---- texts and logs ----
    static string GetLocalizationTextByID(string id) => id switch
    {
        "171" => "Goals",
        "172" => "Moves",
        "541" => "Tap to continue",
        _ => id,
    };

    static void ResouceLoading(float progress, bool complete)
    {
        if (complete) Log.Info("<color=green>资源加载成功！</color>");
        else Log.Info("<color=orange>资源加载百分比(0-1)：" + progress.ToString(CultureInfo.InvariantCulture) + "</color>");
    }

    static void OnRefreshToManyOrNoMatch(int count) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=red>刷新场上元素排布{0}次之后还是僵局，没有任何可操作的元素！！！</color>", count));

    /// <summary>
    /// A prop with no text of its own is passed over without a log line.
    /// </summary>
    static void OnPropBuyClicked(EliminateUIPropType prop)
    {
        string? text = prop switch
        {
            EliminateUIPropType.Hammer => "该买锤子道具了",
            EliminateUIPropType.Horizon => "该买横消道具了",
            EliminateUIPropType.Vertical => "该买竖消道具了",
            EliminateUIPropType.Shuffle => "该买骰子道具了",
            _ => null,
        };
        if (text != null) Log.Info(text);
    }

    static void OnUseOneProp(EliminateUIPropType prop)
    {
        string? text = prop switch
        {
            EliminateUIPropType.Hammer => "用了一个锤子",
            EliminateUIPropType.Horizon => "用了一个横消",
            EliminateUIPropType.Vertical => "用了一个竖消",
            EliminateUIPropType.Shuffle => "用了一次骰子",
            _ => null,
        };
        if (text != null) Log.Info(text);
    }

    void OnBonusTime() => _view?.ShowChest(false);

    // ---- windows ----
    internal void HideAll()
    {
        _view?.HideAll();
        status = "";
    }

    internal void ShowLevelSelectWindow()
    {
        _view?.ShowLevelSelect();
        RefreshLevelTexts();
    }

    internal void MoveLevel(int offset)
    {
        // Stops at both ends instead of wrapping: at level 1 an offset of -1 leaves 1.
        level = Math.Clamp(level + offset, 1, totalLevelNumber);
        RefreshLevelTexts();
    }

    internal void MoveSubLevel(int offset)
    {
        times = Math.Clamp(times + offset, 1, 20);
        RefreshLevelTexts();
    }

    internal void SetPlayerType(int index)
    {
        // Wraps in both directions. The remainder of a negative number is negative in C#, so 8 is
        // added and the remainder taken again: -1 gives 7, and 8 gives 0.
        _playerType = ((index % 8) + 8) % 8;
        // Reaches the facade at once, unlike the difficulty, which is sent only when a level
        // starts.
        Facade.SetPlayerType((EliminatePlayerType)_playerType);
        RefreshLevelTexts();
    }

    internal void NextPlayerType() => SetPlayerType(_playerType + 1);

    internal void NextStrategy()
    {
        // None, then each mode at tiers 0 to 2
        _strategyIndex = (_strategyIndex + 1) % 10;
        // Ten positions are None plus three modes of three tiers. Position 5 gives tier (5 - 1) %
        // 3 = 1, and StrategyMode gives 1 + (5 - 1) / 3 = 2, the second mode.
        _tier = _strategyIndex == 0 ? -1 : (_strategyIndex - 1) % 3;
        RefreshLevelTexts();
    }

    /// <summary>
    /// The cast relies on the three modes having the enum values 1 to 3.
    /// </summary>
    EliminateStrategyType StrategyMode => _strategyIndex == 0 ? EliminateStrategyType.None : (EliminateStrategyType)(1 + (_strategyIndex - 1) / 3);

    void RefreshLevelTexts() =>
        _view?.SetLevelTexts(level, times, ((EliminatePlayerType)_playerType).ToString(),
            _tier < 0 ? "Difficulty: level's own" : $"Difficulty: {StrategyMode} tier {_tier}");

    internal void ShowPreWindow()
    {
        // Picks do not carry over from one level to the next, so the ticks are cleared along with
        // the flags.
        usePreBomb = usePreExchange = usePreMissile = false;
        _view?.SetPreProps(usePreBomb, usePreExchange, usePreMissile);
        // Goals are loaded before any window is hidden, so on failure the message appears on the
        // level select and the method stops.
        if (!Facade.LoadLevelTargets(level, times, out var icons, out var counts, out _))
        {
            SetStatus("Loading failed: the level may have no data (check the level files), may not be loaded yet (try again shortly), or hit a fault (see the log)");
            return;
        }
        HideAll();
        _view?.ShowPreWindow(Sprites(icons), counts);
        if (tester != null) tester.WaitThen(0.5f, OnPreOKButtonClicked);
    }

    /// <summary>
    /// Reduces the module's icon objects to sprite names for the view. An icon that is missing or
    /// has no renderer gives null, and the array keeps its length so that it still lines up with
    /// the counts.
    /// </summary>
    static string?[] Sprites(GameObject[] icons)
    {
        var sprites = new string?[icons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            // Read before the clean-up below, which may destroy the icon along with its parent.
            // Only an inactive parent is destroyed; an icon under an active one is left alone.
            sprites[i] = icons[i]?.GetComponent<SpriteRenderer>()?.Sprite;
            // the module's icons are copies made for us; only their pictures are used here
            if (icons[i] != null && icons[i].Parent != null && !icons[i].Parent!.ActiveSelf) icons[i].Parent!.Destroy();
        }
        return sprites;
    }

    internal void PrePropButtonClicked(int index)
    {
        // The index is the button's number in the view, from 1. Another number changes no flag.
        if (index == 1) usePreBomb = !usePreBomb;
        else if (index == 2) usePreExchange = !usePreExchange;
        else if (index == 3) usePreMissile = !usePreMissile;
        _view?.SetPreProps(usePreBomb, usePreExchange, usePreMissile);
    }

    internal EliminatePreLevelPropType[] GetPreProps()
    {
        var list = new List<EliminatePreLevelPropType>();
        if (usePreBomb) list.Add(EliminatePreLevelPropType.Bomb);
        if (usePreExchange) list.Add(EliminatePreLevelPropType.Exchange);
        // One missile pick gives two missiles: bomb and missile picked, with preProps empty, make
        // a list of Bomb, Missle, Missle.
        if (usePreMissile) { list.Add(EliminatePreLevelPropType.Missle); list.Add(EliminatePreLevelPropType.Missle); }
        list.AddRange(preProps);
        return list.ToArray();
    }

    internal void OnPreOKButtonClicked()
    {
        if (level < 1 || times < 1) { SetStatus("Level and sub-level must be 1 or more"); return; }
        _view?.SetRuntimeLevel("Level " + level.ToString(CultureInfo.InvariantCulture));
        // The return value tells whether a load is under way. On true the level starts from the
        // callback once it reports done; on false it starts right here. The callback reads level
        // and times when it runs, not when the button was pressed.
        if (!Facade.LoadRemainingResources((p, done) => { ResouceLoading(p, done); if (done) Show(level, times); }))
            Show(level, times);
    }

    /// <summary>The baby-care scene under the board's bottom right corner, handed to the controller.</summary>
    void AttachBabyScene()
    {
        // Without a manager there is no board to stand beside, so nothing is built.
        if (Facade.GetManager() is not { } m) return;
        var scene = BabyCareScene.Build(Host, m.GameObject);
        // The last column of row 0 is the reference cell; the offsets below move the scene a
        // little to the left and down from it.
        var corner = m.GetCellPosition(0, EliminateConstant.MAX_GRID_WIDTH - 1);
        scene.GameObject.WorldPosition = new Vector3(corner.X - 0.3f, corner.Y - 1.1f, 0);
        scene.GameObject.LocalScale = new Vector3(0.7f, 0.7f, 1);
        m.AttachMiniGame(scene);
        scene.OnLevelStart();
    }

    internal void OnPreCancelButtonClicked()
    {
        HideAll();
        ShowLevelSelectWindow();
    }

    /// <summary>
    /// Settings go to the facade in a fixed order: one group before StartLevel, the pop settings
    /// right after it whatever the answer, and the rest only on OK. The height reserved for the
    /// demo's row is a share of the screen: at 1920 it is 105.6 for the strip plus 37.5, together
    /// 143.1.
    /// </summary>
    void Show(int level, int times)
    {
        if (_tier >= 0) Facade.SetDynamicDifficulty(StrategyMode, _tier);
        Facade.SetDownSizeGrid(downSizeGrid);
        Facade.SetLogEnabled(enableLog);
        Facade.SetBabyTargetTypes(babyTargetTypes.ToArray());
        Facade.SetPlayerTag(playerTag);
        Facade.SetPropStrategyNumber(propStrategyNumber);
        Facade.SetPropStrategyEnabled(enablePropStrategy);
        Facade.SetSuperExchangeMode(isSuperExchangeMode);
        // the board leaves a strip above its prop buttons for the demo's own row
        Facade.SetUnusedScale(ScreenInfo.Of(Host).Height * (DemoView.RowStrip + 0.01953125f));
        var r = Facade.StartLevel(level, times, difficulty);
        Facade.SetPopTypes(popTypes.ToArray());
        Facade.SetExchangeChargeCountPop(enableExchageChargeCountPop);
        // Only OK changes the window and the run state. The other answers just put a message on
        // the level select and leave levelRunning as it was.
        switch (r)
        {
            case EliminateStartResult.OK:
                Facade.SetSoundAndMusic(enableMusic, enableSound);
                Facade.SetLanguage(EliminateLanguage.EN);
                Facade.SetUIPropUsable(hammer: true, horizon: true, vertical: true, shuffle: true);
                Facade.ChangeUIPropCount(EliminateUIPropType.Hammer, 99, uiPropHammerFreeCount);
                Facade.ChangeUIPropCount(EliminateUIPropType.Horizon, 99, uiPropHorizonFreeCount);
                Facade.ChangeUIPropCount(EliminateUIPropType.Vertical, 99, uiPropVerticalFreeCount);
                Facade.ChangeUIPropCount(EliminateUIPropType.Shuffle, 99, uiPropShuffleFreeCount);
                Facade.SetTargetFlyEnabled(enableTargetFly);
                Facade.SetLogEnabled(enableLog);
                // Done after the start was accepted, because the scene is placed by the cells of
                // the board's manager.
                if (babyScene) AttachBabyScene();
                var pre = GetPreProps();
                // An event style alone is enough to send the call, even when no booster was
                // picked; with neither, the call is left out.
                if (pre.Length > 0 || activityShowStyle != EliminateSendShowStyle.None)
                    Facade.SetPreLevelProps(pre, false, activityShowStyle, activityProps.ToArray());
                HideAll();
                // Set before the tester is told, since its Update reports the board only while
                // this is true.
                levelRunning = true;
                lastWinBonus = -1;
                lastLossCounts = null;
                PlaceRow();
                _view?.ShowPlaying();
                tester?.OnLevelStarted();
                break;
            case EliminateStartResult.LEVEL_DATA_ERROR: SetStatus("This level has no data, or its data failed to load"); break;
            case EliminateStartResult.RESOURCE_NOT_READY: SetStatus("The level is still loading; try again shortly"); break;
            case EliminateStartResult.AREADY_SHOWING: SetStatus("A level is already running"); break;
        }
    }

    void PlaceRow()
    {
        // The module gives the Hammer button's rectangle in pixels from the top, while the view
        // wants a share from the bottom: a Y of 1632 on a height of 1920 gives 1 - 0.85 = 0.15.
        // Without a rectangle or a height the row stays where it was.
        var h = ScreenInfo.Of(Host).Height;
        if (Facade.GetUIPropScreenRect(EliminateUIPropType.Hammer) is { } props && h > 0) _view?.PlaceRow(1f - props.Y / h);
    }

    void SetStatus(string text)
    {
        // Kept here as well as in the label, until HideAll clears both.
        status = text;
        _view?.SetStatus(text);
    }

    /// <summary>
    /// The level is not ended here, only marked as no longer running, and its counts are read for
    /// the panel. EndLevel follows when the player or the tester leaves the panel.
    /// </summary>
    void OnGameWinned(int bonus)
    {
        HideAll();
        levelRunning = false;
        lastWinBonus = bonus;
        Facade.GetBoosterCounts(out var missle, out var horizon, out var vertical, out var bomb, out var exchange);
        var matches = new int[6];
        // Relies on the six colours having consecutive enum values from Match1, in the order in
        // which ShowWin prints them.
        for (int i = 0; i < 6; i++) matches[i] = Facade.GetItemCount(EliminateItemType.Match1 + i);
        Facade.GetScoreInfo(out _, out var score, out var stars);
        _view?.PlayJingle(true);
        _view?.ShowWin(bonus, score, stars, new[] { missle, horizon, vertical, bomb, exchange, Facade.GetExchangeChargeCount() }, matches);
        _view?.ShowChest(false);
        if (Facade.GetBabyFestivalTargets(out var types, out var counts))
        {
            var text = "Baby节日目标物：\n";
            // Stops at the shorter of the two arrays.
            for (int i = 0; i < types.Length && i < counts.Length; i++) text += types[i] + " : " + counts[i] + "\n";
            Log.Info(text);
        }
        Log.Info($"demo: level {level} won, bonus {bonus}, score {score}, {stars} star(s)");
        // Comes last, so that the window the tester answers is already up.
        tester?.OnWin();
    }

    /// <summary>
    /// Shows what was left of each goal. The level is neither ended nor marked as stopped, because
    /// OnBuyStepButtonClicked can carry it on.
    /// </summary>
    void OnLosed(GameObject[] icons, int[] counts)
    {
        HideAll();
        lastLossCounts = counts;
        Facade.GetBoosterCounts(out var missle, out var horizon, out var vertical, out var bomb, out var exchange);
        _view?.PlayJingle(false);
        _view?.ShowLose(Sprites(icons), counts, new[] { missle, horizon, vertical, bomb, exchange, Facade.GetExchangeChargeCount() });
        _view?.ShowChest(false);
        Log.Info($"demo: level {level} lost, goals left [{string.Join(",", counts)}]");
        tester?.OnLoss();
    }

    /// <summary>
    /// The answer to a loss, pressed by hand or called by the tester. The module resumes with 5
    /// more moves, and the lose window gives way to the playing row.
    /// </summary>
    internal void OnBuyStepButtonClicked()
    {
        Facade.AddMovesAndResume(5);
        HideAll();
        _view?.ShowPlaying();
    }

    internal void OnLoseCancelButtonClicked() => LeaveLevel();
    internal void OnBackButtonClicked() => LeaveLevel();
    /// <summary>
    /// Serves as the facade's exit callback, the Levels button of the win panel and the tester's
    /// step after a win.
    /// </summary>
    internal void Close() => LeaveLevel();

    void LeaveLevel()
    {
        Facade.EndLevel();
        levelRunning = false;
        // Goes before the level select is shown, because it hides that panel too.
        HideAll();
        ShowLevelSelectWindow();
    }

    internal void PlayNextLevel()
    {
        // The finished level is ended before the goals of the next one are loaded. The sub-level
        // is kept, and at the last level MoveLevel stays put, so that level is offered again.
        Facade.EndLevel();
        MoveLevel(1);
        ShowPreWindow();
    }

    internal void ShowCurrentTargetInfo()
    {
        // Shows the goals of the level in play without Start and Back; when the facade has none to
        // give, nothing changes.
        if (Facade.GetCurrentTargets(out var icons, out var counts)) _view?.ShowPreWindow(Sprites(icons), counts, buttons: false);
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        frameCount++;
        // Unscaled time keeps the FPS label going when the tester sets the time scale to 0. The
        // score below counts down in scaled time and stops then.
        timeCount += Clock.UnscaledDeltaTime;
        if (timeCount > timeInterval)
        {
            // Divides by the nominal interval: 31 frames in a period of 0.5 s show as 62.
            _view?.SetFps("FPS:" + string.Format(CultureInfo.InvariantCulture, "{0:N0}", frameCount / timeInterval));
            frameCount = 0;
            timeCount = 0;
        }
        if (scoreUpdatePeriod > 0) scoreUpdatePeriod -= dt;
        else
        {
            scoreUpdatePeriod = 0.5f;
            // Polled about every half second of game time, whether or not a level is running.
            Facade.GetScoreInfo(out _, out var score, out var stars);
            _view?.SetScore(string.Format(CultureInfo.InvariantCulture, "Stars {0}   Score {1}", stars, score));
        }
        if (videoTimeCountDown >= 0) videoTimeCountDown -= dt;
        else videoTimeCountDown = -1;
    }
}
