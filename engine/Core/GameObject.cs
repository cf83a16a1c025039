using System.Numerics;

namespace Match3.Engine;

/// <summary>
/// A named node of the scene tree with a 2D transform (position, rotation about the view axis
/// in degrees, scale), an active flag and components. Destruction is deferred to the end of the frame.
/// </summary>
public sealed class GameObject
{
    // made on first use: most objects of a page are leaves, and many carry no component
    List<GameObject>? _kids;
    // the components in order, in an array of their own (no list around it): one slot for the first,
    // room for four with the second, as a list would have given at once
    Component[] _compArray = NoComponents;
    int _compCount;
    /// <summary>Counts additions and removals of components (a graphic looks for its effects again when it moves).</summary>
    internal int ComponentsVersion;
    // the shared empty lists are only ever read (a removal from an empty list changes nothing)
    static readonly List<GameObject> NoChildren = new();
    static readonly Component[] NoComponents = Array.Empty<Component>();
    List<GameObject> _children => _kids ?? NoChildren;
    GameObject? _parent;
    bool _activeSelf = true;
    bool _lastActiveInHierarchy;
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;
    // the host's count of placement changes when this object's placement or parent last changed; and the
    // world position worked out last, with the count then (-1: none kept)
    long _placedAt;
    long _worldAt = -1;
    Vector3 _world;
    // whether a world position kept below was worked out through this object
    bool _keptBelow;

