using System.Numerics;
using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// Reads the window's devices each frame: the left mouse button and the mouse position stand
/// for the touch pointer (screen pixels, y growing downward), Escape is the platform's back
/// button, closing the window asks the host to quit. Also reports the window's size and plays
/// a pointer script when the run has one.
/// </summary>
internal sealed class RaylibInput : IFrameInput
{
    /// <summary>One frame's reading of the devices.</summary>
    internal readonly record struct Devices(int Width, int Height, Vector2 Mouse, bool Pressed, bool Released,
        bool Back, bool DeveloperKey, string? Typed, bool Backspace, bool Enter, float Wheel, bool CloseAsked)
    {
        /// <summary>
        /// The devices as the window reports them before it has handled any event: its size as asked,
        /// the pointer at the corner, nothing pressed. A frame before the window is there reads these.
        /// </summary>
        public static Devices AtOpening(int width, int height) => new(width, height, Vector2.Zero, false, false, false, false, null, false, false, 0f, false);
    }

    readonly PointerScript? _script;
    public RaylibInput(PointerScript? script = null) { _script = script; }

    /// <summary>Set while the window is still opening on another thread: the frame reads <see cref="Devices.AtOpening"/> instead.</summary>
    public (int Width, int Height)? BeforeWindow { get; set; }

    public void Poll(GameHost host) => Apply(host, BeforeWindow is var (w, h) ? Devices.AtOpening(w, h) : Read());

    static Devices Read()
    {
        // a quick click can press and release within one frame: both are sent, in order
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape);
        bool developer = Raylib.IsKeyPressed(KeyboardKey.G) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        string? typed = null;
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) typed += char.ConvertFromUtf32(cp);
        bool backspace = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        return new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetMousePosition(), pressed, released,
            back, developer, typed, backspace, enter, Raylib.GetMouseWheelMove(), Raylib.WindowShouldClose());
    }

    internal void Apply(GameHost host, in Devices d)
    {
        ScreenInfo.Of(host).SetSize(d.Width, d.Height);
        var s = InputState.Of(host);
        s.BeginFrame();
        // While a script plays, it alone moves the pointer: the idle mouse would break its drags and taps.
        bool scripted = _script != null && !_script.Done;
        if (!scripted)
        {
            if (d.Pressed) s.Pointer(PointerPhase.Down, d.Mouse);
            else s.Pointer(PointerPhase.Move, d.Mouse);
            if (d.Released) s.Pointer(PointerPhase.Up, d.Mouse);
        }
        if (d.Back) s.Back();
        if (d.DeveloperKey) s.DeveloperKey();
        if (d.Typed != null) s.Type(d.Typed);
        if (d.Backspace) s.Backspace();
        if (d.Enter) s.Enter();
        if (d.Wheel != 0) s.Scroll(d.Wheel);
        // A scripted run plays its pointer steps on top of the real devices.
        _script?.Apply(host, s);
        s.Dispatch(host);
        if (d.CloseAsked) host.Quit();
    }
}
