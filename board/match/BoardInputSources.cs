using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The window's pointer as the board's touch: the mouse stands for one finger. Samples of a frame are
/// read in order; the last one is what the frame reports, as with one finger on a phone.
/// </summary>
internal sealed class PointerTouchSource : IBoardTouchSource
{
    readonly GameHost _host;
    readonly List<BoardTouch> _touches = new();

    public PointerTouchSource(GameHost host) { _host = host; }

    public float ScreenHeight => ScreenInfo.Of(_host).Height;

    public IReadOnlyList<BoardTouch> GetTouches()
    {
        _touches.Clear();
        var input = InputState.Of(_host);
        if (input.Samples.Count == 0)
        {
            // a finger held still reports a resting touch
            if (input.PointerHeld) _touches.Add(new BoardTouch(TouchPlatformPhase.Stationary, input.PointerPosition));
            return _touches;
        }
        var last = input.Samples[^1];
        var phase = last.Phase switch
        {
            PointerPhase.Down => TouchPlatformPhase.Began,
            PointerPhase.Up => TouchPlatformPhase.Ended,
            _ => TouchPlatformPhase.Moved,
        };
        // a press and release within one frame still begins the touch first
        if (input.PointerDownThisFrame && phase != TouchPlatformPhase.Began) phase = TouchPlatformPhase.Began;
        _touches.Add(new BoardTouch(phase, last.Position));
        return _touches;
    }
}

internal static class BoardCameraMapping
{
    /// <summary>
    /// Screen points with y growing upward (as the touch input hands them) to board points through the
    /// board camera, whose own screen space has y growing downward.
    /// </summary>
    public static Func<Vector2, Vector2> Through(WorldCamera camera) => screenUp =>
    {
        var (_, h) = camera.PixelSize();
        var w = camera.ScreenToWorld(new Vector2(screenUp.X, h - screenUp.Y));
        return new Vector2(w.X, w.Y);
    };
}
