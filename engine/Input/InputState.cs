using System.Numerics;

namespace Match3.Engine;

public enum PointerPhase { Down, Move, Up }

/// <summary>One pointer sample. Positions are screen pixels, origin top-left, y growing downward.</summary>
public readonly record struct PointerSample(PointerPhase Phase, Vector2 Position);

/// <summary>
/// What the player did this frame: pointer samples (the mouse stands for the touch pointer),
/// the back button (Escape on the desktop), typed text. Filled by the back end (or a script
/// in tests) at the start of the frame, before anything updates.
/// </summary>
public sealed class InputState
{
    readonly List<PointerSample> _samples = new();
    public static InputState Of(GameHost host) => host.Singleton(() => new InputState());

    /// <summary>Last known pointer position (pixels, y down).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDownThisFrame { get; private set; }
    public bool PointerUpThisFrame { get; private set; }
    public IReadOnlyList<PointerSample> Samples => _samples;
    public bool BackPressed { get; private set; }
    public string TypedText { get; private set; } = "";
    public int Backspaces { get; private set; }
    public bool EnterPressed { get; private set; }
    public float ScrollDelta { get; private set; }
    /// <summary>Ctrl+G this frame: the developer panel's shortcut (a developer build listens).</summary>
    public bool DeveloperShortcut { get; private set; }
    /// <summary>Raised once per back press, after the interface got the frame's pointer events.</summary>
    public event Action? BackButton;

    public void BeginFrame()
    {
        _samples.Clear();
        PointerDownThisFrame = PointerUpThisFrame = BackPressed = EnterPressed = DeveloperShortcut = false;
        TypedText = "";
        Backspaces = 0;
        ScrollDelta = 0;
    }

    public void Pointer(PointerPhase phase, Vector2 position)
    {
        // a move without a change is no sample; a second down while held is a move
        if (phase == PointerPhase.Down && PointerHeld) phase = PointerPhase.Move;
        if (phase == PointerPhase.Up && !PointerHeld) return;
        if (phase == PointerPhase.Move && position == PointerPosition) return;
        PointerPosition = position;
        if (phase == PointerPhase.Down) { PointerHeld = true; PointerDownThisFrame = true; }
        if (phase == PointerPhase.Up) { PointerHeld = false; PointerUpThisFrame = true; }
        _samples.Add(new PointerSample(phase, position));
    }

    public void Back() => BackPressed = true;
    public void Type(string text) => TypedText += text;
    public void Backspace() => Backspaces++;
    public void Enter() => EnterPressed = true;
    public void Scroll(float delta) => ScrollDelta += delta;
    public void DeveloperKey() => DeveloperShortcut = true;

    /// <summary>Sends the frame's events: pointer to the interface, then the back button.</summary>
    public void Dispatch(GameHost host)
    {
        EventSystem.Of(host).Process(this);
        if (BackPressed)
        {
            try { BackButton?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "back button handler"); }
        }
    }
}

/// <summary>
/// Input from a script, for tests and headless runs: each queued step is one frame's input.
/// Positions are screen pixels with y growing downward.
/// </summary>
public sealed class ScriptedInput : IFrameInput
{
    readonly Queue<Action<InputState>> _frames = new();

    public int PendingFrames => _frames.Count;

    /// <summary>Queues input for one frame (several calls on one frame: pass them together).</summary>
    public ScriptedInput Frame(Action<InputState> input) { _frames.Enqueue(input); return this; }
    public ScriptedInput Idle(int frames = 1) { for (int i = 0; i < frames; i++) _frames.Enqueue(_ => { }); return this; }
    public ScriptedInput Down(Vector2 p) => Frame(s => s.Pointer(PointerPhase.Down, p));
    public ScriptedInput Move(Vector2 p) => Frame(s => s.Pointer(PointerPhase.Move, p));
    public ScriptedInput Up(Vector2 p) => Frame(s => s.Pointer(PointerPhase.Up, p));
    public ScriptedInput Tap(Vector2 p) => Down(p).Up(p);
    public ScriptedInput Back() => Frame(s => s.Back());
    public ScriptedInput Type(string text) => Frame(s => s.Type(text));

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        return Up(to);
    }

    public void Poll(GameHost host)
    {
        var state = InputState.Of(host);
        state.BeginFrame();
        if (_frames.Count > 0) _frames.Dequeue()(state);
        state.Dispatch(host);
    }
}
