using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The module's pool of scene objects by template name. Each entry keeps its idle and in-use copies
/// by reference, so a copy renamed by its user is still found when it comes back; an entry holds on
/// to 20 copies after a return (3 once memory ran low) and the surplus is destroyed a frame later,
/// never inside the call that returned it.
/// </summary>
internal sealed class EliminateObjectPool
{
    public const int DefaultCapacity = 20;
    public const int LowMemoryCapacity = 3;
    /// <summary>Copies tracked per entry at most; further copies are handed out untracked.</summary>
    public const int MaxTracked = 200;

    internal sealed class PoolEntry
    {
        public string name = "";
        // a return parks the copy before the surplus goes: room for one past the capacity, made once
        public readonly List<GameObject> idle = new(DefaultCapacity + 1);
        // the copies handed out and not back yet: which they are, the owner table says
        public int inUse;
        int _capacity = DefaultCapacity;

        /// <summary>Copies kept after a return, idle and in use together; the idle list has room for them from now on.</summary>
        public int capacity
        {
            get => _capacity;
            set { _capacity = value; idle.EnsureCapacity(Math.Min(value, MaxTracked) + 1); }
        }
    }

    readonly Dictionary<string, PoolEntry> _entries = new();
    /// <summary>Which entry a tracked copy belongs to, and whether it is out; holds only copies that are idle or in use.</summary>
    readonly Dictionary<GameObject, Tracked> _owner = new();

    // kept on the copy itself (its pool mark): a return and a hand-out of a copy the pool knows read it
    // there; the table above is only written when a copy starts or stops being tracked. A copy keeps its
    // mark when the pool lets it go, for the next time it is tracked.
    sealed class Tracked
    {
        public EliminateObjectPool? pool;
        public PoolEntry entry = null!;
        public bool inUse;
    }

    // the copy's mark when this pool tracks it now, else null
    Tracked? MarkOf(GameObject go) => go.PoolMark is Tracked t && ReferenceEquals(t.pool, this) ? t : null;

    void Track(GameObject go, PoolEntry e)
    {
        var t = go.PoolMark as Tracked ?? new Tracked();
        t.pool = this;
        t.entry = e;
        t.inUse = true;
        go.PoolMark = t;
        _owner[go] = t;
    }

    void Forget(GameObject go)
    {
        if (_owner.Remove(go, out var t)) t.pool = null;
    }
    readonly ReleaseRunner _runner;
    bool _lowMemory;

    public GameObject Root { get; }

    public EliminateObjectPool(GameObject root)
    {
        Root = root;
        // idle copies are parked under the root: room for two pages' worth, made with the module
        root.ReserveChildren(MaxSpares);
        _runner = root.GetComponent<ReleaseRunner>() ?? root.AddComponent<ReleaseRunner>();
        // what every return asks, kept with the module
        _relays = RelayCallbacks.Of(root.Host);
    }

    readonly RelayCallbacks _relays;

    public bool LowMemoryMode => _lowMemory;
    public int FreeCount(string name) => _entries.TryGetValue(name, out var e) ? e.idle.Count : 0;
    public int InUseCount(string name) => _entries.TryGetValue(name, out var e) ? e.inUse : 0;
    /// <summary>Copies the pool keeps track of, idle or in use.</summary>
    public int TrackedCount => _owner.Count;
    public bool IsPooled(GameObject go) => _owner.ContainsKey(go);
    /// <summary>Copies made from a template so far (spares taken back not counted).</summary>
    internal int CopiesMade { get; private set; }

    // the entry asked for last: a page asks for one template many times over (entries are never dropped)
    string? _lastName;
    PoolEntry? _lastEntry;

    PoolEntry Entry(string name)
    {
        if (ReferenceEquals(name, _lastName)) return _lastEntry!;
        if (!_entries.TryGetValue(name, out var e)) e = NewEntry(name);
        _lastName = name;
        _lastEntry = e;
        return e;
    }

