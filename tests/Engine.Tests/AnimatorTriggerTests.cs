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

    // Names are looked up as strings, not as the objects that spell them: a name built at run time is the
    // parameter of the literal, declared or not, before and after the animator holds a table of its own,
    // and a write of the declared default leaves the animator reading the controller's.
    [Theory]
    [InlineData(true, "written first by a built name")]
    [InlineData(true, "written first by the literal")]
    [InlineData(false, "written first by a built name")]
    [InlineData(false, "written first by the literal")]
    public void A_parameter_named_by_a_built_copy_of_its_name_is_the_same_parameter(bool declared, string order)
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController("piece");
        if (declared) { ctl.Parameter("steps", AnimatorParameterType.Int); ctl.Parameter("go", AnimatorParameterType.Trigger); }
        ctl.State("idle", 1f, loop: true);
        ctl.State("run", 1f, loop: true);
        ctl.Transition("idle", "run").When("steps", ConditionMode.Greater, 2f).When("go");
        ctl.Transition("run", "idle").When("steps", ConditionMode.Less, 1f);
        var anim = host.CreateObject("piece").AddComponent<Animator>();
        anim.Controller = ctl;
        string Built(string s) => new string(s.AsSpan());
        bool builtFirst = order == "written first by a built name";
        // the default again: nothing to write
        anim.SetInteger(builtFirst ? Built("steps") : "steps", 0);
        anim.ResetTrigger(builtFirst ? Built("go") : "go");
        anim.SetInteger(builtFirst ? Built("steps") : "steps", 3);
        anim.SetTrigger(builtFirst ? "go" : Built("go"));
        Assert.Equal((3, true), (anim.GetInteger(Built("steps")), anim.IsTriggerSet("go")));
        host.StepFrame();
        Assert.Equal(("run", false), (anim.CurrentStateName, anim.IsTriggerSet(Built("go"))));
        anim.SetInteger(builtFirst ? "steps" : Built("steps"), 0);
        host.StepFrame();
        Assert.Equal(("idle", 0), (anim.CurrentStateName, anim.GetInteger("steps")));
        host.Shutdown();
    }

    // A restarted animator stands where a new one with the same controller does, and goes on alike:
    // parameters at their defaults, each layer in its default state, speed 1, the object back at rest,
    // and the handlers of its last owner no longer called.
    [Fact]
    public void A_restarted_animator_goes_on_as_a_new_one()
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController("piece");
        ctl.Parameter("low", AnimatorParameterType.Bool);
        ctl.Parameter("beat", AnimatorParameterType.Trigger);
        ctl.State("idle", 1f, loop: true);
        ctl.State("bob", 0.5f, loop: true, Motions.Bob(0.3f));
        ctl.State("pop", 0.3f, motion: Motions.PopIn());
        ctl.Transition(null, "bob").When("low");
        ctl.Transition(null, "pop").When("beat");
        ctl.Transition("pop", "idle").AfterExitTime();
        var face = ctl.AddLayer("face", 0.5f, AnimatorLayerBlending.Additive);
        face.State("open", 1f, loop: true);
        face.State("wink", 0.4f, motion: Motions.Wiggle(20f));
        face.Transition("open", "wink").When("beat");
        face.Transition("wink", "open").AfterExitTime();

        var used = host.CreateObject("used").AddComponent<Animator>();
        used.GameObject.LocalPosition = new System.Numerics.Vector3(2, 3, 0);
        used.Controller = ctl;
        int calls = 0;
        used.StateEntered += _ => calls++;
        used.SetBool("low", true);
        used.SetTrigger("beat");
        used.Speed = 2f;
        host.StepFrames(7);
        Assert.NotEqual(new System.Numerics.Vector3(2, 3, 0), used.GameObject.LocalPosition);
        used.Restart();
        Assert.Equal(new System.Numerics.Vector3(2, 3, 0), used.GameObject.LocalPosition);
        int callsAtRestart = calls;

        var fresh = host.CreateObject("fresh").AddComponent<Animator>();
        fresh.GameObject.LocalPosition = new System.Numerics.Vector3(2, 3, 0);
        fresh.Controller = ctl;
        string Stand(Animator a) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{a.GetCurrentStateName(0)}@{a.GetNormalizedTime(0):F4} {a.GetCurrentStateName(1)}@{a.GetNormalizedTime(1):F4} low={a.GetBool("low")} beat={a.IsTriggerSet("beat")} speed={a.Speed} pose={a.CurrentPose} at={a.GameObject.LocalPosition:F4} scale={a.GameObject.LocalScale:F4} rot={a.GameObject.LocalRotation:F3}");
        Assert.Equal(Stand(fresh), Stand(used));
        for (int i = 0; i < 60; i++)
        {
            if (i == 5) { used.SetTrigger("beat"); fresh.SetTrigger("beat"); }
            if (i == 30) { used.SetBool("low", true); fresh.SetBool("low", true); }
            host.StepFrame();
            Assert.Equal(Stand(fresh), Stand(used));
        }
        Assert.Equal(callsAtRestart, calls);
        host.Shutdown();
    }

    // A restarted animator, or one made where another was destroyed, stands as a new one: it reads none of
    // the values, used-up triggers or fades the earlier one left.
    [Theory]
    [InlineData("restarted")]
    [InlineData("made after another was destroyed")]
    public void A_restarted_animator_or_one_made_after_another_was_destroyed_goes_on_as_a_new_one(string how)
    {
        var ctl = new AnimatorController("piece");
        ctl.Parameter("low", AnimatorParameterType.Bool);
        ctl.Parameter("life", AnimatorParameterType.Int, 3f);
        ctl.Parameter("beat", AnimatorParameterType.Trigger);
        ctl.Parameter("land", AnimatorParameterType.Trigger);
        ctl.State("idle", 1f, loop: true);
        ctl.State("pop", 0.3f, motion: Motions.PopIn());
        ctl.State("bob", 0.5f, loop: true, Motions.Bob(0.3f));
        ctl.Transition(null, "pop").When("beat");
        ctl.Transition("pop", "bob").When("land");
        ctl.Transition("pop", "idle").AfterExitTime();
        ctl.Transition("bob", "idle").When("low");
        const float dt = 1f / 60f;
        var host = new GameHost(new SeededRandom(1));
        var used = AnimatorRoomTests.Make(host, ctl, "used");
        used.SetBool("low", true);
        used.SetInteger("life", 9);
        used.SetFloat("speedUp", 2f);
        // both triggers used up in one tick, the pose faded on the way
        used.SetTrigger("beat");
        used.SetTrigger("land");
        used.Tick(dt);
        used.SetTrigger("beat");
        for (int i = 0; i < 5; i++) used.Tick(dt);
        Animator candidate;
        if (how == "restarted") { used.Restart(); candidate = used; }
        else
        {
            used.GameObject.Destroy();
            host.StepFrame();
            candidate = AnimatorRoomTests.Make(host, ctl, "next");
        }
        // the new one on a host of its own, where no table was ever left
        var other = new GameHost(new SeededRandom(1));
        var fresh = AnimatorRoomTests.Make(other, ctl, "fresh");

        string Stand(Animator a) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{a.CurrentStateName}@{a.NormalizedTime:F4} low={a.GetBool("low")} life={a.GetInteger("life")} speedUp={a.GetFloat("speedUp")} beat={a.IsTriggerSet("beat")} land={a.IsTriggerSet("land")} pose={a.CurrentPose} alpha={a.GameObject.GetComponent<SpriteRenderer>()!.Alpha:F3}");
        var steps = new List<Action<Animator>>
        {
            a => a.SetInteger("life", 5),
            a => a.SetTrigger("beat"),
            a => a.Tick(dt),
            a => a.SetTrigger("land"),
            a => a.SetTrigger("beat"),
            a => a.Tick(dt),
        };
        for (int i = 0; i < 30; i++) steps.Add(a => a.Tick(dt));
        steps.Add(a => a.SetBool("low", true));
        steps.Add(a => a.Tick(dt));
        steps.Add(a => a.SetTrigger("beat"));
        for (int i = 0; i < 10; i++) steps.Add(a => a.Tick(dt));
        var candidateStands = new List<string> { Stand(candidate) };
        foreach (var step in steps) { step(candidate); candidateStands.Add(Stand(candidate)); }
        var freshStands = new List<string> { Stand(fresh) };
        foreach (var step in steps) { step(fresh); freshStands.Add(Stand(fresh)); }
        Assert.Equal(freshStands, candidateStands);
        host.Shutdown();
        other.Shutdown();
    }
}

