using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// The main screen on a headless host with the ranks page holding a leaderboard of the rows given,
/// settled on the map page. The ranks page is turned to with the pager, as its tab does, without the slide.
/// </summary>
internal sealed class RanksScene : IDisposable
{
    public const int MapPage = 3, RanksPage = 2;
    public readonly GameHost Host = new(new SeededRandom(5));
    readonly string _folder = Directory.CreateTempSubdirectory("m3bench").FullName;
    readonly ScrollRectBase _pager;
    public readonly ScrollRect List;

    public RanksScene(int rows)
    {
        HomeScene.Boot(Host, _folder);
        var main = UIManager.Instance.GetShownForm<MainUIForm>() ?? throw new InvalidOperationException("the map did not come up");
        AccountManager.SetCurrentUser(new UserInfo { Userid = "me" });
        var top = Enumerable.Range(1, rows).Select(i => new TopInfo
        {
            encryptUserId = "p" + i,
            topData = "{\"PlayerLevel\":" + (5000 - i) + ",\"UserNickName\":\"" + Base64Text.Encode("Player " + i) + "\"}",
        }).ToList();
        ServiceRegistry.Instance.Get<LeaderboardCacheServices>()!.SetTopInfo(new() { [1] = top }, null, 0);
        var ranks = main.GameObject.GetComponentInChildren<LeaderboardUIForm>(true) ?? throw new InvalidOperationException("no ranks page");
        ranks.Refresh();
        _pager = main.Pager!;
        List = ranks.GameObject.GetComponentInChildren<ScrollRect>(true) ?? throw new InvalidOperationException("no ranks list");
        Host.StepFrames(600);
        Draw();
    }

    public int Draw() => UiDrawList.Collect(Host).Count;

    /// <summary>Turns to a page at once and steps the frame the turn happens in; the draw list is left for the caller.</summary>
    public void Turn(int page)
    {
        _pager.GoToPage(page, false);
        Host.StepFrame();
    }

    /// <summary>Moves the list by some pixels (down the rows) and steps the frame; false at the list's end.</summary>
    public bool Scroll(float by)
    {
        var before = List.Content!.AnchoredPosition;
        List.MoveBy(new Vector2(0, by));
        Host.StepFrame();
        return List.Content.AnchoredPosition != before;
    }

