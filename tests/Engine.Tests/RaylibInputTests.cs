using System.Numerics;
using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class RaylibInputTests
{
    static readonly Vector2 At = new(120, 340);

    static RaylibInput.Devices Idle(int w = 540, int h = 960) => RaylibInput.Devices.AtOpening(w, h);

    // One frame's devices as the game sees them: the window's size, the pointer, keys and text,
    // and the close button.
    static RaylibInput.Devices Case(string name) => name switch
    {
        // the first frame can run before the window is there: it must look like a window that has just opened
        "at opening" => Idle(),
        "at opening, wide" => Idle(1280, 720),
        "mouse moved" => Idle() with { Mouse = At },
        // a quick click pressed and released within one frame sends both, in order
        "quick click" => Idle() with { Mouse = At, Pressed = true, Released = true },
        "keys" => Idle() with { Back = true, Typed = "ab", Backspace = true, Enter = true, Wheel = -2 },
        "close button" => Idle() with { CloseAsked = true },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("at opening", "540x960 | - | - | -")]
    [InlineData("at opening, wide", "1280x720 | - | - | -")]
    [InlineData("mouse moved", "540x960 | Move@120,340 | - | -")]
    [InlineData("quick click", "540x960 | Down@120,340 Up@120,340 | - | -")]
    [InlineData("keys", "540x960 | - | back 'ab' bs enter scroll-2 | -")]
    [InlineData("close button", "540x960 | - | - | quit")]
    public void A_frames_devices_reach_the_game_as_its_input(string name, string expected)
    {
        var host = new GameHost(new SeededRandom(1));
        GameHost.Current = host;
        new RaylibInput().Apply(host, Case(name));
        Assert.Equal(expected, Seen(host));
        host.Shutdown();
    }

    [Fact]
    public void A_script_plays_from_the_first_frame_before_the_window_is_there_and_the_idle_mouse_waits_until_it_is_done()
    {
        var host = new GameHost(new SeededRandom(1));
        GameHost.Current = host;
        var input = new RaylibInput(PointerScript.Parse("click 50% 25%"));
        var frames = new List<string>();
        for (int n = 0; n < 4; n++)
        {
            input.Apply(host, n == 0 ? Idle() : Idle() with { Mouse = At });
            frames.Add(Seen(host));
        }
        Assert.Equal(new[] { "540x960 | Down@270,240 | - | -", "540x960 | - | - | -", "540x960 | Up@270,240 | - | -", "540x960 | Move@120,340 | - | -" }, frames);
        host.Shutdown();
    }

    static string Seen(GameHost host)
    {
        var s = InputState.Of(host);
        var screen = ScreenInfo.Of(host);
        var samples = string.Join(" ", s.Samples.Select(x => $"{x.Phase}@{x.Position.X:0},{x.Position.Y:0}"));
        var keys = new List<string>();
        if (s.BackPressed) keys.Add("back");
        if (s.TypedText.Length > 0) keys.Add($"'{s.TypedText}'");
        if (s.Backspaces > 0) keys.Add("bs");
        if (s.EnterPressed) keys.Add("enter");
        if (s.ScrollDelta != 0) keys.Add($"scroll{s.ScrollDelta:0}");
        static string Or(string part) => part.Length > 0 ? part : "-";
        return $"{screen.Width}x{screen.Height} | {Or(samples)} | {Or(string.Join(" ", keys))} | {(host.QuitRequested ? "quit" : "-")}";
    }
}
