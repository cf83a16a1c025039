namespace Match3.Engine;

/// <summary>
/// Frame time as seen by one subtree. The host's root clock is advanced by the frame loop;
/// a subtree can hang its own clock (to pause or slow a board) whose times follow its parent's.
/// Child clocks are stepped by their parent each frame, so a clock made with a parent just works.
/// Nothing in the game reads the wall clock: everything reads one of these.
/// </summary>
public sealed class FrameClock
{
    // Weak so that a board's clock dies with the board instead of living on in the root's list.
    readonly List<WeakReference<FrameClock>> _children = new();
    long _syncedParentFrame = -1;

    public FrameClock? Parent { get; }
    public FrameClock(FrameClock? parent = null)
    {
        Parent = parent;
        if (parent != null)
        {
            lock (parent._children) parent._children.Add(new WeakReference<FrameClock>(this));
            _syncedParentFrame = parent.FrameCount;
        }
    }

    /// <summary>Multiplies the parent's scaled delta; 0 freezes this subtree.</summary>
    public float TimeScale { get; set; } = 1f;
    public bool Paused { get; set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame, ignoring time scales and pauses of the game.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the clock started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>
    /// Steps a root clock by one frame (the host does this; tests may drive a stand-alone clock).
    /// On a child clock the delta is ignored and the child follows its parent's current frame.
    /// </summary>
    public void Advance(float unscaledDelta)
    {
        if (Parent != null) { SyncWithParent(); return; }
        Apply(unscaledDelta, unscaledDelta);
    }

    void Apply(float unscaledDelta, float parentDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = Paused ? 0f : parentDelta * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
        AdvanceChildren();
    }

    void SyncWithParent()
    {
        var p = Parent!;
        if (_syncedParentFrame == p.FrameCount) return;
        _syncedParentFrame = p.FrameCount;
        Apply(p.UnscaledDeltaTime, p.DeltaTime);
    }

    // The children are stepped from a copy, outside the lock; the copy is kept for the next frame
    // (a child clock is stepped every frame) and emptied after use, so it holds no child alive.
    FrameClock?[] _stepping = Array.Empty<FrameClock?>();
    static readonly Predicate<WeakReference<FrameClock>> Gone = w => !w.TryGetTarget(out _);

    void AdvanceChildren()
    {
        var kids = _stepping;
        int n = 0;
        lock (_children)
        {
            if (_children.Count == 0) return;
            _children.RemoveAll(Gone);
            if (kids.Length < _children.Count) kids = new FrameClock?[_children.Count];
            foreach (var w in _children) if (w.TryGetTarget(out var c)) kids[n++] = c;
        }
        // a child stepped from here that made this clock step its children again takes a copy of its own
        _stepping = Array.Empty<FrameClock?>();
        try { for (int i = 0; i < n; i++) kids[i]!.SyncWithParent(); }
        finally
        {
            Array.Clear(kids, 0, n);
            _stepping = kids;
        }
    }

    /// <summary>Lets a child clock follow this frame; harmless when it already did (children follow on their own).</summary>
    public void AdvanceChild(FrameClock child)
    {
        if (child.Parent == this) child.SyncWithParent();
        else child.Apply(UnscaledDeltaTime, DeltaTime);
    }
}
