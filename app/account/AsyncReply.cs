using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// Completions that run at most once, and backend tasks whose result is handled on the main thread
/// of the host that started them. A failure while handling a reply ends in the failure branch
/// instead of leaving the caller waiting.
/// </summary>
internal static class AsyncReply
{
    public static Action<T> Once<T>(Action<T>? completion)
    {
        int done = 0;
        return v => { if (Interlocked.Exchange(ref done, 1) == 0) completion?.Invoke(v); };
    }

    public static Action<T1, T2> Once<T1, T2>(Action<T1, T2>? completion)
    {
        int done = 0;
        return (a, b) => { if (Interlocked.Exchange(ref done, 1) == 0) completion?.Invoke(a, b); };
    }

    public static Action Once(Action? completion)
    {
        int done = 0;
        return () => { if (Interlocked.Exchange(ref done, 1) == 0) completion?.Invoke(); };
    }

    /// <summary>Runs <paramref name="step"/> with the task's result; a faulted task or a throwing step goes to <paramref name="failed"/>.</summary>
    public static void Then<T>(Task<T> task, Action<T> step, Action<Exception> failed)
    {
        var host = GameHost.HasCurrent ? GameHost.Current : null;
        void Run()
        {
            T result;
            try { result = task.GetAwaiter().GetResult(); }
            catch (Exception ex) { failed(ex); return; }
            try { step(result); }
            catch (Exception ex) { failed(ex); }
        }
        if (task.IsCompleted) { Run(); return; }
        task.ContinueWith(_ =>
        {
            if (host == null || (GameHost.HasCurrent && ReferenceEquals(GameHost.Current, host))) Run();
            else host.Dispatcher.Enqueue(Run);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
