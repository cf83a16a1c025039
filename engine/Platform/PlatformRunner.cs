using Raylib_cs;

namespace Match3.Engine;

public sealed record RunOptions
{
    /// <summary>Frames to run before exiting; 0 runs until quit (headless: 60 frames).</summary>
    public int Frames { get; init; }
    /// <summary>PNG written from the last frame (needs a window).</summary>
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string Title { get; init; } = "Match3";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>
    /// The smallest window: the interface is laid out for a 1080 × 1920 portrait screen, whose smallest texts
    /// (22 units) stay 8 px tall down to 11 / 30 of it.
    /// </summary>
    public const int MinWidth = 396, MinHeight = 704;
    /// <summary>Pointer steps played into the game ("--script FILE", "--click X,Y@FRAME").</summary>
    public PointerScript? Script { get; init; }
    /// <summary>The host's random seed ("--seed N"), so a scripted run plays the same boards every time.</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Reads "--frames N", "--screenshot FILE", "--headless", "--size WxH", "--script FILE" and
    /// "--click X,Y@FRAME" (repeatable); unknown arguments are left to the caller.
    /// </summary>
    public static RunOptions FromArgs(string[] args)
    {
        var o = new RunOptions();
        var script = new System.Text.StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length:
                    o = o with { Frames = int.TryParse(args[++i], out var n) ? Math.Max(0, n) : 0 }; break;
                case "--screenshot" when i + 1 < args.Length:
                    o = o with { Screenshot = args[++i] }; break;
                case "--headless":
                    o = o with { Headless = true }; break;
                case "--size" when i + 1 < args.Length:
                    var wh = args[++i].Split('x', 'X');
                    if (wh.Length == 2 && int.TryParse(wh[0], out var w) && int.TryParse(wh[1], out var h) && w >= 64 && h >= 64 && w <= 8192 && h <= 8192)
                    {
                        if (w < MinWidth || h < MinHeight)
                            Log.Warn($"--size {args[i]}: under the window's minimum {MinWidth}x{MinHeight}, opening at {Math.Max(w, MinWidth)}x{Math.Max(h, MinHeight)}");
                        o = o with { Width = Math.Max(w, MinWidth), Height = Math.Max(h, MinHeight) };
                    }
                    else Log.Warn($"--size {args[i]}: expected WIDTHxHEIGHT, keeping {o.Width}x{o.Height}");
                    break;
                case "--seed" when i + 1 < args.Length:
                    if (int.TryParse(args[++i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var seed)) o = o with { Seed = seed };
                    else Log.Warn($"--seed {args[i]}: expected a whole number");
                    break;
                case "--script" when i + 1 < args.Length:
                    var file = args[++i];
                    try { script.Append(File.ReadAllText(file)).Append('\n'); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"--script {file}: cannot be read ({ex.GetType().Name})"); }
                    break;
                case "--click" when i + 1 < args.Length:
                    if (PointerScript.TryParseClick(args[++i], out var line)) script.Append(line).Append('\n');
                    else Log.Warn($"--click {args[i]}: expected X,Y@FRAME");
                    break;
            }
        }
        if (script.Length > 0) o = o with { Script = PointerScript.Parse(script.ToString()) };
        return o;
    }
}

/// <summary>
/// How a window run times its frames. A seeded run, or one of a set number of frames, steps every
/// frame by the fixed delta and its real time is the game's own clock: timers, countdowns and waits
/// fall on the same frames however loaded the machine is, so the same script meets the same boards.
/// Otherwise frames follow the display (capped at 0.1 s for the game's motion) and clocks and timers
/// follow real time.
/// </summary>
public sealed class FramePacing
{
    public bool Repeatable { get; }

    public FramePacing(RunOptions o) => Repeatable = o.Frames > 0 || o.Seed != null;

    /// <summary>Gives the host its real-time source: the wall clock, or none (its own clock) in a repeatable run.</summary>
    public void Install(GameHost host, Func<double> wallSeconds) => host.RealTimeSource = Repeatable ? null : wallSeconds;

    /// <summary>The step of frame n, from the display's measured frame time.</summary>
    public float Delta(GameHost host, int n, float measured) =>
        Repeatable || n == 0 ? host.FixedDelta : Math.Clamp(measured, 0f, 0.1f);
}

