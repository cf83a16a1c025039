using System.Numerics;
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Autoplay;

/// <summary>Shared position arithmetic of the snapshot records: the board pitch, halves to even.</summary>
internal static class AIMatchingGrid
{
    public const int gridHeight = 16, gridWidth = 9;
    public const float Pitch = 0.76f;

    public static int Round(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int RowOf(Vector3 local) => Round(local.Y / Pitch);
    public static int ColumnOf(Vector3 local) => Round(local.X / Pitch);
    public static bool Inside(int row, int column) => row >= 0 && row < gridHeight && column >= 0 && column < gridWidth;
}

/// <summary>One occupied cell of the bottom, grass, top, tablecloth or jigsaw layer.</summary>
internal sealed class AIMatchingLayerCell
{
    // a record is read for one snapshot: the snapshot fills its records again at the next
    internal GameObject? itemObject;
    public int lifeIndex;
    public Vector2 worldPosition, localPosition;
    public int row, column;
    internal EliminateItem? item;
    public T itemType;

    int _detaches;

    internal AIMatchingLayerCell(EliminateItem item, int row, int column) => Read(item, row, column);

    /// <summary>Reads the piece afresh, as a new record would; the row and column are its node's.</summary>
    internal void Read(EliminateItem item, int row, int column)
    {
        this.item = item;
        itemObject = item.GameObject;
        _detaches = itemObject.DetachCount;
        var node = item.GameObject.Parent ?? item.GameObject;
        localPosition = new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        var world = node.WorldPosition;
        worldPosition = new Vector2(world.X, world.Y);
        this.row = row;
        this.column = column;
        lifeIndex = item.lifeIndex;
        itemType = item.itemType;
    }

    public bool HasItem => AIMatchingCell.Alive(item, _detaches);
    public bool IsIceCover() => itemType is T.CoverIce1 or T.CoverIce2;
}

/// <summary>
/// One occupied cell of the Middle layer, classified for the search and the scoring: what it is,
/// whether a match beside it hits it, its colour and its extra worth.
/// </summary>
internal sealed class AIMatchingCell
{
    // a record is read for one snapshot: the snapshot fills its records again at the next
    public int lifeIndex;
    public Vector2 worldPosition, localPosition;
    public int row, column;
    internal EliminateItem? item;
    internal GameObject? itemObject;
    public int priority;
    public AIMatchingCellKind kind;
    public int colorIndex = -1;
    public AIMatchingCellState state;
    public T itemType;
    readonly AIMatchingSnapshot _s;

    internal AIMatchingCell(AIMatchingSnapshot snapshot, EliminateItem item, int row, int column)
    {
        _s = snapshot;
        Read(item, row, column);
    }

    /// <summary>Reads the piece and its cell's covers afresh, as a new record would; the row and column are its node's.</summary>
    internal void Read(EliminateItem item, int row, int column)
    {
        priority = 0;
        kind = default;
        colorIndex = -1;
        state = default;
        _swappableHere = null;
        _settledLook = -1;
        _settled = false;
        this.item = item;
        var node = item.GameObject.Parent ?? item.GameObject;
        localPosition = new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        var world = node.WorldPosition;
        worldPosition = new Vector2(world.X, world.Y);
        this.row = row;
        this.column = column;
        itemObject = item.GameObject;
        _detaches = itemObject.DetachCount;
        _host = itemObject.Host;
        _aliveTree = -1;
        lifeIndex = item.lifeIndex;
        itemType = item.itemType;
        Classify(itemType);
        bool inside = AIMatchingGrid.Inside(row, column);
        if (inside && _s.topItem[row, column] is { HasItem: true } top && top.itemType is T.CoverGrass or T.CoverGrass2)
            state = AIMatchingCellState.OUTSIDE;
        if (_s.IsFinishedPiggyBank(itemType)) { state = AIMatchingCellState.NONE; kind = AIMatchingCellKind.NONE; }
        if (itemType is T.Match6 or T.BearGeneratorListener) priority += 100;
        if (itemType == T.WaferBiscuitsListener) priority += 20 * (10 - lifeIndex);
        if (inside && _s.topItemTableCloth[row, column] is { HasItem: true } cloth && cloth.itemType is T.Collector or T.CollectorPlaceHoder)
        { state = AIMatchingCellState.NONE; kind = AIMatchingCellKind.NONE; }
    }

