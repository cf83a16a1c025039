using System.Numerics;
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Autoplay;

/// <summary>
/// The tester's view of the board at one probe: six layer grids of records, the level's open targets
/// and the moves left, with the evaluations the move scoring makes on them. It reads the live board
/// and never changes it.
/// </summary>
internal sealed class AIMatchingSnapshot
{
    const int H = AIMatchingGrid.gridHeight, W = AIMatchingGrid.gridWidth;

    public readonly AIMatchingCell?[,] middleItem = new AIMatchingCell?[H, W];
    public readonly AIMatchingLayerCell?[,] bottomItem = new AIMatchingLayerCell?[H, W];
    public readonly AIMatchingLayerCell?[,] topItem = new AIMatchingLayerCell?[H, W];
    public readonly AIMatchingLayerCell?[,] topItemTableCloth = new AIMatchingLayerCell?[H, W];
    public readonly AIMatchingLayerCell?[,] bottomGrassItem = new AIMatchingLayerCell?[H, W];
    public readonly AIMatchingLayerCell?[,] topJigsawItems = new AIMatchingLayerCell?[H, W];

    public AIMatchingWeights weights = new();
    public readonly T[] targetItemType = new T[4];
    public readonly int[] targetCount = new int[4];
    public int Level_Step;
    public int Now_TargetCount;
    public bool scallopIsEnableDestory;
    /// <summary>
    /// Counts the looks at the live board: what a record read of its piece (where it sits) holds for
    /// one look only, so a look after the pieces moved reads them again.
    /// </summary>
    internal int look;

    /// <summary>
    /// Starts a new look: nothing read before it is taken as still true, unless nothing has moved, been
    /// destroyed or taken out, and no piece changed since the last one (the play loop, its first idle
    /// probe and the move it plays look several times in one frame).
    /// </summary>
    internal void Look()
    {
        if (_host is { } h)
        {
            long placed = h.PlacementCount;
            int tree = h.TreeVersion, board = BoardChanges.Count;
            if (_lookSeen && placed == _lookPlaced && tree == _lookTree && board == _lookBoard) return;
            (_lookSeen, _lookPlaced, _lookTree, _lookBoard) = (true, placed, tree, board);
        }
        look++;
    }

    GameHost? _host;
    bool _lookSeen;
    long _lookPlaced;
    int _lookTree, _lookBoard;

    public AIMatchingCell? MiddleAt(int row, int column) => AIMatchingGrid.Inside(row, column) ? middleItem[row, column] : null;

    public static AIMatchingLayerCell? LayerAt(AIMatchingLayerCell?[,] grid, int row, int column) =>
        AIMatchingGrid.Inside(row, column) ? grid[row, column] : null;

    public static bool IsEmptyCell(AIMatchingCell? cell) => cell == null || !cell.HasItem;

    // ---- taking the snapshot ----

    /// <summary>
    /// The covering layers first, so the Middle records classify against this probe's covers and
    /// cloths rather than the previous probe's. A layer whose container is missing stays empty.
    /// </summary>
    internal void Take(GameObject? middle, GameObject? bottom, GameObject? top, GameObject? cloth, GameObject? grass, GameObject? jigsaw)
    {
        // what the next look is measured against: the board's host (none: every look is new)
        _host = middle?.Host;
        _lookSeen = false;
        FillLayer(bottomItem, bottom, keepLast: true);
        FillLayer(topItem, top, keepLast: false);
        FillLayer(topItemTableCloth, cloth, keepLast: false);
        FillLayer(bottomGrassItem, grass, keepLast: false);
        FillLayer(topJigsawItems, jigsaw, keepLast: false);
        FillMiddle(middle);
    }