/// <summary>
/// Runs a game host on the platform: in a Raylib window (portrait, resizable) with sound, or
/// headless with no devices. Logs "first screen reached" once the first frame was drawn, or once a game that defers it says its first screen is up.
/// </summary>
public static class PlatformRunner
{
    public const string FirstScreenLog = "first screen reached";

    /// <summary>
    /// For a start that will open a window, first thing as the process starts: where the window opens
    /// beside the frame thread, begins opening it on a thread of its own. The run given these options
    /// takes the window.
    /// </summary>
    public static void BeginWindow(RunOptions options)
    {
        lock (EarlyGate) _early ??= WindowStart.Begin(options);
    }

    /// <summary>
    /// For a start that will open a window, as the process starts: looks up the window's font files,
    /// opens the sound device and begins the window's opening (where <see cref="BeginWindow"/> did not
    /// yet), each on a thread of its own.
    /// </summary>
    public static void PrepareWindow(RunOptions options)
    {
        BeginWindow(options);
        RaylibFonts.DiscoverAhead();
        RaylibAudioBackend.OpenAhead();
    }

    static readonly object EarlyGate = new();
    static WindowStart? _early;

    // The window begun for these options, handed out once; null when none was begun for them.
    static WindowStart? TakeEarly(RunOptions o)
    {
        lock (EarlyGate)
        {
            if (_early == null || !ReferenceEquals(_early.Options, o)) return null;
            var start = _early;
            _early = null;
            return start;
        }
    }

    /// <summary>
    /// A window's opening and the settings made just before it opens, on whichever thread opens it:
    /// the log level, anti-aliasing in a buffer of the renderer's own where it can (so the window opens
    /// without samples; looked for there, as a library look-up waits for the GL driver's loading), and
    /// the window's flags.
    /// </summary>
    sealed class WindowStart
    {
        public RunOptions Options { get; }
        /// <summary>The opening beside the frame thread; null where the frame thread opens the window itself.</summary>
        public WindowOpening? Opening { get; private set; }
        public MultisampleTarget? Multisample { get; private set; }

        WindowStart(RunOptions options) => Options = options;

        public static WindowStart Begin(RunOptions o)
        {
            var start = new WindowStart(o);
            start.Opening = WindowOpening.Begin(o.Width, o.Height, o.Title, start.Configure, Prepare);
            return start;
        }

        // on the opening thread, while the frame thread is still busy with the first update
        static void Prepare(Func<bool> wanted)
        {
            // the first atlas's glyphs are rasterised on another core meanwhile: only its upload needs this context
            RaylibFonts.BeginFirstPixels();
            FirstDrawWarmup.Run(wanted);
            if (!wanted()) RaylibFonts.PrepareFirstAtlas();
        }

