/*
 * Tests how work from other threads reaches the frame thread, and how the log behaves when several
 * threads write to it. Actions queued on a host's dispatcher run when the host steps a frame. Log
 * is static and so shared by tests that may run side by side; the log tests therefore put a random
 * tag in their messages and look only at lines that carry it. Tests that open the log file or
 * switch the console off undo both in a finally block.
 */
using System.Collections.Concurrent;

namespace Match3.Engine.Tests;

public class DispatcherTests
{
    [Fact]
    public void The_dispatcher_runs_in_order_isolates_failures_and_defers_what_is_queued_while_running()
    {
        var host = new GameHost(new SeededRandom(1));
        var ran = new List<string>();
        host.Dispatcher.Enqueue(() => ran.Add("a"));
        host.Dispatcher.Enqueue(() => throw new InvalidOperationException("bad action"));
        // The inner action is queued while the queue is being run, so it waits for the next step.
        // Its text is built when it runs, which is why it reads frame 2 and not frame 1.
        host.Dispatcher.Enqueue(() => { ran.Add("b"); host.Dispatcher.Enqueue(() => ran.Add($"later@{host.FrameCount}")); });
        using var log = Log.Capture();
        host.StepFrame();
        Assert.Equal(new[] { "a", "b" }, ran);
        Assert.True(log.Contains("bad action", LogLevel.Error));
        host.StepFrame();
        Assert.Equal(new[] { "a", "b", "later@2" }, ran);
        Assert.Equal(0, host.Dispatcher.Pending);
    }

    [Fact]
    public void Actions_from_many_threads_all_run_on_the_frame_thread_in_per_thread_order()
    {
        var host = new GameHost(new SeededRandom(1));
        var seen = new ConcurrentQueue<(int Thread, int Seq, int RunOn)>();
        int frameThread = Environment.CurrentManagedThreadId;
        // ToList creates the threads once; without it each later pass over the sequence would make
        // new, unstarted ones.
        var workers = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                // The lambda would otherwise capture the loop variable itself, which moves on
                // before the action runs.
                int seq = i;
                host.Dispatcher.Enqueue(() => seen.Enqueue((t, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive)) host.StepFrame();
        workers.ForEach(w => w.Join());
        // A worker can queue its last actions after the loop's final step and end before the loop
        // looks again, so one more step picks up what is left.
        host.StepFrame();
        var all = seen.ToArray();
        Assert.Equal(4000, all.Length);
        Assert.All(all, e => Assert.Equal(frameThread, e.RunOn));
        // Order is promised only within one thread; actions of different threads may interleave in
        // any way.
        foreach (var g in all.GroupBy(e => e.Thread))
            Assert.Equal(Enumerable.Range(0, 500), g.Select(e => e.Seq));
    }
}

public class LogTests
{
    [Theory]
    [InlineData("<color=#ff0000>红色</color> text", "红色 text")]
    [InlineData("<color=red><b>bold</b></color>", "bold")]
    [InlineData("<size=20>big</size> <i>it</i>", "big it")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<colour>not ours</colour>", "<colour>not ours</colour>")]
    public void Rich_text_tags_are_stripped(string text, string plain) =>
        Assert.Equal(plain, Log.StripRichText(text));

    /// <summary>
    /// The cases cover the ways a message is split: a final line break adds no empty line, a
    /// Windows line break leaves no stray character, leading spaces of a stack line are kept, and
    /// tags are stripped on whichever line they stand.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "{0} list:\n<color=red>a</color> no\nb yes\n", new[] { "[I] {0} list:", "[I] a no", "[I] b yes" })]
    [InlineData(LogLevel.Error, "{0} failed\r\n   at Here()", new[] { "[E] {0} failed", "[E]    at Here()" })]
    [InlineData(LogLevel.Warning, "{0} one line", new[] { "[W] {0} one line" })]
    public void Every_line_of_a_message_carries_its_level_in_the_file(LogLevel level, string message, string[] expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "m3log-" + Guid.NewGuid().ToString("N"), "game.log");
        var tag = Guid.NewGuid().ToString("N")[..8];
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            // The folder has a new random name and is not made here, so opening the file has to
            // create it.
            Log.OpenFile(path);
            Log.Write(level, string.Format(System.Globalization.CultureInfo.InvariantCulture, message, tag));
            // Closed before reading, so that what was written is on disk and the file can be
            // opened again.
            Log.CloseFile();
            // the file's lines after the time stamp, from this message's first line on
            var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).SkipWhile(l => !l.Contains(tag)).ToArray();
            // Only as many lines as expected are compared, because other tests may log to the same
            // open file after this message.
            Assert.Equal(expected.Select(e => string.Format(System.Globalization.CultureInfo.InvariantCulture, e, tag)), lines.Take(expected.Length));
            Assert.DoesNotContain(lines, l => l.Trim() is "[I]" or "[W]" or "[E]");
        }
        finally
        {
            // Closed here too, in case something above threw first; an open file could keep the
            // folder from being deleted.
            Log.CloseFile();
            Log.ConsoleEnabled = console;
            try { Directory.Delete(Path.GetDirectoryName(path)!, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Logging_from_many_threads_loses_nothing_and_the_file_is_plain()
    {
        var path = Path.Combine(Path.GetTempPath(), "m3log-" + Guid.NewGuid().ToString("N"), "game.log");
        var tag = Guid.NewGuid().ToString("N")[..8];
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            // The messages come from worker threads, so a capture of this thread alone would hold
            // none of them.
            using var capture = Log.CaptureAllThreads();
            Log.OpenFile(path);
            var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
            {
                for (int i = 0; i < 250; i++) Log.Info($"<color=green>{tag}</color> t{t} n{i}");
            })).ToList();
            threads.ForEach(x => x.Start());
            threads.ForEach(x => x.Join());
            Log.CloseFile();
            Assert.Equal(2000, capture.Messages().Count(m => m.Contains(tag)));
            var lines = File.ReadAllLines(path).Where(l => l.Contains(tag)).ToArray();
            Assert.Equal(2000, lines.Length);
            Assert.All(lines, l => Assert.DoesNotContain("<color", l));
            // The colour tag stood between the level and the random tag, so finding the two side
            // by side shows it was cut out cleanly, leaving nothing in its place.
            Assert.All(lines, l => Assert.Contains("[I] " + tag, l));
        }
        finally
        {
            Log.CloseFile();
            Log.ConsoleEnabled = console;
            try { Directory.Delete(Path.GetDirectoryName(path)!, true); } catch (IOException) { }
        }
    }
}

