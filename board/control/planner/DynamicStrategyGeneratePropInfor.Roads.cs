/*
 * Models where pieces can travel on the board. BuildRoads makes an RGrid for a cell that can fall
 * or match, then links the grids, classifies them and weighs them, in that order, because the
 * weights use the sub-head counts and the counts use the classes and links. A grid has at most one
 * main road, a portal or the straight way down, with side roads beside it. The steps share rGrids,
 * which BuildRoads refills in place. Two comparers order the finished grids, by weight or by the
 * pieces passing through them.
 */
namespace Match3.Board;

// The road model of a rehearsal: one road grid per cell that takes part in falls or matches,
// linked along the fall paths, classified into spawner roads and sub heads, and weighed by depth.
public sealed partial class DynamicStrategyGeneratePropInfor
{
    internal sealed class RItem
    {
        /// <summary>Last id handed out; shared by every rehearsal of the process.</summary>
        internal static int IDCounter;
        /// <summary>
        /// Stays -1 until Initialize draws a number. Board items and spawner entries draw from the
        /// same counter, so one id does not stand for both.
        /// </summary>
        public int ID = -1;
        public EliminateItemType itemType = EliminateItemType.None;
        public EliminateItemType syntheticType = EliminateItemType.None;
        public EliminateItemType interSyntheticType = EliminateItemType.None;
        public EliminateItem? fromItem;
        public EliminateSpawn? fromSpawner;
        public List<EliminateItemType>? spawnItemTypes;
        public bool enableMatch = true;
        public int lifeCount;
        public RGrid? finalFallToGrid;

        /// <summary>
        /// Writes the new id back to the board item, so building a model renumbers the live middle
        /// pieces, and an id kept from before no longer matches its piece.
        /// </summary>
        public RItem Initialize(EliminateItem item)
        {
            ID = Interlocked.Increment(ref IDCounter);
            item.itemID = ID;
            fromItem = item;
            itemType = item.GetItemType();
            enableMatch = item.enableMatch;
            // A freezing item that can itself fall is taken to travel with the piece, so its
            // effect is stored on the piece. One that stays put is charged to the cell in
            // IsGridFreezeMatch.
            if (item.GetCell() is { } cell)
                foreach (var other in cell.GetItemSlots())
                    if (other != null && other.freezeMatch && other.enableFall) enableMatch = false;
            lifeCount = item.lifeIndex;
            return this;
        }

        public RItem Initialize(EliminateSpawn spawner)
        {
            ID = Interlocked.Increment(ref IDCounter);
            fromSpawner = spawner;
            // A list of its own, so changes to it leave the spawner's collection untouched.
            spawnItemTypes = new List<EliminateItemType>(spawner.GetFreeSpawnTypes());
            lifeCount = 0;
            enableMatch = true;
            return this;
        }
    }

    internal sealed class RGrid
    {
        /// <summary>
        /// Set by ClassifyRoads: FromSpawnStraight lies on the main chain of a spawner, SubHead is
        /// first entered by a side road, FromStraight follows a sub head along main roads, and None
        /// was reached by neither.
        /// </summary>
        public enum FromPathType { None = 0, SubHead = 1, FromStraight = 2, FromSpawnStraight = 3 }

        public int h, w;
        /// <summary>
        /// Stays -1 until WeighRoads seeds the grid or an offer reaches it; a weighed grid holds
        /// 10000 or more.
        /// </summary>
        public int weight = -1;
        public FromPathType fromPathType;
        /// <summary>
        /// Running total of nested sub heads from the start of the chain down to and including this
        /// grid; it raises the weight of a step into the grid.
        /// </summary>
        public int toSubHeadCount;
        public RGrid? mainRoad;
        public List<RGrid> subRoads = new();
        public RGrid? mainPreRoad;
        public List<RGrid> subPreRoads = new();
        public bool mainRoadIsPortal;
        public bool mainPreRoadIsProtal;
        public List<RItem> passItems = new();
        public RItem? rItem;
        public List<RItem> spawnRItems = new();
        public List<MatchInfor> matchInfors = new();
        public EliminateSpawn? spawner;
        public bool freezeMatch;
        public bool enableFall;
        public GridCell grid = null!;

        public void Initialize(GridCell grid, bool freezeMatch, bool enableFall)
        {
            this.grid = grid;
            h = grid.hIndex;
            w = grid.wIndex;
            this.freezeMatch = freezeMatch;
            this.enableFall = enableFall;
            weight = -1;
            // An empty cell or a dead piece leaves rItem null, which marks the grid as open to be
            // filled.
            if (grid.GetMiddleItem() is { } m && IsItemAlive(m)) rItem = new RItem().Initialize(m);
            spawner = grid.GetSpawner();
        }

