using System.Globalization;
using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The level launcher: binds the board module's callbacks once, starts, restarts and reopens levels
/// with the moves, boosters, switches and difficulty the player's state calls for, and turns the
/// module's results into records, messages and the level forms.
/// </summary>
public class LevelSessionServices
{
    ReopenGame? _reopen;
    bool _bound;
    DelMessageDelivery? _onLanguage;

    public LevelSessionServices() { }

    static ILevelBoard Board => LevelBoard.Current;
    static AllLevelData? Records => LevelRows.Levels();
    static GameData Wallet => GameData.Instance;

    public ReopenGame? LastStart => _reopen;

    public void Init()
    {
        if (_bound) return;
        _bound = true;
        var b = Board;
        b.Initialize((_, _) => { });
        SetModuleFonts();
        InitData();
        b.SetLevelTextProvider(path =>
        {
            var text = EliminateLevelLoader.Load(path);
            return string.IsNullOrEmpty(text) ? null : text;
        });
        b.SetTextProvider(id => int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? GetText(n) : id);
        b.SetOnLevelWon(OnLevelWonEntry);
        b.SetOnLevelFailed((_, _) => OnLevelLost());
        b.SetOnShuffle(_ => OnRefreshTooMany());
        b.SetOnSettingsOpened(OnSettingsClicked);
        b.SetOnExit(OnQuitClicked);
        b.SetOnUIPropPurchaseRequest(OnPropBuyClicked);
        b.SetOnUIPropUsed(OnPropUsed);
        b.SetOnMusicSoundChanged(OnSoundSettings);
        b.SetOnVibrationChanged(OnVibrationSetting);
        b.SetOnPropsCombined(OnPreItemExchange);
    }

