using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class HomeStartTests
{
    [Theory]
    [InlineData("u123", "u123.txt")]
    [InlineData("../../etc/passwd", "archive.txt")]
    [InlineData("a/b", "archive.txt")]
    [InlineData("a\\b", "archive.txt")]
    [InlineData("C:x", "archive.txt")]
    [InlineData("", "archive.txt")]
    [InlineData(" spaced", "archive.txt")]
    public void The_archive_export_name_cannot_leave_its_folder(string id, string expected) =>
        Assert.Equal(expected, ArchiveExport.SafeFileName(id));

    [Fact]
    public void The_archive_export_writes_into_the_developer_folder_and_logs_only_the_size()
    {
        var root = Path.Combine(Path.GetTempPath(), "home-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new ThreadLog();
            var path = ArchiveExport.Export(root, "../evil", new Dictionary<string, object?> { ["secretKey"] = "secret-value" })!;
            Assert.Equal(Path.Combine(root, ArchiveExport.FolderName, "archive.txt"), path);
            Assert.Contains("secret-value", File.ReadAllText(path));
            Assert.DoesNotContain(log.All, l => l.Contains("secret-value", StringComparison.Ordinal));
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }

    [Fact]
    public void A_downloaded_archive_is_reported_by_its_size_only_and_a_failure_by_its_code()
    {
        var archive = new Dictionary<string, object?> { ["PlayerLevel"] = "{\"secret-level\":42}", ["Coins"] = 999 };
        var line = DeveloperReports.DownloadLine(200, archive);
        Assert.StartsWith("下载存档 -> 2 keys", line, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-level", line, StringComparison.Ordinal);
        Assert.DoesNotContain("999", line, StringComparison.Ordinal);
        Assert.Equal("下载存档失败 -> 500", DeveloperReports.DownloadLine(500, null));
        Assert.Equal(("关卡云更测试服", "关卡云更正式服"), (DeveloperReports.LevelServerLabel(true), DeveloperReports.LevelServerLabel(false)));
        Assert.Equal(("服务器测试服", "服务器正式服"), (DeveloperReports.ServerLabel(true), DeveloperReports.ServerLabel(false)));
    }

    [Theory]
    [InlineData(LanguageType.EN)]
    [InlineData(LanguageType.DE)]
    [InlineData(LanguageType.FR)]
    [InlineData(LanguageType.RU)]
    public void The_developer_panels_server_rows_and_archive_line_speak_the_games_language(LanguageType lang)
    {
        using var g = new HomeGame();
        LanguageMgr.Instance.SetLanguage(lang);
        var texts = new[]
        {
            DeveloperReports.LevelServerText(true), DeveloperReports.LevelServerText(false),
            DeveloperReports.ServerText(true), DeveloperReports.ServerText(false), DeveloperReports.ArchiveIdLine("__local__"),
        };
        static bool Cjk(char c) => c is >= '\u3000' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uFF00' and <= '\uFFEF';
        Assert.All(texts, t => Assert.False(t.Any(Cjk), t));
        Assert.Equal(texts.Length, texts.Distinct().Count());
        Assert.EndsWith(" __local__", texts[^1], StringComparison.Ordinal);

        // the Chinese sheet holds the panel's own labels
        LanguageMgr.Instance.SetLanguage(LanguageType.CN);
        Assert.Equal(("关卡云更测试服", "关卡云更正式服"), (DeveloperReports.LevelServerText(true), DeveloperReports.LevelServerText(false)));
        Assert.Equal(("服务器测试服", "服务器正式服"), (DeveloperReports.ServerText(true), DeveloperReports.ServerText(false)));
        Assert.Equal("当前存档Id: __local__", DeveloperReports.ArchiveIdLine("__local__"));
    }

    [Fact]
    public void A_shipped_build_never_unlocks_test_mode_by_taps()
    {
        using var g = new HomeGame();
        var unlock = ServiceRegistry.Instance.Get<TestModeUnlock>()!;
        // Whatever the sequence, 14 taps on a shipped build leave test mode off.
        for (int i = 0; i < 13; i++) unlock.RecordSoundTap();
        unlock.RecordHeadClosed();
        Assert.Equal(TestModeUnlock.DeveloperBuild, LevelSessionStats.TestMode && TestModeUnlock.DeveloperBuild);
        if (!TestModeUnlock.DeveloperBuild) Assert.False(TestModeHolder.Instance._TestModeInEditor);
        Assert.Null(typeof(TestModeUnlock).Assembly.GetType("Match3.App.Home.GMUIForm"));
    }

    [Fact]
    public void The_login_is_retried_every_10_seconds_until_it_succeeds_and_the_launch_runs_without_user_data()
    {
        // The loading form makes the first try itself; the seams go in before it gets there, so no
        // other login chain runs beside the one under test.
        using var g = new HomeGame(finishLoading: false);
        int tries = 0, launches = 0, saves = 0;
        TestLoginSteps.On().LoginWith = done => { tries++; done(tries < 3 ? 500 : 200, tries < 3 ? null : ""); };
        TestLoginSteps.On().Category = then => { saves++; then?.Invoke(); };
        TestLoginSteps.On().Launch = done => { launches++; done(); };
        Assert.True(g.Host.StepUntil(() => tries == 1, 900));
        Assert.Equal(1, tries);
        StepSeconds(g, 12);
        Assert.Equal(2, tries);
        StepSeconds(g, 12);
        Assert.Equal(3, tries);
        Assert.Equal(1, launches);
        StepSeconds(g, 21);
        Assert.Equal(3, tries);
    }

    [Theory]
    [InlineData("{\"userCategory\":2}", true)]
    [InlineData("{\"other\":1}", false)]
    [InlineData("not json{", false)]
    [InlineData("", false)]
    public void The_user_category_is_read_safely_from_the_user_data(string data, bool has) =>
        Assert.Equal(has, BackendLogin.HasCategory(data));

    static void StepSeconds(HomeGame g, double s)
    {
        // TimeMgr's timers follow the host's real-time clock; the fake one advances with the frames here.
        int frames = (int)(s * 60);
        for (int i = 0; i < frames; i++) g.Host.StepFrame();
    }

    [Fact]
    public void A_script_reads_its_steps_and_reports_a_bad_line()
    {
        using var log = new ThreadLog();
        var s = PointerScript.Parse("wait 10\n# note\ntap Level1\nclick 50% 20\ndrag 1 2 3 4 6\nfly away\nback\n");
        Assert.Equal(5, s.Count);
        Assert.Contains(log.All, l => l.Contains("script:6", StringComparison.Ordinal));
        Assert.True(PointerScript.TryParseClick("540,1500@300", out var line));
        Assert.Equal("at 300\nclick 540 1500", line);
        Assert.False(PointerScript.TryParseClick("540@300", out _));
    }

    [Fact]
    public void A_scripted_tap_on_a_map_button_opens_its_pre_level_form()
    {
        using var g = new HomeGame();
        var opened = new List<int>();
        TestDoors.On().LevelFront = (l, _) => opened.Add(l);
        g.Host.Input = new ScriptInput(PointerScript.Parse("wait Level1\nwait 5\ntap Level1\nwait 5"));
        g.Host.StepFrames(60);
        Assert.Equal(new[] { 1 }, opened);
    }
}

public class HomeLoadingTests
{
    [Fact]
    public void The_entry_reports_how_long_the_start_the_preload_and_the_rest_took()
    {
        using var g = new HomeGame(finishLoading: false);
        var agent = new RecordingAgent();
        ServiceRegistry.Instance.Provide<IAnalyticsAgent>(agent);
        Assert.True(g.Host.StepUntil(() => g.Loading()?.Finished == true, 900));
        Assert.True(LevelSessionStats.PreloadDoneTime >= LevelSessionStats.StartupTimeMark);
        var sent = Assert.Single(agent.Events("enter_game"));
        // Three durations, none negative.
        var values = System.Text.RegularExpressions.Regex.Matches(sent, "=(-?[0-9.E+-]+)").Select(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(3, values.Length);
        Assert.All(values, v => Assert.True(v >= 0));
    }

    static void CopyDir(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }

    [Fact]
    public void A_failed_load_shows_an_error_with_a_retry_that_loads_again()
    {
        var root = Path.Combine(Path.GetTempPath(), "home-data-" + Guid.NewGuid().ToString("N"));
        CopyDir(TestData.Root, root);
        var common = Path.Combine(root, "sheets", "Common.Sheet1.csv");
        var saved = File.ReadAllText(common);
        File.Delete(common);
        try
        {
            using var g = new HomeGame(finishLoading: false, dataRoot: root);
            Assert.True(g.Host.StepUntil(() => g.Loading()?.Error != null, 600));
            var d = UIManager.Instance.GetShownForm<ConfirmUIForm>();
            Assert.NotNull(d);
            Assert.True(d!.GreenButton!.GameObject.ActiveSelf);
            Assert.False(d.Closable);
            File.WriteAllText(common, saved);
            d.GreenButton.Press();
            Assert.Null(g.Loading()!.Error);
            Assert.True(g.Host.StepUntil(() => UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) != null, 900));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_new_player_gets_the_first_run_gift_once_and_the_opening_level_starts_directly()
    {
        var prefs = new MemoryPreferences();
        int first, second;
        using (var g = new HomeGame(openingLevels: 5, prefs: prefs))
        {
            first = GameData.Instance.GetItemCount(WalletItemType.CION);
            Assert.Equal("level 1", LoadingOf(g).Outcome);
            Assert.Equal(1, PlayerDataStore.Get(LoagingUIForm.ENTER_GAME_NUM, 0));
        }
        using (var g = new HomeGame(openingLevels: 5, prefs: prefs))
        {
            second = GameData.Instance.GetItemCount(WalletItemType.CION);
            Assert.Equal(2, PlayerDataStore.Get(LoagingUIForm.ENTER_GAME_NUM, 0));
        }
        Assert.True(first > 0);
        Assert.Equal(first, second);
    }

    [Fact]
    public void Offline_during_a_download_the_dialog_waits_reopens_two_seconds_later_closes_online_and_skips_on_red()
    {
        using var g = new HomeGame();
        var reach = NetworkReachability.NotReachable;
        TestDevice.On().Network = () => reach;
        var prompt = new NoNetworkDialog(g.Host);
        int gaveUp = 0;
        void Tick() => prompt.Tick(() => gaveUp++);
        ConfirmUIForm? Shown() => UIManager.Instance.GetShownForm<ConfirmUIForm>();

        Tick();
        var d = Shown();
        Assert.NotNull(d);
        Assert.Same(d, prompt.Dialog);
        Assert.True(d!.Closable);
        Assert.Equal("No Connection", d._Title!.Target!.Text);
        Assert.Equal("Wait", UiKit.LabelOf(d.GreenButton!)!.Text);
        Assert.Equal("Skip", UiKit.LabelOf(d.RedButton!)!.Text);
        // Wait only closes; still offline, the dialog comes back 2 s after it closed, not before.
        d.GreenButton!.Press();
        Assert.Null(Shown());
        g.Host.StepFrames(60);
        Tick();
        Assert.Null(Shown());
        g.Host.StepFrames(70);
        Tick();
        Assert.NotNull(Shown());
        // The network coming back closes it.
        reach = NetworkReachability.ReachableViaLocalAreaNetwork;
        Tick();
        Assert.Null(Shown());
        Assert.Equal(0, gaveUp);
        // Offline again: skip gives the download up and closes the dialog.
        reach = NetworkReachability.NotReachable;
        g.Host.StepFrames(130);
        Tick();
        Shown()!.RedButton!.Press();
        Assert.Equal(1, gaveUp);
        Assert.Null(Shown());
        Assert.Null(prompt.Dialog);
        // A download that ends takes an open dialog with it.
        g.Host.StepFrames(130);
        Tick();
        Assert.NotNull(Shown());
        prompt.Close();
        Assert.Null(Shown());
    }

    // The loading form closes itself at the end; it stays under the canvas.
    static LoagingUIForm LoadingOf(HomeGame g) => UIManager.Instance.GetCanvasRoot()!.SelfAndDescendants()
        .Select(o => o.GetComponent<LoagingUIForm>()).First(f => f != null)!;

    [Fact]
    public void On_a_first_start_the_loading_form_covers_the_map_until_the_opening_level_runs()
    {
        using var g = new HomeGame(finishLoading: false, openingLevels: 5);
        var ui = UIManager.Instance;
        int mapFrames = 0;
        string? outcome = null;
        for (int n = 0; n < 900 && !LevelSessionStats.InLevel; n++)
        {
            g.Host.StepFrame();
            outcome = g.Loading()?.Outcome ?? outcome;
            var map = ui.GetShownForm(UiFormNames.MAIN_UI_FROMS);
            var loading = ui.GetShownForm(UiFormNames.LEVEL_LOAGING_UI_FROMS);
            if (map != null && map.GameObject.ActiveInHierarchy && (loading == null || loading.SortingOrder < map.SortingOrder)) mapFrames++;
        }
        Assert.Equal("level 1", outcome);
        Assert.Equal(0, mapFrames);
    }

    /// <summary>
    /// Level 1 played from the map by the shipped pointer script on a seeded host, its frames paced as
    /// a seeded window run paces them; a busy thread beside it stands for a loaded machine.
    /// </summary>
    static (int score, int moves, int stars, bool won) PlayLevel1FromTheMap(bool loaded, int drawsBefore = 0)
    {
        var host = new GameHost(new SeededRandom(7)) { RunSeed = 7 };
        GameHost.Current = host;
        var pacing = new FramePacing(new RunOptions { Seed = 7 });
        var wall = System.Diagnostics.Stopwatch.StartNew();
        pacing.Install(host, () => wall.Elapsed.TotalSeconds);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "tools", "scripts", "level1-from-map.txt"))) dir = dir.Parent;
        var script = PointerScript.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "tools", "scripts", "level1-from-map.txt")));
        host.Input = new ScriptInput(script);
        ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
        var folder = Path.Combine(Path.GetTempPath(), "m3-seed-" + Guid.NewGuid().ToString("N"));
        using var stop = new CancellationTokenSource();
        var busy = loaded ? new Thread(() => { double x = 0; while (!stop.IsCancellationRequested) x += Math.Sqrt(x + 1); }) { IsBackground = true } : null;
        busy?.Start();
        bool won = false;
        try
        {
            GameBootstrap.Create(host, new MemoryPreferences(), TestData.Root, new BootOptions
            {
                Ui = new UiBridge(), PersistentDataPath = folder, UtcNow = () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc),
            });
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_VICTORY, _ => won = true);
            for (int n = 0; n < 1300; n++)
            {
                // what the map may draw on another day or with a network answer a frame sooner
                if (n == 5) for (int d = 0; d < drawsBefore; d++) host.Random.Value();
                host.StepFrame(pacing.Delta(host, n, loaded ? 0.2f : 1 / 60f));
                if (loaded && n % 50 == 0) Thread.Sleep(15);
            }
            var f = Match3.Board.EliminateModuleFacade.Instance;
            f.GetScoreInfo(out _, out var score, out var stars);
            return (score, f.GetMovesLeft(), stars, won);
        }
        finally
        {
            stop.Cancel();
            host.Shutdown();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void A_seeded_scripted_run_plays_the_same_level_on_a_loaded_machine_and_whatever_was_drawn_before_it()
    {
        var steady = PlayLevel1FromTheMap(loaded: false);
        Assert.True(steady.won, "the script wins level 1");
        Assert.Equal(steady, PlayLevel1FromTheMap(loaded: true));
        Assert.Equal(steady, PlayLevel1FromTheMap(loaded: false, drawsBefore: 37));
    }
}
