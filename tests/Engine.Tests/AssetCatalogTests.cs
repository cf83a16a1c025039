/*
 * Exercises AssetCatalog and DataRoot against real files in a temporary folder. xUnit makes a new
 * instance of the class for each test case, so the constructor lays out a small data tree first
 * and Dispose removes it afterwards. Tests of plain files and keys need just the root folder.
 * Those that register typed assets or templates, preload a group or load asynchronously also pass
 * a GameHost, whose frames they step by hand. Refusals are read from the captured log as well as
 * from the null result, since a missing file gives null too.
 */
namespace Match3.Engine.Tests;

public sealed class AssetCatalogTests : IDisposable
{
    /// <summary>
    /// The fresh Guid keeps test instances apart, even when they run in parallel. The data root
    /// lies one level below this folder, so a file can be outside the root and still be removed
    /// with the rest.
    /// </summary>
    readonly string _base = Path.Combine(Path.GetTempPath(), "m3assets-" + Guid.NewGuid().ToString("N"));
    string Root => Path.Combine(_base, "data");

    sealed record Settings(string Address);

    public AssetCatalogTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "sheets"));
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
        File.WriteAllText(Path.Combine(Root, "sheets", "Common.json"), "{\"a\":1}");
        File.WriteAllText(Path.Combine(Root, "levels", "1.txt"), "level one");
        File.WriteAllBytes(Path.Combine(Root, "pic.bin"), new byte[] { 1, 2, 3 });
        // Sits beside the data folder, so "../secret.txt" taken from the root names a file that
        // exists.
        File.WriteAllText(Path.Combine(_base, "secret.txt"), "outside");
    }

    public void Dispose()
    {
        // Deleting recursively removes a symbolic link itself without entering it, so the links
        // back to _base made by some tests do not loop. An IOException is swallowed so that a
        // leftover file cannot fail a test that passed.
        try { Directory.Delete(_base, true); } catch (IOException) { }
    }

    [Fact]
    public void Shipped_files_resolve_by_key_and_are_cached()
    {
        var assets = new AssetCatalog(Root);
        Assert.Equal("{\"a\":1}", assets.LoadText("sheets/Common.json"));
        // The key has no extension, yet finds levels/1.txt.
        Assert.Equal("level one", assets.LoadText("levels/1"));
        Assert.Equal(new byte[] { 1, 2, 3 }, assets.LoadBytes("pic.bin"));
        // Changes the file behind the catalog's back: the old text must keep coming until
        // ReleaseAll drops it.
        File.WriteAllText(Path.Combine(Root, "levels", "1.txt"), "changed");
        Assert.Equal("level one", assets.LoadText("levels/1"));
        // This is the first request for the bytes of this key, made after the file changed, and it
        // still gives the old content. Text and bytes must therefore come from one cached entry.
        Assert.Equal("level one"u8.ToArray(), assets.LoadBytes("levels/1"));
        assets.ReleaseAll();
        Assert.Equal("changed", assets.LoadText("levels/1"));
        Assert.True(assets.Exists("sheets/Common"));
    }

    [Fact]
    public void A_missing_key_gives_null_and_a_log_line()
    {
        var assets = new AssetCatalog(Root);
        using var log = Log.Capture();
        Assert.Null(assets.LoadText("levels/999"));
        Assert.Null(assets.Load<Settings>("nothing"));
        Assert.Null(assets.Instantiate("no_template"));
        Assert.True(log.Contains("asset not found: 'levels/999'"));
        Assert.True(log.Contains("template not found: 'no_template'"));
        Assert.False(assets.Exists("levels/999"));
    }

    /// <summary>
    /// The second case goes down one folder and up two, ending at the secret file. "./levels/1.txt"
    /// names a shipped file and is refused all the same, so keys are judged by their form and not
    /// just by where they lead.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("levels/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("~/secret.txt")]
    [InlineData("./levels/1.txt")]
    [InlineData("")]
    public void Keys_that_leave_the_data_folder_are_rejected(string key)
    {
        var assets = new AssetCatalog(Root);
        using var log = Log.Capture();
        Assert.Null(assets.LoadText(key));
        // Null alone would also fit a missing file; the warning shows that the key itself was
        // turned down.
        Assert.True(log.Contains("rejected", LogLevel.Warning));
    }

    [UnixFact]
    public void A_link_pointing_outside_is_rejected()
    {
        // The keys used below contain no dots that climb, so a check of the key's text cannot
        // catch them. The link has to be followed to see where it ends.
        File.CreateSymbolicLink(Path.Combine(Root, "sneaky.txt"), Path.Combine(_base, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "up"), _base);
        // Links as such are allowed: this one ends inside the root and must load.
        File.CreateSymbolicLink(Path.Combine(Root, "fine.txt"), Path.Combine(Root, "levels", "1.txt"));
        var assets = new AssetCatalog(Root);
        using var log = Log.Capture();
        Assert.Null(assets.LoadText("sneaky.txt"));
        Assert.Null(assets.LoadText("up/secret.txt"));
        Assert.Equal("level one", assets.LoadText("fine.txt"));
        Assert.True(log.Contains("resolves outside", LogLevel.Warning));
    }

    [UnixFact]
    public void Links_out_stay_rejected_in_folders_already_read()
    {
        // This catalog reads the root and levels before any link exists, so whatever it remembers
        // about those folders is out of date once the links are made.
        var first = new AssetCatalog(Root);
        Assert.Equal("level one", first.LoadText("levels/1"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "up"), _base);
        // Captured separately, so this refusal is not part of the count below.
        using (Log.Capture()) Assert.Null(first.LoadText("up/secret.txt"));
        // made after their folder was read: the file and the folder below are still followed
        File.CreateSymbolicLink(Path.Combine(Root, "levels", "2.txt"), Path.Combine(_base, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "levels", "out"), _base);
        File.CreateSymbolicLink(Path.Combine(Root, "levels", "3.txt"), Path.Combine(Root, "levels", "1.txt"));
        // The older catalog and a new one must give the same answers, whether or not the folders
        // were read before.
        foreach (var assets in new[] { first, new AssetCatalog(Root) })
        {
            using var log = Log.Capture();
            Assert.Null(assets.LoadText("levels/2"));
            Assert.Null(assets.LoadText("levels/out/secret.txt"));
            Assert.Null(assets.LoadText("up/secret.txt"));
            Assert.Null(assets.FilePath("up/secret.txt"));
            // One warning for each of the four refusals above. up/secret.txt counts twice, through
            // LoadText and through FilePath, so a repeated refusal must be logged again.
            Assert.Equal(4, log.Messages(LogLevel.Warning).Count(m => m.Contains("resolves outside", StringComparison.Ordinal)));
            // The link was added after the older catalog had read levels, so new files must be
            // noticed too.
            Assert.Equal("level one", assets.LoadText("levels/3"));
            Assert.Equal("level one", assets.LoadText("levels/1"));
        }
    }

    [Fact]
    public void Typed_assets_are_made_once_and_templates_every_time()
    {
        var host = new GameHost(new SeededRandom(1));
        var assets = new AssetCatalog(Root, host);
        int made = 0;
        assets.Register("Settings/Server", () => { made++; return new Settings("https://example.test"); });
        // The explicit Func is needed because a lambda that just throws gives the compiler no type
        // to infer.
        assets.Register("Bad", new Func<Settings>(() => throw new InvalidOperationException("broken factory")));
        // Taking a parent makes this a template. The child object lets the test see that the whole
        // tree comes back, not a bare root.
        assets.Register("e_item", parent =>
        {
            var go = host.CreateObject("e_item", parent);
            host.CreateObject("show", go);
            return go;
        });
        Assert.Same(assets.Load<Settings>("Settings/Server"), assets.Load<Settings>("Settings/Server"));
        Assert.Equal(1, made);
        using var log = Log.Capture();
        // The asset exists but is a Settings, so asking for a string gives null rather than a cast
        // exception.
        Assert.Null(assets.Load<string>("Settings/Server"));
        // The factory's exception stays inside Load, which logs its message as an error and
        // returns null.
        Assert.Null(assets.Load<Settings>("Bad"));
        Assert.True(log.Contains("broken factory", LogLevel.Error));

        var board = host.CreateObject("board");
        var a = assets.Instantiate("e_item", board);
        var b = assets.Instantiate("e_item", board);
        Assert.NotSame(a, b);
        Assert.Equal(2, board.ChildCount);
        Assert.NotNull(a!.Find("show"));
    }

    // Registered means a typed asset or a template, as listed, and never a shipped file, a key of another
    // case or one that was only loaded.
    [Fact]
    public void A_key_is_registered_exactly_when_the_list_of_registered_keys_has_it()
    {
        var host = new GameHost(new SeededRandom(1));
        var assets = new AssetCatalog(Root, host);
        assets.Register("Settings/Server", () => new Settings("https://example.test"));
        assets.Register("e_item", parent => host.CreateObject("e_item", parent));
        // One key goes in both as a typed asset and as a template; the list and IsRegistered must
        // still agree on it.
        assets.Register("both", () => new Settings("typed"));
        assets.Register("both", parent => host.CreateObject("both", parent));
        // Puts a shipped file in the cache, which must not make its key registered.
        _ = assets.LoadText("sheets/Common.json");

        foreach (var key in new[] { "Settings/Server", "e_item", "both", "settings/server", "sheets/Common.json", "sheets/Common", "levels/1", "", "missing" })
            Assert.True(assets.RegisteredKeys.Contains(key) == assets.IsRegistered(key), key);
        // The loop would also pass if both sides were false for every key, so one key of each kind
        // is pinned here.
        Assert.True(assets.IsRegistered("e_item"));
        Assert.False(assets.IsRegistered("sheets/Common.json"));
    }

    [Fact]
    public void A_group_preload_reports_progress_one_asset_per_frame()
    {
        var host = new GameHost(new SeededRandom(1));
        var assets = new AssetCatalog(Root, host);
        assets.Register("Excel/Common", () => new Settings("sheet"));
        assets.Register("e_item", p => host.CreateObject("e_item", p));
        // The missing key comes last, so the three good ones are loaded before the failure.
        assets.AddToGroup("PreloadGroups", "sheets/Common.json", "Excel/Common", "e_item", "missing/one");
        var reports = new List<string>();
        var op = assets.Preload("PreloadGroups", (p, done) => reports.Add($"{host.FrameCount}:{p:0.##}:{done}"));
        host.Routines.Start(op);
        // Starting the routine loads the first of four assets at once, in frame 0, which gives
        // 1/4.
        Assert.Equal(new[] { "0:0.25:False" }, reports);
        host.StepFrames(5);
        // A missing asset still counts as progress: the fourth step reaches 1 in frame 3. The done
        // report follows one frame later, and the fifth step adds nothing.
        Assert.Equal(new[] { "0:0.25:False", "1:0.5:False", "2:0.75:False", "3:1:False", "4:1:True" }, reports);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Equal(new[] { "missing/one" }, op.Missing);
        Assert.Equal(new[] { "sheets/Common.json", "Excel/Common", "e_item" }, op.Loaded.Select(l => l.Key));
        Assert.True(assets.IsCached("sheets/Common.json") && assets.IsCached("Excel/Common"));

        // A group with no assets reports full progress and done as soon as it starts, without a
        // frame being stepped.
        var empty = assets.Preload("nothing", (p, done) => reports.Add($"empty:{p}:{done}"));
        host.Routines.Start(empty);
        Assert.Equal("empty:1:True", reports[^1]);
    }

    [Fact]
    public void An_async_load_is_done_the_next_frame()
    {
        var host = new GameHost(new SeededRandom(1));
        var assets = new AssetCatalog(Root, host);
        var owner = host.CreateObject("loader").AddComponent<Probe>();
        string? got = null;
        // Stays at -1 if the routine is not resumed, which no frame number can match.
        long at = -1;
        IEnumerator<object?> Body()
        {
            var req = assets.LoadAsync<string>("levels/1");
            yield return req;
            (got, at) = (req.Asset, host.FrameCount);
        }
        owner.StartRoutine(Body());
        // The body has run up to its yield by now, but the request is not done in the frame that
        // made it.
        Assert.Null(got);
        host.StepFrames(2);
        Assert.Equal(("level one", 1L), (got, at));
        // With zero frames to wait, the request is already done when LoadAsync returns.
        assets.AsyncFrames = 0;
        Assert.True(assets.LoadAsync<string>("pic.bin").IsDone);
    }

    sealed class Probe : Component { }

    [Fact]
    public void The_data_root_is_found_beside_the_binary_or_up_to_the_solution()
    {
        var repo = Path.Combine(_base, "repo");
        var bin = Path.Combine(repo, "tests", "X.Tests", "bin", "Debug", "net10.0");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(Path.Combine(repo, "data"));
        File.WriteAllText(Path.Combine(repo, "Match3.slnx"), "<Solution />");
        // The bin folder has no data of its own yet, so the search climbs to the folder holding
        // the solution file.
        Assert.Equal(Path.Combine(repo, "data"), DataRoot.Locate(bin));
        Directory.CreateDirectory(Path.Combine(bin, "data"));
        // The nearer folder now wins over the one beside the solution.
        Assert.Equal(Path.Combine(bin, "data"), DataRoot.Locate(bin));
        // The climb passes _base, which does have a data folder but no solution file, so that
        // folder must not be taken.
        Assert.Null(DataRoot.Locate(Path.Combine(_base, "data", "levels")));
    }
}
