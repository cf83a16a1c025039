namespace Match3.Engine.Tests;

public class AnimatorTriggerTests
{
    static (GameHost host, Animator anim) TwoLayers()
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController("piece");
        ctl.State("idle", 1f, loop: true);
        ctl.State("breath", 1f, loop: true);
        ctl.Transition("idle", "breath").When("low", ConditionMode.If);
        ctl.Transition(null, "idle").When("beat");
        var face = ctl.AddLayer("face", 1f, AnimatorLayerBlending.Override);
        face.State("open", 1f, loop: true);
        face.State("blink", 0.2f);
        face.Transition("open", "blink").When("beat");
        var anim = host.CreateObject("piece").AddComponent<Animator>();
        anim.Controller = ctl;
        anim.SetBool("low", true);
        host.StepFrame();
        anim.SetBool("low", false);
        return (host, anim);
    }

    // A trigger the first layer uses up still reaches the layers above in that tick, unless it is
    // set or reset again meanwhile: then they read the value it was given.
    [Theory]
    [InlineData(false, "blink")]
    [InlineData(true, "open")]
    public void A_trigger_reset_while_a_layer_takes_it_is_not_seen_by_the_layers_above(bool resetOnEntry, string faceState)
    {
        var (host, anim) = TwoLayers();
        Assert.Equal(("breath", "open"), (anim.CurrentStateName, anim.GetCurrentStateName(1)));
        if (resetOnEntry) anim.StateEntered += s => { if (s == "idle") anim.ResetTrigger("beat"); };
        // set twice: the second write goes to a table the animator already holds
        anim.SetTrigger("beat");
        anim.SetTrigger("beat");
        host.StepFrame();
        Assert.Equal(("idle", faceState), (anim.CurrentStateName, anim.GetCurrentStateName(1)));
        Assert.False(anim.IsTriggerSet("beat"));
        host.Shutdown();
    }
}
