namespace Match3.Engine;

/// <summary>Seams the platform back end fills: input polled at the start of a frame, drawing at its end.</summary>
public interface IFrameInput { void Poll(GameHost host); }
public interface IFrameRenderer { void Draw(GameHost host); }

/// <summary>
/// Owns one scene tree and steps it frame by frame. The game and every test build a host;
/// singletons of the game live on <see cref="Current"/>, so each test starts from a fresh one.
/// Headless by default: with no renderer attached nothing is drawn, everything else behaves the same.
/// </summary>
public sealed class GameHost
{
    [ThreadStatic] static GameHost? _current;

    /// <summary>The host whose frame is running on this thread (the last one created otherwise).</summary>
    public static GameHost Current
    {
        get => _current ?? throw new InvalidOperationException("no GameHost on this thread");
        set => _current = value;
    }
    public static bool HasCurrent => _current != null;

    readonly List<GameObject> _roots = new();
    List<Component> _pendingStart = new();
    List<GameObject> _pendingDestroy = new(DestroysKept);
    readonly List<Component> _pendingComponentDestroy = new();
    readonly Dictionary<Type, object> _singletons = new();
    // Start queue drained into the spare list, so a frame with starts allocates nothing.
    List<Component> _startBatch = new();
    // The components of the active tree in walk order, rebuilt only when the tree has changed since.
    readonly List<Component> _frameComponents = new();
    // the frame's walk cut to the components with a LateUpdate of their own (a few of a hundred or so)
    readonly List<Component> _frameLateComponents = new();
    // the walk cut to the components that were on, each with its place in the walk; cut again after the
    // walk is refilled or a component that steps is turned on (which a turn off cannot make wrong: each
    // is asked again when its turn comes)
    readonly List<(Component c, int at)> _frameOn = new();
    bool _frameOnStale = true;
    int _frameOnEnables, _stepperEnables;
    /// <summary>A component that steps was turned on.</summary>
    internal void StepperEnabled() => _stepperEnables++;
    bool _treeChanged = true;
    bool _walking;
    int _objectHashes;

    public GameHost(IRandomSource? random = null)
    {
        Random = random ?? new SeededRandom(Environment.TickCount);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        _current = this;
    }

    public FrameClock Clock { get; } = new();

    /// <summary>The hash of the next object made on this host.</summary>
    internal int NextObjectHash() => Interlocked.Increment(ref _objectHashes);