    // Objects key many tables (pools, look-ups): a counter is a cheaper hash than the runtime's identity
    // hash. Each host counts its own, so objects made by another host never move this host's numbers.
    readonly int _hash;
    public override int GetHashCode() => _hash;
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public GameHost Host { get; }
    public string Name { get; set; }
    public int Layer { get => _layer; set { if (_layer != value) Host.UiVersion++; _layer = value; } }
    int _layer;
    public string Tag { get; set; } = "";
    /// <summary>Survives <see cref="GameHost.LoadScene"/>.</summary>
    public bool Persistent { get; set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>Own clock for this subtree (null: follow the parent's).</summary>
    public FrameClock? ClockOverride
    {
        get => _clockOverride;
        set
        {
            _clockOverride = value;
            if (value != null) Host.clockOverridesSet = true;
        }
    }
    FrameClock? _clockOverride;

    public GameObject(GameHost host, string name, GameObject? parent = null)
    {
        Host = host;
        _hash = host.NextObjectHash();
        Name = name;
        if (parent != null) SetParent(parent);
        else host.AddRoot(this);
        _lastActiveInHierarchy = ClimbActive();
    }

    /// <summary>Creates an object on the current host.</summary>
    public GameObject(string name, GameObject? parent = null) : this(parent?.Host ?? GameHost.Current, name, parent) { }

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;

    /// <summary>Makes room for this many children at once, for a builder that is about to add them: the list does not grow step by step.</summary>
    public void ReserveChildren(int count)
    {
        if (count <= 0) return;
        if (_kids == null) _kids = new List<GameObject>(count);
        else _kids.EnsureCapacity(count);
    }

    public ComponentView Components => new(this);
    // the list itself, for walks run every frame (no interface calls per element)
    internal List<GameObject> ChildList => _children;

    /// <summary>
    /// The object's components in order, read live: what is added or removed shows at once, and a
    /// walk with <c>foreach</c> stops with an error when they change under it (as a list's walk does).
    /// </summary>
    public readonly struct ComponentView : IReadOnlyList<Component>
    {
        readonly GameObject _go;
        internal ComponentView(GameObject go) => _go = go;
        public int Count => _go._compCount;
        public Component this[int index] => (uint)index < (uint)_go._compCount ? _go._compArray[index] : throw new ArgumentOutOfRangeException(nameof(index));
        public Enumerator GetEnumerator() => new(_go);
        internal void CopyTo(Component[] array) => Array.Copy(_go._compArray, array, _go._compCount);
        /// <summary>A copy of the components as they are now.</summary>
        public Component[] ToArray() => _go.CopyComponents();
        IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public struct Enumerator : IEnumerator<Component>
        {
            readonly GameObject _go;
            readonly int _version;
            int _next;
            Component? _current;
            internal Enumerator(GameObject go) { _go = go; _version = go.ComponentsVersion; _next = 0; _current = null; }
            public readonly Component Current => _current!;
            readonly object System.Collections.IEnumerator.Current => _current!;
            public bool MoveNext()
            {
                if (_version != _go.ComponentsVersion) throw new InvalidOperationException("the object's components changed during the walk");
                if (_next >= _go._compCount) { _current = null; return false; }
                _current = _go._compArray[_next++];
                return true;
            }
            public void Reset()
            {
                if (_version != _go.ComponentsVersion) throw new InvalidOperationException("the object's components changed during the walk");
                _next = 0;
                _current = null;
            }
            public readonly void Dispose() { }
        }
    }

    ComponentView _components => new(this);

    Component[] CopyComponents() => _compCount == 0 ? NoComponents : _compArray.AsSpan(0, _compCount).ToArray();
    public int ChildCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? Host.RootList.IndexOf(this);

    // every animator and waiting routine asks each frame: while no object of the host has ever had a
    // clock of its own, the climb to the root would end at the host's clock anyway
    public FrameClock Clock => !Host.clockOverridesSet ? Host.Clock : _clockOverride ?? _parent?.Clock ?? Host.Clock;

    // ---- activity ----
    public bool ActiveSelf => _activeSelf;
    // Every change of activity or parent is spread down at once, so outside a spread the activity
    // last spread is the answer; pieces ask this for every cell of every scan, and the climb to the
    // root is then only taken while a spread is under way (its handlers may look at objects below
    // that it has not reached yet).
    public bool ActiveInHierarchy => Host.activityPropagations > 0 ? ClimbActive() : _lastActiveInHierarchy && !IsDestroyed;
    bool ClimbActive() => _activeSelf && !IsDestroyed && !_detached && (_parent == null || _parent.ClimbActive());
    /// <summary>The activity last propagated; equal to <see cref="ActiveInHierarchy"/> outside a propagation, without the climb.</summary>
    internal bool ActiveInHierarchyCached => _lastActiveInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        Host.activityEpoch++;
        _activeSelf = value;
        Host.UiTreeChanged(this);
        // the walk of the parent takes this object in or leaves it out by its own flag (a subtree
        // where nothing steps gives that walk nothing either way)
        if (StepsBelow()) _parent?.ForgetPartAndAbove(this);
        PropagateActivity();
    }

    internal void PropagateActivity()
    {
        // outside a spread every parent's last spread activity is its answer: a piece moved between two
        // cells does not climb to the root to learn it
        bool now = _parent == null || Host.activityPropagations > 0 || _parent.Host.activityPropagations > 0 ? ClimbActive()
            : _activeSelf && !IsDestroyed && !_detached && _parent._lastActiveInHierarchy && !_parent.IsDestroyed;
        // A child's activity follows only its own flag and this object's activity: when this object's
        // has not changed, nothing below it has either (moving a piece between cells stays cheap).
        if (now == _lastActiveInHierarchy) return;
        Host.activityPropagations++;
        try { Spread(now); }
        finally { Host.activityPropagations--; }
    }

    void Spread(bool now)
    {
        if (now == _lastActiveInHierarchy) return;
        // now is this object's activity until a handler below changes some object's flag, parent or
        // life: while none has, neither this object nor its children climb to the root to learn theirs
        int epoch = Host.activityEpoch;
        _lastActiveInHierarchy = now;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            c._activeInTree = now;
            // woken while active before and parked since: its Start may be due now
            if (now && c.State == ComponentState.Awake) Host.MarkStartsDue();
        }
        // the frame walk only holds what steps; the interface's draw list reads every object
        if (StepsBelow()) Host.MarkTreeChanged(this);
        else Host.UiTreeChanged(this);
        // handlers may add or remove components and children: walk copies, on the stack when they are
        // few (a piece's objects hold one to three of each), else from the shared pool
        int nc = _components.Count, nk = _children.Count;
        if (nc <= Few.Length)
        {
            var comps = new Few<Component>();
            for (int i = 0; i < nc; i++) comps[i] = _components[i];
            for (int i = 0; i < nc; i++) RefreshComponent(comps[i]!, Host.activityEpoch == epoch ? now && !IsDestroyed : ActiveInHierarchy);
        }
        else
        {
            var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(nc);
            _components.CopyTo(comps);
            try { for (int i = 0; i < nc; i++) RefreshComponent(comps[i], Host.activityEpoch == epoch ? now && !IsDestroyed : ActiveInHierarchy); }
            finally { Array.Clear(comps, 0, nc); System.Buffers.ArrayPool<Component>.Shared.Return(comps); }
        }
        if (!now) Host.Routines.StopObject(this);
        if (nk == 0 && _children.Count == 0) return;
        nk = _children.Count;
        if (nk <= Few.Length)
        {
            var kids = new Few<GameObject>();
            for (int i = 0; i < nk; i++) kids[i] = _children[i];
            for (int i = 0; i < nk; i++) kids[i]!.Spread(ActivityBelow(kids[i]!, now, epoch));
            return;
        }
        var many = System.Buffers.ArrayPool<GameObject>.Shared.Rent(nk);
        _children.CopyTo(many);
        try { for (int i = 0; i < nk; i++) many[i].Spread(ActivityBelow(many[i], now, epoch)); }
        finally { Array.Clear(many, 0, nk); System.Buffers.ArrayPool<GameObject>.Shared.Return(many); }
    }

    // a child's activity, from this object's while nothing changed since the spread here began
    bool ActivityBelow(GameObject kid, bool now, int epoch) =>
        Host.activityEpoch == epoch && ReferenceEquals(kid._parent, this) ? now && kid._activeSelf && !kid.IsDestroyed && !kid._detached : kid.ClimbActive();

    static class Few { public const int Length = 6; }

    [System.Runtime.CompilerServices.InlineArray(Few.Length)]
    struct Few<T> where T : class { T? _first; }

    internal void RefreshComponent(Component c) => RefreshComponent(c, ActiveInHierarchy);