    /// <summary>
    /// What a restart's cleared bus loses, added again at every data initialisation: the board fonts
    /// and the head-up display's words follow a language change.
    /// </summary>
    public void InitData()
    {
        _onLanguage ??= _ => { SetModuleFonts(); Board.RefreshTexts(); };
        MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, _onLanguage);
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, _onLanguage);
    }

    public static string GetText(int id) => LanguageMgr.Instance.GetText(id);

    public void SetModuleFonts()
    {
        var font = LanguageMgr.Instance.GetFont();
        Board.SetFonts(font, font);
    }

    /// <summary>Readies the drawings of the level <see cref="StartFirstLevel"/> will start, while the main screen waits.</summary>
    public void PrepareFirstLevel() => Board.PrepareLevelArt(LevelRows.NewestLevel());

    /// <summary>
    /// Builds the level <see cref="StartFirstLevel"/> will start once, out of sight on another thread,
    /// while the main screen waits; another thread writes out, and throws away, the record the start
    /// saves first, so the writer's shared description of it is made ahead.
    /// </summary>
    public void WarmFirstLevel()
    {
        Board.WarmLevelBuild(LevelRows.NewestLevel());
        CodeWarmup.RunInBackground("level records", () => ArchiveJson.Write(new LevelStrategyCondition { coinConsumption = new() { new(1, 1) } }));
    }

    /// <summary>
    /// The loading form's entry while the player is inside the opening levels: the newest level
    /// starts at once, without the pre-level form.
    /// </summary>
    public void StartFirstLevel()
    {
        int level = LevelRows.NewestLevel();
        LevelSessionStats.Level = level;
        LevelSessionStats.IsNewestLevel = true;
        LevelSessionStats.Kind = LevelKind.Normal;
        LevelSessionStats.Source = 1;
        LevelLives.SpendForEntry("LoagingUIForm");
        bool started = false;
        void Rest()
        {
            if (started) return;
            started = true;
            UIManager.Instance.CloseAllForms(false);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, LevelSessionStats.IsNewestLevel);
            StartOrRefund(level, EliminateLevelDifficulty.Normal, null, EliminateSendShowStyle.None, null, null);
        }
        if (!Board.LoadRemainingResources((_, done) => { if (done) Rest(); })) Rest();
    }

    /// <summary>Starts a level; callers have written the play record and sent the entry message.</summary>
    public EliminateStartResult StartLevel(int level, EliminateLevelDifficulty difficulty, List<EliminatePreLevelPropType>? prePropTypes,
        EliminateSendShowStyle showStyle, List<EliminatePreLevelPropType>? activityProps)
    {
        var b = Board;
        var w = Wallet;
        prePropTypes ??= new();
        activityProps ??= new();
        _reopen = new ReopenGame
        {
            lv = level,
            levelDifficulty = difficulty,
            prePropTypesList = prePropTypes,
            activityPropSendShowStyle = showStyle,
            activityProps = activityProps,
            Hammer = w.GetItemCount(WalletItemType.HAMMER),
            Horizon = w.GetItemCount(WalletItemType.HORIZ),
            Vertical = w.GetItemCount(WalletItemType.VERT),
            Shuffle = w.GetItemCount(WalletItemType.DICE),
        };
        SoundManager.Instance.StopMusic();
        var records = Records;
        var record = records?.GetLevelDic(level) ?? new LevelData { Type = LevelRecordState.Unlock };
        record.EnterNum++;
        records?.SetLevel(level, record);
        LevelSessionStats.CoinReviveRound = 1;
        LevelSessionStats.AdReviveCount = 0;
        var collect = LevelNeighbours.CollectEventItem();
        b.SetPopTypes(collect != null && level == (records?.CurrentMaxLevel ?? 0) ? new[] { (EliminateItemType)collect.Value } : null);
        b.SetBackgroundName(LevelNeighbours.Backdrop() ?? "normal");
        // a seeded run deals each level attempt from its own seed, whatever came before it
        GameHost.Current.ReseedFor(level * 1000 + record.EnterNum % 1000);
        // The level's lesson shows on the first attempt only: the attempt count handed over below counts
        // wins, so a level lost and tried again would teach it every time.
        b.SetTutorialAllowed(record.EnterNum <= 1);
        var result = LevelDifficultyStrategy.LoadLevel(b, level, record.WinNum + 1, difficulty);
        int steps = (Svc<LowDifficultyLevelOptimizationServices>()?.GetStepBonus(level) ?? 0)
            + (Svc<ReduceStepServices>()?.GetStepDelta(level) ?? 0)
            + (records?.GetSteps(level) ?? 0);
        b.TryAddMovesAndResume(steps, true);
        if (result == EliminateStartResult.OK)
        {
            LevelDifficultyStrategy.ApplyPreLevelProps(b, prePropTypes.ToArray(), false, showStyle, activityProps.ToArray());
            // a tutorial step the level has reached unlocks its prop before the board hears which are usable
            var guide = InLevelGuide.Prepare(level);
            b.SetUIPropUsable(PlayerDataStore.Get(GuideMrg.HAMMER_UNLOCK, false), PlayerDataStore.Get(GuideMrg.HORIZR_UNLOCK, false),
                PlayerDataStore.Get(GuideMrg.VERT_UNLOCK, false), PlayerDataStore.Get(GuideMrg.DICER_UNLOCK, false));
            var snd = SoundManager.Instance;
            b.SetSoundAndMusic(snd.IsSoundOn(), snd.IsMusicOn());
            b.SetVibration(snd.IsVibrationOn());
            b.ChangeUIPropCount(EliminateUIPropType.Hammer, w.GetItemCount(WalletItemType.HAMMER), 0);
            b.ChangeUIPropCount(EliminateUIPropType.Horizon, w.GetItemCount(WalletItemType.HORIZ), 0);
            b.ChangeUIPropCount(EliminateUIPropType.Vertical, w.GetItemCount(WalletItemType.VERT), 0);
            b.ChangeUIPropCount(EliminateUIPropType.Shuffle, w.GetItemCount(WalletItemType.DICE), 0);
            LevelNeighbours.Raise(LevelMoment.Entered, new(level, LevelSessionStats.IsNewestLevel));
            InLevelGuide.Start(guide);
        }
        b.SetBonusTimeOptions(true, level < 6);
        return result;
    }

    /// <summary>
    /// A start the board refused: the life and the boosters spent on it go back to the wallet, and
    /// the player returns to the map with a notice instead of a screen with nothing on it.
    /// </summary>
    public void OnStartFailed(EliminateStartResult result, IEnumerable<WalletItemType>? boostersSpent)
    {
        Log.Error($"level {LevelSessionStats.Level} could not start: {result}");
        var w = Wallet;
        if (LevelSessionStats.EntryLifeSpent > 0)
        {
            w.ChangeItem(WalletItemType.LIFE, 1, "LevelStartFailed", true);
            LevelSessionStats.EntryLifeSpent = 0;
        }
        foreach (var t in boostersSpent ?? Array.Empty<WalletItemType>()) w.ChangeItem(t, 1, "LevelStartFailed", true);
        // a level never played breaks no chain of wins
        LevelNeighbours.Raise(LevelMoment.NotStarted, new(LevelSessionStats.Level, LevelSessionStats.IsNewestLevel));
        UIManager.Instance.CloseAllForms(false);
        UIManager.Instance.OpenUIForm<MainUIForm>();
        // The game returns to the map with a toast.
        Ports.Doors.Toast(UiKit.Tr(TextIds.LevelNotLoaded));
    }

    /// <summary>Starts the level and, when the board refuses, refunds what the caller spent on it.</summary>
    public bool StartOrRefund(int level, EliminateLevelDifficulty difficulty, List<EliminatePreLevelPropType>? props,
        EliminateSendShowStyle style, List<EliminatePreLevelPropType>? activity, IEnumerable<WalletItemType>? boostersSpent)
    {
        var r = StartLevel(level, difficulty, props, style, activity);
        if (r == EliminateStartResult.OK) return true;
        OnStartFailed(r, boostersSpent);
        return false;
    }

    public bool RestartLevel(int level, EliminateLevelDifficulty difficulty, List<EliminatePreLevelPropType>? props,
        EliminateSendShowStyle style, List<EliminatePreLevelPropType>? activity, IEnumerable<WalletItemType>? boostersSpent = null)
    {
        Board.EndLevel();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, LevelSessionStats.IsNewestLevel);
        return StartOrRefund(level, difficulty, props, style, activity, boostersSpent);
    }

    /// <summary>The same level again under its last start's conditions; the in-level props spent since come back.</summary>
    public void ReopenGame()
    {
        var r = _reopen;
        if (r == null) return;
        var w = Wallet;
        w.ChangeItem(WalletItemType.HAMMER, r.Hammer - w.GetItemCount(WalletItemType.HAMMER), "ReopenGame", false);
        w.ChangeItem(WalletItemType.HORIZ, r.Horizon - w.GetItemCount(WalletItemType.HORIZ), "ReopenGame", false);
        w.ChangeItem(WalletItemType.VERT, r.Vertical - w.GetItemCount(WalletItemType.VERT), "ReopenGame", false);
        w.ChangeItem(WalletItemType.DICE, r.Shuffle - w.GetItemCount(WalletItemType.DICE), "ReopenGame", false);
        Board.EndLevel();
        StartOrRefund(r.lv, r.levelDifficulty, r.prePropTypesList, r.activityPropSendShowStyle, r.activityProps, null);
    }

    public void OpenLevelFront(Action? onDone)
    {
        if (LevelNeighbours.CompetitionActive())
        {
            LevelFrontUIForm.Show()?.OpenCompetitionLevel(LevelNeighbours.CompetitionLevelNumber(), onDone);
            return; // one form, set up once: the competition level
        }
        int newest = LevelRows.NewestLevel();
        var row = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(newest);
        if (row != null && row.Type != (int)LevelKind.Trophy) LevelFrontUIForm.Show()?.Open(newest, onDone);
        else onDone?.Invoke();
    }

    public void OnLevelWonEntry(int coins)
    {
        int c = LevelSessionStats.IsNewestLevel ? coins : 0;
        if (LevelSessionStats.Source == 1) OnMapLevelWon(c, -1);
        else OnCompetitionLevelWon(c, -1);
    }

    public void OnMapLevelWon(int coins, int starsOverride)
    {
        int level = LevelSessionStats.Level;
        Log.Info("成功通过");
        int coinsBefore = Wallet.GetItemCount(WalletItemType.CION);
        LevelTrackCounters.OnWin();
        LevelNeighbours.Raise(LevelMoment.Won, new(level, LevelSessionStats.IsNewestLevel));
        if (level >= 20 && GameTrackData.IsFirstLaunchDay()) LevelLinks.Track("level_success_reach20_day0", new[] { N(level) });
        Board.GetScoreInfo(out _, out int score, out int stars);
        if (starsOverride != -1) stars = starsOverride;
        var records = Records;
        var record = records?.GetLevelDic(level) ?? new LevelData { Type = LevelRecordState.Unlock };
        int count = records?.CurrentMaxLevel ?? level;
        var kind = LevelRows.KindOf(level);
        var data = new EliminateData
        {
            Level = level,
            Score = score,
            Star = stars,
            AddStar = Math.Max(0, stars - record.Star),
            AddScore = Math.Max(0, score - record.Score),
            ClearanceNewLevel = count == level,
            Type = kind,
        };
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, data);
        if (count == level) MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.passThrough);
        record.Score = Math.Max(record.Score, score);
        LevelNeighbours.Raise(LevelMoment.StarsCounted, kind == LevelKind.GoldLevels
            ? new(level, LevelSessionStats.IsNewestLevel) : new(level, LevelSessionStats.IsNewestLevel, OldStars: record.Star, Stars: stars));
        record.Star = Math.Max(record.Star, stars);
        record.Type = LevelRecordState.Pass;
        record.WinNum++;
        bool newLevel;
        if (records?.GetLevelDic(level + 1) != null)
        {
            newLevel = false;
        }
        else
        {
            record.RemainingSteps = Board.GetMovesLeft();
            records?.SetLevel(level + 1, new LevelData { Score = 0, Star = 0, Type = LevelRecordState.Unlock, RemainingSteps = -1 });
            LevelNeighbours.SetAdPlayerLevel(level + 1);
            newLevel = true;
        }
        LevelNeighbours.Raise(LevelMoment.Recorded, new(level, LevelSessionStats.IsNewestLevel, newLevel));
        records?.SetLevel(level, record);
        int levels = records?.CurrentMaxLevel ?? level;
        LevelNeighbours.UploadUserData(new() { ["PlayerLevel"] = levels, ["PlayerStars"] = records?.GetTotalStars() ?? 0 });
        Log.Info("上传关卡 " + levels);
        LevelNeighbours.SortRanking();
        RefundEntryLife();
        PayWon(kind, coins);
        if (kind == LevelKind.GoldLevels) LevelCoinWinUIForm.Show()?.Open(stars, score, coins);
        else LevelWinUIForm.Show()?.OpenMapLevel(stars, score, coins, newLevel);
        LevelReport.Completed(coins, coinsBefore, stars);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(level, isWin: true, refreshTooMany: false, utterFailed: false));
        if (GameTrackData.DaysSinceFirstLaunch() <= 14) LevelLinks.Track("level_exceed_within14", new[] { N(level) });
        LevelSessionStats.CoinReviveRound = 1;
        LevelSessionStats.AdReviveCount = 0;
        LevelNeighbours.EmailQuery();
    }

    public void OnCompetitionLevelWon(int coins, int starsOverride)
    {
        int level = LevelSessionStats.Level;
        Log.Info("成功通过");
        int coinsBefore = Wallet.GetItemCount(WalletItemType.CION);
        LevelTrackCounters.OnWin();
        LevelNeighbours.Raise(LevelMoment.Won, new(level, LevelSessionStats.IsNewestLevel));
        Board.GetScoreInfo(out _, out int score, out int stars);
        if (starsOverride != -1) stars = starsOverride;
        var row = ExcelManager.Instance.GetRowById<CompetitionLevel.Sheet1>(LevelNeighbours.CompetitionLevelRow());
        var kind = row == null ? LevelKind.Normal : LevelRows.ToKind(row.Type);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_VICTORY, new EliminateData
        {
            Level = level, Score = score, AddScore = 0, Star = stars, AddStar = 0, ClearanceNewLevel = true, Type = kind,
        });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.passThrough);
        LevelNeighbours.Raise(LevelMoment.StarsCounted, new(level, LevelSessionStats.IsNewestLevel, Stars: stars));
        LevelNeighbours.Raise(LevelMoment.Recorded, new(level, LevelSessionStats.IsNewestLevel, true));
        LevelNeighbours.SortRanking();
        RefundEntryLife();
        LevelNeighbours.UploadUserData(new() { ["PlayerLevel"] = Records?.CurrentMaxLevel ?? 0 });
        Log.Error("上传关卡 " + (Records?.CurrentMaxLevel ?? 0));
        PayWon(kind, coins);
        if (kind == LevelKind.GoldLevels) LevelCoinWinUIForm.Show()?.Open(stars, score, coins);
        else LevelWinUIForm.Show()?.OpenCompetitionLevel(0, 0, coins, true);
        LevelReport.Completed(coins, coinsBefore, stars);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(level, isWin: true, refreshTooMany: false, utterFailed: false));
        LevelSessionStats.CoinReviveRound = 1;
        LevelSessionStats.AdReviveCount = 0;
        LevelNeighbours.EmailQuery();
    }

    // The coins won are the player's before a won form shows them (a form that cannot open pays all the
    // same); they reach the counter with the after-level coin animation.
    static void PayWon(LevelKind kind, int coins) =>
        Wallet.ChangeItem(WalletItemType.CION, coins, kind == LevelKind.GoldLevels ? "LevelCoinWinUIForm" : "LevelWinUIForm", false);

    // A win gives the entry's life back only when the entry really took one.
    static void RefundEntryLife()
    {
        if (LevelSessionStats.EntryLifeSpent > 0) Wallet.ChangeItem(WalletItemType.LIFE, 1, "GameWinned", true);
    }

    public void OnLevelLost()
    {
        Log.Info("失败后的回调");
        LevelResurreclUIForm.Show()?.Open();
    }

    public void OnQuitClicked()
    {
        // Once the goals are met (bonus moves) or the moves are out, the won or revive form is on
        // its way: leaving then would throw the result away.
        var board = LevelBoard.Current;
        if (LevelSessionStats.InLevel && (board.GetTargetRemainingCount() <= 0 || board.GetMovesLeft() <= 0))
        {
            Log.Info("退出游戏: the level is ending; not offered");
            return;
        }
        Log.Info("退出游戏");
        LevelSessionStats.CoinReviveRound = 1;
        LevelSessionStats.AdReviveCount = 0;
        LevelQuitUIForm.Show(LevelSessionStats.Level);
    }

    public void OnRefreshTooMany()
    {
        // Not closable by the back button; the green button reopens the level (at once where the dialog cannot open).
        var d = Forms.Open<ConfirmUIForm>();
        if (d == null) { ReopenGame(); return; }
        d.SetContent(173, 174, false, null);
        d.SetGreenButton(175, ReopenGame);
    }

    public void OnSettingsClicked()
    {
        Log.Info("设置按钮被点击后的回调（设置面板打开事件）");
        var ads = Svc<AdStrategyServices>();
        ads?.OnAdWillDisplay("pause");
        if (ads?.CanShowInterstitial("pause") == true) ads.ShowInterstitial("pause");
    }

    public void OnPropUsed(EliminateUIPropType prop)
    {
        Log.Info("消耗了一个道具之后的回调事件");
        var item = PropItem(prop);
        if (item != null)
        {
            Wallet.ChangeItem(item.Value, -1, "Eliminate", false);
            Board.ChangeUIPropCount(prop, Wallet.GetItemCount(item.Value), 0);
        }
        else Log.Info("没有这种类型道具");
        LevelSessionStats.AddUIPropUse(prop);
    }

    public static WalletItemType? PropItem(EliminateUIPropType prop) => prop switch
    {
        EliminateUIPropType.Hammer => WalletItemType.HAMMER,
        EliminateUIPropType.Horizon => WalletItemType.HORIZ,
        EliminateUIPropType.Vertical => WalletItemType.VERT,
        EliminateUIPropType.Shuffle => WalletItemType.DICE,
        _ => null,
    };

    public void OnPropBuyClicked(EliminateUIPropType prop)
    {
        Log.Info("购买道具");
        LevelArrowUIForm.Show()?.OpenBuyInLevel(LevelSessionStats.Level, prop);
    }

    public void OnSoundSettings(bool soundOn, bool musicOn)
    {
        SoundManager.Instance.SetMusicOn(musicOn);
        SoundManager.Instance.SetSoundOn(soundOn);
    }

    public void OnVibrationSetting(bool on)
    {
        Board.SetVibration(on);
        SoundManager.Instance.SetVibrationOn(on);
    }

    public void OnPreItemExchange(EliminateItemType prop, EliminateItemType mix) =>
        LevelLinks.Track("exchange_preitem", new[]
        {
            N(LevelSessionStats.Level), LevelReport.Dynamic(), prop.ToString(), mix.ToString(), N(Board.GetMovesMade()), N(Board.GetStrategyMovesLeft()),
        });

}
