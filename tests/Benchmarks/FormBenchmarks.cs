using BenchmarkDotNet.Attributes;
using Match3.App;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>What the home benchmarks show: the map alone, or the map with the pre-level form open over it.</summary>
public enum HomeView { Map, PreLevelForm }

/// <summary>
/// The game from its start-up on a headless host, on the map of a new player, settled: no pop-up,
/// tween or countdown is running (the avatar bobs and a tree sways, as on any idle map). Nothing is
/// drawn unless asked for.
/// </summary>
sealed class UnansweredLogin : BackendLoginSteps
{
    public override void Login(Action<int, string?> done) { }
}

internal sealed class HomeScene : IDisposable
{
    public readonly GameHost Host = new(new SeededRandom(5));
    readonly string _folder = Directory.CreateTempSubdirectory("m3bench").FullName;

    /// <summary>
    /// The game from its start-up on a 540 x 960 headless host, on a fixed day, with its save in the folder given,
    /// stepped until its home is up. The login is left unanswered, so its retries stay out of the frames; with
    /// <paramref name="ownLogin"/> the game's own login runs, refused by the shipped backend host as offline, and
    /// retries every 10 s in them.
    /// </summary>
    internal static void Boot(GameHost host, string folder, IPreferences? store = null, bool ownLogin = false)
    {
        GameHost.Current = host;
        ScreenInfo.Of(host).SetSize(540, 960);
        ServiceRegistry.Instance.Provide<IOpeningLevels>(new OpeningLevels(0));
        if (!ownLogin) ServiceRegistry.Instance.Provide<IBackendLoginSteps>(new UnansweredLogin());
        GameBootstrap.Create(host, store ?? new MemoryPreferences(), LevelFiles.DataRoot, new BootOptions
        {
            Ui = new UiBridge(), UtcNow = () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), PersistentDataPath = folder,
        });
        host.StepFrames(900);
    }

    public HomeScene(HomeView view)
    {
        Boot(Host, _folder);
        if (UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) == null) throw new InvalidOperationException("the map did not come up");
        if (view == HomeView.PreLevelForm)
        {
            var form = LevelFrontUIForm.Show() ?? throw new InvalidOperationException("the pre-level form did not open");
            form.Open(1, null);
        }
        // past the form's opening and every tween and timer of the start
        Host.StepFrames(600);
    }

    /// <summary>The interface's draw list, as the window's renderer asks for it every frame.</summary>
    public int Draw() => UiDrawList.Collect(Host).Count;

    public void Dispose()
    {
        Host.Shutdown();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// One idle frame of the home screens: the headless frame (every update, routine and tween) and,
/// separately, the interface's draw list on top of it.
/// </summary>
[MemoryDiagnoser]
public class HomeIdleFrame
{
    [Params(HomeView.Map, HomeView.PreLevelForm)] public HomeView View;
    HomeScene? _scene;

    [GlobalSetup] public void Setup() => _scene = new HomeScene(View);

    [Benchmark] public void Frame() => _scene!.Host.StepFrame();

    [Benchmark] public int FrameAndDraw()
    {
        _scene!.Host.StepFrame();
        return _scene.Draw();
    }

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>Single idle frames of the home screens: median and p99 time, and bytes allocated per frame, with and without the draw list.</summary>
internal static class HomeFrames
{
    public static void Run(int frames)
    {
        foreach (var view in new[] { HomeView.Map, HomeView.PreLevelForm })
        {
            using var scene = new HomeScene(view);
            foreach (bool draw in new[] { false, true })
            {
                var times = new List<double>(frames);
                scene.Host.StepFrames(200);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < frames; i++)
                {
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    scene.Host.StepFrame();
                    if (draw) scene.Draw();
                    times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                }
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                times.Sort();
                Console.WriteLine($"{view}{(draw ? " + draw list" : "")}: median {times[times.Count / 2]:F1} µs, p99 {times[(int)(times.Count * 0.99)]:F1} µs, {bytes / (double)frames:F0} B/frame");
            }
        }
    }
}

/// <summary>
/// Where an idle home frame goes: each stepping component's Update and LateUpdate timed and weighed
/// by type, then the routines and tweens as a whole. For finding what to trim, not for figures.
/// </summary>
internal static class HomeProfile
{
    public static void Run(HomeView view, int frames)
    {
        using var scene = new HomeScene(view);
        var host = scene.Host;
        var list = (List<Component>)typeof(GameHost).GetMethod("FrameComponents", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(host, null)!;
        var update = typeof(Component).GetMethod("Update", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var late = typeof(Component).GetMethod("LateUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var cost = new Dictionary<string, (double us, long bytes, int n)>();
        void Add(string k, double us, long b) { var c = cost.GetValueOrDefault(k); cost[k] = (c.us + us, c.bytes + b, c.n + 1); }
        for (int f = 0; f < frames; f++)
        {
            host.StepFrame();
            foreach (var c in list.ToArray())
                foreach (var m in new[] { update, late })
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    m.Invoke(c, null);
                    Add(c.GetType().Name + "." + m.Name, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds, GC.GetAllocatedBytesForCurrentThread() - b0);
                }
        }
        Console.WriteLine($"{view}: {list.Count} stepping components");
        foreach (var (k, v) in cost.OrderByDescending(x => x.Value.us).Take(25))
            Console.WriteLine($"  {v.us / frames,8:F2} µs {v.bytes / (double)frames,8:F0} B  {k}");
    }
}
