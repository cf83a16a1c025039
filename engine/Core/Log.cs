using System.Text.RegularExpressions;

namespace Match3.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime);

/// <summary>
/// The game's log. Safe from any thread. Console and file sinks strip rich-text colour tags;
/// tests add a capture sink to read what was written.
/// </summary>
public static partial class Log
{
    static readonly object Gate = new();
    static readonly List<Action<LogEntry>> Sinks = new();
    static StreamWriter? _file;
    [ThreadStatic] static bool _inSink;
    [ThreadStatic] static int _muted;

    public static LogLevel MinLevel { get; set; } = LogLevel.Debug;
    public static bool ConsoleEnabled { get; set; } = true;

    [GeneratedRegex(@"</?(color|b|i|size)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTag();

    /// <summary>Removes colour, bold, italic and size tags that only a rich-text console could show.</summary>
    public static string StripRichText(string text) => RichTag().Replace(text, "");

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel || _muted > 0) return;
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (Gate)
        {
            if (ConsoleEnabled || _file != null)
            {
                // a one-line plain message is written in pieces, without making its line: a timed
                // attempt that logs each minute (an offline upload) makes no garbage
                if (message.AsSpan().IndexOfAny('\n', '\r', '<') < 0)
                {
                    var tag = Prefix(level);
                    if (ConsoleEnabled) { var err = Console.Error; err.Write(tag); err.WriteLine(message); }
                    try
                    {
                        if (_file != null)
                        {
                            Span<char> stamp = stackalloc char[40];
                            entry.UtcTime.TryFormat(stamp, out int n, "O", System.Globalization.CultureInfo.InvariantCulture);
                            _file.Write(stamp[..n]);
                            _file.Write(' ');
                            _file.Write(tag);
                            _file.WriteLine(message);
                        }
                    }
                    catch (IOException) { _file = null; }
                }
                else
                {
                    var lines = PlainLines(level, message);
                    if (ConsoleEnabled) foreach (var l in lines) Console.Error.WriteLine(l);
                    try { foreach (var l in lines) _file?.WriteLine($"{entry.UtcTime:O} {l}"); } catch (IOException) { _file = null; }
                }
            }
            // A sink that logs would loop forever; its own lines reach the console and file only.
            if (_inSink) return;
            _inSink = true;
            try
            {
                // the sinks as they were when the line was written; the array is made again only when one comes or goes
                foreach (var sink in _sinks)
                {
                    try { sink(entry); } catch { /* a broken sink must not take the game down */ }
                }
            }
            finally { _inSink = false; }
        }
    }

    /// <summary>
    /// The console and file lines of a message: each line of a message of several carries the level,
    /// so a filter on the level keeps all of it; trailing line breaks add no empty line.
    /// </summary>
    public static string[] PlainLines(LogLevel level, string message)
    {
        var tag = "[" + LevelTag(level) + "] ";
        var lines = StripRichText(message).TrimEnd('\n', '\r').Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = tag + lines[i].TrimEnd('\r');
        return lines;
    }

    static string LevelTag(LogLevel l) => l switch
    {
        LogLevel.Debug => "D",
        LogLevel.Info => "I",
        LogLevel.Warning => "W",
        _ => "E",
    };

    public static void AddSink(Action<LogEntry> sink) { lock (Gate) { Sinks.Add(sink); _sinks = Sinks.ToArray(); } }
    public static void RemoveSink(Action<LogEntry> sink) { lock (Gate) { Sinks.Remove(sink); _sinks = Sinks.ToArray(); } }
    static Action<LogEntry>[] _sinks = [];

    static string Prefix(LogLevel l) => l switch
    {
        LogLevel.Debug => "[D] ",
        LogLevel.Info => "[I] ",
        LogLevel.Warning => "[W] ",
        _ => "[E] ",
    };

    /// <summary>Opens (appending) a log file; the folder is created when missing.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[W] log file {path} could not be opened: {ex.Message}");
            }
        }
    }

    public static void CloseFile() { lock (Gate) { _file?.Dispose(); _file = null; } }

    /// <summary>
    /// Collects the entries written on the calling thread until disposed; for tests, which run in
    /// parallel and must not read each other's lines.
    /// </summary>
    public static LogCapture Capture() => new();

    /// <summary>Collects entries from every thread (for tests of logging from worker threads).</summary>
    public static LogCapture CaptureAllThreads() => new(null);

    /// <summary>
    /// Drops every line the calling thread writes until disposed, for work done again only to warm
    /// code up, whose lines would repeat the game's own. Other threads log as before.
    /// </summary>
    public static MutedLog MuteThread()
    {
        _muted++;
        return new MutedLog();
    }

    public readonly struct MutedLog : IDisposable
    {
        public void Dispose() { if (_muted > 0) _muted--; }
    }
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> _entries = new();
    readonly Action<LogEntry> _sink;
    /// <summary>Entries written on the creating thread only.</summary>
    public LogCapture() : this(Environment.CurrentManagedThreadId) { }

    /// <param name="thread">Only entries written on this managed thread; null for all threads.</param>
    internal LogCapture(int? thread)
    {
        _sink = e =>
        {
            if (thread != null && Environment.CurrentManagedThreadId != thread) return;
            lock (_entries) _entries.Add(e);
        };
        Log.AddSink(_sink);
    }
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Messages(LogLevel min = LogLevel.Debug) => Entries.Where(e => e.Level >= min).Select(e => e.Message);
    public bool Contains(string fragment, LogLevel min = LogLevel.Debug) => Messages(min).Any(m => m.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => Log.RemoveSink(_sink);
}
