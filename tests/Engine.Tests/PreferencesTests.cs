/*
 * Checks the key-value stores behind IPreferences, one in memory and one in an SQLite file, for
 * equal answers and for what the file store does when its file is locked, full, read-only or
 * damaged. A recurring pattern is to write through one store and read through a second one opened
 * on the same path, since the first also answers from values it could not yet write. Failure tests
 * block the file, check AllSaved and PendingReason, free it and wait for the change to land. The
 * locks, small disks and read-only folders come from helpers that undo their effect when disposed,
 * so the order of disposal is part of those tests.
 */
using Microsoft.Data.Sqlite;

namespace Match3.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives each its own folder
    /// and cases running side by side cannot meet in one file.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "m3prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The "sub" folder does not exist at first, so opening a store here also shows that it creates
    /// missing folders.
    /// </summary>
    string DbPath => Path.Combine(_dir, "sub", "preferences.db");

    public void Dispose()
    {
        // A test that never touched the disk has no folder to delete; the
        // DirectoryNotFoundException this raises is an IOException and is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Covers a non-ASCII text with quotes, a negative int, a float with no exact binary form and a
    /// key deleted after being set. AssertSample expects exactly this set of keys, so change the
    /// two together.
    /// </summary>
    static void WriteSample(IPreferences p)
    {
        p.SetString("name", "ädam \"quoted\"");
        p.SetInt("coins", -42);
        p.SetFloat("volume", 0.3f);
        p.SetInt("gone", 1);
        p.DeleteKey("gone");
    }

    static void AssertSample(IPreferences p)
    {
        Assert.Equal("ädam \"quoted\"", p.GetString("name"));
        Assert.Equal(-42, p.GetInt("coins"));
        Assert.Equal(0.3f, p.GetFloat("volume"));
        Assert.False(p.HasKey("gone"));
        // A value is read only as the type it was stored as: asking for the text "name" as an int
        // gives the caller's default, 7, and does not throw.
        Assert.Equal(7, p.GetInt("name", 7));
        Assert.Equal("dflt", p.GetString("missing", "dflt"));
        // The keys are sorted before comparing, so no store is held to an order of its own. The
        // deleted "gone" must not be listed either.
        Assert.Equal(new[] { "coins", "name", "volume" }, p.Keys.Order());
    }

    [Fact]
    public void The_memory_and_SQLite_stores_agree()
    {
        var mem = new MemoryPreferences();
        WriteSample(mem);
        AssertSample(mem);
        using var db = new SqlitePreferences(DbPath);
        WriteSample(db);
        AssertSample(db);
        Assert.True(db.Healthy);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void A_whole_number_kept_as_text_reads_as_its_text_and_a_text_reads_as_its_number(string store)
    {
        // The memory store lives only as long as its object, so the same instance is handed back
        // through _memory on the second call; the file store is opened anew from disk.
        IPreferences Open() => store == "memory" ? _memory ??= new MemoryPreferences() : new SqlitePreferences(DbPath);
        long[] wholes = { 0, -42, 300, long.MaxValue, long.MinValue };
        var p = Open();
        for (int i = 0; i < wholes.Length; i++) p.SetWholeText("n" + i, wholes[i]);
        p.SetString("padded", "007");
        p.SetString("real", "1.5");
        p.SetInt("int", 5);
        // The first round reads the store that took the writes, the second one whatever Open gives
        // after the dispose, which for the file means values decoded from disk.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < wholes.Length; i++)
            {
                Assert.Equal(wholes[i].ToString(System.Globalization.CultureInfo.InvariantCulture), p.GetString("n" + i));
                Assert.True(p.TryGetWholeText("n" + i, out long n));
                Assert.Equal(wholes[i], n);
                // a text, not an int or a float
                Assert.Equal(9, p.GetInt("n" + i, 9));
                Assert.Equal(9f, p.GetFloat("n" + i, 9f));
            }
            // Reading as a number leaves the stored text alone: "007" parses to 7 and still reads
            // back with its zeros.
            Assert.True(p.TryGetWholeText("padded", out long padded));
            Assert.Equal(7, padded);
            Assert.Equal("007", p.GetString("padded"));
            Assert.False(p.TryGetWholeText("real", out _));
            // An entry written by SetInt is not a text, so it is refused here although its value
            // is whole.
            Assert.False(p.TryGetWholeText("int", out _));
            Assert.False(p.TryGetWholeText("missing", out _));
            // and again from the file
            (p as IDisposable)?.Dispose();
            p = Open();
        }
        (p as IDisposable)?.Dispose();
    }

    MemoryPreferences? _memory;

    [Fact]
    public void A_number_written_to_the_file_makes_no_garbage_on_the_writing_thread()
    {
        using var p = new SqlitePreferences(DbPath);
        // The keys are built before the measurement, so no string made by the test itself is
        // counted.
        string[] keys = { "a.DATA_ONLINE_TIME", "a.DATA_ONLINE_TIME_DAILY", "a.coins" };
        // Goes through the whole-text, int, float and delete paths, with one write inside a
        // change. The last step deletes keys[2], which is why the reopened store must not have it.
        void Write(long n)
        {
            p.SetWholeText(keys[0], n);
            p.SetWholeText(keys[1], n + 1);
            p.SetInt(keys[2], (int)n);
            using (p.BeginChange()) p.SetFloat(keys[2], n);
            p.DeleteKey(keys[2]);
        }
        // Warm-up rounds, so that what is allocated only on first use is already there when the
        // counter is read.
        for (int i = 0; i < 3; i++) Write(i);
        // This counter covers the calling thread only; allocations on a background thread would
        // not show up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Write(100_000 + i);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(p.AllSaved);
        using var reopened = new SqlitePreferences(DbPath);
        // The last round runs with n = 100,004, and keys[1] receives n + 1.
        Assert.Equal("100005", reopened.GetString(keys[1]));
        Assert.False(reopened.HasKey(keys[2]));
        // the writes make nothing, and neither does a change: the store opens its own again
        Assert.True(made == 0, $"{made} B for five rounds of writes");
    }

    [Fact]
    public void Each_write_is_on_disk_when_the_call_returns()
    {
        var first = new SqlitePreferences(DbPath);
        WriteSample(first);
        // A second store opened while the first is still open sees every committed write.
        using (var peek = new SqlitePreferences(DbPath)) AssertSample(peek);
        // Disposed by hand, not by a using, so that the next store opens a file its writer has
        // already let go.
        first.Dispose();
        using (var reopened = new SqlitePreferences(DbPath))
        {
            AssertSample(reopened);
            // The deletion must reach the disk as well: the store opened next has to find no keys.
            reopened.DeleteAll();
        }
        using var empty = new SqlitePreferences(DbPath);
        Assert.Empty(empty.Keys);
        Assert.True(empty.Healthy);
    }

    [Fact]
    public void The_writes_of_one_change_land_together_when_it_ends_and_another_thread_writes_through()
    {
        using var prefs = new SqlitePreferences(DbPath);
        // A separate store on the same path sees only committed data, while prefs itself would
        // also answer with the writes its open change still holds.
        bool OnDisk(string key) { using var peek = new SqlitePreferences(DbPath); return peek.HasKey(key); }
        using (prefs.BeginChange())
        {
            prefs.SetString("set.level", "7");
            using (prefs.BeginChange()) prefs.SetString("set._KEYS_", "level");
            // Deleting a key that was never set is allowed inside a change and must not spoil the
            // commit.
            prefs.DeleteKey("old");
            prefs.Save();
            // the nested change and an explicit save do not end the outer one
            Assert.Equal("7", prefs.GetString("set.level"));
            Assert.False(OnDisk("set.level"));
            Assert.False(OnDisk("set._KEYS_"));
            // a thread of its own: a pool task can run on the thread this test awaited from, which holds the change
            IDisposable? otherChange = null;
            var other = new Thread(() =>
            {
                // The change belongs to the thread that opened it. A second thread asking
                // meanwhile gets null instead of waiting, and its SetInt is committed at once,
                // outside the held change.
                otherChange = prefs.BeginChange();
                prefs.SetInt("elsewhere", 1);
            });
            other.Start();
            other.Join();
            Assert.Null(otherChange);
            Assert.True(OnDisk("elsewhere"));
        }
        Assert.True(prefs.AllSaved);
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal("7", reopened.GetString("set.level"));
        Assert.Equal("level", reopened.GetString("set._KEYS_"));
        Assert.Equal(1, reopened.GetInt("elsewhere"));
    }

    [Fact]
    public void A_change_ends_once_however_often_it_is_disposed_and_each_next_change_holds_its_writes_again()
    {
        using var prefs = new SqlitePreferences(DbPath);
        bool OnDisk(string key) { using var peek = new SqlitePreferences(DbPath); return peek.HasKey(key); }
        // the store keeps its outermost change and opens it again: every round must hold its writes as the first did
        for (int round = 0; round < 3; round++)
        {
            // BeginChange may return null, as it does for a thread that finds another thread's
            // change open; on this single thread it cannot, hence the null-forgiving marks.
            var outer = prefs.BeginChange()!;
            var inner = prefs.BeginChange()!;
            Assert.NotSame(outer, inner);
            prefs.SetInt("held" + round, round);
            // ended out of order and twice: the inner change still holds the write
            outer.Dispose();
            outer.Dispose();
            Assert.False(OnDisk("held" + round));
            inner.Dispose();
            Assert.True(OnDisk("held" + round));
            // The second dispose comes after the change has ended. If it were counted again, the
            // write below or the next round's change would be thrown out of step.
            inner.Dispose();
            // no change open: a write goes through at once
            prefs.SetInt("through" + round, round);
            Assert.True(OnDisk("through" + round));
        }
        Assert.True(prefs.AllSaved);
    }

    [Theory]
    // what breaks the writes, the statement that undoes it, and the reason the store gives
    [InlineData("PRAGMA max_page_count = {pages}", "PRAGMA max_page_count = 1000000", SaveFailure.DiskFull)]
    [InlineData("PRAGMA query_only = 1", "PRAGMA query_only = 0", SaveFailure.CannotWrite)]
    public void A_full_disk_or_a_file_that_cannot_be_written_is_told_apart_and_the_write_still_lands_later(string breakIt, string mend, SaveFailure reason)
    {
        using var prefs = new SqlitePreferences(DbPath);
        prefs.SetInt("small", 1);
        long pages;
        // Reads the current page count through a connection of its own. Using it as the limit
        // means that the file cannot grow by a single page.
        using (var peek = new SqliteConnection("Data Source=" + DbPath))
        {
            peek.Open();
            using var cmd = peek.CreateCommand();
            cmd.CommandText = "PRAGMA page_count";
            pages = (long)cmd.ExecuteScalar()!;
        }
        prefs.ExecuteForTests(breakIt.Replace("{pages}", pages.ToString()));
        // Far too long for the free room in the existing pages, so the write needs new ones and
        // runs into the limit.
        prefs.SetString("big", new string('z', 200_000));
        Assert.False(prefs.AllSaved);
        Assert.Equal(reason, prefs.PendingReason);
        // The unsaved value is still served, so the game sees its own write even though the disk
        // does not have it.
        Assert.Equal(new string('z', 200_000), prefs.GetString("big"));

        prefs.ExecuteForTests(mend);
        // No new write is made after the mending: waiting alone has to bring the pending value to
        // disk and clear the reason.
        Assert.True(prefs.WaitSaved(Waits.Hung));
        Assert.Equal(SaveFailure.None, prefs.PendingReason);
        prefs.Close(TimeSpan.FromSeconds(1));
        using var read = new SqlitePreferences(DbPath);
        Assert.Equal(200_000, read.GetString("big").Length);
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_intact_and_a_new_store_starts()
    {
        // The store has not run yet, so the folder must be made here before the garbage can be
        // planted.
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        var garbage = "this is the player's archive, not a database; keep it"u8.ToArray();
        File.WriteAllBytes(DbPath, garbage);
        using var log = Log.Capture();
        string? aside;
        using (var p = new SqlitePreferences(DbPath))
        {
            Assert.False(p.Healthy);
            Assert.Equal(StoreProblem.UnreadableKeptAside, p.Problem);
            // Copied out while the store is open, because the bytes are compared after it has
            // closed.
            aside = p.KeptAsidePath;
            p.SetInt("coins", 5);
            Assert.True(p.AllSaved);
        }
        Assert.True(log.Contains(DbPath, LogLevel.Error));
        Assert.True(log.Contains("kept aside", LogLevel.Error));
        Assert.NotNull(aside);
        Assert.Equal(garbage, File.ReadAllBytes(aside!));
        using var reopened = new SqlitePreferences(DbPath);
        // The problem is reported by the open that met the bad file; the replacement is an
        // ordinary database and opens without one.
        Assert.Equal(StoreProblem.None, reopened.Problem);
        Assert.Equal(5, reopened.GetInt("coins"));
    }

    /// <summary>A store of many values, closed, then damaged in the given way.</summary>
    byte[] DamagedStore(string how)
    {
        // 400 values of just over 200 characters take more than 80,000 bytes, which guarantees the
        // page count asserted below.
        using (var p = new SqlitePreferences(DbPath))
            for (int i = 0; i < 400; i++) p.SetString("key" + i, new string('v', 200) + i);
        var bytes = File.ReadAllBytes(DbPath);
        Assert.True(bytes.Length > 8 * 4096, "the store spans many pages");
        // Adding 100 to half the length makes the cut fall inside a page. The other way overwrites
        // bytes 12,288 to 16,383 and leaves the header whole, so looking at the file's start would
        // not reveal the damage.
        if (how == "truncated") bytes = bytes[..(bytes.Length / 2 + 100)];
        else for (int i = 4096 * 3; i < 4096 * 4; i++) bytes[i] = 0xA5; // one page of garbage
        File.WriteAllBytes(DbPath, bytes);
        return bytes;
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("bad page")]
    public void A_damaged_file_is_kept_aside_and_reported(string how)
    {
        var damaged = DamagedStore(how);
        using var p = new SqlitePreferences(DbPath);
        Assert.Equal(StoreProblem.UnreadableKeptAside, p.Problem);
        // The file set aside must equal the damaged bytes exactly; nothing may be repaired or cut
        // before it is moved.
        Assert.Equal(damaged, File.ReadAllBytes(p.KeptAsidePath!));
        p.SetInt("fresh", 1);
        Assert.True(p.AllSaved);
    }

    [ReadOnlyFolderFact]
    public void A_read_only_folder_shows_what_is_stored_and_keeps_nothing_new()
    {
        // The value has to be stored before the folder is locked, as nothing can be written
        // afterwards.
        using (var p = new SqlitePreferences(DbPath)) p.SetInt("coins", 150);
        var folder = Path.GetDirectoryName(DbPath)!;
        using (ReadOnlyFolder.Make(folder))
        {
            using var log = Log.Capture();
            var p = new SqlitePreferences(DbPath);
            Assert.Equal(StoreProblem.ReadOnly, p.Problem);
            Assert.Equal(150, p.GetInt("coins"));
            p.SetInt("coins", 151);
            Assert.False(p.AllSaved);
            // Close gives up after its 100 ms and returns false, because 151 has nowhere to go.
            // The store reopened below therefore still shows 150.
            Assert.False(p.Close(TimeSpan.FromMilliseconds(100)));
            Assert.True(log.Contains("nothing new is kept", LogLevel.Error));
        }
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(150, reopened.GetInt("coins"));
    }

    [Fact]
    public void A_locked_file_keeps_the_change_and_saves_it_once_free()
    {
        // A short busy time keeps the blocked write below from holding up the test.
        using var prefs = new SqlitePreferences(DbPath, busyTimeoutMs: 50);
        prefs.SetInt("level", 1);
        using var log = Log.Capture();
        // With pooling off, disposing the connection really closes the file and does not park an
        // open handle in the pool.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            // A non-deferred transaction takes the write lock when it begins, so the store is
            // locked out before it tries its write.
            using var tx = other.BeginTransaction(deferred: false);
            using (var cmd = other.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = "UPDATE prefs SET value = value WHERE key = 'level'";
                cmd.ExecuteNonQuery();
            }
            prefs.SetInt("level", 2);
            Assert.False(prefs.Healthy);
            Assert.False(prefs.AllSaved);
            // The store answers with the new value although the file still holds 1.
            Assert.Equal(2, prefs.GetInt("level"));
            tx.Rollback();
        }
        Assert.True(log.Contains("kept in memory", LogLevel.Error));
        prefs.Save();
        Assert.True(prefs.Healthy);
        Assert.True(prefs.AllSaved);
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(2, reopened.GetInt("level"));
    }

    [LinuxFact]
    public void A_write_that_finds_no_space_left_is_told_apart_from_other_failures()
    {
        // On Linux, /dev/full fails each write with the "no space left" error, which gives a
        // genuine system exception without filling a disk.
        var full = Record.Exception(() =>
        {
            using var f = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            f.Write(new byte[4096]);
            f.Flush();
        });
        Assert.IsAssignableFrom<IOException>(full);
        Assert.True(DiskErrors.IsDiskFull(full));
        // The check looks through wrapping exceptions to the inner one. The cases below show that
        // being an IOException is not enough: neither a plain one nor a missing folder counts as a
        // full disk.
        Assert.True(DiskErrors.IsDiskFull(new InvalidOperationException("wrapped", full)));
        Assert.False(DiskErrors.IsDiskFull(new IOException("some other failure")));
        Assert.False(DiskErrors.IsDiskFull(Record.Exception(() => File.OpenRead(Path.Combine(_dir, "missing", "file")))));
    }

    [SmallDiskFact]
    public void A_save_on_a_full_disk_at_the_open_says_so_and_writes_the_changes_once_space_is_freed()
    {
        using var disk = SmallDisk.Make();
        var path = Path.Combine(disk.Folder, "save", SqlitePreferences.DefaultFileName);
        using (var first = new SqlitePreferences(path)) first.SetInt("coins", 150);
        // The disk is filled between the two opens, so the second store meets the shortage while
        // opening, before it is given anything to write.
        disk.Fill();
        using var prefs = new SqlitePreferences(path);
        // a full disk, not a folder that can never be written
        Assert.Equal(StoreProblem.None, prefs.Problem);
        Assert.Equal(SaveFailure.DiskFull, prefs.PendingReason);
        Assert.Equal(150, prefs.GetInt("coins"));
        prefs.SetInt("coins", 151);
        prefs.Save();
        Assert.False(prefs.AllSaved);
        disk.Free();
        Assert.True(prefs.WaitSaved(Waits.Hung));
        prefs.Close(TimeSpan.FromSeconds(1));
        using var reopened = new SqlitePreferences(path);
        Assert.Equal(StoreProblem.None, reopened.Problem);
        Assert.Equal(151, reopened.GetInt("coins"));
    }

    [Fact]
    public void A_file_held_across_the_open_is_written_once_free_with_every_change_made_meanwhile_in_order()
    {
        // Seeds both keys so that later results can be told from old data: 100 must become 114 and
        // "level" must disappear.
        using (var first = new SqlitePreferences(DbPath)) { first.SetInt("coins", 100); first.SetInt("level", 3); }
        var held = new StoreFileHold(DbPath);
        using var log = Log.Capture();
        using var prefs = new SqlitePreferences(DbPath, busyTimeoutMs: 50);
        // the session waits to write: it is not taken for a folder that can never be written
        Assert.NotEqual(StoreProblem.ReadOnly, prefs.Problem);
        Assert.Equal(100, prefs.GetInt("coins"));
        Assert.False(prefs.AllSaved);
        Assert.Equal(SaveFailure.Busy, prefs.PendingReason);
        // Fourteen writes to one key, ending at 114. With the set and delete of "level" after
        // them, a replay in the wrong order would leave an older number or bring the deleted key
        // back.
        for (int i = 1; i <= 14; i++) prefs.SetInt("coins", 100 + i);
        prefs.SetInt("level", 4);
        prefs.DeleteKey("level");
        prefs.SetString("name", "ada");
        prefs.Save();
        Assert.False(prefs.AllSaved);
        held.Dispose();
        // once free, the next attempt (the background retry's, or this one) opens the file for writing
        Assert.True(prefs.WaitSaved(Waits.Hung));
        Assert.True(prefs.Healthy);
        Assert.Equal(SaveFailure.None, prefs.PendingReason);
        Assert.True(log.Contains("writable again", LogLevel.Info));
        prefs.SetInt("after", 1);
        Assert.True(prefs.AllSaved);
        prefs.Close(TimeSpan.FromSeconds(1));
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(114, reopened.GetInt("coins"));
        Assert.False(reopened.HasKey("level"));
        Assert.Equal("ada", reopened.GetString("name"));
        Assert.Equal(1, reopened.GetInt("after"));
    }

    [Fact]
    public async Task A_write_to_a_locked_file_never_waits_and_lands_in_the_background_once_free()
    {
        // a busy time far past the test's own patience: writes that waited it out could only end as a hung test
        using var prefs = new SqlitePreferences(DbPath, busyTimeoutMs: 30 * 60_000);
        prefs.SetInt("level", 1);
        var held = new StoreWriteLock(DbPath);
        // A thread of its own runs the writes, so if they did block, the Task.Delay in the
        // comparison below would win and the test would fail instead of hanging.
        var writes = Task.Factory.StartNew(() =>
        {
            prefs.SetInt("level", 2);
            prefs.SetString("name", "x");
        }, TaskCreationOptions.LongRunning);
        // Before, each blocked write waited out the busy time on the caller's thread.
        Assert.Same(writes, await Task.WhenAny(writes, Task.Delay(Waits.Hung)));
        // The writes returned while the lock was still held, so they can only be pending at this
        // point.
        Assert.False(prefs.AllSaved);
        held.Dispose();
        // No further write and no Save: the background retry alone must land the changes.
        Assert.True(Waits.Until(() => prefs.AllSaved, sleepMs: 20));
        Assert.True(prefs.Healthy);
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Equal("x", reopened.GetString("name"));
    }

    [Fact]
    public void Closing_waits_a_bounded_time_and_says_whether_everything_landed()
    {
        var prefs = new SqlitePreferences(DbPath);
        prefs.SetInt("level", 1);
        using (new StoreWriteLock(DbPath))
        {
            prefs.SetInt("level", 2);
            using var log = Log.Capture();
            // The lock outlasts the 300 ms allowed, so Close reports false. The pending 2 is given
            // up, and the next store reads the 1 committed before.
            Assert.False(prefs.Close(TimeSpan.FromMilliseconds(300)));
            Assert.True(log.Contains("not written", LogLevel.Error));
        }
        var second = new SqlitePreferences(DbPath);
        Assert.Equal(1, second.GetInt("level"));
        second.SetInt("level", 3);
        Assert.True(second.Close(TimeSpan.FromSeconds(1)));
    }

    [LinuxFact]
    public void The_default_folder_follows_XDG_DATA_HOME()
    {
        // The variable belongs to the whole process, so the old value, null if unset, is kept and
        // put back in the finally block.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "Match3"), UserData.Folder());
            // The XDG rules accept only absolute paths; a relative one is ignored and the folder
            // falls back to .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "Match3"), UserData.Folder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