        public void InitializeRoad(RGrid?[,] rGrids)
        {
            // A grid that cannot let its piece fall gets no roads out, though links from other
            // grids into it are not barred here.
            if (!enableFall) return;
            // The portal comes before the fall path so that it claims the main road. The reference
            // test on the cell matters because an exit may share coordinates with a modelled cell
            // without being that cell.
            if (grid.TryGetPortal(out _, out _, out var exit) && exit != null && OnBoard(exit.hIndex, exit.wIndex)
                && rGrids[exit.hIndex, exit.wIndex] is { } e && e.grid == exit)
            {
                mainRoad = e;
                mainRoadIsPortal = true;
                e.mainPreRoad = this;
                e.mainPreRoadIsProtal = true;
            }
            grid.GetFallPath(out var cells, out var straight);
            for (int i = 0; i < cells.Length; i++)
            {
                var c = cells[i];
                if (c == null || !OnBoard(c.hIndex, c.wIndex) || rGrids[c.hIndex, c.wIndex] is not { } n || n.grid != c) continue;
                // A straight neighbour becomes the main road just while that place is free. Behind
                // a portal, the straight neighbour is therefore filed as a side road.
                if (i < straight.Length && straight[i] && mainRoad == null)
                {
                    mainRoad = n;
                    n.mainPreRoad = this;
                }
                else
                {
                    subRoads.Add(n);
                    n.subPreRoads.Add(this);
                }
            }
        }

        public override string ToString() => $"RGrid[{h},{w}] w={weight} {fromPathType}";
    }

    internal static bool IsItemAlive(EliminateItem? item) => item != null && !item.isDestroyed && item.GameObject.ActiveInHierarchy;

    internal static bool IsGridEnableFall(GridCell grid)
    {
        // A cover or a live item that freezes falling blocks the cell whatever its middle piece
        // allows. An empty cell counts as fall-enabled, since pieces can pass through it.
        if (grid.IsCovered()) return false;
        foreach (var i in grid.GetItemSlots()) if (IsItemAlive(i) && i!.freezeFall) return false;
        var m = grid.GetMiddleItem();
        return IsItemAlive(m) ? m!.enableFall : true;
    }

    internal static bool IsGridFreezeMatch(GridCell grid, bool isGridEnableFall)
    {
        // A freezing item that could fall still freezes the cell when the cell itself cannot let
        // go, because then the item has no way to leave.
        foreach (var i in grid.GetItemSlots())
            if (IsItemAlive(i) && i!.freezeMatch && (!i.enableFall || !isGridEnableFall)) return true;
        return false;
    }

