using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Match3.Benchmarks;

/// <summary>
/// Whole runs of the built tester, a fresh process each, as a designer starts it: the first 40 levels,
/// 2 runs each, seed 1, on 1 and on 4 workers. The figure is the tester's own "x real time over N
/// worker(s)" line, start-up of the workers' code included; four workers over one is how well the run
/// uses the cores. A folder holds a build (its dll is run through dotnet) or a native publish (its
/// executable is run). Several builds are run in turn, round by round, so a machine that grows busier
/// weighs on each alike; each figure carries the load the machine had when it ran.
/// </summary>
static partial class TesterRuns
{
    // autoplayruns ROUNDS [TESTER_FOLDER ...]
    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 5;
        var folders = args.Skip(1).ToList();
        if (folders.Count == 0) folders.Add(Path.Combine(RepoRoot(), "tools", "autoplay", "bin", "Release", "net10.0"));
        int[] workers = { 1, 4 };
        var factors = folders.Select(_ => workers.Select(_ => new List<double>()).ToArray()).ToArray();
        var csv = Path.Combine(Path.GetTempPath(), "m3runs-" + Guid.NewGuid().ToString("N") + ".csv");
        try
        {
            for (int round = 0; round < rounds; round++)
                for (int f = 0; f < folders.Count; f++)
                    for (int w = 0; w < workers.Length; w++)
                    {
                        double? x = Once(folders[f], workers[w], csv, out string hash);
                        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
                        Console.WriteLine($"round {round + 1}, {folders[f]}, {workers[w]} worker(s): {(x is double v ? v.ToString("0", CultureInfo.InvariantCulture) + "x" : "no figure")}, load {load}, csv {hash}");
                        if (x is double y) factors[f][w].Add(y);
                    }
        }
        finally { File.Delete(csv); }
        Console.WriteLine($"{rounds} rounds, medians (min–max) of the real-time factor in all:");
        for (int f = 0; f < folders.Count; f++)
        {
            var one = Median(factors[f][0]);
            var four = Median(factors[f][1]);
            Console.WriteLine($"  {folders[f]}: 1 worker {Spread(factors[f][0])}; 4 workers {Spread(factors[f][1])}; 4 over 1 {(one > 0 ? four / one : 0):0.00}x");
        }
    }

    static double? Once(string folder, int workers, string csv, out string hash)
    {
        // a build runs its dll through dotnet; a native publish (no dll beside it) runs its executable
        var dll = Path.Combine(folder, "Match3.Autoplay.dll");
        bool managed = File.Exists(dll);
        var psi = new ProcessStartInfo(managed ? "dotnet" : Path.Combine(folder, "Match3.Autoplay"))
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (managed) psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--levels", "1-40", "--runs", "2", "--seed", "1", "--workers", workers.ToString(CultureInfo.InvariantCulture), "--csv", csv })
            psi.ArgumentList.Add(a);
        File.Delete(csv); // a run that writes none shows "none", not the run before's
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the tester did not start");
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        hash = File.Exists(csv) ? Convert.ToHexString(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(csv)))[..8].ToLowerInvariant() : "none";
        var m = Factor().Match(output);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex(@"(\d+)x real time over \d+ worker")]
    private static partial Regex Factor();

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Match3.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    static double Median(List<double> xs)
    {
        if (xs.Count == 0) return 0;
        var s = xs.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string Spread(List<double> xs) =>
        xs.Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"{Median(xs):0}x ({xs.Min():0}–{xs.Max():0})");
}
