namespace Match3.Engine;

/// <summary>
/// Frame time as seen by one subtree. The host's root clock is advanced by the frame loop;
/// a subtree can hang its own clock (to pause or slow a board) whose times follow its parent's.
/// Nothing in the game reads the wall clock: everything reads one of these.
/// </summary>
public sealed class FrameClock
{
    public FrameClock? Parent { get; }
    public FrameClock(FrameClock? parent = null) { Parent = parent; }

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

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        float parentDelta = Parent == null ? unscaledDelta : Parent.DeltaTime;
        DeltaTime = Paused ? 0f : parentDelta * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    /// <summary>Lets a child clock follow this frame: call after the parent advanced.</summary>
    public void AdvanceChild(FrameClock child) => child.Advance(UnscaledDeltaTime);
}