    int _detaches;

    /// <summary>
    /// The piece read is still in play: not destroyed, and not taken out of the scene since (an ended
    /// level's piece kept for the next level is gone for a record of the level it left).
    /// </summary>
    internal static bool Alive(EliminateItem? item, int detaches) =>
        item != null && !item.IsDestroyed && !item.isDestroyed && item.GameObject.DetachCount == detaches;

    // Asked some dozens of times a look by the search and the idle probes: the answer stands while neither
    // the host's tree (destruction, detaching) nor the board's pieces (their destroyed flag) changed.
    GameHost? _host;
    int _aliveTree = -1, _aliveBoard;
    bool _alive;

    public bool HasItem
    {
        get
        {
            var host = _host;
            if (host != null && _aliveTree == host.TreeVersion && _aliveBoard == BoardChanges.Count) return _alive;
            _alive = Alive(item, _detaches);
            if (host != null) { _aliveTree = host.TreeVersion; _aliveBoard = BoardChanges.Count; }
            return _alive;
        }
    }

    static bool In(T t, T from, T to) => t >= from && t <= to;

    bool AcceptsAll => item != null && item.AcceptsSource(T.All);

    public void Classify(T type)
    {
        (kind, state) = (AIMatchingCellKind.OBSTAIC, AIMatchingCellState.OUTSIDE);
        switch (type)
        {
            case >= T.Match1 and <= T.Match6:
                (kind, state) = (AIMatchingCellKind.NORMAL, AIMatchingCellState.MATCH);
                colorIndex = type - T.Match1;
                return;
            case T.Missle or T.Vertical or T.Horizon or T.Bomb or T.Exchange:
                (kind, state) = (AIMatchingCellKind.BOOSTER, AIMatchingCellState.BOOSTER);
                return;
            case T.None or T.DoughNut or T.DoughNut1 or T.Penguin or T.PenguinListener:
                (kind, state) = (AIMatchingCellKind.NONE, AIMatchingCellState.NONE);
                return;
            case T.Grass:
                state = AIMatchingCellState.NONE;
                return;
            case T.Scallop or T.ScallopFold:
                if (AcceptsAll) { state = AIMatchingCellState.BOOSTER; _s.scallopIsEnableDestory = false; }
                else { (kind, state) = (AIMatchingCellKind.NONE, AIMatchingCellState.NONE); _s.scallopIsEnableDestory = true; }
                return;
            case T.LinkListener2:
                if (lifeIndex == 1) state = AIMatchingCellState.BOOSTER;
                else (kind, state) = (AIMatchingCellKind.NONE, AIMatchingCellState.NONE);
                return;
            case T.Generator3:
                if (!AcceptsAll) (kind, state) = (AIMatchingCellKind.NONE, AIMatchingCellState.NONE);
                return;
            case T.Acorn:
                state = lifeIndex == 1 ? AIMatchingCellState.BOOSTER : AIMatchingCellState.OUTSIDE;
                return;
        }
        if (type == T.Locker || In(type, T.ShooterUp1, T.ShooterRight5) || type is T.UFO or T.UFOListener or T.Icecream or T.IcecreamListener
            or T.GemStone1 or T.GemStone2 || In(type, T.ObstacleColor, T.ObstacleColorPupple3) || type is T.Coconut1 or T.Coconut2
            or T.HardBottles or T.HardBottleListener || In(type, T.CollectRocket, T.CollectRocketListener) || In(type, T.CandyStripeHard, T.CandyStripeHardListener))
            state = AIMatchingCellState.BOOSTER;
    }

    public AIMatchingBoosterKind GetBoosterKind() => BoosterKindOf(itemType);

    public static AIMatchingBoosterKind BoosterKindOf(T type) => type switch
    {
        T.Missle => AIMatchingBoosterKind.MISSILE,
        T.Vertical => AIMatchingBoosterKind.VERTICAL,
        T.Horizon => AIMatchingBoosterKind.HORIZONTAL,
        T.Bomb => AIMatchingBoosterKind.BOMB,
        T.Exchange => AIMatchingBoosterKind.COLOR,
        _ => AIMatchingBoosterKind.NONE,
    };

