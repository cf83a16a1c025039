using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Match3.App;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// Start-up to the first screen, headless: a new host, the game's own bootstrap over the shipped data
/// and in-memory preferences, frames stepped until the loading form has finished and one more frame
/// has run. Cold: the first start in a fresh process (JIT and first file reads included), one per launch.
/// No window is opened, so the platform's window and GPU set-up are not in the figure.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "cold")]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, id: "warm")]
public class Startup
{
    string _user = "";

    [GlobalSetup]
    public void Setup()
    {
        _user = Path.Combine(Path.GetTempPath(), "m3bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_user);
    }

    [Benchmark]
    public long ToFirstScreen() => Boot(_user);

    public static long Boot(string user)
    {
        var host = new GameHost(new SeededRandom(5));
        var options = new BootOptions
        {
            PersistentDataPath = user,
            UtcNow = () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc),
        };
        GameBootstrap.Create(host, new MemoryPreferences(), LevelFiles.DataRoot, options);
        bool done = host.StepUntil(() => host.Find("Canvas/LoagingUIForm")?.GetComponent<LoagingUIForm>()?.Finished == true, 600);
        if (!done) throw new InvalidOperationException("loading did not finish");
        host.StepFrame();
        long frames = host.FrameCount;
        host.Shutdown();
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_user, true); } catch (IOException) { }
    }
}
