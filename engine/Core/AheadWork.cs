namespace Match3.Engine;

/// <summary>
/// One result made on a thread of its own and handed to one taker, who waits for it if it is not
/// ready. A failure there is logged once and taken as nothing, so the taker does the work itself as
/// it would have without it. A result nobody is going to take is given back to its release, on
/// whichever thread has it last.
/// </summary>
internal sealed class AheadWork<T> where T : class
{
    readonly object _gate = new();
    readonly Action<T> _release;
    readonly ManualResetEventSlim _done = new(false);
    T? _result;
    bool _taken, _abandoned;

    /// <param name="name">Names the thread and the log line of a failure.</param>
    /// <param name="work">The work; null when it has nothing to give.</param>
    /// <param name="release">Gives back a result that is not taken.</param>
    public AheadWork(string name, Func<T?> work, Action<T> release)
    {
        _release = release;
        new Thread(() =>
        {
            T? result = null;
            try { result = work(); }
            catch (Exception ex) { Log.Warn($"{name} was not made beside: {ex.GetType().Name}: {ex.Message}"); }
            bool drop;
            lock (_gate)
            {
                drop = _abandoned && result != null;
                if (!drop) _result = result;
            }
            _done.Set();
            if (drop) _release(result!);
        }) { IsBackground = true, Name = name }.Start();
    }

    public bool IsDone => _done.IsSet;

    /// <summary>The result, waiting for it if need be; null once taken or abandoned, or when the work gave nothing.</summary>
    public T? Take()
    {
        lock (_gate)
        {
            if (_taken || _abandoned) return null;
            _taken = true;
        }
        _done.Wait();
        lock (_gate)
        {
            var r = _result;
            _result = null;
            return r;
        }
    }

    /// <summary>Nobody takes the result: it is released now, or by the work's thread when it ends.</summary>
    public void Abandon()
    {
        T? drop;
        lock (_gate)
        {
            if (_taken || _abandoned) return;
            _abandoned = true;
            drop = _result;
            _result = null;
        }
        if (drop != null) _release(drop);
    }
}
