using Match3.Engine;

namespace Match3.App.Core;

/// <summary>Settings of one game start.</summary>
public sealed class BootOptions
{
    public bool TestMode;
    public IUiBridge? Ui;
    public Func<DateTime>? UtcNow;
    public LanguageType DeviceLanguage = LanguageType.EN;
    /// <summary>Folder for files the game writes; defaults to a folder beside the data.</summary>
    public string? PersistentDataPath;
    public string ApplicationVersion = "1.0.0";
    /// <summary>The asset catalogue to read from; one over the data folder when not given.</summary>
    public AssetCatalog? Assets;
}

/// <summary>
/// The one start-up used by the game and by the tests: sets up the environment on the host and
/// puts the start-up object "_StartGame" in the scene. The first frame runs its start.
/// </summary>
public static class GameBootstrap
{
    public static StartGame Create(GameHost host, IPreferences prefs, string dataRoot, BootOptions? options = null)
    {
        options ??= new BootOptions();
        GameHost.Current = host;
        var env = AppEnvironment.Current;
        env.Prefs = prefs;
        env.ApplicationVersion = options.ApplicationVersion;
        env.DeviceLanguage = options.DeviceLanguage;
        if (options.UtcNow != null) env.UtcNow = options.UtcNow;
        var root = Path.GetFullPath(dataRoot);
        env.PersistentDataPath = options.PersistentDataPath ?? Path.Combine(root, "..", "userdata");
        var assets = options.Assets ?? new AssetCatalog(root, host);
        env.Assets = assets;
        env.ReadText = key => DataFiles.Read(assets, key);

        var go = host.CreateObject(StartGame.ObjectName);
        go.Persistent = true;
        // Inactive until the scene's settings are on the component: its wake reads them.
        go.SetActive(false);
        var sg = go.AddComponent<StartGame>();
        sg._TestModeInEditor = options.TestMode;
        if (options.Ui != null) sg.Ui = options.Ui;
        go.SetActive(true);
        Log.Info("start-up object created");
        return sg;
    }

    /// <summary>How long quitting waits for writes that wait for a busy save file.</summary>
    public static readonly TimeSpan QuitSaveWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The desktop game: preferences in the user's SQLite file, the shipped data folder, the platform's
    /// clock. The save is held by one game at a time: a second game on the same save shows a message
    /// and closes without opening it (null then).
    /// </summary>
    /// <param name="userFolder">The user's data folder; the platform's when not given.</param>
    public static StartGame? CreateForDesktop(GameHost host, Func<DateTime> utcNow, bool testMode = false, IUiBridge? ui = null, string? userFolder = null)
    {
        // Usually begun already, before the window opened.
        StartupWarmup.Begin();
        BootWarmup.PrepareBoard();
        var root = DataRoot.Locate() ?? Path.Combine(AppContext.BaseDirectory, DataRoot.FolderName);
        var folder = userFolder ?? UserData.Folder();
        var storePath = Path.Combine(folder, SqlitePreferences.DefaultFileName);
        var (hold, heldElsewhere, opened) = ArchiveAhead.Take(storePath);
        if (heldElsewhere || opened is not { } prefs)
        {
            StoreNotices.ShowSecondGame(host);
            return null;
        }
        if (StartLine(prefs) is { } line) Log.Error(line);
        host.Quitting += () =>
        {
            if (!prefs.Close(QuitSaveWait))
            {
                var text = StoreNotices.NotSavedText(prefs.PendingReason);
                host.ExitNotice = text;
                GameNotice.Hide(StoreNotices.IdPending);
                GameNotice.Show(StoreNotices.IdNotSaved, text);
            }
            hold?.Dispose();
        };
        var sg = Create(host, prefs, root, new BootOptions
        {
            TestMode = testMode,
            UtcNow = utcNow,
            Ui = ui,
            PersistentDataPath = folder,
        });
        StoreNotices.Watch(host, prefs);
        // The level server on this machine (or the one the environment names) is asked while loading.
        LevelUpdateSettings.ConfigureForDesktop();
        return sg;
    }

    /// <summary>What the start's log says of a store that did not open whole; null for one that did.</summary>
    internal static string? StartLine(SqlitePreferences prefs) => prefs.Problem switch
    {
        StoreProblem.UnreadableKeptAside => $"stored preferences were unreadable: kept aside as {prefs.KeptAsidePath}; a new game was started in {prefs.FilePath}",
        StoreProblem.ReadOnly => "stored preferences can be read but not written; progress of this run is not kept",
        StoreProblem.Unavailable => "stored preferences unavailable; progress of this run may not be kept",
        _ when !prefs.Healthy => $"stored preferences cannot be written yet ({prefs.PendingReason}); changes are kept in memory and saved once the file can be written",
        _ => null,
    };

    /// <summary>One line for a plain screen: the loading progress, then the form or level shown.</summary>
    public static string StatusText(GameHost host)
    {
        var loading = host.Find("Canvas/" + UiFormNames.LEVEL_LOAGING_UI_FROMS)?.GetComponent<LoagingUIForm>();
        if (loading == null) return "Match3";
        if (!loading.Finished) return $"Loading {(int)(loading.Progress * 100)}%";
        return loading.Outcome.StartsWith("level", StringComparison.Ordinal) ? "Level " + loading.Outcome[6..] : "Match3";
    }
}

/// <summary>Maps asset keys to the shipped data files; a key can never reach outside the data folder.</summary>
public static class DataFiles
{
    public static string? PathOf(string root, string key)
    {
        string rel;
        if (key.StartsWith("Excel/", StringComparison.Ordinal))
        {
            var schema = SheetSchemas.ByCollectionName(key[6..]);
            if (schema == null) return null;
            rel = schema.FileName;
        }
        else rel = key + ".json";
        var full = Path.GetFullPath(Path.Combine(root, rel));
        return SafeArchivePaths.IsInside(root, full) ? full : null;
    }

    /// <summary>Reads through the asset catalogue: sheet keys map to their CSV file; null when missing.</summary>
    public static string? Read(AssetCatalog assets, string key)
    {
        var rel = key;
        if (key.StartsWith("Excel/", StringComparison.Ordinal))
        {
            var schema = SheetSchemas.ByCollectionName(key[6..]);
            if (schema == null) return null;
            rel = schema.FileName;
        }
        else if (!assets.IsRegistered(key)) rel = key + ".json";
        if (!assets.IsRegistered(rel) && assets.FilePath(rel, quiet: true) == null) return null;
        return assets.LoadText(rel);
    }

    public static string? Read(string root, string key)
    {
        var p = PathOf(root, key);
        if (p == null || !File.Exists(p)) return null;
        try { return File.ReadAllText(p); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data file {key} unreadable: {ex.GetType().Name}");
            return null;
        }
    }
}
