using System.Collections;

namespace Match3.Engine;

// How routines run (the board depends on this to the frame):
// - The first step runs inside the call that starts the routine, up to its first yield.
// - Each frame, after every Update and before every LateUpdate, each waiting routine that was
//   started before this frame began is checked once and, if its wait is over, stepped once.
//   A routine started at any point of frame N (input, Update, routines, LateUpdate) is first
//   resumed in frame N+1, so "set a flag, wait one frame" holds for one frame exactly.
// - "yield return null" waits exactly one frame. WaitForSeconds(t) counts the owner's scaled
//   deltas from the next frame on and resumes on the first frame where they reach t, so 0 s
//   still waits one frame. WaitForSecondsRealtime counts unscaled deltas.
// - Yielding a Routine waits for it to finish and goes on in the frame it finishes; yielding an
//   IEnumerator runs it as a nested step at once (its first step runs there) and waits for it.
// - A routine belongs to an owner component; it stops when the owner is destroyed or its object
//   leaves the active tree. A step that throws is logged and ends that routine only.
// - Stopping a routine disposes its iterators, so their finally blocks run.

public enum RoutineState { Running, Done, Stopped }

public sealed class Routine
{
    // The running iterator, and below it the ones it runs nested: most routines never nest,
    // so the stack for those is made on first need.
    internal IEnumerator<object?>? Top;
    Stack<IEnumerator<object?>>? _below;
    internal object? Waiting;
    internal double WaitElapsed;
    internal long StartedFrame;
    internal long LastStepFrame = -1;
    /// <summary>Whether the scheduler's list holds it (a finished routine stays listed until the frame's sweep).</summary>
    internal bool Listed;

    public Component? Owner { get; internal set; }
    /// <summary>
    /// Once done, the routine forgets its owner: for a routine that goes from owner to owner with a run
    /// shared by a host's objects, which would otherwise keep its last owner reachable while it waits.
    /// </summary>
    public bool ForgetsOwnerWhenDone
    {
        get => _forgetsOwner;
        // set after a start whose first step may already have ended it
        set { _forgetsOwner = value; if (value && IsDone) Owner = null; }
    }
    bool _forgetsOwner;
    public RoutineState State { get; internal set; } = RoutineState.Running;
    public bool IsRunning => State == RoutineState.Running;
    public bool IsDone => State != RoutineState.Running;
    public event Action<Routine>? Finished;
    internal RoutineScheduler Scheduler { get; }

    internal Routine(RoutineScheduler scheduler, IEnumerator<object?> body, Component? owner)
    {
        Scheduler = scheduler;
        Owner = owner;
        Top = body;
    }

    /// <summary>A finished routine made ready to run a new body, as a new one would be.</summary>
    internal void Rearm(IEnumerator<object?> body, long frame)
    {
        Top = body;
        _below?.Clear();
        Waiting = null;
        WaitElapsed = 0;
        StartedFrame = frame;
        LastStepFrame = -1;
        Finished = null;
        State = RoutineState.Running;
    }

    internal void Push(IEnumerator<object?> it)
    {
        if (Top != null) (_below ??= new()).Push(Top);
        Top = it;
    }

    internal void Pop() => Top = _below is { Count: > 0 } ? _below.Pop() : null;

    public void Stop()
    {
        if (State != RoutineState.Running) return;
        State = RoutineState.Stopped;
        DisposeStack();
        Waiting = null;
        RaiseFinished();
        // a finished handler may have started it again for another owner
        if (_forgetsOwner && State != RoutineState.Running) Owner = null;
    }

    void RaiseFinished()
    {
        try { Finished?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "routine finished handler"); }
    }

    void DisposeStack()
    {
        while (Top is { } it)
        {
            Pop();
            try { it.Dispose(); }
            catch (Exception ex) { Log.Exception(ex, "routine clean-up"); }
        }
    }

    internal void Finish()
    {
        if (State != RoutineState.Running) return;
        State = RoutineState.Done;
        RaiseFinished();
        // a finished handler may have started it again for another owner
        if (_forgetsOwner && State != RoutineState.Running) Owner = null;
    }
}

