using System.Numerics;

namespace Match3.Engine;

/// <summary>The keys the game listens to; the back end maps its own key codes onto these.</summary>
public enum DeviceKey { Other, Escape, G, Control, Backspace, Enter }

/// <summary>The pointer's button went down (or up) at a position (screen pixels, y down).</summary>
public readonly record struct ButtonEdge(bool Down, Vector2 At);

/// <summary>
/// What the window's devices did since the last frame, in the order it happened: the button's
/// presses and releases and the keys pressed, as the back end collected them, and the state they
/// are in at the reading. A device read once a frame only shows where it ended up, so a press and
/// its release inside one frame are kept as events, not as states.
/// </summary>
public sealed record DeviceFrame(int Width, int Height)
{
    public Vector2 Mouse { get; init; }
    /// <summary>The button is down at the reading.</summary>
    public bool Held { get; init; }
    public IReadOnlyList<ButtonEdge> Edges { get; init; } = Array.Empty<ButtonEdge>();
    public IReadOnlyList<DeviceKey> Keys { get; init; } = Array.Empty<DeviceKey>();
    public bool ControlHeld { get; init; }
    /// <summary>Backspace held long enough to repeat this frame.</summary>
    public bool BackspaceRepeat { get; init; }
    public string? Typed { get; init; }
    public float Wheel { get; init; }
    public bool CloseAsked { get; init; }

    /// <summary>
    /// The devices as the window reports them before it has handled any event: its size as asked,
    /// the pointer at the corner, nothing pressed. A frame before the window is there reads these.
    /// </summary>
    public static DeviceFrame AtOpening(int width, int height) => new(width, height);

    /// <summary>
    /// The button's edges for a back end that only sees the button's state once a frame: what its
    /// pressed and released flags say, in the order the state it ends in allows.
    /// </summary>
    public static ButtonEdge[] EdgesFromFlags(bool pressed, bool released, bool held, Vector2 at) => (pressed, released) switch
    {
        (true, true) => held ? [new(false, at), new(true, at)] : [new(true, at), new(false, at)],
        (true, false) => [new(true, at)],
        (false, true) => [new(false, at)],
        _ => [],
    };

    /// <summary>Gives the pointer's samples to <paramref name="s"/>: each edge in order, then the pointer where it is now.</summary>
    public void FeedPointer(InputState s)
    {
        foreach (var e in Edges) s.Pointer(e.Down ? PointerPhase.Down : PointerPhase.Up, e.At);
        // an edge the back end did not see shows in the state the button is in now
        if (Held && !s.PointerHeld) s.Pointer(PointerPhase.Down, Mouse);
        else if (!Held && s.PointerHeld) s.Pointer(PointerPhase.Up, Mouse);
        else s.Pointer(PointerPhase.Move, Mouse);
    }

    /// <summary>Gives the keys, text and wheel to <paramref name="s"/>: every press counts, however short.</summary>
    public void FeedKeys(InputState s)
    {
        bool control = ControlHeld;
        foreach (var k in Keys)
        {
            switch (k)
            {
                case DeviceKey.Escape: s.Back(); break;
                case DeviceKey.Control: control = true; break;
                // a Control tapped before the G in the same frame still makes the shortcut
                case DeviceKey.G when control: s.DeveloperKey(); break;
                case DeviceKey.Backspace: s.Backspace(); break;
                case DeviceKey.Enter: s.Enter(); break;
            }
        }
        if (BackspaceRepeat) s.Backspace();
        if (Typed != null) s.Type(Typed);
        if (Wheel != 0) s.Scroll(Wheel);
    }
}

/// <summary>
/// Collects the button's presses and releases as the window's event handler reports them, in
/// order, until the frame takes them. The back end that gets no events leaves it unused.
/// </summary>
public sealed class ButtonEventLog
{
    readonly List<ButtonEdge> _edges = new();
    /// <summary>The back end delivers the button's events here (its state flags are then not read).</summary>
    public bool Receiving { get; set; }
    public void Add(bool down, Vector2 at) => _edges.Add(new ButtonEdge(down, at));

    /// <summary>The events since the last call, oldest first.</summary>
    public ButtonEdge[] Take()
    {
        if (_edges.Count == 0) return Array.Empty<ButtonEdge>();
        var all = _edges.ToArray();
        _edges.Clear();
        return all;
    }
}
