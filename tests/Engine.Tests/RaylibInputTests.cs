using System.Numerics;
using Match3.Engine;
using Xunit;

namespace Match3.Engine.Tests;

public class RaylibInputTests
{
    static readonly Vector2 At = new(120, 340);

    static readonly Vector2 Other = new(300, 500);

    static DeviceFrame Idle(int w = 540, int h = 960) => DeviceFrame.AtOpening(w, h);

    // One frame's devices as the game sees them: the window's size, the pointer, keys and text,
    // and the close button.
    static DeviceFrame Case(string name) => name switch
    {
        // the first frame can run before the window is there: it must look like a window that has just opened
        "at opening" => Idle(),
        "at opening, wide" => Idle(1280, 720),
        "mouse moved" => Idle() with { Mouse = At },
        // a quick click pressed and released within one frame: the button is up again when the frame reads it
        "quick click" => Idle() with { Mouse = At, Edges = [new(true, At), new(false, At)] },
        "two quick clicks, the second held" => Idle() with { Mouse = Other, Held = true, Edges = [new(true, At), new(false, At), new(true, Other)] },
        // a back end that reads only the button's state sees the press it missed as the button held
        "press not seen as an event" => Idle() with { Mouse = At, Held = true },
        "keys" => Idle() with { Keys = [DeviceKey.Escape, DeviceKey.Backspace, DeviceKey.Enter], Typed = "ab", Wheel = -2 },
        // keys pressed and let go before the frame read them are in the frame's queue of presses
        "quick escape" => Idle() with { Keys = [DeviceKey.Escape] },
        "control held, quick g" => Idle() with { ControlHeld = true, Keys = [DeviceKey.G] },
        "control and g both quick" => Idle() with { Keys = [DeviceKey.Control, DeviceKey.G] },
        "g alone" => Idle() with { Keys = [DeviceKey.G] },
        "close button" => Idle() with { CloseAsked = true },
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("at opening", "540x960 | - | - | -")]
    [InlineData("at opening, wide", "1280x720 | - | - | -")]
    [InlineData("mouse moved", "540x960 | Move@120,340 | - | -")]
    [InlineData("quick click", "540x960 | Down@120,340 Up@120,340 | - | -")]
    [InlineData("two quick clicks, the second held", "540x960 | Down@120,340 Up@120,340 Down@300,500 | - | -")]
    [InlineData("press not seen as an event", "540x960 | Down@120,340 | - | -")]
    [InlineData("keys", "540x960 | - | back 'ab' bs enter scroll-2 | -")]
    [InlineData("quick escape", "540x960 | - | back | -")]
    [InlineData("control held, quick g", "540x960 | - | developer | -")]
    [InlineData("control and g both quick", "540x960 | - | developer | -")]
    [InlineData("g alone", "540x960 | - | - | -")]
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

    [Fact]
    public void A_press_and_its_release_inside_one_frame_click_the_button_under_them_once()
    {
        var host = new GameHost(new SeededRandom(1));
        GameHost.Current = host;
        ScreenInfo.Of(host).SetSize(540, 960);
        var root = UiRoot.Create(host);
        var clicks = 0;
        var rt = UiRoot.CreateElement(host, "button", root.FindRequired("Normal")).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        rt.GameObject.AddComponent<Image>().Sprite = "Button";
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        host.StepFrame();
        var input = new RaylibInput();
        var centre = new Vector2(270, 480);
        // as the window's event handler reports them between two frames
        var log = new ButtonEventLog { Receiving = true };
        log.Add(true, centre);
        log.Add(false, centre);
        input.Apply(host, Idle() with { Mouse = centre, Edges = log.Take() });
        Assert.Equal(1, clicks);
        // the events are taken once: the next frame clicks nothing
        input.Apply(host, Idle() with { Mouse = centre, Edges = log.Take() });
        Assert.Equal(1, clicks);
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
        if (s.DeveloperShortcut) keys.Add("developer");
        if (s.ScrollDelta != 0) keys.Add($"scroll{s.ScrollDelta:0}");
        static string Or(string part) => part.Length > 0 ? part : "-";
        return $"{screen.Width}x{screen.Height} | {Or(samples)} | {Or(string.Join(" ", keys))} | {(host.QuitRequested ? "quit" : "-")}";
    }
}
