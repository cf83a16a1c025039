/*
 * Exercises the saved level progress, the object pools, the asset cache and the fixed string
 * constants. Apart from the constants test, each test builds a GameHost first and then reaches the
 * code through static access points such as ResourceMgr.Instance or PlayerDataStore, and shuts the
 * host down at its end. The progress tests write or read raw text through PlayerDataStore around
 * AllLevelData.Init, so they pin the stored format as well as the loaded values. The pool tests go
 * through a template registered with ResourceMgr, while the cache test counts the calls to a
 * loader of its own.
 */
using System.Numerics;
using System.Reflection;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

public class CoreFrameworkTests
{
    /// <summary>
    /// The preferences are put in place before PlayerDataStore.Init, so the store works on the
    /// caller's object and a test can read the raw stored string back from it. The caller owns the
    /// returned host and shuts it down.
    /// </summary>
    static GameHost NewStore(IPreferences prefs)
    {
        var host = new GameHost(new SeededRandom(2));
        AppEnvironment.Current.Prefs = prefs;
        PlayerDataStore.Init(new CloudArchiveSettings());
        return host;
    }

    [Fact]
    public void A_new_archive_starts_with_level_one_unlocked()
    {
        var prefs = new MemoryPreferences();
        var host = NewStore(prefs);
        var levels = new AllLevelData();
        levels.Init();
        Assert.Equal(1, levels.CurrentMaxLevel);
        Assert.Equal(LevelRecordState.Unlock, levels.GetLevelDic(1)!.Type);
        // The store adds the "__local__." prefix to the key and keeps the text as a quoted string.
        // Init has already written the new record, without a separate save call.
        Assert.Equal("\"1#0#0#0#1#0#-1#0\"", prefs.GetString("__local__.AllLevelDataNew"));
        host.Shutdown();
    }

    [Fact]
    public void One_bad_level_entry_is_skipped_and_kept_aside_not_the_whole_progress()
    {
        var prefs = new MemoryPreferences();
        var host = NewStore(prefs);
        using var log = new ThreadLog();
        // Entries 2, the second 3, and 4 are the bad ones: a score that is not a number, an id
        // already taken, and seven fields where eight are needed.
        PlayerDataStore.Save("AllLevelDataNew", "1#4500#3#0#0#2#5#1;2#x#0#0#0#1#-1#0;3#10#1#0#0#1#2#1;3#0#0#0#1#0#-1#0;4#0#0#0#1#0#-1");
        var levels = new AllLevelData();
        levels.Init();
        // The first entry for level 3 wins; its repeat does not overwrite it.
        Assert.Equal(new[] { 1, 3 }, levels.LevelDic.Keys);
        Assert.Equal(4500, levels.GetLevelDic(1)!.Score);
        Assert.Equal(5, levels.GetRemainingSteps(1));
        Assert.Contains(log.Errors, e => e.StartsWith("String2Dictionary异常"));
        // The rejected entries are kept word for word, in their stored order and joined by the
        // same semicolon, so nothing a player had is lost.
        Assert.Equal("2#x#0#0#0#1#-1#0;3#0#0#0#1#0#-1#0;4#0#0#0#1#0#-1", PlayerDataStore.Get(AllLevelData.KeyBadEntries, ""));
        host.Shutdown();
    }

