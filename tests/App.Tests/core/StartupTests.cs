/*
 * Boots the whole game in a GameHost without a real window and checks what start-up, restart and
 * quitting leave behind. Boot creates the host and the StartGame; most of the start-up then runs
 * while a test steps frames and records its stages in sg.Steps, which tests compare with the order
 * tables. Loading finds the loading form, whose Finished, Outcome and Error tell how a load ended.
 * Services, sheets and messages are reached through statics, so a test reads them after its own
 * Boot and before host.Shutdown. The cloud archive settings tests need no host and call the loader
 * directly.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so the directory below is made and deleted per
/// case and cases do not share files.
/// </summary>
public class StartupTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; the directory may never come into being in a run that keeps its
    /// preferences in memory, which is why Dispose checks that it exists.
    /// </summary>
    readonly string _user = Path.Combine(Path.GetTempPath(), "m3boot-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { if (Directory.Exists(_user)) Directory.Delete(_user, true); }

    /// <summary>
    /// Compared as a whole with the registry's keys, so both membership and order count. It holds
    /// 59 names, the number also asserted on its own; a service added or removed changes this table
    /// and the two places that assert 59.
    /// </summary>
    static readonly string[] RegistrationOrder =
    {
        "UserTagServices", "AllLevelData", "FrontBoosterTimers", "GiftManager", "LifeServices", "GuideMrg", "InAppPurchaseServices",
        "AdStrategyServices", "ThirdOrderActivityServices", "TurntableActivityServices", "BeginnerPackServices", "PopUpServices",
        "LevelSessionServices", "BackendSessionServices", "LeaderboardCacheServices", "FreeAdvertisingServices", "LevelChestServices",
        "StarChestServices", "MysteryBoxServices", "RemoveAdsServices", "WinCoinADSServices", "EndlessTreasureServices", "DailyBonusServices",
        "LevelStrategyServices", "LeaderboardServices", "ResurrectionGiftBagServices", "SpecialGiftBagServices", "LevelResurreclServices",
        "TeamServices", "CensorshipFilter", "PurchaseDetailServices", "SafeAreaUtility", "CloudArchiveService", "MainIconServices",
        "StrategyInfoServices", "CollectActivityServices", "InternalPurchaseLayeringServices", "LowDifficultyLevelOptimizationServices",
        "ReduceStepServices", "PassCheckServices", "VipServices", "CompetitionServices", "GroupServerApi", "HomeScreenProcessServices",
        "IndividualCompetitionServices", "DoublingIndividualCompetitionServices", "ResurrectionServices", "TeamTreasureServerApi",
        "RacingActivityServices", "TeamBattleServerApi", "RegimentalWarfareActivityServices", "HeadServices", "HotAirBalloonScervices",
        "MagmaActivityServices", "EmailServices", "TestModeUnlock", "CloudSaveSyncServices", "WinStreakServices", "ActiveUserServices",
    };

    /// <summary>
    /// Compared with the first steps of a run only, so later steps may follow freely. The services
    /// are registered before the loading form opens, and the install campaign is read last.
    /// </summary>
    static readonly string[] ManagerOrder =
    {
        "wake", "PlayerDataStore::Init", "AccountManager::LoadLastLoginUser", "ExcelManager::Instance", "SoundManager::Instance",
        "TimeMgr::Instance", "TimeMgr::StartSecondTimer", "ObjectPoolMgr::Instance", "UGUIScreen::Instance", "ResourceMgr::Instance",
        "LanguageMgr::Instance", "LanguageMgr::ApplyDeviceLanguage", "StartGame::RegisterServices", "UIManager::OpenUIForm LoagingUIForm",
        "BackButtonHandler::Register", "InstallCampaign",
    };

    /// <summary>
    /// Runs once per process start and is not repeated by a restart. Its last entry is also the
    /// first entry of DataOrder, so the two tables overlap by one step.
    /// </summary>
    static readonly string[] FirstInit =
    {
        "UserTagServices::Init", "BackendSessionServices::Init", "AdStrategyServices::Init", "CensorshipFilter::Init", "StrategyInfoServices::Clear",
    };

    /// <summary>
    /// Follows the data initialisation on a first start. Its first entry is also the last entry of
    /// DataOrder, again an overlap of one step.
    /// </summary>
    static readonly string[] AfterData =
    {
        "WinStreakServices::Init", "InAppPurchaseServices::Init", "PopUpServices::Init", "LevelSessionServices::Init", "EmailServices::Init",
        "PurchaseDetailServices::Init", "AccountManager::Init",
    };

    /// <summary>
    /// The part that a restart runs again, 49 steps from clearing the strategy info to the win
    /// streaks. Both ends are shared with the neighbouring tables, so moving either end means
    /// changing FirstInit or AfterData too.
    /// </summary>
    static readonly string[] DataOrder =
    {
        "StrategyInfoServices::Clear", "GameTrackData::SetPayDateTime", "HeadServices::Init", "AllLevelData::Init", "LeaderboardCacheServices::Init",
        "FrontBoosterTimers::Init", "GiftManager::Init", "GuideMrg::Init", "ThirdOrderActivityServices::Init", "TurntableActivityServices::Init",
        "BeginnerPackServices::Init", "FreeAdvertisingServices::Init", "LevelChestServices::Init", "StarChestServices::Init", "MysteryBoxServices::Init",
        "RemoveAdsServices::Init", "WinCoinADSServices::Init", "EndlessTreasureServices::Init", "DailyBonusServices::Init", "LevelStrategyServices::Init",
        "ResurrectionGiftBagServices::Init", "SpecialGiftBagServices::Init", "TeamServices::Init", "SafeAreaUtility::Init", "CloudArchiveService::Init",
        "CloudArchiveService::StartUploadWork", "LevelResurreclServices::Init", "LevelSessionServices::InitData", "MainIconServices::Init", "CollectActivityServices::Init",
        "InternalPurchaseLayeringServices::Init", "LowDifficultyLevelOptimizationServices::Init", "ReduceStepServices::Init", "PassCheckServices::Init",
        "VipServices::Init", "CompetitionServices::Init", "HomeScreenProcessServices::Init", "IndividualCompetitionServices::Init",
        "DoublingIndividualCompetitionServices::Init", "ResurrectionServices::Init", "RacingActivityServices::Init", "RegimentalWarfareActivityServices::Init",
        "HotAirBalloonScervices::Init", "MagmaActivityServices::Init", "ActiveUserServices::Init", "LeaderboardServices::Init", "LifeServices::Init",
        "CloudSaveSyncServices::Init", "WinStreakServices::Init",
    };

    (GameHost host, StartGame sg) Boot(IPreferences? prefs = null, BootOptions? options = null)
    {
        // A fixed seed makes the random choices the same from run to run.
        var host = new GameHost(new SeededRandom(5));
        options ??= new BootOptions();
        // Fills only what the caller left null, so a test can set one option, such as TestMode,
        // and still get the temporary directory and the frozen clock. The caller's own options
        // object is changed.
        options.PersistentDataPath ??= _user;
        options.UtcNow ??= () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
        var sg = GameBootstrap.Create(host, prefs ?? new MemoryPreferences(), TestData.Root, options);
        return (host, sg);
    }

    /// <summary>
    /// Null until the form has been created, so callers write "?.Finished == true", which is false
    /// for a missing form and lets the stepping go on.
    /// </summary>
    static LoagingUIForm? Loading(GameHost host) => host.Find("Canvas/LoagingUIForm")?.GetComponent<LoagingUIForm>();

    /// <summary>
    /// Follows one clean first start from the registration of services to the form's outcome,
    /// cutting the recorded steps into stretches and comparing each with its table.
    /// </summary>
    [Fact]
    public void Start_up_runs_in_the_fixed_orders_and_loads_every_sheet_without_an_error()
    {
        // Opened before Boot so that messages logged while the game is being created are caught as
        // well.
        using var log = new ThreadLog();
        var (host, sg) = Boot();
        // The limit of 600 frames is ten seconds of game time at 1/60 s; a load that hangs fails
        // here instead of looping for ever.
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));

        Assert.Equal(RegistrationOrder, ServiceRegistry.Instance.Keys);
        Assert.Equal(59, ServiceRegistry.Instance.Count);
        Assert.Equal(ManagerOrder, sg.Steps.Take(ManagerOrder.Length));

        // Other steps may lie between the manager steps and the first service, so the list is cut
        // at the first service's Init rather than at a fixed index.
        var init = sg.Steps.SkipWhile(s => s != "UserTagServices::Init").ToList();
        Assert.Equal(FirstInit, init.Take(FirstInit.Length));
        // The tables share their border steps, hence each "- 1". FirstInit has 5 entries, so
        // DataOrder is expected from index 4; with its 49 entries, AfterData is expected from
        // index 4 + 48 = 52.
        Assert.Equal(DataOrder, init.Skip(FirstInit.Length - 1).Take(DataOrder.Length));
        Assert.Equal(AfterData, init.Skip(FirstInit.Length - 1 + DataOrder.Length - 1).Take(AfterData.Length));

        // No sheet problem and no failure of the start-up itself (other subsystems may log their own notes).
        Assert.Empty(ExcelManager.Instance.Problems);
        // The two Chinese texts say that a requested service does not exist and that a service was
        // registered twice. The last pattern is the start of a stack trace line, so a logged
        // exception also fails the test.
        Assert.DoesNotContain(log.Errors, e => e.Contains("TabulDataManager") || e.Contains("尝试获取的service不存在") || e.Contains("service重复注册") || e.Contains("\n   at "));
        Assert.True(log.Contains("open form LoagingUIForm"));
        // A new archive starts at level 1, inside the opening levels: the level is entered directly.
        Assert.Equal("level 1", Loading(host)!.Outcome);
        // The pay date is kept in local time, so the frozen UTC noon is converted with the zone of
        // the machine running the test, and the result holds in any zone.
        Assert.Equal(new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc).ToLocalTime().Ticks, GameTrackData.GetPayDateTime().Ticks);
        host.Shutdown();
    }

    /// <summary>
    /// Stricter than the test above: here the error log must be wholly empty, not just free of
    /// chosen messages.
    /// </summary>
    [Fact]
    public void A_first_start_offline_logs_no_error()
    {
        using var log = new ThreadLog();
        var (host, _) = Boot();
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        // Two more seconds after the load, so that errors from work that starts once the form has
        // finished are caught too.
        host.StepFrames(120);
        // the clock's first record and the interface without a camera are notes, not errors
        Assert.Empty(log.Errors);
        // The text speaks of handling daylight saving for the local time. Finding it shows that
        // the log did record this run, so the empty error list means something.
        Assert.True(log.Contains("处理夏令时 本地时间"));
        host.Shutdown();
    }

    /// <summary>
    /// Uses a real SQLite file and compares the live store with a second one opened on the same
    /// file, at the moment the last step of AfterData has been recorded.
    /// </summary>
    [Fact]
    public void Everything_the_services_record_at_their_start_is_on_disk_once_they_are_initialised()
    {
        var path = Path.Combine(_user, SqlitePreferences.DefaultFileName);
        // The database is opened before Boot runs, so its directory has to be made here first.
        Directory.CreateDirectory(_user);
        using var prefs = new SqlitePreferences(path);
        var (host, sg) = Boot(prefs);
        // AccountManager::Init closes the AfterData table, so the writes made by the services'
        // initialisation lie behind it.
        Assert.True(host.StepUntil(() => sg.Steps.Contains("AccountManager::Init"), 600));
        Assert.True(prefs.AllSaved);
        // A second connection sees what has been committed to the file, not what the first object
        // still holds in memory.
        using (var disk = new SqlitePreferences(path))
        {
            var written = prefs.Keys.ToHashSet();
            Assert.Contains("__local__.GAME_LAUNCH_DATE", written);
            // Both key lists are sorted the same way because only the set of keys matters, not the
            // order in which a store returns them.
            Assert.Equal(written.Order(StringComparer.Ordinal), disk.Keys.Order(StringComparer.Ordinal));
            // The "?" default makes a key that is missing on one side differ from a stored value
            // on the other.
            foreach (var key in written) Assert.Equal(prefs.GetString(key, "?"), disk.GetString(key, "?"));
        }
        // and writes after it go through one by one again
        PlayerDataStore.Save("after_start", 3);
        // Read back at once, with no frame stepped in between, so the save has to reach the file
        // by itself. The number 3 is stored as the text "3" under the "__local__." prefix.
        using (var disk = new SqlitePreferences(path)) Assert.Equal("3", disk.GetString("__local__.after_start"));
        host.Shutdown();
    }

    /// <summary>
    /// Counts frames from the loading form's start to the closing of the splash, so the test
    /// depends on exactly where the first two frames leave the start-up.
    /// </summary>
    [Fact]
    public void Splash_closes_a_tenth_of_a_second_after_the_loading_form_starts()
    {
        var (host, sg) = Boot();
        host.StepFrame(); // start: managers, services, loading form created
        host.StepFrame(); // loading form starts
        Assert.Contains("StartGame::OnLoadingFormStarted", sg.Steps);
        // The form has started but the wait has not run out, so closing the splash in the same
        // frame would be wrong.
        Assert.False(sg.SplashClosed);
        // 0.1 s is six frames of 1/60 s; the wait may start counting on the form's own frame or the next.
        int frames = 0;
        // The limit of 20 ends the loop if the splash stays open; the count is then 20 and the
        // range check below fails.
        while (!sg.SplashClosed && frames < 20) { host.StepFrame(); frames++; }
        Assert.InRange(frames, 6, 7);
        host.Shutdown();
    }

    /// <summary>
    /// Puts a listener, a running tween and a failing level end in the way of a restart, then
    /// checks that old state is dropped, the data steps run again and the one-time steps do not.
    /// </summary>
    [Fact]
    public void Restart_runs_the_data_initialisation_again_but_not_the_first_one()
    {
        var (host, sg) = Boot();
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        int stale = 0;
        // Belongs to the first run; the restart has to remove it, so the message sent at the end
        // must leave the count at 0.
        MessageCenter.AddMsgListener("Message_Update_Victory", _ => stale++);
        // Marks where the first run's steps end, so that only those of the restart are compared
        // below.
        int before = sg.Steps.Count;
        bool boardEnded = false;
        // The throw stands for a restart with no level on the board; the restart has to carry on
        // past it to the data initialisation.
        sg.EndBoardLevel = () => { boardEnded = true; throw new InvalidOperationException("no level"); };

        float x = 0;
        bool completed = false;
        // Runs from 0 to 10 over five seconds and gets one frame, so it is still under way when
        // the restart comes.
        host.Tweens.To(() => x, v => x = v, 10f, 5f).OnComplete(() => completed = true);
        host.StepFrame();

        sg.RestartAndReload();
        // The restart drops tweens without finishing them: the list is empty, the completion
        // callback has not run and x has not jumped to its end value of 10.
        Assert.Equal(0, host.Tweens.Count);
        Assert.False(completed);
        Assert.True(x < 10f);
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));

        var again = sg.Steps.Skip(before).ToList();
        Assert.True(boardEnded);
        Assert.Equal(DataOrder, again.SkipWhile(s => s != "StrategyInfoServices::Clear").Take(DataOrder.Length));
        // The level must be ended before the services' data is cleared and read again.
        Assert.True(again.IndexOf("EliminateModuleFacade::EndLevel") < again.IndexOf("StrategyInfoServices::Clear"));
        // UserTagServices is in FirstInit and InAppPurchaseServices in AfterData, so each counts 1
        // over both runs. WinStreakServices closes DataOrder, so it counts 2.
        Assert.Equal(1, sg.Steps.Count(s => s == "UserTagServices::Init"));
        Assert.Equal(1, sg.Steps.Count(s => s == "InAppPurchaseServices::Init"));
        Assert.Equal(2, sg.Steps.Count(s => s == "WinStreakServices::Init"));
        // The services are not registered a second time, so the number stays as it was after the
        // first start.
        Assert.Equal(59, ServiceRegistry.Instance.Count);
        MessageCenter.SendMessage("Message_Update_Victory", null);
        Assert.Equal(0, stale);
        host.Shutdown();
    }

    [Fact]
    public void Quit_announces_the_end_of_the_game_once()
    {
        var (host, _) = Boot();
        // Lets the start-up run before the listener is added and the game is quit.
        host.StepFrames(2);
        int ends = 0;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_END_GAME, _ => ends++);
        host.Quit();
        // The second call must send nothing, so the count stays at 1.
        host.Quit();
        Assert.Equal(1, ends);
        host.Shutdown();
    }

    /// <summary>
    /// A stored text wins over the SDK's value, but one that is missing or only spaces does not
    /// count as stored, so "  " with "sdk_camp" gives "sdk_camp".
    /// </summary>
    [Theory]
    [InlineData(null, "sdk_camp", "sdk_camp")]
    [InlineData("  ", "sdk_camp", "sdk_camp")]
    [InlineData("stored", "sdk_camp", "stored")]
    [InlineData("", "", "")]
    public void Install_campaign_comes_from_the_stored_value_else_the_sdk(string? stored, string sdk, string expected)
    {
        var prefs = new MemoryPreferences();
        // For the null case nothing is written, so the key is absent rather than present with an
        // empty value.
        if (stored != null) prefs.SetString("campaign_temporary", stored);
        var (host, _) = Boot(prefs);
        // Has to come before the first frame, because the start-up reads the campaign within that
        // frame.
        SdkUtils.SetPlayerSourceCampaign(sdk);
        host.StepFrame();
        Assert.Equal(expected, ServiceRegistry.Instance.Get<AdStrategyServices>()!.InstallCampaign);
        host.Shutdown();
    }

    /// <summary>
    /// No frame is stepped here: the setting must already be in force when GameBootstrap.Create
    /// returns.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Test_mode_comes_from_the_scene_setting(bool testMode)
    {
        var prefs = new MemoryPreferences();
        // The later read uses "(none)" as its default, so the expected empty text means that the
        // key is still there with an emptied value.
        prefs.SetString(SdkPlatform.KeyMockDeviceId, "someone-else");
        var (host, _) = Boot(prefs, new BootOptions { TestMode = testMode });
        Assert.Equal(testMode, LevelSessionStats.TestMode);
        Assert.Equal(testMode, TestModeHolder.Instance._TestModeInEditor);
        // Outside test mode the start-up clears a stored mock device id.
        Assert.Equal(testMode ? "someone-else" : "", prefs.GetString(SdkPlatform.KeyMockDeviceId, "(none)"));
        host.Shutdown();
    }

    /// <summary>
    /// The counterpart to the first start, which enters level 1 directly: with seven levels on
    /// record the load ends at the main screen instead.
    /// </summary>
    [Fact]
    public void A_player_past_the_opening_levels_gets_the_main_screen()
    {
        var prefs = new MemoryPreferences();
        // Builds one record per level joined by semicolons. Levels 1 to 6 have 0 in the fifth
        // field and level 7 has 1, so the text starts with "1#100#3#0#0#1#2#1" and ends with
        // "7#100#3#0#1#1#2#1".
        var levels = string.Join(";", Enumerable.Range(1, 7).Select(l => $"{l}#100#3#0#{(l < 7 ? 0 : 1)}#1#2#1"));
        // The archive holds its values as JSON, so the text is serialised, quotes included, before
        // it is stored under the prefixed key.
        prefs.SetString("__local__.AllLevelDataNew", Newtonsoft.Json.JsonConvert.SerializeObject(levels));
        // The archive's key list has to name the entry as well, here without the "__local__."
        // prefix.
        prefs.SetString("__local__._KEYS_", "AllLevelDataNew");
        var (host, _) = Boot(prefs);
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        Assert.Equal(7, ServiceRegistry.Instance.Get<AllLevelData>()!.CurrentMaxLevel);
        Assert.Equal("MainUIForm", Loading(host)!.Outcome);
        Assert.NotNull(host.Find("Canvas/MainUIForm"));
        host.Shutdown();
    }
    /// <summary>
    /// Gives a fresh store with the same seven levels as the test above, for tests that need a
    /// player who reaches the main screen.
    /// </summary>
    static MemoryPreferences PastOpeningLevels()
    {
        var prefs = new MemoryPreferences();
        var levels = string.Join(";", Enumerable.Range(1, 7).Select(l => $"{l}#100#3#0#{(l < 7 ? 0 : 1)}#1#2#1"));
        prefs.SetString("__local__.AllLevelDataNew", Newtonsoft.Json.JsonConvert.SerializeObject(levels));
        prefs.SetString("__local__._KEYS_", "AllLevelDataNew");
        return prefs;
    }

    /// <summary>
    /// Loads twice and checks that the second load replaces the clips instead of adding to them and
    /// leaves the music source alone.
    /// </summary>
    [Fact]
    public void The_loading_form_hands_the_preloaded_clips_to_the_sound_manager_at_every_load()
    {
        var (host, sg) = Boot();
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        // Taken once and used after the restart too, so the later checks are about the same
        // manager object.
        var sm = SoundManager.Instance;
        Assert.All(SoundManager.PreloadClipNames, n => Assert.True(sm.HasClip(n), n));
        Assert.Equal(SoundManager.PreloadClipNames.Count, sm.ClipCount);
        sm.PlayMusic("sound_main");
        var music = sm.MusicSource;

        sg.RestartAndReload();
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        Assert.Equal(SoundManager.PreloadClipNames.Count, sm.ClipCount);
        Assert.Same(music, sm.MusicSource);
        // Starting music and loading again must not leave a second music source on the manager's
        // object.
        Assert.Single(sm.GameObject.GetComponents<AudioSource>(), a => a.IsMusic);
        host.Shutdown();
    }

    /// <summary>
    /// With a preload group in the catalogue, the group decides which clips are loaded and the
    /// built-in list is not used.
    /// </summary>
    [Fact]
    public void The_preload_group_names_the_clips_when_the_catalogue_has_one()
    {
        // Boot is not used because the catalogue needs the host before the options can be built,
        // and Boot makes its own host.
        var host = new GameHost(new SeededRandom(5));
        var assets = new AssetCatalog(TestData.Root, host);
        // Four entries but two clips: the sheet is no clip, and UI_Btn, listed twice, counts once.
        // The clips are then known by name without the "Audios/" folder.
        assets.AddToGroup(LoagingUIForm.PreloadGroup, "Excel/Level_Sheet1", "Audios/win_jingle", "Audios/UI_Btn", "Audios/UI_Btn");
        GameBootstrap.Create(host, new MemoryPreferences(), TestData.Root,
            new BootOptions { Assets = assets, PersistentDataPath = _user, UtcNow = () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc) });
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        var sm = SoundManager.Instance;
        Assert.Equal(2, sm.ClipCount);
        Assert.True(sm.HasClip("win_jingle") && sm.HasClip("UI_Btn"));
        host.Shutdown();
    }

    /// <summary>
    /// Follows the cap on lives from 5 to 8 and back, with a restart in between, and checks that
    /// the wallet obeys it.
    /// </summary>
    [Fact]
    public void The_wallet_caps_lives_at_the_lives_services_cap_which_follows_vip()
    {
        var (host, _) = Boot(PastOpeningLevels());
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        var wallet = GameData.Instance;
        Assert.Equal(5, WalletRules.MaxLives());
        // The wallet is full at 5 of 5, so of the 2 lives offered 0 are applied.
        Assert.Equal(0, wallet.Change(WalletItemType.LIFE, 2, "test", true).Applied);

        ServiceRegistry.Instance.Get<VipServices>()!.isVip = true;
        Assert.Equal(5, WalletRules.MaxLives()); // the cap follows at the season pass's message
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        Assert.Equal(8, WalletRules.MaxLives());
        // From 5 lives with a cap of 8, only 3 of the 4 offered fit; the fourth is dropped and the
        // balance is 8.
        Assert.Equal(3, wallet.Change(WalletItemType.LIFE, 4, "VipServices", true).Applied);
        Assert.Equal(8, wallet.GetLifeData(WalletItemType.LIFE)!.num);

        // A restart clears the bus; the lives service listens again after its data initialisation.
        StartGame.Instance!.RestartAndReload();
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        // Turning the flag off changes the cap only through the message, so a cap of 5 below shows
        // that the service is listening again after the restart.
        ServiceRegistry.Instance.Get<VipServices>()!.isVip = false;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, null);
        Assert.Equal(5, WalletRules.MaxLives());
        host.Shutdown();
    }

    [Fact]
    public void The_shipped_cloud_archive_settings_load_without_a_complaint()
    {
        using var log = new ThreadLog();
        // The loader gets its text through a function from key to text; here that function reads
        // the shipped data files.
        var settings = CloudArchiveSettings.Load(key => DataFiles.Read(TestData.Root, key));
        Assert.NotNull(settings.IgnoreFieldList);
        Assert.DoesNotContain(log.All, m => m.Contains(CloudArchiveSettings.AssetKey));
    }

    /// <summary>
    /// A null text means that there is no file. Broken JSON and a value of the wrong type are both
    /// reported as unreadable, while valid JSON without a list gets its own message.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{ not json", "unreadable")]
    [InlineData("null", "no IgnoreFieldList")]
    [InlineData("{\"IgnoreFieldList\": null}", "no IgnoreFieldList")]
    [InlineData("{\"IgnoreFieldList\": 3}", "unreadable")]
    public void Missing_or_bad_cloud_archive_settings_are_one_log_line_and_the_defaults(string? text, string says)
    {
        using var log = new ThreadLog();
        var settings = CloudArchiveSettings.Load(_ => text);
        // The default is an empty list, not null, so callers can go through it without a check.
        Assert.Empty(settings.IgnoreFieldList);
        var line = Assert.Single(log.Errors);
        Assert.Contains(CloudArchiveSettings.AssetKey, line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void Cloud_archive_settings_keep_their_keys_and_drop_empty_ones()
    {
        var settings = CloudArchiveSettings.Load(_ => "{\"IgnoreFieldList\": [\"DeviceOnly\", \"\", null]}");
        Assert.Equal(new[] { "DeviceOnly" }, settings.IgnoreFieldList);
    }

    /// <summary>
    /// Damages one required sheet on its way in and expects the load to stop with a message naming
    /// sheet, line and column, before any service is initialised.
    /// </summary>
    [Theory]
    [InlineData("Excel/Common_Sheet1", "cut", "Common_Sheet1:2:Consume: the row has no cell")]
    [InlineData("Excel/Common_Sheet1", "no MandatoryGame", "Common_Sheet1: no row \"MandatoryGame\"")]
    [InlineData("Excel/GiftConfigure_Sheet1", "missing", "GiftConfigure_Sheet1: the sheet is missing")]
    public void A_required_sheet_that_fails_stops_the_loading_form_with_the_sheet_and_row(string key, string how, string expected)
    {
        var (host, sg) = Boot();
        // The old reader is kept in a variable first; the replacement calls it, and reading the
        // property inside the lambda would call the lambda itself. The swap comes before the first
        // frame, so the sheets are read through it.
        var read = AppEnvironment.Current.ReadText;
        AppEnvironment.Current.ReadText = k =>
        {
            var text = read(k);
            if (k != key || text == null) return text;
            // Windows line ends are unified first, so that no row keeps a stray carriage return
            // after the split.
            var lines = text.Replace("\r\n", "\n").Split('\n').ToList();
            // The comma in the search text keeps a longer key that starts with the same letters
            // from matching.
            int i = lines.FindIndex(l => l.StartsWith("MandatoryGame,", StringComparison.Ordinal));
            // Returned before the row index is used, because a sheet without a MandatoryGame row
            // gives -1.
            if (how == "missing") return null;
            if (how == "cut") lines[i] = "MandatoryGame,opening levels";
            else lines.RemoveAt(i);
            // the faulty row first, so its line number is fixed
            if (how == "cut") { var row = lines[i]; lines.RemoveAt(i); lines.Insert(1, row); }
            return string.Join("\n", lines);
        };
        // A fixed number of frames, since the form is expected not to finish and there is no
        // condition to wait for.
        host.StepFrames(120);
        var form = Loading(host)!;
        Assert.False(form.Finished);
        var error = form.Error ?? "";
        // Only the start of the error is compared, as more text may follow. Math.Min keeps the
        // slice within bounds when the error is shorter, so the assertion fails with both texts
        // shown.
        Assert.Equal(expected, error[..Math.Min(error.Length, expected.Length)]);
        Assert.Contains(GameNotice.Texts, t => t.Contains(expected, StringComparison.Ordinal));
        Assert.DoesNotContain("UserTagServices::Init", sg.Steps);
        Assert.DoesNotContain(host.Roots.SelectMany(r => r.SelfAndDescendants()), g => g.Name == UiFormNames.MAIN_UI_FROMS);
        host.Shutdown();
    }

    /// <summary>
    /// Checks that a notice about an unbuilt member is logged once even across a restart and
    /// repeated calls. The last check matches from the start of the line, so
    /// IndividualCompetitionServices does not also match the Doubling variant.
    /// </summary>
    [Fact]
    public void Members_not_built_yet_say_so_once_per_run_however_often_they_run()
    {
        using var log = new ThreadLog();
        var (host, sg) = Boot();
        Assert.True(host.StepUntil(() => Loading(host)?.Finished == true, 600));
        // The restart happens before the calls below, so they are made in a run that has already
        // started over.
        sg.Restart();
        host.StepFrames(3);
        var vip = ServiceRegistry.Instance.Get<VipServices>()!;
        Assert.False(vip.IsVip());
        Assert.False(vip.IsVip());
        // A stand-in run twice in a run that restarted says so once.
        EmailServices.SendSupportMail("support@example.com", "s", "");
        EmailServices.SendSupportMail("support@example.com", "s", "");
        Assert.Single(log.All, l => l.StartsWith("EmailServices.SendSupportMail: not built yet", StringComparison.Ordinal));
        // The team events and the races are built: their start says nothing of the sort.
        Assert.DoesNotContain(log.All, l => new[] { "RegimentalWarfareActivityServices.", "RacingActivityServices.", "IndividualCompetitionServices.", "HotAirBalloonScervices." }
            .Any(m => l.StartsWith(m, StringComparison.Ordinal)));
        host.Shutdown();
    }
}
