using Match3.Board;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Start-up work for the other cores, begun before the window opens (which keeps the frame thread
/// busy for about 0.2 s): the game's code, the synthesised sounds, and the first use of the readers the
/// start-up meets (the time zone, SQLite, the archive's JSON, the backend's resolvers, the difficulty strategy). Each fills only caches the
/// game would fill the same way on first use, so what the game does is unchanged.
/// </summary>
internal static class StartupWarmup
{
    static int _begun;

    /// <summary>How long the code warm-up waits for the first frame before it begins anyway (a start with no frames, the tests).</summary>
    static readonly TimeSpan CodeWaitsForFirstFrame = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Starts the work from a thread of its own, so the process start does not wait for each of its
    /// threads to be running (on a busy machine that took the main thread tens of milliseconds).
    /// </summary>
    public static void BeginBeside() => new Thread(Begin) { IsBackground = true, Name = "warm-up start" }.Start();

    /// <summary>Starts the work once per process; later calls do nothing.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) != 0) return;
        // in the order the start meets them: the frame loop, the loading and services, the level, the
        // backend. Begun once the first frame is up: the precompiled images cover what the first frame
        // runs, and binding whole assemblies beside it only held the frame thread back on the runtime's
        // locks (about 25 ms later to the first frame).
        CodeWarmup.StartAfter(StartupTimeline.FirstFrameShown, CodeWaitsForFirstFrame, typeof(GameHost).Assembly, typeof(StartGame).Assembly, typeof(EliminateModuleFacade).Assembly, typeof(Match3.Backend.KorvaneSdk).Assembly);
        CodeWarmup.RunInBackground("sounds", () =>
        {
            // the loading's preloaded clips, then the board's
            foreach (var name in SoundManager.PreloadClipNames) SynthesizedClips.ForName(name);
            EliminateModuleFacade.PrepareSounds();
        });
        BootWarmup.Begin();
        CodeWarmup.RunInBackground("first readers", PrepareFirstReaders);
        CodeWarmup.RunInBackground("later readers", PrepareLaterReaders);
    }

    static string Root() => DataRoot.Locate() ?? Path.Combine(AppContext.BaseDirectory, DataRoot.FolderName);

    // What the game's set-up and its first frame meet, in that order (the archive's first record is
    // read with the archive's other records, BootWarmup). The SQLite driver comes last: the game's
    // start opens the save on a thread of its own from the process start, which loads it.
    static void PrepareFirstReaders()
    {
        // the clock's first local time reads the zone files, and text comparison loads its culture data
        Quietly(() => _ = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));
        Quietly(() => _ = string.Compare("a", "B", StringComparison.CurrentCultureIgnoreCase));
        Quietly(CountdownTexts.Prepare);
        Quietly(SqlitePreferences.PrepareDriver);
    }

    // What the services' start and the first level meet.
    static void PrepareLaterReaders()
    {
        Quietly(PrepareHttp);
        Quietly(() =>
        {
            // the resolvers the backend's session start builds its options from
            _ = MessagePack.Resolvers.PrimitiveObjectResolver.Instance;
            _ = MessagePack.Resolvers.StandardResolver.Instance;
            _ = MessagePack.MessagePackSerializerOptions.Standard;
        });
        var strategy = Path.Combine(Root(), EliminateDynamicStrategy.AssetPath);
        Quietly(() => { if (File.Exists(strategy)) EliminateDynamicStrategy.PrepareReader(File.ReadAllText(strategy)); });
    }

    // The loading's level check waits for its first request. A request to port 0 of this machine is
    // refused at once, without a packet, and leaves the client's connection code compiled and set up.
    static void PrepareHttp()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        LevelHttp.Client.GetAsync("http://127.0.0.1:0/", HttpCompletionOption.ResponseHeadersRead, cts.Token).GetAwaiter().GetResult().Dispose();
    }

    // A file the warm-up cannot read is reported by the game's own read of it.
    static void Quietly(Action step)
    {
        try { step(); }
        catch (Exception) { }
    }
}