    /// <summary>
    /// Seconds since start-up on the platform's real-time clock, which keeps counting through
    /// stalls and while the game is in the background. The platform back end plugs its clock in;
    /// without one (headless runs, tests) it is the frame clock's unscaled time.
    /// </summary>
    public Func<double>? RealTimeSource { get; set; }
    public double RealTimeSinceStartup => RealTimeSource?.Invoke() ?? Clock.UnscaledTime;
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    AssetCatalog? _assets;
    /// <summary>The asset catalogue; made on first use over the located data folder.</summary>
    public AssetCatalog Assets { get => _assets ??= new AssetCatalog(null, this); set => _assets = value; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public IRandomSource Random { get; set; }

    /// <summary>The seed of a run asked to repeat exactly, or null for a normal run.</summary>
    public int? RunSeed { get; set; }

    /// <summary>
    /// In a seeded run, starts the random source again from the run's seed and the key, so what is
    /// dealt from here on does not depend on how many draws came before: network answers that come a
    /// frame sooner or later, a pop-up of the day, the services a login wakes. Does nothing otherwise.
    /// </summary>
    public void ReseedFor(int key)
    {
        if (RunSeed is not int seed || Random is not SeededRandom random) return;
        // a fixed mix: HashCode is salted per process and would not repeat across runs
        ulong z = unchecked((ulong)(uint)seed << 32 | (uint)key) + 0x9E3779B97F4A7C15UL;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        random.Reseed((int)((z ^ (z >> 31)) & 0x7FFFFFFF));
    }
    public IFrameInput? Input { get; set; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Frames per second the loop aims at; also the fixed delta of headless steps.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public float FixedDelta => 1f / Math.Max(1, TargetFrameRate);
    public long FrameCount => Clock.FrameCount;
    public bool QuitRequested { get; private set; }
    /// <summary>Set by a game whose first screen comes after a loading screen: the runner then waits for <see cref="MarkFirstScreen"/>.</summary>
    public bool DeferFirstScreen { get; set; }
    public bool FirstScreenUp { get; private set; }
    /// <summary>The first screen the player plays on is up (logged once by the platform runner).</summary>
    public void MarkFirstScreen() => FirstScreenUp = true;
    /// <summary>
    /// A message the player must read after the game has quit (progress that could not be saved);
    /// the window back end shows it before closing, a headless run logs it.
    /// </summary>
    public string? ExitNotice { get; set; }
    public bool IsPaused { get; private set; }

    /// <summary>Extra per-frame work in the late phase, after LateUpdate (tweens hook here).</summary>
    public event Action<GameHost>? AfterLateUpdate;
    public event Action<bool>? Paused;
    public event Action? Quitting;

    public IReadOnlyList<GameObject> Roots => _roots;
    internal List<GameObject> RootList => _roots;
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); _treeChanged = true; UiTreeChanged(); }
    internal void RemoveRoot(GameObject go) { _roots.Remove(go); _treeChanged = true; UiTreeChanged(); }
    /// <summary>Objects, components, order or activity changed: the next frame walks the tree again.</summary>
    internal void MarkTreeChanged(GameObject at) { _treeChanged = true; UiTreeChanged(at); }
    /// <summary>
    /// Goes up on every change the interface's draw list reads (objects and their placement, rectangles,
    /// canvases, groups, graphics): while it stands still the list collected last is the list now.
    /// </summary>
    internal int UiVersion;
    /// <summary>Counts placement and parent changes of this host's objects: a kept world position is good while none on its way up is later.</summary>
    internal long Placements;
    // the count of placements at the last placement of an object a kept world position below was worked
    // out through: a position kept since then has not gone stale by a move above it
    internal long MarkedPlacedAt;
    /// <summary>Counts every change of any object's placement or parent: while it stands, every world position does.</summary>
    public long PlacementCount => Placements;
    /// <summary>Goes up when what the draw walk finds changes: objects, components, activity, order, canvases' order, groups.</summary>
    internal int UiTreeVersion;
    /// <summary>Goes up with every change of an object's or component's activity, destruction, parent or components: what is read of them while it stands still is as it was.</summary>
    public int TreeVersion => UiTreeVersion;
    /// <summary>A change that moves or redraws something: its mark, later than every item drawn before it.</summary>
    internal int UiStamp() => ++UiVersion;
    internal void UiTreeChanged() { UiVersion++; UiTreeVersion++; }
    /// <summary>A change the draw walk reads at this object: it and every object above it are marked, so a walk can keep the rest.</summary>
    internal void UiTreeChanged(GameObject at) { UiTreeChanged(); at.MarkUiTree(UiTreeVersion, UiWalkedAt); }
    // the tree version of the last walk that kept its parts: marks up a chain stop at an object marked since
    internal int UiWalkedAt;
    // the last change every part of a kept walk hangs from (the screen, the art, the text metrics)
    internal int UiTreeAllAt;
    // What every interface item depends on beside the tree (the screen, the art, the text metrics):
    // when one of them changes, every kept item is older than this mark.
    internal int UiEpoch;
    int _uiScreenSeen = -1, _uiArtSeen = -1, _uiMetricsSeen = -1;
    object? _uiMeasurerSeen;

    int _uiPass, _uiPassAt;

    /// <summary>
    /// The mark a layout pass's results are kept with: the host's version when the pass first looked at this
    /// host, so whatever changes while a pass runs (nothing should) is later than what the pass worked out.
    /// </summary>
    internal int UiPassAt() => UiPassAt(UiLayoutPass.Current);

    internal int UiPassAt(int pass)
    {
        if (pass == 0) return UiVersion;
        if (_uiPass != pass) { UiEpochNow(); _uiPass = pass; _uiPassAt = UiVersion; }
        return _uiPassAt;
    }

    /// <summary>The epoch, moved on first when the screen changed size (every rectangle and matrix hangs from it).</summary>
    internal int UiEpochNow()
    {
        if (ScreenInfo.Of(this).Version != _uiScreenSeen) CheckUiEpoch(ScreenInfo.Of(this).Version, _uiArtSeen, _uiMeasurerSeen!, _uiMetricsSeen);
        return UiEpoch;
    }