public sealed class WaitForSeconds { public float Seconds { get; } public WaitForSeconds(float s) { Seconds = s; } }
public sealed class WaitForSecondsRealtime { public float Seconds { get; } public WaitForSecondsRealtime(float s) { Seconds = s; } }
public sealed class WaitUntil { public Func<bool> Condition { get; } public WaitUntil(Func<bool> c) { Condition = c; } }
public sealed class WaitWhile { public Func<bool> Condition { get; } public WaitWhile(Func<bool> c) { Condition = c; } }
public sealed class WaitFrames { public int Frames { get; } public WaitFrames(int n) { Frames = n; } }

public static class Routines
{
    /// <summary>Adapts a non-generic iterator to the routine body type.</summary>
    public static IEnumerator<object?> Wrap(IEnumerator inner)
    {
        while (inner.MoveNext()) yield return inner.Current;
    }
}

public sealed class RoutineScheduler
{
    readonly GameHost _host;
    readonly List<Routine> _routines = new();
    // What a routine started again leaves in its old place until the frame's sweep: the routine phase walks
    // the list itself, and a place closed up under the walk would make it pass over the routine after.
    readonly Routine _left;
    static readonly Predicate<Routine> NotRunning = r =>
    {
        if (r.IsRunning) return false;
        r.Listed = false;
        return true;
    };
    // Waits in seconds resume on the frame their sum reaches the target; the slack absorbs
    // float rounding so 6 frames of 1/60 s finish a 0.1 s wait.
    const double WaitSlack = 1e-5;

    internal RoutineScheduler(GameHost host)
    {
        _host = host;
        _left = new Routine(this, null!, null) { State = RoutineState.Done };
    }

    public int Count => _routines.Count(r => r.IsRunning);

    /// <summary>
    /// Room for this many routines listed at once, made now: an owner that knows how many it may run
    /// together (a page's falls) keeps the list from growing, and the old list from becoming garbage, mid-play.
    /// </summary>
    public void KeepRoomFor(int routines) => _routines.EnsureCapacity(routines);

    /// <summary>
    /// A routine that has finished without running, for <see cref="RestartFor"/>: a kept run made ahead of its
    /// first use comes with the routine its first start would have made.
    /// </summary>
    public Routine FinishedRoutine() => new(this, null!, null) { State = RoutineState.Done };

    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    public Routine Start(IEnumerator<object?> body, Component? owner = null)
    {
        var r = new Routine(this, body, owner) { StartedFrame = _host.FrameCount };
        if (owner != null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warn($"routine not started: owner {owner.GameObject.FullPath} is inactive");
            r.Stop();
            return r;
        }
        _routines.Add(r);
        r.Listed = true;
        Step(r);
        return r;
    }

    public Routine Start(IEnumerable<object?> body, Component? owner = null) => Start(body.GetEnumerator(), owner);

    /// <summary>
    /// Starts a body on a routine that has finished, exactly as <see cref="Start(IEnumerator{object?}, Component?)"/>
    /// would on a new one: last in the list, its first step run before this returns. For an owner that
    /// keeps its own routine and hands it to nobody, so a frame that starts many of them makes no garbage;
    /// a routine still running, or another owner's, gets a new one.
    /// </summary>
    public Routine Restart(Routine done, IEnumerator<object?> body, Component? owner)
    {
        if (!done.IsDone || done.Scheduler != this || done.Owner != owner) return Start(body, owner);
        // a routine that finished this frame is still listed until the frame's sweep; one that finished
        // before is not, and the list need not be searched for it
        if (done.Listed)
        {
            if (IndexOf(done) is >= 0 and int at) _routines[at] = _left;
            done.Listed = false;
        }
        done.Rearm(body, _host.FrameCount);
        if (owner != null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warn($"routine not started: owner {owner.GameObject.FullPath} is inactive");
            done.Stop();
            return done;
        }
        _routines.Add(done);
        done.Listed = true;
        Step(done);
        return done;
    }

    /// <summary>
    /// As <see cref="Restart"/>, for a body that owner after owner takes with its routine (a run kept for
    /// whichever object needs one next): the finished routine goes to the new owner. Only for a routine no
    /// earlier owner still holds, or that owner's stop would end the new one's run.
    /// </summary>
    public Routine RestartFor(Routine done, IEnumerator<object?> body, Component? owner)
    {
        if (done.IsDone && done.Scheduler == this) done.Owner = owner;
        return Restart(done, body, owner);
    }

