using System.Globalization;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// The root of the application, on the scene object "_StartGame": process settings on wake,
/// the managers in order on start, all services created and registered, the loading form,
/// and later the two initialisation passes of the services; restart and quit.
/// Every step is named in <see cref="Steps"/> and the debug log, in the order it ran.
/// </summary>
public sealed class StartGame : Component
{
    public const string ObjectName = "_StartGame";

    /// <summary>The test-mode switch of the scene; the only source of test mode at start.</summary>
    public bool _TestModeInEditor;

    /// <summary>Form manager and screen helpers; plain forms until the form manager plugs in.</summary>
    public IUiBridge Ui { get; set; } = new PlaceholderUi();

    /// <summary>Extra tween engines to stop at a restart, beside the host's own tweens.</summary>
    public Action? KillAllTweens { get; set; }
    /// <summary>Ends a level still on the board (the board module plugs in here).</summary>
    public Action? EndBoardLevel { get; set; }

    readonly List<string> _steps = new();
    public IReadOnlyList<string> Steps => _steps;

    CloudArchiveService? _cloud;
    bool _quitSent;
    bool _servicesInitialised;
    Routine? _splash;

    public bool SplashClosed { get; private set; }

    sealed class Cached { public StartGame? Value; }

    /// <summary>The start-up behaviour, found by its object's name and cached.</summary>
    public static StartGame? Instance
    {
        get
        {
            if (!GameHost.HasCurrent) return null;
            var c = GameHost.Current.Singleton(() => new Cached());
            if (c.Value == null || c.Value.IsDestroyed) c.Value = GameHost.Current.Find(ObjectName)?.GetComponent<StartGame>();
            return c.Value;
        }
    }

    void Step(string name)
    {
        _steps.Add(name);
        Log.Debug("start-up: " + name);
    }

    void Run(string name, Action action)
    {
        Step(name);
        action();
    }

    // The start's own records (about eight on a first start: the device flag, the archive check, the
    // clock's offsets, the level table) land in one commit at the end of the first frame's update, not
    // one synced commit each while the first frame waits.
    IDisposable? _startChange;

    void EndStartChange()
    {
        var change = _startChange;
        _startChange = null;
        change?.Dispose();
    }

    protected override void Awake()
    {
        _startChange = AppEnvironment.Current.Prefs.BeginChange();
        LevelSessionStats.TestMode = _TestModeInEditor;
        var since = (float)Host.RealTimeSinceStartup;
        LevelSessionStats.StartupTimeMark = since;
        if (!_TestModeInEditor) SdkUtils.DisableMockDeviceUniqueID();
        Log.Info("调用StartGame的time=" + since.ToString(CultureInfo.InvariantCulture));
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        TestModeHolder.Instance._TestModeInEditor = _TestModeInEditor;
        // No developer log console exists on this platform; nothing to switch.
        Step("wake");
    }

    protected override void Start()
    {
        Run("PlayerDataStore::Init", PlayerDataStore.Init);
        Run("AccountManager::LoadLastLoginUser", AccountManager.LoadLastLoginUser);
        Run("ExcelManager::Instance", () => _ = ExcelManager.Instance);
        Run("SoundManager::Instance", () => _ = SoundManager.Instance);
        Run("TimeMgr::Instance", () => _ = TimeMgr.Instance);
        Run("TimeMgr::StartSecondTimer", () => TimeMgr.Instance.StartSecondTimer());
        Run("ObjectPoolMgr::Instance", () => _ = ObjectPoolMgr.Instance);
        Run("UGUIScreen::Instance", Ui.CreateScreen);
        Run("ResourceMgr::Instance", () => _ = ResourceMgr.Instance);
        Run("LanguageMgr::Instance", () => _ = LanguageMgr.Instance);
        Run("LanguageMgr::ApplyDeviceLanguage", () => LanguageMgr.Instance.ApplyDeviceLanguage());
        Boot();
    }

