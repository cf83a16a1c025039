/*
 * Runs the level updater from pack list to playable level with a real HTTP exchange and real
 * files. Serve packs and publishes a pack, List publishes the list naming it, and Update makes the
 * check and then the download, whose callbacks arrive while StepUntil steps the host. Host,
 * environment and settings are global, so the constructor points them at this test's folder,
 * server and preferences before a test calls LevelUpdater.Ensure. RestartHost repeats that set-up
 * on a new host while keeping files and preferences, which is how the tests play a second start of
 * the application.
 */
using Gridlark;
using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// The level update against a static server on 127.0.0.1: packs found, downloaded with resume,
/// split, recorded and played through the board; hostile packs refused with the old levels kept.
/// Every wait is bounded in frames and in real time.
/// </summary>
public sealed class LevelUpdateTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(5));
    readonly string _dir = Path.Combine(Path.GetTempPath(), "m3-lvup-" + Guid.NewGuid().ToString("N"));
    readonly LevelServer _server = new();
    /// <summary>
    /// Holds the updater's record of installed packs. RestartHost hands the same object to the next
    /// host, so the record outlives a restart as the level folder does.
    /// </summary>
    readonly MemoryPreferences _prefs = new();

    public LevelUpdateTests()
    {
        // Comes before the environment and settings are filled in; RestartHost keeps the same
        // order for its new host.
        GameHost.Current = _host;
        Directory.CreateDirectory(_dir);
        var env = AppEnvironment.Current;
        env.Prefs = _prefs;
        env.PersistentDataPath = Path.Combine(_dir, "user");
        env.ApplicationVersion = "1.0.5";
        LevelUpdateSettings.Default.downloadURL = _server.Url;
        LevelUpdateSettings.Enabled = true;
    }

    public void Dispose()
    {
        // The host and the server are stopped before the folder is deleted, since both may still
        // be working with the packs in it.
        _host.Shutdown();
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Real level texts are used because the board must be able to start them. Packs often carry
    /// the text of another number, so a comparison shows which copy was installed.
    /// </summary>
    static string ShippedLevel(int n) => File.ReadAllText(Path.Combine(TestData.Root, "levels", "main", n + ".txt"));

    /// <summary>Packs level files and a manifest, serves the pack and returns its list entry.</summary>
    LevelUpdateHeader Serve(string version, (string name, string text)[] files, LevelManifest? manifest, Func<byte[], byte[]>? tamper = null)
    {
        // The random ending keeps two packs of one version from sharing a source folder and so
        // picking up each other's files.
        var src = Path.Combine(_dir, "src-" + version + "-" + Guid.NewGuid().ToString("N")[..4]);
        Directory.CreateDirectory(src);
        foreach (var (name, text) in files)
        {
            var p = Path.Combine(src, name);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllText(p, text);
        }
        // Without a manifest the pack holds level files alone, which the hostile-pack and
        // debug-download tests need.
        manifest?.Save(Path.Combine(src, LevelUpdater.ManifestFileName));
        var pack = Path.Combine(_dir, version + ".levels");
        var header = FileCombine.CombineFiles(FileCombine.ListFiles(src), src, pack);
        var bytes = File.ReadAllBytes(pack);
        // Tampering comes before the hash and length are taken, so the list entry matches the
        // altered bytes. The pack therefore passes as a download and must be refused for what is
        // inside it.
        if (tamper != null) bytes = tamper(bytes);
        _server.Put(LevelUpdater.GetLevelFilePath(version), bytes);
        return new LevelUpdateHeader { version = version, hash = Utility.GetCRC32Hash(bytes), length = bytes.LongLength };
    }

    /// <summary>
    /// Publishes the list for application version 1.0.5, the one set in the constructor. A second
    /// call replaces the first list, so packs that should remain listed must be passed again.
    /// </summary>
    void List(params LevelUpdateHeader[] headers) => _server.Put("levelupdate/1.0.5/version.json", LevelJson.Write(headers.ToList()));

    static LevelManifest Manifest(int build, params LevelInfo[] infos) => new() { major = 1, minor = 0, revision = 5, build = build, levelInfos = infos.ToList() };

    /// <summary>
    /// Steps frames until the condition holds; false after the frame bound, or when the test hung. The answers come
    /// from threads of their own, and a busy machine holds them up: without a delta of its own the game's clock runs
    /// no faster than the wall's meanwhile, so the download's stall check and the check's time-out (both on that
    /// clock) mean what they mean in play, not a few hundred milliseconds of a slow reply.
    /// </summary>
    bool StepUntil(Func<bool> done, int maxFrames = int.MaxValue, float? delta = null, int wallMsPerFrame = 2)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < maxFrames && wall.Elapsed < Waits.Hung; i++)
        {
            // Tested before each frame, so a condition that also moves a flow on, as several tests
            // pass, advances it once per frame.
            if (done()) return true;
            double now = wall.Elapsed.TotalSeconds;
            // Takes the smaller of the fixed step and the real time since the last frame: a 2 ms
            // frame moves the game clock 2 ms, while a pause of half a second moves it one fixed
            // step at most.
            _host.StepFrame(delta ?? (float)Math.Min(_host.FixedDelta, now - last));
            last = now;
            Thread.Sleep(wallMsPerFrame);
        }
        // The last frame may have met the condition just as a bound was reached, so it is asked
        // once more. A condition with side effects runs that extra time too.
        return done();
    }

    (string? error, List<float> progress) Update(LevelUpdater up)
    {
        // Null or empty means success, so "none" makes a callback that brought no answer show up
        // as a failure.
        string? checkError = "none";
        LevelUpdateHeader[]? headers = null;
        bool answered = false;
        up.CheckLevelUpdate((e, h) => { checkError = e; headers = h; answered = true; }, 5);
        Assert.True(StepUntil(() => answered), "the check answers");
        // A failed check ends the test here, so the error handed back to the caller comes from the
        // download or the install.
        Assert.True(string.IsNullOrEmpty(checkError), checkError);
        var progress = new List<float>();
        string? result = "none";
        bool finished = false;
        up.StartLevelUpdate(headers, progress.Add, e => { result = e; finished = true; });
        Assert.True(StepUntil(() => finished), "the update finishes");
        return (result, progress);
    }

    [Fact]
    public void A_new_pack_is_downloaded_split_recorded_and_its_level_plays_through_the_board()
    {
        var level = ShippedLevel(3);
        // The manifest's type 2 is read back through GetLevelInfos below, which shows that the
        // manifest was merged and not just copied.
        var h = Serve("1.0.5.1", new[] { ("main/5000.txt", level) }, Manifest(1, new LevelInfo { level = 5000, type = 2 }));
        List(h);
        var up = LevelUpdater.Ensure();

        var (error, progress) = Update(up);
        Assert.Null(error);
        Assert.NotEmpty(progress);
        Assert.Equal(1f, progress[^1], 3);
        // Pairs each report with the next one; equal neighbours are allowed, a drop is not.
        Assert.All(progress.Zip(progress.Skip(1)), p => Assert.True(p.Second >= p.First, "progress never falls back"));

        Assert.Equal(level, File.ReadAllText(Path.Combine(LevelUpdater.LevelUpdatePath, "main", "5000.txt")));
        Assert.True(File.Exists(Path.Combine(LevelUpdater.LevelUpdatePath, LevelUpdater.ManifestFileName)));
        // The record is JSON in the preferences, and it must name the pack both as the current
        // version and in the history.
        var stored = LevelJson.Read<LevelUpdateData>(_prefs.GetString(LevelUpdater.KeyLevelUpdateData), out _)!;
        Assert.Equal("1.0.5.1", Assert.Single(stored.historyVersions!).version);
        Assert.Equal("1.0.5.1", stored.version);
        Assert.Equal(2, Assert.Single(LevelUpdater.GetLevelInfos()).type);
        Assert.False(File.Exists(LevelUpdater.GetDownloadFileName(h)), "the downloaded pack is removed after its split");

        // the board reads the downloaded copy first: level 5000 ships nowhere else
        var f = EliminateModuleFacade.Instance;
        f.Initialize();
        f.SetLevelTextProvider(EliminateLevelLoader.Load);
        Assert.Equal(EliminateStartResult.OK, f.StartLevel(5000, 1));

        // the same list again has nothing new
        string? again = "x";
        // Starts as null so that the wait can tell "not answered yet" from the empty array
        // expected as the answer.
        LevelUpdateHeader[]? left = null;
        up.CheckLevelUpdate((e, hs) => { again = e; left = hs; }, 5);
        Assert.True(StepUntil(() => left != null));
        Assert.Null(again);
        Assert.Empty(left!);
    }

    [Fact]
    public void A_pack_list_stating_8_GB_is_refused_and_nothing_of_the_pack_is_fetched_or_written()
    {
        // 8L << 30 is 8589934592, the figure the log line must repeat, and 256 times the cap of
        // 33554432 bytes.
        const long EightGb = 8L << 30;
        var packPath = LevelUpdater.GetLevelFilePath("1.0.5.1");
        // the server would send far more than the cap before it gave up
        _server.PutHuge(packPath, EightGb, 2 * LevelUpdateHeader.MaxPackBytes);
        List(new LevelUpdateHeader { version = "1.0.5.1", hash = "0badf00d", length = EightGb });
        using var log = new ThreadLog();
        var up = LevelUpdater.Ensure();
        LevelUpdateHeader[]? headers = null;
        bool answered = false;
        up.CheckLevelUpdate((_, h) => { headers = h; answered = true; }, 5);
        Assert.True(StepUntil(() => answered), "the check answers");
        // The refusal should leave no headers. If an entry did get through, the update is run
        // anyway, so that the checks below measure what was really sent and written.
        if (headers is { Length: > 0 })
        {
            bool finished = false;
            up.StartLevelUpdate(headers, null, _ => finished = true);
            Assert.True(StepUntil(() => finished), "the update finishes");
        }
        Assert.Equal(0, _server.Sent(packPath));
        Assert.Empty(headers!);
        Assert.Contains(log.Errors, e => e.Contains("pack list entry refused (stated length 8589934592 bytes is over the cap of 33554432 bytes)", StringComparison.Ordinal));
        var user = AppEnvironment.Current.PersistentDataPath;
        // A persistent folder that was never created counts as zero bytes written.
        long written = Directory.Exists(user) ? Directory.EnumerateFiles(user, "*", SearchOption.AllDirectories).Sum(f => new System.IO.FileInfo(f).Length) : 0;
        Assert.Equal(0, written);
    }

    [SmallDiskFact]
    public void A_pack_download_that_fills_the_disk_ends_at_once_and_gives_the_space_back()
    {
        using var disk = SmallDisk.Make(2048);
        AppEnvironment.Current.PersistentDataPath = Path.Combine(disk.Folder, "user");
        // 3 << 20 is 3145728 bytes, well under the pack cap, and the list states the true length
        // and hash. The entry is accepted, and the space on the disk is what ends the download.
        var bytes = new byte[3 << 20];
        new Random(3).NextBytes(bytes);
        var packPath = LevelUpdater.GetLevelFilePath("1.0.5.1");
        _server.Put(packPath, bytes);
        List(new LevelUpdateHeader { version = "1.0.5.1", hash = Utility.GetCRC32Hash(bytes), length = bytes.Length });
        using var log = new ThreadLog();
        var (error, _) = Update(LevelUpdater.Ensure());
        // Empty files may stay behind; anything with content would be a part of the pack that was
        // not removed.
        Assert.DoesNotContain(Directory.EnumerateFiles(disk.Folder, "*", SearchOption.AllDirectories), f => new System.IO.FileInfo(f).Length > 0);
        Assert.True(new DriveInfo(disk.Folder).AvailableFreeSpace > (1 << 20), "the partial download's space is free again");
        // One request in all: a full disk is not treated like a lost connection and is not
        // retried.
        Assert.Equal(1, _server.Count(packPath));
        Assert.Contains("disk full", error);
    }

    [Fact]
    public void Two_packs_merge_their_levels_the_later_entry_replacing_the_earlier_in_place()
    {
        var a = Serve("1.0.5.1", new[] { ("main/12.txt", ShippedLevel(1)), ("main/13.txt", ShippedLevel(2)) },
            Manifest(1, new LevelInfo { level = 12, type = 1 }, new LevelInfo { level = 13, type = 1 }));
        var b = Serve("1.0.5.2", new[] { ("main/12.txt", ShippedLevel(4)) }, Manifest(2, new LevelInfo { level = 12, type = 3 }));
        List(a, b);
        var (error, _) = Update(LevelUpdater.Ensure());
        Assert.Null(error);
        var infos = LevelUpdater.GetLevelInfos();
        // The first pack gives (12, 1) and (13, 1), the second (12, 3). Level 12 takes the new
        // type but keeps its place ahead of 13.
        Assert.Equal(new[] { (12, 3), (13, 1) }, infos.Select(i => (i.level, i.type)));
        Assert.Equal(ShippedLevel(4), File.ReadAllText(Path.Combine(LevelUpdater.LevelUpdatePath, "main", "12.txt")));
        // Level 13 is in the first pack only, so finding it shows that installing the second pack
        // kept the files already there.
        Assert.Equal(ShippedLevel(2), File.ReadAllText(Path.Combine(LevelUpdater.LevelUpdatePath, "main", "13.txt")));
    }

    static byte[] Hostile(string what, byte[] good)
    {
        // Name, length and CRC are all in order, so with this entry unchanged the missing manifest
        // is the one thing wrong with the pack.
        var entry = new Gridlark.FileInfo { name = "/main/7.txt", hash = Utility.GetCRC32Hash("evil"u8.ToArray()), length = 4 };
        // Each case departs from that entry in a single respect; a name not listed here would give
        // the untouched pack and make the refusal test fail.
        return what switch
        {
            "traversal" => LevelPackTests.HandPack(new[] { new Gridlark.FileInfo { name = "/../../escaped.txt", hash = entry.hash, length = 4 } }, "evil"u8.ToArray()),
            "wrong CRC" => LevelPackTests.HandPack(new[] { new Gridlark.FileInfo { name = "/main/7.txt", hash = "deadbeef", length = 4 } }, "evil"u8.ToArray()),
            "huge header length" => LevelPackTests.HandPack(new[] { entry }, "evil"u8.ToArray(), headerLength: 1L << 40),
            "no manifest" => LevelPackTests.HandPack(new[] { entry }, "evil"u8.ToArray()),
            _ => good,
        };
    }

    [Theory]
    [InlineData("traversal")]
    [InlineData("wrong CRC")]
    [InlineData("huge header length")]
    [InlineData("no manifest")]
    public void A_hostile_pack_is_refused_and_the_installed_levels_and_record_stay(string what)
    {
        // A good pack goes in first, so that there are installed files and a record which the
        // refused pack could damage.
        var good = Serve("1.0.5.1", new[] { ("main/7.txt", ShippedLevel(7)) }, Manifest(1, new LevelInfo { level = 7, type = 1 }));
        List(good);
        var up = LevelUpdater.Ensure();
        Assert.Null(Update(up).error);
        var recordBefore = _prefs.GetString(LevelUpdater.KeyLevelUpdateData);

        // The files given to Serve do not matter, since the tamper function replaces the whole
        // pack; the entry then carries the hostile bytes' own hash and length.
        var bad = Serve("1.0.5.2", Array.Empty<(string, string)>(), null, bytes => Hostile(what, bytes));
        // The good pack is already recorded, so of the two entries only the hostile one is new to
        // the updater.
        List(good, bad);
        using var log = new ThreadLog();
        var (error, _) = Update(up);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(log.Errors, e => e.StartsWith("LevelUpdate:", StringComparison.Ordinal));

        Assert.Equal(ShippedLevel(7), File.ReadAllText(Path.Combine(LevelUpdater.LevelUpdatePath, "main", "7.txt")));
        Assert.Equal(recordBefore, _prefs.GetString(LevelUpdater.KeyLevelUpdateData));
        Assert.False(LevelUpdater.HasVersion("1.0.5.2"));
        // The name climbs two folders, so the file is looked for in the test's folder and in the
        // persistent folder below it.
        Assert.False(File.Exists(Path.Combine(_dir, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(_dir, "user", "escaped.txt")));
        // A refused pack must also take its half-built staging folder with it.
        Assert.False(Directory.Exists(LevelUpdater.LevelUpdatePath + ".staging"));
        Assert.Equal(EliminateLevelLoader.Load("Level/main/7.txt"), ShippedLevel(7));
    }

    /// <summary>
    /// Called from the C library, so the test using it needs a Unix system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The staged copy of the installed levels meets a file the disk hands over only when told (a named pipe):
    /// the frames go on meanwhile, the update waits for it and then installs as usual.
    /// </summary>
    [Fact]
    public void A_level_folder_slow_to_read_holds_the_update_and_never_the_frames()
    {
        var a = Serve("1.0.5.1", new[] { ("main/9.txt", ShippedLevel(9)) }, Manifest(1, new LevelInfo { level = 9, type = 1 }));
        List(a);
        var up = LevelUpdater.Ensure();
        Assert.Null(Update(up).error);
        var slow = Path.Combine(LevelUpdater.LevelUpdatePath, "main", "10.txt");
        // 0x180 is octal 600, read and write for the owner. Opening a pipe for reading blocks
        // until someone opens it for writing, so whatever copies the installed folder is held at
        // this file.
        Assert.Equal(0, mkfifo(slow, 0x180));
        List(a, Serve("1.0.5.2", new[] { ("main/12.txt", ShippedLevel(12)) }, Manifest(2, new LevelInfo { level = 12, type = 1 })));

        // Set by the test once it has seen enough frames. The disk thread then opens the pipe for
        // writing, which lets the blocked read go on and receive level 10's text.
        var release = new ManualResetEventSlim();
        // Stays false if the thread gave up waiting. Without this check, a copy that blocked the
        // frames until the thread's own time limit could still look like a success.
        bool releasedInTime = false;
        // On a copy stuck in the frame nobody would release the file: it comes anyway once the test counts as hung.
        var disk = new Thread(() => { releasedInTime = release.Wait(Waits.Hung); File.WriteAllText(slow, ShippedLevel(10)); }) { IsBackground = true };
        disk.Start();
        string? result = "none";
        bool finished = false;
        try
        {
            LevelUpdateHeader[]? headers = null;
            up.CheckLevelUpdate((_, h) => headers = h, 5);
            Assert.True(StepUntil(() => headers != null));
            up.StartLevelUpdate(headers, null, e => { result = e; finished = true; });
            int frames = 0;
            // Counts frames only once the download is done, so it ends on the 31st frame of
            // waiting for the copy, or at once if the update finishes early, which the next check
            // then reports.
            Assert.True(StepUntil(() => finished || up.CurrentDownloader!.isDone && ++frames > 30));
            Assert.False(finished, "the update waits for its copy while the frames go on");
        }
        finally { release.Set(); }
        Assert.True(StepUntil(() => finished));
        // The thread is joined before releasedInTime is read, because the thread writes that
        // variable.
        Assert.True(disk.Join(Waits.Hung));
        Assert.True(releasedInTime);
        Assert.Null(result);
        Assert.True(LevelUpdater.HasVersion("1.0.5.2"));
        // The installed folder now has an ordinary file in the pipe's place, filled with the text
        // that came through it; reading a pipe with no writer would block here.
        Assert.Equal(ShippedLevel(10), File.ReadAllText(slow));
        Assert.Equal(ShippedLevel(12), File.ReadAllText(Path.Combine(LevelUpdater.LevelUpdatePath, "main", "12.txt")));
    }

    sealed class NoThreads : IPackWorker
    {
        /// <summary>
        /// Throws from Start itself, as the platform does when it cannot create a thread, so the
        /// work it was given is not run at all.
        /// </summary>
        public void Start(Action work) => throw new OutOfMemoryException("no thread");
    }

    [Fact]
    public void A_pack_whose_worker_cannot_start_fails_the_update_and_the_next_update_runs()
    {
        List(Serve("1.0.5.1", new[] { ("main/9.txt", ShippedLevel(9)) }, Manifest(1, new LevelInfo { level = 9, type = 1 })));
        var up = LevelUpdater.Ensure();
        // Replaced after the updater exists: the worker has to be looked up when a pack is ready,
        // not remembered from the start.
        ServiceRegistry.Instance.Provide<IPackWorker>(new NoThreads());
        Assert.Contains("no thread", Update(up).error);
        Assert.False(LevelUpdater.HasVersion("1.0.5.1"));
        ServiceRegistry.Instance.Provide<IPackWorker>(new ThreadPackWorker());
        // The same updater object runs again, so the failed attempt must have left it ready to
        // start anew.
        Assert.Null(Update(up).error);
        Assert.True(LevelUpdater.HasVersion("1.0.5.1"));
    }

    [Fact]
    public void Pack_list_entries_with_unsafe_versions_or_hashes_are_dropped_unrequested()
    {
        var good = Serve("1.0.5.1", new[] { ("main/1.txt", ShippedLevel(1)) }, Manifest(1));
        // Written by hand, one fault per entry: a version with path steps, a hash that is not hex
        // and a negative length. The good entry stands last, so the bad ones must be skipped
        // without ending the reading of the list.
        _server.Put("levelupdate/1.0.5/version.json",
            "[{\"version\":\"../../x\",\"hash\":\"0badf00d\",\"length\":5}," +
            "{\"version\":\"1.0.5.9\",\"hash\":\"../../../etc\",\"length\":5}," +
            "{\"version\":\"1.0.5.8\",\"hash\":\"0badf00d\",\"length\":-1}," +
            LevelJson.Write(good) + "]");
        LevelUpdateHeader[]? headers = null;
        using var log = new ThreadLog();
        LevelUpdater.Ensure().CheckLevelUpdate((_, h) => headers = h, 5);
        Assert.True(StepUntil(() => headers != null));
        Assert.Equal("1.0.5.1", Assert.Single(headers!).version);
        Assert.Equal(3, log.Errors.Count(e => e.Contains("pack list entry refused", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("[]", false)]
    [InlineData("null", true)]
    [InlineData("{\"version\":1}", true)]
    [InlineData("not json", true)]
    public void A_pack_list_that_is_empty_answers_nothing_new_and_one_that_is_no_list_answers_an_error(string body, bool isError)
    {
        _server.Put("levelupdate/1.0.5/version.json", body);
        string? error = null;
        LevelUpdateHeader[]? headers = null;
        bool answered = false;
        LevelUpdater.Ensure().CheckLevelUpdate((e, h) => { error = e; headers = h; answered = true; }, 5);
        Assert.True(StepUntil(() => answered));
        // The kind of answer is what counts: an empty array is a valid list with nothing new,
        // while null, an object or broken text is an error.
        Assert.Equal(isError, !string.IsNullOrEmpty(error));
        if (!isError) Assert.Empty(headers!);
    }

    [Fact]
    public void With_nothing_answering_the_loading_step_ends_at_once()
    {
        // FreePort releases the port it found, so nothing listens there and a connection is
        // refused instead of being left waiting.
        LevelUpdateSettings.Default.downloadURL = $"http://127.0.0.1:{LevelServer.FreePort()}/";
        string? checkError = null;
        bool answered = false;
        var flow = LevelUpdateFlow.Run(_ => { }, null, (e, _) => { checkError = e; answered = true; });
        // No game time passes, so the check's time-out on the game clock never comes: only the refusal can end it.
        Assert.True(StepUntil(() => !flow.MoveNext(), delta: 0f, wallMsPerFrame: 1));
        Assert.True(answered, "refused connections end the check at once");
        Assert.False(string.IsNullOrEmpty(checkError));
        // Rules out the time-out as the cause, so the error has to come from the refused
        // connection.
        Assert.NotEqual("Request timeout", checkError);
        // Asked once more after its end, the flow must stay ended and not begin a second check.
        Assert.False(flow.MoveNext());
    }

    [Fact]
    public void With_the_update_switched_off_the_loading_step_takes_no_frame_and_sends_nothing()
    {
        LevelUpdateSettings.Enabled = false;
        string? error = null;
        LevelUpdater.Ensure().CheckLevelUpdate((e, _) => error = e, 5);
        // No frame is stepped after the call, so the callback must have run inside it.
        Assert.Equal("关卡云更功能已关闭", error);
        // The first MoveNext already returns false, which means that loading does not give up even
        // one frame.
        Assert.False(LevelUpdateFlow.Run(_ => { }).MoveNext());
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Addresses_use_the_version_folder_of_the_pack()
    {
        var up = LevelUpdater.Ensure();
        // Given without a closing slash, unlike the server's own address, so the join has to add
        // one.
        up.SetDownloadUrl("http://127.0.0.1:1/base");
        Assert.Equal("http://127.0.0.1:1/base/levelupdate/1.0.5/version.json", up.VersionListAddress);
        Assert.Equal("levelupdate/1.0.5/1.0.5.2.levels", LevelUpdater.GetLevelFilePath("1.0.5.2"));
        Assert.Equal("levelupdate/7/7.levels", LevelUpdater.GetLevelFilePath("7"));
    }

    [Fact]
    public void An_upgrade_clears_the_installed_levels_and_the_same_version_keeps_them()
    {
        var h = Serve("1.0.5.1", new[] { ("main/9.txt", ShippedLevel(9)) }, Manifest(1, new LevelInfo { level = 9, type = 1 }));
        List(h);
        Assert.Null(Update(LevelUpdater.Ensure()).error);

        // same version, new run: kept
        RestartHost("1.0.5");
        Assert.True(LevelUpdater.HasVersion("1.0.5.1"));
        Assert.True(File.Exists(Path.Combine(LevelUpdater.LevelUpdatePath, "main", "9.txt")));

        // upgraded application: cleared
        RestartHost("1.0.6");
        Assert.False(LevelUpdater.HasVersion("1.0.5.1"));
        Assert.False(Directory.Exists(LevelUpdater.LevelUpdatePath));
        // With the packs forgotten, the level version is that of the new application.
        Assert.Equal("1.0.6", LevelUpdater.GetLevelVersion());
    }

    void RestartHost(string version)
    {
        // Read before the new host becomes current, because path and address are set again
        // afterwards on whatever environment is current then.
        var persistent = AppEnvironment.Current.PersistentDataPath;
        var url = LevelUpdateSettings.Default.downloadURL;
        LevelUpdater.This!.GameObject.Destroy();
        // Gives the old host a frame after Destroy, so that the old updater is gone before Ensure
        // makes the next one. StepUntil goes on stepping this first host, which is why the tests
        // look at the outcome of a restart directly, without waiting for frames.
        _host.StepFrame();
        var host = new GameHost(new SeededRandom(6));
        GameHost.Current = host;
        var env = AppEnvironment.Current;
        env.Prefs = _prefs;
        env.PersistentDataPath = persistent;
        env.ApplicationVersion = version;
        LevelUpdateSettings.Default.downloadURL = url;
        LevelUpdateSettings.Enabled = true;
        LevelUpdater.Ensure();
    }

    /// <summary>A run killed inside the swap, as each point of it leaves the folders; then the next start.</summary>
    [Theory]
    [InlineData("between the moves", true)]         // Level moved aside, the staged copy not yet in: the old one comes back
    [InlineData("first install between", true)]     // no previous folder: the checked staged copy is put in place
    [InlineData("staged, unchecked", false)]        // a staged copy that never passed its checks is not trusted
    [InlineData("folder gone", false)]              // nothing left: the record goes, so the pack is fetched again
    public void A_start_after_a_kill_in_the_swap_keeps_installed_files_and_record_together(string when, bool kept)
    {
        var h = Serve("1.0.5.1", new[] { ("main/9.txt", ShippedLevel(9)) }, Manifest(1, new LevelInfo { level = 9, type = 1 }));
        List(h);
        // Starts from a complete install, so that files and record agree before the switch below
        // moves the folders as an interrupted swap would.
        Assert.Null(Update(LevelUpdater.Ensure()).error);
        var level = LevelUpdater.LevelUpdatePath;
        switch (when)
        {
            case "between the moves":
                Directory.Move(level, level + ".old");
                Directory.CreateDirectory(level + ".staging/main");
                // Differs from the shipped text of level 9, so the content check below can tell
                // the restored old folder from the staged copy.
                File.WriteAllText(level + ".staging/main/9.txt", "half");
                // An empty marker file: its presence says that the staged copy passed its checks,
                // and its content is not used by the cases here.
                File.WriteAllBytes(level + ".staging.ready", []);
                break;
            case "first install between":
                Directory.Move(level, level + ".staging");
                File.WriteAllBytes(level + ".staging.ready", []);
                break;
            case "staged, unchecked":
                // The same folders as in the case above but without the marker, and that alone
                // turns the expected result from kept to dropped.
                Directory.Move(level, level + ".staging");
                break;
            case "folder gone":
                Directory.Delete(level, true);
                break;
        }
        RestartHost("1.0.5");
        // Record and file are checked against the same flag: either both survive the restart or
        // neither does. A record without its files would stop the pack from being fetched again.
        Assert.Equal(kept, LevelUpdater.HasVersion("1.0.5.1"));
        Assert.Equal(kept, File.Exists(Path.Combine(level, "main", "9.txt")));
        if (kept) Assert.Equal(ShippedLevel(9), File.ReadAllText(Path.Combine(level, "main", "9.txt")));
        // Whichever way the start decided, the helper folders and the marker must be gone, or the
        // next start would act on them again.
        Assert.False(Directory.Exists(level + ".old") || Directory.Exists(level + ".staging") || File.Exists(level + ".staging.ready"));
        // Without the record the next check asks for the pack again.
        Assert.Equal(kept, _prefs.GetString(LevelUpdater.KeyLevelUpdateData, "").Contains("1.0.5.1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("bad bytes")]
    [InlineData("half a file")]
    [InlineData("NUL bytes")]
    [InlineData("50 MB")]
    [InlineData("UTF-16")]
    [InlineData("no level")]
    public void A_damaged_downloaded_level_is_set_aside_and_the_shipped_level_of_that_number_plays(string damage)
    {
        // The file is placed straight into the level folder with no pack or record, as the loader
        // goes by the folder when the board asks for a level.
        var file = Path.Combine(LevelUpdater.LevelUpdatePath, "main", "9.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var good = System.Text.Encoding.UTF8.GetBytes(ShippedLevel(9));
        switch (damage)
        {
            // Puts four bytes after the first 40 that are not valid UTF-8: 0xC3 needs a
            // continuation byte, which 0x28 is not, and 0xFF and 0xFE do not occur in UTF-8 at
            // all.
            case "bad bytes": File.WriteAllBytes(file, good.Take(40).Concat(new byte[] { 0xC3, 0x28, 0xFF, 0xFE }).Concat(good.Skip(40)).ToArray()); break;
            case "half a file": File.WriteAllBytes(file, good[..(good.Length / 2)]); break;
            // Zeroes the bytes at positions 7, 57, 107 and so on, which leaves the length
            // unchanged and the text still valid UTF-8.
            case "NUL bytes": File.WriteAllBytes(file, good.Select((b, i) => i % 50 == 7 ? (byte)0 : b).ToArray()); break;
            // SetLength makes a file of 52428800 bytes without the test writing them.
            case "50 MB": using (var f = File.Create(file)) f.SetLength(50L << 20); break;
            // The text is intact and has its byte order mark, so a reader that goes by the mark
            // would accept it; the loader is expected to count it as damaged all the same.
            case "UTF-16": File.WriteAllBytes(file, System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes(ShippedLevel(9))).ToArray()); break;
            case "no level": File.WriteAllText(file, "this is no level file at all, only words"); break;
        }
        var lines = new List<string>();
        // The list is locked here and where it is read, since log entries may come from other
        // threads.
        Action<LogEntry> sink = e => { lock (lines) lines.Add(e.Message); };
        Log.AddSink(sink);
        try
        {
            var f = EliminateModuleFacade.Instance;
            f.Initialize();
            f.SetLevelTextProvider(EliminateLevelLoader.Load);
            // Starting still succeeds, because the board falls back to the shipped level 9 once
            // the damaged copy is rejected.
            Assert.Equal(EliminateStartResult.OK, f.StartLevel(9, 1));
        }
        finally { Log.RemoveSink(sink); }
        Assert.False(File.Exists(file));
        // Renamed and not deleted: the plain name is free again, so the next load does not meet
        // the damaged file, while its content is still there to look at.
        Assert.True(File.Exists(file + EliminateLevelLoader.DamagedSuffix));
        lock (lines) Assert.Contains(lines, l => l.Contains("main/9.txt is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_all_updates_forgets_them_at_once()
    {
        var h = Serve("1.0.5.1", new[] { ("main/9.txt", ShippedLevel(9)) }, Manifest(1, new LevelInfo { level = 9, type = 1 }));
        List(h);
        Assert.Null(Update(LevelUpdater.Ensure()).error);
        LevelUpdater.DeleteAllLevelUpdateVersions();
        // No frame is stepped after the deletion, so record, level list and files must all be gone
        // when the call returns.
        Assert.False(LevelUpdater.HasVersion("1.0.5.1"));
        Assert.Empty(LevelUpdater.GetLevelInfos());
        Assert.Equal("", EliminateLevelLoader.Load("Level/main/9.txt"));
    }

    [Fact]
    public void The_debug_download_fetches_levels_plus_version_and_splits_into_the_level_folder()
    {
        var h = Serve("2.0.1", new[] { ("main/33.txt", ShippedLevel(5)) }, null);
        // The debug command asks for "levels" plus the version at the root of the server, not for
        // the path that Serve used, so the same bytes are published a second time.
        _server.Put("levels2.0.1", PackBytes(LevelUpdater.GetLevelFilePath("2.0.1")));
        // The entry's own text form is the format that the online parameter takes.
        OnlineParameters.Set(LevelUpdater.LevelUpdateKey, h.ToString());
        var progress = new List<float>();
        string? result = "none";
        bool done = false;
        new DownloadEliminateLevelsCommand { BaseUrl = _server.Url.TrimEnd('/'), OnUpdate = progress.Add, OnCompleted = e => { result = e; done = true; } }.Execute();
        Assert.True(StepUntil(() => done));
        Assert.Null(result);
        Assert.Equal(1, _server.Count("levels2.0.1"));
        Assert.Equal(ShippedLevel(5), File.ReadAllText(Path.Combine(LevelUpdater.LevelUpdatePath, "main", "33.txt")));
        // A pack fetched this way changes the level files only, so a later check does not count
        // its version as installed.
        Assert.False(LevelUpdater.HasVersion("2.0.1"), "the debug download records nothing");
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
    }

    [Theory]
    [InlineData("2.0.1#0a1b2c3d#10$2.0.2#0a1b2c3d")]
    [InlineData("../../x#0a1b2c3d#10")]
    public void A_malformed_or_unsafe_debug_list_starts_no_download(string value)
    {
        // Entries are parted by "$" and fields by "#". In the first case the second entry lacks
        // its third field, and that is enough to refuse the sound entry before it as well.
        OnlineParameters.Set(LevelUpdater.LevelUpdateKey, value);
        bool called = false;
        new DownloadEliminateLevelsCommand { BaseUrl = _server.Url.TrimEnd('/'), OnCompleted = _ => called = true }.Execute();
        // Ten frames give a download that was wrongly started the chance to register or send a
        // request before the checks.
        _host.StepFrames(10);
        Assert.False(called);
        Assert.Empty(_server.Requests);
        Assert.Empty(DownloaderUpdater.Registered);
    }

    [Fact]
    public void A_network_lost_during_the_download_offers_to_go_on_without_the_update()
    {
        _ = new UiBridge();
        var h = Serve("1.0.5.1", new[] { ("main/9.txt", ShippedLevel(9)) }, Manifest(1, new LevelInfo { level = 9, type = 1 }));
        List(h);
        // The transfer stays open and unfinished after ten bytes, so the loss of the network falls
        // in the middle of the download.
        _server.StallOnce(LevelUpdater.GetLevelFilePath("1.0.5.1"), 10);
        var reach = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The function reads the captured variable on each call, so assigning reach later changes
        // what the device reports.
        TestDevice.On().Network = () => reach;
        // No prompt is passed in, so the flow asks through the dialog form that is looked up
        // below.
        var flow = LevelUpdateFlow.Run(_ => { });
        bool running = true;
        // short frames: the check's time-out on the game clock must not pass before the server answers
        Assert.True(StepUntil(() => { running = flow.MoveNext(); return !running || LevelUpdater.This?.CurrentDownloader != null; }, delta: 0.001f));
        Assert.True(running);
        reach = NetworkReachability.NotReachable;
        for (int i = 0; i < 5; i++) { flow.MoveNext(); _host.StepFrame(); }
        var ask = (ProfileDialogUIForm?)UIManager.Instance.GetShownForm(nameof(ProfileDialogUIForm));
        Assert.NotNull(ask);
        // Presses the second button through its listener; this is the choice to go on without the
        // update, and the flow must end on its next step.
        ask!.buttons[1].GetComponent<EventTriggerListener>()!.onClick!(ask.buttons[1]);
        Assert.False(flow.MoveNext());
        // Giving up pauses the transfer but keeps the downloader, and nothing is recorded as
        // installed.
        Assert.True(LevelUpdater.This!.CurrentDownloader!.IsPaused);
        Assert.False(LevelUpdater.HasVersion("1.0.5.1"));
    }

    [Fact]
    public void A_level_server_that_stalls_mid_pack_holds_loading_ten_seconds_at_most_and_the_pack_installs_in_the_background()
    {
        using var log = new ThreadLog();
        var h = Serve("1.0.5.1", new[] { ("main/9.txt", ShippedLevel(9)) }, Manifest(1, new LevelInfo { level = 9, type = 1 }));
        List(h);
        _server.StallOnce(LevelUpdater.GetLevelFilePath("1.0.5.1"), 10);
        TestDevice.On().Network = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        var flow = LevelUpdateFlow.Run(_ => { });
        // Taken from the game's clock, the one moved by the deltas below, so the waiting time does
        // not depend on the machine's speed.
        double start = _host.Clock.UnscaledTime;
        bool running = true;
        // The first frames short, so the list answers inside the check's time-out; then tenths of a second.
        Assert.True(StepUntil(() => { running = flow.MoveNext(); return !running || LevelUpdater.This?.CurrentDownloader != null; }, delta: 0.001f));
        // Once the flow has ended, the && keeps it from being moved again. A thousand frames of
        // 0.1 s allow 100 s of game time, far more than the budget, so an overlong wait is seen
        // and measured.
        Assert.True(StepUntil(() => !(running = running && flow.MoveNext()), maxFrames: 1000, delta: 0.1f));
        double waited = _host.Clock.UnscaledTime - start;
        // The extra half second leaves room for a few frames of 0.1 s around the moment the budget
        // runs out.
        Assert.True(waited <= LevelUpdateFlow.LoadingBudgetSeconds + 0.5, $"loading waited {waited:F1} s");
        Assert.False(LevelUpdater.HasVersion("1.0.5.1"));
        // The stalled transfer is retried in the background and the pack lands. The stall is seen on the game's
        // clock, passed quickly here; the retry then runs with that clock no faster than the wall's, so a busy
        // machine's slow retry is not taken for another stall.
        Assert.True(StepUntil(() => log.Contains("Retry Download"), maxFrames: 2000, delta: 0.1f), "the stalled transfer is retried");
        // The stall applied to the first answer only, so the retry is served normally and can
        // complete the pack.
        Assert.True(StepUntil(() => LevelUpdater.HasVersion("1.0.5.1")));
        Assert.Equal(ShippedLevel(9), File.ReadAllText(Path.Combine(LevelUpdater.LevelUpdatePath, "main", "9.txt")));
    }

    sealed class RecordingPrompt : INetworkLostPrompt
    {
        public int Ticks, Closes;
        public Action? GiveUp;
        /// <summary>
        /// Keeps the latest callback, so that the test can give up at a moment of its choosing, as
        /// a player would with a button.
        /// </summary>
        public void Tick(Action giveUp) { Ticks++; GiveUp = giveUp; }
        public void Close() => Closes++;
    }

    [Fact]
    public void The_screen_prompt_is_asked_every_frame_of_the_download_and_closed_when_it_is_given_up()
    {
        var h = Serve("1.0.5.1", new[] { ("main/9.txt", ShippedLevel(9)) }, Manifest(1, new LevelInfo { level = 9, type = 1 }));
        List(h);
        _server.StallOnce(LevelUpdater.GetLevelFilePath("1.0.5.1"), 10);
        var prompt = new RecordingPrompt();
        string? checkedLine = null;
        var flow = LevelUpdateFlow.Run(_ => { }, prompt, (e, headers) => checkedLine = LoagingUIForm.CheckedLine(e, headers));
        bool running = true;
        // Steps of a millisecond bring the flow to the download before the check's time-out can
        // pass on the game clock.
        Assert.True(StepUntil(() => { running = flow.MoveNext(); return !running || LevelUpdater.This?.CurrentDownloader != null; }, delta: 0.001f));
        Assert.True(running);
        // The loading form's line of the answered check: no error, one new pack.
        Assert.Equal("关卡云更新检测完成->, 云更个数->1", checkedLine);
        for (int i = 0; i < 3; i++) { flow.MoveNext(); _host.StepFrame(); }
        Assert.True(prompt.Ticks >= 3);
        prompt.GiveUp!();
        // Giving up takes effect at the flow's next step, which must also close the prompt, and
        // exactly once.
        Assert.False(flow.MoveNext());
        Assert.Equal(1, prompt.Closes);
        Assert.True(LevelUpdater.This!.CurrentDownloader!.IsPaused);
    }

    /// <summary>
    /// A missing list leaves the count blank, while an empty one prints 0. Attribute arguments
    /// cannot hold such a list, so a flag chooses between the two.
    /// </summary>
    [Theory]
    [InlineData("关卡云更功能已关闭", false, "关卡云更新检测完成->关卡云更功能已关闭, 云更个数->")]
    [InlineData(null, true, "关卡云更新检测完成->, 云更个数->0")]
    public void The_checked_line_names_the_error_and_the_count_empty_without_a_list(string? error, bool emptyList, string line) =>
        Assert.Equal(line, LoagingUIForm.CheckedLine(error, emptyList ? Array.Empty<LevelUpdateHeader>() : null));

    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{\"historyVersions\":[null],\"levelInfos\":[null,{\"level\":3,\"type\":1,\"branch\":null}]}")]
    public void A_stored_state_that_cannot_be_read_counts_as_none(string stored)
    {
        // Matches the application version, so the record is not cleared as belonging to an older
        // one and the unreadable text really is read.
        _prefs.SetString(LevelUpdater.KeyLevelUpdateVersion, "1.0.5");
        // The third text is valid JSON with null entries and a null branch, so parsing alone does
        // not reject it; its contents must be dropped too.
        _prefs.SetString(LevelUpdater.KeyLevelUpdateData, stored);
        LevelUpdater.Ensure();
        Assert.False(LevelUpdater.HasVersion("1.0.5.1"));
        Assert.Empty(LevelUpdater.GetLevelInfos());
        Assert.Equal(0, LevelUpdater.GetMaxLevelCount());
    }

    /// <summary>
    /// Serve leaves each pack directly in the test's folder under its version, so the last part of
    /// a server path is enough to find it.
    /// </summary>
    byte[] PackBytes(string path) => File.ReadAllBytes(Path.Combine(_dir, Path.GetFileName(path)));
}