    static bool SwappableType(T t) => t is >= T.Match1 and <= T.Match6 or T.Missle or T.Vertical or T.Horizon or T.Bomb or T.Exchange
        or T.DoughNut or T.Cookie2 or T.DoughNut1 or T.Cookie1 or T.ScallopFold or T.Coin or T.Cookie3 or T.Coconut1 or T.Coconut2
        or T.Shell or T.JamJar or T.Acorn or T.Flower or T.FishBiscuit or T.JigsawBox or T.Chicken;

    bool Covered(AIMatchingLayerCell?[,] grid) => AIMatchingGrid.Inside(row, column) && grid[row, column] != null;

    // the covering layers are filled before the Middle records are made, so this part is fixed per record
    bool? _swappableHere;

    public bool IsSwappable()
    {
        if (!HasItem) return false;
        _swappableHere ??= SwappableType(itemType)
            && (!(Covered(_s.topItem) || Covered(_s.topItemTableCloth) || Covered(_s.topJigsawItems)) || GameSwapsUnderCover());
        return _swappableHere.Value;
    }

    // A cover the game lets a piece be swapped under (a jigsaw marker) blocks no swap here either.
    bool GameSwapsUnderCover() => item?.GetCell() is { } cell && cell.GetMiddleItem() == item && cell.CanSwitch();

    // the search asks each cell a few dozen times over; the answer stands until the snapshot's next look
    int _settledLook = -1;
    bool _settled;

    public bool IsSettled()
    {
        if (_settledLook == _s.look) return _settled;
        _settledLook = _s.look;
        return _settled = Settles();
    }

    bool Settles()
    {
        if (Covered(_s.topItem) || !IsSwappable() || itemObject == null) return true;
        var p = itemObject.WorldPosition;
        float dx = p.X - worldPosition.X, dy = p.Y - worldPosition.Y;
        return dx * dx + dy * dy < 1e-10f;
    }

    public AIMatchingCell? GetNeighbour(int dr, int dc) => _s.MiddleAt(row + dr, column + dc);
    public AIMatchingLayerCell? GetClothNeighbour(int dr, int dc) => AIMatchingSnapshot.LayerAt(_s.topItemTableCloth, row + dr, column + dc);
    public bool IsNeighbourSwappable(int dr, int dc) => GetNeighbour(dr, dc) is { } n && n.IsSwappable();
    public AIMatchingCellKind GetNeighbourKind(int dr, int dc) => GetNeighbour(dr, dc)?.kind ?? AIMatchingCellKind.NONE;

    // The search asks these of every cell around every cell, and most pairs differ in type: the two
    // fields read first answer most asks. Every test is a plain read of the look (the board does not
    // change during one), so the order changes no answer.
    public bool MatchesNeighbour(int dr, int dc)
    {
        if (GetNeighbour(dr, dc) is not { } n) return false;
        if (n.itemType != itemType || kind is not (AIMatchingCellKind.NORMAL or AIMatchingCellKind.BOOSTER)) return false;
        if (!HasItem || !n.HasItem || !IsSettled() || !n.IsSettled()) return false;
        return IsSwappable() && n.IsSwappable();
    }

    /// <summary>
    /// Like <see cref="MatchesNeighbour"/>, for pieces that stay where they are in the match: a piece
    /// under a lock, ice or a jigsaw cannot be swapped but still matches; under grass it does not.
    /// The swapped pieces are checked apart, with <see cref="IsSwappable"/>.
    /// </summary>
    public bool MatchesInPlace(int dr, int dc)
    {
        if (GetNeighbour(dr, dc) is not { } n) return false;
        if (n.itemType != itemType || kind is not (AIMatchingCellKind.NORMAL or AIMatchingCellKind.BOOSTER)) return false;
        if (!HasItem || !n.HasItem || !IsSettled() || !n.IsSettled()) return false;
        return IsMatchableInPlace() && n.IsMatchableInPlace();
    }

    bool IsMatchableInPlace()
    {
        if (IsSwappable()) return true;
        if (!HasItem || !SwappableType(itemType) || state == AIMatchingCellState.OUTSIDE) return false;
        return !FreezesMatch(_s.topItem) && !FreezesMatch(_s.topItemTableCloth) && !FreezesMatch(_s.topJigsawItems);
    }

    bool FreezesMatch(AIMatchingLayerCell?[,] grid) =>
        AIMatchingGrid.Inside(row, column) && grid[row, column] is { } cover && (cover.item?.freezeMatch ?? false);