public class AnimatorRoomTests
{
    static AnimatorController Controller()
    {
        var ctl = new AnimatorController("piece");
        ctl.Parameter("fall", AnimatorParameterType.Trigger);
        ctl.Parameter("land", AnimatorParameterType.Trigger);
        ctl.Parameter("spawn", AnimatorParameterType.Bool);
        ctl.Parameter("direction", AnimatorParameterType.Int);
        ctl.Parameter("life", AnimatorParameterType.Int, 2f);
        ctl.State("idle", 1f, loop: true);
        ctl.State("fall", 0.25f, loop: true, Motions.Stretch(0.1f));
        ctl.State("land", 0.2f, motion: Motions.Land(0.2f));
        ctl.Transition(null, "fall").When("fall");
        ctl.Transition(null, "land").When("land");
        ctl.Transition("land", "idle").AfterExitTime();
        return ctl;
    }

    internal static Animator Make(GameHost host, AnimatorController ctl, string name)
    {
        var go = host.CreateObject(name);
        go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        a.Controller = ctl;
        a.Enabled = false;
        return a;
    }

    static string Stand(Animator a) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{a.CurrentStateName}@{a.NormalizedTime:F4} fall={a.IsTriggerSet("fall")} land={a.IsTriggerSet("land")} spawn={a.GetBool("spawn")} dir={a.GetInteger("direction")} life={a.GetInteger("life")} pose={a.CurrentPose} alpha={a.GameObject.GetComponent<SpriteRenderer>()!.Alpha:F3}");

