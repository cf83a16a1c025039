using Match3.Engine;

namespace Gridlark;

/// <summary>
/// The main-thread dispatcher as the pack and download code names it: a thin face over the game
/// host's own queue, which the frame loop empties at the start of every frame (a failing action is
/// logged and the rest of the batch still runs). Any thread may post once the host exists.
/// </summary>
public static class Dispatcher
{
    static MainThreadDispatcher? _this;
    static readonly object Lock = new();

    /// <summary>The queue of the current game host; the first call must come from the main thread.</summary>
    public static MainThreadDispatcher This
    {
        get
        {
            if (GameHost.HasCurrent) return GameHost.Current.Dispatcher;
            lock (Lock) return _this ?? throw new InvalidOperationException("main-thread dispatcher used before Initialize on the main thread");
        }
    }

    /// <summary>Remembers the host's queue for worker threads and queues an empty action.</summary>
    public static void Initialize()
    {
        var q = GameHost.Current.Dispatcher;
        lock (Lock) _this = q;
        q.Enqueue(() => { });
    }

    public static void Run(Action? action)
    {
        if (action == null) return;
        This.Enqueue(action);
    }
}
