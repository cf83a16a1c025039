using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// A routine body its owner keeps and starts again, on its own finished routine, once it has run out:
/// an owner that starts many short waits (a delayed effect, a delayed end) makes no garbage for each.
/// A run steps exactly as the iterator it replaces would, its first step inside the start.
/// </summary>
internal abstract class KeptRun : IEnumerator<object?>
{
    Routine? _routine;
    bool _running, _stepping;

    /// <summary>Neither waiting nor in the middle of a step: free to start again.</summary>
    internal bool IsFree => !_running && !_stepping;

    /// <summary>One step; false when the run is over.</summary>
    protected abstract bool Step();

    /// <summary>What the run lets go of when it is over, finished or stopped.</summary>
    protected virtual void Clear() { }

    /// <summary>Makes the run ready to step, for a caller that starts it as a plain routine body.</summary>
    protected void Arm() => _running = true;

    /// <summary>Starts the run (set up by the caller) under the owner.</summary>
    protected Routine Run(Component owner)
    {
        _running = true;
        return _routine = _routine is { IsDone: true } done && done.Owner == owner
            ? owner.Host.Routines.Restart(done, this, owner)
            : owner.StartRoutine(this);
    }

    /// <summary>As <see cref="Run"/>, for a run taken from <see cref="SpareRuns{T}"/>: its routine goes with it to the new owner.</summary>
    protected Routine RunShared(Component owner)
    {
        _running = true;
        _routine = _routine is { IsDone: true } done
            ? owner.Host.Routines.RestartFor(done, this, owner)
            : owner.StartRoutine(this);
        // waiting with the spares, the run keeps no piece reachable through its routine
        _routine.ForgetsOwnerWhenDone = true;
        return _routine;
    }

    public object? Current => null;
    object? System.Collections.IEnumerator.Current => null;
    public void Reset() => throw new NotSupportedException();

    public bool MoveNext()
    {
        if (!_running) return false;
        _stepping = true;
        bool more;
        try { more = Step(); }
        catch { End(); throw; }
        finally { _stepping = false; }
        if (!more) End();
        return more && _running;
    }

    // a stop (the owner hidden or destroyed) disposes the body: the run is over
    public void Dispose() => End();

    void End()
    {
        if (!_running) return;
        _running = false;
        Clear();
    }

    /// <summary>A free run of the list, or a new one added to it.</summary>
    internal static T Take<T>(List<T> runs) where T : KeptRun, new()
    {
        for (int i = 0; i < runs.Count; i++) if (runs[i].IsFree) return runs[i];
        var run = new T();
        runs.Add(run);
        return run;
    }
}

/// <summary>
/// Free runs of one kind for any owner on the host: a run is taken for a start and comes back when it is
/// over, so pieces the pool makes anew take runs others left instead of making their own.
/// </summary>
internal sealed class SpareRuns<T> where T : KeptRun, new()
{
    readonly Stack<T> _free = new();

    /// <summary>A free run, or a new one.</summary>
    public T Take()
    {
        // a run given back inside its own last step is not free until that step is over; it is left behind
        while (_free.Count > 0)
            if (_free.Pop() is { IsFree: true } run) return run;
        return new T();
    }

    public void Give(T run) => _free.Push(run);
}
