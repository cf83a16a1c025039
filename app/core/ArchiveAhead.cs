using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// The save's lock and store, taken and opened on another core as the process starts, so the
/// game's set-up after the window opens finds them ready (opening SQLite and checking the file took
/// 20–100 ms of the frame thread). The lock is still taken before the store is opened, and a save
/// held by another game is not opened, exactly as when the set-up opens them itself.
/// </summary>
internal static class ArchiveAhead
{
    internal sealed record Opened(ArchiveLock? Hold, bool HeldElsewhere, SqlitePreferences? Prefs);

    static readonly object Gate = new();
    static string? _path;
    static Task<Opened>? _ahead;

    /// <summary>Lock and open, on the calling thread.</summary>
    public static Opened Open(string storePath)
    {
        var hold = ArchiveLock.TryAcquire(storePath, out bool heldElsewhere);
        return heldElsewhere ? new Opened(hold, true, null) : new Opened(hold, false, new SqlitePreferences(storePath));
    }

    /// <summary>Starts opening the store at this path on a thread of its own; once per process.</summary>
    public static void Begin(string storePath)
    {
        lock (Gate)
        {
            if (_path != null) return;
            _path = Path.GetFullPath(storePath);
            var done = new TaskCompletionSource<Opened>(TaskCreationOptions.RunContinuationsAsynchronously);
            _ahead = done.Task;
            new Thread(() =>
            {
                // the driver's own start and its native calls beside this thread's lock and options
                new Thread(() =>
                {
                    try { SqlitePreferences.PrepareNative(); }
                    catch (Exception) { } // the open below meets and reports whatever failed here
                }) { IsBackground = true, Name = "archive driver" }.Start();
                try
                {
                    var opened = Open(storePath);
                    // in the start's line: what the set-up waits for when it comes later than the set-up
                    StartupTimeline.Reached("save open");
                    done.SetResult(opened);
                }
                catch (Exception ex) { done.SetException(ex); }
            }) { IsBackground = true, Name = "archive open" }.Start();
        }
    }

    /// <summary>
    /// What was opened ahead for this path (waiting for it if need be), or what this thread opens
    /// now when nothing was begun for it; what was begun is handed out once.
    /// </summary>
    public static Opened Take(string storePath)
    {
        Task<Opened>? ahead = null;
        lock (Gate)
        {
            if (_ahead != null && string.Equals(_path, Path.GetFullPath(storePath), StringComparison.Ordinal))
            {
                ahead = _ahead;
                _ahead = null;
            }
        }
        return ahead?.GetAwaiter().GetResult() ?? Open(storePath);
    }
}
