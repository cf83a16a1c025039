/*
 * Starts the desktop game through GameBootstrap over a real SQLite save in a temporary folder and
 * injects faults from outside: another process holding the lock, a damaged file, a read-only
 * folder, a full disk, a blocked writer. Each test then steps the host frame by frame and checks
 * three things: the notices on screen, the exit notice left by Quit, and what the file holds when
 * opened again. Quit is where the last progress is written and the save let go, so checks on the
 * file's final state come after it; Shutdown then ends the host.
 */
using System.Diagnostics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The desktop start over a real save file in a temporary folder, with its faults injected.</summary>
public sealed class SaveDesktopTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "m3desk-" + Guid.NewGuid().ToString("N"));
    string StorePath => Path.Combine(_dir, SqlitePreferences.DefaultFileName);

    public SaveDesktopTests() => Directory.CreateDirectory(_dir);
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A fixed clock and a fixed random seed keep each start the same from run to run.
    /// </summary>
    static readonly Func<DateTime> Noon = () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    (GameHost host, StartGame? sg) Start(string? folder = null)
    {
        // The StartGame that comes back is null when the start refuses to run, as it does while
        // another process holds the save; the host is usable either way and still has to be shut
        // down.
        var host = new GameHost(new SeededRandom(7));
        var sg = GameBootstrap.CreateForDesktop(host, Noon, userFolder: folder ?? _dir);
        return (host, sg);
    }

    /// <summary>
    /// A missing form or component makes the whole chain null, which compares as false, so this can
    /// be polled from the very first frame.
    /// </summary>
    static bool Loaded(GameHost host) =>
        host.Find("Canvas/" + UiFormNames.LEVEL_LOAGING_UI_FROMS)?.GetComponent<LoagingUIForm>()?.Finished == true;

    /// <summary>A save of an earlier run holding the given coins.</summary>
    void StoredCoins(int coins, string? folder = null)
    {
        // Disposed at the end of the method, so the file is closed before a game or a fault takes
        // hold of it.
        using var p = new SqlitePreferences(folder == null ? StorePath : Path.Combine(folder, SqlitePreferences.DefaultFileName));
        p.SetString("__local__." + GameData.KeyGold, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A returning player's archive: the first-run gift was given at its first entry.
        p.SetString("__local__." + LoagingUIForm.ENTER_GAME_NUM, "1");
        // The archive's key list is a stored value of its own. Writing below PlayerDataStore skips
        // its upkeep, so the list is written by hand and must name each key set above.
        p.SetString("__local__._KEYS_", GameData.KeyGold + "," + LoagingUIForm.ENTER_GAME_NUM);
    }

    /// <summary>Another process holding the save's lock file, as a second game would.</summary>
    sealed class OtherProcessLock : IDisposable
    {
        readonly Process _p;
        public OtherProcessLock(string lockPath)
        {
            // The flock tool takes the exclusive lock first and runs the command afterwards, so
            // reading the word held proves that the lock is taken. The sleep bounds how long it
            // can last if the test dies.
            var psi = new ProcessStartInfo("flock") { RedirectStandardOutput = true };
            foreach (var a in new[] { "-x", lockPath, "-c", "echo held; sleep 60" }) psi.ArgumentList.Add(a);
            _p = Process.Start(psi)!;
            Assert.Equal("held", _p.StandardOutput.ReadLine());
        }
        public void Dispose()
        {
            // The shell that flock started inherits the locked file, so killing flock alone would
            // leave the lock held by its child.
            _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
            _p.Dispose();
        }
    }

    static bool FlockFree(string lockPath)
    {
        // With -n the tool gives up at once instead of waiting. Exit code 0 means it got the lock
        // and ran the command true; the lock is released again as the process ends.
        var psi = new ProcessStartInfo("flock");
        foreach (var a in new[] { "-n", "-x", lockPath, "true" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [LinuxFact]
    public void A_second_game_on_the_same_save_says_so_closes_and_leaves_the_save_untouched()
    {
        StoredCoins(150);
        var before = File.ReadAllBytes(StorePath);
        using (new OtherProcessLock(StorePath + ArchiveLock.Suffix))
        {
            var (host, sg) = Start();
            Assert.Null(sg);
            Assert.Contains(StoreNotices.TextSecondGame, GameNotice.Texts);
            // Nobody calls Quit here: the refused start has to ask for it itself, within 600
            // frames, after the notice has been put up.
            Assert.True(host.StepUntil(() => host.QuitRequested, 60 * 10));
            Assert.Null(host.Find(StartGame.ObjectName));
            host.Shutdown();
        }
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    // The save opened ahead, as the game does from its process start: the lock still comes first,
    // a save another game holds is not opened, and the start says so as when it opens the save itself.
    [LinuxFact]
    public void A_save_opened_ahead_of_the_start_is_still_left_alone_when_another_game_holds_it()
    {
        StoredCoins(150);
        var before = File.ReadAllBytes(StorePath);
        using (new OtherProcessLock(StorePath + ArchiveLock.Suffix))
        {
            ArchiveAhead.Begin(StorePath);
            var (host, sg) = Start();
            Assert.Null(sg);
            Assert.Contains(StoreNotices.TextSecondGame, GameNotice.Texts);
            host.Shutdown();
        }
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    [LinuxFact]
    public void A_running_game_holds_its_save_against_other_processes_until_it_quits()
    {
        var lockPath = StorePath + ArchiveLock.Suffix;
        var (host, sg) = Start();
        Assert.NotNull(sg);
        // Asked from a separate process, as a second game would be. The later check comes before
        // Shutdown, so it is Quit itself that must release the lock.
        Assert.False(FlockFree(lockPath));
        host.StepFrames(3);
        host.Quit();
        Assert.True(FlockFree(lockPath));
        host.Shutdown();
    }

    // The start's own records (written from its wake on, before the first frame) are in the file once
    // the first frame's update is done, and a game quit before that frame keeps them all the same.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_starts_records_are_in_the_file_after_the_first_update_or_a_quit_before_it(int frames)
    {
        var (host, sg) = Start();
        Assert.NotNull(sg);
        host.StepFrames(frames);
        if (frames == 0) host.Quit();
        // With one frame the game is still running at this point, so the records must have been
        // committed by the update and not by the quit further down.
        using (var file = new SqlitePreferences(StorePath))
        {
            Assert.True(file.HasKey(SdkPlatform.KeyMockDeviceId));
            // The device id is written during the start, but the archive check version appears
            // once a frame has run. After a quit with no frame it is therefore expected to be
            // absent.
            Assert.Equal(frames > 0, file.HasKey(Preferences.GLOBAL_NAME + "." + PlayerDataStore.KeyArchiveCheckVersion));
        }
        if (frames > 0) host.Quit();
        host.Shutdown();
    }

    [Fact]
    public void A_run_ended_by_its_frame_count_ends_the_game_and_closes_the_save()
    {
        var seen = new List<string>();
        var host = new GameHost(new SeededRandom(7));
        // The run ends by reaching 20 frames with no call to Quit, and the end-of-game message
        // must still go out exactly once.
        PlatformRunner.Run(new RunOptions { Headless = true, Frames = 20 }, h =>
        {
            GameBootstrap.CreateForDesktop(h, Noon, userFolder: _dir);
            MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_END_GAME, _ => seen.Add("end game"));
        }, host);
        Assert.Equal(new[] { "end game" }, seen);
        // The save was closed and its lock let go: this process can take it again.
        using var again = ArchiveLock.TryAcquire(StorePath, out bool elsewhere);
        Assert.False(elsewhere);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_damaged_save_is_reported_on_screen_and_kept_aside()
    {
        var garbage = "not a database: the player's old progress"u8.ToArray();
        File.WriteAllBytes(StorePath, garbage);
        var (host, _) = Start();
        Assert.True(host.StepUntil(() => Loaded(host), 600));
        Assert.Contains(StoreNotices.TextUnreadable, GameNotice.Texts);
        // Single also fails on two copies, so the damaged file must be set aside once, with its
        // bytes unchanged.
        var aside = Directory.GetFiles(_dir, SqlitePreferences.DefaultFileName + ".unreadable-*").Single();
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        host.Quit();
        // The new game started in place of the damaged save can be written normally, so quitting
        // has nothing to report.
        Assert.Null(host.ExitNotice);
        host.Shutdown();
    }

    [Fact]
    public void The_start_log_says_what_became_of_a_damaged_save_and_promises_nothing_it_does_not_know()
    {
        File.WriteAllBytes(StorePath, "not a database"u8.ToArray());
        // Capture has to begin before Start, because the fate of the damaged file is logged during
        // the start.
        using var log = Log.Capture();
        var (host, _) = Start();
        var aside = Directory.GetFiles(_dir, SqlitePreferences.DefaultFileName + ".unreadable-*").Single();
        Assert.True(log.Contains("kept aside as " + aside + "; a new game was started", LogLevel.Error));
        Assert.False(log.Contains("may not be kept"));
        host.Quit();
        host.Shutdown();
    }

    [ReadOnlyFolderFact]
    public void A_save_in_a_read_only_folder_shows_its_progress_and_says_nothing_will_be_saved()
    {
        // Must come first: nothing can be created in the folder once it is read-only.
        StoredCoins(150);
        using (ReadOnlyFolder.Make(_dir))
        {
            var (host, _) = Start();
            Assert.True(host.StepUntil(() => Loaded(host), 600));
            Assert.Equal(150, GameData.Instance.GetItemCount(WalletItemType.CION));
            Assert.Contains(StoreNotices.TextReadOnly, GameNotice.Texts);
            host.Quit();
            host.Shutdown();
        }
    }

    [Fact]
    public void Progress_blocked_by_a_locked_save_is_shown_while_it_waits_and_at_quit_when_it_never_landed()
    {
        var (host, _) = Start();
        Assert.True(host.StepUntil(() => Loaded(host), 600));
        // Held until the end of the test, through Quit as well, so the 777 never reaches the file.
        using var other = new StoreWriteLock(StorePath);
        PlayerDataStore.Save(GameData.KeyGold, 777);
        // A short wait is not reported: the notice is absent right after the save and present 180
        // frames later.
        Assert.DoesNotContain(StoreNotices.TextPending, GameNotice.Texts);
        host.StepFrames(60 * 3);
        Assert.Contains(StoreNotices.TextPending, GameNotice.Texts);
        host.Quit();
        Assert.Equal(StoreNotices.TextNotSaved, host.ExitNotice);
        Assert.Contains(StoreNotices.TextNotSaved, GameNotice.Texts);
        host.Shutdown();
    }

    [Fact]
    public void A_save_held_by_another_program_across_the_start_says_saving_waits_and_writes_the_progress_once_free()
    {
        StoredCoins(150);
        // Taken before the start, so the game can read the stored 150 but cannot yet write
        // anything.
        var held = new StoreFileHold(StorePath);
        var (host, _) = Start();
        Assert.True(host.StepUntil(() => Loaded(host), 600));
        Assert.Equal(150, GameData.Instance.GetItemCount(WalletItemType.CION));
        PlayerDataStore.Save(GameData.KeyGold, 4242);
        host.StepFrames(60 * 3);
        // told on screen, truthfully: the save waits for the other program, it is not a folder that cannot be written
        Assert.Contains(StoreNotices.TextPending, GameNotice.Texts);
        Assert.DoesNotContain(StoreNotices.TextReadOnly, GameNotice.Texts);
        held.Dispose();
        var prefs = (SqlitePreferences)AppEnvironment.Current.Prefs;
        // Frames are stepped while waiting, with a short sleep between tries that gives the
        // background retry real time to work.
        Assert.True(Waits.Until(() => prefs.AllSaved, () => host.StepFrame(), sleepMs: 10), "the background retry opens the save for writing");
        host.StepFrames(5);
        Assert.DoesNotContain(StoreNotices.TextPending, GameNotice.Texts);
        // A second value after the recovery shows that ordinary saving works again, not just that
        // the backlog was written.
        PlayerDataStore.Save(GameData.KeyGold, 4243);
        host.Quit();
        Assert.Null(host.ExitNotice);
        host.Shutdown();
        using var reopened = new SqlitePreferences(StorePath);
        Assert.Equal("4243", reopened.GetString("__local__." + GameData.KeyGold));
        // The stored count was 1 and this run's entry makes it 2, so the start's own records, held
        // back during the block, were written too.
        Assert.Equal("2", reopened.GetString("__local__." + LoagingUIForm.ENTER_GAME_NUM));
    }

    [SmallDiskFact]
    public void A_save_on_a_full_disk_at_the_start_says_the_disk_is_full_and_saving_goes_on_once_space_is_freed()
    {
        using var disk = SmallDisk.Make();
        StoredCoins(150, disk.Folder);
        // Filled after the coins are stored, so the save itself is whole and only new writes lack
        // space.
        disk.Fill();
        var (host, _) = Start(disk.Folder);
        Assert.True(host.StepUntil(() => Loaded(host), 600));
        Assert.Equal(150, GameData.Instance.GetItemCount(WalletItemType.CION));
        host.StepFrames(60 * 3);
        Assert.Contains(StoreNotices.TextPendingDiskFull, GameNotice.Texts);
        Assert.DoesNotContain(StoreNotices.TextReadOnly, GameNotice.Texts);
        disk.Free();
        var prefs = (SqlitePreferences)AppEnvironment.Current.Prefs;
        Assert.True(Waits.Until(() => prefs.AllSaved, () => host.StepFrame(), sleepMs: 10), "the background retry opens the save for writing");
        host.StepFrames(5);
        Assert.DoesNotContain(StoreNotices.TextPendingDiskFull, GameNotice.Texts);
        host.Quit();
        Assert.Null(host.ExitNotice);
        host.Shutdown();
        using var reopened = new SqlitePreferences(Path.Combine(disk.Folder, SqlitePreferences.DefaultFileName));
        // Running out of space must leave no damage behind: the file opens without a problem and
        // holds this run's entry count of 2.
        Assert.Equal(StoreProblem.None, reopened.Problem);
        Assert.Equal("2", reopened.GetString("__local__." + LoagingUIForm.ENTER_GAME_NUM));
    }

    /// <summary>
    /// SQLite does not lower max_page_count below the file's present size, so a limit of 1 means
    /// that the file cannot grow, which it reports as a full database. With query_only it refuses
    /// writes altogether, which stands for a save that cannot be written.
    /// </summary>
    [Theory]
    [InlineData("PRAGMA max_page_count = 1", "PRAGMA max_page_count = 1000000", StoreNotices.TextPendingDiskFull, StoreNotices.TextNotSavedDiskFull)]
    [InlineData("PRAGMA query_only = 1", "PRAGMA query_only = 0", StoreNotices.TextPendingCannotWrite, StoreNotices.TextNotSavedCannotWrite)]
    public void A_full_disk_or_an_unwritable_save_is_named_as_such_and_saving_goes_on_when_it_clears(string breakIt, string mend, string waiting, string atQuit)
    {
        var (host, _) = Start();
        Assert.True(host.StepUntil(() => Loaded(host), 600));
        var prefs = (SqlitePreferences)AppEnvironment.Current.Prefs;
        // Both settings belong to a single connection, so they must be made on the one the game
        // writes through.
        prefs.ExecuteForTests(breakIt);
        PlayerDataStore.Save(GameData.KeyGold, 4242);
        // Large enough to need new pages; a small value could fit into free space in the file and
        // be saved despite the page limit.
        PlayerDataStore.Save("big", new string('z', 100_000));
        host.StepFrames(60 * 3);
        Assert.Contains(waiting, GameNotice.Texts);
        Assert.DoesNotContain(StoreNotices.TextPending, GameNotice.Texts);
        // Cleared while running: the retry lands the progress and the notice goes.
        prefs.ExecuteForTests(mend);
        Assert.True(Waits.Until(() => prefs.AllSaved, () => host.StepFrame(), sleepMs: 10), "the background retry lands the progress");
        host.StepFrames(5);
        Assert.DoesNotContain(waiting, GameNotice.Texts);
        // Broken again at quit: the quit message says what happened.
        prefs.ExecuteForTests(breakIt);
        // Larger than the first text, because the file has grown since and the limit of 1 now
        // stops at that new size.
        PlayerDataStore.Save("bigger", new string('y', 300_000));
        host.Quit();
        Assert.Equal(atQuit, host.ExitNotice);
        host.Shutdown();
    }

    [Fact]
    public void Quitting_waits_for_a_save_that_frees_up_in_time_and_then_says_nothing()
    {
        var (host, _) = Start();
        Assert.True(host.StepUntil(() => Loaded(host), 600));
        // Not in a using statement, since the thread below lets go of the lock after half a
        // second, while Quit is already waiting.
        var other = new StoreWriteLock(StorePath);
        PlayerDataStore.Save(GameData.KeyGold, 778);
        var release = new Thread(() => { Thread.Sleep(500); other.Dispose(); });
        release.Start();
        host.Quit();
        release.Join();
        // Had Quit given up before the lock was released, the exit notice would say that progress
        // was not saved.
        Assert.Null(host.ExitNotice);
        host.Shutdown();
        using var reopened = new SqlitePreferences(StorePath);
        Assert.Equal("778", reopened.GetString("__local__." + GameData.KeyGold));
    }
}