    /// <summary>Empties a grid and fills it from a layer container's per-cell nodes.</summary>
    internal void FillLayer(AIMatchingLayerCell?[,] grid, GameObject? container, bool keepLast)
    {
        Array.Clear(grid);
        var records = RecordsOf(grid);
        int used = 0;
        if (container == null || container.IsDestroyed) return;
        var places = PlacesOf(grid);
        for (int n = 0; n < container.ChildCount; n++)
        {
            var node = container.GetChild(n);
            places.Of(n, node, out int r, out int c);
            if (!AIMatchingGrid.Inside(r, c)) continue;
            for (int k = 0; k < node.ChildCount; k++)
            {
                var child = node.GetChild(k);
                if (!child.ActiveSelf || ItemOf(child) is not { } item) continue;
                // a later piece of the cell takes the place of the one read before it
                if (grid[r, c] is { } again) again.Read(item, r, c);
                else if (used < records.Count) (grid[r, c] = records[used++]).Read(item, r, c);
                else { records.Add(grid[r, c] = new AIMatchingLayerCell(item, r, c)); used++; }
                if (!keepLast) break;
            }
        }
    }

    /// <summary>
    /// The row and column of each node of a layer container, by its place among the container's children.
    /// A node is a cell's and stays where it is for the page's life: the rounding is done again only for a
    /// node that stands elsewhere than the one at its place did when it was done (the answer is the
    /// position's alone, whichever node stands there).
    /// </summary>
    internal sealed class NodePlaces
    {
        Vector3[] _at = Array.Empty<Vector3>();
        // a place not yet worked out reads as a node at zero, whose row and column are 0
        int[] _row = Array.Empty<int>(), _column = Array.Empty<int>();

        public void Of(int n, GameObject node, out int row, out int column)
        {
            if (n >= _at.Length)
            {
                int size = Math.Max(n + 1, _at.Length * 2);
                Array.Resize(ref _at, size);
                Array.Resize(ref _row, size);
                Array.Resize(ref _column, size);
            }
            var p = node.LocalPosition;
            if (_at[n] != p)
            {
                _at[n] = p;
                _row[n] = AIMatchingGrid.RowOf(p);
                _column[n] = AIMatchingGrid.ColumnOf(p);
            }
            row = _row[n];
            column = _column[n];
        }
    }

    readonly Dictionary<object, NodePlaces> _places = new(ReferenceEqualityComparer.Instance);

    NodePlaces PlacesOf(object grid)
    {
        if (!_places.TryGetValue(grid, out var places)) _places[grid] = places = new();
        return places;
    }