        public void Configure()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Multisample = MultisampleTarget.Find();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (Multisample == null ? ConfigFlags.Msaa4xHint : 0));
        }
    }

    public static int Run(RunOptions options, Action<GameHost> setup, GameHost? host = null)
    {
        host ??= new GameHost(options.Seed is int seed ? new SeededRandom(seed) : null);
        host.RunSeed ??= options.Seed;
        return options.Headless ? RunHeadless(options, setup, host) : RunWindow(options, setup, host);
    }

    static int RunHeadless(RunOptions o, Action<GameHost> setup, GameHost host)
    {
        ScreenInfo.Of(host).SetSize(o.Width, o.Height);
        AudioSystem.Of(host).Backend = new NullAudioBackend();
        host.Input ??= o.Script != null ? new ScriptInput(o.Script) : new ScriptedInput();
        try { setup(host); }
        catch (Exception ex) { Log.Exception(ex, "start-up"); return 1; }
        StartupTimeline.Reached("set-up");
        bool reported = false;
        HeadlessFrames(o, host, 0, ref reported);
        EndRun(host);
        return 0;
    }

    static void HeadlessFrames(RunOptions o, GameHost host, int first, ref bool reported)
    {
        int frames = o.Frames > 0 ? o.Frames : 60;
        for (int n = first; n < frames && !host.QuitRequested; n++)
        {
            host.StepFrame();
            if (n == 0) FirstFrameDone();
            ReportFirstScreen(host, ref reported);
        }
        if (o.Screenshot != null) Log.Warn($"no screenshot without a window: {o.Screenshot} not written");
    }

    // The start's line is logged, and the heap held from the process start collects again.
    static void FirstFrameDone()
    {
        StartupTimeline.FirstFrame();
        StartupHeap.Release();
    }

    // After the first drawn frame, or, for a game that defers it, once its first screen is up.
    static void ReportFirstScreen(GameHost host, ref bool reported)
    {
        if (reported || host.DeferFirstScreen && !host.FirstScreenUp) return;
        reported = true;
        Log.Info(FirstScreenLog);
    }

    /// <summary>
    /// Every way out of the loop (a frame count, the window closed, a failure) quits the game the
    /// same way, so its quit handlers always run and its stores close, before the scene goes.
    /// </summary>
    static void EndRun(GameHost host, Action<string>? showNotice = null)
    {
        StartupHeap.Release();
        try { host.Quit(); }
        catch (Exception ex) { Log.Exception(ex, "quit"); }
        if (host.ExitNotice != null)
        {
            Log.Error("on quit: " + host.ExitNotice);
            try { showNotice?.Invoke(host.ExitNotice); }
            catch (Exception ex) { Log.Exception(ex, "quit notice"); }
        }
        host.Shutdown();
    }

    /// <summary>How long the window stays to show a message left at quit, unless the player closes it first.</summary>
    public const float ExitNoticeSeconds = 8f;

    /// <summary>
    /// Keeps drawing the scene as it stands (the game puts its message on screen) until a key, a
    /// click or the time. The close button cannot end it: it usually is what quit the game.
    /// </summary>
    static void ShowExitNotice(GameHost host)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < ExitNoticeSeconds)
        {
            host.Renderer?.Draw(host);
            if (watch.Elapsed.TotalSeconds < 0.5) continue; // the click that closed the game is not an answer
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
        }
    }

    static int RunWindow(RunOptions o, Action<GameHost> setup, GameHost host)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the font files are looked up and the built-in art is painted on the other cores while the
        // window opens: fontconfig runs as child processes
        // (begun at the process start where the game asked for it) the CJK collection is large and
        // most screens show none of it: read beside, waited for by the first wide character only
        var (fontFiles, cjkFile) = RaylibFonts.TakeDiscovery();
        // on a quarter of the cores: the game's set-up and the window's opening run beside it and
        // come first (on all of them it held the set-up back by a third); the first frame paints
        // what it shows itself where the paint has not got there yet
        var prewarm = Task.Run(() => ArtCatalogue.Shared.Prewarm(cores: Math.Max(1, Environment.ProcessorCount / 4)));
        // Where it can, the window opens on a thread of its own (begun as the process started, where
        // the game asked for it) while this one sets the game up and steps its first frame up to the
        // drawing; otherwise it opens here first.
        var start = TakeEarly(o) ?? WindowStart.Begin(o);
        var opening = start.Opening;
        int rate = host.TargetFrameRate;
        if (opening == null)
        {
            // on Linux without a reachable X display Raylib would not come back from opening the window
            using var display = OperatingSystem.IsLinux() ? new WindowOpening.DisplayCheck() : null;
            bool reachable = display?.Reachable ?? true;
            if (reachable)
            {
                start.Configure();
                Raylib.InitWindow(o.Width, o.Height, o.Title);
            }
            display?.Dispose();
            StartupTimeline.Reached("window");
            if (!reachable || !Raylib.IsWindowReady())
            {
                Log.Error("the window could not be opened; running headless");
                fontFiles.Wait();
                prewarm.Wait();
                // a sound device opened ahead is let go: a run without a window is silent
                RaylibAudioBackend.DropOpened();
                return RunHeadless(o, setup, host);
            }
            WindowOpened(o, rate);
        }
        // the size the window is asked for, which is what it reports until it has handled an event
        ScreenInfo.Of(host).SetSize(opening == null ? Raylib.GetScreenWidth() : o.Width, opening == null ? Raylib.GetScreenHeight() : o.Height);

        // the fonts measure by estimate and only note the glyphs asked for until the first frame is drawn
        var fonts = new RaylibFonts(fontFiles, cjkFile);
        var previousMeasurer = TextLayout.Measurer;
        TextLayout.Measurer = fonts;
        var audio = RaylibAudioBackend.TakeWhenUsed();
        StartupTimeline.Reached("audio");
        AudioSystem.Of(host).Backend = audio;
        var input = new RaylibInput(o.Script);
        host.Input = input;
        var renderer = opening == null ? NewRenderer(fonts, start.Multisample) : null;
        host.Renderer = renderer;
        var realTime = System.Diagnostics.Stopwatch.StartNew();
        var pacing = new FramePacing(o);
        pacing.Install(host, () => realTime.Elapsed.TotalSeconds);
        int rc = 0;
        bool reported = false, paced = false;
        // without a frame count the shot is taken one second in
        bool Last(int n) => o.Frames > 0 ? n == o.Frames - 1 : n == host.TargetFrameRate - 1;
        void Stepped(int n)
        {
            if (n == 0) FirstFrameDone();
            ReportFirstScreen(host, ref reported);
            if (reported && !paced)
            {
                Raylib.SetTargetFPS(host.TargetFrameRate);
                paced = true;
            }
        }
        try
        {
            setup(host);
            StartupTimeline.Reached("set-up");
            int first = 0;
            if (opening != null)
            {
                // The first frame's update runs before the window is there (no renderer: nothing is
                // drawn) and reads the devices as the window reports them when it has just opened.
                if (!host.QuitRequested)
                {
                    input.BeforeWindow = (o.Width, o.Height);
                    try { host.StepFrame(pacing.Delta(host, 0, 0f)); }
                    finally { input.BeforeWindow = null; }
                    StartupTimeline.Reached("first update");
                }
                // what the first frame draws is collected while the window may still be opening
                var early = NewRenderer(fonts, start.Multisample, firstUpdateMarked: true);
                if (!host.QuitRequested) early.Collect(host);
                bool drawable = opening.Wait();
                StartupTimeline.Reached("window");
                if (!drawable)
                {
                    Log.Error("the window could not be opened; running headless");
                    host.Input = o.Script != null ? new ScriptInput(o.Script) : new ScriptedInput();
                    // the first frame, stepped already, was all a headless frame is
                    FirstFrameDone();
                    ReportFirstScreen(host, ref reported);
                    HeadlessFrames(o, host, 1, ref reported);
                    return 0;
                }
                WindowOpened(o, rate);
                renderer = early;
                host.Renderer = renderer;
                if (!host.QuitRequested)
                {
                    // the rest of the first frame
                    if (Last(0) && o.Screenshot != null) renderer.CaptureTo = o.Screenshot;
                    renderer.Draw(host);
                    Stepped(0);
                    first = 1;
                }
            }
            for (int n = first; !host.QuitRequested && (o.Frames <= 0 || n < o.Frames); n++)
            {
                // The built-in art is painted on the other cores during the set-up and the first frame,
                // which paints what it shows itself if need be; later frames find all of it painted.
                if (n == 1) prewarm.Wait();
                if (Last(n) && o.Screenshot != null) renderer!.CaptureTo = o.Screenshot;
                host.StepFrame(pacing.Delta(host, n, Raylib.GetFrameTime()));
                Stepped(n);
            }
            if (host.QuitRequested && o.Screenshot != null && !renderer!.CaptureWritten) Log.Warn("quit before the screenshot frame");
        }
        catch (Exception ex) { Log.Exception(ex, "game loop"); rc = 1; }
        finally
        {
            EndRun(host, renderer == null ? null : _ => ShowExitNotice(host));
            audio.Dispose();
            renderer?.Dispose();
            fonts.Dispose();
            TextLayout.Measurer = previousMeasurer;
            CloseWindow(opening);
        }
        return rc;
    }

    // What is set once the window is there, before its first frame is drawn.
    static void WindowOpened(RunOptions o, int rate)
    {
        Raylib.SetWindowMinSize(RunOptions.MinWidth, RunOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Until the first screen is up a frame only moves the loading on: waiting out the rest of
        // its 1/60 s would only put the first screen later. Frames are held to the rate after it.
        // A run of a set number of frames keeps them held throughout, so real-time timers fall on
        // the same frames from run to run and scripted input meets the same screens.
        Raylib.SetTargetFPS(o.Frames > 0 ? rate : 0);
    }

    static RaylibRenderer NewRenderer(RaylibFonts fonts, MultisampleTarget? multisample, bool firstUpdateMarked = false) =>
        new(fonts, multisample) { FirstUpdateMarked = firstUpdateMarked };

    // A window opened beside the frame thread is waited for even when the start failed before it was
    // needed: it must not be closed while it is still opening.
    static void CloseWindow(WindowOpening? opening)
    {
        if (opening == null) { Raylib.CloseWindow(); return; }
        if (!opening.Waited) opening.Wait();
        if (!opening.Opened) return;
        opening.Release();
        Raylib.CloseWindow();
    }
}
