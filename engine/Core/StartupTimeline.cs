using System.Diagnostics;
using System.Text;

namespace Match3.Engine;

/// <summary>
/// The steps of one start, timed from the moment the process started, written as one log line once
/// the first frame is on screen: "first frame after 0.312 s: main 0.061, window 0.170, ...".
/// The marks are kept in a fixed array, so marking costs no allocation and no lock on the frame thread.
/// </summary>
public static class StartupTimeline
{
    public const string LogPrefix = "first frame after ";

    const int Capacity = 16;
    static readonly string?[] Names = new string?[Capacity];
    static readonly long[] Stamps = new long[Capacity];
    static int _count;
    static int _reported;
    static readonly TaskCompletionSource Shown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Ends once the first frame is on screen and its line logged.</summary>
    public static Task FirstFrameShown => Shown.Task;

    /// <summary>Notes that a start-up step ended now; steps past the first sixteen are not kept.</summary>
    public static void Reached(string step)
    {
        int i = Interlocked.Increment(ref _count) - 1;
        if (i >= Capacity) return;
        Stamps[i] = Stopwatch.GetTimestamp();
        Volatile.Write(ref Names[i], step);
    }

    /// <summary>Once per process: marks the first frame and logs the line.</summary>
    public static void FirstFrame()
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0) return;
        long now = Stopwatch.GetTimestamp();
        Log.Info(Describe(ProcessStartedAgo(now), now, Snapshot()));
        Shown.TrySetResult();
    }

    static (string Name, long Stamp)[] Snapshot()
    {
        int n = Math.Min(Volatile.Read(ref _count), Capacity);
        var marks = new List<(string, long)>(n);
        for (int i = 0; i < n; i++)
        {
            var name = Volatile.Read(ref Names[i]);
            if (name != null) marks.Add((name, Stamps[i]));
        }
        return marks.ToArray();
    }

    // How long before the stopwatch's "now" the kernel started this process (to its 10 ms tick);
    // null where the start time cannot be read.
    static double? ProcessStartedAgo(long now)
    {
        try
        {
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            double wallAgo = (DateTime.UtcNow - started).TotalSeconds;
            // the wall clock was read just after "now": take off the difference
            return wallAgo - Stopwatch.GetElapsedTime(now).TotalSeconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The line: each step's time since the process started; where that start is unknown, since the
    /// first step instead ("first frame 0.251 s after main: ...").
    /// </summary>
    internal static string Describe(double? startedAgo, long now, IReadOnlyList<(string Name, long Stamp)> marks)
    {
        double Since(long stamp) => Stopwatch.GetElapsedTime(stamp, now).TotalSeconds;
        var sb = new StringBuilder();
        double origin;
        if (startedAgo is double ago)
        {
            origin = ago;
            sb.Append(LogPrefix).Append(ago.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)).Append(" s");
        }
        else if (marks.Count > 0)
        {
            origin = Since(marks[0].Stamp);
            sb.Append("first frame ").Append(origin.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)).Append(" s after ").Append(marks[0].Name);
        }
        else return "first frame (no start-up steps marked)";
        for (int i = 0; i < marks.Count; i++)
        {
            sb.Append(i == 0 ? ": " : ", ").Append(marks[i].Name).Append(' ')
              .Append((origin - Since(marks[i].Stamp)).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