    // The piece on an object, as GetComponent finds it: the first one not destroyed. Walked by index
    // against the one sealed type, a snapshot's few hundred looks cost no enumerators and no runtime type tests.
    static EliminateItem? ItemOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is EliminateItem item && !item.IsDestroyed) return item;
        return null;
    }

    // The records of each grid, read again at every snapshot rather than made anew (a board holds
    // a hundred or so, and the tester looks several times a second). Nothing keeps a record past the
    // snapshot after the one it was read for: candidates are listed again, or dropped, at each.
    readonly Dictionary<AIMatchingLayerCell?[,], List<AIMatchingLayerCell>> _layerRecords = new(ReferenceEqualityComparer.Instance);
    readonly List<AIMatchingCell> _middleRecords = new();

    // The search's moves and their cell lists: the snapshot's records too, set again at each search. What
    // a search hands out is read before the next one (the tester plays its best move at once).
    readonly List<AIMatchingMove> _found = new(), _moves = new();
    readonly List<List<AIMatchingCell>> _cellLists = new();
    int _movesUsed, _cellListsUsed;

    internal List<AIMatchingMove> BeginSearch()
    {
        _found.Clear();
        _movesUsed = _cellListsUsed = 0;
        return _found;
    }

    internal AIMatchingMove NextMove()
    {
        if (_movesUsed == _moves.Count) _moves.Add(new AIMatchingMove());
        return _moves[_movesUsed++];
    }

    internal List<AIMatchingCell> NextCells()
    {
        if (_cellListsUsed == _cellLists.Count) _cellLists.Add(new List<AIMatchingCell>());
        var list = _cellLists[_cellListsUsed++];
        list.Clear();
        return list;
    }

    internal List<AIMatchingCell> NextCells(AIMatchingCell a)
    {
        var list = NextCells();
        list.Add(a);
        return list;
    }

    internal List<AIMatchingCell> NextCells(AIMatchingCell a, AIMatchingCell b)
    {
        var list = NextCells(a);
        list.Add(b);
        return list;
    }

    List<AIMatchingLayerCell> RecordsOf(AIMatchingLayerCell?[,] grid)
    {
        if (!_layerRecords.TryGetValue(grid, out var list)) _layerRecords[grid] = list = new();
        return list;
    }

    internal void FillMiddle(GameObject? container)
    {
        Array.Clear(middleItem);
        int used = 0;
        _collectorColour.Clear();
        _missileOnBoard = null;
        if (container == null || container.IsDestroyed) return;
        var places = PlacesOf(middleItem);
        for (int n = 0; n < container.ChildCount; n++)
        {
            var node = container.GetChild(n);
            places.Of(n, node, out int r, out int c);
            if (!AIMatchingGrid.Inside(r, c)) continue;
            // walls and many-cell obstacle bodies may share the node: the piece its cell holds comes first
            EliminateItem? first = null, held = null;
            for (int k = 0; k < node.ChildCount; k++)
            {
                var child = node.GetChild(k);
                if (!child.ActiveSelf || ItemOf(child) is not { } item) continue;
                first ??= item;
                if (item.GetCell() is { } cell && cell.GetMiddleItem() == item) { held = item; break; }
            }
            if ((held ?? first) is not { } seen) continue;
            if (used < _middleRecords.Count) (middleItem[r, c] = _middleRecords[used++]).Read(seen, r, c);
            else { _middleRecords.Add(middleItem[r, c] = new AIMatchingCell(this, seen, r, c)); used++; }
        }
        for (int slot = 0; slot < 3; slot++)
        {
            if (targetItemType[slot] != T.DoughNut || targetCount[slot] <= 0) continue;
            foreach (var cell in middleItem)
                if (cell is { HasItem: true }) cell.AddDoughnutPriority();
        }
    }

    // ---- target queries ----

    public int GetTargetRemaining(T type)
    {
        for (int i = 0; i < targetItemType.Length; i++)
            if (targetItemType[i] == type) return targetCount[i];
        return 0;
    }

    public bool IsFinishedPiggyBank(T type)
    {
        if (type != T.PiggyBank) return false;
        for (int i = 0; i < targetItemType.Length; i++)
            if (targetItemType[i] == T.PiggyBank && targetCount[i] < 1) return true;
        return false;
    }

    // ---- evaluations for the move scoring ----

    public int GetTypeValue(T type, EliminateItem? item)
    {
        int v = type switch
        {
            >= T.Match1 and <= T.Match5 => IsCollectorColour(type) ? 1 : 0,
            T.Match6 => IsCollectorColour(T.Match6) ? 2 : 1,
            T.Scallop => item != null && item.AcceptsSource(T.Scallop) ? 20 : -20,
            T.UFO or T.UFOListener => 30,
            T.Generator3 => GetTargetRemaining(T.Match6) < 1 ? 0 : 10 - 2 * (item?.lifeIndex ?? 0),
            T.PiggyBank => GetTargetRemaining(T.PiggyBank) > 0 ? 1 : 0,
            T.IceGenerator or T.IceGeneratorListener or T.BearGeneratorListener or T.WaferBiscuitsListener => 5,
            T.JamJar or T.Jam or T.BearGenerator => 1,
            T.Flower => item != null && item.lifeIndex == 0 ? 10 : 3,
            T.FishBiscuitBox or T.FishBiscuitBoxListener => 20,
            _ => 1,
        };
        if (item != null) v += 3 - Math.Min(item.lifeIndex, 3);
        return v;
    }

    static bool Cell(Vector2 p, out int r, out int c)
    {
        r = AIMatchingGrid.Round(p.X);
        c = AIMatchingGrid.Round(p.Y);
        return AIMatchingGrid.Inside(r, c);
    }

    public int GetAreaObstacleValue(List<Vector2> area)
    {
        int sum = 0;
        foreach (var p in area)
        {
            if (!Cell(p, out int r, out int c)) continue;
            var m = middleItem[r, c];
            bool mid = m is { HasItem: true };
            if (mid)
            {
                if (m!.kind is AIMatchingCellKind.OBSTAIC or AIMatchingCellKind.NONE) sum += GetTypeValue(m.itemType, m.item);
                if (m.itemType == T.Match6) sum += GetTypeValue(T.Match6, m.item);
            }
            if (bottomItem[r, c] is { HasItem: true } b && mid && m!.kind != AIMatchingCellKind.NONE) sum += GetTypeValue(b.itemType, null);
            else if (topItem[r, c] is { HasItem: true } t) sum += GetTypeValue(t.itemType, null);
            else if (topItemTableCloth[r, c] is { HasItem: true } cloth && cloth.IsIceCover()) sum += GetTypeValue(cloth.itemType, null);
        }
        return sum;
    }

    public int GetCrushWeight(AIMatchingBoosterKind k) => k switch
    {
        AIMatchingBoosterKind.HORIZONTAL => weights.Crush_Horizontal,
        AIMatchingBoosterKind.VERTICAL => weights.Crush_Vertical,
        AIMatchingBoosterKind.COLOR => weights.Crush_Color,
        AIMatchingBoosterKind.MISSILE => weights.Crush_Missile,
        AIMatchingBoosterKind.BOMB => weights.Crush_Bomb,
        _ => 0,
    };

    public int GetCrushPenalty(List<Vector2> area, (int r, int c)? a, (int r, int c)? b)
    {
        int sum = 0;
        foreach (var p in area)
        {
            if (!Cell(p, out int r, out int c)) continue;
            if (a is { } pa && pa.r == r && pa.c == c) continue;
            if (b is { } pb && pb.r == r && pb.c == c) continue;
            if (middleItem[r, c] is { HasItem: true, kind: AIMatchingCellKind.BOOSTER } m) sum += GetCrushWeight(m.GetBoosterKind());
        }
        return sum;
    }

    public int GetNearEndBonus() =>
        Now_TargetCount > weights.Over_Target_Count ? 0 : (int)(weights.Over_Step_Rate * weights.Obstaic_base);

    public int GetMissileBonus()
    {
        if (Now_TargetCount > weights.Over_Target_Count || HasMissileOnBoard()) return 0;
        for (int i = 0; i < targetItemType.Length; i++)
            if (targetItemType[i] is T.DoughNut1 or T.DoughNut && targetCount[i] > 0) return 0;
        return (int)(weights.Over_Step_Rate * weights.Obstaic_base - 10);
    }

    public bool HasMissileOnBoard() => _missileOnBoard ??= FindMissile();

    bool FindMissile()
    {
        foreach (var m in middleItem) if (m is { HasItem: true, itemType: T.Missle }) return true;
        return false;
    }

    public int CountTypeOnBoard(T type, int layer)
    {
        int n = 0;
        if (layer == 0) { foreach (var b in bottomItem) if (b is { HasItem: true } && b.itemType == type) n++; }
        else if (layer == 1) { foreach (var m in middleItem) if (m is { HasItem: true } && m.itemType == type) n++; }
        return n;
    }

    static T[] RocketsOf(T colour) => colour switch
    {
        T.Match1 => RedRockets,
        T.Match2 => GreenRockets,
        T.Match3 => BlueRockets,
        T.Match4 => YellowRockets,
        T.Match5 => PurpleRockets,
        _ => Array.Empty<T>(),
    };

    static readonly T[] RedRockets = { T.CollectRocketRedUp, T.CollectRocketRedDown, T.CollectRocketRedLeft, T.CollectRocketRedRight },
        GreenRockets = Range(T.CollectRocketGreenUp, T.CollectRocketGreenRight),
        BlueRockets = Range(T.CollectRocketBlueUp, T.CollectRocketBlueRight),
        YellowRockets = Range(T.CollectRocketYellowUp, T.CollectRocketYellowRight),
        PurpleRockets = Range(T.CollectRocketPuppleUp, T.CollectRocketPuppleRight);

    static T[] Range(T from, T to) => Enumerable.Range((int)from, to - from + 1).Select(i => (T)i).ToArray();

    // asked for every candidate; the answer holds for the whole snapshot
    readonly Dictionary<T, bool> _collectorColour = new();
    bool? _missileOnBoard;

    public bool IsCollectorColour(T type)
    {
        if (_collectorColour.TryGetValue(type, out var known)) return known;
        return _collectorColour[type] = FindCollectorColour(type);
    }

    bool FindCollectorColour(T type)
    {
        if (type is >= T.Match1 and <= T.Match5)
        {
            var rockets = RocketsOf(type);
            foreach (var m in middleItem) if (m != null && Array.IndexOf(rockets, m.itemType) >= 0) return true;
        }
        if (type == T.None) return false;
        foreach (var cloth in topItemTableCloth)
            if (cloth is { HasItem: true, item: { } it } && it.GetCollectType() == type) return true;
        return false;
    }

    public bool IsBlockedCell(int row, int column)
    {
        if (middleItem[row, column] is { HasItem: true } m && m.state is AIMatchingCellState.OUTSIDE or AIMatchingCellState.BOOSTER) return true;
        return topItem[row, column] is { HasItem: true } || topItemTableCloth[row, column] is { HasItem: true } || bottomItem[row, column] is { HasItem: true };
    }

    public int GetMissileFactor() => Now_TargetCount > weights.TargetCount ? 1 : weights.Missile_Target;

    public int GetFallChainBonus(List<Vector2> area, bool side)
    {
        int result = 0;
        // the area's cells on the board, marked in a kept grid (every candidate's score asks)
        var inArea = _inArea;
        Array.Clear(inArea);
        foreach (var p in area) if (Cell(p, out int r0, out int c0)) inArea[r0 * W + c0] = true;
        bool InArea(int r, int c) => AIMatchingGrid.Inside(r, c) && inArea[r * W + c];
        foreach (var p in area)
        {
            if (!Cell(p, out int r, out int c) || middleItem[r, c] is not { HasItem: true }) continue;
            if (!AIMatchingGrid.Inside(r + 1, c) || InArea(r + 1, c)) continue;
            if (middleItem[r + 1, c] is not { HasItem: true, kind: AIMatchingCellKind.BOOSTER } u) continue;
            int v = GetCrushWeight(u.GetBoosterKind());
            for (int m = r; m >= 0; m--)
            {
                if (InArea(m - 1, c) || middleItem[m, c] is not { HasItem: true } at) continue;
                int w = at.GetUpDownBonus(!side, side);
                if (v != 0 && w != 0) result = Math.Max(result, v + w);
            }
        }
        return result;
    }

    readonly bool[] _inArea = new bool[H * W];

    /// <summary>The area a move's scoring term reads, built anew for each term.</summary>
    internal readonly List<Vector2> area = new();

    public int GetMaxBlockedInLine(bool vertical)
    {
        int best = 0;
        if (vertical)
            for (int c = 0; c < W; c++)
            {
                int n = 0;
                for (int r = 0; r < H; r++) if (IsBlockedCell(r, c)) n++;
                best = Math.Max(best, n);
            }
        else
            for (int r = 0; r < H; r++)
            {
                int n = 0;
                for (int c = 0; c < W; c++) if (IsBlockedCell(r, c)) n++;
                best = Math.Max(best, n);
            }
        return best;
    }

    // ---- drop weights of the search ----

    public int GetDropWeight(AIMatchingBoosterKind k) => k switch
    {
        AIMatchingBoosterKind.HORIZONTAL => weights.Drop_Horizontal,
        AIMatchingBoosterKind.VERTICAL => weights.Drop_Vertical,
        AIMatchingBoosterKind.COLOR => weights.Drop_Color,
        AIMatchingBoosterKind.MISSILE => weights.Drop_Missile,
        AIMatchingBoosterKind.BOMB => weights.Drop_Bomb,
        _ => 0,
    };

    public int GetMaxDropWeight(IEnumerable<AIMatchingCell?> cells)
    {
        int best = 0;
        foreach (var c in cells) if (c != null) best = Math.Max(best, GetDropWeight(c.GetBoosterKind()));
        return best;
    }
}
