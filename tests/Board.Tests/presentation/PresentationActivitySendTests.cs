/*
 * Tests the panel that sends event boosters, first alone on a bare host and then in a full level.
 * StartMove takes a style, the boosters and a delay, and reports through two callbacks: one with
 * the positions, angles, scales and orders at release, one at the end. The fields _sent and _ended
 * record those calls for the tests to read. The last test goes through the facade, where the board
 * installs its own release handler and the boosters must land as pieces.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

using T = EliminateItemType;

/// <summary>Event boosters: the panel's delay, the slot each booster starts from, and the road from the facade to the board.</summary>
public class PresentationActivitySendTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    const float Frame = 1f / 60f;

    public void Dispose() => _host.Shutdown();

    internal static EliminateActivitySend Panel(GameHost host) =>
        EliminateActivitySend.BuildTemplate(host, EliminateConstant.ACTIVITY_SEND_PROP).GetComponent<EliminateActivitySend>()!;

    EliminateActivitySend Panel() => Panel(_host);

    (Vector2[] pos, float[] angle, float[] scale, int[] order)? _sent;
    /// <summary>
    /// xUnit gives each test case a new instance, so this starts at zero and _sent at null; a
    /// count, not a flag, shows up a second ending.
    /// </summary>
    int _ended;

    void Start(EliminateActivitySend send, EliminateSendShowStyle style, T[] props, float delay) =>
        send.StartMove(style, props, delay, (p, a, s, o) => _sent = (p, a, s, o), () => _ended++);

    /// <summary>
    /// Whole turns are added or removed until the angle lies within 180 degrees of zero: 330 - 360
    /// = -30, -200 + 360 = 160, and 720 loses two turns to give 0.
    /// </summary>
    [Theory]
    [InlineData(330f, -30f)]
    [InlineData(-30f, -30f)]
    [InlineData(190f, -170f)]
    [InlineData(-200f, 160f)]
    [InlineData(720f, 0f)]
    public void A_hook_angle_is_brought_into_a_half_turn_either_way(float hook, float expected) =>
        Assert.Equal(expected, EliminateActivitySend.WrapAngle(hook), 3);

    [Fact]
    public void Boosters_take_the_slots_of_their_type_in_order_and_the_rest_start_upright_at_the_default_place()
    {
        var send = Panel();
        var level = send.levels[(int)EliminateSendShowStyle.Three3];   // missile, missile, bomb
        Assert.Equal(new[] { T.Missle, T.Missle, T.Bomb }, level.showPropTypes);
        level.showPropHooks[0]!.LocalRotation = 330f;
        level.showPropHooks[2]!.LocalRotation = 190f;
        Start(send, EliminateSendShowStyle.Three3, new[] { T.Missle, T.Bomb, T.Missle, T.Missle, T.Exchange }, 0f);
        // Called directly with no frame stepped, so the panel's animation has no chance to move
        // the hooks from the angles set above.
        send.OnSendPropEvent();
        var (pos, angle, scale, order) = _sent!.Value;
        Vector2 At(GameObject go) => new(go.WorldPosition.X, go.WorldPosition.Y);
        Assert.Equal(At(level.showPropHooks[0]!), pos[0]);
        Assert.Equal(At(level.showPropHooks[2]!), pos[1]);
        Assert.Equal(At(level.showPropHooks[1]!), pos[2]);
        // A slot's order is the slot count less its index, so slots 0, 2 and 1 give 3, 1 and 2; a
        // booster without a slot gets 0.
        Assert.Equal(new[] { 3, 1, 2, 0, 0 }, order);
        Assert.Equal(-30f, angle[0], 3);
        Assert.Equal(-170f, angle[1], 3);
        Assert.Equal(level.showPropHooks[1]!.WorldScale.X, scale[2], 4);
        // no slot left for the third missile, none at all for the colour ball
        foreach (int i in new[] { 3, 4 })
        {
            Assert.Equal(At(level.defaultPropHook!), pos[i]);
            Assert.Equal(0f, angle[i]);
            Assert.Equal(1f, scale[i]);
        }
    }

    /// <summary>
    /// 0.4 seconds are 24 frames at 60 a second, and the panel is expected on the one after them.
    /// With no delay it still waits for the first frame, so it is hidden right after Start.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.4f, 25)]
    public void The_panel_shows_after_its_delay_then_releases_and_ends_by_its_animation(float delay, int shownFrame)
    {
        var send = Panel();
        var panel = send.showGOs[(int)EliminateSendShowStyle.Three1]!;
        Start(send, EliminateSendShowStyle.Three1, new[] { T.Bomb }, delay);
        Assert.False(panel.ActiveSelf);
        // Each holds the first frame on which its event was seen, and -1 means it has not
        // happened.
        int shown = -1, released = -1, ended = -1;
        for (int f = 1; f <= 200; f++)
        {
            _host.StepFrame(Frame);
            if (shown < 0 && panel.ActiveSelf) shown = f;
            if (released < 0 && _sent != null) released = f;
            if (ended < 0 && _ended > 0) ended = f;
        }
        Assert.Equal(shownFrame, shown);
        // Measured from the frame the panel appeared, so the delay drops out; one frame early or
        // two late is allowed for rounding to whole frames.
        Assert.InRange((released - shown) * Frame, EliminateActivitySend.ReleaseTime - Frame, EliminateActivitySend.ReleaseTime + 2 * Frame);
        Assert.InRange((ended - shown) * Frame, EliminateActivitySend.PanelLength - Frame, EliminateActivitySend.PanelLength + 2 * Frame);
        Assert.Equal(1, _ended);
    }

    [Fact]
    public void A_style_without_a_panel_sends_at_once_from_the_default_place_rather_than_never()
    {
        var send = Panel();
        using var log = Log.Capture();
        Start(send, EliminateSendShowStyle.None, new[] { T.Bomb }, 0f);
        // A single step has to bring both callbacks; a caller waiting for the end would otherwise
        // wait forever.
        send.Step(Frame);
        Assert.NotNull(_sent);
        Assert.Equal(1, _ended);
        Assert.True(log.Contains("no panel"));
    }

    [Fact]
    public void Event_boosters_given_to_the_facade_leave_from_the_panel_and_land_on_the_board()
    {
        using var l = new ControlLevel();
        l.Lay(ControlTurnTests.Rows("-"));
        l.Facade.SetPreLevelProps(null, false, EliminateSendShowStyle.Three2, new[] { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Exchange });
        EliminateActivitySend? send = null;
        (Vector2[] pos, float[] angle, float[] scale, int[] order)? sent = null;
        Vector3[]? hooks = null;
        int frame = 0;
        // The panel is made some frames after the boosters are given, so it is looked for after
        // each frame, for one second at most.
        for (; frame < 60 && send == null; frame++)
        {
            l.Host.StepFrame(Frame);
            send = l.Manager.GetEffectsRoot()?.GetComponentsInChildren<EliminateActivitySend>().FirstOrDefault();
        }
        Assert.NotNull(send);
        Assert.False(l.Manager.interactionEnabled);
        // The board's own handler is kept and called from the wrapper, since without it no booster
        // would reach the board. The hooks are read inside the wrapper because the comparison
        // needs their places at the moment of release.
        var resolverFlight = send!.OnSendProp!;
        send.OnSendProp = (p, a, s, o) =>
        {
            sent = (p, a, s, o);
            var info = send.levels[(int)EliminateSendShowStyle.Three2];
            hooks = info.showPropHooks.Select(h => h!.WorldPosition).ToArray();
            resolverFlight(p, a, s, o);
        };
        for (int f = 0; f < 300; f++) l.Host.StepFrame(Frame);

        Assert.NotNull(sent);
        // the panel pictures a colour ball, a bomb and a vertical line: each booster leaves from its picture
        Assert.Equal(new Vector2(hooks![1].X, hooks[1].Y), sent!.Value.pos[0]);
        Assert.Equal(new Vector2(hooks[0].X, hooks[0].Y), sent.Value.pos[1]);
        // The bomb's slot 1 of three gives 3 - 1 = 2, and the colour ball's slot 0 gives 3.
        Assert.Equal(new[] { 2, 3 }, sent.Value.order);
        var types = new List<T>();
        foreach (var cell in l.Cells)
            if (cell?.GetMiddleItem() is { } p && EliminateConstant.IsBoosterType(p.GetItemType())) types.Add(p.GetItemType());
        // Sorted by type, so the test does not depend on which cells the boosters landed in, only
        // that there is one of each and no other.
        Assert.Equal(new[] { T.Bomb, T.Exchange }, types.OrderBy(t => t));
        Assert.True(l.Manager.interactionEnabled);
        Assert.False(send.GameObject.ActiveInHierarchy);
    }
}
