/*
 * Exercises EliminateResource from outside: level look-up, validation of level text, two-stage
 * preloading and look-up of assets by name, with EliminateBackground tested at the end. Loader
 * wires a GameHost, the resource component and a MemoryAssetStore together; the store notes each
 * path asked for and times asynchronous loads by the host's frame count, so a test moves loading
 * on by stepping frames. SubLevel builds level text whose move count shows which text was loaded.
 * The bad-level cases start from a valid parsed group, spoil one thing, write it back to text and
 * load that through the host callback, so reader and validator both see the fault.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Shipped resources in memory; loads can be made to finish a number of frames later.</summary>
internal sealed class MemoryAssetStore : IEliminateAssetStore
{
    /// <summary>
    /// Maps a path to its asset. A path without an entry reads as null, which is how tests stage a
    /// missing resource.
    /// </summary>
    public readonly Dictionary<string, object> Assets = new();
    /// <summary>
    /// Paths in the order they were asked for, from both kinds of load and including misses. Tests
    /// clear it to prove that a later look-up came from the cache.
    /// </summary>
    public readonly List<string> Loaded = new();
    /// <summary>
    /// Supplies the frame count that asynchronous loads are timed by. Left null, the count stays at
    /// 0, which is enough for tests that load synchronously.
    /// </summary>
    public GameHost? Host;
    /// <summary>
    /// Read when a request is made, so changing it later leaves running requests alone. With 0 a
    /// request is done at once.
    /// </summary>
    public int AsyncFrames;

    public object? Load(string path)
    {
        Loaded.Add(path);
        return Assets.GetValueOrDefault(path);
    }

    public IEliminateAssetRequest LoadAsync(string path)
    {
        Loaded.Add(path);
        // The asset is looked up now, not on completion; an entry added while the request runs is
        // not seen by it. A request made at frame 3 with AsyncFrames 2 is done from frame 5 on.
        return new Request(this, Assets.GetValueOrDefault(path), (Host?.FrameCount ?? 0) + AsyncFrames);
    }

    sealed class Request : IEliminateAssetRequest
    {
        readonly MemoryAssetStore _store;
        readonly object? _asset;
        readonly long _doneAt;
        public Request(MemoryAssetStore s, object? a, long doneAt) { _store = s; _asset = a; _doneAt = doneAt; }
        public bool isDone => (_store.Host?.FrameCount ?? 0) >= _doneAt;
        /// <summary>
        /// Stays null until the request is done, so a caller that reads too early cannot tell it
        /// from a missing asset.
        /// </summary>
        public object? asset => isDone ? _asset : null;
    }
}

/// <summary>
/// Classes in one xunit collection do not run in parallel, so messages captured here are not mixed
/// with those of the other level tests.
/// </summary>
[Collection("level log")]
public class LevelLoadingTests
{
    internal const string Cell = "aa~```~```~1~43$0aa0$0$$$$$$11(10(8(7$$541147266$$$$$$~$0$$$1$$$$~~~~0~0";
    /// <summary>
    /// Only the move count varies, and it comes back as countDown. The result is one sub-level
    /// without its group ending: callers append "**" for a plain group, or join several with "#"
    /// and add times keys and indexes.
    /// </summary>
    internal static string SubLevel(int moves) => $"jm={Cell}=====4~12=0=0=0_4=12_{moves}_1+2+3+4+5+6__1_1+1+1+1+1+1___0____";

    /// <summary>
    /// No host callback is set here, so level look-ups reach the store alone until a test calls
    /// SetLoadLevelABData. Store and component share one host, so stepping it also advances the
    /// loads.
    /// </summary>
    static (GameHost host, EliminateResource res, MemoryAssetStore store) Loader()
    {
        var host = new GameHost(new SeededRandom(1));
        var store = new MemoryAssetStore { Host = host };
        var res = host.CreateObject("eliminate").AddComponent<EliminateResource>();
        res.Store = store;
        return (host, res, store);
    }

    /// <summary>
    /// Each row takes away the source that won in the row before, so the expected moves, 11 to 14,
    /// name the source that must win next. With none left the level is null and -1 stands in for
    /// the moves.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, 11)]
    [InlineData(false, true, true, true, 12)]
    [InlineData(false, false, true, true, 13)]
    [InlineData(false, false, false, true, 14)]
    [InlineData(false, false, false, false, -1)]
    public void Level_look_up_order_host_set_host_main_shipped_set_shipped_main(bool hostSet, bool hostMain, bool shippedSet, bool shippedMain, int expectedMoves)
    {
        var (_, res, store) = Loader();
        var host = new Dictionary<string, string>();
        if (hostSet) host["Level/c/5.txt"] = SubLevel(11) + "**";
        if (hostMain) host["Level/main/5.txt"] = SubLevel(12) + "**";
        if (shippedSet) store.Assets["eliminate/level/c/5"] = SubLevel(13) + "**";
        if (shippedMain) store.Assets["eliminate/level/main/5"] = SubLevel(14) + "**";
        // An absent path answers with an empty string here and with null in the next test; both
        // have to count as no text, so that the search goes on.
        res.SetLoadLevelABData(p => host.GetValueOrDefault(p, ""));
        var level = res.LoadLevelData(5, 1, (int)EliminatePlayerType.C, out _);
        Assert.Equal(expectedMoves, level?.countDown ?? -1);
    }

    /// <summary>
    /// Comparing the full lists of asked paths shows both that no set folder is tried and that the
    /// host is asked just once before the shipped asset.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void Player_types_without_a_level_set_ask_only_the_main_paths(int playerType)
    {
        var (_, res, store) = Loader();
        var asked = new List<string>();
        res.SetLoadLevelABData(p => { asked.Add(p); return null; });
        Assert.Null(res.LoadLevelData(7, 1, playerType, out _));
        Assert.Equal(new[] { "Level/main/7.txt" }, asked);
        Assert.Equal(new[] { "eliminate/level/main/7" }, store.Loaded);
    }

    /// <summary>
    /// Three sub-levels with 10, 20 and 30 moves stand at indexes 0, 1 and 2. The two lists after
    /// the asterisks send times 1 to index 1 and times 2 to index 2; times 3 has no key and falls
    /// back to index 0, so 10 moves.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 20)]
    [InlineData(2, 2, 30)]
    [InlineData(3, 0, 10)]
    public void Times_key_chooses_the_sub_level(int times, int expectedIndex, int expectedMoves)
    {
        var (_, res, store) = Loader();
        store.Assets["eliminate/level/main/3"] = $"{SubLevel(10)}#{SubLevel(20)}#{SubLevel(30)}*bc*bc";
        var level = res.LoadLevelData(3, times, 0, out var index);
        Assert.Equal(expectedIndex, index);
        Assert.Equal(expectedMoves, level!.countDown);
    }

    /// <summary>
    /// Parses afresh on each call, so a spoiler changes only its own copy and cannot leak into
    /// another case.
    /// </summary>
    static EliminateLevelGroupData Valid() => EliminateLevelGroupData.ReadLevelGroup(SubLevel(20) + "**")!;

    /// <summary>
    /// Each entry breaks one rule of an otherwise valid level. The names must stay unique, because
    /// the theory finds its action again by name with Single. The path cases pair rows with columns
    /// by position: rows 1, 2, 4 in column 0 jump from row 2 to row 4, and (2,0) to (3,1) crosses a
    /// corner. A new rule in the validator needs an entry here to be covered by the theory.
    /// </summary>
    static readonly (string, Action<EliminateLevelGroupData>)[] Spoilers =

    {
        ("row 12", g => g.levels[0].pages[0].grids[0].hIndex = 12),
        ("column 9", g => g.levels[0].pages[0].grids[0].wIndex = 9),
        ("fall direction 7", g => g.levels[0].pages[0].grids[0].direction = (EliminateDirection)7),
        ("page direction 5", g => g.levels[0].pages[0].moveDirection = (EliminateDirection)5),
        ("sub-level index names no sub-level", g => { g.timesKeys = new[] { 1 }; g.subLevelIndexes = new[] { 3 }; }),
        ("times keys longer than indexes", g => { g.timesKeys = new[] { 1, 2 }; g.subLevelIndexes = new[] { 0 }; }),
        ("missile types and weights", g => { g.levels[0].missleHitTypes = new[] { EliminateItemType.UnderIce, EliminateItemType.Locker }; g.levels[0].missleHitWeights = new[] { 5 }; g.levels[0].missleHitTargetWeights = new[] { 100, 100 }; }),
        ("spawner rates", g => { var s = g.levels[0].pages[0].grids[0].spawners[0]; s.itemTypes = new[] { EliminateItemType.Match1, EliminateItemType.Match2 }; s.rates = new[] { 1 }; s.mustExistThresholds = new[] { 0, 0 }; s.sameTimeThresholds = new[] { 0, 0 }; }),
        ("random types and rates", g => { g.levels[0].pages[0].randomItem.randomTypes = new[] { EliminateItemType.Match1 }; g.levels[0].pages[0].randomItem.randomRates = new[] { 1, 2 }; }),
        ("controller without listeners", g => g.levels[0].pages[0].itemControllers = new[] { new EliminateItemData { itemType = EliminateItemType.Linker } }),
        ("letter region past the page", g => g.levels[0].pages[0].grids[0].items = new[] { new EliminateItemData { itemType = EliminateItemType.Letter3x6 } }),
        ("portal exit off the board", g => g.levels[0].pages[0].grids[0].portal = new EliminatePortalData { direction = EliminateDirection.Down, outDirection = EliminateDirection.Down, outterGridH = 20 }),
        ("item path off the board", g => { g.levels[0].pages[0].grids[0].items[0].pathH1 = new[] { 12 }; g.levels[0].pages[0].grids[0].items[0].pathW1 = new[] { 0 }; }),
        ("item path runs differ", g => { g.levels[0].pages[0].grids[0].items[0].pathH = new[] { 1, 2 }; g.levels[0].pages[0].grids[0].items[0].pathW = new[] { 1 }; }),
        ("tutorial runs differ", g => g.levels[0].pages[0].tutoralData = new EliminateTutoralData { waves = new[] { new TutoralWave { interactGridsH = new[] { 1, 2 }, interactGridsW = new[] { 1 } } } }),
        ("fewer than six scores", g => g.levels[0].scores = new[] { 1, 2, 3 }),
        ("unknown item type", g => g.levels[0].pages[0].grids[0].items[0].itemType = (EliminateItemType)999),
        ("wind without a row for the cell", g => g.levels[0].pages[0].wind = new EliminateWindData { existWind = true, timeInterval = 1 }),
        ("unknown slot kind", g => g.levels[0].pages[0].itemControllers = new[] { Controller(EliminateItemType.Slots, EliminateItemType.SlotsListener, 0, 0, c => c.slotsTypes = new[] { (int)EliminateItemType.Bomb, 5 }) }),
        ("battery cell off the page", g => g.levels[0].pages[0].itemControllers = new[] { Controller(EliminateItemType.ChargeLightning, EliminateItemType.ChargeLightningListener, 3, 3) }),
        ("two-cell magnet", g => { var m = g.levels[0].pages[0].grids[0].items[0]; m.itemType = EliminateItemType.Magnet; m.pathH = new[] { 1 }; m.pathW = new[] { 0 }; }),
        ("magnet path with a gap", g => BrokenPath(g, EliminateItemType.Magnet, new[] { 1, 2, 4 }, new[] { 0, 0, 0 })),
        ("milk conveyor path stepping across a corner", g => BrokenPath(g, EliminateItemType.MilkConveyer, new[] { 1, 2, 3 }, new[] { 0, 0, 1 })),
        ("belt path standing still", g => BrokenPath(g, EliminateItemType.ConveyerBelt, new[] { 1, 1, 2 }, new[] { 0, 0, 0 })),
    };

    /// <summary>
    /// Puts a path of the given kind on the first item of the first grid; rows[i] and cols[i] form
    /// one cell. Whether the chain is broken depends on the arguments, and one caller passes a
    /// whole one.
    /// </summary>
    static void BrokenPath(EliminateLevelGroupData g, EliminateItemType kind, int[] rows, int[] cols)
    {
        var it = g.levels[0].pages[0].grids[0].items[0];
        it.itemType = kind;
        it.pathH = rows;
        it.pathW = cols;
    }

    [Fact]
    public void A_path_that_leaves_its_chain_is_refused_naming_the_step_and_a_whole_chain_passes()
    {
        var (_, res, _) = Loader();
        var g = Valid();
        // The cells are (1,0), (2,0), (2,1) and (1,1); each differs from the one before by one row
        // or one column, so the chain holds.
        BrokenPath(g, EliminateItemType.MilkConveyer, new[] { 1, 2, 2, 1 }, new[] { 0, 0, 1, 1 });
        var good = EliminateLevelGroupData.WriteLevelGroup(g);
        res.SetLoadLevelABData(_ => good);
        Assert.NotNull(res.LoadLevelData(1, 1, 0, out _));
        // Only the last cell changes, to (0,1), two rows away from (2,1). That is the third move
        // along the path, hence step 3 in the expected message.
        BrokenPath(g, EliminateItemType.MilkConveyer, new[] { 1, 2, 2, 0 }, new[] { 0, 0, 1, 1 });
        var bad = EliminateLevelGroupData.WriteLevelGroup(g);
        res.SetLoadLevelABData(_ => bad);
        // Capture starts after the good level has loaded, so the message looked for belongs to the
        // refused one.
        using var log = Log.Capture();
        Assert.Null(res.LoadLevelData(1, 1, 0, out _));
        Assert.True(log.Contains("MilkConveyer path: step 3 from (2,1) to (0,1) is not to a neighbouring cell"), string.Join("\n", log.Messages()));
    }

    /// <summary>
    /// Builds a controller with a single listener at row h, column w. The extra action runs last,
    /// so it can add to or override what was set here.
    /// </summary>
    static EliminateItemData Controller(EliminateItemType kind, EliminateItemType listener, int h, int w, Action<EliminateItemData>? more = null)
    {
        var c = new EliminateItemData { itemType = kind, controllerType = kind, itemListeners = new[] { new EliminateItemData { itemType = listener, gridH = h, gridW = w } } };
        more?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Hands over names only, which keep the test cases readable in the runner; the matching action
    /// is looked up inside the test.
    /// </summary>
    public static IEnumerable<object[]> BadLevels() => Spoilers.Select(c => new object[] { c.Item1 });

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Bad_level_text_gives_no_level_and_no_exception(string fault)
    {
        var spoil = Spoilers.Single(s => s.Item1 == fault).Item2;
        var (_, res, _) = Loader();
        // With no callback and an empty store the first load gives null, so the valid group is
        // then loaded through the host. This proves that the unspoiled level survives writing and
        // loading, and a later refusal is due to the spoiler alone.
        Assert.NotNull(res.LoadLevelData(1, 1, 0, out _) ?? ValidThroughHost(res));
        var g = Valid();
        spoil(g);
        var text = EliminateLevelGroupData.WriteLevelGroup(g);
        res.SetLoadLevelABData(_ => text);
        using var log = Log.Capture();
        // The null check sits inside the recorded action, so a level that wrongly loads and a
        // loader that throws both end up in ex and are reported with the fault's name.
        var ex = Record.Exception(() => Assert.Null(res.LoadLevelData(1, 1, 0, out _)));
        Assert.True(ex == null, fault + ": " + ex?.Message);
        // Either wording is accepted, so the test does not fix whether reading or validation stops
        // a given fault, only that the refusal is logged.
        Assert.True(log.Contains("rejected") || log.Contains("malformed"), fault);
    }

    static EliminateLevelData? ValidThroughHost(EliminateResource res)
    {
        var text = EliminateLevelGroupData.WriteLevelGroup(Valid());
        res.SetLoadLevelABData(_ => text);
        return res.LoadLevelData(1, 1, 0, out _);
    }

    /// <summary>
    /// The first text has x where the move count belongs, the second differs from Cell inside its
    /// grid part, and the third has a run of seven numbers where SubLevel has six. The index must
    /// come back as 0 along with the null level.
    /// </summary>
    [Theory]
    [InlineData("jm=aa~```~```~1~43$0aa0$0$$$$$$11(10(8(7$$541147266$$$$$$~$0$$$1$$$$~~~~0~0=====4~12=0=0=0_4=12_x_1+2+3+4+5+6_**")]
    [InlineData("jm=aa~```~```~1~43$0ab0$0$$bc$b$$$11(10(8(7$$541147266$$$$$$~$0$$$1$$$$~~~~0~0=====4~12=0=0=0_4=12_20_1+2+3+4+5+6_**")]
    [InlineData("jm=aa~```~```~1~43$0aa0$0$$$$$$11(10(8(7$$541147266$$$$$$~$0$$$1$$$$~~~~0~0=====4~12=0=0=0_4=12_20_1+2+3+4+5+6_1_1+1+1+1+1+1+1**")]
    public void Malformed_text_from_the_host_gives_no_level(string text)
    {
        var (_, res, _) = Loader();
        res.SetLoadLevelABData(_ => text);
        Assert.Null(res.LoadLevelData(1, 1, 0, out var index));
        Assert.Equal(0, index);
    }

    /// <summary>
    /// Runs the real level folder through the same loader as the game text, levels 1 to 60 of the
    /// main set, each with 4 to 6 random item types on its first page.
    /// </summary>
    [Fact]
    public void Shipped_levels_load_and_validate()
    {
        var root = FindRepoFile("data/levels");
        var (_, res, _) = Loader();
        res.Store = new LevelFolderStore(root);
        for (int level = 1; level <= 60; level++)
        {
            var l = res.LoadLevelData(level, 1, 0, out _);
            Assert.True(l != null, $"level {level}");
            Assert.InRange(l!.pages[0].randomItem.randomTypes.Length, 4, 6);
        }
        // A path that climbs with ".." has to give null rather than be resolved against the
        // folder.
        Assert.Null(new LevelFolderStore(root).Load("eliminate/level/../main/1"));
    }

    [Fact]
    public void Shipped_levels_come_through_the_asset_catalogue()
    {
        var (host, res, _) = Loader();
        // The catalogue is rooted at the parent of the levels folder, so its keys include the
        // folder name itself.
        var catalog = new AssetCatalog(Path.GetDirectoryName(FindRepoFile("data/levels")), host);
        res.Store = new CatalogAssetStore(catalog);
        Assert.Equal(2, EliminateLevelGroupDataCount(res, 10));
        // Asks as player type B, so the level may come from that type's set or from the main one;
        // the test needs only that one of them answers.
        Assert.NotNull(res.LoadLevelData(60, 1, (int)EliminatePlayerType.B, out _));
        Assert.Null(CatalogAssetStore.KeyFor("eliminate/level/main/../../secret"));
    }

    /// <summary>
    /// Throws when the group is missing, since the null is not checked; a failed load therefore
    /// shows as an exception, not as a wrong count.
    /// </summary>
    static int EliminateLevelGroupDataCount(EliminateResource res, int level) => res.LoadLevelGroup(level, 0)!.levels.Length;

    /// <summary>
    /// Climbs from the test's output folder towards the root and returns the first match, file or
    /// directory, so the nearest ancestor wins. It throws at the root instead of returning null,
    /// which makes a missing data folder fail loudly.
    /// </summary>
    internal static string FindRepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate) || File.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException(relative);
    }

    /// <summary>
    /// Writes the JSON by hand without escaping, so names and relations must hold no quotes or
    /// backslashes. The path is always "res/" plus the name, which lets tests count loads by that
    /// prefix.
    /// </summary>
    static string PreloadList(IEnumerable<(string name, string pre, string relate)> entries) =>
        "{\"resInfos\":[" + string.Join(",", entries.Select(e => $"{{\"name\":\"{e.name}\",\"path\":\"res/{e.name}\",\"pre\":\"{e.pre}\",\"relate\":\"{e.relate}\"}}")) + "]}";

    [Fact]
    public void Preload_splits_two_thirds_first_and_reports_done_a_frame_after_the_last_load()
    {
        var (host, res, store) = Loader();
        store.AsyncFrames = 2;
        for (int i = 0; i < 10; i++) store.Assets["res/p" + i] = "asset" + i;
        store.Assets["epreload"] = PreloadList(Enumerable.Range(0, 10).Select(i => ("p" + i, "yes", "")));
        var reports = new List<(float, bool)>();
        res.InitialManager((p, d) => reports.Add((p, d)));
        // Ten entries give six in the first stage, which fits thirds taken in whole numbers: 10 /
        // 3 is 3, times 2 is 6. So p0 to p5 come now and p6 to p9 later.
        Assert.Equal(6, store.Loaded.Count(p => p.StartsWith("res/")));
        // The asset is in the store, yet the look-up gives null: a name awaiting preload is not
        // fetched on demand.
        Assert.Null(res.GetResource("p0", ""));
        host.StepFrames(3);
        // Progress reaches 1 in one report and done follows in a separate one, so a caller must
        // wait for the flag and not for the number.
        Assert.Equal(new (float, bool)[] { (0, false), (0, false), (1, false), (1, true) }, reports);
        Assert.Equal("asset5", res.GetResource("p5", ""));
        Assert.Null(res.GetResource("p6", ""));

        var second = new List<(float, bool)>();
        Assert.True(res.LoadLastHalfResource((p, d) => second.Add((p, d))));
        // The second stage starts once; a repeated call returns false and starts nothing, even
        // while the first call is still loading.
        Assert.False(res.LoadLastHalfResource(null));
        Assert.False(res.IsResourcesLoadDone());
        host.StepFrames(3);
        Assert.Equal((1f, true), second[^1]);
        Assert.True(res.IsResourcesLoadDone());
        Assert.Equal("asset9", res.GetResource("p9", ""));
    }

    /// <summary>
    /// Two entries split as 2 / 3 * 2, which is 0 in whole numbers, so the first stage has nothing
    /// to load and both fall to the second.
    /// </summary>
    [Fact]
    public void Empty_first_stage_completes_and_the_second_loads_both()
    {
        var (host, res, store) = Loader();
        store.Assets["epreload"] = PreloadList(new[] { ("a", "yes", ""), ("b", "yes", "") });
        var reports = new List<(float, bool)>();
        res.InitialManager((p, d) => reports.Add((p, d)));
        // The full-progress report arrives during the call itself, before any frame; done still
        // waits for the next frame, as it does for a stage with loads.
        Assert.Equal(new (float, bool)[] { (1, false) }, reports);
        host.StepFrame();
        Assert.Equal((1f, true), reports[^1]);
        Assert.True(res.LoadLastHalfResource(null));
        Assert.Equal(2, store.Loaded.Count(p => p.StartsWith("res/")));
    }

    [Fact]
    public void Done_flag_waits_for_both_stages_when_they_overlap()
    {
        var (host, res, store) = Loader();
        store.AsyncFrames = 1;
        store.Assets["epreload"] = PreloadList(Enumerable.Range(0, 6).Select(i => ("p" + i, "yes", "")));
        res.InitialManager(null);
        host.StepFrame();
        // Affects only the second stage's requests. The first stage's were timed when they were
        // made and are ready by now, so the stages overlap with the second one finishing later.
        store.AsyncFrames = 5;
        res.LoadLastHalfResource(null);
        // Two frames let the first stage finish while the second needs five; the flag must not
        // turn true on the first stage alone.
        host.StepFrames(2); // the first stage stores its assets meanwhile
        Assert.False(res.IsResourcesLoadDone());
        host.StepFrames(6);
        Assert.True(res.IsResourcesLoadDone());
    }

    [Fact]
    public void Look_up_by_name_loads_related_names_and_does_not_cache_a_miss()
    {
        var (_, res, store) = Loader();
        // The relation "b|c" names two assets to load along with a. Only b is in the list, so c
        // has no path and is never asked for.
        store.Assets["epreload"] = PreloadList(new[] { ("a", "no", "b|c"), ("b", "Yes", ""), ("m", "", "") });
        store.Assets["res/a"] = "A";
        store.Assets["res/b"] = "B";
        res.InitialManager(null);
        Assert.Equal("A", res.GetResource("a", ""));
        Assert.Contains("res/b", store.Loaded);
        Assert.DoesNotContain("res/c", store.Loaded);
        store.Loaded.Clear();
        Assert.Equal("B", res.GetResource("b", ""));
        Assert.Empty(store.Loaded); // cached as a related name

        Assert.Null(res.GetResource("m", ""));
        // Adding the asset after a failed look-up and asking again shows that the null was not
        // remembered.
        store.Assets["res/m"] = "M";
        Assert.Equal("M", res.GetResource("m", ""));
        Assert.Null(res.GetResource("unlisted", "x"));
    }

    [Fact]
    public void Asynchronous_look_up_caches_listed_names_only()
    {
        var (host, res, store) = Loader();
        store.AsyncFrames = 2;
        store.Assets["epreload"] = PreloadList(new[] { ("a", "", "") });
        store.Assets["res/a"] = "A";
        store.Assets["by/path"] = "P";
        res.InitialManager(null);
        // The third variable starts as "unset" so that a null afterwards proves its callback ran,
        // and ran at once, without a frame passing. The first is still null because its load is
        // pending.
        object? got = null, byPath = null, none = "unset";
        res.GetResourceAsync("a", "", a => got = a);
        res.GetResourceAsync("", "by/path", a => byPath = a);
        res.GetResourceAsync("nothing", "", a => none = a);
        Assert.Null(got);
        Assert.Null(none);
        host.StepFrames(3);
        Assert.Equal(("A", "P"), (got, byPath));
        store.Loaded.Clear();
        // The answer must now come from the cache: the list of asked paths was just cleared and
        // has to stay empty.
        res.GetResourceAsync("a", "", a => got = a);
        Assert.Empty(store.Loaded);
    }

    /// <summary>
    /// Without the list the manager still reports done on the next frame, so a caller waiting for
    /// the flag is not left hanging. The second stage then has nothing to start and returns false.
    /// </summary>
    [Fact]
    public void Missing_asset_list_is_logged_and_loads_nothing()
    {
        var (host, res, _) = Loader();
        using var log = Log.Capture();
        var reports = new List<(float, bool)>();
        res.InitialManager((p, d) => reports.Add((p, d)));
        host.StepFrame();
        Assert.True(log.Contains("\"epreload\""));
        Assert.Equal((1f, true), reports[^1]);
        Assert.False(res.LoadLastHalfResource(null));
    }

    /// <summary>
    /// Every row but the first must fall back to the first item, taking both its sprite and its
    /// offset.
    /// </summary>
    [Theory]
    [InlineData("sea", "SEA", 3, 4)]
    [InlineData("lake", "SKY", 1, 2)]
    [InlineData("../secret", "SKY", 1, 2)]
    [InlineData("a/b", "SKY", 1, 2)]
    [InlineData("", "SKY", 1, 2)]
    public void Background_by_plain_name_with_fallback_to_the_first_item(string name, string sprite, float x, float y)
    {
        var host = new GameHost(new SeededRandom(1));
        var store = new MemoryAssetStore();
        store.Assets["eliminate/map/background/sky"] = "SKY";
        store.Assets["eliminate/map/background/sea"] = "SEA";
        // A real entry at the climbing path makes a wrong join visible: the result would be LEAK
        // instead of SKY. The last assertion also checks that such a path is never requested.
        store.Assets["eliminate/map/background/../secret"] = "LEAK";
        var bg = host.CreateObject("e_bgstatic").AddComponent<EliminateBackground>();
        bg.Store = store;
        bg.items.Add(new EliminateBackground.Item { name = "sky", offset = new Vector2(1, 2) });
        bg.items.Add(new EliminateBackground.Item { name = "sea", offset = new Vector2(3, 4) });
        Assert.Equal(sprite, bg.BackgroundSprite(name, out var offset));
        Assert.Equal(new Vector2(x, y), offset);
        Assert.DoesNotContain(store.Loaded, p => p.Contains(".."));
    }

    /// <summary>
    /// With no first item to fall back on, the sprite is null and the offset zero.
    /// </summary>
    [Fact]
    public void Background_without_items_answers_none()
    {
        var host = new GameHost(new SeededRandom(1));
        var bg = host.CreateObject("e_bgstatic").AddComponent<EliminateBackground>();
        bg.Store = new MemoryAssetStore();
        Assert.Null(bg.BackgroundSprite("lake", out var offset));
        Assert.Equal(Vector2.Zero, offset);
    }
}

/// <summary>
/// Checks the data files directly with reader, validator and writer, without EliminateResource, so
/// a failure points at the file or the format and not at the look-up.
/// </summary>
[Collection("level log")]
public class LevelDataLintTests
{
    /// <summary>Every shipped level file reads, validates and writes back byte for byte.</summary>
    [Fact]
    public void Shipped_level_files_round_trip_and_validate()
    {
        var root = LevelLoadingTests.FindRepoFile("data/levels");
        var files = Directory.GetFiles(root, "*.txt", SearchOption.AllDirectories);
        // Guards against a wrong or empty folder, where the loop below would pass without checking
        // anything.
        Assert.True(files.Length >= 60);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            var g = EliminateLevelGroupData.ReadLevelGroup(text);
            Assert.True(g != null, file);
            // Validate returns null when it finds no fault.
            Assert.Null(LevelValidator.Validate(g!));
            // The exact comparison means that a change to the writer's format fails here for each
            // file it alters; the message gives the file's name.
            Assert.True(text == EliminateLevelGroupData.WriteLevelGroup(g!), file);
        }
        // The count above includes files of other sets, so each main level is also checked by
        // number.
        for (int level = 1; level <= 60; level++) Assert.True(File.Exists(Path.Combine(root, "main", level + ".txt")), $"level {level}");
    }
}
