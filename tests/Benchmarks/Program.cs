using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Match3.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project tests/Benchmarks -- --filter '*'     every benchmark
    // dotnet run -c Release --project tests/Benchmarks -- frames [cycles]  single-frame spread (median, p99)
    // dotnet run -c Release --project tests/Benchmarks -- allocs [frames]  what idle and busy frames allocate, by type
    // dotnet run -c Release --project tests/Benchmarks -- cascade [cycles] single-frame spread of cascades on a full page
    // dotnet run -c Release --project tests/Benchmarks -- passprofile fresh|aged|first N [level12]  N first passes on fresh pages (45 a page), on a page after 200, or each the first of a fresh page, for a profiler
    // dotnet run -c Release --project tests/Benchmarks -- freshpass N [level12] [column] [collect]  N first passes, each on a fresh page after a 3 × 3 (or column of four) clear, without the harness, with what the runtime still compiles (collect: a full collection before each clear)
    // dotnet run -c Release --project tests/Benchmarks -- autoplay [levels] [rounds]  whole auto-played levels on one thread
    // dotnet run -c Release --project tests/Benchmarks -- autoplayruns [rounds] [TESTER_FOLDER ...]  whole runs of the built tester on 1 and 4 workers, a fresh process each
    // dotnet run -c Release --project tests/Benchmarks -- strategyread [runs]  the first read of the shipped difficulty strategy in a fresh process, the board's reader against the general serializer
    // dotnet run -c Release --project tests/Benchmarks -- prefswrite [writes]  the play minute's two counter writes to the store file: time and bytes
    // dotnet run -c Release --project tests/Benchmarks -- archiveupload [rounds] [file]  the frame that asks for the cloud upload, and the frames until its answer (file: on the game's store file)
    // dotnet run -c Release --project tests/Benchmarks -- archivereplace [rounds] [records]  an account switch's whole-archive replace, a reset's copy and delete and its copy put back, on the store file
    // dotnet run -c Release --project tests/Benchmarks -- levelupdate [rounds]  the frames of a level pack's install over a folder of the shipped levels' size
    // dotnet run -c Release --project tests/Benchmarks -- home [frames]   idle frames of the map and of a form over it, by type of what they allocate
    // dotnet run -c Release --project tests/Benchmarks -- ranksdraw [rounds] [rows]  the first draw list after turning to the ranks page, and each while its list scrolls 12 px a frame
    // dotnet run -c Release --project tests/Benchmarks -- launch [runs] [window] [APP_FOLDER ...]  whole starts of the built game to its first frame
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "ranksdraw")
        {
            RanksDrawFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 100);
            return 0;
        }
        if (args.Length > 0 && args[0] == "launch") { LaunchTimes.Run(args.Skip(1).ToArray()); return 0; }
        if (args.Length > 0 && args[0] == "autoplayruns") { TesterRuns.Run(args.Skip(1).ToArray()); return 0; }
        if (args.Length > 0 && args[0] == "strategyread") { StrategyReads.Run(args.Skip(1).ToArray()); return 0; }
        if (args.Length > 1 && args[0] == "strategyread-once") { StrategyReads.Once(args[1]); return 0; }
        if (args.Length > 0 && args[0] == "liveops")
        {
            LiveOpsFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000, args.Skip(2).ToList());
            return 0;
        }
        if (args.Length > 0 && args[0] == "liveopsallocs")
        {
            LiveOpsAllocations.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? args[2] : "map", args.Contains("draw"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "prefswrite") { PrefsWrites.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200); return 0; }
        if (args.Length > 0 && args[0] == "archiveupload") { ArchiveUploadRounds.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20, args.Contains("file")); return 0; }
        if (args.Length > 0 && args[0] == "archivereplace")
        {
            ArchiveReplaces.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 300);
            return 0;
        }
        if (args.Length > 0 && args[0] == "levelupdate") { LevelUpdates.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20); return 0; }
        if (args.Length > 0 && args[0] == "liveopstimers") { LiveOpsTimers.Run(args.Length > 1 ? args[1] : "map"); return 0; }
        if (args.Length > 0 && args[0] == "liveopsbisect") { LiveOpsBisect.Run(args.Length > 1 ? args[1] : "map"); return 0; }
        if (args.Length > 0 && args[0] == "liveopsdraw") { LiveOpsDrawProfile.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? args[2] : "map"); return 0; }
        if (args.Length > 0 && args[0] == "liveopsprofile")
        {
            LiveOpsProfile.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000, args.Length > 2 ? args[2] : "map");
            return 0;
        }
        if (args.Length > 0 && args[0] == "homeprofile")
        {
            HomeProfile.Run(args.Length > 2 && args[2] == "form" ? HomeView.PreLevelForm : HomeView.Map, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "home")
        {
            HomeFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
            return 0;
        }
        if (args.Length > 0 && args[0] == "frames")
        {
            FrameSpread(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);
            return 0;
        }
        if (args.Length > 0 && args[0] == "gravity")
        {
            GravitySpread(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100);
            return 0;
        }
        if (args.Length > 0 && args[0] == "build")
        {
            // level builds only (build N [level] [warm]), timed one by one, for a profiler to sample
            // level 0: the first shipped level with two pages; warm: every build on one module, after the last one's release
            int level = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 12;
            bool warm = args.Length > 3 && args[3] == "warm";
            var text = LevelFiles.Text(level == 0 ? LevelFiles.FirstWithPages(2) : level);
            var times = new List<double>();
            int collections = 0;
            var paused = TimeSpan.Zero;
            var b = new LevelBuild();
            for (int i = 0; i < int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                if (!warm || i == 0) b.Module();
                int gc0 = GC.CollectionCount(0);
                var pause0 = GC.GetTotalPauseDuration();
                long t0 = Stopwatch.GetTimestamp();
                b.BuildOnce(text);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                collections += GC.CollectionCount(0) - gc0;
                paused += GC.GetTotalPauseDuration() - pause0;
                if (warm) b.EndLevel(); else b.Drop();
            }
            // the later half: the code is compiled by then as in a game that has run a while
            var late = times.Skip(times.Count / 2).ToList();
            Console.WriteLine($"read and build: median {Pct(times, 0.5):F0} µs, p90 {Pct(times, 0.9):F0} µs; later half median {Pct(late, 0.5):F0} µs, p90 {Pct(late, 0.9):F0} µs ({times.Count} builds, {collections} collections inside them, pausing {paused.TotalMilliseconds / times.Count * 1000:F0} µs a build on average)");
            return 0;
        }
        if (args.Length > 0 && args[0] == "read")
        {
            // read N [level]: the level text read alone, timed one by one (later-half median, as build gives it)
            int level = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 12;
            var text = LevelFiles.Text(level == 0 ? LevelFiles.FirstWithPages(2) : level);
            var times = new List<double>();
            for (int i = 0; i < int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                GC.KeepAlive(Match3.Board.EliminateLevelGroupData.ReadLevelGroup(text));
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            var late = times.Skip(times.Count / 2).ToList();
            Console.WriteLine($"read: later half median {Pct(late, 0.5):F1} µs, p90 {Pct(late, 0.9):F1} µs ({times.Count} reads)");
            return 0;
        }
        if (args.Length > 0 && args[0] == "levelends")
        {
            // levelends N [level]: builds and ends a level N times on one module, with the heap after each hundredth
            int level = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 12;
            var text = LevelFiles.Text(level == 0 ? LevelFiles.FirstWithPages(2) : level);
            var b = new LevelBuild();
            b.Module();
            for (int i = 1; i <= int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture); i++)
            {
                b.BuildOnce(text);
                b.EndLevel();
                if (i % 100 == 0) Console.WriteLine($"{i} levels: heap {GC.GetTotalMemory(true) / 1024} KB, {b.ObjectCount()} objects in the scene");
            }
            return 0;
        }
        if (args.Length > 0 && args[0] == "passprofile")
        {
            // first passes on fresh pages (45 each, as the benchmark measures), on one page after 200, or each on a page of its own (passprofile fresh|aged|first N [level12]), for a profiler
            FreshPass.Profile(args[1] != "aged", int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length > 3 && args[3] == "level12" ? PageKind.Level12 : PageKind.Full, args[1] == "first" ? 1 : 45);
            return 0;
        }
        if (args.Length > 0 && args[0] == "markprofile")
        {
            // the pass's cell marks after a clear, first from a cold cache, then again at once (markprofile fresh|aged N [level12])
            FreshPass.Marks(args[1] != "aged", int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length > 3 && args[3] == "level12" ? PageKind.Level12 : PageKind.Full);
            return 0;
        }
        if (args.Length > 0 && args[0] == "freshpass")
        {
            FreshPass.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Contains("level12") ? PageKind.Level12 : PageKind.Full,
                args.Contains("column") ? ClearShape.Column : ClearShape.Block, args.Contains("collect"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "gravityloop")
        {
            // first gravity passes on a page in play, for a profiler to sample (gravityloop N [level12])
            using var scene = args.Length > 2 && args[2] == "level12" ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
            scene.Settle();
            double total = 0;
            var windows = new List<(long a, long b)>();
            int n = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            bool level = args.Length > 2 && args[2] == "level12";
            for (int i = 0; i < n; i++)
            {
                scene.Settle();
                // the level's page fills its block with boosters from earlier cascades: they go first
                if (level) scene.RemoveBoosters();
                scene.RemoveBlock();
                long t0 = Stopwatch.GetTimestamp();
                scene.Mover.RefillBoard();
                long t1 = Stopwatch.GetTimestamp();
                total += Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
                windows.Add((t0, t1));
            }
            // the median and the fastest tenth shrug off passes slowed by other work on a shared machine
            var sorted = windows.Select(w => Stopwatch.GetElapsedTime(w.a, w.b).TotalMicroseconds).OrderBy(x => x).ToArray();
            Console.WriteLine($"mean first pass {total / n:F1} µs, median {sorted[n / 2]:F1} µs, p10 {sorted[n / 10]:F1} µs");
            // M3_PASS_WINDOWS=file: the start and end timestamps of each measured pass, to pick a profiler's samples
            if (Environment.GetEnvironmentVariable("M3_PASS_WINDOWS") is { Length: > 0 } path)
                File.WriteAllLines(path, windows.Select(w => $"{w.a} {w.b}"));
            return 0;
        }
        if (args.Length > 0 && args[0] == "fingerprint")
        {
            // a digest of the boards after seeded cascades and of the next random draw: equal digests
            // before and after a change to the pass mean the pieces landed in the same places
            foreach (var kind in new[] { PageKind.Level12, PageKind.Full })
            {
                using var scene = kind == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 4));
                var sb = new System.Text.StringBuilder();
                for (int cycle = 0; cycle < 40; cycle++)
                {
                    scene.Settle();
                    foreach (var c in scene.Cells) sb.Append(c?.GetMiddleItem()?.GetItemType().ToString() ?? "-").Append(',');
                    sb.Append(scene.Host.Random.Range(0, 1000)).Append('|');
                    scene.ClearBlock(cycle % 7, cycle % 5);
                    scene.Manager.RequestFullCheck();
                    for (int f = 0; f < 7; f++)
                    {
                        scene.Host.StepFrame();
                        foreach (var c in scene.Cells) sb.Append(c?.GetMiddleItem() is { } p ? p.GetItemType() + "@" + p.GameObject.WorldPosition.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) : "-").Append(',');
                    }
                }
                var digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(sb.ToString())));
                Console.WriteLine($"{kind} fingerprint {digest[..16]} ({sb.Length} chars)");
            }
            return 0;
        }
        if (args.Length > 0 && args[0] == "idle")
        {
            // idle frames only, for a profiler to sample
            using var scene = args.Length > 2 && args[2] == "full" ? BoardScene.Full(SeededPages.WithMoves(3, 6, 2)) : BoardScene.Level(12);
            scene.Settle();
            for (int k = 0; k < 5; k++)
            {
                scene.Host.StepFrames(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) / 5);
            }
            return 0;
        }
        if (args.Length > 0 && args[0] == "cascade")
        {
            CascadeSpread(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100);
            WriteSlowFrames();
            return 0;
        }
        if (args.Length > 0 && args[0] == "autoplay")
        {
            var levels = args.Length > 1 ? Match3.Autoplay.CommandLine.ParseLevels(args[1]) : null;
            AutoplaySpeed.Run(levels ?? new List<int> { 2, 12, 31 }, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
            return 0;
        }
        if (args.Length > 0 && args[0] == "autoplayallocs")
        {
            // autoplayallocs [levels] [runs]: what the tester's runs allocate, by type (allocation ticks, one per ~100 KB)
            var levels = args.Length > 1 ? Match3.Autoplay.CommandLine.ParseLevels(args[1]) : null;
            AllocationSampler.TesterRuns(levels ?? Enumerable.Range(1, 40).ToList(), args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2);
            return 0;
        }
        if (args.Length > 0 && args[0] == "buildallocs")
        {
            // buildallocs N [level] [warm]: what single read-and-builds allocate, by type (warm: on one module, level after level)
            AllocationSampler.Builds(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 12,
                args.Length > 3 && args[3] == "warm");
            return 0;
        }
        if (args.Length > 0 && args[0] == "scanspeed") { ScanSpeed.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20000); return 0; }
        if (args.Length > 0 && args[0] == "autoplayworkers")
        {
            if (!AutoplayWorkerSpeed.UnderTesterCollector) return AutoplayWorkerSpeed.RunAsTester(args);
            var levels = args.Length > 1 ? Match3.Autoplay.CommandLine.ParseLevels(args[1]) : null;
            AutoplayWorkerSpeed.Run(levels ?? Enumerable.Range(1, 40).ToList(), args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2,
                args.Length > 3 ? args.Skip(3).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToList() : new List<int> { 1, 4 });
            return 0;
        }
        if (args.Length > 0 && args[0] == "moduleinit")
        {
            // moduleinit N: the module's set-up on N new hosts, bytes and time of each
            ModuleInit.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 400);
            return 0;
        }
        if (args.Length > 0 && args[0] == "fallallocs")
        {
            // fallallocs N [level12|full|both] [clears]: N clears from the level's first, then N more after as many again
            // and 5 s of wall time (played a while); the last lists each clear of the keep-every-copy runs that allocated
            FallAllocations.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000,
                args.Length > 2 && args[2] != "both" ? (args[2] == "full" ? PageKind.Full : PageKind.Level12) : null,
                args.Length > 3 && args[3] == "clears");
            return 0;
        }
        if (args.Length > 0 && args[0] == "allocs")
        {
            int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;
            AllocationSampler.IdleAndBusy(frames);
            AllocationSampler.Cascades(frames / CascadeFrame.Frames);
            return 0;
        }
        GameRuntimeDefault.Apply();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// Times single frames, which BenchmarkDotNet only reports as a mean of many: idle frames of a
    /// settled page, and busy frames (the 30 frames after a 3 × 3 block is cleared, page settled in between).
    /// </summary>
    static void FrameSpread(int cycles)
    {
        foreach (var kind in new[] { PageKind.Level12, PageKind.Full })
        {
            using var scene = kind == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
            scene.Settle();
            var idle = new List<double>();
            var busy = new List<double>();
            long idleBytes = 0;
            for (int cycle = 0; cycle < cycles; cycle++)
            {
                scene.Settle();
                scene.Host.StepFrames(400); // the hint is showing
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 10; i++) idle.Add(Time(scene));
                idleBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                scene.ClearBlock();
                for (int i = 0; i < BusyFrame.Frames; i++) busy.Add(Time(scene));
            }
            Console.WriteLine($"{kind}: idle frame median {Pct(idle, 0.5):F1} µs, p99 {Pct(idle, 0.99):F1} µs, {idleBytes / (double)idle.Count:F0} B/frame; " +
                $"busy frame median {Pct(busy, 0.5):F1} µs, p99 {Pct(busy, 0.99):F1} µs ({busy.Count} frames)");
        }
    }

    /// <summary>The first gravity pass after a 3 × 3 clear, on a fresh page: with an empty pool, and with parked pieces to spawn from.</summary>
    static void GravitySpread(int runs)
    {
        foreach (var kind in new[] { PageKind.Level12, PageKind.Full })
            foreach (bool warm in new[] { false, true })
            {
                if (Environment.GetEnvironmentVariable("M3_LIVE_ONLY") == "1") break;
                var times = new List<double>();
                for (int n = 0; n < runs; n++)
                {
                    using var scene = kind == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
                    scene.Mover.RefillBoard();
                    scene.Host.StepFrame();
                    if (warm) scene.ParkPieces(6);
                    scene.RemoveBlock();
                    long t0 = Stopwatch.GetTimestamp();
                    scene.Mover.RefillBoard();
                    times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                }
                Console.WriteLine($"{kind} first gravity pass, pool {(warm ? "holding pieces" : "empty")}: median {Pct(times, 0.5):F1} µs, p90 {Pct(times, 0.9):F1} µs ({runs} runs)");
            }
        // on a page in play: settled by its controller, then cleared
        foreach (var kind in new[] { PageKind.Level12, PageKind.Full })
        {
            using var scene = kind == PageKind.Level12 ? BoardScene.Level(12) : BoardScene.Full(SeededPages.NoLine(5, 5));
            var times = new List<double>();
            scene.Settle();
            for (int n = 0; n < runs; n++)
            {
                scene.Settle();
                scene.RemoveBlock();
                long t0 = Stopwatch.GetTimestamp();
                scene.Mover.RefillBoard();
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
            Console.WriteLine($"{kind} first gravity pass on a page in play: median {Pct(times, 0.5):F1} µs, p90 {Pct(times, 0.9):F1} µs ({runs} runs)");
        }
    }

    /// <summary>
    /// Single frames of the controller while a cleared 3 × 3 block of plain pieces cascades on a full
    /// four-colour page (the boosters of earlier cycles are taken off first, untimed).
    /// M3_CASCADE_DETAIL=1 also says which frames are the slowest hundredth.
    /// </summary>
    static void CascadeSpread(int cycles)
    {
        using var scene = BoardScene.Full(SeededPages.NoLine(5, 4));
        scene.Settle();
        // sized up front: the harness's own lists must not count as frame allocations
        var frames = new List<double>(cycles * CascadeFrame.Frames);
        var detail = new List<(int cycle, int frame, double us, int gc, long bytes, int matches)>(cycles * CascadeFrame.Frames);
        SlowFrames.Capacity = Math.Max(SlowFrames.Capacity, cycles * CascadeFrame.Frames);
        var cleared = new List<int>(cycles);
        long bytes = 0;
        for (int cycle = 0; cycle < cycles; cycle++)
        {
            scene.Settle();
            scene.RemoveBoosters();
            cleared.Add(scene.ClearBlock());
            scene.Manager.RequestFullCheck();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < CascadeFrame.Frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                int g0 = GC.CollectionCount(0);
                int c0 = scene.Manager.cascadeCount;
                frames.Add(Time(scene));
                detail.Add((cycle, i, frames[^1], GC.CollectionCount(0) - g0, GC.GetAllocatedBytesForCurrentThread() - b0, scene.Manager.cascadeCount - c0));
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        if (Environment.GetEnvironmentVariable("M3_CASCADE_DETAIL") == "1")
        {
            var slow = detail.OrderByDescending(d => d.us).Take(detail.Count / 100).ToList();
            Console.WriteLine($"slowest 1 %: {slow.Count} frames, from {slow.Min(d => d.us):F0} µs; with a collection {slow.Count(d => d.gc > 0)}, resolving a match {slow.Count(d => d.matches > 0)}, allocating {slow.Count(d => d.bytes > 0)}");
            Console.WriteLine("  by cycle tenth: " + string.Join(" ", Enumerable.Range(0, 10).Select(k => slow.Count(d => d.cycle * 10 / cycles == k))));
            Console.WriteLine("  by frame: " + string.Join(" ", slow.GroupBy(d => d.frame).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}")));
            var late = detail.Where(d => d.cycle >= cycles / 2).Select(d => d.us).ToList();
            Console.WriteLine($"  second half of the cycles: median {Pct(late, 0.5):F1} µs, p99 {Pct(late, 0.99):F1} µs");
            Console.WriteLine("  pieces cleared by cycle: " + string.Join(" ", cleared));
            Console.WriteLine("  bytes by cycle: " + string.Join(" ", detail.GroupBy(d => d.cycle).Select(g => g.Sum(d => d.bytes))));
            Console.WriteLine($"  all frames with a collection: {detail.Count(d => d.gc > 0)}, resolving: {detail.Count(d => d.matches > 0)} (p50 {Pct(detail.Where(d => d.matches > 0).Select(d => d.us).ToList(), 0.5):F0} µs)");
        }
        Console.WriteLine($"cascade frame median {Pct(frames, 0.5):F1} µs, p90 {Pct(frames, 0.9):F1} µs, p99 {Pct(frames, 0.99):F1} µs, " +
            $"{bytes / (double)frames.Count:F0} B/frame ({frames.Count} frames)");
    }

    static double Time(BoardScene scene)
    {
        long t0 = Stopwatch.GetTimestamp();
        scene.Host.StepFrame();
        long t1 = Stopwatch.GetTimestamp();
        double us = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
        if (us > SlowFrameMicros) SlowFrames.Add((t0, t1));
        return us;
    }

    // M3_SLOW_FRAMES=file: the timestamps of frames over 250 µs (M3_SLOW_MICROS to change it), to pick a profiler's samples
    static readonly double SlowFrameMicros = Environment.GetEnvironmentVariable("M3_SLOW_FRAMES") is not { Length: > 0 } ? double.MaxValue
        : double.TryParse(Environment.GetEnvironmentVariable("M3_SLOW_MICROS"), System.Globalization.CultureInfo.InvariantCulture, out var us) ? us : 250;
    static readonly List<(long a, long b)> SlowFrames = new();

    static void WriteSlowFrames()
    {
        if (Environment.GetEnvironmentVariable("M3_SLOW_FRAMES") is { Length: > 0 } path)
            File.WriteAllLines(path, SlowFrames.Select(w => $"{w.a} {w.b}"));
    }

    static double Pct(List<double> xs, double p)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)(p * (s.Count - 1)), 0, s.Count - 1)];
    }
}
