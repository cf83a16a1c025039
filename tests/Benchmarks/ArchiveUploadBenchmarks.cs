using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Match3.App;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// The map with a signed-in player whose archive is about half a megabyte of JSON, and the cloud upload asked on
/// its frame. The backend address is a closed port on this machine: nothing leaves it. On the game's store file
/// (<c>file</c>) the frame's commits count as they do in play; in memory they cost nothing.
/// </summary>
internal sealed class ArchiveUploadScene : IDisposable
{
    public readonly GameHost Host = new(new SeededRandom(5));
    readonly string _folder = Directory.CreateTempSubdirectory("m3bench").FullName;
    readonly SqlitePreferences? _file;
    public CloudArchiveService Cloud => ServiceRegistry.Instance.Get<CloudArchiveService>()!;

    public ArchiveUploadScene(int records = 300, bool file = false)
    {
        if (file) _file = new SqlitePreferences(Path.Combine(_folder, SqlitePreferences.DefaultFileName));
        HomeScene.Boot(Host, _folder, _file);
        KVSdkSettings.Override = new KVSdkSettings
        {
            UseLoopback = true,
            TestAddresses = new IPAddresses { Host = "127.0.0.1", Port = 1, UseHttpsProtocol = false },
        };
        // records of about 1.7 KB of JSON each, as the game's larger saves are
        for (int i = 0; i < records; i++)
            PlayerDataStore.Save("Bench_Record_" + i, Enumerable.Range(0, 100).ToDictionary(k => "entry_" + k, k => k * 1000 + i));
        var user = new UserInfo { Userid = "bench-user-1" };
        AccountManager.SetCurrentUser(user);
        typeof(AccountManager).GetProperty("ServerUser")!.SetValue(AccountManager.Instance, user);
        typeof(BackendSessionServices).GetField("_userInfo", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(ServiceRegistry.Instance.Get<BackendSessionServices>(), user);
        Cloud.OpenLevel = 0;
        // the timed attempt every minute stays out of the frames measured
        Cloud.NextUploadTime = double.MaxValue;
        Host.StepFrames(60);
    }

    public long ArchiveBytes => PlayerDataStore.ExportCurrentArchive().Count;

    /// <summary>Asks for the upload on this frame and steps the frames until its answer (a refused connection) is in.</summary>
    public (double askMs, long askBytes, double worstFrameMs, long frameBytes) UploadOnce()
    {
        int code = 0;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        Cloud.UploadArchive(c => code = c);
        double ask = sw.Elapsed.TotalMilliseconds;
        long askBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        double worst = 0;
        long frames = 0;
        var deadline = Stopwatch.StartNew();
        while (code == 0 && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Host.StepFrame();
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            frames += GC.GetAllocatedBytesForCurrentThread() - f0;
            Thread.Sleep(1);
        }
        return (ask, askBytes, worst, frames);
    }

    public void Dispose()
    {
        Host.Shutdown();
        KVSdkSettings.Override = null;
        _file?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>The frame that asks for the cloud upload: what it takes on the frame thread (the packing beside it is not counted).</summary>
[MemoryDiagnoser]
public class ArchiveUploadFrame
{
    ArchiveUploadScene? _scene;
    int _code;

    [GlobalSetup] public void Setup() => _scene = new ArchiveUploadScene();
    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();

    [IterationCleanup]
    public void Drain()
    {
        var deadline = Stopwatch.StartNew();
        while (_code == 0 && deadline.Elapsed < TimeSpan.FromSeconds(30)) { _scene!.Host.StepFrame(); Thread.Sleep(1); }
        _code = 0;
    }

    [Benchmark, InvocationCount(1)]
    public void AskingFrame()
    {
        _scene!.Cloud.UploadArchive(c => _code = c);
        _scene.Host.StepFrame();
    }
}

/// <summary>"archiveupload [rounds] [file]": the asking frame's time and bytes, and the worst frame until the answer, round by round.</summary>
internal static class ArchiveUploadRounds
{
    public static void Run(int rounds, bool file = false)
    {
        using var scene = new ArchiveUploadScene(file: file);
        Console.WriteLine(file ? "store: the game's file" : "store: in memory");
        var json = System.Text.Encoding.UTF8.GetByteCount(Newtonsoft.Json.JsonConvert.SerializeObject(PlayerDataStore.ExportCurrentArchive()));
        Console.WriteLine($"archive: {scene.ArchiveBytes} keys, {json / 1024} KB of JSON");
        var asks = new List<double>();
        var worsts = new List<double>();
        var bytes = new List<long>();
        var later = new List<long>();
        for (int i = 0; i < rounds; i++)
        {
            var (ask, askBytes, worst, frameBytes) = scene.UploadOnce();
            if (i == 0) continue; // the first round warms the code up
            asks.Add(ask); worsts.Add(worst); bytes.Add(askBytes); later.Add(frameBytes);
        }
        static T Median<T>(List<T> v) { v.Sort(); return v[v.Count / 2]; }
        // what the answer of an archive download does with that archive: unzip, read, parse (on the frame thread before)
        var dir = Directory.CreateTempSubdirectory("m3bench-dl").FullName;
        try
        {
            var entry = Path.Combine(dir, "bench-user-1");
            File.WriteAllText(entry, Newtonsoft.Json.JsonConvert.SerializeObject(PlayerDataStore.ExportCurrentArchive()));
            var zipPath = Path.Combine(dir, "bench-user-1.zip");
            new LZipArchiveZipHelper().Compress(entry, zipPath);
            var unpacks = new List<double>();
            for (int i = 0; i < Math.Max(3, rounds); i++)
            {
                File.Delete(entry);
                var sw = Stopwatch.StartNew();
                new LZipArchiveZipHelper().DeCompress(zipPath, dir, "bench-user-1");
                var obj = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(entry));
                _ = obj.Properties().ToDictionary(p => p.Name, p => (object?)p.Value);
                unpacks.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"a downloaded archive unzipped, read and parsed: median {Median(unpacks):F3} ms");
            // what the downloader does on the frame when a transfer ends: the file's check, then its copy into place
            var pack = Path.Combine(dir, "pack.bin");
            File.WriteAllBytes(pack, Enumerable.Range(0, 1 << 20).Select(i => (byte)(i * 7 + i / 251)).ToArray());
            var checks = new List<double>();
            for (int i = 0; i < Math.Max(3, rounds); i++)
            {
                var sw = Stopwatch.StartNew();
                using (var fs = new FileStream(pack, FileMode.Open, FileAccess.Read, FileShare.Read)) _ = Utility.GetCRC32Hash(fs);
                File.Copy(pack, pack + ".copy", true);
                checks.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"a finished 1 MB download checked and copied: median {Median(checks):F3} ms");
        }
        finally { Directory.Delete(dir, true); }
        Console.WriteLine($"asking call on the frame thread: median {Median(asks):F3} ms, {Median(bytes)} B; worst later frame median {Median(worsts):F3} ms; later frames {Median(later)} B in all ({rounds - 1} rounds)");
    }
}