    public bool HasBottomItem() => AIMatchingSnapshot.LayerAt(_s.bottomItem, row, column) is { HasItem: true };
    public bool HasTopItem() => AIMatchingSnapshot.LayerAt(_s.topItem, row, column) is { HasItem: true };

    public int GetUpDownWeight(AIMatchingBoosterKind k)
    {
        var w = _s.weights;
        return k switch
        {
            AIMatchingBoosterKind.HORIZONTAL => w.UpDown_Horizontal,
            AIMatchingBoosterKind.VERTICAL => w.UpDown_Vertical,
            AIMatchingBoosterKind.COLOR => w.UpDown_Color,
            AIMatchingBoosterKind.MISSILE => w.UpDown_Missile,
            AIMatchingBoosterKind.BOMB => w.UpDown_Bomb,
            _ => 0,
        };
    }

    AIMatchingCell? BoosterWithItem(int dr, int dc) =>
        GetNeighbour(dr, dc) is { HasItem: true, kind: AIMatchingCellKind.BOOSTER } n ? n : null;

    public int GetUpDownBonus(bool pair, bool side)
    {
        if (side)
        {
            int best = 0;
            foreach (var (dr, dc) in SideCells)
                if (BoosterWithItem(dr, dc) is { } b) best = Math.Max(best, GetUpDownWeight(b.GetBoosterKind()));
            return best;
        }
        if (!pair) return 0;
        if (BoosterWithItem(1, 0) is { } up && BoosterWithItem(-1, 0) is { } down)
            return GetUpDownWeight(up.GetBoosterKind()) + GetUpDownWeight(down.GetBoosterKind());
        return 0;
    }

    public int CountHitObstacles(bool enabled)
    {
        if (!enabled) return 0;
        int n = 0;
        if (HasItem) { if (HasBottomItem()) n++; if (HasTopItem()) n++; }
        foreach (var (dr, dc) in Neighbours)
        {
            if (GetNeighbour(dr, dc) is not { HasItem: true } nb) continue;
            if (AIMatchingSnapshot.LayerAt(_s.topItemTableCloth, nb.row, nb.column) != null) continue;
            if (nb.state == AIMatchingCellState.OUTSIDE) { n++; continue; }
            if (nb.state == AIMatchingCellState.BOOSTER && nb.itemType == T.Icecream && nb.item != null)
            {
                var types = nb.item.icereamTypes;
                for (int i = 0; i < Math.Min(6, types.Length); i++)
                    if (types[i] == itemType) { n++; break; }
            }
        }
        return n;
    }

    public List<Vector2> GetBlastArea(AIMatchingBoosterKind k)
    {
        var list = new List<Vector2>();
        switch (k)
        {
            case AIMatchingBoosterKind.HORIZONTAL:
                for (int c = 0; c < AIMatchingGrid.gridWidth; c++) list.Add(new Vector2(row, c));
                break;
            case AIMatchingBoosterKind.VERTICAL:
                for (int r = 0; r < AIMatchingGrid.gridHeight; r++) list.Add(new Vector2(r, column));
                break;
            case AIMatchingBoosterKind.MISSILE:
                foreach (var (dr, dc) in PlusCells)
                    if (AIMatchingGrid.Inside(row + dr, column + dc)) list.Add(new Vector2(row + dr, column + dc));
                break;
            case AIMatchingBoosterKind.BOMB:
                for (int c = column - 2; c <= column + 2; c++)
                    for (int r = row - 2; r <= row + 2; r++)
                        if (AIMatchingGrid.Inside(r, c)) list.Add(new Vector2(r, c));
                break;
        }
        return list;
    }

    public void AddDoughnutPriority()
    {
        if (itemType is T.DoughNut or T.DoughNut1 or T.Penguin or T.PenguinListener) return;
        for (int r = row; r < AIMatchingGrid.gridHeight; r++)
            if (_s.MiddleAt(r, column) is { HasItem: true } c && c.itemType is T.DoughNut or T.DoughNut1)
                priority += _s.weights.Obstaic_base;
    }

    public static bool IsPresent(AIMatchingCell? cell) => cell != null;

    static readonly (int, int)[] Neighbours = { (1, 0), (-1, 0), (0, 1), (0, -1) };
    static readonly (int, int)[] SideCells = { (-1, 0), (0, 1), (0, -1) };
    static readonly (int, int)[] PlusCells = { (0, 0), (1, 0), (-1, 0), (0, 1), (0, -1) };
}