    // Called for every object that is hidden or destroyed: look before copying the list.
    public void StopOwner(Component owner)
    {
        bool any = false;
        for (int i = 0; i < _routines.Count && !any; i++) any = _routines[i].Owner == owner;
        if (!any) return;
        // routines started by the stop handlers join the end of the list and are left running
        int n = _routines.Count;
        for (int i = 0; i < n && i < _routines.Count; i++) if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    internal void StopObject(GameObject go)
    {
        bool any = false;
        for (int i = 0; i < _routines.Count && !any; i++) any = _routines[i].Owner is { } o && o.GameObject == go;
        if (!any) return;
        int n = _routines.Count;
        for (int i = 0; i < n && i < _routines.Count; i++)
            if (_routines[i].Owner is { } o && o.GameObject == go) _routines[i].Stop();
    }

    public void StopAll()
    {
        var all = _routines.ToArray();
        foreach (var r in all) r.Stop();
        foreach (var r in _routines) r.Listed = false;
        _routines.Clear();
    }

    int IndexOf(Routine r)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_routines);
        for (int i = 0; i < span.Length; i++) if (ReferenceEquals(span[i], r)) return i;
        return -1;
    }

    /// <summary>The routine phase of one frame.</summary>
    internal void RunFrame()
    {
        long frame = _host.FrameCount;
        if (_routines.Count == 0) return;
        // The routines listed when the phase began, in the list itself: what the phase starts (or starts
        // again) comes after them and waits for the next frame, nothing leaves the list before the sweep
        // (a routine started again leaves a stand-in), and a stop of all empties it.
        int n = _routines.Count;
        for (int i = 0; i < n && i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.StartedFrame >= frame || r.LastStepFrame == frame) continue;
            if (OwnerGone(r)) { r.Stop(); continue; }
            if (WaitOver(r)) StepInFrame(r, frame);
        }
        _routines.RemoveAll(NotRunning);
    }

    static bool OwnerGone(Routine r) => r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchyCached);

    void StepInFrame(Routine r, long frame)
    {
        r.LastStepFrame = frame;
        Step(r);
        if (r.IsDone) ResumeWaiters(r, frame);
    }

    // A routine waiting for one that just finished goes on in the same frame, wherever it sits in the list.
    void ResumeWaiters(Routine done, long frame)
    {
        // most routines end with nobody waiting for them: look before copying the list
        bool any = false;
        for (int i = 0; i < _routines.Count && !any; i++) any = ReferenceEquals(_routines[i].Waiting, done);
        if (!any) return;
        foreach (var w in _routines.ToArray())
        {
            if (!w.IsRunning || !ReferenceEquals(w.Waiting, done) || w.StartedFrame >= frame || w.LastStepFrame == frame) continue;
            if (OwnerGone(w)) { w.Stop(); continue; }
            StepInFrame(w, frame);
        }
    }

    bool WaitOver(Routine r)
    {
        var clock = r.Owner?.GameObject.Clock ?? _host.Clock;
        switch (r.Waiting)
        {
            case null: return true;
            case WaitForSeconds w:
                r.WaitElapsed += clock.DeltaTime;
                return r.WaitElapsed + WaitSlack >= w.Seconds;
            case WaitForSecondsRealtime w:
                r.WaitElapsed += clock.UnscaledDeltaTime;
                return r.WaitElapsed + WaitSlack >= w.Seconds;
            case WaitFrames w:
                r.WaitElapsed += 1;
                return r.WaitElapsed >= Math.Max(1, w.Frames);
            case WaitUntil w: return SafeCondition(r, w.Condition, true);
            case WaitWhile w: return !SafeCondition(r, w.Condition, false);
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    static bool SafeCondition(Routine r, Func<bool> cond, bool onError)
    {
        try { return cond(); }
        catch (Exception ex) { Log.Exception(ex, "routine wait condition"); r.Stop(); return onError; }
    }

    void Step(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Top is not { } top) { r.Finish(); return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "routine step");
                r.Stop();
                return;
            }
            if (!r.IsRunning) return;
            if (!moved) { r.Pop(); continue; }
            var y = top.Current;
            r.WaitElapsed = 0;
            switch (y)
            {
                case IEnumerator<object?> child:
                    r.Push(child);
                    continue;
                case IEnumerator child:
                    r.Push(Routines.Wrap(child));
                    continue;
                case Routine other when other.IsDone:
                    continue;
                default:
                    r.Waiting = y;
                    return;
            }
        }
    }
}
