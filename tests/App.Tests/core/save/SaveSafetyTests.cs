/*
 * Guards saved progress where data could be lost or mixed between players: migration from old
 * files, the one-time copy made at start, archive deletion, and whole-archive overrides with
 * rollback. Tests plant files in a temporary folder and preferences in a MemoryPreferences store,
 * then open one or more StoreRun hosts over both. A second StoreRun on the same store plays the
 * next start of the game, so whatever the first leaves behind is the input of the second. Results
 * are mostly checked on the raw platform keys, where a stray write under another archive shows.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class SaveSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives every test its own folder and
    /// none sees another's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "m3save-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    /// <summary>
    /// Creates the parent folders first, since File.WriteAllText does not, and returns the full
    /// path so that a test can check later whether the file survived.
    /// </summary>
    string Write(string rel, string text)
    {
        var p = Path.Combine(_dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return p;
    }

    [Fact]
    public void Old_save_files_migrate_key_by_key()
    {
        Write("Archives/__local__/Coins.data", "42");
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs, _dir);
        // No preference exists yet, so the value comes from the file. The read also stores it as a
        // preference, which the next check sees.
        Assert.Equal(42, PlayerDataStore.Get("Coins", 0));
        Assert.Equal("42", prefs.GetString("__local__.Coins"));
        // Bare preferences of the oldest builds count only for "__local__".
        prefs.SetString("Stars", "3");
        Assert.Equal(3, PlayerDataStore.Get("Stars", 0));
        Assert.Equal(0, PlayerDataStore.ReadArchive("someone", "Stars", 0));
    }

    [Fact]
    public void Reading_another_archive_never_writes_older_data_into_it()
    {
        Write("Archives/p7/Coins.data", "42");
        Write("Archives/p8/Coins.data", "11");
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs, _dir);
        // Makes p8 current, so that p7 is a foreign archive: reading it may look into its file but
        // must not migrate it.
        PlayerDataStore.SetUserId("p8");
        // Another player's archive: the value is seen, nothing is stored under it.
        Assert.Equal(42, PlayerDataStore.ReadArchive("p7", "Coins", 0));
        Assert.DoesNotContain(prefs.Keys, k => k.StartsWith("p7.", StringComparison.Ordinal));
        // The current archive still takes its own older data in.
        Assert.Equal(11, PlayerDataStore.Get("Coins", 0));
        Assert.Equal("11", prefs.GetString("p8.Coins"));
    }

    [Fact]
    public void The_one_time_copy_brings_old_local_files_into_the_current_archive_only()
    {
        Write("Archives/__local__/Coins.data", "64");
        var prefs = new MemoryPreferences();
        using (new StoreRun(prefs, _dir))
        {
            // The last login user decides which archive the next start opens, so the second run is
            // on p2 without calling SetUserId.
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyLastLoginUser, new UserInfo { Userid = "p2" });
            // The first login player is mapped to "__local__". Naming p1 here keeps p2 a separate
            // archive that the copy has to fill.
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyFirstLoginUserId, "p1");
            // Init has already run in this StoreRun. Without the check version, the next Init
            // treats the one-time copy as still to be done.
            PlayerDataStore.GetGlobalPreferences().Remove(PlayerDataStore.KeyArchiveCheckVersion);
        }
        using (new StoreRun(prefs, _dir))
        {
            Assert.Equal("p2", PlayerDataStore.GetUserId());
            Assert.Equal("64", prefs.GetString("p2.Coins"));
            // The file's value goes straight to p2; migrating it into "__local__" on the way would
            // leave a second copy.
            Assert.DoesNotContain(prefs.Keys, k => k.StartsWith("__local__.", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("..")]
    [InlineData("a/../../outside")]
    [InlineData("/tmp")]
    public void An_archive_id_cannot_delete_outside_the_archives_folder(string id)
    {
        // Seen from Archives, "../outside" and "a/../../outside" both lead to this file's folder,
        // and ".." leads to the folder above both planted files. "/tmp" is rooted, so Path.Combine
        // would drop the base path altogether.
        var victim = Write("outside/keep.data", "1");
        var own = Write("Archives/__local__/keep.data", "1");
        using var run = new StoreRun(new MemoryPreferences(), _dir);
        PlayerDataStore.DeleteArchive(id);
        // The file source is also called directly, so its own check has to hold without the
        // store's in front of it.
        new SaveFileSource().DeleteArchive(id);
        Assert.True(File.Exists(victim));
        Assert.True(File.Exists(own));
    }

    [Theory]
    [InlineData("../victim", "k")]
    [InlineData("__local__", "../../outside/k")]
    [InlineData("__local__", "../victim/k")]
    public void An_id_or_key_cannot_read_outside_its_folder(string archive, string key)
    {
        // From Archives/__local__, the key "../../outside/k" leads to this file and "../victim/k"
        // to the next one. Both exist and hold 7, so a key that was followed would give 7 and not
        // the default 0.
        Write("outside/k.data", "7");
        Write("Archives/victim/k.data", "7");
        using var run = new StoreRun(new MemoryPreferences(), _dir);
        var src = new SaveFileSource();
        Assert.False(src.TryGet<int>(key, archive, out _));
        Assert.Equal(0, PlayerDataStore.ReadArchive(archive, key, 0));
    }

    [Fact]
    public void Deleting_an_archive_removes_it_everywhere()
    {
        // Coins lives only in a file and Gold only in preferences, so the deletion has to reach
        // both places.
        var file = Write("Archives/p9/Coins.data", "3");
        using var run = new StoreRun(new MemoryPreferences(), _dir);
        PlayerDataStore.SetUserId("p9");
        PlayerDataStore.Save("Gold", 1);
        PlayerDataStore.DeleteArchive("p9");
        Assert.False(PlayerDataStore.HasKey("Gold"));
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// Each key is joined to the set's name with a dot, and the key list is joined with commas.
    /// "a,b" would split into two list entries, "_KEYS_" would land on the list itself, and
    /// "x.secret" in set "u1" gives "u1.x.secret", the very platform key of "secret" in set "u1.x".
    /// </summary>
    [Theory]
    [InlineData("a,b")]
    [InlineData("_KEYS_")]
    [InlineData("x._KEYS_")]
    [InlineData("")]
    [InlineData("x.secret")]
    public void Override_refuses_bad_keys_whole_and_logs_no_values(string badKey)
    {
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs, _dir);
        PlayerDataStore.SetUserId("u1");
        Preferences.GetPreferences("u1.x").SetObject("secret", 1); // another set the join could reach
        PlayerDataStore.Save("Coins", 10);
        // Takes the whole store, not just u1, so a change in the neighbouring set or a leftover
        // scratch key also shows.
        var before = prefs.Keys.OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray();
        using var log = Log.Capture();
        // The good key stands beside the bad one: a refusal must leave Coins at 10 rather than
        // apply the valid part.
        var data = new Dictionary<string, object?> { ["Coins"] = 999, [badKey] = "VALUE-MARK" };
        Assert.False(PlayerDataStore.OverrideCurrentArchive(data));
        Assert.Equal(before, prefs.Keys.OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray());
        Assert.DoesNotContain(log.Messages(), m => m.Contains("VALUE-MARK") || m.Contains("999"));
    }

    [Fact]
    public void A_refused_key_cannot_write_its_own_text_into_the_log()
    {
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs, _dir);
        PlayerDataStore.SetUserId("u1");
        using var log = Log.Capture();
        // The line break would start a false log line and the 5000 letters would swell the log, if
        // the key were logged as it is.
        var forged = "k\n[INFO] forged line " + new string('z', 5000);
        Assert.False(PlayerDataStore.OverrideCurrentArchive(new Dictionary<string, object?> { ["Coins"] = 1, [forged] = 2 }));
        // Other tests log at the same time: look only at this refusal and at the key's own text.
        var lines = log.Messages().Where(m => m.StartsWith("覆盖存档被拒绝", StringComparison.Ordinal)).ToList();
        // Needed before Assert.All, which passes on an empty list.
        Assert.NotEmpty(lines);
        // The failure message shows at most 80 characters; Math.Min keeps the slice within a
        // shorter line.
        Assert.All(lines, l => Assert.True(!l.Contains('\n') && l.Length < 200, l[..Math.Min(l.Length, 80)]));
        Assert.DoesNotContain(log.Messages(), m => m.Contains("forged") || m.Contains(new string('z', 100)));
    }

    [Fact]
    public void Override_replaces_the_archive_and_logs_keys_not_values()
    {
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs, _dir);
        PlayerDataStore.SetUserId("u1");
        PlayerDataStore.Save("Old", 1);
        using var log = Log.Capture();
        // Goes through the cloud service rather than the store, because the service also records
        // u1 among the verified users, as the last check reads.
        Assert.True(new CloudArchiveService().OverrideLocalArchive(new Dictionary<string, object?> { ["Coins"] = 777L, ["Name"] = "SECRET-NAME" }));
        Assert.Equal(new[] { "Coins", "Name" }, PlayerDataStore.GetUserPreferences().GetAllKeys());
        Assert.Equal(777, PlayerDataStore.Get("Coins", 0));
        Assert.DoesNotContain(prefs.Keys, k => k.StartsWith("u1_temp."));
        Assert.DoesNotContain(log.Messages(), m => m.Contains("SECRET-NAME"));
        Assert.Equal(1, PlayerDataStore.GetGlobal(CloudArchiveService.KeyVerifiedUsers, new Dictionary<string, int>())["u1"]);
    }

    [Fact]
    public void A_failed_override_leaves_the_old_archive_intact()
    {
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs, _dir);
        PlayerDataStore.SetUserId("u1");
        PlayerDataStore.Save("A", 1);
        PlayerDataStore.Save("B", new SaveRecord { Level = 4, Name = "n" });
        // The prefix "u1." takes in "u1._KEYS_", so the order of the key list is compared too, and
        // it leaves out the scratch set "u1_temp".
        var before = prefs.Keys.Where(k => k.StartsWith("u1.")).OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray();
        prefs.FailWrite = k => k == "u1.D";
        // Taken in this order, C has been added and A overwritten when D fails. The rollback must
        // then remove C, put A back to 1 and bring back B, which the new data does not have.
        var data = new Dictionary<string, object?> { ["C"] = 5, ["A"] = 9, ["D"] = 1, ["E"] = 2 };
        Assert.False(PlayerDataStore.OverrideCurrentArchive(data));
        prefs.FailWrite = null;
        var after = prefs.Keys.Where(k => k.StartsWith("u1.")).OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray();
        Assert.Equal(before, after);
        Assert.Equal(new[] { "A", "B" }, PlayerDataStore.GetUserPreferences().GetAllKeys());
        Assert.DoesNotContain(prefs.Keys, k => k.StartsWith("u1_temp."));
    }

    [Fact]
    public void The_scratch_copy_of_an_override_that_could_not_roll_back_is_restored_not_deleted()
    {
        var prefs = new MemoryPreferences();
        string[] before;
        using (new StoreRun(prefs, _dir))
        {
            PlayerDataStore.SetUserId("u1");
            // Lets the last run below open u1 by itself, so the mending is seen to happen during
            // Init.
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyLastLoginUser, new UserInfo { Userid = "u1" });
            PlayerDataStore.Save("A", 1);
            PlayerDataStore.Save("B", 2);
            before = prefs.Keys.Where(k => k.StartsWith("u1.")).OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray();
            // "A" cannot be written at all: the override fails and so does its rollback.
            prefs.FailWrite = k => k == "u1.A";
            Assert.False(PlayerDataStore.OverrideCurrentArchive(new Dictionary<string, object?> { ["C"] = 5, ["A"] = 9 }));
            prefs.FailWrite = null;
            // With the rollback failed, "u1_temp" holds the only whole copy of A and B, so it has
            // to outlive the failed call.
            Assert.Contains(prefs.Keys, k => k.StartsWith("u1_temp."));
            // The next override must not start by deleting the only whole copy of the old archive.
            prefs.FailWrite = k => k == "u1.X";
            // This override fails as well, but A can be written again. Getting back the state from
            // before the first failure proves that the scratch copy was restored before the new
            // data was tried.
            Assert.False(PlayerDataStore.OverrideCurrentArchive(new Dictionary<string, object?> { ["X"] = 1 }));
            prefs.FailWrite = null;
            Assert.Equal(before, prefs.Keys.Where(k => k.StartsWith("u1.")).OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray());
        }
        // A run that ended half-way through an override (or its rollback) is mended at the next start.
        using (new StoreRun(prefs, _dir))
        {
            PlayerDataStore.SetUserId("u1");
            var cur = (ShelfPreferences)PlayerDataStore.GetUserPreferences();
            // Builds the half-way state by hand: the current set holds only the new C, while the
            // scratch set holds the old A and B.
            cur.Delete();
            cur.SetRaw("C", "5");
            var temp = (ShelfPreferences)Preferences.GetPreferences("u1_temp");
            temp.SetRaw("A", "1");
            temp.SetRaw("B", "2");
        }
        using (new StoreRun(prefs, _dir))
        {
            Assert.Equal("u1", PlayerDataStore.GetUserId());
            Assert.Equal(before, prefs.Keys.Where(k => k.StartsWith("u1.")).OrderBy(k => k).Select(k => k + "=" + prefs.GetString(k)).ToArray());
            Assert.Equal(new[] { "A", "B" }, PlayerDataStore.GetUserPreferences().GetAllKeys());
            Assert.DoesNotContain(prefs.Keys, k => k.StartsWith("u1_temp."));
        }
    }

    [Fact]
    public void The_one_time_copy_never_overwrites_another_players_archive()
    {
        var prefs = new MemoryPreferences();
        using (new StoreRun(prefs, _dir))
        {
            PlayerDataStore.Save("Coins", 5); // "__local__"
            PlayerDataStore.SetUserId("p2");
            // Both archives now hold Coins, 5 in "__local__" and 9 in p2; the copy must leave the
            // 9.
            PlayerDataStore.Save("Coins", 9);
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyLastLoginUser, new UserInfo { Userid = "p2" });
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyFirstLoginUserId, "p1");
            PlayerDataStore.GetGlobalPreferences().Remove(PlayerDataStore.KeyArchiveCheckVersion);
        }
        using (new StoreRun(prefs, _dir))
        {
            Assert.Equal("p2", PlayerDataStore.GetUserId());
            Assert.Equal(9, PlayerDataStore.Get("Coins", 0));
            // The version is written even when nothing is copied, so the check counts as done.
            Assert.False(string.IsNullOrEmpty(PlayerDataStore.GetGlobalValue<string>(PlayerDataStore.KeyArchiveCheckVersion)));
        }
    }

    [Fact]
    public void The_one_time_copy_leaves_an_archive_whose_data_is_only_in_old_files()
    {
        // p2 has no preferences at all, only this file. Judging emptiness by preferences alone
        // would copy the local 5 over the 33.
        Write("Archives/p2/Coins.data", "33");
        var prefs = new MemoryPreferences();
        using (new StoreRun(prefs, _dir))
        {
            PlayerDataStore.Save("Coins", 5); // "__local__"
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyLastLoginUser, new UserInfo { Userid = "p2" });
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyFirstLoginUserId, "p1");
            PlayerDataStore.GetGlobalPreferences().Remove(PlayerDataStore.KeyArchiveCheckVersion);
        }
        using (new StoreRun(prefs, _dir))
        {
            Assert.Equal("p2", PlayerDataStore.GetUserId());
            Assert.Equal(33, PlayerDataStore.Get("Coins", 0));
        }
    }

    [Fact]
    public void The_one_time_copy_fills_an_empty_archive()
    {
        var prefs = new MemoryPreferences();
        using (new StoreRun(prefs, _dir))
        {
            PlayerDataStore.Save("Coins", 5);
            // StoreRun puts "DeviceOnly" in IgnoreFieldList, so the copy takes Coins and leaves
            // this key behind.
            PlayerDataStore.Save("DeviceOnly", 1);
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyLastLoginUser, new UserInfo { Userid = "p2" });
            PlayerDataStore.SetGlobal(PlayerDataStore.KeyFirstLoginUserId, "p1");
            PlayerDataStore.GetGlobalPreferences().Remove(PlayerDataStore.KeyArchiveCheckVersion);
        }
        using (new StoreRun(prefs, _dir))
        {
            Assert.Equal("p2", PlayerDataStore.GetUserId());
            Assert.Equal(5, PlayerDataStore.Get("Coins", 0));
            Assert.False(PlayerDataStore.HasKey("DeviceOnly"));
            Assert.Equal("1.0.0", PlayerDataStore.GetGlobalValue<string>(PlayerDataStore.KeyArchiveCheckVersion));
        }
    }
}
