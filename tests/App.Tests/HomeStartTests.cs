/*
 * Tests the start of the app up to the map: the archive export, the test mode lock, login retries,
 * scripted input and the loading form. Most tests boot a HomeGame and advance its host frame by
 * frame, so waits are counted in frames. Static hooks such as BackendLogin.Login are replaced with
 * recorders to count calls without a real backend.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class HomeStartTests
{
    /// <summary>
    /// An id that is not a plain file name is replaced as a whole by archive.txt; it is not trimmed
    /// or repaired, as " spaced" shows.
    /// </summary>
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
        // A fresh folder name keeps parallel or aborted runs from meeting each other's files.
        var root = Path.Combine(Path.GetTempPath(), "home-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new ThreadLog();
            // The value must appear in the written file and in no log line, so the same text
            // serves both checks.
            var path = ArchiveExport.Export(root, "../evil", new Dictionary<string, object?> { ["secretKey"] = "secret-value" })!;
            Assert.Equal(Path.Combine(root, ArchiveExport.FolderName, "archive.txt"), path);
            Assert.Contains("secret-value", File.ReadAllText(path));
            Assert.DoesNotContain(log.All, l => l.Contains("secret-value", StringComparison.Ordinal));
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }

    [Fact]
    public void A_shipped_build_never_unlocks_test_mode_by_taps()
    {
        using var g = new HomeGame();
        var unlock = ServiceRegistry.Instance.Get<TestModeUnlock>()!;
        // Whatever the sequence, 14 taps on a shipped build leave test mode off.
        for (int i = 0; i < 13; i++) unlock.RecordSoundTap();
        unlock.RecordHeadClosed();
        // In a shipped build both sides are false whatever the taps did. In a developer build this
        // demands that the taps did switch test mode on.
        Assert.Equal(TestModeUnlock.DeveloperBuild, LevelSessionStats.TestMode && TestModeUnlock.DeveloperBuild);
        if (!TestModeUnlock.DeveloperBuild) Assert.False(TestModeHolder.Instance._TestModeInEditor);
        // Looks the type up by name, so the test compiles without it and passes only when the
        // assembly does not contain it.
        Assert.Null(typeof(TestModeUnlock).Assembly.GetType("Match3.App.GMUIForm"));
    }

    [Fact]
    public void The_login_is_retried_every_10_seconds_until_it_succeeds_and_the_launch_runs_without_user_data()
    {
        // The loading form makes the first try itself; the seams go in before it gets there, so no
        // other login chain runs beside the one under test.
        using var g = new HomeGame(finishLoading: false);
        int tries = 0, launches = 0, saves = 0;
        // The first two tries answer 500 without data; the third answers 200 with empty user data,
        // which must still lead to the launch.
        BackendLogin.Login = done => { tries++; done(tries < 3 ? 500 : 200, tries < 3 ? null : ""); };
        BackendLogin.SaveCategory = then => { saves++; then?.Invoke(); };
        BackendLogin.FirstStartLaunch = done => { launches++; done(); };
        Assert.True(g.Host.StepUntil(() => tries == 1, 900));
        Assert.Equal(1, tries);
        // Twelve seconds hold one retry at 10 but not a second at 20.
        StepSeconds(g, 12);
        Assert.Equal(2, tries);
        StepSeconds(g, 12);
        Assert.Equal(3, tries);
        Assert.Equal(1, launches);
        // Another 21 seconds would leave room for two more retries, so an unchanged count shows
        // that they have stopped.
        StepSeconds(g, 21);
        Assert.Equal(3, tries);
    }

    /// <summary>
    /// Broken or empty data must give false and not an exception.
    /// </summary>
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
        // Of the seven lines, the note is skipped and "fly away" is rejected, which leaves 5
        // steps. The bad line is reported as 6 because the note counts as a line.
        var s = PointerScript.Parse("wait 10\n# note\ntap Level1\nclick 50% 20\ndrag 1 2 3 4 6\nfly away\nback\n");
        Assert.Equal(5, s.Count);
        Assert.Contains(log.All, l => l.Contains("script:6", StringComparison.Ordinal));
        // The number after the @ becomes a step of its own before the click. A position without a
        // Y value is refused.
        Assert.True(PointerScript.TryParseClick("540,1500@300", out var line));
        Assert.Equal("at 300\nclick 540 1500", line);
        Assert.False(PointerScript.TryParseClick("540@300", out _));
    }

    [Fact]
    public void A_scripted_tap_on_a_map_button_opens_its_pre_level_form()
    {
        using var g = new HomeGame();
        var opened = new List<int>();
        // Replaces the hook that opens the form, so the test records the level number.
        MapLevelBtn.OpenLevelFront = (l, _) => opened.Add(l);
        g.Host.Input = new ScriptInput(PointerScript.Parse("wait Level1\nwait 5\ntap Level1\nwait 5"));
        g.Host.StepFrames(60);
        // Comparing the whole list also proves that one tap opens the level only once.
        Assert.Equal(new[] { 1 }, opened);
    }
}

public class HomeLoadingTests
{
    static void CopyDir(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target root itself
        // appears as the parent of the first subfolder, so the source needs at least one.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }

    [Fact]
    public void A_failed_load_shows_an_error_with_a_retry_that_loads_again()
    {
        var root = Path.Combine(Path.GetTempPath(), "home-data-" + Guid.NewGuid().ToString("N"));
        // Works on a copy, because the test deletes a sheet that other tests read.
        CopyDir(TestData.Root, root);
        var common = Path.Combine(root, "sheets", "Common.Sheet1.csv");
        // Keeps the content so that the retry has a complete data folder to load.
        var saved = File.ReadAllText(common);
        File.Delete(common);
        try
        {
            using var g = new HomeGame(finishLoading: false, dataRoot: root);
            Assert.True(g.Host.StepUntil(() => g.Loading()?.Error != null, 600));
            var d = UIManager.Instance.GetShownForm(nameof(ConfirmUIForm)) as ConfirmUIForm;
            Assert.NotNull(d);
            Assert.True(d!.GreenButton!.GameObject.ActiveSelf);
            // The dialog cannot be closed, so the player is not left on a failed load without the
            // retry.
            Assert.False(d.Closable);
            // The sheet must be back before the press, since the press starts the new load.
            File.WriteAllText(common, saved);
            d.GreenButton.Press();
            Assert.Null(g.Loading()!.Error);
            Assert.True(g.Host.StepUntil(() => UIManager.Instance.GetShownForm(ProConst.MAIN_UI_FROMS) != null, 900));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_new_player_gets_the_first_run_gift_once_and_the_opening_level_starts_directly()
    {
        // Both games share these preferences, so the second one starts as the same player
        // returning.
        var prefs = new MemoryPreferences();
        int first, second;
        using (var g = new HomeGame(openingLevels: 5, prefs: prefs))
        {
            first = GameData.Instance.GetItemCount(WalletItemType.CION);
            Assert.Equal("level 1", LoadingOf(g).Outcome);
            Assert.Equal(1, PlayerDataStore.Get(ProConst.ENTER_GAME_NUM, 0));
        }
        using (var g = new HomeGame(openingLevels: 5, prefs: prefs))
        {
            second = GameData.Instance.GetItemCount(WalletItemType.CION);
            // A count of 2 proves that the second start saw the first one's data; only then do
            // equal coins mean that no second gift was given.
            Assert.Equal(2, PlayerDataStore.Get(ProConst.ENTER_GAME_NUM, 0));
        }
        // Without this, two starts that both gave nothing would pass the comparison below.
        Assert.True(first > 0);
        Assert.Equal(first, second);
    }

    // The loading form closes itself at the end; it stays under the canvas.
    static LoagingUIForm LoadingOf(HomeGame g) => UIManager.Instance.GetCanvasRoot()!.SelfAndDescendants()
        .Select(o => o.GetComponent<LoagingUIForm>()).First(f => f != null)!;
}
