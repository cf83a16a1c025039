using System.Numerics;
using System.Runtime.InteropServices;

namespace Match3.Engine;

/// <summary>
/// Walks every root canvas and lists interface items in screen pixels, in drawing order:
/// by sorting order (canvases and renderers inside them), then tree order. The same walk, read
/// backwards, gives the hit-test order, so what is drawn on top is what the pointer reaches.
/// </summary>
public static class UiDrawList
{
    /// <summary>One visited element with its order and clip.</summary>
    public readonly record struct Entry(Component Element, int Order, int Sequence, Rect? Clip, float Alpha, bool BlocksRaycasts, bool Interactable)
    {
        // which of the walk's masks cut this element (-1: none), for a walk kept between frames
        internal int ClipNode { get; init; }
    }

    /// <summary>Screen-space interface elements (graphics and drawables under canvases) bottom first.</summary>
    public static List<Entry> Elements(GameHost host)
    {
        var list = new List<Entry>();
        using var pass = UiLayoutPass.Begin();
        ElementsInto(host, list);
        return list;
    }

    static void ElementsInto(GameHost host, List<Entry> list, List<(RectTransform mask, int parent)>? masks = null, WalkReuse? reuse = null, bool sort = true)
    {
        int seq = 0;
        var canvases = Canvases.Value!;
        canvases.Clear();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) RootCanvases(roots[i], canvases);
        foreach (var canvas in canvases)
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace)
                if (canvas.GameObject.ActiveInHierarchy) Walk(canvas.GameObject, canvas.SortingOrder, null, 1f, true, true, list, ref seq, -1, masks, reuse);
        canvases.Clear();
        if (sort) SortEntries(list);
    }

    /// <summary>
    /// The last kept walk, in tree order, for the next one to take over the subtrees where nothing changed:
    /// a subtree's entries and masks lie side by side in it, and are copied with their sequence and masks renumbered.
    /// </summary>
    internal sealed class WalkReuse
    {
        public List<Entry> Entries = new(), Was = new();
        public List<(RectTransform mask, int parent)> Masks = new(), WasMasks = new();
        public int Id, WasId = -1, Since;
        public bool Reusing;
        static int _ids;

        public void Begin(bool reuse, int since)
        {
            (Entries, Was) = (Was, Entries);
            (Masks, WasMasks) = (WasMasks, Masks);
            Entries.Clear();
            Masks.Clear();
            WasId = reuse ? Id : -1;
            Id = Interlocked.Increment(ref _ids);
            Since = since;
            Reusing = reuse;
        }

        public void Forget() { WasId = Id = -1; Reusing = false; Entries.Clear(); Masks.Clear(); Was.Clear(); WasMasks.Clear(); }

        // the subtree as the last walk found it, when it was reached the same way and nothing in it changed since
        public bool TryTake(GameObject go, int order, float alpha, bool blocks, bool interact, int clipNode, List<Entry> list, ref int seq,
            List<(RectTransform mask, int parent)> masks)
        {
            var w = go._uiWalk;
            if (!Reusing || w == null || w.Id != WasId || w.Canvas || go._uiTreeMark > Since) return false;
            if (w.Order != order || !w.Alpha.Equals(alpha) || w.Blocks != blocks || w.Interact != interact) return false;
            if ((w.ClipNode < 0) != (clipNode < 0) || (clipNode >= 0 && !ReferenceEquals(WasMasks[w.ClipNode].mask, masks[clipNode].mask))) return false;
            int e0 = list.Count, m0 = masks.Count;
            int maskShift = m0 - w.M0;
            for (int i = w.M0; i < w.M1; i++)
            {
                var (rt, parent) = WasMasks[i];
                masks.Add((rt, parent >= w.M0 ? parent + maskShift : clipNode));
            }
            int n = w.E1 - w.E0;
            CollectionsMarshal.SetCount(list, e0 + n);
            var to = CollectionsMarshal.AsSpan(list).Slice(e0, n);
            var from = CollectionsMarshal.AsSpan(Was).Slice(w.E0, n);
            for (int i = 0; i < n; i++)
            {
                ref readonly var e = ref from[i];
                int node = e.ClipNode >= w.M0 ? e.ClipNode + maskShift : e.ClipNode < 0 ? -1 : clipNode;
                to[i] = e with { Sequence = seq++, ClipNode = node, Clip = node < 0 ? null : e.Clip };
            }
            w.Set(Id, e0, list.Count, m0, masks.Count, order, alpha, blocks, interact, clipNode, false);
            return true;
        }
    }

    // kept per thread between frames, so that collecting what to draw makes no lists of its own
    static readonly ThreadLocal<List<Canvas>> Canvases = new(() => new());
    static readonly ThreadLocal<List<DrawItem>> FrameTmp = new(() => new());

    /// <summary>The elements of one root canvas, bottom first.</summary>
    public static List<Entry> ElementsOf(Canvas root)
    {
        var list = new List<Entry>();
        int seq = 0;
        if (root.GameObject.ActiveInHierarchy) Walk(root.GameObject, root.SortingOrder, null, 1f, true, true, list, ref seq, -1, null);
        SortEntries(list);
        return list;
    }

    // Entries come in tree order (their sequence) with a handful of distinct orders: a stable counting sort
    // by order keeps the sequence within each order, as the comparison sort did, in two passes.
    static void SortEntries(List<Entry> list)
    {
        var span = CollectionsMarshal.AsSpan(list);
        int n = span.Length, first = 1;
        while (first < n && (span[first - 1].Order < span[first].Order || (span[first - 1].Order == span[first].Order && span[first - 1].Sequence <= span[first].Sequence))) first++;
        if (first >= n) return;
        // the orders are a handful: found by a look along a short table, the last one found tried first
        Span<int> orders = stackalloc int[16], starts = stackalloc int[17];
        int count = 0, last = -1;
        for (int i = 0; i < n; i++)
        {
            int o = span[i].Order;
            if (last >= 0 && orders[last] == o) continue;
            last = Find(orders[..count], o);
            if (last >= 0) continue;
            if (count == orders.Length) { SortEntriesWide(list); return; }
            int at = count++;
            while (at > 0 && orders[at - 1] > o) { orders[at] = orders[at - 1]; at--; }
            orders[at] = o;
            last = at;
        }
        starts[..(count + 1)].Clear();
        last = -1;
        int lastOrder = 0;
        for (int i = 0; i < n; i++)
        {
            int o = span[i].Order;
            if (last < 0 || lastOrder != o) { last = Find(orders[..count], o); lastOrder = o; }
            starts[last + 1]++;
        }
        for (int k = 1; k <= count; k++) starts[k] += starts[k - 1];
        var copy = SortCopy.Value!;
        copy.Clear();
        copy.AddRange(list);
        var from = CollectionsMarshal.AsSpan(copy);
        last = -1;
        for (int i = 0; i < n; i++)
        {
            int o = from[i].Order;
            if (last < 0 || lastOrder != o) { last = Find(orders[..count], o); lastOrder = o; }
            span[starts[last]++] = from[i];
        }
        copy.Clear();
    }

    static int Find(ReadOnlySpan<int> orders, int o)
    {
        for (int k = 0; k < orders.Length; k++) if (orders[k] == o) return k;
        return -1;
    }

    // more orders than the short table holds: the same stable counting sort through a searched list
    static void SortEntriesWide(List<Entry> list)
    {
        var orders = SortOrders.Value!;
        orders.Clear();
        foreach (var e in list) if (orders.BinarySearch(e.Order) is int at && at < 0) orders.Insert(~at, e.Order);
        var starts = SortStarts.Value!;
        starts.Clear();
        for (int k = 0; k < orders.Count; k++) starts.Add(0);
        foreach (var e in list) starts[orders.BinarySearch(e.Order)]++;
        for (int k = 0, sum = 0; k < starts.Count; k++) { int n = starts[k]; starts[k] = sum; sum += n; }
        var copy = SortCopy.Value!;
        copy.Clear();
        copy.AddRange(list);
        for (int i = 0; i < copy.Count; i++)
        {
            int k = orders.BinarySearch(copy[i].Order);
            list[starts[k]++] = copy[i];
        }
        copy.Clear();
    }

    static readonly ThreadLocal<List<int>> SortOrders = new(() => new()), SortStarts = new(() => new());
    static readonly ThreadLocal<List<Entry>> SortCopy = new(() => new());

    static readonly Comparison<Entry> EntryOrder = (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>Active world-space root canvases, bottom first by sorting layer and order.</summary>
    public static List<Canvas> WorldCanvases(GameHost host)
    {
        var list = new List<Canvas>();
        var roots = host.Roots;
        for (int i = 0; i < roots.Count; i++) RootCanvases(roots[i], list);
        list.RemoveAll(c => c.RenderMode != CanvasRenderMode.WorldSpace);
        // stable, so equal keys keep tree order: an insertion sort, as there are a handful at most
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            for (; j >= 0 && DrawsAfter(list[j], c); j--) list[j + 1] = list[j];
            list[j + 1] = c;
        }
        return list;
    }

    static bool DrawsAfter(Canvas a, Canvas b)
    {
        int la = SortingLayers.IndexOf(a.SortingLayerName), lb = SortingLayers.IndexOf(b.SortingLayerName);
        return la != lb ? la > lb : a.SortingOrder > b.SortingOrder;
    }

    static void RootCanvases(GameObject go, List<Canvas> into)
    {
        if (!go.ActiveInHierarchy) return;
        var c = go.GetComponent<Canvas>();
        if (c != null && c.IsActiveAndEnabled) { into.Add(c); return; }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) RootCanvases(children[i], into);
    }

    // Walked for every element each frame: one look at each object's components finds its canvas, group and
    // mask, and an object is reached only through active parents, so its own switch is all that is asked.
    static void Walk(GameObject go, int order, Rect? clip, float alpha, bool blocks, bool interact, List<Entry> list, ref int seq,
        int clipNode, List<(RectTransform mask, int parent)>? masks, WalkReuse? reuse = null)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (reuse != null && reuse.TryTake(go, order, alpha, blocks, interact, clipNode, list, ref seq, masks!)) return;
        int e0 = list.Count, m0 = masks?.Count ?? 0, inOrder = order, inClip = clipNode;
        float inAlpha = alpha;
        bool inBlocks = blocks, inInteract = interact;
        var components = go.Components;
        Canvas? canvas = null;
        CanvasGroup? group = null;
        RectMask2D? mask = null;
        bool draws = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // each component's role was told when it was made: no type tests per element per frame
            var role = c.UiRole;
            if (role is UiRole.None or UiRole.Rect || c.IsDestroyed || !c.Enabled) continue;
            switch (role)
            {
                case UiRole.Graphic or UiRole.Drawable: draws = true; break;
                case UiRole.Canvas: canvas ??= (Canvas)c; break;
                case UiRole.Group: group ??= (CanvasGroup)c; break;
                case UiRole.Mask: mask ??= (RectMask2D)c; break;
            }
        }
        if (canvas != null) order = canvas.EffectiveSortingOrder;
        if (group != null) { alpha *= group.Alpha; blocks &= group.BlocksRaycasts; interact &= group.Interactable; }
        if (draws)
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                var role = c.UiRole;
                if (role is not (UiRole.Graphic or UiRole.Drawable) || c.IsDestroyed || !c.Enabled) continue;
                if (role == UiRole.Graphic) list.Add(new Entry(c, order, seq++, clip, alpha, blocks, interact) { ClipNode = clipNode });
                else list.Add(new Entry(c, c is Renderer r ? r.SortingOrder : order, seq++, clip, alpha, blocks, interact) { ClipNode = clipNode });
            }
        if (mask != null && go.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.ScreenRect();
            clip = clip == null ? r : clip.Value.Intersect(r);
            if (masks != null) { masks.Add((rt, clipNode)); clipNode = masks.Count - 1; }
        }
        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], order, clip, alpha, blocks, interact, list, ref seq, clipNode, masks, reuse);
        // a canvas reads its order from the canvases above it: it is read again each walk. A leaf is
        // walked as fast as it is taken over, and keeps nothing.
        if (reuse != null && children.Count > 0)
            (go._uiWalk ??= new UiWalkSpan()).Set(reuse.Id, e0, list.Count, m0, masks!.Count, inOrder, inAlpha, inBlocks, inInteract, inClip, canvas != null);
    }

    /// <summary>Interface pixels per world unit, for renderers placed inside interface trees.</summary>
    public const float UnitsPerWorld = 100f;

    /// <summary>
    /// Interface items in drawing order; with a layer mask, only elements on those object layers.
    /// The list and its items are kept and refilled by the next call on this thread (an idle frame
    /// makes no garbage): whoever keeps them past that copies them (<see cref="DrawItem.Copy"/>).
    /// </summary>
    /// <remarks>
    /// Kept between calls: the list itself while nothing it is made from has changed (the host marks
    /// every such change, the screen, the art and the text metrics included, and each material counts
    /// its own); the walk while the tree, its activity, orders and groups stand; and each image's and
    /// text's item while neither it nor anything on its way up to the canvas changed.
    /// </remarks>
    public static List<DrawItem> Collect(GameHost host, int layerMask = Layers.Everything)
    {
        var items = FrameItems.Value!;
        var kept = KeptLists.Value!;
        items.Clear();
        host.CheckUiEpoch(ScreenInfo.Of(host).Version, ArtCatalogue.Shared.Version, TextLayout.Measurer, TextLayout.MetricsVersion);
        if (kept.Holds(host, layerMask))
        {
            items.AddRange(kept.Items);
            return items;
        }
        using var pass = UiLayoutPass.Begin();
        int at = host.UiPassAt();
        var entries = kept.Walk(host);
        bool reusing = _reusing, still = false;
        _reusing = true;
        try { still = Collect(entries, layerMask, items, kept, at); }
        finally { _reusing = reusing; kept.Keep(host, layerMask, at, items, still); }
        return items;
    }

    static readonly ThreadLocal<List<DrawItem>> FrameItems = new(() => new());
    static readonly ThreadLocal<KeptList> KeptLists = new(() => new());
    // on while the screen's list is collected: graphics then refill their own items. World-space
    // canvases keep making new ones, as each camera that sees them gets a list of its own.
    [ThreadStatic] static bool _reusing;
    internal static bool ReusingItems => _reusing;

    // The screen's last list, its walk and what they were made from. Kept apart from the list handed
    // out, so a caller that changes that list cannot change the next frame's.
    sealed class KeptList
    {
        public readonly List<DrawItem> Items = new();
        readonly List<Entry> _entries = new();
        readonly WalkReuse _reuse = new();
        List<(RectTransform mask, int parent)> _masks => _reuse.Masks;
        readonly List<Rect> _cuts = new();
        readonly List<(Material material, int version)> _materials = new();
        GameHost? _host, _walkHost;
        bool _still, _walkStill;
        int _version, _mask, _treeVersion;

        public bool Holds(GameHost host, int mask)
        {
            if (!_still || !ReferenceEquals(host, _host) || host.UiVersion != _version || mask != _mask) return false;
            foreach (var (m, v) in _materials) if (m.Version != v) return false;
            return true;
        }

        /// <summary>The elements in drawing order, walked again only when the tree changed; the masks' cuts (<see cref="ClipOf"/>) worked out anew.</summary>
        public List<Entry> Walk(GameHost host)
        {
            if (_walkStill && ReferenceEquals(host, _walkHost) && host.UiTreeVersion == _treeVersion)
            {
                if (_masks.Count > 0) Recut();
                return _entries;
            }
            // the subtrees where nothing changed since the last walk are taken over from it
            bool reuse = _walkStill && ReferenceEquals(host, _walkHost) && host.UiTreeAllAt <= _treeVersion;
            // a walk cut short by a failure is not kept
            _walkStill = false;
            _reuse.Begin(reuse, _treeVersion);
            _entries.Clear();
            _walkHost = host;
            _treeVersion = host.UiTreeVersion;
            try { ElementsInto(host, _reuse.Entries, _reuse.Masks, _reuse, sort: false); }
            catch { _reuse.Forget(); throw; }
            host.UiWalkedAt = _treeVersion;
            _entries.AddRange(_reuse.Entries);
            SortEntries(_entries);
            Recut();
#if DEBUG
            if (reuse) CheckReuse(host);
#endif
            // a world renderer's own sorting order is read by the walk and tells no one when it changes
            _walkStill = true;
            foreach (var e in _entries) if (e.Element.UiRole != UiRole.Graphic) { _walkStill = false; break; }
            return _entries;
        }

#if DEBUG
        readonly List<Entry> _check = new();
        readonly List<(RectTransform mask, int parent)> _checkMasks = new();

        // in tests, every walk that took parts over is the walk made anew
        void CheckReuse(GameHost host)
        {
            _check.Clear();
            _checkMasks.Clear();
            ElementsInto(host, _check, _checkMasks);
            bool same = _check.Count == _entries.Count && _checkMasks.Count == _masks.Count;
            for (int i = 0; same && i < _check.Count; i++)
            {
                var (a, b) = (_check[i], _entries[i]);
                same = ReferenceEquals(a.Element, b.Element) && a.Order == b.Order && a.Sequence == b.Sequence && a.Clip == ClipOf(b) && a.Alpha.Equals(b.Alpha)
                    && a.BlocksRaycasts == b.BlocksRaycasts && a.Interactable == b.Interactable && a.ClipNode == b.ClipNode;
            }
            for (int i = 0; same && i < _checkMasks.Count; i++) same = ReferenceEquals(_checkMasks[i].mask, _masks[i].mask) && _checkMasks[i].parent == _masks[i].parent;
            _check.Clear();
            _checkMasks.Clear();
            if (!same) throw new InvalidOperationException("a draw walk that kept parts of the last one differs from a walk made anew");
        }
#endif

        // Each mask's cut, for the elements it clips to read: the entries keep the cut their walk found,
        // which a kept walk leaves as it was.
        void Recut()
        {
            _cuts.Clear();
            foreach (var (rt, parent) in _masks)
            {
                var r = rt.ScreenRect();
                _cuts.Add(parent < 0 ? r : _cuts[parent].Intersect(r));
            }
        }

        public Rect? ClipOf(in Entry e) => e.ClipNode < 0 ? null : _cuts[e.ClipNode];

        public void Keep(GameHost host, int mask, int version, List<DrawItem> items, bool still)
        {
            _host = host; _mask = mask; _version = version; _still = still;
            Items.Clear();
            if (still) Items.AddRange(items);
            else _materials.Clear();
        }

        public void Seen(Material m)
        {
            foreach (var (seen, _) in _materials) if (ReferenceEquals(seen, m)) return;
            _materials.Add((m, m.Version));
        }

        public void Begin() => _materials.Clear();
    }

    /// <summary>
    /// A world-space canvas's items in the screen pixels of a camera, in its own drawing order
    /// (the world draw list places them among the sprites).
    /// </summary>
    public static List<DrawItem> CollectWorldCanvas(Canvas root, WorldCamera camera)
    {
        var saved = root.DrawingCamera;
        root.DrawingCamera = camera;
        try
        {
            using var pass = UiLayoutPass.Begin();
            bool reusing = _reusing;
            _reusing = false;
            var items = new List<DrawItem>();
            try { Collect(ElementsOf(root), Layers.Everything, items); }
            finally { _reusing = reusing; }
            return items;
        }
        finally { root.DrawingCamera = saved; }
    }

    // True when every item came from what the kept list watches: interface images and texts, nothing
    // that failed. A world renderer under a canvas (particles, a skeleton) may change with no one telling.
    // With a kept list, each image's and text's item made here is kept with the host's mark it was made at.
    static bool Collect(List<Entry> elements, int layerMask, List<DrawItem> items, KeptList? kept = null, int at = 0)
    {
        var tmp = FrameTmp.Value!;
        bool still = true;
        int pass = UiLayoutPass.Current;
        kept?.Begin();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (layerMask != Layers.Everything && (layerMask & (1 << (e.Element.GameObject.Layer & 31))) == 0) continue;
            var clip = kept != null ? kept.ClipOf(e) : e.Clip;
            var g = e.Element as Graphic;
            bool keeps = kept != null && g is Image or UiText;
            // masks that do not overlap leave nothing to draw; an empty clip would read as "no clip" further on
            if (clip is { } cut && (cut.Width <= 0 || cut.Height <= 0))
            {
                // an image or text that never showed yet (a list filled on a page turned away) is made once, so
                // that the frame its page comes into view finds it kept
                if (keeps && !g!.MadeOnce) MakeHidden(g, e.Alpha, tmp, at);
                continue;
            }
            tmp.Clear();
            if (keeps && g!.TryKept(pass, e.Alpha, tmp)) { }
            else if (keeps && g!.TryMoved(pass, at, e.Alpha, tmp)) { }
            else
            {
                try
                {
                    if (g != null) { g.CollectUi(tmp, e.Alpha); if (keeps) g.Keep(at, e.Alpha, tmp); else still = false; }
                    else if (e.Element is IDrawable d) { CollectDrawable(e.Element, d, tmp, e.Alpha); still = false; }
                }
                catch (Exception ex) { Log.Exception(ex, $"drawing {e.Element.GameObject.FullPath}"); g?.Forget(); still = false; }
            }
            for (int j = 0; j < tmp.Count; j++)
            {
                var it = tmp[j];
                // a kept item may carry the cut of an earlier frame
                if (clip != null) it.Clip = clip.Value; else if (keeps) it.Clip = default;
                it.ScreenSpace = true;
                if (it.Material != null) kept?.Seen(it.Material);
                items.Add(it);
            }
        }
        tmp.Clear();
        return still;
    }

    static void MakeHidden(Graphic g, float alpha, List<DrawItem> tmp, int at)
    {
        tmp.Clear();
        try { g.CollectUi(tmp, alpha); g.Keep(at, alpha, tmp); }
        catch (Exception ex) { Log.Exception(ex, $"drawing {g.GameObject.FullPath}"); g.Forget(); }
        tmp.Clear();
    }

    // A world renderer under a canvas: its world offsets are read as 1/100 canvas units around its object.
    static void CollectDrawable(Component c, IDrawable d, List<DrawItem> into, float alpha)
    {
        var sink = new DrawSink();
        d.CollectDraw(sink);
        var go = c.GameObject;
        var m = UiMath.ToScreen(go);
        var anchor = Vector2.Transform(Vector2.Zero, m);
        float k = Vector2.TransformNormal(new Vector2(1, 0), m).Length() * UnitsPerWorld;
        var wp = go.WorldPosition; var origin = new Vector2(wp.X, wp.Y);
        var ws = go.WorldScale; float sx = ws.X == 0 ? 1 : ws.X, sy = ws.Y == 0 ? 1 : ws.Y;
        Vector2 Map(Vector2 p) => anchor + new Vector2((p.X - origin.X) / sx, -(p.Y - origin.Y) / sy) * k;
        foreach (var it in sink.Items)
        {
            it.Position = Map(it.Position);
            it.Size *= k / MathF.Max(1e-4f, MathF.Abs(sx));
            it.FontSize *= k;
            it.OutlineWidth *= k;
            if (it.Points != null) it.Points = it.Points.Select(Map).ToArray();
            if (it.Widths != null) it.Widths = it.Widths.Select(w => w * k).ToArray();
            it.Color = it.Color.WithAlpha(it.Color.A * alpha);
            it.Pivot = new Vector2(it.Pivot.X, 1f - it.Pivot.Y);
            it.Source ??= go;
            into.Add(it);
        }
    }

    /// <summary>
    /// Interface elements under a screen point, top-most first: graphics that are raycast
    /// targets, inside their rectangle and clip, not under a group that blocks no raycasts.
    /// </summary>
    /// <remarks>Screen-space canvases come first; then world-space canvases, top-most first, through their cameras.</remarks>
    public static List<Graphic> RaycastAll(GameHost host, Vector2 screen)
    {
        var hits = new List<Graphic>();
        Raycast(Elements(host), screen, hits);
        var worlds = WorldCanvases(host);
        for (int i = worlds.Count - 1; i >= 0; i--)
        {
            var cam = worlds[i].ViewCamera;
            // a camera that does not see the canvas cannot reach it either
            if (cam == null || !cam.IsActiveAndEnabled || (cam.CullingMask & (1 << (worlds[i].GameObject.Layer & 31))) == 0) continue;
            Raycast(ElementsOf(worlds[i]), screen, hits);
        }
        return hits;
    }

    // A component may let touches through parts of its element (a tutorial mask with a hole).
    static bool PassesFilters(GameObject go, Vector2 screen)
    {
        foreach (var c in go.Components)
            if (c is IRaycastFilter f && c.IsActiveAndEnabled && !f.IsRaycastLocationValid(screen)) return false;
        return true;
    }

    static void Raycast(List<Entry> elems, Vector2 screen, List<Graphic> hits)
    {
        for (int i = elems.Count - 1; i >= 0; i--)
        {
            var e = elems[i];
            if (e.Element is not Graphic g || !g.RaycastTarget || !e.BlocksRaycasts) continue;
            if (e.Clip != null && !e.Clip.Value.Contains(screen)) continue;
            var rt = g.GameObject.GetComponent<RectTransform>();
            if (rt == null || !rt.ContainsScreenPoint(screen)) continue;
            if (!PassesFilters(g.GameObject, screen)) continue;
            hits.Add(g);
        }
    }
}

/// <summary>Where an object's subtree lay in the last kept draw walk and how the walk reached it.</summary>
internal sealed class UiWalkSpan
{
    public int Id, E0, E1, M0, M1, Order, ClipNode;
    public float Alpha;
    public bool Blocks, Interact, Canvas;

    public void Set(int id, int e0, int e1, int m0, int m1, int order, float alpha, bool blocks, bool interact, int clipNode, bool canvas)
    {
        Id = id; E0 = e0; E1 = e1; M0 = m0; M1 = m1; Order = order; Alpha = alpha; Blocks = blocks; Interact = interact; ClipNode = clipNode; Canvas = canvas;
    }
}
