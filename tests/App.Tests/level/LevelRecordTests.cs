/*
 * Covers the player's level records as AllLevelData keeps them: one text with entries split by ";"
 * and fields by "#", loaded by Init and written back through PlayerDataStore. Init also seeds
 * level 1 in an empty archive, sets unreadable text aside and takes over records from the older
 * key. The tests therefore prepare the store first and call Init afterwards.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class LevelRecordTests
{
    [Fact]
    public void The_record_text_round_trips_in_its_stored_order()
    {
        // The fields run level, score, stars, steps, type, entries, remaining steps, wins. Level 1
        // thus reads as 4500 points, 3 stars, 2 entries, 5 moves left and 1 win.
        const string text = "1#4500#3#0#0#2#5#1;2#0#0#0#1#0#-1#0";
        var map = AllLevelData.String2Dictionary(text);
        Assert.Equal(4500, map[1].Score);
        Assert.Equal(3, map[1].Star);
        Assert.Equal(2, map[1].EnterNum);
        Assert.Equal(5, map[1].RemainingSteps);
        Assert.Equal(1, map[1].WinNum);
        Assert.Equal(LevelRecordState.Unlock, map[2].Type);
        Assert.Equal(text, AllLevelData.Dictionary2String(map));
        // Shows the defaults of a new record, type 2 and -1 remaining steps, and that Steps is the
        // fourth field.
        Assert.Equal("3#0#0#-2#2#0#-1#0", AllLevelData.Dictionary2String(new() { [3] = new LevelData { Steps = -2 } }));
    }

    [Fact]
    public void A_new_archive_seeds_level_one()
    {
        using var run = new AppRun();
        var r = new AllLevelData();
        r.Init();
        Assert.Equal(1, r.CurrentMaxLevel);
        Assert.Equal(LevelRecordState.Unlock, r.GetLevelDic(1)!.Type);
        // The seeded level is stored by Init itself, without a later save.
        Assert.Equal("1#0#0#0#1#0#-1#0", PlayerDataStore.Get(AllLevelData.KeyNew, ""));
    }

    [Fact]
    public void A_damaged_entry_costs_only_itself_and_the_old_text_is_kept()
    {
        using var run = new AppRun();
        // Three kinds of damage in one text: entry 2 has a score that is not a number, level 3
        // appears twice, and entry 4 has too few fields. Levels 1 and 3 must survive.
        const string bad = "1#10#3#0#0#1#4#1;2#x#0#0#0#1#-1#0;3#0#1#0#1#0#-1#0;3#0#0#0#1#0#-1#0;4#1";
        PlayerDataStore.Save(AllLevelData.KeyNew, bad);
        using var log = Log.Capture();
        var r = new AllLevelData();
        r.Init();
        Assert.Equal(new[] { 1, 3 }, r.LevelDic.Keys.ToArray());
        Assert.True(log.Contains("String2Dictionary异常", LogLevel.Error));
        var kept = PlayerDataStore.Get(AllLevelData.KeyBadEntries, "");
        Assert.Contains("2#x#0#0#0#1#-1#0", kept);
        Assert.Contains("4#1", kept);
    }

    [Fact]
    public void A_stored_text_that_does_not_read_is_kept_aside_before_level_one_is_stored_over_it()
    {
        var prefs = new MemoryPreferences();
        using var run = new AppRun(prefs);
        PlayerDataStore.Save(AllLevelData.KeyNew, "seed");
        // A truncated value: the closing quote is gone.
        const string broken = "\"1#10#3#0#0#1#4#1;2#50#2#0#0#1#-1#1";
        // Written straight to the preferences under the archive's prefix, since saving through
        // PlayerDataStore would produce a well-formed value.
        prefs.SetString(PlayerDataStore.LocalArchive + "." + AllLevelData.KeyNew, broken);
        var r = new AllLevelData();
        r.Init();
        Assert.Equal(1, r.CurrentMaxLevel);
        Assert.Contains(broken, PlayerDataStore.Get(AllLevelData.KeyBadEntries, ""));
    }

    /// <summary>
    /// The set with more levels wins: 30 old against 12 new gives 30, and 5 old against 12 new
    /// keeps the 12.
    /// </summary>
    [Theory]
    [InlineData(30, 12, 30)]
    [InlineData(30, 30, 30)]
    [InlineData(5, 12, 12)]
    public void Old_records_migrate_when_they_hold_more_levels(int oldCount, int newCount, int expected)
    {
        using var run = new AppRun();
        var old = Enumerable.Range(1, oldCount).ToDictionary(i => i, i => new LevelData { Star = 1, Type = LevelRecordState.Pass });
        PlayerDataStore.Save(AllLevelData.KeyOld, old);
        var cur = Enumerable.Range(1, newCount).ToDictionary(i => i, i => new LevelData { Star = 2 });
        PlayerDataStore.Save(AllLevelData.KeyNew, AllLevelData.Dictionary2String(cur));
        var r = new AllLevelData();
        r.Init();
        Assert.Equal(expected, r.CurrentMaxLevel);
        // Migration copies: the old key stays in place while the new key receives the result.
        Assert.True(PlayerDataStore.HasKey(AllLevelData.KeyOld));
        Assert.Equal(expected, AllLevelData.String2Dictionary(PlayerDataStore.Get(AllLevelData.KeyNew, "")).Count);
    }

    [Fact]
    public void Setting_records_announces_each_level_then_stores_once_and_steps_are_set_once()
    {
        using var run = new AppRun();
        var r = new AllLevelData();
        r.Init();
        // The level number is part of the message name, so each level has to be listened for
        // separately.
        var bus = new BusLog("Message_Map_Refresh_Butten5", "Message_Map_Refresh_Butten6");
        r.SetLevel(new Dictionary<int, LevelData> { [5] = new() { Star = 2 }, [6] = new() { Star = 3 } });
        Assert.Equal(new object?[] { 5, 6 }, bus.Seen.Select(s => s.Payload).ToArray());
        r.SetSteps(5, -2);
        // The second value is ignored because steps are already recorded for level 5; a level
        // without a record, such as 99, reads as 0.
        r.SetSteps(5, -4);
        Assert.Equal(-2, r.GetSteps(5));
        Assert.Equal(0, r.GetSteps(99));
        r.ClearAll();
        // The value is the number of records held (levels 1, 5 and 6 make 3), not the highest
        // level number, and it is still 3 after ClearAll.
        Assert.Equal(3, r.CurrentMaxLevel);
    }
}
