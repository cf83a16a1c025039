using Microsoft.Data.Sqlite;

namespace Match3.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "m3prefs-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(_dir, "sub", "preferences.db");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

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
        Assert.Equal(7, p.GetInt("name", 7));
        Assert.Equal("dflt", p.GetString("missing", "dflt"));
        Assert.Equal(new[] { "coins", "name", "volume" }, p.Keys.Order());
    }

    [Fact]
    public void MemoryAndSqliteStoresAgree()
    {
        var mem = new MemoryPreferences();
        WriteSample(mem);
        AssertSample(mem);
        using var db = new SqlitePreferences(DbPath);
        WriteSample(db);
        AssertSample(db);
        Assert.True(db.Healthy);
    }

    [Fact]
    public void EachWriteIsOnDiskWhenTheCallReturns()
    {
        var first = new SqlitePreferences(DbPath);
        WriteSample(first);
        // A second store opened while the first is still open sees every committed write.
        using (var peek = new SqlitePreferences(DbPath)) AssertSample(peek);
        first.Dispose();
        using (var reopened = new SqlitePreferences(DbPath))
        {
            AssertSample(reopened);
            reopened.DeleteAll();
        }
        using var empty = new SqlitePreferences(DbPath);
        Assert.Empty(empty.Keys);
        Assert.True(empty.Healthy);
    }

    [Fact]
    public void CorruptFileIsReportedAndLeftIntact()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DbPath)!);
        var garbage = "this is the player's archive, not a database; keep it"u8.ToArray();
        File.WriteAllBytes(DbPath, garbage);
        using var log = Log.Capture();
        using (var p = new SqlitePreferences(DbPath))
        {
            Assert.False(p.Healthy);
            p.SetInt("coins", 5);
            Assert.Equal(5, p.GetInt("coins"));
            p.Save();
        }
        Assert.True(log.Contains(DbPath, LogLevel.Error));
        Assert.True(log.Contains("memory", LogLevel.Error));
        Assert.Equal(garbage, File.ReadAllBytes(DbPath));
        Assert.False(File.Exists(DbPath + "-wal"));
    }

    [Fact]
    public void LockedFileKeepsTheChangeAndSavesItOnceFree()
    {
        using var prefs = new SqlitePreferences(DbPath, busyTimeoutMs: 50);
        prefs.SetInt("level", 1);
        using var log = Log.Capture();
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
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

    [Fact]
    public void DefaultFolderFollowsXdgDataHome()
    {
        if (!OperatingSystem.IsLinux()) return;
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir);
            Assert.Equal(Path.Combine(_dir, "Match3"), UserData.Folder());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "Match3"), UserData.Folder());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
