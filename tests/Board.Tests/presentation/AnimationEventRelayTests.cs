/*
 * Checks how named animation events pass through EliminateMessager. One test lets an Animator fire
 * them from a timed state while the host steps; the others hand the name straight to Relay, so
 * they need neither a controller nor a frame. A name may run a registered callback or act on the
 * relay's own object, and one with nothing to receive it must pass without effect.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The animation-event relay: events fired by a state machine reach their receivers by name; a missing receiver is no fault.</summary>
public class AnimationEventRelayTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    public void Dispose() => _host.Shutdown();

    [Fact]
    public void Events_fired_by_the_objects_state_machine_reach_the_two_callbacks_in_their_order()
    {
        var go = _host.CreateObject("panel");
        var c = new AnimatorController("relay_test");
        c.State("show", 1f, false);
        c.DefaultState = "show";
        // The state lasts one second, so the marks at 0.25 and 0.75 leave a gap in which only the
        // first callback may have run.
        c.Event("show", 0.25f, "OnAnimationDone");
        c.Event("show", 0.75f, "OnAnimationDone2");
        go.AddComponent<Animator>().Controller = c;
        var relay = go.AddComponent<EliminateMessager>();
        var seen = new List<string>();
        relay.AddOnAnimationDoneEvent(() => seen.Add("release"));
        relay.AddOnAnimationDoneEvent2(() => seen.Add("end"));
        // 30 frames reach 0.5 s, between the two marks; the 40 further down bring the total to
        // about 1.17 s, past the second.
        _host.StepFrames(30, 1f / 60f);
        Assert.Equal(new[] { "release" }, seen);
        _host.StepFrames(40, 1f / 60f);
        Assert.Equal(new[] { "release", "end" }, seen);
    }

    [Theory]
    [InlineData("OnBGCoverAnimationDone", false, true)]
    [InlineData("SetAnimatorToDisable", true, false)]
    [InlineData("OnLevelCompletePromptStartToHide", true, true)]
    [InlineData("OnHeartBeatAnimaDone", true, true)]
    [InlineData("NoSuchEvent", true, true)]
    public void Events_on_the_relays_own_object(string name, bool objectActive, bool animatorEnabled)
    {
        // Object and animator both start switched on, so a false in a row names the one thing that
        // event turns off; the other must stay on.
        var go = _host.CreateObject("e_bgc");
        var animator = go.AddComponent<Animator>();
        var relay = go.AddComponent<EliminateMessager>();
        relay.Relay(name);
        Assert.Equal(objectActive, go.ActiveSelf);
        Assert.Equal(animatorEnabled, animator.Enabled);
    }

    [Theory]
    [InlineData("OnItemDestroyAnimaDone")]
    [InlineData("OnItemBornLockAnimaDone")]
    [InlineData("OnItemBornAnimaDone")]
    [InlineData("OnItemFallFinishAnimaDone")]
    [InlineData("OnItemSwitchToIdle")]
    [InlineData("OnLifeChangeDestroyAnimationDone")]
    [InlineData("OnLifeChangeIdleAnimationDone")]
    [InlineData("OnBubbleChangeShowDone")]
    [InlineData("OnGingerBreadShow")]
    [InlineData("OnGingerBreadHide")]
    [InlineData("OnLevelCompleteAnimaDone")]
    [InlineData("OnParticleAnimationDone")]
    [InlineData("OnBGCoverAnimationHideDone")]
    [InlineData("OnVirusSpreadAnimationDone")]
    [InlineData("OnAnimationDone")]
    [InlineData("OnAnimationDone2")]
    public void An_event_without_its_receiver_does_nothing_and_logs_nothing(string name)
    {
        var go = _host.CreateObject("fx");
        var relay = go.AddComponent<EliminateMessager>();
        // Capture starts after the set-up, so an entry found below can only come from Relay.
        using var log = Log.Capture();
        relay.Relay(name);
        Assert.True(go.ActiveSelf);
        Assert.Empty(log.Entries);
    }
}