public class LogCaptureTests
{
    [Fact]
    public void A_capture_reads_only_the_lines_of_its_own_thread()
    {
        var tag = Guid.NewGuid().ToString("N")[..8];
        using var mine = Log.Capture();
        using var all = Log.CaptureAllThreads();
        var other = new Thread(() => Log.Error(tag + " from another test"));
        other.Start();
        // Joining before the next message fixes the order, and makes sure the other thread's line
        // was written by the time the captures are read.
        other.Join();
        Log.Info(tag + " own");
        Assert.Equal(new[] { tag + " own" }, mine.Messages().Where(m => m.Contains(tag)));
        Assert.Equal(2, all.Messages().Count(m => m.Contains(tag)));
    }
}

public class LogMuteTests
{
    [Fact]
    public void A_muted_thread_writes_nothing_until_every_mute_ends_and_other_threads_log_meanwhile()
    {
        var tag = Guid.NewGuid().ToString("N")[..8];
        using var all = Log.CaptureAllThreads();
        using (Log.MuteThread())
        {
            Log.Error(tag + " muted");
            using (Log.MuteThread()) Log.Info(tag + " muted twice");
            // The inner mute has ended here but the outer one has not, so mutes have to nest:
            // ending one must not bring the thread's output back.
            Log.Warn(tag + " still muted");
            var other = new Thread(() => Log.Info(tag + " other thread"));
            other.Start();
            other.Join();
        }
        Log.Info(tag + " after");
        Assert.Equal(new[] { tag + " other thread", tag + " after" }, all.Messages().Where(m => m.Contains(tag)));
    }
}
