using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// A store that tells a watcher of every write (its key) and of every change's end and every save (null), once the
/// store underneath has taken it: what the file shows then is what a kill right after would leave.
/// </summary>
sealed class WatchedPreferences(IPreferences inner, Action<string?> afterWrite) : IPreferences
{
    public bool HasKey(string key) => inner.HasKey(key);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetString(string key, string value) { inner.SetString(key, value); afterWrite(key); }
    public void SetInt(string key, int value) { inner.SetInt(key, value); afterWrite(key); }
    public void SetFloat(string key, float value) { inner.SetFloat(key, value); afterWrite(key); }
    public void SetWholeText(string key, long value) { inner.SetWholeText(key, value); afterWrite(key); }
    public bool TryGetWholeText(string key, out long value) => inner.TryGetWholeText(key, out value);
    public void DeleteKey(string key) { inner.DeleteKey(key); afterWrite(key); }
    public void DeleteAll() { inner.DeleteAll(); afterWrite("*"); }
    public void Save() { inner.Save(); afterWrite(null); }
    public IEnumerable<string> Keys => inner.Keys;
    public bool Healthy => inner.Healthy;
    public bool AllSaved => inner.AllSaved;
    public IDisposable? BeginChange() => inner.BeginChange() is { } change ? new Ended(change, afterWrite) : null;

    sealed class Ended(IDisposable change, Action<string?> afterWrite) : IDisposable
    {
        public void Dispose() { change.Dispose(); afterWrite(null); }
    }
}

/// <summary>
/// Whole-archive work (an account switch's replace, the start that mends an unfinished one, a reset's copy put
/// back) stopped by a kill after any write: the next start must find the archive as it was before or as it is
/// after, never a mix, and a kept copy whole or gone.
/// </summary>
public class ArchiveKillTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("m3-archivekill-").FullName;
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static readonly string[] Watched = { "A", "B", "C", "D", "Fresh" };

    /// <summary>What a start on this disk finds: the archive's keys and texts, its scratch copy, and the reset copy with its mark.</summary>
    string NextStartFinds(MemoryPreferences disk)
    {
        using var run = new StoreRun(disk, _dir);
        // the game reads an archive's keys one by one, listed or not; a copy is read through its key list
        string View(string name, bool listedOnly)
        {
            var set = (ShelfPreferences)Preferences.GetPreferences(name);
            var keys = set.GetAllKeys();
            return "[" + string.Join(",", keys.OrderBy(k => k, StringComparer.Ordinal)) + "] "
                + string.Join(" ", Watched.Select(k => k + "=" + ((listedOnly && !keys.Contains(k) ? null : set.GetRaw(k)) ?? "-")));
        }
        return $"{PlayerDataStore.GetUserId()}: {View("u1", false)} | scratch {View("u1_temp", true)} | reset copy {View("u1_reset_backup", true)}"
            + $" marked {PlayerDataStore.GetGlobal<string?>("DATA_ACCOUNT_RESET_BACKUP", null) ?? "-"}";
    }

    static MemoryPreferences Copy(IPreferences from)
    {
        var m = new MemoryPreferences();
        foreach (var k in from.Keys) m.SetString(k, from.GetString(k, ""));
        return m;
    }

    public enum Work { Switch, StartMendsUnfinishedSwitch, ResetCopyPutBack }

    [Theory]
    [InlineData(Work.Switch)]
    [InlineData(Work.StartMendsUnfinishedSwitch)]
    [InlineData(Work.ResetCopyPutBack)]
    public void A_kill_after_any_write_of_whole_archive_work_leaves_the_archive_before_or_after_and_a_copy_whole_or_gone(Work work)
    {
        var path = Path.Combine(_dir, "store", SqlitePreferences.DefaultFileName);
        var sqlite = new SqlitePreferences(path);
        // what a process killed right now would find
        MemoryPreferences OnDisk()
        {
            using var peek = new SqlitePreferences(path);
            return Copy(peek);
        }
        var seen = new List<MemoryPreferences>();
        bool watching = false;
        var store = new WatchedPreferences(sqlite, _ => { if (watching) seen.Add(OnDisk()); });
        try
        {
            using (new StoreRun(store, _dir))
            {
                PlayerDataStore.SetGlobal(PlayerDataStore.KeyLastLoginUser, new UserInfo { Userid = "u1" });
                PlayerDataStore.SetUserId("u1");
                PlayerDataStore.Save("A", 1);
                PlayerDataStore.Save("B", new Dictionary<string, int> { ["level"] = 4 });
                PlayerDataStore.Save("C", "c");
                var current = (ShelfPreferences)PlayerDataStore.GetUserPreferences();
                if (work == Work.StartMendsUnfinishedSwitch)
                {
                    // a switch stopped half-way: the old archive in its scratch copy, the new one begun
                    var temp = (ShelfPreferences)Preferences.GetPreferences("u1_temp");
                    temp.ReplaceAllRaw(current.GetAllKeys().Select(k => new KeyValuePair<string, string>(k, current.GetRaw(k)!)).ToList());
                    current.Delete();
                    current.SetRaw("D", "\"d\"");
                }
                if (work == Work.ResetCopyPutBack)
                {
                    // a reset kept the archive back and the player began afresh; the new account was refused
                    var copy = (ShelfPreferences)Preferences.GetPreferences("u1_reset_backup");
                    copy.ReplaceAllRaw(current.GetAllKeys().Select(k => new KeyValuePair<string, string>(k, current.GetRaw(k)!)).ToList());
                    PlayerDataStore.SetGlobal("DATA_ACCOUNT_RESET_BACKUP", "u1");
                    current.Delete();
                    PlayerDataStore.Save("Fresh", 1);
                }
                seen.Add(OnDisk());
                watching = true;
                if (work == Work.Switch)
                    Assert.True(PlayerDataStore.OverrideCurrentArchive(new Dictionary<string, object?> { ["B"] = 2L, ["D"] = "d" }));
                if (work == Work.ResetCopyPutBack) AccountManager.RestoreResetBackup();
            }
            if (work == Work.StartMendsUnfinishedSwitch)
                using (new StoreRun(store, _dir)) { }
            watching = false;
            seen.Add(OnDisk());
        }
        finally { sqlite.Dispose(); }

        var found = seen.Select(NextStartFinds).ToList();
        string before = found[0], after = found[^1];
        Assert.Equal(work switch
        {
            Work.Switch => "u1: [B,D] A=- B=2 C=- D=\"d\" Fresh=-",
            _ => "u1: [A,B,C] A=1 B={\"level\":4} C=\"c\" D=- Fresh=-",
        } + " | scratch [] A=- B=- C=- D=- Fresh=- | reset copy [] A=- B=- C=- D=- Fresh=- marked -", after);
        Assert.True(found.Count > 2, "no write was watched");
        var mixed = found.Where(f => f != before && f != after).Distinct().ToList();
        Assert.True(mixed.Count == 0, "a kill could leave:\n" + string.Join("\n", mixed) + "\nbefore: " + before + "\nafter:  " + after);
    }
}
