namespace Match3.Engine;

/// <summary>
/// Actions queued from any thread run on the main thread at the start of the next frame,
/// in the order they were queued. A failing action is logged and the rest still run.
/// </summary>
public sealed class MainThreadDispatcher
{
    readonly object _gate = new();
    Queue<Action> _queue = new();
    Queue<Action> _spare = new();

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) _queue.Enqueue(action);
    }

    public int Pending { get { lock (_gate) return _queue.Count; } }

    /// <summary>Runs what was queued before this call; actions queued while running wait for the next frame.</summary>
    public void RunPending()
    {
        Queue<Action> work;
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            work = _queue;
            _queue = _spare;
        }
        while (work.Count > 0)
        {
            var a = work.Dequeue();
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, "main-thread action"); }
        }
        lock (_gate) _spare = work;
    }
}
