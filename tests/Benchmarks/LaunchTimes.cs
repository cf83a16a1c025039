using System.Diagnostics;
using System.Globalization;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// Whole starts of the built game, one process each on a fresh archive, run for one frame: the time
/// from the process start to its first frame (the game's own "first frame after" line) and the whole
/// process's wall time, as medians. Several builds are run in turn, round by round, so a machine that
/// grows busier weighs on each alike. Without "window" the game runs headless; with it, on the display
/// in DISPLAY (an X server already running, so its own start is not in the figure).
/// </summary>
static class LaunchTimes
{
    // launch RUNS [window] [APP_FOLDER ...]
    public static void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 9;
        bool window = args.Contains("window");
        var folders = args.Skip(1).Where(a => a != "window").ToList();
        if (folders.Count == 0) folders.Add(Path.Combine(RepoRoot(), "app", "bin", "Release", "net10.0"));
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("launch window: no DISPLAY (start an X server first, e.g. Xvfb :77 -screen 0 1400x1400x24 &)");
            return;
        }
        var first = folders.Select(_ => new List<double>()).ToList();
        var wall = folders.Select(_ => new List<double>()).ToList();
        var steps = folders.Select(_ => new List<(string Step, double At)>()).ToList();
        for (int round = -1; round < runs; round++)
        {
            for (int f = 0; f < folders.Count; f++)
            {
                var (toFirst, whole, marks) = Once(folders[f], window);
                if (round < 0) continue; // the first round fills the disk cache
                if (toFirst is double t) first[f].Add(t);
                wall[f].Add(whole);
                steps[f].AddRange(marks);
            }
        }
        Console.WriteLine($"{(window ? "window" : "headless")}, {runs} runs each, medians (min–max) in seconds:");
        for (int f = 0; f < folders.Count; f++)
        {
            string firstText = first[f].Count == 0 ? "no first-frame line" : "first frame " + Spread(first[f]);
            Console.WriteLine($"  {folders[f]}: {firstText}; whole process {Spread(wall[f])}");
            if (steps[f].Count > 0) Console.WriteLine("    steps (medians): " + StepMedians(steps[f]));
        }
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Match3.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    static (double? toFirst, double whole, List<(string Step, double At)> marks) Once(string folder, bool window)
    {
        var archive = Path.Combine(Path.GetTempPath(), "m3launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(archive);
        try
        {
            var psi = new ProcessStartInfo(Path.Combine(folder, OperatingSystem.IsWindows() ? "Match3.exe" : "Match3"))
            {
                WorkingDirectory = folder,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--frames");
            psi.ArgumentList.Add("1");
            if (!window) psi.ArgumentList.Add("--headless");
            psi.Environment["XDG_DATA_HOME"] = archive;
            long t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double whole = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            var log = output + err.Result;
            return (FirstFrame(log), whole, Steps(log));
        }
        finally
        {
            try { Directory.Delete(archive, true); } catch (IOException) { }
        }
    }

    static double? FirstFrame(string log)
    {
        int at = log.IndexOf(StartupTimeline.LogPrefix, StringComparison.Ordinal);
        if (at < 0) return null;
        at += StartupTimeline.LogPrefix.Length;
        int end = log.IndexOf(' ', at);
        return end > at && double.TryParse(log.AsSpan(at, end - at), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : null;
    }

    // The steps of the first-frame line ("first frame after 0.312 s: main 0.061, window 0.170, ..."),
    // each as seconds from the process start.
    internal static List<(string Step, double At)> Steps(string log)
    {
        var marks = new List<(string, double)>();
        int at = log.IndexOf(StartupTimeline.LogPrefix, StringComparison.Ordinal);
        if (at < 0) return marks;
        int lineEnd = log.IndexOf('\n', at);
        var line = lineEnd < 0 ? log[at..] : log[at..lineEnd];
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (colon < 0) return marks;
        foreach (var part in line[(colon + 2)..].Split(", "))
        {
            int space = part.TrimEnd().LastIndexOf(' ');
            if (space > 0 && double.TryParse(part.AsSpan(space + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                marks.Add((part[..space], s));
        }
        return marks;
    }

    // Each step's median over the runs, in the order the steps first came.
    static string StepMedians(List<(string Step, double At)> marks)
    {
        var order = marks.Select(m => m.Step).Distinct().ToList();
        return string.Join(", ", order.Select(step =>
        {
            var s = marks.Where(m => m.Step == step).Select(m => m.At).Order().ToList();
            double median = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
            return string.Create(CultureInfo.InvariantCulture, $"{step} {median:0.000}");
        }));
    }

    static string Spread(List<double> xs)
    {
        var s = xs.Order().ToList();
        double median = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{median:0.000} ({s[0]:0.000}–{s[^1]:0.000})");
    }
}