    [Fact]
    public void Level_records_store_in_the_compact_form_and_announce_each_level()
    {
        var host = NewStore(new MemoryPreferences());
        var levels = new AllLevelData();
        levels.Init();
        var sent = new List<string>();
        // The level number is part of the message name and is also the payload, hence "5:5" below.
        // Level 1 has no listener here, so the list says nothing about it.
        MessageCenter.AddMsgListener("Message_Map_Refresh_Butten5", p => sent.Add("5:" + p));
        MessageCenter.AddMsgListener("Message_Map_Refresh_Butten6", p => sent.Add("6:" + p));
        levels.SetLevel(new Dictionary<int, LevelData>
        {
            [1] = new() { Score = 4500, Star = 3, EnterNum = 2, WinNum = 1, RemainingSteps = 5, Type = LevelRecordState.Pass },
            [5] = new() { Type = LevelRecordState.Unlock },
            [6] = new() { Type = LevelRecordState.Unlock },
        });
        Assert.Equal(new[] { "5:5", "6:6" }, sent);
        levels.SetSteps(5, -2);
        // The higher count does not replace the stored -2.
        levels.SetSteps(5, 3);
        Assert.Equal(-2, levels.GetSteps(5));
        // The fields run id, score, stars, steps, type, enter count, remaining steps, win count.
        // Level 1 gives 1#4500#3#0#0#2#5#1, where type 0 is Pass; level 5 shows type 1 for Unlock,
        // its steps of -2, and -1 for remaining steps that were never set.
        Assert.Equal("1#4500#3#0#0#2#5#1;5#0#0#-2#1#0#-1#0;6#0#0#0#1#0#-1#0", PlayerDataStore.Get("AllLevelDataNew", ""));
        host.Shutdown();
    }

    [Fact]
    public void Older_level_map_migrates_when_it_holds_more_levels()
    {
        var host = NewStore(new MemoryPreferences());
        var old = Enumerable.Range(1, 30).ToDictionary(i => i, i => new LevelData { Type = LevelRecordState.Pass, Star = 2 });
        PlayerDataStore.Save("AllLevelData", old);
        // Both forms are stored at once: 30 levels as a map under the older key and 12 in the
        // compact text. The larger set must win, so the highest level comes out as 30 and not 12.
        PlayerDataStore.Save("AllLevelDataNew", string.Join(";", Enumerable.Range(1, 12).Select(i => $"{i}#0#1#0#0#1#0#1")));
        var levels = new AllLevelData();
        levels.Init();
        Assert.Equal(30, levels.CurrentMaxLevel);
        host.Shutdown();
    }

    static (GameHost host, ObjectPoolMgr pools) Pools()
    {
        var host = new GameHost(new SeededRandom(2));
        int made = 0;
        // Each copy gets its own name (copy0, copy1 and so on), so an object called "Item" can
        // only have been renamed by the pool.
        ResourceMgr.Instance.RegisterTemplate("T/Item", new ObjectTemplate((h, parent) => h.CreateObject("copy" + made++, parent)));
        return (host, ObjectPoolMgr.Instance);
    }

    [Fact]
    public void A_pool_hands_back_the_same_instance_reset_each_time()
    {
        var (host, pools) = Pools();
        pools.Register("Item", "T/Item");
        // A second registration under a taken name changes nothing; the first template path stays.
        pools.Register("Item", "T/Other");
        Assert.Equal("T/Item", pools.GetPool("Item")!.TemplatePath);
        var parent = host.CreateObject("parent");
        var a = pools.Spawn("Item", parent, 1, 2, 3)!;
        Assert.Equal("Item", a.Name);
        Assert.Same(parent, a.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.LocalPosition);
        // The scale is changed on purpose, so that the check after the second spawn proves a reset
        // and not just an untouched default.
        a.LocalScale = new Vector3(2, 2, 2);
        pools.Recycle("Item", a);
        Assert.False(a.ActiveSelf);
        var b = pools.Spawn("Item", parent, 0, 0, 0)!;
        Assert.Same(a, b);
        Assert.True(b.ActiveSelf);
        Assert.Equal(Vector3.One, b.LocalScale);
        host.Shutdown();
    }

    [Fact]
    public void Prewarm_fills_to_the_count_and_clear_forgets_registrations()
    {
        var (host, pools) = Pools();
        using var log = new ThreadLog();
        pools.Register("Item", "T/Item");
        pools.Prewarm("Item", 10);
        Assert.Equal(10, pools.GetPool("Item")!.Instances.Count);
        Assert.All(pools.GetPool("Item")!.Instances, i => Assert.False(i.ActiveSelf));
        // The count is a target for the pool's size, not a number to add: after 10, asking for 4
        // leaves 10 rather than making 14.
        pools.Prewarm("Item", 4);
        Assert.Equal(10, pools.GetPool("Item")!.Instances.Count);
        pools.Clear();
        // Clear drops the registration along with the instances, so a spawn now gives null and
        // logs an error until the name is registered again.
        Assert.Null(pools.Spawn("Item", host.CreateObject("p"), Vector3.Zero));
        Assert.Contains(log.Errors, e => e.Contains("没有注册"));
        host.Shutdown();
    }

