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
    readonly PointerScript? _script;
    public RaylibInput(PointerScript? script = null) { _script = script; }

    public void Poll(GameHost host)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        ScreenInfo.Of(host).SetSize(w, h);
        var s = InputState.Of(host);
        s.BeginFrame();
        var pos = Raylib.GetMousePosition();
        // a quick click can press and release within one frame: both are sent, in order
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // While a script plays, it alone moves the pointer: the idle mouse would break its drags and taps.
        bool scripted = _script != null && !_script.Done;
        if (!scripted)
        {
            if (pressed) s.Pointer(PointerPhase.Down, pos);
            else s.Pointer(PointerPhase.Move, pos);
            if (released) s.Pointer(PointerPhase.Up, pos);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) s.Back();
        if (Raylib.IsKeyPressed(KeyboardKey.G) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl))) s.DeveloperKey();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) s.Type(char.ConvertFromUtf32(cp));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) s.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) s.Enter();
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) s.Scroll(wheel);
        // A scripted run plays its pointer steps on top of the real devices.
        _script?.Apply(host, s);
        s.Dispatch(host);
        if (Raylib.WindowShouldClose()) host.Quit();
    }
}