    internal void CheckUiEpoch(int screen, int art, object measurer, int metrics)
    {
        if (screen == _uiScreenSeen && art == _uiArtSeen && metrics == _uiMetricsSeen && ReferenceEquals(measurer, _uiMeasurerSeen)) return;
        _uiScreenSeen = screen; _uiArtSeen = art; _uiMetricsSeen = metrics; _uiMeasurerSeen = measurer;
        UiEpoch = UiStamp();
        UiTreeAllAt = ++UiTreeVersion;
    }
    /// <summary>A component was enabled, or one woken and waiting for its Start came into the active tree: it may be ready now.</summary>
    internal void MarkStartsDue() => _startsDue = true;
    // Set by whatever can make a waiting component ready (a new one queued, its object coming into the
    // active tree, enabling): a pool of parked pieces waits for its Start without being looked at
    // while the rest of the board changes around it. A look that finds nothing ready leaves the queue
    // as it was (but for those taken out of the scene, which ask for a look of their own), so the looks
    // skipped change nothing.
    bool _startsDue;
    /// <summary>Activity changes being spread down the tree now (nested ones counted).</summary>
    internal int activityPropagations;
    /// <summary>Counts changes of any object's own flag, parent, detachment or life: a spread that saw none since it began knows each object's activity without the climb.</summary>
    internal int activityEpoch;
    /// <summary>Whether an object of this host was ever given a clock of its own (never reset).</summary>
    internal bool clockOverridesSet;

    public GameObject CreateObject(string name, GameObject? parent = null) => new(this, name, parent);

