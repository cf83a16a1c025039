/*
 * Checks how routines (iterators run by a component) are stepped, waited on, stopped and started
 * again. A test builds its own GameHost, starts iterators on an owning component, steps frames by
 * hand, then compares a log or counter with the frame numbers expected. StartRoutine runs the
 * first step at once, at frame 0 if no frame has run; later steps come in a routine phase between
 * Update and LateUpdate. Much of the checking therefore rests on the order of calls: what is
 * started, stopped or restarted before which StepFrame. Entries such as "b2" join a body's name to
 * the frame it ran in.
 */
using Match3.Engine;

namespace Match3.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Logs its own callbacks into the list the test's iterator also writes to, so one sequence
    /// shows where a routine step falls between them.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected internal override void Update() => Events.Add($"update{Host.FrameCount}");
        protected internal override void LateUpdate() => Events.Add($"late{Host.FrameCount}");
    }

    /// <summary>
    /// Traced: step0 is logged at frame 0 by StartRoutine itself. Frame 1 gives update1, step1,
    /// late1, and a wait of zero seconds still costs a frame, so step2 comes in frame 2. Frame 3
    /// shows only the callbacks, as the body has ended.
    /// </summary>
    [Fact]
    public void The_first_step_runs_inside_start_and_resumes_between_update_and_late_update()
    {
        var host = new GameHost(new SeededRandom(1));
        var rec = host.CreateObject("r").AddComponent<Recorder>();
        IEnumerator<object?> Body()
        {
            rec.Events.Add("step0");
            yield return null;
            rec.Events.Add($"step1@{host.FrameCount}");
            yield return new WaitForSeconds(0);
            rec.Events.Add($"step2@{host.FrameCount}");
        }
        rec.StartRoutine(Body());
        Assert.Equal(new[] { "step0" }, rec.Events);
        host.StepFrames(3);
        Assert.Equal(new[] { "step0", "update1", "step1@1", "late1", "update2", "step2@2", "late2", "update3", "late3" }, rec.Events);
    }

    // a routine that forgets its owner when done does so however it ended: over in its first step (before
    // it could be told to forget), over later, or stopped
    [Theory]
    [InlineData("first step"), InlineData("later"), InlineData("stopped")]
    public void A_routine_that_forgets_its_owner_holds_none_once_done(string how)
    {
        var host = new GameHost(new SeededRandom(1));
        var rec = host.CreateObject("r").AddComponent<Recorder>();
        // Takes one step more than its frames: with 0 it ends inside StartRoutine, with 2 it
        // yields at the start and in frame 1 and ends in frame 2.
        IEnumerator<object?> Body(int frames) { for (int i = 0; i < frames; i++) yield return null; }
        var r = rec.StartRoutine(Body(how == "first step" ? 0 : 1000));
        // In the "first step" case the routine is already done here, so setting the flag must
        // itself let go of the owner.
        r.ForgetsOwnerWhenDone = true;
        // The 1000-frame routine keeps running and r now names a second, short one. That one ends
        // in frame 2, so three frames leave one to spare.
        if (how == "later") { r = rec.StartRoutine(Body(2)); r.ForgetsOwnerWhenDone = true; host.StepFrames(3); }
        if (how == "stopped") r.Stop();
        Assert.True(r.IsDone);
        Assert.Null(r.Owner);
    }

    [Fact]
    public void A_routine_stops_with_its_owner()
    {
        var host = new GameHost(new SeededRandom(1));
        var go = host.CreateObject("o");
        var rec = go.AddComponent<Recorder>();
        int steps = 0;
        // Never ends by itself, so only the owner's end can stop it.
        IEnumerator<object?> Body() { while (true) { steps++; yield return null; } }
        var r = rec.StartRoutine(Body());
        host.StepFrame();
        go.Destroy();
        host.StepFrames(2);
        // One step came from StartRoutine and one from frame 1. Destroy was called between frames,
        // so frames 2 and 3 add none.
        Assert.Equal(2, steps);
        Assert.Equal(RoutineState.Stopped, r.State);
    }

    [Fact]
    public void A_finished_routine_started_again_runs_as_a_new_one_would_and_a_running_one_is_not_taken()
    {
        var host = new GameHost(new SeededRandom(1));
        var rec = host.CreateObject("r").AddComponent<Recorder>();
        var order = new List<string>();
        IEnumerator<object?> Body(string name, int frames)
        {
            for (int i = 0; i < frames; i++) { order.Add($"{name}{host.FrameCount}"); yield return null; }
        }
        // Logs a0 now, then finds its loop over in frame 1, which is when Finished is raised.
        var a = rec.StartRoutine(Body("a", 1));
        int finished = 0;
        a.Finished += _ => finished++;
        rec.StartRoutine(Body("b", 3));
        host.StepFrame();
        Assert.True(a.IsDone);
        Assert.Equal(1, finished);
        // a restart is the same object, listed after b as a new routine would be, its first step run at once
        var again = host.Routines.Restart(a, Body("c", 2), rec);
        Assert.Same(a, again);
        Assert.True(again.IsRunning);
        // Frame 2 logs c2 and frame 3 ends the restarted run. That second ending is needed for the
        // handler check below: a handler kept from the first run would raise the count to 2.
        host.StepFrames(2);
        Assert.Equal(new[] { "a0", "b0", "b1", "c1", "b2", "c2" }, order);
        // the handlers of its last run are gone with it
        Assert.Equal(1, finished);
        // a running routine, or one asked for under another owner, is left alone
        var running = rec.StartRoutine(Body("d", 5));
        // A refused restart still returns a routine, but a different object, so callers must use
        // the returned one and not the one they passed in.
        Assert.NotSame(running, host.Routines.Restart(running, Body("e", 1), rec));
        // This one is done by now, so it is the owner, null instead of rec, that rules out reuse.
        Assert.NotSame(again, host.Routines.Restart(again, Body("f", 1), null));
    }

    /// <summary>
    /// RestartFor reuses a finished routine under a different owner. The tie to the first owner
    /// must be cut, or destroying that owner would stop a run that is no longer its own.
    /// </summary>
    [Fact]
    public void A_finished_routine_started_again_for_another_owner_is_that_owners_and_its_first_owner_no_longer_stops_it()
    {
        var host = new GameHost(new SeededRandom(1));
        var first = host.CreateObject("first").AddComponent<Recorder>();
        var second = host.CreateObject("second").AddComponent<Recorder>();
        var order = new List<string>();
        IEnumerator<object?> Body(string name, int frames)
        {
            for (int i = 0; i < frames; i++) { order.Add($"{name}{host.FrameCount}"); yield return null; }
        }
        var a = first.StartRoutine(Body("a", 1));
        second.StartRoutine(Body("b", 4));
        host.StepFrame();
        // Ten frames outlast the test, so the Stopped state at the end can only come from the
        // second owner being switched off.
        var again = host.Routines.RestartFor(a, Body("c", 10), second);
        Assert.Same(a, again);
        Assert.Same(second, again.Owner);
        // listed after b as a new routine would be; the first owner's end leaves it running
        first.GameObject.Destroy();
        host.StepFrames(2);
        Assert.True(again.IsRunning);
        Assert.Equal(new[] { "a0", "b0", "b1", "c1", "b2", "c2", "b3", "c3" }, order);
        // the new owner's end stops it
        second.GameObject.SetActive(false);
        host.StepFrame();
        Assert.Equal(RoutineState.Stopped, again.State);
        // a running routine is left alone
        var third = host.CreateObject("third").AddComponent<Recorder>();
        var running = third.StartRoutine(Body("d", 5));
        Assert.NotSame(running, host.Routines.RestartFor(running, Body("e", 1), host.CreateObject("fourth").AddComponent<Recorder>()));
        Assert.Equal("third", running.Owner!.GameObject.Name);
    }

    // Started again by another routine in the frame it finished, while the frame's list still holds
    // it, the routine is listed once: it steps once a frame from the next one, as a new routine would.
    [Fact]
    public void A_routine_started_again_in_the_frame_it_finished_is_listed_once()
    {
        var host = new GameHost(new SeededRandom(1));
        var rec = host.CreateObject("r").AddComponent<Recorder>();
        var order = new List<string>();
        IEnumerator<object?> Body(string name, int frames)
        {
            for (int i = 0; i < frames; i++) { order.Add($"{name}{host.FrameCount}"); yield return null; }
        }
        Routine? a = null, again = null;
        IEnumerator<object?> Restarter()
        {
            // Four rounds log b0 to b3, matching the last step of c in frame 3, so both routines
            // end in frame 4 and the list empties.
            for (int i = 0; i < 4; i++)
            {
                order.Add($"b{host.FrameCount}");
                // a finished earlier in this frame's routine phase, and the phase's sweep is still to come
                if (again == null && a!.IsDone) again = host.Routines.Restart(a, Body("c", 3), rec);
                yield return null;
            }
        }
        // Must be assigned before the restarter starts, because the restarter's first step runs
        // inside StartRoutine and reads a.
        a = rec.StartRoutine(Body("a", 1));
        rec.StartRoutine(Restarter());
        host.StepFrame();
        Assert.Same(a, again);
        // The restarter and the restarted routine make two. A count of 3 would mean the old entry
        // stayed beside the new one, and c would step twice a frame.
        Assert.Equal(2, host.Routines.Count);
        host.StepFrames(3);
        Assert.Equal(new[] { "a0", "b0", "b1", "c1", "b2", "c2", "b3", "c3" }, order);
        Assert.Equal(0, host.Routines.Count);
    }

    // The routine phase steps each routine listed when it began, once, in list order, whichever of them a
    // step starts again: the one started again goes last and steps from the next frame, and none of the
    // others is passed over.
    [Theory]
    [InlineData("before")]
    [InlineData("after")]
    public void A_routine_started_again_during_the_routine_phase_leaves_the_others_stepping_in_order(string which)
    {
        var host = new GameHost(new SeededRandom(1));
        var rec = host.CreateObject("r").AddComponent<Recorder>();
        var order = new List<string>();
        IEnumerator<object?> Body(string name, int frames)
        {
            for (int i = 0; i < frames; i++) { order.Add($"{name}{host.FrameCount}"); yield return null; }
        }
        // Captured by the iterators below, which read them only from frame 1 on, when the
        // assignments further down have been made.
        Routine? a = null, b = null, again = null;
        // ends in frame 1, before the restarter's step; stops b (listed after the restarter) on its way
        IEnumerator<object?> A()
        {
            order.Add($"a{host.FrameCount}");
            yield return null;
            order.Add($"a{host.FrameCount}");
            if (which == "after") b!.Stop();
        }
        IEnumerator<object?> Restarter()
        {
            for (int i = 0; i < 3; i++)
            {
                order.Add($"r{host.FrameCount}");
                // By this step in frame 1 the chosen routine is done: a has just run to its end,
                // or b was stopped by a. The restart runs x's first step here, which is why x1
                // follows r1 directly.
                if (host.FrameCount == 1) again = host.Routines.Restart(which == "before" ? a! : b!, Body("x", 2), rec);
                yield return null;
            }
        }
        a = rec.StartRoutine(A());
        rec.StartRoutine(Restarter());
        b = rec.StartRoutine(Body("b", 3));
        rec.StartRoutine(Body("c", 3));
        // The bodies log for the last time in frame 2 and end in frame 3; the fourth frame would
        // show any stray step.
        host.StepFrames(4);
        Assert.Same(which == "before" ? a : b, again);
        // In the first case b1 and c1 still follow x1, so taking a out of the front of the list
        // skips nobody. In the second, b's old place yields no step in frame 1, and x2 comes after
        // c2 because the restarted routine now stands last.
        var expected = which == "before"
            ? new[] { "a0", "r0", "b0", "c0", "a1", "r1", "x1", "b1", "c1", "r2", "b2", "c2", "x2" }
            : new[] { "a0", "r0", "b0", "c0", "a1", "r1", "x1", "c1", "r2", "c2", "x2" };
        Assert.Equal(expected, order);
        Assert.Equal(0, host.Routines.Count);
    }

    /// <summary>
    /// Owns routines and lets a test run code in the update pass by setting OnUpdate; while that is
    /// null, Update does nothing.
    /// </summary>
    sealed class Owner : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    static (GameHost host, Owner owner) NewOwner(string name = "o")
    {
        var host = new GameHost(new SeededRandom(1));
        return (host, host.CreateObject(name).AddComponent<Owner>());
    }

    /// <summary>
    /// The first step runs inside Update in frame 2, and the routine phase later in that same frame
    /// must not step it again: a second 2 in the list would show that.
    /// </summary>
    [Fact]
    public void A_routine_started_in_update_steps_once_per_frame()
    {
        var (host, owner) = NewOwner();
        host.StepFrame();
        var steps = new List<long>();
        IEnumerator<object?> Body() { while (true) { steps.Add(host.FrameCount); yield return null; } }
        // The hook clears itself first, otherwise each further Update would start another routine.
        owner.OnUpdate = () => { owner.OnUpdate = null; owner.StartRoutine(Body()); };
        host.StepFrames(3);
        Assert.Equal(new long[] { 2, 3, 4 }, steps);
    }

    /// <summary>
    /// The counts fit frames of a sixtieth of a second: 0.1 seconds takes 6 frames, 12 at half
    /// speed, and 6 again in real time, which ignores the scale. One second at double speed takes
    /// 30, and a zero wait takes 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1)]
    [InlineData(0.1f, 1f, false, 6)]
    [InlineData(0.1f, 0.5f, false, 12)]
    [InlineData(0.1f, 0.5f, true, 6)]
    [InlineData(1f, 2f, false, 30)]
    public void A_wait_for_seconds_counts_from_the_next_frame(float seconds, float timeScale, bool realtime, int frames)
    {
        var (host, owner) = NewOwner();
        host.Clock.TimeScale = timeScale;
        // No frame has this number, so a routine that never resumed fails the comparison.
        long resumed = -1;
        IEnumerator<object?> Body()
        {
            yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            resumed = host.FrameCount;
        }
        owner.StartRoutine(Body());
        // The extra frames let a late resume be recorded with its actual frame number, which makes
        // a failure easier to read.
        host.StepFrames(frames + 3);
        Assert.Equal(frames, resumed);
    }

    /// <summary>
    /// Covers a nested iterator, a frame count, a condition and another routine. A finished inner
    /// wait resumes the outer body in the same frame, as inner1@2 and afterInner@2 show. This holds
    /// for a separate routine too, though it was started after the one waiting for it (frame 7).
    /// </summary>
    [Fact]
    public void A_routine_waits_for_conditions_frames_and_other_routines()
    {
        var (host, owner) = NewOwner();
        var log = new List<string>();
        bool open = false;
        IEnumerator<object?> Inner()
        {
            log.Add($"inner0@{host.FrameCount}");
            yield return new WaitFrames(2);
            log.Add($"inner1@{host.FrameCount}");
        }
        IEnumerator<object?> Outer()
        {
            yield return Inner();
            log.Add($"afterInner@{host.FrameCount}");
            yield return new WaitUntil(() => open);
            log.Add($"opened@{host.FrameCount}");
            var other = owner.StartRoutine(Inner());
            yield return other;
            log.Add($"afterOther@{host.FrameCount}");
        }
        owner.StartRoutine(Outer());
        Assert.Equal(new[] { "inner0@0" }, log);
        host.StepFrames(4);
        // Set after frame 4, so the condition is first seen true in frame 5.
        open = true;
        host.StepFrames(5);
        Assert.Equal(new[] { "inner0@0", "inner1@2", "afterInner@2", "opened@5", "inner0@5", "inner1@7", "afterOther@7" }, log);
    }

    [Fact]
    public void Routines_stop_one_by_one_all_at_once_and_with_their_objects_activity()
    {
        var (host, owner) = NewOwner();
        var other = host.CreateObject("other").AddComponent<Owner>();
        int a = 0, b = 0, c = 0, cleaned = 0;
        IEnumerator<object?> Count(Action tick)
        {
            // The finally block of a suspended iterator runs only when the iterator is disposed,
            // so the cleaned count shows that stopping disposes it.
            try { while (true) { tick(); yield return null; } }
            finally { cleaned++; }
        }
        var ra = owner.StartRoutine(Count(() => a++));
        owner.StartRoutine(Count(() => b++));
        other.StartRoutine(Count(() => c++));
        host.StepFrame();
        owner.StopRoutine(ra);
        host.StepFrame();
        // The start counts as one step: a got one more from frame 1 before it was stopped, b and c
        // one each from frames 1 and 2.
        Assert.Equal((2, 3, 3), (a, b, c));
        owner.StopAllRoutines();
        other.GameObject.SetActive(false);
        host.StepFrames(2);
        Assert.Equal((2, 3, 3), (a, b, c));
        Assert.Equal(3, cleaned);
        Assert.Equal(0, host.Routines.Count);
        other.GameObject.SetActive(true);
        // Hiding stops the running routines for good but does not bar new ones once the object is
        // shown. On a hidden object StartRoutine still returns a routine, already stopped, and not
        // null.
        Assert.Equal(RoutineState.Running, other.StartRoutine(Count(() => c++)).State);
        owner.GameObject.SetActive(false);
        Assert.Equal(RoutineState.Stopped, owner.StartRoutine(Count(() => a++)).State);
    }

    [Fact]
    public void A_throwing_step_ends_only_that_routine()
    {
        var (host, owner) = NewOwner();
        int good = 0;
        // Yields first, so the exception is thrown in frame 1's routine phase and not inside
        // StartRoutine.
        IEnumerator<object?> Bad() { yield return null; throw new InvalidOperationException("step failed"); }
        IEnumerator<object?> Good() { while (true) { good++; yield return null; } }
        using var log = Log.Capture();
        var bad = owner.StartRoutine(Bad());
        owner.StartRoutine(Good());
        host.StepFrames(3);
        Assert.Equal(RoutineState.Stopped, bad.State);
        // One step at the start and three in the frames. Good is listed after Bad, so the count
        // also shows that frame 1 went on past the exception.
        Assert.Equal(4, good);
        Assert.True(log.Contains("step failed", LogLevel.Error));
    }

    [Fact]
    public void A_subtree_clock_scales_and_pauses_its_routines()
    {
        var host = new GameHost(new SeededRandom(1));
        var board = host.CreateObject("board");
        var clock = new FrameClock(host.Clock) { TimeScale = 2f };
        // Set on the parent only; the owner sits on a child, so its wait must find this clock
        // further up the tree.
        board.ClockOverride = clock;
        var owner = host.CreateObject("piece", board).AddComponent<Owner>();
        long resumed = -1;
        IEnumerator<object?> Body() { yield return new WaitForSeconds(0.5f); resumed = host.FrameCount; }
        owner.StartRoutine(Body());
        host.StepFrames(5);
        // Stops the subtree's time but not the host's frame count, which goes on to 25. The half
        // second needs 15 frames at double speed: 5 are spent before the pause and 10 after it.
        clock.Paused = true;
        host.StepFrames(20);
        Assert.Equal(-1, resumed);
        clock.Paused = false;
        host.StepFrames(15);
        // 15 frames of doubled time, with 20 paused frames in between.
        Assert.Equal(35, resumed);
    }
}