    // a piece's fall as the board drives it: the trigger and flag, frames of falling, the landing
    static List<string> Fall(Animator a, Action? weigh = null)
    {
        const float dt = 1f / 60f;
        var stands = new List<string> { Stand(a) };
        a.SetTrigger("fall");
        a.SetBool("spawn", true);
        for (int i = 0; i < 6; i++) { a.Tick(dt); stands.Add(Stand(a)); }
        a.SetInteger("direction", 3);
        a.SetTrigger("land");
        a.SetBool("spawn", false);
        a.ResetTrigger("fall");
        for (int i = 0; i < 20; i++) { a.Tick(dt); stands.Add(Stand(a)); }
        return stands;
    }

    // An owner that keeps room for its animator (a level's pieces, whose first fall may come at any time)
    // sees it stand frame by frame as one without; its first write, used-up trigger and fade then make
    // nothing, also after a restart.
    [Theory]
    [InlineData("given room")]
    [InlineData("given room, used and restarted")]
    public void An_animator_given_room_goes_as_one_without_and_its_first_fall_makes_nothing(string how)
    {
        var ctl = Controller();
        var host = new GameHost(new SeededRandom(1));
        var plain = Fall(Make(host, ctl, "plain"));
        var roomy = Make(host, ctl, "roomy");
        roomy.MakeRoom();
        if (how != "given room") { Fall(roomy); roomy.Restart(); roomy.Enabled = false; }
        // the first fall of its kind: code and shared sets are ready, as on a board in play
        Fall(Make(host, ctl, "warm"));
        var stands = new List<string>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const float dt = 1f / 60f;
        roomy.SetTrigger("fall");
        roomy.SetBool("spawn", true);
        for (int i = 0; i < 6; i++) roomy.Tick(dt);
        roomy.SetInteger("direction", 3);
        roomy.SetTrigger("land");
        roomy.SetBool("spawn", false);
        roomy.ResetTrigger("fall");
        for (int i = 0; i < 20; i++) roomy.Tick(dt);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        // the same fall again, read out this time, on one given room and on one without
        var again = Make(host, ctl, "again");
        again.MakeRoom();
        Assert.Equal(plain, Fall(again));
        host.Shutdown();
    }

    // The own values are the controller's as they stood at the animator's first write; the names come
    // from a set the controller shares, which a parameter declared by one animator's first use leaves alone.
    [Theory]
    [InlineData("default changed after the first write")]
    [InlineData("parameter declared by one animator's first use")]
    [InlineData("parameter added to the controller after the first write")]
    public void An_animators_own_values_are_the_controllers_at_its_first_write_and_its_own_declarations_stay_its_own(string change)
    {
        var ctl = Controller();
        var host = new GameHost(new SeededRandom(1));
        var early = Make(host, ctl, "early");
        var late = Make(host, ctl, "late");
        early.SetBool("spawn", true);
        switch (change)
        {
            case "default changed after the first write":
                ctl.Parameter("life", AnimatorParameterType.Int, 7f);
                Assert.Equal(2, early.GetInteger("life"));
                Assert.Equal(7, late.GetInteger("life"));
                late.SetBool("spawn", true);
                Assert.Equal(7, late.GetInteger("life"));
                Assert.Equal(2, early.GetInteger("life"));
                break;
            case "parameter declared by one animator's first use":
                early.SetFloat("speedUp", 2f);
                late.SetBool("spawn", true);
                Assert.Equal(2f, early.GetFloat("speedUp"));
                Assert.Equal(0f, late.GetFloat("speedUp"));
                Assert.False(ctl.Parameters.ContainsKey("speedUp"));
                // a third writes its own value of the same name
                var third = Make(host, ctl, "third");
                third.SetFloat("speedUp", 5f);
                Assert.Equal(2f, early.GetFloat("speedUp"));
                Assert.Equal(5f, third.GetFloat("speedUp"));
                break;
            default:
                ctl.Parameter("glow", AnimatorParameterType.Float, 0.5f);
                Assert.Equal(0.5f, late.GetFloat("glow"));
                late.SetBool("spawn", true);
                Assert.Equal(0.5f, late.GetFloat("glow"));
                // the early one's set was taken before the parameter was: it is not a float it knows
                early.SetFloat("glow", 1f);
                Assert.Equal(0f, early.GetFloat("glow"));
                break;
        }
        Assert.True(early.GetBool("spawn"));
        host.Shutdown();
    }
}