    void RefreshComponent(Component c, bool active)
    {
        if (c.IsDestroyed) return;
        if (active && c.State == ComponentState.Created)
        {
            c.State = ComponentState.Awake;
            GameHost.SafeCall(c, GameHost.Lifecycle.Awake);
            Host.QueueStart(c);
        }
        bool shouldBeEnabled = active && c.Enabled && !c.IsDestroyed;
        if (shouldBeEnabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            GameHost.SafeCall(c, GameHost.Lifecycle.OnEnable);
        }
        else if (!shouldBeEnabled && c.EnableCalled)
        {
            c.EnableCalled = false;
            GameHost.SafeCall(c, GameHost.Lifecycle.OnDisable);
        }
    }

    // ---- hierarchy ----
    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent && !_detached) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own child");
        // the world position costs a walk up the old chain: only taken when it is kept
        var world = keepWorldPosition ? WorldPosition : default;
        // the frame walk only holds what steps: a subtree without (a tile, a sprite) changes none of it
        bool steps = StepsBelow();
        // aside itself, or somewhere in a tree set aside (which is inactive below its top)
        bool wasAside = _detached || (_parent != null && !_parent._lastActiveInHierarchy && _parent.InDetachedTree);
        if (_parent != null) _parent.RemoveChild(this, steps);
        else if (!_detached) Host.RemoveRoot(this);
        Host.activityEpoch++;
        _detached = false;
        _parent = parent;
        Placed();
        if (parent != null)
        {
            parent.AddChild(this, steps);
        }
        else Host.AddRoot(this);
        UiMoved();
        if (steps) Host.MarkTreeChanged(this);
        else Host.UiTreeChanged(this);
        if (keepWorldPosition) WorldPosition = world;
        // under an object set aside: what waits below for its Start leaves the host's queue
        bool nowAside = parent != null && !parent._lastActiveInHierarchy && parent.InDetachedTree;
        // back from aside: its components start again, as the components of a new object do (the
        // queue let go of those that waited while they were aside)
        if (wasAside && !nowAside) QueueStartsAgain();
        PropagateActivity();
        if (nowAside) Host.StartsMayBeAside();
    }

    // out of the scene, neither a child nor a root: see Detach
    bool _detached;

    /// <summary>
    /// Takes the object and its subtree out of the scene without destroying them: no parent, no root,
    /// so no walk reaches them and nothing in the scene keeps them. <see cref="SetParent"/> puts it back
    /// (under a parent, or as the last root). For objects kept aside for reuse.
    /// </summary>
    public void Detach()
    {
        if (IsDestroyed || _detached) return;
        if (_parent != null) _parent.RemoveChild(this, true);
        else Host.RemoveRoot(this);
        Host.activityEpoch++;
        _parent = null;
        Placed();
        _detached = true;
        DetachCount++;
        Host.UiTreeChanged(this);
        Host.MarkTreeChanged(this);
        PropagateActivity();
        // the host's queue of components waiting for their start lets go of these at its next look
        Host.StartsMayHaveLeft();
    }

    public bool IsDetached => _detached;

    /// <summary>
    /// How often the object was taken out of the scene: one that was put back since a holder looked at
    /// it stands for something new (an ended level's piece reused by the next), not what it saw.
    /// </summary>
    public int DetachCount { get; private set; }

    /// <summary>
    /// What a pool keeps on a copy it tracks (which entry, whether it is out): a copy coming back is known
    /// from itself, with no look-up in a table keyed by it. Null on objects no pool has tracked.
    /// </summary>
    public object? PoolMark { get; set; }

    /// <summary>Whether the object is in a subtree taken out of the scene by <see cref="Detach"/>.</summary>
    internal bool InDetachedTree
    {
        get
        {
            var top = this;
            while (top._parent != null) top = top._parent;
            return top._detached;
        }
    }

    void QueueStartsAgain()
    {
        // every piece and tile a level takes back from the last passes here: the object's own array and list
        var host = Host;
        for (int i = 0; i < _compCount; i++)
        {
            var c = _compArray[i];
            if (c.State is not (ComponentState.Awake or ComponentState.Started)) continue;
            c.State = ComponentState.Awake;
            host.QueueStart(c);
        }
        if (_kids is { } kids)
            for (int i = 0; i < kids.Count; i++) kids[i].QueueStartsAgain();
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? Host.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent?.ChildrenChanged();
        Host.UiTreeChanged(this);
        if (!StepsBelow()) return;
        _parent?.ForgetSteppers();
        Host.MarkTreeChanged(this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by slash path ("wave/show"); null when any step is missing.</summary>
    public GameObject? Find(string path)
    {
        // read step by step off the path: pieces look their parts up by name every time they are placed
        GameObject? cur = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? default : rest[(cut + 1)..];
            if (part.Length == 0) continue;
            GameObject? next = null;
            var kids = cur!._children;
            for (int i = 0; i < kids.Count; i++)
                if (!kids[i].IsDestroyed && part.SequenceEqual(kids[i].Name)) { next = kids[i]; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>The first living child of the name (a name, not a path); null when there is none.</summary>
    public GameObject? FindChild(string name)
    {
        // a piece looks its parts up so each time it is placed
        var kids = _children;
        for (int i = 0; i < kids.Count; i++)
            if (!kids[i].IsDestroyed && string.Equals(kids[i].Name, name)) return kids[i];
        return null;
    }

    /// <summary>Like <see cref="Find"/> but a missing child is a loud failure.</summary>
    public GameObject FindRequired(string path) =>
        Find(path) ?? throw new KeyNotFoundException($"child '{path}' missing under '{FullPath}'");

    public string FullPath => _parent == null ? Name : _parent.FullPath + "/" + Name;

    /// <summary>This object and everything below it, depth first; each object's children are read when it is reached.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        // one explicit stack instead of nested iterators: each object passes through one level, not its depth
        if (_children.Count == 0) yield break;
        var stack = new Stack<(GameObject[] kids, int next)>();
        stack.Push((_children.ToArray(), 0));
        while (stack.Count > 0)
        {
            var (kids, next) = stack.Pop();
            if (next >= kids.Length) continue;
            stack.Push((kids, next + 1));
            var child = kids[next];
            yield return child;
            if (child._children.Count > 0) stack.Push((child._children.ToArray(), 0));
        }
    }

    // ---- transform ----
    // each change marks the object: an interface item under it kept from before the mark is drawn again
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (!_localPosition.Equals(value)) UiPlaced(); if (!SameBits(_localPosition, value)) Placed(); _localPosition = value; }
    }
    /// <summary>Degrees about the view axis, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (!_localRotation.Equals(value)) UiPlaced(); if (!SameBits(_localRotation, value)) Placed(); _localRotation = value; }
    }
    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (!_localScale.Equals(value)) UiPlaced(); if (!SameBits(_localScale, value)) Placed(); _localScale = value; }
    }

    // a zero's sign and a NaN's payload count: they can change what a walk up the tree gives
    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    // the placement (or the parent) changed: a world position kept below here from before is stale
    void Placed()
    {
        _placedAt = ++Host.Placements;
        // what was kept below through here is looked at again (once each) by a walk to the root
        if (_keptBelow) { _keptBelow = false; Host.MarkedPlacedAt = _placedAt; }
    }

    /// <summary>Nothing from this object up to the root was placed or re-parented after the count given.</summary>
    bool StillSince(long at)
    {
        // each host counts its own placements: an object under another host's is always walked
        var host = Host;
        for (var g = this; g != null; g = g._parent)
            if (g._placedAt > at || g.Host != host) return false;
        return true;
    }

    // The host's mark of the last change here that moves or resizes what is drawn below (placement,
    // rectangle, parent, components); with the one worked out for a pass, the latest mark on the way up.
    internal int _uiStamp, _uiChainPass, _uiChainStamp;
    internal void UiMoved() => _uiStamp = _uiRectStamp = Host.UiStamp();
    // a move, turn or scale changes no rectangle, here or below: only where they are drawn
    void UiPlaced() => _uiStamp = Host.UiStamp();

    // The mark of the last change here that reshapes rectangles below (sizes, anchors, pivots, parent,
    // components), with the latest on the way up once per pass: sizes are kept across moves above.
    internal int _uiRectStamp, _uiRectChainPass, _uiRectChainStamp;

    // The tree version of the last change the draw walk reads here or below; and what the last kept walk
    // found of this subtree, so the next one can take it over while nothing below changed.
    internal int _uiTreeMark;
    internal UiWalkSpan? _uiWalk;

    internal void MarkUiTree(int version, int since)
    {
        _uiTreeMark = version;
        // an object marked since the last walk has its chain marked already
        for (var p = _parent; p != null && p._uiTreeMark <= since; p = p._parent) p._uiTreeMark = version;
    }

    /// <summary>The latest mark of this object and every parent, once per layout pass.</summary>
    internal int UiChainStamp() => UiChainStamp(UiLayoutPass.Current);

    // the pass handed down: asked for every element drawn, the pass is read once, not once per parent
    internal int UiChainStamp(int pass)
    {
        if (pass != 0 && _uiChainPass == pass) return _uiChainStamp;
        int above = _parent?.UiChainStamp(pass) ?? Host.UiEpochNow();
        int s = Math.Max(_uiStamp, above);
        if (pass != 0) { _uiChainPass = pass; _uiChainStamp = s; }
        return s;
    }

    /// <summary>The latest rectangle mark of this object and every parent, once per layout pass.</summary>
    internal int UiRectChainStamp() => UiRectChainStamp(UiLayoutPass.Current);

    internal int UiRectChainStamp(int pass)
    {
        if (pass != 0 && _uiRectChainPass == pass) return _uiRectChainStamp;
        int above = _parent?.UiRectChainStamp(pass) ?? Host.UiEpochNow();
        int s = Math.Max(_uiRectStamp, above);
        if (pass != 0) { _uiRectChainPass = pass; _uiRectChainStamp = s; }
        return s;
    }

    public Vector3 WorldPosition
    {
        get
        {
            if (_parent == null) return _localPosition;
            // most objects stand still between two looks (cells, settled pieces, containers): the walk
            // made last time gives the same bits while nothing on the way up has been placed since. Each
            // object on the way was marked when it was made, so no placement above since says so at once.
            var host = Host;
            if (_worldAt >= 0)
            {
                if (_placedAt <= _worldAt && host.MarkedPlacedAt <= _worldAt) return _world;
                if (StillSince(_worldAt))
                {
                    // nothing on the way up was placed since: the marks made with it stand, and it holds now
                    _worldAt = host.Placements;
                    return _world;
                }
            }
            return WalkWorld();
        }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    // the same steps as TransformPoint from the parent, marking each object on the way; a walk
    // through another host's objects is not kept (their placements are counted by their host)
    Vector3 WalkWorld()
    {
        var host = Host;
        var w = _localPosition;
        bool own = true;
        for (var g = _parent; g != null; g = g._parent)
        {
            w = g.ApplyLocal(w);
            g._keptBelow = true;
            own &= g.Host == host;
        }
        _world = w;
        _worldAt = own ? host.Placements : -1;
        return w;
    }

    /// <summary>
    /// Puts the object at a world position and gives back the world position a look now gives (which can
    /// differ from the one asked for in the last bits): the parents are walked once for both ways.
    /// </summary>
    public Vector3 PlaceAtWorld(Vector3 world)
    {
        if (_parent == null)
        {
            LocalPosition = world;
            return _localPosition;
        }
        var chain = new Ancestors();
        int n = 0;
        var g = _parent;
        for (; g != null && n < Ancestors.Depth; g = g._parent) chain[n++] = g;
        if (g != null)
        {
            WorldPosition = world;
            return WorldPosition;
        }
        // the parents' placements from the root down, as the setter's; then up again, as a look's walk
        // (the same steps as WalkWorld, over the parents already at hand)
        var p = world;
        for (int i = n - 1; i >= 0; i--) p = chain[i]!.InverseLocal(p);
        LocalPosition = p;
        var host = Host;
        var w = _localPosition;
        bool own = true;
        for (int i = 0; i < n; i++)
        {
            var a = chain[i]!;
            w = a.ApplyLocal(w);
            a._keptBelow = true;
            own &= a.Host == host;
        }
        _world = w;
        _worldAt = own ? host.Placements : -1;
        return w;
    }

    public float WorldRotation => (_parent?.WorldRotation ?? 0f) + _localRotation;

    public Vector3 WorldScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Maps a point in this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // each object's placement from this one up, as a walk rather than a call per level: the
        // same steps in the same order, so the same bits (a piece sits some eight levels deep)
        var p = local;
        for (var g = this; g != null; g = g._parent) p = g.ApplyLocal(p);
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // the parents' placements from the root down, then this object's own
        if (_parent == null) return InverseLocal(world);
        var chain = new Ancestors();
        int n = 0;
        var g = _parent;
        for (; g != null && n < Ancestors.Depth; g = g._parent) chain[n++] = g;
        // deeper than the buffer: the levels above it in a call of their own
        var p = g == null ? world : g.InverseTransformPoint(world);
        for (int i = n - 1; i >= 0; i--) p = chain[i]!.InverseLocal(p);
        return InverseLocal(p);
    }

    [System.Runtime.CompilerServices.InlineArray(Ancestors.Depth)]
    struct Ancestors
    {
        public const int Depth = 16;
        GameObject? _first;
    }

    /// <summary>A point in the parent's space brought into this object's own.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    Vector3 InverseLocal(Vector3 inParent)
    {
        var d = inParent - _localPosition;
        if (IsPlain)
        {
            // the formula below with a cosine of one, the sine of the (zero) angle, and divisions by one
            float zs = -_localRotation;
            return new Vector3(d.X - d.Y * zs, d.X * zs + d.Y, d.Z);
        }
        SinCos(-_localRotation * MathF.PI / 180f, out float sin, out float cos);
        var r = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        return new Vector3(Div(r.X, _localScale.X), Div(r.Y, _localScale.Y), Div(r.Z, _localScale.Z));
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    // Nearly every object is unrotated; sin and cos of a zero angle are exact (the sine keeps the zero's sign),
    // so the short way gives the same bits as the calls.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void SinCos(float rad, out float sin, out float cos)
    {
        if (rad == 0f) { sin = rad; cos = 1f; return; }
        sin = MathF.Sin(rad);
        cos = MathF.Cos(rad);
    }

    // Unrotated at unit scale, as nearly every container and cell is: a walk up the tree then costs
    // no multiplications or divisions by one, which give back what they are given.
    bool IsPlain => _localRotation == 0f && _localScale == Vector3.One;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    Vector3 ApplyLocal(Vector3 p)
    {
        if (IsPlain)
        {
            // the formula below with a cosine of one and the sine of the (zero) angle, which keeps its sign
            float zs = _localRotation;
            return new Vector3(p.X - p.Y * zs, p.X * zs + p.Y, p.Z) + _localPosition;
        }
        var s = p * _localScale;
        SinCos(_localRotation * MathF.PI / 180f, out float sin, out float cos);
        return new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z) + _localPosition;
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object {Name}");
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached to {component.GameObject.FullPath}");
        component.Attach(this);
        if (_compCount == _compArray.Length) Array.Resize(ref _compArray, _compCount == 0 ? 1 : Math.Max(4, _compCount * 2));
        _compArray[_compCount++] = component;
        ComponentsVersion++;
        UiMoved();
        if (component.Steps)
        {
            MarkStepsBelow();
            ForgetSteppers();
            Host.MarkTreeChanged(this);
        }
        else Host.UiTreeChanged(this);
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _compCount; i++)
            if (_compArray[i] is T t && !_compArray[i].IsDestroyed) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in CopyComponents()) if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>Adds this object's live components of a kind to a caller's list (nothing allocated when it has room).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _compCount; i++)
            if (_compArray[i] is T t && !_compArray[i].IsDestroyed) results.Add(t);
    }

    /// <summary>Whether the object has a live component of a kind.</summary>
    public bool HasComponent<T>() where T : class
    {
        for (int i = 0; i < _compCount; i++)
            if (_compArray[i] is T && !_compArray[i].IsDestroyed) return true;
        return false;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in SelfAndDescendants())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in SelfAndDescendants())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.GetComponents<T>()) yield return c;
        }
    }

    /// <summary>
    /// Adds the components of a kind on this object and below, depth first, to a caller's list: the
    /// form for code that runs every frame or for every piece, as it allocates nothing of its own.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectComponents(includeInactive, results);
    }

    void CollectComponents<T>(bool includeInactive, List<T> results) where T : class
    {
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.IsDestroyed || (!includeInactive && !child._activeSelf)) continue;
            child.CollectComponents(includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var go = this; go != null; go = go._parent)
        {
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) { c.EnableCalled = false; GameHost.SafeCall(c, GameHost.Lifecycle.OnDisable); }
        bool wasAwake = c.State != ComponentState.Created;
        c.State = ComponentState.Destroyed;
        ComponentsVersion++;
        UiMoved();
        Host.Routines.StopOwner(c);
        if (wasAwake) GameHost.SafeCall(c, GameHost.Lifecycle.OnDestroy);
        RemoveFromList(c);
        if (!c.Steps) { Host.UiTreeChanged(this); return; }
        ForgetSteppers();
        Host.MarkTreeChanged(this);
    }

    void RemoveFromList(Component c)
    {
        int at = Array.IndexOf(_compArray, c, 0, _compCount);
        if (at < 0) return;
        _compCount--;
        if (at < _compCount) Array.Copy(_compArray, at + 1, _compArray, at, _compCount - at);
        _compArray[_compCount] = null!;
    }

    // ---- destruction ----
    /// <summary>Queues this object (and its subtree) for destruction at the end of the frame. Safe to call twice.</summary>
    public void Destroy() => Host.QueueDestroy(this);

    /// <summary>Destroys at once; use only outside the frame walk (set-up and tear-down).</summary>
    public void DestroyImmediate() => DestroyNow();

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // handlers may add or remove children and components: walk copies of them as they are now, on
        // the stack when they are few (a piece's objects hold one to three of each: the pool destroys
        // copies clear after clear where a page holds more of a colour than it keeps)
        int nk = _children.Count;
        if (nk <= Few.Length)
        {
            var kids = new Few<GameObject>();
            for (int i = 0; i < nk; i++) kids[i] = _children[i];
            for (int i = 0; i < nk; i++) kids[i]!.DestroyNow();
        }
        else foreach (var child in _children.ToArray()) child.DestroyNow();
        int nc = _compCount;
        if (nc <= Few.Length)
        {
            var comps = new Few<Component>();
            for (int i = 0; i < nc; i++) comps[i] = _compArray[i];
            for (int i = 0; i < nc; i++) RemoveComponentNow(comps[i]!);
        }
        else foreach (var c in _components.ToArray()) RemoveComponentNow(c);
        Host.activityEpoch++;
        IsDestroyed = true;
        // a component added by a removal handler outlives the removal loop
        for (int i = 0; i < _compCount; i++) _compArray[i]._activeInTree = false;
        // what stepped below has gone with its own removal; what a handler added since still steps here
        bool steps = StepsBelow();
        if (steps) Host.MarkTreeChanged(this);
        else Host.UiTreeChanged(this);
        Host.Routines.StopObject(this);
        if (_parent != null) _parent.RemoveChild(this, steps);
        else Host.RemoveRoot(this);
        _parent = null;
        Placed();
    }

    /// <summary>Adds the components of this active object and of its active subtree, in walk order.</summary>
    internal void CollectInto(List<Component> list)
    {
        list.AddRange(new ReadOnlySpan<Component>(_compArray, 0, _compCount));
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._activeSelf && !child.IsDestroyed) child.CollectInto(list);
        }
    }

    /// <summary>Like <see cref="CollectInto"/>, only the components that step each frame.</summary>
    internal void CollectSteppingInto(List<Component> list)
    {
        // a subtree where nothing has changed since it was last walked gives what it gave then
        if (_steppersKnown)
        {
            list.AddRange(new ReadOnlySpan<Component>(_steppers, 0, _stepperCount));
            return;
        }
        var parts = _parts;
        if (parts is { ChangedCount: > 0 } && parts.Walked == parts.ChildrenVersion && CollectChangedInto(parts, list)) return;
        ForgetAllSteppers();
        int start = list.Count;
        for (int i = 0; i < _compCount; i++)
            if (_compArray[i].Steps) list.Add(_compArray[i]);
        int own = list.Count - start;
        int nk = _children.Count;
        // the parts are kept where a walk of every child costs more than the copy (a layer of cells, a pool)
        if (nk >= KeptParts.MinChildren) parts = _parts ??= new KeptParts();
        if (parts != null)
        {
            parts.Kept = nk >= KeptParts.MinChildren;
            parts.Own = own;
            if (parts.Kept && parts.Ends.Length < nk) parts.Ends = new int[Math.Max(nk, parts.Ends.Length * 2)];
        }
        bool kept = parts is { Kept: true };
        for (int i = 0; i < nk; i++)
        {
            CollectChildInto(_children[i], list);
            if (kept) parts!.Ends[i] = list.Count - start;
        }
        KeepSteppers(list, start);
    }

    static void CollectChildInto(GameObject child, List<Component> list)
    {
        if (child._activeSelf && !child.IsDestroyed && child.StepsBelow()) child.CollectSteppingInto(list);
        // not walked: a part kept from before a change below it goes (its next walk starts afresh)
        else if (child._parts is { ChangedCount: > 0 }) child.ForgetAllSteppers();
    }

    void KeepSteppers(List<Component> list, int start)
    {
        int n = list.Count - start;
        if (_steppers.Length < n) _steppers = new Component[Math.Max(Math.Max(n, _stepperRoom), _steppers.Length * 2)];
        list.CopyTo(start, _steppers, 0, n);
        // what the last answer held past this one's end is let go of
        if (_stepperCount > n) Array.Clear(_steppers, n, _stepperCount - n);
        _stepperCount = n;
        _steppersKnown = true;
        if (_parts is { } parts)
        {
            parts.Walked = parts.ChildrenVersion;
            parts.ClearChanged();
        }
    }

    /// <summary>
    /// The walk of an object whose children are the same as at its last walk, where only the subtrees
    /// of a few children changed since: the parts of the others are copied from the kept answer, in
    /// the same order, and only the changed children are walked. False when one of them is no longer a child.
    /// </summary>
    bool CollectChangedInto(KeptParts parts, List<Component> list)
    {
        var changed = new ChangedIndices();
        int m = 0;
        for (int j = 0; j < parts.ChangedCount; j++)
        {
            int k = IndexOfObject(_children, parts.Changed[j]!);
            if (k < 0) return false;
            // in child order (a few at most)
            int at = m++;
            while (at > 0 && changed[at - 1] > k) { changed[at] = changed[at - 1]; at--; }
            changed[at] = k;
        }
        int start = list.Count;
        var old = _steppers;
        var ends = parts.Ends;
        list.AddRange(new ReadOnlySpan<Component>(old, 0, parts.Own));
        int oldAt = parts.Own, next = 0;
        for (int j = 0; j <= m; j++)
        {
            int k = j < m ? changed[j] : _children.Count;
            // the unchanged children before it: their parts as kept, moved by what the changed ones gained or lost
            if (k > next)
            {
                int oldEnd = ends[k - 1];
                int shift = list.Count - start - oldAt;
                list.AddRange(new ReadOnlySpan<Component>(old, oldAt, oldEnd - oldAt));
                if (shift != 0) for (int i = next; i < k; i++) ends[i] += shift;
                oldAt = oldEnd;
            }
            if (j == m) break;
            oldAt = ends[k];
            CollectChildInto(_children[k], list);
            ends[k] = list.Count - start;
            next = k + 1;
        }
        KeepSteppers(list, start);
        return true;
    }

    [System.Runtime.CompilerServices.InlineArray(KeptParts.MaxChanged)]
    struct ChangedIndices { int _first; }

    // What the walk above found here last time: the stepping components of this object and of its
    // active subtree, in walk order. A piece moving between two cells then costs the walk the two
    // paths it changed, and their parents a copy of what the other children gave. Any change to an
    // object's components, children or their own active flags forgets the answer here whole, and
    // marks the child it came through in each parent up to the root (a page is a few levels deep).
    Component[] _steppers = Array.Empty<Component>();
    int _stepperCount;
    bool _steppersKnown;
    byte _stepperRoom;

    /// <summary>
    /// Room for this many stepping components of the object and its subtree, made with the first one:
    /// an object that holds one moving child most of the time and two now and then (a cell, as a piece
    /// falls out while the next falls in) makes its answer once rather than again at the first two.
    /// </summary>
    public void KeepRoomForSteppers(int count) => _stepperRoom = (byte)Math.Clamp(count, 0, byte.MaxValue);
    // kept apart, for the few objects with many children: every piece made costs no more for it
    KeptParts? _parts;

    /// <summary>Where each child's part of the kept answer ends, and the children changed below since the last walk.</summary>
    sealed class KeptParts
    {
        public const int MaxChanged = 16, MinChildren = 8;
        public bool Kept;
        // the object's own components come first
        public int Own;
        public int[] Ends = Array.Empty<int>();
        // counts changes to the list of children; the kept parts hold for the count they were walked at
        public int ChildrenVersion, Walked = -1;
        public readonly GameObject?[] Changed = new GameObject?[MaxChanged];
        public int ChangedCount;

        public void ClearChanged()
        {
            if (ChangedCount == 0) return;
            Array.Clear(Changed, 0, ChangedCount);
            ChangedCount = 0;
        }
    }

    void ChildrenChanged() { if (_parts != null) _parts.ChildrenVersion++; Host.UiTreeChanged(this); }

    // the kept parts, when they still line up with the children, one part per child
    KeptParts? PartsLinedUp => _parts is { Kept: true } p && p.Walked == p.ChildrenVersion && (_steppersKnown || p.ChangedCount > 0) ? p : null;

    // objects are equal only to themselves: compared as references, without a call per child
    static int IndexOfObject(List<GameObject> list, GameObject go)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++) if (ReferenceEquals(span[i], go)) return i;
        return -1;
    }

    /// <summary>A child leaves: its part of the kept answer goes with it, and the others stay.</summary>
    void RemoveChild(GameObject child, bool steps)
    {
        int k = IndexOfObject(_children, child);
        if (k < 0) return;
        var parts = PartsLinedUp;
        _kids!.RemoveAt(k);
        ChildrenChanged();
        if (parts == null) { if (steps) ForgetSteppers(); return; }
        var ends = parts.Ends;
        int from = k == 0 ? parts.Own : ends[k - 1], len = ends[k] - from;
        if (len > 0)
        {
            Array.Copy(_steppers, from + len, _steppers, from, _stepperCount - from - len);
            Array.Clear(_steppers, _stepperCount - len, len);
            _stepperCount -= len;
        }
        for (int i = k; i < _kids.Count; i++) ends[i] = ends[i + 1] - len;
        parts.Walked = parts.ChildrenVersion;
        var changed = parts.Changed;
        for (int i = 0; i < parts.ChangedCount; i++)
            if (ReferenceEquals(changed[i], child))
            {
                changed[i] = changed[--parts.ChangedCount];
                changed[parts.ChangedCount] = null;
                break;
            }
        // what this object gives the walk changed: each parent up to the root walks its part of it again
        if (len > 0 || steps) _parent?.ForgetPartAndAbove(this);
    }

    /// <summary>A child comes last: an empty part is kept for it, walked at the next walk when something below it steps.</summary>
    void AddChild(GameObject child, bool steps)
    {
        var parts = PartsLinedUp;
        (_kids ??= new()).Add(child);
        ChildrenChanged();
        if (parts != null)
        {
            int nk = _kids.Count;
            if (parts.Ends.Length < nk) Array.Resize(ref parts.Ends, Math.Max(nk, parts.Ends.Length * 2));
            parts.Ends[nk - 1] = nk == 1 ? parts.Own : parts.Ends[nk - 2];
            parts.Walked = parts.ChildrenVersion;
        }
        if (!steps) return;
        MarkStepsBelow();
        ForgetPartAndAbove(child);
    }

    void ForgetSteppers()
    {
        ForgetAllSteppers();
        _parent?.ForgetPartAndAbove(this);
    }

    void ForgetPartAndAbove(GameObject child)
    {
        for (var p = this; p != null; child = p, p = p._parent) p.ForgetPartOf(child);
    }

    // a forgotten answer lets go of what it held: a living parent must not keep an ended level's
    // pieces reachable until (or, when it steps no more, beyond) its next walk
    void ForgetAllSteppers()
    {
        _parts?.ClearChanged();
        if (_stepperCount == 0 && !_steppersKnown) return;
        _steppersKnown = false;
        Array.Clear(_steppers, 0, _stepperCount);
        _stepperCount = 0;
    }

    /// <summary>Something below the child changed: its part of the answer here is walked again.</summary>
    void ForgetPartOf(GameObject child)
    {
        var parts = _parts;
        if (_steppersKnown)
        {
            if (parts is not { Kept: true }) { ForgetAllSteppers(); return; }
            _steppersKnown = false;
            parts.Changed[0] = child;
            parts.ChangedCount = 1;
            return;
        }
        // forgotten whole, or never walked: nothing kept to copy from
        if (parts is not { ChangedCount: > 0 }) return;
        for (int i = 0; i < parts.ChangedCount; i++) if (ReferenceEquals(parts.Changed[i], child)) return;
        if (parts.ChangedCount < KeptParts.MaxChanged) parts.Changed[parts.ChangedCount++] = child;
        else ForgetAllSteppers();
    }

    // Whether this object or one below it holds a component that steps (-1: not known). The frame
    // walk skips the subtrees without (background tiles, sprites of pieces). A "no" is only ever
    // worked out from children that are all known, so no "no" stands above a "yes": something that
    // steps coming in marks the parents up to the first that knows it steps, without the parents
    // having to look at all their children again. Removals leave a "yes" that may be stale, which
    // costs only a visit.
    sbyte _stepsBelow = -1;

    void MarkStepsBelow()
    {
        for (var p = this; p != null && p._stepsBelow != 1; p = p._parent) p._stepsBelow = 1;
    }

    internal bool StepsBelow()
    {
        if (_stepsBelow >= 0) return _stepsBelow == 1;
        bool any = false;
        for (int i = 0; i < _compCount; i++) any |= _compArray[i].Steps;
        for (int i = 0; i < _children.Count; i++) any |= _children[i].StepsBelow();
        _stepsBelow = (sbyte)(any ? 1 : 0);
        return any;
    }

    public override string ToString() => $"GameObject({FullPath})";
}
