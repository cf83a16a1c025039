using System.Diagnostics;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>
/// dotnet run --project tools/autoplay -- --levels 1-60 [--runs 5] [--seed 1] [--workers N] [--csv FILE] [--curve FILE]
///     [--max-game-seconds 1200] [--max-purchases 20] [--difficulty Easy:2]
/// Plays the shipped levels headless with the auto-play tester, runs shared out over the cores, and
/// prints each level's statistics line, a summary, each worker's speed and what the collector cost. Exits 1 when a level throws or hangs.
/// </summary>
internal static class HeadlessCommand
{
    public static int Run(string[] args)
    {
        // nothing is heard here: a clip needs only its length, which is what a playing source reads
        ClipSynth.MakeLengthsOnly();
        // nothing to do with the arguments, and every worker's first level waits for it
        var templates = HeadlessWarmup.BeginTemplates();
        if (!CommandLine.TryParse(args, out var cl, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        Log.ConsoleEnabled = cl.Verbose;
        Log.MinLevel = cl.Verbose ? LogLevel.Info : LogLevel.Error;
        var dataRoot = DataRoot.Locate();
        if (dataRoot == null) { Console.Error.WriteLine("data folder not found"); return 2; }

        var clock = Stopwatch.StartNew();
        var collector = CollectorUse.Now();
        CollectorBudget.Begin(cl.Levels.Count * (long)cl.Options.Runs);
        HeadlessWarmup.Begin(dataRoot, cl.Workers, cl.Levels, templates);
        var shared = new SharedRuns(cl.Levels, cl.Options, cl.Workers);
        // a thread of its own: the thread pool's own start-up (tens of ms cold) would hold the workers back
        ExceptionDispatchInfo? failed = null;
        var work = new Thread(() =>
        {
            try { shared.Play(); }
            catch (Exception ex) { failed = ExceptionDispatchInfo.Capture(ex); }
        }) { IsBackground = true, Name = "autoplay runs" };
        work.Start();
        bool tty = !Console.IsErrorRedirected;
        while (!work.Join(1000))
            Progress(shared.LevelsDone, cl.Levels.Count, shared.FramesSoFar, clock.Elapsed.TotalSeconds, tty);
        failed?.Throw();
        Progress(shared.LevelsDone, cl.Levels.Count, shared.FramesSoFar, clock.Elapsed.TotalSeconds, tty);
        if (tty) Console.Error.WriteLine();
        double wall = clock.Elapsed.TotalSeconds;
        var results = shared.Results;
        long frames = results.Sum(r => r.Frames);

        foreach (var r in results)
        {
            Console.WriteLine(r.StatisticsLine);
            if (r.Error != null) Console.WriteLine($"  level {r.Level}: {(r.Hung ? "HANG" : "ERROR")} {r.Error}");
        }
        var summary = Summary.Of(results);
        Console.WriteLine(summary.Text(cl.Options.Seed));
        Console.WriteLine($"frames stepped {frames.ToString(CultureInfo.InvariantCulture)} in {AutoplayRunner.Inv(wall, "0.0")} s wall: "
            + $"{AutoplayRunner.Inv(frames / Math.Max(wall, 1e-6), "0")} frames/s, {AutoplayRunner.Inv(frames / 60.0 / Math.Max(wall, 1e-6), "0")}x real time over {cl.Workers} worker(s)");
        foreach (var w in shared.Workers) Console.WriteLine(w.Text());
        // every collection stops all the workers: what it cost is what a worker more cannot win back
        Console.WriteLine(CollectorUse.Now().Since(collector, wall, frames));
        if (cl.Csv != null && !Summary.WriteCsv(cl.Csv, results, summary)) return 2;
        if (cl.Curve != null && !DifficultyCurve.Write(cl.Curve, DifficultyCurve.Text(results, DifficultyCurve.HardLevels(dataRoot)))) return 2;
        return summary.Faulty ? 1 : 0;
    }

    static void Progress(int done, int total, long frames, double seconds, bool tty)
    {
        var line = $"autoplay: {done}/{total} levels, {frames.ToString(CultureInfo.InvariantCulture)} frames, {AutoplayRunner.Inv(seconds, "0.0")} s";
        if (tty) Console.Error.Write("\r" + line);
        else Console.Error.WriteLine(line);
    }
}

internal sealed record CommandLine
{
    public const string Usage = "usage: autoplay --levels 1-60 [--runs 5] [--seed N] [--workers N] [--csv FILE] [--curve FILE] [--max-game-seconds S] [--max-purchases N] [--difficulty Easy|Hard|AlmostWin:TIER] [--verbose]";
    public List<int> Levels { get; init; } = new();
    public int Workers { get; init; } = Environment.ProcessorCount;
    public string? Csv { get; init; }
    /// <summary>Where the difficulty curve goes (level, win rate, moves left, predicted rate, hard flag).</summary>
    public string? Curve { get; init; }
    public bool Verbose { get; init; }
    public RunnerOptions Options { get; init; } = new();

    public static bool TryParse(string[] args, out CommandLine cl, out string problem)
    {
        cl = new CommandLine();
        problem = "";
        var o = new RunnerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            bool Int(out int v, int min)
            {
                var s = Value();
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min;
            }
            switch (a)
            {
                case "--levels":
                    var list = ParseLevels(Value());
                    if (list == null) { problem = "--levels wants a list such as 1-60 or 1,4,7-9"; return false; }
                    cl = cl with { Levels = list };
                    break;
                case "--runs": if (!Int(out var runs, 1)) { problem = "--runs wants a whole number of at least 1"; return false; } o = o with { Runs = runs }; break;
                case "--seed": if (!Int(out var seed, int.MinValue)) { problem = "--seed wants a whole number"; return false; } o = o with { Seed = seed }; break;
                case "--workers": if (!Int(out var w, 1)) { problem = "--workers wants a whole number of at least 1"; return false; } cl = cl with { Workers = w }; break;
                case "--max-purchases": if (!Int(out var p, 0)) { problem = "--max-purchases wants a whole number"; return false; } o = o with { MaxPurchases = p }; break;
                case "--max-game-seconds": if (!Int(out var g, 1)) { problem = "--max-game-seconds wants a whole number of seconds"; return false; } o = o with { MaxGameSeconds = g }; break;
                case "--csv": var f = Value(); if (string.IsNullOrWhiteSpace(f)) { problem = "--csv wants a file name"; return false; } cl = cl with { Csv = f }; break;
                case "--curve": var c = Value(); if (string.IsNullOrWhiteSpace(c)) { problem = "--curve wants a file name"; return false; } cl = cl with { Curve = c }; break;
                case "--verbose": cl = cl with { Verbose = true }; break;
                case "--difficulty":
                    if (!TryDifficulty(Value(), out var mode, out var tier)) { problem = "--difficulty wants Easy, Hard or AlmostWin and a tier, such as Easy:2"; return false; }
                    o = o with { Strategy = mode, StrategyTier = tier };
                    break;
                default: problem = $"unknown argument \"{a}\""; return false;
            }
        }
        if (cl.Levels.Count == 0) { problem = "no levels given"; return false; }
        cl = cl with { Options = o };
        return true;
    }

    /// <summary>"Easy:2", "Hard:0", "AlmostWin:1" (a mode without a tier takes tier 0).</summary>
    public static bool TryDifficulty(string? text, out Match3.Board.EliminateStrategyType mode, out int tier)
    {
        mode = Match3.Board.EliminateStrategyType.None;
        tier = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(':', StringSplitOptions.TrimEntries);
        if (parts.Length > 2 || !Enum.TryParse(parts[0], true, out mode) || mode == Match3.Board.EliminateStrategyType.None || !Enum.IsDefined(mode)) return false;
        return parts.Length == 1 || int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out tier) && tier >= 0;
    }

