using System.Numerics;
using Raylib_cs;

namespace Match3.Engine;

/// <summary>
/// Reads the window's devices each frame: the left mouse button and the mouse position stand
/// for the touch pointer (screen pixels, y growing downward), Escape is the platform's back
/// button, closing the window asks the host to quit. Also reports the window's size and plays
/// a pointer script when the run has one. Presses are taken as events (the button's through
/// <see cref="NativeButtonEvents"/>, the keys' from Raylib's queue of pressed keys), so a press
/// released before the frame reads the devices still counts.
/// </summary>
internal sealed class RaylibInput : IFrameInput
{
    readonly PointerScript? _script;
    readonly ButtonEventLog _buttons = new();
    bool _hooked;
    public RaylibInput(PointerScript? script = null) { _script = script; }

    /// <summary>Set while the window is still opening on another thread: the frame reads <see cref="DeviceFrame.AtOpening"/> instead.</summary>
    public (int Width, int Height)? BeforeWindow { get; set; }

    public void Poll(GameHost host) => Apply(host, BeforeWindow is var (w, h) ? DeviceFrame.AtOpening(w, h) : Read());

    DeviceFrame Read()
    {
        if (!_hooked) { _hooked = true; NativeButtonEvents.TryInstall(_buttons); }
        var mouse = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var edges = _buttons.Receiving ? _buttons.Take()
            : DeviceFrame.EdgesFromFlags(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), held, mouse);
        List<DeviceKey>? keys = null;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) (keys ??= new()).Add(Key((KeyboardKey)k));
        string? typed = null;
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) typed += char.ConvertFromUtf32(cp);
        return new DeviceFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
        {
            Mouse = mouse, Held = held, Edges = edges, Keys = keys ?? (IReadOnlyList<DeviceKey>)Array.Empty<DeviceKey>(),
            ControlHeld = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
            BackspaceRepeat = Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace),
            Typed = typed, Wheel = Raylib.GetMouseWheelMove(), CloseAsked = Raylib.WindowShouldClose(),
        };
    }

    static DeviceKey Key(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => DeviceKey.Escape,
        KeyboardKey.G => DeviceKey.G,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => DeviceKey.Control,
        KeyboardKey.Backspace => DeviceKey.Backspace,
        KeyboardKey.Enter or KeyboardKey.KpEnter => DeviceKey.Enter,
        _ => DeviceKey.Other,
    };

    internal void Apply(GameHost host, DeviceFrame d)
    {
        ScreenInfo.Of(host).SetSize(d.Width, d.Height);
        var s = InputState.Of(host);
        s.BeginFrame();
        // While a script plays, it alone moves the pointer: the idle mouse would break its drags and taps.
        bool scripted = _script != null && !_script.Done;
        if (!scripted) d.FeedPointer(s);
        d.FeedKeys(s);
        // A scripted run plays its pointer steps on top of the real devices.
        _script?.Apply(host, s);
        s.Dispatch(host);
        if (d.CloseAsked) host.Quit();
    }
}
