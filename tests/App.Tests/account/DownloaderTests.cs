/*
 * Runs the real Downloader against a local LevelServer that can cut, stall, alter or refuse a
 * transfer. Each test queues a job, registers the batch with DownloaderUpdater, starts it and
 * steps the shared GameHost until the batch ends, then checks the error, the bytes on disk and the
 * requests the server saw. A partial file lies in the cache folder under its hash and is what a
 * resume continues from; the finished file appears at the target path. Stall time is read from the
 * host's clock, so it passes only as frames are stepped, while the bytes move in real time.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The downloader against the static test server: resume, stalls, bounded retries, shared hashes.</summary>
public sealed class DownloaderTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(7));
    readonly string _dir = Path.Combine(Path.GetTempPath(), "m3-dl-" + Guid.NewGuid().ToString("N"));
    readonly LevelServer _server = new();
    /// <summary>
    /// The i / 251 term keeps the pattern from repeating every 256 bytes, so a piece written at the
    /// wrong offset changes the content. At i = 251 the sum is 1757 + 1 = 1758, which wraps to 222.
    /// </summary>
    readonly byte[] _file = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7 + i / 251)).ToArray();

    public DownloaderTests()
    {
        // Set before any test body runs, since the tests step this host and read its clock.
        GameHost.Current = _host;
        Directory.CreateDirectory(_dir);
        _server.Put("f.bin", _file);
    }

    public void Dispose()
    {
        // The host stops first, then the server, and the folder goes last. A file still held open
        // only leaves the temporary folder behind and does not fail the test.
        _host.Shutdown();
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Taken from the good bytes, so it stays the expected hash even when a test makes the server
    /// serve others. It is also the name of the cache file.
    /// </summary>
    string Hash => Utility.GetCRC32Hash(_file);
    string Target => Path.Combine(_dir, "out", "f.bin");

    /// <summary>
    /// Queues f.bin with its true hash and length but does not start it, so a test can prepare the
    /// server or add jobs first.
    /// </summary>
    Downloader Make(double stallSeconds = 15)
    {
        var d = new Downloader(() => _host.Clock.UnscaledTime) { CacheFolder = Path.Combine(_dir, "cache"), StallSeconds = stallSeconds };
        d.AddDownload(_server.Url + "f.bin", Target, Hash, _file.Length);
        return d;
    }

    /// <summary>Runs the batch to its end, the game's clock (the stall check's) no faster than the wall's.</summary>
    bool Run(Downloader d, int wallMsPerFrame = 2)
    {
        bool finished = false;
        // Subscribed before the start, so that a batch ending in its first frame is not missed.
        d.onFinished += () => finished = true;
        using var log = new ThreadLog();
        DownloaderUpdater.AddDownloader(d);
        d.Start();
        return Waits.Frames(_host, () => finished, wallMsPerFrame);
    }

    [Fact]
    public void A_cut_transfer_resumes_with_a_range_request_and_the_file_arrives_whole()
    {
        // The transfer breaks once after 70,000 of the 200,000 bytes; the second request is served
        // normally.
        _server.CutOnce("f.bin", 70_000);
        var d = Make();
        Assert.True(Run(d));
        Assert.Null(d.Error);
        Assert.Equal(_file, File.ReadAllBytes(Target));
        var requests = _server.Requests.Where(r => r.path == "f.bin").ToList();
        Assert.Equal(2, requests.Count);
        Assert.Null(requests[0].range);
        Assert.StartsWith("bytes=", requests[1].range);
        // A range from 0 would mean the part already received was thrown away. The exact offset is
        // left open, as it depends on how much reached the cache before the cut.
        Assert.NotEqual("bytes=0-", requests[1].range);
    }

    [Fact]
    public void A_cache_file_left_by_an_earlier_run_is_resumed_from_its_length()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "cache"));
        File.WriteAllBytes(Path.Combine(_dir, "cache", Hash), _file[..50_000]);
        var d = Make();
        // The size counts only what is still to be fetched: 200,000 - 50,000 = 150,000 bytes.
        Assert.Equal(_file.Length - 50_000, d.size);
        Assert.True(Run(d));
        Assert.Equal(_file, File.ReadAllBytes(Target));
        Assert.Equal("bytes=50000-", Assert.Single(_server.Requests).range);
    }

    [Fact]
    public void A_server_that_ignores_the_range_still_gives_the_whole_file_once()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "cache"));
        File.WriteAllBytes(Path.Combine(_dir, "cache", Hash), _file[..50_000]);
        // The server now answers a range request with the whole file. Appending that to the 50,000
        // cached bytes would give 250,000, which the comparison of the bytes below would catch.
        _server.IgnoreRange = true;
        var d = Make();
        Assert.True(Run(d));
        Assert.Null(d.Error);
        Assert.Equal(_file, File.ReadAllBytes(Target));
    }

    [Fact]
    public void A_silent_transfer_is_ended_after_the_stall_time_and_resumed()
    {
        _server.StallOnce("f.bin", 30_000);
        var d = Make(stallSeconds: 2);
        bool finished = false;
        d.onFinished += () => finished = true;
        using var log = new ThreadLog();
        DownloaderUpdater.AddDownloader(d);
        d.Start();
        // The stall time passes on the frame clock only while the server is silent: until it says it has gone
        // silent, and again once the transfer has been asked for afresh, frames pass with no game time at all,
        // so however slowly a busy machine moves the bytes, only the real stall is taken for one.
        bool Frames(float delta, Func<bool> until, int most)
        {
            // Steps until the condition holds or the frame limit is used up, then asks once more,
            // so a condition met in the last frame still counts. The sleep gives the server and
            // the transfer real time to work.
            for (int i = 0; i < most && !until(); i++) { _host.StepFrame(delta); Thread.Sleep(1); }
            return until();
        }
        Assert.True(Frames(0f, () => _server.Stalling == 1, 60_000), "the server never went silent");
        // 2 s of silence on the frame clock (bytes still on their way reset it) end the transfer
        float before = (float)_host.Clock.UnscaledTime;
        // At 0.05 s a frame, the 2 s limit needs about 40 silent frames.
        Assert.True(Frames(0.05f, () => log.Contains("[Downloader] no data for 2s"), 60_000), "the stall was not noticed");
        Assert.True(_host.Clock.UnscaledTime - before >= 2);
        // it is asked for again, from what arrived
        Assert.True(Frames(0f, () => finished, 60_000), "the resumed transfer did not finish");
        Assert.Null(d.Error);
        Assert.Equal(_file, File.ReadAllBytes(Target));
        Assert.Equal(2, _server.Count("f.bin"));
    }

    [Fact]
    public void A_file_that_never_matches_its_hash_ends_the_batch_with_an_error_after_three_attempts()
    {
        // Flipping the lowest bit changes every byte but not the length, so only the hash check
        // can reject the file.
        _server.Put("f.bin", _file.Select(b => (byte)(b ^ 1)).ToArray());
        var d = Make();
        using var log = new ThreadLog();
        Assert.True(Run(d));
        Assert.Contains("文件hash校验不通过", d.Error);
        // Three full fetches and no fourth: a bad hash is retried, but within a limit. Nothing may
        // reach the target, and each attempt logs its own error.
        Assert.Equal(3, _server.Count("f.bin"));
        Assert.False(File.Exists(Target));
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("Download Error:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_job_stating_more_than_the_cap_is_refused_before_anything_is_fetched()
    {
        _server.PutHuge("huge.bin", 8L << 30, 2 * LevelUpdateHeader.MaxPackBytes);
        var d = new Downloader(() => _host.Clock.UnscaledTime) { CacheFolder = Path.Combine(_dir, "cache") };
        // The stated size of 8 GiB is far over the 32 MiB cap, so the job can be refused on that
        // number alone. No bytes sent and no cache file show that this happens before the
        // transfer.
        d.AddDownload(_server.Url + "huge.bin", Target, "0badf00d", 8L << 30);
        Assert.True(Run(d, wallMsPerFrame: 10));
        Assert.Contains("over the cap of 33554432 bytes", d.Error);
        Assert.Equal(0, _server.Sent("huge.bin"));
        Assert.False(File.Exists(Path.Combine(_dir, "cache", "0badf00d")));
        Assert.False(File.Exists(Target));
    }

    /// <summary>A cache file on a disk that fills up after so many bytes.</summary>
    sealed class FillingDisk(Stream inner, long room) : Stream
    {
        /// <summary>
        /// Bytes accepted since this stream was opened; each opening starts again from zero.
        /// </summary>
        long _written;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write that does not fit is refused whole, before any of it is passed on. With room
            // for 50,000 and 40,000 written, a buffer of 16,384 would make 56,384 and throws,
            // while one of exactly 10,000 still fits. The error code differs by platform because
            // each system reports a full disk with its own.
            if (_written + buffer.Length > room)
                throw new IOException("No space left on device", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28);
            inner.Write(buffer);
            _written += buffer.Length;
        }
        /// <summary>
        /// Passes through the same limit as the plain write and finishes before returning, so a
        /// full disk throws from the call itself.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default) { Write(buffer.Span); return ValueTask.CompletedTask; }
        public override void Flush() => inner.Flush();
        /// <summary>
        /// Closes the real file as well; Windows would not let the partial file be deleted while
        /// this handle stays open.
        /// </summary>
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void A_full_disk_ends_the_download_at_once_and_deletes_its_partial_file()
    {
        // Room for 50,000 of the 200,000 bytes makes the disk fill in the middle of the transfer,
        // after a partial file exists.
        var d = new Downloader(() => _host.Clock.UnscaledTime)
        {
            CacheFolder = Path.Combine(_dir, "cache"),
            OpenCacheFile = (path, append) => new FillingDisk(new FileStream(path, append ? FileMode.Append : FileMode.Create), 50_000),
        };
        d.AddDownload(_server.Url + "f.bin", Target, Hash, _file.Length);
        using var log = new ThreadLog();
        Assert.True(Run(d));
        Assert.Contains("disk full", d.Error);
        // no second attempt to fill the disk again, and the space of the first is given back
        Assert.Equal(1, _server.Count("f.bin"));
        Assert.False(File.Exists(Path.Combine(_dir, "cache", Hash)), "the partial file is deleted");
        Assert.False(File.Exists(Target));
        Assert.Contains(log.Errors, e => e.Contains("the disk is full", StringComparison.Ordinal));
    }

    /// <summary>A store whose writes wait for the reason given.</summary>
    sealed class WaitingStore(Func<SaveFailure> reason) : IPreferences
    {
        readonly MemoryPreferences _m = new();
        public SaveFailure PendingReason => reason();
        /// <summary>
        /// Derived from the same reason, so the two can never disagree; Healthy follows it in turn.
        /// </summary>
        public bool AllSaved => reason() == SaveFailure.None;
        public bool HasKey(string key) => _m.HasKey(key);
        public string GetString(string key, string defaultValue = "") => _m.GetString(key, defaultValue);
        public int GetInt(string key, int defaultValue = 0) => _m.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _m.GetFloat(key, defaultValue);
        public void SetString(string key, string value) => _m.SetString(key, value);
        public void SetInt(string key, int value) => _m.SetInt(key, value);
        public void SetFloat(string key, float value) => _m.SetFloat(key, value);
        public void DeleteKey(string key) => _m.DeleteKey(key);
        public void DeleteAll() => _m.DeleteAll();
        /// <summary>
        /// Values are kept in memory at once, and only the reported reason says whether writes are
        /// waiting.
        /// </summary>
        public void Save() { }
        public IEnumerable<string> Keys => _m.Keys;
        public bool Healthy => AllSaved;
    }

    [Fact]
    public void Downloads_wait_while_the_save_has_writes_waiting_and_go_on_once_they_landed()
    {
        // The store reads this variable through a lambda, so assigning to it later changes the
        // store's answer at once.
        var waiting = SaveFailure.DiskFull;
        // the game's own store says why its writes wait
        AppEnvironment.Current.Prefs = new WaitingStore(() => waiting);
        var d = Make();
        bool finished = false;
        d.onFinished += () => finished = true;
        using var log = new ThreadLog();
        DownloaderUpdater.AddDownloader(d);
        d.Start();
        // Thirty frames would be ample for a transfer to begin if nothing held it back.
        _host.StepFrames(30);
        Assert.False(log.Contains("Start Download:"), "no transfer starts while the save waits");
        Assert.True(log.Contains("downloads wait for them"));
        Assert.False(finished);
        // let go, the transfer starts; the disk fills while it is under way: it stops and gives its space back
        _server.StallOnce("f.bin", 20_000);
        waiting = SaveFailure.None;
        Assert.True(Waits.Frames(_host, () => _server.Stalling == 1), "the transfer never began");
        var cache = Path.Combine(_dir, "cache", Hash);
        // Waits for a partial file with content, so the deletion checked below has something to
        // delete. Existence is tested first because reading the length of a missing file throws.
        Assert.True(Waits.Frames(_host, () => File.Exists(cache) && new FileInfo(cache).Length > 0));
        waiting = SaveFailure.DiskFull;
        // One frame must be enough both to stop the transfer and to remove its file.
        _host.StepFrame();
        Assert.False(File.Exists(cache), "the partial file of a transfer stopped for a full disk is deleted");
        waiting = SaveFailure.None;
        // With the reason gone the transfer starts again and ends without an error, so being
        // stopped for a full disk does not fail the batch.
        Assert.True(Waits.Frames(_host, () => finished));
        Assert.Null(d.Error);
        Assert.Equal(_file, File.ReadAllBytes(Target));
    }

    [Fact]
    public void A_missing_file_ends_the_batch_with_the_http_error()
    {
        var d = new Downloader(() => _host.Clock.UnscaledTime) { CacheFolder = Path.Combine(_dir, "cache") };
        // This name was never put on the server, so it answers 404 and the made-up hash is never
        // compared.
        d.AddDownload(_server.Url + "missing.bin", Target, "0badf00d", 10);
        // Wall time per frame, so a slow loopback answer under load is not taken for a stall.
        Assert.True(Run(d, wallMsPerFrame: 10));
        Assert.Contains("[404]", d.Error);
        // A 404 is retried like other failures, up to three requests in all.
        Assert.Equal(3, _server.Count("missing.bin"));
    }

    [Fact]
    public void Two_jobs_with_one_hash_share_one_transfer()
    {
        var d = Make();
        // The same hash in capitals must find the existing job, which is handed back instead of a
        // second one being queued.
        var again = d.AddDownload(_server.Url + "f.bin", Target, Hash.ToUpperInvariant(), _file.Length);
        Assert.Same(d.Downloads[0], again);
        Assert.Single(d.Downloads);
        Assert.True(Run(d));
        Assert.Null(d.Error);
        Assert.Equal(1, _server.Count("f.bin"));
    }

    [Fact]
    public void Two_batches_with_one_hash_take_turns_on_the_cache_file()
    {
        var a = Make();
        // Shares the cache folder and the hash with the first batch, so both want the same cache
        // file, but each has its own target. Writing at the same time would mix their bytes.
        var b = new Downloader(() => _host.Clock.UnscaledTime) { CacheFolder = Path.Combine(_dir, "cache") };
        var otherTarget = Path.Combine(_dir, "out2", "f.bin");
        b.AddDownload(_server.Url + "f.bin", otherTarget, Hash, _file.Length);
        DownloaderUpdater.AddDownloader(a);
        DownloaderUpdater.AddDownloader(b);
        a.Start();
        b.Start();
        Assert.True(Waits.Frames(_host, () => a.isDone && b.isDone));
        Assert.Null(a.Error);
        Assert.Null(b.Error);
        Assert.Equal(_file, File.ReadAllBytes(Target));
        // Both targets are compared, since the batch that waited must still deliver its own copy.
        Assert.Equal(_file, File.ReadAllBytes(otherTarget));
    }

    [Fact]
    public void An_empty_batch_finishes_in_its_first_frame()
    {
        var d = new Downloader(() => _host.Clock.UnscaledTime) { CacheFolder = Path.Combine(_dir, "cache") };
        bool finished = false;
        d.onFinished += () => finished = true;
        using var log = new ThreadLog();
        DownloaderUpdater.AddDownloader(d);
        d.Start();
        // A single frame has to do: with no job to wait for, the batch reports its end and leaves
        // the updater's list.
        _host.StepFrame();
        Assert.True(finished);
        Assert.Empty(DownloaderUpdater.Registered);
    }

    [Fact]
    public void A_lost_network_pauses_the_transfers_and_a_reachable_one_resumes_them()
    {
        // Captured by the device's network check, so each assignment below is seen the next time
        // it is asked.
        var reach = NetworkReachability.ReachableViaLocalAreaNetwork;
        TestDevice.On().Network = () => reach;
        // The stall keeps the transfer open at 20,000 bytes, so there is still something to pause
        // when the network goes.
        _server.StallOnce("f.bin", 20_000);
        var d = Make();
        DownloaderUpdater.AddDownloader(d);
        d.Start();
        _host.StepFrames(5);
        reach = NetworkReachability.NotReachable;
        _host.StepFrames(40);
        Assert.True(d.IsPaused);
        // Comes back as a different kind of network than before; any reachable one must resume the
        // transfers.
        reach = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(Waits.Frames(_host, () => d.isDone));
        Assert.Null(d.Error);
        Assert.Equal(_file, File.ReadAllBytes(Target));
    }

    /// <summary>
    /// The fraction is dropped before the decimal is printed: 1536 / 1024 is 1.5 but shows as
    /// 1.0KB. Below 1024 the unit stays bytes, and 3 * 1048576 is exactly 3.0MB.
    /// </summary>
    [Theory]
    [InlineData(1536, "1.0KB")]
    [InlineData(512, "512.0B")]
    [InlineData(3 * 1048576, "3.0MB")]
    public void Sizes_show_in_their_unit(long bytes, string shown) => Assert.Equal(shown, Downloader.GetDisplaySize(bytes));

    /// <summary>
    /// Uses the same 1024 steps as the sizes, 2048 / 1024 = 2.0, with the time unit added.
    /// </summary>
    [Fact]
    public void Speeds_show_in_their_unit() => Assert.Equal("2.0KB/s", Downloader.GetDisplaySpeed(2048));
}