    /// <summary>"1-60", "7", "1,3,5-9"; null for anything else.</summary>
    public static List<int>? ParseLevels(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var levels = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-', StringSplitOptions.TrimEntries);
            if (ends.Length is < 1 or > 2) return null;
            if (!int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from) || from < 1) return null;
            int to = from;
            if (ends.Length == 2 && (!int.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out to) || to < from || to - from > 100_000)) return null;
            for (int l = from; l <= to; l++) levels.Add(l);
        }
        return levels.ToList();
    }
}

/// <summary>
/// A run's garbage is nearly all short-lived frame garbage, and the one collection a short run met
/// stopped every worker for 50-80 ms (4-5 % of a four-worker run's wall time) to find almost all of it
/// dead. A run that will fit is given room for all it allocates up front. A longer one is left to the
/// collector's own budget: one that outgrows the room meets a larger collection there than it would have.
/// </summary>
internal static class CollectorBudget
{
    /// <summary>Measured: 2.3 MB a run on levels 1-40, 3.0 MB on 1-106; the start allocates some tens of MB.</summary>
    public const long PerRun = 3L << 20, Start = 64L << 20, Bound = 1L << 30;

    /// <summary>The room asked for so many runs, or 0 when they would not fit in it.</summary>
    public static long For(long runs)
    {
        long size = Start + Math.Max(0, runs) * PerRun;
        return size <= Bound ? size : 0;
    }

    /// <summary>True when the room was given; asking costs one collection of a heap that is nearly empty.</summary>
    public static bool Begin(long runs)
    {
        long size = For(runs);
        if (size == 0) return false;
        try { return GC.TryStartNoGCRegion(size); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or InvalidOperationException) { return false; }
    }
}

