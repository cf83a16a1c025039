/*
 * Checks that a named preference set keeps its comma-joined key list, stored as "S._KEYS_", in
 * step with values stored as "S.a". Each test opens a StoreRun over a MemoryPreferences store,
 * works through Preferences, ShelfSaveSource or PlayerDataStore, and compares the result with the
 * raw platform text.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class SavePreferenceSetTests
{
    [Fact]
    public void The_key_list_follows_writes_and_removals()
    {
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs);
        var s = Preferences.GetPreferences("S");
        Assert.Empty(s.GetAllKeys());
        Assert.False(prefs.HasKey("S._KEYS_"));
        // The second write of "a" changes its value but keeps its place, so the list stays
        // "a,b,c".
        s.SetInt("a", 1); s.SetString("b", "x"); s.SetFloat("c", 2f); s.SetInt("a", 5);
        Assert.Equal("a,b,c", prefs.GetString("S._KEYS_"));
        Assert.Equal("5", prefs.GetString("S.a"));
        Assert.Equal("2.0", prefs.GetString("S.c"));
        s.Remove("b");
        Assert.Equal("a,c", prefs.GetString("S._KEYS_"));
        s.RemoveAll();
        Assert.False(prefs.HasKey("S._KEYS_"));
        Assert.False(prefs.HasKey("S.a"));
    }

    [Fact]
    public void An_unlisted_platform_key_is_seen_but_not_exported_and_the_cache_reloads_after_delete_all()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("__local__.Stray", "3");
        // The two trailing commas make empty entries, which must not come out as keys. "Stray" has
        // a value but no entry here.
        prefs.SetString("__local__._KEYS_", "Coins,,");
        prefs.SetString("__local__.Coins", "9");
        using var run = new StoreRun(prefs);
        var set = PlayerDataStore.GetUserPreferences();
        Assert.True(set.ContainsKey("Stray"));
        Assert.Equal(new[] { "Coins" }, set.GetAllKeys());
        Assert.Equal(new[] { "Coins" }, PlayerDataStore.ExportCurrentArchive().Keys);
        Assert.Same(set, Preferences.GetPreferences("__local__"));
        PlayerDataStore.DeleteAll();
        Assert.False(prefs.HasKey("__local__.Coins"));
        // DeleteAll drops the cached set, so a reference taken earlier must be fetched again.
        Assert.NotSame(set, Preferences.GetPreferences("__local__"));
    }

    [Fact]
    public void The_bare_old_preferences_answer_only_for_the_local_archive_and_never_as_global()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("OldKey", "\"v\"");
        using var run = new StoreRun(prefs);
        var shelf = new ShelfSaveSource();
        Assert.True(shelf.TryGet<string>("OldKey", "__local__", out var v));
        Assert.Equal("v", v);
        Assert.False(shelf.TryGet<string>("OldKey", "p1", out _));
        Assert.False(shelf.TryGetGlobal<string>("OldKey", out _));
        // Seeing a global key does not mean it can be read: HasGlobalKey finds the bare
        // preference, while GetGlobal still returns the caller's default.
        Assert.True(shelf.HasGlobalKey("OldKey"));
        Assert.True(PlayerDataStore.HasGlobalKey("OldKey"));
        Assert.Null(PlayerDataStore.GetGlobal<string?>("OldKey", null));
    }

    [Fact]
    public void A_new_key_whose_key_list_cannot_be_written_leaves_no_value_behind()
    {
        var prefs = new MemoryPreferences();
        using var run = new StoreRun(prefs);
        PlayerDataStore.SetUserId("u1");
        PlayerDataStore.Save("Old", 1);
        // Only the list write fails. A value left without its list entry would be readable but
        // missing from exports, so Save must leave neither.
        prefs.FailWrite = k => k == "u1._KEYS_";
        Assert.False(PlayerDataStore.Save("New", 5));
        prefs.FailWrite = null;
        Assert.False(prefs.HasKey("u1.New"));
        Assert.Equal(0, PlayerDataStore.Get("New", 0));
        Assert.Equal(new[] { "Old" }, PlayerDataStore.GetUserPreferences().GetAllKeys());
        Assert.Equal("Old", prefs.GetString("u1._KEYS_"));
        Assert.True(PlayerDataStore.Save("New", 6));
        Assert.Equal("Old,New", prefs.GetString("u1._KEYS_"));
    }
}