    /// <summary>Builds, links, classifies and weighs the road model of the page; returns the road grids in row-major order.</summary>
    internal List<RGrid> BuildRoads(GridCell?[,] cells)
    {
        var all = new List<RGrid>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                rGrids[r, c] = null;
                if (cells[r, c] is not { } cell) continue;
                bool fall = IsGridEnableFall(cell);
                bool freeze = IsGridFreezeMatch(cell, fall);
                var m = cell.GetMiddleItem();
                bool alive = IsItemAlive(m);
                // Leaves out a cell that can neither pass a piece on nor match. A blocked cell
                // whose piece can still match stays in, as it can be part of a planned shape.
                if (!fall && (freeze || (alive && !m!.enableMatch))) continue;
                var g = new RGrid();
                g.Initialize(cell, freeze, fall);
                rGrids[r, c] = g;
                all.Add(g);
            }
        // Linking needs a second pass, because a road may lead to a grid created later in the
        // first one.
        foreach (var g in all) g.InitializeRoad(rGrids);
        ClassifyRoads();
        WeighRoads(all);
        return all;
    }

    /// <summary>The chain of main roads from the grid, each grid once (a portal loop ends the chain).</summary>
    static IEnumerable<RGrid> MainChain(RGrid start)
    {
        // The set is new for each enumeration, so nested walks over the same chain do not disturb
        // each other.
        var seen = new HashSet<RGrid>();
        for (var g = start; g != null && seen.Add(g); g = g.mainRoad) yield return g;
    }

    void ClassifyRoads()
    {
        // The spawner chains must all be marked before side roads are looked at; otherwise a grid
        // on another spawner's straight road could be taken for a sub head.
        for (int r = Rows - 1; r >= 0; r--)
            for (int c = 0; c < Cols; c++)
                if (rGrids[r, c] is { spawner: not null } g)
                    foreach (var x in MainChain(g)) x.fromPathType = RGrid.FromPathType.FromSpawnStraight;
        for (int r = Rows - 1; r >= 0; r--)
            for (int c = 0; c < Cols; c++)
                if (rGrids[r, c] is { spawner: not null } g)
                    foreach (var x in MainChain(g))
                        foreach (var sub in x.subRoads)
                            if (sub.fromPathType == RGrid.FromPathType.None) PreTreatSubHeadPathType(sub);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (rGrids[r, c] is { spawner: not null } g) CountAlong(g, new HashSet<RGrid>());
    }

    internal void PreTreatSubHeadPathType(RGrid rGrid)
    {
        // The grid is marked before its side roads are entered, and the recursion enters just
        // unclassified grids, so it ends even where roads loop.
        rGrid.fromPathType = RGrid.FromPathType.SubHead;
        foreach (var x in MainChain(rGrid))
            if (x != rGrid) x.fromPathType = RGrid.FromPathType.FromStraight;
        foreach (var x in MainChain(rGrid))
            foreach (var sub in x.subRoads)
                if (sub.fromPathType == RGrid.FromPathType.None) PreTreatSubHeadPathType(sub);
    }

    /// <summary>
    /// Adds one for the grid itself, so a sub head with no nested ones counts 1.
    /// </summary>
    internal int PreTreatSubHeadPathCount(RGrid rGrid) => CountAlong(rGrid, new HashSet<RGrid>()) + 1;

    /// <summary>Walks the grid's main chain summing nested sub-head counts; the set stops a sub head looping back into its own count.</summary>
    int CountAlong(RGrid start, HashSet<RGrid> active)
    {
        if (!active.Add(start)) return 0;
        int sum = 0;
        foreach (var x in MainChain(start))
        {
            // Several sub heads at one grid count as the deepest of them, not their sum, while
            // counts along the chain add up. In a chain A, B, C where B has one plain sub head, A
            // gets 0, B and C get 1, and the result is 1.
            int best = 0;
            foreach (var sub in x.subRoads)
                if (sub.fromPathType == RGrid.FromPathType.SubHead && !active.Contains(sub))
                    best = Math.Max(best, CountAlong(sub, active) + 1);
            sum += best;
            x.toSubHeadCount = sum;
        }
        // Released on the way out, so that another branch may count this sub head again.
        active.Remove(start);
        return sum;
    }

    /// <summary>
    /// Seeds and relaxes path weights. A grid takes an offer only when it is larger, so on a page whose
    /// roads loop (a portal leading back up its own road) weights would grow for ever; each relaxation
    /// therefore offers along a road at most once per grid and stops after a bounded number of takes.
    /// </summary>
    void WeighRoads(List<RGrid> all)
    {
        var queue = new Queue<RGrid>();
        var path = new Dictionary<RGrid, int>();
        // Bounds the accepted offers per seed; 81 grids give 81 * 81 + 16 = 6577.
        int cap = all.Count * all.Count + 16;
        foreach (var g in all)
        {
            // A grid already reached by an earlier seed keeps its weight, but a spawner grid is
            // reseeded at 10200 regardless.
            if (g.weight >= 1 && g.spawner == null) continue;
            g.weight = g.spawner != null ? 10200 : 10000;
            queue.Clear();
            queue.Enqueue(g);
            int takes = 0;
            path.Clear();
            path[g] = 0;
            while (queue.Count > 0 && takes < cap)
            {
                var x = queue.Dequeue();
                int depth = path[x];
                // the main road first, then the side roads
                if (x.mainRoad != null) Offer(x, x.mainRoad, depth);
                foreach (var n in x.subRoads) Offer(x, n, depth);
            }

            void Offer(RGrid x, RGrid n, int depth)
            {
                // From a spawner at 10200, a step into a grid with no sub heads offers 10201, and
                // the next into a grid with one offers 10201 + 1 + 15 = 10217.
                int offer = x.weight + PathBaseWeight + PathExtraWeight * n.toSubHeadCount;
                if (offer <= n.weight) return;
                // more steps than grids means the road came round to itself
                if (depth + 1 > all.Count) return;
                n.weight = offer;
                path[n] = depth + 1;
                queue.Enqueue(n);
                takes++;
            }
        }
    }

    internal static int WeightRGridSort(RGrid a, RGrid b)
    {
        // Heaviest first, ties going to the larger row and then the larger column: (3,2) gives
        // 3002 and precedes (2,8) with 2008. A sort may compare an element with itself, which must
        // yield 0.
        if (ReferenceEquals(a, b)) return 0;
        if (a.weight != b.weight) return a.weight > b.weight ? -1 : 1;
        return a.h * 1000 + a.w > b.h * 1000 + b.w ? -1 : 1;
    }

    internal static int WeightNextRoadSort(RGrid a, RGrid b)
    {
        if (ReferenceEquals(a, b)) return 0;
        // The least used road comes first, and ties go to the smaller row, then column, the
        // reverse of WeightRGridSort.
        if (a.passItems.Count != b.passItems.Count) return a.passItems.Count < b.passItems.Count ? -1 : 1;
        return a.h * 1000 + a.w < b.h * 1000 + b.w ? -1 : 1;
    }
}
