using System.Numerics;

namespace Match3.Engine.Tests;

public class SceneTests
{
    sealed class Probe : Component
    {
        public List<string> Log = new();
        public Action? OnUpdate;
        string N => GameObject.Name;
        protected internal override void Awake() => Log.Add($"{N}:awake");
        protected internal override void OnEnable() => Log.Add($"{N}:enable");
        protected internal override void Start() => Log.Add($"{N}:start");
        protected internal override void Update() { Log.Add($"{N}:update"); OnUpdate?.Invoke(); }
        protected internal override void LateUpdate() => Log.Add($"{N}:late");
        protected internal override void OnDisable() => Log.Add($"{N}:disable");
        protected internal override void OnDestroy() => Log.Add($"{N}:destroy");
    }

    static (GameHost host, GameObject parent, GameObject child, List<string> log) Tree()
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var parent = host.CreateObject("p");
        var child = host.CreateObject("c", parent);
        parent.AddComponent(new Probe { Log = log });
        child.AddComponent(new Probe { Log = log });
        return (host, parent, child, log);
    }

    [Theory]
    [InlineData("enabled")]
    [InlineData("shown")]
    [InlineData("moved under a shown parent")]
    public void A_component_kept_waiting_starts_the_frame_after_it_is_made_ready_however_long_it_waited(string how)
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var shown = host.CreateObject("shown");
        var hidden = host.CreateObject("hidden");
        hidden.SetActive(false);
        var go = host.CreateObject("w", how == "enabled" ? shown : hidden);
        if (how == "enabled") go.AddComponent(new Probe { Log = log, Enabled = false });
        else
        {
            // awake once shown for a moment, then parked: it waits for its Start
            go.SetParent(shown, false);
            go.AddComponent(new Probe { Log = log });
            go.SetParent(hidden, false);
        }
        host.StepFrames(5);
        Assert.DoesNotContain("w:start", log);
        var probe = go.GetComponent<Probe>()!;
        switch (how)
        {
            case "enabled": probe.Enabled = true; break;
            case "shown": hidden.SetActive(true); break;
            default: go.SetParent(shown, false); break;
        }
        host.StepFrame();
        Assert.Contains("w:start", log);
        Assert.True(log.IndexOf("w:start") < log.IndexOf("w:update"));
    }

    sealed class StartHook : Component
    {
        public Action? OnStart;
        protected internal override void Start() => OnStart?.Invoke();
    }

    // A waiting component whose object is set aside leaves the start queue at the next look, however
    // its object went aside; the set-aside tree brought back, it is queued again behind those that
    // waited meanwhile.
    [Theory]
    [InlineData("its parent set aside")]
    [InlineData("moved under an object set aside")]
    [InlineData("moved aside by a start in the same look")]
    [InlineData("its parent set aside, then it alone moved out")]
    public void A_waiting_component_set_aside_and_brought_back_starts_behind_those_that_waited_meanwhile(string how)
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var shown = host.CreateObject("shown");
        var hidden = host.CreateObject("hidden");
        var aside = host.CreateObject("aside");
        aside.SetActive(false);
        aside.Detach();
        var holder = host.CreateObject("holder", hidden);
        // woken while shown for a moment, then parked, in this order in the queue: (mover,) a, b
        var a = host.CreateObject("a", shown);
        GameObject? mover = null;
        if (how == "moved aside by a start in the same look")
        {
            mover = host.CreateObject("mover", shown);
            mover.AddComponent(new StartHook { OnStart = () => a.SetParent(aside, false) });
            mover.SetSiblingIndex(0);
        }
        a.AddComponent(new Probe { Log = log });
        var b = host.CreateObject("b", shown);
        b.AddComponent(new Probe { Log = log });
        mover?.SetParent(hidden, false);
        hidden.SetActive(false);
        a.SetParent(holder, false);
        b.SetParent(hidden, false);
        host.StepFrames(2);
        GameObject back;
        switch (how)
        {
            case "its parent set aside": holder.Detach(); back = holder; break;
            case "its parent set aside, then it alone moved out": holder.Detach(); back = a; break;
            case "moved under an object set aside": a.SetParent(aside, false); back = aside; break;
            default: mover!.SetParent(shown, false); back = aside; break;
        }
        // something new to start makes the host look at its queue while a is aside
        host.CreateObject("new", shown).AddComponent(new Probe { Log = log });
        host.StepFrames(2);
        Assert.Contains("new:start", log);
        Assert.DoesNotContain("a:start", log);
        log.Clear();
        back.SetParent(shown, false);
        back.SetActive(true);
        b.SetParent(shown, false);
        host.StepFrame();
        Assert.Equal(new[] { "b:start", "a:start" }, log.Where(l => l.EndsWith(":start")));
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 8).Select(i => new object[] { i });

    sealed class Counted : Component
    {
        public List<Component> Seen = null!;
        protected internal override void Update() => Seen.Add(this);
    }

    // Whatever mix of moves, hides, reorders, removals and additions happens between two frames, the
    // frame walks every enabled stepping component of the active tree once, in tree order.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void After_any_changes_to_the_tree_the_frame_walks_the_active_tree_in_order(int seed)
    {
        var host = new GameHost(new SeededRandom(seed));
        var rng = new Random(seed);
        var seen = new List<Component>();
        var objects = new List<GameObject> { host.CreateObject("r0"), host.CreateObject("r1") };
        var aside = new List<GameObject>();
        void Add(GameObject go)
        {
            int kind = rng.Next(4);
            if (kind == 0) go.AddComponent<Still>();
            else if (kind < 3) go.AddComponent(new Counted { Seen = seen });
        }
        // a few parents hold many children, as a layer of cells or a pool does
        GameObject Anywhere() => objects[rng.Next(2) == 0 ? rng.Next(Math.Min(objects.Count, 6)) : rng.Next(objects.Count)];
        for (int i = 0; i < 60; i++)
        {
            var go = host.CreateObject($"o{i}", Anywhere());
            Add(go);
            objects.Add(go);
        }
        static bool Below(GameObject a, GameObject b) { for (var p = a; p != null; p = p.Parent) if (p == b) return true; return false; }
        for (int frame = 0; frame < 300; frame++)
        {
            for (int n = rng.Next(1, 5); n > 0; n--)
            {
                // what is below an object set aside comes back with it
                var live = objects.Where(o => !o.IsDestroyed && o.Parent != null && !aside.Any(a => Below(o, a))).ToList();
                if (live.Count == 0) live.Add(host.CreateObject($"m{frame}", objects[rng.Next(2)]));
                var go = live[rng.Next(live.Count)];
                switch (rng.Next(8))
                {
                    case 0: case 1:
                        var to = Anywhere();
                        if (!to.IsDestroyed && !Below(to, go) && !aside.Any(a => Below(to, a))) go.SetParent(to);
                        break;
                    case 2: go.SetActive(!go.ActiveSelf); break;
                    case 3: go.SetSiblingIndex(rng.Next(3)); break;
                    case 4: Add(go); break;
                    case 5:
                        var made = host.CreateObject($"n{frame}", go);
                        Add(made);
                        objects.Add(made);
                        break;
                    case 6: if (rng.Next(4) == 0) go.Destroy(); break;
                    default:
                        var home = live[rng.Next(live.Count)];
                        if (aside.Count > 0 && rng.Next(2) == 0) { if (!Below(home, aside[0])) { aside[0].SetParent(home); aside.RemoveAt(0); } }
                        else { go.Detach(); aside.Add(go); }
                        break;
                }
            }
            seen.Clear();
            host.StepFrame();
            var expected = new List<Component>();
            void Walk(GameObject o)
            {
                if (!o.ActiveSelf) return;
                foreach (var c in o.Components) if (c is Counted { Enabled: true }) expected.Add(c);
                foreach (var k in o.Children) Walk(k);
            }
            foreach (var root in host.Roots) Walk(root);
            Assert.True(expected.SequenceEqual(seen), $"frame {frame}: missing {string.Join(" ", expected.Except(seen).Select(c => c.GameObject.FullPath + (c.GameObject.ActiveInHierarchy ? "" : "(inactive)")))}; extra {string.Join(" ", seen.Except(expected).Select(c => c.GameObject.FullPath))}; same set {expected.ToHashSet().SetEquals(seen)}");
        }
    }

    sealed class Still : Component { }

    // a subtree where nothing steps (tiles, sprites) changes nothing the frame walk holds while it moves,
    // hides or reorders; whatever steps below it later is walked in tree order from the next frame
    [Theory]
    [InlineData("first", "x a b")]
    [InlineData("under b", "a b x")]
    [InlineData("hidden and shown", "a x b")]
    [InlineData("hidden", "a b")]
    [InlineData("x moved in", "a x b")]
    public void What_steps_below_a_changed_still_subtree_is_walked_in_tree_order(string change, string updates)
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var root = host.CreateObject("r");
        host.CreateObject("a", root).AddComponent(new Probe { Log = log });
        var box = host.CreateObject("box", root);
        box.AddComponent<Still>();
        host.CreateObject("tile", box).AddComponent<Still>();
        var b = host.CreateObject("b", root);
        b.AddComponent(new Probe { Log = log });
        // x steps from the start when it is moved in, else it is given something that steps after the change
        var x = host.CreateObject("x", change == "x moved in" ? b : box);
        if (change == "x moved in") x.AddComponent(new Probe { Log = log });
        host.StepFrames(2);
        switch (change)
        {
            case "first": box.SetAsFirstSibling(); break;
            case "under b": box.SetParent(b); break;
            case "hidden and shown": box.SetActive(false); host.StepFrame(); box.SetActive(true); break;
            case "hidden": box.SetActive(false); break;
            case "x moved in": x.SetParent(box); break;
        }
        host.StepFrame();
        if (x.GetComponent<Probe>() == null) x.AddComponent(new Probe { Log = log });
        host.StepFrame();
        log.Clear();
        host.StepFrame();
        Assert.Equal(updates, string.Join(" ", log.Where(e => e.EndsWith(":update")).Select(e => e.Split(':')[0])));
    }

    [Fact]
    public void Callbacks_reach_a_parent_before_its_child_and_destruction_waits_for_the_end_of_the_frame()
    {
        var (host, parent, child, log) = Tree();
        Assert.Equal(new[] { "p:awake", "p:enable", "c:awake", "c:enable" }, log);
        log.Clear();
        host.StepFrames(2);
        Assert.Equal(new[]
        {
            "p:start", "c:start", "p:update", "c:update", "p:late", "c:late",
            "p:update", "c:update", "p:late", "c:late",
        }, log);
        log.Clear();
        parent.SetActive(false);
        host.StepFrame();
        parent.SetActive(true);
        Assert.Equal(new[] { "p:disable", "c:disable", "p:enable", "c:enable" }, log);
        log.Clear();
        parent.GetComponent<Probe>()!.OnUpdate = parent.Destroy;
        host.StepFrame();
        // Destruction waits for the end of the frame: both still get their late step.
        Assert.Equal(new[] { "p:update", "c:update", "p:late", "c:late", "c:disable", "c:destroy", "p:disable", "p:destroy" }, log);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Empty(host.Roots);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_it_is_shown()
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var go = host.CreateObject("hidden");
        go.SetActive(false);
        var probe = go.AddComponent(new Probe { Log = log });
        host.StepFrame();
        Assert.Empty(log);
        go.SetActive(true);
        host.StepFrame();
        Assert.Equal(new[] { "hidden:awake", "hidden:enable", "hidden:start", "hidden:update", "hidden:late" }, log);
        log.Clear();
        probe.Enabled = false;
        host.StepFrame();
        probe.Destroy();
        Assert.Equal(new[] { "hidden:disable", "hidden:destroy" }, log);
        Assert.Null(go.GetComponent<Probe>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    public void An_objects_components_keep_their_order_through_additions_and_removals(int count)
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var go = host.CreateObject("o");
        var view = go.Components;
        var added = new List<Component>();
        for (int i = 0; i < count; i++) added.Add(i % 3 == 1 ? go.AddComponent(new Still()) : go.AddComponent(new Probe { Log = log }));
        // a view taken before reads them live, in the order they came
        Assert.Equal(added, view);
        Assert.Equal(count, view.Count);
        Assert.Same(added[count - 1], view[count - 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => view[count]);
        Assert.Same(added[0], go.GetComponent<Probe>());
        // the first goes at once, a middle one at the frame's end; the rest close up in order
        go.Components[0].DestroyImmediate();
        if (count > 2) added[count / 2].Destroy();
        host.StepFrame();
        var left = added.Where((c, i) => i != 0 && (count <= 2 || i != count / 2)).ToList();
        Assert.Equal(left, go.Components);
        Assert.Equal(left.OfType<Probe>().FirstOrDefault(), go.GetComponent<Probe>());
        // a walk over the components stops when they change under it, as a list's walk does
        if (left.Count > 0) Assert.Throws<InvalidOperationException>(() => { foreach (var c in go.Components) go.AddComponent(new Silent()); });
        // destroying the object removes every one
        var all = go.Components.ToList();
        log.Clear();
        go.DestroyImmediate();
        Assert.All(all, c => Assert.True(c.IsDestroyed));
        Assert.Equal(all.OfType<Probe>().Count(), log.Count(l => l == "o:destroy"));
        Assert.Empty(go.Components);
        host.Shutdown();
    }

    [Fact]
    public void Objects_made_during_the_walk_start_next_frame_and_destroyed_ones_go_at_its_end()
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var spawner = host.CreateObject("spawner").AddComponent(new Probe { Log = log });
        host.StepFrame();
        GameObject? made = null;
        bool seenAliveInLate = false;
        spawner.OnUpdate = () =>
        {
            spawner.OnUpdate = null;
            made = host.CreateObject("made");
            made.AddComponent(new Probe { Log = log });
            spawner.GameObject.Destroy();
            spawner.GameObject.Destroy();
            seenAliveInLate = !spawner.GameObject.IsDestroyed;
        };
        log.Clear();
        host.StepFrame();
        Assert.Equal(new[] { "spawner:update", "made:awake", "made:enable", "spawner:late", "spawner:disable", "spawner:destroy" }, log);
        Assert.True(seenAliveInLate);
        Assert.Null(host.Find("spawner"));
        log.Clear();
        host.StepFrame();
        Assert.Equal(new[] { "made:start", "made:update", "made:late" }, log);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change()
    {
        var host = new GameHost(new SeededRandom(1));
        var keep = host.CreateObject("_UIManager");
        keep.Persistent = true;
        var keptChild = host.CreateObject("Normal", keep);
        var level = host.CreateObject("level");
        host.LoadScene();
        Assert.True(level.IsDestroyed);
        Assert.False(keep.IsDestroyed || keptChild.IsDestroyed);
        Assert.Same(keptChild, host.Find("_UIManager/Normal"));
    }


    [Fact]
    public void Object_hashes_count_only_their_own_hosts_objects_whatever_other_hosts_make_meanwhile()
    {
        int[] Hashes(int busyOthers)
        {
            var host = new GameHost(new SeededRandom(1));
            var made = new List<GameObject>();
            for (int i = 0; i < 5; i++)
            {
                made.Add(host.CreateObject("o" + i, i > 0 ? made[0] : null));
                // another thread's host makes objects between this host's
                var other = new Thread(() => { var h = new GameHost(); for (int k = 0; k < busyOthers; k++) h.CreateObject("x"); });
                other.Start();
                other.Join();
            }
            return made.Select(o => o.GetHashCode()).ToArray();
        }
        var quiet = Hashes(0);
        Assert.Equal(quiet, Hashes(50));
        Assert.Equal(5, quiet.Distinct().Count());
    }
    [Fact]
    public void Paths_find_objects_and_transforms_map_through_the_parent_both_ways()
    {
        var host = new GameHost(new SeededRandom(1));
        var root = host.CreateObject("root");
        var wave = host.CreateObject("wave", root);
        var show = host.CreateObject("show", wave);
        Assert.Same(show, root.Find("wave/show"));
        Assert.Null(root.Find("wave/missing"));
        // empty steps are skipped, an empty path is the object itself, a longer name is another name
        Assert.Same(show, root.Find("/wave//show/"));
        Assert.Same(root, root.Find(""));
        Assert.Null(root.Find("wave/sho"));
        Assert.Null(root.Find("wave/showing"));
        Assert.Throws<KeyNotFoundException>(() => root.FindRequired("wave/missing"));
        Assert.Equal("root/wave/show", show.FullPath);

        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalRotation = 90f;
        root.LocalScale = new Vector3(2, 2, 1);
        wave.LocalPosition = new Vector3(1, 0, 0);
        AssertNear(new Vector3(10, 2, 0), wave.WorldPosition);
        wave.WorldPosition = new Vector3(10, -4, 0);
        AssertNear(new Vector3(-2, 0, 0), wave.LocalPosition);
        show.SetParent(null, keepWorldPosition: true);
        AssertNear(new Vector3(10, -4, 0), show.WorldPosition);
        Assert.Throws<InvalidOperationException>(() => root.SetParent(wave));
    }

    // Positions feed the board's saved digests: an unrotated parent must map points to exactly the bits the
    // rotation formula gives, zero signs included.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0f, true)] // -0
    [InlineData(90f, false)]
    [InlineData(33.5f, true)]
    public void Points_map_through_a_parent_to_the_bits_of_the_rotation_formula(float angle, bool negate)
    {
        float degrees = negate ? -angle : angle;
        var host = new GameHost(new SeededRandom(1));
        var parent = host.CreateObject("p");
        // at the origin, so a point's zero sign reaches the mapped point
        parent.LocalRotation = degrees;
        parent.LocalScale = new Vector3(0.9f, 1.1f, 1f);
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(-0f, -0f, -0f), new Vector3(-0f, 2.5f, 0f), new Vector3(3.1f, -0f, 1f), new Vector3(-3.1f, -0f, 1f), new Vector3(-1e-30f, 1e30f, 0f) };
        foreach (var p in points)
        {
            float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var s = p * parent.LocalScale;
            var forward = new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z) + parent.LocalPosition;
            AssertBits(forward, parent.TransformPoint(p));

            float irad = -degrees * MathF.PI / 180f, icos = MathF.Cos(irad), isin = MathF.Sin(irad);
            var d = p - parent.LocalPosition;
            var back = new Vector3((d.X * icos - d.Y * isin) / 0.9f, (d.X * isin + d.Y * icos) / 1.1f, d.Z / 1f);
            AssertBits(back, parent.InverseTransformPoint(p));
        }
        host.Shutdown();

        static void AssertBits(Vector3 expected, Vector3 actual)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(actual.Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
        }
    }

    /// <summary>One level of the mapping as the rotation formula writes it, every multiplication and division kept.</summary>
    static Vector3 FormulaUp(GameObject o, Vector3 p)
    {
        float rad = o.LocalRotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var s = p * o.LocalScale;
        return new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z) + o.LocalPosition;
    }

    static Vector3 FormulaDown(GameObject o, Vector3 p)
    {
        float rad = -o.LocalRotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var d = p - o.LocalPosition;
        var sc = o.LocalScale;
        return new Vector3((d.X * cos - d.Y * sin) / sc.X, (d.X * sin + d.Y * cos) / sc.Y, d.Z / sc.Z);
    }

    // Most of the tree is unrotated at unit scale; its walks must still give the formula's bits, zero
    // signs, infinities and NaNs included, through any mix of plain and turned or scaled levels.
    // the turns of the three levels (xunit takes 0 and -0 as one value, so they come by case)
    static readonly (float top, float mid, float low)[] Turns = { (0f, 0f, 0f), (-0f, 0f, -0f), (0f, 30f, 0f), (-0f, -0f, 90f) };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Walks_through_unrotated_unit_levels_give_the_bits_of_the_formula(int turns)
    {
        var (topTurn, midTurn, lowTurn) = Turns[turns];
        var host = new GameHost(new SeededRandom(1));
        var top = host.CreateObject("top");
        var mid = host.CreateObject("mid", top);
        var low = host.CreateObject("low", mid);
        top.LocalRotation = topTurn;
        mid.LocalRotation = midTurn;
        low.LocalRotation = lowTurn;
        if (midTurn != 0f) mid.LocalScale = new Vector3(1.25f, 0.8f, 1f);
        var places = new[] { Vector3.Zero, new Vector3(-0f, -0f, -0f), new Vector3(-3.04f, -0f, 0f), new Vector3(0f, -4.65f, -0f) };
        var points = new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(-0f, -0f, -0f), new Vector3(-0f, 2.5f, 0f), new Vector3(-0f, -2.5f, -0f),
            new Vector3(3.1f, -0f, 1f), new Vector3(-1e-30f, 1e30f, 0f), new Vector3(float.PositiveInfinity, 1f, 0f),
            new Vector3(1f, float.NegativeInfinity, 0f), new Vector3(float.NaN, -0f, 2f),
        };
        foreach (var tp in places)
            foreach (var lp in places)
            {
                top.LocalPosition = tp;
                low.LocalPosition = lp;
                foreach (var p in points)
                {
                    var up = FormulaUp(top, FormulaUp(mid, FormulaUp(low, p)));
                    AssertBits(up, low.TransformPoint(p));
                    var down = FormulaDown(low, FormulaDown(mid, FormulaDown(top, p)));
                    AssertBits(down, low.InverseTransformPoint(p));
                    var child = host.CreateObject("child", low);
                    child.LocalPosition = p;
                    AssertBits(up, child.WorldPosition);
                    child.WorldPosition = p;
                    AssertBits(down, child.LocalPosition);
                    child.DestroyNow();
                }
            }
        host.Shutdown();

        static void AssertBits(Vector3 expected, Vector3 actual)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(actual.Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
        }
    }

    // A component a Start brings to life waits for the next look, between the waiting ones the look kept
    // before that Start and those it kept after.
    [Fact]
    public void What_a_start_queues_starts_next_frame_between_the_waiting_ones_around_it()
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var shown = host.CreateObject("shown");
        var hidden = host.CreateObject("hidden");
        hidden.SetActive(false);
        GameObject Woken(string name)
        {
            var go = host.CreateObject(name, shown);
            go.AddComponent(new Probe { Log = log });
            return go;
        }
        var a = Woken("a");
        var b = host.CreateObject("b", shown);
        b.AddComponent(new StartHook { OnStart = () => { log.Add("b:start"); Woken("x"); } });
        var c = Woken("c");
        var d = Woken("d");
        a.SetParent(hidden, false);
        c.SetParent(hidden, false);
        host.StepFrame();
        Assert.Equal(new[] { "b:start", "d:start" }, log.Where(l => l.EndsWith(":start", StringComparison.Ordinal)));
        log.Clear();
        a.SetParent(shown, false);
        c.SetParent(shown, false);
        host.StepFrame();
        Assert.Equal(new[] { "a:start", "x:start", "c:start" }, log.Where(l => l.EndsWith(":start", StringComparison.Ordinal)));
        host.Shutdown();
    }

    // A world position asked for again after any mix of placements, turns, scalings, re-parentings and
    // set-asides anywhere above gives the bits of a walk up the tree made afresh, zero signs included.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_world_position_asked_again_after_any_changes_above_is_the_walk_made_afresh(int seed)
    {
        var host = new GameHost(new SeededRandom(seed));
        var rng = new Random(seed);
        var objects = new List<GameObject> { host.CreateObject("r0"), host.CreateObject("r1") };
        var aside = new List<GameObject>();
        for (int i = 0; i < 40; i++) objects.Add(host.CreateObject($"o{i}", objects[rng.Next(objects.Count)]));
        float[] values = { 0f, -0f, 0.76f, -3.04f, 1e-7f, 2.5f, float.NaN };
        float Any() => values[rng.Next(values.Length)];
        static bool Below(GameObject a, GameObject b) { for (var p = a; p != null; p = p.Parent) if (p == b) return true; return false; }
        for (int step = 0; step < 600; step++)
        {
            var live = objects.Where(o => !o.IsDestroyed && !aside.Any(a => Below(o, a))).ToList();
            var go = live[rng.Next(live.Count)];
            switch (rng.Next(9))
            {
                case 0: case 1: go.LocalPosition = new Vector3(Any(), Any(), rng.Next(2) == 0 ? 0f : -0f); break;
                case 2: go.LocalRotation = rng.Next(3) switch { 0 => 0f, 1 => -0f, _ => 30f }; break;
                case 3: go.LocalScale = rng.Next(2) == 0 ? Vector3.One : new Vector3(1.25f, 0.8f, 1f); break;
                case 4:
                    var w = new Vector3(Any(), Any(), 0f);
                    if (rng.Next(2) == 0) { go.WorldPosition = w; break; }
                    // placed and read in one: the setter's bits, then a look's
                    var local = go.Parent == null ? w : go.Parent.InverseTransformPoint(w);
                    var seen = go.Parent == null ? local : go.Parent.TransformPoint(local);
                    var given = go.PlaceAtWorld(w);
                    Assert.True(SameBits(local, go.LocalPosition), $"step {step}: {go.Name} placed at {go.LocalPosition}, the setter gives {local}");
                    Assert.True(SameBits(seen, given), $"step {step}: {go.Name} gave {given}, a look gives {seen}");
                    break;
                case 5:
                    var to = live[rng.Next(live.Count)];
                    if (!Below(to, go)) go.SetParent(to, keepWorldPosition: rng.Next(2) == 0);
                    break;
                case 6:
                    if (aside.Count > 0) { var back = aside[0]; aside.RemoveAt(0); if (!Below(go, back)) back.SetParent(go); }
                    else if (go.Parent != null) { go.Detach(); aside.Add(go); }
                    break;
                case 7: if (rng.Next(6) == 0 && go.Parent != null) go.DestroyNow(); break;
                default: _ = go.WorldPosition; break;
            }
            // ask a few, so what is kept comes from every kind of moment
            for (int k = 0; k < 4; k++) _ = live[rng.Next(live.Count)].WorldPosition;
            foreach (var o in objects)
            {
                if (o.IsDestroyed) continue;
                var fresh = o.Parent == null ? o.LocalPosition : o.Parent.TransformPoint(o.LocalPosition);
                var kept = o.WorldPosition;
                Assert.True(SameBits(fresh, kept), $"step {step}: {o.Name} gives {kept}, a walk gives {fresh}");
            }
        }
        host.Shutdown();

        static bool SameBits(Vector3 a, Vector3 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }

    // Moving an object between parents, hiding, showing and setting aside anywhere above it: its activity
    // answers as a climb made afresh, and each of its components has been told the last change.
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Activity_after_any_moves_between_shown_and_hidden_parents_is_a_climb_made_afresh(int seed)
    {
        var host = new GameHost(new SeededRandom(seed));
        var rng = new Random(seed);
        var objects = new List<GameObject> { host.CreateObject("r0"), host.CreateObject("r1") };
        for (int i = 0; i < 30; i++) objects.Add(host.CreateObject($"o{i}", objects[rng.Next(objects.Count)]));
        var probes = objects.Select(o => o.AddComponent(new Probe())).ToList();
        var aside = new List<GameObject>();
        static bool Below(GameObject a, GameObject b) { for (var p = a; p != null; p = p.Parent) if (p == b) return true; return false; }
        static bool Climb(GameObject o)
        {
            var top = o;
            for (var p = o; p != null; p = p.Parent) { if (!p.ActiveSelf || p.IsDestroyed) return false; top = p; }
            return !top.IsDetached;
        }
        for (int step = 0; step < 500; step++)
        {
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            var go = live[rng.Next(live.Count)];
            switch (rng.Next(6))
            {
                case 0: go.SetActive(!go.ActiveSelf); break;
                case 1: case 2:
                    var to = live[rng.Next(live.Count)];
                    if (!Below(to, go)) go.SetParent(to, keepWorldPosition: rng.Next(2) == 0);
                    break;
                case 3: if (!go.IsDetached) go.SetParent(null); break;
                case 4:
                    if (aside.Count > 0) { var back = aside[0]; aside.RemoveAt(0); if (!back.IsDestroyed && !Below(go, back)) back.SetParent(go); }
                    else if (!go.IsDetached) { go.Detach(); aside.Add(go); }
                    break;
                default: if (rng.Next(8) == 0 && live.Count > 12) go.DestroyNow(); break;
            }
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.IsDestroyed) continue;
                bool fresh = Climb(o);
                Assert.True(fresh == o.ActiveInHierarchy, $"step {step}: {o.Name} answers {o.ActiveInHierarchy}, a climb gives {fresh}");
                var log = probes[i].Log;
                bool told = log.LastIndexOf($"{o.Name}:enable") > log.LastIndexOf($"{o.Name}:disable");
                Assert.True(fresh == told, $"step {step}: {o.Name} is {(fresh ? "shown" : "hidden")}, its component was told {(told ? "shown" : "hidden")}");
            }
        }
        host.Shutdown();
    }

    // Each host counts its own placements: an object put under another host's object still follows it.
    [Fact]
    public void A_world_position_under_another_hosts_object_follows_it()
    {
        var here = new GameHost(new SeededRandom(1));
        var there = new GameHost(new SeededRandom(2));
        var top = there.CreateObject("top");
        var mid = there.CreateObject("mid", top);
        var low = here.CreateObject("low");
        low.SetParent(mid);
        low.LocalPosition = new Vector3(1f, 2f, 0f);
        for (int i = 0; i < 5; i++) here.CreateObject($"moved{i}").LocalPosition = Vector3.One;
        Assert.Equal(new Vector3(1f, 2f, 0f), low.WorldPosition);
        top.LocalPosition = new Vector3(10f, 0f, 0f);
        Assert.Equal(new Vector3(11f, 2f, 0f), low.WorldPosition);
        here.Shutdown();
        there.Shutdown();
    }

    // A change a plain comparison misses (a zero turned negative) still changes what the walk gives.
    [Theory]
    [InlineData("position")]
    [InlineData("turn")]
    public void A_world_position_asked_again_follows_a_zero_that_changed_its_sign(string change)
    {
        var host = new GameHost(new SeededRandom(1));
        var top = host.CreateObject("top");
        var mid = host.CreateObject("mid", top);
        var low = host.CreateObject("low", mid);
        top.LocalPosition = new Vector3(-0f, -0f, -0f);
        mid.LocalPosition = new Vector3(-0f, -0f, -0f);
        low.LocalPosition = new Vector3(-0f, 1f, -0f);
        var before = low.WorldPosition;
        if (change == "position") mid.LocalPosition = Vector3.Zero;
        else mid.LocalRotation = -0f;
        var fresh = mid.TransformPoint(low.LocalPosition);
        Assert.NotEqual(BitConverter.SingleToInt32Bits(before.X), BitConverter.SingleToInt32Bits(fresh.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(fresh.X), BitConverter.SingleToInt32Bits(low.WorldPosition.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(fresh.Z), BitConverter.SingleToInt32Bits(low.WorldPosition.Z));
        host.Shutdown();
    }

    sealed class Watcher : Component
    {
        public Action<Watcher>? OnDisabled;
        public List<(bool kept, bool climbed)> Seen = new();
        protected internal override void OnDisable()
        {
            Seen.Add((ActiveInTree, GameObject.ActiveInHierarchy));
            OnDisabled?.Invoke(this);
        }
    }

    [Fact]
    public void A_components_kept_activity_answers_as_its_object_through_hiding_moving_and_destroying()
    {
        var host = new GameHost(new SeededRandom(1));
        var root = host.CreateObject("root");
        var a = host.CreateObject("a", root);
        var b = host.CreateObject("b", a);
        var off = host.CreateObject("off");
        off.SetActive(false);
        var wa = a.AddComponent<Watcher>();
        var wb = b.AddComponent<Watcher>();
        var all = new List<Component> { wa, wb };
        // handlers run by a spread look at objects it has not reached yet, and add a component below
        var midSpread = new List<string>();
        wa.OnDisabled = _ =>
        {
            foreach (var c in all)
                if (!c.IsDestroyed && c.ActiveInTree != c.GameObject.ActiveInHierarchy) midSpread.Add(c.GameObject.Name);
            if (!b.IsDestroyed && b.ActiveSelf) all.Add(b.AddComponent<Watcher>());
        };
        void Check()
        {
            foreach (var c in all)
                if (!c.IsDestroyed) Assert.Equal(c.GameObject.ActiveInHierarchy, c.ActiveInTree);
            Assert.Empty(midSpread);
        }
        Check();
        root.SetActive(false); Check();
        root.SetActive(true); Check();
        b.SetActive(false); Check();
        b.SetActive(true); Check();
        b.SetParent(off); Check();
        b.SetParent(a); Check();
        var late = host.CreateObject("late", off);
        all.Add(late.AddComponent<Watcher>()); Check();
        late.SetParent(root); Check();
        // during a spread the answer is taken by climbing, so a handler never sees an activity not yet spread
        Assert.All(wa.Seen.Concat(wb.Seen), s => Assert.Equal(s.climbed, s.kept));
        // a removal handler that adds a component to the object being destroyed
        var doomed = host.CreateObject("doomed", root);
        var w = doomed.AddComponent<Watcher>();
        Watcher? added = null;
        w.OnDisabled = _ => added = doomed.AddComponent<Watcher>();
        doomed.DestroyImmediate();
        Assert.NotNull(added);
        Assert.False(added!.ActiveInTree);
        host.Shutdown();
    }

    sealed class Meddler : Component
    {
        public Action? OnEnabled;
        protected internal override void OnEnable() => OnEnabled?.Invoke();
    }

    [Theory]
    [InlineData("switches the parent off")]
    [InlineData("switches the top off")]
    [InlineData("moves the parent under a hidden object")]
    [InlineData("moves a later sibling under a hidden object")]
    [InlineData("destroys a later sibling")]
    public void A_handler_that_changes_the_tree_midway_through_a_spread_is_heard_by_the_rest_of_it(string what)
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var hidden = host.CreateObject("hidden");
        hidden.SetActive(false);
        var top = host.CreateObject("top");
        var p = host.CreateObject("p", top);
        p.SetActive(false);
        var first = host.CreateObject("first", p);
        var second = host.CreateObject("second", p);
        var deep = host.CreateObject("deep", second);
        var probes = new[] { p, first, second, deep }.Select(go => go.AddComponent(new Probe { Log = log })).ToList();
        // switched on as the spread reaches the first child, before it reaches the second
        first.AddComponent(new Meddler
        {
            OnEnabled = () =>
            {
                switch (what)
                {
                    case "switches the parent off": p.SetActive(false); break;
                    case "switches the top off": top.SetActive(false); break;
                    case "moves the parent under a hidden object": p.SetParent(hidden); break;
                    case "moves a later sibling under a hidden object": second.SetParent(hidden); break;
                    default: second.DestroyImmediate(); break;
                }
            },
        });
        p.SetActive(true);
        foreach (var probe in probes.Where(pr => !pr.IsDestroyed))
        {
            var go = probe.GameObject;
            bool enabled = log.LastIndexOf(go.Name + ":enable") > log.LastIndexOf(go.Name + ":disable");
            Assert.True(go.ActiveInHierarchy == enabled, $"{go.Name}: active {go.ActiveInHierarchy}, enabled {enabled}");
            Assert.Equal(go.ActiveInHierarchy, probe.ActiveInTree);
        }
        Assert.False(second.ActiveInHierarchy || deep.ActiveInHierarchy);
        host.Shutdown();
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var bad = host.CreateObject("bad").AddComponent(new Probe { Log = log });
        host.CreateObject("good").AddComponent(new Probe { Log = log });
        bad.OnUpdate = () => throw new InvalidOperationException("update failed");
        using var capture = Match3.Engine.Log.Capture();
        host.StepFrame();
        Assert.Contains("good:late", log);
        Assert.True(capture.Contains("update failed", LogLevel.Error));
    }

    sealed class AppEvents : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
        protected internal override void Update() { if (Host.FrameCount == 2) Host.StepFrame(); }
    }

    [Fact]
    public void Pause_resume_and_quit_reach_components_and_handlers()
    {
        var host = new GameHost(new SeededRandom(1));
        var events = host.CreateObject("_StartGame").AddComponent<AppEvents>();
        var handlers = new List<string>();
        host.Paused += p => handlers.Add($"paused={p}");
        host.Quitting += () => handlers.Add("quitting");
        host.SetPaused(true);
        host.SetPaused(true);
        host.SetPaused(false);
        host.Quit();
        host.Quit();
        Assert.Equal(new[] { "pause", "resume", "quit" }, events.Seen);
        Assert.Equal(new[] { "paused=True", "paused=False", "quitting" }, handlers);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void Illegal_uses_fail_loudly_or_are_refused()
    {
        var host = new GameHost(new SeededRandom(1));
        var a = host.CreateObject("a");
        var b = host.CreateObject("b");
        var comp = a.AddComponent<AppEvents>();
        Assert.Throws<InvalidOperationException>(() => b.AddComponent(comp));
        using var log = Match3.Engine.Log.Capture();
        host.StepFrames(3);
        Assert.Equal(3, host.FrameCount);
        Assert.True(log.Contains("StepFrame called while a frame is running", LogLevel.Error));
        a.DestroyImmediate();
        Assert.Throws<InvalidOperationException>(() => a.AddComponent<AppEvents>());
    }

    abstract class Stepper : Component
    {
        public List<string> Log = new();
        protected internal override void Update() => Log.Add($"{GameObject.Name}:update");
    }
    sealed class InheritedStepper : Stepper { }
    sealed class LateOnly : Component
    {
        public List<string> Log = new();
        protected internal override void LateUpdate() => Log.Add($"{GameObject.Name}:late");
    }
    sealed class Silent : Component { }

    [Fact]
    public void Update_and_late_update_reach_every_component_that_has_them_in_tree_order_among_silent_ones()
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var a = host.CreateObject("a");
        a.AddComponent<Silent>();
        a.AddComponent(new LateOnly { Log = log });
        var b = host.CreateObject("b", a);
        b.AddComponent<Silent>();
        var c = host.CreateObject("c", b);
        c.AddComponent(new InheritedStepper { Log = log });
        c.AddComponent(new LateOnly { Log = log });
        var d = host.CreateObject("d", a);
        d.AddComponent(new InheritedStepper { Log = log });
        host.StepFrame();
        Assert.Equal(new[] { "c:update", "d:update", "a:late", "c:late" }, log);
        // a component added later joins the walk in its place in the tree
        log.Clear();
        b.AddComponent(new LateOnly { Log = log });
        d.SetActive(false);
        host.StepFrame();
        Assert.Equal(new[] { "c:update", "a:late", "b:late", "c:late" }, log);
        // a silent subtree, walked once: what later joins it deep down is still reached
        var e = host.CreateObject("e", a);
        var f = host.CreateObject("f", e);
        f.AddComponent<Silent>();
        host.StepFrame();
        log.Clear();
        f.AddComponent(new LateOnly { Log = log });
        var g = host.CreateObject("g");
        g.AddComponent(new InheritedStepper { Log = log });
        var h = host.CreateObject("h", a);
        host.CreateObject("i", h).AddComponent<Silent>();
        host.StepFrame();
        g.SetParent(h.GetChild(0));
        host.StepFrame();
        Assert.Equal(new[] { "c:update", "g:update", "a:late", "b:late", "c:late", "f:late", "c:update", "g:update", "a:late", "b:late", "c:late", "f:late" }, log);
    }

    sealed class Both : Component
    {
        public List<string> Log = new();
        protected internal override void Update() => Log.Add($"{GameObject.Name}:update");
        protected internal override void LateUpdate() => Log.Add($"{GameObject.Name}:late");
    }
    sealed class Toggler : Component
    {
        public Component? Target;
        public bool To;
        protected internal override void Update() { if (Target != null) Target.Enabled = To; }
    }

    // Both passes walk a kept cut of the tree's stepping components (the update pass only those that
    // were on, the late pass only those with a LateUpdate): one turned on or off by an Update in the same
    // frame is updated if its turn is still to come and late-updated, as it stands by then.
    [Theory]
    [InlineData("late only", false, false, "")]
    [InlineData("late only", true, false, "t:late")]
    [InlineData("both", false, false, "")]
    [InlineData("both", true, false, "t:update t:late")]
    [InlineData("both", false, true, "t:update")]
    [InlineData("both", true, true, "t:late")]
    public void A_component_turned_on_or_off_during_the_updates_is_stepped_as_it_stands_then(string kind, bool turnOn, bool walkedFirst, string steps)
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>();
        var a = host.CreateObject("a");
        var t = host.CreateObject("t", walkedFirst ? null : a);
        var toggler = (walkedFirst ? host.CreateObject("z") : a).AddComponent(new Toggler());
        Component target = kind == "both" ? t.AddComponent(new Both { Log = log }) : t.AddComponent(new LateOnly { Log = log });
        host.StepFrames(2);
        if (turnOn)
        {
            target.Enabled = false;
            // the tree changes while it is off: the walk is made afresh without it running
            host.CreateObject("n", a).AddComponent<InheritedStepper>();
            host.StepFrames(2);
        }
        log.Clear();
        toggler.Target = target;
        toggler.To = turnOn;
        host.StepFrame();
        Assert.Equal(steps, string.Join(" ", log));
        // and from the next frame on as it is
        log.Clear();
        toggler.Target = null;
        host.StepFrame();
        Assert.Equal(!turnOn ? "" : kind == "both" ? "t:update t:late" : "t:late", string.Join(" ", log));
    }

    // Frame after frame of seeded changes, components turned on and off among them (some made off and
    // waiting for their Start): each frame updates the live components that have an Update and then
    // late-updates the live ones that have a LateUpdate, each pass in the order of a fresh walk of the tree.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_frame_updates_and_late_updates_the_live_components_as_the_tree_stands(int seed)
    {
        var host = new GameHost(new SeededRandom(1));
        var rnd = new Random(seed);
        var log = new List<string>();
        var objects = new List<GameObject>();
        int made = 0;
        Component Add(GameObject go)
        {
            Component c = rnd.Next(4) switch
            {
                0 => new InheritedStepper { Log = log },
                1 => new LateOnly { Log = log },
                2 => new Both { Log = log },
                _ => new Silent(),
            };
            if (rnd.Next(4) == 0) c.Enabled = false;
            return go.AddComponent(c);
        }
        GameObject Make(GameObject? parent)
        {
            var go = host.CreateObject("o" + made++, parent);
            objects.Add(go);
            for (int n = rnd.Next(3); n > 0; n--) Add(go);
            return go;
        }
        for (int i = 0; i < 4; i++) Make(null);
        for (int i = 0; i < 40; i++) Make(objects[rnd.Next(objects.Count)]);
        for (int frame = 0; frame < 120; frame++)
        {
            for (int change = rnd.Next(4); change > 0; change--)
            {
                var live = objects.Where(o => !o.IsDestroyed).ToList();
                var go = live[rnd.Next(live.Count)];
                switch (rnd.Next(7))
                {
                    case 0: go.SetActive(!go.ActiveSelf); break;
                    case 1:
                        var to = live[rnd.Next(live.Count)];
                        if (to != go && !to.SelfAndDescendants().Contains(go) && !go.SelfAndDescendants().Contains(to)) go.SetParent(to);
                        break;
                    case 2: Make(go); break;
                    case 3: Add(go); break;
                    case 4: case 5:
                        if (go.Components.Count > 0) { var c = go.Components[rnd.Next(go.Components.Count)]; c.Enabled = !c.Enabled; }
                        break;
                    case 6: if (go.Components.Count > 0) go.Components[rnd.Next(go.Components.Count)].Destroy(); break;
                }
            }
            var updates = new List<string>();
            var lates = new List<string>();
            foreach (var root in host.Roots) Walk(root, updates, lates);
            // what was made or turned on starts on the next frame, and steps from then on
            host.StepFrame();
            log.Clear();
            host.StepFrame();
            Assert.Equal(updates.Concat(lates), log);
        }

        static void Walk(GameObject go, List<string> updates, List<string> lates)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            foreach (var c in go.Components)
            {
                if (c.IsDestroyed || !c.Enabled) continue;
                if (c is InheritedStepper or Both) updates.Add($"{go.Name}:update");
                if (c is LateOnly or Both) lates.Add($"{go.Name}:late");
            }
            for (int i = 0; i < go.ChildCount; i++) Walk(go.GetChild(i), updates, lates);
        }
    }

    // A cell holds one moving piece most of the time and two as one falls out while the next falls in:
    // kept with room for two, its walk's answer is made once, and a piece moved in later costs the walk
    // nothing. Either way every piece steps once a frame, in tree order.
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void A_parent_kept_with_room_for_two_steppers_takes_a_second_moving_child_without_garbage(int room, bool noGarbage)
    {
        var host = new GameHost(new SeededRandom(1));
        var seen = new List<Component>(16);
        var page = host.CreateObject("page");
        var (a, b) = (host.CreateObject("a", page), host.CreateObject("b", page));
        a.AddComponent<Still>();
        b.AddComponent<Still>();
        b.KeepRoomForSteppers(room);
        var pieces = new[] { host.CreateObject("p0", a), host.CreateObject("p1", a), host.CreateObject("p2", b) };
        var counted = pieces.Select(p => p.AddComponent(new Counted { Seen = seen })).ToArray();
        host.StepFrames(2, 1f / 60f);
        seen.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        pieces[1].SetParent(b);
        host.StepFrame(1f / 60f);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(new Component[] { counted[0], counted[2], counted[1] }, seen);
        if (noGarbage) Assert.Equal(0, made);
        else Assert.True(made > 0, "without room the second child grows the answer");
    }

    sealed class Ender : Component
    {
        public List<string> Log = null!;
        public GameObject? EndsToo;
        protected internal override void OnDisable() => Log.Add(GameObject.Name + ":off");
        protected internal override void OnDestroy() { Log.Add(GameObject.Name + ":end"); EndsToo?.DestroyImmediate(); }
    }

    // A tree destroyed at once ends each component once, every child's before its parent's own, in
    // order, as the tree stood when the destroy began, also when a handler ends a later sibling first;
    // a tree of a few objects of a few components each (a piece the pool lets go of) makes no garbage.
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(3, 2, true)]
    [InlineData(9, 8, false)]
    [InlineData(9, 8, true)]
    public void A_tree_destroyed_at_once_ends_each_component_once_children_first_in_order(int children, int components, bool firstEndsSecond)
    {
        var host = new GameHost(new SeededRandom(1));
        var log = new List<string>(256);
        var top = host.CreateObject("top");
        var kids = Enumerable.Range(0, children).Select(i => host.CreateObject("k" + i, top)).ToArray();
        foreach (var go in kids.Append(top))
            for (int c = 0; c < components; c++) go.AddComponent(new Ender { Log = log });
        if (firstEndsSecond) kids[0].Components.OfType<Ender>().First().EndsToo = kids[1];
        host.StepFrames(1, 1f / 60f);
        log.Clear();
        top.DestroyImmediate();
        var expected = kids.Append(top).SelectMany(go => Enumerable.Range(0, components).SelectMany(c => new[] { go.Name + ":off", go.Name + ":end" })).ToList();
        if (firstEndsSecond)
        {
            // the first end of k0 ends k1 (its components in order) before k0's other components end
            var k1 = expected.Where(l => l.StartsWith("k1:")).ToList();
            expected.RemoveAll(l => l.StartsWith("k1:"));
            expected.InsertRange(2, k1);
        }
        Assert.Equal(expected, log);
        Assert.All(kids.Append(top), go => Assert.True(go.IsDestroyed));
        Assert.Empty(host.Roots);

        var few = host.CreateObject("few");
        for (int i = 0; i < 3; i++) { var k = host.CreateObject("s" + i, few); k.AddComponent<Still>(); k.AddComponent<Still>(); }
        host.StepFrames(1, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        few.DestroyImmediate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A long-lived parent (the board's module) outlives level after level of children: what its last
    // walk found below it must not keep a destroyed child's components reachable, whether the parent
    // still steps something of its own or nothing below it steps any more.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_childs_stepping_components_are_not_kept_alive_by_the_walk(bool parentSteps)
    {
        var host = new GameHost(new SeededRandom(1));
        var parent = host.CreateObject("p");
        if (parentSteps) parent.AddComponent<InheritedStepper>();
        var gone = StepAndDestroyChildren(host, parent);
        host.StepFrames(2, 1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.DoesNotContain(gone, w => w.IsAlive);
    }

    // An object set aside for reuse is out of the scene: not walked, not a root, inactive below, and
    // nothing of the host keeps it (a disabled component waiting for its start included). Put back,
    // its components start again as a new object's do.
    [Fact]
    public void A_detached_object_is_out_of_the_scene_and_starts_again_when_put_back()
    {
        var (host, gone) = DetachAll();
        host.StepFrames(3, 1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);

        var (_, parent, child, log) = Tree();
        host = parent.Host;
        (host, parent, child, log) = Tree();
        host.StepFrames(2, 1f / 60f);
        parent.SetActive(false);
        parent.Detach();
        host.StepFrames(2, 1f / 60f);
        Assert.Empty(log.Where(l => l.EndsWith(":update")).Skip(4));
        log.Clear();
        parent.SetParent(null);
        parent.SetActive(true);
        Assert.Same(parent, host.Roots[^1]);
        host.StepFrame(1f / 60f);
        Assert.Equal(new[] { "p:enable", "c:enable", "p:start", "c:start", "p:update", "c:update", "p:late", "c:late" }, log);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (GameHost, WeakReference) DetachAll()
    {
        var (host, parent, child, log) = Tree();
        var waiting = child.AddComponent(new Probe { Log = log, Enabled = false });
        host.StepFrames(2, 1f / 60f);
        parent.SetActive(false);
        parent.Detach();
        Assert.DoesNotContain(parent, host.Roots);
        Assert.False(child.ActiveInHierarchy);
        return (host, new WeakReference(waiting));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> StepAndDestroyChildren(GameHost host, GameObject parent)
    {
        var kids = Enumerable.Range(0, 3).Select(i => host.CreateObject($"c{i}", parent)).ToList();
        var steppers = kids.Select(k => k.AddComponent<InheritedStepper>()).ToList();
        host.StepFrames(2, 1f / 60f);
        foreach (var k in kids) k.Destroy();
        host.StepFrame();
        return steppers.Select(s => new WeakReference(s)).ToList();
    }

    // The walk's order is the tree's whatever was changed since the last frame, and however deep: each
    // frame of a seeded run of moves, hides, shows, reorders, additions, removals and destroys steps
    // exactly the live components with an Update, in the order of a fresh walk of the tree as it stands.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_frame_steps_the_tree_as_it_stands_after_any_change(int seed)
    {
        var host = new GameHost(new SeededRandom(1));
        var rnd = new Random(seed);
        var log = new List<string>();
        var objects = new List<GameObject>();
        int made = 0;
        GameObject Make(GameObject? parent)
        {
            var go = host.CreateObject("o" + made++, parent);
            objects.Add(go);
            if (rnd.Next(3) > 0) go.AddComponent(new InheritedStepper { Log = log });
            if (rnd.Next(2) == 0) go.AddComponent<Silent>();
            return go;
        }
        for (int i = 0; i < 4; i++) Make(null);
        for (int i = 0; i < 40; i++) Make(objects[rnd.Next(objects.Count)]);
        for (int frame = 0; frame < 150; frame++)
        {
            for (int change = rnd.Next(4); change > 0; change--)
            {
                var live = objects.Where(o => !o.IsDestroyed).ToList();
                var go = live[rnd.Next(live.Count)];
                switch (rnd.Next(8))
                {
                    case 0: go.SetActive(!go.ActiveSelf); break;
                    case 1:
                        var to = live[rnd.Next(live.Count)];
                        if (to != go && !to.SelfAndDescendants().Contains(go) && !go.SelfAndDescendants().Contains(to)) go.SetParent(to);
                        break;
                    case 2: go.SetParent(null); break;
                    case 3: go.SetSiblingIndex(rnd.Next(3)); break;
                    case 4: Make(go); break;
                    case 5: go.AddComponent(new InheritedStepper { Log = log }); break;
                    case 6:
                        if (go.GetComponent<InheritedStepper>() is { } s) s.Destroy();
                        break;
                    case 7: if (live.Count > 10) go.Destroy(); break;
                }
            }
            // what a walk of the tree as it stands now reaches
            var expected = new List<string>();
            foreach (var root in host.Roots)
                Walk(root, expected);
            // components made this frame start (and first step) on the next one, as ever
            host.StepFrame();
            log.Clear();
            host.StepFrame();
            Assert.Equal(expected, log);
        }

        static void Walk(GameObject go, List<string> into)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            foreach (var c in go.Components) if (c is InheritedStepper && !c.IsDestroyed && c.Enabled) into.Add($"{go.Name}:update");
            for (int i = 0; i < go.ChildCount; i++) Walk(go.GetChild(i), into);
        }
    }

    // Shaped as a level is: a chain of single-child objects above a layer of cells, each cell holding a
    // piece that steps (some with a stepping child of their own). Pieces move between cells, hide, are
    // made and destroyed, cells are reordered and replaced, and the chain's objects gain and lose steppers and second
    // children of their own: every frame steps the live components in the order of a fresh walk.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_level_shaped_tree_steps_as_a_fresh_walk_whatever_changes_below_a_chain_of_single_children(int seed)
    {
        var host = new GameHost(new SeededRandom(1));
        var rnd = new Random(seed);
        var log = new List<string>();
        var chain = new List<GameObject>();
        GameObject? top = null;
        for (int i = 0; i < 5; i++) { top = host.CreateObject("c" + i, top); chain.Add(top); }
        var layer = host.CreateObject("layer", top);
        var cells = new List<GameObject>();
        for (int i = 0; i < 12; i++) cells.Add(host.CreateObject("cell" + i, layer));
        var pieces = new List<GameObject>();
        var extras = new List<GameObject>();
        int made = 0;
        void Piece(GameObject cell)
        {
            var p = host.CreateObject("p" + made++, cell);
            p.AddComponent(new InheritedStepper { Log = log });
            if (rnd.Next(2) == 0) host.CreateObject("a" + made++, p).AddComponent(new InheritedStepper { Log = log });
            pieces.Add(p);
        }
        foreach (var cell in cells) if (rnd.Next(4) > 0) Piece(cell);
        host.StepFrames(2);
        for (int frame = 0; frame < 200; frame++)
        {
            for (int change = rnd.Next(4); change > 0; change--)
            {
                pieces.RemoveAll(p => p.IsDestroyed);
                var piece = pieces.Count > 0 ? pieces[rnd.Next(pieces.Count)] : null;
                var level = chain[rnd.Next(chain.Count)];
                switch (rnd.Next(10))
                {
                    case 0: case 1: case 2: piece?.SetParent(cells[rnd.Next(cells.Count)]); break;
                    case 3: piece?.SetActive(!piece.ActiveSelf); break;
                    case 4: if (piece?.GetComponent<InheritedStepper>() is { } s) s.Enabled = !s.Enabled; break;
                    case 5: if (pieces.Count > 4) piece?.Destroy(); break;
                    case 6: Piece(cells[rnd.Next(cells.Count)]); break;
                    case 7:
                        if (rnd.Next(2) == 0) cells[rnd.Next(cells.Count)].SetSiblingIndex(rnd.Next(cells.Count));
                        else
                        {
                            // a cell goes and a new one comes last: the cells after it stand a place lower
                            int gone = rnd.Next(cells.Count);
                            cells[gone].Destroy();
                            cells.RemoveAt(gone);
                            cells.Add(host.CreateObject("cell" + made++, layer));
                        }
                        break;
                    case 8:
                        if (level.GetComponent<InheritedStepper>() is { } own) own.Destroy();
                        else level.AddComponent(new InheritedStepper { Log = log });
                        break;
                    default:
                        extras.RemoveAll(e => e.IsDestroyed);
                        if (extras.Count > 0 && rnd.Next(2) == 0) extras[rnd.Next(extras.Count)].Destroy();
                        else
                        {
                            var extra = host.CreateObject("x" + made++, level);
                            extra.AddComponent(new InheritedStepper { Log = log });
                            if (rnd.Next(2) == 0) extra.SetSiblingIndex(0);
                            extras.Add(extra);
                        }
                        break;
                }
            }
            var expected = new List<string>();
            foreach (var root in host.Roots) Walk(root, expected);
            // what was made this frame starts on the next one
            host.StepFrame();
            log.Clear();
            host.StepFrame();
            Assert.True(expected.SequenceEqual(log), $"frame {frame}: expected {string.Join(" ", expected)}; stepped {string.Join(" ", log)}");
        }

        static void Walk(GameObject go, List<string> into)
        {
            if (!go.ActiveSelf || go.IsDestroyed) return;
            foreach (var c in go.Components) if (c is InheritedStepper && !c.IsDestroyed && c.Enabled) into.Add($"{go.Name}:update");
            for (int i = 0; i < go.ChildCount; i++) Walk(go.GetChild(i), into);
        }
    }

    // A placement at a world point keeps the look it gives back: whichever parent moves next, alone with no
    // other look in between, the kept look must give way to a walk made afresh.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_placed_object_moves_with_whichever_parent_moves_after_its_placement(int moved)
    {
        var host = new GameHost(new SeededRandom(1));
        var root = host.CreateObject("root");
        var mid = host.CreateObject("mid", root);
        var leaf = host.CreateObject("leaf", mid);
        root.LocalPosition = new Vector3(1f, 2f, 0f);
        mid.LocalPosition = new Vector3(3f, 0f, 0f);
        var above = moved == 0 ? root : mid;
        // a parent's move forgets what earlier looks kept through it: from here only the placement marks the way up
        above.LocalPosition += new Vector3(0.5f, 0f, 0f);
        var given = leaf.PlaceAtWorld(new Vector3(10f, 10f, 0f));
        above.LocalPosition += new Vector3(2f, -1f, 0f);
        var now = leaf.WorldPosition;
        Assert.Equal(mid.TransformPoint(leaf.LocalPosition), now);
        Assert.Equal(given + new Vector3(2f, -1f, 0f), now);
        host.Shutdown();
    }

    // Chains deeper than the walk's own buffer of parents (16) still give the formula's bits.
    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(25)]
    public void Deep_chains_map_points_to_the_bits_of_the_formula_level_by_level(int depth)
    {
        var host = new GameHost(new SeededRandom(1));
        var levels = new List<GameObject>();
        GameObject? parent = null;
        for (int i = 0; i < depth; i++)
        {
            var go = host.CreateObject("l" + i, parent);
            go.LocalPosition = new Vector3(0.3f * i - 1.1f, 0.76f, 0f);
            // turned and scaled now and then, plain in between, as a board's levels are
            if (i % 5 == 2) { go.LocalRotation = 15f * i; go.LocalScale = new Vector3(1.1f, 0.9f, 1f); }
            levels.Add(go);
            parent = go;
        }
        var low = levels[^1];
        foreach (var p in new[] { new Vector3(0.5f, -2.25f, 0f), new Vector3(-3.04f, 4.65f, 1f) })
        {
            var up = p;
            for (int i = depth - 1; i >= 0; i--) up = FormulaUp(levels[i], up);
            var down = p;
            for (int i = 0; i < depth; i++) down = FormulaDown(levels[i], down);
            var got = low.TransformPoint(p);
            var back = low.InverseTransformPoint(p);
            Assert.Equal(new[] { up.X, up.Y, up.Z }.Select(BitConverter.SingleToInt32Bits), new[] { got.X, got.Y, got.Z }.Select(BitConverter.SingleToInt32Bits));
            Assert.Equal(new[] { down.X, down.Y, down.Z }.Select(BitConverter.SingleToInt32Bits), new[] { back.X, back.Y, back.Z }.Select(BitConverter.SingleToInt32Bits));
            // placed and read in one, above the buffer as below it: the setter's bits, then a look's
            var local = levels[^2].InverseTransformPoint(p);
            var seen = levels[^2].TransformPoint(local);
            var given = low.PlaceAtWorld(p);
            Assert.Equal(new[] { local.X, local.Y, local.Z }.Select(BitConverter.SingleToInt32Bits), new[] { low.LocalPosition.X, low.LocalPosition.Y, low.LocalPosition.Z }.Select(BitConverter.SingleToInt32Bits));
            Assert.Equal(new[] { seen.X, seen.Y, seen.Z }.Select(BitConverter.SingleToInt32Bits), new[] { given.X, given.Y, given.Z }.Select(BitConverter.SingleToInt32Bits));
            Assert.Equal(new[] { seen.X, seen.Y, seen.Z }.Select(BitConverter.SingleToInt32Bits), new[] { low.WorldPosition.X, low.WorldPosition.Y, low.WorldPosition.Z }.Select(BitConverter.SingleToInt32Bits));
        }
        host.Shutdown();
    }
}