/// <summary>The collector's counts at one moment; the difference of two is what a run cost it.</summary>
internal readonly record struct CollectorUse(int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated)
{
    public static CollectorUse Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes());

    public string Since(CollectorUse start, double wall, long frames)
    {
        double paused = (Paused - start.Paused).TotalSeconds;
        return $"collector: {Gen0 - start.Gen0}/{Gen1 - start.Gen1}/{Gen2 - start.Gen2} collections (gen 0/1/2), paused {AutoplayRunner.Inv(paused, "0.00")} s "
            + $"({AutoplayRunner.Inv(paused / Math.Max(wall, 1e-6) * 100, "0.0")} % of the wall time), {AutoplayRunner.Inv((Allocated - start.Allocated) / (double)Math.Max(frames, 1), "0")} B allocated a frame";
    }
}

/// <summary>The run's totals, as printed and as written to CSV.</summary>
internal sealed record Summary(int Levels, int Runs, int Wins, int WinningRuns, double MeanMoves, int Failures, int GivenUp, int Exceptions, int Hangs, int Errors)
{
    public double WinRate => Runs == 0 ? 0 : Wins / (double)Runs;
    public bool Faulty => Exceptions > 0 || Hangs > 0 || Errors > 0;

    public static Summary Of(IReadOnlyList<LevelResult> results)
    {
        var moves = results.SelectMany(r => r.MovesUsed).ToList();
        return new Summary(results.Count, results.Sum(r => r.Runs), results.Sum(r => r.Wins), results.Sum(r => r.WinningRuns),
            moves.Count == 0 ? 0 : moves.Average(), results.Sum(r => r.Failures), results.Sum(r => r.GivenUp),
            results.Sum(r => r.Exceptions), results.Sum(r => r.Hangs), results.Count(r => r.Error != null && !r.Hung));
    }

    public string Text(int seed) =>
        $"summary: seed {seed}, {Levels} levels, {Runs} runs, {Wins} wins within the level's moves (win rate {AutoplayRunner.Inv(WinRate * 100, "0.0")}%), "
        + $"{WinningRuns} won with bought moves included, mean moves {AutoplayRunner.Inv(MeanMoves, "0.0")}, {Failures} failures, {GivenUp} given up, "
        + $"{Exceptions} exceptions, {Hangs} hangs, {Errors} errors";

    public static bool WriteCsv(string path, IReadOnlyList<LevelResult> results, Summary s)
    {
        var sb = new StringBuilder();
        sb.AppendLine("level,moves_allowed,runs,wins,win_rate,won_with_bought_moves,mean_moves,best_half_mean,deviation,predicted_rate,mean_rate,failures,given_up,exceptions,hung,frames");
        foreach (var r in results)
            sb.AppendLine(string.Join(",", r.Level.ToString(CultureInfo.InvariantCulture), r.Allowance.ToString(CultureInfo.InvariantCulture),
                r.Runs.ToString(CultureInfo.InvariantCulture), r.Wins.ToString(CultureInfo.InvariantCulture), AutoplayRunner.Inv(r.Runs == 0 ? 0 : r.Wins / (double)r.Runs, "0.###"),
                r.WinningRuns.ToString(CultureInfo.InvariantCulture), AutoplayRunner.Inv(r.MeanMoves, "0.##"), r.BestHalfMean.ToString(CultureInfo.InvariantCulture),
                AutoplayRunner.Inv(r.Deviation, "0.00"), AIMatchingStatistics.Percent(r.PredictedRate), AIMatchingStatistics.Percent(r.MeanRate),
                r.Failures.ToString(CultureInfo.InvariantCulture), r.GivenUp.ToString(CultureInfo.InvariantCulture), r.Exceptions.ToString(CultureInfo.InvariantCulture),
                r.Hangs.ToString(CultureInfo.InvariantCulture), r.Frames.ToString(CultureInfo.InvariantCulture)));
        sb.AppendLine(string.Join(",", "total", "", s.Runs.ToString(CultureInfo.InvariantCulture), s.Wins.ToString(CultureInfo.InvariantCulture),
            AutoplayRunner.Inv(s.WinRate, "0.###"), s.WinningRuns.ToString(CultureInfo.InvariantCulture), AutoplayRunner.Inv(s.MeanMoves, "0.##"), "", "", "", "",
            s.Failures.ToString(CultureInfo.InvariantCulture), s.GivenUp.ToString(CultureInfo.InvariantCulture), s.Exceptions.ToString(CultureInfo.InvariantCulture),
            s.Hangs.ToString(CultureInfo.InvariantCulture), results.Sum(r => r.Frames).ToString(CultureInfo.InvariantCulture)));
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"--csv {path}: not written ({ex.Message})");
            return false;
        }
    }
}