    PoolEntry NewEntry(string name)
    {
        var e = new PoolEntry { name = name };
        if (_lowMemory) e.capacity = LowMemoryCapacity;
        _entries[name] = e;
        return e;
    }

    /// <summary>An active instance of the named template; null when no template of that name exists.</summary>
    public GameObject? Spawn(string name, GameObject? parent = null)
    {
        var e = Entry(name);
        GameObject? go = null;
        while (e.idle.Count > 0 && go == null)
        {
            var candidate = e.idle[0];
            e.idle.RemoveAt(0);
            if (candidate.IsDestroyed) { Forget(candidate); continue; }
            go = candidate;
        }
        if (go == null)
        {
            go = TakeSpare(name);
            if (go == null)
            {
                go = EliminateTemplates.Build(Root.Host, name);
                if (go == null) return null;
                CopiesMade++;
            }
            go.Name = name;
            if (e.idle.Count + e.inUse > MaxTracked) Prune(e);
            if (e.idle.Count + e.inUse > MaxTracked)
            {
                // Past the limit the copy is not tracked; returning it later leaves it inactive.
                go.SetParent(parent);
                go.SetActive(true);
                return go;
            }
        }
        e.inUse++;
        // an idle copy is tracked already: it is only marked out again
        if (MarkOf(go) is { } known) known.inUse = true;
        else Track(go, e);
        go.SetParent(parent);
        go.SetActive(true);
        return go;
    }

    /// <summary>Parks a tracked copy, inactive, under the pool root; anything else is left alone, inactive.</summary>
    public void Recycle(GameObject go)
    {
        if (go.IsDestroyed) return;
        // the next user of the copy binds its own animation callbacks
        EliminateMessager.ClearCallbacksIn(go, _relays);
        var tracked = MarkOf(go);
        if (tracked == null || !tracked.inUse)
        {
            go.SetActive(false);
            return;
        }
        tracked.inUse = false;
        var e = tracked.entry;
        e.inUse--;
        go.SetActive(false);
        go.SetParent(Root);
        e.idle.Add(go);
        int keep = Math.Max(e.capacity - e.inUse, 0);
        if (e.idle.Count > keep)
        {
            // the oldest go, a frame later, on a release the runner keeps
            int surplus = e.idle.Count - keep;
            for (int i = 0; i < surplus; i++) Forget(e.idle[i]);
            _runner.DestroyLater(e.idle, surplus);
            e.idle.RemoveRange(0, surplus);
        }
    }

    /// <summary>Forgets in-use copies that were destroyed without coming back.</summary>
    void Prune(PoolEntry e)
    {
        List<GameObject>? gone = null;
        foreach (var (c, t) in _owner)
            if (t.inUse && t.entry == e && c.IsDestroyed) (gone ??= new()).Add(c);
        if (gone == null) return;
        foreach (var c in gone) Forget(c);
        e.inUse -= gone.Count;
    }

    void Release(List<GameObject> copies)
    {
        foreach (var c in copies) Forget(c);
        _runner.DestroyLater(copies);
    }

    /// <summary>From now on every entry keeps at most 3 copies; idle ones go at once (a frame later).</summary>
    public void OnLowMemory()
    {
        _lowMemory = true;
        foreach (var e in _entries.Values)
        {
            e.capacity = LowMemoryCapacity;
            Release(new List<GameObject>(e.idle));
            e.idle.Clear();
        }
    }

    /// <summary>
    /// Destroys every copy, idle and in use, a frame later. The entries stay, emptied: the next level
    /// asks for the same templates, and their tables keep the size they grew to (one per template name).
    /// </summary>
    public void ReleaseAll()
    {
        var copies = new List<GameObject>(_owner.Count);
        foreach (var e in _entries.Values)
        {
            copies.AddRange(e.idle);
            e.idle.Clear();
            e.inUse = 0;
        }
        foreach (var (c, t) in _owner) if (t.inUse) copies.Add(c);
        Release(copies);
    }

