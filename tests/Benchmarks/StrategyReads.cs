using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Match3.Board;
using Match3.Engine;

namespace Match3.Benchmarks;

/// <summary>
/// The first read of the shipped difficulty strategy in a fresh process, as every level start of a
/// process (the game's, each tester's) pays it once: the board's reader against the general JSON
/// serializer set up as the asset is written (by reflection, as the board read it before), each in
/// processes of its own, in turn. A second read in the same process shows the warm cost. This
/// project is not precompiled, so the board's own reader is timed with its code compiled on the spot,
/// which the game and the tester do not pay.
/// </summary>
static class StrategyReads
{
    // strategyread [runs]
    public static void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 9;
        var ways = new[] { "board", "serializer" };
        var first = ways.ToDictionary(w => w, _ => new List<double>());
        var second = ways.ToDictionary(w => w, _ => new List<double>());
        for (int i = 0; i < runs; i++)
            foreach (var way in ways)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add(typeof(StrategyReads).Assembly.Location);
                psi.ArgumentList.Add("strategyread-once");
                psi.ArgumentList.Add(way);
                using var p = Process.Start(psi) ?? throw new InvalidOperationException("no child process");
                var line = p.StandardOutput.ReadToEnd().Trim().Split(' ');
                p.WaitForExit();
                if (line.Length < 2) { Console.WriteLine($"{way}: no figure"); continue; }
                first[way].Add(double.Parse(line[0], CultureInfo.InvariantCulture));
                second[way].Add(double.Parse(line[1], CultureInfo.InvariantCulture));
            }
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"{runs} fresh processes each, load {load}: first read / second read, medians (min–max), ms");
        foreach (var way in ways)
            Console.WriteLine($"  {way,-10} {Spread(first[way])} / {Spread(second[way])}");
    }

    /// <summary>The child: one way's first and second read, in milliseconds, on one line.</summary>
    public static void Once(string way)
    {
        var text = File.ReadAllText(Path.Combine(DataRoot.Locate()!, EliminateDynamicStrategy.AssetPath));
        using var mute = Log.MuteThread();
        var clock = Stopwatch.StartNew();
        Read(way, text);
        double a = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        Read(way, text);
        double b = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{a:0.00} {b:0.00}"));
    }

    static void Read(string way, string text)
    {
        var s = way == "board" ? EliminateDynamicStrategy.FromJson(text) : BySerializer(text);
        if (s == null || s.props.Length == 0) throw new InvalidOperationException("the shipped strategy did not read");
    }

    static JsonSerializerOptions? _options;

    static EliminateDynamicStrategy? BySerializer(string text)
    {
        _options ??= new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Converters = { new JsonStringEnumConverter() },
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        var s = JsonSerializer.Deserialize<EliminateDynamicStrategy>(text, _options);
        s?.Normalise();
        return s;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string Spread(List<double> xs) =>
        xs.Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"{Median(xs):0.0} ({xs.Min():0.0}–{xs.Max():0.0})");
}