    public void Dispose()
    {
        Host.Shutdown();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>The first draw list after the main screen turns from the map to the ranks page.</summary>
[MemoryDiagnoser, Config(typeof(RanksScroll.Spread))]
public class RanksPageTurn
{
    RanksScene? _scene;
    [Params(10, 100, 1000)] public int Rows;

    [GlobalSetup] public void Setup() => _scene = new RanksScene(Rows);

    [IterationSetup]
    public void Away()
    {
        _scene!.Turn(RanksScene.MapPage);
        _scene.Draw();
        _scene.Turn(RanksScene.RanksPage);
    }

    [Benchmark, InvocationCount(1), IterationCount(200)] public int FirstCollect() => _scene!.Draw();

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>The first draw list after a game's very first turn from the map to the ranks page, each on a game of its own.</summary>
[MemoryDiagnoser, Config(typeof(RanksScroll.Spread))]
public class RanksFirstTurn
{
    RanksScene? _scene;
    [Params(100)] public int Rows;

    [IterationSetup]
    public void NewGame()
    {
        _scene?.Dispose();
        _scene = new RanksScene(Rows);
        _scene.Turn(RanksScene.RanksPage);
    }

    [Benchmark, InvocationCount(1), IterationCount(20), WarmupCount(3)] public int FirstCollect() => _scene!.Draw();

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>The draw list of each frame while the ranks page's list scrolls 12 px a frame, down to its end and back.</summary>
[MemoryDiagnoser, Config(typeof(Spread))]
public class RanksScroll
{
    RanksScene? _scene;
    float _by = 12;
    [Params(100)] public int Rows;

    // with MATCH3_BASELINE_TREE set, that tree side by side with this one in the same run
    internal sealed class Spread : BenchmarkDotNet.Configs.ManualConfig
    {
        public Spread()
        {
            AddColumn(BenchmarkDotNet.Columns.StatisticColumn.Median, BenchmarkDotNet.Columns.StatisticColumn.P90);
            if (Environment.GetEnvironmentVariable(BaselineTreeConfig.Variable) is { Length: > 0 }) Add(new BaselineTreeConfig());
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new RanksScene(Rows);
        _scene.Turn(RanksScene.RanksPage);
        _scene.Draw();
    }

    [IterationSetup]
    public void Move()
    {
        if (!_scene!.Scroll(_by)) { _by = -_by; _scene.Scroll(_by); }
    }

    [Benchmark, InvocationCount(1), IterationCount(500)] public int Collect() => _scene!.Draw();

    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();
}

/// <summary>
/// Turns and scrolls on the ranks page, each draw list timed alone (median, p90, max), without the harness:
/// ranksdraw [rounds] [rows].
/// </summary>
internal static class RanksDrawFrames
{
    public static void Run(int rounds, int rows)
    {
        var sw = new Stopwatch();
        // the very first turn of a game to its ranks page, each on a game of its own
        var cold = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            using var first = new RanksScene(rows);
            first.Turn(RanksScene.RanksPage);
            sw.Restart();
            first.Draw();
            sw.Stop();
            cold.Add(sw.Elapsed.TotalMicroseconds);
        }
        Report($"first draw list after a game's first turn to ranks ({rows} rows)", cold);
        using var scene = new RanksScene(rows);
        var turns = new List<double>();
        for (int w = 0; w < 2; w++)
            for (int i = 0; i < rounds; i++)
            {
                scene.Turn(RanksScene.MapPage);
                scene.Draw();
                scene.Turn(RanksScene.RanksPage);
                sw.Restart();
                scene.Draw();
                sw.Stop();
                if (w == 1) turns.Add(sw.Elapsed.TotalMicroseconds);
            }
        Report($"first draw list after the turn to ranks ({rows} rows)", turns);

        scene.Turn(RanksScene.RanksPage);
        scene.Draw();
        var scrolls = new List<double>();
        var idle = new List<double>();
        var changed = new List<double>();
        for (int w = 0; w < 2; w++)
        {
            scrolls.Clear();
            changed.Clear();
            idle.Clear();
            for (int sweep = 0; sweep < Math.Max(1, rounds / 50); sweep++)
            {
                // down to the end and back up, 12 px a frame
                foreach (var by in new[] { 12f, -12f })
                    while (true)
                    {
                        int tree = scene.Host.TreeVersion;
                        bool moved = scene.Scroll(by);
                        bool turned = scene.Host.TreeVersion != tree;
                        sw.Restart();
                        scene.Draw();
                        sw.Stop();
                        if (!moved) break;
                        scrolls.Add(sw.Elapsed.TotalMicroseconds);
                        if (turned) changed.Add(sw.Elapsed.TotalMicroseconds);
                    }
                for (int i = 0; i < 50; i++)
                {
                    scene.Host.StepFrame();
                    sw.Restart();
                    scene.Draw();
                    sw.Stop();
                    idle.Add(sw.Elapsed.TotalMicroseconds);
                }
            }
        }
        Report($"draw list while scrolling 12 px a frame ({rows} rows)", scrolls);
        Report("  of which the frames where rows came into or left the view", changed);
        Report("draw list of an idle frame on the ranks page", idle);
    }

    static void Report(string what, List<double> us)
    {
        us.Sort();
        double At(double q) => us[Math.Min(us.Count - 1, (int)(q * us.Count))];
        Console.WriteLine($"{what}: n {us.Count}, median {At(0.5):F1} µs, p90 {At(0.9):F1} µs, p99 {At(0.99):F1} µs, max {us[^1]:F1} µs");
    }
}