    void Boot()
    {
        Run("StartGame::RegisterServices", RegisterServices);
        Step("UIManager::OpenUIForm LoagingUIForm");
        var form = Ui.OpenUIForm(UiFormNames.LEVEL_LOAGING_UI_FROMS)?.GetComponent<LoagingUIForm>();
        if (form != null) form.SetFinishCallback(OnLoadingFormStarted);
        else Log.Error("loading form could not be opened");
        Run("BackButtonHandler::Register", Ui.RegisterBackButton);

        var campaign = AppEnvironment.Current.Prefs.GetString("campaign_temporary", "");
        if (string.IsNullOrWhiteSpace(campaign)) campaign = SdkUtils.GetPlayerSourceCampaign();
        var ads = SvcOrLog<AdStrategyServices>();
        if (ads != null) ads.InstallCampaign = campaign;
        Step("InstallCampaign");
    }

    void OnLoadingFormStarted()
    {
        Step("StartGame::OnLoadingFormStarted");
        Log.Debug("loading form started at frame " + Host.FrameCount);
        _splash = StartRoutine(Splash());
    }

    IEnumerator<object?> Splash()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        CloseSplashView();
    }

    /// <summary>There is no native splash view on the desktop; the call only marks it closed.</summary>
    void CloseSplashView()
    {
        SplashClosed = true;
        Step("StartGame::CloseSplashView");
        Log.Debug("splash closed at frame " + Host.FrameCount);
    }

    /// <summary>The 59 services, created and registered in this fixed order.</summary>
    public static void RegisterServices()
    {
        var r = ServiceRegistry.Instance;
        r.Register(new UserTagServices());
        r.Register(new AllLevelData());
        r.Register(new FrontBoosterTimers());
        r.Register(new GiftManager());
        r.Register(new LifeServices());
        r.Register(new GuideMrg());
        r.Register(new InAppPurchaseServices());
        r.Register(new AdStrategyServices());
        RegisterEvents(r, StartSlot.AfterAdStrategy);
        r.Register(new BeginnerPackServices());
        r.Register(new PopUpServices());
        r.Register(new LevelSessionServices());
        r.Register(new BackendSessionServices());
        r.Register(new LeaderboardCacheServices());
        RegisterEvents(r, StartSlot.AfterLeaderboardCache);
        r.Register(new LevelStrategyServices());
        r.Register(new LeaderboardServices());
        r.Register(new ResurrectionGiftBagServices());
        RegisterEvents(r, StartSlot.AfterReviveGiftPack);
        r.Register(new LevelResurreclServices());
        r.Register(new TeamServices());
        r.Register(new CensorshipFilter());
        r.Register(new PurchaseDetailServices());
        r.Register(new SafeAreaUtility());
        r.Register(new CloudArchiveService());
        r.Register(new MainIconServices());
        r.Register(new StrategyInfoServices());
        RegisterEvents(r, StartSlot.AfterStrategyInfo);
        r.Register(new InternalPurchaseLayeringServices());
        r.Register(new LowDifficultyLevelOptimizationServices());
        r.Register(new ReduceStepServices());
        RegisterEvents(r, StartSlot.AfterReduceStep);
        r.Register(new GroupServerApi());
        var home = new HomeScreenProcessServices();
        r.Register(home);
        RegisterEvents(r, StartSlot.AfterHomeScreen);
        r.Register(new ResurrectionServices());
        RegisterEvents(r, StartSlot.AfterResurrection);
        r.Register(new HeadServices());
        RegisterEvents(r, StartSlot.AfterHeadServices);
        r.Register(new EmailServices());
        r.Register(new TestModeUnlock());
        r.Register(new CloudSaveSyncServices());
        RegisterEvents(r, StartSlot.AfterCloudSaveSync);
        r.Register(new ActiveUserServices());
        Log.Info($"registered {r.Count} services");
        // The won and lost forms hand over to the main screen's after-level sequence.
        r.Provide<IAfterLevelChain>(home);
    }

    static void RegisterEvents(ServiceRegistry r, StartSlot slot)
    {
        foreach (var s in EventList.Services(slot)) s.Register(r);
    }

    void InitEvents(StartSlot slot)
    {
        foreach (var s in EventList.Services(slot)) if (s.Init is { } init) Run(s.Name + "::Init", init);
    }

    /// <summary>First initialisation of the services; once per process, from the first loading form.</summary>
    public void InitServices()
    {
        if (_servicesInitialised)
        {
            Log.Warn("services were initialised already");
            return;
        }
        _servicesInitialised = true;
        // The services' first records (some 40 of them on a first start) land in one commit when all
        // are made, not one synced commit each.
        using var change = AppEnvironment.Current.Prefs.BeginChange();
        Run("UserTagServices::Init", () => SvcOrLog<UserTagServices>()?.Init());
        Run("BackendSessionServices::Init", () => SvcOrLog<BackendSessionServices>()?.Init());
        Run("AdStrategyServices::Init", () => SvcOrLog<AdStrategyServices>()?.Init());
        Run("CensorshipFilter::Init", () => SvcOrLog<CensorshipFilter>()?.Init());
        InitServiceData();
        Run("InAppPurchaseServices::Init", () => SvcOrLog<InAppPurchaseServices>()?.Init());
        Run("PopUpServices::Init", () => SvcOrLog<PopUpServices>()?.Init());
        Run("LevelSessionServices::Init", () => SvcOrLog<LevelSessionServices>()?.Init());
        Run("EmailServices::Init", () => SvcOrLog<EmailServices>()?.Init());
        Run("PurchaseDetailServices::Init", () => SvcOrLog<PurchaseDetailServices>()?.Init());
        Run("AccountManager::Init", AccountManager.Init);
        Log.Info("services initialised");
    }

    /// <summary>Data initialisation of the services: at first start and at every restart.</summary>
    public void InitServiceData()
    {
        Run("StrategyInfoServices::Clear", () => SvcOrLog<StrategyInfoServices>()?.Clear());
        Run("GameTrackData::SetPayDateTime", () =>
        {
            if (GameTrackData.GetPayDateTime().Ticks == 0) GameTrackData.SetPayDateTime(Ports.Clock.Now);
        });
        Run("HeadServices::Init", () => SvcOrLog<HeadServices>()?.Init());
        Run("AllLevelData::Init", () => SvcOrLog<AllLevelData>()?.Init());
        Run("LeaderboardCacheServices::Init", () => SvcOrLog<LeaderboardCacheServices>()?.Init());
        Run("FrontBoosterTimers::Init", () => SvcOrLog<FrontBoosterTimers>()?.Init());
        Run("GiftManager::Init", () => SvcOrLog<GiftManager>()?.Init());
        Run("GuideMrg::Init", () => SvcOrLog<GuideMrg>()?.Init());
        InitEvents(StartSlot.AfterAdStrategy);
        Run("BeginnerPackServices::Init", () => SvcOrLog<BeginnerPackServices>()?.Init());
        InitEvents(StartSlot.AfterLeaderboardCache);
        Run("LevelStrategyServices::Init", () => SvcOrLog<LevelStrategyServices>()?.Init());
        Run("ResurrectionGiftBagServices::Init", () => SvcOrLog<ResurrectionGiftBagServices>()?.Init());
        InitEvents(StartSlot.AfterReviveGiftPack);
        Run("TeamServices::Init", () => SvcOrLog<TeamServices>()?.Init());
        Run("SafeAreaUtility::Init", () => SvcOrLog<SafeAreaUtility>()?.Init());
        Run("CloudArchiveService::Init", () => SvcOrLog<CloudArchiveService>()?.Init());
        Run("CloudArchiveService::StartUploadWork", () => SvcOrLog<CloudArchiveService>()?.StartUploadWork());
        Run("LevelResurreclServices::Init", () => SvcOrLog<LevelResurreclServices>()?.Init());
        Run("LevelSessionServices::InitData", () => SvcOrLog<LevelSessionServices>()?.InitData());
        Run("MainIconServices::Init", () => SvcOrLog<MainIconServices>()?.Init());
        InitEvents(StartSlot.AfterStrategyInfo);
        Run("InternalPurchaseLayeringServices::Init", () => SvcOrLog<InternalPurchaseLayeringServices>()?.Init());
        Run("LowDifficultyLevelOptimizationServices::Init", () => SvcOrLog<LowDifficultyLevelOptimizationServices>()?.Init());
        Run("ReduceStepServices::Init", () => SvcOrLog<ReduceStepServices>()?.Init());
        InitEvents(StartSlot.AfterReduceStep);
        Run("HomeScreenProcessServices::Init", () => SvcOrLog<HomeScreenProcessServices>()?.Init());
        InitEvents(StartSlot.AfterHomeScreen);
        Run("ResurrectionServices::Init", () => SvcOrLog<ResurrectionServices>()?.Init());
        InitEvents(StartSlot.AfterResurrection);
        InitEvents(StartSlot.AfterHeadServices);
        Run("ActiveUserServices::Init", () => SvcOrLog<ActiveUserServices>()?.Init());
        Run("LeaderboardServices::Init", () => SvcOrLog<LeaderboardServices>()?.Init());
        Run("LifeServices::Init", () => SvcOrLog<LifeServices>()?.Init());
        Run("CloudSaveSyncServices::Init", () => SvcOrLog<CloudSaveSyncServices>()?.Init());
        InitEvents(StartSlot.AfterCloudSaveSync);
    }

    /// <summary>
    /// Tears the running game down to the state just after start-up and initialises the
    /// services' data again. The caller opens the loading form afterwards.
    /// </summary>
    public void Restart()
    {
        Run("KillAllTweens", () =>
        {
            Host.Tweens.KillAll(complete: false);
            KillAllTweens?.Invoke();
        });
        Run("AccountManager::Init", AccountManager.Init);
        Run("MessageCenter::ClearAll", MessageCenter.ClearAll);
        Run("TrackEventServices::RegisterMessageListeners", TrackEventServices.RegisterMessageListeners);
        Run("UIManager::CloseAllForms+DestroyAllForms", Ui.CloseAndDestroyAllForms);
        Run("ResourceMgr::ClearCache", () => ResourceMgr.Instance.ClearCache());
        Run("ObjectPoolMgr::Clear", () => ObjectPoolMgr.Instance.Clear());
        Run("EliminateModuleFacade::EndLevel", () =>
        {
            try { EndBoardLevel?.Invoke(); }
            catch (Exception ex) { Log.Warn("ending the board level during restart failed: " + ex.Message); }
        });
        Run("TimeMgr::ClearTimers", () => TimeMgr.Instance.ClearTimers());
        InitServiceData();
    }

    /// <summary>Restart, then open a new loading form (what every caller of the restart does).</summary>
    public void RestartAndReload()
    {
        Restart();
        Ui.OpenUIForm(UiFormNames.LEVEL_LOAGING_UI_FROMS);
    }

    bool _restartPending;

    /// <summary>Asks for a restart on the next frame when the account was reset meanwhile.</summary>
    public void SetRestartPending() => _restartPending = true;

    protected override void Update()
    {
        try
        {
            // An account reset (the backend no longer knows the player) restarts the game on the new account.
            if (_restartPending && AccountManager.GetAccountResetFlag())
            {
                _restartPending = false;
                AccountManager.SetAccountResetFlag(false);
                RestartAndReload();
            }
            TickCloudArchive();
        }
        finally { EndStartChange(); }
    }

    protected override void OnDestroy() => EndStartChange();

    /// <summary>Forwards the frame to the cloud archive as soon as it is registered.</summary>
    void TickCloudArchive()
    {
        _cloud ??= Svc<CloudArchiveService>();
        _cloud?.OnUpdate();
    }

    protected override void OnApplicationQuit()
    {
        EndStartChange();
        if (_quitSent) return;
        _quitSent = true;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_END_GAME, null);
    }
}