    /// <summary>Destroys every parked object (restart).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values)
        {
            Release(new List<GameObject>(e.idle));
            e.idle.Clear();
        }
    }

    // ---- spares: pieces an ended level left, kept for the next one ----

    /// <summary>At most this many spares of one template: the cells of two pages, as the first levels of more than one have.</summary>
    public const int MaxSpares = 2 * PageGeometry.Rows * PageGeometry.Columns;

    // Held weakly: an ended level's objects stay collectable until the next level takes them back, and
    // a collection in between only means that level makes them anew. The young collections of the
    // frames in between would take them every time, so they are also held strongly until the next
    // full collection (see Pin); the weak references follow them while the pin holds them.
    WeakReference<Dictionary<string, List<GameObject>>>? _spares;
    WeakReference<Pin>? _pin;

    // what is kept now, pinned until the next full collection
    void PinKept()
    {
        Dictionary<string, List<GameObject>>? spares = null;
        CellTableStore? tables = null;
        _spares?.TryGetTarget(out spares);
        _cellTables?.TryGetTarget(out tables);
        if (_pin != null && _pin.TryGetTarget(out var old)) old.Release();
        _pin = spares == null && tables == null ? null : new WeakReference<Pin>(new Pin(spares, tables), trackResurrection: true);
    }

    /// <summary>
    /// Holds what an ended level left until a full collection has run since: nothing holds the pin
    /// itself, so its finalizer runs at each collection, and puts it back until a full one has passed.
    /// </summary>
    sealed class Pin
    {
        object? _spares, _tables;
        readonly int _fullCollections = GC.CollectionCount(2);

        public Pin(object? spares, object? tables) => (_spares, _tables) = (spares, tables);

        public void Release() => _spares = _tables = null;

        ~Pin()
        {
            if (_spares == null && _tables == null) return;
            if (GC.CollectionCount(2) == _fullCollections) { GC.ReRegisterForFinalize(this); return; }
            Release();
        }
    }

    /// <summary>Stops tracking a copy so that it outlives <see cref="ReleaseAll"/>; false when the pool does not own it.</summary>
    public bool Untrack(GameObject go)
    {
        if (!_owner.Remove(go, out var t)) return false;
        t.pool = null;
        if (t.inUse) t.entry.inUse--;
        else t.entry.idle.Remove(go);
        return true;
    }

    /// <summary>The idle copies of a template, taken out of the pool (for spares).</summary>
    public void TakeIdle(string name, List<GameObject> into)
    {
        if (!_entries.TryGetValue(name, out var e)) return;
        foreach (var go in e.idle) { Forget(go); into.Add(go); }
        e.idle.Clear();
    }

    /// <summary>Keeps detached, reset pieces by template name for the next level, weakly, in place of the spares kept before.</summary>
    public void KeepSpares(Dictionary<string, List<GameObject>> spares)
    {
        _spares = spares.Count == 0 ? null : new WeakReference<Dictionary<string, List<GameObject>>>(spares, trackResurrection: true);
        PinKept();
    }

    /// <summary>The spares kept now, no longer kept: the next level's end adds its own to those it did not use.</summary>
    public Dictionary<string, List<GameObject>>? TakeSpares()
    {
        if (_spares == null || !_spares.TryGetTarget(out var spares)) return null;
        _spares = null;
        PinKept();
        return spares;
    }

    /// <summary>Spares kept now, of every template (for tests).</summary>
    public int SpareCount => _spares != null && _spares.TryGetTarget(out var s) ? s.Values.Sum(l => l.Count) : 0;

    GameObject? TakeSpare(string name)
    {
        if (_spares == null || !_spares.TryGetTarget(out var spares) || !spares.TryGetValue(name, out var list)) return null;
        while (list.Count > 0)
        {
            var go = list[^1];
            list.RemoveAt(list.Count - 1);
            if (!go.IsDestroyed) return go;
        }
        return null;
    }

    // ---- the tables of an ended level's cells, for the next level's cells ----

    /// <summary>At most this many cells' tables are kept: the cells of two pages.</summary>
    public const int MaxSpareCellTables = 2 * PageGeometry.Rows * PageGeometry.Columns;

    // held weakly as the spare pieces are, and only the last level's
    WeakReference<CellTableStore>? _cellTables;

    public void KeepCellTables(CellTableStore tables)
    {
        _cellTables = tables.Count == 0 ? null : new WeakReference<CellTableStore>(tables, trackResurrection: true);
        PinKept();
    }

    /// <summary>The store of the last level end, its holders to be filled again; null when none is held.</summary>
    public CellTableStore? TakeCellTableStore() =>
        _cellTables != null && _cellTables.TryGetTarget(out var t) ? t : null;

    /// <summary>Cells' tables kept now (for tests).</summary>
    public int SpareCellTables => _cellTables != null && _cellTables.TryGetTarget(out var t) ? t.Count : 0;

    public CellTables? TakeCellTables() =>
        _cellTables != null && _cellTables.TryGetTarget(out var t) && t.TryPop(out var tables) ? tables : null;

    /// <summary>Destroys lists of copies one frame after they were handed over.</summary>
    internal sealed class ReleaseRunner : Component
    {
        // a return past the capacity releases its surplus every time a page holds more of a template
        // than the pool keeps: each release a run of its own, kept and started again once over
        readonly List<ReleaseRun> _runs = new();

        public void DestroyLater(List<GameObject> copies)
        {
            if (copies.Count == 0) return;
            if (!GameObject.ActiveInHierarchy) { foreach (var c in copies) c.Destroy(); return; }
            StartRoutine(DestroyRoutine(copies));
        }

        // the release started this frame and still waiting: what this frame gives back past the capacity
        // joins it, to go on the same frame as it would on a release of its own
        ReleaseRun? _open;

        /// <summary>The first <paramref name="count"/> copies of the list, destroyed a frame later; the list is the caller's.</summary>
        public void DestroyLater(List<GameObject> copies, int count)
        {
            if (count == 0) return;
            if (!GameObject.ActiveInHierarchy) { for (int i = 0; i < count; i++) copies[i].Destroy(); return; }
            if (_open != null && _open.TryJoin(Host.FrameCount, copies, count)) return;
            _open = KeptRun.Take(_runs);
            _open.Start(this, copies, count);
        }

        /// <summary><see cref="DestroyRoutine"/> on a list of its own: a frame's wait, then every copy that is left goes.</summary>
        sealed class ReleaseRun : KeptRun
        {
            readonly List<GameObject> _copies = new();
            bool _waited;
            long _startedFrame;

            internal void Start(ReleaseRunner owner, List<GameObject> copies, int count)
            {
                _copies.Clear();
                for (int i = 0; i < count; i++) _copies.Add(copies[i]);
                _waited = false;
                _startedFrame = owner.Host.FrameCount;
                Run(owner);
            }

            /// <summary>Adds the copies when the run started on this frame and is still waiting for the next.</summary>
            internal bool TryJoin(long frame, List<GameObject> copies, int count)
            {
                if (IsFree || !_waited || _startedFrame != frame) return false;
                for (int i = 0; i < count; i++) _copies.Add(copies[i]);
                return true;
            }

            protected override bool Step()
            {
                if (!_waited) { _waited = true; return true; }
                foreach (var c in _copies) if (!c.IsDestroyed) c.Destroy();
                return false;
            }

            protected override void Clear() => _copies.Clear();
        }

        static IEnumerator<object?> DestroyRoutine(List<GameObject> copies)
        {
            yield return null;
            foreach (var c in copies) if (!c.IsDestroyed) c.Destroy();
        }
    }
}
