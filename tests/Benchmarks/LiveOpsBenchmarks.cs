using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Match3.App;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// The game from its start-up on a headless host, on the map with every live-ops entrance showing
/// (<see cref="LiveOpsShowcase"/>), and one of their forms over it or none ("map"), settled.
/// </summary>
internal sealed class LiveOpsScene : IDisposable
{
    public readonly GameHost Host = new(new SeededRandom(5));
    readonly string _folder = Directory.CreateTempSubdirectory("m3bench").FullName;
    readonly SqlitePreferences? _file;

    public static IEnumerable<string> Views => new[] { "map" }.Concat(LiveOpsShowcase.FormNames);

    /// <param name="fileStore">The game's own store file in the scene's folder instead of a store in memory.</param>
    public LiveOpsScene(string view, bool fileStore = false)
    {
        if (fileStore) _file = new SqlitePreferences(Path.Combine(_folder, SqlitePreferences.DefaultFileName));
        // the game's own login, refused as offline: its retries every 10 s are in the frames
        HomeScene.Boot(Host, _folder, _file, ownLogin: true);
        if (UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) == null) throw new InvalidOperationException("the map did not come up");
        LiveOpsShowcase.Prepare();
        Host.StepFrames(120);
        if (view != "map") LiveOpsShowcase.Open(view);
        // past the form's opening and every tween and timer it starts
        Host.StepFrames(600);
    }

    public int Draw() => UiDrawList.Collect(Host).Count;

    public void Dispose()
    {
        Host.Shutdown();
        _file?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>An idle frame of the map with every entrance, and of each form over it: the headless frame alone.</summary>
[MemoryDiagnoser]
public class LiveOpsIdleFrame
{
    [ParamsSource(nameof(Views))] public string View = "map";
    public static IEnumerable<string> Views => LiveOpsScene.Views;
    LiveOpsScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LiveOpsScene(View);
        WallWarmup.Run(() => _scene.Host.StepFrame());
    }

    [Benchmark] public void Frame() => _scene!.Host.StepFrame();

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>
/// The window's interface draw list of the map with every entrance, collected on an idle frame: again with
/// nothing changed since the last collect (<see cref="Collect"/>), and after a frame of the map's own idle
/// tweens and animations (<see cref="FrameThenCollect"/>, the frame alone is <see cref="LiveOpsIdleFrame"/>'s "map").
/// </summary>
[MemoryDiagnoser]
public class LiveOpsDrawList
{
    LiveOpsScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LiveOpsScene("map");
        WallWarmup.Run(() => { _scene.Host.StepFrame(); _scene.Draw(); });
    }

    [Benchmark] public int Collect() => _scene!.Draw();

    [Benchmark] public int FrameThenCollect() { _scene!.Host.StepFrame(); return _scene.Draw(); }

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>
/// "liveops FRAMES [file] [VIEW…]": single idle frames of the map with every entrance and of each form over it, after a
/// wall-time warm-up: median and p99 of the frame, of the draw list alone, and the bytes each makes over the run.
/// Half-way the real-time clock moves on a minute, as after a stall, so every timer comes due inside the run, the play
/// minute's among them, however many frames the warm-up took. "file" runs the game on its own store file.
/// </summary>
internal static class LiveOpsFrames
{
    public static void Run(int frames, IReadOnlyList<string> args)
    {
        var frame = new List<double>(frames);
        var draw = new List<double>(frames);
        bool file = args.Contains("file");
        var views = args.Where(a => a != "file").ToList();
        foreach (var view in views.Count > 0 ? views : LiveOpsScene.Views)
        {
            using var scene = new LiveOpsScene(view, file);
            var hidden = LiveOpsShowcase.MapEntrances().Where(e => !e.GameObject.ActiveInHierarchy).Select(e => e.GameObject.Name).ToList();
            if (hidden.Count > 0) Console.WriteLine($"{view}: not shown: {string.Join(", ", hidden)}");
            WallWarmup.Run(() => { scene.Host.StepFrame(); scene.Draw(); });
            frame.Clear();
            draw.Clear();
            long frameBytes = 0, drawBytes = 0;
            int items = 0;
            double moved = 0;
            var host = scene.Host;
            host.RealTimeSource = () => host.Clock.UnscaledTime + moved;
            int minutes = PlayerDataStore.Get("DATA_ONLINE_TIME", 0);
            for (int i = 0; i < frames; i++)
            {
                if (i == frames / 2) moved += 60;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                scene.Host.StepFrame();
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                items = scene.Draw();
                long t2 = Stopwatch.GetTimestamp();
                long b2 = GC.GetAllocatedBytesForCurrentThread();
                frame.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
                draw.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds);
                frameBytes += b1 - b0;
                drawBytes += b2 - b1;
            }
            frame.Sort();
            draw.Sort();
            minutes = PlayerDataStore.Get("DATA_ONLINE_TIME", 0) - minutes;
            Console.WriteLine($"{view,-9} frame median {frame[frames / 2],6:F1} µs, p99 {frame[(int)(frames * 0.99)],6:F1} µs, {frameBytes,8} B in {frames} frames ({frameBytes / (double)frames:F1} B/frame);"
                + $" draw list ({items} items) median {draw[frames / 2],6:F1} µs, p99 {draw[(int)(frames * 0.99)],6:F1} µs, {drawBytes,8} B ({drawBytes / (double)frames:F1} B/frame); play minutes {minutes}");
        }
    }
}

