namespace Match3.App.Tests;

static class TestData
{
    /// <summary>The shipped data folder (the one holding sheets/), found from the test's output upward.</summary>
    public static string Root { get; } = Find();

    /// <summary>The repository's top folder (the one holding Match3.slnx), found from the test's output upward.</summary>
    public static string RepoRoot { get; } = FindUp(d => File.Exists(Path.Combine(d, "Match3.slnx")), "Match3.slnx");

    static string FindUp(Func<string, bool> holds, string what)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (holds(dir.FullName)) return dir.FullName;
        throw new DirectoryNotFoundException(what + " not found above " + AppContext.BaseDirectory);
    }

    static string Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null)
        {
            var candidate = Path.Combine(dir.FullName, "data");
            if (Directory.Exists(Path.Combine(candidate, "sheets"))) return candidate;
            dir = dir.Parent;
        }
        throw new DirectoryNotFoundException("data/sheets not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Log lines written on this test's own thread (other tests run in parallel on theirs).</summary>
sealed class ThreadLog : IDisposable
{
    readonly int _thread = Environment.CurrentManagedThreadId;
    readonly List<Match3.Engine.LogEntry> _entries = new();
    readonly Action<Match3.Engine.LogEntry> _sink;
    public ThreadLog()
    {
        _sink = e => { if (Environment.CurrentManagedThreadId == _thread) lock (_entries) _entries.Add(e); };
        Match3.Engine.Log.AddSink(_sink);
    }
    public IEnumerable<string> Errors { get { lock (_entries) return _entries.Where(e => e.Level == Match3.Engine.LogLevel.Error).Select(e => e.Message).ToArray(); } }
    public IEnumerable<string> Warnings { get { lock (_entries) return _entries.Where(e => e.Level == Match3.Engine.LogLevel.Warning).Select(e => e.Message).ToArray(); } }
    public IEnumerable<string> All { get { lock (_entries) return _entries.Select(e => e.Message).ToArray(); } }
    public bool Contains(string s) => All.Any(m => m.Contains(s, StringComparison.Ordinal));
    public void Dispose() => Match3.Engine.Log.RemoveSink(_sink);
}

static class TestRunSettings
{
    /// <summary>In every test a form that cannot open is a failure, not a log line.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void FormsFailLoudly() => Match3.App.Core.Forms.FailLoudlyByDefault = true;
}

/// <summary>Contrast of two colours as the readability guidelines reckon it (1 to 21).</summary>
static class ColourContrast
{
    public static double Of(Match3.Engine.Color4 a, Match3.Engine.Color4 b)
    {
        static double L(Match3.Engine.Color4 c)
        {
            static double Ch(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Ch(c.R) + 0.7152 * Ch(c.G) + 0.0722 * Ch(c.B);
        }
        double x = L(a), y = L(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }
}
