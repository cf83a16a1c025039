using System.Diagnostics;
using Gridlark;
using Match3.App;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// "levelupdate [ROUNDS]": a level pack installed over a level folder of the shipped levels' size, the pack already in
/// the download cache so no transfer runs: every frame from the one that starts the update to the one that hears it
/// finish is timed on the frame thread (the longest and their sum), a millisecond apart, on the game's store file. One
/// store write alone after it gives the floor of the last frame, which writes the pack's record.
/// </summary>
internal static class LevelUpdates
{
    public static void Run(int rounds)
    {
        // the log's lines are made as in the game, not printed
        Log.ConsoleEnabled = false;
        var shipped = Path.Combine(LevelFiles.DataRoot, "levels");
        var files = Directory.GetFiles(shipped, "*", SearchOption.AllDirectories);
        Console.WriteLine($"installed folder: {files.Length} files, {files.Sum(f => new System.IO.FileInfo(f).Length) / 1024} KB");
        var worst = new List<double>();
        var total = new List<double>();
        var frameCounts = new List<int>();
        var alone = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var (w, t, n, a) = Once(shipped);
            // the first round compiles the update's code: left out
            if (r == 0) continue;
            worst.Add(w);
            total.Add(t);
            frameCounts.Add(n);
            alone.Add(a);
        }
        worst.Sort();
        total.Sort();
        frameCounts.Sort();
        alone.Sort();
        Console.WriteLine($"update's frames: longest median {worst[worst.Count / 2]:F2} ms (least {worst[0]:F2}, most {worst[^1]:F2}); "
                          + $"all of them median {total[total.Count / 2]:F2} ms; median {frameCounts[frameCounts.Count / 2]} frames; "
                          + $"one store write alone median {alone[alone.Count / 2]:F2} ms ({worst.Count} rounds)");
    }

    static (double worstMs, double totalMs, int frames, double aloneMs) Once(string shipped)
    {
        using (var scene = new StoreFileScene("m3levelupdate", 3, "user"))
        {
            var (folder, host, prefs, env) = (scene.Folder, scene.Host, scene.Store, AppEnvironment.Current);
            env.ApplicationVersion = "1.0.5";
            LevelUpdater.SetLevelVersion("1.0.5");
            // a store in use, not one just made
            for (int i = 0; i < 20; i++) prefs.SetString("bench_" + i, new string('x', 1000));
            LevelUpdateSettings.Default.downloadURL = "http://127.0.0.1:1/";
            LevelUpdateSettings.Enabled = true;
            Copy(shipped, LevelUpdater.LevelUpdatePath);

            // one new level and its manifest, packed as the content side packs them
            var src = Path.Combine(folder, "src");
            Directory.CreateDirectory(Path.Combine(src, "main"));
            File.WriteAllText(Path.Combine(src, "main", "5000.txt"), LevelFiles.Text(12));
            new LevelManifest { major = 1, minor = 0, revision = 5, build = 1, levelInfos = new() { new LevelInfo { level = 5000, type = 1 } } }
                .Save(Path.Combine(src, LevelUpdater.ManifestFileName));
            var packed = Path.Combine(folder, "pack.levels");
            FileCombine.CombineFiles(FileCombine.ListFiles(src), src, packed);
            var bytes = File.ReadAllBytes(packed);
            var header = new LevelUpdateHeader { version = "1.0.5.1", hash = Utility.GetCRC32Hash(bytes), length = bytes.LongLength };
            Directory.CreateDirectory(LevelUpdater.TemporaryCachePath);
            File.WriteAllBytes(Path.Combine(LevelUpdater.TemporaryCachePath, header.hash), bytes);

            var up = LevelUpdater.Ensure();
            host.StepFrames(5);
            string? error = "none";
            bool finished = false;
            double worst = 0, total = 0;
            int frames = 0;
            var wall = Stopwatch.StartNew();
            long t0 = Stopwatch.GetTimestamp();
            up.StartLevelUpdate(new[] { header }, null, e => { error = e; finished = true; });
            while (!finished && wall.Elapsed < TimeSpan.FromSeconds(60))
            {
                host.StepFrame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                worst = Math.Max(worst, ms);
                total += ms;
                frames++;
                Thread.Sleep(1);
                t0 = Stopwatch.GetTimestamp();
            }
            if (!finished || error != null || !LevelUpdater.HasVersion("1.0.5.1"))
                throw new InvalidOperationException("the update did not install: " + (finished ? error : "no answer"));
            long a0 = Stopwatch.GetTimestamp();
            prefs.SetString("bench_after", new string('y', 300));
            return (worst, total, frames, Stopwatch.GetElapsedTime(a0).TotalMilliseconds);
        }
    }

    static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