    [Fact]
    public void A_cached_asset_asked_as_another_type_yields_nothing_and_stays()
    {
        var host = new GameHost(new SeededRandom(2));
        var res = ResourceMgr.Instance;
        int loads = 0;
        // Counting the calls shows which requests reach the loader and which the cache answers.
        res.Loader = (addr, type) => { loads++; return addr == "missing" ? AssetLoadResult.Failed : new AssetLoadResult(true, "text of " + addr); };
        Assert.Equal("text of a", res.LoadAsset<string>("a"));
        Assert.Null(res.LoadAsset<ObjectTemplate>("a"));
        Assert.Equal("text of a", res.LoadAsset<string>("a"));
        Assert.Null(res.LoadAsset<string>("missing"));
        Assert.Null(res.LoadAsset<string>("missing"));
        // Five requests cost two loads, one for "a" and one for "missing". The failure is
        // remembered too, and the request for the wrong type neither reloads "a" nor drops it.
        Assert.Equal(2, loads);
        res.ClearCache();
        Assert.Equal("text of a", res.LoadAsset<string>("a"));
        Assert.Equal(3, loads);
        host.Shutdown();
    }

    [Fact]
    public void Program_constants_keep_their_spellings()
    {
        // IsLiteral keeps const fields only, so static arrays such as LEVEL_MAP_ITEM are not
        // counted. Adding or removing a public const in one of these types changes the total and
        // must be matched below.
        var fields = new[] { typeof(AdPlaces), typeof(AdStrategies), typeof(ArchiveKeys), typeof(FontPaths), typeof(MessageKeys), typeof(PopUpPositions), typeof(TemplateNames), typeof(TrackEvents), typeof(UiFormNames), typeof(UserProperties) }.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static)).Where(f => f.IsLiteral).ToList();
        Assert.Equal(321, fields.Count);
        Assert.Equal("", TrackEvents.TRACK_AD_LTV);
        // These strings are compared letter for letter, odd spellings included, because a message
        // or a stored value is found only under the exact same text.
        Assert.Equal("Message_Updata_Data_Gold", MessageKeys.MESSAGE_UPDATE_DATA_GOLD);
        Assert.Equal("LauguageType", LanguageMgr.KeyLanguage);
        Assert.Equal("Daily_Bouns", DailyBonusServices.Key);
        Assert.Equal("Mystery_Box_RemoveAds_Data", RemoveAdsServices.Key);
        Assert.Equal("Mystery_Win_Coin_ADS_Data", WinCoinADSServices.KeyRecord);
        // keys that moved to their event's service: the stored strings are players' files
        Assert.Equal("Data_Vip", VipServices.Key);
        Assert.Equal("Data_Pass_Check", PassCheckServices.Key);
        Assert.Equal("Data_Collect_Activity", CollectActivityServices.Key);
        Assert.Equal("Mystery_Endless_Treasure_Services_Data", EndlessTreasureServices.Key);
        Assert.Equal("Mystery_Endless_Treasure_Services_Line", EndlessTreasureServices.LineKey);
        Assert.Equal("Message_Stratr_Level_Chest", MessageKeys.MESSAGE_STRATR_LEVEL_CHEST);
        Assert.Equal("Messag_PassCheck_UpDate", MessageKeys.MESSAGE_PASSCHECK_UPDATE);
        Assert.Equal("MESSAGE_UPDATE_DATA_PROP", MessageKeys.MESSAGE_UPDATE_DATA_PROP);
        Assert.Equal(new[] { "Map1", "Map2", "Map3", "Map4", "Map5" }, TemplateNames.LEVEL_MAP_ITEM);
        Assert.Equal(18, AdPlaces.All.Length);
        Assert.Equal(19, UiFormNames.All.Length);
    }
}
