/*
 * Steps a GameHost by hand and checks two things about its frames: that a settled tree allocates
 * no managed memory, and that updates and activity still come out right after objects are made,
 * moved, hidden or destroyed. Steady() builds the shared tree, and its Counter components count
 * their own Update calls, which shows who was visited. Garbage is measured only after some warm-up
 * frames, since first runs may allocate. Each test makes its own host and shuts it down at the
 * end.
 */
namespace Match3.Engine.Tests;

/// <summary>A frame of a steady tree (components, waiting routines, playing tweens) makes no garbage, and the walk still follows changes.</summary>
public class FrameAllocationTests
{
    sealed class Counter : Component
    {
        public int Updates, Lates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
        /// <summary>
        /// Yielding null boxes nothing, so once started the routine can be resumed without an
        /// allocation of its own.
        /// </summary>
        public IEnumerator<object?> Forever()
        {
            while (true) yield return null;
        }
    }

    /// <summary>
    /// Builds 10 roots with 5 mids each and one leaf under each mid: 50 counters, where counters[5
    /// * i + j] sits on leaf j of root i.
    /// </summary>
    static (GameHost host, List<Counter> counters) Steady()
    {
        var host = new GameHost(new SeededRandom(1));
        var counters = new List<Counter>();
        for (int i = 0; i < 10; i++)
        {
            var root = host.CreateObject("root" + i);
            for (int j = 0; j < 5; j++)
            {
                var leaf = host.CreateObject("leaf" + j, host.CreateObject("mid" + j, root));
                counters.Add(leaf.AddComponent<Counter>());
            }
        }
        float x = 0f;
        for (int i = 0; i < 5; i++)
        {
            // The five routines never end and the tweens loop for ever, so both are still at work
            // however many frames a test steps.
            counters[i].StartRoutine(counters[i].Forever());
            host.Tweens.To(() => x, v => x = v, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
        }
        return (host, counters);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var (host, counters) = Steady();
        host.StepFrames(10);
        Assert.Equal(0, SteadyGarbage.Of(() => host.StepFrames(200)));
        // Every counter matches the host's frame count, so the frames were cheap without anyone
        // being skipped.
        Assert.All(counters, c => Assert.Equal(host.Clock.FrameCount, c.Updates));
        host.Shutdown();
    }

    // a subtree on a clock of its own under the host's (to pause or slow it): its frames make no garbage either
    [Fact]
    public void A_steady_frame_with_subtree_clocks_allocates_nothing_and_every_clock_follows()
    {
        var (host, counters) = Steady();
        var board = new FrameClock(host.Clock) { TimeScale = 2f };
        var effects = new FrameClock(board);
        counters[0].GameObject.ClockOverride = board;
        host.StepFrames(10);
        Assert.Equal(0, SteadyGarbage.Of(() => host.StepFrames(200)));
        // The nested clocks tick once per host frame; only time is scaled, so board runs at twice
        // the host's time.
        Assert.Equal((host.Clock.FrameCount, host.Clock.FrameCount), (board.FrameCount, effects.FrameCount));
        Assert.Equal(host.Clock.Time * 2, board.Time, 6);
        GC.KeepAlive(effects);
        host.Shutdown();
    }

    sealed class Destroyer : Component
    {
        public GameObject? Next;
        /// <summary>
        /// Next is cleared after use, so each assignment destroys one object in one frame.
        /// </summary>
        protected internal override void Update() { Next?.Destroy(); Next = null; }
    }

    // a pool lets go of a copy or two at the end of many frames
    [Fact]
    public void A_frame_that_destroys_an_object_at_its_end_allocates_nothing()
    {
        var (host, _) = Steady();
        var destroyer = host.CreateObject("destroyer").AddComponent<Destroyer>();
        var doomed = Enumerable.Range(0, 3).Select(i => host.CreateObject("doomed" + i)).ToList();
        host.StepFrames(2);
        // The first destruction is a rehearsal that lets one-time allocations happen; the second
        // is the one measured.
        destroyer.Next = doomed[0];
        host.StepFrame();
        destroyer.Next = doomed[1];
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(doomed[0].IsDestroyed && doomed[1].IsDestroyed);
        Assert.False(doomed[2].IsDestroyed);
        host.Shutdown();
    }

    [Fact]
    public void The_kept_walk_follows_objects_made_moved_hidden_and_destroyed_between_frames()
    {
        var (host, counters) = Steady();
        host.StepFrame();
        var added = host.CreateObject("late").AddComponent<Counter>();
        var hidden = counters[0];
        // The leaf's parent is its mid, so hiding it hides the leaf from above without touching
        // its own flag.
        hidden.GameObject.GetParentOrSelf().SetActive(false);
        var moved = counters[10];
        moved.GameObject.SetParent(hidden.GameObject.Parent);
        var gone = counters[20];
        gone.GameObject.Destroy();
        host.StepFrame();
        Assert.Equal(1, added.Updates);
        Assert.Equal(1, hidden.Updates);
        Assert.Equal(1, moved.Updates); // now under the hidden object
        // Destroyed between frames, so it gets no Update in the next one and stays at 1.
        Assert.Equal(1, gone.Updates);
        hidden.GameObject.GetParentOrSelf().SetActive(true);
        host.StepFrame();
        Assert.Equal(2, hidden.Updates);
        Assert.Equal(2, moved.Updates);
        Assert.Equal(2, added.Updates);
        Assert.Equal(1, gone.Updates);
        host.Shutdown();
    }

    sealed class Watcher : Component
    {
        public GameObject? Watched;
        public readonly List<bool> Seen = new();
        /// <summary>
        /// Reads the watched object's activity from inside the handler; with nothing watched yet it
        /// records nothing.
        /// </summary>
        protected internal override void OnDisable() { if (Watched != null) Seen.Add(Watched.ActiveInHierarchy); }
        protected internal override void OnEnable() { if (Watched != null) Seen.Add(Watched.ActiveInHierarchy); }
    }

    [Fact]
    public void Activity_of_objects_below_follows_every_change_even_inside_the_handlers_of_a_change()
    {
        var host = new GameHost();
        var root = host.CreateObject("root");
        var mid = host.CreateObject("mid", root);
        var leaf = host.CreateObject("leaf", host.CreateObject("deep", mid));
        var other = host.CreateObject("other");
        // the handler on mid runs before the change has reached leaf
        var watcher = mid.AddComponent<Watcher>();
        watcher.Watched = leaf;
        Assert.True(leaf.ActiveInHierarchy);
        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(new[] { false, true }, watcher.Seen);

        // Moves deep, leaf's parent, under other; hiding other must then reach leaf and leave mid
        // alone.
        leaf.Parent!.SetParent(other);
        other.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(mid.ActiveInHierarchy);
        leaf.SetParent(mid);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.SetActive(false);
        // Made under an inactive parent, so it starts inactive and wakes with leaf.
        var child = host.CreateObject("child", leaf);
        Assert.False(child.ActiveInHierarchy);
        leaf.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        mid.DestroyImmediate();
        Assert.False(child.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);
        host.Shutdown();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_list_form_of_a_subtree_component_search_finds_what_the_lazy_form_finds_in_its_order(bool rootActive, bool includeInactive)
    {
        var host = new GameHost();
        var root = host.CreateObject("root");
        root.AddComponent<Counter>();
        var a = host.CreateObject("a", root);
        a.AddComponent<Counter>();
        a.AddComponent<Counter>();
        var hidden = host.CreateObject("hidden", a);
        hidden.AddComponent<Counter>();
        hidden.SetActive(false);
        host.CreateObject("under hidden", hidden).AddComponent<Counter>();
        var b = host.CreateObject("b", root);
        b.AddComponent<Counter>();
        b.AddComponent<Counter>().Destroy();
        host.StepFrame(); // the destroyed component goes
        host.CreateObject("b1", b).AddComponent<Counter>();
        root.SetActive(rootActive);

        var found = new List<Counter>();
        root.GetComponentsInChildren(includeInactive, found);
        Assert.Equal(root.GetComponentsInChildren<Counter>(includeInactive).ToList(), found);
        // Root has 1, a has 2, hidden 1, the object below it 1, b 1 and b1 1: 7 in all, 5 without
        // the two at and under hidden, and 0 when root itself is off and inactive ones are left
        // out.
        Assert.Equal(!rootActive && !includeInactive ? 0 : includeInactive ? 7 : 5, found.Count);
        host.Shutdown();
    }
}

static class TestTree
{
    public static GameObject GetParentOrSelf(this GameObject go) => go.Parent ?? go;
}