/// <summary>"liveopsprofile FRAMES [VIEW]": where an idle frame of the map with every entrance goes, by component, with the bytes each makes.</summary>
internal static class LiveOpsProfile
{
    public static void Run(int frames, string view)
    {
        using var scene = new LiveOpsScene(view);
        var host = scene.Host;
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var list = (List<Component>)typeof(GameHost).GetMethod("FrameComponents", flags)!.Invoke(host, null)!;
        var update = typeof(Component).GetMethod("Update", flags)!;
        var late = typeof(Component).GetMethod("LateUpdate", flags)!;
        var cost = new Dictionary<string, (double us, long bytes)>();
        // bound once per component: a reflected call would weigh in bytes of its own
        var calls = new Dictionary<(Component, bool), (Action call, string key)>();
        long whole = 0;
        for (int f = 0; f < frames; f++)
        {
            long w0 = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            whole += GC.GetAllocatedBytesForCurrentThread() - w0;
            foreach (var c in list.ToArray())
                foreach (bool isLate in new[] { false, true })
                {
                    if (!calls.TryGetValue((c, isLate), out var call))
                        calls[(c, isLate)] = call = ((Action)Delegate.CreateDelegate(typeof(Action), c, isLate ? late : update), c.GetType().Name + (isLate ? ".LateUpdate" : ".Update") + " on " + c.GameObject.Name);
                    long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
                    call.call();
                    long t1 = Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
                    var v = cost.GetValueOrDefault(call.key);
                    cost[call.key] = (v.us + Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds, v.bytes + b1 - b0);
                }
        }
        Console.WriteLine($"{view}: {list.Count} stepping components, whole frames {whole / (double)frames:F1} B/frame");
        foreach (var (k, v) in cost.OrderByDescending(x => x.Value.bytes).ThenByDescending(x => x.Value.us).Take(30))
            Console.WriteLine($"  {v.us / frames,8:F2} µs {v.bytes / (double)frames,8:F1} B  {k}");
    }
}

