/*
 * Drives the event panel on a bare host in fixed frames and reads the panel's state between steps.
 * Each test gets its panel from Panel(), starts it with StartMove where a run is needed, and lets
 * the host's frames carry it through the delay, the release and the end. xUnit builds the class
 * anew for each test, so no panel or host carries over, and Dispose shuts the host down.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

using T = EliminateItemType;

/// <summary>The event panel before it is started, with no callbacks, and used a second time.</summary>
public class ActivitySendPanelReuseTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    const float Frame = 1f / 60f;
    public void Dispose() => _host.Shutdown();

    EliminateActivitySend Panel() => PresentationActivitySendTests.Panel(_host);

    [Fact]
    public void Before_it_is_started_the_panel_waits_for_ever()
    {
        var send = Panel();
        // With float.MaxValue as the delay, the 30 frames below cannot come near to running it
        // out.
        Assert.Equal(float.MaxValue, send.delay);
        Assert.False(send.showing);
        _host.StepFrames(30, Frame);
        Assert.All(send.showGOs.Where(g => g != null), g => Assert.False(g!.ActiveSelf));
    }

    [Fact]
    public void Starting_switches_every_panel_off_first_and_shows_only_the_chosen_one()
    {
        var send = Panel();
        send.showGOs[1]!.SetActive(true);
        send.showGOs[3]!.SetActive(true);
        send.StartMove(EliminateSendShowStyle.Three2, new[] { T.Bomb }, 0f, null, null);
        Assert.All(send.showGOs.Where(g => g != null), g => Assert.False(g!.ActiveSelf));
        _host.StepFrame(Frame);
        // Skip(1) leaves indexes 1 to 3, so the single true is index 2, the panel for Three2. Even
        // a zero delay needs one frame before it shows.
        Assert.Equal(new[] { false, true, false }, send.showGOs.Skip(1).Select(g => g!.ActiveSelf));
        Assert.False(send.showing);
    }

    [Fact]
    public void Without_callbacks_the_release_and_the_end_pass_quietly()
    {
        var send = Panel();
        send.StartMove(EliminateSendShowStyle.Three1, new[] { T.Bomb, T.Missle }, 0f, null, null);
        using var log = Log.Capture();
        _host.StepFrames(150, Frame);
        send.OnSendPropEvent();
        send.OnMoveEndEvent();
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_panel_used_again_reports_only_to_its_new_user()
    {
        var send = Panel();
        int firstEnds = 0, secondEnds = 0, secondSends = 0;
        send.StartMove(EliminateSendShowStyle.Three1, new[] { T.Bomb }, 0f, null, () => firstEnds++);
        _host.StepFrames(150, Frame);
        Assert.Equal(1, firstEnds);
        send.StartMove(EliminateSendShowStyle.Three1, new[] { T.Horizon }, 0.1f, (p, a, s, o) => secondSends++, () => secondEnds++);
        _host.StepFrames(150, Frame);
        // If the first end callback were still attached after the second StartMove, this count
        // would be 2.
        Assert.Equal(1, firstEnds);
        Assert.Equal((1, 1), (secondSends, secondEnds));
    }
}
