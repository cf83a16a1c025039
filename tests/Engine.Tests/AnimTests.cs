/*
 * Checks animators, skeleton animations and pooled particle effects by stepping a GameHost and
 * comparing the state, events and positions found at exact frames. Each test builds its own host
 * with a fixed seed, mostly through a small helper that also wires up a controller or skeleton and
 * a list of fired events. A test then sets a parameter or plays something, steps a known number of
 * frames and compares. Expected frames come from 60 steps a second, so a length in seconds times
 * 60 gives the frame, and changing a length in a helper moves the numbers in the tests that use
 * it.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Engine.Tests;

/// <summary>
/// Covers a single-layer Animator: moves between states, parameter storage, timed events and the
/// motion applied to the object. Most tests share the controller built by Item, so its state
/// lengths and event times are part of their expected values.
/// </summary>
public class AnimatorTests
{
    // 60 frames per second: a 0.5 s state ends on frame 30
    static (GameHost host, Animator anim, List<string> events) Item()
    {
        var host = new GameHost(new SeededRandom(1));
        // The state declared first is the one an animator starts in, so "idle" has to stay at the
        // top.
        var ctl = new AnimatorController("item");
        ctl.State("idle", 1f, loop: true);
        ctl.State("destroy", 0.5f).Events.Add((0.25f, "hide"));
        // This event sits exactly at the end of the 0.5 s state, so it checks that the last moment
        // of a state that does not loop still fires.
        ctl.Event("destroy", 0.5f, "Recycle");
        ctl.State("fall", 0.2f, loop: true);
        ctl.State("land", 0.1f);
        ctl.Parameter("spawn", AnimatorParameterType.Bool).Parameter("life", AnimatorParameterType.Int);
        // A null source makes this move open from whichever state is current. No move leads out of
        // "destroy", so an animator that enters it stays there after its time is up.
        ctl.Transition(null, "destroy").When("destroy");
        ctl.Transition("idle", "fall").When("fall");
        ctl.Transition("fall", "land").When("fallFinish");
        // Exit time is a fraction of the state's length, not seconds: 1 on the 0.1 s "land" means
        // after 0.1 s.
        ctl.Transition("land", "idle").AfterExitTime(1f);
        var anim = host.CreateObject("item").AddComponent<Animator>();
        anim.Controller = ctl;
        var events = new List<string>();
        // The frame count is read when the event fires, which gives entries such as "hide@15" that
        // pin down both the order and the frame.
        anim.EventFired += e => events.Add($"{e}@{host.FrameCount}");
        return (host, anim, events);
    }

    [Fact]
    public void Triggers_move_between_states_and_are_used_up()
    {
        var (host, anim, _) = Item();
        Assert.Equal("idle", anim.CurrentStateName);
        anim.SetTrigger("fall");
        host.StepFrame();
        Assert.Equal("fall", anim.CurrentStateName);
        // Taking the move uses the trigger up. Were it still set, the animator would fall again as
        // soon as it came back to "idle".
        Assert.False(anim.IsTriggerSet("fall"));
        anim.SetTrigger("fallFinish");
        host.StepFrame();
        Assert.Equal("land", anim.CurrentStateName);
        host.StepFrames(6); // 0.1 s
        Assert.Equal("idle", anim.CurrentStateName);
    }

    // a state whose moves wait on their exit times leaves on the frame the time is reached, whether a
    // parameter was set before it (the move then waits for its time) or after (it goes at once);
    // (set after frame N, or -1: never); 0.5 s and 1 s fall on frames 30 and 60
    [Theory]
    [InlineData(-1, 60)]
    [InlineData(10, 30)]
    [InlineData(45, 46)]
    public void Moves_that_wait_on_exit_times_go_on_the_frame_their_time_is_reached(int goAtFrame, int leftOnFrame)
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController("piece");
        ctl.State("a", 1f);
        ctl.State("soon");
        ctl.State("late");
        ctl.Parameter("go", AnimatorParameterType.Bool);
        // Both conditions must hold: "go" set and half of the 1 s state played. With "go" set
        // after frame 10 the move still waits for frame 30.
        ctl.Transition("a", "soon").When("go").AfterExitTime(0.5f);
        ctl.Transition("a", "late").AfterExitTime(1f);
        var anim = host.CreateObject("piece").AddComponent<Animator>();
        anim.Controller = ctl;
        long left = -1;
        // The limit of 90 frames lies past the latest expected exit, frame 60, so a move that
        // never happens ends the loop with -1 and fails the comparison instead of hanging.
        while (host.FrameCount < 90 && left < 0)
        {
            // The parameter is set before the step, so a value given after frame 45 is first seen
            // by frame 46. That is why the third case expects 46.
            if (host.FrameCount == goAtFrame) anim.SetBool("go", true);
            host.StepFrame();
            if (anim.CurrentStateName != "a") left = host.FrameCount;
        }
        Assert.Equal(leftOnFrame, left);
        Assert.Equal(goAtFrame < 0 ? "late" : "soon", anim.CurrentStateName);
    }

    // an animator left idle for a while still answers the next change of any parameter kind, or a move added later
    [Theory]
    [InlineData("bool")]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("trigger")]
    [InlineData("new move")]
    public void An_idle_animator_takes_the_move_that_a_change_opens_on_the_next_frame(string change)
    {
        var (host, anim, _) = Item();
        var ctl = anim.Controller!;
        ctl.Parameter("wet", AnimatorParameterType.Bool).Parameter("speed", AnimatorParameterType.Float);
        // Assigning the controller again gives the animator the two parameters just declared. The
        // state and moves below are added afterwards, to a controller already in use, and must
        // still be noticed.
        anim.Controller = ctl;
        ctl.State("wobble", 1f, loop: true);
        ctl.Transition("idle", "wobble").When("wet");
        // The defaults keep these moves shut: life 0 is not above 2 and speed 0 is not below -1.
        // The later values 3 and -2 each open just one of them.
        ctl.Transition("idle", "wobble").When("life", ConditionMode.Greater, 2f);
        ctl.Transition("idle", "wobble").When("speed", ConditionMode.Less, -1f);
        // These frames let the animator settle with nothing to do, so a shortcut that skips idle
        // animators would be in effect before the change comes.
        host.StepFrames(20);
        Assert.Equal("idle", anim.CurrentStateName);
        switch (change)
        {
            case "bool": anim.SetBool("wet", true); break;
            case "int": anim.SetInteger("life", 3); break;
            case "float": anim.SetFloat("speed", -2f); break;
            case "trigger": anim.SetTrigger("fall"); break;
            // A move with neither condition nor exit time is open at once, so adding it is itself
            // the change that must wake the animator.
            default: ctl.Transition("idle", "wobble"); break;
        }
        host.StepFrame();
        Assert.Equal(change == "trigger" ? "fall" : "wobble", anim.CurrentStateName);
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_parameters()
    {
        var (host, a, _) = Item();
        var b = host.CreateObject("other").AddComponent<Animator>();
        // The two animators share one controller object, so a value written into the controller
        // instead of the animator would show up in both.
        b.Controller = a.Controller;
        a.SetInteger("life", 0); // its default: nothing changes
        a.SetInteger("life", 3);
        a.SetBool("spawn", true);
        a.SetTrigger("fall");
        Assert.Equal((3, true, true), (a.GetInteger("life"), a.GetBool("spawn"), a.IsTriggerSet("fall")));
        Assert.Equal((0, false, false), (b.GetInteger("life"), b.GetBool("spawn"), b.IsTriggerSet("fall")));
        // The controller's own entry still holds the default after a wrote 3, which shows that
        // writes land in the animator's storage.
        Assert.Equal(0f, a.Controller!.Parameters["life"].value);
        // a trigger used up on one leaves the other's untouched
        b.SetTrigger("fall");
        host.StepFrame();
        Assert.Equal(("fall", "fall"), (a.CurrentStateName, b.CurrentStateName));
        Assert.False(a.IsTriggerSet("fall") || b.IsTriggerSet("fall"));
        // a controller assigned again starts from its defaults
        a.Controller = a.Controller;
        Assert.Equal((0, false), (a.GetInteger("life"), a.GetBool("spawn")));
    }

    [Fact]
    public void A_parameter_declared_or_given_a_new_default_after_animators_wrote_reaches_the_next_first_write()
    {
        var (host, a, _) = Item();
        var ctl = a.Controller!;
        a.SetInteger("life", 3);
        // Declaring "life" again replaces its default, 0, with 7, while a already holds its own 3.
        // "late" did not exist when a made its first write.
        ctl.Parameter("life", AnimatorParameterType.Int, 7).Parameter("late", AnimatorParameterType.Float, 2.5f);
        var b = host.CreateObject("other").AddComponent<Animator>();
        b.Controller = ctl;
        // Writing an unrelated parameter is b's first write. It must bring in the current
        // defaults, 7 and 2.5, and not a set remembered from before the redeclaration.
        b.SetBool("spawn", true);
        Assert.Equal((7, 2.5f, true), (b.GetInteger("life"), b.GetFloat("late"), b.GetBool("spawn")));
        // the one that wrote before keeps its own
        Assert.Equal(3, a.GetInteger("life"));
    }

    [Fact]
    public void Events_fire_once_when_their_time_is_passed()
    {
        var (host, anim, events) = Item();
        anim.SetTrigger("destroy");
        // Forty frames run ten past the end of the state, enough to expose an event that fires
        // again. The move happens during frame 1 and that frame's time already counts, so 0.25 s
        // falls on frame 15, not 16.
        host.StepFrames(40);
        Assert.Equal(new[] { "hide@15", "Recycle@30" }, events);
        // The state has no way out and its time may run past the end, so the value is capped at 1
        // before comparing; the check is that the end was reached.
        Assert.Equal(1f, MathF.Min(1f, anim.NormalizedTime));
    }

    [Fact]
    public void Looping_states_raise_their_events_every_cycle()
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController();
        ctl.State("spin", 0.5f, loop: true).Events.Add((0.25f, "tick"));
        var anim = host.CreateObject("a").AddComponent<Animator>();
        anim.Controller = ctl;
        int ticks = 0;
        anim.EventFired += _ => ticks++;
        host.StepFrames(90); // 1.5 s: three cycles
        Assert.Equal(3, ticks);
        // For a looping state the normalised time keeps counting cycles, 1.5 s / 0.5 s = 3, and
        // does not wrap back to zero. Two decimals leave room for the rounding of 90 added steps.
        Assert.Equal(3f, anim.NormalizedTime, 2);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time_and_missing_states_change_nothing()
    {
        var (host, anim, _) = Item();
        // Play takes effect without a frame step. The start is a fraction of the length: 0.5 of
        // 0.5 s puts the state time at 0.25 s.
        Assert.True(anim.Play("destroy", 0, 0.5f));
        Assert.Equal(0.25f, anim.StateTime, 4);
        // An unknown state and an unknown layer are both refused with false, and the state already
        // playing is kept.
        Assert.False(anim.Play("nope"));
        Assert.False(anim.Play("idle", layer: 1));
        Assert.Equal("destroy", anim.CurrentStateName);
        anim.SetInteger("life", 3);
        anim.SetBool("spawn", true);
        Assert.Equal(3, anim.GetInteger("life"));
        Assert.True(anim.GetBool("spawn"));
    }

    [Fact]
    public void Disabled_animators_do_not_advance()
    {
        var (host, anim, events) = Item();
        anim.Play("destroy");
        anim.Enabled = false;
        // While disabled, neither time nor events move on, and the 40 frames are not caught up
        // later. Once enabled, the state plays its full 0.5 s and both events arrive in the second
        // stretch.
        host.StepFrames(40);
        Assert.Empty(events);
        anim.Enabled = true;
        host.StepFrames(40);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void Motion_moves_the_object_about_its_resting_place()
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController();
        ctl.State("bob", 1f, loop: true, Motions.Bob(0.5f));
        var go = host.CreateObject("a");
        // The position is set before the animator gets its controller, so (2, 3, 0) is the rest
        // the bob is added to: 3 + 0.5 = 3.5 at the top, with X untouched.
        go.LocalPosition = new Vector3(2, 3, 0);
        go.AddComponent<Animator>().Controller = ctl;
        host.StepFrames(15); // a quarter cycle: the top of the bob
        Assert.Equal(3.5f, go.LocalPosition.Y, 2);
        Assert.Equal(2f, go.LocalPosition.X, 4);
    }

    // A fading state fades every renderer and graphic the object has at that frame: ones added while it
    // plays join in, removed ones are left alone.
    [Fact]
    public void A_fade_reaches_the_renderers_and_graphics_the_object_has_at_each_frame()
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController();
        ctl.State("out", 1f, loop: true, Motions.Shrink());
        var go = host.CreateObject("a");
        var first = go.AddComponent<SpriteRenderer>();
        go.AddComponent<Animator>().Controller = ctl;
        // The test runs 16 frames of a 60-frame loop in total, so the fade only goes down.
        // Stepping past the loop's end would bring the alpha back up and break the comparisons.
        host.StepFrames(10);
        Assert.True(first.Alpha < 1f);
        var image = go.AddComponent<Image>();
        var second = go.AddComponent<SpriteRenderer>();
        // One step is enough for the late additions to match the first renderer exactly, since the
        // fade reaches them on the next frame.
        host.StepFrames(1);
        float now = first.Alpha;
        Assert.Equal(now, second.Alpha);
        Assert.Equal(now, image.Alpha);
        go.RemoveComponentNow(second);
        // Setting the removed renderer to full alpha makes any further write by the fade visible:
        // it must still read 1 five frames later.
        second.Alpha = 1f;
        host.StepFrames(5);
        Assert.True(first.Alpha < now);
        Assert.Equal(first.Alpha, image.Alpha);
        Assert.Equal(1f, second.Alpha);
        host.Shutdown();
    }
}

/// <summary>
/// Covers SkeletonAnimation and its tracks: setting, queueing, looping and replaying animations,
/// and whether replayed entries behave like newly made ones without allocating.
/// </summary>
public class AnimSkeletonTests
{
    static (GameHost host, SkeletonAnimation skel, List<string> log) Skeleton()
    {
        var host = new GameHost(new SeededRandom(1));
        var s = host.CreateObject("spine").AddComponent<SkeletonAnimation>();
        s.Data = new SkeletonData("bear").Animation("idle", 1f).Animation("win", 0.5f).Animation("lose", 0.25f).Skin("hat");
        var log = new List<string>();
        // The handlers are attached before any animation is set, so a start at frame 0 is logged
        // too. Tests compare the whole list, which fixes the order of events that fall on one
        // frame.
        s.AnimationState.Complete += e => log.Add($"complete {e.Name}@{host.FrameCount}");
        s.AnimationState.Start += e => log.Add($"start {e.Name}@{host.FrameCount}");
        s.AnimationState.End += e => log.Add($"end {e.Name}@{host.FrameCount}");
        return (host, s, log);
    }

    [Fact]
    public void An_animation_that_does_not_loop_completes_once_and_holds()
    {
        var (host, s, log) = Skeleton();
        var e = s.AnimationState.SetAnimation(0, "win", false)!;
        host.StepFrames(60);
        // The entry finishes at frame 30 but no end is raised, since nothing replaces it. It stays
        // current with its time held at 0.5 s although a full second has passed.
        Assert.Equal(new[] { "start win@0", "complete win@30" }, log);
        Assert.Same(e, s.AnimationState.GetCurrent(0));
        Assert.Equal(0.5f, e.AnimationTime, 4);
    }

    [Fact]
    public void Replaying_a_cycle_starts_the_same_entry_afresh_with_the_same_events_as_setting()
    {
        var (host, s, log) = Skeleton();
        var win = s.AnimationState.Replay(0, "win", false)!;
        host.StepFrames(40);
        var lose = s.AnimationState.Replay(0, "lose", false)!;
        host.StepFrames(20);
        var again = s.AnimationState.Replay(0, "win", false)!;
        host.StepFrames(10);
        // Going back to "win" gives the very entry used the first time. Its end flag, completion
        // count and time must all be reset, or the old run would leak into the new one.
        Assert.Same(win, again);
        Assert.NotSame(win, lose);
        Assert.Same(again, s.AnimationState.GetCurrent(0));
        Assert.False(again.Ended);
        Assert.Equal(0, again.CompleteCount);
        Assert.Equal(10 / 60f, again.TrackTime, 3);
        // "lose" starts at frame 40 and lasts 15 frames, so it completes at 55. The end of the
        // replaced entry comes before the start of its successor on the same frame.
        Assert.Equal(new[] { "start win@0", "complete win@30", "end win@40", "start lose@40", "complete lose@55", "end lose@60", "start win@60" }, log);
        // the same animation replayed over itself ends it and starts it again
        s.AnimationState.Replay(0, "win", false);
        // The seven entries checked above are skipped. Replaying the current animation raises its
        // end first and then its start, even though both belong to one entry.
        Assert.Equal(new[] { "end win@70", "start win@70" }, log.Skip(7));
        Assert.Null(s.AnimationState.Replay(0, "nope", false));
    }

    [Fact]
    public void A_loop_completes_every_cycle()
    {
        var (host, s, log) = Skeleton();
        s.AnimationState.SetAnimation(0, "lose", true);
        host.StepFrames(60);
        // A loop of 0.25 s is 15 frames, so 60 frames hold four completions.
        Assert.Equal(4, log.Count(l => l.StartsWith("complete lose")));
    }

    [Fact]
    public void Queued_animations_follow_when_the_previous_completes_or_after_their_delay()
    {
        var (host, s, log) = Skeleton();
        s.AnimationState.SetAnimation(0, "win", false);
        s.AnimationState.AddAnimation(0, "lose", false, 0f);     // after win's 0.5 s
        s.AnimationState.AddAnimation(0, "idle", true, 0.1f);    // 0.1 s after lose started
        host.StepFrames(60);
        // A delay of 0 waits for the previous animation to complete, at frame 30. The delay of 0.1
        // s counts from the start of "lose", so it is cut off at frame 36, before its own end at
        // 45, and logs no completion.
        Assert.Equal(new[] { "start win@0", "complete win@30", "end win@30", "start lose@30", "end lose@36", "start idle@36" }, log);
        Assert.Equal("idle", s.AnimationState.GetCurrent(0)!.Name);
    }

    [Fact]
    public void Setting_an_animation_replaces_the_current_one_and_drops_the_queue()
    {
        var (host, s, log) = Skeleton();
        s.AnimationState.SetAnimation(0, "idle", true);
        s.AnimationState.AddAnimation(0, "win", false, 0f);
        host.StepFrames(10);
        var lose = s.AnimationState.SetAnimation(0, "lose", false)!;
        int completes = 0;
        // This listens on the entry, not on the track state. The 120 frames are eight times the
        // length of "lose", so a second completion would be counted.
        lose.Complete += _ => completes++;
        host.StepFrames(120);
        Assert.Contains("end idle@10", log);
        Assert.DoesNotContain(log, l => l.Contains("win"));
        Assert.Equal(1, completes);
    }

    // poses as a mascot strikes them: a first animation, then follow-ups queued on tracks 1-3, some cut
    // short by the next pose while their follow-ups still wait, one animation queued twice on a track
    static readonly (int frames, (int track, string name, bool loop, float delay)[] queued)[] Poses =
    {
        (50, new[] { (0, "win", false, 0f), (1, "idle", true, 0.3f) }),
        (20, new[] { (0, "lose", false, 0f), (1, "win", false, 0.1f), (2, "lose", false, 0.6f), (3, "idle", true, 0.9f) }),
        (40, new[] { (0, "idle", true, 0f), (1, "lose", false, 0f), (1, "lose", false, 0.9f), (2, "win", false, 0.05f) }),
        (15, new[] { (0, "win", false, 0f), (2, "lose", false, 0.5f) }),
        (45, new[] { (0, "lose", false, 0f), (1, "idle", true, 0.3f), (3, "win", false, 0.2f) }),
    };

    /// <summary>
    /// Plays all the poses in turn on one skeleton and returns its state after every frame as text.
    /// With again false it rebuilds the state for each pose; with again true it restarts the state
    /// and reuses entries. The two texts must be equal, so both paths have to be given the same
    /// calls in the same order.
    /// </summary>
    static string Strike(GameHost host, SkeletonAnimation s, bool again)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (frames, queued) in Poses)
        {
            // the skin a pose changed goes with the rebuild
            s.SetSkin("hat");
            if (again) s.Restart(); else s.Initialize();
            // Track 0 starts the pose at once and the other tracks are queued with their delays.
            // Each call has its counterpart in the other mode: Replay for SetAnimation, Requeue
            // for AddAnimation.
            foreach (var (track, name, loop, delay) in queued)
                if (track == 0) { if (again) s.AnimationState.Replay(track, name, loop); else s.AnimationState.SetAnimation(track, name, loop); }
                else if (again) s.AnimationState.Requeue(track, name, loop, delay);
                else s.AnimationState.AddAnimation(track, name, loop, delay);
            for (int f = 0; f < frames; f++)
            {
                host.StepFrame();
                sb.Append(s.AnimationState.TrackCount).Append(s.Skin).Append(s.Skeleton.Skin?.Name);
                // A track with no current entry adds nothing to the line, so an entry that appears
                // too early or stays too long also makes the texts differ.
                for (int t = 0; t < s.AnimationState.TrackCount; t++)
                    if (s.AnimationState.GetCurrent(t) is { } e)
                        sb.Append($" {t}:{e.Name} {e.Started} {e.Loop} {e.TrackTime:F3} {e.Delay:F3} {e.CompleteCount} {e.Ended}");
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void A_pose_restarted_on_the_same_state_plays_as_on_a_rebuilt_one_and_makes_no_garbage()
    {
        var (host, rebuilt, _) = Skeleton();
        var (host2, restarted, _) = Skeleton();
        // The two skeletons run on separate hosts, so neither run advances the other.
        Assert.Equal(Strike(host, rebuilt, again: false), Strike(host2, restarted, again: true));

        // the poses again, on a state nobody listens to: the entries and tracks made the first time serve
        // (an animation queued twice on one track takes a second entry each time, so that pose is left out)
        var quiet = new GameHost(new SeededRandom(1)).CreateObject("spine").AddComponent<SkeletonAnimation>();
        quiet.Data = rebuilt.Data;
        // This drops the third pose, which queues "lose" twice on track 1. The result is turned
        // into an array so that looping over it inside the measured stretch allocates nothing.
        var poses = Poses.Where(p => p.queued.Select(q => q.track).Distinct().Count() == p.queued.Length).ToArray();
        long made = 0;
        for (int round = 0; round < 4; round++)
        {
            // The counter covers the current thread only, so work on other threads does not
            // disturb the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var (frames, queued) in poses)
            {
                quiet.Restart();
                foreach (var (track, name, loop, delay) in queued)
                    if (track == 0) quiet.AnimationState.Replay(track, name, loop);
                    else quiet.AnimationState.Requeue(track, name, loop, delay);
                quiet.Host.StepFrames(frames);
            }
            // The first round may allocate, since it makes the entries and tracks. The other three
            // rounds must add up to zero bytes, so anything that allocates inside the measured
            // stretch fails the test.
            if (round > 0) made += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_delayed_first_entry_starts_only_on_the_owners_ticks_and_missing_animations_and_skins_are_refused()
    {
        var (host, s, log) = Skeleton();
        // With automatic updates off, host frames no longer move the tracks; time passes through
        // Tick alone.
        s.AutoUpdate = false;
        var e = s.AnimationState.AddAnimation(1, "lose", false, 0.5f)!;
        host.StepFrames(60);
        Assert.False(e.Started);          // nobody ticked it
        s.Tick(0.4f);
        Assert.False(e.Started);
        // The time beyond the 0.5 s delay is carried into the animation: 0.75 - 0.5 = 0.25 s,
        // exactly the length of "lose".
        s.Tick(0.35f);                    // 0.75 s: started 0.25 s ago, so it completed
        Assert.True(e.Started);
        Assert.Equal(1, e.CompleteCount);
        Assert.Null(s.AnimationState.SetAnimation(0, "missing", false));
        Assert.True(s.SetSkin("hat"));
        Assert.False(s.SetSkin("wig"));
        Assert.Equal("hat", s.Skin);
    }
}

/// <summary>
/// Covers ParticleEffect and the pool that hands effect objects out again, including when an effect
/// counts as finished and what happens to its object then.
/// </summary>
public class AnimParticleTests
{
    static GameObject Burst(GameHost host)
    {
        var go = host.CreateObject("ef_hit");
        var p = go.AddComponent<ParticleEffect>();
        // With a rate of 0 the burst of 12 at time 0 is the sole source of particles. Equal
        // lifetime bounds make them all live 0.3 s, so the end does not depend on the random
        // numbers.
        p.Duration = 0.1f; p.Rate = 0; p.Burst(0, 12); p.Lifetime = new Vector2(0.3f, 0.3f);
        p.StopAction = ParticleStopAction.ReturnToPool;
        return go;
    }

    [Fact]
    public void An_effect_returns_to_its_pool_when_its_particles_are_gone_and_is_reused()
    {
        var host = new GameHost(new SeededRandom(1));
        var pool = new EffectPool(host);
        pool.Register("ef_hit", Burst);
        var stops = 0;
        var go = pool.Spawn("ef_hit", position: new Vector3(1, 2, 0))!;
        var p = go.GetComponent<ParticleEffect>()!;
        p.Stopped += _ => stops++;
        host.StepFrame();
        Assert.True(p.IsPlaying);
        Assert.Equal(12, p.ParticleCount);
        // The object going inactive is the sign that it was returned; 60 frames leave ample room
        // for 0.3 s of life.
        Assert.True(host.StepUntil(() => !go.ActiveSelf, 60));
        Assert.Equal(1, stops);
        Assert.False(p.IsPlaying);
        Assert.Equal(1, pool.IdleCount("ef_hit"));
        var again = pool.Spawn("ef_hit");
        // Spawning again gives the same object and starts its effect without a call to Play, and
        // the pool's idle count falls back to 0.
        Assert.Same(go, again);
        Assert.True(p.IsPlaying);
        Assert.Equal(0, pool.IdleCount("ef_hit"));
    }

    [Fact]
    public void A_return_waits_for_every_effect_of_the_object()
    {
        var host = new GameHost(new SeededRandom(1));
        var pool = new EffectPool(host);
        pool.Register("ef_two", h =>
        {
            var go = Burst(h);
            var child = h.CreateObject("slow", go).AddComponent<ParticleEffect>();
            // The child's particles live 1 s against 0.3 s on the parent. Returning the object
            // when the first effect ends would cut the slower one off.
            child.Duration = 0.1f; child.Rate = 0; child.Burst(0, 3); child.Lifetime = new Vector2(1f, 1f);
            child.StopAction = ParticleStopAction.ReturnToPool;
            return go;
        });
        var go = pool.Spawn("ef_two")!;
        host.StepFrames(30); // 0.5 s: the fast one is done, the slow one is not
        Assert.True(go.ActiveSelf);
        Assert.True(host.StepUntil(() => !go.ActiveSelf, 60));
    }

    [Fact]
    public void A_looping_effect_plays_until_stopped_then_lets_its_particles_die()
    {
        var host = new GameHost(new SeededRandom(1));
        var p = host.CreateObject("fountain").AddComponent<ParticleEffect>();
        p.Loop = true; p.Duration = 0.5f; p.Rate = 30; p.Lifetime = new Vector2(0.4f, 0.4f);
        p.Play();
        host.StepFrames(180);
        Assert.True(p.IsPlaying);
        // About 30 particles a second times 0.4 s of life gives 12 alive at once; the range allows
        // for where emission falls between frames.
        Assert.InRange(p.ParticleCount, 8, 16);
        p.Stop();
        // A plain Stop ends emission but the effect counts as playing while particles remain. The
        // 30 frames that follow are 0.5 s, longer than the 0.4 s they live.
        Assert.True(p.IsPlaying);
        Assert.False(p.IsEmitting);
        host.StepFrames(30);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        p.Stop(clear: true);
        // Clearing removes the particles with the stop, so the effect is finished without another
        // frame.
        Assert.False(p.IsPlaying);
    }

    public static IEnumerable<object[]> Presets() => new[]
    {
        new object[] { "pop" }, new object[] { "explosion" }, new object[] { "line" }, new object[] { "confetti" },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Preset_effects_emit_and_end_by_themselves(string name)
    {
        var host = new GameHost(new SeededRandom(1));
        var go = host.CreateObject(name);
        // Names without their own case fall to confetti, so a preset added to the list above also
        // needs a case here or confetti is tested twice.
        var p = name switch
        {
            "pop" => EffectPresets.Pop(go, ArtRecipes.Red),
            "explosion" => EffectPresets.Explosion(go),
            "line" => EffectPresets.LineBlast(go, horizontal: true),
            _ => EffectPresets.Confetti(go),
        };
        p.Play();
        host.StepFrames(3);
        Assert.True(p.ParticleCount > 0);
        Assert.True(host.StepUntil(() => !p.IsAlive(), 300), $"{name} still playing after 5 s");
    }

    [Fact]
    public void An_unknown_effect_key_is_null_with_a_log_line()
    {
        var host = new GameHost(new SeededRandom(1));
        // The capture has to be in place before the spawn, or the warning that names the missing
        // key is not recorded.
        using var log = Log.Capture();
        Assert.Null(new EffectPool(host).Spawn("ef_missing"));
        Assert.True(log.Contains("ef_missing", LogLevel.Warning));
    }
}

/// <summary>
/// Covers how a motion's offset and the object's own position live together when the owner moves
/// the object between two plays.
/// </summary>
public class AnimatorMotionTests
{
    [Fact]
    public void Shake_returns_home_and_the_next_shake_starts_from_where_the_owner_moved_it()
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController("camera");
        ctl.State("idle");
        // The offset is added to the resting place and is not built up from frame to frame, so the
        // object can return exactly where it was.
        ctl.State("shake", 0.2f, motion: t => Pose.Identity with { Offset = new Vector2(0.3f * MathF.Sin(t * 40), 0) });
        ctl.Transition("shake", "idle").AfterExitTime(1f);
        var cam = host.CreateObject("e_camera");
        var anim = cam.AddComponent<Animator>();
        anim.Controller = ctl;
        anim.Play("shake");
        host.StepFrames(5);
        Assert.NotEqual(0f, cam.LocalPosition.X);
        host.StepFrames(20);
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.Equal(Vector3.Zero, cam.LocalPosition);
        cam.LocalPosition = new Vector3(0, 9.12f, 0); // the next page
        // The camera was moved while "idle" had no motion, so the new position becomes the resting
        // place of this shake. Returning to the old one would undo the owner's move.
        anim.Play("shake");
        host.StepFrames(30);
        Assert.Equal(new Vector3(0, 9.12f, 0), cam.LocalPosition);
    }
}

/// <summary>
/// Covers animators with two layers: shared parameters and triggers, events per layer, calls
/// addressed to a layer, and blending by weight.
/// </summary>
public class AnimatorLayerTests
{
    // a counter that breathes on the base layer and blinks its face on a second layer
    static (GameHost host, Animator anim, List<string> events) Counter(float faceWeight = 1f, AnimatorLayerBlending blending = AnimatorLayerBlending.Override)
    {
        var host = new GameHost(new SeededRandom(1));
        var ctl = new AnimatorController("counter");
        ctl.State("idle", 1f, loop: true).Events.Add((0.5f, "tick"));
        // The base layer moves along X and the face layer along Y, so each coordinate of the
        // object shows how much one layer contributed.
        ctl.State("breath", 1f, loop: true, _ => Pose.Identity with { Offset = new Vector2(1, 0) });
        ctl.Transition("idle", "breath").When("low", ConditionMode.If);
        // Both layers wait for "beat", this one from any state, which lets one trigger test
        // whether it reaches them both.
        ctl.Transition(null, "idle").When("beat");
        var face = ctl.AddLayer("face", faceWeight, blending);
        face.State("open", 1f, loop: true, _ => Pose.Identity with { Offset = new Vector2(0, 1) });
        face.State("blink", 0.2f).Events.Add((0.1f, "blinked"));
        face.Transition("open", "blink").When("beat");
        face.Transition("blink", "open").AfterExitTime(1f);
        var go = host.CreateObject("counter");
        var anim = go.AddComponent<Animator>();
        anim.Controller = ctl;
        var events = new List<string>();
        anim.LayerEventFired += (layer, e) => events.Add($"{layer}:{e}@{host.FrameCount}");
        return (host, anim, events);
    }

    [Fact]
    public void Each_layer_runs_its_own_state_machine_on_shared_parameters()
    {
        var (host, anim, events) = Counter();
        Assert.Equal(2, anim.LayerCount);
        Assert.Equal(1, anim.GetLayerIndex("face"));
        Assert.Equal(("idle", "open"), (anim.CurrentStateName, anim.GetCurrentStateName(1)));

        // one trigger reaches both layers that wait for it in the same frame, then is used up
        anim.SetBool("low", true);
        host.StepFrame();
        Assert.Equal(("breath", "open"), (anim.CurrentStateName, anim.GetCurrentStateName(1)));
        // "low" is cleared before the beat, because otherwise "idle" would lead back to "breath".
        anim.SetBool("low", false);
        anim.SetTrigger("beat");
        host.StepFrame();
        Assert.Equal(("idle", "blink"), (anim.CurrentStateName, anim.GetCurrentStateName(1)));
        Assert.False(anim.IsTriggerSet("beat"));
        Assert.True(anim.IsInState("blink", 1));
        Assert.False(anim.IsInState("blink"));

        // events come from every layer, each with its layer; the blink goes back by exit time
        host.StepFrames(40);
        Assert.Contains(events, e => e.StartsWith("1:blinked"));
        Assert.Contains(events, e => e.StartsWith("0:tick"));
        Assert.Equal("open", anim.GetCurrentStateName(1));
    }

    [Fact]
    public void Play_and_queries_address_a_layer_and_the_first_layer_stays_as_before()
    {
        var (_, anim, _) = Counter();
        var entered = new List<string>();
        anim.StateEntered += s => entered.Add(s);
        anim.LayerStateEntered += (l, s) => entered.Add($"{l}:{s}");
        Assert.True(anim.Play("blink", 1, 0.5f));
        Assert.Equal(0.5f, anim.GetNormalizedTime(1), 3);
        Assert.Equal("idle", anim.CurrentStateName);
        Assert.False(anim.Play("blink", 0));
        Assert.False(anim.Play("blink", 2));
        Assert.False(anim.HasState("idle", 1));
        Assert.True(anim.Play("breath"));
        // the first layer's own events keep their meaning; the layer events tell every layer
        Assert.Equal(new[] { "1:blink", "breath", "0:breath" }, entered);
        // The base layer's weight is fixed at 1, and setting it changes nothing.
        anim.SetLayerWeight(0, 0.2f);
        Assert.Equal(1f, anim.GetLayerWeight(0));
    }

    /// <summary>
    /// The base offset is (1, 0) and the face offset (0, 1). Override mixes them by weight, so 0.5
    /// gives (0.5, 0.5); additive keeps the base whole and adds the weighted face, so 0.5 gives (1,
    /// 0.5).
    /// </summary>
    [Theory]
    [InlineData(1f, AnimatorLayerBlending.Override, 0f, 1f)]
    [InlineData(0.5f, AnimatorLayerBlending.Override, 0.5f, 0.5f)]
    [InlineData(1f, AnimatorLayerBlending.Additive, 1f, 1f)]
    [InlineData(0.5f, AnimatorLayerBlending.Additive, 1f, 0.5f)]
    [InlineData(0f, AnimatorLayerBlending.Override, 1f, 0f)]
    public void Upper_layers_blend_their_pose_by_weight(float weight, AnimatorLayerBlending blending, float x, float y)
    {
        var (host, anim, _) = Counter(weight, blending);
        anim.GameObject.LocalPosition = new Vector3(10, 10, 0);
        // Rebinding after the move makes (10, 10) the resting place the blended offsets are added
        // to.
        anim.Rebind();
        anim.SetBool("low", true); // base moves to (1, 0)
        host.StepFrame();
        Assert.Equal(10 + x, anim.GameObject.LocalPosition.X, 3);
        Assert.Equal(10 + y, anim.GameObject.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_layer_of_weight_zero_runs_but_neither_moves_nor_speaks()
    {
        var (host, anim, events) = Counter(faceWeight: 0f);
        anim.GameObject.LocalPosition = new Vector3(3, 3, 0);
        anim.SetTrigger("beat");
        // Ten frames lie after the blink's event at frame 6 and before its exit at 12, so the
        // state is still "blink" and a missing event really was held back.
        host.StepFrames(10);
        Assert.Equal("blink", anim.GetCurrentStateName(1));
        Assert.DoesNotContain(events, e => e.StartsWith("1:"));
        Assert.Equal(new Vector3(3, 3, 0), anim.GameObject.LocalPosition);

        // weighed in, the face moves the object; weighed out again, it rests where it was
        anim.Play("open", 1);
        anim.SetLayerWeight(1, 1f);
        host.StepFrame();
        Assert.Equal(4f, anim.GameObject.LocalPosition.Y, 3);
        // No frame is stepped before the check, so dropping the weight to 0 must itself take the
        // face's offset off the object.
        anim.SetLayerWeight(1, 0f);
        Assert.Equal(new Vector3(3, 3, 0), anim.GameObject.LocalPosition);
    }
}