    /// <summary>Finds a root-level object by name, or a path below one ("Canvas/PopUp").</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var root = _roots.FirstOrDefault(r => r.Name == parts[0] && !r.IsDestroyed);
        return root == null ? null : parts.Length == 1 ? root : root.Find(parts[1]);
    }

    /// <summary>Per-host singletons (managers named "X::Instance" in the game).</summary>
    public T Singleton<T>(Func<T> create) where T : class => TryKnown(out T? known) ? known : Keep(create());
    /// <summary>As <see cref="Singleton{T}(Func{T})"/>, made from the host: a maker that needs the host need not capture it (a capture is made on every ask).</summary>
    public T Singleton<T>(Func<GameHost, T> create) where T : class => TryKnown(out T? known) ? known : Keep(create(this));

    T Keep<T>(T made) where T : class
    {
        _singletons[typeof(T)] = made;
        _singletonChanges++;
        LastSingleton<T>.Answer = new SingletonAnswer<T>(this, _singletonChanges, made);
        return made;
    }

    // a falling piece asks for its settings: the thread's last answer for the type stands while it came
    // from this host and the host's table has not changed since
    bool TryKnown<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value) where T : class
    {
        if (LastSingleton<T>.Answer is { } last && last.Host == this && last.Changes == _singletonChanges)
        {
            value = last.Value;
            return true;
        }
        if (_singletons.TryGetValue(typeof(T), out var existing))
        {
            value = (T)existing;
            LastSingleton<T>.Answer = new SingletonAnswer<T>(this, _singletonChanges, value);
            return true;
        }
        value = null;
        return false;
    }

    public bool HasSingleton<T>() => _singletons.ContainsKey(typeof(T));
    public void ClearSingleton<T>() { _singletons.Remove(typeof(T)); _singletonChanges++; }

    // counts every change of the singleton table, so a remembered answer cannot outlive what it read
    int _singletonChanges;
    /// <summary>Counts every change of the singleton table: an answer kept by a caller stands while the count does.</summary>
    public int SingletonChanges => _singletonChanges;

    sealed class SingletonAnswer<T>(GameHost host, int changes, T value) where T : class
    {
        public readonly GameHost Host = host;
        public readonly int Changes = changes;
        public readonly T Value = value;
    }

    static class LastSingleton<T> where T : class
    {
        [ThreadStatic] internal static SingletonAnswer<T>? Answer;
    }

    internal void QueueStart(Component c)
    {
        // queued by a Start during a look: it goes after the ones that look has kept so far
        if (_lookKept >= 0) _queuedInLook.Add((c, _lookKept));
        else _pendingStart.Add(c);
        _startsDue = true;
    }

    // While a look runs: how many waiting components it has kept so far (-1: no look), and what was
    // queued meanwhile, each with that count when it was queued.
    int _lookKept = -1;
    readonly List<(Component c, int after)> _queuedInLook = new();
    int PendingCount => _lookKept >= 0 ? _lookKept + _queuedInLook.Count : _pendingStart.Count;
    /// <summary>Some waiting components left the scene: the next look drops them.</summary>
    internal void StartsMayHaveLeft()
    {
        // set even with the queue empty: a look under way holds its components apart from the queue
        _startsMayBeAside = true;
        if (PendingCount > 0) _startsDue = true;
    }
    /// <summary>An object went under one set aside: waiting components below it leave the queue at the next look.</summary>
    internal void StartsMayBeAside() => _startsMayBeAside = true;
    // Whether a waiting component may have gone into a subtree set aside since the last look began.
    // Only then does a look climb each parked component's tree to see whether it is still in the
    // scene: a parked pool piece is looked at after every spawn, and the climb was most of its cost.
    bool _startsMayBeAside;

    internal void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyQueued) return;
        go.DestroyQueued = true;
        if (_walking) _pendingDestroy.Add(go);
        else go.DestroyNow();
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        if (_walking) _pendingComponentDestroy.Add(c);
        else c.GameObject.RemoveComponentNow(c);
    }

    /// <summary>True while a frame is being stepped (structural changes are deferred to its end).</summary>
    public bool InFrame => _walking;

    internal void SafeCall(Action a, Component c, string what)
    {
        try { a(); }
        catch (Exception ex) { Fault(ex, c, what); }
    }

    static void Fault(Exception ex, Component c, string what) =>
        Log.Exception(ex, $"{c.GetType().Name}.{what} on {c.GameObject.FullPath}");

    // The per-frame calls go without a delegate, so stepping a frame allocates nothing.
    static void CallUpdate(Component c)
    {
        try { c.Update(); }
        catch (Exception ex) { Fault(ex, c, "Update"); }
    }

    static void CallLateUpdate(Component c)
    {
        try { c.LateUpdate(); }
        catch (Exception ex) { Fault(ex, c, "LateUpdate"); }
    }

    internal enum Lifecycle { Awake, OnEnable, OnDisable, OnDestroy }

    /// <summary>A lifecycle call with its failure logged, without a delegate per call (pieces are made by the thousand).</summary>
    internal static void SafeCall(Component c, Lifecycle what)
    {
        try
        {
            switch (what)
            {
                case Lifecycle.Awake: c.Awake(); break;
                case Lifecycle.OnEnable: c.OnEnable(); break;
                case Lifecycle.OnDisable: c.OnDisable(); break;
                case Lifecycle.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception ex) { Fault(ex, c, what.ToString()); }
    }

    static bool Live(Component c) => c.State == ComponentState.Started && c.IsActiveAndEnabledCached;

    /// <summary>
    /// Steps one frame. Order: clock, input, main-thread queue, Start of new components, Update,
    /// routines, LateUpdate, tweens, late hooks, deferred destroys, drawing.
    /// </summary>
    public void StepFrame(float? delta = null)
    {
        if (_walking)
        {
            // A frame stepped from inside a frame would run callbacks re-entrantly.
            Log.Error("StepFrame called while a frame is running; ignored");
            return;
        }
        _current = this;
        Clock.Advance(delta ?? FixedDelta);
        _walking = true;
        try
        {
            Input?.Poll(this);
            Dispatcher.RunPending();
            RunStarts();
            // Objects made or changed from here on join the walk next frame (the list is only refilled then).
            var snapshot = FrameComponents();
            if (_frameOnStale || _frameOnEnables != _stepperEnables) CutFrameOn(snapshot);
            // the walk's components that are on (most of the others are pieces' idle animators); one
            // turned on by an Update may come later in the walk, so from there the whole walk is taken
            var on = _frameOn;
            int enables = _stepperEnables;
            for (int k = 0; k < on.Count; k++)
            {
                var c = on[k].c;
                if (Live(c)) CallUpdate(c);
                if (_stepperEnables == enables) continue;
                for (int i = on[k].at + 1; i < snapshot.Count; i++)
                    if (Live(snapshot[i])) CallUpdate(snapshot[i]);
                break;
            }
            Routines.RunFrame();
            // the same walk, without the many that have no LateUpdate of their own
            var late = _frameLateComponents;
            for (int i = 0; i < late.Count; i++)
                if (Live(late[i])) CallLateUpdate(late[i]);
            try { Tweens.Step(); }
            catch (Exception ex) { Log.Exception(ex, "tween phase"); }
            try { AfterLateUpdate?.Invoke(this); }
            catch (Exception ex) { Log.Exception(ex, "late frame hook"); }
        }
        finally
        {
            _walking = false;
            FlushDestroys();
        }
        Renderer?.Draw(this);
    }

    public void StepFrames(int count, float? delta = null)
    {
        for (int i = 0; i < count; i++) StepFrame(delta);
    }

    /// <summary>Steps until the condition holds; false when it did not within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float? delta = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepFrame(delta);
        }
        return condition();
    }

    void RunStarts()
    {
        // nothing has changed since the last look: every component still waiting was inactive then
        if (_pendingStart.Count == 0 || !_startsDue) return;
        _startsDue = false;
        // a set-aside during this look is seen by the looks at the components after it, and by the next look
        bool aside = _startsMayBeAside;
        _startsMayBeAside = false;
        // The queue is kept in place: the waiting ones close up over those that started or left, so a look
        // that starts a few writes only what follows them. Starts queued by a Start wait for the next
        // frame, each after the ones kept before it was queued.
        var starts = _pendingStart;
        int n = starts.Count, kept = 0, i = 0;
        _lookKept = 0;
        try
        {
            for (; i < n; i++)
            {
                var c = starts[i];
                if (c.State != ComponentState.Awake) continue;
                // one taken out of the scene is queued again when it comes back
                if (!(activityPropagations == 0 ? c.IsReadyToStart : c.IsActiveAndEnabled))
                {
                    if (!(aside || _startsMayBeAside) || !c.GameObject.InDetachedTree)
                    {
                        if (kept != i) starts[kept] = c;
                        _lookKept = ++kept;
                    }
                    continue;
                }
                c.State = ComponentState.Started;
                try { c.Start(); }
                catch (Exception ex) { Fault(ex, c, "Start"); }
            }
        }
        finally
        {
            _lookKept = -1;
            // what the look did not reach (only after a fault outside a Start) is let go of, as before
            if (_queuedInLook.Count == 0) starts.RemoveRange(kept, n - kept);
            else MergeQueuedInLook(starts, kept);
        }
    }

    // the kept ones with those queued during the look between them, each after the ones kept before it
    void MergeQueuedInLook(List<Component> starts, int kept)
    {
        var merged = _startBatch;
        merged.Clear();
        int k = 0;
        foreach (var (c, after) in _queuedInLook)
        {
            while (k < after) merged.Add(starts[k++]);
            merged.Add(c);
        }
        while (k < kept) merged.Add(starts[k++]);
        _queuedInLook.Clear();
        starts.Clear();
        _startBatch = starts;
        _pendingStart = merged;
    }

    List<Component> FrameComponents()
    {
        if (!_treeChanged) return _frameComponents;
        _treeChanged = false;
        _frameComponents.Clear();
        // components without an Update or LateUpdate of their own would only be called for nothing
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].ActiveInHierarchy && _roots[i].StepsBelow()) _roots[i].CollectSteppingInto(_frameComponents);
        _frameLateComponents.Clear();
        for (int i = 0; i < _frameComponents.Count; i++)
            if (_frameComponents[i].StepsLate) _frameLateComponents.Add(_frameComponents[i]);
        _frameOnStale = true;
        return _frameComponents;
    }

    void CutFrameOn(List<Component> walk)
    {
        _frameOn.Clear();
        for (int i = 0; i < walk.Count; i++)
            if (walk[i].Enabled) _frameOn.Add((walk[i], i));
        _frameOnStale = false;
        _frameOnEnables = _stepperEnables;
    }

    List<Component> ActiveComponents()
    {
        var list = new List<Component>();
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i], list);
        return list;
    }

    static void Collect(GameObject go, List<Component> list)
    {
        if (!go.ActiveInHierarchy) return;
        go.CollectInto(list);
    }

    void FlushDestroys()
    {
        // OnDestroy may queue more; loop until nothing is left.
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps) if (!c.IsDestroyed) c.GameObject.RemoveComponentNow(c);
            // the batch is walked from a list of its own, kept for the next (the pool destroys a copy or
            // two at the end of many frames); what the walk queues waits in the emptied queue
            var batch = _pendingDestroy;
            _pendingDestroy = _destroyBatch ?? new List<GameObject>();
            _destroyBatch = null;
            try { foreach (var go in batch) go.DestroyNow(); }
            finally
            {
                batch.Clear();
                _destroyBatch = batch;
            }
        }
    }

    // the destroy queue's other list, while no batch is being walked; both have room for a frame's few
    List<GameObject>? _destroyBatch = new(DestroysKept);
    const int DestroysKept = 16;

    /// <summary>Destroys every root object not marked persistent.</summary>
    public void LoadScene()
    {
        foreach (var root in _roots.ToArray())
            if (!root.Persistent) root.Destroy();
        if (!_walking) FlushDestroys();
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in ActiveComponents()) SafeCall(() => c.OnApplicationPause(paused), c, "OnApplicationPause");
        Paused?.Invoke(paused);
    }

    /// <summary>Sends the quit event; the platform loop ends after the current frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var c in ActiveComponents()) SafeCall(c.OnApplicationQuit, c, "OnApplicationQuit");
        try { Quitting?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "quit handler"); }
    }

    /// <summary>Destroys everything; the host cannot be used after.</summary>
    public void Shutdown()
    {
        Tweens.KillAll();
        Routines.StopAll();
        foreach (var root in _roots.ToArray()) root.DestroyNow();
        _singletons.Clear();
        _singletonChanges++;
        if (_current == this) _current = null;
    }
}
