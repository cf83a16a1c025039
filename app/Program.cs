using System.Numerics;
using Match3.Engine;

namespace Match3.App;

public static class Program
{
    // Options: --frames N, --screenshot FILE, --headless, --gallery, --ui-demo, --text-demo, --settings-demo [FORM],
    // --team-events-demo race|racereward|racestart|battle|battlereward|battlestart|map,
    // --shop-demo [--shop-demo-open lives|shop|store|bought|pack|advert], --reward-demo [--reward-demo-open gift|advert|chest|box|tutorial], --level N,
    // --race-demo [VIEW] (a made-up balloon or crown race and one of its views),
    // --competition-demo [FORM], --live-ops-demo [FORM] (the map with every live-ops entrance, one form over it), --demo [--demo-level N] [--autoplay] [--demo-event-props] [--demo-baby] (the board demo scene; event boosters from the event panel; the baby-care scene beside the board).
    public static int Main(string[] args)
    {
        StartupTimeline.Reached("main");
        var options = RunOptions.FromArgs(args);
        // The window opens on a thread of its own before anything else starts: its opening is the
        // longest single step of a start, and begun after the other threads' set-up it came 35-50 ms
        // later (its flags' library look-up waited behind the GL driver's loading).
        if (!options.Headless) PlatformRunner.BeginWindow(options);
        // no collection before the first frame: almost all the start allocates is kept
        StartupHeap.Hold();
        bool gallery = args.Contains("--gallery");
        bool uiDemo = args.Contains("--ui-demo");
        bool textDemo = args.Contains("--text-demo");
        int? opening = OpeningLevels(args);
        int at = Array.IndexOf(args, "--level");
        int? level = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) ? n : null;
        bool settingsDemo = args.Contains("--settings-demo");
        bool shopDemo = args.Contains("--shop-demo");
        bool rewardDemo = args.Contains("--reward-demo");
        int rewardAt = Array.IndexOf(args, "--reward-demo-open");
        string? rewardFirst = rewardAt >= 0 && rewardAt + 1 < args.Length ? args[rewardAt + 1] : null;
        int competitionAt = Array.IndexOf(args, "--competition-demo");
        string? competitionFirst = competitionAt >= 0 && competitionAt + 1 < args.Length && !args[competitionAt + 1].StartsWith("--", StringComparison.Ordinal) ? args[competitionAt + 1] : null;
        bool competitionDemo = competitionAt >= 0;
        bool boardDemo = args.Contains("--demo");
        int teamDemoAt = Array.IndexOf(args, "--team-events-demo");
        string? teamDemo = teamDemoAt >= 0 ? (teamDemoAt + 1 < args.Length ? args[teamDemoAt + 1] : "race") : null;
        int open = Array.IndexOf(args, "--shop-demo-open");
        string? shopFirst = open >= 0 && open + 1 < args.Length ? args[open + 1] : null;
        bool game = !boardDemo && !gallery && !shopDemo && !rewardDemo && !settingsDemo && !uiDemo && !textDemo && !competitionDemo && teamDemo == null;
        // The player's save, which the game's set-up opens first, is opened on another core. It is begun
        // before the graphics preload: while the GL driver loads, no other thread can bind a native call,
        // and opening the save binds SQLite's (the window's thread, begun above, reaches the driver only
        // some milliseconds in; holding the driver back until the save had bound its calls gave no sooner frame).
        if (game) ArchiveAhead.Begin(Path.Combine(UserData.Folder(), SqlitePreferences.DefaultFileName));
        // The window's libraries load and its font files are looked up on other cores while the
        // runtime starts the game.
        if (!options.Headless)
        {
            GraphicsPreload.Start();
            PlatformRunner.PrepareWindow(options);
        }
        // The game's start-up work for other cores runs while the window opens.
        if (game) StartupWarmup.BeginBeside();
        return PlatformRunner.Run(options, host =>
        {
            if (boardDemo) Match3.Autoplay.EliminateDemo.Open(host, Match3.Autoplay.Program.DemoLevel(args), args.Contains("--autoplay"), args.Contains("--demo-event-props"), args.Contains("--demo-baby"));
            else if (gallery) GalleryScene.Build(host);
            else if (shopDemo) ShopDemo.Setup(host, DataRoot.Locate() ?? "data", shopFirst);
            else if (rewardDemo) RewardDemo.Setup(host, DataRoot.Locate() ?? "data", rewardFirst);
            else if (competitionDemo) CompetitionDemo.Setup(host, DataRoot.Locate() ?? "data", competitionFirst);
            else if (teamDemo != null) TeamEventsDemo.Setup(host, DataRoot.Locate() ?? "data", teamDemo);
            else if (settingsDemo) SettingsDemo.Setup(host, DataRoot.Locate() ?? "data", new MemoryPreferences(), () => DateTime.UtcNow, SettingsDemo.FormToOpen(args));
            else if (textDemo) TextEffectsShowcase.Build(host);
            else if (uiDemo) UiDemo.Setup(host, DataRoot.Locate() ?? "data", new MemoryPreferences(), () => DateTime.UtcNow);
            else
            {
                StartGameScene(host, level, RaceView(args));
                if (args.Contains("--solo-demo")) SoloDemo.Install(host, args);
                if (args.Contains("--live-ops-demo")) LiveOpsShowcaseDriver.Install(host, args);
#if DEVELOPER
                DeveloperTools.Install(host, args.Contains("--test-mode"));
                if (args.Contains("--test-mode"))
                {
                    TestModeHolder.Instance._TestModeInEditor = true;
                    LevelSessionStats.TestMode = true;
                }
#endif
                if (opening != null)
                {
                    // For trying the map from the first level: the opening levels end earlier this run.
                    ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(opening.Value));
                    Log.Info("opening levels for this run: " + opening.Value);
                }
            }
        });
    }

    /// <summary>"--race-demo [VIEW]": the view to open on a made-up race, or null without the option.</summary>
    static string? RaceView(string[] args)
    {
        int i = Array.IndexOf(args, "--race-demo");
        if (i < 0) return null;
        return i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : "balloon";
    }

    /// <summary>"--opening-levels N": how many opening levels are played before the map, for this run only.</summary>
    static int? OpeningLevels(string[] args)
    {
        int i = Array.IndexOf(args, "--opening-levels");
        if (i < 0 || i + 1 >= args.Length) return null;
        if (int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
        Log.Warn("--opening-levels " + args[i + 1] + ": expected a whole number of 0 or more; ignored");
        return null;
    }

    /// <summary>The game's own start-up, its forms opened through the form manager (tests start it on a folder of their own).</summary>
    internal static void StartGameScene(GameHost host, int? level, string? raceView, string? userFolder = null, Func<DateTime>? utcNow = null)
    {
        var cam = host.CreateObject("Main Camera").AddComponent<WorldCamera>();
        cam.IsMain = true;
        cam.BackgroundColor = UiPalette.Backdrop;
        // The first screen is the map (or the opening level), after the loading form.
        host.DeferFirstScreen = true;
        // It only clears the screen: the forms draw on the canvas and the board brings its own camera.
        cam.CullingMask = 0;
        cam.Depth = -1;
        GameBootstrap.CreateForDesktop(host, utcNow ?? (() => DateTime.UtcNow), ui: new UiBridge(), userFolder: userFolder);
        host.Quitting += CrashReportLog.Start(userFolder ?? UserData.Folder());
        if (level != null) LevelDemo.OpenWhenLoaded(host, level.Value);
        if (raceView != null) RaceDemo.OpenWhenLoaded(host, raceView);
    }
}