/// <summary>"liveopsallocs FRAMES [VIEW]": what idle frames of the showcase allocate, by type (the runtime's ticks, one per ~100 KB), and the frames that allocate by their bytes.</summary>
internal static class LiveOpsAllocations
{
    public static void Run(int frames, string view, bool draw)
    {
        using var scene = new LiveOpsScene(view);
        using var sampler = new AllocationSampler();
        var sizes = new Dictionary<long, int>();
        sampler.On = true;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Host.StepFrame();
            if (draw) scene.Draw();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (b > 0) sizes[b] = sizes.GetValueOrDefault(b) + 1;
            if (b > 0 && Environment.GetEnvironmentVariable("M3_ALLOC_FRAMES") == "1" && i < 3000) Console.WriteLine($"  frame {i} ({i / 60.0:F2} s): {b} B");
        }
        sampler.On = false;
        sampler.Report($"{view}{(draw ? " with the draw list" : "")}, {frames} frames");
        foreach (var (b, n) in sizes.OrderByDescending(x => x.Key * x.Value).Take(15)) Console.WriteLine($"  {n,6} frames of {b} B");
    }
}

/// <summary>"liveopstimers [VIEW]": the running routines and the time manager's timers of the showcase, for finding what comes round.</summary>
internal static class LiveOpsTimers
{
    public static void Run(string view)
    {
        using var scene = new LiveOpsScene(view);
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var routines = (System.Collections.IList)typeof(RoutineScheduler).GetField("_routines", flags)!.GetValue(scene.Host.Routines)!;
        foreach (Routine r in routines)
            if (r.IsRunning) Console.WriteLine($"routine {typeof(Routine).GetField("Top", flags)!.GetValue(r)?.GetType().Name} of {r.Owner?.GetType().Name} on {r.Owner?.GameObject.Name}");
        for (int i = 0; i < 3; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            TimeMgr.Instance.TimerPass();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            TimeMgr.Instance.AdvanceClocks();
            Console.WriteLine($"timer pass {b1 - b0} B, clock advance {GC.GetAllocatedBytesForCurrentThread() - b1} B");
        }
        for (int i = 0; i < 3; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            PlayerDataStore.Save("DATA_ONLINE_TIME", 7 + i);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            TrackerHub.Instance.TrackEvent("online_time_value_daily", "7");
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            TrackEventServices.OnOnlineTimer();
            Console.WriteLine($"one save {b1 - b0} B, one event {b2 - b1} B, the online-time minute {GC.GetAllocatedBytesForCurrentThread() - b2} B");
        }
        foreach (var t in TimeMgr.Instance.Timers)
        {
            var inner = t.callback?.Target?.GetType().GetField("action")?.GetValue(t.callback.Target) as Delegate;
            var m = inner?.Method ?? t.callback?.Method;
            Console.WriteLine($"timer {t.id} {t.duration} s x{t.repeat} text {t.text != null} {m?.DeclaringType?.FullName}.{m?.Name}");
        }
    }
}

/// <summary>"liveopsbisect [VIEW]": the bytes of 600 idle frames with each entrance switched off in turn, to find what allocates.</summary>
internal static class LiveOpsBisect
{
    public static void Run(string view)
    {
        using var scene = new LiveOpsScene(view);
        long Weigh() { long b0 = GC.GetAllocatedBytesForCurrentThread(); scene.Host.StepFrames(600); return GC.GetAllocatedBytesForCurrentThread() - b0; }
        Console.WriteLine($"all on: {Weigh()} B");
        var labels = scene.Host.Roots.SelectMany(r => r.GetComponentsInChildren<CountdownLabel>(false)).ToList();
        foreach (var l in labels) l.Enabled = false;
        Console.WriteLine($"without the {labels.Count} countdown labels: {Weigh()} B");
        foreach (var l in labels) l.Enabled = true;
        foreach (var l in labels)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) { TimeMgr.Instance.AdvanceClocks(); scene.Host.StepFrames(60); }
            long all = GC.GetAllocatedBytesForCurrentThread() - b0;
            l.Enabled = false;
            b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) scene.Host.StepFrames(60);
            Console.WriteLine($"without the label on {l.GameObject.Parent?.Name}/{l.GameObject.Name} ({l.Text.Text}): {GC.GetAllocatedBytesForCurrentThread() - b0} B (with it {all} B)");
            l.Enabled = true;
        }
        var main = (MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!;
        var suspects = LiveOpsShowcase.MapEntrances().Select(e => e.GameObject).Where(g => g.ActiveSelf).ToList();
        suspects.AddRange(new[] { main.Map!.GameObject, main.Bar!.GameObject });
        // the map page's other parts and the host's own objects
        suspects.AddRange(main.Map.GameObject.Parent!.Children.Where(g => g.ActiveSelf && g != main.Map.GameObject));
        suspects.AddRange(scene.Host.Roots.Where(g => g.ActiveSelf && g.Name != "Canvas"));
        foreach (var g in suspects)
        {
            g.SetActive(false);
            scene.Host.StepFrames(5);
            Console.WriteLine($"without {g.Name}: {Weigh()} B");
            g.SetActive(true);
            scene.Host.StepFrames(5);
        }
    }
}

/// <summary>"liveopsdraw ROUNDS [VIEW]": where the showcase's draw list goes: the walk and sort of the elements, and each kind of element's items, timed and weighed.</summary>
internal static class LiveOpsDrawProfile
{
    public static void Run(int rounds, string view)
    {
        using var scene = new LiveOpsScene(view);
        WallWarmup.Run(() => { scene.Host.StepFrame(); scene.Draw(); }, 2);
        var cost = new Dictionary<string, (double us, long bytes, int n)>();
        void Add(string k, double us, long b) { var c = cost.GetValueOrDefault(k); cost[k] = (c.us + us, c.bytes + b, c.n + 1); }
        var tmp = new List<DrawItem>();
        double whole = 0;
        for (int r = 0; r < rounds; r++)
        {
            scene.Host.StepFrame();
            long t0 = Stopwatch.GetTimestamp();
            scene.Draw();
            whole += Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
            var elements = UiDrawList.Elements(scene.Host);
            Add("walk and sort (a new list here)", Stopwatch.GetElapsedTime(t0).TotalMicroseconds, GC.GetAllocatedBytesForCurrentThread() - b0);
            using var pass = UiLayoutPass.Begin();
            foreach (var e in elements)
            {
                if (e.Element is not Graphic g) continue;
                tmp.Clear();
                string k = g.GetType().Name + (g is Image { PreserveAspect: true } ? " (aspect)" : "") + (g is UiText { BestFit: true } ? " (best fit)" : "") + (g is UiText t && t.HasMeshEffects() ? " (mesh)" : "");
                b0 = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                g.CollectUi(tmp, e.Alpha);
                Add(k, Stopwatch.GetElapsedTime(t0).TotalMicroseconds, GC.GetAllocatedBytesForCurrentThread() - b0);
            }
        }
        int nodes = 0, comps = 0;
        void Count(GameObject g) { if (!g.ActiveSelf) return; nodes++; comps += g.Components.Count; foreach (var ch in g.Children) Count(ch); }
        foreach (var r in scene.Host.Roots) if (r.GetComponent<Canvas>() != null) Count(r);
        Console.WriteLine($"{view}: {nodes} active objects under the canvases with {comps} components");
        nodes = comps = 0;
        foreach (var r in scene.Host.Roots) if (r.GetComponent<Canvas>() == null) Count(r);
        Console.WriteLine($"{view}: {nodes} active objects elsewhere ({scene.Host.Roots.Count} roots) with {comps} components");
        Console.WriteLine($"{view}: draw list {whole / rounds:F1} µs; by part, each made anew (outside the reused and kept lists):");
        foreach (var (k, v) in cost.OrderByDescending(x => x.Value.us)) Console.WriteLine($"  {v.us / rounds,8:F1} µs {v.bytes / (double)rounds,8:F0} B  {v.n / rounds,4} x  {k}");
    }
}
